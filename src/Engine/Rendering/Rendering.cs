using System.Numerics;

namespace LotPilot.Engine;

/// <summary>Triangle mesh data in local coordinates. The backend uploads it once per <see cref="Version"/>.</summary>
public sealed class Mesh : IDeviceResource
{
    private static int s_nextId = 1;

    public Mesh(string name = "Mesh")
    {
        this.name = name;
        Id = s_nextId++;
    }

    public string name;
    public int Id { get; }
    public int Version { get; private set; }
    public Vector3[] vertices = Array.Empty<Vector3>();
    public Vector3[] normals = Array.Empty<Vector3>();
    public Vector2[] uv = Array.Empty<Vector2>();
    public int[] triangles = Array.Empty<int>();

    /// <summary>Local bounds, computed by <see cref="MarkChanged"/>.</summary>
    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }

    /// <summary>Call after changing the arrays so the backend re-uploads the mesh.</summary>
    public void MarkChanged()
    {
        Version++;
        if (vertices.Length == 0)
            return;
        var min = vertices[0];
        var max = vertices[0];
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        BoundsMin = min;
        BoundsMax = max;
    }

    object? IDeviceResource.DeviceHandle { get; set; }
    int IDeviceResource.DeviceVersion { get; set; } = -1;
}

/// <summary>A picture. Procedural pictures are <see cref="Texture2D"/>; camera targets are <see cref="RenderTexture"/>.</summary>
public abstract class Texture : IDeviceResource
{
    private static int s_lastId;

    protected Texture(int width, int height)
    {
        this.width = width;
        this.height = height;
        // Procedural pictures may be drawn on a worker thread while the window opens.
        Id = Interlocked.Increment(ref s_lastId);
    }

    public string name = "";
    public int Id { get; }
    public int width { get; }
    public int height { get; }
    public int Version { get; protected set; }
    object? IDeviceResource.DeviceHandle { get; set; }
    int IDeviceResource.DeviceVersion { get; set; } = -1;
}

/// <summary>A picture with RGBA8 pixels, row 0 at the top; call <see cref="Apply"/> after changing pixels.</summary>
public sealed class Texture2D : Texture
{
    public Texture2D(int width, int height) : base(width, height)
    {
        Pixels = new byte[width * height * 4];
    }

    public byte[] Pixels { get; }

    public bool Filter { get; set; } = true;

    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * width + x) * 4;
        Pixels[i] = (byte)(Mathf.Clamp01(c.r) * 255f + 0.5f);
        Pixels[i + 1] = (byte)(Mathf.Clamp01(c.g) * 255f + 0.5f);
        Pixels[i + 2] = (byte)(Mathf.Clamp01(c.b) * 255f + 0.5f);
        Pixels[i + 3] = (byte)(Mathf.Clamp01(c.a) * 255f + 0.5f);
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void Apply() => Version++;
}

/// <summary>A picture that a camera draws into (vehicle icons, part previews).</summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height) : base(width, height)
    {
    }

    /// <summary>Asks the backend to redraw the texture from its camera on the next frame.</summary>
    public void MarkDirty() => Version++;
}

/// <summary>Surface appearance: colour, optional picture, emission and blending.</summary>
public sealed class Material
{
    public Material(string name = "Material") => this.name = name;

    public Material(Material source)
    {
        name = source.name;
        CopyPropertiesFromMaterial(source);
    }

    public string name;
    public Color color = Color.White;
    public Texture? mainTexture;
    public Vector2 mainTextureScale = Vector2.One;
    public Color emissionColor = Color.Black;

    /// <summary>Glossiness 0..1: how sharp and bright the highlight is.</summary>
    public float smoothness = 0.3f;
    public float metallic;
    public bool unlit;
    public bool transparent;

