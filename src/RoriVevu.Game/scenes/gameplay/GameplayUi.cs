/*
 * Builds the gameplay screen as one tree of nodes and hands back typed references to the parts
 * that other code updates. Build is the only entry: it makes the canvas, hangs the driving widgets
 * under the HUD node and the countdown, dialogs and loading cover directly under the canvas, then
 * fills the properties in a single object initializer. Pad, Dialog and BonusRow are its helpers
 * for repeated shapes. Nothing here reacts to clicks or game state; callers do that through the
 * returned references. RunWidgets.Build later adds to the same tree and looks up nodes by name, so
 * node names matter as well as the properties.
 */
using System.Numerics;
using RoriVevu.Engine.Core;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.UI;
using RoriVevu.Engine.Vehicles;
using RoriVevu.Game.play;

namespace RoriVevu.Game.scenes.gameplay;

/// <summary>The gameplay screen's widgets: head-up display, on-screen controls, countdown and every panel.</summary>
public sealed class GameplayUi
{
    public required SceneNode Canvas { get; init; }
    /// <summary>
    /// Parent of the driving widgets, and also where RunWidgets hangs the run time, split and carry
    /// note, so hiding it hides those too.
    /// </summary>
    public required SceneNode Hud { get; init; }
    public required UiText Speed { get; init; }
    public required UiText SpeedUnit { get; init; }
    public required UiImage SpeedBar { get; init; }
    public required UiImage NitroBar { get; init; }
    public required SceneNode NitroBox { get; init; }
    public required UiText LevelName { get; init; }
    public required SceneNode TimerBox { get; init; }
    public required UiText TimerText { get; init; }
    public required UiText TimerWarning { get; init; }
    public required UiButton PauseButton { get; init; }
    /// <summary>
    /// Parent of TouchPedals, CameraButton and NitroButton: while it is inactive none of the three
    /// shows, whatever their own state.
    /// </summary>
    public required SceneNode Controls { get; init; }
    public required SceneNode TouchPedals { get; init; }
    public required UiButton CameraButton { get; init; }
    public required UiButton NitroButton { get; init; }
    public required SceneNode StartPanel { get; init; }
    public required SceneNode Three { get; init; }
    public required SceneNode Two { get; init; }
    public required SceneNode One { get; init; }
    public required SceneNode Go { get; init; }
    /// <summary>
    /// As with the other dialog panels, this is the full-screen shade; the visible box with the
    /// buttons is its child named "Box".
    /// </summary>
    public required SceneNode PausePanel { get; init; }
    public required UiButton ResumeButton { get; init; }
    public required UiButton PauseRestart { get; init; }
    public required UiButton PauseHome { get; init; }
    public required SceneNode FailPanel { get; init; }
    public required UiText FailReason { get; init; }
    public required UiButton FailRestart { get; init; }
    public required UiButton FailHome { get; init; }
    public required UiButton FailMoreTime { get; init; }
    public required SceneNode FailedReasonPopUp { get; init; }
    public required SceneNode RevivePanel { get; init; }
    public required UiImage ReviveFill { get; init; }
    public required UiText ReviveCount { get; init; }
    public required UiButton ReviveWatch { get; init; }
    public required UiButton ReviveClose { get; init; }
    public required SceneNode CompletePanel { get; init; }
    /// <summary>
    /// The three gold stars from left to right, index 0 leftmost. Each lies over an empty star that
    /// is not in the list, so activating the first two gives two gold and one empty.
    /// </summary>
    public required List<SceneNode> Stars { get; init; }
    public required UiText TimeBonus { get; init; }
    /// <summary>
    /// The transparent second text made by BonusRow, as are StuntBonus1 and TotalBonus1; the value
    /// the player reads is in the property without the 1.
    /// </summary>
    public required UiText TimeBonus1 { get; init; }
    public required UiText StuntBonus { get; init; }
    public required UiText StuntBonus1 { get; init; }
    public required UiText TotalBonus { get; init; }
    public required UiText TotalBonus1 { get; init; }
    public required UiText TotalScore { get; init; }
    public required UiButton NextButton { get; init; }
    public required UiButton CompleteRestart { get; init; }
    public required UiButton CompleteHome { get; init; }
    public required Animator CompleteAnim { get; init; }
    public required SceneNode Loading { get; init; }
    public required List<SceneNode> Coins { get; init; }
    public required SceneNode ErrorPanel { get; init; }
    public required UiText ErrorText { get; init; }
    public required UiButton ErrorHome { get; init; }

