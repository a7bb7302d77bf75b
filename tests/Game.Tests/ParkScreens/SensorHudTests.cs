using System.Numerics;
using LotPilot.Engine;
using LotPilot.Engine.Testing;
using LotPilot.Game.Tests.Garage;

namespace LotPilot.Game.Tests.ParkScreens;

/// <summary>
/// The parking sensors as a player meets them: bought in the real garage on a real save, then, after a
/// restart, on the real vehicle template in the real park, reading a real wall into the HUD's bars and sound.
/// </summary>
public sealed class SensorHudTests
{
    /// <summary>The garage on <paramref name="folder"/>: the first car chosen and both sensor pairs bought.</summary>
    private static void BuySensors(string folder, bool front, bool back)
    {
        using var game = new GarageFixture(folder: folder).Open();
        if (!GarageManager.HasChosenFirstCar())
            game.Shop.SelectedVehicle();
        game.SetCoins(20000);
        var sensors = game.Show<UIModificationSensor>(GarageManager.UIPrefabNames.ModificationSensor);
        if (front)
        {
            sensors.BuyFrontSensor();
            game.Host.Frame();
            game.Host.Click("PopupBuyButton");
            game.Host.Frame();
        }

        if (back)
        {
            sensors.BuyBackSensor();
            game.Host.Frame();
            game.Host.Click("PopupBuyButton");
            game.Host.Frame();
        }
    }

    /// <summary>A new game on <paramref name="folder"/>, started straight into a park level.</summary>
    private sealed class Park : IDisposable
    {
        private readonly SqlitePreferenceStore _store;

        public Park(string folder)
        {
            _store = new SqlitePreferenceStore(folder);
            Host = new GameTestHost(store: _store);
            GameBootstrap.Install(Host.Runtime);
            Host.StartLevel("career:1:2");
            Assert.True(Host.RunUntil(() => ParkManager.Instance is { GameStartActive: true }, maxFrames: 60));
            // The start delay, then a clean view of whatever the lot holds.
            Host.RunSeconds(0.6f);
        }

        public GameTestHost Host { get; }

        public UIParkMain Hud => ParkManager.Instance!.UIParkMain!;

        public GameObject Car => ParkManager.Instance!.CurrentVehicle!;

        public void Dispose()
        {
            Host.Dispose();
            _store.Dispose();
        }
    }

    /// <summary>A wall across the car's path, <paramref name="gap"/> ahead of its front sensors.</summary>
    private static GameObject WallAhead(GameObject car, float gap)
    {
        var wall = new GameObject("Wall");
        Place(wall, car, gap);
        wall.AddComponent<BoxCollider>().size = new Vector3(6f, 2f, 0.2f);
        return wall;
    }

    private static float FrontOf(GameObject car)
    {
        var rays = car.GetComponent<VehicleSensorSystem>()!.SensorParent!.GetChild(0).gameObject.GetComponentsInChildren<VehicleRaySensor>(true);
        return car.transform.InverseTransformPoint(rays[0].transform.position).Z;
    }

    private static void Place(GameObject wall, GameObject car, float gap)
    {
        var t = car.transform;
        wall.transform.SetPositionAndRotation(t.position + t.forward * (FrontOf(car) + gap + 0.1f), t.rotation);
    }

    [Fact]
    public void Sensors_bought_in_the_garage_fill_the_bars_as_a_wall_nears_and_empty_them_as_it_recedes_after_a_restart()
    {
        using var save = new SaveFolder();
        BuySensors(save.Path, front: true, back: true);

        using var park = new Park(save.Path);
        var hud = park.Hud;
        Assert.True(hud.SensorContainer!.activeSelf);
        Assert.True(hud.FrontSensorObject!.activeSelf && hud.BackSensorObject!.activeSelf);
        Assert.Null(hud.SoundLoopTemp);
        Assert.Equal(0f, hud.FrontRightSensorTriggerBG!.fillAmount);

        var wall = WallAhead(park.Car, 0.8f);
        park.Host.RunFrames(3);
        float far = hud.FrontRightSensorTriggerBG.fillAmount;
        Assert.InRange(far, 0.05f, 0.4f);
        Assert.Equal(1f - hud.FrontRight, far, 4);
        Assert.NotNull(hud.SoundLoopTemp);
        var source = hud.SoundLoopTemp!.GetComponent<AudioSource>()!;
        Assert.Same(SoundManager.Instance!.SOUNDINDEX[UIParkMain.SensorWarningClip], source.clip);
        Assert.Equal(UIParkMain.SensorWarningVolume, source.volume, 5);

        // Closer: fuller bars on both front corners, and faster beeps.
        Place(wall, park.Car, 0.15f);
        park.Host.RunFrames(3);
        Assert.True(hud.FrontRightSensorTriggerBG.fillAmount > 0.7f);
        Assert.True(hud.FrontLeftSensorTriggerBG!.fillAmount > 0.7f);
        Assert.NotSame(SoundManager.Instance.SOUNDINDEX[UIParkMain.SensorWarningClip], source.clip);
        Assert.True(source.isPlaying);

        // Backing away: the bars shrink again, and once the wall is out of reach the warning stops.
        Place(wall, park.Car, 0.6f);
        park.Host.RunFrames(3);
        Assert.InRange(hud.FrontRightSensorTriggerBG.fillAmount, 0.3f, 0.5f);
        EngineObject.Destroy(wall);
        park.Host.RunFrames(3);
        Assert.Equal(0f, hud.FrontRightSensorTriggerBG.fillAmount);
        Assert.Equal(0f, hud.FrontLeftSensorTriggerBG.fillAmount);
        Assert.Null(hud.SoundLoopTemp);
        Assert.True(hud.SoundLoopTemp == null && source.IsDestroyed);
    }

    [Fact]
    public void A_vehicle_without_sensors_shows_no_bars_and_stays_silent_by_a_wall()
    {
        using var save = new SaveFolder();
        BuySensors(save.Path, front: false, back: false);

        using var park = new Park(save.Path);
        WallAhead(park.Car, 0.2f);
        park.Host.RunFrames(5);
        Assert.False(park.Hud.SensorContainer!.activeSelf);
        Assert.Null(park.Hud.SoundLoopTemp);
        Assert.Equal(1f, park.Hud.FrontRight);
    }
}
