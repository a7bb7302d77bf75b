/*
 * Checks how vehicle records are saved and read, how the list of owned vehicles is rebuilt from
 * them, and how fuel is shown in litres. Records are stored as JSON under the vehicle's key by
 * VehicleSaveStore. VehicleBuyListControl is a coroutine that goes through the catalogue and
 * updates the "0" and "1" marks in the app controller's list, so those tests advance the host's
 * time to let it finish.
 */
using LotPilot.Engine;
using LotPilot.Engine.Testing;

namespace LotPilot.Game.Tests.Core;

public sealed class VehicleDataTests : IDisposable
{
    private readonly GameTestHost _host = new();
    private readonly AppValueController _app;

    public VehicleDataTests()
    {
        _app = new GameObject("AppValueController").AddComponent<AppValueController>();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_new_record_has_its_defaults_and_round_trips_with_the_palette()
    {
        var record = new VehicleData();
        var text = JsonUtility.ToJson(record);
        Assert.StartsWith("{\"isBuy\":false,\"VehicleName\":\"\",", text);
        Assert.Contains("\"BuyedColorList\":[],\"CurrentColorIndex\":-1,\"BuyedRimList\":[]", text);
        // The palette's alpha is 255 although the other channels run from 0 to 1. The saved text
        // has to keep that number as it is.
        Assert.Contains("{\"r\":0.9254902,\"g\":0.9254902,\"b\":0.9254902,\"a\":255}", text);

        var back = JsonUtility.FromJson<VehicleData>(text);
        Assert.Equal(text, JsonUtility.ToJson(back));
        Assert.Equal(12, back.SelectColorList.Count);
        Assert.All(back.SelectColorList, c => Assert.Equal(255f, c.a));
        // The rim index starts at 0, while colour, spoiler and roof start at -1; code that treats
        // the four alike would get the rim wrong.
        Assert.Equal((-1, 0, -1, -1), (back.CurrentColorIndex, back.CurrentRimIndex, back.CurrentSpoilerIndex, back.CurrentRoofIndex));
        Assert.Equal(new[] { 5, 5, 5, 5 }, new[] { back.MaxIncreaseEnginePowerValue, back.MaxIncreaseBrakePowerValue, back.MaxIncreaseControlPowerValue, back.MaxIncreaseFuelPowerValue });
    }

    [Fact]
    public void An_unreadable_record_counts_as_none_and_is_kept_under_a_backup_key()
    {
        _host.Store.SetString("SedanData", "{\"isBuy\":tru");
        // A cut-off record gives null, the same answer as a missing key, so a caller can't tell
        // them apart from the result; the backup and the log entry are what show the damage.
        Assert.Null(VehicleSaveStore.Read("SedanData"));
        Assert.Equal("{\"isBuy\":tru", _host.Store.GetString("SedanData" + VehicleSaveStore.BackupSuffix));
        Assert.True(_host.Runtime.Log.Contains("SedanData"));

        // A second bad read never overwrites the first backup.
        _host.Store.SetString("SedanData", "garbage");
        Assert.Null(VehicleSaveStore.Read("SedanData"));
        Assert.Equal("{\"isBuy\":tru", _host.Store.GetString("SedanData" + VehicleSaveStore.BackupSuffix));
        Assert.Null(VehicleSaveStore.Read("NoSuchKey"));
    }

    /// <summary>
    /// An empty component, needed only because a coroutine has to be started on one.
    /// </summary>
    private sealed class Runner : Component
    {
    }

    private static readonly string[] Catalogue = Enumerable.Range(0, 16).Select(i => $"Car{i}").ToArray();

    [Fact]
    public void The_owned_list_sync_without_records_yields_zeros_and_waits_only_the_final_frame()
    {
        var runner = new GameObject("runner").AddComponent<Runner>();
        var routine = runner.StartCoroutine(VehicleSaveStore.VehicleBuyListControl(_app, Catalogue));
        // Checked before any frame runs: StartCoroutine executes up to the first yield, so the 16
        // zeros are already there. Without records there are no waits per record, and two frames
        // are enough to finish.
        Assert.Equal(Enumerable.Repeat("0", 16), _app.vehiclesBuyList!.List);
        Assert.False(routine.IsDone);
        _host.RunFrames(2);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void The_owned_list_sync_reads_one_record_per_tenth_of_a_second_and_never_lowers_a_mark()
    {
        // Car0 and Car3 are bought and Car2 is not, so the list shows a mark being raised and an
        // existing mark surviving a record that says otherwise.
        VehicleSaveStore.Write("Car0", new VehicleData { isBuy = true, VehicleName = "Car0" });
        VehicleSaveStore.Write("Car2", new VehicleData { isBuy = false, VehicleName = "Car2" });
        VehicleSaveStore.Write("Car3", new VehicleData { isBuy = true, VehicleName = "Car3" });
        // Marks at 2 (record not bought) and 5 (no record) are prizes the garage has not handed over yet;
        // the stored list is also too short.
        _host.Store.SetString("SaveVehiclesBuyList", JsonUtility.ToJson(new AppValueController.VehiclesBuyList { List = ["0", "0", "1", "0", "0", "1"] }));

        var runner = new GameObject("runner").AddComponent<Runner>();
        var routine = runner.StartCoroutine(VehicleSaveStore.VehicleBuyListControl(_app, Catalogue));
        Assert.Equal(16, _app.vehiclesBuyList!.List.Length);
        // Car0 is read before the first wait, so its mark is set as soon as the coroutine starts.
        Assert.Equal("1", _app.vehiclesBuyList.List[0]);
        Assert.Equal("0", _app.vehiclesBuyList.List[3]); // not read yet: one record per 0.1 s

        // Three records at 0.1 s each take about 0.3 s, and keys without a record add no wait, so
        // half a second is enough.
        _host.RunSeconds(0.5f);
        Assert.True(routine.IsDone);
        // Index 3 is raised by its record, while 2 and 5 keep their stored marks. The ten entries
        // missing from the stored six are filled with "0".
        Assert.Equal(new[] { "1", "0", "1", "1", "0", "1" }, _app.vehiclesBuyList.List.Take(6));
        Assert.All(_app.vehiclesBuyList.List.Skip(6), e => Assert.Equal("0", e));
    }

    /// <summary>
    /// A full tank shows as 5, so 50 of 100 gives 2.5. An addition of 30 lifts both the amount and
    /// the maximum to 8. A maximum of 0 gives 0 litres, not the result of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(100, 100, 0, 5, 5)]
    [InlineData(50, 100, 0, 2.5f, 5)]
    [InlineData(130, 100, 30, 8, 8)]
    [InlineData(0, 100, 0, 0, 5)]
    [InlineData(10, 0, 0, 0, 5)]
    public void Displayed_fuel_litres(float current, float max, float added, float shown, float shownMax)
    {
        Assert.Equal((shown, shownMax), FuelDisplay.Litres(current, max, added));
    }
}
