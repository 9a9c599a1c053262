namespace Fixtures;

/// <summary>One table of RIFF chunk layouts for every WAV reader: a 16-bit mono file of <see cref="Samples"/> whose
/// chunks sit on both sides of the odd size and its pad byte, or run past the end of the file.</summary>
public static class WavKit
{
    public static readonly short[] Samples = [1000, -2000, 3000];

    /// <summary>Each layout's name, whether a reader gives <see cref="Samples"/> from it (else it refuses it), and
    /// its bytes.</summary>
    public static readonly IReadOnlyList<(string name, bool readable, Func<byte[]> file)> Layouts =
    [
        ("no other chunk", true, () => Wav()),
        ("an odd chunk and its pad byte", true, () => Wav(before: "ddd"u8.ToArray())),
        ("an even chunk, no pad byte", true, () => Wav(before: "dddd"u8.ToArray())),
        ("an odd format chunk and its pad byte", true, () => Wav(fmtExtra: 1)),
        ("an even format chunk longer than 16 bytes", true, () => Wav(fmtExtra: 2)),
        ("an odd data chunk: its whole samples", true, () => Wav(dataExtra: 1)),
        ("a chunk one byte past the end", false, () => Wav(before: "ddd"u8.ToArray(), beforeSize: 0, cutAfterBefore: true, sizeFromEnd: 1)),
        ("a chunk up to the end and no data", false, () => Wav(before: "dddd"u8.ToArray(), beforeSize: 0, cutAfterBefore: true, sizeFromEnd: 0)),
        ("a chunk size past 2 GiB", false, () => Wav(before: "ddd"u8.ToArray(), beforeSize: 0x8000_0001)),
    ];

    public static (bool readable, byte[] file) Layout(string name)
    {
        var (_, readable, file) = Layouts.Single(l => l.name == name);
        return (readable, file());
    }

    /// <summary>The file: a format chunk of 16 + <paramref name="fmtExtra"/> bytes, an optional "LIST" chunk of
    /// <paramref name="before"/> (its declared size <paramref name="beforeSize"/> when given, or the bytes to the end
    /// plus <paramref name="sizeFromEnd"/> when the file is cut after it), then the data chunk.</summary>
    static byte[] Wav(int fmtExtra = 0, byte[]? before = null, uint beforeSize = 0, bool cutAfterBefore = false, int sizeFromEnd = 0, int dataExtra = 0)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        w.Write(0);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16 + fmtExtra);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(8000);
        w.Write(16000);
        w.Write((short)2);
        w.Write((short)16);
        for (int i = 0; i < fmtExtra; i++) w.Write((byte)0x7A);
        if ((fmtExtra & 1) != 0) w.Write((byte)0);
        if (before != null)
        {
            w.Write("LIST"u8);
            long sizeAt = ms.Position;
            w.Write(beforeSize != 0 ? beforeSize : (uint)before.Length);
            w.Write(before);
            if (cutAfterBefore)
            {
                w.Flush();
                ms.Position = sizeAt;
                w.Write((uint)(before.Length + sizeFromEnd));
                return Sized(ms);
            }
            if ((before.Length & 1) != 0) w.Write((byte)0);
        }
        w.Write("data"u8);
        w.Write(Samples.Length * 2 + dataExtra);
        foreach (short s in Samples) w.Write(s);
        for (int i = 0; i < dataExtra; i++) w.Write((byte)0x7A);
        return Sized(ms);
    }

    static byte[] Sized(MemoryStream ms)
    {
        var b = ms.ToArray();
        BitConverter.GetBytes(b.Length - 8).CopyTo(b, 4);
        return b;
    }
}
