/*
 * The host's frame loop supplies the frame times, so most tests choose a frame rate and run for
 * some seconds. AutoQualityDetect averages the rate over ten seconds of game time, then may change
 * the quality level, render size and stored "QualityIndex". FPSCounter and UIFPS only measure and
 * display. The screen size is read from the store, so it must be written there before the
 * components are created.
 */
using LotPilot.Engine;
using LotPilot.Engine.Testing;

namespace LotPilot.Game.Tests.Device;

/// <summary>The quality adaptation and the frame-rate counters, fed real frame times through the frame loop.</summary>
public sealed class FrameRateTests : IDisposable
{
    private readonly GameTestHost _host = new();

    public FrameRateTests()
    {
        // At 2400 by 1080, a render width of 1280 gives a height of 1280 * 1080 / 2400 = 576, and
        // 1920 gives 864; these are the sizes expected at levels 0 and 1.
        _host.Store.SetInt("ScreenWidth", 2400);
        _host.Store.SetInt("ScreenHeight", 1080);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>Runs one adaptation interval (and a frame past it) at a steady frame rate.</summary>
    private void Interval(float fps) => _host.RunSeconds(10f + 1f / fps, 1f / fps);

    /// <summary>
    /// The steps share one adapter, so each row depends on those before it. A slow or fast interval
    /// lowers stability by one and a rate inside the thresholds raises it, as the last row shows
    /// with -5 going to -4. Once the level has gone down, up and down again, 50 fps no longer
    /// raises it.
    /// </summary>
    [Fact]
    public void Slow_intervals_lower_the_quality_fast_ones_raise_it_from_the_lowest_and_a_flicker_ends_the_raising()
    {
        QualitySettings.SetQualityLevel(1);
        var adapter = new GameObject("FrameRate").AddComponent<AutoQualityDetect>();

        // Frame rate, then the level, the render size, the stored quality, stability and flickering after the interval.
        (float Fps, int Level, int Width, int Height, int Stability, int Flickering)[] steps =
        [
            (20f, 0, 1280, 576, -1, 1),
            (50f, 1, 1920, 864, -2, 2),
            (20f, 0, 1280, 576, -3, 3), // the bounce is seen: held at the lowest level
            (50f, 0, 1280, 576, -4, 4), // and fast intervals no longer raise it
            (50f, 0, 1280, 576, -5, 4),
            (30f, 0, 1280, 576, -4, 4),
        ];
        foreach (var step in steps)
        {
            Interval(step.Fps);
            Assert.Equal(step.Level, QualitySettings.GetQualityLevel());
            Assert.Equal((step.Width, step.Height), (_host.Display.RenderWidth, _host.Display.RenderHeight));
            // The default of -1 keeps a missing key from passing as level 0.
            Assert.Equal(step.Level, _host.Store.GetInt("QualityIndex", -1));
            Assert.Equal((step.Stability, step.Flickering), (adapter.stability, adapter.flickering));
        }
    }

    // Mean, starting level, then the level after the evaluation and the stability.
    [Theory]
    [InlineData(25f, 1, 1, 1)] // both thresholds count as inside
    [InlineData(40f, 0, 0, 1)]
    [InlineData(50f, 2, 2, -1)] // fast at the top: nothing to raise, the screen's own size
    [InlineData(50f, 1, 1, -1)] // raised only from the lowest level
    [InlineData(10f, 0, 0, -1)]
    public void One_evaluation_of_a_mean(float mean, int level, int after, int stability)
    {
        QualitySettings.SetQualityLevel(level);
        var adapter = new GameObject("FrameRate").AddComponent<AutoQualityDetect>();
        // Passes in one mean directly instead of running ten seconds of frames, which makes it
        // possible to test a rate of exactly 25 or 40.
        adapter.UpdateCumulativeAverageFPS(mean);
        adapter.Evaluate();
        Assert.Equal(after, QualitySettings.GetQualityLevel());
        Assert.Equal(stability, adapter.stability);
        Assert.Equal(QualityResolution.For(2400, 1080, after), (_host.Display.RenderWidth, _host.Display.RenderHeight));
        // An evaluation clears the mean and its sample count, so frames of one interval don't
        // weigh on the next.
        Assert.Equal((0, 0f), (adapter.numberOfDataPoints, adapter.currentAverageFps));
    }

    [Fact]
    public void A_quality_fixed_from_the_command_line_is_neither_lowered_nor_stored()
    {
        QualitySettings.SetQualityLevel(1);
        _host.Runtime.Rendering.QualityFixed = true;
        var adapter = new GameObject("FrameRate").AddComponent<AutoQualityDetect>();
        // A mean of 10 would normally lower level 1 to 0. With the quality fixed, the level stays
        // and no key is written, so a choice made for one run doesn't replace the player's stored
        // one.
        adapter.UpdateCumulativeAverageFPS(10f);
        adapter.Evaluate();
        Assert.Equal(1, QualitySettings.GetQualityLevel());
        Assert.False(_host.Store.HasKey("QualityIndex"));
    }

    [Fact]
    public void A_narrow_screen_is_never_drawn_wider_than_itself()
    {
        // Replaces the constructor's size before the adapter is created. Level 1 would draw 1920
        // wide, more than this screen's 1600, so the width is limited and the size stays 1600 by
        // 720.
        _host.Store.SetInt("ScreenWidth", 1600);
        _host.Store.SetInt("ScreenHeight", 720);
        QualitySettings.SetQualityLevel(0);
        var adapter = new GameObject("FrameRate").AddComponent<AutoQualityDetect>();
        Interval(60f);
        Assert.Equal(1, QualitySettings.GetQualityLevel());
        Assert.Equal((1600, 720), (_host.Display.RenderWidth, _host.Display.RenderHeight));
        Assert.Equal(1, _host.Store.GetInt("QualityIndex"));
        Assert.NotNull(adapter);
    }

    [Fact]
    public void Paused_frames_keep_the_mean_and_the_counter_at_the_real_frame_rate()
    {
        QualitySettings.SetQualityLevel(1);
        var go = new GameObject("FrameRate");
        var adapter = go.AddComponent<AutoQualityDetect>();
        var counter = go.AddComponent<FPSCounter>();
        int intervals = 0;
        counter.onFramerateCalculated.AddListener(() => intervals++);
        _host.RunFrames(30);
        // Stops game time while real frames go on. Both measurements must use real time, or a
        // pause would spoil the mean.
        Time.timeScale = 0f;
        _host.RunSeconds(2.1f);
        Assert.Equal(60f, adapter.currentAverageFps, 1);
        Assert.Equal(60f, counter.currentFrameRate, 1);
        Assert.Equal("FPS (60)", counter.CornerText);
        // Half a second before the pause and 2.1 s during it make 2.6 s of real time: one interval
        // at the first frame, then one near each full second.
        Assert.Equal(3, intervals); // the first frame completes one at once, then one a second

        // The adaptation waits in game time: a pause does not end its interval.
        _host.RunSeconds(12f);
        // More than 14 real seconds have passed but only about half a second of game time, so no
        // evaluation has taken place and stability is still 0.
        Assert.Equal(0, adapter.stability);
        Time.timeScale = 1f;
    }

    [Fact]
    public void F2_shows_the_corner_counter_and_the_choice_is_kept_for_the_next_scene()
    {
        var counter = new GameObject("FrameRate").AddComponent<FPSCounter>();
        Assert.False(counter.showFpsInGame);
        _host.Press(KeyCode.F2);
        Assert.True(counter.showFpsInGame);
        // A new counter on another object stands for the next scene; it can know the choice only
        // from the store.
        Assert.True(new GameObject("NextScene").AddComponent<FPSCounter>().showFpsInGame);
        _host.Press(KeyCode.F2);
        Assert.False(counter.showFpsInGame);
        Assert.Equal(0, _host.Store.GetInt(FPSCounter.ShowFpsKey));
    }

    [Fact]
    public void The_corner_box_sits_at_the_top_left_of_the_safe_area_and_scales_with_the_screen()
    {
        // The box takes its origin from the safe area and its size from the screen height: 300 by
        // 100 at 1080, and half of that at 540.
        Assert.Equal(new Rect(80f, 40f, 300f, 100f), FPSCounter.CornerBox(new Rect(80f, 40f, 1760f, 1040f), 1080));
        Assert.Equal(new Rect(0f, 0f, 150f, 50f), FPSCounter.CornerBox(new Rect(0f, 0f, 960f, 540f), 540));
    }

    /// <summary>
    /// Two halves are needed to show the rounding rule: 30.5 goes down to 30, and 31.5 goes up to
    /// 32. Always rounding halves up would fail the first.
    /// </summary>
    [Theory]
    [InlineData(30, 0.5f, 60)]
    [InlineData(61, 2f, 30)] // 30.5: halves go to the even number
    [InlineData(63, 2f, 32)]
    public void The_measured_rate_is_frames_per_real_second(int frames, float seconds, int rate)
        => Assert.Equal(rate, UIFPS.Rate(frames, seconds));

    [Fact]
    public void The_measured_rate_is_written_as_a_number_and_fps()
    {
        // The label starts empty, so the text found at the end was written by the component.
        var text = Ui.Text(Ui.Canvas("Canvas"), "FpsText", "");
        var fps = new GameObject("FrameRate").AddComponent<UIFPS>();
        fps.FpsText = text;
        _host.RunSeconds(1.1f);
        Assert.Equal(60, fps.FramesPerSec);
        Assert.Equal("60 fps", text.text);
    }

    [Fact]
    public void A_slow_park_lowers_the_stored_quality_that_the_next_scene_applies()
    {
        // The park brings its own host and store, so the screen size set in this class's
        // constructor doesn't apply and is written again.
        using var park = new LotPilot.Game.Tests.Park.ParkFixture();
        park.Store.SetInt("ScreenWidth", 1920);
        park.Store.SetInt("ScreenHeight", 1080);
        park.Store.SetInt("QualityIndex", 1);
        park.Load();
        Assert.Equal(1, QualitySettings.GetQualityLevel());
        // 15 fps is below the lower threshold of 25, and 10.2 s is just long enough for one
        // evaluation, which takes the level from 1 to 0.
        park.Host.RunSeconds(10.2f, 1f / 15f);
        Assert.Equal(0, QualitySettings.GetQualityLevel());
        Assert.Equal(0, park.Store.GetInt("QualityIndex"));

        // Sets a level in memory that differs from the stored 0, so the reload passes only if the
        // scene applies the stored value.
        QualitySettings.SetQualityLevel(2);
        park.Reload();
        Assert.Equal(0, QualitySettings.GetQualityLevel());
        Assert.Equal((1280, 720), (park.Host.Display.RenderWidth, park.Host.Display.RenderHeight));
    }
}
