using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;

namespace LotPilot.Vehicles;

/// <summary>
/// Drives one rigid body in the ground plane like a car: an engine with a torque curve and an
/// automatic gearbox with a selector lever (drive, reverse, neutral, park), brakes, a handbrake on the rear axle, Ackermann
/// steering and tyres with a saturating lateral grip per axle. Call <see cref="Step"/> once before
/// every physics step; it only applies forces, so contacts and joints keep working.
/// </summary>
/// <remarks>
/// Body frame: the vehicle faces local +Y and its left is local −X (Aether angles turn counter-clockwise,
/// a left turn). The body's origin is the middle of the wheelbase. Nothing here allocates per step.
/// </remarks>
public sealed class VehicleDynamics
{
    public const int WheelCount = 4;
    public const int FrontLeft = 0;
    public const int FrontRight = 1;
    public const int RearLeft = 2;
    public const int RearRight = 3;

    private const float Gravity = 9.81f;
    private const float RpmPerRadPerSecond = 60f / (2f * MathF.PI);

    /// <summary>Below this forward speed (m/s) the gearbox may change between forward and reverse.</summary>
    private const float DirectionChangeSpeed = 0.15f;

    /// <summary>A vehicle with no drive that moves slower than this (m/s, rad/s) is held still, as parked tyres do.</summary>
    private const float HoldSpeed = 0.3f;
    private const float HoldYawRate = 0.3f;

    /// <summary>Below this speed (m/s) the vehicle counts as standing.</summary>
    private const float StandingSpeed = 0.1f;

    // Slip angles blow up as the forward speed goes to zero: below the first speed the tyres follow the
    // kinematic bicycle model exactly, above the second the slip-angle tyre model alone acts.
    private const float KinematicBelow = 2f;
    private const float DynamicAbove = 5f;

    private const float HelperMinSpeed = 3f;
    private const float DriftMinSpeed = 4f;
    private const float HelperReferenceStep = 0.02f;

    private readonly Body _body;
    private readonly float[] _wheelSpin = new float[WheelCount];
    private readonly float[] _wheelSteer = new float[WheelCount];
    private readonly Vector2[] _wheelLocal = new Vector2[WheelCount];
    private float _steerAngle;
    private float _shiftTimer;
    private float _rearSlip;

    public VehicleDynamics(Body body, VehicleParameters parameters)
    {
        parameters.Validate();
        _body = body;
        Parameters = parameters;
        TopSpeed = parameters.TopSpeed;
        FinalDrive = parameters.FinalDrive;
        ClutchInertia = parameters.ClutchInertia;
        BrakeTorque = parameters.BrakeTorque;
        float halfBase = parameters.Wheelbase / 2f;
        float halfTrack = parameters.Track / 2f;
        _wheelLocal[FrontLeft] = new Vector2(-halfTrack, halfBase);
        _wheelLocal[FrontRight] = new Vector2(halfTrack, halfBase);
        _wheelLocal[RearLeft] = new Vector2(-halfTrack, -halfBase);
        _wheelLocal[RearRight] = new Vector2(halfTrack, -halfBase);
        ApplyMassProperties();
    }

    public Body Body => _body;
    public VehicleParameters Parameters { get; }

    /// <summary>The handling preset on top of the vehicle's VehicleParameters.</summary>
    public VehicleBehavior Behavior { get; set; } = VehicleBehavior.Neutral;

    // ---- settings a game may change while driving ----------------------------------------

    /// <summary>Top speed forward in km/h; the engine stops pulling there.</summary>
    public float TopSpeed { get; set; }

    /// <summary>Final-drive ratio: multiplies the wheel torque of every gear (shorter gearing pulls harder).</summary>
    public float FinalDrive { get; set; }

    /// <summary>Clutch time constant in seconds: how slowly the engine follows the wheels.</summary>
    public float ClutchInertia { get; set; }

    /// <summary>Brake torque per wheel at full pedal, Nm.</summary>
    public float BrakeTorque { get; set; }

    public bool SteeringHelper { get; set; }

    /// <summary>The road's share of the tyres' grip: 1 on dry asphalt, less on a wet one.</summary>
    public float SurfaceGrip { get; set; } = 1f;

