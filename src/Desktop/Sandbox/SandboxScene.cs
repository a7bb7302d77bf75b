/*
 * Builds a demo scene in code and registers it with the runtime under a fixed index. Build runs
 * from top to bottom: lighting and fog, camera and sun, then the objects, with Solid making the
 * visible meshes, and last the preview camera, the UI and a start counter in the store. Order
 * matters where a step takes earlier objects: the headlight, plate and preview camera hang on the
 * pushable body, and BuildUi needs the trigger zone, whose label it supplies, and the preview
 * texture. Afterwards the attached components and button callbacks keep the scene moving.
 */
using System.Numerics;
using LotPilot.Engine;

namespace LotPilot.Desktop.Sandbox;

/// <summary>
/// The engine's playground (<c>--sandbox</c>): a lit lot with solid boxes, a body the arrow keys push
/// (its headlight projected on the ground), a trigger pad that lights up while something is on it, a
/// lamp, a few procedural shapes, a picture-in-picture from a second camera, and a little UI: a Turkish
/// caption and a button that changes a text. Every backend feature has something here to look at.
/// </summary>
public static class SandboxScene
{
    public const int BuildIndex = 99;
    public const string Caption = "Otoparka hoş geldiniz — İyi sürüşler!";

    /// <summary>Store key counting the sandbox's starts (tests read it to see that the store was committed at exit).</summary>
    public const string RunsKey = "Sandbox.Runs";

    public static void Register(Runtime runtime) => runtime.Scenes.Register(BuildIndex, "Sandbox", Build);

