/*
 * Supports three skill features: switching between the peaceful and the ready-to-fight stance,
 * summoning extra actors for skills, and looking up passive skills by active skill. The stance
 * code is static: Initialize fills a pair table, and the later checks compare an actor's current
 * common skill with it. The summoning singleton builds actors through a replaceable factory
 * delegate, marks them as skill demons and registers them with LevelActorMgr. The relation
 * component lives on an actor, builds its map when initialized and rebuilds it on request or, for
 * the hero, on a configuration message.
 */
using Engine;
using NS_Actor;
using NS_Monster;
using NS_Player;

namespace NS_SkillSys
{
    /// <summary>
    /// Pairs the hall (peaceful) stand skills with their ready-to-fight twins and drives the animator's switch
    /// between the two stances.
    /// </summary>
    public static class ReadyFightTrans
    {
        public const string StopTransName = "StopTrans";
        static readonly int s_stopTrans = Animator.StringToHash(StopTransName);
        static readonly Dictionary<uint, uint> s_pairs = new();
        /// <summary>
        /// Gates only the two methods that touch the animator; the pair lookups and
        /// CanEnterReadyFight ignore it.
        /// </summary>
        static bool s_open = true;

        public static void SetLogicOpen(bool beOpen) => s_open = beOpen;

        public static void Initialize()
        {
            // Clearing first lets Initialize run again without keeping stale pairs.
            s_pairs.Clear();
            Pair(19971, 20000);
            Pair(19969, 19998);
            Pair(19970, 19999);
        }

        /// <summary>
        /// Stores both directions, so either id finds its twin: after Pair(19971, 20000), looking
        /// up 19971 gives 20000 and looking up 20000 gives 19971.
        /// </summary>
        static void Pair(uint a, uint b)
        {
            s_pairs[a] = b;
            s_pairs[b] = a;
        }

        public static void UnInitialize() => s_pairs.Clear();

        public static bool ContainsHallSkill(uint id) => s_pairs.ContainsKey(id);

        /// <summary>
        /// Works from either side of a pair and returns 0 for an id that has none.
        /// </summary>
        public static uint TryGetHallStateSkill(uint id) => s_pairs.GetValueOrDefault(id);

        public static void ReadyFightStateChange(IActor actor, bool state)
        {
            var animator = actor.GetAnimator();
            if (!s_open || animator == null) return;
            animator.Play(state ? "enter" : "out");
        }

        /// <summary>
        /// Raises the animator's stop flag after a cast, unless the current common skill is itself
        /// one of the paired stance skills. An actor in the eChangeBody state is left alone, as is
        /// one lacking a skill, animator or state controller.
        /// </summary>
        public static void OnSuccessCastSkill(IActor actor)
        {
            var skills = actor.skillCtrl;
            var animator = actor.GetAnimator();
            var state = actor.actorStateCtrl;
            if (!s_open || skills == null || animator == null || state == null || state.IsBitMaskState(EnumActorState.eChangeBody)) return;
            bool stance = ContainsHallSkill(skills.GetCurCommonSkillID());
            if (stance) return;
            animator.SetBool(s_stopTrans, true);
            actor.matOperationCtrl?.StopWeaponDissolve();
        }

        /// <summary>
        /// Needs a behaviour controller that exists but has no current state, plus a current common
        /// skill from either side of a pair.
        /// </summary>
        public static bool CanEnterReadyFight(IActor actor)
            => actor.behaviourCtrl is { m_curState: null } && actor.skillCtrl is { } skills && ContainsHallSkill(skills.GetCurCommonSkillID());
    }

    /// <summary>Makes the extra actors (skill demons) that skills summon.</summary>
    public sealed class SkillDemonSys
    {
        static SkillDemonSys? s_instance;

        public static SkillDemonSys Instance => s_instance ??= new SkillDemonSys();

        /// <summary>
        /// One value shared by all demon players: each CreateDemonPlayer call overwrites it, so the
        /// latest call decides for them all.
        /// </summary>
        bool m_refreshAnimator;

        /// <summary>Where actors are made; the kernel's factory by default.</summary>
        public Func<ActorFactory?> Factory = Framework.GameKernel.GetActorFactory;

        public IActor? CreateDemonPlayer(int roleId, ActorData? actorData, Action<GameObject?, IActor?>? callBack, ulong guid, bool refreshAnimator)
        {
            m_refreshAnimator = refreshAnimator;
            var actor = Factory()?.CreateActorByType((int)ActorFactory.ActorType.TYPE_PLAYER, guid, roleId, actorData, callBack, true, null, -1);
            // Covers a missing factory, a failed creation and an actor of another kind; none of
            // these gets registered.
            if (actor is not IPlayer) return null;
            BaseComponentFactory.AddComp2Actor(actor, BaseComponentFactory.ActorType4Comp.ROBOT);
            actor.SetID(guid);
            actor.m_IsSkillDemon = true;
            LevelActorMgr.Instance.AddActor(actor, guid);
            return actor;
        }

        public void CreateDemonMonsterAsync(int roleId, Action<IActor?>? cb, ulong guid)
        {
            // The id must be settled before the asynchronous request, because the same value goes
            // to the factory and, through the lambda, to the registration in Finish.
            if (guid == 0) guid = GUIDGeneral.New();
            Zorv.PreloadManager.Instance.ModifyPreloadNum(roleId);
            var factory = Factory();
            if (factory == null)
            {
                cb?.Invoke(null);
                return;
            }
            cb?.Invoke(null);
            factory.CreateActorAsyncByType((int)ActorFactory.ActorType.TYPE_MONSTER, guid, roleId, null, (_, actor) =>
            {
                if (actor is IMonster) Finish(actor, guid, cb);
            }, true, null, -1);
        }

