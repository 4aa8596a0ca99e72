/*
 * Selects the layout size ContentSizeFitter applies to an axis; Unconstrained, the default,
 * applies none.
 */
namespace HaloSentry.Engine;

public enum FitMode { Unconstrained, MinSize, PreferredSize }
