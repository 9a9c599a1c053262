using System.Globalization;
using System.Xml;
using Engine;
using Zorv;

/// <summary>A bank of the bank list: its name, the posts of its events not yet ended, and when the last ended.</summary>
public sealed class WwiseBank
{
    public string Name;
    public uint RefCount;
    public uint TimeStamp;

    // which load the counts belong to: a callback of an earlier load changes nothing
    internal int Load;

    public WwiseBank(string name) => Name = name;
}

/// <summary>An event of the bank list, with its bank and, when the bank leaves its media out, the media bank.</summary>
public sealed class WwiseEvent
{
    public string Name;
    public WwiseBank Bank;
    public WwiseBank? MediaBank;

    public WwiseEvent(string name, WwiseBank bank, WwiseBank? mediaBank)
    {
        Name = name;
        Bank = bank;
        MediaBank = mediaBank;
    }
}

/// <summary>
/// The bank manager: reads the bank list into the event table, loads a bank at the first post of one of its
/// events, counts the posts not yet ended and unloads a bank idle for more than 15 seconds of server time.
/// </summary>
public sealed class WwiseManager
{
    public const uint INVALID_PLAYING_ID = 0;
    public static uint dynamicUnloadTime = 15;
    public static int AudioPoolMaxSize = 15;
    public static readonly Dictionary<string, WwiseEvent> eventDict = new(StringComparer.Ordinal);
    public static readonly Dictionary<string, WwiseBank> banksDict = new(StringComparer.Ordinal);
    public static uint lastTimeStamp;
    static readonly List<WwiseBank> shouldUnloadBankList = new();
    static List<string>? filterList;
    static IInteractiveAudio? s_engine;

    /// <summary>The interactive engine; the one over the game engine's audio sources unless replaced.</summary>
    public static IInteractiveAudio Engine
    {
        get => s_engine ??= new InteractiveAudio(WwiseXmlParser.ReadAudioFile);
        set => s_engine = value;
    }

    /// <summary>The server's seconds (replaced in tests).</summary>
    public static Func<uint> ServerTime = static () => Network.NetEngine.srvtimestamp;

    static bool printLog => AudioSysNew.Instance is { PrintLogInRuntime: true };

    static bool IsRelease => BuildManifestUtility.GetBuildManifest().IsReleaseVer;

    // what a post's end needs: its event and the loads of its banks at the post; taken again once the end is told
    sealed class Cookie
    {
        public WwiseEvent? Event;
        public int BankLoad, MediaLoad;
    }

    static readonly Stack<Cookie> s_cookies = new();

    static Cookie TakeCookie(WwiseEvent e)
    {
        var c = s_cookies.Count > 0 ? s_cookies.Pop() : new Cookie();
        (c.Event, c.BankLoad, c.MediaLoad) = (e, e.Bank.Load, e.MediaBank?.Load ?? 0);
        return c;
    }

    static void GiveBack(Cookie c)
    {
        c.Event = null;
        s_cookies.Push(c);
    }

    /// <summary>
    /// At a scene's load: free cookies for as many posts as a fight plays at once (deaths with their hits), so
    /// that a post in the fight makes none; a cookie is the engine's until its post's end gives it back.
    /// </summary>
    internal static void ReserveCookies(int free)
    {
        while (s_cookies.Count < free) s_cookies.Push(new Cookie());
    }

    /// <summary>The cookies not lent to a post.</summary>
    internal static int FreeCookies => s_cookies.Count;

    public static void Init()
    {
        Engine.SetCurrentLanguage(GetLanguageString());
        WwiseXmlParser.Parse(eventDict);
        var path = BundleConfig.BundlesPathForPersist + "Audio";
        var result = Engine.AddBasePath(path);
        Log("addpath=" + path + ",result=" + result);
    }

    public static uint PostEvent(string? name, GameObject? obj)
    {
        if (string.IsNullOrEmpty(name)) return INVALID_PLAYING_ID;
        if (!eventDict.TryGetValue(name, out var e))
        {
            if (!IsRelease) Debug.LogError("<color=red>音频资源缺失或配置有误，请联系对应策划解决！event=" + name + "</color>");
            return INVALID_PLAYING_ID;
        }
        if (printLog)
        {
            Add("PostEvent,name=").Add(name).Add(",go=");
            // as the object writes itself: its name and its kind
            if (obj is not null) Add(obj.name).Add(" (").Add(obj.GetType().Name).Add(")");
            Trace();
        }
        LoadBank(e.Bank);
        if (e.MediaBank != null) LoadBank(e.MediaBank);
        return PostEvent(e, obj);
    }

