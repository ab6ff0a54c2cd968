/*
 * Moves a world's rigid bodies and turns overlaps between its colliders into enter, stay and exit
 * callbacks. A scene is made on first request and hooks Step onto the world. Step closes gaps in
 * the slot lists, moves bodies, fills the per-step arrays and pushes bodies out of solids; it then
 * groups colliders by layer and passes candidate pairs to TestPair, directly or through
 * UniformGrid. TestPair stamps each contact with the step number, so an older stamp marks a pair
 * that has parted. Events are queued and sent last, after the searches are over. Overlap queries
 * bypass the per-step arrays.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Nebrix.Engine;

/// <summary>
/// The 2D physics of one world, run at the end of each fixed step (World.TriggerStep): rigid bodies move and
/// bounce, then every collider's shape is taken from its pose and the trigger pairs are found and reported.
/// Broad phase per pair of layers that meet: few pairs are tested directly; otherwise the larger side goes
/// into a uniform grid (hashed cells) that the smaller side queries. Nothing is allocated per step once the
/// buffers have grown to the scene's size.
/// </summary>
internal sealed class PhysicsScene2D
{
    /// <summary>
    /// The table holds its worlds weakly, so an entry here does not keep a world alive, even though
    /// the scene refers back to its world.
    /// </summary>
    static readonly ConditionalWeakTable<World, PhysicsScene2D> s_scenes = new();

    /// <summary>
    /// Asking for the scene is enough to start physics for that world, because the constructor
    /// subscribes Step. Use Existing to look without creating.
    /// </summary>
    public static PhysicsScene2D For(World world)
    {
        if (s_scenes.TryGetValue(world, out var s)) return s;
        s = new PhysicsScene2D(world);
        s_scenes.Add(world, s);
        return s;
    }

    public static PhysicsScene2D? Existing(World world) => s_scenes.TryGetValue(world, out var s) ? s : null;

    readonly World _world;
    /// <summary>
    /// A collider's _slot is its index here and -1 while it is not registered. Removal leaves a
    /// null hole, so loops outside the step must expect nulls.
    /// </summary>
    readonly List<Collider2D?> _colliders = new();
    readonly List<Rigidbody2D?> _bodies = new();
    /// <summary>
    /// Set by a removal and read at the start of the next step. Closing holes only there keeps
    /// slots equal to the indices of the per-step arrays while a step works on them.
    /// </summary>
    bool _compactColliders, _compactBodies;

    /// <summary>Bit b of entry a: layers a and b meet.</summary>
    public readonly int[] Matrix = new int[32];
    public Vector2 Gravity = new(0, -9.81f);

    // Per-step data, parallel to _colliders after compaction.
    Shape[] _shapes = new Shape[256];
    int[] _layer = new int[256];
    byte[] _flags = new byte[256]; // 1 valid, 2 trigger
    /// <summary>
    /// Entry l of _layerStart is where layer l begins in _byLayer; the extra entry 32 holds the
    /// total.
    /// </summary>
    readonly int[] _layerCount = new int[33], _layerStart = new int[33];
    int[] _byLayer = new int[256];
    readonly UniformGrid _grid = new();

    struct Contact { public Collider2D A, B; public int Stamp; }
    enum EventKind : byte { Enter, Stay, Exit }
    struct TriggerEvent { public Collider2D A, B; public EventKind Kind; }

    /// <summary>
    /// Contacts known from the last step, keyed by the two collider ids with the smaller id in the
    /// upper half.
    /// </summary>
    readonly Dictionary<long, Contact> _contacts = new(256);
    readonly List<long> _stale = new(64);
    readonly List<TriggerEvent> _events = new(256);
    /// <summary>
    /// Number of the current step. It is compared for equality only, so wrapping round does no harm
    /// in practice.
    /// </summary>
    int _stamp;

    PhysicsScene2D(World world)
    {
        _world = world;
        // -1 has all 32 bits set, so at first every layer meets every layer.
        Array.Fill(Matrix, -1);
        world.TriggerStep += Step;
    }

    public int ColliderCount { get { int n = 0; foreach (var c in _colliders) if (c != null) n++; return n; } }
    public int ContactCount => _contacts.Count;

    public void Add(Collider2D c)
    {
        // A slot of zero or more means already registered, which makes a second Add harmless.
        if (c._slot >= 0) return;
        c._slot = _colliders.Count;
        _colliders.Add(c);
    }

    public void Remove(Collider2D c)
    {
        if (c._slot < 0) return;
        // The entry is nulled instead of removed, so the slots of later colliders stay right and a
        // removal from inside a callback shifts nothing.
        _colliders[c._slot] = null;
        c._slot = -1;
        _compactColliders = true;
    }

    public void AddBody(Rigidbody2D b)
    {
        if (b._slot >= 0) return;
        b._slot = _bodies.Count;
        _bodies.Add(b);
    }

    public void RemoveBody(Rigidbody2D b)
    {
        if (b._slot < 0) return;
        _bodies[b._slot] = null;
        b._slot = -1;
        _compactBodies = true;
    }

    public bool LayersMeet(int a, int b) => (Matrix[a & 31] & (1 << (b & 31))) != 0;

    public void IgnoreLayerCollision(int a, int b, bool ignore)
    {
        // Both rows are written to keep the matrix symmetric. FindPairs reads only the row of the
        // lower layer, so a one-sided change could go unseen.
        a &= 31; b &= 31;
        if (ignore) { Matrix[a] &= ~(1 << b); Matrix[b] &= ~(1 << a); }
        else { Matrix[a] |= 1 << b; Matrix[b] |= 1 << a; }
    }

    /// <summary>
    /// Closes the holes in place and keeps the order. The write index w never passes the read index
    /// r, so no unread entry is overwritten: X, null, Y becomes X, Y, and Y's slot goes from 2 to
    /// 1.
    /// </summary>
    static void Compact<T>(List<T?> list, Action<T, int> setSlot) where T : class
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var x = list[r];
            if (x == null) continue;
            list[w] = x; setSlot(x, w); w++;
        }
        list.RemoveRange(w, list.Count - w);
    }

    /// <summary>
    /// Kept in static fields so that a compaction creates no delegate.
    /// </summary>
    static readonly Action<Collider2D, int> s_setColliderSlot = static (c, i) => c._slot = i;
    static readonly Action<Rigidbody2D, int> s_setBodySlot = static (b, i) => b._slot = i;

    /// <summary>One physics step: bodies, shapes, pairs, then the trigger callbacks.</summary>
    public void Step()
    {
        if (_compactColliders) { _compactColliders = false; Compact(_colliders, s_setColliderSlot); }
        if (_compactBodies) { _compactBodies = false; Compact(_bodies, s_setBodySlot); }
        // The stamp must advance before FindPairs, or contacts of the previous step would look
        // already found in this one.
        _stamp++;
        float dt = Time.FixedDeltaTime;
        MoveBodies(dt);
        // Shapes are taken after the bodies have moved, and ResolveBodies needs them. FindPairs
        // comes after that, so triggers are judged on the pushed-out poses.
        ComputeShapes();
        ResolveBodies();
        FindPairs();
        CollectExits();
        Deliver();
    }

    void MoveBodies(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b == null || b.IsDestroyed) continue;
            if (!b.IsKinematic)
            {
                // A mass of zero or less counts as 1, which keeps the division valid.
                float m = b.Mass > 0 ? b.Mass : 1;
                b.Velocity += (Gravity * b.GravityScale + b._force / m) * dt;
                // Dividing by 1 + drag * dt keeps the factor between 0 and 1, so strong drag
                // cannot reverse the velocity. With drag 2 and dt 0.02 it is 1 / 1.04, about 0.96.
                if (b.Drag > 0) b.Velocity *= 1f / (1f + b.Drag * dt);
            }
            // Cleared for kinematic bodies too, so forces do not pile up and act at once when a
            // body turns dynamic. The position then uses the velocity just updated.
            b._force = Vector2.Zero;
            if (b.Velocity != Vector2.Zero) b.Position += b.Velocity * dt;
            if (b.AngularVelocity != 0) b.Transform.Rotate(b.AngularVelocity * dt);
        }
    }

    void ComputeShapes()
    {
        int n = _colliders.Count;
        if (_shapes.Length < n)
        {
            // At least doubles, so 257 colliders give 512 entries. The old contents need no copy
            // because the arrays are refilled in each step.
            int cap = System.Math.Max(n, _shapes.Length * 2);
            _shapes = new Shape[cap]; _layer = new int[cap]; _flags = new byte[cap]; _byLayer = new int[cap];
        }
        for (int i = 0; i < n; i++)
        {
            var c = _colliders[i];
            // Flag 0 keeps the slot out of the later phases; its shape and layer entries may be
            // left over from an earlier step and must not be read.
            if (c == null || c.IsDestroyed || !c._live) { _flags[i] = 0; continue; }
            c.ComputeShape(out _shapes[i]);
            _layer[i] = c.SceneObject.Layer & 31;
            _flags[i] = (byte)(c.IsTrigger ? 3 : 1);
        }
    }

    /// <summary>Pushes dynamic bodies out of solid colliders of objects without a dynamic body and bounces them.</summary>
    void ResolveBodies()
    {
        if (_bodies.Count == 0) return;
        int n = _colliders.Count;
        for (int bi = 0; bi < _bodies.Count; bi++)
        {
            var body = _bodies[bi];
            if (body == null || body.IsDestroyed || body.IsKinematic) continue;
            var comps = body.SceneObject._components;
            for (int ci = 0; ci < comps.Count; ci++)
            {
                // Solid colliders on the body's own object take part; a slot below zero must be
                // ruled out before it indexes _flags.
                if (comps[ci] is not Collider2D own || own._slot < 0 || own.IsTrigger || _flags[own._slot] == 0) continue;
                int self = own._slot;
                for (int j = 0; j < n; j++)
                {
                    // Exactly 1 means valid and solid: 0 is unusable and 3 is a trigger, which
                    // pushes nobody.
                    if (_flags[j] != 1 || j == self) continue;
                    var other = _colliders[j]!;
                    var ob = other.SceneObject.GetComponent<Rigidbody2D>();
                    // Colliders whose object has a dynamic body are passed over, so two dynamic
                    // bodies do not push each other here.
                    if (ob != null && !ob.IsKinematic) continue;
                    if (!LayersMeet(_layer[self], _layer[j]) || !_shapes[self].AabbOverlaps(_shapes[j])) continue;
                    if (!ShapeMath.Penetration(_shapes[self], _shapes[j], out var normal, out float depth)) continue;
                    body.Position += normal * depth;
                    // The normal points out of the other collider, so a negative value means the
                    // body is still moving into it. A body already leaving keeps its velocity.
                    float vn = Vector2.Dot(body.Velocity, normal);
                    if (vn < 0)
                    {
                        var tangent = body.Velocity - normal * vn;
                        // Friction shrinks the part along the surface and bounciness returns part
                        // of the impact. Velocity (3, -4) on a floor with normal (0, 1), friction
                        // 0.5 and bounciness 0.5 becomes (1.5, 2).
                        body.Velocity = tangent * (1 - System.Math.Clamp(body.Friction, 0, 1)) - normal * vn * System.Math.Clamp(body.Bounciness, 0, 1);
                    }
                    // Taken again so that the next collider in this loop and the trigger search
                    // see the pose after the push.
                    own.ComputeShape(out _shapes[self]);
                }
            }
        }
    }

    void FindPairs()
    {
        int n = _colliders.Count;
        // A counting sort of collider indices by layer. Colliders on layers 0, 2, 0 give counts 2,
        // 0, 1 and starts 0, 2, 2, and _byLayer becomes 0, 2, 1.
        Array.Clear(_layerCount);
        for (int i = 0; i < n; i++) if (_flags[i] != 0) _layerCount[_layer[i]]++;
        int acc = 0;
        for (int l = 0; l < 32; l++) { _layerStart[l] = acc; acc += _layerCount[l]; }
        _layerStart[32] = acc;
        // A separate write cursor per layer, so _layerStart still marks the beginnings when the
        // spans are cut below.
        Span<int> fill = stackalloc int[32];
        for (int l = 0; l < 32; l++) fill[l] = _layerStart[l];
        for (int i = 0; i < n; i++) if (_flags[i] != 0) _byLayer[fill[_layer[i]]++] = i;

        for (int la = 0; la < 32; la++)
        {
            if (_layerCount[la] == 0) continue;
            // Starting at la visits each unordered pair of layers once.
            for (int lb = la; lb < 32; lb++)
            {
                if (_layerCount[lb] == 0 || !LayersMeet(la, lb)) continue;
                var A = new ReadOnlySpan<int>(_byLayer, _layerStart[la], _layerCount[la]);
                if (la == lb) SelfPairs(A);
                else
                {
                    var B = new ReadOnlySpan<int>(_byLayer, _layerStart[lb], _layerCount[lb]);
                    if (A.Length <= B.Length) CrossPairs(A, B); else CrossPairs(B, A);
                }
            }
        }
    }

    /// <summary>Direct tests beat building a grid while the product of the sides stays small.</summary>
    static bool UseGrid(long small, long large) => small * large > 8 * (small + large) && large > 32;

    void SelfPairs(ReadOnlySpan<int> set)
    {
        // A set of 32 is still tested directly; at 33 the product 1089 exceeds 8 * 66 = 528 and
        // the grid takes over.
        if (!UseGrid(set.Length, set.Length))
        {
            for (int x = 0; x < set.Length; x++)
                for (int y = x + 1; y < set.Length; y++) TestPair(set[x], set[y]);
            return;
        }
        _grid.Build(set, _shapes);
        for (int x = 0; x < set.Length; x++)
        {
            int i = set[x];
            // Asking only for larger indices yields a pair from one of its two ends. Oversize
            // shapes are not in the grid, hence the scan below.
            _grid.Query(i, _shapes, this, onlyAbove: true);
        }
        _grid.ScanOversize(set, _shapes, this, self: true);
    }

    void CrossPairs(ReadOnlySpan<int> small, ReadOnlySpan<int> large)
    {
        // With 1000 on the large side, 8 queries stay direct (8000 against 8064) while 9 use the
        // grid (9000 against 8072).
        if (!UseGrid(small.Length, large.Length))
        {
            for (int x = 0; x < small.Length; x++)
                for (int y = 0; y < large.Length; y++) TestPair(small[x], large[y]);
            return;
        }
        _grid.Build(large, _shapes);
        for (int x = 0; x < small.Length; x++) _grid.Query(small[x], _shapes, this, onlyAbove: false);
        _grid.ScanOversize(small, _shapes, this, self: false);
    }

    /// <summary>Narrow phase of one candidate pair; records an overlap as a contact of this step.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void TestPair(int i, int j)
    {
        if (((_flags[i] | _flags[j]) & 2) == 0) return; // two solid colliders report no trigger contact
        ref var a = ref _shapes[i]; ref var b = ref _shapes[j];
        if (!a.AabbOverlaps(b)) return;
        if (!ShapeMath.Overlap(a, b)) return;
        var ca = _colliders[i]!; var cb = _colliders[j]!;
        // Colliders of one object do not trigger each other.
        if (ca.SceneObject == cb.SceneObject) return;
        // Ordering by id gives a pair the same key whichever collider is tested first, and also
        // after compaction has changed the slots.
        if (ca._uid > cb._uid) (ca, cb) = (cb, ca);
        // The uint cast stops a negative lower id from spreading its sign bits over the upper
        // half.
        long key = ((long)ca._uid << 32) | (uint)cb._uid;
        // The reference points into the dictionary's storage, so nothing may be added to _contacts
        // before the writes below are done.
        ref var contact = ref CollectionsMarshal.GetValueRefOrAddDefault(_contacts, key, out bool existed);
        // A pair that reaches here twice in one step yields one event.
        if (existed && contact.Stamp == _stamp) return;
        contact.A = ca; contact.B = cb;
        contact.Stamp = _stamp;
        // CollectExits drops what was not found again, so an entry that already existed was
        // touching in the previous step and counts as a stay.
        _events.Add(new TriggerEvent { A = ca, B = cb, Kind = existed ? EventKind.Stay : EventKind.Enter });
    }

    /// <summary>
    /// Also ends contacts of colliders that were removed, disabled or moved to a layer that no
    /// longer meets, since none of these get a new stamp. Keys are gathered first so the dictionary
    /// is not changed while it is enumerated.
    /// </summary>
    void CollectExits()
    {
        _stale.Clear();
        foreach (var kv in _contacts)
            if (kv.Value.Stamp != _stamp) _stale.Add(kv.Key);
        foreach (var key in _stale)
        {
            var c = _contacts[key];
            _contacts.Remove(key);
            _events.Add(new TriggerEvent { A = c.A, B = c.B, Kind = EventKind.Exit });
        }
    }

    void Deliver()
    {
        for (int e = 0; e < _events.Count; e++)
        {
            var ev = _events[e];
            // An earlier callback in this same loop may have destroyed or disabled either
            // collider, so this is checked at delivery.
            if (ev.Kind != EventKind.Exit && (!Alive(ev.A) || !Alive(ev.B))) continue; // its exit comes next step
            Send(ev.A, ev.B, ev.Kind);
            Send(ev.B, ev.A, ev.Kind);
        }
        _events.Clear();
    }

    static bool Alive(Collider2D c) => c._live && !c.IsDestroyed;

    /// <summary>
    /// Calls the live trigger handlers on the object of self. The loop goes by index and reads
    /// Count anew, so a handler may add components without breaking an enumerator. An exception is
    /// logged per handler and the remaining ones still run.
    /// </summary>
    static void Send(Collider2D self, Collider2D other, EventKind kind)
    {
        var o = self._owner;
        if (o == null || o.IsDestroyed || !o.ActiveInHierarchy) return;
        var comps = o._components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ITriggerHandler h || comps[i] is not Behaviour b || !b._live || b.IsDestroyed) continue;
            try
            {
                switch (kind)
                {
                    case EventKind.Enter: h.OnTriggerEnter2D(other); break;
                    case EventKind.Stay: h.OnTriggerStay2D(other); break;
                    default: h.OnTriggerExit2D(other); break;
                }
            }
            catch (Exception ex) { Log.Error($"trigger callback failed on {o.GetPath()}: {ex}"); }
        }
    }

    // ---------- queries ----------

    /// <summary>Live colliders whose layer is in the mask, with their shapes now.</summary>
    public int Overlap(in Shape probe, int layerMask, Collider2D[]? results, out Collider2D? first)
    {
        // The first hit is the first in list order, not the nearest.
        first = null;
        int count = 0;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c == null || c.IsDestroyed || !c._live || (layerMask & (1 << (c.SceneObject.Layer & 31))) == 0) continue;
            // Computed now, because objects may have moved since the last step.
            c.ComputeShape(out var s);
            if (!s.AabbOverlaps(probe) || !ShapeMath.Overlap(s, probe)) continue;
            first ??= c;
            if (results != null && count < results.Length) results[count] = c;
            count++;
            // Without a buffer one hit is enough, so the return value is 0 or 1.
            if (results == null) break;
        }
        // Counting goes on past a full buffer, but the result is capped: 300 hits with room for
        // 256 return 256.
        return results == null ? count : System.Math.Min(count, results.Length);
    }
}

/// <summary>
/// A uniform grid over hashed cells: colliders are counted into the buckets of the cells their bounds cover,
/// then laid out bucket by bucket in one array. A pair is reported only from the first cell both cover, so a
/// pair spanning several cells is tested once. Very large shapes go to a side list tested against everything.
/// </summary>
internal sealed class UniformGrid
{
    const int MaxCellsPerShape = 64;
    /// <summary>
    /// The entries of bucket b run from _bucketStart[b] up to _bucketStart[b + 1], hence one
    /// element more than there are buckets.
    /// </summary>
    int[] _bucketStart = new int[257], _bucketFill = new int[256];
    int[] _entries = new int[1024];
    int[] _cellRange = new int[1024]; // per shape index: cx0, cy0, cx1, cy1 (packed in 4 ints)
    readonly List<int> _oversize = new();
    int _mask;
    float _inv;

    /// <summary>
    /// Distinct cells may share a bucket, so a reader must still compare cell ranges. The mask
    /// works as a modulo because the bucket count is a power of two.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    int Bucket(int cx, int cy) => (int)(((uint)(cx * 73856093) ^ (uint)(cy * 19349663)) & (uint)_mask);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void Cells(in Shape s, out int cx0, out int cy0, out int cx1, out int cy1)
    {
        // Floor, not a plain cast, which would put -0.5 and 0.5 in the same cell. Both ends of the
        // range are inclusive.
        cx0 = (int)MathF.Floor(s.MinX * _inv); cy0 = (int)MathF.Floor(s.MinY * _inv);
        cx1 = (int)MathF.Floor(s.MaxX * _inv); cy1 = (int)MathF.Floor(s.MaxY * _inv);
    }

    public void Build(ReadOnlySpan<int> set, Shape[] shapes)
    {
        // Cell size: twice the mean extent, so most shapes cover one to four cells.
        double sum = 0;
        foreach (int i in set) sum += MathF.Max(shapes[i].MaxX - shapes[i].MinX, shapes[i].MaxY - shapes[i].MinY);
        // Extents 1 and 3 have mean 2 and give cells of size 4. The lower bound avoids dividing by
        // zero when the shapes are all points.
        float cell = (float)System.Math.Max(1e-3, 2 * sum / System.Math.Max(1, set.Length));
        _inv = 1f / cell;
        // Doubles until there are two buckets per shape: 300 shapes need 600 and get 1024.
        int buckets = 256;
        while (buckets < set.Length * 2) buckets <<= 1;
        if (_bucketFill.Length < buckets) { _bucketFill = new int[buckets]; _bucketStart = new int[buckets + 1]; }
        _mask = buckets - 1;
        Array.Clear(_bucketFill, 0, buckets);
        _oversize.Clear();
        int maxIndex = 0;
        foreach (int i in set) if (i > maxIndex) maxIndex = i;
        // Indexed by collider index, not by position in the set, so the largest index decides the
        // size.
        if (_cellRange.Length < (maxIndex + 1) * 4) _cellRange = new int[System.Math.Max((maxIndex + 1) * 4, _cellRange.Length * 2)];

        Span<int> used = stackalloc int[MaxCellsPerShape];
        int total = 0;
        // The first pass counts entries per bucket, the second writes them; both must skip the
        // same cells or the counts would not fit.
        for (int pass = 0; pass < 2; pass++)
        {
            if (pass == 1)
            {
                int acc = 0;
                // Counts 2, 0, 3 become starts 0, 2, 2. _bucketFill then changes its role from
                // count to write position.
                for (int b = 0; b < buckets; b++) { _bucketStart[b] = acc; acc += _bucketFill[b]; _bucketFill[b] = _bucketStart[b]; }
                _bucketStart[buckets] = acc;
                if (_entries.Length < acc) _entries = new int[System.Math.Max(acc, _entries.Length * 2)];
            }
            foreach (int i in set)
            {
                Cells(shapes[i], out int cx0, out int cy0, out int cx1, out int cy1);
                long cells = (long)(cx1 - cx0 + 1) * (cy1 - cy0 + 1);
                if (cells > MaxCellsPerShape)
                {
                    if (pass == 0) _oversize.Add(i);
                    _cellRange[i * 4] = int.MaxValue; // marks "not in the grid"
                    continue;
                }
                _cellRange[i * 4] = cx0; _cellRange[i * 4 + 1] = cy0; _cellRange[i * 4 + 2] = cx1; _cellRange[i * 4 + 3] = cy1;
                int nUsed = 0;
                for (int cy = cy0; cy <= cy1; cy++)
                    for (int cx = cx0; cx <= cx1; cx++)
                    {
                        int b = Bucket(cx, cy);
                        bool dup = false;
                        // Two cells of one shape can hash to the same bucket; a single entry there
                        // keeps a query from seeing the shape twice per visit.
                        for (int k = 0; k < nUsed; k++) if (used[k] == b) { dup = true; break; }
                        if (dup) continue;
                        used[nUsed++] = b;
                        if (pass == 0) { _bucketFill[b]++; total++; }
                        else _entries[_bucketFill[b]++] = i;
                    }
            }
        }
    }

    /// <summary>Tests shape i against the grid's shapes (only those with a larger index for a set with itself).</summary>
    public void Query(int i, Shape[] shapes, PhysicsScene2D scene, bool onlyAbove)
    {
        ref var s = ref shapes[i];
        Cells(s, out int qx0, out int qy0, out int qx1, out int qy1);
        // A query from the set itself that is this large is also oversize, so the walk serves
        // probes from the other layer. Their own _cellRange entries are not filled by this Build
        // and are not read.
        if ((long)(qx1 - qx0 + 1) * (qy1 - qy0 + 1) > MaxCellsPerShape * 4)
        {
            // A huge probe: walk every entry once instead of every cell.
            if (onlyAbove && _cellRange[i * 4] == int.MaxValue) return; // the oversize scan covers it
            int total = _bucketStart[_mask + 1];
            for (int e = 0; e < total; e++)
            {
                int j = _entries[e];
                if (onlyAbove && j <= i) continue;
                // A shape has one entry per bucket it covers; accepting a single agreed one tests
                // it once.
                if (FirstBucketOf(j) != e) continue;
                scene.TestPair(i, j);
            }
            return;
        }
        if (onlyAbove && _cellRange[i * 4] == int.MaxValue) return;
        for (int cy = qy0; cy <= qy1; cy++)
            for (int cx = qx0; cx <= qx1; cx++)
            {
                int b = Bucket(cx, cy);
                int end = _bucketStart[b + 1];
                for (int e = _bucketStart[b]; e < end; e++)
                {
                    int j = _entries[e];
                    // For a set with itself this drops the shape and the pairs that the lower
                    // index reports.
                    if (onlyAbove ? j <= i : j == i) continue;
                    int r = j * 4;
                    // Report from the first cell both cover only.
                    int fx = System.Math.Max(qx0, _cellRange[r]), fy = System.Math.Max(qy0, _cellRange[r + 1]);
                    // If the probe covers columns 0 to 2 and the other 1 to 3 in one row, the pair
                    // is reported at column 1 and skipped at 2.
                    if (fx != cx || fy != cy) continue;
                    // Rejects shapes that are in this bucket only because another cell hashed to
                    // it.
                    if (cx > _cellRange[r + 2] || cy > _cellRange[r + 3]) continue;
                    scene.TestPair(i, j);
                }
            }
    }

    /// <summary>Index in the entry list of j's first appearance (huge-probe scans report each j once).</summary>
    int FirstBucketOf(int j)
    {
        int r = j * 4;
        // Build put j into the bucket of its lowest cell exactly once, so the answer is the same
        // for each of its entries.
        int b = Bucket(_cellRange[r], _cellRange[r + 1]);
        for (int e = _bucketStart[b]; e < _bucketStart[b + 1]; e++) if (_entries[e] == j) return e;
        return -1;
    }

    /// <summary>The oversize shapes against the querying set (and each other).</summary>
    public void ScanOversize(ReadOnlySpan<int> queries, Shape[] shapes, PhysicsScene2D scene, bool self)
    {
        if (_oversize.Count == 0) return;
        foreach (int big in _oversize)
            foreach (int q in queries)
            {
                if (q == big) continue;
                if (self)
                {
                    // In a set with itself: pairs with a grid member once; pairs of two oversize shapes once.
                    bool qBig = _cellRange[q * 4] == int.MaxValue;
                    // Of oversize shapes 4 and 9, the pair is tested when big is 4 and q is 9, and
                    // skipped the other way round.
                    if (qBig && q < big) continue;
                }
                scene.TestPair(q, big);
            }
    }
}
