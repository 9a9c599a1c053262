using System.Collections;
using System.Globalization;
using Engine;

/// <summary>
/// The photo function of the game screens: captures the whole screen, or a game camera and a UI camera together,
/// keeps the picture for the screen to show, and saves it as PNG under the persistent folder's "photo".
/// </summary>
public class ScreenCaptureMgr : MonoBehaviour
{
    public const string PhotoFolder = "photo";
    const string TextureName = "ScreenCaptureMgr";

    static ScreenCaptureMgr? sInstance;
    static int s_counter;

    // a photo's own name is made when it is first read: a script that names its photo makes none
    string? _filename = "";
    DateTime _stamp;
    int _stampCount;
    // a name the script set as characters (the photo's path is written from them): a string only once read
    internal char[] _heldName = new char[64];
    int _heldLength = -1;

    public string filename
    {
        get => _filename ??= _heldLength >= 0 ? new string(_heldName, 0, _heldLength) : FileNameOf(_stamp, _stampCount);
        set => (_filename, _heldLength) = (value, -1);
    }

    /// <summary>Names the photo by the first <paramref name="length"/> characters of <see cref="_heldName"/>.</summary>
    internal void NameHeld(int length) => (_filename, _heldLength) = (null, length);

    public Transform? cameraCapt;
    public Texture2D? texture;
    public Texture2D? temptexture;
    public int textureSize;

    public static ScreenCaptureMgr Instance
    {
        get
        {
            if (sInstance == null) sInstance = new GameObject("TakePhoto_GO").AddComponent<ScreenCaptureMgr>();
            return sInstance;
        }
    }

    /// <summary>The full local time to the millisecond and a running count, so that no two photos share a name.</summary>
    internal static string NextFileName(DateTime now) => FileNameOf(now, ++s_counter);

    static string FileNameOf(DateTime now, int count)
        => string.Create(CultureInfo.InvariantCulture, $"{now:yyyyMMdd_HHmmss_fff}_{count}.png");

    internal static Func<DateTime> Now = () => DateTime.Now;

    public void startScreenShotNew(Action? callback)
    {
        (_filename, _heldLength, _stamp, _stampCount) = (null, -1, Now(), ++s_counter);
        var shot = _freeShots.Count > 0 ? _freeShots.Pop() : new Shot(this);
        shot.Callback = callback;
        ScreenCapture.CaptureScreenshotAsTexture(shot.OnCaptured, FreePicture());
    }

    /// <summary>Readies the next photo a script asks for: its capture's record and the room for the script's
    /// callback under this manager.</summary>
    public void PrepareShot()
    {
        if (_freeShots.Count == 0) _freeShots.Push(new Shot(this));
        LuaDelegates.PrepareOwner(this);
    }

    // the picture the captures refill: the first one taken, reused once it is let go (cleared and written), so that
    // a photo makes no frame-sized texture of its own; while it is shown or written a capture makes a new one
    Texture2D? _picture;

    // the picture a manager let go when it went (a scene's change): the next scene's first photo refills it
    static Texture2D? s_leftPicture;

    Texture2D? FreePicture()
    {
        if (_picture == null && s_leftPicture != null)
        {
            _picture = s_leftPicture;
            s_leftPicture = null;
        }
        return _picture != null && !ReferenceEquals(_picture, texture) && !PhotoWriter.Holds(_picture) ? _picture : null;
    }

    // a capture asked for, with its callback; given back once it has run (one the frame drops is left to go)
    sealed class Shot
    {
        readonly ScreenCaptureMgr _owner;
        public readonly Action<Texture2D> OnCaptured;
        public Action? Callback;

        public Shot(ScreenCaptureMgr owner)
        {
            _owner = owner;
            OnCaptured = Captured;
        }

        void Captured(Texture2D frame)
        {
            var callback = Callback;
            Callback = null;
            _owner._freeShots.Push(this);
            // the capture is kept as it is: a second frame-sized copy would only double it
            _owner.texture = frame;
            if (_owner._picture == null) _owner._picture = frame;
            callback?.Invoke();
            // the script's function ran: its callback may serve the next photo's
            LuaDelegates.Done(callback);
        }
    }

