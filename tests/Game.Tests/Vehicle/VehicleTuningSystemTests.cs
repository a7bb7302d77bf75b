/*
 * Checks what VehicleTuningSystem does with a vehicle's stored record: creating it on first
 * placement, feeding its numbers to the controller, showing the chosen parts, and filling in the
 * plates. One further test covers the headlight projectors. A test usually writes a record to the
 * store, places the vehicle with Place, which loads the template and runs one frame, and then
 * looks at the controller, the active child objects or the store. The record has to be written
 * before Place, because the first placement reads or creates it. xUnit builds a new instance of
 * the class for each test case, so every case has its own host.
 */
using System.Numerics;
using LotPilot.Engine;
using LotPilot.Engine.Testing;
using LotPilot.Vehicles;

namespace LotPilot.Game.Tests.Vehicle;

public sealed class VehicleTuningSystemTests : IDisposable
{
    private readonly GameTestHost _host = new();

    /// <summary>
    /// The templates must be registered before Place can load a vehicle by its path.
    /// </summary>
    public VehicleTuningSystemTests() => VehicleTemplates.Register(_host.Runtime.Resources);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Runs one frame after instantiating, so that start-up work such as reading the record and
    /// applying it is done when the caller gets the vehicle.
    /// </summary>
    private GameObject Place(string name)
    {
        var vehicle = EngineObject.Instantiate(Resources.Load(VehicleCatalogue.PathPrefix + name)!, Vector3.Zero, Quaternion.Identity);
        _host.RunFrames(1);
        return vehicle;
    }

    /// <summary>
    /// Returns the index of the one active child, or -1 when none is. A second active child fails
    /// the test at once, so each use also checks that parts are exclusive.
    /// </summary>
    private static int ShownChild(Transform parent)
    {
        int shown = -1;
        for (int i = 0; i < parent.childCount; i++)
        {
            if (parent.GetChild(i).gameObject.activeSelf)
            {
                Assert.Equal(-1, shown);
                shown = i;
            }
        }

        return shown;
    }

    [Theory]
    [InlineData("Hatchback", true)]
    [InlineData("Sedan", false)]
    public void A_first_placement_creates_the_record_from_the_vehicle_and_applies_it(string name, bool owned)
    {
        var def = VehicleCatalogue.FindVehicle(name)!;
        var vehicle = Place(name);
        var tuning = vehicle.GetComponent<VehicleTuningSystem>()!;
        var controller = vehicle.GetComponent<VehicleController>()!;

        // Nothing was stored beforehand, so this record can only have come from the placement. The
        // Hatchback starts as owned and the Sedan does not.
        var stored = VehicleSaveStore.Read(def.VehicleSaveName)!;
        Assert.Equal(owned, stored.isBuy);
        Assert.Equal(def.VehicleSaveName, stored.VehicleName);
        Assert.Equal((100f, 100f), (stored.MaxFuel, stored.CurrentFuel));
        // For colour, spoiler and roof, -1 means nothing chosen. The rim index starts at 0, yet
        // the wheels below show DefaultRimIndex, because no rim has been bought.
        Assert.Equal((-1, 0, -1, -1), (stored.CurrentColorIndex, stored.CurrentRimIndex, stored.CurrentSpoilerIndex, stored.CurrentRoofIndex));
        Assert.Equal(def.DefaultRimIndex, stored.DefaultRimIndex);
        // The first four numbers are the upgrade limits, the last four the levels reached so far,
        // in the order engine, brake, control, fuel.
        Assert.Equal(new[] { 5, 5, 5, 5, 0, 0, 0, 0 }, new[]
        {
            stored.MaxIncreaseEnginePowerValue, stored.MaxIncreaseBrakePowerValue, stored.MaxIncreaseControlPowerValue, stored.MaxIncreaseFuelPowerValue,
            stored.IncreaseEnginePowerValue, stored.IncreaseBrakePowerValue, stored.IncreaseControlPowerValue, stored.IncreaseFuelPowerValue,
        });
        Assert.Empty(stored.BuyedRimList ?? []);
        Assert.Equal("", stored.CurrentPlateName);

        // The base values are the controller's own, and applying them with no upgrades changes nothing.
        Assert.Equal((def.Physics.TopSpeed, def.Physics.FinalDrive, def.Physics.BrakeTorque, def.Physics.ClutchInertia), (stored.maxSpeed, stored.engineTorque, stored.brakeTorque, stored.clutchInertia));
        Assert.Equal((def.SteeringHelper, def.SteerHelperLinearVelStrength, def.SteerHelperAngularVelStrength), (stored.steeringHelper, stored.steerHelperLinearVelStrength, stored.steerHelperAngularVelStrength));
        // Guards against a first placement shifting the handling: base value plus zero upgrade has
        // to give back the catalogue value.
        Assert.Equal((def.Physics.FinalDrive, def.Physics.BrakeTorque), (controller.finalRatio, controller.brakeTorque));

        Assert.All(tuning.Wheels, w => Assert.Equal(def.DefaultRimIndex, ShownChild(w.transform)));
        Assert.Equal(-1, ShownChild(tuning.RoofParent!));
        Assert.Equal(-1, ShownChild(tuning.SpoilerParent!));
        // With colour index -1 the body keeps the catalogue colour.
        Assert.Equal(def.Color, tuning.VehicleBodyMaterials[0].color);
        Assert.Equal(-1, ShownChild(tuning.SensorParent!));
        Assert.False(tuning.PlateParent!.activeSelf);
    }

