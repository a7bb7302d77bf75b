using System.Numerics;
using LotPilot.Engine;
using LotPilot.Vehicles;

namespace LotPilot.Game.Park.LotBuilders;

/// <summary>
/// The toolbox the lot builders share: materials, shared meshes, one mesh batch per material, solid
/// colliders, and the lot's anchors, bays and spawn areas as they are laid out. Everything drawn goes
/// into the batches and is emitted at the end as one renderer per material.
/// </summary>
internal sealed class LotKit
{
    public const string ObstacleTag = "Obstacle";
    public const string NonObstacleTag = "NonObstacle";

    /// <summary>Heights of the ground layers, so decals never fight the asphalt for depth.</summary>
    public const float PatchY = 0.006f;
    public const float PaintY = 0.014f;
    public const float StainY = 0.02f;

    /// <summary>Lamps with a real light; the rest only glow. Software rendering pays per light per pixel.</summary>
    public const int MaxPointLights = 4;

    private readonly Dictionary<Material, MeshBatch> _batches = new();
    private readonly List<Material> _order = new();
    private readonly Dictionary<string, Transform> _anchors = new(StringComparer.Ordinal);
    private readonly List<LotArea> _spawns = new();
    private readonly List<LotArea> _bays = new();
    private readonly List<Transform> _loop = new();
    private readonly Transform _colliders;
    private readonly Transform _anchorRoot;
    private readonly Material[] _farTrees;
    private Material? _pool;
    private int _lights;
    private int _solids;

    public LotKit(LotKind kind, string name, LotVariant variant = LotVariant.Day)
    {
        Kind = kind;
        Name = name;
        Variant = variant;
        Rng = new RandomSource(4242 + (int)kind);
        Root = new GameObject(name);
        Root.tag = NonObstacleTag;
        _colliders = GameObject.Create("Colliders", Root.transform).transform;
        _anchorRoot = GameObject.Create("Anchors", Root.transform).transform;

        Asphalt = Mat("Asphalt", new Color(1f, 1f, 1f), LotArt.Asphalt, 0.12f);
        AsphaltPatch = Mat("AsphaltPatch", Color.White, LotArt.AsphaltPatch, 0.14f);
        White = Mat("LinePaintWhite", new Color(0.95f, 0.95f, 0.93f), LotArt.Paint, 0.25f);
        Yellow = Mat("LinePaintYellow", new Color(1f, 0.8f, 0.16f), LotArt.Paint, 0.25f);
        Concrete = Mat("Concrete", new Color(0.92f, 0.92f, 0.9f), LotArt.Concrete, 0.1f);
        Grass = Mat("Grass", Color.White, LotArt.Grass, 0.05f);
        Bark = Mat("Bark", Color.White, LotArt.Bark, 0.05f);
        Leaves = Mat("Leaves", new Color(0.85f, 0.95f, 0.85f), LotArt.Foliage, 0.08f);
        LeavesDark = Mat("LeavesDark", new Color(0.62f, 0.75f, 0.58f), LotArt.Foliage, 0.08f);
        Metal = Mat("PoleMetal", new Color(0.36f, 0.38f, 0.4f), null, 0.55f);
        Glow = Mat("LampGlow", new Color(1f, 0.95f, 0.8f), null, 0.2f);
        Glow.emissionColor = new Color(1f, 0.86f, 0.6f);
        Stain = Mat("OilStain", Color.White, LotArt.Stain, 0.5f);
        Stain.transparent = true;
        Hazard = Mat("Hazard", Color.White, LotArt.Hazard, 0.3f);
        Roof = Mat("Roof", new Color(0.5f, 0.5f, 0.52f), LotArt.Concrete, 0.05f);
        TrailerBody = Mat("TrailerBody", new Color(0.93f, 0.93f, 0.94f), LotArt.Cladding, 0.35f);
        _farTrees = [Mat("BarkFar", Bark.color, LotArt.Bark, 0.05f), Mat("LeavesFar", Leaves.color, LotArt.Foliage, 0.08f), Mat("LeavesDarkFar", LeavesDark.color, LotArt.Foliage, 0.08f)];

        if (Wet)
        {
            // Wet asphalt is darker and shines: the highlights show the water on it.
            Asphalt.color = new Color(0.62f, 0.63f, 0.66f);
            Asphalt.smoothness = 0.62f;
            AsphaltPatch.color = new Color(0.6f, 0.61f, 0.64f);
            AsphaltPatch.smoothness = 0.62f;
            Concrete.smoothness = 0.35f;
        }

        Trunk = MeshFactory.Cylinder(0.16f, 1f, 7);
        Crown = MeshFactory.Sphere(1f, 8);
        Pole = MeshFactory.Cylinder(0.09f, 1f, 8);
        UnitPlane = MeshFactory.Plane(1f, 1f);
    }

