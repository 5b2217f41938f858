using System.Collections;
using Trackvale.Engine;
using Trackvale.Engine.UI;

namespace Trackvale.Game;

/// <summary>
/// The main menu: the car buttons (usable once their car is unlocked), play, the levels (one per track, in the
/// order of <see cref="m_LevelScenes"/>) with their loading picture and text, the car scan, exit, and the touch
/// effects of two fingers on the car.
/// </summary>
public class menu : Behaviour
{
    public const string ScanFirstText = "Please Scan Your Car First!";
    /// <summary>Shown instead of the car scan while this version has no scanner scene.</summary>
    public const string NoScannerText = "The car scanner is not part of this version yet";
    public const string ScanScene = "QRScanScene";

    public SceneObject? part1, part2;
    public SceneObject[] cars = [];
    public SceneObject? selection_panel, menu_panel;
    public int m_PlayerCarLayer;
    public Texture2D?[] m_LoadSceneSprite = [];
    public Texture2D?[] m_LoadSceneBackground = [];
    public Image? img, img1;
    public Label? m_LoadingMessage;
    /// <summary>The race scene of each level, in button order (the track list's names).</summary>
    public string[] m_LevelScenes = [];

    /// <summary>The car-touch count of the previous frame step; class-wide and never reset.</summary>
    [ThreadStatic] public static int lastCount;

    /// <summary>How often the touch effects came up in this scene.</summary>
    public int iPartCount;

    private static readonly WaitSeconds TwoSeconds = new(2.0f);

    protected override void OnStart()
    {
        for (var k = 1; k <= 4; k++) Prefs.SetInt("car" + k, 1);
    }

    protected override void OnFrameStep()
    {
        for (var k = 1; k <= 4; k++)
        {
            if (Prefs.GetInt("car" + k, 0) != 1) continue;
            var car = cars[k - 1];
            car.GetBehaviourInChildren<Image>(includeInactive: true)!.Color = Color.White;
            car.GetBehaviour<Button>()!.Interactable = true;
        }

        var count = CarTouches();
        if (count == lastCount) return;
        lastCount = count;
        if (count >= 2) _part();
    }

    /// <summary>Fingers resting on the car this frame (ended and cancelled ones never count).</summary>
    private int CarTouches()
    {
        var count = 0;
        var camera = Camera.Main;
        for (var i = 0; i < Input.TouchCount; i++)
        {
            var t = Input.GetTouch(i);
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
            if (camera != null && Physics.Raycast(camera.ScreenPointToRay(t.Position), 10000f, m_PlayerCarLayer)) count++;
        }
        return count;
    }

    public void _part()
    {
        iPartCount++;
        part1?.SetActive(true);
        part2?.SetActive(true);
        StartRoutine(_wait());
    }

    private IEnumerator _wait()
    {
        yield return TwoSeconds;
        part1?.SetActive(false);
        part2?.SetActive(false);
    }

    public void _scene1() => ChooseLevel(0);
    public void _scene2() => ChooseLevel(1);
    public void _scene3() => ChooseLevel(2);
    public void _scene4() => ChooseLevel(3);
    public void _scene5() => ChooseLevel(4);

    /// <summary>Level i: its loading picture, background and text, then its race scene (any number of levels; the five operations above are the first five).</summary>
    public void ChooseLevel(int i)
    {
        img!.Sprite = m_LoadSceneSprite[i];
        img1!.Sprite = m_LoadSceneBackground[i];
        m_LoadingMessage!.Text = LoadingText(m_LevelScenes[i]);
        // the race of a track picked here asks for its pace first; its retries do not
        SceneObject.Runtime.System<NextRun>().ChooseTrack(m_LevelScenes[i]);
        Scenes.Load(m_LevelScenes[i]);
    }

    /// <summary>What the menu shows while a level loads.</summary>
    public static string LoadingText(string scene) => $"Loading {scene}...";

    /// <summary>Opens the car scanner; a version without one says so in the message popup instead.</summary>
    public void _scan()
    {
        if (Runtime.Current.Scenes.Resolve(ScanScene) >= 0) Scenes.Load(ScanScene);
        else Notice(NoScannerText);
    }

    public void _paly()
    {
        for (var k = 1; k <= 4; k++)
        {
            if (Prefs.GetInt("car" + k, 0) != 1) continue;
            selection_panel!.SetActive(true);
            menu_panel!.SetActive(false);
            return;
        }
        Notice(ScanFirstText);
    }

    private void Notice(string text)
    {
        var popup = formshowdata.instance!;
        popup.ResponsePop!.SetActive(true);
        popup.Result!.Text = text;
        StartRoutine(_wait1());
    }

    private IEnumerator _wait1()
    {
        yield return TwoSeconds;
        var popup = formshowdata.instance!;
        popup.ResponsePop!.SetActive(false);
        popup.Result!.Text = "";
    }

    public void exit() => App.Quit();
}
