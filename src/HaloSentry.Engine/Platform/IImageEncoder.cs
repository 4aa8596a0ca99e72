namespace HaloSentry.Engine;

/// <summary>
/// Encodes images to JPEG. The desktop uses a maintained encoder; the headless host's writes a tiny
/// valid JPEG stand-in so that file handling is tested without an image library.
/// </summary>
public interface IImageEncoder
{
    /// <summary>Reads the image file (PNG) and returns it as JPEG bytes at the encoder's default quality.</summary>
    byte[] EncodeToJpeg(string imageFilePath);
}
