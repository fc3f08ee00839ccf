namespace Game;

// The settings and exit pop-ups open and close through the player, which keeps one flag for each.
public sealed partial class Player
{
    partial void ShowExitPopUp(bool _Show)
    {
        var view = ExitPopUpView.Instance;
        if (view == null) return;
        if (_Show) view.Show();
        else view.Hide();
    }

    partial void ShowSettingPopUp(bool _Show)
    {
        var view = SettingPopUpView.Instance;
        if (view == null) return;
        if (_Show) view.Show();
        else view.Hide();
    }
}
