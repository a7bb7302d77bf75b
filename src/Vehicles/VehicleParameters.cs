namespace LotPilot.Vehicles;

/// <summary>Which axle the engine drives.</summary>
public enum DriveWheels
{
    Front,
    Rear,
    All,
}

/// <summary>
/// What a vehicle is: dimensions, mass, drivetrain, brakes, steering and tyres. Immutable; the
/// changing state of a driven vehicle lives in <see cref="VehicleDynamics"/>. Lengths in metres,
/// masses in kilograms, torques in newton-metres, angles in degrees, speeds in km/h.
/// </summary>
public sealed record VehicleParameters
{
    public string Name { get; init; } = "vehicle";

    public float Mass { get; init; } = 1300f;

    /// <summary>Body length and width, for the yaw inertia and the collider.</summary>
    public float Length { get; init; } = 4.0f;
    public float Width { get; init; } = 1.75f;

    /// <summary>Axle to axle; the axles sit symmetric about the body's origin.</summary>
    public float Wheelbase { get; init; } = 2.5f;

    /// <summary>Centre to centre of the wheels on one axle.</summary>
    public float Track { get; init; } = 1.5f;

    /// <summary>Centre of mass ahead of the body's origin (a front-engined car is nose-heavy).</summary>
    public float CenterOfMassForward { get; init; } = 0.15f;

    public float WheelRadius { get; init; } = 0.3f;

    public DriveWheels Drive { get; init; } = DriveWheels.Front;

    public TorqueCurve TorqueCurve { get; init; } = new((800f, 110f), (2000f, 145f), (4000f, 160f), (5500f, 150f), (6500f, 120f));

    /// <summary>Forward gear ratios, first gear first.</summary>
    public float[] GearRatios { get; init; } = { 2.66f, 1.78f, 1.30f, 1.00f, 0.74f };

    /// <summary>
    /// Reverse gear ratio as a positive number; the direction comes from the gearbox. Kept no shorter than
    /// first gear, so backing into a bay never pulls harder than driving in.
    /// </summary>
    public float ReverseRatio { get; init; } = 2.60f;

    public float FinalDrive { get; init; } = 3.4f;
    public float DrivetrainEfficiency { get; init; } = 0.9f;

    public float IdleRpm { get; init; } = 800f;
    public float MaxRpm { get; init; } = 6500f;

    /// <summary>Engine speed the slipping clutch holds when pulling away at full throttle.</summary>
    public float LaunchRpm { get; init; } = 2500f;

    public float ShiftUpRpm { get; init; } = 5500f;
    public float ShiftDownRpm { get; init; } = 2200f;

    /// <summary>Seconds of cut drive while a gear change runs.</summary>
    public float ShiftTime { get; init; } = 0.2f;

    /// <summary>Time constant (s) with which the engine follows the wheels through the clutch.</summary>
    public float ClutchInertia { get; init; } = 0.2f;

    /// <summary>Drag of a closed throttle at the engine, felt through the gears.</summary>
    public float EngineBrakeTorque { get; init; } = 35f;

    /// <summary>Brake torque of each wheel at full pedal.</summary>
    public float BrakeTorque { get; init; } = 750f;

    public float TopSpeed { get; init; } = 160f;
    public float ReverseTopSpeed { get; init; } = 25f;

    /// <summary>Lock of the steering (the angle of a virtual centre wheel).</summary>
    public float MaxSteerAngle { get; init; } = 35f;

    /// <summary>How fast the wheels turn toward the requested angle at standstill, degrees per second.</summary>
    public float SteerRate { get; init; } = 180f;

    /// <summary>Share of the lock and of the steering rate left at <see cref="HighSpeedSteerSpeed"/>.</summary>
    public float HighSpeedSteerFactor { get; init; } = 0.3f;
    public float HighSpeedSteerSpeed { get; init; } = 110f;

    /// <summary>Lateral force per radian of slip as a share of the wheel load.</summary>
    public float FrontCorneringStiffness { get; init; } = 8.6f;
    public float RearCorneringStiffness { get; init; } = 9.5f;

    /// <summary>Friction coefficients per axle: the most force a tyre gives as a share of its load.</summary>
    public float FrontGrip { get; init; } = 1.0f;
    public float RearGrip { get; init; } = 1.0f;

    /// <summary>Share of the peak grip a tyre keeps once it slides well past its peak.</summary>
    public float SlideGrip { get; init; } = 0.8f;

    /// <summary>Rear grip with the handbrake pulled, as a share of the normal grip (the rear wheels lock).</summary>
    public float HandbrakeGrip { get; init; } = 0.7f;

    /// <summary>Aerodynamic drag force per (m/s)² (half the air density times drag area).</summary>
    public float DragCoefficient { get; init; } = 0.42f;

