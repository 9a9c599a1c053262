/*
 * Turns the face editor's slider and make-up requests into bone and texture changes, spreading the
 * cost over frames. Awake builds the map from slider id to bones, which SetBone needs: until it
 * exists every slider is refused with a warning. SetBone and SetTexture fill two queues, and
 * Update drains them through Step, which sends bones on to FaceBoneControl and leaves textures to
 * ChangeTexPropertyByQueue. The SetFilterTexture calls bypass the queues and assign textures to
 * child renderers at once. OnDestroy runs Release, which gives back the render textures, loaded
 * resources and pooled textures.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using dataconfig;
using NS_DataCenter;
using Engine;
using NLua;
using NS_Actor;

/// <summary>
/// The creator's requests: slider changes turned into bone changes through the organ map, texture requests parsed
/// from the scripts' tables, both queued and applied a bounded number per frame; the release of what they hold.
/// </summary>
public partial class FaceSystem
{
    public const int ChangeTexsPropertyQueueMaxCount = 20;
    public const int ChangeBonesPropertyQueueMaxCount = 170;

    public readonly Dictionary<string, FaceNeedUnloadRes> needUnloadRes = new();
    public readonly Dictionary<string, FaceRtParam> rtDic = new();
    public readonly Dictionary<GameObject, FaceRtParamOld> objRtDic = new();
    /// <summary>
    /// Both queues stay null until their first request creates them, so readers test for null as
    /// well as for an empty queue.
    /// </summary>
    public Queue<ChangeBonesPropertyQueueData>? ChangeBonesPropertyQueue;
    public Queue<ChangeTexPropertyQueueData>? ChangeTexPropertyQueue;
    /// <summary>
    /// Keyed by the table row's ID; each array element is one bone that the slider moves, with the
    /// property and axes it drives.
    /// </summary>
    public Dictionary<int, FaceOrgansParms[]>? BonefaceOrgansDic;
    facetypeArray? facetyped;
    /// <summary>
    /// Scratch for one bone's three axis values, overwritten for each bone in SetBone; copy the
    /// values out and never store the array itself in a request.
    /// </summary>
    readonly float[] _changeBonesValue = new float[3];
    // the scripts' filters, compiled once; a pattern that runs away gives up rather than stall the frame
    readonly Dictionary<string, Regex?> m_filters = new();
    /// <summary>
    /// The limit applies to one match call, so it is spent anew for each child name tried against a
    /// pattern.
    /// </summary>
    static readonly TimeSpan s_matchTimeout = TimeSpan.FromMilliseconds(50);

    /// <summary>
    /// Goes through FaceTextureControl's replaceable source, so a table store substituted there is
    /// read here too.
    /// </summary>
    static NS_DataCenter.IResBinData Store => FaceTextureControl.Store();

    void Awake()
    {
        // The second test catches a reference to an engine object that was already destroyed. A
        // further live component leaves the first one in place, but still builds its own map.
        if (s_instance == null || !s_instance) s_instance = this;
        BuildOrgansMap();
    }

    void OnDestroy()
    {
        Release();
        // Compared by identity, so destroying a surplus component does not unregister the one in
        // use.
        if (ReferenceEquals(s_instance, this)) s_instance = null;
    }

    void BuildOrgansMap()
    {
        var rows = Store.GetFacechangeArray();
        facetyped = Store.GetfacetypeArray();
        BonefaceOrgansDic ??= new Dictionary<int, FaceOrgansParms[]>();
        foreach (var row in rows.items)
        {
            if (row.Type != 1) continue;
            var bones = row.Bones;
            var organs = new FaceOrgansParms[bones.Count];
            for (int i = 0; i < bones.Count; i++)
            {
                var entry = bones[i];
                var axes = new FaceBonePropertyParmsEnum[3];
                // A flag of 1 at place k selects axis k + 1; any other value, or a list shorter
                // than three, gives none. Flags 1, 0, 1 become axis 1, none, axis 3.
                for (int k = 0; k < 3; k++)
                    axes[k] = k < entry.Parms.Count && entry.Parms[k] == 1 ? (FaceBonePropertyParmsEnum)(k + 1) : FaceBonePropertyParmsEnum.none;
                organs[i] = new FaceOrgansParms { boneEnum = (int)entry.ID, _faceBonePropertyEnum = (FaceBonePropertyEnum)entry.Property, _faceBoneFaceBonePropertyParmsEnums = axes };
            }
            // Assigning by index lets a repeated ID replace the earlier row, where Add would
            // throw.
            BonefaceOrgansDic[(int)row.ID] = organs;
        }
    }

    /// <summary>
    /// Reads the table again on first use after UnloadBinData has dropped it.
    /// </summary>
    public facetypeArray FaceTyped() => facetyped ??= Store.GetfacetypeArray();

    public void UnloadBinData() => facetyped = null;

    /// <summary>One slider request: the slider's bones and axes take the value, now or at the next frames.</summary>
    public void SetBone(GameObject go, int faceOrgansEnum, int FaceType, float SetValue, bool IsWait = true)
    {
        if (!float.IsFinite(SetValue))
        {
            // a NaN would reach the bones' transforms and never leave them
            Debug.LogWarning("FaceSystem.SetBone: slider " + faceOrgansEnum + " refused the value " + SetValue);
            return;
        }
        if (BonefaceOrgansDic == null || !BonefaceOrgansDic.TryGetValue(faceOrgansEnum, out var organs))
        {
            Debug.LogWarning("FaceSystem.SetBone: no slider " + faceOrgansEnum);
            return;
        }
        // A new array for each request, because a queued entry keeps it until a later frame; a
        // shared one would let the next slider change overwrite requests still waiting.
        var list = new ChangeBoneParms[organs.Length];
        for (int i = 0; i < organs.Length; i++)
        {
            var o = organs[i];
            // An axis the slider does not drive is sent as -1 in place of the value. With axes 1,
            // none, 3 and the value 0.4, the bone receives x 0.4, y -1, z 0.4.
            for (int k = 0; k < 3; k++)
                _changeBonesValue[k] = o._faceBoneFaceBonePropertyParmsEnums[k] == FaceBonePropertyParmsEnum.none ? -1f : SetValue;
            list[i] = new ChangeBoneParms { x = _changeBonesValue[0], y = _changeBonesValue[1], z = _changeBonesValue[2], boneEnum = o.boneEnum, FaceBonePropertyEnum = o._faceBonePropertyEnum };
        }
        // An immediate change overtakes the requests already queued, which are still applied
        // afterwards in their own order.
        if (!IsWait)
        {
            ChangeBonesProperty(list, go, FaceType);
            return;
        }
        ChangeBonesPropertyQueue ??= new Queue<ChangeBonesPropertyQueueData>();
        ChangeBonesPropertyQueue.Enqueue(new ChangeBonesPropertyQueueData { changeBoneParms = list, go = go, FaceType = FaceType });
    }

    public void ChangeBonesProperty(ChangeBoneParms[] ChangeBoneParmsList, GameObject? Target, int _faceType)
    {
        // The target may have been destroyed while its request waited in the queue; such a request
        // is dropped silently.
        if (Target == null || !Target) return;
        var control = FaceBoneControl.GetInstance();
        foreach (var p in ChangeBoneParmsList)
            control.ChangeBoneProperty(p.x, p.y, p.z, p.boneEnum, p.FaceBonePropertyEnum, _faceType, Target);
    }

    public void ChangeBonesPropertyByQueue()
    {
        if (ChangeBonesPropertyQueue == null || ChangeBonesPropertyQueue.Count == 0) return;
        var next = ChangeBonesPropertyQueue.Dequeue();
        ChangeBonesProperty(next.changeBoneParms, next.go, next.FaceType);
    }

    public void ClearCache(int FaceType) => FaceBoneControl.GetInstance().ClearCache(FaceType);

    public void ClearTranslateData() => FaceBoneControl.GetInstance().ClearTranslateData();

    /// <summary>The most entries one texture request may have.</summary>
    public const int MaxTextureEntries = 256;

    /// <summary>
    /// float.Parse accepts the text NaN without complaint, so the result is tested here. The
    /// exception abandons the whole request, not just the one element.
    /// </summary>
    static float Finite(float v, long element, string key) =>
        float.IsFinite(v) ? v : throw new ArgumentException("ParseLuaToTextureParam: " + key + " of element " + element + " is not a finite number");

    /// <summary>The scripts' texture request: a sequence of tables (nil entries stay zero) read by their keys.</summary>
    public static TextureParm[] ParseLuaToTextureParam(LuaTable luaTable)
    {
        if (luaTable == null) throw new ArgumentException("ParseLuaToTextureParam: no table");
        // The length is the largest positive integer key, not the number of entries, so gaps keep
        // their place: keys 1, 2 and 5 give five elements, with those at indexes 2 and 3 left at
        // their default. Text keys, fractions, zero and negatives do not count, and a table
        // without positive integer keys gives an empty array.
        long n = 0;
        foreach (var k in luaTable.Keys)
            if (k is long i && i > n) n = i;
        // the array is sized by the largest key: a far one is refused, not allocated
        if (n > MaxTextureEntries) throw new ArgumentException("ParseLuaToTextureParam: key " + n + " is past the " + MaxTextureEntries + " entries a request may have");
        var result = new TextureParm[(int)n];
        // One fixed culture both writes a script number as text and parses it back, so 0.5 does
        // not depend on the machine's decimal separator. Numeric strings work as well; a whole
        // double such as 3.0 becomes "3" and passes int.Parse, while 3.5 throws for an id.
        var culture = CultureInfo.GetCultureInfo("en-US");
        for (int k = 1; k <= n; k++)
        {
            var element = luaTable[(long)k];
            if (element == null) continue;
            if (element is not LuaTable entry) throw new ArgumentException("ParseLuaToTextureParam: element " + k + " is not a table");
            // Each nested table is a separate script reference, released here even when one of its
            // values fails to parse. The outer table stays with the caller, who must dispose of
            // it.
            using (entry)
            {
                var p = new TextureParm();
                foreach (var key in entry.Keys)
                {
                    var value = entry[key];
                    string Text() => Convert.ToString(value, culture) ?? "";
                    // Keys that are not strings become null here and match no case, so they are
                    // ignored just like unknown names; a field whose key is missing keeps its
                    // initial value.
                    switch (key as string)
                    {
                        case "id": p.id = int.Parse(Text(), NumberStyles.Integer, culture); break;
                        case "Saturation": p.Saturation = Finite(float.Parse(Text(), NumberStyles.Float, culture), k, "Saturation"); break;
                        case "alpha": p.alpha = Finite(float.Parse(Text(), NumberStyles.Float, culture), k, "alpha"); break;
                        case "changeColor":
                            p.changeColor = value is Color c ? c : value is Color32 c32 ? (Color)c32 : throw new ArgumentException("ParseLuaToTextureParam: changeColor of element " + k + " is not a colour");
                            break;
                        case "curMeshPath": p.curMeshPath = Text(); break;
                        case "meshPath": p.meshPath = Text(); break;
                        case "facetype": p.facetype = int.Parse(Text(), NumberStyles.Integer, culture); break;
                    }
                }
                result[k - 1] = p;
            }
        }
        return result;
    }

    public void SetTextureByLua(GameObject face, LuaTable luaTable, int quality, bool enQueueByKneadFace)
    {
        // Only 1 to 4 are cast directly; 0, 5 or a negative number becomes OTHER.
        var grade = quality is >= 1 and <= 4 ? (QUALITY_GRADING)quality : QUALITY_GRADING.OTHER;
        // This method takes ownership of the table and disposes of it even if parsing throws, in
        // which case nothing is queued and the exception goes on to the caller. A null table also
        // throws in the parser, hence the null test in the finally block.
        try
        {
            SetTexture(face, ParseLuaToTextureParam(luaTable), grade, enQueueByKneadFace);
        }
        finally
        {
            luaTable?.Dispose();
        }
    }

    /// <summary>Queues a texture request; beyond 20 waiting ones the oldest is dropped.</summary>
    public void SetTexture(GameObject face, TextureParm[] TexIDList, QUALITY_GRADING quailty, bool enQueueByKneadFace)
    {
        // The class-wide grade changes at once, while each queued entry carries its own, so
        // requests already waiting keep the grade they were made with.
        useQuality = quailty;
        ChangeTexPropertyQueue ??= new Queue<ChangeTexPropertyQueueData>();
        // Tested before adding: with 20 waiting the new entry makes 21, and from then on each
        // addition first removes the oldest, so the queue levels off at 21.
        if (ChangeTexPropertyQueue.Count > ChangeTexsPropertyQueueMaxCount) ChangeTexPropertyQueue.Dequeue();
        ChangeTexPropertyQueue.Enqueue(new ChangeTexPropertyQueueData { textureParm = TexIDList, go = face, enQueueByKneadFace = enQueueByKneadFace, grade = quailty });
    }

    public void SetFilterTexture(GameObject face, string filter, LuaTable luaTable)
    {
        if (face == null || !face || filter == null || luaTable == null) return;
        TextureParm[] parsed;
        // The table is needed only for parsing, so it is released before any texture is assigned,
        // and also when parsing throws.
        try
        {
            parsed = ParseLuaToTextureParam(luaTable);
        }
        finally
        {
            luaTable.Dispose();
        }
        SetFilterTextureToSMR(face, filter, parsed);
    }

    /// <summary>
    /// Here the filters are regular expressions and filter k pairs with entry k, whereas the
    /// single-filter overload looks for plain text and uses only the first entry.
    /// </summary>
    public void SetFilterTexture(GameObject face, string[] filter, LuaTable luaTable)
    {
        if (face == null || !face || filter == null || luaTable == null) return;
        TextureParm[] parsed;
        try
        {
            parsed = ParseLuaToTextureParam(luaTable);
        }
        finally
        {
            luaTable.Dispose();
        }
        SetFilterTextureToSMR(face, filter, parsed);
    }

    /// <summary>The first option's texture on every direct child, with a skinned mesh, whose name contains the filter.</summary>
    public void SetFilterTextureToSMR(GameObject face, string filter, TextureParm[] parsed)
    {
        if (face == null || !face || filter == null || parsed == null || parsed.Length == 0) return;
        foreach (Transform child in face.transform)
        {
            // Ordinal comparison is case-sensitive: the filter "Face" does not find a child named
            // "face_01".
            if (!child.name.Contains(filter, StringComparison.Ordinal)) continue;
            var smr = child.GetComponent<SkinnedMeshRenderer>();
            if (smr == null || !smr || smr.material is not { } m) continue;
            // An option id missing from the make-up tables yields null, which clears the main
            // texture rather than leaving the old one.
            m.mainTexture = FaceTextureControl.GetInstance().GetTexture(parsed[0].id);
        }
    }

    /// <summary>Per material slot k, option k's texture on the children whose name matches pattern k.</summary>
    public void SetFilterTextureToSMR(GameObject face, string[] filter, TextureParm[] parsed)
    {
        if (face == null || !face || filter == null || parsed == null) return;
        foreach (Transform child in face.transform)
        {
            var smr = child.GetComponent<SkinnedMeshRenderer>();
            if (smr == null || !smr) continue;
            Material?[]? mats = null;
            // The shorter array sets the limit: three patterns with two entries touch slots 0 and
            // 1 only.
            for (int k = 0; k < filter.Length && k < parsed.Length; k++)
            {
                if (!Matches(child.name, filter[k])) continue;
                // Fetched once per child, and only after some pattern has matched, so children
                // that match nothing never have their material array read.
                mats ??= smr.materials;
                if (k >= mats.Length || mats[k] == null) continue;
                mats[k]!.mainTexture = FaceTextureControl.GetInstance().GetTexture(parsed[k].id);
            }
        }
    }

    bool Matches(string name, string pattern)
    {
        if (pattern == null) return false;
        // A pattern that failed to compile is stored as null, so its error is logged once and
        // later calls simply report no match.
        if (!m_filters.TryGetValue(pattern, out var re))
        {
            try
            {
                re = new Regex(pattern, RegexOptions.CultureInvariant, s_matchTimeout);
            }
            catch (ArgumentException ex)
            {
                Debug.LogError("FaceSystem.SetFilterTexture: bad pattern " + pattern + ": " + ex.Message);
                re = null;
            }
            m_filters[pattern] = re;
        }
        if (re == null) return false;
        try
        {
            // Finds the pattern anywhere in the name; a pattern must carry its own anchors to
            // demand the whole name.
            return re.IsMatch(name);
        }
        catch (RegexMatchTimeoutException)
        {
            Debug.LogError("FaceSystem.SetFilterTexture: pattern " + pattern + " ran out of time on " + name);
            return false;
        }
    }

    public void CheckIsSetFaceQialityByLua() { }

    /// <summary>Drops the single instance (its release step runs) and the class-wide settings.</summary>
    internal static void ResetForTests()
    {
        // Immediate destruction makes OnDestroy, and with it Release, finish before the static
        // fields below are reset.
        if (s_instance != null && s_instance) DestroyImmediate(s_instance.gameObject);
        s_instance = null;
        useQuality = QUALITY_GRADING.OTHER;
        CurFaceQuality = QUALITY_IMAGE.Medium;
    }

    void Update() => Step(Time.deltaTime);

    /// <summary>The per-frame step: a few bone requests, one texture request, then the editing net.</summary>
    public void Step(float deltaTime)
    {
        // Stops early once the queue is empty; whatever exceeds the per-frame count waits for the
        // next step, in order of arrival.
        for (int i = 0; i < ChangePropertyQueueCountInUpdate; i++)
        {
            if (ChangeBonesPropertyQueue == null || ChangeBonesPropertyQueue.Count == 0) break;
            ChangeBonesPropertyByQueue();
        }
        ChangeTexPropertyByQueue();
        FaceNetControl.Instance.Tick(deltaTime);
    }

    /// <summary>Releases what the system holds: bone poses, kneading faces, loaded meshes and hair, the texture pool.</summary>
    public void Release()
    {
        FaceBoneControl.GetInstance().ClearTranslateData();
        // Only textures still listed in m_freshFaces are given back, and removing each one as it
        // is found prevents a second release, whether by another entry showing the same texture or
        // by the loop below.
        foreach (var entry in objRtDic.Values)
            if (entry.smr is { Length: > 0 } && entry.smr[0] && entry.smr[0].sharedMaterial?.mainTexture is RenderTexture rt && m_freshFaces.Remove(rt))
                RenderTexture.ReleaseTemporary(rt);
        objRtDic.Clear();
        // the other fresh compositions still shown belong to nobody else either
        foreach (var rt in m_freshFaces) RenderTexture.ReleaseTemporary(rt);
        m_freshFaces.Clear();
        foreach (var res in needUnloadRes.Values) FaceAssets.Loader.Unload(ref res.uid);
        needUnloadRes.Clear();
        FaceTexturePool.GetInstance().ClearPool();
        // The method group forms a new delegate, yet delegates compare equal by target and method,
        // so a callback registered for this same component is found. Once removed, it can no
        // longer call into a destroyed object.
        GDataCPPRelated.RemoveUnloadResBinDataCB(UnloadBinData);
        facetyped = null;
    }
}
