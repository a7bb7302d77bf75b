using System.Collections;
using System.Globalization;
using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Game.Garage;

/// <summary>
/// The vehicle shop: steps through the catalogue, shows each vehicle's stat bars, buys vehicles with
/// coins, selects the vehicle to drive, starts and stops the shown vehicle's engine, and offers a
/// rewarded video for a test drive of a vehicle not owned. It is also where a new player chooses a first car.
/// </summary>
public sealed class UIGarage : Component
{
    public static readonly Template Template = new("CarShop", Build);

    /// <summary>Seconds between pressing the engine button and the lights and its colour following.</summary>
    public const float EngineDelay = 0.5f;

    public Text? SpeedText;
    public Text? AccelerationText;
    public Text? BrakeText;
    public Text? FuelText;
    public Image? SpeedSliderBG;
    public Image? AccelerationSliderBG;
    public Image? BreakSliderBG;
    public Image? FuelSliderBG;
    public GameObject? SelectButton;
    public Text? SelectText;
    public GameObject? BuyButton;
    public Text? BuyText;
    public Text? PriceText;
    public GameObject? ForSelectFirstCarBG;
    public Image? EngineStatuBG;
    public GameObject? TestDriveButton;
    public Text? TestDriveText;

    /// <summary>The shown vehicle's name over the stat bars.</summary>
    public Text? VehicleNameText;

    /// <summary>The button to the modification hub, shown for owned vehicles.</summary>
    public GameObject? ModifyButton;

    internal Text? ModifyText;
    internal Text? FirstCarText;

    private static AppValueController? s_defaults;

    private static AppValueController Config => AppValueController.Instance ?? (s_defaults ??= new AppValueController());

    private static GarageManager? Garage => GarageManager.Instance;

    private VehicleData Record => Garage?.currentVehicleData.vehicleData ?? new VehicleData();

    protected override void Awake() => CheckFirstSelectCar();

    protected override void Start()
    {
        var texts = LanguageManager.Instance;
        if (texts != null)
        {
            SetText(SpeedText, texts.SpeedText);
            SetText(AccelerationText, texts.AccelerationText);
            SetText(BrakeText, texts.BrakeText);
            SetText(FuelText, texts.FuelText);
            SetText(BuyText, texts.BuyText);
            SetText(TestDriveText, texts.TestDriveText);
            SetText(ModifyText, texts.ModificationText);
            SetText(FirstCarText, texts.ChooseFirstCarText);
        }

        var garage = Garage;
        if (garage != null && garage.VehiclesReady)
        {
            SetUIVehicleParameter();
            CheckVehicleBuy();
        }
    }

