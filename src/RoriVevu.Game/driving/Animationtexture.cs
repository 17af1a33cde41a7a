using System.Numerics;
using RoriVevu.Engine.Rendering;
using RoriVevu.Engine.Scripting;

namespace RoriVevu.Game.driving;

/// <summary>Scrolls the main texture of its node's material (water, conveyor belts, arrows).</summary>
public class Animationtexture : Script
{
    /// <summary>Texture offset change per second of game time; the default moves half a width a second to the left.</summary>
    public Vector2 Animationspeed = new(-0.5f, 0f);

    /// <summary>The current offset; it keeps growing while the renderer is off, and is applied once it is on again.</summary>
    public Vector2 uvOffset = Vector2.Zero;

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        uvOffset += Animationspeed * Time.DeltaTime;
        MeshRenderer? renderer = Node.GetComponent<MeshRenderer>();
        if (renderer is { Enabled: true })
            renderer.Material.SetTextureOffset("_MainTex", uvOffset);
    }
}
