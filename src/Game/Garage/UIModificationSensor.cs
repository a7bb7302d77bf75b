/*
 * Sells the two parking-sensor pairs of the vehicle shown in the garage. Build lays out the panel,
 * and Start and VehicleShown take the garage's current record into vehicleDataTemp, which UpdateUI
 * turns into button states, prices and colours. A purchase runs from a button or key through
 * UIPopupCreate to the popup, whose confirm action is BuyConfirm: it charges, sets the flag and
 * calls SaveVehicleData, which stores the record and redraws. The flags must be set before the
 * save, because the redraw reads them back from the same record.
 */
using System.Globalization;
using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Game.Garage;

/// <summary>The sensor screen: sells the front and the rear parking-sensor pairs of the shown vehicle.</summary>
public sealed class UIModificationSensor : Component, IGarageVehicleScreen
{
    public static readonly Template Template = new("ModificationSensor", Build);

    public GarageTopBar? uITemplateTopBottom;
    public Button? FrontSensorButton;
    public Button? BackSensorButton;
    public Text? PriceFrontSensorText;
    public Text? PriceBackSensorText;
    public Text? FrontSensorText;
    public Text? BackSensorText;
    public Color ActiveBG = GarageStyle.Go;
    public Color DeactiveBG = GarageStyle.Neutral;
    public Image? VehicleFrontSensorBG;
    public Image? VehicleBackSensorBG;

    internal Text? BackText;
    internal Text? TitleText;

    /// <summary>
    /// Normally the very object the garage holds, not a copy, so a flag set here shows there at
    /// once. The empty record lets UpdateUI run before a vehicle is known.
    /// </summary>
    private VehicleData vehicleDataTemp = new();

    /// <summary>
    /// Instance is tested on each read, so a controller that appears later takes over from the
    /// defaults. The defaults are built once, at the first read without an Instance.
    /// </summary>
    private static AppValueController Config => AppValueController.Instance ?? (s_defaults ??= new AppValueController());

    private static AppValueController? s_defaults;

    protected override void Start()
    {
        var garage = GarageManager.Instance;
        vehicleDataTemp = garage?.currentVehicleData.vehicleData ?? new VehicleData();
        uITemplateTopBottom ??= garage?.TopBar;
        var texts = LanguageManager.Instance;
        if (texts != null)
        {
            if (BackText != null)
                BackText.text = texts.BackText;
            if (TitleText != null)
                TitleText.text = texts.SensorText;
        }

        garage?.CameraController?.Focus(new Vector3(0f, -0.2f, 0f), 150f, 20f, 8f);
        UpdateUI();
    }

    public void VehicleShown()
    {
        // Without a current record the last one shown stays, whereas Start falls back to an empty
        // record.
        vehicleDataTemp = GarageManager.Instance?.currentVehicleData.vehicleData ?? vehicleDataTemp;
        UpdateUI();
    }

