using NS_Actor;

/// <summary>
/// One node of the damage meter's tree (scene, actor, table, skill, hurt type, target). Each kind fills the members
/// it needs: totals on every node below an actor, counts on skill and hurt-type nodes, the spread on hurt-type
/// nodes, the hit counters on target nodes. <see cref="m_ratio"/> is the node's share of its parent's total.
/// </summary>
public class HurtStatisticsData
{
    /// <summary>Seconds a child list keeps its order after a sort (the sums change on every hit).</summary>
    public const float SORT_TIME = 5.0f;

    public uint m_id;
    public IActor? m_actor;
    public int m_hitCount, m_advancedCount, m_dodgeCount, m_otherCount;
    public long m_minHurt = long.MaxValue, m_avgHurt, m_maxHurt;
    public int m_count;
    public long m_hurt;
    public float m_ratio;
    public string? m_name;
    public uint m_time, m_duration;
    public float m_sortTime;

    public uint ID => m_id;
    public IActor? Actor => m_actor;
    public int HitCount => m_hitCount;
    public int AdvancedCount => m_advancedCount;
    public int DodgeCount => m_dodgeCount;
    public int OtherCount => m_otherCount;
    public long MinHurt => m_minHurt;
    public long AvgHurt => m_avgHurt;
    public long MaxHurt => m_maxHurt;
    public int Count => m_count;
    public long Hurt64 => m_hurt;
    public long Hurt => m_hurt;
    public float Ratio { get => m_ratio; set => m_ratio = value; }
    public virtual string? Name => m_name;
    public virtual uint Time { get => m_time; set => m_time = value; }
    public virtual uint Duration { get => m_duration; set => m_duration = value; }

    /// <summary>The node's total becomes the sum of its children's.</summary>
    public void SetHurt<TKey, TNode>(Dictionary<TKey, TNode> children) where TKey : notnull where TNode : HurtStatisticsData
    {
        long sum = 0;
        foreach (var child in children.Values) sum += child.m_hurt;
        m_hurt = sum;
    }

    /// <summary>Each child's share of this node's total; nothing while the total is below 1 (ratios keep their values).</summary>
    public void SetChildRatio<TKey, TNode>(Dictionary<TKey, TNode> children) where TKey : notnull where TNode : HurtStatisticsData
    {
        if (m_hurt < 1) return;
        float total = m_hurt;
        foreach (var child in children.Values) child.m_ratio = (float)child.m_hurt / total;
    }

    /// <summary>Largest total first, at most once per <see cref="SORT_TIME"/> for this node.</summary>
    public void Sort<TNode>(List<TNode> list) where TNode : HurtStatisticsData
    {
        float now = Engine.Time.realtimeSinceStartup;
        if (now - m_sortTime <= SORT_TIME) return;
        m_sortTime = now;
        if (list.Count < 2) return;
        // node lists are invariant in their element type; the comparison reads the base members only
        list.Sort(static (a, b) => b.m_hurt.CompareTo(a.m_hurt));
    }

    public static int SortByHurt(HurtStatisticsData a, HurtStatisticsData b) => b.m_hurt.CompareTo(a.m_hurt);
}

/// <summary>One scene: the actors in order of first appearance.</summary>
public sealed class HurtStatisticsMap : HurtStatisticsData
{
    public readonly List<IActor> m_actorList = new();
    public readonly Dictionary<ulong, HurtStatisticsActor> m_actorDic = new();

    public List<IActor> ActorList => m_actorList;

    public void InitData(uint mapID)
    {
        m_id = mapID;
        var store = Framework.GameKernel.GetDataCenter()?.GetResBinData();
        var row = store?.GetCurLevelConfig(mapID);
        m_name = row is { } r && !r.Invalid() ? r.name : null;
    }

    public void RefreshData(IActor hit, IActor caster, uint skillID, int hurtKey, long damage)
    {
        var credited = caster;
        // a summon's hits count for its master while the master is in the level (a beast that summoned stays the beast)
        if (caster is NS_Monster.IMonster && LevelActorMgr.Instance.GetMasterActor(caster, false) is { } master) credited = master;
        GetActorData(credited).RefreshHurtData(credited, hit, skillID, hurtKey, damage);
        GetActorData(hit).RefreshBeHurtData(credited, hit, skillID, hurtKey, damage);
    }

