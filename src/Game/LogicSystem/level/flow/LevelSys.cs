using dataconfig;
using Framework;
using NS_DataCenter;
using NS_Actor;
using NS_Beast;
using NS_Monster;
using NS_Player;
using NS_SkillSys;

/// <summary>The kernel's key of the single-player level controller, in its slot order.</summary>
public interface ILevelSys
{
    /// <summary>Whether a level runs.</summary>
    bool m_isActive { get; }
    IPlayer? GetHero() => null;
    List<IMonster>? GetAllAliveMonster() => null;
    uint GetCurLevelID() => 0;
    int GetLevelType() => 0;
    /// <summary>The level's data centre (placed content, spare points), none between levels.</summary>
    NS_Level.LevelBatchDataCenter? GetLevelBatchDataCenter() => null;
    IActor? FindAliveActor(ulong id) => null;
    void OnReceiveSkill(uint cmdId, Network.CMsgResult result, MemoryStream? received, MemoryStream? sent) { }
    /// <summary>Applies a locally computed skill effect to the actors it names.</summary>
    void ReceiveHitSkill(cs.CSSkillEffectNotify msg) { }
    NS_Level.LevelBatchMgr? GetLevelBatchMgr() => null;
    IActor? SetMonstersTarget(IActor? target) => null;
    IActor? GetMonstersTarget() => null;
}

namespace NS_Level
{
    /// <summary>
    /// Runs a single-player level: the client spawns its monster waves and computes its hits. The scripts enter and
    /// leave it; the hit calculation hands every locally computed skill effect to <see cref="ReceiveHitSkill"/>.
    /// </summary>
    public sealed class LevelSys : ILevelSys, IUpdateable
    {
        public const string MSG_SPLASH_BLOOD = "MSG_SPLASH_BLOOD";
        public const string MSG_SKILL_DAMAGED = "MSG_SKILL_DAMAGED";
        public const string MSG_KILLED_MONTERS_INFRAME = "MSG_KILLED_MONTERS_INFRAME";
        public const string MSG_ON_ROBOT_LOAD_COMPLETE = "MSG_ON_ROBOT_LOAD_COMPLETE";
        public const uint CS_DO_SKILL_NOTIFY = 2142;
        const int CurHpKey = 37;

        public uint m_uiLevelID;
        public int checkSkillKilledNum = 9999;
        public const int AI_TREE_RETAIN_NUM = 9;
        public Dictionary<int, int>? m_allMonsterItemDropIdx;
        public LevelConfig m_levelConfig;
        public readonly LevelBatchMgr m_LevelBatchMgr = new();
        public LevelBatchDataCenter? m_LevelBatchDataCenter;
        public readonly LevelMonsterContainer m_LevelMonsterDieProcess = new();
        public readonly List<IPlayer> m_listAllPlayer = new();
        public bool m_isActive { get; set; }
        public IActor? m_mosntersTarget;
        public float mTriggerSplashBloodCount = 3f;
        public cs.CSDoSkillNotify? resData = new();
        bool m_needCountHurt;
        public readonly Dictionary<long, long> m_actorHurtData = new(20);
        public readonly List<long> heroCasterIdList = new(10);

        static bool Dev => !BuilderHelper.IsRelease;

        public LevelSys()
        {
            // a data file replaced by the scripts rebuilds the waves from it
            LevelBatchDataCenter.RebuildBatches = dc =>
            {
                if (!m_isActive) return;
                m_LevelBatchMgr.Uninitialize();
                m_LevelBatchMgr.Initialize(dc, m_levelConfig);
            };
        }

        public void Update() { }

        public bool NeedCountHurt { get => m_needCountHurt; set => m_needCountHurt = value; }

        // ---- the level's course ----

