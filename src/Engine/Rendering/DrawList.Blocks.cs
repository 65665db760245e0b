namespace Tarvo.Engine.Rendering;

/// A drawable's note of the commands it added to a draw list as one block, for adding them again at once in the next
/// filling of the list (<see cref="DrawList.AddAgain"/>).
public struct DrawBlock
{
    internal DrawList? List;
    internal long Filling;
    internal int Index;
}

public sealed partial class DrawList
{
    // A block of commands of one filling: whose they are, where they start and how many, the owner's count of changes
    // to what it adds, and whether anything was written over them since they were added.
    private struct Block
    {
        public object Owner;
        public int Start, Count;
        public long Made;
        public bool Touched;
    }

    // The fillings so far (each clearing starts the next), the blocks of this filling and of the one before, and the
    // keys each block's commands got when added, at their places.
    private long _filling;
    private Block[] _blocks = new Block[16], _lastBlocks = new Block[16];
    private int _blockCount, _lastBlockCount;
    private ulong[] _blockKeys;

    /// <summary>Adds again the commands that <paramref name="owner"/> added as one block in the list's last filling,
    /// when they would go to the same place, nothing was written over them since, and <paramref name="made"/> (the
    /// owner's own count of changes to what it adds) is the same: the commands still lie there, so only their keys are
    /// put back. False when they cannot be kept, and nothing is added.</summary>
    /// <remarks>A frame's list mostly starts as the last one did (a tile grid's tiles in view stay the same for many
    /// frames, after the same sprites), and keeping a block saves copying its commands. When this says false the owner
    /// adds its commands and hands them to <see cref="EndBlock"/>.</remarks>
    public bool AddAgain(ref DrawBlock block, object owner, long made)
    {
        if (!ReferenceEquals(block.List, this) || block.Filling != _filling - 1 || (uint)block.Index >= (uint)_lastBlockCount) return false;
        ref readonly var last = ref _lastBlocks[block.Index];
        if (last.Touched || last.Made != made || last.Start != Count || !ReferenceEquals(last.Owner, owner)) return false;
        _blockKeys.AsSpan(last.Start, last.Count).CopyTo(_keys.AsSpan(last.Start));
        Count = last.Start + last.Count;
        Note(ref block, owner, last.Start, made);
        return true;
    }

    /// <see cref="AddAgain(ref DrawBlock, object, long)"/>, giving the kept commands to be changed in place: their
    /// places, sizes and looks, but not their space, layer or order, whose keys stay as they were made.
    public bool AddAgain(ref DrawBlock block, object owner, long made, out Span<DrawCommand> commands)
    {
        commands = default;
        if (!AddAgain(ref block, owner, made)) return false;
        ref readonly var kept = ref _blocks[block.Index];
        commands = _items.AsSpan(kept.Start, kept.Count);
        return true;
    }

    /// Makes the commands added since <paramref name="start"/> (the count before the owner's first) a block that the
    /// next filling may add again with <see cref="AddAgain"/>.
    public void EndBlock(ref DrawBlock block, object owner, int start, long made)
    {
        if ((uint)start > (uint)Count) return;
        _keys.AsSpan(start, Count - start).CopyTo(_blockKeys.AsSpan(start));
        Note(ref block, owner, start, made);
    }

    private void Note(ref DrawBlock block, object owner, int start, long made)
    {
        if (_blockCount == _blocks.Length) Array.Resize(ref _blocks, _blocks.Length * 2);
        _blocks[_blockCount] = new Block { Owner = owner, Start = start, Count = Count - start, Made = made };
        block = new DrawBlock { List = this, Filling = _filling, Index = _blockCount };
        _blockCount++;
    }

    // A clearing: this filling's blocks become the last ones.
    private void NextFilling()
    {
        var stale = _lastBlockCount;
        (_blocks, _lastBlocks) = (_lastBlocks, _blocks);
        _lastBlockCount = _blockCount;
        _blockCount = 0;
        _filling++;
        // The blocks of two fillings ago are not needed; their owners are let go.
        Array.Clear(_blocks, 0, stale);
    }

    // A command at an index is given out to be changed: a block holding it cannot be kept.
    private void Touch(int index)
    {
        for (var k = 0; k < _blockCount; k++)
            if ((uint)(index - _blocks[k].Start) < (uint)_blocks[k].Count) _blocks[k].Touched = true;
        for (var k = 0; k < _lastBlockCount; k++)
            if ((uint)(index - _lastBlocks[k].Start) < (uint)_lastBlocks[k].Count) _lastBlocks[k].Touched = true;
    }

    // Every key was made again (a far layer took a place between others): the blocks' keys as added are out of date.
    private void KeysRemade()
    {
        for (var k = 0; k < _blockCount; k++) _blocks[k].Touched = true;
    }
}
