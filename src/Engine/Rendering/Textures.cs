namespace Engine;

public enum TextureFormat
{
    Alpha8 = 1,
    ARGB4444 = 2,
    RGB24 = 3,
    RGBA32 = 4,
    ARGB32 = 5,
    RGB565 = 7,
    R16 = 9,
    DXT1 = 10,
    DXT5 = 12,
    RGBA4444 = 13,
    BGRA32 = 14,
    RHalf = 15,
    RGHalf = 16,
    RGBAHalf = 17,
    RFloat = 18,
    RGFloat = 19,
    RGBAFloat = 20,
    R8 = 63,
    ETC_RGB4 = 34,
    ETC2_RGB = 45,
    ETC2_RGBA8 = 47,
    ASTC_4x4 = 48,
    ASTC_6x6 = 50,
}

public enum FilterMode
{
    Point = 0,
    Bilinear = 1,
    Trilinear = 2,
}

public enum TextureWrapMode
{
    Repeat = 0,
    Clamp = 1,
    Mirror = 2,
    MirrorOnce = 3,
}

public abstract class Texture : Object
{
    protected Texture()
    {
        World.Current.Assets.Add(this);
    }

    public abstract int width { get; set; }
    public abstract int height { get; set; }
    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;
    public TextureWrapMode wrapMode { get; set; } = TextureWrapMode.Repeat;
    public int anisoLevel { get; set; } = 1;
    public float mipMapBias { get; set; }
    public virtual int mipmapCount => 1;
    public Vector2 texelSize => new(1f / Math.Max(1, width), 1f / Math.Max(1, height));

    /// <summary>Changes whenever the pixels change; backends re-upload when it moves.</summary>
    public int version { get; protected set; }

    internal object? BackendData;

    internal override void OnEngineDestroy()
    {
        if (World.HasCurrent) World.Current.Backend.Release(this);
        BackendData = null;
    }
}

/// <summary>Decodes and encodes image files (PNG, JPG); the engine installs one at start.</summary>
public interface IImageCodec
{
    /// <summary>Decoded RGBA pixels, rows from the bottom up as textures store them; null when unreadable.</summary>
    Color32[]? Decode(ReadOnlySpan<byte> data, out int width, out int height);

    byte[] EncodePng(ReadOnlySpan<Color32> pixels, int width, int height);

    /// <summary>Writes the PNG file into a stream; unless the codec writes it as it goes, encoded whole first.</summary>
    void WritePng(Stream to, ReadOnlySpan<Color32> pixels, int width, int height) => to.Write(EncodePng(pixels, width, height));

    /// <summary>Writes the PNG file of a picture of one colour; unless the codec writes it from one row, through its pixels.</summary>
    void WriteUniformPng(Stream to, Color32 colour, int width, int height)
    {
        var pixels = new Color32[width * height];
        Array.Fill(pixels, colour);
        WritePng(to, pixels, width, height);
    }
}

public static class ImageCodecs
{
    static IImageCodec? s_current;
    static bool s_set;

    /// <summary>The codec in use: the engine's backend's, unless the application installed its own.</summary>
    public static IImageCodec? Current
    {
        get => s_current;
        set
        {
            s_current = value;
            s_set = value is not null;
        }
    }

    internal static void Install(IImageCodec codec)
    {
        if (!s_set) s_current = codec;
    }
}

/// <summary>
/// A texture with CPU-side pixels (rows from the bottom, as the engine's textures have them). The pixels are the
/// truth; the window backend uploads them on first draw after each <see cref="Apply"/>. A picture of one colour (a
/// frame captured without a window) keeps that colour alone until its pixels are asked for.
/// </summary>
public sealed class Texture2D : Texture, ICloneableAsset
{
    int _w, _h;
    // null while every pixel is _fill
    Color32[]? _pixels;
    Color32 _fill;
    TextureFormat _format;
    readonly bool _mipChain;

    public Texture2D(int width, int height) : this(width, height, TextureFormat.RGBA32, true) { }

