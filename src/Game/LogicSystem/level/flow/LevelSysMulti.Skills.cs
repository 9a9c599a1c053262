/*
 * Takes the server's combat pushes off the wire and applies them to the registered actors. A
 * received cast either plays at once or waits in curDoSkillList; PlayDoSkillByFrame, run by the
 * level's tick, drains that list through DoSkill, which hands the notify back to doSkillNtfPool.
 * The hit, attribute, buff and periodic-damage handlers each refill one reused notify, look up
 * caster and target, change the target and feed the statistics. The hit and buff handlers also
 * tell the Lua side and share monsterList, so each clears it before filling it.
 */
using cs;
using Framework;
using Network;
using NS_Actor;
using NS_Beast;
using NS_Level;
using NS_Monster;
using NS_SkillSys;

// the server's skill casts, under a per-frame budget, and its hit, attribute, buff and periodic-damage pushes
public sealed partial class LevelSysMulti
{
    public const string MSG_PLAYER_DOSKILL = "MSG_PLAYER_DOSKILL";
    public const string MSG_PLAYER_ABSORB_HURT = "MSG_PLAYER_ABSORB_HURT";
    public const string MSG_HOLY_SHIELD_ABSORB_HURT = "MSG_HOLY_SHIELD_ABSORB_HURT";
    public const string MSG_SKILL_DAMAGED = "MSG_SKILL_DAMAGED";
    public const string MSG_SKILL_FIGHTUIORBE_PLAYER = "MSG_SKILL_FIGHTUIORBE_PLAYER";
    /// <summary>
    /// Attribute keys matched against the key of a hurt entry. ShieldKey is also the index under
    /// which the shield is read from the actor's data.
    /// </summary>
    const int CurHpKey = 37, BatiKey = 42, AbsorbKey = 108, ShieldKey = 719;
    /// <summary>
    /// TrimTo is the length the waiting list is cut to on a trim frame; DropsPerTrim is how many
    /// casts past the budget that frame announces without performing them.
    /// </summary>
    const int TrimTo = 10, DropsPerTrim = 2;

    /// <summary>
    /// The last cast received. DoSkill puts the same object back into the pool, so its content
    /// holds only until a later push reuses it.
    /// </summary>
    public CSDoSkillNotify? doSkillNtf;
    public readonly List<CSDoSkillNotify?> curDoSkillList = new(20);
    public readonly CSSkillEffectNotify skillEffectNtf = new();
    public readonly CSSkillEffectAttrNotify skillEffectAttrNtf = new();
    public readonly CSBufferEffectNotify m_bufferEffectNtf = new();
    public readonly CSDotaEffectNotify dotaEffectNtf = new();
    /// <summary>
    /// Scratch IDs of the current push, handed to Lua as the list itself: a receiver that needs
    /// them later must copy them, as the next hit or buff push clears the list.
    /// </summary>
    public readonly List<long> monsterList = new(15);
    public readonly List<long> heroCasterIdList = new(10);
    public readonly List<CSDoSkillNotify> doSkillNtfPool = new(10);
    /// <summary>
    /// Compared with &lt;= from a count of zero, so a limit of 2 lets three casts through in a
    /// frame.
    /// </summary>
    public int playSkillLimit = 2;
    /// <summary>
    /// Casts played since the last tick ended. Those OnReceiveSkill plays at once count too and
    /// shrink the share left for the waiting list.
    /// </summary>
    public int curPlaySkillCount;
    public int deleteDoSkillNtfFrameLimit = 20;
    public int curDeleteDoSkillNtfCount;
    /// <summary>
    /// When false, received casts skip the waiting list; casts already waiting still leave it
    /// through the tick.
    /// </summary>
    public bool isOpenLimit = true;

    /// <summary>
    /// Kept so that sorting does not create a new delegate on each frame.
    /// </summary>
    Comparison<CSDoSkillNotify?>? _byDistance;

