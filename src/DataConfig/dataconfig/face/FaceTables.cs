namespace dataconfig;

// Views are named as their tables, some in lower case.
#pragma warning disable CS8981

/// <summary>One row per face type (head model) ("dataconfig_facetype").</summary>
[ConfigTable]
public partial struct facetype
{
    public partial uint Type { get; }
    public partial string path { get; }
    public partial string baseTexString { get; }
    public partial string faceNetMatPath { get; }
}

/// <summary>One row per movable face bone of a face type ("dataconfig_bone").</summary>
[ConfigTable]
public partial struct bone
{
    public partial uint BoneID { get; }
    public partial uint ModelId { get; }
    public partial string BoneName { get; }
    /// <summary>Position maximum x, y, z in thousandths (read as value / 1000).</summary>
    public partial Int32Array PosMax { get; }
    /// <summary>Position minimum x, y, z in thousandths.</summary>
    public partial Int32Array PosMin { get; }
    /// <summary>Rotation maximum x, y, z in thousandths.</summary>
    public partial Int32Array RotaMax { get; }
    /// <summary>Rotation minimum x, y, z in thousandths.</summary>
    public partial Int32Array RotaMin { get; }
    /// <summary>Scale maximum x, y, z in thousandths.</summary>
    public partial Int32Array ScaleMax { get; }
    /// <summary>Scale minimum x, y, z in thousandths.</summary>
    public partial Int32Array ScaleMin { get; }
}

/// <summary>One row per slider option ("dataconfig_facechange").</summary>
[ConfigTable]
public partial struct facechange
{
    public partial uint ID { get; }
    public partial uint Type { get; }
    public partial string Name { get; }
    public partial uint FacePart { get; }
    public partial uint OppositeNumber { get; }
    public partial StructArray<InternalType_Bones> Bones { get; }

    public partial struct InternalType_Bones
    {
        public partial uint ID { get; }
        public partial uint Property { get; }
        public partial UInt32Array Parms { get; }
    }
}

/// <summary>The initial slider value of an option for a face type ("dataconfig_faceinitvalue").</summary>
[ConfigTable]
public partial struct faceinitvalue
{
    public partial uint ID { get; }
    public partial uint ModelID { get; }
    public partial string InitValue { get; }
}

/// <summary>The highlight net texture shown over the face while an option is edited ("dataconfig_facenet").</summary>
[ConfigTable]
public partial struct facenet
{
    public partial uint ID { get; }
    public partial uint Type { get; }
    public partial string titleName { get; }
    public partial string NetName { get; }
    public partial UInt32Array Offset { get; }
}

/// <summary>One row per customisation option (slider, texture, colour or part choice) ("dataconfig_optionsmenu").</summary>
[ConfigTable]
public partial struct optionsmenu
{
    public partial uint optionsID { get; }
    public partial uint YiChuID { get; }
    public partial uint makeupOption { get; }
    public partial string chbeizhu { get; }
    public partial string titleName { get; }
    public partial string spriteName { get; }
    public partial string atlas { get; }
    public partial uint operationType { get; }
    public partial uint TetureType { get; }
    public partial uint twin { get; }
    public partial string templatePath { get; }
    public partial UInt32Array ColorMaterial { get; }
    public partial string meshPath { get; }
    public partial uint offsetId { get; }
    public partial string texturesPath { get; }
    public partial uint textureswidth { get; }
    public partial uint texturesheight { get; }
    public partial string colorPath { get; }
    public partial uint forbid { get; }
    public partial uint TcolorValue { get; }
    public partial uint TsaturationValue { get; }
    public partial uint TalphaValue { get; }
    public partial UInt32Array changeBoneID { get; }
    public partial StringArray changeBoneIDlabel { get; }
    public partial UInt32Array TRSchange { get; }
    public partial StringArray TRSlabel { get; }
    public partial string newPrefabPath { get; }
}

/// <summary>Where a makeup texture lands on the face texture ("dataconfig_makeupoffset").</summary>
[ConfigTable]
public partial struct makeupoffset
{
    public partial uint ID { get; }
    public partial int Xoffset { get; }
    public partial int Yoffset { get; }
}

/// <summary>Hair materials per option ("dataconfig_hairmaterial").</summary>
[ConfigTable]
public partial struct hairmaterial
{
    public partial uint optionsID { get; }
    public partial string path { get; }
    public partial string iconName { get; }
}

/// <summary>The tabs of the customisation menu and their child menus ("dataconfig_tabmenu").</summary>
[ConfigTable]
public partial struct tabmenu
{
    public partial uint ID { get; }
    public partial uint menuID { get; }
    public partial string chbeizhu { get; }
    public partial string meanName { get; }
    public partial StructArray<InternalType_childMenu> childMenu { get; }

    public partial struct InternalType_childMenu
    {
        public partial string childName { get; }
        public partial uint CameraID { get; }
        public partial string spriteName { get; }
        public partial UInt32Array optionsID { get; }
    }
}

/// <summary>Which hair, face, clothes, preset-face and makeup choices go with a menu ("dataconfig_bodymatching").</summary>
[ConfigTable]
public partial struct bodymatching
{
    public partial uint menuID { get; }
    public partial UInt32Array hairKind { get; }
    public partial StringArray hairIcon { get; }
    public partial string atlas { get; }
    public partial UInt32Array faceID { get; }
    public partial UInt32Array clothID { get; }
    public partial UInt32Array prefaceID { get; }
    public partial UInt32Array makeupID { get; }
}

/// <summary>Maps an option of one menu to an option of another ("dataconfig_reflexmapping").</summary>
[ConfigTable]
public partial struct reflexmapping
{
    public partial int optionsID_starter { get; }
    public partial int optionsID_bench { get; }
    public partial int IFbody { get; }
}

/// <summary>Preset faces ("dataconfig_preface").</summary>
[ConfigTable]
public partial struct preface
{
    public partial uint ID { get; }
    public partial uint FaceType { get; }
    public partial string Name { get; }
    public partial UInt32Array makeupID { get; }
    public partial uint hairID { get; }
}

/// <summary>The slider values of a preset face ("dataconfig_prefacedefaultvalue").</summary>
[ConfigTable]
public partial struct prefacedefaultvalue
{
    public partial uint ID { get; }
    public partial StructArray<InternalType_InitvalueList> InitvalueList { get; }

    public partial struct InternalType_InitvalueList
    {
        public partial uint PrefaceID { get; }
        public partial string InitValue { get; }
    }
}

/// <summary>Micro-expression choices per face type ("dataconfig_microexp").</summary>
[ConfigTable]
public partial struct microexp
{
    public partial uint ID { get; }
    public partial uint FaceType { get; }
    public partial string Name { get; }
}

/// <summary>The slider values of a micro-expression ("dataconfig_microexpdefaultvalue").</summary>
[ConfigTable]
public partial struct microexpdefaultvalue
{
    public partial uint ID { get; }
    public partial StructArray<InternalType_InitvalueList> InitvalueList { get; }

    public partial struct InternalType_InitvalueList
    {
        public partial uint PrefaceID { get; }
        public partial string InitValue { get; }
    }
}
