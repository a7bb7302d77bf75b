/*
 * Checks the built-in level catalogue against the parked-car layouts by plain rectangle
 * arithmetic, without loading a park scene. For each level that names an obstacle set, the bay and
 * the start are turned into footprints and compared with every parked car of that set.
 */
using System.Numerics;
using LotPilot.Engine;
using LotPilot.Engine.Testing;

namespace LotPilot.Game.Tests.Park;

public sealed class ParkContentTests
{
    // Bays, cars and parked cars here all stand square to the lot (headings of 0, 90, 180 or 270 degrees), so
    // their footprints are exact axis-aligned rectangles.
    private static (Vector2 Min, Vector2 Max) Footprint(float x, float z, float yaw, float width, float length)
    {
        // At 90 or 270 degrees the sine is 1 or -1, so length runs along x: a 2.2 by 5 car then
        // has half extents 2.5 and 1.1. The Y of these vectors holds world z.
        bool across = MathF.Abs(MathF.Sin(yaw * MathF.PI / 180f)) > 0.5f;
        var half = across ? new Vector2(length, width) / 2f : new Vector2(width, length) / 2f;
        return (new Vector2(x, z) - half, new Vector2(x, z) + half);
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap.
    /// </summary>
    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b)
        => a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    [Fact]
    public void Every_built_in_level_with_an_obstacle_set_has_a_free_bay_and_a_free_start()
    {
        using var host = new GameTestHost();
        GameBootstrap.Install(host.Runtime);
        var catalogue = GameContent.BuiltInCatalogue();
        int checkedLevels = 0;
        foreach (var category in catalogue.gameModeCategory)
        {
            for (int c = 0; c < category.chapters.Length; c++)
            {
                foreach (var level in category.chapters[c].levels.Where(l => l.ObstaclesName.Length > 0))
                {
                    // The folder number is the chapter's place within its category plus one, so
                    // chapters at the same place in different categories share a folder.
                    var path = $"ParkObstacles/Chapter{c + 1}/{level.ObstaclesName}";
                    Assert.True(ParkScene.ObstacleSets.TryGetValue(path, out var cars), $"{level.LevelName}: no obstacle set '{path}'");
                    Assert.NotNull(host.Runtime.Resources.Find(path));
                    var bay = Footprint(level.FinishPosition.X, level.FinishPosition.Z, level.FinishRotation.Y, ParkScene.BaySize.X, ParkScene.BaySize.Z);
                    // The start box is larger than the 1.8 by 4.4 parked cars, which keeps some
                    // clearance around the player's car.
                    var start = Footprint(level.StartPosition.X, level.StartPosition.Z, level.StartRotation.Y, 2.2f, 5f);
                    foreach (var (x, z, yaw) in cars)
                    {
                        var car = Footprint(x, z, yaw, 1.8f, 4.4f);
                        Assert.False(Overlap(bay, car), $"{level.LevelName}: the parked car at ({x}, {z}) stands in the bay");
                        Assert.False(Overlap(start, car), $"{level.LevelName}: the parked car at ({x}, {z}) stands on the start");
                        Assert.True(MathF.Abs(x) < ParkScene.LotHalfSize - 3f && MathF.Abs(z) < ParkScene.LotHalfSize - 3f);
                    }

                    checkedLevels++;
                }
            }
        }

        // Without this floor the test would pass on a catalogue where no level names an obstacle
        // set.
        Assert.True(checkedLevels >= 3);
    }
}