    /// <summary>Share (0..1) of the angle between travel and heading removed every 20 ms.</summary>
    public float SteerHelperLinearStrength { get; set; }

    /// <summary>Share (0..1) of the yaw rate beyond what the steering asks for removed every 20 ms.</summary>
    public float SteerHelperAngularStrength { get; set; }

    // ---- inputs ----------------------------------------------------------------------------

    public bool ControlEnabled { get; set; } = true;
    public bool EngineRunning { get; set; } = true;

    /// <summary>The selector lever. Park is not an input the control flag can freeze: it always holds.</summary>
    public VehicleGear Gear { get; set; } = VehicleGear.Drive;

    /// <summary>
    /// The arcade habit: in drive, holding the brake at a standstill selects reverse and the brake pedal
    /// then drives backwards; the gas selects forward again once stopped.
    /// </summary>
    public bool BrakeReverses { get; set; }

    /// <summary>Gas pedal 0..1.</summary>
    public float Throttle { get; set; }

    /// <summary>Brake pedal 0..1 (with <see cref="BrakeReverses"/>, once stopped in drive it drives backwards).</summary>
    public float Brake { get; set; }

    /// <summary>Steering −1 (full left) .. 1 (full right).</summary>
    public float Steer { get; set; }

    /// <summary>Handbrake 0..1: locks the rear wheels.</summary>
    public float Handbrake { get; set; }

    // ---- readings --------------------------------------------------------------------------

    /// <summary>Forward speed in m/s, negative when rolling backwards.</summary>
    public float ForwardSpeed
    {
        get
        {
            float rot = _body.Rotation;
            var v = _body.LinearVelocity;
            return -MathF.Sin(rot) * v.X + MathF.Cos(rot) * v.Y;
        }
    }

    /// <summary>Signed speed in km/h.</summary>
    public float Speed => ForwardSpeed * 3.6f;

    public float EngineRpm { get; private set; }

    /// <summary>Steps taken since the dynamics was made or last reset: a recording of a run must start at 0.</summary>
    public int Steps { get; private set; }

    /// <summary>1 in the forward gears, −1 in reverse.</summary>
    public int Direction { get; private set; } = 1;

    /// <summary>True while the gearbox drives backwards: the reversing lamps are lit.</summary>
    public bool IsReversing => Direction < 0 && Gear is VehicleGear.Drive or VehicleGear.Reverse;

    /// <summary>True while the vehicle stands still, as parked tyres hold it.</summary>
    public bool IsStanding
    {
        get
        {
            var v = _body.LinearVelocity;
            return v.X * v.X + v.Y * v.Y < StandingSpeed * StandingSpeed && MathF.Abs(_body.AngularVelocity) < HoldYawRate;
        }
    }

    /// <summary>Forward gear index from 0 (first gear); 0 in reverse.</summary>
    public int CurrentGear { get; private set; }

    public bool IsShifting => _shiftTimer > 0f;

    /// <summary>Angle of the virtual centre wheel in degrees, positive to the right.</summary>
    public float SteerAngle => _steerAngle;

    /// <summary>Rear-axle slip angle in degrees at the last step.</summary>
    public float RearSlipAngle => _rearSlip;

    public bool IsDrifting { get; private set; }

    /// <summary>How far the wheel has rolled, in degrees (for drawing it turning).</summary>
    public float WheelSpinAngle(int wheel) => _wheelSpin[wheel];

    /// <summary>Steer angle of one wheel in degrees, positive to the right (inner wheels turn more).</summary>
    public float WheelSteerAngle(int wheel) => _wheelSteer[wheel];

    /// <summary>Wheel position in the body's frame: x right, y forward, metres from the body origin.</summary>
    public System.Numerics.Vector2 WheelPosition(int wheel) => new(_wheelLocal[wheel].X, _wheelLocal[wheel].Y);

    /// <summary>Sets the body's mass, centre of mass and yaw inertia from the VehicleParameters (adding fixtures resets them).</summary>
    public void ApplyMassProperties()
    {
        var s = Parameters;
        _body.LocalCenter = new Vector2(0f, s.CenterOfMassForward);
        _body.Mass = s.Mass;
        float centreInertia = s.Mass * (s.Length * s.Length + s.Width * s.Width) / 12f;
        _body.Inertia = centreInertia + s.Mass * s.CenterOfMassForward * s.CenterOfMassForward;
    }

