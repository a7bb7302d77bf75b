using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Game.Content.Vehicles;

/// <summary>The materials a vehicle body is drawn with; each kind becomes one mesh and one renderer.</summary>
internal enum BodyMaterial
{
    Paint,
    Glass,
    Trim,
    Chrome,
    Chassis,
    Cargo,
    Headlight,
    Taillight,
    Beacon,
}

/// <summary>
/// A vehicle body seen from its side and from above. The shell is two rounded extrusions of side
/// profiles: the lower body (bonnet, flanks with their wheel arches, boot or bed) and, narrower and
/// leaning in towards the roof, the cabin. Glass panes lie on the cabin's faces; bumpers, arch trims,
/// sills, grille, mirrors and lenses are boxes and extrusions on the shell. The shape also says where
/// lights, plates, sensors, roof parts and spoilers sit. Local axes: x right, y up from the ground, z forward.
/// </summary>
internal sealed class VehicleBodyShape
{
    public readonly record struct Panel(BodyMaterial Material, Vector2[] Profile, float Width, float X = 0f, bool Mirrored = false, float Bevel = 0f, int Steps = 2, float Tumblehome = 0f, float TumbleFrom = 0f);

    /// <summary>A box, optionally with rounded vertical edges, tilted back by <see cref="Pitch"/> radians about x (lenses on a sloping face).</summary>
    public readonly record struct Block(BodyMaterial Material, Vector3 Center, Vector3 Size, bool Mirrored = false, float Round = 0f, float Pitch = 0f);

    public readonly record struct Drum(BodyMaterial Material, Vector3 Center, float Radius, float Length, MeshAxis Axis, bool Mirrored = false);

    /// <summary>A piece built in place (glass on a sloping or leaning face), already in body space.</summary>
    public readonly record struct Piece(BodyMaterial Material, Mesh Mesh);

    /// <summary>A point of a side profile (z, y), rounded off over <see cref="R"/> metres either side when R &gt; 0.</summary>
    private readonly record struct Corner(float Z, float Y, float R = 0f);

    public readonly List<Panel> Panels = new();
    public readonly List<Block> Blocks = new();
    public readonly List<Drum> Drums = new();
    public readonly List<Piece> Pieces = new();

    public float Length;
    public float Width;
    public float Height;

    /// <summary>Front and back of the solid footprint along z (a tractor's ends before its fifth wheel).</summary>
    public float ColliderFront;
    public float ColliderBack;

    public float HeadlightY;
    public float HeadlightZ;
    public float HeadlightInset = 0.3f;
    public Vector3 HeadlightSize = new(0.3f, 0.12f, 0.06f);
    public float TaillightY;
    public float TaillightZ;
    public float TaillightInset = 0.18f;
    public Vector3 TaillightSize = new(0.28f, 0.12f, 0.06f);
    public float FrontPlateY;
    public float FrontPlateZ;
    public float RearPlateY;
    public float RearPlateZ;
    public float SensorY;

    /// <summary>The outer faces of the bumpers along z, where the parking sensors' pods sit.</summary>
    public float BumperFront;
    public float BumperBack;

    /// <summary>Roof parts sit at this point, over a roof this long and wide; null: no roof parts.</summary>
    public Vector3? RoofMount;
    public float RoofLength;
    public float RoofWidth;

    /// <summary>The driver's eye: on the left seat, behind the top of the windscreen and a hand below the roof.</summary>
    public Vector3? DriverEye;

    /// <summary>The spoiler's seat: the boot lid's back edge, or the roof's.</summary>
    public Vector3? SpoilerMount;
    public float SpoilerWidth;

    // The cabin's side: half its width at the belt and how fast it leans in above it.
    private float _cabinHalfWidth;
    private float _cabinBelt;
    private float _cabinTumble;

    public static VehicleBodyShape For(VehicleDefinition def)
    {
        var p = def.Physics;
        var s = new VehicleBodyShape
        {
            Length = p.Length,
            Width = p.Width,
            Height = def.Height,
            ColliderFront = p.Length / 2f,
            ColliderBack = -p.Length / 2f,
        };
        switch (def.Style)
        {
            case VehicleBodyStyle.Hatchback:
                s.Hatchback(p);
                break;
            case VehicleBodyStyle.Sedan:
                s.Sedan(p);
                break;
            case VehicleBodyStyle.Coupe:
                s.Coupe(p);
                break;
            case VehicleBodyStyle.Suv:
                s.Suv(p);
                break;
            case VehicleBodyStyle.Pickup:
                s.Pickup(p);
                break;
            case VehicleBodyStyle.Van:
                s.Van(p);
                break;
            case VehicleBodyStyle.BoxTruck:
                s.BoxTruck(p);
                break;
            case VehicleBodyStyle.Tractor:
                s.Tractor(p, def.HitchOffset);
                break;
            case VehicleBodyStyle.CityCar:
                s.CityCar(p);
                break;
            case VehicleBodyStyle.Estate:
                s.Estate(p);
                break;
            case VehicleBodyStyle.Crossover:
                s.Crossover(p);
                break;
            case VehicleBodyStyle.PeopleCarrier:
                s.PeopleCarrier(p);
                break;
            case VehicleBodyStyle.Offroader:
                s.Offroader(p);
                break;
            case VehicleBodyStyle.Police:
                s.Police(p);
                break;
            case VehicleBodyStyle.MuscleCar:
                s.MuscleCar(p);
                break;
            case VehicleBodyStyle.Executive:
                s.Executive(p);
                break;
            case VehicleBodyStyle.Roadster:
                s.Roadster(p);
                break;
            case VehicleBodyStyle.Supercar:
                s.Supercar(p);
                break;
        }

        s.Lenses();
        return s;
    }

    /// <summary>Head and tail lamps, each lens set in a dark housing a little larger than itself and lying on its face.</summary>
    private void Lenses()
    {
        Lamp(BodyMaterial.Headlight, new Vector3(Width / 2f - HeadlightInset, HeadlightY, HeadlightZ), HeadlightSize, HeadlightPitch, 1f);
        Lamp(BodyMaterial.Taillight, new Vector3(Width / 2f - TaillightInset, TaillightY, TaillightZ), TaillightSize, TaillightPitch, -1f);
    }

    private void Lamp(BodyMaterial lens, Vector3 at, Vector3 size, float pitch, float facing)
    {
        // The box's local z is the face's normal; a rear lamp's face looks along −z, so its box turns with it.
        var normal = new Vector3(0f, MathF.Sin(pitch), MathF.Cos(pitch)) * facing;
        float tilt = facing > 0f ? -pitch : pitch;
        Blocks.Add(new(lens, at, size, Mirrored: true, Pitch: tilt));
        Blocks.Add(new(BodyMaterial.Trim, at - normal * 0.012f, size + new Vector3(0.04f, 0.04f, 0f), Mirrored: true, Pitch: tilt));
    }

    /// <summary>How far the face's normal at a lamp leans up from the horizontal, in radians.</summary>
    public float HeadlightPitch;
    public float TaillightPitch;

    /// <summary>A bumper across the body: its side profile rounded, its ends rounded round the corners.</summary>
    private void Bumper(BodyMaterial material, float outer, float inner, float y, float height, float width)
    {
        float sign = Math.Sign(outer - inner);
        var profile = Dedupe(Smooth([new(inner, y - height / 2f), new(outer, y - height / 2f, 0.05f), new(outer + sign * 0.01f, y + height / 2f, 0.05f), new(inner, y + height / 2f)]));
        Panels.Add(new(material, profile, width, Bevel: Math.Min(0.08f, height * 0.3f), Steps: 2));
    }

    // ---- cars -----------------------------------------------------------------------------------

    /// <summary>What tells one car body from another: its two profiles and where its details go.</summary>
    private sealed class CarLines
    {
        public float Clearance = 0.2f;
        public float Belt = 0.9f;

        /// <summary>The lower body's upper outline, from the foot of the front face over the bonnet and the flanks to the foot of the rear face.</summary>
        public Corner[] Top = [];

        /// <summary>The cabin's outline: windscreen foot, roof front, roof rear, rear glass foot.</summary>
        public Corner[] Cabin = [];

        public float CabinInset = 0.06f;
        public float Tumblehome = 0.2f;
        public float Frame = 0.08f;

        /// <summary>Side glass runs between these z; the pillars between windows stand at <see cref="Pillars"/>.</summary>
        public float WindowFront = float.MaxValue;
        public float WindowBack = float.MinValue;
        public float[] Pillars = [];

        /// <summary>Door seams on the flank, front to back.</summary>
        public float[] Doors = [];

