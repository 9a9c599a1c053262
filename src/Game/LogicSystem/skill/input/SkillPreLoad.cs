using dataconfig;
using Engine;
using NS_Actor;
using NS_DataCenter;
using NS_Player;
using EnumEfType = NewEffectManager.EnumEfType;

namespace NS_SkillSys
{
    /// <summary>One effect waiting to be created ahead of use, and whose effect it is.</summary>
    public sealed class skillEf
    {
        public string path = "";
        public EnumEfType efType;
    }

    /// <summary>What the preloader creates things through (tests record the calls instead).</summary>
    public interface ISkillPreloadTargets
    {
        void PreCreateEffect(string path, EnumEfType efType);
        void PreCreateMissile(string name, int count);
        void PreCreateChain(string name);
        void PreCreateMonsters(Dictionary<int, int> monsters);
    }

    /// <summary>
    /// Loads ahead of use what a scene's skills need: it walks each skill once (its atoms, hit skills, summons and
    /// variants), queues the effects, missile visuals and chain segments they name and the monsters they summon, and
    /// creates the queued objects a few per frame. It also holds the hero-freeze texture for the scripts.
    /// </summary>
    public sealed class SkillPreLoad
    {
        public const string FreezeTexPath = "UITextures/Hero_Freeze";
        public const int EffectsPerFrame = 4;
        public const int ChainsPerFrame = 4;
        public const int IdleRequests = 100;

        static SkillPreLoad? s_instance;

        /// <summary>The preloader, made on first use.</summary>
        public static SkillPreLoad Instance => s_instance ??= new SkillPreLoad();

        sealed class RealTargets : ISkillPreloadTargets
        {
            public void PreCreateEffect(string path, EnumEfType efType) => NewEffectManager.PreCreatePrefabs(path, true, efType, 1);
            public void PreCreateMissile(string name, int count) => MissileMgr.Instance.PreCreateMissileObject(name, count);
            public void PreCreateChain(string name) => ChainLightningFactory.Instance.PreCreateChain(name);
            public void PreCreateMonsters(Dictionary<int, int> monsters) => NS_Level.LevelObjectMgr.Instance.AddExtPreloadInfo(monsters);
        }

        /// <summary>Where queued objects are created.</summary>
        public ISkillPreloadTargets Targets = new RealTargets();

        readonly Stack<skillEf> skillEfLst = new();
        bool m_bInit;
        public readonly Dictionary<int, int> m_dictNeedLoadNpc = new();
        public readonly Dictionary<int, int> m_dictTmpLoadNpc = new();
        public readonly Dictionary<int, int> m_dictNpcSkill = new();
        public readonly Dictionary<uint, int> m_dictSkill = new();
        public readonly Queue<skillEf> mNeedLoadSkillEffect = new();
        public readonly Dictionary<string, int> dictEffect = new(StringComparer.Ordinal);
        public readonly List<string> mNeedLoadMissile = new();
        public readonly Dictionary<string, int> dictMissile = new(StringComparer.Ordinal);
        public readonly List<string> mNeedLoadChain = new();
        public readonly Dictionary<string, int> dictChain = new(StringComparer.Ordinal);
        Texture2D? mFreezeTex;
        uint mFreezeTexId;
        IDSet m_allPlayerSkillSet = IDSet.DummyObj;
        int m_curLoad;
        Callback<string>? m_onSceneLoadStart;

        static IResBinData Tables => ResBinData.Instance;

        // ---- life cycle ----

        public void Initialize()
        {
            RegisterEvent();
            try
            {
                // the loader is up before the skills start; a world without one (a tool, a test) has no freeze texture
                var loader = Zorv.ResourceSys.ResourceManager.Exists ? Zorv.ResourceSys.ResourceManager.Instance : null;
                if (loader != null) mFreezeTexId = loader.LoadSync<Texture2D>(FreezeTexPath, out mFreezeTex);
            }
            catch (Exception e)
            {
                ReleaseLogger.LogError("Skill", 2, "Admin", "SkillPreLoad: the freeze texture did not load: " + e.Message);
            }
            if (!HardwareManager.Instance.IsIOSAndBelowIphone6()) PreReadSkillFile();
        }

