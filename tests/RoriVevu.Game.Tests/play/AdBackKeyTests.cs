/*
 * Checks that a key which closes an ad is used up by the ad and does not also act on the level
 * beneath. UnderRevive drops the car, accepts the revive offer and returns with the video showing.
 * The tests then close it, or try to, and look at the level's state, the ads presented and the
 * number of car resets.
 */
using RoriVevu.Engine.Input;
using RoriVevu.Game.play;
using Xunit;

namespace RoriVevu.Game.Tests.play;

public sealed class AdBackKeyTests
{
    private static LevelStateFixture UnderRevive()
    {
        // The ad stays up after its end until it is closed.
        var f = new LevelStateFixture(closeAfterEnd: -1);
        f.Run(5);
        f.DropCar();
        Assert.True(f.RunUntil(() => f.State == LevelState.ReviveOffer, 2));
        f.Run(0.6);
        Assert.True(f.Press("WatchRewardedAd"));
        Assert.True(f.RunUntil(() => f.AdScreen.Current != null, 9), "the revive video did not show");
        return f;
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.Enter)]
    public void A_key_that_closes_a_finished_revive_video_stops_there(Key key)
    {
        using LevelStateFixture f = UnderRevive();
        Assert.True(f.RunUntil(() => f.AdScreen.CurrentFinished, 5));
        // Counted before the close: if the key also paused the level, a pause interstitial could
        // follow and raise the count.
        int shown = f.AdScreen.Presented;
        if (key == Key.Enter) Assert.True(f.Press(Game.platform.SimulatedAdScreen.CloseHandler));
        else f.Tap(key);
        Assert.Null(f.AdScreen.Current);

        f.Run(3);
        Assert.Equal(LevelState.Driving, f.State);
        Assert.Equal("None", f.Panel);
        Assert.Equal(shown, f.AdScreen.Presented);
        Assert.Equal(1, f.CarResets);
    }

    [Fact]
    public void Escape_under_an_unfinished_revive_video_neither_skips_it_nor_reaches_the_level()
    {
        using LevelStateFixture f = UnderRevive();
        // Half a second in, the video is still running, so Escape must leave it up; only the
        // second Escape, after the end, closes it.
        f.Run(0.5);
        f.Tap(Key.Escape);
        Assert.NotNull(f.AdScreen.Current);
        Assert.Equal(LevelState.FullScreenAd, f.State);
        Assert.True(f.RunUntil(() => f.AdScreen.CurrentFinished, 5));
        f.Tap(Key.Escape);
        f.Run(3);
        Assert.Equal(LevelState.Driving, f.State);
        Assert.Equal(1, f.CarResets);
    }

    [Fact]
    public void Escape_that_closes_the_pause_interstitial_leaves_the_level_paused()
    {
        // With no closing by itself, the ad can only have gone because of the Escape below, which
        // needs no wait for the interstitial's end.
        using var f = new LevelStateFixture(closeAfterEnd: -1);
        f.Run(5);
        Assert.True(f.Press("OnPause"));
        Assert.True(f.RunUntil(() => f.AdScreen.Current != null, 5), "the pause interstitial did not show");
        f.Tap(Key.Escape);
        Assert.Null(f.AdScreen.Current);
        f.Run(1);
        Assert.Equal(LevelState.Paused, f.State);
        Assert.Equal("PausePanel", f.Panel);
    }
}
