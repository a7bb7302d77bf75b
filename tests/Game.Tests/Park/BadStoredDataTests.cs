using LotPilot.Engine;
using LotPilot.Engine.Testing;

namespace LotPilot.Game.Tests.Park;

/// <summary>Whatever a damaged save holds, the game starts and plays: nothing it reads may throw into the frame loop.</summary>
public sealed class BadStoredDataTests
{
    [Theory]
    [InlineData("{\"isBuy\":tr")]
    [InlineData("[1,2,3]")]
    [InlineData("not json at all")]
    [InlineData("{\"MaxFuel\":\"lots\"}")]
    public void A_damaged_save_still_boots_into_a_playable_park(string garbage)
    {
        using var host = new GameTestHost();
        GameBootstrap.Install(host.Runtime);
        foreach (var key in new[] { "LevelData", "CurrentVehicleData", "SaveVehiclesBuyList", "HatchbackSave", "1" })
            host.Store.SetString(key, garbage);
        // Kinds the game does not expect under its keys, and indices outside the catalogue.
        host.Store.SetString("COINS", garbage);
        host.Store.SetInt("SelectedVehicleIndex", 99);
        host.Store.SetInt("DriveControlIndex", -5);
        host.Store.SetFloat("EffectIndex", 3.5f);

        host.StartLevel("career:1:2");
        host.RunSeconds(2f);

        Assert.Equal(GameScenes.Park, SceneManager.GetActiveScene().buildIndex);
        Assert.NotNull(ParkManager.Instance!.CurrentVehicle);
        Assert.True(ParkManager.Instance.GameStartActive);
    }
}
