using System.Globalization;
using LotPilot.Engine;
using LotPilot.Game;

namespace LotPilot.Desktop;

/// <summary>A command line that cannot be understood; the message says what is wrong.</summary>
public sealed class LaunchOptionsException : Exception
{
    public LaunchOptionsException(string message) : base(message)
    {
    }
}

/// <summary>Insets of the screen's unsafe border in pixels (a simulated notch or rounded corners).</summary>
public readonly record struct SafeAreaInsets(int Left, int Top, int Right, int Bottom);

/// <summary>What the program was asked to do on its command line.</summary>
public sealed record LaunchOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    public string? DataDirectory { get; init; }
    public int WindowWidth { get; init; } = DefaultWidth;
    public int WindowHeight { get; init; } = DefaultHeight;

    /// <summary>Run this many frames, then exit cleanly (scripts and tests); null runs until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>Where to write a PNG of the last frame before exiting.</summary>
    public string? ScreenshotPath { get; init; }

    public SystemLanguage? Language { get; init; }
    public int? MemoryMB { get; init; }
    public SafeAreaInsets? SafeArea { get; init; }
    public AdAvailability Ads { get; init; } = AdAvailability.Always;
    public bool Sandbox { get; init; }

    /// <summary>Which playground <c>--sandbox</c> opens: "engine" (the default) or "vehicles".</summary>
    public string SandboxKind { get; init; } = "engine";

    /// <summary>Print the handling sheet of every vehicle template and exit, without a window.</summary>
    public bool VehicleSheet { get; init; }

    /// <summary>Quality level 0..2 asked for on the command line; null keeps the game's own choice.</summary>
    public int? Quality { get; init; }

    /// <summary>A level to start on, handed to the game as written (for example "career:2:4").</summary>
    public string? Level { get; init; }

    /// <summary>With <see cref="Level"/>: metres from the car's front sensors to a wall placed at the start, the sensors fitted.</summary>
    public float? SensorWall { get; init; }

    /// <summary>Performance upgrade levels (0 to 5) the vehicle sheet measures with.</summary>
    public int Upgrades { get; init; }

    /// <summary>A garage screen to start on (<c>--garage [screen]</c>); null plays as usual.</summary>
    public GarageManager.UIPrefabNames? Garage { get; init; }

    public bool Help { get; init; }

    /// <summary>A level to solve headless with the auto-park (<c>--solve career:2:4</c>), or "all"; null plays as usual.</summary>
    public string? Solve { get; init; }

    public const string Usage = """
        Usage: LotPilot.Desktop [options]

          --data-dir DIR           folder for saves, logs and analytics (default: the platform's data folder)
          --window WxH             window size in pixels (default 1280x720)
          --frames N               run N frames, then exit with progress saved
          --screenshot PATH        write a PNG of the last frame before exiting
          --language tr|en         language instead of the system's
          --memory-mb N            report N MB of system memory
          --safe-area L,T,R,B      simulate screen insets in pixels
          --ads always|never|daily=N
                                   availability of the simulated advertisements (default always)
          --sandbox [vehicles]     start the engine's sandbox scene, or the vehicle test lot
          --vehicle-sheet          print each vehicle's 0-50 time, braking, turning circle and top speed
          --upgrades N             with --vehicle-sheet: measure with N (0-5) engine and brake upgrades bought
          --quality 0|1|2          rendering quality: low, medium, high
          --level ID               start the park on a level (for example career:2:4)
          --sensor-wall METRES     with --level: fit the selected car's parking sensors (stored)
                                   and stand a wall that far ahead of it, 0 to 1
          --garage [SCREEN]        start in the garage: shop (default), hub, setup, paint, rims, spoilers, roofs, sensors, plate
          --solve LEVEL|all        park a level (or every level, in parallel) by the auto-park, headless, and print the result
          --help                   show this text
        """;

    /// <summary>Parses the arguments; throws <see cref="LaunchOptionsException"/> with a clear message on bad input.</summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }

            string Value()
            {
                if (inline is not null)
                    return inline;
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new LaunchOptionsException($"{name} needs a value.");
                return args[++i];
            }

            switch (name)
            {
                case "--help" or "-h" or "-?":
                    o = o with { Help = true };
                    break;
                case "--sandbox":
                    {
                        string kind = inline ?? (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : "engine");
                        if (kind is not ("engine" or "vehicles"))
                            throw new LaunchOptionsException($"--sandbox opens 'engine' or 'vehicles', not '{kind}'.");
                        o = o with { Sandbox = true, SandboxKind = kind };
                        break;
                    }

                case "--vehicle-sheet":
                    o = o with { VehicleSheet = true };
                    break;
                case "--upgrades":
                    o = o with { Upgrades = ParseInt(name, Value(), 0, UpgradedHandling.MaxLevels) };
                    break;
                case "--garage":
                    {
                        string screen = inline ?? (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : "shop");
                        if (!GarageLaunch.Screens.TryGetValue(screen, out var kind))
                            throw new LaunchOptionsException($"--garage opens {string.Join(", ", GarageLaunch.Screens.Keys)}; not '{screen}'.");
                        o = o with { Garage = kind };
                        break;
                    }

                case "--data-dir":
                    {
                        string dir = Value();
                        if (dir.Trim().Length == 0)
                            throw new LaunchOptionsException("--data-dir needs a folder.");
                        o = o with { DataDirectory = dir };
                        break;
                    }

                case "--window":
                    {
                        var (w, h) = ParseSize(Value());
                        o = o with { WindowWidth = w, WindowHeight = h };
                        break;
                    }

                case "--frames":
                    o = o with { Frames = ParseInt(name, Value(), 1, int.MaxValue) };
                    break;
                case "--screenshot":
                    {
                        string path = Value();
                        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                            throw new LaunchOptionsException($"--screenshot writes a PNG; '{path}' does not end in .png.");
                        o = o with { ScreenshotPath = path };
                        break;
                    }

                case "--language":
                    o = o with
                    {
                        Language = Value().ToLowerInvariant() switch
                        {
                            "tr" => SystemLanguage.Turkish,
                            "en" => SystemLanguage.English,
                            var other => throw new LaunchOptionsException($"--language is tr or en, not '{other}'."),
                        },
                    };
                    break;
                case "--memory-mb":
                    o = o with { MemoryMB = ParseInt(name, Value(), 1, 1 << 24) };
                    break;
                case "--safe-area":
                    o = o with { SafeArea = ParseInsets(Value()) };
                    break;
                case "--ads":
                    {
                        string v = Value();
                        if (!AdAvailability.TryParse(v, out var ads))
                            throw new LaunchOptionsException($"--ads is always, never or daily=N (N ≥ 0), not '{v}'.");
                        o = o with { Ads = ads };
                        break;
                    }

                case "--quality":
                    o = o with { Quality = ParseInt(name, Value(), 0, 2) };
                    break;
                case "--level":
                    {
                        string level = Value();
                        if (level.Trim().Length == 0)
                            throw new LaunchOptionsException("--level needs a level identifier.");
                        CheckLevel(level);
                        o = o with { Level = level };
                        break;
                    }

                case "--solve":
                    {
                        string level = Value();
                        if (!string.Equals(level, "all", StringComparison.OrdinalIgnoreCase))
                        {
                            try
                            {
                                CheckLevel(level);
                            }
                            catch (LaunchOptionsException e)
                            {
                                throw new LaunchOptionsException(e.Message.Replace("'--level ", "'--solve ", StringComparison.Ordinal));
                            }

                            if (LaunchRequest.TryParse(level, out var r, out _) && r!.Mode == AppValueController.GameModeList.FreeMode)
                                throw new LaunchOptionsException("--solve needs a career or time level: free mode has no bay.");
                        }

                        o = o with { Solve = level.ToLowerInvariant() };
                        break;
                    }

                case "--sensor-wall":
                    {
                        string v = Value();
                        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float metres) || !(metres >= 0f && metres <= 1f))
                            throw new LaunchOptionsException($"--sensor-wall needs metres from 0 to 1 (the sensors' reach), not '{v}'.");
                        o = o with { SensorWall = metres };
                        break;
                    }

                default:
                    throw new LaunchOptionsException($"Unknown option '{arg}'. Try --help.");
            }
        }

        if (o.SensorWall is not null && o.Level is null)
            throw new LaunchOptionsException("--sensor-wall goes with --level.");
        if (o.Upgrades > 0 && !o.VehicleSheet)
            throw new LaunchOptionsException("--upgrades goes with --vehicle-sheet.");
        return o;
    }

    /// <summary>
    /// A level must be written right and exist in the built-in catalogue; a stored catalogue has the same
    /// shape, so a level missing here would only open the menu after the window is up.
    /// </summary>
    private static void CheckLevel(string text)
    {
        if (!LaunchRequest.TryParse(text, out var request, out string error))
            throw new LaunchOptionsException(error);
        if (request!.Mode == AppValueController.GameModeList.FreeMode)
            return;

        var catalogue = GameContent.BuiltInCatalogue();
        int mode = (int)request.Mode;
        if (LevelCatalogue.At(catalogue, mode, request.Chapter, request.Level) is not null)
            return;

        string modeName = text.Trim().ToLowerInvariant().Split(':')[0];
        var chapters = mode < catalogue.gameModeCategory.Length ? catalogue.gameModeCategory[mode].chapters : [];
        var counts = chapters.Select(c => c.levels.Length.ToString(CultureInfo.InvariantCulture)).ToArray();
        string levels = counts.Length < 2 ? string.Concat(counts) : string.Join(", ", counts[..^1]) + " and " + counts[^1];
        throw new LaunchOptionsException(chapters.Length switch
        {
            0 => $"'--level {text}' names no level: there are no {modeName} levels.",
            1 => $"'--level {text}' names no level: {modeName} has 1 chapter of {levels} levels.",
            _ => $"'--level {text}' names no level: {modeName} has {chapters.Length} chapters of {levels} levels.",
        });
    }

    private static int ParseInt(string name, string text, int min, int max)
    {
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) || v < min || v > max)
            throw new LaunchOptionsException($"{name} needs a whole number from {min} to {max}, not '{text}'.");
        return v;
    }

    private static (int, int) ParseSize(string text)
    {
        var parts = text.ToLowerInvariant().Split('x');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w >= 320 && h >= 200 && w <= 16384 && h <= 16384)
            return (w, h);
        throw new LaunchOptionsException($"--window is WIDTHxHEIGHT, at least 320x200 (for example 1280x720), not '{text}'.");
    }

    private static SafeAreaInsets ParseInsets(string text)
    {
        var parts = text.Split(',');
        var values = new int[4];
        bool ok = parts.Length == 4;
        for (int i = 0; ok && i < 4; i++)
            ok = int.TryParse(parts[i].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out values[i]);
        if (!ok)
            throw new LaunchOptionsException($"--safe-area is four pixel insets LEFT,TOP,RIGHT,BOTTOM (for example 80,0,80,0), not '{text}'.");
        return new SafeAreaInsets(values[0], values[1], values[2], values[3]);
    }
}
