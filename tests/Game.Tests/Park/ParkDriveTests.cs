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
        _host.Runtime.Resources.Register("Vehicle/Hatchback", BuildHatchback);
        GameBootstrap.Install(_host.Runtime);
    }

    public void Dispose() => _host.Dispose();

    private ParkManager M => ParkManager.Instance!;

    /// <summary>A car of the vehicle package with its corner markers: what the vehicle templates carry.</summary>
    private static GameObject BuildHatchback()
    {
        var car = new GameObject("Hatchback") { tag = "Player" };
        car.AddComponent<Rigidbody>();
        var spec = VehicleSpec.Hatchback;
        car.AddComponent<BoxCollider>().size = new Vector3(spec.Width, 1.4f, spec.Length);
        float x = spec.Width / 2f - 0.1f;
        float z = spec.Length / 2f - 0.1f;
        foreach (var (name, cx, cz) in new[] { ("FrontLeftTrigger", -x, z), ("FrontRightTrigger", x, z), ("BackLeftTrigger", -x, -z), ("BackRightTrigger", x, -z) })
            GameObject.Create(name, car.transform, new Vector3(cx, 0f, cz)).AddComponent<BoxCollider>().size = new Vector3(0.1f, 0.2f, 0.1f);
        car.AddComponent<VehicleController>().spec = spec;
        car.AddComponent<TrailerCollider>();
        return car;
    }

    private void StartLevel(string level)
    {
        Assert.True(LaunchRequest.TryParse(level, out var request, out _));
        request!.Queue();
        _host.LoadScene(GameScenes.Start);
        _host.RunFrames(3);
        Assert.Equal(GameScenes.Park, SceneManager.GetActiveScene().buildIndex);
    }

    [Fact]
    public void The_quick_start_opens_career_level_one_with_its_bay_obstacles_and_car()
    {
        StartLevel("career:1:1");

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
    public void A_real_car_driven_with_keys_from_the_start_into_the_bay_parks_and_wins()
    {
        StartLevel("career:1:1");
        int coins = AppValueController.Instance!.COINS;
        _host.Press(KeyCode.Return); // the tutorial holds the game until it is read
        _host.RunSeconds(0.6f);
        _host.Press(KeyCode.Alpha3);
        _host.Press(KeyCode.Alpha1);
        Assert.True(M.CountdownArmed);

        var car = M.CurrentVehicle!;
        var controller = car.GetComponent<VehicleController>()!;
        float target = M.currentLevelData.FinishPosition.Z;
        bool stopped = _host.RunUntil(() =>
        {
            float left = target - car.transform.position.Z;
            float speed = controller.speed / 3.6f;
            // Gas until the braking distance at a gentle deceleration covers what is left, then brake.
            bool brake = speed > 0.2f && speed * speed / (2f * 3f) >= left;
            bool gas = !brake && left > 0.3f && speed < 6f;
            Set(KeyCode.W, gas);
            Set(KeyCode.S, brake && speed > 0.2f);
            return MathF.Abs(speed) < 0.05f && left < 1f && M.parkTriggerController!.AllCornersInside;
        }, maxFrames: 60 * 30);
        Set(KeyCode.W, false);
        Set(KeyCode.S, false);
        Assert.True(stopped, $"the car stopped at z = {car.transform.position.Z}, corners inside: {M.parkTriggerController!.AllCornersInside}");
        Assert.True(M.TakePGearShow);

        _host.Press(KeyCode.Alpha2);
        Assert.True(M.GearPActive);
        Assert.True(_host.RunUntil(() => M.GamePauseActive, maxFrames: 60 * 4));

        Assert.True(M.GameWinActive);
        Assert.Equal(3, M.StarCount);
        Assert.Equal(coins + M.currentLevelData.rewardCoinCount, AppValueController.Instance.COINS);
        Assert.Equal(1, _host.Store.GetInt("LevelIndex"));
        Assert.True(ParkLevelController.Instance!.currentParkSystem.gameModeCategory[0].chapters[0].levels[1].LevelActive);
        Assert.Contains(Screens(), s => s == "GameEnd");
    }

    private void Set(KeyCode key, bool down)
    {
        if (down)
            _host.KeyDown(key);
        else
            _host.KeyUp(key);
    }

    private string[] Popups() => M.UIPopupPrefabCreateTransform!.Children.Select(c => c.name).ToArray();

    private string[] Screens() => M.UIPrefabCreateTransform!.Children.Select(c => c.name).ToArray();
}