    [Fact]
    public void Upgrades_go_into_the_controller_on_top_of_the_stored_base_and_top_speed_stays()
    {
        // Base values and their additions are chosen so that each sum is distinct. maxSpeed is
        // deliberately far from the catalogue figure, so that it would show if it were applied.
        var record = new VehicleData
        {
            VehicleName = "SedanSave",
            maxSpeed = 999f,
            engineTorque = 3.3f,
            AddMaxDriveForce = 0.2f,
            clutchInertia = 0.4f,
            brakeTorque = 880f,
            AddMaxBrakeForce = 150f,
            steeringHelper = true,
            steerHelperLinearVelStrength = 0.05f,
            steerHelperAngularVelStrength = 0.07f,
            AddSteeringAssistRatio = 0.1f,
        };
        VehicleSaveStore.Write("SedanSave", record);

        var controller = Place("Sedan").GetComponent<VehicleController>()!;
        // Engine 3.3 + 0.2 = 3.5 goes into finalRatio, brakes 880 + 150 = 1030. The single
        // steering addition of 0.1 is added to both strengths: 0.05 becomes 0.15 and 0.07 becomes
        // 0.17.
        Assert.Equal(3.5f, controller.finalRatio, 4);
        Assert.Equal(0.4f, controller.clutchInertia, 4);
        Assert.Equal(1030f, controller.brakeTorque, 2);
        Assert.True(controller.steeringHelper);
        Assert.Equal(0.15f, controller.steerHelperLinearVelStrength, 4);
        Assert.Equal(0.17f, controller.steerHelperAngularVelStrength, 4);
        // The 999 in the record is not passed on; the controller keeps the catalogue's top speed.
        Assert.Equal(VehicleCatalogue.FindVehicle("Sedan")!.Physics.TopSpeed, controller.maxspeed);
    }

