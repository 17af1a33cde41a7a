using System.Numerics;
using RoriVevu.Engine.Core;

namespace RoriVevu.Game.scenes.tracks;

/// <summary>
/// The weather and hour a level of a place is driven in, so levels of one theme do not look alike: each level of a
/// place gets its own sky, clouds, sun and ground tone over the place's colours.
/// </summary>
/// <param name="Top">Colour the sky's top leans to, and how far.</param>
/// <param name="Horizon">Colour the horizon leans to, and how far.</param>
/// <param name="Clouds">Cloud cover, 0 to 1.</param>
/// <param name="Sun">Strength of the sun against the place's own.</param>
/// <param name="Ground">Colour the ground leans to, and how far.</param>
/// <param name="Turn">How far the sun is turned round the sky, in degrees.</param>
public sealed record TrackMood(string Name, Color Top, float TopMix, Color Horizon, float HorizonMix, float Clouds, float Sun, Color Ground, float GroundMix, float Turn)
{
    private static Color C(string hex) => Color.FromHex(hex);

    /// <summary>How much paler than the place's own the asphalt is: a storm's rain-dark road and a dawn's dewy one
    /// shine with the sky, so a straight filling the view does not sink into the dark under a weak sun.</summary>
    public float RoadLight { get; init; } = 1f;

    private static readonly TrackMood[] Day =
    {
        new("as it is", Color.White, 0f, Color.White, 0f, -1f, 1f, Color.White, 0f, 0f),
        new("overcast", C("#7a828c"), 0.9f, C("#aab0b6"), 0.85f, 0.97f, 0.6f, C("#46523e"), 0.7f, 40f),
        new("golden hour", C("#3c5c9e"), 0.45f, C("#ff9a45"), 0.9f, 0.3f, 1.05f, C("#c08a30"), 0.6f, 110f),
        new("green evening", C("#16307a"), 0.85f, C("#5f8fc8"), 0.7f, 0.1f, 0.8f, C("#184818"), 0.8f, 200f),
        new("haze", C("#7f98b2"), 0.85f, C("#f6ecd6"), 0.85f, 0.15f, 1.05f, C("#ddd4b2"), 0.65f, 250f),
        new("storm", C("#2c3340"), 0.9f, C("#5d6673"), 0.85f, 0.92f, 0.7f, C("#4f6152"), 0.5f, 300f) { RoadLight = 1.45f },
        new("dawn", C("#35287a"), 0.85f, C("#ff5f9f"), 0.85f, 0.45f, 0.7f, C("#7a4a7a"), 0.7f, 160f) { RoadLight = 1.45f },
        new("mint", C("#1d8f96"), 0.7f, C("#c4f2de"), 0.7f, 0.3f, 1f, C("#5aa07a"), 0.4f, 70f),
        new("violet", C("#35266a"), 0.85f, C("#c76a9a"), 0.8f, 0.5f, 0.75f, C("#4a3a5a"), 0.5f, 330f) { RoadLight = 1.2f },
    };

    // Nights differ in the glow along the horizon: a town's amber, a magenta haze, moonlit blue, green aurora.
    private static readonly TrackMood[] Night =
    {
        new("as it is", Color.White, 0f, Color.White, 0f, -1f, 1f, Color.White, 0f, 0f),
        new("town glow", C("#1a1020"), 0.7f, C("#d88a3c"), 0.85f, 0.4f, 1f, C("#2a2218"), 0.4f, 60f),
        new("magenta haze", C("#2a0c3a"), 0.7f, C("#d04aa0"), 0.85f, 0.3f, 1f, C("#301a30"), 0.4f, 140f),
        new("full moon", C("#1c2c5a"), 0.8f, C("#8fb0e8"), 0.85f, 0.15f, 1.5f, C("#203040"), 0.4f, 220f),
        new("aurora", C("#06281e"), 0.7f, C("#46e0a0"), 0.8f, 0.1f, 1.1f, C("#14302a"), 0.4f, 300f),
        new("red dust", C("#2a0c0c"), 0.7f, C("#e0583a"), 0.8f, 0.5f, 0.9f, C("#301810"), 0.4f, 20f),
        new("ice blue", C("#0a2a40"), 0.7f, C("#60d8f0"), 0.8f, 0.2f, 1.2f, C("#10283a"), 0.4f, 180f),
    };

    /// <summary>The mood of one of the levels of a place: the first level of a place keeps it as it is.</summary>
    public static TrackMood Of(string theme, int index)
    {
        TrackMood[] list = theme == "night" ? Night : Day;
        return list[((index % list.Length) + list.Length) % list.Length];
    }

    /// <summary>The place's colours in this mood.</summary>
    public TrackTheme Apply(TrackTheme t)
    {
        if (TopMix <= 0f && HorizonMix <= 0f && GroundMix <= 0f && Turn == 0f) return t;
        Color top = Color.Lerp(t.SkyTop, Top, TopMix), horizon = Color.Lerp(t.SkyHorizon, Horizon, HorizonMix);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Turn * MathF.PI / 180f);
        // Sand and snow keep most of their own colour: a green evening shades a desert, it does not grass it over.
        // Cloud tops take the hour's colour, as clouds do.
        float land = t.Name is "desert" or "snow" ? GroundMix * 0.5f : GroundMix;
        return t with
        {
            SkyTop = top,
            SkyHorizon = horizon,
            Fog = Color.Lerp(t.Fog, Horizon, HorizonMix),
            Ambient = Color.Lerp(t.Ambient, Color.Lerp(top, horizon, 0.5f), 0.35f).Scaled(0.65f + 0.35f * Sun),
            // The road takes a little of the weather too: its tint, and the sheen of a wet or dewy one.
            Road = Color.Lerp(t.Road, Horizon, HorizonMix * 0.14f).Scaled(RoadLight),
            RoadDark = Color.Lerp(t.RoadDark, Horizon, HorizonMix * 0.14f).Scaled(RoadLight),
            Sun = Color.Lerp(t.Sun, Horizon, HorizonMix * 0.3f),
            SunIntensity = t.SunIntensity * Sun,
            SunDirection = Vector3.Transform(t.SunDirection, turn),
            // Land takes the hour's ground tone; the sea only mirrors a little of its sky, so a golden evening
            // does not turn the waves to sand.
            Ground = t.Sea ? Color.Lerp(t.Ground, horizon, HorizonMix * 0.34f) : Color.Lerp(t.Ground, Ground, land),
            GroundDark = t.Sea ? Color.Lerp(t.GroundDark, horizon, HorizonMix * 0.3f) : Color.Lerp(t.GroundDark, Ground.Scaled(0.92f), land),
            CloudCover = Clouds >= 0f ? Clouds : t.CloudCover,
            Mood = Name,
        };
    }
}
