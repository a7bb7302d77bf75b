/*
 * Builds a park scene at a given window size, lets it run two frames, then reads screen rectangles
 * from the UI system and compares them. One theory takes a single screen template, or the bare
 * HUD, and checks its buttons and texts; the other keeps one scene and steps through the on-screen
 * control kinds. WindowSizes feeds both data sources, and Inside and Overlap hold the geometry
 * rules with their half-pixel tolerance. Objects have to be active and laid out before they are
 * measured, so each test sets its state first, runs the frames, and only then measures.
 */
using LotPilot.Engine;
using LotPilot.Vehicles;

namespace LotPilot.Game.Tests.ParkScreens;

/// <summary>
/// Every park screen, in both languages and at the window sizes a player uses (landscape, a small
/// landscape and a portrait window): buttons on screen and apart, texts inside their boxes and readable,
/// and the on-screen driving controls clear of the gear lever, its park prompt and the RPM gauge.
/// </summary>
public sealed class LayoutTests
{
    /// <summary>Smallest font size (canvas units) a text may shrink to: 13 px on a 1280×720 window.</summary>
    private const float ReadableFontSize = 20f;

    /// <summary>Smallest text on the screen, in pixels, once a card has shrunk to fit a small window.</summary>
    private const float ReadablePixels = 10.5f;

    /// <summary>
    /// An entry added here costs one driving-control case plus, for each of the two languages, one
    /// case per screen template and one for the HUD.
    /// </summary>
    private static readonly (int Width, int Height)[] WindowSizes = [(1280, 720), (1920, 1080), (1024, 600), (800, 1000)];

    public static TheoryData<int, int> Sizes()
    {
        var data = new TheoryData<int, int>();
        foreach (var (w, h) in WindowSizes)
            data.Add(w, h);
        return data;
    }

    public static TheoryData<int, int, SystemLanguage, ParkManager.UIPrefabNames> Screens()
    {
        var data = new TheoryData<int, int, SystemLanguage, ParkManager.UIPrefabNames>();
        foreach (var (w, h) in WindowSizes)
        {
            foreach (var language in new[] { SystemLanguage.English, SystemLanguage.Turkish })
            {
                // Entries without a template have nothing to build and are skipped. That leaves
                // None free to stand for the HUD in the extra case below.
                foreach (var entry in LotPilot.Game.Park.Screens.ParkScreens.Templates().Where(e => e.screenTemplate is not null))
                    data.Add(w, h, language, entry.UIPrefabNames);
                data.Add(w, h, language, ParkManager.UIPrefabNames.None); // the HUD itself
            }
        }

        return data;
    }