    /// <summary>Builds every widget; panels start hidden.</summary>
    public static GameplayUi Build(Scene scene, string levelName)
    {
        // Offsets below are measured from the named anchor with y growing downwards, so a widget
        // tied to a bottom edge needs a negative y to stay inside its parent.
        SceneNode canvas = Ui.Canvas(scene, "Gameplay Canvas", 10);
        canvas.GetComponent<Canvas>()!.FollowsHudScale = true;
        // Dialogs, countdown and loading cover are children of the canvas, not of this node, so
        // the HUD can be hidden while one of them shows.
        SceneNode hud = Ui.Fill(canvas, "HUD");

        // Speedometer, bottom right.
        // Top right, under the buttons: the corners below belong to the on-screen pedals.
        SceneNode gauge = Ui.Panel(hud, "Speedometer", Ui.TopRight, new Vector2(-40, 170), new Vector2(330, 200), Theme.Panel);
        // The gauge starts at 170 because the buttons above it end at 36 + 110 = 146; it ends at
        // 370, which leaves 20 before the nitro box at 390.
        UiText speed = Ui.Label(gauge, "Speed", "0", Ui.TopCenter, new Vector2(0, 18), new Vector2(300, 110), 104f);
        UiText unit = Ui.Label(gauge, "Unit", "km/h", Ui.TopCenter, new Vector2(0, 118), new Vector2(300, 40), 30f, Theme.TextDim);
        UiImage speedBar = Ui.Bar(gauge, "SpeedBar", Ui.BottomCenter, new Vector2(0, -16), new Vector2(280, 18), Theme.Accent);

        // Nitro gauge above it.
        SceneNode nitroBox = Ui.Panel(hud, "Nitro", Ui.TopRight, new Vector2(-40, 390), new Vector2(330, 74), Theme.Panel);
        Ui.Node(nitroBox, "Icon", Ui.Center, new Vector2(-120, 0), new Vector2(56, 56)).AddComponent(new UiImage { Color = Color.Clear, Icon = UiIcon.Nitro, IconColor = Color.FromHex("#3fe0ff"), RaycastTarget = false });
        UiImage nitro = Ui.Bar(nitroBox, "NitroBar", Ui.Center, new Vector2(30, 0), new Vector2(220, 26), Color.FromHex("#3fe0ff"));

        // Only the label is kept, not its panel. The panel ends at 36 + 84 = 120, and RunWidgets
        // places the run time box at 136 beneath it; a taller panel would run into that box.
        UiText levelText = Ui.Label(Ui.Panel(hud, "LevelName", Ui.TopLeft, new Vector2(40, 36), new Vector2(560, 84), Theme.Panel), "Text", levelName, Ui.Center, Vector2.Zero, new Vector2(520, 76), 40f, Theme.Text);

        SceneNode timerBox = Ui.Panel(hud, "Timer", Ui.TopCenter, new Vector2(0, 30), new Vector2(300, 110), Theme.Panel);
        Ui.Node(timerBox, "Icon", Ui.Center, new Vector2(-100, 0), new Vector2(60, 60)).AddComponent(new UiImage { Color = Color.Clear, Icon = UiIcon.Clock, IconColor = Theme.Gold, RaycastTarget = false });
        UiText timer = Ui.Label(timerBox, "Time", "0:00", Ui.Center, new Vector2(30, 0), new Vector2(200, 90), 64f);
        // Hangs below the timer box: an offset of 50 from the bottom edge equals its own height,
        // so its top touches the edge. As a child of the box it shows only while the timer does.
        UiText warning = Ui.Label(timerBox, "Warning", "", Ui.BottomCenter, new Vector2(0, 50), new Vector2(520, 50), 34f, Theme.Bad);
        // Hidden until a caller activates it, so a level without a time limit needs no extra step.
        timerBox.SetActive(false);

        // Child of the HUD rather than of the driving controls, so it stays available while those
        // are hidden.
        UiButton pause = Ui.IconButton(hud, "Pause", UiIcon.Pause, Ui.TopRight, new Vector2(-40, 36), 110f);

        // Driving controls: hidden until the countdown ends; the pedals show only for the on-screen control scheme.
        SceneNode controls = Ui.Fill(hud, "DrivingControls");
        SceneNode pedals = Ui.Fill(controls, "TouchPedals");
        // Sits left of the pause button, which covers 40 to 150 from the right edge; starting at
        // 170 leaves a gap of 20.
        UiButton camera = Ui.IconButton(controls, "Camera", UiIcon.Camera, Ui.TopRight, new Vector2(-170, 36), 110f);
        UiButton nitroButton = Ui.IconButton(controls, "NitroButton", UiIcon.Nitro, Ui.BottomRight, new Vector2(-600, -60), 150f, primary: true);
        // The same areas the driving input reads touches from.
        var input = new VehiclePlayerInput();
        // The input object above is only a source of rectangles here; it is not attached to a node
        // or returned. Drawing from its areas keeps each pedal where touches count, so move a
        // pedal by changing the area, not the drawing.
        Pad(pedals, "Gas", input.GasArea, UiIcon.ArrowUp, Theme.Good);
        Pad(pedals, "Brake", input.BrakeArea, UiIcon.Brake, Theme.Bad);
        Pad(pedals, "Handbrake", input.HandbrakeArea, UiIcon.None, Theme.Secondary);
        // The handbrake pad has no icon and gets text instead. The lookup needs the pad to exist
        // already, under exactly this name.
        Ui.Label(pedals.Find("Handbrake")!, "Label", "HAND\nBRAKE", Ui.Center, Vector2.Zero, new Vector2(220, 150), 40f, Color.White.WithAlpha(0.85f));
        Pad(pedals, "Left", input.LeftArea, UiIcon.ArrowLeft, Theme.Secondary);
        Pad(pedals, "Right", input.RightArea, UiIcon.ArrowRight, Theme.Secondary);
        // The braces add to the lists the view already holds rather than replacing them. The areas
        // follow the order of the Pad calls above; the nitro button is passed separately because
        // it is a child of the controls, not of the pedals.
        pedals.AddComponent(new TouchPedalsView { areas = { input.GasArea, input.BrakeArea, input.HandbrakeArea, input.LeftArea, input.RightArea }, alongside = { nitroButton.Node } });
        controls.SetActive(false);

        // Countdown over the road.
        SceneNode startPanel = Ui.Fill(canvas, "StartPanel");
        // Makes one countdown badge, hidden. The start panel itself is left active, so activating
        // a badge is enough to show it.
        SceneNode Count(string name, string text, Color c, Color badge)
        {
            // Each number sits on its own solid badge: the countdown shows them one over the other.
            SceneNode n = Ui.Node(startPanel, name, Ui.Center, new Vector2(0, -120), new Vector2(340, 340));
            // A radius of 170 is half of the 340 side, which turns the square into a circle;
            // change both together.
            n.AddComponent(new UiImage { Color = badge, CornerRadius = 170f, Outline = 8f, OutlineColor = Color.White.WithAlpha(0.85f), RaycastTarget = false });
            // Text longer than one character takes the smaller font: "3" is drawn at 230, "GO!" at
            // 150 to fit the badge.
            Ui.Label(n, "Text", text, Ui.Center, new Vector2(0, 6), new Vector2(320, 300), text.Length > 1 ? 150f : 230f, c);
            n.SetActive(false);
            return n;
        }
        SceneNode three = Count("Three", "3", Theme.Text, Theme.Bad), two = Count("Two", "2", Theme.Text, Theme.Accent), one = Count("One", "1", Theme.Text, Theme.Secondary),
            go = Count("Go", "GO!", Theme.Text, Theme.Good);

        // Pause.
        (SceneNode pausePanel, SceneNode pauseBox) = Dialog(canvas, "PausePanel", "Paused", new Vector2(760, 620));
        // The buttons step by 130 and the last ends at 560 in a box of 620. RunWidgets relies on
        // this: it makes the box 130 taller and puts the ghost button at 580, the next step,
        // keeping 60 free below.
        UiButton resume = Ui.Button(pauseBox, "Resume", "Resume", Ui.TopCenter, new Vector2(0, 190), new Vector2(520, 110), icon: UiIcon.Play);
        UiButton pRestart = Ui.Button(pauseBox, "Restart", "Restart", Ui.TopCenter, new Vector2(0, 320), new Vector2(520, 110), primary: false, icon: UiIcon.Restart);
        UiButton pHome = Ui.Button(pauseBox, "Home", "Main menu", Ui.TopCenter, new Vector2(0, 450), new Vector2(520, 110), primary: false, icon: UiIcon.Home);

        // Failure.
        (SceneNode failPanel, SceneNode failBox) = Dialog(canvas, "FailPanel", "Level failed", new Vector2(820, 620));
        UiText reason = Ui.Label(failBox, "Reason", "Your car fell off the track.", Ui.TopCenter, new Vector2(0, 150), new Vector2(740, 70), 38f, Theme.TextDim);
        // These positions agree with the ButtonColumn values below: 250 + 110 + 15 = 375, 375 +
        // 100 + 15 = 490, and 490 + 100 + 30 = 620, the box height. Change a height or gap in both
        // places.
        UiButton fRestart = Ui.Button(failBox, "Restart", "Try again", Ui.TopCenter, new Vector2(0, 250), new Vector2(560, 110), icon: UiIcon.Restart);
        UiButton fMore = Ui.Button(failBox, "MoreTime", "+10 seconds", Ui.TopCenter, new Vector2(0, 375), new Vector2(560, 100), primary: false, icon: UiIcon.Clock);
        UiButton fHome = Ui.Button(failBox, "Home", "Main menu", Ui.TopCenter, new Vector2(0, 490), new Vector2(560, 100), primary: false, icon: UiIcon.Home);
        fMore.Node.SetActive(false);
        // "+10 seconds" is offered only after a time-out: without it the buttons close up.
        failBox.AddComponent(new ButtonColumn { items = { fRestart.Node, fMore.Node, fHome.Node }, top = 250, gap = 15, bottom = 30 });
        // Hangs on the canvas, not in the fail dialog, so it can appear while that dialog is still
        // hidden.
        SceneNode popup = Ui.Panel(canvas, "FailedReasonPopUp", Ui.Center, new Vector2(0, -260), new Vector2(900, 130), Theme.Bad.WithAlpha(0.92f));
        Ui.Label(popup, "Text", "Wrecked!", Ui.Center, Vector2.Zero, new Vector2(860, 120), 72f);
        popup.SetActive(false);

        // Revive offer.
        (SceneNode revive, SceneNode reviveBox) = Dialog(canvas, "RevivePanel", "Revive?", new Vector2(760, 600));
        Ui.Label(reviveBox, "Body", "Watch a video to continue\nfrom your last checkpoint.", Ui.TopCenter, new Vector2(0, 140), new Vector2(700, 110), 36f, Theme.TextDim);
        SceneNode ring = Ui.Node(reviveBox, "Ring", Ui.TopCenter, new Vector2(0, 270), new Vector2(150, 150));
        ring.AddComponent(new UiImage { Color = Color.FromHex("#0a1220cc"), CornerRadius = 75f });
        UiImage reviveFill = Ui.Fill(ring, "Fill", 8f).AddComponent(new UiImage { Color = Theme.Accent, Fill = FillMethod.Radial, RaycastTarget = false });
        UiText reviveCount = Ui.Label(ring, "Count", "10", Ui.Center, Vector2.Zero, new Vector2(130, 110), 76f);
        // The two widths differ, so the offsets do too: this button spans -340 to 40 and the other
        // 60 to 340, which centres the pair with 20 between them.
        UiButton watch = Ui.Button(reviveBox, "Watch", "Watch video", Ui.BottomCenter, new Vector2(-150, -40), new Vector2(380, 110), icon: UiIcon.Video, fontSize: 38f);
        UiButton close = Ui.Button(reviveBox, "Close", "No thanks", Ui.BottomCenter, new Vector2(200, -40), new Vector2(280, 110), primary: false);

        // Completion.
        (SceneNode complete, SceneNode completeBox) = Dialog(canvas, "CompletePanel", "Level complete!", new Vector2(980, 870));
        var stars = new List<SceneNode>();
        for (int i = 0; i < 3; i++)
        {
            // The middle star sits 30 higher than its neighbours: the slots land at (-190, 160),
            // (0, 130) and (190, 160).
            SceneNode slot = Ui.Node(completeBox, $"StarSlot{i}", Ui.TopCenter, new Vector2((i - 1) * 190, 130 + (i == 1 ? 0 : 30)), new Vector2(170, 170));
            slot.AddComponent(new UiImage { Color = Color.Clear, Icon = UiIcon.StarEmpty, IconColor = Theme.TextDim, RaycastTarget = false });
            SceneNode star = Ui.Fill(slot, "Star");
            star.AddComponent(new UiImage { Color = Color.Clear, Icon = UiIcon.Star, IconColor = Theme.Gold, RaycastTarget = false });
            star.SetActive(false);
            stars.Add(star);
        }
        (UiText tb, UiText tb1) = BonusRow(completeBox, "Time bonus", 360);
        (UiText sb, UiText sb1) = BonusRow(completeBox, "Stunt bonus", 440);
        (UiText tot, UiText tot1) = BonusRow(completeBox, "Total", 530);
        // Only the visible total grows from the row's 48; its transparent copy is left alone.
        tot.FontSize = 56f;
        UiText score = Ui.Label(completeBox, "Score", "0", Ui.TopRight, new Vector2(-60, 600), new Vector2(300, 50), 30f, Theme.TextDim, TextAlign.Right);
        // Hidden but still created, because the property is required and callers may write to it.
        score.Node.SetActive(false);
        UiButton next = Ui.Button(completeBox, "Next", "Next level", Ui.BottomCenter, new Vector2(250, -40), new Vector2(380, 110), icon: UiIcon.Next);
        UiButton cRestart = Ui.IconButton(completeBox, "Restart", UiIcon.Restart, Ui.BottomCenter, new Vector2(-110, -40), 110f);
        // Spans -305 to -195. RunWidgets puts its watch button at -390, spanning -445 to -335, so
        // keep the space to the left free.
        UiButton cHome = Ui.IconButton(completeBox, "Home", UiIcon.Home, Ui.BottomCenter, new Vector2(-250, -40), 110f);
        Animator anim = completeBox.AddComponent(new Animator());
        anim.Transitions.Add(new AnimatorTransition("Paint", new UiPose(Vector2.Zero), new UiPose(Vector2.Zero, 0.96f, 1f), 0.3f));

        // Loading and the coin run before the next level.
        SceneNode loading = Ui.Fill(canvas, "Loading");
        loading.AddComponent(new UiImage { Color = Theme.Backdrop.WithAlpha(0.94f) });
        Ui.Label(loading, "Text", "Loading...", Ui.Center, Vector2.Zero, new Vector2(800, 120), 64f);
        loading.SetActive(false);
        var coins = new List<SceneNode>();
        for (int i = 0; i < 10; i++)
        {
            // Ten coins from x -270 to 270 in a shallow arch: the ends sit at y -60 and the middle
            // two near -89.5. They belong to the completion box, so they can show only while that
            // panel does. Dividing by 9f avoids integer division, which would flatten the arch.
            SceneNode c = Ui.Node(completeBox, $"Coin{i}", Ui.Center, new Vector2(-270 + i * 60, -60 - 30 * MathF.Sin(i / 9f * MathF.PI)), new Vector2(64, 64));
            c.AddComponent(new UiImage { Color = Color.Clear, Icon = UiIcon.Coin, RaycastTarget = false });
            c.SetActive(false);
            coins.Add(c);
        }

        // A level that cannot be played says why.
        (SceneNode error, SceneNode errorBox) = Dialog(canvas, "ErrorPanel", "This level cannot be played", new Vector2(1200, 520));
        UiText errorText = Ui.Label(errorBox, "Message", "", Ui.TopCenter, new Vector2(0, 150), new Vector2(1100, 200), 32f, Theme.TextDim);
        UiButton errorHome = Ui.Button(errorBox, "Home", "Main menu", Ui.BottomCenter, new Vector2(0, -40), new Vector2(420, 110), icon: UiIcon.Home);

        // The properties are required, so one left out here fails to compile; two of the same type
        // swapped would not be caught.
        return new GameplayUi
        {
            Canvas = canvas, Hud = hud, Speed = speed, SpeedUnit = unit, SpeedBar = speedBar, NitroBar = nitro, NitroBox = nitroBox, LevelName = levelText,
            TimerBox = timerBox, TimerText = timer, TimerWarning = warning, PauseButton = pause, Controls = controls, TouchPedals = pedals,
            CameraButton = camera, NitroButton = nitroButton, StartPanel = startPanel, Three = three, Two = two, One = one, Go = go,
            PausePanel = pausePanel, ResumeButton = resume, PauseRestart = pRestart, PauseHome = pHome,
            FailPanel = failPanel, FailReason = reason, FailRestart = fRestart, FailHome = fHome, FailMoreTime = fMore, FailedReasonPopUp = popup,
            RevivePanel = revive, ReviveFill = reviveFill, ReviveCount = reviveCount, ReviveWatch = watch, ReviveClose = close,
            CompletePanel = complete, Stars = stars, TimeBonus = tb, TimeBonus1 = tb1, StuntBonus = sb, StuntBonus1 = sb1, TotalBonus = tot, TotalBonus1 = tot1,
            TotalScore = score, NextButton = next, CompleteRestart = cRestart, CompleteHome = cHome, CompleteAnim = anim,
            Loading = loading, Coins = coins, ErrorPanel = error, ErrorText = errorText, ErrorHome = errorHome,
        };
    }