    /// <summary>Back to first gear, idle and straight wheels (after a teleport).</summary>
    public void ResetState()
    {
        Steps = 0;
        Direction = 1;
        CurrentGear = 0;
        _shiftTimer = 0f;
        _steerAngle = 0f;
        EngineRpm = EngineRunning ? Parameters.IdleRpm : 0f;
        IsDrifting = false;
        _rearSlip = 0f;
    }

    /// <summary>Works out and applies this step's tyre, drive, brake and helper forces.</summary>
    public void Step(float dt)
    {
        if (dt <= 0f)
            return;
        Steps++;
        var motion = ReadMotion();
        var pedals = ReadPedals(motion.Vx);
        var behavior = Behavior;

        // Parked tyres: with nothing pulling and almost no motion, cancel what is left so the vehicle
        // neither creeps nor jitters; a zero force is never applied, so the body can fall asleep.
        if (!pedals.Pulling && MathF.Abs(motion.Vx) < HoldSpeed && MathF.Abs(motion.Vy) < HoldSpeed && MathF.Abs(motion.YawRate) < HoldYawRate)
        {
            UpdateSteering(pedals.Steer, motion.Vx, behavior, dt);
            UpdateEngine(0f, motion.Vx, dt);
            IsDrifting = false;
            _rearSlip = 0f;
            HoldStill(motion.Velocity, motion.YawRate, motion.Mass, motion.Inertia, dt);
            return;
        }

        UpdateSteering(pedals.Steer, motion.Vx, behavior, dt);
        float ratio = UpdateEngine(pedals.Drive, motion.Vx, dt);
        var axles = ReadAxles(motion.Mass, behavior);
        var resist = ReadResistance(motion, pedals, ratio, dt);
        float dynamicShare = SmoothStep01((MathF.Abs(motion.Vx) - KinematicBelow) / (DynamicAbove - KinematicBelow));

        var forces = default(StepForces);
        AddWheelForces(ref forces, motion, pedals, axles, resist, dynamicShare, dt);
        forces.Other += motion.Forward * (-(resist.Rolling + resist.Drag) * resist.Scale);

        UpdateDrift(forces.RearLateral * 0.5f, forces.RearLongitudinal * 0.5f, motion.Speed, Parameters);

        // The kinematic yaw rate the steering asks for, r = v·tan δ / L, and the sideways speed that goes with it.
        float kinematicYaw = motion.Vx * MathF.Tan(-_steerAngle * Deg2Rad) / axles.Wheelbase;
        if (SteeringHelper && MathF.Abs(motion.Vx) > HelperMinSpeed && !resist.RearLocked)
        {
            AddSteeringHelper(ref forces.Other, ref forces.OtherTorque, motion.Velocity, motion.YawRate, motion.Vx, motion.Forward, kinematicYaw,
                axles.FrontGrip, motion.Mass, motion.Inertia, dt);
        }

        BlendKinematicCornering(ref forces, motion, axles, kinematicYaw, 1f - dynamicShare, dt);
        ApplyForces(forces);
    }

    /// <summary>The body's motion at the start of a step, in its own frame: forward and left of its heading.</summary>
    private readonly struct Motion
    {
        public float Mass { get; init; }

        /// <summary>Yaw inertia about the centre of mass.</summary>
        public float Inertia { get; init; }

        public Vector2 Velocity { get; init; }
        public float YawRate { get; init; }
        public Vector2 Forward { get; init; }
        public Vector2 Left { get; init; }
        public float Vx { get; init; }
        public float Vy { get; init; }
        public float Speed { get; init; }
    }

    /// <summary>What the pedals ask for after the gearbox had its say: the pedal that pulls and the one that brakes.</summary>
    private readonly struct Pedals
    {
        public float Steer { get; init; }
        public float Handbrake { get; init; }
        public float Drive { get; init; }
        public float Brake { get; init; }
        public bool Pulling { get; init; }
    }

