namespace HaloSentry.Desktop;

/// <summary>
/// Collects the youngest generation once every megabyte the game allocates. The runtime sizes the budget of
/// that generation to the processor's cache (tens of megabytes on a desktop), and a frame of play allocates
/// only some hundred bytes (input events, the score's text, log lines): left to itself the runtime collects
/// about once an hour, and until then every byte allocated is resident memory the process never had before.
/// With next to nothing surviving, a collection this young costs a fraction of a millisecond.
/// </summary>
public sealed class YoungCollections
{
    /// <summary>Allocated bytes between two collections.</summary>
    public const long Budget = 1 << 20;

    /// <summary>How often, in frames, the allocated bytes are looked at.</summary>
    public const int CheckEvery = 60;

    long allocatedAtLast = GC.GetTotalAllocatedBytes();
    int frame;

    /// <summary>Collections made so far.</summary>
    public int Collections { get; private set; }

    /// <summary>Called once a frame.</summary>
    public void Frame()
    {
        if (++frame % CheckEvery != 0) return;
        if (GC.GetTotalAllocatedBytes() - allocatedAtLast < Budget) return;
        GC.Collect(0, GCCollectionMode.Forced, blocking: true, compacting: false);
        allocatedAtLast = GC.GetTotalAllocatedBytes();
        Collections++;
    }
}
