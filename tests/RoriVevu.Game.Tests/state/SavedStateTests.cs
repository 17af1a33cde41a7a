/*
 * Checks the typed SavedState layer against the raw keys beneath it. A SavedState and the test
 * share one in-memory PrefsStore: a test plants raw values and reads them through the typed
 * members, or calls the typed members and inspects the raw keys. This pins down the key names as
 * well as the rules for ranges, ownership and unlocking, so renaming a key or loosening a limit
 * fails here. The last tests turn to the Keys table and to completing a level.
 */
using RoriVevu.Engine.Persistence;
using RoriVevu.Game.state;
using Xunit;

namespace RoriVevu.Game.Tests.state;

public sealed class SavedStateTests
{
    private readonly PrefsStore _store = PrefsStore.InMemory();
    private readonly SavedState _state;

    public SavedStateTests() => _state = new SavedState(_store);

    [Fact]
    public void A_fresh_install_owns_only_car_zero_and_unlocks_only_level_zero()
    {
        // Number zero is owned with nothing in the store, while the others need a saved flag.
        Assert.True(_state.ShowroomOwned(0));
        Assert.True(_state.CarOwned(0));
        Assert.False(_state.ShowroomOwned(1));
        Assert.False(_state.CarOwned(29));
        for (int mode = 0; mode < 3; mode++)
        {
            Assert.Equal(0, _state.Unlocked(mode));
        }
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void Ownership_needs_the_flag_to_be_exactly_one(int flag, bool owned)
    {
        // The number is part of the key: ShowroomOwned(3) reads "ch3", CarOwned(7) reads "car7"
        // and ParkingLevelDone(2) reads "L2".
        _store.SetInt("ch3", flag);
        _store.SetInt("car7", flag);
        _store.SetInt("L2", flag);

        Assert.Equal(owned, _state.ShowroomOwned(3));
        Assert.Equal(owned, _state.CarOwned(7));
        Assert.Equal(owned, _state.ParkingLevelDone(2));
    }

    [Fact]
    public void Marking_vehicle_zero_owned_writes_no_key()
    {
        // Zero needs no flag, so marking it is a no-op. Vehicle 14 is marked as well to show that
        // the setter does write for other numbers.
        _state.SetShowroomOwned(0);
        _state.SetCarOwned(0);
        _state.SetShowroomOwned(14);

        Assert.False(_store.HasKey("ch0"));
        Assert.False(_store.HasKey("car0"));
        Assert.Equal(1, _store.GetInt("ch14"));
    }

    [Theory]
    [InlineData(0, "compare")]
    [InlineData(1, "compare2")]
    [InlineData(2, "compare3")]
    public void Each_mode_has_its_own_unlock_counter_that_never_goes_down(int mode, string key)
    {
        // The result tells whether the counter moved: 0 to 5 is a raise, while 3 is lower and 5 is
        // equal, so both are refused and 5 stays.
        Assert.True(_state.RaiseUnlocked(mode, 5));
        Assert.False(_state.RaiseUnlocked(mode, 3));
        Assert.False(_state.RaiseUnlocked(mode, 5));

        Assert.Equal(5, _store.GetInt(key));
        Assert.Equal(5, _state.Unlocked(mode));
        Assert.Equal(1, new[] { "compare", "compare2", "compare3" }.Count(_store.HasKey));
    }

    /// <summary>
    /// A balance equal to the price is enough and leaves 0. One coin short, 499 against 500, the
    /// purchase is refused and the balance stays untouched. Both currencies follow the same rule on
    /// their own keys.
    /// </summary>
    [Theory]
    [InlineData(500, 500, true, 0)]
    [InlineData(500, 501, true, 1)]
    [InlineData(500, 499, false, 499)]
    [InlineData(0, 0, true, 0)]
    public void A_purchase_needs_a_balance_of_at_least_the_price(int price, int balance, bool bought, int left)
    {
        _store.SetInt("cash", balance);
        _store.SetInt("cashin", balance);

        Assert.Equal(bought, _state.TrySpendCash(price));
        Assert.Equal(bought, _state.TrySpendCashIn(price));
        Assert.Equal(left, _store.GetInt("cash"));
        Assert.Equal(left, _store.GetInt("cashin"));
    }

    /// <summary>
    /// Adding starts from the clamped reading, not from the raw value: a saved -1 reads 0 and
    /// becomes 5000, not 4999. In the fourth row the true sum is one above int.MaxValue, the
    /// smallest overflow, and it stops at the maximum.
    /// </summary>
    [Theory]
    [InlineData(int.MinValue, 0, 5000)]
    [InlineData(-1, 0, 5000)]
    [InlineData(100, 100, 5100)]
    [InlineData(int.MaxValue - 4999, int.MaxValue - 4999, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    public void A_saved_balance_reads_within_its_range_and_coin_sums_saturate(int saved, int reads, int afterReward)
    {
        _store.SetInt("cash", saved);
        Assert.Equal(reads, _state.Cash);
        _state.AddCash(5000);
        Assert.Equal(afterReward, _store.GetInt("cash"));

        _store.SetInt("cash", saved);
        _state.AddCash(int.MaxValue);
        Assert.Equal(int.MaxValue, _store.GetInt("cash"));
    }

    /// <summary>
    /// The limit is 14 UTF-16 units. The emoji takes two of them after 13 letters, so a cut at 14
    /// would leave half a surrogate pair; the whole emoji is dropped and 13 remain.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("Ana", "Ana")]
    [InlineData("Fourteen chars", "Fourteen chars")]
    [InlineData("Fifteen chars!!", "Fifteen chars!")]
    [InlineData("Thirteen char\U0001F600", "Thirteen char")]
    public void A_saved_name_reads_no_longer_than_the_name_box(string saved, string reads)
    {
        _store.SetString("uname", saved);
        Assert.Equal(reads, _state.Uname);
        Assert.True(_state.Uname.Length <= SavedState.NameLength);
    }

    /// <summary>
    /// NaN needs a rule of its own, because it compares false with both bounds and would pass
    /// through an ordinary clamp.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-3f, 0f)]
    [InlineData(7f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void A_saved_volume_reads_within_zero_to_one(float saved, float reads)
    {
        _store.SetFloat("sound", saved);
        Assert.Equal(reads, _state.Volume);
    }

    [Fact]
    public void Coin_rewards_add_to_the_balance_and_saturate_instead_of_wrapping()
    {
        _state.AddCash(5000);
        _state.AddCash(3000);
        Assert.Equal(8000, _state.Cash);

        _store.SetInt("cash", int.MaxValue - 10);
        _state.AddCash(10000);
        Assert.Equal(int.MaxValue, _state.Cash);
    }

    [Fact]
    public void Keys_that_differ_only_in_case_stay_apart()
    {
        // Only Volume and First are set, so a nonzero reading from the other three would mean that
        // two properties share a key.
        _state.Volume = 1f;
        _state.First = 1;
        Assert.Equal(0, _state.ParkingMute);
        Assert.Equal(0, _state.ShowroomFirst);
        Assert.Equal(0, _state.ProfileFirst);

        Assert.Equal(1f, _store.GetFloat("sound"));
        Assert.Equal(1, _store.GetInt("First"));
    }

    /// <summary>
    /// Showroom keys run from 1 to 14, so 0 and 15 are the nearest numbers outside on either side.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(15)]
    public void A_showroom_number_outside_the_key_table_is_a_bug(int k) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => Keys.ch(k));

    [Fact]
    public void Numbered_keys_cover_their_whole_table()
    {
        Assert.Equal("ch14", Keys.ch(14));
        Assert.Equal("car29", Keys.car(29));
        Assert.Equal("L10", Keys.L(10));
        Assert.Throws<ArgumentOutOfRangeException>(() => Keys.car(30));
        Assert.Throws<ArgumentOutOfRangeException>(() => Keys.L(11));
        Assert.Throws<ArgumentOutOfRangeException>(() => Keys.UnlockCounter(3));
    }

    /// <summary>
    /// Completing works only in modes 0 to 2 and up to the level passed in, here 23. Level 3 in
    /// mode 1 moves on to 4 but keeps its counter at 9, since a counter is never lowered. Level 24
    /// and mode 5 are refused, and level and counter stay as they were.
    /// </summary>
    [Theory]
    // mode, level, counter before -> completed, level after, counter after (the saved keys themselves)
    [InlineData(0, 3, 1, true, 4, 4)]
    [InlineData(1, 3, 9, true, 4, 9)]
    [InlineData(2, 23, 0, true, 24, 24)]
    [InlineData(2, 24, 24, false, 24, 24)]
    [InlineData(5, 3, 1, false, 3, 1)]
    public void A_completed_level_hands_the_next_level_on_and_opens_it(int mode, int level, int counter, bool completed, int levelAfter, int counterAfter)
    {
        // Mode 5 has no counter and UnlockCounter would throw for it, so the first mode's key is
        // watched to show that it is left alone.
        string key = mode is >= 0 and <= 2 ? Keys.UnlockCounter(mode) : Keys.compare;
        _store.SetInt(Keys.env, mode);
        _store.SetInt(Keys.level_number, level);
        _store.SetInt(key, counter);

        Assert.Equal(completed, _state.CompleteChosenLevel(23, out int next));

        Assert.Equal(levelAfter, next);
        Assert.Equal((levelAfter, counterAfter), (_store.GetInt(Keys.level_number), _store.GetInt(key)));
        // Steps the saved level back by one, from 4 to 3 in the first row, so the level just
        // finished is chosen again.
        _state.ChooseCompletedLevelAgain();
        Assert.Equal(Math.Max(0, levelAfter - 1), _store.GetInt(Keys.level_number));
    }
}