        public float HeadlightY;
        public float TaillightY;
        public Vector3 TaillightSize = new(0.3f, 0.12f, 0.06f);
        public float RearPlateY;
        public float Flare = 0.045f;
        public float BumperHeight = 0.22f;
        public bool Chrome;
        public bool RearGlass = true;
        public bool SpoilerOnRoof;
    }

    private void Hatchback(VehiclePhysics p)
    {
        float l2 = p.Length / 2f;
        Car(p, new CarLines
        {
            Clearance = 0.2f,
            Belt = 0.9f,
            Top =
            [
                new(l2, 0.3f), new(l2 + 0.01f, 0.52f, 0.05f), new(l2 - 0.14f, 0.68f, 0.12f), new(0.98f, 0.88f, 0.2f), new(0.9f, 0.9f),
                new(-l2 + 0.1f, 0.93f, 0.05f), new(-l2, 0.84f, 0.05f), new(-l2 + 0.02f, 0.3f),
            ],
            Cabin = [new(0.9f, 0.9f), new(0.2f, 1.48f, 0.3f), new(-1.5f, 1.43f, 0.2f), new(-l2 + 0.04f, 0.9f)],
            Pillars = [-0.32f],
            WindowBack = -1.3f,
            Doors = [0.86f, -0.3f, -1.2f],
            HeadlightY = 0.6f,
            TaillightY = 0.8f,
            TaillightSize = new(0.28f, 0.16f, 0.06f),
            RearPlateY = 0.6f,
            SpoilerOnRoof = true,
        });
    }

    private void Sedan(VehiclePhysics p)
    {
        float l2 = p.Length / 2f;
        Car(p, new CarLines
        {
            Clearance = 0.2f,
            Belt = 0.9f,
            Top =
            [
                new(l2, 0.32f), new(l2 + 0.01f, 0.55f, 0.05f), new(l2 - 0.16f, 0.7f, 0.14f), new(1.02f, 0.88f, 0.22f), new(0.95f, 0.9f),
                new(-1.4f, 0.96f), new(-l2 + 0.1f, 0.99f, 0.07f), new(-l2, 0.84f, 0.06f), new(-l2 + 0.02f, 0.32f),
            ],
            Cabin = [new(0.95f, 0.9f), new(0.18f, 1.45f, 0.32f), new(-0.86f, 1.43f, 0.28f), new(-1.45f, 0.96f)],
            Pillars = [-0.12f],
            Doors = [0.9f, -0.1f, -1.1f],
            HeadlightY = 0.62f,
            TaillightY = 0.86f,
            TaillightSize = new(0.36f, 0.12f, 0.06f),
            RearPlateY = 0.66f,
        });
    }

    private void Coupe(VehiclePhysics p)
    {
        float l2 = p.Length / 2f;
        Car(p, new CarLines
        {
            Clearance = 0.17f,
            Belt = 0.86f,
            Top =
            [
                new(l2, 0.3f), new(l2 + 0.01f, 0.5f, 0.05f), new(l2 - 0.2f, 0.66f, 0.14f), new(1.3f, 0.82f, 0.3f), new(0.72f, 0.86f),
                new(-1.6f, 0.9f), new(-l2 + 0.06f, 0.95f, 0.03f), new(-l2, 0.82f, 0.05f), new(-l2 + 0.02f, 0.3f),
            ],
            Cabin = [new(0.72f, 0.86f), new(-0.2f, 1.32f, 0.32f), new(-0.72f, 1.3f, 0.4f), new(-1.78f, 0.91f)],
            WindowBack = -1.3f,
            Doors = [0.66f, -0.62f],
            HeadlightY = 0.56f,
            TaillightY = 0.82f,
            TaillightSize = new(0.44f, 0.1f, 0.06f),
            RearPlateY = 0.6f,
            Tumblehome = 0.26f,
        });
    }

    private void Suv(VehiclePhysics p)
    {
        float l2 = p.Length / 2f;
        Car(p, new CarLines
        {
            Clearance = 0.3f,
            Belt = 1.08f,
            Top =
            [
                new(l2, 0.42f), new(l2 + 0.01f, 0.74f, 0.06f), new(l2 - 0.12f, 0.92f, 0.12f), new(1.28f, 1.05f, 0.2f), new(1.2f, 1.08f),
                new(-l2 + 0.08f, 1.09f, 0.05f), new(-l2, 1.0f, 0.05f), new(-l2 + 0.02f, 0.42f),
            ],
            Cabin = [new(1.2f, 1.08f), new(0.42f, 1.77f, 0.25f), new(-2.1f, 1.76f, 0.14f), new(-l2 + 0.04f, 1.08f)],
            Pillars = [0.02f, -1.18f],
            Doors = [1.16f, 0.02f, -1.15f],
            HeadlightY = 0.84f,
            TaillightY = 1.0f,
            TaillightSize = new(0.22f, 0.22f, 0.06f),
            RearPlateY = 0.78f,
            Flare = 0.07f,
            BumperHeight = 0.26f,
            Tumblehome = 0.16f,
            SpoilerOnRoof = true,
        });
    }

    /// <summary>A tall two-door box on short overhangs: the windscreen starts over the front wheels and the tail drops straight down.</summary>
    private void CityCar(VehiclePhysics p)
    {
        float l2 = p.Length / 2f;
        Car(p, new CarLines
        {
            Clearance = 0.18f,
            Belt = 0.86f,
            Top =
            [
                new(l2, 0.3f), new(l2 + 0.01f, 0.5f, 0.05f), new(l2 - 0.1f, 0.66f, 0.1f), new(1.22f, 0.82f, 0.16f), new(1.12f, 0.86f),
                new(-l2 + 0.06f, 0.9f, 0.04f), new(-l2, 0.8f, 0.05f), new(-l2 + 0.02f, 0.3f),
            ],
            Cabin = [new(1.12f, 0.86f), new(0.38f, 1.55f, 0.26f), new(-1.32f, 1.53f, 0.14f), new(-l2 + 0.03f, 0.88f)],
            Pillars = [-0.42f],
            WindowBack = -1.22f,
            Doors = [1.08f, -0.44f],
            HeadlightY = 0.58f,
            TaillightY = 0.86f,
            TaillightSize = new(0.16f, 0.24f, 0.06f),
            RearPlateY = 0.58f,
            Tumblehome = 0.14f,
            SpoilerOnRoof = true,
        });
    }

    /// <summary>A saloon front with the roof carried to a nearly upright tailgate, and three side windows.</summary>
    private void Estate(VehiclePhysics p)
    {
        float l2 = p.Length / 2f;
        Car(p, new CarLines
        {
            Clearance = 0.19f,
            Belt = 0.9f,
            Top =
            [
                new(l2, 0.32f), new(l2 + 0.01f, 0.55f, 0.05f), new(l2 - 0.16f, 0.7f, 0.14f), new(1.06f, 0.88f, 0.22f), new(0.98f, 0.9f),
                new(-l2 + 0.08f, 0.95f, 0.05f), new(-l2, 0.86f, 0.06f), new(-l2 + 0.02f, 0.32f),
            ],
            Cabin = [new(0.98f, 0.9f), new(0.2f, 1.47f, 0.3f), new(-1.98f, 1.45f, 0.16f), new(-l2 + 0.06f, 0.92f)],
            Pillars = [-0.1f, -1.22f],
            Doors = [0.94f, -0.08f, -1.12f],
            HeadlightY = 0.63f,
            TaillightY = 0.9f,
            TaillightSize = new(0.2f, 0.22f, 0.06f),
            RearPlateY = 0.62f,
            SpoilerOnRoof = true,
        });
    }

    /// <summary>A raised hatchback: SUV ride height and cladding under a roof that slopes down to the tail.</summary>
    private void Crossover(VehiclePhysics p)
    {
        float l2 = p.Length / 2f;
        Car(p, new CarLines
        {
            Clearance = 0.26f,
            Belt = 1.0f,
            Top =
            [
                new(l2, 0.38f), new(l2 + 0.01f, 0.66f, 0.06f), new(l2 - 0.13f, 0.84f, 0.12f), new(1.12f, 0.98f, 0.2f), new(1.05f, 1.0f),
                new(-l2 + 0.08f, 1.03f, 0.05f), new(-l2, 0.94f, 0.05f), new(-l2 + 0.02f, 0.38f),
            ],
            Cabin = [new(1.05f, 1.0f), new(0.3f, 1.62f, 0.28f), new(-1.5f, 1.58f, 0.22f), new(-l2 + 0.1f, 1.02f)],
            Pillars = [0.0f, -1.1f],
            WindowBack = -1.45f,
            Doors = [1.0f, 0.0f, -1.05f],
            HeadlightY = 0.8f,
            TaillightY = 0.96f,
            TaillightSize = new(0.34f, 0.1f, 0.06f),
            RearPlateY = 0.72f,
            Flare = 0.075f,
            BumperHeight = 0.25f,
            Tumblehome = 0.18f,
            SpoilerOnRoof = true,
        });
    }

