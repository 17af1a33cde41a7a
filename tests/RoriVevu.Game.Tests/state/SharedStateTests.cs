/*
 * Guards the static state of the game and the engine against leaking from one runtime into the
 * next. The first test finds the changeable static fields by reflection, fills them with
 * non-default values and expects a single SharedGameState.Reset to clear them, so a newly added
 * field is covered without editing the test. The other two dispose runtimes and check what is
 * cleared, and that ending a runtime which ran on another thread does not touch this thread's
 * state.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using RoriVevu.Engine;
using RoriVevu.Engine.Vehicles;
using RoriVevu.Game.frontend;
using RoriVevu.Game.platform.analytics;
using Tarvo;
using Xunit;

namespace RoriVevu.Game.Tests.state;

// Runs alone: the generated-art caches are shared by every thread, and a test running beside this one would paint them again.
[Collection(nameof(SerialCollection))]
public class SharedStateTests
{
    /// <summary>Every static field of the game and the engine that can change: not constant, not read-only, not an event.</summary>
    private static IEnumerable<FieldInfo> MutableStatics()
    {
        // Open generic types are dropped because reflection cannot read or set their static
        // fields. The closed Singleton<AdManager> is added by hand in their place, and another
        // closed form would have to be added the same way.
        Type[] types = typeof(SharedGameState).Assembly.GetTypes().Concat(typeof(Runtime).Assembly.GetTypes())
            .Where(t => !t.IsGenericTypeDefinition)
            .Append(typeof(Singleton<AdManager>))
            .ToArray();
        foreach (Type t in types)
        {
            if (t.IsDefined(typeof(CompilerGeneratedAttribute))) continue;
            // A field-like event is stored in a private field of the same name, so the event names
            // are collected to recognise those fields below.
            HashSet<string> events = t.GetEvents(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly).Select(e => e.Name).ToHashSet(StringComparer.Ordinal);
            foreach (FieldInfo f in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // A '<' in the name marks a field made by the compiler, such as the storage of an
                // auto-property.
                if (f.IsLiteral || f.IsInitOnly || events.Contains(f.Name) || f.Name.Contains('<', StringComparison.Ordinal)) continue;
                yield return f;
            }
        }
    }

    /// <summary>
    /// Makes a value that differs from the type's default, so a field that the reset misses can be
    /// told from a cleared one. A nullable type gets a value of its inner type, so int? becomes 7.
    /// The last line suits classes with a parameterless constructor; a further value type needs a
    /// branch of its own, since that line would return its default.
    /// </summary>
    private static object Something(Type type, Runtime rt)
    {
        if (type == typeof(bool)) return true;
        if (type == typeof(int)) return 7;
        if (type == typeof(string)) return "left over";
        if (type == typeof(Runtime)) return rt;
        if (type == typeof(Action)) return new Action(() => { });
        if (type.IsArray) return Array.CreateInstance(type.GetElementType()!, 1);
        if (Nullable.GetUnderlyingType(type) is { } inner) return Something(inner, rt);
        if (type == typeof(RoriVevu.Engine.Audio.AudioClip)) return RoriVevu.Engine.Audio.AudioClip.Synthesize("left over", 0.01f, _ => 0f);
        if (type == typeof(RoriVevu.Engine.Rendering.Texture2D)) return new RoriVevu.Engine.Rendering.Texture2D(1, 1, RoriVevu.Engine.Core.Color.Clear);
        return Activator.CreateInstance(type, nonPublic: true)!;
    }

    [Fact]
    public void One_reset_clears_every_static_field_a_script_can_change()
    {
        using Runtime rt = Runtime.CreateHeadless();
        FieldInfo[] fields = MutableStatics().ToArray();
        // The fields this guards: if none were found the test would prove nothing.
        Assert.Contains(fields, f => f.Name == "failbool");
        Assert.Contains(fields, f => f.Name == "rewardedAdCounter");
        foreach (FieldInfo f in fields) f.SetValue(null, Something(f.FieldType, rt));

        SharedGameState.Reset();

        // Lists the fields that are neither null nor equal to their type's default. An int still
        // at 7 is reported as Type.field, while one back at 0 is not.
        string[] kept = fields
            .Where(f => f.GetValue(null) is { } v && !v.Equals(f.FieldType.IsValueType ? Activator.CreateInstance(f.FieldType) : null))
            .Select(f => $"{f.DeclaringType!.Name}.{f.Name}")
            .ToArray();
        Assert.Empty(kept);
    }

    [Fact]
    public void A_runtime_run_on_another_thread_and_ended_here_leaves_this_threads_state_alone()
    {
        SharedGameState.Reset();
        Runtime here = Runtime.CreateHeadless();
        // Running a frame on this thread is what sets this runtime apart from the warm-up one,
        // whose frames run on the worker.
        here.Advance(1);
        var menu = new MainScript();
        MainScript.inst = menu;
        // A warm-up: its frames run on a worker, the window's thread disposes it.
        Runtime warm = Runtime.CreateHeadless();
        var worker = new Thread(() => warm.Advance(1));
        worker.Start();
        worker.Join();
        AnalyticsClient warmClient = AnalyticsClient.For(warm);

        warm.Dispose();

        Assert.Same(menu, MainScript.inst);
        // Disposing the warm-up runtime still drops its own client, so asking again gives a new
        // one.
        Assert.NotSame(warmClient, AnalyticsClient.For(warm));
        here.Dispose();
        // The runtime that ran here does clear this thread's state when it ends.
        Assert.Null(MainScript.inst);
    }

    [Fact]
    public void A_runtime_that_shuts_down_leaves_nothing_shared_behind()
    {
        SharedGameState.Own();
        Runtime rt = Runtime.CreateHeadless();
        AnalyticsClient client = AnalyticsClient.For(rt);
        // The client is kept per runtime: the same one comes back while the runtime lives, and a
        // different one after it is disposed.
        Assert.Same(client, AnalyticsClient.For(rt));
        var menu = new MainScript();
        MainScript.inst = menu;
        AdmobRewarded.rewardedAdCounter = 3;

        rt.Dispose();

        Assert.Null(MainScript.inst);
        Assert.Equal(0, AdmobRewarded.rewardedAdCounter);
        Assert.NotSame(client, AnalyticsClient.For(rt));
    }
}
