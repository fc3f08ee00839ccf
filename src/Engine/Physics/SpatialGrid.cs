using System.Numerics;

namespace Engine;

/// <summary>Where a collider sits in the grid: its range of cells, or the list of colliders too big for cells.</summary>
internal struct GridSlot
{
    public bool InCells;
    public bool Oversize;
    public int MinX, MinY, MinZ, MaxX, MaxY, MaxZ;
}

/// <summary>
/// Broad phase: a uniform hash grid of cubic cells. A collider is listed in every cell its bounds touch, so
/// finding neighbours costs the cells a shape covers, not the number of colliders. Colliders that would
/// cover more than <see cref="MaxCellsPerCollider"/> cells (ground slabs, big zones) go to a short list
/// every query reads instead. Emptied cells return to a pool, so moving around allocates nothing once warm.
/// </summary>
internal sealed class SpatialGrid
{
    public const int MaxCellsPerCollider = 64;
    private const int CoordLimit = (1 << 20) - 1;

    private readonly Dictionary<long, List<Collider>> m_Cells = new();
    private readonly Stack<List<Collider>> m_Pool = new();
    private readonly List<Collider> m_Oversize = new();
    private readonly float m_InvCellSize;
    private bool m_HasBounds;
    private int m_BoundsMinX, m_BoundsMinY, m_BoundsMinZ, m_BoundsMaxX, m_BoundsMaxY, m_BoundsMaxZ;

    public SpatialGrid(float cellSize)
    {
        if (!(cellSize > 0f) || !float.IsFinite(cellSize)) throw new ArgumentOutOfRangeException(nameof(cellSize));
        CellSize = cellSize;
        m_InvCellSize = 1f / cellSize;
    }

    public float CellSize { get; }
    public IReadOnlyList<Collider> Oversize => m_Oversize;
    public int CellCount => m_Cells.Count;

    public int Cell(float v)
    {
        float f = MathF.Floor(v * m_InvCellSize);
        if (f < -CoordLimit) return -CoordLimit;
        if (f > CoordLimit) return CoordLimit;
        return (int)f;
    }

    private static long Key(int x, int y, int z) =>
        ((long)(x + CoordLimit + 1) << 42) | ((long)(y + CoordLimit + 1) << 21) | (long)(z + CoordLimit + 1);

    public bool TryGetCell(int x, int y, int z, out List<Collider> items) => m_Cells.TryGetValue(Key(x, y, z), out items!);

    /// <summary>Puts the collider where its current bounds say; cheap when the cell range did not change.</summary>
    public void Place(Collider c)
    {
        ref var slot = ref c.m_Slot;
        ref readonly var shape = ref c.m_Shape;
        if (!shape.IsFinite)
        {
            Remove(c);
            return;
        }
        int minX = Cell(shape.Min.X), minY = Cell(shape.Min.Y), minZ = Cell(shape.Min.Z);
        int maxX = Cell(shape.Max.X), maxY = Cell(shape.Max.Y), maxZ = Cell(shape.Max.Z);
        long cells = (long)(maxX - minX + 1) * (maxY - minY + 1) * (maxZ - minZ + 1);
        if (cells > MaxCellsPerCollider)
        {
            if (slot.Oversize) return;
            Remove(c);
            slot.Oversize = true;
            m_Oversize.Add(c);
            return;
        }
        if (slot.InCells && slot.MinX == minX && slot.MinY == minY && slot.MinZ == minZ && slot.MaxX == maxX && slot.MaxY == maxY && slot.MaxZ == maxZ)
            return;
        Remove(c);
        slot.InCells = true;
        slot.MinX = minX; slot.MinY = minY; slot.MinZ = minZ;
        slot.MaxX = maxX; slot.MaxY = maxY; slot.MaxZ = maxZ;
        for (int x = minX; x <= maxX; x++)
            for (int y = minY; y <= maxY; y++)
                for (int z = minZ; z <= maxZ; z++)
                {
                    long key = Key(x, y, z);
                    if (!m_Cells.TryGetValue(key, out var list))
                    {
                        list = m_Pool.Count > 0 ? m_Pool.Pop() : new List<Collider>(4);
                        m_Cells.Add(key, list);
                    }
                    list.Add(c);
                }
        GrowBounds(minX, minY, minZ, maxX, maxY, maxZ);
    }

