/*
 * Stands in for the sound engine and the world around the bank manager, so audio tests can run
 * without real sound. RecordingAudio writes most requests as short text lines into Calls and keeps
 * what each accepted post needs to be ended later. AudioWorld builds the store fixture, clears the
 * static audio state, then hands the recorder and a settable clock to WwiseManager. A test drives
 * the code, reads Calls and Posts, moves Now by hand and calls End when a sound should finish.
 * Since that state is static, each world must be disposed before the next is built.
 */
using Engine;
using Game.Tests.BasicSystem.resource;

namespace Game.Tests.presentation.audio;

/// <summary>An interactive engine that records what it is asked and ends posts when the test says.</summary>
public sealed class RecordingAudio : IInteractiveAudio
{
    public readonly List<string> Calls = new();
    public readonly List<(uint id, string name, GameObject? obj, AudioEventCallback cb, object? cookie)> Posts = new();
    public readonly HashSet<string> Banks = new();
    /// <summary>
    /// While set, PostEvent still logs the request but returns 0, stores no post and uses up no id.
    /// </summary>
    public bool FailPosts;
    uint _next;

    public void SetCurrentLanguage(string language) => Calls.Add("lang " + language);
    public string AddBasePath(string path) { Calls.Add("path " + path); return "Success"; }

    /// <summary>
    /// Ids count up from 1, so 0 is left to mean that nothing was posted. The callback and its
    /// cookie are kept with the id, because End has to hand them back unchanged.
    /// </summary>
    public uint PostEvent(string eventName, GameObject? obj, AudioEventCallback callback, object? cookie)
    {
        Calls.Add("post " + eventName);
        if (FailPosts) return 0;
        var id = ++_next;
        Posts.Add((id, eventName, obj, callback, cookie));
        return id;
    }

    /// <summary>Reports the end of a post, as the engine does on the main thread.</summary>
    public void End(uint id)
    {
        // Single throws for an id that was not posted, so a wrong id fails the test here. The
        // entry stays in Posts after its end, which lets tests go on counting and reading it.
        var p = Posts.Single(x => x.id == id);
        p.cb(p.cookie, 0, null);
    }

    /// <summary>
    /// Returns true for a bank that is already held too; a repeated load shows only as a second
    /// "load" line in Calls.
    /// </summary>
    public bool LoadBank(string bankName) { Calls.Add("load " + bankName); return Banks.Add(bankName) || true; }
    public void UnloadBank(string bankName) { Calls.Add("unload " + bankName); Banks.Remove(bankName); }
    public void StopAll(GameObject? obj) => Calls.Add("stopall " + (obj?.name ?? "-"));
    public void StopPlayingID(uint playingId) => Calls.Add("stop " + playingId);
    public void SetState(string group, string state) => Calls.Add($"state {group}={state}");
    public void SetState(uint group, uint state) => Calls.Add($"state {group}={state}");
    public void SetSwitch(string group, string state, GameObject? obj) => Calls.Add($"switch {group}={state}@{obj?.name}");
    public void SetSwitch(uint group, uint state, GameObject? obj) => Calls.Add($"switch {group}={state}@{obj?.name}");
    public void SetRTPCValue(string name, float value) => Calls.Add($"rtpc {name}={value}");
    public void SetRTPCValue(uint id, float value, GameObject? obj) => Calls.Add($"rtpc {id}={value}@{obj?.name}");
    public void SetRTPCValueByPlayingID(string name, float value, uint playingId) => Calls.Add($"rtpc {name}={value}#{playingId}");
    public void ResetRTPCValue(uint id, GameObject? obj) => Calls.Add($"reset {id}@{obj?.name}");
    public void StartProfilerCapture(string path) => Calls.Add("capture " + path);
    public void Update() { }
}

/// <summary>A store fixture with the audio tables cleared, a fake server clock and a recording engine.</summary>
public sealed class AudioWorld : IDisposable
{
    public readonly StoreFixture F;
    public readonly RecordingAudio Rec = new();
    /// <summary>
    /// The clock as the manager sees it. It moves only when a test sets it, so idle times are
    /// exact.
    /// </summary>
    public uint Now = 1000;

    /// <summary>
    /// Besides plain banks, the list holds edge cases: Play_Dup sits in both UI and Town_BGM, one
    /// bank id is not a number, one bank has no events, and two voice banks differ by language.
    /// Tests rely on where events sit: Play_Short is in Abc, Play_Tap__Z_UITest in Clicks.
    /// </summary>
    public const string BankList = """
        <?xml version="1.0" encoding="utf-8"?>
        <SoundBanksInfo>
          <SoundBanks>
            <SoundBank Id="11" Language="SFX"><ShortName>UI</ShortName>
              <IncludedEvents><Event Id="1" Name="Play_Click"/><Event Id="2" Name="Mute_Mus"/><Event Id="3" Name="Play_Dup"/></IncludedEvents></SoundBank>
            <SoundBank Id="12" Language="SFX"><ShortName>Town_BGM</ShortName><ExcludedMemoryFiles/>
              <IncludedEvents><Event Id="4" Name="Play_Town"/><Event Id="5" Name="Play_Dup"/></IncludedEvents></SoundBank>
            <SoundBank Id="13" Language="English(US)"><ShortName>Voice_EN</ShortName>
              <IncludedEvents><Event Id="6" Name="Play_Voice_EN"/></IncludedEvents></SoundBank>
            <SoundBank Id="14" Language="Chinese"><ShortName>Voice_CN</ShortName>
              <IncludedEvents><Event Id="7" Name="Play_Voice_CN"/></IncludedEvents></SoundBank>
            <SoundBank Id="x15" Language="SFX"><ShortName>BadId</ShortName>
              <IncludedEvents><Event Id="8" Name="Play_BadId"/></IncludedEvents></SoundBank>
            <SoundBank Id="16" Language="SFX"><ShortName>Abc</ShortName><ExcludedMemoryFiles/>
              <IncludedEvents><Event Id="9" Name="Play_Short"/></IncludedEvents></SoundBank>
            <SoundBank Id="17" Language="SFX"><ShortName>NoEvents</ShortName></SoundBank>
            <SoundBank Id="18" Language="SFX"><ShortName>Clicks</ShortName>
              <IncludedEvents><Event Id="10" Name="Play_Tap__Z_UITest"/></IncludedEvents></SoundBank>
          </SoundBanks>
        </SoundBanksInfo>
        """;

    public AudioWorld(string? bankList = BankList)
    {
        F = new StoreFixture();
        F.Package(("assets/AssetBundles/Android/version.bytes", StoreFixture.Version("1.0.0")));
        // Comes before the engine and clock are set, so that clearing the manager cannot take them
        // away again.
        Reset();
        WwiseManager.Engine = Rec;
        // The lambda reads the field at each call, so a later change of Now takes effect without
        // setting the hook again.
        WwiseManager.ServerTime = () => Now;
        // Passing null leaves the list file unwritten, for a world without a bank list.
        if (bankList != null) F.Write(F.Persist + "Audio/SoundbanksInfo.xml", bankList);
    }

    static void Reset()
    {
        WwiseManager.ResetForTests();
        AudioHooks.Reset();
        AudioSysNew.Instance = null;
        AudioSysNew.mCount = 0;
        LocalizationMgr.ResetForTests();
    }

    public void Dispose()
    {
        // The statics are cleared while the fixture still exists, and the next test starts without
        // this one's hooks or instance.
        Reset();
        F.Dispose();
    }
}
