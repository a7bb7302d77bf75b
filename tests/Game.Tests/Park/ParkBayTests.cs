/*
 * Checks the rules of the finish bay by placing the car in it directly instead of driving. With
 * every corner inside and the lever in park, the bay's timer runs down from 1 second; then the
 * ParkEndCounter popup opens, the lever locks, and about a second later the level is won. The
 * tests break that path at different points and check what is reset, kept or lost. Changes to the
 * level's data come before Load, and time passes only as the host runs frames.
 */
using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Game.Tests.Park;

public sealed class ParkBayTests : IDisposable
{
    private readonly ParkFixture _park = new();

    public void Dispose() => _park.Dispose();

    private ParkManager M => _park.Manager;

    private Color Marking => _park.Bay.ParkAreaMarking!.material.color;

    private GameObject Arrow => _park.Bay.ParkAreaUpArrow!;

    /// <summary>
    /// Moved 1.5 m along Z from the parked position, which leaves the rear pair of corners inside
    /// the bay and the front pair outside.
    /// </summary>
    private static readonly Vector3 BackCornersIn = ParkFixture.BayPosition + new Vector3(0f, 0f, 1.5f);

    [Fact]
    public void The_marking_and_the_prompt_follow_the_corners_and_only_park_runs_the_wait()
    {
        _park.Load();
        _park.Arm();
        Assert.True(Arrow.activeSelf);
        Assert.Equal(ParkScene.BayColours[0], Marking);

        _park.MoveCar(BackCornersIn);
        Assert.True(_park.Bay.backLeft && _park.Bay.backRight && !_park.Bay.frontLeft && !_park.Bay.frontRight);
        Assert.Equal(ParkScene.BayColours[1], Marking);
        Assert.False(Arrow.activeSelf);
        Assert.False(M.TakePGearShow);

        _park.MoveCar(ParkFixture.BayPosition);
        Assert.Equal(ParkScene.BayColours[2], Marking);
        Assert.True(M.TakePGearShow);
        // Two seconds would outlast the whole wait, so a timer still at 1 shows that four corners
        // inside do not start it without park.
        _park.Host.RunSeconds(2f);
        Assert.Equal(1f, _park.Bay.timer);
        Assert.Empty(_park.OpenPopups);

        // Some corners in, in park: still reset.
        _park.Shift(ParkGearControl.ParkValue);
        _park.MoveCar(BackCornersIn);
        _park.Host.RunSeconds(0.5f);
        Assert.Equal(1f, _park.Bay.timer);
    }

    [Fact]
    public void Leaving_the_bay_before_the_wait_is_over_restarts_it_in_full()
    {
        _park.Load();
        _park.Arm();
        _park.Shift(ParkGearControl.ParkValue);
        _park.MoveCar(ParkFixture.BayPosition);
        // 0.85 s off a wait of 1 s leaves about 0.15 s; the range allows for a few frames either
        // way.
        _park.Host.RunSeconds(0.85f);
        Assert.InRange(_park.Bay.timer, 0.05f, 0.2f);

        _park.MoveCar(BackCornersIn);
        Assert.Equal(1f, _park.Bay.timer);

        _park.MoveCar(ParkFixture.BayPosition);
        // Had the first 0.85 s been kept, the popup would open during this run. Starting from 1
        // again, 0.15 s remains here and the next 0.2 s uses it up.
        _park.Host.RunSeconds(0.85f);
        Assert.Empty(_park.OpenPopups);
        _park.Host.RunSeconds(0.2f);
        Assert.Equal(["ParkEndCounter"], _park.OpenPopups);
        Assert.False(_park.Gear.GearScrollbar!.interactable);
        Assert.True(_park.Host.Runtime.Log.Contains("Bay completed"));
    }

    [Fact]
    public void A_car_pushed_out_of_a_completed_bay_frees_the_lever_and_can_complete_the_bay_again()
    {
        _park.Load();
        _park.Arm();
        _park.Shift(ParkGearControl.ParkValue);
        _park.MoveCar(ParkFixture.BayPosition);
        _park.Host.RunSeconds(1.1f);
        Assert.Equal(["ParkEndCounter"], _park.OpenPopups);
        Assert.False(_park.Gear.GearScrollbar!.interactable);

        // Pushing the car out must undo all that completion did: close the popup, unlock the lever
        // and refill the timer. A lever left locked would keep the player in park.
        _park.MoveCar(BackCornersIn);
        _park.Host.Frame();
        Assert.Empty(_park.OpenPopups);
        Assert.True(_park.Gear.GearScrollbar.interactable);
        Assert.Equal(1f, _park.Bay.timer);

        _park.MoveCar(ParkFixture.BayPosition);
        // The lever is still in park from the first attempt, so no new shift is needed; 2.2 s
        // covers the one-second wait and the countdown after it.
        _park.Host.RunSeconds(2.2f);
        Assert.True(M.GameWinActive);
    }

