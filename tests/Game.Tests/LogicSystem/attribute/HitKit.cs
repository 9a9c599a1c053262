using dataconfig;
using Engine;
using Game.Tests.BasicSystem.config;
using Game.Tests.dataconfig;
using Game.Tests.LogicSystem.actor;
using Game.Tests.LogicSystem.skill;
using NS_Actor;
using NS_DataCenter;
using NS_SkillSys;
using Xunit;

namespace Game.Tests.LogicSystem.attribute;

/// <summary>A monster for the hit tests: its HP changes as a monster's do, after the damage pipeline's correction.</summary>
public sealed class HitMonster : NS_Monster.IMonster
{
    public ActorData Data = new();
    public uint SummonLevel;
    public ulong Master;
    public bool Boss;
    public string Record = "";
    /// <summary>The buff messages it was sent: "2207 id", "2208 id".</summary>
    public readonly List<string> Messages = new();
    /// <summary>Every message id it was sent, in order.</summary>
    public readonly List<uint> Heard = new();

    public override bool SendMessage(uint messageID, StateVar? param, List<ulong>? paramList)
    {
        Heard.Add(messageID);
        if (messageID == CalcCenter.eSkillHitRecord && param?.ObjVar is cs.CSSkillEffectNotify msg) Record = RecordingCaster.Show(msg);
        if (messageID is 2207 or 2208) Messages.Add(messageID + " " + param?.interger);
        return base.SendMessage(messageID, param, paramList);
    }

    public override ActorData? GetActorData() => Data;

    public override GameObject? SetObject(ulong gID, GameObject go, int configID, ActorData actorData)
    {
        gameObject = go;
        Data = actorData;
        Data.Initialize(gID, configID, false);
        InitComponents();
        return go;
    }

    public override bool Damage(int nDamgeType, long lDamegHP, IActor? actAttacker, uint affectSkillId, bool bShowTips, bool ZeroHPDeath, object? passthroughInfo, bool isForceDeath)
    {
        CalcCenter.Instance.CalcValueBeforeDamage(actAttacker, this, ref lDamegHP);
        NS_Player.HitPoints.Change(this, nDamgeType, lDamegHP, actAttacker, bShowTips, ZeroHPDeath, passthroughInfo, isForceDeath, false);
        return true;
    }

    public override int GetItemDropIdx() => 0;
    public override void SetItemDropIdx(int idx) { }
    public override bool IsSceneMonster() => false;
    public override void SetSceneMonster(bool value) { }
    public override void SetPatrolRadius(float radius) { }
    public override float GetPatrolRadius() => 0;
    public override void SetPatrolPoints(List<Vector3>? points) { }
    public override List<Vector3>? GetPatrolPoints() => null;
    public override void SetSparePoints(List<Vector3>? points) { }
    public override List<Vector3>? GetSparePoints() => null;
    public override bool IsNormal() => true;
    public override bool IsBoss() => Boss;
    public override bool IsTrapSpotting() => false;
    public override bool IsFliterBeast() => false;
    public override void SetMasterID(ulong id) => Master = id;
    public override ulong GetMasterID() => Master;
    public override long GetMasterID_Helper() => (long)Master;
    public override uint GetSummonSkillID() => 0;
    public override void SetSummonSkillID(uint id) { }
    public List<uint>? SummonMean;
    public override void SetSummonSkillID(uint id, List<uint>? meanValue) => SummonMean = meanValue;
    public override uint GetSummonSkillLevel() => SummonLevel;
    public override void SetSummonSkillLevel(uint level) => SummonLevel = level;
    public override uint GetSummonSkillMean() => 0;
    public override bool IsActorResDelegate() => false;
    public override void SetActorResDelegate(bool value) { }
    public override object? GetMonsterProperty() => null;
    public override void SetNormalLigthActive(bool active) { }
}

/// <summary>A caster that keeps the messages it is sent and the hit record as it hears it (message 2214).</summary>
public sealed class RecordingCaster : TestActor
{
    public readonly List<uint> Messages = new();
    public string Record = "";
    public readonly List<string> Mana = new();

    public override bool CastMp(int CastType, long lAmountMP)
    {
        Mana.Add(CastType + " " + lAmountMP);
        return true;
    }

    public override bool SendMessage(uint messageID, StateVar? param, List<ulong>? paramList)
    {
        Messages.Add(messageID);
        if (messageID == CalcCenter.eSkillHitRecord && param?.ObjVar is cs.CSSkillEffectNotify msg)
        {
            Record = Show(msg);
            Resist = Resists(msg);
        }
        return base.SendMessage(messageID, param, paramList);
    }

    /// <summary>The hit record's resistance bits, one per entry.</summary>
    public string Resist = "";

    public static string Resists(cs.CSSkillEffectNotify msg) => string.Join(",", (msg.HurtLst ?? new()).Select(h => h.ResitanceBit));

