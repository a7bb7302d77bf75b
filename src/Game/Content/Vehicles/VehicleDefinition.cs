using LotPilot.Engine;
using LotPilot.Vehicles;

namespace LotPilot.Game.Content.Vehicles;

/// <summary>The vehicle data file: every vehicle and trailer the game builds, as read from Vehicles.json.</summary>
[Serializable]
public sealed class VehicleCatalogueFile
{
    public VehicleDefinition[] vehicles = [];
    public TrailerDefinition[] trailers = [];
}

/// <summary>The body shapes the template builder knows.</summary>
public enum VehicleBodyStyle
{
    Hatchback,
    Sedan,
    Coupe,
    Suv,
    Pickup,
    Van,
    BoxTruck,
    Tractor,
    CityCar,
    Estate,
    Crossover,
    PeopleCarrier,
    Offroader,
    Police,
    MuscleCar,
    Executive,
    Roadster,
    Supercar,
}

/// <summary>
/// How a vehicle drives, as the shop groups it: small city cars turn tightest, sports cars are the
/// quickest, off-roaders and utility vehicles are heavy and slow to stop, trucks are the bonus levels' own.
/// </summary>
public enum VehicleClass
{
    City,
    Saloon,
    Sports,
    OffRoad,
    Utility,
    Truck,
}

/// <summary>
/// What one drivable vehicle is: its catalogue entry (names, price, ownership, tank), its looks and its
/// driving physics. A definition never changes; the built vehicle holds the changing state.
/// </summary>
[Serializable]
public sealed class VehicleDefinition
{
    /// <summary>Template name; the template is registered under "Vehicle/" and this name.</summary>
    public string Name = "";

    /// <summary>The preference key of the vehicle's record.</summary>
    public string VehicleSaveName = "";

    /// <summary>True for the vehicles the garage sells, in catalogue order; false for the bonus vehicles levels hand out.</summary>
    public bool Catalogue = true;

    public int VEHICLEPRICE;
    public bool isBuyVehicle;
    public float MaxFuel = 100f;
    public int DefaultRimIndex;

    /// <summary>One of <see cref="VehicleBodyStyle"/>, by name.</summary>
    public string Body = "";

    /// <summary>One of <see cref="VehicleClass"/>, by name.</summary>
    public string Class = "";

    public Color Color = Color.White;

    /// <summary>Roof height over the ground in metres.</summary>
    public float Height = 1.45f;

    public float WheelWidth = 0.21f;

    /// <summary>Whether the body takes the 12 roof parts and the 12 spoilers of the shops.</summary>
    public bool Roofs = true;
    public bool Spoilers = true;

    public bool SteeringHelper = true;
    public float SteerHelperLinearVelStrength = 0.05f;
    public float SteerHelperAngularVelStrength = 0.05f;

    /// <summary>Where a trailer hooks on, metres from the body's origin along its axis (negative: behind); 0 puts it just behind the tail.</summary>
    public float HitchOffset;

    public VehiclePhysics Physics = new();

    public VehicleBodyStyle Style => Enum.Parse<VehicleBodyStyle>(Body, ignoreCase: false);

    public VehicleClass HandlingClass => Enum.Parse<VehicleClass>(Class, ignoreCase: false);

    public string TemplatePath => VehicleCatalogue.PathPrefix + Name;
}

/// <summary>One point of an engine's torque curve.</summary>
[Serializable]
public sealed class TorquePoint
{
    public float Rpm;
    public float Torque;
}

/// <summary>The vehicle package's driving parameters as the data file writes them; any value left out keeps the package's default.</summary>
[Serializable]
public sealed class VehiclePhysics
{
    private static readonly VehicleParameters D = new();

    public float Mass = D.Mass;
    public float Length = D.Length;
    public float Width = D.Width;
    public float Wheelbase = D.Wheelbase;
    public float Track = D.Track;
    public float CenterOfMassForward = D.CenterOfMassForward;
    public float WheelRadius = D.WheelRadius;

    /// <summary>"Front", "Rear" or "All".</summary>
    public string Drive = D.Drive.ToString();

