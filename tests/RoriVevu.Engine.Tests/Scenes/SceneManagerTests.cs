using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Scripting;
using Xunit;

namespace RoriVevu.Engine.Tests.Scenes;

public class SceneManagerTests
{
    private sealed class Loader : Script
    {
        public string Target = "";
        public bool LoadedThisFrame;
        public string? SceneSeenAfterRequest;

        protected internal override void Update()
        {
            if (Time.FrameCount != 3) return;
            Scenes.LoadScene(Target);
            SceneSeenAfterRequest = Scenes.ActiveName;
        }

        protected internal override void LateUpdate()
        {
            if (Time.FrameCount == 3) LoadedThisFrame = Scenes.ActiveName == Target;
        }
    }

    private sealed class Marker : Script { }

    private static Runtime WithScenes(params SceneDefinition[] defs)
    {
        Runtime rt = Runtime.CreateHeadless();
        foreach (SceneDefinition d in defs) rt.Scenes.Register(d);
        return rt;
    }

    [Fact]
    public void A_load_asked_for_mid_frame_happens_at_frame_end_and_keeps_survivors()
    {
        Loader? loader = null;
        SceneNode? survivor = null, doomed = null;
        Runtime rt = WithScenes(
            new SceneDefinition("A", 0, s =>
            {
                loader = s.CreateNode("loader").AddComponent(new Loader { Target = "B" });
                survivor = s.CreateNode("ads");
                survivor.AddComponent<Marker>();
                doomed = s.CreateNode("level");
            }),
            new SceneDefinition("B", 1, s => s.CreateNode("menu")));
        rt.Scenes.LoadNow("A");
        rt.Scenes.DontDestroyOnLoad(survivor!);
        rt.Advance(3);
        Assert.Equal("A", loader!.SceneSeenAfterRequest);
        Assert.False(loader.LoadedThisFrame);
        Assert.Equal("B", rt.Scenes.ActiveName);
        Assert.Equal(1, rt.Scenes.ActiveIndex);
        Assert.True(doomed!.IsDestroyed);
        Assert.True(loader.IsDestroyed);
        Assert.False(survivor!.IsDestroyed);
        Assert.NotNull(rt.Scenes.FindObjectOfType<Marker>());
        Assert.NotNull(rt.Scenes.Find("menu"));
    }

    [Fact]
    public void A_background_load_reports_progress_then_done_and_switches()
    {
        using var gate = new ManualResetEventSlim();
        using var building = new ManualResetEventSlim();
        Runtime rt = WithScenes(
            new SceneDefinition("Start", 0, _ => { }),
            new SceneDefinition("Main", 1, s =>
            {
                s.BuildProgress = 0.5f;
                building.Set();
                gate.Wait(TimeSpan.FromSeconds(10));
                s.CreateNode("menu");
            }));
        rt.Scenes.LoadNow(0);
        SceneLoadHandle h = rt.Scenes.LoadSceneAsync(1);
        Assert.True(building.Wait(TimeSpan.FromSeconds(10)));
        rt.Advance(2);
        Assert.False(h.IsDone);
        Assert.Equal(0.45f, h.Progress, 3);
        Assert.Equal("Start", rt.Scenes.ActiveName);
        gate.Set();
        // The builder runs on another thread: give it wall time between frames.
        for (int i = 0; i < 1000 && !h.IsDone; i++)
        {
            rt.Advance(1);
            Thread.Sleep(2);
        }
        Assert.True(h.IsDone);
        Assert.Equal(1f, h.Progress);
        Assert.Equal("Main", rt.Scenes.ActiveName);
        Assert.NotNull(rt.Scenes.Find("menu"));
    }

    [Fact]
    public void A_missing_scene_is_reported_and_nothing_changes()
    {
        Runtime rt = WithScenes(new SceneDefinition("Start", 0, s => s.CreateNode("x")));
        rt.Scenes.LoadNow("Start");
        string? failed = null;
        rt.Scenes.LoadFailed += (name, _) => failed = name;
        rt.Scenes.LoadScene("RoriVevuGameplay");
        rt.Advance(1);
        Assert.Equal("RoriVevuGameplay", failed);
        Assert.Equal("Start", rt.Scenes.ActiveName);
        Assert.NotNull(rt.Scenes.Find("x"));
    }

    [Fact]
    public void A_builder_that_throws_leaves_the_running_scene_alone()
    {
        Runtime rt = WithScenes(
            new SceneDefinition("Start", 0, s => s.CreateNode("x")),
            new SceneDefinition("Broken", 1, _ => throw new FormatException("levels/stunt/03.json: segments[2].length: must be positive")));
        rt.Scenes.LoadNow("Start");
        string? reason = null;
        rt.Scenes.LoadFailed += (_, r) => reason = r;
        rt.Scenes.LoadScene("Broken");
        rt.Advance(1);
        Assert.Contains("segments[2].length", reason, StringComparison.Ordinal);
        Assert.Equal("Start", rt.Scenes.ActiveName);
    }
}
