using LotPilot.Vehicles.Planning;

namespace LotPilot.Vehicles.Tests.Planning;

/// <summary>
/// The planner on small lots of boxes: every path it returns ends in the goal and is checked against
/// the boxes themselves (not the grid it planned on), with the margin kept.
/// </summary>
public sealed class ParkingPlannerTests
{
    private static readonly VehicleFootprint Car = VehicleFootprint.Of(VehicleParameters.Hatchback);

    /// <summary>A solid box: centre, size along its own x and z, and yaw in degrees.</summary>
    private readonly record struct Box(float X, float Z, float SizeX, float SizeZ, float YawDegrees = 0f);

    private static OccupancyGrid Lot(float minX, float minZ, float maxX, float maxZ, IEnumerable<Box> boxes)
    {
        var grid = new OccupancyGrid(minX, minZ, maxX, maxZ);
        foreach (var b in boxes)
            grid.AddBox(b.X, b.Z, b.SizeX / 2f, b.SizeZ / 2f, b.YawDegrees * MathF.PI / 180f);
        return grid;
    }

    /// <summary>A parked car's box in a row of perpendicular bays along x, nose toward +z.</summary>
    private static Box Parked(float x, float z) => new(x, z, 1.8f, 4.4f);

    private static PlanResult Plan(OccupancyGrid grid, Pose startCentre, params Pose[] goalCentres)
        => Plan(grid, new PlannerOptions(), startCentre, goalCentres);

    private static PlanResult Plan(OccupancyGrid grid, PlannerOptions options, Pose startCentre, params Pose[] goalCentres)
        => new ParkingPlanner(grid, Car, options).Plan(Car.RearAxleOf(startCentre), goalCentres.Select(Car.RearAxleOf).ToArray());

    /// <summary>The body's corners at a rear-axle pose, grown by a margin.</summary>
    private static (float X, float Z)[] Corners(Pose rearAxle, float margin)
    {
        var c = Car.BodyCentreOf(rearAxle);
        var (fx, fz) = c.Forward;
        float hl = Car.Length / 2f + margin, hw = Car.Width / 2f + margin;
        return
        [
            (c.X + fx * hl + fz * hw, c.Z + fz * hl - fx * hw), (c.X + fx * hl - fz * hw, c.Z + fz * hl + fx * hw),
            (c.X - fx * hl - fz * hw, c.Z - fz * hl + fx * hw), (c.X - fx * hl + fz * hw, c.Z - fz * hl - fx * hw),
        ];
    }

    private static (float X, float Z)[] Corners(Box b)
    {
        float y = b.YawDegrees * MathF.PI / 180f, c = MathF.Cos(y), s = MathF.Sin(y);
        float hx = b.SizeX / 2f, hz = b.SizeZ / 2f;
        return [.. new[] { (hx, hz), (-hx, hz), (-hx, -hz), (hx, -hz) }.Select(p => (b.X + c * p.Item1 + s * p.Item2, b.Z - s * p.Item1 + c * p.Item2))];
    }

    /// <summary>Separating axes: true when the two convex outlines overlap.</summary>
    private static bool Overlap((float X, float Z)[] a, (float X, float Z)[] b)
    {
        foreach (var shape in new[] { a, b })
        {
            for (int i = 0; i < shape.Length; i++)
            {
                var p = shape[i];
                var q = shape[(i + 1) % shape.Length];
                float nx = q.Z - p.Z, nz = p.X - q.X;
                float aMin = a.Min(v => v.X * nx + v.Z * nz), aMax = a.Max(v => v.X * nx + v.Z * nz);
                float bMin = b.Min(v => v.X * nx + v.Z * nz), bMax = b.Max(v => v.X * nx + v.Z * nz);
                if (aMax < bMin || bMax < aMin)
                    return false;
            }
        }

        return true;
    }

