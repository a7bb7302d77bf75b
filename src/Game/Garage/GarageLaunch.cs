using LotPilot.Engine;

namespace LotPilot.Game.Garage;

/// <summary>
/// A garage screen asked for on the command line (<c>--garage</c>, <c>--garage hub</c>, …): the start
/// scene opens the garage on it instead of the menu. The vehicle shop opens on the first-car choice
/// for a player who has not chosen a vehicle yet, as the start-up flow would give it.
/// </summary>
public static class GarageLaunch
{
    private static GarageManager.UIPrefabNames? s_pending;

    static GarageLaunch() => StaticRegistry.Register(() => s_pending = null);

    /// <summary>The screen names the option accepts, with the screen each opens.</summary>
    public static readonly IReadOnlyDictionary<string, GarageManager.UIPrefabNames> Screens = new Dictionary<string, GarageManager.UIPrefabNames>(StringComparer.OrdinalIgnoreCase)
    {
        ["shop"] = GarageManager.UIPrefabNames.CarShop,
        ["hub"] = GarageManager.UIPrefabNames.Modification,
        ["setup"] = GarageManager.UIPrefabNames.ModificationVehicleSetup,
        ["paint"] = GarageManager.UIPrefabNames.ModificationColor,
        ["rims"] = GarageManager.UIPrefabNames.ModificationRim,
        ["spoilers"] = GarageManager.UIPrefabNames.ModificationSpoiler,
        ["roofs"] = GarageManager.UIPrefabNames.ModificationRoof,
        ["sensors"] = GarageManager.UIPrefabNames.ModificationSensor,
        ["plate"] = GarageManager.UIPrefabNames.ModificationPlate,
    };

    public static void Queue(GarageManager.UIPrefabNames screen) => s_pending = screen;

    /// <summary>Opens the queued screen, if one is queued; true when it did.</summary>
    public static bool TryOpenPending()
    {
        if (s_pending is not { } screen)
            return false;
        s_pending = null;
        // A garage quick start on a fresh save gets the same first-run values a menu start writes.
        MenuManager.WriteFirstRunValues();
        if (screen == GarageManager.UIPrefabNames.CarShop && !GarageManager.HasChosenFirstCar())
        {
            GarageManager.OpenForFirstCar();
            return true;
        }

        // A modification screen works on the selected vehicle: the first one stands in until one is chosen.
        MenuManager.ChooseStandInFirstCar();

        GarageManager.Open(screen);
        return true;
    }
}
