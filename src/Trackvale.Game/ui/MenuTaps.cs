using Trackvale.Engine;

namespace Trackvale.Game;

/// <summary>What the plain menus and the shop share: child lookups, the tap and back-key state machines, the HUD camera's ray.</summary>
public static class MenuTaps
{
    public static Transform Child(Transform parent, string path) =>
        parent.Find(path) ?? throw new MissingComponentException($"'{parent.SceneObject.Name}' has no child '{path}'");

    /// <summary>The first <paramref name="count"/> entries filled from <paramref name="paths"/> under <paramref name="root"/>.</summary>
    public static Transform[] Lookup(Transform root, string[] paths, int count)
    {
        var found = new Transform[count];
        for (var i = 0; i < Math.Min(count, paths.Length); i++) found[i] = Child(root, paths[i]);
        return found;
    }

    /// <summary>
    /// A three-state watch on the primary pointer: 0 → 1 as it goes down, 1 → 2 as it comes up, and on the pass in
    /// state 2 true once (back to 0): the tap is acted on the pass after the release.
    /// </summary>
    public static bool TapReleased(ref int state) => Released(ref state, Input.GetMouseButtonDown(0), !Input.GetMouseButton(0));

    /// <summary>The same watch on the back key (Escape, and a gamepad's Back).</summary>
    public static bool BackKeyReleased(ref int state) => Released(ref state, Input.GetKeyDown(Key.Escape), !Input.GetKey(Key.Escape));

    private static bool Released(ref int state, bool down, bool up)
    {
        switch (state)
        {
            case 0:
                if (down) state = 1;
                return false;
            case 1:
                if (up) state = 2;
                return false;
            default:
                state = 0;
                return true;
        }
    }

    /// <summary>Casts a ray from the HUD camera through the pointer, without a distance limit, against every layer.</summary>
    public static bool CastFromPointer(Camera camera, out RaycastHit hit)
    {
        hit = default;
        var at = Input.MousePosition;
        return camera.ContainsScreenPoint(at) && Physics.Raycast(camera.ScreenPointToRay(at), out hit, float.PositiveInfinity);
    }
}
