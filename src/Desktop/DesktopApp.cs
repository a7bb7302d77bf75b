using System.Diagnostics;
using System.Globalization;
using LotPilot.Desktop.Platform;
using LotPilot.Desktop.Rendering;
using LotPilot.Desktop.Sandbox;
using LotPilot.Engine;
using LotPilot.Game;
using LotPilot.Vehicles;
using Raylib_cs;
using Debug = LotPilot.Engine.Debug;

namespace LotPilot.Desktop;

/// <summary>
/// The program's life: the data folder and log, the window and its backend, a runtime with the real
/// services, the frame loop with its own frame pacing, the hot keys (F3 gizmos, F11 full screen, F12
/// screenshot, F4 the auto-park demonstration for a designer), and a clean exit that commits the store.
/// </summary>
internal static class DesktopApp
{
    public const string LogFileName = "lotpilot.log";
    public const string AnalyticsFileName = "analytics.jsonl";
    /// <summary>
    /// Used both to register the vehicle scene and to load it, so the two stay in agreement.
    /// </summary>
    public const int VehicleSandboxIndex = 98;

    public static int Run(LaunchOptions options)
    {
        if (ResolveDataFolder(options) is not { } dataDir)
            return 1;

        // One game per data folder: a second copy would overwrite the first one's progress with its own.
        using var folderLock = DataFolderLock.TryAcquire(dataDir, out bool heldByAnother, out string lockProblem);
        if (heldByAnother)
        {
            Console.Error.WriteLine($"lotpilot: {lockProblem}; close it first, or start this one with another --data-dir.");
            return AnotherCopyExitCode;
        }

        using var logFile = new LogFileWriter(Path.Combine(dataDir, LogFileName));
        // The store opens on a worker thread while the window opens, and may log from there: the sink locks.
        var sink = ConsoleAndFile(logFile);

        // Until the runtime exists, the store's opening messages (moved aside, cannot be written) go here.
        Debug.StartupSink = sink;
        Debug.Log($"LotPilot starting: data folder {dataDir}.");
        if (folderLock is null)
            Debug.LogWarning($"Running without the data folder's lock: {lockProblem}.");

        // What needs no window starts first and runs while the window opens: the fonts' glyphs and the store.
        var rasterisedFonts = FontSet.Rasterise(Path.Combine(AppContext.BaseDirectory, "Fonts"));
        var openedStore = Task.Run(() => new SqlitePreferenceStore(dataDir));
        _ = Lots.DrawArtInBackground();
        if (!OpenWindow(options, dataDir))
        {
            sink(LogLevel.Error, "The window could not be opened (is there a display? under CI use xvfb-run).");
            openedStore.GetAwaiter().GetResult().Dispose();
            return 1;
        }

        var display = new DesktopDisplay(options.SafeArea);
        var fonts = new FontSet(rasterisedFonts.GetAwaiter().GetResult());
        var renderer = new RaylibRenderer(display, fonts);
        var audio = RaylibAudioDevice.Open();
        var store = openedStore.GetAwaiter().GetResult();
        if (store.IsSaving)
            Debug.Log($"Save store {store.FilePath} opened with {store.Count} keys.");
        WindowMemory.Restore(store, options);
        var device = new DesktopDevice(dataDir, options.Language, options.MemoryMB);
        var ads = new SimulatedAdvertisingService(options.Ads, store, display, fonts);
        var analytics = new JsonLinesAnalytics(Path.Combine(dataDir, AnalyticsFileName));
        var runtime = NewRuntime(store, device, display, ads, audio, analytics, fonts, renderer);
        runtime.Log.AddSink(sink);
        Debug.StartupSink = null;
        renderer.AddTopmostOverlay(ads.DrawOverlay);
        var notice = new SaveNotice(store, display, fonts, () => IsTurkish(store, device));
        renderer.AddTopmostOverlay(notice.Draw);
        Debug.Log($"LotPilot running: window {display.Width}x{display.Height}, audio {(audio.IsAvailable ? "on" : "off")}.");

        try
        {
            StartFirstScene(runtime, renderer, options);
            RunLoop(runtime, display, renderer, options, dataDir);
        }
        finally
        {
            WindowMemory.Remember(store, display);
            runtime.Dispose();
            // The runtime's log is gone; the exit's own lines still belong in the log file.
            Debug.StartupSink = sink;
            store.Dispose();
            analytics.Dispose();
            renderer.Dispose();
            fonts.Dispose();
            audio.Dispose();
            Raylib.CloseWindow();
        }

        return 0;
    }

