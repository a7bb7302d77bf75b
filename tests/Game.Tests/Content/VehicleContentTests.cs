/*
 * Checks the vehicle data file and the objects built from it. Some tests read only
 * VehicleCatalogue: order, prices, save keys, field names and measured handling. The others call
 * Place, which instantiates a template that the constructor has registered, and run frames so that
 * components start and physics acts. The full game is not installed, so no level is running. Two
 * small recorder components turn trigger and collision callbacks into state that a test can assert
 * on.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using LotPilot.Engine;
using LotPilot.Engine.Testing;
using LotPilot.Vehicles;

namespace LotPilot.Game.Tests.Content;

public sealed class VehicleContentTests : IDisposable
{
    private readonly GameTestHost _host = new();

    /// <summary>
    /// Has to come before any call of Place, which finds its templates by path through Resources.
    /// </summary>
    public VehicleContentTests() => VehicleTemplates.Register(_host.Runtime.Resources);

    public void Dispose() => _host.Dispose();

    public static TheoryData<string> PlayerVehicles => new(VehicleCatalogue.Names);

    /// <summary>
    /// Wider than PlayerVehicles: it takes in the trucks that are kept out of the catalogue, and
    /// the trailers.
    /// </summary>
    public static TheoryData<string> AllTemplates => new(VehicleCatalogue.File.vehicles.Select(v => v.TemplatePath).Concat(VehicleCatalogue.File.trailers.Select(t => t.TemplatePath)));

    /// <summary>
    /// Without further arguments the object stands at the origin with no turn; yaw is a turn about
    /// the vertical axis. A path with no template fails on the assertion and never reaches
    /// Instantiate.
    /// </summary>
    private GameObject Place(string path, Vector3 at = default, float yaw = 0f)
    {
        var template = Resources.Load(path);
        Assert.NotNull(template);
        return EngineObject.Instantiate(template, at, VectorMath.Euler(0f, yaw, 0f));
    }

    [Fact]
    public void The_catalogue_has_sixteen_vehicles_the_first_owned_with_prices_rising_and_keys_that_never_contain_each_other()
    {
        var entries = VehicleCatalogue.Entries;
        Assert.Equal(16, entries.Count);
        // Saves hold catalogue positions (the selected vehicle, the owned list): the first six keep theirs.
        Assert.Equal(new[] { "Hatchback", "Sedan", "Coupe", "Suv", "Pickup", "Van" }, VehicleCatalogue.Names.Take(6));
        Assert.Equal(entries.Select(e => e.VehicleSaveName), VehicleCatalogue.SaveNames);
        // Compares position by position, so exactly the first entry must be marked as owned.
        Assert.Equal(entries.Select((_, i) => i == 0), entries.Select(e => e.isBuyVehicle));
        Assert.All(entries, e => Assert.True(e.VEHICLEPRICE > 0, e.Name));
        // Strictly rising: two neighbours at the same price fail as well.
        for (int i = 1; i < entries.Count; i++)
            Assert.True(entries[i].VEHICLEPRICE > entries[i - 1].VEHICLEPRICE, entries[i].Name);
        // As many distinct styles as entries means that no two catalogue vehicles share a body
        // style.
        Assert.Equal(entries.Count, entries.Select(e => e.Style).Distinct().Count());
        // The five are City, Saloon, Sports, OffRoad and Utility. Truck is reserved for vehicles
        // outside the catalogue, as a check further down requires.
        Assert.Equal(5, entries.Select(e => e.HandlingClass).Distinct().Count());
        Assert.Contains(entries, e => e.Style == VehicleBodyStyle.Police);

        // Upgrades and fuel purchases match records by substring, so no key may sit inside another.
        var keys = VehicleCatalogue.File.vehicles.Select(v => v.VehicleSaveName).ToArray();
        // Every key contains itself, so a single match means no other key contains it. Keys "Van"
        // and "VanLong" would fail, since "Van" matches both, and so would a key used twice.
        foreach (var a in keys)
            Assert.Single(keys, b => b.Contains(a, StringComparison.Ordinal));
        Assert.All(VehicleCatalogue.File.vehicles, v => Assert.Equal(100f, v.MaxFuel));
        Assert.Equal(new[] { "LightTruck", "Lorry" }, VehicleCatalogue.File.vehicles.Where(v => !v.Catalogue).Select(v => v.Name));
        // Works both ways: a truck may not be in the catalogue, and a vehicle outside it must be a
        // truck.
        Assert.All(VehicleCatalogue.File.vehicles, v => Assert.Equal(!v.Catalogue, v.HandlingClass == VehicleClass.Truck));
        Assert.Equal(new[] { "CarTrailer", "LorryTrailer" }, VehicleCatalogue.File.trailers.Select(t => t.Name));
    }

    [Fact]
    public void Every_key_of_the_data_file_names_a_field_and_every_vehicle_has_valid_parameters_and_body()
    {
        // The raw text is parsed again because the loaded records cannot show a key that matched
        // none of their fields.
        using var doc = JsonDocument.Parse(GameContent.ReadText(VehicleCatalogue.FileName));
        var unknown = new List<string>();
        Walk(doc.RootElement, typeof(VehicleCatalogueFile), "", unknown);
        Assert.Empty(unknown);

        foreach (var v in VehicleCatalogue.File.vehicles)
        {
            // Reading the two properties is the whole check; the test fails if either one throws
            // for this vehicle's data.
            _ = v.Style;
            _ = v.HandlingClass;
            var parameters = v.Physics.ToParameters(v.Name);
            // The range 0 to 11 fits the twelve children that each wheel of a player vehicle
            // carries.
            Assert.True(v.DefaultRimIndex is >= 0 and < 12, v.Name);
            Assert.True(v.Height > parameters.WheelRadius * 2f, v.Name);
        }

        // The coupling may lie at most 1.5 m inside the trailer's front end, measured from its
        // centre: a trailer 4 m long needs an offset above 0.5 m.
        foreach (var t in VehicleCatalogue.File.trailers)
            Assert.True(t.HitchOffset > t.Length / 2f - 1.5f && t.Mass > 0f, t.Name);
    }

    /// <summary>
    /// Follows the JSON and the record types side by side and collects the path of each key that
    /// has no field, such as ".vehicles[2].Colour". It goes on after a miss, so one run reports
    /// them all.
    /// </summary>
    private static void Walk(JsonElement element, Type type, string path, List<string> unknown)
    {
        if (element.ValueKind == JsonValueKind.Array)
        {
            // Items are checked against the element type, since the array type itself has none of
            // the record's fields.
            var elementType = type.IsArray ? type.GetElementType()! : type;
            int i = 0;
            foreach (var item in element.EnumerateArray())
                Walk(item, elementType, $"{path}[{i++}]", unknown);
            return;
        }

        // Plain values have no keys to check, and a Color is taken whole, without a look at the
        // keys inside it.
        if (element.ValueKind != JsonValueKind.Object || type == typeof(Color))
            return;
        foreach (var member in element.EnumerateObject())
        {
            // The lookup is case-sensitive and sees public instance fields only, so a key that
            // names a property counts as unknown.
            var field = type.GetField(member.Name, BindingFlags.Public | BindingFlags.Instance);
            if (field is null)
                unknown.Add(path + "." + member.Name);
            else
                Walk(member.Value, field.FieldType, path + "." + member.Name, unknown);
        }
    }

    [Fact]
    public void The_vehicles_handle_differently_and_as_their_class_suggests()
    {
        var defs = VehicleCatalogue.File.vehicles;
        var figures = defs.ToDictionary(v => v.Name, v => HandlingSheet.Measure(v.Physics.ToParameters(v.Name)));
        // Rounded to one decimal, no two turning circles may be equal: 10.12 and 10.14 both become
        // 10.1 and fail, so a small change to one vehicle can clash with another.
        Assert.Equal(figures.Count, figures.Values.Select(f => MathF.Round(f.TurningCircle, 1)).Distinct().Count());
        // IsFinite turns away infinity and NaN, which the comparisons below could not be trusted
        // to catch.
        Assert.All(figures.Values, f => Assert.True(float.IsFinite(f.ZeroToFifty) && f.BrakeFromFifty < 40f, f.ToSheetLine()));

        // Max and Min throw on an empty group, so the city and sports classes each need at least
        // one vehicle.
        HandlingFigures[] Of(params VehicleClass[] classes) => defs.Where(v => classes.Contains(v.HandlingClass)).Select(v => figures[v.Name]).ToArray();
        var city = Of(VehicleClass.City);
        var sports = Of(VehicleClass.Sports);
        var heavy = Of(VehicleClass.OffRoad, VehicleClass.Utility, VehicleClass.Truck);
        var others = Of(VehicleClass.Saloon, VehicleClass.OffRoad, VehicleClass.Utility, VehicleClass.Truck);

        // City cars turn in the tightest circles; sports cars are the quickest off the line and the fastest;
        // off-roaders, vans and pickups need the most road to stop.
        Assert.True(city.Max(f => f.TurningCircle) < Of(VehicleClass.Sports, VehicleClass.Saloon, VehicleClass.OffRoad, VehicleClass.Utility, VehicleClass.Truck).Min(f => f.TurningCircle));
        // The slowest sports car is set against the quickest of the rest, so the rule holds for
        // every pair and not just on average. The other group comparisons work the same way.
        Assert.True(sports.Max(f => f.ZeroToFifty) < others.Concat(city).Min(f => f.ZeroToFifty));
        Assert.True(sports.Min(f => f.TopSpeed) > others.Concat(city).Max(f => f.TopSpeed));
        // Saloons are in neither group, so their braking is not bound by this rule.
        Assert.True(heavy.Min(f => f.BrakeFromFifty) > city.Concat(sports).Max(f => f.BrakeFromFifty));
        Assert.True(figures["Pickup"].TurningCircle < figures["LightTruck"].TurningCircle);
    }

    [Theory]
    [MemberData(nameof(AllTemplates))]
    public void Every_template_builds_and_runs(string path)
    {
        var vehicle = Place(path);
        // Lets start-up and several updates run, as a template can build well and still fail once
        // it is live.
        _host.RunFrames(10);
        Assert.False(vehicle.IsDestroyed);
        Assert.NotEmpty(vehicle.GetComponentsInChildren<MeshRenderer>());
        Assert.NotNull(vehicle.GetComponent<Rigidbody>());
        Assert.True(vehicle.GetComponent<VehicleController>() is not null || vehicle.GetComponent<VehicleTrailer>() is not null);
    }

    [Theory]
    [MemberData(nameof(PlayerVehicles))]
    public void Every_player_vehicle_carries_all_the_equipment_the_shops_and_the_park_use(string name)
    {
        var def = VehicleCatalogue.FindVehicle(name)!;
        var vehicle = Place(def.TemplatePath);
        var tuning = vehicle.GetComponent<VehicleTuningSystem>()!;
        var controller = vehicle.GetComponent<VehicleController>()!;

        Assert.Equal((def.VehicleSaveName, def.VEHICLEPRICE, def.isBuyVehicle, 100f), (tuning.VehicleSaveName, tuning.VEHICLEPRICE, tuning.isBuyVehicle, tuning.MaxFuel));
        Assert.Same(controller, tuning.Controller);
        Assert.Equal(4, tuning.Wheels.Length);
        Assert.All(tuning.Wheels, w => Assert.Equal(12, w.transform.childCount));
        // Compared in order, so both components must list the same wheels in the same sequence.
        Assert.Equal(tuning.Wheels.Select(w => w.transform), controller.wheelModels);
        Assert.True(tuning.RoofParent is null || tuning.RoofParent.childCount == 12);
        Assert.True(tuning.SpoilerParent is null || tuning.SpoilerParent.childCount == 12);
        // The two lines above accept a missing parent; this pair allows that only where the data
        // file says the vehicle has no such parts.
        Assert.Equal(def.Roofs, tuning.RoofParent is not null);
        Assert.Equal(def.Spoilers, tuning.SpoilerParent is not null);

        var sensors = tuning.SensorParent!;
        Assert.Equal(VehicleBuilder.SensorGroupNames, Enumerable.Range(0, sensors.childCount).Select(i => sensors.GetChild(i).name));
        // Passing true includes inactive objects, so sensors in a switched-off group are counted
        // as well.
        for (int i = 0; i < 6; i++)
            Assert.Equal(3, sensors.GetChild(i).gameObject.GetComponentsInChildren<VehicleRaySensor>(true).Length);
        Assert.Same(sensors, vehicle.GetComponent<VehicleSensorSystem>()!.SensorParent);

        var plates = tuning.PlateParent!.GetComponent<VehicleUIPlateForCar>()!;
        Assert.NotNull(plates.UserNamePlateFrontText);
        Assert.NotNull(plates.UserNamePlateBackText);

        // All trigger boxes are gathered, active or not, so an extra one anywhere on the vehicle
        // fails the comparison. Both sides are sorted, which leaves the order in the hierarchy
        // free.
        var markers = vehicle.GetComponentsInChildren<BoxCollider>(true).Where(c => c.isTrigger).Select(c => c.name).ToArray();
        Assert.Equal(VehicleBuilder.CornerMarkerNames.Order(), markers.Order());

        // The paint reaches the body, and the lights and beams are wired.
        var paint = Assert.Single(tuning.VehicleBodyMaterials);
        // It must be the very same material object: a renderer with an equal copy would not follow
        // a change of paint.
        Assert.Contains(vehicle.GetComponentsInChildren<MeshRenderer>(), r => ReferenceEquals(r.sharedMaterial, paint));
        Assert.Equal(def.Color, tuning.DefaultMyColor);
        var light = vehicle.GetComponentInChildren<VehicleFakeLight>()!;
        Assert.NotNull(light.CarFrontLightLowProjectorMat);
        Assert.NotNull(light.CarFrontLightHightProjectorMat);
        Assert.Equal(2, light.CarFrontLightProjectors!.GetComponentsInChildren<Projector>(true).Length);
        Assert.NotNull(controller.lowBeamLights);
        Assert.NotNull(controller.highBeamLights);
    }

    [Theory]
    [MemberData(nameof(PlayerVehicles))]
    public void Fully_dressed_a_vehicle_stays_within_its_drawing_budget_with_its_roof_parts_on_its_roof(string name)
    {
        var vehicle = Place("Vehicle/" + name);
        var tuning = vehicle.GetComponent<VehicleTuningSystem>()!;
        // The busiest look the shops sell: twin roof boxes, a double-deck wing, plates and every sensor.
        tuning.FakeShowWheels(5);
        tuning.FakeShowRoofs(8);
        tuning.FakeShowSpoilers(3);
        tuning.PlateParent!.SetActive(true);
        for (int i = 0; i < tuning.SensorParent!.childCount; i++)
            tuning.SensorParent.GetChild(i).gameObject.SetActive(true);
        _host.RunFrames(1);

        // Alternative parts that are switched off cost nothing to draw, so only visible renderers
        // count towards the budget.
        var drawn = vehicle.GetComponentsInChildren<MeshRenderer>().Where(r => r.isActiveAndEnabled).ToArray();
        // Three indices make one triangle, so the limit of 9000 triangles stands for 27000
        // indices.
        int triangles = drawn.Sum(r => r.mesh!.triangles.Length / 3);
        Assert.True(drawn.Length <= 25, $"{name}: {drawn.Length} meshes");
        Assert.True(triangles <= 9000, $"{name}: {triangles} triangles");

        // Single throws unless exactly one visible mesh named "Paint" uses the body material, so a
        // split shell would break this test.
        var shell = drawn.Single(r => r.name == "Paint" && ReferenceEquals(r.sharedMaterial, tuning.VehicleBodyMaterials[0]));
        if (tuning.RoofParent is { } roof)
            Assert.Equal(shell.mesh!.BoundsMax.Y, roof.localPosition.Y, 0.04f);
    }

    [Fact]
    public void Each_vehicle_has_its_own_paint_so_two_of_a_kind_can_differ()
    {
        var a = Place("Vehicle/Sedan").GetComponent<VehicleTuningSystem>()!;
        var b = Place("Vehicle/Sedan", new Vector3(5f, 0f, 0f)).GetComponent<VehicleTuningSystem>()!;
        // Only the first car is painted. The check needs colour 1 to differ from the sedan's
        // default, or the two would match even with separate paint.
        a.FakeShowColors(1);
        Assert.NotEqual(a.VehicleBodyMaterials[0].color, b.VehicleBodyMaterials[0].color);
    }

    [Fact]
    public void A_bay_trigger_sees_all_four_corner_markers_of_a_vehicle_parked_inside_it()
    {
        var bay = new GameObject("Bay");
        var box = bay.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // Centred on the origin, the bay runs from -3 to 3 along Z, so the move to Z = 3 below
        // puts the car's centre on its edge.
        box.size = new Vector3(3f, 1f, 6f);
        var seen = bay.AddComponent<MarkerRecorder>();
        var hatch = Place("Vehicle/Hatchback");
        _host.RunFrames(5);
        Assert.Equal(VehicleBuilder.CornerMarkerNames.Order(), seen.Inside.Order());

        // Driving half out leaves the front pair outside.
        hatch.GetComponent<VehicleController>()!.Teleport(new Vector3(0f, 0f, 3f), 0f);
        // The set only ever grows, so without clearing it the front markers from the first half
        // would still be listed.
        seen.Inside.Clear();
        _host.RunFrames(5);
        Assert.Equal(new[] { "BackLeftTrigger", "BackRightTrigger" }, seen.Inside.Order());
    }

    private sealed class MarkerRecorder : Component
    {
        public readonly HashSet<string> Inside = new();

        /// <summary>
        /// Called again while a collider stays inside; the set keeps each name once. The suffix
        /// leaves out the vehicle's other colliders.
        /// </summary>
        protected override void OnTriggerStay(Collider other)
        {
            if (other.name.EndsWith("Trigger", StringComparison.Ordinal))
                Inside.Add(other.name);
        }
    }

    [Theory]
    [InlineData("Hatchback", "CarTrailer")]
    [InlineData("Lorry", "LorryTrailer")]
    public void A_vehicle_backing_up_to_its_trailer_couples_without_touching_it(string vehicleName, string trailerName)
    {
        var vehicle = Place("Vehicle/" + vehicleName).GetComponent<VehicleController>()!;
        var trailerDef = VehicleCatalogue.FindTrailer(trailerName)!;
        var hitch = vehicle.HitchPosition;
        // The trailer waits in line with its coupling 0.45 m behind the vehicle's.
        var trailerAt = hitch - new Vector3(0f, hitch.Y, trailerDef.HitchOffset + 0.45f);
        var trailer = Place("Vehicle/" + trailerName, trailerAt).GetComponent<VehicleTrailer>()!;
        // Added before the first frame, so a touch in the very first physics step is counted too.
        var contacts = vehicle.gameObject.AddComponent<ContactCounter>();
        _host.RunFrames(10);

        Assert.True(trailer.isAttached);
        // The link is checked from both ends, since trailer and vehicle each keep their own record
        // of it.
        Assert.Same(trailer, vehicle.attachedTrailer);
        Assert.Equal(0, contacts.Count);
    }

    private sealed class ContactCounter : Component
    {
        public int Count;

        protected override void OnCollisionEnter(Collision collision) => Count++;
    }
}
