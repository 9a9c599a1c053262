using dataconfig;

namespace NS_DataCenter;

using FaceCamera = dataconfig.FaceCamera;

/// <summary>The typed lookups of the face shaping, makeup, expression, face camera and role creation tables.</summary>
public partial interface IResBinData
{
    facetype GetFaceTypeConfigByID(uint type);
    facetypeArray GetfacetypeArray();
    boneArray GetFaceboneArray();
    facechangeArray GetFacechangeArray();
    faceinitvalueArray GetfaceinitvalueArray();
    optionsmenuArray GetoptionsmenuArray();
    makeupoffsetArray GetmakeupoffsetArray();
    prefaceArray GetPrefaceArray();
    prefacedefaultvalueArray GetPrefaceDefaultValueArray();
    microexpArray GetMicroExpArray();
    microexpdefaultvalueArray GetMicroExpDefaultValueArray();
    facenet GetFaceNetByID(uint type, uint id);
    faceExpressionArray GetfaceExpressionArray();
    LaceyFaceArray GetLaceyFaceArray();
    expression GetExpression(string code);
    FaceCamera GetFaceCameraConfigByID(uint modelID, uint scene, uint weapType);
    CreateRole GetCreateRoleConfigByID(uint id);
    CreateRoleArray GetCreateRoleConifgs();
}

public sealed partial class ResBinData
{
    // ---- face shaping and makeup: whole tables, a fresh array on every call ----

    public facetype GetFaceTypeConfigByID(uint type) => GetData("dataconfig_facetype", "Type", type, facetype.Ctor);
    public facetypeArray GetfacetypeArray() => new(GetConfigArray("dataconfig_facetype", facetype.Creator));
    public boneArray GetFaceboneArray() => new(GetConfigArray("dataconfig_bone", bone.Creator));
    public facechangeArray GetFacechangeArray() => new(GetConfigArray("dataconfig_facechange", facechange.Creator));
    public faceinitvalueArray GetfaceinitvalueArray() => new(GetConfigArray("dataconfig_faceinitvalue", faceinitvalue.Creator));
    public optionsmenuArray GetoptionsmenuArray() => new(GetConfigArray("dataconfig_optionsmenu", optionsmenu.Creator));
    public makeupoffsetArray GetmakeupoffsetArray() => new(GetConfigArray("dataconfig_makeupoffset", makeupoffset.Creator));
    public prefaceArray GetPrefaceArray() => new(GetConfigArray("dataconfig_preface", preface.Creator));
    public prefacedefaultvalueArray GetPrefaceDefaultValueArray() => new(GetConfigArray("dataconfig_prefacedefaultvalue", prefacedefaultvalue.Creator));
    public microexpArray GetMicroExpArray() => new(GetConfigArray("dataconfig_microexp", microexp.Creator));
    public microexpdefaultvalueArray GetMicroExpDefaultValueArray() => new(GetConfigArray("dataconfig_microexpdefaultvalue", microexpdefaultvalue.Creator));

    /// <summary>The net row of a face type and an option: of the face type's rows, the first for the option.</summary>
    public facenet GetFaceNetByID(uint type, uint id)
    {
        foreach (var row in GetDatas("dataconfig_facenet", "Type", type, facenet.Creator))
            if (row.ID == id) return row;
        return facenet.DummyObj;
    }

    // ---- expressions, face camera, role creation ----

    public faceExpressionArray GetfaceExpressionArray() => new(GetConfigArray("dataconfig_faceexpression", faceExpression.Creator));
    public LaceyFaceArray GetLaceyFaceArray() => new(GetConfigArray("dataconfig_laceyface", LaceyFace.Creator));

    /// <summary>The emoticon row of a code such as "^001".</summary>
    public expression GetExpression(string code) => GetData<expression>("dataconfig_expression", "Expressionname", code ?? "");

    /// <summary>Of the model's rows in table order, the first for the scene and the weapon type.</summary>
    public FaceCamera GetFaceCameraConfigByID(uint modelID, uint scene, uint weapType)
    {
        foreach (var row in GetDatas("dataconfig_facecamera", "ModelID", modelID, FaceCamera.Creator))
            if (row.Scence == scene && row.weapType == weapType) return row;
        return FaceCamera.DummyObj;
    }

    public CreateRole GetCreateRoleConfigByID(uint id) => GetData("dataconfig_createrole", "Id", id, CreateRole.Ctor);
    public CreateRoleArray GetCreateRoleConifgs() => new(GetConfigArray("dataconfig_createrole", CreateRole.Creator));
}
