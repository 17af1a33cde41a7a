using System.Numerics;
using RoriVevu.Engine.Core;
using RoriVevu.Engine.Rendering;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Scripting;
using RoriVevu.Engine.UI;
using RoriVevu.Game.platform.analytics;
using RoriVevu.Game.state;

namespace RoriVevu.Game.garage;

/// <summary>
/// The showroom behind the main panel: one vehicle at a time on a turntable, paged with next and previous, bought with
/// the coin balance "cash" and selected for play, with animated stat bars, lights and the coin text.
/// </summary>
public class MainMenu : Script
{
    /// <summary>Prices of showroom vehicles 0 to 14; vehicle 0 is free and always owned.</summary>
    public static readonly IReadOnlyList<int> Prices = new[] { 0, 2000, 5000, 6500, 8500, 10000, 12000, 13500, 15000, 17500, 19500, 25000, 35000, 45000, 55000 };

    /// <summary>Degrees per second the turntable turns.</summary>
    public const float TurnSpeed = 5f;

    /// <summary>Seconds of game time the not-enough-coins notice stays.</summary>
    public const float LowCashSeconds = 1.5f;

    private static readonly float[] BarSpeeds = { 30f, 33f, 35f, 40f };
    private static readonly (int Min, int Max)[] BarRanges = { (15, 100), (10, 100), (25, 100), (20, 100) };

    /// <summary>The scene-wide instance.</summary>
    [ThreadStatic] public static MainMenu? inst;

    /// <summary>The showroom vehicles; position = vehicle number.</summary>
    public List<VehicleSetting> vehicleSetting = new();
    /// <summary>The vehicle on the turntable.</summary>
    public int currentVehicleNumber;
    /// <summary>The record of that vehicle.</summary>
    public VehicleSetting? currentVehicle;
    /// <summary>Shows "CAR " and the vehicle number from 1.</summary>
    public UiText? carNameUI;
    /// <summary>Shows the model's name (optional).</summary>
    public UiText? carModelUI;
    /// <summary>The buy button.</summary>
    public SceneNode? buybtn;
    /// <summary>The select button.</summary>
    public SceneNode? Selectbtn;
    /// <summary>The price tag.</summary>
    public SceneNode? priceholder;
    /// <summary>The price on the tag.</summary>
    public UiText? Price;
    /// <summary>The not-enough-coins notice.</summary>
    public SceneNode? lowcashicon;
    /// <summary>The coin balance.</summary>
    public UiText? Cashin;
    /// <summary>The four stat bars.</summary>
    public UiSlider? s1, s2, s3, s4;
    /// <summary>Images that draw the stat bars, filled from the sliders (optional).</summary>
    public List<UiImage> statFills = new();
    /// <summary>Target value of each stat bar.</summary>
    public int s1random, s2random, s3random, s4random;
    /// <summary>Whether each bar is still moving.</summary>
    public bool s1bool, s2bool, s3bool, s4bool;
    /// <summary>The turntable turns.</summary>
    public bool canRotateCar;
    /// <summary>0 lights off, 1 lights on.</summary>
    public int LightsMode;
    /// <summary>Marks the selected vehicle on its select button (optional).</summary>
    public UiText? selectLabel;

    /// <summary>The colour picker on this node, switched off when the vehicle changes.</summary>
    public ColorPicker? colorPicker;
    /// <summary>The body marker and the rim marker; the one shown decides what the picker colours.</summary>
    public UiImage? bodyActiveUI, wheelActiveUI;
    /// <summary>The palette, shared by body and rims.</summary>
    public List<Color32> car1color = new();
    /// <summary>Body material per showroom vehicle number.</summary>
    public List<Material?> carMaterials = new();
    /// <summary>Rim material per showroom vehicle number.</summary>
    public List<Material?> rimsMaterial = new();
    /// <summary>Where the chosen colours are kept for the rest of the run (optional).</summary>
    public CarPaint? paint;

