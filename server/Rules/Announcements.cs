/*
 * Keeps a fixed set of announcements in three languages and turns it into protocol messages for
 * one player's language. Login adds the result of For to its reply; each enumeration builds new
 * messages from the shared entries, so changing a message leaves the entries as they were.
 */
using msg;

namespace Nebrix.Server.Rules;

/// <summary>The operators' announcements of the development server, in the player's language.</summary>
internal static class Announcements
{
    sealed record Text(string En, string Cn, string Tc)
    {
        /// <summary>
        /// The match is exact and case-sensitive; null or any other code gets the English text.
        /// </summary>
        public string In(string lan) => lan switch { "cn" => Cn, "tc" => Tc, _ => En };
    }

    sealed record Entry(string Id, string Kind, string Picture, (string Kind, Text Text)[] Items);

    static readonly Entry[] s_all =
    {
        new("dev_welcome", "news", "", new[]
        {
            ("txt1", new Text("Welcome to the development server", "欢迎来到开发服务器", "歡迎來到開發伺服器")),
            ("txt2", new Text("Everything here is kept on this machine.<newline>Have fun testing!",
                "这里的一切都保存在本机。<newline>测试愉快！", "這裡的一切都保存在本機。<newline>測試愉快！")),
        }),
        new("dev_arena", "event", "", new[]
        {
            ("txt1", new Text("Daily arena", "每日竞技场", "每日競技場")),
            ("txt2", new Text("The three best pilots of the day share the prize pool.",
                "每天前三名的飞行员瓜分奖池。", "每天前三名的飛行員瓜分獎池。")),
        }),
    };

    /// <summary>
    /// This is an iterator: nothing is built until the caller enumerates it, as AddRange does in
    /// login.
    /// </summary>
    public static IEnumerable<OneAnnouncement> For(string lan)
    {
        foreach (var e in s_all)
        {
            var a = new OneAnnouncement { id = e.Id, kind = e.Kind, picURL = e.Picture };
            foreach (var (kind, text) in e.Items) a.allItem.Add(new OneAnnouncementItem { prefabKind = kind, txt = text.In(lan) });
            yield return a;
        }
    }
}
