using LotPilot.Engine;

namespace LotPilot.Game;

/// <summary>Starts the analytics service with the device's identifier as the user id.</summary>
public sealed class AnalyticsBootstrap : Component
{
    public const string UnknownUser = "unknown";

    protected override void Awake()
    {
        var id = SystemInfo.deviceUniqueIdentifier;
        Runtime.Current?.Analytics.Initialize(string.IsNullOrEmpty(id) ? UnknownUser : id);
    }
}
