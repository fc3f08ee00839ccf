using Engine;

namespace Game;

/// <summary>The 0.2 s alpha fade shared by the building widgets.</summary>
internal static class WidgetFade
{
    public const float c_Duration = 0.2f;

    /// <summary>
    /// Always fades from the far end (0 to 1, or 1 to 0), not from the current alpha: a show cut short by a
    /// hide jumps to full before fading out.
    /// </summary>
    public static IEnumerator<Wait> Fade(CanvasGroup? _Group, bool _Show)
    {
        float from = _Show ? 0f : 1f, to = _Show ? 1f : 0f, t = 0f;
        while (true)
        {
            t += Time.DeltaTime / c_Duration;
            if (_Group.IsAlive()) _Group!.Alpha = from + (to - from) * MathF.Min(t, 1f);
            yield return Wait.NextFrame;
            if (t >= 1f) yield break;
        }
    }
}
