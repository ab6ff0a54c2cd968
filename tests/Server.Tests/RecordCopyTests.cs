/*
 * Checks that a copied player record is independent of its source, from two sides. Both tests
 * start from the same filled record. One changes the source after copying and compares JSON texts,
 * the other walks the public properties with reflection and fails on the first reference that both
 * objects hold.
 */
using System.Reflection;
using System.Text.Json;
using Nebrix.Server.Store;

namespace Nebrix.Server.Tests;

/// <summary>The store writes a copy of a changed player while the rules go on changing the player itself.</summary>
public class RecordCopyTests
{
    /// <summary>
    /// Both tests index Mails[0] and its Items[0], so at least one mail with one item has to stay
    /// in here.
    /// </summary>
    static PlayerRecord Filled()
    {
        var p = new PlayerRecord { Pid = 10007, AccountId = "acc", Nickname = "Nick", Coins = 12, NextLevel = 4, Language = "en", PushToken = "t" };
        p.Items["chip"] = 5;
        p.MaxScores.AddRange(new[] { 10, 20 });
        p.SaveText[1] = "{\"a\":1}";
        p.SaveVersion[1] = 3;
        p.Mails.Add(new MailRecord { Id = "m1", Title = "Hi", Items = { new ItemStack { Id = "coin", Count = 100 } } });
        p.RewardedMissions.Add("mission_1");
        p.Statistics["plays"] = 2;
        return p;
    }

    [Fact]
    public void A_copy_keeps_what_the_player_was_while_the_player_changes_on()
    {
        var p = Filled();
        string before = JsonSerializer.Serialize(p);
        var copy = p.Copy();

        p.Coins = 0;
        p.Items["chip"] = 0;
        p.Items["arena"] = 1;
        p.MaxScores[0] = 99;
        p.SaveText[1] = "";
        p.SaveVersion[1] = 4;
        p.Mails[0].IsRead = true;
        p.Mails[0].Items[0].Count = 0;
        p.Mails[0].Items.Clear();
        p.Mails.Add(new MailRecord { Id = "m2" });
        p.RewardedMissions.Clear();
        p.Statistics["plays"] = 3;

        Assert.Equal(before, JsonSerializer.Serialize(copy));
    }

    [Fact]
    public void A_copy_shares_no_changeable_part_with_the_player()
    {
        // A part added to the records later and left out of the copy shows here.
        var p = Filled();
        var copy = p.Copy();
        foreach (var (original, copied) in new (object, object)[] { (p, copy), (p.Mails[0], copy.Mails[0]), (p.Mails[0].Items[0], copy.Mails[0].Items[0]) })
        {
            Assert.NotSame(original, copied);
            foreach (var prop in original.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance))
            {
                // GetValue boxes a value type anew on each call, so comparing references would
                // prove nothing; a string cannot change, so both objects may hold the same one.
                if (prop.PropertyType.IsValueType || prop.PropertyType == typeof(string)) continue;
                // Two nulls count as the same reference, so a reference property that Filled
                // leaves null fails here too.
                Assert.False(ReferenceEquals(prop.GetValue(original), prop.GetValue(copied)), original.GetType().Name + "." + prop.Name + " is shared by the copy");
            }
        }
    }
}