        public void Enter(uint levelId)
        {
            ReleaseLogger.Log("Level", 3, "Admin", "LevelSys.Enter " + levelId);
            TimeCostLog.Instance.WriteLog(TimeCostType.ClearData);
            SummonMonsterMgr.Instance.ResetData();
            RemoveAllPlayer();
            TimeCostLog.Instance.WriteLog(TimeCostType.ClearData);
            m_isActive = true;
            // the two controllers never run together
            if (GameKernel.GetLevelSysMulti() is LevelSysMulti multi) multi.m_isActive = false;
            TimeCostLog.Instance.WriteLog(TimeCostType.StartLevel);
            StartLevel(levelId);
            TimeCostLog.Instance.WriteLog(TimeCostType.StartLevel);
            m_actorHurtData.Clear();
            m_needCountHurt = false;
            // the hits' damage notice hands the scripts this list: its handle in the scripts stays, so a hit does
            // not make it again after the scripts' collector took it
            LuaNotifier.Instance.Hold(heroCasterIdList);
            // and the living monsters' list, which the scripts read every frame: a new handle of it is the class's
            // long qualified name made again
            LuaNotifier.Instance.Hold(m_LevelMonsterDieProcess.GetAllAliveMonster());
            LevelActorMgr.Instance.HoldForScripts();
            LevelScriptClasses.Prepare();
        }

        public void StartLevel(uint levelId)
        {
            TimeCostLog.Instance.WriteLog(TimeCostType.Three);
            m_uiLevelID = levelId;
            m_allMonsterItemDropIdx = null;
            m_mosntersTarget = null;
            if (levelId == 0 && Dev) ReleaseLogger.LogWarning("Level", 3, "Admin", "invalid level_id");
            m_levelConfig = ResBinData.Instance.GetLevelInfoByID(levelId);
            SceneMgr.Instance.IsPeaceMap = LevelRules.IsPeaceMap(m_levelConfig);
            var splash = ResBinData.Instance.GetCommConfigByID(5);
            if (!splash.Invalid() && LevelMonsterContainer.ParseFloat(splash.para1) is float threshold) mTriggerSplashBloodCount = threshold;
            m_LevelBatchDataCenter = LevelObjectMgr.Instance.GetLevelBatchDataCenter();
            m_LevelBatchMgr.Uninitialize();
            m_LevelBatchMgr.Initialize(m_LevelBatchDataCenter, m_levelConfig);
            m_LevelMonsterDieProcess.Uninitialize();
            m_LevelMonsterDieProcess.Initialize();
            // the lists of the living take room for the level's monsters now rather than as its waves come
            int monsters = m_LevelBatchMgr.LevelMonsterCount();
            m_LevelMonsterDieProcess.ReserveRoom(monsters);
            LevelActorMgr.Instance.ReserveMonsters(monsters);
            LevelObjectMgr.Instance.ReserveFlockRoom(monsters + m_LevelBatchMgr.LevelVolumeCount());
            LevelObjectMgr.Instance.PreladMonsterFinish(false);
            var hero = GetHero();
            if (hero != null)
            {
                // the equipment's skill effects are the data service's own component, which outlives the level
                if (GameKernel.GetDataCenter()?.GetEquip2SkillPerfCompData() is BaseComponent equip
                    && !ReferenceEquals(hero.GetComponent(ComponentType.COMP_EQUIP2_SKILL_PERF_CTRL), equip))
                {
                    hero.RemoveComponent(ComponentType.COMP_EQUIP2_SKILL_PERF_CTRL);
                    hero.AddComponent(equip);
                }
                if (hero.GetComponent(ComponentType.COMP_SKILL_RELATION_CTRL) == null)
                    hero.AddComponent(BaseComponentFactory.New_PassMapActiveSkillComp());
                if (IsCtrlResistanceMap() && hero.GetComponent(ComponentType.COMP_DERATE_CTRL) == null)
                    hero.AddComponent(BaseComponentFactory.New_DerateCtrlComp());
                hero.RemoveChangeBodyBuff();
            }
            SpeedComp.IsSingleSys = true;
        }

        public void Exit() => ClearLevel();

        public void ClearLevel()
        {
            m_LevelBatchDataCenter = null;
            var hero = GetHero();
            if (hero != null)
            {
                hero.RemoveComponent(ComponentType.COMP_DERATE_CTRL);
                hero.RemoveComponent(ComponentType.COMP_EQUIP2_SKILL_PERF_CTRL);
                hero.RemoveComponent(ComponentType.COMP_SKILL_RELATION_CTRL);
            }
            SpeedComp.IsSingleSys = false;
            m_LevelMonsterDieProcess.Uninitialize();
            m_LevelBatchMgr.Uninitialize();
            LevelObjectMgr.Instance.Uninitialize();
            RemoveAllPlayer();
            LevelActorMgr.Instance.DestroyAllActors();
            if (hero != null)
            {
                if (hero.IsDied) hero.Realive();
                LevelActorMgr.Instance.AddActor(hero, hero.GetID());
            }
            m_uiLevelID = 0;
            m_allMonsterItemDropIdx = null;
            NS_AI.BehaviorCacheMgr.Instance.RetainAssetByNum(AI_TREE_RETAIN_NUM);
            m_isActive = false;
        }

