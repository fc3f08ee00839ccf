using System.Numerics;
using Engine;
using Engine.Navigation;

namespace Game;

/// <summary>
/// A rock barrage closing a passage. With n rocks to remove while paying, rock k rises and shrinks away when
/// the paid fraction reaches k / (n + 1); the last rocks go after payment, and the passage's carving obstacle
/// drops as soon as the price is paid.
/// </summary>
public class Revivable_Barrage : Revivable_Repairable
{
    /// <summary>How far a rock rises while it shrinks away.</summary>
    private const float c_RiseHeight = 3f;

    /// <summary>Closes the passage while the barrage is broken.</summary>
    [Serialized] protected NavObstacle? m_Blocker;

    /// <summary>Leave one by one while the price is being paid.</summary>
    [Serialized] protected GameObject[] m_ToRemoveWhileSending = Array.Empty<GameObject>();

    /// <summary>Leave one after another once the price is paid.</summary>
    [Serialized] protected GameObject[] m_LastRockToRemove = Array.Empty<GameObject>();

    /// <summary>Local position and Euler angles of the progress ring.</summary>
    [Serialized] protected Vector3 m_DisplayNeedPosition;
    [Serialized] protected Vector3 m_DisplayNeedOrientation;

    [Serialized] protected float m_MoveDuration = 0.5f;
    [Serialized] protected AnimationCurve? m_MoveCurve;
    [Serialized] protected AnimationCurve? m_ScaleCurve;
    [Serialized] protected float m_DelayBetweenLastRocksToRemove = 0.15f;

    /// <summary>1-based number of the next rock to remove while paying.</summary>
    protected int m_CurrentStone;
    protected float m_PercentPerStone;
    protected AdManager? m_AdManager;

    public NavObstacle? Blocker => m_Blocker.OrNull();
    public int CurrentStone => m_CurrentStone;
    public float PercentPerStone => m_PercentPerStone;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_PercentPerStone = 1f / (m_ToRemoveWhileSending.Length + 1);
        m_CurrentStone = 1;
        m_AdManager = AdManager.Instance;
    }

    // Rocks leave at most one per frame, so a price loaded half paid catches up one animated rock at a time.
    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (m_IsRepaired || !m_NeedCurrency.IsAlive()) return;
        float progression = m_NeedCurrency!.GetProgression();
        if (progression >= m_PercentPerStone * m_CurrentStone && m_CurrentStone - 1 < m_ToRemoveWhileSending.Length)
        {
            var rock = m_ToRemoveWhileSending[m_CurrentStone - 1];
            if (rock.IsAlive()) StartSequence(RemoveRock(rock));
            m_CurrentStone++;
        }
    }

    public override void RefreshState()
    {
        base.RefreshState();
        if (m_IsRepaired)
        {
            if (m_Blocker.IsAlive()) m_Blocker!.Enabled = false;
            Deactivate(m_ToRemoveWhileSending);
            Deactivate(m_LastRockToRemove);
            return;
        }
        var ring = DisplayNeedCompletionZone;
        if (m_IsRevived && ring != null)
        {
            ring.Transform.LocalPosition = m_DisplayNeedPosition;
            ring.Transform.LocalRotation = MathX.Euler(m_DisplayNeedOrientation);
        }
    }

    public override void Validate()
    {
        base.Validate();
        if (DVR.IF_BRIDGE_BUILT_INTERSTITIAL_TIMER_CUT)
        {
            if (!m_AdManager.IsAlive()) m_AdManager = AdManager.Instance;
            m_AdManager?.ResetFSDelay();
        }
        StartSequence(RemoveLastRocks());
    }

    private IEnumerator<Wait> RemoveLastRocks()
    {
        if (m_Blocker.IsAlive()) m_Blocker!.Enabled = false;
        foreach (var rock in m_LastRockToRemove)
        {
            if (rock.IsAlive()) StartSequence(RemoveRock(rock));
            yield return Wait.Seconds(m_DelayBetweenLastRocksToRemove);
        }
        // The last rocks stay at their shrunk scale; the others go for good.
        Deactivate(m_ToRemoveWhileSending);
    }

    private IEnumerator<Wait> RemoveRock(GameObject _Rock)
    {
        var tr = _Rock.Transform;
        var startScale = tr.LocalScale;
        var startPosition = tr.Position;
        var rise = Vector3.UnitY * c_RiseHeight;
        float t = 0f;
        while (t < 1f)
        {
            t = TransformationTiming.Advance(t, World.Time.FrameDeltaTime, m_MoveDuration);
            if (!tr.IsAlive()) yield break;
            tr.LocalScale = startScale - startScale * TransformationTiming.Factor(m_ScaleCurve, t);
            tr.Position = startPosition + rise * TransformationTiming.Factor(m_MoveCurve, t);
            yield return Wait.NextFrame;
        }
    }

    private static void Deactivate(GameObject[] _Rocks)
    {
        foreach (var rock in _Rocks)
            if (rock.IsAlive()) rock.SetActive(false);
    }
}
