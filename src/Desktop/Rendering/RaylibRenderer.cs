using System.Numerics;
using LotPilot.Desktop.Platform;
using LotPilot.Engine;
using Raylib_cs;
using RlShader = Raylib_cs.Shader;

namespace LotPilot.Desktop.Rendering;

/// <summary>
/// The desktop's <see cref="IRenderBackend"/>: each frame it draws the cameras that target render textures
/// (when marked dirty), the main camera at the quality level's resolution, gizmos (F3), the UI draw list,
/// overlays, and the topmost overlays (the advertisement card), then writes a requested screenshot.
/// <list type="bullet">
/// <item>Quality 0: the 3D picture at two thirds of the window's resolution, scaled up; blob shadows.</item>
/// <item>Quality 1: full resolution with a 1024² sun shadow map.</item>
/// <item>Quality 2: full resolution, a 2048² shadow map and an FXAA pass.</item>
/// </list>
/// </summary>
internal sealed class RaylibRenderer : IRenderBackend, IDisposable
{
    public const float LowQualityScale = 0.66f;

    private readonly DesktopDisplay _display;
    private readonly GpuResources _gpu = new();
    private readonly RaylibRenderDevice _device;
    private readonly SceneRenderer _scene;
    private readonly UiPainter _ui;
    private readonly RaylibGizmos _gizmos = new();
    private readonly RlShader _fxaa;
    private readonly int _fxaaTexel;
    private readonly List<Action<IOverlay>> _topmost = new();
    private RenderTexture2D _offscreen;
    private int _offscreenWidth, _offscreenHeight;
    private string? _screenshotPath;
    private bool _preparing;

    public RaylibRenderer(DesktopDisplay display, FontSet fonts)
    {
        _display = display;
        _device = new RaylibRenderDevice(_gpu, fonts);
        _scene = new SceneRenderer(_device);
        _ui = new UiPainter(fonts, _gpu);
        _fxaa = Raylib.LoadShaderFromMemory(null, Shaders.FxaaFragment);
        _fxaaTexel = Raylib.GetShaderLocation(_fxaa, "texel");
    }

    /// <summary>Uploads so far (a steady frame adds none).</summary>
    public int MeshUploads => _gpu.MeshUploads;
    public int TextureUploads => _gpu.TextureUploads;
    public int DrawnLastFrame => _scene.DrawnLastFrame;

    /// <summary>A quality level from the command line that wins over the game's own choice (null: the game's).</summary>
    public int? QualityOverride { get; set; }

    /// <summary>Set after a screenshot was written (true) or failed (false).</summary>
    public bool? LastScreenshotSucceeded { get; private set; }

    /// <summary>Draws over everything, overlays included (the advertisement card).</summary>
    public void AddTopmostOverlay(Action<IOverlay> draw) => _topmost.Add(draw);

    /// <summary>Writes a PNG of the next frame as drawn, UI and overlays included.</summary>
    public void RequestScreenshot(string path) => _screenshotPath = path;

    public void Render(Runtime runtime)
    {
        Raylib.BeginDrawing();
        DrawWorld(runtime);
        var world = runtime.Rendering;
        var main = world.MainCamera;
        int width = _display.Width, height = _display.Height;

        // Gizmos belong to the world, under the UI: drawn over it they would show through the end and pause screens.
        if (world.ShowGizmos && main is not null)
        {
            var saved = RaylibRenderDevice.Begin3D(main, width, height);
            runtime.DrawGizmos(_gizmos);
            RaylibRenderDevice.End3D(saved);
        }

        _ui.Draw(runtime.UI.DrawList, width, height);

        runtime.DrawOverlays(_ui);
        foreach (var draw in _topmost)
            draw(_ui);

        if (_screenshotPath is { } path)
        {
            _screenshotPath = null;
            Rlgl.DrawRenderBatchActive();
            LastScreenshotSucceeded = WriteScreenshot(path);
        }

        Raylib.EndDrawing();
    }

