/*
 * Checks the table that ties actions to keys and gamepad controls, from rebinding and saving to
 * what it does to a car. Each action has the slots Key1, Key2 and Pad, written in that order in
 * the JSON. A key serves one action at a time: Rebind keeps to this by swapping, and loading
 * refuses a table that breaks it. Most tests use an InputBindings alone with a made-up InputState;
 * the driving tests use VehiclePlayerInput, once in a whole physics scene.
 */
using System.Numerics;
using RoriVevu.Engine.Input;
using RoriVevu.Engine.Persistence;
using RoriVevu.Engine.Scenes;
using RoriVevu.Engine.Tests.Physics;
using RoriVevu.Engine.Vehicles;
using Xunit;

namespace RoriVevu.Engine.Tests.Input;

public class InputBindingsTests
{
    /// <summary>
    /// Builds an input in which the given keys went down in the current frame. BeginFrame comes
    /// before SetKey so that they count as newly pressed, which Pressed needs, and not just as
    /// held.
    /// </summary>
    private static InputState Held(params Key[] keys)
    {
        var input = new InputState();
        input.BeginFrame();
        foreach (Key k in keys) input.SetKey(k, true);
        return input;
    }

    [Fact]
    public void Rebinding_nitro_to_N_moves_it_off_F_and_only_N_boosts()
    {
        var b = new InputBindings();
        // Rebind returns the action that had to give up the source. Null here means that N
        // belonged to no other action.
        Assert.Null(b.Rebind(InputAction.Nitro, BindingSlot.Key1, InputSource.OfKey(Key.N)));
        Assert.True(b.Pressed(Held(Key.N), InputAction.Nitro));
        Assert.False(b.Held(Held(Key.F), InputAction.Nitro));
    }

    [Fact]
    public void A_key_taken_from_another_action_is_swapped_so_nothing_does_two_things()
    {
        var b = new InputBindings();
        // C is the camera's; binding it to nitro hands nitro's old F to the camera.
        Assert.Equal(InputAction.Camera, b.Rebind(InputAction.Nitro, BindingSlot.Key1, InputSource.OfKey(Key.C)));
        Assert.Equal(InputSource.OfKey(Key.C), b.Get(InputAction.Nitro, BindingSlot.Key1));
        Assert.Equal(InputSource.OfKey(Key.F), b.Get(InputAction.Camera, BindingSlot.Key1));
        Assert.False(b.Held(Held(Key.C), InputAction.Camera));

        // Moving a key between an action's own two slots leaves the other slot empty, not the key twice.
        Assert.Null(b.Rebind(InputAction.Throttle, BindingSlot.Key2, InputSource.OfKey(Key.Up)));
        // Up was throttle's own first key, so no other action is reported and there is nothing to
        // swap in.
        Assert.Null(b.Get(InputAction.Throttle, BindingSlot.Key1));
        Assert.Equal(InputSource.OfKey(Key.Up), b.Get(InputAction.Throttle, BindingSlot.Key2));
    }

    [Fact]
    public void A_pad_control_cannot_go_in_a_key_slot()
    {
        var b = new InputBindings();
        // Each slot takes one kind of source, and the check works both ways: no button in a key
        // slot, no key in the pad slot.
        Assert.Throws<ArgumentException>(() => b.Rebind(InputAction.Nitro, BindingSlot.Key1, InputSource.OfButton(GamepadButton.North)));
        Assert.Throws<ArgumentException>(() => b.Rebind(InputAction.Nitro, BindingSlot.Pad, InputSource.OfKey(Key.N)));
    }

    [Fact]
    public void Reset_puts_back_every_default_and_the_stick_settings()
    {
        var b = new InputBindings();
        // Recorded before any change, so the test needs no list of the defaults that would have to
        // be kept up to date.
        string defaults = b.ToJson();
        b.Rebind(InputAction.Pause, BindingSlot.Key1, InputSource.OfKey(Key.P));
        b.Rebind(InputAction.Camera, BindingSlot.Pad, InputSource.OfButton(GamepadButton.East));
        b.SteerDeadZone = 0.3f;
        b.SteerSensitivity = 1.7f;
        b.ResetToDefaults();
        Assert.Equal(defaults, b.ToJson());
    }

    [Fact]
    public void The_table_round_trips_through_the_saves()
    {
        var prefs = PrefsStore.InMemory();
        var b = new InputBindings();
        b.Rebind(InputAction.Nitro, BindingSlot.Key1, InputSource.OfKey(Key.N));
        // The direction is part of an axis source, so it has to survive the saves along with the
        // axis.
        b.Rebind(InputAction.Throttle, BindingSlot.Pad, InputSource.OfAxis(GamepadAxis.LeftY, negative: true));
        b.SteerDeadZone = 0.2f;
        b.SteerSensitivity = 1.5f;
        b.Save(prefs);

        var again = new InputBindings();
        var log = new List<string>();
        again.Load(prefs, log.Add);
        // An empty log shows that the table was accepted; a refused one falls back to the defaults
        // and logs a line.
        Assert.Empty(log);
        Assert.Equal(b.ToJson(), again.ToJson());
    }

