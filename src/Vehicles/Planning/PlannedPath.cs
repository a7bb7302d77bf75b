namespace LotPilot.Vehicles.Planning;

/// <summary>One point of a planned path: the rear axle's pose and the way the vehicle drives to reach it (+1 forwards, −1 backwards).</summary>
public readonly record struct PathPoint(Pose Pose, int Direction);

/// <summary>
/// A way found from a start into a goal: poses of the rear axle a few centimetres apart, each with its
/// driving direction. Consecutive points of one direction form a segment; between segments the
/// vehicle stops and changes gear.
/// </summary>
public sealed class PlannedPath
{
    public PlannedPath(IReadOnlyList<PathPoint> points)
    {
        if (points.Count == 0)
            throw new ArgumentException("A path has at least one point.", nameof(points));
        Points = points;
        float length = 0f;
        int changes = 0;
        for (int i = 1; i < points.Count; i++)
        {
            length += points[i].Pose.DistanceTo(points[i - 1].Pose);
            if (points[i].Direction != points[i - 1].Direction)
                changes++;
        }

        Length = length;
        DirectionChanges = changes;
    }

    public IReadOnlyList<PathPoint> Points { get; }

    /// <summary>Metres driven, forwards and backwards together.</summary>
    public float Length { get; }

    /// <summary>How often the vehicle switches between forwards and backwards along the way.</summary>
    public int DirectionChanges { get; }

    public Pose Start => Points[0].Pose;

    public Pose End => Points[^1].Pose;

    /// <summary>The segments as index ranges [start, end], with their direction.</summary>
    public IEnumerable<(int Start, int End, int Direction)> Segments()
    {
        int start = 0;
        for (int i = 1; i <= Points.Count; i++)
        {
            if (i == Points.Count || Points[i].Direction != Points[start].Direction)
            {
                yield return (start, i - 1, Points[start].Direction);
                start = i;
            }
        }
    }
}

/// <summary>What a search came back with: a path, or none and why.</summary>
public sealed record PlanResult(PlannedPath? Path, string Outcome, int Expansions, TimeSpan Elapsed)
{
    public bool Found => Path is not null;

    public override string ToString() => Found
        ? $"{Path!.Length:0.0} m, {Path.DirectionChanges} direction changes, {Expansions} nodes, {Elapsed.TotalMilliseconds:0} ms"
        : $"no path: {Outcome} ({Expansions} nodes, {Elapsed.TotalMilliseconds:0} ms)";
}
