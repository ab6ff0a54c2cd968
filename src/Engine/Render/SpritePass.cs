using System.Numerics;

namespace Nebrix.Engine;

/// <summary>
/// The render pass of the game cameras (order 0, before the canvas): for each enabled camera by depth, the
/// renderers on the layers of its culling mask, by sorting layer, sorting order and hierarchy order
/// (perspective cameras draw far before near inside one sorting order). Consecutive quads of one texture
/// batch in the host: inside one sorting order a sprite moves back next to an earlier sprite of its texture
/// when it overlaps none of the sprites it passes, so what shows is the same and the textures alternate less.
/// </summary>
public static class SpritePass
{
    public const int Order = 0;
    public const string Name = "sprites";

    struct Item
    {
        public Renderer R;
        public int Layer, Order, Hierarchy;
        public float Depth;
    }

    sealed class ItemComparer : IComparer<Item>
    {
        public int Compare(Item a, Item b)
        {
            int c = a.Layer.CompareTo(b.Layer);
            if (c != 0) return c;
            c = a.Order.CompareTo(b.Order);
            if (c != 0) return c;
            c = b.Depth.CompareTo(a.Depth);
            return c != 0 ? c : a.Hierarchy.CompareTo(b.Hierarchy);
        }
    }

    static readonly ItemComparer s_comparer = new();
    static readonly List<Renderer> s_renderers = new(1024);
    static readonly List<Camera> s_cameras = new(4);
    static Item[] s_items = new Item[1024];
    static readonly RenderView s_view = new();
    static bool s_installed;

    /// <summary>Adds the pass to the shared pipeline (done on the first renderer; calling again is harmless).</summary>
    public static void Install()
    {
        if (s_installed) return;
        s_installed = true;
        RenderPipeline.Shared.AddPass(Order, Name, Build);
    }

    /// <summary>Renderers in hierarchy order and the enabled cameras by depth.</summary>
    static void Collect(World world)
    {
        s_renderers.Clear();
        s_cameras.Clear();
        var roots = world.Roots;
        for (int i = 0; i < roots.Count; i++) Walk(roots[i]);
        // Stable by depth: equal depths keep scene order.
        for (int i = 1; i < s_cameras.Count; i++)
        {
            var c = s_cameras[i]; int j = i - 1;
            while (j >= 0 && s_cameras[j].Depth > c.Depth) { s_cameras[j + 1] = s_cameras[j]; j--; }
            s_cameras[j + 1] = c;
        }
    }

