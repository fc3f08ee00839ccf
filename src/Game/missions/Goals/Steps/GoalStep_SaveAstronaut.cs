/*
 * Follows two things at once: the price of a bubble spot and the revival of the astronaut under
 * it. Payment only hides the needs container; the step ends through OnSaveAstronaut, once the
 * astronaut reports itself revived. The camera makes its own tour in three legs, with
 * m_HasShownBubble telling CameraOnAstronaut which leg comes next.
 */
using Engine;

namespace Game;

/// <summary>Pay the bubble over a stranded astronaut so that it lives again.</summary>
public sealed class GoalStep_SaveAstronaut : GoalStep
{
    [Serialized] public Revivable_Worker? m_Astronauts;
    [Serialized] public BubbleSpot? m_BubbleSpot;
    [Serialized] public string m_Wording = "";
    [Serialized] public string m_Icon = "";
    [Serialized] public Transform? m_PointingSpot;

    public bool m_HasShownBubble;
    private IDisposable? m_Rescue;

    protected override void Begin()
    {
        base.Begin();
        Panel?.ShowWithIcon(true, m_SpriteAtlas, m_Wording, m_Icon);
        var astronaut = m_Astronauts!;
        if (astronaut.IsRevived())
        {
            EndLogic();
            return;
        }
        var spot = m_BubbleSpot!;
        EnablePlayerTutoArrow(true, spot.Transform);
        var price = spot.GetNeedCurrency();
        ShowNeedsLines(price, spot, true);
        PlaceGoalArrow(spot.Transform.Position);
        PlayCamera(false);
        // A price already paid is not watched; the revival listener below is enough to end the
        // step.
        if (price != null && !price.IsValidated()) WatchPrice(price, BubbleNeedValidated);
        m_Rescue = Listen(astronaut, a => a.onRevived += OnSaveAstronaut, a => a.onRevived -= OnSaveAstronaut);
        ListenToReplay(true);
    }

    public void BubbleNeedValidated() => Panel?.ChangeRessourcesNeededContainerEnableState(false);

    /// <summary>Only a rescue for good counts: the player's own bubble lends the astronaut a life for a while only.</summary>
    public void OnSaveAstronaut(bool _Revive, bool _Immediate)
    {
        // Returns before the listener is disposed, so a passing revival leaves the step waiting
        // for the lasting one.
        if (!m_Astronauts.IsAlive() || !m_Astronauts!.IsRevived()) return;
        m_Rescue?.Dispose();
        End();
    }

    // The camera visits the astronaut, then the bubble to pay, then comes back.
    protected override void PlayCamera(bool _ReplayPanCam)
    {
        // Reset for each tour, or a replay would skip the leg to the bubble.
        m_HasShownBubble = false;
        var player = PlayerRef;
        // The pointing spot, when set, stands for the astronaut's own position; CameraOnAstronaut
        // must choose the same way for the legs to join up.
        var spot = m_PointingSpot ?? m_Astronauts?.Transform;
        if (player == null || spot == null) return;
        PlayPanCamera(player.Transform, spot, _ReplayPanCam ? 0f : m_PanStartDelay, m_PanEndDelay, m_PanDuration, CameraOnAstronaut);
    }

    public void CameraOnAstronaut()
    {
        var player = PlayerRef;
        var bubble = m_BubbleSpot?.Transform;
        var spot = m_PointingSpot ?? m_Astronauts?.Transform;
        if (player == null || bubble == null || spot == null)
        {
            EndCamera();
            return;
        }
        // The first call finds the flag false and goes from astronaut to bubble; the second finds
        // it true and goes from bubble to player, with EndCamera as the last callback.
        if (!m_HasShownBubble) PlayPanCamera(spot, bubble, m_PanStartDelay, m_PanEndDelay, m_PanDuration, CameraOnAstronaut);
        else PlayPanCamera(bubble, player.Transform, m_PanStartDelay, m_PanEndDelay, m_PanDuration, EndCamera);
        m_HasShownBubble = true;
    }

    public override void End()
    {
        if (!m_IsStarted) return;
        m_Rescue?.Dispose();
        UnmarkTarget();
        Panel?.CleanCurrencyLines();
        StopNeedsLines();
        // The price may still be watched if the astronaut was revived before the payment was
        // validated.
        StopWatchingPrice();
        EndLogic();
    }
}
