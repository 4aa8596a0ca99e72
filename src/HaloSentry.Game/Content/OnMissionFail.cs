namespace HaloSentry.Content;

/// <summary>The player has been shot; raised once the remaining arrows are gone.</summary>
public delegate void OnMissionFail(int score);
