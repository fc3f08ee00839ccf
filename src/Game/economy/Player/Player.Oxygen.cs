using System.Numerics;
using Engine;

namespace Game;

// Oxygen: it refills inside the playable area and drains outside it, where the personal bubble shrinks with
// what is left; bullets take it too. At zero the astronaut dies and comes back at the nearest revived bubble.
public sealed partial class Player
{
    private const string c_SuitBonusKey = "SuitTimed";
    private const string c_HappyTrigger = "Happy";
    private const float c_DeathDuration = 3f;
    private static readonly Vector3 s_RespawnOffset = new(0f, 0f, -1f);

    /// <summary>Oxygen per second lost outside the area.</summary>
    [Serialized] private float m_DecreaseLifeSpeed = 1f;
    /// <summary>Oxygen per second gained inside the area.</summary>
    [Serialized] private float m_RegenLifeSpeed = 5f;
    /// <summary>The suit, dressed in gold while the suit bonus lasts.</summary>
    [Serialized] private MeshRenderer? m_Renderer;
    [Serialized] private Material? m_NormalSuitMat;
    [Serialized] private Material? m_GoldenSuitMat;
    [Serialized] private Template? m_GoldenSuitFX;
    /// <summary>Seconds of the pose when the golden suit is put on.</summary>
    [Serialized] private float m_GoldenSuitDuration = 1.5f;

    private bool m_IsInBubble;
    private bool m_IsGoldenSuit;
    private PlayerUI? m_PlayerUIWidget;
    private HapticManager? m_HapticManager;
    private SequenceHandle? m_DeathSequence;

    public bool IsInBubble() => m_IsInBubble;
    public bool IsGoldenSuit() => m_IsGoldenSuit;
    internal float LifeBase => m_LifeBase;
    internal float BubbleRadius => m_BubbleRadius;

    /// <summary>The oxygen left as a fraction of the tank, 0 to 1.</summary>
    public float GetLifeFraction() => m_LifeBase > 0f ? MathX.Clamp01(m_Life / m_LifeBase) : 0f;

    /// <summary>Some zone the player stands in is alive, counts now and declares itself safe.</summary>
    public bool IsInSafeZone()
    {
        for (int i = 0; i < m_Triggers.Count; i++)
        {
            var zone = m_Triggers[i];
            if (!zone.IsNull() && zone.IsActive() && zone.IsSafeZone()) return true;
        }
        return false;
    }

    /// <summary>
    /// A hit: oxygen goes unless the player is in a safe zone or in the golden suit; the light tap plays either
    /// way. A blocked player takes nothing. The attacker does not matter.
    /// </summary>
    private void TakeOxygenDamage(IAttack _Attacker, float _Damage)
    {
        if (m_IsBlocked) return;
        if (!IsInSafeZone() && !m_IsGoldenSuit)
        {
            m_Life -= _Damage;
            LifeWidget()?.SetLifeVisible();
        }
        PlayLightHaptic();
        // A bullet still in flight must not restart the death of a player already dying.
        if (m_Life <= 0f && m_State != State.DIE) ChangeState(State.DIE);
        LifeWidget()?.SetLifeFillAmount(GetLifeFraction());
    }

    /// <summary>Combat shows the bar, except in the golden suit, where oxygen does not move.</summary>
    private void ShowOxygenWidget()
    {
        if (!m_IsGoldenSuit) LifeWidget()?.SetLifeVisible();
    }

    /// <summary>A light haptic impulse.</summary>
    private void PlayLightHaptic() => HapticService()?.PlayLightHaptic();

    /// <summary>Whether the player is inside the playable area; <paramref name="_Init"/> forces the update.</summary>
    private void ChangeBubbleState(bool _IsInBubble, bool _Init)
    {
        if (_IsInBubble == m_IsInBubble && !_Init) return;
        m_IsInBubble = _IsInBubble;
        if (!m_IsInBubble) LifeWidget()?.SetLifeVisible();
    }

    /// <summary>Entering SPAWN: the oxygen widget's fill goes back to full.</summary>
    private void OnSpawned() => LifeWidget()?.SetLifeFillAmount(1f);

    /// <summary>Frame step 3: the personal bubble follows the player outside the area.</summary>
    private void RefreshPersonalBubble()
    {
        if (m_CircleManager == null || m_Bubble == null) return;
        // Deep inside (the whole bubble and the fog border within some circle) the bubble may stay behind.
        if (!m_CircleManager.IsPositionInside(Transform.Position, -(m_BubbleRadius + m_CircleManager.FogOffset)))
            m_Bubble.Refresh(m_BubbleRadius);
    }

