using LotPilot.Engine;

namespace LotPilot.Game.Vehicle.ParkingSensor;

/// <summary>
/// A group of parking-sensor rays (one corner of the vehicle). Its reading, <see cref="distanceCalculated"/>,
/// is the nearest hit distance of the group, 1 meaning nothing is near.
/// </summary>
/// <remarks>
/// Every pass starts from 1 and takes the nearest hit of its rays, so the reading grows again as the
/// car backs away; a reading that held its nearest value would keep the bar full and the warning
/// sounding while the obstacle recedes. A ray that touches its obstacle (distance 0) is a hit: what
/// counts is that its cast found a collider.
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

    /// <summary>One pass over the rays in order: the reading becomes the nearest hit, at most 1.</summary>
    public void CalculateDistance()
    {
        countSensorForCalculate = 0;
        float nearest = 1f;
        for (int i = 0; i < vehicleRaySensors.Length; i++)
        {
            var hit = vehicleRaySensors[i].obstructionRayHit;
            if (hit.collider is not null)
            {
                countSensorForCalculate++;
                SensorActive[i] = true;
                SensorDistance[i] = hit.distance;
                if (hit.distance < nearest)
                    nearest = hit.distance;
            }
            else
            {
                SensorActive[i] = false;
                SensorDistance[i] = 1f;
            }
        }

        distanceCalculated = nearest;
    }
}
