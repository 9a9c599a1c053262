using System.Text;
using Engine;
using NS_Actor;
using TextureParm = FaceSystem.TextureParm;

/// <summary>
/// The assets of face composition and its results: base faces and option textures kept until the pool is
/// cleared, a first-in first-out cache of layer textures, and the composed faces shared by every actor whose
/// request has the same key, released when the last of them lets go.
/// </summary>
public sealed class FaceTexturePool
{
    public sealed class RelyOnTexture
    {
        public uint uid;
        public Texture2D? texture;
    }

    // what a pooled face was composed from; a hit must match it, as two requests can write the same key
    readonly record struct Request(TextureParm[] List, FaceSystem.QUALITY_IMAGE Image, FaceSystem.QUALITY_GRADING Grade)
    {
        public bool Matches(TextureParm[] list, FaceSystem.QUALITY_IMAGE image, FaceSystem.QUALITY_GRADING grade)
        {
            if (Image != image || Grade != grade || List.Length != list.Length) return false;
            for (int i = 0; i < list.Length; i++)
            {
                TextureParm a = List[i], b = list[i];
                if (a.id != b.id || a.Saturation != b.Saturation || a.alpha != b.alpha || a.changeColor != b.changeColor || a.facetype != b.facetype) return false;
            }
            return true;
        }
    }

    static FaceTexturePool? instance;
    const string SixtyTwo = "0123456789abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ";
    // a second face under a key already taken by another request is kept under the key and this mark
    const char Twin = '\u0001';

    public int maxTexCount = 40;
    public readonly Dictionary<string, Texture2D?> TextureDic = new();
    public readonly Dictionary<string, RelyOnTexture> RelyOnDic = new();
    public readonly Dictionary<string, RenderTexture?> FaceTextureDic = new();
    public readonly Dictionary<string, List<ActorObjectData>> AODDic = new();
    readonly Dictionary<string, Request> m_requests = new();
    readonly Queue<string> pathQueue = new();
    readonly Queue<uint> pathResQueue = new();

    public static FaceTexturePool GetInstance() => instance ??= new FaceTexturePool();

    static IFaceAssetLoader Loader => FaceAssets.Loader;

    /// <summary>A base face or option texture, loaded once and kept; a failed load is remembered as none.</summary>
    public Texture2D? GetRelyOnTex(string path)
    {
        if (RelyOnDic.TryGetValue(path, out var held))
        {
            if (held.texture) return held.texture;
            // gone behind our back: its handle goes too, else every such reload would hold one more for good
            Loader.Unload(ref held.uid);
            RelyOnDic.Remove(path);
        }
        uint uid = Loader.LoadSync<Texture2D>(path, out var tex);
        RelyOnDic[path] = new RelyOnTexture { uid = uid, texture = tex };
        return tex;
    }

    /// <summary>A layer texture through the cache; hits keep the order, the oldest goes when it is full.</summary>
    public Texture2D? GetTex(string path)
    {
        if (TextureDic.TryGetValue(path, out var cached)) return cached;
        uint uid = Loader.LoadSync<Texture2D>(path, out var tex);
        if (TextureDic.Count >= maxTexCount && pathQueue.Count > 0)
        {
            TextureDic.Remove(pathQueue.Dequeue());
            uint old = pathResQueue.Dequeue();
            Loader.Unload(ref old);
        }
        pathQueue.Enqueue(path);
        pathResQueue.Enqueue(uid);
        TextureDic[path] = tex;
        return tex;
    }

    /// <summary>The pooled composed face of a request, with <paramref name="aod"/> recorded as one of its users.</summary>
    public RenderTexture? GetFaceTexture(TextureParm[] texIdList, FaceSystem.QUALITY_IMAGE imageQuality, FaceSystem.QUALITY_GRADING faceQuality, ActorObjectData aod)
    {
        texIdList ??= Array.Empty<TextureParm>();
        string key = SlotOf(GetFaceKeyByTexIdList(texIdList, imageQuality, faceQuality), texIdList, imageQuality, faceQuality);
        if (FaceTextureDic.TryGetValue(key, out var face))
        {
            if (!face)
            {
                AODDic[key] = new List<ActorObjectData> { aod };
                FaceTextureDic[key] = FaceTextureControl.GetInstance().BakeFace(texIdList, faceQuality);
            }
            else if (AODDic.TryGetValue(key, out var users) && !users.Contains(aod)) users.Add(aod);
        }
        else
        {
            if (!AODDic.TryGetValue(key, out var users)) AODDic[key] = users = new List<ActorObjectData>();
            // listed once: a second entry would need a second release, and the face would never go back to the pool
            if (!users.Contains(aod)) users.Add(aod);
            FaceTextureDic[key] = FaceTextureControl.GetInstance().BakeFace(texIdList, faceQuality);
        }
        m_requests[key] = new Request((TextureParm[])texIdList.Clone(), imageQuality, faceQuality);
        return FaceTextureDic[key];
    }

    // the key itself, or a twin of it, whose face was made from this very request; else the first free one
    string SlotOf(string key, TextureParm[] list, FaceSystem.QUALITY_IMAGE image, FaceSystem.QUALITY_GRADING grade)
    {
        for (int n = 0; ; n++)
        {
            string slot = n == 0 ? key : key + Twin + n;
            if (!FaceTextureDic.ContainsKey(slot)) return slot;
            if (!m_requests.TryGetValue(slot, out var r) || r.Matches(list, image, grade)) return slot;
        }
    }

