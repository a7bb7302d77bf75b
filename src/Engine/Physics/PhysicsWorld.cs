/*
 * Mirrors the enabled colliders and rigidbodies of a scene into an Aether world, steps it, and
 * answers ray and circle queries. Registration and shape changes only set flags and fill queues;
 * Sync turns them into bodies and fixtures, and runs before the world is stepped or queried. A
 * step then drives kinematic moves, writes the new poses to the transforms, searches for trigger
 * overlaps and delivers the recorded events. Each fixture built from a collider carries it in Tag,
 * which leads Aether's callbacks back to the scene. Query inputs and results sit in shared fields,
 * so one query must end before the next begins.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AABB = nkast.Aether.Physics2D.Collision.AABB;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace LotPilot.Engine;

/// <summary>
/// The ground-plane physics of a runtime, on an Aether world without gravity. Components register
/// here when enabled; structural changes (colliders and bodies enabled, disabled, destroyed or moved in
/// the hierarchy) are applied lazily before the next step or query, so they are never made while the
/// world is stepping. Trigger and collision callbacks are queued during the step and delivered after it.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    /// <summary>Rays without a limit stop here: far beyond any lot, short enough for float precision.</summary>
    private const float MaxRayDistance = 100_000f;

    /// <summary>
    /// Smaller differences in position, angle or scale count as no change, so rounding in the
    /// conversion between transform and plane neither teleports a body nor rebuilds fixtures.
    /// </summary>
    private const float PoseEpsilon = 1e-5f;

    private readonly Runtime _runtime;
    private readonly World _world;
    /// <summary>
    /// The enabled rigidbodies. Each holds its own slot in RegistryIndex, so the order may change
    /// whenever one is removed.
    /// </summary>
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _colliders = new();
    /// <summary>
    /// Colliders disabled since the last structure pass. Their fixtures stay in the world until
    /// ApplyStructure, which skips those that were enabled again meanwhile.
    /// </summary>
    private readonly List<Collider> _detachQueue = new();
    /// <summary>
    /// Rigidbodies disabled or destroyed since the last structure pass; DestroyRequested tells the
    /// two cases apart.
    /// </summary>
    private readonly List<Rigidbody> _bodyRemovals = new();
    /// <summary>
    /// Rigidbodies with a move requested for the coming step; the list is emptied by EndMoves after
    /// each step.
    /// </summary>
    private readonly List<Rigidbody> _movers = new();
    private readonly List<Fixture> _created = new();
    /// <summary>
    /// Entry n is the bit mask of the layers that layer n collides with. The table is symmetric
    /// because IgnoreLayerCollision writes both entries of a pair.
    /// </summary>
    private readonly int[] _collidesWith = new int[LayerMask.MaxLayer + 1];
    private bool _structureDirty;
    private bool _disposed;

    // Triggers: the overlapping collider pairs, found by our own query every step.
    private readonly List<Fixture> _sensors = new();
    /// <summary>
    /// The pairs that still overlapped at the last search. _overlapIndex maps a pair's key to its
    /// slot here, so the two must change together.
    /// </summary>
    private readonly List<TriggerPair> _overlaps = new();
    private readonly Dictionary<long, int> _overlapIndex = new();
    private readonly List<TriggerEvent> _triggerEvents = new();
    private readonly QueryReportFixtureDelegate _sensorQuery;
    private Fixture? _querySensor;
    /// <summary>
    /// The number of the current trigger search. A pair that does not carry it after the search was
    /// not found again, and so has ended.
    /// </summary>
    private int _stamp;

    // Collisions: begin-contact events recorded during the step.
    private readonly List<PendingCollision> _collisions = new();

    // Ray and overlap query state, held in fields so the callbacks are allocated once.
    private readonly RayCastReportFixtureDelegate _closestRay;
    private readonly RayCastReportFixtureDelegate _allRay;
    private readonly QueryReportFixtureDelegate _circleQuery;
    /// <summary>
    /// The inputs of the running query, read by Accepts. They must be set after Sync and before the
    /// world is asked.
    /// </summary>
    private int _queryMask;
    private bool _queryTriggers;
    private Fixture? _rayFixture;
    private AVector2 _rayPoint;
    private AVector2 _rayNormal;
    private float _rayFraction;
    private List<(Collider Collider, AVector2 Point, AVector2 Normal, float Fraction)>? _rayAll;
    private AVector2 _circleCenter;
    private float _circleRadius;
    /// <summary>
    /// Exactly one of this array and _circleList is set while a circle query runs;
    /// OnCircleCandidate chooses its way of storing by which one it is.
    /// </summary>
    private Collider[]? _circleResults;
    private List<Collider>? _circleList;
    private int _circleCount;

    internal PhysicsWorld(Runtime runtime)
    {
        _runtime = runtime;
        _world = new World(AVector2.Zero);
        _world.ContactManager.BeginContact = OnBeginContact;
        _sensorQuery = OnSensorCandidate;
        _closestRay = OnClosestRayHit;
        _allRay = OnAnyRayHit;
        _circleQuery = OnCircleCandidate;
        // At the start every layer collides with every other, itself included.
        Array.Fill(_collidesWith, ~0);
    }

    /// <summary>The Aether world, for joints and other direct use. Do not replace its contact callbacks.</summary>
    public World World => _world;

    /// <summary>Dynamic and kinematic bodies that are awake, for diagnostics.</summary>
    public int AwakeBodyCount
    {
        get
        {
            int n = 0;
            foreach (var rb in _bodies)
            {
                // A rigidbody that has no body yet is passed over before its Body is read.
                if (rb.HasBody && rb.Body.Awake && rb.Body.BodyType != BodyType.Static)
                    n++;
            }

            return n;
        }
    }

    // ---- registration ------------------------------------------------------------------------

    internal void Register(Collider c)
    {
        // A second registration would put the collider in the list twice while RegistryIndex could
        // name only one of the slots.
        if (c.IsRegistered)
            return;
        c.RegistryIndex = _colliders.Count;
        _colliders.Add(c);
        // Forces a rebuild even when the owner is unchanged. A collider disabled and enabled again
        // before a sync is skipped by the detach pass, and this flag is what replaces its old
        // fixtures.
        c.ShapeDirty = true;
        _structureDirty = true;
    }

    internal void Unregister(Collider c)
    {
        if (!c.IsRegistered)
            return;
        RemoveAt(_colliders, c.RegistryIndex, static (x, i) => x.RegistryIndex = i);
        // Set after the removal, which needs the old index. It also marks the collider as
        // unregistered for the detach pass.
        c.RegistryIndex = -1;
        _detachQueue.Add(c);
        _structureDirty = true;
    }

    internal void Register(Rigidbody rb)
    {
        if (rb.IsRegistered)
            return;
        rb.RegistryIndex = _bodies.Count;
        _bodies.Add(rb);
        _structureDirty = true;
    }

    internal void Unregister(Rigidbody rb)
    {
        if (!rb.IsRegistered)
            return;
        RemoveAt(_bodies, rb.RegistryIndex, static (x, i) => x.RegistryIndex = i);
        rb.RegistryIndex = -1;
        _bodyRemovals.Add(rb);
        _structureDirty = true;
    }

    /// <summary>
    /// Unregister queues the body only if the component was enabled. One that was disabled earlier
    /// is queued here, and the Contains test keeps the first case from being queued twice.
    /// </summary>
    internal void Destroyed(Rigidbody rb)
    {
        Unregister(rb);
        rb.DestroyRequested = true;
        if (!_bodyRemovals.Contains(rb))
            _bodyRemovals.Add(rb);
        _structureDirty = true;
    }

    /// <summary>The change stamp of the last pose sync; equal to the current one when nothing moved since.</summary>
    private int _syncedStamp = -1;

    internal void MarkStructureDirty() => _structureDirty = true;

    /// <summary>
    /// A new parent can change which rigidbody is nearest to a collider, so owners must be looked
    /// up again.
    /// </summary>
    internal void OnHierarchyChanged(GameObject go) => _structureDirty = true;

    internal void AddMover(Rigidbody rb)
    {
        // A duplicate would do harm: the second visit in StartMoves finds the targets used up and
        // resets MovingThisStep, so EndMoves would leave the body with its velocity.
        if (!_movers.Contains(rb))
            _movers.Add(rb);
    }

    /// <summary>
    /// Removes in constant time by moving the last item into the gap. With four items, removing
    /// index 1 puts item 3 in slot 1, and setIndex tells it so. When the removed item is itself the
    /// last, no index changes.
    /// </summary>
    private static void RemoveAt<T>(List<T> list, int index, Action<T, int> setIndex)
    {
        int last = list.Count - 1;
        if (index != last)
        {
            list[index] = list[last];
            setIndex(list[index], index);
        }

        list.RemoveAt(last);
    }

    internal Body CreateBody(Rigidbody rb)
    {
        var t = rb.transform;
        var body = _world.CreateBody(PlaneMath.ToPlane(t.position), PlaneMath.BodyAngle(t.rotation), Rigidbody.ToAether(rb.bodyType));
        rb.ConfigureNewBody(body);
        // Until its component is enabled the body takes no part in the world.
        body.Enabled = rb.IsRegistered;
        // The body starts at the transform's pose, so this version counts as synced and the next
        // pose sync does not teleport it.
        rb.SyncedVersion = t.Version;
        rb.LastPosition = body.Position;
        rb.LastAngle = body.Rotation;
        // Until the first step there is nothing to interpolate from but where the body starts.
        rb.PreviousPosition = rb.LastPosition;
        rb.PreviousAngle = rb.LastAngle;
        // Makes the next sync run ApplyStructure, which switches the body on if it is registered
        // and applies its mass if that is due.
        _structureDirty = true;
        return body;
    }

    /// <summary>The enabled rigidbody on the collider's object or its nearest parent that has one.</summary>
    internal static Rigidbody? FindOwner(Collider c)
    {
        // Walks from the collider's own object to the root. A disabled rigidbody does not end the
        // search: with one disabled on the parent and one enabled on the grandparent, the
        // grandparent's is returned.
        for (var t = c.transform; t is not null; t = t.parent)
        {
            var rb = t.gameObject.GetComponent<Rigidbody>();
            if (rb is not null && rb.IsRegistered)
                return rb;
        }

        return null;
    }

    // ---- sync --------------------------------------------------------------------------------

    /// <summary>Brings the Aether world up to date with the scene: structure first, then poses.</summary>
    internal void Sync()
    {
        if (_disposed)
            return;
        // A structure change runs both passes even if no transform has moved. Without one, an
        // unchanged stamp ends the call here, which keeps repeated queries between changes cheap.
        if (_structureDirty)
            ApplyStructure();
        else if (_syncedStamp == Transform.ChangeStamp)
            return;
        SyncPoses();
    }

    private void ApplyStructure()
    {
        // Cleared before the work, so a change flagged during the pass, as CreateBody does, is
        // kept for the next sync.
        _structureDirty = false;

        foreach (var c in _detachQueue)
        {
            // A collider enabled again since it was queued keeps its fixtures for now; the loop
            // over _colliders rebuilds it because Register marked its shape dirty.
            if (!c.IsRegistered)
                Detach(c);
        }

        _detachQueue.Clear();

        // Colliders move to their new owners before any body they leave is switched off or removed.
        foreach (var c in _colliders)
        {
            var owner = FindOwner(c);
            // Three reasons to rebuild: the shape changed, another rigidbody is now the nearest,
            // or there is no rigidbody and the static body has yet to be made.
            if (c.ShapeDirty || !ReferenceEquals(owner, c.Owner) || (owner is null && c.OwnBody is null))
                Rebuild(c, owner);
        }

        foreach (var rb in _bodyRemovals)
        {
            // Enabled again before this pass, or no body was ever made: there is nothing to switch
            // off or remove.
            if (rb.IsRegistered || !rb.HasBody)
                continue;
            if (rb.DestroyRequested)
            {
                _world.Remove(rb.Body);
                rb.ForgetBody();
            }
            else
            {
                // A disabled rigidbody keeps its body, so that enabling it later only has to
                // switch the body on again.
                rb.Body.Enabled = false;
            }
        }

        _bodyRemovals.Clear();

        foreach (var rb in _bodies)
        {
            var body = rb.Body;
            if (!body.Enabled)
            {
                // SyncPoses visits registered bodies only, so the pose may be stale after a time
                // switched off. It is set before enabling, so the body does not come back at its
                // old place.
                SyncBodyPose(rb);
                body.Enabled = true;
            }

            // Done last, when the fixtures are in place, so a body that gained or lost several
            // colliders has its mass shared out once.
            if (rb.MassDirty)
                ApplyMass(rb);
        }
    }

    private void SyncPoses()
    {
        _syncedStamp = Transform.ChangeStamp;
        foreach (var rb in _bodies)
        {
            // WriteBack and Interpolate store the version their own writes produce, so a
            // difference here means that other code moved the transform.
            if (rb.transform.Version != rb.SyncedVersion)
                SyncBodyPose(rb);
        }

        foreach (var c in _colliders)
        {
            int layer = ClampLayer(c.gameObject.layer);
            // A layer affects only the collision filter, so the fixtures are updated in place
            // without a rebuild.
            if (layer != c.Layer)
            {
                c.Layer = layer;
                foreach (var f in c.Fixtures)
                    ApplyFilter(f, layer);
            }

            var t = c.transform;
            if (t.Version == c.CheckedVersion)
                continue;
            // A new version does not by itself call for new fixtures: a collider that keeps its
            // place relative to its body needs none, and ShapeMoved tells the cases apart.
            c.CheckedVersion = t.Version;
            if (ShapeMoved(c))
            {
                Rebuild(c, c.Owner);
                // The mass pass of ApplyStructure is already over in this sync, so the mass that
                // Rebuild marked dirty is shared out at once.
                if (c.Owner is not null)
                    ApplyMass(c.Owner);
                continue;
            }

            // Fixtures are stored in the body's coordinates, so moving the static body carries
            // them along.
            if (c.OwnBody is not null)
                MoveBody(c.OwnBody, t);
        }
    }

    /// <summary>Moves a body to its transform's pose (a teleport) and wakes it so its contacts update.</summary>
    internal void SyncBodyPose(Rigidbody rb)
    {
        if (!rb.HasBody)
            return;
        var t = rb.transform;
        // Recorded even when MoveBody finds the difference too small to apply, so the same version
        // is not examined again at every sync.
        rb.SyncedVersion = t.Version;
        var body = rb.Body;
        MoveBody(body, t);
        rb.LastPosition = body.Position;
        rb.LastAngle = body.Rotation;
        // A teleport is not interpolated from where the body was.
        rb.PreviousPosition = rb.LastPosition;
        rb.PreviousAngle = rb.LastAngle;
    }

    private static void MoveBody(Body body, Transform t)
    {
        var p = PlaneMath.ToPlane(t.position);
        float angle = PlaneMath.BodyAngle(t.rotation);
        var current = body.Position;
        // Leaves a body that is already in place untouched, so it can stay asleep. The angle
        // difference is wrapped because a body's rotation can add up over full turns while the
        // transform's angle does not.
        if (MathF.Abs(current.X - p.X) < PoseEpsilon && MathF.Abs(current.Y - p.Y) < PoseEpsilon
            && MathF.Abs(PlaneMath.WrapAngle(body.Rotation - angle)) < PoseEpsilon)
            return;
        body.SetTransform(ref p, angle);
        // SetTransform does not wake the body, and contacts of sleeping bodies are not updated.
        if (body.BodyType != BodyType.Static)
            body.Awake = true;
    }

    /// <summary>Has the collider moved or scaled relative to the body it is part of since it was built?</summary>
    private static bool ShapeMoved(Collider c)
    {
        // Scale is compared for each collider, with or without an owner, because it is built into
        // the fixtures; an Aether body has no scale that could follow it.
        var scale = c.transform.lossyScale;
        if (!Near(scale, c.BuiltScale))
            return true;
        // A collider with its own static body, or on the same object as its rigidbody, cannot
        // shift relative to that body.
        if (c.Owner is null || ReferenceEquals(c.Owner.transform, c.transform))
            return false;
        var frame = new BodyFrame(c.Owner.transform);
        // Measured in the owner's frame just as Rebuild recorded it. Motion shared by body and
        // collider cancels out, and only a shift between them counts.
        var offset = frame.ToLocal(c.transform.position);
        float angle = PlaneMath.BodyAngle(c.transform.rotation) - frame.Angle;
        return MathF.Abs(offset.X - c.BuiltOffset.X) > PoseEpsilon || MathF.Abs(offset.Y - c.BuiltOffset.Y) > PoseEpsilon
            || MathF.Abs(PlaneMath.WrapAngle(angle - c.BuiltAngle)) > PoseEpsilon;
    }

    private static bool Near(Vector3 a, Vector3 b)
        => MathF.Abs(a.X - b.X) < PoseEpsilon && MathF.Abs(a.Y - b.Y) < PoseEpsilon && MathF.Abs(a.Z - b.Z) < PoseEpsilon;

    private void Rebuild(Collider c, Rigidbody? owner)
    {
        // Must come first, while the collider still lists the fixtures made for its previous body.
        RemoveFixtures(c);
        // The owner it leaves loses a shape, so its mass has to be spread over those that remain.
        if (c.Owner is not null && !ReferenceEquals(c.Owner, owner))
            c.Owner.MassDirty = true;

        Body body;
        Transform origin;
        if (owner is not null)
        {
            // A rigidbody takes over, so the static body would be left empty in the world.
            if (c.OwnBody is not null)
            {
                _world.Remove(c.OwnBody);
                c.OwnBody = null;
            }

            body = owner.Body;
            origin = owner.transform;
            // Needed even when the owner stays the same, because the new fixtures may have another
            // area and do not yet have their share of the mass.
            owner.MassDirty = true;
        }
        else
        {
            origin = c.transform;
            if (c.OwnBody is null)
            {
                c.OwnBody = _world.CreateBody(PlaneMath.ToPlane(origin.position), PlaneMath.BodyAngle(origin.rotation), BodyType.Static);
                c.OwnBody.Tag = c;
                // Sweeps come only from bodies that ask for continuous detection (see Rigidbody).
                c.OwnBody.IgnoreCCD = true;
            }
            else
            {
                // The static body is reused, and may lag behind a transform that moved since it
                // was last placed.
                MoveBody(c.OwnBody, origin);
            }

            body = c.OwnBody;
        }

        c.Owner = owner;
        c.ShapeDirty = false;
        // From here on the built values describe the fixtures about to be made. ShapeMoved
        // compares against them, so each must be taken from the same transform state.
        c.CheckedVersion = c.transform.Version;
        c.Layer = ClampLayer(c.gameObject.layer);
        c.BuiltScale = c.transform.lossyScale;
        // With an owner this is the rigidbody's frame; otherwise it is the collider's own, and the
        // offset is measured from itself.
        var frame = new BodyFrame(origin);
        c.BuiltOffset = frame.ToLocal(c.transform.position);
        c.BuiltAngle = PlaneMath.BodyAngle(c.transform.rotation) - frame.Angle;

        _created.Clear();
        c.CreateFixtures(body, frame, _created);
        foreach (var f in _created)
        {
            f.Tag = c;
            // Must be set before ApplyFilter, which gives sensors an empty collision mask, and
            // before the test that enters the fixture in _sensors.
            f.IsSensor = c.isTrigger;
            f.Friction = c.friction;
            f.Restitution = c.bounciness;
            ApplyFilter(f, c.Layer);
            c.Fixtures.Add(f);
            if (f.IsSensor)
                _sensors.Add(f);
        }

        _created.Clear();
    }

    private void RemoveFixtures(Collider c)
    {
        foreach (var f in c.Fixtures)
        {
            // Asks the fixture and not the collider: isTrigger may have changed since the build,
            // while the fixture still holds the value that put it in _sensors.
            if (f.IsSensor)
                _sensors.Remove(f);
            f.Body?.Remove(f);
        }

        c.Fixtures.Clear();
    }

    private void Detach(Collider c)
    {
        RemoveFixtures(c);
        // The owner's mass is only marked here. ApplyStructure shares it out later in the same
        // pass if that rigidbody is still enabled.
        if (c.Owner is not null)
        {
            c.Owner.MassDirty = true;
            c.Owner = null;
        }

        if (c.OwnBody is not null)
        {
            _world.Remove(c.OwnBody);
            c.OwnBody = null;
        }

        // The collider has no fixtures now, so it must be built afresh if it is enabled again.
        c.ShapeDirty = true;
    }

    /// <summary>Spreads the rigidbody's mass over its solid colliders by area, so inertia and centre follow the shapes.</summary>
    internal void ApplyMass(Rigidbody rb)
    {
        rb.MassDirty = false;
        var body = rb.Body;
        // Only dynamic bodies respond to mass; static and kinematic ones just have the flag
        // cleared.
        if (body.BodyType != BodyType.Dynamic)
            return;
        float area = 0f;
        var fixtures = body.FixtureList;
        for (int i = 0; i < fixtures.Count; i++)
        {
            var f = fixtures[i];
            // Sensors are not solid, and fixtures without a collider in Tag, such as those added
            // directly through World, are not part of the sharing.
            if (!f.IsSensor && f.Tag is Collider)
                area += AreaOf(f);
        }

        if (area > 0f)
        {
            // One density serves all solid shapes, so each gets mass in proportion to its area. A
            // mass of 1000 over areas 6 and 2 gives a density of 125, hence 750 and 250.
            float density = rb.mass / area;
            for (int i = 0; i < fixtures.Count; i++)
            {
                var f = fixtures[i];
                if (f.Tag is Collider)
                    f.Shape.Density = f.IsSensor ? 0f : density;
            }

            // Works out the total mass, centre and inertia from the densities just set.
            body.ResetMassData();
        }
        else
        {
            // With no solid area there is nothing to divide by, so the mass is set directly on the
            // body.
            body.Mass = rb.mass;
        }

        // Comes after the mass data, which would otherwise replace the chosen centre. The centre's
        // z becomes the plane's y, and its height is dropped.
        if (rb.CenterOfMassOverride is { } center)
            body.LocalCenter = new AVector2(center.X, center.Z);
    }

    /// <summary>
    /// Shapes other than circles and polygons count as having no area, so they get no share of the
    /// mass.
    /// </summary>
    private static float AreaOf(Fixture f) => f.Shape switch
    {
        nkast.Aether.Physics2D.Collision.Shapes.CircleShape c => MathF.PI * c.Radius * c.Radius,
        nkast.Aether.Physics2D.Collision.Shapes.PolygonShape p => p.Vertices.GetArea(),
        _ => 0f,
    };

    // ---- layers --------------------------------------------------------------------------------

    private static int ClampLayer(int layer) => layer is >= 0 and <= LayerMask.MaxLayer ? layer : 0;

    private void ApplyFilter(Fixture f, int layer)
    {
        // The layer becomes a single category bit: layer 3 gives 1 << 3 = 8. Accepts later tests
        // this same bit against a query's layer mask.
        f.CollisionCategories = (Category)(1 << layer);
        // Sensors take no part in Aether's contacts: our own trigger query handles them without the
        // allocation Aether makes for every sensor contact update.
        f.CollidesWith = f.IsSensor ? Category.None : (Category)(_collidesWith[layer] & (int)Category.All);
    }

    /// <summary>
    /// Testing one direction is enough because the table is symmetric. There is no range check:
    /// callers pass layers that were clamped or checked before.
    /// </summary>
    internal bool LayersCollide(int a, int b) => (_collidesWith[a] & (1 << b)) != 0;

    internal void IgnoreLayerCollision(int a, int b, bool ignore)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (ignore)
        {
            // Both directions are written. Ignoring layers 3 and 6 clears bit 6 in entry 3 and bit
            // 3 in entry 6.
            _collidesWith[a] &= ~(1 << b);
            _collidesWith[b] &= ~(1 << a);
        }
        else
        {
            _collidesWith[a] |= 1 << b;
            _collidesWith[b] |= 1 << a;
        }

        // Fixtures hold a copy of the mask, so those already built must be given the new one.
        foreach (var c in _colliders)
        {
            foreach (var f in c.Fixtures)
                ApplyFilter(f, c.Layer);
        }
    }

    internal bool GetIgnoreLayerCollision(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return !LayersCollide(a, b);
    }

    private static void CheckLayer(int layer)
    {
        // A layer passed in by a caller is rejected when out of range, whereas ClampLayer treats
        // such a layer on a game object as layer 0.
        if (layer is < 0 or > LayerMask.MaxLayer)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, $"Layers run from 0 to {LayerMask.MaxLayer}.");
    }

    // ---- step ----------------------------------------------------------------------------------

    internal void Step(float dt)
    {
        // A step without duration changes nothing, and StartMoves would have to divide by it.
        if (_disposed || dt <= 0f)
            return;
        // Must precede StartMoves, which works out velocities from where the bodies are now.
        Sync();
        StartMoves(dt);
        // OnBeginContact appends during the step, so the list has to start empty for its duplicate
        // check to cover this step only.
        _collisions.Clear();
        _world.Step(dt);
        EndMoves();
        // Transforms are written before any callback is delivered, so callbacks see the poses
        // after the step, except for interpolated bodies, which wait for Interpolate.
        WriteBack();
        FindTriggerOverlaps();
        // Callbacks run last, when Aether has finished stepping and the overlap list is settled,
        // so they may change the scene; such changes are applied at the next sync.
        DeliverTriggers();
        DeliverCollisions();
    }

    private void StartMoves(float dt)
    {
        foreach (var rb in _movers)
        {
            // Clears the mark of an earlier step, so that EndMoves does not stop a body which is
            // skipped below.
            rb.MovingThisStep = false;
            if (!rb.IsRegistered || rb.bodyType != RigidbodyType.Kinematic)
                continue;
            var body = rb.Body;
            if (rb.HasMoveTarget)
            {
                // The velocity that covers the whole distance in this one step. From x = 2 to 2.5
                // with dt = 0.02 it is 25 units per second. Unlike a teleport, it lets Aether
                // treat the move as motion when it resolves contacts.
                body.LinearVelocity = (rb.MoveTarget - body.Position) * (1f / dt);
                rb.HasMoveTarget = false;
                rb.MovingThisStep = true;
            }

            if (rb.HasRotationTarget)
            {
                // The wrapped difference turns the short way: from 3.1 to -3.1 radians is about
                // +0.08, not -6.2.
                body.AngularVelocity = PlaneMath.WrapAngle(rb.RotationTarget - body.Rotation) / dt;
                rb.HasRotationTarget = false;
                rb.MovingThisStep = true;
            }

            // A sleeping body would not be moved by the step.
            if (rb.MovingThisStep)
                body.Awake = true;
        }
    }

    private void EndMoves()
    {
        // A kinematic body moved to a target stops there; it has no velocity of its own afterwards.
        foreach (var rb in _movers)
        {
            if (rb.MovingThisStep && rb.HasBody)
            {
                // Both velocities are cleared, even when only a position or only a rotation was
                // requested.
                rb.Body.LinearVelocity = AVector2.Zero;
                rb.Body.AngularVelocity = 0f;
            }
        }

        _movers.Clear();
    }

    /// <summary>Bodies that moved write their pose to their transforms; the transform's height, pitch and roll stay.</summary>
    private void WriteBack()
    {
        foreach (var rb in _bodies)
        {
            var body = rb.Body;
            if (body.BodyType == BodyType.Static)
                continue;
            var p = body.Position;
            float angle = body.Rotation;
            // Done before the comparison below, so a body at rest ends up with equal previous and
            // last poses and interpolation holds it still.
            rb.PreviousPosition = rb.LastPosition;
            rb.PreviousAngle = rb.LastAngle;
            // An exact comparison: a body that did not move leaves its transform and version
            // alone, and nothing that watches them has to react.
            if (p == rb.LastPosition && angle == rb.LastAngle)
                continue;
            rb.LastPosition = p;
            rb.LastAngle = angle;
            // An interpolated body's transform is written once per frame, by Interpolate.
            if (rb.interpolation == RigidbodyInterpolation.Interpolate)
                continue;
            var t = rb.transform;
            var rotation = PlaneMath.WithYaw(t.rotation, PlaneMath.YawFromAngle(angle));
            t.SetPositionAndRotation(new Vector3(p.X, t.position.Y, p.Y), rotation);
            // Marks the write as the physics' own; otherwise the next sync would take it for a
            // teleport and wake the body.
            rb.SyncedVersion = t.Version;
        }
    }

    /// <summary>
    /// Called once a frame after the fixed steps, with how far the frame's time lies into the next step
    /// (0..1): interpolated bodies show the pose that far between their last two steps.
    /// </summary>
    internal void Interpolate(float alpha)
    {
        if (_disposed)
            return;
        alpha = Mathf.Clamp01(alpha);
        foreach (var rb in _bodies)
        {
            if (rb.interpolation != RigidbodyInterpolation.Interpolate || !rb.HasBody || rb.Body.BodyType == BodyType.Static)
                continue;
            var t = rb.transform;
            // The transform was moved by hand since the last step: that is a teleport, applied at the next sync.
            if (t.Version != rb.SyncedVersion)
                continue;
            var a = rb.PreviousPosition;
            var b = rb.LastPosition;
            // With previous x = 2, last x = 3 and alpha = 0.25, the shown x is 2.25. The picture
            // therefore trails the body by up to one step.
            var p = new AVector2(a.X + (b.X - a.X) * alpha, a.Y + (b.Y - a.Y) * alpha);
            // Adds a part of the wrapped difference to the previous angle, so the turn does not go
            // the long way round where the angle wraps.
            float angle = rb.PreviousAngle + PlaneMath.WrapAngle(rb.LastAngle - rb.PreviousAngle) * alpha;
            if (p == rb.ShownPosition && angle == rb.ShownAngle)
                continue;
            rb.ShownPosition = p;
            rb.ShownAngle = angle;
            var rotation = PlaneMath.WithYaw(t.rotation, PlaneMath.YawFromAngle(angle));
            t.SetPositionAndRotation(new Vector3(p.X, t.position.Y, p.Y), rotation);
            // The transform now shows a pose behind the body's real one. Without this the next
            // sync would pull the body back to it.
            rb.SyncedVersion = t.Version;
        }
    }

    // ---- triggers ------------------------------------------------------------------------------

    private struct TriggerPair
    {
        public long Key;
        public Collider A;
        public Collider B;
        /// <summary>
        /// The owners when the overlap began. They are not refreshed while it lasts, so Stay and
        /// Exit go to the same rigidbody objects as Enter did, even if a collider gets a new owner.
        /// </summary>
        public Rigidbody? BodyA;
        public Rigidbody? BodyB;
        public int Stamp;
        public bool IsNew;
    }

    private enum TriggerKind : byte
    {
        Enter,
        Stay,
        Exit,
    }

    /// <summary>
    /// A copy of what delivery needs, so events do not depend on slots in _overlaps, which are
    /// reused or removed.
    /// </summary>
    private struct TriggerEvent
    {
        public TriggerKind Kind;
        public Collider A;
        public Collider B;
        public Rigidbody? BodyA;
        public Rigidbody? BodyB;
    }

    private void FindTriggerOverlaps()
    {
        _stamp++;
        foreach (var sensor in _sensors)
        {
            // A sensor on a switched-off body finds nothing, so its pairs end unless the other
            // collider is a sensor too and finds them.
            if (!sensor.Body.Enabled)
                continue;
            _querySensor = sensor;
            // The box gives only candidates; OnSensorCandidate does the exact test and stamps or
            // adds the pair.
            sensor.GetAABB(out var box, 0);
            _world.QueryAABB(_sensorQuery, ref box);
        }

        _querySensor = null;
        _triggerEvents.Clear();
        // Packs the surviving pairs to the front in one pass. For P, Q, R with Q ended, P stays in
        // slot 0, Q gets its Exit and R moves to slot 1, where its index entry is updated.
        int kept = 0;
        for (int i = 0; i < _overlaps.Count; i++)
        {
            var pair = _overlaps[i];
            if (pair.Stamp == _stamp)
            {
                if (pair.IsNew)
                {
                    // A new pair gets both Enter and Stay in its first step, in that order.
                    QueueTrigger(TriggerKind.Enter, in pair);
                    pair.IsNew = false;
                }

                QueueTrigger(TriggerKind.Stay, in pair);
                // The pair is a copied struct, so it is written back even when its slot is the
                // same; otherwise IsNew would stay set and Enter would repeat.
                _overlaps[kept] = pair;
                _overlapIndex[pair.Key] = kept;
                kept++;
            }
            else
            {
                QueueTrigger(TriggerKind.Exit, in pair);
                _overlapIndex.Remove(pair.Key);
            }
        }

        // Drops the tail, whose entries have either been moved forward or ended.
        _overlaps.RemoveRange(kept, _overlaps.Count - kept);
    }

    private void QueueTrigger(TriggerKind kind, in TriggerPair pair)
        => _triggerEvents.Add(new TriggerEvent { Kind = kind, A = pair.A, B = pair.B, BodyA = pair.BodyA, BodyB = pair.BodyB });

    private bool OnSensorCandidate(Fixture other)
    {
        var sensor = _querySensor!;
        // Every path returns true, which tells Aether to go on with the next candidate. Shapes of
        // one body do not report each other, and bodies switched off are left out.
        if (ReferenceEquals(other, sensor) || ReferenceEquals(other.Body, sensor.Body) || !other.Body.Enabled)
            return true;
        if (sensor.Tag is not Collider a || other.Tag is not Collider b || ReferenceEquals(a, b))
            return true;
        // Like the engines this one imitates: two static things never report to each other.
        if (sensor.Body.BodyType == BodyType.Static && other.Body.BodyType == BodyType.Static)
            return true;
        // The layer test is a single bit test, so it comes before the exact shape test.
        if (!LayersCollide(a.Layer, b.Layer) || !ShapeOverlap.Test(sensor, other))
            return true;

        // The smaller id takes the upper 32 bits, so a pair has one key whichever side finds it:
        // ids 7 and 12 give (7 << 32) | 12 both ways. Two triggers that find each other, or a
        // collider with several fixtures, thus share one entry.
        long key = a.InstanceId < b.InstanceId ? ((long)a.InstanceId << 32) | (uint)b.InstanceId : ((long)b.InstanceId << 32) | (uint)a.InstanceId;
        if (_overlapIndex.TryGetValue(key, out int index))
        {
            var pair = _overlaps[index];
            pair.Stamp = _stamp;
            _overlaps[index] = pair;
        }
        else
        {
            // The count before the Add is the slot the new pair will take, so these two lines must
            // stay in this order.
            _overlapIndex.Add(key, _overlaps.Count);
            _overlaps.Add(new TriggerPair { Key = key, A = a, B = b, BodyA = a.Owner, BodyB = b.Owner, Stamp = _stamp, IsNew = true });
        }

        return true;
    }

    private void DeliverTriggers()
    {
        for (int i = 0; i < _triggerEvents.Count; i++)
        {
            var e = _triggerEvents[i];
            // Each side is told of the other. The collider's own object hears first, then its
            // rigidbody's object, unless they are the same, which would deliver the event twice.
            DeliverTrigger(e.Kind, e.A.gameObject, e.B);
            if (e.BodyA is not null && !ReferenceEquals(e.BodyA.gameObject, e.A.gameObject))
                DeliverTrigger(e.Kind, e.BodyA.gameObject, e.B);
            DeliverTrigger(e.Kind, e.B.gameObject, e.A);
            if (e.BodyB is not null && !ReferenceEquals(e.BodyB.gameObject, e.B.gameObject))
                DeliverTrigger(e.Kind, e.BodyB.gameObject, e.A);
        }

        _triggerEvents.Clear();
    }

    private void DeliverTrigger(TriggerKind kind, GameObject receiver, Collider other)
    {
        var components = receiver.Components;
        int count = components.Count;
        // A callback may add or remove components. The count taken at the start keeps added ones
        // out of this event, and the second test keeps the index valid after removals.
        for (int i = 0; i < count && i < components.Count; i++)
        {
            var c = components[i];
            // Asked anew for each component, because an earlier callback of the same event may
            // have disabled it.
            if (!c.Hooks.Triggers || !c.isActiveAndEnabled)
                continue;
            switch (kind)
            {
                case TriggerKind.Enter:
                    _runtime.SafeCall(c, other, static (x, o) => x.OnTriggerEnter(o));
                    break;
                case TriggerKind.Stay:
                    _runtime.SafeCall(c, other, static (x, o) => x.OnTriggerStay(o));
                    break;
                default:
                    _runtime.SafeCall(c, other, static (x, o) => x.OnTriggerExit(o));
                    break;
            }
        }
    }

    // ---- collisions ----------------------------------------------------------------------------

    private struct PendingCollision
    {
        public Collider A;
        public Collider B;
        public Rigidbody? BodyA;
        public Rigidbody? BodyB;
        /// <summary>
        /// Recorded at height 0; DeliverCollision puts in the receiver's height.
        /// </summary>
        public Vector3 Point;
        /// <summary>
        /// Points from A toward B, as Aether's world manifold gives it.
        /// </summary>
        public Vector3 Normal;
        public Vector3 RelativeVelocity;
    }

    /// <summary>Runs inside the step, while the world is locked: it only records.</summary>
    private bool OnBeginContact(Contact contact)
    {
        var fa = contact.FixtureA;
        var fb = contact.FixtureB;
        // Returning true leaves the contact active in Aether; this only decides whether to record
        // it.
        if (fa.IsSensor || fb.IsSensor || fa.Tag is not Collider a || fb.Tag is not Collider b)
            return true;
        for (int i = 0; i < _collisions.Count; i++)
        {
            var seen = _collisions[i];
            // A collider pair is recorded once per step, in either order, even if several of their
            // fixtures touch. The first contact supplies the point, normal and velocity.
            if ((ReferenceEquals(seen.A, a) && ReferenceEquals(seen.B, b)) || (ReferenceEquals(seen.A, b) && ReferenceEquals(seen.B, a)))
                return true;
        }

        contact.GetWorldManifold(out var normal, out var points);
        // Only the first PointCount points are meaningful. Two are averaged to the middle of the
        // touching edge, and with none the midpoint between the bodies stands in.
        int n = contact.Manifold.PointCount;
        AVector2 point = n switch
        {
            0 => (fa.Body.Position + fb.Body.Position) * 0.5f,
            1 => points[0],
            _ => (points[0] + points[1]) * 0.5f,
        };
        // The bodies still move as they did before the contact: the speed of the impact.
        var relative = fb.Body.GetLinearVelocityFromWorldPoint(ref point) - fa.Body.GetLinearVelocityFromWorldPoint(ref point);
        _collisions.Add(new PendingCollision
        {
            A = a,
            B = b,
            BodyA = a.Owner,
            BodyB = b.Owner,
            Point = PlaneMath.ToWorld(point, 0f),
            Normal = new Vector3(normal.X, 0f, normal.Y),
            RelativeVelocity = new Vector3(relative.X, 0f, relative.Y),
        });
        return true;
    }

    private void DeliverCollisions()
    {
        for (int i = 0; i < _collisions.Count; i++)
        {
            var e = _collisions[i];
            // Each side hears of the other; its normal points from the other toward it, and the relative
            // velocity is the other's velocity minus its own, so an impact reads positive along the normal.
            Collision? forA = null;
            // Example: A rests and B hits it from the right at 5, so the stored normal is (1, 0,
            // 0) and the relative velocity (-5, 0, 0). A receives (-1, 0, 0) and (-5, 0, 0), B
            // receives (1, 0, 0) and (5, 0, 0); both read +5 along their normal.
            DeliverCollision(e.A.gameObject, ref forA, e.B, e.Point, -e.Normal, e.RelativeVelocity);
            if (e.BodyA is not null && !ReferenceEquals(e.BodyA.gameObject, e.A.gameObject))
                DeliverCollision(e.BodyA.gameObject, ref forA, e.B, e.Point, -e.Normal, e.RelativeVelocity);
            Collision? forB = null;
            DeliverCollision(e.B.gameObject, ref forB, e.A, e.Point, e.Normal, -e.RelativeVelocity);
            if (e.BodyB is not null && !ReferenceEquals(e.BodyB.gameObject, e.B.gameObject))
                DeliverCollision(e.BodyB.gameObject, ref forB, e.A, e.Point, e.Normal, -e.RelativeVelocity);
        }

        _collisions.Clear();
    }

    private void DeliverCollision(GameObject receiver, ref Collision? collision, Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        var components = receiver.Components;
        int count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Hooks.Collisions || !c.isActiveAndEnabled)
                continue;
            // Made only when some component listens, then shared through the ref by the collider's
            // object and its rigidbody's object. Its height is therefore that of the first
            // receiver with a listener.
            collision ??= new Collision(other, point with { Y = receiver.transform.position.Y }, normal, relativeVelocity);
            _runtime.SafeCall(c, collision, static (x, col) => x.OnCollisionEnter(col));
        }
    }

    // ---- queries -------------------------------------------------------------------------------

    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, bool hitTriggers)
    {
        hit = default;
        if (!PrepareRay(origin, direction, maxDistance, out var p1, out var p2, out float length))
            return false;
        Sync();
        _queryMask = layerMask;
        _queryTriggers = hitTriggers;
        _rayFixture = null;
        // Larger than any fraction Aether reports, so the first accepted hit is taken.
        _rayFraction = float.MaxValue;
        _world.RayCast(_closestRay, p1, p2);
        if (_rayFixture is null)
            return false;
        // The cast holds because Accepts lets through only fixtures whose Tag is a collider.
        var collider = (Collider)_rayFixture.Tag;
        _rayFixture = null;
        // The fraction is the part of the ray travelled: 0.25 of a length of 40 is a distance of
        // 10, measured in the ground plane.
        hit = new RaycastHit(collider, PlaneMath.ToWorld(_rayPoint, origin.Y), new Vector3(_rayNormal.X, 0f, _rayNormal.Y), _rayFraction * length);
        return true;
    }

    internal RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers)
    {
        if (!PrepareRay(origin, direction, maxDistance, out var p1, out var p2, out float length))
            return Array.Empty<RaycastHit>();
        Sync();
        _queryMask = layerMask;
        _queryTriggers = hitTriggers;
        var all = new List<(Collider Collider, AVector2 Point, AVector2 Normal, float Fraction)>();
        _rayAll = all;
        try
        {
            _world.RayCast(_allRay, p1, p2);
        }
        finally
        {
            // Cleared even if the cast throws, so the field does not keep the list alive.
            _rayAll = null;
        }

        // One hit per collider (a split polygon has several fixtures), the nearest of them.
        all.Sort(static (x, y) => x.Fraction.CompareTo(y.Fraction));
        var hits = new List<RaycastHit>(all.Count);
        var seen = new HashSet<Collider>();
        foreach (var h in all)
        {
            // The hits are sorted, so the first one seen of a collider is its nearest. Fractions
            // 0.2 (A), 0.3 (A) and 0.5 (B) give A at 0.2 and B at 0.5.
            if (seen.Add(h.Collider))
                hits.Add(new RaycastHit(h.Collider, PlaneMath.ToWorld(h.Point, origin.Y), new Vector3(h.Normal.X, 0f, h.Normal.Y), h.Fraction * length));
        }

        return hits.ToArray();
    }

    private static bool PrepareRay(Vector3 origin, Vector3 direction, float maxDistance, out AVector2 p1, out AVector2 p2, out float length)
    {
        p1 = PlaneMath.ToPlane(origin);
        var d = PlaneMath.ToPlane(direction);
        float dl = d.Length();
        length = MathF.Min(maxDistance, MaxRayDistance);
        // A direction that is zero or straight up has no length in the plane and cannot be cast.
        // The negated comparison also refuses a NaN length.
        if (dl < 1e-9f || !(length > 0f))
        {
            p2 = p1;
            return false;
        }

        // Scales the direction to the ray's length, so callers need not normalise it: (3, 4) with
        // length 10 is multiplied by 10 / 5 and gives (6, 8).
        p2 = p1 + d * (length / dl);
        return true;
    }

    private bool Accepts(Fixture f) => f.Tag is Collider && (_queryTriggers || !f.IsSensor) && ((int)f.CollisionCategories & _queryMask) != 0;

    private float OnClosestRayHit(Fixture f, AVector2 point, AVector2 normal, float fraction)
    {
        // To Aether, -1 means to ignore this fixture and go on with the ray unclipped.
        if (!Accepts(f))
            return -1f;
        if (fraction < _rayFraction)
        {
            _rayFixture = f;
            _rayPoint = point;
            _rayNormal = normal;
            _rayFraction = fraction;
        }

        // Clip the ray here: only nearer fixtures are reported from now on.
        return fraction;
    }

    private float OnAnyRayHit(Fixture f, AVector2 point, AVector2 normal, float fraction)
    {
        if (Accepts(f))
            _rayAll!.Add(((Collider)f.Tag, point, normal, fraction));
        // 1 keeps the full ray, so fixtures behind this one are reported too.
        return 1f;
    }

    internal Collider[] OverlapCircle(Vector3 center, float radius, int layerMask, bool hitTriggers)
    {
        var list = new List<Collider>();
        _circleList = list;
        try
        {
            QueryCircle(center, radius, layerMask, hitTriggers);
        }
        finally
        {
            _circleList = null;
        }

        return list.ToArray();
    }

    internal int OverlapCircleNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask, bool hitTriggers)
    {
        _circleResults = results;
        // Reset before the query, which returns early for an unusable radius and must then yield
        // 0.
        _circleCount = 0;
        try
        {
            QueryCircle(center, radius, layerMask, hitTriggers);
        }
        finally
        {
            _circleResults = null;
        }

        return _circleCount;
    }

    private void QueryCircle(Vector3 center, float radius, int layerMask, bool hitTriggers)
    {
        // Refuses negative and NaN radii; a radius of 0 is allowed.
        if (!(radius >= 0f))
            return;
        Sync();
        _queryMask = layerMask;
        _queryTriggers = hitTriggers;
        _circleCenter = PlaneMath.ToPlane(center);
        _circleRadius = radius;
        // The square around the circle only narrows the search. Shapes that touch its corners but
        // not the circle are rejected by the exact test in OnCircleCandidate.
        var box = new AABB(new AVector2(_circleCenter.X - radius, _circleCenter.Y - radius), new AVector2(_circleCenter.X + radius, _circleCenter.Y + radius));
        _world.QueryAABB(_circleQuery, ref box);
    }

    private bool OnCircleCandidate(Fixture f)
    {
        if (!f.Body.Enabled || !Accepts(f) || !ShapeOverlap.TestCircle(_circleCenter, _circleRadius, f))
            return true;
        var collider = (Collider)f.Tag;
        if (_circleList is not null)
        {
            // A collider made of several fixtures is listed once.
            if (!_circleList.Contains(collider))
                _circleList.Add(collider);
            return true;
        }

        var results = _circleResults!;
        // Searches only the part filled by this query, since the caller's array may still hold
        // older entries beyond it.
        for (int i = 0; i < _circleCount; i++)
        {
            if (ReferenceEquals(results[i], collider))
                return true;
        }

        // The guard also covers an empty array: nothing is written and the query stops at the
        // first match.
        if (_circleCount < results.Length)
            results[_circleCount++] = collider;
        // Stop once the caller's array is full.
        return _circleCount < results.Length;
    }

    internal PlaneBounds BoundsOf(Collider c)
    {
        // A collider without fixtures, such as one that is disabled, gets a box of zero size at
        // its position.
        if (c.Fixtures.Count == 0)
        {
            var p = c.transform.position;
            return new PlaneBounds(new Vector2(p.X, p.Z), new Vector2(p.X, p.Z));
        }

        // Starts inside out, so the first fixture's box replaces both corners and later ones can
        // only widen it.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var f in c.Fixtures)
        {
            f.Body.GetTransform(out var xf);
            // Computed from the body's present pose, so the caller must have synced first, as
            // Collider.bounds does. The plane's y is the world's z.
            f.Shape.ComputeAABB(out var box, ref xf, 0);
            min = Vector2.Min(min, new Vector2(box.LowerBound.X, box.LowerBound.Y));
            max = Vector2.Max(max, new Vector2(box.UpperBound.X, box.UpperBound.Y));
        }

        return new PlaneBounds(min, max);
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        // Once set, Sync, Step and Interpolate return at once, and a second Dispose does nothing.
        _disposed = true;
        _world.Clear();
        _bodies.Clear();
        _colliders.Clear();
        _sensors.Clear();
        _overlaps.Clear();
        _overlapIndex.Clear();
    }
}
