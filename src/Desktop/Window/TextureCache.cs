using Raylib_cs;
using Tarvo.Engine.Logging;
using Tarvo.Engine.Rendering;

namespace Tarvo.Desktop.Window;

/// The graphics-card copies of the game's images: those a scene names are uploaded when it loads (see
/// <see cref="Upload"/>), any other the first time it is drawn. The library may grow while the game runs; new numbers
/// are uploaded when they first appear.
internal sealed unsafe class TextureCache : IDisposable
{
    private readonly TextureLibrary _library;
    private readonly Log _log;
    private Texture2D[] _gpu = new Texture2D[16];
    private bool[] _tried = new bool[16];

    /// Creates an empty cache over a library.
    public TextureCache(TextureLibrary library, Log log)
    {
        _library = library;
        _log = log;
    }

    /// The uploaded texture for an image number; false for a number the library does not have or an empty image.
    public bool TryGet(int id, out Texture2D texture)
    {
        texture = default;
        if ((uint)id >= (uint)_library.Count) return false;
        if (id >= _gpu.Length)
        {
            var size = Math.Max(_gpu.Length * 2, id + 1);
            Array.Resize(ref _gpu, size);
            Array.Resize(ref _tried, size);
        }
        if (!_tried[id]) Load(id);
        texture = _gpu[id];
        return texture.Id != 0;
    }

    /// Uploads these images now, those not uploaded yet (numbers the library does not have are skipped).
    public void Upload(IReadOnlyList<int> ids)
    {
        for (var i = 0; i < ids.Count; i++)
            if ((uint)ids[i] < (uint)_library.Count) TryGet(ids[i], out _);
    }

    /// How many images are on the graphics card (or were tried and could not be).
    public int Uploaded { get; private set; }

    /// Whether an image has been uploaded (or tried).
    public bool IsUploaded(int id) => (uint)id < (uint)_tried.Length && _tried[id];

    private void Load(int id)
    {
        _tried[id] = true;
        Uploaded++;
        _gpu[id] = Upload(_library[id], id);
    }

    private Texture2D Upload(ImageData image, int id)
    {
        if (image.Width == 0 || image.Height == 0) return default;
        Texture2D tex;
        fixed (byte* p = image.Rgba)
        {
            // The upload copies the pixels; the image stays owned by the game.
            tex = Raylib.LoadTextureFromImage(new Image
            {
                Data = p, Width = image.Width, Height = image.Height, Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            });
        }
        if (!Raylib.IsTextureValid(tex))
        {
            _log.Warning($"image {id} ({image.Width}x{image.Height}) could not be uploaded to the graphics card");
            return default;
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Point);
        return tex;
    }

    /// Frees every uploaded texture.
    public void Dispose()
    {
        for (var i = 0; i < _gpu.Length; i++)
            if (_gpu[i].Id != 0) Raylib.UnloadTexture(_gpu[i]);
        _gpu = new Texture2D[16];
        _tried = new bool[16];
        Uploaded = 0;
    }
}
