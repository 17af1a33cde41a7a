using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Scripting;
using RoriVevu.Engine.UI;
using RoriVevu.Game.garage;
using RoriVevu.Game.state;

namespace RoriVevu.Game.rewards;

/// <summary>
/// The seven-day reward calendar: shows the days claimed and, on each press of its claim button, grants the next
/// day's reward. "reward" keeps the last day claimed, so the calendar goes on where it stopped across runs.
/// </summary>
public class Mydailyreward : Script
{
    /// <summary>The car the day-3 reward gives.</summary>
    public const int TruckNumber = 18;

    /// <summary>The claim button.</summary>
    public SceneNode? claimbtn;
    /// <summary>The "claimed" marks of days 1 to 7.</summary>
    public SceneNode? d1claimed, d2claimed, d3claimed, d4claimed, d5claimed, d6claimed, d7claimed;
    /// <summary>Which day the next press grants; at most one is set.</summary>
    public bool d1, d2, d3, d4, d5, d6, d7, d8;
    /// <summary>The line that names the reward just granted.</summary>
    public UiText? rewardText;

    private SceneNode?[] Marks => new[] { d1claimed, d2claimed, d3claimed, d4claimed, d5claimed, d6claimed, d7claimed };

    /// <summary>The day the next press grants, 1 to 8, or 0 when none.</summary>
    public int PendingDay => d1 ? 1 : d2 ? 2 : d3 ? 3 : d4 ? 4 : d5 ? 5 : d6 ? 6 : d7 ? 7 : d8 ? 8 : 0;

    /// <inheritdoc />
    protected override void Start()
    {
        int claimed = Saved.Reward;
        SetPending(claimed >= 0 && claimed <= 7 ? claimed + 1 : 0);
        SceneNode?[] marks = Marks;
        if (claimed >= 1 && claimed <= 7)
            for (int i = 0; i < claimed; i++) marks[i]?.SetActive(true);
        if (claimed == 0) claimbtn?.SetActive(true);
    }

    /// <summary>Grants the pending day's reward, marks the day and hides the claim button.</summary>
    public void Getreward()
    {
        int day = PendingDay;
        switch (day)
        {
            case 1:
                Saved.Reward = 1;
                Saved.AddCash(5000);
                Say(" Day 1 Reward: 5000 COINS");
                break;
            case 2:
                Saved.DeadlyUnlocked = 1;
                Saved.Reward = 2;
                Say(" Day 2 Reward: Deadly Mode Unlocked");
                break;
            case 3:
                Saved.MNum = TruckNumber;
                Saved.SetCarOwned(TruckNumber);
                Saved.Reward = 3;
                Say(" Day 3 Reward: Cyber Truck Unlocked");
                break;
            case 4:
                Saved.AddCashIn(3000);
                Saved.Reward = 4;
                Say(" Day 4 Reward: 3000 COINS");
                break;
            case 5:
                Saved.AddCashIn(5000);
                Saved.Reward = 5;
                Say(" Day 5 Reward: 5000 COINS");
                break;
            case 6:
                Saved.AddCashIn(10000);
                Saved.Reward = 6;
                Say(" Day 6 Reward: 10000 COINS");
                break;
            case 7:
                Saved.UnlockEveryCar(Keys.LastCarKey);
                Saved.Reward = 7;
                Say(" Day 7 Reward: All Cars Unlocked");
                break;
            case 8:
                Say(" Day 8 Reward: Every Thing Unlocked");
                break;
        }
        if (day >= 1 && day <= 7)
        {
            Marks[day - 1]?.SetActive(true);
            SetPending(day + 1);
        }
        claimbtn?.SetActive(false);
        MainMenu.inst?.cashupdate();
    }

    private SavedState Saved => new(Prefs);

    private void Say(string text)
    {
        if (rewardText != null) rewardText.Text = text;
    }

    private void SetPending(int day)
    {
        d1 = day == 1;
        d2 = day == 2;
        d3 = day == 3;
        d4 = day == 4;
        d5 = day == 5;
        d6 = day == 6;
        d7 = day == 7;
        d8 = day == 8;
    }
}
