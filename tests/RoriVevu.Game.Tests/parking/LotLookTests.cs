/*
 * Parses small levels that differ only in their look object and follows it into the sky, the
 * painted meshes, the opening camera angle and the error messages. With builds these levels from
 * one shared body, so a difference between two of them can only come from the look. The first test
 * reads the level files instead and compares their looks pair by pair.
 */
using System.Numerics;
using RoriVevu.Engine;
using RoriVevu.Engine.Core;
using RoriVevu.Engine.Scenes;
using RoriVevu.Game.driving.cameras;
using RoriVevu.Game.garage;
using RoriVevu.Game.parking;
using RoriVevu.Game.scenes.parking;
using Xunit;

namespace RoriVevu.Game.Tests.parking;

/// <summary>Every parking lot can look like itself: its hour, first view, asphalt, paint, verge and surroundings come from its file.</summary>
public class LotLookTests
{
    /// <summary>
    /// Holds the members without the enclosing braces, so that callers can append more before
    /// closing the object.
    /// </summary>
    private const string Plain = """ "name": "A", "start": [0, -30], "bay": [0, 20], "checkpoints": [[0, 0]] """;

    /// <summary>
    /// An empty string leaves the look member out altogether, which differs from passing an empty
    /// object. The name L1.json is what error messages start with.
    /// </summary>
    private static ParkingLevel With(string look) => ParkingLevel.Parse("{" + Plain + (look.Length > 0 ? ", \"look\": " + look : "") + "}", "L1.json");

    /// <summary>
    /// The tolerance is below one step of a hex channel, 1/255 or about 0.0039, so two colours that
    /// differ by a single step are still told apart.
    /// </summary>
    private static bool SameRgb(Color a, Color b) => MathF.Abs(a.R - b.R) < 1e-3f && MathF.Abs(a.G - b.G) < 1e-3f && MathF.Abs(a.B - b.B) < 1e-3f;

    [Fact]
    public void The_shipped_levels_each_have_a_look_of_their_own()
    {
        var looks = new List<LotLook>();
        for (int i = 0; i < ParkingLevel.Count; i++)
            looks.Add(ParkingLevel.LoadFile(ParkingLevel.PathOf(GameOptions.DefaultContentRoot(), i)).Look);
        // No two day levels share their hour, asphalt and first view all at once.
        for (int a = 0; a < looks.Count; a++)
            for (int b = a + 1; b < looks.Count; b++)
                Assert.False(looks[a].Sky == looks[b].Sky && looks[a].Asphalt == looks[b].Asphalt && looks[a].CameraPitch == looks[b].CameraPitch,
                    $"L{a + 1} and L{b + 1} look alike");
        // Sharing one kind of surroundings is allowed, but the levels together must use three or
        // more.
        Assert.True(looks.Select(l => l.Surroundings).Distinct().Count() >= 3);
    }

    [Fact]
    public void A_level_without_a_look_keeps_the_grey_lot_at_noon()
    {
        ParkingLevel level = With("");
        Assert.Equal(LotLook.Default, level.Look);
        // The same lot and sky as a level that spells the defaults out.
        ParkingLevel spelt = With("""{ "sky": "noon", "camera": [0, 16], "asphalt": "#45484f", "paint": "#ece8dc", "verge": "grass", "surroundings": "park" }""");
        // Looks compare by value: one filled in from defaults equals one with each default written
        // out.
        Assert.Equal(level.Look, spelt.Look);
        Assert.Equal(level.Look.Environment(false).SkyTop, spelt.Look.Environment(false).SkyTop);
    }

    [Fact]
    public void The_files_look_reaches_the_sky_the_asphalt_and_the_verge()
    {
        ParkingLevel noon = With("");
        ParkingLevel dusk = With("""{ "sky": "dusk", "asphalt": "#7e4a3e", "paint": "#f2c230", "verge": "snow", "surroundings": "town" }""");
        // The false argument asks for the daytime environment, so the difference comes from the
        // sky setting and not from night.
        Assert.NotEqual(noon.Look.Environment(false).SkyTop, dusk.Look.Environment(false).SkyTop);
        Assert.True(dusk.Look.Environment(false).SunIntensity < noon.Look.Environment(false).SunIntensity);
        Assert.True(dusk.Look.LampsOn);
        Assert.False(noon.Look.LampsOn);

        LotDressing a = LotDressing.Of(noon), b = LotDressing.Of(dusk);
        // The chosen colours are found among the mesh colours. The paired DoesNotContain checks
        // show that a setting replaces the default instead of being added beside it.
        Assert.Contains(a.Ground.Colors, c => SameRgb(c, Color.FromHex("#45484f")));
        Assert.Contains(b.Ground.Colors, c => SameRgb(c, Color.FromHex("#7e4a3e")));
        Assert.DoesNotContain(b.Ground.Colors, c => SameRgb(c, Color.FromHex("#45484f")));
        Assert.Contains(b.Ground.Colors, c => SameRgb(c, dusk.Look.VergeGround.Colour));
        Assert.DoesNotContain(b.Ground.Colors, c => SameRgb(c, noon.Look.VergeGround.Colour));
        Assert.Contains(b.Markings.Colors, c => SameRgb(c, Color.FromHex("#f2c230")));
        Assert.DoesNotContain(b.Markings.Colors, c => SameRgb(c, Color.FromHex("#ece8dc")));
        // A town's blocks stand taller round the lot than the park's trees do.
        Assert.True(b.Props.Vertices.Max(v => v.Y) > a.Props.Vertices.Max(v => v.Y) + 2f);
    }

