using dataconfig;
using Engine;

namespace NS_Actor
{
    public partial class ActorEffectCtrl
    {
        /// <summary>Each frame: start queued loads, replay due delayed requests, give back expired effects.</summary>
        public override void Update()
        {
            DoNextLoading();
            ReplayDelayed();
            Expire();
            // nothing delayed, queued or shown: the walk passes the controller by until a request adds one
            if (m_delayed.Count == 0 && m_waitActor.Count == 0 && m_waitPos.Count == 0 && m_groups.Count == 0)
            {
                _idle = true;
                Doze();
            }
        }

        // every add to the four lists comes here: the walk updates the controller again and the late step looks
        void Rouse()
        {
            _idle = false;
            Wake();
        }

        void ReplayDelayed()
        {
            float now = Now;
            for (int i = m_delayed.Count - 1; i >= 0; i--)
            {
                var d = m_delayed[i];
                if (!(now > d.fBeginTime + d.fDelayTime)) continue;
                m_delayed.RemoveAt(i);
                // a request whose delay is not shorter than its life is dropped unplayed
                if (now < d.fBeginTime + d.fLastTime)
                {
                    if (d.bPosEffect) AddEffect2Pos(d.nSkillID, d.fLastTime, 0f, d.strEffectName, d.dir, d.effectPos, d.worldAngle, d.offsetAngle, d.bForceCreate, d.extraData, d.callBack);
                    else AddEffect2Actor(d.nSkillID, d.fLastTime, 0f, d.strEffectName, d.hangPoint, d.worldAngle, d.offsetAngle, d.bForceCreate, d.cameraOffset, d.bOnlyFollowPos, d.extraData, d.callBack);
                }
                DelayPool.Despawn(d);
            }
        }

        void Expire()
        {
            float now = Now;
            var mgr = Mgr;
            for (int g = m_groups.Count - 1; g >= 0; g--)
            {
                var group = m_groups[g];
                var list = group.m_lstEffectData;
                if (list != null)
                    for (int i = list.Count - 1; i >= 0; i--)
                    {
                        var rec = list[i];
                        if (rec.Alive(now)) continue;
                        if (rec.effectObject != null)
                        {
                            // an instance still loading is looked at again next frame
                            if (mgr.IsAssetLoading(rec.effectObject.name.Length > 0 ? rec.effectObject.name : rec.name)) continue;
                            mgr.RecoverEffect(rec.effectObject, rec.name);
                            rec.effectObject = null;
                        }
                        // a queued load of an expired record has nothing left to show
                        else DeleteWaitEffect(rec);
                        DataPool.Despawn(rec);
                        list.RemoveAt(i);
                    }
                if (list == null || list.Count == 0)
                {
                    group.RemoveEffect(this);
                    InfoPool.Despawn(group);
                    m_groups.RemoveAt(g);
                }
            }
        }

        /// <summary>After every frame's updates: effects that follow a bone's position only are moved to it.</summary>
        public void LateUpdate()
        {
            if (_idle) return;
            var actor = m_actor;
            if (actor == null) return;
            for (int g = m_groups.Count - 1; g >= 0; g--)
            {
                var list = m_groups[g].m_lstEffectData;
                if (list == null) continue;
                for (int i = list.Count - 1; i >= 0; i--)
                {
                    var rec = list[i];
                    if (!rec.bOnlyFollowPos || rec.effectObject == null) continue;
                    if (rec.hangPoint == EnumBone.eNone) rec.effectObject.Position = actor.GetPosition();
                    else if (actor.AvatarDataCtrl?.GetTransformByEnum(rec.hangPoint) is { } bone) rec.effectObject.Position = bone.position;
                }
            }
        }

        // ---- run state and visibility ------------------------------------------------------------------------

        /// <summary>Freezes or resumes every effect of the actor and of its missiles.</summary>
        public void RefreshEffectsRunState(bool bPause)
        {
            isPause = bPause;
            for (int g = m_groups.Count - 1; g >= 0; g--)
            {
                var list = m_groups[g].m_lstEffectData;
                if (list == null) continue;
                for (int i = list.Count - 1; i >= 0; i--)
                    list[i].effectObject?.RefreshEffectObj(bPause, true);
            }
            if (m_actor != null) MissileMgr.Instance.PauseActorMissileEffects(m_actor.GetID(), bPause);
        }

        /// <summary>
        /// Hides the actor's effects by moving them to their parent's origin, or shows them where they were. Each
        /// controller keeps its own state, so hiding two actors in turn hides both.
        /// </summary>
        public void VisibleEffect(bool bVisible)
        {
            if (bVisible == beVisible) return;
            beVisible = bVisible;
            for (int g = m_groups.Count - 1; g >= 0; g--)
            {
                var list = m_groups[g].m_lstEffectData;
                if (list == null) continue;
                for (int i = list.Count - 1; i >= 0; i--)
                {
                    var rec = list[i];
                    var h = rec.effectObject;
                    if (h == null) continue;
                    if (bVisible)
                    {
                        h.LocalPosition = rec.originalPos;
                        rec.originalPos = Vector3.Zero;
                    }
                    else
                    {
                        // where the object really is: the manager places it without telling the handle
                        rec.originalPos = h.transform != null ? h.transform.localPosition : h.LocalPosition;
                        h.LocalPosition = Vector3.Zero;
                    }
                }
            }
        }

