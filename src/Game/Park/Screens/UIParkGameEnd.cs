using System.Globalization;
using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Game.Park.Screens;

/// <summary>
/// The end screen of a park game: won or failed, the coins, the stars or the time taken, and the way
/// on: home, repeat, next, double coins (won) or continue (failed) through a rewarded video.
/// </summary>
public sealed class UIParkGameEnd : Component
{
    public static readonly Template Template = new("GameEnd", Build);

    /// <summary>
    /// Build fills these references. Start, Update and CheckGame test them for null before use, so
    /// a part left unset is skipped instead of throwing.
    /// </summary>
    public GameObject? GameWin;
    public Text? GameSuccessText;
    public Text? NextText;
    public Button? Earn2XButton;
    public Text? Earn2XText;
    public Text? CoinText;
    public GameObject? StartBackground;
    public Image? StarTimerBG;
    public Text? TimeText;
    public GameObject? GameFailed;
    public Text? GameFailText;
    public Button? WatchVideoForContinuesButton;
    public Text? WatchVideoForContinuesText;

    /// <summary>The three stars over the star bar.</summary>
    internal Text[] Stars = [];
    internal Text? HomeText;
    internal Text? RepeatText;
    internal Button? HomeButtonWidget;
    internal Button? RepeatButtonWidget;

    /// <summary>Offered after a win only: after a loss the way on is to repeat or to continue.</summary>
    internal Button? NextButtonWidget;

    /// <summary>Offered after the second failure on a level: the auto-park shows the way.</summary>
    internal Button? ShowMeButtonWidget;

    protected override void Start()
    {
        var texts = LanguageManager.Instance;
        if (texts != null)
        {
            if (NextText != null)
                NextText.text = texts.NextText;
            if (Earn2XText != null)
                Earn2XText.text = texts.Earn2XText;
            if (WatchVideoForContinuesText != null)
                WatchVideoForContinuesText.text = texts.ResumeText;
            // Exit, as on the pause screen: after the last level the next button reads "home" already.
            if (HomeText != null)
                HomeText.text = texts.ExitText;
            if (RepeatText != null)
                RepeatText.text = texts.RepeatText;
            if (ShowMeButtonWidget != null && ParkStyle.LabelOf(ShowMeButtonWidget) is { } showMe)
                showMe.text = AutoParkDemo.ShowMeText(texts.IsTurkish);
        }

        CheckGame();
    }

    /// <summary>
    /// Offers the double-coin button while the game is won and no rewarded video has been watched,
    /// so it goes away by itself once watchedRewardedVideo turns true. The button is a child of the
    /// card, so hiding it does not stop this component's updates.
    /// </summary>
    protected override void Update()
    {
        var park = ParkManager.Instance;
        bool offerDouble = park != null && park.GameWinActive && !park.watchedRewardedVideo;
        // Comparing with the current state first means SetActive is called on a change and not
        // every frame.
        if (Earn2XButton != null && Earn2XButton.gameObject.activeSelf != offerDouble)
            Earn2XButton.gameObject.SetActive(offerDouble);
    }

    /// <summary>Fills the screen from the finished game.</summary>
    public void CheckGame()
    {
        var park = ParkManager.Instance;
        if (park == null)
            return;
        var level = park.currentLevelData;
        var texts = LanguageManager.Instance;

        if (park.GameWinActive)
        {
            if (GameSuccessText != null)
                GameSuccessText.text = texts?.GameWinText ?? "";
            GameWin?.SetActive(true);
            GameFailed?.SetActive(false);
            SetText(CoinText, level.rewardCoinCount);
        }
        else
        {
            if (GameFailText != null)
                GameFailText.text = (park.timesUpCheck ? texts?.GameFailedTimesUpText : texts?.GameFailedText) ?? "";
            GameWin?.SetActive(false);
            GameFailed?.SetActive(true);
            SetText(CoinText, level.rewardFailedCoinCount);
        }

        bool career = park.GameCategoryIndex == (int)AppValueController.GameModeList.CareerMode;
        bool timeMode = park.GameCategoryIndex == (int)AppValueController.GameModeList.TimeMode;
        StartBackground?.SetActive(career);
        TimeText?.gameObject.SetActive(timeMode);

        if (TimeText != null)
            TimeText.text = TimeFormat.FloatToTime(level.TimeTotal - park.TimerDecreasing, TimeFormat.MinutesSeconds);
        // A loss earns no stars, whatever time was left when the car crashed.
        float stars = park.GameWinActive ? park.StarCountUIFillAmount : 0f;
        if (StarTimerBG != null)
            StarTimerBG.fillAmount = stars;
        ParkStyle.LightStars(Stars, stars);
        ShowWayOn(park.GameWinActive, AutoParkDemo.Offered(park));

        if (park.GAMEFINALY && NextText != null)
            NextText.text = texts?.MenuText ?? "";
    }

