using System.Numerics;
using Engine;

namespace Game;

public partial class BubbleSpot
{
    private const string c_InflateSound = "BubbleInflate";
    private const string c_UnlockBubblePopUp = "UnlockBubble";
    private const string c_ExpendBubblePopUp = "ExpendBubble";

    /// <summary>Smallest particle size the effect starts from: the engine's particles scale linearly from their start size.</summary>
    private const float c_MinFXStartSize = 0.01f;

    private void StartGrowth(Vector3 _FromPos, Vector3 _ToPos, float _FromRadius, float _ToRadius)
    {
        if (GameObject.ActiveInHierarchy)
        {
            StartSequence(GrowCircle(_FromPos, _ToPos, _FromRadius, _ToRadius));
            return;
        }
        // An inactive spot cannot run a sequence: its circle takes the level's shape at once.
        var circle = m_CircleInstance.OrNull();
        if (circle == null) return;
        circle.Transform.Position = _ToPos;
        circle.Refresh(_ToRadius);
    }

    /// <summary>
    /// The timed growth: the camera steps back, the circle moves from <paramref name="_FromPos"/> to
    /// <paramref name="_ToPos"/> and widens to <paramref name="_ToRadius"/> along the grow curve (never shrinking
    /// below <paramref name="_FromRadius"/>), then the camera comes back and the shop may offer a pack.
    /// </summary>
    public IEnumerator<Wait> GrowCircle(Vector3 _FromPos, Vector3 _ToPos, float _FromRadius, float _ToRadius)
    {
        var camera = m_MainCamera.OrNull();
        bool wasZoomedIn = camera != null && camera.GetZoomStatus();
        m_ProgressionView.OrNull()?.SetInteractable(false);
        if (wasZoomedIn) camera!.ZoomOut();
        yield return Wait.Seconds(1f);

        m_SoundManager.OrNull()?.PlaySFX(c_InflateSound, 1f);
        PlayExtendFX(_ToRadius);
        m_Level.OrNull()?.UnlockStep();

        float t = 0f;
        while (true)
        {
            t = m_CircleGrowDuration > 0f ? t + World.Time.FrameDeltaTime / m_CircleGrowDuration : 1f;
            float g = MathX.Clamp01(EvaluateGrowth(t));
            var circle = m_CircleInstance.OrNull();
            if (circle != null)
            {
                circle.Transform.Position = _FromPos + (_ToPos - _FromPos) * g;
                float r = _ToRadius * g;
                if (r > _FromRadius) circle.Refresh(r);
            }
            yield return Wait.NextFrame;
            if (!(t < 1f)) break;
        }

        var grown = m_CircleInstance.OrNull();
        if (grown != null)
        {
            // A curve that does not end at 1 would leave the circle short of where the next load rebuilds it.
            grown.Transform.Position = _ToPos;
            grown.Refresh(_ToRadius);
        }
        if (wasZoomedIn && camera.IsAlive()) camera!.ZoomIn(OnZoomDone);
        else OnZoomDone();

        if (m_InflatedAtStart ? m_InflateLevel > 0 : m_IsInflated)
        {
            yield return Wait.Seconds(2f);
            RateManager.Instance.OrNull()?.IncreaseCustomEvents();
        }
        m_IAPManager.OrNull()?.SetPendingIAPPopUp(m_InflateLevel != 0 ? c_ExpendBubblePopUp : c_UnlockBubblePopUp);
    }

    /// <summary>The end of the growth's zoom: the HUD takes taps again.</summary>
    public void OnZoomDone() => m_ProgressionView.OrNull()?.SetInteractable(true);

    private float EvaluateGrowth(float _T) =>
        m_CircleGrowCurve != null && m_CircleGrowCurve.Length > 0 ? m_CircleGrowCurve.Evaluate(_T) : MathX.Clamp01(_T);

    /// <summary>
    /// The growth's effect at the spot, living as long as the growth. Its particles grow with the curve to the
    /// bubble's diameter plus 2; the engine's particles change size linearly over their life, so the curve's
    /// ends set the start and end sizes.
    /// </summary>
    private void PlayExtendFX(float _ToRadius)
    {
        if (m_ExtendFX == null) return;
        var fx = World.Instantiate(m_ExtendFX, Transform.Position, Quaternion.Identity);
        var particles = fx.GetComponentInChildren<ParticleSystem>(includeInactive: true);
        if (particles == null) return;
        particles.StartLifetime = m_CircleGrowDuration;
        float multiplier = _ToRadius * 2f + 2f;
        float start = MathF.Max(EvaluateGrowth(0f) * multiplier, c_MinFXStartSize);
        float end = MathF.Max(EvaluateGrowth(1f) * multiplier, c_MinFXStartSize);
        particles.StartSize = start;
        particles.EndSizeScale = end / start;
    }
}
