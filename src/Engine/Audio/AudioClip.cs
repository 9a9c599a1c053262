using System.Buffers.Binary;

namespace Engine;

public enum AudioDataLoadState
{
    Unloaded = 0,
    Loading = 1,
    Loaded = 2,
    Failed = 3,
}

/// <summary>Decodes compressed sound files (OGG) into interleaved float samples.</summary>
public interface IAudioCodec
{
    float[]? Decode(ReadOnlySpan<byte> data, string fileType, out int channels, out int frequency);
}

public static class AudioCodecs
{
    static IAudioCodec? s_current;
    static bool s_set;

    /// <summary>The decoder for OGG files: the engine's backend's, unless the application installed its own.</summary>
    public static IAudioCodec? Current
    {
        get => s_current;
        set
        {
            s_current = value;
            s_set = value is not null;
        }
    }

    internal static void Install(IAudioCodec? codec)
    {
        if (!s_set) s_current = codec;
    }
}

/// <summary>
/// A sound held as interleaved float samples in [-1, 1]. Loaded from WAV (8, 16, 24 or 32-bit integer, or 32-bit
/// float PCM) or OGG, or made in code with <see cref="Create"/> and <see cref="SetData"/>.
/// </summary>
public sealed class AudioClip : Object
{
    float[] _data = Array.Empty<float>();
    int _frames, _channels = 1, _frequency = 44100;

    /// <summary>Bumped whenever the samples change, so that devices reload them.</summary>
    internal int Version;

    AudioClip() => World.Current.Assets.Add(this);

    public int samples => _frames;
    public int channels => _channels;
    public int frequency => _frequency;
    public float length => _frequency > 0 ? (float)_frames / _frequency : 0f;
    public bool loadInBackground { get; set; }
    public bool preloadAudioData => true;
    public AudioDataLoadState loadState { get; private set; } = AudioDataLoadState.Loaded;
    public bool LoadAudioData() => loadState == AudioDataLoadState.Loaded;
    public bool UnloadAudioData() => true;

    internal float[] Data => _data;

    /// <summary>A silent clip of the given size, filled later with <see cref="SetData"/>. Streaming is not needed here.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency, bool stream)
    {
        if (lengthSamples < 0 || channels < 1 || channels > 8 || frequency < 1 || (long)lengthSamples * channels > int.MaxValue / 2)
            throw new ArgumentException($"AudioClip.Create: invalid size ({lengthSamples} samples, {channels} channels, {frequency} Hz)");
        return new AudioClip
        {
            name = name ?? "",
            _frames = lengthSamples,
            _channels = channels,
            _frequency = frequency,
            _data = new float[lengthSamples * channels],
        };
    }

    /// <summary>Writes interleaved samples from sample frame offsetSamples; answers false (logged) when they do not fit.</summary>
    public bool SetData(float[] data, int offsetSamples)
    {
        if (data == null || offsetSamples < 0 || (long)offsetSamples * _channels + data.Length > _data.Length)
        {
            Debug.LogError($"AudioClip.SetData: {data?.Length ?? 0} values at frame {offsetSamples} do not fit '{name}' ({_data.Length} values)");
            return false;
        }
        Array.Copy(data, 0, _data, offsetSamples * _channels, data.Length);
        Version++;
        return true;
    }

    /// <summary>Reads interleaved samples from frame offsetSamples, wrapping round the clip's end as the usual engine does.</summary>
    public bool GetData(float[] data, int offsetSamples)
    {
        if (data == null || offsetSamples < 0 || _data.Length == 0)
        {
            Debug.LogError($"AudioClip.GetData: nothing to read from '{name}' at frame {offsetSamples}");
            return false;
        }
        int start = (int)((long)offsetSamples * _channels % _data.Length);
        for (int i = 0; i < data.Length; i++) data[i] = _data[(start + i) % _data.Length];
        return true;
    }

