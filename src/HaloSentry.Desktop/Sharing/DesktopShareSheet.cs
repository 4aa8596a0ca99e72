using System.Globalization;
using System.Numerics;
using HaloSentry.Engine;

namespace HaloSentry.Desktop;

/// <summary>
/// The desktop's stand-in for a phone's share sheet. There is no sheet to hand the file to, so it says
/// where the picture was written, in a panel of its own for a few seconds, and puts the text with the
/// picture's path on the clipboard for pasting wherever the player likes. With no clipboard (no window,
/// no SDL) it says so; that is not a failure. Its texts are the game's (in the language of the moment).
///
/// The panel is made at the service's fixed point of the frame, in the scene that is showing, and goes
/// with that scene. It is placed where it covers none of the scene's buttons, never takes the pointer,
/// and a click anywhere or Escape puts it away before its time.
/// </summary>
public sealed class DesktopShareSheet : IShareSheet, IFrameService
{
    public const string PanelName = "SharePanel";
    public const float PanelSeconds = 4f;
    public const int FontSize = 22;

    readonly Func<string, string?> setClipboard;
    (ShareRequest request, bool copied)? pending;
    SceneObject? panel;
    float secondsLeft;

    /// <param name="setClipboard">Puts text on the clipboard; returns null, or why it could not.</param>
    public DesktopShareSheet(Func<string, string?> setClipboard) => this.setClipboard = setClipboard;

    public List<ShareRequest> Requests { get; } = new();

    /// <summary>The lines of the panel shown last.</summary>
    public IReadOnlyList<string> Lines { get; private set; } = Array.Empty<string>();

    /// <summary>What goes on the clipboard: the text to share, then the picture's path on a line of its own.</summary>
    public static string ClipboardText(ShareRequest request) => request.Text + "\n" + request.FilePath;

    public void Share(ShareRequest request)
    {
        Requests.Add(request);
        Log.Info($"Share \"{request.Title}\" ({request.Subject}): the picture is {request.FilePath}");
        string? why = setClipboard(ClipboardText(request));
        if (why == null) Log.Info("Share: the text and the picture's path are on the clipboard");
        else Log.Info($"Share: no clipboard ({why}); nothing was copied");
        pending = (request, why == null);
    }

    /// <summary>The panel's lines, in the game's language of the moment.</summary>
    static string[] PanelLines(HostServices host, ShareRequest request, bool copied) => new[]
    {
        string.Format(CultureInfo.InvariantCulture, host.Text(HostText.ShareTitle, "Share: {0}"), request.Title),
        string.Format(CultureInfo.InvariantCulture, host.Text(HostText.SharePicture, "The picture is in {0}"), request.FilePath),
        copied ? host.Text(HostText.ShareClipboard, "The text and the picture's path are on the clipboard.")
            : host.Text(HostText.ShareNoClipboard, "No clipboard here: nothing was copied."),
        host.Text(HostText.ShareDismiss, "Click or press Esc to close"),
    };

    void IFrameService.Step(float deltaTime)
    {
        if (pending is { } p)
        {
            pending = null;
            Show(PanelLines(GameRuntime.Current.Host, p.request, p.copied));
            return;
        }
        if (panel == null) return;
        if (panel.IsDestroyed)
        {
            panel = null;
            return;
        }
        var input = GameRuntime.Current.Input;
        secondsLeft -= deltaTime;
        if (secondsLeft > 0 && !input.PointerDown && !input.GetKeyDown(Key.Escape)) return;
        SceneObject.Destroy(panel);
        panel = null;
    }

    /// <summary>Where a box of <paramref name="size"/> may go in a view of <paramref name="view"/>: the first place that covers no button.</summary>
    public static Vector2 PlaceFor(Vector2 size, Vector2 view, IReadOnlyList<Rect> buttons)
    {
        const float margin = 20;
        float left = -view.X / 2 + margin + size.X / 2, right = view.X / 2 - margin - size.X / 2;
        float top = view.Y / 2 - margin - size.Y / 2, bottom = -view.Y / 2 + margin + size.Y / 2;
        // Low in the middle first, where a message is read; then the corners and edges; the middle last.
        Vector2[] places =
        {
            new(0, bottom), new(left, bottom), new(right, bottom), new(left, top), new(0, top), new(right, top),
            new(left, 0), new(right, 0), Vector2.Zero,
        };
        foreach (var c in places)
        {
            var box = new Rect(c.X - size.X / 2, c.Y - size.Y / 2, size.X, size.Y);
            bool free = true;
            foreach (var b in buttons)
                if (box.XMin < b.XMax && b.XMin < box.XMax && box.YMin < b.YMax && b.YMin < box.YMax) { free = false; break; }
            if (free) return c;
        }
        return new Vector2(0, bottom);
    }

    /// <summary>The world rectangles of the scene's buttons that can be pressed now.</summary>
    static List<Rect> Buttons()
    {
        var list = new List<Rect>();
        foreach (var b in GameRuntime.Current.ActiveScene.FindComponents<Button>())
            if (!b.IsDestroyed && b.SceneObject.ActiveInHierarchy && b.SceneObject.RectTransform is { } rt) list.Add(rt.WorldRect);
        return list;
    }

    void Show(string[] lines)
    {
        if (panel is { IsDestroyed: false }) SceneObject.Destroy(panel);
        Lines = lines;
        secondsLeft = PanelSeconds;

        panel = new SceneObject(PanelName);
        var canvas = panel.AddComponent<Canvas>();
        canvas.WorldCamera = Camera.Main;
        canvas.SortingLayerName = GameRuntime.Current.Host.PanelLayer;
        canvas.SortingOrder = 100;
        // While it shows, the keys and pads do not walk the buttons beneath it.
        panel.AddComponent<FocusScope>();
        var view = Camera.Main?.ViewSize ?? new Vector2(1334, 750);

        var box = new SceneObject("ShareBox");
        box.Transform.SetParent(panel.Transform, false);
        var background = box.AddComponent<Image>();
        background.Color = new Color(0.07f, 0.07f, 0.09f, 0.92f);
        background.RaycastTarget = false;
        var column = box.AddComponent<VerticalLayoutGroup>();
        column.Padding = new RectOffset(24, 24, 16, 16);
        column.Spacing = 6;
        var fit = box.AddComponent<ContentSizeFitter>();
        fit.HorizontalFit = FitMode.PreferredSize;
        fit.VerticalFit = FitMode.PreferredSize;

        var font = GameRuntime.Current.Host.Fonts.DefaultFont;
        float width = 0, height = 0;
        for (int i = 0; i < lines.Length; i++)
        {
            var line = new SceneObject("ShareLine");
            line.Transform.SetParent(box.Transform, false);
            var text = line.AddComponent<Text>();
            text.Font = font;
            text.FontSize = FontSize;
            text.Content = lines[i];
            text.Color = i == 0 ? Color.White : new Color(0.8f, 0.8f, 0.8f, 1);
            text.RaycastTarget = false;
            var lineFit = line.AddComponent<ContentSizeFitter>();
            lineFit.HorizontalFit = FitMode.PreferredSize;
            lineFit.VerticalFit = FitMode.PreferredSize;
            width = Math.Max(width, text.PreferredWidth);
            height += text.PreferredHeight + (i > 0 ? column.Spacing : 0);
        }
        var size = new Vector2(width + column.Padding.Left + column.Padding.Right, height + column.Padding.Top + column.Padding.Bottom);
        box.Transform.LocalPosition = new Vector3(PlaceFor(size, view, Buttons()), 0);
    }
}
