/*
 * Each update sets a bar image's fill to the active player vehicle's engine RPM over its maximum;
 * Build makes the panel, caption and track and gives the component the image that Update writes.
 */
using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Game.Park.Hud;

/// <summary>The HUD's engine-speed bar: the active player vehicle's RPM against its maximum.</summary>
public sealed class UISpeedParent : Component
{
    public Image? RPMBG;

    protected override void Update()
    {
        // With no vehicle active, the bar keeps its last fill rather than dropping to empty.
        if (RPMBG == null || VehicleBridge.ActivePlayerVehicle is not { } vehicle)
            return;
        float max = VehicleBridge.MaxRpm(vehicle);
        // A maximum of zero or less gives an empty bar instead of a division by zero; 3000 of 6000
        // RPM gives 0.5.
        RPMBG.fillAmount = max > 0f ? VehicleBridge.EngineRpm(vehicle) / max : 0f;
    }

    /// <summary>A slim horizontal bar that fills to the right, its caption on its left.</summary>
    internal static UISpeedParent Build(UiParent parent, Anchor anchor, Vector2 position)
    {
        var frame = Ui.Panel(parent, "UISpeedParent", anchor, position, new Vector2(228f, 52f), ParkStyle.HudPanel, 18f);
        frame.raycastTarget = false;
        var speed = frame.gameObject.AddComponent<UISpeedParent>();
        Ui.Text(frame, "Caption", "RPM", 22f, TextAnchor.MiddleCenter, Anchor.StretchLeft, new Vector2(8f, 0f), new Vector2(60f, 0f), ParkStyle.Muted, bold: true);
        var track = Ui.Panel(frame, "Track", Anchor.Stretch, new Vector2(34f, 0f), new Vector2(-92f, -28f), ParkStyle.Track, 8f);
        track.raycastTarget = false;
        // RPMBG stays null from AddComponent until this assignment, which Update's null check
        // allows for.
        speed.RPMBG = Ui.Fill(track, "RPMBG", FillMethod.Horizontal, 0f, color: ParkStyle.Warning).With(i => i.cornerRadius = 8f);
        return speed;
    }
}
