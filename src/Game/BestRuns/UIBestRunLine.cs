using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Game.BestRuns;

/// <summary>
/// The end screen's best-time panel: "new best" in gold when this game beat the level's best,
/// otherwise the best time to beat; an asterisk after the time says a driving aid helped. Empty on a
/// level never won.
/// </summary>
public sealed class UIBestRunLine : Component
{
    public Text? CaptionText;
    public Text? BestTimeText;
    public GameObject? Panel;

    protected override void Start() => Show();

    public void Show()
    {
        var recorder = ParkRunRecorder.Instance;
        var park = ParkManager.Instance;
        var best = recorder is null || recorder.Level.Length == 0 ? null : recorder.Best ?? BestRunStore.Read(recorder.Level);
        bool show = best is not null && park is not null;
        Panel?.SetActive(show);
        if (!show)
            return;
        bool newBest = park!.GameWinActive && recorder!.NewBest;
        if (CaptionText != null)
        {
            CaptionText.text = newBest ? PlayTexts.NewBest : PlayTexts.Best;
            CaptionText.color = newBest ? ParkStyle.Gold : ParkStyle.Muted;
        }

        if (BestTimeText != null)
            BestTimeText.text = TimeFormat.FloatToTime(best!.BestTime, "#0:00.0") + (best.AidUsed ? "*" : "");
    }

    /// <summary>Adds the panel to the end screen's card beside the coins.</summary>
    public static UIBestRunLine Add(UiParent card, Vector2 position)
    {
        var panel = Ui.Panel(card, "BestRun", Anchor.Top, position, new Vector2(300f, 100f), ParkStyle.CardInset, 24f);
        panel.raycastTarget = false;
        var line = panel.gameObject.AddComponent<UIBestRunLine>();
        line.Panel = panel.gameObject;
        line.CaptionText = ParkStyle.Title(panel, "BestRunCaption", "", 30f, Anchor.StretchTop, new Vector2(0f, 6f), new Vector2(-20f, 40f), ParkStyle.Muted);
        line.BestTimeText = ParkStyle.Title(panel, "BestRunTime", "", 44f, Anchor.StretchBottom, new Vector2(0f, -6f), new Vector2(-20f, 54f));
        return line;
    }
}
