/*
 * Checks the text format of recorded runs from both sides: a generated run must survive encoding
 * and decoding, and broken texts must raise a FormatException. Minute supplies the run for the
 * round trip and for the cut-off text. The damage cases build on the format's shape, a "1." prefix
 * followed by base 64 of deflated data.
 */
using LotPilot.Vehicles;

namespace LotPilot.Game.Tests.BestRuns;

/// <summary>The stored text of a run: every float back bit for bit, a minute in a few kilobytes, damage refused.</summary>
public sealed class RunCodecTests
{
    /// <summary>
    /// 3000 steps of 0.02 s make 60 s.
    /// </summary>
    private static RunStep[] Minute()
    {
        var steps = new RunStep[3000];
        float steer = 0f;
        for (int i = 0; i < steps.Length; i++)
        {
            steer = VehicleControls.SmoothSteer(steer, i / 150 % 2 == 0 ? 1f : -1f, 1f / 60f);
            var gear = i > 2000 ? VehicleGear.Reverse : VehicleGear.Drive;
            // Inputs change at different rhythms: throttle climbs to 0.5 over 60 steps, the brake
            // is on for steps 651 to 699 of each 700, and the last flag flips each step.
            steps[i] = new RunStep(MathF.Min(1f, i / 60f) * 0.5f, i % 700 > 650 ? 1f : 0f, steer, i % 900 > 880 ? 1f : 0f, gear, i % 1000 < 990, i > 25, i % 2 == 0);
        }

        return steps;
    }

    [Fact]
    public void A_minute_of_driving_comes_back_exactly_from_a_few_kilobytes()
    {
        var steps = Minute();
        // Negative zero and the smallest positive float would be lost by a codec that rounds or
        // normalises.
        steps[10] = steps[10] with { Steer = -0f };
        steps[11] = steps[11] with { Throttle = float.Epsilon };
        string text = RunCodec.Encode(steps);
        var back = RunCodec.Decode(text);
        Assert.Equal(steps.Length, back.Length);
        for (int i = 0; i < steps.Length; i++)
        {
            // With the floats zeroed this compares gear and flags; the floats are compared as bits
            // below, since -0 equals 0 otherwise.
            Assert.Equal(steps[i] with { Throttle = 0f, Brake = 0f, Steer = 0f, Handbrake = 0f }, back[i] with { Throttle = 0f, Brake = 0f, Steer = 0f, Handbrake = 0f });
            Assert.Equal(BitConverter.SingleToInt32Bits(steps[i].Throttle), BitConverter.SingleToInt32Bits(back[i].Throttle));
            Assert.Equal(BitConverter.SingleToInt32Bits(steps[i].Steer), BitConverter.SingleToInt32Bits(back[i].Steer));
            Assert.Equal(BitConverter.SingleToInt32Bits(steps[i].Brake), BitConverter.SingleToInt32Bits(back[i].Brake));
            Assert.Equal(BitConverter.SingleToInt32Bits(steps[i].Handbrake), BitConverter.SingleToInt32Bits(back[i].Handbrake));
        }

        // 8192 characters for 3000 steps is under 3 per step.
        Assert.True(text.Length < 8 * 1024, $"a minute takes {text.Length} characters");
        Assert.Empty(RunCodec.Decode(RunCodec.Encode([])));
    }

    /// <summary>
    /// Assert.Throws wants the exact type, so errors from inflating must surface as
    /// FormatException.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("2.AAAA")] // another version
    [InlineData("1.!!!!")] // not base 64
    [InlineData("1.AAAA")] // not deflated steps
    public void A_damaged_text_is_a_format_error(string text)
        => Assert.Throws<FormatException>(() => RunCodec.Decode(text));

    [Fact]
    public void A_text_cut_short_or_naming_too_many_steps_is_a_format_error()
    {
        string whole = RunCodec.Encode(Minute());
        var bytes = Convert.FromBase64String(whole[2..]);
        // Cutting the bytes and encoding them again keeps the base 64 valid, so the damage lies in
        // the deflated data.
        string cut = "1." + Convert.ToBase64String(bytes, 0, bytes.Length / 2);
        Assert.Throws<FormatException>(() => RunCodec.Decode(cut));

        using var buffer = new MemoryStream();
        // The deflate stream must be closed before buffer is read, or its last bytes would be
        // missing.
        using (var deflate = new System.IO.Compression.DeflateStream(buffer, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true))
        using (var w = new BinaryWriter(deflate))
            w.Write(RunCodec.MaxSteps + 1);
        Assert.Throws<FormatException>(() => RunCodec.Decode("1." + Convert.ToBase64String(buffer.ToArray())));
    }
}
