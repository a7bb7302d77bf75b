using System.Numerics;
using LotPilot.Engine;
using Raylib_cs;
using Mesh = LotPilot.Engine.Mesh;

namespace LotPilot.Desktop.Rendering;

/// <summary>
/// Where the render passes submit their work: the Raylib device draws it, the recording device counts it.
/// The passes decide what is drawn and in what order; a device only knows how. Nothing in a pass touches the
/// GPU, so the frame's logic runs, and is measured, without a window.
/// </summary>
internal interface IRenderDevice
{
    /// <summary>Draws into the sun's shadow map of <paramref name="size"/>² texels, seen along the light.</summary>
    void BeginShadowMap(int size, Matrix4x4 lightView, Matrix4x4 lightProjection);

    void DrawShadowCaster(Mesh mesh, Matrix4x4 model);

    void EndShadowMap();

    /// <summary>Starts a camera's picture in <paramref name="target"/> (the bound screen when null).</summary>
    void BeginTarget(RenderTexture2D? target);

    void EndTarget();

    void Clear(LotPilot.Engine.Color color);

    /// <summary>A vertical gradient over the top <paramref name="height"/> pixels, in screen space.</summary>
    void DrawSkyGradient(int width, int height, LotPilot.Engine.Color top, LotPilot.Engine.Color bottom);

    /// <summary>Sets a camera's matrices and the scene's lights for the meshes that follow.</summary>
    void BeginWorld(in WorldView view);

    /// <summary>Draws a renderer's mesh lit; false when there was nothing to draw.</summary>
    bool DrawLit(MeshRenderer renderer, Matrix4x4 model);

    /// <summary>After the opaque meshes: blending on for everything that follows.</summary>
    void EndOpaque();

    /// <summary>Blended surfaces after the opaque ones: they test depth but do not write it.</summary>
    void BeginTransparent();

    void EndTransparent();

    void BeginBlobs();

    /// <summary>A soft dark disc on the ground, <paramref name="width"/> by <paramref name="length"/> metres, turned by <paramref name="yaw"/> radians.</summary>
    void DrawBlob(float x, float z, float yaw, float width, float length);

    void EndBlobs();

    void BeginLabels();

    void DrawLabel(TextMesh label);

    void EndLabels();

    void EndWorld();
}

/// <summary>One camera's view of the world as the lit pass sees it: matrices, sun and shadow map.</summary>
internal readonly record struct WorldView(
    RenderWorld World,
    Matrix4x4 View,
    Matrix4x4 Projection,
    Vector3 CameraPosition,
    Light? Sun,
    Vector3 SunDirection,
    bool Shadows,
    Matrix4x4 LightViewProjection,
    int ShadowMapSize,
    int ShadowTaps);
