using System.Numerics;
using LotPilot.Engine.Testing;

namespace LotPilot.Engine.Tests.UI;

/// <summary>The player's UI scale on top of the screen-size scaler: it grows a canvas only while its layout fits, and never shrinks text below a readable size.</summary>
public class UiScaleTests
{
    public static TheoryData<int, int, float, float, float, float> Cases => new()
    {
        // screen, user scale, the canvas's least size (0: its reference), expected pixels per unit
        { 1920, 1080, 1f, 0f, 0f, 1f },
        { 1920, 1080, 0.8f, 0f, 0f, 0.8f },
        { 1280, 720, 0.8f, 0f, 0f, 0.6f }, // 0.533 would drop body text below a readable size
        { 1280, 720, 1.5f, 0f, 0f, 2f / 3f }, // a layout that fills its reference cannot grow
        { 1920, 1080, 1.5f, 1280f, 720f, 1.5f },
        { 1920, 1080, 1.5f, 1700f, 1000f, 1.08f }, // grows only while 1,000 units of height still fit
        { 1280, 720, 1.2f, 1280f, 720f, 0.8f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_scale_is_the_designed_one_times_the_players_within_what_the_layout_allows(int width, int height, float user, float leastWidth, float leastHeight, float expected)
    {
        using var host = new GameTestHost(width, height);
        CanvasScaler.userScale = user;
        var canvas = Ui.Canvas("HUD", match: 0.5f);
        canvas.GetComponent<CanvasScaler>()!.minimumCanvasSize = new Vector2(leastWidth, leastHeight);
        host.Frame();
        Assert.Equal(expected, canvas.scaleFactor, 3);
    }

    [Fact]
    public void A_new_runtime_starts_at_the_designed_scale()
    {
        using (new GameTestHost())
            CanvasScaler.userScale = 1.4f;
        using var host = new GameTestHost();
        Assert.Equal(1f, CanvasScaler.userScale);
    }
}
