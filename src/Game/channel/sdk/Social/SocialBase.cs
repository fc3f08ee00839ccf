/*
 * Defines the social operations with empty bodies, so a platform class overrides just what it
 * supports. An operation left out is dropped without an error or a reply; SocialAndroid leaves out
 * the ShareAppMessage and user storage calls.
 */
namespace Qv;

/// <summary>The social module's operations; the base does nothing.</summary>
public class SocialBase
{
    public virtual void init() { }
    public virtual void Login(int type) { }
    public virtual void GetUserInfo(int type) { }
    public virtual void Share(IDictionary<string, string>? attributes) { }
    public virtual void OpenWxCustomer(string companyId, string costumerUrl) { }
    public virtual void ShareAppMessage(string shareName, string userData) { }
    public virtual void ShareAppMessage(string shareName, string userData, int shareType) { }
    public virtual void OnShareAppMessage(string shareName, string userData) { }
    public virtual void GetUserInteractiveStorage(string[] keys) { }
    public virtual void SetUserInteractiveStorage(string kvList) { }
}
