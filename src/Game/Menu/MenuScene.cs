using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Game.Menu;

/// <summary>
/// The menu scene (build index 1): a backdrop, the canvas with its screen and popup layers, the studios
/// that draw the bonus tiles' and the vehicles' pictures, and the <see cref="MenuManager"/> with its fields wired.
/// </summary>
public static class MenuScene
{
    /// <summary>Sorting order of the menu canvas: below the loading overlay.</summary>
    public const int CanvasSortingOrder = 10;

    /// <summary>
    /// The smallest canvas, in canvas units, the full screens still work in: their tile groups shrink into
    /// what the larger top bar leaves and their texts grow, but the tiles themselves cannot.
    /// </summary>
    public static readonly Vector2 ScreenCanvasLeast = new(1600f, 900f);

    /// <summary>The smallest canvas the popups still work in: their cards shrink to fit it.</summary>
    public static readonly Vector2 PopupCanvasLeast = new(1280f, 720f);

    /// <summary>The menu's template list, one entry per screen kind at the position of its value.</summary>
    public static UIPrefabs<MenuManager.UIPrefabNames>[] Templates() =>
    [
        new(MenuManager.UIPrefabNames.None, null),
        new(MenuManager.UIPrefabNames.MainMenu, UIMenu.Template),
        new(MenuManager.UIPrefabNames.Drive, UISelectCategory.Template),
        new(MenuManager.UIPrefabNames.CareerCategory, UICareerCategory.Template),
        new(MenuManager.UIPrefabNames.None, null),
        new(MenuManager.UIPrefabNames.Settings, UISettings.Template),
        new(MenuManager.UIPrefabNames.PrivacyAndTerms, UIPrivacyAccept.Template),
        new(MenuManager.UIPrefabNames.FuelRefill, UIFuelRefill.Template),
        new(MenuManager.UIPrefabNames.TimeCategory, UITimeCategory.Template),
        new(MenuManager.UIPrefabNames.PopupAdsFailed, UIPopupAdsFailed.Template),
        new(MenuManager.UIPrefabNames.PopupLuckWheel, UILuckWheel.Template),
        new(MenuManager.UIPrefabNames.QuitConfirm, UIQuitConfirm.Template),
    ];

    public static void Build(Runtime runtime)
    {
        var canvas = Ui.Canvas("MenuCanvas", CanvasSortingOrder);
        var backdrop = Ui.Image(canvas, "Backdrop", ProceduralArt.LotBackdrop("MenuBackdrop", new Color(0.25f, 0.55f, 1f)), Anchor.Stretch);
        backdrop.color = new Color(0.55f, 0.6f, 0.7f, 1f);
        var safe = Ui.SafeArea(canvas);
        canvas.gameObject.AddComponent<UICanvasHelper>();
        var screens = Ui.Container(safe, "UIPrefabCreateTransform");
        // The popups have a canvas of their own above the screens: their cards shrink to fit, so the player's
        // UI scale may grow them much further than the screens behind, which fill the designed screen.
        var popupCanvas = Ui.Canvas("MenuPopupCanvas", CanvasSortingOrder);
        popupCanvas.gameObject.AddComponent<UICanvasHelper>();
        var popups = Ui.Container(popupCanvas, "UIPopupPrefabCreateTransform");
        canvas.GetComponent<CanvasScaler>()!.minimumCanvasSize = ScreenCanvasLeast;
        popupCanvas.GetComponent<CanvasScaler>()!.minimumCanvasSize = PopupCanvasLeast;

        FrameRateMonitor.Build();
        var manager = new GameObject("MenuManager").AddComponent<MenuManager>();
        manager.UIPrefab = Templates();
        manager.UIPrefabCreateTransform = screens.transform;
        manager.UIPopupPrefabCreateTransform = popups.transform;
        manager.canvasScaler = canvas.GetComponent<CanvasScaler>();
        manager.popupCanvasScaler = popupCanvas.GetComponent<CanvasScaler>();
        manager.VehiclesSaveName = VehicleCatalogue.VehiclesSaveNameArray();
        manager.VehiclesSaveNameIcon = VehiclePictures.Build(runtime.Resources);

        if (ParkLevelController.Instance?.currentParkSystem is { } catalogue)
        {
            BonusPictures.Register(runtime.Resources, catalogue);
            manager.StartCoroutine(BonusPictures.BuildStudios(catalogue));
        }
    }
}
