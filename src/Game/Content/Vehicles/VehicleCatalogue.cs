using LotPilot.Engine;

namespace LotPilot.Game.Content.Vehicles;

/// <summary>
/// The vehicle catalogue from the vehicle data file: the template names by catalogue index
/// (<see cref="Names"/>, the scene managers' <c>Vehicles</c>), the record keys at the same indices
/// (<see cref="SaveNames"/>, the menu's <c>VehiclesSaveName</c>), and every definition by name.
/// </summary>
public static class VehicleCatalogue
{
    public const string FileName = "Vehicles.json";

    /// <summary>Vehicle and trailer templates are found under this path prefix.</summary>
    public const string PathPrefix = "Vehicle/";

    private static readonly Lazy<VehicleCatalogueFile> s_file = new(() => Parse(GameContent.ReadText(FileName)));

    /// <summary>The data file as shipped.</summary>
    public static VehicleCatalogueFile File => s_file.Value;

    /// <summary>The player vehicles in catalogue order.</summary>
    public static IReadOnlyList<VehicleDefinition> Entries => s_entries.Value;

    /// <summary>Template names by catalogue index.</summary>
    public static IReadOnlyList<string> Names => s_names.Value;

    /// <summary>Record keys by catalogue index.</summary>
    public static IReadOnlyList<string> SaveNames => s_saveNames.Value;

    private static readonly Lazy<VehicleDefinition[]> s_entries = new(() => Array.FindAll(File.vehicles, v => v.Catalogue));
    private static readonly Lazy<string[]> s_names = new(() => Array.ConvertAll(s_entries.Value, v => v.Name));
    private static readonly Lazy<string[]> s_saveNames = new(() => Array.ConvertAll(s_entries.Value, v => v.VehicleSaveName));

    /// <summary>Copies of the two lists for a scene manager's fields.</summary>
    public static string[] VehiclesArray() => [.. Names];

    public static string[] VehiclesSaveNameArray() => [.. SaveNames];

    public static VehicleDefinition? FindVehicle(string name) => Array.Find(File.vehicles, v => v.Name == name);

    public static TrailerDefinition? FindTrailer(string name) => Array.Find(File.trailers, t => t.Name == name);

    public static VehicleCatalogueFile Parse(string json) => JsonUtility.FromJson<VehicleCatalogueFile>(json);
}
