using System.Globalization;
using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Game.Menu;

/// <summary>
/// One chapter of a mode's levels at a time, the previous and next chapters a press away: a tile per level
/// with its number, its lock and (career) its stars or (time) its time limit; a bonus level's tile shows
/// its vehicle. The career and the time lists differ only in their keys and in what a tile shows.
/// </summary>
public abstract class UIChapterList : Component
{
    /// <summary>Tiles per row; a chapter of more than two rows gets smaller tiles rather than leaving the screen.</summary>
    public const int Columns = 5;

    public Text? SeasonText;
    public GameObject? PrevButton;
    public GameObject? NextButton;
    public Transform? CareerSelectMapContainer;
    public Template? UICareerPrefab;
    public Transform? CareerSelectMapBonusContainer;
    public Template? UIBonusPrefab;
    public int chapterIndex;
    public int takeStarCount;
    public int totalStarCount;
    public int gameMode;
    public int GameCategoryIndex;

    /// <summary>The mode's caption over the chapter, and the row of dots that tells which chapter of how many this is.</summary>
    public Text? TitleText;
    public Transform? PageDots;

    /// <summary>The keys under which this list stores its chapter and level: its mode's.</summary>
    private string ChapterKey(AppValueController app) => ModeKeys.For(app, gameMode)!.Value.Chapter;

    private string LevelKey(AppValueController app) => ModeKeys.For(app, gameMode)!.Value.Level;

    protected abstract string Title(LanguageManager texts);

    /// <summary>Fills a normal level's tile: stars in the career list, the time limit in the time list.</summary>
    protected abstract void ShowLevel(GameObject tile, Level level);

    protected override void Start()
    {
        GameCategoryIndex = gameMode;
        var app = AppValueController.Instance;
        chapterIndex = app is null ? 0 : PlayerPrefs.GetInt(ChapterKey(app));
        if (LanguageManager.Instance is { } texts && TitleText != null)
            TitleText.text = Title(texts);
        CreateChapterUI(0);
    }

    private Chapter[] Chapters
    {
        get
        {
            var system = ParkLevelController.Instance?.currentParkSystem;
            if (system is null || GameCategoryIndex < 0 || GameCategoryIndex >= system.gameModeCategory.Length)
                return [];
            return system.gameModeCategory[GameCategoryIndex]?.chapters ?? [];
        }
    }

    /// <summary>Moves <paramref name="_index"/> chapters (the arrows pass -1 and +1) and rebuilds the page.</summary>
    public void CreateChapterUI(int _index)
    {
        DestroyUIElement();
        UpdateUI(_index);
        var chapters = Chapters;
        if (chapterIndex < 0 || chapterIndex >= chapters.Length)
            return;
        var levels = chapters[chapterIndex].levels;
        var layout = TileLayout(levels.Length);
        for (int i = 0; i < levels.Length; i++)
        {
            var level = levels[i];
            if (level is null)
                continue;
            // The tile keeps the chapter it was made for, whatever page is shown when it is pressed.
            int chapter = chapterIndex;
            int position = i;
            Action choose = () => SetLevel(chapter, position);
            var place = layout.Place(i);
            if (level.BONUSLEVEL)
                MakeBonusTile(level, i, place, choose);
            else
                MakeLevelTile(level, i, place, choose);
        }

        ShowDots(chapters.Length);
        // Keys start on the first level that can be played, not on the way back in the top bar.
        if (GetComponent<FocusScope>() is { } scope)
            scope.firstSelected = FirstOpenTile();
    }

    private Selectable? FirstOpenTile()
    {
        foreach (var container in new[] { CareerSelectMapContainer, CareerSelectMapBonusContainer })
        {
            if (container is null)
                continue;
            for (int i = 0; i < container.childCount; i++)
            {
                var child = container.GetChild(i).gameObject;
                if (!child.activeSelf)
                    continue;
                var button = child.GetComponent<Button>() ?? child.GetComponentInChildren<Button>();
                if (button is { interactable: true })
                    return button;
            }
        }

        return null;
    }

    /// <summary>
    /// The chapter move and the header. A stored chapter beyond the catalogue (one that shrank) is brought
    /// back into it and stored, so the list, the menu and the park agree on where the player is.
    /// </summary>
    public void UpdateUI(int index)
    {
        takeStarCount = 0;
        totalStarCount = 0;
        int count = Chapters.Length;
        int wanted = chapterIndex + index;
        chapterIndex = count == 0 ? 0 : Math.Clamp(wanted, 0, count - 1);
        if (wanted != chapterIndex && count > 0 && AppValueController.Instance is { } app)
        {
            Debug.LogWarning($"Chapter {wanted + 1} of mode {GameCategoryIndex} is not in the catalogue; chapter {chapterIndex + 1} is shown.");
            PlayerPrefs.SetInt(ChapterKey(app), chapterIndex);
        }

        if (SeasonText != null)
            SeasonText.text = (LanguageManager.Instance?.SeasonText ?? "") + " " + (chapterIndex + 1).ToString(CultureInfo.InvariantCulture);
        PrevButton?.SetActive(chapterIndex > 0);
        NextButton?.SetActive(chapterIndex < count - 1);
    }