    readonly Stack<Shot> _freeShots = new();

    /// <summary>The scene camera's and then the UI camera's picture, at the end of the frame; nothing without both cameras.</summary>
    public void startScreenShot(GameObject? camera, GameObject? uicamera, Action? callback)
    {
        var cam = camera != null ? camera.GetComponent<Camera>() : null;
        var ui = uicamera != null ? uicamera.GetComponent<Camera>() : null;
        if (cam == null || ui == null) return;
        filename = NextFileName(Now());
        ui.enabled = true;
        StartCoroutine(CaptureByCamrea(cam, ui, new Rect(0, 0, Screen.width, Screen.height), callback));
    }

    public IEnumerator CaptureByCamrea(Camera? cam, Camera? ui, Rect rect, Action? callback)
    {
        yield return new WaitForEndOfFrame();
        int w = Math.Max(1, (int)rect.width), h = Math.Max(1, (int)rect.height);
        var rt = RenderTexture.GetTemporary(w, h, 24);
        rt.name = TextureName;
        try
        {
            RenderInto(cam, rt, keepPicture: false);
            // the UI goes over the game picture: it keeps what is there and clears depth only
            RenderInto(ui, rt, keepPicture: true);
            var prev = RenderTexture.active;
            RenderTexture.active = rt;
            var tex = new Texture2D(w, h, TextureFormat.RGB24, false) { name = TextureName };
            tex.ReadPixels(new Rect(0, 0, w, h), 0, 0);
            tex.Apply();
            RenderTexture.active = prev;
            texture = tex;
            textureSize = w * h * 24 / 8;
        }
        finally
        {
            if (cam != null) cam.targetTexture = null;
            if (ui != null) ui.targetTexture = null;
            RenderTexture.ReleaseTemporary(rt);
        }
        callback?.Invoke();
    }

    static void RenderInto(Camera? cam, RenderTexture rt, bool keepPicture)
    {
        if (cam == null) return;
        var flags = cam.clearFlags;
        if (keepPicture && flags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox) cam.clearFlags = CameraClearFlags.Depth;
        cam.targetTexture = rt;
        try
        {
            cam.Render();
        }
        finally
        {
            cam.clearFlags = flags;
        }
    }

    public Texture2D? GetPhoto() => texture;

    /// <summary>Lets the photo go: the manager's own picture waits for the next capture, any other is destroyed.</summary>
    public void ClearTexture()
    {
        if (texture != null && !ReferenceEquals(texture, _picture)) Destroy(texture);
        texture = null;
    }

    public void UninitData()
    {
        texture = null;
        textureSize = 0;
    }

    public int GetTexureSize() => textureSize < 0 ? 0 : textureSize;

    /// <summary>Writes the photo and hands it to the device's gallery.</summary>
    public void SavePhoto()
    {
        var path = WritePhoto();
        if (path != null) SDKManager.GetSdkInstance()?.SavePhoto(path);
    }

    /// <summary>
    /// Writes the photo for sharing, off the main thread: encoding and writing a screen-sized picture would hold the
    /// frame it is asked in. The file appears whole once written, or not at all (its failure logged); a manager
    /// that goes (the scene's change, the program's end) waits for the photos it handed over.
    /// </summary>
    public void SharePhoto()
    {
        // the writer alone reads the path, and gives it back once the file is in place (or has failed)
        if (PhotoPath(pooled: true) is { } path) PhotoWriter.Write(texture!, path, pooled: true);
    }

    // the photo's file path, or null (logged) without a picture; a pooled one is a string of the line pool
    string? PhotoPath(bool pooled)
    {
        if (texture == null)
        {
            Debug.LogError("ScreenCaptureMgr: there is no photo to save");
            return null;
        }
        var name = Path.GetFileName(_filename == null && _heldLength >= 0 ? _heldName.AsSpan(0, _heldLength) : filename.AsSpan());
        if (name.IsEmpty) name = NextFileName(Now());
        var folder = Application.persistentDataPath;
        if (!pooled) return Path.Combine(folder, PhotoFolder, name.ToString());
        int room = folder.Length + PhotoFolder.Length + name.Length + 2;
        if (room > LinePool.MaxLength) return Path.Join(folder, PhotoFolder, name);
        Span<char> path = stackalloc char[room];
        Path.TryJoin(folder, PhotoFolder, name, path, out int written);
        return LinePool.Take(path[..written]);
    }

