using System.Numerics;
using HaloSentry.Engine;
using HaloSentry.Playfield;
using HaloSentry.Services;
using HaloSentry.Ui;
using HaloSentry.Gameplay;

namespace HaloSentry.Scenes;

/// <summary>
/// The scene the game opens on: a live demonstration rather than a still menu. The arc comes in at the
/// centre (the long entrance on the first visit of the process, the short one afterwards), then swings
/// back and forth on its own while an automatic archer shoots across it; the start, settings and share
/// buttons fade in once the arc is in. The player does not steer this arc: clicks act on the buttons only.
/// On the desktop a click, a key or a pad button during the long entrance cuts it short, and Escape asks
/// "Quit?" once the buttons are there.
/// </summary>
public sealed class HomeScene : Component
{
    public const string SceneName = "HomeScene";

    public const string ShareFileName = "share-pic.jpeg";
    public const string SharePicture = "Images/share-pic";
    public const float SwingSeconds = 0.8f;
    public const float ButtonFadeSeconds = 1f;

    public Circle circle = null!;
    public Archer archer = null!;
    public Tween? circleAct;
    public FadeTransition ft = null!;

    /// <summary>Shows the "Test Mode" label; follows the game's configuration unless a test sets it first.</summary>
    public bool testMode = Config.TestMode;

    /// <summary>How many swings have started; the demonstration's heartbeat, for tests.</summary>
    public int swings;

    /// <summary>The desktop's "Quit?", which Escape opens once the arc is in.</summary>
    public QuitDialog quit = null!;

    bool skipping;

    protected override void Start()
    {
        // At launch the scene shows at once; coming back from another scene it opens behind the disc.
        ft = SceneSetup.Begin(this, openAtOnceAtLaunch: true).Fade;

        var player = new SceneObject("Player");
        Utils.SetParent(player, SceneObject);
        circle = player.AddComponent<Circle>();
        if (Global.firstEnterHomeScene)
        {
            circle.animateInType = AnimateInType.Complex;
            Global.firstEnterHomeScene = false;
        }
        else
        {
            circle.animateInType = AnimateInType.Simple;
        }

        var archerObject = new SceneObject("Archer");
        Utils.SetParent(archerObject, SceneObject);
        archer = archerObject.AddComponent<Archer>();
        archer.availablePaths = new[] { ArrowPath.Line, ArrowPath.Circle };
        archer.twinkleType = TwinkleType.Some;
        archer.availableSizes = new[] { ArrowSize.Normal };

        circle.afterIn = AfterIn;
        quit = QuitDialog.Create(escapeAsks: false);

        if (testMode) ShowTestModeLabel();
    }

    /// <summary>
    /// The long entrance ends at the first click, key or pad button. It ends once this frame's input has
    /// been handled, so the press that cuts it short never reaches the buttons that come in with the arc.
    /// </summary>
    protected override void Update()
    {
        if (skipping || circle == null || !circle.Entering || Application.Platform != RuntimePlatform.Other) return;
        if (!SkipPressed(Input.Current)) return;
        skipping = true;
        Log.Event("Intro skipped");
        Invoke(() => circle.FinishEntrance(), 0);
    }

    void ShowTestModeLabel()
    {
        var label = Utils.CreateTextObject("TestMode", "Test Mode", Common.font, 200, Color.Clear, true);
        Utils.SetParent(label, SceneObject);
        var text = label.GetComponent<Text>()!;
        var seq = Tween.Sequence();
        seq.Append(Tween.To(() => text.Color, c => text.Color = c, new Color(1, 0, 0, 1), 1f).SetEase(Ease.InCubic));
        seq.Append(Tween.To(() => text.Color, c => text.Color = c, Color.Clear, 1f).SetEase(Ease.OutCubic));
        seq.SetTarget(label).OnComplete(() => SceneObject.Destroy(label));
    }

    /// <summary>A click or touch, a pad button or a key, but not the keys that only go with another (Alt, Shift, Control) or toggle full screen.</summary>
    static bool SkipPressed(InputState input)
    {
        if (input.PointerDown || input.AnyPadButtonDown) return true;
        for (int i = 0; i < input.TouchCount; i++)
            if (input.GetTouch(i).Phase == TouchPhase.Began) return true;
        if (!input.AnyKeyDown) return false;
        for (var k = Key.A; k < Key.Count; k++)
        {
            if (k is Key.LeftAlt or Key.RightAlt or Key.LeftShift or Key.RightShift or Key.LeftControl or Key.RightControl or Key.F11) continue;
            if (input.GetKeyDown(k)) return true;
        }
        return false;
    }

