/*
 * Checks UICanvasHelper, which anchors a canvas's safe-area child over the display's safe
 * rectangle, and then the real menu, garage and park under a notch. The tests change the host's
 * display or device, run frames and read back anchors, screen rectangles and event counts. The
 * helpers share one static list and static events, so the order in which canvases are created and
 * switched on matters. The scene tests set the inset before their scene opens and hand over to
 * AssertInsideSafeArea. A small test of the spinner's rotation is here too.
 */
using System.Numerics;
using LotPilot.Engine;
using LotPilot.Engine.Testing;
using LotPilot.Game.Tests.Garage;

namespace LotPilot.Game.Tests.Device;

/// <summary>The safe-area adapters: the fit of a canvas's "SafeArea" child, the shared screen watch, and every scene's widgets inside the safe rectangle.</summary>
public sealed class SafeAreaTests
{
    private static UICanvasHelper Canvas(string name, bool withSafeArea = true)
    {
        var canvas = Ui.Canvas(name);
        // The child is created before the helper is added, so the helper can find it from the
        // start. Without the child the helper has nothing to fit.
        if (withSafeArea)
            Ui.Container(canvas, UICanvasHelper.SafeAreaName);
        return canvas.gameObject.AddComponent<UICanvasHelper>();
    }

    private static void AssertRect(Rect expected, Rect? actual)
    {
        // A missing rectangle fails here with a clear message before its value is taken. The
        // tolerance of 0.01 pixel below absorbs float rounding in the anchors.
        Assert.NotNull(actual);
        var a = actual!.Value;
        Assert.True(MathF.Abs(a.x - expected.x) < 0.01f && MathF.Abs(a.y - expected.y) < 0.01f
            && MathF.Abs(a.width - expected.width) < 0.01f && MathF.Abs(a.height - expected.height) < 0.01f, $"{a} is not {expected}");
    }

    // Screen size and safe rectangle (x, y, width, height), then the anchors' minimum and maximum.
    [Theory]
    [InlineData(2340, 1080, 80, 0, 2260, 1080, 80f / 2340f, 0f, 1f, 1f)] // a notch on the left
    [InlineData(1920, 1080, 0, 0, 1920, 1080, 0f, 0f, 1f, 1f)] // nothing cut off
    [InlineData(1920, 1080, 80, 40, 1760, 1040, 80f / 1920f, 40f / 1080f, 1840f / 1920f, 1f)]
    [InlineData(1080, 2340, 0, 100, 1080, 2140, 0f, 100f / 2340f, 1f, 2240f / 2340f)] // portrait, notch and home bar
    public void The_safe_area_child_is_anchored_over_the_safe_rectangle(int width, int height, float x, float y, float w, float h, float minX, float minY, float maxX, float maxY)
    {
        using var host = new GameTestHost(width, height);
        host.Display.SafeArea = new Rect(x, y, w, h);
        var helper = Canvas("Canvas");
        var bare = Canvas("NoSafeArea", withSafeArea: false);
        // The fit happens during a frame, so the anchors are not read before one has run.
        host.Frame();

        var safe = helper.safeAreaTransform!;
        // Anchors are fractions of the screen. For the third case the left edge is 80 / 1920, the
        // right edge (80 + 1760) / 1920 = 1840 / 1920, and the top edge (40 + 1040) / 1080 = 1.
        Assert.Equal(minX, safe.anchorMin.X, 5);
        Assert.Equal(minY, safe.anchorMin.Y, 5);
        Assert.Equal(maxX, safe.anchorMax.X, 5);
        Assert.Equal(maxY, safe.anchorMax.Y, 5);
        AssertRect(new Rect(x, y, w, h), host.Runtime.UI.ScreenRectOf(safe.gameObject));

        // A canvas without the child is counted, fits nothing and is skipped for the safe-area size.
        Assert.Null(bare.safeAreaTransform);
        // The list follows the order of creation. As it is static, the exact match also fails if a
        // canvas from an earlier test is still in it.
        Assert.Equal([helper, bare], UICanvasHelper.helpers);
        Assert.Equal(safe.rect.size, UICanvasHelper.GetSafeAreaSize());
    }

