namespace Trackvale.Engine.UI;

/// <summary>
/// Switching a menu and everything in it: the object's own active flag and that of every descendant,
/// so a child switched off earlier comes back with its menu (and stays off when the menu goes off and on
/// through plain <see cref="SceneObject.SetActive"/> only).
/// </summary>
public static class Activation
{
    public static void SetActiveRecursively(SceneObject obj, bool active)
    {
        if (obj.IsDestroyed) return;
        if (active)
        {
            // children first, so everything wakes together when the top object turns on
            SetDescendants(obj.Transform, true);
            obj.SetActive(true);
        }
        else
        {
            obj.SetActive(false);
            SetDescendants(obj.Transform, false);
        }
    }

    /// <summary>The same as <see cref="SetActiveRecursively"/>, written on the object.</summary>
    public static void SetActiveWithChildren(this SceneObject obj, bool active) => SetActiveRecursively(obj, active);

    private static void SetDescendants(Transform t, bool active)
    {
        for (var i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            SetDescendants(c, active);
            c.SceneObject.SetActive(active);
        }
    }
}