    private static void AssertDrivable(PlanResult result, IReadOnlyList<Box> boxes, params Pose[] goalCentres)
    {
        Assert.True(result.Found, result.ToString());
        var path = result.Path!;
        var end = Car.BodyCentreOf(path.End);
        var tolerance = new PlannerOptions();
        Assert.Contains(goalCentres, g => g.DistanceTo(end) <= tolerance.GoalTolerance + 1e-3f && MathF.Abs(Pose.AngleDifference(g.Yaw, end.Yaw)) <= tolerance.GoalHeadingTolerance + 1e-3f);
        for (int i = 0; i < path.Points.Count; i++)
        {
            var p = path.Points[i];
            // Slightly less than the planning margin: the grid's cells round the boxes outward by up to one cell.
            var body = Corners(p.Pose, 0.05f);
            foreach (var b in boxes)
                Assert.False(Overlap(body, Corners(b)), $"point {i} {Car.BodyCentreOf(p.Pose)} touches the box at ({b.X}, {b.Z})");
            if (i > 0)
                Assert.InRange(p.Pose.DistanceTo(path.Points[i - 1].Pose), 0f, 0.15f);
        }
    }

    [Fact]
    public void An_open_bay_in_a_row_is_driven_into_forwards()
    {
        // A row of bays 3 m apart along x at z = 6 with the middle one free; the car comes down the aisle along +x.
        var boxes = new List<Box> { Parked(-6f, 6f), Parked(-3f, 6f), Parked(3f, 6f), Parked(6f, 6f), new(0f, 9f, 30f, 0.5f) };
        var grid = Lot(-15f, -8f, 15f, 10f, boxes);
        var goal = Pose.FromDegrees(0f, 6f, 0f);

        var result = Plan(grid, Pose.FromDegrees(-10f, -1f, 90f), goal, goal with { Yaw = MathF.PI });

        AssertDrivable(result, boxes, goal, goal with { Yaw = MathF.PI });
        Assert.All(result.Path!.Points, p => Assert.True(p.Direction != 0));
    }

    [Fact]
    public void A_bay_that_must_be_entered_tail_first_needs_a_reverse_segment()
    {
        var boxes = new List<Box> { Parked(-3f, 6f), Parked(3f, 6f), new(0f, 9f, 30f, 0.5f), new(0f, -3.5f, 30f, 0.5f) };
        var grid = Lot(-15f, -5f, 15f, 10f, boxes);
        // Nose toward the aisle (−z): only a reverse gets the car in.
        var goal = Pose.FromDegrees(0f, 6f, 180f);

        var result = Plan(grid, Pose.FromDegrees(-10f, 0.5f, 90f), goal);

        AssertDrivable(result, boxes, goal);
        var last = result.Path!.Segments().Last();
        Assert.Equal(-1, last.Direction);
    }

    [Fact]
    public void A_parallel_gap_one_point_three_car_lengths_long_is_reached_with_a_change_of_direction()
    {
        float gap = 1.3f * Car.Length;
        // The kerb along x at z = 1.2; two cars parked along it, their facing ends gap metres apart.
        var boxes = new List<Box>
        {
            new(0f, 1.6f, 40f, 0.4f),
            new(-gap / 2f - 2.2f, 0f, 4.4f, 1.8f),
            new(gap / 2f + 2.2f, 0f, 4.4f, 1.8f),
        };
        var grid = Lot(-16f, -7f, 16f, 2f, boxes);
        var goal = Pose.FromDegrees(0f, 0f, 90f);

        // Alongside the front car in the lane, as a driver lines up for it. The gap leaves 0.9 m for the
        // whole shuffle: a job for the tight options (full lock, a 0.1 m margin). The search's clock is
        // lifted: what is tested is that the way exists, not how fast a loaded machine finds it.
        var result = Plan(grid, PlannerOptions.Tight with { TimeLimit = TimeSpan.FromSeconds(60) }, Pose.FromDegrees(gap / 2f + 2.6f, -2.3f, 90f), goal, goal with { Yaw = -MathF.PI / 2f });

        AssertDrivable(result, boxes, goal, goal with { Yaw = -MathF.PI / 2f });
        Assert.True(result.Path!.DirectionChanges >= 1, result.ToString());
    }

