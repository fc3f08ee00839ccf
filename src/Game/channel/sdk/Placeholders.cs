namespace Qv
{
    /// <summary>Entry point of another build of the SDK layer; nothing here creates it.</summary>
    public sealed class AssemblyCreate
    {
        public AssemblyCreate() { }
    }

    /// <summary>The bridge of the phone build for the other mobile system; never installed on this one.</summary>
    public sealed class IosBridge
    {
        public IosBridge() { }
    }

    /// <summary>The bridge of the mini-game build; never installed on this one.</summary>
    public sealed class MiniGameBridge
    {
        public MiniGameBridge() { }
    }
}

namespace Qv.MiniDY
{
    /// <summary>Status codes of the mini-game build; nothing reads them, so they cannot change either.</summary>
    public static class Common
    {
        public const int isActiveTrigger = 0;
        public const int adStatus = 1;
        public const int trackStatus = 2;
    }
}
