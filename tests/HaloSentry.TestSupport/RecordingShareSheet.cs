namespace HaloSentry.Engine;

/// <summary>The headless share sheet: it records what it was given.</summary>
public sealed class RecordingShareSheet : IShareSheet
{
    public List<ShareRequest> Requests { get; } = new();
    public void Share(ShareRequest request) => Requests.Add(request);
}
