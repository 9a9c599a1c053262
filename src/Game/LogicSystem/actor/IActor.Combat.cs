/*
 * Brings hits, messages and buffs to an actor, and restores its pose and face textures.
 * CastSkillHurt sorts a server hurt list by key into the shield value, hit-point damage or plain
 * attributes. SendMessage routes an id to the controllers of its thousand, and SendTwoIds wraps it
 * with a list borrowed from a stack that all actors share. The buff methods pass on to BuffCtrl,
 * those for scripts only after Parallel has accepted their lists. Controllers may be missing, in
 * which case the call has no effect.
 */
using NLua;

namespace NS_Actor
{
    public abstract partial class IActor
    {
        /// <summary>
        /// Keys of hurt records. CastSkillHurt gives 37 and 719 branches of their own, while 42 is
        /// stored like any other attribute and also passed to BatiCtrl.
        /// </summary>
        public const int U_ACTOR_BASE_CURR_HP_ATTR = 37, U_NPC_BATI_VALUE = 42, U_PLAYER_DIVINE_SHIELD_CUR_HP = 719;
        public const int ENUM_HURT_CURE = 3;

        // the two ids of a notice, lent for the message's length: a notice may set off another
        static readonly Stack<List<ulong>> s_hurtIds = new();

        /// <summary>Makes the first notice's id list ahead (with the level) rather than at the fight's first hit.</summary>
        internal static void PrepareHurtIds()
        {
            if (s_hurtIds.Count == 0) s_hurtIds.Push(new List<ulong>(2));
        }

        /// <summary>Tells the attacker that it hurt <paramref name="target"/>: the message's ids are the attacker's and
        /// the target's, read while the message is handled.</summary>
        internal static void SendDoHurt(IActor attacker, IActor target, uint messageId)
            => SendTwoIds(attacker, messageId, attacker.GetID(), target.GetID());

        /// <summary>Sends <paramref name="to"/> a message of two ids in a list lent for the message's length: its
        /// handlers read the ids (or copy them) and keep no list.</summary>
        internal static void SendTwoIds(IActor to, uint messageId, ulong first, ulong second)
        {
            // The list is popped, not peeked, so a notice sent from inside a handler gets another
            // one. The stack therefore grows to the deepest nesting reached and then stops
            // allocating.
            var ids = s_hurtIds.Count > 0 ? s_hurtIds.Pop() : new List<ulong>(2);
            ids.Add(first);
            ids.Add(second);
            try
            {
                to.SendMessage(messageId, null, ids);
            }
            finally
            {
                // Runs even when a handler throws. The list is emptied before it goes back,
                // because the next sender adds its ids without clearing; a handler that kept the
                // list would find it empty or holding another notice's ids.
                ids.Clear();
                s_hurtIds.Push(ids);
            }
        }

