/*
 * Fetches pictures into widgets, hands picked photos to scripts, and offers plain file downloads.
 * In ImageUpDownTool, Queue puts an item into a group, Update moves one item at a time into the
 * downloadItem slot, the worker thread fills it from the cache file or the network and appends it
 * to listSetImage, and HandOver applies it to its widget at the end of a frame. lockObj guards the
 * slot and listSetImage, which both threads use; the groups belong to the main thread. Picks go
 * out as Messenger broadcasts and come back through handlers that answer the stored Lua callback.
 * ImageDownloadTool works apart from that queue, with blocking downloads that a batch runs on the
 * worker pool.
 */
using System.Collections;
using System.Globalization;
using Engine;
using NLua;

/// <summary>One queue of picture downloads: a list's page requests, served from the front.</summary>
public sealed class DownloadGroup
{
    /// <summary>
    /// Chooses how AddDownItem places items: 1 appends, 0 keeps pages together, and other numbers
    /// drop the waiting items of an earlier page.
    /// </summary>
    public int groupID;
    public List<DownloadItem> listDownItem = new();
}

/// <summary>One picture to fetch into a widget, and what came of it.</summary>
public sealed class DownloadItem
{
    public UITexture? texture;
    public string url = "";
    public bool adaptUITexture;
    public bool isAdaptSmall;
    public bool isCircle;
    public LuaFunction? callbackfunc;
    /// <summary>
    /// Filled by the worker and read on the main thread after the hand-over under the lock.
    /// SetImage clears it so that the encoded picture is not kept alive by the item.
    /// </summary>
    public byte[]? bytes;
    public string localPath = "";
    public int page;
    /// <summary>
    /// 0 is success, 1 a failed download, 2 an unreadable cache file, 3 bytes that are no picture,
    /// 4 a widget that was gone when the picture arrived. Scripts receive this number.
    /// </summary>
    public int errorID;

    /// <summary>Called on the main thread with the result code, once.</summary>
    public Action<int>? onDone;

    /// <summary>Main thread: decodes the bytes into the widget (fitted or cut as asked) and reports the result.</summary>
    public void SetImage()
    {
        // The second test uses the engine object's own truth value, which is false for a destroyed
        // widget whose reference is not null. The widget may well have gone while the worker was
        // fetching.
        bool alive = texture != null && texture;
        if (errorID == 0)
        {
            if (!alive) errorID = 4;
            else
            {
                var tex = ImageUpDownTool.CreateTexture();
                if (bytes != null && bytes.Length > 0 && tex.LoadImage(bytes))
                {
                    // The old picture is released before the new one is assigned. Setting
                    // isAssetRes to false marks the new texture as owned by the widget, so a later
                    // ClearTexture may destroy it. Fitting comes last because a round cut replaces
                    // the texture just assigned.
                    ImageUpDownTool.ClearTexture(texture);
                    texture!.mainTexture = tex;
                    texture.isAssetRes = false;
                    if (adaptUITexture) ImageUpDownTool.AdaptUITexture(texture, tex, isCircle, isAdaptSmall);
                }
                else
                {
                    // The texture was not given to a widget, so it has to be destroyed here or
                    // nothing would release it.
                    Engine.Object.DestroyImmediate(tex);
                    ImageUpDownTool.ClearTexture(texture);
                    errorID = 3;
                }
            }
        }
        bytes = null;
        // Errors 1 to 3 empty a widget that still exists; with error 4 there is none to touch.
        if (errorID != 0 && alive)
        {
            texture!.mainTexture = null;
            texture.gameObject.SetActive(false);
            texture.gameObject.SetActive(true);
        }
        onDone?.Invoke(errorID);
        if (callbackfunc != null)
        {
            try
            {
                callbackfunc.Call(errorID);
            }
            catch (NLua.Exceptions.LuaException e)
            {
                Debug.LogError("ImageUpDownTool callback: " + e.Message);
            }
        }
    }
}

/// <summary>
/// Pictures that players uploaded, fetched by address one at a time on a worker into a file cache, in the order of
/// the screens' lists and pages, and put into their widgets on the main thread (at most one a frame); photo and
/// avatar picking through the platform SDK; uploads through the storage front; saving to the device's album.
/// </summary>
public sealed class ImageUpDownTool : MonoBehaviour
{
    static readonly object lockObj = new();
    /// <summary>
    /// Thumbnails are requested larger than the widget by one of these two factors: a widget of 100
    /// by 80 asks for 200 by 160 when small and for 150 by 120 otherwise.
    /// </summary>
    public const int STRSMALLTHUMBPIC = 2;
    public const float STRBIGTHUMBPIC = 1.5f;
    /// <summary>
    /// 301 MiB. Save writes no photo once the files in the cache folder add up to this.
    /// </summary>
    public const long MaxCacheBytes = 315621376;
    /// <summary>
    /// 32 MiB, tested against the announced length and again while reading, since an answer may
    /// come without a length.
    /// </summary>
    const int MaxPictureBytes = 32 * 1024 * 1024;

