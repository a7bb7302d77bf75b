using System.Diagnostics;

namespace LotPilot.Vehicles.Planning;

/// <summary>How the planner searches; the defaults suit cars in a parking lot.</summary>
public sealed record PlannerOptions
{
    /// <summary>Room kept between the body and anything solid, on every side.</summary>
    public float ClearanceMargin { get; init; } = 0.15f;

    /// <summary>The planned turns are this much wider than the steering's tightest, so a follower has lock in hand.</summary>
    public float TurnRadiusFactor { get; init; } = 1.3f;

    /// <summary>Size of a search cell and the length of one motion from it.</summary>
    public float CellSize { get; init; } = 0.5f;

    public float StepLength { get; init; } = 0.8f;

    public int HeadingBins { get; init; } = 72;

    /// <summary>Costs in metres of driving: backwards counts this many times a metre forwards; a change of direction costs this much.</summary>
    public float ReversePenalty { get; init; } = 1.3f;

    public float DirectionChangePenalty { get; init; } = 4f;

    public float SteerChangePenalty { get; init; } = 0.3f;

    /// <summary>Weight of the heuristic: above 1 finds a good path sooner, not always the best.</summary>
    public float HeuristicWeight { get; init; } = 1.6f;

    public int MaxExpansions { get; init; } = 60_000;

    public TimeSpan TimeLimit { get; init; } = TimeSpan.FromSeconds(3);

    /// <summary>
    /// How near a goal a search node may end instead of on it: the body's centre within this many metres
    /// and the heading within <see cref="GoalHeadingTolerance"/> radians. A bay holds a car a little off its
    /// middle, and in a tight gap the last few centimetres are what costs the search most.
    /// </summary>
    public float GoalTolerance { get; init; } = 0.25f;

    public float GoalHeadingTolerance { get; init; } = 0.07f;

    /// <summary>Spacing of the points of a returned path.</summary>
    public float Resolution { get; init; } = 0.1f;

    /// <summary>
    /// For a gap that the defaults cannot find a way into (a kerbside gap not much longer than the car):
    /// finer cells, the full steering lock and a 0.1 m margin. Slower; worth a second try, not a first.
    /// </summary>
    public static PlannerOptions Tight { get; } = new() { ClearanceMargin = 0.1f, TurnRadiusFactor = 1f, CellSize = 0.3f, MaxExpansions = 120_000 };
}

/// <summary>
/// Finds a way for a car-like vehicle from a start pose into one of a few goal poses among the solid
/// cells of an <see cref="OccupancyGrid"/>: a hybrid A* search over short arcs of the kinematic bicycle
/// model, forwards and backwards, guided by the obstacle-aware distance to the goal, and closed by a
/// Reeds–Shepp curve as soon as one runs clear. Poses are those of the rear axle's middle.
/// </summary>
public sealed class ParkingPlanner
{
    private readonly OccupancyGrid _grid;
    private readonly VehicleFootprint _vehicle;
    private readonly PlannerOptions _options;

    /// <param name="trailer">A trailer the vehicle tows: the plan then drives forwards only and keeps the trailer clear too.</param>
    public ParkingPlanner(OccupancyGrid grid, VehicleFootprint vehicle, PlannerOptions? options = null, TrailerFootprint? trailer = null)
    {
        _grid = grid.Seal();
        _vehicle = vehicle;
        _options = options ?? new PlannerOptions();
        _trailer = trailer;
    }

    private readonly TrailerFootprint? _trailer;

    /// <summary>The towed trailer, or null.</summary>
    public TrailerFootprint? Trailer => _trailer;

    public OccupancyGrid Grid => _grid;

    public VehicleFootprint Vehicle => _vehicle;

    public PlannerOptions Options => _options;

    /// <summary>The radius the planned turns use.</summary>
    public float TurnRadius => _vehicle.MinTurningRadius * _options.TurnRadiusFactor;

    public bool Collides(Pose rearAxle) => _vehicle.Collides(_grid, rearAxle, _options.ClearanceMargin);

    private const int SwingBands = 8;

    private sealed class Node
    {
        public Pose Pose;
        public float G;
        public float TrailerYaw;
        public int Direction;
        public int Steer;
        public Node? Parent;
        public List<PathPoint>? Finish;
    }

