/*
 * Sends social requests to the Java side by method name; replies come in through SocialManager's
 * CallBack methods, not as return values. Operations without an override here keep SocialBase's
 * empty bodies.
 */
namespace Qv;

public sealed class SocialAndroid : SocialBase
{
    private static AndroidBridge Bridge => AndroidBridge.Instance;

    public override void init() { }
    public override void Login(int type) => Bridge.CallFun("login", type);
    public override void GetUserInfo(int type) => Bridge.CallFun("getUserInfo", type);
    public override void Share(IDictionary<string, string>? attributes) => Bridge.CallFun("share", AndroidBridge.ToJavaMap(attributes));
    public override void OpenWxCustomer(string companyId, string costumerUrl) => Bridge.CallFun("openWxCustomer", companyId, costumerUrl);
}
