using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The planet's ground renderer. Its material carries up to ten bubble holes (centre and radius each), so the
/// shader can draw the lighter ground under the bubbles and the dark, foggy ground around them. The arrays are
/// sent as indexed parameters ("_BubblePos[0]", ...), the names a shader gives the elements of a uniform array.
/// </summary>
public sealed class Ground : SingletonMB<Ground>
{
    public const int c_MaxBubbleCount = 10;

    private const string _BubbleCountStr = "_BubbleCount";
    private static readonly string[] s_BubblePosNames = IndexedNames("_BubblePos");
    private static readonly string[] s_BubbleRadNames = IndexedNames("_BubbleRad");

    [Serialized] private MeshRenderer? m_Renderer;
    [Serialized] private Template? m_BubblePrefab;

    private int m_BubbleCount;
    private Vector4[]? m_BubblePos;
    private float[]? m_BubbleRad;
    /// <summary>The created bubbles in registration order; an entry is null when the template gave none.</summary>
    private List<Bubble?>? m_Bubbles;

    public MeshRenderer? Renderer => m_Renderer.OrNull();
    public int BubbleCount => m_BubbleCount;
    public IReadOnlyList<Bubble?> Bubbles => (IReadOnlyList<Bubble?>?)m_Bubbles ?? Array.Empty<Bubble?>();

    /// <summary>The parameter names of one array element, e.g. "_BubblePos[3]".</summary>
    public static string BubblePosName(int _Index) => s_BubblePosNames[_Index];
    public static string BubbleRadName(int _Index) => s_BubbleRadNames[_Index];

    /// <summary>
    /// Creates a bubble at the position and cuts its hole into the ground; returns its index. The material has
    /// room for ten holes only, so an eleventh bubble is refused with a warning and -1.
    /// </summary>
    public int RegisterBubble(Vector3 _Position, float _Radius)
    {
        m_Bubbles ??= new List<Bubble?>(c_MaxBubbleCount);
        m_BubblePos ??= new Vector4[c_MaxBubbleCount];
        m_BubbleRad ??= new float[c_MaxBubbleCount];
        if (m_BubbleCount >= c_MaxBubbleCount)
        {
            Log.Warning("[Ground] No room for more than " + c_MaxBubbleCount + " bubbles: the bubble at " + _Position + " is not registered");
            return -1;
        }

        Bubble? bubble = null;
        if (m_BubblePrefab != null)
        {
            var go = World.Instantiate(m_BubblePrefab, _Position, Quaternion.Identity);
            bubble = go.GetComponent<Bubble>();
            if (bubble == null) Log.Error("[Ground] The bubble template has no Bubble component");
            else
            {
                bubble.SetRadius(_Radius);
                go.Transform.LocalScale = new Vector3(_Radius, _Radius, _Radius);
            }
        }

        m_BubblePos[m_BubbleCount] = new Vector4(_Position.X, _Position.Y, _Position.Z, 0f);
        m_BubbleRad[m_BubbleCount] = _Radius;
        m_Bubbles.Add(bubble);
        m_BubbleCount++;

        var material = OwnMaterial();
        if (material != null)
        {
            material.SetFloat(_BubbleCountStr, m_BubbleCount);
            SendPositions(material);
            SendRadii(material);
        }
        return m_BubbleCount - 1;
    }

    /// <summary>Resizes a registered bubble and its hole; unknown indices are ignored.</summary>
    public void SetBubbleRadius(int _Index, float _Radius)
    {
        if (m_Bubbles == null || _Index < 0 || _Index >= m_BubbleCount) return;
        var bubble = m_Bubbles[_Index].OrNull();
        if (bubble != null)
        {
            bubble.Transform.LocalScale = new Vector3(_Radius, _Radius, _Radius);
            bubble.SetRadius(_Radius);
        }
        m_BubbleRad![_Index] = _Radius;
        var material = OwnMaterial();
        if (material != null) SendRadii(material);
    }

    public Vector4 GetBubblePosition(int _Index) => m_BubblePos != null && (uint)_Index < (uint)m_BubbleCount ? m_BubblePos[_Index] : Vector4.Zero;
    public float GetBubbleRadius(int _Index) => m_BubbleRad != null && (uint)_Index < (uint)m_BubbleCount ? m_BubbleRad[_Index] : 0f;

    /// <summary>The renderer's own material (every renderer holds its own copy), or null without a renderer.</summary>
    private Material? OwnMaterial() => m_Renderer.IsAlive() ? m_Renderer!.Material : null;

    // Every element is sent, unused ones included, as a shader array would be set whole.
    private void SendPositions(Material _Material)
    {
        for (int i = 0; i < c_MaxBubbleCount; i++) _Material.SetVector(s_BubblePosNames[i], m_BubblePos![i]);
    }

    private void SendRadii(Material _Material)
    {
        for (int i = 0; i < c_MaxBubbleCount; i++) _Material.SetFloat(s_BubbleRadNames[i], m_BubbleRad![i]);
    }

    private static string[] IndexedNames(string _Name)
    {
        var names = new string[c_MaxBubbleCount];
        for (int i = 0; i < names.Length; i++)
            names[i] = _Name + "[" + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "]";
        return names;
    }
}