    /// <summary>
    /// Fills the HUD with long values before measuring, because a layout that holds a short text
    /// can still break on a long one.
    /// </summary>
    [Theory]
    [MemberData(nameof(Screens))]
    public void Buttons_stay_on_screen_and_apart_and_texts_fit(int width, int height, SystemLanguage language, ParkManager.UIPrefabNames screen)
    {
        using var f = new ParkScreensFixture(width, height, language, withControls: true);
        f.Park.GameCategoryIndex = 0;
        f.Park.ChapterIndex = 11;
        f.Park.LevelIndex = 28;
        f.Park.currentLevelData.rewardCoinCount = 12500;
        f.Park.currentLevelData.parks = new Parks[4];
        f.Park.currentVehicleData.vehicleData = new VehicleData { CurrentSensorFront = true, CurrentSensorBack = true };
        // The fuel is at the extended maximum: 100 plus the added 50 gives 150.
        f.StoreSelectedVehicle(new VehicleData { MaxFuel = 100f, AddMaxFuel = 50f, CurrentFuel = 150f });
        f.Hud.UpdateUI();
        f.Hud.ArrowWarningBG!.SetActive(true);
        // Replaces the banner after UpdateUI, so the refresh can't overwrite it, and switches its
        // parent on so that the text is part of what gets measured.
        f.Hud.LevelInfoText!.text = LanguageManager.Instance!.BonusInfoCrashText();
        f.Hud.LevelInfoText.transform.parent!.gameObject.SetActive(true);

        GameObject root;
        if (screen == ParkManager.UIPrefabNames.None)
        {
            root = f.Park.UIParkMainObject!;
        }
        else
        {
            f.Park.GameWinActive = true;
            // The enum value is used as the list position, which holds only while the template
            // list keeps the order of the enum. The instance goes straight under the popup
            // container, and its root limits the search below to this one screen.
            var template = LotPilot.Game.Park.Screens.ParkScreens.Templates()[(int)screen].screenTemplate!;
            root = EngineObject.Instantiate(template, f.Park.UIPopupPrefabCreateTransform);
        }

        // A new screen needs frames to start and lay itself out; rectangles read earlier could be
        // stale.
        f.Host.Frame();
        f.Host.Frame();
        var ui = f.Host.Runtime.UI;
        var screenRect = new Rect(0f, 0f, width, height);

        var buttons = root.GetComponentsInChildren<Button>().Select(b => (b.name, Rect: ui.ScreenRectOf(b.gameObject)!.Value)).ToArray();
        // Without this, a screen with no buttons would pass the loops below without checking
        // anything.
        Assert.NotEmpty(buttons);
        foreach (var (name, rect) in buttons)
            Assert.True(Inside(screenRect, rect), $"{name} leaves the screen: {rect}");
        for (int i = 0; i < buttons.Length; i++)
        {
            // Starting at i + 1 compares each pair once and never a button with itself; four
            // buttons give six comparisons.
            for (int j = i + 1; j < buttons.Length; j++)
                Assert.False(Overlap(buttons[i].Rect, buttons[j].Rect), $"{buttons[i].name} overlaps {buttons[j].name}");
        }

        foreach (var text in root.GetComponentsInChildren<Text>().Where(t => t.text.Length > 0))
        {
            // Box and preferred sizes are both in canvas units, so they compare directly at any
            // window size.
            var box = text.rectTransform.rect;
            string what = $"'{text.text}' ({text.name})";
            Assert.True(text.preferredWidth <= box.width + 0.5f, $"{what} is {text.preferredWidth} wide in {box.width}");
            Assert.True(text.preferredHeight <= box.height + 0.5f, $"{what} is {text.preferredHeight} high in {box.height}");
            Assert.True(text.renderedFontSize >= ReadableFontSize, $"{what} shrank to {text.renderedFontSize}");
            // A card that shrank to fit the window shrinks its texts with it: they must still be readable on the screen.
            float pixels = text.renderedFontSize * ui.ScreenRectOf(text.gameObject)!.Value.height / box.height;
            // Height on screen divided by box height is the scale of the text. A size of 20 in a
            // box 60 high drawn 40 px high gives 13.3 px and passes; drawn 30 px high it gives 10
            // px and fails.
            Assert.True(pixels >= ReadablePixels, $"{what} is {pixels} px high on the screen");
        }
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_driving_control_stays_on_screen_clear_of_the_lever_its_prompt_the_rpm_gauge_and_the_hud(int width, int height)
    {
        using var f = new ParkScreensFixture(width, height, withControls: true);
        // Both sensors are on because the sensor panel is measured below, and Rect fails on a
        // hidden object.
        f.Park.currentVehicleData.vehicleData = new VehicleData { CurrentSensorFront = true, CurrentSensorBack = true };
        f.StoreSelectedVehicle(new VehicleData { MaxFuel = 100f, CurrentFuel = 100f });
        f.Hud.UpdateUI();
        var ui = f.Host.Runtime.UI;
        var screen = new Rect(0f, 0f, width, height);
        var hudRoot = f.Park.UIParkMainObject!;

        foreach (var kind in Enum.GetValues<MobileControllerType>())
        {
            // The setting is static and the scene is reused, so the two frames that follow let the
            // controls switch to this kind before they are measured.
            VehicleSettings.mobileController = kind;
            f.Host.Frame();
            f.Host.Frame();
            Assert.True(f.Controls!.root.activeInHierarchy);
            // The park prompt opens beside the lever when the car stands in the bay; it must never hide the engine speed.
            f.Gear!.PShowUI!.SetActive(true);

            // What the HUD draws that a control must keep clear of, each as one rectangle.
            var hud = new List<(string Name, Rect Rect)>
            {
                ("the gear lever", Rect(ui, f.Gear.gameObject)),
                ("the park prompt", Rect(ui, f.Gear.PShowUI)),
                ("the RPM gauge", Rect(ui, f.Park.UIParkMain!.GetComponentInChildren<UISpeedParent>()!.gameObject)),
                ("the sensor panel", Rect(ui, f.Hud.SensorContainer!)),
                ("the fuel panel", Rect(ui, f.Hud.FuelPanel!)),
                ("the level card", Rect(ui, f.Hud.LevelParent!)),
                ("the countdown", Rect(ui, f.Hud.StartBackground!)),
            };
            // Buttons under the lever are left out because the lever's own rectangle is already in
            // the list.
            hud.AddRange(hudRoot.GetComponentsInChildren<Button>().Where(b => !b.transform.IsChildOf(f.Gear.transform)).Select(b => (b.name, Rect(ui, b.gameObject))));
            foreach (var (name, rect) in hud)
                Assert.True(Inside(screen, rect), $"{kind}: {name} leaves the screen: {rect}");
            // These checks address the list by position: 0 is the lever, 1 the prompt, 2 the
            // gauge. New entries belong after those three.
            Assert.False(Overlap(hud[1].Rect, hud[2].Rect), $"the park prompt covers the RPM gauge: {hud[1].Rect} {hud[2].Rect}");
            Assert.False(Overlap(hud[0].Rect, hud[2].Rect), "the gear lever covers the RPM gauge");

            // The wheel and the joystick are not buttons, so controls are picked by component
            // type; a new type of control has to be added here to be checked.
            var controls = f.Controls.root.GetComponentsInChildren<UIBehaviour>()
                .Where(c => c is HoldButton or Button or SteeringWheelControl or JoystickControl)
                .Select(c => (c.name, Rect: Rect(ui, c.gameObject)))
                .ToArray();
            Assert.NotEmpty(controls);
            foreach (var (name, rect) in controls)
            {
                Assert.True(Inside(screen, rect), $"{kind}: {name} leaves the screen: {rect}");
                foreach (var (other, otherRect) in hud)
                    Assert.False(Overlap(rect, otherRect), $"{kind}: {name} {rect} overlaps {other} {otherRect}");
            }

            for (int i = 0; i < controls.Length; i++)
            {
                for (int j = i + 1; j < controls.Length; j++)
                    Assert.False(Overlap(controls[i].Rect, controls[j].Rect), $"{kind}: {controls[i].name} overlaps {controls[j].name}");
            }
        }
    }

    /// <summary>
    /// Fails by name on a hidden object, so that no check passes on something the player can't see.
    /// </summary>
    private static Rect Rect(UiSystem ui, GameObject go)
    {
        Assert.True(go.activeInHierarchy, go.name + " is hidden");
        return ui.ScreenRectOf(go)!.Value;
    }

    /// <summary>
    /// Allows half a pixel of rounding on each side: in a window 1280 wide, a right edge at 1280.4
    /// is inside and one at 1281 is not.
    /// </summary>
    private static bool Inside(Rect outer, Rect inner)
        => inner.x >= outer.x - 0.5f && inner.y >= outer.y - 0.5f && inner.xMax <= outer.xMax + 0.5f && inner.yMax <= outer.yMax + 0.5f;

    /// <summary>
    /// Rectangles must intrude by more than half a pixel on both axes. If a ends at x = 100, a b
    /// starting at 100 only touches it, while one starting at 99 overlaps when the vertical ranges
    /// do too.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.x < b.xMax - 0.5f && b.x < a.xMax - 0.5f && a.y < b.yMax - 0.5f && b.y < a.yMax - 0.5f;
}

/// <summary>
/// Length is counted in characters, not drawn width, and in the language the manager currently
/// speaks. A new banner takes part only once it is added to the array.
/// </summary>
internal static class LongestTexts
{
    /// <summary>The longest of the level banners, the hardest one to fit.</summary>
    public static string BonusInfoCrashText(this LanguageManager texts)
        => new[] { texts.BonusInfoFreeCrashText, texts.BonusInfoTakeTrailerText, texts.BonusInfoTrailerDoesntCrashText, texts.BonusInfoKamyonText }
            .OrderByDescending(t => t.Length).First();
}
