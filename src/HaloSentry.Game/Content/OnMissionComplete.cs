namespace HaloSentry.Content;

/// <summary>The level has been completed.</summary>
public delegate void OnMissionComplete();
