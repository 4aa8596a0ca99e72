using System.Numerics;
using HaloSentry.Engine;
using HaloSentry.Playfield;
using HaloSentry.Content;
using HaloSentry.Services;
using HaloSentry.Ui;
using HaloSentry.Gameplay;

namespace HaloSentry.Scenes;

/// <summary>
/// The controller of "GameScene": builds the game that <see cref="Global.gameConfig"/> describes (archer,
/// one or two arcs, the cloud layer, the music), counts down 3-2-1, and then runs it: input turns the
/// arcs, every arrow that gets through scores a point, a hit ends the game and starts it again, the last
/// arrow of a level completes it. In endless mode the stage table raises the difficulty as time goes on.
///
/// Stages: NotStart (countdown) -> Playing; Playing -> Paused (pause dialog, ad) -> Playing;
/// any stage but Over -> Over (hit) -> Playing again once the arrows are gone.
/// What lies over the play field (score, pause button and dialog, toasts, the ad check) is in GameScene.Overlays.cs.
/// </summary>
public sealed partial class GameScene : Component
{
    public const string SceneName = "GameScene";
    const string MusicPath = "Audios/drumsofdawn";
    const string DigitsFontPath = "Fonts/digital";

    /// <summary>The level selection, where the way out of a game leads and a run of levels ends.</summary>
    public const string ExitScene = LevelScene.SceneName;

    // Turning rates: 10 degrees a wheel notch, 3 degrees a frame for a held key, half a degree a pixel of drag.
    const float DegToRad = Angles.DegToRad;
    const float KeyStep = 0.05235988f;
    const float TouchFactor = 0.5f;

    static readonly ArrowPath[] lineOnly = { ArrowPath.Line };
    static readonly ArrowPath[] lineAndCircle = { ArrowPath.Line, ArrowPath.Circle };
    static readonly Color[] whiteOnly = { Color.White };
    static readonly ArrowSize[] normalOnly = { ArrowSize.Normal };
    static readonly ArrowSize[] anySize = Array.Empty<ArrowSize>();

    public EndlessStage[] stages = EndlessStage.CreateTable();
    public Font font = null!;
    public Font? digitalFont;
    public GameConfig gc;
    public Archer archer = null!;
    public Circle p1 = null!;
    public Circle? p2;
    public Cloud? cloud;
    public SceneObject? pauseObj;
    public GameStage stage = GameStage.NotStart;
    public Text? scoreText;
    int _score;
    public FadeTransition ft = null!;
    public Alert alert = null!;
    public AudioSource bgm = null!;

    public int score
    {
        get => _score;
        set
        {
            _score = value;
            if (scoreText != null) RefreshScore();
        }
    }

    public bool isEndlessMode => gc.IsEndless;

    protected override void Start()
    {
        // Escape pauses play here (see HandlePauseKeys): the back key leads nowhere.
        (ft, alert) = SceneSetup.Begin(this);

        bgm = PlayfieldHelpers.AddAudio(this, MusicPath);
        bgm.Loop = true;

        font = GameRuntime.Current.Host.Fonts.DefaultFont;
        // Only the score display needs it; the game plays on without it.
        digitalFont = PlayfieldHelpers.TryLoad<Font>(DigitsFontPath);

        gc = Global.gameConfig;

        var archerObj = new SceneObject("Archer");
        Attach(archerObj);
        archer = archerObj.AddComponent<Archer>();
        archer.pause = true;
        if (isEndlessMode) archer.automatic = true;
        archer.onArrowOut = () => score = score + 1;
        archer.onOutOfArrows = OnOutOfArrows;

        OnGetShot shot = OnShot;

        var p1Obj = new SceneObject("P1");
        Attach(p1Obj);
        p1 = p1Obj.AddComponent<Circle>();
        p1.angle = gc.angle;
        p1.onGetShot = shot;
        p1.layer = "Main";
        p1.afterIn = () => p1.twinkling = gc.twinkling;

        if (gc.multiCircles)
        {
            var p2Obj = new SceneObject("P2");
            Attach(p2Obj);
            var c = p2Obj.AddComponent<Circle>();
            c.color = Config.P2CircleColor;
            c.angle = gc.angle;
            // Centred straight below the centre for any arc length.
            c.startAngle = gc.angle / 2 - MathF.PI / 2;
            c.onGetShot = shot;
            c.layer = "Main";
            c.afterIn = () => c.twinkling = gc.twinkling;
            p2 = c;
        }

        if (gc.cloudy) cloud = CreateCloud();

        // The level's arrows are drawn and checked while the countdown runs.
        archer.guards = p2 == null ? new[] { p1 } : new[] { p1, p2 };
        if (gc.blueprints is { Length: > 0 } level) archer.PlanAhead(level);

        StartCountdown();
        SetUpOverlays();
    }

