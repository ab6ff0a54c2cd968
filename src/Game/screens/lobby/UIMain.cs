/*
 * Rebuilds the level map on each show and fills it lazily. OnBeforeShow finds the nodes, readies
 * the pools and creates one empty slot per level; a frame timer then centres and selects the next
 * level. Update watches the scroll position and lends pooled nodes to slots near the viewport,
 * taking them back from the rest. Centring passes selection along as a callback, and
 * m_nSelectedLevel is what scrolling, selection and starting share. Starting a level checks
 * progress and energy, sends the begin request and leaves the lobby from the reply.
 */
using System.Numerics;

namespace Nebrix.Screens;

/// <summary>
/// The lobby: a vertical map with one slot per level, level nodes pooled for the slots on screen, the card of the
/// selected level, the quick-jump bar, and the start of a level (energy check, start request, try counter).
/// </summary>
public partial class UIMain : UIBase
{
    /// <summary>
    /// The template builds its animation clips under these two names and the selection code plays
    /// them by name, so both sides must use the same constants.
    /// </summary>
    public const string s_selectStart = "UISelectIdleCoin_selectStart";
    public const string s_unselect = "UISelectIdleCoin_unselect";
    /// <summary>
    /// Each name is both a node under "levels/template" and, after "pool_", a pool key. A level's
    /// configured template has to match one of them for createPools to have made its pool.
    /// </summary>
    public static readonly string[] s_templates = { "item_red1", "item_yellow1", "item_blue1" };
    const int PoolBatch = 4;
    /// <summary>
    /// Margin around the viewport, in canvas units, within which slots already get their node: 100
    /// is a third of a slot's height of 300, so nodes are in place before they scroll into view.
    /// </summary>
    const float ViewPad = 100f;

    public Transform? m_trArea;
    public ScrollRect? m_scrollRect;
    /// <summary>
    /// Filled on the first show that follows a login and kept afterwards; the chain walks it by
    /// index, so the order of adding is the order of the dialogs.
    /// </summary>
    public readonly List<cfg_autoShow> m_allAutoShow = new();
    /// <summary>
    /// Slot i belongs to level i, while in the scroll content the same slot is child i + 1, because
    /// the slot template comes first.
    /// </summary>
    public List<Transform> m_allItems = new();
    /// <summary>
    /// Zero-based level index; -1 means that nothing is selected, and onClickStart then does
    /// nothing.
    /// </summary>
    public int m_nSelectedLevel = -1;
    /// <summary>
    /// Scroll position at the last refresh. Setting it to -1 makes the next Update refresh the
    /// slots even if the list has not moved.
    /// </summary>
    public float m_oldV = -1;

    /// <summary>One dialog of the chain that opens by itself after login.</summary>
    public class cfg_autoShow
    {
        /// <summary>
        /// Asked when the chain reaches this entry, not when it is added; a null function counts as
        /// "not needed" and the entry is skipped.
        /// </summary>
        public Func<bool>? m_func_isNeedShow;
        /// <summary>
        /// Receives the action that continues the chain and must see that it is called once the
        /// dialog is done, or the later dialogs do not appear.
        /// </summary>
        public Action<Action>? m_funcShow;
        public string m_key = "";
    }

    bool m_found;

    protected override void Awake() => findNodes();

    // Nodes are found once, on the first of the awakening and the first show (a new screen is shown before it is activated).
    void findNodes()
    {
        if (m_found) return;
        // Set before the lookups, so a missing scroll view is logged once and not searched for
        // again; the methods that use it test for null instead.
        m_found = true;
        m_trArea = Transform.Find("area");
        var scroll = m_trArea?.Find("levels/ScrollView_v");
        m_scrollRect = scroll?.SceneObject.GetComponent<ScrollRect>();
        if (m_scrollRect == null) Log.Error("no scroll view " + Tools.EngineExt.GetPath(SceneObject));
    }

    Transform? content => m_scrollRect?.Content;

    /// <summary>
    /// A missing config entry counts as 0 levels, which leaves the map without slots.
    /// </summary>
    static int levelCount() => GameConfig.Manager.Instance.Get_idleCoin_nebrix("allLevelCount")?.nValue ?? 0;

