using System.Collections;
using Trackvale.Engine;

namespace Trackvale.Game;

/// <summary>
/// Counts the frames the pointer rests on a start button, seen through the main camera: "Button_TapToPlay"
/// counts in <see cref="count"/>, "Button_TapToPlay1" in <see cref="count1"/>; half a second after a count both
/// start from 0 again. One sits on each start button; nothing reads the counts yet.
/// </summary>
public class check1 : Behaviour
{
    public const string FirstButton = "Button_TapToPlay";
    public const string SecondButton = "Button_TapToPlay1";

    // one per game thread: runtimes stepped side by side on other threads have their own
    [ThreadStatic] public static int count;
    [ThreadStatic] public static int count1;
    [ThreadStatic] public static check1? instance;

    private static readonly WaitSeconds ResetWait = new(0.5f);

    protected override void OnWake()
    {
        instance = this;
        count = 0;
        count1 = 0;
    }

    /// <summary>Every frame, not only on a press: a pointer resting on the button counts once a frame.</summary>
    protected override void OnFrameStep()
    {
        if (Camera.Main is not { } camera) return;
        var ray = camera.ScreenPointToRay(Input.MousePosition);
        // nearly always the pointer is nowhere near this button: only then is the whole scene cast through
        if (!Physics.RayReaches(SceneObject, ray)) return;
        if (!Physics.Raycast(ray, out var hit)) return;
        if (!ReferenceEquals(hit.SceneObject, SceneObject)) return;
        switch (SceneObject.Name)
        {
            case FirstButton:
                Log.Info("check1: the pointer is on " + FirstButton);
                count++;
                break;
            case SecondButton:
                Log.Info("check1: the pointer is on " + SecondButton);
                count1++;
                break;
            default:
                return;
        }
        StartRoutine(_wait());
    }

    private IEnumerator _wait()
    {
        yield return ResetWait;
        count = 0;
        count1 = 0;
    }
}
