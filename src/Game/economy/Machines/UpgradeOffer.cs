using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// What every machine with a level table does around its level-up button: buy with money (then, for most, an
/// interstitial) or with a rewarded video, float the level-up texts, redraw the button when the player's
/// currencies or the video availability change, react to machine-capacity packs and permanent bonuses, and
/// let go of every event when the machine goes. The machine keeps its own serialized fields and says, through
/// the hooks, what a refresh and a level-up mean for it.
/// </summary>
public sealed class UpgradeOffer
{
    private const string c_LevelUpgradeSound = "LevelUpgrade";
    private const string c_UpgradeInterstitial = "extra_fail";
    private const float c_TextInterval = 0.5f;

    private readonly Behaviour m_Machine;
    private IAPManager? m_IAPManager;
    private BonusManager? m_BonusManager;
    private AdManager? m_AdManager;
    private WorldUpgradeUI? m_Button;

    /// <param name="_Placement">The rewarded-video placement the button offers, shows and checks.</param>
    public UpgradeOffer(Behaviour _Machine, LevelUpgradeData? _Data, string _Placement)
    {
        m_Machine = _Machine;
        Data = _Data;
        Placement = _Placement;
    }

    public LevelUpgradeData? Data { get; }
    public string Placement { get; }
    public bool IsRVAvailable { get; private set; }
    public WorldUpgradeUI? Button => m_Button.OrNull();

    /// <summary>Redraws the machine's offer and stats: after money, video and bonus changes and after a level-up.</summary>
    public required Action Refresh { get; init; }
    /// <summary>Also redrawn when the hard currency or the video availability change (the speed-bonus widgets).</summary>
    public Action? RefreshBonus { get; init; }
    /// <summary>Runs once the table's level rose, before the texts float; the default is <see cref="Refresh"/>.</summary>
    public Action? Upgraded { get; init; }
    /// <summary>A machine-capacity pack was bought: re-read the saved bonus (the offer refreshes afterwards).</summary>
    public Action? MachineCapacityPackBought { get; init; }
    /// <summary>A permanent bonus was taken: true when its key concerned the machine (the offer refreshes then).</summary>
    public Func<string, bool>? PermaBonusActivated { get; init; }
    /// <summary>A money purchase is followed by the interstitial.</summary>
    public bool PlaysInterstitial { get; init; } = true;
    /// <summary>Written at error level around a button press, where the machine keeps that trace.</summary>
    public string? ButtonLogLine { get; init; }
    /// <summary>Redrawn on every change of the bag rather than on money and hard currency only.</summary>
    public bool RefreshesOnAnyCurrency { get; init; }
    /// <summary>Takes the availability at start; otherwise only what the ad manager announces later counts.</summary>
    public bool ReadsAvailabilityAtStart { get; init; } = true;
    public Template? TextEffect { get; init; }
    public string[] Texts { get; init; } = Array.Empty<string>();

    private GameObject Owner => m_Machine.GameObject;

    /// <summary>A widget as a child at the machine's origin; its owner places it afterwards.</summary>
    public static T? CreateWidget<T>(Template? _Template, Transform _Parent) where T : Component
    {
        if (_Template == null) return null;
        var go = _Parent.GameObject.World.Instantiate(_Template, _Parent);
        go.Transform.LocalPosition = Vector3.Zero;
        go.Transform.LocalRotation = Quaternion.Identity;
        return go.GetComponent<T>();
    }

    /// <summary>
    /// At the machine's creation: the button and the events of the bag, the shop and the bonuses, each held
    /// until the machine is destroyed.
    /// </summary>
    public WorldUpgradeUI? Create(Template? _ButtonTemplate)
    {
        m_Button = CreateWidget<WorldUpgradeUI>(_ButtonTemplate, m_Machine.Transform);
        m_Machine.Listen(m_Button, b => b.onButton += OnButton, b => b.onButton -= OnButton);
        var stack = PlayerCurrencies.Stack();
        if (RefreshesOnAnyCurrency)
            m_Machine.Listen(stack, s => s.onCurrencyChanged += OnSoftCurrencyChanged, s => s.onCurrencyChanged -= OnSoftCurrencyChanged);
        else
            m_Machine.Listen(stack, s =>
            {
                s.onHardCurrencyChanged += OnHardCurrencyChanged;
                s.onSoftCurrencyChanged += OnSoftCurrencyChanged;
            }, s =>
            {
                s.onHardCurrencyChanged -= OnHardCurrencyChanged;
                s.onSoftCurrencyChanged -= OnSoftCurrencyChanged;
            });
        if (MachineCapacityPackBought != null)
        {
            m_IAPManager = IAPManager.Instance;
            m_Machine.Listen(m_IAPManager, m => m.onPackBought += OnPackBought, m => m.onPackBought -= OnPackBought);
        }
        if (PermaBonusActivated != null)
        {
            m_BonusManager = BonusManager.Instance;
            m_Machine.Listen(m_BonusManager, b => b.onPermaBonusActivated += OnPermaBonusActivated, b => b.onPermaBonusActivated -= OnPermaBonusActivated);
        }
        return m_Button;
    }

