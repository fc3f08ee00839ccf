using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The price of something the player builds or unlocks: lines of currency counts, paid chunk by chunk while
/// the player stands in its zone. Paid counts are saved per line in the level file. When every line is paid
/// the price validates: it disables itself and raises <see cref="onValidated"/> once. The owner decides
/// when paying is allowed (<see cref="SetEnabled"/>).
/// </summary>
public partial class NeedCurrency : Behaviour, INeedCurrency
{
    /// <summary>Prefix of each line's object-state key: "NeedCurrency_" + line index.</summary>
    public const string c_SaveKey = "NeedCurrency_";

    public delegate void OnChanged();
    public delegate void OnValidated();

    /// <summary>A paid unit has landed on the price.</summary>
    public event OnChanged? onChanged;

    /// <summary>Every line is paid; raised once, before the last units land. Not raised for a price found paid at creation.</summary>
    public event OnValidated? onValidated;

    /// <summary>Template of the price panel shown above the price.</summary>
    [Serialized] private Template? m_CurrencyUIPrefab;

    /// <summary>The price lines, in display order; a currency occurs at most once.</summary>
    [Serialized] internal List<Need> m_Needs = new();

    /// <summary>The parent's name is part of the save keys and names the price for the multiplier.</summary>
    [Serialized] private bool m_SaveWithParent;

    [Serialized] private Vector3 m_UILocalPos;
    [Serialized] private Vector2 m_UIOffsets;

    private SaveManager? m_SaveManager;
    private bool m_IsEnabled;
    internal bool m_IsValidated;

    /// <summary>The price panel; none when the price was already paid at creation.</summary>
    private WorldCurrencyUI? m_CurrencyUI;

    public IReadOnlyList<Need> Needs => m_Needs;
    public Template? CurrencyUIPrefab => m_CurrencyUIPrefab;
    public Vector3 UILocalPos => m_UILocalPos;
    public Vector2 UIOffsets => m_UIOffsets;
    public WorldCurrencyUI? CurrencyUI => m_CurrencyUI.OrNull();

    protected override void OnCreate()
    {
        base.OnCreate();
        m_SaveManager = SaveManager.Instance;
        float multiplier = GetDVRMultiplier();
        m_IsValidated = true;
        for (int i = 0; i < m_Needs.Count; i++)
        {
            var need = m_Needs[i];
            if (IsIgnored(need)) continue;
            need.Init(multiplier);
            need.m_GivenCount = m_SaveManager?.GetObjectState(LineKey(i), GameObject, m_SaveWithParent) ?? 0;
            if (!need.IsValidated()) m_IsValidated = false;
        }
        // A price found paid shows no panel and raises nothing: its owner reads IsValidated itself.
        if (!m_IsValidated) CreatePanel();
    }

    private void CreatePanel()
    {
        if (m_CurrencyUIPrefab == null) return;
        var go = World.Instantiate(m_CurrencyUIPrefab, Transform);
        go.Transform.LocalPosition = Vector3.Zero;
        m_CurrencyUI = go.GetComponent<WorldCurrencyUI>();
        if (m_CurrencyUI == null)
        {
            Log.Error("[NeedCurrency] The panel template of " + Name + " has no WorldCurrencyUI");
            return;
        }
        m_CurrencyUI.Init(m_UILocalPos, m_UIOffsets);
        foreach (var need in m_Needs)
        {
            if (IsIgnored(need) || need.m_Data == null) continue;
            m_CurrencyUI.RegisterCurrency(need.m_Data);
        }
        RefreshPanel();
        go.SetActive(m_IsEnabled);
    }

    /// <summary>Each line shows its remainder, and only while it is unpaid.</summary>
    private void RefreshPanel()
    {
        var ui = m_CurrencyUI.OrNull();
        if (ui == null) return;
        foreach (var need in m_Needs)
        {
            if (IsIgnored(need) || need.m_Data == null) continue;
            ui.SetCurrency(need.m_Data.Name, need.GetRemCount());
            ui.EnableCurrency(need.m_Data.Name, !need.IsValidated());
        }
    }

    // ---------- state ----------

    /// <summary>Allows or forbids paying, and shows or hides the panel.</summary>
    public void SetEnabled(bool _Enabled)
    {
        m_IsEnabled = _Enabled;
        var ui = m_CurrencyUI.OrNull();
        if (ui != null) ui.GameObject.SetActive(_Enabled);
    }

