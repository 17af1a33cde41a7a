namespace RoriVevu.Game.platform.chartboost;

/// <summary>A Chartboost ad location. Events name the very object a request used, so handlers compare by identity.</summary>
public sealed class CBLocation
{
    private CBLocation(string name) => Name = name;

    /// <summary>The default location, the only one the game uses.</summary>
    public static readonly CBLocation Default = new("Default");

    /// <summary>The location's name.</summary>
    public string Name { get; }

    /// <summary>A named location other than the default.</summary>
    public static CBLocation Named(string name) => new(name);

    /// <inheritdoc />
    public override string ToString() => Name;
}
