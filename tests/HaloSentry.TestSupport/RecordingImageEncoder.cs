namespace HaloSentry.Engine;

/// <summary>Headless: marks the bytes as JPEG (start and end markers) around the source's length, and records the call.</summary>
public sealed class RecordingImageEncoder : IImageEncoder
{
    public List<string> Encoded { get; } = new();

    public byte[] EncodeToJpeg(string imageFilePath)
    {
        Encoded.Add(imageFilePath);
        long length = new FileInfo(imageFilePath).Length;
        var bytes = new List<byte> { 0xFF, 0xD8 };
        bytes.AddRange(BitConverter.GetBytes(length));
        bytes.AddRange(new byte[] { 0xFF, 0xD9 });
        return bytes.ToArray();
    }
}
