using System.Text;

namespace Engine;

/// <summary>
/// Where a request's response body goes. The transfer thread calls <see cref="Begin"/>, <see cref="Write"/> and
/// <see cref="End"/>; the main thread calls <see cref="Finish"/> once the request is done.
/// </summary>
public abstract class DownloadHandler : IDisposable
{
    protected volatile bool m_IsDone;
    bool _disposed;

    public bool isDone => m_IsDone;

    /// <summary>The body as bytes, for handlers that keep it; none otherwise.</summary>
    public virtual byte[]? data => null;

    /// <summary>The body as UTF-8 text (a byte-order mark is dropped), for handlers that keep it.</summary>
    public virtual string? text
    {
        get
        {
            var d = data;
            if (d == null) return null;
            int skip = d.Length >= 3 && d[0] == 0xEF && d[1] == 0xBB && d[2] == 0xBF ? 3 : 0;
            return Encoding.UTF8.GetString(d, skip, d.Length - skip);
        }
    }

    public string? error { get; internal set; }

    /// <summary>Transfer thread: the response headers arrived; length is -1 when not given.</summary>
    internal virtual void Begin(long contentLength) { }

    /// <summary>Transfer thread: a block of the body.</summary>
    internal abstract void Write(byte[] buffer, int count);

    /// <summary>Transfer thread: the body ended (completely or not).</summary>
    internal virtual void End(bool success) { }

    /// <summary>Main thread: the request is done.</summary>
    internal virtual void Finish(bool success) => m_IsDone = true;

    /// <summary>The block size a transfer reads with.</summary>
    internal virtual int BlockSize => 64 * 1024;

    /// <summary>A handler that takes blocks on the main thread (one buffer in flight).</summary>
    internal virtual bool OnMainThread => false;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing) { }
}

/// <summary>Keeps the body in memory.</summary>
public sealed class DownloadHandlerBuffer : DownloadHandler
{
    /// <summary>The most a body kept in memory may hold unless the handler is told otherwise: a host that sends
    /// without end fails the request here instead of filling the memory.</summary>
    public const long DefaultMaxLength = 64L * 1024 * 1024;

    readonly MemoryStream _body = new();
    byte[]? _data;

    /// <summary>The most bytes the body may hold; a longer body fails the request.</summary>
    public long maxLength { get; set; } = DefaultMaxLength;

    internal override void Write(byte[] buffer, int count)
    {
        lock (_body)
        {
            if (_body.Length + count > maxLength) throw new IOException($"The answer is longer than {maxLength} bytes");
            _body.Write(buffer, 0, count);
        }
    }

    internal override void Finish(bool success)
    {
        lock (_body) _data = _body.ToArray();
        base.Finish(success);
    }

    public override byte[]? data
    {
        get
        {
            if (_data != null) return _data;
            lock (_body) return _body.ToArray();
        }
    }

    public static string? GetContent(WebRequest request) => request.downloadHandler?.text;
}

/// <summary>
/// Writes the body straight to a file from the transfer thread, appending when asked (a resumed range). A failed
/// transfer leaves what arrived, so that it can be resumed, unless <see cref="removeFileOnAbort"/> is set.
/// </summary>
public sealed class DownloadHandlerFile : DownloadHandler
{
    readonly string _path;
    readonly bool _append;
    FileStream? _file;
    readonly object _lock = new();

    public DownloadHandlerFile(string path, bool append = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        _path = path;
        _append = append;
    }

    public bool removeFileOnAbort { get; set; }

    public string path => _path;

    internal override void Begin(long contentLength)
    {
        lock (_lock)
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(_path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            _file = new FileStream(_path, _append ? FileMode.Append : FileMode.Create, FileAccess.Write, FileShare.Read);
        }
    }

    internal override void Write(byte[] buffer, int count)
    {
        lock (_lock)
        {
            if (_file == null) Begin(-1);
            _file!.Write(buffer, 0, count);
        }
    }

    internal override void End(bool success)
    {
        lock (_lock)
        {
            if (_file == null && success) Begin(-1); // an empty body still makes the file
            _file?.Dispose();
            _file = null;
            if (!success && removeFileOnAbort)
            {
                try
                {
                    File.Delete(_path);
                }
                catch (IOException)
                {
                }
            }
        }
    }

    protected override void Dispose(bool disposing)
    {
        lock (_lock)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}

/// <summary>Decodes a PNG or JPG body into a texture on the main thread.</summary>
public sealed class DownloadHandlerTexture : DownloadHandler
{
    readonly DownloadHandlerBuffer _buffer = new();
    readonly bool _readable;
    Texture2D? _texture;