    /// <summary>
    /// Empty until Start has run. The pick handlers, GetCachesize and clearCache take that as not
    /// ready, while Queue asks GetCachePath instead.
    /// </summary>
    public string pathCache = "";
    public readonly List<DownloadGroup> listDownLoadGroup = new();
    public readonly List<DownloadItem> listSetImage = new();
    /// <summary>
    /// The one picture in work. Update fills it when it is null and the worker resets it when done,
    /// so a second item cannot start before the first is finished. Guarded by lockObj.
    /// </summary>
    DownloadItem? downloadItem;
    Thread? thread;
    /// <summary>
    /// Volatile because the worker reads it outside the lock and has to notice the change made in
    /// OnDestroy.
    /// </summary>
    volatile bool _stop;
    Coroutine? coroutineSetImage, coroutineUpLoadImage;
    public CloudServiceTool? serviceTool;
    static ImageUpDownTool? instance;
    public RequestMsg? curUploadRequestState;
    LuaFunction? cbSelectPhoto;
    public int uploadQuality = 80;
    LuaFunction? cbSelectAvatar;
    UITexture? previewTexture;

    /// <summary>Milliseconds the worker waits for a picture's answer.</summary>
    public static int DownloadTimeoutMilliseconds { get; set; } = 3000;

    /// <summary>
    /// No timeout of its own; Download limits each request with a token, so
    /// DownloadTimeoutMilliseconds can change while the client lives.
    /// </summary>
    static readonly HttpClient s_http = new() { Timeout = Timeout.InfiniteTimeSpan };

    /// <summary>How the worker reads a cache file; tests make it fail.</summary>
    internal static Func<string, byte[]> ReadCacheFile = File.ReadAllBytes;

    public static ImageUpDownTool Instance
    {
        get
        {
            // Tested before and inside the lock, so two callers cannot create two objects. The
            // truth test also replaces an instance that the engine has destroyed while the static
            // reference stayed.
            if (instance == null || !instance)
            {
                lock (lockObj)
                {
                    if (instance == null || !instance)
                    {
                        var go = new GameObject("ImageUpDownTool");
                        DontDestroyOnLoad(go);
                        instance = go.AddComponent<ImageUpDownTool>();
                    }
                }
            }
            return instance;
        }
    }

    public static void Clear()
    {
        if (instance != null && instance) Destroy(instance.gameObject);
        instance = null;
    }

    void Start()
    {
        pathCache = GetCachePath();
        _stop = false;
        thread = new Thread(Work) { IsBackground = true, Name = "image download" };
        thread.Start();
    }

    void OnDestroy()
    {
        _stop = true;
        // The wait is longer than the download limit, 3500 ms by default, so a running fetch can
        // reach its own timeout first. The thread is a background one and does not hold up the
        // process if the wait runs out.
        thread?.Join(DownloadTimeoutMilliseconds + 500);
        if (coroutineSetImage != null) StopCoroutine(coroutineSetImage);
        if (coroutineUpLoadImage != null) StopCoroutine(coroutineUpLoadImage);
        // Clear may already have reset the field and a new instance may have taken it, so it is
        // emptied just when it still points here.
        if (instance == this) instance = null;
    }

    // ---- queueing and hand-over (main thread) -------------------------------------------------------

    /// <summary>Queues an item in its group; the group goes to the front of the list.</summary>
    public void AddDownItem(DownloadItem item, int groupID)
    {
        int at = listDownLoadGroup.FindIndex(g => g.groupID == groupID);
        DownloadGroup group;
        if (at >= 0)
        {
            group = listDownLoadGroup[at];
            listDownLoadGroup.RemoveAt(at);
        }
        else group = new DownloadGroup { groupID = groupID };
        var items = group.listDownItem;
        // Group 1 and new groups simply append, which serves their items in the order of the
        // calls.
        if (at < 0) items.Add(item);
        else if (groupID == 1) items.Add(item);
        else if (groupID != 0)
        {
            // a new page replaces what an earlier page of the list still waits for
            if (items.Count > 0 && items[0].page != item.page) items.Clear();
            items.Add(item);
        }
        else
        {
            // Inserts before the first item of page 0 or of another page. With waiting pages 2, 2,
            // 1 a new page 2 item goes to index 2, behind its own page, and a page 3 item goes to
            // the front. When no such item exists, as with 2, 2 and a new 2, it also goes to the
            // front.
            int i = items.FindIndex(x => x.page == 0 || x.page != item.page);
            items.Insert(i < 0 ? 0 : i, item);
        }
        // The group asked for last is served first. Since it now holds at least one item, groups
        // with work stay ahead of the empty ones that Update moves to the back.
        listDownLoadGroup.Insert(0, group);
    }

