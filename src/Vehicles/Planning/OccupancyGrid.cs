namespace LotPilot.Vehicles.Planning;

/// <summary>
/// What is solid on a patch of the ground plane, cell by cell, with the distance from every free cell
/// to the nearest solid one. Shapes are painted in first (boxes at any yaw, discs); <see cref="Seal"/>
/// then works out the distances, after which the grid only answers questions. Everything outside the
/// patch counts as solid, so a path never leaves it.
/// </summary>
public sealed class OccupancyGrid
{
    private readonly bool[] _solid;
    private float[]? _distance;

    public OccupancyGrid(float minX, float minZ, float maxX, float maxZ, float cellSize = 0.1f)
    {
        if (cellSize <= 0f || maxX <= minX || maxZ <= minZ)
            throw new ArgumentException("A grid needs a positive cell size and an area.");
        CellSize = cellSize;
        MinX = minX;
        MinZ = minZ;
        Width = (int)MathF.Ceiling((maxX - minX) / cellSize);
        Height = (int)MathF.Ceiling((maxZ - minZ) / cellSize);
        _solid = new bool[Width * Height];
    }

    public float CellSize { get; }
    public float MinX { get; }
    public float MinZ { get; }
    public int Width { get; }
    public int Height { get; }
    public float MaxX => MinX + Width * CellSize;
    public float MaxZ => MinZ + Height * CellSize;

    public bool IsSealed => _distance is not null;

    /// <summary>Paints a box of half extents <paramref name="halfX"/> by <paramref name="halfZ"/> turned by <paramref name="yaw"/> radians.</summary>
    public void AddBox(float centerX, float centerZ, float halfX, float halfZ, float yaw)
    {
        ThrowIfSealed();
        float c = MathF.Cos(yaw), s = MathF.Sin(yaw);
        // The box's local x runs along (cos, −sin) and its local z along (sin, cos) in (x, z).
        float extentX = MathF.Abs(c) * halfX + MathF.Abs(s) * halfZ;
        float extentZ = MathF.Abs(s) * halfX + MathF.Abs(c) * halfZ;
        ForCells(centerX - extentX, centerZ - extentZ, centerX + extentX, centerZ + extentZ, (x, z) =>
        {
            float dx = x - centerX, dz = z - centerZ;
            float lx = c * dx - s * dz, lz = s * dx + c * dz;
            return MathF.Abs(lx) <= halfX && MathF.Abs(lz) <= halfZ;
        });
    }

    public void AddDisc(float centerX, float centerZ, float radius)
    {
        ThrowIfSealed();
        ForCells(centerX - radius, centerZ - radius, centerX + radius, centerZ + radius,
            (x, z) => (x - centerX) * (x - centerX) + (z - centerZ) * (z - centerZ) <= radius * radius);
    }

    /// <summary>Paints a convex polygon given by its corners in order (either way round), as (x, z).</summary>
    public void AddConvexPolygon(IReadOnlyList<(float X, float Z)> corners)
    {
        ThrowIfSealed();
        if (corners.Count < 3)
            return;
        float x0 = corners.Min(c => c.X), x1 = corners.Max(c => c.X), z0 = corners.Min(c => c.Z), z1 = corners.Max(c => c.Z);
        var ring = corners.ToArray();
        ForCells(x0, z0, x1, z1, (x, z) =>
        {
            int sign = 0;
            for (int k = 0; k < ring.Length; k++)
            {
                var a = ring[k];
                var b = ring[(k + 1) % ring.Length];
                float cross = (b.X - a.X) * (z - a.Z) - (b.Z - a.Z) * (x - a.X);
                int s = cross > 1e-6f ? 1 : cross < -1e-6f ? -1 : 0;
                if (s == 0)
                    continue;
                if (sign == 0)
                    sign = s;
                else if (s != sign)
                    return false;
            }

            return true;
        });
    }

    /// <summary>Clears a box again (a gate that will open, the bay a car is meant to stand in).</summary>
    public void ClearBox(float centerX, float centerZ, float halfX, float halfZ, float yaw)
    {
        ThrowIfSealed();
        float c = MathF.Cos(yaw), s = MathF.Sin(yaw);
        float extentX = MathF.Abs(c) * halfX + MathF.Abs(s) * halfZ;
        float extentZ = MathF.Abs(s) * halfX + MathF.Abs(c) * halfZ;
        int i0 = Math.Max(0, (int)((centerX - extentX - MinX) / CellSize)), i1 = Math.Min(Width - 1, (int)((centerX + extentX - MinX) / CellSize));
        int j0 = Math.Max(0, (int)((centerZ - extentZ - MinZ) / CellSize)), j1 = Math.Min(Height - 1, (int)((centerZ + extentZ - MinZ) / CellSize));
        for (int j = j0; j <= j1; j++)
        {
            for (int i = i0; i <= i1; i++)
            {
                float dx = MinX + (i + 0.5f) * CellSize - centerX, dz = MinZ + (j + 0.5f) * CellSize - centerZ;
                if (MathF.Abs(c * dx - s * dz) <= halfX && MathF.Abs(s * dx + c * dz) <= halfZ)
                    _solid[j * Width + i] = false;
            }
        }
    }

