namespace Trackvale.Engine;

/// <summary>
/// What one runtime draws: its attached cameras, renderers and lights (each list in creation order) and the
/// scene's look. The window's renderer reads them; nothing here steps.
/// </summary>
public sealed class RenderingSystem : EngineSystem
{
    public override int Order => FrameOrder.Systems.Records;

    internal List<Renderer> Renderers { get; } = new();
    internal List<Light> Lights { get; } = new();
    internal List<Camera> Cameras { get; } = new();

    public SceneLook Look { get; } = new();
}
