/*
 * Shows the active player vehicle's engine speed as a fill image: Build creates the panel and
 * hands its fill to the component, and Update then polls VehicleBridge, so a change of vehicle
 * needs no notification.
 */
using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Game;

/// <summary>The HUD's engine-speed bar: the active player vehicle's RPM against its maximum.</summary>
public sealed class UISpeedParent : Component
{
    public Image? RPMBG;

    protected override void Update()
    {
        // Without an active vehicle the bar keeps its last fill instead of dropping to empty.
        if (RPMBG == null || VehicleBridge.ActivePlayerVehicle is not { } vehicle)
            return;
        float max = VehicleBridge.MaxRpm(vehicle);
        // A vehicle without a controller reads 0 for both values, and the guard keeps 0/0 from
        // giving NaN; 3000 of 6000 RPM fills 0.5.
        RPMBG.fillAmount = max > 0f ? VehicleBridge.EngineRpm(vehicle) / max : 0f;
    }

    /// <summary>A slim vertical bar that fills upward, with its caption below.</summary>
    internal static UISpeedParent Build(UiParent parent, Anchor anchor, Vector2 position)
    {
        var frame = Ui.Panel(parent, "UISpeedParent", anchor, position, new Vector2(64f, 300f), ParkStyle.HudPanel, 18f);
        // Display only: the panel must not catch touches meant for what lies behind it.
        frame.raycastTarget = false;
        var speed = frame.gameObject.AddComponent<UISpeedParent>();
        var track = Ui.Panel(frame, "Track", Anchor.Stretch, new Vector2(0f, -14f), new Vector2(-24f, -70f), ParkStyle.Track, 8f);
        track.raycastTarget = false;
        // Update does nothing until this field is set; the bar starts empty.
        speed.RPMBG = Ui.Fill(track, "RPMBG", FillMethod.Vertical, 0f, color: ParkStyle.Warning).With(i => i.cornerRadius = 8f);
        Ui.Text(frame, "Caption", "RPM", 22f, TextAnchor.MiddleCenter, Anchor.StretchBottom, new Vector2(0f, -10f), new Vector2(0f, 30f), ParkStyle.Muted, bold: true);
        return speed;
    }
}