    /// <summary>A one-box family car: a short nose, a long raked windscreen, a tall roof and an upright tail.</summary>
    private void PeopleCarrier(VehiclePhysics p)
    {
        float l2 = p.Length / 2f;
        Car(p, new CarLines
        {
            Clearance = 0.22f,
            Belt = 0.98f,
            Top =
            [
                new(l2, 0.36f), new(l2 + 0.01f, 0.62f, 0.05f), new(l2 - 0.15f, 0.8f, 0.14f), new(1.76f, 0.95f, 0.2f), new(1.66f, 0.98f),
                new(-l2 + 0.05f, 1.0f, 0.04f), new(-l2, 0.92f, 0.05f), new(-l2 + 0.02f, 0.36f),
            ],
            Cabin = [new(1.66f, 0.98f), new(0.72f, 1.75f, 0.36f), new(-2.1f, 1.73f, 0.15f), new(-l2 + 0.04f, 1.0f)],
            Pillars = [0.56f, -0.76f, -1.72f],
            Doors = [1.6f, 0.5f, -0.9f],
            HeadlightY = 0.74f,
            TaillightY = 1.12f,
            TaillightSize = new(0.12f, 0.34f, 0.06f),
            RearPlateY = 0.66f,
            Tumblehome = 0.12f,
            SpoilerOnRoof = true,
        });
    }

    /// <summary>
    /// A square 4×4: flat bonnet, upright glass, flared arches, a side step under the doors and the spare
    /// wheel on the tailgate.
    /// </summary>
    private void Offroader(VehiclePhysics p)
    {
        float l2 = p.Length / 2f;
        float w2 = p.Width / 2f;
        const float clearance = 0.36f, belt = 1.18f;
        Car(p, new CarLines
        {
            Clearance = clearance,
            Belt = belt,
            Top =
            [
                new(l2, 0.48f), new(l2 + 0.01f, 0.86f, 0.04f), new(l2 - 0.05f, 1.02f, 0.05f), new(1.2f, 1.14f, 0.06f), new(1.12f, belt),
                new(-l2 + 0.03f, belt, 0.03f), new(-l2, 1.12f, 0.03f), new(-l2 + 0.01f, 0.48f),
            ],
            Cabin = [new(1.12f, belt), new(0.74f, 1.95f, 0.12f), new(-l2 + 0.07f, 1.95f, 0.08f), new(-l2 + 0.03f, belt)],
            CabinInset = 0.04f,
            Tumblehome = 0.06f,
            Pillars = [0.05f, -1.05f],
            Doors = [1.08f, 0.05f, -1.05f],
            HeadlightY = 0.92f,
            TaillightY = 1.05f,
            TaillightSize = new(0.12f, 0.26f, 0.06f),
            RearPlateY = 0.8f,
            Flare = 0.09f,
            BumperHeight = 0.3f,
        });

        float frontArch = p.Wheelbase / 2f - (p.WheelRadius + 0.15f);
        Blocks.Add(new(BodyMaterial.Trim, new Vector3(w2 + 0.03f, clearance - 0.02f, 0f), new Vector3(0.1f, 0.04f, 2f * frontArch - 0.1f), Mirrored: true));
        float spareY = (RearPlateY + 0.12f + belt + 0.5f) / 2f;
        Drums.Add(new(BodyMaterial.Trim, new Vector3(0f, spareY, -l2 - 0.12f), p.WheelRadius * 0.9f, 0.22f, MeshAxis.Z));
        Drums.Add(new(BodyMaterial.Chrome, new Vector3(0f, spareY, -l2 - 0.235f), p.WheelRadius * 0.4f, 0.02f, MeshAxis.Z));
        SpoilerMount = null;
    }

    /// <summary>
    /// A patrol saloon: long-wheelbase saloon lines in two-tone livery (white doors over the paint), a
    /// light bar on the roof and a push bar in front of the grille.
    /// </summary>
    private void Police(VehiclePhysics p)
    {
        float l2 = p.Length / 2f;
        float w2 = p.Width / 2f;
        const float clearance = 0.19f, belt = 0.92f;
        Car(p, new CarLines
        {
            Clearance = clearance,
            Belt = belt,
            Top =
            [
                new(l2, 0.32f), new(l2 + 0.01f, 0.56f, 0.05f), new(l2 - 0.16f, 0.72f, 0.12f), new(1.08f, 0.9f, 0.22f), new(1.0f, belt),
                new(-1.45f, 0.98f), new(-l2 + 0.1f, 1.01f, 0.07f), new(-l2, 0.86f, 0.06f), new(-l2 + 0.02f, 0.32f),
            ],
            Cabin = [new(1.0f, belt), new(0.22f, 1.47f, 0.3f), new(-0.9f, 1.45f, 0.28f), new(-1.5f, 0.98f)],
            Pillars = [-0.1f],
            Doors = [0.95f, -0.02f, -0.95f],
            HeadlightY = 0.64f,
            TaillightY = 0.88f,
            TaillightSize = new(0.34f, 0.12f, 0.06f),
            RearPlateY = 0.66f,
        });

        // Livery: white panels over the doors, down to the sills.
        float top = belt - 0.07f, bottom = clearance + 0.14f;
        Blocks.Add(new(BodyMaterial.Cargo, new Vector3(w2 + 0.003f, (top + bottom) / 2f, 0f), new Vector3(0.006f, top - bottom, 1.9f), Mirrored: true));

        // The light bar: a dark base with a blue and a red lens.
        var roof = RoofMount!.Value;
        Blocks.Add(new(BodyMaterial.Trim, roof + new Vector3(0f, 0.035f, 0.1f), new Vector3(1.2f, 0.07f, 0.3f), Round: 0.03f));
        Blocks.Add(new(BodyMaterial.Beacon, roof + new Vector3(-0.3f, 0.1f, 0.1f), new Vector3(0.56f, 0.08f, 0.24f), Round: 0.03f));
        Blocks.Add(new(BodyMaterial.Taillight, roof + new Vector3(0.3f, 0.1f, 0.1f), new Vector3(0.56f, 0.08f, 0.24f), Round: 0.03f));

        // Push bar: two uprights clear of the plate, joined above it.
        float barZ = BumperFront + 0.05f;
        Blocks.Add(new(BodyMaterial.Trim, new Vector3(0.4f, FrontPlateY + 0.12f, barZ), new Vector3(0.05f, 0.42f, 0.05f), Mirrored: true));
        Blocks.Add(new(BodyMaterial.Trim, new Vector3(0f, FrontPlateY + 0.28f, barZ), new Vector3(0.85f, 0.05f, 0.05f)));
        SpoilerMount = null;
    }

    /// <summary>A long flat bonnet with a scoop, a short fastback cabin, a square tail with a full-width lamp and twin pipes.</summary>
    private void MuscleCar(VehiclePhysics p)
    {
        float l2 = p.Length / 2f;
        Car(p, new CarLines
        {
            Clearance = 0.16f,
            Belt = 0.86f,
            Top =
            [
                new(l2, 0.3f), new(l2 + 0.01f, 0.54f, 0.03f), new(l2 - 0.08f, 0.78f, 0.05f), new(0.72f, 0.84f, 0.12f), new(0.6f, 0.86f),
                new(-1.5f, 0.92f), new(-l2 + 0.05f, 0.97f, 0.03f), new(-l2, 0.86f, 0.04f), new(-l2 + 0.02f, 0.3f),
            ],
            Cabin = [new(0.6f, 0.86f), new(-0.2f, 1.32f, 0.22f), new(-0.95f, 1.3f, 0.34f), new(-1.76f, 0.92f)],
            WindowBack = -1.25f,
            Doors = [0.56f, -0.7f],
            HeadlightY = 0.62f,
            TaillightY = 0.82f,
            TaillightSize = new(0.62f, 0.09f, 0.06f),
            RearPlateY = 0.58f,
            Flare = 0.06f,
            Tumblehome = 0.22f,
            Chrome = true,
        });

        // The bonnet rises 0.06 m towards the windscreen: the scoop follows it.
        float slope = MathF.Atan2(0.06f, l2 - 0.08f - 0.72f);
        float scoopZ = 1.35f;
        float bonnetY = 0.78f + (l2 - 0.08f - scoopZ) * MathF.Tan(slope);
        Blocks.Add(new(BodyMaterial.Paint, new Vector3(0f, bonnetY + 0.02f, scoopZ), new Vector3(0.52f, 0.08f, 0.7f), Round: 0.03f, Pitch: slope));
        Blocks.Add(new(BodyMaterial.Trim, new Vector3(0f, bonnetY + 0.04f, scoopZ + 0.36f), new Vector3(0.44f, 0.04f, 0.02f), Pitch: slope));
        Drums.Add(new(BodyMaterial.Chrome, new Vector3(-p.Width * 0.3f, 0.14f, BumperBack + 0.02f), 0.035f, 0.16f, MeshAxis.Z));
    }

