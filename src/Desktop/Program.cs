using LotPilot.Game;
using LotPilot.Vehicles;

namespace LotPilot.Desktop;

public static class Program
{
    /// <summary>Exit codes: 0 a clean exit, 1 the window or a file could not be opened, 2 a bad command line.</summary>
    public static int Main(string[] args)
    {
        LaunchOptions options;
        try
        {
            options = LaunchOptions.Parse(args);
        }
        catch (LaunchOptionsException e)
        {
            Console.Error.WriteLine($"lotpilot: {e.Message}");
            Console.Error.WriteLine("Run with --help to see the options.");
            return 2;
        }

        if (options.Help)
        {
            Console.WriteLine(LaunchOptions.Usage);
            return 0;
        }

        if (options.VehicleSheet)
        {
            // Measured headless by the same rig the handling tests use.
            if (options.Upgrades > 0)
                Console.WriteLine($"with {options.Upgrades} engine and brake upgrade level(s) bought");
            foreach (var line in UpgradedHandling.SheetLines(options.Upgrades))
                Console.WriteLine(line);
            return 0;
        }

        if (options.Solve is { } level)
            return level == "all" ? SolveCommand.All(options) : SolveCommand.One(level);

        return DesktopApp.Run(options);
    }
}