    public LotKind Kind { get; }
    public string Name { get; }
    public LotVariant Variant { get; }

    /// <summary>After dark the lamps carry the lights, the windows glow and the sun gives way to a faint moon.</summary>
    public bool Night => Variant == LotVariant.Night;

    /// <summary>In the rain the asphalt is dark and glossy, puddles lie about and the sky is one grey.</summary>
    public bool Wet => Variant == LotVariant.Rain;
    public GameObject Root { get; }

    public Material Asphalt { get; }
    public Material AsphaltPatch { get; }
    public Material White { get; }
    public Material Yellow { get; }
    public Material Concrete { get; }
    public Material Grass { get; }
    public Material Bark { get; }
    public Material Leaves { get; }
    public Material LeavesDark { get; }
    public Material Metal { get; }
    public Material Glow { get; }
    public Material Stain { get; }
    public Material Hazard { get; }
    public Material Roof { get; }
    public Material TrailerBody { get; }

    public Mesh Trunk { get; }
    public Mesh Crown { get; }
    public Mesh Pole { get; }
    public Mesh UnitPlane { get; }

    /// <summary>Seeded from the lot's kind, so a lot looks the same on every run.</summary>
    public RandomSource Rng { get; }

    public int SolidCount => _solids;

    /// <summary>The tall solid scenery a chase camera must keep out of: buildings, walls, trees, posts, the deck's structure.</summary>
    public SightBlockers Sight { get; } = new();

    /// <summary>Records a box of scenery the chase camera keeps out of (it is drawn elsewhere); a thin one only when the camera would be inside it.</summary>
    public void Blocker(Vector3 center, Vector3 size, float yaw = 0f, bool thin = false) => Sight.Add(center, size, yaw, thin);

    /// <summary>
    /// Where trees cast shadows: the drivable area and 3 m round it. Trees beyond (and the low hedges)
    /// stand in their own batches that cast none: their shadows fall on the grass, and drawing the
    /// scenery's foliage into the shadow map every frame was most of the shadow pass.
    /// </summary>
    public PlaneBounds? ShadowArea { get; set; }

    public static Material Mat(string name, Color color, Texture? texture, float smoothness) => new(name)
    {
        color = color,
        mainTexture = texture,
        smoothness = smoothness,
    };

    /// <summary>The batch of a material, with the texture repeating every <paramref name="uvTile"/> metres.</summary>
    public MeshBatch Batch(Material m, float uvTile = 1f)
    {
        if (!_batches.TryGetValue(m, out var b))
        {
            b = new MeshBatch(uvTile);
            _batches[m] = b;
            _order.Add(m);
        }

        return b;
    }

    // ---- ground, paint, kerbs -----------------------------------------------------------------

    /// <summary>The asphalt: one big textured plane, the texture repeating every 16 m.</summary>
    public void Ground(float minX, float maxX, float minZ, float maxZ)
        => Batch(Asphalt, 16f).Ground(new Vector3((minX + maxX) / 2f, 0f, (minZ + maxZ) / 2f), maxX - minX, maxZ - minZ);

    /// <summary>Grass around the lot, as a frame of four strips between the inner and outer rectangles.</summary>
    public void GrassFrame(PlaneBounds inner, PlaneBounds outer, float y = 0.02f)
    {
        var g = Batch(Grass, 6f);
        float w = outer.max.X - outer.min.X;
        g.Ground(new Vector3(outer.center.X, 0f, (inner.max.Y + outer.max.Y) / 2f), w, outer.max.Y - inner.max.Y, 0f, y);
        g.Ground(new Vector3(outer.center.X, 0f, (outer.min.Y + inner.min.Y) / 2f), w, inner.min.Y - outer.min.Y, 0f, y);
        float h = inner.max.Y - inner.min.Y;
        g.Ground(new Vector3((outer.min.X + inner.min.X) / 2f, 0f, inner.center.Y), inner.min.X - outer.min.X, h, 0f, y);
        g.Ground(new Vector3((inner.max.X + outer.max.X) / 2f, 0f, inner.center.Y), outer.max.X - inner.max.X, h, 0f, y);
    }

