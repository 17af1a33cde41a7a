namespace Tarvo;

/// <summary>The networks a show request tries, in order; a network may appear more than once.</summary>
public sealed class AdNetworkSequence
{
    /// <summary>The networks in the order they are tried.</summary>
    public ADNetWork[] adNetworks = [];

    /// <summary>A sequence of the given networks.</summary>
    public static AdNetworkSequence Of(params ADNetWork[] networks) => new() { adNetworks = networks };
}
