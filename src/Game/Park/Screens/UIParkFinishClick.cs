using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Game.Park.Screens;

/// <summary>
/// The finish countdown: once the vehicle stands parked in the bay, a ring runs down for the parked
/// wait and then declares the win; tapping the ring declares it at once.
/// </summary>
public sealed class UIParkFinishClick : Component
{
    public static readonly Template Template = new("ParkEndCounter", Build);

    private float waitTime;
    private bool finishCounter;
    public Image? ParkFinishCounter;

    /// <summary>Hides the popup and lets the pointer through it while the game is paused.</summary>
    internal CanvasGroup? Group;

    internal float WaitTime => waitTime;

    protected override void Start() => waitTime = WaitSeconds;

    protected override void Update()
    {
        var park = ParkManager.Instance;
        // The popup layer lies over the pause screen: while paused, the ring must not swallow the clicks meant for Resume.
        bool paused = park != null && park.GamePauseActive;
        if (Group != null && Group.blocksRaycasts == paused)
        {
            Group.blocksRaycasts = !paused;
            Group.alpha = paused ? 0f : 1f;
        }

        if (waitTime <= 0f && !finishCounter)
        {
            // A pause that leaves time running (the settings popup) would swallow the win; hold at zero until it ends.
            if (paused)
                return;
            finishCounter = true;
            park?.GameFinish(true);
            return;
        }

        waitTime -= Time.deltaTime;
        if (ParkFinishCounter != null)
            ParkFinishCounter.fillAmount = WaitSeconds > 0f ? waitTime / WaitSeconds : 0f;
    }

    /// <summary>Declares the win now.</summary>
    public void ParkFinish() => ParkManager.Instance?.GameFinish(true);

    private static float WaitSeconds => AppValueController.Instance?.ParkWaitTime ?? 1f;

    private static GameObject Build()
    {
        const float disc = 280f;
        var root = ParkStyle.Root("ParkEndCounter");
        var finish = root.gameObject.AddComponent<UIParkFinishClick>();
        finish.Group = root.gameObject.AddComponent<CanvasGroup>();
        // Light and click-through: the player may still leave park and drive on.
        ParkStyle.DimBackdrop(root, blocksPointer: false, alpha: 0.3f);
        var button = ParkStyle.Round(root, "ParkFinishButton", "", finish.ParkFinish, Anchor.Center, new Vector2(0f, -80f), disc, ParkStyle.Go);
        var face = Ui.Panel(button, "Face", Anchor.Center, Vector2.Zero, new Vector2(disc - 28f, disc - 28f), ParkStyle.Card, (disc - 28f) / 2f);
        face.raycastTarget = false;
        Ui.Text(face, "P", "P", 150f, color: ParkStyle.Go, bold: true);
        // The wait runs down as a bar under the disc.
        var track = Ui.Panel(root, "CounterTrack", Anchor.Center, new Vector2(0f, 110f), new Vector2(380f, 30f), ParkStyle.Card, 15f);
        track.raycastTarget = false;
        finish.ParkFinishCounter = Ui.Fill(track, "ParkFinishCounter", FillMethod.Horizontal, 1f, Anchor.Stretch, Vector2.Zero, new Vector2(-10f, -10f), ParkStyle.Go)
            .With(i =>
            {
                i.cornerRadius = 10f;
                i.raycastTarget = false;
            });
        return root.gameObject;
    }
}
