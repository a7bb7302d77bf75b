/*
 * Draws a scene pass by pass by steering rlgl's global state: matrices, depth, culling and
 * blending. The sun's depth map comes first. BeginWorld then opens a camera's picture, loads its
 * lights into both lit shaders, and DrawLit draws each mesh with one of them. EndOpaque turns
 * blending back on, so blobs, transparent surfaces and labels belong after it, and EndWorld puts
 * the earlier matrices back. The shadow pass and the world pass save those matrices in the same
 * two fields, so one must be closed before the other opens.
 */
using System.Numerics;
using LotPilot.Engine;
using Raylib_cs;
using EngineColor = LotPilot.Engine.Color;
using RlMaterial = Raylib_cs.Material;
using RlShader = Raylib_cs.Shader;
using Texture2D = Raylib_cs.Texture2D;

namespace LotPilot.Desktop.Rendering;

/// <summary>
/// The passes' work drawn with Raylib and OpenGL: the lit shader in variants per light budget (sun,
/// ambient, point lights, spot lights and projectors, fog), the sun's depth map, the blob disc and the
/// world-space labels. Everything a frame needs is kept in fields, so a steady frame allocates nothing.
/// </summary>
internal sealed unsafe class RaylibRenderDevice : IRenderDevice, IDisposable
{
    private readonly GpuResources _gpu;
    private readonly FontSet _fonts;
    /// <summary>
    /// Compiled shaders by the packed key that Variant builds. The entries live until Dispose, so
    /// going back to an earlier light budget costs a lookup and no compile.
    /// </summary>
    private readonly Dictionary<int, LitVariant> _variants = new();
    /// <summary>
    /// The pair for the current camera, replaced together by SetSceneUniforms; DrawLit picks one of
    /// them for each mesh by whether it has a texture.
    /// </summary>
    private LitVariant _lit = null!;
    private LitVariant _litTextured = null!;
    private readonly RlShader _depth;
    /// <summary>
    /// One material shared by all lit draws. DrawLit overwrites its shader, albedo and BRDF maps
    /// before each draw, so nothing set here for one mesh may be relied on for the next.
    /// </summary>
    private RlMaterial _litMaterial;
    private RlMaterial _depthMaterial;
    private RlMaterial _blobMaterial;
    private readonly Texture2D _blobTexture;
    private readonly LotPilot.Engine.Mesh _blobQuad = MeshFactory.Plane(1f, 1f);
    private Raylib_cs.Mesh _blobMesh;
    private bool _blobReady;
    private RenderTexture2D _shadowTarget;
    /// <summary>
    /// Edge length in texels of the current shadow target; 0 until the first BeginShadowMap, which
    /// makes that call create the target.
    /// </summary>
    private int _shadowSize;
    /// <summary>
    /// Copied from the view by BeginWorld, so that DrawLit knows whether to bind the depth map.
    /// </summary>
    private bool _shadows;
    private RenderTexture2D? _target;
    /// <summary>
    /// Held in rlgl's own layout, as read back from it. They are restored as they are, while
    /// matrices from System.Numerics are transposed on the way in.
    /// </summary>
    private Matrix4x4 _savedProjection;
    private Matrix4x4 _savedView;

    /// <summary>
    /// Light data is packed flat for upload as uniform arrays: slot i of a Vec3 array takes i * 3
    /// to i * 3 + 2, so slot 2 is elements 6, 7 and 8.
    /// </summary>
    private readonly float[] _pointPos = new float[Shaders.MaxPointLights * 3];
    private readonly float[] _pointColor = new float[Shaders.MaxPointLights * 3];
    private readonly float[] _pointRange = new float[Shaders.MaxPointLights];
    private readonly float[] _conePos = new float[Shaders.MaxCones * 3];
    private readonly float[] _coneRight = new float[Shaders.MaxCones * 3];
    private readonly float[] _coneUp = new float[Shaders.MaxCones * 3];
    private readonly float[] _coneForward = new float[Shaders.MaxCones * 3];
    private readonly float[] _coneColor = new float[Shaders.MaxCones * 3];
    /// <summary>
    /// Four floats a cone: horizontal tangent, vertical tangent, near and far distance. Slot 2
    /// begins at element 8.
    /// </summary>
    private readonly float[] _coneShape = new float[Shaders.MaxCones * 4];

