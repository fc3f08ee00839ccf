namespace Qv;

/// <summary>The SDK's pay module, which also carries the publisher's more-games page.</summary>
public sealed class PayManager : Extend.ModuleSingleton<PayManager>
{
    /// <summary>Whether the SDK offers its own exit dialog.</summary>
    public bool IsSupportExit() => SdkBridge.CallBool("isSupportExit");

    public void OpenExitGame() => SdkBridge.Call("openExitGame");

    /// <summary>Whether the publisher's more-games button is to be shown.</summary>
    public bool IsMoreGameBtn() => SdkBridge.CallBool("isMoreGameBtn");

    public void OpenMoreGame() => SdkBridge.Call("openMoreGame");
}
