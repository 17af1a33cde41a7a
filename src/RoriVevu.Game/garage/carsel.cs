using System.Globalization;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Scripting;
using RoriVevu.Engine.UI;
using RoriVevu.Game.state;

namespace RoriVevu.Game.garage;

/// <summary>
/// The car-selection screen: its own list of every catalogue car, paged with next and previous, models 1 to 10 sold
/// for the coin balance "cashin" (not the showroom's "cash"), and the chosen model written to "MNum".
/// </summary>
public class carsel : Script
{
    /// <summary>Coins models 0 to 10 cost here; model 0 is free and always owned.</summary>
    public static readonly IReadOnlyList<int> Prices = new[] { 0, 500, 1500, 2500, 3500, 4000, 5500, 6500, 7500, 10000, 2000 };

    /// <summary>Highest model sold for coins; later models are won in the daily rewards.</summary>
    public const int LastForSale = 10;

    /// <summary>Seconds of game time the not-enough-coins notice stays after a failed press.</summary>
    public const float LowCashSeconds = 4f;

    /// <summary>Price label of a model that is won, not bought.</summary>
    public const string RewardOnlyLabel = "DAILY REWARD";

    /// <summary>The scene-wide instance, set each time the screen is enabled.</summary>
    [ThreadStatic] public static carsel? inst;

    /// <summary>The car models; position = model number = car number.</summary>
    public List<SceneNode> CarModle = new();
    /// <summary>The model shown.</summary>
    public int ModleNum;
    /// <summary>Buy and select buttons.</summary>
    public SceneNode? buybtn, Selectbtn;
    /// <summary>The price label.</summary>
    public UiText? CashRequired;
    /// <summary>The "cashin" balance.</summary>
    public UiText? cash;
    /// <summary>The not-enough-coins notice.</summary>
    public SceneNode? lowcashtext;
    /// <summary>The model's name (optional).</summary>
    public UiText? modelName;
    /// <summary>Names of the models, by number (optional).</summary>
    public List<string> modelNames = new();
    /// <summary>Marks the model in play on the select button (optional).</summary>
    public UiText? selectLabel;

    private SavedState Saved => new(Prefs);