    void Update()
    {
        lock (lockObj)
        {
            // Looking at the first group is enough, because empty groups stand behind those with
            // items. With two items in A and one in B, the order is A, A, B.
            if (downloadItem == null && listDownLoadGroup.Count > 0 && listDownLoadGroup[0].listDownItem.Count > 0)
            {
                var group = listDownLoadGroup[0];
                downloadItem = group.listDownItem[0];
                group.listDownItem.RemoveAt(0);
                // An emptied group is kept, at the end of the list, so AddDownItem finds it again
                // by its number.
                if (group.listDownItem.Count == 0)
                {
                    listDownLoadGroup.RemoveAt(0);
                    listDownLoadGroup.Add(group);
                }
            }
        }
        bool waiting;
        lock (lockObj) waiting = listSetImage.Count > 0;
        // One coroutine at a time applies one picture, which spreads decoding over frames when
        // several have arrived together.
        if (waiting && coroutineSetImage == null) coroutineSetImage = StartCoroutine(HandOver());
    }

    IEnumerator HandOver()
    {
        // Waiting first also lets Update store the coroutine in its field before the reset below;
        // without the wait the field would be set after the reset and block further hand-overs.
        yield return new WaitForEndOfFrame();
        DownloadItem? item = null;
        lock (lockObj)
        {
            if (listSetImage.Count > 0)
            {
                item = listSetImage[0];
                listSetImage.RemoveAt(0);
            }
        }
        // Reset before SetImage, so an exception there does not stop later pictures. SetImage runs
        // outside the lock, which leaves the worker free while pictures are decoded and scripts
        // run.
        coroutineSetImage = null;
        item?.SetImage();
    }

    // ---- the worker ---------------------------------------------------------------------------------

    void Work()
    {
        while (!_stop)
        {
            DownloadItem? item;
            lock (lockObj) item = downloadItem;
            if (item != null)
            {
                // the lock is held for the hand-off only, never while a picture is fetched
                try
                {
                    Fetch(item);
                }
                catch (Exception e)
                {
                    // An unexpected exception becomes a result code, so the item still reaches
                    // SetImage and its callback, and the thread lives on.
                    item.errorID = 1;
                    Debug.LogWarning("ImageUpDownTool: " + e.Message);
                }
                // Both changes happen under one lock, so Idle cannot see the moment when the item
                // is in neither place.
                lock (lockObj)
                {
                    listSetImage.Add(item);
                    downloadItem = null;
                }
            }
            // Keeps the loop from using a whole processor core while there is nothing to fetch.
            Thread.Sleep(1);
        }
    }

    static void Fetch(DownloadItem item)
    {
        // A cached file answers without the network. Queue names the file after the final address,
        // so another size of the same picture has its own file.
        if (File.Exists(item.localPath))
        {
            try
            {
                item.bytes = ReadCacheFile(item.localPath);
                return;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                item.errorID = 2;
                Debug.LogWarning("ImageUpDownTool: unreadable cache file " + item.localPath + ": " + e.Message);
                // The unreadable file is removed so that the next request for this address
                // downloads it again; this request still ends with error 2.
                Delete(item.localPath);
                return;
            }
        }
        item.bytes = Download(item.url);
        if (item.bytes == null)
        {
            item.errorID = 1;
            return;
        }
        // Written under a temporary name and then moved, so a half-written file does not stand
        // under the cache name, where the next Fetch would take it as complete.
        var temp = item.localPath + ".part" + OnlineSettings.UniqueSuffix();
        try
        {
            File.WriteAllBytes(temp, item.bytes);
            Delete(item.localPath);
            File.Move(temp, item.localPath, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not an item error: the bytes are already in memory and the widget gets its picture.
            // Just the cache entry is missing, so the next request downloads again.
            Debug.LogWarning("ImageUpDownTool: the picture was not cached: " + e.Message);
            Delete(temp);
        }
    }

    /// <summary>The body of a GET, or none (logged) for a failed transfer or an empty answer.</summary>
    static byte[]? Download(string url)
    {
        try
        {
            // One token covers sending and is also passed to the body stream. It stands in for the
            // client's timeout, which is switched off.
            using var cts = new CancellationTokenSource(DownloadTimeoutMilliseconds);
            using var req = new HttpRequestMessage(HttpMethod.Get, url);
            // Returns once the headers are in, so the length can be refused before the body is
            // read.
            using var resp = s_http.Send(req, HttpCompletionOption.ResponseHeadersRead, cts.Token);
            if (!resp.IsSuccessStatusCode)
            {
                Debug.LogWarning("ImageUpDownTool: " + LogSafe.Url(url) + " answered " + (int)resp.StatusCode);
                return null;
            }
            long? announced = resp.Content.Headers.ContentLength;
            // A missing length passes both comparisons, because comparing null gives false, and
            // the loop then enforces the limit. An announced 0 or more than 32 MiB ends here, and
            // Fetch reports error 1.
            if (announced is < 1 || announced > MaxPictureBytes) return null;
            using var s = resp.Content.ReadAsStream(cts.Token);
            using var ms = new MemoryStream(announced is { } a ? (int)a : 64 * 1024);
            var buf = new byte[16 * 1024];
            int n;
            // a length, when given, bounds the read; without one the answer is read to its end
            while ((n = s.Read(buf, 0, buf.Length)) > 0)
            {
                ms.Write(buf, 0, n);
                if (ms.Length > MaxPictureBytes) return null;
                // Stops at the announced length without waiting for the end of the stream. With
                // full buffers an answer of 40000 bytes is read as 16384, 16384 and 7232.
                if (announced is { } want && ms.Length >= want) break;
            }
            return ms.Length > 0 ? ms.ToArray() : null;
        }
        catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException or UriFormatException or InvalidOperationException)
        {
            Debug.LogWarning("ImageUpDownTool: " + LogSafe.Url(url) + ": " + e.Message);
            return null;
        }
    }

