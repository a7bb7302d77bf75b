namespace LotPilot.Engine;

/// <summary>
/// Finds the folder that holds the player's data (the store, logs, the analytics file): the
/// <c>--data-dir</c> value when given, else <c>$XDG_DATA_HOME/lotpilot</c>, else the platform's usual
/// place for application data. The folder is created when missing.
/// </summary>
public static class DataFolder
{
    public const string ArgumentName = "--data-dir";

    /// <summary>Resolves and creates the data folder; <paramref name="overridePath"/> is the <c>--data-dir</c> value.</summary>
    public static string Resolve(string? overridePath)
    {
        var platform = OperatingSystem.IsWindows() ? HostPlatform.Windows
            : OperatingSystem.IsMacOS() ? HostPlatform.MacOS
            : HostPlatform.Unix;
        string path = Locate(
            overridePath,
            Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData),
            platform);
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>Resolves the data folder from command-line arguments (<c>--data-dir PATH</c> or <c>--data-dir=PATH</c>).</summary>
    public static string ResolveFromArguments(IReadOnlyList<string> args) => Resolve(FindArgument(args));

    internal static string? FindArgument(IReadOnlyList<string> args)
    {
        string? value = null;
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] == ArgumentName && i + 1 < args.Count)
                value = args[++i];
            else if (args[i].StartsWith(ArgumentName + "=", StringComparison.Ordinal))
                value = args[i][(ArgumentName.Length + 1)..];
        }

        return value;
    }

    internal enum HostPlatform
    {
        Unix,
        Windows,
        MacOS,
    }

    /// <summary>The choice itself, apart from the environment, so that each branch can be tested.</summary>
    internal static string Locate(string? overridePath, string? xdgDataHome, string home, string appData, HostPlatform platform)
    {
        if (!string.IsNullOrWhiteSpace(overridePath))
            return Path.GetFullPath(overridePath);

        // The XDG rules ignore a relative value; a user who sets it on any platform means it.
        if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome))
            return Path.Combine(xdgDataHome, "lotpilot");

        return platform switch
        {
            HostPlatform.Windows when !string.IsNullOrEmpty(appData) => Path.Combine(appData, "LotPilot"),
            HostPlatform.MacOS => Path.Combine(home, "Library", "Application Support", "LotPilot"),
            _ => Path.Combine(home, ".local", "share", "lotpilot"),
        };
    }
}
