using Engine;

namespace Game.Tests.Worlds.Revivables;

/// <summary>A transformation that writes what it was told into its world's journal: "label:play:immediate", "label:stop".</summary>
public sealed class RecordingTransformation : Transformation
{
    private static readonly WorldLocal<List<string>> s_Journal = new(static () => new List<string>());

    /// <summary>The current world's journal.</summary>
    public static List<string> Journal => s_Journal.Value;

    [Serialized] private string m_Label = "";

    public override void Play(bool _Immediate) => s_Journal.In(World).Add(m_Label + ":play:" + (_Immediate ? "now" : "timed"));

    public override void Stop() => s_Journal.In(World).Add(m_Label + ":stop");
}