    [Fact]
    public void A_popup_opened_over_the_finish_countdown_does_not_cost_the_win()
    {
        _park.Load();
        _park.Arm();
        _park.Shift(ParkGearControl.ParkValue);
        _park.MoveCar(ParkFixture.BayPosition);
        _park.Host.RunSeconds(1.1f);
        Assert.Equal(["ParkEndCounter"], _park.OpenPopups);

        // The ads-failed popup stands beside it; any other popup replaces it, as the layer holds one.
        M.UIPopupCreatePrefabs((int)ParkManager.UIPrefabNames.GameInfo);
        // Long enough for the finish countdown to have ended, so this also shows that it does not
        // carry on behind the tutorial.
        _park.Host.RunSeconds(2f);
        Assert.Equal(["GameInfo"], _park.OpenPopups);
        Assert.True(M.GamePauseActive); // the tutorial holds the game while it is read

        // Closed by the layer rather than its own button: its pause goes with it.
        M.UIPopupDestroyPrefabTransform();
        _park.Host.RunFrames(2);
        Assert.False(M.GamePauseActive);
        Assert.Equal(1f, Time.timeScale);
        // The countdown popup is back within two frames, without another one-second wait; the 1.2
        // s that follows only has to cover the countdown.
        Assert.Equal(["ParkEndCounter"], _park.OpenPopups);
        _park.Host.RunSeconds(1.2f);
        Assert.True(M.GameWinActive);
    }

    [Fact]
    public void A_crash_during_the_finish_countdown_then_a_continue_leaves_a_level_that_can_still_be_won()
    {
        _park.Load();
        _park.Arm();
        _park.Shift(ParkGearControl.ParkValue);
        _park.MoveCar(ParkFixture.BayPosition);
        _park.Host.RunSeconds(1.1f);
        Assert.Equal(["ParkEndCounter"], _park.OpenPopups);
        // Reports the loss directly instead of using a wall, so the car stays parked in the bay
        // for the continue.
        M.GameFinish(false);
        Assert.True(M.GamePauseActive);

        // What the continue reward does.
        M.timesUpCheck = false;
        M.TimerDecreasing = M.currentLevelData.TimeTotal;
        M.ContinuesGame();
        _park.Host.Frame();
        // The countdown had locked the lever before the loss, so continuing has to unlock it.
        Assert.True(_park.Gear.GearScrollbar!.interactable);

        // Still parked in the bay: the wait runs again and the level is won.
        _park.Host.RunSeconds(2.5f);
        Assert.True(M.GameWinActive);
    }

    [Fact]
    public void Staying_parked_through_the_finish_countdown_wins()
    {
        _park.Load();
        _park.Arm();
        _park.Shift(ParkGearControl.ParkValue);
        _park.MoveCar(ParkFixture.BayPosition);
        // Read once the car is in the bay and compared exactly after the win: the level's clock
        // may not lose a single frame during the wait and the countdown.
        float left = M.TimerDecreasing;
        _park.Host.RunSeconds(2.2f);

        Assert.True(M.GameWinActive);
        Assert.True(M.GamePauseActive);
        Assert.Equal(left, M.TimerDecreasing);
        Assert.Equal(3, M.StarCount);
        Assert.Empty(_park.OpenPopups);
        Assert.Equal(["GameEnd"], _park.OpenScreens);
    }

    [Fact]
    public void On_a_trailer_level_the_wait_stands_still_without_the_trailer_and_resumes_with_it()
    {
        // Makes the level ask for a trailer; without one the parked car's timer stays at 1.
        _park.CareerLevel(0, 0).AttachedActive = true;
        _park.Load();
        _park.Arm();
        _park.Shift(ParkGearControl.ParkValue);
        _park.MoveCar(ParkFixture.BayPosition);
        _park.Host.RunSeconds(0.5f);
        Assert.Equal(1f, _park.Bay.timer);

        var trailer = _park.TrailerBehindCar();
        Assert.True(trailer.AttachTo(_park.Controller));
        _park.Host.RunSeconds(0.5f);
        float waited = _park.Bay.timer;
        Assert.InRange(waited, 0.4f, 0.6f);
        Assert.True(_park.Host.Runtime.Log.Contains("Caravan"));

        trailer.Detach();
        _park.Host.RunSeconds(0.5f);
        // Losing the trailer freezes the timer where it stands, unlike leaving the bay, which
        // refills it.
        Assert.Equal(waited, _park.Bay.timer);

        Assert.True(trailer.AttachTo(_park.Controller));
        // About 0.5 s is left, so 0.6 s finishes the wait. Had detaching refilled it to 1, some
        // 0.4 s would remain and no popup would be open.
        _park.Host.RunSeconds(0.6f);
        Assert.Equal(["ParkEndCounter"], _park.OpenPopups);
    }

