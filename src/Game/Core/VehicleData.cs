using System.Collections;
using LotPilot.Engine;

namespace LotPilot.Game.Core;

/// <summary>
/// The persistent record of one vehicle: ownership, base driving values, upgrades, paint palette and
/// fitted parts, sensors and plate. Stored whole as JSON under the vehicle's own key.
/// </summary>
[Serializable]
public sealed class VehicleData
{
    public bool isBuy;
    public string VehicleName = "";
    public float maxSpeed;
    public float engineTorque;
    public float clutchInertia;
    public float brakeTorque;
    public bool steeringHelper;
    public float steerHelperLinearVelStrength;
    public float steerHelperAngularVelStrength;
    public float MaxFuel;
    public float CurrentFuel;
    public float AddMaxDriveForce;
    public float AddMaxBrakeForce;
    public float AddSteeringAssistRatio;
    public float AddMaxFuel;
    public int MaxIncreaseEnginePowerValue = 5;
    public int MaxIncreaseBrakePowerValue = 5;
    public int MaxIncreaseControlPowerValue = 5;
    public int MaxIncreaseFuelPowerValue = 5;
    public int IncreaseEnginePowerValue;
    public int IncreaseBrakePowerValue;
    public int IncreaseControlPowerValue;
    public int IncreaseFuelPowerValue;
    public List<Color> SelectColorList = DefaultPalette();
    public List<int>? BuyedColorList;
    public int CurrentColorIndex = -1;
    public List<int>? BuyedRimList;
    public int MaxRimCount = 12;
    public int CurrentRimIndex;
    public bool DefaultRimActive;
    public int DefaultRimIndex;
    public List<int>? BuyedSpoilerList;
    public int MaxSpoilerCount = 12;
    public int CurrentSpoilerIndex = -1;
    public List<int>? BuyedRoofList;
    public int MaxRoofCount = 12;
    public int CurrentRoofIndex = -1;
    public bool CurrentSensorFront;
    public bool CurrentSensorSide;
    public bool CurrentSensorBack;
    public bool PlateActive;
    public string CurrentPlateName = "";

    private static readonly byte[,] PaletteBytes =
    {
        { 236, 236, 236 }, { 190, 0, 0 }, { 227, 97, 17 }, { 183, 135, 0 },
        { 99, 194, 25 }, { 33, 117, 178 }, { 125, 34, 182 }, { 214, 195, 116 },
        { 34, 196, 185 }, { 196, 34, 139 }, { 111, 60, 58 }, { 19, 19, 19 },
    };

    /// <summary>The 12 paint colours a new record offers. Alpha is stored as 255, as records have always held it.</summary>
    public static List<Color> DefaultPalette()
    {
        var list = new List<Color>(12);
        for (int i = 0; i < PaletteBytes.GetLength(0); i++)
            list.Add(new Color(PaletteBytes[i, 0] / 255f, PaletteBytes[i, 1] / 255f, PaletteBytes[i, 2] / 255f, 255f));
        return list;
    }

    /// <summary>The displayed litres of fuel now and at most, from the stored tank values.</summary>
    public (float Current, float Max) DisplayedFuel() => FuelDisplay.Litres(CurrentFuel, MaxFuel, AddMaxFuel);
}

/// <summary>The fuel figures the HUD, top bar and fuel popup show.</summary>
public static class FuelDisplay
{
    /// <summary>
    /// The base tank shows as 5 litres, one per fifth of it; every 10 units above the base tank (one tank
    /// upgrade) show as one more litre, so a full tank shows exactly the maximum, added capacity / 10 + 5,
    /// whatever the base tank's size. A record without a tank (max 0) shows an empty tank instead of dividing by zero.
    /// </summary>
    public static (float Current, float Max) Litres(float currentFuel, float maxFuel, float addMaxFuel)
    {
        float max = addMaxFuel / 10f + 5f;
        if (maxFuel <= 0f)
            return (0f, max);
        float r = currentFuel * 5f / maxFuel;
        return (r <= 5f ? r : 5f + (currentFuel - maxFuel) / 10f, max);
    }
}

