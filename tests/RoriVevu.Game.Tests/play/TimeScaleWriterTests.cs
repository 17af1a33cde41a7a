/*
 * Searches the game's method bodies for calls to the setter of Clock.TimeScale and fails if a type
 * outside Allowed makes one. Writes is the test for a single body, and the second test tries it on
 * the small methods of Writer, so that finding nothing in the game means there is nothing to find.
 */
using System.Reflection;
using RoriVevu.Engine;
using RoriVevu.Engine.Timing;
using RoriVevu.Game.play;
using RoriVevu.Game.runs;
using Xunit;

namespace RoriVevu.Game.Tests.play;

/// <summary>The game's time scale has one writer, the level session; the replay viewer's playback speed is its own.</summary>
public class TimeScaleWriterTests
{
    private static readonly Type[] Allowed = { typeof(LevelSession), typeof(ReplayViewer) };

    private static readonly MethodInfo Setter = typeof(Clock).GetProperty(nameof(Clock.TimeScale))!.SetMethod!;

    /// <summary>The calls of a method body that set the clock's time scale.</summary>
    internal static IEnumerable<MemberInfo> Writes(MethodBase method) => IlScan.Calls(method, m => m == Setter);

    [Fact]
    public void Only_the_level_session_writes_the_game_time_scale()
    {
        Dictionary<string, List<string>> found = IlScan.InGame(Writes, Allowed.Contains);
        IlScan.AssertNone(found);
    }

    /// <summary>
    /// The bodies are only read, not run. The methods are public because GetMethod with just a name
    /// finds public ones.
    /// </summary>
    private sealed class Writer
    {
        public void Set(Clock c) => c.TimeScale = 1f;

        /// <summary>
        /// A compound assignment calls the getter and then the setter, so it counts as a write.
        /// </summary>
        public void Halve(Clock c) => c.TimeScale *= 0.5f;

        public void Through(Runtime rt) => rt.Clock.TimeScale = 0.4f;

        public bool Compare(Clock c) => c.TimeScale == 1f;

        public float Read(Clock c) => c.TimeScale;
    }

    [Theory]
    [InlineData(nameof(Writer.Set), true)]
    [InlineData(nameof(Writer.Halve), true)]
    [InlineData(nameof(Writer.Through), true)]
    [InlineData(nameof(Writer.Compare), false)]
    [InlineData(nameof(Writer.Read), false)]
    public void The_check_finds_writes_and_only_writes(string method, bool write) =>
        Assert.Equal(write, Writes(typeof(Writer).GetMethod(method)!).Any());
}
