/*
 * Edits the plate settings in the shown vehicle's record, and the player name along with them.
 * Start and VehicleShown take the record from the garage. RemovePlate flips the plate at once,
 * while ChangePlateName only opens a keyboard, whose result Update picks up in a later frame. Both
 * edits end in SaveVehicleData, which stores the record, refreshes the vehicle and redraws the
 * screen. UpdateUI reads the working record, so a change has to be made there before the redraw.
 */
using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Game.Garage;

/// <summary>
/// The plate screen: switches the number plate on or off and edits its text, which is the player's
/// name on every vehicle's plates and in the top bar. On the desktop the name is typed on the keyboard.
/// </summary>
public sealed class UIModificationPlate : Component, IGarageVehicleScreen
{
    public static readonly Template Template = new("ModificationPlate", Build);

    public Text? ChangePlateText;
    public Text? UserPlateText;
    public Text? RemovePlateText;
    public Image? ChangePlateBG;
    public Image? PlatBG;
    public Image? RemovePlateBG;

    internal Text? BackText;
    internal Text? TitleText;

    /// <summary>
    /// Starts as a blank record so the methods here need no null check; SaveVehicleData stores
    /// nothing while the garage names no vehicle.
    /// </summary>
    private VehicleData vehicleDataTemp = new();
    /// <summary>
    /// Set from ChangePlateName until Update sees the keyboard closed; meanwhile Update only polls
    /// it and ignores the shortcuts.
    /// </summary>
    private TouchScreenKeyboard? keyboard;

    /// <summary>The keyboard opened for editing, while it is open.</summary>
    public TouchScreenKeyboard? Keyboard => keyboard;

    protected override void Start()
    {
        var garage = GarageManager.Instance;
        vehicleDataTemp = garage?.currentVehicleData.vehicleData ?? new VehicleData();
        var texts = LanguageManager.Instance;
        if (texts != null)
        {
            if (BackText != null)
                BackText.text = texts.BackText;
            if (TitleText != null)
                TitleText.text = texts.PlateText;
        }

        garage?.CameraController?.Focus(new Vector3(0f, -0.3f, 0f), 180f, 14f, 6f);
        UpdateUI();
    }

    public void VehicleShown()
    {
        vehicleDataTemp = GarageManager.Instance?.currentVehicleData.vehicleData ?? vehicleDataTemp;
        UpdateUI();
    }

