/*
 * Declares the data the worker's other code switches on: its states, entered through ChangeState,
 * and the content of a mood bubble, read by PlayMood.
 */
using Engine;

namespace Game;

public partial class HUB_Worker
{
    public enum State
    {
        NEED_HELP = 0,
        WAITING_HOUSE_REPAIR_AT_HUB = 1,
        WAITING_HOUSE_REPAIR_AT_HOUSE = 2,
        WAITING_ASSIGNATION = 3,
        WAITING_FULL = 4,
        WAITING_SEND_CURRENCY = 5,
        WAITING_RESOURCE_RESPAWN = 6,
        GET_FOOD = 7,
        GO_TO_EXPLOITABLE = 8,
        COLLECT = 9,
        RETURN_TO_HUB = 10,
        SENDING_CURRENCY = 11,
        GO_TO_SPACESHIP = 12,
    }

    /// <summary>One reason to wait, as the bubble shows it.</summary>
    public struct MoodInfo
    {
        [Serialized] public Sprite? m_MoodIcon;
        [Serialized] public string? m_MoodText;
        [Serialized] public bool m_HasAnimationState;
        /// <summary>
        /// Fired only when m_HasAnimationState is set.
        /// </summary>
        [Serialized] public string? m_AnimationTrigger;
        /// <summary>
        /// Makes PlayMood face the camera and suspend the per-frame turning, which CancelMood
        /// resumes.
        /// </summary>
        [Serialized] public bool m_LookAtTheCam;
    }
}
