using Tarvo.Engine.Input;

namespace Tarvo.Engine.Tests.Input;

/// Pads plugged in and pulled out while playing: each keeps its player, and nobody else's pad changes player.
public class PadSlotTests
{
    /// Pads as the window library would report them, changed frame by frame by a script.
    private sealed class ScriptedPads(int count) : IPadDevices
    {
        public readonly string?[] Names = new string?[count];
        public readonly bool[] Down = new bool[count * (int)PadButton.Count];
        public int NamesAsked;

        public int Count => count;
        public bool IsPresent(int device) => Names[device] is not null;
        public string NameOf(int device)
        {
            NamesAsked++;
            return Names[device]!;
        }
        public bool IsDown(int device, PadButton button) => Names[device] is not null && Down[device * (int)PadButton.Count + (int)button];
        public float Axis(int device, int axis) => Names[device] is null ? 0f : 0.25f * (device + 1) * (axis == 0 ? 1 : -1);

        /// One frame's changes: "+2:Name" plugs a pad in at library number 2, "-2" pulls it out; joined by commas.
        public void Apply(string frame)
        {
            foreach (var change in frame.Split(','))
            {
                var device = change[1] - '0';
                Names[device] = change[0] == '+' ? change[3..] : null;
            }
        }
    }

    /// Plays frames (separated by spaces) into a table and tells where each library pad went: "device>slot" for each
    /// plugged-in pad ("device>-" when it drives nobody), then "held:slot" for each slot kept for a pad that went.
    private static string Play(string frames, int devices = 4)
    {
        var pads = new ScriptedPads(devices);
        var table = new PadSlotTable(devices);
        foreach (var frame in frames.Split(' '))
        {
            pads.Apply(frame);
            table.Report(pads);
        }
        var parts = new List<string>();
        for (var d = 0; d < devices; d++)
            if (pads.IsPresent(d)) parts.Add($"{d}>{(table.SlotOf(d) is var s and >= 0 ? s.ToString() : "-")}");
        for (var s = 0; s < PadSlotTable.Slots; s++)
            if (table.IsHeld(s)) parts.Add($"held:{s}");
        return string.Join(' ', parts);
    }

    [Theory]
    // Pads there from the start, and pads plugged in one by one, take the slots in order.
    [InlineData("+0:A,+1:B", "0>0 1>1")]
    [InlineData("+1:A +0:B", "0>1 1>0")]
    // The first pad goes: its slot is kept, the second player stays second.
    [InlineData("+0:A +1:B -0", "1>1 held:0")]
    // ... and it comes back to its own slot.
    [InlineData("+0:A +1:B -0 +0:A", "0>0 1>1")]
    // Both go and come back under each other's library numbers: known by their names, each gets its own slot.
    [InlineData("+0:A +1:B -0 -1 +0:B +1:A", "0>1 1>0")]
    // An unknown pad while a slot is kept takes the lowest slot neither used nor kept.
    [InlineData("+0:A +1:B +2:C -1 +1:D", "0>0 1>3 2>2 held:1")]
    // Gone from one number and back at a lower one within one frame: still its own slot.
    [InlineData("+0:A +2:B -2,+1:B", "0>0 1>1")]
    // Every free slot kept: the newcomer takes the one kept longest, and that pad's claim ends ...
    [InlineData("+0:A +1:B +2:C +3:D -1 -2 +1:E", "0>0 1>1 3>3 held:2")]
    // ... so when it comes back it is a newcomer too and takes the slot kept longest now.
    [InlineData("+0:A +1:B +2:C +3:D -1 -2 +1:E +2:B", "0>0 1>1 2>2 3>3")]
    // Two pads of one make: the one back at its old library number gets its old slot ...
    [InlineData("+0:X +1:X -0 -1 +1:X", "1>1 held:0")]
    // ... and one back at another number takes the slot of that name kept longest.
    [InlineData("+0:X +1:X -0 -1 +2:X", "2>0 held:1")]
    // The only pad goes and one of another make comes: it replaces it in the first slot, so a lone player plays on ...
    [InlineData("+0:A -0 +1:Z", "1>0")]
    // ... and when every pad went, the newcomer takes the first kept slot while the other stays kept.
    [InlineData("+0:A +1:B -0 -1 +2:Z", "2>0 held:1")]
    // A pad of another make does not take a slot kept for an X.
    [InlineData("+0:X +1:X -0 +0:Y", "0>2 1>1 held:0")]
    // More pads than players: the extra one drives nobody, and a slot kept for a pad that went is not given to it.
    [InlineData("+0:A +1:B +2:C +3:D +4:E -1", "0>0 2>2 3>3 4>- held:1", 6)]
    public void Each_pad_keeps_its_players_slot(string frames, string expected, int devices = 4)
    {
        Assert.Equal(expected, Play(frames, devices));
    }

