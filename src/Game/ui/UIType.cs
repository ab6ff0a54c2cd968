namespace Nebrix.Gui;

/// <summary>The three screen layers of the canvas, drawn in this order: "bg", "ui" and "top".</summary>
public enum UIType
{
    bg = 0,
    normal = 1,
    top = 2,
}
