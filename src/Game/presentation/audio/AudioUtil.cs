/*
 * Plays one voice clip at a time on a single audio source and reports its end through a script or
 * compiled callback; it also loads WAV clips from disk or over HTTP and hands clips to a shared
 * upload tool. Play ends the previous clip, starts the new one and leaves a coroutine to wait out
 * its length, after which StopPlayAudio calls the callback. Downloads run on worker tasks and
 * queue their results, which Update delivers on the main thread, so a download finishes only while
 * the component is being updated.
 */
using System.Collections;
using System.Collections.Concurrent;
using Engine;
using NLua;

/// <summary>
/// Short voice recordings for the scripts: one clip at a time with a callback when it ends, WAV files and
/// downloads into clips, uploads to the cloud storage service.
/// </summary>
public sealed class AudioUtil : MonoBehaviour
{
    static AudioUtil? m_Instance;
    public AudioSource audioSourceClip = null!;
    Coroutine? curCoroutine;
    /// <summary>
    /// Play fills at most one of curCallBack and _curAction; StopPlayAudio clears both, so each
    /// callback is used up by a single stop.
    /// </summary>
    LuaFunction? curCallBack;
    Action? _curAction;
    static CloudServiceTool? s_tool;
    readonly ConcurrentQueue<Action> _mainQueue = new();

    /// <summary>Seconds a voice download may wait for the response to its request.</summary>
    public static double DownloadTimeoutSeconds = 0.2;

    /// <summary>Seconds the body of an answered download may take to arrive.</summary>
    public static double BodyTimeoutSeconds = 300;

    /// <summary>Largest voice file downloaded.</summary>
    public const int MaxDownloadBytes = 2 * 1024 * 1024;

    /// <summary>
    /// The client's own limit is off because Fetch bounds the response and the body separately with
    /// cancellation tokens.
    /// </summary>
    static readonly HttpClient s_http = new() { Timeout = System.Threading.Timeout.InfiniteTimeSpan };

    public static AudioUtil Instance
    {
        get
        {
            if (m_Instance == null) m_Instance = new GameObject("AudioUtil").AddComponent<AudioUtil>();
            return m_Instance;
        }
    }

    public static CloudServiceTool? tool
    {
        get => s_tool;
        set => s_tool = value;
    }

    void Awake()
    {
        m_Instance = this;
        audioSourceClip = gameObject.AddComponent<AudioSource>();
        audioSourceClip.loop = false;
        audioSourceClip.mute = false;
        audioSourceClip.playOnAwake = false;
    }

    void OnDestroy()
    {
        StopPlayAudio();
        // With two instances the later Awake owns the field, so destroying the older one must not
        // clear it.
        if (ReferenceEquals(m_Instance, this)) m_Instance = null;
    }

    void Update()
    {
        // Runs until the queue is empty, including actions queued meanwhile. The catch is per
        // action, so one failing callback does not hold back the rest.
        while (_mainQueue.TryDequeue(out var a))
        {
            try
            {
                a();
            }
            catch (Exception ex)
            {
                Debug.LogError("AudioUtil: " + ex.Message);
            }
        }
    }

    public void PlayAudioClip(AudioClip? clip, LuaFunction? callBack) => Play(clip, callBack, null);

    /// <summary>The same for the compiled code, with a plain callback.</summary>
    public void PlayClip(AudioClip? clip, Action? callBack) => Play(clip, null, callBack);

    void Play(AudioClip? clip, LuaFunction? luaCb, Action? cb)
    {
        // Cutting off a running clip counts as its end: its callback runs here, before the new
        // clip is set.
        StopPlayAudio();
        // Without a clip the callback still comes, at once and inside this call, so a script
        // waiting for the end is not left hanging.
        if (clip == null)
        {
            luaCb?.Call();
            cb?.Invoke();
            return;
        }
        audioSourceClip.clip = clip;
        curCallBack = luaCb;
        _curAction = cb;
        audioSourceClip.Play();
        curCoroutine = StartCoroutine(WaitEnd(clip.length));
    }

    IEnumerator WaitEnd(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        // Cleared first so that StopPlayAudio does not try to stop the coroutine it is being
        // called from.
        curCoroutine = null;
        StopPlayAudio();
    }

