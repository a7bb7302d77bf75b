using LotPilot.Engine;

namespace LotPilot.Game.Park;

/// <summary>
/// After dark the player's vehicle starts with its low beam on: the lot's few lamps leave the bays in
/// the dark, and a player should not have to find the light switch before seeing where to go. The
/// player can still switch to high beam or turn the lights off; this only acts once per vehicle.
/// </summary>
public sealed class NightHeadlights : Component
{
    private GameObject? _lit;

    protected override void Update()
    {
        var vehicle = ParkManager.Instance?.CurrentVehicle;
        if (vehicle is null || ReferenceEquals(vehicle, _lit))
            return;
        _lit = vehicle;
        VehicleBridge.SetLowBeam(vehicle, true);
    }
}
