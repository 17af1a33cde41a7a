namespace RoriVevu.Engine.UI;

/// <summary>Tweens a node between two poses when an animator's boolean parameter changes.</summary>
/// <param name="Parameter">The boolean parameter.</param>
/// <param name="WhenTrue">Pose while the parameter is true.</param>
/// <param name="WhenFalse">Pose while it is false.</param>
/// <param name="Duration">Seconds the tween takes.</param>
public sealed record AnimatorTransition(string Parameter, UiPose WhenTrue, UiPose WhenFalse, float Duration = 0.25f);
