using Engine;

namespace Game;

public partial class NeedCurrency
{
    /// <summary>One line of a price: a currency, its authored base count and what was paid so far.</summary>
    public sealed class Need
    {
        [Serialized] public CurrencyData? m_Data;

        /// <summary>Authored base count.</summary>
        [Serialized] public int m_Count;

        /// <summary>Required count, computed at creation from the base count and the remote multiplier.</summary>
        public int m_RCount;

        /// <summary>Count paid so far, loaded at creation and saved on every payment.</summary>
        public int m_GivenCount;

        /// <summary>
        /// Computes the required count. Money lines keep their base count; in-bag lines are scaled and rounded
        /// to a multiple of 5 (halves to even), never below 5.
        /// </summary>
        public void Init(float _Multiplier)
        {
            if (m_Data == null || !m_Data.m_IsInBag)
            {
                m_RCount = m_Count;
                return;
            }
            float v = m_Count * _Multiplier;
            v /= 5f;
            long n = (long)MathF.Round(v, MidpointRounding.ToEven);
            m_RCount = (int)Math.Clamp(n * 5L, 5L, int.MaxValue);
        }

        public bool IsValidated() => m_GivenCount >= m_RCount;

        /// <summary>Still to pay; negative when more was paid than is now required.</summary>
        public int GetRemCount() => m_RCount - m_GivenCount;
    }
}
