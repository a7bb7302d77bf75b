/*
 * Decides whether two fixtures, or a fixture and a free circle, overlap at their bodies' current
 * poses. Both entry points read the body transforms, choose a routine by shape type and bring the
 * shapes into a common frame before measuring. Circles are compared by squared distance, a polygon
 * and a circle in the polygon's own frame, and two polygons by looking for a separating face;
 * other shapes fall back to bounding boxes. Touching counts as overlap throughout. No state is
 * kept between calls.
 */
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using XForm = nkast.Aether.Physics2D.Common.Transform;

namespace LotPilot.Engine;

/// <summary>
/// Exact overlap tests of circles and convex polygons that allocate nothing. Aether's own overlap test
/// builds fresh vertex arrays on every call, which would make every trigger allocate once per step.
/// </summary>
internal static class ShapeOverlap
{
    public static bool Test(Fixture a, Fixture b)
    {
        a.Body.GetTransform(out var xa);
        b.Body.GetTransform(out var xb);
        switch (a.Shape)
        {
            case CircleShape ca when b.Shape is CircleShape cb:
                return CircleCircle(Apply(ref xa, ca.Position), ca.Radius, Apply(ref xb, cb.Position), cb.Radius);
            case CircleShape ca when b.Shape is PolygonShape pb:
                return PolygonCircle(pb, ref xb, Apply(ref xa, ca.Position), ca.Radius);
            // Same routine as the case above with the roles swapped, so the polygon and its own
            // transform must be passed together.
            case PolygonShape pa when b.Shape is CircleShape cb:
                return PolygonCircle(pa, ref xa, Apply(ref xb, cb.Position), cb.Radius);
            case PolygonShape pa when b.Shape is PolygonShape pb:
                // The polygons' skin radii add up to the gap still counted as contact. Separated
                // tries only its first polygon's faces, so both orders must fail to find a gap
                // before this is an overlap.
                float slop = pa.Radius + pb.Radius;
                return !Separated(pa, ref xa, pb, ref xb, slop) && !Separated(pb, ref xb, pa, ref xa, slop);
            default:
                // Shapes we never create (edges, chains added by hand): their boxes are the best we know.
                a.GetAABB(out var ba, 0);
                b.GetAABB(out var bb, 0);
                return nkast.Aether.Physics2D.Collision.AABB.TestOverlap(ref ba, ref bb);
        }
    }

    /// <summary>Does a circle in world coordinates overlap the fixture?</summary>
    public static bool TestCircle(AVector2 center, float radius, Fixture f)
    {
        f.Body.GetTransform(out var xf);
        return f.Shape switch
        {
            CircleShape c => CircleCircle(Apply(ref xf, c.Position), c.Radius, center, radius),
            PolygonShape p => PolygonCircle(p, ref xf, center, radius),
            _ => AabbCircle(f, center, radius),
        };
    }

    private static bool AabbCircle(Fixture f, AVector2 center, float radius)
    {
        f.GetAABB(out var box, 0);
        // Clamping gives the box point nearest the centre; a centre inside the box is its own
        // nearest point, at distance zero. For a box from 0 to 2 on both axes, centre (3, 1)
        // clamps to (2, 1), so radius 1 just touches.
        float x = Math.Clamp(center.X, box.LowerBound.X, box.UpperBound.X);
        float y = Math.Clamp(center.Y, box.LowerBound.Y, box.UpperBound.Y);
        float dx = center.X - x;
        float dy = center.Y - y;
        return dx * dx + dy * dy <= radius * radius;
    }

    private static bool CircleCircle(AVector2 a, float ra, AVector2 b, float rb)
    {
        float dx = a.X - b.X;
        float dy = a.Y - b.Y;
        float r = ra + rb;
        return dx * dx + dy * dy <= r * r;
    }

    private static bool PolygonCircle(PolygonShape polygon, ref XForm xf, AVector2 worldCenter, float radius)
    {
        // Work in the polygon's frame, as Box2D's polygon-circle manifold does.
        var c = Unapply(ref xf, worldCenter);
        float r = radius + polygon.Radius;
        var vertices = polygon.Vertices;
        var normals = polygon.Normals;
        int count = vertices.Count;
        int face = 0;
        float separation = float.MinValue;
        for (int i = 0; i < count; i++)
        {
            var v = vertices[i];
            var n = normals[i];
            float s = n.X * (c.X - v.X) + n.Y * (c.Y - v.Y);
            // Beyond one face by more than r rules out contact, since the whole convex polygon
            // lies behind that face.
            if (s > r)
                return false;
            if (s > separation)
            {
                separation = s;
                face = i;
            }
        }

        // The centre is behind every face, so it is inside the polygon.
        if (separation <= 0f)
            return true;

        var v1 = vertices[face];
        var v2 = vertices[face + 1 < count ? face + 1 : 0];
        float u1 = (c.X - v1.X) * (v2.X - v1.X) + (c.Y - v1.Y) * (v2.Y - v1.Y);
        float u2 = (c.X - v2.X) * (v1.X - v2.X) + (c.Y - v2.Y) * (v1.Y - v2.Y);
        // Past an end of the edge the nearest point is a corner, where face distance is too
        // lenient. For a square with corners at ±1, centre (1.5, 1.5) and r 0.6, the face distance
        // 0.5 passes, but the squared corner distance 0.5 exceeds 0.36, so there is no overlap.
        if (u1 <= 0f)
            return DistanceSquared(c, v1) <= r * r;
        if (u2 <= 0f)
            return DistanceSquared(c, v2) <= r * r;
        // The centre projects onto the edge itself, and the loop already showed its distance is at
        // most r.
        return true;
    }

    /// <summary>Is there a face of <paramref name="a"/> with all of <paramref name="b"/> beyond it?</summary>
    private static bool Separated(PolygonShape a, ref XForm xa, PolygonShape b, ref XForm xb, float slop)
    {
        var va = a.Vertices;
        var na = a.Normals;
        var vb = b.Vertices;
        for (int i = 0; i < va.Count; i++)
        {
            // A normal is a direction, so it is rotated but not translated.
            var n = Rotate(ref xa, na[i]);
            var p = Apply(ref xa, va[i]);
            float min = float.MaxValue;
            for (int j = 0; j < vb.Count; j++)
            {
                var w = Apply(ref xb, vb[j]);
                float s = n.X * (w.X - p.X) + n.Y * (w.Y - p.Y);
                if (s < min)
                    min = s;
            }

            // Even b's nearest corner lies beyond this face by more than the slop, so one such
            // face proves a gap.
            if (min > slop)
                return true;
        }

        return false;
    }

    private static float DistanceSquared(AVector2 a, AVector2 b)
    {
        float dx = a.X - b.X;
        float dy = a.Y - b.Y;
        return dx * dx + dy * dy;
    }

    private static AVector2 Rotate(ref XForm xf, AVector2 v)
        => new(xf.q.R * v.X - xf.q.i * v.Y, xf.q.i * v.X + xf.q.R * v.Y);

    private static AVector2 Apply(ref XForm xf, AVector2 v)
        => new(xf.q.R * v.X - xf.q.i * v.Y + xf.p.X, xf.q.i * v.X + xf.q.R * v.Y + xf.p.Y);

    private static AVector2 Unapply(ref XForm xf, AVector2 v)
    {
        // Inverse of Apply: the translation comes off first, then the rotation is undone with the
        // sine's sign flipped.
        float dx = v.X - xf.p.X;
        float dy = v.Y - xf.p.Y;
        return new AVector2(xf.q.R * dx + xf.q.i * dy, -xf.q.i * dx + xf.q.R * dy);
    }
}