    /// <summary>Frame step 7: oxygen drains outside the area and refills inside.</summary>
    private void UpdateOxygen()
    {
        if (m_IsGoldenSuit) return;
        // Inside while the personal bubble still touches some circle.
        ChangeBubbleState(m_CircleManager != null && m_CircleManager.IsPositionInside(Transform.Position, m_BubbleRadius), false);
        if (IsInSafeZone()) return;
        // No tank yet (the "Life" stat has not come): nothing to lose, and no death loop at zero.
        if (m_LifeBase <= 0f) return;

        // The bar and the bubble follow the fraction before this frame's change.
        float f = GetLifeFraction();
        if (m_IsInBubble)
        {
            m_Life = Math.Clamp(m_Life + m_RegenLifeSpeed * Time.DeltaTime, -1f, m_LifeBase);
            ShowLifeFraction(f, false);
        }
        else if (!m_IsBlocked)
        {
            m_Life = Math.Clamp(m_Life - m_DecreaseLifeSpeed * Time.DeltaTime, -1f, m_LifeBase);
            ShowLifeFraction(f, true);
        }

        if (m_Life <= 0f) ChangeState(State.DIE);
    }

    private void ShowLifeFraction(float _Fraction, bool _Show)
    {
        var widget = LifeWidget();
        if (widget != null)
        {
            if (_Show) widget.SetLifeVisible();
            widget.SetLifeFillAmount(_Fraction);
        }
        m_BubbleRadius = MathX.Lerp(m_BubbleRadiusRange.Y, m_BubbleRadiusRange.X, 1f - _Fraction);
    }

    // ---------- death ----------

    /// <summary>Entering DIE: the death sequence (respawn at the nearest revived bubble spot).</summary>
    private void StartDeathSequence()
    {
        if (m_DeathSequence != null) StopSequence(m_DeathSequence);
        m_DeathSequence = StartSequence(DeathSequence());
    }

    /// <summary>Three seconds down, then back at the nearest revived bubble with a full tank; the bag is kept.</summary>
    private IEnumerator<Wait> DeathSequence()
    {
        m_SmokeFX?.Stop();
        yield return Wait.Seconds(c_DeathDuration);
        m_DeathSequence = null;
        // The level may have moved on meanwhile (the walk to the ship): that state wins.
        if (m_State != State.DIE) yield break;

        m_Triggers.Clear();
        if (!m_CurrentLevel.IsAlive()) m_CurrentLevel = Level.Instance;
        var spot = m_CurrentLevel.IsAlive() ? m_CurrentLevel!.GetNeareastRevivedBubblePosition(Transform.Position) : Vector3.Zero;
        Transform.Position = spot + s_RespawnOffset;
        m_SmokeFX?.Play();
        ChangeState(State.SPAWN);
    }

    // ---------- golden suit ----------

    /// <summary>The bonus keys oxygen reacts to ("SuitTimed").</summary>
    private void OnLifeBonusActivated(Bonus? _Bonus, BonusData _BonusData, Vector3 _Position, bool _Enabled)
    {
        if (_BonusData.m_BonusKey != c_SuitBonusKey) return;
        m_IsGoldenSuit = _Enabled;
        var material = _Enabled ? m_GoldenSuitMat : m_NormalSuitMat;
        if (m_Renderer != null && material != null) m_Renderer.Material = material;
        if (_Enabled) StartSequence(GoldenSuitPose());
    }

    /// <summary>The astronaut shows off the suit, facing the camera; it takes no input meanwhile.</summary>
    private IEnumerator<Wait> GoldenSuitPose()
    {
        m_IsPlaying = false;
        if (m_GoldenSuitFX != null)
            World.Instantiate(m_GoldenSuitFX, Transform.Position + Vector3.UnitY * 0.5f, Quaternion.Identity);
        Transform.Rotation = MathX.LookRotation(-Vector3.UnitZ);
        m_Animator?.SetFloat(c_SpeedFactor, 0f);
        m_Animator?.SetTrigger(c_HappyTrigger);
        yield return Wait.Seconds(m_GoldenSuitDuration);
        // Play resumes only if the level is still being played; the end of the level stopped it for good.
        if (m_FSMManager.IsAlive() && m_FSMManager!.CurrentPhase == GamePhase.GAME) m_IsPlaying = true;
    }

    // ---------- services ----------

    private PlayerUI? LifeWidget()
    {
        if (!m_PlayerUIWidget.IsAlive()) m_PlayerUIWidget = m_PlayerUI.IsAlive() ? m_PlayerUI!.GetComponent<PlayerUI>() : null;
        return m_PlayerUIWidget;
    }

    private HapticManager? HapticService()
    {
        if (!m_HapticManager.IsAlive()) m_HapticManager = HapticManager.Instance;
        return m_HapticManager;
    }
}
