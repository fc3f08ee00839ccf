using Engine;

namespace Game;

/// <summary>The publisher's web pages the shop and the survey link to.</summary>
public sealed class ShopLinksData : DataAsset
{
    [Serialized] public string m_PrivacyUrl = "";
    [Serialized] public string m_TermsUrl = "";
    [Serialized] public string m_SurveyUrl = "";

    /// <summary>Hands an address to the system's URL opener; only ever called from a player's tap.</summary>
    public static void Open(string? _Url)
    {
        if (string.IsNullOrEmpty(_Url))
        {
            Log.Warning("[Shop] no address set for this link");
            return;
        }
        Log.Info("[Shop] open url " + _Url);
        Qv.CoreManager.Instance.OpenUrl(_Url);
    }
}
