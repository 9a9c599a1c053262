using System.Globalization;
using System.Security.Cryptography;
using Engine;

/// <summary>Fixed build flags, read by the data-file readers and the scripts.</summary>
public static class ZorvGlobal
{
    public static bool IsReleaseVersion => false;

    /// <summary>True: data files are looked for in the patch and download folders before the built-in ones.</summary>
    public static bool IsLoadAssetBundle => true;
}

// In its own namespace so that its sequence operators (Distinct above all) do not clash with the standard ones
// in files that do not ask for them.
namespace Zorv
{
    /// <summary>Extension helpers on sequences, scene nodes, strings, dates, pixels and rectangles.</summary>
    public static class ZorvExtension
    {
        public static Rect itsCachedRect;
        public static Vector3 itsCachedVector3;
        public static Vector2 itsCachedVector2;

        /// <summary>The elements with theItem before the one at thePosition, or after the last when there is none.</summary>
        public static IEnumerable<T> InsertItem<T>(this IEnumerable<T> theList, T theItem, int thePosition)
        {
            ArgumentNullException.ThrowIfNull(theList);
            return Run();
            IEnumerable<T> Run()
            {
                int i = 0;
                bool done = false;
                foreach (var e in theList)
                {
                    if (i == thePosition)
                    {
                        done = true;
                        yield return theItem;
                    }
                    yield return e;
                    i++;
                }
                if (!done) yield return theItem;
            }
        }

        public static IEnumerable<T> AppendItem<T>(this IEnumerable<T> theList, T theItem)
        {
            ArgumentNullException.ThrowIfNull(theList);
            return Run();
            IEnumerable<T> Run()
            {
                foreach (var e in theList) yield return e;
                yield return theItem;
            }
        }

        /// <summary>Each element the first time it occurs.</summary>
        public static IEnumerable<T> Distinct<T>(this IEnumerable<T> theList)
        {
            ArgumentNullException.ThrowIfNull(theList);
            return Run();
            IEnumerable<T> Run()
            {
                var seen = new List<T>();
                foreach (var e in theList)
                {
                    if (seen.Contains(e)) continue;
                    seen.Add(e);
                    yield return e;
                }
            }
        }

        /// <summary>The elements that are not in theListToRemove, in order.</summary>
        public static IEnumerable<T> Remove<T>(this IEnumerable<T> theMainList, T[] theListToRemove)
        {
            ArgumentNullException.ThrowIfNull(theMainList);
            ArgumentNullException.ThrowIfNull(theListToRemove);
            return Run();
            IEnumerable<T> Run()
            {
                var remove = new List<T>(theListToRemove);
                foreach (var e in theMainList)
                    if (!remove.Contains(e)) yield return e;
            }
        }

        public static IEnumerable<T> Sorted<T>(this IEnumerable<T> theList) => Sorted(theList, Comparer<T>.Default.Compare);

        public static IEnumerable<T> Sorted<T>(this IEnumerable<T> theList, Comparison<T> theComparison)
        {
            ArgumentNullException.ThrowIfNull(theList);
            ArgumentNullException.ThrowIfNull(theComparison);
            return Run();
            IEnumerable<T> Run()
            {
                var copy = new List<T>(theList);
                copy.Sort(theComparison);
                foreach (var e in copy) yield return e;
            }
        }

        /// <summary>A sorted copy, made at once.</summary>
        public static List<T> Sorted<T>(this List<T> theList)
        {
            var copy = new List<T>(theList);
            copy.Sort();
            return copy;
        }

        public static bool ContainsItem<T>(this IEnumerable<T> theList, T theNeedle)
        {
            foreach (var e in theList)
                if (EqualityComparer<T>.Default.Equals(theNeedle, e)) return true;
            return false;
        }

        public static string JoinToString<T>(this IEnumerable<T>? theList, string theSeparator) =>
            theList == null ? "" : string.Join(theSeparator, theList);

        /// <summary>A new list of the elements, so that the source can change while the copy is walked.</summary>
        public static List<T> ToDynList<T>(this IEnumerable<T> theList) => new(theList);

        /// <summary>The scripted components on the behaviour's object that implement T, in component order.</summary>
        public static T[] GetComponentsInterface<T>(this Behaviour behaviour) where T : class =>
            behaviour.gameObject.GetComponents<MonoBehaviour>().OfType<T>().ToArray();

