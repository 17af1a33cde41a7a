using System.Numerics;
using RoriVevu.Engine.Rendering;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Scripting;
using RoriVevu.Engine.UI;
using RoriVevu.Game.state;

namespace RoriVevu.Game.runs;

/// <summary>
/// A translucent car that drives a kept run beside the player, step for step from the level's start: the level's
/// best run, or the test driver's reference run, as the "ghost" setting says (or none). It has no body and touches
/// nothing. The pause panel's ghost button switches between the three.
/// </summary>
public sealed class GhostCar : Script
{
    /// <summary>What the ghost button shows for each setting.</summary>
    public static readonly string[] Labels = { "Ghost: best run", "Ghost: test driver", "Ghost: off" };

    /// <summary>The level's best run (null: none yet); read from the data folder when the level starts.</summary>
    public Replay? best;

    /// <summary>The test driver's reference run of the level (null: none); read from the content when the level starts.</summary>
    public Replay? reference;

    /// <summary>The level's mode and number.</summary>
    public int mode, number;

    /// <summary>The hash of the level's file; runs of another version are not raced.</summary>
    public ulong levelHash;

    /// <summary>The data folder with the best runs; null: none.</summary>
    public string? dataFolder;

    /// <summary>The content folder with the reference runs; null: none.</summary>
    public string? contentRoot;

    /// <summary>The player's track raced: its best run and reference run are its own; null in a built-in level.</summary>
    public editor.RacedTrack? raced;

    /// <summary>The car's look, moved along the run.</summary>
    public SceneNode? look;

    /// <summary>The pause panel's button's label.</summary>
    public UiText? buttonLabel;

    private int _steps;

    /// <summary>The run the ghost drives now, or null.</summary>
    public Replay? Driving => Setting switch
    {
        0 => best,
        1 => reference,
        _ => null,
    };

    /// <summary>The saved setting, 0 to 2.</summary>
    public int Setting => Math.Clamp(new SavedState(Prefs).Ghost, 0, Labels.Length - 1);

    /// <summary>The player's car: the ghost fades out near it, so the car itself stays solid where the two meet.</summary>
    public SceneNode? player;

    /// <summary>Within this many metres of the player's car nothing of the ghost shows.</summary>
    public const float HiddenWithin = 2.5f;

    /// <summary>From this many metres on the ghost is drawn as see-through as it is made.</summary>
    public const float ClearFrom = 7f;

    private readonly List<(Material Material, float Alpha)> _parts = new();

    /// <summary>How much of the ghost is drawn, 0 (hidden beside the car) to 1, for a distance from the player's car.</summary>
    public static float Fade(float distance) => Math.Clamp((distance - HiddenWithin) / (ClearFrom - HiddenWithin), 0f, 1f);

    /// <summary>Physics steps since the level's start.</summary>
    public int Steps => _steps;

    /// <inheritdoc />
    protected override void Start()
    {
        // Read at every start, a restart too: the run just finished may be the new best.
        if (raced != null)
        {
            best = dataFolder == null ? null : ReplayStore.LoadAt(dataFolder, raced.ReplayPath(dataFolder), raced.Key, raced.Hash, App.Log);
            reference = raced.Reference;
        }
        else
        {
            best = ReplayStore.Load(dataFolder, mode, number, levelHash, App.Log);
            reference = contentRoot == null ? null : ReplayStore.LoadReference(contentRoot, mode, number, levelHash, App.Log);
        }
        ShowLabel();
    }

    /// <summary>The pause panel's ghost button: best run, test driver, off, and round again.</summary>
    public void Cycle()
    {
        new SavedState(Prefs).Ghost = (Setting + 1) % Labels.Length;
        ShowLabel();
        Place();
    }

    private void ShowLabel()
    {
        if (buttonLabel != null) buttonLabel.Text = Labels[Setting];
    }

    /// <inheritdoc />
    protected override void FixedUpdate() => _steps++;

    /// <inheritdoc />
    protected override void LateUpdate() => Place();

    private void Place()
    {
        Replay? run = Driving;
        // The ghost stays a moment where its run ended, then goes.
        bool shown = run != null && look != null && _steps < run.Inputs.Count + 100;
        look?.SetActive(shown);
        if (!shown) return;
        CarPose p = run!.PoseAt(_steps + Time.FixedFraction);
        look!.Position = p.Position;
        look.Rotation = p.Rotation;
        FadeNearPlayer();
    }

    private void FadeNearPlayer()
    {
        if (look == null || player == null) return;
        if (_parts.Count == 0)
            foreach (SceneNode n in look.SelfAndDescendants())
                if (n.GetComponent<MeshRenderer>() is { } r) _parts.Add((r.Material, r.Material.Color.A));
        float k = Fade(Vector3.Distance(look.Position, player.Position));
        // Wholly faded beside the car, nothing of it shows over the player's car; it keeps its place all the same.
        foreach ((Material m, float alpha) in _parts) m.Color = m.Color.WithAlpha(alpha * k);
    }
}
