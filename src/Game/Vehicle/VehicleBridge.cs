using LotPilot.Engine;
using LotPilot.Vehicles;

namespace LotPilot.Game.Vehicle;

/// <summary>
/// What screens and park rules ask of a placed vehicle, without touching the vehicle package's types: its
/// controller (control, engine, throttle, drift, trailer, RPM, speed, lights), the active player vehicle, the
/// chase camera and the global driving settings. The builders, props and tuning code that make vehicles use
/// the package directly.
/// A vehicle without a controller reads as stopped, without a trailer and not drifting; writes to it go nowhere.
/// </summary>
public static class VehicleBridge
{
    private static Func<GameObject, bool>? s_driftingOverride;

    static VehicleBridge() => StaticRegistry.Register(() => s_driftingOverride = null);

    // ---- the controller of one vehicle ----------------------------------------------------

    /// <summary>True for an object that drives (a controller) or is towed (a trailer).</summary>
    public static bool IsVehicleOrTrailer(GameObject placed)
        => placed.GetComponent<VehicleController>() is not null || placed.GetComponent<VehicleTrailer>() is not null;

    /// <summary>The vehicle package's controller on <paramref name="vehicle"/>, or null.</summary>
    public static VehicleController? Controller(GameObject? vehicle)
        => EngineObject.IsAlive(vehicle) ? vehicle!.GetComponent<VehicleController>() : null;

    /// <summary>Lets the player's inputs drive the vehicle (true) or freezes them (false).</summary>
    public static void SetControl(GameObject? vehicle, bool enabled)
    {
        if (Controller(vehicle) is { } c)
            c.canControl = enabled;
    }

    public static bool CanControl(GameObject? vehicle) => Controller(vehicle)?.canControl ?? false;

    public static void StartEngine(GameObject? vehicle) => Controller(vehicle)?.StartEngine();

    /// <summary>Marks the engine as not running.</summary>
    public static void KillEngine(GameObject? vehicle) => Controller(vehicle)?.KillEngine();

    public static bool EngineRunning(GameObject? vehicle) => Controller(vehicle)?.engineRunning ?? false;

    public static void SetThrottle(GameObject? vehicle, float throttle)
    {
        if (Controller(vehicle) is { } c)
            c.throttleInput = throttle;
    }

    public static float Throttle(GameObject? vehicle) => Controller(vehicle)?.throttleInput ?? 0f;

    /// <summary>
    /// Sets the vehicle's selector from the park's gear lever: park (the parking brake), reverse, or drive
    /// for anything else; <paramref name="brakeReverses"/> keeps the arcade habit of reversing on a held brake.
    /// </summary>
    public static void SetLever(GameObject? vehicle, bool reverse, bool park, bool brakeReverses)
    {
        if (Controller(vehicle) is not { } c)
            return;
        c.gear = park ? VehicleGear.Park : reverse ? VehicleGear.Reverse : VehicleGear.Drive;
        c.brakeReverses = brakeReverses;
    }

    /// <summary>True while the vehicle stands still (a vehicle without controller always does).</summary>
    public static bool IsStanding(GameObject? vehicle) => Controller(vehicle)?.isStanding ?? true;

    /// <summary>True while the vehicle is drifting now.</summary>
    public static bool IsDrifting(GameObject? vehicle)
    {
        if (!EngineObject.IsAlive(vehicle))
            return false;
        return s_driftingOverride is { } drifting ? drifting(vehicle!) : Controller(vehicle)?.isDrifting ?? false;
    }

    public static bool HasTrailer(GameObject? vehicle) => Controller(vehicle)?.attachedTrailer is { IsDestroyed: false };

    /// <summary>The attached trailer's object name, or "" without one (for the log).</summary>
    public static string TrailerName(GameObject? vehicle)
        => Controller(vehicle)?.attachedTrailer is { IsDestroyed: false } trailer ? trailer.name : "";

    public static float EngineRpm(GameObject? vehicle) => Controller(vehicle)?.engineRPM ?? 0f;

