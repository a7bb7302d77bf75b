namespace LotPilot.Vehicles;

/// <summary>The handling presets a player picks, in the game's order.</summary>
public enum GameBehaviorType
{
    Simulator = 0,
    Racing = 1,
    Drift = 2,
    SemiArcade = 3,
    Fun = 4,
}

/// <summary>
/// How a preset changes the feel of every vehicle: scales on the VehicleParameters's grip and steering, and the
/// steering-helper values a vehicle starts with under it. A null value keeps the VehicleParameters's own.
/// </summary>
public readonly record struct VehicleBehavior(
    float FrontGripScale,
    float RearGripScale,
    float FrontStiffnessScale,
    float RearStiffnessScale,
    float SteerAngleScale,
    float SteerRateScale,
    float? HighSpeedSteerFactor,
    float? HandbrakeGrip,
    bool SteeringHelper,
    float SteerHelperLinearVelStrength,
    float SteerHelperAngularVelStrength)
{
    /// <summary>The VehicleParameters as it is: no scaling, no helper.</summary>
    public static VehicleBehavior Neutral { get; } = new(1f, 1f, 1f, 1f, 1f, 1f, null, null, false, 0f, 0f);

    public static VehicleBehavior For(GameBehaviorType type) => type switch
    {
        // Real tyres, slow steering at speed, no help: what the VehicleParameters says the car is.
        GameBehaviorType.Simulator => new(1f, 1f, 1f, 1f, 1f, 1f, null, null, false, 0f, 0f),
        // Stickier, stiffer tyres and a light touch of help to keep the line.
        GameBehaviorType.Racing => new(1.2f, 1.25f, 1.25f, 1.3f, 1f, 1.2f, 0.35f, null, true, 0.04f, 0.06f),
        // The rear lets go: less rear grip and stiffness, a loose handbrake, more lock to catch the slide.
        GameBehaviorType.Drift => new(1.05f, 0.8f, 1f, 0.7f, 1.15f, 1.4f, 0.5f, 0.45f, false, 0f, 0f),
        // Forgiving: a little more grip and a helper that straightens the car out.
        GameBehaviorType.SemiArcade => new(1.1f, 1.15f, 1.1f, 1.15f, 1f, 1.25f, 0.4f, null, true, 0.1f, 0.1f),
        // Toy-like: lots of grip, quick steering, strong helper.
        GameBehaviorType.Fun => new(1.35f, 1.4f, 1.3f, 1.4f, 1.1f, 1.6f, 0.55f, null, true, 0.2f, 0.2f),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "Unknown behaviour preset."),
    };
}
