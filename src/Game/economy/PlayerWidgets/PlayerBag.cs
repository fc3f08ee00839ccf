/*
 * Shows or hides the bag model, its trail and the pickaxe effect as bonus events arrive, keeping
 * no timer of its own. Creation hides all three, then subscribes; from there each event's key
 * picks the objects and its flag sets them.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>The big bag and the golden pickaxe effect the timed bonuses put on the astronaut.</summary>
public sealed class PlayerBag : Behaviour
{
    private const string c_BagBonusKey = "BagTimed";
    private const string c_GrindBonusKey = "GrindTimed";

    [Serialized] private GameObject? m_BagModel;
    /// <summary>Made at the bag on every bonus event, start or end.</summary>
    [Serialized] private Template? m_PickUpFX;
    [Serialized] private GameObject? m_BagTrailFX;
    [Serialized] private GameObject? m_PickAxeFX;

    private BonusManager? m_BonusManager;

    protected override void OnCreate()
    {
        m_BagTrailFX?.SetActive(false);
        m_PickAxeFX?.SetActive(false);
        m_BagModel?.SetActive(false);
        m_BonusManager = BonusManager.Instance;
        Listen(m_BonusManager, b => b.onBonusActivated += OnBonusActivated, b => b.onBonusActivated -= OnBonusActivated);
    }

    private void OnBonusActivated(Bonus? _Bonus, BonusData _BonusData, Vector3 _Position, bool _Enabled)
    {
        // Runs before the key is looked at, so a bonus with neither key below still spawns this
        // effect.
        if (m_PickUpFX != null)
        {
            // Falls back to this object's own position without a bag model; the event's _Position
            // goes unused.
            var at = m_BagModel != null ? m_BagModel.Transform.Position : Transform.Position;
            World.Instantiate(m_PickUpFX, at, Quaternion.Identity);
        }
        switch (_BonusData.m_BonusKey)
        {
            // "BagTimed" with _Enabled false hides trail and model together, leaving the pickaxe
            // effect as it was.
            case c_BagBonusKey:
                m_BagTrailFX?.SetActive(_Enabled);
                m_BagModel?.SetActive(_Enabled);
                break;
            case c_GrindBonusKey:
                m_PickAxeFX?.SetActive(_Enabled);
                break;
        }
    }
}
