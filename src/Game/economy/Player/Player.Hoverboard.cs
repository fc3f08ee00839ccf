/*
 * Keeps the hoverboard's state and animates the model on and off it. SetHoverboard stores the
 * flags and speed that GetRunSpeed reads, while Hoverboard plays only the visual change through a
 * single sequence. Combat lowers and raises the board through Hoverboard alone, so m_IsHoverboard
 * survives a fight.
 */
using System.Numerics;
using Engine;

namespace Game;

public sealed partial class Player
{
    /// <summary>
    /// Turns the hoverboard on or off; a permanent one cannot be turned off. The speed applies at once, the board
    /// itself rises only at the next run.
    /// </summary>
    public void SetHoverboard(bool _Enabled, float _Speed, bool _Permanent)
    {
        // Returning here also keeps the stored speed when a timed bonus ends on a permanent board.
        if (m_IsHoverboardPermanent && !_Enabled) return;
        if (_Enabled && _Permanent) m_IsHoverboardPermanent = true;

        m_IsHoverboard = _Enabled;
        if (_Enabled)
        {
            m_SmokeFX?.Stop();
        }
        else
        {
            m_SmokeFX?.Play();
            if (!m_IsAttacking && m_State == State.RUN)
            {
                Hoverboard(false);
                // Hoverboard(false) sets no animator trigger, so the run animation has to be
                // requested here.
                m_Animator?.SetTrigger(m_RunTrigger);
            }
        }

        if (_Permanent)
        {
            if (m_HoverboardMeshRenderer != null && m_HoverboardVIPMat != null)
                m_HoverboardMeshRenderer.Material = m_HoverboardVIPMat;
            m_HoverboardVIPFXGo?.SetActive(true);
        }

        m_HoverboardSpeed = _Speed;
    }

    /// <summary>Raises the model onto the board (growing it in) or lowers it back (shrinking the board away).</summary>
    public void Hoverboard(bool _Play)
    {
        if (_Play) m_Animator?.SetTrigger(m_HoverboardTrigger);
        // Two transitions at once would write the same transforms; the new one starts from its own
        // end pose, not the current one.
        if (m_HoverboardSequence != null) StopSequence(m_HoverboardSequence);
        m_HoverboardSequence = StartSequence(HoverboardTransition(_Play));
    }

    private IEnumerator<Wait> HoverboardTransition(bool _Play)
    {
        var model = m_ModelGo.IsAlive() ? m_ModelGo!.Transform : null;
        var board = m_HoverboardGo.IsAlive() ? m_HoverboardGo : null;
        var basePos = Vector3.Zero;
        var baseEuler = Vector3.Zero;
        var boardPos = Vector3.UnitY * m_HoverboardYOffset;
        var boardEuler = new Vector3(0f, m_HoverboardRotation, 0f);
        if (_Play && board != null)
        {
            board.SetActive(true);
            board.Transform.LocalScale = Vector3.Zero;
        }

        float t = 0f;
        while (true)
        {
            // With a duration of 0.5, a 0.1 s frame adds 0.2; a duration of zero or less finishes
            // in one step without dividing.
            t += m_HoverboardTransitionDuration > 0f ? Time.DeltaTime / m_HoverboardTransitionDuration : 1f;
            float k = MathX.Clamp01(t);
            // Share of the raised pose: a quarter of the way through lowering, k = 0.25 gives s =
            // 0.75.
            float s = _Play ? k : 1f - k;
            if (model != null)
            {
                model.LocalPosition = Vector3.Lerp(basePos, boardPos, s);
                model.LocalEulerAngles = Vector3.Lerp(baseEuler, boardEuler, s);
            }
            if (board != null) board.Transform.LocalScale = new Vector3(s, s, s);
            // Yielding before the test shows the final pose for a frame before the board is
            // deactivated.
            yield return Wait.NextFrame;
            if (t >= 1f) break;
        }

        if (!_Play && board != null)
        {
            board.SetActive(false);
            board.Transform.LocalScale = Vector3.Zero;
        }
        m_HoverboardSequence = null;
    }
}
