/*
 * Runs the exit confirmation: cancel and back both end in OnBackClick, which clears the shared
 * showExit flag and has the player close the prompt, while the confirm button does the same first
 * and then, on Android, asks for the application to end.
 */
using Engine;

namespace Game;

/// <summary>The exit confirmation the back key opens.</summary>
public sealed class ExitPopUpView : View<ExitPopUpView>
{
    public const string c_PlaqueName = "exit_game";

    [Serialized] private Button? m_SureButton;
    [Serialized] private Button? m_CancelButton;
    [Serialized] private Button? m_BackButton;

    protected override void OnCreate()
    {
        base.OnCreate();
        SettingSwitches.Bind(m_SureButton, ClickSureBtn);
        SettingSwitches.Bind(m_CancelButton, ClickCancleBtn);
        SettingSwitches.Bind(m_BackButton, OnBackClick);
    }

    /// <summary>
    /// Tied to enabling rather than creation, so each reopening asks for the plaque again.
    /// </summary>
    protected override void OnEnabled() => Jx.AD.OpenPlaque(c_PlaqueName);

    public void ClickSureBtn()
    {
        OnBackClick();
        // Only the phone's SDK can end the application; elsewhere the pop-up just closes.
        if (global::Platform.PlatformServices.AppInfo.IsAndroid) Qv.ToolManager.Instance.ApplicationExit();
    }

    public void ClickCancleBtn() => OnBackClick();

    public void OnBackClick()
    {
        Jx.GameCtrl.showExit = false;
        Player.Instance?.EnableExit(false);
    }
}
