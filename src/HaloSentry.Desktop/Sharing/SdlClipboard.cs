namespace HaloSentry.Desktop;

/// <summary>
/// The system clipboard through the SDL library that MonoGame already ships and loads. SDL needs its video
/// part running (the window does that), so without a window there is no clipboard, which is no failure.
/// </summary>
public static class SdlClipboard
{
    /// <summary>Puts <paramref name="text"/> on the clipboard; null on success, else why it could not.</summary>
    public static string? TrySet(string text)
    {
        try
        {
            if (Sdl.SetClipboardText(text) == 0) return null;
            var message = Sdl.Error();
            return string.IsNullOrEmpty(message) ? "SDL refused the text" : message;
        }
        catch (DllNotFoundException)
        {
            return "the SDL library is not there";
        }
        catch (EntryPointNotFoundException)
        {
            return "the SDL library has no clipboard";
        }
    }
}