    /// <summary>Each axle's share of the weight and the tyres' grip and stiffness, with the preset applied.</summary>
    private readonly struct Axles
    {
        public float Wheelbase { get; init; }
        public float ToRear { get; init; }
        public float FrontLoad { get; init; }
        public float RearLoad { get; init; }
        public float FrontGrip { get; init; }
        public float RearGrip { get; init; }
        public float FrontStiffness { get; init; }
        public float RearStiffness { get; init; }
        public float HandbrakeGrip { get; init; }
    }

    /// <summary>The engine's pull and everything that slows the vehicle along its heading, for one step.</summary>
    private readonly struct Resistance
    {
        public float DriveForce { get; init; }
        public float EngineBrake { get; init; }
        public float Rolling { get; init; }
        public float Drag { get; init; }
        public float BrakePerWheel { get; init; }
        public bool RearLocked { get; init; }

        /// <summary>Below 1 when the resistances would stop the vehicle within the step and push it back.</summary>
        public float Scale { get; init; }

        public float MotionSign { get; init; }
    }

    /// <summary>The forces summed over a step: cornering forces apart, since they fade out at low speed.</summary>
    private struct StepForces
    {
        public Vector2 Other;
        public float OtherTorque;
        public Vector2 Tyre;
        public float TyreTorque;
        public float RearLateral;
        public float RearLongitudinal;
    }

    private Motion ReadMotion()
    {
        float mass = _body.Mass;
        var localCenter = _body.LocalCenter;
        var velocity = _body.LinearVelocity;
        float rot = _body.Rotation;
        float cos = MathF.Cos(rot);
        float sin = MathF.Sin(rot);
        var forward = new Vector2(-sin, cos);
        var left = new Vector2(-cos, -sin);
        return new Motion
        {
            Mass = mass,
            Inertia = _body.Inertia - mass * (localCenter.X * localCenter.X + localCenter.Y * localCenter.Y),
            Velocity = velocity,
            YawRate = _body.AngularVelocity,
            Forward = forward,
            Left = left,
            Vx = Dot(velocity, forward),
            Vy = Dot(velocity, left),
            Speed = MathF.Sqrt(velocity.X * velocity.X + velocity.Y * velocity.Y),
        };
    }

    private Pedals ReadPedals(float vx)
    {
        bool control = ControlEnabled;
        float throttle = control ? Clamp01(Throttle) : 0f;
        float brake = control ? Clamp01(Brake) : 0f;

        var gear = Gear;
        SelectDirection(gear, throttle, brake, vx);

        // In drive or reverse the gas pulls the way the gearbox points and the brake brakes; in the
        // arcade habit's reverse the two pedals swap. Neutral and park never pull, and park brakes in full.
        bool geared = gear is VehicleGear.Drive or VehicleGear.Reverse;
        bool pedalsSwapped = gear == VehicleGear.Drive && Direction < 0;
        float drive = !geared ? 0f : pedalsSwapped ? brake : throttle;
        return new Pedals
        {
            Steer = control ? Math.Clamp(Steer, -1f, 1f) : 0f,
            Handbrake = control ? Clamp01(Handbrake) : 0f,
            Drive = drive,
            Brake = gear == VehicleGear.Park ? 1f : pedalsSwapped ? throttle : brake,
            Pulling = EngineRunning && drive > 0f,
        };
    }

    private Axles ReadAxles(float mass, VehicleBehavior behavior)
    {
        var s = Parameters;
        float wheelbase = s.Wheelbase;
        float toFront = wheelbase / 2f - s.CenterOfMassForward;
        float toRear = wheelbase / 2f + s.CenterOfMassForward;
        float surface = Math.Clamp(SurfaceGrip, 0.1f, 1f);
        return new Axles
        {
            Wheelbase = wheelbase,
            ToRear = toRear,
            FrontLoad = mass * Gravity * toRear / wheelbase / 2f,
            RearLoad = mass * Gravity * toFront / wheelbase / 2f,
            FrontGrip = s.FrontGrip * behavior.FrontGripScale * surface,
            RearGrip = s.RearGrip * behavior.RearGripScale * surface,
            FrontStiffness = s.FrontCorneringStiffness * behavior.FrontStiffnessScale,
            RearStiffness = s.RearCorneringStiffness * behavior.RearStiffnessScale,
            HandbrakeGrip = behavior.HandbrakeGrip ?? s.HandbrakeGrip,
        };
    }

