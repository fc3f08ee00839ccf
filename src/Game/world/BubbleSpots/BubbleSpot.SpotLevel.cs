using Engine;

namespace Game;

public partial class BubbleSpot
{
    /// <summary>One paid step of a bubble: its price, the radius and centre the circle reaches, and its wait.</summary>
    public sealed class SpotLevel
    {
        /// <summary>The level's price, on its own object under the spot; none means the level cannot be bought.</summary>
        [Serialized] public NeedCurrency? m_NeedCurrency;

        /// <summary>The circle's radius once this level is reached.</summary>
        [Serialized] public float m_InflateRadius;

        /// <summary>The circle's centre at this level; the spot's own position when absent.</summary>
        [Serialized] public Transform? m_CenterTr;

        /// <summary>Minutes to wait after paying this level, on the planets that use the bubble timer.</summary>
        [Serialized] public float m_ExpendTimerInMinutes;
    }
}
