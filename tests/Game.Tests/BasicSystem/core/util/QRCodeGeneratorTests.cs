/*
 * Proves that generated QR codes can be read and have the expected size, error level and
 * orientation. The main tests draw a text through the QRCodeGenerator singleton, turn the texture
 * into a greyscale image file in Decode, and compare what the external zbarimg program reads with
 * the input. Other tests read modules straight from the texture, which has one pixel per module
 * and its first row at the bottom. The generator keeps its latest texture in a static field, so
 * ClearTexture and the next call act on shared state.
 */
using System.Diagnostics;
using System.Text;
using Engine;
using Fixtures;
using Xunit;

namespace Game.Tests.BasicSystem.core.util;

/// <summary>QR textures are read back by a real decoder (zbarimg), as a phone camera would see them on screen.</summary>
public class QRCodeGeneratorTests
{
    /// <summary>
    /// The samples cover digits only, upper-case text, mixed-case text and text beyond ASCII, which
    /// call for different encodings.
    /// </summary>
    [Theory]
    [InlineData("A")]
    [InlineData("0123456789012345678901234567890123456789")]
    [InlineData("HTTP://EXAMPLE.INVALID/INVITE?CODE=ABC123")]
    [InlineData("https://example.invalid/invite?code=abc123&server=7")]
    [InlineData("邀请码 ZX-7781 · éàü")]
    public void Codes_read_back_as_their_text(string content)
    {
        using var e = new TestEngine();
        var tex = QRCodeGenerator.Instance.GeneratorTexture2D(content);
        Assert.True(tex.width >= QrSize(5));
        Assert.Equal(tex.width, tex.height);
        Assert.Equal(FilterMode.Point, tex.filterMode);
        Assert.Same(tex, QRCodeGenerator.texture);
        Assert.Equal(content, Decode(tex));
    }

    [Fact]
    public void Every_version_from_5_to_40_reads_back_at_its_byte_capacity()
    {
        using var e = new TestEngine();
        var texts = new List<string>();
        for (int v = QRCodeGenerator.MinVersion; v <= QRCodeGenerator.MaxVersion; v++)
        {
            // byte mode: 4 mode bits, 8 or 16 count bits, 8 bits per byte
            int bytes = (QrEncoder.DataCodewords(v) * 8 - 4 - (v <= 9 ? 8 : 16)) / 8;
            // The version number makes each text distinct, and the lower-case ASCII filler forces
            // byte mode at one byte per character. For version 5 this gives (46·8 - 4 - 8) / 8 =
            // 44 characters.
            var text = new StringBuilder().Append('v').Append(v).Append('-');
            for (int i = 0; text.Length < bytes; i++) text.Append((char)('a' + i % 26));
            var tex = QRCodeGenerator.Instance.GeneratorTexture2D(text.ToString());
            Assert.Equal(QrSize(v), tex.width);
            Assert.Equal(text.ToString(), Decode(tex));
            texts.Add(text.ToString());
        }
        // one byte more than version 40 holds at level H
        Assert.ThrowsAny<ArgumentException>(() => QRCodeGenerator.Instance.GeneratorTexture2D(texts[^1] + "x"));
    }

    [Fact]
    public void Tightest_mode_picks_the_smallest_version()
    {
        using var e = new TestEngine();
        // 44 bytes fill version 5 in byte mode; the same count of digits or upper-case letters fits as well
        Assert.Equal(QrSize(5), QRCodeGenerator.Instance.GeneratorTexture2D(new string('7', 106)).width);
        // Version 5 holds 368 data bits at this level. 106 digits need 4 + 10 + 35·10 + 4 = 368
        // and just fit; a 107th makes it 371.
        Assert.Equal(QrSize(6), QRCodeGenerator.Instance.GeneratorTexture2D(new string('7', 107)).width);
        Assert.Equal(QrSize(5), QRCodeGenerator.Instance.GeneratorTexture2D(new string('K', 64)).width);
        // Two upper-case letters share 11 bits: 64 take 4 + 9 + 352 = 365 bits, while 65 take 371
        // and overflow version 5.
        Assert.Equal(QrSize(6), QRCodeGenerator.Instance.GeneratorTexture2D(new string('K', 65)).width);
        Assert.Equal(QrSize(5), QRCodeGenerator.Instance.GeneratorTexture2D(new string('k', 44)).width);
        // In byte mode 44 letters take 4 + 8 + 352 = 364 bits and 45 take 372.
        Assert.Equal(QrSize(6), QRCodeGenerator.Instance.GeneratorTexture2D(new string('k', 45)).width);
    }

