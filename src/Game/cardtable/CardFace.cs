using msg;

namespace Nebrix.CardRoom;

/// <summary>The card-sprite half of the hand evaluator: card drawing on a card node ("back", "front" with "up/kind", "down/kind", "kind", "up/num", "down/num").</summary>
public static class CardFace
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
}
