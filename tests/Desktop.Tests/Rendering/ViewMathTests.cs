/*
 * Checks ViewMath's view matrix, projection matrix and horizon line. The theory carries points
 * through both matrices by hand and expects the pixels that Camera.WorldToScreenPoint gives. The
 * two facts need no camera: they test the depth range and the horizon row against known values.
 */
using System.Numerics;
using LotPilot.Desktop.Rendering;
using LotPilot.Engine;

namespace LotPilot.Desktop.Tests.Rendering;

/// <summary>The camera matrices must draw the engine's left-handed world the right way round.</summary>
public class ViewMathTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(35f, 20f)]
    [InlineData(-120f, -10f)]
    public void The_matrices_agree_with_the_cameras_own_screen_mapping(float yaw, float pitch)
    {
        using var host = new LotPilot.Engine.Testing.GameTestHost(1280, 720);
        var cam = new GameObject("Cam").AddComponent<Camera>();
        cam.transform.position = new Vector3(1f, 3f, -4f);
        cam.transform.rotation = VectorMath.Euler(pitch, yaw, 0f);
        // Vector4.Transform treats the point as a row vector, so the view matrix stands on the
        // left and is applied first.
        var viewProjection = ViewMath.View(cam.transform.position, cam.transform.rotation) * ViewMath.Perspective(cam.fieldOfView, cam.aspect, 0.1f, 500f);

        // A point ahead and to the camera's right, and one ahead and up.
        foreach (var local in new[] { new Vector3(2f, 0.5f, 10f), new Vector3(-3f, 2f, 6f) })
        {
            var world = cam.transform.TransformPoint(local);
            var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
            var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
            var screen = cam.WorldToScreenPoint(world);
            // The factors 1280 and 720 must match the size given to the host. Screen rows grow
            // downwards, so y is flipped: 1 maps to row 0 and -1 to row 720.
            Assert.Equal(screen.X, (ndc.X + 1f) / 2f * 1280f, 2);
            Assert.Equal(screen.Y, (1f - ndc.Y) / 2f * 720f, 2);
            Assert.InRange(ndc.Z, -1f, 1f);
            // Catches a mirrored picture even if both mappings shared the mistake.
            Assert.Equal(local.X > 0f, ndc.X > 0f);
        }
    }

    [Fact]
    public void Depth_runs_from_the_near_plane_to_the_far_plane()
    {
        var p = ViewMath.Perspective(60f, 1.5f, 0.5f, 100f);
        float Ndc(float distance)
        {
            // Eye space looks down -z.
            var clip = Vector4.Transform(new Vector4(0f, 0f, -distance, 1f), p);
            return clip.Z / clip.W;
        }

        Assert.Equal(-1f, Ndc(0.5f), 4);
        Assert.Equal(1f, Ndc(100f), 3);
        Assert.True(Ndc(10f) < Ndc(20f));
    }

    [Fact]
    public void The_horizon_is_at_the_middle_when_level_and_rises_when_looking_down()
    {
        // Rows count from the top, so a smaller result is higher on the screen. Positive pitch
        // looks down, and at 90 degrees the horizon must lie above the top edge.
        Assert.Equal(360f, ViewMath.HorizonY(Quaternion.Identity, 60f, 720f), 2);
        Assert.True(ViewMath.HorizonY(VectorMath.Euler(20f, 0f, 0f), 60f, 720f) < 360f);
        Assert.True(ViewMath.HorizonY(VectorMath.Euler(-20f, 0f, 0f), 60f, 720f) > 360f);
        Assert.True(ViewMath.HorizonY(VectorMath.Euler(90f, 0f, 0f), 60f, 720f) < 0f);
    }
}