    public bool IsEnabled() => m_IsEnabled;

    public bool IsValidated() => m_IsValidated;

    /// <summary>1 when validated; otherwise paid over required, summed over the lines.</summary>
    public float GetProgression()
    {
        if (m_IsValidated) return 1f;
        int given = 0, required = 0;
        foreach (var need in m_Needs)
        {
            if (IsIgnored(need)) continue;
            given += need.m_GivenCount;
            required += need.m_RCount;
        }
        return required > 0 ? (float)given / required : 1f;
    }

    /// <summary>A line of that currency has at least <paramref name="_Count"/> paid.</summary>
    public bool HasCurrencyCount(CurrencyData _Data, int _Count)
    {
        var need = FindNeed(_Data);
        return need != null && need.m_GivenCount >= _Count;
    }

    // ---------- paying ----------

    /// <summary>Enabled, and at least one line not yet paid.</summary>
    public bool CanGiveCurrency()
    {
        if (!m_IsEnabled) return false;
        foreach (var need in m_Needs)
            if (!IsIgnored(need) && !need.IsValidated()) return true;
        return false;
    }

    /// <summary>Enabled, and the line of that currency still needs some.</summary>
    public bool CanGiveCurrency(CurrencyData _CurrencyData)
    {
        if (!m_IsEnabled) return false;
        var need = FindNeed(_CurrencyData);
        return need != null && !need.IsValidated() && need.GetRemCount() > 0;
    }

    public bool CanGiveCurrency(CurrencyData _CurrencyData, int _Amount) =>
        CanGiveCurrency(_CurrencyData) && GetCurrencyNeededAmount(_CurrencyData) >= _Amount;

    /// <summary>The remainder of the line of that currency; 0 when the price has none.</summary>
    public int GetCurrencyNeededAmount(CurrencyData _CurrencyData) => FindNeed(_CurrencyData)?.GetRemCount() ?? 0;

    /// <summary>
    /// Receives units carried by a passive currency object: credits them up to what its line still needs, flies
    /// the object here and validates at once when every line is paid (before the unit lands). Answers the units
    /// credited; what no line takes stays with the giver. The unit still flies and is destroyed.
    /// </summary>
    public int GiveCurrency(Currency _Currency, int _Amount)
    {
        int credited = Credit(_Currency.m_CurrencyData, _Amount, _CheckValidation: false);
        _Currency.MoveTo(Transform.Position, OnUnitLanded);
        CheckValidation();
        return credited;
    }

    /// <summary>Credits units that arrive without a flying object.</summary>
    internal int Credit(CurrencyData? _CurrencyData, int _Amount, bool _CheckValidation = true)
    {
        int index = _CurrencyData != null ? FindNeedIndex(_CurrencyData) : -1;
        int credited = 0;
        if (index >= 0)
        {
            var need = m_Needs[index];
            // Credited up to what the line still needs: a larger payment never raises the paid count past it.
            credited = Math.Max(0, Math.Min(_Amount, need.GetRemCount()));
            if (credited > 0)
            {
                need.m_GivenCount += credited;
                m_SaveManager?.SetObjectState(LineKey(index), GameObject, need.m_GivenCount, m_SaveWithParent);
            }
        }
        if (_CheckValidation) CheckValidation();
        return credited;
    }

    private void OnUnitLanded(Currency _Currency)
    {
        RefreshPanel();
        if (_Currency.IsAlive()) World.Destroy(_Currency.GameObject);
        onChanged?.Invoke();
    }

    private void CheckValidation()
    {
        if (m_IsValidated) return;
        foreach (var need in m_Needs)
            if (!IsIgnored(need) && !need.IsValidated()) return;
        m_IsValidated = true;
        SetEnabled(false);
        onValidated?.Invoke();
    }

    // ---------- lines ----------

    private string LineKey(int _Index) => c_SaveKey + _Index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>While "no metal, no enemies" is on, metal lines count as absent (their index still counts).</summary>
    private static bool IsIgnored(Need _Need) =>
        _Need.m_Data != null && _Need.m_Data.m_SaveKey == "Metal" && DVR.NO_METAL_NO_ENNEMIS;

    private Need? FindNeed(CurrencyData _Data)
    {
        int i = FindNeedIndex(_Data);
        return i >= 0 ? m_Needs[i] : null;
    }

