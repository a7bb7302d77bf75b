namespace LotPilot.Vehicles;

/// <summary>The selector lever of an automatic gearbox, as the driver sets it.</summary>
public enum VehicleGear
{
    /// <summary>The gas drives forwards.</summary>
    Drive = 0,

    /// <summary>The gas drives backwards.</summary>
    Reverse = 1,

    /// <summary>No drive; the vehicle rolls freely but for its drag and the brake.</summary>
    Neutral = 2,

    /// <summary>The parking brake: brakes to a standstill whatever the speed and holds the vehicle there.</summary>
    Park = 3,
}
