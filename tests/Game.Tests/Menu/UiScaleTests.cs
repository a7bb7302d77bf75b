using LotPilot.Engine;

namespace LotPilot.Game.Tests.Menu;

/// <summary>
/// The player's UI scale on the menu's real screens and popups: at 150 % each is drawn larger than at
/// 100 %, and every card and button of it still lies inside the window, at the two common window sizes
/// and in both languages.
/// </summary>
public sealed class UiScaleTests : IDisposable
{
    private readonly MenuFixture _f = new();

    public void Dispose() => _f.Dispose();

    private static readonly MenuManager.UIPrefabNames[] Screens =
    [
        MenuManager.UIPrefabNames.MainMenu, MenuManager.UIPrefabNames.Drive, MenuManager.UIPrefabNames.CareerCategory,
        MenuManager.UIPrefabNames.TimeCategory,
    ];

    private static readonly MenuManager.UIPrefabNames[] Popups =
    [
        MenuManager.UIPrefabNames.Settings, MenuManager.UIPrefabNames.FuelRefill, MenuManager.UIPrefabNames.PopupLuckWheel,
        MenuManager.UIPrefabNames.QuitConfirm, MenuManager.UIPrefabNames.PrivacyAndTerms,
    ];

    [Theory]
    [InlineData(1920, 1080, SystemLanguage.English)]
    [InlineData(1920, 1080, SystemLanguage.Turkish)]
    [InlineData(1280, 720, SystemLanguage.Turkish)]
    [InlineData(1280, 720, SystemLanguage.English)]
    public void At_150_percent_every_menu_screen_is_larger_and_stays_on_the_screen(int width, int height, SystemLanguage language)
    {
        var designed = new Dictionary<string, float>();
        foreach (int percent in new[] { 100, 150 })
        {
            _f.StartReturning(width, height, language, host => host.Store.SetInt(AccessibilitySettings.UiScale.Key, percent));
            foreach (var screen in Screens)
            {
                _f.Open(screen);
                Check(screen.ToString(), ScreenCanvas, percent, designed, width, height);
                AssertTopBarOnOneLine(screen.ToString());
            }

            // Each popup over the main menu, as its tile or the top bar opens it; the screen behind keeps its own scale.
            foreach (var popup in Popups)
            {
                _f.Open(MenuManager.UIPrefabNames.MainMenu);
                _f.Menu.UIPopupCreatePrefabs((int)popup);
                _f.Host.RunFrames(2);
                Check(popup.ToString(), PopupCanvas, percent, designed, width, height);
                Check(popup + " behind", ScreenCanvas, percent, designed, width, height);
                _f.Menu.UIPopupDestroyPrefabTransform();
                _f.Host.RunFrames(1);
            }

            // The settings' play-for-everyone page, where the scale is stepped.
            _f.Open(MenuManager.UIPrefabNames.MainMenu);
            _f.Click("SettingsButton");
            _f.Click("PlayForEveryoneButton");
            Check("PlayForEveryone", PopupCanvas, percent, designed, width, height);
            _f.Stop();
        }
    }

    /// <summary>The status pills stay clear of the left end (the name or the way back, and the player's name).</summary>
    private void AssertTopBarOnOneLine(string what)
    {
        var ui = _f.Host.Runtime.UI;
        var status = ui.ScreenRectOf(GameObject.Find("Status")!)!.Value;
        foreach (var left in new[] { "GameName", "BackButton", "UserNameText" })
        {
            if (GameObject.Find(left) is { activeInHierarchy: true } part && ui.ScreenRectOf(part) is { } r)
                Assert.True(r.xMax <= status.x + 1f && r.y >= 0f, $"{what}: {left} at {r} runs into the status pills at {status}");
        }
    }

    private Canvas ScreenCanvas => CanvasNamed("MenuCanvas");

    private Canvas PopupCanvas => CanvasNamed("MenuPopupCanvas");

    private Canvas CanvasNamed(string name) => _f.Host.Runtime.UI.Canvases.First(c => c.gameObject.name == name);

    private void Check(string what, Canvas canvas, int percent, Dictionary<string, float> designed, int width, int height)
    {
        float scale = canvas.scaleFactor;
        if (percent == 100)
            designed[what] = scale;
        else
            Assert.True(scale > designed[what] * 1.1f, $"{what} at {width}×{height}: scale {scale:0.000} against {designed[what]:0.000} at 100 %");
        AssertCardsInside(what, width, height);
    }

    /// <summary>Every shown card and button of every open screen and popup, as drawn: inside the window, to the pixel.</summary>
    private void AssertCardsInside(string what, int width, int height)
    {
        foreach (var layer in new[] { _f.Menu.UIPrefabCreateTransform!, _f.Menu.UIPopupPrefabCreateTransform! })
        {
            for (int i = 0; i < layer.childCount; i++)
            {
                var root = layer.GetChild(i);
                if (root.gameObject.activeInHierarchy)
                    AssertInside(what, root, width, height, depth: 4);
            }
        }
    }

    private void AssertInside(string what, Transform parent, int width, int height, int depth)
    {
        for (int j = 0; j < parent.childCount; j++)
        {
            var card = parent.GetChild(j);
            if (!card.gameObject.activeInHierarchy || _f.Host.Runtime.UI.ScreenRectOf(card.gameObject) is not { } r)
                continue;
            // A scrolled list's rows run past its window on purpose; its window is what must fit.
            if (card.gameObject.GetComponent<ScrollRect>() is null && depth > 1)
                AssertInside(what, card, width, height, depth - 1);
            // Panels and buttons are what the player sees as cards; a text's box may reach past its card while its letters do not.
            if (card.gameObject.GetComponent<Image>() is null)
                continue;
            Assert.True(r.x >= -1f && r.y >= -1f && r.xMax <= width + 1f && r.yMax <= height + 1f,
                $"{what} at {width}×{height}: {card.parent!.name}/{card.name} lies at {r}");
        }
    }
}
