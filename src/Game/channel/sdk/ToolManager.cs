namespace Qv;

/// <summary>The SDK's tool module.</summary>
public sealed class ToolManager : Extend.ModuleSingleton<ToolManager>
{
    /// <summary>Asks the SDK to quit the application.</summary>
    public void ApplicationExit() => SdkBridge.Call("applicationExit");
}
