/*
 * Exposes what one VIP level grants as a single wide, read-only row that the scripts read. Most
 * columns are plain uint values that a caller reads one at a time; text, number lists and four
 * StructArray columns carry the rest. The nested views describe one element of those arrays, and
 * TeQuan goes a level deeper because its element holds a list itself. The row applies no right and
 * compares no level: it hands out values, and limits, rates and intervals take effect only where a
 * caller uses them. Columns must stay in table order, since the position of a fixed column follows
 * from the widths of those before it.
 */
namespace dataconfig;

// The VIP level rights table; the scripts read it.

/// <summary>The rights of one VIP level ("dataconfig_viplevelright").</summary>
[ConfigTable]
public partial struct vipLevelRight
{
    public partial uint VipLevel { get; }
    public partial uint NeedMoney { get; }
    public partial string TabMark { get; }
    public partial uint MaxView { get; }
    /// <summary>
    /// Elements carry an item and its amount, whereas those of Gift2 carry GiftID1, OpenTime1 and
    /// RechargeID1. The two arrays need separate handling despite their similar names.
    /// </summary>
    public partial StructArray<InternalType_Gift> Gift { get; }
    public partial uint CostID { get; }
    /// <summary>
    /// Held apart from Price, and nothing here keeps it at or above Price. Subtracting a larger
    /// Price as uint would wrap to a huge number instead of going negative.
    /// </summary>
    public partial uint OriPrice { get; }
    public partial uint Price { get; }
    public partial StructArray<InternalType_Gift2> Gift2 { get; }
    public partial string ModelPath { get; }
    public partial uint ModelTipsLevel { get; }
    public partial uint WingsID { get; }
    public partial uint ShowClothesID { get; }
    public partial uint ShowAdornID { get; }
    public partial uint ShowTitleID { get; }
    public partial uint ShowFootID { get; }
    public partial string EffectPath { get; }
    /// <summary>
    /// Signed, unlike the other number lists of this row, so entries below zero survive. Reading
    /// them as uint would turn -1 into 4294967295.
    /// </summary>
    public partial Int32Array PosAndRot { get; }
    public partial string Action { get; }
    public partial uint ModID { get; }
    public partial uint ImgType { get; }
    /// <summary>
    /// A number despite its name, as is MainPrivilegeUrl, so it cannot be passed on as an address
    /// in text form.
    /// </summary>
    public partial uint ImgUrl { get; }
    public partial string MainPrivilege { get; }
    public partial uint MainPrivilegeUrl { get; }
    public partial uint VipLogo { get; }
    public partial uint HeadPortraitLevel { get; }
    public partial uint WorldSpeechTime { get; }
    public partial uint DonateTime { get; }
    public partial uint ArenaTime { get; }
    public partial uint VipStore { get; }
    public partial uint VipStoreUnlock { get; }
    public partial uint SanqiuDan { get; }
    /// <summary>
    /// A whole number, so the order of arithmetic matters when it is scaled. Multiply before
    /// dividing: 30 * 150 / 100 gives 45, but 30 * (150 / 100) gives 30.
    /// </summary>
    public partial uint IntimacyRate { get; }
    public partial uint StallTime { get; }
    public partial uint RedRate { get; }
    public partial uint OfflineExpRate { get; }
    public partial uint FamilyGiftTime { get; }
    public partial uint FamilySpeekTime { get; }
    public partial uint OneMoney { get; }
    public partial uint ThreeMoney { get; }
    public partial uint SixMoney { get; }
    public partial uint SixtyEightMoney { get; }
    /// <summary>
    /// One of four separate interval columns, with CSSpeechIntervalTime, GHpeechIntervalTim and
    /// ZYpeechIntervalTim below. Changing one leaves the others as they are.
    /// </summary>
    public partial uint SpeechIntervalTime { get; }
    public partial uint PassTime { get; }
    public partial uint SufferPassTime { get; }
    /// <summary>
    /// Take the difference of two levels as a signed number before comparing it with this value:
    /// 10u - 12u wraps to 4294967294 and would exceed nearly any limit. The same holds for
    /// ShiTuLevelDisparity.
    /// </summary>
    public partial uint LevelDisparity { get; }
    public partial uint HelpTime { get; }
    public partial uint SeekHelpTime { get; }
    public partial uint ByfordGodTime { get; }
    public partial uint StallItemNum { get; }
    public partial uint FontanaTreviRate { get; }
    public partial uint AddFriendsNum { get; }
    public partial uint ShenShouShopRefreshTime { get; }
    public partial uint ShenShouRecycleShopTime { get; }
    public partial uint ShiTuLevelDisparity { get; }
    public partial uint LevepUpTips { get; }
    public partial uint WingAutoUpdate { get; }
    public partial uint FairyAutoUpdate { get; }
    public partial uint HeroAutoUpdate { get; }
    public partial uint ContinuousConstruction { get; }
    public partial uint GiftClothe { get; }
    public partial uint FairylandTime { get; }
    public partial uint MoneyTreeExpTimes { get; }
    public partial uint MoneyTreeTimes { get; }
    public partial uint LavacastleSpeed { get; }
    public partial uint FairylandSpeed { get; }
    public partial uint ShijieBossSpeed { get; }
    public partial uint YunHaiSecretTime { get; }
    /// <summary>
    /// Spelled with a capital C, unlike LavacastleSpeed above. Names are case sensitive, so copying
    /// the prefix from one to the other does not compile.
    /// </summary>
    public partial uint LavaCastleTimes { get; }
    public partial uint JiuyuanStationTime { get; }
    public partial uint WorldBossTime { get; }
    public partial uint FreeStrengthenTime { get; }
    public partial uint FreeMiningTime { get; }
    public partial uint AddedActive { get; }
    /// <summary>
    /// A list of strings, so the number of lines can differ between levels and a reader should go
    /// by its length.
    /// </summary>
    public partial StringArray Text { get; }
    public partial uint FairylandNum { get; }
    public partial uint JuntuanBossPayNumber { get; }
    public partial uint TeamFuBenNum { get; }
    public partial uint WorldBossNum { get; }
    public partial uint CSSpeechIntervalTime { get; }
    public partial uint TextSwich { get; }
    public partial uint MaxDayView { get; }
    public partial uint AdditionalExp { get; }
    public partial uint AddActiveReward { get; }
    public partial StructArray<InternalType_HouseWings> HouseWings { get; }
    public partial uint AddLeHou { get; }
    public partial uint AddMIHou { get; }
    public partial uint AddRIHou { get; }
    public partial uint AddLeWin { get; }
    public partial uint AddMIWin { get; }
    public partial uint AddRIWin { get; }
    public partial uint GambleTimes { get; }
    public partial uint Challenge { get; }
    public partial uint NormalCallDiscountTimes { get; }
    public partial uint HeartCallDiscountTimes { get; }
    /// <summary>
    /// Shares its type with JumpPrivilege, so swapping the two lists compiles without a warning.
    /// </summary>
    public partial UInt32Array AddPrivilege { get; }
    public partial UInt32Array JumpPrivilege { get; }
    public partial uint ValleyNumber { get; }
    public partial uint ValleyTicket { get; }
    public partial uint TransactionNum { get; }
    public partial uint TransactionTaxi { get; }
    public partial uint SirenNumber { get; }
    public partial uint SirenTicket { get; }
    public partial uint EngulfAdd { get; }
    public partial uint HeroStarFreeTimes { get; }
    /// <summary>
    /// Reading this takes two loops, one over the elements and one over the TempID list inside
    /// each. Two elements with three and two entries yield five numbers in all.
    /// </summary>
    public partial StructArray<InternalType_TeQuan> TeQuan { get; }
    public partial uint GlamourPrivilege { get; }
    public partial uint GHpeechIntervalTim { get; }
    public partial uint ZYpeechIntervalTim { get; }
    public partial uint PPValue { get; }
    public partial uint GuardPrincess { get; }
    public partial uint JDChallenge { get; }
    public partial uint SpiritJadeNum { get; }
    public partial uint DragonsTime { get; }
    public partial uint GloryContendingNum { get; }
    /// <summary>
    /// LevelText1 and LevelText2 are two fixed columns, not a list like Text, so a third text would
    /// need a column of its own.
    /// </summary>
    public partial string LevelText1 { get; }
    public partial string LevelText2 { get; }
    public partial uint PreviewTitle { get; }
    public partial uint FairylandTicket { get; }

    public partial struct InternalType_Gift
    {
        public partial uint ItemId { get; }
        public partial uint ItemNum { get; }
    }

    public partial struct InternalType_Gift2
    {
        public partial uint GiftID1 { get; }
        public partial uint OpenTime1 { get; }
        public partial uint RechargeID1 { get; }
    }

    public partial struct InternalType_HouseWings
    {
        public partial uint GoodID { get; }
        public partial uint AddNum { get; }
    }

    public partial struct InternalType_TeQuan
    {
        public partial UInt32Array TempID { get; }
    }
}
