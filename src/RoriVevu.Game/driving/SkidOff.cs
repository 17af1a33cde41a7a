using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Scripting;
using RoriVevu.Engine.Vehicles;

namespace RoriVevu.Game.driving;

/// <summary>Silences the car's skid sounds a little after the car appears, by switching their nodes off.</summary>
public class SkidOff : Script
{
    /// <summary>The car's "All Audio Sources" child, where the car keeps its audio sources.</summary>
    public SceneNode? AllAudio;

    /// <summary>Receives the silenced skid sources; sized in the scene data.</summary>
    public SceneNode?[] Audio = [];

    /// <summary>Index of the last filled slot of <see cref="Audio"/> (-1: none).</summary>
    public int temp;

    /// <inheritdoc />
    protected override void Start()
    {
        temp = -1;
        AllAudio = Node.Find(VehicleSound.AudioRootName);
        Invoke(Add, 3f);
    }

    /// <summary>Switches off every skid sound source under <see cref="AllAudio"/>, as far as <see cref="Audio"/> has slots.</summary>
    public void Add()
    {
        if (AllAudio == null) return;
        foreach (SceneNode child in AllAudio.Children.ToArray())
        {
            if (child.Name != VehicleSound.SkidSoundName) continue;
            // A source with no slot left stays on; so do the ones after it.
            if (temp + 1 >= Audio.Length) return;
            temp += 1;
            Audio[temp] = child;
            child.SetActive(false);
        }
    }
}
