namespace RoriVevu.Game.scenes.tracks;

/// <summary>What a placed level object is.</summary>
public enum ObjectKind
{
    /// <summary>A helicopter hovering over the road with a flag that hooks the car and carries it along the road.</summary>
    Helicopter,

    /// <summary>A moored yacht beside the road; ramming it hard breaks it, and a broken yacht fails the level.</summary>
    Yacht,

    /// <summary>A windmill or sign spinning about one axis.</summary>
    Spinner,

    /// <summary>A spray cannon firing a short burst every few seconds.</summary>
    Burst,

    /// <summary>A chain of guide beacons: passing one hides it and lights the next.</summary>
    Beacons,

    /// <summary>A giant display tyre on a post that turns with the player's own front wheel.</summary>
    Showwheel,
}

/// <summary>An object a level file places along its road.</summary>
public sealed record LevelObject
{
    /// <summary>What it is.</summary>
    public ObjectKind Kind { get; init; }

    /// <summary>Metres along the road from the start mark.</summary>
    public float At { get; init; }

    /// <summary>Metres to the right of the road's middle (negative: to the left).</summary>
    public float Side { get; init; }

    /// <summary>Helicopter: metres along the road it carries the car before dropping it.</summary>
    public float Carry { get; init; }

    /// <summary>Spinner: degrees per second (negative turns the other way).</summary>
    public float Speed { get; init; } = 90f;

    /// <summary>Spinner: the local axis it turns about, "x", "y" or "z".</summary>
    public string Axis { get; init; } = "y";

    /// <summary>Beacons: how many in the chain.</summary>
    public int Count { get; init; } = 4;

    /// <summary>Beacons: metres along the road between two of them.</summary>
    public float Spacing { get; init; } = 25f;
}
