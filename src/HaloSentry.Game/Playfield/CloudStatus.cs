/*
 * Gates Cloud's calls: Play needs NotStart or Paused, and Update releases items only while
 * Rendering.
 */
namespace HaloSentry.Playfield;

public enum CloudStatus
{
    NotStart = 0,
    Rendering = 1,
    Paused = 2,
    WaitingExit = 3,
}
