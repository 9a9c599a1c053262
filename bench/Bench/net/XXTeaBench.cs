using System.Text;
using BenchmarkDotNet.Attributes;
using Network;

namespace Bench.net;

/// <summary>The packet cipher on 1 KiB and 64 KiB frames as the codec calls it (pool stream in, pool stream out),
/// beside the bare word kernel over a word array of the same size. Goal: at least 300 MiB/s.</summary>
[MemoryDiagnoser]
public class XXTeaBench
{
    [Params(1024, 65536)]
    public int Size;

    readonly XXTea _tea = new();
    byte[] _plain = null!, _cipher = null!, _key = null!;
    uint[] _words = null!;
    readonly uint[] _keyWords = [0x766F725A, 0x6361502E, 0x4B74656B, 0x36317965];

    [GlobalSetup]
    public void Setup()
    {
        _key = Encoding.UTF8.GetBytes(Encryption.OrigeSecretKey);
        _plain = new byte[Size];
        new Random(5).NextBytes(_plain);
        var ms = _tea.xxtea_encrypt_ext(_plain, Size, _key, out int n);
        _cipher = ms.ToArray();
        MemoryStreamPool.MainThreadMsPool.Delete(ms);
        _words = new uint[Size / 4 + 1];
    }

    [Benchmark]
    public int Encrypt()
    {
        var ms = _tea.xxtea_encrypt_ext(_plain, Size, _key, out int n);
        MemoryStreamPool.MainThreadMsPool.Delete(ms);
        return n;
    }

    [Benchmark]
    public int Decrypt()
    {
        var ms = _tea.xxtea_decrypt_ext(_cipher, _cipher.Length, _key, out int n);
        MemoryStreamPool.RecvThreadMsPool.Delete(ms);
        return n;
    }

    [Benchmark(Baseline = true)]
    public uint KernelOnly()
    {
        XXTea.xxtea_long_encrypt(_words, _words.Length, _keyWords);
        return _words[0];
    }
}
