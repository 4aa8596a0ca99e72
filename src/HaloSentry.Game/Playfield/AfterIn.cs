namespace HaloSentry.Playfield;

/// <summary>A circle has finished its entrance.</summary>
public delegate void AfterIn();