    /// <summary>
    /// Home, repeat and next in a row after a win; home and repeat alone, centred, after a loss, or with
    /// "show me" in the next button's place once the demonstration is offered.
    /// </summary>
    private void ShowWayOn(bool won, bool showMe)
    {
        NextButtonWidget?.gameObject.SetActive(won);
        ShowMeButtonWidget?.gameObject.SetActive(!won && showMe);
        bool three = won || showMe;
        Move(HomeButtonWidget, three ? -ButtonSpacing : -ButtonSpacing / 2f);
        Move(RepeatButtonWidget, three ? 0f : ButtonSpacing / 2f);
        // The keys start on the way on: the next level after a win, another try after a loss.
        if (GetComponent<FocusScope>() is { } scope)
            scope.firstSelected = won ? NextButtonWidget : RepeatButtonWidget;

        static void Move(Button? button, float x)
        {
            if (button?.GetComponent<RectTransform>() is { } rt)
                rt.anchoredPosition = new Vector2(x, rt.anchoredPosition.Y);
        }
    }

    private const float ButtonSpacing = 350f;

    /// <summary>
    /// Requests the video with the double-coin reward and returns; no coins change here. Without an
    /// AdsManager the tap does nothing.
    /// </summary>
    public void RewardDoubleCoin()
    {
        var ads = AdsManager.Instance;
        ads?.ShowAdReward(ads.rewardDoubleCoin);
    }

    /// <summary>
    /// The failure panel's counterpart of RewardDoubleCoin: the same request, made with the
    /// continue reward.
    /// </summary>
    public void RewardContinuesGame()
    {
        var ads = AdsManager.Instance;
        ads?.ShowAdReward(ads.rewardContinuesGame);
    }

    /// <summary>Back to the menu, through the start scene.</summary>
    public void HomeButton()
    {
        UILoadingManager.Instance?.StartLoadingAnim();
        SceneManager.LoadScene(GameScenes.Start);
    }

    /// <summary>Plays the level just finished again, although the stored next level may already be the following one.</summary>
    public void RepeatButton()
    {
        var park = ParkManager.Instance;
        var app = AppValueController.Instance;
        // The indices have to be put back before the reload, or the new scene would start from the
        // level stored as next. If either manager is missing, the scene reloads with the indices
        // as they stand.
        if (park != null && app != null)
            RestoreFinishedLevel(park.GameCategoryIndex, app);
        ReloadScene();
    }

    /// <summary>The next level after a win, the same one after a loss; home once the mode is finished.</summary>
    public void NextButton()
    {
        var park = ParkManager.Instance;
        if (park != null && park.GAMEFINALY)
        {
            HomeButton();
            return;
        }

        // Unlike RepeatButton, nothing is written first, so the stored level to play is left as it
        // is.
        ReloadScene();
    }

    /// <summary>Stores the level just finished as the level to play, for the mode given.</summary>
    public static void RestoreFinishedLevel(int mode, AppValueController app) => ModeKeys.For(app, mode)?.RestoreFinished();

    /// <summary>
    /// Loads the active scene again by its build index, so no scene name is tied to repeat and
    /// next.
    /// </summary>
    private static void ReloadScene()
    {
        UILoadingManager.Instance?.StartLoadingAnim();
        SceneManager.LoadScene(SceneManager.GetActiveScene().buildIndex);
    }

    private static void SetText(Text? text, int value)
    {
        if (text != null)
            text.text = value.ToString(CultureInfo.InvariantCulture);
    }

