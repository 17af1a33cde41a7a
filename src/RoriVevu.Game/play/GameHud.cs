using System.Globalization;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Scripting;
using RoriVevu.Engine.UI;
using RoriVevu.Engine.Vehicles;
using RoriVevu.Game.driving;

namespace RoriVevu.Game.play;

/// <summary>
/// The driving HUD of the gameplay scene: the player car's speed in km/h, the nitro gauge, the level timer's label
/// (shown only when the level has a time limit) and the pause button.
/// </summary>
public class GameHud : Script
{
    /// <summary>Gauge change per game second while the boost is on or off (full in one second, the same pace as the
    /// chase camera drawing back).</summary>
    public const float NitroGaugeRate = 1f;

    /// <summary>Shows the speed as a whole number of km/h.</summary>
    public UiText? speedText;

    /// <summary>The nitro gauge: fills while the boost is held, empties after.</summary>
    public UiImage? nitroFill;

    /// <summary>Holds the nitro gauge and its button; hidden when the scene has no nitro.</summary>
    public SceneNode? nitroRoot;

    /// <summary>Holds the level timer's label (the timer writes the label itself); shown only for timed levels.</summary>
    public SceneNode? timerRoot;

    /// <summary>The pause button; bound to the controller's pause when the scene data left it unbound.</summary>
    public UiButton? pauseButton;

    /// <summary>The level play controller; found on the first frame when left empty.</summary>
    public GameSceneController? gameSceneController;

    private float _nitro;

    /// <inheritdoc />
    protected override void Start()
    {
        gameSceneController ??= FindObjectOfType<GameSceneController>();
        if (pauseButton != null && !pauseButton.IsBoundTo(nameof(GameSceneController.OnPause)))
            pauseButton.OnClick(nameof(GameSceneController.OnPause), OnPause);
    }

    /// <summary>The pause button's handler: pauses the level.</summary>
    public void OnPause() => (gameSceneController ?? GameSceneController.Instance)?.OnPause();

    /// <inheritdoc />
    protected override void Update()
    {
        VehicleController? car = gameSceneController?.player;
        if (speedText != null) speedText.Text = car == null ? "0" : ((int)MathF.Abs(car.speed)).ToString(CultureInfo.InvariantCulture);

        nos? boost = nos.inst;
        bool hasNitro = boost != null && !boost.IsDestroyed;
        nitroRoot?.SetActive(hasNitro);
        if (hasNitro && nitroFill != null)
        {
            _nitro = Math.Clamp(_nitro + (boost!.NOS ? 1f : -1f) * NitroGaugeRate * Time.DeltaTime, 0f, 1f);
            nitroFill.FillAmount = _nitro;
        }

        TimeController? timer = gameSceneController?.currentLevelMeta?.Node.GetComponent<TimeController>();
        timerRoot?.SetActive(timer != null && timer.Node.ActiveInHierarchy);
    }
}
