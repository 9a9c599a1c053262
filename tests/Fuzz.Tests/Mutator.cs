namespace Fuzz.Tests;

/// <summary>Makes inputs from seeds with one to four random edits each: bit flips, bytes set to the values that
/// sit on encoding edges, runs inserted, deleted or repeated, the input cut short, or another seed spliced in.</summary>
public sealed class Mutator(Random rng, IReadOnlyList<byte[]> seeds)
{
    static readonly byte[] Edges = [0x00, 0x01, 0x02, 0x7F, 0x80, 0xFF, 0xFE, 0x10, 0x0F, 0x3F, 0x40];

    public byte[] Next()
    {
        var data = new List<byte>(seeds[rng.Next(seeds.Count)]);
        int edits = 1 + rng.Next(4);
        for (int i = 0; i < edits; i++) Edit(data);
        return data.ToArray();
    }

    void Edit(List<byte> data)
    {
        int at = data.Count == 0 ? 0 : rng.Next(data.Count);
        switch (rng.Next(data.Count == 0 ? 1 : 8))
        {
            case 0: // insert a short run
                int n = 1 + rng.Next(8);
                for (int i = 0; i < n; i++) data.Insert(at, rng.Next(2) == 0 ? Edges[rng.Next(Edges.Length)] : (byte)rng.Next(256));
                break;
            case 1:
                data[at] ^= (byte)(1 << rng.Next(8));
                break;
            case 2:
                data[at] = Edges[rng.Next(Edges.Length)];
                break;
            case 3:
                data[at] = (byte)rng.Next(256);
                break;
            case 4: // delete a run
                data.RemoveRange(at, Math.Min(data.Count - at, 1 + rng.Next(16)));
                break;
            case 5: // repeat a run
                int length = Math.Min(data.Count - at, 1 + rng.Next(32));
                var run = data.GetRange(at, length);
                int times = 1 + rng.Next(rng.Next(8) == 0 ? 200 : 4);
                for (int i = 0; i < times; i++) data.InsertRange(at, run);
                break;
            case 6: // cut short
                data.RemoveRange(at, data.Count - at);
                break;
            default: // splice in part of another seed
                var other = seeds[rng.Next(seeds.Count)];
                if (other.Length == 0) break;
                int from = rng.Next(other.Length);
                data.InsertRange(at, other.AsSpan(from, Math.Min(other.Length - from, 1 + rng.Next(64))).ToArray());
                break;
        }
    }
}
