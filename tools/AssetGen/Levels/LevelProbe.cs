using System.Globalization;
using System.Numerics;
using Nebrix.Base;
using Nebrix.Engine;
using Nebrix.Content;
using Nebrix.Core;
using Nebrix.Gui;
using Nebrix.Screens;
using Nebrix.Shell;
using Nebrix.Shooter;

namespace Nebrix.AssetGen.Levels;

/// <summary>
/// Plays levels with the game's own shooter on a headless host: the ship is held at its birth point and
/// fires the whole time (a player who keeps a finger on it and never moves), hits cost nothing. Measured
/// until the boss goes down or the patterns' last window closes: the most bullets alive at once, and how many
/// bullets per second come within 150 design pixels of the ship.
/// </summary>
public sealed class LevelProbe
{
    /// <summary>Radius around the ship, in pixels of the 750 x 1334 design screen.</summary>
    public const float NearPixels = 150;
    /// <summary>Seconds of play measured at most.</summary>
    const float MaxSeconds = 180;
    const int SettleSteps = 250;

    public readonly record struct Figures(int Level, int PeakBullets, double NearPerSecond, float Seconds, bool BossDown);

    readonly HeadlessHost _host;
    readonly Func<int, string?> _levelText;
    readonly Collider2D[] _near = new Collider2D[4096];

    /// <summary>A game scene over the given resources folder; level texts come from levelText (null: the file).</summary>
    public LevelProbe(string resourcesRoot, Func<int, string?> levelText)
    {
        _levelText = levelText;
        Log.ToConsole = false;
        Resources.Root = resourcesRoot;
        string temp = Path.Combine(Path.GetTempPath(), "nebrix-levelprobe-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        AppPaths.OverrideWritableFolder(temp);
        _host = new HeadlessHost(1, Screen.DesignWidth, Screen.DesignHeight);
        Consts.s_setting.m_screenSize = new Vector2(Screen.DesignWidth, Screen.DesignHeight);
        if (!GameConfig.Manager.Instance.LoadAll()) throw new InvalidDataException("the built-in tables do not load");
        GameScene.Build();
        _host.Frame();
        AppRoot.s_subScene = Consts.SubScene_nebrix;
        NebrixCoord.OnScreenChange();
        var display = ResourceManager.Instance.LoadPrefab("ui/UINebrix", null, true)!;
        display.SetActive(true);
        display.GetComponent<UINebrix>()!.Init(UI.UINebrix);
        NebrixLogic.Instance.EnterRoom();
        _host.Frame();
        NebrixCoord.OnScreenChange();
        SaveDataManager.Instance.Set_n_kv(SaveDataManager.Type.nGuided, 1);
        var inner = GameConfig.ConfigText.Source;
        GameConfig.ConfigText.Source = path =>
        {
            const string prefix = "data/nebrix_level/level_";
            if (path.StartsWith(prefix, StringComparison.Ordinal) && int.TryParse(path.AsSpan(prefix.Length), out int id) && _levelText(id) is { } text)
                return text;
            return inner(path);
        };
    }

    public Figures Measure(int level)
    {
        var logic = NebrixLogic.Instance;
        var mgr = NebrixManager.Instance;
        var setting = GameSetting.Instance!;
        bool god = setting.m_godMode;
        setting.m_godMode = true;
        try
        {
            // The same figures whatever was played before.
            Rand.Reseed(1);
            logic.StartLevel(level, 0);
            _host.Run(4 + PlayerBehaviour.s_bornTime + 0.2f, Time.FixedDeltaTime);
            if (logic.m_status != NebrixLogic.EStatus.levelPlaying) throw new InvalidOperationException($"level {level} does not reach play");
            var ship = PlayerBehaviour.Instance!;
            ship.m_isShooting = true;
            var start = NebrixCoord.Nebrix2game(0.5f, 0.1f);
            // Pixels of the design screen to world units, through the playfield's two rectangles.
            float radius = NearPixels * NebrixCoord.GetWorldRect().Width / NebrixCoord.s_rect_screen.Width;
            int mask = Physics2D.GetMask(Consts.s_layer_2dEnemyBullet);

            var inside = new HashSet<Collider2D>();
            var now = new HashSet<Collider2D>();
            int peak = 0;
            long entries = 0;
            float t0 = mgr.UpdateTime;
            int steps = (int)(MaxSeconds / Time.FixedDeltaTime);
            bool down = false;
            for (int i = 0; i < steps; i++)
            {
                ship.Transform.Position = start;
                _host.Step();
                if (logic.m_status != NebrixLogic.EStatus.levelPlaying)
                {
                    down = BossBehaviour.Instance!.m_life <= 0;
                    break;
                }
                int live = 0;
                foreach (var p in mgr.AllNebrix) live += p.GetBullets().Count;
                peak = Math.Max(peak, live);
                int n = Physics2D.OverlapCircleNonAlloc(new Vector2(start.X, start.Y), radius, _near, mask);
                now.Clear();
                for (int k = 0; k < n; k++)
                {
                    now.Add(_near[k]);
                    if (!inside.Contains(_near[k])) entries++;
                }
                (inside, now) = (now, inside);
            }
            float seconds = Math.Max(0.02f, mgr.UpdateTime - t0);
            logic.m_status = NebrixLogic.EStatus.levelPause;
            logic.CleanAll(true);
            foreach (var p in mgr.AllNebrix)
            {
                p.CleanCache_bullet();
                p.CleanCache_emitter();
            }
            mgr.AllNebrix = new List<NebrixPattern>();
            // Effects and hides of this play end before the next one starts, so none of them draws its numbers.
            _host.Step(SettleSteps);
            return new Figures(level, peak, entries / seconds, seconds, down);
        }
        finally { setting.m_godMode = god; }
    }

    public static string Table(IEnumerable<Figures> rows)
    {
        var sb = new System.Text.StringBuilder();
        sb.AppendLine($"level  peak bullets  near ship /s  played s  (ship held at its start point, firing; near = within {NearPixels:0} px)");
        foreach (var r in rows)
            sb.AppendLine(string.Create(CultureInfo.InvariantCulture, $"{r.Level,5}  {r.PeakBullets,12}  {r.NearPerSecond,12:F2}  {r.Seconds,8:F1}{(r.BossDown ? "" : "  (boss still up)")}"));
        return sb.ToString();
    }
}
