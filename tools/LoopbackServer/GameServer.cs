using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using cs;
using Network;

namespace Tools.Loopback;

/// <summary>Faults a test can switch on while the server runs.</summary>
public sealed class Faults
{
    /// <summary>Requests are read and never answered.</summary>
    public volatile bool Drop;
    /// <summary>Milliseconds each reply waits before it goes out.</summary>
    public volatile int DelayMs;
    /// <summary>The next reply is cut after its first bytes and the connection closed.</summary>
    public volatile bool CloseMidFrame;
    /// <summary>A login is not answered: the connection is closed instead.</summary>
    public volatile bool RefuseLogin;
}

/// <summary>
/// A game server for one machine: it listens on 127.0.0.1 only, frames and ciphers as the client's channel does,
/// answers the login request, the heartbeat, the role request and a skill cast (its reply and three combat pushes,
/// see <see cref="CombatSample"/>), and drops anything it cannot read.
/// </summary>
public sealed class GameServer : IDisposable
{
    /// <summary>The role request this server answers with the role record; the sample scripts send it.</summary>
    public const uint RoleRequestCmd = 60001;
    /// <summary>The attribute key the role's level travels under in the role record.</summary>
    public const int LevelAttrKey = 1;
    const int MaxFrame = 1 << 20;

    readonly TcpListener _listener;
    readonly List<Socket> _peers = new();
    readonly Thread _accept;
    volatile bool _stopped;
    int _logins, _roleRequests;

    public readonly Faults Faults = new();
    public string RoleName { get; set; } = "Loopback Hero";
    public int RoleLevel { get; set; } = 12;

