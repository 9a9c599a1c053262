/*
 * Declares read-only views of the level, jump point, asset list, revive, drop and world tables,
 * one struct per table. The values stay raw, and their meaning is applied elsewhere: LevelRules
 * turns LevelConfig columns into answers such as map type or monster cap, JumpPointRules scales
 * LevelJumpPoint to world units, and LevelAssetEntry splits the entries of asset lists into path
 * and kind. A lookup can give an empty view, which is why most LevelRules methods test Invalid()
 * before they read a column. Changing a column's type or the sense of its values therefore means
 * checking those rules too.
 */
namespace dataconfig;

/// <summary>A level, a scene map or a dungeon ("dataconfig_levelconfig", and "dataconfig_levelconfig_ios" with the same columns), looked up by "id". Positions in hundredths of a unit.</summary>
[ConfigTable]
public partial struct LevelConfig
{
    public partial uint id { get; }
    /// <summary>
    /// Signed, and compared with 16 by LevelRules.IsOutDoorScene to recognise an outdoor scene. It
    /// is a different column from MapType and from the unsigned TypeID further down.
    /// </summary>
    public partial int levelType { get; }
    public partial int RecommendPersonNum { get; }
    public partial int difficultyID { get; }
    /// <summary>
    /// A value of 2 makes LevelRules.IsSingleMap true. GetMapType answers -1 for an empty view, so
    /// a row that held -1 would be indistinguishable from no level.
    /// </summary>
    public partial int MapType { get; }
    public partial string sceneName { get; }
    /// <summary>
    /// LevelRules.LevelDataPath puts "LocalConfig/SubLevelData/" in front and adds no file type:
    /// "abc" becomes "LocalConfig/SubLevelData/abc". That method does not test for an empty view,
    /// so the test is left to its caller.
    /// </summary>
    public partial string levelDataName { get; }
    public partial string name { get; }
    public partial uint uiType { get; }
    public partial int canAutoPlay { get; }
    /// <summary>
    /// Not the range of the AI's auto-fight lock; LevelRules.AutoFightLockRange reads
    /// autoFightLockRange instead.
    /// </summary>
    public partial int autoPlayRange { get; }
    public partial uint groupID { get; }
    public partial string sceneIcon { get; }
    public partial uint lifeTimeInS { get; }
    /// <summary>
    /// MonstersAllowed subtracts the living monsters from this cap in long arithmetic, so the
    /// result cannot wrap. With a cap of 30, 28 alive leaves room for 2 and 35 alive leaves 0. Zero
    /// means no room, not an unlimited number.
    /// </summary>
    public partial uint allowMaxMonster { get; }
    public partial uint reviveMaxCount { get; }
    /// <summary>
    /// Coordinates in hundredths, so 1250 stands for 12.5 units. The four born points are separate
    /// columns and not a list, so choosing one by number needs an explicit mapping to the property.
    /// </summary>
    public partial Int32Array bornPoint_1cm { get; }
    public partial Int32Array bornPoint_2cm { get; }
    public partial Int32Array bornPoint_3cm { get; }
    public partial Int32Array bornPoint_4cm { get; }
    public partial uint entryConditionID { get; }
    public partial uint clearanceConditionID { get; }
    public partial uint dropGroupID { get; }
    /// <summary>
    /// Overrides the player's level for monster attributes when it is not 0. MonsterAttrLevel with
    /// a player at 60 gives 45 for a row holding 45, and 60 for a row holding 0.
    /// </summary>
    public partial uint selfadaption { get; }
    public partial string LevelDescription { get; }
    public partial string LoadingPic { get; }
    /// <summary>
    /// Only exactly 1 asks for the special loading screen. Even then IsSpecialLoading refuses it
    /// when the previous scene is listed in the global entry 1180009, so this column alone does not
    /// decide.
    /// </summary>
    public partial uint isSpecialLoading { get; }
    public partial string specialUIEffectName { get; }
    public partial uint NavigationOpen { get; }
    public partial uint PlayEnterType { get; }
    public partial uint ThiefLevelOpen { get; }
    public partial uint ThiefLevelFirst { get; }
    public partial UInt32Array ThiefLevel { get; }
    public partial UInt32Array ThiefLevelRate { get; }
    /// <summary>
    /// A bare name: SceneMusicPath prefixes "Sound/" and returns null when the name is empty, which
    /// callers must take as no music.
    /// </summary>
    public partial string strMscName { get; }
    public partial string EventName { get; }
    public partial StringArray BankNames { get; }
    public partial UInt32Array HelpID { get; }
    public partial Int32Array cameraPos { get; }
    public partial UInt32Array assetPathIdList { get; }
    public partial UInt32Array prehotAssetPathIdList { get; }
    public partial int bossMeet { get; }
    public partial uint LevelExReward { get; }
    public partial uint SpecialChallengeType { get; }
    public partial UInt32Array SpecialChallengeParas { get; }
    public partial uint AngerInitialValue { get; }
    public partial uint IsFightLevel { get; }
    /// <summary>
    /// A value of 1 marks a peace map. IsPeaceMap looks at this column only, and not at PkField,
    /// BigWorldPkType or PkType_change.
    /// </summary>
    public partial uint PkType { get; }
    /// <summary>
    /// IsPkScene is true from 2 upwards. It is tested independently of PkType, so a row with PkType
    /// 1 and PkField 2 counts as both a peace map and a PK scene.
    /// </summary>
    public partial uint PkField { get; }
    public partial uint CtrlResistance { get; }
    public partial UInt32Array GhostList { get; }
    public partial uint Pathfinding { get; }
    public partial uint IfCanOut { get; }
    public partial uint not_ride { get; }
    public partial uint not_runfast { get; }
    public partial uint SpecialRecoverHp { get; }
    public partial int EvenCutNo { get; }
    public partial uint isShowTarget { get; }
    public partial int volumPer { get; }
    public partial string cameraPosAdjust { get; }
    public partial int ShowSafety { get; }
    public partial int ShowSwitch { get; }
    public partial int FightImage { get; }
    public partial uint IsMakeTeam { get; }
    public partial uint IsFollowFight { get; }
    public partial uint IsTransmit { get; }
    public partial uint StrengthID { get; }
    public partial string LevelPic { get; }
    public partial uint IsFollowFightIn { get; }
    public partial uint IsGrayScene { get; }
    public partial uint isShowCombo { get; }
    public partial uint TeamerModel { get; }
    public partial uint notSpeedLoading { get; }
    /// <summary>
    /// The clone mode: 0 none, 1 PVE, 2 PVP. GetFenShenMode passes other values through unchanged,
    /// and IsPVPFenShen accepts 2 alone.
    /// </summary>
    public partial uint clonedType { get; }
    public partial uint StartNumber { get; }
    public partial uint SubNumber { get; }
    public partial uint ClearSkillCD { get; }
    public partial UInt32Array furnitureID { get; }
    public partial uint SplitScene { get; }
    public partial uint herosUsable { get; }
    public partial uint bigworld { get; }
    public partial UInt32Array RelatedID { get; }
    public partial uint WarSpoil { get; }
    public partial uint medicine { get; }
    public partial uint PetBattle { get; }
    /// <summary>
    /// Must be exactly 1 for actors other than monsters to use their multi-level effect names; an
    /// empty view counts as off.
    /// </summary>
    public partial uint levelMajorization { get; }
    public partial uint OpenCondition { get; }
    public partial uint isHideTitle { get; }
    public partial uint canControlAutoPlay { get; }
    public partial uint ShowMainUI { get; }
    public partial uint EnterChange { get; }
    public partial uint isHideWings { get; }
    public partial uint AutoOpenSetting { get; }
    public partial uint SellWindow { get; }
    public partial uint Onlinehosting { get; }
    public partial uint isAutoPlayActive { get; }
    public partial uint TeleportMode { get; }
    public partial uint TargetMode { get; }
    public partial uint HpShowMode { get; }
    public partial uint PhotoLimit { get; }
    public partial uint CounterDisplay { get; }
    public partial uint TypeID { get; }
    public partial uint IsOpenBigWorld { get; }
    public partial uint BigWorldPkType { get; }
    public partial uint switchSkillGroups { get; }
    public partial uint ServerName { get; }
    public partial UInt32Array PkType_change { get; }
    public partial UInt32Array BigWorldPkType_change { get; }
    public partial uint Armyid { get; }
    /// <summary>
    /// Here 0 means unset and becomes 10000 in LevelRules.AutoFightLockRange. Other values,
    /// negative ones included, are returned as they stand, so 0 cannot be used to switch the lock
    /// off.
    /// </summary>
    public partial int autoFightLockRange { get; }
    public partial int isSpawn { get; }
    public partial int SpiritFollow { get; }
    public partial int Pickup { get; }
    public partial int PickupTime { get; }
    public partial int VipInterface { get; }
    public partial int SpecialSpeed { get; }
    public partial int ActivityTips { get; }
    public partial int FlashTips { get; }
    public partial int GeneralButton { get; }
    public partial int ActivityLink { get; }
    public partial int ShowName { get; }
    public partial int Hateplace { get; }
    public partial int EffectHideOpen { get; }
    public partial Int32Array EffectHidePos { get; }
}