    [Fact]
    public void The_record_decides_the_looks_and_previews_show_without_saving_until_the_next_show()
    {
        var record = new VehicleData
        {
            VehicleName = "CoupeSave",
            engineTorque = 3.45f,
            CurrentColorIndex = 5,
            BuyedRimList = [3],
            CurrentRimIndex = 7,
            CurrentRoofIndex = 4,
            CurrentSpoilerIndex = 2,
            CurrentSensorFront = true,
        };
        VehicleSaveStore.Write("CoupeSave", record);
        // The raw text is taken before the vehicle is placed, so the later comparison shows that
        // neither the placement nor the previews wrote to the record.
        var stored = _host.Store.GetString("CoupeSave");

        var tuning = Place("Coupe").GetComponent<VehicleTuningSystem>()!;
        var paint = tuning.VehicleBodyMaterials[0];
        // The bought list only chooses between the current and the default rim.
        Assert.All(tuning.Wheels, w => Assert.Equal(7, ShownChild(w.transform)));
        Assert.Equal(4, ShownChild(tuning.RoofParent!));
        Assert.Equal(2, ShownChild(tuning.SpoilerParent!));
        // Colour index 5 in the record leads to this paint.
        Assert.Equal(new Color(33f / 255f, 117f / 255f, 178f / 255f, 255f), paint.color);
        var sensors = tuning.SensorParent!;
        // CurrentSensorFront switches on the first two sensor children; the other four stay off.
        Assert.Equal(new[] { true, true, false, false, false, false }, Enumerable.Range(0, 6).Select(i => sensors.GetChild(i).gameObject.activeSelf));

        // Each preview uses an index different from the saved one, so a preview that did nothing
        // would be noticed.
        tuning.FakeShowColors(1);
        tuning.FakeShowWheels(9);
        tuning.FakeShowRoofs(11);
        tuning.FakeShowSpoilers(0);
        Assert.Equal(tuning.vehicleData.SelectColorList[1], paint.color);
        Assert.All(tuning.Wheels, w => Assert.Equal(9, ShownChild(w.transform)));
        Assert.Equal((11, 0), (ShownChild(tuning.RoofParent!), ShownChild(tuning.SpoilerParent!)));
        Assert.Equal(stored, _host.Store.GetString("CoupeSave"));

        // Applies the record again, which puts back rim 7, roof 4, spoiler 2 and the saved paint.
        tuning.ShowTuningSystem();
        Assert.All(tuning.Wheels, w => Assert.Equal(7, ShownChild(w.transform)));
        Assert.Equal((4, 2), (ShownChild(tuning.RoofParent!), ShownChild(tuning.SpoilerParent!)));
        Assert.Equal(new Color(33f / 255f, 117f / 255f, 178f / 255f, 255f), paint.color);
    }

    [Fact]
    public void The_players_name_goes_on_both_plates_of_every_vehicle_whatever_its_record_says()
    {
        // No UserName is in the store yet, so the plates first show the text from the record.
        VehicleSaveStore.Write("SuvSave", new VehicleData { VehicleName = "SuvSave", PlateActive = true, CurrentPlateName = "OLD 123" });
        var suv = Place("Suv").GetComponent<VehicleTuningSystem>()!;
        var plates = suv.PlateParent!.GetComponent<VehicleUIPlateForCar>()!;
        Assert.True(suv.PlateParent.activeSelf);
        Assert.Equal(("OLD 123", "OLD 123"), (plates.UserNamePlateFrontText!.text, plates.UserNamePlateBackText!.text));
        // A visible plate text has to be registered with the renderer. The Van below checks the
        // opposite for hidden plates.
        Assert.Contains(plates.UserNamePlateBackText, _host.Runtime.Rendering.TextMeshes);

        // Once a player name exists it wins over the record's plate text, and the refresh brings
        // it to a vehicle that is already placed.
        _host.Store.SetString("UserName", "ECE 34");
        suv.VehicleDataRefresh();
        Assert.Equal(("ECE 34", "ECE 34"), (plates.UserNamePlateFrontText.text, plates.UserNamePlateBackText.text));
        // In memory only: the stored record keeps its own text.
        Assert.Equal("OLD 123", VehicleSaveStore.Read("SuvSave")!.CurrentPlateName);

        // A record created after the name was set carries it.
        var van = Place("Van").GetComponent<VehicleTuningSystem>()!;
        // The name is stored even though the new record leaves the plates switched off, so it is
        // there if they are turned on later.
        Assert.Equal("ECE 34", VehicleSaveStore.Read("VanSave")!.CurrentPlateName);
        Assert.False(van.PlateParent!.activeSelf);
        Assert.DoesNotContain(van.PlateParent.GetComponent<VehicleUIPlateForCar>()!.UserNamePlateFrontText, _host.Runtime.Rendering.TextMeshes);

        // Written straight to the store, so the plates can only vanish if the refresh reads the
        // record again instead of using the copy in memory.
        VehicleSaveStore.Write("SuvSave", new VehicleData { VehicleName = "SuvSave", PlateActive = false });
        suv.VehicleDataRefresh();
        Assert.False(suv.PlateParent.activeSelf);
    }