    /// <summary>
    /// Each row breaks one rule: whole JSON, an object at the top, version 1 as a number, known
    /// actions, three slots for each, known sources given as text, the right kind for the slot, and
    /// no key used twice. "key:99" has a row of its own because .NET enum parsing accepts plain
    /// numbers. One bad entry discards the whole table.
    /// </summary>
    public static TheoryData<string> DamagedTables => new()
    {
        "{",
        "[]",
        "{\"version\":2,\"actions\":{}}",
        "{\"version\":1,\"actions\":{\"Fly\":[null,null,null]}}",
        "{\"version\":1,\"actions\":{\"Nitro\":[\"key:F\"]}}",
        "{\"version\":1,\"actions\":{\"Nitro\":[\"key:Nope\",null,null]}}",
        "{\"version\":1,\"actions\":{\"Nitro\":[\"key:99\",null,null]}}",
        "{\"version\":1,\"actions\":{\"Nitro\":[\"button:North\",null,null]}}",
        "{\"version\":1,\"actions\":{\"Nitro\":[\"key:C\",null,null]}}", // C stays the camera's: bound twice
        "{\"version\":1,\"actions\":{\"Nitro\":[7,null,null]}}",
        "{\"version\":\"1\",\"actions\":{}}",
    };

    [Theory]
    [MemberData(nameof(DamagedTables))]
    public void A_damaged_table_falls_back_to_the_defaults_with_a_log_line(string text)
    {
        var prefs = PrefsStore.InMemory();
        prefs.SetString(InputBindings.PrefKey, text);
        var b = new InputBindings();
        // Moves the table away from the defaults first, so the comparison below proves that Load
        // put them back and did not merely leave the table alone.
        b.Rebind(InputAction.Nitro, BindingSlot.Key1, InputSource.OfKey(Key.N));
        var log = new List<string>();
        b.Load(prefs, log.Add);
        Assert.Equal(new InputBindings().ToJson(), b.ToJson());
        Assert.Single(log);
        Assert.Contains("damaged", log[0], StringComparison.Ordinal);
    }

    [Fact]
    public void An_action_the_saved_table_does_not_name_keeps_its_default()
    {
        var b = new InputBindings();
        // A null in the list is an empty slot, while an action left out altogether keeps its
        // defaults, as Restart keeps R.
        Assert.True(b.TryLoadJson("{\"version\":1,\"actions\":{\"Nitro\":[\"key:N\",null,\"button:West\"]}}", out _));
        Assert.Equal(InputSource.OfKey(Key.N), b.Get(InputAction.Nitro, BindingSlot.Key1));
        Assert.Equal(InputSource.OfKey(Key.R), b.Get(InputAction.Restart, BindingSlot.Key1));
    }

    [Fact]
    public void A_table_saved_before_look_back_existed_keeps_its_keys_and_look_back_does_without_the_ones_taken()
    {
        // Every action of its day, with nitro moved onto B (look back's default key now).
        var old = new InputBindings();
        old.Rebind(InputAction.Nitro, BindingSlot.Key1, InputSource.OfKey(Key.B));
        var node = System.Text.Json.Nodes.JsonNode.Parse(old.ToJson())!;
        // Taking the entry out gives the same text as a table from before the action existed.
        node["actions"]!.AsObject().Remove(nameof(InputAction.LookBack));

        var b = new InputBindings();
        Assert.True(b.TryLoadJson(node.ToJsonString(), out string? error), error);
        Assert.Equal(InputSource.OfKey(Key.B), b.Get(InputAction.Nitro, BindingSlot.Key1));
        // The saved table wins: B stays with nitro, and look back starts with an empty key slot
        // instead of making the table count as bound twice. Its pad default is still free, so it
        // keeps that.
        Assert.Null(b.Get(InputAction.LookBack, BindingSlot.Key1));
        Assert.Equal(InputSource.OfButton(GamepadButton.RightBumper), b.Get(InputAction.LookBack, BindingSlot.Pad));
        Assert.False(b.Held(Held(Key.B), InputAction.LookBack));

        // Untouched, an old table gives look back its defaults.
        var fresh = System.Text.Json.Nodes.JsonNode.Parse(new InputBindings().ToJson())!;
        fresh["actions"]!.AsObject().Remove(nameof(InputAction.LookBack));
        // Loaded into the same object, where nitro held B. The new table replaces the old one, so
        // B goes back to look back.
        Assert.True(b.TryLoadJson(fresh.ToJsonString(), out _));
        Assert.True(b.Held(Held(Key.B), InputAction.LookBack));
        Assert.Equal("Look back", InputBindings.ActionName(InputAction.LookBack));
    }

