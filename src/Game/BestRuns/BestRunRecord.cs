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
    public float StartX;
    public float StartY;
    public float StartAngle;
    public float EndX;
    public float EndY;
    public float EndAngle;
    public int StepCount;

    public BestRunRecord Clone() => (BestRunRecord)MemberwiseClone();

    /// <summary>True when every number a replay needs is one a body can take (a damaged save may hold anything).</summary>
    public bool CanReplay()
    {
        ReadOnlySpan<float> numbers = [Mass, Inertia, CenterX, CenterY, TopSpeed, FinalDrive, ClutchInertia, BrakeTorque,
            HelperLinear, HelperAngular, StartX, StartY, StartAngle, EndX, EndY, EndAngle];
        foreach (float n in numbers)
        {
            if (!float.IsFinite(n))
                return false;
        }

        return Mass > 0f && Inertia > 0f && Behavior is >= 0 and <= 4;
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
