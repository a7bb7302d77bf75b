using System.Globalization;
using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Game.Rewards;

/// <summary>
/// The luck-wheel popup of the menu: a spin bought with coins or a rewarded video, the information panel
/// before it and the prize panel after it. The wheel (<see cref="SpiningManager"/>) finds the prize; this
/// popup pays it: coins at once, or a vehicle the player does not own yet (coins when every one is owned).
/// </summary>
public sealed class UILuckWheel : Component
{
    public static readonly Template Template = new("PopupLuckWheel", Build);

    /// <summary>Effect index of the fanfare when a prize is paid.</summary>
    public const int PrizeEffect = 7;

    /// <summary>The prize name of the vehicle sector, and what it pays when there is no vehicle left to win.</summary>
    public const string VehiclePrizeName = "6";
    public const int NoVehicleLeftCoins = 10000;

    /// <summary>What analytics is told about a prize.</summary>
    public const string GoldCurrency = "Gold";
    public const string VehicleCurrency = "Vehicle";

    /// <summary>The prize names around the wheel, sector 0 at the top; they alternate large and small amounts.</summary>
    public static readonly string[] WheelPrizeNames = ["1", "4", "7", "6", "5", "8", "3", "2"];

    /// <summary>Coins of every coin prize, by prize name.</summary>
    public static readonly IReadOnlyDictionary<string, int> CoinPrizes = new Dictionary<string, int>(StringComparer.Ordinal)
    {
        ["1"] = 5000,
        ["2"] = 4500,
        ["3"] = 7500,
        ["4"] = 500,
        ["5"] = 1500,
        ["7"] = 2500,
        ["8"] = 3500,
    };

    public SpiningManager? spiningManager;
    public GameObject? CloseButton;
    public GameObject? SpendButton;
    public GameObject? WatchRewardVideoButton;
    public Text? SpendText;
    public Text? WatchRewardVideoText;
    public GameObject? Info;
    public Text? DesInfoText;
    public GameObject? Congratulations;
    public Text? CongratulationsText;
    public GameObject? CongratulationsRewardBGContainer;
    public Image? CongratulationsRewardBG;
    public GameObject? CongratulationsRewardTextContainer;
    public Text? CongratulationsRewardText;

    /// <summary>The popup's title and the won vehicle's name under its picture.</summary>
    public Text? TitleText;
    public Text? WonVehicleNameText;

    /// <summary>What the vehicle sector shows: the picture of a vehicle still to win, or the coins paid instead.</summary>
    public Image? VehicleSectorPicture;
    public Text? VehicleSectorText;

    /// <summary>The catalogue index of the vehicle the last prize gave, or -1.</summary>
    public int WonVehicle { get; private set; } = -1;

    private static AppValueController? App => AppValueController.Instance;

    private static IAnalyticsService? Analytics => Runtime.Current?.Analytics;

    private static int Price => App?.LuckWheelPrice ?? 3000;

    private bool Spinning => spiningManager != null && !spiningManager.isCoroutine && spiningManager.Usable && spiningManager.totalAngle > 0f;

    protected override void Start()
    {
        if (TitleText != null && LanguageManager.Instance is { } texts)
            TitleText.text = texts.LuckWheelText;
        ShowVehicleSector();
        UpdateUI();
    }

    public void UpdateUI()
    {
        Info?.SetActive(true);
        Congratulations?.SetActive(false);
        if (SpendText != null)
            SpendText.text = Price.ToString(CultureInfo.InvariantCulture);
        if (LanguageManager.Instance is { } texts)
        {
            Set(WatchRewardVideoText, texts.WatchRewardVideoText);
            Set(DesInfoText, texts.DesInfoText);
            Set(CongratulationsText, texts.CongratulationsText);
        }

        UIButtonUpdate();
    }

