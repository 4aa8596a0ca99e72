/*
 * Chooses whether a ParticleSystem that stops calls OnParticleSystemStopped on its object's
 * components.
 */
namespace HaloSentry.Engine;

public enum ParticleStopAction { None, Callback }
