/*
 * Builds a small popup with a question and two answers, whose captions Start fills once the
 * language manager is there. Yes ends the application; No and the scope's back action both run
 * Stay, which removes the popup and leaves the menu beneath it as it was.
 */
using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Game.Menu;

/// <summary>The question Esc on the main menu asks before the game quits.</summary>
public sealed class UIQuitConfirm : Component
{
    public static readonly Template Template = new("QuitConfirm", Build);

    public Text? QuestionText;
    public Text? YesText;
    public Text? NoText;

    protected override void Start()
    {
        var texts = LanguageManager.Instance;
        // Without a language manager the captions stay empty, but both buttons still work.
        if (texts == null)
            return;
        if (QuestionText != null)
            QuestionText.text = texts.QuitQuestionText;
        if (YesText != null)
            YesText.text = texts.YesText;
        if (NoText != null)
            NoText.text = texts.NoText;
    }

    public void Quit() => Application.Quit();

    /// <summary>
    /// Relies on this popup being the one the menu manager currently has open, as the call names no
    /// target.
    /// </summary>
    public void Stay() => MenuManager.Live?.UIPopupDestroyPrefabTransform();

    private static GameObject Build()
    {
        var (root, scope) = MenuStyle.ScreenRoot("QuitConfirm", popup: true);
        var popup = root.gameObject.AddComponent<UIQuitConfirm>();
        ParkStyle.DimBackdrop(root);
        var card = ParkStyle.CardPanel(root, "Card", new Vector2(860f, 440f), strip: ParkStyle.Danger);
        popup.QuestionText = ParkStyle.Title(card, "QuestionText", "", 54f, Anchor.StretchTop, new Vector2(0f, 70f), new Vector2(-100f, 100f));
        // Centres at -190 and 190 with a width of 320 put the buttons at -350 to -30 and 30 to
        // 350, a gap of 60.
        var yes = ParkStyle.Action(card, "QuitButton", "", popup.Quit, Anchor.Bottom, new Vector2(-190f, -60f), new Vector2(320f, 120f), ParkStyle.Danger, 44f);
        var no = ParkStyle.Action(card, "StayButton", "", popup.Stay, Anchor.Bottom, new Vector2(190f, -60f), new Vector2(320f, 120f), ParkStyle.Go, 44f);
        popup.YesText = ParkStyle.LabelOf(yes);
        popup.NoText = ParkStyle.LabelOf(no);
        // The safe answer is focused first, so a second Esc or an Enter does not quit by accident.
        scope.firstSelected = no;
        scope.onBack = popup.Stay;
        return root.gameObject;
    }
}
