using LotPilot.Engine;

namespace LotPilot.Game;

/// <summary>
/// The game's one link to the advertising service, for the whole run: interstitials at the park's
/// rhythm, rewarded videos on request, and the reward of a video watched to the end. Each reward kind
/// is at once the placement the video is asked for and the tag its result is matched by.
/// </summary>
public sealed class AdsManager : Component
{
    /// <summary>What analytics is told about advertisements.</summary>
    public const string NetworkLabel = "lotpilotads";
    public const string FailedShowAction = "FailedShow";
    public const string ShowAction = "Show";
    public const string RewardedVideoType = "RewardedVideo";
    public const string InterstitialType = "Interstitial";

    public static AdsManager? Instance;

    public string gameIDAndroid = "4821307";
    public string gameIDIOS = "4821306";
    public string gameID = "";
    public string placementId = "video";
    public string rewardDoubleCoin = "rewardedVideo";
    public string rewardContinuesGame = "rewardedContinuesVideo";
    public string rewardedAddOneLiter = "rewardedAddOneLiter";
    public string rewardedTestVehicleDrive = "rewardedTestVehicleDrive";
    public string rewardedLuckyWheel = "rewardedLuckyWheel";
    public string? whichRewardSelect;
    public bool testMode;
    public bool watchActiveRewardedADS;

    private bool _registered;

    private static IAdvertisingService? Ads => Runtime.Current?.Ads;

    private static IAnalyticsService? Analytics => Runtime.Current?.Analytics;

    protected override void Awake()
    {
        _registered = PersistentSingleton.Claim(this, ref Instance);
        if (_registered && gameID.Length == 0)
            gameID = Application.platform == RuntimePlatform.IPhonePlayer ? gameIDIOS : gameIDAndroid;
    }

    private bool _serviceStarted;

    protected override void Start()
    {
        // Without the player's consent the service stays off; accepting starts it.
        if (AnalyticsBootstrap.ConsentAccepted)
            StartService();
    }

    /// <summary>Starts the advertising service once; the registered instance only.</summary>
    public void StartService()
    {
        if (!_registered || _serviceStarted)
            return;
        _serviceStarted = true;
        Ads?.Initialize(gameID, testMode);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (string.IsNullOrEmpty(whichRewardSelect) || Analytics is not { } analytics)
            return;
        if (paused)
            analytics.PauseTimer(whichRewardSelect);
        else
            analytics.ResumeTimer(whichRewardSelect);
    }

    /// <summary>Shows an interstitial when one is ready; none once a level has been continued by a video in this run.</summary>
    public void ShowAds()
    {
        if (watchActiveRewardedADS || Ads is not { } ads)
            return;
        if (ads.IsReady(placementId))
            ads.Show(placementId, _ => { });
        else
            Analytics?.AdEvent(FailedShowAction, InterstitialType, NetworkLabel, placementId);
    }

    /// <summary>Asks for the rewarded video of a reward kind; without one ready, the ads-failed popup opens over the scene's popups.</summary>
    public void ShowAdReward(string rewardedName)
    {
        whichRewardSelect = rewardedName;
        var ads = Ads;
        if (ads is not null && ads.IsReady(rewardedName))
        {
            Analytics?.StartTimer(rewardedName);
            ads.Show(rewardedName, AdCallbackhanler);
        }
        else
        {
            OpenAdsFailedPopup();
            Analytics?.AdEvent(FailedShowAction, RewardedVideoType, NetworkLabel, rewardedName);
        }

        if (rewardedName.Contains(rewardedTestVehicleDrive, StringComparison.Ordinal))
            Analytics?.ResourceEvent(ResourceFlow.Source, "rewardedTestVehicleDrive", 1f, "LuckWheel", rewardedTestVehicleDrive);
        if (rewardedName.Contains(rewardedLuckyWheel, StringComparison.Ordinal))
            Analytics?.ResourceEvent(ResourceFlow.Source, "rewardedLuckyWheel", 1f, "LuckWheel", rewardedLuckyWheel);
    }

