/*
 * Writes floats, ints and strings to a PrefsStore, then opens a second store on the same folder
 * and compares what it reads. The first store is disposed before the second is opened, so the
 * values compared have been through the file. One test repeats this under several cultures, the
 * other follows a string that is not valid Unicode text. Both take a fresh TempFolder, so no run
 * sees another's file.
 */
using System.Globalization;
using RoriVevu.Engine.Persistence;
using Xunit;

namespace RoriVevu.Engine.Tests.Persistence;

// Serial: the writer thread takes its culture from the process-wide default, which this changes.
[Collection(nameof(SerialCollection))]
public sealed class PrefsRoundTripTests
{
    private static readonly float[] Floats =
    [
        0.5f, 1e-7f, 0.1f, 1f / 3f, -0f, float.Epsilon, float.MaxValue, float.MinValue, 123456.79f,
        float.NaN, float.PositiveInfinity, float.NegativeInfinity,
    ];

    private static readonly int[] Ints = [0, -1, 5000, int.MinValue, int.MaxValue];

    private static readonly string[] Texts =
    [
        "", "Ana", "2024/06/11 18:05:09", "Ünïcødé 😀 ถนน", "quote \" backslash \\ newline \n tab \t <&>",
    ];

    [Theory]
    [InlineData("")]
    [InlineData("de-DE")]
    [InlineData("th-TH")]
    public void Values_come_back_bit_for_bit_whatever_the_culture(string culture)
    {
        using var folder = new TempFolder();
        var log = new List<string>();
        var saved = (CultureInfo.CurrentCulture, CultureInfo.DefaultThreadCurrentCulture);
        try
        {
            // German writes 0.5 as "0,5" and Thai counts years in another calendar, so
            // culture-dependent formatting or parsing would change values here.
            CultureInfo.CurrentCulture = CultureInfo.DefaultThreadCurrentCulture = new CultureInfo(culture);

            using (var store = PrefsStore.Open(folder.Path, log.Add))
            {
                for (int i = 0; i < Floats.Length; i++) store.SetFloat("f" + i, Floats[i]);
                for (int i = 0; i < Ints.Length; i++) store.SetInt("i" + i, Ints[i]);
                for (int i = 0; i < Texts.Length; i++) store.SetString("t" + i, Texts[i]);
                store.Save();
            }

            using var reloaded = PrefsStore.Open(folder.Path, log.Add);
            // Compared as bits because -0 equals 0 as a float, and a lost sign would otherwise
            // pass.
            for (int i = 0; i < Floats.Length; i++)
                Assert.Equal(BitConverter.SingleToInt32Bits(Floats[i]), BitConverter.SingleToInt32Bits(reloaded.GetFloat("f" + i)));
            for (int i = 0; i < Ints.Length; i++) Assert.Equal(Ints[i], reloaded.GetInt("i" + i));
            for (int i = 0; i < Texts.Length; i++) Assert.Equal(Texts[i], reloaded.GetString("t" + i));
            Assert.Empty(log);
        }
        finally
        {
            (CultureInfo.CurrentCulture, CultureInfo.DefaultThreadCurrentCulture) = saved;
        }
    }

    [Fact]
    public void A_lone_surrogate_is_stored_as_the_file_keeps_it()
    {
        using var folder = new TempFolder();
        string read;
        using (var store = PrefsStore.Open(folder.Path))
        {
            // U+D800 is the first half of a surrogate pair with no second half, which UTF-8 cannot
            // encode.
            store.SetString("uname", "a\uD800b");
            // Read before Save, so the replacement by U+FFFD must already show in memory and not
            // first appear after a reload.
            read = store.GetString("uname");
            store.Save();
        }
        using var reloaded = PrefsStore.Open(folder.Path);

        Assert.Equal("a\uFFFDb", read);
        Assert.Equal(read, reloaded.GetString("uname"));
    }
}
