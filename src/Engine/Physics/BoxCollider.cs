/*
 * Supplies a rectangle in the ground plane to the physics world. Changing the centre or size marks
 * the shape dirty, and CreateFixtures later reads both fields, with the transform, to build the
 * polygon.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;

namespace LotPilot.Engine;

/// <summary>A box: <see cref="size"/> x is its width and z its length; y only matters for drawing.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 center
    {
        get => _center;
        set
        {
            _center = value;
            MarkShapeDirty();
        }
    }

    public Vector3 size
    {
        get => _size;
        set
        {
            _size = value;
            MarkShapeDirty();
        }
    }

    /// <summary>
    /// The corners go through world space into the body's frame, so the transform's scale and
    /// rotation are included. A size of (2, 1, 4) gives half extents 1 and 2. They run around the
    /// outline in order; swapping two neighbours would make edges cross.
    /// </summary>
    internal override void CreateFixtures(Body body, in BodyFrame frame, List<Fixture> created)
    {
        float hx = _size.X * 0.5f;
        float hz = _size.Z * 0.5f;
        var t = transform;
        var corners = new Vertices(4)
        {
            frame.ToLocal(t.TransformPoint(_center + new Vector3(-hx, 0f, -hz))),
            frame.ToLocal(t.TransformPoint(_center + new Vector3(hx, 0f, -hz))),
            frame.ToLocal(t.TransformPoint(_center + new Vector3(hx, 0f, hz))),
            frame.ToLocal(t.TransformPoint(_center + new Vector3(-hx, 0f, hz))),
        };
        PolygonShapes.AddConvex(this, body, corners, created);
    }

    protected internal override void OnDrawGizmos(IGizmos gizmos)
    {
        // Green marks a trigger, blue a solid box.
        if (isActiveAndEnabled)
            gizmos.DrawWireBox(transform.localToWorldMatrix, _center, _size, isTrigger ? new Color(0.2f, 0.9f, 0.3f, 1f) : new Color(0.3f, 0.7f, 1f, 1f));
    }
}
