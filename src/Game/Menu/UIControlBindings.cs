/*
 * Lets the player rebind driving controls from a card that Attach builds once, hidden, and that
 * Open and Close then show and hide. Rebinding is a small state machine held in _captureSlot:
 * BeginCapture picks the slot, Update polls the input each frame until something is bound, cleared
 * or cancelled, and EndCapture returns to idle. The bindings themselves live outside this
 * component, so after a change UpdateUI reads them again and repaints the whole list. Two frame
 * numbers keep the press that starts or ends a wait from being used twice.
 */
using System.Numerics;
using LotPilot.Engine;
using LotPilot.Vehicles;

namespace LotPilot.Game.Menu;

/// <summary>
/// The list of driving actions with their two keys and gamepad button. Pressing a slot waits for the
/// next key or button and binds it (Esc cancels, Delete clears the slot); actions that share a key or
/// a button are marked with "!" and named on their row. Every change is stored at once.
/// </summary>
public sealed class UIControlBindings : Component
{
    /// <summary>Slots per row: the two keys, then the gamepad button.</summary>
    public const int SlotCount = ControlBindings.KeySlots + 1;

    public Text? TitleText;
    public Text? BackText;
    public Text? ResetText;
    public Text? HintText;
    public Text[] HeaderTexts = [];
    public Text[] ActionTexts = [];
    /// <summary>
    /// Flat, row by row: the button for action a and slot s is at a * SlotCount + s, so with three
    /// slots action 2, slot 1 is at index 7. Attach and UpdateUI must use the same formula.
    /// </summary>
    public Button[] SlotButtons = [];
    public Text[] ConflictTexts = [];

    private FocusScope? _scope;
    /// <summary>
    /// Stays active a little longer than the wait itself; Update switches it off on a later frame.
    /// </summary>
    private GameObject? _captureScope;
    private DriveAction _captureAction;
    /// <summary>
    /// -1 means no slot is waiting; _captureAction has a meaning only while this is 0 or more.
    /// </summary>
    private int _captureSlot = -1;
    private int _captureFrame;
    private int _releaseFrame;

    /// <summary>True while a slot waits for its key or button.</summary>
    public bool Capturing => _captureSlot >= 0;

    /// <summary>
    /// Builds the card under the settings screen and leaves it inactive. The labels are created
    /// empty and get their words from UpdateUI, which Open calls.
    /// </summary>
    public static UIControlBindings Attach(RectTransform settings)
    {
        var root = Ui.Container(settings, "ControlBindings");
        var screen = root.gameObject.AddComponent<UIControlBindings>();
        screen._scope = root.gameObject.AddComponent<FocusScope>();
        screen._scope.priority = MenuStyle.PopupPriority + 2;
        screen._scope.onBack = screen.Close;
        ParkStyle.DimBackdrop(root);
        var card = ParkStyle.CardPanel(root, "Card", new Vector2(1760f, 1040f), strip: ParkStyle.Accent);
        screen.TitleText = ParkStyle.Title(card, "TitleText", "", 56f, Anchor.StretchTop, new Vector2(0f, 24f), new Vector2(-600f, 80f));
        var back = ParkStyle.Action(card, "BackButton", "", screen.Close, Anchor.TopRight, new Vector2(-36f, 24f), new Vector2(230f, 80f), ParkStyle.Neutral, 34f);
        screen.BackText = ParkStyle.LabelOf(back);

        int actions = ControlBindings.ActionCount;
        screen.ActionTexts = new Text[actions];
        screen.SlotButtons = new Button[actions * SlotCount];
        screen.ConflictTexts = new Text[actions];
        float top = 156f;
        float row = 62f;
        screen.HeaderTexts = new Text[SlotCount];
        // Columns start at x 450, 720 and 990, each 250 wide, so the last ends at 1240 and the
        // conflict text can begin at 1270. The slot buttons below use the same formula and must
        // move together with the headers.
        for (int slot = 0; slot < SlotCount; slot++)
        {
            screen.HeaderTexts[slot] = ParkStyle.Title(card, "Header" + slot, "", 26f, Anchor.TopLeft, new Vector2(450f + slot * 270f, top - 44f), new Vector2(250f, 40f), ParkStyle.Muted);
        }

        for (int a = 0; a < actions; a++)
        {
            // The cast needs the DriveAction values to run from 0 to ActionCount - 1 without gaps,
            // because the row number is the action.
            var action = (DriveAction)a;
            float y = top + a * row;
            screen.ActionTexts[a] = ParkStyle.Title(card, "Action" + action, "", 32f, Anchor.TopLeft, new Vector2(50f, y), new Vector2(380f, 56f), ParkStyle.Muted)
                .With(t => t.alignment = TextAnchor.MiddleLeft);
            for (int slot = 0; slot < SlotCount; slot++)
            {
                // A for loop has one variable shared by its lambdas; without this copy each button
                // would ask for slot SlotCount, the value left when the loop ends.
                int s = slot;
                var button = ParkStyle.Action(card, $"{action}Slot{slot}", "", () => screen.BeginCapture(action, s), Anchor.TopLeft,
                    new Vector2(450f + slot * 270f, y), new Vector2(250f, 54f), ParkStyle.CardInset, 30f);
                screen.SlotButtons[a * SlotCount + slot] = button;
            }

            screen.ConflictTexts[a] = ParkStyle.Body(card, "Conflict" + action, "", 26f, Anchor.TopLeft, new Vector2(1270f, y), new Vector2(460f, 56f), ParkStyle.Warning)
                .With(t => t.alignment = TextAnchor.MiddleLeft);
        }

        screen.HintText = ParkStyle.Body(card, "HintText", "", 30f, Anchor.BottomLeft, new Vector2(50f, -40f), new Vector2(1000f, 80f), ParkStyle.Gold)
            .With(t => t.alignment = TextAnchor.MiddleLeft);
        var reset = ParkStyle.Action(card, "ResetButton", "", screen.ResetToDefaults, Anchor.BottomRight, new Vector2(-40f, -36f), new Vector2(520f, 84f), ParkStyle.Danger, 34f);
        screen.ResetText = ParkStyle.LabelOf(reset);
        screen._scope.firstSelected = screen.SlotButtons[0];

        // While a slot waits for its key, this empty scope owns the keys: arrows and Enter bind, not move the focus.
        var capture = Ui.Container(root, "CaptureScope");
        // One step above the card's own priority, so it takes over the keys when it is active and
        // hands them back when it is not.
        capture.gameObject.AddComponent<FocusScope>().priority = MenuStyle.PopupPriority + 3;
        capture.gameObject.SetActive(false);
        screen._captureScope = capture.gameObject;

        root.gameObject.SetActive(false);
        return screen;
    }

