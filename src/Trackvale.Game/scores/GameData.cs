using Trackvale.Engine;

namespace Trackvale.Game;

/// <summary>
/// The web service's endpoints. The service's root comes from the "ServiceBaseUrl" setting, or for one run from
/// <c>--service URL</c> (an absolute http or https address ending in "/"); without one the endpoints are the bare
/// paths and nothing is sent. The game's one client of the service is <see cref="ScoreService"/>. Every value put
/// into a query is URL-encoded.
/// </summary>
public class GameData : Behaviour
{
    /// <summary>The preference that holds the service's root address.</summary>
    public const string BaseUrlKey = "ServiceBaseUrl";

    public const string DId = "fd4564ggdf";
    public const string Reg_Api_Field1 = "Device_id=";
    public const string Reg_Api_Field2 = "&Name=";
    public const string postApi1 = "Device_id=";
    public const string postApi2 = "&Score=";
    public const string checkstatusApi1 = "Device_id=";

    /// <summary>The service's root, as set; empty when none is set or the setting is not a usable address.</summary>
    public static string BaseUrl => Runtime.Current.System<ServiceAddress>().BaseUrl;

    /// <summary>The endpoints' paths under the root.</summary>
    public const string RegistrationPath = "tester/zentra/registrationAPI.php?", PostPath = "tester/zentra/postscoreAPI.php?",
        StatusPath = "tester/zentra/Check_statusAPI.php?", BoardPath = "tester/zentra/Leader_boardAPI.php";

    public static string Reg_Api => BaseUrl + RegistrationPath;
    public static string postApi => BaseUrl + PostPath;
    public static string checkstatusApi => BaseUrl + StatusPath;
    public static string leader => BaseUrl + BoardPath;

    /// <summary>Takes the root address from the setting (an unusable one is logged once and left out).</summary>
    public static void Configure(string? setting)
    {
        var address = Runtime.Current.System<ServiceAddress>();
        address.BaseUrl = "";
        if (string.IsNullOrEmpty(setting)) return;
        if (Usable(setting) is { } root) address.BaseUrl = root;
        else Log.Warning($"the web service address '{setting}' is not an http or https address ending in '/' without a query; none is used");
    }

    /// <summary>The root address a setting names: an absolute http or https address ending in "/", without a query, fragment or login; else null.</summary>
    public static string? Usable(string? setting) =>
        !string.IsNullOrEmpty(setting) && Uri.TryCreate(setting, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https" && setting.EndsWith('/')
        && string.IsNullOrEmpty(uri.Query) && string.IsNullOrEmpty(uri.Fragment) && string.IsNullOrEmpty(uri.UserInfo)
            ? uri.AbsoluteUri : null;

    public static string RegistrationUrl(string deviceId, string name) => RegistrationUrlAt(BaseUrl, deviceId, name);
    public static string ScoreUrl(string deviceId, int score) => ScoreUrlAt(BaseUrl, deviceId, score);
    public static string StatusUrl(string deviceId) => StatusUrlAt(BaseUrl, deviceId);
    public static string LeaderboardUrl() => leader;

    // the same addresses under a given root, for the score service's worker, which has no runtime of its own
    public static string RegistrationUrlAt(string root, string deviceId, string name) =>
        root + RegistrationPath + Reg_Api_Field1 + Uri.EscapeDataString(deviceId) + Reg_Api_Field2 + Uri.EscapeDataString(name);

    public static string ScoreUrlAt(string root, string deviceId, int score) =>
        root + PostPath + postApi1 + Uri.EscapeDataString(deviceId) + postApi2 + score.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static string StatusUrlAt(string root, string deviceId) => root + StatusPath + checkstatusApi1 + Uri.EscapeDataString(deviceId);

    public static string LeaderboardUrlAt(string root) => root + BoardPath;

    protected override void OnStart()
    {
        // an address given for the run (--service) stands in for the setting
        Configure(SceneObject.Runtime.System<ServiceAddress>().ForThisRun ?? Prefs.GetString(BaseUrlKey, ""));
        App.SleepTimeout = game.NeverSleep;
    }
}
