using LotPilot.Vehicles;

namespace LotPilot.Game.Garage;

/// <summary>
/// A vehicle's physics as a number of performance upgrades leave it: the values the tuning component
/// writes into the controller (final-drive ratio and brake torque with the upgrades added), so the
/// handling sheet measures what a player drives.
/// </summary>
public static class UpgradedHandling
{
    public const int MaxLevels = 5;

    /// <summary>The parameters of <paramref name="def"/> with <paramref name="levels"/> engine and brake upgrades (capped at the record's caps).</summary>
    public static VehicleParameters Parameters(VehicleDefinition def, int levels, AppValueController app)
    {
        var parameters = def.Physics.ToParameters(def.Name);
        var record = Upgrades.WithLevels(new VehicleData { engineTorque = parameters.FinalDrive, brakeTorque = parameters.BrakeTorque }, levels, app);
        return parameters with
        {
            FinalDrive = record.engineTorque + record.AddMaxDriveForce,
            BrakeTorque = record.brakeTorque + record.AddMaxBrakeForce,
        };
    }

    /// <summary>The handling sheet's lines for every vehicle at <paramref name="levels"/> upgrades.</summary>
    public static IEnumerable<string> SheetLines(int levels)
    {
        var app = new AppValueController();
        return HandlingSheet.Lines(VehicleCatalogue.File.vehicles.Select(v => Parameters(v, levels, app)));
    }
}
