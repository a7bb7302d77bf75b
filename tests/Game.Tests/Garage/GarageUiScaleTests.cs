/*
 * Compares the garage screens at 100 % and 150 % UI scale for several window sizes and languages.
 * The 100 % pass records each screen's canvas scale and the overlaps it already has; the 150 %
 * pass is judged against that record, so the passes must run in this order. Parts gathers the
 * visible rectangles and checks them against the window edges, and Overlaps turns them into named
 * pairs that can be subtracted between passes.
 */
using LotPilot.Engine;

namespace LotPilot.Game.Tests.Garage;

/// <summary>
/// The player's UI scale on the garage's real screens: at 150 % each is drawn larger than at 100 %, every
/// panel and button stays inside the window, and none runs into another that it was clear of at 100 %.
/// </summary>
public sealed class GarageUiScaleTests
{
    private static readonly GarageManager.UIPrefabNames[] Screens =
    [
        GarageManager.UIPrefabNames.CarShop, GarageManager.UIPrefabNames.Modification, GarageManager.UIPrefabNames.ModificationVehicleSetup,
        GarageManager.UIPrefabNames.ModificationColor, GarageManager.UIPrefabNames.ModificationRim, GarageManager.UIPrefabNames.ModificationSensor,
        GarageManager.UIPrefabNames.ModificationPlate,
    ];

    [Theory]
    [InlineData(1920, 1080, SystemLanguage.English)]
    [InlineData(1920, 1080, SystemLanguage.Turkish)]
    [InlineData(1280, 720, SystemLanguage.Turkish)]
    [InlineData(1280, 720, SystemLanguage.English)]
    public void At_150_percent_every_garage_screen_is_larger_and_nothing_runs_into_anything(int width, int height, SystemLanguage language)
    {
        // Filled by the 100 % pass and read by the 150 % pass, with one entry for each screen.
        var designed = new Dictionary<GarageManager.UIPrefabNames, (float Scale, HashSet<string> Overlaps)>();
        foreach (int percent in new[] { 100, 150 })
        {
            // Each percentage gets a new game, with the setting seeded before the game is
            // installed, so the screens are built under that scale from the start.
            using var game = new GarageFixture(language: language, width: width, height: height,
                seed: store => store.SetInt(AccessibilitySettings.UiScale.Key, percent)).Open();
            foreach (var screen in Screens)
            {
                game.Garage.UICreatePrefabs((int)screen);
                game.Host.RunFrames(2);
                var ui = game.Host.Runtime.UI;
                float scale = ui.Canvases.First(c => c.gameObject.name == "GarageCanvas").scaleFactor;
                var parts = Parts(game, width, height, screen);
                var overlaps = Overlaps(parts);
                if (percent == 100)
                {
                    designed[screen] = (scale, overlaps);
                    continue;
                }

                // The bound is 1.1 times the designed scale, not 1.5: a screen drawn at 1.0 must
                // come out above 1.1.
                Assert.True(scale > designed[screen].Scale * 1.1f, $"{screen} at {width}×{height}: scale {scale:0.000} against {designed[screen].Scale:0.000} at 100 %");
                // Overlaps present at 100 % are taken out by their text, so a pair is excused only
                // if both parts keep their names and their order in the list.
                overlaps.ExceptWith(designed[screen].Overlaps);
                Assert.True(overlaps.Count == 0, $"{screen} at {width}×{height}: {string.Join("; ", overlaps)}");
            }
        }
    }

    /// <summary>The panels and buttons the player sees as separate things: the screen's own and the top bar's, each inside the window.</summary>
    private static List<(string Name, Rect Rect)> Parts(GarageFixture game, int width, int height, GarageManager.UIPrefabNames screen)
    {
        var ui = game.Host.Runtime.UI;
        var parts = new List<(string, Rect)>();
        // Only direct children of these parents are looked at; a button nested deeper counts as
        // part of its panel.
        var parents = new List<Transform> { game.Garage.CurrentScreen!.transform, GameObject.Find("Status")!.transform };
        parents.Add(GameObject.Find("GarageTopBar")!.transform);
        foreach (var parent in parents)
        {
            for (int i = 0; i < parent.childCount; i++)
            {
                var part = parent.GetChild(i).gameObject;
                if (!part.activeInHierarchy || part.GetComponent<Image>() is null || ui.ScreenRectOf(part) is not { } r)
                    continue;
                // A full-screen backdrop is behind everything, not beside it.
                if (r.width >= width - 1f && r.height >= height - 1f)
                    continue;
                // One unit of slack is allowed on each side: in a 1280 wide window a right edge at
                // 1281 passes and one at 1282 fails.
                Assert.True(r.x >= -1f && r.y >= -1f && r.xMax <= width + 1f && r.yMax <= height + 1f, $"{screen} at {width}×{height}: {part.name} lies at {r}");
                parts.Add((part.name, r));
            }
        }

        if (GameObject.Find("HomeButton") is { activeInHierarchy: true } home && ui.ScreenRectOf(home) is { } h)
            parts.Add(("HomeButton", h));
        return parts;
    }

    private static HashSet<string> Overlaps(List<(string Name, Rect Rect)> parts)
    {
        // Entries are name pairs, so two pairs of parts with the same names count as one.
        var found = new HashSet<string>();
        for (int i = 0; i < parts.Count; i++)
        {
            for (int j = i + 1; j < parts.Count; j++)
            {
                var (a, b) = (parts[i].Rect, parts[j].Rect);
                // Rectangles must share more than one unit on both axes. If one ends at x = 100, a
                // neighbour starting at 99.5 is clear of it, while one starting at 98 overlaps if
                // their heights do too.
                if (a.x < b.xMax - 1f && b.x < a.xMax - 1f && a.y < b.yMax - 1f && b.y < a.yMax - 1f)
                    found.Add($"{parts[i].Name} runs into {parts[j].Name}");
            }
        }

        return found;
    }
}
