/*
 * Turns slider values into local poses of face bones. The constructor reads the bone and face type
 * tables into rangeValueDic, keyed by face type, bone and property. ChangeBoneProperty is the way
 * in: on the first use of a face type it gathers the movement axes from the model, then notes the
 * bone's neutral pose, stores the slider values and lets changeBone write the bone. Results are
 * built from the noted pose, so repeated calls do not add up. ClearCache and ClearTranslateData
 * drop the noted poses, after which the next change takes the bone's current pose as neutral.
 */
using dataconfig;
using NS_DataCenter;
using Engine;

/// <summary>
/// Moves, turns and scales single face bones from slider values: each bone of each face type has a range per
/// property and axis, a slider value picks a point in it, and the bone goes to its neutral pose plus that offset.
/// Slider state lives per face type, so the control serves the one face being edited at a time.
/// </summary>
public sealed class FaceBoneControl
{
    /// <summary>
    /// Range and slider state of one property of one bone. The offset per axis is (curPercent -
    /// orgPercent) * deltaRange: with a span of 0.4, a slider at 0.75 gives 0.25 * 0.4 = 0.1 and
    /// one at 0 gives -0.2.
    /// </summary>
    public sealed class RangeValue
    {
        public Vector3 maxRange;
        public Vector3 minRange;
        public Vector3 deltaRange;
        public Vector3 curPercent;
        public Vector3 orgPercent;
        public Vector3 orgValue;
        public Quaternion orgRotaion;
        /// <summary>
        /// The last move of each position axis, already in the parent's space. They are kept apart
        /// so that changing one axis leaves the other two in the sum.
        /// </summary>
        public Vector3 xAxisMove, yAxisMove, zAxisMove;
        public Quaternion rotationQuaternion = Quaternion.Identity;
        public Vector3 rotaionVector3, scale;
        public string boneName = "";
        public uint boneID;
    }

    /// <summary>
    /// Used in two ways: as a bone's neutral local pose in the origin map, and as its offset from
    /// that pose in the changed map.
    /// </summary>
    public sealed class TranslateData
    {
        public Vector3 position;
        public Vector3 scale;
        public Quaternion rotation = Quaternion.Identity;
    }

    public struct FloatThree
    {
        public float x, y, z;

        public void SetValue(Vector3 v) => (x, y, z) = (v.X, v.Y, v.Z);

        public void SetValue(float x, float y, float z) => (this.x, this.y, this.z) = (x, y, z);

        public override readonly string ToString() => string.Format("({0},{1},{2})", x, y, z);
    }

    static FaceBoneControl? instance;

    public readonly Dictionary<int, Dictionary<int, Dictionary<int, RangeValue>>> rangeValueDic = new();
    /// <summary>
    /// Keyed by face type, bone id and axis number 1 to 3. An axis is absent when its range is zero
    /// at both ends or the bone's node was not found.
    /// </summary>
    public static readonly Dictionary<int, Dictionary<int, Dictionary<int, Vector3>>> faceBoneAxisDic = new();
    public readonly Dictionary<int, Dictionary<uint, TranslateData>> type_boneOriginTranslateData = new();
    public readonly Dictionary<int, Dictionary<uint, TranslateData>> type_boneChangedTranslateData = new();
    boneArray? m_boneConfig;
    facetypeArray? m_faceType;
    facechangeArray? m_faceChangeArray;
    faceinitvalueArray? m_faceValueArray;

    static readonly string[] s_axisNames = { "x", "y", "z" };

    public static FaceBoneControl GetInstance()
    {
        if (instance != null) return instance;
        instance = new FaceBoneControl();
        // ResetInstance has to take this callback off again, or the registration would go on
        // pointing at a dropped instance.
        GDataCPPRelated.AddUnloadResBinDataCB(instance.UnLoadCfg);
        return instance;
    }

    /// <summary>Forgets the instance and the class-wide axes, so that the next use reads the tables again.</summary>
    public static void ResetInstance()
    {
        if (instance != null) GDataCPPRelated.RemoveUnloadResBinDataCB(instance.UnLoadCfg);
        instance = null;
        // The axes are static and outlive the instance, and ChangeBoneProperty skips face types
        // already listed, so without this a new instance would go on using the old directions.
        faceBoneAxisDic.Clear();
    }

