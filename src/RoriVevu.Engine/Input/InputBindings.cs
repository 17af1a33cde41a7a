using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using RoriVevu.Engine.Persistence;

namespace RoriVevu.Engine.Input;

/// <summary>
/// The one table of which keys and gamepad controls do what. The car's input, the nitro, the camera, pause and
/// restart all read it, so an action is never read from two places, and rebinding on the controls page changes
/// every consumer at once.
/// </summary>
public sealed class InputBindings
{
    /// <summary>The saved key the table is kept under, beside the rest of the saves.</summary>
    public const string PrefKey = "input_bindings";

    /// <summary>Stick travel ignored around the centre by default.</summary>
    public const float DefaultDeadZone = 0.12f;

    private const int Version = 1;
    private const int Slots = 3;
    private readonly InputSource?[] _table = new InputSource?[(int)InputAction.Count * Slots];
    private float _deadZone = DefaultDeadZone;
    private float _sensitivity = 1f;

    /// <summary>A table with the default bindings.</summary>
    public InputBindings() => ResetToDefaults();

    /// <summary>Raised after any change, so pages showing the table can refresh.</summary>
    public event Action? Changed;

    /// <summary>Stick travel ignored around the centre, 0..0.5.</summary>
    public float SteerDeadZone
    {
        get => _deadZone;
        set { _deadZone = float.IsFinite(value) ? Math.Clamp(value, 0f, 0.5f) : DefaultDeadZone; Changed?.Invoke(); }
    }

