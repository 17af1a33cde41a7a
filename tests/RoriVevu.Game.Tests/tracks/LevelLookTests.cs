using System.Numerics;
using RoriVevu.Engine.Core;
using RoriVevu.Engine.Rendering;
using RoriVevu.Game.scenes.tracks;
using Xunit;

namespace RoriVevu.Game.Tests.tracks;

/// <summary>How a level looks: surfaces marked for the shader survive the trip to the GPU, levels of one place are
/// seen in different weather, and the hills keep clear of the road and the scenery beside it.</summary>
public class LevelLookTests
{
    [Theory]
    [InlineData(Surface.Asphalt)]
    [InlineData(Surface.Paint)]
    [InlineData(Surface.Grass)]
    [InlineData(Surface.Sand)]
    [InlineData(Surface.Snow)]
    [InlineData(Surface.Rock)]
    public void A_surface_mark_survives_the_colour_bytes(Surface s)
    {
        Color c = Color.FromHex("#3f424b").Of(s);
        // The GPU gets bytes: the mark must read back from the byte, and stay opaque enough to mean "opaque".
        Color back = Color.FromBytes(Color.ToByte(c.R), Color.ToByte(c.G), Color.ToByte(c.B), Color.ToByte(c.A));
        Assert.Equal(s, SurfaceColor.KindOf(back));
        Assert.True(c.A > 0.9f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0.85f)]
    public void Ordinary_alphas_are_no_surface(float alpha) =>
        Assert.Equal(Surface.Plain, SurfaceColor.KindOf(Color.White.WithAlpha(alpha)));

    [Theory]
    [InlineData("day", 0, 0)]
    [InlineData("night", 0, 3)]
    [InlineData("desert", 2, 0)]
    [InlineData("lagoon", 1, 1)]
    public void Levels_of_one_place_each_get_their_own_sky(string theme, int mode, int first)
    {
        // Places take turns along a mode's levels: four of them in stunts, three elsewhere.
        int every = mode == 0 ? 4 : 3;
        var skies = new HashSet<(Color, Color)>();
        int levels = 0;
        for (int n = first; n <= 24; n += every)
        {
            TrackTheme t = TrackTheme.For(Definition(theme, mode, n));
            skies.Add((t.SkyTop, t.SkyHorizon));
            levels++;
        }
        Assert.Equal(levels, skies.Count);
        // The place's first level keeps the place as it is.
        Assert.Equal(TrackTheme.Of(theme).SkyTop, TrackTheme.For(Definition(theme, mode, first)).SkyTop);
    }

    [Theory]
    [InlineData("water")]
    [InlineData("lagoon")]
    [InlineData("harbour")]
    public void The_sea_stays_water_in_every_weather(string theme)
    {
        // Each mood gives the land its tone (a golden evening browns the grass); the sea must keep its blue, or a
        // golden-hour harbour is a sand flat with a blue lane through it.
        TrackTheme place = TrackTheme.Of(theme);
        for (int n = 0; n <= 24; n++)
        {
            TrackTheme t = TrackTheme.For(Definition(theme, 1, n));
            Assert.True(t.Ground.B > t.Ground.R && t.GroundDark.B > t.GroundDark.R, $"{theme} level {n} ({t.Mood}): sea {t.Ground}");
            Assert.True(Distance(t.Ground, place.Ground) < 0.3f, $"{theme} level {n} ({t.Mood}): sea {t.Ground} far from {place.Ground}");
        }
    }

    [Theory]
    [InlineData("desert", 2)]
    [InlineData("snow", 2)]
    public void Sand_and_snow_keep_their_light_ground_in_every_weather(string theme, int mode)
    {
        // A mood shades sand and snow; painting its own land tone over them would put a desert on green grass.
        for (int n = 0; n <= 24; n++)
        {
            TrackTheme t = TrackTheme.For(Definition(theme, mode, n));
            float lum = 0.2126f * t.Ground.R + 0.7152f * t.Ground.G + 0.0722f * t.Ground.B;
            Assert.True(lum > 0.45f, $"{theme} level {n} ({t.Mood}): ground {t.Ground}");
        }
    }

    [Fact]
    public void The_road_stays_asphalt_in_every_weather()
    {
        // A weak sun leaves the road paler, not darker, than the place's own; but never so pale that its white lines
        // stop standing out on it.
        float line = Luminance(Color.FromHex("#e9e4d4"));
        foreach (string theme in TrackLoader.Themes)
            for (int mode = 0; mode < TrackLoader.ModeFolders.Count; mode++)
                for (int n = 0; n <= 24; n++)
                {
                    TrackTheme place = TrackTheme.Of(theme), t = TrackTheme.For(Definition(theme, mode, n));
                    string at = $"{theme} mode {mode} level {n} ({t.Mood})";
                    Assert.True(Luminance(t.Road) >= Luminance(place.Road) - 1e-4f, $"{at}: road {t.Road} darker than {place.Road}");
                    Assert.True(line >= 1.8f * Luminance(t.Road), $"{at}: road {t.Road} too pale for its lines");
                    Assert.True(Luminance(t.Road) > Luminance(t.RoadDark), $"{at}: the road's two tones swapped");
                }
    }

    private static float Luminance(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;

    private static float Distance(Color a, Color b) => MathF.Sqrt((a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B));

    [Fact]
    public void Hills_rise_only_away_from_the_road()
    {
        TrackDefinition d = TrackLoader.Parse("""{ "name": "T", "segments": [ { "type": "straight", "length": 200 }, { "type": "finish" } ] }""", "test.json", 2, 5);
        IReadOnlyList<TrackFrame> f = TrackPath.Build(d).Frames;
        Mesh m = Terrain.Build(1200f, 48, Vector3.Zero, f, TrackTheme.Of("snow"), 3);
        float nearTop = float.MinValue, farTop = float.MinValue;
        foreach (Vector3 v in m.Vertices)
        {
            float road = f.Min(t => Vector2.Distance(new Vector2(t.Position.X, t.Position.Z), new Vector2(v.X, v.Z)));
            if (road < Terrain.FlatTo - 30f) nearTop = MathF.Max(nearTop, v.Y);
            if (road > Terrain.FullAt) farTop = MathF.Max(farTop, v.Y);
        }
        Assert.Equal(0f, nearTop, 3);
        Assert.True(farTop > 5f, $"the far ground is flat ({farTop} m)");
    }

    private static TrackDefinition Definition(string theme, int mode, int number) =>
        TrackLoader.Parse($$"""{ "name": "T", "theme": "{{theme}}", "segments": [ { "type": "straight", "length": 80 }, { "type": "finish" } ] }""", "test.json", mode, number);
}