    /// <summary>A long chrome-trimmed saloon with six side windows and a formal, upright rear screen.</summary>
    private void Executive(VehiclePhysics p)
    {
        float l2 = p.Length / 2f;
        Car(p, new CarLines
        {
            Clearance = 0.2f,
            Belt = 0.95f,
            Top =
            [
                new(l2, 0.34f), new(l2 + 0.01f, 0.6f, 0.04f), new(l2 - 0.12f, 0.76f, 0.08f), new(1.16f, 0.92f, 0.2f), new(1.08f, 0.95f),
                new(-1.6f, 1.0f), new(-l2 + 0.1f, 1.03f, 0.06f), new(-l2, 0.88f, 0.06f), new(-l2 + 0.02f, 0.34f),
            ],
            Cabin = [new(1.08f, 0.95f), new(0.3f, 1.5f, 0.3f), new(-1.08f, 1.49f, 0.26f), new(-1.62f, 1.0f)],
            Pillars = [0.0f, -0.92f],
            Doors = [1.04f, 0.0f, -1.08f],
            HeadlightY = 0.68f,
            TaillightY = 0.92f,
            TaillightSize = new(0.42f, 0.12f, 0.06f),
            RearPlateY = 0.7f,
            Tumblehome = 0.18f,
            Chrome = true,
        });

        // A chrome strip under the side glass and a mascot on the bonnet's nose.
        Blocks.Add(new(BodyMaterial.Chrome, new Vector3(p.Width / 2f - 0.04f, 0.95f + 0.02f, -0.27f), new Vector3(0.02f, 0.015f, 2.7f), Mirrored: true));
        Blocks.Add(new(BodyMaterial.Chrome, new Vector3(0f, 0.8f, l2 - 0.16f), new Vector3(0.03f, 0.07f, 0.06f)));
    }

    /// <summary>A low two-seater: a long bonnet, the small hardtop set well back and a short tail.</summary>
    private void Roadster(VehiclePhysics p)
    {
        float l2 = p.Length / 2f;
        Car(p, new CarLines
        {
            Clearance = 0.15f,
            Belt = 0.82f,
            Top =
            [
                new(l2, 0.28f), new(l2 + 0.01f, 0.5f, 0.04f), new(l2 - 0.22f, 0.7f, 0.16f), new(0.56f, 0.8f, 0.25f), new(0.45f, 0.82f),
                new(-1.3f, 0.86f), new(-l2 + 0.06f, 0.9f, 0.04f), new(-l2, 0.8f, 0.05f), new(-l2 + 0.02f, 0.28f),
            ],
            Cabin = [new(0.45f, 0.82f), new(-0.25f, 1.25f, 0.2f), new(-0.72f, 1.24f, 0.2f), new(-1.25f, 0.86f)],
            WindowBack = -0.86f,
            Doors = [0.42f, -0.78f],
            HeadlightY = 0.46f,
            TaillightY = 0.76f,
            TaillightSize = new(0.3f, 0.1f, 0.06f),
            RearPlateY = 0.55f,
            Flare = 0.04f,
            Tumblehome = 0.3f,
        });
    }

    /// <summary>A wedge with the cabin pulled forward, the engine under a long rear deck, side intakes and a diffuser.</summary>
    private void Supercar(VehiclePhysics p)
    {
        float l2 = p.Length / 2f;
        float w2 = p.Width / 2f;
        Car(p, new CarLines
        {
            Clearance = 0.12f,
            Belt = 0.84f,
            Top =
            [
                new(l2, 0.26f), new(l2 + 0.01f, 0.48f, 0.03f), new(l2 - 0.3f, 0.7f, 0.2f), new(1.1f, 0.82f, 0.2f), new(0.85f, 0.84f),
                new(-l2 + 0.05f, 0.92f, 0.03f), new(-l2, 0.82f, 0.04f), new(-l2 + 0.02f, 0.26f),
            ],
            Cabin = [new(0.85f, 0.84f), new(0.0f, 1.15f, 0.25f), new(-0.6f, 1.14f, 0.35f), new(-1.8f, 0.92f)],
            WindowBack = -0.75f,
            Doors = [0.82f, -0.55f],
            HeadlightY = 0.42f,
            TaillightY = 0.76f,
            TaillightSize = new(0.5f, 0.06f, 0.06f),
            RearPlateY = 0.5f,
            Flare = 0.04f,
            BumperHeight = 0.18f,
            Tumblehome = 0.32f,
        });

        Blocks.Add(new(BodyMaterial.Trim, new Vector3(w2 + 0.003f, 0.55f, -0.8f), new Vector3(0.008f, 0.2f, 0.46f), Mirrored: true));
        Blocks.Add(new(BodyMaterial.Trim, new Vector3(0f, 0.12f, -l2 + 0.2f), new Vector3(p.Width - 0.4f, 0.05f, 0.4f)));
    }

