/*
 * Plays a parsed script into the runtime, one frame at a time. The caller runs BeforeFrame once a
 * frame, after input was sampled: it first ends or renews what earlier steps hold down, then runs
 * the steps that have come due, then delivers at most one queued pointer sample. Run turns a
 * step's verb into input, a direct call on the runtime or host, or a check. Clicks, drags and
 * holds outlive their step, so they wait in the queue and the held tables until later frames use
 * them up. A failed check or a thrown exception ends in Fail, which stops further steps and asks
 * the host to exit with code 1.
 */
using System.Globalization;
using System.Numerics;
using RoriVevu.Engine.Input;
using RoriVevu.Engine.Persistence;

namespace RoriVevu.Engine.Hosting;

/// <summary>Runs a play script against a runtime: injects input before frames, presses buttons, checks state.</summary>
public sealed class PlayScriptRunner
{
    private readonly PlayScript _script;
    private readonly Runtime _rt;
    private readonly IPlayHost _host;
    private readonly TextWriter _out;
    /// <summary>
    /// Held keys with the elapsed second at which each is let go. Finished waits for this table to
    /// empty.
    /// </summary>
    private readonly Dictionary<Key, double> _heldUntil = new();
    /// <summary>
    /// Keys pressed for a single frame; the next BeforeFrame lets them go.
    /// </summary>
    private readonly List<Key> _releaseNow = new();
    private readonly Dictionary<(int Slot, InputSource Control), double> _padHeldUntil = new();
    private readonly List<(int Slot, InputSource Control)> _padReleaseNow = new();
    /// <summary>
    /// Pointer samples still to deliver, one per frame, so a press and its release land in
    /// different frames.
    /// </summary>
    private readonly Queue<(Vector2 Pos, bool Down)> _pointer = new();
    private Vector2 _lastPointer;
    /// <summary>
    /// Index of the next step to run. It only moves forward, which works because the script sorts
    /// its steps by time.
    /// </summary>
    private int _next;

    /// <summary>Prepares a runner; messages go to the writer.</summary>
    public PlayScriptRunner(PlayScript script, Runtime runtime, IPlayHost host, TextWriter output)
    {
        _script = script;
        _rt = runtime;
        _host = host;
        _out = output;
    }

    /// <summary>True once every step has run.</summary>
    public bool Finished => _next >= _script.Steps.Count && _pointer.Count == 0 && _heldUntil.Count == 0 && _padHeldUntil.Count == 0;

    /// <summary>True once a step failed.</summary>
    public bool Failed { get; private set; }

    /// <summary>Runs the steps that are due and applies the injected input; call after the host sampled input.</summary>
    public void BeforeFrame(double elapsedRealSeconds)
    {
        InputState input = _rt.Input;
        // One-frame releases come before the holds below, so a key that is in both lists ends up
        // down.
        foreach (Key k in _releaseNow) input.SetKey(k, false);
        _releaseNow.Clear();
        // The loop goes over a copy because entries are removed on the way.
        foreach (KeyValuePair<Key, double> kv in _heldUntil.ToArray())
        {
            // A key whose time is not up is pressed again each frame, so the hold lasts even if
            // the host's sampling has just cleared it.
            if (elapsedRealSeconds >= kv.Value)
            {
                _heldUntil.Remove(kv.Key);
                input.SetKey(kv.Key, false);
            }
            else input.SetKey(kv.Key, true);
        }
        foreach ((int slot, InputSource c) in _padReleaseNow) SetPad(slot, c, false);
        _padReleaseNow.Clear();
        foreach (KeyValuePair<(int Slot, InputSource Control), double> kv in _padHeldUntil.ToArray())
        {
            // The end time itself no longer counts as held: a hold until 3.5 is released in the
            // first frame at 3.5 or later.
            bool keep = elapsedRealSeconds < kv.Value;
            if (!keep) _padHeldUntil.Remove(kv.Key);
            SetPad(kv.Key.Slot, kv.Key.Control, keep);
        }

        // Every step that is due runs in this one call, in order, until one fails. The tiny
        // tolerance lets a step run on time when rounding leaves the clock a hair short of it.
        while (!Failed && _next < _script.Steps.Count && _script.Steps[_next].At <= elapsedRealSeconds + 1e-9)
        {
            // The index moves on before the step runs, so a step that throws is not tried again.
            PlayStep step = _script.Steps[_next++];
            try
            {
                Run(step, elapsedRealSeconds);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Fail(step, e.Message);
            }
        }

        if (_pointer.Count > 0)
        {
            (Vector2 pos, bool down) = _pointer.Dequeue();
            // Set on delivery, not when queued: a drag starts from the last position the game has
            // actually received.
            _lastPointer = pos;
            input.SetPointer(pos);
            input.SetMouseButton(0, down);
            input.SyncMouseTouch();
        }
    }

