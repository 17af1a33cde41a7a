namespace RoriVevu.Game;

/// <summary>
/// The tags that scene nodes carry and the trigger rules test. The builders set them and the rules compare against
/// them, so each is spelled once, here.
/// </summary>
public static class Tags
{
    /// <summary>The player's car.</summary>
    public const string Player = "Player";

    /// <summary>An opponent's car.</summary>
    public const string EnemyCar = "enemyCar";

    /// <summary>Driveable ground of the driving test field.</summary>
    public const string Road = "Road";

    /// <summary>Water the car floats on: its wheels become floating wheels.</summary>
    public const string Water = "Water";

    /// <summary>Water the car swims in: floats and spray.</summary>
    public const string Swim = "swim";

    /// <summary>The flag hanging from a helicopter: touching it hooks the car.</summary>
    public const string Flag = "Flag";

    /// <summary>A volume that takes an opponent out of the race.</summary>
    public const string GameOver = "GameOver";

    /// <summary>The fail volume under a level; its own script reacts to any car, so no rule reads the tag.</summary>
    public const string Fall = "Fall";

    /// <summary>The finish gantry's volume.</summary>
    public const string Finish = "Finish";

    /// <summary>A checkpoint arch's volume.</summary>
    public const string SavePoint = "SavePoint";

    /// <summary>A boost ring's volume.</summary>
    public const string Circle = "circle";

    /// <summary>The start of a stunt jump: slow motion and the stunt camera.</summary>
    public const string StuntOn = "stunton";

    /// <summary>The end of a stunt jump: normal time and the chase camera again.</summary>
    public const string StuntOff = "stuntoff";

    /// <summary>A strong-grip zone for the player's car.</summary>
    public const string Gg = "gg";

    /// <summary>A slow-motion stunt start without a stunt viewpoint.</summary>
    public const string StartStunt = "start_stunt";

    /// <summary>The end of a <see cref="StartStunt"/> stunt.</summary>
    public const string EndStunt = "End_stunt";

    /// <summary>Turns the tyre-grip helper off.</summary>
    public const string Lose = "lose";

    /// <summary>Turns the tyre-grip helper back on.</summary>
    public const string Grip = "grip";

    /// <summary>Frees the car's rotation again.</summary>
    public const string Roff = "roff";

    /// <summary>Pushes an opponent forward.</summary>
    public const string Force = "force";

    /// <summary>A boost pad for opponents.</summary>
    public const string Booost = "booost";
}
