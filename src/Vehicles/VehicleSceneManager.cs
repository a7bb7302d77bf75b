using LotPilot.Engine;

namespace LotPilot.Vehicles;

/// <summary>
/// Which vehicle the player drives, and every vehicle alive, for the cameras, the controls and the
/// trailers that look for a hitch. Cleared when a new runtime starts.
/// </summary>
public static class VehicleSceneManager
{
    private static readonly List<VehicleController> s_vehicles = new();
    private static VehicleController? s_player;

    static VehicleSceneManager() => StaticRegistry.Register(Reset);

    /// <summary>The vehicle the player's inputs drive and the chase camera follows; null when none is alive.</summary>
    public static VehicleController? activePlayerVehicle
    {
        get => s_player is { IsDestroyed: false } ? s_player : null;
        set => s_player = value;
    }

    public static IReadOnlyList<VehicleController> allVehicles => s_vehicles;

    public static void SetActivePlayerVehicle(VehicleController? vehicle) => activePlayerVehicle = vehicle;

    internal static void Register(VehicleController vehicle)
    {
        if (!s_vehicles.Contains(vehicle))
            s_vehicles.Add(vehicle);
    }

    internal static void Unregister(VehicleController vehicle, bool destroyed)
    {
        s_vehicles.Remove(vehicle);
        if (destroyed && ReferenceEquals(s_player, vehicle))
            s_player = null;
    }

    private static void Reset()
    {
        s_vehicles.Clear();
        s_player = null;
    }
}