    FaceBoneControl()
    {
        InitRangeValues();
    }

    static NS_DataCenter.IResBinData Store => FaceTextureControl.Store();

    /// <summary>
    /// Each table is fetched on its first read and again on the first read after UnLoadCfg.
    /// </summary>
    public boneArray BoneCfg => m_boneConfig ??= Store.GetFaceboneArray();
    public facetypeArray FaceType => m_faceType ??= Store.GetfacetypeArray();
    public facechangeArray FaceChangeArray => m_faceChangeArray ??= Store.GetFacechangeArray();
    public faceinitvalueArray FaceValueArray => m_faceValueArray ??= Store.GetfaceinitvalueArray();

    /// <summary>
    /// Drops the table references. The ranges built from them stay in rangeValueDic, so sliders
    /// keep working without another table read.
    /// </summary>
    public void UnLoadCfg()
    {
        m_boneConfig = null;
        m_faceType = null;
        m_faceChangeArray = null;
        m_faceValueArray = null;
    }

    /// <summary>
    /// Running it again replaces the map of each listed face type, which puts those sliders back to
    /// 0.5, the neutral point.
    /// </summary>
    public void InitRangeValues()
    {
        var bones = BoneCfg;
        foreach (var t in FaceType.items)
        {
            var boneMap = new Dictionary<int, Dictionary<int, RangeValue>>();
            foreach (var b in bones.items)
            {
                if (b.ModelId != t.Type) continue;
                var props = new Dictionary<int, RangeValue>();
                // 1 is position, 2 rotation and 3 scale. ChangeBoneProperty finds the entry by the
                // numeric value of FaceBonePropertyEnum, so the two numberings have to agree.
                for (uint p = 1; p <= 3; p++)
                {
                    // a missing list, like a single value, says the property is not adjustable
                    var (max, min) = p == 1 ? (b.PosMax, b.PosMin) : p == 2 ? (b.RotaMax, b.RotaMin) : (b.ScaleMax, b.ScaleMin);
                    if (max.Count <= 1 || min.Count <= 1) continue;
                    if (FaceRules.BoneRange(b, p) is not { } range) continue;
                    props[(int)p] = new RangeValue
                    {
                        maxRange = range.Max,
                        minRange = range.Min,
                        deltaRange = range.Span,
                        orgPercent = new Vector3(0.5f),
                        curPercent = new Vector3(0.5f),
                        boneName = b.BoneName,
                        boneID = b.BoneID,
                    };
                }
                // Stored even when no property qualified, so that ChangeBoneProperty can tell a
                // known bone without this range from an unknown bone and report them differently.
                boneMap[(int)b.BoneID] = props;
            }
            rangeValueDic[(int)t.Type] = boneMap;
        }
    }

