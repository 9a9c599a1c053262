/*
 * Tests the recording of handled messages by GameRecorder, their playback by RecordPlayer, and the
 * conversion of an older file form. Recorder and player are static and meet only in a file in the
 * test engine's data directory: a test records or writes that file, starts the player and then
 * steps frames. Handlers and the script side note what they receive in the kit's list of calls,
 * which the assertions compare in order. Time moves only when the kit steps, and time stamps are
 * in hundredths of a second.
 */
using cs;
using Network;
using Xunit;

namespace Game.Tests.BasicSystem.net;

/// <summary>Recording what the client handles and playing it back at the recorded pace.</summary>
public class GameRecorderTests : IDisposable
{
    /// <summary>
    /// One step is a frame of 0.25 s, or 25 units of a record's time stamp. xUnit builds the class
    /// anew for each test, so calls, log and data directory are not carried over.
    /// </summary>
    readonly ChnlKit _kit = new(0.25f);

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// Leaves the position behind the last byte and spare room in the buffer, so a recorder that
    /// read on from the position or saved the whole buffer would be caught.
    /// </summary>
    static MemoryStream Stream(params byte[] bytes)
    {
        var ms = new MemoryStream(64);
        ms.Write(bytes);
        return ms;
    }

    /// <summary>
    /// Writes the file without GameRecorder, so a test can choose time stamps freely. The length
    /// field is kept equal to the body's size, since a record claiming more than it holds is
    /// skipped on playback. An existing file is replaced.
    /// </summary>
    static void WriteRecording(string dir, params (uint cmd, uint stamp, byte[] body)[] records)
    {
        var file = new MsgInfoForSaveDatas();
        foreach (var (cmd, stamp, body) in records)
            file.datas!.Add(new MsgInfoForSave { cmdID = cmd, timeStamp = stamp, data = body, length = (uint)body.Length });
        File.WriteAllBytes(Path.Combine(dir, GameRecorder.RecordFileName), MsgInfoForSaveDatas.SerializeToBytes(file));
    }

    /// <summary>
    /// Throws when there is no file, so tests call it only after StopRecord.
    /// </summary>
    static List<MsgInfoForSave> ReadRecording(string dir)
        => MsgInfoForSaveDatas.Deserialize(File.ReadAllBytes(Path.Combine(dir, GameRecorder.RecordFileName))).datas!;

    /// <summary>Plays frame by frame, noting how many records each frame played.</summary>
    List<int> PlayFrames(Func<int> played)
    {
        var perFrame = new List<int>();
        RecordPlayer.Play();
        // Stops after 100 frames, which is 25 s of recorded time, so a player that never finishes
        // fails the assertions instead of hanging the run.
        int guard = 0;
        while (RecordPlayer.IsPlaying && guard++ < 100)
        {
            // The counter only grows, so the difference across one step is what that frame played.
            // A frame in which nothing was due adds a 0.
            int before = played();
            _kit.Step();
            perFrame.Add(played() - before);
        }
        return perFrame;
    }

