/*
 * Checks the car catalogue twice over: the shipped data must meet what the game relies on, and
 * faulty JSON must be refused with a precise report. The error tests start from one valid entry,
 * damage a single piece of it and expect a CarCatalogException naming the file, the field and the
 * reason.
 */
using RoriVevu.Game.garage;
using Xunit;

namespace RoriVevu.Game.Tests.driving;

public class CarCatalogTests
{
    [Fact]
    public void The_shipped_catalogue_has_a_starter_a_truck_and_fast_cars_at_the_end()
    {
        CarCatalog c = DrivingFixture.Catalog;
        Assert.True(c.Count >= CarCatalog.MinimumCars);
        Assert.InRange(c[0].Handling.TopSpeedKmh, 150f, 170f);
        // Index 18 is pinned to the truck, so inserting or reordering cars before it breaks this
        // check.
        Assert.Equal("truck", c[18].Look.Style);
        Assert.True(c[c.Count - 1].Handling.TopSpeedKmh >= 300f);
        // Names must be unique across the catalogue; a duplicate makes the distinct count smaller.
        Assert.Equal(c.Count, c.Cars.Select(x => x.Name).Distinct().Count());
    }

    private const string Good = """
        {"name":"A","price":0,"look":{"style":"hatch","length":3.9,"width":1.75,"height":0.78,"cabinLength":1.9,"cabinHeight":0.55,"cabinOffset":-0.15,"spoiler":false,"wheelRadius":0.32,"bodyColor":"#D8342C","trimColor":"#1E1E1E"},
         "handling":{"mass":1150,"powerKw":95,"torqueNm":240,"grip":1.15,"topSpeedKmh":160,"steerDegrees":34}}
        """;

    /// <summary>
    /// The entry under test plus 29 good copies makes exactly the minimum of 30, so a refusal comes
    /// from the damaged entry at index 0 and not from the length.
    /// </summary>
    private static string Catalogue(string first) => "{\"cars\":[" + first + string.Concat(Enumerable.Repeat("," + Good, 29)) + "]}";

    /// <summary>
    /// The text to replace must match the valid entry character for character. If that entry is
    /// reformatted, the replacement does nothing, the catalogue stays valid and the expected
    /// exception is not thrown.
    /// </summary>
    [Theory]
    [InlineData("\"mass\":1150", "\"mass\":-5", "cars[0].handling.mass", "outside")]
    [InlineData("\"style\":\"hatch\"", "\"style\":\"boat\"", "cars[0].look.style", "not one of")]
    [InlineData("\"bodyColor\":\"#D8342C\"", "\"bodyColor\":\"red\"", "cars[0].look.bodyColor", "colour")]
    [InlineData("\"name\":\"A\",", "", "cars[0].name", "missing")]
    [InlineData("\"spoiler\":false", "\"spoiler\":1", "cars[0].look.spoiler", "true or false")]
    public void A_broken_entry_is_reported_with_file_field_and_reason(string from, string to, string field, string reason)
    {
        var e = Assert.Throws<CarCatalogException>(() => CarCatalog.Parse(Catalogue(Good.Replace(from, to, StringComparison.Ordinal)), "cars.json"));
        Assert.Equal("cars.json", e.File);
        Assert.Equal(field, e.Field);
        Assert.Contains(reason, e.Reason, StringComparison.Ordinal);
    }

    /// <summary>
    /// An empty list and an absent one are both reported on the cars field but with different
    /// reasons, while JSON cut off midway has no field to blame and is reported against the file.
    /// </summary>
    [Theory]
    [InlineData("{\"cars\":[]}", "cars", "at least 30")]
    [InlineData("{\"cars\":", "(file)", "not valid JSON")]
    [InlineData("{}", "cars", "missing")]
    public void A_catalogue_that_is_too_short_or_unreadable_is_refused(string json, string field, string reason)
    {
        var e = Assert.Throws<CarCatalogException>(() => CarCatalog.Parse(json, "cars.json"));
        Assert.Equal(field, e.Field);
        Assert.Contains(reason, e.Reason, StringComparison.Ordinal);
    }
}
