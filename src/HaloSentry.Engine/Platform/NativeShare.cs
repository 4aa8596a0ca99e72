/*
 * Hands calls to the current runtime's host, packing the four share arguments into one
 * ShareRequest.
 */
namespace HaloSentry.Engine;

/// <summary>The running host's share sheet and image encoder.</summary>
public static class NativeShare
{
    public static void Share(string filePath, string subject, string title, string text) =>
        GameRuntime.Current.Host.ShareSheet.Share(new ShareRequest(filePath, subject, title, text));

    /// <summary>
    /// Throws NotSupportedException when the host's encoder is NotAvailableImageEncoder.
    /// </summary>
    public static byte[] EncodeToJpeg(string imageFilePath) => GameRuntime.Current.Host.ImageEncoder.EncodeToJpeg(imageFilePath);
}
