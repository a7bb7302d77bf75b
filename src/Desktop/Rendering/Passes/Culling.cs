using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Desktop.Rendering;

/// <summary>
/// What a camera can see, as six planes in its own space (x right, y up, z ahead), and the bounding
/// spheres tested against them. A sphere is kept unless it lies wholly outside one plane; a swept sphere
/// (a shadow's path from a caster to the ground) is kept unless both its ends lie outside the same plane.
/// </summary>
internal struct ViewVolume
{
    private Vector3 _position;
    private Quaternion _inverseRotation;
    private float _tanX, _tanY, _kx, _ky, _far;
    private bool _everything;

    /// <summary>The volume of a camera; an orthographic camera keeps everything (it is only used for small previews).</summary>
    public static ViewVolume Of(Camera camera, float aspect)
    {
        float tanY = MathF.Tan(camera.fieldOfView * Mathf.Deg2Rad / 2f);
        return new ViewVolume
        {
            _position = camera.transform.position,
            _inverseRotation = Quaternion.Conjugate(Quaternion.Normalize(camera.transform.rotation)),
            _tanX = tanY * aspect,
            _tanY = tanY,
            _kx = MathF.Sqrt(1f + tanY * aspect * tanY * aspect),
            _ky = MathF.Sqrt(1f + tanY * tanY),
            _far = camera.farClipPlane,
            _everything = camera.orthographic,
        };
    }

    public readonly bool Sphere(Vector3 center, float radius)
    {
        if (_everything)
            return true;
        var p = Vector3.Transform(center - _position, _inverseRotation);
        return Outside(p, radius) == 0;
    }

    /// <summary>The sphere moved from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public readonly bool SweptSphere(Vector3 from, Vector3 to, float radius)
    {
        if (_everything)
            return true;
        var a = Vector3.Transform(from - _position, _inverseRotation);
        var b = Vector3.Transform(to - _position, _inverseRotation);
        return (Outside(a, radius) & Outside(b, radius)) == 0;
    }

    /// <summary>One bit per plane the sphere lies wholly outside of: behind, beyond far, left, right, below, above.</summary>
    private readonly int Outside(Vector3 p, float r)
    {
        int bits = 0;
        if (p.Z < -r)
            bits |= 1;
        if (p.Z > _far + r)
            bits |= 2;
        // Distance to the side planes, with the radius widened by the plane's slant.
        if (-p.X > p.Z * _tanX + r * _kx)
            bits |= 4;
        if (p.X > p.Z * _tanX + r * _kx)
            bits |= 8;
        if (-p.Y > p.Z * _tanY + r * _ky)
            bits |= 16;
        if (p.Y > p.Z * _tanY + r * _ky)
            bits |= 32;
        return bits;
    }
}

/// <summary>Bounding spheres of renderers in world space.</summary>
internal static class Culling
{
    /// <summary>The world-space bounding sphere of a mesh at <paramref name="model"/> (the sphere round its box).</summary>
    public static (Vector3 Center, float Radius) Bounds(Mesh mesh, in Matrix4x4 model)
    {
        var center = Vector3.Transform((mesh.BoundsMin + mesh.BoundsMax) * 0.5f, model);
        float scale = MathF.Max(new Vector3(model.M11, model.M12, model.M13).Length(), MathF.Max(new Vector3(model.M21, model.M22, model.M23).Length(), new Vector3(model.M31, model.M32, model.M33).Length()));
        return (center, (mesh.BoundsMax - mesh.BoundsMin).Length() * 0.5f * scale);
    }
}
