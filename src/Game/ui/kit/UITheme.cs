namespace Nebrix.Gui;

/// <summary>The look every screen shares: deep navy panels, cyan and amber accents, light text.</summary>
public static class UITheme
{
    public static readonly Color Backdrop = new(0.02f, 0.03f, 0.08f, 1f);
    public static readonly Color Panel = new(0.06f, 0.09f, 0.2f, 0.96f);
    public static readonly Color PanelLight = new(0.1f, 0.14f, 0.28f, 1f);
    public static readonly Color Row = new(0.09f, 0.13f, 0.27f, 1f);
    public static readonly Color Border = new(0.2f, 0.75f, 0.95f, 0.9f);
    public static readonly Color Cyan = new(0.2f, 0.8f, 1f, 1f);
    public static readonly Color Amber = new(1f, 0.72f, 0.18f, 1f);
    public static readonly Color Danger = new(0.92f, 0.3f, 0.3f, 1f);
    public static readonly Color Success = new(0.3f, 0.85f, 0.45f, 1f);
    public static readonly Color Muted = new(0.3f, 0.34f, 0.45f, 1f);
    public static readonly Color Text = new(0.92f, 0.95f, 1f, 1f);
    public static readonly Color TextDim = new(0.6f, 0.66f, 0.8f, 1f);
    public static readonly Color TextDark = new(0.03f, 0.05f, 0.12f, 1f);
    public static readonly Color Dimmer = new(0f, 0f, 0.02f, 0.65f);

    public const int FontTitle = 40;
    public const int FontButton = 32;
    public const int FontBody = 28;
    public const int FontSmall = 22;

    public const float TitleBarHeight = 88f;
    /// <summary>Height of the lobby's top bar; it stays on over the shooter and the card table, so their own controls start below it.</summary>
    public const float TopBarHeight = 120f;
    public const float RowHeight = 110f;
}
