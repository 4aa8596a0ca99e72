using System.Runtime.InteropServices;

namespace HaloSentry.Desktop;

/// <summary>The calls into Xlib that give a window every size of its icon.</summary>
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
}
