using Game.Tests.Support;
using Platform;

namespace Game.Tests.Channel.Sdk;

/// <summary>A headless world whose SDK Java side is a fresh desktop stand-in; the log is captured.</summary>
public sealed class SdkWorld : TestRig
{
    public SdkWorld(TempAssets? assets = null) : base(assets)
    {
    }

    /// <summary>The Java side the rig installed in the current world.</summary>
    public DesktopJavaBridge Java => StandIns.Java;

    public IEnumerable<string> Methods => Java.Calls.Select(c => c.Method);
}