        public void UnInitialize()
        {
            m_allPlayerSkillSet = IDSet.DummyObj;
            if (mFreezeTexId != 0) Zorv.ResourceSys.ResourceManager.Instance?.Unload(ref mFreezeTexId);
            mFreezeTexId = 0;
            mFreezeTex = null;
            ClearData_Impl(0);
            UnRegisterEvent();
        }

        public void RegisterEvent()
        {
            if (m_bInit) return;
            m_bInit = true;
            Messenger.AddListener(MSG_DEFINE.MSG_SCENE_LOAD_START, m_onSceneLoadStart ??= id => ClearData_Impl(uint.TryParse(id, out var v) ? v : 0));
        }

        public void UnRegisterEvent()
        {
            if (!m_bInit) return;
            m_bInit = false;
            if (m_onSceneLoadStart != null) Messenger.RemoveListener(MSG_DEFINE.MSG_SCENE_LOAD_START, m_onSceneLoadStart);
        }

        public void OnClearData() => ClearData_Impl(0);

        /// <summary>Forgets what was walked and queued for the scene left; what still waits in the queues drains on.</summary>
        public void ClearData_Impl(uint sceneid)
        {
            m_dictNeedLoadNpc.Clear();
            m_dictSkill.Clear();
            m_dictNpcSkill.Clear();
            dictEffect.Clear();
            m_shapesNeeded.Clear();
            m_hitCopies.Clear();
        }

        public Texture2D? GetFreezeTex() => mFreezeTex;

        public void PreloadMonsterSkills() { }

        // ---- the skill-file pre-read ----

        public void PreReadSkillFile()
        {
            var set = Tables.GetIDSetByID(15);
            if (!set.Invalid())
            {
                m_allPlayerSkillSet = set;
                PreRead(set, 1);
            }
            PreRead(Tables.GetIDSetByID(106), 15);
            PreRead(Tables.GetIDSetByID(5), 15);
            PreRead(Tables.GetIDSetByID(24), 5);
        }

        static void PreRead(IDSet set, int count)
        {
            if (set.Invalid()) return;
            var ids = set.set;
            for (int i = 0; i < ids.Count; i++) SkillCfgDataMgr.Instance.PreLoadSkill(ids[i], count);
        }

        /// <summary>One step of the pre-read over all player skills; nothing once the set is done.</summary>
        public void LoadReadFile()
        {
            if (m_allPlayerSkillSet.Invalid()) return;
            var ids = m_allPlayerSkillSet.set;
            if (m_curLoad >= 0 && m_curLoad < ids.Count)
            {
                SkillCfgDataMgr.Instance.PreLoadSkill(ids[m_curLoad], 1);
                m_curLoad++;
            }
            else
            {
                m_allPlayerSkillSet = IDSet.DummyObj;
                m_curLoad = -1;
            }
        }

        // ---- the walks ----

        public void PreLoadHeroSkill()
        {
            PreLoadGetHitSkill();
            if (SkillInputCtrl.PlayerDataSource() is not { } data) return;
            if (data.GetActiveSkillGroup() is Dictionary<int, stSkillGroup> active)
                for (int key = 1; key <= 6; key++)
                    if (active.TryGetValue(key, out var g))
                        foreach (var info in g.skillGroup)
                            PreLoadSkill(info.GetID(), EnumEfType.HERO);
            if (data.GetNormalSkillGroup() is Dictionary<int, stSkillGroup> normal)
                foreach (var g in normal.Values)
                    for (int i = g.skillGroup.Count - 1; i >= 0; i--)
                        PreLoadSkill(g.skillGroup[i].GetID(), EnumEfType.HERO);
        }

