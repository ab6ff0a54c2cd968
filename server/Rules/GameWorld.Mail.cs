/*
 * Keeps each player's mailbox: adding mail, listing it, opening it, marking or deleting it, and
 * storing feedback. addMail is the way in for system mail such as the welcome gift and arena
 * rewards, and for feedback. Lists carry summaries only; oneMail sends the content and, on the
 * first opening, credits the attached items. Changes to a mailbox are followed by allMail or a red
 * point, so the client sees the new state.
 */
using System.Globalization;
using msg;
using Nebrix.Server.Store;

namespace Nebrix.Server.Rules;

internal sealed partial class GameWorld
{
    /// <summary>
    /// Appends the mail, so p.Mails runs from oldest to newest; the trimming below relies on that
    /// order.
    /// </summary>
    MailRecord addMail(PlayerRecord p, int now, string kind, string title, string content, params ItemStack[] items)
    {
        var mail = new MailRecord
        {
            Id = "m" + nextMailId().ToString(CultureInfo.InvariantCulture),
            Timestamp = now,
            Kind = kind,
            Title = title,
            Content = content,
            Items = items.ToList(),
        };
        p.Mails.Add(mail);
        // The oldest read mails make room for new ones.
        while (p.Mails.Count > House.MaxMails)
        {
            // The first choice is the oldest mail that is read and has nothing left to take. If
            // there is none, the oldest mail goes, even unread or with items still attached.
            var old = p.Mails.FirstOrDefault(m => m.IsRead && (m.ItemsReceived || m.Items.Count == 0)) ?? p.Mails[0];
            p.Mails.Remove(old);
        }
        changed(p);
        return mail;
    }

    static OneEmail_simple summary(MailRecord m) => new()
    {
        id = m.Id,
        timestamp = m.Timestamp,
        kind = m.Kind,
        isReaded = m.IsRead,
        lan = m.Lan,
        title = m.Title,
        receiveTimestamp = m.ReceiveTimestamp,
    };

    static OneEmail_detail detail(MailRecord m)
    {
        var d = new OneEmail_detail { id = m.Id, content = m.Content };
        d.allItem.AddRange(m.Items.Select(i => new OneItem { strID = i.Id, count = i.Count }));
        return d;
    }

    /// <summary>Unread first, newest first; as many as fit <see cref="House.MaxMailListBytes"/>, so the reply fits a frame.</summary>
    static IEnumerable<OneEmail_simple> mailList(PlayerRecord p)
    {
        int bytes = 0;
        // False sorts before true, which puts unread mail first. When space runs out, it is
        // therefore the older read mail that is left out.
        foreach (var m in p.Mails.OrderBy(m => m.IsRead).ThenByDescending(m => m.Timestamp))
        {
            var s = summary(m);
            // The entry's bytes plus its field tag and length.
            bytes += Net.EnvelopeCodec.EncodeBody(s).Length + 3;
            // The list ends at the first entry that would pass the limit, even if a shorter one
            // follows.
            if (bytes > House.MaxMailListBytes) yield break;
            yield return s;
        }
    }

    void allMail(PlayerRecord p, Outcome o)
    {
        o.Body.allEmailSimple.AddRange(mailList(p));
        o.Body.redPoint = redPoint(p);
    }

    void oneMail(IClient client, PlayerRecord p, GetOneEmail? req, int now, Outcome o)
    {
        var mail = p.Mails.FirstOrDefault(m => m.Id == (req?.id ?? ""));
        if (mail == null) throw new Refused("no such mail");
        mail.IsRead = true;
        int coins = 0;
        bool gotItems = false;
        // ItemsReceived makes the attachments pay once: opening the mail again sends its content
        // but skips this block.
        if (!mail.ItemsReceived && mail.Items.Count > 0)
        {
            foreach (var stack in mail.Items)
            {
                // Zero or negative stacks are passed over, so a mail cannot lower a balance.
                if (stack.Count <= 0) continue;
                switch (stack.Id)
                {
                    case House.ItemCoin:
                        p.Coins = addClamped(p.Coins, stack.Count);
                        coins += stack.Count;
                        break;
                    case House.ItemChip:
                    case House.ItemArena:
                        addItem(p, stack.Id, stack.Count);
                        gotItems = true;
                        break;
                    default:
                        Log.Warning("server: mail " + mail.Id + " holds unknown item " + stack.Id);
                        break;
                }
            }
            // Set once for the whole mail, after all stacks have been handled, including any of an
            // unknown kind.
            mail.ItemsReceived = true;
            mail.ReceiveTimestamp = now;
        }
        changed(p);
        o.Body.allEmailPack.Add(new EmailPack { email_simple = summary(mail), email_detail = detail(mail) });
        o.Body.redPoint = redPoint(p);
        // Balances are sent only when this opening changed them.
        if (coins > 0) o.Body.fortune = fortune(p);
        if (gotItems) o.Body.item = items(p);
        // The client's toast names the card game for the reason "email" (coins won there and sent by mail);
        // these mails are not winnings, so no reason word: the coins arrive with the mail's own coin burst.
        noticeFortune(client, p, coins, "", o);
    }

    void modifyMail(PlayerRecord p, ModifyEmail? req, Outcome o)
    {
        if (req == null) throw new Refused("no mail change");
        // Ids that match no mail are passed over without an error. Deletion does not depend on the
        // read mark, only on whether items are left to take.
        foreach (string id in req.allReaded)
        {
            var m = p.Mails.FirstOrDefault(x => x.Id == id);
            if (m != null) m.IsRead = true;
        }
        foreach (string id in req.allDelete)
        {
            // Mail with items still to take stays.
            p.Mails.RemoveAll(x => x.Id == id && (x.ItemsReceived || x.Items.Count == 0));
        }
        changed(p);
        allMail(p, o);
    }

    void feedback(PlayerRecord p, EmailPack? pack, int now, Outcome o)
    {
        string content = pack?.email_detail?.content ?? "";
        // Trimming serves this test only; the content is stored as it was sent. The limit below
        // counts UTF-8 bytes, whereas the log line counts characters.
        if (content.Trim().Length == 0) throw new Refused("empty feedback");
        if (System.Text.Encoding.UTF8.GetByteCount(content) > House.MaxFeedbackLength) throw new Refused("feedback too long");
        // pack cannot be null here, since a null pack gave empty content and was refused. A
        // missing or empty kind is accepted, and the mail is stored as MailFeedback in either
        // case.
        string kind = pack!.email_simple?.kind ?? House.MailFeedback;
        if (kind.Length != 0 && kind != House.MailFeedback) throw new Refused("bad feedback kind");
        string title = clip(pack.email_simple?.title?.Trim(), House.MaxTitleLength);
        if (title.Length == 0) title = "Feedback";
        var mail = addMail(p, now, House.MailFeedback, title, content);
        mail.Lan = clip(pack.email_simple?.lan, 8);
        // The player's own message: it arrives read.
        mail.IsRead = true;
        Log.Info("server: feedback from player " + p.Pid + " (" + content.Length + " characters) kept as mail " + mail.Id);
        allMail(p, o);
    }
}