        public void ReadyOver() => m_LevelBatchMgr.Uninitialize();

        public bool IsAllBatchOver() => m_LevelBatchMgr.IsAllBatchOver();

        public void AllMonsterDie() => m_LevelMonsterDieProcess.AllMonsterDie();

        public void AllMonsterStand() => m_LevelMonsterDieProcess.AllMonsterStand();

        public void SetActive(bool active) => m_isActive = active;

        public bool IsActive() => m_isActive;

        // ---- actors ----

        public IMonster? CreateMonster(int configId, float x, float y, float z) => CreateMonster(configId, x, y, z, 0, 0, 0);

        public IMonster? CreateMonster(int configId, float x, float y, float z, float rx, float ry, float rz) =>
            LevelObjectMgr.Instance.CreateMontserObject(configId, new Vector3(x, y, z), new Vector3(rx, ry, rz), Vector3.One, false, 0, true);

        public IBeast? CreateBeast(ulong id, int configId, IActor? owner, float x, float y, float z, float rx, float ry, float rz,
            bool born, bool isSrvControl, NLua.LuaFunction? callback)
        {
            var beast = LevelObjectMgr.Instance.CreateBeastObject(configId, new Vector3(x, y, z), new Vector3(rx, ry, rz), Vector3.One, id, born,
                isSrvControl, owner, callback, true);
            if (beast == null) return null;
            if (beast.GetComponent(ComponentType.COMP_ATTR_CALC_CTRL) == null) beast.AddComponent(BaseComponentFactory.New_AttrCalcCtrl());
            // in a single-player level the beast moves locally
            beast.RemoveComponent(ComponentType.COMP_BEAST_TRANS_SYNC);
            beast.RemoveComponent(ComponentType.COMP_MULTI_BEAST_TRANS_SYNC);
            return beast;
        }

        public IPlayer? CreateOtherPlayer(long id, int roleId, Action<bool>? onComplete)
        {
            var factory = GameKernel.GetActorFactory();
            IPlayer? made = null;
            var actor = factory?.CreateActorByType((int)ActorFactory.ActorType.TYPE_PLAYER, unchecked((ulong)id), roleId,
                GameKernel.GetDataCenter()?.GetPlayerData() as ActorData, (go, a) =>
                {
                    if (a is not IPlayer p) return;
                    p.RefreshExterior(true, true, onComplete);
                    LuaNotifier.Instance.dispatchCmd(MSG_ON_ROBOT_LOAD_COMPLETE, p);
                }, true, null, -1);
            // a factory result that is no player is not kept
            if (actor is not IPlayer player) return null;
            made = player;
            BaseComponentFactory.AddComp2Actor(made, BaseComponentFactory.ActorType4Comp.ROBOT);
            made.SetID(unchecked((ulong)id));
            if (IsCtrlResistanceMap()) made.AddComponent(BaseComponentFactory.New_DerateCtrlComp());
            LevelActorMgr.Instance.AddActor(made, id);
            m_listAllPlayer.Add(made);
            return made;
        }

        public void RemoveOtherPlayer(long id)
        {
            for (int i = m_listAllPlayer.Count - 1; i >= 0; i--)
            {
                if (m_listAllPlayer[i].GetID() != unchecked((ulong)id)) continue;
                m_listAllPlayer.RemoveAt(i);
                LevelActorMgr.Instance.RemoveActor(id);
            }
        }

        public void RemoveAllPlayer()
        {
            for (int i = m_listAllPlayer.Count - 1; i >= 0; i--)
            {
                var p = m_listAllPlayer[i];
                p.ClearData();
                LevelObjectMgr.Instance.PushIObjectParent(p);
            }
            m_listAllPlayer.Clear();
        }

        public void SetCDMonsterInfo(uint monsterId, uint reviveTime) => m_LevelBatchDataCenter?.SetCDMonsterInfo(monsterId, reviveTime);

        public Dictionary<int, int> GetAllMonsterItemDropIdx()
        {
            if (m_allMonsterItemDropIdx != null) return m_allMonsterItemDropIdx;
            var map = new Dictionary<int, int>();
            m_LevelBatchDataCenter?.GetAllMonsterItemDropIdx(map);
            m_LevelBatchMgr.GetAllMonsterItemDropIdx(map);
            return m_allMonsterItemDropIdx = map;
        }

