/*
 * Builds small zip archives in memory, each a "clip.json" with a frame rate plus numbered PNG
 * pictures, and feeds them to VideoClip.Load, either alone or through a VideoPlayer. Playback
 * tests advance a shared engine by fixed steps and compare the frame number, texture and end
 * event. Loading tests compare every frame with its separately decoded picture, or expect null and
 * a logged reason for bad input. The helpers that forge sizes patch header bytes in otherwise
 * well-formed data.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Fixtures;
using Xunit;

namespace Engine.Tests.Rendering;

/// <summary>Frame clips: read from their zip, played at their rate in real time, looped, ended and skipped.</summary>
public sealed class VideoPlayerTests : IDisposable
{
    /// <summary>
    /// One step is 0.1 s while a frame of the 4 fps clips lasts 0.25 s, so steps and frames do not
    /// line up and the rounding is put to the test.
    /// </summary>
    readonly TestEngine _e = new(frameDelta: 0.1f);

    public void Dispose() => _e.Dispose();

    /// <summary>
    /// A frame's colour is its index modulo 3, so one pixel of the texture is enough to tell which
    /// of the three frames is shown.
    /// </summary>
    static readonly Color32[] Colours = { new(255, 0, 0, 255), new(0, 255, 0, 255), new(0, 0, 255, 255) };

    // a 4 x 2 clip of one colour per frame
    static byte[] Clip(string json, int frames = 3, int secondWidth = 4)
    {
        using var ms = new MemoryStream();
        // The archive must be disposed before the bytes are taken, because it writes its central
        // directory on disposal; the last argument keeps the memory stream open past that point.
        using (var z = new ZipArchive(ms, ZipArchiveMode.Create, true))
        {
            using (var s = z.CreateEntry("clip.json").Open()) s.Write(Encoding.UTF8.GetBytes(json));
            for (int i = 0; i < frames; i++)
            {
                // Only frame 1 takes the other width. With 6 it becomes a 6 x 2 picture between 4
                // x 2 ones, which the loader must refuse.
                int w = i == 1 ? secondWidth : 4;
                var png = new PngCodec().EncodePng(Enumerable.Repeat(Colours[i % 3], w * 2).ToArray(), w, 2);
                using var s = z.CreateEntry($"frames/{i:0000}.png").Open();
                s.Write(png);
            }
        }
        return ms.ToArray();
    }

    /// <summary>
    /// Play has already been called when the player is returned, so the tests attach their end
    /// handlers afterwards but before the first step.
    /// </summary>
    VideoPlayer Player(bool loop)
    {
        var p = new GameObject("MediaPlayer").AddComponent<VideoPlayer>();
        p.clip = VideoClip.Load(Clip("{\"fps\": 4}"), "test");
        p.isLooping = loop;
        p.Play();
        return p;
    }

    [Theory]
    // 4 frames a second at 0.1 s a step: frames 0 0 1 1 2 2 2, then the end
    [InlineData(false, new[] { 0, 0, 1, 1, 2, 2, 2, 2, 2 }, 1)]
    [InlineData(true, new[] { 0, 0, 1, 1, 2, 2, 2, 0, 0 }, 1)]
    public void A_clip_plays_its_frames_at_its_rate_and_tells_its_end(bool loop, int[] frames, int ends)
    {
        var p = Player(loop);
        int ended = 0;
        p.loopPointReached += _ => ended++;
        // Frame 0 must be on the texture straight after Play, before the engine has stepped.
        Assert.Equal(Colours[0], p.texture!.GetPixels32()[0]);
        var seen = new List<int>();
        // After step n the frame is the whole part of 0.1 × n × 4: step 3 gives 1.2, so frame 1,
        // and step 7 gives 2.8, so frame 2. Step 8 gives 3.2, past the three frames: a looping
        // clip goes on at 0.2, frame 0, and the other stays on frame 2.
        foreach (var _ in frames)
        {
            _e.Step();
            seen.Add((int)p.frame);
        }
        Assert.Equal(frames, seen);
        Assert.Equal(ends, ended);
        Assert.Equal(loop, p.isPlaying);
        // A clip that has ended keeps its last picture on the texture instead of clearing it.
        Assert.Equal(Colours[frames[^1]], p.texture!.GetPixels32()[0]);
    }

    [Fact]
    public void Skipping_ends_the_clip_at_once_and_the_skip_key_does_the_same()
    {
        // A looping clip is used because it would go on playing by itself, so the stop can only
        // come from the skip.
        var p = Player(true);
        int ended = 0;
        p.loopPointReached += _ => ended++;
        p.Skip();
        Assert.Equal((1, false), (ended, p.isPlaying));
        p.Skip(); // no longer playing: nothing more
        Assert.Equal(1, ended);
        p.skipKey = KeyCode.Escape;
        p.Play();
        _e.Backend.InputScript = s => s.SetKey(KeyCode.Escape, true);
        // This single step covers 0.1 s of a 0.75 s clip, so the second end event comes from the
        // key and not from running out of frames.
        _e.Step();
        Assert.Equal((2, false), (ended, p.isPlaying));
    }

    [Fact]
    public void The_sample_clip_is_read_from_the_streaming_folder_by_its_address()
    {
        // The player's url is relative to the streaming folder, so the sample has to be copied
        // there before Play looks for it.
        var dir = Path.Combine(Application.streamingAssetsPath, "Video");
        Directory.CreateDirectory(dir);
        File.Copy(Path.Combine(RepoPaths.Root, "content/streaming/Video/update_bg.vclip"), Path.Combine(dir, "update_bg.vclip"));
        var p = new GameObject("MediaPlayer").AddComponent<VideoPlayer>();
        p.url = "Video/update_bg.vclip";
        p.Play();
        Assert.True(p.isPlaying);
        Assert.Equal((256, 128, 16, 8f), (p.clip!.width, p.clip.height, p.clip.frameCount, p.clip.frameRate));
        Assert.Equal((256, 128), (p.texture!.width, p.texture.height));
    }

    [Theory]
    [InlineData("../outside.vclip", "outside the streaming folder")]
    [InlineData("Video/none.vclip", "no clip at")]
    public void An_address_outside_the_folder_or_of_no_file_plays_nothing(string url, string error)
    {
        // Both addresses leave the player stopped with a logged error instead of an exception; the
        // two texts keep the refused path apart from the missing file.
        var p = new GameObject("MediaPlayer").AddComponent<VideoPlayer>();
        p.url = url;
        p.Play();
        Assert.False(p.isPlaying);
        Assert.Contains(_e.Log.Errors, m => m.Contains(error));
    }

    // a clip of two pictures of noise, which runs of one colour would not make smaller
    static byte[] NoiseClip()
    {
        // The fixed seed gives the same noise on every run, so a failure can be repeated.
        var rng = new System.Random(3);
        using var ms = new MemoryStream();
        using (var z = new ZipArchive(ms, ZipArchiveMode.Create, true))
        {
            using (var s = z.CreateEntry("clip.json").Open()) s.Write(Encoding.UTF8.GetBytes("{\"fps\": 4}"));
            for (int i = 0; i < 2; i++)
            {
                var px = new Color32[16 * 8];
                for (int k = 0; k < px.Length; k++) px[k] = new Color32((byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(256), 255);
                using var s = z.CreateEntry($"frames/{i:0000}.png").Open();
                s.Write(new PngCodec().EncodePng(px, 16, 8));
            }
        }
        return ms.ToArray();
    }

    [Fact]
    public void Every_frame_gives_the_pixels_of_its_picture_whether_kept_as_runs_or_as_pixels()
    {
        // the sample clip's flat pictures are kept as runs of one colour, noise as its pixels
        var sample = File.ReadAllBytes(Path.Combine(RepoPaths.Root, "content/streaming/Video/update_bg.vclip"));
        // Both clips go through the same comparison, so the way a frame is stored must not show in
        // the pixels that come out.
        foreach (var bytes in new[] { sample, NoiseClip() })
        {
            var clip = VideoClip.Load(bytes, "clip")!;
            using var zip = new ZipArchive(new MemoryStream(bytes));
            // Frame order is the ordinal order of the entry names, which the zero-padded numbers
            // keep equal to the numeric order.
            var pictures = zip.Entries.Where(e => e.FullName.StartsWith("frames/", StringComparison.Ordinal)).OrderBy(e => e.FullName, StringComparer.Ordinal).ToList();
            Assert.Equal(pictures.Count, clip.frameCount);
            // The buffer is reused for all frames of a clip, so a pixel that CopyFrame failed to
            // write would keep the previous frame's colour and show up wherever the two pictures
            // differ.
            var shown = new Color32[clip.width * clip.height];
            for (int i = 0; i < clip.frameCount; i++)
            {
                using var picture = new MemoryStream();
                using (var s = pictures[i].Open()) s.CopyTo(picture);
                clip.CopyFrame(i, shown);
                Assert.Equal(new PngCodec().Decode(picture.ToArray(), out _, out _), shown);
            }
        }
    }

    /// <summary>
    /// Each row spoils one thing and leaves the rest well formed, so a row that loads points at the
    /// one check that let it through.
    /// </summary>
    public static TheoryData<string, byte[]> BadClips => new()
    {
        { "not a zip", Encoding.UTF8.GetBytes("not a zip") },
        { "no frame rate", Clip("{}") },
        { "a frame rate of 0", Clip("{\"fps\": 0}") },
        { "no frames", Clip("{\"fps\": 4}", frames: 0) },
        { "a frame of another size", Clip("{\"fps\": 4}", secondWidth: 6) },
    };

    [Theory]
    [MemberData(nameof(BadClips))]
    public void A_damaged_clip_reads_as_none_with_its_reason(string what, byte[] bytes)
    {
        Assert.Null(VideoClip.Load(bytes, what));
        Assert.Contains(_e.Log.Errors, m => m.Contains("not a readable frame clip"));
    }

    // a clip of one picture given as its bytes, the entry stored as it is
    static byte[] ClipOf(byte[] picture)
    {
        using var ms = new MemoryStream();
        using (var z = new ZipArchive(ms, ZipArchiveMode.Create, true))
        {
            using (var s = z.CreateEntry("clip.json").Open()) s.Write("{\"fps\": 4}"u8);
            // Storing the picture uncompressed keeps its size and bytes in the archive as given,
            // so the only odd thing is what the picture or the patched fields claim.
            using (var s = z.CreateEntry("frames/0000.png", CompressionLevel.NoCompression).Open()) s.Write(picture);
        }
        return ms.ToArray();
    }

    // a PNG head naming w x h, with no image data after it
    static byte[] PngHead(int w, int h)
    {
        var png = new PngCodec().EncodePng([new Color32(1, 2, 3, 255)], 1, 1);
        // A PNG opens with an 8-byte signature and the header chunk's 4-byte length and 4-byte
        // type, which puts the big-endian width at byte 16 and the height at byte 20. The other
        // bytes stay those of the 1 x 1 picture.
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), w);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), h);
        return png;
    }

    // the frame's entry claims far more bytes than the archive holds (its size fields changed in place)
    static byte[] ForgedEntrySize()
    {
        var zip = ClipOf(new PngCodec().EncodePng([new Color32(1, 2, 3, 255)], 1, 1));
        var name = "frames/0000.png"u8;
        // A zip states an entry's size twice: in the local header (size at 22, name at 30) and in
        // the central directory (size at 24, name at 46). Both are changed so that they agree. The
        // name check leaves "clip.json" untouched, and the bound of 46 keeps each slice inside the
        // array.
        for (int i = 0; i + 46 < zip.Length; i++)
        {
            if (BinaryPrimitives.ReadUInt32LittleEndian(zip.AsSpan(i)) == 0x04034b50 && zip.AsSpan(i + 30).StartsWith(name))
                BinaryPrimitives.WriteUInt32LittleEndian(zip.AsSpan(i + 22), 1_000_000_000);
            if (BinaryPrimitives.ReadUInt32LittleEndian(zip.AsSpan(i)) == 0x02014b50 && zip.AsSpan(i + 46).StartsWith(name))
                BinaryPrimitives.WriteUInt32LittleEndian(zip.AsSpan(i + 24), 1_000_000_000);
        }
        return zip;
    }

    /// <summary>
    /// Stands in as the installed codec to count decode calls. Decode reports failure with null and
    /// a zero size, so a picture that did reach it would still not load, but the count would give
    /// it away.
    /// </summary>
    sealed class CountingCodec : IImageCodec
    {
        public int Decodes;

        public Color32[]? Decode(ReadOnlySpan<byte> data, out int width, out int height)
        {
            Decodes++;
            width = height = 0;
            return null;
        }

        public byte[] EncodePng(ReadOnlySpan<Color32> pixels, int width, int height) => new PngCodec().EncodePng(pixels, width, height);
    }

    /// <summary>
    /// The third value is the part of the logged reason that proves which check refused the clip.
    /// At 4 bytes a pixel, 12,000 x 12,000 would take 576 MB once decoded, though the archive
    /// itself is tiny.
    /// </summary>
    public static TheoryData<string, byte[], string> OversizeClips => new()
    {
        { "a frame of 12,000 x 12,000", ClipOf(PngHead(12_000, 12_000)), "12000 x 12000" },
        { "a frame whose head names no size", ClipOf([0x89, (byte)'P', (byte)'N', (byte)'G', 0, 0, 0, 0]), "names no size" },
        { "an entry that claims a gigabyte", ForgedEntrySize(), "claims 1000000000 bytes" },
    };

    [Theory]
    [MemberData(nameof(OversizeClips))]
    public void A_size_past_the_bound_is_refused_from_the_headers_before_any_decoder_runs(string what, byte[] bytes, string reason)
    {
        // The current codec is static state shared with other code, so it is saved here and put
        // back in the finally block even when an assertion fails.
        var installed = ImageCodecs.Current;
        var counting = new CountingCodec();
        ImageCodecs.Current = counting;
        try
        {
            Assert.Null(VideoClip.Load(bytes, what));
            Assert.Contains(_e.Log.Errors, m => m.Contains("not a readable frame clip") && m.Contains(reason));
            Assert.Equal(0, counting.Decodes);
        }
        finally
        {
            ImageCodecs.Current = installed;
        }
    }
}
