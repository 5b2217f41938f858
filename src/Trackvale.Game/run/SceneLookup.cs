using Trackvale.Engine;

namespace Trackvale.Game;

/// <summary>Lookups the scene contract requires: a missing object is a failure that names it.</summary>
public static class SceneLookup
{
    /// <summary>
    /// An object by name, or by a path from an active root; on a path, an object under a switched-off group (the
    /// toolkit HUD while a menu shows) is found too.
    /// </summary>
    public static SceneObject Required(string nameOrPath) =>
        SceneObject.Find(nameOrPath) ?? UnderRoot(nameOrPath)
        ?? throw new MissingComponentException($"the scene has no object '{nameOrPath}'");

    private static SceneObject? UnderRoot(string path)
    {
        var slash = path.IndexOf('/');
        if (slash <= 0) return null;
        return SceneObject.Find(path[..slash])?.Transform.Find(path[(slash + 1)..])?.SceneObject;
    }
}
