/*
 * Tests the moving props of a lot one at a time: barrier, security camera, police car, traffic
 * paint and traffic zone. Host registers the templates, Place puts one into the scene, and BoxCar
 * supplies a plain body whose tag decides how the prop reacts to it. Settings are changed after
 * placing and before the first frames, since the components pick them up once frames run. Time is
 * counted at 60 frames a second, so limits such as 60 * 20 mean seconds times frames.
 */
using System.Numerics;
using LotPilot.Engine;
using LotPilot.Engine.Testing;
using LotPilot.Vehicles;

namespace LotPilot.Game.Tests.Lots;

public sealed class PropTests
{
    private static GameTestHost Host()
    {
        var host = new GameTestHost();
        PropTemplates.Register(host.Runtime.Resources);
        return host;
    }

    /// <summary>
    /// Loads the template by path, so it works only after Host has registered the templates.
    /// </summary>
    private static GameObject Place(string path, Vector3 position = default, float yaw = 0f)
        => EngineObject.Instantiate(Resources.Load(path)!, position, VectorMath.Euler(0f, yaw, 0f));

    /// <summary>A dynamic box the size of a car, sliding at a steady speed along +z.</summary>
    private static Rigidbody BoxCar(string tag, Vector3 position, float speed = 0f)
    {
        // The tag is set before the collider is added, so no trigger can meet the box untagged.
        var go = new GameObject("BoxCar") { tag = tag };
        go.transform.position = position;
        var body = go.AddComponent<Rigidbody>();
        go.AddComponent<BoxCollider>().size = new Vector3(1.8f, 1.4f, 4.2f);
        // The velocity is set once and nothing drives the box. Tests stop it or send it on by
        // writing the velocity again.
        body.velocity = new Vector3(0f, 0f, speed);
        return body;
    }

    /// <summary>
    /// The local angle leaves out the gate's own yaw, so a closed arm reads 0 however the gate is
    /// turned.
    /// </summary>
    private static float ArmYaw(SecurityAutomaticBarier barrier) => barrier.dynamicBarrier!.transform.localEulerAngles.Y;

    // ---- barrier ------------------------------------------------------------------------------

    [Fact]
    public void The_barrier_opens_for_a_car_driving_into_its_zone_and_closes_after_it_has_left()
    {
        using var host = Host();
        var barrier = Place(PropTemplates.BarrierGate).GetComponent<SecurityAutomaticBarier>()!;
        var car = BoxCar("Player", new Vector3(0f, 0f, -20f), speed: 4f);
        // Half a second at 4 m/s moves the car 2 m, from -20 to -18, which is still outside the
        // zone.
        host.RunFrames(30);
        Assert.Equal(0f, ArmYaw(barrier));

        Assert.True(host.RunUntil(() => barrier.active, 600));
        Assert.True(host.RunUntil(() => ArmYaw(barrier) > barrier.openAngle - 5f, 300), "the arm did not lift");
        // Stop the car past the arm, inside the zone: the arm stays open.
        host.RunUntil(() => car.position.Z > 3f, 300);
        car.velocity = Vector3.Zero;
        // Eight seconds at rest show that the arm is held by the car's presence and not by a timer
        // that started when it came in.
        host.RunSeconds(8f);
        Assert.True(barrier.active);
        // The arm may stop short of the full angle by up to errorMargin, but it must not go past
        // it.
        Assert.InRange(ArmYaw(barrier), barrier.openAngle - barrier.errorMargin, barrier.openAngle);

        car.velocity = new Vector3(0f, 0f, 6f);
        Assert.True(host.RunUntil(() => !barrier.active, 600));
        car.velocity = Vector3.Zero;
        // With the zone empty the arm needs time to come down, so its angle is read only after 4
        // s.
        host.RunSeconds(4f);
        Assert.InRange(ArmYaw(barrier), 0f, 1f);
    }

    [Fact]
    public void An_opening_that_has_begun_completes_even_if_the_car_is_gone_the_next_frame()
    {
        using var host = Host();
        var barrier = Place(PropTemplates.BarrierGate).GetComponent<SecurityAutomaticBarier>()!;
        barrier.openAngle = 90f;
        host.RunFrames(2);
        // The flag is set by hand for a single frame, as if a car had come and gone. isContiues
        // then stays true and carries the opening to its end.
        barrier.active = true;
        host.Frame();
        barrier.active = false;
        Assert.True(barrier.isContiues);

        float highest = 0f;
        // The condition doubles as a probe: it runs as frames pass and keeps the highest angle,
        // which a reading after the loop could miss.
        host.RunUntil(() =>
        {
            highest = MathF.Max(highest, ArmYaw(barrier));
            return !barrier.isContiues;
        }, 60 * 30);
        // Done as soon as it is past 89.9; it never swings beyond the open angle.
        Assert.InRange(highest, 89.9f, 90f);
        host.RunSeconds(3f);
        Assert.InRange(ArmYaw(barrier), 0f, 0.5f);
    }

