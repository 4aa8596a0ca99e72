using System.Runtime.InteropServices;

namespace HaloSentry.Desktop;

/// <summary>The calls into Xlib that give a window every size of its icon, and tell whether a window manager runs.</summary>
internal static partial class X11
{
    const string Lib = "libX11.so.6";

    public const int XaCardinal = 6, PropModeReplace = 0;

    [LibraryImport(Lib, EntryPoint = "XOpenDisplay", StringMarshalling = StringMarshalling.Utf8)]
    public static partial IntPtr OpenDisplay(string? name);

    [LibraryImport(Lib, EntryPoint = "XCloseDisplay")]
    public static partial int CloseDisplay(IntPtr display);

    [LibraryImport("libGL.so.1", EntryPoint = "glXQueryExtension")]
    public static partial int GlxQueryExtension(IntPtr display, out int errorBase, out int eventBase);

    /// <summary>The atom of <paramref name="name"/>; 0 when it cannot be made.</summary>
    [LibraryImport(Lib, EntryPoint = "XInternAtom", StringMarshalling = StringMarshalling.Utf8)]
    public static partial IntPtr InternAtom(IntPtr display, string name, int onlyIfExists);

    /// <summary>Queues the change; Xlib reports a failure asynchronously, through its error handler.</summary>
    [LibraryImport(Lib, EntryPoint = "XChangeProperty")]
    public static partial int ChangeProperty(IntPtr display, IntPtr window, IntPtr property, IntPtr type, int format, int mode,
        nint[] data, int elements);

    [LibraryImport(Lib, EntryPoint = "XFlush")]
    public static partial int Flush(IntPtr display);

    [LibraryImport(Lib, EntryPoint = "XDefaultScreen")]
    public static partial int DefaultScreen(IntPtr display);

    /// <summary>The window owning a selection; 0 when none does.</summary>
    [LibraryImport(Lib, EntryPoint = "XGetSelectionOwner")]
    public static partial IntPtr GetSelectionOwner(IntPtr display, IntPtr selection);

    /// <summary>
    /// Whether a window manager manages the screen of <paramref name="display"/>: every one that follows the
    /// X conventions owns the selection WM_Sn of the screen it manages.
    /// </summary>
    public static bool HasWindowManager(IntPtr display)
    {
        var atom = InternAtom(display, $"WM_S{DefaultScreen(display)}", 0);
        return atom != IntPtr.Zero && GetSelectionOwner(display, atom) != IntPtr.Zero;
    }
}