    /// <summary>
    /// The travel past the dead zone is stretched to the full range, multiplied by the sensitivity
    /// and held to -1..1. For 0.56 with a zone of 0.12 that is 0.44 / 0.88 = 0.5, and 1 at double
    /// sensitivity.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0.12f, 1f, 0f)]      // inside the dead zone
    [InlineData(0.56f, 0.12f, 1f, 0.5f)]    // half the travel past it
    [InlineData(0.56f, 0.12f, 2f, 1f)]      // sensitivity doubles, then clamps
    [InlineData(-1f, 0.3f, 1f, -1f)]        // full left with a wider dead zone
    public void The_stick_steers_past_its_dead_zone_scaled_by_the_sensitivity(float stick, float deadZone, float sensitivity, float expected)
    {
        var b = new InputBindings { SteerDeadZone = deadZone, SteerSensitivity = sensitivity };
        var input = new InputState();
        input.SetAxis(GamepadAxis.LeftX, stick);
        Assert.Equal(expected, b.AnalogSteer(input), 3);
    }

    [Fact]
    public void The_readme_controls_table_is_the_default_table()
    {
        // Climbs from the test output folder until a README turns up. GetDirectoryName gives null
        // at the root, which ends the search with an exception instead of a loop without end.
        string dir = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(dir, "README.md"))) dir = Path.GetDirectoryName(dir) ?? throw new InvalidOperationException("no README above the tests");
        // Line endings are evened out because the table must match as one exact piece of text,
        // however the README was checked out.
        string readme = File.ReadAllText(Path.Combine(dir, "README.md")).ReplaceLineEndings("\n");
        Assert.Contains(InputBindings.MarkdownTable(), readme, StringComparison.Ordinal);
    }

    [Fact]
    public void A_rebound_throttle_drives_the_car_and_the_old_key_no_longer_does()
    {
        using var s = PhysicsScene.Create();
        var body = s.Body("Car", new Vector3(0f, 1f, 0f), 1000f);
        VehicleController vc = body.Node.AddComponent(new VehicleController());
        body.Node.AddComponent(new VehiclePlayerInput());
        // Changes the running game's own table after the car is built, so the new key has to take
        // effect without setting the car up again.
        s.Rt.Bindings.Rebind(InputAction.Throttle, BindingSlot.Key1, InputSource.OfKey(Key.G));

        s.Rt.Input.SetKey(Key.Up, true);
        s.Rt.Frame(1f / 60f);
        Assert.Equal(0f, vc.gasInput);
        // Up is still held here, so the full throttle comes from G alone.
        s.Rt.Input.SetKey(Key.G, true);
        s.Rt.Frame(1f / 60f);
        Assert.Equal(1f, vc.gasInput);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(15f, 1f)]
    [InlineData(60f, 0.5f)]
    [InlineData(150f, 0.25f)]
    [InlineData(300f, 0.2f)]
    public void A_held_steering_key_reaches_a_lock_that_narrows_with_speed(float kmh, float lockShare)
    {
        var input = new VehiclePlayerInput();
        float steer = 0f;
        // KeySteer takes the last steering value and returns the next, so the result is fed back
        // in. 120 frames are two seconds, ample time to reach the lock.
        for (int i = 0; i < 120; i++) steer = input.KeySteer(steer, 1f, kmh, 1f / 60f);
        Assert.Equal(lockShare, steer, 3);
        // Let go: back to the centre within a third of a second.
        for (int i = 0; i < 20; i++) steer = input.KeySteer(steer, 0f, kmh, 1f / 60f);
        // Compared exactly: the steering has to stop at the centre, not creep towards it or swing
        // past.
        Assert.Equal(0f, steer);
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(90f)]
    [InlineData(150f)]
    public void A_tap_of_a_steering_key_is_a_small_share_of_what_a_hold_gives_at_any_speed(float kmh)
    {
        var input = new VehiclePlayerInput();
        // Steers from the centre for a number of frames; inside this test it hides the class's
        // helper of the same name.
        float Held(int frames)
        {
            float s = 0f;
            for (int i = 0; i < frames; i++) s = input.KeySteer(s, 1f, kmh, 1f / 60f);
            return s;
        }
        float full = input.KeyLock(kmh);
        // A tap of three frames (50 ms) an eighth of the lock; a tenth of a second a quarter; a hold of half a second all of it.
        Assert.Equal(full / 8f, Held(3), 1e-4f);
        // Three and six frames both come to 1/24 of the lock per frame. At that pace the lock is
        // reached after 24 frames, so the 30 below also show that the steering stops there.
        Assert.Equal(full / 4f, Held(6), 1e-4f);
        Assert.Equal(full, Held(30), 1e-4f);
    }
}