        public IActor? SetMonstersTarget(IActor? target)
        {
            var previous = m_mosntersTarget;
            m_mosntersTarget = target;
            return previous;
        }

        public IActor? GetMonstersTarget() => m_mosntersTarget;

        public Dictionary<long, long> GetHurtData() => m_actorHurtData;

        public long GetHurtByID(long id) => m_actorHurtData.GetValueOrDefault(id);

        public void CheckSkillKilled(int num) => checkSkillKilledNum = num;

        public IPlayer? GetHero() => GameKernel.GetPlayer();

        public bool IsAllMonsterDied() => m_LevelMonsterDieProcess.GetAllAliveMonster() is not { Count: > 0 };

        public List<IMonster>? GetAllAliveMonster() => m_LevelMonsterDieProcess.GetAllAliveMonster();

        public IActor? FindAliveActor(ulong id) => LevelActorMgr.Instance.GetActor(id);

        public IMonster? FindAliveMonsterByID(ulong id) => m_LevelMonsterDieProcess.GetAllAliveMonster().Find(m => m.GetID() == id);

        public IMonster? FindAliveMonsterByConfigID(int configId) => m_LevelMonsterDieProcess.GetAllAliveMonster().Find(m => m.GetConfigID() == configId);

        public uint GetCurLevelID() => m_uiLevelID;

        public int GetLevelType() => (int)(m_uiLevelID / 1000 % 100);

        public int GetMapType() => LevelRules.GetMapType(m_levelConfig);

        public bool IsPkScene() => LevelRules.IsPkScene(m_levelConfig);

        public bool IsCtrlResistanceMap() => LevelRules.IsCtrlResistanceMap(m_levelConfig);

        public LevelBatchMgr GetLevelBatchMgr() => m_LevelBatchMgr;

        public LevelBatchDataCenter? GetLevelBatchDataCenter() => m_LevelBatchDataCenter;

        /// <summary>Seconds from the start of 1970 (UTC, seen in local time) to the local date-time given.</summary>
        public static double ConvertDateTime2Int(DateTime time)
        {
            var start = TimeZoneInfo.ConvertTimeFromUtc(new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc), TimeZoneInfo.Local);
            return (DateTime.SpecifyKind(time, DateTimeKind.Unspecified) - DateTime.SpecifyKind(start, DateTimeKind.Unspecified)).TotalSeconds;
        }

        public void Debug() => m_LevelBatchMgr.Debug();

        // ---- skills ----

        public void OnReceiveSkill(uint cmdId, Network.CMsgResult result, MemoryStream? received, MemoryStream? sent)
        {
            if (cmdId != CS_DO_SKILL_NOTIFY || result != Network.CMsgResult.NoError || resData == null || received == null) return;
            resData.AttrList?.Clear();
            resData.Clear();
            cs.CSDoSkillNotify.Deserialize(received, resData);
            var caster = LevelActorMgr.Instance.GetActor(resData.CasterID);
            if (caster == null) return;
            if (resData.ActorID != 0)
                caster.targetCtrl?.SetTargetID((uint)TargetComp.TargetType.E_ACTOR_PRE_TARGET, resData.ActorID, resData.SkillID, true);
            caster.skillCtrl?.CastActiveSkillNotSendSrv(resData.SkillID, false, false, null);
            if (resData.CurPos != null) caster.SetPosition(UtilTool.TripleToVector3(resData.CurPos));
            if (resData.Dir != null) caster.SetDir(UtilTool.TripleToVector3(resData.Dir), true);
        }

        static bool IsLoss(cs.CSHurt h) => h.key == CurHpKey && h.value < 0;

        // walked by hand: the predicate's delegate would be made at the fight's first hit
        static bool HasLoss(List<cs.CSHurt> values)
        {
            foreach (var h in values)
                if (IsLoss(h)) return true;
            return false;
        }

