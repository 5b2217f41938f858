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

    /// <summary>Runs the handler of the row whose button is <paramref name="tapped"/> (by identity); any other object does nothing.</summary>
    public static void Press(Action[] handlers, Transform[] buttons, Transform tapped)
    {
        for (var i = 0; i < buttons.Length && i < handlers.Length; i++)
            if (ReferenceEquals(buttons[i], tapped))
            {
                handlers[i]();
                return;
            }
    }

    /// <summary>Values of a menu's <c>iTapState</c> (and its back-key watch): where a tap has got to.</summary>
    public static class TapState
    {
        /// <summary>Nothing pressed; the next press starts a tap.</summary>
        public const int Up = 0;
        /// <summary>Pressed, waiting for the release.</summary>
        public const int Down = 1;
        /// <summary>Released: the tap is acted on in the next pass.</summary>
        public const int Released = 2;
    }

    /// <summary>
    /// A three-state watch on the primary pointer: <see cref="TapState.Up"/> → <see cref="TapState.Down"/> as it goes
    /// down, → <see cref="TapState.Released"/> as it comes up, and on the pass in that state true once (back to up):
    /// the tap is acted on the pass after the release.
    /// </summary>
    public static bool TapReleased(ref int state) => Released(ref state, Input.GetMouseButtonDown(0), !Input.GetMouseButton(0));

    /// <summary>The same watch on the back key (Escape, and a gamepad's Back).</summary>
    public static bool BackKeyReleased(ref int state) => Released(ref state, Input.GetKeyDown(Key.Escape), !Input.GetKey(Key.Escape));

    private static bool Released(ref int state, bool down, bool up)
    {
        switch (state)
        {
            case TapState.Up:
                if (down) state = TapState.Down;
                return false;
            case TapState.Down:
                if (up) state = TapState.Released;
                return false;
            default:
                state = TapState.Up;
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
