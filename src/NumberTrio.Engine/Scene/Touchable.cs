namespace NumberTrio.Engine.Scene;

/// <summary>Whether pointer hit testing considers a node and its children.</summary>
public enum Touchable
{
    /// <summary>The node and its children can be hit.</summary>
    Enabled,
    /// <summary>Neither the node nor any of its children can be hit.</summary>
    Disabled,
    /// <summary>Only the children can be hit; the node itself lets the pointer through.</summary>
    ChildrenOnly,
}
