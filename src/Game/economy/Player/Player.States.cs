using System.Numerics;
using Engine;

namespace Game;

public sealed partial class Player
{
    private int m_StateChanges;

    /// <summary>
    /// Leaves the current state, enters the new one, then stores it: while the entering actions run (zones told
    /// the player stopped inside them, for one) <see cref="GetState"/> still answers the old state. When an
    /// entering action itself changes the state (a walk that arrives at once), that later state stays.
    /// </summary>
    public void ChangeState(State _State)
    {
        int change = ++m_StateChanges;
        var old = m_State;
        if (old == State.GRIND) OnLeaveGrind();
        else if (old == State.RUN && !m_IsHoverboard) m_SoundManager?.StopSFXLoop();

        switch (_State)
        {
            case State.SPAWN:
                m_Life = m_LifeBase;
                OnSpawned();
                m_BubbleRadius = m_BubbleRadiusRange.Y;
                m_Bubble?.SetActive(true);
                ResetTriggers();
                m_Animator?.Play(m_SpawnTrigger);
                break;

            case State.IDLE:
                ResetTriggers();
                if (m_IsAttacking) m_Animator?.SetTrigger(m_IdleAttackTrigger);
                else
                {
                    if (m_IsHoverboard) Hoverboard(false);
                    m_Animator?.SetTrigger(m_IdleTrigger);
                }
                // By index: a zone may teleport the player, which empties the list.
                for (int i = 0; i < m_Triggers.Count; i++)
                    m_Triggers[i]?.OnStopInside();
                break;

            case State.GRIND:
                ResetTriggers();
                break;

            case State.RUN:
                ResetTriggers();
                if (m_IsAttacking) m_Animator?.SetTrigger(m_RunAttackTrigger);
                else if (m_IsHoverboard) Hoverboard(true);
                else m_Animator?.SetTrigger(m_RunTrigger);
                if (!m_IsHoverboard) m_SoundManager?.PlaySFXLoop(c_WalkSound);
                break;

            case State.GO_TO_DESK:
                ResetTriggers();
                m_Animator?.SetTrigger(m_RunTrigger);
                m_Animator?.SetFloat(c_SpeedFactor, 1f);
                var deskSpot = m_DeskCharacter != null ? m_DeskCharacter.m_DeskSpot : null;
                if (deskSpot.IsAlive()) StartWalk(deskSpot!.Position, OnDeskReached);
                else OnDeskReached();
                break;

            case State.GO_TO_SPACESHIP:
                ResetTriggers();
                m_Animator?.SetTrigger(m_RunTrigger);
                m_Animator?.SetFloat(c_SpeedFactor, 1f);
                var ship = m_CurrentLevel.IsAlive() ? m_CurrentLevel!.m_SpaceshipTr : null;
                // Without a ship to walk to, the launch still has to come.
                if (ship.IsAlive()) StartWalk(ship!.Position, OnSpaceshipReached);
                else OnSpaceshipReached();
                break;

            case State.DIE:
                ResetTriggers();
                m_Animator?.SetTrigger(m_DieTrigger);
                m_IsAttacking = false;
                m_Bubble?.SetActive(false);
                StartDeathSequence();
                break;
        }

        if (change == m_StateChanges) m_State = _State;
    }

    private void ResetTriggers()
    {
        if (m_Animator == null) return;
        m_Animator.ResetTrigger(m_IdleTrigger);
        m_Animator.ResetTrigger(m_DieTrigger);
        m_Animator.ResetTrigger(m_RunTrigger);
        m_Animator.ResetTrigger(m_IdleAttackTrigger);
        m_Animator.ResetTrigger(m_RunAttackTrigger);
    }

    // ---------- scripted walks ----------

    /// <summary>A new walk replaces the one under way, so two arrivals never fight over the player.</summary>
    private void StartWalk(Vector3 _Destination, Action _OnArrived)
    {
        if (m_WalkSequence != null) StopSequence(m_WalkSequence);
        m_WalkSequence = StartSequence(Walk(_Destination, _OnArrived));
    }

    /// <summary>
    /// Straight to the destination at run speed, one stretch per frame, then exactly onto it. The height is kept
    /// from the start on: only the first stretch follows the slope to the destination.
    /// </summary>
    private IEnumerator<Wait> Walk(Vector3 _Destination, Action _OnArrived)
    {
        var from = Transform.Position;
        var dir = MathX.SafeNormalize(_Destination - from);
        float dist = Vector3.Distance(_Destination, from);
        float e = 0f;
        while (true)
        {
            // A walk that cannot advance must not hold the desk or the launch for ever.
            if (m_Speed <= 0f) break;
            e += Time.DeltaTime * m_Speed;
            Transform.Position = from + dir * e;
            dir.Y = 0f;
            if (dir.LengthSquared() > 0f) Transform.Rotation = MathX.LookRotation(dir);
            yield return Wait.NextFrame;
            if (e >= dist) break;
        }
        Transform.Position = _Destination;
        m_WalkSequence = null;
        _OnArrived();
    }

    private void OnDeskReached()
    {
        if (m_DeskSpot.IsAlive()) Transform.SetPositionAndRotation(m_DeskSpot!.Position, m_DeskSpot.Rotation);
        ChangeState(State.IDLE);
    }

    private void OnSpaceshipReached() => StartSequence(Launch());

    /// <summary>The model boards the ship, the bag's load is sold, then the ship leaves.</summary>
    private IEnumerator<Wait> Launch()
    {
        m_ModelGo?.SetActive(false);
        if (m_Stack != null)
        {
            var types = m_Stack.GetCurrencyTypes();
            for (int i = 0; i < types.Count; i++)
            {
                var currency = types[i];
                if (currency.m_IsHardCurrency || currency.m_IsSoftCurrency || !currency.m_IsInBag) continue;
                if (m_Stack.GetCurrencyCount(currency) <= 0) continue;
                SellForLaunch(currency);
                yield return Wait.Seconds(0.25);
            }
        }
        yield return Wait.Seconds(1);
        if (!m_FSMManager.IsAlive()) m_FSMManager = FSMManager.Instance;
        m_FSMManager?.ChangePhase(GamePhase.LAUNCH);
    }
}
