using System.Numerics;
using LotPilot.Engine;
using LotPilot.Vehicles;

namespace LotPilot.Game.BestRuns;

/// <summary>
/// The translucent car that replays a level's best run beside the player. It looks like the vehicle
/// that set the best, is drawn only (it has no collider and no behaviour of the vehicle), and moves
/// with its own <see cref="GhostReplay"/>, one recorded step for every step of the player's car. A best
/// run that towed a trailer brings a ghost of the trailer, shown from the step it was hitched.
/// </summary>
public sealed class GhostCar : Component
{
    /// <summary>How much of the car shows through the ghost.</summary>
    public const float Opacity = 0.38f;

    private GhostReplay? _replay;
    private float _height;
    private (float X, float Z, float Angle) _previous;
    private (float X, float Z, float Angle) _current;
    private Transform? _trailerLooks;
    private (float X, float Z, float Angle) _trailerPrevious;
    private (float X, float Z, float Angle) _trailerCurrent;

    public GhostReplay? Replay => _replay;

    /// <summary>Places the ghost of <paramref name="level"/>'s best run, or nothing when there is none to replay.</summary>
    /// <remarks>
    /// When the best was set in the car the player drives now, the ghost copies that car as it stands,
    /// with its paint and parts; another vehicle is copied from its template in stock trim.
    /// </remarks>
    public static GhostCar? Spawn(string level, float height, GameObject? playerCar, string playerCarPath)
    {
        var record = BestRunStore.Read(level);
        if (record is null)
            return null;
        var steps = BestRunStore.ReadSteps(level, record);
        var template = steps is null ? null : Resources.Load(record.Vehicle);
        if (steps is null || template is null)
            return null;

        GameObject? holder = null;
        try
        {
            // Built under a switched-off holder, so none of the vehicle's own parts wakes: only its looks are copied.
            holder = new GameObject("GhostTemplate");
            holder.SetActive(false);
            var source = EngineObject.Instantiate(template, holder.transform);
            var parameters = source.GetComponent<VehicleController>()?.parameters ?? VehicleParameters.Hatchback;
            var hidden = new HashSet<Transform>();
            var looks = source.transform;
            if (playerCar is not null && record.Vehicle == playerCarPath)
                looks = playerCar.transform;
            else
                StockTrim(source, hidden);

            var root = new GameObject("GhostCar");
            var ghost = root.AddComponent<GhostCar>();
            ghost._replay = new GhostReplay(record, parameters, steps);
            ghost._height = height;
            ghost._current = ghost._previous = ghost._replay.Pose;
            CopyLooks(looks, root.transform, hidden);
            ghost.Place(ghost._current);
            if (record.Trailer.Length > 0 && Resources.Load(VehicleCatalogue.PathPrefix + record.Trailer) is { } trailer)
            {
                var trailerSource = EngineObject.Instantiate(trailer, holder.transform);
                var trailerRoot = new GameObject("GhostTrailer");
                CopyLooks(trailerSource.transform, trailerRoot.transform, hidden);
                trailerRoot.SetActive(false);
                ghost._trailerLooks = trailerRoot.transform;
            }

            return ghost;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            Debug.LogWarning($"The ghost of {level} cannot drive ({e.Message}).");
            return null;
        }
        finally
        {
            if (holder is not null)
                Destroy(holder);
        }
    }

    /// <summary>Plays one recorded step; called on each fixed step of the player's car.</summary>
    public void StepWithPlayer()
    {
        if (_replay is null)
            return;
        _previous = _current;
        _replay.Step(Time.fixedDeltaTime);
        _current = _replay.Pose;
        if (_trailerLooks is not null && _replay.Trailer is not null)
        {
            bool first = !_trailerLooks.gameObject.activeSelf;
            _trailerPrevious = first ? _replay.TrailerPose : _trailerCurrent;
            _trailerCurrent = _replay.TrailerPose;
            if (first)
                _trailerLooks.gameObject.SetActive(true);
        }
    }

