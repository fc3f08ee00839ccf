/*
 * Buckets triangles by bounding box so that a query can fetch the few near a point. The
 * constructor does all the building: it measures the bounds, picks a cell size, then counts and
 * fills the cells, and nothing changes afterwards. Callers turn a coordinate into a column or row
 * with CellOf, then read that cell's triangle numbers through Cell. A triangle is listed in every
 * cell its box touches, so a search over several cells can meet it more than once.
 */
using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// Uniform grid over triangle bounding boxes (compressed rows: one flat item array and a start
/// offset per cell), so nearest-point queries only look at triangles near the query point.
/// </summary>
internal sealed class TriangleGrid
{
    private readonly int[] _cellStart;
    private readonly int[] _items;

    public TriangleGrid(Vector2[] vertices, int[] indices, int triangleCount)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < 3 * triangleCount; i++)
        {
            min = Vector2.Min(min, vertices[indices[i]]);
            max = Vector2.Max(max, vertices[indices[i]]);
        }

        if (triangleCount == 0)
        {
            // Without triangles the bounds are still inverted; collapsing them to a point yields a
            // single empty cell.
            min = max = Vector2.Zero;
        }

        // Set before the passes below, because CellRange reads the bounds, cell size and counts.
        Min = min;
        Max = max;
        Vector2 extent = max - min;
        // About two cells per triangle keeps the lists short without many empty cells.
        double area = Math.Max((double)extent.X * extent.Y, 1e-6);
        // For example, a 100 by 50 extent with 25 triangles gives sqrt(5000 / 50) = 10, so 10
        // columns by 5 rows.
        float cell = (float)Math.Sqrt(area / Math.Max(2 * triangleCount, 1));
        // Limits a long, thin extent to about 1024 cells along its longer axis.
        cell = Math.Max(cell, Math.Max(extent.X, extent.Y) / 1024f);
        CellSize = Math.Max(cell, 0.01f);
        Columns = Math.Max(1, (int)Math.Ceiling(extent.X / CellSize));
        Rows = Math.Max(1, (int)Math.Ceiling(extent.Y / CellSize));

        int cellCount = Columns * Rows;
        _cellStart = new int[cellCount + 1];
        int[] items = [];
        // The first pass counts and the second fills: counts 2, 0, 3 become offsets 0, 2, 2, 5.
        for (int pass = 0; pass < 2; pass++)
        {
            int[]? fill = pass == 1 ? new int[cellCount] : null;
            for (int t = 0; t < triangleCount; t++)
            {
                CellRange(vertices, indices, t, out int x0, out int y0, out int x1, out int y1);
                for (int y = y0; y <= y1; y++)
                {
                    for (int x = x0; x <= x1; x++)
                    {
                        int c = y * Columns + x;
                        if (fill is null)
                        {
                            _cellStart[c + 1]++;
                        }
                        else
                        {
                            items[_cellStart[c] + fill[c]++] = t;
                        }
                    }
                }
            }

            if (pass == 0)
            {
                for (int c = 0; c < cellCount; c++)
                {
                    _cellStart[c + 1] += _cellStart[c];
                }

                items = new int[_cellStart[cellCount]];
            }
        }

        _items = items;
    }

    public Vector2 Min { get; }

    public Vector2 Max { get; }

    public float CellSize { get; }

    public int Columns { get; }

    public int Rows { get; }

    public int CellOf(float value, float min, int count)
    {
        int c = (int)MathF.Floor((value - min) / CellSize);
        // A value on the upper bound floors to count, so it is pulled back into the last cell;
        // values outside the bounds land in a border cell.
        return Math.Clamp(c, 0, count - 1);
    }

    public ReadOnlySpan<int> Cell(int x, int y)
    {
        // Needs x and y in range, as CellOf returns them.
        int c = y * Columns + x;
        return _items.AsSpan(_cellStart[c], _cellStart[c + 1] - _cellStart[c]);
    }

    private void CellRange(Vector2[] vertices, int[] indices, int t, out int x0, out int y0, out int x1, out int y1)
    {
        Vector2 a = vertices[indices[3 * t]];
        Vector2 b = vertices[indices[3 * t + 1]];
        Vector2 c = vertices[indices[3 * t + 2]];
        Vector2 lo = Vector2.Min(a, Vector2.Min(b, c));
        Vector2 hi = Vector2.Max(a, Vector2.Max(b, c));
        x0 = CellOf(lo.X, Min.X, Columns);
        y0 = CellOf(lo.Y, Min.Y, Rows);
        x1 = CellOf(hi.X, Min.X, Columns);
        y1 = CellOf(hi.Y, Min.Y, Rows);
    }
}