    /// <summary>
    /// Starts idle whatever state the card was left in: no slot waiting and the capture scope off.
    /// </summary>
    public void Open()
    {
        gameObject.SetActive(true);
        _captureSlot = -1;
        _captureScope?.SetActive(false);
        UpdateUI();
    }

    /// <summary>
    /// Drops a waiting capture without binding anything, and switches the capture scope off
    /// directly instead of leaving that to a later Update.
    /// </summary>
    public void Close()
    {
        EndCapture();
        _captureScope?.SetActive(false);
        gameObject.SetActive(false);
    }

    public void ResetToDefaults()
    {
        EndCapture();
        KeyBindingStore.ResetToDefaults();
        UpdateUI();
    }

    /// <summary>Waits for the key (slots 0 and 1) or the gamepad button (slot 2) of <paramref name="action"/>.</summary>
    public void BeginCapture(DriveAction action, int slot)
    {
        // Called while another slot waits, this simply moves the wait; the repaint below gives the
        // earlier slot its name back.
        _captureAction = action;
        _captureSlot = slot;
        // The key or click that chose the slot must not bind itself.
        _captureFrame = Time.frameCount;
        _captureScope?.SetActive(true);
        UpdateUI();
    }

    /// <summary>
    /// Ends the wait only. The capture scope stays on until Update releases it, and callers repaint
    /// the list themselves.
    /// </summary>
    private void EndCapture()
    {
        _captureSlot = -1;
        // The key that ended the wait is still down this frame: the scope below must not take it as its own.
        _releaseFrame = Time.frameCount;
    }

    protected override void Update()
    {
        // If the wait ended in frame 100, the scope is still on for the rest of that frame and
        // goes off in frame 101 at the earliest. A new capture begun meanwhile keeps it on.
        if (!Capturing && _captureScope is { activeSelf: true } && Time.frameCount > _releaseFrame)
            _captureScope.SetActive(false);
        if (!Capturing || Time.frameCount == _captureFrame)
            return;
        // Escape and Delete are tested before the scan and both return, so neither can be bound
        // from here.
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            EndCapture();
            UpdateUI();
            return;
        }

        if (Input.GetKeyDown(KeyCode.Delete))
        {
            // Key slots are cleared one at a time; an action has a single gamepad button, cleared
            // by binding NoButton.
            if (_captureSlot < ControlBindings.KeySlots)
                KeyBindingStore.ClearKey(_captureAction, _captureSlot);
            else
                KeyBindingStore.BindButton(_captureAction, ControlBindings.NoButton);
            EndCapture();
            UpdateUI();
            return;
        }