    protected override void LateUpdate()
    {
        float t = Math.Clamp(Time.fixedStepFraction, 0f, 1f);
        Place(transform, Between(_previous, _current, t), _height);
        if (_trailerLooks is { gameObject.activeSelf: true })
            Place(_trailerLooks, Between(_trailerPrevious, _trailerCurrent, t), _height);
    }

    protected override void OnDestroy()
    {
        if (_trailerLooks is not null && !_trailerLooks.gameObject.IsDestroyed)
            Destroy(_trailerLooks.gameObject);
    }

    /// <summary>The ghost trailer, once the replay has hitched it; null before that or for a run without one.</summary>
    public GameObject? TrailerLooks => _trailerLooks is { gameObject.activeSelf: true } ? _trailerLooks.gameObject : null;

    private static (float X, float Z, float Angle) Between((float X, float Z, float Angle) a, (float X, float Z, float Angle) b, float t)
    {
        float angle = a.Angle + Mathf.DeltaAngle(a.Angle * Mathf.Rad2Deg, b.Angle * Mathf.Rad2Deg) * Mathf.Deg2Rad * t;
        return (a.X + (b.X - a.X) * t, a.Z + (b.Z - a.Z) * t, angle);
    }

    private void Place((float X, float Z, float Angle) pose) => Place(transform, pose, _height);

    private static void Place(Transform target, (float X, float Z, float Angle) pose, float height)
        => target.SetPositionAndRotation(new Vector3(pose.X, height, pose.Z), Quaternion.CreateFromAxisAngle(VectorMath.Up, -pose.Angle));

    /// <summary>A template that never woke shows every part variant at once; the stock ones are picked out here.</summary>
    private static void StockTrim(GameObject vehicle, HashSet<Transform> hidden)
    {
        if (vehicle.GetComponent<VehicleTuningSystem>() is not { } tuning)
            return;
        foreach (var parent in new[] { tuning.RoofParent, tuning.SpoilerParent, tuning.SensorParent, tuning.PlateParent?.transform })
        {
            if (parent is not null)
                hidden.Add(parent);
        }

        foreach (var wheel in tuning.Wheels)
        {
            for (int i = 0; wheel is not null && i < wheel.transform.childCount; i++)
            {
                if (i != tuning.DefaultRimIndex)
                    hidden.Add(wheel.transform.GetChild(i));
            }
        }
    }

    private static void CopyLooks(Transform from, Transform to, HashSet<Transform> hidden)
    {
        if (from.gameObject.GetComponent<MeshRenderer>() is { mesh: not null } renderer)
        {
            var look = to.gameObject.AddComponent<MeshRenderer>();
            look.mesh = renderer.mesh;
            look.sharedMaterial = Translucent(renderer.sharedMaterial);
            look.castShadows = false;
            look.receiveShadows = false;
            look.castBlobShadow = false;
        }

        for (int i = 0; i < from.childCount; i++)
        {
            var child = from.GetChild(i);
            // Switched-off parts are lamps and the like that show only now and then.
            if (!child.gameObject.activeSelf || hidden.Contains(child))
                continue;
            var copy = GameObject.Create(child.name, to, child.localPosition);
            copy.transform.localRotation = child.localRotation;
            copy.transform.localScale = child.localScale;
            CopyLooks(child, copy.transform, hidden);
        }
    }

    private static Material Translucent(Material? source)
    {
        var material = source is null ? new Material("Ghost") : new Material(source);
        var c = material.color;
        // Washed toward a pale blue so the ghost never passes for a parked car of the same paint.
        material.color = new Color(0.55f + c.r * 0.35f, 0.7f + c.g * 0.25f, 0.85f + c.b * 0.15f, Opacity);
        material.transparent = true;
        material.emissionColor = Color.Black;
        return material;
    }
}
