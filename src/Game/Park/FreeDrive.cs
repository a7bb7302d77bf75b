using LotPilot.Engine;

namespace LotPilot.Game.Park;

/// <summary>
/// Free drive on any lot: the free chapter holds one level per lot, in the order of the lot table's free
/// entries, and the store remembers which one the player chose on the mode screen.
/// </summary>
public static class FreeDrive
{
    /// <summary>The store key of the chosen free level, 0 for the first (the loading yard).</summary>
    public const string LevelIndexKey = "FreeDriveLevelIndex";

    /// <summary>How many free levels the catalogue in use has.</summary>
    public static int LevelCount(ParkSystem? catalogue)
        => catalogue is { gameModeCategory.Length: > 2 } c && c.gameModeCategory[2].chapters.Length > 0 ? c.gameModeCategory[2].chapters[0].levels.Length : 0;

    /// <summary>
    /// The free level to drive: the stored choice, or the first when the choice is out of range (a stored
    /// value from another version) or a rewarded test drive is on, which always drives the first.
    /// </summary>
    public static int StoredLevelIndex()
    {
        if (AppValueController.Instance is { RewardSelectedVehicleTestDrive: true })
            return 0;
        int count = LevelCount(ParkLevelController.Instance?.currentParkSystem);
        int index = PlayerPrefs.GetInt(LevelIndexKey);
        return index >= 0 && index < count ? index : 0;
    }

    /// <summary>Moves the choice one lot on or back, round the free levels, and stores it.</summary>
    public static int Step(int by)
    {
        int count = Math.Max(1, LevelCount(ParkLevelController.Instance?.currentParkSystem));
        int index = ((StoredLevelIndex() + by) % count + count) % count;
        PlayerPrefs.SetInt(LevelIndexKey, index);
        return index;
    }
}