    private void Run(PlayStep step, double now)
    {
        IReadOnlyList<string> a = step.Args;
        switch (step.Verb)
        {
            case "press":
                // Presses the button through the UI by its handler name, without moving the
                // pointer.
                if (!_rt.Ui.Press(a[0]))
                {
                    // A button with this handler exists but could not be pressed, which gets a
                    // different message from a handler that no usable button has.
                    if (_rt.Ui.ButtonsBoundTo(a[0]).Count > 0)
                    {
                        Fail(step, $"the button bound to {a[0]} is covered by something drawn above it or lies off screen");
                        break;
                    }
                    string shown = string.Join(", ", _rt.Ui.VisibleSelectables.OfType<UI.UiButton>().SelectMany(b => b.Bindings).Select(b => b.Handler).Distinct().Take(30));
                    Fail(step, $"no visible, interactable button is bound to {a[0]} (visible: {(shown.Length > 0 ? shown : "none")})");
                }
                break;
            case "click":
            {
                var p = new Vector2(F(a[0]), F(a[1]));
                // Up, down, up over three frames: the pointer first arrives without a press, then
                // presses, then lets go.
                _pointer.Enqueue((p, false));
                _pointer.Enqueue((p, true));
                _pointer.Enqueue((p, false));
                break;
            }
            case "drag":
            {
                // A zero position is taken to mean that the pointer has not been used yet, so the
                // drag starts at the screen centre.
                Vector2 start = _lastPointer == Vector2.Zero ? new Vector2(_rt.Graphics.ScreenWidth / 2f, _rt.Graphics.ScreenHeight / 2f) : _lastPointer;
                var d = new Vector2(F(a[0]), F(a[1]));
                _pointer.Enqueue((start, false));
                _pointer.Enqueue((start, true));
                const int Steps = 12;
                // Moves in equal parts with the button down. A drag of 120 across advances 10 per
                // frame, and the last part lands exactly on the end. With the samples around it, a
                // drag takes 15 frames.
                for (int i = 1; i <= Steps; i++) _pointer.Enqueue((start + d * (i / (float)Steps), true));
                _pointer.Enqueue((start + d, false));
                break;
            }
            case "key":
            {
                // The result can be ignored because parsing the script already refused unknown
                // keys.
                _ = KeyNames.TryParse(a[0], out Key k);
                _rt.Input.SetKey(k, true);
                _releaseNow.Add(k);
                break;
            }
            case "hold":
            {
                _ = KeyNames.TryParse(a[0], out Key k);
                _rt.Input.SetKey(k, true);
                // A hold of 1.5 run at 2.0 ends at 3.5. A second hold of the same key replaces the
                // end time.
                _heldUntil[k] = now + F(a[1]);
                break;
            }
            case "pad":
            case "pad-hold":
            {
                _ = PadNames.TryParse(a[0], out InputSource c);
                int slotArg = step.Verb == "pad" ? 1 : 2;
                // Without a slot argument the pad in use is meant, which is -1 when there is none;
                // the test below checks for that before indexing.
                int slot = a.Count > slotArg ? int.Parse(a[slotArg], CultureInfo.InvariantCulture) : _rt.Gamepads.Active;
                if (slot < 0 || !_rt.Gamepads[slot].Connected)
                {
                    Fail(step, slot < 0 ? "no gamepad is connected (pad-connect SLOT first)" : $"no gamepad is connected in slot {slot}");
                    break;
                }
                SetPad(slot, c, true);
                if (step.Verb == "pad") _padReleaseNow.Add((slot, c));
                else _padHeldUntil[(slot, c)] = now + F(a[1]);
                break;
            }
            case "pad-connect":
            case "pad-disconnect":
            {
                // A pretend pad in that slot, plugged in or pulled out as a player would; the window leaves the slot to the script.
                GamepadSlot slot = _rt.Gamepads[int.Parse(a[0], CultureInfo.InvariantCulture)];
                // Stays set after pad-disconnect too, so the slot remains the script's.
                slot.Simulated = true;
                slot.Connected = step.Verb == "pad-connect";
                if (!slot.Connected) slot.Clear();
                break;
            }
            case "expect-pad":
            {
                // Checked against the choice made for the frame before this one: the choice for this frame comes
                // after the script's steps.
                int want = a[0] == "none" ? -1 : int.Parse(a[0], CultureInfo.InvariantCulture);
                // With no pad before, pad-connect 1 and expect-pad 1 in the same frame still find
                // -1 here, so the check needs a later time.
                int have = _rt.Gamepads.Active;
                if (have != want) Fail(step, have < 0 ? "no gamepad is in use" : $"the gamepad in use is in slot {have}");
                break;
            }
            case "expect-focus":
            {
                // The widget with keyboard and gamepad focus: a button bound to that handler, or a widget of that name.
                UI.Selectable? sel = _rt.Ui.Selected;
                if (sel == null) Fail(step, "nothing has the focus");
                else if (!(sel is UI.UiButton b && b.IsBoundTo(a[0])) && sel.Node.Name != a[0])
                    Fail(step, $"the focus is on {(sel is UI.UiButton fb && fb.Bindings.Count > 0 ? string.Join("/", fb.Bindings.Select(x => x.Handler)) : sel.Node.Name)}");
                break;
            }
            case "type":
                // Typed as a keyboard would: the characters reach the field being edited in this frame.
                if (_rt.Ui.VisibleSelectables.OfType<UI.UiTextInput>().Any(t => t.IsEditing)) _rt.Input.AddText(a[0]);
                else Fail(step, "no text field is being edited (click it first)");
                break;
            case "clock-forward":
            {
                // The local date and time moves on by whole hours, as if the player came back later.
                if (_rt.Services.LocalClock is not Services.OffsetLocalClock shifted)
                    _rt.Services.LocalClock = shifted = new Services.OffsetLocalClock(_rt.Services.LocalClock);
                // Steps add up: two of 12 move the clock a full day. Fractions count too, so 0.5
                // adds half an hour.
                shifted.Offset += TimeSpan.FromHours(F(a[0]));
                break;
            }
            case "screenshot":
                _host.RequestScreenshot(a[0]);
                break;
            case "expect-scene":
                if (_rt.Scenes.ActiveName != a[0]) Fail(step, $"the scene is '{_rt.Scenes.ActiveName}'");
                break;
            case "expect-pref":
            {
                string? why = CheckPref(_rt.Prefs, a[0], a[1], a[2]);
                if (why != null) Fail(step, why);
                break;
            }
            case "collide":
                if (Collide(a[0], a[1]) is { } whyNot) Fail(step, whyNot);
                else _host.Marked("collide");
                break;
            case "quit":
                _out.WriteLine($"play script: quit at {now.ToString("0.00", CultureInfo.InvariantCulture)} s");
                _host.Exit(0);
                break;
        }
    }