    /// <summary>
    /// Takes the pool's last notify, or a new one when the pool is empty. A pooled notify may still
    /// carry its old cast, so the caller must clear it before reading into it.
    /// </summary>
    public CSDoSkillNotify GetDoSkillNtf()
    {
        int last = doSkillNtfPool.Count - 1;
        if (last < 0) return new CSDoSkillNotify();
        var n = doSkillNtfPool[last];
        doSkillNtfPool.RemoveAt(last);
        return n;
    }

    void ReturnDoSkillNtf(CSDoSkillNotify? n)
    {
        // identity checked: a notify is never pooled twice
        if (n != null && !doSkillNtfPool.Contains(n)) doSkillNtfPool.Add(n);
    }

    /// <summary>
    /// Drops the waiting casts without playing them and keeps their notifies for reuse. Exit calls
    /// it after unregistering the handlers, so that they cannot refill the list.
    /// </summary>
    public void ClearDoSkillList()
    {
        foreach (var n in curDoSkillList) ReturnDoSkillNtf(n);
        curDoSkillList.Clear();
    }

    public void OnReceiveSkill(uint cmdId, CMsgResult result, MemoryStream? received, MemoryStream? sent)
    {
        if (Failed(result, nameof(OnReceiveSkill)) || received == null) return;
        var n = GetDoSkillNtf();
        n.Clear();
        CSDoSkillNotify.Deserialize(received, n);
        doSkillNtf = n;
        var caster = Registered(n.CasterID);
        // a skill the caster cannot resolve is no displacement skill; its cast still waits its turn
        var skill = caster?.skillCtrl?.GetSkillInCtrlByID(n.SkillID, null);
        bool boss = caster is IMonster m && m.IsBoss();
        bool atHero = Hero is { } hero && hero.GetID() == n.ActorID && n.ActorID != 0;
        if (!isOpenLimit || atHero || skill?.m_IsDisplacement == true || boss)
        {
            // Counted although it bypasses the list: at a limit of 2, one such cast before the
            // tick leaves room for two waiting ones, and three leave none.
            curPlaySkillCount++;
            DoSkill(n, true);
            return;
        }
        curDoSkillList.Add(n);
    }

    /// <summary>
    /// Announces a cast and, for a received one, lets the caster perform it. With isReceivedSkill
    /// false the cast event and the player broadcast still go out, but no target is set and
    /// ReceiveSkill is skipped. The notify goes to the pool at the end, so a queued one must be
    /// removed from the list before the call.
    /// </summary>
    public void DoSkill(CSDoSkillNotify notify, bool isReceivedSkill)
    {
        var caster = Registered(notify.CasterID);
        // a cast of an actor the registry does not hold is dropped, its notify not pooled again
        if (caster == null) return;
        caster.behaviourCtrl?.Event(BehaviourEvent.eCastSkill);
        var hero = Hero;
        bool atHero = hero != null && hero.GetID() == notify.ActorID && notify.ActorID != 0;
        if (isReceivedSkill && caster.skillDecisionMoveCtrl is { } decision && (caster.IsNeedDoSrvSkill() || atHero))
        {
            // The target is set before ReceiveSkill so that the cast can find it. An ActorID of
            // zero leaves the caster's target as it was.
            if (notify.ActorID != 0)
                caster.targetCtrl?.SetTargetID((uint)TargetComp.TargetType.E_ACTOR_PRE_TARGET, notify.ActorID, notify.SkillID, true);
            decision.ReceiveSkill(notify);
        }
        if (caster.IsPlayer) Messenger.Broadcast(MSG_PLAYER_DOSKILL, caster, notify.SkillID, Registered(notify.ActorID));
        ReturnDoSkillNtf(notify);
    }

