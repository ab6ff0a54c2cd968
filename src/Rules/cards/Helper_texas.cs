using msg;

namespace Nebrix.CardRoom;

/// <summary>
/// Names the best hand type that two to seven cards make, for the labels under each player's cards; the server
/// alone decides who wins. <see cref="CalcHandRank"/> also ranks hands of one type against each other (kickers).
/// </summary>
public static class Helper_texas
{
    /// <summary>The best hand type of the cards; the list is not changed. No cards at all give None.</summary>
    public static Texas_cardType CalcCardType(List<CardInfo>? cardHave)
    {
        if (cardHave == null || cardHave.Count == 0) return Texas_cardType.None;
        var high = new List<CardInfo>(cardHave.Count);
        var low = new List<CardInfo>(cardHave.Count);
        foreach (var c in cardHave)
        {
            if (c == null) continue;
            high.Add(new CardInfo { nT = c.nT, num = c.num == 1 ? 14 : c.num });
            low.Add(new CardInfo { nT = c.nT, num = c.num });
        }
        if (high.Count == 0) return Texas_cardType.None;
        sortFalling(high);
        sortFalling(low);

        if (calcCardType_RoyalFlush(high)) return Texas_cardType.RoyalFlush;
        if (calcCardType_StraightFlush(high) || calcCardType_StraightFlush(low)) return Texas_cardType.StraightFlush;
        if (calcCardType_FourOfAKind(high)) return Texas_cardType.FourOfAKind;
        if (calcCardType_FullHouse(high)) return Texas_cardType.FullHouse;
        if (calcCardType_Flush(high)) return Texas_cardType.Flush;
        if (calcCardType_Straight(high) || calcCardType_Straight(low)) return Texas_cardType.Straight;
        if (calcCardType_ThreeOfAKind(high)) return Texas_cardType.ThreeOfAKind;
        if (calcCardType_TwoPairs(high)) return Texas_cardType.TwoPairs;
        if (calcCardType_OnePairs(high)) return Texas_cardType.OnePair;
        return Texas_cardType.HighCard;
    }

    static void sortFalling(List<CardInfo> cards) => cards.Sort((a, b) => b.num.CompareTo(a.num));

    // ---------- searches on a list sorted by falling number, from the position after idx ----------

    public static int find_card(List<CardInfo> allCard, int nt, int num, int idx)
    {
        for (int i = idx + 1; i < allCard.Count; i++)
            if (allCard[i].nT == nt && allCard[i].num == num) return i;
        return -1;
    }

    public static int find_card_byNum(List<CardInfo> allCard, int num, int idx)
    {
        for (int i = idx + 1; i < allCard.Count; i++)
            if (allCard[i].num == num) return i;
        return -1;
    }

    public static int find_card_byType(List<CardInfo> allCard, int nt, int idx)
    {
        for (int i = idx + 1; i < allCard.Count; i++)
            if (allCard[i].nT == nt) return i;
        return -1;
    }

    // ---------- one test per hand type, on a sorted list ----------

    public static bool calcCardType_RoyalFlush(List<CardInfo> allCard)
    {
        for (int p = 0; p <= allCard.Count - 5; p++)
        {
            if (allCard[p].num != 14) continue;
            if (runOfSuit(allCard, p, allCard[p].nT, 14)) return true;
        }
        return false;
    }

    public static bool calcCardType_StraightFlush(List<CardInfo> allCard)
    {
        for (int p = 0; p <= allCard.Count - 5; p++)
        {
            if (allCard[p].num < 5) continue;
            if (runOfSuit(allCard, p, allCard[p].nT, allCard[p].num)) return true;
        }
        return false;
    }

    // Four more cards of the suit, each one below the last, searching on from the card last found.
    static bool runOfSuit(List<CardInfo> allCard, int p, int nt, int top)
    {
        int at = p;
        for (int k = 1; k <= 4; k++)
        {
            at = find_card(allCard, nt, top - k, at);
            if (at < 0) return false;
        }
        return true;
    }

    public static bool calcCardType_FourOfAKind(List<CardInfo> allCard)
    {
        for (int p = 0; p <= allCard.Count - 4; p++)
            if (allCard[p].num == allCard[p + 1].num && allCard[p].num == allCard[p + 2].num && allCard[p].num == allCard[p + 3].num)
                return true;
        return false;
    }

    public static bool calcCardType_FullHouse(List<CardInfo> allCard)
    {
        int t = -1;
        for (int p = 0; p <= allCard.Count - 3; p++)
            if (allCard[p].num == allCard[p + 1].num && allCard[p].num == allCard[p + 2].num)
            {
                t = allCard[p].num;
                break;
            }
        if (t < 0) return false;
        return hasPairOtherThan(allCard, t);
    }