        public void ReceiveHitSkill(cs.CSSkillEffectNotify effect)
        {
            var registry = LevelActorMgr.Instance;
            var caster = registry.GetActor(effect.CasterID);
            if (caster == null || caster.IsDied) return;
            long casterKey = unchecked((long)effect.CasterID);
            if (m_needCountHurt && !m_actorHurtData.ContainsKey(casterKey)) m_actorHurtData[casterKey] = 0;
            IActor? hero = GetHero() ?? registry.GetHero();
            ulong heroId = hero?.GetID() ?? 0;
            bool heroBeastCaster = caster is IBeast && (caster.GetActorData() as BeastData)?.m_belongID == heroId && hero != null;
            bool heroSide = caster.m_IsHero || (caster is IMonster && hero != null && registry.IsHeroOrBelongHero(caster));
            int npcId = 0;
            uint statSkill = effect.SkillID;
            if (heroSide && caster is IMonster)
            {
                npcId = caster.GetConfigID();
                statSkill = 0;
            }
            // the id list is the scripts' view of this effect alone
            heroCasterIdList.Clear();
            SkillPassthroughInfo? pass = null;
            if (effect.SkillID != 0)
            {
                // an effect of a skill the caster does not own is not applied
                if (caster.skillCtrl?.GetKnownSkill(effect.SkillID) is not SkillInfo skill) return;
                pass = SkillPassthroughInfo.Get();
                skill.GetPropertySkillPassthroughInfo(pass, (int)effect.OrderID, 0);
            }
            try
            {
                int kills = 0, damaged = 0;
                bool hurtResult = false;
                var hurts = effect.HurtLst;
                if (hurts != null)
                    foreach (var hurt in hurts)
                    {
                        var target = registry.GetActor(hurt.ActorID);
                        if (target == null || target.IsDied) continue;
                        var values = hurt.HurtValue;
                        if (m_needCountHurt && values != null)
                            foreach (var h in values)
                                if (IsLoss(h)) m_actorHurtData[casterKey] += -h.value;
                        long hpBefore = target.GetActorData()?.mHp ?? 0;
                        if (values != null)
                        {
                            bool targetHeroBeast = target is IBeast && hero != null && (target.GetActorData() as BeastData)?.m_belongID == heroId;
                            bool tips = heroSide || target.m_IsHero || targetHeroBeast || heroBeastCaster;
                            hurtResult |= target.CastSkillHurt(hurt.iEffectType, values, caster, effect.SkillID, tips, false, true, pass);
                            if ((heroSide || heroBeastCaster) && !target.m_IsHero && HasLoss(values)) damaged++;
                        }
                        if (hurt.BuffInfoLst != null)
                            foreach (var buff in hurt.BuffInfoLst)
                                target.AddBuffOrPerf(buff.uiBuffID, caster, buff.uiBuffLevel == 0 ? 1 : buff.uiBuffLevel, false, 1);
                        var at = hurt.SkillPos != null ? UtilTool.TripleToVector3(hurt.SkillPos) : Vector3.Zero;
                        target.ReceiveActiveHitSkill(caster, hurt.RelationType, effect.SkillID, effect.OrderID, true, at, hurt.ResitanceBit > 0, heroBeastCaster);
                        SkillSysStatisticsLog.Instance.StatictisHP(target, heroSide, statSkill, unchecked((uint)npcId), target.GetActorData()?.mHp ?? 0, hpBefore);
                        if (target.IsDied && target is IMonster) kills++;
                        if (heroSide || HitsForHero(caster)) heroCasterIdList.Add(unchecked((long)target.GetID()));
                    }
                if (kills >= mTriggerSplashBloodCount) LuaNotifier.Instance.dispatchCmd(MSG_SPLASH_BLOOD, true);
                if (damaged > 0 && hurtResult && (heroSide || heroBeastCaster))
                    LuaNotifier.Instance.dispatchCmd(MSG_SKILL_DAMAGED, damaged, effect.KillNum, caster.m_IsHero, heroCasterIdList);
                if (kills >= checkSkillKilledNum) LuaNotifier.Instance.dispatchCmd(MSG_KILLED_MONTERS_INFRAME);
            }
            finally
            {
                if (pass != null) SkillPassthroughInfo.Recovery(pass);
            }
        }

        // a monster whose living master is the hero or a hero's beast, or a hero's beast itself
        static bool HitsForHero(IActor caster)
        {
            if (caster is IMonster m)
            {
                var master = LevelActorMgr.Instance.GetActor(m.GetMasterID());
                return master != null && !master.IsDied && (master.m_IsHero || master.modelType == ModelType.HeroBeast);
            }
            return caster.modelType == ModelType.HeroBeast;
        }
    }
}
