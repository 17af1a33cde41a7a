using RoriVevu.Game.garage;

namespace RoriVevu.Game.scenes;

/// <summary>
/// The bodies the opponents race in: every opponent wears a body style of its own, none of them the player's, so a
/// rival never reads as the player's car in another colour. An opponent still drives as its own catalogue car (its
/// size, wheels and handling stay), only its body, cabin, spoiler and colours come from the model chosen for it.
/// </summary>
public static class OpponentLooks
{
    /// <summary>One catalogue car of each body style, in the order opponents take them.</summary>
    public static readonly int[] Models = { 4, 9, 2, 13, 7, 18, 10, 6 };

    /// <summary>The look opponent <paramref name="k"/> (0 first) wears in a race against a player in <paramref name="playerStyle"/>.</summary>
    public static CarLook For(CarCatalog catalog, CarEntry opponent, string playerStyle, int k)
    {
        var models = Models.Where(i => i < catalog.Cars.Count).Select(i => catalog.Cars[i].Look).Where(l => l.Style != playerStyle).ToList();
        if (models.Count == 0) return opponent.Look;
        CarLook model = models[k % models.Count];
        CarLook own = opponent.Look;
        // The model's proportions on the opponent's own length, so the wheels the car drives on sit under the body.
        float stretch = own.Length / model.Length;
        return own with
        {
            Style = model.Style,
            CabinLength = model.CabinLength * stretch,
            CabinHeight = model.CabinHeight,
            CabinOffset = model.CabinOffset * stretch,
            Spoiler = model.Spoiler,
            // A second lap of the styles (eight opponents against seven bodies) keeps the opponent's own colour.
            BodyColor = k < models.Count ? model.BodyColor : own.BodyColor,
            TrimColor = model.TrimColor,
        };
    }
}