    public static uint PostEvent(WwiseEvent e, GameObject? obj)
    {
        // no event plays without its banks
        if (!banksDict.ContainsKey(e.Bank.Name) || (e.MediaBank != null && !banksDict.ContainsKey(e.MediaBank.Name))) return INVALID_PLAYING_ID;
        var cookie = TakeCookie(e);
        var id = Engine.PostEvent(e.Name, obj, CallbackFunction, cookie);
        if (printLog) Add("posted,name=").Add(e.Name).Add(",id=").Add(id).Trace();
        if (id == INVALID_PLAYING_ID)
        {
            // a post that did not play tells no end
            GiveBack(cookie);
            return id;
        }
        // only a playing post waits for an end
        e.Bank.RefCount++;
        if (e.MediaBank != null) e.MediaBank.RefCount++;
        return id;
    }

    public static void CallbackFunction(object? cookie, int type, object? info)
    {
        // an end told twice finds its cookie given back already
        if (cookie is not Cookie { Event: { } e } c) return;
        if (printLog) Add("callback,name=").Add(e.Name).Trace();
        var now = ServerTime();
        Ended(e.Bank, c.BankLoad, now);
        if (e.MediaBank != null) Ended(e.MediaBank, c.MediaLoad, now);
        GiveBack(c);
    }

    static void Ended(WwiseBank bank, int load, uint now)
    {
        if (!banksDict.TryGetValue(bank.Name, out var loaded) || !ReferenceEquals(loaded, bank) || bank.Load != load) return;
        if (bank.RefCount > 0) bank.RefCount--;
        bank.TimeStamp = now;
    }

    public static void LoadBank(WwiseBank bank)
    {
        if (banksDict.ContainsKey(bank.Name)) return;
        if (printLog) Add("load soundbank [").Add(bank.Name).Add("]").Trace();
        if (bank.RefCount >= AudioPoolMaxSize) return;
        if (!Engine.LoadBank(bank.Name)) return;
        bank.Load++;
        // idle from its load: a bank loaded ahead of its first post, or for a post that did not play, stays its 15
        // seconds like one whose last post has just ended
        bank.TimeStamp = ServerTime();
        banksDict[bank.Name] = bank;
    }

    /// <summary>
    /// Loads the banks of an event and keeps them until the next scene's load (a monster's death sound, at its
    /// birth): a wave born more than the idle time after the last would otherwise read and decode them again in
    /// its birth's frame, as a slow machine's fight does; false for an unknown event.
    /// </summary>
    public static bool KeepEventBanks(string? name)
    {
        if (string.IsNullOrEmpty(name) || !eventDict.TryGetValue(name, out var e)) return false;
        Keep(e.Bank);
        if (e.MediaBank != null) Keep(e.MediaBank);
        return banksDict.ContainsKey(e.Bank.Name);
    }

    /// <summary>What a screen's click sound's event name ends with (see <see cref="AudioSysNew.PlayClickSound"/>).</summary>
    public const string ClickSuffix = "__Z_UITest";

    // the click sounds' banks, kept loaded from a scene's load to the next
    static readonly List<WwiseBank> s_kept = new();

    /// <summary>
    /// At a scene's load: loads the banks of the screens' click sounds and keeps them until the next load, so that
    /// a click in the fight (the settlement's) reads and decodes no file; those kept for the scene before go back
    /// to the idle rule from now.
    /// </summary>
    public static void KeepClickBanks()
    {
        var now = ServerTime();
        foreach (var b in s_kept)
            if (b.RefCount == 0) b.TimeStamp = now;
        s_kept.Clear();
        // room for every bank the scene may keep (its clicks', its monsters' death sounds'), so a birth keeps
        // without growing the list
        s_kept.EnsureCapacity(2 * eventDict.Count);
        foreach (var e in eventDict.Values)
        {
            if (!e.Name.EndsWith(ClickSuffix, StringComparison.Ordinal)) continue;
            Keep(e.Bank);
            if (e.MediaBank != null) Keep(e.MediaBank);
        }
    }

    static void Keep(WwiseBank bank)
    {
        LoadBank(bank);
        if (banksDict.TryGetValue(bank.Name, out var loaded) && !s_kept.Contains(loaded)) s_kept.Add(loaded);
    }

