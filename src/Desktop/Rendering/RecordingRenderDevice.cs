using System.Numerics;
using LotPilot.Engine;
using Raylib_cs;
using Mesh = LotPilot.Engine.Mesh;

namespace LotPilot.Desktop.Rendering;

/// <summary>Draw calls and triangles submitted by one pass.</summary>
internal struct PassTally
{
    public int DrawCalls;
    public long Triangles;

    public void Add(long triangles)
    {
        DrawCalls++;
        Triangles += triangles;
    }

    public override readonly string ToString() => $"{DrawCalls} draws, {Triangles} triangles";
}

/// <summary>
/// A render device that draws nothing and counts what the passes submit, pass by pass, so the cost of a
/// frame can be held to a budget in a test without a window or a GPU.
/// </summary>
internal sealed class RecordingRenderDevice : IRenderDevice
{
    private bool _transparent;

    public PassTally Shadow;
    public PassTally Opaque;
    public PassTally Transparent;
    public PassTally Blobs;
    public PassTally Labels;
    public PassTally Sky;

    /// <summary>The blob shadows drawn: centre on the ground and size, in metres.</summary>
    public List<(float X, float Z, float Width, float Length)> BlobFootprints { get; } = new();

    /// <summary>The meshes drawn into the shadow map, in order.</summary>
    public List<Mesh> ShadowCasters { get; } = new();

    /// <summary>Every draw call of the camera's picture (sky, lit meshes, blobs and labels), the shadow map apart.</summary>
    public int MainDrawCalls => Sky.DrawCalls + Opaque.DrawCalls + Transparent.DrawCalls + Blobs.DrawCalls + Labels.DrawCalls;

    public void Reset()
    {
        Shadow = Opaque = Transparent = Blobs = Labels = Sky = default;
        ShadowCasters.Clear();
        BlobFootprints.Clear();
    }

    public void BeginShadowMap(int size, Matrix4x4 lightView, Matrix4x4 lightProjection)
    {
    }

    public void DrawShadowCaster(Mesh mesh, Matrix4x4 model)
    {
        if (mesh.triangles.Length < 3)
            return;
        Shadow.Add(mesh.triangles.Length / 3);
        ShadowCasters.Add(mesh);
    }

    public void EndShadowMap()
    {
    }

    public void BeginTarget(RenderTexture2D? target)
    {
    }

    public void EndTarget()
    {
    }

    public void Clear(LotPilot.Engine.Color color)
    {
    }

    public void DrawSkyGradient(int width, int height, LotPilot.Engine.Color top, LotPilot.Engine.Color bottom) => Sky.Add(2);

    public void BeginWorld(in WorldView view)
    {
    }

    public bool DrawLit(MeshRenderer renderer, Matrix4x4 model)
    {
        var mesh = renderer.mesh!;
        // An empty mesh is never uploaded, so it costs no draw.
        if (mesh.vertices.Length == 0 || mesh.triangles.Length < 3)
            return false;
        if (_transparent)
            Transparent.Add(mesh.triangles.Length / 3);
        else
            Opaque.Add(mesh.triangles.Length / 3);
        return true;
    }

    public void EndOpaque()
    {
    }

    public void BeginTransparent() => _transparent = true;

    public void EndTransparent() => _transparent = false;

    public void BeginBlobs()
    {
    }

    public void DrawBlob(float x, float z, float yaw, float width, float length)
    {
        Blobs.Add(2);
        BlobFootprints.Add((x, z, width, length));
    }

    public void EndBlobs()
    {
    }

    public void BeginLabels()
    {
    }

    /// <summary>A label is drawn as one quad per letter, batched into one draw.</summary>
    public void DrawLabel(TextMesh label) => Labels.Add(2L * label.text.Length);

    public void EndLabels()
    {
    }

    public void EndWorld()
    {
    }
}
