using System.Globalization;
using LotPilot.Engine;

namespace LotPilot.Game.Startup;

/// <summary>
/// A level a designer (or a test) asked for on the command line: "career:C:L", "time:C:L" or "free",
/// with 1-based chapter and level numbers as players count them. The start scene stores the indices
/// exactly as the level lists would and opens the park scene.
/// </summary>
public sealed class LaunchRequest
{
    private static LaunchRequest? s_pending;

    // A request belongs to one run; a new runtime (a test, a restart) starts without one.
    static LaunchRequest() => StaticRegistry.Register(() => s_pending = null);

    private LaunchRequest(AppValueController.GameModeList mode, int chapter, int level)
    {
        Mode = mode;
        Chapter = chapter;
        Level = level;
    }

    public AppValueController.GameModeList Mode { get; }

    /// <summary>0-based chapter index.</summary>
    public int Chapter { get; }

    /// <summary>0-based level index.</summary>
    public int Level { get; }

    /// <summary>Parses the text of a --level option; a clear message on bad input.</summary>
    public static bool TryParse(string text, out LaunchRequest? request, out string error)
    {
        request = null;
        error = "";
        var parts = text.Trim().ToLowerInvariant().Split(':');
        if (parts.Length == 1 && parts[0] == "free")
        {
            request = new LaunchRequest(AppValueController.GameModeList.FreeMode, 0, 0);
            return true;
        }

        // "free:N" drives the free level of lot N, as the mode screen's choice of lot would.
        if (parts.Length == 2 && parts[0] == "free" && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int lot) && lot >= 1)
        {
            request = new LaunchRequest(AppValueController.GameModeList.FreeMode, 0, lot - 1);
            return true;
        }

        if (parts.Length == 3 && (parts[0] == "career" || parts[0] == "time")
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int c) && c >= 1
            && int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out int l) && l >= 1)
        {
            var mode = parts[0] == "career" ? AppValueController.GameModeList.CareerMode : AppValueController.GameModeList.TimeMode;
            request = new LaunchRequest(mode, c - 1, l - 1);
            return true;
        }

        error = $"'--level {text}' is not a level: use career:CHAPTER:LEVEL, time:CHAPTER:LEVEL (numbers from 1) free or free:LOT.";
        return false;
    }

    /// <summary>A level as --level names it ("career:2:4", "time:1:3", "free"), from the 0-based indices.</summary>
    public static string Name(int category, int chapter, int level)
    {
        string numbers = string.Create(CultureInfo.InvariantCulture, $"{chapter + 1}:{level + 1}");
        return (AppValueController.GameModeList)category switch
        {
            AppValueController.GameModeList.CareerMode => "career:" + numbers,
            AppValueController.GameModeList.TimeMode => "time:" + numbers,
            AppValueController.GameModeList.FreeMode => level == 0 ? "free" : string.Create(CultureInfo.InvariantCulture, $"free:{level + 1}"),
            _ => string.Create(CultureInfo.InvariantCulture, $"mode {category} level {numbers}"),
        };
    }

    /// <summary>
    /// Metres from the placed car's front sensors to a wall stood there when the park starts, with both
    /// sensor pairs fitted to the selected car's stored record; null for neither. For seeing the sensors.
    /// </summary>
    public float? SensorWall { get; set; }

    /// <summary>Queues the request for the next start scene.</summary>
    public void Queue() => s_pending = this;

    internal static LaunchRequest? TakePending()
    {
        var p = s_pending;
        s_pending = null;
        return p;
    }

    /// <summary>
    /// Writes the first-run values where the store lacks them, stores the indices as the level lists would,
    /// and gives the player vehicle 0 when none is selected yet.
    /// False (with a log line) when the catalogue has no such level.
    /// </summary>
    public bool Apply()
    {
        var app = AppValueController.Instance;
        var catalogue = ParkLevelController.Instance?.currentParkSystem;
        if (app is null || catalogue is null)
            return false;
        // A quick start on a fresh store starts from the same first-run values as the menu would write.
        MenuManager.WriteFirstRunValues();
        if (LevelCatalogue.At(catalogue, (int)Mode, Chapter, Level) is null)
        {
            Debug.LogError($"There is no {Mode} level {Chapter + 1}:{Level + 1} in the catalogue; opening the menu instead.");
            return false;
        }

        PlayerPrefs.SetInt(app.GameModeCategoryIndexText, (int)Mode);
        if (ModeKeys.For(app, (int)Mode) is { } keys)
            keys.Write(Chapter, Level);
        else
            PlayerPrefs.SetInt(FreeDrive.LevelIndexKey, Level);

        MenuManager.ChooseStandInFirstCar();
        if (SensorWall is float gap)
        {
            FitSensors(app);
            SensorWallAhead.PlaceOnNextPark(gap);
        }

        return true;
    }

    private static void FitSensors(AppValueController app)
    {
        var keys = VehicleCatalogue.SaveNames;
        int index = PlayerPrefs.GetInt(app.SelectedVehicleIndex, -1);
        if (index < 0 || index >= keys.Count || VehicleSaveStore.Read(keys[index]) is not { } record)
            return;
        record.CurrentSensorFront = true;
        record.CurrentSensorBack = true;
        VehicleSaveStore.Write(keys[index], record);
        VehicleSaveStore.Write(app.selectedVehicleDataText, record);
    }
}