    private Resistance ReadResistance(in Motion motion, in Pedals pedals, float ratio, float dt)
    {
        var s = Parameters;
        float vx = motion.Vx;

        // Engine force at the wheels.
        float driveForce = 0f;
        if (pedals.Pulling && !IsShifting)
        {
            float torque = s.TorqueCurve.Evaluate(EngineRpm) * pedals.Drive;
            if (WheelRpm(vx, ratio) >= s.MaxRpm)
                torque = 0f;
            driveForce = torque * ratio * FinalDrive * s.DrivetrainEfficiency / s.WheelRadius;
            float top = (Direction > 0 ? TopSpeed : s.ReverseTopSpeed) / 3.6f;
            float band = MathF.Max(0.5f, 0.02f * top);
            driveForce *= Clamp01((top - MathF.Abs(vx)) / band);
            driveForce *= Direction;
        }

        // Everything that slows the vehicle down along its heading; summed so that it can be clipped to
        // what stops the vehicle this step instead of pushing it backwards.
        float engineBrake = 0f;
        if (EngineRunning && pedals.Drive <= 0f && !IsShifting)
        {
            float over = WheelRpm(vx, ratio) - s.IdleRpm;
            if (over > 0f)
                engineBrake = s.EngineBrakeTorque * ratio * FinalDrive * s.DrivetrainEfficiency / s.WheelRadius * Clamp01(over / 500f);
        }

        float rollingShare = s.RollingResistance + (pedals.Pulling ? 0f : s.CoastDrag + LowSpeedDragShare(vx, s));
        float rolling = rollingShare * motion.Mass * Gravity * Math.Clamp(vx / 0.5f, -1f, 1f);
        float drag = s.DragCoefficient * vx * MathF.Abs(vx);
        float brakePerWheel = pedals.Brake * BrakeTorque / s.WheelRadius;
        bool rearLocked = pedals.Handbrake > 0.05f;
        int brakedWheels = rearLocked ? 2 : 4;
        float resist = MathF.Abs(rolling) + MathF.Abs(drag) + engineBrake + brakePerWheel * brakedWheels;
        float resistScale = 1f;
        float canStop = motion.Mass * MathF.Abs(vx) / dt;
        if (resist > canStop && resist > 0f)
            resistScale = canStop / resist;
        return new Resistance
        {
            DriveForce = driveForce,
            EngineBrake = engineBrake,
            Rolling = rolling,
            Drag = drag,
            BrakePerWheel = brakePerWheel,
            RearLocked = rearLocked,
            Scale = resistScale,
            MotionSign = MathF.Sign(vx),
        };
    }

