namespace HaloSentry.Ui;

/// <summary>What <see cref="SceneSetup.Begin"/> gives a scene's controller: its fade transition and its toaster.</summary>
public readonly record struct SceneServices(FadeTransition Fade, Alert Alert);