    /// <summary>
    /// Zero-based index that divides the map: with 3, levels 0 to 2 are finished, 3 is playable and
    /// 4 onwards are locked.
    /// </summary>
    static int getNextLevel() => DataNebrixInfo.Instance.Get().nNextLevel;

    static string levelName(int i) => LanLogic.Instance.Get("level_level_" + i);

    static string? getTemplate(int i) => GameConfig.Manager.Instance.Get_nebrix_levels(NebrixLogic.s_levelKey(i))?.template;

    /// <summary>
    /// The score list may be null or shorter than the map; a level without an entry reads as 0.
    /// </summary>
    static int bestScore(int i)
    {
        var all = DataNebrixInfo.Instance.Get().allMaxScore;
        return all != null && i >= 0 && i < all.Count ? all[i] : 0;
    }

    // ---------- show and hide ----------

    public override void OnBeforeShow()
    {
        // Has to come first: showFeatures reaches its buttons through m_trArea, and the pools and
        // slots hang on the same lookups.
        findNodes();
        showFeatures();
        m_nSelectedLevel = -1;
        m_oldV = -1;
        // The pools are kept by a singleton under fixed keys, so a later show finds them already
        // there; the first key stands for the whole set.
        if (!SceneObjectPool.Instance.HasKey("pool_" + s_templates[0])) createPools();
        initLevels();
    }

    public override void OnAfterHide() => reset_level();

    public void reset_level()
    {
        m_nSelectedLevel = -1;
        m_oldV = -1;
    }

    void createPools()
    {
        var holder = m_trArea?.Find("levels/template");
        if (holder == null)
        {
            Log.Error("no level templates " + Tools.EngineExt.GetPath(SceneObject));
            return;
        }
        foreach (var name in s_templates)
        {
            var t = holder.Find(name);
            if (t == null)
            {
                Log.Error("no level template " + name);
                continue;
            }
            // Switched off before copying, so the copy handed to the pool starts inactive as well.
            t.SceneObject.SetActive(false);
            var copy = SceneObject.Instantiate(t.SceneObject, holder);
            SceneObjectPool.Instance.NewPool("pool_" + name, copy, holder, PoolBatch);
        }
    }

    void initLevels()
    {
        var c = content;
        if (c == null) return;
        int n = levelCount();
        // Nodes still on old slots go back to their pools before the slots are destroyed.
        for (int i = 0; i < m_allItems.Count; i++) delloc(i);
        m_allItems = Tools.EngineExt.CreateFromWidget2(c, n) ?? new List<Transform>();
        // setCenter finds a slot by this saved id, not by its place among the children.
        for (int i = 0; i < m_allItems.Count; i++) ComponentHelper.SetSavedInt(m_allItems[i].SceneObject, "id", i);
        // Centring waits for the timer instead of running inside the show. The next level is read
        // when the timer fires, and that one value serves both centring and selection.
        TimerManager.Instance.AddFrameTimer(4, () =>
        {
            int next = getNextLevel();
            setCenter(next, () => onSelectLevel(next));
            return 0;
        }, SceneObject);
        initQuick(n);
    }

    void initQuick(int n)
    {
        var quick = m_trArea?.Find("levels/quick");
        if (quick == null) return;
        ButtonHelper.Bind(quick.Find("up"), () => onClickQuick(0));
        // The level count and next level are read at the click, not captured here; n only feeds
        // the range shown in the label.
        ButtonHelper.Bind(quick.Find("down"), () => onClickQuick(levelCount() - 1));
        ButtonHelper.Bind(quick.Find("middle"), () => onClickQuick(getNextLevel()));
        ButtonHelper.Bind(quick.Find("jump"), onClickJump);
        var panel = quick.Find("jump/jumpPanel");
        if (panel == null) return;
        panel.SceneObject.SetActive(false);
        TextHelper.SetText(panel.Find("label"), LanLogic.Instance.Get("ui_short_jump") + string.Format(System.Globalization.CultureInfo.InvariantCulture, "<color=#f0f055>[1-{0}]</color>", n));
        var green = panel.Find("btnGreen");
        ButtonHelper.Bind(green, onClickQuickJump);
        Helper.SetButtonText(green, LanLogic.Instance.Get("ui_confirm"));
    }

