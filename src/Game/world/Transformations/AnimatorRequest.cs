namespace Game;

/// <summary>
/// What an animator kind asked its animators to do: play a state (at a normalised time and speed) or set a
/// trigger. The engine has no animator component yet, so the kinds keep their last request for whoever
/// drives the model's animation.
/// </summary>
public readonly record struct AnimatorRequest(string Name, bool IsTrigger, int Layer, float NormalizedTime, float Speed)
{
    public static AnimatorRequest State(string _StateName, float _NormalizedTime, float _Speed) =>
        new(_StateName, false, 0, _NormalizedTime, _Speed);

    public static AnimatorRequest Trigger(string _TriggerName) => new(_TriggerName, true, 0, 0f, 1f);
}
