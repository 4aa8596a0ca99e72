using HaloSentry.Engine;

namespace HaloSentry;

/// <summary>The opening scene until the home scene exists: one first-player arc at the centre.</summary>
public sealed class ArcScene : Component
{
    public const string Name = "ArcScene";
}