    public RaylibRenderDevice(GpuResources gpu, FontSet fonts)
    {
        _gpu = gpu;
        _fonts = fonts;
        _depth = Raylib.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        _litMaterial = Raylib.LoadMaterialDefault();
        _depthMaterial = Raylib.LoadMaterialDefault();
        _depthMaterial.Shader = _depth;
        _blobMaterial = Raylib.LoadMaterialDefault();
        // A white disc that fades from opaque at the centre to clear at the rim. Only its alpha
        // shapes the shadow; the material's colour supplies the black.
        var blob = Raylib.GenImageGradientRadial(64, 64, 0f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        _blobTexture = Raylib.LoadTextureFromImage(blob);
        Raylib.UnloadImage(blob);
        Raylib.SetTextureFilter(_blobTexture, TextureFilter.Bilinear);
        _blobMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = _blobTexture;
        // Black at alpha 120 multiplies the disc's alpha, so a blob darkens the ground by at most
        // 120 / 255, about 47 %, at its centre.
        _blobMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(0, 0, 0, 120);
        // The variant without lights is the one most frames start from; compiling it now keeps the first frame even.
        _lit = Variant(0, 0, 0, textured: false);
        _litTextured = Variant(0, 0, 0, textured: true);
    }

    // ---- the sun's shadow map -------------------------------------------------------------------

    public void BeginShadowMap(int size, Matrix4x4 lightView, Matrix4x4 lightProjection)
    {
        if (_shadowSize != size)
            CreateShadowTarget(size);
        // Shapes still queued in rlgl's batch would be drawn with whatever matrices are set at
        // flush time, so they go out before the matrices change.
        Rlgl.DrawRenderBatchActive();
        _savedProjection = Rlgl.GetMatrixProjection();
        _savedView = Rlgl.GetMatrixModelview();
        Raylib.BeginTextureMode(_shadowTarget);
        // ClearBackground clears depth along with colour, and depth is what matters here: the
        // target has no colour attachment.
        Raylib.ClearBackground(new Raylib_cs.Color(255, 255, 255, 255));
        // BeginTextureMode installs a 2D projection of its own, so the light's matrices can only
        // be set after it. System.Numerics keeps translation in the last row, where rlgl expects
        // it in the last column, hence the transpose.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(lightProjection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(lightView));
        Rlgl.EnableDepthTest();
        // Both faces: the light's view is not mirrored like the camera's, and thin props have no back.
        Rlgl.DisableBackfaceCulling();
    }

    public void DrawShadowCaster(LotPilot.Engine.Mesh mesh, Matrix4x4 model)
    {
        // A mesh without a GPU copy is skipped and simply casts no shadow.
        var gpu = _gpu.Get(mesh);
        if (gpu is not null)
            Raylib.DrawMesh(gpu.Mesh, _depthMaterial, Matrix4x4.Transpose(model));
    }

    public void EndShadowMap()
    {
        Rlgl.EnableBackfaceCulling();
        // EndTextureMode resets the matrices for 2D drawing on the window, so the saved ones must
        // be put back after it; the other way round they would be lost.
        Raylib.EndTextureMode();
        Rlgl.SetMatrixProjection(_savedProjection);
        Rlgl.SetMatrixModelView(_savedView);
    }

    // ---- a camera's picture ---------------------------------------------------------------------

    public void BeginTarget(RenderTexture2D? target)
    {
        // Remembered so that EndTarget closes a texture only if one was opened; with null, drawing
        // stays on the framebuffer already bound.
        _target = target;
        if (target is RenderTexture2D t)
            Raylib.BeginTextureMode(t);
    }

    public void EndTarget()
    {
        if (_target is not null)
            Raylib.EndTextureMode();
        _target = null;
    }

    public void Clear(EngineColor color) => Raylib.ClearBackground(SceneRenderer.ToRl(color));

    public void DrawSkyGradient(int width, int height, EngineColor top, EngineColor bottom)
        => Raylib.DrawRectangleGradientV(0, 0, width, height, SceneRenderer.ToRl(top), SceneRenderer.ToRl(bottom));

    public void BeginWorld(in WorldView view)
    {
        Rlgl.DrawRenderBatchActive();
        _savedProjection = Rlgl.GetMatrixProjection();
        _savedView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(view.Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view.View));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        // Opaque surfaces need no blending, and a software rasteriser saves a read of every pixel without it.
        Rlgl.DisableColorBlend();
        // Has to be set before the first DrawLit. SetSceneUniforms also chooses the shader pair
        // there, so a mesh drawn before BeginWorld would get the previous camera's lights.
        _shadows = view.Shadows;
        SetSceneUniforms(view);
    }

