using System.Diagnostics;
using System.Text;
using HaloSentry.Desktop.Native;
using HaloSentry.Engine;
using Keys = Microsoft.Xna.Framework.Input.Keys;

namespace HaloSentry.Desktop.Tests.Platform;

/// <summary>
/// What a hostile or careless hand can leave in place of settings.json and controls.json: the same cases as
/// the progress file's, read the same way (regular files only, a size limit, any Unicode encoding), each good
/// value kept, and the warnings safe for a terminal and placed as an editor counts.
/// </summary>
public sealed class HostilePlayerFilesTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("halo-player-files-").FullName;
    readonly string elsewhere = Directory.CreateTempSubdirectory("halo-elsewhere-").FullName;

    public HostilePlayerFilesTests() => Log.Clear();

    public void Dispose()
    {
        Log.Clear();
        foreach (var d in new[] { dir, elsewhere })
            try { Directory.Delete(d, true); } catch (IOException) { }
    }

    static string[] Warnings() => Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToArray();

    static void Run(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>Puts something hostile at <paramref name="file"/>; returns a file outside that must stay untouched, or null.</summary>
    string? Plant(string how, string file)
    {
        var outside = Path.Combine(elsewhere, "outside.json");
        switch (how)
        {
            case "a named pipe": Run("mkfifo", file); return null;
            case "a link to /dev/zero": File.CreateSymbolicLink(file, "/dev/zero"); return null;
            case "a link to a file elsewhere":
                File.WriteAllText(outside, "{\"sound\": false, \"p1_up\": \"Q\"}");
                File.CreateSymbolicLink(file, outside);
                return outside;
            case "a folder": Directory.CreateDirectory(file); return null;
            case "a 200 MB file":
                using (var f = new FileStream(file, FileMode.CreateNew)) f.SetLength(200L << 20);
                return null;
            default: throw new ArgumentException(how);
        }
    }

    public static TheoryData<string, string> NotFiles => new()
    {
        { "a named pipe", "named pipe" },
        { "a link to /dev/zero", "link" },
        { "a link to a file elsewhere", "link" },
        { "a folder", "folder" },
        { "a 200 MB file", "bytes long" },
    };

    [SkippableTheory]
    [MemberData(nameof(NotFiles))]
    public async Task SettingsThatAreNotAPlainFileAreNeverOpenedFollowedOrReplaced(string how, string named)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "pipes and links as Linux has them");
        var file = Path.Combine(dir, DesktopSettings.FileName);
        var outside = Plant(how, file);
        var kind = PosixFiles.StatNoFollow(file).Kind;
        long memoryBefore = GC.GetTotalAllocatedBytes();
        // A pipe would hang a read that waits for its writer; a device or a huge file would be read whole.
        var loaded = await Task.Run(() => DesktopSettings.LoadFile(file)).WaitAsync(TimeSpan.FromSeconds(30));
        Assert.True(GC.GetTotalAllocatedBytes() - memoryBefore < 32 << 20, "the read took more than 32 MB");
        Assert.Equal(new DesktopSettings(), loaded.Settings);
        var warning = Assert.Single(Warnings());
        Assert.Contains(named, warning);

        // Whatever is written afterwards never goes through it; a huge plain file is moved aside, then replaced.
        var keeper = new SettingsKeeper(file, loaded.Settings, loaded.Settings, new DesktopOptions(), loaded.Writable, loaded.Repair);
        keeper.Flush(new DesktopSettings { Sound = false });
        if (outside != null) Assert.Equal("{\"sound\": false, \"p1_up\": \"Q\"}", File.ReadAllText(outside));
        if (how == "a 200 MB file")
        {
            Assert.Single(Directory.GetFiles(dir, DesktopSettings.FileName + ".corrupt-*"));
            Assert.False(DesktopSettings.Load(file).Sound);
        }
        else Assert.Equal(kind, PosixFiles.StatNoFollow(file).Kind);
    }

    [SkippableTheory]
    [MemberData(nameof(NotFiles))]
    public async Task ControlsThatAreNotAPlainFileAreNeverOpenedOrFollowed(string how, string named)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "pipes and links as Linux has them");
        var file = Path.Combine(dir, ControlMap.FileName);
        Plant(how, file);
        var map = await Task.Run(() => ControlMap.Load(file)).WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Same(ControlMap.Defaults, map);
        Assert.Contains(named, Assert.Single(Warnings()));
    }

    /// <summary>A settings file the player made read-only is read, and stays as it is whatever the run changes.</summary>
    [SkippableFact]
    public void AReadOnlySettingsFileIsReadAndNeverReplaced()
    {
        Skip.If(OperatingSystem.IsWindows(), "modes as Unix has them");
        var file = Path.Combine(dir, DesktopSettings.FileName);
        const string text = "{\"sound\": false}";
        File.WriteAllText(file, text);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.GroupRead);
        var loaded = DesktopSettings.LoadFile(file);
        Assert.False(loaded.Settings.Sound);
        var keeper = new SettingsKeeper(file, loaded.Settings, loaded.Settings, new DesktopOptions(), loaded.Writable, loaded.Repair);
        keeper.Flush(loaded.Settings with { Sound = true, Language = "zh" });
        Assert.Equal(text, File.ReadAllText(file));
        Assert.Empty(Warnings());
    }

    public static TheoryData<string, DesktopSettings, string> BadValues => new()
    {
        // the file, what is kept, what the one warning names
        { "{\"sound\": true, \"sound\": false}", new DesktopSettings { Sound = false }, "" },
        { "{\"window\": {\"width\": 50, \"height\": 720, \"x\": 10, \"y\": 20}, \"sound\": false, \"language\": \"zh\"}",
            new DesktopSettings { X = 10, Y = 20, Sound = false, Language = "zh" }, "\"width\" must be a whole number from 64 to 16384, not 50" },
        { "{\n  // the player's own note\n  \"sound\": false,\n  \"language\": \"en\",\n}", new DesktopSettings { Sound = false, Language = "en" }, "" },
        { "{\"sound\": \"off\", \"language\": \"en\"}", new DesktopSettings { Language = "en" }, "\"sound\" must be true or false, not \"off\"" },
        { "{\"window\": {\"width\": 1000, \"height\": 600, \"x\": 5}, \"language\": \"fr\"}", new DesktopSettings { Width = 1000, Height = 600 },
            "both an x and a y" },
    };

    /// <summary>One bad value costs only itself: the others are kept, one warning names it, and the file as it was is kept aside once.</summary>
    [Theory]
    [MemberData(nameof(BadValues))]
    public void OneBadValueCostsOnlyItselfAndTheFileAsItWasIsKeptAsideOnce(string text, DesktopSettings kept, string named)
    {
        var file = Path.Combine(dir, DesktopSettings.FileName);
        File.WriteAllText(file, text);
        var loaded = DesktopSettings.LoadFile(file);
        Assert.Equal(kept, loaded.Settings);
        if (named.Length == 0)
        {
            Assert.Empty(Warnings());
            Assert.False(loaded.Repair);
            return;
        }
        var warning = Assert.Single(Warnings());
        Assert.Contains(named, warning);
        var aside = Assert.Single(Directory.GetFiles(dir, DesktopSettings.FileName + ".corrupt-*"));
        Assert.Contains(aside, warning);
        Assert.Equal(text, File.ReadAllText(aside));

        // The same bad file again (a run that never wrote it back) keeps no second copy.
        Log.Clear();
        DesktopSettings.LoadFile(file);
        Assert.Single(Directory.GetFiles(dir, DesktopSettings.FileName + ".corrupt-*"));

        // The good values are written back at the first chance, without a change of the player's.
        var keeper = new SettingsKeeper(file, loaded.Settings, loaded.Settings, new DesktopOptions(), loaded.Writable, loaded.Repair);
        for (int i = 0; i <= SettingsKeeper.QuietFrames; i++) keeper.Observe(loaded.Settings);
        keeper.Flush(loaded.Settings);
        Log.Clear();
        Assert.Equal(kept, DesktopSettings.Load(file));
        Assert.Empty(Warnings());
    }

    /// <summary>
    /// A repair cut short again and again (the copy kept aside, the good values not yet written back) keeps one
    /// copy of the file as it was, not one a start.
    /// </summary>
    [Theory]
    [InlineData("{\"play_times\": 2, \"best\": 1.5}")]
    [InlineData("not json at all")]
    public void RepairsOfTheSameProgressFileKeepOneCopyOfIt(string text)
    {
        using var data = new DataFolder();
        data.Write(text);
        File.WriteAllText(data.File + ".corrupt-20260101-000000", text);
        new DesktopStore(data.Path).SetInt("x", 1);
        Assert.Equal(new[] { data.File + ".corrupt-20260101-000000" }, data.Aside());
        Assert.Equal(1, new DesktopStore(data.Path).GetInt("x", 0));
    }

    public static TheoryData<string, string> Unicode => new()
    {
        { "utf-8 with a mark", "utf-8" }, { "utf-16 little-endian", "utf-16le" }, { "utf-16 big-endian", "utf-16be" },
        { "utf-32 little-endian", "utf-32le" },
    };

    static byte[] Encode(string text, string encoding) => encoding switch
    {
        "utf-8" => Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes(text)).ToArray(),
        "utf-16le" => Encoding.Unicode.GetPreamble().Concat(Encoding.Unicode.GetBytes(text)).ToArray(),
        "utf-16be" => Encoding.BigEndianUnicode.GetPreamble().Concat(Encoding.BigEndianUnicode.GetBytes(text)).ToArray(),
        _ => new UTF32Encoding(false, true).GetPreamble().Concat(new UTF32Encoding(false, true).GetBytes(text)).ToArray(),
    };

    /// <summary>An editor that saves in UTF-16 (as Windows' Notepad once did) costs none of the three files.</summary>
    [Theory]
    [MemberData(nameof(Unicode))]
    public void EveryFileReadsTheSameInAnyUnicodeEncodingAnEditorMarks(string _, string encoding)
    {
        using var data = new DataFolder();
        data.Write(Encode("{\"play_times\": 7}", encoding));
        Assert.Equal(7, new DesktopStore(data.Path).GetInt("play_times", 0));
        Assert.Empty(data.Aside());

        var settings = Path.Combine(dir, DesktopSettings.FileName);
        File.WriteAllBytes(settings, Encode("{\"language\": \"zh\"}", encoding));
        Assert.Equal("zh", DesktopSettings.Load(settings).Language);

        var controls = Path.Combine(dir, ControlMap.FileName);
        File.WriteAllBytes(controls, Encode("{\"pause\": \"Space\"}", encoding));
        Assert.Equal(new[] { Keys.Space }, ControlMap.Load(controls).KeysOf(ControlAction.Pause));
        Assert.Empty(Warnings());
    }

    /// <summary>A fault on line 3, column 14 is told as line 3, column 14 in all three files (the reader counts from 0, in bytes).</summary>
    [Fact]
    public void AFaultIsPlacedAsAnEditorCountsLinesAndColumns()
    {
        // The fault, the second comma, is the 12th character of line 3 (是 is one character, three bytes).
        const string text = "{\n  \"a\": 1,\n  \"是\": 1,  ,\n}";
        using var data = new DataFolder();
        data.Write(text);
        Assert.Equal(0, new DesktopStore(data.Path).GetInt("a", 0));
        Assert.Contains("line 3, column 12", Assert.Single(Warnings()));

        Log.Clear();
        var settings = Path.Combine(dir, DesktopSettings.FileName);
        File.WriteAllText(settings, text);
        DesktopSettings.Load(settings);
        Assert.Contains("line 3, column 12", Assert.Single(Warnings()));
        Assert.DoesNotContain("LineNumber", Warnings()[0]);

        Log.Clear();
        ControlMap.Parse("{\n  \"p1_up\": \"W\",\n    \"jump\": \"Space\"\n}", "controls.json");
        Assert.StartsWith("controls.json line 3, column 5: unknown action \"jump\"", Assert.Single(Warnings()));
    }

    [Fact]
    public void ControlsSpreadOverLinesAsAFormatterWritesThemAreRead()
    {
        var map = ControlMap.Parse("{\n  // the arrows too\n  \"p1_up\": [\n    \"W\",\n    \"Up\"\n  ],\n  \"p1_down\": [\"S\", \"Down\",],\n}\n", "c");
        Assert.Empty(Warnings());
        Assert.Equal(new[] { Keys.W, Keys.Up }, map.KeysOf(ControlAction.P1Up));
        Assert.Equal(new[] { Keys.S, Keys.Down }, map.KeysOf(ControlAction.P1Down));
    }

    [Fact]
    public void ManyBadLinesAreAFewWarningsAndACountAndNoByteOfTheFileReachesTheTerminalRaw()
    {
        var text = new StringBuilder("{\n");
        for (int i = 0; i < 100_000; i++) text.Append("\"p1_up\": \"\u001b[31mred\u0007\",\n");
        ControlMap.Parse(text.Append("}\n").ToString(), "c");
        var warnings = Warnings();
        Assert.Equal(ControlMap.MaxWarnings + 1, warnings.Length);
        Assert.Contains("99995 more", warnings[^1]);
        Assert.All(warnings, w => Assert.DoesNotContain(w, c => char.IsControl(c)));
        Assert.Contains("\\u001b[31mred\\u0007", warnings[0]);
    }

    public static TheoryData<string, string> Unbound => new()
    {
        { "{\"p1_up\": []}", "p1_up is left with no key; p1_up keeps W" },
        { "{\"p1_up\": \"Space\", \"pause\": \"Space\"}", "Space is bound to both p1_up and pause" },
        { "{\"p2_up\": \"W\"}", "W is bound to both p1_up and p2_up" },
    };

    [Theory]
    [MemberData(nameof(Unbound))]
    public void AnActionLeftWithNoKeyOrAKeyBoundTwiceIsOneWarning(string text, string says) =>
        Assert.Contains(says, Assert.Single((ControlMap.Parse(text, "c"), Warnings()).Item2));

    /// <summary>A temporary file a killed write left goes at the next start; one of a copy of the game still running stays.</summary>
    [Fact]
    public void StaleSettingsTemporariesGoAtStartAndALinkPlantedAtATemporaryNameIsNeverWrittenThrough()
    {
        var file = Path.Combine(dir, DesktopSettings.FileName);
        var dead = Path.Combine(dir, $"{DesktopSettings.TempPrefix}999999999.tmp");
        var mine = Path.Combine(dir, $"{DesktopSettings.TempPrefix}{Environment.ProcessId}-0.tmp");
        File.WriteAllText(dead, "{");
        File.WriteAllText(mine, "{");
        DesktopSettings.LoadFile(file);
        Assert.False(File.Exists(dead));
        Assert.True(File.Exists(mine));
        File.Delete(mine);

        // The name the game once used, its PID and ".tmp": a link planted there is left alone.
        var outside = Path.Combine(elsewhere, "target");
        File.WriteAllText(outside, "mine");
        File.CreateSymbolicLink(Path.Combine(dir, $"{DesktopSettings.TempPrefix}{Environment.ProcessId}.tmp"), outside);
        Assert.Null(new DesktopSettings { Sound = false }.Save(file));
        Assert.Equal("mine", File.ReadAllText(outside));
        Assert.False(DesktopSettings.Load(file).Sound);
    }

    /// <summary>A link planted at the screenshot's name is replaced by the picture, never written through.</summary>
    [SkippableFact]
    public void AScreenshotReplacesALinkAtItsNameAndNeverWritesThroughIt()
    {
        Skip.If(OperatingSystem.IsWindows(), "links as Unix has them");
        var outside = Path.Combine(elsewhere, "precious");
        File.WriteAllText(outside, "mine");
        var shot = Path.Combine(dir, "shot.png");
        File.CreateSymbolicLink(shot, outside);
        PngWriter.WriteRgb(shot, 2, 1, new byte[] { 255, 0, 0, 0, 255, 0 });
        Assert.Equal("mine", File.ReadAllText(outside));
        Assert.Null(new FileInfo(shot).LinkTarget);
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, File.ReadAllBytes(shot)[..4]);
        Assert.Equal(new[] { shot }, Directory.GetFileSystemEntries(dir));
    }

    public static TheoryData<string?, string?, string?> Homes => new()
    {
        // HOME, what the user database says, the home used (null: none, and the files stay in memory)
        { "/home/ann", "/home/other", "/home/ann" },
        { "relative/home", "/home/ann", "/home/ann" },
        { "", "/home/ann", "/home/ann" },
        { null, "/home/ann", "/home/ann" },
        { "relative", null, null },
        { null, "/nonexistent", null },
        { null, "also/relative", null },
    };

    [Theory]
    [MemberData(nameof(Homes))]
    public void AnUnusableHomeIsTakenFromTheUserDatabaseAndNeverFromTheWorkingFolder(string? home, string? database, string? used)
    {
        if (OperatingSystem.IsWindows()) return;
        Assert.Equal(used, DesktopPlatform.HomeFrom(home, () => database, out var why, _ => true));
        Assert.Equal(used == null, why.Length > 0);
    }

    /// <summary>A HOME that names no folder gives way to the user database's home; with nothing better it is kept.</summary>
    [Theory]
    [InlineData("/gone", "/home/ann", "/home/ann")]
    [InlineData("/gone", "/also-gone", "/gone")]
    [InlineData("/gone", null, "/gone")]
    public void AHomeThatIsNotThereGivesWayToTheUserDatabase(string home, string? database, string used)
    {
        if (OperatingSystem.IsWindows()) return;
        Assert.Equal(used, DesktopPlatform.HomeFrom(home, () => database, out _, p => p == "/home/ann"));
    }

    /// <summary>
    /// A user the system knows no home of, with HOME relative: one warning, and nothing in the folder the game
    /// was started from (a user id with no entry in the user database stands in; only root can take one).
    /// </summary>
    [SkippableTheory]
    [InlineData(null)]
    [InlineData("relative/home")]
    public void WithNoHomeNothingIsWrittenToTheWorkingFolder(string? home)
    {
        var setpriv = new[] { "/usr/bin/setpriv", "/bin/setpriv" }.FirstOrDefault(File.Exists);
        Skip.If(!OperatingSystem.IsLinux() || setpriv == null || Environment.UserName != "root", "needs root and setpriv");
        var dll = Path.Combine(AppContext.BaseDirectory, "HaloSentry.dll");
        // The runtime that runs this test runs the game too: both must be open to another user.
        Skip.IfNot(OthersCanRun(dll) && Environment.ProcessPath is { } runtime && OthersCanRun(runtime),
            "the build or the runtime is in a folder other users cannot read");
        var cwd = Directory.CreateTempSubdirectory("halo-no-home-").FullName;
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(cwd, (UnixFileMode)0x1FF);
        var psi = new ProcessStartInfo(setpriv!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = cwd };
        foreach (var a in new[] { "--reuid=54329", "--regid=54329", "--clear-groups", Environment.ProcessPath!, dll, "--print-controls" })
            psi.ArgumentList.Add(a);
        foreach (var v in new[] { "HOME", "XDG_DATA_HOME", "XDG_CONFIG_HOME", "XDG_CACHE_HOME", "DOTNET_CLI_HOME" }) psi.Environment.Remove(v);
        if (home != null) psi.Environment["HOME"] = home;
        // The runtime itself must not need a home either.
        psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        try
        {
            using var p = Process.Start(psi)!;
            var stderr = p.StandardError.ReadToEndAsync();
            var stdout = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            Assert.True(p.ExitCode == 0, stderr.Result);
            Assert.Contains("\"p1_up\"", stdout);
            Assert.Contains("There is no usable home folder", stderr.Result);
            Assert.Empty(Directory.GetFileSystemEntries(cwd));
        }
        finally { Directory.Delete(cwd, true); }
    }

    /// <summary>Whether a user other than the owner can reach and read <paramref name="file"/>.</summary>
    static bool OthersCanRun(string file)
    {
        if (OperatingSystem.IsWindows() || !File.Exists(file)) return false;
        if ((File.GetUnixFileMode(file) & UnixFileMode.OtherRead) == 0) return false;
        for (var d = new DirectoryInfo(Path.GetDirectoryName(file)!); d != null; d = d.Parent)
            if ((d.UnixFileMode & UnixFileMode.OtherExecute) == 0) return false;
        return true;
    }

    [Fact]
    public void WithNoHomeTheProgressLivesInMemory()
    {
        var store = DesktopStore.InMemoryOnly();
        store.SetInt("play_times", 3);
        Assert.Equal(4, store.Update("play_times", 0, v => v + 1));
        Assert.True(store.InMemory);
        Assert.Empty(Warnings());
    }
}
