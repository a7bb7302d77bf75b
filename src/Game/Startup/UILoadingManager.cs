using LotPilot.Engine;

namespace LotPilot.Game.Startup;

/// <summary>The loading overlay that covers every scene change; it hides itself after a load, except where a scene hides it on its own.</summary>
public sealed class UILoadingManager : Component
{
    public static UILoadingManager? Instance;

    public Transform? UILoadingTransform;
    public Image? LoadingBarBG;

    /// <summary>Pictures of the loading bar: 0 English, 1 Turkish.</summary>
    public Texture?[] LoadingBarBGSprites = new Texture?[2];

    /// <summary>Backgrounds: 0 English, 1 Turkish.</summary>
    public GameObject?[] LoadingBG = new GameObject?[2];

    private bool _registered;

    protected override void Awake()
    {
        _registered = PersistentSingleton.Claim(this, ref Instance);
        if (_registered)
            SceneManager.sceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy()
    {
        if (_registered)
            SceneManager.sceneLoaded -= OnSceneLoaded;
    }

    protected override void Start()
    {
        foreach (var bg in LoadingBG)
            bg?.SetActive(false);
        int language = Application.systemLanguage == SystemLanguage.Turkish ? 1 : 0;
        if (LoadingBarBG is not null && language < LoadingBarBGSprites.Length)
            LoadingBarBG.sprite = LoadingBarBGSprites[language];
        if (language < LoadingBG.Length)
            LoadingBG[language]?.SetActive(true);
    }

    public bool IsShowing => UILoadingTransform is not null && UILoadingTransform.gameObject.activeSelf;

    public void StartLoadingAnim() => UILoadingTransform?.gameObject.SetActive(true);

    public void StopLoadingAnim() => UILoadingTransform?.gameObject.SetActive(false);

    private void OnSceneLoaded(Scene scene)
    {
        if (ShouldHideAfterLoad(scene.buildIndex, AppValueController.Instance))
            StopLoadingAnim();
    }

    /// <summary>
    /// The start scene forwards at once, so it keeps the overlay. On devices with plenty of memory the
    /// garage preloads every vehicle behind the overlay and hides it itself. The garage is recognised by
    /// its configured index, so the park (which never hides the overlay itself) is never left covered.
    /// </summary>
    public static bool ShouldHideAfterLoad(int level, AppValueController? app)
    {
        if (level == GameScenes.Start)
            return false;
        if (app is not null && app.RamMaxCheck)
            return level != app.GarageSceneIndex;
        return true;
    }
}
