using System.Diagnostics.CodeAnalysis;

// CA2211 (a static field that is not constant) stays on: these are the only statics the game's documents give it,
// the state that outlives a scene. Anything else that outlives a scene is a constant or belongs to an object.
[assembly: SuppressMessage("Usage", "CA2211", Justification = "Global: state that outlives a scene, as the documents name it.", Scope = "member", Target = "~F:HaloSentry.Gameplay.Global.firstEnterHomeScene")]
[assembly: SuppressMessage("Usage", "CA2211", Justification = "Global: state that outlives a scene, as the documents name it.", Scope = "member", Target = "~F:HaloSentry.Gameplay.Global.gameConfig")]
[assembly: SuppressMessage("Usage", "CA2211", Justification = "Global: how a game is played, given by the scenes at start.", Scope = "member", Target = "~F:HaloSentry.Gameplay.Global.playGame")]
[assembly: SuppressMessage("Usage", "CA2211", Justification = "Global: what the command line asked for.", Scope = "member", Target = "~F:HaloSentry.Gameplay.Global.firstStage")]
[assembly: SuppressMessage("Usage", "CA2211", Justification = "Global: what the command line asked for.", Scope = "member", Target = "~F:HaloSentry.Gameplay.Global.startScene")]
[assembly: SuppressMessage("Usage", "CA2211", Justification = "Global: what the command line asked for.", Scope = "member", Target = "~F:HaloSentry.Gameplay.Global.launchMode")]
[assembly: SuppressMessage("Usage", "CA2211", Justification = "Env's logical screen, as the documents name it.", Scope = "member", Target = "~F:HaloSentry.Ui.Env._Resolution")]
[assembly: SuppressMessage("Usage", "CA2211", Justification = "Env's logical screen, as the documents name it.", Scope = "member", Target = "~F:HaloSentry.Ui.Env._SafeResolution")]
[assembly: SuppressMessage("Usage", "CA2211", Justification = "The toaster's record of the current scene's toaster, as the documents name it.", Scope = "member", Target = "~F:HaloSentry.Ui.Alert.root")]
