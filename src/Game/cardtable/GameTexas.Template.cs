/*
 * Builds the node tree of the table screen in code and attaches GameTexas to its root. Seats, card
 * holders, community cards, info texts and command panels all hang under "area". The node names
 * act as the contract with the screen, which finds its nodes by paths such as
 * "bg/top/status/call", so a rename here needs the same change there. Seat and holder positions
 * come from tables indexed by local seat 0 to 4. Captions are left empty because Awake, initCmd
 * and the notification handlers write them at run time.
 */
using System.Globalization;
using System.Numerics;

namespace Nebrix.CardRoom;

public partial class GameTexas
{
    // Seats around the table, local seat 0 at the bottom, the others clockwise from the lower left.
    static readonly Vector2[] s_seatPos = { new(0, -300), new(-260, -120), new(-260, 260), new(260, 260), new(260, -120) };
    // The own cards sit higher than the others' so that their hand-type label clears the seat's action label.
    static readonly Vector2[] s_holderOffset = { new(0, 215), new(110, -10), new(110, -10), new(-110, -10), new(-110, -10) };
    // Chips put in: above the seat, except the own seat, whose cards are above it: there to the right of the avatar.
    static readonly Vector2[] s_betedPos = { new(135, 30), new(0, 150), new(0, 150), new(0, 150), new(0, 150) };
    // The base stake and raise counter share the row of the in-room bar's buttons, under the top bar, between them.
    const float TopRowY = -(UITheme.TopBarHeight + 50f);

    [Template("game/game_texas")]
    static SceneObject BuildTemplate(Transform parent)
    {
        UIBindings.Install();
        var root = UIKit.Stretch("game_texas", parent);
        var bg = UIKit.AddImage(root, null, new Color(0.03f, 0.22f, 0.14f, 1f), raycast: false);
        // The dark green stays as the background when the sprite cannot be loaded. With a sprite
        // the colour becomes white, so that the picture is not tinted.
        if (ResourceManager.Instance.LoadSprite("bg/ui/texas") is { } tex) { bg.Sprite = tex; bg.Color = Color.White; }
        var area = UIKit.Stretch("area", root);

        for (int i = 0; i < 5; i++) buildSeat(area, i);
        for (int i = 0; i < 5; i++) buildHolder(area, i);

        var dist = UIKit.Node("distCards", area, new Vector2(520, 120), new Vector2(0, 60));
        // The cards stand at x -200, -100, 0, 100 and 200. Their child order must match their
        // numbers: Awake stores home positions by child index, while dropCard finds the card by
        // name and uses the same index.
        for (int i = 0; i < 5; i++) BuildCard(dist, "card" + (i + 1).ToString(CultureInfo.InvariantCulture), new Vector2(-200 + 100 * i, 0));

        // Both boxes are 260 wide, so centres at -135 and 135 cover -265 to -5 and 5 to 265,
        // leaving a gap of 10 in the middle.
        var dizhu = topRow(area, "dizhu", -135);
        UIKit.Text("name", dizhu, new Vector2(125, 50), "", UITheme.FontSmall, TextAnchor.MiddleRight, position: new Vector2(-65, 0));
        UIKit.Text("text", dizhu, new Vector2(125, 50), "", UITheme.FontSmall, TextAnchor.MiddleLeft, UITheme.Amber, new Vector2(65, 0));
        var jiazhu = topRow(area, "jiazhu", 135);
        UIKit.Text("name", jiazhu, new Vector2(260, 50), "", UITheme.FontSmall);
        var countdown = UIKit.Node("countdown", area, new Vector2(500, 60), new Vector2(0, 200));
        UIKit.Text("text", countdown, new Vector2(500, 60), "", UITheme.FontTitle, color: UITheme.Amber);

        // The three panels fill this same rectangle, so two open at once would overlap. cleanTable
        // hides all direct children of this node, which makes the panels start closed.
        var cmd = UIKit.Node("cmd", area, new Vector2(750, 200), new Vector2(0, -580));
        var policyPanel = UIKit.Stretch("policy", cmd);
        // These names are repeated in initCmd and setPolicyUI, which look for the button and for
        // its "p/selected" marker.
        foreach (var (name, x) in new[] { ("fold", -130f), ("genzhu", 130f) })
        {
            var b = UIKit.Button(policyPanel, name, "", new Vector2(220, 80), KitButtonStyle.Neutral, new Vector2(x, 0));
            var sel = UIKit.Image("selected", b.Transform.Find("p")!, new Vector2(36, 36), "checkmark", UITheme.Amber, new Vector2(-90, 0));
            sel.RaycastTarget = false;
            // Starts hidden so that setPolicyUI sees the change to shown and plays its scale
            // effect on the first choice.
            sel.SceneObject.SetActive(false);
        }
        var turn = UIKit.Stretch("turn", cmd);
        // Two rows of buttons, 170 wide at steps of 180, which leaves 10 between neighbours. With
        // a height of 84 and centres at 50 and -50, the rows are 16 apart. The raise names must
        // cover s_raiseMultiples.
        var turnButtons = new (string name, KitButtonStyle style, Vector2 pos)[]
        {
            ("fold", KitButtonStyle.Danger, new(-270, 50)), ("check", KitButtonStyle.Primary, new(-90, 50)),
            ("call", KitButtonStyle.Success, new(90, 50)), ("allin", KitButtonStyle.Accent, new(270, 50)),
            ("raise2", KitButtonStyle.Primary, new(-180, -50)), ("raise4", KitButtonStyle.Primary, new(0, -50)),
            ("raise8", KitButtonStyle.Primary, new(180, -50)),
        };
        foreach (var (name, style, pos) in turnButtons)
        {
            var b = UIKit.Button(turn, name, "", new Vector2(170, 84), style, pos);
            // The fold button carries no amount and showTurn does not switch its look, so it needs
            // neither the coin text nor the veil.
            if (name == "fold") continue;
            // Caption in the upper part, the amount under it, both inside the button.
            if (b.SceneObject.RectTransform!.Find("p/text")?.SceneObject.RectTransform is { } caption)
                caption.AnchoredPosition = new Vector2(0, 12);
            // setAmount writes to "coin/text" under the button, so both node names are fixed by
            // it.
            var coin = UIKit.Node("coin", b.SceneObject.RectTransform!, new Vector2(160, 26), new Vector2(0, -22));
            UIKit.Text("text", coin, new Vector2(160, 26), "", UITheme.FontSmall, color: UITheme.Amber);
            // The disabled look: a grey veil over the button, shown by the look switch.
            var veil = UIKit.Image("off", b.SceneObject.RectTransform!, new Vector2(170, 84), null, new Color(0.2f, 0.2f, 0.2f, 0.6f));
            // The veil covers the whole button and must not take the pointer itself.
            veil.RaycastTarget = false;
            veil.SceneObject.AddComponent<ComponentHelper>().m_tags = new[] { ComponentHelper.TagType.disable };
            veil.SceneObject.SetActive(false);
        }
        var show = UIKit.Stretch("showCard", cmd);
        UIKit.Button(show, "showCard", "", new Vector2(260, 84), KitButtonStyle.Success);

        // Added last, because Awake looks up the nodes built above and would log them as missing
        // if it ran before they existed.
        root.SceneObject.AddComponent<GameTexas>();
        return root.SceneObject;
    }

