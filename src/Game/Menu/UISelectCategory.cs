/*
 * Shows three mode tiles and stores which one the player picks. Build lays out the tiles, Start
 * fills the captions, and UpdateUI turns a progress summary of the current park system into
 * counts, bars and the free-drive lot name. Pressing a tile first saves the mode through
 * SetGameCategory and then moves on: career and time mode open their level screens, while free
 * mode loads the scene directly. The arrows on the free tile change the stored lot through
 * FreeDrive and redraw its name.
 */
using System.Globalization;
using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Game.Menu;

/// <summary>The choice of game mode, with the player's progress in each: career stars, time-mode levels open, free drive.</summary>
public sealed class UISelectCategory : Component
{
    public static readonly Template Template = new("Drive", Build);

    public Text? BackText;
    public Text? CareerText;
    public Text? TotalRateStarText;
    public Slider? TotalRateStarSlider;
    public Text? TotalPercentStarText;
    public Text? TimeModeText;
    public Text? TotalRateTimeText;
    public Slider? TotalRateTimeSlider;
    public Text? FreeModeText;
    /// <summary>
    /// These four counts are copies from the latest UpdateUI; the summary is worked out afresh
    /// there, so changing them here alters no progress.
    /// </summary>
    public int takeStarCount;
    public int totalStarCount;
    public int totalActiveLevelCount;
    public int totalLevelCount;

    /// <summary>The screen's title.</summary>
    public Text? GameModeText;
    public Text? FreeModeInfoText;

    /// <summary>The lot free drive goes to, between the arrows that change it.</summary>
    public Text? FreeDriveLotText;

    protected override void Start()
    {
        var texts = LanguageManager.Instance;
        if (texts != null)
        {
            Set(BackText, texts.BackText);
            Set(CareerText, texts.CareerText);
            Set(TimeModeText, texts.TimeModeText);
            Set(FreeModeText, texts.FreeModeText);
            Set(GameModeText, texts.GameModeText);
            Set(FreeModeInfoText, texts.FreeModeInfoText);
        }

        // Outside the null check, so the numbers and bars are filled even when there are no
        // translated texts.
        UpdateUI();
    }

    private static void Set(Text? widget, string text)
    {
        if (widget != null)
            widget.text = text;
    }

    public void UpdateUI()
    {
        // With no controller or no current system, an empty ParkSystem is summarised instead, so
        // the rest needs no null case.
        var system = ParkLevelController.Instance?.currentParkSystem ?? new ParkSystem();
        var summary = LevelProgressSummary.Of(system);
        takeStarCount = summary.TakenStars;
        totalStarCount = summary.TotalStars;
        totalActiveLevelCount = summary.OpenTimeLevels;
        totalLevelCount = summary.TimeLevels;

        Set(TotalRateStarText, takeStarCount.ToString(CultureInfo.InvariantCulture) + "/" + totalStarCount.ToString(CultureInfo.InvariantCulture));
        if (TotalRateStarSlider != null)
        {
            // The range goes first because Bar creates the slider with 0 to 1: for 37 of 120
            // stars, a value set before the range could be cut to 1.
            TotalRateStarSlider.maxValue = totalStarCount;
            TotalRateStarSlider.value = takeStarCount;
        }

        // The sign stands before the number, so 45 is shown as %45.
        Set(TotalPercentStarText, "%" + summary.StarPercent.ToString(CultureInfo.InvariantCulture));
        ShowFreeDriveLot();
        Set(TotalRateTimeText, totalActiveLevelCount.ToString(CultureInfo.InvariantCulture) + "/" + totalLevelCount.ToString(CultureInfo.InvariantCulture));
        if (TotalRateTimeSlider != null)
        {
            TotalRateTimeSlider.maxValue = totalLevelCount;
            TotalRateTimeSlider.value = totalActiveLevelCount;
        }
    }

    /// <summary>
    /// Must run before the next screen or scene is opened, so that the chosen mode is already
    /// stored by then. Without the app controller nothing is stored and the earlier mode remains.
    /// </summary>
    public void SetGameCategory(int index)
    {
        if (AppValueController.Instance is { } app)
            PlayerPrefs.SetInt(app.GameModeCategoryIndexText, index);
    }