    /// <summary>
    /// The match is on part of the tag, wherever it stands: "AICar" has AI in front, "TrafficAI" at
    /// the end.
    /// </summary>
    [Theory]
    [InlineData("Player", true)]
    [InlineData("PlayerTruck", true)]
    [InlineData("AICar", true)]
    [InlineData("TrafficAI", true)]
    [InlineData("Untagged", false)]
    [InlineData("Obstacle", false)]
    public void The_barrier_zone_counts_any_tag_containing_Player_or_AI(string tag, bool opens)
    {
        using var host = Host();
        var barrier = Place(PropTemplates.BarrierGate).GetComponent<SecurityAutomaticBarier>()!;
        BoxCar(tag, new Vector3(0f, 0f, -4f));
        host.RunFrames(5);
        Assert.Equal(opens, barrier.active);
    }

    /// <summary>
    /// From 350 to 10 the short way is 20 degrees up through 360, so half of it lands on 0, not on
    /// 180. From 270 to 0 it is 90 up, with 315 halfway. A t of 2 is held at the end value, 90.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 0.5f, 0f)]
    [InlineData(10f, 350f, 0.5f, 0f)]
    [InlineData(0f, 90f, 0.5f, 45f)]
    [InlineData(0f, 90f, 2f, 90f)]
    [InlineData(270f, 0f, 0.5f, 315f)]
    public void AngleLerp_takes_the_shorter_way_on_each_axis(float from, float to, float t, float expected)
    {
        var r = SecurityAutomaticBarier.AngleLerp(new Vector3(from, from, from), new Vector3(to, to, to), t);
        // Wrapping makes 360 and 0 the same result, as the first two rows need.
        foreach (float a in new[] { r.X, r.Y, r.Z })
            Assert.Equal(expected, VectorMath.Wrap360(a), 3);
    }

    // ---- security camera ----------------------------------------------------------------------

    [Fact]
    public void The_camera_waits_its_delay_then_sweeps_between_plus_and_minus_maxPan()
    {
        using var host = Host();
        var rotate = Place(PropTemplates.CameraPole).GetComponent<SecurityCameraRotate>()!;
        // Equal bounds leave nothing to chance: the delay is 2 s, so at 1.9 s the camera must
        // still be waiting.
        rotate.randomMinTime = 2f;
        rotate.randomMaxTime = 2f;
        rotate.maxPan = 30f;
        rotate.speed = 20f;
        var pivot = rotate.horizontalPivot!;

        host.RunSeconds(1.9f);
        Assert.False(rotate.active);
        Assert.Equal(0f, pivot.localEulerAngles.Y);

        float min = 0f, max = 0f;
        host.RunUntil(() =>
        {
            // DeltaAngle gives a signed angle, so a yaw of 350 counts as -10 and the swing to the
            // negative side reaches min.
            float yaw = Mathf.DeltaAngle(0f, pivot.localEulerAngles.Y);
            min = MathF.Min(min, yaw);
            max = MathF.Max(max, yaw);
            // From 2 s to 12 s the camera turns 10 * 20 = 200 degrees. Going 0 to 30, on to -30
            // and back takes 150, so both ends are passed.
            return Time.time > 12f;
        }, 60 * 20);
        // One frame's turn is a third of a degree. The sweep moves in such steps, so its turning
        // points can miss the limit by about that much.
        float step = 20f / 60f;
        Assert.InRange(max, 30f - step, 30f + step);
        Assert.InRange(min, -30f - 2f * step, -30f + step);
    }

