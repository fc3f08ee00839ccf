namespace Engine;

public enum InputContentType { Standard, IntegerNumber }

/// <summary>
/// A one-line text entry. Typed text passes the content filter (digits and a leading minus for integers) and the
/// character limit (0: none); text set from code is stored as given.
/// </summary>
public sealed class InputField : Behaviour
{
    [Serialized] private string m_Text = "";
    [Serialized] private int m_CharacterLimit;
    [Serialized] private InputContentType m_ContentType = InputContentType.Standard;
    [Serialized] private bool m_Interactable = true;

    public event Action<string>? OnValueChanged;

    public bool Interactable { get => m_Interactable; set => m_Interactable = value; }
    public int CharacterLimit { get => m_CharacterLimit; set => m_CharacterLimit = Math.Max(0, value); }
    public InputContentType ContentType { get => m_ContentType; set => m_ContentType = value; }

    public string Text
    {
        get => m_Text;
        set
        {
            string v = value ?? "";
            if (v == m_Text) return;
            m_Text = v;
            OnValueChanged?.Invoke(v);
        }
    }

    /// <summary>The user types characters at the end of the text; ignored while not interactable.</summary>
    public void Type(string characters)
    {
        if (!m_Interactable || !IsActiveAndEnabled || string.IsNullOrEmpty(characters)) return;
        var sb = new System.Text.StringBuilder(m_Text);
        foreach (char c in characters)
        {
            if (m_CharacterLimit > 0 && sb.Length >= m_CharacterLimit) break;
            if (m_ContentType == InputContentType.IntegerNumber && !(char.IsAsciiDigit(c) || (c == '-' && sb.Length == 0))) continue;
            sb.Append(c);
        }
        Text = sb.ToString();
    }

    /// <summary>The user deletes the last character.</summary>
    public void Backspace()
    {
        if (m_Interactable && IsActiveAndEnabled && m_Text.Length > 0) Text = m_Text[..^1];
    }
}