    /// <summary>
    /// Draws the new scene once through a one-pixel scissor, while the screen still shows the loading overlay.
    /// The software GL driver builds a shader's machine code for each combination of state at its first draw
    /// with it (the lit variants, the sun's depth pass, each kind of picture sampled, each target's format), and
    /// every mesh and picture is uploaded on its first draw: here that costs one frame that draws nothing else,
    /// and the scene's first picture costs what a steady one does. Everything is drawn, seen or not, so a car
    /// that comes into view later needs no upload then. The back buffer is redrawn whole next frame.
    /// </summary>
    public void Prepare(Runtime runtime)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(0, 0, 1, 1);
        _preparing = true;
        _scene.CullToView = false;
        try
        {
            DrawWorld(runtime);
            Rlgl.DrawRenderBatchActive();
            _gpu.ReserveMeshes();
        }
        finally
        {
            _preparing = false;
            _scene.CullToView = true;
            Rlgl.DisableScissorTest();
        }
    }

    /// <summary>The 3D part of a frame: the sun's shadow map, the cameras that draw into pictures, then the main camera.</summary>
    private void DrawWorld(Runtime runtime)
    {
        var world = runtime.Rendering;
        int quality = Math.Clamp(QualityOverride ?? world.QualityLevel, 0, 2);
        var (shadowSize, shadowTaps) = SceneRenderer.ShadowDetail(quality);
        int width = _display.Width, height = _display.Height;

        var main = world.MainCamera;
        _scene.PrepareShadows(world, main, width / (float)Math.Max(1, height), shadowSize, shadowTaps);
        RenderTextureCameras(runtime);

        if (main is null)
        {
            Raylib.ClearBackground(SceneRenderer.ToRl(world.Settings.skyHorizon));
            return;
        }

        var (rw, rh) = RenderSize(width, height, quality);
        bool offscreen = rw != width || rh != height || quality >= 2;
        if (!offscreen)
        {
            _scene.Render(world, main, width, height, null);
            return;
        }

        EnsureOffscreen(rw, rh);
        _scene.Render(world, main, rw, rh, _offscreen);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        var source = new Rectangle(0, 0, rw, -rh);
        var dest = new Rectangle(0, 0, width, height);
        if (quality >= 2)
        {
            var texel = new Vector2(1f / rw, 1f / rh);
            Raylib.SetShaderValue(_fxaa, _fxaaTexel, texel, ShaderUniformDataType.Vec2);
            Raylib.BeginShaderMode(_fxaa);
            Raylib.DrawTexturePro(_offscreen.Texture, source, dest, Vector2.Zero, 0f, new Raylib_cs.Color(255, 255, 255, 255));
            Raylib.EndShaderMode();
        }
        else
        {
            Raylib.DrawTexturePro(_offscreen.Texture, source, dest, Vector2.Zero, 0f, new Raylib_cs.Color(255, 255, 255, 255));
        }
    }

    public void Dispose()
    {
        if (_offscreen.Id != 0)
            Raylib.UnloadRenderTexture(_offscreen);
        Raylib.UnloadShader(_fxaa);
        _device.Dispose();
        _gpu.Dispose();
    }

    /// <summary>The 3D picture's size: the window, scaled down at quality 0, capped by a resolution the game set.</summary>
    private (int Width, int Height) RenderSize(int width, int height, int quality)
    {
        float scale = quality == 0 ? LowQualityScale : 1f;
        if (_display.RequestedWidth > 0 && _display.RequestedHeight > 0)
            scale = Math.Min(scale, Math.Min(_display.RequestedWidth / (float)width, _display.RequestedHeight / (float)height));
        scale = Math.Clamp(scale, 0.25f, 1f);
        return (Math.Max(1, (int)(width * scale)), Math.Max(1, (int)(height * scale)));
    }

    private void EnsureOffscreen(int width, int height)
    {
        if (_offscreen.Id != 0 && _offscreenWidth == width && _offscreenHeight == height)
            return;
        if (_offscreen.Id != 0)
            Raylib.UnloadRenderTexture(_offscreen);
        _offscreen = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(_offscreen.Texture, TextureFilter.Bilinear);
        _offscreenWidth = width;
        _offscreenHeight = height;
    }

    private void RenderTextureCameras(Runtime runtime)
    {
        var cameras = runtime.Rendering.Cameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            var texture = camera.targetTexture;
            if (texture is null || !camera.isActiveAndEnabled || ((IDeviceResource)texture).DeviceVersion == texture.Version)
                continue;
            var gpu = _gpu.Get(texture);
            if (gpu is null)
                continue;
            // A picture camera sees a small part of the world and there may be many (the garage's part
            // pictures): even while preparing, each draws only what it sees.
            bool cull = _scene.CullToView;
            _scene.CullToView = true;
            _scene.Render(runtime.Rendering, camera, texture.width, texture.height, gpu.Target);
            _scene.CullToView = cull;
            // Drawn through the preparing scissor, the picture is still to be drawn.
            if (!_preparing)
                ((IDeviceResource)texture).DeviceVersion = texture.Version;
        }
    }

    private static bool WriteScreenshot(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (ok)
                LotPilot.Engine.Debug.Log($"Screenshot written to {full}");
            else
                LotPilot.Engine.Debug.LogWarning($"The screenshot could not be written to {full}.");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            LotPilot.Engine.Debug.LogWarning($"The screenshot could not be written to {path}: {e.Message}");
            return false;
        }
    }
}
