using System.IO.Compression;
using System.Text.Json;

namespace Engine;

/// <summary>
/// A frame clip: a zip holding "clip.json" (<c>{ "fps": 8 }</c>) and its frames as PNG pictures under "frames/",
/// played in name order. It needs no codec beyond the managed PNG reader. Frames are decoded once, at load, one
/// after another through the same two arrays, and kept as runs of one colour (a background loop of flat pictures
/// is a few hundred runs a frame, against 128 KiB of pixels), or as their pixels when runs would not be smaller;
/// every frame must have the first frame's size.
/// </summary>
public sealed class VideoClip : Object
{
    /// <summary>Frames larger than this many pixels in all are refused (a clip is a short background loop).</summary>
    public const long MaxPixels = 64L * 1024 * 1024;

    // no deflate stream grows more than this many times; an entry that claims more is forged
    const long MaxDeflateRatio = 1032;

    // a frame: its pixels, or runs of one colour each ending (exclusive) at its index in Ends
    readonly struct Frame(Color32[]? pixels, Color32[] colours, int[] ends)
    {
        public readonly Color32[]? Pixels = pixels;
        public readonly Color32[] Colours = colours;
        public readonly int[] Ends = ends;
    }

    readonly Frame[] _frames;

    VideoClip(string name, int width, int height, float frameRate, Frame[] frames)
    {
        this.name = name;
        (this.width, this.height, this.frameRate, _frames) = (width, height, frameRate, frames);
    }

    public int width { get; }
    public int height { get; }
    public float frameRate { get; }
    public int frameCount => _frames.Length;
    public double length => _frames.Length / (double)frameRate;

    /// <summary>Writes frame <paramref name="i"/>'s pixels (rows from the bottom) into <paramref name="to"/>.</summary>
    internal void CopyFrame(int i, Span<Color32> to)
    {
        var f = _frames[i];
        if (f.Pixels != null)
        {
            f.Pixels.CopyTo(to);
            return;
        }
        int start = 0;
        for (int r = 0; r < f.Ends.Length; r++)
        {
            to[start..f.Ends[r]].Fill(f.Colours[r]);
            start = f.Ends[r];
        }
    }

    // the frame as runs when 8 bytes a run take less than its pixels' 4 a pixel, else a copy of its pixels
    static Frame Pack(ReadOnlySpan<Color32> px)
    {
        // a pixel's four bytes compared at once
        var v = System.Runtime.InteropServices.MemoryMarshal.Cast<Color32, uint>(px);
        int runs = 1;
        for (int i = 1; i < v.Length; i++)
            if (v[i] != v[i - 1]) runs++;
        if ((long)runs * 2 >= px.Length) return new Frame(px.ToArray(), [], []);
        var colours = new Color32[runs];
        var ends = new int[runs];
        int r = 0;
        for (int i = 1; i <= v.Length; i++)
            if (i == v.Length || v[i] != v[i - 1])
            {
                colours[r] = px[i - 1];
                ends[r++] = i;
            }
        return new Frame(null, colours, ends);
    }

    /// <summary>The clip, or none with a logged error when the bytes are no readable frame clip.</summary>
    public static VideoClip? Load(byte[] data, string name)
    {
        try
        {
            using var zip = new ZipArchive(new MemoryStream(data), ZipArchiveMode.Read);
            var head = zip.GetEntry("clip.json") ?? throw new InvalidDataException("no clip.json");
            float fps;
            using (var s = head.Open())
            using (var doc = JsonDocument.Parse(s))
            {
                if (!doc.RootElement.TryGetProperty("fps", out var f) || f.ValueKind != JsonValueKind.Number
                    || !f.TryGetSingle(out fps) || !(fps is > 0f and <= 240f))
                    throw new InvalidDataException("clip.json needs an \"fps\" between 0 and 240");
            }
            var entries = zip.Entries
                .Where(e => e.FullName.StartsWith("frames/", StringComparison.Ordinal) && e.FullName.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                .OrderBy(e => e.FullName, StringComparer.Ordinal).ToList();
            if (entries.Count == 0) throw new InvalidDataException("no frames");
            var frames = new Frame[entries.Count];
            int w = 0, h = 0;
            long pixels = 0;
            Color32[]? px = null;
            byte[]? scratch = null;
            for (int i = 0; i < entries.Count; i++)
            {
                // the sizes the archive claims are checked against the bytes it holds before anything is allocated
                long declared = entries[i].Length, packed = entries[i].CompressedLength;
                if (declared > int.MaxValue / 2 || packed > data.Length || declared > packed * MaxDeflateRatio + 1024)
                    throw new InvalidDataException($"{entries[i].FullName} claims {declared} bytes, more than its {packed} stored bytes can hold");
                var bytes = new byte[declared];
                using (var s = entries[i].Open()) s.ReadExactly(bytes);
                // and the size its picture claims before it is decoded, by whichever decoder
                if (!ImageHeader.Fits(bytes, out int hw, out int hh, out string why))
                    throw new InvalidDataException(entries[i].FullName + " is not a readable picture: " + why);
                if (i > 0 && (hw != w || hh != h)) throw new InvalidDataException(entries[i].FullName + " differs in size from the first frame");
                if (pixels + (long)hw * hh > MaxPixels) throw new InvalidDataException("the frames are too large in all");
                // a picture the managed reader refuses (an interlaced one) may still be read by the installed codec
                var frame = PngCodec.DecodeInto(bytes, ref px, ref scratch, out int fw, out int fh) ? px
                    : ImageCodecs.Current?.Decode(bytes, out fw, out fh) ?? throw new InvalidDataException(entries[i].FullName + " is not a readable picture");
                if (i == 0) (w, h) = (fw, fh);
                else if (fw != w || fh != h) throw new InvalidDataException(entries[i].FullName + " differs in size from the first frame");
                pixels += (long)w * h;
                if (pixels > MaxPixels) throw new InvalidDataException("the frames are too large in all");
                frames[i] = Pack(frame.AsSpan(0, w * h));
            }
            return new VideoClip(name, w, h, fps, frames);
        }
        // a decoder that still runs out of memory on a forged picture costs only the clip
        catch (Exception e) when (e is InvalidDataException or JsonException or IOException or ArgumentException or OutOfMemoryException)
        {
            Debug.LogError($"VideoClip '{name}': not a readable frame clip: {e.Message}");
            return null;
        }
    }
}

/// <summary>
/// Plays a frame clip into its <see cref="texture"/> at the clip's frame rate in real time. The clip is given
/// directly or by <see cref="url"/>, a file under the streaming folder. <see cref="loopPointReached"/> is raised when
/// the last frame has been shown (each round when looping), and at once on <see cref="Skip"/> or the skip key.
/// </summary>
public sealed class VideoPlayer : MonoBehaviour
{
    public VideoClip? clip;
    /// <summary>A clip file relative to the streaming folder; names that leave it are refused.</summary>
    public string url = "";
    public bool playOnAwake = true;
    public bool isLooping;
    /// <summary>A key that ends the clip at once (none: no key).</summary>
    public KeyCode skipKey = KeyCode.None;

