/*
 * Settles its facts about the machine once, in the constructor, where a passed-in language, memory
 * size or browser launcher replaces the detected one. Building the object touches the disk,
 * because the install identifier is read from or written to the data folder at that point. Opening
 * an address is the one later action: it passes the URL policy first and then goes to the
 * launcher. An unwritable folder or a missing browser command ends in a logged warning and a
 * fallback result, not an exception.
 */
using System.Diagnostics;
using System.Globalization;
using LotPilot.Engine;

namespace LotPilot.Desktop.Platform;

/// <summary>
/// The machine the game runs on: language from the UI culture, memory, an install identifier kept in
/// the data folder, and the system browser for web addresses (http and https only, handed over as one
/// argument and never through a shell).
/// </summary>
public sealed class DesktopDevice : IDevice
{
    public const string InstallIdFile = "install-id";

    private readonly Func<string, bool> _launchBrowser;

    public DesktopDevice(string dataDirectory, SystemLanguage? language = null, int? memoryMB = null, Func<string, bool>? launchBrowser = null)
    {
        DataDirectory = dataDirectory;
        SystemLanguage = language ?? LanguageOf(CultureInfo.CurrentUICulture);
        SystemMemoryMB = memoryMB ?? DetectMemoryMB();
        DeviceUniqueIdentifier = LoadOrCreateInstallId(dataDirectory);
        _launchBrowser = launchBrowser ?? LaunchSystemBrowser;
    }

    public SystemLanguage SystemLanguage { get; }
    public int SystemMemoryMB { get; }
    public string DeviceUniqueIdentifier { get; }
    public string DataDirectory { get; }

    public RuntimePlatform Platform =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
        : RuntimePlatform.LinuxPlayer;

    /// <summary>
    /// The policy check comes before the launcher, so a launcher given to the constructor also sees
    /// only accepted addresses. True means the launcher reported success, not that a page loaded.
    /// </summary>
    public bool OpenUrl(string url)
    {
        if (!UrlPolicy.IsWebAddress(url))
        {
            LotPilot.Engine.Debug.LogWarning($"Refused to open '{url}': only http and https addresses are opened.");
            return false;
        }

        return _launchBrowser(url);
    }

    /// <summary>
    /// Only the two-letter code counts, so tr-TR and tr-CY both give Turkish, while de-DE falls to
    /// English.
    /// </summary>
    public static SystemLanguage LanguageOf(CultureInfo culture)
        => culture.TwoLetterISOLanguageName == "tr" ? SystemLanguage.Turkish : SystemLanguage.English;

    /// <summary>Reads the install identifier from the data folder, creating a random one on first start.</summary>
    public static string LoadOrCreateInstallId(string dataDirectory)
    {
        var path = Path.Combine(dataDirectory, InstallIdFile);
        try
        {
            if (File.Exists(path))
            {
                var text = File.ReadAllText(path).Trim();
                // Any form Guid.TryParse accepts is returned in the hyphenated D form, so callers
                // see one spelling whatever the file holds.
                if (Guid.TryParse(text, out var existing))
                    return existing.ToString("D");
                LotPilot.Engine.Debug.LogWarning($"'{path}' does not hold an identifier; a new one is made.");
            }

            Directory.CreateDirectory(dataDirectory);
            var id = Guid.NewGuid().ToString("D");
            // Write beside and move, so a crash never leaves half an identifier behind.
            var temp = path + ".tmp";
            File.WriteAllText(temp, id + "\n");
            File.Move(temp, path, overwrite: true);
            return id;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LotPilot.Engine.Debug.LogWarning($"The install identifier cannot be kept in '{path}': {e.Message}");
            // This identifier is not stored, so while the file stays out of reach each call gives
            // a different one.
            return Guid.NewGuid().ToString("D");
        }
    }

    private static int DetectMemoryMB()
    {
        long bytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        if (bytes <= 0 && OperatingSystem.IsLinux())
        {
            try
            {
                // "MemTotal:       16318412 kB"
                var line = File.ReadLines("/proc/meminfo").FirstOrDefault(l => l.StartsWith("MemTotal:", StringComparison.Ordinal));
                // Dropping empty entries collapses the run of spaces, which puts the number at
                // index 1. A missing line leaves null, which TryParse rejects, so bytes stays as
                // it was.
                var digits = line?.Split(' ', StringSplitOptions.RemoveEmptyEntries).ElementAtOrDefault(1);
                if (long.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out long kb))
                    bytes = kb * 1024;
            }
            catch (IOException)
            {
            }
        }

        // The division and the cap are done in long, so the cast cannot overflow. 16318412 kB
        // gives 15935 MB; 2048 is used when neither source gave a figure.
        return bytes > 0 ? (int)Math.Min(int.MaxValue, bytes / (1024 * 1024)) : 2048;
    }

    private static bool LaunchSystemBrowser(string url)
    {
        string program = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            var start = new ProcessStartInfo(program) { UseShellExecute = false };
            start.ArgumentList.Add(url);
            // Disposing frees only the process handle; the started program keeps running and is
            // not waited for.
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            LotPilot.Engine.Debug.LogWarning($"Could not open '{url}': {e.Message}");
            return false;
        }
    }
}
