using System.Numerics;
using LotPilot.Engine;
using Raylib_cs;
using EngineCamera = LotPilot.Engine.Camera;
using EngineColor = LotPilot.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace LotPilot.Desktop.Rendering;

/// <summary>
/// One frame of the 3D world, in passes: the sun's shadow map once per frame, then for each camera the
/// sky, the lit meshes in view, blob shadows (at low quality, where there is no shadow map), the
/// world-space labels and the blended meshes. It decides what is drawn; the <see cref="IRenderDevice"/>
/// draws it, so the same frame runs on the GPU and, counted, in a test.
/// </summary>
internal sealed class SceneRenderer
{
    private readonly IRenderDevice _device;
    private readonly ShadowPass _shadowPass = new();
    private readonly LitPass _litPass = new();
    private readonly BlobShadowPass _blobPass = new();
    private bool _frameShadows;
    private int _frameShadowSize;
    private int _frameShadowTaps;
    private Matrix4x4 _frameLightViewProj = Matrix4x4.Identity;

    public SceneRenderer(IRenderDevice device) => _device = device;

    /// <summary>
    /// False draws every renderer whatever the camera sees (for the scene's preparing draw, so that what comes
    /// into view later is uploaded and has its shaders built already).
    /// </summary>
    public bool CullToView { get; set; } = true;

    /// <summary>Meshes drawn by the last <see cref="Render"/> (after culling), for diagnostics.</summary>
    public int DrawnLastFrame { get; private set; }

    /// <summary>The sun's shadow map size and filter taps of a quality level (size 0: blob shadows instead).</summary>
    public static (int Size, int Taps) ShadowDetail(int quality) => quality switch
    {
        <= 0 => (0, 1),
        1 => (1024, 1),
        _ => (2048, 4),
    };

    /// <summary>
    /// Renders the sun's shadow map for this frame around the main camera (size 0: blob shadows instead).
    /// Every camera drawn afterwards in the frame uses it, so it is drawn once however many cameras there are.
    /// </summary>
    public void PrepareShadows(RenderWorld world, EngineCamera? mainCamera, float aspect, int shadowMapSize, int shadowTaps)
    {
        _frameShadowSize = shadowMapSize;
        _frameShadowTaps = shadowTaps;
        var sun = FindSun(world);
        _frameShadows = shadowMapSize > 0 && sun is not null && sun.shadows && mainCamera is not null;
        if (_frameShadows)
            _frameLightViewProj = _shadowPass.Draw(_device, world, mainCamera!, aspect, Vector3.Normalize(sun!.transform.forward), shadowMapSize, CullToView);
    }

    /// <summary>Draws the world from <paramref name="camera"/> into <paramref name="target"/> (the bound screen when null).</summary>
    public void Render(RenderWorld world, EngineCamera camera, int width, int height, RenderTexture2D? target)
    {
        float aspect = width / (float)Math.Max(1, height);
        var sun = FindSun(world);
        var sunDir = Vector3.Normalize(sun is null ? new Vector3(0.3f, -1f, 0.2f) : sun.transform.forward);
        var camPos = camera.transform.position;

        _device.BeginTarget(target);
        SkyPass.Draw(_device, camera, world.Settings, width, height);
        _device.BeginWorld(new WorldView(
            world,
            ViewMath.View(camPos, camera.transform.rotation),
            ViewMath.Projection(camera, aspect),
            camPos,
            sun,
            sunDir,
            _frameShadows,
            _frameLightViewProj,
            _frameShadowSize,
            _frameShadowTaps));

        int drawn = _litPass.DrawOpaque(_device, world, ViewVolume.Of(camera, aspect), camera.cullingMask, CullToView);
        _device.EndOpaque();
        if (_frameShadowSize == 0)
            _blobPass.Draw(_device, world);
        TextPass.Draw(_device, world);
        drawn += _litPass.DrawTransparent(_device);
        DrawnLastFrame = drawn;

        _device.EndWorld();
        _device.EndTarget();
    }

    /// <summary>
    /// The first active directional light in the list is the sun, or null if there is none. Further
    /// directional lights add nothing, because SetSceneUniforms skips that type.
    /// </summary>
    private static Light? FindSun(RenderWorld world)
    {
        foreach (var l in world.Lights)
        {
            if (l.type == LightType.Directional && l.isActiveAndEnabled)
                return l;
        }

        return null;
    }

    /// <summary>
    /// Adding 0.5 before the cast rounds to the nearest step, so 0.5 becomes 128. The clamp keeps
    /// values outside 0 to 1 from wrapping round in the byte.
    /// </summary>
    public static RlColor ToRl(EngineColor c) => new(
        (byte)(Math.Clamp(c.r, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.g, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.b, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.a, 0f, 1f) * 255f + 0.5f));
}
