/*
 * Starts the real program as a separate process and judges it from outside, by its exit code,
 * console output, screenshot and the files it leaves. Each test hands the program a temporary data
 * folder, then reads the results back from there. One test decodes the screenshot and checks
 * colour variety, the caption band and the left-right placement of two coloured objects. The other
 * runs the program twice on the same folder and reads the SQLite store, the install id and the
 * log.
 */
using LotPilot.Desktop.Sandbox;
using LotPilot.Desktop.Tests.Support;
using Microsoft.Data.Sqlite;

namespace LotPilot.Desktop.Tests.Window;

/// <summary>The real program in a real window (under Xvfb): what it draws and what it leaves behind.</summary>
public sealed class SandboxWindowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case has its own
    /// folder. The exact counts of 2 further down rely on starting from a folder no other case has
    /// used.
    /// </summary>
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    [WindowTheory]
    [InlineData(1, 1280, 720, 120)]
    [InlineData(0, 1280, 720, 40)]
    [InlineData(2, 1600, 900, 40)]
    public void The_sandbox_draws_the_lit_scene_the_right_way_round_with_its_caption(int quality, int width, int height, int frames)
    {
        var shot = _data.File("shot.png");
        var run = DesktopProcess.RunInWindow("--sandbox", "--frames", frames.ToString(), "--quality", quality.ToString(),
            "--window", $"{width}x{height}", "--screenshot", shot, "--data-dir", _data.Path);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(File.Exists(shot), "no screenshot was written\n" + run);
        Assert.Contains($"{frames} frames", run.Output);

        var png = PngImage.Load(shot);
        Assert.Equal((width, height), (png.Width, png.Height));

        // Not one flat colour: a lit scene has many distinct colours.
        var colours = new HashSet<int>();
        // Sampling every fourth pixel both ways is enough for a colour count: 1280×720 gives 320 ×
        // 180 = 57,600 samples.
        for (int y = 0; y < png.Height; y += 4)
        {
            for (int x = 0; x < png.Width; x += 4)
            {
                var (r, g, b) = png[x, y];
                // Packs the three bytes into one int, so two samples share a key only when their
                // colours are identical.
                colours.Add((r << 16) | (g << 8) | b);
            }
        }

        Assert.True(colours.Count > 500, $"only {colours.Count} colours in the picture");

        // The caption: light letters on the dark band across the top, centred.
        int light = 0, dark = 0;
        // The band is 80 rows high in a 720-row picture and scales with the height: 900 rows give
        // 100.
        int bandBottom = (int)(height * 80f / 720f);
        for (int y = 0; y < bandBottom; y++)
        {
            for (int x = width / 4; x < width * 3 / 4; x++)
            {
                var (r, g, b) = png[x, y];
                // Mid-tones, such as the soft edges of letters, fall between the two tests and
                // count as neither.
                if (r > 200 && g > 200 && b > 200)
                    light++;
                else if (r < 90 && g < 90 && b < 110)
                    dark++;
            }
        }

        // At 1280×720 the area is 80 × 640 = 51,200 pixels, so light must lie between 1,280 and
        // 17,066 and dark must exceed 25,600. The upper limit on light rejects a washed-out band.
        int area = bandBottom * (width / 2);
        Assert.InRange(light, area / 40, area / 3);
        Assert.True(dark > area / 2, $"the caption band is not dark ({dark} of {area})");

        // Handedness: the yellow pillar stands at +x (right of the camera), the orange wall at -x. Both are
        // in the middle band of the picture, above the buttons.
        var yellow = CentroidX(png, (r, g, b) => r > 150 && g > 120 && b < 70 && r - g < 60);
        // The red-green gap separates the two objects: below 60 is yellow, above 60 is orange, so
        // no pixel counts for both. (200,160,40) has a gap of 40, (200,110,40) one of 90.
        var orange = CentroidX(png, (r, g, b) => r > 170 && g > 90 && g < 170 && b < 100 && r - g > 60);
        // A mirrored picture would swap the two centroids and fail both checks. At a width of 1280
        // the limits are x 768 and x 576.
        Assert.True(yellow > width * 0.6f, $"the +x pillar is not on the right (centroid x {yellow})");
        Assert.True(orange < width * 0.45f, $"the -x wall is not on the left (centroid x {orange})");
    }

    [WindowFact]
    public void A_run_leaves_its_data_behind_with_the_store_committed_at_exit()
    {
        // The second run must find what the first one committed. A single run could not show that
        // the count carries over.
        for (int i = 0; i < 2; i++)
        {
            var run = DesktopProcess.RunInWindow("--sandbox", "--frames", "30", "--data-dir", _data.Path);
            Assert.True(run.ExitCode == 0, run.ToString());
        }

        // The sandbox counts its starts in the store; both runs' counts must be on disk.
        using (var db = new SqliteConnection($"Data Source={_data.File("prefs.db")};Mode=ReadOnly;Pooling=False"))
        {
            // Read-only mode makes Open fail on a missing store instead of creating an empty one.
            // With pooling off, the file is released when the connection is disposed, before the
            // folder goes.
            db.Open();
            using var cmd = db.CreateCommand();
            cmd.CommandText = "SELECT kind, value FROM prefs WHERE key = $key";
            cmd.Parameters.AddWithValue("$key", SandboxScene.RunsKey);
            using var reader = cmd.ExecuteReader();
            Assert.True(reader.Read(), "the sandbox's key is not in prefs.db");
            Assert.Equal(0, reader.GetInt32(0));
            Assert.Equal(2, reader.GetInt32(1));
        }

        var id = File.ReadAllText(_data.File("install-id")).Trim();
        Assert.True(Guid.TryParse(id, out _), $"install-id holds '{id}'");
        var log = File.ReadAllText(_data.File("lotpilot.log"));
        // Both runs must append to one log; starting it afresh on each launch would leave a count
        // of 1.
        Assert.Equal(2, CountOf(log, "LotPilot starting"));
    }

    private static float CentroidX(PngImage png, Func<byte, byte, byte, bool> match)
    {
        long sum = 0, count = 0;
        // Covers rows 108 to 431 of a 720-row picture, which keeps the caption's light and dark
        // pixels out of the average.
        for (int y = png.Height * 15 / 100; y < png.Height * 60 / 100; y += 2)
        {
            for (int x = 0; x < png.Width; x += 2)
            {
                var (r, g, b) = png[x, y];
                if (match(r, g, b))
                {
                    sum += x;
                    count++;
                }
            }
        }

        // Also guards the division below against a zero count. With a step of 2 both ways, 50
        // samples stand for about 200 pixels, so a few stray ones cannot pass for the object.
        Assert.True(count > 50, "the coloured object is not in the picture");
        return sum / (float)count;
    }

    private static int CountOf(string text, string fragment)
    {
        int n = 0;
        // The search resumes one character after each hit, so overlapping matches count too: "aa"
        // occurs twice in "aaa".
        for (int i = text.IndexOf(fragment, StringComparison.Ordinal); i >= 0; i = text.IndexOf(fragment, i + 1, StringComparison.Ordinal))
            n++;
        return n;
    }
}
