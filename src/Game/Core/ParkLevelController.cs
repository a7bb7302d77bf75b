using LotPilot.Engine;

namespace LotPilot.Game.Core;

/// <summary>
/// Owns the built-in level catalogue and the catalogue in use (with the player's progress), loads the
/// latter from the store, and rebuilds it from a changed built-in catalogue once per version marker.
/// </summary>
public sealed class ParkLevelController : Component
{
    public const string LevelDataKey = "LevelData";

    public static ParkLevelController? Instance;

    /// <summary>The built-in catalogue; never changed by play.</summary>
    public ParkSystem saveParkSystem = new();

    /// <summary>The catalogue in use, read and changed in place by the park game and the level lists.</summary>
    public ParkSystem currentParkSystem = new();

    // Set when the stored catalogue could not be used as it is: the next Start rebuilds it whatever the marker says.
    private bool _storedNeedsRebuild;

    protected override void Awake()
    {
        Instance = this;
        var stored = PlayerPrefs.GetString(LevelDataKey);
        if (stored.Length == 0)
            return;
        var parsed = LevelCatalogue.TryParse(stored);
        if (parsed is not null && LevelCatalogue.Covers(parsed, saveParkSystem))
        {
            currentParkSystem = parsed;
            return;
        }

        // A catalogue we cannot play on would lock the player out of the levels. Keep the text aside before
        // anything (the migration, the first win) writes a new one, and play on the scene's catalogue with
        // whatever progress could still be read from it.
        KeepDamaged(stored);
        _storedNeedsRebuild = true;
        if (parsed is not null)
            LevelCatalogue.CarryProgress(parsed, currentParkSystem);
        Debug.LogWarning(parsed is null
            ? "The stored level catalogue could not be read; it is kept aside and the built-in catalogue is used."
            : "The stored level catalogue lacks levels of the built-in one or has empty entries; it is kept aside and rebuilt with its progress.");
    }

    protected override void Start()
    {
        var marker = MarkerName;
        try
        {
            if (_storedNeedsRebuild || PlayerPrefs.GetString(marker) != marker)
                UpdateSaveParkSystem();
        }
        catch (Exception e) when (e is JsonParseException or IndexOutOfRangeException or NullReferenceException)
        {
            Debug.LogWarning($"Level catalogue migration failed ({e.Message}); running it once more.");
            try
            {
                UpdateSaveParkSystem();
            }
            catch (Exception again) when (again is JsonParseException or IndexOutOfRangeException or NullReferenceException)
            {
                Debug.LogError($"Level catalogue migration failed again ({again.Message}); playing on the built-in catalogue.");
                currentParkSystem = saveParkSystem;
            }
        }

        _storedNeedsRebuild = false;
    }

    private static string MarkerName => AppValueController.Instance?.UPDATELEVELDATANAME ?? "1";

    private static string BackupKey => AppValueController.Instance?.LevelDataBackupText ?? "LevelDataBackup";

    /// <summary>
    /// Rebuilds the catalogue in use from the built-in one, carrying the player's progress over by position.
    /// A stored text that cannot be read, or that lacks levels the built-in catalogue has, is first kept
    /// under the backup key; whatever progress it still holds is carried.
    /// </summary>
    public void UpdateSaveParkSystem()
    {
        var text = PlayerPrefs.GetString(LevelDataKey);
        if (text.Length == 0)
            return;
        var stored = LevelCatalogue.TryParse(text);
        if (stored is null || !LevelCatalogue.Covers(stored, saveParkSystem))
            KeepDamaged(text);

        PlayerPrefs.DeleteKey(LevelDataKey);
        if (stored is not null)
            LevelCatalogue.CarryProgress(stored, saveParkSystem);
        currentParkSystem = saveParkSystem;
        PlayerPrefs.SetString(LevelDataKey, JsonUtility.ToJson(saveParkSystem));
        var marker = MarkerName;
        PlayerPrefs.SetString(marker, marker);
    }

    private static void KeepDamaged(string text) => PlayerPrefs.SetString(BackupKey, text);

    /// <summary>First run: the built-in catalogue becomes the stored one, and play starts at the first level.</summary>
    public void SaveParkLevelController()
    {
        var text = JsonUtility.ToJson(saveParkSystem);
        PlayerPrefs.SetString(LevelDataKey, text);
        currentParkSystem = JsonUtility.FromJson<ParkSystem>(text);
        var app = AppValueController.Instance;
        PlayerPrefs.SetInt(app?.GameModeCategoryIndexText ?? "GameModeCategoryIndex", 0);
        PlayerPrefs.SetInt(app?.ChapterIndexText ?? "ChapterIndex", 0);
        PlayerPrefs.SetInt(app?.LevelIndexText ?? "LevelIndex", 0);
    }

    /// <summary>Stores the catalogue in use whole, as the park game does after a win.</summary>
    public void StoreCurrent() => PlayerPrefs.SetString(LevelDataKey, JsonUtility.ToJson(currentParkSystem));
}

/// <summary>Pure helpers over catalogues: parsing, the progress carry-over and the built-in file.</summary>
public static class LevelCatalogue
{
    /// <summary>Parses a stored catalogue; null when the text is not one.</summary>
    public static ParkSystem? TryParse(string text)
    {
        try
        {
            return JsonUtility.FromJson<ParkSystem>(text);
        }
        catch (JsonParseException)
        {
            return null;
        }
    }

