using LotPilot.Engine;

namespace LotPilot.Game.Content.Vehicles;

/// <summary>
/// Registers every vehicle and trailer of the vehicle data file as a template under "Vehicle/" and its
/// name ("Vehicle/Hatchback", "Vehicle/CarTrailer"), for the scene managers and the level catalogue.
/// </summary>
public static class VehicleTemplates
{
    public static void Register(ResourceRegistry registry)
    {
        foreach (var vehicle in VehicleCatalogue.File.vehicles)
        {
            var def = vehicle;
            registry.Register(def.TemplatePath, () => VehicleBuilder.Build(def));
        }

        foreach (var trailer in VehicleCatalogue.File.trailers)
        {
            var def = trailer;
            registry.Register(def.TemplatePath, () => TrailerBuilder.Build(def));
        }
    }
}
