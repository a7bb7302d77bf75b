using LotPilot.Engine;
using Raylib_cs;
using EngineMesh = LotPilot.Engine.Mesh;
using EngineRenderTexture = LotPilot.Engine.RenderTexture;
using EngineTexture = LotPilot.Engine.Texture;
using EngineTexture2D = LotPilot.Engine.Texture2D;
using Image = Raylib_cs.Image;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace LotPilot.Desktop.Rendering;

/// <summary>A mesh as uploaded to the GPU.</summary>
internal sealed class GpuMesh
{
    public RlMesh Mesh;
}

/// <summary>A texture (or a camera's render target) as uploaded to the GPU.</summary>
internal sealed class GpuTexture
{
    public RlTexture Texture;
    public RenderTexture2D Target;
    public bool IsTarget;

    /// <summary>Render targets are stored upside down (OpenGL's origin is bottom-left).</summary>
    public bool FlipY => IsTarget;
}

/// <summary>
/// Uploads engine meshes and textures once per version and keeps the handles on the engine objects,
/// so a steady frame allocates nothing.
/// </summary>
internal sealed class GpuResources : IDisposable
{
    /// <summary>Handles made ahead for meshes a scene shows later (a car driving into the lot): taking one allocates nothing.</summary>
    public const int SpareMeshes = 64;

    private readonly List<GpuMesh> _meshes = new();
    private readonly List<GpuTexture> _textures = new();
    private readonly Stack<GpuMesh> _spareMeshes = new(SpareMeshes);

    public int MeshUploads { get; private set; }
    public int TextureUploads { get; private set; }

    /// <summary>The GPU mesh of an engine mesh, uploading it when new or changed; null for an empty mesh.</summary>
    public unsafe GpuMesh? Get(EngineMesh mesh)
    {
        IDeviceResource slot = mesh;
        var gpu = slot.DeviceHandle as GpuMesh;
        if (gpu is not null && slot.DeviceVersion == mesh.Version)
            return gpu.Mesh.VertexCount > 0 ? gpu : null;
        if (gpu is not null)
        {
            Raylib.UnloadMesh(gpu.Mesh);
            gpu.Mesh = default;
        }
        else
        {
            gpu = _spareMeshes.TryPop(out var spare) ? spare : new GpuMesh();
            _meshes.Add(gpu);
            slot.DeviceHandle = gpu;
        }

        slot.DeviceVersion = mesh.Version;
        gpu.Mesh = Build(mesh);
        if (gpu.Mesh.VertexCount > 0)
        {
            Raylib.UploadMesh(ref gpu.Mesh, false);
            MeshUploads++;
        }

        return gpu.Mesh.VertexCount > 0 ? gpu : null;
    }