    public static void Update()
    {
        var now = ServerTime();
        if (now == lastTimeStamp) return;
        lastTimeStamp = now;
        shouldUnloadBankList.Clear();
        try
        {
            foreach (var b in banksDict.Values)
                if (b.RefCount == 0 && unchecked(now - b.TimeStamp) > dynamicUnloadTime && !s_kept.Contains(b)) shouldUnloadBankList.Add(b);
            foreach (var b in shouldUnloadBankList) UnloadBank(b);
        }
        catch (Exception ex)
        {
            Debug.LogError("[audio] unload pass failed: " + ex);
        }
        finally
        {
            shouldUnloadBankList.Clear();
        }
    }

    public static void UnloadBank(WwiseBank bank)
    {
        if (!banksDict.TryGetValue(bank.Name, out var loaded)) return;
        if (printLog) Add("unload soundbank [").Add(bank.Name).Add("]").Trace();
        Engine.UnloadBank(bank.Name);
        banksDict.Remove(bank.Name);
        s_kept.Remove(loaded);
        bank.RefCount = 0;
        bank.TimeStamp = 0;
        if (!ReferenceEquals(loaded, bank))
        {
            loaded.RefCount = 0;
            loaded.TimeStamp = 0;
        }
    }

    public static void UnloadBanks()
    {
        Engine.StopAll(null);
        foreach (var b in banksDict.Values.ToList()) UnloadBank(b);
    }

    public static void StopAll(GameObject? obj) => Engine.StopAll(obj);

    public static void StopPlayingID(uint id) => Engine.StopPlayingID(id);

    public static void SetState(string group, string state) => Engine.SetState(group, state);

    public static void SetState(uint group, uint state) => Engine.SetState(group, state);

    public static void SetSwitch(string group, string state, GameObject? obj) => Engine.SetSwitch(group, state, obj);

    public static void SetSwitch(uint group, uint state, GameObject? obj) => Engine.SetSwitch(group, state, obj);

    public static void SetRTPCValue(string name, float value) => Engine.SetRTPCValue(name, value);

    public static void SetRTPCValue(uint id, float value, GameObject? obj) => Engine.SetRTPCValue(id, value, obj);

    public static void SetRTPCValueByPlayingID(string name, float value, uint playingId) => Engine.SetRTPCValueByPlayingID(name, value, playingId);

    public static void ResetRTPCValue(uint id) => Engine.ResetRTPCValue(id, null);

    public static void ResetRTPCValue(uint id, GameObject? obj) => Engine.ResetRTPCValue(id, obj);

    /// <summary>The capture file stays inside the persistent folder or the streaming folder.</summary>
    public static void StartProfilerCapture(string path)
    {
        if (AudioPaths.Inside(path) is not { } full)
        {
            Debug.LogError("[audio] profiler capture refused outside the data folders: " + path);
            return;
        }
        Engine.StartProfilerCapture(full);
    }

    public static string GetLanguageString() => LocalizationMgr.Instance().GetLocalizeEnum() switch
    {
        EnumLocalize.Korea => "Korea",
        EnumLocalize.Vietnam => "Vietnam",
        EnumLocalize.Thailand => "Thailand",
        EnumLocalize.XinMaTai => "XinMaTai",
        EnumLocalize.OuMei => "OuMei",
        EnumLocalize.Japan => "Japan",
        _ => "Chinese",
    };

    public static List<string> FilterList()
    {
        if (filterList != null) return filterList;
        var lang = GetLanguageString();
        filterList = new List<string> { "Chinese", "English(US)" };
        filterList.Remove(lang);
        return filterList;
    }

    public static bool ShouldFilter(string folder) => FilterList().Contains(folder);

    /// <summary>Forgets the tables and the engine (tests; a new process starts empty).</summary>
    public static void ResetForTests()
    {
        eventDict.Clear();
        banksDict.Clear();
        s_kept.Clear();
        lastTimeStamp = 0;
        filterList = null;
        s_engine = null;
        ServerTime = static () => Network.NetEngine.srvtimestamp;
    }

    internal static void Log(string text) => ReleaseLogger.Log("Audio", 3, "Admin", text);

    // the trace lines of posts and banks (every post and end while the trace is on), put together in held
    // characters: the line is the one text made (main thread)
    sealed class TraceLine
    {
        char[] _chars = new char[256];
        int _length;

