using LotPilot.Game;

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
            if (options.Level is { } level && !LaunchRequest.TryParse(level, out _, out string error))
                throw new LaunchOptionsException(error);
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

        return DesktopApp.Run(options);
    }
}
