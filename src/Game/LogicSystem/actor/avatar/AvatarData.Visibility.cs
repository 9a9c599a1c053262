/*
 * Tracks why an avatar is hidden and passes the result on to its renderers, shadow, weapons,
 * animator and effects. Each reason is a key in m_hideTypes, and the avatar shows when that map is
 * empty. SetVisible edits the map through SetVisibleType, caches the answer in m_clientVisible and
 * then runs the refresh methods, which read that flag and so must come after it. Effects have
 * their own flag, m_effectVisible, because a reason may hide the body and leave them on.
 * InitModelParticle gathers the particles and trails that SetActorEffectVisible later switches.
 */
using Engine;

namespace NS_Actor
{
    public partial class AvatarData
    {
        /// <summary>Hide reason -> whether the actor's effects stay visible under it (room for a few from the
        /// start, so that the first hiding makes none).</summary>
        public readonly Dictionary<int, bool> m_hideTypes = new(4);
        /// <summary>
        /// Result cached by SetVisible. SetVisibleType edits the map without touching it, so until
        /// SetVisible assigns it again it can differ from GetCurVisible.
        /// </summary>
        public bool m_clientVisible = true;
        public bool m_effectVisible = true;
        public bool m_isHideBySkill;
        /// <summary>
        /// These three lists stay null until InitModelParticle finds a first match, so readers
        /// check for null.
        /// </summary>
        public List<ParticleSystem>? m_modelParticle;
        public List<ParticleSystem>? m_modelHighPs;
        public List<TrailRenderer>? m_modelTrailRenderer;
        public bool m_bShowHighEffect = true;
        public bool AlwaysShowRender = true;
        public bool ConditionHide = true;

        public bool IsHideBySkill => m_isHideBySkill;
        public bool IsDynamicShowRender() => ConditionHide && !AlwaysShowRender;

        /// <summary>The one entry that changes visibility.</summary>
        public void SetVisible(bool bVisible, bool compelVisible, int hideType, bool bSkillOperation, bool showEffect)
        {
            if (bSkillOperation) m_isHideBySkill = !bVisible;
            int reason = hideType;
            if (compelVisible)
            {
                // A compelled call drops the other reasons: a show leaves the map empty, a hide
                // leaves just DEFAULTCOMPELTYPE.
                m_hideTypes.Clear();
                reason = DEFAULTCOMPELTYPE;
            }
            SetVisibleType(bVisible, reason, showEffect);
            m_clientVisible = m_hideTypes.Count == 0;
            var actor = m_actor;
            // A destroyed renderer compares equal to null. The refresh comes before
            // SetRendererVisible walks the lists.
            if (actor?.m_modelObj != null && AnyRendererDestroyed()) RefreshRender(false);
            var w = mWeaponComp;
            // Passes the weapon's own wish back in, so that it is combined with the new
            // m_clientVisible.
            if (w != null) SetWeaponVisible(w.m_showWeapon);
            RefreshAnimatorByVisible();
            SetRendererVisible(m_clientVisible);
            ShadowSetting.SetRenderShadow(actor, m_clientVisible);
            RefershEffectVisible();
            SetActorEffectVisible();
            // The mount and the spirit actor get the same reason, but their m_isHideBySkill is
            // left alone, and showEffect false means a newly added reason does not keep their
            // effects on.
            actor?.m_rideActor?.AvatarDataCtrl?.SetVisible(bVisible, compelVisible, hideType, false, false);
            actor?.m_PrimordialSpiritActor?.AvatarDataCtrl?.SetVisible(bVisible, compelVisible, hideType, false, false);
            if (actor is NS_Monster.IMonster && actor.GetActorData() is ConfiguredActorData cfg && cfg.IsMonsterType(7)) SetShadowVisible(false);
        }

        bool AnyRendererDestroyed()
        {
            foreach (var r in m_lstSMRenderer)
                if (r == null) return true;
            return false;
        }

        public void SetVisibleType(bool bVisible, int hideType, bool showEffect)
        {
            // TryAdd keeps the first showEffect given for a reason; hiding again under the same
            // reason does not change it.
            if (bVisible) m_hideTypes.Remove(hideType);
            else m_hideTypes.TryAdd(hideType, showEffect);
            // An ordinary reason ends a compelled hide. After a compelled hide, SetVisible(true,
            // false, 3, ...) finds no 3 to remove, drops the compelled key, and the avatar shows.
            if (hideType != DEFAULTCOMPELTYPE) m_hideTypes.Remove(DEFAULTCOMPELTYPE);
        }

        public bool GetCurVisible() => m_hideTypes.Count == 0;

        public bool IsVisilbe() => m_clientVisible;

        public bool GetVisible(int hideType)
        {
            // Under a compelled hide the answer is the same for any reason. Otherwise it concerns
            // this reason alone: with just 3 in the map, GetVisible(5) is true although the avatar
            // is hidden.
            if (m_hideTypes.Count == 0 || m_hideTypes.ContainsKey(DEFAULTCOMPELTYPE)) return m_clientVisible;
            return !m_hideTypes.ContainsKey(hideType);
        }

