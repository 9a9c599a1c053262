using Engine;
using Network;
using NS_Actor;
using NS_Player;

namespace NS_SkillSys
{
    /// <summary>
    /// The hero's skill controller: everything of <see cref="SkillCtrl"/>, plus the player's side: the five skill
    /// buttons with their chains and cooldowns, the normal-attack chain, a buffer of presses that waits until the
    /// running skill may be cut, the turn towards a target just before a skill starts, and the cooldown cuts and
    /// resets the server, buffs and levels order.
    /// </summary>
    public class SkillInputCtrl : SkillCtrl
    {
        public const string MSG_HERO_SKILL_ENTER = "MSG_HERO_SKILL_ENTER";
        public const string MSG_SKILL_USE_COMMONSKILL = "MSG_SKILL_USE_COMMONSKILL";
        public const string MSG_SKILL_UPDATEICON = "MSG_SKILL_UPDATEICON";
        public const string MSG_SKILL_ENTER_CD = "MSG_SKILL_ENTER_CD";
        public const string MSG_SKILL_ENTER_SHORT_CD = "MSG_SKILL_ENTER_SHORT_CD";
        public const string MSG_SKILL_ENTER_MONITOR = "MSG_SKILL_ENTER_MONITOR";
        public const string MSG_SKILL_REDUCE_CD = "MSG_SKILL_REDUCE_CD";
        public const string MSG_SKILL_FIGHTUI_STANDBY = "MSG_SKILL_FIGHTUI_STANDBY";
        public const string MSG_SWICH_SHOW_HIDE_FIGHT_UI = "MSG_SWICH_SHOW_HIDE_FIGHT_UI";
        public const uint CmdReduceSkillCD = 3649;
        public const int ButtonCount = 5;
        const uint PreTarget = 1, AiTarget = 3, LockEnemy = 4, WeakLockEnemy = 5, PrognosisEnemy = 6;

        /// <summary>The game channel the cooldown cuts arrive on, and the one that exists now (null when none; nothing is created).</summary>
        public static Func<IDataChnl?> GameChannel = () => NetEngine.Instance.GetGameChnl();
        public static Func<IDataChnl?> CurrentGameChannel = () => NetEngine.Instance.GetCurrGameChnl();

        /// <summary>The player data the buttons load from (the data service's).</summary>
        public static Func<SkillGroupData?> PlayerDataSource = () => Framework.GameKernel.GetDataCenter()?.GetPlayerData();

        internal static bool NotRelease => !BuildManifestUtility.GetBuildManifest().IsReleaseVer;

        bool m_bInitEvent;
        NormalAttack? m_normalAtk = new();
        readonly CommonSkill?[] m_cmSkills = new CommonSkill?[ButtonCount];
        CFanBody? m_DirSelection;
        readonly cs.CSReduceSkillCDNotify m_reduceNtf = new();
        readonly Dictionary<uint, uint> m_buffSkillDic = new();
        readonly List<SkillInfo> m_listReadySkill = new();
        IDataChnl? m_reduceChnl;

        readonly Callback<SkillInfo> m_onNormalSkill;
        readonly Callback m_onConfigChange;
        readonly Callback<bool> m_onFightUI;
        readonly CMsgDelegate m_onReduce;

        public SkillInputCtrl()
        {
            for (int i = 0; i < ButtonCount; i++) m_cmSkills[i] = new CommonSkill();
            m_onNormalSkill = OnExcuteNormalSkill;
            m_onConfigChange = OnRefreshSkillConfig;
            m_onFightUI = OnClearSkillLst;
            m_onReduce = ReduceSkillCD;
        }

        public NormalAttack? GetNormalAttack() => m_normalAtk;
        public CFanBody? GetDirSelection() => m_DirSelection;
        public IReadOnlyList<CommonSkill?> Buttons => m_cmSkills;
        public IReadOnlyList<SkillInfo> ReadySkills => m_listReadySkill;

        static float Now => Time.time;

        // ---- set-up ----

        public override void Init(IActor actor)
        {
            base.Init(actor);
            // a controller taken again from the pool after a destroy gets its buttons back
            for (int i = 0; i < ButtonCount; i++) m_cmSkills[i] ??= new CommonSkill();
            m_normalAtk ??= new NormalAttack();
            m_DirSelection = new CFanBody(actor);
            OnRefreshSkillConfig();
        }

