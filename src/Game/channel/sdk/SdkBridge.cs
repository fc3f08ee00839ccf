namespace Qv;

/// <summary>Shorthand for callers that name a Java method directly.</summary>
public static class SdkBridge
{
    public static void Call(string _Method, params string[] _Arguments) =>
        AndroidBridge.Instance.CallFun(_Method, _Arguments.Cast<object?>().ToArray());

    public static bool CallBool(string _Method, params string[] _Arguments) =>
        AndroidBridge.Instance.CallFun<bool>(_Method, _Arguments.Cast<object?>().ToArray());
}
