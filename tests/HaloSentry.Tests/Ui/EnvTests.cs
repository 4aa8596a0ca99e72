/*
 * Checks how a screen is fitted to the 1334 x 750 reference and how the result is applied.
 * Env.Compute is tested alone as plain arithmetic on pixel sizes. Env.ResetCanvasScaler is then
 * run on a real canvas, twice with different screens, and must bring the scaler, the camera and
 * Env's recorded sizes into agreement.
 */
using System.Numerics;
using HaloSentry.Engine;
using HaloSentry.Ui;

namespace HaloSentry.Tests.Ui;

public class EnvTests
{
    public static TheoryData<int, int, float, float, float, float, float, float, float> Screens => new()
    {
        // width, height, safe width, safe height -> logical width, height, safe width, safe height, match
        { 1334, 750, 1334, 750, 1334f, 750f, 1334f, 750f, 1f },       // exactly the reference aspect: height
        { 1920, 1080, 1920, 1080, 1333.3333f, 750f, 1333.3333f, 750f, 1f }, // 16:9 lies just below the threshold
        { 2160, 1080, 2160, 1080, 1334f, 667f, 1334f, 667f, 0f },
        { 1024, 768, 1024, 768, 1000f, 750f, 1000f, 750f, 1f },
        { 2340, 1080, 2260, 1080, 1334f, 615.69f, 1288.39f, 615.69f, 0f },
        { 750, 1334, 750, 1294, 421.6642f, 750f, 421.6642f, 727.5112f, 1f }, // portrait: insets of both ends come off
    };

    /// <summary>
    /// A screen wider than 1334/750 (1.7787) keeps the width of 1334 and gets match 0; otherwise
    /// the height of 750 is kept, with match 1. For 2340 x 1080 the scale is 1334/2340 = 0.5701, so
    /// the height is 615.69 and the safe width 2260 x 0.5701 = 1288.39.
    /// </summary>
    [Theory]
    [MemberData(nameof(Screens))]
    public void Fits_the_reference_screen(int w, int h, float sw, float sh, float lw, float lh, float lsw, float lsh, float match)
    {
        var m = Env.Compute(w, h, sw, sh);
        Assert.Equal(lw, m.Resolution.X, 0.01f);
        Assert.Equal(lh, m.Resolution.Y, 0.01f);
        Assert.Equal(lsw, m.SafeResolution.X, 0.01f);
        Assert.Equal(lsh, m.SafeResolution.Y, 0.01f);
        Assert.Equal(match, m.MatchWidthOrHeight);
        // One logical unit is the same number of pixels in both directions.
        Assert.Equal(w / m.Resolution.X, h / m.Resolution.Y, 0.001f);
    }

    [Fact]
    public void Reset_configures_the_canvas_and_camera_and_records_the_metrics()
    {
        using var host = GameTestHost.Create(2340, 1080);
        // Takes 40 pixels off both the left and the right: 2340 - 80 = 2260.
        host.Services.SafeArea = new Rect(40, 0, 2260, 1080);
        // Differs from the 60 expected below, so that check shows the reset sets the rate.
        host.Services.TargetFrameRate = 30;
        Canvas? canvas = null;
        host.Runtime.RegisterScene("EnvT", () => canvas = SceneSetup.Build<Nothing>().SceneObject.GetComponent<Canvas>());
        host.LoadScene("EnvT");
        // The scene must start without a scaler, or the test couldn't show that the reset adds
        // one.
        Assert.Null(canvas!.SceneObject.GetComponent<CanvasScaler>());

        Env.ResetCanvasScaler(canvas);

        var scaler = canvas.SceneObject.GetComponent<CanvasScaler>()!;
        Assert.Equal(new Vector2(1334, 750), scaler.ReferenceResolution);
        Assert.Equal(0f, scaler.MatchWidthOrHeight);
        Assert.Equal(1334f, Env.ScreenWidth, 0.01f);
        Assert.Equal(615.69f, Env.ScreenHeight, 0.01f);
        Assert.Equal(1288.39f, Env.SafeScreenWidth, 0.01f);
        Assert.Equal(615.69f, Env.SafeScreenHeight, 0.01f);
        var cam = Camera.Main!;
        // The orthographic size is half the visible height, so one world unit equals one logical
        // unit.
        Assert.Equal(Env.ScreenHeight / 2, cam.OrthographicSize, 0.05f);
        Assert.Equal(Env.ScreenWidth, cam.ViewSize.X, 0.05f);
        Assert.Equal(Env.ScreenHeight, canvas.RectTransform.Rect.Height, 0.05f);
        Assert.Equal(60, Application.TargetFrameRate);

        // A second call reuses the scaler and follows the screen as it is now.
        host.Services.ScreenWidth = 1334;
        host.Services.ScreenHeight = 750;
        host.Services.SafeArea = new Rect(0, 0, 1334, 750);
        Env.ResetCanvasScaler(canvas);
        Assert.Single(canvas.SceneObject.GetComponents<CanvasScaler>());
        // This scaler was fetched before the second call, so the change from 0 to 1 shows on the
        // same object.
        Assert.Equal(1f, scaler.MatchWidthOrHeight);
        Assert.Equal(new Vector2(1334, 750), Env._Resolution);
        Assert.Equal(new Vector2(1334, 750), Env._SafeResolution);
        Assert.Equal(375f, cam.OrthographicSize, 0.01f);
    }

    /// <summary>
    /// An empty controller: unlike TestSceneController it doesn't call ResetCanvasScaler at its
    /// start, which leaves the canvas untouched for the test.
    /// </summary>
    public sealed class Nothing : Component { }
}
