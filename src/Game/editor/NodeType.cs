namespace Nebrix.PatternEditor;

/// <summary>Kind of an editor node record; it only labels the record.</summary>
public enum NodeType
{
    none = 0,
    root = 1,
    empty = 2,
    line = 3,
    ellipse = 4,
    freeLine = 5,
}
