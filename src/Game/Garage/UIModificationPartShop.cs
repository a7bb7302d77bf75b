using System.Globalization;
using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Game.Garage;

/// <summary>
/// What the paint, rim, roof and spoiler shops share: a row of choice cells, one per colour or part;
/// touching a cell previews it and arms the action button, which buys it through the purchase popup or
/// fits it when it is owned; a second button returns to the vehicle's default. Every purchase and
/// fitting is stored in the vehicle's record at once and applied to the vehicle.
/// </summary>
public abstract class UIModificationPartShop : Component, IGarageVehicleScreen
{
    public GarageTopBar? uITemplateTopBottom;
    public Transform? BottomBG;
    public Button? BuyOrSelectButton;
    public Text? BuyOrSelectText;
    public Button? SetDefaultButton;

    internal Text? TitleText;
    internal Text? DefaultText;
    internal Text? BackText;

    /// <summary>The working record: the garage binding's own record object, so what one shop fits the next one sees.</summary>
    protected VehicleData vehicleDataTemp = new();

    private int _highlighted = -1;

    protected static AppValueController Config => AppValueController.Instance ?? (s_defaults ??= new AppValueController());

    private static AppValueController? s_defaults;

    /// <summary>The working record (for tests and the screens built on this one).</summary>
    public VehicleData WorkingRecord => vehicleDataTemp;

    /// <summary>The cell highlighted last, or -1.</summary>
    public int HighlightedIndex => _highlighted;

    protected abstract int Count { get; }

    protected abstract List<int> Bought { get; }

    protected abstract int Current { get; set; }

    protected abstract int Price { get; }

    /// <summary>The index the default button fits.</summary>
    protected abstract int DefaultIndex { get; }

    /// <summary>False for the rim shop: a vehicle always wears some rim, so there is no "none" to offer buying from.</summary>
    protected virtual bool ShowActionWhenNoneFitted => true;

    protected abstract void Preview(VehicleTuningSystem tuning, int index);

    /// <summary>Fills the picture of cell <paramref name="index"/>.</summary>
    protected abstract void FillSwatch(Image swatch, int index);

    protected abstract string Title(LanguageManager texts);

    /// <summary>Where the camera looks while this shop is open.</summary>
    protected abstract void Focus(UICameraController camera);

    private bool _bound;

    protected override void Start()
    {
        var garage = GarageManager.Instance;
        uITemplateTopBottom ??= garage?.TopBar;
        var texts = LanguageManager.Instance;
        if (texts != null)
        {
            if (TitleText != null)
                TitleText.text = Title(texts);
            if (DefaultText != null)
                DefaultText.text = texts.DefaultText;
            if (BackText != null)
                BackText.text = texts.BackText;
            if (BuyOrSelectText != null)
                BuyOrSelectText.text = texts.BuyText;
        }

        // Nothing to buy until a cell is touched.
        if (BuyOrSelectButton != null)
            BuyOrSelectButton.interactable = false;
        if (garage?.CameraController is { } camera)
            Focus(camera);
        if (garage != null && garage.VehiclesReady && garage.currentVehicleData.vehicleTuningSystem is not null)
            VehicleShown();
    }

    /// <summary>Takes the shown vehicle's record as the working record and builds the cells from it.</summary>
    public void VehicleShown()
    {
        var garage = GarageManager.Instance;
        if (garage?.currentVehicleData.vehicleData is not { } record || garage.currentVehicleData.Name.Length == 0)
            return;
        vehicleDataTemp = record;
        _bound = true;
        OnFirstFrame();
        UpdateUI();
        BuildCells();
    }

    /// <summary>What a shop does on its first frame before the cells are built.</summary>
    protected virtual void OnFirstFrame()
    {
    }