    [Fact]
    public void An_unreadable_record_is_kept_aside_and_the_vehicle_starts_with_a_fresh_one()
    {
        // JSON cut off in the middle of a value, which cannot be parsed.
        _host.Store.SetString("HatchbackSave", "{\"isBuy\":tr");
        var controller = Place("Hatchback").GetComponent<VehicleController>()!;
        var fresh = VehicleSaveStore.Read("HatchbackSave")!;
        // The replacement is the same as a first placement would give: the Hatchback is owned
        // again and has its catalogue final drive. The broken text must survive unchanged under
        // the backup key.
        Assert.True(fresh.isBuy);
        Assert.Equal(VehicleCatalogue.FindVehicle("Hatchback")!.Physics.FinalDrive, controller.finalRatio);
        Assert.Equal("{\"isBuy\":tr", _host.Store.GetString("HatchbackSave" + VehicleSaveStore.BackupSuffix));
    }

    [Fact]
    public void Headlights_follow_the_beam_flags_low_off_and_high()
    {
        var vehicle = Place("Hatchback");
        var controller = vehicle.GetComponent<VehicleController>()!;
        var light = vehicle.GetComponentInChildren<VehicleFakeLight>()!;
        var projectors = light.CarFrontLightProjectors!;
        // The light follows the controller's flags during a frame, so a flag change is checked
        // only after running one.
        _host.RunFrames(1);
        Assert.Equal("off", light.State);
        Assert.False(projectors.activeSelf);
        Assert.Equal(2, light.projectorsFrontLight.Length);

        // Runs one frame, then compares the state and the projectors. When the lights are off it
        // returns early, so the material, distance and angle passed in are not compared in that
        // case.
        void Check(string state, bool shown, Material? material, float far, float fov)
        {
            _host.RunFrames(1);
            Assert.Equal(state, light.State);
            Assert.Equal(shown, projectors.activeSelf);
            if (!shown)
                return;
            Assert.All(light.projectorsFrontLight, p => Assert.Equal((material, far, fov), (p.material, p.farClipPlane, p.fieldOfView)));
            Assert.All(light.projectorsFrontLight, p => Assert.Contains(p, _host.Runtime.Rendering.Projectors));
        }

        controller.lowBeamHeadLightsOn = true;
        Check("low", true, light.CarFrontLightLowProjectorMat, 15f, 90f);
        // Low beam is still on here, so this shows that high beam takes priority. Switching it off
        // falls back to low instead of going dark.
        controller.highBeamHeadLightsOn = true;
        Check("high", true, light.CarFrontLightHightProjectorMat, 20f, 100f);
        controller.highBeamHeadLightsOn = false;
        Check("low", true, light.CarFrontLightLowProjectorMat, 15f, 90f);
        controller.lowBeamHeadLightsOn = false;
        Check("off", false, null, 0f, 0f);
        // High beam works on its own too, without the low beam flag.
        controller.highBeamHeadLightsOn = true;
        Check("high", true, light.CarFrontLightHightProjectorMat, 20f, 100f);
    }
}
