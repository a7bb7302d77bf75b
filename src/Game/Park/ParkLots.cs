using LotPilot.Engine;

namespace LotPilot.Game.Park;

/// <summary>One line of the lot table: the lot that a chapter of a mode is played on.</summary>
[Serializable]
public sealed class ParkLotEntry
{
    /// <summary>The game mode (0 career, 1 time, 2 free).</summary>
    public int mode;

    /// <summary>
    /// The chapter number as players count it (1 is the first), the same number as the obstacle folder's;
    /// for free mode, which has one chapter, the number of its free level: one free level per lot.
    /// </summary>
    public int chapter;

    /// <summary>A <see cref="LotKind"/> by name.</summary>
    public string lot = "";

    /// <summary>A <see cref="LotVariant"/> by name; empty is the lot's own daylight.</summary>
    public string variant = "";
}

/// <summary>The lot table data file: which lot each chapter is played on.</summary>
[Serializable]
public sealed class ParkLotTable
{
    public ParkLotEntry[] lots = [];

    /// <summary>The lot of a chapter that the table does not name (a chapter added before its lot was chosen).</summary>
    public string fallback = nameof(LotKind.SurfaceLot);

    /// <summary>
    /// The lot that a chapter of a mode is played on; <paramref name="chapterIndex"/> counts from 0. For
    /// free mode it is the free level's index.
    /// </summary>
    public LotKind For(int mode, int chapterIndex) => Entry(mode, chapterIndex) is { } e ? ParkLots.Parse(e.lot) : ParkLots.Parse(fallback);

    /// <summary>The time of day a chapter of a mode is played in; a chapter the table does not name is by day.</summary>
    public LotVariant VariantFor(int mode, int chapterIndex) => Entry(mode, chapterIndex) is { } e ? ParkLots.ParseVariant(e.variant) : LotVariant.Day;

    private ParkLotEntry? Entry(int mode, int chapterIndex)
    {
        int chapter = chapterIndex + 1;
        foreach (var entry in lots)
        {
            if (entry.mode == mode && entry.chapter == chapter)
                return entry;
        }

        return null;
    }
}

/// <summary>
/// The lot table of the game, from the data file <see cref="FileName"/>, and the choice of lot for the
/// level the store names. The level records carry no lot of their own: a chapter's levels share a lot,
/// and its obstacle sets are laid out for it.
/// </summary>
public static class ParkLots
{
    public const string FileName = "ParkLots.json";

    private static readonly Lazy<ParkLotTable> s_table = new(() => JsonUtility.FromJson<ParkLotTable>(GameContent.ReadText(FileName)));

    /// <summary>The table as shipped.</summary>
    public static ParkLotTable Table => s_table.Value;

    /// <summary>The lot that a chapter of a mode is played on; <paramref name="chapterIndex"/> counts from 0.</summary>
    public static LotKind For(int mode, int chapterIndex) => Table.For(mode, chapterIndex);

    /// <summary>A lot by its name in the data files; throws on a name that is no lot, so a typing slip fails the content tests.</summary>
    public static LotKind Parse(string name)
        => Enum.TryParse<LotKind>(name, ignoreCase: false, out var kind) && Enum.IsDefined(kind)
            ? kind
            : throw new FormatException($"'{name}' is not a lot; the lots are {string.Join(", ", Enum.GetNames<LotKind>())}.");

    /// <summary>A variant by its name in the data files; empty is daylight, any other unknown name throws.</summary>
    public static LotVariant ParseVariant(string name)
        => name.Length == 0 ? LotVariant.Day
            : Enum.TryParse<LotVariant>(name, ignoreCase: false, out var v) && Enum.IsDefined(v) ? v
            : throw new FormatException($"'{name}' is not a lot variant; the variants are {string.Join(", ", Enum.GetNames<LotVariant>())}.");

    /// <summary>
    /// The lot of the level the park scene is about to play, read from the store the way the park
    /// controller reads it: the mode, then the chapter index of that mode; a rewarded test drive is free mode.
    /// </summary>
    public static LotKind ForStoredLevel() => StoredLevel(out _);

    /// <summary>The lot and its variant of the level the park scene is about to play.</summary>
    public static (LotKind Lot, LotVariant Variant) LotAndVariantForStoredLevel()
    {
        var lot = StoredLevel(out var variant);
        return (lot, variant);
    }

    private static LotKind StoredLevel(out LotVariant variant)
    {
        var app = AppValueController.Instance ?? new AppValueController();
        int mode = app.RewardSelectedVehicleTestDrive
            ? (int)AppValueController.GameModeList.FreeMode
            : PlayerPrefs.GetInt(app.GameModeCategoryIndexText);
        int chapter = mode == (int)AppValueController.GameModeList.FreeMode
            ? FreeDrive.StoredLevelIndex()
            : ModeKeys.For(app, mode)?.ReadChapter() ?? 0;
        variant = Table.VariantFor(mode, chapter);
        return For(mode, chapter);
    }
}