    [Fact]
    public void A_window_resized_to_portrait_refits_every_canvas_once_and_is_no_longer_landscape()
    {
        using var host = new GameTestHost(1280, 720);
        host.Display.SafeArea = new Rect(80f, 40f, 1120f, 680f);
        var first = Canvas("First");
        var second = Canvas("Second");
        int changes = 0;
        UICanvasHelper.onResolutionChange.AddListener(() => changes++);
        host.Frame();
        Assert.True(UICanvasHelper.isLandscape);

        // Width, height and safe area change together between two frames, so the game sees one
        // change. Three frames follow, to show that the event is not raised again while nothing
        // moves.
        host.Display.Width = 720;
        host.Display.Height = 1280;
        host.Display.SafeArea = new Rect(80f, 40f, 560f, 1240f);
        host.RunFrames(3);
        // There are two canvases but one event: the screen is watched once for all of them, and
        // both are still refitted.
        Assert.Equal(1, changes);
        Assert.False(UICanvasHelper.isLandscape);
        foreach (var helper in new[] { first, second })
            AssertRect(new Rect(80f, 40f, 560f, 1240f), host.Runtime.UI.ScreenRectOf(helper.safeAreaTransform!.gameObject));
    }

    [Fact]
    public void A_phone_turned_to_portrait_reports_the_orientation_once_and_refits_when_its_notch_moves()
    {
        using var host = new GameTestHost(2340, 1080);
        // The platform is what sets this case apart from the resized window: on a phone, swapped
        // sides count as a turn and not as a new resolution. It is set before the canvas exists.
        host.Device.Platform = RuntimePlatform.Android;
        host.Display.SafeArea = new Rect(80f, 0f, 2260f, 1080f);
        var helper = Canvas("Canvas");
        int turns = 0, resizes = 0;
        UICanvasHelper.onOrientationChange.AddListener(() => turns++);
        UICanvasHelper.onResolutionChange.AddListener(() => resizes++);
        host.Frame();
        Assert.True(UICanvasHelper.isLandscape);

        host.Display.Width = 1080;
        host.Display.Height = 2340;
        host.Display.SafeArea = new Rect(0f, 80f, 1080f, 2260f);
        host.RunFrames(3);
        // One turn and no resize. A phone that raised both events would make its listeners react
        // twice to the same movement.
        Assert.Equal((1, 0), (turns, resizes));
        Assert.False(UICanvasHelper.isLandscape);
        AssertRect(new Rect(0f, 80f, 1080f, 2260f), host.Runtime.UI.ScreenRectOf(helper.safeAreaTransform!.gameObject));
    }

    [Fact]
    public void A_switched_off_first_canvas_hands_the_watch_to_the_next_and_rejoins_at_the_back()
    {
        using var host = new GameTestHost(1920, 1080);
        var first = Canvas("First");
        var second = Canvas("Second");
        host.Frame();
        // Switching the object off takes its helper out of the list at once, without a frame.
        first.gameObject.SetActive(false);
        Assert.Equal([second], UICanvasHelper.helpers);

        host.Display.SafeArea = new Rect(0f, 0f, 1800f, 1080f);
        host.Frame();
        // The canvas that used to be first is off, so a refit here proves that the next one has
        // taken over the watch. The right edge moves to 1800 / 1920 = 0.9375.
        Assert.Equal(1800f / 1920f, second.safeAreaTransform!.anchorMax.X, 5);

        first.gameObject.SetActive(true);
        Assert.Equal([second, first], UICanvasHelper.helpers);
        // With the order now reversed, both canvases must still follow the change, and their left
        // edges move to 120 / 1920 = 0.0625.
        host.Display.SafeArea = new Rect(120f, 0f, 1800f, 1080f);
        host.Frame();
        Assert.Equal(120f / 1920f, first.safeAreaTransform!.anchorMin.X, 5);
        Assert.Equal(120f / 1920f, second.safeAreaTransform.anchorMin.X, 5);

        // Destroying is checked after a frame, unlike the switch-off above, which had to show at
        // once.
        EngineObject.Destroy(second.gameObject);
        host.Frame();
        Assert.Equal([first], UICanvasHelper.helpers);
    }