    /// <summary>Clears the page: normal and bonus tiles alike, so no tile of another chapter stays behind.</summary>
    public void DestroyUIElement()
    {
        Clear(CareerSelectMapContainer);
        if (CareerSelectMapBonusContainer != CareerSelectMapContainer)
            Clear(CareerSelectMapBonusContainer);
    }

    private static void Clear(Transform? parent)
    {
        if (parent is null)
            return;
        for (int i = parent.childCount - 1; i >= 0; i--)
        {
            var child = parent.GetChild(i).gameObject;
            // Hidden at once: the destroy takes effect at the end of the frame, and a page turned by a key must not show both pages.
            child.SetActive(false);
            Destroy(child);
        }
    }

    /// <summary>Stores the mode, the chapter and the level, then enters the park without the fuel fee.</summary>
    public void SetLevel(int chapterIndex, int levelIndex)
    {
        if (AppValueController.Instance is { } app)
        {
            // The mode is stored too: after a test drive the mode key says free, and the park would play that.
            PlayerPrefs.SetInt(app.GameModeCategoryIndexText, GameCategoryIndex);
            PlayerPrefs.SetInt(ChapterKey(app), chapterIndex);
            PlayerPrefs.SetInt(LevelKey(app), levelIndex);
        }

        MenuManager.Live?.LoadScene(false);
    }

    public void SetUI(int _index) => MenuManager.Live?.UICreatePrefabs(_index);

    private void MakeLevelTile(Level level, int position, TilePlace place, Action choose)
    {
        if (UICareerPrefab is null || CareerSelectMapContainer is null)
            return;
        var tile = Instantiate(UICareerPrefab, CareerSelectMapContainer);
        tile.name = "Level" + (position + 1).ToString(CultureInfo.InvariantCulture);
        place.Apply(tile);
        var number = tile.GetComponent<UILevelTile>();
        if (number?.LevelText != null)
            number.LevelText.text = (position + 1).ToString(CultureInfo.InvariantCulture);
        var button = tile.GetComponent<Button>();
        if (level.LevelActive)
        {
            button?.onClick.AddListener(choose);
            ShowLevel(tile, level);
            BestRunBadge.Show(tile, LaunchRequest.Name(GameCategoryIndex, chapterIndex, position), withStars: tile.GetComponent<UICareerPrefab>() is null);
        }
        else if (button != null)
        {
            button.interactable = false;
        }

        number?.LockedBG?.SetActive(!level.LevelActive);
    }

    private void MakeBonusTile(Level level, int position, TilePlace place, Action choose)
    {
        var parent = CareerSelectMapBonusContainer ?? CareerSelectMapContainer;
        if (UIBonusPrefab is null || parent is null)
            return;
        var tile = Instantiate(UIBonusPrefab, parent);
        tile.name = "Bonus" + level.BonusSpriteBGName;
        place.Apply(tile);
        var bonus = tile.GetComponent<UIBonusPrefab>();
        if (bonus is null)
            return;
        if (bonus.BonusBG != null)
            bonus.BonusBG.sprite = Resources.Load<Texture>(BonusPictures.PathPrefix + level.BonusSpriteBGName);
        Resources.UnloadUnusedAssets();
        if (level.LevelActive)
        {
            bonus.PressButton?.onClick.AddListener(choose);
            BestRunBadge.Show(tile, LaunchRequest.Name(GameCategoryIndex, chapterIndex, position), withStars: true);
        }
        else if (bonus.PressButton != null)
            bonus.PressButton.interactable = false;
        bonus.LockedBG?.SetActive(!level.LevelActive);
    }

    private void ShowDots(int count)
    {
        if (PageDots is null)
            return;
        for (int i = PageDots.childCount - 1; i >= 0; i--)
            Destroy(PageDots.GetChild(i).gameObject);
        float gap = 34f;
        float start = -(count - 1) * gap / 2f;
        for (int i = 0; i < count; i++)
        {
            bool current = i == chapterIndex;
            float size = current ? 22f : 14f;
            Ui.Panel(PageDots, "Dot" + (i + 1).ToString(CultureInfo.InvariantCulture), Anchor.Center, new Vector2(start + i * gap, 0f), new Vector2(size, size),
                current ? Color.White : ParkStyle.Track, size / 2f).raycastTarget = false;
        }
    }

