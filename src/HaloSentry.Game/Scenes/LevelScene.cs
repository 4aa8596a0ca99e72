using System.Globalization;
using System.Numerics;
using HaloSentry.Engine;
using HaloSentry.Playfield;
using HaloSentry.Content;
using HaloSentry.Services;
using HaloSentry.Ui;
using HaloSentry.Gameplay;

namespace HaloSentry.Scenes;

/// <summary>
/// The level selection: a back button home and three tabs, the chapters and the sequels as scrolling lists
/// of level buttons, and the two endless cards with their best scores. Choosing something writes
/// <see cref="Global.gameConfig"/> and fades to the game scene; the callbacks put into that configuration
/// carry the player's progress (unlock counters, the next level, best scores).
///
/// The scene is built from scratch on every load: the lists, their random arrows and their lock states
/// come fresh from the counters, and it always opens on the chapters page at the top of its list.
/// </summary>
public sealed class LevelScene : Component
{
    public const string SceneName = "LevelScene";

    /// <summary>Room kept for the back button at each side of the page, and the gap to the page.</summary>
    public const float backSize = 60, backSizeGap = 20;

    /// <summary>Side of a level button (also a row's height) and the gap between two buttons of a row.</summary>
    public const float levelBoxSize = 100, levelBoxGap = 50;

    /// <summary>Height of one chapter block: its title line above its row of levels.</summary>
    public const float chapterHeight = 160;

    public const float cardSize = 200;

    public static readonly Color lockedColor = new(0.2f, 0.2f, 0.2f, 1);
    public static readonly Color openColor = new(0.6f, 0.6f, 0.6f, 1);
    public static readonly Color scoreColor = new(0.5f, 0.5f, 0.5f, 1);

    public Font font = null!;
    /// <summary>The best scores' font; without it the cards show their scores in <see cref="font"/>.</summary>
    public Font? digitalFont;
    public Sprite? singleSprite;
    public Sprite? doubleSprite;
    public FadeTransition ft = null!;
    public Alert alert = null!;
    public TabNavigation tabs = null!;

    /// <summary>The lists this visit was built from; the level buttons and their runs share them.</summary>
    public List<Chapter> chapters = null!;
    public List<Chapter> sequels = null!;

    protected override void Start()
    {
        // Opened straight from the command line it shows at once; coming from another scene it opens behind the disc.
        (ft, alert) = SceneSetup.Begin(this, HomeScene.SceneName, backButton: true, openAtOnceAtLaunch: true);
        // A window resized to another aspect shows the list down to its bottom and the header at its top.
        SceneSetup.CanvasOf(this).CoversWindow = true;
        if (SceneObject.FindChild("Back") is { } back) Utils.Pin(back, new Vector2(0, 1));

        singleSprite = Utils.LoadSpriteOrReport("Images/single");
        doubleSprite = Utils.LoadSpriteOrReport("Images/double");
        font = Common.font;
        digitalFont = PlayfieldHelpers.TryLoad<Font>("Fonts/digital");

        var main = new SceneObject("MainContent");
        Utils.SetParent(main, SceneObject);
        main.Transform.LocalPosition = new Vector3(0, -10, 0);
        tabs = main.AddComponent<TabNavigation>();
        tabs.titles = new[] { Localization.Value("chapters"), Localization.Value("sequel"), Localization.Value("endless") };
        tabs.width = Env.SafeScreenWidth - 2 * (backSize + backSizeGap);
        tabs.height = Env.SafeScreenHeight - 20;
        Utils.SetSize(main, tabs.width, tabs.height);
        Utils.Stretch(main, horizontal: false);

        chapters = LevelDesign.InitChapters();
        sequels = LevelDesign.InitSequels();
        var chapterView = CreateChapterObject("ChapterView", ChapterType.Chapter, chapters, tabs.width, tabs.contentHeight);
        var sequelView = CreateChapterObject("SequelView", ChapterType.Sequel, sequels, tabs.width, tabs.contentHeight);

        var endlessView = new SceneObject("EndlessView");
        var single = CreateCard("Single", singleSprite, cardSize, Storage.GetMaxSingleScore());
        Utils.SetParent(single, endlessView);
        single.Transform.LocalPosition = new Vector3(-150, 0, 0);
        single.GetComponent<Button>()!.OnClick.AddListener(() => Play(LevelDesign.EndlessConfig(twoPlayers: false)));
        var @double = CreateCard("Double", doubleSprite, cardSize, Storage.GetMaxDoubleScore());
        Utils.SetParent(@double, endlessView);
        @double.Transform.LocalPosition = new Vector3(150, 0, 0);
        @double.GetComponent<Button>()!.OnClick.AddListener(() => Play(LevelDesign.EndlessConfig(twoPlayers: true)));

        tabs.contents = new[] { chapterView, sequelView, endlessView };
    }

