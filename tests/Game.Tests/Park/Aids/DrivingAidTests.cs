/*
 * Drives a loaded park through its gear lever, keys, HUD buttons and settings row, then reads the
 * state of the two aid views. Settings and key bindings that a park should start with are written
 * before Load; the tests then act, run a frame or more and assert, because the views react during
 * frames. What is shown is checked on the cameras and drawn objects as well as on the views' own
 * flags in several tests, and AidUsed on the park manager tells whether the bird's-eye view
 * counted.
 */
using LotPilot.Engine;

namespace LotPilot.Game.Tests.Park.Aids;

/// <summary>When the rear view and the bird's-eye view show, what V and B do, and what the park game keeps of their use.</summary>
public sealed class DrivingAidTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case gets its own
    /// fixture and must call Load itself.
    /// </summary>
    private readonly ParkFixture _park = new();

    public void Dispose() => _park.Dispose();

    /// <summary>
    /// Looked up at each use rather than kept in a field, since the instance belongs to the park
    /// that Load starts.
    /// </summary>
    private static ReversingCamera Rear => ReversingCamera.Instance!;

    private static BirdsEyeView BirdsEye => BirdsEyeView.Instance!;

    /// <summary>
    /// Automatic follows the gear, Always ignores it, and Never hides the view even in reverse. The
    /// flag, the camera and the guide lines must agree: Automatic in park expects all three off,
    /// Automatic in reverse all three on.
    /// </summary>
    [Theory]
    [InlineData(ReversingCameraMode.Automatic, false, false)]
    [InlineData(ReversingCameraMode.Automatic, true, true)]
    [InlineData(ReversingCameraMode.Always, false, true)]
    [InlineData(ReversingCameraMode.Always, true, true)]
    [InlineData(ReversingCameraMode.Never, true, false)]
    public void The_setting_decides_when_the_rear_view_shows(ReversingCameraMode mode, bool reversing, bool shown)
    {
        _park.Store.SetInt("ReversingCamera", (int)mode);
        _park.Load();
        _park.Shift(reversing ? ParkGearControl.ReverseValue : ParkGearControl.ParkValue);
        _park.Host.RunFrames(3);
        Assert.Equal(shown, Rear.IsShown);
        Assert.Equal(shown, Rear.rearCamera!.enabled);
        Assert.Equal(shown, Rear.guides!.gameObject.activeSelf);
    }

    [Fact]
    public void In_automatic_V_hides_the_view_for_one_reverse_and_calls_it_up_while_driving_forwards()
    {
        _park.Load();
        _park.Shift(ParkGearControl.ReverseValue);
        _park.Host.RunFrames(2);
        Assert.True(Rear.IsShown);

        // V overrides what Automatic wants for the current gear: in reverse it hides the view, and
        // below, in drive, it brings the view up. The last shift into reverse must leave it
        // showing, since Automatic then wants it as well.
        _park.Host.Press(KeyCode.V);
        _park.Host.RunFrames(2);
        Assert.False(Rear.IsShown);

        // Out of reverse and back in: the setting's wish changed, so the view is back.
        _park.Shift(ParkGearControl.DriveValue);
        _park.Host.RunFrames(2);
        Assert.False(Rear.IsShown);
        _park.Host.Press(KeyCode.V);
        _park.Host.RunFrames(2);
        Assert.True(Rear.IsShown);
        _park.Shift(ParkGearControl.ReverseValue);
        _park.Host.RunFrames(2);
        Assert.True(Rear.IsShown);
    }

    [Fact]
    public void The_driving_camera_never_draws_the_aids_lines_and_the_rear_view_never_draws_the_outlines()
    {
        _park.Load();
        // The guide lines and outlines are ordinary scene objects, so the layers each camera draws
        // are what keep them out of the wrong picture.
        var driving = Camera.main!;
        Assert.False(driving.Draws(DrivingAids.GuideLayer));
        Assert.False(driving.Draws(DrivingAids.OutlineLayer));
        Assert.True(Rear.rearCamera!.Draws(DrivingAids.GuideLayer));
        Assert.False(Rear.rearCamera.Draws(DrivingAids.OutlineLayer));
        Assert.True(BirdsEye.topCamera!.Draws(DrivingAids.OutlineLayer));
    }

    [Fact]
    public void The_settings_row_stores_the_mode_and_the_park_takes_it_at_once()
    {
        _park.Load();
        _park.Shift(ParkGearControl.ReverseValue);
        _park.Host.RunFrames(2);
        Assert.True(Rear.IsShown);

        // The row is built while the car is already in reverse with the view up. Choosing Never
        // must therefore hide it within two frames, with no second Load.
        var row = ReversingCameraChoice.Build(_park.Manager.UIPopupPrefabCreateTransform!, 0f, default, default, new System.Numerics.Vector2(900f, 80f));
        _park.Host.RunFrames(1);
        Assert.Equal("AUTOMATIC", ParkStyle.LabelOf(row.ModeButtons[0])!.text);
        row.SetMode((int)ReversingCameraMode.Never);
        _park.Host.RunFrames(2);
        // Compared with the plain number because that is what a save holds: renumbering the modes
        // would change the meaning of stored settings.
        Assert.Equal(2, _park.Store.GetInt("ReversingCamera"));
        Assert.False(Rear.IsShown);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    public void A_stored_mode_the_game_does_not_have_reads_as_automatic(int stored)
    {
        _park.Store.SetInt("ReversingCamera", stored);
        _park.Load();
        Assert.Equal(ReversingCameraMode.Automatic, Rear.mode);
    }

    [Fact]
    public void B_shows_the_view_with_the_car_and_bay_outlines_and_the_park_game_counts_as_aided()
    {
        _park.Load(mode: 1);
        Assert.False(_park.Manager.AidUsed);
        _park.Host.Press(KeyCode.B);
        _park.Host.RunFrames(2);
        Assert.True(BirdsEye.IsShown);
        Assert.True(BirdsEye.topCamera!.enabled);
        Assert.True(_park.Manager.AidUsed);
        var outlines = GameObject.Find("BirdsEyeOutlines")!.transform;
        Assert.True(outlines.Find("CarOutline")!.gameObject.activeSelf);
        var bay = outlines.Find("BayOutline")!;
        Assert.True(bay.gameObject.activeSelf);
        // Only X and Z are compared, to within 0.01, so the outline may lie at another height than
        // the bay.
        Assert.Equal(_park.Bay.transform.position.X, bay.position.X, 0.01f);
        Assert.Equal(_park.Bay.transform.position.Z, bay.position.Z, 0.01f);

        _park.Host.Press(KeyCode.B);
        _park.Host.RunFrames(2);
        Assert.False(BirdsEye.IsShown);
        Assert.False(BirdsEye.topCamera.enabled);
        // Turning it off again does not undo its use.
        Assert.True(_park.Manager.AidUsed);
    }

    [Fact]
    public void The_keys_do_nothing_while_the_game_is_paused_and_a_view_opened_then_does_not_count()
    {
        _park.Load(mode: 1);
        _park.Manager.UICreatePrefabs((int)ParkManager.UIPrefabNames.Pause);
        _park.Host.RunFrames(1);
        Assert.True(_park.Manager.GamePauseActive);
        // Both views are off at this point and either key would turn its view on during play, so a
        // key that got through the pause would show up below.
        _park.Host.Press(KeyCode.B);
        _park.Host.Press(KeyCode.V);
        _park.Host.RunFrames(2);
        Assert.False(BirdsEye.IsOn);
        Assert.False(Rear.IsShown);
        Assert.False(_park.Manager.AidUsed);
    }

    [Fact]
    public void With_a_trailer_the_camera_looks_from_its_back_and_a_jack_knifing_path_turns_red()
    {
        _park.Load();
        // The trailer is attached before reversing, so the guides must predict the trailer's path
        // instead of the car's. With the wheels straight that path does not jack-knife and keeps
        // the plain track colour.
        var trailer = _park.TrailerBehindCar();
        _park.Host.RunFrames(2);
        Assert.True(trailer.AttachTo(_park.Controller));
        _park.Shift(ParkGearControl.ReverseValue);
        _park.Host.RunFrames(2);
        var guides = Rear.guides!;
        Assert.True(guides.Path.ForTrailer);
        Assert.False(guides.JackKnifes);
        Assert.Equal(ReversingGuideLines.TrackColour, guides.LeftColour);
        // The middle of the trailer's back edge, half its length behind its origin: a length of 4
        // gives a local Z of -2. A camera mounted straight above it is about MountHeight away, and
        // the extra 0.1 leaves little room for an offset.
        var behindTrailer = trailer.transform.TransformPoint(new System.Numerics.Vector3(0f, 0f, -trailer.parameters.Length / 2f));
        Assert.True(System.Numerics.Vector3.Distance(Rear.rearCamera!.transform.position, behindTrailer) < ReversingCamera.MountHeight + 0.1f);

        // Only the steering is held, with no gas, so the warning has to come from the predicted
        // path and not from the trailer having folded already.
        _park.Host.KeyDown(KeyCode.D);
        _park.Host.RunSeconds(1f);
        Assert.True(guides.JackKnifes);
        Assert.Equal(ReversingGuideLines.SensorVeryNear, guides.LeftColour);
    }

    [Fact]
    public void Rebound_keys_toggle_the_views_and_the_old_keys_no_longer_do()
    {
        // Slot 0 of each action is replaced before the park loads. The old keys are tried first,
        // while both views are off, so a binding that was still alive would turn one on.
        LotPilot.Vehicles.ControlBindings.SetKey(LotPilot.Vehicles.DriveAction.BirdsEyeView, 0, KeyCode.N);
        LotPilot.Vehicles.ControlBindings.SetKey(LotPilot.Vehicles.DriveAction.RearView, 0, KeyCode.M);
        _park.Load();
        _park.Host.Press(KeyCode.B);
        _park.Host.Press(KeyCode.V);
        _park.Host.RunFrames(2);
        Assert.False(BirdsEye.IsOn);
        Assert.False(Rear.IsShown);
        _park.Host.Press(KeyCode.N);
        _park.Host.Press(KeyCode.M);
        _park.Host.RunFrames(2);
        Assert.True(BirdsEye.IsShown);
        Assert.True(Rear.IsShown);
    }

    [Fact]
    public void The_hud_buttons_toggle_the_views_as_the_keys_do()
    {
        _park.Load();
        _park.Host.Click("BirdsEyeButton");
        _park.Host.Click("ReversingCameraButton");
        _park.Host.RunFrames(2);
        Assert.True(BirdsEye.IsShown);
        Assert.True(Rear.IsShown);
    }

    [Fact]
    public void Behind_the_end_screen_both_cameras_stop_drawing()
    {
        // Always keeps the rear view up without reverse gear, so both cameras can be seen drawing
        // before the game ends and the later checks prove a change.
        _park.Store.SetInt("ReversingCamera", (int)ReversingCameraMode.Always);
        _park.Load();
        _park.Host.Press(KeyCode.B);
        _park.Host.RunFrames(2);
        Assert.True(Rear.rearCamera!.enabled && BirdsEye.topCamera!.enabled);
        _park.Arm();
        _park.Manager.GameFinish(false);
        _park.Host.RunFrames(2);
        Assert.False(Rear.rearCamera.enabled);
        Assert.False(BirdsEye.topCamera!.enabled);
    }
}
