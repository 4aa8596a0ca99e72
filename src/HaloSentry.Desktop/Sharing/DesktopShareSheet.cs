using System.Numerics;
using HaloSentry.Engine;

namespace HaloSentry.Desktop;

/// <summary>
/// The desktop's stand-in for a phone's share sheet. There is no sheet to hand the file to, so it says
/// where the picture was written, in a panel of its own near the bottom of the window for a few seconds,
/// and puts the text with the picture's path on the clipboard for pasting wherever the player likes. With
/// no clipboard (no window, no SDL) it says so; that is not a failure.
///
/// The panel is made at the service's fixed point of the frame, in the scene that is showing, and goes
/// with that scene. It never takes the pointer, so the game's buttons under it keep working.
/// </summary>
public sealed class DesktopShareSheet : IShareSheet, IFrameService
{
    public const string PanelName = "SharePanel";
    public const float PanelSeconds = 4f;
    public const int FontSize = 22;

    readonly Func<string, string?> setClipboard;
    string[]? pendingLines;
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
        string clipboardLine;
        if (why == null)
        {
            Log.Info("Share: the text and the picture's path are on the clipboard");
            clipboardLine = "The text and the picture's path are on the clipboard.";
        }
        else
        {
            Log.Info($"Share: no clipboard ({why}); nothing was copied");
            clipboardLine = "No clipboard here: nothing was copied.";
        }
        pendingLines = new[] { $"Share: {request.Title}", $"The picture is in {request.FilePath}", clipboardLine };
    }

    void IFrameService.Step(float deltaTime)
    {
        if (pendingLines is { } lines)
        {
            pendingLines = null;
            Show(lines);
            return;
        }
        if (panel == null) return;
        if (panel.IsDestroyed)
        {
            panel = null;
            return;
        }
        secondsLeft -= deltaTime;
        if (secondsLeft > 0) return;
        SceneObject.Destroy(panel);
        panel = null;
    }

    void Show(string[] lines)
    {
        if (panel is { IsDestroyed: false }) SceneObject.Destroy(panel);
        Lines = lines;
        secondsLeft = PanelSeconds;

        panel = new SceneObject(PanelName);
        var canvas = panel.AddComponent<Canvas>();
        canvas.WorldCamera = Camera.Main;
        canvas.SortingLayerName = "Alert";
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
        box.Transform.LocalPosition = new Vector3(0, -view.Y / 2 + 110, 0);

        var font = GameRuntime.Current.Host.Fonts.DefaultFont;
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
        }
    }
}
