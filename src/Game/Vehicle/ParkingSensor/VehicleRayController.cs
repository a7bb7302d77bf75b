using LotPilot.Engine;

namespace LotPilot.Game;

/// <summary>
/// A group of parking-sensor rays (one corner of the vehicle). Its reading, <see cref="distanceCalculated"/>,
/// is the nearest hit distance of the group, 1 meaning nothing is near.
/// </summary>
/// <remarks>
/// The reading is not reset at the start of a pass: it returns to 1 only through a ray that misses
/// before any ray of the pass has hit. So while the first ray keeps hitting, the reading holds the
/// nearest distance seen and does not grow as the obstacle moves away; the warning stays at its
/// loudest until the corner is clear.
/// </remarks>
public sealed class VehicleRayController : Component
{
    public VehicleRaySensor[] vehicleRaySensors = [];
    public float[] SensorDistance = [];
    public bool[] SensorActive = [];
    public float distanceCalculated = 1f;
    public int countSensorForCalculate;

    protected override void Start()
    {
        var found = GetComponentsInChildren<VehicleRaySensor>();
        int enabledCount = 0;
        foreach (var sensor in found)
        {
            if (sensor.enabled)
                enabledCount++;
        }

        vehicleRaySensors = new VehicleRaySensor[enabledCount];
        int n = 0;
        foreach (var sensor in found)
        {
            if (sensor.enabled)
                vehicleRaySensors[n++] = sensor;
        }

        SensorDistance = new float[vehicleRaySensors.Length];
        SensorActive = new bool[vehicleRaySensors.Length];
    }

    protected override void Update() => CalculateDistance();

    /// <summary>One pass over the rays in order, updating the reading.</summary>
    public void CalculateDistance()
    {
        countSensorForCalculate = 0;
        for (int i = 0; i < vehicleRaySensors.Length; i++)
        {
            float distance = vehicleRaySensors[i].obstructionRayHit.distance;
            if (distance > 0f)
            {
                countSensorForCalculate++;
                SensorActive[i] = true;
                SensorDistance[i] = distance;
                if (distanceCalculated > distance)
                    distanceCalculated = distance;
            }
            else
            {
                SensorActive[i] = false;
                SensorDistance[i] = 1f;
                if (countSensorForCalculate == 0)
                    distanceCalculated = 1f;
            }
        }
    }
}
