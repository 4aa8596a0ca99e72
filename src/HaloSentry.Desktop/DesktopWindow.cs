using HaloSentry.Engine;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input.Touch;
using Num = System.Numerics;
using Xna = Microsoft.Xna.Framework;

namespace HaloSentry.Desktop;

/// <summary>
/// The game's window: the engine steps a fixed 60 frames a second, and the window shows a picture at each
/// refresh of the display (or as many a second as --refresh or the settings say). At 60 a second each
/// picture is a step's draw list as it is; faster, the loop runs once a refresh, each run taking the steps
/// that are due by the time its picture is shown, and the picture blends the last two steps' lists for that
/// moment (<see cref="DrawBlend"/>). Every key and mouse event that arrives between two frames is handed to the engine's input
/// in order at the start of the next (see <see cref="DesktopInput"/>), touches once a frame; it keeps the
/// engine's idea of the screen in step with the window, and turns focus changes into the application
/// pause notice, which the engine delivers inside its next frame (MonoGame reports only focus;
/// minimising takes the focus away on every desktop, so it pauses too).
/// </summary>
public sealed class DesktopWindow : Xna.Game
{
    const float FrameTime = 1f / 60f;

    readonly Xna.GraphicsDeviceManager graphics;
    readonly GameRuntime runtime;
    readonly DesktopOptions options;
    readonly string firstScene;
    DrawListRenderer? renderer;
    RenderTarget2D? sceneTarget;
    SpriteBatch? present;
    bool multisampling;

    readonly DesktopInput input;
    readonly DesktopGamePads pads = new();
    VirtualPad? virtualPad;
    bool paused;
    bool resizing;
    int windowedWidth, windowedHeight;
    int frames;
    bool quitting, quitAfterDraw, firstShown;
    int framesDrawn, drawCalls;
    readonly RunTimings timings = new();
    readonly SettingsKeeper? keeper;
    (int x, int y)? startPosition;
    int windowedX, windowedY;
    bool positionKnown;
    readonly bool fitSize;
    ScreenBox firstPlace;
    WindowFrame lastFrame;
    bool placed;
    int placeTries;
    readonly YoungCollections young = new();
    readonly ResizeSettling settling = new();
    readonly FramePacer pacer = new();
    readonly Task<List<(int size, byte[] rgba)>> icons;
    readonly DesktopSettings? saved;

    // When the steps fall among the pictures, and the blend of the pictures between steps when there are more
    // pictures than steps.
    PictureClock clock = new(PictureClock.StepsPerSecond);
    DrawBlend? blend;
    // Steps taken, counted from the first.
    long steps;
    readonly FrameMarks? marks = FrameMarks.FromEnvironment();
    DrawList? drawn;

    /// <summary>Frames run so far.</summary>
    public int Frames => frames;

    /// <summary>Why the run failed after the window opened (a screenshot that could not be written).</summary>
    public string? Failure { get; private set; }