    /// <summary>
    /// Anchors the box to the middle of the area's top edge, so x counts from the centre and
    /// TopRowY counts downwards from the top, whatever the height of the screen.
    /// </summary>
    static RectTransform topRow(RectTransform area, string name, float x)
    {
        var rt = UIKit.Node(name, area, new Vector2(260, 50));
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1);
        rt.AnchoredPosition = new Vector2(x, TopRowY);
        return rt;
    }

    /// <summary>
    /// Index i is the local seat, while node names count from 1: seat 0 is "head1". Awake makes the
    /// same shift when it fills m_allHead.
    /// </summary>
    static void buildSeat(RectTransform area, int i)
    {
        var seat = UIKit.Node("head" + (i + 1).ToString(CultureInfo.InvariantCulture), area, new Vector2(180, 220), s_seatPos[i]);
        var bg = UIKit.Image("bg", seat, new Vector2(140, 140), "round_rect", new Color(0, 0, 0, 0.35f), new Vector2(0, 30));
        // The turn ring hugs the seat's square: a wider ring would reach down into the name under it.
        var ring = UIKit.Image("countdown", bg.RectTransform!, new Vector2(140, 140), "ring", UITheme.Amber);
        // The filled radial type is what lets onFrameCountdown empty the ring through FillAmount.
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.RaycastTarget = false;
        var top = UIKit.Node("top", bg.RectTransform!, new Vector2(140, 40), new Vector2(0, 90));
        var status = UIKit.Node("status", top, new Vector2(140, 40));
        // The labels lie on top of each other in one spot, so the screen has to hide the old one
        // before it shows another. The names come from the array that Awake uses to fill in the
        // texts.
        foreach (var label in s_statusLabels) UIKit.Text(label, status, new Vector2(140, 40), "", UITheme.FontSmall, color: UITheme.Amber);
        var head = UIKit.Node("head", seat, new Vector2(110, 110), new Vector2(0, 30));
        var avatar = UIKit.Image("image", head, new Vector2(110, 110), null, Color.White);
        avatar.RaycastTarget = false;
        avatar.SceneObject.AddComponent<SpriteHelper>();
        var name = UIKit.Node("name", seat, new Vector2(180, 30), new Vector2(0, -45));
        UIKit.Text("text", name, new Vector2(180, 30), "", UITheme.FontSmall);
        var coin = UIKit.Node("coin", seat, new Vector2(180, 26), new Vector2(0, -72));
        UIKit.Text("text", coin, new Vector2(180, 26), "", UITheme.FontSmall, color: UITheme.Amber);
        var chip = UIKit.Node("chip", seat, new Vector2(180, 26), new Vector2(0, -98));
        UIKit.Text("text", chip, new Vector2(180, 26), "", UITheme.FontSmall, color: UITheme.Cyan);
        var beted = UIKit.Node("beted", seat, new Vector2(120, 30), s_betedPos[i]);
        UIKit.Text("text", beted, new Vector2(120, 30), "", UITheme.FontSmall, color: UITheme.Amber);
        // Lies at the same height as the avatar, so the result is drawn across it; NtfResult turns
        // on just one of the two texts.
        var wl = UIKit.Node("winOrLose", seat, new Vector2(180, 40), new Vector2(0, 30));
        UIKit.Text("win", wl, new Vector2(180, 40), "", UITheme.FontTitle, color: UITheme.Amber);
        UIKit.Text("lose", wl, new Vector2(180, 40), "", UITheme.FontTitle, color: UITheme.Muted);
    }

    /// <summary>
    /// The holder is placed relative to its seat: seat 0 at (0, -300) plus (0, 215) gives (0, -85),
    /// and seat 3 at (260, 260) plus (-110, -10) gives (150, 250). The side seats thus push their
    /// cards towards the middle of the table.
    /// </summary>
    static void buildHolder(RectTransform area, int i)
    {
        var holder = UIKit.Node("card" + (i + 1).ToString(CultureInfo.InvariantCulture), area, new Vector2(150, 130), s_seatPos[i] + s_holderOffset[i]);
        BuildCard(holder, "card1", new Vector2(-36, 10));
        BuildCard(holder, "card2", new Vector2(36, 10));
        var txt = UIKit.Node("txt", holder, new Vector2(150, 30), new Vector2(0, -55));
        // One label per hand type, named after the enum value, so a new value gets its node here
        // without further work. Awake also needs a language text "game_texas_" plus that name.
        foreach (var type in Enum.GetValues<Texas_cardType>())
        {
            if (type == Texas_cardType.None) continue;
            var label = UIKit.Node(type.ToString(), txt, new Vector2(150, 30));
            UIKit.Text("text", label, new Vector2(150, 30), "", UITheme.FontSmall, color: UITheme.Amber);
        }
    }

    /// <summary>A card node: "back", and "front" with the suit at "kind", "up/kind", "down/kind" and the number at "up/num", "down/num".</summary>
    public static RectTransform BuildCard(Transform parent, string name, Vector2 pos)
    {
        var card = UIKit.Node(name, parent, new Vector2(64, 88), pos);
        cardImage(card, "back", new Vector2(64, 88), "card_back", Vector2.Zero);
        var front = cardImage(card, "front", new Vector2(64, 88), "card_front", Vector2.Zero);
        var up = UIKit.Node("up", front, new Vector2(24, 44), new Vector2(-18, 20));
        cardImage(up, "num", new Vector2(22, 22), null, new Vector2(0, 10));
        cardImage(up, "kind", new Vector2(16, 16), null, new Vector2(0, -10));
        var down = UIKit.Node("down", front, new Vector2(24, 44), new Vector2(18, -20));
        // Turning the whole corner by 180 degrees also flips the offsets inside it. The upper
        // number ends at (-18, 30) and the lower one at (18, -30), so the card looks the same from
        // both sides.
        down.LocalEulerAngles = new Vector3(0, 0, 180);
        cardImage(down, "num", new Vector2(22, 22), null, new Vector2(0, 10));
        cardImage(down, "kind", new Vector2(16, 16), null, new Vector2(0, -10));
        cardImage(front, "kind", new Vector2(32, 32), null, Vector2.Zero);
        return card;
    }

    /// <summary>
    /// The back and front pass a sprite name; numbers and suits pass null because their picture
    /// depends on the card being shown. Raycasts are off so that cards do not catch clicks.
    /// </summary>
    static RectTransform cardImage(RectTransform parent, string name, Vector2 size, string? sprite, Vector2 pos)
    {
        var rt = UIKit.Node(name, parent, size, pos);
        var img = rt.SceneObject.AddComponent<Image>();
        img.RaycastTarget = false;
        var helper = rt.SceneObject.AddComponent<SpriteHelper>();
        helper.m_allAtlasName = new[] { "card" };
        helper.m_allImageName = new[] { sprite ?? "" };
        return rt;
    }
}