    /// <summary>
    /// Rows give turn and pitch in degrees: the default view, then one to each side, with a high
    /// and a low camera.
    /// </summary>
    [Theory]
    [InlineData(0f, 16f)]
    [InlineData(-30f, 28f)]
    [InlineData(35f, 9f)]
    public void The_orbit_camera_opens_on_the_levels_own_angle(float turn, float pitch)
    {
        // Invariant formatting keeps a decimal comma out of the JSON array, where it would read as
        // an extra number.
        ParkingLevel level = With($$"""{ "camera": [{{turn.ToString(System.Globalization.CultureInfo.InvariantCulture)}}, {{pitch.ToString(System.Globalization.CultureInfo.InvariantCulture)}}] }""");
        GameManager.ForgetShared();
        CarCatalog catalog = CarCatalog.Load(GameOptions.DefaultContentRoot());
        using Runtime rt = Runtime.CreateHeadless();
        rt.Scenes.Register(new SceneDefinition(ParkingScene.Name, 1, s => ParkingScene.Assemble(s, new GameOptions { NoAds = true }, level, 0, catalog, 0)));
        rt.Scenes.LoadNow(ParkingScene.Name);
        // Lets the camera take its place behind the car before it is measured.
        rt.Advance(3);
        SceneNode cam = rt.Scenes.Find(DragCamera.OrbitCameraNode)!;
        SceneNode car = rt.Scenes.FindWithTag(Tags.Player)!;
        // The orbit centres a little over the car's own node.
        Vector3 back = Vector3.Normalize(cam.Position - (car.Position + Vector3.UnitY * 0.8f));
        // Straight behind a car heading +z is -z; the turn swings the view round the car, the pitch lifts it.
        float yaw = MathF.Atan2(-back.X, -back.Z) * 180f / MathF.PI;
        // The vector has length 1, so its Y is the sine of the pitch: a lift of 16 degrees gives
        // about 0.276.
        float lift = MathF.Asin(back.Y) * 180f / MathF.PI;
        // Negative yaw means the camera stands towards +x: a flat direction of (0.5, -0.866) gives
        // atan2(-0.5, 0.866), or -30 degrees.
        Assert.InRange(yaw, turn - 2f, turn + 2f);
        Assert.InRange(lift, pitch - 2f, pitch + 2f);
    }

    /// <summary>
    /// Covers a look that is no object, an unknown member, a wrong type, unknown names, camera
    /// angles out of range or missing, and malformed colours. A bad member is reported with its
    /// path, a bad look as a whole just as look.
    /// </summary>
    [Theory]
    [InlineData("""[]""", "look")]
    [InlineData("""{ "weather": "rain" }""", "look.weather")]
    [InlineData("""{ "sky": "midnight" }""", "look.sky")]
    [InlineData("""{ "sky": 3 }""", "look.sky")]
    [InlineData("""{ "camera": [60, 16] }""", "look.camera")]
    [InlineData("""{ "camera": [0, 70] }""", "look.camera")]
    [InlineData("""{ "camera": [0] }""", "look.camera")]
    [InlineData("""{ "asphalt": "grey" }""", "look.asphalt")]
    [InlineData("""{ "paint": "#12345" }""", "look.paint")]
    [InlineData("""{ "paint": "#12345g" }""", "look.paint")]
    [InlineData("""{ "verge": "lava" }""", "look.verge")]
    [InlineData("""{ "surroundings": "mall" }""", "look.surroundings")]
    public void A_bad_look_names_its_field(string look, string field)
    {
        var e = Assert.Throws<ParkingFormatException>(() => With(look));
        Assert.Equal(field, e.Field);
        Assert.StartsWith("L1.json: " + field, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A night level may not name a sky of its own, but the rest of its look stays open to change.
    /// </summary>
    [Fact]
    public void A_night_level_keeps_the_night_sky()
    {
        // The braces are joined by hand because With has no place for the night member; the raw
        // text closes the object.
        var e = Assert.Throws<ParkingFormatException>(() => ParkingLevel.Parse("{" + Plain + """, "night": true, "look": { "sky": "noon" } }""", "L9.json"));
        Assert.Equal("look.sky", e.Field);
        ParkingLevel night = ParkingLevel.Parse("{" + Plain + """, "night": true, "look": { "asphalt": "#30343a" } }""", "L9.json");
        Assert.True(night.Look.Environment(true).Night);
    }
}
