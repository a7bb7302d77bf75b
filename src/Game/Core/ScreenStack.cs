using LotPilot.Engine;

namespace LotPilot.Game.Core;

/// <summary>One entry of a scene controller's screen template list: a label, the kind, the template.</summary>
[Serializable]
public sealed class UIPrefabs<TKind> where TKind : struct, Enum
{
    public string name = "";
    public TKind UIPrefabNames;
    public Template? screenTemplate;

    public UIPrefabs()
    {
    }

    public UIPrefabs(TKind kind, Template? template)
    {
        name = kind.ToString();
        UIPrefabNames = kind;
        screenTemplate = template;
    }
}

/// <summary>
/// The two UI layers every scene controller has: one screen at a time and popups over it. Opening
/// always closes the layer first, so a layer holds what was opened last. Closing plays the scene's close
/// sound, except where a scene asks for a silent screen layer (the garage).
/// </summary>
public sealed class ScreenStack<TKind> where TKind : struct, Enum
{
    /// <param name="keyboardFocus">
    /// False for a scene whose screens read their own keys (the garage's letters and arrows): a focus ring
    /// there would act on the same keys a second time.
    /// </param>
    /// <param name="closeSound">Played when a layer closes; the scene controller passes its sound so the stack needs none of its own.</param>
    public ScreenStack(Func<UIPrefabs<TKind>[]> list, Func<Transform?> screenParent, Func<Transform?> popupParent, Action? closeSound = null,
        bool silentScreenClose = false, bool keyboardFocus = true)
    {
        CloseSound = closeSound;
        KeyboardFocus = keyboardFocus;
        List = list;
        ScreenParent = screenParent;
        PopupParent = popupParent;
        SilentScreenClose = silentScreenClose;
    }

    // Read through delegates so the controller's fields stay the single place that holds them.
    private Func<UIPrefabs<TKind>[]> List { get; }
    private bool KeyboardFocus { get; }
    private Func<Transform?> ScreenParent { get; }
    private Func<Transform?> PopupParent { get; }
    private bool SilentScreenClose { get; }
    private Action? CloseSound { get; }

    public void UICreatePrefabs(int kind)
    {
        UIDestroyPrefabTransform();
        InstantiateMatching(kind, ScreenParent());
    }

    public void UIDestroyPrefabTransform()
    {
        if (!SilentScreenClose)
            PlayCloseSound();
        DestroyChildren(ScreenParent());
    }

    public void UIPopupCreatePrefabs(int kind)
    {
        UIPopupDestroyPrefabTransform();
        InstantiateMatching(kind, PopupParent());
    }

    public void UIPopupDestroyPrefabTransform()
    {
        PlayCloseSound();
        DestroyChildren(PopupParent());
    }

    /// <summary>Instantiates the entry at a fixed position of the list under the popup layer, without closing it first.</summary>
    public GameObject? PopupAtPosition(int position)
    {
        var list = List() ?? Array.Empty<UIPrefabs<TKind>>();
        var parent = PopupParent();
        if (position < 0 || position >= list.Length || list[position]?.screenTemplate is null || parent is null)
            return null;
        return Focusable(EngineObject.Instantiate(list[position].screenTemplate!, parent), popup: true);
    }

    /// <summary>Closes the popup layer, then opens the entry at a fixed position (the garage's purchase popup).</summary>
    public GameObject? PopupCreate(int position)
    {
        UIPopupDestroyPrefabTransform();
        return PopupAtPosition(position);
    }

    private void InstantiateMatching(int kind, Transform? parent)
    {
        if (parent is null)
            return;
        var list = List() ?? Array.Empty<UIPrefabs<TKind>>();
        bool popup = parent == PopupParent();
        foreach (var entry in list)
        {
            if (entry?.screenTemplate is not null && Convert.ToInt32(entry.UIPrefabNames) == kind)
                Focusable(EngineObject.Instantiate(entry.screenTemplate, parent), popup);
        }
    }

    /// <summary>Popup priority of the keyboard scope every opened screen and popup gets.</summary>
    public const int PopupFocusPriority = 10;

    /// <summary>
    /// Gives an opened screen or popup the keyboard and gamepad (a scope of its own, unless its template
    /// brings one); a popup's scope ranks above the screen's.
    /// </summary>
    private GameObject Focusable(GameObject opened, bool popup)
    {
        if (!KeyboardFocus)
            return opened;
        var scope = opened.GetComponent<FocusScope>() ?? opened.AddComponent<FocusScope>();
        if (popup)
            scope.priority = Math.Max(scope.priority, PopupFocusPriority);
        return opened;
    }

    private static void DestroyChildren(Transform? parent)
    {
        if (parent is null)
            return;
        for (int i = 0; i < parent.childCount; i++)
            EngineObject.Destroy(parent.GetChild(i).gameObject);
    }

    private void PlayCloseSound() => CloseSound?.Invoke();
}