/// <summary>Further display settings of a level ("dataconfig_levelconfigextend"), looked up by "id".</summary>
[ConfigTable]
public partial struct LevelConfigExtend
{
    /// <summary>
    /// The level's id again, as these settings extend a LevelConfig row. They sit in their own
    /// table, so having the level does not guarantee a row here.
    /// </summary>
    public partial uint id { get; }
    public partial uint modelHideDis { get; }
    public partial uint hubHideDis { get; }
    public partial uint hubTranslucentPart1Dis { get; }
    public partial uint hubTranslucentPart2alpha { get; }
    public partial uint hubCoverHide { get; }
    public partial uint showWarpetName { get; }
    public partial uint bloom { get; }
    public partial uint isDynamicBone { get; }
    public partial uint hurtCount { get; }
    public partial uint isCounterHud { get; }
    public partial uint isNotShowBeastHurt { get; }
    public partial uint ShowHud { get; }
    public partial uint isNEUtoTEAM { get; }
    public partial uint isBattlefield { get; }
}

/// <summary>A jump point of a scene ("dataconfig_leveljumppoint"), looked up by "id" and by "LevelID". Positions and radius in hundredths of a unit.</summary>
[ConfigTable]
public partial struct LevelJumpPoint
{
    public partial uint id { get; }
    /// <summary>
    /// Order x, y, z: 1250, 300, -40 becomes (12.5, 3, -0.4). JumpPointRules.ToPosition turns any
    /// count other than three into the origin, so a malformed row moves the trigger to (0, 0, 0)
    /// without an error.
    /// </summary>
    public partial Int32Array pos { get; }
    /// <summary>
    /// Divided by 100f, so 150 is a radius of 1.5 units. It is separate from the fixed 3 units
    /// beyond which StartFrom moves an actor to the start point.
    /// </summary>
    public partial uint redius { get; }
    /// <summary>
    /// The second lookup key. A scene can have several jump points, so a lookup by level has to
    /// allow for more than one row, while id names a single point.
    /// </summary>
    public partial uint LevelID { get; }
    /// <summary>
    /// LandingPoints drops each entry without exactly three values instead of placing it at the
    /// origin as it would be for pos. The resulting list can be shorter than this one, so its
    /// indices need not match; an empty result means no jump.
    /// </summary>
    public partial StructArray<InternalType_aimPositionList> aimPositionList { get; }

