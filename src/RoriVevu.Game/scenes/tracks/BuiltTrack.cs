using System.Numerics;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Vehicles;

namespace RoriVevu.Game.scenes.tracks;

/// <summary>What the track builder made for one level, for the gameplay scene to wire up.</summary>
public sealed class BuiltTrack
{
    /// <summary>The level's root node (inactive until the level is chosen).</summary>
    public required SceneNode Root { get; init; }

    /// <summary>The level description.</summary>
    public required TrackDefinition Definition { get; init; }

    /// <summary>The centreline.</summary>
    public required TrackPath Path { get; init; }

    /// <summary>The player's start mark.</summary>
    public required SceneNode PlayerStart { get; init; }

    /// <summary>The first opponent's start mark.</summary>
    public required SceneNode AiStart1 { get; init; }

    /// <summary>The second opponent's start mark.</summary>
    public required SceneNode AiStart2 { get; init; }

    /// <summary>Every opponent's start mark on the grid, the first two being <see cref="AiStart1"/> and <see cref="AiStart2"/>.</summary>
    public List<SceneNode> OpponentStarts { get; } = new();

    /// <summary>The reset marker; checkpoints move it.</summary>
    public required SceneNode ResetPoint { get; init; }

    /// <summary>The finish volume.</summary>
    public SceneNode Finish { get; internal set; } = null!;

    /// <summary>The fail volume under the track.</summary>
    public SceneNode FailVolume { get; internal set; } = null!;

    /// <summary>The viewpoint the stunt camera glides to; moved to each slow-motion jump as the car reaches it.</summary>
    public required SceneNode StuntPoint { get; init; }

    /// <summary>Checkpoint arches in road order (their child volume carries the "SavePoint" tag).</summary>
    public List<SceneNode> Checkpoints { get; } = new();

    /// <summary>The driving line along the middle of the road, with target speeds.</summary>
    public List<AiWaypoint> Line { get; } = new();

    /// <summary>Driving lines for the two opponents, a little to each side.</summary>
    public List<AiWaypoint> LeftLine { get; } = new();

    /// <summary>The right-hand opponent line.</summary>
    public List<AiWaypoint> RightLine { get; } = new();

    /// <summary>
    /// The driving line of opponent <paramref name="k"/> (0-based): the left and right lines by turns, each row of the
    /// grid a little slower than the one ahead, so a full field spreads out instead of piling into the first bend.
    /// </summary>
    public List<AiWaypoint> OpponentLine(int k)
    {
        List<AiWaypoint> side = k % 2 == 0 ? LeftLine : RightLine;
        if (k < 2) return side;
        float pace = 1f - 0.06f * (k / 2);
        return side.Select(w => w with { SpeedKmh = w.SpeedKmh * pace }).ToList();
    }

    /// <summary>The helicopters of the level; each has its flag as a child.</summary>
    public List<SceneNode> Helicopters { get; } = new();

    /// <summary>The yachts of the level (their hull child carries the ramming rule).</summary>
    public List<SceneNode> Yachts { get; } = new();

    /// <summary>Display tyres that turn with the player's front wheel.</summary>
    public List<SceneNode> ShowWheels { get; } = new();

    /// <summary>Height of the sea surface in water levels (NaN elsewhere).</summary>
    public float SeaLevel { get; internal set; } = float.NaN;

    /// <summary>Triangles of everything drawn for this level.</summary>
    public int Triangles { get; set; }

    /// <summary>The level's lowest road point, for the water and the ground.</summary>
    public float Floor => Path.MinHeight;

    /// <summary>World position of the finish line.</summary>
    public Vector3 FinishPosition => Path.Frames[Path.FinishFrame].Position;
}
