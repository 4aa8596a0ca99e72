using System.Globalization;
using System.Text;

namespace HaloSentry.Desktop;

/// <summary>
/// The players' builds run in the runtime's invariant globalization mode: the game formats every number in
/// the invariant culture and carries its own two-language table, so it needs none of ICU's data, and a
/// minimal system without ICU starts. A development build may still make its culture from the locale
/// variables; on Linux a value it cannot make a culture of ("en US.UTF-8", a slash, a tab, bad UTF-8) makes
/// the first lookup of a resource end the process: the lookup asks for the culture, the culture fails, and
/// its failure's message is a resource that asks for the culture again. Looking the culture up once here,
/// with the invariant culture standing in for the messages, lets that failure end as it should, in the
/// invariant culture; a sound value keeps its culture. The game's own language rule
/// (<see cref="DesktopPlatform.SystemLanguage"/>) reads the platform itself and is not changed by this.
/// </summary>
public static class SafeCulture
{
    /// <summary>Call first, before anything formats a number, looks up a message or writes to the console.</summary>
    public static void Apply()
    {
        UseSafeConsoleEncoding();
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return;
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
        CultureInfo user;
        try
        {
            user = CultureInfo.CurrentCulture;
        }
        catch (ArgumentException)
        {
            user = CultureInfo.InvariantCulture;
        }
        CultureInfo.CurrentUICulture = user;
        CultureInfo.DefaultThreadCurrentUICulture ??= user;
    }

    /// <summary>
    /// The console writes UTF-8 where the runtime's own choice would fail or lose text. On Unix the runtime
    /// takes the console's character set from the locale variables, and a value whose character set is empty
    /// ("en_US.", "C.", ".") ends the process at the first line written. On Windows, output sent to a file
    /// or a pipe is written in the console's old code page, which turns "C:\Données 圆环" into "Donn\351es ??".
    /// </summary>
    static void UseSafeConsoleEncoding()
    {
        bool replace = OperatingSystem.IsWindows() ? Console.IsOutputRedirected || Console.IsErrorRedirected
            : HasEmptyCharset(ConsoleLocale(Environment.GetEnvironmentVariable));
        if (!replace) return;
        var utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);
        Console.SetOut(Writer(Console.OpenStandardOutput(), utf8));
        Console.SetError(Writer(Console.OpenStandardError(), utf8));
        if (!OperatingSystem.IsWindows()) Console.InputEncoding = utf8;
    }

    static TextWriter Writer(Stream stream, Encoding encoding) =>
        TextWriter.Synchronized(new StreamWriter(stream, encoding, bufferSize: 256, leaveOpen: true) { AutoFlush = true });

    /// <summary>The variable the runtime takes the console's character set from: LC_ALL, LC_MESSAGES, LANG, the first set.</summary>
    public static string? ConsoleLocale(Func<string, string?> environment)
    {
        foreach (var v in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
            if (environment(v) is { Length: > 0 } value) return value;
        return null;
    }

    /// <summary>True for a locale that names a character set and leaves it empty: "en_US.", "C.", ".", "en_US.@euro".</summary>
    public static bool HasEmptyCharset(string? locale)
    {
        if (locale == null) return false;
        int dot = locale.IndexOf('.');
        if (dot < 0) return false;
        int at = locale.IndexOf('@', dot + 1);
        return (at < 0 ? locale.Length : at) == dot + 1;
    }
}
