/*
 * Boots the game on a preferences store whose writes are made to fail, and checks that the save
 * warning appears, survives a scene load and goes once a write succeeds. The store's writer runs
 * on a stepped clock and the game on the runtime's frames, so the test has to advance each of them
 * separately. The store writes to a temp folder made for this one instance, which Dispose removes.
 */
using RoriVevu.Engine;
using RoriVevu.Engine.Persistence;
using RoriVevu.Engine.Services;
using RoriVevu.Engine.Tests.Support;
using RoriVevu.Game.frontend;
using Xunit;

namespace RoriVevu.Game.Tests.frontend;

public sealed class SaveWarningTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "rorivevu-save-warning-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder is missing when a test stops before creating it, and Delete would then throw.
        // The runtime is a using local of the test method, so it is disposed before this runs.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
    }

    [Fact]
    public void The_warning_shows_on_every_screen_while_saving_fails_and_goes_when_a_save_gets_through()
    {
        Directory.CreateDirectory(_folder);
        var clock = new SteppedClock();
        PrefsStore prefs = PrefsStore.Open(_folder, _ => { }, PrefsStore.DefaultFlushDelay, clock);
        // The device refuses every write, as a full disk does, until there is room again.
        prefs.Files!.Fault = _ => "No space left on device";
        // This state is static and outlives a runtime, so it is cleared before the game starts.
        SharedGameState.Reset();
        using var rt = new Runtime(prefs, new AppServices(new DeviceLog(null, false), new RecordingUrlOpener(), new ManualLocalClock(new DateTime(2026, 6, 1)), 3));
        Assert.True(GameBootstrap.Start(rt, new GameOptions { NoAds = true }, null));
        rt.Advance(2);
        SaveWarning warning = rt.Scenes.FindObjectOfType<SaveWarning>(includeInactive: true)!;

        rt.Prefs.SetInt("cash", 5);
        rt.Prefs.Flush();
        rt.Advance(1);
        Assert.True(warning.strip!.ActiveInHierarchy);
        Assert.True(rt.Ui.Press("AcceptGdprButton"), "the warning must not stand in front of the consent buttons");

        // It survives scene loads.
        rt.Scenes.LoadNow(SceneNames.Main);
        rt.Advance(2);
        Assert.Same(warning, rt.Scenes.FindObjectOfType<SaveWarning>(includeInactive: true));
        Assert.True(warning.strip.ActiveInHierarchy);

        // Room again: the writer's next retry (by its own clock) gets through; the wait is a bound on its thread's turn.
        prefs.Files.Fault = null;
        clock.Advance(PrefsFlusher.LongestRetry);
        Assert.True(SpinWait.SpinUntil(() => !rt.Prefs.SaveFailing, TimeSpan.FromSeconds(30)), "the failed save was never retried");
        rt.Advance(1);
        // ActiveSelf shows that the strip itself was switched off, not hidden through a parent.
        Assert.False(warning.strip.ActiveSelf);
    }
}
