using Engine;

namespace Game;

/// <summary>
/// A world object that comes to life when oxygen reaches it. It starts dead with the look of its template; the
/// <see cref="CircleManager"/> calls <see cref="Init"/> once at level start and <see cref="Revive"/> when a
/// bubble first covers it, and may keep it <see cref="ReviveTemporary">temporarily</see> alive while the
/// player's own circle covers it. Revival is final for the scene's life and never saved: it is recomputed
/// from the circles at every load.
/// </summary>
/// <remarks>
/// Subclasses that override <c>OnCreate</c>, <c>OnStart</c> or <c>OnUpdate</c> call the base first. The start
/// and per-frame hooks of a revivable do nothing, so this class does not override them (an override would
/// put every revivable on the per-frame list).
/// </remarks>
public class Revivable : Behaviour
{
    public delegate void OnRevived(bool _Revive, bool _Immediate);

    /// <summary>
    /// Raised once per change of life, after the looks were switched:
    /// (true, immediate) once when the object is finally revived (<see cref="IsRevived"/> is already true),
    /// including when a temporary life becomes final; (true, false) each time a temporary life begins and
    /// (false, false) each time it ends (<see cref="IsRevived"/> is false for both). Repeated calls that change
    /// nothing raise nothing. A listener that counts revived objects should count an object when it receives
    /// the event with <see cref="IsRevived"/> true, once per object: the same object may also have raised
    /// (true, ...) earlier for a temporary life.
    /// </summary>
    public event OnRevived? onRevived;

    /// <summary>The player's own circle may keep this object temporarily alive.</summary>
    [Serialized] protected internal bool m_IsTemporaryRevivable;

    /// <summary>The transformations on this object itself (not its children) are the alive look.</summary>
    [Serialized] protected GameObject? m_ReviveTransfosContainer;

    /// <summary>The transformations on this object itself are the dead look.</summary>
    [Serialized] protected GameObject? m_DeadTransfosContainer;

    protected internal bool m_IsRevived;
    protected internal bool m_IsTemporaryRevived;

    protected Transformation[] m_ReviveTransfos = Array.Empty<Transformation>();
    protected Transformation[] m_DeadTransfos = Array.Empty<Transformation>();

    protected CircleManager? m_CircleManager;
    protected SaveManager? m_SaveManager;
    protected TrackerManager? m_TrackingManager;

    public bool IsRevived() => m_IsRevived;

    public bool IsTemporaryRevived() => m_IsTemporaryRevived;

    public bool IsTemporaryRevivable() => m_IsTemporaryRevivable;

    public IReadOnlyList<Transformation> ReviveTransfos => m_ReviveTransfos;
    public IReadOnlyList<Transformation> DeadTransfos => m_DeadTransfos;

    /// <summary>
    /// Takes the scene's managers, gathers both looks, then registers with the circle manager, which records
    /// this object's position now. The manager is created before the level's objects.
    /// </summary>
    protected override void OnCreate()
    {
        base.OnCreate();
        m_CircleManager = CircleManager.Instance;
        m_SaveManager = SaveManager.Instance;
        m_TrackingManager = TrackerManager.Instance;
        m_ReviveTransfos = TransformationContainer.Gather(m_ReviveTransfosContainer);
        m_DeadTransfos = TransformationContainer.Gather(m_DeadTransfosContainer);
        m_CircleManager?.RegisterRevivable(this);
    }

    /// <summary>
    /// Called once by the circle manager when loading ends. Revived objects take their alive look at once;
    /// the others keep the look of their template (the dead look is not played).
    /// </summary>
    public virtual void Init(bool _IsRevived)
    {
        if (_IsRevived) Revive(true);
    }

    /// <summary>
    /// Makes the object alive for good. A temporarily alive object already shows its alive look, so only the
    /// flags change; otherwise the dead look stops and the alive look plays. Once revived, further calls do
    /// nothing (the event is raised once per revival).
    /// </summary>
    public virtual void Revive(bool _Immediate)
    {
        if (m_IsRevived) return;
        m_IsRevived = true;
        if (m_IsTemporaryRevived)
        {
            m_IsTemporaryRevived = false;
        }
        else
        {
            TransformationContainer.Stop(m_DeadTransfos);
            TransformationContainer.Play(m_ReviveTransfos, _Immediate);
        }
        onRevived?.Invoke(true, _Immediate);
    }

    /// <summary>
    /// Starts (true) or ends (false) a temporary life under the player's circle. Ignored once the object is
    /// revived for good (revival is never undone) and when the temporary state would not change.
    /// </summary>
    public virtual void ReviveTemporary(bool _Revive, bool _Immediate)
    {
        if (m_IsRevived || m_IsTemporaryRevived == _Revive) return;
        m_IsTemporaryRevived = _Revive;
        if (_Revive)
        {
            TransformationContainer.Stop(m_DeadTransfos);
            TransformationContainer.Play(m_ReviveTransfos, _Immediate);
        }
        else
        {
            TransformationContainer.Stop(m_ReviveTransfos);
            TransformationContainer.Play(m_DeadTransfos, _Immediate);
        }
        onRevived?.Invoke(_Revive, _Immediate);
    }
}
