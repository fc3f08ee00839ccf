namespace Game;

// Screens whose own behaviour comes with their subsystems; the framework shows and hides them.

public sealed class WaitingView : View<WaitingView> { }

public sealed class SettingsView : View<SettingsView> { }

public sealed class MainMenuView : View<MainMenuView>
{
    public void Show(int _LevelIndex) => Show();
}
