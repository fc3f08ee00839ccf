using System.Globalization;
using System.Numerics;
using Engine;

namespace Game;

// Standing still beside resource nodes: the tool of the node's currency comes out and every strike counts on
// every node the player touches.
public sealed partial class Player : IGrinder
{
    private const string c_MinGrindLevelText = "需要等级 ";
    private const string c_GrindTimedKey = "GrindTimed";
    private const string c_HoverboardTimedKey = "HoverboardTimed";
    private const string c_ChestKey = "Chest";

    /// <summary>The tool is created here; the player itself when empty.</summary>
    [Serialized] private Transform? m_RightHandTr;
    /// <summary>The <see cref="TextEffect"/> shown at a node whose currency needs a higher grind level.</summary>
    [Serialized] private Template? m_MinGrindLevelEffectPrefab;
    /// <summary>Strength and least reward of a strike while the golden-tool bonus lasts.</summary>
    [Serialized] private int m_GoldenToolGrindCount = 10;
    [Serialized] private int m_GoldenToolMinReward = 5;

    private Tool? m_GrindingTool;
    /// <summary>The "Grinding" stat's level: nodes of currencies with a higher minimum tool level are refused.</summary>
    private int m_GrindLevel;
    /// <summary>Strength of a strike (the "Grinding" stat's value).</summary>
    private int m_GrindHitCount = 1;
    private bool m_IsGoldenTool;
    private TextEffect? m_MinGrindLevelEffect;
    private ToolManager? m_ToolManager;

    internal Tool? GrindingTool => m_GrindingTool.OrNull();
    internal int GrindLevel => m_GrindLevel;
    internal int GrindHitCount => m_GrindHitCount;
    internal bool IsGoldenTool => m_IsGoldenTool;

    private void UpdateGrind()
    {
        if (m_Grindables.Count == 0 || m_IsAttacking) return;

        int count = 0;
        float sumX = 0f, sumZ = 0f;
        IGrindable? first = null;
        for (int i = m_Grindables.Count - 1; i >= 0; i--)
        {
            var node = m_Grindables[i];
            if (node.IsNull())
            {
                m_Grindables.RemoveAt(i);
                continue;
            }
            if (!node.CanBeGrinded()) continue;
            count++;
            var p = node.GetGrindPosition();
            sumX += p.X;
            sumZ += p.Z;
            first = node;
        }

        if (count == 0)
        {
            if (m_State == State.GRIND) ChangeState(State.IDLE);
            return;
        }

        if (m_State == State.IDLE) StartGrind(first!);

        if (m_State == State.GRIND)
        {
            var look = new Vector3(sumX / count - Transform.Position.X, 0f, sumZ / count - Transform.Position.Z);
            if (look.LengthSquared() > 0f) Transform.Rotation = MathX.LookRotation(look);
        }
    }

    /// <summary>Takes out the tool of the first grindable node's currency, or shows the level it needs.</summary>
    private void StartGrind(IGrindable _Node)
    {
        var currency = _Node.GetCurrencyData();
        if (currency == null) return;
        if (m_GrindLevel >= currency.m_MinToolLevel)
        {
            if (!m_ToolManager.IsAlive()) m_ToolManager = ToolManager.Instance;
            var data = m_ToolManager?.GetTool(currency);
            if (data?.m_ToolPrefab == null) return;
            var hand = m_RightHandTr.IsAlive() ? m_RightHandTr! : Transform;
            var go = World.Instantiate(data.m_ToolPrefab, hand);
            go.Transform.LocalPosition = Vector3.Zero;
            go.Transform.LocalRotation = Quaternion.Identity;
            m_GrindingTool = go.GetComponent<Tool>();
            if (m_GrindingTool == null)
            {
                World.DestroyNow(go);
                return;
            }
            m_GrindingTool.SetGolden(m_IsGoldenTool);
            m_GrindingTool.Play(this);
            ChangeState(State.GRIND);
        }
        else if (!m_MinGrindLevelEffect.IsAlive() && m_MinGrindLevelEffectPrefab != null)
        {
            var go = World.Instantiate(m_MinGrindLevelEffectPrefab, _Node.GetGrindPosition(), Quaternion.Identity);
            m_MinGrindLevelEffect = go.GetComponent<TextEffect>();
            m_MinGrindLevelEffect?.Play(c_MinGrindLevelText + currency.m_MinToolLevel.ToString(CultureInfo.InvariantCulture), Color.White);
        }
    }

    /// <summary>Leaving GRIND: the tool in hand is destroyed.</summary>
    private void OnLeaveGrind()
    {
        var tool = m_GrindingTool;
        m_GrindingTool = null;
        if (!tool.IsAlive()) return;
        // Stopped now: the object itself goes at the end of the frame, and its strikes must end with the grind.
        tool!.Stop();
        World.Destroy(tool.GameObject);
    }

    // ---------- IGrinder ----------

    public void GrindHit()
    {
        int strength = m_IsGoldenTool ? m_GoldenToolGrindCount : m_GrindHitCount;
        int minReward = m_IsGoldenTool ? m_GoldenToolMinReward : 0;
        var position = Transform.Position;
        // By index: a completed step may make a listener touch the list.
        for (int i = 0; i < m_Grindables.Count; i++)
        {
            var node = m_Grindables[i];
            if (node.IsNull() || !node.CanBeGrinded()) continue;
            if (node.GrindHit(position, strength, minReward, true)) RaiseGrindCurrency(node);
        }
        PlayLightHaptic();
    }

    public Transform GetGrinderTransform() => Transform;

    public Vector3 GetGrindablePos()
    {
        var sum = Vector3.Zero;
        int count = 0;
        for (int i = 0; i < m_Grindables.Count; i++)
        {
            var node = m_Grindables[i];
            if (node.IsNull()) continue;
            sum += node.GetGrindPosition();
            count++;
        }
        return count > 0 ? sum / count : Transform.Position;
    }

    public void PlayAnimState(string _StateName, float _Percent) => m_Animator?.Play(_StateName, 0, _Percent);

    public void CrossFadeAnimState(string _StateName, float _Duration, float _Percent) =>
        m_Animator?.CrossFade(_StateName, _Duration, 0, _Percent);

    public CurrencyData? GetGrindableCurrency()
    {
        for (int i = 0; i < m_Grindables.Count; i++)
        {
            var node = m_Grindables[i];
            if (!node.IsNull() && node.CanBeGrinded()) return node.GetCurrencyData();
        }
        return null;
    }

    // ---------- timed bonuses ----------

    /// <summary>The bonus keys tools and rewards react to ("Chest", "HoverboardTimed", "GrindTimed").</summary>
    private void OnToolBonusActivated(Bonus? _Bonus, BonusData _BonusData, Vector3 _Position, bool _Enabled)
    {
        switch (_BonusData.m_BonusKey)
        {
            case c_ChestKey:
                var currency = (_BonusData as RVBonusData_Chest)?.m_CurrencyData;
                if (currency == null) break;
                int reward = currency.GetChestReward();
                TrackerManager.Instance?.SendResourceEvent(ResourceFlowType.Source, "Resource", reward, "RV", currency.m_SaveKey);
                GiveCurrency(currency, reward, true, true, _Position);
                break;
            case c_HoverboardTimedKey:
                float speed = _BonusData is RVBonusData_HoverboardTimed board ? board.m_Speed : 0f;
                SetHoverboard(_Enabled, speed, false);
                break;
            case c_GrindTimedKey:
                m_IsGoldenTool = _Enabled;
                if (m_GrindingTool.IsAlive()) m_GrindingTool!.SetGolden(m_IsGoldenTool);
                break;
        }
    }
}
