using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Desktop.Rendering;

/// <summary>
/// The sun's shadow map over the ground the main camera looks at. Only what can throw a shadow into the
/// picture is drawn: a caster inside the map whose shadow, from the caster down along the sunlight to the
/// ground, crosses the camera's view. A car parked behind the camera, or beyond the map, costs nothing.
/// </summary>
internal sealed class ShadowPass
{
    /// <summary>Half the side of the square of ground the map covers, in metres.</summary>
    public const float HalfExtent = 28f;

    /// <summary>How far the light's eye stands back from the ground it looks at, along the sunlight.</summary>
    private const float LightDistance = 80f;

    /// <summary>Shadows longer than this are not followed further (a sun at the horizon).</summary>
    private const float LongestShadow = 200f;

    /// <summary>Draws the map; returns the light's view-projection for the lit pass.</summary>
    public Matrix4x4 Draw(IRenderDevice device, RenderWorld world, Camera camera, float aspect, Vector3 sunDirection, int size, bool cull = true)
    {
        var (lightView, lightProjection) = LightMatrices(camera.transform.position, camera.transform.rotation, sunDirection, size);
        var volume = ViewVolume.Of(camera, aspect);
        // Steps along the sunlight per metre of height, to reach the ground from a caster.
        float perHeight = 1f / MathF.Max(-sunDirection.Y, 1f / LongestShadow);

        device.BeginShadowMap(size, lightView, lightProjection);
        var renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.mesh is null || !r.castShadows || !r.isActiveAndEnabled || r.sharedMaterial is { transparent: true })
                continue;
            // A flat mesh (the ground, markings) shades nothing but itself; leaving it out saves most of the pass.
            if (r.mesh.BoundsMax.Y - r.mesh.BoundsMin.Y < 0.01f)
                continue;
            var model = r.transform.localToWorldMatrix;
            if (!cull)
            {
                device.DrawShadowCaster(r.mesh, model);
                continue;
            }

            var (center, radius) = Culling.Bounds(r.mesh, model);
            var inLight = Vector3.Transform(center, lightView);
            if (MathF.Abs(inLight.X) > HalfExtent + radius || MathF.Abs(inLight.Y) > HalfExtent + radius)
                continue;
            float reach = MathF.Min(Math.Max(center.Y + radius, 0f) * perHeight, LongestShadow);
            if (!volume.SweptSphere(center, center + sunDirection * reach, radius))
                continue;
            device.DrawShadowCaster(r.mesh, model);
        }

        device.EndShadowMap();
        return lightView * lightProjection;
    }

    /// <summary>
    /// The light's matrices: a square of ground centred a little ahead of the camera, snapped to whole
    /// texels so the shadow edges do not crawl as the camera moves.
    /// </summary>
    public static (Matrix4x4 View, Matrix4x4 Projection) LightMatrices(Vector3 cameraPosition, Quaternion cameraRotation, Vector3 sunDirection, int size)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, cameraRotation);
        var flat = new Vector3(forward.X, 0f, forward.Z);
        var focus = new Vector3(cameraPosition.X, 0f, cameraPosition.Z) + (flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) * (HalfExtent * 0.6f) : Vector3.Zero);
        var up = MathF.Abs(sunDirection.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var lightView = Matrix4x4.CreateLookAt(focus - sunDirection * LightDistance, focus, up);
        float texelWorld = 2f * HalfExtent / size;
        var origin = Vector3.Transform(focus, lightView);
        var snap = new Vector3(MathF.Round(origin.X / texelWorld) * texelWorld - origin.X, MathF.Round(origin.Y / texelWorld) * texelWorld - origin.Y, 0f);
        lightView *= Matrix4x4.CreateTranslation(snap);
        return (lightView, ViewMath.OrthographicBox(HalfExtent, HalfExtent, 1f, 200f));
    }
}
