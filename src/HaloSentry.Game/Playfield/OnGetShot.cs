namespace HaloSentry.Playfield;

/// <summary>A circle has been hit by an arrow.</summary>
public delegate void OnGetShot();