    /// <summary>Each wheel's drive, brake and cornering force, within its friction circle; a locked rear wheel slides.</summary>
    private void AddWheelForces(ref StepForces forces, in Motion motion, in Pedals pedals, in Axles axles, in Resistance resist, float dynamicShare, float dt)
    {
        var s = Parameters;
        float deltaLeft = -_wheelSteer[FrontLeft] * Deg2Rad;
        float deltaRight = -_wheelSteer[FrontRight] * Deg2Rad;
        int drivenCount = s.Drive == DriveWheels.All ? 4 : 2;
        var worldCenter = _body.WorldCenter;

        for (int i = 0; i < WheelCount; i++)
        {
            bool front = i < RearLeft;
            var point = _body.GetWorldPoint(_wheelLocal[i]);
            var wheelVelocity = _body.GetLinearVelocityFromWorldPoint(point);
            float wheelDelta = i == FrontLeft ? deltaLeft : i == FrontRight ? deltaRight : 0f;
            float wc = MathF.Cos(wheelDelta);
            float ws = MathF.Sin(wheelDelta);
            var wheelForward = motion.Forward * wc + motion.Left * ws;
            var wheelLeft = motion.Left * wc - motion.Forward * ws;
            float along = Dot(wheelVelocity, wheelForward);
            float across = Dot(wheelVelocity, wheelLeft);
            float load = front ? axles.FrontLoad : axles.RearLoad;
            float grip = (front ? axles.FrontGrip : axles.RearGrip) * load;
            if (!front)
            {
                forces.RearLateral += across;
                forces.RearLongitudinal += along;
            }

            var arm = point - worldCenter;
            if (!front && resist.RearLocked)
            {
                // A locked wheel slides: kinetic friction straight against its motion, weak sideways hold.
                float slideSpeed = wheelVelocity.Length();
                if (slideSpeed > 1e-4f)
                {
                    float magnitude = grip * axles.HandbrakeGrip * Clamp01(pedals.Handbrake * 2f) * Clamp01(slideSpeed / 0.5f);
                    var slide = wheelVelocity * (-magnitude / slideSpeed);
                    Accumulate(ref forces.Other, ref forces.OtherTorque, slide, arm);
                }

                continue;
            }

            bool driven = s.Drive == DriveWheels.All || (front ? s.Drive == DriveWheels.Front : s.Drive == DriveWheels.Rear);
            float longitudinal = driven ? resist.DriveForce / drivenCount : 0f;
            if (driven)
                longitudinal -= resist.MotionSign * resist.EngineBrake / drivenCount * resist.Scale;
            longitudinal -= resist.MotionSign * resist.BrakePerWheel * resist.Scale;

            float slip = MathF.Atan2(across, MathF.Abs(along));
            float lateral = -MathF.Sign(slip) * TyreCurve(MathF.Abs(slip), front ? axles.FrontStiffness : axles.RearStiffness, front ? axles.FrontGrip : axles.RearGrip, s.SlideGrip) * load;

            // Friction circle: a tyre that brakes or drives hard has less left for cornering.
            float total = MathF.Sqrt(longitudinal * longitudinal + lateral * lateral);
            if (total > grip)
            {
                float k = grip / total;
                longitudinal *= k;
                lateral *= k;
            }

            Accumulate(ref forces.Other, ref forces.OtherTorque, wheelForward * longitudinal, arm);
            Accumulate(ref forces.Tyre, ref forces.TyreTorque, wheelLeft * (lateral * dynamicShare), arm);
            _wheelSpin[i] = WrapDegrees(_wheelSpin[i] + along / s.WheelRadius * dt * Rad2Deg);
        }
    }

    /// <summary>
    /// At low speed replaces the cornering forces by what makes the body follow the kinematic model
    /// exactly, limited to what the tyres could give.
    /// </summary>
    private static void BlendKinematicCornering(ref StepForces forces, in Motion motion, in Axles axles, float kinematicYaw, float kinematicShare, float dt)
    {
        if (kinematicShare <= 0f)
            return;
        float gripLimit = 0.5f * (axles.FrontGrip + axles.RearGrip) * motion.Mass * Gravity;
        float wantLateral = motion.Mass * (kinematicYaw * axles.ToRear - motion.Vy) / dt - Dot(forces.Other, motion.Left);
        wantLateral = Math.Clamp(wantLateral, -gripLimit, gripLimit);
        float wantTorque = motion.Inertia * (kinematicYaw - motion.YawRate) / dt - forces.OtherTorque;
        float torqueLimit = gripLimit * axles.Wheelbase / 2f;
        wantTorque = Math.Clamp(wantTorque, -torqueLimit, torqueLimit);
        forces.Tyre += motion.Left * (wantLateral * kinematicShare);
        forces.TyreTorque += wantTorque * kinematicShare;
    }

    private void ApplyForces(in StepForces forces)
    {
        var force = forces.Other + forces.Tyre;
        float torqueSum = forces.OtherTorque + forces.TyreTorque;
        var worldCenter = _body.WorldCenter;
        if (force.X != 0f || force.Y != 0f)
            _body.ApplyForce(ref force, ref worldCenter);
        if (torqueSum != 0f)
            _body.ApplyTorque(torqueSum);
    }