        public TraceLine Add(ReadOnlySpan<char> text)
        {
            if (_length + text.Length > _chars.Length) Array.Resize(ref _chars, Math.Max(_chars.Length * 2, _length + text.Length));
            text.CopyTo(_chars.AsSpan(_length));
            _length += text.Length;
            return this;
        }

        public TraceLine Add(uint value)
        {
            Span<char> digits = stackalloc char[10];
            value.TryFormat(digits, out int n, default, CultureInfo.InvariantCulture);
            return Add(digits[..n]);
        }

        public void Trace()
        {
            var line = _chars.AsSpan(0, _length);
            _length = 0;
            ReleaseLogger.Write(LogSeverity.Info, "Audio", 3, "Admin", line);
        }
    }

    static readonly TraceLine s_trace = new();

    static TraceLine Add(string text) => s_trace.Add(text);

    static void Trace() => s_trace.Trace();
}

/// <summary>Finds and reads the bank list.</summary>
public static class WwiseXmlParser
{
    public const string BankListName = "SoundbanksInfo.xml";

    public static void Parse(Dictionary<string, WwiseEvent> eventDict)
    {
        var text = GetFile();
        if (text == null)
        {
            Debug.LogError("【音频系统】音频系统初始化失败！");
            return;
        }
        List<BankEntry> entries;
        try
        {
            entries = ReadBanks(text);
        }
        catch (Exception ex) when (ex is XmlException or ArgumentException)
        {
            Debug.LogError("【音频系统】bank list is not well-formed XML: " + ex.Message);
            return;
        }
        var lang = WwiseManager.GetLanguageString();
        bool log = AudioSysNew.Instance is { PrintLogInRuntime: true };
        // one record per bank name, so that a media bank shared by several banks counts all their posts
        var records = new Dictionary<string, WwiseBank>(StringComparer.Ordinal);
        foreach (var e in eventDict.Values)
        {
            records.TryAdd(e.Bank.Name, e.Bank);
            if (e.MediaBank != null) records.TryAdd(e.MediaBank.Name, e.MediaBank);
        }
        WwiseBank Record(string n) => records.TryGetValue(n, out var b) ? b : records[n] = new WwiseBank(n);
        foreach (var el in entries)
        {
            var name = el.Name;
            if (!IsId(el.Id))
            {
                Debug.LogError("【音频系统】bank " + name + " has a bad Id \"" + el.Id + "\"; left out");
                continue;
            }
            if (el.Language != "SFX" && el.Language != lang) continue;
            if (el.Events == null) continue;
            var bank = Record(name);
            WwiseBank? media = null;
            if (el.LeavesMediaOut)
            {
                if (name.Length < 4) Debug.LogError("【音频系统】bank " + name + " leaves its media out but its name is too short to name the media bank");
                else media = Record(name[..^4]);
            }
            foreach (var (evName, evId) in el.Events)
            {
                if (!IsId(evId))
                {
                    Debug.LogError("【音频系统】event " + evName + " has a bad Id \"" + evId + "\"; left out");
                    continue;
                }
                if (!eventDict.TryAdd(evName, new WwiseEvent(evName, bank, media)) && log) WwiseManager.Log("already exist, name=" + evName);
            }
        }
        WwiseManager.Log("bank list read: " + eventDict.Count + " events, language " + lang);
    }

    // a SoundBank element of /SoundBanksInfo/SoundBanks: its attributes, its first ShortName's text, whether it has
    // an ExcludedMemoryFiles element, and the Event elements of its first IncludedEvents (null without one)
    sealed class BankEntry
    {
        public string Id = "", Language = "", Name = "";
        public bool HasName, LeavesMediaOut;
        public List<(string Name, string Id)>? Events;
    }