    /// <summary>
    /// Puts what should play first at the end: unregistered casters lead, then hidden ones, then
    /// visible ones from far to near. With one hidden caster and visible ones at squared distances
    /// 100 and 9, the order is hidden, 100, 9, and the walk from the end plays 9. Null entries must
    /// be gone before sorting, as CasterID is read unchecked.
    /// </summary>
    int CompareCasts(CSDoSkillNotify? x, CSDoSkillNotify? y)
    {
        if (ReferenceEquals(x, y) || x!.CasterID == y!.CasterID) return 0;
        var a = Registered(x.CasterID);
        var b = Registered(y.CasterID);
        if (a == null || b == null) return a == null ? (b == null ? 0 : -1) : 1;
        bool ha = a.IsModelHide(), hb = b.IsModelHide();
        if (ha != hb) return ha ? -1 : 1;
        float da = a.SqrDist2HeroNoY, db = b.SqrDist2HeroNoY;
        if (MathF.Abs(da - db) <= float.Epsilon) return 0;
        // the farther first: the walk from the end meets the nearest first
        return da > db ? -1 : 1;
    }

    /// <summary>Plays the waiting casts of the nearest visible casters within the frame's budget, and trims the list every few frames.</summary>
    public void PlayDoSkillByFrame()
    {
        curDoSkillList.RemoveAll(static n => n == null);
        if (curDoSkillList.Count > 1) curDoSkillList.Sort(_byDistance ??= CompareCasts);
        curDeleteDoSkillNtfCount++;
        bool trimFrame = curDeleteDoSkillNtfCount >= deleteDoSkillNtfFrameLimit;
        int drops = 0;
        for (int i = curDoSkillList.Count - 1; i >= 0; i--)
        {
            // With a limit of 2 and nothing played yet, this holds for counts 0, 1 and 2. Walking
            // backwards lets RemoveAt(i) run without shifting the entries still to be visited.
            if (curPlaySkillCount <= playSkillLimit)
            {
                curPlaySkillCount++;
                var n = curDoSkillList[i]!;
                curDoSkillList.RemoveAt(i);
                DoSkill(n, true);
            }
            else if (trimFrame)
            {
                // Ends the walk at the third cast past the budget, before that one is removed.
                if (++drops > DropsPerTrim) break;
                var n = curDoSkillList[i]!;
                curDoSkillList.RemoveAt(i);
                DoSkill(n, false);
            }
        }
        if (trimFrame)
        {
            // What is still above the cap is pooled with no announcement. With 18 waiting and an
            // unused budget, a trim frame plays 3, announces 2, discards 3 here and leaves 10.
            while (curDoSkillList.Count > TrimTo)
            {
                int last = curDoSkillList.Count - 1;
                ReturnDoSkillNtf(curDoSkillList[last]);
                curDoSkillList.RemoveAt(last);
            }
            curDeleteDoSkillNtfCount = 0;
        }
        // Reset last, so that casts played on arrival between two ticks count toward the later
        // one.
        curPlaySkillCount = 0;
    }

    // ---- hits ----

    /// <summary>The server's hurt formulas of one effect, per target, as the developers read them.</summary>
    static string HurtFormulaText(CSSkillEffectNotify e)
    {
        var text = new System.Text.StringBuilder("CasterID:").Append(e.CasterID).Append("\nCSHurtInfo. HurtLst{\n");
        if (e.HurtLst != null)
            foreach (var hurt in e.HurtLst)
                text.Append("ActorID:").Append(hurt.ActorID).Append("\tDebugInfo:\n").Append(hurt.DebugInfo).Append("}\n");
        return text.Append('}').ToString();
    }

