namespace dataconfig;

/// <summary>A bullet that the bullet buff effect fires ("dataconfig_bulletconfig"), looked up by "id".</summary>
[ConfigTable]
public partial struct BulletConfig
{
    public partial uint id { get; }
    public partial string note { get; }
    public partial uint effectID { get; }
    public partial string effectName { get; }
    public partial uint hitEffectID { get; }
    public partial string hitEffectName { get; }
    public partial string effectDelay { get; }
    public partial uint flyingType { get; }
    public partial uint initSpeed { get; }
    public partial int leftDir { get; }
    public partial int rightDir { get; }
    public partial int upDir { get; }
    public partial int downDir { get; }
    public partial uint changeTime { get; }
    public partial uint flyingTime { get; }
    public partial uint hitEffectDir { get; }
    public partial Int32Array startOffset { get; }
    public partial Int32Array endOffset { get; }
    public partial Int32Array startRange { get; }
    public partial Int32Array endRange { get; }
    public partial uint bullets { get; }
    public partial uint maxDis { get; }
}

/// <summary>
/// A route along which a flying monster turns ("dataconfig_bulletmove"), looked up by "BulletID"; a monster names it by
/// <c>BulletMoveID</c>.
/// </summary>
[ConfigTable]
public partial struct BulletMove
{
    public partial uint BulletID { get; }
    public partial bool bIsRepeat { get; }
    public partial StructArray<InternalType_paramList> paramList { get; }

    public partial struct InternalType_paramList
    {
        public partial uint StartTime { get; }
        public partial uint EndTime { get; }
        public partial int RotationAngle { get; }
    }
}
