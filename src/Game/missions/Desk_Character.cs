using Engine;

namespace Game;

/// <summary>The level's desk, where the player sells and upgrades; one per level, found by type.</summary>
public sealed class Desk_Character : Desk
{
    private static Desk_Character? s_Instance;

    static Desk_Character()
    {
        ProcessStatics.Register(static () => s_Instance = null);
    }

    /// <summary>Where the player stands at the desk.</summary>
    [Serialized] public Transform? m_DeskSpot;

    public static Desk_Character? Instance
    {
        get
        {
            if (!s_Instance.IsAlive()) s_Instance = World.Current.FindObjectOfType<Desk_Character>(includeInactive: true);
            return s_Instance;
        }
    }
}