    /// <summary>
    /// Handles each registered target in a fixed order: read the old values, apply the hurt
    /// entries, take the server's health, add buffs, play the hit, record statistics. An
    /// unregistered target is skipped; an unregistered caster still lets the hurt through, but
    /// brings no hit reaction and no IDs for the lists.
    /// </summary>
    public void OnReceiveHitSkill(uint cmdId, CMsgResult result, MemoryStream? received, MemoryStream? sent)
    {
        if (Failed(result, nameof(OnReceiveHitSkill)) || received == null) return;
        var e = skillEffectNtf;
        e.Clear();
        CSSkillEffectNotify.Deserialize(received, e);
        var registry = LevelActorMgr.Instance;
        var caster = Registered(e.CasterID);
        if (Dev && GameSetting.Instance.m_OpenHurtFormula) ReleaseLogger.LogWarning("Level", 3, "Admin", HurtFormulaText(e));
        var hero = Hero;
        uint skillId = e.SkillID;
        int npcId = 0;
        monsterList.Clear();
        heroCasterIdList.Clear();
        // The hero's side is the hero itself or a monster whose master, as the registry resolves
        // it, is the hero. The hero's beasts are kept apart in heroBeast.
        bool heroSide = caster != null && (caster.m_IsHero || (caster is IMonster && hero != null && ReferenceEquals(registry.GetMasterActor(caster, true), hero)));
        if (heroSide && caster is IMonster)
        {
            // For the hero's summoned monster, CastSkillHurt and StatictisHP get skill 0, the
            // latter together with this config ID. Statictis below still gets the pushed SkillID.
            npcId = caster.GetConfigID();
            skillId = 0;
        }
        bool heroBeast = caster is IBeast && registry.IsBelongHero(caster);
        bool damagedFlag = false;
        int damaged = 0;
        if (e.HurtLst != null)
            foreach (var hurt in e.HurtLst)
            {
                var target = Registered(hurt.ActorID);
                if (target == null) continue;
                var data = target.GetActorData();
                // Health and shield are read before the hurt is applied, as both old values are
                // reported further down.
                long hpBefore = data?.mHp ?? 0;
                long shieldBefore = unchecked((long)(data?.GetUlongValue(ShieldKey) ?? 0));
                if (hurt.HurtValue is { } values)
                {
                    damagedFlag |= target.CastSkillHurt(hurt.iEffectType, values, caster, skillId, IsShowHurtTips(caster, target), false, false, null);
                    foreach (var h in values)
                    {
                        // Counts entries, not targets: two health losses on one target make 2.
                        // Gains and losses of the hero are left out.
                        if ((heroSide || heroBeast) && !target.m_IsHero && h.key == CurHpKey && h.value < 0) damaged++;
                        HurtStatisticsMgr.Instance.Statictis(target, caster, e.SkillID, hurt.iEffectType, h.value);
                        if (h.key == AbsorbKey) LuaNotifier.Instance.dispatchCmd(MSG_PLAYER_ABSORB_HURT, target);
                        // The entry's value is taken as the new shield amount: a shield going from
                        // 500 to 300 sends 500 and 300, an unchanged one sends nothing.
                        if (h.key == ShieldKey && h.value != shieldBefore) LuaNotifier.Instance.dispatchCmd(MSG_HOLY_SHIELD_ABSORB_HURT, target, shieldBefore, h.value);
                    }
                    // The loop above records nothing for an empty list, so an effect of type 4 is
                    // recorded once here with 0.
                    if (values.Count == 0 && hurt.iEffectType == 4) HurtStatisticsMgr.Instance.Statictis(target, caster, e.SkillID, hurt.iEffectType, 0);
                }
                // The server's absolute health is written after the entries, so it has the last
                // word over their result.
                if (data != null) data.Hp = unchecked((long)hurt.CurHp);
                target.AddBuff(hurt.BuffInfoLst, caster, false);
                if (caster != null && (heroSide || target.IsNeedDoSrvHitSkill()))
                    target.ReceiveActiveHitSkill(caster, hurt.RelationType, e.SkillID, e.OrderID, true,
                        hurt.SkillPos != null ? UtilTool.TripleToVector3(hurt.SkillPos) : Vector3.Zero, hurt.ResitanceBit > 0, heroSide);
                SkillSysStatisticsLog.Instance.StatictisHP(target, heroSide, skillId, unchecked((uint)npcId), data?.mHp ?? 0, hpBefore);
                if (caster == null) continue;
                long targetId = unchecked((long)target.GetID());
                // A hero-side hit puts the target in both lists. A hit by a hero beast, or by a
                // monster whose master is the hero or a hero beast, adds it to heroCasterIdList
                // only. The last branch stores the caster instead, when one that is neither
                // monster nor hero beast hits the hero.
                if (heroSide)
                {
                    monsterList.Add(targetId);
                    heroCasterIdList.Add(targetId);
                }
                else if (caster is IMonster m)
                {
                    ulong masterId = m.GetMasterID();
                    var master = masterId == 0 ? null : Registered(masterId);
                    if (master != null && (masterId == hero?.GetID() || master.modelType == ModelType.HeroBeast)) heroCasterIdList.Add(targetId);
                }
                else if (caster.modelType == ModelType.HeroBeast) heroCasterIdList.Add(targetId);
                else if (target.m_IsHero) monsterList.Add(unchecked((long)caster.GetID()));
            }
        // Either side flag implies a caster, which is why caster! can be read below. A push with
        // no counted loss still goes out when KillNum is set, provided CastSkillHurt returned true
        // for some target.
        if ((heroSide || heroBeast) && damagedFlag && (damaged > 0 || e.KillNum != 0))
            LuaNotifier.Instance.dispatchCmd(MSG_SKILL_DAMAGED, damaged, e.KillNum, caster!.m_IsHero, heroCasterIdList);
        if (monsterList.Count > 0) LuaNotifier.Instance.dispatchCmd(MSG_SKILL_FIGHTUIORBE_PLAYER, monsterList);
        caster?.skillCtrl?.DoSpecialSkillEffect(e);
    }

