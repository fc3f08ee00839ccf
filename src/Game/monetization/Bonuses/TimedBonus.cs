namespace Game;

public sealed partial class BonusManager
{
    /// <summary>One running timed bonus.</summary>
    public sealed class TimedBonus
    {
        public RVBonusData m_BonusData;
        /// <summary>Seconds since the bonus started or restarted.</summary>
        public float m_Time;

        public TimedBonus(RVBonusData _BonusData) => m_BonusData = _BonusData;

        /// <summary>Adds the frame time and returns the elapsed part of the duration.</summary>
        public float UpdateTime(float _DeltaTime)
        {
            m_Time += _DeltaTime;
            float duration = m_BonusData.GetDuration();
            return duration > 0f ? m_Time / duration : 1f;
        }
    }
}
