namespace RoriVevu.Engine.Services;

/// <summary>The platform the game runs on.</summary>
public enum RuntimePlatform
{
    /// <summary>Linux desktop.</summary>
    LinuxPlayer,

    /// <summary>Windows desktop.</summary>
    WindowsPlayer,

    /// <summary>macOS desktop.</summary>
    OSXPlayer,

    /// <summary>An Android phone (never on this build; kept for the game's platform checks).</summary>
    Android,

    /// <summary>An iPhone (never on this build; kept for the game's platform checks).</summary>
    IPhonePlayer,
}
