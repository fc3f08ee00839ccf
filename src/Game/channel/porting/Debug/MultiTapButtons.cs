using Engine;

namespace Game;

/// <summary>
/// A button that acts only on the completing tap of a quick run (<see cref="RequiredTapCount"/> taps, each within
/// <see cref="ResetTime"/> unscaled seconds of the last), then opens the activity's screen debug dialog.
/// </summary>
public class MultiTap5Button : Button, IPointerClickHandler
{
    [Serialized] public int RequiredTapCount = 8;
    [Serialized] public float ResetTime = 1f;

    protected float _lastTap = float.NegativeInfinity;
    protected int _tapCount;

    protected virtual int RequiredTaps => RequiredTapCount;
    protected virtual float ResetSeconds => ResetTime;

    public new void OnPointerClick(PointerEvent e)
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        float now = Time.UnscaledTimeSinceStart;
        if (now - _lastTap > ResetSeconds) _tapCount = 0;
        _lastTap = now;
        _tapCount++;
        if (_tapCount != RequiredTaps) return;
        base.OnPointerClick(e);
        _tapCount = 0;
        OnRunCompleted();
    }

    protected virtual void OnRunCompleted()
    {
        Log.Error("MultiTap5Button: screenDebugDialog");
        Qv.AndroidBridge.Instance.CallActivityFun("screenDebugDialog");
    }
}

/// <summary>The same kind of button fixed at 10 taps a second apart; opens the marketing-tool debug dialog.</summary>
public sealed class Quenby : MultiTap5Button
{
    protected override int RequiredTaps => 10;
    protected override float ResetSeconds => 1f;

    protected override void OnRunCompleted()
    {
        Log.Error("Quenby: showQmDebugDialog");
        Qv.CoreManager.Instance.ShowQmDebugDialog();
    }
}