    /// <summary>Rolling resistance as a share of the weight.</summary>
    public float RollingResistance { get; init; } = 0.015f;

    /// <summary>
    /// Drivetrain drag as a share of the weight while nothing pulls, so that a coasting vehicle comes to
    /// rest in a few seconds once the engine braking fades at idle.
    /// </summary>
    public float CoastDrag { get; init; } = 0.04f;

    /// <summary>
    /// Extra drag as a share of the weight while nothing pulls at parking speeds (engine braking in first
    /// gear and the torque converter's drag), so a released pedal slows a manoeuvring vehicle at once.
    /// </summary>
    public float LowSpeedDrag { get; init; } = 0.13f;

    /// <summary>Speed in km/h below which <see cref="LowSpeedDrag"/> acts in full; it fades out by half as fast again.</summary>
    public float LowSpeedDragBelow { get; init; } = 20f;

    /// <summary>Rear slip angle (degrees) past which the vehicle counts as drifting.</summary>
    public float DriftSlipAngle { get; init; } = 8f;

    /// <summary>Throws when a value would make the model meaningless.</summary>
    public void Validate()
    {
        Require(Mass > 0f, nameof(Mass));
        Require(Length > 0f && Width > 0f, "Length/Width");
        Require(Wheelbase > 0f && Wheelbase <= Length + 1f, nameof(Wheelbase));
        Require(Track > 0f, nameof(Track));
        Require(MathF.Abs(CenterOfMassForward) < Wheelbase / 2f, nameof(CenterOfMassForward));
        Require(WheelRadius > 0f, nameof(WheelRadius));
        Require(GearRatios.Length > 0 && GearRatios.All(g => g > 0f), nameof(GearRatios));
        Require(ReverseRatio > 0f && FinalDrive > 0f, "ReverseRatio/FinalDrive");
        Require(ReverseRatio <= GearRatios[0], "ReverseRatio above first gear");
        Require(IdleRpm > 0f && IdleRpm < ShiftDownRpm && ShiftDownRpm < ShiftUpRpm && ShiftUpRpm <= MaxRpm, "RPM thresholds");
        Require(ClutchInertia >= 0f && ShiftTime >= 0f, "ClutchInertia/ShiftTime");
        Require(TopSpeed > 0f && ReverseTopSpeed > 0f, "TopSpeed/ReverseTopSpeed");
        Require(MaxSteerAngle > 0f && MaxSteerAngle < 60f, nameof(MaxSteerAngle));
        Require(FrontGrip > 0f && RearGrip > 0f, "grip");
        Require(LowSpeedDrag >= 0f && LowSpeedDragBelow >= 0f, "LowSpeedDrag/LowSpeedDragBelow");

        static void Require(bool ok, string what)
        {
            if (!ok)
                throw new ArgumentException($"Vehicle parameters value out of range: {what}.");
        }
    }

    /// <summary>The passenger-car template: a front-driven 1,300 kg hatchback.</summary>
    public static VehicleParameters Hatchback { get; } = new() { Name = "hatchback" };

    /// <summary>A 7-tonne rear-driven box truck with a long wheelbase and a governed diesel.</summary>
    public static VehicleParameters Truck { get; } = new()
    {
        Name = "truck",
        Mass = 7000f,
        Length = 7.2f,
        Width = 2.3f,
        Wheelbase = 4.4f,
        Track = 1.9f,
        CenterOfMassForward = 0.4f,
        WheelRadius = 0.48f,
        Drive = DriveWheels.Rear,
        TorqueCurve = new((600f, 500f), (1200f, 750f), (1600f, 780f), (2100f, 650f)),
        GearRatios = new[] { 5.0f, 3.2f, 2.05f, 1.35f, 1.0f, 0.8f },
        ReverseRatio = 5.0f,
        FinalDrive = 3.9f,
        DrivetrainEfficiency = 0.85f,
        IdleRpm = 600f,
        MaxRpm = 2200f,
        LaunchRpm = 1100f,
        ShiftUpRpm = 2000f,
        ShiftDownRpm = 1000f,
        ShiftTime = 0.4f,
        ClutchInertia = 0.3f,
        EngineBrakeTorque = 120f,
        BrakeTorque = 4400f,
        TopSpeed = 90f,
        ReverseTopSpeed = 15f,
        MaxSteerAngle = 34f,
        SteerRate = 110f,
        HighSpeedSteerFactor = 0.35f,
        FrontCorneringStiffness = 7.5f,
        RearCorneringStiffness = 8.5f,
        FrontGrip = 0.85f,
        RearGrip = 0.9f,
        DragCoefficient = 2.2f,
        RollingResistance = 0.01f,
        CoastDrag = 0.03f,
    };

    /// <summary>Every built-in template, for the vehicle sheet.</summary>
    public static IReadOnlyList<VehicleParameters> Templates { get; } = new[] { Hatchback, Truck };
}