        public void PreLoadGetHitSkill()
        {
            TimeCostLog.Instance.WriteLog(TimeCostType.PreLoadGetHitSkill);
            var set = Tables.GetIDSetByID(12);
            if (!set.Invalid())
            {
                var ids = set.set;
                for (int i = 0; i < ids.Count; i++) PreLoadSkill(ids[i], EnumEfType.MONSTER);
            }
            TimeCostLog.Instance.WriteLog(TimeCostType.PreLoadGetHitSkill);
        }

        public void PreLoadRobotSkills(List<uint>? lstSkill) => PreLoadPlayerSkills(lstSkill);

        public void PreLoadTeammberSkill(List<uint>? lstID) => PreLoadPlayerSkills(lstID);

        void PreLoadPlayerSkills(List<uint>? ids)
        {
            if (ids == null) return;
            foreach (var id in ids) PreLoadSkill(id, EnumEfType.PLAYER);
        }

        public void PreLoadSkill(Dictionary<int, int>? dictMonster, bool isSrvControl)
        {
            if (dictMonster == null) return;
            TimeCostLog.Instance.WriteLog(TimeCostType.PreLoadMultiLevelMonsterSkill);
            foreach (var (id, count) in dictMonster)
            {
                m_walkActors = Math.Max(1, count);
                PreLoadMonsterSkill(id);
            }
            m_walkActors = 1;
            TimeCostLog.Instance.WriteLog(TimeCostType.PreLoadMultiLevelMonsterSkill);
        }

        public void PreLoadSingleSkill(int monsterID) => PreLoadMonsterSkill(monsterID);

        // the actors the skills being walked belong to, so many of what they show at once made ahead
        int m_walkActors = 1;

        /// <summary>Copies of a hit skill made ahead: one for each target a wide hit may reach at once.</summary>
        public const int HitCopies = 16;
        readonly HashSet<uint> m_hitCopies = new();

        // the hit skill's copies, their containers and atoms pooled while the scene loads, so the fight's hits on
        // many targets at once take pooled ones
        void PrepareHitCopies(uint hitSkillID)
        {
            if (hitSkillID == 0 || !m_hitCopies.Add(hitSkillID)) return;
            SkillCfgDataMgr.Instance.PreLoadSkill(hitSkillID, HitCopies);
        }
        // the ground warnings the walked skills may show at once, by shape: a warning atom for each of its actors
        readonly Dictionary<string, int> m_shapesNeeded = new(StringComparer.Ordinal);

        void PrepareShape(string shape)
        {
            int n = m_shapesNeeded.GetValueOrDefault(shape) + m_walkActors;
            m_shapesNeeded[shape] = n;
            DrawHelp.Instance.Prepare(shape, n);
        }

        public void PreLoadMonsterSkill(int monsterID)
        {
            if (m_dictNpcSkill.ContainsKey(monsterID)) return;
            var row = Tables.GetMonsterAttrByID(monsterID);
            if (row.Invalid()) return;
            m_dictNpcSkill[monsterID] = 1;
            var skills = row.skilllist;
            for (int i = skills.Count - 1; i >= 0; i--) PreLoadSkill(skills[i], EnumEfType.MONSTER);
        }

        /// <summary>Walks one skill once per scene: queues what its atoms name, then its summons and (the hero's) variants.</summary>
        public void PreLoadSkill(uint skillID, EnumEfType efType)
        {
            if (skillID == 0 || m_dictSkill.ContainsKey(skillID)) return;
            var row = Tables.GetSkillXlsData(skillID);
            if (row.Invalid()) return;
            // marked before the atoms are walked: a skill naming itself, or a cycle of hit skills, is walked once
            m_dictSkill[skillID] = 1;
            IActor? hero = Framework.GameKernel.GetDataCenter()?.GetHero() as IActor ?? LevelActorMgr.Instance.GetHero();
            var scd = SkillCfgDataMgr.Instance.CreateSkillConfDataByPath(row, null);
            try
            {
                var atoms = scd.m_lstSkillProperty;
                for (int i = 0; i < atoms.Count; i++) WalkAtom(skillID, atoms[i], hero, efType);
            }
            finally
            {
                scd.Recovery();
            }
            QueueSummons(row.EffectIDArray);
            if (efType != EnumEfType.HERO) return;
            var variants = row.TrueSkillEffectID1;
            for (int i = 0; i < variants.Count; i++)
            {
                var ext = Tables.GetSkillConfigExtendByID(variants[i]);
                if (!ext.Invalid()) QueueSummons(ext.EffectIDArray);
            }
        }