    protected override void Update()
    {
        var garage = Garage;
        if (garage == null || TouchScreenKeyboard.visible || garage.AnyPopupOpen)
            return;
        if (Input.GetKeyDown(KeyCode.A) || Input.GetKeyDown(KeyCode.Q) || Input.GetGamepadButtonDown(GamepadButton.LeftShoulder))
            VehicleChangeGarage(-1);
        else if (Input.GetKeyDown(KeyCode.D) || Input.GetKeyDown(KeyCode.E) || Input.GetGamepadButtonDown(GamepadButton.RightShoulder))
            VehicleChangeGarage(1);
        else if (Input.GetKeyDown(KeyCode.Return) || Input.GetGamepadButtonDown(GamepadButton.South))
        {
            if (Record.isBuy)
                SelectedVehicle();
            else if (BuyButton != null && BuyButton.activeSelf)
                BuyVehicle();
        }
        else if (Input.GetKeyDown(KeyCode.Space))
            SetEngine();
        else if (Input.GetKeyDown(KeyCode.T) && !Record.isBuy)
            RewardTestDrive();
        else if (Input.GetKeyDown(KeyCode.M) && ModifyButton != null && ModifyButton.activeSelf)
            SetUI((int)GarageManager.UIPrefabNames.Modification);
        else if (Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.Backspace) || Input.GetGamepadButtonDown(GamepadButton.East))
        {
            FocusScope.KeyUsed();
            GarageScene.ChangeScene(GameScenes.Start); // as the home button: back to the menu
        }
    }

    /// <summary>Shows the first-car banner exactly while no vehicle has been selected yet.</summary>
    public void CheckFirstSelectCar()
        => ForSelectFirstCarBG?.SetActive(PlayerPrefs.GetString(Config.selectedVehicleDataText).Length == 0);

    /// <summary>The four stat bars of the shown record; later catalogue positions look a little stronger.</summary>
    public void SetUIVehicleParameter()
    {
        var garage = Garage;
        var r = Record;
        int i = garage != null ? garage.VehicleIndex : 0;
        var bars = StatBars.For(r, i, Config);
        SetFill(SpeedSliderBG, bars.Speed);
        SetFill(AccelerationSliderBG, bars.Control);
        SetFill(BreakSliderBG, bars.Brake);
        SetFill(FuelSliderBG, bars.Fuel);
        if (EngineStatuBG != null)
            EngineStatuBG.color = Color.White;
        if (VehicleNameText != null && garage != null && i >= 0 && i < garage.Vehicles.Length)
            VehicleNameText.text = VehicleDisplayName(garage.Vehicles[i]);
    }

    /// <summary>Owned: the select button. Not owned: the buy and test-drive buttons with the price, buy off when the balance is short.</summary>
    public void CheckVehicleBuy()
    {
        var r = Record;
        if (r.isBuy)
        {
            SetUISelected();
            SelectButton?.SetActive(true);
            BuyButton?.SetActive(false);
            TestDriveButton?.SetActive(false);
            ModifyButton?.SetActive(true);
            return;
        }

        SelectButton?.SetActive(false);
        BuyButton?.SetActive(true);
        TestDriveButton?.SetActive(true);
        ModifyButton?.SetActive(false);
        int price = ShownPrice;
        SetText(PriceText, price.ToString(CultureInfo.InvariantCulture));
        if (BuyButton != null && BuyButton.GetComponent<Button>() is { } button)
        {
            bool affordable = (long)Config.COINS - price >= 0;
            button.interactable = affordable;
            if (BuyButton.transform.childCount > 0 && BuyButton.transform.GetChild(0).gameObject.GetComponent<Image>() is { } image)
                image.color = image.color.WithAlpha(affordable ? 1f : 0.5f);
            if (BuyButton.GetComponent<Image>() is { } own)
                own.color = own.color.WithAlpha(affordable ? 1f : 0.5f);
        }
    }

    /// <summary>The label of the select button; the selected vehicle refreshes its stored copy.</summary>
    public void SetUISelected()
    {
        var garage = Garage;
        var texts = LanguageManager.Instance;
        if (garage == null || garage.VehicleIndex != PlayerPrefs.GetInt(Config.SelectedVehicleIndex, -1))
        {
            SetText(SelectText, texts?.SelectText ?? "SELECT");
            return;
        }

        SetText(SelectText, texts?.SelectedText ?? "SELECTED");
        VehicleSaveStore.Write(Config.selectedVehicleDataText, Record);
    }

    public void VehicleChangeGarage(int step)
    {
        var garage = Garage;
        if (garage == null)
            return;
        garage.VehicleChange(step);
        SetUIVehicleParameter();
        CheckVehicleBuy();
        CheckEngineActive();

        // A luck-wheel prize becomes the player's the first time the player steps onto it.
        var owned = Config.vehiclesBuyList?.List;
        int index = garage.VehicleIndex;
        if (owned is not null && index >= 0 && index < owned.Length && owned[index] == "1" && !Record.isBuy)
            BuyConfirm(true);
    }

    private void CheckEngineActive()
    {
        if (EngineStatuBG != null && VehicleBridge.EngineRunning(Garage?.CurrentVehicle))
            EngineStatuBG.color = GarageStyle.Danger;
    }

    /// <summary>The shown vehicle's price.</summary>
    public int ShownPrice => Garage?.CurrentTuning?.VEHICLEPRICE ?? 0;

    public void BuyVehicle()
    {
        SoundManager.Instance?.PlayEffectIndex(0);
        var popup = Garage?.PopupCreate();
        popup?.Offer(ShownPrice, () => BuyConfirm(false));
    }

    /// <summary>Buys the shown vehicle: for coins, or (a luck-wheel prize) free and without counting it as bought.</summary>
    public void BuyConfirm(bool automaticBuy)
    {
        var garage = Garage;
        if (garage == null)
            return;
        garage.UIPopupDestroyPrefabTransform();
        var app = Config;
        if (!automaticBuy && !garage.BUYPROCESS(ShownPrice))
            return;

        var r = Record;
        r.isBuy = true;
        VehicleSaveStore.Write(garage.currentVehicleData.Name, r);
        if (!automaticBuy)
        {
            PlayerPrefs.SetInt(app.SelectedVehicleIndex, garage.VehicleIndex);
            PlayerPrefs.SetInt(app.CarHaveText, PlayerPrefs.GetInt(app.CarHaveText) + 1);
            var list = app.vehiclesBuyList ??= new AppValueController.VehiclesBuyList();
            list.List = VehicleSaveStore.FitLength(list.List, garage.Vehicles.Length);
            if (garage.VehicleIndex >= 0 && garage.VehicleIndex < list.List.Length)
                list.List[garage.VehicleIndex] = "1";
            PlayerPrefs.SetString(app.SaveVehiclesBuyList, JsonUtility.ToJson(list));
        }

        VehicleChangeGarage(0);
        UpdateUI();
    }

    /// <summary>Makes the shown vehicle the one to drive; this ends the first-car choice.</summary>
    public void SelectedVehicle()
    {
        var garage = Garage;
        if (garage == null || !Record.isBuy)
            return;
        SoundManager.Instance?.PlayEffectIndex(1);
        var app = Config;
        PlayerPrefs.SetInt(app.SelectedVehicleIndex, garage.VehicleIndex);
        SetUISelected();
        VehicleSaveStore.Write(app.selectedVehicleDataText, Record);
        CheckFirstSelectCar();
        app.SelectFirstCar = false;
        // The top bar shows the selected vehicle's fuel, which just changed hands.
        garage.TopBar?.UpdateUI();
    }

    /// <summary>
    /// Starts or stops the shown vehicle's engine; its lights and the button's colour follow half a
    /// second later, unless another vehicle is shown by then.
    /// </summary>
    public void SetEngine()
    {
        var vehicle = Garage?.CurrentVehicle;
        if (vehicle == null)
            return;
        bool on;
        if (VehicleBridge.EngineRunning(vehicle))
        {
            VehicleBridge.SetControl(vehicle, false);
            VehicleBridge.KillEngine(vehicle);
            on = false;
        }
        else
        {
            VehicleBridge.SetControl(vehicle, true);
            VehicleBridge.StartEngine(vehicle);
            on = true;
        }

        StartCoroutine(EngineFollows(vehicle, on));
    }

    private IEnumerator EngineFollows(GameObject vehicle, bool on)
    {
        yield return new WaitForSeconds(EngineDelay);
        // An arrow press may have replaced (or, in low-memory mode, destroyed) the vehicle meanwhile.
        if (vehicle.IsDestroyed || Garage?.CurrentVehicle != vehicle)
            yield break;
        if (EngineStatuBG != null)
            EngineStatuBG.color = on ? GarageStyle.Danger : Color.White;
        VehicleBridge.SetLowBeam(vehicle, on);
        VehicleBridge.SetHighBeam(vehicle, on);
    }

    /// <summary>Offers the rewarded video that lends the shown vehicle for a timed drive.</summary>
    public void RewardTestDrive()
    {
        var ads = AdsManager.Instance;
        ads?.ShowAdReward(ads.rewardedTestVehicleDrive);
    }

    public void SetUI(int index) => Garage?.UICreatePrefabs(index);

    public void ChangeScene(int index) => GarageScene.ChangeScene(index);

    public void AddCoinButton()
    {
    }

    public void UpdateUI() => Garage?.TopBar?.UpdateUI();

    /// <summary>A template name as players read it: "LightTruck" becomes "LIGHT TRUCK".</summary>
    public static string VehicleDisplayName(string template)
    {
        var spaced = new System.Text.StringBuilder(template.Length + 4);
        for (int i = 0; i < template.Length; i++)
        {
            if (i > 0 && char.IsUpper(template[i]) && !char.IsUpper(template[i - 1]))
                spaced.Append(' ');
            spaced.Append(template[i]);
        }

        return spaced.ToString().ToUpperInvariant();
    }

    private static void SetFill(Image? image, float fill)
    {
        if (image != null)
            image.fillAmount = fill;
    }

    private static void SetText(Text? text, string value)
    {
        if (text != null)
            text.text = value;
    }

    private static GameObject Build()
    {
        var root = GarageStyle.Root("CarShop");
        var shop = root.gameObject.AddComponent<UIGarage>();

        // Left: the vehicle's name and its four stat bars.
        var stats = GarageStyle.PanelBox(root, "Stats", Anchor.TopLeft, new Vector2(40f, 150f), new Vector2(600f, 400f));
        shop.VehicleNameText = GarageStyle.Title(stats, "VehicleNameText", "", 52f, Anchor.StretchTop, new Vector2(0f, 22f), new Vector2(-60f, 70f),
            alignment: TextAnchor.MiddleLeft);
        float y = 120f;
        (shop.SpeedText, shop.SpeedSliderBG) = GarageStyle.StatBar(stats, "Speed", "SpeedSliderBG", Anchor.Top, new Vector2(0f, y), 540f, GarageStyle.Accent);
        (shop.AccelerationText, shop.AccelerationSliderBG) = GarageStyle.StatBar(stats, "Acceleration", "AccelerationSliderBG", Anchor.Top, new Vector2(0f, y + 66f), 540f, GarageStyle.Go);
        (shop.BrakeText, shop.BreakSliderBG) = GarageStyle.StatBar(stats, "Brake", "BreakSliderBG", Anchor.Top, new Vector2(0f, y + 132f), 540f, GarageStyle.Danger);
        (shop.FuelText, shop.FuelSliderBG) = GarageStyle.StatBar(stats, "Fuel", "FuelSliderBG", Anchor.Top, new Vector2(0f, y + 198f), 540f, GarageStyle.Gold);

        // Either side of the car: the arrows.
        GarageStyle.Round(root, "PreviousVehicleButton", "◀", () => shop.VehicleChangeGarage(-1), Anchor.Left, new Vector2(680f, 60f), 120f, GarageStyle.Neutral);
        GarageStyle.Round(root, "NextVehicleButton", "▶", () => shop.VehicleChangeGarage(1), Anchor.Right, new Vector2(-60f, 60f), 120f, GarageStyle.Neutral);

        // Bottom left: the engine button.
        var engine = GarageStyle.Round(root, "EngineButton", "", shop.SetEngine, Anchor.BottomLeft, new Vector2(40f, -40f), 140f, Color.White);
        shop.EngineStatuBG = engine.GetComponent<Image>();
        Ui.Panel(engine, "Key", Anchor.Center, Vector2.Zero, new Vector2(84f, 84f), new Color(0.12f, 0.13f, 0.16f, 1f), 42f).raycastTarget = false;
        Ui.Text(engine, "Symbol", "●", 44f, bold: true).raycastTarget = false;

        // Bottom right: buy with the price, or select; the test drive above them; the way to the hub.
        var buy = GarageStyle.Action(root, "BuyButton", "", shop.BuyVehicle, Anchor.BottomRight, new Vector2(-40f, -40f), new Vector2(520f, 130f), GarageStyle.Go);
        shop.BuyButton = buy.gameObject;
        var label = GarageStyle.LabelOf(buy)!;
        label.transform.SetAsFirstSibling();
        label.rectTransform.Stretch(24f, 8f, 270f, 8f);
        shop.BuyText = label;
        var price = Ui.Panel(buy, "Price", Anchor.Right, new Vector2(-16f, 0f), new Vector2(240f, 96f), new Color(0f, 0f, 0f, 0.25f), 48f);
        price.raycastTarget = false;
        GarageStyle.Coin(price, "Coin", Anchor.Left, new Vector2(10f, 0f), 64f);
        shop.PriceText = GarageStyle.Title(price, "PriceText", "0", 44f, Anchor.Stretch, new Vector2(36f, 0f), new Vector2(-90f, -8f), GarageStyle.Gold);

        var select = GarageStyle.Action(root, "SelectButton", "", shop.SelectedVehicle, Anchor.BottomRight, new Vector2(-40f, -40f), new Vector2(520f, 130f), GarageStyle.Accent);
        shop.SelectButton = select.gameObject;
        shop.SelectText = GarageStyle.LabelOf(select);

        var test = GarageStyle.Action(root, "TestDriveButton", "", shop.RewardTestDrive, Anchor.BottomRight, new Vector2(-40f, -190f), new Vector2(520f, 110f), GarageStyle.Video);
        shop.TestDriveButton = test.gameObject;
        shop.TestDriveText = GarageStyle.LabelOf(test);
        shop.TestDriveText!.rectTransform.Stretch(100f, 6f, 16f, 6f);
        var play = Ui.Panel(test, "PlayBadge", Anchor.Left, new Vector2(16f, 0f), new Vector2(76f, 76f), Color.White.WithAlpha(0.22f), 38f);
        play.raycastTarget = false;
        Ui.Text(play, "Play", "▶", 36f).raycastTarget = false;

        var modify = GarageStyle.Action(root, "ModifyButton", "", () => shop.SetUI((int)GarageManager.UIPrefabNames.Modification), Anchor.BottomRight,
            new Vector2(-40f, -190f), new Vector2(520f, 110f), GarageStyle.Neutral);
        shop.ModifyButton = modify.gameObject;
        shop.ModifyText = GarageStyle.LabelOf(modify);

        // The first-car banner across the top middle, starting right of the stats panel so that it never covers
        // them, whatever the UI scale makes of the canvas's width (on the designed screen it sits near the middle).
        var first = GarageStyle.PanelBox(root, "ForSelectFirstCarBG", Anchor.TopLeft, new Vector2(680f, 130f), new Vector2(600f, 96f), new Color(0.1f, 0.35f, 0.75f, 0.92f));
        shop.ForSelectFirstCarBG = first.gameObject;
        first.raycastTarget = false;
        shop.FirstCarText = GarageStyle.Title(first, "FirstCarText", "", 42f, Anchor.Stretch, Vector2.Zero, new Vector2(-40f, -10f));

        GarageHints.Add(root, "A / D  ◀ ▶     ENTER  ✓     SPACE  ●     T  ▶     M  ⚙     ← ↑ → ↓  ○");
        return root.gameObject;
    }
}

