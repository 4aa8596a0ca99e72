namespace HaloSentry.Gameplay;

/// <summary>A plain notice from a component to its owner.</summary>
public delegate void Callback();

/// <summary>A circle has finished its entrance.</summary>
public delegate void AfterIn();

/// <summary>A circle has been hit by an arrow.</summary>
public delegate void OnGetShot();
