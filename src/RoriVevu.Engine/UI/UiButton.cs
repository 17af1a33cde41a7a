namespace RoriVevu.Engine.UI;

/// <summary>A button: clicked by the pointer (press and release over it), Enter or the gamepad's confirm button.</summary>
public sealed class UiButton : Selectable
{
    private readonly List<ButtonBinding> _bindings = new();

    /// <summary>The handlers called on click, in order.</summary>
    public IReadOnlyList<ButtonBinding> Bindings => _bindings;

    /// <summary>Binds a handler without argument; it is pressed by its method's name.</summary>
    public UiButton OnClick(Action handler)
    {
        _bindings.Add(new ButtonBinding(handler.Method.Name, handler));
        return this;
    }

    /// <summary>Binds a handler with an integer argument, pressed as "Name(arg)".</summary>
    public UiButton OnClick(Action<int> handler, int arg)
    {
        _bindings.Add(new ButtonBinding($"{handler.Method.Name}({arg})", () => handler(arg)));
        return this;
    }

    /// <summary>Binds a handler with a text argument, pressed as "Name(arg)".</summary>
    public UiButton OnClick(Action<string> handler, string arg)
    {
        _bindings.Add(new ButtonBinding($"{handler.Method.Name}({arg})", () => handler(arg)));
        return this;
    }

    /// <summary>Binds an action under an explicit handler name.</summary>
    public UiButton OnClick(string handlerName, Action handler)
    {
        _bindings.Add(new ButtonBinding(handlerName, handler));
        return this;
    }

    /// <summary>Removes every binding.</summary>
    public void ClearBindings() => _bindings.Clear();

    /// <summary>Whether a handler name (with its argument, if any) is bound.</summary>
    public bool IsBoundTo(string handler)
    {
        foreach (ButtonBinding b in _bindings)
            if (b.Handler == handler) return true;
        return false;
    }

    /// <summary>Raised after the handlers ran (for click sounds).</summary>
    public static event Action<UiButton>? Clicked;

    internal override void Activate()
    {
        if (!Interactable) return;
        foreach (ButtonBinding b in _bindings.ToArray())
        {
            try { b.Invoke(); }
            catch (Exception e) { Runtime?.Services.Log($"Button '{Node.Name}' handler {b.Handler} failed: {e}"); }
        }
        Clicked?.Invoke(this);
    }

    /// <summary>Clicks the button as the player would.</summary>
    public void Click() => Activate();
}
