namespace Game.Tests.Tour;

/// <summary>The checks of the tour, as they are named in its reports and in the known-faults list.</summary>
public static class TourCheck
{
    /// <summary>A text shows a missing-key marker ("!!" and a key) or a bare language key.</summary>
    public const string Key = "key";
    /// <summary>A text does not fit its own rectangle at its real font and size (cut or spilling).</summary>
    public const string Fit = "fit";
    /// <summary>A text set to shrink drew below the readable floor.</summary>
    public const string Floor = "floor";
    /// <summary>Two visible texts overlap.</summary>
    public const string Overlap = "overlap";
    /// <summary>A text lies over an icon it is not laid on, or under a picture drawn over it.</summary>
    public const string Icon = "icon";
    /// <summary>A press at a control's centre does not reach that control.</summary>
    public const string Reach = "reach";
    /// <summary>The screen's way back is missing, hidden, unreachable or does nothing.</summary>
    public const string Back = "back";
    /// <summary>An image shows a flat white or single-colour stand-in instead of a sprite.</summary>
    public const string Image = "image";
    /// <summary>A screen the tour meant to open did not open.</summary>
    public const string Open = "open";
}

/// <summary>One thing a player would see as broken: on which screen, which element, by which check.</summary>
public sealed record TourFault(string Screen, string Element, string Check, string Detail)
{
    public string Lang { get; init; } = "";
    public string State { get; init; } = "";

    /// <summary>The fault's name in the known-faults list: screen, language/state, check and element.</summary>
    public string Id => $"{Screen} | {Lang}/{State} | {Check} | {Element}";

    public override string ToString() => $"{Screen} | {Element} | {Check} | {Detail} [{Lang}/{State}]";
}
