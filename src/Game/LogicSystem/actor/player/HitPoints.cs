using NS_Actor;

namespace NS_Player
{
    /// <summary>
    /// The hit-point and mana rules players and mounts share. A mount differs: no shield and no behaviour-state events,
    /// every hurt type is held off by avoid-hurt and god states, the health event goes out in and out of levels, a
    /// mount at 0 takes nothing even forced, and its death tells nobody but itself and its killer.
    /// </summary>
    internal static class HitPoints
    {
        public const int HURT_SHOW_ALWAYS = 4, HURT_CURE = 3;
        public const uint ePreDeath = 2003, eDeath = 2002, eKillEvent = 2211, eChangeHPEvent = 2206, eDoHurtEvent = 2216;
        public const string MSG_PLAYER_DEATH = "MSG_PLAYER_DEATH", MSG_HERO_DAMAGE = "MSG_HERO_DAMAGE", MSG_PLAYER_DAMAGE = "MSG_PLAYER_DAMAGE";
        public const string MSG_UPDATE_ROLE_INFO_PANEL = "MSG_UPDATE_ROLE_INFO_PANEL", MSG_PLAYER_REALIVE = "MSG_PLAYER_REALIVE";

        static bool LevelActive => Framework.GameKernel.GetLevelSys()?.m_isActive ?? false;

        /// <summary>Applies a change (negative: damage); answers the hit points before it.</summary>
        public static long Change(IActor self, int type, long delta, IActor? attacker, bool showTips, bool zeroHpDeath, object? pass, bool forced, bool mount, uint skillID = 0)
        {
            var data = self.GetActorData();
            if (self.m_gameObject == null || data == null) return 0;
            long before = data.Hp;
            if (delta < 0 && before <= 0 && (!forced || mount)) return before;
            long now = Calc(self, data, type, delta, attacker, showTips, zeroHpDeath, forced, mount, skillID);
            // one already dead does not die again (a forced kill of a corpse replayed the death and its kill event)
            if (now <= 0 && before > 0 && !Revives(self)) Die(self, attacker, pass, mount);
            return before;
        }

        /// <summary>A revive buff first, then an effect revive, may keep the actor alive at 0.</summary>
        static bool Revives(IActor self) => self.reviveCtrl is { } r && (r.CheckRevive() || r.CheckEffectRevive());

        static long Calc(IActor self, ActorData data, int type, long delta, IActor? attacker, bool showTips, bool zeroHpDeath, bool forced, bool mount, uint skillID)
        {
            long hp = data.Hp;
            if (delta < 0 && !mount)
            {
                self.behaviourCtrl?.Event(BehaviourEvent.eSkillHurt);
                if (hp <= 0) return 0;
            }
            if (delta == 0 && (mount || type != HURT_SHOW_ALWAYS)) return hp;
            var state = self.actorStateCtrl;
            bool guarded = state != null && (state.IsBitMaskState(EnumActorState.eAvoidHurt) || state.IsBitMaskState(EnumActorState.eGod));
            if (delta < 0 && guarded && (mount || type != HURT_SHOW_ALWAYS)) return hp;
            if (!forced && !mount && (self.hpAbsorbCtrl?.CanAbsorbHP(ref delta) ?? false)) return hp;
            if (showTips && WantsTip(self, type, delta, attacker, mount))
            {
                var infor = HurtInfor.Get();
                infor.SetData(delta, type, NS_SkillSys.SkillCommon.IsHeroRelated(attacker), attacker, self, IsNormalAttack(skillID));
                LevelActorMgr.Instance.AddHurtInfor(infor);
            }
            long max = unchecked((long)data.MaxHp);
            long now = Math.Clamp(hp + delta, 0, Math.Max(max, 0));
            if (now <= 0 && !zeroHpDeath)
            {
                if (!mount) self.behaviourCtrl?.Event(BehaviourEvent.eDie);
                now = 1;
            }
            data.Hp = now;
            LevelActorMgr.Instance.AddHurtActor2Lst(self);
            if (mount || LevelActive)
            {
                self.SendMessage(eChangeHPEvent, StateVar.CreateStateVar(max > 0 ? (float)now / max : 0f), null);
                if (delta < 0 && attacker != null)
                    IActor.SendDoHurt(attacker, self, eDoHurtEvent);
            }
            if (self.m_IsHero && !mount)
            {
                LuaNotifier.Instance.dispatchCmd(MSG_HERO_DAMAGE, self, now, attacker);
                Messenger.Broadcast<IActor, IActor?>(MSG_HERO_DAMAGE, self, attacker);
            }
            else Messenger.Broadcast<IActor, IActor?>(MSG_PLAYER_DAMAGE, self, attacker);
            return now;
        }

        static bool IsNormalAttack(uint skillID)
        {
            if (skillID == 0) return false;
            var cfg = NS_DataCenter.ResBinData.Instance.GetSkillXlsData(skillID);
            return !cfg.Invalid() && cfg.uType == 1;
        }

        static bool WantsTip(IActor self, int type, long delta, IActor? attacker, bool mount)
        {
            bool related = NS_SkillSys.SkillCommon.IsHeroRelated(attacker);
            if (mount) return delta != 0 && (type == HURT_CURE || related || self.m_IsHero);
            return (type == HURT_SHOW_ALWAYS || delta != 0) && (related || self.m_IsHero);
        }

        static void Die(IActor self, IActor? attacker, object? pass, bool mount)
        {
            self.SendMessage(ePreDeath);
            attacker?.SendMessage(eKillEvent, StateVar.CreateStateVar(self.GetID()), null);
            self.Death(mount ? null : attacker, pass);
            self.Died();
            if (mount) return;
            self.SendMessage(eDeath);
            Messenger.Broadcast<IActor>(MSG_PLAYER_DEATH, self);
            LuaNotifier.Instance.dispatchCmd(MSG_PLAYER_DEATH, self, attacker);
        }

        /// <summary>Type 2 adds within the maximum, type 1 takes away down to 0, any other type empties the mana.</summary>
        public static bool CastMp(IActor self, int castType, long amount)
        {
            var data = self.GetActorData();
            if (self.m_gameObject == null || data == null) return false;
            long max = unchecked((long)data.MaxMP);
            data.MP = castType switch
            {
                2 => Math.Clamp(data.MP + amount, 0, Math.Max(max, 0)),
                1 => Math.Max(data.MP - amount, 0),
                _ => 0,
            };
            LuaNotifier.Instance.dispatchCmd(MSG_UPDATE_ROLE_INFO_PANEL, self);
            return true;
        }

        /// <summary>Alive again: the revive skill, mana full and, in single-player runs, hit points full.</summary>
        public static void Realive(IActor self, uint skill)
        {
            self.Alive();
            self.CastSkill(skill);
            var data = self.GetActorData();
            if (data == null) return;
            data.MP = unchecked((long)data.MaxMP);
            if (RunMode.Instance.SingleMode) data.Hp = unchecked((long)data.MaxHp);
        }
    }
}