    protected override void Update()
    {
        if (keyboard is not null)
        {
            if (keyboard.status == TouchScreenKeyboard.Status.Done)
            {
                string name = PlayerName.Clean(keyboard.text);
                // Cleared at once, so the next frame does not take the same result again.
                keyboard = null;
                vehicleDataTemp.CurrentPlateName = name;
                // Has to come before SaveVehicleData: that call ends in UpdateUI, whose plate text
                // prefers the stored player name to the one in the record.
                GarageManager.Instance?.SaveUserName(name);
                SaveVehicleData();
            }
            else if (keyboard.status != TouchScreenKeyboard.Status.Visible)
            {
                // Closed without being confirmed: the typed text is dropped, and neither the name
                // nor the record changes.
                keyboard = null;
            }

            // The key that closed the keyboard is not also a shortcut of this screen.
            return;
        }

        var garage = GarageManager.Instance;
        if (garage == null || TouchScreenKeyboard.visible || garage.OpenPopup != null)
            return;
        if (Input.GetKeyDown(KeyCode.Return) && vehicleDataTemp.PlateActive)
            ChangePlateName();
        else if (Input.GetKeyDown(KeyCode.P))
            RemovePlate();
        else if (Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.Backspace))
            SetUI((int)GarageManager.UIPrefabNames.Modification);
    }

    /// <summary>The text the plates show: the player's name once one is set, else the record's own plate text.</summary>
    public string ShownPlateText
    {
        get
        {
            // Without a settings object the key is "UserName". With a stored name PILOT and a
            // record text AB 12 the plate shows PILOT; if no stored name is left after cleaning,
            // it shows the cleaned AB 12.
            var name = PlayerName.Clean(PlayerPrefs.GetString(AppValueController.Instance?.UserNameText ?? "UserName"));
            return name.Length > 0 ? name : PlayerName.Clean(vehicleDataTemp.CurrentPlateName);
        }
    }

    public void UpdateUI()
    {
        var texts = LanguageManager.Instance;
        if (ChangePlateText != null)
            ChangePlateText.text = texts?.ChangePlateText ?? "CHANGE";
        if (UserPlateText != null)
            UserPlateText.text = ShownPlateText;
        bool on = vehicleDataTemp.PlateActive;
        float opacity = on ? 1f : 0.5f;
        if (RemovePlateText != null)
        {
            // The label names what a press will do, so an active plate reads PLATE OFF. It dims
            // with the plate, but its button stays usable, as it is the way to switch the plate on
            // again.
            RemovePlateText.text = on ? texts?.RemovePlateText ?? "PLATE OFF" : texts?.AddPlateText ?? "PLATE ON";
            RemovePlateText.color = RemovePlateText.color.WithAlpha(opacity);
        }

        if (PlatBG != null)
            PlatBG.color = PlatBG.color.WithAlpha(opacity);
        if (ChangePlateBG != null)
        {
            ChangePlateBG.color = ChangePlateBG.color.WithAlpha(opacity);
            // Finds the button because Build stores the Image that sits on the button's own
            // object. While the plate is off its text can't be changed.
            if (ChangePlateBG.GetComponent<Button>() is { } change)
                change.interactable = on;
        }
    }

    /// <summary>Opens the keyboard on the plate text, ten characters at most.</summary>
    public void ChangePlateName()
    {
        if (!vehicleDataTemp.PlateActive)
            return;
        keyboard = TouchScreenKeyboard.Open(ShownPlateText, TouchScreenKeyboardType.Default, false, false, false, false, "", PlayerName.MaxLength);
    }

    public void RemovePlate()
    {
        // The flag flips in the working record even when SaveVehicleData returns early; the screen
        // is not redrawn in that case.
        vehicleDataTemp.PlateActive = !vehicleDataTemp.PlateActive;
        SaveVehicleData();
    }

    public void SaveVehicleData()
    {
        var garage = GarageManager.Instance;
        // The vehicle's name is the storage key, so without one there is nothing to write under.
        if (garage == null || garage.currentVehicleData.Name.Length == 0)
            return;
        VehicleSaveStore.Write(garage.currentVehicleData.Name, vehicleDataTemp);
        // Put in place before the refresh, so the garage already holds the edited record when the
        // tuning object is refreshed.
        garage.currentVehicleData.vehicleData = vehicleDataTemp;
        garage.CurrentTuning?.VehicleDataRefresh();
        UpdateUI();
    }

    /// <summary>
    /// Nothing needs undoing on the way out: an edit is saved as it is made, so there is no preview
    /// to drop.
    /// </summary>
    public void SetUI(int index) => GarageManager.Instance?.UICreatePrefabs(index);

    public void AddCoinButton()
    {
    }

    private static GameObject Build()
    {
        var root = GarageStyle.Root("ModificationPlate");
        var plate = root.gameObject.AddComponent<UIModificationPlate>();
        var panel = GarageStyle.PanelBox(root, "Panel", Anchor.Left, new Vector2(40f, 40f), new Vector2(640f, 620f));
        plate.TitleText = GarageStyle.Title(panel, "TitleText", "", 44f, Anchor.StretchTop, new Vector2(0f, 16f), new Vector2(-60f, 64f), alignment: TextAnchor.MiddleLeft);

        // The plate picture: a white plate with a blue band and the text.
        plate.PlatBG = Ui.Panel(panel, "PlatBG", Anchor.Top, new Vector2(0f, 110f), new Vector2(560f, 140f), new Color(0.96f, 0.96f, 0.94f, 1f), 14f);
        Ui.Panel(plate.PlatBG, "Band", Anchor.StretchLeft, new Vector2(6f, 0f), new Vector2(60f, -12f), new Color(0.1f, 0.25f, 0.7f, 1f), 8f).raycastTarget = false;
        // The text box is 560 - 110 = 450 wide and shifted by 34, which leaves room for the blue
        // band on the left.
        plate.UserPlateText = GarageStyle.Title(plate.PlatBG, "UserPlateText", "", 72f, Anchor.Stretch, new Vector2(34f, 0f), new Vector2(-110f, -16f),
            new Color(0.08f, 0.08f, 0.1f, 1f));
        // The name is the player's own text: shown as typed, never read as markup.
        plate.UserPlateText.richText = false;

        var change = GarageStyle.Action(panel, "ChangePlateButton", "", plate.ChangePlateName, Anchor.Top, new Vector2(0f, 290f), new Vector2(560f, 120f), GarageStyle.Accent);
        plate.ChangePlateBG = change.GetComponent<Image>();
        plate.ChangePlateText = GarageStyle.LabelOf(change);
        var remove = GarageStyle.Action(panel, "RemovePlateButton", "", plate.RemovePlate, Anchor.Top, new Vector2(0f, 430f), new Vector2(560f, 120f), GarageStyle.Neutral);
        plate.RemovePlateBG = remove.GetComponent<Image>();
        plate.RemovePlateText = GarageStyle.LabelOf(remove);

        var back = GarageStyle.Action(root, "BackButton", "", () => plate.SetUI((int)GarageManager.UIPrefabNames.Modification), Anchor.BottomRight,
            new Vector2(-40f, -40f), new Vector2(380f, 120f), GarageStyle.Neutral);
        plate.BackText = GarageStyle.LabelOf(back);
        GarageHints.Add(root, "ENTER  ■     P  ■     ESC  ◀     ← ↑ → ↓  ○");
        return root.gameObject;
    }
}
