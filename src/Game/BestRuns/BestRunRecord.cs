using LotPilot.Engine;

namespace LotPilot.Game.BestRuns;

/// <summary>
/// A level's best run: the fastest winning time, the most stars ever earned on the level, whether a
/// driving aid helped, and what a ghost needs to replay the run (the vehicle, its handling as it was,
/// where it started and where it stopped). The steps themselves are kept under a key of their own so
/// that the level list reads only this small record.
/// </summary>
public sealed class BestRunRecord
{
    /// <summary>Seconds the level's clock ran in the best win.</summary>
    public float BestTime;
    public int Stars;

    /// <summary>Set when a driving aid (a rear camera, a view from above) was used in the best run.</summary>
    public bool AidUsed;

    /// <summary>True when the best run's steps are stored and can be replayed by a ghost.</summary>
    public bool HasGhost;

    /// <summary>The vehicle's template path, "Vehicle/…".</summary>
    public string Vehicle = "";
    public int Behavior;
    public float Mass;
    public float Inertia;
    public float CenterX;
    public float CenterY;
    public float TopSpeed;
    public float FinalDrive;
    public float ClutchInertia;
    public float BrakeTorque;
    public bool SteeringHelper;
    public float HelperLinear;
    public float HelperAngular;
    public bool StartEngine;

    /// <summary>The ground's grip under the run (below 1 on a wet lot); records from before it was kept read 1.</summary>
    public float SurfaceGrip = 1f;
    public float StartX;
    public float StartY;
    public float StartAngle;
    public float EndX;
    public float EndY;
    public float EndAngle;
    public int StepCount;

    /// <summary>The trailer the run towed, by its definition's name; empty for a run without one.</summary>
    public string Trailer = "";

    /// <summary>The trailer as it was built and as its body carried its mass.</summary>
    public TrailerRecord TrailerBody = new();

    /// <summary>Each hitching and unhitching of the trailer, in step order.</summary>
    public HitchRecord[] Hitches = [];

    public BestRunRecord Clone()
    {
        var copy = (BestRunRecord)MemberwiseClone();
        copy.TrailerBody = TrailerBody.Clone();
        copy.Hitches = (HitchRecord[])Hitches.Clone();
        return copy;
    }

    /// <summary>True when every number a replay needs is one a body can take (a damaged save may hold anything).</summary>
    public bool CanReplay()
    {
        if (!RecordNumbers.AllFinite([Mass, Inertia, CenterX, CenterY, TopSpeed, FinalDrive, ClutchInertia, BrakeTorque,
            HelperLinear, HelperAngular, StartX, StartY, StartAngle, EndX, EndY, EndAngle, SurfaceGrip]))
            return false;
        if (!(Mass > 0f && Inertia > 0f && Behavior is >= 0 and <= 4 && SurfaceGrip is > 0f and <= 1f))
            return false;
        if (Trailer.Length == 0)
            return Hitches.Length == 0;
        if (!TrailerBody.CanReplay() || Hitches.Length == 0 || !Hitches[0].Attach)
            return false;
        for (int i = 0; i < Hitches.Length; i++)
        {
            var h = Hitches[i];
            // Hitches alternate with unhitches, in step order, each inside the run.
            if (h is null || !h.IsFinite() || h.Attach != (i % 2 == 0) || h.Step < 0 || h.Step > StepCount || (i > 0 && h.Step < Hitches[i - 1].Step))
                return false;
        }

        return true;
    }
}

/// <summary>A towed trailer as a replay builds it again: what it is, and its body's mass as the run had it.</summary>
public sealed class TrailerRecord
{
    public float Mass;
    public float Inertia;
    public float CenterX;
    public float CenterY;
    public float ParameterMass;
    public float Length;
    public float Width;
    public float HitchOffset;
    public float AxleOffset;
    public float TongueShare;
    public float Grip;
    public float RollingResistance;
    public float AngleLimit;

    /// <summary>Where the towing vehicle's hitch sits along its axis (negative behind its origin).</summary>
    public float VehicleHitch;

    public TrailerRecord Clone() => (TrailerRecord)MemberwiseClone();

