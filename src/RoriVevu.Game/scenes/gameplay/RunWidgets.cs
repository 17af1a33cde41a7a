using System.Numerics;
using RoriVevu.Engine.Core;
using RoriVevu.Engine.Rendering;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.UI;
using RoriVevu.Game.play;
using RoriVevu.Game.runs;
using RoriVevu.Game.scenes.tracks;

namespace RoriVevu.Game.scenes.gameplay;

/// <summary>The run timer's widgets (the time and best under the level name, the split under the top, the time lines of
/// the completion panel) and the run scripts on the controller.</summary>
public static class RunWidgets
{
    /// <summary>Builds the widgets and adds the run timer for the level.</summary>
    public static RunClock Build(GameplayUi ui, BuiltTrack track, GameSceneController gsc, GameOptions options, ulong levelHash, SceneNode? playerCar)
    {
        SceneNode box = Ui.Panel(ui.Hud, "RunTime", Ui.TopLeft, new Vector2(40, 136), new Vector2(360, 112), Theme.Panel);
        UiText time = Ui.Label(box, "Time", "0:00.00", Ui.TopLeft, new Vector2(24, 6), new Vector2(320, 64), 56f, Theme.Text, TextAlign.Left);
        UiText best = Ui.Label(box, "Best", "", Ui.TopLeft, new Vector2(24, 70), new Vector2(320, 36), 28f, Theme.TextDim, TextAlign.Left);

        SceneNode split = Ui.Panel(ui.Hud, "Split", Ui.TopCenter, new Vector2(0, 160), new Vector2(700, 90), Theme.Panel);
        UiText splitText = Ui.Label(split, "Text", "", Ui.Center, new Vector2(-90, 0), new Vector2(500, 80), 42f, Theme.Text);
        UiText splitDelta = Ui.Label(split, "Delta", "", Ui.Center, new Vector2(250, 0), new Vector2(180, 80), 44f, Theme.Good);
        split.SetActive(false);

        // The clock stops for a helicopter carry: the HUD says so while the car hangs from the hook.
        SceneNode carry = Ui.Panel(ui.Hud, "CarryNote", Ui.TopCenter, new Vector2(0, 262), new Vector2(900, 64), Theme.Panel);
        Ui.Label(carry, "Text", CarryClockNote.Text, Ui.Center, Vector2.Zero, new Vector2(880, 56), 30f, Theme.Gold);
        carry.SetActive(false);
        gsc.Node.AddComponent(new CarryClockNote { car = playerCar, note = carry });

        SceneNode completeBox = ui.CompletePanel.Find("Box") ?? ui.CompletePanel;
        UiText completeTime = Ui.Label(completeBox, "CompleteTime", "", Ui.TopLeft, new Vector2(120, 612), new Vector2(360, 48), 34f, Theme.Text, TextAlign.Left);
        UiText completeBest = Ui.Label(completeBox, "CompleteBest", "", Ui.TopRight, new Vector2(-120, 612), new Vector2(460, 48), 32f, Theme.TextDim, TextAlign.Right);

        // The medal won, left of the stars, and the time the next one needs, right of them.
        SceneNode medalBox = Ui.Panel(completeBox, "Medal", Ui.TopLeft, new Vector2(34, 190), new Vector2(176, 64), Theme.Panel, 32f);
        UiText medal = Ui.Label(medalBox, "Text", "", Ui.Center, Vector2.Zero, new Vector2(170, 60), 34f, Color.FromHex("#1a1a1a"));
        medalBox.SetActive(false);
        UiText nextMedal = Ui.Label(completeBox, "NextMedal", "", Ui.TopRight, new Vector2(-30, 184), new Vector2(190, 80), 24f, Theme.TextDim, TextAlign.Center);

        UiButton watch = Ui.IconButton(completeBox, "Watch", UiIcon.Video, Ui.BottomCenter, new Vector2(-390, -40), 110f);

        var checkpoints = new List<SceneNode>();
        foreach (SceneNode arch in track.Checkpoints)
            if (arch.Find("SavePoint") is { } volume) checkpoints.Add(volume);

        Game.editor.RacedTrack? raced = ui.Canvas.Scene?.Service<Game.editor.RacedTrack>();
        var clock = gsc.Node.AddComponent(new RunClock
        {
            raced = raced,
            controller = gsc,
            checkpoints = checkpoints,
            mode = track.Definition.Mode,
            number = track.Definition.Number,
            dataFolder = options.DataFolder,
            timeText = time,
            bestText = best,
            splitBox = split,
            splitText = splitText,
            splitDelta = splitDelta,
            completeTime = completeTime,
            completeBest = completeBest,
            medalBox = medalBox,
            medalText = medal,
            nextMedalText = nextMedal,
            referenceSteps = raced?.ReferenceSteps ?? Medals.ReferenceSteps(options.ContentRoot, track.Definition.Mode, track.Definition.Number),
        });
        var recorder = gsc.Node.AddComponent(new RunRecorder
        {
            raced = raced,
            controller = gsc,
            clock = clock,
            mode = track.Definition.Mode,
            number = track.Definition.Number,
            levelHash = levelHash,
            dataFolder = options.DataFolder,
            viewer = options.Viewer,
        });
        watch.OnClick(recorder.WatchThisRun);
        Ghost(ui, track, gsc, options, levelHash, playerCar);
        return clock;
    }