    // ---------- scrolling and pooled nodes ----------

    protected override void Update()
    {
        if (!m_haveShowed || m_scrollRect == null) return;
        float v = m_scrollRect.VerticalNormalizedPosition;
        if (v == m_oldV) return;
        onScrollValueChanged();
        m_oldV = v;
    }

    /// <summary>
    /// Buffer shared by every worldRect call and overwritten each time; the result is a separate
    /// Rect, so two results can be compared.
    /// </summary>
    static readonly Vector3[] s_corners = new Vector3[4];

    // The pad is in canvas units, scaled into the world like the rect itself.
    static Rect worldRect(RectTransform rt, float pad)
    {
        rt.GetWorldCorners(s_corners);
        // With a pad of 100 and a world scale of 0.5, the rect grows by 50 world units on each
        // side. The absolute value keeps the pad positive under a mirrored scale.
        pad *= MathF.Abs(rt.LossyScale.Y);
        float xmin = MathF.Min(s_corners[0].X, s_corners[2].X), xmax = MathF.Max(s_corners[0].X, s_corners[2].X);
        float ymin = MathF.Min(s_corners[0].Y, s_corners[2].Y), ymax = MathF.Max(s_corners[0].Y, s_corners[2].Y);
        return new Rect(xmin - pad, ymin - pad, xmax - xmin + 2 * pad, ymax - ymin + 2 * pad);
    }

    internal void onScrollValueChanged()
    {
        if (content?.Parent is not RectTransform viewport) return;
        var view = worldRect(viewport, ViewPad);
        for (int i = 0; i < m_allItems.Count; i++)
        {
            // The selected level keeps its node even when scrolled away: alloc hides the card and
            // start button, so a returned node would come back looking unselected.
            bool show = i == m_nSelectedLevel || (m_allItems[i] is RectTransform slot && worldRect(slot, 0).Overlaps(view));
            if (show) alloc(i);
            else delloc(i);
        }
    }

    void alloc(int i)
    {
        var slot = m_allItems[i];
        // A filled slot is left alone, which lets scrolling and selection both call this freely
        // without stacking nodes.
        if (slot.ChildCount > 0) return;
        var template = getTemplate(i);
        var node = template == null ? null : SceneObjectPool.Instance.Alloc("pool_" + template);
        if (node == null)
        {
            Log.Error("no level node for " + i);
            return;
        }
        node.Transform.SetParent(slot, false);
        node.Transform.LocalPosition = Vector3.Zero;
        if (node.RectTransform is { } rt)
        {
            rt.AnchorMin = Vector2.Zero; rt.AnchorMax = Vector2.One;
            rt.OffsetMin = Vector2.Zero; rt.OffsetMax = Vector2.Zero;
        }
        // A pooled node still carries the state of the level it served before, so its variable
        // parts are hidden first; initOneLevel and the selection clip then show what applies.
        foreach (var path in new[] { "2d/edge", "2d/lock", "2d/select", "2d/btnStart", "2d/circle" })
            node.Transform.Find(path)?.SceneObject.SetActive(false);
        Tools.EngineExt.SetChildActive(node.Transform.Find("2d/tags"), false);
        // Must follow SetParent, since initOneLevel looks the node up through its slot.
        initOneLevel(i);
    }

    void delloc(int i)
    {
        if (i >= m_allItems.Count || !m_allItems[i].IsAlive() || m_allItems[i].ChildCount == 0) return;
        // Looked up from the level again, so the node returns to the pool that alloc took it from.
        var template = getTemplate(i);
        if (template != null) SceneObjectPool.Instance.Delloc("pool_" + template, m_allItems[i].GetChild(0).SceneObject);
    }

    /// <summary>The level node of level i, when its slot holds one.</summary>
    public Transform? getLevelTr(int i) =>
        content != null && i + 1 < content.ChildCount && content.GetChild(i + 1).ChildCount > 0 ? content.GetChild(i + 1).GetChild(0) : null;

