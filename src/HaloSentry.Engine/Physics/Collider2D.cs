namespace HaloSentry.Engine;

/// <summary>A 2D collider in world space; contacts are reported as trigger enters.</summary>
public abstract class Collider2D : Component
{
    public bool IsTrigger { get; set; }

    internal override void Attach(GameRuntime rt) => rt.Physics.Add(this);
    internal override void Detach(GameRuntime rt) => rt.Physics.Remove(this);

    internal int id;

    // The contact sweep's bookkeeping: the frame this collider was last live in, its rank among the live
    // colliders then, and the frame it was last put in the sweep (so it goes in once).
    internal int sweepFrame, sweepRank, sweepQueued;

    /// <summary>World-space bounding box, refreshed by <see cref="Refresh"/>.</summary>
    internal Rect bounds;
    internal abstract void Refresh();
}