    /// <summary>
    /// The common car: lower body with arches, the cabin and its glass, bumpers, arch trims and sills,
    /// grille, mirrors, door seams and handles, and the points for lights, plates, roof and spoiler.
    /// </summary>
    private void Car(VehiclePhysics p, CarLines c)
    {
        float l2 = p.Length / 2f;
        float w2 = p.Width / 2f;
        var lower = Lower(p, -l2, l2, c.Clearance, c.Top);
        Panels.Add(new(BodyMaterial.Paint, lower, p.Width, Bevel: 0.07f, Steps: 3));
        ArchTrims(p, -l2, l2, c.Clearance, c.Flare);
        Cabin(p.Width - 2f * c.CabinInset, c.Belt, c.Cabin, c.Tumblehome, c.Frame, c.WindowFront, c.WindowBack, c.Pillars, c.RearGlass);

        // Bumpers wrap round the corners; the grille sits between the headlights.
        var trim = c.Chrome ? BodyMaterial.Chrome : BodyMaterial.Trim;
        float bumperY = c.Clearance + c.BumperHeight / 2f - 0.04f;
        const float bumperDepth = 0.26f;
        BumperFront = l2 + 0.04f;
        BumperBack = -l2 - 0.04f;
        Bumper(trim, BumperFront, BumperFront - bumperDepth, bumperY, c.BumperHeight, p.Width + 0.03f);
        Bumper(trim, BumperBack, BumperBack + bumperDepth, bumperY, c.BumperHeight, p.Width + 0.03f);
        Blocks.Add(new(BodyMaterial.Taillight, new Vector3(w2 - 0.17f, bumperY + 0.02f, BumperBack - 0.006f), new Vector3(0.16f, 0.035f, 0.02f), Mirrored: true));

        HeadlightY = c.HeadlightY;
        HeadlightSize = new Vector3(0.34f, 0.1f, 0.08f);
        HeadlightInset = 0.27f;
        HeadlightPitch = FaceLean(lower, HeadlightY, front: true);
        HeadlightZ = FaceZ(lower, HeadlightY, front: true) - 0.025f * MathF.Cos(HeadlightPitch);
        float grilleTop = HeadlightY + 0.04f;
        float grilleBottom = bumperY + c.BumperHeight / 2f - 0.02f;
        float grilleY = (grilleTop + grilleBottom) / 2f;
        float grilleLean = FaceLean(lower, grilleY, front: true);
        float grilleZ = FaceZ(lower, grilleY, front: true) - 0.02f;
        float grilleWidth = p.Width - 2f * HeadlightInset - HeadlightSize.X - 0.06f;
        Blocks.Add(new(BodyMaterial.Trim, new Vector3(0f, grilleY, grilleZ), new Vector3(grilleWidth, (grilleTop - grilleBottom) / MathF.Cos(grilleLean), 0.06f), Pitch: -grilleLean));
        Blocks.Add(new(BodyMaterial.Chrome, new Vector3(0f, grilleY, grilleZ) + new Vector3(0f, MathF.Cos(grilleLean), -MathF.Sin(grilleLean)) * ((grilleTop - grilleBottom) / 2f - 0.015f) + new Vector3(0f, MathF.Sin(grilleLean), MathF.Cos(grilleLean)) * 0.02f, new Vector3(grilleWidth - 0.04f, 0.02f, 0.03f), Pitch: -grilleLean));

        // The sills between the arches, a door seam and a handle on each door.
        float frontArch = p.Wheelbase / 2f - (p.WheelRadius + 0.06f + c.Flare);
        float rearArch = -p.Wheelbase / 2f + (p.WheelRadius + 0.06f + c.Flare);
        Blocks.Add(new(BodyMaterial.Trim, new Vector3(w2 - 0.01f, c.Clearance + 0.05f, (frontArch + rearArch) / 2f), new Vector3(0.05f, 0.1f, frontArch - rearArch + 0.02f), Mirrored: true));
        float seamBottom = c.Clearance + 0.12f, seamTop = c.Belt - 0.06f;
        for (int i = 0; i < c.Doors.Length; i++)
        {
            Blocks.Add(new(BodyMaterial.Trim, new Vector3(w2 + 0.002f, (seamBottom + seamTop) / 2f, c.Doors[i]), new Vector3(0.008f, seamTop - seamBottom, 0.012f), Mirrored: true));
            if (i + 1 < c.Doors.Length)
                Blocks.Add(new(BodyMaterial.Chrome, new Vector3(w2 + 0.008f, c.Belt - 0.13f, c.Doors[i + 1] + 0.16f), new Vector3(0.02f, 0.03f, 0.13f), Mirrored: true));
        }

        Mirrors(c.Cabin[0].Z - 0.14f, c.Belt, w2 - c.CabinInset);
        Drums.Add(new(BodyMaterial.Chrome, new Vector3(p.Width * 0.3f, c.Clearance - 0.02f, BumperBack + 0.02f), 0.035f, 0.16f, MeshAxis.Z));

        TaillightY = c.TaillightY;
        TaillightSize = c.TaillightSize;
        TaillightInset = c.TaillightSize.X / 2f + 0.05f;
        TaillightPitch = FaceLean(lower, TaillightY, front: false);
        TaillightZ = FaceZ(lower, TaillightY, front: false) + 0.02f * MathF.Cos(TaillightPitch);
        FrontPlateY = bumperY;
        FrontPlateZ = BumperFront;
        RearPlateY = c.RearPlateY;
        RearPlateZ = FaceZ(lower, RearPlateY, front: false);
        SensorY = bumperY + 0.03f;
        if (c.RearPlateY > bumperY + c.BumperHeight / 2f)
        {
            Blocks.Add(new(BodyMaterial.Trim, new Vector3(0f, RearPlateY, RearPlateZ), new Vector3(0.58f, 0.16f, 0.012f)));
            Blocks.Add(new(BodyMaterial.Chrome, new Vector3(0f, RearPlateY + 0.12f, FaceZ(lower, RearPlateY + 0.12f, front: false) - 0.006f), new Vector3(0.34f, 0.025f, 0.02f)));
        }

        var roofFront = c.Cabin[1];
        var roofRear = c.Cabin[2];
        float roofY = (roofFront.Y + roofRear.Y) / 2f;
        float roofFrontZ = roofFront.Z - roofFront.R * 0.5f;
        float roofRearZ = roofRear.Z + roofRear.R * 0.5f;
        RoofMount = new Vector3(0f, roofY, (roofFrontZ + roofRearZ) / 2f);
        RoofLength = roofFrontZ - roofRearZ;
        RoofWidth = 2f * CabinHalfWidth(roofY) - 0.1f;
        SpoilerWidth = c.SpoilerOnRoof ? 2f * CabinHalfWidth(roofRear.Y) - 0.06f : p.Width - 0.12f;
        var deck = c.Top[^3];
        SpoilerMount = c.SpoilerOnRoof
            ? new Vector3(0f, roofRear.Y - 0.02f, roofRear.Z + 0.02f)
            : new Vector3(0f, deck.Y + 0.005f, deck.Z - deck.R + 0.06f);
    }

    private void Pickup(VehiclePhysics p)
    {
        float l2 = p.Length / 2f;
        float w2 = p.Width / 2f;
        const float clearance = 0.32f, belt = 1.2f;
        float archTop = p.WheelRadius + p.WheelRadius + 0.06f;
        float bedFloor = archTop + 0.08f;
        const float cabBack = -0.42f;
        Car(p, new CarLines
        {
            Clearance = clearance,
            Belt = belt,
            Top =
            [
                new(l2, 0.5f), new(l2 + 0.01f, 0.86f, 0.05f), new(l2 - 0.1f, 1.04f, 0.1f), new(1.5f, 1.17f, 0.2f), new(1.42f, belt),
                new(cabBack, belt), new(cabBack - 0.02f, bedFloor), new(-l2 + 0.08f, bedFloor), new(-l2, bedFloor - 0.04f), new(-l2 + 0.01f, 0.5f),
            ],
            Cabin = [new(1.42f, belt), new(0.82f, 1.83f, 0.18f), new(-0.3f, 1.83f, 0.12f), new(cabBack + 0.02f, belt)],
            CabinInset = 0.05f,
            Tumblehome = 0.12f,
            Pillars = [0.3f],
            Doors = [1.38f, 0.3f, -0.38f],
            HeadlightY = 0.94f,
            TaillightY = 1.0f,
            TaillightSize = new(0.08f, 0.3f, 0.07f),
            RearPlateY = clearance + 0.1f,
            Flare = 0.06f,
            BumperHeight = 0.26f,
            Chrome = true,
        });

        // The bed: two side walls standing on the flanks and a tailgate between them.
        float bedFront = cabBack - 0.03f;
        var wall = Dedupe(Smooth([new(bedFront, bedFloor - 0.06f), new(-l2 + 0.01f, bedFloor - 0.06f), new(-l2 + 0.01f, belt, 0.03f), new(bedFront, belt, 0.03f)]));
        Panels.Add(new(BodyMaterial.Paint, wall, 0.09f, w2 - 0.045f, Mirrored: true, Bevel: 0.02f, Steps: 1));
        Blocks.Add(new(BodyMaterial.Paint, new Vector3(0f, (bedFloor + belt) / 2f - 0.02f, -l2 + 0.04f), new Vector3(p.Width - 0.1f, belt - bedFloor + 0.04f, 0.07f)));
        Blocks.Add(new(BodyMaterial.Paint, new Vector3(0f, (bedFloor + belt) / 2f, bedFront - 0.02f), new Vector3(p.Width - 0.1f, belt - bedFloor, 0.05f)));
        Blocks.Add(new(BodyMaterial.Trim, new Vector3(0f, bedFloor + 0.005f, (bedFront - l2) / 2f), new Vector3(p.Width - 0.18f, 0.02f, bedFront + l2 - 0.12f)));
        Blocks.Add(new(BodyMaterial.Trim, new Vector3(w2 - 0.045f, belt + 0.012f, (bedFront - l2) / 2f), new Vector3(0.1f, 0.025f, bedFront + l2 - 0.02f), Mirrored: true));
        Blocks.Add(new(BodyMaterial.Chrome, new Vector3(0f, belt - 0.08f, -l2 - 0.005f), new Vector3(0.22f, 0.04f, 0.03f)));

        TaillightInset = 0.06f;
        TaillightZ = -l2 - 0.01f;
        RearPlateZ = BumperBack;
        RoofWidth = 2f * CabinHalfWidth(1.83f) - 0.1f;
        SpoilerMount = null;
    }

    private void Van(VehiclePhysics p)
    {
        float l2 = p.Length / 2f;
        float w2 = p.Width / 2f;
        const float belt = 1.02f;
        float roof = Height;
        Car(p, new CarLines
        {
            Clearance = 0.25f,
            Belt = belt,
            Top =
            [
                new(l2, 0.42f), new(l2 + 0.01f, 0.74f, 0.06f), new(l2 - 0.14f, 0.93f, 0.12f), new(1.92f, 1.0f, 0.12f), new(1.84f, belt),
                new(-l2 + 0.04f, belt), new(-l2, belt - 0.04f), new(-l2 + 0.01f, 0.42f),
            ],
            Cabin = [new(1.84f, belt), new(1.0f, roof, 0.3f), new(-l2 + 0.03f, roof, 0.12f), new(-l2 + 0.01f, belt)],
            CabinInset = 0.03f,
            Tumblehome = 0.05f,
            WindowBack = 0.9f,
            Doors = [1.8f, 0.86f, -0.45f],
            HeadlightY = 0.84f,
            TaillightY = 0.9f,
            TaillightSize = new(0.12f, 0.36f, 0.06f),
            RearPlateY = 0.56f,
            BumperHeight = 0.24f,
            RearGlass = false,
        });

        // Two rear door windows with the doors' seam between them, and the sliding door's rail.
        var rear = new Vector2(-l2 + 0.01f, belt);
        var top = new Vector2(-l2 + 0.03f, roof);
        Pane(BodyMaterial.Glass, top, rear, 0.12f, 0.18f, 0.5f, gap: 0.1f);
        Blocks.Add(new(BodyMaterial.Trim, new Vector3(0f, (0.45f + roof - 0.1f) / 2f, -l2 - 0.004f), new Vector3(0.012f, roof - 0.55f, 0.012f)));
        Blocks.Add(new(BodyMaterial.Trim, new Vector3(w2 - 0.03f + 0.003f, belt + 0.28f, -0.2f), new Vector3(0.012f, 0.02f, 1.3f), Mirrored: true));
        TaillightInset = 0.1f;
        RoofMount = new Vector3(0f, roof, -0.3f);
        RoofLength = 2.6f;
        RoofWidth = 2f * CabinHalfWidth(roof) - 0.12f;
        SpoilerMount = null;
    }