        /// <summary>What the avatar asks when the actor's effects are shown or hidden: moved, then frozen while hidden.</summary>
        public void SetEffectVisible(bool visible)
        {
            VisibleEffect(visible);
            RefreshEffectsRunState(!visible);
        }

        public void PauseAllEffect(bool bPause) { }

        public void RefreshEffectRunState(uint id, bool bPause) { }

        // ---- removal -----------------------------------------------------------------------------------------

        public virtual void StopAndRemoveEffect(uint id)
        {
            for (int i = 0; i < m_groups.Count; i++)
            {
                var group = m_groups[i];
                if (group.id != id) continue;
                group.RemoveEffect(this);
                InfoPool.Despawn(group);
                m_groups.RemoveAt(i);
                return;
            }
        }

        public void RemoveAllEffect()
        {
            foreach (var group in m_groups)
            {
                group.RemoveEffect(this);
                InfoPool.Despawn(group);
            }
            m_groups.Clear();
        }

        /// <summary>What the avatar asks when the actor's effects are reset.</summary>
        public void ClearNewEffects() => RemoveAllEffect();

        /// <summary>Detaches a group's effects from the actor: they keep their world placement.</summary>
        public virtual void EffectPoint2Pos(uint id)
        {
            var list = GetEffectInfo(id)?.m_lstEffectData;
            if (list == null) return;
            foreach (var rec in list)
                if (rec.effectObject?.transform is { } t) t.SetParent(NewEffectManager.EffectParent, true);
        }

        /// <summary>Drops this controller's waiting loads of a name.</summary>
        public void DeleteWaitEffect(string name)
        {
            DropWaiting(m_waitActor, name, null);
            DropWaiting(m_waitPos, name, null);
        }

        internal void DeleteWaitEffect(effectData rec)
        {
            DropWaiting(m_waitActor, null, rec);
            DropWaiting(m_waitPos, null, rec);
        }

        // by name, or by record
        static void DropWaiting(List<LoadingInfo> list, string? name, effectData? rec)
        {
            for (int i = list.Count - 1; i >= 0; i--)
            {
                var e = list[i];
                if (name != null ? e.Path != name : !ReferenceEquals(e.data, rec)) continue;
                LoadingPool.Despawn(e);
                list.RemoveAt(i);
            }
        }

        /// <summary>Empties the controller: groups, delayed requests, waiting loads, looping effects, pause and visibility.</summary>
        public void Clear()
        {
            RemoveAllEffect();
            foreach (var d in m_delayed) DelayPool.Despawn(d);
            m_delayed.Clear();
            foreach (var e in m_waitActor) LoadingPool.Despawn(e);
            m_waitActor.Clear();
            foreach (var e in m_waitPos) LoadingPool.Despawn(e);
            m_waitPos.Clear();
            m_LoopEffectObjList.Clear();
            isPause = false;
            beVisible = true;
        }

        public void OnNewEffectClear()
        {
            mLoadingDic.Clear();
            Clear();
        }

        public void QualitySettingChange(object lastVal, object curVal) => SetEffectsVisible();

        // ---- the model's own looping effects -----------------------------------------------------------------

        public void RefreshLoopEffectVisible()
        {
            InitLoopEffects();
            SetEffectsVisible();
        }

        void InitLoopEffects()
        {
            if (m_actor == null) return;
            m_LoopEffectObjList.Clear();
            var root = m_actor.m_gameObject;
            if (root != null) Collect(root.transform);
        }

        void Collect(Transform t)
        {
            for (int i = 0; i < t.childCount; i++)
            {
                var c = t.GetChild(i);
                if (c.name.StartsWith("ef_", StringComparison.Ordinal)) m_LoopEffectObjList.Add(c.gameObject);
                else Collect(c);
            }
        }

        public void SetEffectsVisible()
        {
            if (m_actor == null) return;
            bool heroUse = m_actor.m_IsHero || LevelActorMgr.Instance.IsBelongHero(m_actor);
            SetEffectsVisible(heroUse, QualitySettingMgr.GetCurQualitySetInfo());
        }

        public void SetEffectsVisible(bool isHeroUse, QualitySetting qualitySetting)
        {
            uint level = qualitySetting.Invalid() ? 4u : isHeroUse ? qualitySetting.selfOutWardEffect : qualitySetting.theOthersOutWardEffect;
            foreach (var go in m_LoopEffectObjList)
            {
                if (go == null) continue;
                string n = go.name;
                bool a = n.EndsWith("_a", StringComparison.Ordinal), b = n.EndsWith("_b", StringComparison.Ordinal);
                bool c = n.EndsWith("_c", StringComparison.Ordinal), d = n.EndsWith("_d", StringComparison.Ordinal);
                if (a || b || c || d) SetSingleEffectVisible(go, level, b, c, d);
            }
        }

        /// <summary>"_a" from level 1, "_b" from 2, "_c" from 3, "_d" from 4.</summary>
        public static void SetSingleEffectVisible(GameObject go, uint effectType, bool isEndWithB, bool isEndWithC, bool isEndWithD)
        {
            string part = isEndWithD ? "_d" : isEndWithC ? "_c" : isEndWithB ? "_b" : "_a";
            Utility_GameObject.SwitchObjActive(go, CurrentQuality.ShowsOutwardPart(effectType, part));
        }
    }
}
