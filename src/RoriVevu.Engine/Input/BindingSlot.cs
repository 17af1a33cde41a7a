namespace RoriVevu.Engine.Input;

/// <summary>The three places an action can be bound: two keys and one gamepad control.</summary>
public enum BindingSlot
{
    /// <summary>The first key.</summary>
    Key1,

    /// <summary>The second key.</summary>
    Key2,

    /// <summary>The gamepad button or axis.</summary>
    Pad,
}
