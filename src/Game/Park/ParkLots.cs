using LotPilot.Engine;

namespace LotPilot.Game;

/// <summary>One line of the lot table: the lot that a chapter of a mode is played on.</summary>
[Serializable]
public sealed class ParkLotEntry
{
    /// <summary>The game mode (0 career, 1 time, 2 free).</summary>
    public int mode;

    /// <summary>The chapter number as players count it (1 is the first), the same number as the obstacle folder's.</summary>
    public int chapter;

    /// <summary>A <see cref="LotKind"/> by name.</summary>
    public string lot = "";
}

/// <summary>The lot table data file: which lot each chapter is played on.</summary>
[Serializable]
public sealed class ParkLotTable
{
    public ParkLotEntry[] lots = [];

    /// <summary>The lot of a chapter that the table does not name (a chapter added before its lot was chosen).</summary>
    public string fallback = nameof(LotKind.SurfaceLot);

    /// <summary>The lot that a chapter of a mode is played on; <paramref name="chapterIndex"/> counts from 0.</summary>
    public LotKind For(int mode, int chapterIndex)
    {
        // Free mode has one chapter; whatever chapter index is stored, it drives on that chapter's lot.
        int chapter = mode == (int)AppValueController.GameModeList.FreeMode ? 1 : chapterIndex + 1;
        foreach (var entry in lots)
        {
            if (entry.mode == mode && entry.chapter == chapter)
                return ParkLots.Parse(entry.lot);
        }

        return ParkLots.Parse(fallback);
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

    /// <summary>
    /// The lot of the level the park scene is about to play, read from the store the way the park
    /// controller reads it: the mode, then the chapter index of that mode; a rewarded test drive is free mode.
    /// </summary>
    public static LotKind ForStoredLevel()
    {
        var app = AppValueController.Instance ?? new AppValueController();
        int mode = app.RewardSelectedVehicleTestDrive
            ? (int)AppValueController.GameModeList.FreeMode
            : PlayerPrefs.GetInt(app.GameModeCategoryIndexText);
        int chapter = ModeKeys.For(app, mode)?.ReadChapter() ?? 0;
        return For(mode, chapter);
    }
}