    protected override void Update()
    {
        var garage = GarageManager.Instance;
        // An open popup handles Escape itself, so without this test one press would close the
        // popup and leave the screen too. The keyboard test keeps typed letters such as F and B
        // from opening an offer.
        if (garage == null || TouchScreenKeyboard.visible || garage.OpenPopup != null)
            return;
        // Keys obey the same interactable flag as the pointer, so a fitted pair cannot be offered
        // by key. The else chain allows one action a frame, with F ahead of B.
        if (Input.GetKeyDown(KeyCode.F) && FrontSensorButton is { interactable: true })
            BuyFrontSensor();
        else if (Input.GetKeyDown(KeyCode.B) && BackSensorButton is { interactable: true })
            BuyBackSensor();
        else if (Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.Backspace))
            SetUI((int)GarageManager.UIPrefabNames.Modification);
    }

    public void UpdateUI()
    {
        uITemplateTopBottom?.UpdateUI();
        var texts = LanguageManager.Instance;
        if (FrontSensorText != null)
            FrontSensorText.text = texts?.FrontSensorText ?? "FRONT SENSOR";
        if (BackSensorText != null)
            BackSensorText.text = texts?.BackSensorText ?? "BACK SENSOR";
        Show(FrontSensorButton, PriceFrontSensorText, VehicleFrontSensorBG, vehicleDataTemp.CurrentSensorFront, texts);
        Show(BackSensorButton, PriceBackSensorText, VehicleBackSensorBG, vehicleDataTemp.CurrentSensorBack, texts);
    }

    /// <summary>
    /// Draws one pair from its fitted flag. With the front fitted and the rear not, the front
    /// button is off and reads "ADDED" in ActiveBG, while the rear stays on with the price in
    /// DeactiveBG.
    /// </summary>
    private void Show(Button? button, Text? price, Image? state, bool fitted, LanguageManager? texts)
    {
        if (button != null)
            button.interactable = !fitted;
        if (price != null)
            price.text = fitted ? texts?.AddedText ?? "ADDED" : Config.PriceSensor.ToString(CultureInfo.InvariantCulture);
        if (state != null)
            state.color = fitted ? ActiveBG : DeactiveBG;
    }

    public void BuyFrontSensor() => UIPopupCreate(0, Config.PriceSensor);

    public void BuyBackSensor() => UIPopupCreate(1, Config.PriceSensor);

    /// <summary>
    /// The index is captured for the confirm action, 0 for front and 1 for rear. The price passed
    /// here is only what the popup shows and tests against the balance; BuyConfirm reads the price
    /// to charge from Config.
    /// </summary>
    public void UIPopupCreate(int index, int price)
    {
        var popup = GarageManager.Instance?.PopupCreate();
        popup?.Offer(price, () => BuyConfirm(index));
    }

    public void BuyConfirm(int index)
    {
        var garage = GarageManager.Instance;
        if (garage == null)
            return;
        garage.UIPopupDestroyPrefabTransform();
        // The index is tested first and || stops there, so an index of 2 returns without a charge.
        // A refused payment leaves both flags as they were.
        if (index is not (0 or 1) || !garage.BUYPROCESS(Config.PriceSensor))
            return;
        if (index == 0)
            vehicleDataTemp.CurrentSensorFront = true;
        else
            vehicleDataTemp.CurrentSensorBack = true;
        SaveVehicleData();
    }

    public void SaveVehicleData()
    {
        var garage = GarageManager.Instance;
        // The name is the key the record is stored under, so an empty one leaves nothing to write
        // to.
        if (garage == null || garage.currentVehicleData.Name.Length == 0)
            return;
        // The store and the garage get the record before the tuning component is told to refresh,
        // so whatever it reads from either already holds the new pair.
        VehicleSaveStore.Write(garage.currentVehicleData.Name, vehicleDataTemp);
        garage.currentVehicleData.vehicleData = vehicleDataTemp;
        garage.CurrentTuning?.VehicleDataRefresh();
        // Show the pair just bought on the car on the platform too.
        garage.CurrentTuning?.ShowTuningSystem();
        UpdateUI();
    }

    public void SetUI(int index) => GarageManager.Instance?.UICreatePrefabs(index);

    public void AddCoinButton()
    {
    }

    /// <summary>
    /// The component is added before the buttons because their handlers are bound to this instance.
    /// Captions stay empty here and are filled by Start and UpdateUI.
    /// </summary>
    private static GameObject Build()
    {
        var root = GarageStyle.Root("ModificationSensor");
        var screen = root.gameObject.AddComponent<UIModificationSensor>();
        var panel = GarageStyle.PanelBox(root, "Panel", Anchor.Left, new Vector2(40f, 40f), new Vector2(640f, 560f));
        screen.TitleText = GarageStyle.Title(panel, "TitleText", "", 44f, Anchor.StretchTop, new Vector2(0f, 16f), new Vector2(-60f, 64f), alignment: TextAnchor.MiddleLeft);
        (screen.FrontSensorButton, screen.FrontSensorText, screen.PriceFrontSensorText, screen.VehicleFrontSensorBG) =
            Pair(panel, "FrontSensorButton", screen.BuyFrontSensor, 110f, "F");
        (screen.BackSensorButton, screen.BackSensorText, screen.PriceBackSensorText, screen.VehicleBackSensorBG) =
            Pair(panel, "BackSensorButton", screen.BuyBackSensor, 330f, "B");
        var back = GarageStyle.Action(root, "BackButton", "", () => screen.SetUI((int)GarageManager.UIPrefabNames.Modification), Anchor.BottomRight,
            new Vector2(-40f, -40f), new Vector2(380f, 120f), GarageStyle.Neutral);
        screen.BackText = GarageStyle.LabelOf(back);
        GarageHints.Add(root, "F / B  ●     ESC  ◀     ← ↑ → ↓  ○");
        return root.gameObject;
    }

    private static (Button, Text, Text, Image) Pair(UiParent panel, string name, Action buy, float y, string key)
    {
        var button = Ui.Button(panel, name, "", buy, Anchor.Top, new Vector2(0f, y), new Vector2(560f, 190f), GarageStyle.PanelInset);
        button.GetComponent<Image>()!.cornerRadius = GarageStyle.ButtonRadius;
        var state = Ui.Panel(button, "State", Anchor.Left, new Vector2(20f, 0f), new Vector2(120f, 120f), GarageStyle.Neutral, 60f);
        // The badge lies over the button, so it must let the pointer through or clicks on it would
        // miss the button.
        state.raycastTarget = false;
        Ui.Text(state, "Waves", "●", 64f, bold: true).raycastTarget = false;
        var title = GarageStyle.Title(button, "Name", "", 38f, Anchor.Top, new Vector2(80f, 30f), new Vector2(360f, 56f), alignment: TextAnchor.MiddleLeft);
        var price = GarageStyle.Title(button, "Price", "", 40f, Anchor.Top, new Vector2(80f, 100f), new Vector2(360f, 56f), GarageStyle.Gold, TextAnchor.MiddleLeft);
        Ui.Text(button, "Key", key, 26f, TextAnchor.MiddleRight, Anchor.TopRight, new Vector2(-16f, 12f), new Vector2(40f, 40f), GarageStyle.Muted).raycastTarget = false;
        // Build unpacks this tuple by position. Title and price are both Text, so swapping them
        // would still compile but put the price in the caption.
        return (button, title, price, state);
    }
}
