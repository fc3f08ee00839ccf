/*
 * Runs a goal step that ends at the first player teleportation through one teleporter. Begin has
 * no already-done check, so a trip made before the step does not count. The subscription is kept
 * in m_Teleportation until End disposes it and clears the mark.
 */
using Engine;

namespace Game;

/// <summary>Travel through a teleporter.</summary>
public sealed class GoalStep_UseTeleporter : GoalStep
{
    [Serialized] public Revivable_Teleporter? m_Teleporter;
    [Serialized] public string m_Wording = "";

    private IDisposable? m_Teleportation;

    protected override Transform? PanTarget => m_Teleporter?.Transform;

    protected override void Begin()
    {
        base.Begin();
        var teleporter = m_Teleporter!;
        MarkTarget(teleporter.Transform, false);
        ShowPanel(false, m_Wording);
        PlayCamera(false);
        m_Teleportation = Listen(teleporter, t => t.onPlayerTeleportation += OnPlayerTeleported, t => t.onPlayerTeleportation -= OnPlayerTeleported);
        ListenToReplay(true);
    }

    private void OnPlayerTeleported() => End();

    public override void End()
    {
        if (!m_IsStarted) return;
        m_Teleportation?.Dispose();
        UnmarkTarget();
        EndLogic();
    }
}
