using System.Collections;
using System.Globalization;
using System.Numerics;
using Trackvale.Engine;
using Trackvale.Engine.UI;

namespace Trackvale.Game;

/// <summary>
/// The race scene's controller, riding with the player's car: it aims the missiles from where it is, runs
/// the score and high-score lines, the coin counters and the three indicator lights, and holds the crash
/// effects that other parts of the game switch on and off.
/// </summary>
public class check : Behaviour
{
    /// <summary>Where a missile starts, from the controller's position (world axes).</summary>
    public static readonly Vector3 MissileOffset = new(20f, 2.5f, 0f);

    /// <summary>Indicator lights 1, 2 and 3 (objects with a sprite).</summary>
    public SceneObject? o1, o2, o3;
    /// <summary>Stop flag of the idle blink loop.</summary>
    public bool on;
    public SceneObject? partical;
    /// <summary>The pick-up effect: shown when a coin is collected, hidden by the pick-up's flash of lamps 2 and 3.</summary>
    public SceneObject? pickupEffect;
    public AudioSource? crash;
    /// <summary>Wreck pieces shown when the player's death scene completes.</summary>
    public SceneObject? destroy_part, destroy_part1, destroy_part2;

    // one per game thread: runtimes stepped side by side on other threads have their own
    [ThreadStatic] public static check? instance;

    public Template? m_MissilePrefab;
    /// <summary>Ready-made copies of the missile, taken in turn; without one a missile is built from the template.</summary>
    public TemplatePool? m_MissilePool;
    public bool shootm;
    public bool m_GameStarted;
    public bool boosterIsActive;
    public Label? Current_Score;
    public Label? Highest_Scores;
    public Label? Coins_Collected;
    public Label? Special_Collected;

    private static readonly WaitSeconds Blink = new(0.15f);
    private static readonly WaitSeconds Flash = new(0.1f);
    private static readonly WaitSeconds PartWait = new(2f);
    private WaitingRoutine? _blink;
    private readonly NumberText _score = new("Sc: ", 6), _coins = new("", 1), _special = new("", 1);

    protected override void OnWake()
    {
        instance = this;
        if (Highest_Scores != null) Highest_Scores.Text = HighText(HighscoreTable.GetHighscore());
    }

    /// <summary>The high-score line: "Hi: " and the score as six digits or more.</summary>
    public static string HighText(int score) => string.Format(CultureInfo.InvariantCulture, "Hi: {0:000000}", score);

    /// <summary>The score line: "Sc: " and the score as six digits or more.</summary>
    public static string ScoreText(int score) => string.Format(CultureInfo.InvariantCulture, "Sc: {0:000000}", score);

    protected override void OnFrameStep()
    {
        if (m_GameStarted) ShowRun();
        if (Input.GetMouseButtonDown(0) || PressedAsATap()) m_GameStarted = true;
        else if (!on && (_blink == null || _blink.IsDone)) _call();
    }

    /// <summary>
    /// Enter or Space: on the desktop they press the open menu's play, resume or retry as a tap on it would, so they
    /// count as the first press too (a run started from the keyboard would otherwise never show its score here).
    /// </summary>
    private static bool PressedAsATap() => Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space);

    /// <summary>The lines once more after every frame step, so a coin taken later in the frame shows on them as on the HUD's counter.</summary>
    protected override void OnLateStep()
    {
        if (m_GameStarted) ShowRun();
    }

    private void ShowRun()
    {
        var run = InGameScriptCS.instance!;
        SetText(Current_Score, _score.For(run.getLevelScore()));
        SetText(Coins_Collected, _coins.For(run.getCurrencyCount()));
        SetText(Special_Collected, _special.For(run.getSpecialCoinCount()));
    }

    private static void SetText(Label? label, string text)
    {
        if (label != null && !ReferenceEquals(label.Text, text)) label.Text = text;
    }

    /// <summary>Fires one missile from the controller's place along its forward axis, unless the game is paused.</summary>
    public void _missiledown()
    {
        if (InGameScriptCS.instance!.isGamePaused()) return;
        shootm = true;
        var at = Transform.Position + MissileOffset;
        var m = m_MissilePool is { IsDestroyed: false } pool ? pool.Take(at, Quaternion.Identity)
            : (m_MissilePrefab ?? throw new MissingComponentException("the race controller has no missile template")).Instantiate(at, Quaternion.Identity);
        m.GetRequired<missile>().m_Direction = Transform.Forward;
        SceneObject.Runtime.System<RunOutcome>().MissilesFired++;
    }

    public void _missileup() => shootm = false;

    public void _boosterDown()
    {
        if (InGameScriptCS.instance!.isGamePaused()) return;
        boosterIsActive = true;
    }

    public void _boosterUp() => boosterIsActive = false;

    public void _retry() => Scenes.Load(Scenes.ActiveIndex);

    public void _home() => Scenes.Load("menu");

    /// <summary>The idle blink loop's routine, while it has one.</summary>
    public WaitingRoutine? BlinkRoutine => _blink;

    /// <summary>Starts the idle blink loop.</summary>
    public void _call() => _blink = StartRoutine("_wait");

    /// <summary>
    /// Lights 1 and 2 take turns every 0.15 s until <see cref="on"/> turns true. One routine goes round for as
    /// long as the lights blink, rather than a new one started by name for every turn.
    /// </summary>
    private IEnumerator _wait()
    {
        while (true)
        {
            if (on)
            {
                IndicatorLight.Set(o1, false);
                IndicatorLight.Set(o2, false);
                yield break;
            }
            yield return Blink;
            IndicatorLight.Set(o2, false);
            IndicatorLight.Set(o1, true);
            yield return Blink;
            IndicatorLight.Set(o1, false);
            IndicatorLight.Set(o2, true);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Tag != "breaker") return;
        Handheld.Vibrate();
        StartRoutine("_waits");
    }

    /// <summary>Four flashes of light 1.</summary>
    private IEnumerator _waits()
    {
        var lights = instance ?? this;
        for (var count = 0; count < 4; count++)
        {
            yield return Flash;
            IndicatorLight.Set(lights.o1, true);
            yield return Flash;
            IndicatorLight.Set(lights.o1, false);
        }
    }

    private IEnumerator _jump()
    {
        Log.Info("race controller: jump lights");
        IndicatorLight.Set(o1, true);
        yield return Flash;
        IndicatorLight.Set(o1, false);
        yield return Flash;
        IndicatorLight.Set(o1, true);
        yield return Flash;
        IndicatorLight.Set(o1, false);
    }

    private IEnumerator _part()
    {
        yield return PartWait;
        partical?.SetActive(false);
    }

    private IEnumerator _wait1()
    {
        yield return Flash;
        IndicatorLight.Set(o2, true);
        IndicatorLight.Set(o3, false);
        yield return Flash;
        IndicatorLight.Set(o2, false);
        IndicatorLight.Set(o3, true);
        yield return Flash;
        pickupEffect?.SetActive(false);
        IndicatorLight.Set(o2, false);
        IndicatorLight.Set(o3, false);
    }

    /// <summary>A number's text, made only when the number changes (one string then), so an unchanged counter costs nothing per frame.</summary>
    private sealed class NumberText(string prefix, int digits)
    {
        private readonly string _format = new('0', digits);
        private int _value = int.MinValue;
        private string _text = "";

        public string For(int value)
        {
            if (value == _value) return _text;
            _value = value;
            Span<char> digitsText = stackalloc char[16];
            value.TryFormat(digitsText, out var n, _format, CultureInfo.InvariantCulture);
            _text = string.Concat(prefix, digitsText[..n]);
            return _text;
        }
    }
}