        /// <summary>Applies a server hurt list in order; true when a hit-point record was applied.</summary>
        public virtual bool CastSkillHurt(int nDamgeType, List<cs.CSHurt>? hurtInfo, IActor? actAttacker, uint affectSkillId, bool bShowTips, bool bBuffHurt, bool ZeroHPDeath, object? passthroughInfo)
        {
            // False also comes back from a list that held only shield or attribute records, so it
            // does not mean that nothing was changed.
            if (hurtInfo == null || hurtInfo.Count == 0) return false;
            bool applied = false;
            var data = GetActorData();
            for (int i = 0; i < hurtInfo.Count; i++)
            {
                var hurt = hurtInfo[i];
                if (hurt == null) continue;
                switch (hurt.key)
                {
                    case U_PLAYER_DIVINE_SHIELD_CUR_HP:
                        // The cast keeps the bits: a value of -1 would be stored as
                        // 18446744073709551615.
                        data?.SetUlongValue(U_PLAYER_DIVINE_SHIELD_CUR_HP, unchecked((ulong)hurt.value));
                        break;
                    case U_ACTOR_BASE_CURR_HP_ATTR:
                        // A positive value from a buff counts as healing: 50 with bBuffHurt set
                        // gives type 3, while -50, or 50 from a plain hit, keeps nDamgeType.
                        int type = bBuffHurt && hurt.value > 0 ? ENUM_HURT_CURE : nDamgeType;
                        // The notice goes out before Damage runs, so script handlers still see the
                        // actor as it was before this record.
                        if (!ActorHooks.Current.IsInMultiPlayerLevel)
                            LuaNotifier.Instance.dispatchCmd("MSG_GET_LEVEL_PLAYER_DAMAGE", hurt.value, actAttacker, m_IsHero || IsPlayer);
                        // The result of Damage is ignored: the record counts as applied even if an
                        // override returns false.
                        Damage(type, hurt.value, actAttacker, affectSkillId, bShowTips, ZeroHPDeath, passthroughInfo, false);
                        applied = true;
                        break;
                    default:
                        // The key itself is the attribute index. A value wider than an int keeps
                        // only its low 32 bits.
                        data?.SetIntValue(unchecked((uint)hurt.key), unchecked((int)hurt.value));
                        // The attribute is stored first, so BatiCtrl finds the new value in the
                        // actor's data when it is cast.
                        if (hurt.key == U_NPC_BATI_VALUE) BatiCtrl?.Cast(unchecked((int)hurt.value));
                        break;
                }
            }
            return applied;
        }

        /// <summary>Routes an internal message by its thousands; the parameter always goes back to its pool.</summary>
        public virtual bool SendMessage(uint messageID, StateVar? param, List<ulong>? paramList)
        {
            // Integer division drops the last three digits: 2212 / 1000 is 2, which gives 2000. An
            // id outside the three groups reaches no controller, but its parameter is still
            // recovered.
            switch (messageID / 1000 * 1000)
            {
                case 5000:
                    actorEffectCtrl?.SendMessage(messageID, param);
                    break;
                case 3000:
                    AttributeCalcCtrl?.SendMessage(messageID, param);
                    break;
                case 2000:
                    skillCtrl?.SendMessage(messageID, param);
                    // Only the buff controller receives paramList, so ids sent through SendTwoIds
                    // reach a handler here only with a message in the 2000s. The skill controller
                    // is served first.
                    BuffCtrl?.SendMessage(messageID, param, paramList);
                    break;
            }
            // Passing a parameter gives it away: after the call the sender must not read or reuse
            // it, nor may a handler keep it.
            if (param != null) StateVar.Recover(param);
            return false;
        }

        public bool SendMessage(uint messageID) => SendMessage(messageID, null, null);

        public virtual void ReceiveActiveHitSkill(IActor? caster, int relationType, uint skillID, uint order, bool bSimulate, Vector3 srvPos, bool bIsResitanceImmune, bool isHeroCaster)
        {
            // A caster is required here, whereas ReceiveHitSkill passes a null caster on.
            if (caster == null || skillCtrl == null) return;
            skillCtrl.CastHitActiveSkill(relationType, skillID, (int)order, caster, srvPos, bIsResitanceImmune, isHeroCaster);
        }

        public virtual void ReceiveHitSkill(IActor? caster, uint hitSkillID, object? passthroughInfo)
            => skillCtrl?.CastHitSkill(hitSkillID, caster, Vector3.Zero, false, false, passthroughInfo as NS_SkillSys.SkillPassthroughInfo);

        public void AddBuff(List<cs.SingleBuffInfo>? lstBuff, IActor? caster, bool bSingle)
        {
            if (lstBuff == null || lstBuff.Count == 0) return;
            BuffCtrl?.AddBuffInfo(lstBuff, caster, bSingle);
        }