    /// <summary>
    /// Applies bare attribute changes. Pushes cast by the hero or by actors belonging to it are
    /// dropped, and the hero is skipped as a target.
    /// </summary>
    public void OnReceiveHitSkillNumber(uint cmdId, CMsgResult result, MemoryStream? received, MemoryStream? sent)
    {
        if (Failed(result, nameof(OnReceiveHitSkillNumber), false) || received == null) return;
        var e = skillEffectAttrNtf;
        e.Clear();
        CSSkillEffectAttrNotify.Deserialize(received, e);
        var registry = LevelActorMgr.Instance;
        var caster = Registered(e.CasterID);
        if (caster != null && (caster.m_IsHero || registry.IsBelongHero(caster) || (caster is IMonster && registry.IsHeroOrBelongHero(caster)))) return;
        if (e.HurtLst == null) return;
        foreach (var info in e.HurtLst)
        {
            var target = Registered(info.ActorID);
            if (target == null || target.m_IsHero || target.GetActorData() is not { } data) continue;
            if (info.HurtValue != null)
                foreach (var h in info.HurtValue)
                {
                    if (h.key != CurHpKey)
                    {
                        // Other attributes are overwritten with the pushed value, not added to,
                        // and cut to 32 bits.
                        data.SetIntValue(unchecked((uint)h.key), unchecked((int)h.value));
                        if (h.key == BatiKey) target.BatiCtrl?.Cast(unchecked((int)h.value));
                        continue;
                    }
                    if (target.IsDied || target.IsInActorPool) continue;
                    if (data.mHp != 0)
                    {
                        // the signed change is applied; the statistics take its size
                        long max = unchecked((long)data.MaxHp);
                        // The change alone cannot bring health below 1: 100 with a change of -250
                        // gives 1, and only the CurHp written after the loop can set 0. The inner
                        // Max is needed because Math.Clamp throws when its upper bound is under
                        // the lower one.
                        data.Hp = Math.Clamp(data.mHp + h.value, 1, Math.Max(1, max));
                        // The value is passed with its sign, and a zero change is recorded on the
                        // hurt side.
                        if (h.value > 0) HurtStatisticsMgr.Instance.Statictis(target, caster, (uint)HurtStatisticsMgr.StatisticsType.NotStatisticsCure, 3, h.value);
                        else HurtStatisticsMgr.Instance.Statictis(target, caster, (uint)HurtStatisticsMgr.StatisticsType.NotStatisticsHurt, 1, h.value);
                    }
                    if (target is IMonster) registry.AddHurtMonster2Lst(target);
                    else if (target is IBeast) registry.AddHurtBeast2Lst(target);
                    else registry.AddHurtActor2Lst(target);
                }
            data.Hp = unchecked((long)info.CurHp);
        }
    }

