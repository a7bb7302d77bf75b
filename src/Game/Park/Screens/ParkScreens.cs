using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Game.Park.Screens;

/// <summary>What the park scene's canvas gives the park controller: the HUD, its component, the two layer parents and the gear lever's place.</summary>
public sealed record ParkHud(
    Canvas Canvas,
    GameObject UIParkMainObject,
    UIParkMain UIParkMain,
    UISpeedParent SpeedParent,
    Transform UIPrefabCreateTransform,
    Transform UIPopupPrefabCreateTransform,
    RectTransform GearSlot);

/// <summary>The park scene's screen templates and its canvas.</summary>
public static class ParkScreens
{
    /// <summary>Sorting order of the park canvas: above the 3D view's overlays, below the loading overlay.</summary>
    public const int CanvasSortingOrder = 10;

    /// <summary>
    /// The park's template list, one entry per screen kind at the position of its value. The settings and
    /// fuel popups belong to other screens' code; their places stay empty (opening them opens nothing) until given.
    /// </summary>
    public static UIPrefabs<ParkManager.UIPrefabNames>[] Templates(Template? settings = null, Template? fuelRefill = null) =>
    [
        new(ParkManager.UIPrefabNames.None, null),
        new(ParkManager.UIPrefabNames.Pause, UIParkPause.Template),
        new(ParkManager.UIPrefabNames.DriveControl, UIParkDriveControl.Template),
        new(ParkManager.UIPrefabNames.GameEnd, UIParkGameEnd.Template),
        new(ParkManager.UIPrefabNames.ParkEndCounter, UIParkFinishClick.Template),
        new(ParkManager.UIPrefabNames.Settings, settings),
        new(ParkManager.UIPrefabNames.GameInfo, UIGameInfoPrefabs.Template),
        new(ParkManager.UIPrefabNames.FuelRefill, fuelRefill),
        new(ParkManager.UIPrefabNames.PopupAdsFailed, UIPopupAdsFailed.Template),
        new(ParkManager.UIPrefabNames.PopupTestDriveFinish, UIPopupTestDriveFinish.Template),
    ];

    /// <summary>
    /// Builds the park canvas: the HUD (with its pause and control-chooser buttons opening their screens
    /// through the park controller), then the screen layer, then the popup layer over it.
    /// </summary>
    public static ParkHud BuildHud()
    {
        var canvas = Ui.Canvas("ParkCanvas", CanvasSortingOrder);
        // The HUD and the screens sit in the safe area; the popups' dimming covers the whole window.
        var safe = Ui.SafeArea(canvas);
        canvas.gameObject.AddComponent<UICanvasHelper>();
        var hud = UIParkMain.Build(safe, out var gearSlot,
            openPause: () => Open(ParkManager.UIPrefabNames.Pause),
            openDriveControl: () => Open(ParkManager.UIPrefabNames.DriveControl));
        // Under the fuel figure, clear of the gear lever and of the park prompt that opens beside it.
        var speed = UISpeedParent.Build(hud.transform.Find("SafeArea")!, Anchor.TopRight, new Vector2(-32f, 232f));
        var screens = Ui.Container(safe, "UIPrefabCreateTransform");
        var popups = Ui.Container(canvas, "UIPopupPrefabCreateTransform");
        return new ParkHud(canvas, hud.gameObject, hud, speed, screens.transform, popups.transform, gearSlot);
    }

    /// <summary>Wires a built canvas into the park controller's fields.</summary>
    public static void Wire(ParkManager park, ParkHud hud)
    {
        park.UIPrefab = Templates(UISettings.Template, UIFuelRefill.Template);
        park.UIParkMainObject = hud.UIParkMainObject;
        park.UIParkMain = hud.UIParkMain;
        park.UIPrefabCreateTransform = hud.UIPrefabCreateTransform;
        park.UIPopupPrefabCreateTransform = hud.UIPopupPrefabCreateTransform;
    }

    private static void Open(ParkManager.UIPrefabNames screen)
    {
        var park = ParkManager.Instance;
        if (park != null && !park.GamePauseActive)
            park.UICreatePrefabs((int)screen);
    }
}
