using System.Numerics;

namespace Game;

// Where the other concerns of the player plug in. Each is a partial method: until its part is written the call
// compiles away, so the player runs without it. Implement one in a file of its own, e.g.
// `partial void UpdateOxygen() { ... }` in Player.Oxygen.cs.
public sealed partial class Player
{
    // ---------- creation and destruction ----------

    /// <summary>Takes the singletons the other parts need (attack, bag, tool and haptic managers, pop-ups).</summary>
    partial void TakeServices();

    /// <summary>Registers the player with the attack manager.</summary>
    partial void RegisterAttack();

    /// <summary>Unregisters from the attack manager while it still exists.</summary>
    partial void UnregisterAttack();

    /// <summary>Handler of the desk's upgrade event: speed, life, bag capacity, grinding and fire power.</summary>
    partial void ApplyUpgrade(UpgradeData _UpgradeData, int _Level, float _Value, bool _IsInit);

    /// <summary>The bonus keys oxygen reacts to ("SuitTimed").</summary>
    partial void OnLifeBonusActivated(Bonus? _Bonus, BonusData _BonusData, Vector3 _Position, bool _Enabled);

    /// <summary>The bonus keys tools and rewards react to ("Chest", "HoverboardTimed", "GrindTimed").</summary>
    partial void OnToolBonusActivated(Bonus? _Bonus, BonusData _BonusData, Vector3 _Position, bool _Enabled);

    // ---------- oxygen ----------

    /// <summary>Whether the player is inside the playable area; <paramref name="_Init"/> forces the update.</summary>
    partial void ChangeBubbleState(bool _IsInBubble, bool _Init);

    /// <summary>Entering SPAWN: the oxygen widget's fill goes back to full.</summary>
    partial void OnSpawned();

    /// <summary>Entering DIE: the death sequence (respawn at the nearest revived bubble spot).</summary>
    partial void StartDeathSequence();

    /// <summary>Frame step 3: the personal bubble follows the player outside the area.</summary>
    partial void RefreshPersonalBubble();

    /// <summary>Frame step 7: oxygen drains outside the area and refills inside.</summary>
    partial void UpdateOxygen();

    // ---------- transfers, grinding, combat ----------

    /// <summary>Frame step 6: the give loop, then the collect loop.</summary>
    partial void UpdateGiveAndCollect();

    /// <summary>Frame step 6, after the transfers: the attack loop, then the grind loop.</summary>
    partial void UpdateAttackAndGrind();

    /// <summary>Leaving GRIND: the tool in hand is destroyed.</summary>
    partial void OnLeaveGrind();

    // ---------- desk, pop-ups, launch ----------

    /// <summary>Opening the desk: the bag selling resets its sliders.</summary>
    partial void OnDeskViewOpened();

    /// <summary>Shows or hides the exit confirmation.</summary>
    partial void ShowExitPopUp(bool _Show);

    /// <summary>Shows or hides the settings pop-up.</summary>
    partial void ShowSettingPopUp(bool _Show);

    /// <summary>At the ship: sells all of a carried bag currency at ×1, with the reward feedback from the player.</summary>
    partial void SellForLaunch(CurrencyData _Currency);
}