    [Fact]
    public void Cameras_start_after_a_random_delay_within_their_range()
    {
        using var host = Host();
        var cameras = Enumerable.Range(0, 8).Select(i => Place(PropTemplates.CameraPole, new Vector3(i * 3f, 0f, 0f)).GetComponent<SecurityCameraRotate>()!).ToArray();
        var started = new float[cameras.Length];
        host.RunUntil(() =>
        {
            for (int i = 0; i < cameras.Length; i++)
            {
                // Zero means not started yet, so only the first frame in which a camera is active
                // is recorded.
                if (cameras[i].active && started[i] == 0f)
                    started[i] = Time.time;
            }

            return started.All(s => s > 0f);
        }, 60 * 8);
        Assert.All(started, s => Assert.InRange(s, 0f, cameras[0].randomMaxTime + 0.05f));
        // Eight random delays should hardly ever coincide; more than four different times is
        // enough to rule out a common start.
        Assert.True(started.Distinct().Count() > 4, "the cameras started in step");
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(-10f, true)]
    [InlineData(90f, false)]
    public void A_camera_without_a_sweep_or_a_pivot_never_moves(float maxPan, bool withPivot)
    {
        using var host = Host();
        var rotate = Place(PropTemplates.CameraPole).GetComponent<SecurityCameraRotate>()!;
        // Held in a local, because the next steps may clear the component's own reference and the
        // pivot still has to be checked.
        var pivot = rotate.horizontalPivot!;
        rotate.maxPan = maxPan;
        rotate.randomMaxTime = 0f;
        if (!withPivot)
            rotate.horizontalPivot = null;
        host.RunSeconds(3f);
        // The camera did start, so its stillness comes from the missing sweep or pivot and not
        // from the delay.
        Assert.True(rotate.active);
        Assert.Equal(0f, pivot.localEulerAngles.Y);
        Assert.Equal(0f, rotate.panSoFar);
    }

    // ---- police car ---------------------------------------------------------------------------

    [Theory]
    [InlineData("Player", true, true)]
    [InlineData("PlayerCar", true, true)]
    [InlineData("AICar", true, false)]
    [InlineData("Player", false, false)]
    public void The_police_car_chases_only_the_player_and_only_when_active(string tag, bool policeActive, bool chases)
    {
        using var host = Host();
        var police = Place(PropTemplates.PoliceCar);
        var detector = police.GetComponentInChildren<AIPoliceDetector>()!;
        detector.PoliceActive = policeActive;
        var driver = police.GetComponent<TrafficDriver>()!;
        host.RunFrames(2);
        // Two frames are enough for the detector to find the driver of its own car and set the
        // idle radius of 2, the baseline for the change below.
        Assert.Same(driver, detector.aiCarController);
        Assert.Equal(2f, driver.detectorRadius);

        var car = BoxCar(tag, new Vector3(0f, 0f, 12f));
        host.RunFrames(3);

        Assert.Equal(chases ? TrafficBehavior.ChaseTarget : TrafficBehavior.FollowWaypoints, driver.behavior);
        Assert.Equal(!chases, driver.limitSpeed);
        // The chase widens the radius from 2 to 20, while a car that is ignored leaves it alone.
        Assert.Equal(chases ? 20f : 2f, driver.detectorRadius);
        if (chases)
            Assert.Same(car.transform, driver.target);
    }

    [Theory]
    [InlineData("1", true)]
    [InlineData("0", false)]
    public void A_chasing_police_cars_lamps_flash_in_turn_or_with_flashing_off_burn_steadily(string flashing, bool flashes)
    {
        using var host = Host();
        // The setting is stored and then applied before the police car is placed, so the light bar
        // starts with the value under test.
        host.Store.SetString(AccessibilitySettings.Flashing.Key, flashing);
        AccessibilitySettings.Apply();
        var police = Place(PropTemplates.PoliceCar);
        police.GetComponentInChildren<AIPoliceDetector>()!.PoliceActive = true;
        var bar = police.GetComponent<PoliceLightBar>()!;
        host.RunFrames(2);
        BoxCar("Player", new Vector3(0f, 0f, 12f));
        var seen = new HashSet<(bool Blue, bool Red)>();
        for (int i = 0; i < 60; i++)
        {
            host.Frame();
            // A lamp counts as lit when its own emission channel is above 1. The set keeps only
            // the different pairs met in 60 frames, one second.
            seen.Add((bar.blue!.sharedMaterial!.emissionColor.b > 1f, bar.red!.sharedMaterial!.emissionColor.r > 1f));
        }

        // Sorting puts false before true, which fixes the order of the pairs. Flashing must show
        // exactly the two alternating states, never both lamps lit or both dark.
        Assert.Equal(flashes ? [(false, true), (true, false)] : [(true, true)], seen.Order().ToArray());
    }

    [Fact]
    public void A_chasing_police_car_drives_at_the_player_and_keeps_chasing_after_the_player_leaves_the_zone()
    {
        using var host = Host();
        var police = Place(PropTemplates.PoliceCar);
        var driver = police.GetComponent<TrafficDriver>()!;
        var player = BoxCar("Player", new Vector3(0f, 0f, 14f));
        host.RunFrames(3);
        Assert.Equal(TrafficBehavior.ChaseTarget, driver.behavior);

        // Moves the player about 42 m from the police car's starting point, so a distance below 30
        // afterwards needs a real approach of over 12 m.
        player.transform.position = new Vector3(30f, 0f, 30f);
        host.RunSeconds(6f);
        Assert.Equal(TrafficBehavior.ChaseTarget, driver.behavior);
        Assert.True(Vector3.Distance(police.transform.position, player.position) < 30f, "the police car did not close in");
    }

