namespace RoriVevu.Engine.UI;

/// <summary>One handler bound to a button, with the name play scripts press it by, such as "modeSelected(1)".</summary>
/// <param name="Handler">The handler's name with its argument, as play scripts write it.</param>
/// <param name="Invoke">Calls the handler.</param>
public sealed record ButtonBinding(string Handler, Action Invoke);
