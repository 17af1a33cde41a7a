namespace RoriVevu.Game.state;

/// <summary>
/// Every saved key the game uses, spelled once. Keys are case-sensitive: "sound" and "Sound",
/// and "First", "first" and "f", are different keys. Each member carries its key's exact name.
/// </summary>
public static class Keys
{
    // Mode, level and unlock progress.

    /// <summary>int: selected mode, 0 stunt, 1 water stunt, 2 career.</summary>
    public const string env = "env";

    /// <summary>int: selected level of the selected mode, 0-based (at most 25 after the last completion).</summary>
    public const string level_number = "level_number";

    /// <summary>int: highest unlocked stunt level.</summary>
    public const string compare = "compare";

    /// <summary>int: highest unlocked water stunt level.</summary>
    public const string compare2 = "compare2";

    /// <summary>int: highest unlocked career level.</summary>
    public const string compare3 = "compare3";

    /// <summary>int: read by the car rules and the failure sequence; never written, so always 0.</summary>
    public const string mode = "mode";

    /// <summary>int: presses of the engine showcase's button.</summary>
    public const string showcase_presses = "showcase_presses";

    /// <summary>int: the ghost raced in a level: 0 the best run, 1 the test driver's reference run, 2 none.</summary>
    public const string ghost = "ghost";

    // Cars and coins.

    /// <summary>int: selected car number handed to the gameplay scenes.</summary>
    public const string MNum = "MNum";

    /// <summary>int: the showroom's coin balance.</summary>
    public const string cash = "cash";

    /// <summary>int: the car-selection screen's coin balance.</summary>
    public const string cashin = "cashin";

    /// <summary>int: 1 once every car of the selection list was unlocked at once.</summary>
    public const string carunlock1 = "carunlock1";

    /// <summary>int: 1 once the day-2 daily reward announced the deadly mode.</summary>
    public const string deadlyunlocked = "deadlyunlocked";

    /// <summary>int: coin total of the parking levels, added to the HUD's coins.</summary>
    public const string coins = "coins";

    /// <summary>int: coins shown on the gameplay HUD.</summary>
    public const string coinsearned = "coinsearned";

    /// <summary>int: shown on the gameplay HUD after "2x "; never written.</summary>
    public const string cashearned1 = "cashearned1";

    /// <summary>int: 1 shows the bonus timer on the gameplay HUD; never written.</summary>
    public const string bonus_level = "bonus_level";

    // Rewards.

    /// <summary>int: daily rewards claimed so far, 0 to 7.</summary>
    public const string reward = "reward";

    /// <summary>int: 1 while the timed reward's countdown runs, 0 when it can be claimed.</summary>
    public const string T = "T";

    /// <summary>text: local date and time of the last timed-reward claim.</summary>
    public const string claimTime = "claimTime";

    // Front end and settings.

    /// <summary>int: the main menu's first-run marker; 0 means the first-run setup is still due.</summary>
    public const string First = "First";

    /// <summary>float: master volume, 0.0 to 1.0. Not the parking levels' int "Sound".</summary>
    public const string sound = "sound";

    /// <summary>float: music volume, set to 1.0 on the first run.</summary>
    public const string music = "music";

    /// <summary>float: the settings' music volume, kept between runs (absent until the player moves the slider).</summary>
    public const string musicVolume = "musicVolume";

    /// <summary>float: the settings' click volume, kept between runs (absent until the player moves the slider).</summary>
    public const string clickVolume = "clickVolume";

    /// <summary>float: the settings' effects volume (the car, the level's sounds), kept between runs (absent until set).</summary>
    public const string effectsVolume = "effectsVolume";

    /// <summary>int: 1 once the consent screen has been answered.</summary>
    public const string GDPRPenal = "GDPRPenal";

    /// <summary>int: the consent answer, 1 accepted, 0 rejected.</summary>
    public const string AdmobGdpr = "AdmobGdpr";

    /// <summary>int: the showroom's first-start marker. Not the main menu's "First".</summary>
    public const string first = "first";

