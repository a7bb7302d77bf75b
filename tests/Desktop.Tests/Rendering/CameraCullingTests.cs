using System.Numerics;
using LotPilot.Desktop.Rendering;
using LotPilot.Engine;
using LotPilot.Engine.Testing;

namespace LotPilot.Desktop.Tests.Rendering;

/// <summary>What a camera leaves out: layers outside its culling mask, and for an orthographic view whatever lies outside its box.</summary>
public sealed class CameraCullingTests
{
    [Theory]
    // A straight-down view 6 m either way: a box beneath it, one beside it beyond the picture, one on an excluded layer.
    [InlineData(0f, 0, ~0, 1)]
    [InlineData(9f, 0, ~0, 0)]
    [InlineData(0f, 21, ~(1 << 21), 0)]
    [InlineData(0f, 21, 1 << 21, 1)]
    public void A_view_draws_only_what_lies_in_its_box_on_its_layers(float x, int layer, int cullingMask, int drawn)
    {
        using var host = new GameTestHost(1280, 720);
        var box = GameObject.Create("Box", null, new Vector3(x, 0f, 0f));
        box.layer = layer;
        var renderer = box.AddComponent<MeshRenderer>();
        renderer.mesh = MeshFactory.Box(Vector3.One);
        renderer.sharedMaterial = new Material("Box");
        var camera = GameObject.Create("Top", null, new Vector3(0f, 30f, 0f)).AddComponent<Camera>();
        camera.transform.rotation = VectorMath.Euler(90f, 0f, 0f);
        camera.orthographic = true;
        camera.orthographicSize = 6f;
        camera.cullingMask = cullingMask;
        host.RunFrames(1);

        var device = new RecordingRenderDevice();
        var scene = new SceneRenderer(device);
        scene.Render(host.Runtime.Rendering, camera, 256, 256, null);
        Assert.Equal(drawn, device.Opaque.DrawCalls);
    }
}
