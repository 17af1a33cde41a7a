using System.Reflection;
using System.Reflection.Emit;
using RoriVevu.Engine.Persistence;
using Xunit;

namespace RoriVevu.Game.Tests.state;

/// <summary>
/// The saved keys are read and written through the typed layer only: no method of the game outside its state folder calls
/// the store's own getters and setters. The list below names the types still to move; it only ever shrinks.
/// </summary>
public class RawSavedKeyTests
{
    private static readonly HashSet<string> StillToMove = new(StringComparer.Ordinal)
    {
        "Tarvo.AdManager",
        "RoriVevu.Game.garage.MainMenu",
        "RoriVevu.Game.garage.carsel",
        "RoriVevu.Game.parking.GameManager",
        "RoriVevu.Game.play.GLPlayUI",
        "RoriVevu.Game.play.QuickRestart",
    };

    private static readonly HashSet<string> KeyAccess = new(StringComparer.Ordinal)
    {
        nameof(PrefsStore.GetInt), nameof(PrefsStore.GetFloat), nameof(PrefsStore.GetString), nameof(PrefsStore.SetInt),
        nameof(PrefsStore.SetFloat), nameof(PrefsStore.SetString), nameof(PrefsStore.HasKey), nameof(PrefsStore.TypeOf),
        nameof(PrefsStore.DeleteKey), nameof(PrefsStore.DeleteAll),
    };

    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    private static Type Outermost(Type t)
    {
        while (t.DeclaringType != null) t = t.DeclaringType;
        return t;
    }

    /// <summary>Every key access of the store a method body calls (saving and flushing are not key access).</summary>
    internal static IEnumerable<MethodBase> StoreCalls(MethodBase method)
    {
        byte[]? il = method.GetMethodBody()?.GetILAsByteArray();
        if (il == null) yield break;
        int i = 0;
        while (i < il.Length)
        {
            short value = il[i] == 0xFE ? (short)(0xFE00 | il[i + 1]) : il[i];
            OpCode op = OpCodesByValue[value];
            i += op.Size;
            int operand = op.OperandType switch
            {
                OperandType.InlineNone => 0,
                OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                OperandType.InlineVar => 2,
                OperandType.InlineI8 or OperandType.InlineR => 8,
                OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, i),
                _ => 4,
            };
            if (op.OperandType == OperandType.InlineMethod)
            {
                MethodBase? callee = null;
                try
                {
                    callee = method.Module.ResolveMethod(BitConverter.ToInt32(il, i),
                        method.DeclaringType?.IsGenericType == true ? method.DeclaringType.GetGenericArguments() : null,
                        method.IsGenericMethod ? method.GetGenericArguments() : null);
                }
                catch (ArgumentException)
                {
                }
                if (callee?.DeclaringType == typeof(PrefsStore) && KeyAccess.Contains(callee.Name)) yield return callee;
            }
            i += operand;
        }
    }

    private static Dictionary<string, List<string>> RawCallers()
    {
        var found = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (Type t in typeof(GameBootstrap).Assembly.GetTypes())
        {
            Type owner = Outermost(t);
            if (owner.Namespace == "RoriVevu.Game.state") continue;
            IEnumerable<MethodBase> methods = t.GetMethods(all).Cast<MethodBase>().Concat(t.GetConstructors(all));
            foreach (MethodBase m in methods)
                foreach (MethodBase callee in StoreCalls(m))
                {
                    if (!found.TryGetValue(owner.FullName!, out List<string>? calls)) found[owner.FullName!] = calls = new();
                    calls.Add($"{t.Name}.{m.Name} -> {callee.Name}");
                }
        }
        return found;
    }

    [Fact]
    public void Only_the_state_layer_reads_and_writes_saved_keys_by_name()
    {
        Dictionary<string, List<string>> found = RawCallers();
        string[] newcomers = found.Keys.Where(k => !StillToMove.Contains(k)).Order(StringComparer.Ordinal)
            .Select(k => $"{k}: {string.Join(", ", found[k])}").ToArray();
        Assert.Empty(newcomers);
        // A type that has moved comes off the list, so the list only shrinks.
        Assert.Empty(StillToMove.Where(k => !found.ContainsKey(k)).Order(StringComparer.Ordinal));
    }

    private sealed class Caller
    {
        public int Raw(PrefsStore p) => p.GetInt("x") + (p.HasKey("y") ? 1 : 0);

        public int Typed(PrefsStore p) => new RoriVevu.Game.state.SavedState(p).Coins;
    }

    [Fact]
    public void The_scan_sees_a_raw_call_and_not_a_typed_one()
    {
        Assert.Equal(new[] { "GetInt", "HasKey" }, StoreCalls(typeof(Caller).GetMethod(nameof(Caller.Raw))!).Select(m => m.Name));
        Assert.Empty(StoreCalls(typeof(Caller).GetMethod(nameof(Caller.Typed))!));
    }
}