    public HurtStatisticsActor GetActorData(IActor actor)
    {
        ulong id = actor.GetID();
        if (!m_actorDic.TryGetValue(id, out var node))
        {
            node = new HurtStatisticsActor { m_actor = actor };
            m_actorDic.Add(id, node);
            m_actorList.Add(actor);
        }
        return node;
    }

    public HurtStatisticsActor? GetActorDataByID(ulong actorID)
    {
        if (m_actorDic.TryGetValue(actorID, out var node)) return node;
        ReleaseLogger.LogError("HurtStatistics", 1, "Admin", "actorID不存在：" + actorID);
        return null;
    }
}

/// <summary>What one actor dealt and took: damage and healing, each way.</summary>
public sealed class HurtStatisticsActor : HurtStatisticsData
{
    public enum StatisticType { Hurt = 0, Cure = 1, BeHurt = 2, BeCure = 3 }

    public readonly HurtStatisticsTable m_hurtTable = new(), m_cureTable = new(), m_beHurtTable = new(), m_beCureTable = new();

    public HurtStatisticsTable GetTable(int hurtType) => hurtType switch
    {
        (int)StatisticType.BeCure => m_beCureTable,
        (int)StatisticType.BeHurt => m_beHurtTable,
        (int)StatisticType.Cure => m_cureTable,
        _ => m_hurtTable,
    };

    public void RefreshHurtData(IActor caster, IActor hit, uint skillID, int hurtKey, long damage)
    {
        m_actor = caster;
        (hurtKey == HurtStatisticsHurtType.CureKey ? m_cureTable : m_hurtTable).RefreshData(caster, hit, skillID, hurtKey, damage);
    }

    public void RefreshBeHurtData(IActor caster, IActor hit, uint skillID, int hurtKey, long damage)
    {
        m_actor = hit;
        (hurtKey == HurtStatisticsHurtType.CureKey ? m_beCureTable : m_beHurtTable).RefreshData(hit, caster, skillID, hurtKey, damage);
    }
}

/// <summary>One of an actor's four tables: its skills.</summary>
public sealed class HurtStatisticsTable : HurtStatisticsData
{
    public readonly List<HurtStatisticsSkill> m_skillList = new();
    public readonly Dictionary<uint, HurtStatisticsSkill> m_skillDic = new();

    public List<HurtStatisticsSkill> SkillList => m_skillList;
    public Dictionary<uint, HurtStatisticsSkill> SkillDic => m_skillDic;

    public void RefreshData(IActor owner, IActor other, uint skillID, int hurtKey, long damage)
    {
        m_actor = owner;
        if (!m_skillDic.TryGetValue(skillID, out var skill))
        {
            skill = new HurtStatisticsSkill();
            skill.InitData(skillID, owner);
            m_skillDic.Add(skillID, skill);
            m_skillList.Add(skill);
        }
        skill.RefreshData(other, skillID, hurtKey, damage);
        SetHurt(m_skillDic);
        SetChildRatio(m_skillDic);
        Sort(m_skillList);
    }
}

/// <summary>One skill in a table (or a pseudo skill): its hurt kinds and its targets.</summary>
public sealed class HurtStatisticsSkill : HurtStatisticsData
{
    public readonly List<HurtStatisticsHurtType> m_hurtTypeList = new();
    public readonly Dictionary<int, HurtStatisticsHurtType> m_hurtTypeDic = new();
    public readonly List<HurtStatisticsTarget> m_targetList = new();
    public readonly Dictionary<ulong, HurtStatisticsTarget> m_targetDic = new();

    public List<HurtStatisticsHurtType> HurtTypeList => m_hurtTypeList;
    public List<HurtStatisticsTarget> TargetList => m_targetList;

