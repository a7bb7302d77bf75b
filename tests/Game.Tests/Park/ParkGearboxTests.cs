/*
 * Measures what the lever does by how far the car travels along Z, where a growing value means
 * forwards. Each test loads the scene itself, since the arcade setting has to be in the store
 * before the load. A key given to KeyDown stays held until KeyUp, so the pedal keeps acting while
 * gears change.
 */
using LotPilot.Engine;

namespace LotPilot.Game.Tests.Park;

/// <summary>The lever drives the placed car's gearbox: keys through the host's input, the package's real controller.</summary>
public sealed class ParkGearboxTests : IDisposable
{
    private readonly ParkFixture _park = new();

    public void Dispose() => _park.Dispose();

    private ParkManager M => _park.Manager;

    private float Z => _park.Car.transform.position.Z;

    public static TheoryData<KeyCode?, KeyCode, bool, int, bool> Table => new()
    {
        // gear key (none: the lever untouched), pedal held, arcade setting stored, which way the car goes, countdown armed
        { KeyCode.Alpha1, KeyCode.W, false, 1, true },
        { KeyCode.Alpha3, KeyCode.W, false, -1, true },
        { KeyCode.Alpha1, KeyCode.S, false, 0, true },
        { KeyCode.Alpha3, KeyCode.S, false, 0, true },
        { KeyCode.Alpha2, KeyCode.W, false, 0, false },
        { KeyCode.Alpha1, KeyCode.S, true, -1, true },
        { null, KeyCode.W, false, 1, true },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void The_lever_says_which_way_the_gas_drives_and_choosing_or_moving_arms_the_countdown(KeyCode? gear, KeyCode pedal, bool arcade, int way, bool armed)
    {
        if (arcade)
            _park.Store.SetInt(_park.App.BrakeReversesText, 1);
        _park.Load();
        float start = Z;
        // Without a gear key the lever is left at its resting place, drive, and it is the car's
        // own movement that has to arm the countdown.
        if (gear is { } key)
            _park.Host.Press(key);
        _park.Host.KeyDown(pedal);
        _park.Host.RunSeconds(2.5f);

        float moved = Z - start;
        // Movement of up to half a metre either way counts as standing, so a drift of 0.3 m gives
        // 0 and 0.6 m backwards gives -1.
        Assert.True(way == (moved > 0.5f ? 1 : moved < -0.5f ? -1 : 0), $"moved {moved:0.00} m");
        // Reversing lamps: in R, and in the arcade habit's reverse.
        Assert.Equal(gear == KeyCode.Alpha3 || way < 0, _park.Controller.isReversing);
        Assert.Equal(armed, M.CountdownArmed);
        Assert.Equal(armed, M.TimerIncreased > 0f);
    }

    [Fact]
    public void Park_at_speed_brakes_to_a_stop_and_freezes_the_inputs_only_once_the_car_stands()
    {
        _park.Load();
        _park.Host.Press(KeyCode.Alpha1);
        _park.Host.KeyDown(KeyCode.W);
        Assert.True(_park.Host.RunUntil(() => _park.Controller.speed > 25f, 60 * 10));

        // The gas is still held, so park has to overcome it as well as the car's speed.
        _park.Host.Press(KeyCode.Alpha2);
        Assert.True(_park.Controller.canControl, "frozen while still rolling");
        Assert.True(_park.Host.RunUntil(() => _park.Controller.isStanding, 60 * 3), $"still at {_park.Controller.speed:0.0} km/h");
        // The freeze follows the standstill, so one more frame runs before the controls are
        // checked.
        _park.Host.Frame();
        Assert.False(_park.Controller.canControl);

        float parked = Z;
        _park.Host.RunSeconds(1f);
        Assert.Equal(parked, Z, 2);
        _park.Host.KeyUp(KeyCode.W);
    }

    [Fact]
    public void Gear_keys_do_nothing_while_the_game_is_paused()
    {
        // Drive is chosen before the pause, so that a key that still worked would visibly change
        // both the flag and the lever.
        _park.Load();
        _park.Host.Press(KeyCode.Alpha1);
        _park.Host.Press(KeyCode.Escape);
        Assert.True(M.GamePauseActive);

        _park.Host.Press(KeyCode.Alpha3);
        _park.Host.Press(KeyCode.Alpha2);
        Assert.True(M.GearDActive);
        Assert.Equal(ParkGearControl.DriveValue, _park.Gear.GearScrollbar!.value);
    }
}
