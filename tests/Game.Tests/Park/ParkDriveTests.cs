/*
 * Plays the first career level from start to result as a player would, with key presses and real
 * vehicle physics. Each test starts the level and the driving ones close the tutorial, which holds
 * the game, before choosing a gear: 1 is drive, 2 park and 3 reverse. The car is then steered by
 * what it reports each frame, with W and S held or released to suit, and the result is read from
 * the manager, the store and the open screens.
 */
using System.Numerics;
using LotPilot.Engine;
using LotPilot.Engine.Testing;
using LotPilot.Vehicles;

namespace LotPilot.Game.Tests.Park;

/// <summary>The whole road of a level: the designer's quick start, the built-in first level, a car of the vehicle package driven with keys.</summary>
public sealed class ParkDriveTests : IDisposable
{
    private readonly GameTestHost _host = new();

    public ParkDriveTests()
    {
        _host.Store.SetString("EffectIndex", "1");
        _host.Store.SetString("MusicIndex", "0");
        GameBootstrap.Install(_host.Runtime);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Looked up on each use, as are the car and its controller, because they are there only once a
    /// level has started.
    /// </summary>
    private ParkManager M => ParkManager.Instance!;

    private GameObject Car => M.CurrentVehicle!;

    private VehicleController Controller => Car.GetComponent<VehicleController>()!;

    private void StartLevel(string level)
    {
        _host.StartLevel(level);
        _host.RunFrames(3);
        Assert.Equal(GameScenes.Park, SceneManager.GetActiveScene().buildIndex);
    }

    [Fact]
    public void The_quick_start_opens_career_level_one_with_its_bay_obstacles_and_car()
    {
        StartLevel("career:1:1");

        // The quick-start text counts from one and the manager from zero, so career:1:1 becomes
        // chapter 0, level 0.
        Assert.Equal((0, 0, 0), (M.GameCategoryIndex, M.ChapterIndex, M.LevelIndex));
        Assert.Equal("Tutorial", M.currentLevelData.LevelName);
        Assert.Equal(M.currentLevelData.FinishPosition, M.parkTriggerController!.transform.position);
        Assert.Equal("Welcome", M.parkSceneData.Obstacle!.name);
        Assert.Equal("Hatchback", M.CurrentVehicle!.name);
        Assert.Equal(M.currentLevelData.StartPosition, M.CurrentVehicle.transform.position);
        Assert.Same(M.CurrentVehicle.transform, ((VehicleCamera)M.carCamera!).target);
        Assert.True(VehicleBridge.HasActivePlayerVehicle);
        Assert.Equal(["GameInfo"], Popups());
    }

    [Fact]
    public void The_real_hatchback_driven_by_keys_into_the_first_bay_wins_with_the_countdown_running()
    {
        StartLevel("career:1:1");
        int coins = AppValueController.Instance!.COINS;
        _host.Press(KeyCode.Return); // the tutorial holds the game until it is read
        _host.RunSeconds(0.6f);
        // The vehicle data file's hatchback, with its tuning system and corner markers, not a stand-in.
        Assert.NotNull(Car.GetComponent<VehicleTuningSystem>());
        Assert.Equal("HatchbackSave", M.currentVehicleData.Name);

        // R lights the template's reversing lamps; D puts them out again.
        var lamps = Car.transform.Find("ReversingLamps")!.gameObject;
        Assert.False(lamps.activeSelf);
        _host.Press(KeyCode.Alpha3);
        _host.RunFrames(3);
        Assert.True(lamps.activeSelf);
        _host.Press(KeyCode.Alpha1);
        _host.RunFrames(3);
        Assert.False(lamps.activeSelf);
        Assert.True(M.CountdownArmed);
        float total = M.currentLevelData.TimeTotal;

        Assert.True(DriveTo(M.currentLevelData.FinishPosition.Z), $"the car stopped at z = {Car.transform.position.Z:0.00}, corners inside: {M.parkTriggerController!.AllCornersInside}");
        Assert.True(M.TakePGearShow);
        float left = M.TimerDecreasing;
        // At least a second must have gone by, which shows that the clock ran during the drive.
        Assert.True(left < total - 1f, $"the countdown did not run: {left:0.0} of {total:0.0} s left");

        _host.Press(KeyCode.Alpha2);
        Assert.True(M.GearPActive);
        // At 60 frames a second this allows four seconds, about twice what the bay's wait and the
        // finish countdown take together.
        Assert.True(_host.RunUntil(() => M.GamePauseActive, maxFrames: 60 * 4));

        Assert.True(M.GameWinActive);
        Assert.True(M.TimerIncreased > 1f);
        // Worked out from the time really left, so the check holds however long the drive took.
        Assert.Equal(ParkResults.Stars(total, M.TimerDecreasing).Stars, M.StarCount);
        Assert.Equal(coins + M.currentLevelData.rewardCoinCount, AppValueController.Instance.COINS);
        // Counted from zero: winning level 0 stores 1 as the level to play next, and the same
        // level is unlocked below.
        Assert.Equal(1, _host.Store.GetInt("LevelIndex"));
        Assert.True(ParkLevelController.Instance!.currentParkSystem.gameModeCategory[0].chapters[0].levels[1].LevelActive);
        Assert.Contains(Screens(), s => s == "GameEnd");
    }

    [Fact]
    public void Rolling_into_the_bay_at_9_kmh_and_engaging_park_at_once_stops_inside_and_wins()
    {
        StartLevel("career:1:1");
        _host.Click("InfoOKButton");
        _host.RunSeconds(0.6f);
        _host.Press(KeyCode.Alpha1);
        var bay = M.parkTriggerController!;

        bool inside = _host.RunUntil(() =>
        {
            // Gas only below 9 km/h holds the car near that speed until the first frame with all
            // corners inside.
            Set(KeyCode.W, Controller.speed < 9f);
            return bay.AllCornersInside;
        }, maxFrames: 60 * 20);
        Set(KeyCode.W, false);
        Assert.True(inside);
        // Makes sure the car is still rolling when park goes in; from a standstill the test would
        // prove nothing.
        Assert.InRange(Controller.speed, 7f, 11f);

        _host.Press(KeyCode.Alpha2);
        Assert.True(_host.RunUntil(() => M.GamePauseActive, maxFrames: 60 * 5), $"no result; corners inside: {bay.AllCornersInside}, speed {Controller.speed:0.0}");
        Assert.True(M.GameWinActive);
        // Checked again at the end, since the car could have rolled on through the bay after park
        // was engaged.
        Assert.True(bay.AllCornersInside);
    }

    /// <summary>Gas and brake by keys, straight ahead, until the car stands with its centre within a metre of <paramref name="targetZ"/>.</summary>
    private bool DriveTo(float targetZ)
    {
        bool stopped = _host.RunUntil(() =>
        {
            // Turns negative once the car is past the target; the brake condition then holds at
            // any speed above 0.2 m/s and gas stays off.
            float left = targetZ - Car.transform.position.Z;
            // From km/h to m/s, as the braking distance needs. At the 6 m/s limit it is 36 / 6 =
            // 6, so braking starts 6 m before the target.
            float speed = Controller.speed / 3.6f;
            // Gas until the braking distance at a gentle deceleration covers what is left, then brake.
            bool brake = speed > 0.2f && speed * speed / (2f * 3f) >= left;
            // A car that stops more than 0.3 m short gets gas again, because the brake is let go
            // at 0.2 m/s and below.
            bool gas = !brake && left > 0.3f && speed < 6f;
            Set(KeyCode.W, gas);
            Set(KeyCode.S, brake);
            return Controller.isStanding && MathF.Abs(left) < 1f && M.parkTriggerController!.AllCornersInside;
        }, maxFrames: 60 * 30);
        // Released even when the frames run out, so that no key stays held for the steps that
        // follow.
        Set(KeyCode.W, false);
        Set(KeyCode.S, false);
        return stopped;
    }

    private void Set(KeyCode key, bool down)
    {
        if (down)
            _host.KeyDown(key);
        else
            _host.KeyUp(key);
    }

    /// <summary>
    /// Names in child order, so comparing with a one-item list also proves that no other popup is
    /// open.
    /// </summary>
    private string[] Popups() => M.UIPopupPrefabCreateTransform!.Children.Select(c => c.name).ToArray();

    private string[] Screens() => M.UIPrefabCreateTransform!.Children.Select(c => c.name).ToArray();
}
