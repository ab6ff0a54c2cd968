namespace Nebrix.PatternEditor;

/// <summary>Base of the pattern editor's node components.</summary>
public class NodeBase : Behaviour
{
}

public class NodeCircle : NodeBase
{
}

public class NodeEmpty : NodeBase
{
}
