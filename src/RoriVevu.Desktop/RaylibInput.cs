/*
 * Copies raylib's input into the engine's InputState and Gamepads, so game code sees engine key
 * and button names instead of raylib's. RaylibHost.Run calls Sample once per loop pass, after
 * Input.BeginFrame and before the play script's BeforeFrame. Sample writes keys, mouse and typed
 * text, then hands each gamepad slot to SamplePad. The two static tables pair the names and are
 * only read after they are built; all changing state lives in the objects passed in.
 */
using Raylib_cs;
using RoriVevu.Engine.Input;
using EngineAxis = RoriVevu.Engine.Input.GamepadAxis;
using EngineButton = RoriVevu.Engine.Input.GamepadButton;
using Key = RoriVevu.Engine.Input.Key;

namespace RoriVevu.Desktop;

/// <summary>Samples raylib's keyboard, mouse and the four gamepad slots into the engine's input state.</summary>
internal static class RaylibInput
{
    private static readonly (Key Engine, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();

    /// <summary>
    /// raylib names pad buttons by position, so its right face's lower button is South. Its
    /// Trigger1 pair are the bumpers; the analogue triggers have no entry because SamplePad reads
    /// them as axes.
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
    /// Letters, digits and function keys are paired by offset, which holds only while both enums
    /// number each run consecutively in the same order: i = 2 pairs Key.C with KeyboardKey.C. A key
    /// missing from this table is not copied by Sample's loop.
    /// </summary>
    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var list = new List<(Key, KeyboardKey)>();
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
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

    /// <summary>
    /// raylib updates its input state when it polls events, not when it is read, so the reads here
    /// see the same poll.
    /// </summary>
    public static void Sample(InputState s, Gamepads pads)
    {
        // Writes released keys as well as held ones, so this must run before the keypad check,
        // which only ever raises Enter; afterwards, it would overwrite that with the main Enter
        // key's state.
        foreach ((Key k, KeyboardKey r) in KeyMap) s.SetKey(k, Raylib.IsKeyDown(r));
        // The keypad's Enter confirms too.
        if (Raylib.IsKeyDown(KeyboardKey.KpEnter)) s.SetKey(Key.Enter, true);
        s.SetPointer(Raylib.GetMousePosition());
        s.SetMouseButton(0, Raylib.IsMouseButtonDown(MouseButton.Left));
        s.SetMouseButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        s.SetMouseButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        s.AddWheel(Raylib.GetMouseWheelMove());
        // Empties raylib's queue of typed characters, where 0 means none are left, so several
        // typed between frames all arrive in order. Control codes below 32 are dropped; a code
        // point above 0xFFFF becomes a two-char string.
        for (int ch = Raylib.GetCharPressed(); ch != 0; ch = Raylib.GetCharPressed())
            if (ch >= 32) s.AddText(char.ConvertFromUtf32(ch));

        s.SyncMouseTouch();
        // The same index names the engine's slot and raylib's gamepad number.
        for (int i = 0; i < Gamepads.SlotCount; i++) SamplePad(i, pads[i]);
    }

    // Every slot is read every frame, so a pad plugged in while the game runs works at once; which one the game
    // listens to is the engine's choice. Slots a play script drives are left to it.
    private static void SamplePad(int i, GamepadSlot slot)
    {
        // Must come before Connected is written, or the hardware's answer would replace the one
        // set for a simulated pad.
        if (slot.Simulated) return;
        slot.Connected = Raylib.IsGamepadAvailable(i);
        if (!slot.Connected) return;
        foreach ((EngineButton e, Raylib_cs.GamepadButton r) in ButtonMap) slot.SetButton(e, Raylib.IsGamepadButtonDown(i, r));
        // Stick turns NaN and infinities into 0 before clamping, since Math.Clamp would let NaN
        // through.
        slot.SetAxis(EngineAxis.LeftX, Stick(Raylib.GetGamepadAxisMovement(i, Raylib_cs.GamepadAxis.LeftX)));
        slot.SetAxis(EngineAxis.LeftY, Stick(Raylib.GetGamepadAxisMovement(i, Raylib_cs.GamepadAxis.LeftY)));
        slot.SetAxis(EngineAxis.RightX, Stick(Raylib.GetGamepadAxisMovement(i, Raylib_cs.GamepadAxis.RightX)));
        slot.SetAxis(EngineAxis.RightY, Stick(Raylib.GetGamepadAxisMovement(i, Raylib_cs.GamepadAxis.RightY)));
        // Triggers rest at -1 and read 1 fully pressed.
        slot.SetAxis(EngineAxis.LeftTrigger, Trigger(Raylib.GetGamepadAxisMovement(i, Raylib_cs.GamepadAxis.LeftTrigger)));
        slot.SetAxis(EngineAxis.RightTrigger, Trigger(Raylib.GetGamepadAxisMovement(i, Raylib_cs.GamepadAxis.RightTrigger)));
    }

    // Sticks are passed on as they are: the player's dead zone in the key table is the one that counts.
    private static float Stick(float v) => float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;

    /// <summary>
    /// Maps -1..1 onto 0..1 and snaps anything under 0.05 to 0, so a trigger resting slightly off
    /// its stop reads as released: -0.92 gives 0.04, hence 0, while 0 gives 0.5.
    /// </summary>
    private static float Trigger(float v) => Math.Clamp((v + 1f) * 0.5f, 0f, 1f) is var t && t < 0.05f ? 0f : t;
}
