using LotPilot.Engine;
using LotPilot.Vehicles;

namespace LotPilot.Game.Park;

/// <summary>
/// On a wet lot every vehicle grips less: the player's from the moment it is placed, and the level's
/// traffic cars, which are placed with it (asleep until their zone wakes them). Braking takes longer
/// and a hurried turn slides.
/// </summary>
public sealed class WetGrip : Component
{
    public float grip = Lots.WetGrip;

    private GameObject? _player;

    protected override void Update()
    {
        var vehicle = ParkManager.Instance?.CurrentVehicle;
        if (vehicle is null || ReferenceEquals(vehicle, _player))
            return;
        _player = vehicle;
        Wet(vehicle.GetComponent<VehicleController>());
        foreach (var driver in EngineObject.FindObjectsOfType<TrafficDriver>(includeInactive: true))
            Wet(driver.GetComponent<VehicleController>());
    }

    private void Wet(VehicleController? controller)
    {
        if (controller is not null)
            controller.surfaceGrip = grip;
    }
}