    [Theory]
    [InlineData(1f, 0.6f)]
    [InlineData(-1f, -0.6f)]
    public void The_spinner_turns_thirty_degrees_a_second_about_its_own_z_axis(float direction, float degreesPerFrame)
    {
        using var host = new GameTestHost();
        var spinner = new GameObject("Spinner").AddComponent<UIAutoRotate>();
        spinner.direction = direction;
        host.Frame(0.02f);
        host.Frame(0.02f);
        // Thirty degrees a second over a frame of 0.02 seconds is 0.6 degrees, so the two frames
        // add up to 1.2 degrees, turned into radians here.
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 2f * degreesPerFrame * MathF.PI / 180f);
        // A quaternion and its negative are the same rotation, hence the absolute value. The limit
        // allows about 0.16 degrees of error, so a turn in the wrong direction, 2.4 degrees away,
        // fails.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, spinner.transform.localRotation)) > 0.999999f, $"{spinner.transform.localRotation}");
    }

    // ---- the game's scenes with a notch: 80 px left and right, 40 px at the top ---------------------------

    private static readonly Rect Inset = new(80f, 40f, 1760f, 1040f);

    private static void AssertInsideSafeArea(GameTestHost host)
    {
        // Two frames let the helpers fit and the layout follow before any widget is measured.
        host.Frame();
        host.Frame();
        var ui = host.Runtime.UI;
        var helpers = UICanvasHelper.helpers.ToArray();
        Assert.NotEmpty(helpers);
        int checkedWidgets = 0;
        foreach (var helper in helpers)
        {
            // Widgets that can be used and texts that show something are checked. Empty texts are
            // left out, since nothing of them can be cut off.
            var widgets = helper.GetComponentsInChildren<Selectable>().Select(s => s.gameObject)
                .Concat(helper.GetComponentsInChildren<Text>().Where(t => t.text.Length > 0).Select(t => t.gameObject));
            foreach (var widget in widgets)
            {
                var rect = ui.ScreenRectOf(widget);
                // A widget without a screen rectangle, or with no width, is not on show and is
                // skipped without being counted.
                if (rect is not { } r || r.width <= 0f)
                    continue;
                checkedWidgets++;
                // Half a pixel of slack is allowed on each side, so with this inset x may run from
                // 79.5 to 1840.5.
                Assert.True(r.x >= Inset.x - 0.5f && r.y >= Inset.y - 0.5f && r.xMax <= Inset.xMax + 0.5f && r.yMax <= Inset.yMax + 0.5f,
                    $"{helper.name}/{widget.name} lies outside the safe area: {r}");
            }
        }

        // Without this the test would pass on an empty scene, or on one whose widgets were all
        // skipped above.
        Assert.True(checkedWidgets > 10);
    }

    [Fact]
    public void The_menu_keeps_its_buttons_and_texts_inside_the_safe_area()
    {
        using var menu = new LotPilot.Game.Tests.Menu.MenuFixture();
        // The inset is handed in as a step before the start, so the menu is built with the notch
        // already there.
        menu.StartReturning(before: host => host.Display.SafeArea = Inset);
        Assert.NotNull(MenuManager.Instance);
        AssertInsideSafeArea(menu.Host);
    }

    [Fact]
    public void The_garage_keeps_its_buttons_and_texts_inside_the_safe_area()
    {
        using var garage = new GarageFixture();
        // As in the menu, the notch is set before the garage opens, so its first layout already
        // has to respect it.
        garage.Host.Display.SafeArea = Inset;
        garage.Open();
        AssertInsideSafeArea(garage.Host);
    }

    [Fact]
    public void The_park_keeps_its_hud_and_driving_controls_inside_the_safe_area()
    {
        using var host = new GameTestHost();
        host.Display.SafeArea = Inset;
        GameBootstrap.Install(host.Runtime);
        Assert.True(LaunchRequest.TryParse("career:1:2", out var request, out _));
        request!.Queue();
        host.LoadScene(GameScenes.Start);
        // The level must be running before the widgets are measured, otherwise the driving
        // controls might not be up yet.
        Assert.True(host.RunUntil(() => ParkManager.Instance is { GameStartActive: true }, maxFrames: 60));
        AssertInsideSafeArea(host);
    }
}
