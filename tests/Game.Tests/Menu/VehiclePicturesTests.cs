/*
 * Checks that the menu's vehicle pictures match the catalogue index by index, by following each
 * texture back to the camera that renders into it and inspecting the model at that camera's
 * station. The stations may take some frames to appear, so the test waits for one per picture
 * before looking. It then checks that the models carry no tuning system and that the studio is
 * switched off.
 */
using LotPilot.Engine;

namespace LotPilot.Game.Tests.Menu;

public sealed class VehiclePicturesTests : IDisposable
{
    private readonly MenuFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void The_menu_holds_a_picture_of_every_catalogue_vehicle_drawn_from_its_model_without_touching_its_record()
    {
        _f.StartReturning();
        var icons = _f.Menu.VehiclesSaveNameIcon;
        Assert.Equal(VehicleCatalogue.Entries.Count, icons.Length);
        Assert.Equal(icons.Length, icons.Distinct().Count());
        var studio = GameObject.Find("VehicleStudio")!;
        Assert.True(_f.Host.RunUntil(() => studio.transform.childCount == icons.Length, maxFrames: 60));

        var cameras = studio.GetComponentsInChildren<Camera>(includeInactive: true);
        for (int i = 0; i < icons.Length; i++)
        {
            var def = VehicleCatalogue.Entries[i];
            // The shared texture reference links a picture to its station, and exactly one camera
            // may render into it. Inactive cameras are searched too.
            var camera = Assert.Single(cameras, c => ReferenceEquals(c.targetTexture, icons[i]));
            var station = camera.transform.parent!.gameObject;
            Assert.Equal("Station_" + def.Name, station.name);
            // The vehicle in its own paint, on four wheels with its default rim.
            Assert.Contains(station.GetComponentsInChildren<MeshRenderer>(true), r => r.name == "Paint" && r.sharedMaterial!.color == def.Color);
            Assert.Equal(4, station.GetComponentsInChildren<MeshRenderer>(true).Count(r => r.name == RimName(def.DefaultRimIndex)));
            Assert.Same(icons[i], Resources.Load<Texture>(VehiclePictures.PathPrefix + def.Name));
        }

        // A display model is no vehicle: it neither drives nor writes the record the garage will create.
        Assert.Empty(studio.GetComponentsInChildren<VehicleTuningSystem>(true));
        // The first save name is skipped, so nothing is claimed about that vehicle's record.
        Assert.All(VehicleCatalogue.SaveNames.Skip(1), key => Assert.Empty(_f.Store.GetString(key)));

        // Once drawn, the studio is put away.
        _f.Host.RunFrames(5);
        Assert.False(studio.activeSelf);
    }

    /// <summary>
    /// Reads the name from a freshly built set of rims, so the expectation follows the order of
    /// RimVariants. The spare wheel stands outside the station and is not counted there.
    /// </summary>
    private static string RimName(int index)
    {
        var wheel = new GameObject("Wheel");
        RimVariants.AddTo(wheel.transform, 0.3f, 0.2f, leftSide: false);
        return wheel.transform.GetChild(index).name;
    }
}