    /// <summary>
    /// Applies buff hurt with skill 0 and the Buff statistics type, and without a hit reaction.
    /// monsterList gets the targets when the caster is related to the hero, otherwise the caster
    /// for each entry that hits the hero.
    /// </summary>
    public void OnBufferEffectNotify(uint cmdId, CMsgResult result, MemoryStream? received, MemoryStream? sent)
    {
        if (Failed(result, nameof(OnBufferEffectNotify), false) || received == null) return;
        var e = m_bufferEffectNtf;
        e.Clear();
        CSBufferEffectNotify.Deserialize(received, e);
        var caster = Registered(e.CasterID);
        bool related = SkillCommon.IsHeroRelated(caster);
        monsterList.Clear();
        if (e.HurtLst != null)
            foreach (var hurt in e.HurtLst)
            {
                var target = Registered(hurt.ActorID);
                if (target == null) continue;
                if (hurt.HurtValue != null)
                {
                    target.CastSkillHurt(hurt.iEffectType, hurt.HurtValue, caster, 0, IsShowHurtTips(caster, target), false, false, null);
                    foreach (var h in hurt.HurtValue)
                        HurtStatisticsMgr.Instance.Statictis(target, caster, (uint)HurtStatisticsMgr.StatisticsType.Buff, hurt.iEffectType, h.value);
                }
                if (target.GetActorData() is { } data) data.Hp = unchecked((long)hurt.CurHp);
                if (related) monsterList.Add(unchecked((long)target.GetID()));
                else if (caster != null && target.m_IsHero) monsterList.Add(unchecked((long)caster.GetID()));
            }
        if (monsterList.Count > 0) LuaNotifier.Instance.dispatchCmd(MSG_SKILL_FIGHTUIORBE_PLAYER, monsterList);
    }

    /// <summary>
    /// Hurts a single target, with effect type 1 and visible numbers fixed. It assigns no health of
    /// its own and leaves that to CastSkillHurt. The attacker may be null, for instance once it has
    /// left the registry.
    /// </summary>
    public void OnDotaEffectNotify(uint cmdId, CMsgResult result, MemoryStream? received, MemoryStream? sent)
    {
        if (Failed(result, nameof(OnDotaEffectNotify)) || received == null) return;
        var e = dotaEffectNtf;
        e.Clear();
        CSDotaEffectNotify.Deserialize(received, e);
        var attacker = Registered(e.CasterID);
        var target = Registered(e.ActorID);
        if (target == null) return;
        target.CastSkillHurt(1, e.HurtValue, attacker, 0, true, true, false, null);
        if (e.HurtValue != null)
            foreach (var h in e.HurtValue)
                HurtStatisticsMgr.Instance.Statictis(target, attacker, (uint)HurtStatisticsMgr.StatisticsType.Dota, 1, h.value);
    }

    /// <summary>Whether damage numbers show: the hero, its beasts and the monsters it summoned are concerned.</summary>
    public bool IsShowHurtTips(IActor? caster, IActor? target)
    {
        if (caster == null || target == null) return false;
        if (caster.m_IsHero || target.m_IsHero) return true;
        var registry = LevelActorMgr.Instance;
        var hero = Hero;
        // The owner is known to be non-null when compared, so a missing hero matches no beast
        // here.
        bool Ours(IActor a) => (a is Beast b && b.GetOwer is { } owner && ReferenceEquals(owner, hero)) || (a is IBeast && registry.IsBelongHero(a));
        if (Ours(caster) || Ours(target)) return true;
        // A summoned monster counts only as the caster; being hit does not by itself make the
        // numbers show.
        return caster is IMonster && hero != null && ReferenceEquals(registry.GetMasterActor(caster, true), hero);
    }
}
