using System.Numerics;
using LotPilot.Desktop.Rendering;
using LotPilot.Engine;
using LotPilot.Engine.Testing;
using LotPilot.Game;
using Xunit.Abstractions;

namespace LotPilot.Desktop.Tests.Rendering;

/// <summary>
/// The park's drawing cost, counted headless: the real level set up as the game does it, the real passes,
/// the recording device in place of the GPU. The busiest level of each lot is held to a budget of draw
/// calls and shadow-map triangles, so a change that makes the park slower fails here first.
/// </summary>
public sealed class RenderBudgetTests(ITestOutputHelper output)
{
    private const int Width = 1280, Height = 720;

    /// <summary>The level's first frame from the chase camera, counted at quality 1 (shadow map) and 0 (blobs).</summary>
    private static (RecordingRenderDevice High, RecordingRenderDevice Low) Count(GameTestHost host)
    {
        var world = host.Runtime.Rendering;
        var camera = world.MainCamera;
        Assert.NotNull(camera);
        var high = new RecordingRenderDevice();
        var low = new RecordingRenderDevice();
        foreach (var (device, quality) in new[] { (high, 1), (low, 0) })
        {
            var scene = new SceneRenderer(device);
            var (size, taps) = SceneRenderer.ShadowDetail(quality);
            scene.PrepareShadows(world, camera, Width / (float)Height, size, taps);
            scene.Render(world, camera, Width, Height, null);
        }

        return (high, low);
    }

    private static GameTestHost StartLevel(string level)
    {
        var host = new GameTestHost(Width, Height);
        GameBootstrap.Install(host.Runtime);
        Assert.True(LaunchRequest.TryParse(level, out var request, out _));
        request!.Queue();
        host.LoadScene(GameScenes.Start);
        host.RunFrames(3);
        Assert.Equal(GameScenes.Park, SceneManager.GetActiveScene().buildIndex);
        return host;
    }

    [Theory]
    // level, lot: draw calls of the picture at quality 1 and 0, shadow-map draw calls and triangles (as measured, plus 10 %)
    [InlineData("career:1:6", 57, 72, 40, 13700)] // the courtyard
    [InlineData("career:2:7", 60, 70, 41, 12500)] // the surface lot
    [InlineData("career:3:4", 62, 75, 44, 14700)] // the loading yard
    [InlineData("career:4:10", 49, 54, 26, 12300)] // the city street
    [InlineData("career:5:10", 53, 59, 35, 11500)] // the supermarket
    [InlineData("career:6:10", 41, 47, 29, 9900)] // the car park deck
    [InlineData("career:9:10", 57, 63, 37, 12100)] // the supermarket at night
    public void The_busiest_level_of_each_lot_stays_within_its_drawing_budget(string level, int draws, int lowQualityDraws, int shadowDraws, int shadowTriangles)
    {
        using var host = StartLevel(level);
        var (high, low) = Count(host);
        output.WriteLine($"{level}: quality 1 {high.MainDrawCalls} draws, shadow map {high.Shadow}; quality 0 {low.MainDrawCalls} draws ({low.Blobs.DrawCalls} blobs)");

        Assert.True(high.MainDrawCalls <= draws, $"{level}: {high.MainDrawCalls} draw calls at quality 1, budget {draws}");
        Assert.True(low.MainDrawCalls <= lowQualityDraws, $"{level}: {low.MainDrawCalls} draw calls at quality 0, budget {lowQualityDraws}");
        Assert.True(high.Shadow.DrawCalls <= shadowDraws, $"{level}: {high.Shadow.DrawCalls} shadow-map draw calls, budget {shadowDraws}");
        Assert.True(high.Shadow.Triangles <= shadowTriangles, $"{level}: {high.Shadow.Triangles} shadow-map triangles, budget {shadowTriangles}");
        Assert.Equal(0, low.Shadow.DrawCalls);
    }

    [Fact]
    public void With_fifty_more_cars_parked_across_the_yard_the_shadow_map_draws_only_what_can_shadow_the_view()
    {
        using var host = StartLevel("career:3:4");
        var (before, _) = Count(host);
        // Rows of real sedans all over the yard, most of them behind the camera or far beyond the shadow map.
        for (int i = 0; i < 50; i++)
            EngineObject.Instantiate(Resources.Load("Vehicle/Sedan")!, new Vector3(-50f + i % 10 * 11f, 0f, -38f + i / 10 * 19f), Quaternion.Identity);
        host.RunFrames(1);
        var (after, _) = Count(host);
        output.WriteLine($"before: {before.Opaque.DrawCalls} lit, shadow map {before.Shadow}; after: {after.Opaque.DrawCalls} lit, shadow map {after.Shadow}");

        Assert.True(after.Opaque.DrawCalls > before.Opaque.DrawCalls, "some of the cars are in view");
        int added = after.Shadow.DrawCalls - before.Shadow.DrawCalls;
        int seen = after.Opaque.DrawCalls - before.Opaque.DrawCalls;
        Assert.True(added <= seen, $"the shadow map drew {added} more meshes for the new cars, the picture {seen}");
    }
}
