using LotPilot.Engine;

namespace LotPilot.Game.Park;

/// <summary>A level designer's aid: draws its object as a yellow box at its position and scale while gizmos are on.</summary>
public sealed class ParkGizmos : Component
{
    /// <summary>The box in the object's own units; one unit scaled by the transform unless set.</summary>
    public System.Numerics.Vector3 size = System.Numerics.Vector3.One;

    protected override void OnDrawGizmos(IGizmos gizmos)
        => gizmos.DrawWireBox(transform.localToWorldMatrix, System.Numerics.Vector3.Zero, size, Color.Yellow);
}
