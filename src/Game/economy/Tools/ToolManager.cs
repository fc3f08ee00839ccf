using Engine;

namespace Game;

/// <summary>Tells which tool serves a currency, from the tool assets of the "Tools" folder.</summary>
public sealed class ToolManager : SingletonMB<ToolManager>
{
    public const string c_ToolsFolder = "Tools";

    private List<ToolData> m_Tools = new();

    public IReadOnlyList<ToolData> Tools => m_Tools;

    protected override void OnCreate()
    {
        // File-name order: when two assets list the same currency, the first one loaded wins.
        m_Tools = new List<ToolData>(World.Assets.LoadAll<ToolData>(c_ToolsFolder));
    }

    /// <summary>The first tool that lists the currency, or none: the grinder then grinds nothing.</summary>
    public ToolData? GetTool(CurrencyData? _CurrencyData)
    {
        for (int i = 0; i < m_Tools.Count; i++)
            if (m_Tools[i].IsUsable(_CurrencyData)) return m_Tools[i];
        return null;
    }
}
