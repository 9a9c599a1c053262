using Framework;
using ICSharpCode.SharpZipLib.BZip2;

namespace Tools.Update;

/// <summary>A small BSDIFF40 writer: runs of a chosen length, each diffed against the old file at its position plus a shift.</summary>
public static class BsDiffWriter
{
    /// <summary>A patch from old to new in runs of <paramref name="run"/> bytes, each diffed against old at newPos + shift.</summary>
    public static byte[] Make(byte[] old, byte[] nu, int run = int.MaxValue, long shift = 0)
    {
        var ctrl = new MemoryStream();
        var diff = new MemoryStream();
        var extra = new MemoryStream();
        var t = new byte[24];
        // a first empty run moves the old position to the shift
        BsPatch.WriteOffT(t.AsSpan(16), shift);
        ctrl.Write(t);
        for (long newPos = 0; newPos < nu.Length;)
        {
            long len = Math.Min(run, nu.Length - newPos);
            long start = newPos + shift;
            long x = len - len / 4, y = len - x;
            for (long i = 0; i < x; i++)
            {
                long o = start + i;
                diff.WriteByte((byte)(nu[newPos + i] - (o >= 0 && o < old.Length ? old[o] : 0)));
            }
            extra.Write(nu, (int)(newPos + x), (int)y);
            long nextStart = newPos + len + shift;
            BsPatch.WriteOffT(t, x);
            BsPatch.WriteOffT(t.AsSpan(8), y);
            BsPatch.WriteOffT(t.AsSpan(16), nextStart - (start + x));
            ctrl.Write(t);
            newPos += len;
        }
        var c = Bz(ctrl.ToArray());
        var d = Bz(diff.ToArray());
        var e = Bz(extra.ToArray());
        var head = new byte[32];
        "BSDIFF40"u8.CopyTo(head);
        BsPatch.WriteOffT(head.AsSpan(8), c.Length);
        BsPatch.WriteOffT(head.AsSpan(16), d.Length);
        BsPatch.WriteOffT(head.AsSpan(24), nu.Length);
        return [.. head, .. c, .. d, .. e];
    }

    static byte[] Bz(byte[] data)
    {
        var ms = new MemoryStream();
        using (var bz = new BZip2OutputStream(ms)) bz.Write(data);
        return ms.ToArray();
    }
}
