using System.Globalization;
using Engine;
using EngineObject = Engine.Object;
using EngineRandom = Engine.Random;

/// <summary>Frustum extents of a camera at unit distance, with its clip planes.</summary>
public struct UnFrustum
{
    public float left, right, top, bottom, near, far;
    public bool ortho;

    public UnFrustum(float fLeft, float fRight, float fTop, float fBottom, float fNear, float fFar, bool bOrtho)
    {
        (left, right, top, bottom) = (fLeft, fRight, fTop, fBottom);
        (near, far, ortho) = (fNear, fFar, bOrtho);
    }
}

/// <summary>
/// Helpers over the scene graph, resources, textures, screen and maths for the face, shadow, console and UI code and
/// the scripts. Matrix elements m(r, c) are read in the engine's column-vector form (<see cref="Mat4.Get"/>).
/// </summary>
public static class UnGfx
{
    public const float UN_PI = 3.1415927f;
    public const float HALF_PI = 1.5707964f;
    public const float TWO_PI = 6.2831855f;

    /// <summary>The far-away point that hides a node without switching it off.</summary>
    public static readonly Vector3 hidePos = new(65536f, 65536f, 65536f);

    // scratch arrays for allocation-free physics queries from the scripts
    public static readonly RaycastHit[] rayHits = new RaycastHit[10];
    public static readonly Collider?[] colliders = new Collider?[128];

    /// <summary>An ideographic space: blank text that still takes a line.</summary>
    public static readonly string Space = "\u3000";

    public static readonly string dataPath = Application.dataPath.Replace('\\', '/');
    public static readonly string persistentDataPath = Application.persistentDataPath.Replace('\\', '/');
    public static readonly string temporaryCachePath = Application.temporaryCachePath.Replace('\\', '/');
    public static readonly string streamingAssetsPath = Application.streamingAssetsPath.Replace('\\', '/');
    public static readonly string unityVersion = Application.unityVersion;

    static readonly int[] _next = { 1, 2, 0 };

    public static string loadedLevelName => SceneManager.GetActiveScene().name;
    public static int loadedLevel => SceneManager.GetActiveScene().buildIndex;

    // ---- scene graph ----

    /// <summary>The first node named exactly name, the node itself first, then depth first in child order.</summary>
    public static Transform? FindNode(Transform? node, string name) => Find(node, name, StringComparison.Ordinal);

    public static Transform? FindNode(GameObject? obj, string name) => obj == null ? null : FindNode(obj.transform, name);

    public static Transform? FindNodeNoCase(Transform? node, string name) => Find(node, name, StringComparison.OrdinalIgnoreCase);