    [Fact]
    public void A_recording_of_live_traffic_replays_to_the_same_handlers_and_script_without_a_server()
    {
        using var server = new LoopbackServer();
        var data = (DataChnl)NetEngine.Instance.GetGameChnl();
        var handler = _kit.Recorder("push");
        data.AddBroadcastEventHander(3001, handler);
        data.SetLoginReq(1003, [0x0A]);
        data.Connect("127.0.0.1", server.Port);
        server.AcceptWhileStepping(_kit);
        var login = server.ReadRequest(_kit);
        // Recording starts before the login reply arrives, so that reply passes the recorder and
        // has to be left out by it.
        GameRecorder.StartRecord(true);
        server.Reply(1003, login.seq, [0x4B, 0x45, 0x59]); // the login reply carries the session key
        _kit.StepUntil(() => data.GetCurEChnlState(), "the login");
        data.SendMsg(2001, ChnlKit.Body(0x01), _kit.Recorder("cb"), 0, 30);
        var req = server.ReadRequest(_kit);
        // One frame carries a push, the reply to the request just read and another push, so the
        // recording must keep their order inside a frame.
        server.Send(LoopbackServer.Frame(LoopbackServer.Concat([
            LoopbackServer.Child(3001, 0, [0x01]),
            LoopbackServer.Child(2001, req.seq, [0xB1]),
            LoopbackServer.Child(3002, 0, [0x02]),
        ])));
        _kit.StepUntil(() => _kit.Calls.Count(c => c.StartsWith("lua")) == 4, "the traffic");
        GameRecorder.StopRecord();

        var saved = ReadRecording(_kit.Engine.DataDir);
        // Command 1003 is absent although it was handled while recording, because its body held
        // the session key.
        Assert.Equal([3001u, 2001u, 3002u], saved.Select(r => r.cmdID));
        Assert.All(saved, r => Assert.Equal(r.length, (uint)r.data!.Length));

        // Drops the live calls, so that the comparison below sees the replay alone.
        _kit.Calls.Clear();
        int played() => _kit.Calls.Count(c => c.StartsWith("lua"));
        PlayFrames(played);
        // replies replay like pushes: the recording does not tell them apart
        Assert.Equal(
            ["push 3001 NoError 01", "lua NetworkMgr.OnSocket 3001 0 0 01", "lua NetworkMgr.OnSocket 2001 0 0 B1", "lua NetworkMgr.OnSocket 3002 0 0 02"],
            _kit.Calls);
        // The live 3001 does not count here; only the played one does.
        Assert.Equal(1u, RecordPlayer.CostInfos[3001].count);
        // The engine is torn down before the pools are counted, because what it still holds would
        // show up as missing.
        NetEngine.Instance.Destroy();
        _kit.AssertPoolsBalanced();
    }

    [Fact]
    public void While_a_recording_plays_nothing_is_sent_and_live_messages_wait()
    {
        // The stamp of 1000 means 10 s and this test never steps the kit, so the player stays in
        // its playing state throughout.
        WriteRecording(_kit.Engine.DataDir, (3001, 1000, [1]));
        var data = (DataChnl)NetEngine.Instance.GetGameChnl();
        RecordPlayer.Play();
        Assert.True(RecordPlayer.IsPlaying);
        // A sequence number of 0 says that nothing was sent, and the empty queue below shows that
        // the message was not put off until later either.
        Assert.Equal(0u, data.SendMsg(2001, ChnlKit.Body(1), null, 0, 0));
        Assert.Equal(0, data.Chnl!.GetPeddingCount());

        var handler = new MsgHandler();
        var p = CmdPackPool.GetCmdPack();
        p.Set(3001, 0, MemoryStreamPool.RecvThreadMsPool.New(), 0);
        handler.AddDispathchMsg(p);
        // The test gives up its hold on the pack right after handing it over, so the backlog has
        // to keep the message alive by itself.
        CmdPackPool.Recycle(p);
        handler.OnUpdate(new Broadcast());
        Assert.Equal(1, handler.GetBacklogCount());
        // The waiting message still holds a pooled stream. Without this call the balance check at
        // the end would fail.
        handler.Clear();
        NetEngine.Instance.Destroy();
        _kit.AssertPoolsBalanced();
    }

    [Fact]
    public void Records_play_when_their_time_has_come_and_at_most_200_a_frame()
    {
        WriteRecording(_kit.Engine.DataDir, (1, 0, [1]), (2, 50, [2]), (3, 50, [3]));
        int played() => _kit.Calls.Count;
        // After the first frame the clock is at 25, so only the stamp 0 is due. After the second
        // it is at 50 and both stamps of 50 play: a record is due when its stamp equals the time.
        Assert.Equal([1, 2], PlayFrames(played)); // frames end at 0.25 s and 0.5 s

        // With 500 records due at once, the limit of 200 a frame spreads them over three frames.
        WriteRecording(_kit.Engine.DataDir, Enumerable.Range(0, 500).Select(i => ((uint)i, 0u, new byte[] { 1 })).ToArray());
        // The file has been replaced since the first playback, so the player is initialised again
        // before it plays.
        RecordPlayer.Init();
        _kit.Calls.Clear();
        Assert.Equal([200, 200, 100], PlayFrames(played));
    }