    /// <summary>Points the gearbox forwards or backwards from the lever (and, in the arcade habit, the pedals).</summary>
    private void SelectDirection(VehicleGear gear, float throttle, float brake, float vx)
    {
        int wanted = Direction;
        if (gear == VehicleGear.Reverse)
        {
            wanted = -1;
        }
        else if (gear != VehicleGear.Drive)
        {
            return;
        }
        else if (!BrakeReverses)
        {
            wanted = 1;
        }
        else if (Direction > 0 && brake > 0.05f && throttle < 0.05f && vx < DirectionChangeSpeed)
        {
            wanted = -1;
        }
        else if (Direction < 0 && throttle > 0.05f && brake < 0.05f && vx > -DirectionChangeSpeed)
        {
            wanted = 1;
        }

        if (wanted != Direction)
        {
            Direction = wanted;
            CurrentGear = 0;
        }
    }

    private void HoldStill(Vector2 velocity, float yawRate, float mass, float inertia, float dt)
    {
        var s = Parameters;
        float gripLimit = 0.5f * (s.FrontGrip + s.RearGrip) * mass * Gravity;
        var force = velocity * (-mass / dt);
        float length = force.Length();
        if (length > gripLimit)
            force *= gripLimit / length;
        float torque = Math.Clamp(-inertia * yawRate / dt, -gripLimit * s.Wheelbase / 2f, gripLimit * s.Wheelbase / 2f);
        var center = _body.WorldCenter;
        if (force.X != 0f || force.Y != 0f)
            _body.ApplyForce(ref force, ref center);
        if (torque != 0f)
            _body.ApplyTorque(torque);
    }

    private void UpdateSteering(float steer, float vx, VehicleBehavior behavior, float dt)
    {
        var s = Parameters;
        float speedShare = Clamp01(MathF.Abs(vx) * 3.6f / s.HighSpeedSteerSpeed);
        float highSpeed = behavior.HighSpeedSteerFactor ?? s.HighSpeedSteerFactor;
        float lockNow = s.MaxSteerAngle * behavior.SteerAngleScale * (1f + (highSpeed - 1f) * speedShare);
        float rate = s.SteerRate * behavior.SteerRateScale * (1f - 0.5f * speedShare);
        float target = steer * lockNow;
        float step = rate * dt;
        _steerAngle = MathF.Abs(target - _steerAngle) <= step ? target : _steerAngle + MathF.Sign(target - _steerAngle) * step;

        // Ackermann: both front wheels point at one centre on the rear axle line, the inner one turns more.
        float wheelbase = s.Wheelbase;
        float halfTrack = s.Track / 2f;
        float tanDelta = MathF.Tan(-_steerAngle * Deg2Rad);
        _wheelSteer[FrontLeft] = -MathF.Atan(wheelbase * tanDelta / (wheelbase - halfTrack * tanDelta)) * Rad2Deg;
        _wheelSteer[FrontRight] = -MathF.Atan(wheelbase * tanDelta / (wheelbase + halfTrack * tanDelta)) * Rad2Deg;
    }

    /// <summary>Shifts, moves the engine speed through the clutch and returns the ratio of the engaged gear.</summary>
    private float UpdateEngine(float drive, float vx, float dt)
    {
        var s = Parameters;
        var gears = s.GearRatios;
        if (Direction < 0)
            CurrentGear = 0;
        float ratio = Direction > 0 ? gears[CurrentGear] : s.ReverseRatio;

        if (_shiftTimer > 0f)
        {
            _shiftTimer = MathF.Max(0f, _shiftTimer - dt);
        }
        else if (Direction > 0)
        {
            float rpm = WheelRpm(vx, ratio);
            if (rpm > s.ShiftUpRpm && CurrentGear < gears.Length - 1)
            {
                CurrentGear++;
                _shiftTimer = s.ShiftTime;
            }
            else if (CurrentGear > 0 && rpm * gears[CurrentGear - 1] / ratio < s.ShiftUpRpm * 0.9f && rpm < s.ShiftDownRpm)
            {
                CurrentGear--;
                _shiftTimer = s.ShiftTime * 0.5f;
            }

            ratio = gears[CurrentGear];
        }

        float target = 0f;
        if (EngineRunning)
            target = MathF.Max(s.IdleRpm + drive * (s.LaunchRpm - s.IdleRpm), WheelRpm(vx, ratio));
        float follow = ClutchInertia <= 0f ? 1f : MathF.Min(1f, dt / ClutchInertia);
        EngineRpm = Math.Clamp(EngineRpm + (target - EngineRpm) * follow, 0f, s.MaxRpm);
        return ratio;
    }