    // ---- trucks ---------------------------------------------------------------------------------

    private void BoxTruck(VehiclePhysics p)
    {
        float l2 = p.Length / 2f;
        const float clearance = 0.55f, belt = 1.55f, cabRoof = 2.65f;
        float cabBack = l2 - 2.15f;
        var top = new[] { new Corner(l2, 0.8f), new Corner(l2 + 0.01f, 1.3f, 0.06f), new Corner(l2 - 0.1f, 1.45f, 0.08f), new Corner(l2 - 0.16f, belt), new Corner(cabBack, belt), new Corner(cabBack, 0.8f) };
        var lower = Lower(p, cabBack, l2, clearance, top);
        Panels.Add(new(BodyMaterial.Paint, lower, p.Width, Bevel: 0.08f, Steps: 2));
        ArchTrims(p, cabBack, l2, clearance, 0.06f);
        Cabin(p.Width * 0.96f, belt, [new(l2 - 0.16f, belt), new(l2 - 0.32f, cabRoof, 0.2f), new(cabBack + 0.06f, cabRoof, 0.1f), new(cabBack + 0.04f, belt)], 0.06f, 0.1f, float.MaxValue, cabBack + 1.0f, [], rearGlass: false);

        // The load box, and the chassis under everything.
        float boxFront = cabBack - 0.12f;
        Blocks.Add(new(BodyMaterial.Cargo, new Vector3(0f, (0.95f + Height) / 2f, (boxFront - l2) / 2f), new Vector3(p.Width, Height - 0.95f, boxFront + l2), Round: 0.06f));
        Blocks.Add(new(BodyMaterial.Trim, new Vector3(0f, 1.0f, (boxFront - l2) / 2f), new Vector3(p.Width + 0.02f, 0.1f, boxFront + l2 + 0.02f)));
        Blocks.Add(new(BodyMaterial.Trim, new Vector3(0f, (1.05f + Height) / 2f, -l2 - 0.005f), new Vector3(0.02f, Height - 1.15f, 0.02f)));
        Blocks.Add(new(BodyMaterial.Chassis, new Vector3(0f, 0.72f, 0f), new Vector3(p.Width * 0.7f, 0.3f, p.Length - 0.1f)));
        Blocks.Add(new(BodyMaterial.Trim, new Vector3(p.Width / 2f - 0.15f, 0.75f, -p.Wheelbase / 2f), new Vector3(0.32f, 0.5f, 1.3f), Mirrored: true));
        Drums.Add(new(BodyMaterial.Chrome, new Vector3(-p.Width / 2f + 0.35f, 0.75f, 0.2f), 0.24f, 0.9f, MeshAxis.Z));

        TruckFront(p, clearance, lower, grilleHeight: 0.4f, chrome: false);
        Mirrors(l2 - 0.3f, belt + 0.25f, p.Width / 2f * 0.96f, big: true);
        TaillightY = 1.15f;
        TaillightZ = -l2 - 0.01f;
        RearPlateY = 1.12f;
        RearPlateZ = -l2 - 0.01f;
    }

    private void Tractor(VehiclePhysics p, float hitch)
    {
        float l2 = p.Length / 2f;
        const float clearance = 0.6f, belt = 1.65f, cabRoof = 2.95f;
        float cabBack = l2 - 2.3f;
        var top = new[] { new Corner(l2, 0.85f), new Corner(l2 + 0.01f, 1.42f, 0.06f), new Corner(l2 - 0.1f, 1.55f, 0.08f), new Corner(l2 - 0.15f, belt), new Corner(cabBack, belt), new Corner(cabBack, 0.85f) };
        var lower = Lower(p, cabBack, l2, clearance, top);
        Panels.Add(new(BodyMaterial.Paint, lower, p.Width, Bevel: 0.08f, Steps: 2));
        ArchTrims(p, cabBack, l2, clearance, 0.06f);
        Cabin(p.Width * 0.96f, belt, [new(l2 - 0.15f, belt), new(l2 - 0.3f, cabRoof, 0.2f), new(cabBack + 0.06f, cabRoof, 0.1f), new(cabBack + 0.04f, belt)], 0.05f, 0.1f, float.MaxValue, cabBack + 1.1f, [], rearGlass: false);

        // Roof fairing that lifts the air over the trailer.
        var fairing = Dedupe(Smooth([new(l2 - 0.55f, cabRoof - 0.05f), new(cabBack + 0.06f, cabRoof - 0.05f), new(cabBack + 0.06f, Height, 0.1f), new(cabBack + 0.6f, Height, 0.1f)]));
        Panels.Add(new(BodyMaterial.Paint, fairing, p.Width * 0.86f, Bevel: 0.08f, Steps: 2));
        Blocks.Add(new(BodyMaterial.Chassis, new Vector3(0f, 0.78f, 0f), new Vector3(p.Width * 0.62f, 0.34f, p.Length - 0.1f)));
        Drums.Add(new(BodyMaterial.Chassis, new Vector3(0f, 1.02f, hitch), 0.55f, 0.1f, MeshAxis.Y));
        Drums.Add(new(BodyMaterial.Chrome, new Vector3(p.Width / 2f - 0.3f, 0.85f, cabBack - 0.05f), 0.28f, 1.1f, MeshAxis.Z, Mirrored: true));
        Drums.Add(new(BodyMaterial.Chrome, new Vector3(p.Width / 2f - 0.2f, cabRoof - 0.2f, cabBack - 0.12f), 0.07f, 2.0f, MeshAxis.Y, Mirrored: true));
        Blocks.Add(new(BodyMaterial.Trim, new Vector3(p.Width / 2f - 0.2f, 1.0f, -p.Wheelbase / 2f), new Vector3(0.45f, 0.08f, 1.4f), Mirrored: true));

        TruckFront(p, clearance, lower, grilleHeight: 0.6f, chrome: true, rearBumper: false);
        Mirrors(l2 - 0.3f, belt + 0.3f, p.Width / 2f * 0.96f, big: true);

        // The trailer sits over the fifth wheel, so the solid footprint stops short of it: backing
        // under a trailer must not hit it before the coupling is within reach.
        ColliderBack = hitch + 0.9f;
        TaillightY = 0.85f;
        TaillightZ = -l2 + 0.04f;
        RearPlateY = 0.8f;
        RearPlateZ = -l2 + 0.05f;
    }

    /// <summary>A truck's bumpers, grille and headlights.</summary>
    private void TruckFront(VehiclePhysics p, float clearance, Vector2[] lower, float grilleHeight, bool chrome, bool rearBumper = true)
    {
        float l2 = p.Length / 2f;
        const float depth = 0.26f, height = 0.32f;
        float y = clearance + height / 2f - 0.05f;
        BumperFront = l2 + 0.04f;
        BumperBack = -l2 - 0.04f;
        Bumper(BodyMaterial.Trim, BumperFront, BumperFront - depth, y, height, p.Width + 0.02f);
        if (rearBumper)
            Bumper(BodyMaterial.Trim, BumperBack, BumperBack + depth, y, height, p.Width + 0.02f);
        float grilleY = clearance + height + grilleHeight / 2f;
        Blocks.Add(new(chrome ? BodyMaterial.Chrome : BodyMaterial.Trim, new Vector3(0f, grilleY, FaceZ(lower, grilleY, front: true) - 0.02f), new Vector3(p.Width * 0.56f, grilleHeight, 0.06f)));
        HeadlightY = clearance + height + 0.12f;
        HeadlightInset = 0.32f;
        HeadlightSize = new Vector3(0.36f, 0.16f, 0.08f);
        HeadlightZ = FaceZ(lower, HeadlightY, front: true) - 0.02f;
        FrontPlateY = y;
        FrontPlateZ = BumperFront;
        SensorY = y + 0.04f;
    }

