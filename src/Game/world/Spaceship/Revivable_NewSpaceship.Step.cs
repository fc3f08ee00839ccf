using Engine;

namespace Game;

public partial class Revivable_NewSpaceship
{
    /// <summary>One paid repair step: its price, its repaired and broken looks, and the bonuses its choice leaves out.</summary>
    public sealed class Step
    {
        [Serialized] public NeedCurrency? m_NeedCurrency;
        [Serialized] public GameObject? m_AliveTransfosContainer;
        [Serialized] public GameObject? m_DeadTransfosContainer;
        [Serialized] public List<PermaBonusData> m_ExcludedPermaBonuses = new();

        public Transformation[] m_AliveTransfos = Array.Empty<Transformation>();
        public Transformation[] m_DeadTransfos = Array.Empty<Transformation>();

        public void Init()
        {
            m_AliveTransfos = TransformationContainer.Gather(m_AliveTransfosContainer);
            m_DeadTransfos = TransformationContainer.Gather(m_DeadTransfosContainer);
        }

        /// <summary>Plays one of the two looks; the other is left as it is.</summary>
        public void SetAlive(bool _Alive, bool _Immediate) =>
            TransformationContainer.Play(_Alive ? m_AliveTransfos : m_DeadTransfos, _Immediate);
    }
}
