namespace HaloSentry.Engine;

/// <summary>The system's share sheet: shares one file with a subject, a title and a text.</summary>
public interface IShareSheet
{
    void Share(ShareRequest request);
}
