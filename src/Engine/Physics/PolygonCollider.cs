using System.Numerics;
using nkast.Aether.Physics2D.Common.Decomposition;
using nkast.Aether.Physics2D.Dynamics;
using Settings = nkast.Aether.Physics2D.Settings;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;

namespace LotPilot.Engine;

/// <summary>
/// A polygon given by its corners in local (x, z). A convex polygon of up to eight corners is one fixture;
/// a larger or concave simple polygon is split into convex pieces; a polygon that cannot be used (fewer
/// than three corners, crossing edges, no area) is refused with a warning and collides with nothing.
/// </summary>
public sealed class PolygonCollider : Collider
{
    private readonly List<Vector2> _points = new();

    /// <summary>The corners in local x (X) and z (Y), in either winding.</summary>
    public IReadOnlyList<Vector2> points => _points;

    public void SetPoints(IEnumerable<Vector2> corners)
    {
        _points.Clear();
        _points.AddRange(corners);
        MarkShapeDirty();
    }

    internal override void CreateFixtures(Body body, in BodyFrame frame, List<Fixture> created)
    {
        var t = transform;
        var vertices = new Vertices(_points.Count);
        foreach (var p in _points)
            vertices.Add(frame.ToLocal(t.TransformPoint(new Vector3(p.X, 0f, p.Y))));

        if (vertices.Count < 3 || !vertices.IsSimple() || vertices.GetArea() < PolygonShapes.MinArea)
        {
            Debug.LogWarning($"{this}: a polygon needs at least three corners, no crossing edges and an area; it collides with nothing.");
            return;
        }

        vertices.ForceCounterClockWise();
        if (vertices.Count <= Settings.MaxPolygonVertices && vertices.IsConvex())
        {
            PolygonShapes.AddConvex(this, body, vertices, created);
            return;
        }

        foreach (var piece in Triangulate.ConvexPartition(vertices, TriangulationAlgorithm.Bayazit))
            PolygonShapes.AddConvex(this, body, piece, created);
    }
}

internal static class PolygonShapes
{
    public const float MinArea = 1e-6f;

    public static void AddConvex(Collider owner, Body body, Vertices vertices, List<Fixture> created)
    {
        if (vertices.GetArea() < MinArea)
        {
            Debug.LogWarning($"{owner}: a shape with no area collides with nothing.");
            return;
        }

        vertices.ForceCounterClockWise();
        created.Add(body.CreatePolygon(vertices, 0f));
    }
}