    /// <summary>How strongly the stick steers, 0.5..2 (1: as it is).</summary>
    public float SteerSensitivity
    {
        get => _sensitivity;
        set { _sensitivity = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 2f) : 1f; Changed?.Invoke(); }
    }

    /// <summary>The default bindings: arrows and WASD, Space, F, C, Escape, R, B; triggers, left stick, A, X, Y, Start, Back, the right bumper.</summary>
    public static IReadOnlyList<(InputAction Action, InputSource? Key1, InputSource? Key2, InputSource? Pad)> Defaults { get; } = new (InputAction, InputSource?, InputSource?, InputSource?)[]
    {
        (InputAction.Throttle, InputSource.OfKey(Key.Up), InputSource.OfKey(Key.W), InputSource.OfAxis(GamepadAxis.RightTrigger)),
        (InputAction.Brake, InputSource.OfKey(Key.Down), InputSource.OfKey(Key.S), InputSource.OfAxis(GamepadAxis.LeftTrigger)),
        (InputAction.SteerLeft, InputSource.OfKey(Key.Left), InputSource.OfKey(Key.A), InputSource.OfAxis(GamepadAxis.LeftX, negative: true)),
        (InputAction.SteerRight, InputSource.OfKey(Key.Right), InputSource.OfKey(Key.D), InputSource.OfAxis(GamepadAxis.LeftX)),
        (InputAction.Handbrake, InputSource.OfKey(Key.Space), null, InputSource.OfButton(GamepadButton.South)),
        (InputAction.Nitro, InputSource.OfKey(Key.F), null, InputSource.OfButton(GamepadButton.West)),
        (InputAction.Camera, InputSource.OfKey(Key.C), null, InputSource.OfButton(GamepadButton.North)),
        (InputAction.Pause, InputSource.OfKey(Key.Escape), null, InputSource.OfButton(GamepadButton.Start)),
        (InputAction.Restart, InputSource.OfKey(Key.R), null, InputSource.OfButton(GamepadButton.Back)),
        (InputAction.LookBack, InputSource.OfKey(Key.B), null, InputSource.OfButton(GamepadButton.RightBumper)),
    };

    /// <summary>Actions added after tables were first saved: a table from before them may already use their defaults.</summary>
    private static readonly InputAction[] AddedLater = { InputAction.LookBack };

    /// <summary>The name of an action as the controls page shows it.</summary>
    public static string ActionName(InputAction a) => a switch
    {
        InputAction.SteerLeft => "Steer left",
        InputAction.SteerRight => "Steer right",
        InputAction.LookBack => "Look back",
        _ => a.ToString(),
    };

    /// <summary>What is bound to an action in a slot, if anything.</summary>
    public InputSource? Get(InputAction action, BindingSlot slot) => _table[Index(action, slot)];

    /// <summary>
    /// Binds a control to an action. A control bound elsewhere is swapped: the other action gets what this slot
    /// held before, so no control ever does two things and nothing is silently lost. Returns the action that had
    /// the control, if any. Keys go only into key slots and pad controls only into the pad slot.
    /// </summary>
    public InputAction? Rebind(InputAction action, BindingSlot slot, InputSource source)
    {
        if (!source.IsValid) throw new ArgumentException("not a real key or gamepad control", nameof(source));
        if (source.IsKeyboard != (slot != BindingSlot.Pad)) throw new ArgumentException($"{source.DisplayName} cannot go in the {slot} slot", nameof(source));
        int target = Index(action, slot);
        InputSource? previous = _table[target];
        InputAction? other = null;
        for (int i = 0; i < _table.Length; i++)
        {
            if (i == target || _table[i] != source) continue;
            other = (InputAction)(i / Slots);
            // The same action in its other key slot just moves the key; another action takes our old control.
            _table[i] = other == action ? null : previous;
            if (other == action) other = null;
        }
        _table[target] = source;
        Changed?.Invoke();
        return other;
    }

    /// <summary>Unbinds a slot (the second key, say).</summary>
    public void Clear(InputAction action, BindingSlot slot)
    {
        _table[Index(action, slot)] = null;
        Changed?.Invoke();
    }

    /// <summary>Puts every binding, the dead zone and the sensitivity back to the defaults.</summary>
    public void ResetToDefaults()
    {
        Array.Clear(_table);
        foreach (var (a, k1, k2, pad) in Defaults)
        {
            _table[Index(a, BindingSlot.Key1)] = k1;
            _table[Index(a, BindingSlot.Key2)] = k2;
            _table[Index(a, BindingSlot.Pad)] = pad;
        }
        _deadZone = DefaultDeadZone;
        _sensitivity = 1f;
        Changed?.Invoke();
    }

    // ---- reading ----

    /// <summary>How far the action is pushed, 0..1: 1 for a held key or button, a trigger's travel, a stick's travel past the dead zone.</summary>
    public float Value(InputState input, InputAction action)
    {
        float v = 0f;
        for (int s = 0; s < Slots; s++)
            if (_table[(int)action * Slots + s] is InputSource src) v = MathF.Max(v, Read(input, src, previous: false));
        return v;
    }

    /// <summary>The action is held.</summary>
    public bool Held(InputState input, InputAction action) => Value(input, action) >= 0.5f;

    /// <summary>The action went down this frame (a key or button pressed, or an axis pushed past half way).</summary>
    public bool Pressed(InputState input, InputAction action)
    {
        bool now = false, before = false;
        for (int s = 0; s < Slots; s++)
        {
            if (_table[(int)action * Slots + s] is not InputSource src) continue;
            now |= Read(input, src, previous: false) >= 0.5f;
            before |= Read(input, src, previous: true) >= 0.5f;
        }
        return now && !before;
    }

    /// <summary>The action was let go this frame.</summary>
    public bool Released(InputState input, InputAction action)
    {
        bool now = false, before = false;
        for (int s = 0; s < Slots; s++)
        {
            if (_table[(int)action * Slots + s] is not InputSource src) continue;
            now |= Read(input, src, previous: false) >= 0.5f;
            before |= Read(input, src, previous: true) >= 0.5f;
        }
        return before && !now;
    }

    /// <summary>Digital steering from keys and buttons: -1 left, 0, 1 right.</summary>
    public float DigitalSteer(InputState input) =>
        DigitalHeld(input, InputAction.SteerRight) - DigitalHeld(input, InputAction.SteerLeft);

    /// <summary>Analog steering from bound axes, -1..1, after the dead zone and the sensitivity.</summary>
    public float AnalogSteer(InputState input)
    {
        float v = AxisPart(input, InputAction.SteerRight) - AxisPart(input, InputAction.SteerLeft);
        return Math.Clamp(v * _sensitivity, -1f, 1f);
    }

    /// <summary>The source of a key or button the player pressed this frame, for "press the new key".</summary>
    public static InputSource? FirstPressed(InputState input, bool gamepad)
    {
        if (!gamepad)
        {
            for (Key k = Key.A; k < Key.Count; k++)
                if (input.GetKeyDown(k)) return InputSource.OfKey(k);
            return null;
        }
        for (GamepadButton b = 0; b < GamepadButton.Count; b++)
            if (input.GetButtonDown(b)) return InputSource.OfButton(b);
        for (GamepadAxis a = 0; a < GamepadAxis.Count; a++)
        {
            float now = input.GetAxis(a), before = input.GetAxisPrevious(a);
            if (MathF.Abs(now) >= 0.6f && MathF.Abs(before) < 0.6f) return InputSource.OfAxis(a, now < 0f);
        }
        return null;
    }

    private float DigitalHeld(InputState input, InputAction action)
    {
        for (int s = 0; s < Slots; s++)
            if (_table[(int)action * Slots + s] is InputSource { Kind: not InputSourceKind.Axis } src && Read(input, src, false) >= 0.5f) return 1f;
        return 0f;
    }

    private float AxisPart(InputState input, InputAction action)
    {
        float v = 0f;
        for (int s = 0; s < Slots; s++)
            if (_table[(int)action * Slots + s] is InputSource { Kind: InputSourceKind.Axis } src) v = MathF.Max(v, Read(input, src, false));
        return v;
    }

    private float Read(InputState input, InputSource src, bool previous)
    {
        switch (src.Kind)
        {
            case InputSourceKind.Key:
                return (previous ? input.GetKeyPrevious((Key)src.Code) : input.GetKey((Key)src.Code)) ? 1f : 0f;
            case InputSourceKind.Button:
                return (previous ? input.GetButtonPrevious((GamepadButton)src.Code) : input.GetButton((GamepadButton)src.Code)) ? 1f : 0f;
            default:
                float raw = previous ? input.GetAxisPrevious((GamepadAxis)src.Code) : input.GetAxis((GamepadAxis)src.Code);
                if (src.Negative) raw = -raw;
                // Triggers rest at 0 and are read as they are; sticks drift around the centre, so their dead zone
                // is cut away and the rest rescaled, leaving no step at its edge.
                if (src.Code is (int)GamepadAxis.LeftTrigger or (int)GamepadAxis.RightTrigger) return Math.Clamp(raw, 0f, 1f);
                if (raw <= _deadZone) return 0f;
                return Math.Clamp((raw - _deadZone) / (1f - _deadZone), 0f, 1f);
        }
    }

    private static int Index(InputAction a, BindingSlot slot)
    {
        if (a < 0 || a >= InputAction.Count) throw new ArgumentOutOfRangeException(nameof(a));
        return (int)a * Slots + (int)slot;
    }

    // ---- keeping ----

    /// <summary>The table as stored text.</summary>
    public string ToJson()
    {
        var actions = new JsonObject();
        for (InputAction a = 0; a < InputAction.Count; a++)
        {
            var list = new JsonArray();
            for (int s = 0; s < Slots; s++) list.Add(_table[(int)a * Slots + s]?.Serialize());
            actions[a.ToString()] = list;
        }
        var root = new JsonObject
        {
            ["version"] = Version,
            ["steerDeadZone"] = _deadZone,
            ["steerSensitivity"] = _sensitivity,
            ["actions"] = actions,
        };
        return root.ToJsonString();
    }

    /// <summary>
    /// Reads stored text into this table. Anything damaged (bad JSON, an unknown action or control, a key in the
    /// pad slot, one control bound twice) leaves the defaults in place and returns why; actions the text does not
    /// name keep their defaults, so a table saved before an action existed still loads.
    /// </summary>
    public bool TryLoadJson(string text, out string? error)
    {
        var loaded = new InputBindings();
        error = loaded.Parse(text);
        if (error != null)
        {
            ResetToDefaults();
            return false;
        }
        Array.Copy(loaded._table, _table, _table.Length);
        _deadZone = loaded._deadZone;
        _sensitivity = loaded._sensitivity;
        Changed?.Invoke();
        return true;
    }

    /// <summary>Loads the table from the saves; a damaged one falls back to the defaults with a log line.</summary>
    public void Load(PrefsStore prefs, Action<string> log)
    {
        if (!prefs.HasKey(PrefKey)) { ResetToDefaults(); return; }
        if (!TryLoadJson(prefs.GetString(PrefKey), out string? error))
            log($"controls: the saved key bindings are damaged ({error}); using the defaults");
    }

    /// <summary>Writes the table into the saves (crash-safe like every saved key).</summary>
    public void Save(PrefsStore prefs) => prefs.SetString(PrefKey, ToJson());

    private string? Parse(string text)
    {
        JsonNode? root;
        try { root = JsonNode.Parse(text); }
        catch (JsonException e) { return "not valid JSON: " + e.Message; }
        if (root is not JsonObject obj) return "not a JSON object";
        var named = new HashSet<InputAction>();
        try
        {
            if (obj["version"]?.GetValue<int>() is not Version) return "unknown version";
            if (obj["steerDeadZone"] is JsonNode dz) SteerDeadZoneRaw(dz.GetValue<float>());
            if (obj["steerSensitivity"] is JsonNode sens) _sensitivity = Math.Clamp(sens.GetValue<float>(), 0.5f, 2f);
            if (obj["actions"] is not JsonObject actions) return "no actions";
            foreach (var (name, value) in actions)
            {
                if (!Enum.TryParse(name, false, out InputAction a) || a >= InputAction.Count || int.TryParse(name, NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
                    return $"unknown action \"{name}\"";
                if (value is not JsonArray list || list.Count != Slots) return $"{name}: expected {Slots} slots";
                named.Add(a);
                for (int s = 0; s < Slots; s++)
                {
                    InputSource? src = null;
                    if (list[s] is JsonNode n)
                    {
                        if (!InputSource.TryParse(n.GetValue<string>(), out InputSource parsed)) return $"{name}: unknown control \"{n.GetValue<string>()}\"";
                        if (parsed.IsKeyboard != (s != (int)BindingSlot.Pad)) return $"{name}: {parsed.DisplayName} is in the wrong slot";
                        src = parsed;
                    }
                    _table[(int)a * Slots + s] = src;
                }
            }
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException)
        {
            return "a value has the wrong type";
        }
        // A table saved before an action existed may have given that action's default to another one: the player's
        // choice stands and the new action goes without it, rather than the whole table being thrown away.
        foreach (InputAction late in AddedLater)
        {
            if (named.Contains(late)) continue;
            for (int s = 0; s < Slots; s++)
            {
                int at = (int)late * Slots + s;
                if (_table[at] is not InputSource mine) continue;
                for (int i = 0; i < _table.Length; i++)
                    if (i / Slots != (int)late && named.Contains((InputAction)(i / Slots)) && _table[i] == mine) _table[at] = null;
            }
        }
        var seen = new HashSet<InputSource>();
        foreach (InputSource? s in _table)
            if (s is InputSource src && !seen.Add(src)) return $"{src.DisplayName} is bound twice";
        return null;
    }

    private void SteerDeadZoneRaw(float v) => _deadZone = float.IsFinite(v) ? Math.Clamp(v, 0f, 0.5f) : DefaultDeadZone;

    // ---- documentation ----

    /// <summary>The README's controls table, made from the defaults so the two never drift apart.</summary>
    public static string MarkdownTable()
    {
        var sb = new StringBuilder();
        sb.Append("| | keyboard | gamepad |\n|---|---|---|\n");
        foreach (var (a, k1, k2, pad) in Defaults)
        {
            string keys = k2 is InputSource second ? $"{k1?.DisplayName} or {second.DisplayName}" : k1?.DisplayName ?? "";
            sb.Append(CultureInfo.InvariantCulture, $"| {ActionName(a).ToLowerInvariant()} | {keys} | {pad?.DisplayName ?? ""} |\n");
        }
        sb.Append("| menus | arrows, Enter, Escape | d-pad or stick, A, B |\n");
        return sb.ToString();
    }
}