    public void CopyPropertiesFromMaterial(Material other)
    {
        color = other.color;
        mainTexture = other.mainTexture;
        mainTextureScale = other.mainTextureScale;
        emissionColor = other.emissionColor;
        smoothness = other.smoothness;
        metallic = other.metallic;
        unlit = other.unlit;
        transparent = other.transparent;
    }
}

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    private Material? _instance;

    public Mesh? mesh;
    public Material? sharedMaterial;
    public bool castShadows = true;
    public bool receiveShadows = true;

    /// <summary>
    /// Whether the low-quality pass puts a soft disc under the mesh's bounds. Off for a mesh merged from
    /// many things (a row of parked cars), whose bounds span the gaps between them: those things carry a
    /// <see cref="BlobShadow"/> each instead.
    /// </summary>
    public bool castBlobShadow = true;

    /// <summary>The renderer's own copy of its material, created on first access, so changing it leaves the shared material alone.</summary>
    public Material material
    {
        get
        {
            if (_instance is null || !ReferenceEquals(_instance, sharedMaterial))
            {
                _instance = sharedMaterial is null ? new Material() : new Material(sharedMaterial);
                sharedMaterial = _instance;
            }

            return _instance;
        }
        set
        {
            sharedMaterial = value;
            _instance = value;
        }
    }

    protected internal override void OnEnable() => gameObject.Runtime.Rendering.Renderers.Add(this);

    protected internal override void OnDisable() => gameObject.Runtime.Rendering.Renderers.Remove(this);
}

/// <summary>
/// A soft disc on the ground under its object, <see cref="size"/> metres across its own x and z, drawn by
/// the low-quality pass that has no shadow map: for things drawn as part of a merged mesh.
/// </summary>
public sealed class BlobShadow : Component
{
    public Vector2 size = Vector2.One;

    protected internal override void OnEnable() => gameObject.Runtime.Rendering.BlobShadows.Add(this);

    protected internal override void OnDisable() => gameObject.Runtime.Rendering.BlobShadows.Remove(this);
}

public enum LightType
{
    Directional,
    Point,
    Spot,
}

/// <summary>A light: the sun (directional), lamps (point) and spots.</summary>
public sealed class Light : Component
{
    public LightType type = LightType.Directional;
    public Color color = Color.White;
    public float intensity = 1f;
    public float range = 10f;
    public float spotAngle = 30f;
    public bool shadows = true;

    protected internal override void OnEnable() => gameObject.Runtime.Rendering.Lights.Add(this);

    protected internal override void OnDisable() => gameObject.Runtime.Rendering.Lights.Remove(this);
}

/// <summary>Projects its material as light on the surfaces in front of it (headlight beams on the lot).</summary>
public sealed class Projector : Component
{
    public Material? material;
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.1f;
    public float farClipPlane = 10f;
    public float aspectRatio = 1f;

    protected internal override void OnEnable() => gameObject.Runtime.Rendering.Projectors.Add(this);

    protected internal override void OnDisable() => gameObject.Runtime.Rendering.Projectors.Remove(this);
}

public enum CameraClearFlags
{
    Skybox,
    SolidColor,
}

/// <summary>A perspective (or orthographic) view of the scene, drawn to the screen or to a render texture.</summary>
public sealed class Camera : Component
{
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.1f;
    public float farClipPlane = 500f;
    public bool orthographic;
    public float orthographicSize = 5f;
    public Color backgroundColor = new(0.45f, 0.62f, 0.85f, 1f);
    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    public float depth;
    public RenderTexture? targetTexture;

    /// <summary>The layers this camera draws, one bit per layer (all of them unless narrowed).</summary>
    public int cullingMask = ~0;

    /// <summary>True when this camera draws objects of <paramref name="layer"/>.</summary>
    public bool Draws(int layer) => (cullingMask & (1 << layer)) != 0;

    /// <summary>The enabled camera tagged "MainCamera", else the enabled screen camera of lowest depth.</summary>
    public static Camera? main => Runtime.CurrentOrThrow.Rendering.MainCamera;

    public float aspect
    {
        get
        {
            if (targetTexture is not null)
                return targetTexture.width / (float)targetTexture.height;
            var d = gameObject.Runtime.Display;
            return d.Height == 0 ? 16f / 9f : d.Width / (float)d.Height;
        }
    }

