/*
 * Lays out the HUD and the park screens in English and Turkish at two window sizes and measures
 * the result. Screens supplies the combinations, and the test builds a new fixture for each,
 * because size and language are fixed when the fixture is constructed. It fills the park with long
 * values, opens one screen, lets two frames pass and then checks button rectangles in window
 * pixels and texts against their own boxes. A new screen in the template list is covered without a
 * change here.
 */
using LotPilot.Engine;

namespace LotPilot.Game.Tests.ParkScreens;

/// <summary>Every park screen, in both languages and at both window sizes: buttons on screen and apart, texts inside their boxes and readable.</summary>
public sealed class LayoutTests
{
    /// <summary>Smallest font size (canvas units) a text may shrink to: 13 px on a 1280×720 window.</summary>
    private const float ReadableFontSize = 20f;

    public static TheoryData<int, int, SystemLanguage, ParkManager.UIPrefabNames> Screens()
    {
        var data = new TheoryData<int, int, SystemLanguage, ParkManager.UIPrefabNames>();
        foreach (var (w, h) in new[] { (1280, 720), (1920, 1080) })
        {
            foreach (var language in new[] { SystemLanguage.English, SystemLanguage.Turkish })
            {
                // The None entry has no template and is left out here, which frees its value to
                // stand for the HUD below.
                foreach (var entry in Game.ParkScreens.Templates().Where(e => e.screenTemplate is not null))
                    data.Add(w, h, language, entry.UIPrefabNames);
                data.Add(w, h, language, ParkManager.UIPrefabNames.None); // the HUD itself
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Buttons_stay_on_screen_and_apart_and_texts_fit(int width, int height, SystemLanguage language, ParkManager.UIPrefabNames screen)
    {
        using var f = new ParkScreensFixture(width, height, language);
        f.Park.GameCategoryIndex = 0;
        // Chosen for width: the indexes show as 12 and 29, both with two digits, and the coin
        // count below has five.
        f.Park.ChapterIndex = 11;
        f.Park.LevelIndex = 28;
        f.Park.currentLevelData.rewardCoinCount = 12500;
        // The entries stay null, so what runs here can use the number of bays but not their
        // contents.
        f.Park.currentLevelData.parks = new Parks[4];
        f.Park.currentVehicleData.vehicleData = new VehicleData { CurrentSensorFront = true, CurrentSensorBack = true };
        // 150 / 20 = 7.5 units, and the 2.5 over the base count twice: 5 + 5 gives "10/10", wider
        // than a one digit figure.
        f.StoreSelectedVehicle(new VehicleData { MaxFuel = 100f, AddMaxFuel = 50f, CurrentFuel = 150f });
        f.Hud.UpdateUI();
        // The arrow warning and the level banner show just at times in play, so they are switched
        // on by hand to be measured along with the rest.
        f.Hud.ArrowWarningBG!.SetActive(true);
        f.Hud.LevelInfoText!.text = LanguageManager.Instance!.BonusInfoCrashText();
        f.Hud.LevelInfoText.transform.parent!.gameObject.SetActive(true);

        GameObject root;
        if (screen == ParkManager.UIPrefabNames.None)
        {
            root = f.Park.UIParkMainObject!;
        }
        else
        {
            // Set before the template is instantiated, so that the end screen opens on its win
            // side.
            f.Park.GameWinActive = true;
            // Indexing by the enum value needs the list to be in enum order, which PopupTests
            // checks.
            var template = Game.ParkScreens.Templates()[(int)screen].screenTemplate!;
            root = EngineObject.Instantiate(template, f.Park.UIPopupPrefabCreateTransform);
        }

        f.Host.Frame();
        f.Host.Frame();
        var ui = f.Host.Runtime.UI;
        var screenRect = new Rect(0f, 0f, width, height);

        var buttons = root.GetComponentsInChildren<Button>().Select(b => (b.name, Rect: ui.ScreenRectOf(b.gameObject)!.Value)).ToArray();
        Assert.NotEmpty(buttons);
        foreach (var (name, rect) in buttons)
            Assert.True(Inside(screenRect, rect), $"{name} leaves the screen: {rect}");
        // Starting j after i compares each pair once and keeps a button from being compared with
        // itself.
        for (int i = 0; i < buttons.Length; i++)
        {
            for (int j = i + 1; j < buttons.Length; j++)
                Assert.False(Overlap(buttons[i].Rect, buttons[j].Rect), $"{buttons[i].name} overlaps {buttons[j].name}");
        }

        foreach (var text in root.GetComponentsInChildren<Text>().Where(t => t.text.Length > 0))
        {
            var box = text.rectTransform.rect;
            string what = $"'{text.text}' ({text.name})";
            Assert.True(text.preferredWidth <= box.width + 0.5f, $"{what} is {text.preferredWidth} wide in {box.width}");
            Assert.True(text.preferredHeight <= box.height + 0.5f, $"{what} is {text.preferredHeight} high in {box.height}");
            // A text can fit its box by shrinking its font, so fitting alone is not enough and the
            // drawn size is checked as well.
            Assert.True(text.renderedFontSize >= ReadableFontSize, $"{what} shrank to {text.renderedFontSize}");
        }
    }

    /// <summary>
    /// Half a pixel of slack on each side absorbs rounding in the scaled layout.
    /// </summary>
    private static bool Inside(Rect outer, Rect inner)
        => inner.x >= outer.x - 0.5f && inner.y >= outer.y - 0.5f && inner.xMax <= outer.xMax + 0.5f && inner.yMax <= outer.yMax + 0.5f;

    /// <summary>
    /// Buttons that touch, or overlap by no more than half a pixel, count as apart. If a ends at
    /// 100.3 and b starts at 100, then 100 &lt; 99.8 is false.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.x < b.xMax - 0.5f && b.x < a.xMax - 0.5f && a.y < b.yMax - 0.5f && b.y < a.yMax - 0.5f;
}

/// <summary>
/// Length is counted in characters, an estimate of width. The banners differ by language, so the
/// choice is made when the test runs.
/// </summary>
internal static class LongestTexts
{
    /// <summary>The longest of the level banners, the hardest one to fit.</summary>
    public static string BonusInfoCrashText(this LanguageManager texts)
        => new[] { texts.BonusInfoFreeCrashText, texts.BonusInfoTakeTrailerText, texts.BonusInfoTrailerDoesntCrashText, texts.BonusInfoKamyonText }
            .OrderByDescending(t => t.Length).First();
}
