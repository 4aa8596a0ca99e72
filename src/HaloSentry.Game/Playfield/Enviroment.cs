using HaloSentry.Engine;
using HaloSentry.Services;

namespace HaloSentry.Playfield;

/// <summary>
/// An effect that accompanies play. Its owner drives it through three calls only: start or resume,
/// leave for good (and say when it has gone), freeze.
/// </summary>
public abstract class Enviroment : Component
{
    public abstract void Play();
    public abstract void Exit(Callback callback);
    public abstract void Pause();
}
