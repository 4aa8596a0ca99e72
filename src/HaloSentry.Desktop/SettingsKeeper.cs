using HaloSentry.Engine;

namespace HaloSentry.Desktop;

/// <summary>
/// Keeps settings.json up to date with the window and the game: shown the settings of the moment once a
/// frame, it writes them once they have held still for half a second (a window being dragged or resized
/// is written once, when it stops), off the frame, and on exit. What a flag of this run set (--size,
/// --fullscreen, --mute, --lang) is not remembered unless the player changes it during the run: the file
/// keeps what it said.
/// </summary>
public sealed class SettingsKeeper
{
    public const int QuietFrames = 30;

    readonly string path;
    readonly DesktopSettings file, start;
    readonly bool sizePinned, fullscreenPinned, soundPinned, languagePinned;
    readonly object writing = new();
    DesktopSettings lastSeen, lastSaved;
    int still;
    bool warned, repair;
    readonly bool writable;
    Task pending = Task.CompletedTask;

    /// <param name="file">What settings.json said at the start.</param>
    /// <param name="start">The settings the run started with (the file under the flags).</param>
    /// <param name="writable">False when something other than a regular file is in the file's place: nothing is written.</param>
    /// <param name="repair">The file could not be read in full: its good values are written back at once.</param>
    public SettingsKeeper(string path, DesktopSettings file, DesktopSettings start, DesktopOptions options,
        bool writable = true, bool repair = false)
    {
        this.writable = writable;
        this.repair = repair && writable;
        this.path = path;
        this.file = file;
        this.start = start;
        sizePinned = options.SizeGiven;
        fullscreenPinned = options.Fullscreen && !file.Fullscreen;
        soundPinned = options.Mute;
        languagePinned = options.Language != null;
        lastSeen = lastSaved = file;
    }

    public string Path => path;

    /// <summary>What would be written for <paramref name="current"/>: the file's own values where only a flag changed them.</summary>
    public DesktopSettings Compose(DesktopSettings current)
    {
        var s = current;
        if (sizePinned && current.Width == start.Width && current.Height == start.Height) s = s with { Width = file.Width, Height = file.Height };
        if (fullscreenPinned && current.Fullscreen == start.Fullscreen) s = s with { Fullscreen = file.Fullscreen };
        if (soundPinned && current.Sound == start.Sound) s = s with { Sound = file.Sound };
        if (languagePinned && current.Language == start.Language) s = s with { Language = file.Language };
        return s;
    }

    /// <summary>Once a frame: the settings as they are now. A change is written once it has lasted <see cref="QuietFrames"/> frames.</summary>
    public void Observe(DesktopSettings current)
    {
        var s = Compose(current);
        if (s != lastSeen)
        {
            lastSeen = s;
            still = 0;
            return;
        }
        if (s == lastSaved && !repair || ++still < QuietFrames) return;
        lastSaved = s;
        repair = false;
        var previous = pending;
        pending = Task.Run(async () =>
        {
            await previous.ConfigureAwait(false);
            Write(s);
        });
    }

    /// <summary>At exit: whatever is not written yet is written now.</summary>
    public void Flush(DesktopSettings current)
    {
        var s = Compose(current);
        pending.Wait();
        if (s == lastSaved && !repair) return;
        lastSaved = s;
        repair = false;
        Write(s);
    }

    void Write(DesktopSettings s)
    {
        if (!writable) return;
        lock (writing)
        {
            if (s.Save(path) is not { } why) return;
            // Said once: a folder that cannot be written stays so.
            if (warned) return;
            warned = true;
            Log.Warning($"Cannot write the settings to {path} ({why}); they will not be remembered.");
        }
    }
}