    public static TrailerRecord From(LotPilot.Vehicles.VehicleTrailer trailer, LotPilot.Vehicles.VehicleController vehicle)
    {
        var body = trailer.Dynamics.Body;
        var p = trailer.parameters;
        return new TrailerRecord
        {
            Mass = body.Mass,
            Inertia = body.Inertia,
            CenterX = body.LocalCenter.X,
            CenterY = body.LocalCenter.Y,
            ParameterMass = p.Mass,
            Length = p.Length,
            Width = p.Width,
            HitchOffset = p.HitchOffset,
            AxleOffset = p.AxleOffset,
            TongueShare = p.TongueShare,
            Grip = p.Grip,
            RollingResistance = p.RollingResistance,
            AngleLimit = p.AngleLimit,
            VehicleHitch = vehicle.HitchOffset,
        };
    }

    public LotPilot.Vehicles.TrailerParameters ToParameters(string name) => new()
    {
        Name = name,
        Mass = ParameterMass,
        Length = Length,
        Width = Width,
        HitchOffset = HitchOffset,
        AxleOffset = AxleOffset,
        TongueShare = TongueShare,
        Grip = Grip,
        RollingResistance = RollingResistance,
        AngleLimit = AngleLimit,
    };

    public bool CanReplay()
    {
        return RecordNumbers.AllFinite([Mass, Inertia, CenterX, CenterY, ParameterMass, Length, Width, HitchOffset, AxleOffset, TongueShare,
            Grip, RollingResistance, AngleLimit, VehicleHitch])
            && Mass > 0f && Inertia > 0f && ParameterMass > 0f && Length > 0f && Width > 0f;
    }
}

/// <summary>
/// A hitching (or unhitching) of the trailer: the step whose physics step first runs with (or without) the
/// hitch, and, on hitching, where the trailer stood and how it moved just before it was coupled.
/// </summary>
public sealed class HitchRecord
{
    public int Step;
    public bool Attach;
    public float X;
    public float Y;
    public float Angle;
    public float VelocityX;
    public float VelocityY;
    public float Spin;

    public HitchRecord Clone() => (HitchRecord)MemberwiseClone();

    public bool IsFinite() => RecordNumbers.AllFinite([X, Y, Angle, VelocityX, VelocityY, Spin]);
}

/// <summary>The check every stored run record makes before a body takes its numbers.</summary>
internal static class RecordNumbers
{
    public static bool AllFinite(ReadOnlySpan<float> numbers)
    {
        foreach (float n in numbers)
        {
            if (!float.IsFinite(n))
                return false;
        }

        return true;
    }
}

/// <summary>Best runs in the preference store, one record and one step text per level.</summary>
public static class BestRunStore
{
    public static string RecordKey(string level) => "BestRun." + level;

    public static string StepsKey(string level) => "BestRunSteps." + level;

    /// <summary>The level's record, or null when it has none or what is stored does not read as one.</summary>
    public static BestRunRecord? Read(string level)
    {
        string text = PlayerPrefs.GetString(RecordKey(level));
        if (text.Length == 0)
            return null;
        try
        {
            var record = JsonUtility.FromJson<BestRunRecord>(text);
            if (record is null || !float.IsFinite(record.BestTime) || record.BestTime < 0f)
                return null;
            record.Stars = Math.Clamp(record.Stars, 0, 3);
            return record;
        }
        catch (Exception e)
        {
            Debug.LogWarning($"The best run of {level} does not read ({e.Message}); it is set aside.");
            return null;
        }
    }

    /// <summary>The level's recorded steps, when its record says it has them and they read in full.</summary>
    public static RunStep[]? ReadSteps(string level, BestRunRecord record)
    {
        if (!record.HasGhost || !record.CanReplay())
            return null;
        try
        {
            var steps = RunCodec.Decode(PlayerPrefs.GetString(StepsKey(level)));
            return steps.Length == record.StepCount && steps.Length > 0 ? steps : null;
        }
        catch (FormatException e)
        {
            Debug.LogWarning($"The ghost of {level} does not read ({e.Message}); no ghost drives.");
            return null;
        }
    }

    public static void Write(string level, BestRunRecord record, string? steps)
    {
        if (steps is null)
            PlayerPrefs.DeleteKey(StepsKey(level));
        else
            PlayerPrefs.SetString(StepsKey(level), steps);
        WriteRecord(level, record);
    }

    public static void WriteRecord(string level, BestRunRecord record) => PlayerPrefs.SetString(RecordKey(level), JsonUtility.ToJson(record));

    /// <summary>Whether a win in <paramref name="time"/> seconds beats the stored best (a damaged time never stands).</summary>
    public static bool Beats(BestRunRecord? stored, float time) => stored is null || time < stored.BestTime;
}
