using LotPilot.Engine;

namespace LotPilot.Desktop.Rendering;

/// <summary>
/// The meshes in the camera's view, lit: the opaque ones first, then the blended ones (oil stains,
/// glass) over them. What is outside the view volume is not submitted at all.
/// </summary>
internal sealed class LitPass
{
    private readonly List<MeshRenderer> _transparent = new();

    /// <summary>Draws the opaque renderers in view and keeps the blended ones for <see cref="DrawTransparent"/>; returns how many were drawn.</summary>
    public int DrawOpaque(IRenderDevice device, RenderWorld world, in ViewVolume volume, int cullingMask = ~0, bool cull = true)
    {
        int drawn = 0;
        _transparent.Clear();
        var renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.mesh is null || !r.isActiveAndEnabled || (cullingMask & (1 << r.gameObject.layer)) == 0)
                continue;
            var model = r.transform.localToWorldMatrix;
            var (center, radius) = Culling.Bounds(r.mesh, model);
            if (cull && !volume.Sphere(center, radius))
                continue;
            if (r.sharedMaterial is { transparent: true })
            {
                _transparent.Add(r);
                continue;
            }

            if (device.DrawLit(r, model))
                drawn++;
        }

        return drawn;
    }

    public int DrawTransparent(IRenderDevice device)
    {
        if (_transparent.Count == 0)
            return 0;
        int drawn = 0;
        device.BeginTransparent();
        foreach (var r in _transparent)
        {
            if (device.DrawLit(r, r.transform.localToWorldMatrix))
                drawn++;
        }

        device.EndTransparent();
        return drawn;
    }
}
