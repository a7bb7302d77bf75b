/*
 * Opens the modification screens and shows which of them suit the current vehicle. Build lays out
 * the buttons, gives each a click handler that calls SetUI with its screen number, and hands
 * buttons and labels to the component. Start fills the labels, sets the camera and calls UpdateUI,
 * which switches the part buttons by what the tuning object holds. Update turns number keys into
 * clicks on the same buttons, so a key obeys the same on and off state as a touch. The button
 * order is shared by Build and Update and has to change in both together.
 */
using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Game.Garage;

/// <summary>
/// The modification hub: seven buttons to the set-up, paint, rim, spoiler, roof, sensor and plate
/// screens. A button whose part the shown vehicle lacks is off and shows its unavailable look.
/// </summary>
public sealed class UIModification : Component
{
    public static readonly Template Template = new("Modification", Build);

    public Text? SetupText;
    public Text? ColorText;
    public Text? RimText;
    public Text? SpoilerText;
    public Text? RoofText;
    public Text? SensorText;
    public Text? PlateText;
    public Button? VehicleSetupButton;
    public Button? VehiclePaintButton;
    public Button? VehicleRimButton;
    public Button? VehicleSpoilerButton;
    public Button? VehicleRoofButton;
    public Button? VehicleParkSensorButton;
    public Button? VehiclePlateButton;

    internal Text? BackText;

    protected override void Start()
    {
        var texts = LanguageManager.Instance;
        if (texts != null)
        {
            Set(SetupText, texts.SetupText);
            Set(ColorText, texts.ColorText);
            Set(RimText, texts.RimText);
            Set(SpoilerText, texts.SpoilerText);
            Set(RoofText, texts.RoofText);
            Set(SensorText, texts.SensorText);
            Set(PlateText, texts.PlateText);
            Set(BackText, texts.BackText);
        }

        // Both calls tolerate a missing garage. With no tuning object yet, UpdateUI leaves the
        // buttons as built, so it has to be called again once a vehicle is shown.
        GarageManager.Instance?.CameraController?.FocusWhole();
        UpdateUI();
    }

