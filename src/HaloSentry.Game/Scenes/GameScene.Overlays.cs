using System.Globalization;
using System.Numerics;
using HaloSentry.Engine;
using HaloSentry.Services;
using HaloSentry.Ui;
using HaloSentry.Gameplay;

namespace HaloSentry.Scenes;

/// <summary>
/// What lies over the play field and around play: the ad check in front of every fresh start, the counting of
/// plays, the "Mission Complete" toast, the score in the top-left corner, the pause button in the top-right
/// corner with its dialog, the help tip for new players, and the application going to the background.
///
/// The pause button is visible exactly while play runs (PlayGame shows it, PauseGame hides it) and stays
/// visible after a hit, where a press does nothing: only a press during play pauses. The dialog is built once
/// and shown and hidden as often as needed.
/// </summary>
public sealed partial class GameScene
{
    const float btnSize = 60;
    const float btnGap = 40;
    const float PauseButtonWidth = 50;
    const float PauseButtonInset = 40;
    const float ScoreInset = 10;
    const float HelpDelay = 3f;
    const int HelpTipVisits = 3;

    /// <summary>The pause dialog.</summary>
    public Modal modal = null!;

    /// <summary>The ad dialog's object while it is open.</summary>
    SceneObject? ad;

    /// <summary>The pause dialog is open (or sliding in) and "Continue" has not been pressed yet.</summary>
    bool pauseDialogOpen;

    /// <summary>
    /// An "Exit" was pressed and the scene is fading out. Nothing may start play, count a play or raise a
    /// notice any more: the player left the game, and a level completed meanwhile would otherwise load the
    /// next level over the way out.
    /// </summary>
    bool leaving;

    Button pauseButton = null!;

    void SetUpOverlays()
    {
        if (gc.showScore)
        {
            // Without the digits font (missing or damaged, said once when loading it) the score is in the text font.
            var scoreObj = Utils.CreateTextObject("Score", "", digitalFont ?? font, 30, new Color(0.5f, 0.5f, 0.5f, 1), true);
            Attach(scoreObj);
            scoreText = scoreObj.GetComponent<Text>();
            score = 0;
        }

        modal = Modal.Create("PauseModal", 240, btnSize + 2 * btnGap, FillPauseDialog);

        pauseObj = Utils.CreateIconButton("Pause", "Images/pause", PauseButtonWidth, 0);
        Attach(pauseObj);
        pauseObj.Transform.LocalPosition = new Vector3(
            Env.SafeScreenWidth / 2 - PauseButtonInset, Env.SafeScreenHeight / 2 - PauseButtonInset, 0);
        pauseButton = pauseObj.GetComponent<Button>()!;
        pauseButton.OnClick.AddListener(OnPauseClicked);
        pauseObj.SetActive(false);

        Invoke(ShowHelp, HelpDelay);
    }

    void FillPauseDialog()
    {
        var resume = Utils.CreateIconButton("Continue", "Images/play", btnSize, 0);
        Utils.SetParent(resume, modal.content);
        resume.Transform.LocalPosition = new Vector3(btnSize / 2 + btnGap / 2, 0, 0);
        resume.GetComponent<Button>()!.OnClick.AddListener(Continue);
        modal.focusScope.DefaultButton = resume.GetComponent<Button>();

        var exit = Utils.CreateIconButton("Exit", "Images/close", btnSize, 0);
        Utils.SetParent(exit, modal.content);
        exit.Transform.LocalPosition = new Vector3(-(btnSize / 2 + btnGap / 2), 0, 0);
        exit.GetComponent<Button>()!.OnClick.AddListener(Exit);
    }

    void OnPauseClicked()
    {
        if (stage != GameStage.Playing || leaving) return;
        PauseGame();
        pauseDialogOpen = true;
        modal.Show(null);
    }

    /// <summary>Does what a press of the pause button does, through the button's own handlers.</summary>
    void PressPause() => pauseButton?.OnClick.Invoke(pauseButton);

