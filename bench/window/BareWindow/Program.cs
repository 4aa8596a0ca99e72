using System.Diagnostics;
using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

// A window of the game's size at the game's 60 frames a second that only clears, then quits after
// --frames N, logging its costs in the same "Timings:" line the game logs. With --quad it also draws
// one textured quad a frame, to tell what drawing anything at all costs (the software rasteriser
// compiles its shaders on the first draw) from what the game itself costs. With --resizable the window
// can be resized and takes its new size as the game's does (a new back buffer), logging "Window resized:
// WxH", so what any window pays for a resize can be told from what the game adds. With --refresh HZ it
// shows HZ frames a second instead of 60, as the game does with the same flag.
int frames = 300, width = 1334, height = 750, refresh = 60;
bool quad = false, resizable = false;
for (int i = 0; i < args.Length; i += 2)
{
    if (args[i] == "--quad") { quad = true; i--; continue; }
    if (args[i] == "--resizable") { resizable = true; i--; continue; }
    if (i + 1 >= args.Length) { Console.Error.WriteLine($"usage: BareWindow [--frames N] [--size WxH] [--refresh HZ] [--quad] [--resizable]"); return 2; }
    switch (args[i])
    {
        case "--frames": frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--refresh": refresh = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--size":
            var wh = args[i + 1].Split('x');
            width = int.Parse(wh[0], CultureInfo.InvariantCulture);
            height = int.Parse(wh[1], CultureInfo.InvariantCulture);
            break;
        default: Console.Error.WriteLine($"usage: BareWindow [--frames N] [--size WxH], not {args[i]}"); return 2;
    }
}
using var game = new BareWindow(frames, width, height, refresh, quad, resizable);
game.Run();
return 0;

sealed class BareWindow : Game
{
    readonly int frames;
    readonly bool quad;
    SpriteBatch? batch;
    Texture2D? texel;
    int drawn;
    double firstFrameSeconds = -1;
    TimeSpan cpuAtFirstFrame;

    readonly GraphicsDeviceManager graphics;
    bool resizing;

    public BareWindow(int frames, int width, int height, int refresh, bool quad, bool resizable)
    {
        this.frames = frames;
        this.quad = quad;
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = width,
            PreferredBackBufferHeight = height,
            GraphicsProfile = GraphicsProfile.HiDef,
            SynchronizeWithVerticalRetrace = true,
            PreferMultiSampling = false,
        };
        IsFixedTimeStep = true;
        TargetElapsedTime = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / refresh);
        Window.Title = "Bare window";
        if (resizable)
        {
            Window.AllowUserResizing = true;
            Window.ClientSizeChanged += OnClientSizeChanged;
        }
    }

    void OnClientSizeChanged(object? sender, EventArgs e)
    {
        var b = Window.ClientBounds;
        if (resizing || b.Width <= 0 || b.Height <= 0) return;
        if (b.Width == graphics.PreferredBackBufferWidth && b.Height == graphics.PreferredBackBufferHeight) return;
        resizing = true;
        try
        {
            graphics.PreferredBackBufferWidth = b.Width;
            graphics.PreferredBackBufferHeight = b.Height;
            graphics.ApplyChanges();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Window resized: {b.Width}x{b.Height}"));
        }
        finally { resizing = false; }
    }

    protected override void Draw(GameTime gameTime)
    {
        if (drawn == 1)
        {
            using var self = Process.GetCurrentProcess();
            firstFrameSeconds = (DateTime.Now - self.StartTime).TotalSeconds;
            cpuAtFirstFrame = self.TotalProcessorTime;
        }
        GraphicsDevice.Clear(new Color(0.1f, 0.1f, 0.12f));
        if (quad)
        {
            batch ??= new SpriteBatch(GraphicsDevice);
            if (texel == null)
            {
                texel = new Texture2D(GraphicsDevice, 1, 1);
                texel.SetData(new[] { Color.White });
            }
            batch.Begin(blendState: BlendState.AlphaBlend);
            batch.Draw(texel, new Rectangle(600, 300, 120, 80), Color.Orange * 0.8f);
            batch.End();
        }
        base.Draw(gameTime);
        if (++drawn >= frames)
        {
            using var self = Process.GetCurrentProcess();
            double cpuMs = (self.TotalProcessorTime - cpuAtFirstFrame).TotalMilliseconds / Math.Max(1, drawn - 1);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"Timings: first frame {firstFrameSeconds:0.000} s after start, {cpuMs:0.000} ms CPU a frame over {drawn - 1} frames, peak memory {PeakMiB():0.0} MiB"));
            Exit();
        }
    }

    static double PeakMiB()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture) / 1024.0;
        return 0;
    }
}