    public static void Build(Runtime runtime)
    {
        var settings = runtime.Rendering.Settings;
        settings.ambientLight = new Color(0.38f, 0.4f, 0.46f);
        // The ground is 400 units wide, so its edges lie about 200 units out, past the fog's end
        // at 160. Raising fogEnd beyond that, or shrinking the plane, can bring its border into
        // view.
        settings.fogStart = 40f;
        settings.fogEnd = 160f;

        var camera = new GameObject("Main Camera") { tag = "MainCamera" };
        camera.AddComponent<Camera>().fieldOfView = 55f;
        camera.transform.position = new Vector3(0f, 9.5f, -13f);
        // LookAt aims from the current position, so the camera has to be placed first.
        camera.transform.LookAt(new Vector3(0f, 0f, 3f));

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.color = new Color(1f, 0.96f, 0.88f);
        sun.intensity = 0.95f;
        sun.transform.rotation = VectorMath.Euler(52f, -35f, 0f);

        var ground = Solid("Ground", MeshFactory.Plane(400f, 400f, 80f, 80f), Vector3.Zero, new Color(0.62f, 0.63f, 0.66f), collider: false);
        // Solid makes a new material on each call, so editing sharedMaterial here changes the
        // ground alone; the body, bulb and car below rely on the same rule.
        var groundMaterial = ground.GetComponent<MeshRenderer>()!.sharedMaterial!;
        groundMaterial.mainTexture = AsphaltTexture();
        groundMaterial.smoothness = 0.15f;

        Solid("Wall Left", MeshFactory.Box(new Vector3(1.2f, 1.6f, 6f)), new Vector3(-6.5f, 0.8f, 4f), new Color(0.85f, 0.55f, 0.3f));
        Solid("Wall Back", MeshFactory.RoundedBox(new Vector3(7f, 1.2f, 1.2f), 0.35f), new Vector3(0f, 0.6f, 11f), new Color(0.35f, 0.55f, 0.82f));
        Solid("Pillar Right", MeshFactory.Box(new Vector3(1f, 3f, 1f)), new Vector3(6.5f, 1.5f, 3f), new Color(0.95f, 0.82f, 0.2f));
        Solid("Block", MeshFactory.Box(new Vector3(1.6f, 1f, 1.6f)), new Vector3(4f, 0.5f, 8f), new Color(0.55f, 0.75f, 0.45f)).transform.rotation = VectorMath.Euler(0f, 25f, 0f);

        // The automatic collider is off because one is added by hand below; with both, the body
        // would carry two boxes. The hand-set size repeats the mesh's 1.2 x 1 x 1.6, so change
        // them together.
        var body = Solid("Pushable", MeshFactory.Box(new Vector3(1.2f, 1f, 1.6f)), new Vector3(0f, 0.5f, -1f), new Color(0.85f, 0.22f, 0.2f), collider: false);
        body.GetComponent<MeshRenderer>()!.sharedMaterial!.smoothness = 0.7f;
        var rb = body.AddComponent<Rigidbody>();
        rb.mass = 1f;
        rb.drag = 2.5f;
        rb.angularDrag = 4f;
        body.AddComponent<BoxCollider>().size = new Vector3(1.2f, 1f, 1.6f);
        // SandboxPusher looks up the Rigidbody once, in its Awake, and does nothing if there is
        // none, so the Rigidbody must already be on the object.
        body.AddComponent<SandboxPusher>();
        // Half the body's depth is 0.8 and half its height 0.5, which puts the beam on the front
        // face, 0.1 below the top edge. Being a child, it travels with the body.
        var beam = GameObject.Create("Headlight", body.transform, new Vector3(0f, 0.4f, 0.8f));
        beam.transform.localRotation = VectorMath.Euler(18f, 0f, 0f);
        var projector = beam.AddComponent<Projector>();
        projector.material = new Material("Headlight") { color = new Color(1f, 0.93f, 0.7f, 0.9f) };
        projector.fieldOfView = 32f;
        projector.aspectRatio = 1.6f;
        projector.farClipPlane = 9f;

        var pad = Solid("Trigger Zone", MeshFactory.Box(new Vector3(3f, 0.04f, 3f)), new Vector3(0f, 0.02f, 5.5f), SandboxTriggerZone.Empty, collider: false);
        pad.GetComponent<MeshRenderer>()!.castShadows = false;
        // The visible pad is only 0.04 high, so the trigger gets its own 1-unit height. Centred at
        // y 0.02 it spans -0.48 to 0.52 and overlaps the pushable box, which stands from 0 to 1.
        var trigger = pad.AddComponent<BoxCollider>();
        trigger.size = new Vector3(3f, 1f, 3f);
        trigger.isTrigger = true;
        var zone = pad.AddComponent<SandboxTriggerZone>();

        var lamp = Solid("Lamp Post", MeshFactory.Cylinder(0.1f, 3.2f, 12), new Vector3(-4f, 1.6f, -2f), new Color(0.3f, 0.3f, 0.32f));
        var bulb = Solid("Lamp", MeshFactory.Sphere(0.25f, 16), new Vector3(0f, 1.7f, 0f), new Color(1f, 0.85f, 0.5f), collider: false);
        // Passing false keeps the position given to Solid as a local offset: 1.7 above the post's
        // centre at 1.6 puts the bulb at height 3.3, just over the post's top at 3.2.
        bulb.transform.SetParent(lamp.transform, false);
        bulb.GetComponent<MeshRenderer>()!.sharedMaterial!.emissionColor = new Color(1f, 0.8f, 0.45f);
        var point = bulb.AddComponent<Light>();
        point.type = LightType.Point;
        point.color = new Color(1f, 0.7f, 0.35f);
        point.intensity = 1.4f;
        point.range = 7f;

        Solid("Tyre", MeshFactory.Tyre(0.4f, 0.3f, 0.06f, 24), new Vector3(-2.5f, 0.4f, 8.5f), new Color(0.12f, 0.12f, 0.13f)).transform.rotation = VectorMath.Euler(0f, 30f, 0f);
        Solid("Ring", MeshFactory.Torus(0.5f, 0.14f, 28, 10), new Vector3(2.2f, 0.14f, 9.5f), new Color(0.9f, 0.45f, 0.7f), collider: false);
        Solid("Capsule", MeshFactory.Capsule(0.35f, 1.6f, 16), new Vector3(-2.4f, 0.8f, 2.5f), new Color(0.55f, 0.4f, 0.85f));
        var car = Solid("Car Body", MeshFactory.Extrude(CarProfile, 1.7f), new Vector3(3.2f, 0f, 0.5f), new Color(0.2f, 0.5f, 0.9f), collider: false);
        car.transform.rotation = VectorMath.Euler(0f, -20f, 0f);
        car.GetComponent<MeshRenderer>()!.sharedMaterial!.smoothness = 0.85f;

        // The rear face is at -0.8, so -0.805 holds the text 0.005 outside it.
        var plate = GameObject.Create("Plate", body.transform, new Vector3(0f, 0.05f, -0.805f));
        var label = plate.AddComponent<TextMesh>();
        label.text = "34 LP 2025";
        label.color = new Color(0.08f, 0.08f, 0.1f);
        label.characterSize = 0.2f;
        label.maxWidth = 1f;
        var plateBack = Solid("Plate Back", MeshFactory.Box(new Vector3(1.06f, 0.26f, 0.01f)), Vector3.Zero, new Color(0.95f, 0.95f, 0.92f), collider: false);
        plateBack.transform.SetParent(plate.transform, false);
        plateBack.transform.localPosition = new Vector3(0f, 0f, 0.003f);

        BuildPreviewCamera(body.transform, out var preview);
        BuildUi(runtime, zone, preview);
        // Counting comes last, so a build that throws earlier does not add to the number.
        runtime.Store.SetInt(RunsKey, runtime.Store.GetInt(RunsKey) + 1);
    }