    /// <summary>Applies slider values to one bone property of a model; -1 on an axis leaves that axis.</summary>
    public void ChangeBoneProperty(float x, float y, float z, int boneEnum, FaceBonePropertyEnum faceBonePropertyEnum, int faceType, GameObject? Target)
    {
        if (Target == null || !Target) return;
        // Has to come before the first pose change of this face type, because the axes are taken
        // from the rotations the bones have at that moment.
        if (!faceBoneAxisDic.ContainsKey(faceType)) InitFaceBoneAxis(faceType, Target.transform);
        if (!rangeValueDic.TryGetValue(faceType, out var bones) || !bones.TryGetValue(boneEnum, out var props))
        {
            if (!FaceAssets.IsRelease) Debug.LogError(string.Format("不存在 faceType:{0}  boneEnum:{1} 麻烦策划以及美术查一下表", faceType, boneEnum));
            return;
        }
        // a property the bone does not configure has nothing to move (the table gave it no range)
        if (!props.TryGetValue((int)faceBonePropertyEnum, out var rv))
        {
            if (!FaceAssets.IsRelease) Debug.LogWarning(string.Format("faceType:{0} boneEnum:{1} 没有属性 {2} 的范围", faceType, boneEnum, faceBonePropertyEnum));
            return;
        }
        faceBoneAxisDic.TryGetValue(faceType, out var typeAxes);
        Dictionary<int, Vector3>? axiss = null;
        typeAxes?.TryGetValue(boneEnum, out axiss);
        var bone = UnGfx.FindNode(Target.transform, rv.boneName);
        if (bone == null) return;
        if (!type_boneOriginTranslateData.TryGetValue(faceType, out var origins)) type_boneOriginTranslateData[faceType] = origins = new();
        // Captured once per bone, before it is moved. A pose taken after a change would already
        // contain the offset, which would then count twice.
        if (!origins.ContainsKey(rv.boneID))
            origins[rv.boneID] = new TranslateData { position = bone.localPosition, scale = bone.localScale, rotation = bone.localRotation };
        if (!type_boneChangedTranslateData.TryGetValue(faceType, out var changes)) type_boneChangedTranslateData[faceType] = changes = new();
        if (!changes.ContainsKey(rv.boneID)) changes[rv.boneID] = new TranslateData { position = Vector3.Zero, scale = Vector3.Zero, rotation = Quaternion.Identity };
        // A call with (0.7, -1, -1) sets x and leaves y and z at their earlier slider values,
        // since the comparison with -1 is exact and per axis.
        var need = new[] { x != -1f, y != -1f, z != -1f };
        var cur = rv.curPercent;
        if (need[0]) cur.X = x;
        if (need[1]) cur.Y = y;
        if (need[2]) cur.Z = z;
        // Stored before the call below, as changeBone reads the slider values from rv.
        rv.curPercent = cur;
        changeBone(bone, need, rv, faceBonePropertyEnum, axiss ?? new Dictionary<int, Vector3>(), rv.boneID, faceType);
    }

