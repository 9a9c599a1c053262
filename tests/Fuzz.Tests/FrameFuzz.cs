using System.Buffers.Binary;
using System.Text;
using cs;
using Fixtures;
using Game.Tests;
using Network;
using Xunit;

namespace Fuzz.Tests;

/// <summary>The receiver's frame codec reads mutated receive streams, plain and enciphered: nothing escapes it,
/// every packet it queues comes back to its pools, and it ends on the stream's end.</summary>
public sealed class FrameFuzz : IDisposable
{
    readonly TestEngine _engine = new();

    public FrameFuzz()
    {
        GameKit.ResetCore();
        // the network's debug lines are on, as in a development build
        _engine.Manifest("{\"IsReleaseVer\":false}");
    }

    public void Dispose() => _engine.Dispose();

    static byte[] Child(uint cmd, uint seq, byte[] body)
    {
        var head = CSPkgHead.SerializeToBytes(new CSPkgHead { CmdID = cmd, MsgSeqID = seq });
        var b = new byte[4 + head.Length + body.Length];
        BinaryPrimitives.WriteUInt32BigEndian(b, ((uint)(head.Length + body.Length) << 8) | (uint)head.Length);
        head.CopyTo(b, 4);
        body.CopyTo(b, 4 + head.Length);
        return b;
    }

    static byte[] Frame(byte[] payload, byte flag = 0)
    {
        var b = new byte[4 + payload.Length];
        BinaryPrimitives.WriteUInt32BigEndian(b, ((uint)payload.Length << 8) | flag);
        payload.CopyTo(b, 4);
        return b;
    }

    static byte[] Concat(params byte[][] parts) => parts.SelectMany(p => p).ToArray();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_receiver_reads_mutated_streams_without_escaping(bool enciphered)
    {
        byte[] key = Encoding.UTF8.GetBytes(Encryption.OrigeSecretKey);
        var body = CSNoHandleRes.SerializeToBytes(new CSNoHandleRes { RetCode = 3 });
        byte[] two = Concat(Child(2, 1, body), Child(2140, 0, new byte[40]));
        var seeds = new List<byte[]>
        {
            Frame(two),
            Concat(Frame(Child(1, 1, [1])), Frame(Child(5, 2, body)), Frame([])),
            Frame(new XXTea().xxtea_encrypt(two, key), 1),
        };
        int main = MemoryStreamPool.RecvThreadMsPool.Outstanding;
        FuzzRun.Run("frames" + (enciphered ? " enciphered" : ""), seeds, FuzzRun.Inputs(2000), input =>
        {
            var codec = new PackCodec();
            if (enciphered)
            {
                codec.SetSecretKey(key);
                codec.EnabledEncrypt(true);
            }
            var receiver = new ReceiverThread(new MemoryStream(input), null) { PackCodec = codec };
            receiver.RecvReply = queue =>
            {
                while (queue.Count > 0)
                {
                    var p = queue.Dequeue();
                    MemoryStreamPool.RecvThreadMsPool.Delete(p.msBuf);
                    CmdPackPool.Recycle(p);
                }
            };
            // the thread's own loop, run on this thread: the end of the stream ends it
            receiver.RunHere();
            Assert.Equal(main, MemoryStreamPool.RecvThreadMsPool.Outstanding);
        });
    }
}