    public void StopPlayAudio()
    {
        if (curCoroutine != null)
        {
            StopCoroutine(curCoroutine);
            curCoroutine = null;
        }
        // Both callbacks are copied and their fields cleared before either runs, so a callback
        // that calls StopPlayAudio or Play again is not called a second time.
        var lua = curCallBack;
        var act = _curAction;
        curCallBack = null;
        _curAction = null;
        lua?.Call();
        act?.Invoke();
        if (audioSourceClip != null) audioSourceClip.Stop();
    }

    public static AudioClip? ToAudioClip(string path)
    {
        var p = path.Replace('\\', '/');
        if (AudioPaths.Inside(p) is not { } full || !File.Exists(full))
        {
            Debug.LogError("AudioUtil.ToAudioClip: no such file inside the data folders: " + p);
            return null;
        }
        return AudioClip.Load(File.ReadAllBytes(full), Path.GetFileNameWithoutExtension(full));
    }

    public void UploadAudioClip(string flag, string url, AudioClip? clip, LuaTable? parms, LuaFunction? callbackfunc)
    {
        if (clip == null) return;
        // The flag matters only when no tool exists yet; one set through the property or made by
        // an earlier upload is kept.
        s_tool ??= new CloudServiceTool(flag);
        s_tool.DoUploadAudioFile(url, clip, parms, callbackfunc);
    }

    public void DownloadVoice(string url, LuaFunction? callBack) => Download(url, clip => callBack?.Call(clip));

    /// <summary>Downloads a WAV voice file; <paramref name="done"/> is called once on the main thread, with none on failure.</summary>
    public void Download(string url, Action<AudioClip?> done)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Debug.LogError("AudioUtil.DownloadVoice: only http and https addresses are fetched: " + LogSafe.Url(url));
            done(null);
            return;
        }
        // Read before the task starts, so a later change of the setting does not affect this
        // request.
        var timeout = TimeSpan.FromSeconds(DownloadTimeoutSeconds);
        _ = Task.Run(async () =>
        {
            byte[]? body = null;
            string? why = null;
            try
            {
                body = await Fetch(uri, timeout);
            }
            catch (Exception ex)
            {
                // Either limit in Fetch, response or body, ends in a cancellation and is logged as
                // the same "timed out".
                why = ex is OperationCanceledException ? "timed out" : ex.Message;
            }
            _mainQueue.Enqueue(() =>
            {
                if (body == null)
                {
                    Debug.LogWarning("AudioUtil.DownloadVoice " + LogSafe.Url(url) + ": " + (why ?? "no body"));
                    done(null);
                    return;
                }
                done(AudioClip.Load(body, "wav"));
            });
        });
    }

    static async Task<byte[]?> Fetch(Uri uri, TimeSpan timeout)
    {
        // the time-out is the response's; the body then reads on its own, longer bound
        HttpResponseMessage answered;
        // ResponseHeadersRead completes the call once the headers are in, so at the default 0.2
        // seconds a slow body does not count against this limit.
        using (var wait = new CancellationTokenSource(timeout))
            answered = await s_http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, wait.Token);
        using var resp = answered;
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(BodyTimeoutSeconds));
        if (!resp.IsSuccessStatusCode) throw new HttpRequestException("status " + (int)resp.StatusCode);
        var announced = resp.Content.Headers.ContentLength;
        // The length must be known before the buffer is allocated, so a response without one is
        // refused. Exactly 2097152 bytes still pass the next check; 2097153 do not.
        if (announced is null) throw new HttpRequestException("no announced length");
        if (announced > MaxDownloadBytes) throw new HttpRequestException("voice file of " + announced + " bytes is over the limit");
        var buf = new byte[(int)announced];
        await using var s = await resp.Content.ReadAsStreamAsync(cts.Token);
        int got = 0;
        // One read may return fewer bytes than asked for, so reading goes on at offset got. If
        // 1000 bytes were announced and the stream ends after 600, the result is a 600-byte array.
        while (got < buf.Length)
        {
            int n = await s.ReadAsync(buf.AsMemory(got), cts.Token);
            if (n == 0) break;
            got += n;
        }
        return got == buf.Length ? buf : buf[..got];
    }

    internal static void ResetForTests()
    {
        s_tool = null;
        m_Instance = null;
        // These repeat the field initialisers and must change together with them.
        DownloadTimeoutSeconds = 0.2;
        BodyTimeoutSeconds = 300;
    }
}