    // ---- traffic paint ------------------------------------------------------------------------

    private static Material[] Palette() =>
    [
        new Material("P1") { color = new Color(1f, 0f, 0f) },
        new Material("P2") { color = new Color(0f, 1f, 0f) },
        new Material("P3") { color = new Color(0f, 0f, 1f) },
    ];

    [Theory]
    [InlineData(0, 20)]
    [InlineData(100, 0)]
    public void Traffic_cars_take_a_paint_from_the_park_list_unless_they_keep_their_own(int randomValue, int repainted)
    {
        using var host = Host();
        var park = new GameObject("ParkManager").AddComponent<ParkManager>();
        // The cars get their paint list through this shared instance, so it is set, with its
        // palette, before the frames in which they are painted.
        ParkManager.Instance = park;
        park.AIBodyMatList = Palette();
        var bodies = new List<(MeshRenderer Body, Color Own)>();
        for (int i = 0; i < 20; i++)
        {
            var car = Place(PropTemplates.TrafficCar, new Vector3(i * 5f, 0f, 0f));
            var paint = car.GetComponent<AIMaterialController>()!;
            paint.randomValue = randomValue;
            // The colour is noted before any frame runs, while the car still wears the template's
            // own paint.
            bodies.Add((paint.bodyPaintMesh!, paint.bodyPaintMesh!.sharedMaterial!.color));
        }

        host.RunFrames(2);

        var listColors = park.AIBodyMatList.Select(m => m.color).ToArray();
        // Cars are matched by colour and not by material, because a repainted car carries a copy
        // of the list's material.
        var fromList = bodies.Where(b => listColors.Contains(b.Body.sharedMaterial!.color)).ToArray();
        Assert.Equal(repainted, fromList.Length);
        if (repainted > 0)
        {
            // With 20 draws from 3 paints, a single colour throughout is practically impossible by
            // chance.
            Assert.True(fromList.Select(b => b.Body.sharedMaterial!.color).Distinct().Count() > 1, "every car drew the same paint");
            // Each car got its own copy: the list's materials are untouched.
            Assert.All(fromList, b => Assert.DoesNotContain(b.Body.sharedMaterial, park.AIBodyMatList));
        }
        else
        {
            Assert.All(bodies, b => Assert.Equal(b.Own, b.Body.sharedMaterial!.color));
        }
    }

    [Fact]
    public void Without_a_park_controller_a_traffic_car_keeps_its_paint()
    {
        using var host = Host();
        var paint = Place(PropTemplates.TrafficCar).GetComponent<AIMaterialController>()!;
        // At 0 a car would be repainted if there were a list, so the kept colour is due to the
        // missing controller alone.
        paint.randomValue = 0;
        var own = paint.bodyPaintMesh!.sharedMaterial!.color;
        host.RunFrames(2);
        Assert.Equal(own, paint.bodyPaintMesh.sharedMaterial!.color);
    }

    // ---- traffic zone -------------------------------------------------------------------------

    [Fact]
    public void A_traffic_zone_wakes_its_car_for_the_player_and_the_car_joins_the_lot_loop()
    {
        using var host = Host();
        var lot = LotPilot.Game.Park.LotBuilders.Lots.Build(LotKind.SurfaceLot);
        var start = lot.Anchor(LotAnchors.TrafficStart);
        // Sets the zone 16 m behind the traffic start and turns it the same way, so its car faces
        // along the loop's first stretch.
        var zone = Place(PropTemplates.TrafficZone, start.position - start.forward * 16f, start.eulerAngles.Y);
        var car = zone.GetComponent<ParkTriggerCarManager>()!.AIVehicle!;
        // An AI car in the middle of the zone comes first: unlike the barrier, the zone must not
        // react to it.
        BoxCar("AICar", zone.transform.position);
        host.RunFrames(5);
        Assert.False(car.activeSelf);

        BoxCar("Player", zone.transform.position + new Vector3(0f, 0f, 0.5f));
        host.RunFrames(3);
        Assert.True(car.activeSelf);
        var driver = car.GetComponent<TrafficDriver>()!;
        // The woken car has taken over the loop of the lot, which was built before the zone was
        // placed.
        Assert.Equal(lot.TrafficLoop.Count, driver.waypoints.Count);
        host.RunSeconds(4f);
        Assert.True(driver.vehicle.speed > 5f, "the woken car did not drive off");
    }
}
