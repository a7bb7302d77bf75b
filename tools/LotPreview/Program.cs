/*
 * Shows one lot in a window and measures how fast it renders, or prints the layout of all lots as
 * JSON without opening a window. Main reads the options, opens the window, builds the renderer and
 * runtime on it, and registers BuildScene as the callback for the preview scene. It then runs
 * frames in a loop, reports the rate and tears everything down. DumpLayouts is a separate way out
 * of Main, taken before any window exists. The exit code is 0 on success, 1 when the window fails
 * to open and 2 for an unknown option.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using LotPilot.Desktop.Platform;
using LotPilot.Desktop.Rendering;
using LotPilot.Engine;
using LotPilot.Game;
using Raylib_cs;

namespace LotPilot.LotPreview;

/// <summary>
/// A developer's viewer for the lots, kept out of the shipped program: opens a window on one lot with
/// its props and traffic, from a fixed camera, runs a number of frames as fast as it can and reports
/// the frame rate, optionally writing a screenshot of the last frame.
/// Usage: LotPilot.LotPreview [--lot 0..5] [--variant day|night] [--view overview|drive|gate|aisle|sky] [--quality 0|1|2]
///        [--window WxH] [--frames N] [--screenshot PATH] [--gizmos on] [--strip lights,shadows,fog]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var kind = LotKind.LoadingYard;
        var variant = LotVariant.Day;
        string view = "overview";
        int quality = 1, frames = 200, width = 1280, height = 720;
        string? screenshot = null;
        string strip = "";
        bool gizmos = false;
        // Options are read as name and value pairs, and a last argument without a partner is
        // passed over.
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            string v = args[i + 1];
            switch (args[i])
            {
                case "--lot": kind = (LotKind)int.Parse(v, CultureInfo.InvariantCulture); break;
                case "--view": view = v; break;
                case "--variant": variant = Enum.Parse<LotVariant>(v, ignoreCase: true); break;
                case "--quality": quality = int.Parse(v, CultureInfo.InvariantCulture); break;
                case "--frames": frames = int.Parse(v, CultureInfo.InvariantCulture); break;
                case "--screenshot": screenshot = v; break;
                case "--strip": strip = v; break;
                case "--gizmos": gizmos = v == "on"; break;
                case "--window":
                    var parts = v.Split('x');
                    width = int.Parse(parts[0], CultureInfo.InvariantCulture);
                    height = int.Parse(parts[1], CultureInfo.InvariantCulture);
                    break;
                default:
                    Console.Error.WriteLine($"Unknown option {args[i]}");
                    return 2;
            }
        }

        // This switch has no value, so it must come last, after whole pairs: in "--lot 2 --layout"
        // the loop stops before it and it is found here. Followed by another argument, it would
        // have been taken for an unknown option above.
        if (args.Contains("--layout"))
            return DumpLayouts();

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "LotPilot lot preview");
        if (!Raylib.IsWindowReady())
            return 1;
        // Zero lifts the frame cap, so the reported rate reflects the work done and not a limit.
        Raylib.SetTargetFPS(0);
        var display = new DesktopDisplay(null);
        var fonts = new FontSet(Path.Combine(AppContext.BaseDirectory, "Fonts"));
        var renderer = new RaylibRenderer(display, fonts);
        var runtime = new Runtime(new RuntimeServices { Display = display, TextMeasurer = fonts, Renderer = renderer, Seed = 7 });
        runtime.Rendering.QualityLevel = quality;
        runtime.Rendering.ShowGizmos = gizmos;
        runtime.Log.AddSink((level, message) => Console.WriteLine($"[{level}] {message}"));
        // The templates must be registered before the scene is built, because BuildScene loads the
        // parked car from these resources.
        PropTemplates.Register(runtime.Resources);
        runtime.Scenes.Register(50, "LotPreview", _ => BuildScene(kind, variant, view, strip));
        SceneManager.LoadScene(50);

        var clock = Stopwatch.StartNew();
        double measuredFrom = 0;
        int measured = 0;
        for (int f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
        {
            // Asked for before the frame runs, so that the last frame is the one captured. Closing
            // the window early ends the loop before this point and leaves no screenshot.
            if (f == frames - 1 && screenshot is not null)
                renderer.RequestScreenshot(screenshot);
            // The first frames upload meshes and textures; the rate is measured after them.
            if (f == Math.Min(20, frames / 4))
            {
                measuredFrom = clock.Elapsed.TotalSeconds;
                measured = 0;
            }

            // Simulated time moves by a fixed sixtieth of a second however long the frame really
            // took, so 200 frames always show the scene about 3.3 s in, on fast and slow machines
            // alike.
            runtime.Frame(1f / 60f);
            measured++;
        }

        double seconds = clock.Elapsed.TotalSeconds - measuredFrom;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"LotPreview: {kind}, view {view}, quality {quality}, {width}x{height}: {measured} frames in {seconds:0.00} s, {measured / seconds:0.0} fps, {renderer.DrawnLastFrame} meshes drawn."));
        // Torn down in reverse order of creation: the runtime uses the renderer and the fonts, and
        // the window goes last because closing it destroys the graphics context their resources
        // live in.
        runtime.Dispose();
        renderer.Dispose();
        fonts.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>
    /// Prints every lot's bays, spawn areas, anchors and traffic loop as JSON lines, headless: the
    /// level designer's tools place levels from it.
    /// </summary>
    private static int DumpLayouts()
    {
        // The invariant culture keeps the decimal point a point; a comma from the system's locale
        // would break the JSON. At most three decimals are kept, so 1.23456 prints as 1.235 and 2
        // as 2.
        static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
        foreach (var kind in Lots.All)
        {
            // A new host for each lot, disposed at the end of the pass, so every lot is built in
            // an engine of its own.
            using var host = new LotPilot.Engine.Testing.GameTestHost();
            var lot = Lots.Build(kind);
            // Doubled braces print as single ones. A bay's Size is flat, with X as its width and Y
            // as its length.
            var bays = string.Join(",", lot.Bays.Select(b => $"{{\"name\":\"{b.Name}\",\"x\":{F(b.Center.X)},\"z\":{F(b.Center.Z)},\"w\":{F(b.Size.X)},\"l\":{F(b.Size.Y)},\"yaw\":{F(b.Yaw)}}}"));
            var spawns = string.Join(",", lot.SpawnAreas.Select(b => $"{{\"name\":\"{b.Name}\",\"x\":{F(b.Center.X)},\"z\":{F(b.Center.Z)},\"w\":{F(b.Size.X)},\"l\":{F(b.Size.Y)},\"yaw\":{F(b.Yaw)}}}"));
            var anchors = string.Join(",", lot.Anchors.Select(a => $"\"{a.Key}\":{{\"x\":{F(a.Value.position.X)},\"z\":{F(a.Value.position.Z)},\"yaw\":{F(a.Value.eulerAngles.Y)}}}"));
            var loop = string.Join(",", lot.TrafficLoop.Select(t => $"[{F(t.position.X)},{F(t.position.Z)}]"));
            Console.WriteLine($"{{\"lot\":\"{kind}\",\"bays\":[{bays}],\"spawns\":[{spawns}],\"anchors\":{{{anchors}}},\"loop\":[{loop}]}}");
        }

        return 0;
    }

    /// <param name="strip">What to leave out, to see what costs the frame time: "lights", "shadows", "fog".</param>
    private static void BuildScene(LotKind kind, LotVariant variant, string view, string strip)
    {
        // The manager and its paint list are in place before the lot is built and the car is
        // created, so code reaching for ParkManager.Instance during either finds it ready.
        var park = new GameObject("ParkManager").AddComponent<ParkManager>();
        ParkManager.Instance = park;
        park.AIBodyMatList = PropTemplates.TrafficPaintList();
        var lot = Lots.Build(kind, LotDressing.Props, variant);
        foreach (var light in lot.Root.GetComponentsInChildren<Light>())
        {
            // Only point lights are switched off; directional lights stay on and can lose just
            // their shadows below. The words are matched as substrings, so "lights,shadows"
            // applies both and an empty value neither.
            if (strip.Contains("lights") && light.type == LightType.Point)
                light.enabled = false;
            if (strip.Contains("shadows") && light.type == LightType.Directional)
                light.shadows = false;
        }

        if (strip.Contains("fog"))
            RenderSettings.Current.fog = false;

        // A parked car where the player would start, its driver switched off.
        var start = lot.Anchor(LotAnchors.PlayerStart);
        var car = EngineObject.Instantiate(Resources.Load(PropTemplates.TrafficCar)!, start.position, start.rotation);
        car.GetComponent<LotPilot.Vehicles.TrafficDriver>()!.enabled = false;

        var camera = new GameObject("Main Camera") { tag = "MainCamera" };
        camera.AddComponent<Camera>().fieldOfView = 55f;
        var t = camera.transform;
        switch (view)
        {
            case "drive":
                // A chase view: 7 m behind the car and 2.8 m up, looking at a point 8 m ahead of
                // it.
                t.position = start.position - start.forward * 7f + new Vector3(0f, 2.8f, 0f);
                t.LookAt(start.position + start.forward * 8f);
                break;
            case "gate":
                var gate = lot.Anchor(LotAnchors.Gate);
                t.position = gate.position - gate.forward * 9f + gate.right * 5f + new Vector3(0f, 2.5f, 0f);
                t.LookAt(gate.position + gate.forward * 3f);
                break;
            case "aisle":
                var traffic = lot.Anchor(LotAnchors.TrafficStart);
                t.position = traffic.position - traffic.forward * 10f + new Vector3(0f, 3.5f, 0f);
                t.LookAt(traffic.position + traffic.forward * 12f);
                break;
            case "sky":
                t.position = new Vector3(0f, 2f, 0f);
                // From 2 m up, the target is 38 m higher and 10 m forward, so the camera looks up
                // at about 75°.
                t.LookAt(new Vector3(0f, 40f, 10f));
                break;
            // Takes "overview" and any name not listed above, so a mistyped view shows the
            // overview instead of an error.
            default:
                var overview = lot.Anchor(LotAnchors.Overview);
                t.SetPositionAndRotation(overview.position, overview.rotation);
                break;
        }
    }
}
