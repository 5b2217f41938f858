using Trackvale.Engine;

namespace Trackvale.Game;

/// <summary>
/// The web service's root address for one runtime, as <see cref="GameData.Configure"/> took it from the setting:
/// kept by the runtime, so it outlives the scene that read it and runtimes side by side have their own.
/// </summary>
public sealed class ServiceAddress : EngineSystem
{
    public override int Order => FrameOrder.Systems.Records;

    /// <summary>An absolute http or https address ending in "/", or empty when there is none.</summary>
    public string BaseUrl { get; internal set; } = "";

    /// <summary>An address given for this run only (<c>--service URL</c>), which stands in for the setting; null when none was.</summary>
    public string? ForThisRun { get; private set; }

    /// <summary>Uses <paramref name="root"/> (an address <see cref="GameData.Usable"/> took) for this run.</summary>
    public void UseForThisRun(string root) => BaseUrl = ForThisRun = root;
}
