namespace Tarvo.Engine.Rendering;

/// Every image the game draws from, by number; the host uploads each to the graphics card once.
public sealed class TextureLibrary
{
    private readonly List<ImageData> _images = new();
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SpriteSheet> _sheets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _sheetImages = new(StringComparer.Ordinal);
    private readonly List<SpriteSheet?> _imageSheets = new();

    /// Number of images.
    public int Count => _images.Count;

    /// The image with a number.
    public ImageData this[int id] => _images[id];

    /// Every sprite by name.
    public IReadOnlyDictionary<string, Sprite> Sprites => _sprites;

    /// Adds an image and returns its number.
    public int Add(ImageData image)
    {
        _images.Add(image);
        _imageSheets.Add(null);
        return _images.Count - 1;
    }

    /// Adds a sheet's atlas and a sprite for each of its frames, named "sheet:frame".
    public void AddSheet(SpriteSheet sheet)
    {
        var id = Add(sheet.Atlas);
        _imageSheets[id] = sheet;
        _sheets[sheet.Name] = sheet;
        _sheetImages[sheet.Name] = id;
        foreach (var f in sheet.FrameList)
        {
            var name = sheet.Name + ":" + f.Name;
            _sprites[name] = new Sprite(name, id, f.X, f.Y, f.Width, f.Height, f.PivotX, f.PivotY);
        }
    }

    /// Finds a sheet by name, with the number of its image.
    public SpriteSheet? FindSheet(string name, out int imageId)
    {
        imageId = _sheetImages.GetValueOrDefault(name, -1);
        return _sheets.GetValueOrDefault(name);
    }

    /// The sheet whose atlas an image is; null for an image added on its own.
    public SpriteSheet? SheetOf(int imageId) => (uint)imageId < (uint)_imageSheets.Count ? _imageSheets[imageId] : null;

    /// Adds (or replaces) a sprite cut from an image already in the library.
    public void AddSprite(Sprite sprite) => _sprites[sprite.Name] = sprite;

    /// Finds a sprite by name.
    public Sprite? FindSprite(string name) => _sprites.GetValueOrDefault(name);
}
