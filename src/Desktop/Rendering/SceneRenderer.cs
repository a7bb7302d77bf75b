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
    private readonly RlShader _lit;
    private readonly RlShader _depth;
    private RlMaterial _litMaterial;
    private RlMaterial _depthMaterial;
    private RlMaterial _blobMaterial;
    private readonly Texture2D _blobTexture;
    private readonly LotPilot.Engine.Mesh _blobQuad = MeshFactory.Plane(1f, 1f);
    private RenderTexture2D _shadowTarget;
    private int _shadowSize;

    private readonly int _locViewPos, _locSunDir, _locSunColor, _locAmbient;
    private readonly int _locPointCount, _locPointPos, _locPointColor, _locPointRange;
    private readonly int _locConeCount, _locConePos, _locConeRight, _locConeUp, _locConeForward, _locConeColor, _locConeShape;
    private readonly int _locUvScale, _locSmoothness, _locEmission, _locUnlit, _locReceive;
    private readonly int _locShadowsOn, _locShadowTexel, _locLightViewProj;
    private readonly int _locFogColor, _locFogRange, _locFogOn;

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

    public SceneRenderer(GpuResources gpu)
    {
        _gpu = gpu;
        _lit = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        _depth = Raylib.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        if (!Raylib.IsShaderValid(_lit))
            throw new InvalidOperationException("The lit shader did not compile; see the log above.");
        _litMaterial = Raylib.LoadMaterialDefault();
        _litMaterial.Shader = _lit;
        _depthMaterial = Raylib.LoadMaterialDefault();
        _depthMaterial.Shader = _depth;
        _blobMaterial = Raylib.LoadMaterialDefault();
        var blob = Raylib.GenImageGradientRadial(64, 64, 0f, new RlColor(255, 255, 255, 255), new RlColor(255, 255, 255, 0));
        _blobTexture = Raylib.LoadTextureFromImage(blob);
        Raylib.UnloadImage(blob);
        Raylib.SetTextureFilter(_blobTexture, TextureFilter.Bilinear);
        _blobMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = _blobTexture;
        _blobMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = new RlColor(0, 0, 0, 120);

        _locViewPos = Loc("viewPos");
        _locSunDir = Loc("sunDirection");
        _locSunColor = Loc("sunColor");
        _locAmbient = Loc("ambientColor");
        _locPointCount = Loc("pointCount");
        _locPointPos = Loc("pointPosition");
        _locPointColor = Loc("pointColor");
        _locPointRange = Loc("pointRange");
        _locConeCount = Loc("coneCount");
        _locConePos = Loc("conePosition");
        _locConeRight = Loc("coneRight");
        _locConeUp = Loc("coneUp");
        _locConeForward = Loc("coneForward");
        _locConeColor = Loc("coneColor");
        _locConeShape = Loc("coneShape");
        _locUvScale = Loc("uvScale");
        _locSmoothness = Loc("smoothness");
        _locEmission = Loc("emission");
        _locUnlit = Loc("unlit");
        _locReceive = Loc("receiveShadows");
        _locShadowsOn = Loc("shadowsOn");
        _locShadowTexel = Loc("shadowTexel");
        _locLightViewProj = Loc("lightViewProj");
        _locFogColor = Loc("fogColor");
        _locFogRange = Loc("fogRange");
        _locFogOn = Loc("fogOn");
        // The shadow map rides in the material's BRDF slot so DrawMesh binds it with the rest.
        _lit.Locs[(int)ShaderLocationIndex.MapBrdf] = Loc("shadowMap");
    }

    /// <summary>Meshes drawn by the last <see cref="Render"/> (after culling), for diagnostics.</summary>
    public int DrawnLastFrame { get; private set; }

    /// <summary>Draws the world from <paramref name="camera"/> into the bound target of the given size.</summary>
    /// <param name="shadowMapSize">0 for blob shadows, else the sun shadow map's size in texels.</param>
    public void Render(Runtime runtime, EngineCamera camera, int width, int height, int shadowMapSize, RenderTexture2D? target)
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

        // The shadow pass binds its own target, so it runs before this camera's target is bound.
        bool shadows = shadowMapSize > 0 && sun is not null && sun.shadows;
        Matrix4x4 lightViewProj = Matrix4x4.Identity;
        if (shadows)
            lightViewProj = RenderShadowMap(world, camPos, camRot, sunDir, shadowMapSize);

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

        if (shadowMapSize == 0)
            DrawBlobShadows(world);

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

    /// <summary>Sets the 3D matrices of a camera (for gizmos drawn after the UI); returns the matrices to restore.</summary>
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
        Raylib.UnloadShader(_lit);
        Raylib.UnloadShader(_depth);
    }

    private int Loc(string name) => Raylib.GetShaderLocation(_lit, name);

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
        int unlit = m is { unlit: true } ? 1 : 0;
        int receive = r.receiveShadows ? 1 : 0;
        Raylib.SetShaderValue(_lit, _locUvScale, &uvScale, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_lit, _locSmoothness, &smooth, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_lit, _locEmission, &emission, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _locUnlit, &unlit, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(_lit, _locReceive, &receive, ShaderUniformDataType.Int);
        _litMaterial.Maps[(int)MaterialMapIndex.Brdf].Texture = shadows ? ShadowDepthTexture : default;
        Raylib.DrawMesh(gpuMesh.Mesh, _litMaterial, Matrix4x4.Transpose(model));
        return true;
    }

    private static Texture2D DefaultTexture => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    private Texture2D ShadowDepthTexture => new() { Id = _shadowTarget.Depth.Id, Width = _shadowSize, Height = _shadowSize, Mipmaps = 1 };

    private void SetSceneUniforms(RenderWorld world, RenderSettings settings, Vector3 camPos, Light? sun, Vector3 sunDir, bool shadows, Matrix4x4 lightViewProj, int shadowSize)
    {
        var sunColor = sun is null ? Vector3.Zero : Rgb(sun.color) * sun.intensity;
        var ambient = Rgb(settings.ambientLight);
        Raylib.SetShaderValue(_lit, _locViewPos, &camPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _locSunDir, &sunDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _locSunColor, &sunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _locAmbient, &ambient, ShaderUniformDataType.Vec3);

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

        Raylib.SetShaderValue(_lit, _locPointCount, &points, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(_lit, _locConeCount, &cones, ShaderUniformDataType.Int);
        if (points > 0)
        {
            SetArray(_locPointPos, _pointPos, ShaderUniformDataType.Vec3, points);
            SetArray(_locPointColor, _pointColor, ShaderUniformDataType.Vec3, points);
            SetArray(_locPointRange, _pointRange, ShaderUniformDataType.Float, points);
        }

        if (cones > 0)
        {
            SetArray(_locConePos, _conePos, ShaderUniformDataType.Vec3, cones);
            SetArray(_locConeRight, _coneRight, ShaderUniformDataType.Vec3, cones);
            SetArray(_locConeUp, _coneUp, ShaderUniformDataType.Vec3, cones);
            SetArray(_locConeForward, _coneForward, ShaderUniformDataType.Vec3, cones);
            SetArray(_locConeColor, _coneColor, ShaderUniformDataType.Vec3, cones);
            SetArray(_locConeShape, _coneShape, ShaderUniformDataType.Vec4, cones);
        }

        int fogOn = settings.fog ? 1 : 0;
        var fogColor = Rgb(settings.fogColor);
        var fogRange = new Vector2(settings.fogStart, settings.fogEnd);
        Raylib.SetShaderValue(_lit, _locFogOn, &fogOn, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(_lit, _locFogColor, &fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _locFogRange, &fogRange, ShaderUniformDataType.Vec2);

        int shadowsOn = shadows ? 1 : 0;
        float texel = shadowSize > 0 ? 1f / shadowSize : 0f;
        Raylib.SetShaderValue(_lit, _locShadowsOn, &shadowsOn, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(_lit, _locShadowTexel, &texel, ShaderUniformDataType.Float);
        Raylib.SetShaderValueMatrix(_lit, _locLightViewProj, Matrix4x4.Transpose(lightViewProj));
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

    private void SetArray(int loc, float[] data, ShaderUniformDataType type, int count)
    {
        fixed (float* p = data)
            Raylib.SetShaderValueV(_lit, loc, p, type, count);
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

    /// <summary>A soft dark disc under each shadow-casting object standing on the ground.</summary>
    private void DrawBlobShadows(RenderWorld world)
    {
        var quad = _gpu.Get(_blobQuad);
        if (quad is null)
            return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        var renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.mesh is null || !r.castShadows || !r.isActiveAndEnabled || r.sharedMaterial is { transparent: true })
                continue;
            var size = (r.mesh.BoundsMax - r.mesh.BoundsMin) * r.transform.lossyScale;
            var bottom = r.transform.TransformPoint(new Vector3((r.mesh.BoundsMin.X + r.mesh.BoundsMax.X) / 2f, r.mesh.BoundsMin.Y, (r.mesh.BoundsMin.Z + r.mesh.BoundsMax.Z) / 2f));
            // Flat things (the ground, markings) cast nothing; nor do things far above the ground.
            if (MathF.Abs(size.Y) < 0.05f || bottom.Y > 2.5f || bottom.Y < -0.2f || size.X * size.Z > 200f)
                continue;
            var forward = r.transform.forward;
            float yaw = MathF.Atan2(forward.X, forward.Z);
            var model = Matrix4x4.CreateScale(MathF.Abs(size.X) * 1.35f, 1f, MathF.Abs(size.Z) * 1.35f)
                        * Matrix4x4.CreateRotationY(yaw)
                        * Matrix4x4.CreateTranslation(bottom.X, 0.015f, bottom.Z);
            Raylib.DrawMesh(quad.Mesh, _blobMaterial, Matrix4x4.Transpose(model));
        }

        Rlgl.EnableDepthMask();
    }

    private static Vector3 Rgb(EngineColor c) => new(c.r, c.g, c.b);

    public static RlColor ToRl(EngineColor c) => new(
        (byte)(Math.Clamp(c.r, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.g, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.b, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.a, 0f, 1f) * 255f + 0.5f));
}
