/*
 * Copies raylib's current device state into an InputState, which the caller passes to Sample.
 * Sample first writes the held state of the mapped keys and mouse buttons, the pointer, the wheel
 * and the typed text, then the first gamepad, and ends with SyncMouseTouch. Two tables built once
 * pair engine keys and buttons with raylib's, so a new binding is a table entry and not new code.
 * Stick and Trigger bring raw axis values into the ranges handed to the engine: -1 to 1 and 0 to
 * 1.
 */
using Raylib_cs;
using RoriVevu.Engine.Input;
using EngineAxis = RoriVevu.Engine.Input.GamepadAxis;
using EngineButton = RoriVevu.Engine.Input.GamepadButton;
using Key = RoriVevu.Engine.Input.Key;

namespace RoriVevu.Desktop;

/// <summary>Samples raylib's keyboard, mouse and first gamepad into the engine's input state.</summary>
internal static class RaylibInput
{
    private static readonly (Key Engine, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();

    /// <summary>
    /// Pairs go by position on the pad, not by printed letter. LeftTrigger1 and RightTrigger1 are
    /// the bumpers; the analogue triggers go through SetAxis instead. A button missing here gets no
    /// SetButton call while a pad is connected.
    /// </summary>
    private static readonly (EngineButton Engine, Raylib_cs.GamepadButton Raylib)[] ButtonMap =
    {
        (EngineButton.South, Raylib_cs.GamepadButton.RightFaceDown),
        (EngineButton.East, Raylib_cs.GamepadButton.RightFaceRight),
        (EngineButton.West, Raylib_cs.GamepadButton.RightFaceLeft),
        (EngineButton.North, Raylib_cs.GamepadButton.RightFaceUp),
        (EngineButton.LeftBumper, Raylib_cs.GamepadButton.LeftTrigger1),
        (EngineButton.RightBumper, Raylib_cs.GamepadButton.RightTrigger1),
        (EngineButton.Back, Raylib_cs.GamepadButton.MiddleLeft),
        (EngineButton.Start, Raylib_cs.GamepadButton.MiddleRight),
        (EngineButton.LeftStick, Raylib_cs.GamepadButton.LeftThumb),
        (EngineButton.RightStick, Raylib_cs.GamepadButton.RightThumb),
        (EngineButton.DpadUp, Raylib_cs.GamepadButton.LeftFaceUp),
        (EngineButton.DpadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (EngineButton.DpadLeft, Raylib_cs.GamepadButton.LeftFaceLeft),
        (EngineButton.DpadRight, Raylib_cs.GamepadButton.LeftFaceRight),
    };

    /// <summary>
    /// The three loops add the same offset to both enums, so letters, digits and function keys must
    /// stay in unbroken, matching order in each: i = 7 in the digit loop pairs Alpha0 + 7 with
    /// KeyboardKey.Seven.
    /// </summary>
    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var list = new List<(Key, KeyboardKey)>();
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        // These keys share no common run in the two enums, so they are paired by hand.
        list.AddRange(new[]
        {
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab), (Key.Delete, KeyboardKey.Delete),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Minus, KeyboardKey.Minus), (Key.Equal, KeyboardKey.Equal), (Key.Period, KeyboardKey.Period), (Key.Comma, KeyboardKey.Comma),
        });
        return list.ToArray();
    }

    public static void Sample(InputState s)
    {
        // Writes released keys as well as held ones, so it has to run before the keypad check
        // below, which only ever adds a press.
        foreach ((Key k, KeyboardKey r) in KeyMap) s.SetKey(k, Raylib.IsKeyDown(r));
        // The keypad's Enter confirms too.
        if (Raylib.IsKeyDown(KeyboardKey.KpEnter)) s.SetKey(Key.Enter, true);
        s.SetPointer(Raylib.GetMousePosition());
        s.SetMouseButton(0, Raylib.IsMouseButtonDown(MouseButton.Left));
        s.SetMouseButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        s.SetMouseButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        s.AddWheel(Raylib.GetMouseWheelMove());
        // Reading takes a character off raylib's queue and 0 means it is empty, so the loop
        // collects several characters typed in one frame. Codes under 32 are control characters
        // and are dropped.
        for (int ch = Raylib.GetCharPressed(); ch != 0; ch = Raylib.GetCharPressed())
            if (ch >= 32) s.AddText(char.ConvertFromUtf32(ch));

        bool pad = Raylib.IsGamepadAvailable(0);
        s.GamepadConnected = pad;
        if (pad)
        {
            foreach ((EngineButton e, Raylib_cs.GamepadButton r) in ButtonMap) s.SetButton(e, Raylib.IsGamepadButtonDown(0, r));
            s.SetAxis(EngineAxis.LeftX, Stick(Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftX)));
            s.SetAxis(EngineAxis.LeftY, Stick(Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftY)));
            s.SetAxis(EngineAxis.RightX, Stick(Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightX)));
            s.SetAxis(EngineAxis.RightY, Stick(Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightY)));
            // Triggers rest at -1 and read 1 fully pressed.
            s.SetAxis(EngineAxis.LeftTrigger, Trigger(Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftTrigger)));
            s.SetAxis(EngineAxis.RightTrigger, Trigger(Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightTrigger)));
        }
        else
        {
            // Without a pad, buttons and axes are put back to rest, so a button held while the pad
            // is unplugged does not stay down. Count must remain the last member of both enums.
            for (int i = 0; i < (int)EngineButton.Count; i++) s.SetButton((EngineButton)i, false);
            for (int i = 0; i < (int)EngineAxis.Count; i++) s.SetAxis((EngineAxis)i, 0f);
        }
        s.SyncMouseTouch();
    }

    // Sticks are passed on as they are: the player's dead zone in the key table is the one that counts.
    private static float Stick(float v) => float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;

    /// <summary>
    /// Maps -1..1 to 0..1 and cuts the lowest 5% to zero: a raw -0.92 becomes 0.04 and then 0,
    /// while a raw 0 becomes 0.5.
    /// </summary>
    private static float Trigger(float v) => Math.Clamp((v + 1f) * 0.5f, 0f, 1f) is var t && t < 0.05f ? 0f : t;
}
