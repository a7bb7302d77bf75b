/*
 * Sells engine, brake, control and fuel-tank levels for the vehicle shown in the garage, and holds
 * the rules for those upgrades. Buttons and keys 1 to 4 lead to OpenKind, which opens the popup;
 * its confirm action, BuyConfirm, charges, calls Upgrades.Raise and saves. SaveVehicleData stores
 * the record, redraws the screen and brings the selected-vehicle copy up to date. The kind number
 * 0 to 3 ties it together, indexing the kind table, the icons and the level texts, while the panel
 * rows are drawn in a different order.
 */
using System.Globalization;
using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Game.Garage;

/// <summary>
/// The set-up screen: engine, brake, control (steering assist) and fuel-tank upgrades for the shown
/// vehicle, one level at a time up to each kind's cap, with the vehicle shop's four stat bars.
/// </summary>
public sealed class UIModificationVehicleSetup : Component, IGarageVehicleScreen
{
    public static readonly Template Template = new("ModificationVehicleSetup", Build);

    public GarageTopBar? uITemplateTopBottom;
    public Text? SpeedText;
    public Text? BrakeText;
    public Text? AccelerationText;
    public Text? FuelText;
    public Image? SpeedSliderBG;
    public Image? AccelerationSliderBG;
    public Image? BreakSliderBG;
    public Image? GasTankSliderBG;
    public GameObject? SpeedBuyIcon;
    public GameObject? ControlBuyIcon;
    public GameObject? BreakBuyIcon;
    public GameObject? FuelBuyIcon;

    internal Text? BackText;
    internal Text? TitleText;
    /// <summary>
    /// Indexed by kind (engine, brake, control, fuel), not by the row on the panel.
    /// </summary>
    internal Text?[] LevelTexts = new Text?[4];

    /// <summary>
    /// Filled by SetUIVehicleParameter with the garage's own record object, so a raised level is
    /// visible there even before the save.
    /// </summary>
    private VehicleData vehicleDataTemp = new();

    /// <summary>
    /// Prices and upgrade amounts come from the live controller when there is one, otherwise from a
    /// single default set kept in s_defaults.
    /// </summary>
    private static AppValueController Config => AppValueController.Instance ?? (s_defaults ??= new AppValueController());

    private static AppValueController? s_defaults;

    protected override void Start()
    {
        uITemplateTopBottom ??= GarageManager.Instance?.TopBar;
        var texts = LanguageManager.Instance;
        if (texts != null)
        {
            if (BackText != null)
                BackText.text = texts.BackText;
            if (TitleText != null)
                TitleText.text = texts.SetupText;
        }

        GarageManager.Instance?.CameraController?.FocusWhole();
        UpdateUI();
        // This call also loads the record; until it has run, vehicleDataTemp is still the empty
        // one.
        SetUIVehicleParameter();
    }

