using System.Numerics;
using RoriVevu.Engine.Persistence;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.UI;
using RoriVevu.Engine.Vehicles;
using RoriVevu.Game.play;
using RoriVevu.Game.state;
using Xunit;

namespace RoriVevu.Game.Tests.play;

[Collection("level states")]
public class ChaseDistanceTests
{
    [Theory]
    [InlineData(null, 1)]   // never chosen: normal
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(7, 1)]      // out of range (a hand edit, another version): normal
    [InlineData(-3, 1)]
    public void The_saved_choice_reads_back_within_its_range(int? saved, int read)
    {
        PrefsStore prefs = PrefsStore.InMemory();
        if (saved is int v) prefs.SetInt(Keys.chase_distance, v);
        Assert.Equal(read, new SavedState(prefs).ChaseDistance);
    }

    [Fact]
    public void The_display_page_over_the_pause_panel_moves_the_chase_camera_at_once_and_the_choice_is_kept()
    {
        using var f = new LevelStateFixture();
        LevelStateTests.Reach(f, LevelState.Paused);
        SceneNode cam = f.Rt.Scenes.Find("Player Camera")!;
        CarCamera chase = cam.GetComponent<CarCamera>()!;
        float Back() => -Vector3.Dot(cam.Position - f.Car.Position, f.Car.Forward);
        float normal = Back();
        Assert.True(f.Press("OpenDisplay"));
        f.Run(0.1);
        UiText shown = f.Rt.Scenes.Find("Chase camera Value", includeInactive: true)!.GetComponent<UiText>()!;
        Assert.Equal("Normal", shown.Text);

        // Paused, time hardly moves: the camera is at its new place on the next frame all the same.
        Assert.True(f.Press("NextChaseDistance(1)"));
        f.Run(1.0 / 60);
        Assert.Equal("Far", shown.Text);
        Assert.Equal(2, new SavedState(f.Rt.Prefs).ChaseDistance);
        Assert.True(Back() > normal + 2f, $"{Back()} m back, {normal} m before");
        // Round past the last choice to the first.
        Assert.True(f.Press("NextChaseDistance(1)"));
        f.Run(1.0 / 60);
        Assert.Equal("Near", shown.Text);
        Assert.True(Back() < normal - 1f, $"{Back()} m back, {normal} m before");

        // The next start of the level builds its camera at the kept distance.
        f.Rt.Scenes.LoadNow(f.SceneName);
        f.Run(0.1);
        Assert.Equal(0f, f.Rt.Scenes.FindObjectOfType<CarCamera>()!.pullBack);
        Assert.NotEqual(chase, f.Rt.Scenes.FindObjectOfType<CarCamera>());
    }
}
