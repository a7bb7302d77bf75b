/*
 * Offers to fill the selected vehicle's tank, from the menu or from inside a level, and prefers
 * the menu when one is live. Start finds the vehicle's record, and UpdateUI turns it into the
 * litres, price and button states on show. SetBuyFuel charges the price UpdateUI last stored,
 * fills the tank, refreshes the screen behind and closes the popup. Closing goes through
 * SetCloseButton, which uses fuelBuyed to decide between returning to the level and loading the
 * start scene.
 */
using System.Globalization;
using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Game.Menu;

/// <summary>
/// The fuel popup of the menu and the park: how many litres the tank lacks and their price, bought with
/// coins or filled by a rewarded video. In the park, closing it without buying leaves the level.
/// </summary>
public sealed class UIFuelRefill : Component, IFuelFigureView
{
    /// <summary>The popup's template; the menu's and the park's lists both hold it.</summary>
    public static readonly Template Template = new("FuelRefill", Build);

    /// <summary>Number labels 0 to this many litres, the most five tank upgrades give.</summary>
    public const int LargestLitres = 10;

    public Button? CloseButton;
    public Text? RefillFuelText;
    public Slider? FuelSlider;
    public Transform? NumberTextsParent;
    public Text? CurrentFuelText;
    public Text? PriceFuelText;
    public Button? BuyButton;
    public Text? BuyText;
    public Button? WatchRewardVideoButton;
    public Text? WatchRewardVideoText;
    /// <summary>
    /// This and the next two are set together by UpdateUI from FuelTank.Offer; BuyPrice is the
    /// amount SetBuyFuel charges, so UpdateUI must have run before a purchase.
    /// </summary>
    public int currentLiter;
    public int addLiter;
    public int BuyPrice;
    public VehicleData? SelectedVehicleData;
    /// <summary>
    /// Set once a payment succeeds and not cleared here; it lets the popup close in the park
    /// without leaving the level.
    /// </summary>
    public bool fuelBuyed;

    protected override void Start()
    {
        if (MenuManager.Live is { } menu)
            SelectedVehicleData = menu.SelectedVehicleData;
        else if (ParkManager.Instance is { IsDestroyed: false })
            // The park's HUD shows the selected vehicle's copy; the popup fills that same vehicle.
            SelectedVehicleData = VehicleSaveStore.Read(AppValueController.Instance?.selectedVehicleDataText ?? "CurrentVehicleData");

        // A record with an empty vehicle name counts as no vehicle, just like a missing one.
        if (SelectedVehicleData is null || SelectedVehicleData.VehicleName.Length == 0)
        {
            // Nothing to fill: in the park this closes only the popup, the level goes on.
            ClosePopups();
            return;
        }

        UpdateUI();
    }

