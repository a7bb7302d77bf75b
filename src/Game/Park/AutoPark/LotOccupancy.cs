using System.Numerics;
using LotPilot.Engine;
using LotPilot.Vehicles.Planning;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace LotPilot.Game.Park.AutoPark;

/// <summary>
/// The lot as the planner and the level checks see it: every solid collider of the scene painted into an
/// <see cref="OccupancyGrid"/> from its physics shapes, exactly as the physics will meet it.
/// </summary>
public static class LotOccupancy
{
    /// <summary>
    /// A sealed grid over the area from <paramref name="min"/> to <paramref name="max"/> (x and z), holding the
    /// shapes of every solid collider that <paramref name="include"/> accepts. Triggers are never solid.
    /// </summary>
    public static OccupancyGrid Build(Vector2 min, Vector2 max, Func<Collider, bool> include, float cellSize = 0.1f)
    {
        Physics.SyncTransforms();
        var grid = new OccupancyGrid(min.X, min.Y, max.X, max.Y, cellSize);
        var corners = new List<(float X, float Z)>(8);
        foreach (var collider in EngineObject.FindObjectsOfType<Collider>())
        {
            if (collider.isTrigger || !collider.enabled || !collider.gameObject.activeInHierarchy || !include(collider))
                continue;
            foreach (var fixture in collider.fixtures)
            {
                if (fixture.IsSensor || fixture.Body is not { } body)
                    continue;
                switch (fixture.Shape)
                {
                    case CircleShape circle:
                        var centre = body.GetWorldPoint(circle.Position);
                        grid.AddDisc(centre.X, centre.Y, circle.Radius);
                        break;
                    case PolygonShape polygon:
                        corners.Clear();
                        foreach (var v in polygon.Vertices)
                        {
                            var w = body.GetWorldPoint(v);
                            corners.Add((w.X, w.Y));
                        }

                        grid.AddConvexPolygon(corners);
                        break;
                }
            }
        }

        return grid.Seal();
    }

    /// <summary>A grid around two points with <paramref name="reach"/> metres to spare on every side.</summary>
    public static OccupancyGrid Around(Vector3 a, Vector3 b, float reach, Func<Collider, bool> include, float cellSize = 0.1f)
        => Build(new Vector2(MathF.Min(a.X, b.X) - reach, MathF.Min(a.Z, b.Z) - reach), new Vector2(MathF.Max(a.X, b.X) + reach, MathF.Max(a.Z, b.Z) + reach), include, cellSize);
}
