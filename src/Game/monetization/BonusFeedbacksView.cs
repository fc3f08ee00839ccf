using System.Numerics;
using Engine;

namespace Game;

/// <summary>Flies a timed bonus's icon and text from where it was taken to the HUD corner.</summary>
public sealed class BonusFeedbacksView : View<BonusFeedbacksView>
{
    [Serialized] private Image? m_Icon;
    [Serialized] private Text? m_Text;
    /// <summary>Where the icon lands, in screen pixels (origin bottom left).</summary>
    [Serialized] private Vector2 m_Corner;
    [Serialized] private float m_FlyDuration = 0.8f;

    private SequenceHandle? m_Fly;

    /// <summary>The screen point the last animation started from.</summary>
    public Vector2 LastFromScreenPos { get; private set; }
    public bool IsPlaying => m_Fly is { IsRunning: true };

    protected override void OnCreate() => base.OnCreate();

    public void PlayBonusAnim(Sprite? _Icon, string _Text, bool _WorldPos, Vector3 _FromPos)
    {
        var from = new Vector2(_FromPos.X, _FromPos.Y);
        if (_WorldPos)
        {
            var camera = Camera.Main;
            if (camera != null)
            {
                var screen = camera.WorldToScreenPoint(_FromPos);
                from = new Vector2(screen.X, screen.Y);
            }
        }
        LastFromScreenPos = from;
        if (m_Icon != null) m_Icon.Sprite = _Icon;
        if (m_Text != null) m_Text.Value = _Text ?? "";
        if (m_Fly != null) StopSequence(m_Fly);
        if (!GameObject.ActiveInHierarchy)
        {
            // A hidden screen cannot run the flight; land at once.
            Place(m_Icon?.RectTransform, m_Corner);
            Place(m_Text?.RectTransform, m_Corner);
            m_Fly = null;
            return;
        }
        m_Fly = StartSequence(Fly(from));
    }

    private IEnumerator<Wait> Fly(Vector2 _From)
    {
        float elapsed = 0f;
        while (true)
        {
            float t = m_FlyDuration > 0f ? MathF.Min(1f, elapsed / m_FlyDuration) : 1f;
            var p = Vector2.Lerp(_From, m_Corner, t);
            Place(m_Icon?.RectTransform, p);
            Place(m_Text?.RectTransform, p);
            if (t >= 1f) break;
            yield return Wait.NextFrame;
            elapsed += Time.UnscaledDeltaTime;
        }
        m_Fly = null;
    }

    private static void Place(RectTransform? _Rect, Vector2 _ScreenPos)
    {
        if (_Rect == null) return;
        var canvas = _Rect.Canvas;
        float scale = canvas != null && canvas.ScaleFactor > 0f ? canvas.ScaleFactor : 1f;
        _Rect.AnchoredPosition = _ScreenPos / scale;
    }
}