    /// <inheritdoc />
    protected override void OnEnable() => inst = this;

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (inst == this) inst = null;
    }

    /// <inheritdoc />
    protected override void Start()
    {
        // A car number from another list (or a damaged save) opens the screen on the free model.
        int n = Saved.MNum;
        ModleNum = n >= 0 && n < CarModle.Count ? n : 0;
        ShowOnly(ModleNum);
        CarCheck();
        ShowBalance();
        _focusPending = true;
    }

    // Set when the screen opens: the keys' focus goes to the car's own button once the menu's focus has stepped aside.
    private bool _focusPending;

    /// <inheritdoc />
    protected override void Update()
    {
        if (!_focusPending) return;
        // The button that opened the screen keeps the focus until the frame after; then the focus starts on the
        // car's own button (select or buy), so left and right reach the car arrows beside it rather than the back
        // button in the corner. A player who has moved the focus meanwhile keeps it where it is.
        if (Rt.Ui.Selected is { } focused && focused.Node.IsChildOf(Node)) _focusPending = false;
        if (!_focusPending || Rt.Ui.Selected != null) return;
        _focusPending = false;
        if ((Selectbtn is { ActiveSelf: true } ? Selectbtn : buybtn is { ActiveSelf: true } ? buybtn : null)?.GetComponent<UiButton>() is { } action)
            Rt.Ui.Select(action);
    }

    /// <summary>The screen opens again: it starts from the car in play, as when first shown.</summary>
    public void Reopen()
    {
        if (Runtime == null) return;
        Start();
    }

    /// <summary>The next model; after the last comes model 0 at once.</summary>
    public void NextModleBtn()
    {
        if (CarModle.Count == 0) return;
        if (ModleNum < CarModle.Count - 1) StartRoutine(NextCar());
        else
        {
            CarModle[^1].SetActive(false);
            CarModle[0].SetActive(true);
            ModleNum = 0;
            CarCheck();
        }
    }

    private IEnumerator<Wait?> NextCar()
    {
        yield return Wait.Seconds(0.001f);
        if (ModleNum >= CarModle.Count - 1) yield break;
        CarModle[ModleNum].SetActive(false);
        ModleNum++;
        CarModle[ModleNum].SetActive(true);
        CarCheck();
    }

    /// <summary>The previous model; before model 0 comes the last.</summary>
    public void PreviousModleBtn()
    {
        if (CarModle.Count == 0) return;
        if (ModleNum > 0) StartRoutine(PreviousCar());
        else
        {
            CarModle[0].SetActive(false);
            ModleNum = CarModle.Count - 1;
            CarModle[ModleNum].SetActive(true);
            CarCheck();
        }
    }

    private IEnumerator<Wait?> PreviousCar()
    {
        CarModle[ModleNum].SetActive(false);
        yield return Wait.Seconds(0.001f);
        if (ModleNum <= 0) yield break;
        ModleNum--;
        CarModle[ModleNum].SetActive(true);
        CarCheck();
    }

    /// <summary>Whether a model is the player's: model 0 always, others once their "car" key (or the showroom's "ch" key) is 1.</summary>
    public bool Owns(int k) => GarageOwnership.Owned(Prefs, k);

    /// <summary>Shows select for an owned model; buy and the price for one on sale; the reward note for one won only.</summary>
    public void CarCheck()
    {
        int k = ModleNum;
        if (Owns(k))
        {
            buybtn?.SetActive(false);
            Selectbtn?.SetActive(true);
            if (CashRequired != null) CashRequired.Text = "";
        }
        else if (k >= 1 && k <= LastForSale)
        {
            buybtn?.SetActive(true);
            Selectbtn?.SetActive(false);
            if (CashRequired != null) CashRequired.Text = Prices[k].ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            // Won in the daily rewards, never sold: no buy button that could only ever fail.
            buybtn?.SetActive(false);
            Selectbtn?.SetActive(false);
            if (CashRequired != null) CashRequired.Text = RewardOnlyLabel;
        }
        if (modelName != null) modelName.Text = k >= 0 && k < modelNames.Count ? modelNames[k] : "";
        RefreshSelectLabel();
    }

    /// <summary>Buys the shown model with "cashin" when the coins suffice; otherwise shows the notice.</summary>
    public void buyCars()
    {
        int k = ModleNum;
        SavedState saved = Saved;
        if (k >= 1 && k <= LastForSale && saved.TrySpendCashIn(Prices[k]))
        {
            saved.SetCarOwned(k);
            ShowBalance();
            CarCheck();
            return;
        }
        lowcashtext?.SetActive(true);
        // Each failed press hides the notice four seconds after itself.
        Invoke(textoff, LowCashSeconds);
        CarCheck();
    }

    /// <summary>Hides the not-enough-coins notice.</summary>
    public void textoff() => lowcashtext?.SetActive(false);

    /// <summary>Makes the shown model the car played; only an owned model can be chosen.</summary>
    public void ModleSelctionBtn()
    {
        if (!Owns(ModleNum)) return;
        Saved.MNum = ModleNum;
        RefreshSelectLabel();
    }

    /// <summary>Unlocks every model of the list at once.</summary>
    public void UnlockCar()
    {
        Saved.UnlockEveryCar(26);
        CarCheck();
    }

    private void ShowOnly(int number)
    {
        for (int i = 0; i < CarModle.Count; i++) CarModle[i].SetActive(i == number);
    }

    private void ShowBalance()
    {
        if (cash != null) cash.Text = " " + Saved.CashIn.ToString(CultureInfo.InvariantCulture);
    }

    private void RefreshSelectLabel()
    {
        if (selectLabel != null) selectLabel.Text = Saved.MNum == ModleNum ? "SELECTED" : "SELECT";
    }
}
