/*
 * Runs the whole game on a test host with chosen values in its preference store and checks what
 * reaches the engine: frame rate, quality level and render size. Each scene test seeds the store,
 * loads the start scene and lets three frames pass before it reads anything. The first theory
 * damages a single key and counts the log lines, the second damages two keys and visits another
 * scene, and the last test checks the declared settings without a host. Values must be stored
 * before the start scene loads, because they are applied on the way through it.
 */
using LotPilot.Engine;
using LotPilot.Engine.Testing;

namespace LotPilot.Game.Tests.Device;

/// <summary>Stored settings reach the park only as values the game can use; anything else falls back with one log line.</summary>
public sealed class GameSettingsTests
{
    public enum Kind
    {
        Int,
        Float,
        Text,
    }

    // key, kind, stored, then what the park applies: frame rate, quality level, render size, and whether it logged.
    [Theory]
    [InlineData("FPSIndex", Kind.Int, "1", 60, 0, 1280, 720, true)]
    [InlineData("FPSIndex", Kind.Int, "30", 30, 0, 1280, 720, false)]
    [InlineData("FPSIndex", Kind.Int, "-60", 60, 0, 1280, 720, true)]
    [InlineData("FPSIndex", Kind.Text, "60", 60, 0, 1280, 720, true)]
    [InlineData("FPSIndex", Kind.Float, "NaN", 60, 0, 1280, 720, true)]
    [InlineData("QualityIndex", Kind.Int, "2", 60, 2, 1920, 1080, false)]
    [InlineData("QualityIndex", Kind.Int, "7", 60, 1, 1920, 1080, true)]
    [InlineData("QualityIndex", Kind.Int, "-2147483648", 60, 1, 1920, 1080, true)]
    [InlineData("ScreenWidth", Kind.Int, "-5", 60, 0, 1280, 720, true)]
    [InlineData("ScreenWidth", Kind.Int, "2147483647", 60, 0, 1280, 720, true)]
    [InlineData("ScreenWidth", Kind.Int, "130", 60, 0, 1280, 720, true)]
    [InlineData("ScreenWidth", Kind.Int, "2400", 60, 0, 1280, 576, false)]
    public void The_park_applies_only_usable_display_settings(string key, Kind kind, string stored, int fps, int quality, int renderWidth, int renderHeight, bool logged)
    {
        using var host = new GameTestHost();
        GameBootstrap.Install(host.Runtime);
        // A returning player's store: the first run's defaults are not written over what is tested here.
        host.Store.SetString("FIRSTRUNAPP", "active");
        // A usable 1920 x 1080 screen is stored first, so a ScreenWidth case overwrites just the
        // width, and a case on another key cannot fail because of the screen size.
        host.Store.SetInt("ScreenWidth", 1920);
        host.Store.SetInt("ScreenHeight", 1080);
        // The kind decides the type the value is stored under, and the type matters: 60 is a
        // usable frame rate as an integer, but the text "60" is expected to be refused and logged.
        switch (kind)
        {
            case Kind.Int:
                host.Store.SetInt(key, int.Parse(stored, System.Globalization.CultureInfo.InvariantCulture));
                break;
            case Kind.Float:
                host.Store.SetFloat(key, float.Parse(stored, System.Globalization.CultureInfo.InvariantCulture));
                break;
            default:
                host.Store.SetString(key, stored);
                break;
        }

        Assert.True(LaunchRequest.TryParse("career:1:1", out var request, out _));
        request!.Queue();
        host.LoadScene(GameScenes.Start);
        host.RunFrames(3);

        Assert.NotNull(ParkManager.Instance);
        Assert.Equal(fps, Application.targetFrameRate);
        // The frame rate rows store no quality and expect level 0, while an unusable quality such
        // as 7 expects level 1, so a missing value and a damaged one have different fallbacks.
        Assert.Equal(quality, QualitySettings.GetQualityLevel());
        // The render size keeps the stored screen's shape within a width set by the quality. At
        // level 0 a 2400 x 1080 screen gives 1280 wide and 1280 * 1080 / 2400 = 576 high.
        Assert.Equal((renderWidth, renderHeight), (host.Display.RenderWidth, host.Display.RenderHeight));
        // A bad screen size may be reported by its shape instead of by its key, so both wordings
        // count. The exact count also catches a warning that is repeated on later frames.
        int lines = host.Runtime.Log.Recent.Count(l => l.Contains($"setting {key}", StringComparison.Ordinal) || l.Contains("not a usable shape", StringComparison.Ordinal));
        Assert.Equal(logged ? 1 : 0, lines);
        // The stored value stays as it was until the player chooses again.
        Assert.True(host.Store.HasKey(key));
    }

    [Theory]
    [InlineData(GameScenes.Menu)]
    [InlineData(GameScenes.Garage)]
    [InlineData(GameScenes.Park)]
    public void Every_scene_falls_back_from_a_damaged_frame_rate_and_quality(int scene)
    {
        using var host = new GameTestHost();
        GameBootstrap.Install(host.Runtime);
        host.Store.SetString("FIRSTRUNAPP", "active");
        host.Store.SetInt("ScreenWidth", 2400);
        host.Store.SetInt("ScreenHeight", 1080);
        host.Store.SetInt("FPSIndex", 7);
        host.Store.SetInt("QualityIndex", 9);
        host.LoadScene(GameScenes.Start);
        host.RunFrames(3);
        // The start scene has already forwarded elsewhere by now, so this second load shows that
        // the fallbacks also hold in the scene under test.
        host.LoadScene(scene);
        host.RunFrames(3);

        Assert.Equal(60, Application.targetFrameRate);
        Assert.Equal(1, QualitySettings.GetQualityLevel());
        // Quality 9 falls back to level 1, whose width is 1920, and the stored 2400 x 1080 shape
        // then gives 1920 * 1080 / 2400 = 864 lines.
        Assert.Equal((1920, 864), (host.Display.RenderWidth, host.Display.RenderHeight));
    }

    [Fact]
    public void Every_declared_setting_accepts_its_own_fallbacks()
    {
        foreach (var setting in new[] { GameSettings.QualityIndex, GameSettings.FPSIndex, GameSettings.DriveControlIndex })
        {
            // A fallback that failed its own check would be refused in turn, so both the default
            // and the value for a missing key must pass. The key is the failure message, to name
            // the setting at fault.
            Assert.True(setting.IsValid(setting.Default), setting.Key);
            Assert.True(setting.IsValid(setting.WhenMissing), setting.Key);
        }
    }
}