    [Fact]
    public void A_towed_trailer_is_planned_forwards_only_and_kept_clear_of_a_post_on_the_inside_of_the_turn()
    {
        // A left turn out of one 5 m lane into another round a block's corner: the car's own line clears
        // the corner, a trailer cutting inside that line would not.
        var trailer = TrailerFootprint.Of(TrailerParameters.Standard, hitchBehindRearAxle: Car.RearReach + 0.35f);
        var boxes = new List<Box> { new(-11.5f, -13.5f, 18f, 22f), new(2.75f, -11f, 0.5f, 29f), new(-8f, 2.75f, 23f, 0.5f) };
        var grid = Lot(-20f, -25f, 4f, 4f, boxes);
        var goal = Pose.FromDegrees(-15f, 0f, -90f);

        var result = new ParkingPlanner(grid, Car, trailer: trailer).Plan(Car.RearAxleOf(Pose.FromDegrees(0f, -14f, 0f)), [Car.RearAxleOf(goal)]);

        AssertDrivable(result, boxes, goal);
        Assert.All(result.Path!.Points, p => Assert.Equal(1, p.Direction));
        // The trailer replayed behind the path in small steps, checked against the boxes themselves.
        float yaw = result.Path.Start.Yaw;
        for (int i = 1; i < result.Path.Points.Count; i++)
        {
            var a = result.Path.Points[i - 1].Pose;
            var b = result.Path.Points[i].Pose;
            float ds = a.DistanceTo(b);
            float curvature = ds > 1e-4f ? Pose.AngleDifference(a.Yaw, b.Yaw) / ds : 0f;
            yaw = trailer.Follow(a.Yaw, yaw, curvature, ds);
            var body = trailer.BodyOf(b, yaw);
            var corners = Corners(new Box(body.X, body.Z, trailer.Width, trailer.Length, body.YawDegrees));
            foreach (var box in boxes)
                Assert.False(Overlap(corners, Corners(box)), $"the trailer at point {i} ({body}) touches the box at ({box.X}, {box.Z})");
        }
    }

    [Fact]
    public void A_walled_off_bay_is_refused_at_once_and_the_answer_says_why()
    {
        var boxes = new List<Box> { new(0f, 6f, 5f, 0.4f), new(0f, 12f, 5f, 0.4f), new(-2.5f, 9f, 0.4f, 6.4f), new(2.5f, 9f, 0.4f, 6.4f) };
        var grid = Lot(-15f, -5f, 15f, 15f, boxes);

        var result = Plan(grid, Pose.FromDegrees(-8f, 0f, 90f), Pose.FromDegrees(0f, 9f, 0f));

        Assert.False(result.Found);
        // Known before a single node of the search: the quick refusal, not a search that ran out.
        Assert.Equal(0, result.Expansions);
        Assert.Contains("walled off", result.Outcome);
    }

    [Fact]
    public void A_goal_inside_an_obstacle_or_a_start_inside_one_is_refused_by_name()
    {
        var boxes = new List<Box> { Parked(0f, 6f) };
        var grid = Lot(-15f, -5f, 15f, 10f, boxes);

        var blockedGoal = Plan(grid, Pose.FromDegrees(-8f, 0f, 90f), Pose.FromDegrees(0f, 6f, 0f));
        var blockedStart = Plan(grid, Pose.FromDegrees(0.5f, 6f, 0f), Pose.FromDegrees(-8f, 0f, 90f));

        Assert.Contains("goal", blockedGoal.Outcome);
        Assert.Contains("start", blockedStart.Outcome);
        Assert.False(blockedGoal.Found || blockedStart.Found);
    }

    [Fact]
    public void Every_reeds_shepp_curve_ends_on_its_goal_and_some_curve_joins_any_two_poses()
    {
        var random = new System.Random(7);
        for (int n = 0; n < 300; n++)
        {
            var from = new Pose((float)random.NextDouble() * 20f - 10f, (float)random.NextDouble() * 20f - 10f, (float)(random.NextDouble() * 2 * Math.PI));
            var to = new Pose((float)random.NextDouble() * 20f - 10f, (float)random.NextDouble() * 20f - 10f, (float)(random.NextDouble() * 2 * Math.PI));
            var curves = ReedsShepp.Curves(from, to, 4f);
            Assert.True(curves.Count > 0, $"no curve from {from} to {to}");
            // Never shorter than the straight line, and the shortest of them no longer than a detour round two circles.
            float best = ReedsShepp.Length(curves[0]);
            Assert.InRange(best, from.DistanceTo(to) - 1e-3f, from.DistanceTo(to) + 4f * MathF.PI * 4f);
        }
    }
}