    /// <summary>Per entry: actor, "t" type, "r" relation, the "key:value" changes, "b" the buffs as id/level.</summary>
    public static string Show(cs.CSSkillEffectNotify msg)
        => string.Join(";", (msg.HurtLst ?? new()).Select(h => $"{h.ActorID} t{h.iEffectType} r{h.RelationType} "
            + string.Join(",", (h.HurtValue ?? new()).Select(v => $"{v.key}:{v.value}"))
            + " b" + string.Join(",", (h.BuffInfoLst ?? new()).Select(b => $"{b.uiBuffID}/{b.uiBuffLevel}"))));
}

/// <summary>Draws given in order (then 0): the hit and block draws of the formula.</summary>
public sealed class Draws : System.Random
{
    readonly Queue<double> _values;
    public Draws(params double[] values) => _values = new Queue<double>(values);
    public override double NextDouble() => _values.Count > 0 ? _values.Dequeue() : 0;
    protected override double Sample() => NextDouble();
}

/// <summary>Camps as a test sets them, through the actors' group camps: each actor named an enemy gets a camp of its own.</summary>
public static class Camps
{
    static uint s_next = 100;

    public static void Enemies(params IActor[] actors)
    {
        foreach (var a in actors) a.GetActorData()!.mGroupCampID = ++s_next;
    }

    /// <summary>The friend takes the actor's camp.</summary>
    public static void Friend(IActor actor, IActor friend) => friend.GetActorData()!.mGroupCampID = actor.GetActorData()!.mGroupCampID;
}

/// <summary>
/// A hit world: skill tables that the test fills, a caster (id 1) and a monster (id 2) with attribute calculators,
/// enemies by their group camps, the damage centre fresh with the caster owning skill 500, and the stand-ins'
/// questions recorded.
/// </summary>
public sealed class HitKit : IDisposable
{
    public const uint SkillID = 500;
    public readonly SkillKit Skills = new();
    public readonly List<string> Asked = new();
    public readonly RecordingCaster Caster;
    public readonly HitMonster Monster;
    public SkillInfo? Skill;

    public TableKit Tables => Skills.Tables;

    public HitKit()
    {
        CalcCenter.ResetForTests();
        CalcCenter.Instance.Initialize();
        ActorKit.RecordSkillsInto(Asked);
        Caster = Skills.Actor<RecordingCaster>(1);
        Caster.AddComponent(BaseComponentFactory.New_AttrCalcCtrl());
        Caster.AddComponent(BaseComponentFactory.New_SkillCtrl());
        Monster = new HitMonster();
        Monster.SetObject(2, new GameObject("monster"), 200, new ActorData());
        Monster.AddComponent(BaseComponentFactory.New_AttrCalcCtrl());
        Monster.Data.MaxHp = 10000;
        Monster.Data.Hp = 10000;
        LevelActorMgr.Instance.AddActor(Monster, 2);
        Camps.Enemies(Caster, Monster);
        CalcCenter.SkillOf = (a, id) => ReferenceEquals(a, Caster) && id == SkillID ? Skill : null;
    }

    /// <summary>Skill 500 with the given entries (each "enemy ids|friend ids|self ids") and columns.</summary>
    public void SkillRow(string columns, params string[] entries)
    {
        string list(string ids) => "[" + ids + "]";
        var effects = string.Join(",", entries.Select(e => e.Split('|')).Select(p => "{" + list(p[0]) + "," + list(p.Length > 1 ? p[1] : "") + "," + list(p.Length > 2 ? p[2] : "") + ",0}"));
        Tables.LoadRows(typeof(SkillConfig), $"nSkillID={SkillID} uType=1 {columns} EffectIDArray=[{effects}]".Trim());
        Skill = new SkillInfo { m_xlsData = ResBinData.Instance.GetSkillXlsData(SkillID), Owner = Caster };
    }

    public void Perf(params string[] rows) => Tables.LoadRows(typeof(SkillPerfConfig), rows);

    /// <summary>The caster hits the targets with entry <paramref name="order"/>; the record as the caster heard it.</summary>
    public string Hit(uint order, params IActor[] targets)
    {
        Caster.Record = "";
        Assert.True(CalcCenter.Instance.CalcValue(Caster, targets.ToList(), SkillID, order));
        // consumed, then cleared
        Assert.Empty(CalcCenter.Instance.CreateMsg().HurtLst!);
        return Caster.Record;
    }

    public static void Attrs(IActor actor, params (uint id, double value)[] values)
    {
        foreach (var (id, value) in values) actor.AttributeCalcCtrl!.SetSourceVal(EAttrSource.Base, id, value);
    }

    public void Dispose()
    {
        CalcCenter.ResetForTests();
        Skills.Dispose();
    }
}
