using System.Numerics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace LotPilot.Engine;

/// <summary>
/// Conversions between the 3D lot and the physics plane: world (x, z) is physics (X, Y), and a heading
/// (yaw, degrees about +y, positive turning +z toward +x) is the body angle -yaw in radians.
/// </summary>
internal static class PlaneMath
{
    public static AVector2 ToPlane(Vector3 v) => new(v.X, v.Z);

    public static Vector3 ToWorld(AVector2 v, float y) => new(v.X, y, v.Y);

    /// <summary>Heading of a rotation in degrees, read from where its forward axis points in the ground plane.</summary>
    public static float Yaw(Quaternion rotation)
    {
        var f = Vector3.Transform(VectorMath.Forward, rotation);
        return MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg;
    }

    public static float AngleFromYaw(float yawDegrees) => -yawDegrees * Mathf.Deg2Rad;

    public static float YawFromAngle(float angle) => -angle * Mathf.Rad2Deg;

    public static float BodyAngle(Quaternion rotation) => AngleFromYaw(Yaw(rotation));

    /// <summary>The rotation turned about world y until its heading is <paramref name="yawDegrees"/>; pitch and roll stay.</summary>
    public static Quaternion WithYaw(Quaternion rotation, float yawDegrees)
    {
        float delta = (yawDegrees - Yaw(rotation)) * Mathf.Deg2Rad;
        if (delta == 0f)
            return rotation;
        return Quaternion.Normalize(Quaternion.CreateFromAxisAngle(VectorMath.Up, delta) * rotation);
    }

    /// <summary>The difference of two angles in radians, wrapped into [-π, π].</summary>
    public static float WrapAngle(float radians)
    {
        radians %= 2f * MathF.PI;
        if (radians > MathF.PI)
            radians -= 2f * MathF.PI;
        else if (radians < -MathF.PI)
            radians += 2f * MathF.PI;
        return radians;
    }
}

/// <summary>A body's origin and angle, for turning world points into body-local physics coordinates.</summary>
internal readonly struct BodyFrame
{
    private readonly float _x;
    private readonly float _y;
    private readonly float _cos;
    private readonly float _sin;

    public BodyFrame(Transform origin)
    {
        var p = origin.position;
        _x = p.X;
        _y = p.Z;
        Angle = PlaneMath.BodyAngle(origin.rotation);
        _cos = MathF.Cos(Angle);
        _sin = MathF.Sin(Angle);
    }

    public float Angle { get; }

    public AVector2 ToLocal(Vector3 world)
    {
        float dx = world.X - _x;
        float dy = world.Z - _y;
        return new AVector2(_cos * dx + _sin * dy, -_sin * dx + _cos * dy);
    }
}
