using System.Reflection;
using LotPilot.Engine;

namespace LotPilot.Game;

/// <summary>
/// Every call the game makes into the vehicle package, in one place: the controller of a placed vehicle
/// (control, engine, throttle, drift, trailer, RPM, lights), the active player vehicle, the chase camera
/// and the global driving settings. Screens and park rules call these instead of the package's types.
/// </summary>
/// <remarks>
/// Until the package's controller is referenced directly, a vehicle's controller is its component whose
/// type is named "VehicleController", read and written through its public members by name; a vehicle
/// without one reads as stopped, without a trailer and not drifting, and writes go nowhere.
/// </remarks>
public static class VehicleBridge
{
    public const string ControllerTypeName = "VehicleController";

    private static GameObject? s_activePlayer;
    private static int s_controllerKind;
    private static int s_mobileKind;
    private static int s_behaviourPreset;

    static VehicleBridge() => StaticRegistry.Register(() =>
    {
        s_activePlayer = null;
        s_controllerKind = 0;
        s_mobileKind = 0;
        s_behaviourPreset = 0;
    });

    // ---- the controller of one vehicle ----------------------------------------------------

    /// <summary>The vehicle package's controller on <paramref name="vehicle"/>, or null.</summary>
    public static Component? Controller(GameObject? vehicle)
    {
        if (!EngineObject.IsAlive(vehicle))
            return null;
        foreach (var c in vehicle!.GetComponents<Component>())
        {
            if (c.GetType().Name == ControllerTypeName)
                return c;
        }

        return null;
    }

    /// <summary>Lets the player's inputs drive the vehicle (true) or freezes them (false).</summary>
    public static void SetControl(GameObject? vehicle, bool enabled) => Set(vehicle, "canControl", enabled);

    public static bool CanControl(GameObject? vehicle) => Get(vehicle, "canControl", false);

    public static void StartEngine(GameObject? vehicle) => Set(vehicle, "engineRunning", true);

    /// <summary>Marks the engine as not running.</summary>
    public static void KillEngine(GameObject? vehicle) => Set(vehicle, "engineRunning", false);

    public static bool EngineRunning(GameObject? vehicle) => Get(vehicle, "engineRunning", false);

    public static void SetThrottle(GameObject? vehicle, float throttle) => Set(vehicle, "throttleInput", throttle);

    public static float Throttle(GameObject? vehicle) => Get(vehicle, "throttleInput", 0f);

    /// <summary>True while the vehicle is drifting now.</summary>
    public static bool IsDrifting(GameObject? vehicle) => Get(vehicle, "isDrifting", false);

    public static bool HasTrailer(GameObject? vehicle) => TrailerObject(vehicle) is not null;

    /// <summary>The attached trailer's object name, or "" without one (for the log).</summary>
    public static string TrailerName(GameObject? vehicle) => TrailerObject(vehicle) switch
    {
        Component c => c.name,
        GameObject g => g.name,
        { } other => other.ToString() ?? "",
        null => "",
    };

    public static float EngineRpm(GameObject? vehicle) => Get(vehicle, "engineRPM", 0f);

    public static float MaxRpm(GameObject? vehicle) => Get(vehicle, "maxEngineRPM", 0f);

    /// <summary>Speed in km/h.</summary>
    public static float Speed(GameObject? vehicle) => Get(vehicle, "speed", 0f);

    public static void SetLowBeam(GameObject? vehicle, bool on) => Set(vehicle, "lowBeamHeadLightsOn", on);

    public static void SetHighBeam(GameObject? vehicle, bool on) => Set(vehicle, "highBeamHeadLightsOn", on);

    public static bool LowBeam(GameObject? vehicle) => Get(vehicle, "lowBeamHeadLightsOn", false);

    public static bool HighBeam(GameObject? vehicle) => Get(vehicle, "highBeamHeadLightsOn", false);

    // ---- the player vehicle and the chase camera -------------------------------------------

    /// <summary>True when the package has a live vehicle that the player drives.</summary>
    public static bool HasActivePlayerVehicle => ActivePlayerVehicle is not null;

    /// <summary>The object of the vehicle the player drives, or null.</summary>
    public static GameObject? ActivePlayerVehicle
        => EngineObject.IsAlive(s_activePlayer) && Controller(s_activePlayer) is not null ? s_activePlayer : null;

    /// <summary>Makes <paramref name="vehicle"/> the one the player's inputs drive (null: none).</summary>
    public static void SetActivePlayerVehicle(GameObject? vehicle) => s_activePlayer = vehicle;

    /// <summary>Points the chase camera at the vehicle's controller.</summary>
    public static void SetCameraTarget(Component? camera, GameObject? vehicle)
    {
        if (camera is null)
            return;
        var target = Controller(vehicle);
        if (target is not null)
            SetMember(camera, "playerCar", target);
    }

    public static void SetCameraDistanceHeight(Component? camera, float distance, float height)
    {
        if (camera is null)
            return;
        SetMember(camera, "distance", distance);
        SetMember(camera, "height", height);
    }

    public static (float Distance, float Height) CameraDistanceHeight(Component? camera)
        => camera is null ? (0f, 0f) : (GetMember(camera, "distance", 0f), GetMember(camera, "height", 0f));

    // ---- global settings --------------------------------------------------------------------

    /// <summary>0 keyboard only, 1 with the on-screen controls.</summary>
    public static void SetControllerKind(int kind) => s_controllerKind = kind;

    /// <summary>On-screen control set: 0 touch-screen buttons, 1 gyro, 2 steering wheel, 3 joystick.</summary>
    public static void SetMobileKind(int kind) => s_mobileKind = kind;

    /// <summary>Handling preset by <see cref="AppValueController.GameBehaviorType"/>.</summary>
    public static void SetBehaviourPreset(int preset) => s_behaviourPreset = preset;

    public static int ControllerKind => s_controllerKind;

    public static int MobileKind => s_mobileKind;

    public static int BehaviourPreset => s_behaviourPreset;

    // ---- member access by name ------------------------------------------------------------

    private static object? TrailerObject(GameObject? vehicle)
    {
        var c = Controller(vehicle);
        if (c is null)
            return null;
        var value = Read(c, "attachedTrailer");
        return value is EngineObject e && !EngineObject.IsAlive(e) ? null : value;
    }

    private static T Get<T>(GameObject? vehicle, string member, T fallback)
    {
        var c = Controller(vehicle);
        return c is null ? fallback : GetMember(c, member, fallback);
    }

    private static void Set(GameObject? vehicle, string member, object value)
    {
        var c = Controller(vehicle);
        if (c is not null)
            SetMember(c, member, value);
    }

    private static T GetMember<T>(object target, string member, T fallback) => Read(target, member) is T v ? v : fallback;

    private static object? Read(object target, string member)
    {
        var type = target.GetType();
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
        if (type.GetField(member, flags) is { } f)
            return f.GetValue(target);
        if (type.GetProperty(member, flags) is { CanRead: true } p)
            return p.GetValue(target);
        return null;
    }

    private static void SetMember(object target, string member, object value)
    {
        var type = target.GetType();
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
        if (type.GetField(member, flags) is { } f && f.FieldType.IsInstanceOfType(value))
            f.SetValue(target, value);
        else if (type.GetProperty(member, flags) is { CanWrite: true } p && p.PropertyType.IsInstanceOfType(value))
            p.SetValue(target, value);
    }
}
