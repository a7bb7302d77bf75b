/*
 * Plays built-in career levels in a test host and checks trailers, traffic and the barrier by what
 * they do to the running game. The constructor installs the game on the host's runtime. A test
 * then calls Start before it reads M or Car, because both look up the park manager of the level
 * being played. Bodies are mostly put in place by setting their positions, and the frames run
 * afterwards let triggers, couplings and crashes react.
 */
using System.Numerics;
using LotPilot.Engine;
using LotPilot.Engine.Testing;
using LotPilot.Vehicles;

namespace LotPilot.Game.Tests.Content;

/// <summary>The built-in levels' moving parts, played: the trailers couple, the traffic wakes, the barrier lets the player in.</summary>
public sealed class LevelPropsTests : IDisposable
{
    private readonly GameTestHost _host = new();

    public LevelPropsTests()
    {
        // Stored ahead of the install, so that whatever reads the setting during or after it finds
        // this value.
        _host.Store.SetString("EffectIndex", "0");
        GameBootstrap.Install(_host.Runtime);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Looked up on each use and not null-checked, so it holds only once a level has started.
    /// </summary>
    private ParkManager M => ParkManager.Instance!;

    private VehicleController Car => M.CurrentVehicle!.GetComponent<VehicleController>()!;

    /// <summary>
    /// One case per catalogue position, so a vehicle added to the catalogue is tested without a
    /// change here.
    /// </summary>
    public static TheoryData<int> PlayerVehicles => new(Enumerable.Range(0, VehicleCatalogue.Names.Count));

    /// <summary>The level of the catalogue with the given introduction text.</summary>
    private static string LevelWithIntro(int intro)
    {
        // Only the first game mode category is searched, and its first match wins. Ids count from
        // one: chapter index 1 with level index 3 gives "career:2:4".
        var chapters = GameContent.BuiltInCatalogue().gameModeCategory[0].chapters;
        for (int c = 0; c < chapters.Length; c++)
        {
            // FindIndex gives -1 when the chapter has no match, which sends the loop on to the
            // next chapter.
            int l = Array.FindIndex(chapters[c].levels, x => x.GameIntro && x.LevelIntroTextIndex == intro);
            if (l >= 0)
                return $"career:{c + 1}:{l + 1}";
        }

        throw new InvalidOperationException($"No level has introduction {intro}.");
    }

    private void Start(string id, int vehicle = 0)
    {
        // The choice of vehicle must be in the store before the level starts, as StartLevel is
        // given only the level's id.
        _host.Store.SetInt("SelectedVehicleIndex", vehicle);
        _host.StartLevel(id);
        _host.RunFrames(3);
        _host.RunSeconds(0.6f);
    }

    [Theory]
    [MemberData(nameof(PlayerVehicles))]
    public void On_the_careful_trailer_level_every_player_vehicle_starts_with_the_trailer_coupled(int vehicle)
    {
        Start(LevelWithIntro(5), vehicle);
        // Leaves time for the coupling to happen, and for a false crash to show itself in the
        // pause flag.
        _host.RunSeconds(1f);

        Assert.Equal(VehicleCatalogue.Names[vehicle], M.CurrentVehicle!.name);
        Assert.NotNull(Car.attachedTrailer);
        Assert.False(M.GamePauseActive, "coupling at the start must not count as a crash");
        Assert.True(MathF.Abs(Car.attachedTrailer!.hitchAngle) < 5f);
    }

    [Fact]
    public void The_vehicle_and_the_trailer_the_park_placed_end_the_game_when_the_trailer_hits_something()
    {
        Start(LevelWithIntro(5));
        _host.RunSeconds(1f);
        var trailer = Car.attachedTrailer!;
        Assert.NotNull(M.CurrentVehicle!.GetComponent<TrailerCollider>());
        Assert.NotNull(trailer.GetComponent<TrailerCollider>());
        Assert.False(M.GamePauseActive);

        // A post beside the trailer, then the trailer shoved into it; the car stays where it stands.
        var side = trailer.transform.right;
        // The post's centre is 2.5 m from the trailer's, and the later shove of 2 m leaves 0.5 m
        // between them, so they must overlap.
        var post = new GameObject("Post") { tag = "Obstacle" };
        post.transform.position = trailer.transform.position + side * 2.5f;
        post.AddComponent<BoxCollider>().size = new Vector3(0.6f, 2f, 0.6f);
        _host.Frame();
        // Shows that the post alone does not end the game, so the later pause comes from the
        // shove.
        Assert.False(M.GamePauseActive);
        trailer.transform.position += side * 2f;
        _host.RunFrames(3);

        Assert.True(M.GamePauseActive, "the trailer's crash must end the game");
        // A win sets the pause flag too, so this check is what tells a crash from a parked car.
        Assert.False(M.GameWinActive);
    }

    [Fact]
    public void Backing_up_to_the_hitch_trailer_couples_it_and_the_bay_then_counts()
    {
        Start(LevelWithIntro(4));
        var trailer = FindObjectOf<TrailerHitchAssist>();
        Assert.Null(Car.attachedTrailer);
        Assert.True(trailer.guide!.activeSelf);

        // The player drives past the trailer and stops in line with it, two metres short of its coupling.
        var coupling = trailer.GetComponent<VehicleTrailer>()!;
        var ahead = trailer.transform.forward;
        // The car's own distance from centre to hitch is added, so that the hitch and not the
        // centre stops 2 m ahead of the coupling. With a hitch 2.2 m behind the centre, the centre
        // goes 4.2 m ahead.
        Car.rigidbody.position = coupling.HitchPosition + ahead * 2f + (Car.transform.position - Car.HitchPosition).Length() * ahead;
        Car.rigidbody.rotation = trailer.transform.rotation;
        _host.RunFrames(2);
        // Two metres is out of coupling range, so a later coupling must come from the reversing.
        Assert.Null(Car.attachedTrailer);

        // Reverse, then gas; keep it slow, as a player backing up would.
        _host.Press(KeyCode.Alpha3);
        // The condition also does the driving: on each check it holds the gas below a speed of 4
        // and lets go above it. It gives up after 900 frames.
        bool coupled = _host.RunUntil(() =>
        {
            bool slow = MathF.Abs(Car.speed) < 4f;
            Set(KeyCode.W, slow);
            return Car.attachedTrailer is not null;
        }, maxFrames: 60 * 15);
        // The loop can end with the gas still held, so it is released here whatever the outcome.
        Set(KeyCode.W, false);

        Assert.True(coupled, $"the trailer did not couple; the hitches are {Vector3.Distance(Car.HitchPosition, trailer.GetComponent<VehicleTrailer>()!.HitchPosition):0.00} m apart");
        Assert.False(M.GamePauseActive);
        _host.RunFrames(2);
        Assert.False(trailer.guide.activeSelf);

        // Parked in the bay with the trailer on, the wait runs and the level is won.
        var bay = M.parkTriggerController!;
        _host.Press(KeyCode.Alpha2);
        // Uncoupled first, so that car and trailer can be set down as two separate bodies.
        Car.attachedTrailer!.Detach();
        var heading = VectorMath.Euler(0f, bay.transform.eulerAngles.Y, 0f);
        Car.rigidbody.position = bay.transform.position + Vector3.Transform(new Vector3(0f, 0f, 2.5f), heading);
        Car.rigidbody.rotation = heading;
        var hitch = trailer.GetComponent<VehicleTrailer>()!;
        // Worked out from the car's hitch, so the car has to be moved first. Stepping back by
        // HitchOffset puts the trailer's coupling right on that hitch.
        hitch.rigidbody.position = Car.HitchPosition - Vector3.Transform(new Vector3(0f, 0f, hitch.parameters.HitchOffset), heading);
        hitch.rigidbody.rotation = heading;
        // Standing coupled-up and slow, the assist hooks it on again by itself.
        Assert.True(_host.RunUntil(() => Car.attachedTrailer is not null, maxFrames: 10));
        Assert.True(_host.RunUntil(() => M.GamePauseActive, maxFrames: 60 * 5), "the level did not end in the bay");
        Assert.True(M.GameWinActive);
    }

    [Fact]
    public void A_traffic_car_stays_hidden_and_out_of_the_way_until_the_player_drives_into_its_zone()
    {
        Start("career:2:4");
        var zone = FindObjectOf<ParkTriggerCarManager>();
        var traffic = zone.AIVehicle!;
        Assert.False(traffic.activeSelf);
        // The overlap query below runs without a frame in between, so the physics world is brought
        // up to date by hand.
        Physics.SyncTransforms();
        Assert.DoesNotContain(Physics.OverlapCircle(traffic.transform.position, 1f), c => c.transform.IsChildOf(traffic.transform));

        var parked = traffic.transform.position;
        // The player is put straight into the zone, which stands in for driving there.
        M.CurrentVehicle!.GetComponent<Rigidbody>()!.position = zone.transform.position;
        _host.RunSeconds(0.2f);
        Assert.True(traffic.activeSelf);
        _host.RunSeconds(6f);
        Assert.True(Vector3.Distance(parked, traffic.transform.position) > 10f, "the woken car did not drive off along the lot's loop");
        Assert.True(traffic.GetComponent<TrafficDriver>()!.waypoints.Count >= 4);
    }

    [Fact]
    public void The_barrier_gate_opens_for_the_player_driving_in_from_the_street()
    {
        Start("career:2:7");
        var gate = FindObjectOf<SecurityAutomaticBarier>();
        Assert.False(gate.active);
        var car = M.CurrentVehicle!.GetComponent<Rigidbody>()!;
        // Five metres back along the world's Z axis, which takes this level's gate to be entered
        // in the direction of rising Z.
        car.position = gate.transform.position - new Vector3(0f, 0f, 5f);
        _host.RunSeconds(2f);
        Assert.True(gate.dynamicBarrier!.transform.localEulerAngles.Y > 60f, "the arm did not lift");
    }

    /// <summary>
    /// Throws instead of returning null, so a level that lost its prop fails with the name of the
    /// missing component.
    /// </summary>
    private static T FindObjectOf<T>() where T : Component
        => EngineObject.FindObjectOfType<T>() ?? throw new InvalidOperationException($"The level has no {typeof(T).Name}.");

    private void Set(KeyCode key, bool down)
    {
        if (down)
            _host.KeyDown(key);
        else
            _host.KeyUp(key);
    }
}
