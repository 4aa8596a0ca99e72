using System.Numerics;
using HaloSentry.Engine;
using HaloSentry.Ui;

namespace HaloSentry.Tests;

/// <summary>The controller of a bare scene: the usual start of every scene, then the test's own setup.</summary>
public sealed class TestSceneController : Component
{
    internal static Action<TestSceneController>? Setup;

    protected override void Start()
    {
        Env.ResetCanvasScaler(SceneSetup.CanvasOf(this));
        Setup?.Invoke(this);
    }

    /// <summary>A fresh object under the UI root, at its origin.</summary>
    public SceneObject Child(string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(SceneObject.Transform, false);
        o.Transform.LocalPosition = Vector3.Zero;
        return o;
    }
}

/// <summary>
/// A headless host running one bare scene built by a test (play-field objects or kit widgets), next to the
/// game's scenes.
/// </summary>
public static class TestSceneHost
{
    public const string SceneName = "TestScene";

    /// <summary>Loads the test's scene and runs its first frame, so the setup and the starts it caused have run.</summary>
    public static HeadlessHost Open(Action<TestSceneController> setup, int width = 1334, int height = 750,
        RuntimePlatform platform = RuntimePlatform.Other)
    {
        var host = GameTestHost.Create(width, height, platform);
        TestSceneController.Setup = setup;
        host.Runtime.RegisterScene(SceneName, () => SceneSetup.Build<TestSceneController>());
        host.LoadScene(SceneName);
        host.Step();
        TestSceneController.Setup = null;
        return host;
    }

    /// <summary>A trigger box tagged "Arrow" at the scene root, like an arrow's collider.</summary>
    public static SceneObject ArrowBox(Vector2 at, Vector2 size, float rotationDegrees = 0, string tag = "Arrow")
    {
        var o = new SceneObject("Box") { Tag = tag };
        o.Transform.LocalPosition = new Vector3(at, 0);
        o.Transform.LocalRotation = rotationDegrees;
        var box = o.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.IsTrigger = true;
        return o;
    }

    /// <summary>The centre of a UI object in logical (world) units.</summary>
    public static Vector2 Centre(SceneObject o) => o.RectTransform!.WorldRect.Center;

    /// <summary>
    /// A folder of resources holding one plain PNG image of the given size at "Images/{name}", for rules
    /// that depend on a sprite's proportions that no shipped image has.
    /// </summary>
    public static string ResourcesWithImage(string name, int width, int height)
    {
        var root = Directory.CreateTempSubdirectory("halo-kit-").FullName;
        Directory.CreateDirectory(Path.Combine(root, "Images"));
        File.WriteAllBytes(Path.Combine(root, "Images", name + ".png"), Png(width, height));
        return root;
    }

    /// <summary>A valid opaque grey PNG.</summary>
    static byte[] Png(int width, int height)
    {
        var raw = new byte[(width * 3 + 1) * height];
        for (int y = 0; y < height; y++)
            Array.Fill(raw, (byte)128, y * (width * 3 + 1) + 1, width * 3);
        using var compressed = new MemoryStream();
        using (var z = new System.IO.Compression.ZLibStream(compressed, System.IO.Compression.CompressionLevel.Fastest, true))
            z.Write(raw);
        using var png = new MemoryStream();
        png.Write(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10 });
        var header = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header, width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; header[9] = 2; // 8-bit RGB
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", compressed.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> n = stackalloc byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(n, data.Length);
        s.Write(n);
        var typed = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(typed);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(n, Crc32(typed));
        s.Write(n);
    }

    static uint Crc32(byte[] bytes)
    {
        uint crc = 0xFFFFFFFF;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        return ~crc;
    }

    public static void AssertNoErrors() => Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);

    public static void AssertClose(Color expected, Color actual, float tolerance = 0.002f)
    {
        Assert.True(MathF.Abs(expected.R - actual.R) <= tolerance && MathF.Abs(expected.G - actual.G) <= tolerance &&
                    MathF.Abs(expected.B - actual.B) <= tolerance && MathF.Abs(expected.A - actual.A) <= tolerance,
            $"expected {expected}, got {actual}");
    }

    public static void AssertClose(Vector2 expected, Vector2 actual, float tolerance = 0.01f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