    private SavedState Saved => new(Prefs);

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (inst == this) inst = null;
    }

    /// <inheritdoc />
    protected override void Start()
    {
        inst = this;
        // New colours go to the saved keys whoever built the scene.
        paint?.Attach(Prefs);
        // The turntable opens on the car in play, so coming back from a level never loses the choice. A car from
        // the selection screen's longer list stays chosen while the first vehicle stands on the turntable.
        int chosen = Saved.MNum;
        if (chosen >= 0 && chosen < vehicleSetting.Count)
        {
            currentVehicleNumber = chosen;
            carselected();
        }
        else
        {
            currentVehicleNumber = 0;
            AnalyticsClient.For(Rt).NewProgressionEvent(ProgressionStatus.Start, "Selected Car is " + chosen);
        }
        ShowOnly(currentVehicleNumber, resetRotation: false);
        carcheck();
        if (Saved.ShowroomFirst == 0) Saved.ShowroomFirst = 1;
        cashupdate();
        DrawStatTargets();
        canRotateCar = true;
    }

    /// <summary>Makes the shown vehicle the one played.</summary>
    public void carselected()
    {
        Saved.MNum = currentVehicleNumber;
        if (colorPicker != null) colorPicker.Enabled = false;
        AnalyticsClient.For(Rt).NewProgressionEvent(ProgressionStatus.Start, "Selected Car is " + Saved.MNum);
        RefreshSelectLabel();
    }

    /// <summary>Puts the car in play on the turntable when it is one of the showroom's (after the selection screen).</summary>
    public void ShowChosenCar()
    {
        int chosen = Saved.MNum;
        if (chosen < 0 || chosen >= vehicleSetting.Count || chosen == currentVehicleNumber)
        {
            RefreshSelectLabel();
            return;
        }
        if (colorPicker != null) colorPicker.Enabled = false;
        currentVehicleNumber = chosen;
        DrawStatTargets();
        ShowOnly(currentVehicleNumber, resetRotation: true);
        carcheck();
    }

    /// <summary>The next vehicle; after the last comes the first.</summary>
    public void NextVehicle() => Page(+1);

    /// <summary>The previous vehicle; before the first comes the last.</summary>
    public void PreviousVehicle() => Page(-1);

    private void Page(int step)
    {
        if (colorPicker != null) colorPicker.Enabled = false;
        if (wheelActiveUI != null)
        {
            wheelActiveUI.Node.SetActive(false);
            bodyActiveUI?.Node.SetActive(false);
        }
        int count = vehicleSetting.Count;
        if (count == 0) return;
        currentVehicleNumber = ((currentVehicleNumber + step) % count + count) % count;
        DrawStatTargets();
        ShowOnly(currentVehicleNumber, resetRotation: true);
        carcheck();
    }

    private void ShowOnly(int number, bool resetRotation)
    {
        for (int i = 0; i < vehicleSetting.Count; i++)
        {
            VehicleSetting v = vehicleSetting[i];
            v.vehicle?.SetActive(i == number);
            if (i == number) currentVehicle = v;
        }
        // Each vehicle comes onto the turntable facing the same way.
        if (resetRotation && currentVehicle?.vehicle != null) currentVehicle.vehicle.LocalRotation = Quaternion.Identity;
    }

    /// <summary>Shows buy and price for a locked vehicle, select for an owned one.</summary>
    public void carcheck()
    {
        int k = currentVehicleNumber;
        if (k < 0 || k >= Prices.Count) return;
        // Owned through either garage: a car bought on the car-selection screen is not sold again here.
        bool owned = GarageOwnership.Owned(Prefs, k);
        buybtn?.SetActive(!owned);
        Selectbtn?.SetActive(owned);
        priceholder?.SetActive(!owned);
        if (!owned && Price != null) Price.Text = Prices[k].ToString(System.Globalization.CultureInfo.InvariantCulture);
        RefreshSelectLabel();
    }

    /// <summary>Buys the shown vehicle when the coins suffice; otherwise shows the notice.</summary>
    public void buybtnbtn()
    {
        int k = currentVehicleNumber;
        SavedState saved = Saved;
        if (k >= 1 && k < Prices.Count && saved.TrySpendCash(Prices[k]))
        {
            saved.SetShowroomOwned(k);
            buybtn?.SetActive(false);
            Selectbtn?.SetActive(true);
            priceholder?.SetActive(false);
            cashupdate();
            RefreshSelectLabel();
            return;
        }
        lowcashicon?.SetActive(true);
        // A second press keeps the notice up for the full time after that press.
        StopRoutine(nameof(hide));
        StartRoutine(hide());
    }

    private IEnumerator<Wait?> hide()
    {
        yield return Wait.Seconds(LowCashSeconds);
        lowcashicon?.SetActive(false);
    }

    /// <summary>Switches the lights on or off.</summary>
    public void CarLights() => LightsMode = 1 - LightsMode;

    /// <summary>Rewrites the coin text from "cash".</summary>
    public void cashupdate()
    {
        if (Cashin != null) Cashin.Text = Saved.Cash.ToString("N0", System.Globalization.CultureInfo.InvariantCulture);
    }

    private void DrawStatTargets()
    {
        // Both ends included: the upper bound of the integer draw is exclusive.
        s1random = App.RandomRange(BarRanges[0].Min, BarRanges[0].Max + 1);
        s2random = App.RandomRange(BarRanges[1].Min, BarRanges[1].Max + 1);
        s3random = App.RandomRange(BarRanges[2].Min, BarRanges[2].Max + 1);
        s4random = App.RandomRange(BarRanges[3].Min, BarRanges[3].Max + 1);
        s1bool = s2bool = s3bool = s4bool = true;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (canRotateCar && currentVehicle?.vehicle is { } car)
            car.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, TurnSpeed * dt * MathF.PI / 180f) * car.LocalRotation;

        s1bool = MoveBar(s1, s1random, BarSpeeds[0], s1bool, dt);
        s2bool = MoveBar(s2, s2random, BarSpeeds[1], s2bool, dt);
        s3bool = MoveBar(s3, s3random, BarSpeeds[2], s3bool, dt);
        s4bool = MoveBar(s4, s4random, BarSpeeds[3], s4bool, dt);
        UiSlider?[] bars = { s1, s2, s3, s4 };
        for (int i = 0; i < statFills.Count && i < bars.Length; i++)
            if (bars[i] != null) statFills[i].FillAmount = bars[i]!.Normalized;

        ApplyPickerColour();

        if (currentVehicle?.lights is { } lights) lights.SetActive(LightsMode != 0);
        if (carNameUI != null) carNameUI.Text = "CAR " + (currentVehicleNumber + 1);
        if (carModelUI != null && currentVehicle != null) carModelUI.Text = currentVehicle.name;
    }

    // ---- paint and rims ----

    /// <summary>Switches the colour picker on when it is off, off when it is on.</summary>
    public void colorfun()
    {
        if (colorPicker != null) colorPicker.Enabled = !colorPicker.Enabled;
    }

    /// <summary>Switches the colour picker off.</summary>
    public void Colorbarhide()
    {
        if (colorPicker != null) colorPicker.Enabled = false;
    }

    /// <summary>Shows the body marker; from now on the picker colours the body.</summary>
    public void ActiveBodyColor(UiImage image)
    {
        image.Node.SetActive(true);
        bodyActiveUI = image;
        if (wheelActiveUI != null && wheelActiveUI != image) wheelActiveUI.Node.SetActive(false);
    }

    /// <summary>Shows the rim marker; from now on the picker colours the rims.</summary>
    public void ActiveWheelColor(UiImage image)
    {
        image.Node.SetActive(true);
        wheelActiveUI = image;
        if (bodyActiveUI != null && bodyActiveUI != image) bodyActiveUI.Node.SetActive(false);
    }

    /// <summary>Paints the current vehicle's body with palette colour n.</summary>
    public void carcolorfun(int n)
    {
        if (Swatch(n, carMaterials) is not { } sw) return;
        (Material mat, Color c) = sw;
        mat.Color = c;
        paint?.SetBody(currentVehicleNumber, c);
    }

    /// <summary>Paints the current vehicle's rims with palette colour n.</summary>
    public void Rimscolorfun(int n)
    {
        if (Swatch(n, rimsMaterial) is not { } sw) return;
        (Material mat, Color c) = sw;
        mat.Color = c;
        paint?.SetRims(currentVehicleNumber, c);
    }

    // A swatch or vehicle number the lists do not cover does nothing.
    private (Material Mat, Color Colour)? Swatch(int n, List<Material?> materials)
    {
        if (n < 0 || n >= car1color.Count) return null;
        int v = currentVehicleNumber;
        if (v < 0 || v >= materials.Count || materials[v] is not { } mat) return null;
        return (mat, car1color[n].ToColor());
    }

    // The picker colour goes to the material the shown marker names, the rim marker winning when both are shown.
    // It is written when a new colour is picked or another marker (or vehicle) is shown, so a swatch pressed
    // since is not painted over. Nothing is painted before the first pick: the picker's colour is still clear then,
    // and a tap on a marker must not turn the car black.
    private void ApplyPickerColour()
    {
        Material? target = null;
        bool rims = false;
        if (wheelActiveUI != null && wheelActiveUI.Node.ActiveSelf)
        {
            target = currentVehicle?.ringMat;
            rims = true;
        }
        else if (bodyActiveUI != null && bodyActiveUI.Node.ActiveInHierarchy) target = currentVehicle?.bodyMat;
        if (colorPicker is not { HasColor: true } picker || target == null)
        {
            _painted = null;
            return;
        }
        Color c = picker.setColor;
        if (_painted == target && _paintedColour == c) return;
        target.SetColor("_Color", c);
        if (rims) paint?.SetRims(currentVehicleNumber, c);
        else paint?.SetBody(currentVehicleNumber, c);
        _painted = target;
        _paintedColour = c;
    }

    private Material? _painted;
    private Color _paintedColour;

    /// <summary>Moves a stat bar towards its target; false once it has arrived.</summary>
    public static bool MoveBar(UiSlider? bar, int target, float speed, bool moving, float dt)
    {
        if (!moving || bar == null) return moving;
        if (bar.Value < target)
        {
            bar.Value += speed * dt;
            return bar.Value < target;
        }
        if (bar.Value > target)
        {
            bar.Value -= speed * dt;
            return bar.Value > target;
        }
        return false;
    }

    private void RefreshSelectLabel()
    {
        if (selectLabel != null) selectLabel.Text = Saved.MNum == currentVehicleNumber ? "SELECTED" : "SELECT";
    }
}
