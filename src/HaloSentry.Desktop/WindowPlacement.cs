namespace HaloSentry.Desktop;

/// <summary>A rectangle of the screen in pixels, y downwards.</summary>
public readonly record struct ScreenBox(int X, int Y, int W, int H)
{
    public int Right => X + W;
    public int Bottom => Y + H;

    public long Overlap(ScreenBox o)
    {
        long w = Math.Min(Right, o.Right) - Math.Max(X, o.X), h = Math.Min(Bottom, o.Bottom) - Math.Max(Y, o.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }
}

/// <summary>The window manager's frame around a window's client area, in pixels on each side.</summary>
public readonly record struct WindowFrame(int Top, int Left, int Bottom, int Right);

/// <summary>
/// Where the window opens: inside the usable area of a display (the display less its panels), frame and
/// all, so that its title bar can be reached and no edge is cut off. A remembered place comes back where it
/// was, pulled onto the display it mostly overlaps; a place on no display, or none at all, is centred on the
/// first display. A size that does not fit is made smaller, keeping its shape, but never below the smallest
/// window unless the display itself is smaller.
/// </summary>
public static class WindowPlacement
{
    /// <summary>
    /// The client area the window gets. <paramref name="at"/> is the remembered place of the client area
    /// (null: none); <paramref name="fitSize"/> is false for a size the player asked for on the command line,
    /// which is kept as it is.
    /// </summary>
    public static ScreenBox Place(IReadOnlyList<ScreenBox> usable, (int x, int y)? at, int width, int height, WindowFrame frame,
        bool fitSize, int minWidth, int minHeight)
    {
        if (usable.Count == 0) return new ScreenBox(at?.x ?? 0, at?.y ?? 0, width, height);
        int display = 0;
        if (at is { } p)
        {
            var wanted = new ScreenBox(p.x - frame.Left, p.y - frame.Top, width + frame.Left + frame.Right, height + frame.Top + frame.Bottom);
            long best = 0;
            for (int i = 0; i < usable.Count; i++)
            {
                long o = usable[i].Overlap(wanted);
                if (o <= best) continue;
                best = o;
                display = i;
            }
            if (best == 0) at = null;
        }
        var area = usable[display];
        int roomW = area.W - frame.Left - frame.Right, roomH = area.H - frame.Top - frame.Bottom;
        if (fitSize && (width > roomW || height > roomH) && roomW > 0 && roomH > 0)
        {
            double scale = Math.Min((double)roomW / width, (double)roomH / height);
            int w = (int)Math.Floor(width * scale), h = (int)Math.Floor(height * scale);
            // Never below the smallest window, unless the display itself is smaller.
            if (w < minWidth || h < minHeight) (w, h) = (Math.Min(width, Math.Max(minWidth, w)), Math.Min(height, Math.Max(minHeight, h)));
            (width, height) = (Math.Min(w, roomW), Math.Min(h, roomH));
        }
        int outerW = width + frame.Left + frame.Right, outerH = height + frame.Top + frame.Bottom;
        int x, y;
        if (at is { } q)
        {
            x = Clamp(q.x - frame.Left, area.X, area.Right - outerW);
            y = Clamp(q.y - frame.Top, area.Y, area.Bottom - outerH);
        }
        else
        {
            x = area.X + Math.Max(0, (area.W - outerW) / 2);
            y = area.Y + Math.Max(0, (area.H - outerH) / 2);
        }
        return new ScreenBox(x + frame.Left, y + frame.Top, width, height);
    }

    /// <summary>A window larger than the area keeps its top-left corner (and so its title bar) in it.</summary>
    static int Clamp(int v, int low, int high) => high < low ? low : Math.Clamp(v, low, high);
}
