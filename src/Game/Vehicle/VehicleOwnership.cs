using LotPilot.Engine;

namespace LotPilot.Game.Vehicle;

/// <summary>
/// Who owns which vehicle, read the way every screen must read it: a vehicle is owned when the owned
/// list marks it, when its stored record says it was bought, or (no record yet) when the catalogue hands
/// it out from the start. A mark alone is a prize not yet collected in the garage, and it counts.
/// </summary>
public static class VehicleOwnership
{
    /// <summary>True when the vehicle stored under <paramref name="saveName"/> is one every player owns from the start.</summary>
    public static bool OwnedFromStart(string saveName)
    {
        foreach (var entry in VehicleCatalogue.Entries)
        {
            if (entry.VehicleSaveName == saveName)
                return entry.isBuyVehicle;
        }

        return false;
    }

    /// <summary>The owned list in memory, else the stored one (the garage opened straight from the command line); never null.</summary>
    public static string[] MarkedList(AppValueController app, int count)
    {
        var list = app.vehiclesBuyList?.List;
        if (list is null)
        {
            var text = PlayerPrefs.GetString(app.SaveVehiclesBuyList);
            if (text.Length != 0)
            {
                try
                {
                    list = JsonUtility.FromJson<AppValueController.VehiclesBuyList>(text)?.List;
                }
                catch (JsonParseException e)
                {
                    Debug.LogWarning($"The stored owned-vehicle list could not be read ({e.Message}); no vehicle counts as marked.");
                }
            }
        }

        return VehicleSaveStore.FitLength(list, count);
    }

    /// <summary>True when vehicle <paramref name="index"/> of the catalogue keys <paramref name="saveNames"/> is the player's.</summary>
    public static bool IsOwned(string[] marked, IReadOnlyList<string> saveNames, int index)
    {
        if (index < 0 || index >= saveNames.Count)
            return false;
        if (index < marked.Length && marked[index] == "1")
            return true;
        var record = VehicleSaveStore.Read(saveNames[index]);
        return record is not null ? record.isBuy : OwnedFromStart(saveNames[index]);
    }

    /// <summary>The vehicles a prize may hand out: every one from position 1 on that the player does not own yet.</summary>
    public static List<int> Unowned(string[] marked, IReadOnlyList<string> saveNames)
    {
        var free = new List<int>(saveNames.Count);
        for (int i = 1; i < saveNames.Count; i++)
        {
            if (!IsOwned(marked, saveNames, i))
                free.Add(i);
        }

        return free;
    }

    /// <summary>Marks vehicle <paramref name="index"/> owned in the list in memory and stores the whole list at once.</summary>
    public static void Mark(AppValueController app, int index, int count)
    {
        var list = app.vehiclesBuyList ??= new AppValueController.VehiclesBuyList();
        list.List = VehicleSaveStore.FitLength(list.List ?? MarkedList(app, count), count);
        if (index >= 0 && index < list.List.Length)
            list.List[index] = "1";
        PlayerPrefs.SetString(app.SaveVehiclesBuyList, JsonUtility.ToJson(list));
    }
}