    // The whole list is read before any of it is used, so that a list broken anywhere is left out whole. Read
    // forward-only: a document and a path query cost the start megabytes of the XML library's code.
    static List<BankEntry> ReadBanks(string text)
    {
        var banks = new List<BankEntry>();
        using var r = XmlReader.Create(new StringReader(text), new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null });
        bool inRoot = false, inBanks = false;
        BankEntry? bank = null;
        List<(string, string)>? events = null;
        while (r.Read())
        {
            if (r.NodeType != XmlNodeType.Element) continue;
            switch (r.Depth)
            {
                case 0:
                    inRoot = Step(r, "SoundBanksInfo");
                    break;
                case 1:
                    inBanks = inRoot && Step(r, "SoundBanks");
                    break;
                case 2:
                    bank = inBanks && Step(r, "SoundBank") ? new BankEntry { Id = r.GetAttribute("Id") ?? "", Language = r.GetAttribute("Language") ?? "" } : null;
                    if (bank != null) banks.Add(bank);
                    events = null;
                    break;
                case 3 when bank != null:
                    events = null;
                    if (r.Name == "ShortName" && !bank.HasName)
                    {
                        bank.HasName = true;
                        bank.Name = InnerText(r);
                    }
                    else if (r.Name == "IncludedEvents" && bank.Events == null) events = bank.Events = new();
                    else if (r.Name == "ExcludedMemoryFiles") bank.LeavesMediaOut = true;
                    break;
                case 4 when events != null && r.Name == "Event":
                    events.Add((r.GetAttribute("Name") ?? "", r.GetAttribute("Id") ?? ""));
                    break;
            }
        }
        return banks;
    }

    // a step of the list's path: the element's own name, in no namespace
    static bool Step(XmlReader r, string name) => r.LocalName == name && r.Prefix.Length == 0 && r.NamespaceURI.Length == 0;

    // the text inside an element, as a document's InnerText gives it; the reader is left on its end
    static string InnerText(XmlReader r)
    {
        if (r.IsEmptyElement) return "";
        var text = new System.Text.StringBuilder();
        int depth = r.Depth;
        while (r.Read() && r.Depth > depth)
            if (r.NodeType is XmlNodeType.Text or XmlNodeType.CDATA or XmlNodeType.SignificantWhitespace) text.Append(r.Value);
        return text.ToString();
    }

    static bool IsId(string s) => uint.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out _);

    /// <summary>The bank list's text: urgent patch when highest, persistent copy, urgent copy, packaged copy.</summary>
    public static string? GetFile()
    {
        var bytes = ReadAudioFile(BankListName);
        return bytes == null ? null : System.Text.Encoding.UTF8.GetString(bytes);
    }

    /// <summary>A file of the bank folder by its relative name, found as the bank list is; none when missing.</summary>
    public static byte[]? ReadAudioFile(string relative)
    {
        string path = relative;
        try
        {
            bool urgentHighest = BundleConfig.IsUrgentVerHighest(false);
            var urgent = BundleConfig.BundlesUrgentPathForPersist + "Audio/" + relative;
            var persist = BundleConfig.BundlesPathForPersist + "Audio/" + relative;
            path = urgent;
            if (urgentHighest && File.Exists(urgent)) return File.ReadAllBytes(urgent);
            path = persist;
            if (File.Exists(persist)) return File.ReadAllBytes(persist);
            path = urgent;
            if (!urgentHighest && File.Exists(urgent))
            {
                var b = File.ReadAllBytes(urgent);
                if (b.Length > 0) return b;
            }
            path = "Audio/GeneratedSoundBanks/" + GetWwisePlatform() + "/" + relative;
            return GetFileStreamingAsset(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Debug.LogError("【音频系统】stream读取失败,path=" + path + "\n异常：" + ex.Message);
            return null;
        }
    }

    public static string GetFileNormal(string path)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var sr = new StreamReader(fs);
        return sr.ReadToEnd();
    }

    public static byte[]? GetFileStreamingAsset(string path)
    {
        using var s = StreamingAssetLoad.GetFile(path);
        if (s == null) return null;
        using var ms = new MemoryStream();
        s.CopyTo(ms);
        return ms.ToArray();
    }

    /// <summary>The bank folder of this platform; desktop players (Linux too) read the "Windows" banks.</summary>
    public static string GetWwisePlatform() => Application.platform switch
    {
        RuntimePlatform.IPhonePlayer => "iOS",
        RuntimePlatform.Android => "Android",
        _ => "Windows",
    };
}

/// <summary>Paths handed in by scripts stay inside the persistent or streaming folder.</summary>
public static class AudioPaths
{
    /// <summary>The full path when it lies inside one of the two folders (relative paths are taken from the persistent one); else none.</summary>
    public static string? Inside(string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        foreach (var root in new[] { Application.persistentDataPath, Application.streamingAssetsPath })
        {
            if (string.IsNullOrEmpty(root)) continue;
            var r = Path.GetFullPath(root).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
            string full;
            try
            {
                full = Path.GetFullPath(Path.IsPathRooted(path) ? path : Path.Combine(r, path));
            }
            catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
            {
                return null;
            }
            if (full.StartsWith(r, StringComparison.Ordinal)) return full;
        }
        return null;
    }
}
