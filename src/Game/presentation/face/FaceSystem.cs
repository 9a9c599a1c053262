using dataconfig;
using NS_DataCenter;
using Engine;

/// <summary>
/// The face system's shared records and settings: what a texture request carries, the queued bone and texture
/// changes, and the size rule of composed face textures. The scripts set the make-up offsets and the qualities.
/// </summary>
public partial class FaceSystem : MonoBehaviour
{
    public enum QUALITY_GRADING
    {
        KNEADFACE = 1,
        HERO = 2,
        UIPANEL = 3,
        OTHER = 4,
    }

    public enum QUALITY_IMAGE
    {
        Low = 1,
        MediumLow = 2,
        Medium = 3,
        High = 4,
        Perfect = 5,
    }

    /// <summary>One texture option of a request; the first entry's face type selects the base face.</summary>
    public struct TextureParm
    {
        public int id;
        public float Saturation;
        public float alpha;
        public Color changeColor;
        public string curMeshPath;
        public string meshPath;
        public int facetype;
    }

    public struct ChangeBoneParms
    {
        public float x, y, z;
        public int boneEnum;
        public FaceBonePropertyEnum FaceBonePropertyEnum;
    }

    public struct FaceOrgansParms
    {
        public int boneEnum;
        public FaceBonePropertyEnum _faceBonePropertyEnum;
        public FaceBonePropertyParmsEnum[] _faceBoneFaceBonePropertyParmsEnums;
    }

    public struct ChangeBonesPropertyQueueData
    {
        public ChangeBoneParms[] changeBoneParms;
        public GameObject go;
        public int FaceType;
    }

    public struct ChangeTexPropertyQueueData
    {
        public TextureParm[]? textureParm;
        public GameObject? go;
        public bool enQueueByKneadFace;
        /// <summary>The grade the request was made with (a later request's grade does not apply to it).</summary>
        public QUALITY_GRADING grade;

        public void Clear()
        {
            textureParm = null;
            go = null;
        }
    }

    public sealed class FaceRtParam(Queue<SkinnedMeshRenderer> smr, QUALITY_GRADING quality, ChangeTexPropertyQueueData queue, Texture? tex)
    {
        public Queue<SkinnedMeshRenderer> smr = smr;
        public QUALITY_GRADING quality = quality;
        public ChangeTexPropertyQueueData queue = queue;
        public Texture? tex = tex;
    }

    public sealed class FaceRtParamOld(SkinnedMeshRenderer[] smr, QUALITY_GRADING quality, ChangeTexPropertyQueueData queue)
    {
        public SkinnedMeshRenderer[] smr = smr;
        public QUALITY_GRADING quality = quality;
        public ChangeTexPropertyQueueData queue = queue;
    }

    public sealed class FaceNeedUnloadRes
    {
        public Mesh? mesh;
        public GameObject? gameobject;
        public uint uid;
    }

    static FaceSystem? s_instance;

    /// <summary>The single face system: the first one in the loaded scenes, else a new one kept across scene loads.</summary>
    public static FaceSystem Instance
    {
        get
        {
            if (s_instance != null && s_instance) return s_instance;
            s_instance = FindObjectOfType<FaceSystem>();
            if (s_instance != null && s_instance) return s_instance;
            var go = new GameObject("FaceSystem");
            s_instance = go.AddComponent<FaceSystem>();
            GDataCPPRelated.AddUnloadResBinDataCB(s_instance.UnloadBinData);
            if (Framework.GameKernel.GetHardwareMgr() is { } hw) hardWareLevel = (HardwareLevel)(int)hw.GetHardwareLevel();
            DontDestroyOnLoad(go);
            return s_instance;
        }
    }

    public int makeupoffsetX;
    public int makeupoffsetY;
    public static QUALITY_GRADING useQuality = QUALITY_GRADING.OTHER;
    public static HardwareLevel hardWareLevel;
    public static QUALITY_IMAGE CurFaceQuality = QUALITY_IMAGE.Medium;

    // rows: image quality Low .. Perfect; columns: KNEADFACE, HERO, UIPANEL, OTHER
    static readonly int[,] s_sides =
    {
        { 512, 128, 128, 64 },
        { 512, 256, 256, 128 },
        { 1024, 256, 256, 128 },
        { 1024, 512, 512, 256 },
        { 1024, 512, 512, 256 },
    };

    /// <summary>The side of the square face texture of a grade at the current image quality (512 outside the table).</summary>
    public static void ImageClassification(out int mainTexHigh, out int mainTexWidth, QUALITY_GRADING quality)
    {
        int q = (int)CurFaceQuality, g = (int)quality;
        int side = q is >= 1 and <= 5 && g is >= 1 and <= 4 ? s_sides[q - 1, g - 1] : 512;
        mainTexHigh = mainTexWidth = side;
    }

    /// <summary>Bone requests applied per frame.</summary>
    public int ChangePropertyQueueCountInUpdate = 6;

    public void SetPropertyQueueCountInUpdate(int value) => ChangePropertyQueueCountInUpdate = value;

    /// <summary>The base face texture of a face type (its first row), or none without a row.</summary>
    public Texture2D? GetMainFace(int faceType) => FaceTextureControl.GetInstance().GetMainFace(faceType);

    /// <summary>The pool's key of a request at the current image quality and the latest request's grade.</summary>
    public string GetFaceKeyByTexIDList(TextureParm[] textureParms)
        => FaceTexturePool.GetInstance().GetFaceKeyByTexIdList(textureParms, CurFaceQuality, useQuality);

    /// <summary>The editing net over one region of a face, placed on the face type's base face.</summary>
    public void ShowFaceNet(Transform transform, int faceType, int option)
    {
        var main = GetMainFace(faceType);
        var size = main ? new Vector2(main!.width, main.height) : Vector2.Zero;
        FaceNetControl.Instance.SetNetByType(transform, faceType, option, size);
    }

    /// <summary>Takes the net off the face; clearing also releases what it loaded.</summary>
    public void HideFaceNet(bool isClear)
    {
        if (isClear) FaceNetControl.Instance.ClearFaceNet();
        else FaceNetControl.Instance.HideNetMat();
    }

    /// <summary>The side for the scripts, which pass the grade as a number.</summary>
    public static int ImageClassificationSide(int quality)
    {
        ImageClassification(out int side, out _, (QUALITY_GRADING)quality);
        return side;
    }
}