    public DownloadHandlerTexture(bool readable = true) => _readable = readable;

    public Texture2D? texture => _texture;

    public override byte[]? data => _buffer.data;

    internal override void Write(byte[] buffer, int count) => _buffer.Write(buffer, count);

    internal override void Finish(bool success)
    {
        _buffer.Finish(success);
        if (success)
        {
            var tex = new Texture2D(2, 2);
            if (tex.LoadImage(_buffer.data ?? Array.Empty<byte>(), !_readable)) _texture = tex;
            else error = "Texture could not be decoded";
        }
        base.Finish(success);
    }

    public static Texture2D? GetContent(WebRequest request) => (request.downloadHandler as DownloadHandlerTexture)?.texture;
}

/// <summary>
/// Hands each block to <see cref="ReceiveData"/> on the main thread, in the caller's own buffer: the transfer
/// thread fills the buffer, waits, and goes on only after the block was taken, so one buffer is in flight and
/// nothing is allocated per block. Returning false stops the transfer.
/// </summary>
public abstract class DownloadHandlerScript : DownloadHandler
{
    readonly byte[] _buffer;

    protected DownloadHandlerScript(byte[] preallocatedBuffer)
    {
        ArgumentNullException.ThrowIfNull(preallocatedBuffer);
        if (preallocatedBuffer.Length == 0) throw new ArgumentException("The receive buffer is empty", nameof(preallocatedBuffer));
        _buffer = preallocatedBuffer;
    }

    internal byte[] Buffer => _buffer;

    internal override int BlockSize => _buffer.Length;

    internal override bool OnMainThread => true;

    internal override void Write(byte[] buffer, int count) => throw new InvalidOperationException("blocks go through the main thread");

    /// <summary>Main thread: a block of <paramref name="dataLength"/> bytes at the start of the buffer.</summary>
    protected internal virtual bool ReceiveData(byte[] data, int dataLength) => true;

    /// <summary>Main thread: the response's length, when the server gave one.</summary>
    protected internal virtual void ReceiveContentLengthHeader(ulong contentLength) { }

    /// <summary>Main thread: the body is complete.</summary>
    protected internal virtual void CompleteContent() { }

    internal override void Finish(bool success)
    {
        if (success) CompleteContent();
        base.Finish(success);
    }
}

/// <summary>What a request sends as its body.</summary>
public abstract class UploadHandler : IDisposable
{
    public string? contentType { get; set; }

    public virtual byte[]? data => null;

    internal abstract Stream Open();

    internal abstract long Length { get; }

    public void Dispose() => GC.SuppressFinalize(this);
}

public sealed class UploadHandlerRaw : UploadHandler
{
    readonly byte[] _data;

    public UploadHandlerRaw(byte[]? data) => _data = data ?? Array.Empty<byte>();

    public override byte[] data => _data;

    internal override Stream Open() => new MemoryStream(_data, false);

    internal override long Length => _data.Length;
}

/// <summary>Sends a file's bytes, read while sending.</summary>
public sealed class UploadHandlerFile : UploadHandler
{
    readonly string _path;

    public UploadHandlerFile(string filePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        _path = filePath;
    }

    internal override Stream Open() => new FileStream(_path, FileMode.Open, FileAccess.Read, FileShare.Read);

    internal override long Length => new FileInfo(_path).Length;
}

/// <summary>Loads a WAV (or, with a window, OGG) body into an audio clip on the main thread.</summary>
public sealed class DownloadHandlerAudioClip : DownloadHandler
{
    readonly DownloadHandlerBuffer _buffer = new();
    readonly string _name;
    AudioClip? _clip;

    public DownloadHandlerAudioClip(string url) => _name = System.IO.Path.GetFileNameWithoutExtension(new Uri(url, UriKind.RelativeOrAbsolute).IsAbsoluteUri ? new Uri(url).LocalPath : url);

    public AudioClip? audioClip => _clip;

    public override byte[]? data => _buffer.data;

    internal override void Write(byte[] buffer, int count) => _buffer.Write(buffer, count);

    internal override void Finish(bool success)
    {
        _buffer.Finish(success);
        if (success)
        {
            _clip = AudioClip.Load(_buffer.data ?? Array.Empty<byte>(), _name);
            if (_clip == null) error = "Audio clip could not be decoded";
        }
        base.Finish(success);
    }

    public static AudioClip? GetContent(WebRequest request) => (request.downloadHandler as DownloadHandlerAudioClip)?.audioClip;
}
