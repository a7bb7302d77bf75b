using System.Numerics;
using LotPilot.Engine;
using LotPilot.Engine.Testing;
using LotPilot.Vehicles;

namespace LotPilot.Game.Tests.Vehicle;

/// <summary>The cockpit view of every real vehicle template: the eye in the cabin, a dashboard in front of it.</summary>
public sealed class CockpitViewTests : IDisposable
{
    private readonly GameTestHost _host = new();

    public CockpitViewTests() => VehicleTemplates.Register(_host.Runtime.Resources);

    public void Dispose() => _host.Dispose();

    public static TheoryData<string> Vehicles => new(VehicleCatalogue.File.vehicles.Select(v => v.TemplatePath));

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void The_eye_sits_under_the_roof_inside_the_body_with_the_dashboard_below_it(string path)
    {
        var vehicle = EngineObject.Instantiate(Resources.Load(path)!, new Vector3(4f, 0f, -3f), VectorMath.Euler(0f, 30f, 0f));
        var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        cameraObject.AddComponent<Camera>();
        var camera = cameraObject.AddComponent<VehicleCamera>();
        camera.target = vehicle.transform;
        camera.mode = VehicleCameraMode.Cockpit;
        _host.RunFrames(1);

        // The shell's top is the roof (a truck's cab roof sits in front of its taller load box).
        var shell = vehicle.GetComponentsInChildren<MeshRenderer>().First(r => r.name == "Paint").mesh!;
        var eye = vehicle.transform.InverseTransformPoint(camera.transform.position);
        float roof = RoofAbove(shell, eye);
        Assert.InRange(eye.Y, roof - 0.45f, roof - 0.15f);
        Assert.InRange(eye.X, shell.BoundsMin.X + 0.2f, -0.1f);
        Assert.InRange(eye.Z, shell.BoundsMin.Z + 0.5f, shell.BoundsMax.Z - 0.5f);

        var dashboard = camera.Dashboard;
        Assert.NotNull(dashboard);
        Assert.True(dashboard.activeInHierarchy);
        var panel = dashboard.GetComponentsInChildren<MeshRenderer>().Single(r => r.name == "Panel");
        float panelTop = camera.transform.InverseTransformPoint(panel.transform.TransformPoint(new Vector3(0f, panel.mesh!.BoundsMax.Y, 0f))).Y;
        Assert.InRange(panelTop, -0.35f, -0.2f);
        Assert.All(dashboard.GetComponentsInChildren<MeshRenderer>(), r => Assert.False(r.castShadows, r.name));

        camera.mode = VehicleCameraMode.Chase;
        _host.RunFrames(1);
        Assert.False(dashboard.activeInHierarchy);
    }

    /// <summary>The highest vertex of the shell within 0.3 m of the eye along the vehicle: the roof over the driver's head.</summary>
    private static float RoofAbove(Mesh shell, Vector3 eye)
        => shell.vertices.Where(v => MathF.Abs(v.Z - eye.Z) < 0.3f).Max(v => v.Y);
}