    void initOneLevel(int i)
    {
        var node = getLevelTr(i);
        if (node == null) return;
        // The next level is playable, so only the levels beyond it carry the lock.
        node.Find("2d/lock")?.SceneObject.SetActive(i > getNextLevel());
        // Bound at every alloc because nodes move between levels and the handler must carry the
        // current index.
        ButtonHelper.Bind(node.Find("2d/btn"), () => onSelectLevel(i));
        var start = node.Find("2d/btnStart");
        ButtonHelper.Bind(start, onClickStart);
        if (start?.Find("p/text") != null) Helper.SetButtonText(start, LanLogic.Instance.Get("ui_start_level"));
        TextHelper.SetText(node.Find("2d/btn/p/text"), (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        initOneLevel_tags(node, i);
    }

    static void initOneLevel_tags(Transform node, int i)
    {
        var tags = node.Find("2d/tags");
        if (tags == null) return;
        var all = NebrixManager.Instance.GetAllShortInfo();
        string key = NebrixLogic.s_levelKey(i);
        // Without short info the tags stay hidden, as alloc has switched them all off.
        if (!all.TryGetValue(key, out var info))
        {
            Log.Info("not find shorinfo " + key + " " + all.Count);
            return;
        }
        if (info.m_tags == null || info.m_tags.Length == 0) return;
        var copies = Tools.EngineExt.CreateFromWidget2(tags, info.m_tags.Length);
        if (copies == null) return;
        for (int k = 0; k < copies.Count; k++)
        {
            copies[k].SceneObject.SetActive(true);
            TextHelper.SetText(copies[k].Find("text"), LanLogic.Instance.Get("ui_tag_" + info.m_tags[k]));
        }
        flowTags(tags);
    }

    /// <summary>
    /// Each shown tag as wide as its text, in centred rows from the top of the tags' box; a row that is full
    /// starts the next one. More rows than the box holds keep going below it.
    /// </summary>
    static void flowTags(Transform tags)
    {
        if (tags is not RectTransform box) return;
        float width = box.Rect.Width;
        var rows = new List<List<(RectTransform rt, float w)>> { new() };
        float used = 0;
        foreach (var child in tags.Children)
        {
            if (!child.SceneObject.ActiveSelf || child is not RectTransform rt) continue;
            var text = child.Find("text")?.SceneObject.GetComponent<Text>();
            // Text 50 wide gives 50 + 2 * 10 = 70; text 20 wide would give 40 and is raised to the
            // minimum of 48. No tag is wider than the box.
            float w = MathF.Min(width, MathF.Max(TagHeight * 2, (text?.GetPreferredWidth() ?? 0) + 2 * TagPadding));
            if (rows[^1].Count > 0 && used + TagGap + w > width) { rows.Add(new()); used = 0; }
            used += (rows[^1].Count > 0 ? TagGap : 0) + w;
            rows[^1].Add((rt, w));
        }
        // For the box height of 52 the first row is centred at y = 26 - 12 = 14 and the second at
        // 14 - 28 = -14.
        float y = box.Rect.Height / 2 - TagHeight / 2;
        foreach (var row in rows)
        {
            // Tags of 70 and 48 with a gap of 4 span 122, so x starts at -61 and the tag centres
            // land at -26 and 37.
            float x = -(row.Sum(r => r.w) + TagGap * (row.Count - 1)) / 2;
            foreach (var (rt, w) in row)
            {
                rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
                rt.SizeDelta = new Vector2(w, TagHeight);
                rt.AnchoredPosition = new Vector2(x + w / 2, y);
                x += w + TagGap;
            }
            y -= TagHeight + TagGap;
        }
    }

    // ---------- quick jump ----------

    void onClickJump()
    {
        AudioManager.Instance?.PlaySound(AudioName.ui_clickBtn, 100);
        var panel = jumpPanel();
        if (panel == null || panel.SceneObject.ActiveSelf) return;
        panel.SceneObject.SetActive(true);
        panel.LocalScale = new Vector3(0, 1, 1);
        // UI events stay disabled under this key while the panel unfolds; the tween's completion
        // has to enable them under the same key.
        Helper.Disable_ui_event("quickJump");
        Tween.To(() => panel.LocalScale.X, x => panel.LocalScale = new Vector3(x, 1, 1), 1f, 0.7f)
            .OnComplete(() => Helper.Enable_ui_event("quickJump"));
        // A press outside the panel closes it.
        if (panel is RectTransform rt)
            EventManager.Instance?.AddDownEvent(panel.SceneObject, p =>
            {
                var camera = AppRoot.Current.IsAlive() ? AppRoot.Current!.m_uiCamera : null;
                if (!Tools.EngineExt.CheckClickInTransform(rt, p.X, p.Y, camera.IsAlive() ? camera : null)) hideJumpPanel();
            });
    }

    Transform? jumpPanel() => m_trArea?.Find("levels/quick/jump/jumpPanel");

    internal void hideJumpPanel()
    {
        var panel = jumpPanel();
        if (panel == null || !panel.SceneObject.ActiveSelf) return;
        Helper.Disable_ui_event("quickJump");
        Tween.To(() => panel.LocalScale.X, x => panel.LocalScale = new Vector3(x, 1, 1), 0f, 0.7f)
            .OnComplete(() =>
            {
                Helper.Enable_ui_event("quickJump");
                // Switched off only after folding, so the panel still counts as open during the
                // tween and onClickJump ignores it.
                panel.SceneObject.SetActive(false);
            });
    }

    /// <summary>The level index a typed jump goes to: empty is level 1, unreadable text 0, clamped to 1..N.</summary>
    public static int s_quickJumpIndex(string? text, int n)
    {
        int value = 1;
        if (!string.IsNullOrEmpty(text) && !int.TryParse(text.Trim(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out value)) value = 0;
        // With 50 levels, "7" gives index 6, "99" gives 49 and "abc" gives 0. The upper bound is
        // kept at 1 or more because Math.Clamp throws when the maximum lies below the minimum.
        value = Math.Clamp(value, 1, Math.Max(n, 1));
        return value - 1;
    }

    void onClickQuickJump()
    {
        var field = jumpPanel()?.Find("InputField")?.SceneObject.GetComponent<InputField>();
        onClickQuick(s_quickJumpIndex(field?.Text, levelCount()));
        hideJumpPanel();
    }

    public void onClickQuick(int i) => setCenter(i, () => onSelectLevel(i));

    /// <summary>
    /// Caps the index at the last level, then hands cb to the centring of the matching slot. If no
    /// active slot matches, cb is not called and only the visible nodes are refreshed.
    /// </summary>
    internal void setCenter(int i, Action cb)
    {
        int n = levelCount();
        if (i > n - 1) i = n - 1;
        var c = content;
        if (c == null || m_scrollRect == null) return;
        foreach (var child in c.Children)
        {
            if (!child.SceneObject.ActiveSelf || ComponentHelper.GetSavedInt(child.SceneObject, "id", -1) != i) continue;
            Tools.EngineExt.SetChildToCenter(child, m_scrollRect, 0.5f, cb);
            return;
        }
        onScrollValueChanged();
    }

    // ---------- selection ----------

    public void onSelectLevel(int i)
    {
        int n = levelCount();
        // Capped here as well, because the callbacks given to setCenter hold the index as it was
        // before that method's own cap.
        if (i > n - 1) i = n - 1;
        if (i < 0) return;
        onSelectLevel2(i);
    }

    void onSelectLevel2(int i)
    {
        if (m_nSelectedLevel >= 0 && m_nSelectedLevel != i) unselectLevel(m_nSelectedLevel);
        m_nSelectedLevel = i;
        // The slot may be outside the view and still empty; the card needs a node to be written
        // into.
        alloc(i);
        var node = getLevelTr(i);
        if (node == null) return;
        TextHelper.SetText(node.Find("2d/select/up/txt"), levelName(i));
        var down = node.Find("2d/select/down");
        // Both descriptions are hidden first, so a node that last showed the other one does not
        // display two texts at once.
        Tools.EngineExt.SetChildActive(down, false);
        var cfg = GameConfig.Manager.Instance;
        if (i < getNextLevel())
        {
            var d = down?.Find("desc_finished");
            d?.SceneObject.SetActive(true);
            TextHelper.SetText(d?.Find("text"), LanLogic.Instance.Get("ui_history_score") + " " + bestScore(i).ToString(System.Globalization.CultureInfo.InvariantCulture));
            TextHelper.SetText(d?.Find("text2"), LanLogic.Instance.Get("ui_desc_nebrix_finished")
                .Replace("<1>", Tools.Format.FormatNumber1(cfg.Get_idleCoin_nebrix("improveReward")?.nValue ?? 0)));
        }
        else
        {
            var d = down?.Find("desc_notFinished");
            d?.SceneObject.SetActive(true);
            TextHelper.SetText(d?.Find("text"), LanLogic.Instance.Get("ui_conquer_planet"));
            TextHelper.SetText(d?.Find("text2"), LanLogic.Instance.Get("ui_desc_conquer_planet")
                .Replace("<1>", Tools.Format.FormatNumber1(cfg.Get_idleCoin_nebrix("everyLevelReward")?.nValue ?? 0))
                .Replace("<2>", Tools.Format.FormatTime1(cfg.Get_idleCoin_main("period")?.nValue ?? 0)));
        }
        node.Find("2d")?.SceneObject.GetComponent<AnimatorHelper>()?.Play(s_selectStart, -1, 0);
        AudioManager.Instance?.PlaySound(AudioName.ui_selectLevel, 100);
    }

    void unselectLevel(int i) => getLevelTr(i)?.Find("2d")?.SceneObject.GetComponent<AnimatorHelper>()?.Play(s_unselect, -1, 0);

    // ---------- level start ----------

    bool checkLevel(int i)
    {
        int next = getNextLevel();
        // With next = 3, levels up to 3 pass; level 4 is refused with a tip naming level 3.
        if (next >= i) return true;
        UIManager.Instance.CallUI(UI.DlgCommonTip, ui => (ui as DlgCommonTip)?.Show(
            LanLogic.Instance.Get("tips_finish_last_level").Replace("<1>", levelName(next))));
        return false;
    }

    public void onClickStart()
    {
        // Copied before the request, so the reply starts the level that was pressed even if the
        // selection has changed or been reset by then.
        int level = m_nSelectedLevel;
        if (level < 0) return;
        if (!checkLevel(level) && GameSetting.Instance?.m_unlockAll != true) return;
        if (PlayerLogic.Instance.GetEnergy() <= 0)
        {
            // Passes this method as the callback, so a retry runs through the selection, lock and
            // energy checks again.
            PlayerLogic.Instance.BuyEnergy(true, onClickStart);
            return;
        }
        MsgManager.Instance.SendNebrixReq(new msg.NebrixReq { nLevel = level, nScore = 0, isWin = false, isBeginPlay = true },
            _ =>
            {
                // A coroutine needs a live, active object to run on; if the lobby is gone or
                // hidden when the reply comes, the level starts without the energy step.
                if (this.IsAlive() && SceneObject.ActiveInHierarchy) StartCoroutine(co_onClickStart(level));
                else afterStart(level);
            });
    }

    System.Collections.IEnumerator co_onClickStart(int level)
    {
        // Waits for whatever StartDecEnergy returns before leaving the lobby; on null it goes on
        // at once.
        if (UITop.StartDecEnergy() is { } dec) yield return dec;
        afterStart(level);
    }

    /// <summary>
    /// Static, so it also works when the reply arrives after the lobby has been destroyed.
    /// </summary>
    static void afterStart(int level)
    {
        MsgManager.Instance.AddStatistic("nebrix", null);
        Helper.JumpToNebrix(level, NebrixLogic.mode.normal, null);
        var tries = SaveDataManager.Instance.Get_nebrixTryTillWin();
        // Counts starts per level: no entry becomes 1, an entry of 2 becomes 3. The table is then
        // written back through the save manager.
        tries[level] = (tries.TryGetValue(level, out var n) ? n : 0) + 1;
        SaveDataManager.Instance.Set_nebrixTryTillWin(tries);
    }

    // ---------- small helpers ----------

}
