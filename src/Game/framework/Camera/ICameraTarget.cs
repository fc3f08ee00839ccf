using Engine;

namespace Game;

/// <summary>
/// What <see cref="MainCamera"/> follows during play and holds still while a pan runs: the player. The rig finds
/// the first component implementing it when it is created; <see cref="MainCamera.SetTarget"/> replaces it.
/// </summary>
public interface ICameraTarget
{
    Transform Transform { get; }

    /// <summary>Stops or frees the player's control; <paramref name="_FromMainCamera"/> is true for the rig's pans.</summary>
    void SetBlocked(bool _Blocked, bool _FromMainCamera);
}