    /// <summary>
    /// The land under and beyond everything, out to where the fog hides its edge, so buildings and
    /// trees in the distance stand on something. It is added last so the lot's own ground, drawn
    /// first, hides most of it before it is shaded.
    /// </summary>
    public void Backdrop(Material m, float uvTile, float size = 700f)
        => Batch(m, uvTile).Ground(Vector3.Zero, size, size, 0f, -0.05f);

    /// <summary>A few repaired patches of asphalt and some oil stains, scattered with the lot's seed.</summary>
    public void Wear(PlaneBounds area, int patches, int stains)
    {
        var p = Batch(AsphaltPatch, 9f);
        for (int i = 0; i < patches; i++)
        {
            var c = RandomPoint(area);
            p.Ground(c, 1.5f + Rng.NextFloat() * 4f, 1.2f + Rng.NextFloat() * 3f, Rng.NextFloat() * 90f, PatchY);
        }

        var s = Batch(Stain);
        for (int i = 0; i < stains; i++)
        {
            var c = RandomPoint(area);
            float size = 0.6f + Rng.NextFloat() * 1.1f;
            StainQuad(s, c, size);
        }
    }

    /// <summary>An oil stain: the stain picture spans the quad once.</summary>
    public void StainQuad(MeshBatch s, Vector3 c, float size)
    {
        // A plane keeps its own 0..1 coordinates, so the picture shows once whatever the batch's tiling.
        s.Add(UnitPlane, new Vector3(c.X, StainY, c.Z), VectorMath.Euler(0f, Rng.NextFloat() * 360f, 0f), new Vector3(size, 1f, size * (0.7f + Rng.NextFloat() * 0.5f)));
    }

    public Vector3 RandomPoint(PlaneBounds area)
        => new(area.min.X + Rng.NextFloat() * area.size.X, 0f, area.min.Y + Rng.NextFloat() * area.size.Y);

    /// <summary>
    /// A painted bay, open at its front (local +z, where the car comes in), with side lines and a back
    /// line; a <paramref name="free"/> bay is recorded as a bay of the lot.
    /// </summary>
    public LotArea Bay(string name, Vector3 center, float yaw, float width = 2.7f, float length = 5.4f, bool yellow = false, bool sides = true, bool back = true, bool free = true)
    {
        var paint = Batch(yellow ? Yellow : White, 2f);
        var q = VectorMath.Euler(0f, yaw, 0f);
        var x = Vector3.Transform(Vector3.UnitX, q);
        var z = Vector3.Transform(Vector3.UnitZ, q);
        const float lw = 0.12f;
        if (sides)
        {
            paint.Line(center - x * (width / 2f) - z * (length / 2f), center - x * (width / 2f) + z * (length / 2f), lw, PaintY);
            paint.Line(center + x * (width / 2f) - z * (length / 2f), center + x * (width / 2f) + z * (length / 2f), lw, PaintY);
        }

        if (back)
            paint.Line(center - x * (width / 2f + lw / 2f) - z * (length / 2f), center + x * (width / 2f + lw / 2f) - z * (length / 2f), lw, PaintY);
        var bay = new LotArea(name, new Vector3(center.X, 0f, center.Z), new Vector2(width, length), yaw);
        // A bay with something parked in it for good is painted but not offered to levels.
        if (free)
            _bays.Add(bay);
        return bay;
    }

    /// <summary>
    /// A row of bays side by side along local +x of <paramref name="yaw"/>, starting at
    /// <paramref name="first"/>: a row opening south (yaw 180) runs from east to west.
    /// </summary>
    public void BayRow(string prefix, Vector3 first, float yaw, int count, float width = 2.7f, float length = 5.4f, bool yellow = false)
    {
        var x = Vector3.Transform(Vector3.UnitX, VectorMath.Euler(0f, yaw, 0f));
        for (int i = 0; i < count; i++)
            Bay($"{prefix}{i + 1}", first + x * (width * i), yaw, width, length, yellow);
    }

    /// <summary>A dashed or solid line on the ground, for lane centres and edges.</summary>
    public void PaintLine(Vector3 a, Vector3 b, bool yellow = false, float width = 0.14f, float dash = 0f, float gap = 0f)
    {
        var paint = Batch(yellow ? Yellow : White, 2f);
        if (dash <= 0f)
        {
            paint.Line(a, b, width, PaintY);
            return;
        }

        var d = b - a;
        float len = d.Length();
        var dir = d / len;
        for (float s = 0f; s < len; s += dash + gap)
            paint.Line(a + dir * s, a + dir * MathF.Min(s + dash, len), width, PaintY);
    }

