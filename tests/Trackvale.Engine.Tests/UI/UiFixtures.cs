using System.Numerics;
using Trackvale.Engine.UI;

namespace Trackvale.Engine.Tests.UI;

/// <summary>A headless host running one scene built by the test, on a screen of a chosen size.</summary>
public sealed class UiHost : IDisposable
{
    public HeadlessHost Host { get; }

    public UiHost(Action build, int width = 1280, int height = 720)
    {
        Host = new HeadlessHost(s => s.Register("ui", build));
        Screen.Width = width;
        Screen.Height = height;
        Host.LoadScene("ui");
        Host.StepFrame();
    }

    public Runtime Runtime => Host.Runtime;
    public UiSystem Ui => Host.Runtime.System<UiSystem>();

    public void Dispose()
    {
        Host.Dispose();
    }
}

/// <summary>A handler behaviour of the kind scenes bind controls to; records what it was called with.</summary>
public sealed class TapHandler : Behaviour
{
    public readonly List<string> Calls = new();

    public void OnTap() => Calls.Add("tap");
    public void OnPress() => Calls.Add("press");
    public void OnRelease() => Calls.Add("release");
    public void OnChecked(bool state) => Calls.Add($"checked {state}");
    public void OnSubmit(string text) => Calls.Add($"submit {text}");
    public void Fails() => throw new InvalidOperationException("handler fault");
}

public static class UiBuild
{
    public static Canvas Canvas(string name = "Canvas") => Engine.UI.Canvas.Create(name);

    public static Button Button(Transform parent, string name, Vector2 size, Vector2 offset, AnchorPreset anchors = AnchorPreset.Center) =>
        WidgetFactory.Button(parent, name, name, size, offset, anchors);
}
