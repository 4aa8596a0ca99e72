/*
 * Declares a single matching mode, which is therefore also the default value.
 */
namespace HaloSentry.Engine;

public enum ScreenMatchMode { MatchWidthOrHeight }