    public partial struct InternalType_aimPositionList
    {
        /// <summary>
        /// Wraps one x, y, z triple in hundredths, which lets the row hold a list of positions of
        /// which each is itself a list of numbers.
        /// </summary>
        public partial Int32Array aimPosition { get; }
    }
}

/// <summary>The objects preloaded for a scene and those loaded after it ("dataconfig_levelprefabsset"), looked up by "sceneName".</summary>
[ConfigTable]
public partial struct LevelPrefabsSet
{
    /// <summary>
    /// The key is the scene's name and not a level id, so levels that name the same scene share
    /// this row, and an edit here affects all of them.
    /// </summary>
    public partial string sceneName { get; }
    /// <summary>
    /// Loaded before the scene is ready, whereas the next list waits until after it. Moving an
    /// entry between the two changes when the object becomes available.
    /// </summary>
    public partial StringArray assetPrefabPathList { get; }
    public partial StringArray assetsToLoadAfterLoadingScene { get; }
}

/// <summary>A numbered list of asset paths ("dataconfig_leveluiset"), looked up by "assetPathListId"; an entry may end in "|" and a type postfix.</summary>
[ConfigTable]
public partial struct LevelUISet
{
    /// <summary>
    /// Some numbers have fixed roles in LevelAssetEntry: lists 1 to 12 are resident, two for each
    /// kind, so 7 and 8 hold audio, and 14 is the blocking preload list. ResidentListKind gives
    /// null for 14, whose entries name their kinds themselves.
    /// </summary>
    public partial uint assetPathListId { get; }
    public partial string descri { get; }
    /// <summary>
    /// "a/b|t2d" parses to path "a/b" and a texture; "a/b" alone is a scene object, and in
    /// "a/b|mat|x" the part after the second bar is ignored. The postfix match is case-sensitive,
    /// so "|T2D" falls back to scene object. ForPreload logs audio entries as errors and skips
    /// them.
    /// </summary>
    public partial StringArray assetPathList { get; }
}

