namespace HaloSentry.Engine;

/// <summary>The texts of the host's own panels (the stand-in advertisement, the share panel), which a game may put in its language.</summary>
public enum HostText
{
    AdLabel,
    AdSkip,
    /// <summary>With {0} for the seconds left.</summary>
    AdSkipIn,
    /// <summary>With {0} for the shared title.</summary>
    ShareTitle,
    /// <summary>With {0} for the picture's path.</summary>
    SharePicture,
    ShareClipboard,
    ShareNoClipboard,
    ShareDismiss,
}