    protected override void Update()
    {
        var garage = GarageManager.Instance;
        // While the popup is open its own Update handles Escape, so this screen must ignore keys
        // or one press would act twice.
        if (garage == null || TouchScreenKeyboard.visible || garage.OpenPopup != null)
            return;
        for (int kind = 0; kind < 4; kind++)
        {
            // Relies on the four digit keys having consecutive codes. Key 2 gives kind 1, the
            // brake, and key 3 gives kind 2, control, although control is drawn above the brake.
            if (Input.GetKeyDown(KeyCode.Alpha1 + kind))
            {
                OpenKind(kind);
                return;
            }
        }

        if (Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.Backspace))
            SetUI((int)GarageManager.UIPrefabNames.Modification);
    }

    /// <summary>
    /// The captions do not depend on the vehicle, so only the bars, icons and levels are redrawn.
    /// </summary>
    public void VehicleShown() => SetUIVehicleParameter();

    public void UpdateUI()
    {
        uITemplateTopBottom?.UpdateUI();
        var texts = LanguageManager.Instance;
        if (texts == null)
            return;
        Set(SpeedText, texts.SpeedText);
        Set(AccelerationText, texts.AccelerationText);
        Set(BrakeText, texts.BrakeText);
        Set(FuelText, texts.FuelText);
    }

    /// <summary>
    /// Takes the garage's current record, or keeps the last one if there is none, and redraws all
    /// that depends on it. It must run after a level changes, since the bars and texts do not
    /// follow the record by themselves.
    /// </summary>
    public void SetUIVehicleParameter()
    {
        var garage = GarageManager.Instance;
        vehicleDataTemp = garage?.currentVehicleData.vehicleData ?? vehicleDataTemp;
        var bars = StatBars.For(vehicleDataTemp, garage?.VehicleIndex ?? 0, Config);
        if (SpeedSliderBG != null)
            SpeedSliderBG.fillAmount = bars.Speed;
        // The bar captioned acceleration shows the control value, matching the control buy button
        // on the same row.
        if (AccelerationSliderBG != null)
            AccelerationSliderBG.fillAmount = bars.Control;
        if (BreakSliderBG != null)
            BreakSliderBG.fillAmount = bars.Brake;
        if (GasTankSliderBG != null)
            GasTankSliderBG.fillAmount = bars.Fuel;

        // Icons are only ever hidden: levels never go down.
        GameObject?[] icons = [SpeedBuyIcon, BreakBuyIcon, ControlBuyIcon, FuelBuyIcon];
        // The icons above and LevelTexts must both be in kind order, as one index serves them and
        // Upgrades.Of.
        for (int kind = 0; kind < 4; kind++)
        {
            var upgrade = Upgrades.Of(kind);
            if (Upgrades.AtCap(vehicleDataTemp, upgrade))
                icons[kind]?.SetActive(false);
            var level = LevelTexts[kind];
            // Level over cap: a record with 2 engine levels and a cap of 5 reads "2/5".
            if (level != null)
                level.text = string.Create(CultureInfo.InvariantCulture, $"{upgrade.Level(vehicleDataTemp)}/{upgrade.Cap(vehicleDataTemp)}");
        }
    }

    public void SetEngine() => OpenKind(Upgrades.Engine);

    public void SetBrake() => OpenKind(Upgrades.Brake);

    public void SetControl() => OpenKind(Upgrades.Control);

    public void SetFuel() => OpenKind(Upgrades.Fuel);

    private void OpenKind(int kind)
    {
        // A kind at its cap opens no popup, so its key does nothing even once its icon is hidden.
        if (Upgrades.AtCap(vehicleDataTemp, Upgrades.Of(kind)))
            return;
        UIPopupCreate(kind, Upgrades.Price(kind, Config));
    }

    /// <summary>
    /// The kind is kept in the confirm action. The price is for display and the popup's balance
    /// test; BuyConfirm looks it up again when charging.
    /// </summary>
    public void UIPopupCreate(int kind, int price)
    {
        var popup = GarageManager.Instance?.PopupCreate();
        popup?.Offer(price, () => BuyConfirm(kind));
    }

    /// <summary>Raises one level of <paramref name="kind"/>: a kind at its cap is never charged.</summary>
    public void BuyConfirm(int kind)
    {
        var garage = GarageManager.Instance;
        if (garage == null)
            return;
        garage.UIPopupDestroyPrefabTransform();
        // This method is public, and Upgrades.Of would throw for a kind outside its table of four,
        // so the range is tested first.
        if (kind is < 0 or > 3)
            return;
        var upgrade = Upgrades.Of(kind);
        // The cap is tested before the payment and || stops there: at level 5 of 5 BUYPROCESS is
        // not called. The level is raised only once the payment has gone through.
        if (Upgrades.AtCap(vehicleDataTemp, upgrade) || !garage.BUYPROCESS(Upgrades.Price(kind, Config)))
            return;
        Upgrades.Raise(vehicleDataTemp, kind, Config);
        SaveVehicleData();
    }

    public void SaveVehicleData()
    {
        var garage = GarageManager.Instance;
        if (garage == null || garage.currentVehicleData.Name.Length == 0)
            return;
        // Both the store and the garage hold the new levels before the tuning component refreshes
        // and the screen is redrawn from the garage's record.
        VehicleSaveStore.Write(garage.currentVehicleData.Name, vehicleDataTemp);
        garage.currentVehicleData.vehicleData = vehicleDataTemp;
        garage.CurrentTuning?.VehicleDataRefresh();
        UpdateUI();
        SetUIVehicleParameter();
        // The selected vehicle has a second stored record under its own key, which the write above
        // does not touch.
        UpdateCurrentVehicleData();
    }

    /// <summary>Keeps the selected-vehicle copy in step when the upgraded vehicle is the selected one (same record key, not a name that merely contains it).</summary>
    public void UpdateCurrentVehicleData()
    {
        string key = Config.selectedVehicleDataText;
        var selected = VehicleSaveStore.Read(key);
        // With no selected-vehicle copy stored there is nothing to keep in step, and none is
        // created.
        if (selected is null)
            return;
        // The whole record replaces the copy, not just the upgraded fields, so anything that
        // differed in the copy is overwritten too.
        if (string.Equals(selected.VehicleName, vehicleDataTemp.VehicleName, StringComparison.Ordinal))
            VehicleSaveStore.Write(key, vehicleDataTemp);
    }

    public void SetUI(int index) => GarageManager.Instance?.UICreatePrefabs(index);

    public void AddCoinButton()
    {
    }

    private static void Set(Text? text, string value)
    {
        if (text != null)
            text.text = value;
    }

    /// <summary>
    /// Adds the component first so the buy actions can be bound to it, then builds the rows in
    /// drawing order and hands their parts to the named fields and to LevelTexts.
    /// </summary>
    private static GameObject Build()
    {
        var root = GarageStyle.Root("ModificationVehicleSetup");
        var setup = root.gameObject.AddComponent<UIModificationVehicleSetup>();
        var panel = GarageStyle.PanelBox(root, "Panel", Anchor.Left, new Vector2(40f, 40f), new Vector2(760f, 560f));
        setup.TitleText = GarageStyle.Title(panel, "TitleText", "", 44f, Anchor.StretchTop, new Vector2(0f, 16f), new Vector2(-60f, 64f), alignment: TextAnchor.MiddleLeft);
        (string Name, string Fill, string Icon, Action Buy, Color Color)[] rows =
        [
            ("Speed", "SpeedSliderBG", "SpeedBuyIcon", setup.SetEngine, GarageStyle.Accent),
            ("Acceleration", "AccelerationSliderBG", "ControlBuyIcon", setup.SetControl, GarageStyle.Go),
            ("Brake", "BreakSliderBG", "BreakBuyIcon", setup.SetBrake, GarageStyle.Danger),
            ("Fuel", "GasTankSliderBG", "FuelBuyIcon", setup.SetFuel, GarageStyle.Gold),
        ];
        // These four arrays are indexed by row: speed, control, brake, fuel. They need reordering
        // before anything uses them by kind.
        var labels = new Text[4];
        var fills = new Image[4];
        var icons = new GameObject[4];
        var levels = new Text[4];
        for (int i = 0; i < rows.Length; i++)
        {
            var (name, fill, icon, buy, color) = rows[i];
            // Rows are 104 apart, starting at 110, 214, 318 and 422.
            float y = 110f + i * 104f;
            (labels[i], fills[i]) = GarageStyle.StatBar(panel, name, fill, Anchor.TopLeft, new Vector2(30f, y), 480f, color);
            levels[i] = GarageStyle.Title(panel, name + "Level", "", 30f, Anchor.TopLeft, new Vector2(520f, y), new Vector2(80f, 56f), GarageStyle.Muted);
            // The button is 72 high and the level text 56, so starting 8 higher leaves 8 over on
            // both sides and centres the two.
            var button = GarageStyle.Round(panel, icon, "+", buy, Anchor.TopLeft, new Vector2(620f, y - 8f), 72f, GarageStyle.Go);
            icons[i] = button.gameObject;
        }

        // Kinds in the order of the buy keys 1-4: engine, control, brake, fuel rows are drawn speed, control, brake, fuel.
        (setup.SpeedText, setup.AccelerationText, setup.BrakeText, setup.FuelText) = (labels[0], labels[1], labels[2], labels[3]);
        (setup.SpeedSliderBG, setup.AccelerationSliderBG, setup.BreakSliderBG, setup.GasTankSliderBG) = (fills[0], fills[1], fills[2], fills[3]);
        (setup.SpeedBuyIcon, setup.ControlBuyIcon, setup.BreakBuyIcon, setup.FuelBuyIcon) = (icons[0], icons[1], icons[2], icons[3]);
        // Level texts by kind: engine, brake, control, fuel.
        setup.LevelTexts = [levels[0], levels[2], levels[1], levels[3]];

        var back = GarageStyle.Action(root, "BackButton", "", () => setup.SetUI((int)GarageManager.UIPrefabNames.Modification), Anchor.BottomRight,
            new Vector2(-40f, -40f), new Vector2(380f, 120f), GarageStyle.Neutral);
        setup.BackText = GarageStyle.LabelOf(back);
        GarageHints.Add(root, "1 – 4  +     ESC  ◀     ← ↑ → ↓  ○");
        return root.gameObject;
    }
}

