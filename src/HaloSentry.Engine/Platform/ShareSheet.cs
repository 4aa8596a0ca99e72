namespace HaloSentry.Engine;

/// <summary>One request to the share sheet.</summary>
public readonly record struct ShareRequest(string FilePath, string Subject, string Title, string Text);

/// <summary>The system's share sheet: shares one file with a subject, a title and a text.</summary>
public interface IShareSheet
{
    void Share(ShareRequest request);
}

/// <summary>
/// Encodes images to JPEG. The desktop uses a maintained encoder; the headless host's writes a tiny
/// valid JPEG stand-in so that file handling is tested without an image library.
/// </summary>
public interface IImageEncoder
{
    /// <summary>Reads the image file (PNG) and returns it as JPEG bytes at the encoder's default quality.</summary>
    byte[] EncodeToJpeg(string imageFilePath);
}

/// <summary>The running host's share sheet and image encoder.</summary>
public static class NativeShare
{
    public static void Share(string filePath, string subject, string title, string text) =>
        GameRuntime.Current.Host.ShareSheet.Share(new ShareRequest(filePath, subject, title, text));

    public static byte[] EncodeToJpeg(string imageFilePath) => GameRuntime.Current.Host.ImageEncoder.EncodeToJpeg(imageFilePath);
}
