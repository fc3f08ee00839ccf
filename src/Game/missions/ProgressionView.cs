using System.Globalization;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>The in-game HUD: joystick, currency lines, bag counter, worker counter and minimap button.</summary>
public sealed class ProgressionView : View<ProgressionView>
{
    [Serialized] public CustomPackages.VisualJoystick? m_Joystick;
    /// <summary>The money's line; the bag sets its count.</summary>
    [Serialized] public CurrencyLine? m_MoneyLine;

    /// <summary>Where the currency lines stack, below the money line; the first line sits at its top.</summary>
    [Serialized] private RectTransform? m_CurrencyContainer;
    [Serialized] private Template? m_CurrencyLinePrefab;
    /// <summary>Distance between two stacked lines, in reference pixels.</summary>
    [Serialized] private float m_CurrencyLineHeight = 70f;
    [Serialized] private Text? m_BagCounterText;
    [Serialized] private GameObject? m_BagFullAlert;
    [Serialized] private GameObject? m_WorkerCounter;
    [Serialized] private Text? m_WorkerCounterText;
    [Serialized] private GameObject? m_MiniMapButton;
    [Serialized] private GameObject? m_TutoMinimap;
    [Serialized] private GameObject? m_TutoZoom;
    [Serialized] private GameObject? m_TutoShop;
    [Serialized] private GameObject? m_LeftTutoSell;
    [Serialized] private GameObject? m_RightTutoSell;
    [Serialized] private float m_AlertDuration = 0.5f;
    [Serialized] private float m_AlertFactor = 1.3f;
    [Serialized] private float m_BagFullPulseDuration = 0.5f;

    private Dictionary<string, int>? m_Currencies;
    private Dictionary<string, CurrencyLine>? m_CurrencyLines;
    // Registration order: the shown lines stack in it.
    private readonly List<CurrencyLine> m_LineOrder = new();
    private readonly Dictionary<CurrencyLine, Vector2> m_LineBasePositions = new();
    private string m_BagCounter = "";
    private string m_WorkerCount = "";
    private SequenceHandle? m_WorkerPulse;
    private SequenceHandle? m_BagFullPulse;
    private Color m_WorkerBaseColor = Color.White;
    private Vector3 m_WorkerBaseScale = Vector3.One;
    private Vector3 m_BagCounterBaseScale = Vector3.One;

    /// <summary>Registered currency names and the amounts their lines show; null before the first registration.</summary>
    public IReadOnlyDictionary<string, int>? Currencies => m_Currencies;

    public string BagCounter => m_BagCounter;
    public string WorkerCount => m_WorkerCount;
    public bool IsBagFullAlertShown { get; private set; }
    public bool IsWorkerCounterShown { get; private set; }
    public bool IsBagFullPulsing => m_BagFullPulse is { IsRunning: true };
    public bool IsWorkerPulsing => m_WorkerPulse is { IsRunning: true };

    protected override void OnCreate()
    {
        base.OnCreate();
        if (m_WorkerCounterText != null)
        {
            m_WorkerBaseColor = m_WorkerCounterText.Color;
            m_WorkerBaseScale = m_WorkerCounterText.Transform.LocalScale;
        }
        if (m_BagCounterText != null) m_BagCounterBaseScale = m_BagCounterText.Transform.LocalScale;
    }

    /// <summary>Creates the currency's line (with its icon) and files it under the asset's name; the first call creates the table.</summary>
    public void RegisterCurrency(CurrencyData? _Data)
    {
        if (_Data == null)
        {
            Log.Info("Currency Data Missing for register");
            return;
        }
        Register(_Data.Name, _Data.m_Icon);
    }

    /// <summary>A line with no icon, filed under the name.</summary>
    public void RegisterCurrency(string _CurrencyName) => Register(_CurrencyName, null);

