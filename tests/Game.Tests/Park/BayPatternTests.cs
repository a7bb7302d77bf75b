/*
 * Moves the car over the real bay and reads back the marking's colour and which pattern child is
 * shown. The colour-safe setting is stored and applied before the level loads, as the bay gets its
 * pattern component only with the setting on. The car then goes from outside, to partly in, to
 * fully in.
 */
using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Game.Tests.Park;

/// <summary>The colour-blind-safe bay on the real bay template: its own colours, and a pattern for each state.</summary>
public sealed class BayPatternTests : IDisposable
{
    private readonly ParkFixture _park = new();

    public void Dispose() => _park.Dispose();

    private Color Marking => _park.Bay.ParkAreaMarking!.material.color;

    /// <summary>
    /// Also false when the bay has no child of that name, so with the setting off it would report
    /// no pattern rather than throw.
    /// </summary>
    private bool Showing(string pattern) => _park.Bay.transform.Find(pattern) is { gameObject.activeSelf: true };

    [Fact]
    public void With_the_setting_on_each_state_has_a_safe_colour_and_a_pattern_of_its_own()
    {
        _park.Store.SetString(AccessibilitySettings.ColourSafe.Key, "1");
        AccessibilitySettings.Apply();
        _park.Load();
        _park.Arm();
        Assert.Equal(BayPattern.SafeColours[0], Marking);
        Assert.False(Showing("BayPatternPartlyIn") || Showing("BayPatternAllIn"));

        _park.MoveCar(ParkFixture.BayPosition + new Vector3(0f, 0f, 1.5f));
        Assert.Equal(BayPattern.SafeColours[1], Marking);
        Assert.True(Showing("BayPatternPartlyIn"));
        Assert.False(Showing("BayPatternAllIn"));

        _park.MoveCar(ParkFixture.BayPosition);
        Assert.Equal(BayPattern.SafeColours[2], Marking);
        Assert.True(Showing("BayPatternAllIn"));
        Assert.False(Showing("BayPatternPartlyIn"));
    }

    [Fact]
    public void With_the_setting_off_the_bay_is_as_it_always_was()
    {
        _park.Load();
        Assert.Null(_park.Bay.GetComponent<BayPattern>());
        Assert.Equal(ParkScene.BayColours, _park.Bay.uiColorList);
    }
}
