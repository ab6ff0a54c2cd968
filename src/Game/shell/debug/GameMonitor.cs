namespace Nebrix.Shell;

/// <summary>What a monitor entry watches.</summary>
public enum MonitorType { BulletLogic = 0 }

/// <summary>One watched subsystem: its dump function and the last text it gave.</summary>
public class MonitorCfg
{
    public MonitorType m_type;
    public Func<string>? m_actDump;
    public string m_lastDump = "";
}

/// <summary>Holds the dump functions of the subsystems a developer can inspect; placed in a scene by hand.</summary>
public class GameMonitor : Behaviour
{
    public List<MonitorCfg> m_allCfg = new();

    protected override void Start()
    {
        if (m_allCfg.Count > 0) return;
        m_allCfg.Add(new MonitorCfg { m_type = MonitorType.BulletLogic, m_actDump = BulletFactory.s_dump });
    }

    public List<MonitorCfg> GetAllCfg() => m_allCfg;

    /// <summary>Runs every dump, keeps each text as its last and returns them one per line.</summary>
    public string DumpAll()
    {
        var lines = new List<string>();
        foreach (var cfg in m_allCfg)
        {
            try { cfg.m_lastDump = cfg.m_actDump?.Invoke() ?? ""; }
            catch (Exception e)
            {
                Log.Error("monitor dump " + cfg.m_type + " failed: " + e.Message);
                cfg.m_lastDump = "";
            }
            lines.Add(cfg.m_type + ": " + cfg.m_lastDump);
        }
        return string.Join("\n", lines);
    }
}
