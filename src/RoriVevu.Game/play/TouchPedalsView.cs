using RoriVevu.Engine.Scripting;
using RoriVevu.Engine.UI;
using RoriVevu.Engine.Vehicles;

namespace RoriVevu.Game.play;

/// <summary>Shows the on-screen pedals only for the on-screen control scheme, and lights a pedal while it is held.</summary>
public sealed class TouchPedalsView : Script
{
    protected override void Update()
    {
        bool show = VehicleSettings.Instance.UsesOnScreenControls;
        for (int i = 0; i < Node.ChildCount; i++)
        {
            var pad = Node.GetChild(i);
            if (pad.ActiveSelf != show) pad.SetActive(show);
            if (!show || pad.GetComponent<UiRect>() is not { } rect || pad.GetComponent<UiImage>() is not { } img) continue;
            bool held = false;
            for (int t = 0; t < Input.TouchCount; t++)
                if (rect.ScreenRect.Contains(Input.GetTouch(t).Position)) held = true;
            img.Color = img.Color.WithAlpha(held ? 0.6f : 0.28f);
        }
    }
}
