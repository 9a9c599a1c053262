namespace dataconfig;

/// <summary>The PVP grades ("dataconfig_pvpgrading").</summary>
[ConfigTable]
public partial struct PVPGrading
{
    public partial uint Grade { get; }
    public partial uint GradeMax { get; }
    public partial string GradeNameMax { get; }
    public partial string GradeName { get; }
    public partial uint UpScore { get; }
    public partial uint DownScore { get; }
    public partial string LargeIcon { get; }
    public partial string LargeEffect { get; }
    public partial string SmallIcon { get; }
    public partial string SmallEffect { get; }
    public partial string Upgrade { get; }
    public partial string Downgrade { get; }
}

/// <summary>Rewards for a range of PVP grades ("dataconfig_pvpdanaward").</summary>
[ConfigTable]
public partial struct PVPDanAward
{
    public partial uint Grade { get; }
    public partial uint GradeMax { get; }
    public partial uint Priority { get; }
    public partial uint SpecialItem { get; }
    public partial StructArray<InternalType_Parameter> Parameter { get; }

    public partial struct InternalType_Parameter
    {
        public partial uint ItemID { get; }
        public partial uint Num { get; }
        public partial string ItemName { get; }
    }
}

/// <summary>Rewards under an ID for a range of PVP grades with a Priority and a list of items ("dataconfig_pvprankaward").</summary>
[ConfigTable]
public partial struct PVPRankAward
{
    public partial uint ID { get; }
    public partial uint Grade { get; }
    public partial uint GradeMax { get; }
    public partial uint Priority { get; }
    public partial StructArray<InternalType_Parameter> Parameter { get; }

    public partial struct InternalType_Parameter
    {
        public partial uint ItemID { get; }
        public partial uint Num { get; }
        public partial string ItemName { get; }
    }
}

/// <summary>Season rewards for a range of PVP grades with a Priority and a list of items ("dataconfig_pvpseasonaward").</summary>
[ConfigTable]
public partial struct PVPSeasonAward
{
    public partial uint Grade { get; }
    public partial uint GradeMax { get; }
    public partial uint Priority { get; }
    public partial StructArray<InternalType_Parameter> Parameter { get; }

    public partial struct InternalType_Parameter
    {
        public partial uint ItemID { get; }
        public partial uint Num { get; }
        public partial string ItemName { get; }
    }
}

/// <summary>The season reset ("dataconfig_pvpseasonreset").</summary>
[ConfigTable]
public partial struct PVPSeasonReset
{
    public partial uint ID { get; }
    public partial uint RankFloor { get; }
    public partial uint RankCap { get; }
    public partial uint Proportion { get; }
}

/// <summary>Per opening day a list of numbers named rank ("dataconfig_pvpdailyplan").</summary>
[ConfigTable]
public partial struct PVPDailyPlan
{
    public partial uint OpenDay { get; }
    public partial StructArray<InternalType_Parameter> Parameter { get; }

    public partial struct InternalType_Parameter
    {
        public partial uint rank { get; }
    }
}

/// <summary>Per VIP level a list of signed numbers named rank ("dataconfig_pvpvipscore").</summary>
[ConfigTable]
public partial struct PVPVipScore
{
    public partial int VipLevel { get; }
    public partial StructArray<InternalType_Parameter> Parameter { get; }

    public partial struct InternalType_Parameter
    {
        public partial int rank { get; }
    }
}

/// <summary>Per own rank a list of numbers named rank ("dataconfig_pvpworldbalance").</summary>
[ConfigTable]
public partial struct PVPWorldBalance
{
    public partial uint MyRank { get; }
    public partial StructArray<InternalType_Parameter> Parameter { get; }

    public partial struct InternalType_Parameter
    {
        public partial uint rank { get; }
    }
}

/// <summary>A drop team per rank range ("dataconfig_rankreward").</summary>
[ConfigTable]
public partial struct RankReward
{
    public partial uint Rankmin { get; }
    public partial uint Rankmax { get; }
    public partial uint DropTeam { get; }
}

/// <summary>The points of a first win per ranking place ("dataconfig_firstwinscore").</summary>
[ConfigTable]
public partial struct FirstWinScore
{
    public partial uint Ranking { get; }
    public partial uint Integral { get; }
}

/// <summary>Per IndexID a total, a reward and an unreward score ("dataconfig_scoretyperatio").</summary>
[ConfigTable]
public partial struct ScoreTypeRatio
{
    public partial uint IndexID { get; }
    public partial uint AllScore { get; }
    public partial uint RewardScore { get; }
    public partial uint UnRewardScore { get; }
}

/// <summary>Rewards by rank range under an Id ("dataconfig_cprqrankinfo").</summary>
[ConfigTable]
public partial struct CpRqRankInfo
{
    public partial uint Id { get; }
    public partial uint RankStart { get; }
    public partial uint RankEnd { get; }
    public partial StructArray<InternalType_Award> Award { get; }
    public partial uint GoodId { get; }
    public partial uint Number { get; }

    public partial struct InternalType_Award
    {
        public partial uint GoodId { get; }
        public partial uint Number { get; }
    }
}

/// <summary>A goods id per Id ("dataconfig_cprqrankaward").</summary>
[ConfigTable]
public partial struct CpRqRankAward
{
    public partial uint Id { get; }
    public partial uint GoodId { get; }
}

/// <summary>Time slots ("dataconfig_hcmoment").</summary>
[ConfigTable]
public partial struct HCMoment
{
    public partial uint TimeID { get; }
    public partial string Time { get; }
    public partial uint Monday { get; }
    public partial uint Tuesday { get; }
    public partial uint Wednesday { get; }
    public partial uint Thursday { get; }
    public partial uint Friday { get; }
    public partial uint Saturday { get; }
    public partial uint Sunday { get; }
}

/// <summary>Per ranking place a list of signed numbers named rank ("dataconfig_hcrankscore").</summary>
[ConfigTable]
public partial struct HCRankScore
{
    public partial uint Ranking { get; }
    public partial StructArray<InternalType_Parameter> Parameter { get; }

    public partial struct InternalType_Parameter
    {
        public partial int rank { get; }
    }
}

/// <summary>Per rank id the signed scores of a win and of a loss ("dataconfig_hcwinscore").</summary>
[ConfigTable]
public partial struct HCWinScore
{
    public partial uint RankID { get; }
    public partial int win { get; }
    public partial int loss { get; }
}

/// <summary>Per league place a faction type, a position id, a preview id and a drop team ("dataconfig_leaguerank").</summary>
[ConfigTable]
public partial struct LeagueRank
{
    public partial uint ranking { get; }
    public partial uint FactionType { get; }
    public partial uint PositionID { get; }
    public partial uint PreviewID { get; }
    public partial uint Dropteam { get; }
}

/// <summary>
/// The phases of the HuaShan competition; ActStateType holds an EnmAcrossHuaShanActStateType
/// ("dataconfig_acrosshuashancompet").
/// </summary>
[ConfigTable]
public partial struct AcrossHuaShanCompet
{
    public partial uint State { get; }
    public partial uint ActStateType { get; }
    public partial uint Turn { get; }
    public partial uint GroupFightTurn { get; }
    public partial uint Step { get; }
    public partial uint MaxTeamNum { get; }
    public partial uint GroupNum { get; }
    public partial string ScenceTips { get; }
    public partial string FightTips { get; }
    public partial string ScenceSecTips { get; }
}
