using System.Numerics;
using LotPilot.Engine;
using LotPilot.Vehicles;

namespace LotPilot.Game.Tests.Park;

/// <summary>T on a trailer level: the hitching level's real trailer with its assist, and the HUD's warning.</summary>
public sealed class ParkTrailerTests : IDisposable
{
    private readonly ParkFixture _park = new();

    public void Dispose() => _park.Dispose();

    private GameObject? Warning => _park.Manager.UIParkMain!.transform.Find("SafeArea")?.Find("TrailerWarning")?.gameObject;

    [Fact]
    public void T_lets_the_trailer_go_for_good_and_T_within_reach_couples_it_again_while_the_hud_says_it_was_dropped()
    {
        _park.CareerLevel(0, 0).AttachedActive = true;
        _park.Load();
        var trailerObject = ParkScene.BuildHitchTrailer();
        var trailer = trailerObject.GetComponent<VehicleTrailer>()!;
        // In line, the coupling a metre behind the car's hitch: within the assist's reach, beyond the package's own.
        trailerObject.transform.position = _park.Controller.HitchPosition - new Vector3(0f, 0f, 1f + trailer.parameters.HitchOffset);
        _park.Host.RunFrames(3);
        Assert.Same(trailer, _park.Controller.attachedTrailer);
        Assert.Null(Warning);

        _park.Host.Press(KeyCode.T);
        _park.Host.RunSeconds(1f);
        Assert.Null(_park.Controller.attachedTrailer);
        Assert.True(Warning!.activeSelf);
        Assert.Equal(LanguageManager.Instance!.BonusInfoTakeTrailerText, Warning.transform.Find("TrailerWarningText")!.gameObject.GetComponent<Text>()!.text);

        _park.Host.Press(KeyCode.T);
        _park.Host.RunFrames(3);
        Assert.Same(trailer, _park.Controller.attachedTrailer);
        Assert.False(Warning.activeSelf);
    }
}
