/*
 * Lays out the menu screen that leads to the classic stunt scene, the parking levels and the
 * player's own tracks. Build runs once per scene and only creates and wires nodes; what a click
 * does is left to the ExtrasMenu component it attaches to the canvas. That component has to exist
 * first, because each button is bound to one of its methods. The nodes it works with later (mode
 * buttons, choice text, overlay, loading screen) are handed to it as they are made, and the
 * finished component is returned.
 */
using System.Numerics;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.UI;
using RoriVevu.Game.frontend;

namespace RoriVevu.Game.scenes;

/// <summary>The main menu's extras: the button on the main panel, the extras overlay and their loading screen.</summary>
public static class ExtrasPanel
{
    /// <summary>Adds the extras button to <paramref name="mainPanel"/> and builds the overlay it opens.</summary>
    public static ExtrasMenu Build(Scene scene, SceneNode canvas, SceneNode mainPanel)
    {
        var extras = canvas.AddComponent(new ExtrasMenu { MainPanel = mainPanel });
        // Right-hand column, under the coins and settings.
        Ui.Button(mainPanel, "Extras", "EXTRAS", Ui.TopRight, new Vector2(-40, 190), new Vector2(360, 96), primary: false, icon: UiIcon.Gift, fontSize: 40f).OnClick(extras.OpenExtras);

        SceneNode overlay = FrontendUi.Overlay(scene, "ExtrasPanel", FrontendUi.OverlayOrder);
        // Only the overlay's root is switched off, not the canvas Overlay made around it, so
        // activating this one node is enough to show the screen.
        overlay.SetActive(false);
        SceneNode card = FrontendUi.Tween(FrontendUi.Card(overlay, "Card", Ui.Center, Vector2.Zero, new Vector2(1240, 930)));
        FrontendUi.Heading(card, "EXTRAS", UiIcon.Gift, new Vector2(0, 36), 700);
        Ui.IconButton(card, "Close", UiIcon.Close, Ui.TopRight, new Vector2(-28, 28), 90f).OnClick(extras.CloseExtras);

        // The classic scene: mode, level, and the two ways to play it.
        Ui.Label(card, "ClassicTitle", "CLASSIC", Ui.TopLeft, new Vector2(70, 140), new Vector2(600, 60), 46f, Theme.Gold, TextAlign.Left);
        Ui.Label(card, "ClassicText", "The original stunt scene: every level of every mode in one place, one rival, three resets.", Ui.TopLeft, new Vector2(70, 200), new Vector2(1100, 50), 30f, Theme.TextDim, TextAlign.Left);
        for (int m = 0; m < ExtrasMenu.ModeNames.Length; m++)
        {
            // Buttons are 340 wide and start every 370, leaving gaps of 30: x is 70, 440, 810. The
            // third ends at 1150 on the 1240 wide card, so a fourth mode would need a narrower
            // layout.
            UiButton b = Ui.Button(card, $"Mode{m}", ExtrasMenu.ModeNames[m], Ui.TopLeft, new Vector2(70 + m * 370, 270), new Vector2(340, 90), primary: false, fontSize: 36f);
            b.OnClick(extras.ClassicMode, m);
            // Appended in loop order, so an index in modeButtons matches the same index in
            // ModeNames and the number passed to ClassicMode.
            extras.modeButtons.Add(b.Node.GetComponent<UiImage>()!);
        }
        Ui.IconButton(card, "LevelDown", UiIcon.ArrowLeft, Ui.TopLeft, new Vector2(70, 390), 90f).OnClick(extras.ClassicLevelDown);
        extras.ChoiceText = Ui.Label(card, "Choice", "", Ui.TopLeft, new Vector2(180, 390), new Vector2(660, 90), 42f, Theme.Text);
        Ui.IconButton(card, "LevelUp", UiIcon.ArrowRight, Ui.TopLeft, new Vector2(850, 390), 90f).OnClick(extras.ClassicLevelUp);
        Ui.Button(card, "Classic", "PLAY CLASSIC", Ui.TopLeft, new Vector2(70, 510), new Vector2(540, 100), icon: UiIcon.Play, fontSize: 40f).OnClick(extras.OpenClassic);
        Ui.Button(card, "ClassicBonus", "BONUS RUN", Ui.TopLeft, new Vector2(640, 510), new Vector2(400, 100), primary: false, icon: UiIcon.Clock, fontSize: 40f).OnClick(extras.OpenClassicBonus);

        // The parking levels.
        Ui.Label(card, "ParkingTitle", "PARKING", Ui.TopLeft, new Vector2(70, 640), new Vector2(400, 60), 46f, Theme.Gold, TextAlign.Left);
        // The counts are typed into the text, not read from the content, so they must be edited by
        // hand when levels or cars change.
        Ui.Label(card, "ParkingText", "Ten parking levels, six cars.", Ui.TopLeft, new Vector2(70, 700), new Vector2(560, 50), 30f, Theme.TextDim, TextAlign.Left);
        Ui.Button(card, "Parking", "PLAY PARKING", Ui.TopLeft, new Vector2(640, 650), new Vector2(540, 100), icon: UiIcon.Car, fontSize: 40f).OnClick(extras.OpenParking);

        // The player's own tracks.
        Ui.Label(card, "TracksTitle", "TRACKS", Ui.TopLeft, new Vector2(70, 790), new Vector2(400, 60), 46f, Theme.Gold, TextAlign.Left);
        Ui.Label(card, "TracksText", "Build a track, certify it, race it.", Ui.TopLeft, new Vector2(70, 850), new Vector2(560, 50), 30f, Theme.TextDim, TextAlign.Left);
        Ui.Button(card, "MyTracks", "MY TRACKS", Ui.TopLeft, new Vector2(640, 800), new Vector2(250, 100), primary: false, fontSize: 30f).OnClick(extras.OpenMyTracks);
        // Starts 16 after MY TRACKS ends (640 + 250 + 16 = 906) and ends at 1180, in line with the
        // right edge of PLAY PARKING.
        Ui.Button(card, "TrackEditor", "TRACK EDITOR", Ui.TopLeft, new Vector2(906, 800), new Vector2(274, 100), fontSize: 30f).OnClick(extras.OpenTrackEditor);

        // These are set after the component was attached, so nothing ExtrasMenu runs during
        // AddComponent can rely on them.
        extras.ExtrasPanel = overlay;
        (extras.LoadingPanel, extras.LoadingTitle) = LoadingScreen.Build(scene, "ExtrasLoading", "Classic");
        return extras;
    }
}