    static Transform? Find(Transform? node, string name, StringComparison cmp)
    {
        if (node == null) return null;
        if (string.Equals(node.name, name, cmp)) return node;
        for (int i = 0; i < node.childCount; i++)
        {
            var found = Find(node.GetChild(i), name, cmp);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Appends every descendant (not the node) named name, parent before its subtree.</summary>
    public static void FindNodeList(Transform node, string name, List<Transform> list)
    {
        for (int i = 0; i < node.childCount; i++)
        {
            var child = node.GetChild(i);
            if (child.name == name) list.Add(child);
            FindNodeList(child, name, list);
        }
    }

    public static void TraversalNode(Transform node, Action<Transform> action)
    {
        action(node);
        for (int i = 0; i < node.childCount; i++) TraversalNode(node.GetChild(i), action);
    }

    public static T? GetComponentInChildren<T>(GameObject obj, string name) where T : class =>
        FindNode(obj, name)?.GetComponent<T>();

    /// <summary>The first T on the object, else on its parent, up to the root.</summary>
    public static T? GetFirstComponentUpward<T>(GameObject? obj) where T : class
    {
        for (var tr = obj?.transform; tr != null; tr = tr.parent)
        {
            var c = tr.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public static void Attach(Transform? parent, Transform child) => Attach(parent, child, true);

    /// <summary>Re-parents the child; with keepLocal its local placement stays as it was instead of its world placement.</summary>
    public static void Attach(Transform? parent, Transform child, bool keepLocal)
    {
        if (parent == null) return;
        if (!keepLocal)
        {
            child.SetParent(parent);
            return;
        }
        var p = child.localPosition;
        var r = child.localRotation;
        var s = child.localScale;
        child.SetParent(parent);
        child.localPosition = p;
        child.localRotation = r;
        child.localScale = s;
    }

    public static void Detach(Transform node) => node.SetParent(null);

    /// <summary>attach takes node's place (parent, name, local placement); node's object is destroyed.</summary>
    public static void ReplaceNode(Transform node, Transform attach)
    {
        attach.SetParent(node.parent);
        attach.name = node.name;
        CopyLocalPRS(attach, node);
        Destroy(node.gameObject);
    }

    public static void CopyLocalPRS(Transform newTran, Transform oldTran)
    {
        newTran.localPosition = oldTran.localPosition;
        newTran.localRotation = oldTran.localRotation;
        newTran.localScale = oldTran.localScale;
    }

    public static void Identity(Transform node)
    {
        node.localScale = Vector3.One;
        node.localPosition = Vector3.Zero;
        node.localRotation = Quaternion.Identity;
    }

    /// <summary>The names from the root down to the node, joined with "/".</summary>
    public static string GetTransformPath(Transform node)
    {
        var names = new List<string>();
        for (var tr = node; tr != null; tr = tr.parent) names.Add(tr.name);
        names.Reverse();
        return string.Join("/", names);
    }

    public static void SetLayerRecursively(Transform node, int layer) => TraversalNode(node, t => t.gameObject.layer = layer);

    public static void SetShadowRecursively(Transform node, bool cast, bool recieve) =>
        TraversalNode(node, t =>
        {
            var r = t.GetComponent<Renderer>();
            if (r == null) return;
            r.shadowCastingMode = cast ? ShadowCastingMode.On : ShadowCastingMode.Off;
            r.receiveShadows = recieve;
        });

    public static void SetObjectCull(GameObject obj, bool hide)
    {
        foreach (var r in obj.GetComponentsInChildren<Renderer>()) r.enabled = !hide;
    }

    public static void FastHide(Transform node) => node.position = hidePos;

    public static Component GetSafeComponent(GameObject obj, Type type) => obj.GetComponent(type) ?? obj.AddComponent(type);

    public static Component GetSafeComponent(Transform node, Type type) => GetSafeComponent(node.gameObject, type);

    public static T GetSafeComponent<T>(GameObject obj) where T : Component => obj.GetComponent<T>() ?? obj.AddComponent<T>();

    public static T GetSafeComponent<T>(Transform node) where T : Component => GetSafeComponent<T>(node.gameObject);

    /// <summary>A mesh collider with its mesh on every mesh holder under the object (active ones).</summary>
    public static void AddCollider(GameObject obj)
    {
        foreach (var filter in obj.GetComponentsInChildren<MeshFilter>())
            GetSafeComponent<MeshCollider>(filter.gameObject).sharedMesh = filter.sharedMesh;
    }

    public static Material? GetMainMaterial(GameObject obj) => obj.GetComponent<Renderer>()?.material;

    public static float GetSkinMeshHeight(GameObject obj) => obj.GetComponentInChildren<SkinnedMeshRenderer>()?.bounds.size.Y ?? 0f;

    public static void SetRenderQueue(GameObject obj, string matName, int z)
    {
        foreach (var r in obj.GetComponentsInChildren<Renderer>())
        {
            var m = r.sharedMaterial;
            if (m != null && m.shader != null && m.shader.name == matName) m.renderQueue = z;
        }
    }

    public static void Convert(Bounds bound, BoxCollider bc)
    {
        bc.center = bound.center;
        bc.size = bound.size;
    }

    /// <summary>Every layer in the mask stops colliding with all 32 layers.</summary>
    public static void SetIgnoreCollisionLayer(int layer)
    {
        for (int l1 = 0; l1 < 32; l1++)
        {
            if ((layer & (1 << l1)) == 0) continue;
            for (int l2 = 0; l2 < 32; l2++) Physics.IgnoreLayerCollision(l1, l2, true);
        }
    }

    public static void SetUICameraFlags(CameraClearFlags flag)
    {
        var cam = UICamera.mainCamera;
        if (cam != null) cam.clearFlags = flag;
    }

    /// <summary>The first root object of the active scene with that name, active or not.</summary>
    public static GameObject? GetObjectsInScene(string name) =>
        SceneManager.GetActiveScene().GetRootGameObjects().FirstOrDefault(o => o.name == name);

    /// <summary>An object by its path of names; the first name may be any active object, else a root of the scene.</summary>
    public static GameObject? FindGameObject(string path)
    {
        var parts = (path ?? "").Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        var obj = GameObject.Find(parts[0]) ?? GetObjectsInScene(parts[0]);
        for (int i = 1; i < parts.Length && obj != null; i++)
        {
            Transform? next = null;
            var tr = obj.transform;
            for (int c = 0; c < tr.childCount && next == null; c++)
                if (tr.GetChild(c).name == parts[i]) next = tr.GetChild(c);
            obj = next?.gameObject;
        }
        return obj;
    }

    /// <summary>Deferred destruction; an object under an active parent is taken out first so it stops showing at once.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj == null) return;
        if (!Application.isPlaying)
        {
            EngineObject.DestroyImmediate(obj);
            return;
        }
        if (obj is GameObject go && go.transform.parent is { } parent && parent.gameObject.activeInHierarchy)
            go.transform.SetParent(null);
        EngineObject.Destroy(obj);
    }

    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj == null) return;
        if (Application.isEditor) EngineObject.DestroyImmediate(obj);
        else EngineObject.Destroy(obj);
    }

    // ---- resources, textures, screen ----

    public static EngineObject? Load(string path) => Load(path, typeof(EngineObject));

    public static EngineObject? Load(string path, Type type)
    {
        var o = Resources.Load(path, type);
        if (o == null && !BuildManifestUtility.GetBuildManifest().IsReleaseVer)
            ReleaseLogger.LogError("UnGfx", 1, "Admin", "Resource load fail, {0} does not exists!!!", path);
        return o;
    }

    public static T? Load<T>(string path) where T : EngineObject => Load(path, typeof(T)) as T;

    /// <summary>A copy of the resource when it is a scene object; null for other assets. A missing one throws.</summary>
    public static GameObject? CreateGameObject(string path)
    {
        var o = Load(path) ?? throw new ArgumentException($"The object to instantiate is null: {path}");
        return EngineObject.Instantiate(o) as GameObject;
    }

    public static string? LoadTextAsset(string path)
    {
        if (Load(path, typeof(TextAsset)) is not TextAsset t) return null;
        var text = t.text;
        Resources.UnloadAsset(t);
        return text;
    }

    public static void Collect() => Resources.UnloadUnusedAssets();

    /// <summary>Bits per pixel by texture-format code; 0 for formats not listed.</summary>
    public static int GetBitsPerPixel(int format) => format switch
    {
        1 => 8,
        2 => 16,
        3 => 24,
        4 => 32,
        5 => 32,
        7 => 16,
        10 => 4,
        12 => 8,
        13 => 16,
        14 => 32,
        30 => 2,
        31 => 2,
        32 => 4,
        33 => 4,
        34 => 4,
        45 => 4,
        46 => 4, // ETC2 RGB with 1-bit alpha packs into 4 bits like ETC2 RGB
        47 => 8,
        _ => 0,
    };

    public static int GetBitsPerPixel(TextureFormat format) => GetBitsPerPixel((int)format);

    /// <summary>Bytes of a 2D texture over its mip levels; 0 for other textures.</summary>
    public static int GetTextureSizeBytes(Texture? texture)
    {
        // a cube map counts its six faces at the top level only
        if (texture is Cubemap cube) return cube.width * cube.height * GetBitsPerPixel(cube.format) * 6 / 8;
        if (texture is not Texture2D t) return 0;
        int bpp = GetBitsPerPixel(t.format);
        int w = t.width, h = t.height, size = 0;
        for (int i = 0; i < t.mipmapCount; i++)
        {
            size += bpp * h * w / 8;
            w /= 2;
            h /= 2;
        }
        return size;
    }

    public static int GetTextureFormat(Texture? texture) => texture switch
    {
        Texture2D t => (int)t.format,
        Cubemap c => (int)c.format,
        _ => 0,
    };

    /// <summary>The highest shader level of detail drawn (the screen-effect pass halves its target at 300 or less).</summary>
    public static void SetShaderLod(int val) => Shader.globalMaximumLOD = val;

    /// <summary>
    /// On a phone, a full-screen resolution of the given height with the screen's shape (even width). A desktop
    /// window is left as its settings and the player made it: the render follows the window's own size.
    /// </summary>
    public static void SetResolution(int height, bool flag)
    {
        if (!Application.isMobilePlatform) return;
        float l = Math.Max(Screen.width, Screen.height), s = Math.Min(Screen.width, Screen.height);
        int width = (int)(l * height / s) & ~1;
        Screen.SetResolution(width, height, true);
    }

    public static string? CurrentJoystickName()
    {
        var names = Input.GetJoystickNames();
        if (names.Length == 0) return null;
        if (names.Length > 1 && !BuildManifestUtility.GetBuildManifest().IsReleaseVer)
            ReleaseLogger.LogWarning("UnGfx", 3, "Admin", "More then 1 gamepad connected, getting name of first.");
        return names[0];
    }

    // ---- camera ----

    public static UnFrustum GetCameraFrustum(Camera camera)
    {
        float a = MathF.Tan(camera.fieldOfView * 0.017453292f * 0.5f);
        float c = (float)Screen.width / Screen.height * a;
        return new UnFrustum(-c, c, a, -a, camera.nearClipPlane, camera.farClipPlane, camera.orthographic);
    }

    /// <summary>
    /// The ray through a screen point whose y is counted from the top of the screen. Forward, up and right are the
    /// camera node's Z, Y and X axes, so the ray agrees with the camera's own picking.
    /// </summary>
    public static void MouseToRay(float fX, float fY, Camera camera, out Vector3 kOrigin, out Vector3 kDirection)
    {
        var f = GetCameraFrustum(camera);
        float x = (fX / Screen.width * 2f - 1f) * f.right;
        float y = ((Screen.height - fY) / Screen.height * 2f - 1f) * f.top;
        var m = camera.transform.localToWorldMatrix;
        var r = Axis(m, 0);
        var u = Axis(m, 1);
        var d = Axis(m, 2);
        var pos = camera.transform.position;
        if (camera.orthographic)
        {
            kOrigin = pos + x * r + y * u;
            kDirection = d;
        }
        else
        {
            kOrigin = pos;
            kDirection = Vector3.Normalize(d + y * u + x * r);
        }
    }

    static Vector3 Axis(Matrix4x4 m, int col)
    {
        var c = Mat4.GetColumn(m, col);
        return new Vector3(c.X, c.Y, c.Z);
    }

    /// <summary>Where the ray meets the plane through start with normal n (no guard for a parallel ray).</summary>
    public static Vector3 TranslateOnPlane(Vector3 start, Vector3 normal, Vector3 origin, Vector3 dir)
    {
        float t = Vector3.Dot(normal, start - origin) / Vector3.Dot(normal, dir);
        return origin + dir * t;
    }

    // ---- quaternions and matrices ----

    public static void QuaternionNormalize(ref Quaternion q)
    {
        float len = MathF.Sqrt(q.X * q.X + q.Y * q.Y + q.Z * q.Z + q.W * q.W);
        q = new Quaternion(q.X / len, q.Y / len, q.Z / len, q.W / len);
    }

    public static Matrix4x4 Convert(Quaternion q)
    {
        Convert(q, out var mat);
        return mat;
    }

    public static void Convert(Quaternion q, out Matrix4x4 mat)
    {
        QuaternionNormalize(ref q);
        mat = Mat4.TRS(Vector3.Zero, q, Vector3.One);
    }

    public static void Convert(Matrix4x4 mat, out Quaternion q)
    {
        float m00 = M(mat, 0, 0), m11 = M(mat, 1, 1), m22 = M(mat, 2, 2);
        float w = MathF.Sqrt(MathF.Max(0f, 1f + m00 + m11 + m22)) / 2f;
        float x = MathF.Sqrt(MathF.Max(0f, 1f + m00 - m11 - m22)) / 2f;
        float y = MathF.Sqrt(MathF.Max(0f, 1f - m00 + m11 - m22)) / 2f;
        float z = MathF.Sqrt(MathF.Max(0f, 1f - m00 - m11 + m22)) / 2f;
        x = SignOf(x, M(mat, 2, 1) - M(mat, 1, 2));
        y = SignOf(y, M(mat, 0, 2) - M(mat, 2, 0));
        z = SignOf(z, M(mat, 1, 0) - M(mat, 0, 1));
        q = new Quaternion(x, y, z, w);
        QuaternionNormalize(ref q);
    }

    // the magnitude with the sign of s; a product of zero counts as positive
    static float SignOf(float v, float s) => v * s >= 0f ? v : -v;

    static float M(Matrix4x4 m, int r, int c) => Mat4.Get(m, r, c);

    /// <summary>The rotation of a rotation matrix, through its largest diagonal element when the trace is small.</summary>
    public static void MatrixToQuaternion(Matrix4x4 kRot, ref Quaternion q)
    {
        float trace = M(kRot, 0, 0) + M(kRot, 1, 1) + M(kRot, 2, 2);
        if (trace > 0f)
        {
            float s = MathF.Sqrt(trace + 1f);
            float w = s * 0.5f;
            s = 0.5f / s;
            q = new Quaternion((M(kRot, 2, 1) - M(kRot, 1, 2)) * s, (M(kRot, 0, 2) - M(kRot, 2, 0)) * s,
                (M(kRot, 1, 0) - M(kRot, 0, 1)) * s, w);
        }
        else
        {
            int i = M(kRot, 1, 1) > M(kRot, 0, 0) ? 1 : 0;
            if (M(kRot, 2, 2) > M(kRot, i, i)) i = 2;
            int j = _next[i], k = _next[j];
            float s = MathF.Sqrt(M(kRot, i, i) - M(kRot, j, j) - M(kRot, k, k) + 1f);
            Span<float> v = stackalloc float[3];
            v[i] = s * 0.5f;
            s = 0.5f / s;
            float w = (M(kRot, k, j) - M(kRot, j, k)) * s;
            v[j] = (M(kRot, j, i) + M(kRot, i, j)) * s;
            v[k] = (M(kRot, k, i) + M(kRot, i, k)) * s;
            q = new Quaternion(v[0], v[1], v[2], w);
        }
        QuaternionNormalize(ref q);
    }

    public static Quaternion ToQuaternion(Matrix4x4 mat)
    {
        var q = Quaternion.Identity;
        MatrixToQuaternion(mat, ref q);
        return q;
    }

    public static Vector3 GetAxisX(Quaternion q) =>
        new(1f - 2f * (q.Y * q.Y + q.Z * q.Z), 2f * (q.X * q.Y + q.W * q.Z), 2f * (q.X * q.Z - q.W * q.Y));

    public static Vector3 GetAxisY(Quaternion q) =>
        new(2f * (q.X * q.Y - q.W * q.Z), 1f - 2f * (q.X * q.X + q.Z * q.Z), 2f * (q.Y * q.Z + q.W * q.X));

    public static Vector3 GetAxisZ(Quaternion q) =>
        new(2f * (q.X * q.Z + q.W * q.Y), 2f * (q.Y * q.Z - q.W * q.X), 1f - 2f * (q.X * q.X + q.Y * q.Y));

    public static Vector3 InvScale(Vector3 v) => new(1f / v.X, 1f / v.Y, 1f / v.Z);

    // ---- angles and interpolation ----

    public static float ClampAngle(float angle, float min, float max) => Math.Clamp(angle % 360f, min, max);

    public static float ClampEulerAngle(float angle) => angle > 180f ? angle - 360f : angle < -180f ? angle + 360f : angle;

    public static Vector3 Sinerp(Vector3 start, Vector3 end, float t)
    {
        float k = Mathf.Clamp01(MathF.Sin(t * MathF.PI * 0.5f));
        return start + (end - start) * k;
    }

    /// <summary>A direction within angle degrees of dir (uniform in angle, not in solid angle).</summary>
    public static Vector3 RandomVectorInsideCone(Vector3 dir, float angle)
    {
        float phi = EngineRandom.Range(0f, TWO_PI);
        float theta = EngineRandom.Range(0f, angle * 0.017453292f);
        var v = new Vector3(MathF.Sin(theta) * MathF.Sin(phi), MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta));
        return Vector3.Transform(v, Quat.LookRotation(dir, Vector3.UnitY));
    }

