using Engine;

namespace Game;

public sealed partial class Player
{
    private const string c_CloseBagTrigger = "CloseBag";
    private const string c_CloseUpgradeMenuTrigger = "CloseUpgradeMenu";

    /// <summary>
    /// Opens or closes the desk. From the HUD's bag button it opens on the sell panel where the player stands;
    /// stopping in the desk zone opens it on the upgrade panel and walks the player to the desk spot while the
    /// camera moves to its desk view. Movement stays off while the desk is open.
    /// </summary>
    public void EnableDesk(bool _Enable, bool _FromUI)
    {
        if (_Enable == m_IsOnDesk) return;
        m_IsOnDesk = _Enable;

        if (_Enable)
        {
            if (!m_DeskCharacter.IsAlive()) m_DeskCharacter = Desk_Character.Instance;
            m_DeskCharacter?.Reach();
            OnDeskViewOpened();
            if (_FromUI)
            {
                m_DeskView?.Show(true);
                ChangeState(State.IDLE);
            }
            else
            {
                m_DeskManager?.OnUpgradeViewOpened();
                m_DeskView?.Show(false);
                m_DeskSpot = m_DeskCharacter != null ? m_DeskCharacter.m_DeskSpot : null;
                ChangeState(State.GO_TO_DESK);
                m_MainCamera?.SetDeskCam(true);
            }
            return;
        }

        m_DeskView?.Hide();
        if (!DVR.ENABLE_OLD_BAG_SYSTEM) m_BagWidget?.SetBagVisible();
        m_IAPManager?.SetPendingIAPPopUp(_FromUI ? c_CloseBagTrigger : c_CloseUpgradeMenuTrigger);
        if (!_FromUI) m_MainCamera?.SetDeskCam(false);
    }
}