    public Texture2D(int width, int height, TextureFormat format, bool mipChain, bool linear = false)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException($"Texture size must be positive, got {width}x{height}");
        if ((long)width * height > 16384L * 16384L) throw new ArgumentException($"Texture {width}x{height} is too large");
        _w = width;
        _h = height;
        _format = format;
        _mipChain = mipChain;
        _pixels = new Color32[width * height];
        isReadable = true;
    }

    /// <summary>A texture whose every pixel is <paramref name="colour"/>, its pixels made only when asked for.</summary>
    internal static Texture2D Uniform(int width, int height, TextureFormat format, Color32 colour)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException($"Texture size must be positive, got {width}x{height}");
        if ((long)width * height > 16384L * 16384L) throw new ArgumentException($"Texture {width}x{height} is too large");
        return new Texture2D(width, height, format, colour);
    }

    // one colour kept alone: no pixel array until one is asked for (a frame captured without a window is one each)
    Texture2D(int width, int height, TextureFormat format, Color32 colour)
    {
        _w = width;
        _h = height;
        _format = format;
        _fill = colour;
        isReadable = true;
    }

    /// <summary>Every pixel <paramref name="colour"/>: kept as that colour alone while no pixels were made.</summary>
    internal void FillWith(Color32 colour)
    {
        if (_pixels is null) _fill = colour;
        else Array.Fill(_pixels, colour);
    }

    /// <summary>Whether the pixels are still one colour kept alone (none made yet).</summary>
    internal bool IsUniform => _pixels is null;

    Color32[] Pixels
    {
        get
        {
            if (_pixels is null)
            {
                var px = new Color32[_w * _h];
                Array.Fill(px, _fill);
                _pixels = px;
            }
            return _pixels;
        }
    }

    public override int width
    {
        get => _w;
        set => throw new NotSupportedException("Use Reinitialize to change a texture's size");
    }

    public override int height
    {
        get => _h;
        set => throw new NotSupportedException("Use Reinitialize to change a texture's size");
    }

    public TextureFormat format => _format;

    public bool isReadable { get; private set; }

    public override int mipmapCount
    {
        get
        {
            if (!_mipChain) return 1;
            int n = 1, s = Math.Max(_w, _h);
            while (s > 1)
            {
                s >>= 1;
                n++;
            }
            return n;
        }
    }

    static Texture2D? s_white, s_black;
    static World? s_world;

    public static Texture2D whiteTexture => Solid(ref s_white, new Color32(255, 255, 255, 255), "UnityWhite");
    public static Texture2D blackTexture => Solid(ref s_black, new Color32(0, 0, 0, 255), "UnityBlack");

    static Texture2D Solid(ref Texture2D? slot, Color32 c, string name)
    {
        if (!ReferenceEquals(s_world, World.Current))
        {
            s_white = s_black = null;
            s_world = World.Current;
        }
        if (slot is not null && slot) return slot;
        var t = new Texture2D(4, 4, TextureFormat.RGBA32, false) { name = name, hideFlags = HideFlags.DontUnloadUnusedAsset };
        Array.Fill(t.Pixels, c);
        t.Apply();
        slot = t;
        return t;
    }

    public bool Reinitialize(int width, int height)
    {
        if (width <= 0 || height <= 0) return false;
        _w = width;
        _h = height;
        _pixels = new Color32[width * height];
        version++;
        return true;
    }

    /// <summary>Replaces size and pixels from PNG or JPG bytes. Returns false (texture unchanged) when unreadable.</summary>
    public bool LoadImage(byte[] data, bool markNonReadable = false)
    {
        var codec = ImageCodecs.Current;
        if (codec == null || data == null || data.Length == 0)
        {
            Debug.LogError("Texture2D.LoadImage: no image data or no image decoder");
            return false;
        }
        var px = codec.Decode(data, out int w, out int h);
        if (px == null)
        {
            Debug.LogError($"Texture2D.LoadImage: '{name}' is not a readable PNG or JPG ({data.Length} bytes)");
            return false;
        }
        _w = w;
        _h = h;
        _pixels = px;
        _format = TextureFormat.RGBA32;
        isReadable = !markNonReadable;
        version++;
        return true;
    }

    public byte[] EncodeToPNG()
    {
        var codec = ImageCodecs.Current ?? throw new InvalidOperationException("No image encoder is installed");
        return codec.EncodePng(Pixels, _w, _h);
    }

    /// <summary>Writes the pixels as a PNG file, whole or not at all, without a copy of the file in memory.</summary>
    public void WritePng(string path)
    {
        var codec = ImageCodecs.Current ?? throw new InvalidOperationException("No image encoder is installed");
        var px = _pixels;
        var fill = _fill;
        AtomicFile.Write(path, to =>
        {
            if (px is null) codec.WriteUniformPng(to, fill, _w, _h);
            else codec.WritePng(to, px, _w, _h);
        });
    }

    /// <summary>The pixels as a baseline JPEG file at the given quality (1 to 100).</summary>
    public byte[] EncodeToJPG(int quality = 75) => JpegEncoder.Encode(Pixels, _w, _h, quality);

    public Color GetPixel(int x, int y)
    {
        x = Wrap(x, _w);
        y = Wrap(y, _h);
        return _pixels is null ? _fill : _pixels[y * _w + x];
    }

    int Wrap(int v, int size) => wrapMode == TextureWrapMode.Repeat ? ((v % size) + size) % size : Math.Clamp(v, 0, size - 1);

    /// <summary>Bilinear sample at normalised coordinates.</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        float x = u * _w - 0.5f, y = v * _h - 0.5f;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        var a = Color.LerpUnclamped(GetPixel(x0, y0), GetPixel(x0 + 1, y0), fx);
        var b = Color.LerpUnclamped(GetPixel(x0, y0 + 1), GetPixel(x0 + 1, y0 + 1), fx);
        return Color.LerpUnclamped(a, b, fy);
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)_w || (uint)y >= (uint)_h) return;
        Pixels[y * _w + x] = c;
    }

    public Color[] GetPixels() => Pixels.Select(p => (Color)p).ToArray();

    public Color[] GetPixels(int x, int y, int blockWidth, int blockHeight)
    {
        var r = new Color[blockWidth * blockHeight];
        for (int j = 0; j < blockHeight; j++)
            for (int i = 0; i < blockWidth; i++)
                r[j * blockWidth + i] = GetPixel(x + i, y + j);
        return r;
    }

    public Color32[] GetPixels32() => (Color32[])Pixels.Clone();

    /// <summary>The pixels themselves (rows from the bottom), for bulk copies without a copy of their own.</summary>
    public Span<Color32> GetPixelData() => Pixels;

    public void SetPixels(Color[] colors)
    {
        var px = Pixels;
        if (colors.Length != px.Length)
        {
            Debug.LogError($"SetPixels: {colors.Length} colours for {px.Length} pixels");
            return;
        }
        for (int i = 0; i < colors.Length; i++) px[i] = colors[i];
    }

    public void SetPixels(int x, int y, int blockWidth, int blockHeight, Color[] colors)
    {
        if (colors.Length < blockWidth * blockHeight) return;
        for (int j = 0; j < blockHeight; j++)
            for (int i = 0; i < blockWidth; i++)
                SetPixel(x + i, y + j, colors[j * blockWidth + i]);
    }

    public void SetPixels32(Color32[] colors)
    {
        var px = Pixels;
        if (colors.Length != px.Length)
        {
            Debug.LogError($"SetPixels32: {colors.Length} colours for {px.Length} pixels");
            return;
        }
        Array.Copy(colors, px, colors.Length);
    }

    /// <summary>Makes pixel changes visible to drawing.</summary>
    public void Apply(bool updateMipmaps = true, bool makeNoLongerReadable = false)
    {
        version++;
        if (makeNoLongerReadable) isReadable = false;
    }

    /// <summary>Sends the pixels to the device now, as the texture's first draw would (the window's backend; nothing
    /// headless): for a texture made ahead of the moment it is first shown.</summary>
    public void UploadNow() => World.Current.Backend.PrepareTexture(this);

    /// <summary>Copies pixels of <see cref="RenderTexture.active"/>, or of the screen drawn so far, into this texture at
    /// (x, y); origins at the bottom left. Without a window the screen is the last captured frame.</summary>
    public void ReadPixels(Rect source, int destX, int destY, bool recalculateMipMaps = true)
    {
        var w = World.Current;
        var active = RenderTexture.active;
        active?.EnsureCreated();
        var px = w.Backend.ReadPixels(active, out int fw, out int fh);
        Texture2D? frame = null;
        if (px is null && active is null && w.Render.LastFrame is { } last)
        {
            // a captured frame of one colour is read as it is kept, without making its pixels
            frame = last;
            px = last._pixels;
            fw = last.width;
            fh = last.height;
        }
        if (px is null && frame is null)
        {
            Debug.LogError(active is null ? "ReadPixels: nothing has been drawn to read" : $"ReadPixels: render texture '{active!.name}' cannot be read");
            return;
        }
        for (int j = 0; j < (int)source.height; j++)
            for (int i = 0; i < (int)source.width; i++)
            {
                int sx = (int)source.x + i, sy = (int)source.y + j;
                if ((uint)sx >= (uint)fw || (uint)sy >= (uint)fh) continue;
                SetPixel(destX + i, destY + j, px is null ? frame!._fill : px[sy * fw + sx]);
            }
    }

    internal Color32[] RawPixels => Pixels;

    internal void SetRaw(Color32[] px, int w, int h)
    {
        _pixels = px;
        _w = w;
        _h = h;
        version++;
    }

    public object CloneAsset()
    {
        var t = _pixels is null ? Uniform(_w, _h, _format, _fill) : new Texture2D(_w, _h, _format, _mipChain);
        t.filterMode = filterMode;
        t.wrapMode = wrapMode;
        if (_pixels is not null) Array.Copy(_pixels, t.Pixels, _pixels.Length);
        return t;
    }
}

