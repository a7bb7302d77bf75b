using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Game;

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

    internal float WaitTime => waitTime;

    protected override void Start() => waitTime = WaitSeconds;

    protected override void Update()
    {
        if (waitTime <= 0f && !finishCounter)
        {
            var park = ParkManager.Instance;
            // A pause that leaves time running (the settings popup) would swallow the win; hold at zero until it ends.
            if (park != null && park.GamePauseActive)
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
        const float ring = 280f;
        var root = ParkStyle.Root("ParkEndCounter");
        var finish = root.gameObject.AddComponent<UIParkFinishClick>();
        // Light and click-through: the player may still leave park and drive on.
        ParkStyle.DimBackdrop(root, blocksPointer: false, alpha: 0.3f);
        var button = ParkStyle.Round(root, "ParkFinishButton", "", finish.ParkFinish, Anchor.Center, new Vector2(0f, -60f), ring, ParkStyle.Card);
        finish.ParkFinishCounter = Ui.Fill(button, "ParkFinishCounter", FillMethod.Radial360, 1f, Anchor.Center, Vector2.Zero, new Vector2(ring - 16f, ring - 16f), ParkStyle.Go)
            .With(i => i.cornerRadius = (ring - 16f) / 2f);
        var face = Ui.Panel(button, "Face", Anchor.Center, Vector2.Zero, new Vector2(ring - 64f, ring - 64f), ParkStyle.Card, (ring - 64f) / 2f);
        face.raycastTarget = false;
        Ui.Text(face, "P", "P", 150f, color: ParkStyle.Go, bold: true);
        return root.gameObject;
    }
}
