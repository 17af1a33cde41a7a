using RoriVevu.Engine.Persistence;
using RoriVevu.Game.state;

namespace RoriVevu.Game.garage;

/// <summary>
/// The showroom and the car-selection screen keep their own prices, coins and ownership keys ("ch"+k and
/// "car"+k), but both number the same cars: a car bought or won through either is the player's in both.
/// </summary>
public static class GarageOwnership
{
    /// <summary>Car k is owned through either garage: car 0 always.</summary>
    public static bool Owned(PrefsStore prefs, int k)
    {
        return new SavedState(prefs).OwnedInEitherGarage(k);
    }

    /// <summary>The showroom's coin balance, as its label names it.</summary>
    public const string ShowroomCoins = "SHOWROOM COINS";

    /// <summary>The car-selection screen's coin balance, as its label names it.</summary>
    public const string GarageCoins = "CARS COINS";
}
