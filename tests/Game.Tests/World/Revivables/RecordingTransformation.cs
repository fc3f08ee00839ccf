using Engine;

namespace Game.Tests.Revivables;

/// <summary>A transformation that writes what it was told into a shared journal: "label:play:immediate", "label:stop".</summary>
public sealed class RecordingTransformation : Transformation
{
    public static readonly List<string> Journal = new();

    [Serialized] private string m_Label = "";

    public override void Play(bool _Immediate) => Journal.Add(m_Label + ":play:" + (_Immediate ? "now" : "timed"));

    public override void Stop() => Journal.Add(m_Label + ":stop");
}
