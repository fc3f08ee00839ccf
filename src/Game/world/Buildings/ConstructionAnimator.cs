using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The build-up clip of a bridge, made procedurally: its pieces grow from nothing to their authored scale one
/// after another, so normalised time t shows the first t of the pieces. The clip is driven by
/// <see cref="Play"/> at a normalised time and never runs by itself.
/// </summary>
public sealed class ConstructionAnimator : Behaviour
{
    /// <summary>The one state this clip answers to.</summary>
    [Serialized] private string m_StateName = "Construct";

    /// <summary>Built in this order; their scale in the template is their finished scale.</summary>
    [Serialized] private List<Transform> m_Pieces = new();

    private Vector3[] m_FinalScales = Array.Empty<Vector3>();

    public float NormalizedTime { get; private set; }
    public string? CurrentState { get; private set; }
    public string StateName => m_StateName;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_FinalScales = new Vector3[m_Pieces.Count];
        for (int i = 0; i < m_Pieces.Count; i++)
            m_FinalScales[i] = m_Pieces[i].IsAlive() ? m_Pieces[i].LocalScale : Vector3.One;
    }

    /// <summary>Jumps to a pose of the state; other states are not part of this clip.</summary>
    public void Play(string _StateName, int _Layer, float _NormalizedTime)
    {
        if (_Layer != 0 || !string.Equals(_StateName, m_StateName, StringComparison.Ordinal))
        {
            Log.Warning("[ConstructionAnimator] " + Name + " has no state " + _StateName + " on layer " + _Layer);
            return;
        }
        CurrentState = _StateName;
        NormalizedTime = MathX.Clamp01(_NormalizedTime);
        Apply();
    }

    private void Apply()
    {
        int n = m_Pieces.Count;
        for (int i = 0; i < n; i++)
        {
            var piece = m_Pieces[i];
            if (!piece.IsAlive()) continue;
            piece.LocalScale = m_FinalScales[i] * MathX.Clamp01(NormalizedTime * n - i);
        }
    }
}
