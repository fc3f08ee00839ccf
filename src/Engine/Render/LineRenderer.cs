/*
 * Keeps the points and styling of a ribbon and registers it with its world's RenderScene while the
 * component is enabled. No geometry is built here: a reader takes PositionCount and
 * GetWorldPosition, which applies the transform only when the points are local. Points are stored
 * exactly as given, so switching UseWorldSpace reinterprets the same numbers instead of converting
 * them.
 */
using System.Numerics;

namespace Engine;

/// <summary>A ribbon through points, facing the camera; width and colour blend from start to end.</summary>
public sealed class LineRenderer : Behaviour
{
    [Serialized] private List<Vector3> m_Positions = new();
    [Serialized] private bool m_UseWorldSpace = true;
    [Serialized] private bool m_Loop;
    [Serialized] private float m_StartWidth = 0.1f;
    [Serialized] private float m_EndWidth = 0.1f;
    [Serialized] private Color m_StartColor = Color.White;
    [Serialized] private Color m_EndColor = Color.White;

    public bool UseWorldSpace { get => m_UseWorldSpace; set => m_UseWorldSpace = value; }
    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop { get => m_Loop; set => m_Loop = value; }
    public float StartWidth { get => m_StartWidth; set => m_StartWidth = value; }
    public float EndWidth { get => m_EndWidth; set => m_EndWidth = value; }
    public Color StartColor { get => m_StartColor; set => m_StartColor = value; }
    public Color EndColor { get => m_EndColor; set => m_EndColor = value; }

    /// <summary>Sets both widths.</summary>
    public float Width { get => m_StartWidth; set { m_StartWidth = value; m_EndWidth = value; } }

    /// <summary>Sets both colours.</summary>
    public Color Color { get => m_StartColor; set { m_StartColor = value; m_EndColor = value; } }

    public int PositionCount
    {
        get => m_Positions.Count;
        // A negative count is treated as zero. Shrinking drops points from the end and growing
        // appends points at (0, 0, 0), so with 2 points set, a count of 4 keeps both and adds two
        // zeros to be filled through SetPosition.
        set
        {
            value = Math.Max(0, value);
            if (value < m_Positions.Count) m_Positions.RemoveRange(value, m_Positions.Count - value);
            while (m_Positions.Count < value) m_Positions.Add(default);
        }
    }

    public Vector3 GetPosition(int index) => m_Positions[index];
    public void SetPosition(int index, Vector3 position) => m_Positions[index] = position;

    /// <summary>
    /// Copies the points into the existing list, so the caller may reuse its buffer afterwards.
    /// </summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        m_Positions.Clear();
        foreach (var p in positions) m_Positions.Add(p);
    }

    /// <summary>Point <paramref name="index"/> in world space.</summary>
    public Vector3 GetWorldPosition(int index) => m_UseWorldSpace ? m_Positions[index] : Transform.TransformPoint(m_Positions[index]);

    protected override void OnEnabled() => RenderScene.Of(World).Add(this);
    protected override void OnDisabled() => RenderScene.Of(World).Remove(this);
}
