/*
 * Renders one frame of a three-obstacle set and a car through SceneRenderer into a recording
 * device, then compares the recorded blob footprints with where the objects stand. The scene must
 * be installed, populated and run for a frame before shadows are prepared, and shadows are
 * prepared before the render that is inspected.
 */
using System.Numerics;
using LotPilot.Desktop.Rendering;
using LotPilot.Engine;
using LotPilot.Engine.Testing;
using LotPilot.Game;

namespace LotPilot.Desktop.Tests.Rendering;

/// <summary>Low quality's blob shadows under the real templates the park places.</summary>
public sealed class BlobShadowPassTests
{
    [Fact]
    public void A_merged_obstacle_set_gets_one_blob_under_each_obstacle_and_a_vehicle_one_under_its_body()
    {
        using var host = new GameTestHost(1280, 720);
        GameBootstrap.Install(host.Runtime);
        var set = EngineObject.Instantiate(Resources.Load("ParkObstacles/Chapter2/Pair1")!);
        var car = EngineObject.Instantiate(Resources.Load("Vehicle/Hatchback")!, new Vector3(0f, 0f, -12f), Quaternion.Identity);
        var camera = GameObject.Create("Main Camera", null, new Vector3(0f, 20f, -20f)).AddComponent<Camera>();
        camera.transform.LookAt(Vector3.Zero);
        host.RunFrames(1);

        var device = new RecordingRenderDevice();
        var scene = new SceneRenderer(device);
        scene.PrepareShadows(host.Runtime.Rendering, camera, 16f / 9f, 0, 1);
        scene.Render(host.Runtime.Rendering, camera, 1280, 720, null);

        var obstacles = set.GetComponentsInChildren<BoxCollider>().Select(c => c.transform.position).ToArray();
        // Fixes the expected number first, since an empty array would let the loop below check
        // nothing.
        Assert.Equal(3, obstacles.Length);
        var blobs = device.BlobFootprints;
        // Three obstacles and one car make four blobs, so a stray or doubled one fails here even
        // if each position matches.
        Assert.Equal(obstacles.Length + 1, blobs.Count);
        foreach (var at in obstacles)
        {
            var blob = Assert.Single(blobs, b => MathF.Abs(b.X - at.X) < 0.1f && MathF.Abs(b.Z - at.Z) < 0.1f);
            // A parked car's footprint with the disc's soft rim, never a slab across the set.
            Assert.InRange(blob.Width * blob.Length, 1f, 2.1f * 5.1f * BlobShadowPass.Spread * BlobShadowPass.Spread);
        }

        Assert.Single(blobs, b => MathF.Abs(b.X - car.transform.position.X) < 0.3f && MathF.Abs(b.Z - car.transform.position.Z) < 0.5f);
    }
}
