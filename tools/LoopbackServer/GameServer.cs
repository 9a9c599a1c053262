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
    /// <summary>HTTP requests get no answer: the connection is closed at once, as a gateway that is down.</summary>
    public volatile bool GatewayDown;
    /// <summary>After a login the line carries nothing but combat pushes, as fast as the client takes them (a
    /// hostile server, for measuring the client under a flood).</summary>
    public volatile bool FloodAfterLogin;
    /// <summary>The role record carries this many more attributes (enough of them make a reply past the client's
    /// frame limit).</summary>
    public volatile int ExtraRoleAttrs;
}

/// <summary>
/// A game server for one machine: it listens on 127.0.0.1 only, frames and ciphers as the client's channel does,
/// answers the login request, the heartbeat, the role request, the map entry and a skill cast (its reply and three
/// combat pushes, see <see cref="CombatSample"/>), and drops anything it cannot read. On the same port it answers the
/// development gateway ("/GateWays/get": this server as the game host, or a server's state) and the login notice
/// ("/LoginNotice") over plain HTTP; a connection that starts with an HTTP method is one.
/// </summary>
public sealed class GameServer : IDisposable
{
    /// <summary>The role request this server answers with the role record; the sample scripts send it.</summary>
    public const uint RoleRequestCmd = 60001;
    /// <summary>The role creation this server answers with the new role record ("name=...&amp;profession=N" in the body).</summary>
    public const uint RoleCreateCmd = 60002;
    /// <summary>The attribute key the role's level travels under in the role record.</summary>
    public const int LevelAttrKey = 1;
    const int MaxFrame = 1 << 20;

    readonly TcpListener _listener;
    readonly List<Socket> _peers = new();
    readonly Thread _accept;
    volatile bool _stopped;
    int _logins, _roleRequests, _roleCreations, _mapEntries, _gatewayRequests, _noticeRequests;
    string _lastAccount = "", _lastGatewayQuery = "";

    public readonly Faults Faults = new();
    /// <summary>Connections held at once. When all are held, one more takes the place of the oldest line that has
    /// not logged in, and is closed as it arrives only when every line held has logged in.</summary>
    public int MaxConnections { get; set; } = 64;
    /// <summary>A connection that sends nothing for this long is closed.</summary>
    public TimeSpan IdleTimeout { get; set; } = TimeSpan.FromMinutes(2);
    /// <summary>A connection that has not logged in (or had its one HTTP request answered) by then is closed, so
    /// that lines held open without a word cannot fill <see cref="MaxConnections"/>.</summary>
    public TimeSpan LoginTimeout { get; set; } = TimeSpan.FromSeconds(5);
    public string RoleName { get; set; } = "Loopback Hero";
    public int RoleLevel { get; set; } = 12;
    /// <summary>Where an entered map places the character, in centimetres.</summary>
    public (int x, int y, int z) EntryPos { get; set; } = (1200, 0, -340);
    /// <summary>How many NPCs the view push shows around the character.</summary>
    public int NpcsInView { get; set; } = 2;

