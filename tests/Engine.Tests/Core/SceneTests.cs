/*
 * Checks copying of object trees, lookup by path and by component, parenting, world positions and
 * the lifetime of a world's objects. Each test creates a HeadlessHost first even where it does not
 * use the variable, because new SceneObject takes no world and relies on the current host.
 * Creating another host retires the objects of the one before. Holder and Payload supply the
 * fields whose copying is checked.
 */
using System.Numerics;
using Nebrix.Engine;

namespace Engine.Tests.Core;

public class SceneTests
{
    /// <summary>
    /// The fields cover the cases Instantiate must tell apart: plain values, references into the
    /// copied tree, a reference outside it, a list and a nested plain object.
    /// </summary>
    sealed class Holder : Behaviour
    {
        public int Number;
        public string Text = "";
        public SceneObject? Inner;
        public Holder? Sibling;
        public SceneObject? Outer;
        public List<Transform> Nodes = new();
        public Payload Data = new();
    }

    sealed class Payload { public int[] Values = Array.Empty<int>(); public SceneObject? Ref; }

    [Fact]
    public void InstantiateCopiesFieldsAndRemapsInnerReferences()
    {
        var host = new HeadlessHost();
        var outside = new SceneObject("outside");
        var root = new SceneObject("root");
        var child = new SceneObject("child", root.Transform);
        var hidden = new SceneObject("hidden", root.Transform);
        hidden.SetActive(false);
        root.Transform.LocalPosition = new Vector3(1, 2, 3);
        var a = root.AddComponent<Holder>();
        var b = child.AddComponent<Holder>();
        a.Number = 7; a.Text = "seven"; a.Inner = child; a.Sibling = b; a.Outer = outside;
        a.Nodes.Add(child.Transform); a.Data.Values = new[] { 1, 2 }; a.Data.Ref = child;

        var parent = new SceneObject("parent");
        var copy = SceneObject.Instantiate(root, parent.Transform);

        Assert.Same(parent.Transform, copy.Transform.Parent);
        // The copy is added as the parent's last child.
        Assert.Equal(parent.Transform.ChildCount - 1, copy.Transform.GetSiblingIndex());
        var ca = copy.GetComponent<Holder>()!;
        Assert.NotSame(a, ca);
        Assert.Equal(7, ca.Number);
        Assert.Equal("seven", ca.Text);
        var cchild = copy.Transform.Find("child")!.SceneObject;
        // References to objects inside the copied tree must point at their copies, or changing the
        // copy would alter the original. The reference to outside, checked below, has no copy and
        // stays as it was.
        Assert.Same(cchild, ca.Inner);
        Assert.Same(cchild.GetComponent<Holder>(), ca.Sibling);
        Assert.Same(outside, ca.Outer);
        Assert.Same(cchild.Transform, Assert.Single(ca.Nodes));
        // The list and the payload are new objects too, with the references inside them remapped
        // in the same way.
        Assert.NotSame(a.Nodes, ca.Nodes);
        Assert.NotSame(a.Data, ca.Data);
        Assert.Equal(new[] { 1, 2 }, ca.Data.Values);
        Assert.Same(cchild, ca.Data.Ref);
        Assert.False(copy.Transform.Find("hidden")!.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.LocalPosition);
        Assert.True(ca.IsActiveAndEnabled);
    }

    [Fact]
    public void FindByPathAndComponentsInChildren()
    {
        var host = new HeadlessHost();
        var always = new SceneObject("always");
        var canvas = new SceneObject("Canvas", always.Transform);
        var ui = new SceneObject("ui", canvas.Transform);
        var off = new SceneObject("off", ui.Transform);
        off.AddComponent<Holder>();
        off.SetActive(false);
        canvas.AddComponent<Holder>();

        Assert.Same(ui, SceneObject.Find("always/Canvas/ui"));
        Assert.Null(SceneObject.Find("always/Canvas/none"));
        // A path search from a Transform is relative to it and also finds inactive objects.
        Assert.Same(off.Transform, always.Transform.Find("Canvas/ui/off"));
        // Two Holders exist, but the one on the inactive object is left out unless asked for.
        Assert.Single(always.GetComponentsInChildren<Holder>());
        Assert.Equal(2, always.GetComponentsInChildren<Holder>(includeInactive: true).Count);
        Assert.Same(canvas.GetComponent<Holder>(), always.GetComponentInChildren<Holder>(true));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParentKeepsOrResetsWorldPose(bool keep)
    {
        var host = new HeadlessHost();
        var p = new SceneObject("p");
        p.Transform.LocalPosition = new Vector3(10, 0, 0);
        p.Transform.LocalScale = new Vector3(2, 2, 1);
        p.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var c = new SceneObject("c");
        c.Transform.LocalPosition = new Vector3(1, 1, 0);

        c.Transform.SetParent(p.Transform, keep);
        if (keep)
        {
            // The local position is solved from the parent: (1,1) less (10,0) is (-9,1), turned
            // back 90 degrees is (1,9), halved is (0.5,4.5).
            AssertNear(new Vector3(1, 1, 0), c.Transform.Position);
            AssertNear(new Vector3(1, 1, 0), p.Transform.TransformPoint(c.Transform.LocalPosition));
        }
        else
        {
            Assert.Equal(new Vector3(1, 1, 0), c.Transform.LocalPosition);
            // rotate (1,1) by 90 degrees: (-1,1); scale 2: (-2,2); move: (8,2)
            AssertNear(new Vector3(8, 2, 0), c.Transform.Position);
        }
        // Holds in both cases: the parent's inverse takes the world position back to the local
        // one.
        AssertNear(c.Transform.LocalPosition, p.Transform.InverseTransformPoint(c.Transform.Position));
    }

    [Fact]
    public void WorldMatrixFollowsAncestorChanges()
    {
        var host = new HeadlessHost();
        var a = new SceneObject("a");
        var b = new SceneObject("b", a.Transform);
        b.Transform.LocalPosition = new Vector3(1, 0, 0);
        // Reading before the ancestor moves matters: a world matrix kept from this read must not
        // be reused for the next one.
        AssertNear(new Vector3(1, 0, 0), b.Transform.Position);
        a.Transform.LocalPosition = new Vector3(0, 5, 0);
        AssertNear(new Vector3(1, 5, 0), b.Transform.Position);
    }

    [Fact]
    public void ANewHostRetiresTheOldWorldsObjects()
    {
        var first = new HeadlessHost();
        var old = new SceneObject("old");
        var component = old.AddComponent<Holder>();
        Assert.True(old.IsAlive());
        var second = new HeadlessHost();
        Assert.False(old.IsAlive());
        // Components are retired along with their object.
        Assert.False(component.IsAlive());
        Assert.True(new SceneObject("new").IsAlive());
    }

    /// <summary>
    /// The tolerance absorbs the rounding of turns and scales. A NaN distance fails too, since its
    /// comparison is false.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected} got {actual}");
    }
}
