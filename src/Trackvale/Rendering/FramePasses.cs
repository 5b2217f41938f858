using Trackvale.Engine;

namespace Trackvale.Rendering;

/// <summary>
/// A pass drawn into the window each frame, in ascending <see cref="Order"/>:
/// the 3D scene (0), world-space effects (100), UI (1000), immediate-mode GUI (2000), overlays (3000).
/// </summary>
public interface IFramePass
{
    int Order { get; }
    void Draw(Runtime runtime);
}

public static class FramePasses
{
    private static readonly List<IFramePass> Passes = new();

    public static void Add(IFramePass pass)
    {
        Passes.Add(pass);
        Passes.Sort((a, b) => a.Order.CompareTo(b.Order));
    }

    public static IReadOnlyList<IFramePass> All => Passes;
}
