/*
 * Static helpers for text, colours, numbers, rectangles, random values and scene objects, plus a
 * small float range. The state they share is one random generator, which Seed replaces and Rand
 * and Rand2 draw from. Many scene helpers have GameObject or Component forms that forward to a
 * Transform form, so a change belongs in the latter. Path lookups go segment by segment through
 * direct children, deep lookups go depth first through Search or FindDown, and the collider
 * helpers rest on FindComponent, which adds a collider where none is found.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using Engine;
using Object = Engine.Object;

namespace Nedra;

/// <summary>A float range with a uniformly drawn value, both ends included.</summary>
public class Range
{
    public float min;
    public float max;

    public Range() { }

    public Range(float min, float max)
    {
        this.min = min;
        this.max = max;
    }

    /// <summary>
    /// Draws from the engine's generator, so Util.Seed has no influence on it.
    /// </summary>
    public float RandomValue => Engine.Random.Range(min, max);
}

/// <summary>Small general helpers of the layer kit.</summary>
public static class Util
{
    static System.Random random = new();

    /// <summary>
    /// Starts a new sequence for Rand and Rand2: the same seed followed by the same calls gives the
    /// same numbers.
    /// </summary>
    public static int Seed
    {
        set => random = new System.Random(value);
    }

    // ---- text and paths ----

    public static string AppLocatedUrl
    {
        get
        {
            var p = Application.dataPath;
            // Accepts either separator and cuts at the last one: C:/games/app_Data gives C:/games.
            // A path without a separator comes back whole.
            var cut = p.LastIndexOfAny(['/', '\\']);
            return cut < 0 ? p : p.Substring(0, cut);
        }
    }

    public static string StoragePath => Application.persistentDataPath;

    /// <summary>
    /// The nested repeats can backtrack for very long on some texts, so a match is given up after
    /// 200 ms with the exception that IsValidEmail turns into false.
    /// </summary>
    static readonly Regex Email = new(@"\w+([-+.']\w+)*@\w+([-.]\w+)*\.\w+([-.]\w+)*", RegexOptions.CultureInvariant, TimeSpan.FromMilliseconds(200));

    /// <summary>True when the text holds an address somewhere; a pathological text answers false after a time-out.</summary>
    public static bool IsValidEmail(string? email)
    {
        if (string.IsNullOrEmpty(email)) return false;
        try
        {
            return Email.IsMatch(email);
        }
        catch (RegexMatchTimeoutException)
        {
            Debug.LogError("IsValidEmail: the text took too long to check");
            return false;
        }
    }

    /// <summary>
    /// Signs, points and letters are dropped, so -1.5 gives 15. char.IsDigit accepts the decimal
    /// digits of other scripts too, not just 0 to 9.
    /// </summary>
    public static string OnlyNumbers(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var sb = new StringBuilder(text.Length);
        foreach (var c in text)
            if (char.IsDigit(c)) sb.Append(c);
        return sb.ToString();
    }

    public static string Stacktraceinfo(int index)
    {
        // The added 1 skips this method's own frame, so index 0 names the type of the direct
        // caller. Inlined methods have no frame, and an index beyond the stack gives an empty
        // text.
        var frame = new System.Diagnostics.StackTrace().GetFrame(index + 1);
        return frame?.GetMethod()?.DeclaringType?.FullName ?? "";
    }

    /// <summary>The text as a hexadecimal integer (white space around it allowed); other text fails with the
    /// platform's format or overflow error, since 0 would pass for a real value.</summary>
    public static int HexToInt(string value)
        => int.Parse(value, NumberStyles.HexNumber, CultureInfo.InvariantCulture);

    public static string IntToHex(int value)
    {
        // Pads to two digits but sets no upper limit: 10 gives 0A, 256 gives 100 and -1 gives
        // FFFFFFFF.
        var s = value.ToString("X", CultureInfo.InvariantCulture);
        return s.Length == 1 ? "0" + s : s;
    }

    /// <summary>
    /// The fraction is cut off, not rounded, so 127.5 gives 7F. NaN and the infinities give 00.
    /// </summary>
    public static string FloatToHex(float value) => IntToHex(float.IsFinite(value) ? (int)Math.Clamp(MathF.Truncate(value), int.MinValue, int.MaxValue) : 0);

    /// <summary>
    /// Six digits (opaque) or eight (with alpha); any other length, and no text, give white. A pair that is not
    /// hexadecimal fails with the platform's format error rather than passing for a colour.
    /// </summary>
    public static Color HexToColor(string? value)
    {
        if (value == null) return Color.white;
        // Six digits get an opaque alpha, so ff8000 becomes ff8000ff and parses to about 1, 0.502,
        // 0, 1. A leading # counts towards the length.
        if (value.Length == 6) value += "ff";
        if (value.Length != 8) return Color.white;
        Span<float> c = stackalloc float[4];
        for (int i = 0; i < 4; i++)
            c[i] = byte.Parse(value.AsSpan(i * 2, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture) / 255f;
        return new Color(c[0], c[1], c[2], c[3]);
    }

    /// <summary>
    /// Red, green, blue and alpha in that order, for channels from 0 to 1: 1, 0.5, 0, 1 gives
    /// FF7F00FF. A larger channel takes more digits, 2 becoming 1FE, and the result then no longer
    /// has the eight digits HexToColor reads.
    /// </summary>
    public static string ColorToHex(Color color) =>
        FloatToHex(color.r * 255f) + FloatToHex(color.g * 255f) + FloatToHex(color.b * 255f) + FloatToHex(color.a * 255f);

    // ---- numbers and rectangles ----

    public static bool Hasflag(int v, int flag) => (v & flag) == flag;

    public static bool Hasflag<T>(T v, T flag) where T : struct, Enum => Hasflag(Convert.ToInt32(v), Convert.ToInt32(flag));

    public static bool Inrange(int a, int min, int max) => min <= a && a <= max;

    public static bool Inrange(float a, float min, float max) => min <= a && a <= max;

    /// <summary>
    /// Rounds size up to a multiple of stand and gives at least one stand: with 16, size 5 gives
    /// 16, 33 gives 48 and 48 stays. The second test keeps a stand of 0 out of the division.
    /// </summary>
    public static int Align(int stand, int size)
    {
        if (size < stand) return stand;
        if (stand <= 0) return size;
        return (size + stand - 1) / stand * stand;
    }

    public static float ClampAngle(float angle) => ClampAngle(angle, 0f, 360f);

    public static float ClampAngle(float angle, float min, float max)
    {
        // NaN and the infinities cannot be wrapped into a turn, so they count as 0.
        if (!float.IsFinite(angle)) return Math.Clamp(0f, min, max);
        // whole turns at once; 360 itself and multiples above it end on 360, as stepping by turns does
        if (angle > 360f) angle -= 360f * MathF.Ceiling((angle - 360f) / 360f);
        else if (angle < 0f) angle += 360f * MathF.Ceiling(-angle / 360f);
        // The bounds meet the wrapped angle and belong in the range 0 to 360: by now -90 has
        // become 270 and 725 has become 5. Math.Clamp throws when min is above max.
        return Math.Clamp(angle, min, max);
    }

    /// <summary>
    /// Covers a share of the remaining distance, so it slows towards the target: from 0 to 100 at
    /// speed 5 with frames of 0.02 it moves 10, then 9. It overshoots once speed times frame time
    /// exceeds 1.
    /// </summary>
    public static float ValueUpdate(float currentValue, float targetValue, float speed) =>
        currentValue + (targetValue - currentValue) * speed * Time.deltaTime;

    public static void Swap<T>(ref T a, ref T b) => (a, b) = (b, a);

    public static bool Contains(Rect rc, float x, float y) => rc.xMin <= x && x <= rc.xMax && rc.yMin <= y && y <= rc.yMax;

    /// <summary>
    /// One of the target's minimum and maximum corners inside is enough, so a target that sticks
    /// out on one side still passes.
    /// </summary>
    public static bool Contains(Rect rc, Rect target) => Contains(rc, target.xMin, target.yMin) || Contains(rc, target.xMax, target.yMax);

    public static Rect MergeRect(Rect r1, Rect r2) =>
        Rect.MinMaxRect(MathF.Min(r1.xMin, r2.xMin), MathF.Min(r1.yMin, r2.yMin), MathF.Max(r1.xMax, r2.xMax), MathF.Max(r1.yMax, r2.yMax));

    public static Matrix4x4 GetMVP(Matrix4x4 model) => Camera.main is { } cam ? GetMVP(cam, model) : model;

    public static Matrix4x4 GetMVP(Camera camera, Matrix4x4 model)
    {
        var p = camera.projectionMatrix;
        var v = camera.worldToCameraMatrix;
        // The matrix is a local copy, so the camera's own stays unchanged. Row 1 is negated to
        // flip y, and row 2 becomes half of itself plus half of row 3, which maps clip depth from
        // -w..w to 0..w: -w gives 0 and w stays w.
        if (SystemInfo.graphicsDeviceVersion.Contains("Direct3D", StringComparison.Ordinal))
        {
            for (int c = 0; c < 4; c++)
            {
                Mat4.Set(ref p, 1, c, -Mat4.Get(p, 1, c));
                Mat4.Set(ref p, 2, c, Mat4.Get(p, 2, c) * 0.5f + Mat4.Get(p, 3, c) * 0.5f);
            }
        }
        return Mat4.Multiply(p, Mat4.Multiply(v, model));
    }

    // ---- random ----

    public static int Rand(int min, int max) => min >= max ? min : random.Next(min, max);

    /// <summary>
    /// The upper end is included; the sum is done in long, so max + 1 does not overflow at
    /// int.MaxValue.
    /// </summary>
    public static int Rand2(int min, int max) => min >= max ? min : (int)random.NextInt64(min, (long)max + 1);

    public static void Shuffle<T>(IList<T> list)
    {
        // Uses its own generator, so Seed does not make a shuffle repeatable.
        var rng = new System.Random();
        var n = list.Count;
        while (n > 1)
        {
            // Fisher-Yates from the back: k is drawn from the n places still open and swapped with
            // the last of them. It may be that last place itself, which an even spread over the
            // possible orders requires.
            var k = rng.Next(n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }

    public static int[] ShuffledArray(int start, int end)
    {
        // Both ends are included, so 3 to 6 gives four numbers; an end below the start gives an
        // empty array.
        var a = new int[Math.Max(0, end - start + 1)];
        for (int i = 0; i < a.Length; i++) a[i] = start + i;
        Shuffle(a);
        return a;
    }

    // ---- scene objects (transform forms; the object and component forms resolve to them) ----

    public static Transform Clone(Transform t)
    {
        var copy = Object.Instantiate(t.gameObject, t.parent, false).transform;
        copy.localPosition = t.localPosition;
        copy.localScale = t.localScale;
        return copy;
    }

    public static GameObject Clone(GameObject go) => Clone(go.transform).gameObject;

    public static GameObject? InstantiateTemplate(string templatePath, Transform? owner = null)
    {
        var template = Resources.Load<GameObject>(templatePath);
        if (template == null)
        {
            Debug.LogError($"InstantiateTemplate: no template at '{templatePath}'");
            return null;
        }
        var go = Object.Instantiate(template, owner, false);
        go.transform.localScale = Vector3.One;
        go.transform.localPosition = Vector3.Zero;
        return go;
    }

    public static GameObject CreateEmptyObject() => new();

    public static GameObject CreateEmptyObject(Transform? owner, string name = "")
    {
        var go = new GameObject(name);
        if (owner != null)
        {
            go.transform.SetParent(owner, false);
            go.layer = owner.gameObject.layer;
        }
        go.transform.localPosition = Vector3.Zero;
        go.transform.localRotation = Quaternion.Identity;
        go.transform.localScale = Vector3.One;
        return go;
    }

    public static GameObject CreateEmptyObject(GameObject? owner, string name = "") => CreateEmptyObject(owner?.transform, name);

    public static Transform? FindObject(Transform owner, string name, bool createWhenNotFound = false)
    {
        // Each segment is looked up among the direct children of the previous hit, so a/b finds b
        // right below a and no deeper.
        var cur = owner;
        foreach (var seg in name.Split('/'))
        {
            var next = FindObjectImple(cur, seg);
            if (next == null) return createWhenNotFound ? CreateEmptyObject(cur, name).transform : null;
            cur = next;
        }
        return cur;
    }

    public static GameObject? FindObject(GameObject owner, string name, bool createWhenNotFound = false) =>
        FindObject(owner.transform, name, createWhenNotFound)?.gameObject;

    public static Transform? FindObjectImple(Transform owner, string name)
    {
        for (int i = 0; i < owner.childCount; i++)
            if (owner.GetChild(i).name == name) return owner.GetChild(i);
        return null;
    }

    public static Transform? FindObjectRecursively(string name)
    {
        // Inactive roots are skipped with everything below them, but inactive objects under an
        // active root are still found.
        foreach (var root in SceneManager.GetActiveScene().GetRootGameObjects())
            if (root.activeInHierarchy && FindObjectRecursively(root.transform, name) is { } hit) return hit;
        return null;
    }

    public static Transform? FindObjectRecursively(Transform owner, string name, bool onlyChildren = false) =>
        Search(owner, t => t.name == name, !onlyChildren);

    public static GameObject? FindObjectRecursivelyByTag(string tag) => GameObject.FindGameObjectWithTag(tag);

    public static Transform? FindObjectRecursivelyByTag(Transform owner, string tag) => Search(owner, t => t.CompareTag(tag), true);

    /// <summary>
    /// Tests an object before its children and finishes one branch before the next sibling. Only
    /// the first call can pass self as false, which is how onlyChildren leaves out the owner but
    /// keeps deeper levels.
    /// </summary>
    static Transform? Search(Transform t, Func<Transform, bool> match, bool self)
    {
        if (self && match(t)) return t;
        for (int i = 0; i < t.childCount; i++)
            if (Search(t.GetChild(i), match, true) is { } hit) return hit;
        return null;
    }

    /// <summary>
    /// Starts at the owner itself and climbs to the root, so a component on the owner wins over
    /// those of its parents.
    /// </summary>
    public static T? ClosestComponent<T>(Transform owner) where T : class
    {
        for (var t = owner; t != null; t = t.parent)
            if (t.GetComponent<T>() is { } c) return c;
        return null;
    }

    /// <summary>Depth-first pre-order search down from the owner, inactive objects included.</summary>
    public static T? FindComponent<T>(Transform owner, bool addWhenNotFound = false) where T : class
    {
        // T may be an interface, which can be searched for but not added, so null is possible even
        // with addWhenNotFound. A new component goes on the owner itself.
        var found = FindDown<T>(owner);
        if (found == null && addWhenNotFound && typeof(Component).IsAssignableFrom(typeof(T)))
            found = owner.gameObject.AddComponent(typeof(T)) as T;
        return found;
    }

    public static T? FindComponent<T>(GameObject owner, bool addWhenNotFound = false) where T : class => FindComponent<T>(owner.transform, addWhenNotFound);

    public static T? FindComponent<T>(Component owner, bool addWhenNotFound = false) where T : class => FindComponent<T>(owner.transform, addWhenNotFound);

    /// <summary>The search from the object at <paramref name="path"/>; a missing path is logged and finds nothing.</summary>
    public static T? FindComponent<T>(Transform owner, string path, bool addWhenNotFound = false) where T : class
    {
        var at = FindObject(owner, path);
        if (at == null)
        {
            Debug.LogError($"FindComponent: no object at '{path}' under '{owner.name}'");
            return null;
        }
        return FindComponent<T>(at, addWhenNotFound);
    }

    static T? FindDown<T>(Transform t) where T : class
    {
        if (t.GetComponent<T>() is { } own) return own;
        for (int i = 0; i < t.childCount; i++)
            if (FindDown<T>(t.GetChild(i)) is { } hit) return hit;
        return null;
    }

    public static T[] FindComponents<T>(Transform owner, string? path = null) where T : class
    {
        // A missing path gives an empty array and, unlike in FindComponent, no log entry.
        var at = path == null ? owner : FindObject(owner, path);
        return at == null ? [] : at.GetComponentsInChildren<T>(true);
    }

    public static Vector3 GetGlobalScale(Transform t)
    {
        // Multiplies the local scales axis by axis up to the root and leaves rotations out of
        // account: 2 under a parent of 0.5 gives 1.
        var s = Vector3.One;
        for (var x = t; x != null; x = x.parent) s *= x.localScale;
        return s;
    }

    public static void SetXYCenterAmongChildren(Transform t, bool roundVal = true)
    {
        // Measured first, because the children that supply the bounds are detached next.
        var b = UITools.CalculateRelativeWidgetBounds(t, t, true);
        var children = new List<Transform>();
        while (t.childCount > 0)
        {
            // Children are parked beside t with their world placement kept, so moving t does not
            // carry them along. The index stays 0 because each SetParent shortens the child list.
            var c = t.GetChild(0);
            c.SetParent(t.parent, true);
            children.Add(c);
        }
        var p = new Vector3(b.center.X, b.center.Y, t.localPosition.Z);
        // MathF.Round sends halves to the even neighbour: 2.5 gives 2 and 3.5 gives 4.
        if (roundVal) p = new Vector3(MathF.Round(p.X), MathF.Round(p.Y), MathF.Round(p.Z));
        t.localPosition = p;
        // Reattaching in the collected order keeps the sibling order.
        foreach (var c in children) c.SetParent(t, true);
    }

    public static void SetXYCenterAmongChildren(GameObject go, bool roundVal = true) => SetXYCenterAmongChildren(go.transform, roundVal);

    public static bool IsActive(GameObject? go) => go != null && go.activeInHierarchy;

    public static bool IsActive(Component? c) => c != null && c.gameObject.activeInHierarchy;

    public static void SetActive(GameObject? go, bool active) => go?.SetActive(active);

    public static void SetActive(Component? c, bool active) => c?.gameObject.SetActive(active);

    public static void SetActiveSelf(GameObject? go, bool active) => SetActive(go, active);

    public static void SetActiveSelf(Component? c, bool active) => SetActive(c, active);

    public static void SetActiveChildren(Transform t, bool active)
    {
        for (int i = 0; i < t.childCount; i++) t.GetChild(i).gameObject.SetActive(active);
    }

    public static void SetActiveChildren(GameObject go, bool active) => SetActiveChildren(go.transform, active);

    /// <summary>
    /// Takes the first collider at or below the target, or adds one to the target itself, so the
    /// result is not null. The setters below may therefore change a child's collider.
    /// </summary>
    static BoxCollider Box(Transform target) => FindComponent<BoxCollider>(target, true)!;

    public static void SetBoxColliderZPosition(Transform target, float z)
    {
        var b = Box(target);
        b.center = new Vector3(b.center.X, b.center.Y, z);
    }

    public static void SetBoxColliderSize(Transform target, Transform src) => Box(target).size = src.localScale;

    public static void SetBoxColliderSize(Transform target, Vector3 srcSize) => Box(target).size = srcSize;

    /// <summary>
    /// Works on the current size, so calls accumulate: scaling by 2 twice gives four times the
    /// size.
    /// </summary>
    public static void ScaleBoxColliderSize(Transform target, Vector3 scale) => Box(target).size *= scale;
}