        void QueueSummons(StructArray<SkillConfig.InternalType_EffectIDArray> summons)
        {
            for (int i = summons.Count - 1; i >= 0; i--) QueueSummon((int)summons[i].NpcID);
        }

        void QueueSummons(StructArray<SkillConfigExtend.InternalType_EffectIDArray> summons)
        {
            for (int i = summons.Count - 1; i >= 0; i--) QueueSummon((int)summons[i].NpcID);
        }

        void QueueSummon(int id)
        {
            if (id <= 0 || m_dictNeedLoadNpc.ContainsKey(id)) return;
            m_dictNeedLoadNpc[id] = 1;
            m_dictTmpLoadNpc[id] = 1;
            PreLoadMonsterSkill(id);
        }

        void WalkAtom(uint skillID, SkillProperty sp, IActor? hero, EnumEfType efType)
        {
            sp.isPreCreate = true;
            switch (sp.m_skillProType)
            {
                case eSkillPro.eSkillPro_AcotrEffect:
                case eSkillPro.eSkillPro_PosEffect:
                    if (sp is EffectProperty effect) Add2LoadEffect(effect.m_strEffectPath, efType);
                    break;
                case eSkillPro.eSkillPro_EffectIdEffect:
                    if (sp is EffectIDProperty byId) AddEffectPreLoadByCfg(Tables.GetEffectCfgByCondition(unchecked((uint)byId.mEffectId), hero, true));
                    break;
                case eSkillPro.eSkillPro_ScopeCircle:
                case eSkillPro.eSkillPro_ScopeFan:
                case eSkillPro.eSkillPro_ScopeRect:
                    WalkAttack(skillID, sp, efType);
                    if (sp is SkillScopeBaseProperty scope && scope.m_nChainID != 0)
                        Count(Tables.GetEffectCfgByCondition(unchecked((uint)scope.m_nChainID), hero, true), mNeedLoadChain, dictChain);
                    break;
                case eSkillPro.eSkillPro_Missile:
                case eSkillPro.eSkillPro_SplitMissile:
                    WalkAttack(skillID, sp, efType);
                    if (sp is SkillMissileProperty missile)
                    {
                        Count(Tables.GetEffectCfgByCondition(unchecked((uint)missile.m_effectID), hero, true), mNeedLoadMissile, dictMissile);
                        AddEffectPreLoadByCfg(Tables.GetEffectCfgByID(unchecked((uint)missile.m_endEffectID)));
                    }
                    break;
                case eSkillPro.eSkillPro_DrawRing:
                    // the ground warning's shape is made here rather than at the fight's first warning
                    if (sp is SkillDrawRingProperty ring) PrepareShape(DrawHelp.RingShape(ring.m_nAngle));
                    break;
                case eSkillPro.eSkillPro_DrawRect:
                    PrepareShape(DrawHelp.RectShape());
                    break;
                case eSkillPro.eSkillPro_ShockScreen:
                    // the camera's shake object is made once, here rather than at the fight's first shake
                    NS_Battle.ShockScreenCtrl.Instance.Prepare();
                    break;
            }
        }

