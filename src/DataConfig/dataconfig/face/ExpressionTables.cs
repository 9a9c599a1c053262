namespace dataconfig;

// Views are named as their tables, some in lower case.
#pragma warning disable CS8981

/// <summary>The idle face animation parameters of a model ("dataconfig_faceexpression").</summary>
[ConfigTable]
public partial struct faceExpression
{
    public partial uint ModelID { get; }
    /// <summary>Left eye offset, hundredths.</summary>
    public partial int offestLEye { get; }
    /// <summary>Right eye offset, hundredths.</summary>
    public partial int offestREye { get; }
    /// <summary>Left eye offset when closed, hundredths.</summary>
    public partial int offestDownLEye { get; }
    /// <summary>Right eye offset when closed, hundredths.</summary>
    public partial int offestDownREye { get; }
    /// <summary>First closing phase of a blink, tenths.</summary>
    public partial uint downFrames1 { get; }
    /// <summary>Share of the closing reached in the first phase, hundredths.</summary>
    public partial uint downFrames1Precent { get; }
    /// <summary>Second closing phase, tenths.</summary>
    public partial uint downFrames2 { get; }
    /// <summary>Opening phase, tenths.</summary>
    public partial uint upFrames { get; }
    /// <summary>Pause before opening, tenths.</summary>
    public partial uint upFramesStop { get; }
    /// <summary>Interval between blinks, tenths.</summary>
    public partial uint spaceTime { get; }
    /// <summary>Interval between eye movements, tenths.</summary>
    public partial uint EyeSpaceTime { get; }
    /// <summary>Duration of an eye movement, tenths.</summary>
    public partial uint EyeRotaTime { get; }
    /// <summary>Items 0 and 1: minimum and maximum eye pause, tenths.</summary>
    public partial UInt32Array EyeStopTime { get; }
    /// <summary>Items 0 and 1: minimum and maximum eye rotation, tenths.</summary>
    public partial UInt32Array EyeRota { get; }
    /// <summary>X, y, z mouth position range, ten-thousandths.</summary>
    public partial Int32Array mouthPosRange { get; }
    /// <summary>X, y, z mouth rotation range, tenths.</summary>
    public partial Int32Array mouthRotaRange { get; }
    /// <summary>X, y, z lower-mouth range, ten-thousandths.</summary>
    public partial Int32Array mouthDownRange { get; }
    /// <summary>X, y, z upper-mouth range, ten-thousandths.</summary>
    public partial Int32Array mouthUpRange { get; }
    /// <summary>Mouth movement time, tenths.</summary>
    public partial uint mouthMoveTime { get; }
    /// <summary>Mouth pause time, tenths.</summary>
    public partial uint mouthMoveStopTime { get; }
    /// <summary>Mouth hold time, tenths.</summary>
    public partial uint mouthKeepTime { get; }
}

/// <summary>One row per emoticon code ("dataconfig_expression").</summary>
[ConfigTable]
public partial struct expression
{
    public partial uint ID { get; }
    public partial string PictureName { get; }
    public partial string Expressionname { get; }
    public partial uint canSelect { get; }
    public partial uint isDynamic { get; }
    public partial uint FrameNum { get; }
}

/// <summary>Large stickers ("dataconfig_laceyface").</summary>
[ConfigTable]
public partial struct LaceyFace
{
    public partial uint ID { get; }
    public partial string LaceyIcon { get; }
    public partial string LaceyName { get; }
}

/// <summary>The close-up camera that follows the hero's face ("dataconfig_facecamera").</summary>
[ConfigTable(Grouped = true)]
public partial struct FaceCamera
{
    public partial uint ModelID { get; }
    public partial uint weapType { get; }
    public partial uint Scence { get; }
    /// <summary>X, y, z forward direction, hundredths.</summary>
    public partial Int32Array Forward { get; }
    /// <summary>Largest horizontal head turn, hundredths.</summary>
    public partial uint HorizontalMax { get; }
    /// <summary>Largest upward head turn, hundredths.</summary>
    public partial uint VerticalMax { get; }
    /// <summary>Largest downward head turn, hundredths, applied as a negative value.</summary>
    public partial uint VerticalMin { get; }
    public partial uint EyeSpeed { get; }
    /// <summary>Head turning speed, hundredths.</summary>
    public partial uint HeadSpeed { get; }
    /// <summary>Head turning acceleration, hundredths.</summary>
    public partial uint HeadAccSpeed { get; }
    /// <summary>Vertical head offset, hundredths.</summary>
    public partial int HeadVerticalOffset { get; }
    /// <summary>Body offset, tenths.</summary>
    public partial int BodyOffset { get; }
    /// <summary>Start distance, tenths.</summary>
    public partial uint StartDistance { get; }
}

