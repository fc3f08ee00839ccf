/*
 * Times and shows the worker's mood bubble. State steps call WaitForMood with their own reason,
 * then UpdateMoodTiming runs at the end of the frame to expire a shown bubble or to count toward
 * the hunger one. Both feed the same delay counter, and PlayMood and CancelMood keep the bubble,
 * the stack's currency line and the turning flag in step.
 */
using System.Numerics;
using Engine;

namespace Game;

// The mood bubble: why a waiting or hungry worker stands still, shown for a while after enough waiting.
public partial class HUB_Worker
{
    private void WaitForMood(MoodInfo _Mood, float _Dt)
    {
        if (m_MoodIsOnScreen) return;
        m_MoodApperanceDelay += _Dt;
        if (m_MoodApperanceDelay >= m_MoodAppearanceFrequency) PlayMood(_Mood);
    }

    private void UpdateMoodTiming(float _Dt)
    {
        if (m_MoodIsOnScreen)
        {
            // With the default 3 seconds on screen, the bubble closes on the first frame whose
            // running total reaches 3, and the delay then starts again from zero.
            m_MoodApperanceTime += _Dt;
            if (m_MoodApperanceTime >= m_MoodTimeOnScreen) CancelMood();
            return;
        }
        // Exact float equality works because m_Speed is assigned from m_HungrySpeed, never
        // computed. The two house-repair waits are left out, as they have their own mood.
        if (m_Speed == m_HungrySpeed && m_State != State.WAITING_HOUSE_REPAIR_AT_HUB && m_State != State.WAITING_HOUSE_REPAIR_AT_HOUSE)
        {
            m_MoodApperanceDelay += _Dt;
            if (m_MoodApperanceDelay >= m_MoodAppearanceFrequency) PlayMood(m_StarveMood);
        }
    }

    public void PlayMood(MoodInfo _Mood)
    {
        var indicator = m_Mood.OrNull();
        // Until the worker has reached a waiting place once, no mood is shown; the timers are left
        // untouched.
        if (!m_ArrivedAtHomeOnce)
        {
            indicator?.HideMood();
            return;
        }
        m_MoodApperanceDelay = 0f;
        m_MoodIsOnScreen = true;
        var stack = Stack;
        if (stack != null)
        {
            // The currency line is hidden while the bubble shows; CancelMood clears this flag
            // before showing the line again.
            stack.m_PlayingMood = true;
            stack.ChangeCurrencyLineVisibleState(false);
        }
        indicator?.SetMood(_Mood.m_MoodText ?? "", _Mood.m_MoodIcon);
        if (_Mood.m_HasAnimationState) Trigger(_Mood.m_AnimationTrigger);
        if (_Mood.m_LookAtTheCam && m_MainCamera.OrNull() is { } cam)
        {
            m_ManageRotaInUpdate = false;
            Body.FaceOnGround(cam.Transform.Position);
        }
    }

    public void CancelMood()
    {
        var stack = Stack;
        if (stack != null) stack.m_PlayingMood = false;
        // Undoes the camera-facing hold of PlayMood even when no mood was showing, so callers may
        // cancel freely.
        m_ManageRotaInUpdate = true;
        m_MoodApperanceDelay = 0f;
        m_MoodApperanceTime = 0f;
        m_MoodIsOnScreen = false;
        m_Mood.OrNull()?.HideMood();
        stack?.ChangeCurrencyLineVisibleState(true);
    }
}