    [Fact]
    public void On_a_drift_level_the_wait_runs_only_once_the_car_has_drifted_inside()
    {
        _park.CareerLevel(0, 0).gameBehaviorType = AppValueController.GameBehaviorType.DriftMode;
        bool drifting = false;
        // The lambda reads the local variable on each call, so assigning to it below switches the
        // drift on and off for the game.
        VehicleBridge.DriftingOverride = _ => drifting;
        _park.Load();
        _park.Arm();
        _park.Shift(ParkGearControl.ParkValue);
        drifting = true;
        _park.Host.RunSeconds(0.3f);
        // A drift outside the bay does not count towards it.
        Assert.False(_park.Bay.DriftSeen);

        drifting = false;
        _park.MoveCar(ParkFixture.BayPosition);
        _park.Host.RunSeconds(3f);
        Assert.Equal(1f, _park.Bay.timer);
        Assert.Empty(_park.OpenPopups);

        // A single frame of drifting inside is enough: the bay remembers it, and the wait then
        // runs with the drift already over.
        drifting = true;
        _park.Host.Frame();
        drifting = false;
        _park.Host.RunSeconds(1.1f);
        Assert.True(_park.Bay.DriftSeen);
        Assert.Equal(["ParkEndCounter"], _park.OpenPopups);
    }

    /// <summary>
    /// The first row is the crash that loses. Each other row changes one condition, the obstacle's
    /// tag, the level's tolerance or the car's tag, and that alone keeps the game going.
    /// </summary>
    [Theory]
    [InlineData("Obstacle", false, "Player", true)]
    [InlineData("NonObstacle", false, "Player", false)]
    [InlineData("Obstacle", true, "Player", false)]
    [InlineData("Obstacle", false, "AI", false)]
    public void A_crash_ends_the_game_unless_the_level_allows_it(string obstacleTag, bool immortal, string carTag, bool ends)
    {
        _park.CareerLevel(0, 0).ImmortalActive = immortal;
        _park.Load();
        // Set after Load because the car exists only from then on.
        _park.Car.tag = carTag;
        ParkFixture.Wall(new Vector3(5f, 0f, -20f)).tag = obstacleTag;
        _park.Host.Frame();
        Assert.False(M.GamePauseActive);

        _park.MoveCar(new Vector3(4f, 0f, -20f));
        _park.Host.Frame();

        Assert.Equal(ends, M.GamePauseActive);
        if (ends)
        {
            Assert.False(M.GameWinActive);
            // The loss must come from the crash and not be recorded as running out of time.
            Assert.False(M.timesUpCheck);
            Assert.Equal(["GameEnd"], _park.OpenScreens);
        }
    }

    [Fact]
    public void A_crash_during_the_finish_countdown_loses_and_a_crash_after_the_end_changes_nothing()
    {
        _park.Load();
        _park.Arm();
        _park.Shift(ParkGearControl.ParkValue);
        _park.MoveCar(ParkFixture.BayPosition);
        _park.Host.RunSeconds(1.1f);
        Assert.Equal(["ParkEndCounter"], _park.OpenPopups);

        ParkFixture.Wall(new Vector3(1.2f, 0f, 0f));
        // A shift of 5 cm brings the car into contact with the new wall, and the loss is checked
        // as soon as the move returns.
        _park.MoveCar(ParkFixture.BayPosition + new Vector3(0.05f, 0f, 0f));
        Assert.True(M.GamePauseActive);
        Assert.False(M.GameWinActive);
        Assert.Empty(_park.OpenPopups);

        int coins = _park.App.COINS;
        _park.Host.RunSeconds(2f);
        // The first result stands: neither the rest of the countdown nor a late win report may
        // turn the loss into a win or pay coins.
        M.GameFinish(true);
        Assert.False(M.GameWinActive);
        Assert.Equal(coins, _park.App.COINS);
    }

    [Fact]
    public void A_traffic_zone_wakes_its_car_for_the_kind_of_vehicle_it_waits_for()
    {
        _park.Load();
        var traffic = new GameObject("TrafficCar");
        var zone = new GameObject("Zone");
        // Kept inactive until the manager has its car and the volume its size, so that activation
        // finds the zone complete.
        zone.SetActive(false);
        var manager = zone.AddComponent<ParkTriggerCarManager>();
        manager.AIVehicle = traffic;
        var volume = zone.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        volume.size = new Vector3(4f, 1f, 4f);
        zone.transform.position = new Vector3(0f, 0f, 10f);
        zone.SetActive(true);
        // The test never switches the traffic car off itself; activating the zone does.
        Assert.False(traffic.activeSelf);

        _park.MoveCar(new Vector3(0f, 0f, 10f));
        Assert.True(traffic.activeSelf);
    }
}
