/*
 * Forwards PayManager's exit and more-games calls through AndroidBridge; the strings are Java
 * method names, which the C# compiler cannot check.
 */
namespace Qv;

public sealed class PayAndroid : PayBase
{
    private static AndroidBridge Bridge => AndroidBridge.Instance;

    public override void init() { }
    public override bool IsSupportExit() => Bridge.CallFun<bool>("isSupportExit");
    public override void OpenExitGame() => Bridge.CallFun("openExitGame");
    public override bool IsMoreGameBtn() => Bridge.CallFun<bool>("isMoreGameBtn");
    public override void OpenMoreGame() => Bridge.CallFun("openMoreGame");
}