    [Fact]
    public void Replay_plays_everything_again_with_each_body_from_its_start()
    {
        WriteRecording(_kit.Engine.DataDir, (7, 0, [0xAB, 0xCD]));
        var b = new Broadcast();
        // The handler reads one byte and so moves the stream on. The script, called after it, must
        // still get ABCD, and the second playback must read 171 (0xAB) again.
        b.AddBroadcastEventHander(7, (_, _, recv, _) => _kit.Calls.Add("read " + recv!.ReadByte()));
        RecordPlayer.SetBroadcast(b);
        PlayFrames(() => _kit.Calls.Count);
        RecordPlayer.Replay();
        // One frame is enough, since the record's stamp is 0.
        _kit.Step();
        Assert.Equal(["read 171", "lua NetworkMgr.OnSocket 7 0 0 ABCD", "read 171", "lua NetworkMgr.OnSocket 7 0 0 ABCD"], _kit.Calls);
    }

    [Fact]
    public void A_handler_that_throws_during_replay_is_logged_and_the_rest_plays()
    {
        WriteRecording(_kit.Engine.DataDir, (7, 0, [1]), (8, 0, [2]));
        var b = new Broadcast();
        // The exception must stop neither the script call for the same message nor the record
        // after it, so both script lines are expected.
        b.AddBroadcastEventHander(7, (_, _, _, _) => throw new InvalidOperationException("replay fault"));
        RecordPlayer.SetBroadcast(b);
        PlayFrames(() => _kit.Calls.Count);
        Assert.Equal(["lua NetworkMgr.OnSocket 7 0 0 01", "lua NetworkMgr.OnSocket 8 0 0 02"], _kit.Calls);
        Assert.Contains(_kit.Engine.Log.Messages, m => m.message.Contains("replay fault"));
    }

    [Fact]
    public void Recording_again_in_append_mode_adds_only_the_new_records()
    {
        GameRecorder.StartRecord(true);
        GameRecorder.SaveData(1, Stream(1));
        GameRecorder.SaveData(2, Stream(2));
        GameRecorder.StopRecord();
        // True starts a new file and false keeps the records already there, which is why 1 and 2
        // are found ahead of 3.
        GameRecorder.StartRecord(false);
        _kit.Step(5); // 1.25 s
        GameRecorder.SaveData(3, Stream(3));
        GameRecorder.StopRecord();
        var saved = ReadRecording(_kit.Engine.DataDir);
        Assert.Equal([1u, 2u, 3u], saved.Select(r => r.cmdID));
        // Five steps of 0.25 s are 1.25 s, stored as 125.
        Assert.Equal(125u, saved[2].timeStamp);

        // a new file holds the new recording alone
        GameRecorder.StartRecord(true);
        GameRecorder.SaveData(4, Stream(4));
        GameRecorder.StopRecord();
        Assert.Equal([4u], ReadRecording(_kit.Engine.DataDir).Select(r => r.cmdID));
    }

    [Fact]
    public void A_record_holds_exactly_the_body_and_key_bearing_commands_are_never_recorded()
    {
        GameRecorder.StartRecord(true);
        var body = Stream(1, 2, 3); // capacity 64, position at the end
        GameRecorder.SaveData(5, body);
        // The set of commands is static, so the entry is taken out again before the assertions,
        // where a failure would end the test early.
        PackCodec.NoDumpCommands.Add(6);
        GameRecorder.SaveData(6, Stream(9));
        PackCodec.NoDumpCommands.Remove(6);
        GameRecorder.StopRecord();
        var saved = Assert.Single(ReadRecording(_kit.Engine.DataDir));
        Assert.Equal((5u, 3u, "010203"), (saved.cmdID, saved.length, Convert.ToHexString(saved.data!)));
    }