/// <summary>One row per choice of the role creation screen (profession and gender), with its models, icons, animations and the starting equipment shown ("dataconfig_createrole").</summary>
[ConfigTable]
public partial struct CreateRole
{
    public partial uint Id { get; }
    public partial string desc { get; }
    public partial uint IsNextStep { get; }
    public partial uint isOpen { get; }
    public partial uint isCreate { get; }
    public partial uint occId { get; }
    public partial uint genderId { get; }
    public partial uint modelId { get; }
    public partial uint timeOfShow { get; }
    public partial uint dynamicBoneId { get; }
    public partial string lowModelPath { get; }
    public partial string highModelPath { get; }
    public partial string EventName { get; }
    public partial string occSprite { get; }
    public partial string occSpider { get; }
    public partial string attSprite { get; }
    public partial uint difficulty { get; }
    public partial string EnterAni { get; }
    public partial uint MenuID { get; }
    public partial StructArray<InternalType_noobEquip> noobEquip { get; }
    public partial uint Probability { get; }
    public partial string CameraAni { get; }
    public partial uint ProfessionNameIcon { get; }
    public partial Int32Array OutWardSuitID { get; }
    public partial UInt32Array BaseFaceShape { get; }
    public partial uint SingleATK { get; }
    public partial int Control { get; }
    public partial uint AreaATK { get; }
    public partial int Def { get; }
    public partial uint Recover { get; }
    public partial string CreateIcon { get; }
    public partial uint CreateOrder { get; }
    public partial string Gender { get; }
    public partial string CreateLight { get; }
    public partial string JobDes { get; }
    public partial string occSpriteAtlas { get; }
    public partial Int32Array RoleIntroduce { get; }

    public partial struct InternalType_noobEquip
    {
        public partial uint equipID { get; }
    }
}

/// <summary>Camera placements of the role creation screen ("dataconfig_createrolecamera").</summary>
[ConfigTable]
public partial struct CreateRoleCamera
{
    public partial uint Id { get; }
    public partial string Name { get; }
    public partial int OffsetY { get; }
    public partial int pAngle { get; }
    public partial int yAngle { get; }
    public partial int minDistance { get; }
    public partial int distance { get; }
    public partial int maxDistance { get; }
    public partial int OffsetX { get; }
    public partial int Threshold { get; }
    public partial int Intensity { get; }
    public partial int FaceOffsetY { get; }
    public partial int FaceOffsetX { get; }
    public partial int FaceDistance { get; }
    public partial int MinPitchAngle { get; }
    public partial int MaxPitchAngle { get; }
    public partial int fov { get; }
    public partial string FollowBone { get; }
    public partial int boneX { get; }
    public partial int boneY { get; }
    public partial int boneZ { get; }
}

/// <summary>Spring-bone settings (hair, cloth) of a model ("dataconfig_dynamicbonesetting").</summary>
[ConfigTable]
public partial struct DynamicBoneSetting
{
    public partial uint dynamicBoneId { get; }
    public partial StringArray Root { get; }
    public partial uint UpDateRate { get; }
    public partial uint Damping { get; }
    public partial Int32Array DampingDistrib { get; }
    public partial uint Elasticity { get; }
    public partial Int32Array ElasticityDistrib { get; }
    public partial uint Siffness { get; }
    public partial Int32Array SiffnessDistrib { get; }
    public partial uint Inert { get; }
    public partial Int32Array InertDistrib { get; }
    public partial uint Radius { get; }
    public partial Int32Array RadiusDistrib { get; }
    public partial uint EndLength { get; }
    public partial Int32Array EndOffset { get; }
    public partial Int32Array Gravity { get; }
    public partial Int32Array Force { get; }
    public partial uint ColliderID { get; }
    public partial uint ExdusionsSize { get; }
    public partial uint FreezeAxis { get; }
    public partial uint DistantDisable { get; }
    public partial string ReferenceObject { get; }
    public partial uint DistanceToObject { get; }
}

/// <summary>Colliders of the spring bones ("dataconfig_dynamicbonecoliderdata").</summary>
[ConfigTable]
public partial struct DynamicBoneColiderData
{
    public partial uint ColliderID { get; }
    public partial string BipName { get; }
    public partial Int32Array Center { get; }
    public partial uint Radius { get; }
    public partial uint Height { get; }
    public partial uint Direction { get; }
    public partial uint Bound { get; }
}
