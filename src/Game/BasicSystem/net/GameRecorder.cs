using System.Diagnostics;
using System.Text;
using cs;
using Engine;

namespace Network
{
    /// <summary>One recorded message ready to play.</summary>
    public sealed class MsgInfoForSaveWrapper
    {
        public uint cmdID;
        public float timeStamp;
        public MemoryStream data = new();
    }

    public sealed class TimeCostInfo
    {
        public uint count;
        public float totalCost;
    }

    /// <summary>
    /// Writes every server message the client handles, with its time stamp, to "recordData.bin". A developer
    /// facility started and stopped by the scripts; the kernel ticks it once <see cref="enabled"/> is set.
    /// </summary>
    public static class GameRecorder
    {
        public const string RecordFileName = "recordData.bin";

        static bool isRecording;
        public static bool enabled;
        static float recordTime;
        static FileStream? fs;
        static MsgInfoForSaveDatas? recordData;
        // records of recordData already in the file: an appending recording writes only the ones after them
        static int s_written;

        /// <summary>The persistent data folder.</summary>
        public static Func<string> PersistentDataPath { get; set; } = static () => Application.persistentDataPath;

        public static bool IsRecording
        {
            get => isRecording;
            set { }
        }

        public static string RecordPath => Path.Combine(PersistentDataPath(), RecordFileName);

        public static void StartRecord(bool create)
        {
            enabled = true;
            if (RecordPlayer.IsPlaying) return;
            try
            {
                Directory.CreateDirectory(PersistentDataPath());
                fs?.Dispose();
                fs = new FileStream(RecordPath, create ? FileMode.Create : FileMode.Append, FileAccess.Write);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                ReleaseLogger.LogError("GameRecorder", 2, "Admin", "Cannot open the record file: {0}", e.Message);
                fs = null;
                return;
            }
            recordData ??= new MsgInfoForSaveDatas();
            if (create)
            {
                // a new file holds this recording alone
                recordData.datas!.Clear();
                s_written = 0;
            }
            else
            {
                s_written = recordData.datas!.Count;
            }
            KernelHooks.FrameCounter.SetColor(Color.red);
            isRecording = true;
            recordTime = 0;
        }

        public static void Update()
        {
            if (isRecording) recordTime += Time.deltaTime;
        }

        // the secrets the client was handed; a message that holds one is never recorded
        static readonly List<byte[]> s_secrets = new();
        const int MaxSecrets = 8;

        /// <summary>
        /// A secret the client was handed (the packet key a push carried): the message that brought it, recorded
        /// before the scripts passed it on, is taken out again, and no later message holding it goes in.
        /// </summary>
        public static void Forget(byte[]? secret)
        {
            if (secret == null || secret.Length < 4) return;
            if (s_secrets.Count >= MaxSecrets) s_secrets.RemoveAt(0);
            s_secrets.Add((byte[])secret.Clone());
            var list = recordData?.datas;
            if (list == null) return;
            for (int i = list.Count - 1; i >= s_written; i--)
                if (list[i].data is { } d && d.AsSpan().IndexOf(secret) >= 0) list.RemoveAt(i);
        }

        /// <summary>Appends a copy of the body: exactly its length, wherever its position stands.</summary>
        public static void SaveData(uint cmdID, MemoryStream RecvMsg)
        {
            if (!isRecording || recordData == null) return;
            // key-bearing and login messages never go into a recording
            if (PackCodec.NoDumpCommands.Contains(cmdID)) return;
            int length = (int)RecvMsg.Length;
            var held = RecvMsg.GetBuffer().AsSpan(0, length);
            foreach (var secret in s_secrets)
                if (held.IndexOf(secret) >= 0) return;
            var bytes = new byte[length];
            Buffer.BlockCopy(RecvMsg.GetBuffer(), 0, bytes, 0, length);
            recordData.datas!.Add(new MsgInfoForSave
            {
                cmdID = cmdID,
                timeStamp = (uint)(recordTime * 100),
                data = bytes,
                length = (uint)length,
            });
        }

