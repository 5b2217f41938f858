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

    /// <summary>After a scene's teardown: the renderers of objects that left the scene go, the others keep their order.</summary>
    internal void DropUnloaded() => Renderers.RemoveAll(static r => r.IsDestroyed || !r.SceneObject.InScene);
}
