using System.Globalization;
using HaloSentry.Engine;
using HaloSentry.Content;
using HaloSentry.Services;
using HaloSentry.Ui;

namespace HaloSentry.Scenes;

/// <summary>
/// The about page: the game's name and version and the credit for its music, as centred lines in a window
/// that scrolls up and down; the back button returns to the settings.
/// </summary>
public sealed class AboutScene : Component
{
    public const string SceneName = "AboutScene";

    public static readonly Color ContentColor = new(0.5f, 0.5f, 0.5f, 1);

    public readonly record struct Item(string title, string content);

    public Item[] items = Array.Empty<Item>();
    public Font font = null!;
    public FadeTransition ft = null!;

    /// <summary>"v" and the version, with nothing between them.</summary>
    public static string VersionLine(string version) => "v" + version;

    /// <summary>The music credit: the game's own music, and the game's page.</summary>
    public static string MusicCredit() =>
        Localization.Value("about_music_credit").Replace("{0}", Credits.ProjectPage, StringComparison.Ordinal);

    protected override void Start()
    {
        items = new[]
        {
            new Item(Localization.Value("app_name"), VersionLine(Application.Version)),
            new Item(Localization.Value("about_music"), MusicCredit()),
        };

        // Opened straight from the command line there is nothing to fade in from.
        ft = SceneSetup.Begin(this, SettingScene.SceneName, backButton: true, openAtOnceAtLaunch: true).Fade;
        font = Common.font;

        var content = ScrollView.CreateColumn(SceneObject, "Wrapper", Env.SafeScreenWidth - 160, Env.SafeScreenHeight, 20);

        foreach (var item in items)
        {
            AddLine(content, "Title", item.title, Color.White);
            AddLine(content, "Content", item.content, ContentColor);
        }
    }

    void AddLine(SceneObject content, string name, string text, Color color)
    {
        var line = Utils.CreateTextObject(name, text, font, 30, color, false);
        line.GetComponent<Text>()!.Alignment = TextAnchor.MiddleCenter;
        Utils.SetParent(line, content);
        line.AddComponent<LayoutElement>();
    }
}
