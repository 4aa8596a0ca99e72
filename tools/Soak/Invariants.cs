/*
 * Inspects the live scene of a headless host and yields one message for each broken rule about
 * fades, dialogs, the ad and the pause state. Check is a lazy iterator that reads the scene while
 * it is being enumerated, so its result must be consumed before the next frame is stepped.
 */
using HaloSentry.Desktop;
using HaloSentry.Engine;
using HaloSentry.Gameplay;
using HaloSentry.Scenes;
using HaloSentry.Ui;

namespace HaloSentry.Soak;

/// <summary>What must hold after every frame, whatever the player did.</summary>
public static class Invariants
{
    /// <summary>The faults of this frame, empty when all is well.</summary>
    public static IEnumerable<string> Check(HeadlessHost host)
    {
        var scene = host.Scene;
        // Fades whose object is already destroyed do not count, so one may replace another within
        // a frame.
        int fades = scene.FindComponents<FadeTransition>().Count(f => !f.SceneObject.IsDestroyed);
        if (fades > 1) yield return $"{fades} fade transitions in {scene.Name}";

        // A dialog that exists but is hidden is allowed; only active ones compete with each other
        // and with the ad.
        int dialogs = scene.FindComponents<Modal>().Count(m => !m.SceneObject.IsDestroyed && m.SceneObject.ActiveInHierarchy);
        bool ad = scene.Find(StandInAdService.OverlayName) is { ActiveInHierarchy: true };
        if (dialogs + (ad ? 1 : 0) > 1) yield return $"{dialogs} dialogs{(ad ? " and the ad" : "")} open at once in {scene.Name}";

        foreach (var game in scene.FindComponents<GameScene>())
        {
            if (game.archer == null) continue;   // not started yet
            // Stage and archer must agree in both directions: playing needs him unpaused, paused
            // needs him paused. A missing dialog or missing music passes.
            bool playing = game.stage == GameStage.Playing;
            if (playing && game.archer.pause) yield return "the game is playing with the archer paused";
            if (playing && game.modal is { } m && m.SceneObject.ActiveInHierarchy) yield return "the game is playing under its pause dialog";
            if (playing && ad) yield return "the game is playing under the ad";
            if (game.stage == GameStage.Paused && !game.archer.pause) yield return "the game is paused with the archer shooting";
            if (game.stage == GameStage.Paused && game.bgm is { IsPlaying: true }) yield return "the game is paused with its music playing";
        }
    }
}