    /// <summary>A painted arrow pointing along <paramref name="yaw"/>: a shaft and a head of two strokes.</summary>
    public void Arrow(Vector3 at, float yaw, float length = 3f)
    {
        var q = VectorMath.Euler(0f, yaw, 0f);
        var z = Vector3.Transform(Vector3.UnitZ, q);
        var x = Vector3.Transform(Vector3.UnitX, q);
        var tip = at + z * (length / 2f);
        PaintLine(at - z * (length / 2f), tip - z * 0.2f, width: 0.2f);
        PaintLine(tip, tip - z * 0.9f - x * 0.6f, width: 0.2f);
        PaintLine(tip, tip - z * 0.9f + x * 0.6f, width: 0.2f);
    }

    /// <summary>Hatched no-parking area: an outline and diagonal stripes.</summary>
    public void Hatch(Vector3 center, float width, float length, float yaw, bool yellow = true)
    {
        var q = VectorMath.Euler(0f, yaw, 0f);
        var x = Vector3.Transform(Vector3.UnitX, q);
        var z = Vector3.Transform(Vector3.UnitZ, q);
        var c = new Vector3[] { center - x * width / 2f - z * length / 2f, center + x * width / 2f - z * length / 2f, center + x * width / 2f + z * length / 2f, center - x * width / 2f + z * length / 2f };
        for (int i = 0; i < 4; i++)
            PaintLine(c[i], c[(i + 1) % 4], yellow, 0.12f);
        // Stripes at 45 degrees, clipped to the rectangle by walking along its length.
        for (float s = -width; s < length; s += 1.2f)
        {
            float s0 = MathF.Max(s, 0f), s1 = MathF.Min(s + width, length);
            if (s1 - s0 < 0.2f)
                continue;
            var a = c[0] + z * s0 + x * (s0 - s);
            var b = c[0] + z * s1 + x * (s1 - s);
            PaintLine(a, b, yellow, 0.3f);
        }
    }

    /// <summary>A kerb stone line from a to b, 0.3 m wide and 0.15 m tall, solid when <paramref name="solid"/>.</summary>
    public void Kerb(Vector3 a, Vector3 b, bool solid = true, float width = 0.3f, float height = 0.15f)
    {
        var d = b - a;
        d.Y = 0f;
        float len = d.Length();
        float yaw = VectorMath.Yaw(d);
        var c = (a + b) / 2f;
        Batch(Concrete, 1f).Box(new Vector3(c.X, height / 2f, c.Z), new Vector3(width, height, len), yaw);
        if (solid)
            Solid("Kerb", new Vector3(c.X, 0f, c.Z), new Vector3(width, height, len), yaw);
    }

    /// <summary>
    /// A raised planted island with kerbs all round; it is solid. <paramref name="trees"/> trees stand in
    /// a line along its length.
    /// </summary>
    public void Island(Vector3 center, float width, float length, float yaw = 0f, int trees = 0, bool round = false)
    {
        var q = VectorMath.Euler(0f, yaw, 0f);
        var x = Vector3.Transform(Vector3.UnitX, q);
        var z = Vector3.Transform(Vector3.UnitZ, q);
        Batch(Concrete, 1f).Box(new Vector3(center.X, 0.08f, center.Z), new Vector3(width, 0.16f, length), yaw);
        Batch(Grass, 6f).Ground(center, width - 0.5f, length - 0.5f, yaw, 0.165f);
        Solid("Island", center, new Vector3(width, 0.16f, length), yaw);
        if (round)
        {
            // Rounded ends read as planted noses: a half-disc of concrete and grass at each end.
            var nose = MeshFactory.Cylinder(width / 2f, 0.16f, 12);
            foreach (float s in new[] { -1f, 1f })
            {
                Batch(Concrete, 1f).Add(nose, center + z * (s * length / 2f) + new Vector3(0f, 0.08f, 0f), yaw);
                Solid("IslandNose", center + z * (s * length / 2f), new Vector3(width * 0.7f, 0.16f, width * 0.7f), yaw);
            }
        }

        for (int i = 0; i < trees; i++)
        {
            float t = trees == 1 ? 0.5f : i / (float)(trees - 1);
            Tree(center + z * ((t - 0.5f) * (length - 2.5f)), 0.85f + Rng.NextFloat() * 0.35f, solid: false);
        }
    }