    /// <summary>A car seen from its side in (z, y): bonnet, windscreen, roof, rear window and boot.</summary>
    private static readonly Vector2[] CarProfile =
    {
        new(-2.1f, 0.25f), new(2.1f, 0.25f), new(2.15f, 0.8f), new(0.9f, 0.95f), new(0.35f, 1.42f),
        new(-1.1f, 1.42f), new(-1.65f, 0.98f), new(-2.15f, 0.9f),
    };

    /// <summary>
    /// Creates an object with a mesh and a material of its own, and returns it so that the caller
    /// can rotate it or add components. Pass collider: false for scenery without collision or when
    /// a special collider follows.
    /// </summary>
    private static GameObject Solid(string name, Mesh mesh, Vector3 position, Color color, bool collider = true)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.mesh = mesh;
        renderer.sharedMaterial = new Material(name) { color = color };
        if (collider)
        {
            // Only the size of the bounds is used, not their centre, so the box fits meshes
            // centred on their origin. The car profile runs from y 0.25 to 1.42 and would get a
            // misplaced box, but it is built without one. Round shapes such as the capsule collide
            // as boxes too.
            var size = mesh.BoundsMax - mesh.BoundsMin;
            go.AddComponent<BoxCollider>().size = size;
        }

        return go;
    }

    private static void BuildPreviewCamera(Transform target, out RenderTexture texture)
    {
        // 320 x 200 has the same 1.6 ratio as the 480 x 300 image that shows it in BuildUi, so the
        // picture is scaled without distortion.
        texture = new RenderTexture(320, 200) { name = "Preview" };
        var go = GameObject.Create("Preview Camera", target, new Vector3(2.5f, 2.2f, 3.5f));
        // Aimed once; as a child of the target the camera then keeps this angle relative to the
        // body, even when the body turns.
        go.transform.LookAt(target.position + new Vector3(0f, 0.4f, 0f));
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = 45f;
        cam.targetTexture = texture;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0.16f, 0.18f, 0.22f);
        go.AddComponent<SandboxPreviewRefresher>().texture = texture;
    }

    private static void BuildUi(Runtime runtime, SandboxTriggerZone zone, RenderTexture preview)
    {
        // Everything sits inside the safe area, so --safe-area visibly moves it off a simulated notch.
        var canvas = Ui.SafeArea(Ui.Canvas("Sandbox UI"));
        Ui.Panel(canvas, "Caption Panel", Anchor.StretchTop, new Vector2(0f, 0f), new Vector2(0f, 120f), new Color(0.05f, 0.07f, 0.1f, 0.78f));
        // Repeats the panel's anchor, offset and size so the caption stays centred in its band;
        // change both together.
        Ui.Text(canvas, "Caption", Caption, 56f, TextAnchor.MiddleCenter, Anchor.StretchTop, new Vector2(0f, 0f), new Vector2(0f, 120f), bold: true);

        int clicks = 0;
        // The button callbacks capture this variable, not its value, so it can be declared empty
        // and filled after the first button exists. It must be assigned before a callback runs.
        Text? counter = null;
        Ui.Button(canvas, "Click Button", "Tıkla", () =>
        {
            clicks++;
            counter!.text = $"Tıklama: {clicks}";
        }, Anchor.BottomRight, new Vector2(-220f, -110f), new Vector2(320f, 110f));
        counter = Ui.Text(canvas, "Click Count", "Henüz tıklanmadı", 40f, TextAnchor.MiddleRight, Anchor.BottomRight, new Vector2(-690f, -110f), new Vector2(560f, 80f));

        Ui.Button(canvas, "Ad Button", "Reklam ▶", () =>
        {
            // The ad service is read at click time, and the outcome goes into the same label as
            // the click count. The next ordinary click overwrites it, while the count itself
            // carries on.
            var ads = runtime.Ads;
            if (!ads.IsReady("rewardedVideo"))
            {
                counter!.text = "Reklam yok";
                return;
            }

            ads.Show("rewardedVideo", result => counter!.text = $"Reklam: {result}");
        }, Anchor.BottomRight, new Vector2(-220f, -250f), new Vector2(320f, 100f), color: new Color(0.85f, 0.5f, 0.15f));

        var status = Ui.Text(canvas, "Zone Status", "", 36f, TextAnchor.MiddleLeft, Anchor.TopLeft, new Vector2(420f, 170f), new Vector2(760f, 60f));
        // The label starts empty; the zone writes its text on its first Update.
        zone.status = status;

        Ui.Panel(canvas, "Preview Frame", Anchor.BottomLeft, new Vector2(20f, -20f), new Vector2(520f, 340f), new Color(0.05f, 0.06f, 0.08f, 0.85f), cornerRadius: 16f);
        // Inset by 20 from the frame on each side: the offsets differ by 20, and 520 x 340 less 40
        // each way gives 480 x 300.
        Ui.Image(canvas, "Preview", preview, Anchor.BottomLeft, new Vector2(40f, -40f), new Vector2(480f, 300f));
        var timer = Ui.Fill(canvas, "Radial Timer", FillMethod.Radial360, 0.7f, Anchor.TopRight, new Vector2(-110f, 230f), new Vector2(120f, 120f), new Color(0.3f, 0.85f, 0.5f));
        var bar = Ui.Fill(canvas, "Bar", FillMethod.Horizontal, 0.5f, Anchor.TopRight, new Vector2(-260f, 340f), new Vector2(420f, 26f), new Color(0.3f, 0.8f, 0.95f));
        // The spinner sits on the timer's object but drives both fills, so the 0.7 and 0.5 above
        // last only until its first Update.
        timer.gameObject.AddComponent<SandboxFillSpinner>().Set(timer, bar);
    }

    /// <summary>A tiled asphalt picture with a painted bay line, made once.</summary>
    private static Texture2D AsphaltTexture()
    {
        const int size = 128;
        var t = new Texture2D(size, size) { name = "Asphalt" };
        // A constant start makes the grain identical on each run.
        uint seed = 2166136261;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Each pixel mixes its coordinates into the previous seed, so the result depends
                // on the loop order. The products overflow on purpose (127 * 19349663 exceeds an
                // int), which needs unchecked arithmetic; a checked context would throw.
                seed = (seed ^ (uint)(x * 73856093 ^ y * 19349663)) * 16777619;
                // The top 8 bits give 0 to 255, scaled to 0..1; the grey below therefore runs from
                // 0.78 to 1.
                float grain = (seed >> 24) / 255f;
                float v = 0.78f + grain * 0.22f;
                // The first 4 of 128 columns form the painted line, 1/32 of the tile's width.
                bool line = x < 4;
                t.SetPixel(x, y, line ? new Color(0.98f, 0.97f, 0.9f) : new Color(v, v, v));
            }
        }

        t.Apply();
        return t;
    }
}
