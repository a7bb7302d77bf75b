using System.Numerics;
using LotPilot.Engine;
using LotPilot.Vehicles;

namespace LotPilot.Game.Park.Hud;

/// <summary>
/// The vehicle package's on-screen driving controls, laid out around the park HUD: pedals and the
/// handbrake along the bottom right under the gear lever, the steering set bottom left, the lights
/// button under the level panel. They show while the HUD hands the mobile controls to the package, and drive beside the keyboard.
/// </summary>
public static class ParkDrivingControls
{
    /// <summary>Builds the controls; they hide and show with <paramref name="hud"/> (hidden behind the end screen).</summary>
    public static MobileControls Build(GameObject? hud = null)
    {
        var controls = MobileControls.Build(sortingOrder: 5);
        controls.gameObject.AddComponent<UICanvasHelper>();
        if (hud is not null)
            hud.AddComponent<ShowWithHud>().target = controls.gameObject;
        Place(controls.gasPedal, Anchor.BottomRight, new Vector2(-60f, -24f), new Vector2(150f, 190f));
        Place(controls.brakePedal, Anchor.BottomRight, new Vector2(-240f, -24f), new Vector2(190f, 150f));
        Place(controls.handbrakeButton, Anchor.BottomRight, new Vector2(-460f, -24f), new Vector2(130f, 130f));

        var lights = controls.root.transform.Find("Lights");
        if (lights?.gameObject.GetComponent<RectTransform>() is { } rt)
            rt.Place(Anchor.TopLeft, new Vector2(40f, 200f), new Vector2(110f, 110f));

        return controls;
    }

    private static void Place(Component widget, Anchor anchor, Vector2 position, Vector2 size)
        => widget.GetComponent<RectTransform>()?.Place(anchor, position, size);
}

/// <summary>Shows its target while the object it sits on is shown: the driving controls follow the park HUD.</summary>
public sealed class ShowWithHud : Component
{
    public GameObject? target;

    protected override void OnEnable() => target?.SetActive(true);

    protected override void OnDisable()
    {
        if (target is not null && !target.IsDestroyed)
            target.SetActive(false);
    }
}
