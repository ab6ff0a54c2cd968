using msg;

namespace Nebrix.CardRoom;

/// <summary>Card drawing on a card node ("back", "front" with "up/kind", "down/kind", "kind", "up/num", "down/num").</summary>
public static partial class Helper_texas
{
    public const string s_cardAtlas = "card";
    static readonly string[] s_suitImages = { "heartBig", "squareBig", "plumBig", "spadeBig" };

    /// <summary>The suit picture of a suit code; empty for a code outside 0..3.</summary>
    public static string SuitImage(int nType) => nType >= 0 && nType < s_suitImages.Length ? s_suitImages[nType] : "";

    /// <summary>The number picture: red for suits 0 and 1, black for 2 and 3; empty for another suit code.</summary>
    public static string NumImage(int nType, int num) => nType switch
    {
        0 or 1 => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}red", num),
        2 or 3 => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}black", num),
        _ => "",
    };

    /// <summary>Shows the card's face: suit and number pictures from the "card" atlas.</summary>
    public static void SetCard(Transform? tr, int nType, int num)
    {
        if (!tr.IsAlive())
        {
            Log.Error("SetCard no card node");
            return;
        }
        tr!.SceneObject.SetActive(true);
        setActive(tr, "back", false);
        setActive(tr, "front", true);
        string kind = SuitImage(nType);
        foreach (var path in new[] { "front/up/kind", "front/down/kind", "front/kind" }) setSprite(tr, path, kind);
        string number = NumImage(nType, num);
        foreach (var path in new[] { "front/up/num", "front/down/num" }) setSprite(tr, path, number);
    }

    public static void SetCard(Transform? tr, CardInfo? card)
    {
        if (card == null) { Log.Error("SetCard no card"); return; }
        SetCard(tr, card.nT, card.num);
    }

    /// <summary>Shows the card's back.</summary>
    public static void SetCardBack(Transform? tr)
    {
        if (!tr.IsAlive())
        {
            Log.Error("SetCardBack no card node");
            return;
        }
        tr!.SceneObject.SetActive(true);
        setActive(tr, "back", true);
        setActive(tr, "front", false);
    }

    static void setActive(Transform tr, string path, bool on)
    {
        var node = tr.Find(path);
        if (node == null) { Log.Error("no card part " + path + " " + Tools.EngineExt.GetPath(tr)); return; }
        node.SceneObject.SetActive(on);
    }

    static void setSprite(Transform tr, string path, string image)
    {
        var helper = tr.Find(path)?.SceneObject.GetComponent<SpriteHelper>();
        if (helper == null) { Log.Error("no card image " + path + " " + Tools.EngineExt.GetPath(tr)); return; }
        helper.SetSprite(s_cardAtlas, image);
    }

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
