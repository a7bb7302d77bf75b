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
    /// <summary>
    /// The usage text and the --window error message spell out 1280x720 by hand, so a change here
    /// must be made there too.
    /// </summary>
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    public string? DataDirectory { get; init; }
    public int WindowWidth { get; init; } = DefaultWidth;
    public int WindowHeight { get; init; } = DefaultHeight;

    /// <summary>Run this many frames, then exit cleanly (scripts and tests); null runs until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>Where to write a PNG of the last frame before exiting.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>
    /// Null for this and the two properties below means that nothing was asked for on the command
    /// line.
    /// </summary>
    public SystemLanguage? Language { get; init; }
    public int? MemoryMB { get; init; }
    public SafeAreaInsets? SafeArea { get; init; }
    public AdAvailability Ads { get; init; } = AdAvailability.Always;
    /// <summary>
    /// When set, DesktopApp.Run loads a sandbox scene and does not look at Level; when not,
    /// SandboxKind has no effect there.
    /// </summary>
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
        var reader = new ArgumentReader(args);
        while (reader.Next())
            o = WhatToStart(o, reader) ?? HowToRun(o, reader) ?? throw new LaunchOptionsException($"Unknown option '{reader.Argument}'. Try --help.");

        if (o.SensorWall is not null && o.Level is null)
            throw new LaunchOptionsException("--sensor-wall goes with --level.");
        if (o.Upgrades > 0 && !o.VehicleSheet)
            throw new LaunchOptionsException("--upgrades goes with --vehicle-sheet.");
        return o;
    }

    /// <summary>The options that choose what the program does: help, a sandbox, the vehicle sheet, the garage or a level. Null for any other.</summary>
    private static LaunchOptions? WhatToStart(LaunchOptions o, ArgumentReader reader)
    {
        string name = reader.Name;
        switch (name)
        {
            case "--help" or "-h" or "-?":
                return o with { Help = true };
            case "--sandbox":
                {
                    string kind = reader.ValueOr("engine");
                    if (kind is not ("engine" or "vehicles"))
                        throw new LaunchOptionsException($"--sandbox opens 'engine' or 'vehicles', not '{kind}'.");
                    return o with { Sandbox = true, SandboxKind = kind };
                }

            case "--vehicle-sheet":
                return o with { VehicleSheet = true };
            case "--upgrades":
                return o with { Upgrades = ParseInt(name, reader.Value(), 0, UpgradedHandling.MaxLevels) };
            case "--garage":
                {
                    string screen = reader.ValueOr("shop");
                    if (!GarageLaunch.Screens.TryGetValue(screen, out var kind))
                        throw new LaunchOptionsException($"--garage opens {string.Join(", ", GarageLaunch.Screens.Keys)}; not '{screen}'.");
                    return o with { Garage = kind };
                }

            case "--solve":
                {
                    string level = reader.Value();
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

                    return o with { Solve = level.ToLowerInvariant() };
                }

            case "--level":
                {
                    string level = reader.Value();
                    if (level.Trim().Length == 0)
                        throw new LaunchOptionsException("--level needs a level identifier.");
                    CheckLevel(level);
                    return o with { Level = level };
                }

            default:
                return null;
        }
    }

    /// <summary>The options that say how it runs: where it keeps its data, the window, the frames, the device. Null for any other.</summary>
    private static LaunchOptions? HowToRun(LaunchOptions o, ArgumentReader reader)
    {
        string name = reader.Name;
        switch (name)
        {
            case "--data-dir":
                {
                    string dir = reader.Value();
                    if (dir.Trim().Length == 0)
                        throw new LaunchOptionsException("--data-dir needs a folder.");
                    return o with { DataDirectory = dir };
                }

            case "--window":
                {
                    var (w, h) = ParseSize(reader.Value());
                    return o with { WindowWidth = w, WindowHeight = h };
                }

            case "--frames":
                return o with { Frames = ParseInt(name, reader.Value(), 1, int.MaxValue) };
            case "--screenshot":
                {
                    string path = reader.Value();
                    if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                        throw new LaunchOptionsException($"--screenshot writes a PNG; '{path}' does not end in .png.");
                    return o with { ScreenshotPath = path };
                }

            case "--language":
                return o with
                {
                    Language = reader.Value().ToLowerInvariant() switch
                    {
                        "tr" => SystemLanguage.Turkish,
                        "en" => SystemLanguage.English,
                        var other => throw new LaunchOptionsException($"--language is tr or en, not '{other}'."),
                    },
                };
            case "--memory-mb":
                return o with { MemoryMB = ParseInt(name, reader.Value(), 1, 1 << 24) };
            case "--safe-area":
                return o with { SafeArea = ParseInsets(reader.Value()) };
            case "--ads":
                {
                    string v = reader.Value();
                    if (!AdAvailability.TryParse(v, out var ads))
                        throw new LaunchOptionsException($"--ads is always, never or daily=N (N ≥ 0), not '{v}'.");
                    return o with { Ads = ads };
                }

            case "--quality":
                return o with { Quality = ParseInt(name, reader.Value(), 0, 2) };
            case "--sensor-wall":
                {
                    string v = reader.Value();
                    if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float metres) || !(metres >= 0f && metres <= 1f))
                        throw new LaunchOptionsException($"--sensor-wall needs metres from 0 to 1 (the sensors' reach), not '{v}'.");
                    return o with { SensorWall = metres };
                }

            default:
                return null;
        }
    }

    /// <summary>Walks the arguments one option at a time; a value follows its option or is written inline after "=".</summary>
    private sealed class ArgumentReader(IReadOnlyList<string> args)
    {
        private int _index = -1;
        private string? _inline;

        /// <summary>The argument as written.</summary>
        public string Argument { get; private set; } = "";

        /// <summary>The option's name, without an inline value.</summary>
        public string Name { get; private set; } = "";

        public bool Next()
        {
            if (++_index >= args.Count)
                return false;
            Argument = Name = args[_index];
            _inline = null;
            int eq = Argument.IndexOf('=');
            if (Argument.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                Name = Argument[..eq];
                _inline = Argument[(eq + 1)..];
            }

            return true;
        }

        /// <summary>The option's value; throws when there is none.</summary>
        public string Value()
        {
            if (_inline is not null)
                return _inline;
            if (!HasNextValue)
                throw new LaunchOptionsException($"{Name} needs a value.");
            return args[++_index];
        }

        /// <summary>The option's value, or <paramref name="fallback"/> for an option written alone.</summary>
        public string ValueOr(string fallback) => _inline ?? (HasNextValue ? args[++_index] : fallback);

        private bool HasNextValue => _index + 1 < args.Count && !args[_index + 1].StartsWith("--", StringComparison.Ordinal);
    }

    /// <summary>
    /// A level must be written right and exist in the built-in catalogue; a stored catalogue has the same
    /// shape, so a level missing here would only open the menu after the window is up.
    /// </summary>
    private static void CheckLevel(string text)
    {
        if (!LaunchRequest.TryParse(text, out var request, out string error))
            throw new LaunchOptionsException(error);
        var catalogue = GameContent.BuiltInCatalogue();
        int mode = (int)request!.Mode;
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
        // The style allows a sign, so -1 parses and is then turned down by the range. Text that is
        // no number or overflows an int makes TryParse fail and gets the same message.
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) || v < min || v > max)
            throw new LaunchOptionsException($"{name} needs a whole number from {min} to {max}, not '{text}'.");
        return v;
    }

    private static (int, int) ParseSize(string text)
    {
        // Lower-casing lets 1280X720 through with a capital X.
        var parts = text.ToLowerInvariant().Split('x');
        // NumberStyles.None takes digits only, so signs and spaces fail: "1280 x 720" is refused.
        // Both sides must lie within the limits, 320 to 16384 wide and 200 to 16384 high.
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
        // Stops at the first bad part. With a part count other than four the body never runs, so
        // the index stays inside the array. Spaces around a number are trimmed, so "80, 0, 80, 0"
        // passes, while a negative inset does not.
        for (int i = 0; ok && i < 4; i++)
            ok = int.TryParse(parts[i].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out values[i]);
        if (!ok)
            throw new LaunchOptionsException($"--safe-area is four pixel insets LEFT,TOP,RIGHT,BOTTOM (for example 80,0,80,0), not '{text}'.");
        return new SafeAreaInsets(values[0], values[1], values[2], values[3]);
    }
}