/// <summary>The pictures of a level ("dataconfig_levelpicture"); read by the scripts.</summary>
[ConfigTable]
public partial struct LevelPicture
{
    public partial uint LevelID { get; }
    public partial uint FirstPicID { get; }
    /// <summary>
    /// Each element pairs a level range with its own pictures, apart from the single FirstPicID.
    /// The view does not resolve overlapping ranges, so the reader's search order decides which one
    /// wins.
    /// </summary>
    public partial StructArray<InternalType_SpecialRules> SpecialRules { get; }

    public partial struct InternalType_SpecialRules
    {
        public partial uint MinLevel { get; }
        public partial uint MaxLevel { get; }
        public partial UInt32Array PicID { get; }
    }
}

/// <summary>How a player revives in a level ("dataconfig_levelrevive"); read by the scripts.</summary>
[ConfigTable]
public partial struct LevelRevive
{
    public partial uint ID { get; }
    public partial uint ReviveType { get; }
    /// <summary>
    /// Signed, like ReviveTimeOut, while the id and type are unsigned; check for a negative value
    /// before using it as an index.
    /// </summary>
    public partial int specialBornPointIndex { get; }
    public partial int ReviveTimeOut { get; }
    public partial StructArray<InternalType_ReviveConsumeList> ReviveConsumeList { get; }

    public partial struct InternalType_ReviveConsumeList
    {
        /// <summary>
        /// ReviveConsumeID and ReviveConsumeValue form one cost. The list may hold several costs or
        /// none, so an empty list has to be handled as well.
        /// </summary>
        public partial uint ReviveConsumeID { get; }
        public partial uint ReviveConsumeValue { get; }
    }
}

/// <summary>A notice of a system that opens ("dataconfig_lvunlocknotice"); read by the scripts.</summary>
[ConfigTable]
public partial struct lvUnlockNotice
{
    public partial uint ID { get; }
    public partial uint Systemid { get; }
    public partial uint HeadSystemid { get; }
    public partial uint Newbie { get; }
    public partial uint Duration { get; }
    public partial string OpenName { get; }
    public partial string OpenIconName { get; }
    public partial string Atlas { get; }
}