    // ---- scenery ------------------------------------------------------------------------------

    /// <summary>A tree: a trunk and three overlapping crowns. Trees inside the drivable area are solid.</summary>
    public void Tree(Vector3 at, float scale = 1f, bool solid = false)
    {
        float h = 2.2f * scale;
        var baseY = at.Y;
        const float reach = 3f;
        bool far = ShadowArea is { } area && (at.X < area.min.X - reach || at.X > area.max.X + reach || at.Z < area.min.Y - reach || at.Z > area.max.Y + reach);
        Batch(far ? _farTrees[0] : Bark, 1.5f).Add(Trunk, new Vector3(at.X, baseY + h / 2f, at.Z), VectorMath.Euler(0f, 0f, 0f), new Vector3(scale, h, scale));
        var leaves = Rng.NextFloat() < 0.5f ? (far ? _farTrees[1] : Leaves) : (far ? _farTrees[2] : LeavesDark);
        var crown = Batch(leaves, 2f);
        float r = 1.6f * scale;
        crown.Add(Crown, new Vector3(at.X, baseY + h + r * 0.7f, at.Z), VectorMath.Euler(0f, Rng.NextFloat() * 360f, 0f), new Vector3(r, r * 0.9f, r));
        for (int i = 0; i < 2; i++)
        {
            float a = Rng.NextFloat() * MathF.PI * 2f;
            float rr = r * (0.6f + Rng.NextFloat() * 0.2f);
            var o = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * r * 0.55f;
            crown.Add(Crown, new Vector3(at.X + o.X, baseY + h + r * (0.3f + Rng.NextFloat() * 0.7f), at.Z + o.Z), Quaternion.Identity, new Vector3(rr));
        }

        // The crowns as one box a little inside their round outline: the camera may brush the leaves' edge.
        float crownY = baseY + h + r * 0.65f;
        Blocker(new Vector3(at.X, crownY, at.Z), new Vector3(r * 2.3f, r * 1.9f, r * 2.3f));
        Blocker(new Vector3(at.X, baseY + h / 2f, at.Z), new Vector3(0.32f, h, 0.32f) * new Vector3(scale, 1f, scale), thin: true);

        if (solid)
            Solid("Tree", at, new Vector3(0.5f, 2f, 0.5f) * scale);
    }

    /// <summary>A row of shrubs: flattened crowns on the ground, for hedges along kerbs and walls; too low to cast a shadow worth drawing.</summary>
    public void Hedge(Vector3 a, Vector3 b, float height = 1f)
    {
        var d = b - a;
        float len = d.Length();
        int n = Math.Max(1, (int)(len / 1.6f));
        var crown = Batch(_farTrees[2], 2f);
        for (int i = 0; i <= n; i++)
        {
            var p = a + d * (i / (float)n);
            float s = 0.8f + Rng.NextFloat() * 0.3f;
            crown.Add(Crown, new Vector3(p.X, height * 0.45f, p.Z), Quaternion.Identity, new Vector3(s, height * 0.6f, s));
        }
    }

    /// <summary>
    /// A lamp post of <paramref name="height"/> with an arm reaching along <paramref name="yaw"/> and a
    /// glowing head; the first <see cref="MaxPointLights"/> lamps asked for light get a point light.
    /// </summary>
    public void LampPost(Vector3 at, float yaw, float height = 6f, bool light = false, bool solid = true, bool twin = false, float intensity = 1.1f)
    {
        var q = VectorMath.Euler(0f, yaw, 0f);
        var fwd = Vector3.Transform(Vector3.UnitZ, q);
        Batch(Metal).Add(Pole, new Vector3(at.X, height / 2f, at.Z), Quaternion.Identity, new Vector3(1f, height, 1f));
        Batch(Concrete).Box(new Vector3(at.X, 0.2f, at.Z), new Vector3(0.45f, 0.4f, 0.45f));
        foreach (float side in twin ? new[] { 1f, -1f } : new[] { 1f })
        {
            var dir = fwd * side;
            var head = new Vector3(at.X, height, at.Z) + dir * 1.1f;
            Batch(Metal).Box(new Vector3(at.X, height - 0.05f, at.Z) + dir * 0.6f, new Vector3(0.08f, 0.08f, 1.2f), VectorMath.Yaw(dir));
            Batch(Metal).Box(head + new Vector3(0f, 0.05f, 0f), new Vector3(0.4f, 0.14f, 0.7f), VectorMath.Yaw(dir));
            Batch(Glow).Box(head - new Vector3(0f, 0.05f, 0f), new Vector3(0.32f, 0.04f, 0.6f), VectorMath.Yaw(dir));
            if ((light || Night) && side > 0f)
                PointLight("LampLight", head - new Vector3(0f, 0.3f, 0f), new Color(1f, 0.82f, 0.55f), Night ? MathF.Max(intensity, 2.6f) : intensity, height * (Night ? 3.2f : 2.8f));
            if (Night)
                LightPool(new Vector3(head.X, 0f, head.Z), height * 1.1f);
        }

        Blocker(new Vector3(at.X, height / 2f, at.Z), new Vector3(0.45f, height, 0.45f), thin: true);
        if (solid)
            Solid("LampPost", at, new Vector3(0.45f, height, 0.45f));
    }