    [Fact]
    public void Pads_there_at_the_start_are_not_announced_and_later_changes_are_once()
    {
        var pads = new ScriptedPads(4);
        var table = new PadSlotTable(4);
        var s = new InputSnapshot();
        string Flags()
        {
            s.Clear();
            table.Fill(s, pads);
            var state = new InputState();
            state.Apply(s);
            return string.Concat(Enumerable.Range(0, 4).Select(i => state.PadJoined(i) ? "+" : state.PadLeft(i) ? "-" : "."));
        }

        pads.Apply("+0:A");
        Assert.Equal("....", Flags());
        pads.Apply("+1:B");
        Assert.Equal(".+..", Flags());
        Assert.Equal("....", Flags());
        pads.Apply("-0");
        Assert.Equal("-...", Flags());
        Assert.Equal("....", Flags());
        pads.Apply("+0:A,-1");
        Assert.Equal("+-..", Flags());
        Assert.Equal(3, pads.NamesAsked);
    }

    [Fact]
    public void A_held_button_reads_released_when_its_pad_goes_and_the_other_players_are_untouched()
    {
        var pads = new ScriptedPads(4);
        var table = new PadSlotTable(4);
        var s = new InputSnapshot();
        var state = new InputState();
        // Two friends-mode players: the first jumps with its pad's south button, the second with its own.
        state.Bindings.Bind(Key.Space, InputBindings.Source.Of(0, PadButton.South));
        state.Bindings.Bind(Key.W, InputBindings.Source.Of(1, PadButton.South));
        void Frame()
        {
            s.Clear();
            table.Fill(s, pads);
            state.Apply(s);
        }
        void Hold(int device, bool down) => pads.Down[device * (int)PadButton.Count + (int)PadButton.South] = down;

        pads.Apply("+0:A,+1:B");
        Hold(0, true);
        Hold(1, true);
        Frame();
        Assert.True(state.IsHeld(Key.Space) && state.IsHeld(Key.W));
        Assert.Equal((0.5f, -0.5f), (state.PadAxis(1, 0), state.PadAxis(1, 1)));

        // The first pad is pulled out with its button still down; the library then gives its number to the second.
        pads.Apply("-0");
        Frame();
        Assert.True(state.WasReleased(Key.Space));
        Assert.False(state.IsPadHeld(0, PadButton.South));
        Assert.Equal(0f, state.PadAxis(0, 0));
        Assert.True(state.IsHeld(Key.W) && !state.WasPressed(Key.W) && state.IsPadHeld(1, PadButton.South));
        pads.Apply("-1,+0:B");
        Hold(0, true);
        Frame();
        Assert.False(state.IsHeld(Key.Space));
        Assert.True(state.IsPadHeld(1, PadButton.South));
        Assert.True(state.PadJoined(1) && state.PadLeft(1));

        // The first pad comes back under another number and drives the first player again.
        pads.Apply("+1:A");
        Hold(1, true);
        Frame();
        Assert.True(state.WasPressed(Key.Space));
        Assert.Equal(1, table.SlotOf(0));
        Assert.Equal(0, table.SlotOf(1));
        Assert.Equal("A", table.NameOf(0));
    }

    [Fact]
    public void A_frame_without_changes_allocates_nothing()
    {
        var pads = new ScriptedPads(4);
        var table = new PadSlotTable(4);
        var s = new InputSnapshot();
        pads.Apply("+0:A,+2:C");
        table.Fill(s, pads);
        table.Fill(s, pads);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            s.Clear();
            table.Fill(s, pads);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(2, pads.NamesAsked);
    }
}
