/*
 * Holds the state of one model place, which HoldCurrencies.UpdateVisualCount sets when the
 * quantity reaches the step's count and clears when it falls below.
 */
using Engine;

namespace Game;

public partial class HoldCurrencies
{
    /// <summary>One model place: its model shows while the quantity is at least <see cref="m_Count"/>.</summary>
    public sealed class Step
    {
        [Serialized] public Transform? m_CurrencyTransform;
        /// <summary>
        /// With a count of 3 the model appears at quantity 3 and goes at 2.
        /// </summary>
        [Serialized] public int m_Count;
        public bool m_CurrencyInstantiated;
        /// <summary>
        /// Null once the appearance has finished, so only a running one is stopped.
        /// </summary>
        public SequenceHandle? m_ApparitionSequence;
        public GameObject? m_CurrencyGO;

        public bool IsCurrencyInstantiated() => m_CurrencyInstantiated;
        public void SetCurrencyInstantiated(bool _Instantiated) => m_CurrencyInstantiated = _Instantiated;
        public GameObject? GetCurrencyGO() => m_CurrencyGO;
        public void SetCurrencyGO(GameObject? _Go) => m_CurrencyGO = _Go;
        public SequenceHandle? GetSequence() => m_ApparitionSequence;
        public void SetSequence(SequenceHandle? _Sequence) => m_ApparitionSequence = _Sequence;
    }
}