    /// <summary>The written file's path, or null (logged) without a picture or when the write failed.</summary>
    string? WritePhoto()
    {
        // the gallery may keep the path it is handed: a string of its own
        if (PhotoPath(pooled: false) is not { } path) return null;
        // the gallery is handed the file at once: this one is written here, after those handed over before it
        PhotoWriter.WaitAll();
        return PhotoWriter.WriteNow(texture!, path) ? path : null;
    }

    void OnDestroy()
    {
        PhotoWriter.WaitAll();
        // the picture let go is left to the next manager (one only: an older one goes); a photo still kept stays,
        // as any capture does
        if (_picture != null && !ReferenceEquals(_picture, texture))
        {
            if (s_leftPicture != null && !ReferenceEquals(s_leftPicture, _picture)) Destroy(s_leftPicture);
            s_leftPicture = _picture;
        }
        _picture = null;
        if (ReferenceEquals(sInstance, this)) sInstance = null;
    }
}

/// <summary>
/// The photos' writer: one thread that writes the pictures handed to it in the order given, each through a
/// temporary file renamed into place once whole. A failure is logged and loses only that photo.
/// </summary>
internal static class PhotoWriter
{
    sealed class Job
    {
        public Texture2D? Picture;
        public string Path = "";
        // the path is the line pool's, given back once written
        public bool Pooled;
    }

    static readonly object s_lock = new();
    static readonly Queue<Job> s_jobs = new();
    static readonly Stack<Job> s_free = new();
    static Thread? s_thread;
    // handed over and not yet written
    static int s_pending;
    // the picture being written now
    static Texture2D? s_writing;

    /// <summary>Whether a picture is handed over and not yet written.</summary>
    public static bool Holds(Texture2D picture)
    {
        lock (s_lock)
        {
            if (ReferenceEquals(s_writing, picture)) return true;
            foreach (var job in s_jobs)
                if (ReferenceEquals(job.Picture, picture)) return true;
            return false;
        }
    }

    /// <summary>Hands a picture over; a <paramref name="pooled"/> path is the line pool's, given back once the
    /// file is in place or has failed, and read by nobody else meanwhile.</summary>
    public static void Write(Texture2D picture, string path, bool pooled = false)
    {
        lock (s_lock)
        {
            var job = s_free.Count > 0 ? s_free.Pop() : new Job();
            (job.Picture, job.Path, job.Pooled) = (picture, path, pooled);
            s_jobs.Enqueue(job);
            s_pending++;
            if (s_thread == null)
            {
                s_thread = new Thread(Run) { IsBackground = true, Name = "photo writer" };
                s_thread.Start();
            }
            else Monitor.PulseAll(s_lock);
        }
    }

    /// <summary>Waits until every photo handed over is written (or has failed); false past the time allowed.</summary>
    public static bool WaitAll(int milliseconds = 30_000)
    {
        lock (s_lock)
        {
            var until = Environment.TickCount64 + milliseconds;
            while (s_pending > 0)
            {
                var left = until - Environment.TickCount64;
                if (left <= 0 || !Monitor.Wait(s_lock, (int)left)) return s_pending == 0;
            }
            return true;
        }
    }

    /// <summary>Writes a picture on this thread; false (logged) when the file could not be written.</summary>
    public static bool WriteNow(Texture2D picture, string path)
    {
        try
        {
            picture.WritePng(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"ScreenCaptureMgr: the photo could not be written to '{path}': {e.Message}");
            return false;
        }
    }