    /// <summary>The service's result for the rewarded video asked for last: only a video watched to the end is rewarded.</summary>
    public void AdCallbackhanler(ShowResult showResult)
    {
        // A result can arrive when no request is pending (a stray callback); it matches no reward.
        var reward = whichRewardSelect ?? "";
        if (showResult != ShowResult.Finished)
        {
            Analytics?.AdEvent(FailedShowAction, RewardedVideoType, NetworkLabel, reward);
            return;
        }

        if (reward.Contains(rewardDoubleCoin, StringComparison.Ordinal))
            RewardDoubleCoin();
        else if (reward.Contains(rewardContinuesGame, StringComparison.Ordinal))
            RewardContinuesGame();
        else if (reward.Contains(rewardedAddOneLiter, StringComparison.Ordinal))
            RewardFullTank();
        else if (reward.Contains(rewardedTestVehicleDrive, StringComparison.Ordinal))
            RewardTestDrive();
        else if (reward.Contains(rewardedLuckyWheel, StringComparison.Ordinal))
            RewardLuckWheelSpin();

        Analytics?.StopTimer(reward);
        Analytics?.AdEvent(ShowAction, RewardedVideoType, NetworkLabel, reward);
        whichRewardSelect = null;
    }

    private static void RewardDoubleCoin()
    {
        var park = ParkManager.Instance;
        if (park == null)
            return;
        park.watchedRewardedVideo = true;
        CoinWallet.Add(park.REWARDEDVIDEOADDCOIN);
    }

    private void RewardContinuesGame()
    {
        watchActiveRewardedADS = true;
        var park = ParkManager.Instance;
        if (park == null)
            return;
        park.timesUpCheck = false;
        park.TimerDecreasing = park.currentLevelData.TimeTotal;
        park.ContinuesGame();
    }

    /// <summary>
    /// Fills the tank of the vehicle the top bar or the HUD shows (its own record and the selected copy
    /// alike); the menu then refreshes and closes its popups, the park refreshes its HUD and goes on.
    /// </summary>
    private static void RewardFullTank()
    {
        var menu = MenuManager.Live;
        var park = ParkManager.Instance is { IsDestroyed: false } p ? p : null;
        if (!FuelTank.FillSelected())
            Debug.Log("Full-tank reward: no vehicle is selected; nothing to fill.");
        if (menu != null)
        {
            menu.UpdateCurrentVehicleData();
            menu.UIPopupDestroyPrefabTransform();
        }
        else if (park != null)
        {
            park.UIParkMain?.UpdateUI();
            park.ContinuesGame();
        }
    }

    /// <summary>Lends the garage's shown vehicle for a timed drive in the park; no entrance fee is charged on this way in.</summary>
    private static void RewardTestDrive()
    {
        var app = AppValueController.Instance;
        var garage = GarageManager.Instance;
        if (app == null || garage == null)
        {
            Debug.Log("Test-drive reward: no garage vehicle to lend here; nothing granted.");
            return;
        }

        app.RewardSelectedVehicleIndex = garage.VehicleIndex;
        app.RewardSelectedVehicleTestDrive = true;
        UILoadingManager.Instance?.StartLoadingAnim();
        SceneManager.LoadScene(app.ParkSceneIndex);
    }

    private static void RewardLuckWheelSpin()
        => Debug.Log("Luck-wheel reward: the wheel comes with the menu; nothing granted.");

    /// <summary>The scene's ads-failed popup, opened on top of the popups already open; the garage opens none.</summary>
    private static void OpenAdsFailedPopup()
    {
        if (MenuManager.Live is { } menu)
            menu.UIPopupAtPosition((int)MenuManager.UIPrefabNames.PopupAdsFailed);
        else if (ParkManager.Instance is { IsDestroyed: false } park)
            park.UIPopupAtPosition((int)ParkManager.UIPrefabNames.PopupAdsFailed);
    }
}
