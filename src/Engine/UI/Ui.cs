using System.Numerics;

namespace LotPilot.Engine;

/// <summary>Where a builder puts a new widget: any component, object or transform converts to it.</summary>
public readonly struct UiParent
{
    public UiParent(Transform transform) => this.transform = transform;

    public Transform transform { get; }

    public static implicit operator UiParent(Transform transform) => new(transform);

    public static implicit operator UiParent(GameObject gameObject) => new(gameObject.transform);

    public static implicit operator UiParent(Component component) => new(component.transform);
}

/// <summary>The default look of built widgets; screens pass their own colours where they differ.</summary>
public static class UiTheme
{
    public const float FontSize = 36f;
    public const float CornerRadius = 14f;
    public static Color Panel => new(0.08f, 0.1f, 0.14f, 0.88f);
    public static Color Button => new(0.16f, 0.46f, 0.92f, 1f);
    public static Color Text => Color.White;
    public static Color Track => new(0.2f, 0.22f, 0.27f, 1f);
    public static Color Fill => new(0.28f, 0.7f, 1f, 1f);
    public static Color Handle => Color.White;
    public static Color Field => new(0.94f, 0.95f, 0.97f, 1f);
    public static Color FieldText => new(0.1f, 0.11f, 0.14f, 1f);
    public static Color Check => new(0.16f, 0.46f, 0.92f, 1f);
}

/// <summary>
/// Builders for screens written top to bottom. Every widget takes its parent, its object name, what it
/// shows, then where it sits: an <see cref="Anchor"/> preset, a position (offset from the anchor, y down)
/// and a size, in canvas units of a 1920×1080 reference screen. Along a stretched axis the size is what
/// is added to the parent's extent, so the defaults (Stretch, zero, zero) fill the parent. Each builder
/// returns the widget; <see cref="With{T}"/> sets further fields inline.
/// </summary>
public static class Ui
{
    /// <summary>A screen-space canvas scaled against 1920×1080; <paramref name="match"/> 0 follows the width, 1 the height.</summary>
    public static Canvas Canvas(string name, int sortingOrder = 0, float match = 0.5f, Vector2? referenceResolution = null)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.matchWidthOrHeight = match;
        scaler.referenceResolution = referenceResolution ?? new Vector2(1920f, 1080f);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>An empty object with a rectangle, to group and place widgets.</summary>
    public static RectTransform Container(UiParent parent, string name, Anchor anchor = Anchor.Stretch, Vector2 position = default, Vector2 size = default)
        => Create(parent, name, anchor, position, size);

    /// <summary>A container whose subtree fades by <paramref name="alpha"/> and can be made non-interactable or click-through.</summary>
    public static CanvasGroup Group(UiParent parent, string name, Anchor anchor = Anchor.Stretch, Vector2 position = default, Vector2 size = default, float alpha = 1f)
    {
        var group = Create(parent, name, anchor, position, size).gameObject.AddComponent<CanvasGroup>();
        group.alpha = alpha;
        return group;
    }

    /// <summary>A container kept on the display's safe area; put it directly under a canvas.</summary>
    public static RectTransform SafeArea(UiParent parent, string name = "SafeArea")
    {
        var rt = Create(parent, name, Anchor.Stretch, default, default);
        rt.gameObject.AddComponent<SafeArea>();
        return rt;
    }

    /// <summary>A coloured (by default dark, translucent) rectangle; rounded when <paramref name="cornerRadius"/> &gt; 0.</summary>
    public static Image Panel(UiParent parent, string name, Anchor anchor = Anchor.Stretch, Vector2 position = default, Vector2 size = default,
        Color? color = null, float cornerRadius = 0f)
    {
        var image = Create(parent, name, anchor, position, size).gameObject.AddComponent<Image>();
        image.color = color ?? UiTheme.Panel;
        image.cornerRadius = cornerRadius;
        return image;
    }

    /// <summary>A picture (or a plain white rectangle when <paramref name="sprite"/> is null); it lets the pointer through unless <paramref name="raycastTarget"/>.</summary>
    public static Image Image(UiParent parent, string name, Texture? sprite, Anchor anchor = Anchor.Center, Vector2 position = default, Vector2 size = default,
        Color? color = null, bool preserveAspect = false, bool raycastTarget = false)
    {
        var image = Create(parent, name, anchor, position, size).gameObject.AddComponent<Image>();
        image.sprite = sprite;
        image.color = color ?? Color.White;
        image.preserveAspect = preserveAspect;
        image.raycastTarget = raycastTarget;
        return image;
    }

