using HaloSentry.Engine;

namespace HaloSentry.Desktop;

/// <summary>
/// The desktop fonts while they are still being found: looking for them asks fontconfig in processes of
/// its own, which runs alongside the window's start-up; the first use waits for the answer.
/// </summary>
public sealed class PendingFonts(Task<DesktopFonts> finding) : IFontBackend
{
    public DesktopFonts Fonts => finding.GetAwaiter().GetResult();
    public Engine.Font DefaultFont => Fonts.DefaultFont;
    public Engine.Font LoadFont(string resourcePath, string file) => Fonts.LoadFont(resourcePath, file);
}
