/*
 * Serves script code with static calls for value conversion, hashing and compression, per-user
 * settings, files, transforms and cameras, with little state of its own. File calls pass their
 * path through ScriptFile, which maps it into the data or content folder or throws, and the
 * decompression calls drain their streams through ReadCapped, which enforces the output limit.
 * Transform, agent and camera getters hand vectors back to the scripts through ref floats filled
 * by Out. The culling-mask methods share originCullingMask, which has to be recorded from the hall
 * camera before a layer change is applied to it. NetAvailable shares two static fields with a
 * worker thread and returns the last known answer without waiting.
 */
using System.Globalization;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using Engine;
using EngineDebug = Engine.Debug;
using EngineObject = Engine.Object;
using EngineRandom = Engine.Random;

/// <summary>
/// What the scripts call for numbers, text, hashing and compression, stored settings, files, logging, transforms,
/// cameras and culling masks. Files named by scripts stay inside the persistent and streaming folders.
/// </summary>
public partial class Util
{
    /// <summary>The hall camera's culling mask before the first change; 0 while not recorded.</summary>
    public static int originCullingMask;

    public static float tempX, tempY, tempZ;
    /// <summary>
    /// dirVector holds the last difference computed by GetTrDirection, and the next call overwrites
    /// it.
    /// </summary>
    public static Vector3 TempVector, dirVector;
    public static bool uiRaceChangeUpdate;

    /// <summary>
    /// One 64 KB chunk buffer is shared by the decompression methods through ReadCapped. Two
    /// decompressions must not run at the same time on different threads, since each would
    /// overwrite the chunk the other is about to copy.
    /// </summary>
    static readonly byte[] s_DecompressBuffer = new byte[65536];

    /// <summary>The largest output a decompression may produce; a bigger stream is refused as damaged or hostile.</summary>
    public static int MaxDecompressedBytes = 64 * 1024 * 1024;

    /// <summary>The post-processing render-scale ratio: the kernel binds the post-processing layer's at its start; 1 where
    /// no kernel runs.</summary>
    public static Func<float> RenderScaleRatio = () => 1f;

    /// <summary>
    /// Whether <see cref="NetAvailable"/> also asks a web site (<see cref="UtilTool.IsConnection"/>). Off by default;
    /// when on, the probe runs on a worker and the caller reads the last answer.
    /// </summary>
    public static bool ConnectionProbe;

    /// <summary>
    /// Starts as true so that NetAvailable reports a network until the first probe has finished. It
    /// is volatile because the worker writes it while callers read it.
    /// </summary>
    static volatile bool s_probeAnswer = true;
    /// <summary>
    /// 1 from the moment a probe is queued until its worker ends, otherwise 0. NetAvailable claims
    /// it with an atomic exchange.
    /// </summary>
    static int s_probing;

    /// <summary>
    /// Looked up again on every use and possibly null, so callers copy it to a local, test that,
    /// and work with the same camera they tested.
    /// </summary>
    static Camera? UICam => UICamera.mainCamera;

    // ---- numbers, text and time ----