    void AfterIn()
    {
        quit.escapeAsks = true;
        archer.automatic = true;
        RandomPlay();

        float h = Env.ScreenHeight, r = Config.LiveRadiusRatio;
        var start = AddButton("Start", "Images/play", StartIconWidth(h), 0,
            new Vector2(0, -(h * r) - h * (0.5f - r) * 0.5f), () => ft.LoadScene(LevelScene.SceneName));
        GameRuntime.Current.Focus.SetSceneDefault(start.GetComponent<Button>());
        AddButton("Setting", "Images/setting", 50, 0,
            new Vector2(Env.SafeScreenWidth / 2 - 55, Env.SafeScreenHeight / 2 - 55), () => ft.LoadScene(SettingScene.SceneName));
        AddButton("Share", "Images/share", 50, 50,
            new Vector2(Env.SafeScreenWidth / 2 - 135, Env.SafeScreenHeight / 2 - 55), ShareApp);
    }

    /// <summary>The start icon's width: 60 units, less on screens lower than 480 units.</summary>
    public static float StartIconWidth(float screenHeight) => MathF.Min(60, screenHeight * 0.125f);

    SceneObject AddButton(string name, string sprite, float width, float height, Vector2 at, Action onClick)
    {
        var button = Utils.CreateIconButton(name, sprite, width, height);
        Utils.SetParent(button, SceneObject);
        button.Transform.LocalPosition = new Vector3(at, 0);
        var image = button.GetComponent<Image>()!;
        image.Color = Color.Clear;
        Tween.To(() => image.Color, c => image.Color = c, Color.White, ButtonFadeSeconds).SetEase(Ease.Linear).SetTarget(button);
        button.GetComponent<Button>()!.OnClick.AddListener(() => onClick());
        return button;
    }

    /// <summary>One random swing of the arc, a quarter to a half turn either way, chaining the next when it ends.</summary>
    public void RandomPlay()
    {
        float size = Rand.Range(MathF.PI / 2, MathF.PI);
        int direction = Rand.Range(0, 2) == 1 ? 1 : -1;
        float d = circle.startAngle;
        float end = d + direction * size;
        swings++;
        circleAct = Tween.To(() => d, v =>
            {
                d = v;
                circle.ScrollTo(d);
            }, end, SwingSeconds)
            .SetEase(Ease.InOutCubic)
            .SetTarget(this)
            .OnComplete(RandomPlay);
    }

    /// <summary>
    /// Shares the game: the shipped picture as a JPEG in the cache folder, with the game's name and its
    /// line of description. Runs after this frame's input has been handled, like the platform's own sheet.
    /// </summary>
    public void ShareApp() => Invoke(ShareNow, 0);

    void ShareNow()
    {
        string file = Path.Combine(Application.TemporaryCachePath, ShareFileName);
        try
        {
            var jpeg = NativeShare.EncodeToJpeg(Resources.FileFor(SharePicture, ".png"));
            Directory.CreateDirectory(Application.TemporaryCachePath);
            // A sheet still reading the last copy never sees half a picture. The part is a new file of a
            // name no one can guess (an existing file or link is never written through), renamed over the
            // picture (a link there is replaced, not followed).
            string part = $"{file}.part-{Guid.NewGuid():N}";
            try
            {
                using (var fs = new FileStream(part, FileMode.CreateNew, FileAccess.Write, FileShare.None))
                    fs.Write(jpeg);
                File.Move(part, file, true);
            }
            catch
            {
                File.Delete(part);
                throw;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or NotSupportedException)
        {
            // Said once: a cache folder that cannot be written stays so, click after click.
            Log.WarningOnce("share", $"Cannot share: the picture \"{file}\" could not be written ({e.Message})");
            return;
        }
        var name = Localization.Value("app_name");
        NativeShare.Share(file, name, name, Localization.Value("app_desc"));
    }

    protected override void OnDestroy()
    {
        // Killed, not completed: no further swing may be chained once the scene is going.
        if (circleAct is { IsActive: true }) circleAct.Kill();
        if (archer == null) return;
        archer.pause = true;
        archer.DropArrowsImmediately();
    }

    protected override void OnApplicationPause(bool paused)
    {
        Log.Info($"Application paused: {paused}");
        if (archer != null) archer.pause = paused;
    }
}