    public void SetUI(int _index) => MenuManager.Live?.UICreatePrefabs(_index);

    public void SceneLoad() => MenuManager.Live?.LoadScene(false);

    /// <summary>Moves free drive's lot one on or back; the free drive itself starts from the tile.</summary>
    public void StepFreeDriveLot(int by)
    {
        FreeDrive.Step(by);
        // The label is worked out from the stored index, so it is redrawn only after the step has
        // been made.
        ShowFreeDriveLot();
    }

    private void ShowFreeDriveLot()
    {
        var names = LanguageManager.Instance?.LotNameTexts ?? [];
        // The lot follows from the free mode and its stored level index, and its number is used as
        // a position in LotNameTexts. The names must therefore keep the order of the lot values;
        // with 3 names, lot 2 shows the last one and lot 3 shows an empty label.
        int lot = (int)ParkLots.For((int)AppValueController.GameModeList.FreeMode, FreeDrive.StoredLevelIndex());
        Set(FreeDriveLotText, lot < names.Length ? names[lot] : "");
    }

    private static GameObject Build()
    {
        var (root, scope) = MenuStyle.ScreenRoot("Drive");
        var screen = root.gameObject.AddComponent<UISelectCategory>();
        var body = MenuStyle.Body(root);
        screen.GameModeText = ParkStyle.Title(body, "GameModeText", "", 64f, Anchor.StretchTop, new Vector2(0f, 0f), new Vector2(0f, 90f));

        // The three tiles are one group under the title, which shrinks into what a larger UI scale leaves of the body.
        var room = Ui.Container(body, "ModesRoom");
        // The 120 at the top clears the 90 high title and leaves 30 between it and the tiles.
        room.Stretch(0f, 120f, 0f, 0f);
        // Three tiles of 560 and two gaps of 40 make 1760. Their centres at -600, 0 and 600 put
        // the outer edges at -880 and 880, exactly the width of this group.
        var modes = Ui.Container(room, "Modes", Anchor.Center, Vector2.Zero, new Vector2(1760f, 620f));
        ShrinkToRoom.AddTo(modes);
        var size = new Vector2(560f, 620f);
        var career = Mode(modes, "CareerButton", () =>
        {
            screen.SetGameCategory((int)AppValueController.GameModeList.CareerMode);
            screen.SetUI((int)MenuManager.UIPrefabNames.CareerCategory);
        }, new Vector2(-600f, 0f), size, ParkStyle.Go, out screen.CareerText!);
        Ui.Text(career, "Star", "★", 90f, TextAnchor.MiddleCenter, Anchor.Top, new Vector2(0f, 200f), new Vector2(200f, 120f), ParkStyle.Gold).raycastTarget = false;
        // This text and the percentage share one rectangle; the count is aligned left and the
        // percentage right, so they sit at opposite ends of the line.
        screen.TotalRateStarText = Ui.Text(career, "TotalRateStarText", "", 48f, TextAnchor.MiddleLeft, Anchor.StretchTop, new Vector2(0f, 360f), new Vector2(-100f, 70f), bold: true);
        screen.TotalPercentStarText = Ui.Text(career, "TotalPercentStarText", "", 48f, TextAnchor.MiddleRight, Anchor.StretchTop, new Vector2(0f, 360f), new Vector2(-100f, 70f), ParkStyle.Gold, bold: true);
        screen.TotalRateStarSlider = Bar(career, "TotalRateStarSlider", ParkStyle.Gold);

        var time = Mode(modes, "TimeModeButton", () =>
        {
            screen.SetGameCategory((int)AppValueController.GameModeList.TimeMode);
            screen.SetUI((int)MenuManager.UIPrefabNames.TimeCategory);
        }, new Vector2(0f, 0f), size, ParkStyle.Warning, out screen.TimeModeText!);
        MenuStyle.ClockIcon(time, Anchor.Top, new Vector2(0f, 205f), 110f, ParkStyle.Warning);
        screen.TotalRateTimeText = Ui.Text(time, "TotalRateTimeText", "", 48f, TextAnchor.MiddleCenter, Anchor.StretchTop, new Vector2(0f, 360f), new Vector2(-100f, 70f), bold: true);
        screen.TotalRateTimeSlider = Bar(time, "TotalRateTimeSlider", ParkStyle.Warning);

        var free = Mode(modes, "FreeModeButton", () =>
        {
            // Saved before the load, since LoadScene is not told which mode was picked.
            screen.SetGameCategory((int)AppValueController.GameModeList.FreeMode);
            screen.SceneLoad();
        }, new Vector2(600f, 0f), size, ParkStyle.Accent, out screen.FreeModeText!);
        MenuStyle.WheelIcon(free, Anchor.Top, new Vector2(0f, 205f), 110f, ParkStyle.Accent);
        screen.FreeModeInfoText = ParkStyle.Body(free, "FreeModeInfoText", "", 36f, Anchor.StretchTop, new Vector2(0f, 340f), new Vector2(-80f, 120f), ParkStyle.Muted);
        // The lot to drive on, with arrows either side; they sit on the tile, so a press on them only changes the lot.
        screen.FreeDriveLotText = Ui.Text(free, "FreeDriveLotText", "", 32f, TextAnchor.MiddleCenter, Anchor.StretchTop, new Vector2(0f, 490f), new Vector2(-230f, 90f), ParkStyle.Accent, bold: true);
        screen.FreeDriveLotText.raycastTarget = false;
        // Each arrow takes 25 + 84 = 109 from its side of the 560 wide tile. The lot name is 230
        // narrower than the tile and so starts at 115, which keeps it 6 clear of the arrows.
        ParkStyle.Round(free, "FreeLotPrevButton", "◀", () => screen.StepFreeDriveLot(-1), Anchor.TopLeft, new Vector2(25f, 490f), 84f, ParkStyle.Accent);
        ParkStyle.Round(free, "FreeLotNextButton", "▶", () => screen.StepFreeDriveLot(1), Anchor.TopRight, new Vector2(-25f, 490f), 84f, ParkStyle.Accent);

        var bar = UITemplateTopBottom.Build(root, onBack: Back);
        screen.BackText = bar.BackText;
        scope.firstSelected = career;
        scope.onBack = Back;
        return root.gameObject;

        // Shared by the bar's button and the scope, so both ways back lead to the main menu. The
        // manager is looked up at the press, not when the screen is built.
        static void Back() => MenuManager.Live?.UICreatePrefabs((int)MenuManager.UIPrefabNames.MainMenu);
    }

