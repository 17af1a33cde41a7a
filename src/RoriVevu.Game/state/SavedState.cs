using RoriVevu.Engine.Persistence;

namespace RoriVevu.Game.state;

/// <summary>
/// Typed access to the saved keys, so that no script spells a key or its type by hand. Every
/// property reads the store when asked (values are never cached here) and writes straight back.
/// Where two keys differ only in letter case the properties are named apart: <see cref="Volume"/>
/// is "sound", <see cref="ParkingMute"/> is "Sound"; <see cref="First"/>, <see cref="ShowroomFirst"/>
/// and <see cref="ProfileFirst"/> are "First", "first" and "f".
/// </summary>
public sealed class SavedState
{
    /// <summary>Wraps the game's one store.</summary>
    public SavedState(PrefsStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        Store = store;
    }

    /// <summary>The store underneath, for the rare key this class does not name.</summary>
    public PrefsStore Store { get; }

    /// <summary>Characters the profile's name box takes; a saved name is never shown longer.</summary>
    public const int NameLength = 14;

    /// <summary>A saved text cut to a field's length, on a whole character (never half of a surrogate pair).</summary>
    public static string Limit(string text, int length)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (length <= 0 || text.Length <= length) return text;
        int cut = char.IsHighSurrogate(text[length - 1]) ? length - 1 : length;
        return text[..cut];
    }

    /// <summary>Asks the store to save at once (the consent screen does, right after the answer).</summary>
    public void Save() => Store.Save();

    // Mode, level and unlock progress.

    /// <summary>"env": selected mode, 0 stunt, 1 water stunt, 2 career.</summary>
    public int Env { get => Int(Keys.env); set => SetInt(Keys.env, value); }

    /// <summary>"level_number": selected level of the selected mode, 0-based.</summary>
    public int LevelNumber { get => Int(Keys.level_number); set => SetInt(Keys.level_number, value); }

    /// <summary>Hands the chosen mode and level to the scene that plays them ("env" and "level_number").</summary>
    public void ChooseLevel(int mode, int level)
    {
        Env = mode;
        LevelNumber = level;
    }

    /// <summary>The mode and level handed to the scene that plays them, and the car ("MNum"), as saved.</summary>
    public (int Mode, int Level, int Car) Chosen => (Env, LevelNumber, MNum);

    /// <summary>
    /// The run's outcome handed to the next scene: a completed level moves the choice on to the next level and opens it.
    /// Nothing changes, and false comes back, for an unknown mode or past the last level that leads on.
    /// </summary>
    public bool CompleteChosenLevel(int lastLeadingOn, out int next)
    {
        int mode = Env, level = LevelNumber;
        next = level;
        if (mode is < 0 or > 2 || level > lastLeadingOn) return false;
        next = level + 1;
        LevelNumber = next;
        RaiseUnlocked(mode, next);
        return true;
    }

    /// <summary>A restart from the completion: the choice goes back to the level just played, never below level 0.</summary>
    public void ChooseCompletedLevelAgain() => LevelNumber = Math.Max(0, LevelNumber - 1);

    /// <summary>"mode": never written, so it reads 0.</summary>
    public int Mode => Int(Keys.mode);

    /// <summary>Highest unlocked level of a mode (0, 1 or 2: "compare", "compare2", "compare3"); levels 0 to this value are playable.</summary>
    public int Unlocked(int modeNumber) => Int(Keys.UnlockCounter(modeNumber));

    /// <summary>Sets a mode's unlock counter outright (the rewarded-ad unlock adds 1 through this).</summary>
    public void SetUnlocked(int modeNumber, int level) => SetInt(Keys.UnlockCounter(modeNumber), level);

    /// <summary>Raises a mode's unlock counter to the level if that is higher; counters never go down. True when raised.</summary>
    public bool RaiseUnlocked(int modeNumber, int level)
    {
        if (level <= Unlocked(modeNumber)) return false;
        SetUnlocked(modeNumber, level);
        return true;
    }

    // Cars and coins.

    /// <summary>"MNum": selected car number handed to the gameplay scenes.</summary>
    public int MNum { get => Int(Keys.MNum); set => SetInt(Keys.MNum, value); }

    /// <summary>"cash": the showroom's coin balance; a negative saved balance (no purchase can make one) reads 0.</summary>
    public int Cash => Balance(Keys.cash);

    /// <summary>"cashin": the car-selection screen's coin balance; a negative saved balance reads 0.</summary>
    public int CashIn => Balance(Keys.cashin);

    /// <summary>Adds coins to "cash" by read, add, write.</summary>
    public void AddCash(int amount) => Add(Keys.cash, amount);

    /// <summary>Adds coins to "cashin" by read, add, write.</summary>
    public void AddCashIn(int amount) => Add(Keys.cashin, amount);

    /// <summary>Pays a price from "cash" when the balance covers it; a balance equal to the price may buy.</summary>
    public bool TrySpendCash(int price) => TrySpend(Keys.cash, price);

    /// <summary>Pays a price from "cashin" when the balance covers it.</summary>
    public bool TrySpendCashIn(int price) => TrySpend(Keys.cashin, price);

    /// <summary>Showroom vehicle k is owned: vehicle 0 always, vehicles 1 to 14 when "ch"+k is exactly 1.</summary>
    public bool ShowroomOwned(int k) => k == 0 || Int(Keys.ch(k)) == 1;

    /// <summary>Marks showroom vehicle k as owned; vehicle 0 needs no key.</summary>
    public void SetShowroomOwned(int k)
    {
        if (k != 0) SetInt(Keys.ch(k), 1);
    }

    /// <summary>Car-selection model k is owned: model 0 always, models 1 to 29 when "car"+k is exactly 1.</summary>
    public bool CarOwned(int k) => k == 0 || Int(Keys.car(k)) == 1;

    /// <summary>Marks car-selection model k as owned; model 0 needs no key.</summary>
    public void SetCarOwned(int k)
    {
        if (k != 0) SetInt(Keys.car(k), 1);
    }

    /// <summary>Car k is owned through either garage (the showroom's "ch"+k or the selection's "car"+k): car 0 always.</summary>
    public bool OwnedInEitherGarage(int k) =>
        k == 0 || (k >= 1 && ((k <= Keys.LastShowroomKey && ShowroomOwned(k)) || (k <= Keys.LastCarKey && CarOwned(k))));

    /// <summary>A car's saved paint colour under a named key ("#rrggbb"), or null when none is kept.</summary>
    public string? Paint(string key) => Store.HasKey(key) ? Store.GetString(key) : null;

    /// <summary>Keeps a car's paint colour under a named key.</summary>
    public void SetPaint(string key, string hex) => Store.SetString(key, hex);

    /// <summary>A level's deadly best in steps under its named key; 0 when it has none.</summary>
    public int DeadlyBest(string key) => Math.Max(0, Int(key));

    /// <summary>Keeps a level's deadly best in steps under its named key.</summary>
    public void SetDeadlyBest(string key, int steps) => SetInt(key, steps);

    /// <summary>Unlocks car-selection models 1 to <paramref name="last"/> at once and marks it in "carunlock1".</summary>
    public void UnlockEveryCar(int last)
    {
        SetInt(Keys.carunlock1, 1);
        for (int k = 1; k <= last; k++) SetCarOwned(k);
    }

    /// <summary>The best time on a player's track in steps, its medal (0 none to 4 driver) and its splits; 0 steps
    /// when the track, as it is now, has no time yet. A damaged split list reads as none.</summary>
    public (int Steps, int Medal, int[] Splits) TrackBest(ulong trackHash)
    {
        int steps = Math.Max(0, Int(Keys.trackbest(trackHash)));
        if (steps == 0) return (0, 0, Array.Empty<int>());
        int medal = Math.Clamp(Int(Keys.trackmedal(trackHash)), 0, 4);
        var splits = new List<int>();
        int last = 0;
        foreach (string part in Store.GetString(Keys.tracksplits(trackHash)).Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            // Splits come in order, inside the run; anything else is not a list this game wrote.
            if (!int.TryParse(part, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int s) || s < last || s > steps)
                return (steps, medal, Array.Empty<int>());
            splits.Add(s);
            last = s;
        }
        return (steps, medal, splits.ToArray());
    }

    /// <summary>Keeps a best time on a player's track with its medal and splits.</summary>
    public void SetTrackBest(ulong trackHash, int steps, int medal, IReadOnlyList<int> splits)
    {
        SetInt(Keys.trackbest(trackHash), steps);
        SetInt(Keys.trackmedal(trackHash), medal);
        Store.SetString(Keys.tracksplits(trackHash), string.Join(',', splits.Select(s => s.ToString(System.Globalization.CultureInfo.InvariantCulture))));
    }

    /// <summary>"deadlyunlocked": 1 once the day-2 reward announced the deadly mode.</summary>
    public int DeadlyUnlocked { get => Int(Keys.deadlyunlocked); set => SetInt(Keys.deadlyunlocked, value); }

    /// <summary>"coins": coin total of the parking levels.</summary>
    public int Coins { get => Int(Keys.coins); set => SetInt(Keys.coins, value); }

    /// <summary>"coinsearned": coins shown on the gameplay HUD.</summary>
    public int CoinsEarned { get => Int(Keys.coinsearned); set => SetInt(Keys.coinsearned, value); }

    /// <summary>"cashearned1": shown on the HUD after "2x "; never written, so it reads 0.</summary>
    public int CashEarned1 => Int(Keys.cashearned1);

    /// <summary>"bonus_level": 1 shows the bonus timer; never written, so it reads 0.</summary>
    public int BonusLevel { get => Int(Keys.bonus_level); set => SetInt(Keys.bonus_level, value); }

    // Rewards.

    /// <summary>"reward": daily rewards claimed so far, 0 to 7.</summary>
    public int Reward { get => Int(Keys.reward); set => SetInt(Keys.reward, value); }

    /// <summary>"T": 1 while the timed reward's countdown runs, 0 when it can be claimed.</summary>
    public int TimedRewardRunning { get => Int(Keys.T); set => SetInt(Keys.T, value); }

    /// <summary>"claimTime": local date and time of the last timed-reward claim, as text.</summary>
    public string ClaimTime { get => Store.GetString(Keys.claimTime); set => Store.SetString(Keys.claimTime, value); }

    // Front end and settings.

    /// <summary>"First": the main menu's first-run marker; 0 means the first-run setup is due.</summary>
    public int First { get => Int(Keys.First); set => SetInt(Keys.First, value); }

    /// <summary>"sound": master volume, 0.0 to 1.0; a saved value outside that (or not a number) reads as the nearest end, NaN as 0.</summary>
    public float Volume { get => float.IsNaN(Store.GetFloat(Keys.sound)) ? 0f : Math.Clamp(Store.GetFloat(Keys.sound), 0f, 1f); set => Store.SetFloat(Keys.sound, value); }

    /// <summary>"music": set to 1.0 on the first run.</summary>
    public float Music { get => Store.GetFloat(Keys.music); set => Store.SetFloat(Keys.music, value); }

    /// <summary>"GDPRPenal": 1 once the consent screen has been answered.</summary>
    public int GDPRPenal { get => Int(Keys.GDPRPenal); set => SetInt(Keys.GDPRPenal, value); }

    /// <summary>"AdmobGdpr": the consent answer, 1 accepted, 0 rejected.</summary>
    public int AdmobGdpr { get => Int(Keys.AdmobGdpr); set => SetInt(Keys.AdmobGdpr, value); }

    /// <summary>"first": the showroom's first-start marker.</summary>
    public int ShowroomFirst { get => Int(Keys.first); set => SetInt(Keys.first, value); }

    /// <summary>"muser": index of the chosen profile picture.</summary>
    public int Muser { get => Int(Keys.muser); set => SetInt(Keys.muser, value); }

    /// <summary>"flag": index of the chosen profile flag.</summary>
    public int Flag { get => Int(Keys.flag); set => SetInt(Keys.flag, value); }

    /// <summary>"uname": the player's name, never longer than the name box takes.</summary>
    public string Uname { get => Limit(Store.GetString(Keys.uname), NameLength); set => Store.SetString(Keys.uname, value); }

    /// <summary>The saved name cut to a name box's own length.</summary>
    public string UnameCutTo(int length) => Limit(Store.GetString(Keys.uname), length);

    /// <summary>"f": the profile screen's first-show marker; 0 means it is still due.</summary>
    public int ProfileFirst { get => Int(Keys.f); set => SetInt(Keys.f, value); }

    /// <summary>"GameStart": 1 once a player name has been confirmed.</summary>
    public int GameStart { get => Int(Keys.GameStart); set => SetInt(Keys.GameStart, value); }

    /// <summary>"Quality": the graphics quality level last chosen, kept as a float.</summary>
    public float Quality { get => Store.GetFloat(Keys.Quality); set => Store.SetFloat(Keys.Quality, value); }

    /// <summary>True once a quality has been chosen in the settings.</summary>
    public bool QualityChosen => Store.HasKey(Keys.Quality);

    // Parking levels.

    /// <summary>"parkinglevel": the parking level handed to the parking scene, 0-based.</summary>
    public int ParkingLevel { get => Int(Keys.parkinglevel); set => SetInt(Keys.parkinglevel, value); }

    /// <summary>"showcase_presses": presses of the engine showcase's button.</summary>
    public int ShowcasePresses { get => Int(Keys.showcase_presses); set => SetInt(Keys.showcase_presses, value); }

    /// <summary>"ghost": the ghost raced in a level (0 the best run, 1 the test driver's run, 2 none).</summary>
    public int Ghost { get => Int(Keys.ghost); set => SetInt(Keys.ghost, value); }

    /// <summary>"pedals": 1 keeps the on-screen pedals shown, 0 shows them only while touch or the mouse drives.</summary>
    public int Pedals { get => Int(Keys.pedals); set => SetInt(Keys.pedals, value); }

    /// <summary>"chase_distance": the chase camera's distance, 0 near, 1 normal, 2 far; missing (or out of range) reads as
    /// normal, and what is written is kept within range.</summary>
    public int ChaseDistance
    {
        get => Store.HasKey(Keys.chase_distance) && Int(Keys.chase_distance) is int d and >= 0 and <= 2 ? d : 1;
        set => SetInt(Keys.chase_distance, Math.Clamp(value, 0, 2));
    }

    /// <summary>"SelectedCar": car choice of the parking levels, kept by the parking menu.</summary>
    public int SelectedCar { get => Int(Keys.SelectedCar); set => SetInt(Keys.SelectedCar, value); }

    /// <summary>"Sound": the parking levels' mute switch, nonzero mutes; never written, so it reads 0.</summary>
    public int ParkingMute => Int(Keys.Sound);

    /// <summary>"L"+k: parking level k (1 to 10) has been completed.</summary>
    public bool ParkingLevelDone(int k) => Int(Keys.L(k)) == 1;

    /// <summary>Marks parking level k (1 to 10) as completed.</summary>
    public void SetParkingLevelDone(int k) => SetInt(Keys.L(k), 1);

    /// <summary>"nextlevelplay": 0 from the consent screen, 1 before the parking manager loads the menu.</summary>
    public int NextLevelPlay { get => Int(Keys.nextlevelplay); set => SetInt(Keys.nextlevelplay, value); }

    /// <summary>The <see cref="RewardType"/> the parking levels' continue offer writes before its rewarded video.</summary>
    public const string PositionReset = "PositionReset";

    /// <summary>"RewardType": "PositionReset" once the parking levels' rewarded offer is accepted.</summary>
    public string RewardType { get => Store.GetString(Keys.RewardType); set => Store.SetString(Keys.RewardType, value); }

    private int Int(string key) => Store.GetInt(key);

    private void SetInt(string key, int value) => Store.SetInt(key, value);

    private int Balance(string key) => Math.Max(0, Int(key));

    private void Add(string key, long amount)
    {
        // Saturate rather than wrap: a huge reward must not turn a balance negative, nor a damaged one stay so.
        long sum = Balance(key) + amount;
        SetInt(key, (int)Math.Clamp(sum, 0, int.MaxValue));
    }

    private bool TrySpend(string key, int price)
    {
        int balance = Balance(key);
        if (balance < price) return false;
        Add(key, -(long)price);
        return true;
    }
}