    static bool IsOfKey(string slot, string key)
        => slot.Length >= key.Length && slot.StartsWith(key, StringComparison.Ordinal) && (slot.Length == key.Length || slot[key.Length] == Twin);

    /// <summary>Drops a user of the face of a key; the last one gone releases the face.</summary>
    public void SubRefFromFaceTextureDic(string faceTextureKey, ActorObjectData aod)
    {
        if (faceTextureKey == null) return;
        foreach (var slot in AODDic.Keys.ToArray())
        {
            if (!IsOfKey(slot, faceTextureKey) || !FaceTextureDic.ContainsKey(slot)) continue;
            var users = AODDic[slot];
            if (!users.Remove(aod)) continue;
            if (users.Count == 0) Drop(slot);
            return;
        }
    }

    /// <summary>Drops an actor from every face it uses (its request no longer at hand).</summary>
    public void SubRefFromFaceTextureDic(ActorObjectData aod)
    {
        if (aod is null) return;
        foreach (var slot in AODDic.Keys.ToArray())
        {
            var users = AODDic[slot];
            if (!users.Remove(aod)) continue;
            while (users.Remove(aod)) { }
            if (users.Count == 0) Drop(slot);
        }
    }

    /// <summary>Releases the face of a key, whatever its users.</summary>
    public void RemoveTexFromFaceTextureDic(string faceTextureKey)
    {
        if (faceTextureKey == null) return;
        foreach (var slot in FaceTextureDic.Keys.ToArray())
            if (IsOfKey(slot, faceTextureKey) && AODDic.ContainsKey(slot)) Drop(slot);
    }

    void Drop(string slot)
    {
        if (FaceTextureDic.TryGetValue(slot, out var face)) RenderTexture.ReleaseTemporary(face);
        FaceTextureDic.Remove(slot);
        if (AODDic.TryGetValue(slot, out var users)) users.Clear();
        AODDic.Remove(slot);
        m_requests.Remove(slot);
    }

    /// <summary>Releases every texture and handle and forgets every user.</summary>
    public void ClearPool()
    {
        pathQueue.Clear();
        TextureDic.Clear();
        while (pathResQueue.Count > 0)
        {
            uint uid = pathResQueue.Dequeue();
            Loader.Unload(ref uid);
        }
        foreach (var face in FaceTextureDic.Values) RenderTexture.ReleaseTemporary(face);
        foreach (var held in RelyOnDic.Values) Loader.Unload(ref held.uid);
        FaceTextureDic.Clear();
        RelyOnDic.Clear();
        m_requests.Clear();
        AODDic.Clear();
    }

    /// <summary>The key of a request: per entry its id, fractions and colour in base 62, face type and index, then both qualities.</summary>
    public string GetFaceKeyByTexIdList(TextureParm[] texIdList, FaceSystem.QUALITY_IMAGE imageQuality, FaceSystem.QUALITY_GRADING faceQuality)
    {
        var sb = new StringBuilder(24 * (texIdList?.Length ?? 0) + 24);
        if (texIdList != null)
            for (int i = 0; i < texIdList.Length; i++)
            {
                var e = texIdList[i];
                Color c = e.changeColor;
                sb.Append(e.id);
                // the texts of ConvertFloatToString and ConvertColor, written in place
                AppendFloat(sb, e.Saturation);
                AppendFloat(sb, e.alpha);
                AppendFloat(sb, c.a * 1000f);
                AppendFloat(sb, c.r * 1000f);
                AppendFloat(sb, c.g * 1000f);
                AppendFloat(sb, c.b * 1000f);
                sb.Append(e.facetype).Append('_').Append(i);
            }
        return sb.Append("_iq").Append(imageQuality.ToString()).Append("_fq").Append(faceQuality.ToString()).ToString();
    }

    static void AppendFloat(StringBuilder sb, float v)
    {
        int n = (int)(v * 1000f);
        if (n < 1)
        {
            sb.Append("00");
            return;
        }
        if (n <= 61) sb.Append('0');
        while (true)
        {
            sb.Append(SixtyTwo[n % 62]);
            if (n <= 61) break;
            n /= 62;
        }
    }

    public static string ConvertFloatToString(float v)
    {
        float scaled = v * 1000f;
        return PatchZero(ConvertToSixtyTwoScale((int)scaled), 2);
    }

    /// <summary>Alpha, red, green, blue, each scaled twice by a thousand.</summary>
    public static string ConvertColor(float r, float g, float b, float a)
        => PatchZero(ConvertFloatToString(a * 1000f), 2) + PatchZero(ConvertFloatToString(r * 1000f), 2)
           + PatchZero(ConvertFloatToString(g * 1000f), 2) + PatchZero(ConvertFloatToString(b * 1000f), 2);

    public static string PatchZero(string str, int number)
    {
        str ??= "";
        return str.Length >= number ? str : new string('0', number - str.Length) + str;
    }

    /// <summary>Base 62, least significant digit first; below 1 the empty text.</summary>
    public static string ConvertToSixtyTwoScale(int number)
    {
        if (number < 1) return "";
        var sb = new StringBuilder(6);
        while (true)
        {
            sb.Append(SixtyTwo[number % 62]);
            if (number <= 61) break;
            number /= 62;
        }
        return sb.ToString();
    }
}