        void RegisterEvents()
        {
            if (m_bInitEvent) return;
            m_bInitEvent = true;
            Messenger.AddListener(NormalAttack.MSG_SKILL_USE_NORMALSKILL, m_onNormalSkill);
            Messenger.AddListener(PlayerData.MSG_HERO_SKILL_CONFIGDATA_CHANGE, m_onConfigChange);
            Messenger.AddListener(MSG_SWICH_SHOW_HIDE_FIGHT_UI, m_onFightUI);
            m_reduceChnl = GameChannel();
            m_reduceChnl?.AddBroadcastEventHander(CmdReduceSkillCD, m_onReduce);
        }

        void RemoveEvents()
        {
            if (!m_bInitEvent) return;
            m_bInitEvent = false;
            Messenger.RemoveListener(NormalAttack.MSG_SKILL_USE_NORMALSKILL, m_onNormalSkill);
            Messenger.RemoveListener(PlayerData.MSG_HERO_SKILL_CONFIGDATA_CHANGE, m_onConfigChange);
            Messenger.RemoveListener(MSG_SWICH_SHOW_HIDE_FIGHT_UI, m_onFightUI);
            // only while the channel it was registered on still exists
            var chnl = CurrentGameChannel();
            if (chnl != null && ReferenceEquals(chnl, m_reduceChnl)) chnl.RemoveBroadcastEventHander(CmdReduceSkillCD, m_onReduce);
            m_reduceChnl = null;
        }

        /// <summary>(Re)loads the normal attack, the buttons and the dodge from the player data.</summary>
        public void OnRefreshSkillConfig()
        {
            RegisterEvents();
            if (PlayerDataSource() is not { } data) return;
            var owner = m_actor;
            if (data.GetNormalSkillGroup() is Dictionary<int, stSkillGroup> normal && normal.Count == 1)
            {
                foreach (var g in normal.Values)
                {
                    AddSkillLst(g.skillGroup);
                    m_normalAtk?.Init(g.skillGroup, 1, owner);
                }
            }
            foreach (var b in m_cmSkills) b?.Clear();
            if (data.GetActiveSkillGroup() is Dictionary<int, stSkillGroup> active)
            {
                for (int key = 1; key <= ButtonCount; key++)
                {
                    if (!active.TryGetValue(key, out var g)) continue;
                    AddSkillLst(g.skillGroup);
                    m_cmSkills[key - 1]?.Init(g.skillGroup, key - 1, owner);
                }
            }
            if (data.GetDodgeSkillGroup() is Dictionary<int, stSkillGroup> dodge && dodge.Count == 1 && dodge.TryGetValue(1, out var d))
            {
                AddSkillLst(d.skillGroup);
                m_cmSkills[ButtonCount - 1]?.Init(d.skillGroup, ButtonCount - 1, owner);
            }
        }

        /// <summary>The skills join the controller; another object under the same id goes back to the skill data first.</summary>
        public override void AddSkillLst(List<SkillInfo>? lst)
        {
            if (lst == null) return;
            foreach (var skill in lst)
            {
                if (skill == null) continue;
                uint id = skill.GetID();
                bool known = m_dictSkill.TryGetValue(id, out var old) && ReferenceEquals(old, skill);
                if (!known && old != null) RemoveSkill2Dict(old, true);
                skill.SetActor(m_actor);
                // the same object stays once in the list, so its charges refill once a frame
                if (!known) AddSkill2Dict(skill);
            }
        }

        // ---- presses ----

        public override int CastSkill(uint id, bool isNeedCheck, SkillPassthroughInfo? passthroughInfo)
        {
            if (isNeedCheck && !IsCanCastByInputBreak(GetSkillInCtrlByID(id, null))) return (int)CheckSpellResult.InvalidBreak;
            var skill = GetSkillInfoByBuff(id, out uint buff);
            if (skill == null) return (int)CheckSpellResult.InvalidParam;
            if (!SkillSys.Send2Srv && buff != 0) m_buffSkillDic[skill.GetID()] = buff;
            return CastSkill_Impl(skill, true);
        }

