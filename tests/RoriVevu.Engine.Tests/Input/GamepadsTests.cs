using RoriVevu.Engine.Input;
using Xunit;

namespace RoriVevu.Engine.Tests.Input;

public class GamepadsTests
{
    // One frame per step: "+N" plugs a pad into slot N, "-N" pulls it out, "uN" presses South on it for that frame;
    // steps joined with "," happen in the same frame. Changes are written "+N" and "-N", with "!" for the pad in use.
    [Theory]
    [InlineData("+0", "0", "+0")]
    [InlineData("+0 -0", "0 none", "+0 -0!")]
    [InlineData("+0 -0 +2", "0 none 2", "+0 -0! +2")] // back in another slot
    [InlineData("+0 -0 +0", "0 none 0", "+0 -0! +0")] // back in the same slot
    [InlineData("+0 +1", "0 0", "+0 +1")] // a second pad waits until it is used
    [InlineData("+1 +0", "1 1", "+1 +0")] // the first one stays, whatever its slot
    [InlineData("+0,+1", "0", "+0 +1")] // both at once: the lower slot
    [InlineData("+0 +1 u1", "0 0 1", "+0 +1")]
    [InlineData("+0 +1 u1 u0", "0 0 1 0", "+0 +1")]
    [InlineData("+0 +1 u1 -1", "0 0 1 0", "+0 +1 -1!")]
    [InlineData("+0 +1 -1", "0 0 0", "+0 +1 -1")] // the idle one goes: nothing changes for the player
    [InlineData("+0 +1 -0", "0 0 1", "+0 +1 -0!")]
    [InlineData("+0 +1 +2 u2 u1 -1", "0 0 0 2 1 2", "+0 +1 +2 -1!")] // the one used before takes over
    [InlineData("+0 +1 +2 u1 -1", "0 0 0 1 0", "+0 +1 +2 -1!")] // none used: the lowest slot
    [InlineData("+0 u0,u1", "0 0", "+0")] // a press on a pad that is not there does nothing
    [InlineData("+0 +1 u0,u1", "0 0 0", "+0 +1")] // both pressed at once: the one in use keeps it
    [InlineData("+0 -0,+1", "0 1", "+0 -0! +1")]
    public void The_pad_in_use_is_the_one_used_last_and_another_takes_over_when_it_goes(string steps, string actives, string changes)
    {
        var pads = new Gamepads();
        var input = new InputState();
        var seen = new List<string>();
        var got = new List<string>();
        foreach (string frame in steps.Split(' '))
        {
            input.BeginFrame();
            foreach (string step in frame.Split(','))
            {
                int slot = step[1] - '0';
                if (step[0] == 'u') pads[slot].SetButton(GamepadButton.South, true);
                else pads[slot].Connected = step[0] == '+';
            }
            foreach (GamepadChange c in pads.Update(input)) seen.Add((c.Connected ? "+" : "-") + c.Slot + (c.WasActive ? "!" : ""));
            got.Add(pads.Active < 0 ? "none" : pads.Active.ToString(System.Globalization.CultureInfo.InvariantCulture));
            for (int i = 0; i < Gamepads.SlotCount; i++) pads[i].SetButton(GamepadButton.South, false);
        }
        Assert.Equal(actives, string.Join(' ', got));
        Assert.Equal(changes, string.Join(' ', seen));
    }

    [Fact]
    public void Only_the_pad_in_use_reaches_the_input_and_nothing_is_held_once_the_last_one_goes()
    {
        var pads = new Gamepads();
        var input = new InputState();
        pads[0].Connected = true;
        pads[0].SetButton(GamepadButton.North, true);
        pads[0].SetAxis(GamepadAxis.LeftX, -0.3f);
        pads[1].Connected = true;
        pads.Update(input);
        Assert.True(input.GamepadConnected);
        Assert.True(input.GetButton(GamepadButton.North));
        Assert.Equal(-0.3f, input.GetAxis(GamepadAxis.LeftX));

        // Pad 1's trigger pulled past half way makes it the pad in use; its first press already counts.
        input.BeginFrame();
        pads[1].SetAxis(GamepadAxis.RightTrigger, 0.8f);
        pads.Update(input);
        Assert.Equal(1, pads.Active);
        Assert.False(input.GetButton(GamepadButton.North));
        Assert.Equal(0.8f, input.GetAxis(GamepadAxis.RightTrigger));

        // Both go while held: nothing stays held.
        input.BeginFrame();
        pads[0].Connected = false;
        pads[1].Connected = false;
        pads.Update(input);
        Assert.False(input.GamepadConnected);
        Assert.False(input.GetButton(GamepadButton.North));
        Assert.Equal(0f, input.GetAxis(GamepadAxis.RightTrigger));

        // A pad that comes back does not bring back what it held when it went.
        input.BeginFrame();
        pads[1].Connected = true;
        pads.Update(input);
        Assert.Equal(0f, input.GetAxis(GamepadAxis.RightTrigger));
    }
}
