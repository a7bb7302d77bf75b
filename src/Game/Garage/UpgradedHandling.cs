using LotPilot.Vehicles;

namespace LotPilot.Game;

/// <summary>
/// A vehicle's physics as a number of performance upgrades leave it: the values the tuning component
/// writes into the controller (final-drive ratio and brake torque with the upgrades added), so the
/// handling sheet measures what a player drives.
/// </summary>
public static class UpgradedHandling
{
    public const int MaxLevels = 5;

    /// <summary>The spec of <paramref name="def"/> with <paramref name="levels"/> engine and brake upgrades (capped at the record's caps).</summary>
    public static VehicleSpec Spec(VehicleDefinition def, int levels, AppValueController app)
    {
        var spec = def.Physics.ToSpec(def.Name);
        var record = Upgrades.WithLevels(new VehicleData { engineTorque = spec.FinalDrive, brakeTorque = spec.BrakeTorque }, levels, app);
        return spec with
        {
            FinalDrive = record.engineTorque + record.AddMaxDriveForce,
            BrakeTorque = record.brakeTorque + record.AddMaxBrakeForce,
        };
    }

    /// <summary>The handling sheet's lines for every vehicle at <paramref name="levels"/> upgrades.</summary>
    public static IEnumerable<string> SheetLines(int levels)
    {
        var app = new AppValueController();
        return HandlingSheet.Lines(VehicleCatalogue.File.vehicles.Select(v => Spec(v, levels, app)));
    }
}
