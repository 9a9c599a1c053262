namespace Engine;

/// <summary>
/// The window's native decoders, which need no window, loaded when the first file comes: a run without a window
/// reads the same pictures and sounds as one with it. Where the window library itself is missing, PNG is still read
/// in managed code and a JPG or OGG is refused, said once.
/// </summary>
internal static class NativeDecoders
{
    static readonly object s_lock = new();
    static bool s_tried;
    static RaylibImageCodec? s_image;
    static RaylibAudioCodec? s_audio;

    static bool Load()
    {
        lock (s_lock)
        {
            if (s_tried) return s_image is not null;
            s_tried = true;
            try
            {
                s_image = new RaylibImageCodec();
                s_audio = new RaylibAudioCodec();
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or TypeInitializationException)
            {
                s_image = null;
                s_audio = null;
                Debug.LogError($"The native picture and sound decoders could not be loaded: PNG is read in managed code, JPG and OGG files are refused ({e.Message})");
            }
            return s_image is not null;
        }
    }

    public static RaylibImageCodec? Image => Load() ? s_image : null;

    public static RaylibAudioCodec? Audio => Load() ? s_audio : null;
}

/// <summary>Pictures decoded as the window decodes them; PNG written in managed code.</summary>
internal sealed class HeadlessImageCodec : IImageCodec
{
    readonly PngCodec _png = new();

    public Color32[]? Decode(ReadOnlySpan<byte> data, out int width, out int height)
        => NativeDecoders.Image is { } native ? native.Decode(data, out width, out height) : _png.Decode(data, out width, out height);

    public byte[] EncodePng(ReadOnlySpan<Color32> pixels, int width, int height) => _png.EncodePng(pixels, width, height);

    public void WritePng(Stream to, ReadOnlySpan<Color32> pixels, int width, int height) => PngCodec.Write(to, pixels, width, height);

    public void WriteUniformPng(Stream to, Color32 colour, int width, int height) => PngCodec.WriteUniform(to, colour, width, height);
}

/// <summary>OGG decoded as the window decodes it; none where the native decoder is missing.</summary>
internal sealed class HeadlessAudioCodec : IAudioCodec
{
    public float[]? Decode(ReadOnlySpan<byte> data, string fileType, out int channels, out int frequency)
    {
        channels = frequency = 0;
        return NativeDecoders.Audio?.Decode(data, fileType, out channels, out frequency);
    }
}
