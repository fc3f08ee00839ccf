using Engine;

namespace Qv;

/// <summary>One call the game made into the publisher SDK's Java side.</summary>
public sealed record SdkCall(string Method, IReadOnlyList<string> Arguments);

/// <summary>
/// Desktop stand-in of the publisher SDK's Java side: every call is logged and recorded, and the few questions
/// the game asks get the answers set here (tests script them).
/// </summary>
public static class SdkBridge
{
    private static readonly List<SdkCall> s_Calls = new();
    private static readonly Dictionary<string, bool> s_BoolAnswers = new(StringComparer.Ordinal);

    static SdkBridge()
    {
        ProcessStatics.Register(static () =>
        {
            lock (s_Calls) s_Calls.Clear();
            lock (s_BoolAnswers) s_BoolAnswers.Clear();
        });
    }

    public static IReadOnlyList<SdkCall> Calls
    {
        get { lock (s_Calls) return s_Calls.ToArray(); }
    }

    public static int Count(string _Method)
    {
        lock (s_Calls) return s_Calls.Count(c => c.Method == _Method);
    }

    /// <summary>The answer a yes/no method gives from now on.</summary>
    public static void SetAnswer(string _Method, bool _Answer)
    {
        lock (s_BoolAnswers) s_BoolAnswers[_Method] = _Answer;
    }

    public static void Call(string _Method, params string[] _Arguments)
    {
        lock (s_Calls) s_Calls.Add(new SdkCall(_Method, _Arguments));
        Log.Info(_Arguments.Length == 0 ? "[SDK] " + _Method : "[SDK] " + _Method + " " + string.Join(" ", _Arguments));
    }

    /// <summary>Records the call and answers it; false unless an answer was set.</summary>
    public static bool CallBool(string _Method, params string[] _Arguments)
    {
        Call(_Method, _Arguments);
        lock (s_BoolAnswers) return s_BoolAnswers.TryGetValue(_Method, out bool answer) && answer;
    }
}