    /// <summary>At the machine's start: the video availability and its event. The machine refreshes afterwards.</summary>
    public void Start()
    {
        m_AdManager = AdManager.Instance;
        if (ReadsAvailabilityAtStart) IsRVAvailable = m_AdManager?.IsRVAvailable() ?? false;
        m_Machine.Listen(m_AdManager, a => a.onRewardedVideoAvailable += OnRewardedVideoAvailable, a => a.onRewardedVideoAvailable -= OnRewardedVideoAvailable);
    }

    /// <summary>Redraws the button for the next level; false at the last level, where it is hidden at once.</summary>
    public bool RedrawButton()
    {
        var data = Data;
        if (data == null) return false;
        var ui = Button;
        if (data.IsMax(Owner))
        {
            ui?.Hide(true);
            return false;
        }
        if (ui != null)
        {
            var need = data.GetNextNeed(Owner);
            ui.RefreshUpgrade(data.GetLevel(Owner) + 1, need.m_Data?.m_Icon, need.m_Amount, data.CanUpgrade(Owner), IsRVAvailable, Placement);
        }
        return true;
    }

    /// <summary>The player entered the zone: the button shows when a level can be bought or watched for.</summary>
    public void ShowIfUseful()
    {
        var data = Data;
        if (data == null || data.IsMax(Owner)) return;
        // Readiness of the placement the button plays, not of another one.
        if (Jx.AD.IsVideoReady(Placement, null, true) || data.CanUpgrade(Owner)) Button?.Show(false);
    }

    public void Hide() => Button?.Hide(false);

    /// <summary>The player stands in the machine's trigger.</summary>
    public bool PlayerInside { get; private set; }

    /// <summary>The machine's zone entered: both widgets show once the machine works.</summary>
    public void Enter(bool _Working, SpeedBonusOffer? _SpeedBonus)
    {
        PlayerInside = true;
        if (_Working) ShowWith(_SpeedBonus);
    }

    /// <summary>The machine just began to work: the widgets show when the player already stands inside.</summary>
    public void ShowIfInside(SpeedBonusOffer? _SpeedBonus)
    {
        if (PlayerInside) ShowWith(_SpeedBonus);
    }

    /// <summary>The machine's zone left: both widgets go.</summary>
    public void Exit(SpeedBonusOffer? _SpeedBonus)
    {
        PlayerInside = false;
        HideWith(_SpeedBonus);
    }

    /// <summary>A producing machine's zone entered: the speed-bonus widget, and the button when useful.</summary>
    public void ShowWith(SpeedBonusOffer? _SpeedBonus)
    {
        _SpeedBonus?.Show();
        ShowIfUseful();
    }

    /// <summary>A producing machine's zone left: both widgets go.</summary>
    public void HideWith(SpeedBonusOffer? _SpeedBonus)
    {
        Hide();
        _SpeedBonus?.Hide();
    }

    /// <summary>Pays with money when the player can, else offers a rewarded video for the level.</summary>
    public void OnButton()
    {
        if (ButtonLogLine != null) Log.Error(ButtonLogLine);
        var data = Data;
        if (data == null) return;
        if (data.CanUpgrade(Owner))
        {
            data.SpendCurrencyNeeds(Owner);
            Upgrade();
            if (ButtonLogLine != null) Log.Error(ButtonLogLine);
            if (PlaysInterstitial) Jx.AD.OpenPlaque(c_UpgradeInterstitial);
        }
        else
        {
            m_AdManager = AdManager.Instance;
            m_AdManager?.ShowRV(Placement, Upgrade, null);
        }
    }

    public void Upgrade()
    {
        var data = Data;
        if (!m_Machine.IsAlive() || data == null || !data.IsUnlocked(Owner)) return;
        // A video watched after the last money purchase must not raise the level past the table.
        if (data.IsMax(Owner)) return;
        data.Upgrade(Owner);
        (Upgraded ?? Refresh)();
        if (Texts.Length > 0 && TextEffect != null) m_Machine.StartSequence(FloatTexts());
        SoundManager.Instance?.PlaySFX(c_LevelUpgradeSound, 1f);
    }

    /// <summary>The level-up texts, one after another, half a second apart.</summary>
    public IEnumerator<Wait> FloatTexts()
    {
        foreach (var text in Texts)
        {
            if (TextEffect != null)
                m_Machine.World.Instantiate(TextEffect, m_Machine.Transform.Position, Quaternion.Identity).GetComponent<TextEffect>()?.Play(text);
            yield return Wait.Seconds(c_TextInterval);
        }
    }

    private void OnHardCurrencyChanged()
    {
        Refresh();
        RefreshBonus?.Invoke();
    }

    private void OnSoftCurrencyChanged() => Refresh();

    private void OnRewardedVideoAvailable(bool _Available)
    {
        IsRVAvailable = _Available;
        Refresh();
        RefreshBonus?.Invoke();
    }

    private void OnPackBought(IAPData _Pack)
    {
        if (_Pack is not IAPData_Bonus_MachineCapacity && !_Pack.GivesMachineCapacity()) return;
        MachineCapacityPackBought!();
        Refresh();
    }

    private void OnPermaBonusActivated(PermaBonusData _PermaBonusData)
    {
        if (PermaBonusActivated!(_PermaBonusData.m_BonusKey)) Refresh();
    }
}
