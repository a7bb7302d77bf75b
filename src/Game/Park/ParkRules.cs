using LotPilot.Engine;

namespace LotPilot.Game;

/// <summary>Seams between the park rules and the run-long services they ask for.</summary>
public static class ParkRules
{
    private static Action s_showInterstitial = Nothing;

    static ParkRules() => StaticRegistry.Register(() => s_showInterstitial = Nothing);

    /// <summary>
    /// Asks for an interstitial advertisement at a game start that the rhythm picks. The advertising
    /// component puts its own operation here when it starts; until then a start shows nothing.
    /// </summary>
    public static Action ShowInterstitial
    {
        get => s_showInterstitial;
        set => s_showInterstitial = value ?? Nothing;
    }

    private static void Nothing()
    {
    }
}