    /// <summary>Close and watch usable; spend only when the balance covers a spin. A wheel that cannot spin offers neither.</summary>
    public void UIButtonUpdate()
    {
        bool usable = spiningManager == null || spiningManager.Usable;
        SetInteractable(CloseButton, true);
        SetInteractable(WatchRewardVideoButton, usable);
        SetInteractable(SpendButton, usable && (long)CoinWallet.Balance - Price >= 0);
    }

    /// <summary>All three buttons on or off at once (off while the wheel turns).</summary>
    public void SetButtonsInteractable(bool interactable)
    {
        SetInteractable(CloseButton, interactable);
        SetInteractable(SpendButton, interactable);
        SetInteractable(WatchRewardVideoButton, interactable);
    }

    public void SetCloseButton()
    {
        if (Spinning)
            return;
        MenuManager.Live?.UIPopupDestroyPrefabTransform();
    }

    /// <summary>Pays for a spin and starts it; a refused payment leaves the wheel still.</summary>
    public void SpendLuckWheel()
    {
        // Paying while the wheel turns (or for a wheel that cannot turn) would buy a spin that never comes.
        if (Spinning || spiningManager == null || !spiningManager.Usable)
            return;
        var menu = MenuManager.Live;
        bool paid = menu != null ? menu.BUYPROCESS(Price) : CoinWallet.Spend(Price);
        if (paid)
            spiningManager.SpinStart();
    }

    /// <summary>Asks for the luck wheel's rewarded video; watching it to the end starts a spin.</summary>
    public void WatchRewardedVideoForLuckWheel()
    {
        if (Spinning || spiningManager == null || !spiningManager.Usable)
            return;
        var ads = AdsManager.Instance;
        ads?.ShowAdReward(ads.rewardedLuckyWheel);
    }

    /// <summary>Pays the prize named <paramref name="index"/> and shows it; a name outside the table pays nothing.</summary>
    public void REWARD(string index)
    {
        UIButtonUpdate();
        Info?.SetActive(false);
        Congratulations?.SetActive(true);
        bool vehicle = index == VehiclePrizeName;
        CongratulationsRewardBGContainer?.SetActive(vehicle);
        CongratulationsRewardTextContainer?.SetActive(!vehicle);
        WonVehicle = -1;

        if (CoinPrizes.TryGetValue(index, out int coins))
        {
            PayCoins(coins);
            Analytics?.ResourceEvent(ResourceFlow.Source, GoldCurrency, coins, SpiningManagerItemType, index);
        }
        else if (vehicle)
        {
            RandomVehicleSelect();
            if (WonVehicle >= 0)
                Analytics?.ResourceEvent(ResourceFlow.Source, VehicleCurrency, 1f, SpiningManagerItemType, VehiclePrizeName);
            else
                Analytics?.ResourceEvent(ResourceFlow.Source, GoldCurrency, NoVehicleLeftCoins, SpiningManagerItemType, VehiclePrizeName);
        }
        else
        {
            Debug.LogWarning($"The luck wheel has no prize named '{index}'; nothing is paid.");
            Set(CongratulationsRewardText, "0");
        }

        SoundManager.Instance?.PlayEffectIndex(PrizeEffect);
        // The prize may have made a paid spin affordable again.
        UIButtonUpdate();
        ShowVehicleSector();
    }

    /// <summary>
    /// The vehicle prize: one vehicle drawn evenly from those the player does not own yet (never vehicle 0),
    /// marked owned and stored at once; the garage hands it over the first time it shows it. With none
    /// left, the prize is coins.
    /// </summary>
    public void RandomVehicleSelect()
    {
        var app = App;
        var names = SaveNames();
        WonVehicle = -1;
        var free = app != null ? VehicleOwnership.Unowned(VehicleOwnership.MarkedList(app, names.Count), names) : [];
        if (app == null || free.Count == 0)
        {
            CongratulationsRewardBGContainer?.SetActive(false);
            CongratulationsRewardTextContainer?.SetActive(true);
            PayCoins(NoVehicleLeftCoins);
            return;
        }

        int won = free[LotPilot.Engine.Random.Range(0, free.Count)];
        VehicleOwnership.Mark(app, won, names.Count);
        WonVehicle = won;
        if (CongratulationsRewardBG != null)
            CongratulationsRewardBG.sprite = VehiclePictures.Of(won);
        if (WonVehicleNameText != null && won < VehicleCatalogue.Names.Count)
            WonVehicleNameText.text = UIGarage.VehicleDisplayName(VehicleCatalogue.Names[won]);
    }

