/*
 * Checks that Script.HooksOf reports, as flags, the hooks a script type overrides. Small script
 * classes stand for the cases: no override, some of its own, some inherited, and methods that
 * merely look like hooks. Cases pairs each class with its expected flags.
 */
using RoriVevu.Engine.Scripting;
using RoriVevu.Engine.UI;
using Xunit;

namespace RoriVevu.Engine.Tests.Scripting;

public class ScriptHooksTests
{
    private sealed class Nothing : Script
    {
    }

    private class Drives : Script
    {
        protected internal override void FixedUpdate() { }

        protected internal override void Update() { }
    }

    // Inherits its parent's overrides and adds one of its own.
    private sealed class DrivesAndFollows : Drives
    {
        protected internal override void LateUpdate() { }
    }

    private sealed class Draws : Script
    {
        protected internal override void OnGui(ImmediateGui gui) { }
    }

    // A method that only shares a hook's name is not a hook.
    private sealed class Hides : Script
    {
        /// <summary>
        /// Declared with new, this hides the base method instead of overriding it, and the
        /// LateUpdate below is an overload with another signature, so neither may set a flag.
        /// </summary>
        public new void Update() { }

        public void LateUpdate(int frames) => _ = frames;
    }

    public static TheoryData<Type, int> Cases => new()
    {
        { typeof(Nothing), (int)(ScriptHooks.None) },
        { typeof(Drives), (int)(ScriptHooks.FixedUpdate | ScriptHooks.Update) },
        { typeof(DrivesAndFollows), (int)(ScriptHooks.FixedUpdate | ScriptHooks.Update | ScriptHooks.LateUpdate) },
        { typeof(Draws), (int)(ScriptHooks.OnGui) },
        { typeof(Hides), (int)(ScriptHooks.None) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_the_hooks_a_script_type_overrides_are_called(Type type, int expected) =>
        Assert.Equal((ScriptHooks)expected, Script.HooksOf(type));
}
