using System.Numerics;
using RoriVevu.Engine.Core;
using RoriVevu.Engine.Rendering;
using RoriVevu.Game.scenes.tracks;

namespace RoriVevu.Game.scenes.parking;

/// <summary>
/// How a parking level looks, apart from its rules: the hour it is played at, where the camera first looks from,
/// the asphalt's tone and its paint, the ground past the kerb and what stands round the lot. A level without a look
/// of its own gets <see cref="Default"/>, the grey lot at noon seen from straight behind the car.
/// </summary>
/// <param name="Sky">The hour by day: one of <see cref="Skies"/> (a night level keeps the night's own sky).</param>
/// <param name="CameraTurn">Degrees the first view is turned round the car from straight behind (positive: from its right).</param>
/// <param name="CameraPitch">Degrees the first view looks down onto the car.</param>
/// <param name="Asphalt">The lot's asphalt.</param>
/// <param name="Paint">The bay lines and arrows.</param>
/// <param name="Verge">The ground past the kerb: one of <see cref="Verges"/>.</param>
/// <param name="Surroundings">What stands round the lot: one of <see cref="Places"/>.</param>
public sealed record LotLook(string Sky, float CameraTurn, float CameraPitch, Color Asphalt, Color Paint, string Verge, string Surroundings)
{
    /// <summary>Skies by day.</summary>
    public static readonly string[] Skies = { "noon", "morning", "overcast", "golden hour", "dusk", "haze" };

    /// <summary>Grounds past the kerb.</summary>
    public static readonly string[] Verges = { "grass", "gravel", "sand", "snow" };

    /// <summary>What can stand round the lot: trees and a shop, a town's blocks, a forest, or a depot's wall and containers.</summary>
    public static readonly string[] Places = { "park", "town", "forest", "depot" };

    /// <summary>The camera's pitch limits: the orbit camera keeps the view between these.</summary>
    public const float MinPitch = 8f, MaxPitch = 32f, MaxTurn = 45f;

    /// <summary>The look of a level that says nothing of its own.</summary>
    public static readonly LotLook Default = new("noon", 0f, 16f, Color.FromHex("#45484f"), Color.FromHex("#ece8dc"), "grass", "park");

    /// <summary>The verge's colour and the surface its texture follows.</summary>
    public (Color Colour, Surface Kind) VergeGround => Verge switch
    {
        "gravel" => (Color.FromHex("#8d877c"), Surface.Rock),
        "sand" => (Color.FromHex("#d2b47c"), Surface.Sand),
        "snow" => (Color.FromHex("#e6edf5"), Surface.Snow),
        _ => (Color.FromHex("#5f9a45"), Surface.Grass),
    };

    /// <summary>Whether the lot's lamps are switched on: at dusk they glow, though only by night do they throw light.</summary>
    public bool LampsOn => Sky == "dusk";

    /// <summary>The light and sky of the level.</summary>
    public EnvironmentSettings Environment(bool night)
    {
        EnvironmentSettings env = TrackTheme.Of(night ? "night" : "day").Environment();
        if (night) return env;
        (string top, string horizon, string sun, float strength, Vector3 dir, float clouds, string cloud) = Sky switch
        {
            "morning" => ("#6f9fd8", "#f4d9c6", "#ffe2c4", 0.95f, new Vector3(0.9f, -0.45f, 0.35f), 0.3f, "#fff1e6"),
            "overcast" => ("#7d858f", "#b9bdc2", "#e4e6ea", 0.55f, new Vector3(-0.3f, -1f, 0.2f), 0.97f, "#d6d9de"),
            "golden hour" => ("#3f5f9e", "#ffa04a", "#ffb870", 1.1f, new Vector3(-0.85f, -0.35f, -0.4f), 0.3f, "#ffd2a0"),
            "dusk" => ("#1f245a", "#e07a5a", "#ff9c70", 0.6f, new Vector3(0.8f, -0.25f, -0.5f), 0.4f, "#e8a0a0"),
            "haze" => ("#9db2c8", "#f2e9d6", "#fff2d8", 1.05f, new Vector3(-0.2f, -1f, 0.5f), 0.12f, "#fbf6ec"),
            _ => ("", "", "", 0f, Vector3.Zero, -1f, ""),
        };
        if (clouds < 0f) return env;
        env.SkyTop = Color.FromHex(top);
        env.SkyHorizon = Color.FromHex(horizon);
        env.FogColor = Color.Lerp(Color.FromHex(horizon), Color.FromHex(top), 0.15f);
        env.SunColor = Color.FromHex(sun);
        env.SunIntensity = strength;
        env.SunDirection = dir;
        env.Clouds = clouds;
        env.CloudColor = Color.FromHex(cloud);
        // The sky lights what the sun does not: a grey day is evenly lit, an evening is blue in the shade.
        env.Ambient = Color.Lerp(Color.FromHex("#7b8799"), Color.Lerp(Color.FromHex(top), Color.FromHex(horizon), 0.5f), 0.45f).Scaled(0.75f + 0.25f * strength);
        env.GroundLight = Color.Lerp(env.Ambient, VergeGround.Colour, 0.45f).Scaled(0.8f);
        return env;
    }
}
