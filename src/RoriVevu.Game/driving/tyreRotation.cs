using System.Numerics;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Scripting;

namespace RoriVevu.Game.driving;

/// <summary>A display wheel kept turned in step with the car's real wheel: the real wheel's spin about its x axis
/// turns this node about its y axis, with a fixed roll.</summary>
public class tyreRotation : Script
{
    /// <summary>The real wheel.</summary>
    public SceneNode? OriginalTyre;

    /// <summary>Fixed roll angle, in degrees.</summary>
    public float val;

    /// <inheritdoc />
    protected override void Update()
    {
        if (OriginalTyre == null) return;
        Node.EulerAngles = new Vector3(0f, OriginalTyre.EulerAngles.X, val);
    }
}
