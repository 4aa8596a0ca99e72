/*
 * Checks how resources are found, read, cached and refused, and how audio sources play them.
 * TestFiles builds WAV and PNG bytes in memory, sound or with a chosen defect. ResourceTests
 * writes such files into a temporary folder, points the host's resource root at it and loads them
 * by paths without extension; failures are checked by exception, by message and by what reaches
 * the log. AudioTests makes clips straight from bytes and reads from the host's recording audio
 * backend which of them were played.
 */
using System.Buffers.Binary;
using System.Text;

namespace HaloSentry.Engine.Tests;

/// <summary>Small files made on the spot in a temporary resource folder.</summary>
public static class TestFiles
{
    /// <summary>
    /// With the defaults the file has 44 bytes ahead of its samples and 200 bytes of samples. Other
    /// values of format, bits or fmtSize make files that a reader of 16-bit PCM must refuse. At
    /// most 16 format bytes are written, so fmtSize should not be larger.
    /// </summary>
    public static byte[] Wav(int sampleRate = 8000, short channels = 1, short bits = 16, short format = 1, int samples = 100,
        bool extraChunk = false, int fmtSize = 16)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        // Samples are counted per channel: 400 of them in stereo at 16 bits take 1600 bytes.
        int dataBytes = samples * channels * bits / 8;
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        w.Write(0);   // patched below
        w.Write(Encoding.ASCII.GetBytes("WAVE"));
        if (extraChunk)
        {
            // An odd-sized chunk before the format: readers must skip it and its pad byte.
            w.Write(Encoding.ASCII.GetBytes("LIST"));
            w.Write(3);
            w.Write(new byte[] { 1, 2, 3, 0 });
        }
        w.Write(Encoding.ASCII.GetBytes("fmt "));
        w.Write(fmtSize);
        var fmt = new byte[16];
        BinaryPrimitives.WriteInt16LittleEndian(fmt.AsSpan(0), format);
        BinaryPrimitives.WriteInt16LittleEndian(fmt.AsSpan(2), channels);
        BinaryPrimitives.WriteInt32LittleEndian(fmt.AsSpan(4), sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(fmt.AsSpan(8), sampleRate * channels * bits / 8);
        BinaryPrimitives.WriteInt16LittleEndian(fmt.AsSpan(12), (short)(channels * bits / 8));
        BinaryPrimitives.WriteInt16LittleEndian(fmt.AsSpan(14), bits);
        // With fmtSize 6 the chunk stops in the middle of the sample rate, which begins at byte 4.
        w.Write(fmt, 0, Math.Min(16, fmtSize));
        if (fmtSize < 16) return ms.ToArray();   // a file cut short inside its format
        w.Write(Encoding.ASCII.GetBytes("data"));
        w.Write(dataBytes);
        // Sample i holds i * 100, so a value read back tells which sample it is.
        for (int i = 0; i < dataBytes / 2; i++) w.Write((short)(i * 100));
        var bytes = ms.ToArray();
        // The RIFF size counts everything after its own first 8 bytes, which is known only when
        // the file is complete.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    /// <summary>
    /// The 33 bytes are the 8 of the signature and one IHDR chunk: length, name, 13 bytes of data
    /// and a checksum left at zero. There are no pixels, so the file serves only readers that take
    /// the size from the header. PNG numbers are big-endian, unlike those of WAV.
    /// </summary>
    public static byte[] Png(int width, int height)
    {
        var b = new byte[33];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A }.CopyTo(b, 0);
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(8), 13);
        Encoding.ASCII.GetBytes("IHDR").CopyTo(b, 12);
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(20), height);
        b[24] = 8; b[25] = 6;   // 8-bit RGBA
        return b;
    }
}

/// <summary>
/// Each test gets a folder of its own, named by a new Guid, so files left by one test are never
/// found by another.
/// </summary>
public class ResourceTests : EngineTest
{
    readonly string root = Path.Combine(Path.GetTempPath(), "halo-res-" + Guid.NewGuid().ToString("N"));

