using System.Numerics;
using System.Text;
using Nebrix.Engine;

namespace Game.Tests.Shooter.Play;

/// <summary>
/// A fixed level played headless with a scripted ship path: every hit on the ship and every graze contact,
/// step by step, must match the committed recording. Engine changes to transforms, colliders or the broad
/// phase that move a contact by one step show up here. Set NEBRIX_RECORD_LEVEL_RUN=1 to write the
/// recording anew (only when a change of the game's rules is meant to change it).
/// </summary>
public class LevelRunTests : PlayFixture
{
    const int Level = 19, Steps = 3000;
    const string RecordingName = "level19-run.txt";

    /// <summary>Notes the trigger contacts of the object it sits on.</summary>
    sealed class ContactLog : Behaviour, ITriggerHandler
    {
        public string Tag = "";
        public List<string> Lines = new();
        void note(string kind, Collider2D other) => Lines.Add($"{NebrixManager.Instance.UpdateFrame} {Tag} {kind} {nameOf(other)}");
        static string nameOf(Collider2D c) => c.Transform.Parent is { } p ? p.SceneObject.Name + "/" + c.SceneObject.Name : c.SceneObject.Name;
        public void OnTriggerEnter2D(Collider2D other) => note("enter", other);
        public void OnTriggerStay2D(Collider2D other) => note("stay", other);
        public void OnTriggerExit2D(Collider2D other) => note("exit", other);
    }

    static string RecordingPath(bool source)
    {
        if (!source) return Path.Combine(AppContext.BaseDirectory, "Shooter", "Play", RecordingName);
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Nebrix.slnx"))) dir = dir.Parent;
        return Path.Combine(dir!.FullName, "tests", "Game.Tests", "Shooter", "Play", RecordingName);
    }

    [Fact]
    public void Level_19_gives_the_recorded_hits_and_grazes_step_by_step()
    {
        var setting = GameSetting.Instance!;
        bool god = setting.m_godMode;
        setting.m_godMode = true; // hits are noted but cost nothing, so the level runs on
        try
        {
            SaveDataManager.Instance.Set_n_kv(SaveDataManager.Type.nGuided, 1);
            Logic.StartLevel(Level, 0);
            Host.Run(4 + PlayerBehaviour.s_bornTime + 0.2f, 0.02f);
            Assert.Equal(NebrixLogic.EStatus.levelPlaying, Logic.m_status);

            var hits = Ship.SceneObject.AddComponent<ContactLog>();
            hits.Tag = "hit";
            var grazes = PlayerCadanBehaviour.Instance!.SceneObject.AddComponent<ContactLog>();
            grazes.Tag = "graze";
            Host.Step();

            var field = Field;
            var actual = new StringBuilder();
            for (int i = 0; i < Steps; i++)
            {
                // A slow figure of eight over the lower half of the playfield.
                float t = i * 0.02f;
                float u = 0.5f + 0.35f * MathF.Sin(t * 0.7f), v = 0.3f + 0.15f * MathF.Sin(t * 1.4f);
                Ship.Transform.Position = new Vector3(field.X + field.Width * u, field.Y + field.Height * v, 0);
                hits.Lines.Clear(); grazes.Lines.Clear();
                Host.Step();
                // Within a step the order of contacts is the broad phase's; the step's set is what counts.
                foreach (var line in hits.Lines.Concat(grazes.Lines).OrderBy(l => l, StringComparer.Ordinal)) actual.Append(line).Append('\n');
            }
            actual.Append($"grazes {PlayerCadanBehaviour.Instance!.m_count}\n");

            string text = actual.ToString();
            if (Environment.GetEnvironmentVariable("NEBRIX_RECORD_LEVEL_RUN") == "1")
            {
                File.WriteAllText(RecordingPath(source: true), text);
                return;
            }
            string expected = File.ReadAllText(RecordingPath(source: false)).Replace("\r\n", "\n");
            var e = expected.Split('\n'); var a = text.Split('\n');
            for (int i = 0; i < Math.Min(e.Length, a.Length); i++)
                Assert.True(e[i] == a[i], $"line {i + 1}: recorded \"{e[i]}\", now \"{a[i]}\"");
            Assert.Equal(e.Length, a.Length);
            Assert.True(e.Length > 50, "the recorded run should hold contacts");
        }
        finally { setting.m_godMode = god; }
    }
}