    /// <summary>
    /// The lit circle a lamp throws on the ground at night. Only a few lamps can carry a real light, so
    /// the others show their reach with a soft glowing disc; it costs one transparent quad.
    /// </summary>
    public void LightPool(Vector3 at, float radius)
    {
        _pool ??= new Material("LightPool") { color = new Color(1f, 0.84f, 0.55f, 0.42f), mainTexture = LotArt.LightPool, unlit = true, transparent = true };
        Batch(_pool).Add(UnitPlane, new Vector3(at.X, StainY + 0.002f, at.Z), Quaternion.Identity, new Vector3(radius * 2f, 1f, radius * 2f));
    }

    /// <summary>Puddles on the asphalt: dark, glossy, soft-edged pools scattered with the lot's seed.</summary>
    public void Puddles(PlaneBounds area, int count)
    {
        var water = Mat("Puddle", new Color(0.2f, 0.22f, 0.26f, 0.75f), LotArt.Stain, 0.95f);
        water.transparent = true;
        var b = Batch(water);
        for (int i = 0; i < count; i++)
        {
            var c = RandomPoint(area);
            float size = 1.2f + Rng.NextFloat() * 2.6f;
            b.Add(UnitPlane, new Vector3(c.X, StainY + 0.001f, c.Z), VectorMath.Euler(0f, Rng.NextFloat() * 360f, 0f), new Vector3(size, 1f, size * (0.5f + Rng.NextFloat() * 0.4f)));
        }
    }

    /// <summary>A point light, unless the lot already has its share of lights.</summary>
    public Light? PointLight(string name, Vector3 at, Color color, float intensity, float range)
    {
        if (_lights >= MaxPointLights)
            return null;
        _lights++;
        var go = GameObject.Create(name, Root.transform, at);
        go.tag = NonObstacleTag;
        var l = go.AddComponent<Light>();
        l.type = LightType.Point;
        l.color = color;
        l.intensity = intensity;
        l.range = range;
        l.shadows = false;
        return l;
    }

    /// <summary>
    /// A block building: walls with a facade picture (one repeat per 3 m by 3 m bay), a flat roof with
    /// a parapet and a few roof boxes; solid.
    /// </summary>
    public void Building(Vector3 center, Vector3 size, Material facade, float yaw = 0f, bool solid = true)
    {
        Batch(facade, 3f).Box(new Vector3(center.X, size.Y / 2f, center.Z), size, yaw);
        var q = VectorMath.Euler(0f, yaw, 0f);
        var top = new Vector3(center.X, size.Y, center.Z);
        var roof = Batch(Roof, 2f);
        roof.Box(top + new Vector3(0f, 0.02f, 0f), new Vector3(size.X - 0.6f, 0.04f, size.Z - 0.6f), yaw);
        // Parapet: four thin walls along the roof edge.
        var x = Vector3.Transform(Vector3.UnitX, q);
        var z = Vector3.Transform(Vector3.UnitZ, q);
        var cap = Batch(Concrete, 1f);
        cap.Box(top + z * (size.Z / 2f - 0.15f) + new Vector3(0, 0.3f, 0), new Vector3(size.X, 0.6f, 0.3f), yaw);
        cap.Box(top - z * (size.Z / 2f - 0.15f) + new Vector3(0, 0.3f, 0), new Vector3(size.X, 0.6f, 0.3f), yaw);
        cap.Box(top + x * (size.X / 2f - 0.15f) + new Vector3(0, 0.3f, 0), new Vector3(0.3f, 0.6f, size.Z - 0.6f), yaw);
        cap.Box(top - x * (size.X / 2f - 0.15f) + new Vector3(0, 0.3f, 0), new Vector3(0.3f, 0.6f, size.Z - 0.6f), yaw);
        int boxes = 1 + (int)(size.X * size.Z / 250f);
        for (int i = 0; i < Math.Min(boxes, 4); i++)
        {
            var p = top + x * ((Rng.NextFloat() - 0.5f) * (size.X - 4f)) + z * ((Rng.NextFloat() - 0.5f) * (size.Z - 4f));
            cap.Box(p + new Vector3(0f, 0.6f, 0f), new Vector3(1.6f + Rng.NextFloat(), 1.2f, 1.2f + Rng.NextFloat()), yaw);
        }

        Blocker(new Vector3(center.X, (size.Y + 1.2f) / 2f, center.Z), size + new Vector3(0f, 1.2f, 0f), yaw);
        if (solid)
            Solid("Building", new Vector3(center.X, 0f, center.Z), size, yaw);
    }

