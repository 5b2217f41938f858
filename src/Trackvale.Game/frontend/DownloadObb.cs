using System.Collections;
using Trackvale.Engine;
using Trackvale.Engine.UI;

namespace Trackvale.Game;

/// <summary>
/// The expansion-file screen: finds the store's main expansion file, opens it and goes on to the next scene; asks
/// the player to start the download when it is missing, and waits for it. Every path ends in the next scene or in
/// a notice with a way on: a file that turns up before the button is pressed is opened all the same, and a failed
/// open says so with TRY AGAIN. Escape leads to the main menu.
/// </summary>
public class DownloadObb : Behaviour
{
    public const string NotAndroidText = "The expansion file download works on Android devices only - press Escape to go on";
    public const string NoStorageText = "External storage is not available!";
    public const string LoadingText = "Loading...";
    public const string PromptText = "Trackvale needs to download\nmore than 100MB of\ngame content.\nIt's recommended to use a\nWIFI connection.";
    public const string ButtonText = "Start Download Now!";
    public const string RetryText = "TRY AGAIN";
    public const string BackScene = "menu";

    public string? m_ExpPath;
    public string m_Logtxt = "";
    public bool m_AlreadyLogged;
    public string m_NextScene = "menu";
    public bool m_DownloadStarted;
    public Texture2D? m_BackgroundTexture;
    public GuiSkin? m_MySkin;

    /// <summary>Why the last open failed; shown until TRY AGAIN.</summary>
    public string? m_OpenError;
    /// <summary>The loading routine is running (at most one does).</summary>
    public bool m_Loading;

    /// <summary>What the last repaint showed: the notice, and the button (null when none).</summary>
    public string? ShownText { get; private set; }
    public string? ShownButton { get; private set; }
    public Rect ShownRect { get; private set; }

    private static readonly WaitSeconds HalfSecond = new(0.5f);

    private IExpansionDownloader Downloader => SceneObject.Runtime.System<ExpansionFiles>().Downloader;

    public static string FailedText(string error) => $"The game content could not be opened:\n{error}";

    public void log(string t)
    {
        m_Logtxt += t + "\n";
        Log.Info("MYLOG " + t);
    }

    protected override void OnFrameStep()
    {
        if (Input.GetKeyDown(Key.Escape)) Scenes.Load(BackScene);
    }

    protected override void OnGuiPass()
    {
        var repaint = ImmediateGui.CurrentEvent.Type == GuiEventType.Repaint;
        if (repaint) (ShownText, ShownButton) = (null, null);
        if (m_MySkin != null) ImmediateGui.Skin = m_MySkin;
        int w = Screen.Width, h = Screen.Height;
        // the background fills the screen, whatever size it was painted at
        if (m_BackgroundTexture != null) ImmediateGui.DrawTexture(new Rect(0, 0, w, h), m_BackgroundTexture);

        if (!Downloader.RunningOnAndroid) { Show(new Rect(10, h / 2 - 10, w - 10, 200), NotAndroidText); return; }
        m_ExpPath = Downloader.GetExpansionFilePath();
        if (m_ExpPath == null) { Show(new Rect(10, h / 2 - 10, w - 10, 20), NoStorageText); return; }
        if (m_OpenError != null)
        {
            Show(new Rect(10, h / 2 - 80, w - 10, 60), FailedText(m_OpenError));
            if (ShowButton(new Rect(60, h / 2 + 20, w - 120, 48), RetryText)) StartLoading();
            return;
        }
        if (m_DownloadStarted) { Show(new Rect(w - 600, h - 230, 430, 60), LoadingText); return; }

        var mainPath = Downloader.GetMainOBBPath(m_ExpPath);
        Downloader.GetPatchOBBPath(m_ExpPath);
        if (!m_AlreadyLogged)
        {
            m_AlreadyLogged = true;
            log("expPath = " + m_ExpPath);
            log("Main = " + (mainPath ?? ""));
            if (mainPath == null) return;
            log("Main = " + mainPath[Math.Min(m_ExpPath.Length, mainPath.Length)..]);
            StartLoading();
            return;
        }
        if (mainPath != null)
        {
            // a file that came after the first pass (before the button was pressed) is opened too
            if (!m_Loading) StartLoading();
            return;
        }
        Show(new Rect(10, h / 2 - 80, w - 10, 60), PromptText);
        if (ShowButton(new Rect(60, h / 2 + 20, w - 120, 48), ButtonText))
        {
            m_DownloadStarted = true;
            Downloader.FetchOBB();
            StartLoading();
        }
    }

    private void Show(Rect r, string text)
    {
        ImmediateGui.Label(r, text);
        if (ImmediateGui.CurrentEvent.Type == GuiEventType.Repaint) (ShownText, ShownRect) = (text, r);
    }

    private bool ShowButton(Rect r, string text)
    {
        if (ImmediateGui.CurrentEvent.Type == GuiEventType.Repaint) ShownButton = text;
        return ImmediateGui.Button(r, text);
    }

    private void StartLoading()
    {
        if (m_Loading) return;
        m_Loading = true;
        m_OpenError = null;
        StartRoutine(LoadOBBFile());
    }

    public IEnumerator LoadOBBFile()
    {
        m_Loading = true;
        string? mainPath;
        while (true)
        {
            yield return HalfSecond;
            mainPath = m_ExpPath == null ? null : Downloader.GetMainOBBPath(m_ExpPath);
            log("waiting mainPath " + mainPath);
            if (mainPath != null) break;
        }
        var url = "file://" + mainPath;
        log("downloading " + url);
        var download = SceneObject.Runtime.System<ExpansionFiles>().Open(url, 0);
        yield return download.Wait();
        if (download.Error != null)
        {
            log("wwww error " + download.Error);
            m_OpenError = download.Error; // shown with TRY AGAIN, not as loading for ever
            m_Loading = false;
            yield break;
        }
        Scenes.Load(m_NextScene);
    }
}
