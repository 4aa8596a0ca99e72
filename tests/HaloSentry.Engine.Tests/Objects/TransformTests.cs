/*
 * Checks how transforms place objects in the world, how parenting changes that, and how
 * RectTransform lays out rectangles by anchors, pivot and size. The first class builds small
 * hierarchies with Make, whose arguments are name, position and rotation in degrees, and compares
 * world and local values after rounding. The second uses Ui to make rectangles and compares their
 * world rectangles and corners. Positive angles turn counter-clockwise with y up, and a child's
 * local position is scaled and turned by its parent before the parent's position is added; the
 * expected numbers follow from this.
 */
using System.Numerics;

namespace HaloSentry.Engine.Tests;

public class TransformTests : EngineTest
{
    /// <summary>
    /// Rounding to three decimals takes out the small errors of sine and cosine, and adding 0 turns
    /// a negative zero into a plain one.
    /// </summary>
    static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 3) + 0f, MathF.Round(v.Y, 3) + 0f);
    static Vector2 Xy(Vector3 v) => Round(new Vector2(v.X, v.Y));

    [Fact]
    public void A_child_is_placed_in_its_parents_turned_frame()
    {
        // Row vectors (v * M): the world matrix is the local one times the parent's.
        var parent = Make("Parent", new Vector2(100, 0), 90);
        var child = Make("Child", new Vector2(10, 0));
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);

        // The local (10, 0) turns by 90 degrees to (0, 10), and the parent's (100, 0) is added.
        Assert.Equal(new Vector2(100, 10), Xy(child.Transform.Position));
        var m = child.Transform.WorldMatrix;
        // M31 and M32 hold the translation of a Matrix3x2, so the matrix must agree with Position.
        Assert.Equal(new Vector2(100, 10), Round(new Vector2(m.M31, m.M32)));
        Assert.Equal(new Vector2(100, 11), Round(child.Transform.TransformPoint(new Vector2(1, 0))));   // child x now points up
        Assert.Equal(90f, child.Transform.Rotation);
    }

    [Fact]
    public void Scale_rotation_and_translation_compose_down_a_chain()
    {
        var root = Make("Root", new Vector2(100, 0), 90);
        root.Transform.LocalScale = new Vector3(2, 2, 1);
        var mid = Make("Mid", new Vector2(10, 0), -90);
        mid.Transform.SetParent(root.Transform, false);
        var leaf = Make("Leaf", new Vector2(0, 5));
        leaf.Transform.SetParent(mid.Transform, false);

        // Root scales (10, 0) to (20, 0), turns it to (0, 20) and adds (100, 0).
        Assert.Equal(new Vector2(100, 20), Xy(mid.Transform.Position));
        // In steps: mid turns (0, 5) to (5, 0) and adds (10, 0), which gives (15, 0); root doubles
        // that to (30, 0), turns it to (0, 30) and adds (100, 0).
        Assert.Equal(new Vector2(100, 30), Xy(leaf.Transform.Position));   // mid's turn undoes root's: y stays up, scaled by 2
        Assert.Equal(new Vector2(2, 2), leaf.Transform.LossyScale);
        // The point is 10 above the leaf in the world, which is 5 in its own units because of the
        // scale of 2.
        Assert.Equal(new Vector2(0, 5), Round(leaf.Transform.InverseTransformPoint(new Vector2(100, 40))));
    }

    [Fact]
    public void InverseTransformPoint_undoes_TransformPoint()
    {
        var root = Make("Root", new Vector2(-30, 12), 33);
        // Unequal scale above a turned child shears the child's frame. The round trip therefore
        // needs the inverse of the whole matrix; undoing one rotation and one scale would not give
        // the point back.
        root.Transform.LocalScale = new Vector3(1.5f, 0.5f, 1);
        var leaf = Make("Leaf", new Vector2(7, -3), 200);
        leaf.Transform.SetParent(root.Transform, false);
        var p = new Vector2(4, 9);
        Assert.Equal(p, Round(leaf.Transform.InverseTransformPoint(leaf.Transform.TransformPoint(p))));
    }

    [Fact]
    public void Reparenting_keeps_the_world_placement_unless_told_otherwise()
    {
        var parent = Make("Parent", new Vector2(100, 0), 90);
        var kept = Make("Kept", new Vector2(10, 20), 30);
        kept.Transform.SetParent(parent.Transform);
        Assert.Equal(new Vector2(10, 20), Xy(kept.Transform.Position));
        Assert.Equal(30f, kept.Transform.Rotation, 3);
        // Relative to the parent the point is (-90, 20), and turning that back by 90 degrees gives
        // (20, 90).
        Assert.Equal(new Vector2(20, 90), Xy(kept.Transform.LocalPosition));

        var moved = Make("Moved", new Vector2(10, 20), 30);
        moved.Transform.SetParent(parent.Transform, worldPositionStays: false);
        Assert.Equal(new Vector2(10, 20), Xy(moved.Transform.LocalPosition));
        // The local 30 degrees are kept, so the parent's 90 are added to them.
        Assert.Equal(120f, moved.Transform.Rotation, 3);

        // Without a parent the local values are the world values, so the object must come back to
        // (10, 20) and be listed as a root again.
        kept.Transform.SetParent(null);
        Assert.Equal(new Vector2(10, 20), Xy(kept.Transform.LocalPosition));
        Assert.Contains(kept, Host.Scene.RootObjects);
        Assert.DoesNotContain(moved, Host.Scene.RootObjects);
    }

    [Fact]
    public void An_object_cannot_become_its_own_descendant()
    {
        var a = Make("A");
        var b = Make("B");
        b.Transform.SetParent(a.Transform);
        // B is already below A, so this would close a loop and leave walks up or down the
        // hierarchy without an end. The message must name the object that was to be moved.
        var e = Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
        Assert.Contains("\"A\"", e.Message);
    }

    [Theory]
    [InlineData(-360f)]
    [InlineData(720f)]
    [InlineData(-1234.5f)]
    public void Rotation_is_kept_as_set_never_wrapped(float degrees)
    {
        var o = Make("O");
        o.Transform.LocalRotation = degrees;
        // Compared exactly, without rounding, so -360 must not come back as 0 or 720 as 360.
        Assert.Equal(degrees, o.Transform.LocalRotation);
    }

    [Fact]
    public void Position_can_be_set_in_world_space_under_a_turned_parent()
    {
        var parent = Make("Parent", new Vector2(100, 0), 90);
        var child = Make("Child");
        child.Transform.SetParent(parent.Transform, false);
        // The setter has to go back through the parent: (100, 10) less (100, 0) is (0, 10), which
        // turns back to (10, 0). The z value passes through unchanged.
        child.Transform.Position = new Vector3(100, 10, 3);
        Assert.Equal(new Vector2(10, 0), Xy(child.Transform.LocalPosition));
        Assert.Equal(3f, child.Transform.LocalPosition.Z);
    }

    [Fact]
    public void Finding_objects_by_name()
    {
        var root = Make("Root");
        var a = Make("A");
        var deep = Make("Deep");
        var b = Make("B");
        a.Transform.SetParent(root.Transform);
        b.Transform.SetParent(root.Transform);
        deep.Transform.SetParent(a.Transform);
        var shallowDeep = Make("Deep");
        // Both objects named Deep are two levels below the root, so the order of the children
        // decides which one is found: A was attached before B.
        shallowDeep.Transform.SetParent(b.Transform);

        Assert.Same(a, root.FindChild("A"));
        Assert.Same(deep, root.FindChild("Deep"));      // depth-first into the first child that has one
        Assert.Null(root.FindChild("Missing"));
        Assert.Same(root, SceneObject.Find("Root"));
        // A itself stays active; an inactive parent is enough to hide it from Find, while
        // FindChild still returns it.
        root.SetActive(false);
        Assert.Null(SceneObject.Find("A"));             // Find sees active objects only
        Assert.Same(a, root.FindChild("A"));
    }
}