    static void Delete(string path)
    {
        try
        {
            if (!File.Exists(path)) return;
            // Windows refuses to delete a read-only file, so the attributes are reset first.
            File.SetAttributes(path, FileAttributes.Normal);
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("ImageUpDownTool: " + e.Message);
        }
    }

    // ---- downloads into widgets ---------------------------------------------------------------------

    public void SetAsyncImage(string flag, string url, UITexture texture, bool adaptUITexture, bool isCircle, bool isSmall, int groupID, int page, LuaFunction? callbackfunc)
        => Queue(flag, url, texture, adaptUITexture, isCircle, isSmall, true, true, groupID, page, callbackfunc);

    /// <summary>
    /// Passes isAdaptSmall as false, which with adaptUITexture shows the whole picture with
    /// margins; SetAsyncImage and the raw form pass true and fill the widget by cropping.
    /// </summary>
    public void SetAsyncImageByAdaptSmall(string flag, string url, UITexture texture, bool adaptUITexture, bool isCircle, bool isSmall, int groupID, int page, LuaFunction? callbackfunc)
        => Queue(flag, url, texture, adaptUITexture, isCircle, isSmall, false, true, groupID, page, callbackfunc);

    /// <summary>
    /// The address is used as it stands, with no thumbnail size added by the storage service.
    /// </summary>
    public void SetAsyncImageByRawUrl(string flag, string url, UITexture texture, bool adaptUITexture, bool isCircle, int groupID, int page, LuaFunction? callbackfunc)
        => Queue(flag, url, texture, adaptUITexture, isCircle, false, true, false, groupID, page, callbackfunc);

    /// <summary>Queues a picture for the widget; the C# form of the script calls, with a result callback of its own.</summary>
    public DownloadItem? Queue(string flag, string url, UITexture texture, bool adaptUITexture, bool isCircle, bool isSmall, bool isAdaptSmall,
        bool format, int groupID, int page, LuaFunction? callbackfunc)
    {
        // An empty address or a missing widget returns null and queues nothing, so neither onDone
        // nor the Lua callback is called for it.
        if (string.IsNullOrEmpty(url)) return null;
        InitServiceTool(flag);
        if (texture == null || !texture) return null;
        if (format)
        {
            float f = isSmall ? STRSMALLTHUMBPIC : STRBIGTHUMBPIC;
            // The cast drops the fraction: a width of 75 at factor 1.5 asks for 112. Quality is
            // fixed at 85.
            url = serviceTool?.DoFormatUrl(url, (int)(texture.width * f), (int)(texture.height * f), 85) ?? url;
        }
        var cache = pathCache.Length > 0 ? pathCache : GetCachePath();
        var item = new DownloadItem
        {
            texture = texture, url = url, adaptUITexture = adaptUITexture, isAdaptSmall = isAdaptSmall, isCircle = isCircle,
            callbackfunc = callbackfunc, page = page,
            localPath = cache + OnlineSettings.StableHash(url).ToString(CultureInfo.InvariantCulture),
        };
        // When the widget is destroyed, its downloaded texture is released with it through
        // ClearTexture.
        texture.onComponentDestory = DestoryTexture;
        AddDownItem(item, groupID);
        return item;
    }

    // ---- picking ------------------------------------------------------------------------------------

    public void UploadPhotoBySelectPhoto(LuaFunction? callbackfunc, bool useOri)
    {
        // The pick is answered later, so the callback waits in a field. A second pick started
        // before the answer replaces it.
        cbSelectPhoto = callbackfunc;
        Messenger.Broadcast<Action<string>>(useOri ? MSG_DEFINE.MSG_SDK_SHOW_ORIGINAL_PHONE_ALBUM : MSG_DEFINE.MSG_SDK_PHOTO_GALLERY_IMAGE_URL, OnPhotoPicked);
    }

    public void UploadAvatarByCamera(UITexture avatarTexture, LuaFunction? callbackfunc) => Avatar(avatarTexture, callbackfunc, 0);

    public void UploadAvatarByAlbum(UITexture avatarTexture, LuaFunction? callbackfunc) => Avatar(avatarTexture, callbackfunc, 1);

