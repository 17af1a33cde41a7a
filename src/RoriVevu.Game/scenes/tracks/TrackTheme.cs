using System.Numerics;
using RoriVevu.Engine.Core;
using RoriVevu.Engine.Rendering;

namespace RoriVevu.Game.scenes.tracks;

/// <summary>Colours and light of a level's place.</summary>
public sealed record TrackTheme(string Name, Color Road, Color RoadDark, Color KerbA, Color KerbB, Color Ground, Color GroundDark, Color Side, Color Foliage, Color Trunk,
    Color SkyTop, Color SkyHorizon, Color Fog, Color Ambient, Color Sun, Vector3 SunDirection, float SunIntensity)
{
    /// <summary>The theme of a name (unknown names get the day theme).</summary>
    public static TrackTheme Of(string name) => name switch
    {
        "dusk" => new("dusk", C("#474654"), C("#403f4c"), C("#e84a3c"), C("#f4eee6"), C("#5d6b3f"), C("#566238"), C("#6c5a6e"), C("#49663a"), C("#5a4030"),
            C("#3a4a86"), C("#f2a76b"), C("#e0a07c"), C("#6a5a78"), C("#ffc38a"), new Vector3(0.8f, -0.45f, 0.3f), 1.05f),
        "desert" => new("desert", C("#454249"), C("#3f3c43"), C("#d8452f"), C("#f6efe1"), C("#d9b97c"), C("#cfae70"), C("#b98a55"), C("#7c8a3c"), C("#6d4c32"),
            C("#3f86d6"), C("#f1dcb4"), C("#eed9b3"), C("#a48f78"), C("#fff1d6"), new Vector3(-0.3f, -1f, 0.2f), 1.15f),
        "snow" => new("snow", C("#41454e"), C("#3a3e47"), C("#2f6fd6"), C("#f6f8fb"), C("#e9eff6"), C("#dfe7f0"), C("#a9b6c8"), C("#2f5a44"), C("#55423a"),
            C("#6f96c8"), C("#dfe8f2"), C("#dce5ef"), C("#8c9bb2"), C("#fff6ea"), new Vector3(-0.5f, -0.8f, 0.4f), 1.0f),
        "water" => new("water", C("#3d4150"), C("#363a48"), C("#ff8a1f"), C("#f7f4ec"), C("#21618f"), C("#1f5a86"), C("#d7c79a"), C("#3f8f4c"), C("#6d4c32"),
            C("#2c6fd1"), C("#bfe3f7"), C("#b8dcef"), C("#7d8fa8"), C("#fff3dc"), new Vector3(-0.4f, -1f, 0.35f), 1.1f),
        "lagoon" => new("lagoon", C("#4a4640"), C("#423e38"), C("#ff5fa2"), C("#fff8ea"), C("#24707a"), C("#20666f"), C("#e8d6a8"), C("#2f9a52"), C("#7a5634"),
            C("#1e8fe0"), C("#d8f4f2"), C("#c9eeec"), C("#86a6a8"), C("#fff8e8"), new Vector3(0.35f, -1f, -0.3f), 1.15f),
        "harbour" => new("harbour", C("#383a44"), C("#31333c"), C("#ffb21f"), C("#2c3e66"), C("#2f6a96"), C("#2b6490"), C("#9a8a78"), C("#3c6e48"), C("#5e4330"),
            C("#34407a"), C("#f3b27a"), C("#d9a58a"), C("#6a6a82"), C("#ffc890"), new Vector3(0.75f, -0.5f, 0.25f), 1.0f),
        "sky" => new("sky", C("#474a5a"), C("#404352"), C("#8a4dff"), C("#f4f0ff"), C("#eef2fb"), C("#e2e8f6"), C("#8d93b0"), C("#5b7fb0"), C("#6a6a86"),
            C("#4f86f0"), C("#e6eefc"), C("#dfe8fb"), C("#8a94b8"), C("#fffaf0"), new Vector3(-0.2f, -1f, 0.45f), 1.15f),
        "autumn" => new("autumn", C("#44403c"), C("#3d3935"), C("#d2561f"), C("#f3ead8"), C("#9a7a3a"), C("#8c6d32"), C("#8a6f56"), C("#c2621e"), C("#5e3d26"),
            C("#5a8fc8"), C("#f0d9b0"), C("#e6cfa8"), C("#8a7a6a"), C("#ffe2b8"), new Vector3(0.6f, -0.7f, -0.3f), 1.05f),
        // The ground under a night sky is moonlit, not black: a road on stilts still has something under it.
        "night" => new("night", C("#2b2d36"), C("#262831"), C("#ff3fa4"), C("#3fe0ff"), C("#465c50"), C("#405549"), C("#2a2f45"), C("#1e3a2a"), C("#3a2a22"),
            C("#070b1f"), C("#27305a"), C("#1f2647"), C("#3c4670"), C("#9fb4ff"), new Vector3(0.3f, -1f, -0.4f), 0.55f),
        _ => new("day", C("#3f424b"), C("#393c44"), C("#e23b35"), C("#f5f2ea"), C("#67a04f"), C("#5f984a"), C("#8a8f99"), C("#3f7f3a"), C("#6a4a32"),
            C("#3d7fdc"), C("#cfe5f7"), C("#c6dcf0"), C("#7b8799"), C("#fff4e0"), new Vector3(-0.45f, -1f, 0.3f), 1.1f),
    };

    private static Color C(string hex) => Color.FromHex(hex);

    /// <summary>The place of a level in the level's own mood: levels of one place differ in sky, weather and hour.</summary>
    public static TrackTheme For(TrackDefinition def)
    {
        TrackTheme t = Of(def.Theme);
        // Places take turns along a mode's levels (four in stunts, three elsewhere), so this counts a place's levels.
        int index = def.Number / (def.Mode == 0 ? 4 : 3);
        return TrackMood.Of(t.Name, index).Apply(t);
    }

    /// <summary>Cloud cover of the sky; below zero the place's own.</summary>
    public float CloudCover { get; init; } = -1f;

    /// <summary>Name of the mood the place is seen in.</summary>
    public string Mood { get; init; } = "as it is";

    /// <summary>Whether the place is at sea: the level floats over waves instead of standing on ground.</summary>
    public bool Sea => Name is "water" or "lagoon" or "harbour";

    /// <summary>Colour of the water lanes the cars swim along.</summary>
    public Color Lane => Name switch
    {
        // Deep enough that full sun does not turn them fluorescent.
        "lagoon" => C("#237a7a"),
        "harbour" => C("#234e72"),
        _ => C("#22628e"),
    };

    /// <summary>The scene lighting for this theme.</summary>
    public EnvironmentSettings Environment() => new()
    {
        SunDirection = SunDirection,
        SunColor = Sun,
        SunIntensity = SunIntensity,
        Ambient = Ambient,
        FogColor = Fog,
        // Sea air is hazier: open water, darker than the sky it lies under, melts into the horizon sooner.
        FogStart = Sea ? 60f : 160f,
        FogEnd = Sea ? 480f : 700f,
        SkyTop = SkyTop,
        SkyHorizon = SkyHorizon,
        // The ground's own colour bounces up onto undersides and loop tops.
        GroundLight = Color.Lerp(Ambient, Ground, 0.45f).Scaled(0.8f),
        Night = Name == "night",
        Clouds = CloudCover >= 0f ? CloudCover : Name switch { "night" => 0.25f, "desert" => 0.12f, "dusk" or "harbour" => 0.5f, "snow" or "autumn" => 0.6f, "sky" => 0.55f, _ => 0.38f },
        CloudColor = Name switch
        {
            "night" => C("#39406a"),
            "dusk" or "harbour" => C("#f1b9a0"),
            "autumn" => C("#f4e6d2"),
            _ => C("#f7f9ff"),
        },
    };
}
