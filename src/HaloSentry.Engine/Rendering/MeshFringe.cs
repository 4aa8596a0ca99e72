using System.Numerics;

namespace HaloSentry.Engine;

/// <summary>
/// An anti-aliasing fringe: a strip one screen pixel wide laid along a mesh's outline, opaque on its inner
/// side and clear on its outer side, the way vector renderers smooth their edges. Its width is set when the
/// draw list is built, from the window's pixel size, so it stays one pixel at any window size and under
/// any scale of the object. The strip straddles the outline (half a pixel in, half out), and the mesh's own
/// vertices on the outline are pulled in by the same half pixel, so a straight edge comes out with the
/// coverage a box filter would give it.
/// </summary>
public sealed class MeshFringe
{
    /// <summary>Outline points in the mesh's local space.</summary>
    public Vector2[] Points { get; init; } = Array.Empty<Vector2>();

    /// <summary>
    /// The outward direction at each point, in local units for one pixel of offset: unit length on a
    /// straight edge, longer at a corner (a mitre), so both edges move by the same distance.
    /// </summary>
    public Vector2[] Normals { get; init; } = Array.Empty<Vector2>();

    /// <summary>
    /// The strip's triangles. An index k below <c>Points.Length</c> is point k pulled in (opaque); k at or
    /// above it is point k - <c>Points.Length</c> pushed out (clear).
    /// </summary>
    public int[] Triangles { get; init; } = Array.Empty<int>();

    /// <summary>
    /// How far each vertex of the mesh moves for one pixel of fringe width, in local units: half a normal
    /// inwards for the vertices on the outline, so the opaque part ends where the strip begins. Empty when
    /// none move.
    /// </summary>
    public Vector2[] Pulls { get; init; } = Array.Empty<Vector2>();
}