        /// <summary>0 means started or waiting in the press buffer.</summary>
        public override int CastSkill_Impl(SkillInfo? info, bool isNeedSelectTarget)
        {
            if (info == null || !IsCanCastByPriority(info)) return (int)CheckSpellResult.InvalidPriority;
            if (m_normalAtk != null && !m_normalAtk.IsForbidState()) return (int)CheckSpellResult.ForbidCast;
            if (info.IsParallelSkill())
            {
                ExcuteSkill(info, true, isNeedSelectTarget);
                DeleteSkillBuff(info);
                return (int)CheckSpellResult.Success;
            }
            m_listReadySkill.Add(info);
            TryImmediateExcuteSkillI(isNeedSelectTarget);
            return (int)CheckSpellResult.Success;
        }

        public void TryImmediateExcuteSkillI(bool isNeedSelectTarget)
        {
            if (m_listReadySkill.Count == 0) return;
            var chosen = GetReadySkill();
            if (chosen == null || !IsCanCastByChangeTime(chosen)) return;
            // emptied first: the cast runs the controller's frame at once, which tries the buffer again
            m_listReadySkill.Clear();
            ExcuteSkill(chosen, true, isNeedSelectTarget);
            DeleteSkillBuff(chosen);
        }

        /// <summary>The newest button press in the buffer (every entry examined), else the newest press.</summary>
        public SkillInfo? GetReadySkill()
        {
            for (int i = m_listReadySkill.Count - 1; i >= 0; i--)
                if (m_listReadySkill[i].IsSkillCategory((uint)eSkillCategory.eCommonSkill)) return m_listReadySkill[i];
            return m_listReadySkill.Count > 0 ? m_listReadySkill[^1] : null;
        }

        void OnExcuteNormalSkill(SkillInfo info) => ExcuteSkill(info, true, true);

        void OnClearSkillLst(bool shown)
        {
            if (!shown) m_listReadySkill.Clear();
        }

        public override void ForbinState(bool bState)
        {
            base.ForbinState(bState);
            m_normalAtk?.SetForbidState(bState);
        }

        public void DeleteSkillBuff(SkillInfo? info)
        {
            if (info == null || !m_buffSkillDic.Remove(info.GetID(), out uint buff) || buff == 0) return;
            m_actor?.RemoveBuffOrPerf(buff);
        }

        // ---- after and before a start ----

        public override void SuccessExcuteSkill(SkillInfo info)
        {
            if (info != null)
            {
                if (info.IsSkillCategory((uint)eSkillCategory.eNormalSkill)) m_normalAtk?.OnHandleUseAtk(info, this);
                else if (info.IsSkillCategory((uint)eSkillCategory.eCommonSkill))
                {
                    foreach (var b in m_cmSkills)
                        if (b != null && b.OnHandleUse(info, this)) break;
                    Messenger.Broadcast(MSG_SKILL_USE_COMMONSKILL);
                }
                // a press waits out a hit reaction; another bite landing meanwhile does not serve it, so it does not drop it
                if (!info.m_castAsHit) m_listReadySkill.Clear();
                Messenger.Broadcast(MSG_HERO_SKILL_ENTER);
            }
            base.SuccessExcuteSkill(info!);
        }

        public override void DoBeforeExcuteSkill(SkillInfo info)
        {
            base.DoBeforeExcuteSkill(info);
            if (info.IsActiveSkill()) CorrectCasterDir(info);
        }

