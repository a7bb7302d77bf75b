using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Desktop.Rendering;

/// <summary>
/// Camera matrices in System.Numerics' row-vector form. The engine's axes are left-handed (x right, y up,
/// z forward) and OpenGL's eye space looks down -z, so the view matrix mirrors z: the world is drawn as it
/// is and the picture comes out the right way round (an object at +x is on the right). Mirroring flips the
/// winding in eye space but not on screen, so meshes wound counter-clockwise seen from outside stay front faces.
/// Raylib takes matrices the other way round, so callers transpose them.
/// </summary>
internal static class ViewMath
{
    public static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>World to OpenGL eye space for a camera at a pose (scale ignored).</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
        => Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Quaternion.Normalize(rotation))) * MirrorZ;

    /// <summary>An OpenGL perspective projection (clip z in -w..w).</summary>
    public static Matrix4x4 Perspective(float verticalFovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(verticalFovDegrees * Mathf.Deg2Rad / 2f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    /// <summary>An OpenGL orthographic projection of a box of half height <paramref name="size"/>.</summary>
    public static Matrix4x4 Orthographic(float size, float aspect, float near, float far)
        => OrthographicBox(size * aspect, size, near, far);

    public static Matrix4x4 OrthographicBox(float halfWidth, float halfHeight, float near, float far)
        => new(
            1f / halfWidth, 0, 0, 0,
            0, 1f / halfHeight, 0, 0,
            0, 0, -2f / (far - near), 0,
            0, 0, -(far + near) / (far - near), 1);

    public static Matrix4x4 Projection(Camera camera, float aspect)
    {
        float near = Math.Max(camera.nearClipPlane, 0.01f);
        float far = Math.Max(camera.farClipPlane, near + 0.1f);
        return camera.orthographic
            ? Orthographic(camera.orthographicSize, aspect, near, far)
            : Perspective(camera.fieldOfView, aspect, near, far);
    }

    /// <summary>Screen y (pixels from the top) where the ground plane's horizon is, for the sky gradient.</summary>
    public static float HorizonY(Quaternion rotation, float verticalFovDegrees, float screenHeight)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var flat = new Vector3(forward.X, 0f, forward.Z);
        if (flat.LengthSquared() < 1e-6f)
            return forward.Y < 0f ? -1f : screenHeight + 1f;
        var local = Vector3.Transform(Vector3.Normalize(flat), Quaternion.Conjugate(rotation));
        if (local.Z <= 1e-4f)
            return forward.Y < 0f ? -1f : screenHeight + 1f;
        float t = MathF.Tan(verticalFovDegrees * Mathf.Deg2Rad / 2f);
        float ndcY = local.Y / (local.Z * t);
        return (1f - ndcY) / 2f * screenHeight;
    }
}