public enum RenderTextureFormat
{
    ARGB32 = 0,
    Depth = 1,
    ARGBHalf = 2,
    Default = 7,
    RHalf = 15,
    RGB111110Float = 22,
}

/// <summary>
/// A six-faced square texture. Only its description is kept (size, format, mip levels): the backends draw no
/// cube maps, so sampling one reads nothing.
/// </summary>
public sealed class Cubemap : Texture
{
    readonly int _size;
    readonly bool _mipChain;

    public Cubemap(int width, TextureFormat format, bool mipChain)
    {
        if (width <= 0) throw new ArgumentException($"Cube map size must be positive, got {width}");
        _size = width;
        this.format = format;
        _mipChain = mipChain;
    }

    public override int width
    {
        get => _size;
        set => throw new NotSupportedException("A cube map keeps the size it was made with");
    }

    public override int height
    {
        get => _size;
        set => throw new NotSupportedException("A cube map keeps the size it was made with");
    }

    public TextureFormat format { get; }

    public override int mipmapCount => _mipChain ? 32 - System.Numerics.BitOperations.LeadingZeroCount((uint)_size) : 1;
}

/// <summary>A texture that cameras draw into.</summary>
public sealed class RenderTexture : Texture
{
    int _w, _h;
    bool _created;

    public RenderTexture(int width, int height, int depth, RenderTextureFormat format = RenderTextureFormat.ARGB32)
    {
        _w = Math.Max(1, width);
        _h = Math.Max(1, height);
        this.depth = depth;
        // the window backend has no 11-11-10 float target; the nearest is half float
        this.format = format switch
        {
            RenderTextureFormat.RGB111110Float => RenderTextureFormat.ARGBHalf,
            RenderTextureFormat.Default => RenderTextureFormat.ARGB32,
            _ => format,
        };
    }

