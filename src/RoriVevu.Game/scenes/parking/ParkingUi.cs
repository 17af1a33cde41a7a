/*
 * Builds the parking screen's node tree in one pass and hands back references to the parts that
 * change or get clicked; no click handler is attached and no game rule is applied here. Build
 * makes a canvas, then hangs the HUD, two hints and six dialogs from it as siblings, so each can
 * be switched on or off without touching the others. Hint and Dialog create those overlays and
 * deactivate them before returning. Fixed labels are not kept, so only text exposed as a property
 * can be changed through the returned object.
 */
using System.Numerics;
using RoriVevu.Engine.Core;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.UI;

namespace RoriVevu.Game.scenes.parking;

/// <summary>The parking gameplay screen: the head-up display and every panel; panels start hidden.</summary>
public sealed class ParkingUi
{
    /// <summary>
    /// Parent of the top buttons, the timer and the status box, so deactivating it hides them
    /// together. It starts active, and the hints and dialogs are not under it.
    /// </summary>
    public required SceneNode GamePanel { get; init; }
    public required UiButton PauseButton { get; init; }
    public required UiButton ResetButton { get; init; }
    public required UiButton CameraButton { get; init; }
    /// <summary>
    /// Starts inactive, and TimerText lies inside it: writing the time shows nothing until this box
    /// is activated.
    /// </summary>
    public required SceneNode TimerBox { get; init; }
    public required UiText TimerText { get; init; }
    public required UiText CheckpointsLeft { get; init; }
    /// <summary>
    /// The coloured fill only, not its dark backing; full health is its built width of 360.
    /// </summary>
    public required UiRect HealthBar { get; init; }
    /// <summary>
    /// The full-canvas shade rather than the box inside it, so toggling this one node takes the
    /// dimming and the dialog together. The other dialog panels work the same way.
    /// </summary>
    public required SceneNode PausePanel { get; init; }
    public required UiButton ResumeButton { get; init; }
    public required UiButton PauseRestart { get; init; }
    public required UiButton PauseMenu { get; init; }
    public required SceneNode CompletePanel { get; init; }
    public required UiText RewardText { get; init; }
    public required UiText CoinsText { get; init; }
    public required UiButton NextButton { get; init; }
    public required UiButton CompleteRestart { get; init; }
    public required UiButton CompleteMenu { get; init; }
    public required SceneNode FailPanel { get; init; }
    public required UiButton FailRestart { get; init; }
    public required UiButton FailMenu { get; init; }
    public required SceneNode RewardedPanel { get; init; }
    public required UiButton RewardYes { get; init; }
    public required UiButton RewardNo { get; init; }
    public required SceneNode ErrorPanel { get; init; }
    public required UiButton ErrorOk { get; init; }
    /// <summary>
    /// Its node is named "LevelCompleteReward", unlike this property, so a search by node name must
    /// use that string.
    /// </summary>
    public required SceneNode RewardNotice { get; init; }
    public required UiButton RewardOk { get; init; }
    public required SceneNode DriveHint { get; init; }
    public required SceneNode CameraHint { get; init; }

