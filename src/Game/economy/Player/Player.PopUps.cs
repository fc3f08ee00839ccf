namespace Game;

// The settings and exit pop-ups open and close through the player, which keeps one flag for each.
public sealed partial class Player
{
    /// <summary>Shows or hides the exit confirmation.</summary>
    private void ShowExitPopUp(bool _Show)
    {
        var view = ExitPopUpView.Instance;
        if (view == null) return;
        if (_Show) view.Show();
        else view.Hide();
    }

    /// <summary>Shows or hides the settings pop-up.</summary>
    private void ShowSettingPopUp(bool _Show)
    {
        var view = SettingPopUpView.Instance;
        if (view == null) return;
        if (_Show) view.Show();
        else view.Hide();
    }
}
