using LotPilot.Engine;

namespace LotPilot.Game.Vehicle;

/// <summary>The binding of a placed vehicle to its record: the record's key, the vehicle's tuning component and the record as last read.</summary>
[Serializable]
public sealed class CurrentVehicleData
{
    public string Name = "";

    /// <summary>The tuning component of the placed vehicle.</summary>
    public VehicleTuningSystem? vehicleTuningSystem;

    public VehicleData? vehicleData;
}