    /// <summary>Screen pixel (from the top-left) and depth of a world point; z &lt; 0 when behind the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = transform.InverseTransformPoint(world);
        var d = gameObject.Runtime.Display;
        if (MathF.Abs(local.Z) < 1e-6f)
            return new Vector3(d.Width / 2f, d.Height / 2f, 0f);
        float t = MathF.Tan(fieldOfView * Mathf.Deg2Rad / 2f);
        float ndcX = local.X / (local.Z * t * aspect);
        float ndcY = local.Y / (local.Z * t);
        return new Vector3((ndcX + 1f) / 2f * d.Width, (1f - ndcY) / 2f * d.Height, local.Z);
    }

    /// <summary>The ray from the camera through a screen pixel (from the top-left).</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen)
    {
        var d = gameObject.Runtime.Display;
        float t = MathF.Tan(fieldOfView * Mathf.Deg2Rad / 2f);
        float ndcX = screen.X / Math.Max(1, d.Width) * 2f - 1f;
        float ndcY = 1f - screen.Y / Math.Max(1, d.Height) * 2f;
        var dirLocal = Vector3.Normalize(new Vector3(ndcX * t * aspect, ndcY * t, 1f));
        return (transform.position, transform.TransformDirection(dirLocal));
    }

    protected internal override void OnEnable() => gameObject.Runtime.Rendering.Cameras.Add(this);

    protected internal override void OnDisable() => gameObject.Runtime.Rendering.Cameras.Remove(this);
}

/// <summary>Scene-wide lighting: ambient colour, sky colours and fog.</summary>
public sealed class RenderSettings
{
    public Color ambientLight = new(0.42f, 0.45f, 0.5f, 1f);
    public Color skyTop = new(0.36f, 0.55f, 0.85f, 1f);
    public Color skyHorizon = new(0.78f, 0.86f, 0.95f, 1f);
    public bool fog = true;
    public Color fogColor = new(0.78f, 0.84f, 0.92f, 1f);
    public float fogStart = 60f;
    public float fogEnd = 220f;

    public static RenderSettings Current => Runtime.CurrentOrThrow.Rendering.Settings;
}

/// <summary>Quality levels 0, 1, 2: render resolution, anti-aliasing and shadow detail chosen by the backend.</summary>
public static class QualitySettings
{
    public static int GetQualityLevel() => Runtime.CurrentOrThrow.Rendering.QualityLevel;

    public static void SetQualityLevel(int level, bool applyExpensiveChanges = true)
        => Runtime.CurrentOrThrow.Rendering.QualityLevel = Math.Clamp(level, 0, 2);

    public static string[] names => new[] { "Low", "Medium", "High" };
}

/// <summary>Everything drawable that a runtime holds; the backend walks these lists each frame.</summary>
public sealed class RenderWorld
{
    public List<MeshRenderer> Renderers { get; } = new();
    public List<Light> Lights { get; } = new();
    public List<Projector> Projectors { get; } = new();
    public List<Camera> Cameras { get; } = new();
    public List<BlobShadow> BlobShadows { get; } = new();

    /// <summary>World-space labels (number plates).</summary>
    public List<TextMesh> TextMeshes { get; } = new();

    public RenderSettings Settings { get; set; } = new();
    public int QualityLevel { get; set; } = 1;

    /// <summary>True when the quality was fixed from outside (a command-line choice): nothing adapts or stores it then.</summary>
    public bool QualityFixed { get; set; }

    /// <summary>Gizmo overlay (F3), drawn when on.</summary>
    public bool ShowGizmos { get; set; }

    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            foreach (var c in Cameras)
            {
                if (c.targetTexture is not null || !c.isActiveAndEnabled)
                    continue;
                if (c.CompareTag("MainCamera"))
                    return c;
                if (best is null || c.depth < best.depth)
                    best = c;
            }

            return best;
        }
    }
}

/// <summary>Immediate-mode drawing for overlays: rectangles and text in screen pixels from the top-left.</summary>
public interface IOverlay
{
    void DrawRect(Rect rect, Color color);
    void DrawText(string text, Vector2 position, float size, Color color);
}

/// <summary>Gizmo drawing in world coordinates.</summary>
public interface IGizmos
{
    void DrawLine(Vector3 from, Vector3 to, Color color);
    void DrawWireSphere(Vector3 center, float radius, Color color);

    /// <summary>A box outline at a transform's pose, with a local centre and size.</summary>
    void DrawWireBox(Matrix4x4 localToWorld, Vector3 center, Vector3 size, Color color);
}

/// <summary>The backend that draws a frame: the 3D world from its cameras, then the UI, then overlays.</summary>
public interface IRenderBackend
{
    void Render(Runtime runtime);

    /// <summary>
    /// Called once on a spread scene start, on the frame that runs the new components' Start and shows no
    /// picture: a backend can do its first-draw work for the scene here (uploads, shader compiles), so the
    /// scene's first picture costs no more than a steady one.
    /// </summary>
    void Prepare(Runtime runtime) { }
}