    public DesktopWindow(GameRuntime runtime, DesktopOptions options, string firstScene, ControlMap? controls = null,
        SettingsKeeper? keeper = null, DesktopSettings? saved = null)
    {
        this.runtime = runtime;
        this.firstScene = firstScene;
        this.keeper = keeper;
        if (saved is { X: int sx, Y: int sy }) startPosition = (sx, sy);
        fitSize = !options.SizeGiven;
        if (!options.Fullscreen)
        {
            // The screen may have changed since the last run, and a first window must not open larger than the
            // room the display leaves: the frame is not known yet, so this is a first guess that the first
            // frames make good (PlaceOnScreen).
            lastFrame = WindowFrames.Read(runtime.Host.TemporaryCachePath);
            var first = WindowPlacement.Place(UsableDisplays(), startPosition, options.Width, options.Height, lastFrame,
                fitSize, DesktopSettings.MinWidth, DesktopSettings.MinHeight);
            if ((first.W, first.H) != (options.Width, options.Height))
                Log.Info($"The window {options.Width}x{options.Height} is larger than the room on the screen: {first.W}x{first.H}");
            options = options with { Width = first.W, Height = first.H };
            firstPlace = first;
        }
        this.options = options;
        this.saved = saved;
        windowedWidth = options.Width;
        windowedHeight = options.Height;
        graphics = new Xna.GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.Width,
            PreferredBackBufferHeight = options.Height,
            GraphicsProfile = GraphicsProfile.HiDef,
            SynchronizeWithVerticalRetrace = options.Vsync,
            HardwareModeSwitch = false,
            IsFullScreen = options.Fullscreen,
            // With --msaa the frame is multisampled in a target of its own (see SceneTarget).
            PreferMultiSampling = false,
        };
        IsFixedTimeStep = true;
        TargetElapsedTime = TimeSpan.FromSeconds(FrameTime);
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.ClientSizeChanged += OnClientSizeChanged;
        multisampling = options.Msaa >= 2;
        // Multisampling smooths the edges itself; the meshes' one-pixel fringes would only soften them more.
        if (multisampling) runtime.DrawList.FringeWidth = 0;
        Activated += (_, _) => SetPaused(false);
        Deactivated += (_, _) => SetPaused(true);
        input = DesktopInput.Attach(Window, controls);
        // Decoding the icons is most of what setting them costs; it is done while the window opens.
        var root = runtime.Host.ResourceRoot;
        icons = Task.Run(() => WindowIcon.Load(root));
    }

    protected override void LoadContent()
    {
        renderer = new DrawListRenderer(GraphicsDevice);
        ChooseRefresh();
        WindowIcon.Apply(Window.Handle, runtime.Host.ResourceRoot, icons.GetAwaiter().GetResult());
        // The mouse watch must sit in the SDL that MonoGame pumps; a second copy would never see an event.
        if (Sdl.LoadedFiles() is { Count: > 1 } copies)
            Log.Warning($"SDL is loaded from {copies.Count} files ({string.Join(", ", copies)}); the mouse may not respond.");
        // The window was made at a default size and then given ours. Some drivers (Mesa's software ones
        // among them) size the picture's buffers as the window was at the last swap, so the first frame
        // would fill only a corner of the window. One swap now, while the window is still hidden, brings
        // them to its real size before anything is shown.
        GraphicsDevice.Clear(Xna.Color.Black);
        GraphicsDevice.Present();
        // The first scene reads the screen when it starts, so it is built once the window has its size.
        UpdateScreen();
        if (!graphics.IsFullScreen)
        {
            // An X window manager puts a new window's frame where the window asks for its client area: asked
            // for the frame's place (the frame as the last run saw it), the client area opens where it was.
            // Elsewhere the system places the client area itself.
            bool x11;
            (x11, managed) = WindowSystem(Window.Handle);
            var early = x11 ? lastFrame : default;
            Sdl.SetWindowPosition(Window.Handle, firstPlace.X - early.Left, firstPlace.Y - early.Top);
            sinceShown.Start();
            // The window can be made smaller by hand, not below the size at which the texts stay readable.
            Sdl.SetWindowMinimumSize(Window.Handle, Math.Min(DesktopSettings.MinWidth, options.Width), Math.Min(DesktopSettings.MinHeight, options.Height));
        }
        // Only when a test asks for it: a pad inside SDL, plugged in before the first scene.
        virtualPad = VirtualPad.FromEnvironment();
        runtime.MakeCurrent();
        runtime.LoadSceneNow(firstScene);
    }

    /// <summary>
    /// Pictures a second: what --refresh or the settings say, else the display's refresh rate (60 where the
    /// display does not tell). Above the step rate the loop runs once a picture and blends.
    /// </summary>
    void ChooseRefresh()
    {
        var (hz, from) = options.Refresh is int chosen ? (chosen, "chosen") : (DisplayRefresh(), "the display's");
        if (hz <= 0) (hz, from) = (PictureClock.StepsPerSecond, "the display does not say");
        // For measuring the other way: each picture carries the last step on instead of blending towards it.
        clock = new PictureClock(hz, extrapolate: Environment.GetEnvironmentVariable("HALO_BLEND") == "extrapolate");
        if (hz != PictureClock.StepsPerSecond)
        {
            TargetElapsedTime = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / hz);
            blend = new DrawBlend();
        }
        Log.Info($"Drawing {hz} pictures a second ({from}), vsync {(options.Vsync ? "on" : "off")}");
    }

    int DisplayRefresh()
    {
        try
        {
            int display = Sdl.GetWindowDisplayIndex(Window.Handle);
            return display >= 0 && Sdl.GetCurrentDisplayMode(display, out var mode) == 0 ? mode.RefreshRate : 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return 0; }
    }

    /// <summary>The window and the game as settings.json keeps them; the size and place are the windowed ones.</summary>
    DesktopSettings CurrentSettings()
    {
        // Until it is placed, where the window seems to be is where the window manager first put it.
        if (!graphics.IsFullScreen && placed)
        {
            var at = Window.Position;
            (windowedX, windowedY, positionKnown) = (at.X, at.Y, true);
        }
        return new DesktopSettings
        {
            Width = windowedWidth,
            Height = windowedHeight,
            X = positionKnown ? windowedX : startPosition?.x,
            Y = positionKnown ? windowedY : startPosition?.y,
            Fullscreen = graphics.IsFullScreen,
            Sound = !AudioSource.MuteAll,
            Language = DesktopSettings.LanguageOf(runtime.Host.LanguageOverride),
            // Only the file sets these: a --refresh of one run is not remembered.
            Refresh = saved?.Refresh,
            Vsync = saved?.Vsync ?? true,
        };
    }

    void OnClientSizeChanged(object? sender, EventArgs e)
    {
        if (resizing || graphics.IsFullScreen) return;
        var b = Window.ClientBounds;
        if (b.Width <= 0 || b.Height <= 0) return;   // minimised
        if (b.Width == graphics.PreferredBackBufferWidth && b.Height == graphics.PreferredBackBufferHeight) return;
        resizing = true;
        try
        {
            graphics.PreferredBackBufferWidth = b.Width;
            graphics.PreferredBackBufferHeight = b.Height;
            graphics.ApplyChanges();
            windowedWidth = b.Width;
            windowedHeight = b.Height;
            settling.Resized();
            Log.Event($"Window resized: {b.Width}x{b.Height}");
        }
        finally { resizing = false; }
    }

    void ToggleFullscreen()
    {
        resizing = true;
        try
        {
            if (graphics.IsFullScreen)
            {
                graphics.IsFullScreen = false;
                graphics.PreferredBackBufferWidth = windowedWidth;
                graphics.PreferredBackBufferHeight = windowedHeight;
            }
            else
            {
                windowedWidth = graphics.PreferredBackBufferWidth;
                windowedHeight = graphics.PreferredBackBufferHeight;
                var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
                graphics.PreferredBackBufferWidth = mode.Width;
                graphics.PreferredBackBufferHeight = mode.Height;
                graphics.IsFullScreen = true;
            }
            graphics.ApplyChanges();
            settling.Resized();
            Log.Info($"Full screen {(graphics.IsFullScreen ? "on" : "off")}: {graphics.PreferredBackBufferWidth}x{graphics.PreferredBackBufferHeight}");
        }
        finally { resizing = false; }
    }

    /// <summary>The scene hears of it at the start of the next frame, after the input that came before.</summary>
    void SetPaused(bool value)
    {
        if (paused == value) return;
        paused = value;
        Log.Info($"Window {(value ? "lost focus" : "has focus")}");
        if (value) input.ReleaseAll();
        runtime.QueueApplicationPause(value);
    }

    void UpdateScreen()
    {
        var pp = GraphicsDevice.PresentationParameters;
        var host = runtime.Host;
        int w = Math.Max(1, pp.BackBufferWidth), h = Math.Max(1, pp.BackBufferHeight);
        host.ScreenWidth = w;
        host.ScreenHeight = h;
        host.SafeArea = new Engine.Rect(0, 0, w, h);
    }

    /// <summary>Asks the window to quit at its next frame, as its own quit does (from any thread).</summary>
    public void RequestQuit() => quitRequested = true;

    volatile bool quitRequested;

    protected override void Update(Xna.GameTime gameTime)
    {
        if (quitting) return;
        if (quitRequested)
        {
            Quit();
            return;
        }
        // A loaded machine runs several updates before a draw to catch up; the last frame (and its
        // screenshot) is the one --frames N or the quit asked for, not a later one.
        if (Finished())
        {
            clock.ShowLastStep();
            return;
        }
        runtime.MakeCurrent();
        UpdateScreen();
        // What came while the loop waited for this update is in it.
        input.Pump();
        // The steps due by the time this run's picture is shown: one a run at 60 pictures a second.
        long due = clock.Run();
        while (steps < due)
        {
            steps++;
            Step();
            if (Finished())
            {
                // The last picture is the last step's own.
                clock.ShowLastStep();
                break;
            }
        }
        base.Update(gameTime);
    }

    bool Finished() => quitAfterDraw || options.Frames is int last && frames >= last;

    /// <summary>One step of the engine: the input that came, a frame of the game, and what follows a frame.</summary>
    void Step()
    {
        FeedInput();
        runtime.Frame(FrameTime);
        if (frames == 0) WarmFirstFrame();
        frames++;
        blend?.Stepped(runtime.DrawList);
        if (!placed) PlaceOnScreen();
        keeper?.Observe(CurrentSettings());
        young.Frame();
        Settle();
        // The frame that asked to quit is still drawn (and shot, with --screenshot).
        if (runtime.Host.QuitRequested) quitAfterDraw = true;
    }

    /// <summary>The usable area of each display (the first is the primary one); the whole display where the system says no more.</summary>
    static List<ScreenBox> UsableDisplays()
    {
        var list = new List<ScreenBox>();
        try
        {
            int n = Sdl.GetNumVideoDisplays();
            for (int i = 0; i < n; i++)
            {
                if (Sdl.GetDisplayUsableBounds(i, out var r) != 0 || r.W <= 0 || r.H <= 0)
                    if (Sdl.GetDisplayBounds(i, out r) != 0 || r.W <= 0 || r.H <= 0) continue;
                list.Add(new ScreenBox(r.X, r.Y, r.W, r.H));
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        return list;
    }

    /// <summary>
    /// Frames waited for a frame with no window manager (none comes), and the time waited for a window manager
    /// to say how large its frame is (a loaded machine may take a while); a window with no frame by then has none.
    /// </summary>
    const int FrameWait = 20, PlaceTries = 4, PlaceCheckFrames = 6;
    int nextPlaceCheck;
    static readonly TimeSpan FrameWaitManaged = TimeSpan.FromSeconds(5);
    bool managed;
    readonly System.Diagnostics.Stopwatch sinceShown = new();

    /// <summary>Whether the window is an X11 one, and whether a window manager runs on its display (elsewhere: as if none did).</summary>
    static (bool x11, bool managed) WindowSystem(IntPtr sdlWindow)
    {
        try
        {
            if (!Sdl.TryGetX11Window(sdlWindow, out var display, out _)) return (false, false);
            return (true, X11.HasWindowManager(display));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return (false, false); }
    }

    /// <summary>
    /// Once the window manager has framed the window: the window placed, frame and all, inside the usable
    /// area, at the remembered place of its client area. A window manager places a new window's frame where
    /// the window asked for its client area, so without this each start would open the window lower and to
    /// the right by the frame's size than the last run left it.
    /// </summary>
    void PlaceOnScreen()
    {
        if (graphics.IsFullScreen)
        {
            placed = true;
            Log.Event("Window placed: full screen");
            return;
        }
        int top = 0, left = 0, bottom = 0, right = 0;
        bool framed;
        try { framed = Sdl.GetWindowBordersSize(Window.Handle, out top, out left, out bottom, out right) == 0 && (top | left | bottom | right) != 0; }
        catch (EntryPointNotFoundException) { framed = false; }
        if (!framed && (managed ? sinceShown.Elapsed < FrameWaitManaged : frames < FrameWait) || frames < nextPlaceCheck) return;
        var frame = new WindowFrame(top, left, bottom, right);
        var want = WindowPlacement.Place(UsableDisplays(), startPosition, windowedWidth, windowedHeight, frame, fitSize,
            DesktopSettings.MinWidth, DesktopSettings.MinHeight);
        Sdl.GetWindowPosition(Window.Handle, out int x, out int y);
        var b = Window.ClientBounds;
        if ((want.W, want.H) == (b.Width, b.Height) && Math.Abs(want.X - x) <= 1 && Math.Abs(want.Y - y) <= 1 || placeTries >= PlaceTries)
        {
            placed = true;
            if (frame != lastFrame) WindowFrames.Write(runtime.Host.TemporaryCachePath, frame);
            Log.Event($"Window placed: {x},{y} {b.Width}x{b.Height}, frame {top},{left},{bottom},{right}, moves: {placeTries}");
            return;
        }
        placeTries++;
        if ((want.W, want.H) != (b.Width, b.Height))
        {
            resizing = true;
            try
            {
                graphics.PreferredBackBufferWidth = windowedWidth = want.W;
                graphics.PreferredBackBufferHeight = windowedHeight = want.H;
                graphics.ApplyChanges();
            }
            finally { resizing = false; }
            Log.Info($"The window with its frame is larger than the room on the screen: {want.W}x{want.H}");
        }
        Sdl.SetWindowPosition(Window.Handle, want.X, want.Y);
        // Where it was asked to be from now on: a window pulled onto the screen stays there.
        startPosition = (want.X, want.Y);
        // The window manager moves it in its own time: looked at again a few frames on.
        nextPlaceCheck = frames + PlaceCheckFrames;
    }

    /// <summary>What the sizes a resize passed through left behind goes once the window keeps one size.</summary>
    void Settle()
    {
        switch (settling.Frame())
        {
            case SettleStep.DropGlyphs when renderer != null:
                int pages = renderer.DropGlyphs();
                var pp = GraphicsDevice.PresentationParameters;
                Log.Event($"Window settled: {pp.BackBufferWidth}x{pp.BackBufferHeight}, {pages} glyph atlas pages let go");
                break;
            case SettleStep.TrimHeap:
                NativeHeap.Trim();
                break;
        }
    }

    /// <summary>
    /// The first update runs well ahead of its frame's time (the frame waits for it), so the first frame's
    /// drawing is rehearsed then: what the driver makes on a first draw is ready when that frame is drawn.
    /// </summary>
    void WarmFirstFrame()
    {
        if (renderer == null) return;
        var pp = GraphicsDevice.PresentationParameters;
        renderer.Warm(runtime.DrawList, pp.BackBufferWidth, pp.BackBufferHeight);
    }

    void FeedInput()
    {
        var engineInput = runtime.Input;
        int h = runtime.Host.ScreenHeight;
        int toggles = input.Drain(engineInput, h);
        if (toggles % 2 == 1) ToggleFullscreen();
        virtualPad?.Frame();
        pads.Poll(engineInput);

        TouchCollection touches;
        try { touches = TouchPanel.GetState(); }
        catch (InvalidOperationException) { return; }
        // SDL also reports a touch as mouse events: while fingers are down the mouse only drives the UI
        // pointer, so the arc does not get every drag twice.
        engineInput.MouseAsTouch = touches.Count == 0;
        foreach (var t in touches)
        {
            var phase = t.State switch
            {
                TouchLocationState.Pressed => TouchPhase.Began,
                TouchLocationState.Moved => TouchPhase.Moved,
                TouchLocationState.Released => TouchPhase.Ended,
                _ => (TouchPhase?)null,
            };
            if (phase == null) continue;
            var pos = new Num.Vector2(t.Position.X, h - t.Position.Y);
            var delta = Num.Vector2.Zero;
            if (t.TryGetPreviousLocation(out var prev) && prev.State != TouchLocationState.Invalid)
                delta = new Num.Vector2(t.Position.X - prev.Position.X, prev.Position.Y - t.Position.Y);
            if (phase == TouchPhase.Moved && delta == Num.Vector2.Zero) phase = TouchPhase.Stationary;
            engineInput.AddTouch(new Touch(t.Id, phase.Value, pos, delta));
        }
    }

    /// <summary>The frame is presented here: only now are the events of its update told.</summary>
    protected override void EndDraw()
    {
        base.EndDraw();
        if (drawn != null) marks?.Shown(clock.Runs, steps, clock.Fraction, drawn);
        Log.FrameShown();
        if (!quitting) pacer.AfterFrame(this);
    }

    protected override void Draw(Xna.GameTime gameTime)
    {
        if (renderer == null) return;
        timings.Drawing(framesDrawn++);
        var pp = GraphicsDevice.PresentationParameters;
        int w = pp.BackBufferWidth, h = pp.BackBufferHeight;
        var target = SceneTarget(w, h);
        if (target != null) GraphicsDevice.SetRenderTarget(target);
        drawn = blend != null ? blend.Between(runtime.DrawList, clock.Fraction) : runtime.DrawList;
        renderer.Draw(drawn, w, h);
        if (target != null)
        {
            // Unbinding resolves the samples; the resolved picture is copied pixel for pixel.
            GraphicsDevice.SetRenderTarget(null);
            present ??= new SpriteBatch(GraphicsDevice);
            present.Begin(SpriteSortMode.Immediate, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
            present.Draw(target, Xna.Vector2.Zero, Xna.Color.White);
            present.End();
        }
        // The copy out of the multisampled target is a draw call too.
        drawCalls = renderer.DrawCalls + (target != null ? 1 : 0);
        base.Draw(gameTime);
        if (!firstShown)
        {
            // Automation waits for this line: the scene's clock has just started.
            firstShown = true;
            Log.Info($"First frame: {w}x{h}");
        }
        if (!quitting && (quitAfterDraw || options.Frames is int n && frames >= n))
        {
            Log.Info($"Last frame: {runtime.DrawList.Count} items in {drawCalls} draw calls");
            Log.Info(timings.Report(framesDrawn));
            if (options.Screenshot != null) SaveScreenshot(options.Screenshot);
            Quit();
        }
    }

    /// <summary>
    /// With --msaa, the multisampled picture the frame is drawn into. A multisampled back buffer would do
    /// the same, but some drivers (Mesa under a virtual X display among them) hand out one that is never
    /// sampled; a target of our own is multisampled wherever the driver can do it at all. It costs a clear,
    /// a resolve and a full-screen copy every frame, which on a machine without a graphics card is most of
    /// the frame: by default edges are smoothed in the meshes instead and the frame goes straight to the
    /// back buffer. Null then, or where the driver offers no multisampling.
    /// </summary>
    RenderTarget2D? SceneTarget(int w, int h)
    {
        if (!multisampling) return null;
        if (sceneTarget is { } t && (t.Width != w || t.Height != h))
        {
            t.Dispose();
            sceneTarget = null;
        }
        if (sceneTarget != null) return sceneTarget;
        sceneTarget = new RenderTarget2D(GraphicsDevice, w, h, false, SurfaceFormat.Color, DepthFormat.None, options.Msaa,
            RenderTargetUsage.DiscardContents);
        if (sceneTarget.MultiSampleCount < 2)
        {
            sceneTarget.Dispose();
            sceneTarget = null;
            multisampling = false;
            runtime.DrawList.FringeWidth = 1;
            Log.Info("Drawing without multisampling: the graphics driver offers none; edges are smoothed in the shapes");
        }
        else Log.Info($"Drawing with {sceneTarget.MultiSampleCount}x multisampling");
        return sceneTarget;
    }

    /// <summary>Writes the back buffer as drawn this frame (before it is shown) to a PNG file.</summary>
    void SaveScreenshot(string file)
    {
        var pp = GraphicsDevice.PresentationParameters;
        int w = pp.BackBufferWidth, h = pp.BackBufferHeight;
        var pixels = new Xna.Color[w * h];
        GraphicsDevice.GetBackBufferData(pixels);
        var rgb = new byte[w * h * 3];
        for (int i = 0; i < pixels.Length; i++)
        {
            rgb[i * 3] = pixels[i].R;
            rgb[i * 3 + 1] = pixels[i].G;
            rgb[i * 3 + 2] = pixels[i].B;
        }
        try
        {
            PngWriter.WriteRgb(file, w, h, rgb);
            Log.Info($"Screenshot written: {file} ({w}x{h})");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failure = $"cannot write the screenshot \"{file}\": {e.Message}";
            Log.Error(Failure);
        }
    }

    void Quit()
    {
        if (quitting) return;
        quitting = true;
        SaveSettings();
        Exit();
    }

    bool settingsSaved;

    void SaveSettings()
    {
        if (settingsSaved || keeper == null || frames == 0) return;
        settingsSaved = true;
        keeper.Flush(CurrentSettings());
    }

    /// <summary>
    /// A window closed by the user (or its window manager) still ends the way a run of --frames does:
    /// the close is held back for one more frame, which is drawn and shot with --screenshot.
    /// </summary>
    protected override void OnExiting(object sender, Xna.ExitingEventArgs args)
    {
        if (!quitting && frames > 0 && options.Screenshot != null)
        {
            args.Cancel = true;
            quitAfterDraw = true;
            return;
        }
        SaveSettings();
        base.OnExiting(sender, args);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            input.Dispose();
            marks?.Dispose();
        }
        base.Dispose(disposing);
    }

    protected override void UnloadContent()
    {
        renderer?.Dispose();
        renderer = null;
        sceneTarget?.Dispose();
        sceneTarget = null;
        present?.Dispose();
        present = null;
        base.UnloadContent();
    }
}
