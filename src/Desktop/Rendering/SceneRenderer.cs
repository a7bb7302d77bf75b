using System.Numerics;
using LotPilot.Engine;
using Raylib_cs;
using EngineCamera = LotPilot.Engine.Camera;
using EngineColor = LotPilot.Engine.Color;
using EngineMaterial = LotPilot.Engine.Material;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlShader = Raylib_cs.Shader;
using Texture2D = Raylib_cs.Texture2D;

namespace LotPilot.Desktop.Rendering;

/// <summary>
/// Draws the 3D world from one camera into whatever target is bound: sky, lit meshes (sun, ambient,
/// point lights, spot lights and projectors, fog), and shadows (a sun shadow map, or soft blobs at low
/// quality). Everything it needs per frame is kept in fields, so a steady frame allocates nothing.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private readonly GpuResources _gpu;
    private readonly FontSet _fonts;
    private readonly Dictionary<int, LitVariant> _variants = new();
    private LitVariant _lit = null!;
    private LitVariant _litTextured = null!;
    private readonly RlShader _depth;
    private RlMaterial _litMaterial;
    private RlMaterial _depthMaterial;
    private RlMaterial _blobMaterial;
    private readonly Texture2D _blobTexture;
    private readonly LotPilot.Engine.Mesh _blobQuad = MeshFactory.Plane(1f, 1f);
    private RenderTexture2D _shadowTarget;
    private int _shadowSize;
    private bool _frameShadows;
    private int _frameShadowSize;
    private int _frameShadowTaps;
    private Matrix4x4 _frameLightViewProj = Matrix4x4.Identity;

    private readonly float[] _pointPos = new float[Shaders.MaxPointLights * 3];
    private readonly float[] _pointColor = new float[Shaders.MaxPointLights * 3];
    private readonly float[] _pointRange = new float[Shaders.MaxPointLights];
    private readonly float[] _conePos = new float[Shaders.MaxCones * 3];
    private readonly float[] _coneRight = new float[Shaders.MaxCones * 3];
    private readonly float[] _coneUp = new float[Shaders.MaxCones * 3];
    private readonly float[] _coneForward = new float[Shaders.MaxCones * 3];
    private readonly float[] _coneColor = new float[Shaders.MaxCones * 3];
    private readonly float[] _coneShape = new float[Shaders.MaxCones * 4];
    private readonly List<MeshRenderer> _transparent = new();

    public SceneRenderer(GpuResources gpu, FontSet fonts)
    {
        _gpu = gpu;
        _fonts = fonts;
        _depth = Raylib.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        _litMaterial = Raylib.LoadMaterialDefault();
        _depthMaterial = Raylib.LoadMaterialDefault();
        _depthMaterial.Shader = _depth;
        _blobMaterial = Raylib.LoadMaterialDefault();
        var blob = Raylib.GenImageGradientRadial(64, 64, 0f, new RlColor(255, 255, 255, 255), new RlColor(255, 255, 255, 0));
        _blobTexture = Raylib.LoadTextureFromImage(blob);
        Raylib.UnloadImage(blob);
        Raylib.SetTextureFilter(_blobTexture, TextureFilter.Bilinear);
        _blobMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = _blobTexture;
        _blobMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = new RlColor(0, 0, 0, 120);
        // The variant without lights is the one most frames start from; compiling it now keeps the first frame even.
        _lit = Variant(0, 0, 0, textured: false);
        _litTextured = Variant(0, 0, 0, textured: true);
    }

    /// <summary>Meshes drawn by the last <see cref="Render"/> (after culling), for diagnostics.</summary>
    public int DrawnLastFrame { get; private set; }

    /// <summary>
    /// Renders the sun's shadow map for this frame around the main camera (size 0: blob shadows instead).
    /// Every camera drawn afterwards in the frame uses it, so it is drawn once however many cameras there are.
    /// </summary>
    public void PrepareShadows(RenderWorld world, EngineCamera? mainCamera, int shadowMapSize, int shadowTaps)
    {
        _frameShadowSize = shadowMapSize;
        _frameShadowTaps = shadowTaps;
        var sun = FindSun(world);
        _frameShadows = shadowMapSize > 0 && sun is not null && sun.shadows && mainCamera is not null;
        if (_frameShadows)
            _frameLightViewProj = RenderShadowMap(world, mainCamera!.transform.position, mainCamera.transform.rotation, Vector3.Normalize(sun!.transform.forward), shadowMapSize);
    }

    /// <summary>Draws the world from <paramref name="camera"/> into <paramref name="target"/> (the bound screen when null).</summary>
    public void Render(Runtime runtime, EngineCamera camera, int width, int height, RenderTexture2D? target)
    {
        var world = runtime.Rendering;
        var settings = world.Settings;
        float aspect = width / (float)Math.Max(1, height);
        var camPos = camera.transform.position;
        var camRot = camera.transform.rotation;
        var view = ViewMath.View(camPos, camRot);
        var projection = ViewMath.Projection(camera, aspect);

        var sun = FindSun(world);
        var sunDir = sun is null ? new Vector3(0.3f, -1f, 0.2f) : sun.transform.forward;
        sunDir = Vector3.Normalize(sunDir);
        bool shadows = _frameShadows;
        var lightViewProj = _frameLightViewProj;
        int shadowMapSize = _frameShadowSize;

        if (target is RenderTexture2D t)
            Raylib.BeginTextureMode(t);

        if (camera.clearFlags == CameraClearFlags.SolidColor)
        {
            Raylib.ClearBackground(ToRl(camera.backgroundColor));
        }
        else
        {
            Raylib.ClearBackground(ToRl(settings.skyHorizon));
            float horizon = camera.orthographic ? height : ViewMath.HorizonY(camRot, camera.fieldOfView, height);
            if (horizon > 0f)
                Raylib.DrawRectangleGradientV(0, 0, width, (int)MathF.Ceiling(horizon), ToRl(settings.skyTop), ToRl(settings.skyHorizon));
        }

        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        // Opaque surfaces need no blending, and a software rasteriser saves a read of every pixel without it.
        Rlgl.DisableColorBlend();

        SetSceneUniforms(world, settings, camPos, sun, sunDir, shadows, lightViewProj, shadowMapSize);

        // Frustum test in camera space against a bounding sphere per renderer.
        float tanY = camera.orthographic ? 0f : MathF.Tan(camera.fieldOfView * Mathf.Deg2Rad / 2f);
        float tanX = tanY * aspect;
        var inverseRotation = Quaternion.Conjugate(Quaternion.Normalize(camRot));
        int drawn = 0;
        _transparent.Clear();
        var renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.mesh is null || !r.isActiveAndEnabled)
                continue;
            var model = r.transform.localToWorldMatrix;
            if (!camera.orthographic && !Visible(r.mesh, model, camPos, inverseRotation, tanX, tanY, camera.farClipPlane))
                continue;
            if (r.sharedMaterial is { transparent: true })
            {
                _transparent.Add(r);
                continue;
            }

            if (DrawLit(r, model, shadows))
                drawn++;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        if (shadowMapSize == 0)
            DrawBlobShadows(world);
        DrawTextMeshes(world);

        if (_transparent.Count > 0)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            foreach (var r in _transparent)
            {
                if (DrawLit(r, r.transform.localToWorldMatrix, shadows))
                    drawn++;
            }

            Rlgl.EnableDepthMask();
        }

        DrawnLastFrame = drawn;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedView);

        if (target is not null)
            Raylib.EndTextureMode();
    }

    /// <summary>Sets the 3D matrices of a camera (for gizmos drawn over the finished picture); returns the matrices to restore.</summary>
    public static (Matrix4x4 Projection, Matrix4x4 View) Begin3D(EngineCamera camera, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        var saved = (Rlgl.GetMatrixProjection(), Rlgl.GetMatrixModelview());
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(ViewMath.Projection(camera, width / (float)Math.Max(1, height))));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(ViewMath.View(camera.transform.position, camera.transform.rotation)));
        return saved;
    }

    public static void End3D((Matrix4x4 Projection, Matrix4x4 View) saved)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(saved.Projection);
        Rlgl.SetMatrixModelView(saved.View);
    }

    public void Dispose()
    {
        // Unloading a framebuffer also deletes its depth texture.
        if (_shadowTarget.Id != 0)
            Rlgl.UnloadFramebuffer(_shadowTarget.Id);
        Raylib.UnloadTexture(_blobTexture);
        foreach (var v in _variants.Values)
            Raylib.UnloadShader(v.Shader);
        _variants.Clear();
        Raylib.UnloadShader(_depth);
    }

    private static Light? FindSun(RenderWorld world)
    {
        foreach (var l in world.Lights)
        {
            if (l.type == LightType.Directional && l.isActiveAndEnabled)
                return l;
        }

        return null;
    }

    private static bool Visible(LotPilot.Engine.Mesh mesh, Matrix4x4 model, Vector3 camPos, Quaternion inverseRotation, float tanX, float tanY, float far)
    {
        var centerLocal = (mesh.BoundsMin + mesh.BoundsMax) * 0.5f;
        var center = Vector3.Transform(centerLocal, model);
        float scale = MathF.Max(new Vector3(model.M11, model.M12, model.M13).Length(), MathF.Max(new Vector3(model.M21, model.M22, model.M23).Length(), new Vector3(model.M31, model.M32, model.M33).Length()));
        float radius = (mesh.BoundsMax - mesh.BoundsMin).Length() * 0.5f * scale;
        var p = Vector3.Transform(center - camPos, inverseRotation);
        if (p.Z < -radius || p.Z > far + radius)
            return false;
        // Distance to the side planes, with the radius widened by the plane's slant.
        float kx = MathF.Sqrt(1f + tanX * tanX), ky = MathF.Sqrt(1f + tanY * tanY);
        return MathF.Abs(p.X) <= p.Z * tanX + radius * kx && MathF.Abs(p.Y) <= p.Z * tanY + radius * ky;
    }

    private bool DrawLit(MeshRenderer r, Matrix4x4 model, bool shadows)
    {
        var gpuMesh = _gpu.Get(r.mesh!);
        if (gpuMesh is null)
            return false;
        var m = r.sharedMaterial;
        var color = m?.color ?? EngineColor.White;
        var texture = m?.mainTexture is { } tex ? _gpu.Get(tex) : null;
        ref var map = ref _litMaterial.Maps[(int)MaterialMapIndex.Albedo];
        map.Color = ToRl(color);
        map.Texture = texture?.Texture ?? DefaultTexture;
        var uvScale = m?.mainTextureScale ?? Vector2.One;
        if (texture is { FlipY: true })
            uvScale.Y = -uvScale.Y;
        float smooth = m?.smoothness ?? 0.3f;
        var e = m?.emissionColor ?? EngineColor.Black;
        var emission = new Vector3(e.r, e.g, e.b);
        float unlit = m is { unlit: true } ? 1f : 0f;
        float receive = r.receiveShadows ? 1f : 0f;
        var v = texture is null ? _lit : _litTextured;
        _litMaterial.Shader = v.Shader;
        Raylib.SetShaderValue(v.Shader, v.UvScale, &uvScale, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(v.Shader, v.Smoothness, &smooth, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(v.Shader, v.Emission, &emission, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(v.Shader, v.Unlit, &unlit, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(v.Shader, v.Receive, &receive, ShaderUniformDataType.Float);
        _litMaterial.Maps[(int)MaterialMapIndex.Brdf].Texture = shadows ? ShadowDepthTexture : default;
        Raylib.DrawMesh(gpuMesh.Mesh, _litMaterial, Matrix4x4.Transpose(model));
        return true;
    }

    private static Texture2D DefaultTexture => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    private Texture2D ShadowDepthTexture => new() { Id = _shadowTarget.Depth.Id, Width = _shadowSize, Height = _shadowSize, Mipmaps = 1 };

    private void SetSceneUniforms(RenderWorld world, RenderSettings settings, Vector3 camPos, Light? sun, Vector3 sunDir, bool shadows, Matrix4x4 lightViewProj, int shadowSize)
    {
        int points = 0, cones = 0;
        foreach (var l in world.Lights)
        {
            if (!l.isActiveAndEnabled || l.type == LightType.Directional)
                continue;
            var c = Rgb(l.color) * l.intensity;
            if (l.type == LightType.Point && points < Shaders.MaxPointLights)
            {
                Put(_pointPos, points, l.transform.position);
                Put(_pointColor, points, c);
                _pointRange[points] = Math.Max(l.range, 0.01f);
                points++;
            }
            else if (l.type == LightType.Spot && cones < Shaders.MaxCones)
            {
                float tan = MathF.Tan(Math.Clamp(l.spotAngle, 1f, 170f) * Mathf.Deg2Rad / 2f);
                PutCone(cones++, l.transform, c, tan, tan, 0.05f, Math.Max(l.range, 0.1f));
            }
        }

        foreach (var p in world.Projectors)
        {
            if (!p.isActiveAndEnabled || cones >= Shaders.MaxCones)
                continue;
            var mc = p.material?.color ?? new EngineColor(1f, 1f, 1f, 0.6f);
            float tanY = MathF.Tan(Math.Clamp(p.fieldOfView, 1f, 170f) * Mathf.Deg2Rad / 2f);
            PutCone(cones++, p.transform, Rgb(mc) * mc.a, tanY * Math.Max(p.aspectRatio, 0.01f), tanY, Math.Max(p.nearClipPlane, 0f), Math.Max(p.farClipPlane, p.nearClipPlane + 0.1f));
        }

        // The variant holds a bucket of lights; the unused places shine with no colour.
        int pointSlots = Shaders.Bucket(points), coneSlots = Shaders.Bucket(cones);
        for (int i = points; i < pointSlots; i++)
        {
            Put(_pointColor, i, Vector3.Zero);
            _pointRange[i] = 1f;
        }

        for (int i = cones; i < coneSlots; i++)
        {
            Put(_coneColor, i, Vector3.Zero);
            _coneShape[i * 4] = _coneShape[i * 4 + 1] = _coneShape[i * 4 + 3] = 1f;
            _coneShape[i * 4 + 2] = 0f;
        }

        int taps = shadows ? _frameShadowTaps : 0;
        _lit = Variant(pointSlots, coneSlots, taps, textured: false);
        _litTextured = Variant(pointSlots, coneSlots, taps, textured: true);
        ApplySceneUniforms(_lit, settings, camPos, sun, sunDir, lightViewProj, shadowSize, pointSlots, coneSlots);
        ApplySceneUniforms(_litTextured, settings, camPos, sun, sunDir, lightViewProj, shadowSize, pointSlots, coneSlots);
    }

    private void ApplySceneUniforms(LitVariant v, RenderSettings settings, Vector3 camPos, Light? sun, Vector3 sunDir, Matrix4x4 lightViewProj, int shadowSize, int pointSlots, int coneSlots)
    {
        var sunColor = sun is null ? Vector3.Zero : Rgb(sun.color) * sun.intensity;
        var ambient = Rgb(settings.ambientLight);
        Raylib.SetShaderValue(v.Shader, v.ViewPos, &camPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(v.Shader, v.SunDir, &sunDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(v.Shader, v.SunColor, &sunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(v.Shader, v.Ambient, &ambient, ShaderUniformDataType.Vec3);
        if (pointSlots > 0)
        {
            SetArray(v.Shader, v.PointPos, _pointPos, ShaderUniformDataType.Vec3, pointSlots);
            SetArray(v.Shader, v.PointColor, _pointColor, ShaderUniformDataType.Vec3, pointSlots);
            SetArray(v.Shader, v.PointRange, _pointRange, ShaderUniformDataType.Float, pointSlots);
        }

        if (coneSlots > 0)
        {
            SetArray(v.Shader, v.ConePos, _conePos, ShaderUniformDataType.Vec3, coneSlots);
            SetArray(v.Shader, v.ConeRight, _coneRight, ShaderUniformDataType.Vec3, coneSlots);
            SetArray(v.Shader, v.ConeUp, _coneUp, ShaderUniformDataType.Vec3, coneSlots);
            SetArray(v.Shader, v.ConeForward, _coneForward, ShaderUniformDataType.Vec3, coneSlots);
            SetArray(v.Shader, v.ConeColor, _coneColor, ShaderUniformDataType.Vec3, coneSlots);
            SetArray(v.Shader, v.ConeShape, _coneShape, ShaderUniformDataType.Vec4, coneSlots);
        }

        var fogColor = Rgb(settings.fogColor);
        var fogRange = new Vector3(settings.fogStart, settings.fogEnd, settings.fog ? 1f : 0f);
        Raylib.SetShaderValue(v.Shader, v.FogColor, &fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(v.Shader, v.FogRange, &fogRange, ShaderUniformDataType.Vec3);

        float texel = shadowSize > 0 ? 1f / shadowSize : 0f;
        Raylib.SetShaderValue(v.Shader, v.ShadowTexel, &texel, ShaderUniformDataType.Float);
        Raylib.SetShaderValueMatrix(v.Shader, v.LightViewProj, Matrix4x4.Transpose(lightViewProj));
    }

    /// <summary>The lit shader for a light budget, compiled the first time it is needed.</summary>
    private LitVariant Variant(int points, int cones, int shadowTaps, bool textured)
    {
        int key = points | (cones << 8) | (shadowTaps << 16) | (textured ? 1 << 24 : 0);
        if (_variants.TryGetValue(key, out var v))
            return v;
        var shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragmentSource(points, cones, shadowTaps, textured));
        if (!Raylib.IsShaderValid(shader))
            throw new InvalidOperationException($"The lit shader ({points} points, {cones} cones, {shadowTaps} shadow taps) did not compile; see the log above.");
        v = new LitVariant(shader);
        _variants[key] = v;
        return v;
    }

    private void PutCone(int i, LotPilot.Engine.Transform t, Vector3 color, float tanX, float tanY, float near, float far)
    {
        Put(_conePos, i, t.position);
        Put(_coneRight, i, t.right);
        Put(_coneUp, i, t.up);
        Put(_coneForward, i, t.forward);
        Put(_coneColor, i, color);
        _coneShape[i * 4] = tanX;
        _coneShape[i * 4 + 1] = tanY;
        _coneShape[i * 4 + 2] = near;
        _coneShape[i * 4 + 3] = far;
    }

    private static void SetArray(RlShader shader, int loc, float[] data, ShaderUniformDataType type, int count)
    {
        fixed (float* p = data)
            Raylib.SetShaderValueV(shader, loc, p, type, count);
    }

    private static void Put(float[] a, int i, Vector3 v)
    {
        a[i * 3] = v.X;
        a[i * 3 + 1] = v.Y;
        a[i * 3 + 2] = v.Z;
    }

    /// <summary>Renders the sun's depth over the area the camera looks at; returns the light's view-projection.</summary>
    private Matrix4x4 RenderShadowMap(RenderWorld world, Vector3 camPos, Quaternion camRot, Vector3 sunDir, int size)
    {
        if (_shadowSize != size)
            CreateShadowTarget(size);

        // Cover a square of ground centred a little ahead of the camera, snapped to whole texels so the
        // shadow edges do not crawl as the camera moves.
        const float halfExtent = 28f;
        var forward = Vector3.Transform(Vector3.UnitZ, camRot);
        var flat = new Vector3(forward.X, 0f, forward.Z);
        var focus = new Vector3(camPos.X, 0f, camPos.Z) + (flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) * (halfExtent * 0.6f) : Vector3.Zero);
        var up = MathF.Abs(sunDir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var lightView = Matrix4x4.CreateLookAt(focus - sunDir * 80f, focus, up);
        float texelWorld = 2f * halfExtent / size;
        var origin = Vector3.Transform(focus, lightView);
        var snap = new Vector3(MathF.Round(origin.X / texelWorld) * texelWorld - origin.X, MathF.Round(origin.Y / texelWorld) * texelWorld - origin.Y, 0f);
        lightView *= Matrix4x4.CreateTranslation(snap);
        var lightProjection = ViewMath.OrthographicBox(halfExtent, halfExtent, 1f, 200f);

        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedView = Rlgl.GetMatrixModelview();
        Raylib.BeginTextureMode(_shadowTarget);
        Raylib.ClearBackground(new RlColor(255, 255, 255, 255));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(lightProjection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(lightView));
        Rlgl.EnableDepthTest();
        // Both faces: the light's view is not mirrored like the camera's, and thin props have no back.
        Rlgl.DisableBackfaceCulling();
        var renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.mesh is null || !r.castShadows || !r.isActiveAndEnabled || r.sharedMaterial is { transparent: true })
                continue;
            // A flat mesh (the ground, markings) shades nothing but itself; leaving it out saves most of the pass.
            if (r.mesh.BoundsMax.Y - r.mesh.BoundsMin.Y < 0.01f)
                continue;
            var gpu = _gpu.Get(r.mesh);
            if (gpu is not null)
                Raylib.DrawMesh(gpu.Mesh, _depthMaterial, Matrix4x4.Transpose(r.transform.localToWorldMatrix));
        }

        Rlgl.EnableBackfaceCulling();
        Raylib.EndTextureMode();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedView);
        return lightView * lightProjection;
    }

    private void CreateShadowTarget(int size)
    {
        if (_shadowTarget.Id != 0)
        {
            Rlgl.UnloadFramebuffer(_shadowTarget.Id);
        }

        _shadowSize = size;
        _shadowTarget = default;
        _shadowTarget.Id = Rlgl.LoadFramebuffer();
        _shadowTarget.Texture.Width = size;
        _shadowTarget.Texture.Height = size;
        Rlgl.EnableFramebuffer(_shadowTarget.Id);
        _shadowTarget.Depth.Id = Rlgl.LoadTextureDepth(size, size, false);
        _shadowTarget.Depth.Width = size;
        _shadowTarget.Depth.Height = size;
        _shadowTarget.Depth.Mipmaps = 1;
        Rlgl.FramebufferAttach(_shadowTarget.Id, _shadowTarget.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(_shadowTarget.Id))
            LotPilot.Engine.Debug.LogWarning("The shadow map framebuffer is incomplete; shadows may be missing.");
        Rlgl.DisableFramebuffer();
    }

    /// <summary>World-space labels (number plates, signs), flat in their objects' x–y planes.</summary>
    private void DrawTextMeshes(RenderWorld world)
    {
        var labels = world.TextMeshes;
        if (labels.Count == 0)
            return;
        Rlgl.DrawRenderBatchActive();
        // Labels are single quads seen from their front; culling would depend on how the label was turned.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        for (int i = 0; i < labels.Count; i++)
        {
            var t = labels[i];
            if (!t.isActiveAndEnabled || string.IsNullOrEmpty(t.text))
                continue;
            _fonts.DrawWorld(t.text, t.transform.localToWorldMatrix, t.characterSize, t.anchor, t.fontStyle == FontStyle.Bold, t.maxWidth, ToRl(t.color));
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// A soft dark disc under each shadow-casting object standing on the ground. The parts of one body (a
    /// vehicle's shell, glass, trim and wheels) share one disc under the whole body: a disc per part would
    /// stack into a dark slab and cost a fill of the screen area per part.
    /// </summary>
    private void DrawBlobShadows(RenderWorld world)
    {
        var quad = _gpu.Get(_blobQuad);
        if (quad is null)
            return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        _blobBodies.Clear();
        _blobBodyIndex.Clear();
        var renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.mesh is null || !r.castShadows || !r.castBlobShadow || !r.isActiveAndEnabled || r.sharedMaterial is { transparent: true })
                continue;
            var size = (r.mesh.BoundsMax - r.mesh.BoundsMin) * r.transform.lossyScale;
            var bottom = r.transform.TransformPoint(new Vector3((r.mesh.BoundsMin.X + r.mesh.BoundsMax.X) / 2f, r.mesh.BoundsMin.Y, (r.mesh.BoundsMin.Z + r.mesh.BoundsMax.Z) / 2f));
            // Flat things (the ground, markings) cast nothing; nor do things far above the ground.
            if (MathF.Abs(size.Y) < 0.05f || bottom.Y > 2.5f || bottom.Y < -0.2f || size.X * size.Z > 200f)
                continue;

            var body = r.GetComponentInParent<Rigidbody>();
            if (body is not null)
            {
                AddToBodyBlob(body, r);
                continue;
            }

            var forward = r.transform.forward;
            DrawBlob(quad.Mesh, bottom.X, bottom.Z, MathF.Atan2(forward.X, forward.Z), MathF.Abs(size.X), MathF.Abs(size.Z));
        }

        for (int i = 0; i < _blobBodies.Count; i++)
        {
            var (body, min, max) = _blobBodies[i];
            var t = body.transform;
            var centre = t.TransformPoint(new Vector3((min.X + max.X) / 2f, 0f, (min.Y + max.Y) / 2f));
            var forward = t.forward;
            DrawBlob(quad.Mesh, centre.X, centre.Z, MathF.Atan2(forward.X, forward.Z), max.X - min.X, max.Y - min.Y);
        }

        var footprints = world.BlobShadows;
        for (int i = 0; i < footprints.Count; i++)
        {
            var b = footprints[i];
            if (!b.isActiveAndEnabled)
                continue;
            var t = b.transform;
            var at = t.position;
            var scale = t.lossyScale;
            var forward = t.forward;
            DrawBlob(quad.Mesh, at.X, at.Z, MathF.Atan2(forward.X, forward.Z), MathF.Abs(b.size.X * scale.X), MathF.Abs(b.size.Y * scale.Z));
        }

        Rlgl.EnableDepthMask();
    }

    private readonly List<(Rigidbody Body, Vector2 Min, Vector2 Max)> _blobBodies = new();
    private readonly Dictionary<Rigidbody, int> _blobBodyIndex = new();

    /// <summary>Grows the body's footprint (in its own x, z) by the renderer's mesh bounds.</summary>
    private void AddToBodyBlob(Rigidbody body, MeshRenderer r)
    {
        var toBody = r.transform.localToWorldMatrix;
        Matrix4x4.Invert(body.transform.localToWorldMatrix, out var worldToBody);
        var m = toBody * worldToBody;
        var lo = r.mesh!.BoundsMin;
        var hi = r.mesh.BoundsMax;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int c = 0; c < 4; c++)
        {
            var corner = Vector3.Transform(new Vector3((c & 1) == 0 ? lo.X : hi.X, lo.Y, (c & 2) == 0 ? lo.Z : hi.Z), m);
            min = Vector2.Min(min, new Vector2(corner.X, corner.Z));
            max = Vector2.Max(max, new Vector2(corner.X, corner.Z));
        }

        if (_blobBodyIndex.TryGetValue(body, out int index))
        {
            var (b, oldMin, oldMax) = _blobBodies[index];
            _blobBodies[index] = (b, Vector2.Min(oldMin, min), Vector2.Max(oldMax, max));
        }
        else
        {
            _blobBodyIndex[body] = _blobBodies.Count;
            _blobBodies.Add((body, min, max));
        }
    }

    private void DrawBlob(Raylib_cs.Mesh quad, float x, float z, float yaw, float width, float length)
    {
        var model = Matrix4x4.CreateScale(width * 1.35f, 1f, length * 1.35f)
                    * Matrix4x4.CreateRotationY(yaw)
                    * Matrix4x4.CreateTranslation(x, 0.015f, z);
        Raylib.DrawMesh(quad, _blobMaterial, Matrix4x4.Transpose(model));
    }

    private static Vector3 Rgb(EngineColor c) => new(c.r, c.g, c.b);

    public static RlColor ToRl(EngineColor c) => new(
        (byte)(Math.Clamp(c.r, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.g, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.b, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.a, 0f, 1f) * 255f + 0.5f));

    /// <summary>One compiled variant of the lit shader and its uniform locations.</summary>
    private sealed class LitVariant
    {
        public LitVariant(RlShader shader)
        {
            Shader = shader;
            ViewPos = Loc("viewPos");
            SunDir = Loc("sunDirection");
            SunColor = Loc("sunColor");
            Ambient = Loc("ambientColor");
            PointPos = Loc("pointPosition");
            PointColor = Loc("pointColor");
            PointRange = Loc("pointRange");
            ConePos = Loc("conePosition");
            ConeRight = Loc("coneRight");
            ConeUp = Loc("coneUp");
            ConeForward = Loc("coneForward");
            ConeColor = Loc("coneColor");
            ConeShape = Loc("coneShape");
            UvScale = Loc("uvScale");
            Smoothness = Loc("smoothness");
            Emission = Loc("emission");
            Unlit = Loc("unlit");
            Receive = Loc("receiveShadows");
            ShadowTexel = Loc("shadowTexel");
            LightViewProj = Loc("lightViewProj");
            FogColor = Loc("fogColor");
            FogRange = Loc("fogRange");
            // The shadow map rides in the material's BRDF slot so DrawMesh binds it with the rest.
            shader.Locs[(int)ShaderLocationIndex.MapBrdf] = Loc("shadowMap");
        }

        public RlShader Shader { get; }
        public int ViewPos { get; }
        public int SunDir { get; }
        public int SunColor { get; }
        public int Ambient { get; }
        public int PointPos { get; }
        public int PointColor { get; }
        public int PointRange { get; }
        public int ConePos { get; }
        public int ConeRight { get; }
        public int ConeUp { get; }
        public int ConeForward { get; }
        public int ConeColor { get; }
        public int ConeShape { get; }
        public int UvScale { get; }
        public int Smoothness { get; }
        public int Emission { get; }
        public int Unlit { get; }
        public int Receive { get; }
        public int ShadowTexel { get; }
        public int LightViewProj { get; }
        public int FogColor { get; }
        public int FogRange { get; }

        private int Loc(string name) => Raylib.GetShaderLocation(Shader, name);
    }
}