    private int FindNeedIndex(CurrencyData _Data)
    {
        for (int i = 0; i < m_Needs.Count; i++)
        {
            var need = m_Needs[i];
            if (ReferenceEquals(need.m_Data, _Data) && !IsIgnored(need)) return i;
        }
        return -1;
    }

    // ---------- multiplier ----------

    /// <summary>
    /// On the first planet a few named prices have their own remote multiplier; every other price uses the
    /// shared one. Names compare exactly, letter case included.
    /// </summary>
    private float GetDVRMultiplier()
    {
        if (m_SaveManager != null && m_SaveManager.GetLevel() == 1)
        {
            string name = m_SaveWithParent && Transform.Parent != null ? Transform.Parent.GameObject.Name : Name;
            double? own = FirstPlanetMultiplier(name);
            if (own.HasValue) return (float)own.Value;
        }
        return (float)DVR.RESSOURCE_NEED_MULTIPLIER_ROUNDED;
    }

    private static double? FirstPlanetMultiplier(string _Name) => _Name switch
    {
        "CenterBubble" => DVR.W1_RESSOURCE_NEED_MUTLIPLIER_CENTERBUBBLE,
        "EastCloseBubble" => DVR.W1_RESSOURCE_NEED_MUTLIPLIER_EASTCLOSEBUBBLE,
        "WestCloseBubble" => DVR.W1_RESSOURCE_NEED_MUTLIPLIER_WESTCLOSEBUBBLE,
        "NorthClosebubble" => DVR.W1_RESSOURCE_NEED_MUTLIPLIER_NORTHCLOSEBUBBLE,
        "SouthCloseBubble" => DVR.W1_RESSOURCE_NEED_MUTLIPLIER_SOUTHCLOSEBUBBLE,
        "NorthWestbubble" => DVR.W1_RESSOURCE_NEED_MUTLIPLIER_NORTHWESTBUBBLE,
        "NorthEastBubble" => DVR.W1_RESSOURCE_NEED_MUTLIPLIER_NORTHEASTBUBBLE,
        "SouthEastBubble" => DVR.W1_RESSOURCE_NEED_MUTLIPLIER_SOUTHEASTBUBBLE,
        "SouthWestBubble" => DVR.W1_RESSOURCE_NEED_MUTLIPLIER_SOUTHWESTBUBBLE,
        "EastFarBubble" => DVR.W1_RESSOURCE_NEED_MUTLIPLIER_EASTFARBUBBLE,
        "WestFarBubble" => DVR.W1_RESSOURCE_NEED_MUTLIPLIER_WESTFARBUBBLE,
        "NorthFarBubble" => DVR.W1_RESSOURCE_NEED_MUTLIPLIER_NORTHFARBUBBLE,
        "SouthFarBubble" => DVR.W1_RESSOURCE_NEED_MUTLIPLIER_SOUTHFARBUBBLE,
        "EastBridge" => DVR.W1_RESSOURCE_NEED_MUTLIPLIER_EASTBRIDGE,
        "SouthBridge" => DVR.W1_RESSOURCE_NEED_MUTLIPLIER_SOUTHBRIDGE,
        "WestCloseBridge" => DVR.W1_RESSOURCE_NEED_MUTLIPLIER_WESTCLOSEBRIDGE,
        "NorthCloseBridge" => DVR.W1_RESSOURCE_NEED_MUTLIPLIER_NORTHCLOSEBRIDGE,
        "NorthEastBridge" => DVR.W1_RESSOURCE_NEED_MUTLIPLIER_NORTHEASTBRIDGE,
        "FarNorthBridge" => DVR.W1_RESSOURCE_NEED_MUTLIPLIER_FARNORTHBRIDGE,
        "FarWestBridge" => DVR.W1_RESSOURCE_NEED_MUTLIPLIER_FARWESTBRIDGE,
        "SouthBarricade" => DVR.W1_RESSOURCE_NEED_MUTLIPLIER_SOUTHBARRICADE,
        "SouthEastBarricade" => DVR.W1_RESSOURCE_NEED_MUTLIPLIER_SOUTHEASTBARRICADE,
        "SpaceShip_Level_1" => DVR.W1_RESSOURCE_NEED_MUTLIPLIER_SPACESHIP,
        _ => null,
    };
}