    public static float MaxRpm(GameObject? vehicle) => Controller(vehicle)?.maxEngineRPM ?? 0f;

    /// <summary>Speed in km/h, negative when reversing.</summary>
    public static float Speed(GameObject? vehicle) => Controller(vehicle)?.speed ?? 0f;

    public static void SetLowBeam(GameObject? vehicle, bool on)
    {
        if (Controller(vehicle) is { } c)
            c.lowBeamHeadLightsOn = on;
    }

    public static void SetHighBeam(GameObject? vehicle, bool on)
    {
        if (Controller(vehicle) is { } c)
            c.highBeamHeadLightsOn = on;
    }

    public static bool LowBeam(GameObject? vehicle) => Controller(vehicle)?.lowBeamHeadLightsOn ?? false;

    public static bool HighBeam(GameObject? vehicle) => Controller(vehicle)?.highBeamHeadLightsOn ?? false;

    // ---- the player vehicle and the chase camera -------------------------------------------

    /// <summary>True when the package has a live vehicle that the player drives.</summary>
    public static bool HasActivePlayerVehicle => VehicleSceneManager.activePlayerVehicle is not null;

    /// <summary>The object of the vehicle the player drives, or null.</summary>
    public static GameObject? ActivePlayerVehicle => VehicleSceneManager.activePlayerVehicle?.gameObject;

    /// <summary>Makes <paramref name="vehicle"/> the one the player's inputs drive (null or a vehicle without controller: none).</summary>
    public static void SetActivePlayerVehicle(GameObject? vehicle) => VehicleSceneManager.SetActivePlayerVehicle(Controller(vehicle));

    /// <summary>Points the chase camera at the vehicle and jumps it behind it.</summary>
    public static void SetCameraTarget(Component? camera, GameObject? vehicle)
    {
        if (camera is not VehicleCamera chase || Controller(vehicle) is not { } target)
            return;
        chase.target = target.transform;
        chase.Snap();
    }

    public static void SetCameraDistanceHeight(Component? camera, float distance, float height)
    {
        if (camera is not VehicleCamera chase)
            return;
        chase.distance = distance;
        chase.height = height;
    }

    public static (float Distance, float Height) CameraDistanceHeight(Component? camera)
        => camera is VehicleCamera chase ? (chase.distance, chase.height) : (0f, 0f);

    /// <summary>Gives the chase camera the scenery it moves in front of rather than into.</summary>
    public static void SetCameraBlockers(Component? camera, SightBlockers? blockers)
    {
        if (camera is VehicleCamera chase)
            chase.blockers = blockers;
    }

    /// <summary>Adds the package's chase camera to a camera object.</summary>
    public static Component AddChaseCamera(GameObject cameraObject) => cameraObject.AddComponent<VehicleCamera>();

    // ---- global settings --------------------------------------------------------------------

    /// <summary>0 keyboard only, 1 with the on-screen controls.</summary>
    public static void SetControllerKind(int kind) => VehicleSettings.controllerType = (ControllerType)Math.Clamp(kind, 0, 1);

    /// <summary>On-screen control set: 0 touch-screen buttons, 1 gyro, 2 steering wheel, 3 joystick.</summary>
    public static void SetMobileKind(int kind) => VehicleSettings.mobileController = (MobileControllerType)Math.Clamp(kind, 0, 3);

    /// <summary>Handling preset by <see cref="AppValueController.GameBehaviorType"/> (the values agree).</summary>
    public static void SetBehaviourPreset(int preset) => VehicleSettings.behaviorType = (GameBehaviorType)Math.Clamp(preset, 0, 4);

    public static int ControllerKind => (int)VehicleSettings.controllerType;

    public static int MobileKind => (int)VehicleSettings.mobileController;

    public static int BehaviourPreset => (int)VehicleSettings.behaviorType;

    /// <summary>
    /// For tests that need a drift without driving one: replaces the vehicles' drifting flag until the
    /// next runtime starts.
    /// </summary>
    internal static Func<GameObject, bool>? DriftingOverride
    {
        get => s_driftingOverride;
        set => s_driftingOverride = value;
    }
}