    /// <summary>A filled image (a bar or a radial timer) showing <paramref name="fillAmount"/> of itself.</summary>
    public static Image Fill(UiParent parent, string name, FillMethod method, float fillAmount, Anchor anchor = Anchor.Stretch, Vector2 position = default,
        Vector2 size = default, Color? color = null, Texture? sprite = null, int fillOrigin = 0)
    {
        var image = Image(parent, name, sprite, anchor, position, size, color ?? UiTheme.Fill);
        image.type = ImageType.Filled;
        image.fillMethod = method;
        image.fillAmount = fillAmount;
        image.fillOrigin = fillOrigin;
        return image;
    }

    /// <summary>A label; by default it fills its parent and is centred.</summary>
    public static Text Text(UiParent parent, string name, string text, float fontSize = UiTheme.FontSize, TextAnchor alignment = TextAnchor.MiddleCenter,
        Anchor anchor = Anchor.Stretch, Vector2 position = default, Vector2 size = default, Color? color = null, bool bold = false)
    {
        var label = Create(parent, name, anchor, position, size).gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.alignment = alignment;
        label.color = color ?? UiTheme.Text;
        label.bold = bold;
        return label;
    }

    /// <summary>A rounded button with a centred label (child "Label"); <paramref name="onClick"/> is its first listener.</summary>
    public static Button Button(UiParent parent, string name, string label, Action? onClick = null, Anchor anchor = Anchor.Center, Vector2 position = default,
        Vector2? size = null, Color? color = null, float fontSize = 40f, Color? textColor = null, Texture? sprite = null)
    {
        var rt = Create(parent, name, anchor, position, size ?? new Vector2(360f, 110f));
        var image = rt.gameObject.AddComponent<Image>();
        image.color = color ?? UiTheme.Button;
        image.sprite = sprite;
        image.cornerRadius = sprite is null ? UiTheme.CornerRadius : 0f;
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        if (label.Length > 0)
            Text(rt, "Label", label, fontSize, TextAnchor.MiddleCenter, color: textColor ?? UiTheme.Text);
        if (onClick is not null)
            button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>A check box (children "Background"/"Checkmark") with a label to its right (child "Label").</summary>
    public static Toggle Toggle(UiParent parent, string name, string label, bool isOn = false, Action<bool>? onValueChanged = null, Anchor anchor = Anchor.Center,
        Vector2 position = default, Vector2? size = null, ToggleGroup? group = null, float fontSize = UiTheme.FontSize)
    {
        var rt = Create(parent, name, anchor, position, size ?? new Vector2(360f, 80f));
        var catcher = rt.gameObject.AddComponent<Image>();
        catcher.color = Color.Clear;
        float box = (size ?? new Vector2(360f, 80f)).Y;
        var background = Panel(rt, "Background", Anchor.Left, Vector2.Zero, new Vector2(box, box), UiTheme.Field, UiTheme.CornerRadius * 0.6f);
        var check = Panel(background, "Checkmark", Anchor.Stretch, Vector2.Zero, new Vector2(-box * 0.4f, -box * 0.4f), UiTheme.Check, UiTheme.CornerRadius * 0.4f);
        check.raycastTarget = false;
        if (label.Length > 0)
        {
            var text = Text(rt, "Label", label, fontSize, TextAnchor.MiddleLeft);
            text.rectTransform.Stretch(left: box + 20f);
        }

        var toggle = rt.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = background;
        toggle.graphic = check;
        toggle.SetIsOnWithoutNotify(isOn);
        check.enabled = isOn;
        toggle.group = group;
        if (onValueChanged is not null)
            toggle.onValueChanged.AddListener(onValueChanged);
        return toggle;
    }

    /// <summary>A slider: track ("Background"), "Fill Area/Fill" and "Handle Slide Area/Handle".</summary>
    public static Slider Slider(UiParent parent, string name, float minValue = 0f, float maxValue = 1f, float value = 0f, Action<float>? onValueChanged = null,
        Anchor anchor = Anchor.Center, Vector2 position = default, Vector2? size = null, bool wholeNumbers = false,
        SliderDirection direction = SliderDirection.LeftToRight, Color? fillColor = null)
    {
        bool vertical = direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        var rectSize = size ?? (vertical ? new Vector2(48f, 500f) : new Vector2(500f, 48f));
        var rt = Create(parent, name, anchor, position, rectSize);
        float thickness = vertical ? rectSize.X : rectSize.Y;
        float half = thickness / 2f;
        var track = Panel(rt, "Background", Anchor.Stretch, Vector2.Zero, vertical ? new Vector2(-thickness * 0.5f, 0f) : new Vector2(0f, -thickness * 0.5f),
            UiTheme.Track, thickness * 0.25f);
        var fillArea = Container(rt, "Fill Area");
        var slideArea = Container(rt, "Handle Slide Area");
        if (vertical)
        {
            fillArea.Stretch(thickness * 0.25f, half, thickness * 0.25f, half);
            slideArea.Stretch(0f, half, 0f, half);
        }
        else
        {
            fillArea.Stretch(half, thickness * 0.25f, half, thickness * 0.25f);
            slideArea.Stretch(half, 0f, half, 0f);
        }

        var fill = Panel(fillArea, "Fill", Anchor.Stretch, Vector2.Zero, Vector2.Zero, fillColor ?? UiTheme.Fill, thickness * 0.25f);
        fill.raycastTarget = false;
        var handle = Panel(slideArea, "Handle", Anchor.Stretch, Vector2.Zero, vertical ? new Vector2(0f, thickness) : new Vector2(thickness, 0f),
            UiTheme.Handle, half);
        _ = track;
        var slider = rt.gameObject.AddComponent<Slider>();
        slider.direction = direction;
        slider.fillRect = fill.rectTransform;
        slider.handleRect = handle.rectTransform;
        slider.targetGraphic = handle;
        slider.minValue = minValue;
        slider.maxValue = maxValue;
        slider.wholeNumbers = wholeNumbers;
        slider.SetValueWithoutNotify(value);
        if (onValueChanged is not null)
            slider.onValueChanged.AddListener(onValueChanged);
        return slider;
    }

    /// <summary>A scroll bar (the lever widget too): its background is the object, "Sliding Area/Handle" the handle.</summary>
    public static Scrollbar Scrollbar(UiParent parent, string name, SliderDirection direction = SliderDirection.TopToBottom, float value = 0f,
        float handleSize = 0.2f, int numberOfSteps = 0, Action<float>? onValueChanged = null, Anchor anchor = Anchor.Center,
        Vector2 position = default, Vector2? size = null, Color? color = null, Color? handleColor = null)
    {
        bool vertical = direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        var rt = Create(parent, name, anchor, position, size ?? (vertical ? new Vector2(24f, 400f) : new Vector2(400f, 24f)));
        var background = rt.gameObject.AddComponent<Image>();
        background.color = color ?? UiTheme.Track;
        float thickness = vertical ? rt.sizeDelta.X : rt.sizeDelta.Y;
        background.cornerRadius = thickness / 2f;
        var area = Container(rt, "Sliding Area");
        var handle = Panel(area, "Handle", Anchor.Stretch, Vector2.Zero, Vector2.Zero, handleColor ?? UiTheme.Handle, thickness / 2f);
        var bar = rt.gameObject.AddComponent<Scrollbar>();
        bar.direction = direction;
        bar.handleRect = handle.rectTransform;
        bar.targetGraphic = handle;
        bar.size = handleSize;
        bar.numberOfSteps = numberOfSteps;
        bar.SetValueWithoutNotify(value);
        if (onValueChanged is not null)
            bar.onValueChanged.AddListener(onValueChanged);
        return bar;
    }

    /// <summary>A drop-down list showing the chosen option (child "Label"); clicking opens the list over everything.</summary>
    public static Dropdown Dropdown(UiParent parent, string name, IEnumerable<string> options, int value = 0, Action<int>? onValueChanged = null,
        Anchor anchor = Anchor.Center, Vector2 position = default, Vector2? size = null, float fontSize = UiTheme.FontSize)
    {
        var rt = Create(parent, name, anchor, position, size ?? new Vector2(420f, 90f));
        var background = rt.gameObject.AddComponent<Image>();
        background.color = UiTheme.Field;
        background.cornerRadius = UiTheme.CornerRadius;
        var caption = Text(rt, "Label", "", fontSize, TextAnchor.MiddleLeft, color: UiTheme.FieldText);
        caption.rectTransform.Stretch(left: 24f, right: 70f);
        var arrow = Text(rt, "Arrow", "▼", fontSize * 0.7f, TextAnchor.MiddleCenter, Anchor.StretchRight, new Vector2(-10f, 0f), new Vector2(50f, 0f), UiTheme.FieldText);
        _ = arrow;
        var dropdown = rt.gameObject.AddComponent<Dropdown>();
        dropdown.targetGraphic = background;
        dropdown.captionText = caption;
        dropdown.AddOptions(options);
        dropdown.SetValueWithoutNotify(value);
        if (onValueChanged is not null)
            dropdown.onValueChanged.AddListener(onValueChanged);
        return dropdown;
    }

    /// <summary>
    /// A scroll view: "Viewport" (clipped) holding "Content", which hangs from the top-left corner and is
    /// <paramref name="contentHeight"/> tall (full width) for a vertical list, <paramref name="contentWidth"/> wide for a
    /// horizontal one. Put the rows under <c>scroll.content</c>; a layout group on the content can size it.
    /// </summary>
    public static ScrollRect Scroll(UiParent parent, string name, Anchor anchor = Anchor.Stretch, Vector2 position = default, Vector2 size = default,
        float contentHeight = 0f, float contentWidth = 0f, bool vertical = true, bool horizontal = false, Color? color = null)
    {
        var rt = Create(parent, name, anchor, position, size);
        var background = rt.gameObject.AddComponent<Image>();
        background.color = color ?? Color.Clear;
        var viewport = Create(rt, "Viewport", Anchor.Stretch, default, default);
        var catcher = viewport.gameObject.AddComponent<Image>();
        catcher.color = Color.Clear;
        viewport.gameObject.AddComponent<RectMask2D>();
        var content = Create(viewport, "Content", Anchor.TopLeft, default, default);
        content.anchorMin = Vector2.Zero;
        content.anchorMax = new Vector2(vertical && !horizontal ? 1f : 0f, horizontal && !vertical ? 1f : 0f);
        content.pivot = Vector2.Zero;
        content.sizeDelta = new Vector2(vertical && !horizontal ? 0f : contentWidth, horizontal && !vertical ? 0f : contentHeight);
        var scroll = rt.gameObject.AddComponent<ScrollRect>();
        scroll.viewport = viewport;
        scroll.content = content;
        scroll.vertical = vertical;
        scroll.horizontal = horizontal;
        return scroll;
    }

    /// <summary>Stacks the children of <paramref name="parent"/> (a scroll view's content) top to bottom and grows it to fit them.</summary>
    public static VerticalLayoutGroup VerticalLayout(UiParent parent, float spacing = 0f, RectOffset padding = default)
    {
        var group = parent.transform.gameObject.AddComponent<VerticalLayoutGroup>();
        group.spacing = spacing;
        group.padding = padding;
        return group;
    }

    /// <summary>Lines the children of <paramref name="parent"/> up left to right and grows it to fit them.</summary>
    public static HorizontalLayoutGroup HorizontalLayout(UiParent parent, float spacing = 0f, RectOffset padding = default)
    {
        var group = parent.transform.gameObject.AddComponent<HorizontalLayoutGroup>();
        group.spacing = spacing;
        group.padding = padding;
        return group;
    }

    /// <summary>Arranges the children of <paramref name="parent"/> in cells (<paramref name="columns"/> 0 fits the width) and grows it to fit them.</summary>
    public static GridLayoutGroup Grid(UiParent parent, Vector2 cellSize, Vector2 spacing = default, int columns = 0, RectOffset padding = default,
        TextAnchor childAlignment = TextAnchor.UpperCenter)
    {
        var group = parent.transform.gameObject.AddComponent<GridLayoutGroup>();
        group.cellSize = cellSize;
        group.spacing = spacing;
        group.constraintCount = columns;
        group.padding = padding;
        group.childAlignment = childAlignment;
        return group;
    }

    /// <summary>Sets further fields of a built widget inline: <c>Ui.Text(...).With(t =&gt; t.bestFit = true)</c>.</summary>
    public static T With<T>(this T widget, Action<T> configure)
    {
        configure(widget);
        return widget;
    }

    /// <summary>A new object with a RectTransform placed under <paramref name="parent"/>.</summary>
    public static RectTransform Create(UiParent parent, string name, Anchor anchor, Vector2 position, Vector2 size)
    {
        var go = GameObject.Create(name, parent.transform);
        var rt = go.AddComponent<RectTransform>();
        rt.Place(anchor, position, size);
        return rt;
    }
}
