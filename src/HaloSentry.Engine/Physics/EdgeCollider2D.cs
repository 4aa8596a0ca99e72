using System.Numerics;

namespace HaloSentry.Engine;

/// <summary>An open polyline (no thickness, not closed).</summary>
public sealed class EdgeCollider2D : Collider2D
{
    Vector2[] points = { new(-0.5f, 0), new(0.5f, 0) };
    internal Vector2[] world = new Vector2[2];

    /// <summary>The polyline in local coordinates; setting it copies the points.</summary>
    public Vector2[] Points
    {
        get => (Vector2[])points.Clone();
        set
        {
            // Null or fewer than two points become a zero-length segment at the local origin.
            points = value is { Length: >= 2 } ? (Vector2[])value.Clone() : new[] { Vector2.Zero, Vector2.Zero };
            // Refresh fills world by index and encloses the whole array, so the lengths must
            // match.
            if (world.Length != points.Length) world = new Vector2[points.Length];
        }
    }

    internal override void Refresh()
    {
        var m = Transform.WorldMatrix;
        for (int i = 0; i < points.Length; i++) world[i] = Vector2.Transform(points[i], m);
        bounds = Rect.Enclosing(world);
    }
}