    /// <summary>Analytics' item type of every luck-wheel prize.</summary>
    private const string SpiningManagerItemType = AdsManager.LuckWheelItemType;

    private void PayCoins(int coins)
    {
        if (MenuManager.Live is { } menu)
            menu.AddCoin(coins);
        else
            CoinWallet.Add(coins);
        Set(CongratulationsRewardText, coins.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The vehicle sector shows a vehicle that can still be won, or the coins it pays once there is none.</summary>
    private void ShowVehicleSector()
    {
        var app = App;
        var names = SaveNames();
        var free = app != null ? VehicleOwnership.Unowned(VehicleOwnership.MarkedList(app, names.Count), names) : [];
        bool vehicleLeft = free.Count > 0;
        if (VehicleSectorPicture != null)
        {
            VehicleSectorPicture.gameObject.SetActive(vehicleLeft);
            VehicleSectorPicture.transform.parent?.gameObject.SetActive(vehicleLeft);
            if (vehicleLeft)
                VehicleSectorPicture.sprite = VehiclePictures.Of(free[^1]);
        }

        // The label sits in a group with its shadow; the group shows and hides as one.
        if (VehicleSectorText != null)
            (VehicleSectorText.transform.parent ?? VehicleSectorText.transform).gameObject.SetActive(!vehicleLeft);
    }

    private static IReadOnlyList<string> SaveNames()
        => MenuManager.Live is { VehiclesSaveName.Length: > 0 } menu ? menu.VehiclesSaveName : VehicleCatalogue.SaveNames;

    private static void SetInteractable(GameObject? target, bool interactable)
    {
        if (target != null && target.GetComponent<Button>() is { } button)
            button.interactable = interactable;
    }

    private static void Set(Text? widget, string text)
    {
        if (widget != null)
            widget.text = text;
    }

    // ---- layout ----------------------------------------------------------------------------

    private const float WheelDiameter = 700f;
    private const float VehicleMedallion = 156f;

    private static GameObject Build()
    {
        var (root, scope) = MenuStyle.ScreenRoot("PopupLuckWheel", popup: true);
        var popup = root.gameObject.AddComponent<UILuckWheel>();
        ParkStyle.DimBackdrop(root);
        var card = ParkStyle.CardPanel(root, "Card", new Vector2(1640f, 940f), strip: ParkStyle.Video);
        popup.TitleText = ParkStyle.Title(card, "TitleText", "", 60f, Anchor.StretchTop, new Vector2(0f, 36f), new Vector2(-300f, 90f), ParkStyle.Gold);
        var close = ParkStyle.Round(card, "CloseButton", "✕", popup.SetCloseButton, Anchor.TopRight, new Vector2(-30f, 30f), 96f, ParkStyle.Danger);
        popup.CloseButton = close.gameObject;

        // Left: the wheel under its pointer.
        var stand = Ui.Container(card, "WheelStand", Anchor.Left, new Vector2(70f, 40f), new Vector2(WheelDiameter, WheelDiameter));
        Ui.Panel(stand, "Shadow", Anchor.Center, new Vector2(0f, 12f), new Vector2(WheelDiameter + 24f, WheelDiameter + 24f), new Color(0f, 0f, 0f, 0.35f),
            (WheelDiameter + 24f) / 2f).raycastTarget = false;
        popup.spiningManager = BuildWheel(stand, popup);
        var pointer = Ui.Text(stand, "Pointer", "▼", 120f, TextAnchor.MiddleCenter, Anchor.Top, new Vector2(0f, -70f), new Vector2(160f, 130f), ParkStyle.Gold);
        pointer.raycastTarget = false;
        Ui.Text(pointer, "PointerShade", "▼", 84f, TextAnchor.MiddleCenter, Anchor.Stretch, new Vector2(0f, -6f), Vector2.Zero, ParkStyle.Danger).raycastTarget = false;

        // Right: what the spin is for, then what it gave; the two ways to spin under them.
        const float columnX = 830f, columnWidth = 740f;
        var info = Ui.Container(card, "Info", Anchor.TopLeft, new Vector2(columnX, 170f), new Vector2(columnWidth, 380f));
        popup.Info = info.gameObject;
        Ui.Panel(info, "Face", Anchor.Stretch, Vector2.Zero, Vector2.Zero, ParkStyle.CardInset, 24f).raycastTarget = false;
        MenuStyle.WheelIcon(info, Anchor.Top, new Vector2(0f, 40f), 120f, ParkStyle.Gold);
        popup.DesInfoText = ParkStyle.Body(info, "DesInfoText", "", 52f, Anchor.StretchBottom, new Vector2(0f, -30f), new Vector2(-60f, 180f));
        popup.DesInfoText.bold = true;

        var prize = Ui.Container(card, "Congratulations", Anchor.TopLeft, new Vector2(columnX, 150f), new Vector2(columnWidth, 420f));
        popup.Congratulations = prize.gameObject;
        Ui.Panel(prize, "Face", Anchor.Stretch, Vector2.Zero, Vector2.Zero, new Color(0.2f, 0.16f, 0.3f, 1f), 24f).raycastTarget = false;
        popup.CongratulationsText = ParkStyle.Body(prize, "CongratulationsText", "", 50f, Anchor.StretchTop, new Vector2(0f, 20f), new Vector2(-50f, 140f), ParkStyle.Gold);
        popup.CongratulationsText.bold = true;
        var pictureBox = Ui.Container(prize, "CongratulationsRewardBGContainer", Anchor.StretchBottom, new Vector2(0f, -16f), new Vector2(-40f, 250f));
        popup.CongratulationsRewardBGContainer = pictureBox.gameObject;
        Ui.Panel(pictureBox, "Frame", Anchor.Left, new Vector2(30f, 0f), new Vector2(236f, 236f), ParkStyle.Gold, 20f).raycastTarget = false;
        popup.CongratulationsRewardBG = Ui.Image(pictureBox, "CongratulationsRewardBG", null, Anchor.Left, new Vector2(38f, 0f), new Vector2(220f, 220f));
        popup.CongratulationsRewardBG.cornerRadius = 16f;
        popup.WonVehicleNameText = ParkStyle.Title(pictureBox, "WonVehicleNameText", "", 50f, Anchor.StretchMiddle, new Vector2(150f, 0f), new Vector2(-320f, 90f));
        var amountBox = Ui.Container(prize, "CongratulationsRewardTextContainer", Anchor.StretchBottom, new Vector2(0f, -30f), new Vector2(-40f, 200f));
        popup.CongratulationsRewardTextContainer = amountBox.gameObject;
        GarageStyle.Coin(amountBox, "Coin", Anchor.Center, new Vector2(-170f, 0f), 120f);
        popup.CongratulationsRewardText = ParkStyle.Title(amountBox, "CongratulationsRewardText", "", 110f, Anchor.Center, new Vector2(90f, 0f), new Vector2(400f, 150f), ParkStyle.Gold);

        var spend = ParkStyle.Action(card, "SpendButton", "", popup.SpendLuckWheel, Anchor.BottomLeft, new Vector2(columnX, -200f), new Vector2(columnWidth, 130f), ParkStyle.Go, 56f);
        popup.SpendButton = spend.gameObject;
        popup.SpendText = ParkStyle.LabelOf(spend);
        popup.SpendText!.rectTransform.Stretch(150f, 6f, 40f, 6f);
        GarageStyle.Coin(spend, "Coin", Anchor.Left, new Vector2(40f, 0f), 84f);
        var watch = ParkStyle.VideoAction(card, "WatchRewardVideoButton", popup.WatchRewardedVideoForLuckWheel, Anchor.BottomLeft, new Vector2(columnX, -50f),
            new Vector2(columnWidth, 130f));
        popup.WatchRewardVideoButton = watch.gameObject;
        popup.WatchRewardVideoText = ParkStyle.LabelOf(watch);

        scope.firstSelected = spend;
        scope.onBack = popup.SetCloseButton;
        return root.gameObject;
    }

    /// <summary>The wheel: its face, and over every sector that sector's prize, all turning together.</summary>
    private static SpiningManager BuildWheel(UiParent stand, UILuckWheel popup)
    {
        var names = WheelPrizeNames;
        var wheel = Ui.Image(stand, "Wheel", LuckWheelArt.Face(names.Length), Anchor.Center, Vector2.Zero, new Vector2(WheelDiameter, WheelDiameter));
        var spinner = wheel.gameObject.AddComponent<SpiningManager>();
        spinner.section = names.Length;
        spinner.PrizeName = [.. names];
        spinner.uILuckWheel = popup;

        float sector = 360f / names.Length;
        float radius = WheelDiameter * 0.31f;
        for (int j = 0; j < names.Length; j++)
        {
            // Sector j stands j sectors clockwise from the top; its prize reads outwards from the hub.
            float clockwise = j * sector;
            float rad = clockwise * Mathf.Deg2Rad;
            var at = new Vector2(MathF.Sin(rad) * radius, -MathF.Cos(rad) * radius);
            var slot = Ui.Container(wheel, "Sector" + j.ToString(CultureInfo.InvariantCulture), Anchor.Center, at, new Vector2(200f, 140f));
            slot.transform.localRotation = VectorMath.Euler(0f, 0f, -clockwise);
            if (names[j] == VehiclePrizeName)
            {
                // A round medallion in the pictures' own backdrop colour, narrower than the sector at this radius
                // (about 166 units across), holds the square picture whole: the picture reads as round and stays
                // inside its own sector.
                var medallion = Ui.Panel(slot, "VehicleMedallion", Anchor.Center, Vector2.Zero, new Vector2(VehicleMedallion, VehicleMedallion),
                    VehiclePictures.Backdrop, VehicleMedallion / 2f);
                medallion.raycastTarget = false;
                float side = VehicleMedallion * 0.69f;
                popup.VehicleSectorPicture = Ui.Image(medallion, "VehiclePicture", null, Anchor.Center, Vector2.Zero, new Vector2(side, side));
                popup.VehicleSectorText = SectorLabel(slot, NoVehicleLeftCoins.ToString(CultureInfo.InvariantCulture), 44f);
                continue;
            }

            int coins = CoinPrizes.TryGetValue(names[j], out int c) ? c : 0;
            SectorLabel(slot, coins.ToString(CultureInfo.InvariantCulture), 56f);
        }

        return spinner;
    }

    private static Text SectorLabel(UiParent slot, string text, float size)
    {
        var group = Ui.Container(slot, "Prize");
        Ui.Text(group, "Shadow", text, size, TextAnchor.MiddleCenter, Anchor.Stretch, new Vector2(3f, 4f), Vector2.Zero, new Color(0f, 0f, 0f, 0.45f), bold: true)
            .raycastTarget = false;
        var label = Ui.Text(group, "Amount", text, size, TextAnchor.MiddleCenter, Anchor.Stretch, Vector2.Zero, Vector2.Zero, Color.White, bold: true);
        label.raycastTarget = false;
        return label;
    }
}