/// <summary>The drops of a drop team ("dataconfig_dropteam"); read by the scripts.</summary>
[ConfigTable]
public partial struct DropTeam
{
    public partial uint TeamID { get; }
    public partial UInt32Array NomalDrop { get; }
    public partial UInt32Array EliteDrop { get; }
    public partial UInt32Array GoblinDrop { get; }
    public partial UInt32Array BossDrop { get; }
    public partial UInt32Array SpecialDrop { get; }
    /// <summary>
    /// Drops tied to a particular monster, beside the five general lists above. Each element brings
    /// its own DropID list, so a lookup finds the MonsterID first and then walks that list.
    /// </summary>
    public partial StructArray<InternalType_DesignatedDrop> DesignatedDrop { get; }

    public partial struct InternalType_DesignatedDrop
    {
        public partial int MonsterID { get; }
        public partial UInt32Array DropID { get; }
    }
}

#pragma warning disable CS8981 // named as its table
/// <summary>A table whose rows carry no columns ("dataconfig_coordinate").</summary>
[ConfigTable]
public partial struct coordinate
{
}
#pragma warning restore CS8981

/// <summary>The base data of a big-world map ("dataconfig_bigworldbase"); read by the scripts.</summary>
[ConfigTable]
public partial struct BigWorldBase
{
    public partial uint ID { get; }
    /// <summary>
    /// Unsigned, unlike the born points of LevelConfig, so it can hold no negative number and
    /// cannot be handed to JumpPointRules.ToPosition, which takes an Int32Array.
    /// </summary>
    public partial UInt32Array BronPoint { get; }
    public partial uint Treasurer { get; }
    public partial string RouteMap { get; }
    public partial string RoutesmallMap { get; }
    public partial StructArray<InternalType_NpcList> NpcList { get; }

    public partial struct InternalType_NpcList
    {
        /// <summary>
        /// Unsigned here but signed in DropTeam's DesignatedDrop, so passing an id from one to the
        /// other needs a cast.
        /// </summary>
        public partial uint MonsterID { get; }
        public partial int SparePoint { get; }
        public partial uint ReviveTime { get; }
        public partial Int32Array GraveID { get; }
    }
}

/// <summary>A stage of the world plan ("dataconfig_worldplan"); read by the scripts.</summary>
[ConfigTable]
public partial struct Worldplan
{
    public partial uint id { get; }
    public partial uint open { get; }
    public partial string Title { get; }
    public partial string State { get; }
    public partial string Subject { get; }
    public partial uint Condition { get; }
    public partial uint Time { get; }
    public partial UInt32Array Reachlist { get; }
    public partial UInt32Array Coregameplay { get; }
    /// <summary>
    /// A list of icon names with a single GameplayAtlas beside it, so the atlas is not chosen per
    /// icon. Coregameplay is a separate list whose length the struct does not tie to this one.
    /// </summary>
    public partial StringArray Gameplayicon { get; }
    public partial string GameplayAtlas { get; }
    public partial uint Preview { get; }
    public partial string VersionAttribute { get; }
    public partial UInt32Array Reward { get; }
    public partial string Bigphoto { get; }
    public partial string SmallphotoAtlas { get; }
    public partial string Smallphotoicon { get; }
    public partial string Record { get; }
    public partial uint BgEffect { get; }
}

/// <summary>A world-level text ("dataconfig_worldlevelchange"); read by the scripts.</summary>
[ConfigTable]
public partial struct WorldlevelChange
{
    public partial uint ID { get; }
    /// <summary>
    /// Text and not a number, so it cannot be compared with a numeric level without parsing; ID is
    /// what identifies the row.
    /// </summary>
    public partial string Worldlevel { get; }
}
