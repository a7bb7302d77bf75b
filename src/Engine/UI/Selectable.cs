namespace LotPilot.Engine;

/// <summary>The tints of a selectable widget's target graphic in each state.</summary>
public struct ColorBlock
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color disabledColor;
    public float colorMultiplier;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.White,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f, 1f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f, 1f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        colorMultiplier = 1f,
    };
}

/// <summary>
/// Base of the widgets the player operates. It tints its <see cref="targetGraphic"/> by state and takes
/// the press even when not interactable, so a disabled widget swallows the pointer instead of passing it
/// to whatever lies below.
/// </summary>
public abstract class Selectable : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public bool interactable = true;

    /// <summary>The graphic tinted by state; by default the first graphic on the same object.</summary>
    public Graphic? targetGraphic;

    public ColorBlock colors = ColorBlock.defaultColorBlock;

    /// <summary>When false, the target graphic is never tinted.</summary>
    public bool colorTint = true;

    protected bool isPointerInside { get; private set; }
    protected bool isPointerDown { get; private set; }

    protected internal override void Awake()
    {
        base.Awake();
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnDisable()
    {
        isPointerInside = false;
        isPointerDown = false;
        if (targetGraphic is not null)
            targetGraphic.Tint = Color.White;
    }

    /// <summary>Interactable itself and not inside a non-interactable canvas group (as of the last layout).</summary>
    public bool IsInteractable() => interactable && rectTransform.GroupInteractable;

    /// <summary>Pressed right now (the pointer went down on it and is still over it).</summary>
    public bool IsPressed() => IsInteractable() && isPointerDown && isPointerInside;

    protected internal override void OnLayout()
    {
        if (targetGraphic is null || !colorTint)
            return;
        Color c;
        if (!IsInteractable())
            c = colors.disabledColor;
        else if (isPointerDown && isPointerInside)
            c = colors.pressedColor;
        else if (isPointerInside)
            c = colors.highlightedColor;
        else
            c = colors.normalColor;
        targetGraphic.Tint = c * colors.colorMultiplier;
        targetGraphic.Tint.a = Mathf.Clamp01(c.a);
    }

    public virtual void OnPointerDown(PointerEventData eventData) => isPointerDown = true;

    public virtual void OnPointerUp(PointerEventData eventData) => isPointerDown = false;

    public virtual void OnPointerEnter(PointerEventData eventData) => isPointerInside = true;

    public virtual void OnPointerExit(PointerEventData eventData) => isPointerInside = false;
}

/// <summary>A push button: <see cref="onClick"/> runs when a press and a release land on it while it is interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UIEvent onClick { get; } = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || !IsInteractable())
            return;
        onClick.Invoke();
    }
}

/// <summary>An on/off switch. In a <see cref="ToggleGroup"/> at most one toggle is on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    /// <summary>Shown while on (a checkmark), hidden while off.</summary>
    public Graphic? graphic;

    public UIEvent<bool> onValueChanged { get; } = new();

    public bool isOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public ToggleGroup? group
    {
        get => _group;
        set
        {
            _group?.Remove(this);
            _group = value;
            if (_group is not null && isActiveAndEnabled)
                _group.Add(this);
            if (_group is not null && _isOn)
                _group.NotifyOn(this);
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    protected internal override void OnEnable() => _group?.Add(this);

    protected internal override void OnDisable()
    {
        base.OnDisable();
        _group?.Remove(this);
    }

    protected internal override void OnLayout()
    {
        base.OnLayout();
        if (graphic is not null)
            graphic.enabled = _isOn;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || !IsInteractable())
            return;
        if (_isOn && _group is not null && !_group.allowSwitchOff)
            return;
        isOn = !_isOn;
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value)
            return;
        _isOn = value;
        if (graphic is not null)
            graphic.enabled = value;
        if (value)
            _group?.NotifyOn(this);
        if (notify)
            onValueChanged.Invoke(value);
    }
}

/// <summary>Keeps at most one of its toggles on: turning one on turns the others off.</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> _toggles = new();

    /// <summary>When false, clicking the toggle that is on leaves it on.</summary>
    public bool allowSwitchOff;

    public IReadOnlyList<Toggle> toggles => _toggles;

    public bool AnyTogglesOn()
    {
        foreach (var t in _toggles)
        {
            if (t.isOn)
                return true;
        }

        return false;
    }

    internal void Add(Toggle t)
    {
        if (!_toggles.Contains(t))
            _toggles.Add(t);
    }

    internal void Remove(Toggle t) => _toggles.Remove(t);

    internal void NotifyOn(Toggle on)
    {
        for (int i = 0; i < _toggles.Count; i++)
        {
            if (!ReferenceEquals(_toggles[i], on) && _toggles[i].isOn)
                _toggles[i].isOn = false;
        }
    }
}
