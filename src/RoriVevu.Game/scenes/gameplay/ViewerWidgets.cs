/*
 * Assembles the replay viewer on top of a level scene that is already built. Build first settles
 * which run to show, then creates a hidden car look and the control bar, and hands these to a
 * ReplayViewer component placed on the game controller's node. After that it fills the viewer's
 * hide and stop lists from the existing scene and connects the buttons and slider to the viewer's
 * methods. The scene, HUD and controller components must therefore exist before Build is called.
 */
using System.Numerics;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.UI;
using RoriVevu.Engine.Vehicles;
using RoriVevu.Game.play;
using RoriVevu.Game.runs;
using RoriVevu.Game.scenes.tracks;

namespace RoriVevu.Game.scenes.gameplay;

/// <summary>Turns a built level scene into the replay viewer: the car's look, the viewer's bar, and the script.</summary>
public static class ViewerWidgets
{
    private static readonly Vector2 MidLeft = new(0f, 0.5f);

    /// <summary>Adds the viewer for a run (null: the level's best run, else the test driver's).</summary>
    public static ReplayViewer Build(Scene scene, GameplayUi ui, BuiltTrack track, GameSceneController gsc, GameOptions options, ulong levelHash, SceneNode? playerCar, CarCamera chase, Replay? run)
    {
        int mode = track.Definition.Mode, number = track.Definition.Number;
        // A damaged file is set aside by the one reader; here it only means "nothing to watch".
        if (scene.Service<Game.editor.RacedTrack>() is { } raced)
            run ??= (options.DataFolder is { } data ? ReplayStore.LoadAt(data, raced.ReplayPath(data), raced.Key, raced.Hash) : null) ?? raced.Reference;
        // Reached with a null run when the caller gave none and no raced track supplied one. The
        // saved run wins over the reference run, and if both are missing run stays null and is
        // passed to the viewer that way.
        run ??= ReplayStore.Load(options.DataFolder, mode, number, levelHash)
            ?? ReplayStore.LoadReference(options.ContentRoot, mode, number, levelHash, _ => { });

        SceneNode look = RunWidgets.Look(scene, playerCar, "Replay Car", translucent: false);
        look.SetActive(false);

        // Children are placed by x offset from the bar's left edge: Play starts at 30 and is 220
        // wide, so it ends at 250 and Back5 starts at 270. Widening one control means moving those
        // to its right.
        SceneNode bar = Ui.Panel(ui.Canvas, "ReplayBar", Ui.BottomCenter, new Vector2(0, -24), new Vector2(1640, 150), Theme.Panel);
        UiButton play = Ui.Button(bar, "Play", "Pause", MidLeft, new Vector2(30, 0), new Vector2(220, 100), icon: UiIcon.Play, fontSize: 36f);
        UiButton back = Ui.IconButton(bar, "Back5", UiIcon.ArrowLeft, MidLeft, new Vector2(270, 0), 100f);
        UiButton on = Ui.IconButton(bar, "On5", UiIcon.ArrowRight, MidLeft, new Vector2(390, 0), 100f);
        UiButton speed = Ui.Button(bar, "Speed", "1x", MidLeft, new Vector2(510, 0), new Vector2(140, 100), primary: false, fontSize: 36f);
        // The slider works in fractions from 0 to 1, not seconds.
        UiSlider seek = Ui.Node(bar, "Seek", MidLeft, new Vector2(680, -18), new Vector2(520, 44)).AddComponent(new UiSlider { MinValue = 0f, MaxValue = 1f });
        UiText time = Ui.Label(bar, "Time", "", MidLeft, new Vector2(680, 36), new Vector2(520, 44), 30f, Theme.TextDim);
        UiButton camera = Ui.Button(bar, "Camera", "Chase", MidLeft, new Vector2(1230, 0), new Vector2(220, 100), primary: false, icon: UiIcon.Camera, fontSize: 36f);
        UiButton close = Ui.IconButton(bar, "Close", UiIcon.Home, MidLeft, new Vector2(1480, 0), 100f);
        UiText empty = Ui.Label(ui.Canvas, "NoReplay", "No run to watch yet: finish the level first.", Ui.Center, Vector2.Zero, new Vector2(1200, 100), 48f);

        var viewer = gsc.Node.AddComponent(new ReplayViewer
        {
            replay = run,
            controller = gsc,
            look = look,
            chase = chase,
            bar = bar,
            seek = seek,
            timeText = time,
            speedText = speed.Node.Find("Label")?.GetComponent<UiText>(),
            cameraText = camera.Node.Find("Label")?.GetComponent<UiText>(),
            playText = play.Node.Find("Label")?.GetComponent<UiText>(),
            emptyText = empty,
        });
        viewer.hide.Add(ui.Hud);
        viewer.hide.Add(ui.StartPanel);
        // Found by node name, so renaming that node would silently leave it out of the list.
        if (scene.AllNodes().FirstOrDefault(n => n.Name == "GhostDriver") is { } ghost) viewer.hide.Add(ghost);
        // Gathers only components already on the node; one added after Build is not in the list.
        foreach (Component c in gsc.Node.Components)
            if (c is GameplayKeys or RunClock or RunRecorder or QuickRestart) viewer.stop.Add(c);

        play.OnClick(viewer.TogglePlay);
        back.OnClick(viewer.SeekBack);
        on.OnClick(viewer.SeekForward);
        speed.OnClick(viewer.NextSpeed);
        camera.OnClick(viewer.ToggleCamera);
        close.OnClick(viewer.Close);
        seek.ValueChanged += viewer.OnSeek;
        return viewer;
    }
}
