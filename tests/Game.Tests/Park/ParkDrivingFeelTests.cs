/*
 * Runs the vehicle package's HandlingSheet measurements on each vehicle of the catalogue, one
 * theory case per vehicle, so a failure names the vehicle whose figures are out of range.
 */
using LotPilot.Vehicles;

namespace LotPilot.Game.Tests.Park;

/// <summary>Every vehicle of the data file can creep into a bay: the figures the vehicle package measures, on the data's parameters.</summary>
public sealed class ParkDrivingFeelTests
{
    /// <summary>
    /// Only the name is passed on; the test finds the vehicle again with Single, which throws if
    /// two share a name.
    /// </summary>
    public static TheoryData<string> Vehicles => new(VehicleCatalogue.File.vehicles.Select(v => v.Name));

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void A_released_gas_slows_noticeably_a_short_tap_creeps_and_reverse_is_no_stronger(string name)
    {
        var parameters = VehicleCatalogue.File.vehicles.Single(v => v.Name == name).Physics.ToParameters(name);
        foreach (float kmh in new[] { 19f, 10f, 5f })
        {
            float slowed = HandlingSheet.ReleasedGasDeceleration(parameters, kmh);
            Assert.True(slowed >= 1.5f, $"from {kmh} km/h it slows at {slowed:0.00} m/s²");
        }

        Assert.InRange(HandlingSheet.KeyTapDistance(parameters, 1f), 0.5f, 2.5f);
        // Both runs use the same settings apart from the gear. The margin is 2 %: 3.00 m forwards
        // allows 3.06 m backwards.
        float forward = HandlingSheet.KeyTapDistance(parameters, 1.5f, coast: false);
        float backward = HandlingSheet.KeyTapDistance(parameters, 1.5f, VehicleGear.Reverse, coast: false);
        Assert.True(backward <= forward * 1.02f, $"1.5 s of gas: {forward:0.00} m forwards, {backward:0.00} m backwards");
    }
}
