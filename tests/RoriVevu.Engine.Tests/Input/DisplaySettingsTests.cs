/*
 * Checks how DisplaySettings keeps, repairs and applies the player's display choices. Saving and
 * loading go through an in-memory PrefsStore, so no file is touched. The other tests set
 * properties directly and look at the limits, the Revision count and the frame rate that results.
 */
using RoriVevu.Engine.Persistence;
using RoriVevu.Engine.Rendering;
using Xunit;

namespace RoriVevu.Engine.Tests.Input;

public class DisplaySettingsTests
{
    [Fact]
    public void Every_choice_round_trips_through_the_saves()
    {
        var prefs = PrefsStore.InMemory();
        var d = new DisplaySettings { Fullscreen = true, Borderless = true, Vsync = false, FrameCap = 144, FieldOfViewOffset = 12f, HudScale = 1.1f, RenderScale = 70 };
        d.SetWindowSize(1024, 768);
        d.Save(prefs);

        // A fresh object, so the values compared below can only have come from the saves.
        var again = new DisplaySettings();
        again.Load(prefs);
        Assert.Equal((true, true, false, 144, 12f, 1024, 768, 1.1f, 70),
            (again.Fullscreen, again.Borderless, again.Vsync, again.FrameCap, again.FieldOfViewOffset, again.WindowWidth, again.WindowHeight, again.HudScale, again.RenderScale));
    }

    [Theory]
    [InlineData("display_frame_cap", 75, "cap", 0f)]         // not a cap the page offers: follow the monitor
    [InlineData("display_width", 100, "width", 1280f)]       // a window nobody can use keeps the default
    [InlineData("display_width", 100000, "width", 1280f)]
    [InlineData("display_render_scale", 75, "scale", 0f)]    // not a scale the page offers: chosen by the host
    [InlineData("display_render_scale", 10, "scale", 0f)]    // too few pixels to see by
    public void Damaged_saved_numbers_fall_back_to_the_defaults(string key, int value, string what, float expected)
    {
        var prefs = PrefsStore.InMemory();
        prefs.SetInt("display_width", 1280);
        prefs.SetInt("display_height", 720);
        // Overwrites one of the good numbers above or adds a new key. In the width rows 1280 is
        // then no longer in the store, so getting it back proves the built-in default.
        prefs.SetInt(key, value);
        var d = new DisplaySettings();
        d.Load(prefs);
        Assert.Equal(expected, what switch { "cap" => d.FrameCap, "scale" => d.RenderScale, _ => d.WindowWidth });
    }

    [Fact]
    public void Field_of_view_is_held_to_its_range_and_a_bad_number_is_standard()
    {
        var prefs = PrefsStore.InMemory();
        // NaN fails every ordered comparison, so a plain range check could let it through; it has
        // to end up as 0.
        prefs.SetFloat("display_fov_offset", float.NaN);
        var d = new DisplaySettings();
        d.Load(prefs);
        Assert.Equal(0f, d.FieldOfViewOffset);
        // The setter itself holds the range: 90 becomes 20 without a load.
        d.FieldOfViewOffset = 90f;
        Assert.Equal(20f, d.FieldOfViewOffset);
    }

    [Fact]
    public void The_fullscreen_key_always_changes_what_is_seen_and_each_change_counts()
    {
        var d = new DisplaySettings { Borderless = true };
        int before = d.Revision;
        d.ToggleFullscreen();   // from borderless: back to a window
        Assert.False(d.Fullscreen || d.Borderless);
        d.ToggleFullscreen();
        Assert.True(d.Fullscreen);
        Assert.True(d.Revision > before);
        int r = d.Revision;
        // Setting the value it already has must not raise Revision, or code that watches the count
        // would see a change where there is none.
        d.FrameCap = d.FrameCap;
        Assert.Equal(r, d.Revision);
    }

    /// <summary>
    /// Zero means different things on each side: a cap of 0 follows the monitor, while a resulting
    /// rate of 0 means no limit.
    /// </summary>
    [Theory]
    [InlineData(0, 144, 144)]
    [InlineData(0, 0, 60)]     // a monitor that does not say: 60
    [InlineData(-1, 144, 0)]   // unlimited
    [InlineData(30, 144, 30)]
    public void The_frame_cap_turns_into_the_rate_the_window_holds(int cap, int monitorHz, int fps)
    {
        var d = new DisplaySettings { FrameCap = cap };
        Assert.Equal(fps, d.TargetFps(monitorHz));
    }
}
