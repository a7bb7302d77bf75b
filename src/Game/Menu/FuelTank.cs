using LotPilot.Engine;

namespace LotPilot.Game.Menu;

/// <summary>
/// The fuel arithmetic of the top bar and the fuel popup, and the one way a tank is filled: by purchase
/// or by a rewarded video, in the menu or in the park.
/// </summary>
public static class FuelTank
{
    /// <summary>Litres now and at most, as the top bar shows them.</summary>
    public static (float Current, float Max) Litres(VehicleData record) => FuelDisplay.Litres(record.CurrentFuel, record.MaxFuel, record.AddMaxFuel);

    /// <summary>
    /// What the fuel popup offers for a record: whole litres in the tank (never below 0), the whole litres
    /// missing (never below 0, so nothing is ever sold at a negative price) and their price.
    /// </summary>
    public static (int Current, int Missing, int Price) Offer(VehicleData record, int pricePerLitre)
    {
        var (current, max) = Litres(record);
        int c = Math.Max(0, (int)current);
        int missing = Math.Max(0, (int)max - c);
        long price = (long)missing * pricePerLitre;
        return (c, missing, (int)Math.Clamp(price, 0L, int.MaxValue));
    }

    /// <summary>
    /// Fills the tank of the vehicle whose record is the selected-vehicle copy (the one the top bar and the
    /// park's HUD show): its own record and the copy both get the full tank of its own record, so the two
    /// stay equal and a later copy from either one cannot undo the fill.
    /// </summary>
    /// <returns>False when no vehicle is selected.</returns>
    public static bool FillSelected()
    {
        var copyKey = AppValueController.Instance?.selectedVehicleDataText ?? "CurrentVehicleData";
        var copy = VehicleSaveStore.Read(copyKey);
        if (copy is null || copy.VehicleName.Length == 0)
            return false;
        var own = VehicleSaveStore.Read(copy.VehicleName) ?? copy;
        own.CurrentFuel = own.MaxFuel + own.AddMaxFuel;
        VehicleSaveStore.Write(copy.VehicleName, own);
        VehicleSaveStore.Write(copyKey, own);
        return true;
    }
}
