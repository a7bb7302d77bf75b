/*
 * Runs a pick-one control whose option list exists only while it is open. A click reaches Show,
 * which builds a fresh canvas of row buttons from options; a row's handler goes through Choose and
 * the value setter, then Hide tears the canvas down. Both ways of assigning a value meet in Set.
 * The list sits on its own canvas, so disabling or destroying the dropdown must call Hide too.
 */
using System.Numerics;

namespace LotPilot.Engine;

/// <summary>
/// A choice among <see cref="options"/>. A click opens the list on its own canvas above everything
/// (rows named "Item i: text"); choosing a row sets <see cref="value"/> and closes the list, and a
/// click anywhere else closes it unchanged.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    /// <summary>The sorting order of the opened list's canvas.</summary>
    public const int ListSortingOrder = 30000;

    private int _value;
    private GameObject? _list;

    public List<string> options { get; } = new();

    /// <summary>Shows the chosen option.</summary>
    public Text? captionText;

    public UIEvent<int> onValueChanged { get; } = new();

    public int maxVisibleItems = 6;
    public Color listColor = UiTheme.Field;
    public Color itemColor = UiTheme.Field;
    public Color selectedItemColor = new(0.78f, 0.86f, 0.98f, 1f);
    public Color itemTextColor = UiTheme.FieldText;

    public int value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public bool isExpanded => _list is not null && !_list.IsDestroyed;

    public void SetValueWithoutNotify(int v) => Set(v, notify: false);

    public void AddOptions(IEnumerable<string> items)
    {
        options.AddRange(items);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    public void RefreshShownValue()
    {
        if (captionText is not null)
            captionText.text = _value >= 0 && _value < options.Count ? options[_value] : "";
    }

    private void Set(int v, bool notify)
    {
        // Clamp throws when its maximum is below its minimum, so an empty list is handled apart
        // and gives 0. With 3 options, 9 becomes 2; if 2 is already held, no event follows.
        v = options.Count == 0 ? 0 : Math.Clamp(v, 0, options.Count - 1);
        if (v == _value)
        {
            RefreshShownValue();
            return;
        }

        _value = v;
        RefreshShownValue();
        if (notify)
            onValueChanged.Invoke(v);
    }

    protected internal override void OnLayout()
    {
        // The options list can be edited directly, without AddOptions, so the caption is read
        // again on each layout pass.
        base.OnLayout();
        RefreshShownValue();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Hide();
    }

    protected internal override void OnDestroy() => Hide();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || !IsInteractable())
            return;
        if (isExpanded)
            Hide();
        else
            Show();
    }

    /// <summary>Opens the list below the dropdown (above it when there is no room below).</summary>
    public void Show()
    {
        if (isExpanded || options.Count == 0)
            return;
        var rt = rectTransform;
        var canvas = rt.canvas;
        if (canvas is null)
            return;
        // Giving the list canvas this same fixed scale lets screen pixels divided by s serve as
        // its units.
        float s = canvas.scaleFactor;
        var listCanvas = Ui.Canvas(gameObject.name + " List", ListSortingOrder);
        var scaler = listCanvas.GetComponent<CanvasScaler>()!;
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ConstantPixelSize;
        scaler.scaleFactor = s;
        _list = listCanvas.gameObject;

        var blocker = Ui.Panel(listCanvas, "Blocker", color: Color.Clear).gameObject.AddComponent<Button>();
        blocker.onClick.AddListener(Hide);

        var screen = rt.ScreenBounds;
        float itemHeight = screen.height / s;
        int shown = Math.Min(options.Count, Math.Max(1, maxVisibleItems));
        float listHeight = shown * itemHeight;
        float x = screen.x / s, y = screen.yMax / s;
        // Opens upwards only if the list overflows below and fits above. On a canvas 1080 high, a
        // 60-high dropdown at 840 with 6 rows would end at 1260, so the list starts at 840 - 360 =
        // 480.
        if (y + listHeight > canvas.size.Y && screen.y / s - listHeight >= 0f)
            y = screen.y / s - listHeight;

        var scroll = Ui.Scroll(listCanvas, "List", Anchor.TopLeft, new Vector2(x, y), new Vector2(screen.width / s, listHeight),
            contentHeight: options.Count * itemHeight, color: listColor);
        float fontSize = captionText?.fontSize ?? UiTheme.FontSize;
        for (int i = 0; i < options.Count; i++)
        {
            // The loop variable is shared by all iterations, so each row's lambda needs its own
            // copy to report the right index.
            int index = i;
            var item = Ui.Button(scroll.content!, $"Item {i}: {options[i]}", options[i], () => Choose(index), Anchor.StretchTop,
                new Vector2(0f, i * itemHeight), new Vector2(0f, itemHeight), i == _value ? selectedItemColor : itemColor, fontSize, itemTextColor);
            item.GetComponent<Image>()!.cornerRadius = 0f;
            var label = item.GetComponentInChildren<Text>()!;
            label.alignment = TextAnchor.MiddleLeft;
            label.rectTransform.Stretch(left: 24f, right: 24f);
        }

        // Brings the chosen row near the middle: with 20 options, 6 shown and value 10, (10 - 3) /
        // 14 = 0.5. Values near either end are clamped.
        if (options.Count > shown)
            scroll.verticalNormalizedPosition = Mathf.Clamp01((_value - shown / 2) / (float)(options.Count - shown));
    }

    public void Hide()
    {
        if (_list is null)
            return;
        if (!_list.IsDestroyed)
        {
            _list.SetActive(false);
            Destroy(_list);
        }

        // Clearing the reference makes a repeated Hide return early.
        _list = null;
    }

    private void Choose(int index)
    {
        // Handlers of onValueChanged run here while the list is still open.
        value = index;
        Hide();
    }
}
