/*
 * Turns a centre and radius, set in local space, into one circle fixture on a physics body.
 * Setting either marks the shape dirty, and the fixture and the gizmo share the same scaled
 * radius.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace LotPilot.Engine;

/// <summary>A sphere, which the ground plane sees as a circle of <see cref="radius"/> about <see cref="center"/>.</summary>
public class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 center
    {
        get => _center;
        set
        {
            _center = value;
            MarkShapeDirty();
        }
    }

    public float radius
    {
        get => _radius;
        set
        {
            _radius = value;
            MarkShapeDirty();
        }
    }

    internal override void CreateFixtures(Body body, in BodyFrame frame, List<Fixture> created)
    {
        float r = _radius * PlanarScale();
        // The negated comparison also catches NaN, which a plain r <= 1e-4f would let through;
        // radius 0.5 at scale 0.0001 gives 0.00005 and adds no fixture.
        if (!(r > 1e-4f))
        {
            Debug.LogWarning($"{this}: a circle of radius {r} has no area; it collides with nothing.");
            return;
        }

        // The centre passes through world space into the frame's local space; density 0 means the
        // circle adds no mass of its own.
        created.Add(body.CreateCircle(r, 0f, frame.ToLocal(transform.TransformPoint(_center))));
    }

    protected internal override void OnDrawGizmos(IGizmos gizmos)
    {
        if (isActiveAndEnabled)
            gizmos.DrawWireSphere(transform.TransformPoint(_center), _radius * PlanarScale(), isTrigger ? new Color(0.2f, 0.9f, 0.3f, 1f) : new Color(0.3f, 0.7f, 1f, 1f));
    }
}

/// <summary>The plane's own name for a <see cref="SphereCollider"/>.</summary>
public sealed class CircleCollider : SphereCollider
{
}