    /// <summary>A copy of a car's look without its body, see-through for a ghost.</summary>
    public static SceneNode Look(Scene scene, SceneNode? car, string name, bool translucent)
    {
        SceneNode look = scene.CreateNode(name);
        if (car == null) return look;
        Matrix4x4.Invert(car.WorldMatrix, out Matrix4x4 toCar);
        // A ghost keeps the car's paint on its body and rims, see-through; its other parts take the ghost's glow.
        Material? body = MainMenuScene.BodyMaterial(car), rims = MainMenuScene.RimMaterial(car);
        foreach (SceneNode n in car.SelfAndDescendants())
        {
            if (n.GetComponent<MeshRenderer>() is not { Mesh: not null, Enabled: true } r || !ShownWith(n, car)) continue;
            SceneNode part = look.AddChild(n.Name);
            Matrix4x4.Decompose(n.WorldMatrix * toCar, out Vector3 scale, out Quaternion rot, out Vector3 pos);
            part.LocalPosition = pos;
            part.LocalRotation = rot;
            part.LocalScale = scale;
            Material m = r.Material.Clone();
            if (translucent)
            {
                bool painted = ReferenceEquals(r.Material, body) || ReferenceEquals(r.Material, rims);
                m.Color = (painted ? r.Material.Color : Color.FromHex("#9fe8ff")).WithAlpha(0.38f);
                m.Transparent = true;
                m.Emission = painted ? r.Material.Color.Scaled(0.3f) : Color.FromHex("#1c4a66");
            }
            part.AddComponent(new MeshRenderer { Mesh = r.Mesh, Material = m, CastShadows = !translucent });
        }
        return look;
    }

    // Parts switched off on the car (the floats of a water car, effects) stay out of its look.
    private static bool ShownWith(SceneNode n, SceneNode car)
    {
        for (SceneNode? p = n; p != null && p != car; p = p.Parent)
            if (!p.ActiveSelf) return false;
        return true;
    }

    /// <summary>The ghost: a see-through copy of the player car's look, and its button on the pause panel.</summary>
    private static void Ghost(GameplayUi ui, BuiltTrack track, GameSceneController gsc, GameOptions options, ulong levelHash, SceneNode? playerCar)
    {
        if (playerCar == null) return;
        Scene scene = playerCar.Scene!;
        SceneNode look = Look(scene, playerCar, "Ghost", translucent: true);
        look.SetActive(false);

        // Its button on the pause panel, under the others.
        SceneNode pauseBox = ui.PausePanel.Find("Box") ?? ui.PausePanel;
        if (pauseBox.GetComponent<UiRect>() is { } rect) rect.Size = new Vector2(rect.Size.X, rect.Size.Y + 130);
        UiButton button = Ui.Button(pauseBox, "GhostButton", GhostCar.Labels[0], Ui.TopCenter, new Vector2(0, 580), new Vector2(520, 110), primary: false, icon: UiIcon.Play);
        // The script lives on a node of its own so hiding the look does not stop it.
        GhostCar ghost = scene.CreateNode("GhostDriver").AddComponent(new GhostCar
        {
            raced = scene.Service<Game.editor.RacedTrack>(),
            look = look,
            buttonLabel = button.Node.Find("Label")?.GetComponent<UiText>(),
            mode = track.Definition.Mode,
            number = track.Definition.Number,
            levelHash = levelHash,
            dataFolder = options.DataFolder,
            contentRoot = options.ContentRoot,
            player = playerCar,
        });
        button.OnClick(ghost.Cycle);
    }
}
