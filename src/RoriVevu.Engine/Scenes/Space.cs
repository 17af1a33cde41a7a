namespace RoriVevu.Engine.Scenes;

/// <summary>Which frame a rotation or translation is expressed in.</summary>
public enum Space
{
    /// <summary>The node's own axes.</summary>
    Self,

    /// <summary>The world's axes.</summary>
    World,
}