    /// <summary>An on-screen pedal drawn over the area the driving input reads touches from (in 1920x1080 screen fractions).</summary>
    private static void Pad(SceneNode parent, string name, Rect area, UiIcon icon, Color color)
    {
        // The area is in pixels of a 1920x1080 screen, not fractions from 0 to 1, as the
        // subtractions below show.
        SceneNode n = parent.AddChild(name);
        // Each pedal hangs from its bottom corner at the reference size, so the pedals keep their places beside the
        // nitro button at every window shape and HUD size; the car's input reads the pedals where they are drawn.
        bool right = area.X + area.Width / 2f > 960f;
        Vector2 corner = right ? Ui.BottomRight : Ui.BottomLeft;
        // Turns the area's outer bottom corner into an offset from the matching screen corner. For
        // example, an area at (1600, 800) sized 280 by 240 has its far corner at (1880, 1040),
        // giving (-40, -40) from the bottom right.
        Vector2 at = right ? new Vector2(area.XMax - 1920f, area.YMax - 1080f) : new Vector2(area.X, area.YMax - 1080f);
        n.AddComponent(new UiRect()).At(corner, at, new Vector2(area.Width, area.Height));
        n.AddComponent(new UiImage { Color = color.WithAlpha(0.28f), CornerRadius = 36f, Outline = 3f, OutlineColor = Color.White.WithAlpha(0.35f), Icon = icon, IconColor = Color.White.WithAlpha(0.8f), RaycastTarget = false });
    }