    /// <summary>Builds the screen.</summary>
    public static ParkingUi Build(Scene scene, string levelName)
    {
        SceneNode canvas = Ui.Canvas(scene, "Parking Canvas", 10);
        SceneNode hud = Ui.Fill(canvas, "GamePanel");
        // The only use of levelName; the label is not kept, so another name needs another Build.
        Ui.Label(Ui.Panel(hud, "LevelName", Ui.TopLeft, new Vector2(40, 36), new Vector2(620, 84), Theme.Panel), "Text", levelName, Ui.Center, Vector2.Zero, new Vector2(590, 76), 38f);
        UiButton pause = Ui.IconButton(hud, "Pause", UiIcon.Pause, Ui.TopRight, new Vector2(-40, 36), 110f);
        // Offsets run right and down from the anchor, so right-anchored items take negative x. The
        // pause button covers 40 to 150 from the right edge, and starting at 170 leaves a gap of
        // 20.
        UiButton camera = Ui.IconButton(hud, "Camera", UiIcon.Camera, Ui.TopRight, new Vector2(-170, 36), 110f);
        UiButton reset = Ui.Button(hud, "Reset", "RESET", Ui.TopRight, new Vector2(-40, 170), new Vector2(240, 90), primary: false, icon: UiIcon.Restart, fontSize: 34f);

        SceneNode timer = Ui.Panel(hud, "Timer", Ui.TopCenter, new Vector2(0, 30), new Vector2(300, 110), Theme.Panel);
        // The clear colour leaves just the clock icon visible, and RaycastTarget is off so this
        // decoration does not catch the pointer.
        Ui.Node(timer, "Icon", Ui.Center, new Vector2(-100, 0), new Vector2(60, 60)).AddComponent(new UiImage { Color = Color.Clear, Icon = UiIcon.Clock, IconColor = Theme.Gold, RaycastTarget = false });
        UiText time = Ui.Label(timer, "Time", "00:00", Ui.Center, new Vector2(30, 0), new Vector2(200, 90), 60f);
        // Hidden by default, so a level without a clock does not show a frozen 00:00.
        timer.SetActive(false);

        SceneNode status = Ui.Panel(hud, "Status", Ui.TopLeft, new Vector2(40, 140), new Vector2(420, 150), Theme.Panel);
        Ui.Label(status, "CheckpointsLabel", "Checkpoints left", Ui.TopLeft, new Vector2(20, 14), new Vector2(300, 50), 30f, Theme.TextDim, TextAlign.Left);
        UiText left = Ui.Label(status, "CheckpointsLeft", "0", Ui.TopRight, new Vector2(-20, 8), new Vector2(90, 60), 48f, Theme.Gold, TextAlign.Right);
        Ui.Label(status, "HealthLabel", "Health", Ui.TopLeft, new Vector2(20, 80), new Vector2(200, 40), 28f, Theme.TextDim, TextAlign.Left);
        // Same place and size as the fill below, so the dark strip shows wherever the fill is
        // shortened.
        SceneNode barBack = Ui.Node(status, "HealthBack", Ui.TopLeft, new Vector2(30, 122), new Vector2(360, 15.8f));
        barBack.AddComponent(new UiImage { Color = Color.FromHex("#0a1220cc"), RaycastTarget = false });
        SceneNode bar = Ui.Node(status, "HealthBar", Ui.TopLeft, new Vector2(30, 122), new Vector2(360, 15.8f));
        // Pivot x of 0 pins the left edge, so the bar shrinks towards the left instead of towards
        // its middle. The lookup relies on Ui.Node having attached a UiRect; without one this line
        // throws.
        bar.GetComponent<UiRect>()!.Pivot = new Vector2(0f, 0.5f);
        bar.AddComponent(new UiImage { Color = Theme.Good, RaycastTarget = false });

        SceneNode driveHint = Hint(canvas, "TutorialPanel", "Drive with the arrow keys or WASD, Space to brake.\nPass the glowing rings, then park in the green bay.");
        SceneNode cameraHint = Hint(canvas, "CameraTutorialPanel", "Drag with the mouse to look around the car,\nscroll the wheel to zoom. The camera button locks the view.");

        (SceneNode pausePanel, SceneNode pauseBox) = Dialog(canvas, "PausePanel", "Paused", new Vector2(760, 620));
        // The three buttons step down by 130, their height of 110 plus a gap of 20; the last ends
        // at 560 in a box 620 high.
        UiButton resume = Ui.Button(pauseBox, "Resume", "Resume", Ui.TopCenter, new Vector2(0, 190), new Vector2(520, 110), icon: UiIcon.Play);
        UiButton pRestart = Ui.Button(pauseBox, "Restart", "Restart", Ui.TopCenter, new Vector2(0, 320), new Vector2(520, 110), primary: false, icon: UiIcon.Restart);
        UiButton pMenu = Ui.Button(pauseBox, "Menu", "Parking menu", Ui.TopCenter, new Vector2(0, 450), new Vector2(520, 110), primary: false, icon: UiIcon.Home);

        (SceneNode complete, SceneNode completeBox) = Dialog(canvas, "CompletePanel", "Parked!", new Vector2(900, 640));
        Ui.Label(completeBox, "RewardLabel", "Level reward", Ui.TopLeft, new Vector2(110, 170), new Vector2(400, 70), 42f, Theme.TextDim, TextAlign.Left);
        UiText reward = Ui.Label(completeBox, "Reward", "0", Ui.TopRight, new Vector2(-110, 170), new Vector2(300, 70), 52f, Theme.Gold, TextAlign.Right);
        Ui.Label(completeBox, "CoinsLabel", "Coins picked up", Ui.TopLeft, new Vector2(110, 260), new Vector2(400, 70), 42f, Theme.TextDim, TextAlign.Left);
        UiText coins = Ui.Label(completeBox, "Coins", "0", Ui.TopRight, new Vector2(-110, 260), new Vector2(300, 70), 52f, Theme.Gold, TextAlign.Right);
        // Offsets here are to button centres: this one spans 30 to 410 right of the middle,
        // leaving the left half for the two icon buttons.
        UiButton next = Ui.Button(completeBox, "Next", "Next level", Ui.BottomCenter, new Vector2(220, -50), new Vector2(380, 110), icon: UiIcon.Next);
        UiButton cRestart = Ui.IconButton(completeBox, "Restart", UiIcon.Restart, Ui.BottomCenter, new Vector2(-120, -50), 110f);
        UiButton cMenu = Ui.IconButton(completeBox, "Menu", UiIcon.Home, Ui.BottomCenter, new Vector2(-260, -50), 110f);

        (SceneNode fail, SceneNode failBox) = Dialog(canvas, "FailPanel", "Level failed", new Vector2(820, 560));
        // Fixed text, shown whatever caused the failure.
        Ui.Label(failBox, "Reason", "Mind the kerbs, the cars and the people.", Ui.TopCenter, new Vector2(0, 150), new Vector2(740, 70), 36f, Theme.TextDim);
        UiButton fRestart = Ui.Button(failBox, "Restart", "Try again", Ui.TopCenter, new Vector2(0, 250), new Vector2(560, 110), icon: UiIcon.Restart);
        UiButton fMenu = Ui.Button(failBox, "Menu", "Parking menu", Ui.TopCenter, new Vector2(0, 380), new Vector2(560, 100), primary: false, icon: UiIcon.Home);

        (SceneNode rewarded, SceneNode rewardedBox) = Dialog(canvas, "RewardedPanel", "Time's up!", new Vector2(820, 540));
        // The 20 is only wording; it has to be kept equal to the time actually granted.
        Ui.Label(rewardedBox, "Body", "Watch a video for 20 more seconds?", Ui.TopCenter, new Vector2(0, 160), new Vector2(760, 70), 38f, Theme.TextDim);
        UiButton yes = Ui.Button(rewardedBox, "Yes", "Watch video", Ui.BottomCenter, new Vector2(-160, -50), new Vector2(400, 110), icon: UiIcon.Video);
        UiButton no = Ui.Button(rewardedBox, "No", "No thanks", Ui.BottomCenter, new Vector2(220, -50), new Vector2(300, 110), primary: false);

        (SceneNode error, SceneNode errorBox) = Dialog(canvas, "ErrorPanel", "No video right now", new Vector2(820, 420));
        UiButton errorOk = Ui.Button(errorBox, "Ok", "OK", Ui.BottomCenter, new Vector2(0, -40), new Vector2(300, 100));
        (SceneNode notice, SceneNode noticeBox) = Dialog(canvas, "LevelCompleteReward", "Reward collected", new Vector2(820, 420));
        UiButton noticeOk = Ui.Button(noticeBox, "Ok", "OK", Ui.BottomCenter, new Vector2(0, -40), new Vector2(300, 100));

        // Each property is required, so a new one left out of this initializer is a compile error.
        return new ParkingUi
        {
            GamePanel = hud, PauseButton = pause, ResetButton = reset, CameraButton = camera, TimerBox = timer, TimerText = time, CheckpointsLeft = left,
            HealthBar = bar.GetComponent<UiRect>()!, PausePanel = pausePanel, ResumeButton = resume, PauseRestart = pRestart, PauseMenu = pMenu,
            CompletePanel = complete, RewardText = reward, CoinsText = coins, NextButton = next, CompleteRestart = cRestart, CompleteMenu = cMenu,
            FailPanel = fail, FailRestart = fRestart, FailMenu = fMenu, RewardedPanel = rewarded, RewardYes = yes, RewardNo = no,
            ErrorPanel = error, ErrorOk = errorOk, RewardNotice = notice, RewardOk = noticeOk, DriveHint = driveHint, CameraHint = cameraHint,
        };
    }

