using RoriVevu.Engine.Physics;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Scripting;

namespace RoriVevu.Game.play;

/// <summary>Swaps the player car's four wheels for floating wheels while it is in water, and back when it leaves.</summary>
public class TyreController : Script
{
    /// <summary>The four floating wheels, front left to rear right.</summary>
    public SceneNode?[] WaterTyre = new SceneNode?[4];

    /// <summary>The four road wheels, in the same order.</summary>
    public SceneNode?[] NormalTyre = new SceneNode?[4];

    /// <inheritdoc />
    protected override void OnTriggerStay(Collider other)
    {
        if (other.Tag == Tags.Water) Swap(water: true);
    }

    /// <inheritdoc />
    protected override void OnTriggerExit(Collider other)
    {
        if (other.Tag == Tags.Water) Swap(water: false);
    }

    private void Swap(bool water)
    {
        for (int i = 0; i < 4; i++)
        {
            if (i < WaterTyre.Length) WaterTyre[i]?.SetActive(water);
            if (i < NormalTyre.Length) NormalTyre[i]?.SetActive(!water);
        }
    }
}