    public GameServer(int port = 0)
    {
        _listener = new TcpListener(IPAddress.Loopback, port);
        _listener.Server.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
        _listener.Start();
        _accept = new Thread(AcceptLoop) { IsBackground = true, Name = "loopback accept" };
        _accept.Start();
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;
    public int Logins => Volatile.Read(ref _logins);
    public int RoleRequests => Volatile.Read(ref _roleRequests);
    public Action<string>? Log { get; set; }

    void AcceptLoop()
    {
        while (!_stopped)
        {
            Socket peer;
            try
            {
                peer = _listener.AcceptSocket();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            peer.NoDelay = true;
            lock (_peers) _peers.Add(peer);
            Log?.Invoke("client connected from " + peer.RemoteEndPoint);
            new Thread(() => Serve(peer)) { IsBackground = true, Name = "loopback peer" }.Start();
        }
    }

    void Serve(Socket peer)
    {
        var cipher = new Encryption();
        cipher.SetSecretKey(null);
        var xx = new XXTea();
        var key = System.Text.Encoding.UTF8.GetBytes(Encryption.OrigeSecretKey);
        try
        {
            using var stream = new NetworkStream(peer, true);
            var word = new byte[4];
            while (!_stopped)
            {
                stream.ReadExactly(word);
                uint w = BinaryPrimitives.ReadUInt32BigEndian(word);
                int len = (int)(w >> 8);
                int flag = (int)(w & 0xFF);
                if (len > MaxFrame) throw new InvalidDataException("frame of " + len + " bytes");
                var payload = new byte[len];
                stream.ReadExactly(payload);
                bool ciphered = (flag & PackCodec.EncryptMask) == 1;
                if (ciphered) payload = xx.xxtea_decrypt(payload, key) ?? throw new InvalidDataException("a frame that does not decipher");
                if (payload.Length < 1 || payload[0] + 1 > payload.Length) throw new InvalidDataException("a frame without its head");
                var head = CSPkgHead.Deserialize(payload.AsSpan(1, payload[0]).ToArray());
                var body = payload.AsSpan(1 + payload[0]).ToArray();
                var reply = Answer(head, body, out bool close, out var pushes);
                if (close) return;
                if (reply == null || Faults.Drop) continue;
                if (Faults.DelayMs > 0) Thread.Sleep(Faults.DelayMs);
                var frame = Frame(Child(ReplyCmd(head.CmdID), head.MsgSeqID, reply), ciphered ? xx : null, key);
                if (Faults.CloseMidFrame)
                {
                    Faults.CloseMidFrame = false;
                    stream.Write(frame, 0, Math.Min(6, frame.Length - 1));
                    return;
                }
                stream.Write(frame);
                foreach (var (cmd, push) in pushes) stream.Write(Frame(Child(cmd, 0, push), ciphered ? xx : null, key));
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or EndOfStreamException
                                   || (e is IOException && e is not ProtocolBufferException))
        {
            // the client or Dispose closed the line
        }
        catch (Exception e)
        {
            // a frame it cannot read costs only that client
            Log?.Invoke("dropped a client: " + e.Message);
        }
        finally
        {
            lock (_peers) _peers.Remove(peer);
            peer.Dispose();
        }
    }

    /// <summary>The command a reply travels under: the request's own, except where the protocol names a reply.</summary>
    static uint ReplyCmd(uint request) => request switch
    {
        (uint)CSCmdType.CS_HEARTBEAT_REQ => (uint)CSCmdType.CS_HEARTBEAT_RES,
        (uint)CSCmdType.CS_DO_SKILL_REQ => (uint)CSCmdType.CS_DO_SKILL_RES,
        _ => request,
    };

    /// <summary>The reply body, or null for none, and the pushes that follow it; <paramref name="close"/> ends the
    /// connection instead.</summary>
    byte[]? Answer(CSPkgHead head, byte[] body, out bool close, out IReadOnlyList<(uint Cmd, byte[] Body)> pushes)
    {
        close = false;
        pushes = [];
        switch (head.CmdID)
        {
            case (uint)CSCmdType.CS_ACCOUNT_LOGIN_REQ:
                if (Faults.RefuseLogin)
                {
                    Log?.Invoke("login refused");
                    close = true;
                    return null;
                }
                Interlocked.Increment(ref _logins);
                Log?.Invoke("login accepted");
                return [];
            case (uint)CSCmdType.CS_HEARTBEAT_REQ:
                return [];
            case RoleRequestCmd:
                Interlocked.Increment(ref _roleRequests);
                return RoleRecord();
            case (uint)CSCmdType.CS_DO_SKILL_REQ:
                var cast = CSDoSkillReq.Deserialize(body);
                pushes =
                [
                    ((uint)CSCmdType.CS_SKILL_EFFECT_NOTIFY, CSSkillEffectNotify.SerializeToBytes(CombatSample.Hit(cast))),
                    ((uint)CSCmdType.CS_ALL_BUFF_INFO_NOTIFY, CSSkillAllBuffInfoNotify.SerializeToBytes(CombatSample.HeroBuffs())),
                    ((uint)CSCmdType.CS_REDUCE_SKILL_CD_NOTIFY, CSReduceSkillCDNotify.SerializeToBytes(CombatSample.CooldownCut(cast))),
                ];
                return CSDoSkillRes.SerializeToBytes(CombatSample.Reply(cast));
            default:
                Log?.Invoke("no answer for command " + head.CmdID);
                return null;
        }
    }

    public byte[] RoleRecord()
    {
        var role = new CSRoleData
        {
            RoleName = RoleName,
            RoleID = new MyUint64 { Low = 1 },
            BagData = new PlayerBagData { BagInfo = new BagInfo() },
            RoleAttr = [new AttrData { ikey = LevelAttrKey, uValue = RoleLevel }],
        };
        return CSRoleData.SerializeToBytes(role);
    }

    static byte[] Child(uint cmd, uint seq, byte[] body)
    {
        var head = CSPkgHead.SerializeToBytes(new CSPkgHead { CmdID = cmd, MsgSeqID = seq });
        var b = new byte[4 + head.Length + body.Length];
        BinaryPrimitives.WriteUInt32BigEndian(b, ((uint)(head.Length + body.Length) << 8) | (uint)head.Length);
        head.CopyTo(b, 4);
        body.CopyTo(b, 4 + head.Length);
        return b;
    }

    static byte[] Frame(byte[] payload, XXTea? cipher, byte[] key)
    {
        if (cipher != null) payload = cipher.xxtea_encrypt(payload, key);
        var b = new byte[4 + payload.Length];
        BinaryPrimitives.WriteUInt32BigEndian(b, ((uint)payload.Length << 8) | (cipher != null ? 1u : 0u));
        payload.CopyTo(b, 4);
        return b;
    }

    /// <summary>Closes the listener and every connection.</summary>
    public void Dispose()
    {
        _stopped = true;
        _listener.Stop();
        lock (_peers)
        {
            foreach (var p in _peers) p.Dispose();
            _peers.Clear();
        }
        _accept.Join(TimeSpan.FromSeconds(2));
    }
}
