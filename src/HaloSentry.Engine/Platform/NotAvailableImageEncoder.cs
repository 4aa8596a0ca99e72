namespace HaloSentry.Engine;

/// <summary>What a host without an image encoder has: every call fails with a message saying so.</summary>
public sealed class NotAvailableImageEncoder : IImageEncoder
{
    public byte[] EncodeToJpeg(string imageFilePath) =>
        throw new NotSupportedException("Image encoding is not available on this host");
}
