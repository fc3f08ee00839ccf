using Engine;

namespace Game;

/// <summary>
/// The title art behind the loading bar. It outlives the loading scene and stays on screen through the first
/// frames of the game scene, until the camera shows the planet, so no empty frame comes between the two.
/// </summary>
public sealed class LoadingBackdrop : Behaviour
{
    protected override void OnCreate() => World.MakePersistent(GameObject);

    protected override void OnUpdate()
    {
        var fsm = World.ActiveScene.Name == "Game" ? FSMManager.Instance : null;
        if (fsm.IsAlive() && fsm!.CurrentPhase >= GamePhase.START_TRANSITION) World.Destroy(GameObject);
    }
}