    /// <summary>
    /// Both hints get the same spot and size at the bottom of the canvas, so showing them together
    /// would overlap them; hide one before showing the other.
    /// </summary>
    private static SceneNode Hint(SceneNode canvas, string name, string text)
    {
        SceneNode n = Ui.Panel(canvas, name, Ui.BottomCenter, new Vector2(0, -60), new Vector2(1100, 150), Theme.Panel);
        Ui.Label(n, "Text", text, Ui.Center, Vector2.Zero, new Vector2(1060, 140), 34f, Theme.Text);
        n.SetActive(false);
        return n;
    }

    /// <summary>
    /// Returns two nodes because they serve different ends: the caller fills Box with content and
    /// keeps Panel for showing and hiding.
    /// </summary>
    private static (SceneNode Panel, SceneNode Box) Dialog(SceneNode canvas, string name, string title, Vector2 size)
    {
        SceneNode shade = Ui.Fill(canvas, name);
        // A dark tint at 55 percent opacity, so the scene stays visible behind. Unlike the
        // decorative images, it does not turn RaycastTarget off.
        shade.AddComponent(new UiImage { Color = new Color(0.02f, 0.04f, 0.08f, 0.55f) });
        SceneNode box = Ui.Panel(shade, "Box", Ui.Center, Vector2.Zero, size, Theme.Panel);
        // The title is 80 narrower than the box, a margin of 40 each side: a 760 box gives 680. It
        // ends at 126 from the top, so content placed from the top must start below that.
        Ui.Label(box, "Title", title, Ui.TopCenter, new Vector2(0, 36), new Vector2(size.X - 80, 90), 64f, Theme.Gold);
        shade.SetActive(false);
        return (shade, box);
    }
}