    // ---- pieces ---------------------------------------------------------------------------------

    /// <summary>
    /// The lower body: the bottom edge from <paramref name="back"/> to <paramref name="front"/> with a
    /// round arch over every wheel inside that span, then the upper outline from the nose to the tail.
    /// </summary>
    private static Vector2[] Lower(VehiclePhysics p, float back, float front, float clearance, IReadOnlyList<Corner> top)
    {
        var points = new List<Corner> { new(back + 0.1f, clearance, 0.06f) };
        float arch = p.WheelRadius + 0.06f;
        float rise = p.WheelRadius - clearance;
        foreach (float axle in new[] { -p.Wheelbase / 2f, p.Wheelbase / 2f })
        {
            if (axle - arch < back + 0.12f || axle + arch > front - 0.12f)
                continue;
            float a0 = MathF.Asin(Math.Clamp(rise / arch, -1f, 1f));
            const int steps = 12;
            for (int i = 0; i <= steps; i++)
            {
                float a = MathF.PI + a0 - i * (MathF.PI + 2f * a0) / steps;
                points.Add(new(axle + arch * MathF.Cos(a), p.WheelRadius + arch * MathF.Sin(a)));
            }
        }

        points.Add(new(front - 0.1f, clearance, 0.06f));
        points.AddRange(top);
        return Dedupe(Smooth(points));
    }

    /// <summary>A dark flare round each wheel arch inside the span, its inside lining the arch.</summary>
    private void ArchTrims(VehiclePhysics p, float back, float front, float clearance, float flare)
    {
        float arch = p.WheelRadius + 0.06f;
        foreach (float axle in new[] { -p.Wheelbase / 2f, p.Wheelbase / 2f })
        {
            if (axle - arch < back + 0.12f || axle + arch > front - 0.12f)
                continue;
            var ring = new List<Vector2>();
            const int steps = 14;
            float outer = arch + flare, inner = arch - 0.012f;
            float aOuter = MathF.Asin(Math.Clamp((p.WheelRadius - clearance) / outer, -1f, 1f));
            float aInner = MathF.Asin(Math.Clamp((p.WheelRadius - clearance) / inner, -1f, 1f));
            for (int i = 0; i <= steps; i++)
            {
                float a = MathF.PI + aOuter - i * (MathF.PI + 2f * aOuter) / steps;
                ring.Add(new Vector2(axle + outer * MathF.Cos(a), p.WheelRadius + outer * MathF.Sin(a)));
            }

            for (int i = steps; i >= 0; i--)
            {
                float a = MathF.PI + aInner - i * (MathF.PI + 2f * aInner) / steps;
                ring.Add(new Vector2(axle + inner * MathF.Cos(a), p.WheelRadius + inner * MathF.Sin(a)));
            }

            Panels.Add(new(BodyMaterial.Trim, ring.ToArray(), p.Width + 0.03f, Bevel: 0.012f, Steps: 1));
        }
    }

    private float CabinHalfWidth(float y) => _cabinHalfWidth - Math.Max(0f, y - _cabinBelt) * _cabinTumble;

    /// <summary>
    /// The cabin over the belt: a rounded extrusion of <paramref name="outline"/> (windscreen foot, roof
    /// front, roof rear, rear glass foot) leaning in by <paramref name="tumblehome"/>, with the windscreen,
    /// the rear window and a band of side glass laid on it, dark pillars across the band at
    /// <paramref name="pillars"/>, and a seal along the glass's lower edge.
    /// </summary>
    private void Cabin(float width, float belt, Corner[] outline, float tumblehome, float frame, float windowFront, float windowBack, float[] pillars, bool rearGlass)
    {
        _cabinHalfWidth = width / 2f;
        _cabinBelt = belt;
        _cabinTumble = tumblehome;
        DriverEye = new Vector3(-width * 0.2f, outline[1].Y - 0.3f, outline[1].Z - 0.35f);
        const float bevel = 0.06f;
        var corners = new List<Corner> { new(outline[^1].Z, belt - 0.1f), new(outline[0].Z, belt - 0.1f) };
        corners.AddRange(outline);
        var shell = Dedupe(Smooth(corners));
        Panels.Add(new(BodyMaterial.Paint, shell, width, Bevel: bevel, Steps: 2, Tumblehome: tumblehome, TumbleFrom: belt));

        // Side glass: the outline inset by the frame, above a sill, cut into windows by the pillars.
        float sill = belt + 0.05f;
        var band = Inset(shell.ToList(), frame);
        band = Clip(band, new Vector2(0f, 1f), sill);
        band = Clip(band, new Vector2(-1f, 0f), -windowFront);
        band = Clip(band, new Vector2(1f, 0f), windowBack);
        SidePiece(BodyMaterial.Glass, band, 0.004f);
        foreach (float z in pillars)
        {
            var pillar = Clip(Clip(Inset(shell.ToList(), frame - 0.02f), new Vector2(1f, 0f), z - 0.045f), new Vector2(-1f, 0f), -(z + 0.045f));
            SidePiece(BodyMaterial.Trim, Clip(pillar, new Vector2(0f, 1f), sill - 0.01f), 0.008f);
        }

        if (band.Count >= 3)
        {
            float zMin = band.Min(v => v.X), zMax = band.Max(v => v.X);
            var seal = new List<Vector2> { new(zMin, sill - 0.03f), new(zMax, sill - 0.03f), new(zMax, sill), new(zMin, sill) };
            SidePiece(BodyMaterial.Trim, seal, 0.006f);
        }

        // Windscreen and rear window on the straight runs of the outline, clear of its rounded ends.
        var a = new Vector2(outline[0].Z, outline[0].Y);
        var b = new Vector2(outline[1].Z, outline[1].Y);
        float run = Vector2.Distance(a, b);
        Pane(BodyMaterial.Glass, a, b, bevel + 0.07f, 0.03f / run, 1f - (outline[1].R + 0.04f) / run);
        if (rearGlass)
        {
            var c = new Vector2(outline[2].Z, outline[2].Y);
            var d = new Vector2(outline[3].Z, outline[3].Y);
            float back = Vector2.Distance(c, d);
            Pane(BodyMaterial.Glass, c, d, bevel + 0.08f, (outline[2].R + 0.04f) / back, 1f - 0.06f / back);
        }
    }

    /// <summary>A flat piece on both sides of the cabin, following its lean, <paramref name="lift"/> metres off it.</summary>
    private void SidePiece(BodyMaterial material, List<Vector2> polygon, float lift)
    {
        if (polygon.Count < 3)
            return;
        var b = new MeshBuilder();
        foreach (float side in new[] { -1f, 1f })
        {
            int start = b.VertexCount;
            foreach (var q in polygon)
            {
                float lean = q.Y > _cabinBelt ? _cabinTumble : 0f;
                var normal = Vector3.Normalize(new Vector3(side, lean, 0f));
                b.Vertex(new Vector3(side * CabinHalfWidth(q.Y), q.Y, q.X) + normal * lift, normal, Vector2.Zero);
            }

            for (int i = 1; i + 1 < polygon.Count; i++)
                b.TriangleFacingNormals(start, start + i, start + i + 1);
        }

        Pieces.Add(new(material, b.ToMesh("Side" + material)));
    }

    /// <summary>
    /// A pane on the cabin face that runs from <paramref name="from"/> to <paramref name="to"/> (in the
    /// outline's counter-clockwise order), between fractions t0 and t1 of that run, short of the cabin's
    /// sides by <paramref name="sideInset"/>; with a gap, two panes either side of the middle.
    /// </summary>
    private void Pane(BodyMaterial material, Vector2 from, Vector2 to, float sideInset, float t0, float t1, float gap = 0f)
    {
        var run = to - from;
        var outward = Vector2.Normalize(new Vector2(run.Y, -run.X));
        var normal = new Vector3(0f, outward.Y, outward.X);
        var lower = from + run * t0;
        var upper = from + run * t1;
        float x0 = CabinHalfWidth(lower.Y) - sideInset, x1 = CabinHalfWidth(upper.Y) - sideInset;
        var lift = normal * 0.006f;
        var b = new MeshBuilder();
        Vector3 At(float x, Vector2 q) => new Vector3(x, q.Y, q.X) + lift;
        if (gap <= 0f)
        {
            b.QuadFacing(At(-x0, lower), At(x0, lower), At(x1, upper), At(-x1, upper), normal);
        }
        else
        {
            float g = gap / 2f;
            b.QuadFacing(At(g, lower), At(x0, lower), At(x1, upper), At(g, upper), normal);
            b.QuadFacing(At(-x0, lower), At(-g, lower), At(-g, upper), At(-x1, upper), normal);
        }

        Pieces.Add(new(material, b.ToMesh("Pane")));
    }

