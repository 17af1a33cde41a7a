using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Scripting;
using RoriVevu.Engine.UI;
using RoriVevu.Game.platform.analytics;
using Tarvo;

namespace RoriVevu.Game.frontend;

/// <summary>
/// The splash loader on the start scene's loading panel: fills the bar by time over 8 to 10 seconds, shows the
/// rectangle banner after 3 seconds and loads the main menu in the background 6 to 8 seconds after that.
/// </summary>
#pragma warning disable CS8981 // the game knows this script by its lower-case name
public class loadmenu : Script
{
    /// <summary>Build index of the main menu.</summary>
    public const int MainMenuIndex = 1;

    /// <summary>The background load of the main menu, once started.</summary>
    public SceneLoadHandle? async;

    /// <summary>The bar; its fill amount is the progress.</summary>
    public UiImage? loadingBar;

    /// <summary>The percentage text.</summary>
    public UiText? Loadingpercent;

    /// <summary>Draws a float between two bounds, both included; the app's random numbers unless set (tests pin the draws).</summary>
    public Func<float, float, float>? randomRange;

    /// <inheritdoc />
    protected override void Start()
    {
        float loadAfter = Draw(6f, 8f);
        StartRoutine(LoadScene(loadAfter));
        float fillTime = Draw(8f, 10f);
        StartRoutine(LoadingProgress(fillTime));
    }

    private float Draw(float min, float max) => randomRange?.Invoke(min, max) ?? App.RandomRange(min, max);

    private IEnumerator<Wait?> LoadScene(float maxLoadingTime)
    {
        yield return Wait.Seconds(3f);
        AdManager.Instance?.ShowAdmobBannerRectangle();
        yield return Wait.Seconds(maxLoadingTime);
        async = Scenes.LoadSceneAsync(MainMenuIndex);
        while (true)
        {
            if (async.IsDone)
            {
                AnalyticsClient.For(Rt).NewProgressionEvent(ProgressionStatus.Start, "User Loading Main Menu ", "Main Menu", "In Game after splash");
                yield break;
            }
            // A failed load never finishes; the scene notice tells the player, the bar stops here.
            if (async.Error != null) yield break;
            if (loadingBar != null) loadingBar.FillAmount = async.Progress;
            yield return Wait.NextFrame;
        }
    }

    private IEnumerator<Wait?> LoadingProgress(float maxLoadingTime)
    {
        if (loadingBar == null || Loadingpercent == null) yield break;
        float loadingtime = 0f;
        while (loadingtime < maxLoadingTime)
        {
            loadingtime += Time.DeltaTime;
            loadingBar.FillAmount = loadingtime / maxLoadingTime;
            Loadingpercent.Text = $"{(int)(loadingBar.FillAmount * 100f)}%";
            // Written at the end of the frame so the time-based fill is the one shown.
            yield return Wait.EndOfFrame;
        }
    }
}
#pragma warning restore CS8981
