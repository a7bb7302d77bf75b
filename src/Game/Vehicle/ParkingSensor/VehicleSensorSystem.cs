using LotPilot.Engine;

namespace LotPilot.Game.Vehicle.ParkingSensor;

/// <summary>
/// Reduces a vehicle's sensor groups to the four readings the park HUD shows: front right, front left,
/// back right and back left, each a distance in world units with 1 meaning nothing is near.
/// </summary>
/// <remarks>
/// The groups are collected once, on the first frame: the tuning system has already switched on the
/// pairs the record has, so groups fitted later are not read until the vehicle is placed again.
/// </remarks>
public sealed class VehicleSensorSystem : Component, IParkingSensorReadings
{
    public const string FrontRightName = "VehicleRayControllerFrontRight";
    public const string FrontLeftName = "VehicleRayControllerFrontLeft";
    public const string BackRightName = "VehicleRayControllerBackRight";
    public const string BackLeftName = "VehicleRayControllerBackLeft";

    public Transform? SensorParent;
    public VehicleRayController[] vehicleRayControllers = [];
    public float VehicleRayControllerFrontRight = 1f;
    public float VehicleRayControllerFrontLeft = 1f;
    public float VehicleRayControllerBackRight = 1f;
    public float VehicleRayControllerBackLeft = 1f;

    float IParkingSensorReadings.FrontRight => VehicleRayControllerFrontRight;
    float IParkingSensorReadings.FrontLeft => VehicleRayControllerFrontLeft;
    float IParkingSensorReadings.BackRight => VehicleRayControllerBackRight;
    float IParkingSensorReadings.BackLeft => VehicleRayControllerBackLeft;

    protected override void Start()
    {
        if (SensorParent is null)
            return;
        var found = SensorParent.gameObject.GetComponentsInChildren<VehicleRayController>();
        vehicleRayControllers = Array.FindAll(found, c => c.enabled);
    }

    protected override void LateUpdate()
    {
        foreach (var controller in vehicleRayControllers)
        {
            if (controller.IsDestroyed || controller.vehicleRaySensors.Length == 0)
                continue;
            switch (controller.name)
            {
                case FrontRightName:
                    VehicleRayControllerFrontRight = controller.distanceCalculated;
                    break;
                case FrontLeftName:
                    VehicleRayControllerFrontLeft = controller.distanceCalculated;
                    break;
                case BackRightName:
                    VehicleRayControllerBackRight = controller.distanceCalculated;
                    break;
                case BackLeftName:
                    VehicleRayControllerBackLeft = controller.distanceCalculated;
                    break;
            }
        }
    }
}
