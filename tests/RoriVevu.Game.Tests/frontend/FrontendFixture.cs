using RoriVevu.Engine;
using RoriVevu.Engine.Persistence;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Services;
using RoriVevu.Game.frontend;
using RoriVevu.Game.garage;
using RoriVevu.Game.platform.analytics;
using RoriVevu.Game.scenes;
using Tarvo;
using Xunit;

namespace RoriVevu.Game.Tests.frontend;

/// <summary>A headless runtime with the start scene and the main menu registered, saves in a temporary folder.</summary>
internal sealed class FrontendFixture : IDisposable
{
    public const float Dt = 1f / 60f;

    private readonly string _folder;

    public FrontendFixture(bool withMainMenu = true, Action<PrefsStore>? saved = null, string? contentRoot = null)
    {
        SharedGameState.Reset();
        _folder = Path.Combine(Path.GetTempPath(), "rorivevu-front-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        PrefsStore prefs = PrefsStore.Open(_folder);
        saved?.Invoke(prefs);
        Rt = new Runtime(prefs, new AppServices(new DeviceLog(null, echo: false), new RecordingUrlOpener(), new ManualLocalClock(new DateTime(2026, 1, 1, 12, 0, 0)), 7));
        var options = contentRoot == null ? new GameOptions { Prefs = prefs } : new GameOptions { ContentRoot = contentRoot, Prefs = prefs };
        Rt.Scenes.Register(StartScene.Definition(options));
        if (withMainMenu) Rt.Scenes.Register(MainMenuScene.Definition(options));
    }

    public Runtime Rt { get; }
    public PrefsStore Prefs => Rt.Prefs;
    public string PrefsFolder => _folder;
    public IReadOnlyList<ProgressionEvent> Events => AnalyticsClient.For(Rt).Events;
    public IReadOnlyList<string> Log => Rt.Services.DeviceLog.Recent;
    public MainScript Main => MainScript.inst ?? throw new InvalidOperationException("the main menu is not running");
    public MainMenu Showroom => MainMenu.inst ?? throw new InvalidOperationException("the showroom is not running");
    public AdManager Ads => AdManager.Instance ?? throw new InvalidOperationException("no ad manager");

    /// <summary>Loads the start scene and runs a frame so the UI is laid out.</summary>
    public void Start(int frames = 1)
    {
        Rt.Scenes.LoadNow(SceneNames.Start);
        Rt.Advance(frames);
    }

    /// <summary>Starts the game, then opens the main menu with the ad manager carried over, as the splash would.</summary>
    public void EnterMain()
    {
        Start(2);
        OpenMainAgain();
    }

    /// <summary>Opens the main menu (again) and runs two frames.</summary>
    public void OpenMainAgain()
    {
        Rt.Scenes.LoadNow(SceneNames.Main);
        Rt.Advance(2);
    }

    public T Find<T>() where T : class => Rt.Scenes.FindObjectOfType<T>(includeInactive: true) ?? throw new InvalidOperationException($"no {typeof(T).Name}");

    public SceneNode Node(string name) => Rt.Scenes.Find(name, includeInactive: true) ?? throw new InvalidOperationException($"no node {name}");

    /// <summary>Presses a visible button by its handler, as a play script does; fails the test when there is none.</summary>
    public void Press(string handler)
    {
        Assert.True(Rt.Ui.Press(handler), $"no visible button bound to {handler}");
        Rt.Advance(1);
    }

    /// <summary>Runs whole frames covering the given seconds.</summary>
    public void Run(double seconds) => Rt.Advance((int)Math.Ceiling(seconds / Dt - 1e-6));

    public bool HasEvent(params string[] texts) => Events.Any(e => e.Texts.SequenceEqual(texts));

    public void Dispose()
    {
        Rt.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
