/*
 * Stages a game can be in; an unassigned field starts as NotStart, the zero value.
 */
namespace HaloSentry.Gameplay;

public enum GameStage
{
    NotStart = 0,
    Playing = 1,
    Paused = 2,
    Over = 3,
}