        // the scripts' parallel lists: every list must cover the ids, or nothing is added (a short list would add
        // the first buffs and then fail half way through the script's call)
        static bool Parallel(string what, List<uint>? ids, List<uint>? a, List<uint>? b, List<uint>? c)
        {
            // A missing list is refused silently, a short one with a log entry. Longer lists pass
            // and their extra entries are ignored: 3 ids with 2 levels add nothing, 3 ids with 4
            // levels add 3 buffs.
            if (ids == null || a == null || b == null || c == null) return false;
            if (a.Count >= ids.Count && b.Count >= ids.Count && c.Count >= ids.Count) return true;
            ReleaseLogger.LogError("Actor", 2, "Admin", "{0}: lists shorter than the {1} buff ids", what, ids.Count);
            return false;
        }

        public void AddBuffWithBuffInfoList(List<uint>? buffIdList, List<uint>? lastTimeList, List<uint>? buffLevelList, ulong caster, bool bSingle, List<uint>? buffLayerList)
        {
            if (!Parallel("AddBuffWithBuffInfoList", buffIdList, lastTimeList, buffLevelList, buffLayerList)) return;
            // Parallel has ruled out null and short lists, which is what the null-forgiving marks
            // and the shared index rely on. The caster is looked up by id for each buff.
            for (int i = 0; i < buffIdList!.Count; i++)
                BuffCtrl?.AddSingleBuffInfo(buffIdList[i], lastTimeList![i], buffLevelList![i], LevelActorMgr.Instance.GetActor(caster), bSingle, buffLayerList![i]);
        }

        public void AddSingleBuff(uint buffId, uint uiLastTime, uint buffLevel, IActor? caster, bool bSingle, uint buffLayer)
            => BuffCtrl?.AddSingleBuffInfo(buffId, uiLastTime, buffLevel, caster, bSingle, buffLayer);

        public virtual void AddBuffOrPerf(uint buffID, IActor? caster, uint buffLvl, bool bSingle, uint buffLayer)
            => BuffCtrl?.AddClientBuffInfo(buffID, caster, buffLvl, buffLayer);

        public virtual void RemoveBuffOrPerf(uint buffID) => BuffCtrl?.RemoveBuffForClient(buffID);

        public virtual void RemoveChangeBodyBuff() => BuffCtrl?.RemoveChangeBodyBuff();

        public void RemoveBatchBuff(List<uint>? lstBuff)
        {
            if (lstBuff != null) BuffCtrl?.RemoveBatchBuff(lstBuff);
        }

        public void RefreshAllBuf(List<cs.SingleBuffInfo>? lstBuff) => BuffCtrl?.RefreshSrvAllBuff(lstBuff);

        public void RefreshBuffWithBuffInfoList(List<uint>? buffIdList, List<uint>? lastTimeList, List<uint>? buffLevelList, ulong caster, List<uint>? buffLayerList)
        {
            if (!Parallel("RefreshBuffWithBuffInfoList", buffIdList, lastTimeList, buffLevelList, buffLayerList)) return;
            for (int i = 0; i < buffIdList!.Count; i++)
                BuffCtrl?.RefreshBuffFormServer(buffIdList[i], lastTimeList![i], buffLevelList![i], buffLayerList![i], LevelActorMgr.Instance.GetActor(caster));
        }

        public void RefreshSingleBuff(uint buffId, uint uiLastTime, uint buffLevel, uint buffLayer, IActor? caster)
            => BuffCtrl?.RefreshBuffFormServer(buffId, uiLastTime, buffLevel, buffLayer, caster);

        /// <summary>
        /// Common skill ids by which RefreshAfterAnimatorChange recognises the pose to restore.
        /// </summary>
        public const uint eUIPlayerStand = 19954, ePlayerMove = 19998, eHallPlayerMove = 19969;

