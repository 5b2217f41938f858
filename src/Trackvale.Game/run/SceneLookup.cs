using Trackvale.Engine;

namespace Trackvale.Game;

/// <summary>Lookups the scene contract requires: a missing object is a failure that names it.</summary>
public static class SceneLookup
{
    public static SceneObject Required(string nameOrPath) =>
        SceneObject.Find(nameOrPath) ?? throw new MissingComponentException($"the scene has no object '{nameOrPath}'");
}