    void Continue()
    {
        // A second press while the dialog slides out changes nothing: play resumes once.
        if (!pauseDialogOpen || leaving) return;
        pauseDialogOpen = false;
        modal.Hide(() =>
        {
            if (!leaving) PlayGame(false);
        });
    }

    /// <summary>Leaves for the level selection: no notice is raised and no play is counted.</summary>
    void Exit()
    {
        if (leaving) return;
        leaving = true;
        ft.LoadScene(ExitScene);
    }

    /// <summary>
    /// On the desktop Escape, P or a pad's Start pauses during play, as the pause button does, and Escape,
    /// P, pad B or Start in the open dialog goes on, as "Continue" does. On a phone Escape is the back key,
    /// which never pauses.
    /// </summary>
    void HandlePauseKeys()
    {
        if (Application.Platform != RuntimePlatform.Other) return;
        var input = GameRuntime.Current.Input;
        bool back = MenuInput.Pressed(input, MenuAction.Back);
        if (pauseDialogOpen)
        {
            if (back || MenuInput.Pressed(input, MenuAction.Pause)) Continue();
        }
        else if (back || MenuInput.Pressed(input, MenuAction.Pause))
        {
            PressPause();
        }
    }

    /// <summary>The video-ad check in front of every fresh start of play; with no ad due it starts play.</summary>
    void CheckAd()
    {
        if (leaving) return;
        if (!Storage.IsTimeToPlayAd())
        {
            PlayGame(true);
            return;
        }
        PauseGame();
        var adObj = new SceneObject("Ad");
        ad = adObj;
        var pop = adObj.AddComponent<AdPop>();
        pop.onFinish = () =>
        {
            // Only the dialog that is open starts play, and only once, however often its video reports back.
            if (ad != adObj || leaving) return;
            ad = null;
            Storage.ResetPlayTimes();
            SceneObject.Destroy(adObj);
            PlayGame(true);
        };
        pop.onExit = Exit;
    }

    /// <summary>The "Mission Complete" toast; <paramref name="then"/> runs once it has gone.</summary>
    void ShowMissionComplete(Callback then) =>
        alert.Info(Localization.Value("msg_mission_complete"), () =>
        {
            if (!leaving) then();
        });

    /// <summary>Counts a play for the ad gate.</summary>
    static void CountPlay() => Storage.IncPlayTimes();

    /// <summary>Shows the score, zero-padded to four digits, with its top-left corner 10 units in from the safe area's.</summary>
    void RefreshScore()
    {
        var text = scoreText!;
        text.Content = _score.ToString(CultureInfo.InvariantCulture).PadLeft(4, '0');
        float w = text.PreferredWidth, h = text.PreferredHeight;
        text.Transform.LocalPosition = new Vector3(
            w / 2 - Env.SafeScreenWidth / 2 + ScoreInset, Env.SafeScreenHeight / 2 - h / 2 - ScoreInset, 0);
    }

    /// <summary>The help tip, on the first three visits of the scene only.</summary>
    void ShowHelp()
    {
        if (!Storage.CountHelpTipBelow(HelpTipVisits)) return;
        alert.Info(Localization.Value(HelpTipKey(Application.IsPhone, GameRuntime.Current.Input.LastDevice, p2 != null)), null);
    }

    /// <summary>
    /// The help tip names the control the player used last: the wheel, the keys or a pad. With two arcs it
    /// names both players' keys whatever was used last: the second player has only the keys to learn it from.
    /// </summary>
    public static string HelpTipKey(bool phone, InputDevice lastDevice, bool twoArcs = false) => phone ? "msg_help_tip_phone"
        : twoArcs ? "msg_help_tip_double"
        : lastDevice switch
        {
            InputDevice.Keyboard => "msg_help_tip_keys",
            InputDevice.GamePad => "msg_help_tip_pad",
            _ => "msg_help_tip_pc",
        };

    /// <summary>Going to the background during play opens the pause dialog, so the player comes back to it.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        Log.Info($"Application paused: {paused}");
        if (!paused) return;
        Log.Info(stage.ToString());
        if (stage == GameStage.Playing) PressPause();
    }
}
