using System.Numerics;
using HaloSentry.Engine;

namespace HaloSentry.Soak;

/// <summary>
/// A player who knows nothing of the game: every so often it starts something new — a click on one of the
/// buttons it can see, a click anywhere, a held key, a tap of a key, wheel notches, a drag, the window
/// losing the focus for a while, or a rest — and plays it out over the next frames. Its own random numbers
/// are seeded, so a run can be played again.
/// </summary>
public sealed class RandomPlayer
{
    static readonly Key[] heldKeys = { Key.W, Key.S, Key.I, Key.K, Key.Up, Key.Down, Key.Left, Key.Right };
    static readonly Key[] tappedKeys = { Key.P, Key.Escape, Key.Space, Key.Enter, Key.Tab, Key.Backspace, Key.Left, Key.Right, Key.F11 };

    readonly HeadlessHost host;
    readonly Random rng;
    readonly Queue<Action> steps = new();
    bool focusLost;

    public RandomPlayer(HeadlessHost host, int seed)
    {
        this.host = host;
        rng = new Random(seed);
    }

    /// <summary>The window is in the background (the player took the focus away and has not come back).</summary>
    public bool FocusLost => focusLost;

    /// <summary>Buttons pressed so far, by object name.</summary>
    public Dictionary<string, int> Clicks { get; } = new();

    /// <summary>Gives this frame its input: the next step of what the player is doing, or the first of something new.</summary>
    public void Act()
    {
        if (steps.Count == 0) Choose();
        steps.Dequeue()();
    }

    int W => host.Services.ScreenWidth;
    int H => host.Services.ScreenHeight;
    Vector2 AnyPixel() => new(rng.Next(W), rng.Next(H));

    void Choose()
    {
        int roll = rng.Next(100);
        if (focusLost)
        {
            // The window comes back before anything else happens to it.
            Rest(rng.Next(1, 120));
            steps.Enqueue(() => { focusLost = false; host.Runtime.QueueApplicationPause(false); });
        }
        else if (roll < 30) ClickButton();
        else if (roll < 38) Click(AnyPixel());
        else if (roll < 52) HoldKey(heldKeys[rng.Next(heldKeys.Length)], rng.Next(2, 90));
        else if (roll < 62) steps.Enqueue(() => host.PressKey(tappedKeys[rng.Next(tappedKeys.Length)]));
        else if (roll < 70) steps.Enqueue(() => host.Wheel(rng.Next(1, 4) * (rng.Next(2) == 0 ? 1 : -1)));
        else if (roll < 85) Drag(AnyPixel(), AnyPixel(), rng.Next(2, 40));
        else if (roll < 88) steps.Enqueue(() => { focusLost = true; host.Runtime.QueueApplicationPause(true); });
        else Rest(rng.Next(1, 240));
    }

    void Rest(int frames)
    {
        for (int i = 0; i < frames; i++) steps.Enqueue(() => { });
    }

    /// <summary>One of the buttons that can be seen now: active, enabled and on the screen.</summary>
    void ClickButton()
    {
        var screen = new Engine.Rect(0, 0, W, H);
        var visible = new List<(Button Button, Vector2 At)>();
        foreach (var b in host.Scene.FindComponents<Button>())
        {
            if (!b.SceneObject.ActiveInHierarchy || !b.Interactable || b.SceneObject.RectTransform is not { } rt) continue;
            var centre = host.ToPixels(rt.WorldRect.Center);
            if (screen.Contains(centre)) visible.Add((b, centre));
        }
        if (visible.Count == 0)
        {
            Click(AnyPixel());
            return;
        }
        var (button, at) = visible[rng.Next(visible.Count)];
        var name = button.SceneObject.Name;
        Clicks[name] = Clicks.GetValueOrDefault(name) + 1;
        Click(at);
    }

    void Click(Vector2 at)
    {
        steps.Enqueue(() => host.Input.SetPointer(at, true));
        steps.Enqueue(() => host.Input.SetPointer(at, false));
    }

    void HoldKey(Key key, int frames)
    {
        steps.Enqueue(() => host.HoldKey(key));
        Rest(frames - 1);
        steps.Enqueue(() => host.HoldKey(key, false));
    }

    void Drag(Vector2 from, Vector2 to, int frames)
    {
        steps.Enqueue(() => host.Input.SetPointer(from, true));
        for (int i = 1; i <= frames; i++)
        {
            var at = Vector2.Lerp(from, to, i / (float)frames);
            steps.Enqueue(() => host.Input.SetPointer(at, true));
        }
        steps.Enqueue(() => host.Input.SetPointer(to, false));
    }
}
