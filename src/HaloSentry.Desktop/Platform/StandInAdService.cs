using System.Globalization;
using System.Numerics;

using HaloSentry.Engine;

namespace HaloSentry.Desktop;

/// <summary>
/// The advertising service of the desktop, where there is no advertising network: it behaves as a real
/// one does towards the game, with nothing sent anywhere. It is ready a moment after initialising; a show
/// plays a short "video" of its own over everything (a self-playing scene of arrows crossing a turning arc,
/// a progress bar, and a "Skip" control from the third second) and then reports finished or skipped.
///
/// The video is its own UI root on the topmost sorting layer, above even the fade disc, and a full-screen
/// backdrop takes every click, so nothing under it reacts while it plays. Notices reach the listeners at
/// the service step of a frame, never inside the call that caused them.
/// </summary>
public sealed class StandInAdService : IAdService, IFrameService
{
    public const float ReadyDelaySeconds = 0.5f;
    public const float VideoSeconds = 5f;
    public const float SkipAfterSeconds = 3f;

    /// <summary>Names of the video's objects, for people and tests that look for them.</summary>
    public const string OverlayName = "AdVideo", BackdropName = "AdBackdrop", SkipName = "AdSkip", ProgressName = "AdProgressFill";

    /// <summary>The video's order on the topmost layer: above whatever else is drawn there.</summary>
    public const int OverlaySortingOrder = 30000;

    const float ScreenW = 800, ScreenH = 450, BarH = 8;

    readonly List<IAdListener> listeners = new();
    readonly Queue<Action<IAdListener>> pending = new();
    readonly string[] placements;

    float untilReady;
    string? showing;
    float elapsed;
    SceneObject? overlay;
    RectTransform? progress;
    SceneObject? skip;
    Text? wait;
    Transform? arc;
    readonly List<(Transform t, Vector2 from, Vector2 to, float phase)> arrows = new();

    public StandInAdService(params string[] placements) =>
        this.placements = placements.Length > 0 ? placements : new[] { "video" };

    public bool IsInitialized { get; private set; }
    public bool IsReady { get; private set; }
    public string? GameId { get; private set; }
    public bool TestMode { get; private set; }

    /// <summary>The placement being shown, or null.</summary>
    public string? Showing => showing;

    /// <summary>
    /// Makes the next show fail at once, as a real service's does with no network or nothing to show.
    /// </summary>
    public bool FailNextShow { get; set; }

    public void Initialize(string gameId, bool testMode)
    {
        if (IsInitialized) return;
        IsInitialized = true;
        GameId = gameId;
        TestMode = testMode;
        untilReady = ReadyDelaySeconds;
        Log.Info($"Ads: the desktop stand-in serves game \"{gameId}\"{(testMode ? " in test mode" : "")}; nothing goes over the network");
    }

    public void AddListener(IAdListener listener)
    {
        if (!listeners.Contains(listener)) listeners.Add(listener);
    }

    public void RemoveListener(IAdListener listener) => listeners.Remove(listener);

    public void Show(string placementId)
    {
        if (showing != null)
        {
            pending.Enqueue(l => l.OnAdError($"\"{showing}\" is already showing"));
            return;
        }
        string? refusal = !IsInitialized ? "the service is not initialized"
            : !Array.Exists(placements, p => p == placementId) ? $"there is no placement \"{placementId}\""
            : !IsReady ? $"\"{placementId}\" is not ready yet"
            : FailNextShow ? "the video could not be loaded"
            : null;
        if (refusal != null)
        {
            FailNextShow = false;
            pending.Enqueue(l => l.OnAdError(refusal));
            pending.Enqueue(l => l.OnAdFinish(placementId, ShowResult.Failed));
            return;
        }
        showing = placementId;
        elapsed = 0;
        BuildOverlay();
        pending.Enqueue(l => l.OnAdStart(placementId));
    }

