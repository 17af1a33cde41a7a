using System.Numerics;
using RoriVevu.Engine.Core;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.UI;
using RoriVevu.Game.scenes.gameplay;

namespace RoriVevu.Game.scenes.classic;

/// <summary>The classic scene's own widgets on top of the gameplay screen: resets with their counter, coins, the
/// brake and release buttons, the sliding info panel, and the bonus timer with its instructions.</summary>
public sealed class ClassicUi
{
    public required UiButton ResetButton { get; init; }
    public required List<SceneNode> ResetCounters { get; init; }
    public required UiButton BrakeButton { get; init; }
    public required UiButton ReleaseButton { get; init; }
    public required UiButton InfoButton { get; init; }
    public required Animator InfoAnim { get; init; }
    public required UiText Coins { get; init; }
    public required UiText CoinsFinal { get; init; }
    public required UiText Double1 { get; init; }
    public required UiText Double2 { get; init; }
    public required SceneNode BonusTimer { get; init; }
    public required UiText BonusTime { get; init; }
    public required SceneNode BonusInstructions { get; init; }

    /// <summary>Adds the widgets to the gameplay screen: the left column between the level name and the steering pads.</summary>
    public static ClassicUi Build(GameplayUi ui)
    {
        SceneNode controls = ui.Controls;
        // The banner sits at the bottom centre here: the nitro button moves up clear of it.
        if (ui.NitroButton.Node.GetComponent<UiRect>() is { } nitro) nitro.Position += new Vector2(0f, -110f);
        UiButton reset = Ui.Button(controls, "Reset", "RESET", Ui.TopLeft, new Vector2(40, 150), new Vector2(250, 96), primary: false, icon: UiIcon.Restart, fontSize: 34f);
        var counters = new List<SceneNode>();
        SceneNode row = Ui.Node(controls, "ResetCounters", Ui.TopLeft, new Vector2(300, 160), new Vector2(200, 76));
        for (int k = 0; k < 4; k++)
        {
            // Image k: resets used so far, as k filled marks out of three.
            SceneNode img = Ui.Node(row, $"R{k}", Ui.TopLeft, Vector2.Zero, new Vector2(200, 76));
            for (int m = 0; m < 3; m++)
                Ui.Node(img, "Mark", Ui.TopLeft, new Vector2(m * 62, 10), new Vector2(52, 52))
                    .AddComponent(new UiImage { Color = m < 3 - k ? Theme.Accent : Color.FromHex("#0a1220aa"), CornerRadius = 26f, RaycastTarget = false });
            img.SetActive(k == 0);
            counters.Add(img);
        }
        UiButton brake = Ui.Button(controls, "SpeedBrake", "SLOW", Ui.TopLeft, new Vector2(40, 262), new Vector2(220, 90), primary: false, icon: UiIcon.Brake, fontSize: 32f);
        UiButton release = Ui.Button(controls, "SpeedRelease", "FREE", Ui.TopLeft, new Vector2(280, 262), new Vector2(220, 90), primary: false, icon: UiIcon.Next, fontSize: 32f);

        // Coins, and the info panel that slides in and out.
        SceneNode coinBox = Ui.Panel(ui.Hud, "Coins", Ui.TopLeft, new Vector2(40, 370), new Vector2(250, 80), Theme.Panel);
        coinBox.AddChild("Icon").AddComponent(new UiRect()).At(Ui.TopLeft, new Vector2(10, 8), new Vector2(64, 64));
        coinBox.Find("Icon")!.AddComponent(new UiImage { Color = Color.Clear, Icon = UiIcon.Coin, IconColor = Theme.Gold, RaycastTarget = false });
        UiText coins = Ui.Label(coinBox, "Count", "0", Ui.TopLeft, new Vector2(84, 8), new Vector2(160, 64), 44f, Theme.Gold, TextAlign.Left);
        UiButton info = Ui.IconButton(ui.Hud, "InfoToggle", UiIcon.Info, Ui.TopLeft, new Vector2(300, 370), 80f);
        SceneNode infoPanel = Ui.Panel(ui.Hud, "InfoPanel", Ui.TopLeft, new Vector2(40, 466), new Vector2(460, 190), Theme.Panel);
        Ui.Label(infoPanel, "Text", "RESET puts you back on the\nlast checkpoint (3 a run).\nSLOW stops the car,\nFREE lets it roll again.", Ui.Center, Vector2.Zero, new Vector2(440, 180), 28f, Theme.TextDim);
        Animator anim = infoPanel.AddComponent(new Animator());
        anim.Transitions.Add(new AnimatorTransition("Open", new UiPose(Vector2.Zero), new UiPose(new Vector2(-560f, 0f), 1f, 0f), 0.3f));

        // The bonus timer under the level timer, and its instructions over the road.
        SceneNode bonus = Ui.Panel(ui.Hud, "BonusTimer", Ui.TopCenter, new Vector2(0, 150), new Vector2(300, 96), Theme.Bad.WithAlpha(0.85f));
        UiText bonusTime = Ui.Label(bonus, "Time", "60", Ui.Center, Vector2.Zero, new Vector2(280, 90), 60f);
        bonus.SetActive(false);
        SceneNode instructions = Ui.Panel(ui.Canvas, "BonusInstructions", Ui.Center, new Vector2(0, 200), new Vector2(1000, 170), Theme.Panel);
        Ui.Label(instructions, "Text", "BONUS LEVEL\nDrive on for 60 seconds: when the clock runs out, you win.", Ui.Center, Vector2.Zero, new Vector2(960, 160), 38f, Theme.Gold);
        instructions.SetActive(false);

        // The completion panel's coin line with its "2x" reward labels.
        SceneNode box = ui.CompletePanel.Find("Box")!;
        UiText coinsFinal = Ui.Label(box, "CoinsEarned", "0", Ui.TopLeft, new Vector2(120, 600), new Vector2(300, 50), 32f, Theme.Gold, TextAlign.Left);
        UiText d1 = Ui.Label(box, "Double", "2x 0", Ui.TopLeft, new Vector2(430, 600), new Vector2(200, 50), 32f, Theme.TextDim, TextAlign.Left);
        UiText d2 = Ui.Label(box, "DoubleCopy", "2x 0", Ui.TopLeft, new Vector2(430, 600), new Vector2(10, 10), 2f, Color.Clear, TextAlign.Left);
        return new ClassicUi
        {
            ResetButton = reset, ResetCounters = counters, BrakeButton = brake, ReleaseButton = release, InfoButton = info, InfoAnim = anim,
            Coins = coins, CoinsFinal = coinsFinal, Double1 = d1, Double2 = d2, BonusTimer = bonus, BonusTime = bonusTime, BonusInstructions = instructions,
        };
    }
}
