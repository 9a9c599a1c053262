using System.Globalization;
using System.Numerics;
using Engine;
using NS_DataCenter;

namespace dataconfig;

/// <summary>The transform property a face option moves.</summary>
public enum FaceBonePropertyEnum
{
    Position = 1,
    Rotation = 2,
    Scale = 3,
}

/// <summary>An axis of a face bone property; <c>none</c> marks an axis an option does not move.</summary>
public enum FaceBonePropertyParmsEnum
{
    x = 1,
    y = 2,
    z = 3,
    none = 4,
}

/// <summary>How far a slider moves one property of a bone: its largest and smallest values and the span between.</summary>
public readonly record struct FaceBoneRange(Vector3 Max, Vector3 Min)
{
    public Vector3 Span => Max - Min;
}

/// <summary>Where a makeup option's texture is baked into the face texture.</summary>
public readonly record struct MakeupTexture(string TexturesPath, int XOffset, int YOffset, uint Width, uint Height);

/// <summary>How the face code reads its tables: head models, bone ranges, initial slider values, makeup and the face net.</summary>
public static class FaceRules
{
    public const string HeadModelFolder = "Prefabs/Actor/Player/";
    public const string MissingNet = "高亮网格不存在，请美术和策划查看资源存在与否，以及名字在配表中是否正确";

    /// <summary>The head model of a face type at a level of detail: every level but 0 adds "_lod" and two digits.</summary>
    public static string HeadModelPath(facetype row, int lod)
        => HeadModelFolder + row.path + (lod != 0 ? "_lod" + lod.ToString("D2", CultureInfo.InvariantCulture) : "");

    /// <summary>
    /// The name the face net looks for on the face mesh: its path from the last "/" on, the "/" included. No
    /// material asset is named so, so a new face type or model always loads its net material afresh.
    /// </summary>
    public static string FaceNetMaterialName(facetype row)
    {
        var path = row.faceNetMatPath ?? "";
        int slash = path.LastIndexOf('/');
        return slash < 0 ? path : path[slash..];
    }

    /// <summary>
    /// A bone's range for one property (position for any value but rotation and scale); none when a list holds a
    /// single item, which is how a bone says it has no range. A list of two items, or none, cannot give x, y and z
    /// and is skipped with an error.
    /// </summary>
    public static FaceBoneRange? BoneRange(bone row, uint property)
    {
        var (max, min) = (FaceBonePropertyEnum)property switch
        {
            FaceBonePropertyEnum.Rotation => (row.RotaMax, row.RotaMin),
            FaceBonePropertyEnum.Scale => (row.ScaleMax, row.ScaleMin),
            _ => (row.PosMax, row.PosMin),
        };
        if (max.Count == 1 || min.Count == 1) return null;
        if (max.Count < 3 || min.Count < 3)
        {
            Debug.LogError(string.Format("bone表 BoneID={0} ModelId={1} 属性{2}的范围不足3个值", row.BoneID, row.ModelId, property));
            return null;
        }
        return new FaceBoneRange(Thousandths(max), Thousandths(min));
    }

    static Vector3 Thousandths(Int32Array a) => new(a[0] / 1000f, a[1] / 1000f, a[2] / 1000f);

    /// <summary>Every bone's ranges keyed by face type, bone id and property (1 position, 2 rotation, 3 scale).</summary>
    public static Dictionary<(uint faceType, uint boneID, uint property), FaceBoneRange> BoneRanges(boneArray bones)
    {
        var result = new Dictionary<(uint, uint, uint), FaceBoneRange>();
        foreach (var row in bones.items)
            for (uint property = 1; property <= 3; property++)
                if (BoneRange(row, property) is { } range) result[(row.ModelId, row.BoneID, property)] = range;
        return result;
    }

