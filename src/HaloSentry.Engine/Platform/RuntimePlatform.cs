/*
 * Tells platforms apart, with Other as zero and so the default value.
 */
namespace HaloSentry.Engine;

public enum RuntimePlatform { Other, Android, IPhonePlayer }
