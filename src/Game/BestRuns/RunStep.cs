using System.IO.Compression;
using LotPilot.Vehicles;

namespace LotPilot.Game.BestRuns;

/// <summary>What a vehicle's dynamics used on one fixed step: the pedals, the wheel and the switches.</summary>
public readonly record struct RunStep(float Throttle, float Brake, float Steer, float Handbrake, VehicleGear Gear, bool Control, bool Engine, bool BrakeReverses)
{
    public static RunStep From(VehicleDynamics d)
        => new(d.Throttle, d.Brake, d.Steer, d.Handbrake, d.Gear, d.ControlEnabled, d.EngineRunning, d.BrakeReverses);

    public void ApplyTo(VehicleDynamics d)
    {
        d.Throttle = Throttle;
        d.Brake = Brake;
        d.Steer = Steer;
        d.Handbrake = Handbrake;
        d.Gear = Gear;
        d.ControlEnabled = Control;
        d.EngineRunning = Engine;
        d.BrakeReverses = BrakeReverses;
    }

    internal byte Switches => (byte)((int)Gear & 3 | (Control ? 4 : 0) | (Engine ? 8 : 0) | (BrakeReverses ? 16 : 0));

    internal static (VehicleGear Gear, bool Control, bool Engine, bool BrakeReverses) FromSwitches(byte b)
        => ((VehicleGear)(b & 3), (b & 4) != 0, (b & 8) != 0, (b & 16) != 0);
}

/// <summary>
/// Writes a run's steps as a short text for the store and reads it back exactly. Each step keeps only
/// the values that changed since the one before (a held key changes nothing for many steps), and the
/// whole is deflated: a minute of driving comes to a few kilobytes.
/// </summary>
public static class RunCodec
{
    private const string Version = "1.";

    /// <summary>Longer runs than this are not kept: ten minutes at the fixed step.</summary>
    public const int MaxSteps = 30_000;

    private const byte ThrottleBit = 1, BrakeBit = 2, SteerBit = 4, HandbrakeBit = 8, SwitchesBit = 16;

    public static string Encode(ReadOnlySpan<RunStep> steps)
    {
        using var buffer = new MemoryStream();
        using (var deflate = new DeflateStream(buffer, CompressionLevel.Optimal, leaveOpen: true))
        using (var w = new BinaryWriter(deflate))
        {
            w.Write(steps.Length);
            // Nothing pressed, control on, engine off, in drive: how every vehicle stands when placed.
            var last = new RunStep(0f, 0f, 0f, 0f, VehicleGear.Drive, true, false, false);
            foreach (var s in steps)
            {
                byte mask = 0;
                if (!Same(s.Throttle, last.Throttle))
                    mask |= ThrottleBit;
                if (!Same(s.Brake, last.Brake))
                    mask |= BrakeBit;
                if (!Same(s.Steer, last.Steer))
                    mask |= SteerBit;
                if (!Same(s.Handbrake, last.Handbrake))
                    mask |= HandbrakeBit;
                if (s.Switches != last.Switches)
                    mask |= SwitchesBit;
                w.Write(mask);
                if ((mask & ThrottleBit) != 0)
                    w.Write(s.Throttle);
                if ((mask & BrakeBit) != 0)
                    w.Write(s.Brake);
                if ((mask & SteerBit) != 0)
                    w.Write(s.Steer);
                if ((mask & HandbrakeBit) != 0)
                    w.Write(s.Handbrake);
                if ((mask & SwitchesBit) != 0)
                    w.Write(s.Switches);
                last = s;
            }
        }

        return Version + Convert.ToBase64String(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>Reads a text <see cref="Encode"/> wrote; anything else is a <see cref="FormatException"/>.</summary>
    public static RunStep[] Decode(string text)
    {
        if (text is null || !text.StartsWith(Version, StringComparison.Ordinal))
            throw new FormatException("Not a recorded run.");
        try
        {
            var bytes = Convert.FromBase64String(text[Version.Length..]);
            using var deflate = new DeflateStream(new MemoryStream(bytes), CompressionMode.Decompress);
            using var r = new BinaryReader(deflate);
            int count = r.ReadInt32();
            if (count < 0 || count > MaxSteps)
                throw new FormatException($"A recorded run of {count} steps.");
            var steps = new RunStep[count];
            var last = new RunStep(0f, 0f, 0f, 0f, VehicleGear.Drive, true, false, false);
            for (int i = 0; i < count; i++)
            {
                byte mask = r.ReadByte();
                if ((mask & ~(ThrottleBit | BrakeBit | SteerBit | HandbrakeBit | SwitchesBit)) != 0)
                    throw new FormatException("A recorded step with unknown fields.");
                float throttle = (mask & ThrottleBit) != 0 ? Finite(r.ReadSingle()) : last.Throttle;
                float brake = (mask & BrakeBit) != 0 ? Finite(r.ReadSingle()) : last.Brake;
                float steer = (mask & SteerBit) != 0 ? Finite(r.ReadSingle()) : last.Steer;
                float handbrake = (mask & HandbrakeBit) != 0 ? Finite(r.ReadSingle()) : last.Handbrake;
                var (gear, control, engine, reverses) = (mask & SwitchesBit) != 0
                    ? RunStep.FromSwitches(r.ReadByte())
                    : (last.Gear, last.Control, last.Engine, last.BrakeReverses);
                last = new RunStep(throttle, brake, steer, handbrake, gear, control, engine, reverses);
                steps[i] = last;
            }

            return steps;
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or IOException)
        {
            throw new FormatException("A recorded run cut short or damaged.", e);
        }
    }

    // Bit for bit: a replay must hand the dynamics the very floats the run used.
    private static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    private static float Finite(float v) => float.IsFinite(v) ? v : throw new FormatException("A recorded step that is not a number.");
}
