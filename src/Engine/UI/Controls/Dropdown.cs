namespace Engine;

/// <summary>
/// A list of text options with one chosen by index. The value always names an existing option (0 while the list
/// is empty), so readers can index their own parallel lists with it.
/// </summary>
public sealed class Dropdown : Behaviour
{
    [Serialized] private List<string> m_Options = new();
    [Serialized] private int m_Value;
    [Serialized] private bool m_Interactable = true;

    public event Action<int>? OnValueChanged;

    public IReadOnlyList<string> Options => m_Options;
    public bool Interactable { get => m_Interactable; set => m_Interactable = value; }

    public int Value
    {
        get => Clamp(m_Value);
        set
        {
            int v = Clamp(value);
            if (v == Clamp(m_Value)) { m_Value = v; return; }
            m_Value = v;
            OnValueChanged?.Invoke(v);
        }
    }

    /// <summary>The chosen option's text; empty while there are no options.</summary>
    public string CaptionText => m_Options.Count == 0 ? "" : m_Options[Value];

    public void SetOptions(IEnumerable<string> options)
    {
        ArgumentNullException.ThrowIfNull(options);
        m_Options = options.Select(static o => o ?? "").ToList();
        m_Value = Clamp(m_Value);
    }

    /// <summary>The user picks an option; ignored while not interactable.</summary>
    public void Select(int index)
    {
        if (m_Interactable && IsActiveAndEnabled) Value = index;
    }

    private int Clamp(int v) => m_Options.Count == 0 ? 0 : Math.Clamp(v, 0, m_Options.Count - 1);
}
