namespace Game;

public sealed partial class Player
{
    // The stats the desk announces at the start of play and after each purchase.
    partial void ApplyUpgrade(UpgradeData _UpgradeData, int _Level, float _Value, bool _IsInit)
    {
        switch (_UpgradeData.m_SaveKey)
        {
            case "Speed":
                m_Speed = _Value;
                break;
            case "Stacking":
                m_Stack?.SetMaxCapacity((int)Math.Round(_Value, MidpointRounding.ToEven));
                break;
        }
    }
}