    /// <summary>
    /// Can be called again whenever the tank or the coins change: it recomputes the offer and
    /// resets what an earlier call drew. The captions are set even when there is no record.
    /// </summary>
    public void UpdateUI()
    {
        var texts = LanguageManager.Instance;
        if (texts != null)
        {
            if (RefillFuelText != null)
                RefillFuelText.text = texts.RefillFuelText;
            if (BuyText != null)
                BuyText.text = texts.BuyText;
            if (WatchRewardVideoText != null)
                WatchRewardVideoText.text = texts.WatchRewardVideoOneLiterText;
        }

        var record = SelectedVehicleData;
        if (record is null)
            return;
        // In the park the stored record is read again on each refresh, so a tank changed since
        // Start shows its present level; if the read gives null, the record already held is kept.
        if (ParkManager.Instance is { IsDestroyed: false } && MenuManager.Live is null)
            record = SelectedVehicleData = VehicleSaveStore.Read(AppValueController.Instance?.selectedVehicleDataText ?? "CurrentVehicleData") ?? record;

        // Without an AppValueController a litre costs 1000.
        int pricePerLitre = AppValueController.Instance?.PriceFuelForOneLiter ?? 1000;
        (currentLiter, addLiter, BuyPrice) = FuelTank.Offer(record, pricePerLitre);
        float max = FuelTank.Litres(record).Max;

        if (FuelSlider != null)
            FuelSlider.value = currentLiter;
        // With addLiter 3 this shows a green 3, the word for litres and an equals sign, leading to
        // the price beside it.
        if (CurrentFuelText != null)
            CurrentFuelText.text = "<color=green>" + addLiter.ToString(CultureInfo.InvariantCulture) + "</color> " + (texts?.LiterText ?? "") + " =";
        if (PriceFuelText != null)
            PriceFuelText.text = BuyPrice.ToString(CultureInfo.InvariantCulture);

        SetAvailable(WatchRewardVideoButton, addLiter != 0);
        // The subtraction is done in 64 bits so it cannot wrap. A balance equal to the price
        // leaves 0 and still allows the purchase; a full tank, with addLiter 0, disables both
        // buttons.
        SetAvailable(BuyButton, addLiter != 0 && (long)CoinWallet.Balance - BuyPrice >= 0);

        // The highlight below clamps to childCount - 1, which needs at least one label.
        if (NumberTextsParent is null || NumberTextsParent.childCount == 0)
            return;
        // A label's child index is its number of litres. With a maximum of 6, labels 0 to 6 are
        // white and 7 to 10 grey; the scale is reset first so an earlier highlight does not stay
        // enlarged.
        for (int i = 0; i < NumberTextsParent.childCount; i++)
        {
            var child = NumberTextsParent.GetChild(i);
            child.localScale = Vector3.One;
            if (child.gameObject.GetComponent<Text>() is { } label)
                label.color = max >= i ? Color.White : new Color(0.4f, 0.4f, 0.4f, 1f);
        }

        // An empty or over-full tank still highlights a label that exists.
        var current = NumberTextsParent.GetChild(Math.Clamp(currentLiter, 0, NumberTextsParent.childCount - 1));
        current.localScale = new Vector3(1.5f, 1.5f, 1f);
        if (current.gameObject.GetComponent<Text>() is { } highlighted)
            highlighted.color = ParkStyle.Go;
    }

    /// <summary>
    /// Switches the button and dims its first child to half opacity when that child is a graphic;
    /// other children keep their look.
    /// </summary>
    private static void SetAvailable(Button? button, bool available)
    {
        if (button == null)
            return;
        button.interactable = available;
        if (button.transform.childCount > 0 && button.transform.GetChild(0).gameObject.GetComponent<Graphic>() is { } graphic)
            graphic.color = graphic.color.WithAlpha(available ? 1f : 0.5f);
    }

    /// <summary>Pays for the missing litres and fills the tank; a refused payment leaves everything as it was.</summary>
    public void SetBuyFuel()
    {
        var menu = MenuManager.Live;
        var park = ParkManager.Instance is { IsDestroyed: false } p ? p : null;
        // Payment goes through the live menu, else the park, else straight to the wallet. A
        // destroyed park was already turned into null above, so it is not asked.
        bool paid = menu != null ? menu.BUYPROCESS(BuyPrice) : park != null ? park.BUYPROCESS(BuyPrice) : CoinWallet.Spend(BuyPrice);
        if (!paid)
            return;
        // Must be set before SetCloseButton runs below; otherwise, in the park, a paid refill
        // would close the popup and load the start scene.
        fuelBuyed = true;
        FuelTank.FillSelected();
        if (menu != null)
            menu.UpdateCurrentVehicleData();
        else
            park?.UIParkMain?.UpdateUI();
        SetCloseButton();
    }

    /// <summary>
    /// Only asks for the video and names its reward; the tank and the price are not touched here.
    /// Without an ads manager the press does nothing.
    /// </summary>
    public void WatchRewardedVideoForOneLiter()
    {
        var ads = AdsManager.Instance;
        if (ads != null)
            ads.ShowAdReward(ads.rewardedAddOneLiter);
    }

    /// <summary>
    /// Closes the popup. In the park, closing without having bought fuel leaves the level for the menu,
    /// and ends a rewarded test drive so that the next level chosen is an ordinary one.
    /// </summary>
    public void SetCloseButton()
    {
        ClosePopups();
        var park = ParkManager.Instance;
        // Past this point only a live park without a purchase remains. With the menu live, no
        // usable park or fuel bought, closing the popup is all there is to do.
        if (MenuManager.Live is not null || park is null || park.IsDestroyed || fuelBuyed)
            return;
        if (AppValueController.Instance is { } app)
            app.RewardSelectedVehicleTestDrive = false;
        // Back to normal speed before the scene changes, in case time was slowed or stopped behind
        // the popup.
        Time.timeScale = 1f;
        UILoadingManager.Instance?.StartLoadingAnim();
        SceneManager.LoadScene(GameScenes.Start);
    }