    /// <summary>
    /// Copies the player's progress from <paramref name="stored"/> into <paramref name="target"/> for
    /// every level present in both at the same position: unlocked, stars, best count and time, the
    /// winning vehicle, and whether the tutorial has been seen. Levels only the built-in catalogue has
    /// keep their built-in values, so a release that adds levels never loses progress.
    /// </summary>
    public static void CarryProgress(ParkSystem stored, ParkSystem target)
    {
        var storedCats = stored.gameModeCategory ?? Array.Empty<GameModeCategory>();
        for (int i = 0; i < target.gameModeCategory.Length && i < storedCats.Length; i++)
        {
            var tChapters = target.gameModeCategory[i].chapters;
            var sChapters = storedCats[i]?.chapters ?? Array.Empty<Chapter>();
            for (int j = 0; j < tChapters.Length && j < sChapters.Length; j++)
            {
                var tLevels = tChapters[j].levels;
                var sLevels = sChapters[j]?.levels ?? Array.Empty<Level>();
                for (int k = 0; k < tLevels.Length && k < sLevels.Length; k++)
                {
                    var from = sLevels[k];
                    var to = tLevels[k];
                    if (from is null || to is null)
                        continue;
                    to.LevelActive = from.LevelActive;
                    to.saveBestParkCount = from.saveBestParkCount;
                    to.saveBestScoreTime = from.saveBestScoreTime;
                    to.saveCarName = from.saveCarName ?? "";
                    to.saveStarCount = from.saveStarCount;

                    // A tutorial once seen stays seen; a banner text (index above 0) is design and shows every time.
                    // The stored flag cannot tell a tutorial seen from none at all, so a cleared one always counts as seen.
                    if (to.LevelIntroTextIndex == 0 && from.LevelIntroTextIndex == 0 && !from.GameIntro)
                        to.GameIntro = false;
                }
            }
        }
    }

    /// <summary>
    /// True when <paramref name="stored"/> can be played on in place of <paramref name="builtIn"/>: it has
    /// at least the built-in's categories, chapters and levels, and no record, list or text in it is
    /// missing (a JSON null), so no index the game takes from the built-in shape can fail.
    /// </summary>
    public static bool Covers(ParkSystem stored, ParkSystem builtIn)
    {
        var categories = stored.gameModeCategory;
        if (categories is null || categories.Length < builtIn.gameModeCategory.Length)
            return false;
        for (int i = 0; i < categories.Length; i++)
        {
            var chapters = categories[i]?.chapters;
            int neededChapters = i < builtIn.gameModeCategory.Length ? builtIn.gameModeCategory[i].chapters.Length : 0;
            if (chapters is null || chapters.Length < neededChapters)
                return false;
            for (int j = 0; j < chapters.Length; j++)
            {
                var levels = chapters[j]?.levels;
                int neededLevels = j < neededChapters ? builtIn.gameModeCategory[i].chapters[j].levels.Length : 0;
                if (levels is null || levels.Length < neededLevels || !Array.TrueForAll(levels, IsWhole))
                    return false;
            }
        }

        return true;
    }

    private static bool IsWhole(Level? level)
        => level is { LevelName: not null, saveCarName: not null, ObstaclesName: not null, BonusSpriteBGName: not null, parks: not null, bonusEkstras: not null }
            && Array.TrueForAll(level.parks, p => p is { ParkName: not null, ObstaclesName: not null })
            && Array.TrueForAll(level.bonusEkstras, b => b is { BonusEkstraName: not null });

    /// <summary>
    /// Reads a catalogue data file. Its shape is the stored shape, except that a template reference may
    /// be written by name, {"template":"Vehicle/Lorry"}; such names become the stable identifiers.
    /// </summary>
    public static ParkSystem LoadDataFile(string path) => FromDataText(File.ReadAllText(path));

    public static ParkSystem FromDataText(string text) => JsonUtility.FromJson<ParkSystem>(ResolveTemplateNames(text));

    /// <summary>Rewrites {"template":"name"} into {"instanceID":N}; the template is looked up by path, then by name.</summary>
    public static string ResolveTemplateNames(string text)
        => System.Text.RegularExpressions.Regex.Replace(text, "\\{\\s*\"template\"\\s*:\\s*\"([^\"]*)\"\\s*\\}", m =>
        {
            var name = m.Groups[1].Value;
            if (name.Length == 0)
                return "{\"instanceID\":0}";
            var resources = Runtime.Current?.Resources;
            var template = resources?.Find(name) ?? resources?.FindByName(name);
            int id = template?.instanceID ?? Template.StableId(name.Contains('/') ? name[(name.LastIndexOf('/') + 1)..] : name);
            return "{\"instanceID\":" + id.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}";
        });

    /// <summary>The level at a position, or null when the position is outside the catalogue.</summary>
    public static Level? At(ParkSystem system, int category, int chapter, int level)
    {
        if (category < 0 || category >= system.gameModeCategory.Length)
            return null;
        var chapters = system.gameModeCategory[category].chapters;
        if (chapter < 0 || chapter >= chapters.Length)
            return null;
        var levels = chapters[chapter].levels;
        return level < 0 || level >= levels.Length ? null : levels[level];
    }
}
