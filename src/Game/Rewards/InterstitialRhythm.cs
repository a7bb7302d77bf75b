using LotPilot.Engine;

namespace LotPilot.Game.Rewards;

/// <summary>
/// How often a park game starts with an interstitial: the store counts every start across runs, and every
/// <see cref="AppValueController.AdsInterval"/>-th start shows one.
/// </summary>
public static class InterstitialRhythm
{
    /// <summary>Counts one more game start; true when this start shows an interstitial.</summary>
    public static bool CountStart(AppValueController app)
    {
        int starts = PlayerPrefs.GetInt(app.AdsIntervalText) + 1;
        PlayerPrefs.SetInt(app.AdsIntervalText, starts);
        return IsInterstitialStart(starts, app.AdsInterval);
    }

    /// <summary>True when the <paramref name="starts"/>-th game start shows an interstitial.</summary>
    public static bool IsInterstitialStart(int starts, int adsInterval)
    {
        // An interval below 1 is a configuration slip; every start then counts rather than the modulo failing.
        int every = Math.Max(1, adsInterval);
        return starts % every == 0;
    }
}
