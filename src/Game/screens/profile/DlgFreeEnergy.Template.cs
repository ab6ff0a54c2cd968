/*
 * Builds the energy dialog's node tree in code: a panel with two offer rows whose captions show an
 * inline icon beside the amount. BuildTemplate calls offer for each row, and offer gives the
 * caption the sprite atlas that resAtlas loads on its first call and keeps in a static field. The
 * node names are a contract: Start and Init find "area/coin", "area/free" and their "btn" and
 * "text" by path.
 */
using System.Numerics;

namespace Nebrix.Screens;

public partial class DlgFreeEnergy
{
    /// <summary>The energy offers: "area" with "title", and "coin" and "free", each holding a button "btn" with its "text".</summary>
    [Template("ui/DlgFreeEnergy")]
    static SceneObject BuildTemplate(Transform parent)
    {
        var root = ScreenTemplates.Root(parent, "DlgFreeEnergy");
        var area = UIKit.Panel(root, "area", new Vector2(600, 520)).RectTransform!;
        UIKit.TitleBar(area, "");
        offer(area, "coin", KitButtonStyle.Accent, new Vector2(0, 40));
        offer(area, "free", KitButtonStyle.Success, new Vector2(0, -130));
        ScreenTemplates.AddShowHide(root.SceneObject);
        root.SceneObject.AddComponent<DlgFreeEnergy>();
        return root.SceneObject;
    }

    static void offer(Transform area, string name, KitButtonStyle style, Vector2 position)
    {
        var rt = UIKit.Node(name, area, new Vector2(520, 120), position);
        var btn = UIKit.Button(rt, "btn", "", new Vector2(360, 100), style);
        // The caption starts at "p/text", but Init writes to "text" directly below the button, so
        // it is moved up to that path.
        var caption = btn.Transform.Find("p/text")!;
        caption.SetParent(btn.Transform, false);
        caption.SceneObject.Name = "text";
        var text = caption.SceneObject.GetComponent<Text>()!;
        text.SupportRichText = true;
        text.SpriteAtlas = resAtlas();
    }

    static SpriteAtlas? s_resAtlas;
    static bool s_resTried;

    /// <summary>The inline icons "res_energy" and "res_gold" of the offers: the item atlas's energy and coin pictures under those names.</summary>
    static SpriteAtlas? resAtlas()
    {
        if (s_resTried) return s_resAtlas;
        // Set before the load, so a failure is neither retried nor logged again; later calls
        // return null.
        s_resTried = true;
        string? json = Resources.LoadText("spriteAtlas/item");
        string? pngPath = Resources.Resolve("spriteAtlas/item", new[] { ".png" });
        byte[]? png = pngPath == null ? null : File.ReadAllBytes(pngPath);
        if (json == null || png == null)
        {
            Log.Error("no item atlas for the energy offers");
            return null;
        }
        var names = new Dictionary<string, string> { ["item_energy"] = "res_energy", ["item_coin"] = "res_gold" };
        var node = System.Text.Json.Nodes.JsonNode.Parse(json);
        var sprites = node?["sprites"]?.AsArray();
        if (sprites == null) return null;
        // ToList copies the array first, because the loop removes entries and changing a list
        // while enumerating it throws.
        foreach (var sprite in sprites.ToList())
        {
            string name = sprite?["name"]?.GetValue<string>() ?? "";
            // Only the two mapped pictures stay: "item_coin" becomes "res_gold", the name that
            // Init's tag asks for.
            if (names.TryGetValue(name, out var res)) sprite!["name"] = res;
            else sprites.Remove(sprite);
        }
        s_resAtlas = SpriteAtlas.Load("res", node!.ToJsonString(), png);
        return s_resAtlas;
    }
}
