using Trackvale.Engine;

namespace Trackvale.Rendering;

/// <summary>
/// A pass drawn into the window each frame, in ascending <see cref="Order"/>:
/// the 3D scene with its world-space effects (0), UI (1000), immediate-mode GUI (2000), overlays (3000).
/// </summary>
public interface IFramePass
{
    int Order { get; }
    void Draw(Runtime runtime);
}

public static class FramePasses
{
    public const int Scene = 0, UI = 1000, ImmediateGui = 2000, Overlays = 3000;

    private static readonly List<IFramePass> Passes = new();

    public static void Add(IFramePass pass)
    {
        Passes.Add(pass);
        // stable: passes of the same order keep the order they were added in
        var sorted = Passes.OrderBy(p => p.Order).ToList();
        Passes.Clear();
        Passes.AddRange(sorted);
    }

    public static void Clear() => Passes.Clear();

    public static IReadOnlyList<IFramePass> All => Passes;
}
