namespace RoriVevu.Engine.Hosting;

/// <summary>One line of a play script: when, what, with which arguments, and where it came from.</summary>
/// <param name="At">Seconds of real time since start.</param>
/// <param name="Verb">The verb, such as "press".</param>
/// <param name="Args">The arguments after the verb.</param>
/// <param name="Line">Line number in the file, for messages.</param>
/// <param name="Text">The line as written, for messages.</param>
public sealed record PlayStep(double At, string Verb, IReadOnlyList<string> Args, int Line, string Text);
