using LotPilot.Engine;

namespace LotPilot.Game;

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

    protected override void Awake()
    {
        Instance = this;
        var stored = PlayerPrefs.GetString(LevelDataKey);
        if (stored.Length == 0)
            return;
        var parsed = LevelCatalogue.TryParse(stored);
        if (parsed is null)
        {
            // Keep the catalogue the scene gave us; the unreadable text stays in the store untouched.
            Debug.LogWarning("The stored level catalogue could not be read; the built-in catalogue is used.");
            return;
        }

        currentParkSystem = parsed;
    }

    protected override void Start()
    {
        var marker = MarkerName;
        try
        {
            if (PlayerPrefs.GetString(marker) != marker)
                UpdateSaveParkSystem();
        }
        catch (Exception e) when (e is JsonParseException or IndexOutOfRangeException or NullReferenceException)
        {
            Debug.LogWarning($"Level catalogue migration failed ({e.Message}); running it once more.");
            UpdateSaveParkSystem();
        }
    }

    private static string MarkerName => AppValueController.Instance?.UPDATELEVELDATANAME ?? "1";

    /// <summary>Rebuilds the catalogue in use from the built-in one, carrying the player's progress over by position.</summary>
    public void UpdateSaveParkSystem()
    {
        var text = PlayerPrefs.GetString(LevelDataKey);
        if (text.Length == 0)
            return;
        var stored = LevelCatalogue.TryParse(text);
        if (stored is null)
        {
            // A text that does not parse cannot be migrated; keeping it (and the marker unset) loses nothing.
            Debug.LogWarning("The stored level catalogue could not be read; migration skipped.");
            return;
        }

        currentParkSystem = stored;
        PlayerPrefs.DeleteKey(LevelDataKey);
        LevelCatalogue.CarryProgress(stored, saveParkSystem);
        currentParkSystem = saveParkSystem;
        PlayerPrefs.SetString(LevelDataKey, JsonUtility.ToJson(saveParkSystem));
        var marker = MarkerName;
        PlayerPrefs.SetString(marker, marker);
    }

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
    /// Copies the five progress fields from <paramref name="stored"/> into <paramref name="target"/> for
    /// every level present in both at the same position. Levels only the built-in catalogue has keep
    /// their built-in values, so a release that adds levels never loses progress.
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
                }
            }
        }
    }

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
