/*
 * Checks how the lever's value becomes a gear and how buttons, keys and dragging reach the
 * manager's flags, the lit symbol and the bay prompt. The constructor loads the first career
 * level, so each test starts with the lever resting at drive and no gear flag set. Gears and Lit
 * join whatever is active into one string, so comparing with a single letter also proves that the
 * others are off.
 */
using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Game.Tests.Park;

public sealed class ParkGearControlTests : IDisposable
{
    private readonly ParkFixture _park = new();

    public ParkGearControlTests() => _park.Load();

    public void Dispose() => _park.Dispose();

    private ParkManager M => _park.Manager;

    private string Gears => $"{(M.GearDActive ? "D" : "")}{(M.GearNActive ? "N" : "")}{(M.GearPActive ? "P" : "")}{(M.GearRActive ? "R" : "")}";

    private string Lit => string.Concat(new[] { ("D", _park.Gear.gearD!), ("P", _park.Gear.gearP!), ("R", _park.Gear.gearR!) }.Where(g => g.Item2.activeSelf).Select(g => g.Item1));

    private int PromptSounds => _park.Host.Audio.Played.Count(c => c == SoundSynthesis.EffectNames[ParkGearControl.PromptSoundEffect]);

    /// <summary>
    /// The cases fit twice the value rounded up: 0.5 gives 1, while 0.51 gives 1.02 and therefore
    /// 2.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.01f, 1)]
    [InlineData(0.5f, 1)]
    [InlineData(0.51f, 2)]
    [InlineData(1f, 2)]
    public void The_lever_value_rounds_up_to_a_position(float value, int position)
        => Assert.Equal(position, ParkGearControl.Position(value));

    [Fact]
    public void Keys_and_buttons_move_the_lever_and_the_flags_and_symbol_follow()
    {
        Assert.Equal("", Gears);
        // The lever rests at drive; choosing drive first still counts.
        _park.Shift(ParkGearControl.DriveValue);
        Assert.Equal(("D", "D"), (Gears, Lit));

        _park.Host.Press(KeyCode.Alpha3);
        Assert.Equal(("R", "R", 1f), (Gears, Lit, _park.Gear.GearScrollbar!.value));
        _park.Host.Press(KeyCode.Alpha2);
        Assert.Equal(("P", "P"), (Gears, Lit));
        _park.Host.Press(KeyCode.Alpha1);
        Assert.Equal(("D", "D", 0), (Gears, Lit, _park.Gear.gearDirection));

        _park.Host.Click("GearPButton");
        Assert.Equal("P", Gears);
        _park.Host.Click("GearRButton");
        Assert.Equal("R", Gears);
    }

    [Fact]
    public void Dragging_the_lever_changes_the_gear()
    {
        var handle = _park.Gear.GearScrollbar!.handleRect!.gameObject;
        var track = _park.Host.Runtime.UI.ScreenRectOf(_park.Gear.GearScrollbar.gameObject)!.Value;
        var start = _park.Host.Runtime.UI.ScreenRectOf(handle)!.Value.center;
        _park.Host.PointerDown(start);
        // Dragging by 0.4 of the track's height must bring the value to exactly 0.5, which is
        // position 1, park.
        _park.Host.PointerMove(start + new Vector2(0f, track.height * 0.4f));
        _park.Host.PointerUp(start + new Vector2(0f, track.height * 0.4f));

        Assert.Equal(0.5f, _park.Gear.GearScrollbar.value);
        Assert.Equal("P", Gears);
    }

    [Fact]
    public void Without_a_player_vehicle_changes_are_ignored_until_the_next_change()
    {
        _park.Shift(ParkGearControl.ReverseValue);
        VehicleBridge.SetActivePlayerVehicle(null);
        // With no active vehicle the change is dropped: the flag and the direction both stay at
        // reverse.
        _park.Shift(ParkGearControl.ParkValue);
        Assert.Equal(("R", 2), (Gears, _park.Gear.gearDirection));

        VehicleBridge.SetActivePlayerVehicle(_park.Car);
        // The vehicle's return is followed by a fresh change, and only drive may be active then;
        // the dropped park must not turn up late.
        _park.Shift(ParkGearControl.DriveValue);
        Assert.Equal("D", Gears);
    }

    [Fact]
    public void A_locked_lever_holds_park_against_buttons_and_keys()
    {
        _park.Arm();
        _park.Shift(ParkGearControl.ParkValue);
        // Locking the scrollbar stops more than dragging: keys and buttons, which do not go
        // through the pointer drag, have to respect it as well.
        _park.Gear.GearScrollbar!.interactable = false;

        _park.Host.Press(KeyCode.Alpha1);
        _park.Host.Click("GearDButton");
        Assert.Equal("P", Gears);
    }

    [Fact]
    public void The_prompt_shows_with_the_car_fully_in_the_bay_and_sounds_once_each_time()
    {
        var prompt = _park.Gear.PShowUI!;
        Assert.False(prompt.activeSelf);

        _park.MoveCar(ParkFixture.BayPosition);
        // The car rests in the bay for many frames so that a sound repeated in each frame would
        // show up in the count.
        _park.Host.RunFrames(30);
        Assert.True(prompt.activeSelf);
        Assert.Equal(1, PromptSounds);

        // Leaving the bay hides the prompt and makes the sound ready again, so the second entry
        // brings the count to 2.
        _park.MoveCar(ParkFixture.StartPosition);
        Assert.False(prompt.activeSelf);
        _park.MoveCar(ParkFixture.BayPosition);
        _park.Host.RunFrames(30);
        Assert.Equal(2, PromptSounds);
    }
}