    /// <summary>
    /// The initial slider values: for each row, every bone entry of its option with more than one axis flag gives,
    /// per axis flagged 1, the parsed value keyed by face type, bone, property and axis. An entry seen twice keeps
    /// its first value and is logged; an option missing from the option table is logged; text that is not a number
    /// is skipped.
    /// </summary>
    public static Dictionary<(uint faceType, uint boneID, uint property, FaceBonePropertyParmsEnum axis), float> InitValues(
        faceinitvalueArray values, facechangeArray options)
    {
        var byID = new Dictionary<uint, facechange>();
        foreach (var option in options.items) byID.TryAdd(option.ID, option);
        var result = new Dictionary<(uint, uint, uint, FaceBonePropertyParmsEnum), float>();
        foreach (var row in values.items)
        {
            if (!byID.TryGetValue(row.ID, out var option))
            {
                Debug.LogError(string.Format("faceinitvalue表中faceType={0},ID={1}在facechange表中不存在，请删除！", row.ModelID, row.ID));
                continue;
            }
            if (!float.TryParse(row.InitValue, NumberStyles.Float, CultureInfo.InvariantCulture, out float value)) continue;
            var entries = option.Bones;
            for (int b = 0; b < entries.Count; b++)
            {
                var entry = entries[b];
                var flags = entry.Parms;
                if (flags.Count <= 1) continue;
                for (int axis = 0; axis < 3 && axis < flags.Count; axis++)
                {
                    if (flags[axis] != 1) continue;
                    var key = (row.ModelID, entry.ID, entry.Property, (FaceBonePropertyParmsEnum)(axis + 1));
                    if (!result.TryAdd(key, value))
                        Debug.LogError("（骨骼轴向重复问题检查）FaceChange表格捏脸选项ID:" + row.ID + "  Value:" + key);
                }
            }
        }
        return result;
    }

    /// <summary>
    /// The makeup options baked into the face texture: rows of operation 3 or 4 with an offset id, placed by the
    /// first offset row of that id. An option whose offset row is missing cannot be placed and is logged.
    /// </summary>
    public static Dictionary<uint, MakeupTexture> MakeupTextures(optionsmenuArray options, makeupoffsetArray offsets)
    {
        var byID = new Dictionary<uint, makeupoffset>();
        foreach (var o in offsets.items) byID.TryAdd(o.ID, o);
        var result = new Dictionary<uint, MakeupTexture>();
        foreach (var row in options.items)
        {
            if (row.operationType is not (3 or 4) || row.offsetId == 0) continue;
            if (!byID.TryGetValue(row.offsetId, out var offset))
            {
                Debug.LogError(string.Format("optionsmenu表 optionsID={0} 的offsetId={1}在makeupoffset表中不存在", row.optionsID, row.offsetId));
                continue;
            }
            result[row.optionsID] = new MakeupTexture(row.texturesPath, offset.Xoffset, offset.Yoffset, row.textureswidth, row.texturesheight);
        }
        return result;
    }

    /// <summary>The net texture of a net row below the control's net folder.</summary>
    public static string NetTexturePath(string netFolder, facenet row) => netFolder + row.NetName;

    /// <summary>
    /// The net texture's offset on the face texture: minus items 1 and 2 of <c>Offset</c> over the texture size;
    /// a missing item counts as 0.
    /// </summary>
    public static Vector2 NetTextureOffset(facenet row, int textureWidth, int textureHeight)
    {
        var offset = row.Offset;
        float x = offset.Count > 1 ? offset[1] : 0, y = offset.Count > 2 ? offset[2] : 0;
        return new Vector2(textureWidth > 0 ? -x / textureWidth : 0, textureHeight > 0 ? -y / textureHeight : 0);
    }

    /// <summary>The net of a face type and option, or none (the net is hidden) when the pair has no row.</summary>
    public static facenet? NetFor(uint faceType, uint option, IResBinData store)
    {
        var row = store.GetFaceNetByID(faceType, option);
        return row.Invalid() ? null : row;
    }

    /// <summary>The error logged when the net texture cannot be loaded; the net is then hidden.</summary>
    public static void LogMissingNet(string path) => Debug.LogError(path + MissingNet);
}