    /// <summary>A runtime on the real services: the window's display and input (behind the advertisement's shield), sound, store and fonts.</summary>
    private static Runtime NewRuntime(SqlitePreferenceStore store, DesktopDevice device, DesktopDisplay display, SimulatedAdvertisingService ads,
        RaylibAudioDevice audio, JsonLinesAnalytics analytics, FontSet fonts, RaylibRenderer renderer) => new(new RuntimeServices
        {
            Store = store,
            Device = device,
            Display = display,
            Input = ads.ShieldInput(new RaylibInput()),
            Audio = audio,
            Ads = ads,
            Analytics = analytics,
            TextMeasurer = fonts,
            Renderer = renderer,
            Seed = Environment.TickCount,
            SpreadSceneStarts = true,
        });

    private static string? ResolveDataFolder(LaunchOptions options)
    {
        try
        {
            return DataFolder.Resolve(options.DataDirectory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine($"lotpilot: the data folder cannot be used: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Log lines to the console (information to standard output, the rest to standard error) and to the log
    /// file, one whole line at a time from any thread.
    /// </summary>
    private static Action<LogLevel, string> ConsoleAndFile(LogFileWriter logFile)
    {
        var sinkLock = new object();
        return (level, message) =>
        {
            lock (sinkLock)
            {
                var line = $"[{level}] {message}";
                if (level == LogLevel.Info)
                    Console.Out.WriteLine(line);
                else
                    Console.Error.WriteLine(line);
                logFile.Write(level, message);
            }
        };
    }

    private static bool OpenWindow(LaunchOptions options, string dataDir)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        // raylib keeps hot keys of its own (F12 a screenshot, Ctrl+F12 a recording) that write into the working
        // directory it finds when the window opens; opening it from the data folder keeps those out of
        // wherever the game was started from.
        string startDirectory = Environment.CurrentDirectory;
        Environment.CurrentDirectory = dataDir;
        try
        {
            Raylib.InitWindow(options.WindowWidth, options.WindowHeight, "LotPilot");
        }
        finally
        {
            Environment.CurrentDirectory = startDirectory;
        }

        if (!Raylib.IsWindowReady())
            return false;

        // Escape belongs to the game (pause), not to raylib's quit.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(0);
        return true;
    }

    /// <summary>Installs the game and the sandboxes and asks for the scene the options name.</summary>
    private static void StartFirstScene(Runtime runtime, RaylibRenderer renderer, LaunchOptions options)
    {
        if (options.Quality is int quality)
        {
            runtime.Rendering.QualityLevel = quality;
            runtime.Rendering.QualityFixed = true;
            renderer.QualityOverride = quality;
        }
        GameBootstrap.Install(runtime);
        SandboxScene.Register(runtime);
        runtime.Scenes.Register(VehicleSandbox.Scene(VehicleSandboxIndex));
        if (options.Sandbox)
        {
            SceneManager.LoadScene(options.SandboxKind == "vehicles" ? VehicleSandboxIndex : SandboxScene.BuildIndex);
            return;
        }

        // A plain start opens the menu; --garage and --level go straight to their scene through the same first run.
        if (options.Garage is { } garage)
            GarageLaunch.Queue(garage);
        else if (options.Level is { } level && LaunchRequest.TryParse(level, out var request, out _))
        {
            request!.SensorWall = options.SensorWall;
            request.Queue();
        }
        SceneManager.LoadScene(GameScenes.Start);
    }

    /// <summary>Exit code of a copy that found the data folder in use by another copy.</summary>
    public const int AnotherCopyExitCode = 3;

    private static bool IsTurkish(IPreferenceStore store, IDevice device)
    {
        // The same choice the game's text table makes: the stored language first, else the system's.
        string stored = store.GetString("language");
        if (stored.Contains("tr", StringComparison.Ordinal))
            return true;
        if (stored.Contains("en", StringComparison.Ordinal))
            return false;
        return device.SystemLanguage == SystemLanguage.Turkish;
    }

    private static void RunLoop(Runtime runtime, DesktopDisplay display, RaylibRenderer renderer, LaunchOptions options, string dataDir)
    {
        var clock = Stopwatch.StartNew();
        bool focused = Raylib.IsWindowFocused();
        float dt = 1f / 60f;
        int frames = 0;
        double workTotal = 0, workWorst = 0;
        // Allocation is measured over the second half of a --frames run, once everything is loaded and warm.
        int measureFrom = options.Frames is int total ? total / 2 : int.MaxValue;
        long allocatedAtMeasureStart = 0;
        double secondsAtMeasureStart = 0, workAtMeasureStart = 0;
        var starts = new SceneStartReport(spreadStarts: runtime.Services.SpreadSceneStarts);
        while (!runtime.QuitRequested && !Raylib.WindowShouldClose())
        {
            double frameStart = clock.Elapsed.TotalSeconds;

            bool nowFocused = Raylib.IsWindowFocused();
            if (nowFocused != focused)
            {
                focused = nowFocused;
                runtime.ApplicationPause(!focused);
            }

            if (frames == measureFrom)
            {
                allocatedAtMeasureStart = GC.GetAllocatedBytesForCurrentThread();
                secondsAtMeasureStart = frameStart;
                workAtMeasureStart = workTotal;
            }
            bool last = options.Frames is int n && frames == n - 1;
            if (last && options.ScreenshotPath is { } shot)
                renderer.RequestScreenshot(shot);
            runtime.Frame(dt);
            frames++;
            HandleHotKeys(runtime, display, renderer, dataDir, designer: options.Level is not null);

            double work = clock.Elapsed.TotalSeconds - frameStart;
            workTotal += work;
            workWorst = Math.Max(workWorst, work);
            if (starts.Frame(runtime.Scenes.Active, work) is { } report)
                Debug.Log(report);
            if (last)
                break;
            Pace(clock, frameStart, display.TargetFrameRate);
            dt = (float)(clock.Elapsed.TotalSeconds - frameStart);
        }

        if (options.Frames is not null && frames > 0)
        {
            double seconds = clock.Elapsed.TotalSeconds;
            double averageWork = workTotal / frames;
            int measured = frames - measureFrom;
            double bytesPerFrame = measured > 0 ? (GC.GetAllocatedBytesForCurrentThread() - allocatedAtMeasureStart) / (double)measured : 0;
            // The second half is the steady state: loading, shader compiles and the JIT are behind it.
            double steadySeconds = seconds - secondsAtMeasureStart;
            double steadyFps = measured > 0 && steadySeconds > 0 ? measured / steadySeconds : 0;
            double steadyWork = measured > 0 ? (workTotal - workAtMeasureStart) / measured : 0;
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"LotPilot: {frames} frames in {seconds:0.00} s, {frames / seconds:0.0} fps; frame work {averageWork * 1000:0.00} ms average, {workWorst * 1000:0.0} ms worst ({1 / averageWork:0} fps uncapped); {bytesPerFrame:0} bytes allocated per frame in the second half."));
            if (measured > 0)
            {
                Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"LotPilot: steady second half: {steadyFps:0.0} fps, frame work {steadyWork * 1000:0.00} ms ({(steadyWork > 0 ? 1 / steadyWork : 0):0} fps uncapped)."));
            }
        }
    }

    /// <summary>Waits out the rest of the frame: sleep most of it, then spin the last millisecond for an even pace.</summary>
    private static void Pace(Stopwatch clock, double frameStart, int targetFrameRate)
    {
        // A rate of zero or less means no cap.
        if (targetFrameRate <= 0)
            return;
        double until = frameStart + 1.0 / targetFrameRate;
        double remaining = until - clock.Elapsed.TotalSeconds;
        // Sleep can wake late, so it stops 1.5 ms short and the loop below covers the rest. At 60
        // fps after 4 ms of work, 12.67 ms remain: about 11.17 ms are slept and 1.5 ms spun. With
        // 2 ms or less left, it only spins.
        if (remaining > 0.002)
            Thread.Sleep(TimeSpan.FromSeconds(remaining - 0.0015));
        while (clock.Elapsed.TotalSeconds < until)
            Thread.SpinWait(64);
    }

    /// <summary>The program's own keys, read from the input the frame just used (so a quick tap counts too).</summary>
    private static void HandleHotKeys(Runtime runtime, DesktopDisplay display, RaylibRenderer renderer, string dataDir, bool designer)
    {
        var input = runtime.InputFrame;
        bool Pressed(KeyCode key) => input.Current.Keys[(int)key] && !input.Previous.Keys[(int)key];
        if (Pressed(KeyCode.F11))
        {
            display.FullScreen = !display.FullScreen;
            StoredSettings.FullScreen.Write(display.FullScreen ? 1 : 0);
        }
        if (Pressed(KeyCode.F3))
            runtime.Rendering.ShowGizmos = !runtime.Rendering.ShowGizmos;
        // A level designer (--level) watches the auto-park drive the level, its plan drawn among the gizmos.
        if (designer && Pressed(KeyCode.F4) && SceneManager.GetActiveScene().buildIndex == GameScenes.Park)
        {
            runtime.Rendering.ShowGizmos = true;
            AutoParkDemo.StartForDesigner();
        }
        if (Pressed(KeyCode.F12))
        {
            var name = $"screenshot-{DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture)}.png";
            renderer.RequestScreenshot(Path.Combine(dataDir, name));
        }
    }
}