    public static bool calcCardType_Flush(List<CardInfo> allCard)
    {
        for (int p = 0; p <= allCard.Count - 5; p++)
        {
            int at = p;
            int found = 0;
            while (found < 4 && (at = find_card_byType(allCard, allCard[p].nT, at)) >= 0) found++;
            if (found == 4) return true;
        }
        return false;
    }

    public static bool calcCardType_Straight(List<CardInfo> allCard)
    {
        for (int p = 0; p <= allCard.Count - 5; p++)
        {
            if (allCard[p].num < 5) continue;
            int at = p;
            bool ok = true;
            for (int k = 1; k <= 4 && ok; k++)
            {
                at = find_card_byNum(allCard, allCard[p].num - k, at);
                ok = at >= 0;
            }
            if (ok) return true;
        }
        return false;
    }

    public static bool calcCardType_ThreeOfAKind(List<CardInfo> allCard)
    {
        for (int p = 0; p <= allCard.Count - 3; p++)
            if (allCard[p].num == allCard[p + 1].num && allCard[p].num == allCard[p + 2].num) return true;
        return false;
    }

    public static bool calcCardType_TwoPairs(List<CardInfo> allCard)
    {
        for (int p = 0; p <= allCard.Count - 2; p++)
            if (allCard[p].num == allCard[p + 1].num) return hasPairOtherThan(allCard, allCard[p].num);
        return false;
    }

    public static bool calcCardType_OnePairs(List<CardInfo> allCard)
    {
        for (int p = 0; p <= allCard.Count - 2; p++)
            if (allCard[p].num == allCard[p + 1].num) return true;
        return false;
    }

    static bool hasPairOtherThan(List<CardInfo> allCard, int t)
    {
        for (int p = 0; p <= allCard.Count - 2; p++)
            if (allCard[p].num == allCard[p + 1].num && allCard[p].num != t) return true;
        return false;
    }

    // ---------- ranking within a type ----------

    /// <summary>
    /// The best five-card hand of the cards as a comparable rank: its type and the numbers that break ties
    /// (ace high as 14; the wheel's top card is 5). Fewer than five cards rank on what they hold.
    /// </summary>
    public static TexasHandRank CalcHandRank(List<CardInfo>? cardHave)
    {
        var cards = new List<(int num, int nt)>();
        if (cardHave != null)
            foreach (var c in cardHave)
                if (c != null && c.num >= 1 && c.num <= 13) cards.Add((c.num == 1 ? 14 : c.num, c.nT));
        if (cards.Count == 0) return new TexasHandRank(Texas_cardType.None, Array.Empty<int>());

        // Straight flush: the best run within any suit of five or more cards.
        int bestSf = 0;
        foreach (var suit in cards.Select(c => c.nt).Distinct())
        {
            var nums = cards.Where(c => c.nt == suit).Select(c => c.num).ToList();
            if (nums.Count >= 5) bestSf = Math.Max(bestSf, straightTop(nums));
        }
        if (bestSf == 14) return new TexasHandRank(Texas_cardType.RoyalFlush, new[] { 14 });
        if (bestSf > 0) return new TexasHandRank(Texas_cardType.StraightFlush, new[] { bestSf });

        var groups = cards.GroupBy(c => c.num).Select(g => (num: g.Key, n: g.Count()))
            .OrderByDescending(g => g.n).ThenByDescending(g => g.num).ToList();
        var falling = cards.Select(c => c.num).OrderByDescending(n => n).ToList();
        List<int> kickers(IEnumerable<int> used, int count) => falling.Where(n => !used.Contains(n)).Take(count).ToList();

        if (groups[0].n >= 4)
        {
            int q = groups[0].num;
            return new TexasHandRank(Texas_cardType.FourOfAKind, new[] { q }.Concat(kickers(new[] { q }, 1)).ToArray());
        }
        if (groups[0].n == 3)
        {
            var pair = groups.Skip(1).Where(g => g.n >= 2).Select(g => g.num).DefaultIfEmpty(0).Max();
            if (pair > 0) return new TexasHandRank(Texas_cardType.FullHouse, new[] { groups[0].num, pair });
        }
        foreach (var suit in cards.Select(c => c.nt).Distinct())
        {
            var nums = cards.Where(c => c.nt == suit).Select(c => c.num).OrderByDescending(n => n).ToList();
            if (nums.Count >= 5)
            {
                // Of two flushes among seven cards only one suit can hold five.
                return new TexasHandRank(Texas_cardType.Flush, nums.Take(5).ToArray());
            }
        }
        int st = straightTop(cards.Select(c => c.num).ToList());
        if (st > 0) return new TexasHandRank(Texas_cardType.Straight, new[] { st });
        if (groups[0].n == 3)
        {
            int t = groups[0].num;
            return new TexasHandRank(Texas_cardType.ThreeOfAKind, new[] { t }.Concat(kickers(new[] { t }, 2)).ToArray());
        }
        var pairs = groups.Where(g => g.n == 2).Select(g => g.num).OrderByDescending(n => n).ToList();
        if (pairs.Count >= 2)
        {
            var two = pairs.Take(2).ToArray();
            return new TexasHandRank(Texas_cardType.TwoPairs, two.Concat(kickers(two, 1)).ToArray());
        }
        if (pairs.Count == 1)
            return new TexasHandRank(Texas_cardType.OnePair, new[] { pairs[0] }.Concat(kickers(pairs, 3)).ToArray());
        return new TexasHandRank(Texas_cardType.HighCard, falling.Take(5).ToArray());
    }