    static void Walk(SceneObject o)
    {
        if (!o.ActiveInHierarchy || o.IsDestroyed) return;
        var comps = o._components;
        for (int i = 1; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Renderer r) { if (r._live) s_renderers.Add(r); }
            else if (c is Camera cam && cam._live) s_cameras.Add(cam);
        }
        var children = o.Transform._children;
        for (int i = 0; i < children.Count; i++) Walk(children[i].SceneObject);
    }

    public static void Build(World world, DrawList list)
    {
        MeshPayload.BeginFrame();
        Collect(world);
        bool cleared = false;
        foreach (var cam in s_cameras)
        {
            if (cam.ClearsColor && !cleared) { list.ClearColor = cam.BackgroundColor; cleared = true; }
            s_view.Setup(cam);
            Draw(s_view, cam.CullingMask, list);
        }
    }

    /// <summary>Draws the collected renderers of the mask through one view.</summary>
    static void Draw(RenderView view, int mask, DrawList list)
    {
        if (s_items.Length < s_renderers.Count) s_items = new Item[System.Math.Max(s_renderers.Count, s_items.Length * 2)];
        int n = 0;
        bool persp = !view.Orthographic;
        for (int i = 0; i < s_renderers.Count; i++)
        {
            var r = s_renderers[i];
            if ((mask & (1 << (r.SceneObject.Layer & 31))) == 0) continue;
            s_items[n++] = new Item { R = r, Layer = r.SortingLayerIndex, Order = r.SortingOrder, Hierarchy = i, Depth = persp ? view.Depth(r.Transform.Position) : 0 };
        }
        SortItems(n, persp);
        if (!persp) GroupTextures(n);
        for (int i = 0; i < n; i++)
        {
            var r = s_items[i].R;
            try { r.Draw(view, list); }
            catch (Exception e) { Log.Error("draw failed on " + r.SceneObject.GetPath() + ": " + e.Message); }
            s_items[i].R = null!;
        }
    }

    const int MaxKeys = 64;
    static readonly ulong[] s_keys = new ulong[MaxKeys];
    static readonly int[] s_starts = new int[MaxKeys];
    static ulong[] s_itemKeys = new ulong[1024];
    static Item[] s_sorted = new Item[1024];

    /// <summary>
    /// Sorts the gathered items. Items come in hierarchy order, so without depth the order is a stable sort by
    /// sorting layer and order: a frame's few distinct pairs become buckets (no sort at all when already in
    /// order), and a general sort is left for perspective views and scenes with many distinct pairs.
    /// </summary>
    static void SortItems(int n, bool persp)
    {
        if (persp || n < 2) { if (n > 1) Array.Sort(s_items, 0, n, s_comparer); return; }
        if (s_itemKeys.Length < n) { s_itemKeys = new ulong[s_items.Length]; s_sorted = new Item[s_items.Length]; }
        var keys = s_itemKeys;
        bool ordered = true;
        ulong prev = 0;
        for (int i = 0; i < n; i++)
        {
            // Signed values shifted to unsigned so that the key compares as (layer, order) does.
            ulong k = (ulong)(uint)(s_items[i].Layer ^ int.MinValue) << 32 | (uint)(s_items[i].Order ^ int.MinValue);
            keys[i] = k;
            if (k < prev) ordered = false;
            prev = k;
        }
        if (ordered) return;
        int distinct = 0, last = 0;
        for (int i = 0; i < n; i++)
        {
            ulong k = keys[i];
            if (distinct > 0 && s_keys[last] == k) continue;
            int at = Array.IndexOf(s_keys, k, 0, distinct);
            if (at < 0)
            {
                if (distinct == MaxKeys) { Array.Sort(s_items, 0, n, s_comparer); return; }
                at = distinct;
                s_keys[distinct++] = k;
            }
            last = at;
        }
        Array.Sort(s_keys, 0, distinct);
        Array.Clear(s_starts, 0, distinct);
        for (int i = 0; i < n; i++) s_starts[Array.BinarySearch(s_keys, 0, distinct, keys[i])]++;
        for (int b = 0, sum = 0; b < distinct; b++) { int c = s_starts[b]; s_starts[b] = sum; sum += c; }
        for (int i = 0; i < n; i++) s_sorted[s_starts[Array.BinarySearch(s_keys, 0, distinct, keys[i])]++] = s_items[i];
        Array.Copy(s_sorted, s_items, n);
        Array.Clear(s_sorted, 0, n);
    }

    const int MaxGroupRun = 1024, MaxPass = 64;
    static Texture?[] s_tex = new Texture?[64];
    static Rect[] s_rect = new Rect[64];
    static bool[] s_batchable = new bool[64];
    static Item[] s_run = new Item[64];

    /// <summary>Within each run of equal sorting layer and order, pulls sprites back to the last sprite of
    /// their texture when nothing they would pass overlaps them.</summary>
    static void GroupTextures(int n)
    {
        int start = 0;
        while (start < n)
        {
            int end = start + 1;
            while (end < n && s_items[end].Layer == s_items[start].Layer && s_items[end].Order == s_items[start].Order) end++;
            if (end - start > 2 && end - start <= MaxGroupRun) GroupRun(start, end);
            start = end;
        }
    }

    static void GroupRun(int start, int end)
    {
        int len = end - start;
        if (s_tex.Length < len) { s_tex = new Texture?[len * 2]; s_rect = new Rect[len * 2]; s_batchable = new bool[len * 2]; s_run = new Item[len * 2]; }
        bool mixed = false;
        Texture? first = null;
        for (int i = 0; i < len; i++)
        {
            s_batchable[i] = s_items[start + i].R.BatchInfo(out s_tex[i], out s_rect[i]);
            if (i == 0) first = s_tex[0]; else if (s_tex[i] != first) mixed = true;
        }
        if (!mixed) return;
        // The output goes to s_run; its texture and rectangle slots reuse the front of the input arrays, which
        // is safe because the output never holds more items than have been read.
        int count = 0;
        for (int i = 0; i < len; i++)
        {
            var item = s_items[start + i];
            var tex = s_tex[i]; var rect = s_rect[i]; bool batchable = s_batchable[i];
            int at = count;
            if (batchable)
            {
                // Walk back over sprites of other textures it does not overlap, to one of its own texture.
                for (int j = count - 1, passed = 0; j >= 0 && passed <= MaxPass; j--, passed++)
                {
                    if (s_tex[j] == tex && s_batchable[j]) { at = j + 1; break; }
                    if (!s_batchable[j] || s_rect[j].Overlaps(rect)) break;
                }
            }
            for (int k = count; k > at; k--) { s_run[k] = s_run[k - 1]; s_tex[k] = s_tex[k - 1]; s_rect[k] = s_rect[k - 1]; s_batchable[k] = s_batchable[k - 1]; }
            s_run[at] = item; s_tex[at] = tex; s_rect[at] = rect; s_batchable[at] = batchable;
            count++;
        }
        Array.Copy(s_run, 0, s_items, start, len);
        Array.Clear(s_run, 0, len);
        Array.Clear(s_tex, 0, len);
    }

    /// <summary>Renderers drawn last frame by the pass, for tests: the order a view would use.</summary>
    public static List<Renderer> SortedFor(World world, Camera camera)
    {
        Collect(world);
        s_view.Setup(camera);
        var list = new List<Renderer>();
        int n = 0;
        if (s_items.Length < s_renderers.Count) s_items = new Item[s_renderers.Count];
        for (int i = 0; i < s_renderers.Count; i++)
        {
            var r = s_renderers[i];
            if ((camera.CullingMask & (1 << (r.SceneObject.Layer & 31))) == 0) continue;
            s_items[n++] = new Item { R = r, Layer = r.SortingLayerIndex, Order = r.SortingOrder, Hierarchy = i, Depth = s_view.Orthographic ? 0 : s_view.Depth(r.Transform.Position) };
        }
        SortItems(n, !s_view.Orthographic);
        if (s_view.Orthographic) GroupTextures(n);
        for (int i = 0; i < n; i++) list.Add(s_items[i].R);
        return list;
    }
}