    /// <summary>Numbers round to nearest with halves to even; text is a decimal integer; nothing gives 0.</summary>
    public static int Int(object? value) => value switch
    {
        null => 0,
        string s => int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture),
        _ => System.Convert.ToInt32(value, CultureInfo.InvariantCulture),
    };

    /// <summary>
    /// Follows the rules of Int on 64 bits: the number 2.5 gives 2 and 3.5 gives 4, while the text
    /// "2.5" throws FormatException because the integer style admits no decimal point. A value
    /// outside the range throws OverflowException.
    /// </summary>
    public static long Long(object? value) => value switch
    {
        null => 0,
        string s => long.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture),
        _ => System.Convert.ToInt64(value, CultureInfo.InvariantCulture),
    };

    /// <summary>The value as a single, rounded to two decimals (halves to even, in double precision).</summary>
    public static float Float(object? value)
    {
        // The invariant culture keeps "1.5" readable on devices whose locale writes a decimal
        // comma. Null becomes 0, and text that is not a number throws.
        float f = value is string s ? float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture)
            : System.Convert.ToSingle(value ?? 0f, CultureInfo.InvariantCulture);
        // Halves go to the even digit: 0.125 gives 0.12 and 0.375 gives 0.38. Both are exact in
        // binary; most decimal fractions are not, so an apparent half may really lie slightly
        // above or below it.
        return (float)Math.Round((double)f, 2, MidpointRounding.ToEven);
    }

    public static int Random(int min, int max) => EngineRandom.Range(min, max);

    /// <summary>
    /// The argument types pick the overload: Random(0, 1) with two integers binds to the integer
    /// version, and one float argument is enough to bind to this one.
    /// </summary>
    public static float Random(float min, float max) => EngineRandom.Range(min, max);

    /// <summary>count distinct integers from [min, max) by a partial shuffle; empty when there are not enough.</summary>
    public static List<int> RandomRange(int min, int max, int count)
    {
        var result = new List<int>();
        // The difference is taken in 64 bits so that the comparison with count cannot wrap for a
        // wide range. A count of zero or less passes this test and yields an empty list, because
        // the drawing loop does not run.
        if (min >= max || (long)max - min < count) return result;
        int n = max - min;
        // The pool holds offsets from min and takes n integers of memory, so the cost follows the
        // width of the range and not count.
        var pool = new int[n];
        for (int i = 0; i < n; i++) pool[i] = i;
        for (int i = 0; i < count; i++)
        {
            // Draws among the first n - i slots, which hold the offsets not yet taken. For min 10,
            // max 14 and count 2, the pool is 0, 1, 2, 3; drawing slot 1 yields 11, and the next
            // draw is made among three slots.
            int j = EngineRandom.Range(0, n - i);
            result.Add(min + pool[j]);
            // Moves the last live offset into the drawn slot, so the taken one cannot come up
            // again. In the example the pool's live part becomes 0, 3, 2.
            pool[j] = pool[n - i - 1];
        }
        return result;
    }

    /// <summary>
    /// Returns what follows the last underscore: "a_b_12" gives "12", "12" comes back unchanged,
    /// and a trailing underscore gives an empty string.
    /// </summary>
    public static string Uid(string uid)
    {
        int at = uid.LastIndexOf('_');
        return at < 0 ? uid : uid[(at + 1)..];
    }

    public static long GetTime() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    /// <summary>
    /// Accepts every character Unicode classes as a number, including "½", so a true result does
    /// not guarantee that Int can parse the text. Null and empty give false, as does a sign or a
    /// decimal point.
    /// </summary>
    public static bool IsNumeric(string? str) => !string.IsNullOrEmpty(str) && str.All(char.IsNumber);

    /// <summary>
    /// Looks for a character outside 0 to 9 and negates the result. Unlike IsNumeric it refuses
    /// non-ASCII digits, gives true for an empty string and throws on null.
    /// </summary>
    public static bool IsNumber(string str) => !Regex.IsMatch(str, "[^0-9]");

    /// <summary>
    /// Tests the ASCII letters A to Z, so an accented capital such as "É" does not count.
    /// </summary>
    public static bool ContainsUppperChars(string name) => name.Any(c => c is >= 'A' and <= 'Z');

    public static string RepaceFirstStr(string text, string src, string dst)
    {
        // The ordinal search matches exact characters whatever the culture. "a-b-c" with "-" and
        // "+" gives "a+b-c"; an empty src matches at 0, so dst is put in front.
        int at = text.IndexOf(src, StringComparison.Ordinal);
        return at < 0 ? text : text[..at] + dst + text[(at + src.Length)..];
    }

    /// <summary>The file name after the last "/", without anything from its first ".".</summary>
    public static string GetSingleFileName(string path)
    {
        // When there is no slash, LastIndexOf gives -1 and the slice starts at 0.
        // "ui/main.prefab.bytes" ends up as "main"; a backslash is not treated as a separator.
        var name = path[(path.LastIndexOf('/') + 1)..];
        int dot = name.IndexOf('.');
        return dot < 0 ? name : name[..dot];
    }

    public static string Encode(string text) => System.Convert.ToBase64String(Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Text that is not Base64 throws FormatException, while bytes that are not valid UTF-8 turn
    /// into replacement characters without an error.
    /// </summary>
    public static string Decode(string text) => Encoding.UTF8.GetString(System.Convert.FromBase64String(text));

    /// <summary>
    /// Hashes the UTF-8 bytes and yields 32 lowercase hex digits, the same form md5file returns, so
    /// the two results can be compared directly as strings.
    /// </summary>
    public static string HashToMD5Hex(string text) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));

    public static string md5(string text) => HashToMD5Hex(text);

    public static string md5file(string path)
    {
        try
        {
            // Hashes from the open stream, so a large file is not loaded into memory as a whole.
            using var s = File.OpenRead(ScriptFile(path));
            return Convert.ToHexStringLower(MD5.HashData(s));
        }
        catch (Exception e)
        {
            // Every failure, including a path refused by ScriptFile, reaches the caller as this
            // one exception type, with the cause kept as the inner exception.
            throw new InvalidOperationException("md5file() fail, error:" + e.Message, e);
        }
    }

    public static int GetCSharpVer() => 2;

    public static void SetUIRaceChangedUpdate(bool b) => uiRaceChangeUpdate = b;

    public static bool GetUIRaceChangedUpdate() => uiRaceChangeUpdate;

    // ---- compression ----

    public static string Compress(string text)
    {
        using var output = new MemoryStream();
        // The gzip stream has to be disposed before output is read, because its last block and
        // trailer are written on disposal. The final true leaves output open for that read.
        using (var gz = new GZipStream(output, CompressionLevel.Optimal, true))
            gz.Write(Encoding.UTF8.GetBytes(text));
        return System.Convert.ToBase64String(output.ToArray());
    }

    /// <summary>
    /// Reverses Compress: Base64, then gzip, then UTF-8. Text that is not Base64 throws
    /// FormatException, logged first in development builds; a damaged gzip stream or one beyond
    /// MaxDecompressedBytes throws InvalidDataException during reading.
    /// </summary>
    public static string Decompress(string text)
    {
        byte[] packed;
        try
        {
            packed = System.Convert.FromBase64String(text);
        }
        catch (FormatException)
        {
            // a head of the text is enough to recognise it; the whole of it may be huge or private
            if (!BuildManifestUtility.GetBuildManifest().IsReleaseVer)
                ReleaseLogger.LogError("Util", 1, "Admin", "Decompress---->>>>{0} ({1} characters)", Head(text), text.Length);
            // A bare throw keeps the original exception and its stack trace, so callers see the
            // failure whether or not it was logged.
            throw;
        }
        using var gz = new GZipStream(new MemoryStream(packed), CompressionMode.Decompress);
        return Encoding.UTF8.GetString(ReadCapped(gz));
    }

    static string Head(string text) => text.Length <= 32 ? text : text[..32] + "...";

    public static void CompressFile(string inFile, string outFile)
    {
        // The input is read completely before anything is written, so inFile and outFile may name
        // the same file.
        var bytes = File.ReadAllBytes(ScriptFile(inFile));
        // Resolved for writing, which admits the data folder alone. A refused target throws here,
        // before any compression work is done.
        var target = ScriptFile(outFile, write: true);
        using var output = new MemoryStream();
        using (var gz = new GZipStream(output, CompressionLevel.Optimal, true)) gz.Write(bytes);
        AtomicFile.WriteAllBytes(target, output.ToArray());
    }

    public static string DecompressFile(string inFile)
    {
        using var gz = new GZipStream(File.OpenRead(ScriptFile(inFile)), CompressionMode.Decompress);
        return Encoding.UTF8.GetString(ReadCapped(gz));
    }

    /// <summary>
    /// Produces the zlib format, not gzip, so the result has to be read back by DecompressBytes;
    /// Decompress and DecompressFile expect a gzip header.
    /// </summary>
    public static byte[] CompressBytes(byte[] bytes)
    {
        using var output = new MemoryStream();
        using (var z = new ZLibStream(output, CompressionLevel.Optimal, true)) z.Write(bytes);
        return output.ToArray();
    }

    public static byte[] DecompressBytes(byte[] bytes)
    {
        using var z = new ZLibStream(new MemoryStream(bytes), CompressionMode.Decompress);
        return ReadCapped(z);
    }

    static byte[] ReadCapped(Stream input)
    {
        using var output = new MemoryStream();
        int n;
        // Read may return fewer bytes than the buffer holds, so the loop relies on n and ends when
        // it gets 0, the end of the stream.
        while ((n = input.Read(s_DecompressBuffer, 0, s_DecompressBuffer.Length)) > 0)
        {
            // Checked before the chunk is stored, so output does not grow past the limit. Exactly
            // the limit is accepted: with 67108864 bytes allowed and 67108000 held, a chunk of 864
            // passes and one of 865 throws. The length is a long, so the sum cannot wrap.
            if (output.Length + n > MaxDecompressedBytes)
                throw new InvalidDataException($"Decompressed data exceeds {MaxDecompressedBytes} bytes");
            output.Write(s_DecompressBuffer, 0, n);
        }
        return output.ToArray();
    }

    // ---- stored settings ----

    public static string GetKey(string key) => Const.AppPrefix + Const.UserId + "_" + key;

    /// <summary>
    /// Goes through GetKey, so an entry belongs to the current Const.UserId: for user id 7,
    /// "volume" is stored as the prefix followed by "7_volume". After the id changes, the same key
    /// addresses a different entry.
    /// </summary>
    public static int GetInt(string key) => PlayerPrefs.GetInt(GetKey(key));

    public static bool HasKey(string key) => PlayerPrefs.HasKey(GetKey(key));

    public static string GetString(string key) => PlayerPrefs.GetString(GetKey(key));

    public static void RemoveData(string key) => PlayerPrefs.DeleteKey(GetKey(key));

    public static void SetInt(string key, int value)
    {
        PlayerPrefs.DeleteKey(GetKey(key));
        PlayerPrefs.SetInt(GetKey(key), value);
    }

    public static void SetString(string key, string value)
    {
        PlayerPrefs.DeleteKey(GetKey(key));
        PlayerPrefs.SetString(GetKey(key), value);
    }

    // ---- files, paths and scenes ----

    /// <summary>The writable data folder: the application's folder inside the persistent folder.</summary>
    public static string DataPath => Application.persistentDataPath.Replace('\\', '/').TrimEnd('/') + "/" + Const.AppName.ToLowerInvariant() + "/";

    /// <summary>The read-only content folder (the streaming folder).</summary>
    public static string AppContentPath => Application.streamingAssetsPath.Replace('\\', '/').TrimEnd('/') + "/";

    /// <summary>A downloaded copy before the shipped one; "" when neither exists or the name leads out.</summary>
    public static string GetFileValidPath(string name, string suffix)
    {
        foreach (var root in new[] { DataPath, AppContentPath })
        {
            var full = SafePath.Resolve(root, name + suffix);
            // A name that leads out ends the search at once instead of moving on to the next
            // folder.
            if (full == null) return "";
            // The existence test uses the resolved path, but the plain concatenation is returned,
            // so the result begins with the same folder text as DataPath or AppContentPath.
            if (File.Exists(full)) return root + name + suffix;
        }
        return "";
    }

    public static string GetFileText(string path) => File.ReadAllText(ScriptFile(path));

    public static string LuaPath() => LuaRoot();

    /// <summary>A script file's path under the script folder; a name that leads out of it throws.</summary>
    public static string LuaPath(string name)
    {
        EngineDebug.LogWarning("-----LuaPath:-->" + name);
        var root = LuaRoot();
        // The suffix test ignores case, so "Main.LUA" is kept as it is and "Main" becomes
        // "Main.lua".
        var file = name.EndsWith(".lua", StringComparison.OrdinalIgnoreCase) ? name : name + ".lua";
        // Checks where the name leads, not whether the file exists; a missing script still gets a
        // path.
        if (SafePath.Resolve(root, file) == null) throw new ArgumentException("Script path leads out of its folder: " + name);
        if (!file.Equals(name) && !BuildManifestUtility.GetBuildManifest().IsReleaseVer)
            ReleaseLogger.Log("Util", 4, "Admin", "LuaPath: " + root + file);
        return root + file;
    }

    // development scripts come from the shipped content, released ones from the downloaded data
    static string LuaRoot() => (Const.DebugMode ? AppContentPath : DataPath) + "Vo_Lua/";

    /// <summary>A file named by a script: inside the data folder or the content folder, else refused.</summary>
    static string ScriptFile(string path, bool write = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        // The order matters for reading: a file in the data folder hides the one of the same name
        // in the content folder. Writing leaves the content folder out.
        var roots = write ? new[] { DataPath } : new[] { DataPath, AppContentPath };
        foreach (var root in roots)
        {
            // Both folder properties end with a slash and GetFullPath keeps it. The prefix test
            // below therefore cannot take a sibling folder such as "app2/" for "app/".
            var fullRoot = Path.GetFullPath(root);
            string rel;
            if (Path.IsPathRooted(path))
            {
                // Collapses ".." segments before the prefix is compared, so an absolute path is
                // judged by where it really points.
                var full = Path.GetFullPath(path);
                if (!full.StartsWith(fullRoot, StringComparison.Ordinal)) continue;
                // Made relative again so that absolute and relative names go through the same
                // SafePath.Resolve call.
                rel = Path.GetRelativePath(fullRoot, full);
            }
            else rel = path;
            var resolved = SafePath.Resolve(root, rel);
            // When reading, a file absent from the data folder sends the search on to the content
            // folder. The last folder's path is returned even if nothing is there, so a missing
            // relative name fails in the caller's open call and not with the refusal below. When
            // writing, the file need not exist yet.
            if (resolved != null && (write || File.Exists(resolved) || root == roots[^1])) return resolved;
        }
        throw new UnauthorizedAccessException("Not a file of the application's folders: " + path);
    }

    public static bool isLogin => SceneManager.GetActiveScene().name == "login";
    public static bool isMain => SceneManager.GetActiveScene().name == "main";
    public static bool isFight => SceneManager.GetActiveScene().name == "fight";

    /// <summary>Whether any network is up; with the probe on, also whether the last probe was answered.</summary>
    public static bool NetAvailable
    {
        get
        {
            if (Application.internetReachability == NetworkReachability.NotReachable) return false;
            if (!ConnectionProbe) return true;
            // The exchange lets one caller through while the flag is 0; others arriving during a
            // probe skip the queueing, so probes do not pile up when this property is polled
            // often.
            if (Interlocked.Exchange(ref s_probing, 1) == 0)
                ThreadPool.QueueUserWorkItem(_ =>
                {
                    // The exception has to be caught here, since one escaping a thread-pool
                    // callback would end the process. A failed probe counts as no connection, and
                    // the finally block releases the flag so that a later read can probe again.
                    try { s_probeAnswer = UtilTool.IsConnection(); }
                    catch (Exception) { s_probeAnswer = false; }
                    finally { Volatile.Write(ref s_probing, 0); }
                });
            // Returns without waiting for the probe just queued, so a change in the connection
            // usually shows up on a later read.
            return s_probeAnswer;
        }
    }

    public static bool IsWifi => Application.internetReachability == NetworkReachability.ReachableViaLocalAreaNetwork;

    // ---- log forwarding (development builds only) ----

    static bool Dev => !BuildManifestUtility.GetBuildManifest().IsReleaseVer;

    /// <summary>
    /// Release builds drop the message inside the call, so the caller has already paid for building
    /// the string. The same holds for the four methods below.
    /// </summary>
    public static void Trace(string msg) { if (Dev) ReleaseLogger.Log("Lua", 4, "Lua", msg); }
    public static void Debug(string msg) { if (Dev) ReleaseLogger.Log("Lua", 4, "Lua", msg); }
    public static void Info(string msg) { if (Dev) ReleaseLogger.Log("Lua", 3, "Lua", msg); }
    public static void Warning(string msg) { if (Dev) ReleaseLogger.LogWarning("Lua", 3, "Lua", msg); }
    public static void Fatal(string msg) { if (Dev) ReleaseLogger.LogError("Lua", 1, "Lua", msg); }

    // ---- memory ----

    public static void ClearMemory()
    {
        UnloadUnuseAssets();
        GC.Collect();
    }

    /// <summary>
    /// Forces a blocking collection of every generation, which can stall the frame it is called in.
    /// </summary>
    public static void CSharpGC() => GC.Collect();

    /// <summary>
    /// Through the resource manager, which first settles its package records so that the sweep can close the
    /// packages nothing holds; without one (none made yet, or the quit begun) the engine's sweep alone.
    /// </summary>
    public static void UnloadUnuseAssets()
    {
        if (Zorv.ResourceSys.ResourceManager.Exists && Zorv.ResourceSys.ResourceManager.Instance is { } mgr) mgr.UnloadUnusedAssets();
        else Resources.UnloadUnusedAssets();
    }

    public static void BeginSample(string name) { }
    public static void EndSample() { }
    public static void Vibrate() { }

    // ---- objects and components ----

    public static GameObject? Child(GameObject? obj, string path) => obj?.transform.Find(path)?.gameObject;

    /// <summary>
    /// Resolves path from the parent, so it finds siblings. A root object has no parent and gives
    /// null.
    /// </summary>
    public static GameObject? Peer(GameObject? obj, string path) => obj?.transform.parent?.Find(path)?.gameObject;

    public static void ClearChild(Transform? tr)
    {
        if (tr == null) return;
        // Walks from the last child to the first, so the indices still to visit stay valid even if
        // a child leaves the list.
        for (int i = tr.childCount - 1; i >= 0; i--) EngineObject.Destroy(tr.GetChild(i).gameObject);
    }

    /// <summary>
    /// Null when there is no bundle, and also when the asset found is not a GameObject.
    /// </summary>
    public static GameObject? LoadAsset(AssetBundle? bundle, string name) => bundle?.LoadAsset(name) as GameObject;

    /// <summary>A component "assembly.class" from the types allowed for creation by name; null when not allowed.</summary>
    public static Component? AddComponent(GameObject obj, string assembly, string className) =>
        Utility_GameObject.AddComponentByTypeName(obj, string.IsNullOrEmpty(assembly) ? className : assembly + "." + className);

    public static void AddClick(GameObject obj, Action fn)
    {
        var listener = UIEventListener.Get(obj);
        // Adds to the handlers already there, so calling AddClick twice with the same action runs
        // it twice per click. The lambda wrapper is not returned, so the caller cannot unsubscribe
        // it.
        listener.onClick += _ => fn();
    }

    public static T? Add<T>(GameObject? obj) where T : Component
    {
        if (obj == null) return null;
        // Existing components of the type are destroyed and a new one is made, so their state is
        // lost. UnGfx.GetSafeComponent is the call that keeps an existing component.
        foreach (var c in obj.GetComponents<T>()) EngineObject.Destroy(c);
        return obj.AddComponent<T>();
    }

    public static T? Get<T>(GameObject? obj, string path) where T : class => Child(obj, path)?.GetComponent<T>();

    // ---- transforms (values come back as passed for an absent transform) ----

    static void Out(Vector3 v, ref float x, ref float y, ref float z) { x = v.X; y = v.Y; z = v.Z; }

    public static void GetLocalPosition(Transform? tr, ref float x, ref float y, ref float z) { if (tr != null) Out(tr.localPosition, ref x, ref y, ref z); }
    public static void GetPosition(Transform? tr, ref float x, ref float y, ref float z) { if (tr != null) Out(tr.position, ref x, ref y, ref z); }
    public static void GetForward(Transform? tr, ref float x, ref float y, ref float z) { if (tr != null) Out(tr.forward, ref x, ref y, ref z); }
    public static void GetUp(Transform? tr, ref float x, ref float y, ref float z) { if (tr != null) Out(tr.up, ref x, ref y, ref z); }
    public static void GetLocalScale(Transform? tr, ref float x, ref float y, ref float z) { if (tr != null) Out(tr.localScale, ref x, ref y, ref z); }
    public static void GetEulerAngles(Transform? tr, ref float x, ref float y, ref float z) { if (tr != null) Out(tr.eulerAngles, ref x, ref y, ref z); }
    public static void GetLocalEulerAngles(Transform? tr, ref float x, ref float y, ref float z) { if (tr != null) Out(tr.localEulerAngles, ref x, ref y, ref z); }

    public static void SetLocalPosition(Transform? tr, float x, float y, float z) { if (tr != null) tr.localPosition = new(x, y, z); }
    public static void SetPosition(Transform? tr, float x, float y, float z) { if (tr != null) tr.position = new(x, y, z); }
    public static void SetForward(Transform? tr, float x, float y, float z) { if (tr != null) tr.forward = new(x, y, z); }
    public static void SetUp(Transform? tr, float x, float y, float z) { if (tr != null) tr.up = new(x, y, z); }
    public static void SetLocalScale(Transform? tr, float x, float y, float z) { if (tr != null) tr.localScale = new(x, y, z); }
    public static void SetEulerAngles(Transform? tr, float x, float y, float z) { if (tr != null) tr.eulerAngles = new(x, y, z); }
    public static void SetLocalEulerAngles(Transform? tr, float x, float y, float z) { if (tr != null) tr.localEulerAngles = new(x, y, z); }

    /// <summary>
    /// The copy methods have no null test, unlike the getters and setters above, so both transforms
    /// must exist.
    /// </summary>
    public static void CopyPosition(Transform from, Transform to) => to.position = from.position;
    public static void CopyLocalPosition(Transform from, Transform to) => to.localPosition = from.localPosition;
    public static void CopyForward(Transform from, Transform to) => to.forward = from.forward;
    public static void CopyUp(Transform from, Transform to) => to.up = from.up;

    public static void ResetLocalRotation(Transform? tr) { if (tr != null) tr.localRotation = Quaternion.Identity; }

    /// <summary>x, y or z of the local position for kind 1, 2 or 3; 0 otherwise.</summary>
    public static float GetTrLocalValue(int kind, Transform? tr) => tr == null ? 0f : Pick(kind, tr.localPosition);

    public static float GetLocalAnglesValue(int kind, Transform? tr) => tr == null ? 0f : Pick(kind, tr.localEulerAngles);

    static float Pick(int kind, Vector3 v) => kind switch { 1 => v.X, 2 => v.Y, 3 => v.Z, _ => 0f };

    // ---- distances, directions and agents ----

    public static float GetTransDisXZ(Transform a, Transform b) => UtilTool.Dist(a.position, b.position);

    public static float GetDistanceXZ(Transform tr, float x, float z) => UtilTool.Dist(tr.position, new Vector3(x, 0f, z));

    /// <summary>target's position minus the transform's, not normalised.</summary>
    public static void GetTrDirection(Transform target, Transform tr, ref float x, ref float y, ref float z)
    {
        dirVector = target.position - tr.position;
        Out(dirVector, ref x, ref y, ref z);
    }

    /// <summary>
    /// The square avoids a root, so compare it with a squared threshold: a speed of 3 gives 9.
    /// Without an agent it reads as standing still.
    /// </summary>
    public static float GetAgentVelocitySqrMagnitude(NavMeshAgent? agent) => agent == null ? 0f : agent.velocity.LengthSquared();

    /// <summary>
    /// False means there was no agent and the three values are still what the caller passed in.
    /// </summary>
    public static bool GetAgentNextPos(NavMeshAgent? agent, ref float x, ref float y, ref float z)
    {
        if (agent == null) return false;
        Out(agent.nextPosition, ref x, ref y, ref z);
        return true;
    }

    public static bool GetAgentVelocity(NavMeshAgent? agent, ref float x, ref float y, ref float z)
    {
        if (agent == null) return false;
        Out(agent.velocity, ref x, ref y, ref z);
        return true;
    }

    // ---- screen and UI conversions ----

    public static void GetWorldToScreenPos(ref float x, ref float y, ref float z)
    {
        var cam = ThirdPersonCameraHall.mainCamera;
        // The ref values are input and output at once. Without a hall camera they keep the world
        // coordinates, and nothing tells the caller that no conversion took place.
        if (cam != null) Out(cam.WorldToScreenPoint(new Vector3(x, y, z)), ref x, ref y, ref z);
    }

    public static void GetScreenToWorld(ref float x, ref float y, ref float z)
    {
        var cam = ThirdPersonCameraHall.mainCamera;
        if (cam != null) Out(cam.ScreenToWorldPoint(new Vector3(x, y, z)), ref x, ref y, ref z);
    }

    public static void GetUIToScreenPos(ref float x, ref float y, ref float z)
    {
        var ui = UICam;
        if (ui != null) Out(ui.WorldToScreenPoint(new Vector3(x, y, z)), ref x, ref y, ref z);
    }

    public static void GetScreenToUIPos(ref float x, ref float y, ref float z)
    {
        var ui = UICam;
        if (ThirdPersonCameraHall.mainCamera != null && ui != null) Out(ui.ScreenToWorldPoint(new Vector3(x, y, z)), ref x, ref y, ref z);
    }

    public static void GetWorldPosToUIPos(ref float x, ref float y, ref float z, float yOffset)
    {
        var cam = ThirdPersonCameraHall.mainCamera;
        var ui = UICam;
        if (cam == null || ui == null) return;
        // Converts in two steps, from the world to the screen with the hall camera and from the
        // screen to the UI with the UI camera, which is why both must exist.
        var s = cam.WorldToScreenPoint(new Vector3(x, y, z));
        float r = RenderScaleRatio();
        // yOffset is in the hall camera's screen units and is added before scaling. A screen point
        // (400, 200) with offset 50 and ratio 2 becomes (800, 500).
        Out(ui.ScreenToWorldPoint(new Vector3(s.X * r, (s.Y + yOffset) * r, s.Z * r)), ref x, ref y, ref z);
    }

    public static void GetUILastEventPosition(ref float x, ref float y, ref float z)
    {
        x = UICamera.lastEventPosition.X;
        y = UICamera.lastEventPosition.Y;
        z = 0f;
    }

    /// <summary>The view direction (x, 0, -z) in world space, flattened when ignoreY, normalised.</summary>
    public static void GetCameraViewDir(ref float x, ref float y, ref float z, bool ignoreY)
    {
        var cam = ThirdPersonCameraHall.mainCamera;
        if (cam == null) return;
        // The incoming y is replaced by 0 and z is negated, so x 0 with z 1 turns the vector (0,
        // 0, -1). MultiplyVector treats it as a direction, so the camera's position plays no part.
        var d = Mat4.MultiplyVector(cam.cameraToWorldMatrix, new Vector3(x, 0f, -z));
        // Flattened before normalising, so the horizontal result has full length; the other order
        // would shorten it as the camera tilts.
        if (ignoreY) d.Y = 0f;
        Out(Vec3.Normalize(d), ref x, ref y, ref z);
    }

    public static void GetCameraViewDir2(ref float x, ref float y, ref float z)
    {
        var cam = ThirdPersonCameraHall.mainCamera;
        // Unlike GetCameraViewDir, this takes y and the sign of z as given and does not normalise,
        // so the length of the input carries through.
        if (cam != null) Out(Mat4.MultiplyVector(cam.cameraToWorldMatrix, new Vector3(x, y, z)), ref x, ref y, ref z);
    }

    // ---- culling masks ----

    public static int AddLayerVisible(int mask, int layer) => mask | 1 << (layer & 31);

    /// <summary>
    /// Clears one bit: mask 15 with layer 1 gives 13. The layer number wraps at 32, so layer 33
    /// addresses the same bit as layer 1.
    /// </summary>
    public static int DelLayerUnVisible(int mask, int layer) => mask & ~(1 << (layer & 31));

    public static void RecordOriginCullingMask()
    {
        var cam = ThirdPersonCameraHall.mainCamera;
        // Zero means not recorded, so a value once taken is not replaced by a later camera's mask.
        if (originCullingMask == 0 && cam != null) originCullingMask = cam.cullingMask;
    }

    public static void MakeLayerVisible(int layer)
    {
        // Recording has to come first: once the next line sets a bit, the field is no longer 0 and
        // the camera's own mask would not be captured.
        RecordOriginCullingMask();
        // The change goes into the recorded mask as well as the camera's, so a later
        // MakeOriginCullingMask keeps it.
        originCullingMask = AddLayerVisible(originCullingMask, layer);
        var cam = ThirdPersonCameraHall.mainCamera;
        if (cam != null) cam.cullingMask = AddLayerVisible(cam.cullingMask, layer);
    }

    public static void MakeLayerUnVisible(int layer)
    {
        // Recorded first because clearing a bit in an unrecorded mask leaves 0, and the change
        // would be missing from the mask restored later.
        RecordOriginCullingMask();
        originCullingMask = DelLayerUnVisible(originCullingMask, layer);
        var cam = ThirdPersonCameraHall.mainCamera;
        if (cam != null) cam.cullingMask = DelLayerUnVisible(cam.cullingMask, layer);
    }

    /// <summary>
    /// The UI camera has no recorded mask, so MakeOriginCullingMask does not undo this change.
    /// </summary>
    public static void MakeLayerVisibleUICamera(int layer)
    {
        var ui = UICam;
        if (ui != null) ui.cullingMask = AddLayerVisible(ui.cullingMask, layer);
    }

    public static void MakeLayerUnVisibleUICamera(int layer)
    {
        var ui = UICam;
        if (ui != null) ui.cullingMask = DelLayerUnVisible(ui.cullingMask, layer);
    }

    public static void MakeOriginCullingMask()
    {
        var cam = ThirdPersonCameraHall.mainCamera;
        // Discards mask changes made directly on the camera and keeps those made through
        // MakeLayerVisible and MakeLayerUnVisible, which update the recorded value too.
        if (cam != null && originCullingMask != 0) cam.cullingMask = originCullingMask;
        // Has an effect when nothing was recorded yet: the camera's current mask then becomes the
        // one to return to.
        RecordOriginCullingMask();
    }

    public static void MakeOriginClearFlags()
    {
        var cam = ThirdPersonCameraHall.mainCamera;
        // Sets a fixed mode; no earlier clear flags are recorded to go back to.
        if (cam != null) cam.clearFlags = CameraClearFlags.Skybox;
    }

    // ---- switches ----

    /// <summary>Shows or hides actor and missile effects.</summary>
    public static void CloseEffect(bool open)
    {
        // The value is passed on unchanged, so true shows the effects and false hides them.
        NS_Actor.ActorEffectCtrl.isShowEffect = open;
        MissileMgr.showEffect = open;
    }

    /// <summary>Lets missile effects and the effect manager's effects play, or not.</summary>
    public static void NotPlayEffect(bool play)
    {
        MissileMgr.playEffect = play;
        NewEffectManager.ShowEffetct = play;
    }

    public static void SetAutoQuality(bool enable) => HardwareManager.Instance.EnableAutoQualityLv(enable);

    /// <summary>
    /// The value goes straight into the switch: true turns engine logging on, false turns it off.
    /// </summary>
    public static void CloseDebug(bool enable) => EngineDebug.enabled = enable;

    /// <summary>Sets the streamed textures' memory budget (MB) and logs the texture memory figures.</summary>
    public static void SetTextureStreamingLimit(float limit)
    {
        EngineDebug.Log("SetTextureStreamingLimit limit:" + limit.ToString(CultureInfo.InvariantCulture));
        TextureStreaming.streamingMipmapsMemoryBudget = limit;
        // Called after the assignment, so the figures are read with the new budget in place.
        LogTextureMemory();
    }

    public static void SetTextureSteamingEnable(bool enable)
    {
        EngineDebug.Log("SetTextureSteamingEnable enable:" + (enable ? "True" : "False"));
        TextureStreaming.streamingMipmapsActive = enable;
        LogTextureMemory();
    }

    static void LogTextureMemory()
    {
        ulong total = TextureStreaming.totalTextureMemory;
        EngineDebug.Log("all Texture:" + total
            + "   nonStreamingTextureMemory:" + TextureStreaming.nonStreamingTextureMemory
            + " target:" + TextureStreaming.targetTextureMemory
            + "  currentTextureMemory:" + TextureStreaming.currentTextureMemory
            + "  desiredTextureMemory:" + TextureStreaming.desiredTextureMemory);
    }

    public static void SetLabelColor(UIWidget? widget, float r, float g, float b, float a)
    {
        if (widget != null) widget.color = new Color(r, g, b, a);
    }

    /// <summary>Kind 1 sets where the rotation tween starts; any other kind where it ends.</summary>
    public static void SetTweenRotation(TweenRotation? tween, int kind, float x, float y, float z)
    {
        if (tween == null) return;
        if (kind == 1) tween.from = new Vector3(x, y, z);
        else tween.to = new Vector3(x, y, z);
    }
}
