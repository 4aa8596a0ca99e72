namespace HaloSentry.Engine;

/// <summary>What a host without a share sheet has: sharing does nothing, said once.</summary>
public sealed class NotAvailableShareSheet : IShareSheet
{
    bool said;

    public void Share(ShareRequest request)
    {
        if (said) return;
        said = true;
        Log.Warning("Sharing is not available on this host");
    }
}
