using System.Numerics;

namespace LotPilot.Engine;

public enum SystemLanguage
{
    English,
    Turkish,
    Other,
}

public enum RuntimePlatform
{
    LinuxPlayer,
    WindowsPlayer,
    OSXPlayer,
    Android,
    IPhonePlayer,
    Headless,
}

/// <summary>A rectangle in pixels or layout units: x and y of the top-left corner, width and height.</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 center => new(x + width / 2f, y + height / 2f);
    public Vector2 size => new(width, height);
    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;
}

/// <summary>What the game may ask of the device it runs on.</summary>
public interface IDevice
{
    SystemLanguage SystemLanguage { get; }
    int SystemMemoryMB { get; }
    string DeviceUniqueIdentifier { get; }
    RuntimePlatform Platform { get; }
    string DataDirectory { get; }

    /// <summary>Opens a web address in the system browser; only http and https are accepted.</summary>
    bool OpenUrl(string url);
}

/// <summary>The window or screen the game draws into.</summary>
public interface IDisplay
{
    int Width { get; }
    int Height { get; }

    /// <summary>The part of the screen not covered by notches or rounded corners, in pixels from the top-left.</summary>
    Rect SafeArea { get; }

    bool FullScreen { get; set; }

    /// <summary>Sets the render resolution inside the window; never changes the monitor's mode.</summary>
    void SetResolution(int width, int height, bool fullScreen);

    int TargetFrameRate { get; set; }
}

/// <summary>A display of fixed size for tests and headless runs.</summary>
public sealed class HeadlessDisplay : IDisplay
{
    public HeadlessDisplay(int width = 1920, int height = 1080)
    {
        Width = width;
        Height = height;
        SafeArea = new Rect(0, 0, width, height);
    }

    public int Width { get; set; }
    public int Height { get; set; }
    public Rect SafeArea { get; set; }
    public bool FullScreen { get; set; }
    public int RenderWidth { get; private set; }
    public int RenderHeight { get; private set; }
    public int TargetFrameRate { get; set; } = -1;

    public void SetResolution(int width, int height, bool fullScreen)
    {
        RenderWidth = width;
        RenderHeight = height;
        FullScreen = fullScreen;
    }
}

/// <summary>A scripted device: language, memory and identifier as a test sets them; opened addresses are recorded.</summary>
public sealed class FakeDevice : IDevice
{
    public SystemLanguage SystemLanguage { get; set; } = SystemLanguage.English;
    public int SystemMemoryMB { get; set; } = 4096;
    public string DeviceUniqueIdentifier { get; set; } = "test-device";
    public RuntimePlatform Platform { get; set; } = RuntimePlatform.Headless;
    public string DataDirectory { get; set; } = Path.GetTempPath();
    public List<string> OpenedUrls { get; } = new();

    public bool OpenUrl(string url)
    {
        if (!UrlPolicy.IsWebAddress(url))
        {
            Debug.LogWarning($"Refused to open '{url}': only http and https addresses are opened.");
            return false;
        }

        OpenedUrls.Add(url);
        return true;
    }
}

/// <summary>Which addresses the game may hand to the system browser.</summary>
public static class UrlPolicy
{
    public static bool IsWebAddress(string? url)
        => Uri.TryCreate(url, UriKind.Absolute, out var uri)
           && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
           && !string.IsNullOrEmpty(uri.Host);
}

/// <summary>The screen of the current runtime.</summary>
public static class Screen
{
    private static IDisplay D => Runtime.CurrentOrThrow.Display;

    public static int width => D.Width;
    public static int height => D.Height;
    public static Rect safeArea => D.SafeArea;

    public static bool fullScreen
    {
        get => D.FullScreen;
        set => D.FullScreen = value;
    }

    public static void SetResolution(int width, int height, bool fullScreen) => D.SetResolution(width, height, fullScreen);

    public static string orientation => D.Width >= D.Height ? "LandscapeLeft" : "Portrait";
}

/// <summary>Application-wide facts and actions of the current runtime.</summary>
public static class Application
{
    private static Runtime R => Runtime.CurrentOrThrow;

    public static SystemLanguage systemLanguage => R.Device.SystemLanguage;
    public static RuntimePlatform platform => R.Device.Platform;
    public static string persistentDataPath => R.Device.DataDirectory;
    public static bool isPlaying => Runtime.Current is not null;

    public static int targetFrameRate
    {
        get => R.Display.TargetFrameRate;
        set => R.Display.TargetFrameRate = value;
    }

    public static bool OpenURL(string url) => R.Device.OpenUrl(url);

    public static void Quit() => R.RequestQuit();
}

/// <summary>The machine's memory and the install's identifier, for components that ask without a runtime reference.</summary>
public static class SystemInfo
{
    public static int systemMemorySize => Runtime.CurrentOrThrow.Device.SystemMemoryMB;
    public static string deviceUniqueIdentifier => Runtime.CurrentOrThrow.Device.DeviceUniqueIdentifier;
}
