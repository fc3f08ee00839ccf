namespace Qv;

/// <summary>One call the game made into the publisher SDK's Java side, its arguments as text.</summary>
public sealed record SdkCall(string Method, IReadOnlyList<string> Arguments);

/// <summary>
/// Shorthand for callers that name a Java method directly, and for tests reading what reached the desktop
/// stand-in of the Java side.
/// </summary>
public static class SdkBridge
{
    /// <summary>Every call the desktop stand-in received, oldest first; empty on a real device.</summary>
    public static IReadOnlyList<SdkCall> Calls =>
        AndroidBridge.Desktop?.Calls.Select(c => new SdkCall(c.Method, c.TextArguments)).ToArray() ?? Array.Empty<SdkCall>();

    public static int Count(string _Method) => AndroidBridge.Desktop?.Count(_Method) ?? 0;

    /// <summary>The answer a yes/no method gives from now on.</summary>
    public static void SetAnswer(string _Method, bool _Answer) => AndroidBridge.Desktop?.SetAnswer(_Method, _Answer);

    public static void Call(string _Method, params string[] _Arguments) =>
        AndroidBridge.Instance.CallFun(_Method, _Arguments.Cast<object?>().ToArray());

    public static bool CallBool(string _Method, params string[] _Arguments) =>
        AndroidBridge.Instance.CallFun<bool>(_Method, _Arguments.Cast<object?>().ToArray());
}
