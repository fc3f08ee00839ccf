using System.Globalization;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// A blocker (a rock wall, a gate) that opens once every enemy of its list is dead. A counter over it reads
/// killed "/" total. A blocker whose enemies were all killed in an earlier session goes at load without its
/// shrinking animation.
/// </summary>
public sealed class EnemyCollectible : Behaviour
{
    private const float c_ShrunkScale = 0.001f;

    public delegate void OnEnemyKilled();

    /// <summary>After each death of a listed enemy.</summary>
    public event OnEnemyKilled? onEnemyKilled;

    [Serialized] private List<Enemy> m_Enemies = new();
    [Serialized] private GameObject? m_CounterContainer;
    [Serialized] private Text? m_CounterText;
    [Serialized] private Transform? m_BlockerTr;
    [Serialized] private FollowCamera? m_FollowCamera;
    [Serialized] private Vector3 m_UIPos;
    /// <summary>Only x and y are used.</summary>
    [Serialized] private Vector3 m_UIOffset;
    [Serialized] private float m_DestroyDuration = 1f;
    [Serialized] private AnimationCurve? m_DestroyCurve;

    private int m_RemainingCount;
    private int m_Total;

    public int RemainingCount => m_RemainingCount;
    public string CounterText => m_CounterText.IsAlive() ? m_CounterText!.Value : "";

    public int GetEnemiesCount() => m_Total;

    public int GetNumberKilled() => m_Total - m_RemainingCount;

    protected override void OnCreate()
    {
        // An empty slot could never die and would keep the way shut: only real enemies count.
        m_Total = 0;
        foreach (var enemy in m_Enemies)
            if (enemy.IsAlive()) m_Total++;
        m_RemainingCount = m_Total;
        RefreshText();
        if (m_FollowCamera.IsAlive()) m_FollowCamera!.Init(m_UIPos, new Vector2(m_UIOffset.X, m_UIOffset.Y));
        foreach (var enemy in m_Enemies)
            if (enemy.IsAlive()) Listen(enemy, e => e.onDied += OnListedEnemyDied, e => e.onDied -= OnListedEnemyDied);
    }

    private void RefreshText()
    {
        if (m_CounterText.IsAlive()) m_CounterText!.Value =
            GetNumberKilled().ToString(CultureInfo.InvariantCulture) + "/" + m_Total.ToString(CultureInfo.InvariantCulture);
    }

    private void OnListedEnemyDied(Enemy _Enemy, bool _Immediate)
    {
        _Enemy.onDied -= OnListedEnemyDied;
        m_RemainingCount--;
        RefreshText();
        if (m_RemainingCount == 0)
        {
            if (m_CounterContainer.IsAlive()) m_CounterContainer!.SetActive(false);
            if (m_BlockerTr.IsAlive())
            {
                if (_Immediate) World.Destroy(m_BlockerTr!.GameObject);
                else StartSequence(Removal(m_BlockerTr!));
            }
        }
        onEnemyKilled?.Invoke();
    }

    /// <summary>The blocker sinks to 0.1 % of its height, then goes.</summary>
    private IEnumerator<Wait> Removal(Transform _Blocker)
    {
        float startY = _Blocker.LocalScale.Y;
        float t = 0f;
        while (true)
        {
            if (!_Blocker.IsAlive()) yield break;
            t = m_DestroyDuration > 0f ? t + Time.DeltaTime / m_DestroyDuration : 1f;
            float u = MathX.Clamp01(m_DestroyCurve != null ? m_DestroyCurve.Evaluate(t) : t);
            var scale = _Blocker.LocalScale;
            scale.Y = startY + (c_ShrunkScale - startY) * u;
            _Blocker.LocalScale = scale;
            if (t >= 1f) break;
            yield return Wait.NextFrame;
        }
        yield return Wait.NextFrame;
        if (_Blocker.IsAlive()) World.Destroy(_Blocker.GameObject);
    }
}
