namespace HaloSentry.Services;

/// <summary>A plain notice from a component to its owner.</summary>
public delegate void Callback();
