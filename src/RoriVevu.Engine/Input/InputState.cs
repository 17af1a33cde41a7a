using System.Numerics;

namespace RoriVevu.Engine.Input;

/// <summary>The input of the current frame: keys, pointer, wheel, touches, gamepad; hosts and tests fill it.</summary>
public sealed class InputState
{
    private readonly bool[] _keys = new bool[(int)Key.Count];
    private readonly bool[] _prevKeys = new bool[(int)Key.Count];
    private readonly bool[] _pads = new bool[(int)GamepadButton.Count];
    private readonly bool[] _prevPads = new bool[(int)GamepadButton.Count];
    private readonly float[] _axes = new float[(int)GamepadAxis.Count];
    private readonly float[] _prevAxes = new float[(int)GamepadAxis.Count];
    private readonly bool[] _mouse = new bool[3];
    private readonly bool[] _prevMouse = new bool[3];
    private readonly List<Touch> _touches = new();
    private Vector2 _prevPointer;
    private bool _pointerKnown;

    /// <summary>Pointer position in window pixels (origin top left).</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Pointer movement since last frame in pixels.</summary>
    public Vector2 PointerDelta { get; private set; }

    /// <summary>Mouse wheel movement this frame (positive away from the user).</summary>
    public float Wheel { get; private set; }

    /// <summary>True when a gamepad is connected.</summary>
    public bool GamepadConnected { get; set; }

    /// <summary>Text typed this frame, for text inputs.</summary>
    public string TypedText { get; private set; } = "";

    /// <summary>The window has focus.</summary>
    public bool Focused { get; set; } = true;

    // ---- written by hosts and tests ----

    /// <summary>Starts a new frame: what was held becomes the previous state.</summary>
    public void BeginFrame()
    {
        Array.Copy(_keys, _prevKeys, _keys.Length);
        Array.Copy(_pads, _prevPads, _pads.Length);
        Array.Copy(_axes, _prevAxes, _axes.Length);
        Array.Copy(_mouse, _prevMouse, _mouse.Length);
        Wheel = 0f;
        TypedText = "";
        _prevPointer = PointerPosition;
    }

    /// <summary>Sets whether a key is held.</summary>
    public void SetKey(Key key, bool down) => _keys[(int)key] = down;

    /// <summary>Takes this frame's press of a key: nothing after reads it as pressed (a key that closed an ad stops there).</summary>
    public void ConsumeKey(Key key) => _prevKeys[(int)key] = _keys[(int)key];

    /// <summary>Takes this frame's press of a gamepad button, as <see cref="ConsumeKey"/>.</summary>
    public void ConsumeButton(GamepadButton b) => _prevPads[(int)b] = _pads[(int)b];

    /// <summary>Sets whether a gamepad button is held.</summary>
    public void SetButton(GamepadButton b, bool down) => _pads[(int)b] = down;

    /// <summary>Sets a gamepad axis value.</summary>
    public void SetAxis(GamepadAxis a, float v) => _axes[(int)a] = float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;

    /// <summary>Sets whether a mouse button (0 left, 1 right, 2 middle) is held.</summary>
    public void SetMouseButton(int button, bool down) => _mouse[button] = down;

    /// <summary>Sets the pointer position for this frame.</summary>
    public void SetPointer(Vector2 position)
    {
        if (!_pointerKnown) { _prevPointer = position; _pointerKnown = true; }
        PointerPosition = position;
        PointerDelta = position - _prevPointer;
    }

    /// <summary>Adds wheel movement for this frame.</summary>
    public void AddWheel(float w) => Wheel += w;

    /// <summary>Adds typed text for this frame.</summary>
    public void AddText(string text) => TypedText += text;

    /// <summary>Replaces this frame's touches (hosts with touch screens; the mouse is turned into touch 0 by <see cref="SyncMouseTouch"/>).</summary>
    public void SetTouches(IEnumerable<Touch> touches)
    {
        _touches.Clear();
        _touches.AddRange(touches);
    }

    /// <summary>Turns the left mouse button into touch 0, as a phone would see a finger.</summary>
    public void SyncMouseTouch()
    {
        _touches.Clear();
        bool down = _mouse[0], was = _prevMouse[0];
        if (!down && !was) return;
        TouchPhase phase = down && !was ? TouchPhase.Began : !down ? TouchPhase.Ended : PointerDelta.LengthSquared() > 0f ? TouchPhase.Moved : TouchPhase.Stationary;
        _touches.Add(new Touch(0, PointerPosition, PointerDelta, phase));
    }

    // ---- read by scripts ----

    /// <summary>The key is held.</summary>
    public bool GetKey(Key key) => _keys[(int)key];

    /// <summary>The key went down this frame.</summary>
    public bool GetKeyDown(Key key) => _keys[(int)key] && !_prevKeys[(int)key];

    /// <summary>The key went up this frame.</summary>
    public bool GetKeyUp(Key key) => !_keys[(int)key] && _prevKeys[(int)key];

    /// <summary>The gamepad button is held.</summary>
    public bool GetButton(GamepadButton b) => _pads[(int)b];

    /// <summary>The gamepad button went down this frame.</summary>
    public bool GetButtonDown(GamepadButton b) => _pads[(int)b] && !_prevPads[(int)b];

    /// <summary>A gamepad axis.</summary>
    public float GetAxis(GamepadAxis a) => _axes[(int)a];

    /// <summary>The key was held last frame.</summary>
    public bool GetKeyPrevious(Key key) => _prevKeys[(int)key];

    /// <summary>The gamepad button was held last frame.</summary>
    public bool GetButtonPrevious(GamepadButton b) => _prevPads[(int)b];

    /// <summary>A gamepad axis as it was last frame.</summary>
    public float GetAxisPrevious(GamepadAxis a) => _prevAxes[(int)a];

    /// <summary>The mouse button is held.</summary>
    public bool GetMouseButton(int b) => _mouse[b];

    /// <summary>The mouse button went down this frame.</summary>
    public bool GetMouseButtonDown(int b) => _mouse[b] && !_prevMouse[b];

    /// <summary>The mouse button went up this frame.</summary>
    public bool GetMouseButtonUp(int b) => !_mouse[b] && _prevMouse[b];

    /// <summary>Number of touches this frame.</summary>
    public int TouchCount => _touches.Count;

    /// <summary>A touch by index.</summary>
    public Touch GetTouch(int i) => _touches[i];

    /// <summary>Horizontal pointer movement, scaled like a mouse axis.</summary>
    public float PointerAxisX => PointerDelta.X * 0.1f;

    /// <summary>Vertical pointer movement (up positive), scaled like a mouse axis.</summary>
    public float PointerAxisY => -PointerDelta.Y * 0.1f;

    /// <summary>Any key, button or mouse button went down this frame.</summary>
    public bool AnyDown()
    {
        for (int i = 0; i < _keys.Length; i++) if (_keys[i] && !_prevKeys[i]) return true;
        for (int i = 0; i < _pads.Length; i++) if (_pads[i] && !_prevPads[i]) return true;
        for (int i = 0; i < _mouse.Length; i++) if (_mouse[i] && !_prevMouse[i]) return true;
        return false;
    }
}