    /// <summary>
    /// Loads what the first frame of a game reads from files (the music, the score's font), for a program
    /// that opens straight on a game: called on a worker thread while the window opens. A resource that
    /// fails is left for <see cref="Start"/> to meet and report as it always does.
    /// </summary>
    public static void LoadAhead()
    {
        try { Resources.Load<AudioClip>(MusicPath); } catch (Exception e) when (Resources.FailedPath(e) != null) { }
        try { Resources.Load<Font>(DigitsFontPath); } catch (Exception e) when (Resources.FailedPath(e) != null) { }
    }

    /// <summary>
    /// Plays <paramref name="game"/> in a fresh game scene, or, with none, leaves for <see cref="ExitScene"/>:
    /// how every game is started and every run of levels ends.
    /// </summary>
    public static void Play(GameConfig? game)
    {
        var fade = FadeTransition.Initialize();
        if (game is not { } next)
        {
            fade.LoadScene(ExitScene);
            return;
        }
        Global.gameConfig = next;
        fade.LoadScene(SceneName);
    }

    void Attach(SceneObject child) => Utils.SetParent(child, SceneObject);

    Cloud CreateCloud()
    {
        var o = new SceneObject("Cloud");
        Attach(o);
        var c = o.AddComponent<Cloud>();
        c.layer = "Foreground";
        return c;
    }

    // ---- countdown --------------------------------------------------------------------------

    /// <summary>One digit of the countdown and its animated value.</summary>
    sealed class Digit
    {
        public SceneObject obj = null!;
        public Text text = null!;
        public float initScale;
        public float n;
    }

    /// <summary>
    /// After a second, "3", "2" and "1" in turn, a second each: each shrinks from about the height of the
    /// safe area to its own size while fading in, then fades out and goes. Play starts when "1" has gone.
    /// </summary>
    void StartCountdown()
    {
        var seq = Tween.Sequence();
        seq.AppendInterval(1f);
        for (int n = 3; n >= 1; n--)
        {
            var d = new Digit();
            d.obj = Utils.CreateTextObject("NumberObject", n.ToString(System.Globalization.CultureInfo.InvariantCulture), font, 50,
                new Color(0, 0, 0, 0), true);
            Attach(d.obj);
            d.text = d.obj.GetComponent<Text>()!;
            d.initScale = MathF.Ceiling(Env.SafeScreenHeight / 50f);
            d.obj.Transform.LocalScale = new Vector3(d.initScale, d.initScale, 1);
            d.n = 0;

            var sub = Tween.Sequence();
            sub.Append(Tween.To(() => d.n, v =>
            {
                d.n = v;
                float s = d.initScale - (d.initScale - 1) * v;
                d.obj.Transform.LocalScale = new Vector3(s, s, 1);
                d.text.Color = new Color(v, v, v, v);
            }, 1f, 0.6f).SetEase(Ease.InCubic).SetTarget(d.obj));
            sub.Append(Tween.To(() => d.text.Color, c => d.text.Color = c, new Color(0, 0, 0, 0), 0.4f)
                .SetEase(Ease.Linear).SetTarget(d.obj)
                .OnComplete(() => SceneObject.Destroy(d.obj)));
            seq.Append(sub);
        }
        seq.OnComplete(CheckAd);
        seq.SetTarget(this);
    }

    // ---- play -------------------------------------------------------------------------------

    void OnShot()
    {
        if (stage == GameStage.Over) return;
        stage = GameStage.Over;
        Log.Event("Play over: the arc was shot");
        archer.pause = true;
        // Paused before the drop: with nothing flying the drop calls back at once and play restarts,
        // and the restart must find the cloud paused so that it can play it again.
        cloud?.Pause();
        // The next attempt is drawn and checked while these arrows burst.
        if (gc.blueprints is { Length: > 0 } level) archer.PlanAhead(level);
        archer.DropArrows(() =>
        {
            gc.onMissionFail?.Invoke(score);
            CountPlay();
            CheckAd();
        });
    }

    void OnOutOfArrows()
    {
        // Play stays running meanwhile: the arc can still be turned.
        ShowMissionComplete(() =>
        {
            CountPlay();
            gc.onMissionComplete?.Invoke();
        });
    }

