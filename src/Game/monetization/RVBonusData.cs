using Engine;

namespace Game;

/// <summary>A bonus paid with a rewarded video; timed ones last <see cref="m_Duration"/> seconds.</summary>
public class RVBonusData : BonusData
{
    [Serialized] public float m_Duration;
}
