using Engine;

namespace Game;

public partial class CurrencyZone
{
    /// <summary>One place of the zone; holds at most one unit.</summary>
    public sealed class DropSpot
    {
        /// <summary>Empty: the next added unit may take it.</summary>
        public bool m_IsFree = true;
        /// <summary>A unit is flying to it.</summary>
        public bool m_IsMoving;
        public Transform? m_Target;
        public Currency? m_Currency;
    }
}