    /// <summary>Loads a WAV or OGG file's bytes (told apart by their header); none, with a logged error, when unreadable.</summary>
    public static AudioClip? Load(byte[] bytes, string name)
    {
        if (bytes == null || bytes.Length < 12)
        {
            Debug.LogError($"AudioClip '{name}': not a sound file ({bytes?.Length ?? 0} bytes)");
            return null;
        }
        if (bytes.AsSpan(0, 4).SequenceEqual("RIFF"u8) && bytes.AsSpan(8, 4).SequenceEqual("WAVE"u8))
            return LoadWav(bytes, name);
        if (bytes.AsSpan(0, 4).SequenceEqual("OggS"u8))
        {
            var codec = AudioCodecs.Current;
            if (codec is null)
            {
                Debug.LogError($"AudioClip '{name}': no OGG decoder is installed (WAV needs none)");
                return null;
            }
            float[]? pcm = null;
            int ch = 0, freq = 0;
            try
            {
                pcm = codec?.Decode(bytes, ".ogg", out ch, out freq);
            }
            catch (Exception e)
            {
                Debug.LogError($"AudioClip '{name}': OGG decoding failed: {e.Message}");
                return null;
            }
            if (pcm == null || ch < 1 || freq < 1)
            {
                Debug.LogError($"AudioClip '{name}': not a readable OGG file");
                return null;
            }
            return new AudioClip { name = name ?? "", _data = pcm, _channels = ch, _frequency = freq, _frames = pcm.Length / ch };
        }
        Debug.LogError($"AudioClip '{name}': neither WAV nor OGG");
        return null;
    }

    static AudioClip? LoadWav(byte[] b, string name)
    {
        int format = 0, ch = 0, rate = 0, bits = 0;
        ReadOnlySpan<byte> pcm = default;
        bool haveFmt = false, haveData = false;
        int pos = 12;
        while (pos + 8 <= b.Length)
        {
            var id = b.AsSpan(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(pos + 4, 4));
            int body = pos + 8;
            long left = b.Length - body;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || size > left) return Bad(name, "format chunk is truncated");
                format = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body, 2));
                ch = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body + 2, 2));
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body + 14, 2));
                // WAVE_FORMAT_EXTENSIBLE keeps the real format in its sub-format's first two bytes
                if (format == 0xFFFE && size >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body + 24, 2));
                haveFmt = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                // a data size past the file's end is cut to what is there (files written by streaming tools)
                long take = Math.Min(size, left);
                pcm = b.AsSpan(body, (int)take);
                haveData = true;
                if (size > left) Debug.LogWarning($"AudioClip '{name}': data chunk is truncated; {take} of {size} bytes kept");
                break;
            }
            if (size > left) return Bad(name, $"chunk '{System.Text.Encoding.ASCII.GetString(id)}' is truncated");
            pos = body + (int)size + (int)(size & 1);
        }
        if (!haveFmt || !haveData) return Bad(name, "format or data chunk missing");
        if (ch < 1 || ch > 8 || rate < 1) return Bad(name, $"{ch} channels at {rate} Hz");
        bool isFloat = format == 3 && bits == 32;
        if (!(format == 1 && bits is 8 or 16 or 24 or 32) && !isFloat) return Bad(name, $"format {format} with {bits} bits is not supported");
        int bytesPer = bits / 8;
        int frames = pcm.Length / (bytesPer * ch);
        var data = new float[frames * ch];
        for (int i = 0; i < data.Length; i++)
        {
            var s = pcm.Slice(i * bytesPer, bytesPer);
            data[i] = isFloat ? BinaryPrimitives.ReadSingleLittleEndian(s) : bits switch
            {
                8 => (s[0] - 128) / 128f,
                16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                24 => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        }
        return new AudioClip { name = name ?? "", _data = data, _channels = ch, _frequency = rate, _frames = frames };
    }

    static AudioClip? Bad(string name, string why)
    {
        Debug.LogError($"AudioClip '{name}': bad WAV file: {why}");
        return null;
    }
}