    /// <summary>Starts play (fresh with <paramref name="reset"/>) or resumes it.</summary>
    public void PlayGame(bool reset)
    {
        if (stage == GameStage.Playing)
        {
            Log.Warning("The game is playing");
            return;
        }
        stage = GameStage.Playing;
        Log.Event(reset ? "Play started" : "Play resumed");
        archer.pause = false;
        if (reset)
        {
            score = 0;
            if (gc.blueprints is { Length: > 0 } bps) archer.SetArrows(bps);
            else archer.automatic = true;
            if (isEndlessMode) EndlessStage.ResetAll(stages);
        }
        cloud?.Play();
        pauseObj?.SetActive(true);
        bgm.Play();
        // Play that starts with the window in the background (the countdown or a restart ran out meanwhile)
        // waits in the pause dialog, as play does when the focus goes while it runs.
        if (Application.InBackground) PressPause();
    }

    public void PauseGame()
    {
        stage = GameStage.Paused;
        Log.Event("Play paused");
        bgm.Pause();
        archer.pause = true;
        pauseObj?.SetActive(false);
        cloud?.Pause();
    }

    /// <summary>Creates and starts the cloud layer; only called while play runs.</summary>
    public void AddCloud()
    {
        if (cloud != null)
        {
            Log.Warning("The cloud is exists");
            return;
        }
        cloud = CreateCloud();
        cloud.Play();
    }

    protected override void Update()
    {
        HandlePauseKeys();
        HandlePads();
        if (stage != GameStage.Playing) return;
        if (isEndlessMode) ApplyEndlessStage();

        float wheel = Input.MouseScrollDelta.Y;
        if (wheel != 0) Turn(p1, wheel * 10 * DegToRad);

        if (Input.GetKey(Key.W)) Turn(p1, -KeyStep);
        if (Input.GetKey(Key.S)) Turn(p1, KeyStep);
        if (p2 != null)
        {
            if (Input.GetKey(Key.I)) Turn(p2, -KeyStep);
            if (Input.GetKey(Key.K)) Turn(p2, KeyStep);
        }
        TurnWithPads();

        int touches = Input.TouchCount;
        if (touches > 0)
        {
            bool leftUsed = false, rightUsed = false;
            int half = Screen.Width / 2;
            for (int i = 0; i < touches; i++)
            {
                var t = Input.GetTouch(i);
                if (t.Phase != TouchPhase.Moved) continue;
                float x = t.Position.X, dy = t.DeltaPosition.Y;
                // Like pushing the rim of a wheel: up on the left turns clockwise, up on the right counter-clockwise.
                if (!leftUsed && x < half)
                {
                    Turn(p1, dy * -DegToRad * TouchFactor);
                    leftUsed = true;
                }
                if (!rightUsed && x > half)
                {
                    var target = gc.multiCircles && p2 != null ? p2 : p1;
                    Turn(target, dy * DegToRad * TouchFactor);
                    rightUsed = true;
                }
            }
        }
    }

    // Wild input values must not spoil the arc's angle. One that is not a number would make the arc vanish
    // and no arrow could hit it any more; a huge one would leave an angle so large that a key's 3 degrees
    // no longer change it. A turn is periodic, so more than a full one is cut to what it amounts to.
    static void Turn(Circle c, float delta)
    {
        if (!float.IsFinite(delta)) return;
        if (MathF.Abs(delta) > MathF.Tau) delta = MathF.IEEERemainder(delta, MathF.Tau);
        c.Scroll(delta);
    }

    void ApplyEndlessStage()
    {
        var s = EndlessStage.Tick(stages);
        if (s == null) return;
        archer.availablePaths = s.randomArrowPath ? lineAndCircle : lineOnly;
        archer.availableColors = s.randomArrowColor ? null : whiteOnly;
        archer.rotateType = s.RandomRotate ? RotateType.Some : RotateType.None;
        archer.availableSizes = s.randomArrowSize ? anySize : normalOnly;
        archer.twinkleType = s.randomArrowTwinkling ? TwinkleType.Some : TwinkleType.None;
        p1.twinkling = s.randomCircleTwinkling;
        if (p2 != null) p2.twinkling = s.randomCircleTwinkling;

        if (s.cloudy)
        {
            if (cloud == null) AddCloud();
            cloud!.interval = s.EffectiveCloudInterval;
        }
        else if (cloud != null && cloud.status != CloudStatus.WaitingExit)
        {
            // A cloud already on its way out is left to finish; asking again would change nothing.
            SendCloudAway(cloud);
        }
    }

    // Its own method so that the frame does not pay for the closure when no cloud leaves.
    void SendCloudAway(Cloud leaving)
    {
        leaving.Exit(() =>
        {
            if (cloud == leaving) cloud = null;
            // Its items wait outside the screen once they have drifted off; nothing is left to show.
            SceneObject.Destroy(leaving.SceneObject);
        });
    }
}