    static void Run()
    {
        while (true)
        {
            Job job;
            lock (s_lock)
            {
                while (s_jobs.Count == 0) Monitor.Wait(s_lock);
                job = s_jobs.Dequeue();
                s_writing = job.Picture;
            }
            try
            {
                WriteNow(job.Picture!, job.Path);
            }
            catch (Exception e)
            {
                // nothing leaves the writer's thread: a broken encoder loses this photo alone
                Debug.LogError($"ScreenCaptureMgr: the photo could not be written to '{job.Path}': {e.Message}");
            }
            if (job.Pooled) LinePool.Return(job.Path);
            lock (s_lock)
            {
                (job.Picture, job.Path, job.Pooled) = (null, "", false);
                s_writing = null;
                s_free.Push(job);
                s_pending--;
                Monitor.PulseAll(s_lock);
            }
        }
    }
}

/// <summary>
/// Outside release builds, keeps a picture of the screen two frames after an error or exception is logged, in the
/// persistent folder's "ErrorScreenshots"; at most <see cref="MaxFiles"/> files and <see cref="MaxBytes"/> bytes,
/// the oldest going first. Errors it logs itself start no capture.
/// </summary>
public class ScreenShot : MonoBehaviour
{
    public const string Folder = "ErrorScreenshots";
    public static int MaxFiles = 20;
    public static long MaxBytes = 64L * 1024 * 1024;

    static ScreenShot? _instance;
    public static LogType s_type;
    bool _pending;
    bool _writing;
    Logger? _logger;

    void Awake()
    {
        _instance = this;
        DontDestroyOnLoad(gameObject);
        if (BuildManifestUtility.GetBuildManifest().IsReleaseVer) return;
        _logger = Logger.Instance;
        if (_logger != null) _logger.OnLogCallBack += _OnShotCallbackHandler;
    }

    void OnDestroy()
    {
        if (_logger != null) _logger.OnLogCallBack = (_logger.OnLogCallBack - _OnShotCallbackHandler) ?? (static (_, _, _) => { });
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    void _OnShotCallbackHandler(string condition, string stackTrace, LogType type)
    {
        if (type is not (LogType.Error or LogType.Exception) || _writing || _pending || _instance == null) return;
        s_type = type;
        _pending = true;
        _instance.StartCoroutine(_instance.Capture());
    }

    /// <summary>年月日时分秒, the numbers without leading zeros.</summary>
    internal static string NameOf(DateTime t)
        => string.Create(CultureInfo.InvariantCulture, $"{t.Year}年{t.Month}月{t.Day}日{t.Hour}时{t.Minute}分{t.Second}秒.png");

    IEnumerator Capture()
    {
        yield return null;
        yield return null;
        ScreenCapture.CaptureScreenshotAsTexture(frame =>
        {
            _pending = false;
            _writing = true;
            try
            {
                var folder = Path.Combine(Application.persistentDataPath, Folder);
                frame.WritePng(Path.Combine(folder, NameOf(ScreenCaptureMgr.Now())));
                Trim(folder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning("ScreenShot: the error picture was not kept: " + e.Message);
            }
            finally
            {
                _writing = false;
            }
        });
    }

    /// <summary>Drops the oldest pictures beyond the count and size caps.</summary>
    internal static void Trim(string folder)
    {
        var files = new DirectoryInfo(folder).GetFiles("*.png").OrderByDescending(f => f.LastWriteTimeUtc).ThenByDescending(f => f.Name, StringComparer.Ordinal).ToList();
        long total = 0;
        for (int i = 0; i < files.Count; i++)
        {
            total += files[i].Length;
            if (i >= MaxFiles || total > MaxBytes) files[i].Delete();
        }
    }
}

/// <summary>Setting <see cref="shot"/> keeps the next frame as "photo/TakePhoto_R7_&lt;local time&gt;.png" in the
/// persistent folder.</summary>
public class ScreenShotter : MonoBehaviour
{
    public bool shot;

    void LateUpdate()
    {
        if (!shot) return;
        shot = false;
        var name = "TakePhoto_R7_" + ScreenCaptureMgr.Now().ToString("s", CultureInfo.InvariantCulture).Replace("-", "").Replace(":", "") + ".png";
        ScreenCapture.CaptureScreenshotAsTexture(frame =>
        {
            var path = Path.Combine(Application.persistentDataPath, ScreenCaptureMgr.PhotoFolder, name);
            try
            {
                frame.WritePng(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogError($"ScreenShotter: '{path}' could not be written: {e.Message}");
            }
        });
    }
}