    protected override void Update()
    {
        var garage = GarageManager.Instance;
        if (garage == null || !_bound || TouchScreenKeyboard.visible || garage.OpenPopup != null)
            return;
        int step = Input.GetKeyDown(KeyCode.D) || Input.GetKeyDown(KeyCode.E) ? 1 : Input.GetKeyDown(KeyCode.A) || Input.GetKeyDown(KeyCode.Q) ? -1 : 0;
        if (step != 0)
        {
            int from = _highlighted >= 0 ? _highlighted : Current >= 0 ? Current : -1;
            int next = from < 0 ? (step > 0 ? 0 : Count - 1) : (from + step + Count) % Count;
            SelectButton(next);
        }
        else if (Input.GetKeyDown(KeyCode.Return) && BuyOrSelectButton is { interactable: true } action && action.gameObject.activeInHierarchy)
            action.onClick.Invoke();
        else if (Input.GetKeyDown(KeyCode.R) && SetDefaultButton is { } reset && reset.gameObject.activeInHierarchy)
            SetDefaultValue();
        else if (Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.Backspace))
            SetUI((int)GarageManager.UIPrefabNames.Modification);
    }

    /// <summary>Rebuilds every cell from the record: owned cells read "SELECT" (or "SELECTED" for the fitted one), the others their price.</summary>
    protected void BuildCells()
    {
        if (BottomBG is null)
            return;
        // The old cells leave the row at once (they are destroyed at the end of the frame), so the row
        // only ever holds the cells of the latest build.
        while (BottomBG.childCount > 0)
        {
            var old = BottomBG.GetChild(BottomBG.childCount - 1).gameObject;
            old.transform.SetParent(null, false);
            Destroy(old);
        }

        var texts = LanguageManager.Instance;
        var bought = Bought;
        int selectNow = -1;
        for (int i = 0; i < Count; i++)
        {
            var cell = EngineObject.Instantiate(PartCell.Template, BottomBG).GetComponent<PartCell>()!;
            cell.gameObject.name = "Cell" + i.ToString(CultureInfo.InvariantCulture);
            var rect = cell.GetComponent<RectTransform>()!;
            rect.anchoredPosition = PartCell.Position(i);
            if (cell.Swatch != null)
                FillSwatch(cell.Swatch, i);
            bool owned = bought.Contains(i);
            int index = i;
            cell.Button?.onClick.AddListener(() => SelectButton(index));
            if (cell.Label != null)
            {
                cell.Label.text = owned
                    ? (i == Current ? texts?.SelectedText ?? "SELECTED" : texts?.SelectText ?? "SELECT")
                    : Price.ToString(CultureInfo.InvariantCulture);
            }

            cell.OwnedMark?.SetActive(owned);
            if (owned && i == Current)
                selectNow = i;
        }

        _highlighted = -1;
        if (selectNow >= 0)
            SelectButton(selectNow);
        if (Current == -1 && ShowActionWhenNoneFitted)
        {
            BuyOrSelectButton?.gameObject.SetActive(true);
            SetDefaultButton?.gameObject.SetActive(false);
        }
    }

    /// <summary>The cell objects now on screen (the ones a rebuild is about to remove excluded).</summary>
    public PartCell[] Cells
    {
        get
        {
            if (BottomBG is null)
                return [];
            var list = new List<PartCell>();
            for (int i = 0; i < BottomBG.childCount; i++)
            {
                var child = BottomBG.GetChild(i).gameObject;
                if (!child.IsDestroyed && child.GetComponent<PartCell>() is { } cell)
                    list.Add(cell);
            }

            return [.. list];
        }
    }

    /// <summary>Highlights cell <paramref name="index"/>, previews it on the vehicle and arms the action button.</summary>
    public void SelectButton(int index)
    {
        if (index < 0 || index >= Count)
            return;
        var cells = Cells;
        foreach (var c in cells)
            c.SetHighlighted(false);
        if (index < cells.Length)
            cells[index].SetHighlighted(true);
        _highlighted = index;

        bool isCurrent = Current == index;
        BuyOrSelectButton?.gameObject.SetActive(!isCurrent);
        SetDefaultButton?.gameObject.SetActive(isCurrent);

        if (GarageManager.Instance?.CurrentTuning is { } tuning)
            Preview(tuning, index);

        bool owned = Bought.Contains(index);
        if (BuyOrSelectButton != null)
        {
            BuyOrSelectButton.onClick.RemoveAllListeners();
            BuyOrSelectButton.onClick.AddListener(owned ? () => Fit(index) : () => UIPopupCreate(index));
        }

        var texts = LanguageManager.Instance;
        if (BuyOrSelectButton != null)
            BuyOrSelectButton.interactable = true;
        if (BuyOrSelectText != null)
            BuyOrSelectText.text = owned ? texts?.SelectText ?? "SELECT" : texts?.BuyText ?? "BUY";
    }

    public void UIPopupCreate(int index)
    {
        var popup = GarageManager.Instance?.PopupCreate();
        popup?.Offer(Price, () => BuyConfirm(index));
    }

    /// <summary>Charges the price and fits the part; a refused charge buys nothing.</summary>
    public void BuyConfirm(int index)
    {
        var garage = GarageManager.Instance;
        if (garage == null)
            return;
        garage.UIPopupDestroyPrefabTransform();
        if (index < 0 || index >= Count || !garage.BUYPROCESS(Price))
            return;
        Bought.Add(index);
        Fit(index);
    }

    /// <summary>Makes <paramref name="index"/> the fitted choice, stores the record and shows it.</summary>
    protected void Fit(int index)
    {
        Current = index;
        SaveVehicleData();
        GarageManager.Instance?.CurrentTuning?.ShowTuningSystem();
        BuildCells();
    }

    /// <summary>Stores the working record under the shown vehicle's key and re-applies it.</summary>
    public void SaveVehicleData()
    {
        var garage = GarageManager.Instance;
        if (garage == null || garage.currentVehicleData.Name.Length == 0)
            return;
        VehicleSaveStore.Write(garage.currentVehicleData.Name, vehicleDataTemp);
        garage.currentVehicleData.vehicleData = vehicleDataTemp;
        garage.CurrentTuning?.VehicleDataRefresh();
        UpdateUI();
    }

    /// <summary>Fits the vehicle's default, free.</summary>
    public void SetDefaultValue() => Fit(DefaultIndex);

    /// <summary>Restores the saved look (dropping an unbought preview), then opens garage screen <paramref name="index"/>.</summary>
    public void SetUI(int index)
    {
        GarageManager.Instance?.CurrentTuning?.ShowTuningSystem();
        GarageManager.Instance?.UICreatePrefabs(index);
    }

    public void UpdateUI() => uITemplateTopBottom?.UpdateUI();

    public void AddCoinButton()
    {
    }

    /// <summary>Builds a shop screen: the cells in two rows along the bottom, the action and default buttons on the right.</summary>
    protected static TShop BuildShop<TShop>(string name) where TShop : UIModificationPartShop, new()
    {
        var root = GarageStyle.Root(name);
        var shop = root.gameObject.AddComponent<TShop>();
        var panel = GarageStyle.PanelBox(root, "Panel", Anchor.Bottom, new Vector2(-150f, -30f), new Vector2(PartCell.RowWidth + 60f, 470f));
        // On a narrower canvas (a larger UI scale) the cells shrink to stay clear of the buttons on the right.
        ShrinkToRoom.AddTo(panel.rectTransform, right: 580f);
        shop.TitleText = GarageStyle.Title(panel, "TitleText", "", 44f, Anchor.StretchTop, new Vector2(0f, 12f), new Vector2(-60f, 60f), alignment: TextAnchor.MiddleLeft);
        shop.BottomBG = Ui.Container(panel, "BottomBG", Anchor.TopLeft, new Vector2(30f, 84f), new Vector2(PartCell.RowWidth, 370f)).transform;

        var action = GarageStyle.Action(root, "BuyOrSelectButton", "", null, Anchor.BottomRight, new Vector2(-40f, -250f), new Vector2(380f, 120f), GarageStyle.Go);
        shop.BuyOrSelectButton = action;
        shop.BuyOrSelectText = GarageStyle.LabelOf(action);
        var reset = GarageStyle.Action(root, "SetDefaultButton", "", shop.SetDefaultValue, Anchor.BottomRight, new Vector2(-40f, -250f), new Vector2(380f, 120f), GarageStyle.Accent);
        shop.SetDefaultButton = reset;
        shop.DefaultText = GarageStyle.LabelOf(reset);
        var back = GarageStyle.Action(root, "BackButton", "", () => shop.SetUI((int)GarageManager.UIPrefabNames.Modification), Anchor.BottomRight,
            new Vector2(-40f, -40f), new Vector2(380f, 120f), GarageStyle.Neutral);
        shop.BackText = GarageStyle.LabelOf(back);
        GarageHints.Add(root, "A / D  ◀ ▶     ENTER  ✓     R  ◆     ESC  ◀     ← ↑ → ↓  ○");
        return shop;
    }
}