    void Avatar(UITexture avatarTexture, LuaFunction? callbackfunc, int flag)
    {
        cbSelectAvatar = callbackfunc;
        previewTexture = avatarTexture;
        // The flag tells the receiver of the message where to take the picture from: 0 is the
        // camera and 1 the album, as the two callers above pass it.
        Messenger.Broadcast<Action<string>, int>(MSG_DEFINE.MSG_SDK_AVATAR, OnAvatarPicked, flag);
    }

    public int GetUploadQuality() => uploadQuality;

    public void SetUploadQuality(int quality) => uploadQuality = Math.Clamp(quality, 1, 100);

    public void UploadAvatarToCloud(LuaFunction? callbackfunc)
    {
    }

    /// <summary>
    /// Four exact spellings pass. A path ending in .jpeg or .Jpg is refused, and the script gets 2.
    /// </summary>
    static bool IsPicture(string path)
        => path.EndsWith(".jpg", StringComparison.Ordinal) || path.EndsWith(".png", StringComparison.Ordinal)
        || path.EndsWith(".JPG", StringComparison.Ordinal) || path.EndsWith(".PNG", StringComparison.Ordinal);

    static void Call(LuaFunction? cb, params object?[] args)
    {
        if (cb == null) return;
        try
        {
            cb.Call(args);
        }
        catch (NLua.Exceptions.LuaException e)
        {
            Debug.LogError("ImageUpDownTool callback: " + e.Message);
        }
    }

    /// <summary>A pick's answer with the picture as a Lua byte string (not as an object of the compiled side).</summary>
    static void CallBytes(LuaFunction? cb, byte[] jpeg)
    {
        var lua = LuaClient.GetMainState();
        if (cb == null || lua == null) return;
        // straight from its registry slot: no global is set, so nothing here can be refused at the memory cap
        var l = lua.State;
        // The function is pushed, wrapped and popped before the null test, so the Lua stack is
        // level on both paths. The wrapper is released after its one call.
        LuaDirect.PushObject(l, cb);
        var callback = LuaCallback.From(l, -1, "image pick callback");
        l.Pop(1);
        if (callback == null) return;
        callback.Call(0, jpeg);
        callback.Release();
    }

    void OnPhotoPicked(string path)
    {
        // Start has not run yet, so the pick is dropped without an answer.
        if (pathCache.Length == 0) return;
        if (!IsPicture(path ?? "")) Call(cbSelectPhoto, 2);
        else coroutineUpLoadImage = StartCoroutine(LoadPicked(path!, false));
    }

    void OnAvatarPicked(string path)
    {
        if (pathCache.Length == 0) return;
        if (!IsPicture(path ?? "")) Call(cbSelectAvatar, 2);
        else coroutineUpLoadImage = StartCoroutine(LoadPicked(path!, true));
    }

    IEnumerator LoadPicked(string path, bool avatar)
    {
        var url = path.StartsWith('/') ? "file://" + path : "file:///" + path;
        var req = WebRequest.Get(url);
        yield return req.SendWebRequest();
        // Read after the wait, so the callback of the latest pick is the one answered.
        var cb = avatar ? cbSelectAvatar : cbSelectPhoto;
        if (req.result != WebRequestResult.Success)
        {
            if (avatar) ClearTexture(previewTexture);
            Call(cb, 3);
        }
        else
        {
            var tex = CreateTexture();
            if (tex.LoadImage(req.downloadHandler?.data ?? Array.Empty<byte>()))
            {
                // Encoded before the texture is given away or destroyed. The script receives a
                // JPEG at uploadQuality even when the picked file was a PNG.
                var jpeg = tex.EncodeToJPG(uploadQuality);
                // For an avatar with a living preview the widget takes over the texture; otherwise
                // nothing else holds it and it is destroyed.
                if (avatar && previewTexture != null && previewTexture)
                {
                    ClearTexture(previewTexture);
                    previewTexture.mainTexture = tex;
                    previewTexture.isAssetRes = false;
                }
                else Engine.Object.Destroy(tex);
                CallBytes(cb, jpeg);
            }
            else Engine.Object.Destroy(tex);
        }
        req.Dispose();
        yield return new WaitForEndOfFrame();
        coroutineUpLoadImage = null;
    }

    /// <summary>A Base64 picture from the iOS picker, for the photo callback.</summary>
    public void LoadImageCallBack(string picStr)
    {
        // Unsubscribes first, so one subscription handles one picture. Removing a handler that is
        // not subscribed does nothing.
        IOSUpDownloadTex.OnFinishGetTexEvent -= LoadImageCallBack;
        Base64Answer(picStr, cbSelectPhoto);
    }

    public void LoadCameraImageCallBack(string picStr)
    {
        IOSUpDownloadTex.OnFinishGetTexEvent -= LoadCameraImageCallBack;
        Base64Answer(picStr, cbSelectAvatar);
    }

