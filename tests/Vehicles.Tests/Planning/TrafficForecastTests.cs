using LotPilot.Vehicles.Planning;

namespace LotPilot.Vehicles.Tests.Planning;

/// <summary>
/// The forecast that makes a parking car wait for traffic: a straight path north across an east-west lane at
/// z = 10, and a traffic car driving the lane westwards from where the case puts it.
/// </summary>
public sealed class TrafficForecastTests
{
    private static readonly VehicleFootprint Car = VehicleFootprint.Of(VehicleParameters.Hatchback);

    private static readonly (float X, float Z)[] Lane = [(-40f, 10f), (-60f, 10f)];

    /// <summary>Rear-axle points 0.1 m apart from (0, 0) to (0, 20), heading north, forwards.</summary>
    private static PlannedPath AcrossTheLane()
        => new(Enumerable.Range(0, 201).Select(i => new PathPoint(new Pose(0f, i * 0.1f, 0f), 1)).ToArray());

    [Theory]
    // Coming down the lane: at 6.7 m/s it is at the crossing about when the car is (3 s in).
    [InlineData(20f, 6.7f, true)]
    // Far off: well after the car has crossed.
    [InlineData(90f, 6.7f, false)]
    // Already past the crossing and driving away.
    [InlineData(-12f, 6.7f, false)]
    // Standing on the lane where the car crosses: a meeting even with no speed at all.
    [InlineData(0f, 0f, true)]
    public void A_plan_across_a_lane_meets_the_traffic_that_reaches_the_crossing_with_it(float trafficX, float speed, bool meets)
    {
        var forecast = new TrafficForecast();
        forecast.Traffic(trafficX, 10f, -MathF.PI / 2f, speed, Lane, 0, 2f, 0.9f);
        forecast.Plan(AcrossTheLane(), 0, Car);

        Assert.Equal(meets, forecast.Meets());
    }

    [Fact]
    public void Standing_short_of_the_lane_is_safe_and_standing_in_it_is_not()
    {
        var forecast = new TrafficForecast();
        forecast.Traffic(20f, 10f, -MathF.PI / 2f, 6.7f, Lane, 0, 2f, 0.9f);

        forecast.Stand(new Pose(0f, 2f, 0f), Car);
        Assert.False(forecast.MeetsStanding());
        forecast.Stand(new Pose(0f, 8.5f, 0f), Car);
        Assert.True(forecast.MeetsStanding());
    }

    [Theory]
    // Side by side with room between, nose to tail touching, crossed at right angles over each other.
    [InlineData(0f, 3f, 0f, false)]
    [InlineData(0f, 0f, 4.2f, true)]
    [InlineData(1.5707964f, 0f, 1f, true)]
    public void Boxes_overlap_only_when_they_come_within_the_margin(float yaw, float dx, float dz, bool overlaps)
    {
        var a = new GroundBox(0f, 0f, 0f, 2f, 0.9f);
        var b = new GroundBox(dx, dz, yaw, 2f, 0.9f);

        Assert.Equal(overlaps, a.Overlaps(b, 0.2f));
    }
}
