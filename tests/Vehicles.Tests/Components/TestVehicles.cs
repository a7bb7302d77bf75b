/*
 * Assembles cars, trailers, walls and markers from plain engine objects, so component tests need
 * no template resources. Each helper creates its object in the current runtime, so a test must
 * have its host running first. The caller places the object and then runs frames to let its
 * components work.
 */
using System.Numerics;
using LotPilot.Engine;
using LotPilot.Vehicles;

namespace LotPilot.Vehicles.Tests.Components;

/// <summary>Vehicles and props built the way a game template builds them, for the component tests.</summary>
internal static class TestVehicles
{
    public static VehicleController Car(string name = "Car", Vector3 position = default, float yaw = 0f, VehicleParameters? parameters = null, bool player = false)
    {
        parameters ??= VehicleParameters.Hatchback;
        var go = new GameObject(name);
        go.transform.SetPositionAndRotation(position, VectorMath.Euler(0f, yaw, 0f));
        go.AddComponent<Rigidbody>();
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(parameters.Width, 1.4f, parameters.Length);
        // The wheel objects are created before the controller is added, so they already exist
        // under the names it lists when it starts.
        foreach (var wheel in VehicleController.WheelModelNames)
            GameObject.Create(wheel, go.transform);
        var c = go.AddComponent<VehicleController>();
        c.parameters = parameters;
        // The active player vehicle is shared static state; a later player car replaces an earlier
        // one.
        if (player)
            VehicleSceneManager.activePlayerVehicle = c;
        return c;
    }

    /// <summary>
    /// The position is that of the trailer's root, not its hitch, so tests that align couplings
    /// must allow for the hitch offset.
    /// </summary>
    public static VehicleTrailer Trailer(Vector3 position, float yaw = 0f)
    {
        var go = new GameObject("Trailer");
        go.transform.SetPositionAndRotation(position, VectorMath.Euler(0f, yaw, 0f));
        go.AddComponent<Rigidbody>();
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(TrailerParameters.Standard.Width, 1.2f, TrailerParameters.Standard.Length);
        return go.AddComponent<VehicleTrailer>();
    }

    /// <summary>
    /// The position is the centre; the near face is half the size closer.
    /// </summary>
    public static GameObject Wall(Vector3 position, Vector3 size)
    {
        var go = new GameObject("Wall");
        go.transform.position = position;
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    public static Transform Marker(string name, Vector3 position)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        return go.transform;
    }
}