/// <summary>Reading, writing and keeping consistent the vehicle records in the store.</summary>
public static class VehicleSaveStore
{
    /// <summary>Suffix of the key under which an unreadable record text is kept before anything overwrites it.</summary>
    public const string BackupSuffix = ".unreadable";

    /// <summary>
    /// Reads the record under <paramref name="key"/>; null when there is none. A text that does not parse
    /// counts as no record, and is first copied to a backup key so the player's data can still be recovered.
    /// </summary>
    public static VehicleData? Read(string key)
    {
        var text = PlayerPrefs.GetString(key);
        if (text.Length == 0)
            return null;
        try
        {
            return JsonUtility.FromJson<VehicleData>(text) ?? null;
        }
        catch (JsonParseException e)
        {
            var backup = key + BackupSuffix;
            if (PlayerPrefs.GetString(backup).Length == 0)
                PlayerPrefs.SetString(backup, text);
            Debug.LogWarning($"The vehicle record under '{key}' could not be read ({e.Message}); it was kept under '{backup}' and the vehicle starts afresh.");
            return null;
        }
    }

    public static void Write(string key, VehicleData data) => PlayerPrefs.SetString(key, JsonUtility.ToJson(data));

    /// <summary>
    /// Rebuilds the owned list from the vehicle records, one record per 0.1 s so the menu's first frames
    /// stay smooth. The list always ends with one entry per catalogue index: a stored list of another
    /// length is padded with "0" or cut, so no caller ever indexes outside it. A vehicle without a record
    /// counts as owned when <paramref name="ownedFromStart"/> says every player has it.
    /// </summary>
    public static IEnumerator VehicleBuyListControl(AppValueController app, IReadOnlyList<string> vehiclesSaveName, Func<string, bool>? ownedFromStart = null)
    {
        int count = vehiclesSaveName.Count;
        app.vehiclesBuyList = new AppValueController.VehiclesBuyList { List = new string[count] };
        var storedText = PlayerPrefs.GetString(app.SaveVehiclesBuyList);
        if (storedText.Length != 0)
        {
            try
            {
                var stored = JsonUtility.FromJson<AppValueController.VehiclesBuyList>(storedText);
                if (stored is not null)
                    app.vehiclesBuyList = stored;
            }
            catch (JsonParseException e)
            {
                Debug.LogWarning($"The stored owned-vehicle list could not be read ({e.Message}); it is rebuilt from the records.");
            }
        }

        app.vehiclesBuyList.List = FitLength(app.vehiclesBuyList.List, count);
        var wait = new WaitForSeconds(0.1f);
        for (int i = 0; i < app.vehiclesBuyList.List.Length; i++)
        {
            // A "1" is never lowered: it may be a luck-wheel prize that the garage has not yet turned into
            // a bought record, and lowering it would take the prize away.
            var list = app.vehiclesBuyList.List;
            bool marked = list[i] == "1";
            var record = Read(vehiclesSaveName[i]);
            if (record is null)
            {
                // No record (or one that could not be read): a vehicle handed out from the start is still owned.
                list[i] = marked || ownedFromStart?.Invoke(vehiclesSaveName[i]) == true ? "1" : "0";
                if (PlayerPrefs.GetString(vehiclesSaveName[i]).Length == 0)
                    continue;
                yield return wait;
                continue;
            }

            list[i] = marked || record.isBuy ? "1" : "0";
            yield return wait;
        }

        yield return null;
    }

    /// <summary>Pads (with "0") or cuts a stored owned list to the catalogue's length.</summary>
    public static string[] FitLength(string[]? list, int count)
    {
        list ??= Array.Empty<string>();
        if (list.Length == count)
            return list;
        var fitted = new string[count];
        for (int i = 0; i < count; i++)
            fitted[i] = i < list.Length ? list[i] : "0";
        return fitted;
    }
}
