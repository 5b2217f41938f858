using Trackvale.Engine;
using Trackvale.Engine.UI;
using Trackvale.Game;

namespace Trackvale.Content;

/// <summary>
/// The car scan at the keyboard and what it shows around the scan: Escape closes the name entry or goes back to
/// the menu, R (or Enter) scans again once a result is up; SCAN AGAIN shows while a result other than a car's
/// waits for it; a note in the viewfinder says when no camera picture comes and what to do instead.
/// </summary>
public sealed class ScanKeys : Behaviour
{
    public const string NoCameraText = "No camera found.\nDrop a photo of a car's code on this window.";
    public const string NoPermissionText = "The camera may not be used.\nDrop a photo of a car's code on this window.";
    public const string WaitingText = "Waiting for the camera...\nNo webcam? Drop a photo of a car's code on this window.";
    /// <summary>How long the camera may take to show its first picture before the note says so.</summary>
    public const float PatienceSeconds = 0.75f;

    public QRDecodeTest? scan;
    public DeviceCameraController? feed;
    public SceneObject? namePopup;
    public InputField? nameField;
    public Button? resetButton;
    public Label? noPictureNote;

    protected override void OnFrameStep()
    {
        if (scan == null) return;
        var naming = namePopup is { ActiveSelf: true };
        if (Input.GetKeyDown(Key.Escape))
        {
            if (naming) namePopup!.SetActive(false);
            else scan._menu();
        }
        else if (!naming && resetButton is { } reset && reset.SceneObject.ActiveSelf
                 && (Input.GetKeyDown(Key.R) || Input.GetKeyDown(Key.Enter)))
            reset.Tap();
    }

    protected override void OnLateStep()
    {
        if (scan == null) return;
        // a result that is not a car waits for SCAN AGAIN; a car's result leaves by itself
        var waiting = scan.bResultShown && !scan.bLeaving;
        if (resetButton != null && resetButton.SceneObject.ActiveSelf != waiting) resetButton.SceneObject.SetActive(waiting);
        if (noPictureNote != null) noPictureNote.Text = NoteText();
    }

    private string NoteText()
    {
        if (feed?.cameraTexture is { FramesReceived: > 0 }) return "";
        if (Time.TimeSinceSceneLoad < PatienceSeconds) return "";
        if (feed?.cameraTexture is { Error: { } error })
            return error.Contains("permission", StringComparison.Ordinal) ? NoPermissionText : NoCameraText;
        if (SceneObject.Runtime.System<LiveCameraSystem>().PermissionAsked) return WaitingText;
        if (feed is { bStopped: false, cameraTexture: null } && !LiveCamera.HasPermission) return NoPermissionText;
        // the desktop plays the picture camera when it found no webcam: until a picture is dropped there is none
        if (!LiveCamera.HasDevice || feed?.cameraTexture is { SourceName: PictureCameraSource.DefaultName }) return NoCameraText;
        return WaitingText;
    }
}

/// <summary>The scan line, sweeping up and down the viewfinder while it shows.</summary>
public sealed class ScanLine : Behaviour
{
    /// <summary>How far either way from the middle it sweeps, and how long one sweep up and down takes.</summary>
    public float travel = 160f;
    public float period = 2.4f;
    private float _t;

    protected override void OnEnable() => _t = 0f;

    protected override void OnFrameStep()
    {
        _t = (_t + Time.FrameTime) % period;
        var phase = _t / period;
        var y = travel * (1f - 4f * MathF.Abs(phase - 0.5f));
        SceneObject.GetRequired<Widget>().Offset = new System.Numerics.Vector2(0f, y);
    }
}