        public static T? GetComponentInterface<T>(this Behaviour behaviour) where T : class =>
            behaviour.gameObject.GetComponents<MonoBehaviour>().OfType<T>().FirstOrDefault();

        /// <summary>Every descendant (children first, depth first), then the node itself.</summary>
        public static void SetScaleRecursively(this Transform node, Vector3 theScale)
        {
            for (int i = 0; i < node.childCount; i++) node.GetChild(i).SetScaleRecursively(theScale);
            node.localScale = theScale;
        }

        /// <summary>The direct children only.</summary>
        public static void SetChildrenActiveRecursively(this GameObject sceneObject, bool theActive)
        {
            var t = sceneObject.transform;
            for (int i = 0; i < t.childCount; i++) t.GetChild(i).gameObject.SetActive(theActive);
        }

        /// <summary>The object, then all its descendants depth first.</summary>
        public static void SetLayerRecursively(this GameObject sceneObject, int theLayer)
        {
            sceneObject.layer = theLayer;
            var t = sceneObject.transform;
            for (int i = 0; i < t.childCount; i++) t.GetChild(i).gameObject.SetLayerRecursively(theLayer);
        }

        /// <summary>Whole seconds since 1970-01-01 00:00, truncated toward zero.</summary>
        public static long DateToUnix(this DateTime theDate) => (theDate.Ticks - DateTime.UnixEpoch.Ticks) / TimeSpan.TicksPerSecond;

        public static DateTime DateFromUnix(long theSeconds) =>
            new DateTime(1970, 1, 1, 0, 0, 0).AddTicks(checked(theSeconds * TimeSpan.TicksPerSecond));

        /// <summary>The text, or its first theMaxLength − 2 characters and "..".</summary>
        public static string Shortened(this string theString, int theMaxLength) =>
            theString.Length <= theMaxLength ? theString : theString[..(theMaxLength - 2)] + "..";

        public static string Join(this string theSeparator, string[] theItems) => string.Join(theSeparator, theItems);

        public static string Join(this string theSeparator, IEnumerable<string> theItems) => string.Join(theSeparator, theItems);

        /// <summary>The text up to and including its last theSeparator; "" when there is none.</summary>
        public static string RemoveRight(this string? theString, char theSeparator)
        {
            var s = theString ?? "";
            int at = s.LastIndexOf(theSeparator);
            return at < 0 ? "" : s[..(at + 1)];
        }

        public static string GetLastPart(this string theString, char theSeparator)
        {
            int at = theString.LastIndexOf(theSeparator);
            return at < 0 ? theString : theString[(at + 1)..];
        }

        public static string ConvertPathToUnity(this string thePlatformPath) => thePlatformPath.Replace(Path.DirectorySeparatorChar, '/');

        public static string ConvertPathToPlatformSpecific(this string theUnityPath) => theUnityPath.Replace('/', Path.DirectorySeparatorChar);

        // Mouse confinement belongs to desktop windows this game does not use.
        public static void SetMouseRect(Rect theRect) { }

        public static void ClearMouseRect() { }

        public static Rect GetWindowRect() => new(0f, 0f, 0f, 0f);

        public static Rect GetCachedRect(float x, float y, float width, float height)
        {
            itsCachedRect = new Rect(x, y, width, height);
            return itsCachedRect;
        }

        public static Rect GetCachedRect(Rect theRect)
        {
            itsCachedRect = theRect;
            return itsCachedRect;
        }

        public static Vector3 GetCachedVector3(float x, float y, float z)
        {
            itsCachedVector3 = new Vector3(x, y, z);
            return itsCachedVector3;
        }

        public static Vector2 GetCachedVector2(float x, float y)
        {
            itsCachedVector2 = new Vector2(x, y);
            return itsCachedVector2;
        }

        /// <summary>Two lower-case hex digits a byte.</summary>
        public static string ToHexString(this byte[] buffer) => Convert.ToHexStringLower(buffer);

