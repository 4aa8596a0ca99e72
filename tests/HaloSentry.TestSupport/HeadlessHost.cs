using System.Numerics;

namespace HaloSentry.Engine;

/// <summary>
/// Runs the engine with no window: a logical screen of a given pixel size, a fixed frame time and a
/// virtual clock that advances with the frames, so a 20-second stage takes no 20 seconds. Tests feed
/// input and read back the scene, the log and the draw list.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public GameRuntime Runtime { get; }
    public HostServices Services { get; }
    public VirtualClock Clock { get; }
    public RecordingAudioBackend Audio { get; } = new();
    public float FrameTime { get; set; } = 1f / 60f;

    /// <summary>Every link the game asked to open, in order.</summary>
    public List<string> OpenedUrls { get; } = new();

    public HeadlessHost(int width = 1334, int height = 750, IFontBackend? fonts = null, string? resourceRoot = null,
        RuntimePlatform platform = RuntimePlatform.Other)
    {
        Clock = new VirtualClock();
        Services = new HostServices
        {
            Clock = Clock,
            Audio = Audio,
            Fonts = fonts ?? new FallbackFontBackend(),
            ScreenWidth = width,
            ScreenHeight = height,
            SafeArea = new Rect(0, 0, width, height),
            Platform = platform,
            Ads = new ScriptedAdService(),
            ShareSheet = new RecordingShareSheet(),
            ImageEncoder = new RecordingImageEncoder(),
        };
        Services.OpenUrl = url =>
        {
            OpenedUrls.Add(url);
            Log.Info($"Open link: {url}");
        };
        if (resourceRoot != null) Services.ResourceRoot = resourceRoot;
        Runtime = new GameRuntime(Services);
        Runtime.Input.MouseAsTouch = true;
    }

    public InputState Input => Runtime.Input;
    public Scene Scene => Runtime.ActiveScene;
    public DrawList DrawList => Runtime.DrawList;

    public void LoadScene(string name) => Runtime.LoadSceneNow(name);

    /// <summary>Runs frames; the virtual clock moves by the frame time before each.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Clock.Advance(FrameTime);
            Runtime.Frame(FrameTime);
        }
    }

    /// <summary>Runs as many frames as fit in the given seconds (at least one).</summary>
    public void StepSeconds(float seconds) => Step(Math.Max(1, (int)MathF.Round(seconds / FrameTime)));

    /// <summary>Moves wall time without running frames (the game "asleep").</summary>
    public void AdvanceWallClock(float seconds) => Clock.Advance(seconds);

    public SceneObject? Find(string name) => Scene.Find(name);

    public SceneObject Get(string name) => Scene.Find(name)
        ?? throw new InvalidOperationException($"No active object named \"{name}\" in scene \"{Scene.Name}\".");

    // ---- input ----

    public void HoldKey(Key key, bool held = true) => Input.SetKey(key, held);

    /// <summary>What pad <paramref name="index"/> reports from the next frame on (default: unplugged).</summary>
    public void SetPad(int index, GamePadState state) => Input.SetGamePad(index, state);

    /// <summary>A button of a pad held for one frame.</summary>
    public void PressPadButton(int index, PadButtons button) => Input.PressPadButton(index, button);
    public void PressKey(Key key) => Input.PressKey(key);
    public void Wheel(float notches) => Input.AddWheel(new Vector2(0, notches));
    public void Touch(int finger, TouchPhase phase, Vector2 pixel, Vector2 delta = default) =>
        Input.AddTouch(new Touch(finger, phase, pixel, delta));

    /// <summary>Logical coordinates to pixels (y up, origin bottom-left) under the current camera.</summary>
    public Vector2 ToPixels(Vector2 logical)
    {
        var view = Camera.MainOf(Runtime)?.ViewSize ?? new Vector2(Services.ScreenWidth, Services.ScreenHeight);
        var (scale, offset) = Camera.ViewToPixels(view, Services.ScreenWidth, Services.ScreenHeight);
        return logical * scale + offset;
    }

    /// <summary>Presses and releases the left button at a pixel position, one frame each.</summary>
    public void ClickAt(Vector2 pixel)
    {
        Input.SetPointer(pixel, true);
        Step();
        Input.SetPointer(pixel, false);
        Step();
    }

    /// <summary>Clicks the centre of a named UI object.</summary>
    public void Click(string objectName)
    {
        var o = Get(objectName);
        var rt = o.RectTransform ?? throw new InvalidOperationException($"\"{objectName}\" is not a UI object.");
        ClickAt(ToPixels(rt.WorldRect.Center));
    }

    /// <summary>Drags with the left button from one pixel position to another over some frames.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10)
    {
        Input.SetPointer(from, true);
        Step();
        for (int i = 1; i <= frames; i++)
        {
            Input.SetPointer(Vector2.Lerp(from, to, i / (float)frames), true);
            Step();
        }
        Input.SetPointer(to, false);
        Step();
    }

    public void Dispose() => Runtime.Shutdown();
}
