/*
 * Turns a text template into one hidden copy per line, then sends the copies upward with staggered
 * starts. InitText has to run before LaunchUpgradeSequence, which walks the list it fills. An
 * outer sequence starts a separate Rise for each living copy, so several can be in the air
 * together. A finished copy is hidden and put back, ready for another launch.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>A stack of texts that rise one after another above their owner, growing as they go.</summary>
public sealed class StatUpgradeUI : FollowCamera
{
    private const float c_RiseHeight = 3f;

    [Serialized] private bool m_IgnoreRescale;
    [Serialized] private Vector3 m_UILocalPos;
    [Serialized] private Vector2 m_UIOffset;
    [Serialized] private Text? m_UpgradeText;
    [Serialized] private float m_GoingUpDuration = 1f;
    [Serialized] private float m_DelayBetweenText = 0.3f;
    [Serialized] private float m_ScaleFactor = 1.2f;
    [Serialized] private AnimationCurve? m_ScaleCurve;
    [Serialized] private AnimationCurve? m_MoveCurve;
    private readonly List<RectTransform> m_TextRect = new();

    public IReadOnlyList<RectTransform> TextRects => m_TextRect;

    protected override void OnCreate()
    {
        base.OnCreate();
        Init(m_UILocalPos, m_UIOffset);
        ScaleWithZoom();
    }

    protected override void OnZoomFactorChanged(float _ZoomFactor)
    {
        if (!m_IgnoreRescale) base.OnZoomFactorChanged(_ZoomFactor);
    }

    /// <summary>One hidden copy of the text template per line; the template itself goes.</summary>
    public void InitText(string[] _Texts)
    {
        if (m_UpgradeText == null) return;
        var template = m_UpgradeText.GameObject;
        foreach (var line in _Texts)
        {
            var copy = World.Instantiate(template, Transform);
            copy.Transform.LocalPosition = template.Transform.LocalPosition;
            if (copy.GetComponent<Text>() is { } text) text.Value = line;
            copy.SetActive(false);
            // The list holds RectTransforms, so a copy that lacks one is given one instead of
            // being left out of the launch.
            var rect = copy.GetComponent<RectTransform>() ?? copy.AddComponent<RectTransform>();
            m_TextRect.Add(rect);
        }
        World.Destroy(template);
        // Makes a second call return at the top: the lines can be set only once, even when the
        // first array was empty.
        m_UpgradeText = null;
    }

    public void LaunchUpgradeSequence() => StartSequence(UpgradeSequence());

    private IEnumerator<Wait> UpgradeSequence()
    {
        foreach (var rect in m_TextRect)
        {
            if (rect.IsAlive()) StartSequence(Rise(rect));
            // With the default values texts start at 0, 0.3, 0.6 and 0.9 s and rise for 1 s, so
            // four overlap. A destroyed copy still uses up its delay.
            yield return Wait.Seconds(m_DelayBetweenText);
        }
    }

    private IEnumerator<Wait> Rise(RectTransform _Rect)
    {
        var go = _Rect.GameObject;
        var tr = go.Transform;
        go.SetActive(true);
        // Start and target are world positions fixed here, so a rising text does not follow an
        // owner that moves.
        var from = tr.Position;
        var to = from + Vector3.UnitY * c_RiseHeight;
        float t = 0f;
        while (true)
        {
            // A duration of zero or less gives t = 1 at once, so the text shows for one frame at
            // full height.
            t += m_GoingUpDuration > 0f ? Time.DeltaTime / m_GoingUpDuration : 1f;
            if (!go.IsAlive()) yield break;
            // The clamp applies to the curve's result, so a curve that overshoots 1 is cut off at
            // the full height.
            float move = MathX.Clamp01(m_MoveCurve != null ? m_MoveCurve.Evaluate(t) : t);
            float grow = MathX.Clamp01(m_ScaleCurve != null ? m_ScaleCurve.Evaluate(t) : t);
            tr.Position = from + (to - from) * move;
            // With a factor of 1.2, half growth gives a scale of 1.1.
            float s = 1f + (m_ScaleFactor - 1f) * grow;
            tr.LocalScale = new Vector3(s, s, s);
            yield return Wait.NextFrame;
            // Tested after the wait, so the final position is drawn for a frame before the text is
            // hidden.
            if (t < 1f) continue;
            if (!go.IsAlive()) yield break;
            go.SetActive(false);
            // Without this reset the next launch would start from the raised position and climb 3
            // units more.
            tr.Position = from;
            tr.LocalScale = Vector3.One;
            yield break;
        }
    }
}