    [Fact]
    public void A_message_that_carried_the_packet_key_leaves_the_recording_and_none_holding_it_goes_in()
    {
        GameRecorder.StartRecord(true);
        // The key's four bytes stand behind two others here and have more behind them in command
        // 8, so a search inside the body is needed; comparing whole bodies would miss both.
        GameRecorder.SaveData(7, Stream(0x0A, 4, 0x4B, 0x45, 0x59, 0x31));
        GameRecorder.SaveData(5, Stream(1));
        // Works in both directions: command 7, already recorded, is removed, and command 8, which
        // comes later, is refused. Commands 5 and 9 do not contain the key and stay.
        GameRecorder.Forget([0x4B, 0x45, 0x59, 0x31]);
        GameRecorder.SaveData(8, Stream(0x12, 4, 0x4B, 0x45, 0x59, 0x31, 0x08, 1));
        GameRecorder.SaveData(9, Stream(2));
        GameRecorder.StopRecord();
        Assert.Equal([5u, 9u], ReadRecording(_kit.Engine.DataDir).Select(r => r.cmdID));
    }

    [Theory]
    [InlineData(null)]
    [InlineData(new byte[] { 0x0A, 0xFF, 0xFF })]
    [InlineData(new byte[] { 0x0A, 0x06, 0x08, 0x01, 0x20, 0x09, 0x1A, 0x00 })] // a length beyond its data
    public void A_missing_or_broken_recording_is_logged_and_plays_nothing(byte[]? file)
    {
        var path = Path.Combine(_kit.Engine.DataDir, GameRecorder.RecordFileName);
        if (file != null) File.WriteAllBytes(path, file);
        // A file that is missing or unreadable is reported as a whole, while a single bad record
        // is skipped with a message of its own, so the log check accepts either text. In no case
        // may an exception reach the caller.
        RecordPlayer.Play();
        _kit.Step(2);
        Assert.Empty(_kit.Calls);
        Assert.False(RecordPlayer.IsPlaying);
        Assert.Contains(_kit.Engine.Log.Messages, m => m.message.Contains("record file") || m.message.Contains("Skipped a record"));
    }

    // the old client's record classes as its object serialiser wrote them: a list with spare room, each body in a
    // memory stream over a part of a longer buffer
    static class Old
    {
        /// <summary>
        /// The names of these classes and fields are part of the test data: the reader checks the
        /// root's class name and refuses another one.
        /// </summary>
        public sealed class MsgInfoForSaveDatas { public List datas = new(); }
        /// <summary>
        /// Only the first _size entries of _items count; the rest are empty slots that the reader
        /// has to ignore.
        /// </summary>
        public sealed class List { public MsgInfoForSave?[] _items = []; public int _size; public int _version; }
        /// <summary>
        /// The time stamp is a float in seconds here, but a whole number of hundredths in the
        /// current form.
        /// </summary>
        public sealed class MsgInfoForSave { public uint cmdID; public float timeStamp; public MemoryStream? data; }
        public sealed class MemoryStream
        {
            public byte[]? _buffer;
            /// <summary>
            /// Position and length are offsets into the buffer and include the origin. A body of 3
            /// bytes at origin 2 has _length 5, so its size is _length - _origin.
            /// </summary>
            public int _origin, _position, _length, _capacity;
            public bool _expandable = true, _writable = true, _exposable = true, _isOpen = true;
        }