    /// <summary>
    /// Starts a game unless the scene is already on its way out: a second click in the same frame, or any
    /// click during the closing fade, must neither replace the game being started nor load a second scene.
    /// </summary>
    void Play(GameConfig config)
    {
        if (ft.IsLeaving) return;
        GameScene.Play(config);
    }

    /// <summary>
    /// One page of chapters: a vertically scrolling list, hanging from its top edge, of 160-unit blocks (a
    /// title over a row of level buttons, open ones light, locked ones dark).
    /// </summary>
    public SceneObject CreateChapterObject(string name, ChapterType type, List<Chapter> chapters, float width, float height)
    {
        var page = new SceneObject(name);
        var scroll = page.AddComponent<ScrollView>();
        scroll.width = width;
        scroll.height = height;
        scroll.horizontal = false;

        var content = new SceneObject("Content");
        var column = Utils.AddVerticalLayoutGroup(content, 0, new RectOffset(0, 0, 30, 30));
        column.ChildControlWidth = true;
        column.ChildControlHeight = true;
        column.ChildAlignment = TextAnchor.UpperCenter;
        Utils.SetSize(content, width, chapters.Count * chapterHeight + 60);
        var rt = content.RectTransform!;
        rt.Pivot = new Vector2(0.5f, 1);
        rt.AnchorMin = new Vector2(0.5f, 1);
        rt.AnchorMax = new Vector2(0.5f, 1);
        scroll.content = content;
        // The list's top edge at the window's top: the page opens on its first chapter, with nothing to settle.
        scroll.contentPosition = new Vector2(0, height / 2);

        int count = -1;
        foreach (var chapter in chapters)
        {
            int levels = chapter.levels.Length;
            float rowWidth = (levelBoxSize + levelBoxGap) * levels - levelBoxGap;

            var block = new SceneObject("Chapter");
            Utils.SetParent(block, content);
            Utils.AddVerticalLayoutGroup(block, 0, new RectOffset(0, 0, 0, 0));
            // A level focused by the keys is scrolled to with its chapter's title.
            block.AddComponent<FocusReveal>();

            var title = Utils.CreateTextObject("ChapterTitle", chapter.title, font, 30, Color.White, false);
            Utils.SetParent(title, block);
            Utils.SetSize(title, rowWidth, chapterHeight - levelBoxSize);
            title.GetComponent<Text>()!.Alignment = TextAnchor.MiddleLeft;
            title.AddComponent<LayoutElement>();

            var wrapper = new SceneObject("LevelWrapper");
            Utils.SetParent(wrapper, block);
            Utils.SetSize(wrapper, rowWidth, levelBoxSize);
            Utils.AddHorizontalLayoutGroup(wrapper, levelBoxGap, new RectOffset(0, 0, 0, 0));
            wrapper.AddComponent<LayoutElement>();

            for (int j = 0; j < levels; j++)
            {
                var level = chapter.levels[j];
                var button = Utils.CreateColorButton("Level", level.locked ? lockedColor : openColor, levelBoxSize, levelBoxSize);
                Utils.SetParent(button, wrapper);
                button.AddComponent<LayoutElement>();
                var label = Utils.CreateTextObject("LevelText", (j + 1).ToString(CultureInfo.InvariantCulture), font,
                    (int)(levelBoxSize * 0.5f), Color.Black, true);
                Utils.SetParent(label, button);

                var choice = new LevelChoice(level, count + j + 1, chapter.title, type, chapters);
                // The keys start on the chapters' furthest open level, the one a returning player goes on with.
                if (type == ChapterType.Chapter && !level.locked) GameRuntime.Current.Focus.SetSceneDefault(button.GetComponent<Button>());
                button.GetComponent<Button>()!.OnClick.AddListener(() =>
                {
                    if (ft.IsLeaving) return;
                    if (choice.Click(alert) is { } game) GameScene.Play(game);
                });
            }
            count += levels;
        }
        return page;
    }

    /// <summary>
    /// An endless-mode card: the mode's picture as a button and, once there is one, the best score below
    /// it in the digital font, at least four digits.
    /// </summary>
    public SceneObject CreateCard(string name, Sprite? sprite, float size, int score)
    {
        var card = new SceneObject(name);
        Utils.SetSize(card, size, size);
        var image = card.AddComponent<Image>();
        Utils.SetSpriteOrStandIn(image, sprite);
        var button = card.AddComponent<Button>();
        button.TargetGraphic = image;
        Utils.AnswerThePointer(button, 1.05f, 0.96f);
        if (score > 0)
        {
            var text = Utils.CreateTextObject("Score", FormatScore(score), digitalFont ?? font, 30, scoreColor, true);
            Utils.SetParent(text, card);
            text.Transform.LocalPosition = new Vector3(0, -size / 2 - 30, 0);
        }
        return card;
    }

    /// <summary>A best score as the cards show it: padded with zeros to four digits, longer ones whole.</summary>
    public static string FormatScore(int score) => score.ToString("D4", CultureInfo.InvariantCulture);
}
