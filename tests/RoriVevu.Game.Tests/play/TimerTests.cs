/*
 * Checks the level timer by playing levels in simulated time through a PlayFixture, and checks its
 * text formatter on its own. Each level test sets a time limit, runs the fixture for some seconds
 * and reads the TimeController found on the level. The timer starts after the opening countdown,
 * so the seconds run in a test are not all taken off the limit.
 */
using RoriVevu.Game.play;
using Xunit;

namespace RoriVevu.Game.Tests.play;

public class TimerTests
{
    /// <summary>
    /// Fractions are cut off, not rounded, so 59.9 reads 0:59, and a time below zero reads 0:00.
    /// </summary>
    [Theory]
    [InlineData(125.7f, "2:05")]
    [InlineData(59.9f, "0:59")]
    [InlineData(0.4f, "0:00")]
    [InlineData(-0.3f, "0:00")]
    [InlineData(-5f, "0:00")]
    [InlineData(600f, "10:00")]
    public void Time_left_reads_minutes_and_two_digit_seconds(float left, string shown) =>
        Assert.Equal(shown, TimeController.Format(left));

    [Fact]
    public void A_timed_level_counts_after_the_countdown_warns_at_five_and_fails_when_the_time_is_up()
    {
        using var f = new PlayFixture(timeLimit: 90f);
        TimeController timer = f.Level(0, 0).GetComponent<TimeController>()!;
        f.Run(4.5);
        Assert.Equal("", timer.timecounterText!.Text);

        // The first frame of counting takes a little off 90, and cutting the fraction makes that
        // 1:29.
        f.Frames(1);
        Assert.Equal("1:29", timer.timecounterText.Text);
        // This leaves just under 6 seconds; the next 1.1 leave about 4.9, which reads 0:04 and is
        // inside the warning range.
        f.Run(84);
        Assert.Equal("", timer.TimeUptext!.Text);
        f.Run(1.1);
        Assert.Equal("0:04", timer.timecounterText.Text);
        Assert.Equal(TimeController.HurryText, timer.TimeUptext.Text);
        Assert.False(f.Shown("FailPanel"));

        f.Run(5);
        Assert.True(f.Shown("FailPanel"));
        Assert.False(f.Shown("Controls"));
        Assert.Equal(0.001f, f.TimeScale);
        Assert.Equal("0:00", timer.timecounterText.Text);

        // The call puts time back on a failed level: one frame later 0:09 is shown, with the
        // warning still up.
        timer.starton_failtime();
        f.Frames(1);
        Assert.Equal("0:09", timer.timecounterText.Text);
        Assert.Equal(TimeController.HurryText, timer.TimeUptext.Text);
    }

    [Fact]
    public void A_short_limit_warns_before_the_countdown_has_started_the_timer()
    {
        using var f = new PlayFixture(timeLimit: 5f);
        f.Frames(1);
        TimeController timer = f.Level(0, 0).GetComponent<TimeController>()!;
        Assert.False(timer.checktimer);
        // The warning follows the time left alone: exactly 5 is enough, even while checktimer is
        // false.
        Assert.Equal(TimeController.HurryText, timer.TimeUptext!.Text);
        Assert.Equal(5f, timer.timeToCompleteLevel);
    }

    [Fact]
    public void Pausing_holds_the_time_shown()
    {
        using var f = new PlayFixture(timeLimit: 90f);
        TimeController timer = f.Level(0, 0).GetComponent<TimeController>()!;
        f.Run(10);
        f.Controller.OnPause();
        string shown = timer.timecounterText!.Text;
        f.Run(30);
        Assert.Equal(shown, timer.timecounterText.Text);
    }

    [Fact]
    public void Completion_stops_the_timer_with_its_level()
    {
        using var f = new PlayFixture(timeLimit: 10f);
        f.Run(5);
        f.Completion.completecond();
        f.Run(3);
        float left = f.Level(0, 0).GetComponent<TimeController>()!.timeToCompleteLevel;
        // Twenty seconds exceed the whole limit of 10, so a timer still running would run out and
        // show the fail panel.
        f.Run(20);
        Assert.Equal(left, f.Level(0, 0).GetComponent<TimeController>()!.timeToCompleteLevel);
        Assert.False(f.Shown("FailPanel"));
    }
}
