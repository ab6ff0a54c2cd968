/*
 * Lists the game's sounds as pairs of resource path and generator, and writes them as WAV files.
 * All only describes the work: each pair holds a delegate into Music, Sfx or Voice that renders
 * when called. Write collects the pairs, runs them in parallel and then reports the total size.
 */
namespace Nebrix.AssetGen.Audio;

/// <summary>Every sound path of the game's sound registry, and how each one is made.</summary>
public static class SoundList
{
    /// <summary>
    /// Used for both the male and the female set, and each entry must be a key in Voice.Lines or
    /// rendering throws.
    /// </summary>
    static readonly string[] s_hands =
        ["niu0", "niu1", "niu2", "niu3", "niu4", "niu5", "niu6", "niu7", "niu8", "niu9", "niu10",
         "hulu", "santiao", "shunzi", "tonghua", "tonghuashun", "wuhuaniu", "wuxiaoniu", "zhadan", "woshizhuang"];

    /// <summary>Resource paths (no extension) in registry order; the audio bundles follow this order.</summary>
    public static IEnumerable<(string path, Func<float[]> make)> All()
    {
        foreach (var p in new[] { "audio/loop/loading", "audio/loop/lob_bg", "audio/loop/zdkp", "audio/loop/jdbp", "audio/loop/texas" })
            yield return (p, () => Music.Render(Music.Songs[p]));
        for (int i = 1; i <= 4; i++)
        {
            // Declared inside the loop so each delegate captures its own path; capturing i would
            // leave them sharing one counter.
            string p = "audio/game/nebrix/battle_" + i;
            yield return (p, () => Music.Render(Music.Songs[p]));
        }
        foreach (var p in new[] { "audio/effect/cow1", "audio/effect/cow2", "audio/effect/cow3", "audio/effect/text_print", "audio/effect/firework" })
            yield return (p, () => Sfx.Make(p));
        // Sfx gets the short name, not the full path, so the short name also determines the noise
        // seed.
        foreach (var n in new[] { "click", "coinsCollider", "fail", "win", "openUI", "closeUI", "selectLevel", "dataIncrease", "shrink", "decEnergy" })
            yield return ("audio/ui/" + n, () => Sfx.Make(n));
        foreach (var h in s_hands) yield return ("audio/game/niuniu/man/cardtype_" + h, () => Voice.Say(h, true));
        foreach (var n in new[] { "win_1", "win_2", "lose_1", "lose_2" }) yield return ("audio/game/nan_" + n, () => Voice.Say(n, true));
        foreach (var h in s_hands) yield return ("audio/game/niuniu/woman/cardtype_" + h, () => Voice.Say(h, false));
        foreach (var n in new[] { "win_1", "win_2", "lose_1", "lose_2" }) yield return ("audio/game/nv_" + n, () => Voice.Say(n, false));
        foreach (var n in new[] { "gameStart", "gameWin", "gameLose", "game_timeout1", "game_timeout2", "jdbp_bipai", "action/fanpai" })
            yield return ("audio/game/" + n, () => Sfx.Make(n));
        foreach (var n in new[] { "bossDie", "hit1", "hit2", "hit3", "emitMulti", "gold", "minusHeart", "addHeart", "ufo", "ufo_explosion" })
            yield return ("audio/game/nebrix/" + n, () => Sfx.Make(n));
    }

    public static void Write(string resources)
    {
        // The list is materialised once and reused for writing and for measuring.
        var all = All().ToList();
        // Generators run on several threads. They make their own buffers and Rng instances and
        // only read the shared tables, and a new generator must do likewise.
        Parallel.ForEach(all, s =>
        {
            string full = Path.Combine(resources, s.path + ".wav");
            Wav.Save(full, s.make());
        });
        // Sizes can be read only after the parallel loop has returned, when the files are written
        // and closed.
        long total = all.Sum(s => new FileInfo(Path.Combine(resources, s.path + ".wav")).Length);
        Console.WriteLine($"sounds: {all.Count} files, {total / 1024} KB");
    }
}
