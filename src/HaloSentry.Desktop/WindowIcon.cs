using System.Runtime.InteropServices;
using HaloSentry.Engine;

namespace HaloSentry.Desktop;

/// <summary>
/// Gives the window the game's own icon, drawn by the asset generator at the sizes desktops use
/// ("Icons/icon-16" to "Icons/icon-256"). SDL takes one picture (the largest; Windows and macOS scale it);
/// on X11 every size goes into the window's icon property, so a panel or a task switcher picks the one
/// it shows instead of scaling.
/// </summary>
public static class WindowIcon
{
    public static readonly int[] Sizes = { 16, 24, 32, 48, 64, 128, 256 };

    /// <summary>The icon pictures found under <paramref name="resourceRoot"/>, RGBA rows from the top; broken ones are left out after a warning.</summary>
    public static List<(int size, byte[] rgba)> Load(string resourceRoot)
    {
        var icons = new List<(int, byte[])>();
        foreach (var size in Sizes)
        {
            var file = Path.Combine(resourceRoot, "Icons", $"icon-{size}.png");
            if (!File.Exists(file)) continue;
            try
            {
                var img = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(file), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
                if (img.Width != size || img.Height != size) throw new InvalidDataException($"{img.Width}x{img.Height} instead of {size}x{size}");
                icons.Add((size, img.Data));
            }
            catch (Exception e) when (e is IOException or InvalidDataException or InvalidOperationException or ArgumentException)
            {
                Log.Warning($"Window icon \"{file}\" cannot be read: {e.Message}");
            }
        }
        return icons;
    }

    /// <summary>Sets the icon of an SDL window; a missing icon leaves the system's and says so once.</summary>
    public static void Apply(IntPtr sdlWindow, string resourceRoot) => Apply(sdlWindow, resourceRoot, Load(resourceRoot));

    /// <summary>Sets icons already read by <see cref="Load"/> (on another thread, while the window opened).</summary>
    public static void Apply(IntPtr sdlWindow, string resourceRoot, List<(int size, byte[] rgba)> icons)
    {
        if (icons.Count == 0)
        {
            Log.Warning($"No window icon found in \"{Path.Combine(resourceRoot, "Icons")}\"; the window keeps the system's.");
            return;
        }
        try
        {
            var (size, rgba) = icons[^1];
            var pin = GCHandle.Alloc(rgba, GCHandleType.Pinned);
            try
            {
                var surface = Sdl.CreateSurfaceFrom(pin.AddrOfPinnedObject(), size, size, 32, size * 4, Sdl.PixelFormatAbgr8888);
                if (surface == IntPtr.Zero) throw new InvalidOperationException(Sdl.Error());
                Sdl.SetWindowIcon(sdlWindow, surface);
                Sdl.FreeSurface(surface);
            }
            finally { pin.Free(); }
            bool all = OperatingSystem.IsLinux() && X11Icon.Set(sdlWindow, icons);
            Log.Info($"Window icon: {(all ? string.Join(", ", icons.Select(i => $"{i.size}")) : $"{size}")} px");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            Log.Warning($"The window icon cannot be set: {e.Message}");
        }
    }

    /// <summary>The X11 side: every size in _NET_WM_ICON, which SDL itself fills with one.</summary>
    static class X11Icon
    {
        /// <summary>False when the window is no X11 window (Wayland) or X11 cannot be reached.</summary>
        public static bool Set(IntPtr sdlWindow, List<(int size, byte[] rgba)> icons)
        {
            try
            {
                if (!Sdl.TryGetX11Window(sdlWindow, out var display, out var window)) return false;
                // Format 32 properties are handed over as C longs: width, height, then ARGB pixels row by row.
                var data = new nint[icons.Sum(i => 2 + i.size * i.size)];
                int n = 0;
                foreach (var (size, rgba) in icons)
                {
                    data[n++] = size;
                    data[n++] = size;
                    for (int p = 0; p < size * size; p++)
                        data[n++] = (nint)((uint)rgba[p * 4 + 3] << 24 | (uint)rgba[p * 4] << 16 | (uint)rgba[p * 4 + 1] << 8 | rgba[p * 4 + 2]);
                }
                var atom = X11.InternAtom(display, "_NET_WM_ICON", 0);
                if (atom == IntPtr.Zero) return false;
                X11.ChangeProperty(display, window, atom, X11.XaCardinal, 32, X11.PropModeReplace, data, data.Length);
                // XFlush reports nothing (it returns 1); a failed change arrives later through Xlib's error handler.
                _ = X11.Flush(display);
                return true;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return false;
            }
        }
    }
}