/// <summary>The four performance upgrades: which record fields each raises, by how much and for what price.</summary>
public static class Upgrades
{
    /// <summary>
    /// These numbers are also positions in s_kinds and LevelTexts and follow the digit keys, so
    /// renumbering one means changing all of those.
    /// </summary>
    public const int Engine = 0;
    public const int Brake = 1;
    public const int Control = 2;
    public const int Fuel = 3;

    /// <summary>One kind's level and cap fields.</summary>
    public readonly record struct Kind(int Number, Func<VehicleData, int> Level, Func<VehicleData, int> Cap);

    /// <summary>
    /// The order must match the constants, because Of looks a kind up by position and does not
    /// check Number.
    /// </summary>
    private static readonly Kind[] s_kinds =
    [
        new(Engine, r => r.IncreaseEnginePowerValue, r => r.MaxIncreaseEnginePowerValue),
        new(Brake, r => r.IncreaseBrakePowerValue, r => r.MaxIncreaseBrakePowerValue),
        new(Control, r => r.IncreaseControlPowerValue, r => r.MaxIncreaseControlPowerValue),
        new(Fuel, r => r.IncreaseFuelPowerValue, r => r.MaxIncreaseFuelPowerValue),
    ];

    public static Kind Of(int kind) => s_kinds[kind];