    /// <summary>
    /// Removes the popup and nothing more, which is why Start can use it without leaving the level.
    /// With neither a menu nor a park it does nothing.
    /// </summary>
    private static void ClosePopups()
    {
        if (MenuManager.Live is { } menu)
            menu.UIPopupDestroyPrefabTransform();
        else if (ParkManager.Instance is { IsDestroyed: false } park)
            park.UIPopupDestroyPrefabTransform();
    }

    private static GameObject Build()
    {
        var (root, scope) = MenuStyle.ScreenRoot("FuelRefill", popup: true);
        var popup = root.gameObject.AddComponent<UIFuelRefill>();
        ParkStyle.DimBackdrop(root);
        var card = ParkStyle.CardPanel(root, "Card", new Vector2(1180f, 720f), strip: ParkStyle.Warning);
        popup.RefillFuelText = ParkStyle.Title(card, "RefillFuelText", "", 56f, Anchor.StretchTop, new Vector2(0f, 44f), new Vector2(-260f, 90f));
        popup.CloseButton = ParkStyle.Round(card, "CloseButton", "✕", popup.SetCloseButton, Anchor.TopRight, new Vector2(-30f, 30f), 90f, ParkStyle.Danger);

        float track = 900f;
        popup.FuelSlider = Ui.Slider(card, "FuelSlider", 0f, LargestLitres, 0f, anchor: Anchor.Top, position: new Vector2(0f, 200f),
            size: new Vector2(track, 44f), wholeNumbers: true, fillColor: ParkStyle.Warning);
        // The slider only displays the level; UpdateUI moves it and the player cannot.
        popup.FuelSlider.interactable = false;
        var numbers = Ui.Container(card, "NumberTextsParent", Anchor.Top, new Vector2(0f, 262f), new Vector2(track, 60f));
        // Spreads the labels from 22 inside one end of the track to 22 inside the other: the step
        // is 856 / 10 = 85.6, so label 0 is centred at 22 and label 10 at 878. The 30 subtracted
        // below is half a label's width.
        float step = (track - 44f) / LargestLitres;
        // Runs to LargestLitres inclusive, making 11 labels in ascending order; UpdateUI depends
        // on that order to find a label by its litres.
        for (int i = 0; i <= LargestLitres; i++)
        {
            Ui.Text(numbers, "Litre" + i.ToString(CultureInfo.InvariantCulture), i.ToString(CultureInfo.InvariantCulture), 30f, TextAnchor.MiddleCenter,
                Anchor.Left, new Vector2(22f + i * step - 30f, 0f), new Vector2(60f, 50f), bold: true);
        }

        popup.NumberTextsParent = numbers.transform;
        popup.CurrentFuelText = Ui.Text(card, "CurrentFuelText", "", 46f, TextAnchor.MiddleRight, Anchor.Top, new Vector2(-250f, 370f), new Vector2(500f, 80f), bold: true);
        var price = Ui.Container(card, "Price", Anchor.Top, new Vector2(180f, 370f), new Vector2(300f, 80f));
        Ui.Panel(price, "CoinIcon", Anchor.Left, Vector2.Zero, new Vector2(50f, 50f), ParkStyle.Gold, 25f).raycastTarget = false;
        popup.PriceFuelText = Ui.Text(price, "PriceFuelText", "", 46f, TextAnchor.MiddleLeft, Anchor.Left, new Vector2(66f, 0f), new Vector2(240f, 80f), ParkStyle.Gold, bold: true);

        popup.BuyButton = ParkStyle.Action(card, "BuyButton", "", popup.SetBuyFuel, Anchor.Bottom, new Vector2(-270f, -50f), new Vector2(480f, 120f), ParkStyle.Go, 44f);
        popup.BuyText = ParkStyle.LabelOf(popup.BuyButton);
        popup.WatchRewardVideoButton = ParkStyle.VideoAction(card, "WatchRewardVideoButton", popup.WatchRewardedVideoForOneLiter, Anchor.Bottom, new Vector2(270f, -50f), new Vector2(480f, 120f));
        popup.WatchRewardVideoText = ParkStyle.LabelOf(popup.WatchRewardVideoButton);
        // Back behaves exactly like the close button, so in the park it too leaves the level when
        // no fuel was bought.
        scope.onBack = popup.SetCloseButton;
        scope.firstSelected = popup.BuyButton;
        return root.gameObject;
    }
}
