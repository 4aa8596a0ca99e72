/*
 * Opens the built packages and checks what is inside them without starting the game. The Linux
 * ones are listed with the tar and dpkg-deb tools, while the Windows and macOS zips are read
 * in-process: Read unpacks an entry into bytes, which PeResources, Png, ReadPlist and
 * MachOHasCodeSignature then take apart. All tests share the packages of Packages.Built and
 * compare names and versions with P and Publisher, so the archives have to agree with each other
 * as well as with fixed text.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Reflection.PortableExecutable;
using System.Xml.Linq;

namespace HaloSentry.Packaging.Tests;

/// <summary>
/// The tarball has the .deb's files; the Windows and macOS archives cannot run here, so their layout is
/// checked: the .exe and its icon, the app bundle's Info.plist and .icns.
/// </summary>
public class ArchiveTests
{
    static Packages P => Packages.Built;

    /// <summary>
    /// Taken from the game's own window icon, so the .exe is compared with the sizes the game uses.
    /// The comparison is in ascending order, and this list must be in that order too.
    /// </summary>
    static readonly int[] iconSizes = HaloSentry.Desktop.WindowIcon.Sizes;

    [SkippableFact]
    public void TheTarballHoldsTheDebsFilesAndAReadme()
    {
        var top = $"halo-sentry-{P.Version}-linux-x64";
        var tar = ListedFile.Parse(Tool.Output("tar", "-tvzf", P.Tarball));
        Assert.All(tar, f => Assert.StartsWith(top, f.Path.TrimStart('/')));
        // Cutting off the top folder leaves paths such as /usr/bin/halo-sentry, with the leading
        // slash, which is the form the .deb's listing is compared in.
        var inTar = tar.Where(f => !f.IsDirectory).Select(f => f.Path.TrimStart('/')[top.Length..]).ToHashSet();
        var inDeb = ListedFile.Parse(Tool.Output("dpkg-deb", "--contents", P.Deb)).Where(f => !f.IsDirectory).Select(f => f.Path).ToHashSet();
        // An override for Debian's package checker has no use outside a .deb, so the tarball need
        // not have it.
        inDeb.Remove("/usr/share/lintian/overrides/halo-sentry");
        // The two differences together demand equality: nothing of the .deb may be missing, and
        // the tarball may add only its README and the launcher link at the top.
        Assert.Empty(inDeb.Except(inTar));
        Assert.Empty(inTar.Except(inDeb).Except(new[] { "/README.txt", "/halo-sentry" }));
        // The links are relative, so the folder runs wherever it is unpacked.
        Assert.Equal("opt/halo-sentry/HaloSentry", tar.Single(f => f.Path.EndsWith($"{top}/halo-sentry", StringComparison.Ordinal)).LinkTarget);
        // Two steps up from usr/bin lead to the top folder, from which opt is reached.
        Assert.Equal("../../opt/halo-sentry/HaloSentry", tar.Single(f => f.Path.EndsWith("/usr/bin/halo-sentry", StringComparison.Ordinal)).LinkTarget);
        var readme = File.ReadAllText(Path.Combine(Unpacked.TarFolder, "README.txt"));
        Assert.Contains($"Halo Sentry {P.Version}", readme);
        Assert.Contains("./halo-sentry", readme);
        Assert.Contains("remove", readme);
        // The minimum system, the same glibc as the .deb's Depends, and what the game needs from it.
        var libc = System.Text.RegularExpressions.Regex.Match(Tool.Output("dpkg-deb", "-f", P.Deb, "Depends"), @"libc6 \(>= ([0-9.]+)\)").Groups[1].Value;
        // The number is captured from the package's own libc6 bound, so raising that bound without
        // changing the README fails here.
        Assert.Contains($"glibc {libc} or later", readme);
        foreach (var needed in new[] { "Debian 12", "Ubuntu 22.04", "Fedora", "OpenGL", "XWayland", "libasound2", "Wayland" })
            Assert.Contains(needed, readme);
    }

    [SkippableFact]
    public void TheWindowsArchiveHoldsTheSelfContainedGame()
    {
        using var zip = ZipFile.OpenRead(P.WindowsZip);
        var top = $"halo-sentry-{P.Version}-win-x64/";
        var names = zip.Entries.Select(e => e.FullName).ToList();
        Assert.All(names, n => Assert.StartsWith(top, n));
        // The runtime's own files, such as coreclr.dll and hostfxr.dll, must be present for the
        // game to start without an installed .NET.
        foreach (var needed in new[] { "HaloSentry.exe", "HaloSentry.dll", "coreclr.dll", "hostfxr.dll", "System.Private.CoreLib.dll", "SDL2.dll", "assets/Icons/icon-16.png" })
            Assert.Contains(top + needed, names);
        // The second pattern catches versioned Linux libraries, whose names go on after .so, as in
        // libname.so.1.
        Assert.DoesNotContain(names, n => n.EndsWith(".so", StringComparison.Ordinal) || n.Contains(".so.", StringComparison.Ordinal) ||
            n.EndsWith(".dylib", StringComparison.Ordinal) || n.EndsWith(".pdb", StringComparison.Ordinal) || n.EndsWith("createdump.exe", StringComparison.Ordinal));

        // At the top, beside the program: a README that says which file to run, and the notices.
        var readme = System.Text.Encoding.UTF8.GetString(Read(zip.GetEntry(top + "README.txt")!));
        Assert.Contains("HaloSentry.exe", readme);
        // Windows line endings are expected in the text file.
        Assert.Contains("\r\n", readme);
        Assert.Contains("NOTICES.txt", readme);
        // Only names without a slash are passed on, that is, the files directly beside the
        // program; the assets are left out.
        AssertNoticesCoverTheLibraries(System.Text.Encoding.UTF8.GetString(Read(zip.GetEntry(top + "NOTICES.txt")!)),
            names.Select(n => n[top.Length..]).Where(n => !n.Contains('/')), "SDL2.dll", "openal.dll");
    }

    /// <summary>
    /// The notices name the maker and every library shipped that is not the runtime's own (each .dll of the
    /// game's folder that is neither the game's nor a System.*, Microsoft.* or runtime file), with the text of
    /// each licence they cite, the LGPL of OpenAL Soft in full.
    /// </summary>
    static void AssertNoticesCoverTheLibraries(string notices, IEnumerable<string> files, params string[] native)
    {
        Assert.Contains(Publisher.Copyright, notices);
        // Except for the last group, which ends in .dll, the alternatives are prefixes: HaloSentry
        // covers every library whose name begins so, while coreclr must match as the whole name
        // coreclr.dll.
        var runtime = new System.Text.RegularExpressions.Regex(@"^(System\.|Microsoft\.|mscorlib|netstandard|WindowsBase|HaloSentry|lib(System|clr|coreclr|hostfxr|hostpolicy|mscor)|(coreclr|clrjit|hostfxr|hostpolicy|clrcompression|mscorrc|clretwrc)\.dll)");
        var libraries = files.Where(f => f.EndsWith(".dll", StringComparison.Ordinal) && !runtime.IsMatch(f)).ToList();
        // Without this an empty list would let the loop below pass with nothing checked.
        Assert.NotEmpty(libraries);
        // A library listed in native must be cited by its full file name. For the rest the part
        // before the first dot is enough, so Name.Part.dll needs only Name in the notices.
        foreach (var library in libraries)
            Assert.True(native.Contains(library) ? notices.Contains(library, StringComparison.Ordinal) : notices.Contains(Path.GetFileNameWithoutExtension(library).Split('.')[0], StringComparison.Ordinal),
                $"the notices do not name {library}");
        foreach (var licence in new[] { "License: MIT", "License: Zlib", "License: MS-PL", "GNU LIBRARY GENERAL PUBLIC LICENSE" })
            Assert.Contains(licence, notices);
    }

    /// <summary>
    /// The .exe's manifest is the game's own: its name, per-monitor DPI awareness (so Windows does not stretch
    /// the window at 125-200 % scaling), no administrator's rights, Windows 10 and 11.
    /// </summary>
    [SkippableFact]
    public void TheWindowsExeDeclaresPerMonitorDpiAwareness()
    {
        using var zip = ZipFile.OpenRead(P.WindowsZip);
        // The entry is unpacked into memory first because PEReader needs a stream it can seek in,
        // which a compressed entry's stream does not offer.
        using var pe = new PEReader(new MemoryStream(Read(zip.GetEntry($"halo-sentry-{P.Version}-win-x64/HaloSentry.exe")!)));
        var resources = PeResources.Read(pe);
        Assert.True(resources.TryGetValue(PeResources.Manifest, out var manifests) && manifests.Count == 1, "no manifest in the .exe");
        var manifest = XDocument.Load(new MemoryStream(manifests![0])).Root!;
        XNamespace asm = "urn:schemas-microsoft-com:asm.v1";
        var identity = manifest.Element(asm + "assemblyIdentity")!;
        Assert.Equal($"{Publisher.Company}.HaloSentry", identity.Attribute("name")?.Value);
        // A manifest's identity takes a version of four parts, so .0 is appended to the package's
        // version.
        Assert.Equal(P.Version + ".0", identity.Attribute("version")?.Value);
        // Settings are keyed by local name because the elements of windowsSettings can belong to
        // different XML namespaces.
        var settings = manifest.Descendants().Where(e => e.Name.LocalName == "windowsSettings").Elements().ToDictionary(e => e.Name.LocalName, e => e.Value);
        // Only the start is compared, since the value may be a list with fallbacks after its first
        // choice.
        Assert.StartsWith("PerMonitorV2", settings["dpiAwareness"]);
        // The older setting, for Windows versions that do not know dpiAwareness.
        Assert.Equal("true/pm", settings["dpiAware"]);
        Assert.Equal("asInvoker", manifest.Descendants().Single(e => e.Name.LocalName == "requestedExecutionLevel").Attribute("level")?.Value);
        Assert.Contains(manifest.Descendants(), e => e.Name.LocalName == "supportedOS" && e.Attribute("Id")?.Value == "{8e0f7a12-bfb3-4fe8-b9a5-48fd50a15a9a}");
    }

    /// <summary>Explorer's and Task Manager's names of the program: the game's and its maker's, as the .deb names them.</summary>
    [SkippableFact]
    public void TheWindowsVersionResourceNamesTheGameAndItsMaker()
    {
        using var zip = ZipFile.OpenRead(P.WindowsZip);
        using var pe = new PEReader(new MemoryStream(Read(zip.GetEntry($"halo-sentry-{P.Version}-win-x64/HaloSentry.exe")!)));
        // The resource is not parsed as a structure: it is decoded whole as UTF-16 and searched as
        // text.
        var version = System.Text.Encoding.Unicode.GetString(PeResources.Read(pe)[PeResources.Version].Single());
        string Value(string key)
        {
            // A key ends with a NUL and may be padded with more, after which the value runs to the
            // next NUL. ProductName, two NULs, Halo Sentry and a NUL give "Halo Sentry".
            var m = System.Text.RegularExpressions.Regex.Match(version, key + "\0+([^\0]*)\0");
            Assert.True(m.Success, $"no {key} in the version resource");
            return m.Groups[1].Value;
        }
        var maintainer = Tool.Output("dpkg-deb", "-f", P.Deb, "Maintainer").Trim();
        Assert.Equal(Publisher.Company, Value("CompanyName"));
        // The Maintainer field has the form name, space, address in angle brackets, so the name is
        // compared up to the bracket and a longer name would not pass.
        Assert.StartsWith(Value("CompanyName") + " <", maintainer);
        Assert.Equal("Halo Sentry", Value("ProductName"));
        Assert.Equal("Halo Sentry", Value("FileDescription"));
        Assert.Equal(Publisher.Copyright, Value("LegalCopyright"));
        Assert.Contains(Publisher.Company, Value("LegalCopyright"));
        // The version alone: no commit hash.
        Assert.Equal(P.Version, Value("ProductVersion"));
    }

    /// <summary>The .exe is a 64-bit windowed Windows program whose icon group holds every size of the game's icon, as PNG, and which names its version.</summary>
    [SkippableFact]
    public void TheWindowsExeCarriesTheGamesIcon()
    {
        using var zip = ZipFile.OpenRead(P.WindowsZip);
        var exe = Read(zip.GetEntry($"halo-sentry-{P.Version}-win-x64/HaloSentry.exe")!);
        using var pe = new PEReader(new MemoryStream(exe));
        Assert.Equal(Machine.Amd64, pe.PEHeaders.CoffHeader.Machine);
        // A windowed program gets no console window from Windows when it is started.
        Assert.Equal(Subsystem.WindowsGui, pe.PEHeaders.PEHeader!.Subsystem);
        var resources = PeResources.Read(pe);
        Assert.True(resources.TryGetValue(PeResources.GroupIcon, out var groups) && groups.Count == 1, "no icon group in the .exe");
        var group = groups![0];
        // An icon group starts with three 16-bit fields: a reserved one, the type at offset 2,
        // which is 1 for icons, and the number of pictures at offset 4.
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(group.AsSpan(2)));
        Assert.Equal(iconSizes.Length, BinaryPrimitives.ReadUInt16LittleEndian(group.AsSpan(4)));
        // A picture that is no PNG becomes -1 and so makes the comparison fail. Sorting makes the
        // order of the resources irrelevant.
        var sizes = resources[PeResources.Icon].Select(icon => Png.Size(icon)?.width ?? -1).Order().ToArray();
        Assert.Equal(iconSizes, sizes);
        // Explorer's properties show the version from the version resource.
        Assert.True(resources.TryGetValue(PeResources.Version, out var version) && version.Count == 1, "no version resource in the .exe");
        // Compares only the beginning of the value, so text after the version would go unnoticed
        // here.
        Assert.Contains("ProductVersion\0" + P.Version, System.Text.Encoding.Unicode.GetString(version![0]));
    }

    [SkippableFact]
    public void TheMacArchiveIsAnAppBundleWithItsInfoPlist()
    {
        using var zip = ZipFile.OpenRead(P.MacZip);
        const string contents = "Halo Sentry.app/Contents/";
        var names = zip.Entries.Select(e => e.FullName).ToList();
        Assert.All(names, n => Assert.StartsWith("Halo Sentry.app/", n));

        var plist = ReadPlist(Read(zip.GetEntry(contents + "Info.plist")!));
        Assert.Equal("APPL", plist["CFBundlePackageType"]);
        Assert.Equal("Halo Sentry", plist["CFBundleName"]);
        Assert.Equal("com.kestrelbyte.HaloSentry", plist["CFBundleIdentifier"]);
        Assert.Equal(P.Version, plist["CFBundleShortVersionString"]);
        Assert.Equal(P.Version, plist["CFBundleVersion"]);
        Assert.Equal("public.app-category.arcade-games", plist["LSApplicationCategoryType"]);
        // Only the form is checked, digits, a dot and digits, so the minimum can be raised without
        // touching this test.
        Assert.Matches(@"^\d+\.\d+$", plist["LSMinimumSystemVersion"]);

        // The executable the plist names: an arm64 Mach-O program, executable, signed (macOS on arm64 runs no unsigned code).
        var exeEntry = zip.GetEntry(contents + "MacOS/" + plist["CFBundleExecutable"]);
        Assert.True(exeEntry != null, $"no executable {plist["CFBundleExecutable"]} in Contents/MacOS");
        // The upper 16 bits of a zip entry's attributes hold the Unix mode. The lowest nine of
        // those are the permissions, and 0x1ED is octal 755: all may read and run the file, the
        // owner may write it.
        Assert.Equal(0x1ED, (exeEntry!.ExternalAttributes >> 16) & 0x1FF);
        var exe = Read(exeEntry);
        // The first word marks a 64-bit Mach-O file, the second is the processor type, here arm64.
        // They are checked before the signature because the walk over the load commands relies on
        // the 64-bit header.
        Assert.Equal(0xFEEDFACFu, BinaryPrimitives.ReadUInt32LittleEndian(exe));
        Assert.Equal(0x0100000Cu, BinaryPrimitives.ReadUInt32LittleEndian(exe.AsSpan(4)));
        Assert.True(MachOHasCodeSignature(exe), "the executable carries no code signature");

        foreach (var needed in new[] { "HaloSentry.dll", "libcoreclr.dylib", "libhostfxr.dylib", "System.Private.CoreLib.dll", "assets/Icons/icon-16.png" })
            Assert.Contains(contents + "MacOS/" + needed, names);
        Assert.Equal(Publisher.Copyright, plist["NSHumanReadableCopyright"]);
        var notices = zip.GetEntry(contents + "Resources/NOTICES.txt");
        Assert.True(notices != null, "no NOTICES.txt in Contents/Resources");
        // The 6 is the length of "MacOS/", so what remains is the name relative to the program's
        // folder; names that still have a slash are dropped.
        AssertNoticesCoverTheLibraries(System.Text.Encoding.UTF8.GetString(Read(notices!)),
            names.Where(n => n.StartsWith(contents + "MacOS/", StringComparison.Ordinal)).Select(n => n[(contents.Length + 6)..]).Where(n => !n.Contains('/')),
            "libSDL2-2.0.0.dylib", "libopenal.dylib");
        Assert.Contains(names, n => n.StartsWith(contents + "MacOS/libSDL2", StringComparison.Ordinal) && n.EndsWith(".dylib", StringComparison.Ordinal));
        Assert.DoesNotContain(names, n => n.EndsWith(".so", StringComparison.Ordinal) || n.EndsWith(".exe", StringComparison.Ordinal) ||
            n.EndsWith("SDL2.dll", StringComparison.Ordinal) || n.EndsWith(".pdb", StringComparison.Ordinal));
    }

    /// <summary>Every native library of the app is arm64 code alone (no Intel half of a universal file), and signed.</summary>
    [SkippableFact]
    public void TheMacAppsLibrariesAreArm64Only()
    {
        using var zip = ZipFile.OpenRead(P.MacZip);
        var libraries = zip.Entries.Where(e => e.FullName.EndsWith(".dylib", StringComparison.Ordinal)).ToList();
        // A lower bound, so that a package without libraries cannot pass by leaving the loop
        // empty.
        Assert.True(libraries.Count >= 5, $"only {libraries.Count} libraries in the app");
        foreach (var entry in libraries)
        {
            var lib = Read(entry);
            // A universal file begins with a different marker, so it fails on the first word
            // already. The message shows the first eight bytes, which are the two words compared.
            Assert.True(BinaryPrimitives.ReadUInt32LittleEndian(lib) == 0xFEEDFACFu && BinaryPrimitives.ReadUInt32LittleEndian(lib.AsSpan(4)) == 0x0100000Cu,
                $"{entry.Name} is no thin arm64 library (starts {Convert.ToHexString(lib, 0, 8)})");
            Assert.True(MachOHasCodeSignature(lib), $"{entry.Name} carries no code signature");
        }
    }

    /// <summary>The .icns the plist names: its length, then each picture's type and length, each a PNG of the type's size.</summary>
    [SkippableFact]
    public void TheMacIconIsAnIcnsOfTheGamesIcon()
    {
        using var zip = ZipFile.OpenRead(P.MacZip);
        var plist = ReadPlist(Read(zip.GetEntry("Halo Sentry.app/Contents/Info.plist")!));
        var entry = zip.GetEntry("Halo Sentry.app/Contents/Resources/" + plist["CFBundleIconFile"]);
        Assert.True(entry != null, $"no {plist["CFBundleIconFile"]} in Contents/Resources");
        var icns = Read(entry!);
        Assert.Equal("icns"u8.ToArray(), icns[..4]);
        // Lengths in this format are big-endian, and the one in the header counts the whole file
        // including the header.
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        // ic11, ic12 and ic13 are the double-density pictures of 16, 32 and 128, which is why 32,
        // 64 and 256 occur twice.
        var expected = new Dictionary<string, int> { ["icp4"] = 16, ["icp5"] = 32, ["icp6"] = 64, ["ic07"] = 128, ["ic08"] = 256, ["ic11"] = 32, ["ic12"] = 64, ["ic13"] = 256 };
        var found = new Dictionary<string, int>();
        // The entries begin after the 8 bytes of marker and file length. Each entry's length
        // includes its own 8-byte header, so the picture is length - 8 bytes and the next entry
        // starts at at + length.
        for (int at = 8; at < icns.Length;)
        {
            var type = System.Text.Encoding.ASCII.GetString(icns, at, 4);
            int length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            // Keeps the walk inside the file and moving forward: a length of 0 would otherwise
            // leave at unchanged for ever.
            Assert.True(length > 8 && at + length <= icns.Length, $"entry {type} at {at} has a bad length {length}");
            var size = Png.Size(icns.AsSpan(at + 8, length - 8));
            Assert.True(size != null, $"entry {type} is no PNG");
            found[type] = size!.Value.width;
            at += length;
        }
        // Sorted by type, so the order in the file does not matter, but a missing, additional or
        // wrongly sized picture does.
        Assert.Equal(expected.OrderBy(e => e.Key), found.OrderBy(e => e.Key));
    }

    /// <summary>
    /// Unpacks the entry completely, giving the callers an array they can slice and read at any
    /// offset.
    /// </summary>
    static byte[] Read(ZipArchiveEntry entry)
    {
        using var s = entry.Open();
        using var m = new MemoryStream();
        s.CopyTo(m);
        return m.ToArray();
    }

    /// <summary>The top dict of a property list: each key and the text of the value after it.</summary>
    static Dictionary<string, string> ReadPlist(byte[] xml)
    {
        var dict = XDocument.Load(new MemoryStream(xml)).Root!.Element("dict")!.Elements().ToList();
        var map = new Dictionary<string, string>();
        // Keys and values alternate as siblings, so the walk goes in pairs; the check on the name
        // catches a list that has slipped out of step.
        for (int i = 0; i + 1 < dict.Count; i += 2)
        {
            Assert.Equal("key", dict[i].Name.LocalName);
            // True and false are empty elements whose name is the value, so the name is stored in
            // place of the text.
            map[dict[i].Value] = dict[i + 1].Name.LocalName is "true" or "false" ? dict[i + 1].Name.LocalName : dict[i + 1].Value;
        }
        return map;
    }

    /// <summary>
    /// Looks for the load command that points to a code signature. It expects a thin 64-bit
    /// little-endian file, which both callers check first, and shows that a signature is present,
    /// not that it is valid.
    /// </summary>
    static bool MachOHasCodeSignature(byte[] macho)
    {
        const uint LcCodeSignature = 0x1D;
        int commands = (int)BinaryPrimitives.ReadUInt32LittleEndian(macho.AsSpan(16));
        // The 64-bit header is 32 bytes long and has the number of load commands at offset 16.
        // Each command starts with its type and its size, and adding the size leads to the next
        // one.
        for (int at = 32, i = 0; i < commands; i++)
        {
            if (BinaryPrimitives.ReadUInt32LittleEndian(macho.AsSpan(at)) == LcCodeSignature) return true;
            at += (int)BinaryPrimitives.ReadUInt32LittleEndian(macho.AsSpan(at + 4));
        }
        return false;
    }
}
