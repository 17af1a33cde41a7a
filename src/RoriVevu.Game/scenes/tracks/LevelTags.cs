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
        Tags.Gg, Tags.StartStunt, Tags.EndStunt, Tags.Lose, Tags.Grip, Tags.Roff, Tags.Booost, Tags.Force, Tags.GameOver, Tags.Water, Tags.Swim,
    };
}