    private static GameObject Build()
    {
        var root = ParkStyle.Root("GameEnd");
        var end = root.gameObject.AddComponent<UIParkGameEnd>();
        ParkStyle.DimBackdrop(root, alpha: 0.8f);
        var card = ParkStyle.CardPanel(root, "Card", new Vector2(1120f, 800f));

        // Title: one panel for a win, one for a failure, in the same place.
        var win = Ui.Container(card, "GameWin", Anchor.StretchTop, Vector2.Zero, new Vector2(0f, 150f));
        end.GameWin = win.gameObject;
        ParkStyle.AccentStrip(win, ParkStyle.Go);
        end.GameSuccessText = ParkStyle.Title(win, "GameSuccessText", "", 68f, Anchor.StretchTop, new Vector2(0f, 46f), new Vector2(-100f, 90f), ParkStyle.Gold);

        var failed = Ui.Container(card, "GameFailed", Anchor.Stretch);
        end.GameFailed = failed.gameObject;
        ParkStyle.AccentStrip(failed, ParkStyle.Danger);
        end.GameFailText = ParkStyle.Title(failed, "GameFailText", "", 68f, Anchor.StretchTop, new Vector2(0f, 46f), new Vector2(-100f, 90f), ParkStyle.Danger);
        end.WatchVideoForContinuesButton = ParkStyle.VideoAction(failed, "WatchVideoForContinuesButton", end.RewardContinuesGame, Anchor.Top,
            new Vector2(0f, 478f), new Vector2(560f, 104f));
        end.WatchVideoForContinuesText = ParkStyle.LabelOf(end.WatchVideoForContinuesButton);

        // Career: three stars over the star bar. Time mode: the time taken.
        var career = Ui.Container(card, "StartBackground", Anchor.Top, new Vector2(0f, 160f), new Vector2(560f, 170f));
        end.StartBackground = career.gameObject;
        end.Stars = ParkStyle.Stars(career, "Stars", 3, 112f, 34f, Anchor.Top, Vector2.Zero);
        var track = Ui.Panel(career, "Track", Anchor.StretchBottom, new Vector2(0f, -6f), new Vector2(-40f, 24f), ParkStyle.Track, 12f);
        end.StarTimerBG = Ui.Fill(track, "StarTimerBG", FillMethod.Horizontal, 0f, color: ParkStyle.Gold).With(i => i.cornerRadius = 12f);
        end.TimeText = ParkStyle.Title(card, "TimeText", "00:00", 110f, Anchor.Top, new Vector2(0f, 170f), new Vector2(560f, 150f));

        // Coins of the level.
        var coins = Ui.Panel(card, "Coins", Anchor.Top, new Vector2(0f, 352f), new Vector2(420f, 100f), ParkStyle.CardInset, 50f);
        var coin = Ui.Panel(coins, "Coin", Anchor.Left, new Vector2(14f, 0f), new Vector2(72f, 72f), ParkStyle.Gold, 36f);
        coin.raycastTarget = false;
        Ui.Panel(coin, "Rim", Anchor.Center, Vector2.Zero, new Vector2(48f, 48f), new Color(0.88f, 0.6f, 0.08f, 1f), 24f).raycastTarget = false;
        end.CoinText = ParkStyle.Title(coins, "CoinText", "0", 58f, Anchor.Stretch, new Vector2(40f, 0f), new Vector2(-120f, -10f));
        UIBestRunLine.Add(card, new Vector2(385f, 352f));

        end.Earn2XButton = ParkStyle.VideoAction(card, "Earn2XButton", end.RewardDoubleCoin, Anchor.Top, new Vector2(0f, 478f), new Vector2(560f, 104f));
        end.Earn2XText = ParkStyle.LabelOf(end.Earn2XButton);
        end.Earn2XButton.gameObject.SetActive(false);

        // The way on.
        var home = ParkStyle.Action(card, "HomeButton", "", end.HomeButton, Anchor.Bottom, new Vector2(-ButtonSpacing, -44f), new Vector2(310f, 116f), ParkStyle.Neutral);
        end.HomeButtonWidget = home;
        end.HomeText = ParkStyle.LabelOf(home);
        var repeat = ParkStyle.Action(card, "RepeatButton", "", end.RepeatButton, Anchor.Bottom, new Vector2(0f, -44f), new Vector2(310f, 116f), ParkStyle.Accent);
        end.RepeatButtonWidget = repeat;
        end.RepeatText = ParkStyle.LabelOf(repeat);
        var next = ParkStyle.Action(card, "NextButton", "", end.NextButton, Anchor.Bottom, new Vector2(ButtonSpacing, -44f), new Vector2(310f, 116f), ParkStyle.Go);
        end.NextButtonWidget = next;
        end.NextText = ParkStyle.LabelOf(next);
        var showMe = ParkStyle.Action(card, "ShowMeButton", AutoParkDemo.ShowMeText(false), AutoParkDemo.ShowMe, Anchor.Bottom, new Vector2(ButtonSpacing, -44f),
            new Vector2(310f, 116f), ParkStyle.Video);
        end.ShowMeButtonWidget = showMe;
        showMe.gameObject.SetActive(false);
        return root.gameObject;
    }
}