    /// <summary>
    /// Lit windows on one face of a building, as glowing panes just in front of the facade picture:
    /// <paramref name="origin"/> is the face's bottom-left corner seen from outside, <paramref name="right"/>
    /// runs along it, and a share <paramref name="lit"/> of the panes glows. The pane rectangle matches
    /// the facade pictures (<paramref name="brick"/> picks the tall brick window).
    /// </summary>
    public void LitWindows(Material glow, Vector3 origin, Vector3 right, float width, int floors, float lit, bool brick)
    {
        var n = Vector3.Cross(Vector3.UnitY, right);
        var b = Batch(glow);
        float u0 = brick ? 0.9f : 0.48f, u1 = brick ? 2.1f : 2.52f;
        float v0 = brick ? 0.84f : 0.9f, v1 = brick ? 2.52f : 2.34f;
        int bays = (int)(width / 3f + 0.01f);
        if (Night)
            lit = MathF.Min(1f, lit * 1.6f);
        for (int f = 0; f < floors; f++)
        {
            for (int i = 0; i < bays; i++)
            {
                if (Rng.NextFloat() >= lit)
                    continue;
                var c = origin + right * (i * 3f + (u0 + u1) / 2f) + Vector3.UnitY * (f * 3f + (v0 + v1) / 2f) + n * 0.03f;
                b.Box(c, new Vector3(u1 - u0 - 0.12f, v1 - v0 - 0.12f, 0.02f), VectorMath.Yaw(n));
            }
        }
    }

    /// <summary>A wall from a to b; solid.</summary>
    public void Wall(Vector3 a, Vector3 b, float height, float thickness, Material m, float uvTile = 1f, bool solid = true)
    {
        var d = b - a;
        d.Y = 0f;
        var c = (a + b) / 2f;
        float yaw = VectorMath.Yaw(d);
        Batch(m, uvTile).Box(new Vector3(c.X, height / 2f, c.Z), new Vector3(thickness, height, d.Length()), yaw);
        Batch(Concrete, 1f).Box(new Vector3(c.X, height + 0.05f, c.Z), new Vector3(thickness + 0.1f, 0.1f, d.Length() + 0.1f), yaw);
        Blocker(new Vector3(c.X, (height + 0.1f) / 2f, c.Z), new Vector3(thickness + 0.1f, height + 0.1f, d.Length() + 0.1f), yaw);
        if (solid)
            Solid("Wall", new Vector3(c.X, 0f, c.Z), new Vector3(thickness, height, d.Length()), yaw);
    }

    // ---- colliders and anchors ----------------------------------------------------------------

    /// <summary>A static solid box that vehicles hit, tagged as an obstacle, with no renderer of its own.</summary>
    public GameObject Solid(string name, Vector3 center, Vector3 size, float yaw = 0f)
    {
        var go = GameObject.Create(name, _colliders, new Vector3(center.X, 0f, center.Z));
        go.transform.localRotation = VectorMath.Euler(0f, yaw, 0f);
        go.tag = ObstacleTag;
        go.AddComponent<BoxCollider>().size = size;
        _solids++;
        return go;
    }

