using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Game.Vehicle.ParkingSensor;

/// <summary>
/// One parking-sensor ray: every frame it casts from its object along <see cref="direction"/>, at most
/// <see cref="Length"/> long, against <see cref="ObstructedByLayers"/>, keeps the first hit and raises
/// <see cref="OnObstruction"/> and <see cref="OnClear"/> when the ray becomes blocked or free.
/// </summary>
public sealed class VehicleRaySensor : Component
{
    public static readonly Color GizmoColor = new(0.2f, 1f, 1f, 1f);
    public static readonly Color GizmoBlockedColor = Color.Red;

    public float Length = 1f;
    public LayerMask ObstructedByLayers = Physics.DefaultRaycastLayers;
    public LayerMask DetectsOnLayers = Physics.DefaultRaycastLayers;
    public Vector3 Direction = VectorMath.Forward;

    /// <summary>False: <see cref="Direction"/> is in the sensor's own frame; true: in world space.</summary>
    public bool WorldSpace;

    /// <summary>The last check's hit; distance 0 and no collider when nothing was hit.</summary>
    public RaycastHit obstructionRayHit;

    public Dictionary<GameObject, RaycastHit> detectedObjectHits = new();
    public HashSet<GameObject> previousDetectedObjects = new();
    public List<GameObject> detectedObjects = new();
    public bool isObstructed;

    /// <summary>Handlers bound in the scene; the game's own logic binds none.</summary>
    public readonly UIEvent OnObstruction = new();
    public readonly UIEvent OnClear = new();

    /// <summary>The ray's unit direction in world space.</summary>
    public Vector3 direction
    {
        get
        {
            var d = Direction.LengthSquared() > 0f ? Vector3.Normalize(Direction) : VectorMath.Forward;
            return WorldSpace ? d : transform.TransformDirection(d);
        }
    }

    protected override void OnEnable()
    {
        detectedObjects = new List<GameObject>();
        detectedObjectHits = new Dictionary<GameObject, RaycastHit>();
        previousDetectedObjects = new HashSet<GameObject>();
        clearDetectedObjects();
    }

    protected override void Update() => CheckRay();

    /// <summary>Casts the ray once and updates the hit, the detection records and the obstruction state.</summary>
    public void CheckRay()
    {
        clearDetectedObjects();
        if (Physics.Raycast(transform.position, direction, out var hit, Length, ObstructedByLayers))
        {
            if ((DetectsOnLayers.value & (1 << hit.collider.gameObject.layer)) != 0)
                AddRayHit(hit);
            obstructionRayHit = hit;
        }

        obstructionEvents();
        detectionEvents();
    }

    public void clearDetectedObjects()
    {
        obstructionRayHit = default;
        detectedObjectHits.Clear();
        detectedObjects.Clear();
    }

    public void AddRayHit(RaycastHit hit)
    {
        var hitObject = hit.collider.gameObject;
        if (detectedObjectHits.ContainsKey(hitObject))
            return;
        detectedObjectHits.Add(hitObject, hit);
        detectedObjects.Add(hitObject);
        previousDetectedObjects.Remove(hitObject);
    }

    public void obstructionEvents()
    {
        bool blocked = obstructionRayHit.collider is not null;
        if (isObstructed && !blocked)
        {
            isObstructed = false;
            OnClear.Invoke();
        }
        else if (!isObstructed && blocked)
        {
            isObstructed = true;
            OnObstruction.Invoke();
        }
    }

    public void detectionEvents()
    {
        previousDetectedObjects.Clear();
        foreach (var detected in detectedObjects)
            previousDetectedObjects.Add(detected);
    }

    protected override void OnDrawGizmos(IGizmos gizmos)
    {
        if (!isActiveAndEnabled)
            return;
        var from = transform.position;
        var dir = direction;
        var end = from + dir * Length;
        if (isObstructed && obstructionRayHit.collider is not null)
        {
            gizmos.DrawLine(from, from + dir * obstructionRayHit.distance, GizmoBlockedColor);
            // The rest of the ray, fainter, so its full reach still shows past the obstacle.
            gizmos.DrawLine(from, end, GizmoBlockedColor.WithAlpha(0.35f));
        }
        else
        {
            gizmos.DrawLine(from, end, GizmoColor);
        }
    }
}
