using Engine;

namespace Game;

/// <summary>The ships' launch check once they are repaired: every worker saved starts the level's end.</summary>
internal static class SpaceshipLaunchCheck
{
    public static bool Run(FSMManager? _FSMManager, Level? _Level, Player? _Player, ProgressionView? _ProgressionView)
    {
        if (!_FSMManager.IsAlive()) _FSMManager = FSMManager.Instance;
        if (!_Level.IsAlive()) _Level = Level.Instance;
        // A level with nothing to count has no worker left behind.
        if (!_Level.IsAlive() || _Level!.IsWorkerGoalValidated())
        {
            // The level's end runs once: a second WAITING_TO_LAUNCH would move the save on by another planet.
            if (_FSMManager.IsAlive() && !IsEnding(_FSMManager!.CurrentPhase))
                _FSMManager.ChangePhase(GamePhase.WAITING_TO_LAUNCH);
            return true;
        }
        if (!_Player.IsAlive()) _Player = Player.Instance;
        if (!_ProgressionView.IsAlive()) _ProgressionView = ProgressionView.Instance;
        _Player.OrNull()?.PlaySaveWorkerFX();
        _ProgressionView.OrNull()?.PlayWorkerPulse(Color.Red);
        return false;
    }

    private static bool IsEnding(GamePhase _Phase) =>
        _Phase is GamePhase.WAITING_TO_LAUNCH or GamePhase.LAUNCH or GamePhase.META_VIEW;
}