        public static void StopRecord()
        {
            if (!isRecording) return;
            isRecording = false;
            var file = fs;
            fs = null;
            if (file != null && recordData != null)
            {
                try
                {
                    // repeated fields concatenate, so the new records alone extend the file's message
                    var all = recordData.datas!;
                    var fresh = new MsgInfoForSaveDatas();
                    for (int i = s_written; i < all.Count; i++) fresh.datas!.Add(all[i]);
                    var bytes = MsgInfoForSaveDatas.SerializeToBytes(fresh);
                    file.Write(bytes, 0, bytes.Length);
                    file.Flush(true);
                    s_written = all.Count;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    ReleaseLogger.LogError("GameRecorder", 2, "Admin", "Cannot write the record file: {0}", e.Message);
                }
                finally
                {
                    file.Dispose();
                }
            }
            KernelHooks.FrameCounter.SetColor(Color.white);
        }

        public static float GetRecordTimeStamp() => recordTime;

        public static FileStream? GetRecordFile() => fs;

        public static MsgInfoForSaveDatas GetSaveData() => recordData ??= new MsgInfoForSaveDatas();

        internal static void ResetForTests()
        {
            fs?.Dispose();
            fs = null;
            isRecording = false;
            enabled = false;
            recordTime = 0;
            recordData = null;
            s_written = 0;
            PersistentDataPath = static () => Application.persistentDataPath;
        }
    }

    /// <summary>
    /// Feeds a recording back into the client at the recorded pace, without a server, through the game channel's
    /// push handlers and the script socket function; it also measures the compiled handlers per command.
    /// </summary>
    public static class RecordPlayer
    {
        public const int MaxPerFrame = 200;

        static float currPlayTime;
        static int currPlayIdx;
        static bool isPlaying;
        static bool isPaused;
        static List<MsgInfoForSaveWrapper>? data;
        static object? luaState;
        static Broadcast? broadcast;
        static readonly Dictionary<uint, TimeCostInfo> costInfos = new();

        public static bool IsPlaying
        {
            get => isPlaying;
            set { }
        }

        public static bool IsPaused => isPaused;

        public static int CurrPlayIdx => currPlayIdx;

        public static IReadOnlyDictionary<uint, TimeCostInfo> CostInfos => costInfos;

        public static List<MsgInfoForSaveWrapper>? Data => data;

        /// <summary>Loads the recording; a missing or unreadable file is logged and leaves nothing to play.</summary>
        public static void Init()
        {
            luaState = KernelHooks.Lua.GetMainState();
            byte[] bytes;
            MsgInfoForSaveDatas file;
            try
            {
                bytes = File.ReadAllBytes(GameRecorder.RecordPath);
                file = MsgInfoForSaveDatas.Deserialize(bytes);
            }
            catch (Exception e)
            {
                ReleaseLogger.LogError("RecordPlayer", 2, "Admin", "Cannot read the record file: {0}", e.Message);
                data = null;
                return;
            }
            var list = new List<MsgInfoForSaveWrapper>(file.datas!.Count);
            foreach (var rec in file.datas!)
            {
                var body = rec.data ?? Array.Empty<byte>();
                if (rec.length > body.Length)
                {
                    ReleaseLogger.LogError("RecordPlayer", 2, "Admin", "Skipped a record of command {0}: length {1} beyond its {2} bytes", rec.cmdID, rec.length, body.Length);
                    continue;
                }
                var w = new MsgInfoForSaveWrapper { cmdID = rec.cmdID, timeStamp = rec.timeStamp * 0.01f };
                w.data.Write(body, 0, (int)rec.length);
                w.data.Position = 0;
                list.Add(w);
            }
            data = list;
        }

        public static void Play()
        {
            GameRecorder.enabled = true;
            if (data == null) Init();
            // nothing readable: the live channels stay live
            if (data == null) return;
            ResetData();
            isPlaying = true;
            currPlayTime = 0;
            currPlayIdx = 0;
            KernelHooks.FrameCounter.SetColor(Color.green);
        }

        static void ResetData()
        {
            costInfos.Clear();
            if (data == null) return;
            foreach (var w in data) w.data.Position = 0;
        }

        public static void Pause() => isPaused = true;

