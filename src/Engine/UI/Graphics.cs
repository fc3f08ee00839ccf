namespace Engine;

/// <summary>Base of drawn UI elements. A ray-cast target can receive presses.</summary>
public abstract class Graphic : Behaviour
{
    [Serialized] private Color m_Color = Color.White;
    [Serialized] private bool m_RaycastTarget = true;

    public Color Color { get => m_Color; set => m_Color = value; }
    public bool RaycastTarget { get => m_RaycastTarget; set => m_RaycastTarget = value; }

    public RectTransform? RectTransform => GetComponent<RectTransform>();
}

public enum ImageFillMethod { None, Horizontal, Vertical, Radial360 }

public sealed class Image : Graphic
{
    [Serialized] private Sprite? m_Sprite;
    [Serialized] private ImageFillMethod m_FillMethod = ImageFillMethod.None;
    [Serialized] private float m_FillAmount = 1f;
    [Serialized] private bool m_PreserveAspect;

    public Sprite? Sprite { get => m_Sprite; set => m_Sprite = value; }
    public ImageFillMethod FillMethod { get => m_FillMethod; set => m_FillMethod = value; }
    public float FillAmount { get => m_FillAmount; set => m_FillAmount = MathX.Clamp01(value); }
    public bool PreserveAspect { get => m_PreserveAspect; set => m_PreserveAspect = value; }
}

public enum TextAlignment { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>Text with optional rich tags: &lt;color=#RRGGBB&gt;, &lt;b&gt;, &lt;size=N&gt;, &lt;sprite name="..."&gt;.</summary>
public sealed class Text : Graphic
{
    [Serialized] private string m_Text = "";
    [Serialized] private float m_FontSize = 36f;
    [Serialized] private TextAlignment m_Alignment = TextAlignment.Center;
    [Serialized] private bool m_RichText = true;
    [Serialized] private bool m_Wrap = true;
    /// <summary>Drawn around every glyph, so the text reads over any ground; width in reference pixels, 0 for none.</summary>
    [Serialized] private Color m_OutlineColor = new(0f, 0f, 0f, 0.85f);
    [Serialized] private float m_OutlineWidth;

    public Text() => RaycastTarget = false;

    public Color OutlineColor { get => m_OutlineColor; set => m_OutlineColor = value; }
    public float OutlineWidth { get => m_OutlineWidth; set => m_OutlineWidth = value; }

    public string Value { get => m_Text; set => m_Text = value ?? ""; }
    public float FontSize { get => m_FontSize; set => m_FontSize = value; }
    public TextAlignment Alignment { get => m_Alignment; set => m_Alignment = value; }
    public bool RichText { get => m_RichText; set => m_RichText = value; }
    public bool Wrap { get => m_Wrap; set => m_Wrap = value; }
}

/// <summary>A 2D picture by asset path (an image file or an icon the game generates by name).</summary>
public sealed class Sprite : IAsset
{
    public Sprite(string path) => AssetPath = path;

    public string AssetPath { get; set; }
    public string Name => Path.GetFileNameWithoutExtension(AssetPath);
}