        void WalkAttack(uint skillID, SkillProperty sp, EnumEfType efType)
        {
            if (sp is not SkillAttackBaseProperty atk) return;
            PreLoadSkill(atk.m_hitSkillID, EnumEfType.HERO);
            PrepareHitCopies(atk.m_hitSkillID);
            // the (skill, order) pair its hit message carries
            SkillSys.Instance?.PrepareHitPair(skillID, atk.m_nOrder);
            PreLoadSkill(atk.GetHitSkillID4C, EnumEfType.HERO);
            PreLoadSkill(atk.m_pvpEnemySkillID, EnumEfType.HERO);
            Add2LoadEffect(atk.EffectName, efType);
            Add2LoadEffect(atk.OtherEffectName, efType);
        }

        static void Count(EffectConfig row, List<string> names, Dictionary<string, int> counts)
        {
            if (row.Invalid()) return;
            string name = EffectUtils.GetEffectName(row, true, false);
            if (counts.TryGetValue(name, out var n)) counts[name] = n + 1;
            else
            {
                names.Add(name);
                counts[name] = 1;
            }
        }

        // ---- queueing effects ----

        public void Add2LoadEffect(string? path, EnumEfType efType)
        {
            path ??= "";
            if (dictEffect.ContainsKey(path) || path.Contains(';')) return;
            Queue(path, efType);
        }

        public void AddEffectPreLoadByCfg(EffectConfig row)
        {
            if (row.Invalid()) return;
            string name = EffectUtils.GetEffectName(row, true, false);
            if (string.IsNullOrEmpty(name) || dictEffect.ContainsKey(name) || name.Contains(';')) return;
            Queue(name, EnumEfType.HERO);
        }

        void Queue(string path, EnumEfType efType)
        {
            var ef = skillEfLst.Count > 0 ? skillEfLst.Pop() : new skillEf();
            ef.path = path;
            ef.efType = efType;
            mNeedLoadSkillEffect.Enqueue(ef);
            dictEffect[path] = 0;
        }

        void Give(skillEf ef)
        {
            ef.path = "";
            if (skillEfLst.Count < IdleRequests) skillEfLst.Push(ef);
        }

        /// <summary>Creates everything waiting now, in the order the frames would: a walk made as a fight is staged
        /// (which a level's load would have drained before its fight) is ready when the fight starts.</summary>
        public void CreateAllWaiting()
        {
            while (m_dictTmpLoadNpc.Count > 0 || mNeedLoadSkillEffect.Count > 0 || mNeedLoadMissile.Count > 0 || mNeedLoadChain.Count > 0)
                Update();
        }

        // ---- each frame ----

        /// <summary>Creates what waits: the summoned monsters, up to four effects, every missile visual, up to four chain segments.</summary>
        public void Update()
        {
            if (m_dictTmpLoadNpc.Count > 0)
            {
                Targets.PreCreateMonsters(m_dictTmpLoadNpc);
                m_dictTmpLoadNpc.Clear();
            }
            int made = 0;
            while (mNeedLoadSkillEffect.Count > 0)
            {
                var ef = mNeedLoadSkillEffect.Dequeue();
                if (!string.IsNullOrEmpty(ef.path))
                {
                    Targets.PreCreateEffect(ef.path, ef.efType);
                    made++;
                }
                Give(ef);
                if (made >= EffectsPerFrame) break;
            }
            while (mNeedLoadMissile.Count > 0)
            {
                string name = mNeedLoadMissile[0];
                dictMissile.Remove(name, out int count);
                Targets.PreCreateMissile(name, count);
                mNeedLoadMissile.RemoveAt(0);
            }
            for (int i = 0; i < ChainsPerFrame && mNeedLoadChain.Count > 0; i++)
            {
                string name = mNeedLoadChain[0];
                Targets.PreCreateChain(name);
                int left = dictChain.GetValueOrDefault(name) - 1;
                if (left > 0) dictChain[name] = left;
                else
                {
                    dictChain.Remove(name);
                    mNeedLoadChain.RemoveAt(0);
                }
            }
        }
    }
}
