/*
 * Turns each gizmo shape into single 3D line segments given to Raylib at once, with colours
 * converted by SceneRenderer. Nothing is kept between calls, so the caller must already have the
 * 3D camera matrices set.
 */
using System.Numerics;
using LotPilot.Engine;
using Raylib_cs;

namespace LotPilot.Desktop.Rendering;

/// <summary>Gizmo lines in world space, drawn with the main camera's matrices over the world and under the UI.</summary>
internal sealed class RaylibGizmos : IGizmos
{
    private const int CircleSegments = 24;

    public void DrawLine(Vector3 from, Vector3 to, LotPilot.Engine.Color color)
        => Raylib.DrawLine3D(from, to, SceneRenderer.ToRl(color));

    public void DrawWireSphere(Vector3 center, float radius, LotPilot.Engine.Color color)
    {
        var c = SceneRenderer.ToRl(color);
        // Three great circles, one in the plane perpendicular to each axis.
        for (int axis = 0; axis < 3; axis++)
        {
            var previous = center + CirclePoint(axis, 0f) * radius;
            // Runs to CircleSegments inclusive, so the last chord ends at a full turn and closes
            // the circle.
            for (int i = 1; i <= CircleSegments; i++)
            {
                var next = center + CirclePoint(axis, i / (float)CircleSegments * MathF.PI * 2f) * radius;
                Raylib.DrawLine3D(previous, next, c);
                previous = next;
            }
        }
    }

    public void DrawWireBox(Matrix4x4 localToWorld, Vector3 center, Vector3 size, LotPilot.Engine.Color color)
    {
        var c = SceneRenderer.ToRl(color);
        var h = size / 2f;
        Span<Vector3> p = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            // Bits 0, 1 and 2 of the index choose the x, y and z side: corner 5 (binary 101) is
            // +x, -y, +z.
            var corner = center + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
            p[i] = Vector3.Transform(corner, localToWorld);
        }

        for (int i = 0; i < 8; i++)
        {
            // Each corner connects to the corners that differ in one axis bit.
            for (int bit = 1; bit < 8; bit <<= 1)
            {
                // Drawing only from the end whose bit is clear gives each of the 12 edges once: 0
                // to 1, but not 1 to 0.
                if ((i & bit) == 0)
                    Raylib.DrawLine3D(p[i], p[i | bit], c);
            }
        }
    }

    private static Vector3 CirclePoint(int axis, float a) => axis switch
    {
        0 => new Vector3(0f, MathF.Cos(a), MathF.Sin(a)),
        1 => new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)),
        _ => new Vector3(MathF.Cos(a), MathF.Sin(a), 0f),
    };
}