    /// <summary>
    /// Throws the first active body tagged <paramref name="moverTag"/> sideways into the first one tagged
    /// <paramref name="targetTag"/> (for checking the first contact between cars); null when done, else why not.
    /// </summary>
    private string? Collide(string moverTag, string targetTag)
    {
        Scenes.SceneNode? mover = _rt.Scenes.FindWithTag(moverTag), target = _rt.Scenes.FindWithTag(targetTag);
        if (mover == null) return $"no active node is tagged {moverTag}";
        if (target == null) return $"no active node is tagged {targetTag}";
        if (mover.GetComponent<Physics.PhysicsBody>() is not { } body) return $"{mover.Name} has no physics body";
        Vector3 side = target.Right;
        // The target may lack a body and then counts as standing still; the mover must have one.
        Vector3 targetVelocity = target.GetComponent<Physics.PhysicsBody>()?.Velocity ?? Vector3.Zero;
        mover.SetWorldPose(target.Position + side * 3.2f + Vector3.UnitY * 0.2f, target.Rotation);
        // Taking the target's velocity as the base makes the closing speed 6 however fast the
        // target moves. With the target at (0, 0, 20) and its right along X, the mover gets (-6,
        // 0, 20).
        body.Velocity = targetVelocity - side * 6f;
        body.AngularVelocity = Vector3.Zero;
        return null;
    }