    /// <summary>A dialog: a shade over the screen (shown and hidden as the panel) with a rounded box for the content.</summary>
    private static (SceneNode Panel, SceneNode Box) Dialog(SceneNode canvas, string name, string title, Vector2 size)
    {
        SceneNode shade = Ui.Fill(canvas, name);
        // The dimmed backdrop reaches under the ads too; the dialog itself keeps clear of them.
        shade.GetComponent<UiRect>()!.FillsWindow = true;
        shade.AddComponent(new UiImage { Color = new Color(0.02f, 0.04f, 0.08f, 0.55f) });
        // RunWidgets finds this node by the name "Box" and falls back to the whole shade if it is
        // missing, so renaming it would misplace the added widgets without an error.
        SceneNode box = Ui.Panel(shade, "Box", Ui.Center, Vector2.Zero, size, Theme.Panel);
        box.GetComponent<UiImage>()!.Outline = 3f;
        box.GetComponent<UiImage>()!.OutlineColor = Theme.Accent.WithAlpha(0.55f);
        // The title ends at 36 + 90 = 126, so callers start their content at 130 or lower.
        Ui.Label(box, "Title", title, Ui.TopCenter, new Vector2(0, 36), new Vector2(size.X - 80, 90), 64f, Theme.Gold);
        shade.SetActive(false);
        return (shade, box);
    }

    /// <summary>
    /// Adds a caption and two value texts at height y and returns the visible value first, then its
    /// transparent copy. The caption also forms the node names, so rewording it renames the nodes.
    /// </summary>
    private static (UiText, UiText) BonusRow(SceneNode panel, string label, float y)
    {
        Ui.Label(panel, label, label, Ui.TopLeft, new Vector2(120, y), new Vector2(420, 70), 42f, Theme.TextDim, TextAlign.Left);
        UiText value = Ui.Label(panel, label + " value", "+0", Ui.TopRight, new Vector2(-120, y), new Vector2(360, 70), 48f, Theme.Gold, TextAlign.Right);
        // The second copy of each value sits in the head-up display's corner (the completion shows it in two places).
        UiText copy = Ui.Label(panel, label + " copy", "+0", Ui.TopRight, new Vector2(-120, y), new Vector2(10, 10), 2f, Color.Clear, TextAlign.Right);
        return (value, copy);
    }
}