    /// <summary>
    /// Plans from <paramref name="start"/> into the nearest reachable of <paramref name="goals"/> (rear-axle poses);
    /// with a trailer, <paramref name="trailerYaw"/> is its heading at the start (radians; by default in line).
    /// </summary>
    public PlanResult Plan(Pose start, IReadOnlyList<Pose> goals, float trailerYaw = float.NaN)
    {
        if (float.IsNaN(trailerYaw))
            trailerYaw = start.Yaw;
        var clock = Stopwatch.StartNew();
        PlanResult Fail(string why, int expanded) => new(null, why, expanded, clock.Elapsed);

        if (goals.Count == 0)
            return Fail("no goal was given", 0);
        if (Collides(start))
            return Fail($"the start {start} touches something solid", 0);
        if (_trailer is not null && _trailer.Collides(_grid, start, trailerYaw, _options.ClearanceMargin))
            return Fail($"the trailer at the start {start} touches something solid", 0);
        var open = goals.Where(g => !Collides(g)).ToArray();
        if (open.Length == 0)
            return Fail($"every goal pose ({string.Join(", ", goals)}) touches something solid", 0);

        var heuristic = new DistanceField(_grid, open, _vehicle.Width / 2f, _options.CellSize);
        if (!heuristic.Reaches(start.X, start.Z))
            return Fail("no way through: the goal is walled off from the start for a vehicle this wide", 0);

        float r = TurnRadius;
        float[] curvatures = [-1f / r, -0.5f / r, 0f, 0.5f / r, 1f / r];
        int bins = _options.HeadingBins;
        var closed = new Dictionary<long, float>();
        var queue = new PriorityQueue<Node, float>();
        var root = new Node { Pose = start, Direction = 0, Steer = 2, TrailerYaw = trailerYaw };
        queue.Enqueue(root, 0f);
        int expanded = 0;
        float nearest = float.PositiveInfinity;
        long Key(Pose p)
        {
            long i = (long)MathF.Floor((p.X - _grid.MinX) / _options.CellSize);
            long j = (long)MathF.Floor((p.Z - _grid.MinZ) / _options.CellSize);
            float turns = p.Yaw / (2f * MathF.PI);
            long h = (long)MathF.Floor((turns - MathF.Floor(turns)) * bins) % bins;
            return (j * 100_000 + i) * bins + h;
        }

        // Towing, states that differ only in the trailer's swing are different states.
        long KeyOf(Pose p, float trailer)
        {
            long key = Key(p);
            if (_trailer is null)
                return key;
            float swing = Pose.AngleDifference(trailer, p.Yaw);
            long band = Math.Clamp((long)MathF.Floor((swing + TrailerFootprint.MaxSwing) / (2f * TrailerFootprint.MaxSwing) * SwingBands), 0, SwingBands - 1);
            return key * SwingBands + band;
        }

        while (queue.TryDequeue(out var node, out _))
        {
            long key = KeyOf(node.Pose, node.TrailerYaw);
            if (closed.TryGetValue(key, out float best) && best <= node.G)
                continue;
            closed[key] = node.G;
            expanded++;
            if (expanded > _options.MaxExpansions)
                return Fail($"gave up after {_options.MaxExpansions} nodes", expanded);
            if ((expanded & 63) == 0 && clock.Elapsed > _options.TimeLimit)
                return Fail($"gave up after {_options.TimeLimit.TotalSeconds:0.#} s", expanded);

            if (node.Parent is not null && open.Any(g => Near(node.Pose, g)))
                return new PlanResult(new PlannedPath(Assemble(node)), "found", expanded, clock.Elapsed);

            // Close with a curve from every node that comes nearer the goal than any before, and now and then
            // from the others: the curves are the dearest part of an expansion.
            float toGoal = heuristic.At(node.Pose.X, node.Pose.Z);
            bool nearer = toGoal < nearest - 0.25f;
            if (nearer)
                nearest = toGoal;
            if (nearer || toGoal < 2f * r || expanded % 20 == 1)
            {
                // The first curve that runs clear ends the search: a good path now beats the best one later.
                if (TryFinish(node, open) is { } finish)
                {
                    var last = new Node { Pose = finish.Points[^1].Pose, G = node.G + finish.Cost, Parent = node, Finish = finish.Points };
                    return new PlanResult(new PlannedPath(Assemble(last)), "found", expanded, clock.Elapsed);
                }
            }

            // A trailer is towed forwards only: backing one is a skill of its own that the follower lacks.
            for (int dir = _trailer is null ? -1 : 1; dir <= 1; dir += 2)
            {
                for (int s = 0; s < curvatures.Length; s++)
                {
                    float towed = node.TrailerYaw;
                    var next = Extend(node.Pose, dir, curvatures[s], ref towed);
                    if (next is null)
                        continue;
                    float g = node.G + _options.StepLength * (dir < 0 ? _options.ReversePenalty : 1f)
                        + (node.Direction != 0 && node.Direction != dir ? _options.DirectionChangePenalty : 0f)
                        + _options.SteerChangePenalty * MathF.Abs(s - node.Steer) / 2f;
                    long k = KeyOf(next.Value, towed);
                    if (closed.TryGetValue(k, out float seen) && seen <= g)
                        continue;
                    float h = heuristic.At(next.Value.X, next.Value.Z);
                    queue.Enqueue(new Node { Pose = next.Value, G = g, Direction = dir, Steer = s, Parent = node, TrailerYaw = towed }, g + _options.HeuristicWeight * h);
                }
            }
        }

        return Fail("every way from the start was tried", expanded);
    }