    /// <summary>Compares a saved key with a value; null when it holds, else why not.</summary>
    public static string? CheckPref(PrefsStore prefs, string key, string op, string value)
    {
        // Null means the key is not set. Such a key still goes through a numeric comparison, and a
        // failure message then says so.
        PrefType? type = prefs.TypeOf(key);
        int cmp;
        string actual;
        if (type == PrefType.Text)
        {
            actual = prefs.GetString(key);
            // Text is ordered by character code, not by numeric value: "10" comes before "9".
            cmp = string.CompareOrdinal(actual, value);
        }
        else if (type != PrefType.Float && long.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long whole))
        {
            // Whole numbers are compared as whole numbers: through a float, 16777217 would equal 16777216.
            long have = prefs.GetInt(key);
            actual = have.ToString(CultureInfo.InvariantCulture);
            cmp = have.CompareTo(whole);
        }
        else
        {
            // Reached for a float key, or when the value is not a whole number, such as 1.5
            // against a saved 2.
            if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double want))
                return type == null ? $"key '{key}' is not set" : $"'{value}' is not a number";
            double have = type == PrefType.Float ? prefs.GetFloat(key) : prefs.GetInt(key);
            actual = have.ToString(CultureInfo.InvariantCulture);
            cmp = have.CompareTo(want);
        }
        // Only the sign of the comparison counts. An unknown operator does not hold, which matters
        // for callers that have not gone through the script parser.
        bool ok = op switch
        {
            "=" => cmp == 0,
            "!=" => cmp != 0,
            ">=" => cmp >= 0,
            "<=" => cmp <= 0,
            _ => false,
        };
        return ok ? null : $"'{key}' is {actual}{(type == null ? " (not set)" : "")}";
    }

    private void SetPad(int slot, InputSource c, bool down)
    {
        GamepadSlot s = _rt.Gamepads[slot];
        // A hold can outlast its pad. Ignoring it here keeps a disconnected slot cleared.
        if (!s.Connected) return;
        // An axis is pushed fully in the control's direction, -1 for a negative one, and goes back
        // to 0 on release.
        if (c.Kind == InputSourceKind.Button) s.SetButton((GamepadButton)c.Code, down);
        else s.SetAxis((GamepadAxis)c.Code, down ? (c.Negative ? -1f : 1f) : 0f);
    }

    private void Fail(PlayStep step, string why)
    {
        // Ends the step loop in BeforeFrame; pointer samples already queued are still delivered if
        // frames go on.
        Failed = true;
        _out.WriteLine($"play script line {step.Line} failed: {step.Text}: {why}");
        _host.Exit(1);
    }

    /// <summary>
    /// Invariant culture, so "1.5" reads the same under every regional setting.
    /// </summary>
    private static float F(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);
}