    public void InitData(uint skillID, IActor owner)
    {
        m_id = skillID;
        m_actor = owner;
        m_name = skillID switch
        {
            (uint)HurtStatisticsMgr.StatisticsType.NotStatisticsHurt => "未统计伤害瓢字",
            (uint)HurtStatisticsMgr.StatisticsType.NotStatisticsCure => "未统计治疗瓢字",
            (uint)HurtStatisticsMgr.StatisticsType.Buff => "Buff",
            (uint)HurtStatisticsMgr.StatisticsType.Dota => "Dota",
            _ => SkillName(skillID),
        };
    }

    static string? SkillName(uint skillID)
    {
        var store = Framework.GameKernel.GetDataCenter()?.GetResBinData();
        var row = store?.GetSkillXlsData(skillID);
        return row is { } r && !r.Invalid() ? r.szSkillName : null;
    }

    public void RefreshData(IActor other, uint skillID, int hurtKey, long damage)
    {
        // an actor that hits or heals itself adds nothing
        if (ReferenceEquals(other, m_actor)) return;
        SetHurtTypeData(hurtKey, damage);
        SetTargetData(other, skillID, hurtKey, damage);
        m_count++;
    }

    public void SetHurtTypeData(int hurtKey, long damage)
    {
        if (!m_hurtTypeDic.TryGetValue(hurtKey, out var node))
        {
            node = new HurtStatisticsHurtType();
            m_hurtTypeDic.Add(hurtKey, node);
            m_hurtTypeList.Add(node);
        }
        node.SetHurt(hurtKey, damage);
        SetHurt(m_hurtTypeDic);
        SetChildRatio(m_hurtTypeDic);
        Sort(m_hurtTypeList);
    }

    public void SetTargetData(IActor other, uint skillID, int hurtKey, long damage)
    {
        ulong id = other.GetID();
        if (!m_targetDic.TryGetValue(id, out var node))
        {
            node = new HurtStatisticsTarget();
            m_targetDic.Add(id, node);
            m_targetList.Add(node);
        }
        node.RefreshData(other, hurtKey, damage);
        SetChildRatio(m_targetDic);
        Sort(m_targetList);
    }
}

/// <summary>One kind of hit (the hit's effect type) of a skill: count, total and spread.</summary>
public sealed class HurtStatisticsHurtType : HurtStatisticsData
{
    internal const int CureKey = 3;

    public int m_hurtKey;

    public override string? Name => KeyName(m_hurtKey);

    public static string KeyName(int key) => key switch
    {
        1 => "普通攻击",
        3 => "恢复",
        4 => "闪避",
        5 => "物理会心一击",
        6 => "元素会心一击",
        7 => "浩然正气",
        8 => "乘风破浪",
        9 => "借力打力",
        10 => "生生不息",
        11 => "凌波微步",
        12 => "格挡",
        13 => "暴击格挡",
        14 => "暴击",
        15 => "重击",
        16 => "卓越一击",
        17 => "会心一击",
        18 => "致命一击",
        19 => "必杀",
        100 => "新神器攻击",
        103 => "新神器生成护盾",
        _ => "未知：" + key.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    public void SetHurt(int hurtKey, long damage)
    {
        if (damage < m_minHurt) m_minHurt = damage;
        if (damage > m_maxHurt) m_maxHurt = damage;
        m_hurtKey = hurtKey;
        m_count++;
        m_hurt += damage;
        m_avgHurt = m_hurt / m_count;
    }

    public void RefreshData(int hurtKey, long damage) => SetHurt(hurtKey, damage);
}

/// <summary>One actor a skill reached: the total and the hits by kind.</summary>
public sealed class HurtStatisticsTarget : HurtStatisticsData
{
    public void SetCount(int hurtKey)
    {
        switch (hurtKey)
        {
            case 1: m_hitCount++; break;
            case 3:
            case 12: break;
            case 4: m_dodgeCount++; break;
            case >= 13 and <= 19: m_advancedCount++; break;
            default: m_otherCount++; break;
        }
    }

    public void SetHurt(long damage) => m_hurt += damage;

    public void RefreshData(IActor actor, int hurtKey, long damage)
    {
        m_actor = actor;
        m_hurt += damage;
        SetCount(hurtKey);
    }
}
