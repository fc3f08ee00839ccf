namespace Qv
{
    public sealed class AssemblyCreate
    {
        public AssemblyCreate() { }
    }

    public sealed class IosBridge
    {
        public IosBridge() { }
    }

    public sealed class MiniGameBridge
    {
        public MiniGameBridge() { }
    }
}

namespace Qv.MiniDY
{
    public static class Common
    {
        public static int isActiveTrigger = 0;
        public static int adStatus = 1;
        public static int trackStatus = 2;
    }
}