    void Base64Answer(string picStr, LuaFunction? cb)
    {
        // A working texture used just to decode the picture and encode it again as JPEG. The
        // finally block destroys it on success, on undecodable data and on bad Base64, where the
        // script gets 3.
        var tex = CreateTexture();
        try
        {
            if (tex.LoadImage(Convert.FromBase64String(picStr ?? ""))) CallBytes(cb, tex.EncodeToJPG(uploadQuality));
            else Call(cb, 3);
        }
        catch (FormatException)
        {
            Call(cb, 3);
        }
        finally
        {
            Engine.Object.Destroy(tex);
        }
    }

    // ---- uploads and files --------------------------------------------------------------------------

    public void UploadPhotoByUITexture(string flag, string url, byte[] buffer, LuaTable? parms, LuaFunction? callbackfunc)
    {
        // For the "COS" service the url argument is the credential list that TencentService
        // splits; for "SOURCE" it is the address to post to.
        InitServiceTool(flag);
        if (serviceTool == null) Debug.LogError("Service Tool 为空");
        else serviceTool.DoUploadImageFile(url, buffer, parms, callbackfunc, curUploadRequestState);
    }

    /// <summary>
    /// The first flag decides the service for the life of this object; a later call with another
    /// flag keeps the existing one.
    /// </summary>
    public void InitServiceTool(string flag) => serviceTool ??= new CloudServiceTool(flag);

    public void SavePhoto(UITexture texture) => Save(texture, null);

    public void SavePhotoBySpecifiedName(UITexture texture, string name) => Save(texture, name);

    void Save(UITexture texture, string? name)
    {
        if (texture == null || !texture || texture.mainTexture is not Texture2D tex) return;
        var bytes = tex.EncodeToJPG();
        if (GetCachesize() >= MaxCacheBytes) return;
        var sdk = SDKManager.GetSdkInstance();
        // The platform SDK is asked for the free space when there is one, otherwise the engine,
        // which measures the persistent folder's disk.
        long free = sdk != null ? sdk.GetSystemAvailSize() : Engine.SystemInfo.GetAvailableBytes(Application.persistentDataPath);
        if (free < bytes.Length)
        {
            Debug.LogWarning("ImageUpDownTool: too little free storage for the photo");
            return;
        }
        var folder = Application.persistentDataPath + "/photo";
        Directory.CreateDirectory(folder);
        // A given name may come from a script, so SafePath has to place it inside the photo
        // folder; null means refused, and nothing is written.
        var file = name != null
            ? SafePath.Resolve(folder, name + ".jpg")
            : folder + "/" + DateTime.Now.Millisecond.ToString(CultureInfo.InvariantCulture) + "_" + OnlineSettings.UniqueSuffix() + ".jpg";
        if (file == null) return;
        // The file must exist before the SDK is called, since SavePhoto is given its path. Without
        // an SDK the photo just stays in the folder.
        File.WriteAllBytes(file, bytes);
        sdk?.SavePhoto(file);
    }

    public static string GetCachePath()
    {
        // Ends with a slash because callers append the file name directly. The folder is created
        // on each call, which has no effect when it exists.
        var p = Application.persistentDataPath + "/ImageCache/";
        Directory.CreateDirectory(p);
        return p;
    }

    public long GetCachesize()
    {
        if (pathCache.Length == 0 || !Directory.Exists(pathCache)) return 0;
        long sum = 0;
        // Counts the files directly in the folder; subfolders are left out.
        foreach (var f in new DirectoryInfo(pathCache).GetFiles()) sum += f.Length;
        return sum;
    }

    public void clearCache()
    {
        if (pathCache.Length == 0 || !Directory.Exists(pathCache)) return;
        foreach (var f in Directory.GetFiles(pathCache)) Delete(f);
    }

    public static Texture2D CreateTexture() => new(64, 64, TextureFormat.ETC2_RGB, false);

    public static Texture2D CreateTextureByString(string imageStr, int width, int height)
    {
        // The texture is returned even when the Base64 text is bad, so callers get an object and
        // not null, and have to destroy it themselves.
        var t = new Texture2D(width, height);
        try
        {
            t.LoadImage(Convert.FromBase64String(imageStr ?? ""));
        }
        catch (FormatException e)
        {
            Debug.LogError("CreateTextureByString: " + e.Message);
        }
        return t;
    }