    /// <summary>The named line shows the amount, and is shown only while the amount is above 0.</summary>
    public void SetCurrency(string _Name, int _Amount)
    {
        if (m_Currencies == null || !m_Currencies.ContainsKey(_Name))
        {
            Log.Error("[ProgressionView] SetCurrency for an unregistered currency : " + _Name);
            return;
        }
        m_Currencies[_Name] = _Amount;
        if (m_CurrencyLines == null || !m_CurrencyLines.TryGetValue(_Name, out var line) || !line.IsAlive())
            return;
        line.SetCount(_Amount);
        bool show = _Amount > 0;
        if (line.GameObject.ActiveSelf == show)
            return;
        line.GameObject.SetActive(show);
        PlaceLines();
    }

    /// <summary>The line filed under a currency asset's name, or null when it has none.</summary>
    public CurrencyLine? GetCurrencyLine(string _Name) =>
        m_CurrencyLines != null && m_CurrencyLines.TryGetValue(_Name, out var line) && line.IsAlive() ? line : null;

    private void Register(string name, Sprite? icon)
    {
        m_Currencies ??= new Dictionary<string, int>(StringComparer.Ordinal);
        if (m_Currencies.ContainsKey(name))
        {
            // A second line for one name would stack a duplicate row that nothing updates.
            Log.Warning("[ProgressionView] RegisterCurrency twice for : " + name);
            return;
        }
        m_Currencies[name] = 0;

        if (m_CurrencyLinePrefab == null)
            return;
        var go = World.Instantiate(m_CurrencyLinePrefab, m_CurrencyContainer != null ? m_CurrencyContainer.Transform : Transform);
        var line = go.GetComponent<CurrencyLine>();
        if (line == null)
        {
            Log.Error("[ProgressionView] The currency line template has no CurrencyLine : " + name);
            World.DestroyNow(go);
            return;
        }
        go.Name = name;
        if (icon != null)
            line.SetIcon(icon);
        line.SetCount(0);
        go.SetActive(false);
        m_CurrencyLines ??= new Dictionary<string, CurrencyLine>(StringComparer.Ordinal);
        m_CurrencyLines[name] = line;
        m_LineOrder.Add(line);
        m_LineBasePositions[line] = go.GetComponent<RectTransform>()?.AnchoredPosition ?? Vector2.Zero;
    }

    // No layout group in the engine: the shown lines take consecutive rows, hidden ones leave no gap.
    private void PlaceLines()
    {
        int row = 0;
        foreach (var line in m_LineOrder)
        {
            if (!line.IsAlive() || !line.GameObject.ActiveSelf)
                continue;
            var rect = line.GetComponent<RectTransform>();
            if (rect != null)
            {
                var basePosition = m_LineBasePositions[line];
                rect.AnchoredPosition = new Vector2(basePosition.X, basePosition.Y - row * m_CurrencyLineHeight);
            }
            row++;
        }
    }

    public bool IsCurrencyShown(string _Name) => m_Currencies != null && m_Currencies.TryGetValue(_Name, out int amount) && amount > 0;

    public void SetBagCounter(int _Amount, int _Max)
    {
        m_BagCounter = CurrencyStr.Format(_Amount) + "/" + CurrencyStr.Format(_Max);
        if (m_BagCounterText != null) m_BagCounterText.Value = m_BagCounter;
    }

    public void SetBagFullAlert(bool _Enable)
    {
        if (DVR.ENABLE_OLD_BAG_SYSTEM) return;
        IsBagFullAlertShown = _Enable;
        m_BagFullAlert?.SetActive(_Enable);
    }

    public void PlayBagFullEffect()
    {
        if (!DVR.ENABLE_OLD_BAG_SYSTEM) return;
        if (m_BagFullPulse != null) StopSequence(m_BagFullPulse);
        if (m_BagCounterText != null) m_BagCounterText.Transform.LocalScale = m_BagCounterBaseScale;
        m_BagFullPulse = StartSequence(BagFullPulse());
    }

    public void EnableWorkerCounter(bool _Enable)
    {
        IsWorkerCounterShown = _Enable;
        m_WorkerCounter?.SetActive(_Enable);
    }