        public static byte[] Recording(params (uint cmd, float seconds, byte[]? body)[] records)
        {
            var root = new MsgInfoForSaveDatas();
            // Two slots more than there are records, left null, to stand for a list's spare room.
            root.datas._items = new MsgInfoForSave?[records.Length + 2];
            root.datas._size = records.Length;
            root.datas._version = records.Length;
            for (int i = 0; i < records.Length; i++)
            {
                var (cmd, seconds, body) = records[i];
                MemoryStream? stream = null;
                if (body != null)
                {
                    // Two bytes go before the body and three after it, so a reader that ignores
                    // the origin or takes the whole buffer returns wrong bytes.
                    var buffer = new byte[body.Length + 5];
                    body.CopyTo(buffer, 2);
                    stream = new MemoryStream { _buffer = buffer, _origin = 2, _position = 2, _length = 2 + body.Length, _capacity = buffer.Length };
                }
                root.datas._items[i] = new MsgInfoForSave { cmdID = cmd, timeStamp = seconds, data = stream };
            }
            // The full name is needed because the nested MemoryStream hides the library's class
            // here.
            using var ms = new System.IO.MemoryStream();
            Utility.NrbfWriter.Write(ms, root, "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null");
            return ms.ToArray();
        }
    }

    [Fact]
    public void A_script_converts_a_recording_of_the_old_object_form_into_the_current_one()
    {
        var dir = _kit.Engine.DataDir;
        // The three records cover a fraction finer than a hundredth, an empty body and a missing
        // body. 0.257 s has to become 25, cut and not rounded to 26.
        File.WriteAllBytes(Path.Combine(dir, GameRecorder.RecordFileName), Old.Recording((3001, 0.257f, [1, 2, 3]), (7, 12.5f, []), (9, 1f, null)));
        // An output file is already there and is longer than the result, so leftover bytes would
        // show if the conversion wrote over it without shortening it.
        File.WriteAllBytes(Path.Combine(dir, RecordPlayer.TransferredFileName), new byte[100]);
        var lua = global::Game.Tests.BasicSystem.core.lua.MemoryLuaClient.Start(("Main", "function Main() end"));
        try
        {
            // The call goes through the script engine, so the test also covers that the method can
            // be reached from a script under this name.
            lua.State.DoString("Network.RecordPlayer.TransferData()");
        }
        finally
        {
            lua.Destroy();
        }
        var converted = MsgInfoForSaveDatas.Deserialize(File.ReadAllBytes(Path.Combine(dir, RecordPlayer.TransferredFileName))).datas!;
        // A missing body and an empty one come out alike, with length 0. The null case is folded
        // into an empty array because an empty body may be read back as null.
        Assert.Equal(new[] { (3001u, 25u, "010203", 3u), (7u, 1250u, "", 0u), (9u, 100u, "", 0u) },
            converted.Select(r => (r.cmdID, r.timeStamp, Convert.ToHexString(r.data ?? []), r.length)));
        Assert.DoesNotContain(_kit.Engine.Log.Messages, m => m.message.Contains("Cannot convert"));
    }

    [Theory]
    [InlineData(null)]
    [InlineData(new byte[] { 0x0A, 0x02, 0x08, 0x01 })]          // a recording of the current form
    [InlineData(new byte[] { 0x00, 0x01, 0x00, 0x00, 0x00, 0xFF })] // a truncated header of the old one
    public void A_recording_that_is_missing_or_not_of_the_old_form_is_logged_and_writes_nothing(byte[]? file)
    {
        var dir = _kit.Engine.DataDir;
        if (file != null) File.WriteAllBytes(Path.Combine(dir, GameRecorder.RecordFileName), file);
        RecordPlayer.TransferData();
        // The input is checked before an output file is created, so a failed conversion leaves
        // none behind.
        Assert.False(File.Exists(Path.Combine(dir, RecordPlayer.TransferredFileName)));
        Assert.Contains(_kit.Engine.Log.Messages, m => m.message.Contains("Cannot convert the record file recordData.bin"));
    }

    [Fact]
    public void An_old_recording_whose_root_is_another_class_is_refused()
    {
        using var ms = new System.IO.MemoryStream();
        // The data is well formed but has a stream at its root. The reader is called directly, so
        // its exception can be examined instead of a log line.
        Utility.NrbfWriter.Write(ms, new Old.MemoryStream { _buffer = [1] });
        var e = Assert.Throws<InvalidDataException>(() => LegacyRecordFile.Read(ms.ToArray()));
        Assert.Contains("not a MsgInfoForSaveDatas", e.Message);
    }
}