public class RectTransformTests : EngineTest
{
    static RectTransform Ui(string name, RectTransform? parent = null)
    {
        var o = new SceneObject(name);
        var rt = o.GetOrAddRectTransform();
        // Keeps the local values as they are, so the layout starts from the defaults and not from
        // an adjusted world placement.
        if (parent != null) rt.SetParent(parent, false);
        return rt;
    }

    [Fact]
    public void Anchors_pivot_and_anchored_position_place_a_rectangle_in_its_parent()
    {
        var root = Ui("Root");
        // The root is centred on the origin, so it spans -100 to 100 in x and -50 to 50 in y.
        root.SizeDelta = new Vector2(200, 100);

        var corner = Ui("Corner", root);
        corner.AnchorMin = corner.AnchorMax = Vector2.Zero;     // bottom-left of the parent
        corner.Pivot = Vector2.Zero;
        corner.SizeDelta = new Vector2(20, 10);
        corner.AnchoredPosition = new Vector2(5, 3);
        // The parent's corner (-100, -50) plus (5, 3) is where the pivot goes, and the pivot is
        // this rectangle's own bottom-left corner.
        Assert.Equal(new Rect(-95, -47, 20, 10), corner.WorldRect);

        var stretch = Ui("Stretch", root);
        stretch.AnchorMin = Vector2.Zero;
        stretch.AnchorMax = Vector2.One;
        stretch.SizeDelta = new Vector2(-20, -10);              // inset by 10 / 5 on each side
        // SizeDelta is added to the distance between the anchors: 200 - 20 = 180 and 100 - 10 =
        // 90, centred in the parent.
        Assert.Equal(new Rect(-90, -45, 180, 90), stretch.WorldRect);

        var topRight = Ui("TopRight", root);
        topRight.AnchorMin = topRight.AnchorMax = Vector2.One;
        topRight.Pivot = Vector2.One;
        topRight.SizeDelta = new Vector2(30, 30);
        // The pivot is the top-right corner and lies on the parent's (100, 50), so the rectangle
        // starts 30 to the left and 30 below.
        Assert.Equal(new Rect(70, 20, 30, 30), topRight.WorldRect);
    }

