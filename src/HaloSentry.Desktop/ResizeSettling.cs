namespace HaloSentry.Desktop;

/// <summary>
/// Tells the window when a resize is over. Dragging a window's border resizes it many times a second, and
/// every size it passes through leaves something behind: glyphs rasterised at that size's pixels, and the
/// back buffers of the sizes before, which the C heap keeps once they are freed. Once the window has kept
/// one size for <see cref="SettleFrames"/> frames the glyphs go (<see cref="SettleStep.DropGlyphs"/>), and
/// <see cref="TrimAfterFrames"/> frames later, when the graphics driver has freed the old atlases and the
/// text has been rasterised again, the C heap hands its free pages back (<see cref="SettleStep.TrimHeap"/>).
/// </summary>
public sealed class ResizeSettling
{
    /// <summary>Frames without a resize after which the window counts as settled (half a second).</summary>
    public const int SettleFrames = 30;

    /// <summary>Frames from dropping the glyphs to trimming the heap.</summary>
    public const int TrimAfterFrames = 10;

    // Frames since the last resize, or -1 with none pending; then frames since the glyphs went, or -1.
    int sinceResize = -1, sinceDrop = -1;

    /// <summary>Called whenever the window takes a new size.</summary>
    public void Resized()
    {
        sinceResize = 0;
        sinceDrop = -1;
    }

    /// <summary>Called once a frame: what is due now, if anything.</summary>
    public SettleStep Frame()
    {
        if (sinceResize >= 0 && ++sinceResize >= SettleFrames)
        {
            sinceResize = -1;
            sinceDrop = 0;
            return SettleStep.DropGlyphs;
        }
        if (sinceDrop >= 0 && ++sinceDrop >= TrimAfterFrames)
        {
            sinceDrop = -1;
            return SettleStep.TrimHeap;
        }
        return SettleStep.None;
    }
}

/// <summary>What <see cref="ResizeSettling.Frame"/> says is due.</summary>
public enum SettleStep
{
    None,
    DropGlyphs,
    TrimHeap,
}
