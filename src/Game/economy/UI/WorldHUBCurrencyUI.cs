using Engine;

namespace Game;

/// <summary>
/// The HUB's stock panel: lines laid out in rows of a fixed length; a line goes when its count reaches zero and
/// the rest flow up to fill the gap.
/// </summary>
public sealed class WorldHUBCurrencyUI : WorldCurrencyUI
{
    [Serialized] private int m_LimitBeforeNextLine = 3;
    /// <summary>The rows, top to bottom.</summary>
    [Serialized] private Transform[] m_Lines = Array.Empty<Transform>();

    private int RowLength => Math.Max(1, m_LimitBeforeNextLine);

    protected override void OnCreate()
    {
        base.OnCreate();
        EnableBackground(false);
        HideRows();
    }

    public override void RegisterCurrency(CurrencyData? _Data)
    {
        if (_Data == null)
        {
            Log.Info("Currency Data Missing for register");
            return;
        }
        EnableBackground(true);
        if (m_Currencies == null)
        {
            HideRows();
            m_Currencies = new Dictionary<string, CurrencyStruct>();
        }
        var row = ShowRow(m_Currencies.Count / RowLength);
        var line = CreateLine(row);
        if (line == null)
            return;
        line.SetIcon(_Data.m_Icon);
        m_Currencies[_Data.Name] = new CurrencyStruct { m_Data = _Data, m_Line = line };
    }

    public override void SetCurrency(string _Name, int _Count)
    {
        if (_Count != 0)
        {
            base.SetCurrency(_Name, _Count);
            return;
        }
        if (m_Currencies == null || !m_Currencies.TryGetValue(_Name, out var entry))
            return;
        if (entry.m_Line.IsAlive())
            World.Destroy(entry.m_Line.GameObject);
        m_Currencies.Remove(_Name);
        Reflow();
        if (m_Currencies.Count == 0)
            EnableBackground(false);
    }

    private void Reflow()
    {
        HideRows();
        if (m_Currencies == null)
            return;
        int k = 0;
        foreach (var entry in m_Currencies.Values)
        {
            var line = entry.m_Line;
            if (!line.IsAlive() || !line.GameObject.ActiveSelf)
                continue;
            var row = ShowRow(k / RowLength);
            if (row != null)
                line.Transform.SetParent(row, false);
            k++;
        }
    }

    private void HideRows()
    {
        foreach (var row in m_Lines)
            row?.GameObject.SetActive(false);
    }

    /// <summary>Shows a row; past the last row the last one takes the overflow.</summary>
    private Transform? ShowRow(int index)
    {
        if (m_Lines.Length == 0)
            return m_CurrencyContainer;
        var row = m_Lines[Math.Min(index, m_Lines.Length - 1)];
        row?.GameObject.SetActive(true);
        return row;
    }
}
