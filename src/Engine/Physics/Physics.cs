using System.Numerics;

namespace LotPilot.Engine;

/// <summary>
/// Queries and settings of the current runtime's physics: ray casts and overlap tests in the ground
/// plane (the y of every argument is ignored), and the layer collision matrix.
/// </summary>
public static class Physics
{
    public const int AllLayers = ~0;
    public const int IgnoreRaycastLayer = 1 << 2;

    /// <summary>Every layer but "Ignore Raycast", for callers that want that convention.</summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;

    private static PhysicsWorld World => Runtime.CurrentOrThrow.Physics;

    /// <summary>
    /// Casts a ray in the ground plane and reports the nearest collider it hits within
    /// <paramref name="maxDistance"/> whose layer is in <paramref name="layerMask"/>. Triggers are skipped
    /// unless <paramref name="hitTriggers"/>. A shape that contains the origin is not hit (the ray starts
    /// inside it). The hit point keeps the origin's y.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool hitTriggers = false)
        => World.Raycast(origin, direction, out hit, maxDistance, layerMask, hitTriggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool hitTriggers = false)
        => World.Raycast(origin, direction, out _, maxDistance, layerMask, hitTriggers);

    /// <summary>Every collider along the ray, nearest first (one hit per collider).</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool hitTriggers = false)
        => World.RaycastAll(origin, direction, maxDistance, layerMask, hitTriggers);

    /// <summary>The colliders that overlap a circle in the ground plane.</summary>
    public static Collider[] OverlapCircle(Vector3 center, float radius, int layerMask = AllLayers, bool hitTriggers = false)
        => World.OverlapCircle(center, radius, layerMask, hitTriggers);

    /// <summary>The same as <see cref="OverlapCircle"/>: a sphere seen from above is a circle.</summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers, bool hitTriggers = false)
        => World.OverlapCircle(center, radius, layerMask, hitTriggers);

    /// <summary>Writes the overlapping colliders into <paramref name="results"/> without allocating; returns how many.</summary>
    public static int OverlapCircleNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = AllLayers, bool hitTriggers = false)
        => World.OverlapCircleNonAlloc(center, radius, results, layerMask, hitTriggers);

    /// <summary>Makes colliders on the two layers pass through each other (or collide again), triggers included.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => World.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => World.GetIgnoreLayerCollision(layer1, layer2);

    /// <summary>Applies transform, hierarchy and collider changes to the physics world now instead of at the next step.</summary>
    public static void SyncTransforms() => World.Sync();
}

/// <summary>What a ray cast hit.</summary>
public readonly struct RaycastHit
{
    internal RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        this.collider = collider;
        this.point = point;
        this.normal = normal;
        this.distance = distance;
    }

    public Collider collider { get; }
    public Vector3 point { get; }

    /// <summary>The surface normal at the hit, in the ground plane (y = 0).</summary>
    public Vector3 normal { get; }

    public float distance { get; }
    public Transform transform => collider.transform;
    public Rigidbody? rigidbody => collider.attachedRigidbody;
}

/// <summary>An axis-aligned box in the ground plane: x and z of the lot.</summary>
public readonly record struct PlaneBounds(Vector2 min, Vector2 max)
{
    public Vector2 center => (min + max) * 0.5f;
    public Vector2 size => max - min;
    public Vector2 extents => (max - min) * 0.5f;

    public bool Contains(Vector3 point) => point.X >= min.X && point.X <= max.X && point.Z >= min.Y && point.Z <= max.Y;

    public bool Intersects(PlaneBounds other) => min.X <= other.max.X && max.X >= other.min.X && min.Y <= other.max.Y && max.Y >= other.min.Y;

    public PlaneBounds Encapsulate(PlaneBounds other) => new(Vector2.Min(min, other.min), Vector2.Max(max, other.max));
}
