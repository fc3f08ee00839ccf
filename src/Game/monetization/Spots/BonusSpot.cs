using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// A place on the level that keeps one pickup of its bonus. After the pickup goes the spot waits, then puts a new
/// one as soon as the bonus may appear again (and the spot is alive, when it must be revived first).
/// </summary>
public class BonusSpot : Revivable
{
    /// <summary>The spot shows only while the remote switch named by <see cref="m_OrvelKitKey"/> is on.</summary>
    [Serialized] protected bool m_HasOrvelKit;
    [Serialized] protected string m_OrvelKitKey = "";
    [Serialized] protected bool m_NeedToBeRevived;
    [Serialized] protected BonusData? m_Data;

    protected Bonus? m_Bonus;
    protected bool m_IsWaiting;
    protected float m_RemainingTime;

    public BonusData? Data => m_Data;
    /// <summary>The pickup lying on the spot, or null when it was taken or removed.</summary>
    public Bonus? Pickup => m_Bonus.OrNull();
    public bool IsWaiting => m_IsWaiting;
    public float RemainingTime => m_RemainingTime;

    protected void CreateBonus()
    {
        if (m_HasOrvelKit)
        {
            if (m_OrvelKitKey == "Hoverboard" && !DVR.RV_HOVERBOARD_ACTIVATION) return;
            if (m_OrvelKitKey == "NewChests" && !DVR.RV_PLACEMENT_OPTIMISATION_CHESTGOLD_CHESTDIAMOND) return;
        }
        if (m_Data?.m_Prefab == null)
        {
            Log.Error("[BonusSpot] The spot's bonus has no pickup template : " + Name);
            return;
        }
        var go = World.Instantiate(m_Data.m_Prefab, Transform);
        go.Transform.LocalPosition = Vector3.Zero;
        go.Transform.LocalRotation = Quaternion.Identity;
        m_Bonus = go.GetComponent<Bonus>();
    }

    public override void Revive(bool _Immediate)
    {
        base.Revive(_Immediate);
        if (m_NeedToBeRevived && m_Data != null && m_Data.CanAppear() && !m_Bonus.IsAlive()) CreateBonus();
    }

    protected override void OnUpdate()
    {
        if (!m_IsWaiting) return;
        m_RemainingTime -= Time.DeltaTime;
        if (m_RemainingTime > 0f || m_Data == null || !m_Data.CanAppear() || m_Bonus.IsAlive()) return;
        if (m_NeedToBeRevived && !m_IsRevived) return;
        m_IsWaiting = false;
        CreateBonus();
    }

    protected void StartWaiting(float _Delay)
    {
        m_IsWaiting = true;
        m_RemainingTime = _Delay;
    }
}