    public GameServer(int port = 0)
    {
        _listener = new TcpListener(IPAddress.Loopback, port);
        _listener.Server.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
        _listener.Start();
        Online = new OnlineService(() => "http://127.0.0.1:" + Port) { Log = m => Log?.Invoke(m) };
        _accept = new Thread(AcceptLoop) { IsBackground = true, Name = "loopback accept" };
        _accept.Start();
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;
    public int Logins => Volatile.Read(ref _logins);
    public int RoleRequests => Volatile.Read(ref _roleRequests);
    public int RoleCreations => Volatile.Read(ref _roleCreations);
    /// <summary>The profession of the last role created (0 before one).</summary>
    public int RoleProfession { get; private set; }
    public int MapEntries => Volatile.Read(ref _mapEntries);
    public int GatewayRequests => Volatile.Read(ref _gatewayRequests);
    public int NoticeRequests => Volatile.Read(ref _noticeRequests);
    /// <summary>The account the last login named ("account=" in its body).</summary>
    public string LastAccount => Volatile.Read(ref _lastAccount);
    /// <summary>The query of the last gateway request, as sent.</summary>
    public string LastGatewayQuery => Volatile.Read(ref _lastGatewayQuery);
    public string NoticeText { get; set; } = "Loopback notice: this server runs on this machine only.";
    /// <summary>The gateway's address on this server.</summary>
    public string GatewayUrl => "http://127.0.0.1:" + Port + "/GateWays/get?version=0.1&channel=10000";
    public Action<string>? Log { get; set; }
    /// <summary>Told of what made the server drop a client, on the client's thread.</summary>
    public Action<Exception>? Dropped { get; set; }
    /// <summary>Told of every request as it arrives (command and body), on the server's thread.</summary>
    public Action<uint, byte[]>? Received { get; set; }

    /// <summary>The online services (chat, voice, storage) answered on the same port.</summary>
    public OnlineService Online { get; }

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
            // a read that waits past the idle time fails, and the line goes
            peer.ReceiveTimeout = (int)Math.Clamp(IdleTimeout.TotalMilliseconds, 1, int.MaxValue);
            var line = new Line(peer);
            Line? evicted = null;
            lock (_peers)
            {
                if (_peers.Count >= MaxConnections)
                {
                    // a line that has not logged in gives its place to the newcomer; logged-in lines keep theirs
                    evicted = _waiting.First?.Value;
                    if (evicted == null)
                    {
                        Log?.Invoke("refused a connection: " + MaxConnections + " logged-in lines are held");
                        peer.Dispose();
                        continue;
                    }
                    Drop(evicted);
                }
                _peers.Add(peer);
                line.Waiting = _waiting.AddLast(line);
            }
            if (evicted != null)
            {
                Log?.Invoke("closed the oldest connection that had not logged in, to let a new one in");
                Close(evicted.Peer);
            }
            Log?.Invoke("client connected from " + peer.RemoteEndPoint);
            new Thread(() => Serve(line)) { IsBackground = true, Name = "loopback peer" }.Start();
        }
    }

    /// <summary>One connection and whether it logged in: 0 not yet, 1 logged in, -1 closed before it did.</summary>
    sealed class Line(Socket peer)
    {
        public readonly Socket Peer = peer;
        public int Admitted;
        // its place among the lines not logged in, oldest first (under the peers' lock)
        public LinkedListNode<Line>? Waiting;
    }

    // the lines that have not logged in yet, oldest first; guarded by the peers' lock
    readonly LinkedList<Line> _waiting = new();

    // under the peers' lock: the line loses its place and can no longer log in
    void Drop(Line line)
    {
        line.Admitted = -1;
        Unwait(line);
        _peers.Remove(line.Peer);
    }

    // under the peers' lock: the line leaves the waiting list, unless the list was emptied under it (Dispose), when
    // its node belongs to no list and a second removal would throw on the line's own thread
    void Unwait(Line line)
    {
        if (line.Waiting is { List: not null } node) _waiting.Remove(node);
        line.Waiting = null;
    }

    static void Close(Socket peer)
    {
        try
        {
            peer.Shutdown(SocketShutdown.Both);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
        }
        peer.Close();
    }

    void Serve(Line line)
    {
        var peer = line.Peer;
        using var deadline = new Timer(_ =>
        {
            lock (_peers)
            {
                if (line.Admitted != 0) return;
                // its place is free before the peer can see the line close, so a player who connects then is let in
                Drop(line);
            }
            Log?.Invoke("closed a connection that did not log in within " + LoginTimeout.TotalSeconds + " s");
            Close(peer);
        }, null, LoginTimeout, Timeout.InfiniteTimeSpan);
        ServeLine(peer, () =>
        {
            lock (_peers)
            {
                if (line.Admitted == -1) return false;
                line.Admitted = 1;
                Unwait(line);
                return true;
            }
        }, () =>
        {
            lock (_peers)
            {
                Unwait(line);
                _peers.Remove(peer);
            }
        });
    }

    void ServeLine(Socket peer, Func<bool> admit, Action leave)
    {
        var cipher = new Encryption();
        cipher.SetSecretKey(null);
        var xx = new XXTea();
        var key = System.Text.Encoding.UTF8.GetBytes(Encryption.OrigeSecretKey);
        try
        {
            using var stream = new NetworkStream(peer, true);
            var word = new byte[4];
            // the first bytes tell an HTTP request (the gateway and the notice) from the game's frames
            stream.ReadExactly(word);
            if (Http.IsRequest(word))
            {
                if (!Faults.GatewayDown) Http.Serve(stream, word, AnswerHttp, Online.Answer);
                return;
            }
            // replies gather while requests keep coming and go out in one write when the line falls quiet
            var input = new ByteReader(stream);
            var output = new BufferedStream(stream, 64 * 1024);
            var pushes = new List<(uint cmd, byte[] body)>();
            bool haveWord = true;
            while (!_stopped)
            {
                if (!haveWord)
                {
                    if (input.Buffered == 0 && peer.Available == 0) output.Flush();
                    input.ReadExactly(word);
                }
                haveWord = false;
                uint w = BinaryPrimitives.ReadUInt32BigEndian(word);
                int len = (int)(w >> 8);
                int flag = (int)(w & 0xFF);
                if (len > MaxFrame) throw new InvalidDataException("frame of " + len + " bytes");
                var payload = new byte[len];
                input.ReadExactly(payload);
                bool ciphered = (flag & PackCodec.EncryptMask) == 1;
                if (ciphered) payload = xx.xxtea_decrypt(payload, key) ?? throw new InvalidDataException("a frame that does not decipher");
                if (payload.Length < 1 || payload[0] + 1 > payload.Length) throw new InvalidDataException("a frame without its head");
                var head = CSPkgHead.Deserialize(payload.AsSpan(1, payload[0]).ToArray());
                var body = payload.AsSpan(1 + payload[0]).ToArray();
                pushes.Clear();
                var reply = Answer(head, body, out bool close, pushes);
                if (close) return;
                if (head.CmdID == (uint)CSCmdType.CS_ACCOUNT_LOGIN_REQ && !admit()) return;
                if (reply == null || Faults.Drop) continue;
                if (Faults.DelayMs > 0)
                {
                    output.Flush();
                    Thread.Sleep(Faults.DelayMs);
                }
                var frame = Frame(Child(ReplyCmd(head.CmdID), head.MsgSeqID, reply), ciphered ? xx : null, key);
                if (Faults.CloseMidFrame)
                {
                    Faults.CloseMidFrame = false;
                    output.Write(frame, 0, Math.Min(6, frame.Length - 1));
                    output.Flush();
                    return;
                }
                output.Write(frame);
                // pushes carry no request's sequence number
                foreach (var (cmd, pushBody) in pushes) output.Write(Frame(Child(cmd, 0, pushBody), ciphered ? xx : null, key));
                if (head.CmdID == (uint)CSCmdType.CS_ACCOUNT_LOGIN_REQ && Faults.FloodAfterLogin)
                {
                    Flood(output, ciphered ? xx : null, key);
                    return;
                }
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
            Dropped?.Invoke(e);
        }
        finally
        {
            leave();
            peer.Dispose();
        }
    }

    // buff pushes for an actor the client does not hold, 200 to a frame, until the line or the server goes
    void Flood(Stream output, XXTea? cipher, byte[] key)
    {
        Log?.Invoke("flooding the client with pushes");
        var child = Child((uint)CSCmdType.CS_ALL_BUFF_INFO_NOTIFY, 0, CSSkillAllBuffInfoNotify.SerializeToBytes(CombatSample.HeroBuffs()));
        var payload = new byte[child.Length * 200];
        for (int i = 0; i < 200; i++) child.CopyTo(payload, i * child.Length);
        var frame = Frame(payload, cipher, key);
        while (!_stopped) output.Write(frame);
    }

    /// <summary>The command a reply travels under: the request's own, except where the protocol names a reply.</summary>
    static uint ReplyCmd(uint request) => request switch
    {
        (uint)CSCmdType.CS_HEARTBEAT_REQ => (uint)CSCmdType.CS_HEARTBEAT_RES,
        (uint)CSCmdType.CS_DO_SKILL_REQ => (uint)CSCmdType.CS_DO_SKILL_RES,
        _ => request,
    };

    /// <summary>The reply body, or null for none, with the pushes that follow it added to
    /// <paramref name="pushes"/>; <paramref name="close"/> ends the connection instead.</summary>
    byte[]? Answer(CSPkgHead head, byte[] body, out bool close, List<(uint cmd, byte[] body)> pushes)
    {
        close = false;
        Received?.Invoke(head.CmdID, body);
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
                var account = Http.Field(System.Text.Encoding.UTF8.GetString(body), "account");
                Volatile.Write(ref _lastAccount, account);
                Log?.Invoke("login accepted for account " + (account.Length > 0 ? account : "(none)"));
                return [];
            case (uint)CSCmdType.CS_HEARTBEAT_REQ:
                return [];
            case RoleRequestCmd:
                Interlocked.Increment(ref _roleRequests);
                return RoleRecord();
            case RoleCreateCmd:
            {
                var text = System.Text.Encoding.UTF8.GetString(body);
                var name = Http.Field(text, "name");
                if (name.Length == 0 || name.Length > 32 || !int.TryParse(Http.Field(text, "profession"), out int profession) || profession <= 0)
                {
                    Log?.Invoke("role creation refused: " + (name.Length == 0 ? "no name" : "a bad name or profession"));
                    return [];
                }
                Interlocked.Increment(ref _roleCreations);
                RoleName = name;
                RoleLevel = 1;
                RoleProfession = profession;
                Log?.Invoke($"role created: {name}, profession {profession}");
                return RoleRecord();
            }
            case (uint)CSCmdType.CS_ENTER_MAP_REQ:
            {
                var req = CSEnterMapReq.Deserialize(body);
                Interlocked.Increment(ref _mapEntries);
                Log?.Invoke("entering map " + req.MapID);
                pushes.Add(((uint)CSCmdType.CS_ENTER_MAP_INFO_NOTIFY, MapPlacement(req.MapID)));
                pushes.Add(((uint)CSCmdType.CS_ACTOR_ENTER_VIEW_NOTIFY, ViewAround()));
                return CSEnterMapRes.SerializeToBytes(new CSEnterMapRes { RetCode = 0, MapID = req.MapID });
            }
            case (uint)CSCmdType.CS_DO_SKILL_REQ:
            {
                var cast = CSDoSkillReq.Deserialize(body);
                pushes.Add(((uint)CSCmdType.CS_SKILL_EFFECT_NOTIFY, CSSkillEffectNotify.SerializeToBytes(CombatSample.Hit(cast))));
                pushes.Add(((uint)CSCmdType.CS_ALL_BUFF_INFO_NOTIFY, CSSkillAllBuffInfoNotify.SerializeToBytes(CombatSample.HeroBuffs())));
                pushes.Add(((uint)CSCmdType.CS_REDUCE_SKILL_CD_NOTIFY, CSReduceSkillCDNotify.SerializeToBytes(CombatSample.CooldownCut(cast))));
                return CSDoSkillRes.SerializeToBytes(CombatSample.Reply(cast));
            }
            // position reports expect no answer
            case (uint)CSCmdType.CS_REPORT_HERO_LOCATION:
            case (uint)CSCmdType.CS_MULTY_BEAST_POS_REPORT:
            case (uint)CSCmdType.CS_AIPLAYER_AND_FIGHTBEAST_POS_REPORT:
                return null;
            default:
                Log?.Invoke("no answer for command " + head.CmdID);
                return null;
        }
    }

    // the gateway answers this server as the one game host, or, asked for a server, that server's state
    (int status, string type, string body) AnswerHttp(string path, string query)
    {
        switch (path)
        {
            case "/GateWays/get":
                Interlocked.Increment(ref _gatewayRequests);
                Volatile.Write(ref _lastGatewayQuery, query);
                var server = Http.Field(query, "server_id");
                Log?.Invoke(server.Length > 0 ? "gateway asked for the state of server " + server : "gateway asked for the host");
                var data = server.Length > 0
                    ? new System.Text.Json.Nodes.JsonObject { ["server_id"] = server, ["state"] = "open" }
                    : new System.Text.Json.Nodes.JsonObject
                    {
                        ["host"] = "127.0.0.1",
                        ["port"] = Port,
                        ["area_id"] = 1,
                        ["resource_url"] = "",
                        ["server_list"] = new System.Text.Json.Nodes.JsonArray(new System.Text.Json.Nodes.JsonObject
                        {
                            ["id"] = 1, ["name"] = "Loopback", ["host"] = "127.0.0.1", ["port"] = Port,
                        }),
                    };
                var reply = new System.Text.Json.Nodes.JsonObject { ["status"] = 0, ["message"] = "ok", ["data"] = data };
                return (200, "application/json", reply.ToJsonString());
            case "/LoginNotice":
                Interlocked.Increment(ref _noticeRequests);
                Log?.Invoke("login notice asked");
                return (200, "text/plain; charset=utf-8", NoticeText);
            default:
                return (404, "text/plain", "not found");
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
        for (int i = 0, n = Faults.ExtraRoleAttrs; i < n; i++) role.RoleAttr!.Add(new AttrData { ikey = 1000 + i, uValue = i });
        return CSRoleData.SerializeToBytes(role);
    }

    public byte[] MapPlacement(uint mapId)
    {
        var (x, y, z) = EntryPos;
        return CSEnterMapInfoNotify.SerializeToBytes(new CSEnterMapInfoNotify
        {
            MapID = mapId,
            Pos = new Triple { x = x, y = y, z = z },
            Rotation = new Triple(),
        });
    }

    /// <summary>The NPCs standing in a row beside the entry point.</summary>
    public byte[] ViewAround()
    {
        var view = new CSActorEnterViewNotify { FullViewFlag = 1 };
        var (x, y, z) = EntryPos;
        for (int i = 0; i < NpcsInView; i++)
        {
            view.NpcInfo!.Add(new NpcEnterViewInfo
            {
                ActorID = new MyUint64 { Low = (uint)(1000 + i) },
                NpcID = (uint)(100 + i),
                Direct = new Triple(),
                Pos = new Triple { x = x + 200 * (i + 1), y = y, z = z },
            });
        }
        return CSActorEnterViewNotify.SerializeToBytes(view);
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

    /// <summary>Reads a stream through one buffer and says how much of it is still unread.</summary>
    sealed class ByteReader(Stream stream)
    {
        readonly byte[] _buf = new byte[64 * 1024];
        int _pos, _len;

        public int Buffered => _len - _pos;

        public void ReadExactly(byte[] into)
        {
            int done = 0;
            while (done < into.Length)
            {
                if (_pos == _len)
                {
                    _pos = 0;
                    _len = stream.Read(_buf, 0, _buf.Length);
                    if (_len <= 0) throw new EndOfStreamException();
                }
                int n = Math.Min(into.Length - done, _len - _pos);
                Buffer.BlockCopy(_buf, _pos, into, done, n);
                _pos += n;
                done += n;
            }
        }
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
            _waiting.Clear();
        }
        _accept.Join(TimeSpan.FromSeconds(2));
    }
}