/// <summary>The four stat bars of a vehicle shop or upgrade screen, 0..1 each.</summary>
public readonly record struct StatBars(float Speed, float Control, float Brake, float Fuel)
{
    /// <summary>The bars of record <paramref name="r"/> shown at catalogue position <paramref name="index"/>.</summary>
    public static StatBars For(VehicleData r, int index, AppValueController app) => new(
        index * 0.01f + r.maxSpeed / app.MAXSpeedPercentForGarage + r.IncreaseEnginePowerValue / 10f,
        index * 0.03f + r.steerHelperLinearVelStrength / app.MAXAccelerationPercentFORGarage + r.IncreaseControlPowerValue / 10f,
        index * 0.02f + r.brakeTorque / app.MAXBreakPercentForGarage + r.IncreaseBrakePowerValue / 10f,
        (r.MaxFuel + r.AddMaxFuel) / app.MAXFuelPercentForGarage);
}

/// <summary>The line of keyboard hints along the bottom of a garage screen.</summary>
internal static class GarageHints
{
    public static Text Add(UiParent screen, string hints)
        => GarageStyle.Body(screen, "KeyHints", hints, 26f, Anchor.Bottom, new Vector2(0f, -8f), new Vector2(900f, 40f), GarageStyle.Muted.WithAlpha(0.8f))
            .With(t => t.raycastTarget = false);
}
