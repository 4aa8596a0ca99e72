using System.Globalization;

namespace HaloSentry.Desktop;

/// <summary>
/// On Linux the runtime makes the process's culture from LC_ALL, LC_MESSAGES or LANG. A value it cannot make
/// a culture of ("en US.UTF-8", a slash, a tab, bad UTF-8) makes the first lookup of a resource end the
/// process: the lookup asks for the culture, the culture fails, and its failure's message is a resource
/// that asks for the culture again. Looking the culture up once here, with the invariant culture standing in
/// for the messages, lets that failure end as it should, in the invariant culture; a sound value keeps its
/// culture. The game's own language rule (<see cref="DesktopPlatform.SystemLanguage"/>) reads the variables
/// itself and is not changed by this.
/// </summary>
public static class SafeCulture
{
    /// <summary>Call first, before anything formats a number or looks up a message.</summary>
    public static void Apply()
    {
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
}