    // The top card of the highest five-card run among the numbers (ace high as 14, also low), or 0.
    static int straightTop(List<int> nums)
    {
        var set = new HashSet<int>(nums);
        if (set.Contains(14)) set.Add(1);
        for (int top = 14; top >= 5; top--)
        {
            bool ok = true;
            for (int k = 0; k < 5 && ok; k++) ok = set.Contains(top - k);
            if (ok) return top;
        }
        return 0;
    }

    /// <summary>Above 0 when hand a beats hand b, below 0 when b beats a, 0 for a split.</summary>
    public static int CompareHands(List<CardInfo>? a, List<CardInfo>? b) => CalcHandRank(a).CompareTo(CalcHandRank(b));

    /// <summary>
    /// Bull score of five cards (another card game's hand): the first triple, in index order, whose counts add to
    /// a multiple of 10 goes to card1, the other two to card2; the score is their sum mod 10, 10 for 0; 0 when no
    /// triple fits. Court cards count 0, the ace 1.
    /// </summary>
    public static int CalcNiu(List<CardInfo>? allcard, List<CardInfo> card1, List<CardInfo> card2)
    {
        if (allcard == null || allcard.Count != 5 || allcard.Any(c => c == null))
        {
            Log.Error("CalcNiu needs five cards");
            return 0;
        }
        int count(int i) => allcard[i].num <= 10 ? allcard[i].num : 0;
        for (int a = 0; a < 5; a++)
            for (int b = a + 1; b < 5; b++)
                for (int c = b + 1; c < 5; c++)
                {
                    if ((count(a) + count(b) + count(c)) % 10 != 0) continue;
                    int rest = 0;
                    card1.Add(allcard[a]); card1.Add(allcard[b]); card1.Add(allcard[c]);
                    for (int i = 0; i < 5; i++)
                        if (i != a && i != b && i != c) { card2.Add(allcard[i]); rest += count(i); }
                    int score = rest % 10;
                    return score == 0 ? 10 : score;
                }
        return 0;
    }
}

/// <summary>A hand's type and its tie-breaking numbers, compared type first, then number by number.</summary>
public readonly struct TexasHandRank : IComparable<TexasHandRank>
{
    public readonly Texas_cardType m_type;
    public readonly int[] m_ranks;

    public TexasHandRank(Texas_cardType type, int[] ranks)
    {
        m_type = type;
        m_ranks = ranks;
    }

    public int CompareTo(TexasHandRank other)
    {
        // A royal flush is the ace-high straight flush: ranked on one scale with the others.
        int ta = m_type == Texas_cardType.RoyalFlush ? (int)Texas_cardType.StraightFlush : (int)m_type;
        int tb = other.m_type == Texas_cardType.RoyalFlush ? (int)Texas_cardType.StraightFlush : (int)other.m_type;
        if (ta != tb) return ta.CompareTo(tb);
        var ra = m_ranks ?? Array.Empty<int>();
        var rb = other.m_ranks ?? Array.Empty<int>();
        for (int i = 0; i < Math.Min(ra.Length, rb.Length); i++)
            if (ra[i] != rb[i]) return ra[i].CompareTo(rb[i]);
        return ra.Length.CompareTo(rb.Length);
    }

    public override string ToString() => m_type + " " + string.Join(",", m_ranks ?? Array.Empty<int>());
}