    /// <summary>
    /// Uses &gt;= so that a record already above its cap also counts as full. A level and cap of 0
    /// count as full too.
    /// </summary>
    public static bool AtCap(VehicleData r, Kind kind) => kind.Level(r) >= kind.Cap(r);

    /// <summary>
    /// Any number other than the first three gets the fuel price, so callers must check the range
    /// themselves.
    /// </summary>
    public static int Price(int kind, AppValueController app) => kind switch
    {
        Engine => app.PriceEnginePower,
        Brake => app.PriceBrakePower,
        Control => app.PriceControlPower,
        _ => app.PriceFuelPower,
    };

    /// <summary>Adds one level of <paramref name="kind"/> and its amount to the record's value field.</summary>
    public static void Raise(VehicleData r, int kind, AppValueController app)
    {
        // Neither the cap nor the payment is checked here; BuyConfirm and WithLevels test the cap
        // first. Level and amount must move together: two engine raises add 2 to the level and
        // twice AddEnginePower to the drive force. An unknown kind changes nothing.
        switch (kind)
        {
            case Engine:
                r.IncreaseEnginePowerValue++;
                r.AddMaxDriveForce += app.AddEnginePower;
                break;
            case Brake:
                r.IncreaseBrakePowerValue++;
                r.AddMaxBrakeForce += app.AddBrakePower;
                break;
            case Control:
                r.IncreaseControlPowerValue++;
                r.AddSteeringAssistRatio += app.AddControlPower;
                break;
            case Fuel:
                r.IncreaseFuelPowerValue++;
                r.AddMaxFuel += app.AddFuelPower;
                break;
        }
    }

    /// <summary>A record with <paramref name="levels"/> levels of every kind, as that many purchases would leave it (the handling sheet).</summary>
    public static VehicleData WithLevels(VehicleData r, int levels, AppValueController app)
    {
        for (int kind = 0; kind < 4; kind++)
        {
            // The cap is tested before each raise, so asking for 5 levels with a cap of 3 stops
            // after 3. With 0 or fewer levels the record is left as it is.
            for (int i = 0; i < levels && !AtCap(r, Of(kind)); i++)
                Raise(r, kind, app);
        }

        // The same object that was passed in, changed in place, so pass a fresh record if the
        // caller's own must stay untouched.
        return r;
    }
}