    void IFrameService.Step(float deltaTime)
    {
        if (IsInitialized && !IsReady)
        {
            untilReady -= deltaTime;
            if (untilReady <= 0)
            {
                IsReady = true;
                foreach (var p in placements) pending.Enqueue(l => l.OnAdReady(p));
            }
        }
        if (showing != null)
        {
            if (overlay == null || overlay.IsDestroyed) End(ShowResult.Skipped); // its scene was left under it
            else
            {
                elapsed += deltaTime;
                if (elapsed >= VideoSeconds) End(ShowResult.Finished);
                else Animate();
            }
        }
        int n = pending.Count;
        for (int i = 0; i < n; i++)
        {
            var notice = pending.Dequeue();
            foreach (var l in listeners.ToArray()) notice(l);
        }
    }

    /// <summary>What the "Skip" control does; it can only be pressed from the third second on.</summary>
    public void Skip()
    {
        if (showing != null && elapsed >= SkipAfterSeconds) End(ShowResult.Skipped);
    }

    void End(ShowResult result)
    {
        var placement = showing!;
        showing = null;
        if (overlay is { IsDestroyed: false }) SceneObject.Destroy(overlay);
        overlay = null;
        progress = null;
        skip = null;
        wait = null;
        arc = null;
        arrows.Clear();
        pending.Enqueue(l => l.OnAdFinish(placement, result));
    }

    // ---- the video ------------------------------------------------------------------------------------

    void BuildOverlay()
    {
        var font = GameRuntime.Current.Host.Fonts.DefaultFont;
        overlay = new SceneObject(OverlayName);
        var canvas = overlay.AddComponent<Canvas>();
        canvas.WorldCamera = Camera.Main;
        canvas.SortingLayerName = SortingLayers.Names[^1];
        canvas.SortingOrder = OverlaySortingOrder;
        canvas.OverrideSorting = true;
        // The window may be resized under the video; the backdrop keeps covering all of it, bars and all.
        canvas.CoversWindow = true;

        var backdrop = Child(overlay, BackdropName, Vector2.Zero, Vector2.Zero);
        var b = backdrop.RectTransform!;
        b.AnchorMin = Vector2.Zero;
        b.AnchorMax = Vector2.One;
        b.SizeDelta = Vector2.Zero;
        backdrop.AddComponent<Image>().Color = new Color(0.02f, 0.02f, 0.03f, 0.96f);
        backdrop.AddComponent<ClickSink>();

        var screen = Child(overlay, "AdScreen", new Vector2(0, 20), new Vector2(ScreenW, ScreenH));
        Paint(screen, new Color(0.09f, 0.12f, 0.19f, 1));
        screen.AddComponent<Mask>();

        // Arrows first, so the arc turns over them.
        var tints = new[] { new Color(0.95f, 0.86f, 0.45f, 1), new Color(0.55f, 0.85f, 0.95f, 1), new Color(0.95f, 0.55f, 0.6f, 1) };
        for (int i = 0; i < tints.Length; i++)
        {
            float angle = 0.35f + i * 1.1f;
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var normal = new Vector2(-dir.Y, dir.X) * (i - 1) * 60;
            var arrow = Child(screen, $"AdArrow{i}", Vector2.Zero, new Vector2(90, 6));
            Paint(arrow, tints[i]);
            var head = Child(arrow, "Head", new Vector2(45, 0), new Vector2(14, 14));
            head.Transform.LocalRotation = 45;
            Paint(head, tints[i]);
            arrow.Transform.LocalRotation = angle * Angles.RadToDeg;
            arrows.Add((arrow.Transform, normal - dir * 520, normal + dir * 520, i / 3f));
        }

        var arcObject = Child(screen, "AdArc", Vector2.Zero, new Vector2(1, 1));
        arc = arcObject.Transform;
        const int segments = 12;
        for (int i = 0; i < segments; i++)
        {
            float a = i * (MathF.PI / 2) / (segments - 1);
            var seg = Child(arcObject, $"Segment{i}", new Vector2(MathF.Cos(a), MathF.Sin(a)) * 80, new Vector2(16, 22));
            seg.Transform.LocalRotation = a * Angles.RadToDeg;
            Paint(seg, Host.Accent);
        }

        var label = Child(screen, "AdLabel", new Vector2(-ScreenW / 2 + 110, ScreenH / 2 - 24), new Vector2(200, 30));
        Label(label, font, Host.Text(HostText.AdLabel, "Advertisement"), 22, new Color(0.75f, 0.78f, 0.85f, 1));

        var bar = Child(overlay, "AdProgress", new Vector2(0, 20 - ScreenH / 2 - BarH / 2 - 10), new Vector2(ScreenW, BarH));
        Paint(bar, new Color(0.25f, 0.27f, 0.32f, 1));
        var fill = Child(bar, ProgressName, new Vector2(-ScreenW / 2, 0), new Vector2(0, BarH));
        progress = fill.RectTransform!;
        progress.Pivot = new Vector2(0, 0.5f);
        fill.Transform.LocalPosition = new Vector3(-ScreenW / 2, 0, 0);
        Paint(fill, new Color(0.92f, 0.92f, 0.95f, 1));

        var corner = new Vector2(ScreenW / 2 - 90, 20 - ScreenH / 2 - 60);
        var waitObject = Child(overlay, "AdSkipWait", corner, new Vector2(180, 50));
        wait = Label(waitObject, font, "", 24, new Color(0.7f, 0.72f, 0.78f, 1));

        skip = Child(overlay, SkipName, corner, new Vector2(160, 50));
        Paint(skip, new Color(0.22f, 0.24f, 0.3f, 1)).RaycastTarget = true;
        var skipButton = skip.AddComponent<Button>();
        skipButton.OnClick.AddListener(Skip);
        // It answers the mouse as the game's own buttons do: larger under it, smaller held down.
        skipButton.HighlightedScale = 1.08f;
        skipButton.PressedScale = 0.94f;
        // The video holds the keys' and pads' focus; Skip is all there is to press once it shows.
        overlay.AddComponent<FocusScope>().DefaultButton = skipButton;
        var skipText = Child(skip, "Text", Vector2.Zero, new Vector2(160, 50));
        Label(skipText, font, Host.Text(HostText.AdSkip, "Skip") + "  \u25B6", 26, Color.White);
        skip.SetActive(false);

        Animate();
    }

