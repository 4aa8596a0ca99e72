/*
 * Loads the resources listed in Paths through Resources and checks each one by its kind, such as
 * icon, atlas or audio. The host field is created before each test case and gives the loader its
 * asset folder, so it must exist before any Load call. A final test covers the failure path, where
 * the exception has to tell which file was looked for.
 */
using System.Globalization;
using HaloSentry.Engine;

namespace HaloSentry.Tests.Content;

/// <summary>Every resource path the game names loads through the engine's loader, at the sizes layout relies on.</summary>
public sealed class ResourceTests : IDisposable
{
    readonly HeadlessHost host = GameTestHost.Create();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The second column picks the case in the switch below, and with it the type to load. Paths
    /// carry no file extension; the loader adds one, as the missing-sprite test shows with .png.
    /// </summary>
    public static TheoryData<string, string> Paths => new()
    {
        { "Images/back", "icon" }, { "Images/play", "icon" }, { "Images/pause", "icon" }, { "Images/close", "icon" },
        { "Images/correct", "icon" }, { "Images/setting", "icon" }, { "Images/share", "icon" },
        { "Images/arrow-right", "icon" },
        { "Images/single", "card" }, { "Images/double", "card" },
        { "Images/share-pic", "landscape" },
        { "Images/mask", "sliced" }, { "Images/transparent", "sprite" },
        { "Images/cloud", "atlas" },
        { "Audios/drumsofdawn", "audio" }, { "Audios/arrow-hit", "audio" }, { "Audios/arrow-fire", "audio" },
        { "Fonts/digital", "font" },
        { "Materials/Particle", "material" },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void Every_named_resource_loads(string path, string kind)
    {
        switch (kind)
        {
            case "icon":
                {
                    var s = Resources.Load<Sprite>(path);
                    // Icons are drawn at twice their largest on-screen size or more, roughly square.
                    Assert.InRange(s.Size.X, 100, 512);
                    // Only the width has a range of its own; the height is bounded through this
                    // ratio. A 100 wide icon may be 50 to 200 high.
                    Assert.InRange(s.Size.X / s.Size.Y, 0.5f, 2f);
                    break;
                }
            case "card":
                {
                    var s = Resources.Load<Sprite>(path);
                    Assert.Equal(s.Size.X, s.Size.Y);
                    break;
                }
            case "landscape":
                {
                    var s = Resources.Load<Sprite>(path);
                    Assert.True(s.Size.X > s.Size.Y);
                    break;
                }
            case "sliced":
                Assert.True(Resources.Load<Sprite>(path).HasBorder);
                break;
            case "sprite":
                Assert.True(Resources.Load<Sprite>(path).Size.X > 0);
                break;
            case "atlas":
                {
                    var atlas = Resources.Load<SpriteAtlas>(path);
                    // The exact total together with the nine lookups by name means an added,
                    // missing or renamed cloud fails here.
                    Assert.Equal(9, atlas.SpriteCount);
                    // Sprite names count from 1, so the loop runs from cloud-1 to cloud-9.
                    for (int n = 1; n <= 9; n++)
                    {
                        var s = atlas.GetSprite(string.Format(CultureInfo.InvariantCulture, "cloud-{0}", n));
                        Assert.NotNull(s);
                        // A rectangle reaching past the texture's width or height would take in
                        // pixels that do not exist; the sprite's name is the failure message.
                        Assert.True(s!.Rect.XMax <= s.Texture.Width && s.Rect.YMax <= s.Texture.Height, s.Name);
                    }
                    break;
                }
            case "audio":
                {
                    var clip = Resources.Load<AudioClip>(path);
                    Assert.Equal(44100, clip.SampleRate);
                    // The lower limit catches a clip that loads but holds no or almost no sound.
                    Assert.True(clip.Length > 0.05f);
                    break;
                }
            case "font":
                Assert.NotNull(Resources.Load<Font>(path));
                break;
            case "material":
                Assert.NotNull(Resources.Load<Material>(path).Texture);
                break;
            default:
                // A mistyped kind in Paths fails here instead of passing without any check.
                throw new ArgumentOutOfRangeException(nameof(kind));
        }
    }

    [Fact]
    public void A_missing_resource_names_the_path_and_the_file_looked_for()
    {
        var e = Assert.Throws<ResourceNotFoundException>(() => Resources.Load<Sprite>("Images/no-such-icon"));
        // The quotes are part of the expected text: the message repeats the path just as the
        // caller wrote it.
        Assert.Contains("\"Images/no-such-icon\"", e.Message);
        // Path.Combine builds the expected file name with the separator of the system running the
        // test.
        Assert.Contains(Path.Combine("Images", "no-such-icon.png"), e.Message);
    }
}