    static float Axis(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    /// <summary>
    /// Vector3 is a struct, so v is a copy and the caller has to store the result. An index other
    /// than 0 or 1 writes Z.
    /// </summary>
    static Vector3 WithAxis(Vector3 v, int i, float value)
    {
        if (i == 0) v.X = value;
        else if (i == 1) v.Y = value;
        else v.Z = value;
        return v;
    }

    /// <summary>
    /// Needs the origin and changed entries for this face type and bone id to exist, since the
    /// indexers throw on an absent key; ChangeBoneProperty creates both beforehand.
    /// </summary>
    public void changeBone(Transform bone, bool[] NeedToChangeList, RangeValue rv, FaceBonePropertyEnum faceBonePropertyEnum, Dictionary<int, Vector3> axiss, uint id, int faceType)
    {
        var o = type_boneOriginTranslateData[faceType][id];
        var c = type_boneChangedTranslateData[faceType][id];
        float D(int i) => (Axis(rv.curPercent, i) - Axis(rv.orgPercent, i)) * Axis(rv.deltaRange, i);
        switch (faceBonePropertyEnum)
        {
            case FaceBonePropertyEnum.Position:
                for (int i = 0; i < 3; i++)
                {
                    if (!NeedToChangeList[i]) continue;
                    if (!axiss.TryGetValue(i + 1, out var dir))
                    {
                        if (!FaceAssets.IsRelease) Debug.LogError(string.Format("骨骼名字{0}位置配置异常麻烦策划以及美术查一下表，轴向是{1},问题原因是bone表里面对应骨骼的max - min = 0", bone.name, s_axisNames[i]));
                        // A zero direction makes this axis's move zero, while the other axes still
                        // apply.
                        dir = Vector3.Zero;
                    }
                    var move = Axis(rv.deltaRange, i) * (dir * (Axis(rv.curPercent, i) - Axis(rv.orgPercent, i)));
                    if (i == 0) rv.xAxisMove = move;
                    else if (i == 1) rv.yAxisMove = move;
                    else rv.zAxisMove = move;
                    // Records the plain offset along the slider's axis, not the parent-space move
                    // that is written to the bone.
                    c.position = WithAxis(c.position, i, D(i));
                }
                bone.localPosition = rv.xAxisMove + rv.yAxisMove + rv.zAxisMove + o.position;
                break;
            case FaceBonePropertyEnum.Rotation:
                {
                    // Starting from the stored offset's angles lets the axes that were not asked
                    // for keep theirs. For an axis that was, the new angle replaces the old one
                    // instead of adding to it.
                    var euler = Rotation.ToEuler(c.rotation);
                    for (int i = 0; i < 3; i++)
                        if (NeedToChangeList[i]) euler = WithAxis(euler, i, D(i));
                    c.rotation = Rotation.Euler(euler);
                    // The offset stands to the left of the neutral rotation. Quaternion products
                    // depend on order, so swapping the two would turn the bone about different
                    // axes.
                    bone.localRotation = c.rotation * o.rotation;
                    break;
                }
            case FaceBonePropertyEnum.Scale:
                for (int i = 0; i < 3; i++)
                    if (NeedToChangeList[i]) c.scale = WithAxis(c.scale, i, D(i));
                // The offset is added, not multiplied: a neutral scale of 1, a span of 0.4 and a
                // slider at 0.75 give 1.1. That is why the changed scale begins at zero.
                bone.localScale = c.scale + o.scale;
                break;
        }
    }

    /// <summary>The movement directions of each bone's position axes, in the bone's parent space, from one model.</summary>
    public void InitFaceBoneAxis(int faceType, Transform bone)
    {
        var typeAxes = new Dictionary<int, Dictionary<int, Vector3>>();
        // Stored before the ranges are looked up, so a face type without ranges or nodes also
        // counts as done and is not scanned again on each slider move.
        faceBoneAxisDic[faceType] = typeAxes;
        if (!rangeValueDic.TryGetValue(faceType, out var bones)) return;
        foreach (var (boneID, props) in bones)
        {
            if (!typeAxes.TryGetValue(boneID, out var axes)) typeAxes[boneID] = axes = new Dictionary<int, Vector3>();
            foreach (var (prop, rv) in props)
            {
                var node = UnGfx.FindNode(bone, rv.boneName);
                if (node == null)
                {
                    if (!FaceAssets.IsRelease) Debug.LogError("骨骼未找到检查配置(bone)或资源是否正确:" + rv.boneName);
                    continue;
                }
                switch ((FaceBonePropertyEnum)prop)
                {
                    case FaceBonePropertyEnum.Scale:
                        rv.orgValue = node.localScale;
                        break;
                    case FaceBonePropertyEnum.Rotation:
                        rv.orgRotaion = node.localRotation;
                        break;
                    case FaceBonePropertyEnum.Position:
                        rv.orgValue = node.localPosition;
                        var q = node.localRotation;
                        for (int i = 0; i < 3; i++)
                        {
                            // An axis with both ends at zero gets no direction, and changeBone
                            // treats the absent entry as no movement.
                            if (Math.Abs(Axis(rv.maxRange, i)) <= float.Epsilon && Math.Abs(Axis(rv.minRange, i)) <= float.Epsilon) continue;
                            var local = i == 0 ? Vector3.UnitX : i == 1 ? Vector3.UnitY : Vector3.UnitZ;
                            // Turns the bone's own axis into the parent's space, in which
                            // localPosition is measured. A bone turned 90 degrees about Z has its
                            // X axis along the parent's Y, so its x slider moves it that way.
                            axes[i + 1] = Vector3.Transform(local, q);
                        }
                        break;
                }
            }
        }
    }

    /// <summary>
    /// A different model used under the same face type needs this first, or its bones would be
    /// placed from the previous model's neutral pose.
    /// </summary>
    public void ClearCache(int faceType)
    {
        if (type_boneOriginTranslateData.TryGetValue(faceType, out var o) && type_boneChangedTranslateData.TryGetValue(faceType, out var c))
        {
            o.Clear();
            c.Clear();
        }
    }

    public void ClearTranslateData()
    {
        type_boneOriginTranslateData.Clear();
        type_boneChangedTranslateData.Clear();
    }
}