    static HostServices Host => GameRuntime.Current.Host;

    void Animate()
    {
        float t = elapsed;
        if (progress != null) progress.SizeDelta = new Vector2(ScreenW * Math.Clamp(t / VideoSeconds, 0, 1), BarH);
        if (arc != null) arc.LocalRotation = t * 140f;
        foreach (var (tr, from, to, phase) in arrows)
        {
            float k = (t / 1.6f + phase) % 1f;
            var p = Vector2.Lerp(from, to, k);
            tr.LocalPosition = new Vector3(p, 0);
        }
        bool canSkip = t >= SkipAfterSeconds;
        if (skip != null && skip.ActiveSelf != canSkip) skip.SetActive(canSkip);
        if (wait != null)
        {
            var text = canSkip ? "" : string.Format(CultureInfo.InvariantCulture, Host.Text(HostText.AdSkipIn, "Skip in {0}"),
                MathF.Ceiling(SkipAfterSeconds - t).ToString("0", CultureInfo.InvariantCulture));
            if (wait.Content != text) wait.Content = text;
        }
    }

    static SceneObject Child(SceneObject parent, string name, Vector2 at, Vector2 size)
    {
        var o = new SceneObject(name);
        var rt = o.GetOrAddRectTransform();
        o.Transform.SetParent(parent.Transform, false);
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        o.Transform.LocalScale = Vector3.One;
        o.Transform.LocalPosition = new Vector3(at, 0);
        return o;
    }

    static Image Paint(SceneObject o, Color c)
    {
        var image = o.AddComponent<Image>();
        image.Color = c;
        image.RaycastTarget = false;
        return image;
    }

    static Text Label(SceneObject o, Font font, string content, int size, Color c)
    {
        var text = o.AddComponent<Text>();
        text.Font = font;
        text.FontSize = size;
        text.Color = c;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Content = content;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>Takes presses, clicks, drags and the wheel on the backdrop, so none reaches the game below.</summary>
    sealed class ClickSink : Component, IPointerDownHandler, IPointerClickHandler, IDragHandler, IScrollHandler
    {
        public void OnPointerDown(PointerEventData e) { }
        public void OnPointerClick(PointerEventData e) { }
        public void OnDrag(PointerEventData e) { }
        public void OnScroll(PointerEventData e) { }
    }
}
