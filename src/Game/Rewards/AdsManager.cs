using LotPilot.Engine;

namespace LotPilot.Game.Rewards;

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

    /// <summary>What analytics is told a granted reward was, by item type.</summary>
    public const string LuckWheelItemType = "LuckWheel";
    public const string TestDriveItemType = "TestDrive";

    private Component? _requester;
    private int _request;
    private int _answered;

    /// <summary>Asks for the rewarded video of a reward kind; without one ready, the ads-failed popup opens over the scene's popups.</summary>
    public void ShowAdReward(string rewardedName)
    {
        whichRewardSelect = rewardedName;
        // The scene that asked: its reward is granted only while it is still the one loaded.
        _requester = SceneController();
        int request = ++_request;
        var ads = Ads;
        if (ads is not null && ads.IsReady(rewardedName))
        {
            Analytics?.StartTimer(rewardedName);
            ads.Show(rewardedName, result => Answer(request, result));
        }
        else
        {
            OpenAdsFailedPopup();
            Analytics?.AdEvent(FailedShowAction, RewardedVideoType, NetworkLabel, rewardedName);
        }
    }

    /// <summary>
    /// One result per request: a service that reports twice, or reports for a request that a newer one
    /// replaced, must not grant a reward a second time.
    /// </summary>
    private void Answer(int request, ShowResult result)
    {
        if (request != _request || request == _answered)
        {
            Debug.Log($"An advertisement result ({result}) for a request that is no longer pending was ignored.");
            return;
        }

        _answered = request;
        AdCallbackhanler(result);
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

        var requester = _requester;
        _requester = null;
        if (requester is null || requester.IsDestroyed)
            // The scene that asked is gone (the service answered late): its reward has nothing left to act on.
            Debug.Log($"The video '{reward}' finished after the scene that asked for it had closed; nothing is granted.");
        else if (reward.Contains(rewardDoubleCoin, StringComparison.Ordinal))
            RewardDoubleCoin();
        else if (reward.Contains(rewardContinuesGame, StringComparison.Ordinal))
            RewardContinuesGame();
        else if (reward.Contains(rewardedAddOneLiter, StringComparison.Ordinal))
            RewardFullTank();
        else if (reward.Contains(rewardedTestVehicleDrive, StringComparison.Ordinal))
            RewardTestDrive();
        else if (reward.Contains(rewardedLuckyWheel, StringComparison.Ordinal))
            RewardLuckWheelSpin();

        long duration = reward.Length != 0 ? Analytics?.StopTimer(reward) ?? -1 : -1;
        Analytics?.AdEvent(ShowAction, RewardedVideoType, NetworkLabel, reward, duration);
        whichRewardSelect = null;
    }

    /// <summary>The controller of the scene loaded now (menu, park or garage), or null between scenes.</summary>
    private static Component? SceneController()
    {
        if (MenuManager.Live is { } menu)
            return menu;
        if (ParkManager.Instance is { IsDestroyed: false } park)
            return park;
        if (GarageManager.Instance is { IsDestroyed: false } garage)
            return garage;
        return null;
    }

    private static void RewardDoubleCoin()
    {
        var park = ParkManager.Instance;
        if (park == null || park.IsDestroyed)
            return;
        park.watchedRewardedVideo = true;
        CoinWallet.Add(park.REWARDEDVIDEOADDCOIN);
    }

    private void RewardContinuesGame()
    {
        var park = ParkManager.Instance;
        if (park == null || park.IsDestroyed)
            return;
        watchActiveRewardedADS = true;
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
    private void RewardTestDrive()
    {
        var app = AppValueController.Instance;
        var garage = GarageManager.Instance;
        if (app == null || garage == null || garage.IsDestroyed)
        {
            Debug.Log("Test-drive reward: no garage vehicle to lend here; nothing granted.");
            return;
        }

        app.RewardSelectedVehicleIndex = garage.VehicleIndex;
        app.RewardSelectedVehicleTestDrive = true;
        Analytics?.ResourceEvent(ResourceFlow.Source, rewardedTestVehicleDrive, 1f, TestDriveItemType, rewardedTestVehicleDrive);
        UILoadingManager.Instance?.StartLoadingAnim();
        SceneManager.LoadScene(app.ParkSceneIndex);
    }

    /// <summary>Spins the luck wheel that asked for the video; a wheel closed meanwhile gets nothing.</summary>
    private void RewardLuckWheelSpin()
    {
        var wheel = FindObjectOfType<SpiningManager>();
        if (wheel == null || wheel.IsDestroyed || !wheel.gameObject.activeInHierarchy)
        {
            Debug.Log("Luck-wheel reward: no luck wheel is open; nothing granted.");
            return;
        }

        if (!wheel.SpinStart())
            return;
        Analytics?.ResourceEvent(ResourceFlow.Source, rewardedLuckyWheel, 1f, LuckWheelItemType, rewardedLuckyWheel);
    }

    /// <summary>The scene's ads-failed popup, opened on top of the popups already open.</summary>
    private static void OpenAdsFailedPopup()
    {
        if (MenuManager.Live is { } menu)
            menu.UIPopupAtPosition((int)MenuManager.UIPrefabNames.PopupAdsFailed);
        else if (ParkManager.Instance is { IsDestroyed: false } park)
            park.UIPopupAtPosition((int)ParkManager.UIPrefabNames.PopupAdsFailed);
        else if (GarageManager.Instance is { IsDestroyed: false } garage)
            garage.UIPopupAtPosition((int)GarageManager.UIPrefabNames.PopupAdsFailed);
    }
}