    [Fact]
    public void Format_field_says_level_H_and_mask_2()
    {
        using var e = new TestEngine();
        var tex = QRCodeGenerator.Instance.GeneratorTexture2D("mask");
        // the format bits beside the top-left finder, column 8 rows 0-5 and row 8 columns 0-5, read back
        int size = tex.width;
        // Takes y from the top, as QR layouts are described, and flips it because texture rows
        // count from the bottom.
        bool Dark(int x, int y) => tex.GetPixel(x, size - 1 - y).r < 0.5f;
        int bits = 0;
        for (int i = 0; i <= 5; i++) bits |= (Dark(8, i) ? 1 : 0) << i;
        // Row 6 and column 6 carry the timing pattern, so the format bits skip them: bit 6 is in
        // row 7, bit 7 in the corner (8, 8) and bit 8 in column 7.
        bits |= (Dark(8, 7) ? 1 : 0) << 6;
        bits |= (Dark(8, 8) ? 1 : 0) << 7;
        bits |= (Dark(7, 8) ? 1 : 0) << 8;
        for (int i = 9; i < 15; i++) bits |= (Dark(14 - i, 8) ? 1 : 0) << i;
        // XOR removes the format field's fixed pattern, and the shift drops its 10
        // error-correction bits. Five bits remain: two for the level, where binary 10 means H, and
        // three for the mask.
        int data = (bits ^ 0x5412) >> 10;
        Assert.Equal(0b10, data >> 3);
        Assert.Equal(2, data & 7);
        // upright, not mirrored: finders at the top right and bottom left, none at the bottom right
        bool Finder(int left, int top)
        {
            for (int dy = 0; dy < 7; dy++)
                for (int dx = 0; dx < 7; dx++)
                    if (Dark(left + dx, top + dy) != (Math.Max(Math.Abs(dx - 3), Math.Abs(dy - 3)) != 2)) return false;
            return true;
        }
        Assert.True(Finder(size - 7, 0));
        Assert.True(Finder(0, size - 7));
        Assert.False(Finder(size - 7, size - 7));
        // This module beside the bottom-left finder is dark in each QR code, whatever the content.
        Assert.True(Dark(8, size - 8));
    }

    [Fact]
    public void ClearTexture_destroys_the_last_texture()
    {
        using var e = new TestEngine();
        var tex = QRCodeGenerator.Instance.GeneratorTexture2D("bye");
        QRCodeGenerator.Instance.ClearTexture();
        // The variable still holds a reference; the engine's own equality reports a destroyed
        // object as null, which is why Assert.Null is not used here.
        Assert.True(tex == null);
        Assert.Null(QRCodeGenerator.texture);
        // Clearing again with no texture left must not throw.
        QRCodeGenerator.Instance.ClearTexture();
    }

    /// <summary>
    /// Modules per side: 37 for version 5, 177 for version 40.
    /// </summary>
    static int QrSize(int version) => version * 4 + 17;

    /// <summary>The decoder's text of the texture as shown: a four-module quiet zone, four pixels per module.</summary>
    internal static string Decode(Texture2D tex)
    {
        var zbar = FindZbar() ?? throw new InvalidOperationException(
            "zbarimg is missing: install Debian's zbar-tools (./test.sh installs it) to read QR codes back");
        const int scale = 4, quiet = 4;
        int n = tex.width, side = (n + 2 * quiet) * scale;
        var px = tex.GetPixels32();
        var img = new byte[side * side];
        // Starting from white supplies the quiet zone, since the loops below write only the code's
        // own area. Version 5 gives a side of (37 + 8)·4 = 180 pixels.
        Array.Fill(img, (byte)255);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // the texture's last row is the top of the picture
                byte v = px[(n - 1 - y) * n + x].r;
                for (int dy = 0; dy < scale; dy++)
                    for (int dx = 0; dx < scale; dx++)
                        img[((y + quiet) * scale + dy) * side + (x + quiet) * scale + dx] = v;
            }
        var path = Path.Combine(Path.GetTempPath(), $"qr-{Guid.NewGuid():N}.pgm");
        try
        {
            // The inner using closes the file before zbarimg opens it; otherwise the image could
            // be incomplete on disk.
            using (var f = File.Create(path))
            {
                f.Write(Encoding.ASCII.GetBytes($"P5\n{side} {side}\n255\n"));
                f.Write(img);
            }
            // All symbologies are switched off and then QR alone is switched on, so the order of
            // the two options matters. Raw output leaves out the symbol type before the text.
            var psi = new ProcessStartInfo(zbar, new[] { "--quiet", "--raw", "-Sdisable", "-Sqrcode.enable", path })
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                StandardOutputEncoding = Encoding.UTF8,
            };
            using var p = Process.Start(psi)!;
            var output = p.StandardOutput.ReadToEnd();
            var error = p.StandardError.ReadToEnd();
            p.WaitForExit();
            Assert.True(p.ExitCode == 0, $"zbarimg could not read the code (exit {p.ExitCode}): {error}");
            // zbarimg ends its output with a newline; only that one is cut, so a newline within
            // the content would survive.
            return output.EndsWith('\n') ? output[..^1] : output;
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// Searches the PATH directories in order, split at the Unix separator, and gives null if none
    /// holds the program or PATH is unset.
    /// </summary>
    static string? FindZbar()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, "zbarimg");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
