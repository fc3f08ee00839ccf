using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// Flies a reward's icon and value from where it was given (a screen point, or a world point seen by the game
/// camera) to the top-right corner of its container. Several flights run side by side, one line each.
/// </summary>
public sealed class BonusFeedbacksView : View<BonusFeedbacksView>
{
    [Serialized] private RectTransform? m_BonusContainerTr;
    [Serialized] private Template? m_BonusCurrencyLine;
    [Serialized] private Vector2 m_CornerOffset;
    [Serialized] private float m_BonusDuration = 0.8f;
    [Serialized] private AnimationCurve? m_BonusMoveCurve;
    [Serialized] private float m_BonusScaleFactor = 1.3f;
    [Serialized] private AnimationCurve? m_BonusScaleCurve;

    private MainCamera? m_MainCamera;
    private readonly List<CurrencyLine> m_Lines = new();

    /// <summary>The screen point the last flight started from.</summary>
    public Vector2 LastFromScreenPos { get; private set; }
    /// <summary>The value text of the last flight.</summary>
    public string LastValue { get; private set; } = "";
    public bool IsPlaying => m_Lines.Exists(l => l.IsAlive());
    /// <summary>The lines in flight now.</summary>
    public IEnumerable<CurrencyLine> Lines => m_Lines.Where(l => l.IsAlive());

    protected override void OnCreate()
    {
        base.OnCreate();
        m_MainCamera = MainCamera.Instance;
    }

    public void PlayBonusAnim(Sprite? _Icon, string _ValueStr, bool _WorldPos, Vector3 _FromPos)
    {
        var from = new Vector2(_FromPos.X, _FromPos.Y);
        if (_WorldPos)
        {
            if (!m_MainCamera.IsAlive()) m_MainCamera = MainCamera.Instance;
            var camera = m_MainCamera?.m_Camera ?? Camera.Main;
            if (camera != null)
            {
                var screen = camera.WorldToScreenPoint(_FromPos);
                from = new Vector2(screen.X, screen.Y);
            }
        }
        LastFromScreenPos = from;
        LastValue = _ValueStr ?? "";
        if (m_BonusCurrencyLine == null || m_BonusContainerTr == null) return;
        var go = World.Instantiate(m_BonusCurrencyLine, m_BonusContainerTr.Transform);
        var line = go.GetComponent<CurrencyLine>();
        if (line == null)
        {
            World.DestroyNow(go);
            return;
        }
        line.SetIcon(_Icon);
        line.SetCount(_ValueStr ?? "");
        m_Lines.RemoveAll(l => !l.IsAlive());
        m_Lines.Add(line);
        Span<Vector2> corners = stackalloc Vector2[4];
        m_BonusContainerTr.GetWorldCorners(corners);
        var to = corners[2] - m_CornerOffset;
        // A hidden screen runs no sequence: the line lands at once.
        if (!GameObject.ActiveInHierarchy)
        {
            Place(line, to, 1f);
            World.Destroy(go);
            return;
        }
        StartSequence(Fly(line, from, to));
    }

    private IEnumerator<Wait> Fly(CurrencyLine _Line, Vector2 _From, Vector2 _To)
    {
        float t = 0f;
        while (true)
        {
            if (!_Line.IsAlive()) yield break;
            if (t >= 1f) break;
            t += m_BonusDuration > 0f ? Time.DeltaTime / m_BonusDuration : 1f;
            float k = Math.Clamp(m_BonusMoveCurve?.Evaluate(t) ?? t, 0f, 1f);
            float s = Math.Clamp(m_BonusScaleCurve?.Evaluate(t) ?? 0f, 0f, 1f);
            Place(_Line, _From + (_To - _From) * k, 1f + (m_BonusScaleFactor - 1f) * s);
            yield return Wait.NextFrame;
        }
        World.Destroy(_Line.GameObject);
    }

    /// <summary>Puts the line's pivot on a window point, through the container's canvas scale.</summary>
    private void Place(CurrencyLine _Line, Vector2 _ScreenPos, float _Scale)
    {
        _Line.Transform.LocalScale = new Vector3(_Scale, _Scale, 1f);
        var rect = _Line.GetComponent<RectTransform>();
        if (rect == null || m_BonusContainerTr == null) return;
        var container = m_BonusContainerTr.WorldRect;
        var canvas = rect.Canvas;
        float scale = canvas != null && canvas.ScaleFactor > 0f ? canvas.ScaleFactor : 1f;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.AnchoredPosition = (_ScreenPos - new Vector2(container.X, container.Y)) / scale;
    }

    /// <summary>Where a line in flight shows, in window pixels.</summary>
    public Vector2 ScreenPosition(CurrencyLine _Line)
    {
        var rect = _Line.GetComponent<RectTransform>();
        if (rect == null || m_BonusContainerTr == null) return Vector2.Zero;
        var container = m_BonusContainerTr.WorldRect;
        var canvas = rect.Canvas;
        float scale = canvas != null && canvas.ScaleFactor > 0f ? canvas.ScaleFactor : 1f;
        return new Vector2(container.X, container.Y) + rect.AnchoredPosition * scale;
    }
}
