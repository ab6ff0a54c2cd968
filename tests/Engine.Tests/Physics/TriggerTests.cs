/*
 * Checks trigger contacts, overlap queries, layer filtering and rigid bodies by stepping a
 * HeadlessHost. Make builds a trigger collider of a given kind on its own object, and Probe writes
 * the callbacks it receives as text lines. Tests move or change colliders between steps and
 * compare those lines, since contacts are worked out in host.Step and a change shows up in the
 * events after the next one. Physics2D queries answer from the current poses and need no step.
 */
using System.Numerics;
using Nebrix.Engine;

namespace Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// Sits on the same object as a collider and logs that collider's contacts by the name of the
    /// other one.
    /// </summary>
    sealed class Probe : Behaviour, ITriggerHandler
    {
        public readonly List<string> Events = new();
        public void OnTriggerEnter2D(Collider2D other) => Events.Add("enter " + other.Name);
        public void OnTriggerStay2D(Collider2D other) => Events.Add("stay " + other.Name);
        public void OnTriggerExit2D(Collider2D other) => Events.Add("exit " + other.Name);
    }

    /// <summary>
    /// Any kind other than circle or capsule gives a box, a misspelt one included. The angle is in
    /// degrees about z.
    /// </summary>
    static Collider2D Make(string kind, string name, Vector2 at, float angle = 0)
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(at, 0);
        o.Transform.LocalEulerAngles = new Vector3(0, 0, angle);
        Collider2D c = kind switch
        {
            "circle" => o.AddComponent<CircleCollider2D>(),
            "capsule" => o.AddComponent<CapsuleCollider2D>(),
            _ => o.AddComponent<BoxCollider2D>(),
        };
        c.IsTrigger = true;
        return c;
    }

    /// <summary>
    /// The distances are sums of half widths at default size. An upright capsule is 0.25 from
    /// centre to side, so with a box it touches at 0.25 + 0.5 = 0.75.
    /// </summary>
    public static TheoryData<string, string, float> ShapePairs => new()
    {
        // kinds, and the x distance at which b just touches a coming from the right (a at the origin, no turn)
        { "circle", "circle", 1.0f },   // 0.5 + 0.5
        { "circle", "capsule", 0.75f }, // 0.5 + 0.25
        { "circle", "box", 1.0f },      // 0.5 + 0.5
        { "capsule", "capsule", 0.5f },
        { "capsule", "box", 0.75f },
        { "box", "box", 1.0f },
    };

    [Theory]
    [MemberData(nameof(ShapePairs))]
    public void EnterStayExitOverSteps(string kindA, string kindB, float touch)
    {
        var host = new HeadlessHost();
        var a = Make(kindA, "a", Vector2.Zero);
        var b = Make(kindB, "b", new Vector2(touch + 0.3f, 0));
        var pa = a.AddComponent<Probe>(); var pb = b.AddComponent<Probe>();

        host.Step();
        Assert.Empty(pa.Events);
        // Overlapping by 0.05 for three steps gives one enter and two stays: the step that reports
        // enter does not also report stay.
        b.Transform.Position = new Vector3(touch - 0.05f, 0, 0);
        host.Step(3);
        b.Transform.Position = new Vector3(touch + 0.05f, 0, 0);
        // The first step reports the exit and the second must add nothing.
        host.Step(2);
        Assert.Equal(new[] { "enter b", "stay b", "stay b", "exit b" }, pa.Events);
        Assert.Equal(new[] { "enter a", "stay a", "stay a", "exit a" }, pb.Events);
    }

    // Shapes are kept between steps while nothing they depend on changes: each change below, with the
    // collider's object itself left in place, must reach the next step.
    [Theory]
    [InlineData("radius")]
    [InlineData("offset")]
    [InlineData("size")]
    [InlineData("direction")]
    [InlineData("parent moves")]
    [InlineData("parent turns")]
    [InlineData("parent scales")]
    public void ChangesBesidesTheObjectsOwnMoveReachTheNextStep(string change)
    {
        var host = new HeadlessHost();
        var a = Make("circle", "a", Vector2.Zero);
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(2, 0, 0);
        var b = Make(change is "size" or "direction" ? "capsule" : "circle", "b", new Vector2(2, 0));
        // b keeps its world position, so its local position under the parent becomes (0, 0).
        b.Transform.SetParent(parent.Transform);
        // The small size keeps the capsule clear of a, whose edge is at x = 0.5.
        if (b is CapsuleCollider2D cap0) { cap0.Size = new Vector2(0.2f, 0.2f); cap0.Direction = CapsuleDirection2D.Vertical; }
        var pa = a.AddComponent<Probe>();
        // This step lets the shapes be built and kept, so the change below is tested against a
        // kept shape and not a first build.
        host.Step();
        Assert.Empty(pa.Events);
        switch (change)
        {
            // The left edge of b moves to 2 - 1.6 = 0.4, inside a's radius of 0.5.
            case "radius": ((CircleCollider2D)b).Radius = 1.6f; break;
            // The centre of b moves to 2 - 1.5 = 0.5, so the two circles overlap.
            case "offset": b.Offset = new Vector2(-1.5f, 0); break;
            // Half of 3.5 is 1.75, so the left end lies at 2 - 1.75 = 0.25.
            case "size": ((CapsuleCollider2D)b).Size = new Vector2(3.5f, 0.2f); break;
            case "direction":
                var cap = (CapsuleCollider2D)b;
                // Standing upright, the long capsule spans x from 1.9 to 2.1 and does not reach a.
                cap.Size = new Vector2(0.2f, 3.5f); host.Step(); Assert.Empty(pa.Events);
                cap.Direction = CapsuleDirection2D.Horizontal; // the long side now lies along x, reaching a
                cap.Size = new Vector2(3.5f, 0.2f);
                break;
            case "parent moves": parent.Transform.Position = new Vector3(0.5f, 0, 0); break;
            // First b stands at (2, 1.9), clear of a. Turning the parent by 90 degrees takes the
            // local (0, 1.9) to (-1.9, 0), which puts b at (0.1, 0).
            case "parent turns": b.Transform.LocalPosition = new Vector3(0, 1.9f, 0); host.Step(); parent.Transform.LocalEulerAngles = new Vector3(0, 0, 90); break;
            // First b is at x = 1.5 with its edge at 1, clear of a. Tripling the parent's x scale
            // moves the centre to 2 - 1.5 = 0.5.
            default: b.Transform.LocalPosition = new Vector3(-0.5f, 0, 0); host.Step(); parent.Transform.LocalScale = new Vector3(3, 1, 1); break;
        }
        host.Step();
        // A single enter also proves that the steps before the change saw no contact, since an
        // earlier one would have added lines.
        Assert.Equal(new[] { "enter b" }, pa.Events);
    }

    [Theory]
    [InlineData("circle")]
    [InlineData("box")]
    public void AnActiveColliderCopiedByInstantiateTakesPartOnItsOwn(string kind)
    {
        var host = new HeadlessHost();
        var a = Make(kind, "a", Vector2.Zero);
        // The original goes through a step before it is copied, so the copy is made from a
        // collider already taking part in the physics and must still register as one of its own.
        host.Step();
        var copy = SceneObject.Instantiate(a.SceneObject);
        copy.Name = "copy";
        copy.Transform.Position = new Vector3(5, 0, 0);
        var probe = Make("circle", "p", new Vector2(5, 0)).AddComponent<Probe>();
        host.Step();
        // The copy stands at x = 5, far from the original at 0, so the probe there can meet the
        // copy alone.
        Assert.Equal(new[] { "enter copy" }, probe.Events);

        // Taking the copy away leaves the original in the scene.
        copy.SetActive(false);
        probe.Transform.Position = Vector3.Zero;
        host.Step();
        // Skip(1) drops the earlier "enter copy". Sorting leaves the order of enter and exit
        // within one step open.
        Assert.Equal(new[] { "enter a", "exit copy" }, probe.Events.Skip(1).Order());
    }

    /// <summary>
    /// 0.7071 is half the diagonal of a unit box, so at 45 degrees a corner reaches that far along
    /// x and touches the circle at 1.2071. The cases lie 0.02 to either side. Unturned, the box
    /// would touch at 1.0 and the capsule at 0.75, so ignoring the rotation fails the cases that
    /// expect a contact.
    /// </summary>
    [Theory]
    [InlineData("box", 45f, 0.5f + 0.7071f - 0.02f, true)]  // the turned box reaches further along x
    [InlineData("box", 45f, 0.5f + 0.7071f + 0.02f, false)]
    [InlineData("capsule", 90f, 1.0f - 0.02f, true)]         // lying capsule: half length 0.5 along x
    [InlineData("capsule", 90f, 1.0f + 0.02f, false)]
    public void TurnedShapesFollowTheirRotation(string kind, float angle, float x, bool expected)
    {
        var host = new HeadlessHost();
        var a = Make(kind, "a", Vector2.Zero, angle);
        var circle = Make("circle", "c", new Vector2(x, 0));
        var p = circle.AddComponent<Probe>();
        host.Step();
        Assert.Equal(expected, p.Events.Contains("enter a"));
        // The direct shape test must agree with what the step reported.
        Assert.Equal(expected, a.IsTouching(circle));
    }

    [Fact]
    public void OffsetScaleAndSolidPairs()
    {
        var host = new HeadlessHost();
        var a = Make("circle", "a", Vector2.Zero);
        a.Offset = new Vector2(2, 0);
        a.Transform.LocalScale = new Vector3(2, 2, 1); // offset and radius scale: centre (4, 0), radius 1
        // The left edge of b is at 4.9 and a's right edge at 5.0. Scaling just the offset would
        // leave a's edge at 4.5, and scaling just the radius would leave it at 3.0, so both must
        // scale for a contact.
        var b = Make("circle", "b", new Vector2(5.4f, 0));
        var p = b.AddComponent<Probe>();
        host.Step();
        Assert.Equal(new[] { "enter a" }, p.Events);

        // Two solid colliders report nothing.
        a.IsTrigger = false; b.IsTrigger = false;
        host.Step();
        // The contact that was running when both became solid is closed with one exit.
        Assert.Equal(new[] { "enter a", "exit a" }, p.Events);
    }

    [Fact]
    public void LayerMatrixFiltersPairs()
    {
        var host = new HeadlessHost();
        host.World.LayerNames[8] = "2dPlayer";
        host.World.LayerNames[9] = "2dEnemyBullet";
        host.World.LayerNames[10] = "2dPlayerBullet";
        // All three circles overlap one another, so the layer settings alone decide which pairs
        // report.
        var ship = Make("circle", "ship", Vector2.Zero);
        ship.SceneObject.Layer = 8;
        var bullet = Make("circle", "bullet", new Vector2(0.2f, 0));
        bullet.SceneObject.Layer = 9;
        var shot = Make("circle", "shot", new Vector2(-0.2f, 0));
        shot.SceneObject.Layer = 10;
        Physics2D.IgnoreLayerCollision("2dPlayer", "2dPlayerBullet");
        Physics2D.IgnoreLayerCollision(9, 10);
        // The pair was ignored as 8 and 10 and is asked for as 10 and 8: the setting does not
        // depend on the order.
        Assert.True(Physics2D.GetIgnoreLayerCollision(10, 8));
        Assert.False(Physics2D.GetIgnoreLayerCollision(8, 9));
        var p = ship.AddComponent<Probe>();
        var ps = shot.AddComponent<Probe>();
        host.Step();
        Assert.Equal(new[] { "enter bullet" }, p.Events);
        Assert.Empty(ps.Events);

        // Meeting again counts as a new contact.
        Physics2D.IgnoreLayerCollision(8, 10, false);
        host.Step();
        // The ship and the shot overlapped all along, but the ignored step recorded no contact, so
        // lifting the rule gives an enter and not a stay.
        Assert.Equal(new[] { "enter bullet", "stay bullet", "enter shot" }, p.Events);
    }

    [Fact]
    public void DisabledDeactivatedAndDestroyedCollidersExit()
    {
        var host = new HeadlessHost();
        var a = Make("circle", "a", Vector2.Zero);
        var p = a.AddComponent<Probe>();
        var b = Make("circle", "b", new Vector2(0.1f, 0));
        var c = Make("circle", "c", new Vector2(-0.1f, 0));
        var d = Make("box", "d", new Vector2(0, 0.1f));
        host.Step();
        Assert.Equal(3, p.Events.Count(e => e.StartsWith("enter")));
        p.Events.Clear();

        b.Enabled = false;
        c.SceneObject.SetActive(false);
        SceneObject.Destroy(d.SceneObject);
        // Disabling, deactivating and destroying must each end the contact with one exit; the
        // second step shows that it is not repeated.
        host.Step(2);
        Assert.Equal(new[] { "exit b", "exit c", "exit d" }, p.Events.OrderBy(e => e));

        // A disabled handler is not called; the contact still runs.
        p.Events.Clear();
        b.Enabled = true;
        p.Enabled = false;
        host.Step();
        p.Enabled = true;
        host.Step();
        // The enter of b fell in the step where the probe was off and is not delivered later, so
        // the probe first hears of b through a stay.
        Assert.Equal(new[] { "stay b" }, p.Events);
    }

    [Fact]
    public void GridFindsTheSamePairsAsDirectTests()
    {
        // Enough colliders on both sides that the grid is used; compare with brute force over the shapes.
        var host = new HeadlessHost();
        // A fixed seed gives the same layout in each run, so a failure can be repeated.
        Rand.Reseed(7);
        var left = new List<Collider2D>(); var right = new List<Collider2D>();
        int count = 0;
        var counter = new SceneObject("counter").AddComponent<Counter>();
        for (int i = 0; i < 400; i++)
        {
            string kind = (i % 3) switch { 0 => "circle", 1 => "capsule", _ => "box" };
            var c = Make(kind, "x" + i, new Vector2(Rand.Range(-5f, 5f), Rand.Range(-5f, 5f)), Rand.Range(0f, 360f));
            c.Transform.LocalScale = new Vector3(Rand.Range(0.1f, 0.6f), Rand.Range(0.1f, 0.6f), 1);
            c.SceneObject.Layer = i % 2;
            c.AddComponent<Counter>();
            (i % 2 == 0 ? left : right).Add(c);
        }
        // One huge box goes to the oversize list.
        var big = Make("box", "big", Vector2.Zero);
        // At 30 units wide the box spans the whole field of -5 to 5 and can meet colliders
        // anywhere along it.
        big.Transform.LocalScale = new Vector3(30, 0.2f, 1);
        big.AddComponent<Counter>();
        left.Add(big);
        // Pairs is static and may hold entries from before; just the enters of the step below may
        // count.
        Counter.Pairs.Clear();
        host.Step();
        var all = left.Concat(right).ToList();
        var expected = new HashSet<string>();
        // Starting j after i tests each pair once, whichever list its colliders came from.
        for (int i = 0; i < all.Count; i++)
            for (int j = i + 1; j < all.Count; j++)
                if (all[i].IsTouching(all[j])) { expected.Add(Key(all[i], all[j])); count++; }
        // Guards against a hollow pass: with few or no overlaps the two sets would agree without
        // proving anything.
        Assert.True(count > 50, "too few overlaps to mean anything: " + count);
        Assert.Equal(expected.OrderBy(x => x), Counter.Pairs.OrderBy(x => x));
    }

    /// <summary>
    /// Puts the names in ordinal order, so both sides of a contact produce the same key: a pair of
    /// x2 and x10 is "x10|x2" from either side.
    /// </summary>
    static string Key(Collider2D a, Collider2D b) => string.CompareOrdinal(a.Name, b.Name) < 0 ? a.Name + "|" + b.Name : b.Name + "|" + a.Name;

    /// <summary>
    /// Every collider in the grid test carries one, so a contact is reported from both sides and
    /// the set folds the two into one entry. Implementing enter alone is enough because the
    /// interface has default bodies for the other callbacks.
    /// </summary>
    sealed class Counter : Behaviour, ITriggerHandler
    {
        public static readonly HashSet<string> Pairs = new();
        public void OnTriggerEnter2D(Collider2D other)
        {
            string k = Key(GetComponent<Collider2D>()!, other);
            Pairs.Add(k);
        }
    }

    /// <summary>
    /// Has a callback by name but not the interface, so nothing could reach it.
    /// </summary>
    sealed class Unwired : Behaviour { void OnTriggerEnter2D(Collider2D other) { } }
    /// <summary>
    /// Has the interface, but a private method does not implement an interface member in C#, so the
    /// interface's default body would run instead.
    /// </summary>
    sealed class Hidden : Behaviour, ITriggerHandler { void OnTriggerStay2D(Collider2D other) { } }

    [Fact]
    public void CallbacksThatCouldNeverRunAreReported()
    {
        var host = new HeadlessHost();
        using var log = Log.Capture();
        var o = new SceneObject("o");
        o.AddComponent<Unwired>();
        o.AddComponent<Hidden>();
        o.AddComponent<CircleCollider2D>();
        // No step is run: the reports come from adding the components.
        Assert.True(log.Contains("Unwired.OnTriggerEnter2D is never called: implement ITriggerHandler"));
        Assert.True(log.Contains("Hidden.OnTriggerStay2D is never called: make it public"));
    }

    [Fact]
    public void QueriesUseCurrentPoses()
    {
        var host = new HeadlessHost();
        host.World.LayerNames[5] = "hit";
        var box = Make("box", "box", new Vector2(3, 0), 45);
        box.SceneObject.Layer = 5;
        var circle = Make("circle", "circle", new Vector2(-3, 0));
        // The corner of the turned box reaches 0.7071 above its centre, so 0.65 is inside; an
        // unturned box would end at 0.5.
        Assert.Same(box, Physics2D.OverlapPoint(new Vector2(3, 0.65f)));
        // The point is 0.6 from the centre on both axes. That lies within the box's bounds of
        // 0.7071 but outside its slanted sides, where the two distances may add up to 0.7071 at
        // most.
        Assert.Null(Physics2D.OverlapPoint(new Vector2(3.6f, 0.6f)));
        // The query reaches left to -2.55 and the circle ends at -2.5, an overlap of 0.05.
        Assert.Same(circle, Physics2D.OverlapCircle(new Vector2(-2.2f, 0), 0.35f));
        // The box is on layer 5, which the Default mask leaves out.
        Assert.Null(Physics2D.OverlapCircle(new Vector2(3, 0), 1, Physics2D.GetMask("Default")));
        // The circle's near edge is 2.5 from the origin and the box's near corner about 2.29, so a
        // radius of 2.6 finds both.
        Assert.Equal(2, Physics2D.OverlapCircleAll(Vector2.Zero, 2.6f).Length);
        box.Transform.Position = new Vector3(10, 0, 0);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(3, 0.65f)));
        var bounds = circle.Bounds;
        Assert.Equal(new Vector3(-3.5f, -0.5f, 0), bounds.Min);
    }

    [Fact]
    public void RigidBodyFallsAndBouncesOnStaticBox()
    {
        var host = new HeadlessHost();
        var floor = new SceneObject("floor");
        floor.Transform.Position = new Vector3(0, -1, 0);
        // Added directly and not through Make, so that it stays solid; its top is at -1 + 0.5 =
        // -0.5.
        floor.AddComponent<BoxCollider2D>().Size = new Vector2(10, 1);
        var coin = new SceneObject("coin");
        coin.Transform.Position = new Vector3(0, 2, 0);
        coin.AddComponent<CircleCollider2D>().Radius = 0.25f;
        var body = coin.AddComponent<Rigidbody2D>();
        body.AddForce(new Vector2(1, 0), ForceMode2D.Impulse);
        // An impulse changes the velocity at once, before any step.
        Assert.Equal(new Vector2(1, 0), body.Velocity);
        bool bounced = false;
        for (int i = 0; i < 150; i++)
        {
            host.Step();
            // The coin's centre rests at -0.5 + 0.25 = -0.25; another 0.05 is allowed for sinking
            // in on impact.
            Assert.True(coin.Transform.Position.Y >= -0.5f + 0.25f - 0.05f, "fell through at step " + i);
            // The push was sideways and gravity pulls down, so upward speed can come from a bounce
            // alone.
            if (body.Velocity.Y > 0.5f) bounced = true;
        }
        Assert.True(bounced);
        Assert.True(coin.Transform.Position.X > 1f); // kept sliding sideways
        Assert.InRange(coin.Transform.Position.Y, -0.26f, -0.2f); // resting on the floor top (-0.5) plus its radius

        var k = new SceneObject("k").AddComponent<Rigidbody2D>();
        k.IsKinematic = true;
        k.Velocity = new Vector2(0, 1);
        // 50 steps of 0.02 s at speed 1 move the body 1 unit; the narrow range leaves room for
        // summed rounding.
        host.Step(50);
        Assert.InRange(k.Transform.Position.Y, 0.99f, 1.01f); // no gravity on kinematic bodies
    }
}
