using Trackvale.Engine;

namespace Trackvale.Game;

// Tilt reading and the lane-swipe setting.
public partial class ControllerScriptCS
{
    /// <summary>Tilt as −1, 0 or 1, with a dead zone of 0.2; the sign follows the screen orientation.</summary>
    public float getLeftRightInput()
    {
        if (App.IsEditor)
        {
            var w = Screen.Width;
            return (int)(2f * (Input.MousePosition.X - w / 2f) / w);
        }
        var s = Screen.Orientation == ScreenOrientation.Portrait ? 1f : -1f;
        var v = s * Input.Acceleration.X;
        return v > 0.2f ? 1f : v < -0.2f ? -1f : 0f;
    }

    private void readControlsPreference()
    {
        swipeControlsEnabled = Prefs.GetInt("ControlsType", 0) != 0;
        Prefs.SetInt("ControlsType", swipeControlsEnabled ? 1 : 0);
    }

    /// <summary>Lane swipes on or off; stored under "ControlsType" at once.</summary>
    public void toggleSwipeControls(bool state)
    {
        swipeControlsEnabled = state;
        Prefs.SetInt("ControlsType", state ? 1 : 0);
        Prefs.Flush();
    }

    public bool isSwipeControlEnabled() => swipeControlsEnabled;
}