    /// <summary>The GPU texture of an engine picture or render texture, uploading or creating it as needed.</summary>
    public unsafe GpuTexture? Get(EngineTexture texture)
    {
        if (texture.width <= 0 || texture.height <= 0)
            return null;
        IDeviceResource slot = texture;
        var gpu = slot.DeviceHandle as GpuTexture;
        if (texture is EngineRenderTexture)
        {
            if (gpu is null)
            {
                gpu = new GpuTexture { IsTarget = true, Target = Raylib.LoadRenderTexture(texture.width, texture.height) };
                gpu.Texture = gpu.Target.Texture;
                Raylib.SetTextureFilter(gpu.Texture, TextureFilter.Bilinear);
                slot.DeviceHandle = gpu;
                _textures.Add(gpu);
            }

            return gpu;
        }

        var picture = (EngineTexture2D)texture;
        if (gpu is not null && slot.DeviceVersion == texture.Version)
            return gpu;
        bool mipmaps = picture.Filter && picture.width >= 64 && picture.height >= 64
                       && IsPowerOfTwo(picture.width) && IsPowerOfTwo(picture.height);
        fixed (byte* pixels = picture.Pixels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = picture.width,
                Height = picture.height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            if (gpu is null && mipmaps)
            {
                // Mipmaps made on the CPU and uploaded with the picture: the GL driver's own mipmap
                // generation took a tenth of a second for one 512-pixel ground texture on a software renderer.
                var copy = Raylib.ImageCopy(image);
                Raylib.ImageMipmaps(&copy);
                gpu = new GpuTexture { Texture = Raylib.LoadTextureFromImage(copy) };
                Raylib.UnloadImage(copy);
                slot.DeviceHandle = gpu;
                _textures.Add(gpu);
            }
            else if (gpu is null)
            {
                gpu = new GpuTexture { Texture = Raylib.LoadTextureFromImage(image) };
                slot.DeviceHandle = gpu;
                _textures.Add(gpu);
            }
            else
            {
                Raylib.UpdateTexture(gpu.Texture, pixels);
                if (mipmaps)
                    Raylib.GenTextureMipmaps(ref gpu.Texture);
            }
        }

        Raylib.SetTextureFilter(gpu.Texture, !picture.Filter ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(gpu.Texture, TextureWrap.Repeat);
        slot.DeviceVersion = texture.Version;
        TextureUploads++;
        return gpu;
    }

    /// <summary>
    /// Makes the handles and list room for <see cref="SpareMeshes"/> more meshes, so the first draw of an
    /// object that appears in a running scene uploads its meshes without allocating.
    /// </summary>
    public void ReserveMeshes()
    {
        while (_spareMeshes.Count < SpareMeshes)
            _spareMeshes.Push(new GpuMesh());
        _meshes.EnsureCapacity(_meshes.Count + SpareMeshes);
    }

    public void Dispose()
    {
        foreach (var m in _meshes)
        {
            if (m.Mesh.VaoId != 0 || m.Mesh.VertexCount > 0)
                Raylib.UnloadMesh(m.Mesh);
            m.Mesh = default;
        }

        foreach (var t in _textures)
        {
            if (t.IsTarget)
                Raylib.UnloadRenderTexture(t.Target);
            else
                Raylib.UnloadTexture(t.Texture);
        }

        _meshes.Clear();
        _textures.Clear();
    }

    private static bool IsPowerOfTwo(int v) => (v & (v - 1)) == 0;

    /// <summary>Copies an engine mesh into raylib's arrays (raylib's own allocator, so UnloadMesh frees them).</summary>
    private static unsafe RlMesh Build(EngineMesh src)
    {
        int n = src.vertices.Length;
        if (n == 0 || src.triangles.Length < 3)
            return default;
        bool hasNormals = src.normals.Length == n;
        bool hasUv = src.uv.Length == n;
        // Raylib indexes with 16 bits; larger meshes are drawn unindexed.
        bool indexed = n <= ushort.MaxValue;
        int triangleCount = src.triangles.Length / 3;
        int vertexCount = indexed ? n : triangleCount * 3;
        var mesh = new RlMesh(vertexCount, triangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        float* v = mesh.Vertices, nn = mesh.Normals, uv = mesh.TexCoords;
        for (int i = 0; i < vertexCount; i++)
        {
            int s = indexed ? i : src.triangles[i];
            var p = src.vertices[s];
            v[i * 3] = p.X;
            v[i * 3 + 1] = p.Y;
            v[i * 3 + 2] = p.Z;
            var normal = hasNormals ? src.normals[s] : System.Numerics.Vector3.UnitY;
            nn[i * 3] = normal.X;
            nn[i * 3 + 1] = normal.Y;
            nn[i * 3 + 2] = normal.Z;
            var t = hasUv ? src.uv[s] : System.Numerics.Vector2.Zero;
            // Engine UVs have v = 0 at the bottom of the picture; pictures are uploaded top row first.
            uv[i * 2] = t.X;
            uv[i * 2 + 1] = 1f - t.Y;
        }

        if (indexed)
        {
            mesh.AllocIndices();
            ushort* idx = mesh.Indices;
            for (int i = 0; i < triangleCount * 3; i++)
                idx[i] = (ushort)src.triangles[i];
        }

        return mesh;
    }
}
