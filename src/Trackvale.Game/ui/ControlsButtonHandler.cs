using Trackvale.Engine;
using Trackvale.Engine.UI;

namespace Trackvale.Game;

/// <summary>The steering pair: the checkbox on an object named "Swipe" turns lane swipes on, any other tilt only; the choice is stored.</summary>
public class ControlsButtonHandler : NGUIToggleHandler
{
    public ControllerScriptCS? hControllerScriptCS;
    public CheckBox? uicControls;
    public ControllerScriptCS.ControlType controlType;

    protected override void LookUp()
    {
        controlType = SceneObject.Name == "Swipe" ? ControllerScriptCS.ControlType.Swipe : ControllerScriptCS.ControlType.Gyro;
        uicControls = SceneObject.GetBehaviour<CheckBox>();
        hControllerScriptCS = SceneLookup.Required("Player").GetBehaviour<ControllerScriptCS>();
    }

    protected override CheckBox? Box => uicControls;

    protected override bool ShouldBeChecked =>
        Partner(hControllerScriptCS).swipeControlsEnabled == (controlType == ControllerScriptCS.ControlType.Swipe);

    protected override void Checked() => Partner(hControllerScriptCS).toggleSwipeControls(controlType == ControllerScriptCS.ControlType.Swipe);
}