    private bool Near(Pose rearAxle, Pose goal)
        => _vehicle.BodyCentreOf(rearAxle).DistanceTo(_vehicle.BodyCentreOf(goal)) <= _options.GoalTolerance
            && MathF.Abs(Pose.AngleDifference(rearAxle.Yaw, goal.Yaw)) <= _options.GoalHeadingTolerance;

    /// <summary>Drives one motion, checking the body along it; null when it touches something.</summary>
    private Pose? Extend(Pose from, int direction, float curvature, ref float trailerYaw)
    {
        // Checked at the spacing of the returned path: a body turning through a corner between two checks
        // would otherwise sweep past what either check saw.
        int checks = Math.Max(1, (int)MathF.Round(_options.StepLength / _options.Resolution));
        var p = from;
        float piece = _options.StepLength / checks * direction;
        for (int i = 0; i < checks; i++)
        {
            if (_trailer is not null)
                trailerYaw = _trailer.Follow(p.Yaw, trailerYaw, curvature, piece);
            p = p.Arc(piece, curvature);
            if (Collides(p) || (_trailer is not null && _trailer.Collides(_grid, p, trailerYaw, _options.ClearanceMargin)))
                return null;
        }

        return p;
    }

    private (List<PathPoint> Points, float Cost)? TryFinish(Node node, Pose[] goals)
    {
        float r = TurnRadius;
        var candidates = new List<(CurvePiece[] Curve, float Cost)>();
        foreach (var goal in goals)
        {
            foreach (var curve in ReedsShepp.Curves(node.Pose, goal, r))
            {
                if (_trailer is null || curve.All(piece => piece.Length >= 0f))
                    candidates.Add((curve, CurveCost(curve, node.Direction)));
            }
        }

        candidates.Sort((a, b) => a.Cost.CompareTo(b.Cost));
        foreach (var (curve, cost) in candidates.Take(6))
        {
            var points = Sample(node.Pose, curve, r, node.TrailerYaw);
            if (points is not null)
                return (points, cost);
        }

        return null;
    }

    private float CurveCost(CurvePiece[] curve, int direction)
    {
        float cost = 0f;
        int last = direction;
        foreach (var piece in curve)
        {
            int dir = Math.Sign(piece.Length);
            cost += MathF.Abs(piece.Length) * (dir < 0 ? _options.ReversePenalty : 1f);
            if (last != 0 && dir != last)
                cost += _options.DirectionChangePenalty;
            last = dir;
        }

        return cost;
    }

    /// <summary>The curve's points at the path resolution; null when the body touches something on the way.</summary>
    private List<PathPoint>? Sample(Pose from, CurvePiece[] curve, float radius, float trailerYaw)
    {
        var points = new List<PathPoint>();
        var p = from;
        float step = _options.Resolution;
        foreach (var piece in curve)
        {
            int dir = Math.Sign(piece.Length);
            float curvature = (int)piece.Kind / radius;
            int n = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(piece.Length) / step));
            float ds = piece.Length / n;
            var segmentStart = p;
            for (int i = 1; i <= n; i++)
            {
                var q = segmentStart.Arc(ds * i, curvature);
                if (Collides(q))
                    return null;
                if (_trailer is not null)
                {
                    trailerYaw = _trailer.Follow(q.Yaw, trailerYaw, curvature, ds);
                    if (_trailer.Collides(_grid, q, trailerYaw, _options.ClearanceMargin))
                        return null;
                }
                points.Add(new PathPoint(q, dir));
            }