/// <summary>One choice cell of a part shop: a background (white, green when highlighted), its label and its picture.</summary>
public sealed class PartCell : Component
{
    public static readonly Template Template = new("PartCell", Build);

    public const float Width = 170f;
    public const float Height = 178f;
    public const float Gap = 14f;
    public const int PerRow = 6;
    public static readonly float RowWidth = PerRow * Width + (PerRow - 1) * Gap;

    public Button? Button;
    public Image? Background;
    public Text? Label;
    public Image? Swatch;
    public GameObject? OwnedMark;

    public static Color Normal => Color.White;
    public static Color Highlighted => GarageStyle.Highlight;

    public bool IsHighlighted => Background != null && Background.color == Highlighted;

    public void SetHighlighted(bool on)
    {
        if (Background != null)
            Background.color = on ? Highlighted : Normal;
    }

    public static Vector2 Position(int index)
        => new(index % PerRow * (Width + Gap), index / PerRow * (Height + Gap));

    private static GameObject Build()
    {
        var rt = new GameObject("PartCell").AddComponent<RectTransform>();
        rt.Place(Anchor.TopLeft, Vector2.Zero, new Vector2(Width, Height));
        var background = rt.gameObject.AddComponent<Image>();
        background.color = Normal;
        background.cornerRadius = 16f;
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = background;
        var cell = rt.gameObject.AddComponent<PartCell>();
        cell.Button = button;
        cell.Background = background;
        // Child 0 carries the label, child 0 of child 1 the picture.
        var labelBox = Ui.Panel(rt, "LabelBox", Anchor.StretchBottom, new Vector2(0f, -6f), new Vector2(-12f, 44f), new Color(0.1f, 0.12f, 0.17f, 1f), 12f);
        labelBox.raycastTarget = false;
        cell.Label = GarageStyle.Title(labelBox, "Label", "", 28f, Anchor.Stretch, Vector2.Zero, new Vector2(-10f, -4f));
        var frame = Ui.Container(rt, "Picture", Anchor.StretchTop, new Vector2(0f, 8f), new Vector2(-16f, 116f));
        cell.Swatch = Ui.Image(frame, "Swatch", null, Anchor.Stretch, preserveAspect: true).With(i => i.cornerRadius = 10f);
        var mark = Ui.Panel(rt, "Owned", Anchor.TopRight, new Vector2(-6f, 6f), new Vector2(34f, 34f), GarageStyle.Go, 17f);
        mark.raycastTarget = false;
        Ui.Text(mark, "Tick", "✓", 24f, bold: true).raycastTarget = false;
        cell.OwnedMark = mark.gameObject;
        return rt.gameObject;
    }
}