    public ResourceTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "Images"));
        Directory.CreateDirectory(Path.Combine(root, "Audios"));
        Directory.CreateDirectory(Path.Combine(root, "Materials"));
        Host.Services.ResourceRoot = root;
        // The cache is static and outlives a test, and tests use the same resource paths in
        // different folders; a sprite or a failure kept from an earlier folder would answer for
        // this one.
        Resources.ClearCache();
    }

    public override void Dispose()
    {
        Resources.ClearCache();
        base.Dispose();
        Directory.Delete(root, true);
    }

    /// <summary>
    /// Writing a file does not create its folder, so the path must lie in one of the three that the
    /// constructor made.
    /// </summary>
    void Write(string relative, byte[] bytes) => File.WriteAllBytes(Path.Combine(root, relative), bytes);
    void Write(string relative, string text) => File.WriteAllText(Path.Combine(root, relative), text);

    [Fact]
    public void A_missing_resource_names_the_path_and_the_file_looked_for()
    {
        var e = Assert.Throws<ResourceNotFoundException>(() => Resources.Load<Sprite>("Images/missing"));
        Assert.Equal("Images/missing", e.ResourcePath);
        Assert.Contains("\"Images/missing\"", e.Message);
        Assert.Contains(Path.Combine(root, "Images", "missing.png"), e.Message);

        // The type asked for decides which extension is looked for: .png for a sprite, .wav for a
        // clip.
        var clip = Assert.Throws<ResourceNotFoundException>(() => Resources.Load<AudioClip>("Audios/none"));
        Assert.Contains(Path.Combine(root, "Audios", "none.wav"), clip.Message);

        // There is no Fonts folder at all here; that is reported like a missing file.
        var font = Assert.Throws<ResourceNotFoundException>(() => Resources.Load<Font>("Fonts/none"));
        Assert.Contains("Fonts/none", font.Message);
        Assert.Contains(".fnt", font.Message);
    }

    [Fact]
    public void A_resource_missing_in_a_game_routine_is_one_clear_error_line_while_a_fault_keeps_its_trace()
    {
        // Both callbacks throw inside Start. The step still returns, because the engine catches
        // what a component throws and logs it with the object's name.
        Make("Loader").AddComponent<Probe>().OnStartDo = _ => Resources.Load<AudioClip>("Audios/arrow-hit");
        Make("Buggy").AddComponent<Probe>().OnStartDo = _ => throw new InvalidOperationException("a fault");
        Host.Step(1);

        var errors = Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToArray();
        var missing = Assert.Single(errors, m => m.Contains("\"Audios/arrow-hit\""));
        Assert.Contains("\"Loader\"", missing);
        Assert.Contains(Path.Combine(root, "Audios", "arrow-hit.wav"), missing);
        Assert.DoesNotContain("\n", missing);
        // "   at " begins a line of a stack trace: a programming fault needs it, while a missing
        // file is told fully by its name.
        Assert.Contains("   at ", Assert.Single(errors, m => m.Contains("a fault")));
    }

    [Fact]
    public void An_atlas_without_its_index_names_the_index_file()
    {
        // The picture is there, so the index is the only thing missing.
        Write("Images/clouds.png", TestFiles.Png(64, 32));
        var e = Assert.Throws<ResourceNotFoundException>(() => Resources.Load<SpriteAtlas>("Images/clouds"));
        Assert.Contains(Path.Combine(root, "Images", "clouds.atlas.json"), e.Message);
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    [InlineData("Images/../../x")]
    public void Paths_that_leave_the_resource_folder_are_refused(string path)
    {
        // The last row goes into Images, back to the root and then out of it, so looking at the
        // first part of a path is not enough. An empty path is refused in the same way.
        var e = Assert.Throws<ResourceNotFoundException>(() => Resources.Load<Texture>(path));
        Assert.Contains("not a resource path", e.Message);
        var font = Assert.Throws<ResourceNotFoundException>(() => Resources.Load<Font>(path));
        Assert.Contains("not a resource path", font.Message);
    }

    [Fact]
    public void A_wav_file_is_read_as_16_bit_pcm()
    {
        Write("Audios/beep.wav", TestFiles.Wav(sampleRate: 8000, channels: 2, samples: 400, extraChunk: true));
        var clip = Resources.Load<AudioClip>("Audios/beep");
        Assert.Equal("Audios/beep", clip.Path);
        Assert.Equal(8000, clip.SampleRate);
        Assert.Equal(2, clip.Channels);
        // 400 samples * 2 channels * 2 bytes = 1600. The length counts samples per channel: 400 /
        // 8000 = 0.05 seconds.
        Assert.Equal(1600, clip.Pcm.Count);
        Assert.Equal(0.05f, clip.Length, 5);
        // Bytes 2 and 3 are the second value written, 1 * 100. Had the extra chunk or its pad byte
        // been taken for samples, another number would stand here.
        Assert.Equal(100, BinaryPrimitives.ReadInt16LittleEndian(clip.Pcm.AsSpan(2)));
        Assert.Same(clip, Resources.Load<AudioClip>("Audios/beep"));   // cached
    }

    /// <summary>
    /// The file with 8 bits is whole but its format is not accepted, and the one with fmtSize 6
    /// ends before any data; both give the same reason. No bytes at all count as a missing header.
    /// </summary>
    public static TheoryData<string, byte[]> BadWavs => new()
    {
        { "no RIFF/WAVE header", Encoding.ASCII.GetBytes("RIFX....WAVEfmt ") },
        { "not PCM", TestFiles.Wav(format: 3) },
        { "missing format or data", TestFiles.Wav(bits: 8) },
        { "missing format or data", TestFiles.Wav(fmtSize: 6) },
        { "no RIFF/WAVE header", Array.Empty<byte>() },
    };

    [Theory]
    [MemberData(nameof(BadWavs))]
    public void A_file_that_is_not_16_bit_pcm_wav_fails_with_the_resource_path_and_the_reason(string reason, byte[] data)
    {
        // FromWav works on bytes alone, so neither the folder nor the cache takes part, and the
        // path serves only to name the clip in the message.
        var e = Assert.Throws<InvalidDataException>(() => AudioClip.FromWav("Audios/bad", data));
        Assert.Contains("\"Audios/bad\"", e.Message);
        Assert.Contains(reason, e.Message);
    }

    /// <summary>A download or a copy cut short: what is there plays, and one warning says the file is damaged.</summary>
    [Fact]
    public void A_wav_cut_short_plays_what_is_there_with_one_warning_and_one_cut_before_its_samples_fails()
    {
        // 1000 samples are 2000 bytes after 44 of headers. Without the last 1000 bytes half the
        // samples remain; without the last 2000 only the headers do, and there is nothing to play.
        var whole = TestFiles.Wav(samples: 1000);
        Log.Clear();
        var clip = AudioClip.FromWav("Audios/cut", whole[..(whole.Length - 1000)]);
        Assert.Equal(1000, clip.Pcm.Count);
        var warning = Assert.Single(Log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains("\"Audios/cut\" is cut short", warning.Message);

        // Emptied so that the first cut's warning is not taken for one from the second, which must
        // throw without warning as well.
        Log.Clear();
        var e = Assert.Throws<InvalidDataException>(() => AudioClip.FromWav("Audios/cut", whole[..(whole.Length - 2000)]));
        Assert.Contains("cut short", e.Message);
        Assert.DoesNotContain(Log.Entries, x => x.Level == LogLevel.Warning);
    }

    [Fact]
    public void A_png_gives_its_size_from_the_header_and_a_sprite_its_nine_slice_border()
    {
        Write("Images/panel.png", TestFiles.Png(37, 21));
        // The border lies in a JSON file beside the picture with the same name, and its four
        // numbers become X, Y, Z and W in that order. A picture without such a file has no border.
        Write("Images/panel.json", "{\"border\":[1,2,3,4]}");
        Write("Images/plain.png", TestFiles.Png(300, 200));

        var panel = Resources.Load<Sprite>("Images/panel");
        Assert.Equal(37, panel.Texture.Width);
        Assert.Equal(21, panel.Texture.Height);
        Assert.Equal(new Rect(0, 0, 37, 21), panel.Rect);
        Assert.Equal(new System.Numerics.Vector4(1, 2, 3, 4), panel.Border);
        Assert.True(panel.HasBorder);

        var plain = Resources.Load<Sprite>("Images/plain");
        Assert.False(plain.HasBorder);
        Assert.Equal(new System.Numerics.Vector2(300, 200), plain.Size);
        Assert.Equal((300, 200), Resources.PngSize(Path.Combine(root, "Images", "plain.png")));
    }

    [Fact]
    public void A_file_that_is_not_a_png_is_refused_with_its_name()
    {
        // One file has a wrong signature, the other the first two bytes of the right one and then
        // ends; the short one too must give InvalidDataException and not an error of reading past
        // the end.
        Write("Images/fake.png", Encoding.ASCII.GetBytes("GIF89a this is not a png at all"));
        Write("Images/short.png", new byte[] { 0x89, 0x50 });
        var e = Assert.Throws<InvalidDataException>(() => Resources.Load<Texture>("Images/fake"));
        Assert.Contains("fake.png", e.Message);
        Assert.Throws<InvalidDataException>(() => Resources.Load<Texture>("Images/short"));
    }

    [Fact]
    public void An_atlas_cuts_named_sprites_from_one_texture()
    {
        Write("Images/cloud.png", TestFiles.Png(512, 256));
        // The index holds pixel rectangles in the picture of the same name.
        Write("Images/cloud.atlas.json", """
            {"sprites":[
              {"name":"cloud-1","x":0,"y":0,"w":200,"h":100},
              {"name":"cloud-2","x":200,"y":100,"w":150,"h":80}
            ]}
            """);
        var atlas = Resources.Load<SpriteAtlas>("Images/cloud");
        Assert.Equal(2, atlas.SpriteCount);
        var c2 = atlas.GetSprite("cloud-2")!;
        Assert.Equal(new Rect(200, 100, 150, 80), c2.Rect);
        Assert.Equal(512, c2.Texture.Width);
        // Sprites of an atlas share one texture object; a name the index lacks gives null and does
        // not throw.
        Assert.Same(atlas.GetSprite("cloud-1")!.Texture, c2.Texture);
        Assert.Null(atlas.GetSprite("cloud-3"));
    }

    [Fact]
    public void A_material_file_names_its_texture_and_a_missing_texture_is_reported()
    {
        Write("Materials/glow.png", TestFiles.Png(16, 16));
        // The texture's name is taken relative to the material's own folder, with its extension.
        Write("Materials/glow.json", "{\"texture\":\"glow.png\"}");
        Write("Materials/broken.json", "{\"texture\":\"nothing.png\"}");
        var m = Resources.Load<Material>("Materials/glow");
        Assert.Equal(16, m.Texture!.Width);
        var e = Assert.Throws<ResourceNotFoundException>(() => Resources.Load<Material>("Materials/broken"));
        Assert.Contains("nothing.png", e.Message);
    }

    /// <summary>Each kind of resource with a broken file: the load fails with one line naming the resource, the file and why.</summary>
    public static TheoryData<string, string, string, Func<object>> BrokenFiles => new()
    {
        { "Images/bad.png", "garbage", "Images/bad.png", () => Resources.Load<Texture>("Images/bad") },
        { "Images/bad.png", "garbage", "Images/bad.png", () => Resources.Load<Sprite>("Images/bad") },
        { "Images/clouds.atlas.json", "{\"sprites\":[{\"name\":", "Images/clouds.atlas.json", () => Resources.Load<SpriteAtlas>("Images/clouds") },
        { "Images/clouds.atlas.json", "{\"sprites\":[{\"name\":\"a\"}]}", "Images/clouds.atlas.json", () => Resources.Load<SpriteAtlas>("Images/clouds") },
        { "Images/framed.json", "{\"border\":[1,2,", "Images/framed.json", () => Resources.Load<Sprite>("Images/framed") },
        { "Audios/bad.wav", "RIFF....WAVEjunk", "Audios/bad.wav", () => Resources.Load<AudioClip>("Audios/bad") },
        { "Materials/bad.json", "[1, 2", "Materials/bad.json", () => Resources.Load<Material>("Materials/bad") },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_of_any_kind_fails_in_one_line_naming_the_file_and_the_reason(string file, string content, string named, Func<object> load)
    {
        // Sound pictures for the atlas and the framed sprite, so that in those rows the JSON is
        // the one broken file. The row's own file is written after them.
        Write("Images/clouds.png", TestFiles.Png(64, 32));
        Write("Images/framed.png", TestFiles.Png(64, 32));
        Write(file, content);

        var e = Assert.Throws<InvalidDataException>(load);
        // Resource paths use "/" on every system, while the message has the path of the file
        // system.
        Assert.Contains(Path.Combine(root, named.Replace('/', Path.DirectorySeparatorChar)), e.Message);
        Assert.StartsWith("Resource \"", e.Message);
        Assert.DoesNotContain("\n", e.Message);
        // Would show a message put together around an empty part.
        Assert.DoesNotContain(": :", e.Message);
        Assert.NotNull(Resources.FailedPath(e));

        // Asked again, it fails the same way without the file being read again.
        File.Delete(Path.Combine(root, file));
        // With the file gone, a new attempt could not give this very exception object, so the
        // failure itself must have been kept.
        Assert.Same(e, Assert.Throws<InvalidDataException>(load));
    }

    /// <summary>An object that asks for a broken atlas every frame costs the log one line, not one a frame.</summary>
    [Fact]
    public void A_broken_resource_asked_for_every_frame_is_reported_once_and_the_frames_go_on()
    {
        Write("Images/cloud.png", Encoding.ASCII.GetBytes("not a png"));
        // The index is valid though empty, so the fault lies in the picture.
        Write("Images/cloud.atlas.json", "{\"sprites\":[]}");
        int frames = 0;
        var p = Make("Cloud").AddComponent<Probe>();
        p.OnUpdateDo = _ =>
        {
            // Counted before the load, since the exception leaves the callback there. Reaching 60
            // shows that a component which throws is still updated in the next frame.
            frames++;
            Resources.Load<SpriteAtlas>("Images/cloud");
        };
        Host.Step(60);

        Assert.Equal(60, frames);
        // Takes in warnings and errors alike, so a repeat at the lower level would be noticed too.
        var line = Assert.Single(Log.Entries, e => e.Level >= LogLevel.Warning);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("\"Cloud\"", line.Message);
        Assert.Contains(Path.Combine(root, "Images", "cloud.png"), line.Message);
        Assert.Contains("PNG", line.Message);
        Assert.DoesNotContain("\n", line.Message);
    }

    [Fact]
    public void TryLoad_gives_null_for_a_missing_or_broken_resource_after_one_warning_each()
    {
        Write("Audios/bad.wav", "RIFF");
        // Five rounds with two bad paths could give ten warnings; two are expected, one for each
        // path.
        for (int i = 0; i < 5; i++)
        {
            Assert.Null(Resources.TryLoad<AudioClip>("Audios/bad"));
            Assert.Null(Resources.TryLoad<AudioClip>("Audios/none"));
        }
        var warnings = Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToArray();
        Assert.Equal(2, warnings.Length);
        Assert.Contains(warnings, w => w.Contains(Path.Combine(root, "Audios", "bad.wav")));
        Assert.Contains(warnings, w => w.Contains(Path.Combine(root, "Audios", "none.wav")));
        // A good file shows that TryLoad does not simply give null for everything.
        Write("Audios/good.wav", TestFiles.Wav());
        Assert.NotNull(Resources.TryLoad<AudioClip>("Audios/good"));
    }

    [Fact]
    public void An_unsupported_type_is_a_clear_error()
    {
        // No such file exists either, yet the error speaks of the type: that is decided before any
        // file is looked for.
        var e = Assert.Throws<NotSupportedException>(() => Resources.Load<string>("Images/x"));
        Assert.Contains("String", e.Message);
    }
}

/// <summary>
/// Host.Audio keeps the path of every clip that was started, so a test sees what would have been
/// heard without a sound device.
/// </summary>
public class AudioTests : EngineTest
{
    static AudioClip Clip(string path) => AudioClip.FromWav(path, TestFiles.Wav());

    public override void Dispose()
    {
        // MuteAll is static: left on by a test, also by one that fails halfway, it would silence
        // the tests after it.
        AudioSource.MuteAll = false;
        base.Dispose();
    }

    [Fact]
    public void An_audio_source_never_plays_by_itself()
    {
        var src = Make("Music").AddComponent<AudioSource>();
        src.Clip = Clip("Audios/music");
        src.Loop = true;
        // A clip and a loop are set and ten frames pass; only a call to Play may start the sound.
        Host.Step(10);
        Assert.Empty(Host.Audio.Played);
        Assert.False(src.IsPlaying);
        Assert.False(src.PlayOnAwake);
    }

    [Fact]
    public void Play_through_the_recording_backend_records_the_clip_path_each_time()
    {
        var src = Make("Sfx").AddComponent<AudioSource>();
        src.Clip = Clip("Audios/arrow-hit");
        src.Play();
        Assert.True(src.IsPlaying);
        src.Stop();
        Assert.False(src.IsPlaying);
        src.Play();
        src.Clip = Clip("Audios/other");
        Assert.False(src.IsPlaying);     // a new clip replaces the voice of the old one
        src.Play();
        // Each Play after a stop is a new entry, so the same path stands twice; setting the clip
        // adds none.
        Assert.Equal(new[] { "Audios/arrow-hit", "Audios/arrow-hit", "Audios/other" }, Host.Audio.Played);
        Assert.Equal(2, Host.Audio.CountPlays("Audios/arrow-hit"));
    }

    [Fact]
    public void Playing_without_a_clip_does_nothing()
    {
        var src = Make("Empty").AddComponent<AudioSource>();
        // Each of the three calls must cope with having no clip and no voice.
        src.Play();
        src.Pause();
        src.Stop();
        Assert.Empty(Host.Audio.Played);
    }

    [Fact]
    public void MuteAll_silences_every_source()
    {
        var src = Make("Sfx").AddComponent<AudioSource>();
        src.Clip = Clip("Audios/arrow-hit");
        AudioSource.MuteAll = true;
        src.Play();
        Assert.Empty(Host.Audio.Played);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void Muting_stops_what_plays_and_unmuting_picks_up_the_loops_but_not_the_short_sounds()
    {
        var music = Make("Music").AddComponent<AudioSource>();
        music.Clip = Clip("Audios/music");
        music.Loop = true;
        var hit = Make("Sfx").AddComponent<AudioSource>();
        hit.Clip = Clip("Audios/arrow-hit");
        var late = Make("Late").AddComponent<AudioSource>();
        late.Clip = Clip("Audios/late");
        late.Loop = true;

        music.Play();
        hit.Play();
        // Setting the flag acts at once: no step lies between this line and the checks.
        AudioSource.MuteAll = true;
        Assert.False(music.IsPlaying);
        Assert.False(hit.IsPlaying);
        late.Play();                 // a loop asked for while muted waits for the sound to come back
        Assert.False(late.IsPlaying);

        // The loops come back without another call to Play, also the one that was only asked for
        // while muted. The short sound is over and would come too late.
        AudioSource.MuteAll = false;
        Assert.True(music.IsPlaying);
        Assert.True(late.IsPlaying);
        Assert.False(hit.IsPlaying);

        // A loop stopped while muted stays stopped.
        AudioSource.MuteAll = true;
        // The loop was playing when it was muted; Stop must also cancel its coming back. The
        // second loop, not stopped, shows that the others still return.
        music.Stop();
        AudioSource.MuteAll = false;
        Assert.False(music.IsPlaying);
        Assert.True(late.IsPlaying);
    }

    [Fact]
    public void A_destroyed_source_stops_its_voice()
    {
        var src = Make("Loop").AddComponent<AudioSource>();
        src.Clip = Clip("Audios/loop");
        src.Loop = true;
        src.Play();
        SceneObject.Destroy(src.SceneObject);
        // The voice is checked one step after Destroy, so the test does not demand that it stops
        // within that call. As a loop it would not have ended by itself.
        Host.Step();
        Assert.False(src.IsPlaying);
    }
}