    public void Remove(Collider c)
    {
        ref var slot = ref c.m_Slot;
        if (slot.Oversize)
        {
            slot.Oversize = false;
            m_Oversize.Remove(c);
        }
        if (!slot.InCells) return;
        slot.InCells = false;
        for (int x = slot.MinX; x <= slot.MaxX; x++)
            for (int y = slot.MinY; y <= slot.MaxY; y++)
                for (int z = slot.MinZ; z <= slot.MaxZ; z++)
                {
                    long key = Key(x, y, z);
                    if (!m_Cells.TryGetValue(key, out var list)) continue;
                    int i = list.IndexOf(c);
                    if (i < 0) continue;
                    int last = list.Count - 1;
                    list[i] = list[last];
                    list.RemoveAt(last);
                    if (list.Count == 0)
                    {
                        m_Cells.Remove(key);
                        m_Pool.Push(list);
                    }
                }
    }

    /// <summary>
    /// Adds to <paramref name="results"/> every gridded collider whose cells meet the box, once each (colliders
    /// already stamped with <paramref name="stamp"/> are skipped). Oversize colliders are not included.
    /// </summary>
    public void Collect(Vector3 min, Vector3 max, int stamp, List<Collider> results)
    {
        int minX = Cell(min.X), minY = Cell(min.Y), minZ = Cell(min.Z);
        int maxX = Cell(max.X), maxY = Cell(max.Y), maxZ = Cell(max.Z);
        long cells = (long)(maxX - minX + 1) * (maxY - minY + 1) * (maxZ - minZ + 1);
        if (cells > m_Cells.Count)
        {
            // A query larger than the populated grid: walking the cells that exist is cheaper.
            foreach (var (key, list) in m_Cells)
            {
                int x = (int)((key >> 42) & 0x1FFFFF) - CoordLimit - 1;
                int y = (int)((key >> 21) & 0x1FFFFF) - CoordLimit - 1;
                int z = (int)(key & 0x1FFFFF) - CoordLimit - 1;
                if (x < minX || x > maxX || y < minY || y > maxY || z < minZ || z > maxZ) continue;
                AddNew(list, stamp, results);
            }
            return;
        }
        for (int x = minX; x <= maxX; x++)
            for (int y = minY; y <= maxY; y++)
                for (int z = minZ; z <= maxZ; z++)
                    if (m_Cells.TryGetValue(Key(x, y, z), out var list)) AddNew(list, stamp, results);
    }

    public static void AddNew(List<Collider> list, int stamp, List<Collider> results)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.m_Stamp == stamp) continue;
            c.m_Stamp = stamp;
            results.Add(c);
        }
    }

    /// <summary>World-space box around every cell ever used (it only grows), to bound rays of unlimited length.</summary>
    public bool TryGetBounds(out Vector3 min, out Vector3 max)
    {
        min = new Vector3(m_BoundsMinX, m_BoundsMinY, m_BoundsMinZ) * CellSize;
        max = new Vector3(m_BoundsMaxX + 1, m_BoundsMaxY + 1, m_BoundsMaxZ + 1) * CellSize;
        return m_HasBounds && m_Cells.Count > 0;
    }

    public void ClampToBounds(ref int x, ref int y, ref int z)
    {
        x = Math.Clamp(x, m_BoundsMinX, m_BoundsMaxX);
        y = Math.Clamp(y, m_BoundsMinY, m_BoundsMaxY);
        z = Math.Clamp(z, m_BoundsMinZ, m_BoundsMaxZ);
    }

    public bool InBounds(int x, int y, int z) =>
        x >= m_BoundsMinX && x <= m_BoundsMaxX && y >= m_BoundsMinY && y <= m_BoundsMaxY && z >= m_BoundsMinZ && z <= m_BoundsMaxZ;

    private void GrowBounds(int minX, int minY, int minZ, int maxX, int maxY, int maxZ)
    {
        if (!m_HasBounds)
        {
            m_HasBounds = true;
            m_BoundsMinX = minX; m_BoundsMinY = minY; m_BoundsMinZ = minZ;
            m_BoundsMaxX = maxX; m_BoundsMaxY = maxY; m_BoundsMaxZ = maxZ;
            return;
        }
        m_BoundsMinX = Math.Min(m_BoundsMinX, minX); m_BoundsMinY = Math.Min(m_BoundsMinY, minY); m_BoundsMinZ = Math.Min(m_BoundsMinZ, minZ);
        m_BoundsMaxX = Math.Max(m_BoundsMaxX, maxX); m_BoundsMaxY = Math.Max(m_BoundsMaxY, maxY); m_BoundsMaxZ = Math.Max(m_BoundsMaxZ, maxZ);
    }
}
