using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// A world-space panel above an object with one <see cref="CurrencyLine"/> per currency, addressed by the currency
/// asset's name (not its save key). Price and store panels are instances.
/// </summary>
public class WorldCurrencyUI : FollowCamera
{
    public struct CurrencyStruct
    {
        public CurrencyData m_Data;
        public CurrencyLine m_Line;
    }

    [Serialized] protected Canvas? m_Canvas;
    [Serialized] protected GameObject? m_BackgroundGo;
    [Serialized] protected Template? m_CurrencyLinePrefab;
    [Serialized] protected Transform? m_CurrencyContainer;

    protected Dictionary<string, CurrencyStruct>? m_Currencies;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_BaseScale = Transform.LocalScale;
    }

    /// <summary>Adds a line for the currency. At most one line per currency name.</summary>
    public virtual void RegisterCurrency(CurrencyData? _Data)
    {
        if (_Data == null)
        {
            Log.Info("Currency Data Missing for register");
            return;
        }
        m_Currencies ??= new Dictionary<string, CurrencyStruct>();
        var line = CreateLine(m_CurrencyContainer);
        if (line == null)
            return;
        if (_Data.m_Icon != null)
            line.SetIcon(_Data.m_Icon);
        m_Currencies[_Data.Name] = new CurrencyStruct { m_Data = _Data, m_Line = line };
    }

    public virtual void SetCurrency(string _Name, int _Count)
    {
        if (TryGetLine(_Name, out var line))
            line.SetCount(_Count);
    }

    public void SetCurrency(string _Name, string _Text)
    {
        if (TryGetLine(_Name, out var line))
            line.SetCount(_Text);
    }

    public void EnableCurrency(string _Name, bool _Enable)
    {
        if (TryGetLine(_Name, out var line))
            line.GameObject.SetActive(_Enable);
    }

    public void EnableBackground(bool _Enable) => m_BackgroundGo?.SetActive(_Enable);

    /// <summary>Re-placed, and scaled with the zoom so the panel keeps its size on screen.</summary>
    protected override void OnCameraZoomFactorChanged(float _ZoomFactor)
    {
        base.OnCameraZoomFactorChanged(_ZoomFactor);
        Transform.LocalScale = m_BaseScale * _ZoomFactor;
    }

    protected override Canvas? ScreenCanvas => m_Canvas;

    /// <summary>The line filed under a currency asset's name.</summary>
    public CurrencyLine? GetLine(string _Name) => TryGetLine(_Name, out var line) ? line : null;

    public int LineCount => m_Currencies?.Count ?? 0;

    protected bool TryGetLine(string name, out CurrencyLine line)
    {
        // Addressing a name that has no line is a caller error; it must not take the panel down.
        if (m_Currencies != null && m_Currencies.TryGetValue(name, out var entry) && entry.m_Line.IsAlive())
        {
            line = entry.m_Line;
            return true;
        }
        line = null!;
        return false;
    }

    protected CurrencyLine? CreateLine(Transform? parent)
    {
        if (m_CurrencyLinePrefab == null)
            return null;
        var go = World.Instantiate(m_CurrencyLinePrefab, parent ?? Transform);
        return go.GetComponent<CurrencyLine>();
    }
}
