using System.Reflection;
using RoriVevu.Engine.Persistence;
using Xunit;

namespace RoriVevu.Game.Tests.state;

/// <summary>
/// The saved keys are read and written through the typed layer only: no method of the game outside its state folder calls
/// the store's own getters and setters.
/// </summary>
public class RawSavedKeyTests
{
    private static readonly HashSet<string> KeyAccess = new(StringComparer.Ordinal)
    {
        nameof(PrefsStore.GetInt), nameof(PrefsStore.GetFloat), nameof(PrefsStore.GetString), nameof(PrefsStore.SetInt),
        nameof(PrefsStore.SetFloat), nameof(PrefsStore.SetString), nameof(PrefsStore.HasKey), nameof(PrefsStore.TypeOf),
        nameof(PrefsStore.DeleteKey), nameof(PrefsStore.DeleteAll),
    };

    /// <summary>Every key access of the store a method body calls (saving and flushing are not key access).</summary>
    internal static IEnumerable<MemberInfo> StoreCalls(MethodBase method) =>
        IlScan.Calls(method, m => m.DeclaringType == typeof(PrefsStore) && KeyAccess.Contains(m.Name));

    [Fact]
    public void Only_the_state_layer_reads_and_writes_saved_keys_by_name()
    {
        Dictionary<string, List<string>> found = IlScan.InGame(StoreCalls, t => t.Namespace == "RoriVevu.Game.state");
        IlScan.AssertNone(found);
    }

    private sealed class Caller
    {
        public int Raw(PrefsStore p) => p.GetInt("x") + (p.HasKey("y") ? 1 : 0);

        public int Typed(PrefsStore p) => new RoriVevu.Game.state.SavedState(p).Coins;

        public Func<int> Later(PrefsStore p) => () => p.GetInt("z");

        public IEnumerable<float> Stepwise(PrefsStore p)
        {
            yield return p.GetFloat("w");
        }
    }

    [Fact]
    public void The_scan_sees_a_raw_call_and_not_a_typed_one()
    {
        Assert.Equal(new[] { "GetInt", "HasKey" }, StoreCalls(typeof(Caller).GetMethod(nameof(Caller.Raw))!).Select(m => m.Name));
        Assert.Empty(StoreCalls(typeof(Caller).GetMethod(nameof(Caller.Typed))!));
    }

    [Fact]
    public void A_raw_call_in_a_lambda_or_an_iterator_counts_against_the_type_that_wrote_it()
    {
        Dictionary<string, List<string>> found = IlScan.Find(IlScan.WithNested(typeof(Caller)), StoreCalls);
        string owner = Assert.Single(found.Keys);
        Assert.Equal(typeof(RawSavedKeyTests).FullName, owner);
        Assert.Contains(found[owner], h => h.EndsWith("-> GetFloat", StringComparison.Ordinal));
        Assert.Equal(2, found[owner].Count(h => h.EndsWith("-> GetInt", StringComparison.Ordinal)));
    }
}
