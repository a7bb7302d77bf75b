/*
 * Builds lots in a fresh host and checks the rules that the rest of the game relies on: anchors,
 * bays, spawn areas, a clear traffic loop, collider tags and light counts. The theories run over
 * the builders' own lists of kinds, so a kind added there is tested without a change here. Tests
 * that query physics straight after a build sync the transforms first, while those that need live
 * components run frames instead. Inside compares bounds, and AssertClear probes an area for solid
 * things.
 */
using System.Numerics;
using LotPilot.Engine;
using LotPilot.Engine.Testing;

namespace LotPilot.Game.Tests.Lots;

public sealed class LotTests
{
    public static TheoryData<LotKind> Kinds => new(LotPilot.Game.Park.LotBuilders.Lots.All);

    private static GameTestHost Host()
    {
        // The prop templates must be registered before a lot with props is built or a template is
        // loaded by path, so tests get their host from here.
        var host = new GameTestHost();
        PropTemplates.Register(host.Runtime.Resources);
        return host;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_lot_builds_with_its_anchors_bays_spawn_areas_and_loop(LotKind kind)
    {
        using var host = Host();
        var lot = LotPilot.Game.Park.LotBuilders.Lots.Build(kind, LotDressing.Props);
        // A few frames let the placed components start before their state is read.
        host.RunFrames(3);

        foreach (var name in new[] { LotAnchors.PlayerStart, LotAnchors.Overview, LotAnchors.Gate, LotAnchors.CameraPole, LotAnchors.PoliceSpot, LotAnchors.TrafficStart })
            Assert.True(lot.Anchors.ContainsKey(name), $"{kind} lacks the anchor {name}");
        Assert.NotEmpty(lot.SpawnAreas);
        Assert.True(lot.Bays.Count >= 20, $"{kind} has only {lot.Bays.Count} bays");
        Assert.True(lot.TrafficLoop.Count >= 4);
        // Both starting points must lie in some spawn area, and the spawn areas are separately
        // tested to be free of solid things.
        Assert.Contains(lot.SpawnAreas, a => a.Contains(lot.Anchor(LotAnchors.PlayerStart).position));
        Assert.Contains(lot.SpawnAreas, a => a.Contains(lot.Anchor(LotAnchors.TrafficStart).position));
        foreach (var bay in lot.Bays)
            Assert.True(Inside(lot.Drivable, bay), $"{kind}: bay {bay.Name} leaves the drivable area");
        foreach (var area in lot.SpawnAreas)
            Assert.True(Inside(lot.Bounds, area), $"{kind}: spawn area {area.Name} leaves the lot");
        // The police car has a TrafficDriver as well, so the count goes by tag and leaves it out.
        Assert.Equal(LotPilot.Game.Park.LotBuilders.Lots.TrafficCount(kind), lot.Root.GetComponentsInChildren<LotPilot.Vehicles.TrafficDriver>().Count(d => d.CompareTag(PropTemplates.TrafficTag)));
        // At rest nothing stands in the barrier's zone or the police car's, the player's car included.
        var barrier = Assert.Single(lot.Root.GetComponentsInChildren<SecurityAutomaticBarier>());
        // A traffic car stands in for the player's. It takes the player's tag, which the barrier
        // reacts to, and its driver is switched off so that it stays on the start point.
        var start = EngineObject.Instantiate(Resources.Load(PropTemplates.TrafficCar)!, lot.Anchor(LotAnchors.PlayerStart).position, lot.Anchor(LotAnchors.PlayerStart).rotation);
        start.tag = "Player";
        start.GetComponent<LotPilot.Vehicles.TrafficDriver>()!.enabled = false;
        host.RunFrames(3);
        Assert.False(barrier.active, $"{kind}: something waits in the barrier's zone");
        var police = lot.Root.GetComponentsInChildren<LotPilot.Vehicles.TrafficDriver>().Single(d => d.CompareTag(PropTemplates.PoliceTag));
        Assert.Equal(LotPilot.Vehicles.TrafficBehavior.FollowWaypoints, police.behavior);
        Assert.Single(lot.Root.GetComponentsInChildren<SecurityCameraRotate>());
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Nothing_solid_stands_in_a_spawn_area_or_a_free_bay(LotKind kind)
    {
        using var host = Host();
        var lot = LotPilot.Game.Park.LotBuilders.Lots.Build(kind, LotDressing.Props);
        // No frame has run since the build, so the colliders' positions are pushed to physics by
        // hand before the queries.
        Physics.SyncTransforms();

        foreach (var area in lot.SpawnAreas)
            AssertClear(kind, area, 0f);
        // Bays may touch their kerb or wall at the back line; their inside must be clear.
        foreach (var bay in lot.Bays)
            AssertClear(kind, bay, 0.25f);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_traffic_loop_runs_clear_of_obstacles(LotKind kind)
    {
        using var host = Host();
        var lot = LotPilot.Game.Park.LotBuilders.Lots.Build(kind);
        Physics.SyncTransforms();
        var loop = lot.TrafficLoop;
        for (int i = 0; i < loop.Count; i++)
        {
            var a = loop[i].position;
            // The modulo closes the loop: with 4 waypoints, the leg from index 3 leads back to
            // index 0.
            var b = loop[(i + 1) % loop.Count].position;
            // A car is 1.75 m wide: look along the leg's centre and both of its edges.
            var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, b - a)) * 1.2f;
            foreach (var o in new[] { Vector3.Zero, side, -side })
            {
                // The ray ends at the next waypoint, so things beyond the corner do not count
                // against this leg.
                bool hit = Physics.Raycast(a + o, b - a, out var h, (b - a).Length());
                // The message is built even when the assertion passes, so the collider's name is
                // read only after a hit.
                Assert.False(hit, $"{kind}: leg {i + 1} of the loop runs into {(hit ? h.collider.name : "")}");
            }

            Assert.True(lot.Drivable.Contains(a), $"{kind}: waypoint {i + 1} is off the lot");
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Solid_things_are_obstacles_and_the_ground_is_not_and_lights_are_few(LotKind kind)
    {
        using var host = Host();
        var lot = LotPilot.Game.Park.LotBuilders.Lots.Build(kind);

        foreach (var c in lot.Root.GetComponentsInChildren<Collider>())
        {
            // Triggers block nothing, and colliders on a rigidbody belong to movable things such
            // as cars; only the fixed solid rest must carry the tag.
            if (!c.isTrigger && c.attachedRigidbody is null)
                Assert.Equal("Obstacle", c.tag);
        }

        foreach (var r in lot.Root.GetComponentsInChildren<MeshRenderer>())
        {
            // What is drawn and what collides are separate objects: the batched meshes carry no
            // collider and a tag of their own.
            Assert.Null(r.GetComponent<Collider>());
            Assert.Equal("NonObstacle", r.tag);
        }

        var lights = lot.Root.GetComponentsInChildren<Light>();
        Assert.Single(lights, l => l.type == LightType.Directional);
        // Daylight lots light nothing but the sun; the courtyard at dusk has its lamps, the covered deck its ceiling lights.
        bool lit = kind is LotKind.CourtyardLot or LotKind.CarParkDeck;
        // For the unlit kinds the range is 0 to 0, so a single point light already fails.
        Assert.InRange(lights.Count(l => l.type == LightType.Point), lit ? 2 : 0, lit ? LotKit.MaxPointLights : 0);
        // Every material is batched into one mesh, so the whole lot stays a few dozen draws.
        Assert.InRange(lot.Root.GetComponentsInChildren<MeshRenderer>().Length, 10, 40);
    }

    public static TheoryData<LotKind> NightKinds => new(LotPilot.Game.Park.LotBuilders.Lots.WithNight);

    [Theory]
    [MemberData(nameof(NightKinds))]
    public void At_night_the_sky_is_dark_the_sun_faint_and_lamps_carry_the_light(LotKind kind)
    {
        using var host = Host();
        var day = LotPilot.Game.Park.LotBuilders.Lots.Build(kind);
        float daySun = day.Root.GetComponentsInChildren<Light>().Single(l => l.type == LightType.Directional).intensity;
        // The render settings are shared by the whole scene and the night build changes them, so
        // the day's sky must be read before that build.
        var daySky = RenderSettings.Current.skyTop;
        var night = LotPilot.Game.Park.LotBuilders.Lots.Build(kind, LotDressing.Scenery, LotVariant.Night);
        // Taken from the night lot's own root, because the day lot is still in the scene with its
        // sun.
        var lights = night.Root.GetComponentsInChildren<Light>();

        Assert.True(lights.Single(l => l.type == LightType.Directional).intensity < daySun * 0.3f, $"{kind}: the night's moon is no dimmer than the sun");
        var sky = RenderSettings.Current.skyTop;
        // Brightness is compared as the sum of the three channels: a day sky adding up to 1.5
        // allows the night less than 0.45.
        Assert.True(sky.r + sky.g + sky.b < (daySky.r + daySky.g + daySky.b) * 0.3f, $"{kind}: the night sky is not dark");
        Assert.InRange(lights.Count(l => l.type == LightType.Point), 2, LotKit.MaxPointLights);
        // Every lamp shows where its light falls, the ones without a real light included.
        Assert.Contains(night.Root.GetComponentsInChildren<MeshRenderer>(), r => r.material?.name == "LightPool");
        // The variant may change the light but not the layout.
        Assert.Equal(day.Bays.Count, night.Bays.Count);
    }

    [Fact]
    public void In_the_rain_the_asphalt_is_wet_puddles_lie_and_the_sun_is_behind_cloud()
    {
        using var host = Host();
        var day = LotPilot.Game.Park.LotBuilders.Lots.Build(LotKind.CityStreet);
        var wet = LotPilot.Game.Park.LotBuilders.Lots.Build(LotKind.CityStreet, LotDressing.Scenery, LotVariant.Rain);
        // Single also demands that exactly one mesh uses the asphalt material, which holds as long
        // as meshes are batched by material.
        float Smoothness(LotLayout lot) => lot.Root.GetComponentsInChildren<MeshRenderer>().Single(r => r.material?.name == "Asphalt").material!.smoothness;
        float Sun(LotLayout lot) => lot.Root.GetComponentsInChildren<Light>().Single(l => l.type == LightType.Directional).intensity;

        Assert.True(Smoothness(wet) > Smoothness(day) + 0.3f, "the wet asphalt does not shine");
        Assert.Contains(wet.Root.GetComponentsInChildren<MeshRenderer>(), r => r.material?.name == "Puddle");
        Assert.DoesNotContain(day.Root.GetComponentsInChildren<MeshRenderer>(), r => r.material?.name == "Puddle");
        Assert.True(Sun(wet) < Sun(day) * 0.6f);
    }

    [Fact]
    public void A_traffic_car_on_a_dressed_lot_drives_a_lap_of_the_loop()
    {
        using var host = Host();
        var lot = LotPilot.Game.Park.LotBuilders.Lots.Build(LotKind.SurfaceLot, LotDressing.Props);
        var drivers = lot.Root.GetComponentsInChildren<LotPilot.Vehicles.TrafficDriver>().Where(d => d.CompareTag(PropTemplates.TrafficTag)).ToArray();
        host.RunFrames(1);
        // An empty waypoint list is turned into -1, so it cannot match even a loop that has no
        // points itself.
        Assert.All(drivers, d => Assert.Equal(lot.TrafficLoop.Count, d.waypoints.Count == 0 ? -1 : d.waypoints.Count));

        // The limit is in frames: 60 a second for 90 seconds makes 5400.
        Assert.True(host.RunUntil(() => drivers.All(d => d.laps >= 1), 60 * 90), "The traffic did not get round the loop in 90 seconds.");
        foreach (var d in drivers)
            Assert.True(lot.Drivable.Contains(d.transform.position));
    }

    private static bool Inside(PlaneBounds outer, LotArea area)
    {
        var b = area.Bounds;
        // A tolerance of a millimetre keeps an area that lies flush with the edge from failing on
        // float rounding.
        return b.min.X >= outer.min.X - 1e-3f && b.min.Y >= outer.min.Y - 1e-3f && b.max.X <= outer.max.X + 1e-3f && b.max.Y <= outer.max.Y + 1e-3f;
    }

    /// <summary>Probes the area, shrunk by a margin, with small circles on a half-metre grid.</summary>
    private static void AssertClear(LotKind kind, LotArea area, float margin)
    {
        // The grid is laid out in the area's own axes and then turned by its yaw, so slanted bays
        // are probed along their real sides.
        var q = VectorMath.Euler(0f, area.Yaw, 0f);
        // Size.Y is the length along z. A side of 5 m with a margin of 0.25 gives a half length of
        // 2.25, probed at -2.25, -1.75 and so on up to 2.25, which is 10 points.
        float hx = area.Size.X / 2f - margin, hz = area.Size.Y / 2f - margin;
        for (float x = -hx; x <= hx + 1e-3f; x += 0.5f)
        {
            for (float z = -hz; z <= hz + 1e-3f; z += 0.5f)
            {
                var p = area.Center + Vector3.Transform(new Vector3(x, 0f, z), q);
                // Traffic drives through; only what stands still counts.
                var hits = Physics.OverlapCircle(p, 0.1f).Where(c => !c.CompareTag(PropTemplates.TrafficTag)).ToArray();
                // As the message is built on success too, the first hit is read only when there is
                // one.
                Assert.True(hits.Length == 0, $"{kind}: {area.Name} holds {(hits.Length > 0 ? hits[0].name : "")} at {p}");
            }
        }
    }
}