    /// <summary>
    /// The extra drag of a released pedal at parking speeds, full below <see cref="VehicleParameters.LowSpeedDragBelow"/>
    /// and gone by half as fast again, so that letting go of the gas while manoeuvring slows the vehicle
    /// noticeably without changing how it coasts on the road.
    /// </summary>
    private static float LowSpeedDragShare(float vx, VehicleParameters s)
    {
        float below = s.LowSpeedDragBelow;
        if (below <= 0f)
            return 0f;
        float kmh = MathF.Abs(vx) * 3.6f;
        return s.LowSpeedDrag * Clamp01((1.5f * below - kmh) / (0.5f * below));
    }

    private float WheelRpm(float vx, float ratio) => MathF.Abs(vx) / Parameters.WheelRadius * ratio * FinalDrive * RpmPerRadPerSecond;

    private void UpdateDrift(float rearAcross, float rearAlong, float speed, VehicleParameters s)
    {
        _rearSlip = MathF.Atan2(rearAcross, MathF.Abs(rearAlong)) * Rad2Deg;
        float slip = MathF.Abs(_rearSlip);
        IsDrifting = IsDrifting
            ? slip > s.DriftSlipAngle * 0.6f && speed > DriftMinSpeed * 0.75f
            : slip > s.DriftSlipAngle && speed > DriftMinSpeed;
    }

    /// <summary>
    /// The arcade helper: turns the velocity toward the heading and damps yaw beyond what the steering
    /// asks for (capped at what the tyres could sustain), each by its share per 20 ms.
    /// </summary>
    private void AddSteeringHelper(ref Vector2 force, ref float torque, Vector2 velocity, float yawRate, float vx, Vector2 forward,
        float kinematicYaw, float grip, float mass, float inertia, float dt)
    {
        float steps = dt / HelperReferenceStep;
        float linearShare = 1f - MathF.Pow(1f - Clamp01(SteerHelperLinearStrength), steps);
        float angularShare = 1f - MathF.Pow(1f - Clamp01(SteerHelperAngularStrength), steps);
        if (linearShare > 0f)
        {
            var heading = vx >= 0f ? forward : -forward;
            float cross = velocity.X * heading.Y - velocity.Y * heading.X;
            float dot = Dot(velocity, heading);
            float turn = MathF.Atan2(cross, dot) * linearShare;
            float c = MathF.Cos(turn);
            float sn = MathF.Sin(turn);
            var turned = new Vector2(velocity.X * c - velocity.Y * sn, velocity.X * sn + velocity.Y * c);
            force += (turned - velocity) * (mass / dt);
        }

        if (angularShare > 0f)
        {
            float maxYaw = grip * Gravity / MathF.Abs(vx);
            float wanted = Math.Clamp(kinematicYaw, -maxYaw, maxYaw);
            torque -= inertia * (yawRate - wanted) * angularShare / dt;
        }
    }

    /// <summary>
    /// Lateral force per unit load: linear in the slip angle up to the grip at the peak, then falling
    /// to the sliding share of it at twice the peak slip.
    /// </summary>
    internal static float TyreCurve(float slip, float stiffness, float grip, float slideGrip)
    {
        float x = slip * stiffness / grip;
        if (x <= 1f)
            return x * grip;
        float fall = 1f - (1f - slideGrip) * MathF.Min(1f, x - 1f);
        return fall * grip;
    }

    private static void Accumulate(ref Vector2 force, ref float torque, Vector2 add, Vector2 arm)
    {
        force += add;
        torque += arm.X * add.Y - arm.Y * add.X;
    }

    private const float Deg2Rad = MathF.PI / 180f;
    private const float Rad2Deg = 180f / MathF.PI;

    private static float Dot(Vector2 a, Vector2 b) => a.X * b.X + a.Y * b.Y;

    private static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;

    private static float SmoothStep01(float t)
    {
        t = Clamp01(t);
        return t * t * (3f - 2f * t);
    }

    private static float WrapDegrees(float d)
    {
        d %= 360f;
        return d < 0f ? d + 360f : d;
    }
}