        /// <summary>Turns the hero before an active skill: along an aim, to a locked or found target, or along the stick.</summary>
        public void CorrectCasterDir(SkillInfo info)
        {
            var hero = m_actor;
            if (hero == null) return;
            var move = MoveCtrl.Instance;
            if (SkillIndicatorMgr.Instance.GetSkillIndicatorInfo(hero, info) is { } aim)
            {
                move.ForceDir(aim.Dir, null);
                return;
            }
            uint id = info.GetID();
            var targets = hero.targetCtrl;
            if (IsCurrCorrectSelect(info, out ulong auto))
            {
                targets!.SetTargetID(PreTarget, auto, id);
                return;
            }
            IActor? target = null;
            if (targets != null)
            {
                target = Resolve(info, targets.GetTargetID(LockEnemy));
                if (target == null)
                {
                    ulong weak = targets.GetTargetID(WeakLockEnemy, id);
                    targets.RemoveTargetID(WeakLockEnemy, id);
                    target = Resolve(info, weak);
                }
                target ??= Resolve(info, targets.GetTargetID(PrognosisEnemy));
            }
            if (target != null)
            {
                if (info.GetIsLockTarget() && !NS_AI.AICommon.CommonFilter(target)) m_DirSelection?.CorrectDirBeforeDoSkill(info, target);
                targets?.SetTargetID(PreTarget, target.GetID(), id);
                return;
            }
            uint lockType = dataconfig.SkillRules.Lock(info.m_xlsData).mode;
            var found = lockType is 5 or 6 ? null : m_DirSelection?.CheckLockActor(info);
            if (found == null)
            {
                move.ForceDir(move.JiggleDir, null);
                return;
            }
            targets?.SetTargetID(PreTarget, found.GetID(), id);
        }

        IActor? Resolve(SkillInfo info, ulong id)
        {
            if (id == 0) return null;
            var a = LevelActorMgr.Instance.GetActor(id);
            return a == null || IsOutLock(info, a) ? null : a;
        }

        /// <summary>In auto fight: the locked enemy in range, else the AI's target for the skill; false when neither gives an id.</summary>
        public bool IsCurrCorrectSelect(SkillInfo info, out ulong targetID)
        {
            targetID = 0;
            var hero = m_actor;
            var targets = hero?.targetCtrl;
            if (hero == null || targets == null || hero.actorStateCtrl == null || !hero.actorStateCtrl.IsAutoFight()) return false;
            ulong locked = targets.GetTargetID(LockEnemy);
            var lockedActor = locked == 0 ? null : LevelActorMgr.Instance.GetActor(locked);
            targetID = lockedActor != null && !IsOutLock(info, lockedActor) ? locked : targets.GetTargetID(AiTarget, info.GetID());
            return targetID != 0;
        }

        /// <summary>Whether the target lies beyond the skill's longest reach (edge to edge, at least 0.1).</summary>
        public bool IsOutLock(SkillInfo? info, IActor? target)
        {
            var hero = m_actor;
            if (info == null || target == null || hero == null) return true;
            float gap = Vector3.Distance(hero.GetPosition(), target.GetPosition()) - (hero.GetActorData()?.Radius ?? 0f) - (target.GetActorData()?.Radius ?? 0f);
            return info.m_MaxDistance < MathF.Max(0.1f, gap);
        }

        // ---- per frame ----

        public override void Update_impl(float now)
        {
            TryImmediateExcuteSkillI(true);
            foreach (var b in m_cmSkills) b?.Update(now);
            var hero = m_actor;
            if (hero == null || m_normalAtk == null) return;
            m_normalAtk.Update(now);
            if (hero.actorStateCtrl != null && !hero.actorStateCtrl.IsCanAttack()) m_normalAtk.UpdateIfForbinAttack();
        }

        // ---- queries of the buttons (numbers 1 to 5) ----

        public uint GetNormalSkillID() => m_normalAtk?.GetCurStateSkillID() ?? 0;
        public uint GetCurNormalSkillID() => GetNormalSkillID();
        public uint GetNormalSkillIDByIndex(int index) => m_normalAtk?.GetSkillIDByIndex(index) ?? 0;

        CommonSkill? Button(int number) => number is >= 1 and <= ButtonCount ? m_cmSkills[number - 1] : null;

        public int GetUISkillByIndex(int number) => Button(number)?.GetWillUseSkillIDForUI() ?? -1;

        public uint GetUISkillBySkillId(uint skillId, out bool isNextSkill, out bool isInCd)
        {
            foreach (var b in m_cmSkills)
                if (b != null && b.isSkillInList(skillId)) return unchecked((uint)b.GetWillUseSkillIDForUI(out isNextSkill, out isInCd));
            isNextSkill = isInCd = false;
            return skillId;
        }

        public float GetUISkillCDByIndex(int number) => Button(number)?.GetLeftCDTime() ?? -1f;