    public event Action<VideoPlayer>? loopPointReached;

    Texture2D? _texture;
    double _time;
    int _shown = -1;

    public bool isPlaying { get; private set; }
    public bool isPaused { get; private set; }
    public long frame => _shown;
    public double time => _time;

    /// <summary>The picture that shows the current frame (made on first play, kept while the player lives).</summary>
    public Texture2D? texture => _texture;

    void Awake()
    {
        if (playOnAwake) Play();
    }

    /// <summary>The clip from <see cref="url"/> when none is given; false with a logged error when it cannot be read.</summary>
    public bool Prepare()
    {
        if (clip != null) return true;
        if (string.IsNullOrEmpty(url)) return false;
        var root = Path.GetFullPath(Application.streamingAssetsPath);
        var full = Path.GetFullPath(Path.Combine(root, url));
        if (Path.IsPathRooted(url) || !full.StartsWith(root.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            Debug.LogError($"VideoPlayer: '{url}' lies outside the streaming folder");
            return false;
        }
        if (!File.Exists(full))
        {
            Debug.LogError($"VideoPlayer: no clip at '{url}'");
            return false;
        }
        clip = VideoClip.Load(File.ReadAllBytes(full), url);
        return clip != null;
    }

    public void Play()
    {
        if (!Prepare()) return;
        var c = clip!;
        if (_texture == null || _texture.width != c.width || _texture.height != c.height)
        {
            if (_texture != null) DestroyImmediate(_texture);
            _texture = new Texture2D(c.width, c.height, TextureFormat.RGBA32, false) { name = "VideoFrame", wrapMode = TextureWrapMode.Clamp };
        }
        if (!isPaused)
        {
            _time = 0;
            _shown = -1;
        }
        isPaused = false;
        isPlaying = true;
        Show(0);
    }

    public void Pause()
    {
        if (!isPlaying) return;
        isPlaying = false;
        isPaused = true;
    }

    /// <summary>Stops and goes back to the start; the last frame shown stays in the picture.</summary>
    public void Stop()
    {
        isPlaying = isPaused = false;
        _time = 0;
        _shown = -1;
    }

    /// <summary>Ends the clip now, as its end would.</summary>
    public void Skip()
    {
        if (!isPlaying && !isPaused) return;
        Stop();
        loopPointReached?.Invoke(this);
    }

    void Update()
    {
        if (!isPlaying || clip == null) return;
        if (skipKey != KeyCode.None && Input.GetKeyDown(skipKey))
        {
            Skip();
            return;
        }
        _time += Time.unscaledDeltaTime;
        int n = (int)(_time * clip.frameRate);
        if (n >= clip.frameCount)
        {
            if (isLooping)
            {
                _time %= clip.length;
                Show((int)(_time * clip.frameRate) % clip.frameCount);
            }
            else
            {
                Show(clip.frameCount - 1);
                isPlaying = false;
            }
            loopPointReached?.Invoke(this);
            return;
        }
        Show(n);
    }

    void Show(int i)
    {
        if (i == _shown || clip == null || _texture == null) return;
        _shown = i;
        clip.CopyFrame(i, _texture.GetPixelData());
        _texture.Apply(false);
    }

    void OnDestroy()
    {
        if (_texture != null) DestroyImmediate(_texture);
        _texture = null;
    }
}