    private static Button Mode(UiParent body, string name, Action onClick, Vector2 position, Vector2 size, Color accent, out Text title)
    {
        var button = Ui.Button(body, name, "", onClick, Anchor.Center, position, size, MenuStyle.TileFace);
        button.GetComponent<Image>()!.cornerRadius = MenuStyle.TileRadius;
        // Narrower than the tile by one corner radius on each side, so the strip stays on the
        // straight part of the top edge. It ignores the pointer, so a press on it reaches the
        // tile.
        Ui.Panel(button, "Accent", Anchor.StretchTop, Vector2.Zero, new Vector2(-2f * MenuStyle.TileRadius, 12f), accent, 6f).raycastTarget = false;
        title = ParkStyle.Title(button, "Title", "", 60f, Anchor.StretchTop, new Vector2(0f, 60f), new Vector2(-60f, 100f));
        return button;
    }

    /// <summary>
    /// Makes a display-only bar; the range of 0 to 1 holds just until UpdateUI sets the real
    /// maximum and value.
    /// </summary>
    private static Slider Bar(UiParent tile, string name, Color colour)
    {
        var slider = Ui.Slider(tile, name, 0f, 1f, 0f, anchor: Anchor.Top, position: new Vector2(0f, 470f), size: new Vector2(460f, 36f), fillColor: colour);
        slider.interactable = false;
        // With the handle hidden, only the fill shows the progress and nothing suggests that it
        // can be dragged.
        slider.handleRect?.gameObject.SetActive(false);
        // The bar is part of the tile: a press on it is a press on the tile.
        foreach (var image in slider.GetComponentsInChildren<Image>())
            image.raycastTarget = false;
        return slider;
    }
}