    /// <summary>Fits the picture to the widget, or cuts a centred square for a round avatar.</summary>
    public static void AdaptUITexture(UITexture? texture, Texture2D? www, bool isCircle, bool isAdaptSmall)
    {
        if (texture == null || !texture || www == null || !www) return;
        float W = texture.width, H = texture.height, w = www.width, h = www.height;
        if (isCircle)
        {
            int iw = www.width, ih = www.height;
            if (iw == ih) return;
            // For a picture of 200 by 100, isAdaptSmall gives side 100 from (50, 0), the middle
            // square. Without it the side is 200 from (0, -50), so the whole picture is kept and
            // 50 rows at each end lie outside it. A picture that is already square was left as it
            // is above.
            int side = isAdaptSmall ? Math.Min(iw, ih) : Math.Max(iw, ih);
            bool across = isAdaptSmall ? iw > ih : iw < ih;
            int sx = across ? (iw - ih) / 2 : 0, sy = across ? 0 : (ih - iw) / 2;
            // The cut has to be made before ClearTexture, which may destroy the very texture it
            // reads from.
            var square = ScaleTextureCutOut(www, side, side, sx, sy);
            ClearTexture(texture);
            texture.mainTexture = square;
            texture.isAssetRes = true;
            return;
        }
        // Scale factors from picture to widget. For a 100 by 100 widget and a 200 by 100 picture,
        // b is 0.5 and c is 1. With isAdaptSmall u is 0.5 and the rectangle (0.25, 0, 0.5, 1)
        // shows the middle half. Without it v is 2 and (0, -0.5, 1, 2) shows the whole picture
        // with space above and below.
        float b = W / w, c = H / h;
        bool test = isAdaptSmall ? b > c : b < c;
        if (test)
        {
            float v = H / (b * h);
            texture.uvRect = new Rect(0, (1 - v) / 2, 1, v);
        }
        else
        {
            float u = W / (c * w);
            texture.uvRect = new Rect((1 - u) / 2, 0, u, 1);
        }
    }

    /// <summary>A texture of the given size cut from the source at (startX, startY); outside pixels follow its wrap mode.</summary>
    public static Texture2D ScaleTextureCutOut(Texture2D originalTexture, int originalWidth, int originalHeight, int startX, int startY)
    {
        var t = new Texture2D(originalWidth, originalHeight);
        var dst = t.GetPixelData();
        var src = originalTexture.GetPixelData();
        int sw = originalTexture.width, sh = originalTexture.height;
        for (int y = 0; y < originalHeight; y++)
        {
            // Nothing is scaled: one source pixel becomes one target pixel. A row past the top is
            // held at sh, one beyond the last row, so it fails the range test below and goes
            // through GetPixel.
            int yy = Math.Min(sh, startY + y);
            int x0 = startX, x1 = startX + originalWidth;
            var row = dst.Slice(y * originalWidth, originalWidth);
            // A row that lies wholly inside the source is copied in one piece. In the 200 by 100
            // example above, target rows 50 to 149 take this way and the others are read pixel by
            // pixel.
            if (yy >= 0 && yy < sh && x0 >= 0 && x1 <= sw)
            {
                src.Slice(yy * sw + x0, originalWidth).CopyTo(row);
                continue;
            }
            for (int x = 0; x < originalWidth; x++) row[x] = originalTexture.GetPixel(Math.Min(sw, startX + x), yy);
        }
        t.anisoLevel = 2;
        t.Apply();
        return t;
    }

    public static void ClearTexture(UITexture? texture)
    {
        // Textures marked isAssetRes are shared resources to this method and stay untouched;
        // others are detached from the widget first and then destroyed, so it does not keep a dead
        // texture.
        if (texture == null || !texture || texture.mainTexture is not { } main || texture.isAssetRes) return;
        texture.mainTexture = null;
        Engine.Object.DestroyImmediate(main);
    }

    public void DestoryTexture(UITexture texture) => ClearTexture(texture);

    internal bool Idle
    {
        get
        {
            // Covers the picture in work and the hand-over, not the items still waiting in the
            // groups.
            lock (lockObj) return downloadItem == null && listSetImage.Count == 0 && coroutineSetImage == null;
        }
    }
}

/// <summary>Simple picture downloads for the scripts: blocking, batched on a worker, and textures from the persistent folder.</summary>
public static class ImageDownloadTool
{
    /// <summary>
    /// Holds the textures LoadTextureFromPersist has made until ClearTexture2DCache destroys them.
    /// </summary>
    public static readonly List<Texture2D> _texture2dCache = new();
    static readonly HttpClient s_http = new(new SocketsHttpHandler { UseCookies = false }) { Timeout = TimeSpan.FromMilliseconds(100000) };

    /// <summary>Downloads the address into the file, waiting for it; the file appears whole or not at all.</summary>
    public static void SyncDownLoadImage(string urlStr, string savePath)
    {
        // Blocks the calling thread. Empty arguments and a file that already exists return
        // quietly, while a refused path, a failed transfer or an error status throws.
        if (string.IsNullOrEmpty(urlStr) || string.IsNullOrEmpty(savePath)) return;
        var target = SafePath.Persistent(savePath) ?? throw new IOException("refused the path " + savePath);
        if (File.Exists(target)) return;
        using var req = new HttpRequestMessage(HttpMethod.Get, urlStr);
        if (urlStr.StartsWith("https", StringComparison.OrdinalIgnoreCase)) req.Version = new Version(1, 0);
        req.Headers.TryAddWithoutValidation("Content-Type", "application/x-www-form-urlencoded");
        using var resp = s_http.Send(req, HttpCompletionOption.ResponseHeadersRead);
        resp.EnsureSuccessStatusCode();
        var temp = target + ".part" + OnlineSettings.UniqueSuffix();
        try
        {
            using (var body = resp.Content.ReadAsStream())
            using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write))
            {
                var buf = new byte[1024];
                int n;
                while ((n = body.Read(buf, 0, buf.Length)) > 0)
                {
                    f.Write(buf, 0, n);
                    f.Flush();
                }
            }
            // Moved after the inner block has closed the stream, since Windows does not rename a
            // file open like this. After a successful move the finally block finds nothing; after
            // a failure it removes the partial file.
            File.Move(temp, target, true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }

