using StbImageSharp;

namespace WordSearch.Engine;

/// <summary>
/// A picture in memory: <see cref="Width"/> x <see cref="Height"/> pixels of 8-bit RGBA,
/// row by row from the top row, left to right (4 bytes per pixel, not premultiplied).
/// A renderer uploads it to the GPU and uploads it again when <see cref="Version"/> changes.
/// </summary>
public sealed class Texture2D : Asset
{
    private byte[]? _pixels;

    // A texture read from a picture file knows its size from the file's header and decodes its
    // pixels the first time they are asked for (a renderer's first upload, that is its first
    // draw), or earlier on a worker thread (DecodeAhead).
    private Func<byte[]>? _decode;
    private readonly object _gate = new();

    /// <summary>A texture of the given size; with no pixels it starts fully transparent.</summary>
    public Texture2D(string name, int width, int height, byte[]? pixels = null)
        : base(name)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"texture size {width}x{height} must be positive");
        Width = width;
        Height = height;
        var initial = pixels ?? new byte[checked(width * height * 4)];
        CheckLength(initial);
        _pixels = initial;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>
    /// The RGBA8 pixels. Code that changes them in place calls <see cref="MarkChanged"/> afterwards.
    /// </summary>
    public byte[] Pixels => _pixels ?? Materialize();

    /// <summary>False while the pixels of a picture file are still to be decoded.</summary>
    public bool IsDecoded => _pixels is not null;

    /// <summary>Starts decoding the pixels on a worker thread when they are not decoded yet.</summary>
    public void DecodeAhead()
    {
        if (_pixels is null && _decode is not null)
            ThreadPool.UnsafeQueueUserWorkItem(static t => t.Materialize(), this, preferLocal: false);
    }

    private byte[] Materialize()
    {
        lock (_gate)
        {
            if (_pixels is null)
            {
                byte[]? decoded = null;
                try
                {
                    decoded = _decode?.Invoke();
                    if (decoded is not null && decoded.Length != Width * Height * 4)
                        throw new InvalidDataException($"picture \"{Name}\" changed size since it was first read");
                }
                catch (Exception ex) when (ex is InvalidDataException or IOException or UnauthorizedAccessException)
                {
                    // The header was readable, the rest is not: the texture stays transparent.
                    Log.Error(ex.Message);
                    decoded = null;
                }
                _pixels = decoded ?? new byte[checked(Width * Height * 4)];
                _decode = null;
            }
            return _pixels;
        }
    }

    /// <summary>Rises by one whenever the pixels change.</summary>
    public int Version { get; private set; }

    /// <summary>Replaces every pixel (RGBA8, same size).</summary>
    public void SetPixels(byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        CheckLength(rgba);
        lock (_gate)
        {
            _pixels = rgba;
            _decode = null;
        }
        Version++;
    }

    /// <summary>Tells renderers that <see cref="Pixels"/> was changed in place.</summary>
    public void MarkChanged() => Version++;

    /// <summary>
    /// Decodes a PNG or JPEG picture. Throws <see cref="InvalidDataException"/> when the bytes
    /// are not a picture it can read.
    /// </summary>
    public static Texture2D Decode(string name, byte[] encoded)
    {
        ArgumentNullException.ThrowIfNull(encoded);
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(encoded, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception ex)
        {
            throw new InvalidDataException($"picture \"{name}\" cannot be decoded: {ex.Message}", ex);
        }
        if (image is null || image.Width <= 0 || image.Height <= 0 || image.Data is null)
            throw new InvalidDataException($"picture \"{name}\" cannot be decoded");
        return new Texture2D(name, image.Width, image.Height, image.Data);
    }

    /// <summary>
    /// A texture for a PNG or JPEG file: its size is read from the file's header now, its pixels
    /// are decoded from the file when first needed. Throws <see cref="InvalidDataException"/>
    /// when the header is not one of a picture it can read.
    /// </summary>
    public static Texture2D FromFile(string name, string file)
    {
        ArgumentNullException.ThrowIfNull(file);
        ImageInfo? info;
        try
        {
            using var stream = File.OpenRead(file);
            info = ImageInfo.FromStream(stream);
        }
        catch (Exception ex) when (ex is not IOException and not UnauthorizedAccessException)
        {
            throw new InvalidDataException($"picture \"{name}\" cannot be decoded: {ex.Message}", ex);
        }
        if (info is not { Width: > 0, Height: > 0 } header)
            throw new InvalidDataException($"picture \"{name}\" cannot be decoded");
        var texture = new Texture2D(name, header.Width, header.Height, Array.Empty<byte>(), lazy: true);
        texture._decode = () => Decode(name, File.ReadAllBytes(file)).Pixels;
        return texture;
    }

    private Texture2D(string name, int width, int height, byte[] none, bool lazy)
        : base(name)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"texture size {width}x{height} must be positive");
        Width = width;
        Height = height;
        _pixels = lazy ? null : none;
    }

    /// <summary>
    /// The width and height a PNG or JPEG picture declares, read from its header without
    /// decoding the pixels; false when the bytes are not a picture whose header can be read.
    /// </summary>
    public static bool TryReadSize(byte[] encoded, out int width, out int height)
    {
        ArgumentNullException.ThrowIfNull(encoded);
        width = height = 0;
        try
        {
            using var stream = new MemoryStream(encoded, writable: false);
            if (ImageInfo.FromStream(stream) is not { } info || info.Width <= 0 || info.Height <= 0)
                return false;
            (width, height) = (info.Width, info.Height);
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>True when the bytes start like a PNG or JPEG file; gives the usual extension.</summary>
    public static bool TryDetectFormat(ReadOnlySpan<byte> data, out string extension)
    {
        if (data.Length >= 8 && data[..8].SequenceEqual(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }))
        {
            extension = ".png";
            return true;
        }
        if (data.Length >= 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF)
        {
            extension = ".jpg";
            return true;
        }
        extension = "";
        return false;
    }

    private void CheckLength(byte[] rgba)
    {
        if (rgba.Length != Width * Height * 4)
            throw new ArgumentException($"{Width}x{Height} RGBA pixels take {Width * Height * 4} bytes, not {rgba.Length}", nameof(rgba));
    }
}
