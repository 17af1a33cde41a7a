using RoriVevu.Engine.Persistence;

namespace RoriVevu.Game.state;

/// <summary>
/// The mode, level and car the saved keys choose, checked against what the game has. A number outside its list (a
/// save from another version, a hand edit, a damaged value) falls back together with what depends on it, and the
/// fallback is written back, so the track that is built, the mission that is played, the unlock that the completion
/// grants and the car all agree: a mode the game does not have means stunt level 0; a level outside the mode means
/// that mode's level 0; a car outside the list means car 0, which is always owned.
/// </summary>
public readonly record struct SavedChoice(int Mode, int Level, int Car)
{
    /// <summary>
    /// The highest saved level number that is still a choice: finishing the last level (24) leaves 25 behind, which
    /// plays the last level again and unlocks nothing more.
    /// </summary>
    public const int HighestLevelNumber = Levels.PerMode;

    /// <summary>The level of the mode that is built for this choice (25 plays the last level).</summary>
    public int PlayedLevel => Math.Min(Level, Levels.Last);

    /// <summary>Reads "env", "level_number" and "MNum", puts right what is out of range, and logs what it changed.</summary>
    public static SavedChoice Resolve(PrefsStore prefs, int carCount, Action<string>? log = null)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        int mode = prefs.GetInt(Keys.env);
        int level = prefs.GetInt(Keys.level_number);
        int car = prefs.GetInt(Keys.MNum);

        if (mode is < 0 or >= Levels.Modes)
        {
            log?.Invoke($"Saved mode {mode} is not a mode of this game; playing stunt level 0");
            mode = 0;
            level = 0;
        }
        else if (level is < 0 or > HighestLevelNumber)
        {
            log?.Invoke($"Saved level {level} is not a level of mode {mode}; playing its level 0");
            level = 0;
        }
        if (car < 0 || car >= Math.Max(carCount, 1))
        {
            log?.Invoke($"Saved car {car} is not in the car list; driving car 0");
            car = 0;
        }

        // Written back only where something changed, so a sound save is never touched.
        if (prefs.GetInt(Keys.env) != mode) prefs.SetInt(Keys.env, mode);
        if (prefs.GetInt(Keys.level_number) != level) prefs.SetInt(Keys.level_number, level);
        if (prefs.GetInt(Keys.MNum) != car) prefs.SetInt(Keys.MNum, car);
        return new SavedChoice(mode, level, car);
    }

    /// <summary>
    /// A saved list index ("muser", "flag") that must name an entry of a list of <paramref name="count"/> entries:
    /// the index itself when it does, else 0, written back so the screens that read it agree.
    /// </summary>
    public static int Index(PrefsStore prefs, string key, int count, Action<string>? log = null)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        int saved = prefs.GetInt(key);
        if (count <= 0 || (saved >= 0 && saved < count)) return saved;
        log?.Invoke($"Saved \"{key}\" {saved} is not in its list of {count}; using 0");
        prefs.SetInt(key, 0);
        return 0;
    }
}
