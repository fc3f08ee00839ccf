using Engine;

namespace Game;

/// <summary>The world button of an IAP bonus: the pack's icon, title and description, greyed while the shop is not ready.</summary>
public sealed class IAPButtonUI : WorldButtonUI
{
    private const string c_IconMark = "%i";

    [Serialized] private Image? m_Icon;
    [Serialized] private Text? m_Title;
    [Serialized] private Text? m_Desc;
    [Serialized] private Image? m_ButtonImage;
    [Serialized] private Text? m_BonusPrice;
    [Serialized] private Sprite? m_NormalSprite;
    [Serialized] private Sprite? m_LoadingSprite;
    [Serialized] private GameObject? m_NormalContainer;

    private string m_Description = "";

    /// <summary>The description as last written, inline icons included.</summary>
    public string Description => m_Description;
    public string SpriteAsset { get; private set; } = "";

    public void InitButton(Sprite? _Icon, string _Title, string _Description, float _TitleFontSize, string _Label)
    {
        if (m_Icon != null) m_Icon.Sprite = _Icon;
        if (m_Title != null)
        {
            m_Title.Value = _Title;
            m_Title.FontSize = _TitleFontSize;
        }
        SetDescription(_Description);
        if (m_BonusPrice != null) m_BonusPrice.Value = _Label;
    }

    public void SetIAPLayout(bool _Available)
    {
        if (m_Button != null) m_Button.Interactable = _Available;
        if (m_ButtonImage != null) m_ButtonImage.Sprite = _Available ? m_NormalSprite : m_LoadingSprite;
        m_NormalContainer?.SetActive(_Available);
    }

    private void SetDescription(string _Text)
    {
        m_Description = _Text ?? "";
        if (m_Desc != null) m_Desc.Value = m_Description;
    }

    /// <summary>Each "%i" of the description, in order, becomes the inline icon of the next key; extra keys are ignored.</summary>
    public void InitIconDesc(string _Description, IReadOnlyList<string> _Keys, string _SpriteAsset)
    {
        SpriteAsset = _SpriteAsset;
        string text = _Description ?? "";
        foreach (var key in _Keys)
        {
            int at = text.IndexOf(c_IconMark, StringComparison.Ordinal);
            if (at < 0) break;
            text = text.Remove(at, c_IconMark.Length).Insert(at, "<sprite name=\"" + key + "\">");
            SetDescription(text);
        }
    }
}