    public Transform Anchor(string name, Vector3 position, float yaw = 0f, float pitch = 0f)
    {
        var t = GameObject.Create(name, _anchorRoot, position).transform;
        t.localRotation = VectorMath.Euler(pitch, yaw, 0f);
        _anchors[name] = t;
        return t;
    }

    /// <summary>An overview camera spot: from <paramref name="eye"/> looking at <paramref name="target"/>.</summary>
    public void Overview(Vector3 eye, Vector3 target)
    {
        var t = Anchor(LotAnchors.Overview, eye);
        t.LookAt(target);
    }

    public void Spawn(string name, Vector3 center, float width, float length, float yaw)
        => _spawns.Add(new LotArea(name, new Vector3(center.X, 0f, center.Z), new Vector2(width, length), yaw));

    /// <summary>Waypoints of the traffic loop, in driving order.</summary>
    public void Loop(params Vector3[] points)
    {
        var parent = GameObject.Create("TrafficLoop", _anchorRoot);
        var route = parent.AddComponent<TrafficRoute>();
        for (int i = 0; i < points.Length; i++)
            _loop.Add(GameObject.Create($"Waypoint{i + 1}", parent.transform, points[i]).transform);
        route.waypoints.AddRange(_loop);
    }

    // ---- sky and sun --------------------------------------------------------------------------

    public void Sky(Color top, Color horizon, Color ambient, Color fog, float fogStart, float fogEnd)
    {
        if (Wet)
        {
            // One low grey cloud: flat light, no blue, the distance lost in the rain.
            (top, horizon, ambient, fog) = (new Color(0.44f, 0.47f, 0.52f), new Color(0.64f, 0.66f, 0.69f), new Color(0.5f, 0.52f, 0.56f), new Color(0.58f, 0.6f, 0.63f));
            fogStart *= 0.55f;
            fogEnd *= 0.6f;
        }

        if (Night)
        {
            // A clear night over a town: deep blue overhead, the town's orange glow low down, and dark
            // enough that headlights and lamps are what the player sees by.
            (top, horizon, ambient, fog) = (new Color(0.015f, 0.025f, 0.07f), new Color(0.12f, 0.1f, 0.14f), new Color(0.09f, 0.1f, 0.15f), new Color(0.05f, 0.055f, 0.08f));
            fogStart *= 0.7f;
            fogEnd *= 0.7f;
        }

        var s = RenderSettings.Current;
        s.skyTop = top;
        s.skyHorizon = horizon;
        s.ambientLight = ambient;
        s.fog = true;
        s.fogColor = fog;
        s.fogStart = fogStart;
        s.fogEnd = fogEnd;
    }

    public Light Sun(float pitch, float yaw, Color color, float intensity)
    {
        if (Night)
            (pitch, color, intensity) = (38f, new Color(0.55f, 0.64f, 0.9f), 0.16f);
        if (Wet)
            (pitch, color, intensity) = (62f, new Color(0.86f, 0.89f, 0.95f), intensity * 0.5f);
        var go = GameObject.Create("Sun", Root.transform);
        go.tag = NonObstacleTag;
        go.transform.localRotation = VectorMath.Euler(pitch, yaw, 0f);
        var l = go.AddComponent<Light>();
        l.type = LightType.Directional;
        l.color = color;
        l.intensity = intensity;
        l.shadows = true;
        return l;
    }

    /// <summary>Emits every batch as a renderer and returns what the lot offers.</summary>
    public LotLayout Finish(PlaneBounds bounds, PlaneBounds drivable)
    {
        if (Wet)
            Puddles(drivable, 34);
        var art = GameObject.Create("Art", Root.transform).transform;
        foreach (var m in _order)
        {
            var go = _batches[m].Emit(m.name, art, m, castShadows: m != Glow && m != _pool && Array.IndexOf(_farTrees, m) < 0, receiveShadows: m != Glow && m != _pool);
            // Flat layers (ground, paint, grass) cast nothing; drawing them into the shadow map would
            // cost a whole map's fill for no shadow at all.
            if (go?.GetComponent<MeshRenderer>() is { mesh: { } mesh } r && mesh.BoundsMax.Y - mesh.BoundsMin.Y < 0.05f)
                r.castShadows = false;
        }

        var layout = new LotLayout(Kind, Name, Root, bounds, drivable, _spawns.ToArray(), _bays.ToArray(), new Dictionary<string, Transform>(_anchors), _loop.ToArray()) { Sight = Sight };
        Root.AddComponent<LotGizmos>().layout = layout;
        return layout;
    }
}
