/*
 * Checks the ghost by comparing two runs of the program that differ in one stored setting. A best
 * run is written into two separate data folders, one with the ghost on and one with it off. The
 * program is then run once on each folder and saves a screenshot. The test compares the two
 * pictures sample by sample, so the saves must be written before the runs, and both runs must use
 * the same arguments apart from their folder.
 */
using LotPilot.Desktop.Tests.Support;
using LotPilot.Engine;
using LotPilot.Engine.Testing;
using LotPilot.Game;
using LotPilot.Vehicles;
using Xunit.Abstractions;

namespace LotPilot.Desktop.Tests.Window;

/// <summary>
/// The ghost of a stored best run in the real window: the same level drawn with the ghost switched on
/// and off, and the pictures differ beside the player's car and nowhere far from it.
/// </summary>
public sealed class GhostWindowTests : IDisposable
{
    private const string Level = "career:1:2";
    /// <summary>
    /// Each run has its own folder, so neither the saves nor the identically named screenshots can
    /// overwrite each other.
    /// </summary>
    private readonly TempFolder _with = new();
    private readonly TempFolder _without = new();
    private readonly ITestOutputHelper _output;

    public GhostWindowTests(ITestOutputHelper output) => _output = output;

    public void Dispose()
    {
        _with.Dispose();
        _without.Dispose();
    }

    /// <summary>A best run that stands three metres to the right of the level's start, engine idling.</summary>
    private static void StoreBestRun(string dataDir, bool ghostOn)
    {
        Level level;
        string vehicle;
        using (var host = new GameTestHost())
        {
            GameBootstrap.Install(host.Runtime);
            Assert.True(LaunchRequest.TryParse(Level, out var request, out _));
            level = GameContent.BuiltInCatalogue().gameModeCategory[0].chapters[request!.Chapter].levels[request.Level];
            vehicle = "Vehicle/" + VehicleCatalogue.VehiclesArray()[0];
        }

        // The yaw is turned into a unit vector pointing right on the ground plane, whose second
        // component is world Z. A yaw of 0 gives (1, 0), so the ghost stands at X + 3; a yaw of 90
        // degrees gives (0, -1), so it stands at Z - 3.
        float yaw = level.StartRotation.Y * Mathf.Deg2Rad;
        var right = new System.Numerics.Vector2(MathF.Cos(yaw), -MathF.Sin(yaw));
        var parameters = VehicleCatalogue.Entries[0].Physics;
        var record = new BestRunRecord
        {
            BestTime = 31.4f,
            Stars = 2,
            HasGhost = true,
            Vehicle = vehicle,
            Mass = parameters.Mass,
            Inertia = parameters.Mass * 3f,
            TopSpeed = 120f,
            FinalDrive = 3.4f,
            ClutchInertia = 0.2f,
            BrakeTorque = 2000f,
            StartX = level.StartPosition.X + right.X * 3f,
            StartY = level.StartPosition.Z + right.Y * 3f,
            StartAngle = -yaw,
            StepCount = 400,
        };
        var steps = new RunStep[record.StepCount];
        // Every step is the same, with zeros and the gear in Park, so the recording never drives
        // off. The array takes its length from StepCount, which keeps record and steps in
        // agreement.
        Array.Fill(steps, new RunStep(0f, 0f, 0f, 0f, VehicleGear.Park, true, true, false));
        SaveFileWrite(dataDir, store =>
        {
            store.SetString(BestRunStore.RecordKey(Level), JsonUtility.ToJson(record));
            store.SetString(BestRunStore.StepsKey(Level), RunCodec.Encode(steps));
            store.SetString(AccessibilitySettings.Ghost.Key, ghostOn ? "1" : "0");
        });
    }

    /// <summary>
    /// Disposes the store before returning, so the test no longer holds it when the program starts
    /// on the same folder.
    /// </summary>
    private static void SaveFileWrite(string dataDir, Action<SqlitePreferenceStore> write)
    {
        using var store = new SqlitePreferenceStore(dataDir);
        write(store);
    }

    private PngImage Shoot(TempFolder data)
    {
        var shot = data.File("ghost.png");
        var run = DesktopProcess.RunInWindow("--level", Level, "--frames", "90", "--quality", "1", "--window", "1280x720",
            "--ads", "never", "--screenshot", shot, "--data-dir", data.Path);
        Assert.True(run.ExitCode == 0, run.ToString());
        return PngImage.Load(shot);
    }

    [WindowFact]
    public void A_translucent_ghost_stands_beside_the_players_car()
    {
        StoreBestRun(_with.Path, ghostOn: true);
        StoreBestRun(_without.Path, ghostOn: false);
        var with = Shoot(_with);
        var without = Shoot(_without);

        // Where the two pictures differ: the ghost, and only the ghost (same level, same frames, same seed).
        int changed = 0, left = 0, right = 0, top = 0;
        for (int y = 0; y < with.Height; y += 2)
        {
            for (int x = 0; x < with.Width; x += 2)
            {
                var (r1, g1, b1) = with[x, y];
                var (r2, g2, b2) = without[x, y];
                // The three channel differences are summed: 10 + 10 + 9 = 29 is ignored as noise,
                // 30 counts as a change.
                if (Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2) < 30)
                    continue;
                changed++;
                // The top third is tested first, so its samples count towards neither side. At
                // 1280x720 that is y below 240, and x = 640 divides left from right.
                if (y < with.Height / 3)
                    top++;
                else if (x < with.Width / 2)
                    left++;
                else
                    right++;
            }
        }

        _output.WriteLine($"changed {changed} samples: {right} right of centre, {left} left, {top} in the top third");
        Assert.True(changed > 1500, $"the ghost hardly shows ({changed} samples changed)");
        Assert.True(right > 3 * left, $"the ghost is not to the right of the car ({right} right, {left} left)");
        // Integer division: 1505 changed samples allow at most 149 in the top third.
        Assert.True(top < changed / 10, $"pictures differ far from the car ({top} samples in the top third)");

        // Translucent: where the ghost stands, the picture is not one flat colour but the lot showing through.
        var colours = new HashSet<int>();
        // Covers the same samples that were counted as right above, with the same threshold of 30,
        // and collects their distinct colours from the picture with the ghost.
        for (int y = with.Height / 3; y < with.Height; y += 2)
        {
            for (int x = with.Width / 2; x < with.Width; x += 2)
            {
                var (r1, g1, b1) = with[x, y];
                var (r2, g2, b2) = without[x, y];
                if (Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2) >= 30)
                    colours.Add((r1 << 16) | (g1 << 8) | b1);
            }
        }

        Assert.True(colours.Count > 200, $"the ghost is drawn as a flat shape ({colours.Count} colours)");
    }
}
