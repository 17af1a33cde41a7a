using System.Reflection;
using System.Reflection.Emit;

namespace RoriVevu.Game.Tests;

/// <summary>
/// Reads compiled method bodies for the methods they call and the fields they touch, so a test can name every piece of
/// the game that reaches something only one place may reach (the store's key access, the clock's time scale, a car's
/// input fields), however the source spells it: through a local, an object initialiser, a lambda or an iterator.
/// </summary>
internal static class IlScan
{
    /// <summary>One instruction of a body that names a method or a field, and what it names.</summary>
    internal readonly record struct Reference(OpCode Op, MemberInfo Member);

    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>Every method and field a method body names, in the order of its instructions.</summary>
    internal static IEnumerable<Reference> References(MethodBase method)
    {
        byte[]? il = method.GetMethodBody()?.GetILAsByteArray();
        if (il == null) yield break;
        Type[]? typeArgs = method.DeclaringType?.IsGenericType == true ? method.DeclaringType.GetGenericArguments() : null;
        Type[]? methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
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
            MemberInfo? member = null;
            if (op.OperandType is OperandType.InlineMethod or OperandType.InlineField)
            {
                int token = BitConverter.ToInt32(il, i);
                try
                {
                    member = op.OperandType == OperandType.InlineMethod
                        ? method.Module.ResolveMethod(token, typeArgs, methodArgs)
                        : method.Module.ResolveField(token, typeArgs, methodArgs);
                }
                catch (ArgumentException)
                {
                }
            }
            if (member != null) yield return new Reference(op, member);
            i += operand;
        }
    }

    /// <summary>The methods a body calls (or takes as a delegate) that the test is looking for.</summary>
    internal static IEnumerable<MemberInfo> Calls(MethodBase method, Func<MethodBase, bool> callee) =>
        References(method).Select(r => r.Member).OfType<MethodBase>().Where(callee);

    /// <summary>
    /// The fields a body writes that the test is looking for: stored to, or taken by reference (a field passed as
    /// ref or out can be written by whoever receives it).
    /// </summary>
    internal static IEnumerable<MemberInfo> Writes(MethodBase method, Func<FieldInfo, bool> field) =>
        References(method)
            .Where(r => r.Op == OpCodes.Stfld || r.Op == OpCodes.Stsfld || r.Op == OpCodes.Ldflda || r.Op == OpCodes.Ldsflda)
            .Select(r => r.Member).OfType<FieldInfo>().Where(field);

    /// <summary>
    /// What the methods and constructors of some types hit, by the outermost type they sit in (a lambda's closure and an
    /// iterator count as the type that wrote them), each hit as "Type.Method -> member". Outermost types the test
    /// allows are left out.
    /// </summary>
    internal static Dictionary<string, List<string>> Find(IEnumerable<Type> types, Func<MethodBase, IEnumerable<MemberInfo>> hits,
        Func<Type, bool>? allowed = null)
    {
        var found = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (Type t in types)
        {
            Type owner = Outermost(t);
            if (allowed?.Invoke(owner) == true) continue;
            IEnumerable<MethodBase> methods = t.GetMethods(Declared).Cast<MethodBase>().Concat(t.GetConstructors(Declared));
            foreach (MethodBase m in methods)
                foreach (MemberInfo hit in hits(m))
                {
                    if (!found.TryGetValue(owner.FullName!, out List<string>? list)) found[owner.FullName!] = list = new();
                    list.Add($"{t.Name}.{m.Name} -> {hit.Name}");
                }
        }
        return found;
    }

    /// <summary><see cref="Find"/> over every type of the game.</summary>
    internal static Dictionary<string, List<string>> InGame(Func<MethodBase, IEnumerable<MemberInfo>> hits, Func<Type, bool>? allowed = null) =>
        Find(typeof(GameBootstrap).Assembly.GetTypes(), hits, allowed);

    /// <summary>A type and every type nested in it, at any depth (the compiler's closures and iterators among them).</summary>
    internal static IEnumerable<Type> WithNested(Type type) =>
        new[] { type }.Concat(type.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic).SelectMany(WithNested));

    /// <summary>Fails when anything was found, naming every hit (one line per outermost type) in full.</summary>
    internal static void AssertNone(Dictionary<string, List<string>> found)
    {
        string[] lines = found.Keys.Order(StringComparer.Ordinal).Select(k => $"{k}: {string.Join(", ", found[k])}").ToArray();
        Xunit.Assert.True(lines.Length == 0, "Found:" + Environment.NewLine + string.Join(Environment.NewLine, lines));
    }

    private static Type Outermost(Type t)
    {
        while (t.DeclaringType != null) t = t.DeclaringType;
        return t;
    }
}