        /// <summary>Re-applies the current pose after the animator was replaced.</summary>
        public virtual void RefreshAfterAnimatorChange()
        {
            var state = actorStateCtrl;
            var data = GetActorData();
            // Zero hit points outrank every state bit. This path returns early, so the scripts get
            // no refresh notice for a dead actor.
            if (state != null && data != null && data.Hp == 0)
            {
                SetDiedActionState();
                return;
            }
            // Read before the change to idle, because the last two branches need the skill the
            // actor was in, not the idle one.
            uint skill = skillCtrl?.GetCurCommonSkillID() ?? 0;
            skillCtrl?.ChangeCurSkill2Idle();
            // The first match wins, so an actor with both eTrainPlay and eAutoMove sits. If no
            // state bit matches, skill 19954 is cast again and 19998 or 19969 leads to Run;
            // otherwise the actor stays idle.
            if (state != null && state.IsBitMaskState(EnumActorState.eTrainPlay)) Sit();
            else if (state != null && state.IsBitMaskState(EnumActorState.eHaveARest)) HaveARest();
            else if (state != null && state.IsBitMaskState(EnumActorState.eAutoMove)) Run();
            else if (state != null && (state.IsBitMaskState(EnumActorState.eInteractSit) || state.IsBitMaskState(EnumActorState.eSwim))) Stand();
            else if (skill == eUIPlayerStand) CastSkill(eUIPlayerStand);
            else if (skill is ePlayerMove or eHallPlayerMove) Run();
            LuaNotifier.Instance.dispatchCmd("MSG_REFRESH_AFTER_ANIMATOR_CHANGE", GetID_Helper());
        }

        /// <summary>
        /// Replaces the whole array; a null table leaves an empty one.
        /// </summary>
        public void SetFaceTextureParm(LuaTable? luaTable) => faceTextureParm = ParseLuaToTextureParam(luaTable);

        /// <summary>The scripts' face texture list (1-based, nil entries left default) as an array.</summary>
        public static FaceSystem.TextureParm[] ParseLuaToTextureParam(LuaTable? luaTable)
        {
            if (luaTable == null) return Array.Empty<FaceSystem.TextureParm>();
            // The highest positive integer key sets the length, so gaps survive: keys 1 and 3 give
            // three entries, with result[1] left default. Other keys are ignored.
            int length = 0;
            foreach (var k in luaTable.Keys)
                if (k is long n && n > length) length = (int)n;
            var result = new FaceSystem.TextureParm[length];
            for (int i = 1; i <= length; i++)
            {
                if (luaTable[(long)i] is not LuaTable entry) continue;
                // An entry that names no paths gets empty strings instead of null.
                var p = new FaceSystem.TextureParm { curMeshPath = "", meshPath = "" };
                foreach (var key in entry.Keys)
                {
                    var value = entry[key];
                    // Written and parsed with the same culture, so 0.5 stays "0.5" on a machine
                    // that uses decimal commas.
                    var text = Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? "";
                    // Names are matched with case, as in "Saturation", and unknown ones are
                    // skipped.
                    switch (key?.ToString())
                    {
                        // A whole number held as a double passes, since 3.0 is written as "3".
                        // Text such as "1.5" throws and ends the whole parse, and
                        // SetFaceTextureParm then keeps its previous array.
                        case "facetype": p.facetype = int.Parse(text, System.Globalization.CultureInfo.InvariantCulture); break;
                        case "id": p.id = int.Parse(text, System.Globalization.CultureInfo.InvariantCulture); break;
                        case "alpha": p.alpha = float.Parse(text, System.Globalization.CultureInfo.InvariantCulture); break;
                        case "Saturation": p.Saturation = float.Parse(text, System.Globalization.CultureInfo.InvariantCulture); break;
                        // Taken only from an Engine.Color object; a table or text leaves the
                        // default colour.
                        case "changeColor": if (value is Engine.Color c) p.changeColor = c; break;
                        case "meshPath": p.meshPath = text; break;
                        case "curMeshPath": p.curMeshPath = text; break;
                    }
                }
                result[i - 1] = p;
            }
            return result;
        }
    }
}