    public override int width
    {
        get => _w;
        set { _w = Math.Max(1, value); version++; }
    }

    public override int height
    {
        get => _h;
        set { _h = Math.Max(1, value); version++; }
    }

    public int depth { get; set; }
    public RenderTextureFormat format { get; }
    public bool useMipMap { get; set; }
    public bool autoGenerateMips { get; set; }
    public bool sRGB { get; set; }

    public static RenderTexture? active { get; set; }

    /// <summary>The last picture a camera drew into this target (CPU copy, when the backend gives one).</summary>
    internal Texture2D? Contents;

    public RenderTextureDescriptor descriptor
    {
        get => new(_w, _h, format, depth) { useMipMap = useMipMap, autoGenerateMips = autoGenerateMips, sRGB = sRGB };
    }

    public RenderTexture(RenderTextureDescriptor desc) : this(desc.width, desc.height, desc.depthBufferBits, desc.colorFormat)
    {
        useMipMap = desc.useMipMap;
        autoGenerateMips = desc.autoGenerateMips;
        sRGB = desc.sRGB;
    }

    bool _failureLogged;

    /// <summary>Makes the GPU target. False (logged once) when it cannot be made; drawing into it then does nothing.</summary>
    public bool Create()
    {
        if (_created) return true;
        bool ok = _w <= 16384 && _h <= 16384;
        try
        {
            ok = ok && World.Current.Backend.CreateRenderTarget(this);
        }
        catch (Exception e)
        {
            ok = false;
            Debug.LogException(e);
        }
        _created = ok;
        if (!ok && !_failureLogged)
        {
            _failureLogged = true;
            Debug.LogError($"RenderTexture '{name}' ({_w}x{_h}, {format}, depth {depth}) could not be created");
        }
        return ok;
    }

