using Engine;
using Platform;

namespace Qv;

/// <summary>
/// The road to the SDK's Java side: methods by name on the first bridge class that binds, or on the current
/// activity when neither does. Calls are synchronous; a missing method fails the calling operation.
/// </summary>
public sealed class AndroidBridge : Extend.Singleton<AndroidBridge>
{
    public const string BridgeClassName = "com.tarvo.game.AndroidBridge";
    public const string FallbackClassName = "androidx.appcompat.app.nat.vm.AB";

    /// <summary>The Java side in use, the one the host installed in <see cref="PlatformServices.Java"/>.</summary>
    public static JavaBridge Java
    {
        get => PlatformServices.Java;
        set
        {
            PlatformServices.Java = value;
            lock (mLock) mInstance = null; // bind again against the new side
        }
    }

    public bool curActivity;
    public string? androidBridgeClass;
    private JavaBridge m_Java = null!;

    public override void OnSingletonInit()
    {
        m_Java = PlatformServices.Java;
        androidBridgeClass = null;
        if (m_Java.HasClass(BridgeClassName)) androidBridgeClass = BridgeClassName;
        else Engine.Log.Warning("AndroidBridge:OnsingletonInit can't find '" + BridgeClassName + "'");
        if (androidBridgeClass == null)
        {
            if (m_Java.HasClass(FallbackClassName)) androidBridgeClass = FallbackClassName;
            else Engine.Log.Warning("AndroidBridge:OnsingletonInit can't find '" + FallbackClassName + "'");
        }
        curActivity = m_Java.HasActivity;
        if (!curActivity) throw new InvalidOperationException("AndroidManger curActivity is null !");
    }

    public void CallFun(string method) => CallFun(method, Array.Empty<object?>());

    public void CallFun(string method, params object?[] args)
    {
        if (androidBridgeClass != null) m_Java.CallStatic(androidBridgeClass, method, null, args);
        else m_Java.CallActivity(method, null, args);
    }

    public T CallFun<T>(string method, params object?[] args)
    {
        object? result = androidBridgeClass != null
            ? m_Java.CallStatic(androidBridgeClass, method, typeof(T), args)
            : m_Java.CallActivity(method, typeof(T), args);
        return result is T t ? t : default!;
    }

    public void CallActivityFun(string method) => CallActivityFun(method, Array.Empty<object?>());

    public void CallActivityFun(string method, params object?[] args)
    {
        if (!m_Java.HasActivity) return;
        m_Java.CallActivity(method, null, args);
    }

    public T CallActivityFun<T>(string method, params object?[] args)
    {
        if (!m_Java.HasActivity) return default!;
        return m_Java.CallActivity(method, typeof(T), args) is T t ? t : default!;
    }

    /// <summary>The map argument as the Java side gets it, filled in the map's own order; none for none.</summary>
    public static JavaMap? ToJavaMap(IEnumerable<KeyValuePair<string, string>>? map)
    {
        if (map == null) return null;
        var java = new JavaMap();
        foreach (var e in map) java.Put(e.Key, e.Value);
        return java;
    }
}
