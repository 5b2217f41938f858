using Trackvale.Engine;

namespace Trackvale.Game;

/// <summary>
/// The web service's endpoints, kept as configuration: nothing in the game sends a request to them. The
/// service's root comes from the "ServiceBaseUrl" setting (an absolute http or https address ending in "/");
/// without one the endpoints are the bare paths. Every value put into a query is URL-encoded.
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

    public static string Reg_Api => BaseUrl + "tester/zentra/registrationAPI.php?";
    public static string postApi => BaseUrl + "tester/zentra/postscoreAPI.php?";
    public static string checkstatusApi => BaseUrl + "tester/zentra/Check_statusAPI.php?";
    public static string leader => BaseUrl + "tester/zentra/Leader_boardAPI.php";

    /// <summary>Takes the root address from the setting (an unusable one is logged once and left out).</summary>
    public static void Configure(string? setting)
    {
        var address = Runtime.Current.System<ServiceAddress>();
        address.BaseUrl = "";
        if (string.IsNullOrEmpty(setting)) return;
        if (Uri.TryCreate(setting, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https" && setting.EndsWith('/')
            && string.IsNullOrEmpty(uri.Query) && string.IsNullOrEmpty(uri.Fragment) && string.IsNullOrEmpty(uri.UserInfo))
            address.BaseUrl = uri.AbsoluteUri;
        else Log.Warning($"the web service address '{setting}' is not an http or https address ending in '/' without a query; none is used");
    }

    public static string RegistrationUrl(string deviceId, string name) =>
        Reg_Api + Reg_Api_Field1 + Uri.EscapeDataString(deviceId) + Reg_Api_Field2 + Uri.EscapeDataString(name);

    public static string ScoreUrl(string deviceId, int score) =>
        postApi + postApi1 + Uri.EscapeDataString(deviceId) + postApi2 + score.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static string StatusUrl(string deviceId) => checkstatusApi + checkstatusApi1 + Uri.EscapeDataString(deviceId);

    public static string LeaderboardUrl() => leader;

    protected override void OnStart()
    {
        Configure(Prefs.GetString(BaseUrlKey, ""));
        App.SleepTimeout = game.NeverSleep;
    }
}
