namespace RoriVevu.Game.scenes.tracks;

/// <summary>The tags a level file may give a placed volume: every tag a car rule acts on.</summary>
public static class LevelTags
{
    /// <summary>
    /// Tags a level's "volumes" list accepts. Checkpoints, boost rings, slow-motion jumps, the finish, water and the
    /// helicopter flags come with their pieces and objects instead, because each needs its own arch, ring or viewpoint.
    /// </summary>
    public static readonly IReadOnlyList<string> Placeable = new[]
    {
        "gg", "start_stunt", "End_stunt", "lose", "grip", "roff", "booost", "force", "GameOver", "Water", "swim",
    };
}