    protected override void Update()
    {
        // Shortcuts rest while the on-screen keyboard or a popup is open; otherwise a digit typed
        // there would also open a screen.
        var garage = GarageManager.Instance;
        if (garage == null || TouchScreenKeyboard.visible || garage.OpenPopup != null)
            return;
        // The position in this array decides the key, and Build numbers its entries in the same
        // order, so the digit drawn on a button is the key that presses it. Key 3 gives i = 2, the
        // rim button.
        Button?[] buttons = [VehicleSetupButton, VehiclePaintButton, VehicleRimButton, VehicleSpoilerButton, VehicleRoofButton, VehicleParkSensorButton, VehiclePlateButton];
        for (int i = 0; i < buttons.Length; i++)
        {
            // Alpha1 + i counts on the digit key codes being consecutive. The pattern passes over
            // a button that is null or switched off, so the key of a missing part does nothing.
            if (Input.GetKeyDown(KeyCode.Alpha1 + i) && buttons[i] is { interactable: true } button)
            {
                // Leaving right after the click stops a second key pressed in the same frame from
                // opening another screen.
                button.onClick.Invoke();
                return;
            }
        }

        if (Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.Backspace))
            SetUI((int)GarageManager.UIPrefabNames.CarShop);
    }

    /// <summary>Turns on the buttons of the parts the shown vehicle can carry.</summary>
    public void UpdateUI()
    {
        var tuning = GarageManager.Instance?.CurrentTuning;
        if (tuning is null)
            return;
        // Wheels and body materials count as supported when their array has an entry, the mounted
        // parts when their parent object exists. The set-up button is not switched here and stays
        // as built.
        Show(VehicleRimButton, tuning.Wheels.Length > 0);
        Show(VehicleRoofButton, tuning.RoofParent is not null);
        Show(VehicleSpoilerButton, tuning.SpoilerParent is not null);
        Show(VehicleParkSensorButton, tuning.SensorParent is not null);
        Show(VehiclePlateButton, tuning.PlateParent is not null);
        Show(VehiclePaintButton, tuning.VehicleBodyMaterials.Length > 0);
    }

    public void SetUI(int index) => GarageManager.Instance?.UICreatePrefabs(index);

    public void ChangeScene(int index) => GarageScene.ChangeScene(index);

    /// <summary>Adds nothing through the wallet every scene shares: it stores the balance again and refreshes the top bar.</summary>
    public void AddCoinButton() => CoinWallet.Add(0, () => GarageManager.Instance?.TopBar?.UpdateUI());

    private static void Show(Button? button, bool supported)
    {
        if (button is null)
            return;
        button.interactable = supported;
        // The looks are found by child position, so exactly one of the first two children is
        // shown. A button with fewer children only has its interactable flag changed, and
        // GetChild(1) is not reached.
        if (button.transform.childCount > 1)
        {
            button.transform.GetChild(0).gameObject.SetActive(supported);
            button.transform.GetChild(1).gameObject.SetActive(!supported);
        }
    }

    private static void Set(Text? text, string value)
    {
        if (text != null)
            text.text = value;
    }

    private static GameObject Build()
    {
        var root = GarageStyle.Root("Modification");
        var hub = root.gameObject.AddComponent<UIModification>();
        var panel = GarageStyle.PanelBox(root, "Buttons", Anchor.Left, new Vector2(40f, 40f), new Vector2(520f, 820f));
        // Shorter than the canvas a larger UI scale leaves, the list shrinks to stay under the top bar.
        ShrinkToRoom.AddTo(panel.rectTransform, top: 150f);
        (string Name, int Screen, string Symbol)[] entries =
        [
            ("VehicleSetupButton", (int)GarageManager.UIPrefabNames.ModificationVehicleSetup, "⚙"),
            ("VehiclePaintButton", (int)GarageManager.UIPrefabNames.ModificationColor, "●"),
            ("VehicleRimButton", (int)GarageManager.UIPrefabNames.ModificationRim, "○"),
            ("VehicleSpoilerButton", (int)GarageManager.UIPrefabNames.ModificationSpoiler, "▼"),
            ("VehicleRoofButton", (int)GarageManager.UIPrefabNames.ModificationRoof, "▲"),
            ("VehicleParkSensorButton", (int)GarageManager.UIPrefabNames.ModificationSensor, "●"),
            ("VehiclePlateButton", (int)GarageManager.UIPrefabNames.ModificationPlate, "■"),
        ];
        var buttons = new Button[entries.Length];
        var labels = new Text[entries.Length];
        for (int i = 0; i < entries.Length; i++)
        {
            // These variables are new in each pass, so the click handler keeps its own screen
            // number. A handler reading entries[i] instead would find i at 7 by the time of a
            // click, past the end of the array.
            var (name, screen, symbol) = entries[i];
            // Rows are 112 apart, 100 of button and 12 of gap. The seventh starts at 24 + 6 * 112
            // = 696 and ends at 796, inside the panel's height of 820.
            var button = Ui.Button(panel, name, "", () => hub.SetUI(screen), Anchor.Top, new Vector2(0f, 24f + i * 112f), new Vector2(470f, 100f), GarageStyle.PanelInset);
            button.GetComponent<Image>()!.cornerRadius = GarageStyle.ButtonRadius;
            // Child 0: the normal look; child 1: the unavailable look.
            var normal = Ui.Container(button, "Normal");
            // The decoration takes no raycasts, so a touch on the icon still reaches the button.
            Ui.Panel(normal, "Icon", Anchor.Left, new Vector2(14f, 0f), new Vector2(72f, 72f), GarageStyle.Accent, 36f).raycastTarget = false;
            Ui.Text(normal, "Symbol", symbol, 40f, TextAnchor.MiddleCenter, Anchor.Left, new Vector2(14f, 0f), new Vector2(72f, 72f), bold: true).raycastTarget = false;
            labels[i] = GarageStyle.Title(normal, "Label", "", 38f, Anchor.Stretch, new Vector2(50f, 0f), new Vector2(-160f, -10f), alignment: TextAnchor.MiddleLeft);
            Ui.Text(normal, "Key", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 26f, TextAnchor.MiddleRight, Anchor.Right,
                new Vector2(-18f, 0f), new Vector2(40f, 60f), GarageStyle.Muted).raycastTarget = false;
            // Has to be created after Normal, because Show picks the looks by child index.
            var unavailable = Ui.Container(button, "Unavailable");
            Ui.Panel(unavailable, "Shade", color: new Color(0f, 0f, 0f, 0.45f), cornerRadius: GarageStyle.ButtonRadius).raycastTarget = false;
            Ui.Text(unavailable, "Symbol", "✕", 40f, TextAnchor.MiddleCenter, Anchor.Left, new Vector2(14f, 0f), new Vector2(72f, 72f), GarageStyle.Muted).raycastTarget = false;
            // The unavailable look repeats the label, dimmed, so the player still reads what is missing.
            var dim = GarageStyle.Title(unavailable, "Label", "", 38f, Anchor.Stretch, new Vector2(50f, 0f), new Vector2(-160f, -10f), GarageStyle.Muted.WithAlpha(0.6f),
                TextAnchor.MiddleLeft);
            unavailable.gameObject.SetActive(false);
            buttons[i] = button;
            var main = labels[i];
            // MirrorText takes its source from its own object, so it belongs on the main label,
            // with the dimmed one as target.
            main.gameObject.AddComponent<MirrorText>().target = dim;
        }

        // The indexes follow the entries array. Moving an entry without changing these lines would
        // bind a field to another part's button, and UpdateUI would then switch the wrong one.
        hub.VehicleSetupButton = buttons[0];
        hub.VehiclePaintButton = buttons[1];
        hub.VehicleRimButton = buttons[2];
        hub.VehicleSpoilerButton = buttons[3];
        hub.VehicleRoofButton = buttons[4];
        hub.VehicleParkSensorButton = buttons[5];
        hub.VehiclePlateButton = buttons[6];
        (hub.SetupText, hub.ColorText, hub.RimText, hub.SpoilerText, hub.RoofText, hub.SensorText, hub.PlateText) =
            (labels[0], labels[1], labels[2], labels[3], labels[4], labels[5], labels[6]);

        var back = GarageStyle.Action(root, "BackButton", "", () => hub.SetUI((int)GarageManager.UIPrefabNames.CarShop), Anchor.BottomRight,
            new Vector2(-40f, -40f), new Vector2(420f, 120f), GarageStyle.Neutral);
        hub.BackText = GarageStyle.LabelOf(back);
        GarageHints.Add(root, "1 – 7  ⚙ ● ○ ▼ ▲ ● ■     ESC  ◀     ← ↑ → ↓  ○");
        return root.gameObject;
    }
}

/// <summary>Keeps a second text (a dimmed copy) saying what the first one says.</summary>
internal sealed class MirrorText : Component
{
    public Text? target;
    private Text? _source;

    protected override void Awake() => _source = GetComponent<Text>();

    protected override void LateUpdate()
    {
        // Compares references, not characters, which keeps the check cheap in each frame. An equal
        // text in another string object is simply assigned again.
        if (_source != null && target != null && !ReferenceEquals(target.text, _source.text))
            target.text = _source.text;
    }
}
