using System.Reflection;
using Trackvale.Engine;

namespace Trackvale.Game;

/// <summary>
/// One button of a menu: the object it is under the menu, the caption its builder writes on it, the operation a
/// click on it runs (by name: an operation of the menu controller, or the handler behaviour the toolkit puts on
/// the button) and the key that presses it from the keyboard. <paramref name="Back"/>: the back key (Escape, a
/// gamepad's Back) presses it too. A click and a key reach the button through the same row.
/// </summary>
public sealed record MenuRow(string Path, string Caption, string Handler, Key Key = Key.None, bool Back = false);

/// <summary>Bad menu content, reported when the scene is built.</summary>
public sealed class MenuContentException(string message) : Exception(message);

/// <summary>
/// A menu as one table: its object (a path under the menu system's root) and its buttons in index order. The
/// builder lays the rows out, the controller reads them, and <see cref="Check"/> holds the two to each other
/// when the scene is built.
/// </summary>
public sealed class MenuTable(string name, string path, params MenuRow[] rows)
{
    /// <summary>What the menu is called in messages.</summary>
    public string Name { get; } = name;
    /// <summary>The menu's object under its menu system's root.</summary>
    public string Path { get; } = path;
    public MenuRow[] Rows { get; } = rows;

    /// <summary>The rows' paths in index order (what the controller looks up).</summary>
    public string[] Paths => Array.ConvertAll(Rows, r => r.Path);

    /// <summary>The index of the row a key presses, or −1.</summary>
    public int IndexOfKey(Key key)
    {
        if (key == Key.None) return -1;
        for (var i = 0; i < Rows.Length; i++) if (Rows[i].Key == key) return i;
        return -1;
    }

    /// <summary>The index of the row the back key presses, or −1.</summary>
    public int BackIndex
    {
        get
        {
            for (var i = 0; i < Rows.Length; i++) if (Rows[i].Back) return i;
            return -1;
        }
    }

    /// <summary>
    /// Checks the built menu against its table: the menu's object exists under <paramref name="root"/>, every
    /// row's object exists under it, and every row's handler is something <paramref name="handlerExists"/> knows.
    /// The first problem throws <see cref="MenuContentException"/> naming the menu and the row.
    /// </summary>
    public void Check(Transform root, Func<string, bool> handlerExists, string kindOfHandler)
    {
        var menu = root.Find(Path) ?? throw new MenuContentException($"menu '{Name}': '{root.SceneObject.Name}' has no object '{Path}'");
        foreach (var row in Rows)
        {
            if (menu.Find(row.Path) == null)
                throw new MenuContentException($"menu '{Name}': the button '{row.Caption}' has no object '{row.Path}' under '{Path}'");
            if (!handlerExists(row.Handler))
                throw new MenuContentException($"menu '{Name}': the button '{row.Caption}' names the {kindOfHandler} '{row.Handler}', which does not exist");
        }
    }

    /// <summary>Whether <paramref name="type"/> has an instance operation <paramref name="name"/> taking nothing.</summary>
    public static bool HasOperation(Type type, string name) =>
        type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null;

    /// <summary>The operation <paramref name="name"/> of <paramref name="target"/>, taking nothing.</summary>
    public static Action Operation(object target, string name)
    {
        var m = target.GetType().GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
            ?? throw new MenuContentException($"{target.GetType().Name} has no operation '{name}'");
        return (Action)Delegate.CreateDelegate(typeof(Action), target, m);
    }
}
