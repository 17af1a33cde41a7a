using RoriVevu.Engine;
using RoriVevu.Game.audio;
using RoriVevu.Game.driving;
using RoriVevu.Game.frontend;
using RoriVevu.Game.garage;
using RoriVevu.Game.platform.analytics;
using RoriVevu.Game.play;
using RoriVevu.Game.scenes;
using RoriVevu.Game.scenes.gameplay;
using RoriVevu.Game.scenes.tracks;
using Tarvo;

namespace RoriVevu.Game;

/// <summary>
/// The game's part of the shared state: every field a script shares beyond its scene, cleared in one place. The
/// fields keep their names and their homes (the scripts use them as they are); a new one is added here.
/// </summary>
public static class SharedGameState
{
    private static readonly Action<Runtime?> ClearAll = Clear;
    private static readonly Action<Runtime> ForgetRuntime = Forget;

    /// <summary>Makes sure a runtime's shutdown clears the game's shared state too.</summary>
    public static void Own()
    {
        SharedState.Own(ClearAll);
        SharedState.OwnPerRuntime(ForgetRuntime);
    }

    // The analytics client belongs to its runtime and goes with it.
    private static void Forget(Runtime ending) => AnalyticsClient.Detach(ending);

    /// <summary>Clears the engine's and the game's shared state on this thread (test fixtures, the level checker).</summary>
    public static void Reset()
    {
        Own();
        SharedState.Reset();
    }

    private static void Clear(Runtime? _)
    {
        // The scripts' shared instances, flags and counters.
        MainScript.inst = null;
        MainMenu.inst = null;
        carsel.inst = null;
        GameSceneController.ForgetShared();
        GLPlayUI.inst = null;
        GLPlayUI.tfunction = false;
        GLPlayUI.rcounter = 0;
        parking.GameManager.ForgetShared();
        TimeController.instance = null;
        waterstunts1.instance = null;
        player_Car.inst = null;
        GCParkingbarScrip.inst = null;
        GCFailScript.failbool = false;
        GCFailScript.inst = null;
        GCFailScript.instance = null;
        checpoint.instance = null;
        AiCaroff.Iwin = false;
        nos.inst = null;
        rotationset.instance = null;
        rotationset.breakchal = false;
        AdManager.ResetInstance();
        AdManager.OnRewardedAdNotAvailable = null;
        AdmobRewarded.rewardedAdCounter = 0;

        // Generated sounds and pictures.
        Sounds.Forget();
        ProfileArt.Forget();
        PropMeshes.Forget();

    }
}