    /// <summary>int: index of the chosen profile picture.</summary>
    public const string muser = "muser";

    /// <summary>int: index of the chosen profile flag.</summary>
    public const string flag = "flag";

    /// <summary>text: the player's name, never stored empty.</summary>
    public const string uname = "uname";

    /// <summary>int: the profile screen's first-show marker; 0 means it is still due.</summary>
    public const string f = "f";

    /// <summary>int: 1 once a player name has been confirmed.</summary>
    public const string GameStart = "GameStart";

    /// <summary>float: the graphics quality level last chosen, a whole number.</summary>
    public const string Quality = "Quality";

    /// <summary>int: the on-screen pedals, 0 (or missing) shown only while touch or the mouse drives, 1 always shown.</summary>
    public const string pedals = "pedals";

    /// <summary>int: how far back the chase camera sits, 0 near, 1 normal, 2 far; missing reads normal.</summary>
    public const string chase_distance = "chase_distance";

    // Parking levels.

    /// <summary>int: car choice of the parking levels; never written.</summary>
    public const string SelectedCar = "SelectedCar";

    /// <summary>int: mute switch of the parking levels (nonzero mutes); never written. Not the master volume "sound".</summary>
    public const string Sound = "Sound";

    /// <summary>int: 1 written before the parking manager loads the menu, 0 by the consent screen.</summary>
    public const string nextlevelplay = "nextlevelplay";

    /// <summary>int: the parking level index (0 to 9) last chosen in the parking menu; the parking scene plays it.</summary>
    public const string parkinglevel = "parkinglevel";
    /// <summary>text: "PositionReset" once the parking levels' rewarded offer is accepted.</summary>
    public const string RewardType = "RewardType";

    /// <summary>Highest k of "ch"+k; showroom vehicle 0 is always owned and has no key.</summary>
    public const int LastShowroomKey = 14;

    /// <summary>Highest k of "car"+k; car-selection model 0 is always owned and has no key.</summary>
    public const int LastCarKey = 29;

    /// <summary>Highest k of "L"+k; parking levels are numbered from 1.</summary>
    public const int LastParkingLevel = 10;

    /// <summary>int: showroom vehicle k (1 to 14) is owned when 1.</summary>
    public static string ch(int k) => Numbered("ch", k, LastShowroomKey);

    /// <summary>int: car-selection model k (1 to 29) is owned when 1.</summary>
    public static string car(int k) => Numbered("car", k, LastCarKey);

    /// <summary>int: parking level k (1 to 10) has been completed when 1.</summary>
    public static string L(int k) => Numbered("L", k, LastParkingLevel);

    /// <summary>The unlock counter of a mode: "compare", "compare2" or "compare3" for modes 0, 1 and 2.</summary>
    public static string UnlockCounter(int modeNumber) => modeNumber switch
    {
        0 => compare,
        1 => compare2,
        2 => compare3,
        _ => throw new ArgumentOutOfRangeException(nameof(modeNumber), modeNumber, "Modes are 0 stunt, 1 water stunt and 2 career."),
    };

    /// <summary>int: the player's best time on one of their tracks, in physics steps (missing: none yet); the track is
    /// named by the hash of its level text, so a time driven on an earlier version of it is not read as one on this.</summary>
    public static string trackbest(ulong trackHash) => Tracked("trackbest_", trackHash);

    /// <summary>int: the medal the best time on a track won (0 none, 1 bronze to 4 driver).</summary>
    public static string trackmedal(ulong trackHash) => Tracked("trackmedal_", trackHash);

    /// <summary>text: the checkpoint splits of the best time on a track, in steps, separated by commas.</summary>
    public static string tracksplits(ulong trackHash) => Tracked("tracksplits_", trackHash);

    private static string Tracked(string prefix, ulong hash) => prefix + hash.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);

    private static string Numbered(string prefix, int k, int last)
    {
        // A number outside the table names a key nothing else reads or writes: a bug in the caller.
        ArgumentOutOfRangeException.ThrowIfLessThan(k, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(k, last);
        return prefix + k.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
