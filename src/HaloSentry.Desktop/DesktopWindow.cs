using HaloSentry.Engine;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input.Touch;
using Num = System.Numerics;
using Xna = Microsoft.Xna.Framework;

namespace HaloSentry.Desktop;

/// <summary>
/// The game's window: a fixed 60 frames a second, one engine frame per update, the draw list drawn on
/// every draw. Every key and mouse event that arrives between two frames is handed to the engine's input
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
    readonly (int x, int y)? startPosition;
    int windowedX, windowedY;
    bool positionKnown;
    readonly YoungCollections young = new();
    readonly ResizeSettling settling = new();
    readonly FramePacer pacer = new();
    readonly Task<List<(int size, byte[] rgba)>> icons;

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
        if (options.SizeFromSettings)
        {
            // The screen may have changed since: a remembered window never comes back larger than it.
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            var (w, h) = DesktopSettings.ClampSize(options.Width, options.Height, mode.Width, mode.Height);
            if ((w, h) != (options.Width, options.Height))
                Log.Info($"The remembered window {options.Width}x{options.Height} is larger than the screen ({mode.Width}x{mode.Height}): {w}x{h}");
            options = options with { Width = w, Height = h };
        }
        this.options = options;
        if (saved is { X: int sx, Y: int sy }) startPosition = (sx, sy);
        windowedWidth = options.Width;
        windowedHeight = options.Height;
        graphics = new Xna.GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.Width,
            PreferredBackBufferHeight = options.Height,
            GraphicsProfile = GraphicsProfile.HiDef,
            SynchronizeWithVerticalRetrace = true,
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
        if (startPosition is { } p && !graphics.IsFullScreen) Window.Position = new Xna.Point(p.x, p.y);
        // Only when a test asks for it: a pad inside SDL, plugged in before the first scene.
        virtualPad = VirtualPad.FromEnvironment();
        runtime.MakeCurrent();
        runtime.LoadSceneNow(firstScene);
    }

    /// <summary>The window and the game as settings.json keeps them; the size and place are the windowed ones.</summary>
    DesktopSettings CurrentSettings()
    {
        if (!graphics.IsFullScreen)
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

    protected override void Update(Xna.GameTime gameTime)
    {
        if (quitting) return;
        // A loaded machine runs several updates before a draw to catch up; the last frame (and its
        // screenshot) is the one --frames N or the quit asked for, not a later one.
        if (quitAfterDraw || options.Frames is int last && frames >= last) return;
        runtime.MakeCurrent();
        UpdateScreen();
        FeedInput();
        runtime.Frame(FrameTime);
        if (frames == 0) WarmFirstFrame();
        frames++;
        keeper?.Observe(CurrentSettings());
        young.Frame();
        Settle();
        // The frame that asked to quit is still drawn (and shot, with --screenshot).
        if (runtime.Host.QuitRequested) quitAfterDraw = true;
        base.Update(gameTime);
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
        renderer.Draw(runtime.DrawList, w, h);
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
        if (disposing) input.Dispose();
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