        /// <summary>Makes this avatar look like the other's (a mount copies its rider).</summary>
        public void CloneVisible(IActor? actor)
        {
            var other = actor?.AvatarDataCtrl;
            if (other == null) return;
            // The compelled call wipes this avatar's own reasons before the other's are copied in.
            // ToArray takes a snapshot, so a change to the other's map during the loop cannot
            // break the enumeration.
            SetVisible(other.m_clientVisible, true, HideType.Common, false, false);
            foreach (var kv in other.m_hideTypes.ToArray()) SetVisible(false, false, kv.Key, kv.Value, false);
        }

        public void SetWeaponVisible(bool show)
        {
            var w = mWeaponComp;
            if (w == null) return;
            // Stores the wish even while the avatar is hidden, so the weapon can return when the
            // avatar does.
            w.m_showWeapon = show;
            w.SetWeaponVisible(show && m_clientVisible);
        }

        public void SetShadowVisible(bool show) => m_actor?.shadowCtrl?.Show(show);

        public void SetRendererVisible(bool visible)
        {
            foreach (var r in m_lstSMRenderer)
                if (r != null) r.enabled = visible;
            foreach (var r in m_lstRenderer)
                if (r != null) r.enabled = visible;
        }

        public void InitModelParticle()
        {
            // Cleared first, so that a second call does not list the same components twice.
            m_modelParticle?.Clear();
            m_modelHighPs?.Clear();
            m_modelTrailRenderer?.Clear();
            m_bShowHighEffect = true;
            var t = m_actor?.m_transform;
            if (t == null) return;
            foreach (var ps in t.GetComponentsInChildren<ParticleSystem>(true))
            {
                // The prefix is case-sensitive: "high_fire" goes to m_modelHighPs, "High_fire" to
                // m_modelParticle.
                if (ps.gameObject.name.StartsWith("high", StringComparison.Ordinal)) (m_modelHighPs ??= new List<ParticleSystem>()).Add(ps);
                else (m_modelParticle ??= new List<ParticleSystem>()).Add(ps);
            }
            foreach (var tr in t.GetComponentsInChildren<TrailRenderer>(true)) (m_modelTrailRenderer ??= new List<TrailRenderer>()).Add(tr);
        }

        public void UnInitModelParticle()
        {
            m_modelParticle?.Clear();
            m_modelHighPs?.Clear();
            m_modelTrailRenderer?.Clear();
        }

        public void RefershEffectVisible()
        {
            // One reason with a false value is enough to turn effects off, except BodyChange,
            // which is ignored. With {BodyChange: false, 5: true} effects stay on; adding 6: false
            // turns them off.
            m_effectVisible = true;
            foreach (var kv in m_hideTypes)
                if (kv.Key != HideType.BodyChange && !kv.Value)
                {
                    m_effectVisible = false;
                    return;
                }
        }

        public void SetActorEffectVisible()
        {
            m_actor?.actorEffectCtrl?.SetEffectVisible(m_effectVisible);
            if (m_modelParticle != null)
                foreach (var ps in m_modelParticle)
                    if (ps != null) ps.gameObject.SetActive(m_effectVisible);
            if (m_modelTrailRenderer != null)
                foreach (var tr in m_modelTrailRenderer)
                    if (tr != null) tr.enabled = m_effectVisible;
            // The "high" particles follow m_bShowHighEffect and m_clientVisible, not
            // m_effectVisible.
            RefreshRiderHighEffect(m_bShowHighEffect);
        }

        public void RefreshRiderHighEffect(bool visible)
        {
            if (m_modelHighPs == null) return;
            m_bShowHighEffect = visible;
            foreach (var ps in m_modelHighPs)
            {
                if (ps == null) return;
                ps.gameObject.SetActive(visible && m_clientVisible);
            }
        }

        public void RefreshAnimatorByVisible()
        {
            var actor = m_actor;
            // Only players other than the hero have their animator switched, and only while the
            // hook setting is on.
            if (!ActorHooks.Current.HideAnimatorSetting || actor == null || !actor.IsPlayer || actor.m_IsHero) return;
            var animator = actor.GetAnimator();
            if (animator != null && animator.enabled != m_clientVisible) animator.enabled = m_clientVisible;
        }

        // ---- fashion effects ----

        public void RefreshOWEffect(int configID, string effectFile, IList<int> points)
        {
            if (string.IsNullOrEmpty(effectFile) || points == null) return;
            foreach (var p in points)
            {
                // The unsigned cast rejects negatives along with values past the end: -1 becomes
                // 4294967295.
                if ((uint)p >= (uint)EnumBone.eMax) continue;
                var bone = m_grpBone[p];
                if (bone != null) m_avatarEffect.Add2Tranform(bone, effectFile, configID, AvatarUtils.ms_boneName[p]);
            }
        }

        public void RemoveOWEffect() => m_avatarEffect.DeleteAllEffct();

        public void ClearAllActorEffect()
        {
            m_avatarEffect.DeleteAllEffct();
            m_avatarEffect.DestroyEffectWidgetObj();
            m_avatarEffect.CleanAllNoRefAsset();
            m_actor?.actorEffectCtrl?.ClearNewEffects();
            NewEffectManager.CleanAllNoRefAsset();
        }
    }
}
