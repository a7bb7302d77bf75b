using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Game.Park;

/// <summary>
/// A wall stood a given distance ahead of the placed car's front sensors once the park has placed it:
/// a designer's way to see the sensors read, the bars fill and the warning sound.
/// </summary>
public sealed class SensorWallAhead : Component
{
    public float gap = 0.5f;

    private bool _placed;

    /// <summary>Stands the wall in the next park scene that loads.</summary>
    public static void PlaceOnNextPark(float gap)
    {
        void OnLoaded(Scene scene)
        {
            if (scene.buildIndex != GameScenes.Park)
                return;
            SceneManager.sceneLoaded -= OnLoaded;
            new GameObject("SensorWall").AddComponent<SensorWallAhead>().gap = gap;
        }

        SceneManager.sceneLoaded += OnLoaded;
    }

    protected override void Update()
    {
        if (_placed || ParkManager.Instance?.CurrentVehicle is not { } car)
            return;
        _placed = true;
        var t = car.transform;
        float front = 0f;
        if (car.GetComponent<VehicleSensorSystem>()?.SensorParent is { childCount: > 0 } sensors
            && sensors.GetChild(0).gameObject.GetComponentInChildren<VehicleRaySensor>(true) is { } ray)
            front = t.InverseTransformPoint(ray.transform.position).Z;
        const float thickness = 0.2f;
        var size = new Vector3(3f, 1.2f, thickness);
        transform.SetPositionAndRotation(t.position + t.forward * (front + gap + thickness / 2f), t.rotation);
        gameObject.AddComponent<BoxCollider>().size = size;
        var body = GameObject.Create("Body", transform, new Vector3(0f, size.Y / 2f, 0f));
        var renderer = body.AddComponent<MeshRenderer>();
        renderer.mesh = MeshFactory.Box(size);
        renderer.sharedMaterial = new Material("SensorWall") { color = new Color(0.85f, 0.3f, 0.2f, 1f) };
    }
}
