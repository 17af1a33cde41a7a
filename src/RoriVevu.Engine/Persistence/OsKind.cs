namespace RoriVevu.Engine.Persistence;

/// <summary>The desktop platforms whose conventions decide where the data folder lives.</summary>
public enum OsKind
{
    /// <summary>Linux and other Unix systems that follow the XDG base directories.</summary>
    Linux,

    /// <summary>Windows.</summary>
    Windows,

    /// <summary>macOS.</summary>
    MacOS,
}