        /// <summary>
        /// Marks and registers the monster before the callback runs, so the callback can already
        /// find it by guid.
        /// </summary>
        static void Finish(IActor actor, ulong guid, Action<IActor?>? cb)
        {
            actor.SqrDist2HeroNoY = 0f;
            actor.m_IsSkillDemon = true;
            LevelActorMgr.Instance.AddActor(actor, guid);
            cb?.Invoke(actor);
        }

        /// <summary>
        /// Only demon players depend on the stored flag; any other non-null actor gets true, and
        /// null gets false.
        /// </summary>
        public bool ShouldRefreshAnimator(IActor? actor)
        {
            if (actor == null) return false;
            return !(actor.m_IsSkillDemon && actor is IPlayer) || m_refreshAnimator;
        }

        internal static void ResetForTests() => s_instance = null;
    }
}

namespace NS_Actor
{
    /// <summary>Maps each active skill id to the passive skills whose condition names it, for the attribute calculation.</summary>
    public class PassMapActiveSkillComp : BaseComponent
    {
        public const string MSG_HERO_SKILL_CONFIGDATA_CHANGE = "MSG_HERO_SKILL_CONFIGDATA_CHANGE";

        public readonly Dictionary<uint, List<NS_SkillSys.SkillInfo>> m_dictSkillRelation = new();
        /// <summary>
        /// Kept in a field so that adding and removing the listener use the same delegate.
        /// </summary>
        readonly Callback m_refresh;
        bool m_listening;

        public PassMapActiveSkillComp() : base(ComponentType.COMP_SKILL_RELATION_CTRL) => m_refresh = OnRefreshSkillConfig;

        public override void Initialize(IActor actor)
        {
            base.Initialize(actor);
            actor.passMapActiveSkillCtrl = this;
            // Only the hero listens for configuration changes, and m_listening keeps a repeated
            // Initialize from subscribing twice.
            if (actor.m_IsHero && !m_listening)
            {
                Messenger.AddListener(MSG_HERO_SKILL_CONFIGDATA_CHANGE, m_refresh);
                m_listening = true;
            }
            OnRefreshSkillConfig();
        }

        public override void Uninitialize()
        {
            if (m_listening)
            {
                Messenger.RemoveListener(MSG_HERO_SKILL_CONFIGDATA_CHANGE, m_refresh);
                m_listening = false;
            }
            // The reference check leaves the actor's link alone if another component has taken the
            // slot.
            if (m_actor != null && ReferenceEquals(m_actor.passMapActiveSkillCtrl, this)) m_actor.passMapActiveSkillCtrl = null;
            m_dictSkillRelation.Clear();
            base.Uninitialize();
        }

        /// <summary>
        /// Rebuilds the map on demand, which actors other than the hero need because they don't
        /// receive the message.
        /// </summary>
        public void RefreshSkillRelationData() => OnRefreshSkillConfig();

        void OnRefreshSkillConfig()
        {
            // Without player data the old map stays; past this point it is emptied, even if no
            // passive groups follow.
            if (m_actor?.GetActorData() is not PlayerData data) return;
            m_dictSkillRelation.Clear();
            if (data.GetPassiveSkillGroup() is not Dictionary<int, stSkillGroup> groups) return;
            foreach (var group in groups.Values)
                foreach (var skill in group.skillGroup)
                {
                    var row = skill.GetSkillExtraCtrl().GetPassiveSkillCfg();
                    if (row.Invalid()) continue;
                    var set = NS_DataCenter.ResBinData.Instance.GetIDSetByID(row.condition);
                    if (set.Invalid()) continue;
                    // Inverts the relation: a passive whose condition set holds 101 and 102 is
                    // appended to the lists of both ids.
                    for (int i = 0; i < set.set.Count; i++)
                    {
                        uint id = set.set[i];
                        if (!m_dictSkillRelation.TryGetValue(id, out var list)) m_dictSkillRelation[id] = list = new List<NS_SkillSys.SkillInfo>();
                        list.Add(skill);
                    }
                }
        }

        /// <summary>
        /// Returns null when no passive names the id. The list is the stored one, not a copy, and a
        /// refresh builds new lists, so a held reference goes stale.
        /// </summary>
        public List<NS_SkillSys.SkillInfo>? GetPassiveSkillListByActiveID(uint id) => m_dictSkillRelation.GetValueOrDefault(id);

        public NS_SkillSys.SkillInfo? GetSkillInCtrlByID(uint id) => m_actor?.skillCtrl?.GetKnownSkill(id);

        public void Debug()
        {
            if (BuildManifestUtility.GetBuildManifest().IsReleaseVer) return;
            ReleaseLogger.Log("Skill", 4, "Admin", "passive skill---2----skill-----begin------------------");
            foreach (var (active, list) in m_dictSkillRelation)
            {
                // Skips active skills that the actor's skill controller doesn't know.
                if (GetSkillInCtrlByID(active) == null) continue;
                foreach (var passive in list) ReleaseLogger.Log("Skill", 4, "Admin", "active skillid:" + active + "  passive id:" + passive.GetID());
            }
        }
    }
}