        public int CheckSkillIndexByID(int skillId)
        {
            for (int i = 0; i < ButtonCount; i++)
                if (m_cmSkills[i] is { } b && b.GetFirstSkillIDForUI() == skillId && skillId != -1) return i + 1;
            return -1;
        }

        public List<int> GetSkillCDCount()
        {
            var counts = new List<int>(ButtonCount * 2);
            foreach (var b in m_cmSkills)
            {
                var first = b?.Skills[0];
                counts.Add(first?.m_totalCDCount ?? 0);
                counts.Add(first?.MaxCDCount ?? 0);
            }
            return counts;
        }

        CommonSkill? ButtonHolding(uint skillId)
        {
            foreach (var b in m_cmSkills)
                if (b != null && b.isSkillInList(skillId)) return b;
            return null;
        }

        public void SetLeftCDBySkillId(uint skillId, float seconds) => ButtonHolding(skillId)?.SetLeftCDTime(seconds);

        public void ResetCDBySkillID(int skillId) => ButtonHolding(unchecked((uint)skillId))?.ResetCD();

        public void ResetAllCD()
        {
            foreach (var b in m_cmSkills)
            {
                if (b == null) continue;
                b.ResetCD();
                if (b.Skills[0] is { } first)
                    LuaNotifier.Instance.dispatchCmd(MSG_SKILL_CD_COUNT_CHANGE, first.GetID(), first.m_totalCDCount, first.MaxCDCount);
            }
        }

        public void ReduceCommonSkillCD(uint skillId, float seconds)
        {
            foreach (var b in m_cmSkills)
                if (b != null && b.Skills[0] is { } first && first.GetID() == skillId) b.ReduceCD(seconds);
        }

        // ---- the server's cooldown cuts (push 3649) ----

        /// <summary>
        /// Cuts the cooldowns a push names, for the hero or an actor of the hero's; a skill named twice is cut per entry
        /// and the event's map holds the sum. A push with an error result changes nothing and says nothing.
        /// </summary>
        public void ReduceSkillCD(uint cmdID, CMsgResult result, MemoryStream? recvMsg, MemoryStream? sendMsg)
        {
            if (result != CMsgResult.NoError || recvMsg == null) return;
            var msg = m_reduceNtf;
            msg.Clear();
            try
            {
                cs.CSReduceSkillCDNotify.Deserialize(recvMsg, msg);
            }
            catch (Exception e)
            {
                ReleaseLogger.LogError("Skill", 2, "Admin", "ReduceSkillCD: the push does not decode: {0}", e.Message);
                return;
            }
            var map = new Dictionary<int, float>();
            var actor = LevelActorMgr.Instance.GetActor(msg.ActorID);
            var cuts = msg.ReduceCDData;
            if (actor != null && cuts != null)
            {
                bool hero = ReferenceEquals(actor, m_actor) || actor.m_IsHero;
                bool own = !hero && LevelActorMgr.Instance.IsBelongHero(actor);
                var ctrl = hero ? this : own ? actor.skillCtrl : null;
                foreach (var cut in cuts)
                {
                    if (ctrl == null) break;
                    // a configured skill not yet held is made for the cut
                    var skill = ctrl.GetSkillInCtrlByID(unchecked((uint)cut.SkillID), null);
                    if (skill == null) continue;
                    float seconds = cut.ReduceCD / 1000f;
                    if (hero) ReduceCommonSkillCD(skill.GetID(), seconds);
                    else skill.ReduceSkillCD(seconds);
                    skill.m_resetCDTime -= seconds;
                    map[cut.SkillID] = map.GetValueOrDefault(cut.SkillID) + seconds;
                }
            }
            LuaNotifier.Instance.dispatchCmd(MSG_SKILL_REDUCE_CD, map);
        }

        // ---- end ----

        /// <summary>The hero's skills belong to its player data, so they are not handed back here.</summary>
        public override void Destroy()
        {
            for (int i = 0; i < ButtonCount; i++)
            {
                m_cmSkills[i]?.OnDestroy();
                m_cmSkills[i] = null;
            }
            m_normalAtk?.OnDestroy();
            RemoveEvents();
            m_normalAtk = null;
            m_listReadySkill.Clear();
        }
    }
}
