using LotPilot.Engine;

namespace LotPilot.Game.Device;

/// <summary>
/// Starts the analytics service with the device's identifier as the user id, and with it the advertising
/// service, but only once the player has accepted the privacy notice: at once for a returning player,
/// from the consent popup's accept for a new one. Nothing identifying leaves the game before that.
/// </summary>
public sealed class AnalyticsBootstrap : Component
{
    public const string UnknownUser = "unknown";

    /// <summary>The value stored under the consent key once the player has accepted.</summary>
    public const string AcceptedValue = "Accept";

    private static bool s_started;

    static AnalyticsBootstrap() => StaticRegistry.Register(() => s_started = false);

    /// <summary>True when the store holds the player's acceptance of the privacy notice.</summary>
    public static bool ConsentAccepted
    {
        get
        {
            var key = AppValueController.Instance?.TermsOfServiceAndPrivacyPolicyText ?? "TermsOfServiceAndPrivacyPolicy";
            return PlayerPrefs.GetString(key) == AcceptedValue;
        }
    }

    /// <summary>True once the services have been started in this run.</summary>
    public static bool ServicesStarted => s_started;

    protected override void Awake()
    {
        if (ConsentAccepted)
            StartServices();
    }

    /// <summary>Starts analytics and advertising once per run, and only with consent stored.</summary>
    public static void StartServices()
    {
        if (s_started || !ConsentAccepted)
            return;
        s_started = true;
        var id = SystemInfo.deviceUniqueIdentifier;
        Runtime.Current?.Analytics.Initialize(string.IsNullOrEmpty(id) ? UnknownUser : id);
        AdsManager.Instance?.StartService();
    }
}
