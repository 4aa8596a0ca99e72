/*
 * Checks the geometry that Common.CreateCircleMesh builds for rings, sectors and discs. Each test
 * builds one mesh and compares vertex counts, triangle indices and positions with values worked
 * out by hand. Expected positions that involve sines or cosines go through AssertNear, which
 * allows for float rounding, while counts and indices must match exactly.
 */
using System.Numerics;
using HaloSentry.Ui;

namespace HaloSentry.Tests.Playfield;

public class MeshTests
{
    [Theory]
    [InlineData(0f, 12, 30)]      // filled sector: centre + n+1 rim points, a fan
    [InlineData(-3f, 12, 30)]     // a negative inner radius is ignored like zero
    [InlineData(0.001f, 22, 60)]  // any positive inner radius makes a ring
    public void Inner_radius_chooses_ring_or_sector(float inner, int vertices, int indices)
    {
        // With n = 10 segments a sector has 1 + 11 = 12 vertices and 3 * 10 = 30 indices; a ring
        // has 2 * 11 = 22 vertices and 6 * 10 = 60 indices.
        var m = Common.CreateCircleMesh(Vector2.Zero, 10, inner, 0, MathF.PI, 10);
        Assert.Equal(vertices, m.Vertices.Length);
        Assert.Equal(indices, m.Triangles.Length);
        Assert.Equal(vertices, m.Uv.Length);
        Assert.All(m.Uv, uv => Assert.Equal(Vector2.Zero, uv));
        Assert.All(m.Vertices, v => Assert.Equal(0f, v.Z));
    }

    [Fact]
    public void Quarter_ring_in_four_segments()
    {
        var c = new Vector2(3, -2);
        var m = Common.CreateCircleMesh(c, 10, 5, 0, MathF.PI / 2, 4);
        Assert.Equal(10, m.Vertices.Length);
        Assert.Equal(24, m.Triangles.Length);
        // Ring vertices come in pairs, outer at even indices and inner at odd ones, so 0 and 1 lie
        // at 0 degrees and 9 is the inner point at 90 degrees: (3, -2 + 5).
        AssertNear(new Vector2(13, -2), m.Vertices[0]);
        AssertNear(new Vector2(8, -2), m.Vertices[1]);
        AssertNear(new Vector2(3, 3), m.Vertices[9]);
        AssertNear(c + 10 * new Vector2(MathF.Cos(MathF.PI / 8), MathF.Sin(MathF.PI / 8)), m.Vertices[2]);
        Assert.Equal(new[] { 0, 1, 2, 2, 1, 3 }, m.Triangles[..6]);
        Assert.Equal(new[] { 6, 7, 8, 8, 7, 9 }, m.Triangles[18..]);
    }

    [Fact]
    public void Full_disc_closes_on_separate_vertices()
    {
        var m = Common.CreateCircleMesh(Vector2.Zero, 50, 0, 0, 2 * MathF.PI, 100);
        Assert.Equal(102, m.Vertices.Length);
        Assert.Equal(300, m.Triangles.Length);
        Assert.Equal(Vector3.Zero, m.Vertices[0]);
        Assert.Equal(new Vector3(50, 0, 0), m.Vertices[1]);
        // The last rim point lies where vertex 1 does but is computed from 2π, hence the wider
        // tolerance.
        AssertNear(new Vector2(50, 0), m.Vertices[101], 0.01f);
        Assert.Equal(new[] { 1, 0, 2 }, m.Triangles[..3]);
        Assert.Equal(new[] { 100, 0, 101 }, m.Triangles[297..]);
    }

    [Fact]
    public void Backwards_range_walks_clockwise()
    {
        var m = Common.CreateCircleMesh(Vector2.Zero, 1, 0, MathF.PI / 2, 0, 2);
        AssertNear(new Vector2(0, 1), m.Vertices[1]);
        AssertNear(new Vector2(MathF.Sqrt(0.5f), MathF.Sqrt(0.5f)), m.Vertices[2]);
        AssertNear(new Vector2(1, 0), m.Vertices[3]);
    }

    /// <summary>
    /// Compares X and Y only; Z is ignored.
    /// </summary>
    internal static void AssertNear(Vector2 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector2.Distance(expected, new Vector2(actual.X, actual.Y)) <= tolerance,
            $"expected {expected}, got {actual}");
    }
}