    public static void SyncDownLoadImageToCache(string urlStr, string cacheFolder, string saveName)
    {
        // Resolved in two steps: the folder inside the persistent folder, then the name inside
        // that folder, so a name cannot lead out of the cache folder. A refusal returns without a
        // download or a message.
        var folder = SafePath.Resolve(Application.persistentDataPath, cacheFolder ?? "");
        if (folder == null) return;
        Directory.CreateDirectory(folder);
        var file = SafePath.Resolve(folder, saveName ?? "");
        if (file == null) return;
        SyncDownLoadImage(urlStr, file);
    }

    /// <summary>Downloads a table of address to file name into the cache folder on a worker, then calls back once.</summary>
    public static void AsyncDownloadImagesToCache(string cacheName, LuaTable? imagesInfo, LuaFunction? callBack)
    {
        if (string.IsNullOrEmpty(cacheName) || imagesInfo == null) return;
        var folder = SafePath.Resolve(Application.persistentDataPath, cacheName);
        if (folder == null)
        {
            Debug.LogWarning("AsyncDownloadImagesToCache: refused the cache name " + cacheName);
            return;
        }
        Directory.CreateDirectory(folder);
        var map = new List<(string url, string? name)>();
        // The table is copied on the calling thread because the worker must not use the Lua state.
        // A value that is no string gives a null name, and the worker skips that entry.
        foreach (var k in imagesInfo.Keys) map.Add((Convert.ToString(k, CultureInfo.InvariantCulture) ?? "", imagesInfo[k] as string));
        var dispatcher = MainThreadDispatcher.Instance;
        _ = Task.Run(() =>
        {
            try
            {
                // Downloads run one after another, and files that exist are skipped by
                // SyncDownLoadImage. The first failure ends the batch with a warning and without
                // the callback; files finished before it stay, so a repeated call continues from
                // there.
                foreach (var (url, name) in map)
                {
                    if (name == null) continue;
                    var file = SafePath.Resolve(folder, name) ?? throw new IOException("refused the file name " + name);
                    SyncDownLoadImage(url, file);
                }
            }
            catch (Exception e)
            {
                var why = e.Message;
                dispatcher.Post(() => Debug.LogWarning("AsyncDownloadImagesToCache: " + why));
                return;
            }
            dispatcher.Post(() =>
            {
                try
                {
                    callBack?.Call();
                }
                catch (NLua.Exceptions.LuaException e)
                {
                    Debug.LogError("AsyncDownloadImagesToCache callback: " + e.Message);
                }
            });
        });
    }

    public static Texture2D? LoadTextureFromPersist(string cacheName, string fileName, int width, int height)
    {
        var folder = SafePath.Resolve(Application.persistentDataPath, cacheName ?? "");
        var file = folder == null ? null : SafePath.Resolve(folder, fileName ?? "");
        // Null means a refused path or a missing file, so callers have to test the result.
        if (file == null || !File.Exists(file)) return null;
        var bytes = File.ReadAllBytes(file);
        var t = new Texture2D(width, height);
        // The list shares the texture with the caller, who must stop using it once
        // ClearTexture2DCache has run.
        _texture2dCache.Add(t);
        t.LoadImage(bytes);
        return t;
    }

    public static void ClearTexture2DCache()
    {
        // Textures destroyed elsewhere fail the truth test and are skipped; the list is emptied in
        // either case.
        foreach (var t in _texture2dCache)
            if (t != null && t) Engine.Object.Destroy(t);
        _texture2dCache.Clear();
    }
}

/// <summary>The iOS photo picker's side: nothing here opens it; a Base64 picture it sends goes to the handlers.</summary>
public static class IOSUpDownloadTex
{
    public static event Action<string>? OnFinishGetTexEvent;

    public static void OpenPhotoLibrary()
    {
    }

    public static void OpenCamera()
    {
    }

    /// <summary>
    /// Without a subscriber the picture is dropped. The two handlers in ImageUpDownTool remove
    /// themselves when called, so they have to be subscribed again for the next picture.
    /// </summary>
    public static void callback_PickImage_With_Base64(string picStr) => OnFinishGetTexEvent?.Invoke(picStr);
}
