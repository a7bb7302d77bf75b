/*
 * Checks the rotation conventions and the parent-child arithmetic of transforms. The two theories
 * call VectorMath directly and need no host, while the hierarchy test creates game objects and
 * therefore runs inside a GameTestHost. Angles are in degrees and forward is +z.
 */
using System.Numerics;
using LotPilot.Engine;
using LotPilot.Engine.Testing;

namespace LotPilot.Engine.Tests.Core;

public sealed class TransformTests
{
    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(0, 180, 0, 0, 0, -1)]
    [InlineData(90, 0, 0, 0, -1, 0)]
    public void Euler_angles_turn_forward_the_way_game_code_expects(float x, float y, float z, float fx, float fy, float fz)
    {
        // A yaw of 90 turns +z to +x, and a positive pitch tips it down towards -y.
        var f = Vector3.Transform(VectorMath.Forward, VectorMath.Euler(x, y, z));
        Assert.Equal(fx, f.X, 4);
        Assert.Equal(fy, f.Y, 4);
        Assert.Equal(fz, f.Z, 4);
    }

    [Theory]
    [InlineData(30, 45, 60)]
    [InlineData(0, 270, 0)]
    [InlineData(10, 200, 350)]
    [InlineData(0, 0, 15)]
    public void Euler_angles_round_trip_in_degrees(float x, float y, float z)
    {
        // Angles come back in the 0 to 360 range, so 270 must not return as -90. The pitches stay
        // away from 90, where yaw and roll cannot be told apart.
        var e = VectorMath.ToEuler(VectorMath.Euler(x, y, z));
        Assert.Equal(x, e.X, 2);
        Assert.Equal(y, e.Y, 2);
        Assert.Equal(z, e.Z, 2);
    }

    [Fact]
    public void Children_follow_their_parent_and_keep_world_pose_when_reparented()
    {
        using var host = new GameTestHost();
        var parent = new GameObject("p");
        parent.transform.position = new Vector3(10, 0, 0);
        parent.transform.eulerAngles = new Vector3(0, 90, 0);
        var child = GameObject.Create("c", parent.transform, new Vector3(0, 0, 2));
        // The parent's yaw turns the local (0,0,2) into (2,0,0), and adding its position gives
        // (12,0,0).
        AssertNear(new Vector3(12, 0, 0), child.transform.position);
        Assert.Equal(90f, child.transform.eulerAngles.Y, 3);

        parent.transform.position = new Vector3(0, 0, 0);
        AssertNear(new Vector3(2, 0, 0), child.transform.position);

        // Detaching must rewrite the local pose. If the local values were kept, the child would
        // jump to (0,0,2) and lose its yaw.
        child.transform.SetParent(null);
        AssertNear(new Vector3(2, 0, 0), child.transform.position);
        Assert.Equal(90f, child.transform.eulerAngles.Y, 3);
        Assert.Equal(0, parent.transform.childCount);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        // Rotations leave small rounding errors, so positions are compared by distance and not for
        // equality.
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