    /// <summary>
    /// The point of the segment start1-end1 closest to the line through start2 and end2, kept on the segment: before
    /// start1 gives start1 and beyond end1 gives end1.
    /// </summary>
    public static Vector3 ClosePointOfTwoLines(Vector3 start1, Vector3 end1, Vector3 start2, Vector3 end2)
    {
        Vector3 u = end1 - start1, v = end2 - start2, w = start1 - start2;
        float a = Vector3.Dot(u, u), b = Vector3.Dot(u, v), c = Vector3.Dot(v, v);
        float d = Vector3.Dot(u, w), e = Vector3.Dot(v, w);
        float den = a * c - b * b;
        float s = den < Mathf.Epsilon ? 0f : (b * e - c * d) / den;
        if (s < 0f) return start1;
        if (s > 1f) return end1;
        return start1 + s * u;
    }

    public static bool Approximately(Quaternion a, Quaternion b) =>
        Mathf.Approximately(a.X, b.X) && Mathf.Approximately(a.Y, b.Y) && Mathf.Approximately(a.Z, b.Z) && Mathf.Approximately(a.W, b.W);

    public static int CompareRayCastHit(RaycastHit x, RaycastHit y) => x.distance.CompareTo(y.distance);

    /// <summary>"x,y,z"; the zero vector unless three numbers lead.</summary>
    public static Vector3 Str2Vector3(string? str)
    {
        var parts = (str ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length >= 3 && ParseF(parts[0], out var x) && ParseF(parts[1], out var y) && ParseF(parts[2], out var z))
            return new Vector3(x, y, z);
        return Vector3.Zero;
    }