    [Fact]
    public void A_turned_rectangle_reports_its_turned_corners()
    {
        var root = Ui("Root");
        root.SizeDelta = new Vector2(40, 20);
        root.LocalPosition = new Vector3(100, 0, 0);
        root.LocalRotation = 90;
        Span<Vector2> c = stackalloc Vector2[4];
        root.GetWorldCorners(c);
        // bottom-left (-20,-10) turns to (10,-20) around the centre
        Assert.Equal(new Vector2(110, -20), new Vector2(MathF.Round(c[0].X, 3), MathF.Round(c[0].Y, 3)));
        // Turned by 90 degrees, 40 x 20 becomes 20 wide and 40 high around the centre (100, 0).
        Assert.Equal(new Rect(90, -20, 20, 40), Rounded(root.WorldRect));
    }

    static Rect Rounded(Rect r) => new(MathF.Round(r.X, 3), MathF.Round(r.Y, 3), MathF.Round(r.Width, 3), MathF.Round(r.Height, 3));

    [Fact]
    public void Turning_a_plain_transform_into_a_rectangle_keeps_its_place_parent_and_children()
    {
        var parent = Make("Parent", new Vector2(50, 0));
        var o = Make("O", new Vector2(10, 5), 30);
        o.Transform.SetParent(parent.Transform, false);
        var child = Make("Child", new Vector2(1, 1));
        child.Transform.SetParent(o.Transform, false);
        var before = child.Transform.Position;

        // An existing plain Transform cannot change its type, so a new object takes its place. The
        // links from the parent, the child and the scene object must then point to the new one, as
        // checked below.
        var rt = o.GetOrAddRectTransform();

        Assert.Same(rt, o.Transform);
        // A second call gives back the same rectangle and does not replace it again.
        Assert.Same(rt, o.GetOrAddRectTransform());
        Assert.Same(parent.Transform, rt.Parent);
        Assert.Same(rt, parent.Transform.GetChild(0));
        Assert.Same(rt, child.Transform.Parent);
        Assert.Equal(before, child.Transform.Position);
        Assert.Equal(30f, rt.LocalRotation);
    }

    [Fact]
    public void SetSizeWithCurrentAnchors_sets_the_seen_size_of_a_stretched_rectangle()
    {
        var root = Ui("Root");
        root.SizeDelta = new Vector2(200, 100);
        var s = Ui("S", root);
        s.AnchorMin = Vector2.Zero;
        s.AnchorMax = new Vector2(1, 0);
        // The first argument is the axis, 0 for x and 1 for y. In x the anchors span the parent's
        // 200, so a seen width of 150 needs a SizeDelta of -50. In y the anchors coincide, so
        // SizeDelta is the size itself, 40.
        s.SetSizeWithCurrentAnchors(0, 150);
        s.SetSizeWithCurrentAnchors(1, 40);
        Assert.Equal(new Vector2(150, 40), s.Size);
        Assert.Equal(new Vector2(-50, 40), s.SizeDelta);
    }
}