            p = segmentStart.Arc(piece.Length, curvature);
        }

        return points;
    }

    /// <summary>The path from the root: each search motion resampled at the path resolution, then the closing curve.</summary>
    private List<PathPoint> Assemble(Node last)
    {
        var chain = new List<Node>();
        for (var n = last; n is not null; n = n.Parent)
            chain.Add(n);
        chain.Reverse();

        var points = new List<PathPoint> { new(chain[0].Pose, 0) };
        float r = TurnRadius;
        float[] curvatures = [-1f / r, -0.5f / r, 0f, 0.5f / r, 1f / r];
        for (int k = 1; k < chain.Count; k++)
        {
            var node = chain[k];
            if (node.Finish is not null)
            {
                points.AddRange(node.Finish);
                continue;
            }

            int n = Math.Max(1, (int)MathF.Round(_options.StepLength / _options.Resolution));
            float ds = _options.StepLength / n * node.Direction;
            var from = chain[k - 1].Pose;
            for (int i = 1; i <= n; i++)
                points.Add(new PathPoint(from.Arc(ds * i, curvatures[node.Steer]), node.Direction));
        }

        // The first point drives the way the path sets off.
        if (points.Count > 1)
            points[0] = points[0] with { Direction = points[1].Direction };
        else
            points[0] = points[0] with { Direction = 1 };
        return points;
    }
}

/// <summary>
/// The length of the shortest way from every cell to the nearest goal on which a disc of a vehicle's
/// half width touches nothing: the planner's estimate of what is left to drive, and its quick test that
/// a goal can be reached at all.
/// </summary>
internal sealed class DistanceField
{
    private readonly float[] _distance;
    private readonly int _width, _height;
    private readonly float _minX, _minZ, _cell;

    public DistanceField(OccupancyGrid grid, IReadOnlyList<Pose> goals, float halfWidth, float cell)
    {
        _cell = cell;
        _minX = grid.MinX;
        _minZ = grid.MinZ;
        _width = (int)MathF.Ceiling((grid.MaxX - grid.MinX) / cell);
        _height = (int)MathF.Ceiling((grid.MaxZ - grid.MinZ) / cell);
        _distance = new float[_width * _height];
        Array.Fill(_distance, float.PositiveInfinity);
        var free = new bool[_width * _height];
        // A little optimistic, so that the estimate never shuts a way the body can take.
        float need = MathF.Max(0f, halfWidth - cell);
        for (int j = 0; j < _height; j++)
        {
            for (int i = 0; i < _width; i++)
                free[j * _width + i] = grid.Clearance(_minX + (i + 0.5f) * cell, _minZ + (j + 0.5f) * cell) >= need;
        }

        var queue = new PriorityQueue<int, float>();
        foreach (var goal in goals)
        {
            // The rear axle of a parked car stands near the bay's end: open the cells around it.
            int gi = (int)((goal.X - _minX) / cell), gj = (int)((goal.Z - _minZ) / cell);
            for (int dj = -2; dj <= 2; dj++)
            {
                for (int di = -2; di <= 2; di++)
                {
                    int i = gi + di, j = gj + dj;
                    if (i < 0 || j < 0 || i >= _width || j >= _height)
                        continue;
                    int k = j * _width + i;
                    float d = MathF.Sqrt(di * di + dj * dj) * cell;
                    free[k] = true;
                    if (d < _distance[k])
                    {
                        _distance[k] = d;
                        queue.Enqueue(k, d);
                    }
                }
            }
        }

        while (queue.TryDequeue(out int k, out float d))
        {
            if (d > _distance[k])
                continue;
            int ci = k % _width, cj = k / _width;
            for (int dj = -1; dj <= 1; dj++)
            {
                for (int di = -1; di <= 1; di++)
                {
                    int i = ci + di, j = cj + dj;
                    if ((di == 0 && dj == 0) || i < 0 || j < 0 || i >= _width || j >= _height)
                        continue;
                    int n = j * _width + i;
                    if (!free[n])
                        continue;
                    float nd = d + (di != 0 && dj != 0 ? 1.41421356f : 1f) * cell;
                    if (nd < _distance[n])
                    {
                        _distance[n] = nd;
                        queue.Enqueue(n, nd);
                    }
                }
            }
        }
    }

    /// <summary>True when the cell of the point, or one beside it, has a way to a goal.</summary>
    public bool Reaches(float x, float z)
    {
        int ci = (int)((x - _minX) / _cell), cj = (int)((z - _minZ) / _cell);
        for (int dj = -2; dj <= 2; dj++)
        {
            for (int di = -2; di <= 2; di++)
            {
                int i = ci + di, j = cj + dj;
                if (i >= 0 && j >= 0 && i < _width && j < _height && float.IsFinite(_distance[j * _width + i]))
                    return true;
            }
        }

        return false;
    }

    public float At(float x, float z)
    {
        int i = Math.Clamp((int)((x - _minX) / _cell), 0, _width - 1), j = Math.Clamp((int)((z - _minZ) / _cell), 0, _height - 1);
        float d = _distance[j * _width + i];
        // Cells the disc cannot stand on (close to a wall) still lead somewhere: a large but finite estimate.
        return float.IsFinite(d) ? d : 50f;
    }
}