    /// <summary>
    /// Fills the shared material and the per-object uniforms, then draws at once. Returns false,
    /// with nothing drawn, when the mesh has no GPU copy. A missing material falls back to white,
    /// smoothness 0.3, no emission and a texture scale of one. The renderer's mesh must not be
    /// null.
    /// </summary>
    public bool DrawLit(MeshRenderer r, Matrix4x4 model)
    {
        var gpuMesh = _gpu.Get(r.mesh!);
        if (gpuMesh is null)
            return false;
        var m = r.sharedMaterial;
        var color = m?.color ?? EngineColor.White;
        var texture = m?.mainTexture is { } tex ? _gpu.Get(tex) : null;
        // Maps is a pointer to native memory; the ref writes straight into the material, where a
        // plain local would change only a copy.
        ref var map = ref _litMaterial.Maps[(int)MaterialMapIndex.Albedo];
        map.Color = SceneRenderer.ToRl(color);
        map.Texture = texture?.Texture ?? DefaultTexture;
        // A texture stored upside down is turned by negating the vertical scale: a scale of (2, 3)
        // is sent as (2, -3).
        var uvScale = m?.mainTextureScale ?? Vector2.One;
        if (texture is { FlipY: true })
            uvScale.Y = -uvScale.Y;
        float smooth = m?.smoothness ?? 0.3f;
        var e = m?.emissionColor ?? EngineColor.Black;
        var emission = new Vector3(e.r, e.g, e.b);
        float unlit = m is { unlit: true } ? 1f : 0f;
        float receive = r.receiveShadows ? 1f : 0f;
        // The choice follows the uploaded texture, not the material: if the texture has no GPU
        // copy, the mesh is drawn untextured in its plain colour.
        var v = texture is null ? _lit : _litTextured;
        _litMaterial.Shader = v.Shader;
        Raylib.SetShaderValue(v.Shader, v.UvScale, &uvScale, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(v.Shader, v.Smoothness, &smooth, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(v.Shader, v.Emission, &emission, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(v.Shader, v.Unlit, &unlit, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(v.Shader, v.Receive, &receive, ShaderUniformDataType.Float);
        // Without shadows the slot gets texture id 0, which DrawMesh skips, so no depth map from
        // an earlier camera is bound.
        _litMaterial.Maps[(int)MaterialMapIndex.Brdf].Texture = _shadows ? ShadowDepthTexture : default;
        Raylib.DrawMesh(gpuMesh.Mesh, _litMaterial, Matrix4x4.Transpose(model));
        return true;
    }

    /// <summary>
    /// Closes the opaque part that BeginWorld opened with blending off. Anything that relies on
    /// alpha, blobs included, must come after this call.
    /// </summary>
    public void EndOpaque()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>
    /// Depth writes stop while depth tests go on: transparent surfaces are still hidden by opaque
    /// ones but do not hide each other. EndTransparent must follow, or later clears and draws would
    /// leave the depth buffer untouched.
    /// </summary>
    public void BeginTransparent()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
    }

    public void EndTransparent() => Rlgl.EnableDepthMask();

    public void BeginBlobs()
    {
        // The quad is looked up once for the whole pass; if it is unavailable, _blobReady makes
        // every DrawBlob of the pass do nothing.
        var quad = _gpu.Get(_blobQuad);
        _blobReady = quad is not null;
        if (quad is not null)
            _blobMesh = quad.Mesh;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
    }

    public void DrawBlob(float x, float z, float yaw, float width, float length)
    {
        if (!_blobReady)
            return;
        // Row-vector order, applied left to right: the unit quad is sized, turned about its own
        // centre, then moved into place. Turning after the move would swing it round the world's
        // origin. The height of 0.015 lifts it off a floor at zero so the two do not flicker.
        var model = Matrix4x4.CreateScale(width, 1f, length)
                    * Matrix4x4.CreateRotationY(yaw)
                    * Matrix4x4.CreateTranslation(x, 0.015f, z);
        Raylib.DrawMesh(_blobMesh, _blobMaterial, Matrix4x4.Transpose(model));
    }

    public void EndBlobs() => Rlgl.EnableDepthMask();

    public void BeginLabels()
    {
        Rlgl.DrawRenderBatchActive();
        // Labels are single quads seen from their front; culling would depend on how the label was turned.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
    }

    public void DrawLabel(TextMesh t)
        => _fonts.DrawWorld(t.text, t.transform.localToWorldMatrix, t.characterSize, t.anchor, t.fontStyle == FontStyle.Bold, t.maxWidth, SceneRenderer.ToRl(t.color));

    public void EndLabels()
    {
        // Queued label quads are drawn with the state in force at the flush, so this comes before
        // depth writes and culling are switched back on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    public void EndWorld()
    {
        // Flushes while the camera's matrices still stand; afterwards anything left in the batch
        // would be placed by the restored ones.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(_savedProjection);
        Rlgl.SetMatrixModelView(_savedView);
    }

    /// <summary>Sets the 3D matrices of a camera (for gizmos drawn over the finished picture); returns the matrices to restore.</summary>
    public static (Matrix4x4 Projection, Matrix4x4 View) Begin3D(LotPilot.Engine.Camera camera, int width, int height)
    {
        // The old matrices are returned to the caller instead of going into the fields, so this
        // static pair keeps apart from the passes. The height is raised to at least 1 to avoid
        // dividing by zero; 1280 by 720 gives an aspect of about 1.78.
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

    /// <summary>
    /// Releases what this class created. The meshes and textures fetched through _gpu belong to
    /// that object, which the renderer disposes after this one.
    /// </summary>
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

    private static Texture2D DefaultTexture => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    private Texture2D ShadowDepthTexture => new() { Id = _shadowTarget.Depth.Id, Width = _shadowSize, Height = _shadowSize, Mipmaps = 1 };

    /// <summary>
    /// Packs the enabled lights into the arrays, picks the shader pair that fits their number and
    /// uploads to both. Lights are taken in list order, and those beyond the limits are left out.
    /// Directional lights are skipped because the sun arrives separately through the view.
    /// </summary>
    private void SetSceneUniforms(in WorldView view)
    {
        var world = view.World;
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
                // The cone is stored as the tangent of its half angle: 90 degrees gives tan 45 =
                // 1. Clamping to 1 to 170 keeps the tangent positive and finite, at most about
                // 11.4.
                float tan = MathF.Tan(Math.Clamp(l.spotAngle, 1f, 170f) * Mathf.Deg2Rad / 2f);
                PutCone(cones++, l.transform, c, tan, tan, 0.05f, Math.Max(l.range, 0.1f));
            }
        }

        foreach (var p in world.Projectors)
        {
            if (!p.isActiveAndEnabled || cones >= Shaders.MaxCones)
                continue;
            // Projectors share the cone slots left over by spot lights. Alpha acts as strength, so
            // without a material the light is white at 0.6.
            var mc = p.material?.color ?? new EngineColor(1f, 1f, 1f, 0.6f);
            float tanY = MathF.Tan(Math.Clamp(p.fieldOfView, 1f, 170f) * Mathf.Deg2Rad / 2f);
            // Aspect widens only the horizontal tangent: 60 degrees at aspect 2 gives about 1.155
            // by 0.577. The far distance stays at least 0.1 beyond the near plane, so near 0.5
            // with far 0.2 becomes 0.6.
            PutCone(cones++, p.transform, Rgb(mc) * mc.a, tanY * Math.Max(p.aspectRatio, 0.01f), tanY, Math.Max(p.nearClipPlane, 0f), Math.Max(p.farClipPlane, p.nearClipPlane + 0.1f));
        }

        // The variant holds a bucket of lights; the unused places shine with no colour.
        int pointSlots = Shaders.Bucket(points), coneSlots = Shaders.Bucket(cones);
        // The arrays still hold an earlier camera's lights, so places past the count must be
        // blanked: with 3 lights and 4 slots, slot 3 is. A black colour is enough, and the old
        // position can stay.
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

        // Without shadows the tap count is forced to 0, so such views share one variant whatever
        // tap count they carry.
        int taps = view.Shadows ? view.ShadowTaps : 0;
        _lit = Variant(pointSlots, coneSlots, taps, textured: false);
        _litTextured = Variant(pointSlots, coneSlots, taps, textured: true);
        ApplySceneUniforms(_lit, view, pointSlots, coneSlots);
        ApplySceneUniforms(_litTextured, view, pointSlots, coneSlots);
    }

    /// <summary>
    /// Uniform values belong to one shader program, so this runs for both variants of the pair.
    /// DrawLit then sets only what differs between objects.
    /// </summary>
    private void ApplySceneUniforms(LitVariant v, in WorldView view, int pointSlots, int coneSlots)
    {
        var settings = view.World.Settings;
        var sun = view.Sun;
        var camPos = view.CameraPosition;
        var sunDir = view.SunDirection;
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
        // Start, end and an on/off flag travel in one vector, so turning fog off needs no separate
        // shader variant.
        var fogRange = new Vector3(settings.fogStart, settings.fogEnd, settings.fog ? 1f : 0f);
        Raylib.SetShaderValue(v.Shader, v.FogColor, &fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(v.Shader, v.FogRange, &fogRange, ShaderUniformDataType.Vec3);

        // The size of one shadow texel in texture coordinates, 1 / 2048 for a 2048 map; 0 when
        // there is no map, which avoids a division by zero.
        float texel = view.ShadowMapSize > 0 ? 1f / view.ShadowMapSize : 0f;
        Raylib.SetShaderValue(v.Shader, v.ShadowTexel, &texel, ShaderUniformDataType.Float);
        Raylib.SetShaderValueMatrix(v.Shader, v.LightViewProj, Matrix4x4.Transpose(view.LightViewProjection));
    }

    /// <summary>The lit shader for a light budget, compiled the first time it is needed.</summary>
    private LitVariant Variant(int points, int cones, int shadowTaps, bool textured)
    {
        // Each count has eight bits, so points, cones and taps must stay below 256 or keys would
        // collide. 4 points, 2 cones, 4 taps and a texture give 0x01040204.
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
        // The count is in vectors, not floats: 4 of type Vec3 read 12 floats. The array is pinned
        // only for the call, since OpenGL copies uniform data before returning.
        fixed (float* p = data)
            Raylib.SetShaderValueV(shader, loc, p, type, count);
    }

    private static void Put(float[] a, int i, Vector3 v)
    {
        a[i * 3] = v.X;
        a[i * 3 + 1] = v.Y;
        a[i * 3 + 2] = v.Z;
    }

    private static Vector3 Rgb(EngineColor c) => new(c.r, c.g, c.b);

    private void CreateShadowTarget(int size)
    {
        if (_shadowTarget.Id != 0)
        {
            // Deletes the old depth texture too, so a change of size leaves nothing behind.
            Rlgl.UnloadFramebuffer(_shadowTarget.Id);
        }

        _shadowSize = size;
        _shadowTarget = default;
        _shadowTarget.Id = Rlgl.LoadFramebuffer();
        // No colour texture exists, but BeginTextureMode takes its viewport from these two
        // numbers; left at zero, nothing would be drawn.
        _shadowTarget.Texture.Width = size;
        _shadowTarget.Texture.Height = size;
        Rlgl.EnableFramebuffer(_shadowTarget.Id);
        // False asks for a depth texture instead of a renderbuffer, because the lit shader has to
        // sample it later.
        _shadowTarget.Depth.Id = Rlgl.LoadTextureDepth(size, size, false);
        _shadowTarget.Depth.Width = size;
        _shadowTarget.Depth.Height = size;
        _shadowTarget.Depth.Mipmaps = 1;
        Rlgl.FramebufferAttach(_shadowTarget.Id, _shadowTarget.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        // An incomplete framebuffer is only logged and the frame goes on. The size is already
        // recorded, so no new attempt is made until another size is asked for.
        if (!Rlgl.FramebufferComplete(_shadowTarget.Id))
            LotPilot.Engine.Debug.LogWarning("The shadow map framebuffer is incomplete; shadows may be missing.");
        Rlgl.DisableFramebuffer();
    }

    /// <summary>One compiled variant of the lit shader and its uniform locations.</summary>
    private sealed class LitVariant
    {
        /// <summary>
        /// Shader must be assigned first, since Loc reads it. The later write through the
        /// parameter's Locs also reaches the stored Shader, because both struct copies point to the
        /// same native array.
        /// </summary>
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

        /// <summary>
        /// Gives -1 for a uniform the variant lacks or its compiler dropped. Setting a value at -1
        /// has no effect, so callers can send the same uniforms to all variants.
        /// </summary>
        private int Loc(string name) => Raylib.GetShaderLocation(Shader, name);
    }
}