    /// <summary>Created on first use, as drawing into or reading a render texture does.</summary>
    internal bool EnsureCreated() => _created || (!_failureLogged && Create());

    public bool IsCreated() => _created;

    public void Release()
    {
        if (!_created) return;
        World.Current.Backend.Release(this);
        _created = false;
    }

    static readonly List<RenderTexture> s_free = new();
    static World? s_poolWorld;

    // a new engine run starts with an empty pool: the old run's textures went with it
    static void EnsurePoolWorld()
    {
        if (ReferenceEquals(s_poolWorld, World.Current)) return;
        s_poolWorld = World.Current;
        s_free.Clear();
    }

    public static RenderTexture GetTemporary(RenderTextureDescriptor desc) => GetTemporary(desc.width, desc.height, desc.depthBufferBits, desc.colorFormat);

    public static RenderTexture GetTemporary(int width, int height, int depthBuffer = 0, RenderTextureFormat format = RenderTextureFormat.ARGB32)
    {
        if (format == RenderTextureFormat.RGB111110Float) format = RenderTextureFormat.ARGBHalf;
        if (format == RenderTextureFormat.Default) format = RenderTextureFormat.ARGB32;
        EnsurePoolWorld();
        for (int i = 0; i < s_free.Count; i++)
        {
            var rt = s_free[i];
            if (rt && rt._w == width && rt._h == height && rt.depth == depthBuffer && rt.format == format)
            {
                s_free.RemoveAt(i);
                return rt;
            }
        }
        var n = new RenderTexture(width, height, depthBuffer, format) { name = "TempBuffer" };
        n.Create();
        return n;
    }

    public static void ReleaseTemporary(RenderTexture? rt)
    {
        EnsurePoolWorld();
        if (rt is null || !rt || s_free.Contains(rt)) return;
        rt._releasedFrame = Time.frameCount;
        s_free.Add(rt);
    }

    int _releasedFrame;

    /// <summary>Pooled textures unused for this many frames are let go (sizes asked for once do not stay forever).</summary>
    internal const int StaleFrames = 120;

    internal static void ReleaseStaleTemporaries()
    {
        EnsurePoolWorld();
        int now = Time.frameCount;
        for (int i = s_free.Count - 1; i >= 0; i--)
        {
            var rt = s_free[i];
            if (rt && now - rt._releasedFrame <= StaleFrames) continue;
            s_free.RemoveAt(i);
            if (rt) Destroy(rt);
        }
    }
}