    /// <summary>Where the tiles of a chapter of <paramref name="count"/> levels go: rows of five, smaller when there are more than two rows.</summary>
    public static TileLayout TileLayout(int count) => new(count, Columns, new Vector2(1500f, 520f));

    /// <summary>Builds the screen: title, season, arrows, the tile area and the page dots, with the top bar over it.</summary>
    protected static GameObject Build<T>(string name, int mode, Template levelTile) where T : UIChapterList, new()
    {
        var (root, scope) = MenuStyle.ScreenRoot(name);
        var list = root.gameObject.AddComponent<T>();
        list.gameMode = mode;
        list.UICareerPrefab = levelTile;
        list.UIBonusPrefab = LotPilot.Game.Menu.UIBonusPrefab.Template;
        var body = MenuStyle.Body(root);
        list.TitleText = ParkStyle.Title(body, "TitleText", "", 44f, Anchor.StretchTop, new Vector2(0f, 0f), new Vector2(0f, 60f), ParkStyle.Muted);
        list.SeasonText = ParkStyle.Title(body, "SeasonText", "", 64f, Anchor.StretchTop, new Vector2(0f, 56f), new Vector2(0f, 90f));

        // The tile area keeps clear of the arrows and the dots, and shrinks into what a larger UI scale leaves of the body.
        var room = Ui.Container(body, "MapRoom");
        room.Stretch(150f, 180f, 150f, 60f);
        var map = Ui.Container(room, "CareerSelectMapContainer", Anchor.Top, Vector2.Zero, new Vector2(1500f, 520f));
        ShrinkToRoom.AddTo(map);
        list.CareerSelectMapContainer = map.transform;
        list.CareerSelectMapBonusContainer = map.transform;
        list.PrevButton = ParkStyle.Round(body, "PrevButton", "◀", () => list.CreateChapterUI(-1), Anchor.Left, new Vector2(0f, 60f), 130f, ParkStyle.Accent).gameObject;
        list.NextButton = ParkStyle.Round(body, "NextButton", "▶", () => list.CreateChapterUI(1), Anchor.Right, new Vector2(0f, 60f), 130f, ParkStyle.Accent).gameObject;
        list.PageDots = Ui.Container(body, "PageDots", Anchor.StretchBottom, new Vector2(0f, -20f), new Vector2(0f, 40f)).transform;

        UITemplateTopBottom.Build(root, onBack: Back);
        scope.onBack = Back;
        return root.gameObject;

        static void Back() => MenuManager.Live?.UICreatePrefabs((int)MenuManager.UIPrefabNames.Drive);
    }
}

/// <summary>Where one tile goes inside the tile area.</summary>
public readonly record struct TilePlace(Vector2 Position, Vector2 Size)
{
    public void Apply(GameObject tile)
    {
        var rt = tile.GetComponent<RectTransform>();
        rt?.Place(Anchor.TopLeft, Position, Size);
    }
}

/// <summary>
/// Rows of tiles centred in an area: tiles keep a fixed shape and shrink together when a chapter needs
/// more rows than fit, so ten levels or thirty never run off the page.
/// </summary>
public readonly struct TileLayout
{
    private const float Gap = 36f;
    private static readonly Vector2 s_largest = new(260f, 226f);

    private readonly int _count;
    private readonly int _columns;
    private readonly Vector2 _area;
    private readonly Vector2 _tile;

    public TileLayout(int count, int columns, Vector2 area)
    {
        _count = count;
        _columns = columns;
        _area = area;
        int rows = Math.Max(1, (count + columns - 1) / columns);
        float byHeight = (area.Y - Gap * (rows - 1)) / rows / s_largest.Y;
        float byWidth = (area.X - Gap * (columns - 1)) / columns / s_largest.X;
        float scale = Math.Min(1f, Math.Min(byHeight, byWidth));
        _tile = s_largest * scale;
    }

    public Vector2 TileSize => _tile;

    public TilePlace Place(int index)
    {
        int rows = Math.Max(1, (_count + _columns - 1) / _columns);
        int row = index / _columns;
        int column = index % _columns;
        int inRow = Math.Min(_columns, _count - row * _columns);
        float rowWidth = inRow * _tile.X + (inRow - 1) * Gap;
        float height = rows * _tile.Y + (rows - 1) * Gap;
        float x = (_area.X - rowWidth) / 2f + column * (_tile.X + Gap);
        float y = (_area.Y - height) / 2f + row * (_tile.Y + Gap);
        return new TilePlace(new Vector2(x, y), _tile);
    }
}
