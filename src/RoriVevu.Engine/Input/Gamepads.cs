namespace RoriVevu.Engine.Input;

/// <summary>A gamepad came or went in a slot.</summary>
/// <param name="Slot">The slot, 0 to <see cref="Gamepads.SlotCount"/> - 1.</param>
/// <param name="Connected">True when it came, false when it went.</param>
/// <param name="WasActive">It went while it was the pad the game listened to.</param>
public readonly record struct GamepadChange(int Slot, bool Connected, bool WasActive);

/// <summary>One gamepad slot as read this frame: whether a pad is there, its buttons and axes.</summary>
public sealed class GamepadSlot
{
    private readonly bool[] _buttons = new bool[(int)GamepadButton.Count];
    private readonly bool[] _prevButtons = new bool[(int)GamepadButton.Count];
    private readonly float[] _axes = new float[(int)GamepadAxis.Count];
    private readonly float[] _prevAxes = new float[(int)GamepadAxis.Count];

    /// <summary>A pad is plugged into this slot.</summary>
    public bool Connected { get; set; }

    /// <summary>A play script drives this slot; the window host leaves it alone.</summary>
    public bool Simulated { get; set; }

    /// <summary>Sets whether a button is held.</summary>
    public void SetButton(GamepadButton b, bool down) => _buttons[(int)b] = down;

    /// <summary>Sets an axis (sticks -1 to 1, triggers 0 to 1).</summary>
    public void SetAxis(GamepadAxis a, float v) => _axes[(int)a] = float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;

    /// <summary>Whether a button is held.</summary>
    public bool GetButton(GamepadButton b) => _buttons[(int)b];

    /// <summary>An axis value.</summary>
    public float GetAxis(GamepadAxis a) => _axes[(int)a];

    /// <summary>Lets go of every button and centres every axis.</summary>
    public void Clear()
    {
        Array.Clear(_buttons);
        Array.Clear(_axes);
    }

    // A button went down, or a stick or trigger was pushed past half way, since the last frame: the player picked
    // this pad up. Resting sticks that drift a little do not count.
    internal bool Used()
    {
        for (int i = 0; i < _buttons.Length; i++) if (_buttons[i] && !_prevButtons[i]) return true;
        for (int i = 0; i < _axes.Length; i++) if (MathF.Abs(_axes[i]) > 0.5f && MathF.Abs(_prevAxes[i]) <= 0.5f) return true;
        return false;
    }

    internal void EndFrame()
    {
        Array.Copy(_buttons, _prevButtons, _buttons.Length);
        Array.Copy(_axes, _prevAxes, _axes.Length);
    }

    internal void WriteTo(InputState s)
    {
        for (int i = 0; i < _buttons.Length; i++) s.SetButton((GamepadButton)i, _buttons[i]);
        for (int i = 0; i < _axes.Length; i++) s.SetAxis((GamepadAxis)i, _axes[i]);
    }
}

/// <summary>
/// The gamepad slots and the one pad the game listens to: the pad used last. A pad plugged in while none is
/// listened to is taken at once; when the listened-to pad goes, the connected one used most recently takes over
/// (the lowest slot among pads never used). Hosts fill the slots every frame, then <see cref="Update"/> chooses and
/// writes the chosen pad into the frame's input.
/// </summary>
public sealed class Gamepads
{
    /// <summary>How many slots are read.</summary>
    public const int SlotCount = 4;

    private readonly GamepadSlot[] _slots = new GamepadSlot[SlotCount];
    private readonly bool[] _wasConnected = new bool[SlotCount];
    private readonly long[] _lastUsed = new long[SlotCount];
    private readonly List<GamepadChange> _changes = new();
    private long _frame;

    /// <summary>Empty slots.</summary>
    public Gamepads()
    {
        for (int i = 0; i < SlotCount; i++) _slots[i] = new GamepadSlot();
    }

    /// <summary>A slot by number.</summary>
    public GamepadSlot this[int slot] => _slots[slot];

    /// <summary>The slot of the pad the game listens to, or -1 when none is connected.</summary>
    public int Active { get; private set; } = -1;

    /// <summary>How many pads are connected.</summary>
    public int ConnectedCount => _slots.Count(static s => s.Connected);

    /// <summary>What came and went in the last <see cref="Update"/>.</summary>
    public IReadOnlyList<GamepadChange> Changes => _changes;

    /// <summary>
    /// Takes this frame's slot readings: notes pads that came and went, chooses the pad to listen to, and writes its
    /// buttons and axes into the input (nothing held when no pad is connected).
    /// </summary>
    public IReadOnlyList<GamepadChange> Update(InputState input)
    {
        _frame++;
        _changes.Clear();
        int lost = -1;
        for (int i = 0; i < SlotCount; i++)
        {
            GamepadSlot s = _slots[i];
            if (!s.Connected) s.Clear();
            if (s.Connected == _wasConnected[i]) continue;
            _wasConnected[i] = s.Connected;
            bool wasActive = !s.Connected && i == Active;
            if (wasActive) lost = i;
            _changes.Add(new GamepadChange(i, s.Connected, wasActive));
            // A pad that comes back starts afresh: what it did before it went does not make it the last used.
            _lastUsed[i] = 0;
        }
        if (lost >= 0) Active = -1;

        // The pad the player just touched is the one to listen to.
        for (int i = 0; i < SlotCount; i++)
            if (_slots[i].Connected && _slots[i].Used()) _lastUsed[i] = _frame;
        int latest = -1;
        for (int i = 0; i < SlotCount; i++)
            if (_slots[i].Connected && _lastUsed[i] == _frame && (latest < 0 || i == Active)) latest = i;
        if (latest >= 0) Active = latest;
        else if (Active < 0) Active = MostRecentlyUsed();

        if (Active >= 0) _slots[Active].WriteTo(input);
        else
        {
            for (int i = 0; i < (int)GamepadButton.Count; i++) input.SetButton((GamepadButton)i, false);
            for (int i = 0; i < (int)GamepadAxis.Count; i++) input.SetAxis((GamepadAxis)i, 0f);
        }
        input.GamepadConnected = Active >= 0;
        for (int i = 0; i < SlotCount; i++) _slots[i].EndFrame();
        return _changes;
    }

    private int MostRecentlyUsed()
    {
        int best = -1;
        for (int i = 0; i < SlotCount; i++)
            if (_slots[i].Connected && (best < 0 || _lastUsed[i] > _lastUsed[best])) best = i;
        return best;
    }
}