    static bool ParseF(string s, out float f) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out f);

    /// <summary>The low-arc launch angle in degrees; false (logged) when the speed cannot reach the target.</summary>
    public static bool CalculateGravityAngle(float s, float h, float sp, float g, out float angle)
    {
        float sp2 = sp * sp;
        angle = MathF.Atan((sp2 - MathF.Sqrt(sp2 * sp2 - g * (g * s * s + 2f * h * sp2))) / (g * s)) * 57.29578f;
        if (float.IsNaN(angle))
        {
            ReleaseLogger.LogError("UnGfx", 1, "Admin", "Speed is not enough, can't hit the target（YI）！！！");
            return false;
        }
        return true;
    }

    // ---- time and integers ----

    public static DateTime ConvertIntDateTime(double d) => new DateTime(1970, 1, 1, 0, 0, 0).AddSeconds(d);

    /// <summary>Whole seconds from 1970-01-01 00:00 local time to dt.</summary>
    public static long GenerateTimeStamp(DateTime dt)
    {
        var start = TimeZoneInfo.ConvertTime(new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc), TimeZoneInfo.Local);
        return (long)(dt - DateTime.SpecifyKind(start, DateTimeKind.Unspecified)).TotalSeconds;
    }

    public static int NextPowerOfTwo(int v)
    {
        v -= 1;
        v |= v >> 16;
        v |= v >> 8;
        v |= v >> 4;
        v |= v >> 2;
        v |= v >> 1;
        return v + 1;
    }

    public static int min(int a, int b, int c) => Math.Min(a, Math.Min(b, c));

    // ---- text similarity ----

    /// <summary>Edit distance with unit costs; temp is a (len_a + 1) x (len_b + 1) grid.</summary>
    public static int compute_distance(string strA, int len_a, string strB, int len_b, int[,] temp)
    {
        for (int i = 0; i <= len_a; i++) temp[i, 0] = i;
        for (int j = 0; j <= len_b; j++) temp[0, j] = j;
        for (int i = 1; i <= len_a; i++)
            for (int j = 1; j <= len_b; j++)
                temp[i, j] = strA[i - 1] == strB[j - 1]
                    ? temp[i - 1, j - 1]
                    : 1 + min(temp[i, j - 1], temp[i - 1, j], temp[i - 1, j - 1]);
        return temp[len_a, len_b];
    }

    /// <summary>How close a transcription is to the original, 100 for the same text.</summary>
    public static int TranslateCompareDegree(string original, string transcribe)
    {
        transcribe ??= "";
        // nothing to compare against: only an empty transcription matches it
        if (string.IsNullOrEmpty(original)) return transcribe.Length == 0 ? 100 : 0;
        var temp = new int[original.Length + 1, transcribe.Length + 1];
        int distance = compute_distance(original, original.Length, transcribe, transcribe.Length, temp);
        return (int)((float)(original.Length - distance) / original.Length * 100f);
    }
}