    private void Mirrors(float z, float belt, float x, bool big = false)
    {
        if (big)
        {
            var size = new Vector3(0.08f, 0.3f, 0.12f);
            float bx = x + 0.16f;
            Blocks.Add(new(BodyMaterial.Trim, new Vector3(bx, belt + size.Y / 2f, z), size, Mirrored: true));
            Blocks.Add(new(BodyMaterial.Trim, new Vector3(x + 0.06f, belt + 0.1f, z), new Vector3(0.14f, 0.03f, 0.03f), Mirrored: true));
            Blocks.Add(new(BodyMaterial.Glass, new Vector3(bx, belt + size.Y / 2f, z - size.Z / 2f - 0.004f), new Vector3(size.X * 0.85f, size.Y * 0.85f, 0.01f), Mirrored: true));
            return;
        }

        var housing = new Vector3(0.17f, 0.1f, 0.1f);
        float hx = x + 0.14f;
        float y = belt + 0.09f;
        Blocks.Add(new(BodyMaterial.Trim, new Vector3(x + 0.05f, belt + 0.05f, z + 0.02f), new Vector3(0.1f, 0.06f, 0.08f), Mirrored: true));
        Blocks.Add(new(BodyMaterial.Paint, new Vector3(hx, y, z), housing, Mirrored: true, Round: 0.035f));
        Blocks.Add(new(BodyMaterial.Glass, new Vector3(hx, y, z - housing.Z / 2f - 0.003f), new Vector3(housing.X * 0.8f, housing.Y * 0.75f, 0.008f), Mirrored: true));
    }

    /// <summary>Where the front (largest z) or rear face of an outline crosses height <paramref name="y"/>.</summary>
    private static float FaceZ(Vector2[] outline, float y, bool front)
    {
        float best = front ? float.MinValue : float.MaxValue;
        for (int i = 0; i < outline.Length; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Length];
            if ((a.Y - y) * (b.Y - y) > 0f || a.Y == b.Y)
                continue;
            float z = a.X + (b.X - a.X) * (y - a.Y) / (b.Y - a.Y);
            best = front ? Math.Max(best, z) : Math.Min(best, z);
        }

        return best;
    }

    /// <summary>How far the outward normal of the front (or rear) face at height <paramref name="y"/> leans up from the horizontal, in radians.</summary>
    private static float FaceLean(Vector2[] outline, float y, bool front)
    {
        float best = front ? float.MinValue : float.MaxValue, lean = 0f;
        for (int i = 0; i < outline.Length; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Length];
            if ((a.Y - y) * (b.Y - y) > 0f || a.Y == b.Y)
                continue;
            float z = a.X + (b.X - a.X) * (y - a.Y) / (b.Y - a.Y);
            if (front ? z <= best : z >= best)
                continue;
            best = z;
            // Counter-clockwise outline: the outward normal is the edge turned right.
            var e = b - a;
            var n = Vector2.Normalize(new Vector2(e.Y, -e.X));
            lean = MathF.Atan2(n.Y, Math.Abs(n.X));
        }

        return Math.Clamp(lean, -0.9f, 0.9f);
    }

    /// <summary>Rounds every corner that asks for it with a curve from R before it to R after it (less on a short edge).</summary>
    private static List<Vector2> Smooth(IReadOnlyList<Corner> corners)
    {
        var result = new List<Vector2>();
        int n = corners.Count;
        for (int i = 0; i < n; i++)
        {
            var c = corners[i];
            var at = new Vector2(c.Z, c.Y);
            if (c.R <= 0f)
            {
                result.Add(at);
                continue;
            }

            var before = new Vector2(corners[(i + n - 1) % n].Z, corners[(i + n - 1) % n].Y);
            var after = new Vector2(corners[(i + 1) % n].Z, corners[(i + 1) % n].Y);
            var start = at + Vector2.Normalize(before - at) * Math.Min(c.R, 0.45f * Vector2.Distance(before, at));
            var end = at + Vector2.Normalize(after - at) * Math.Min(c.R, 0.45f * Vector2.Distance(after, at));
            const int steps = 4;
            for (int s = 0; s <= steps; s++)
            {
                float t = s / (float)steps;
                result.Add((1f - t) * (1f - t) * start + 2f * (1f - t) * t * at + t * t * end);
            }
        }

        return result;
    }

    /// <summary>A counter-clockwise polygon moved inwards by <paramref name="distance"/> (mitred corners).</summary>
    private static List<Vector2> Inset(List<Vector2> polygon, float distance)
    {
        int n = polygon.Count;
        var normals = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            var e = polygon[(i + 1) % n] - polygon[i];
            normals[i] = Vector2.Normalize(new Vector2(e.Y, -e.X));
        }

        var result = new List<Vector2>(n);
        for (int i = 0; i < n; i++)
        {
            var m = Vector2.Normalize(normals[(i + n - 1) % n] + normals[i]);
            result.Add(polygon[i] - m * (distance / Math.Max(Vector2.Dot(m, normals[i]), 0.4f)));
        }

        return result;
    }

    /// <summary>The part of a convex polygon where Dot(point, normal) ≥ offset.</summary>
    private static List<Vector2> Clip(List<Vector2> polygon, Vector2 normal, float offset)
    {
        var result = new List<Vector2>(polygon.Count + 2);
        for (int i = 0; i < polygon.Count; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Count];
            float da = Vector2.Dot(a, normal) - offset, db = Vector2.Dot(b, normal) - offset;
            if (da >= 0f)
                result.Add(a);
            if (da * db < 0f)
                result.Add(a + (b - a) * (da / (da - db)));
        }

        return result;
    }

    /// <summary>Drops points closer than a centimetre to the one before, and returns the outline counter-clockwise.</summary>
    private static Vector2[] Dedupe(List<Vector2> points)
    {
        var kept = new List<Vector2>(points.Count);
        foreach (var point in points)
        {
            if (kept.Count == 0 || Vector2.Distance(kept[^1], point) > 0.01f)
                kept.Add(point);
        }

        if (kept.Count > 1 && Vector2.Distance(kept[0], kept[^1]) <= 0.01f)
            kept.RemoveAt(kept.Count - 1);
        float area = 0f;
        for (int i = 0; i < kept.Count; i++)
            area += kept[i].X * kept[(i + 1) % kept.Count].Y - kept[(i + 1) % kept.Count].X * kept[i].Y;
        if (area < 0f)
            kept.Reverse();
        return kept.ToArray();
    }

    /// <summary>Joins every piece of one material into one mesh.</summary>
    public Mesh? BuildMesh(BodyMaterial material)
    {
        var kit = new MeshKit();
        foreach (var panel in Panels)
        {
            if (panel.Material != material)
                continue;
            var mesh = panel.Bevel > 0f
                ? MeshFactory.ExtrudeRounded(panel.Profile, panel.Width, panel.Bevel, panel.Steps, panel.Tumblehome, panel.TumbleFrom)
                : MeshFactory.Extrude(panel.Profile, panel.Width);
            kit.Add(mesh, new Vector3(panel.X, 0f, 0f));
            if (panel.Mirrored)
                kit.Add(mesh, new Vector3(-panel.X, 0f, 0f));
        }

        foreach (var block in Blocks)
        {
            if (block.Material != material)
                continue;
            var mesh = block.Round > 0f ? MeshFactory.RoundedBox(block.Size, block.Round) : MeshFactory.Box(block.Size);
            var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, block.Pitch);
            kit.Add(mesh, block.Center, tilt);
            if (block.Mirrored)
                kit.Add(mesh, new Vector3(-block.Center.X, block.Center.Y, block.Center.Z), tilt);
        }

        foreach (var drum in Drums)
        {
            if (drum.Material != material)
                continue;
            var mesh = MeshFactory.Cylinder(drum.Radius, drum.Length, 16, drum.Axis);
            kit.Add(mesh, drum.Center);
            if (drum.Mirrored)
                kit.Add(mesh, new Vector3(-drum.Center.X, drum.Center.Y, drum.Center.Z));
        }

        foreach (var piece in Pieces)
        {
            if (piece.Material == material)
                kit.Add(piece.Mesh, Vector3.Zero);
        }

        return kit.IsEmpty ? null : kit.ToMesh(material.ToString());
    }
}
