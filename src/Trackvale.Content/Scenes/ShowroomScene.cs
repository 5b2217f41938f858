using Trackvale.Engine;

namespace Trackvale.Content;

/// <summary>The first scene: a car on a stretch of road.</summary>
public static class ShowroomScene
{
    public static void Build()
    {
        _ = new SceneObject("Showroom");
    }
}
