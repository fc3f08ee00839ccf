/*
 * Phases whose changes drive GameManager and Level through loading, play, level end and planet
 * map.
 */
namespace Game;

public enum GamePhase
{
    INITIALIZE = 0,
    LOADING = 1,
    MAIN_MENU = 2,
    START_TRANSITION = 3,
    GAME = 4,
    WAITING_TO_LAUNCH = 5,
    LAUNCH = 6,
    META_VIEW = 7,
}