        public static void Continiue() => isPaused = false;

        public static void Replay()
        {
            isPlaying = true;
            currPlayIdx = 0;
            currPlayTime = 0;
        }

        public static void SetBroadcast(Broadcast? b) => broadcast = b;

        public static void Update()
        {
            if (isPaused || data == null) return;
            if (isPlaying)
            {
                currPlayTime += Time.deltaTime;
                int from = currPlayIdx;
                int to = Math.Min(data.Count, from + MaxPerFrame);
                for (int i = from; i < to; i++)
                {
                    if (data[i].timeStamp > currPlayTime) continue;
                    currPlayIdx++;
                    PlaySingleData(data[i]);
                }
            }
            if (isPlaying && currPlayIdx >= data.Count)
            {
                isPlaying = false;
                KernelHooks.FrameCounter.SetColor(Color.white);
            }
        }

        /// <summary>The compiled handlers then the script; each rewinds the body and a failure is logged, not thrown.</summary>
        // one bad record must not end the replay: a throw here would leave the rest of the frame's records unplayed
        public static void PlaySingleData(MsgInfoForSaveWrapper wrapper)
        {
            var b = broadcast;
            if (b != null)
            {
                long start = Stopwatch.GetTimestamp();
                bool handled = false;
                try
                {
                    handled = b.DispatchMsgForCSharp(wrapper);
                }
                catch (Exception e)
                {
                    handled = true;
                    ReleaseLogger.LogError("RecordPlayer", 2, "Admin", "Replayed command {0} failed in its handler: {1}", wrapper.cmdID, e);
                }
                if (handled)
                {
                    if (!costInfos.TryGetValue(wrapper.cmdID, out var cost)) costInfos[wrapper.cmdID] = cost = new TimeCostInfo();
                    cost.count++;
                    cost.totalCost += (float)(Stopwatch.GetElapsedTime(start).TotalMilliseconds * 0.001);
                }
            }
            if (luaState != null)
            {
                wrapper.data.Position = 0;
                try
                {
                    DataChnl.GetOnSocket(DataChnlType.GAME)?.PCall(wrapper.cmdID, 0, 0, new LuaByteBuffer(wrapper.data));
                }
                catch (Exception e)
                {
                    ReleaseLogger.LogError("RecordPlayer", 2, "Admin", "Replayed command {0} failed in the script: {1}", wrapper.cmdID, e);
                }
            }
        }

        public static void PrintCostInfo()
        {
            var sb = new StringBuilder();
            foreach (var kv in costInfos.OrderByDescending(kv => kv.Value.totalCost))
                sb.Append("CmdID: ").Append(kv.Key).Append(", Count: ").Append(kv.Value.count).Append(", totalCost: ").Append(kv.Value.totalCost).Append('\n');
            ReleaseLogger.Log("RecordPlayer", 4, "Admin", "C#侧协议处理耗时统计:\n" + sb);
        }

        /// <summary>The converted recording, beside the one it came from.</summary>
        public const string TransferredFileName = "recordData_new.bin";

        /// <summary>
        /// Converts "recordData.bin" of the old object-serialised form into "recordData_new.bin" of the current
        /// one. A missing or unreadable file, or one not of the old form, is logged and nothing is written; the new
        /// file is replaced whole or not at all.
        /// </summary>
        public static void TransferData()
        {
            var dir = GameRecorder.PersistentDataPath();
            try
            {
                var legacy = LegacyRecordFile.Read(File.ReadAllBytes(Path.Combine(dir, GameRecorder.RecordFileName)));
                AtomicFile.WriteAllBytes(Path.Combine(dir, TransferredFileName), MsgInfoForSaveDatas.SerializeToBytes(legacy));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                ReleaseLogger.LogError("RecordPlayer", 2, "Admin", "Cannot convert the record file {0}: {1}", GameRecorder.RecordFileName, e.Message);
            }
        }

        internal static void ResetForTests()
        {
            currPlayTime = 0;
            currPlayIdx = 0;
            isPlaying = false;
            isPaused = false;
            data = null;
            luaState = null;
            broadcast = null;
            costInfos.Clear();
        }
    }
}
