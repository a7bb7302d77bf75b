/*
 * Places five boxes around a camera under a low sun, runs SceneRenderer.PrepareShadows against a
 * recording device and checks which meshes reached the shadow map. Caster returns the mesh it put
 * in the scene, and the test looks for that same mesh in the device's list.
 */
using System.Numerics;
using LotPilot.Desktop.Rendering;
using LotPilot.Engine;
using LotPilot.Engine.Testing;

namespace LotPilot.Desktop.Tests.Rendering;

/// <summary>Which casters the shadow map draws: every one whose shadow can reach the picture, and no other.</summary>
public sealed class ShadowPassTests
{
    /// <summary>
    /// Centres the box at half its height, so that it stands on y = 0 and the length of its shadow
    /// follows from the height alone.
    /// </summary>
    private static Mesh Caster(string name, Vector3 at, float height)
    {
        var mesh = MeshFactory.Box(new Vector3(1f, height, 1f));
        mesh.name = name;
        GameObject.Create(name, null, at + new Vector3(0f, height / 2f, 0f)).AddComponent<MeshRenderer>().mesh = mesh;
        return mesh;
    }

    [Fact]
    public void A_caster_is_drawn_when_its_shadow_can_fall_into_view_wherever_the_caster_stands()
    {
        using var host = new GameTestHost(1280, 720);
        var camera = GameObject.Create("Main Camera", null, new Vector3(0f, 2f, 0f)).AddComponent<Camera>();
        camera.tag = "MainCamera";
        // A low sun ahead of the camera's back: shadows fall forwards, into the view, twice as long as things are tall.
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.transform.rotation = Quaternion.CreateFromYawPitchRoll(0f, 26.6f * Mathf.Deg2Rad, 0f);
        var ahead = Caster("Ahead", new Vector3(0f, 0f, 12f), 1f);
        // The sun drops 1 for every 2 it goes forwards (tan 26.6° is about 0.5), so this shadow
        // runs from z = -6 to about z = 10, well past the camera at z = 0.
        var tallBehind = Caster("TallBehind", new Vector3(1f, 0f, -6f), 8f);
        // Its shadow is only about 2 long and ends near z = -6, still behind the camera.
        var lowBehind = Caster("LowBehind", new Vector3(-1f, 0f, -8f), 1f);
        var aside = Caster("FarAside", new Vector3(24f, 0f, 4f), 1f);
        var beyondMap = Caster("BeyondMap", new Vector3(0f, 0f, 90f), 1f);
        host.RunFrames(1);
        Assert.True(sun.transform.forward.Z > 0.4f && sun.transform.forward.Y < -0.4f, $"sun {sun.transform.forward}");

        var device = new RecordingRenderDevice();
        new SceneRenderer(device).PrepareShadows(host.Runtime.Rendering, camera, 16f / 9f, 1024, 1);

        Assert.Contains(ahead, device.ShadowCasters);
        Assert.Contains(tallBehind, device.ShadowCasters);
        Assert.DoesNotContain(lowBehind, device.ShadowCasters);
        Assert.DoesNotContain(aside, device.ShadowCasters);
        Assert.DoesNotContain(beyondMap, device.ShadowCasters);
    }
}