    public TorquePoint[] TorqueCurve = [];
    public float[] GearRatios = D.GearRatios;
    public float ReverseRatio = D.ReverseRatio;
    public float FinalDrive = D.FinalDrive;
    public float DrivetrainEfficiency = D.DrivetrainEfficiency;
    public float IdleRpm = D.IdleRpm;
    public float MaxRpm = D.MaxRpm;
    public float LaunchRpm = D.LaunchRpm;
    public float ShiftUpRpm = D.ShiftUpRpm;
    public float ShiftDownRpm = D.ShiftDownRpm;
    public float ShiftTime = D.ShiftTime;
    public float ClutchInertia = D.ClutchInertia;
    public float EngineBrakeTorque = D.EngineBrakeTorque;
    public float BrakeTorque = D.BrakeTorque;
    public float TopSpeed = D.TopSpeed;
    public float ReverseTopSpeed = D.ReverseTopSpeed;
    public float MaxSteerAngle = D.MaxSteerAngle;
    public float SteerRate = D.SteerRate;
    public float HighSpeedSteerFactor = D.HighSpeedSteerFactor;
    public float HighSpeedSteerSpeed = D.HighSpeedSteerSpeed;
    public float FrontCorneringStiffness = D.FrontCorneringStiffness;
    public float RearCorneringStiffness = D.RearCorneringStiffness;
    public float FrontGrip = D.FrontGrip;
    public float RearGrip = D.RearGrip;
    public float SlideGrip = D.SlideGrip;
    public float HandbrakeGrip = D.HandbrakeGrip;
    public float DragCoefficient = D.DragCoefficient;
    public float RollingResistance = D.RollingResistance;
    public float CoastDrag = D.CoastDrag;
    public float DriftSlipAngle = D.DriftSlipAngle;

    /// <summary>The package's driving parameters; throws when a value is out of range, so a bad data file fails its test.</summary>
    public VehicleParameters ToParameters(string name)
    {
        var parameters = new VehicleParameters
        {
            Name = name,
            Mass = Mass,
            Length = Length,
            Width = Width,
            Wheelbase = Wheelbase,
            Track = Track,
            CenterOfMassForward = CenterOfMassForward,
            WheelRadius = WheelRadius,
            Drive = Enum.Parse<DriveWheels>(Drive, ignoreCase: false),
            TorqueCurve = TorqueCurve.Length == 0 ? D.TorqueCurve : new TorqueCurve(Array.ConvertAll(TorqueCurve, p => (p.Rpm, p.Torque))),
            GearRatios = (float[])GearRatios.Clone(),
            ReverseRatio = ReverseRatio,
            FinalDrive = FinalDrive,
            DrivetrainEfficiency = DrivetrainEfficiency,
            IdleRpm = IdleRpm,
            MaxRpm = MaxRpm,
            LaunchRpm = LaunchRpm,
            ShiftUpRpm = ShiftUpRpm,
            ShiftDownRpm = ShiftDownRpm,
            ShiftTime = ShiftTime,
            ClutchInertia = ClutchInertia,
            EngineBrakeTorque = EngineBrakeTorque,
            BrakeTorque = BrakeTorque,
            TopSpeed = TopSpeed,
            ReverseTopSpeed = ReverseTopSpeed,
            MaxSteerAngle = MaxSteerAngle,
            SteerRate = SteerRate,
            HighSpeedSteerFactor = HighSpeedSteerFactor,
            HighSpeedSteerSpeed = HighSpeedSteerSpeed,
            FrontCorneringStiffness = FrontCorneringStiffness,
            RearCorneringStiffness = RearCorneringStiffness,
            FrontGrip = FrontGrip,
            RearGrip = RearGrip,
            SlideGrip = SlideGrip,
            HandbrakeGrip = HandbrakeGrip,
            DragCoefficient = DragCoefficient,
            RollingResistance = RollingResistance,
            CoastDrag = CoastDrag,
            DriftSlipAngle = DriftSlipAngle,
        };
        parameters.Validate();
        return parameters;
    }
}

/// <summary>The trailer kinds the template builder knows.</summary>
public enum TrailerBodyStyle
{
    BoxTrailer,
    SemiTrailer,
}

/// <summary>What one trailer is: looks and the package's trailer values.</summary>
[Serializable]
public sealed class TrailerDefinition
{
    public string Name = "";

    /// <summary>One of <see cref="TrailerBodyStyle"/>, by name.</summary>
    public string Body = "";

    public Color Color = Color.White;
    public float Height = 1.2f;
    public float WheelRadius = 0.3f;
    public float WheelWidth = 0.18f;
    public float Mass = 600f;

    /// <summary>The load box, in metres; the body's origin is the box's centre.</summary>
    public float Length = 3.2f;
    public float Width = 1.8f;

    /// <summary>The coupling, ahead of the origin.</summary>
    public float HitchOffset = 2.5f;

    public float AxleOffset = -0.3f;
    public float TongueShare = 0.12f;
    public float Grip = 0.9f;
    public float AngleLimit = 75f;

    public TrailerBodyStyle Style => Enum.Parse<TrailerBodyStyle>(Body, ignoreCase: false);

    public string TemplatePath => VehicleCatalogue.PathPrefix + Name;

    public TrailerParameters ToParameters() => new()
    {
        Name = Name,
        Mass = Mass,
        Length = Length,
        Width = Width,
        HitchOffset = HitchOffset,
        AxleOffset = AxleOffset,
        TongueShare = TongueShare,
        Grip = Grip,
        AngleLimit = AngleLimit,
    };
}
