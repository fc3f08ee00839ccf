/*
 * Runs the fishing cycle as one frame-stepped sequence, started by Play and ended by Stop. Casts
 * goes through ready, cast, wait, reel and recovery, driving the grinder's and the rod's
 * animations from the same normalised time. The float and line are created during the cast, shared
 * through two fields by the drawing and moving steps, and destroyed before the hit is reported to
 * the grinder. Stop halts the sequence but leaves a float in mid-cast where it is; destroying the
 * tool removes it.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// A fishing rod: it casts a float onto the node, waits, reels the catch in behind the grinder, and each
/// catch is one hit on the node; then it casts again until it is stopped.
/// </summary>
public class Tool_FishingRod : Tool
{
    [Serialized] protected PlayerAnimator? m_Animator;
    /// <summary>
    /// The three phase durations are in seconds. With the defaults a cycle takes about 0.6 + 1.5 +
    /// 0.6 + 0.5 = 3.2 seconds per hit; the inherited m_GrindFrequency plays no part in it.
    /// </summary>
    [Serialized] protected float m_StartDuration = 0.6f;
    /// <summary>Fraction of the cast after which the line leaves the rod.</summary>
    [Serialized] protected float m_ThrowLineStartPercent = 0.5f;
    [Serialized] protected float m_LoopDuration = 1.5f;
    [Serialized] protected float m_EndDuration = 0.6f;
    [Serialized] protected string m_PlayerStartStateName = "";
    [Serialized] protected string m_FishingRodStartStateName = "";
    [Serialized] protected string m_PlayerLoopStateName = "";
    [Serialized] protected string m_FishingRodLoopStateName = "";
    /// <summary>
    /// How many times the loop states repeat within m_LoopDuration; values below 1 count as 1.
    /// </summary>
    [Serialized] protected int m_PlayerLoopStateCount = 1;
    [Serialized] protected string m_PlayerEndStateName = "";
    [Serialized] protected string m_FishingRodEndStateName = "";
    /// <summary>The rod's tip.</summary>
    [Serialized] protected Transform? m_StartFishingSpot;
    /// <summary>The catch lands half this distance behind the grinder.</summary>
    [Serialized] protected float m_FishingDistance = 2f;
    [Serialized] protected Template? m_FishingRodStopper;
    [Serialized] protected Template? m_FishingLine;
    /// <summary>
    /// The start and end curves map phase time to progress along the path. The height curve is read
    /// at the end curve's progress, not at the raw time.
    /// </summary>
    [Serialized] protected AnimationCurve? m_FishingStopperStartCurve;
    [Serialized] protected AnimationCurve? m_FishingStopperEndCurve;
    [Serialized] protected AnimationCurve? m_FishingStopperHeightCurve;
    [Serialized] protected float m_FishingStopperHeight = 1.5f;
    [Serialized] protected string m_StartSound = "";
    [Serialized] protected string m_EndSound = "";

    protected Tool_FishingRodStopper? m_FishingRodStopperInstance;
    private LineRenderer? m_Line;

    public Tool_FishingRodStopper? Stopper => m_FishingRodStopperInstance.OrNull();
    public LineRenderer? Line => m_Line.OrNull();

    private Vector3 Tip => m_StartFishingSpot.IsAlive() ? m_StartFishingSpot!.Position : Transform.Position;

    /// <summary>
    /// The base call comes first because the sequence reads m_Grinder, which it sets.
    /// </summary>
    public override void Play(IGrinder _Grinder)
    {
        base.Play(_Grinder);
        StartSequence(Casts());
    }

    public override void Stop()
    {
        base.Stop();
        StopAllSequences();
    }

    /// <summary>
    /// The float is created in the world without a parent, so it would outlive the tool if it were
    /// not destroyed here. The base call stops the sequence first.
    /// </summary>
    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        ClearCast();
    }

    private void PlayStates(string _Player, string _Rod, float _Time)
    {
        m_Grinder?.PlayAnimState(_Player, _Time);
        if (m_Animator.IsAlive() && !string.IsNullOrEmpty(_Rod)) m_Animator!.Play(_Rod, 0, _Time);
    }

    /// <summary>
    /// Needs both objects, and is repeated each frame because either end may move.
    /// </summary>
    private void DrawLine()
    {
        if (!m_Line.IsAlive() || !m_FishingRodStopperInstance.IsAlive()) return;
        m_Line!.PositionCount = 2;
        m_Line.SetPosition(0, Tip);
        m_Line.SetPosition(1, m_FishingRodStopperInstance!.Transform.Position);
    }

    /// <summary>
    /// Nulling the fields makes the next cast create a new float and line.
    /// </summary>
    private void ClearCast()
    {
        if (m_Line.IsAlive()) World.Destroy(m_Line!.GameObject);
        if (m_FishingRodStopperInstance.IsAlive()) World.Destroy(m_FishingRodStopperInstance!.GameObject);
        m_Line = null;
        m_FishingRodStopperInstance = null;
    }

    /// <summary>
    /// Without a curve the input is returned unchanged, which gives linear motion.
    /// </summary>
    private static float Eval(AnimationCurve? _Curve, float _T) => _Curve?.Evaluate(_T) ?? _T;

    /// <summary>
    /// The share of a phase that this frame covers; a duration of zero or less finishes the phase
    /// in one frame.
    /// </summary>
    private float Step(float _Duration) => _Duration > 0f ? Time.DeltaTime / _Duration : 1f;

    private IEnumerator<Wait> Casts()
    {
        while (true)
        {
            // Ready.
            PlayStates(m_PlayerStartStateName, m_FishingRodStartStateName, 0f);
            yield return Wait.NextFrame;

            // Cast: the float leaves the tip part-way and lands on the node.
            var target = m_Grinder?.GetGrindablePos() ?? Transform.Position;
            // Staying below 1 keeps the divisor 1 - pct above zero.
            float pct = Math.Clamp(m_ThrowLineStartPercent, 0f, 0.999f);
            float t = 0f;
            do
            {
                t += Step(m_StartDuration);
                PlayStates(m_PlayerStartStateName, m_FishingRodStartStateName, t);
                if (t > pct)
                {
                    if (!m_FishingRodStopperInstance.IsAlive()) CreateCast();
                    if (m_FishingRodStopperInstance.IsAlive())
                    {
                        // Rescales the rest of the cast to 0..1: with pct 0.5 and t 0.75, the
                        // curve is read at 0.5.
                        float k = Math.Clamp(Eval(m_FishingStopperStartCurve, (t - pct) / (1f - pct)), 0f, 1f);
                        m_FishingRodStopperInstance!.Transform.Position = Vector3.Lerp(Tip, target, k);
                    }
                    DrawLine();
                }
                yield return Wait.NextFrame;
            } while (t < 1f);

            // Wait for a bite.
            PlayStates(m_PlayerLoopStateName, m_FishingRodLoopStateName, 0f);
            PlaySound(m_StartSound);
            var grinder = m_Grinder?.GetGrinderTransform();
            var forward = grinder.IsAlive() ? grinder!.Forward : Transform.Forward;
            forward.Y = 0f;
            // A grinder facing straight up or down has no ground direction to normalise, so the Z
            // axis stands in.
            var dir = forward.LengthSquared() > 0f ? Vector3.Normalize(forward) : Vector3.UnitZ;
            t = 0f;
            do
            {
                t += Step(m_LoopDuration);
                // The remainder wraps each repeat: with 3 loops, t = 0.5 gives 1.5 and so plays at
                // 0.5.
                float loop = t * Math.Max(1, m_PlayerLoopStateCount) % 1f;
                PlayStates(m_PlayerLoopStateName, m_FishingRodLoopStateName, loop);
                DrawLine();
                yield return Wait.NextFrame;
            } while (t < 1f);

            // Reel in: the catch swings over the grinder and lands behind it.
            PlayStates(m_PlayerEndStateName, m_FishingRodEndStateName, 0f);
            PlaySound(m_EndSound);
            var from = target;
            var grinderPos = grinder.IsAlive() ? grinder!.Position : Transform.Position;
            var to = grinderPos - dir * m_FishingDistance * 0.5f;
            m_FishingRodStopperInstance.OrNull()?.EnableCurrency();
            t = 0f;
            do
            {
                t += Step(m_EndDuration);
                float s = Eval(m_FishingStopperEndCurve, t);
                if (m_FishingRodStopperInstance.IsAlive())
                {
                    var stopper = m_FishingRodStopperInstance!.Transform;
                    // Height is added on top of the straight path: 1.5 with a curve value of 0.5
                    // lifts the catch by 0.75.
                    float h = m_FishingStopperHeight * Math.Clamp(Eval(m_FishingStopperHeightCurve, s), 0f, 1f);
                    stopper.Position = Vector3.Lerp(from, to, Math.Clamp(s, 0f, 1f)) + Vector3.UnitY * h;
                    var up = Tip - stopper.Position;
                    // Skipped when the float sits on the tip, as a zero vector cannot be
                    // normalised.
                    if (up.LengthSquared() > 1e-6f) stopper.Rotation = FromUp(Vector3.Normalize(up));
                }
                DrawLine();
                PlayStates(m_PlayerEndStateName, m_FishingRodEndStateName, t);
                yield return Wait.NextFrame;
            } while (t < 1f);

            // Catch: one hit on the node, then back to the ready pose over half a second.
            ClearCast();
            m_Grinder?.GrindHit();
            // The hit may have stopped the tool, and this method keeps running until its next
            // yield, so it must leave by itself.
            if (!m_IsPlaying) yield break;
            t = 0f;
            do
            {
                t += 2f * Time.DeltaTime;
                m_Grinder?.CrossFadeAnimState(m_PlayerStartStateName, 0.5f, t);
                if (m_Animator.IsAlive() && !string.IsNullOrEmpty(m_FishingRodStartStateName))
                    m_Animator!.CrossFade(m_FishingRodStartStateName, 0.5f, 0, t);
                yield return Wait.NextFrame;
            } while (t < 1f);
        }
    }

    /// <summary>The rotation that turns the up axis onto <paramref name="_Up"/> (a unit vector).</summary>
    private static Quaternion FromUp(Vector3 _Up)
    {
        // Rounding can push the dot product slightly past 1, where Acos returns NaN.
        float dot = Math.Clamp(Vector3.Dot(Vector3.UnitY, _Up), -1f, 1f);
        if (dot > 0.9999f) return Quaternion.Identity;
        // Near-opposite vectors give no usable cross product; a half turn about any horizontal
        // axis serves, here X.
        if (dot < -0.9999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, _Up));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }

    private void CreateCast()
    {
        if (m_FishingRodStopper != null)
        {
            var go = World.Instantiate(m_FishingRodStopper, Tip, Quaternion.Identity);
            m_FishingRodStopperInstance = go.GetComponent<Tool_FishingRodStopper>();
            m_FishingRodStopperInstance?.InitCurrency(m_Grinder?.GetGrindableCurrency());
        }
        if (m_FishingLine != null)
        {
            // The line is a child of the tool, but DrawLine passes world positions, hence the
            // world-space setting.
            var line = World.Instantiate(m_FishingLine, Transform);
            m_Line = line.GetComponent<LineRenderer>();
            if (m_Line != null) m_Line.UseWorldSpace = true;
        }
    }
}