        /// <summary>MD5 of the file as 32 lower-case hex digits; null when there is no such file.</summary>
        public static string? GetHashMD5OfFile(string theFilePath)
        {
            if (!File.Exists(theFilePath)) return null;
            using var file = File.OpenRead(theFilePath);
            return Convert.ToHexStringLower(MD5.HashData(file));
        }

        /// <summary>
        /// The texture whose width/height is closest to the ratio; ties keep the earlier one, missing entries are
        /// skipped, and null comes back when there is none.
        /// </summary>
        public static Texture2D? GetNearestAspectMatchingTexture(float theAspectRatio, Texture2D?[] theTextures)
        {
            Texture2D? best = null;
            float bestGap = 0f;
            foreach (var t in theTextures)
            {
                if (t is null) continue;
                float gap = Math.Abs((float)t.width / t.height - theAspectRatio);
                if (best is null || gap < bestGap)
                {
                    best = t;
                    bestGap = gap;
                }
            }
            return best;
        }

        /// <summary>A rotation along theLookRotation, or the alternative when that is the zero vector.</summary>
        public static Quaternion SetLookRotationSafe(this Quaternion theQuaternion, Vector3 theUpVector, Vector3 theLookRotation, Vector3 theAlternativeLookDirection)
        {
            if (theAlternativeLookDirection.Length() == 0f) throw new ArgumentException("Alternative look vector can never be 0!");
            var look = theLookRotation.Length() == 0f ? theAlternativeLookDirection : theLookRotation;
            return Quat.LookRotation(look, theUpVector);
        }

        /// <summary>A periodic trapezoid: 0 for the ping time, up over the transition, max for the pong time, down.</summary>
        public static float PingPong(float theTime, float theMaxValue, float thePingStayTime, float thePongStayTime, float theTransitionTime)
        {
            float period = thePingStayTime + thePongStayTime + 2f * theTransitionTime;
            if (period == 0f) return 0f;
            float t = theTime % period;
            if (t < thePingStayTime) return 0f;
            if (t < thePingStayTime + theTransitionTime) return (t - thePingStayTime) * theMaxValue / theTransitionTime;
            if (t < thePingStayTime + theTransitionTime + thePongStayTime) return theMaxValue;
            return theMaxValue - (t - (thePingStayTime + theTransitionTime + thePongStayTime)) * theMaxValue / theTransitionTime;
        }

        /// <summary>Averages red, green and blue along each row over 2·radius + 1 pixels, edges repeated; alpha kept.</summary>
        public static Color32[] BlockBlur1D(Color32[] pixels, int width, int height, int radius)
        {
            var result = new Color32[pixels.Length];
            int count = 2 * radius + 1;
            for (int row = 0; row < height; row++)
                for (int col = 0; col < width; col++)
                {
                    int r = 0, g = 0, b = 0;
                    for (int k = col - radius; k <= col + radius; k++)
                    {
                        var p = pixels[row * width + Math.Clamp(k, 0, width - 1)];
                        r += p.r;
                        g += p.g;
                        b += p.b;
                    }
                    int i = row * width + col;
                    result[i] = count > 0
                        ? new Color32((byte)(r / count), (byte)(g / count), (byte)(b / count), pixels[i].a)
                        : new Color32(0, 0, 0, pixels[i].a);
                }
            return result;
        }

        /// <summary>Averages the rectangle around each pixel, cut at the borders; alpha kept.</summary>
        public static Color32[] BlockBlur2D(Color32[] pixels, int width, int height, int radiusX, int radiusY)
        {
            var result = new Color32[pixels.Length];
            for (int row = 0; row < height; row++)
                for (int col = 0; col < width; col++)
                {
                    int r = 0, g = 0, b = 0, n = 0;
                    for (int y = Math.Max(0, row - radiusY); y <= Math.Min(height - 1, row + radiusY); y++)
                        for (int x = Math.Max(0, col - radiusX); x <= Math.Min(width - 1, col + radiusX); x++)
                        {
                            var p = pixels[y * width + x];
                            r += p.r;
                            g += p.g;
                            b += p.b;
                            n++;
                        }
                    int i = row * width + col;
                    result[i] = n > 0
                        ? new Color32((byte)(r / n), (byte)(g / n), (byte)(b / n), pixels[i].a)
                        : new Color32(0, 0, 0, pixels[i].a);
                }
            return result;
        }
    }
}