    private void ForCells(float x0, float z0, float x1, float z1, Func<float, float, bool> inside)
    {
        int i0 = Math.Max(0, (int)MathF.Floor((x0 - MinX) / CellSize)), i1 = Math.Min(Width - 1, (int)MathF.Floor((x1 - MinX) / CellSize));
        int j0 = Math.Max(0, (int)MathF.Floor((z0 - MinZ) / CellSize)), j1 = Math.Min(Height - 1, (int)MathF.Floor((z1 - MinZ) / CellSize));
        float half = CellSize / 2f;
        for (int j = j0; j <= j1; j++)
        {
            for (int i = i0; i <= i1; i++)
            {
                // A cell counts as solid when the shape reaches its centre or any corner: thin walls never slip between centres.
                float cx = MinX + i * CellSize + half, cz = MinZ + j * CellSize + half;
                if (inside(cx, cz) || inside(cx - half, cz - half) || inside(cx + half, cz - half) || inside(cx - half, cz + half) || inside(cx + half, cz + half))
                    _solid[j * Width + i] = true;
            }
        }
    }

    /// <summary>Works out the distances (a two-pass chamfer transform); the grid takes no more shapes.</summary>
    public OccupancyGrid Seal()
    {
        if (_distance is not null)
            return this;
        const float Far = 1e6f;
        var d = new float[_solid.Length];
        for (int k = 0; k < d.Length; k++)
            d[k] = _solid[k] ? 0f : Far;
        float a = CellSize, b = CellSize * 1.41421356f;
        for (int j = 0; j < Height; j++)
        {
            for (int i = 0; i < Width; i++)
            {
                int k = j * Width + i;
                float v = d[k];
                // The border is solid: the patch ends there.
                v = MathF.Min(v, MathF.Min(i + 1, j + 1) * a);
                if (i > 0)
                    v = MathF.Min(v, d[k - 1] + a);
                if (j > 0)
                {
                    v = MathF.Min(v, d[k - Width] + a);
                    if (i > 0)
                        v = MathF.Min(v, d[k - Width - 1] + b);
                    if (i < Width - 1)
                        v = MathF.Min(v, d[k - Width + 1] + b);
                }

                d[k] = v;
            }
        }

        for (int j = Height - 1; j >= 0; j--)
        {
            for (int i = Width - 1; i >= 0; i--)
            {
                int k = j * Width + i;
                float v = MathF.Min(d[k], MathF.Min(Width - i, Height - j) * a);
                if (i < Width - 1)
                    v = MathF.Min(v, d[k + 1] + a);
                if (j < Height - 1)
                {
                    v = MathF.Min(v, d[k + Width] + a);
                    if (i < Width - 1)
                        v = MathF.Min(v, d[k + Width + 1] + b);
                    if (i > 0)
                        v = MathF.Min(v, d[k + Width - 1] + b);
                }

                d[k] = v;
            }
        }

        _distance = d;
        return this;
    }

    /// <summary>True where something solid stands, and everywhere off the patch.</summary>
    public bool IsSolid(float x, float z)
    {
        int i = (int)MathF.Floor((x - MinX) / CellSize), j = (int)MathF.Floor((z - MinZ) / CellSize);
        return i < 0 || j < 0 || i >= Width || j >= Height || _solid[j * Width + i];
    }

    /// <summary>
    /// Roughly how far the point is from the nearest solid cell, in metres (0 on one, and off the patch).
    /// A chamfer distance: within a tenth of the true one, plus a cell.
    /// </summary>
    public float Clearance(float x, float z)
    {
        var d = _distance ?? throw new InvalidOperationException("Seal the grid before asking for clearances.");
        int i = (int)MathF.Floor((x - MinX) / CellSize), j = (int)MathF.Floor((z - MinZ) / CellSize);
        if (i < 0 || j < 0 || i >= Width || j >= Height)
            return 0f;
        return d[j * Width + i];
    }

    private void ThrowIfSealed()
    {
        if (_distance is not null)
            throw new InvalidOperationException("A sealed grid takes no more shapes.");
    }
}