    public void SetWorkerCount(int _Count, int _Total)
    {
        m_WorkerCount = _Count.ToString(CultureInfo.InvariantCulture) + "/" + _Total.ToString(CultureInfo.InvariantCulture);
        if (m_WorkerCounterText != null) m_WorkerCounterText.Value = m_WorkerCount;
    }

    public void PlayWorkerPulse(Color _Color)
    {
        if (!IsVisible()) return;
        if (m_WorkerPulse != null) StopSequence(m_WorkerPulse);
        ResetWorkerCounterLook();
        m_WorkerPulse = StartSequence(WorkerPulse(_Color));
    }

    public void EnableMiniMapButton(bool _Enable) => m_MiniMapButton?.SetActive(_Enable);

    // Hints the mission steps put on the HUD's buttons.
    public bool IsMiniMapTutoShown { get; private set; }
    public bool IsZoomTutoShown { get; private set; }
    public bool IsShopArrowShown { get; private set; }
    public bool IsSellTutoShown { get; private set; }

    public void EnableMiniMapTuto(bool _Enable)
    {
        IsMiniMapTutoShown = _Enable;
        m_TutoMinimap?.SetActive(_Enable);
    }

    public void EnableZoomTuto(bool _Enable)
    {
        IsZoomTutoShown = _Enable;
        m_TutoZoom?.SetActive(_Enable);
    }

    public void EnableShopArrow(bool _Enable)
    {
        IsShopArrowShown = _Enable;
        m_TutoShop?.SetActive(_Enable);
    }

    public void EnableSellTuto(bool _Enable)
    {
        IsSellTutoShown = _Enable;
        (DVR.ENABLE_OLD_BAG_SYSTEM ? m_LeftTutoSell : m_RightTutoSell)?.SetActive(_Enable);
    }

    private void ResetWorkerCounterLook()
    {
        if (m_WorkerCounterText == null) return;
        m_WorkerCounterText.Color = m_WorkerBaseColor;
        m_WorkerCounterText.Transform.LocalScale = m_WorkerBaseScale;
    }

    // Up to the alert look at mid-time, back to the base look at the end.
    private static float PulseShape(float t) => 1f - MathF.Abs(2f * t - 1f);

    private IEnumerator<Wait> WorkerPulse(Color _Color)
    {
        float elapsed = 0f;
        while (elapsed < m_AlertDuration)
        {
            float k = PulseShape(elapsed / m_AlertDuration);
            if (m_WorkerCounterText != null)
            {
                m_WorkerCounterText.Color = new Color(
                    m_WorkerBaseColor.R + (_Color.R - m_WorkerBaseColor.R) * k,
                    m_WorkerBaseColor.G + (_Color.G - m_WorkerBaseColor.G) * k,
                    m_WorkerBaseColor.B + (_Color.B - m_WorkerBaseColor.B) * k,
                    m_WorkerBaseColor.A + (_Color.A - m_WorkerBaseColor.A) * k);
                m_WorkerCounterText.Transform.LocalScale = m_WorkerBaseScale * (1f + (m_AlertFactor - 1f) * k);
            }
            yield return Wait.NextFrame;
            elapsed += Time.DeltaTime;
        }
        ResetWorkerCounterLook();
        m_WorkerPulse = null;
    }

    private IEnumerator<Wait> BagFullPulse()
    {
        var target = m_BagCounterText?.Transform;
        var baseScale = m_BagCounterBaseScale;
        float elapsed = 0f;
        while (elapsed < m_BagFullPulseDuration)
        {
            if (target != null) target.LocalScale = baseScale * (1f + (m_AlertFactor - 1f) * PulseShape(elapsed / m_BagFullPulseDuration));
            yield return Wait.NextFrame;
            elapsed += Time.DeltaTime;
        }
        if (target != null) target.LocalScale = baseScale;
        m_BagFullPulse = null;
    }
}
