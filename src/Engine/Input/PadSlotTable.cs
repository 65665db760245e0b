namespace Tarvo.Engine.Input;

/// The pads the window library sees this frame, by the library's own pad number.
public interface IPadDevices
{
    /// How many pad numbers the library has.
    int Count { get; }

    /// Whether a pad is plugged in at this number.
    bool IsPresent(int device);

    /// The pad's name as the library reports it; asked only in the frame a pad appears.
    string NameOf(int device);

    /// Whether a button of the pad is down.
    bool IsDown(int device, PadButton button);

    /// The pad's left stick, axis 0 (x) or 1 (y), after the dead zone.
    float Axis(int device, int axis);
}

/// <summary>Which player slot each plugged-in pad drives, kept across pads coming and going, so a pad pulled out
/// and plugged back in keeps its player and nobody else's pad moves to another player meanwhile.</summary>
/// <remarks>
/// <list type="bullet">
/// <item>A pad that appears takes the lowest free slot. Pads already there at the first report take theirs without
/// a notice.</item>
/// <item>A pad that goes away leaves its slot held for it: that player's buttons read as released, and the other
/// players stay where they are.</item>
/// <item>A pad that appears with the name of a held slot's pad is taken to be that pad and gets the slot back (of
/// several held slots with that name, the one it last had the same library number in, else the one held longest).
/// The library gives pads no serial, so two pads of the same make can swap places if both go and come back.</item>
/// <item>A pad of another make that appears while no pad is plugged in at all takes the lowest held slot: it
/// replaces the lone pad that went, so one player (the solo levels listen to the first slot) plays on with a new pad.</item>
/// <item>Any other pad takes the lowest slot neither in use nor held; if every free slot is held, it takes the one
/// held longest, and that pad's claim ends. A pad that finds every slot in use drives nobody until it is plugged in
/// again.</item>
/// </list>
/// Pads are looked at once per frame with no allocation; names are asked only when a pad appears, so a pad swapped for
/// another at the same library number between two frames (a sixtieth of a second) goes unnoticed.
/// </remarks>
public sealed class PadSlotTable
{
    private const int None = -1;

    private readonly int[] _slotOfDevice;
    private readonly bool[] _present;
    private readonly int[] _deviceOfSlot = new int[Slots];
    private readonly int[] _lastDevice = new int[Slots];
    private readonly string?[] _name = new string?[Slots];
    private readonly long[] _heldSince = new long[Slots];
    private readonly bool[] _joined = new bool[Slots], _left = new bool[Slots];
    private long _clock;
    private bool _reported;

    /// Player slots there are.
    public const int Slots = InputSnapshot.PadSlots;

    /// A table for a library with this many pad numbers.
    public PadSlotTable(int devices)
    {
        if (devices < 0) throw new ArgumentOutOfRangeException(nameof(devices), devices, "the pad count cannot be negative");
        _slotOfDevice = new int[devices];
        _present = new bool[devices];
        Array.Fill(_slotOfDevice, None);
        Array.Fill(_deviceOfSlot, None);
        Array.Fill(_lastDevice, None);
    }

    /// The player slot a library pad drives, or -1 when it drives none (not plugged in, or every slot taken).
    public int SlotOf(int device) => (uint)device < (uint)_slotOfDevice.Length ? _slotOfDevice[device] : None;

    /// Whether a player slot is kept for a pad that went away.
    public bool IsHeld(int slot) => (uint)slot < Slots && _name[slot] is not null && _deviceOfSlot[slot] == None;

    /// The name of the pad that has the slot or had it last (null for a slot never used or given up).
    public string? NameOf(int slot) => (uint)slot < Slots ? _name[slot] : null;

    /// Whether a pad took the slot in the last report.
    public bool Joined(int slot) => (uint)slot < Slots && _joined[slot];

    /// Whether the slot's pad went away in the last report.
    public bool Left(int slot) => (uint)slot < Slots && _left[slot];

    /// Takes one frame's report of the library's pads. The first report takes the pads already there silently.
    public void Report(IPadDevices devices)
    {
        Array.Clear(_joined);
        Array.Clear(_left);
        var n = Math.Min(devices.Count, _present.Length);
        // Pads that went come first, so a pad unplugged and another plugged in the same frame finds the slot held.
        for (var d = 0; d < _present.Length; d++)
        {
            var now = d < n && devices.IsPresent(d);
            if (_present[d] && !now) Leave(d);
        }
        for (var d = 0; d < n; d++)
        {
            if (_present[d] || !devices.IsPresent(d)) continue;
            _present[d] = true;
            Arrive(d, devices.NameOf(d) ?? "");
        }
        if (!_reported) Array.Clear(_joined);
        _reported = true;
    }

    /// Takes the frame's report and writes each pad's buttons and stick into its player's place in the snapshot,
    /// with the slots that a pad joined or left this frame.
    public void Fill(InputSnapshot s, IPadDevices devices)
    {
        Report(devices);
        const int buttons = (int)PadButton.Count;
        for (var slot = 0; slot < Slots; slot++)
        {
            s.PadJoined[slot] = _joined[slot];
            s.PadLeft[slot] = _left[slot];
            var d = _deviceOfSlot[slot];
            if (d == None) continue;
            s.PadConnected[slot] = true;
            for (var b = 0; b < buttons; b++) s.PadButtonsDown[slot * buttons + b] = devices.IsDown(d, (PadButton)b);
            s.PadAxes[slot * 2] = devices.Axis(d, 0);
            s.PadAxes[slot * 2 + 1] = devices.Axis(d, 1);
        }
    }

    private void Leave(int device)
    {
        _present[device] = false;
        var slot = _slotOfDevice[device];
        _slotOfDevice[device] = None;
        if (slot != None)
        {
            _deviceOfSlot[slot] = None;
            _heldSince[slot] = ++_clock;
            _left[slot] = true;
        }
    }

    private void Arrive(int device, string name)
    {
        var slot = Returning(device, name);
        if (slot == None && NoneInUse()) slot = LowestHeld();
        if (slot == None) slot = Free();
        if (slot == None) slot = OldestHeld();
        if (slot == None) return;
        _slotOfDevice[device] = slot;
        _deviceOfSlot[slot] = device;
        _lastDevice[slot] = device;
        _name[slot] = name;
        _joined[slot] = true;
    }

    private int Returning(int device, string name)
    {
        var best = None;
        for (var s = 0; s < Slots; s++)
        {
            if (!IsHeld(s) || !string.Equals(_name[s], name, StringComparison.Ordinal)) continue;
            if (_lastDevice[s] == device) return s;
            if (best == None || _heldSince[s] < _heldSince[best]) best = s;
        }
        return best;
    }

    private bool NoneInUse()
    {
        for (var s = 0; s < Slots; s++)
            if (_deviceOfSlot[s] != None) return false;
        return true;
    }

    private int LowestHeld()
    {
        for (var s = 0; s < Slots; s++)
            if (IsHeld(s)) return s;
        return None;
    }

    private int Free()
    {
        for (var s = 0; s < Slots; s++)
            if (_deviceOfSlot[s] == None && _name[s] is null) return s;
        return None;
    }

    private int OldestHeld()
    {
        var best = None;
        for (var s = 0; s < Slots; s++)
            if (IsHeld(s) && (best == None || _heldSince[s] < _heldSince[best])) best = s;
        return best;
    }
}
