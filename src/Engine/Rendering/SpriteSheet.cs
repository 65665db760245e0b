namespace Tarvo.Engine.Rendering;

/// One named frame of a sheet: its rectangle in the atlas and its pivot (origin) in pixels from the frame's top-left.
public readonly record struct SpriteFrame(string Name, int X, int Y, int Width, int Height, float PivotX, float PivotY);

/// A sheet: one atlas image holding every frame, and the frames by name.
public sealed class SpriteSheet
{
    private readonly Dictionary<string, SpriteFrame> _frames;
    private readonly SpriteFrame[] _frameList;

    /// Builds a sheet; every frame must lie inside the atlas and have a unique name.
    public SpriteSheet(string name, ImageData atlas, IReadOnlyList<SpriteFrame> frames)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(atlas);
        ArgumentNullException.ThrowIfNull(frames);
        _frameList = new SpriteFrame[frames.Count];
        _frames = new Dictionary<string, SpriteFrame>(frames.Count, StringComparer.Ordinal);
        for (int i = 0; i < frames.Count; i++)
        {
            SpriteFrame f = frames[i];
            if (f.Width <= 0 || f.Height <= 0 || f.X < 0 || f.Y < 0 || f.X + f.Width > atlas.Width || f.Y + f.Height > atlas.Height)
                throw new ArgumentException($"frame '{f.Name}' ({f.X},{f.Y} {f.Width}x{f.Height}) lies outside the {atlas.Width}x{atlas.Height} atlas of sheet '{name}'", nameof(frames));
            if (!_frames.TryAdd(f.Name, f))
                throw new ArgumentException($"sheet '{name}' has two frames named '{f.Name}'", nameof(frames));
            _frameList[i] = f;
        }
        Name = name;
        Atlas = atlas;
    }

    /// The sheet name: the art file name without ".txt", e.g. "rana".
    public string Name { get; }

    /// The image holding every frame.
    public ImageData Atlas { get; }

    /// Frames by name, e.g. "idle/0".
    public IReadOnlyDictionary<string, SpriteFrame> Frames => _frames;

    /// Frames in file order.
    public IReadOnlyList<SpriteFrame> FrameList => _frameList;

    /// The frame called <paramref name="frameName"/>; throws naming the sheet when it is missing.
    public SpriteFrame GetFrame(string frameName) =>
        _frames.TryGetValue(frameName, out SpriteFrame f)
            ? f
            : throw new KeyNotFoundException($"sheet '{Name}' has no frame '{frameName}'");

    /// Looks up a frame without throwing.
    public bool TryGetFrame(string frameName, out SpriteFrame frame) => _frames.TryGetValue(frameName, out frame);
}
