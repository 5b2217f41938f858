using Trackvale.Engine;

namespace Trackvale.Rendering;

/// <summary>
/// A pass drawn into the window each frame, in ascending <see cref="Order"/> (one of <see cref="FrameOrder.Passes"/>).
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
        // stable: passes of the same order keep the order they were added in
        var sorted = Passes.OrderBy(p => p.Order).ToList();
        Passes.Clear();
        Passes.AddRange(sorted);
    }

    public static void Clear() => Passes.Clear();

    public static IReadOnlyList<IFramePass> All => Passes;
}
