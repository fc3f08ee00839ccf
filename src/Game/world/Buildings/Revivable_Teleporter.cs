using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// One end of a teleporter pair. Once both ends are repaired, coming to rest on one sends the player to the
/// other; the arrival end stays locked until the player walks out of it, so nobody bounces straight back.
/// </summary>
public class Revivable_Teleporter : Revivable_Repairable, ITrigger
{
    public delegate void OnPlayerTeleportation();

    /// <summary>Raised after every teleport of the player.</summary>
    public event OnPlayerTeleportation? onPlayerTeleportation;

    /// <summary>Where the player is sent; for travel both ways each end names the other.</summary>
    [Serialized] protected Revivable_Teleporter? m_TeleporterTarget;

    /// <summary>Shown once both ends are repaired.</summary>
    [Serialized] protected GameObject? m_TeleporterActiveContainer;

    /// <summary>Optional arrival effect, made at the target.</summary>
    [Serialized] protected Template? m_TeleporterFX;

    protected bool m_Locked;

    public bool IsLocked => m_Locked;
    public Revivable_Teleporter? Target => m_TeleporterTarget.OrNull();

    public override void RefreshState()
    {
        base.RefreshState();
        if (m_IsRepaired) OnRepairedState();
    }

    public override void Validate()
    {
        base.Validate();
        OnRepairedState();
    }

    private void OnRepairedState()
    {
        // The player reports its zone contacts only to objects on this layer.
        GameObject.LayerName = "Trigger";
        RefreshActive();
        Target?.RefreshActive();
    }

    /// <summary>Shows the active look once both ends are repaired; it never hides it again.</summary>
    public void RefreshActive()
    {
        var target = Target;
        if (m_IsRepaired && target != null && target.m_IsRepaired && m_TeleporterActiveContainer.IsAlive())
            m_TeleporterActiveContainer!.SetActive(true);
    }

    public bool IsActive() => GameObject.ActiveInHierarchy;

    public bool IsSafeZone() => false;

    public void OnEnter() { }

    public void OnStopInside()
    {
        var target = Target;
        if (m_Locked || !m_IsRepaired || target == null || !target.m_IsRepaired) return;
        target.m_Locked = true;
        var destination = target.Transform.Position;
        if (m_TeleporterFX != null) World.Instantiate(m_TeleporterFX, destination, Quaternion.Identity, null);
        Player.Instance?.Teleport(destination);
        onPlayerTeleportation?.Invoke();
    }

    public void OnExit() => m_Locked = false;
}
