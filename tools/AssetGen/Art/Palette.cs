/*
 * Holds the shared colours that the drawing code reads, so a change here recolours each sprite
 * built from them. The order of Eight is part of its contract, because ShooterArt.Build picks
 * block colours from it by index.
 */
using Nebrix.AssetGen.Gfx;

namespace Nebrix.AssetGen.Art;

/// <summary>The game's colours: bright bullet hues on a dark space theme.</summary>
public static class Palette
{
    /// <summary>
    /// Keys are matched exactly, in lower case, and indexing with an unknown one throws. Gray has
    /// no counterpart in Eight, whose cyan and violet have no key here.
    /// </summary>
    public static readonly Dictionary<string, Rgba> Bullet = new()
    {
        ["red"] = Rgba.Hex("ff3b4e"),
        ["green"] = Rgba.Hex("36e86b"),
        ["blue"] = Rgba.Hex("3d8bff"),
        ["orange"] = Rgba.Hex("ff8a1f"),
        ["yellow"] = Rgba.Hex("ffe03a"),
        ["pink"] = Rgba.Hex("ff5ad9"),
        ["gray"] = Rgba.Hex("b9c2d0"),
    };

    /// <summary>The eight hues of the numbered families (glow, cross, skull, ...), 1 to 8.</summary>
    public static readonly Rgba[] Eight =
    [
        Rgba.Hex("ff3b4e"), Rgba.Hex("ff8a1f"), Rgba.Hex("ffe03a"), Rgba.Hex("36e86b"),
        Rgba.Hex("27e3f0"), Rgba.Hex("3d8bff"), Rgba.Hex("a66bff"), Rgba.Hex("ff5ad9"),
    ];

    public static readonly Rgba SpaceDeep = Rgba.Hex("070b1c");
    public static readonly Rgba SpaceMid = Rgba.Hex("111a3a");
    public static readonly Rgba PanelDark = Rgba.Hex("141d3d");
    public static readonly Rgba PanelEdge = Rgba.Hex("4fb6ff");
    public static readonly Rgba Cyan = Rgba.Hex("27e3f0");
    public static readonly Rgba Gold = Rgba.Hex("ffc83a");
    public static readonly Rgba GoldDark = Rgba.Hex("c27c0e");
    public static readonly Rgba Text = Rgba.Hex("eaf2ff");
}
