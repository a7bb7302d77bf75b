using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Desktop.Rendering;

/// <summary>
/// Low quality's shadows, with no shadow map: a soft dark disc under each shadow-casting object standing on
/// the ground. The parts of one body (a vehicle's shell, glass, trim and wheels) share one disc under the
/// whole body: a disc per part would stack into a dark slab and cost a fill of the screen area per part.
/// Things drawn inside a merged mesh bring their own footprints (<see cref="BlobShadow"/>).
/// </summary>
internal sealed class BlobShadowPass
{
    /// <summary>How much wider than its footprint a disc is drawn, so its soft edge falls outside the object.</summary>
    public const float Spread = 1.35f;

    private readonly List<(Rigidbody Body, Vector2 Min, Vector2 Max)> _bodies = new();
    private readonly Dictionary<Rigidbody, int> _bodyIndex = new();

    public void Draw(IRenderDevice device, RenderWorld world)
    {
        device.BeginBlobs();
        _bodies.Clear();
        _bodyIndex.Clear();
        var renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.mesh is null || !r.castShadows || !r.castBlobShadow || !r.isActiveAndEnabled || r.sharedMaterial is { transparent: true })
                continue;
            var size = (r.mesh.BoundsMax - r.mesh.BoundsMin) * r.transform.lossyScale;
            var bottom = r.transform.TransformPoint(new Vector3((r.mesh.BoundsMin.X + r.mesh.BoundsMax.X) / 2f, r.mesh.BoundsMin.Y, (r.mesh.BoundsMin.Z + r.mesh.BoundsMax.Z) / 2f));
            // Flat things (the ground, markings) cast nothing; nor do things far above the ground.
            if (MathF.Abs(size.Y) < 0.05f || bottom.Y > 2.5f || bottom.Y < -0.2f || size.X * size.Z > 200f)
                continue;

            var body = r.GetComponentInParent<Rigidbody>();
            if (body is not null)
            {
                AddToBody(body, r);
                continue;
            }

            var forward = r.transform.forward;
            Blob(device, bottom.X, bottom.Z, MathF.Atan2(forward.X, forward.Z), MathF.Abs(size.X), MathF.Abs(size.Z));
        }

        for (int i = 0; i < _bodies.Count; i++)
        {
            var (body, min, max) = _bodies[i];
            var t = body.transform;
            var centre = t.TransformPoint(new Vector3((min.X + max.X) / 2f, 0f, (min.Y + max.Y) / 2f));
            var forward = t.forward;
            Blob(device, centre.X, centre.Z, MathF.Atan2(forward.X, forward.Z), max.X - min.X, max.Y - min.Y);
        }

        var footprints = world.BlobShadows;
        for (int i = 0; i < footprints.Count; i++)
        {
            var b = footprints[i];
            if (!b.isActiveAndEnabled)
                continue;
            var t = b.transform;
            var at = t.position;
            var scale = t.lossyScale;
            var forward = t.forward;
            Blob(device, at.X, at.Z, MathF.Atan2(forward.X, forward.Z), MathF.Abs(b.size.X * scale.X), MathF.Abs(b.size.Y * scale.Z));
        }

        device.EndBlobs();
    }

    private static void Blob(IRenderDevice device, float x, float z, float yaw, float width, float length)
        => device.DrawBlob(x, z, yaw, width * Spread, length * Spread);

    /// <summary>Grows the body's footprint (in its own x, z) by the renderer's mesh bounds.</summary>
    private void AddToBody(Rigidbody body, MeshRenderer r)
    {
        var toBody = r.transform.localToWorldMatrix;
        Matrix4x4.Invert(body.transform.localToWorldMatrix, out var worldToBody);
        var m = toBody * worldToBody;
        var lo = r.mesh!.BoundsMin;
        var hi = r.mesh.BoundsMax;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int c = 0; c < 4; c++)
        {
            var corner = Vector3.Transform(new Vector3((c & 1) == 0 ? lo.X : hi.X, lo.Y, (c & 2) == 0 ? lo.Z : hi.Z), m);
            min = Vector2.Min(min, new Vector2(corner.X, corner.Z));
            max = Vector2.Max(max, new Vector2(corner.X, corner.Z));
        }

        if (_bodyIndex.TryGetValue(body, out int index))
        {
            var (b, oldMin, oldMax) = _bodies[index];
            _bodies[index] = (b, Vector2.Min(oldMin, min), Vector2.Max(oldMax, max));
        }
        else
        {
            _bodyIndex[body] = _bodies.Count;
            _bodies.Add((body, min, max));
        }
    }
}
