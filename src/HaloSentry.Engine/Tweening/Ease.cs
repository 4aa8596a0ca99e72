/*
 * Names the curves that Easing.Evaluate computes; Linear takes its default branch.
 */
namespace HaloSentry.Engine;

public enum Ease { Linear, InCubic, OutCubic, InOutCubic, InOutBack }