        if (_captureSlot < ControlBindings.KeySlots)
        {
            // Starts after None and stops before Count. When two keys go down in the same frame,
            // the one with the lower code is tried first.
            for (var key = KeyCode.None + 1; key < KeyCode.Count; key++)
            {
                // The order matters: BindKey changes the stored bindings, so it runs only for a
                // key that is not reserved and has just gone down. If it returns false the scan
                // goes on, and with no other match the slot keeps waiting.
                if (!KeyBindingStore.IsReserved(key) && Input.GetKeyDown(key) && KeyBindingStore.BindKey(_captureAction, _captureSlot, key))
                {
                    EndCapture();
                    UpdateUI();
                    return;
                }
            }
        }
        else
        {
            // Both ends are included, so the scan relies on South and DpadRight being the first
            // and last buttons offered.
            for (var button = GamepadButton.South; button <= GamepadButton.DpadRight; button++)
            {
                if (Input.GetGamepadButtonDown(button))
                {
                    KeyBindingStore.BindButton(_captureAction, (int)button);
                    EndCapture();
                    UpdateUI();
                    return;
                }
            }
        }
    }

    /// <summary>
    /// Repaints all rows, not just the changed one, because a new binding can create or end a
    /// conflict on another action's row.
    /// </summary>
    public void UpdateUI()
    {
        Set(TitleText, PlayTexts.Controls);
        Set(BackText, LanguageManager.Instance?.BackText ?? "");
        Set(ResetText, PlayTexts.ResetDefaults);
        Set(HintText, Capturing ? PlayTexts.PressKey + "  " + PlayTexts.CaptureHint : "");
        for (int slot = 0; slot < HeaderTexts.Length; slot++)
            Set(HeaderTexts[slot], slot < ControlBindings.KeySlots ? PlayTexts.Keyboard : PlayTexts.Gamepad);
        for (int a = 0; a < ActionTexts.Length; a++)
        {
            var action = (DriveAction)a;
            Set(ActionTexts[a], PlayTexts.ActionName(action));
            var conflicts = KeyBindingStore.Conflicts(action);
            for (int slot = 0; slot < SlotCount; slot++)
            {
                var button = SlotButtons[a * SlotCount + slot];
                bool waiting = Capturing && _captureAction == action && _captureSlot == slot;
                // Conflicts are reported per action; SlotShared narrows them to the slot that
                // causes them, so the action's other slots keep their plain look.
                bool shared = conflicts.Count > 0 && SlotShared(action, slot, conflicts);
                string name = slot < ControlBindings.KeySlots
                    ? PlayTexts.KeyName(ControlBindings.Key(action, slot))
                    : PlayTexts.ButtonName(ControlBindings.Button(action));
                // The "!" marks a shared key for players who cannot tell the colours apart.
                Set(ParkStyle.LabelOf(button), waiting ? "…" : shared ? "! " + name : name);
                // Waiting wins over shared, in the colour as in the label, so the slot being bound
                // stands out even if its present key is in conflict.
                if (button.GetComponent<Image>() is { } image)
                    image.color = waiting ? ParkStyle.Accent : shared ? ParkStyle.Danger : ParkStyle.CardInset;
            }

            string text = "";
            if (conflicts.Count > 0)
            {
                var names = new string[conflicts.Count];
                for (int i = 0; i < names.Length; i++)
                    names[i] = PlayTexts.ActionName(conflicts[i]);
                text = "! " + PlayTexts.Conflict + " " + string.Join(", ", names);
            }

            Set(ConflictTexts[a], text);
        }
    }

    /// <summary>
    /// Tells whether this one slot holds something another action also uses. Keys are compared
    /// across both key slots: if this action's slot 0 and the other's slot 1 hold the same key,
    /// slot 0 is marked.
    /// </summary>
    private static bool SlotShared(DriveAction action, int slot, List<DriveAction> others)
    {
        foreach (var other in others)
        {
            if (slot == ControlBindings.KeySlots)
            {
                // Two actions without a button both hold NoButton, which must not count as
                // sharing.
                if (ControlBindings.Button(action) != ControlBindings.NoButton && ControlBindings.Button(action) == ControlBindings.Button(other))
                    return true;
                continue;
            }

            var key = ControlBindings.Key(action, slot);
            // An empty key slot skips the loop, so two empty slots never match.
            for (int j = 0; key != KeyCode.None && j < ControlBindings.KeySlots; j++)
            {
                if (ControlBindings.Key(other, j) == key)
                    return true;
            }
        }

        return false;
    }

    private static void Set(Text? widget, string text)
    {
        if (widget != null)
            widget.text = text;
    }
}
