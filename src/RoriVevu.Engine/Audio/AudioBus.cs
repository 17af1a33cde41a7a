namespace RoriVevu.Engine.Audio;

/// <summary>The mixer's groups: each has its own volume under the master volume.</summary>
public enum AudioBus
{
    /// <summary>Car, level and world sounds.</summary>
    Effects,

    /// <summary>Menu and level themes.</summary>
    Music,

    /// <summary>Button clicks and other sounds of the screens.</summary>
    Interface,
}
