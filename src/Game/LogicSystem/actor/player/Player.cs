/*
 * Turns each posture request into one CastSkill call: the behaviour component may take the request
 * first, then the mount, then the flying sword, and only then is a common skill chosen by state.
 * SetObject binds a game object and a record before anything else is useful, and ClearObject
 * undoes that, giving both back except for the hero's record. GetOnRide and GetOffRide swap
 * m_rideActor and m_riderData together, then replay the current skill so that it suits the new
 * situation. The posture methods read those two fields, so both must be up to date before a
 * replay.
 */
using dataconfig;
using Engine;
using NS_Actor;

namespace NS_Player
{
    /// <summary>
    /// Every human character in a scene: the hero (its logic object tagged "Player") and the other players. Turns the
    /// generic actor requests into the player's action skills, keeps its mount and the mount's skills in step and
    /// refreshes its exterior from its record in stages. Other players are pooled; the hero never is.
    /// </summary>
    public partial class Player : IPlayer
    {
        /// <summary>
        /// Each ready-to-fight id is its plain id plus 29: run 19969 and 19998, idle 19970 and
        /// 19999, stand 19971 and 20000. GetOffSkill adds that 29 instead of naming the ready ids,
        /// so the pairs must keep their distance.
        /// </summary>
        public const uint eBorn = 19991, eRun = 19969, eReadyRun = 19998, eStand = 19971, eReadyStand = 20000, eAccRunStand = 20017,
            eIdle = 19970, eReadyIdle = 19999, eSwimRun = 20100, eSwimStand = 20101, eSpaStand = 20021, eSit = 19968, eRest = 19958,
            eRestEnd = 19700, eTrainStart = 20111, eTraining = 20110, eAcceptTrain = 20112, eRealive = 19994;

        // the common-skill classes replayed when the body or the mount changes
        static readonly uint[] s_runIds = { 19955, 19959, 19962, 19969, 19980, 19998 };
        /// <summary>
        /// GetOnRide looks in this list, while ResetByBodyChange reaches Stand as its default
        /// without it. The rest skill 19958 is listed, so a resting player who mounts is made to
        /// stand in the saddle.
        /// </summary>
        static readonly uint[] s_standIds = { 19957, 19958, 19961, 19971, 19982, 20000 };
        static readonly uint[] s_idleIds = { 19956, 19960, 19970, 19981, 19999 };

        public const string MSG_HERO_INIT_ATTR = "MSG_HERO_INIT_ATTR";
        public const string MSG_GET_ON_RIDE = "MSG_GET_ON_RIDE", MSG_GET_OFF_RIDE = "MSG_GET_OFF_RIDE";
        public const string MSG_RIDE_ADD_DYNAMICBONE = "MSG_RIDE_ADD_DYNAMICBONE", MSG_DOUBLE_RIDE_MOVE = "MSG_DOUBLE_RIDE_MOVE";
        public const string LogicResPathMissing = "LogicResPath is null!, check it!";

        public static readonly Utility.SelfObjectPool<IPlayer> mIPlayerPool = new(50);

        /// <summary>
        /// Null until SetObject, and null again after ClearObject for other players. The hero keeps
        /// its record through ClearObject, which is how its first-initialisation flag survives a
        /// rebinding.
        /// </summary>
        public PlayerData? m_roleData;
        /// <summary>
        /// Last value given to RecordSkillHit; ClearObject puts it back to 0.
        /// </summary>
        public int hitSkillID;
        public WaitForSeconds? waitCor;

        public static Player Get() => mIPlayerPool.CreateObject<Player>();

        /// <summary>Back to the pool, cleared; the hero is never pooled.</summary>
        public static void Recovery(IPlayer? player)
        {
            if (player == null || player.m_IsHero) return;
            // Clearing comes before the return to the pool, because the next CreateObject may hand
            // out this same instance.
            player.ClearData();
            mIPlayerPool.RecoverObject(player);
        }

        public override ActorData? GetActorData() => m_roleData;

        public override IPlayerData? GetPlayerData() => m_roleData;

        // ---- binding ----

        public override GameObject? SetObject(ulong gID, GameObject go, int configID, ActorData actorData)
        {
            // A null object leaves the earlier binding and record untouched.
            if (go == null) return null;
            gameObject = go;
            // A null argument or a record of another type is replaced by one from the pool. For
            // other players ClearObject later recovers whichever record was bound, so a caller
            // that passed one in gives up its ownership.
            m_roleData = actorData as PlayerData ?? PlayerData.Get();
            if (m_IsHero)
            {
                // IsFirstInited returns true while the first initialisation is still to come.
                // Initialize sets the flag to false, so binding the hero again skips this block,
                // keeps its attributes and sends no second message; only the configuration id is
                // written again.
                if (m_roleData.IsFirstInited())
                {
                    m_roleData.Initialize(gID, configID, true);
                    Messenger.Broadcast(MSG_HERO_INIT_ATTR);
                    LuaNotifier.Instance.dispatchCmd(MSG_HERO_INIT_ATTR);
                }
                m_roleData.SetIntValue(ActorData.U_ACTOR_BASE_MODE_ID_ATTR, configID);
            }
            else
            {
                m_roleData.Initialize(gID, configID, false);
            }
            InitActorComponents();
            // the staged exterior refresh falls back to the occupation table's hair: its row view's statics (a
            // boxed default and its reader) are made with the player, not at the refresh's hair stage in a fight
            System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(OccupModule).TypeHandle);
            return go;
        }

        /// <summary>
        /// The signed id is reinterpreted bit for bit, so -1 arrives as 18446744073709551615 and no
        /// overflow is raised.
        /// </summary>
        public GameObject? SetObjectToLua(long gID, GameObject go, int configID, ActorData actorData) => SetObject(unchecked((ulong)gID), go, configID, actorData);

        /// <summary>The base components, then the behaviour states and the revive component.</summary>
        public void InitActorComponents()
        {
            InitComponents();
            AddComponent(BaseComponentFactory.New_BehaviourStateComp());
            AddComponent(BaseComponentFactory.New_ReviveComp());
        }

        public override void ClearObject()
        {
            base.ClearObject();
            if (m_IsHero)
            {
                var ctrl = m_gameObject?.GetComponent<PlayerCtrl>();
                // Removed immediately, because the same game object is handed to
                // RecoverLogicObject further down and must not carry the hero's control component
                // with it.
                if (ctrl != null) Engine.Object.DestroyImmediate(ctrl);
            }
            else
            {
                PlayerData.Recovery(m_roleData);
                // The record now belongs to the pool and may be given to another player, so the
                // reference has to go.
                m_roleData = null;
            }
            // The model parts are detached while m_gameObject is still set; the object itself is
            // recovered or destroyed only afterwards.
            if (AvatarDataCtrl != null) AvatarDataCtrl.ClearPlayerAvatarPartObj();
            else DestroyModelObj();
            if (m_gameObject != null)
            {
                // LogicResPath is the key under which the object is recovered, so without it there
                // is no way back and the object is destroyed.
                if (string.IsNullOrEmpty(LogicResPath))
                {
                    // nothing could take it back: destroyed rather than left in the scene
                    ReleaseLogger.LogError("Actor", 2, "Admin", LogicResPathMissing);
                    Engine.Object.Destroy(m_gameObject);
                }
                else BuilderHelper.RecoverLogicObject(LogicResPath, m_gameObject);
            }
            hitSkillID = 0;
            gameObject = null;
        }

        public override void Uninitialize()
        {
            base.Uninitialize();
            if (m_rideActor == null) return;
            // The mount is uninitialised along with its player but is not returned to RidePool
            // here; GetOnRide and GetOffRide do that.
            m_rideActor.Uninitialize();
            m_rideActor = null;
        }

        // ---- states ----

        bool InState(EnumActorState s) => actorStateCtrl?.IsBitMaskState(s) ?? false;

        Rider? Mount => m_rideActor as Rider;

        /// <summary>
        /// Null when there is no mount record or it is of another type, so callers must handle null
        /// even if m_rideActor is set.
        /// </summary>
        RiderData? MountData => m_riderData as RiderData;

        bool FlyingSword => m_roleData != null && m_roleData.m_flyingSwordID != 0;

        // ---- postures ----

        public override void Run()
        {
            base.Run();
            Move(true);
        }

        public override void Walk()
        {
            base.Walk();
            Move(false);
        }

        /// <summary>
        /// Shared by Run and Walk. The run flag selects the behaviour, mount and weapon calls and
        /// the saddle skill; on foot or on the sword both speeds cast the same skill id.
        /// </summary>
        void Move(bool run)
        {
            var behaviour = behaviourCtrl;
            // A behaviour that returns true has dealt with the request, and neither the mount, the
            // weapon nor a skill is touched.
            if (behaviour != null && (run ? behaviour.Run() : behaviour.Walk())) return;
            if (m_rideActor != null)
            {
                if (run) m_rideActor.Run();
                else m_rideActor.Walk();
                // The mount moves first and the rider then casts its own saddle skill, so the two
                // actors animate as a pair.
                CastSkill(MountedSkill(run ? RideMotion.Run : RideMotion.Walk));
                SendMoveMessage(true);
                return;
            }
            if (run) weaponCtrl?.Run();
            else weaponCtrl?.Walk();
            if (FlyingSword)
            {
                PlayFlyingSword(true);
                return;
            }
            CastSkill(IsReadyFight ? eReadyRun : eRun);
        }

        public override void Stand()
        {
            base.Stand();
            // As in Move, a behaviour that returns true ends the request here.
            if (behaviourCtrl?.Stand() == true) return;
            if (m_rideActor != null)
            {
                m_rideActor.Stand();
                CastSkill(InSaddle(r => RideRules.MountedSkill(r, RideMotion.Stand)));
                SendMoveMessage(false);
                return;
            }
            if (FlyingSword)
            {
                PlayFlyingSword(false);
                return;
            }
            weaponCtrl?.Stand();
            // Ready to fight outranks accelerated running: with both set the id is 20000, with
            // only the accelerated run 20017, with neither 19971.
            CastSkill(IsReadyFight ? eReadyStand : InState(EnumActorState.eAccRun) ? eAccRunStand : eStand);
        }

        /// <summary>
        /// Goes straight to the idle ids, where Stand casts the stand ids: on foot 19970 instead of
        /// 19971, or 19999 instead of 20000 when ready to fight.
        /// </summary>
        public override void NoTransitionStand()
        {
            if (behaviourCtrl?.NoTransitionStand() == true) return;
            if (m_rideActor != null)
            {
                (m_rideActor as Rider)?.NoTransitionStand();
                CastSkill(InSaddle(r => RideRules.MountedSkill(r, RideMotion.StandWithoutTransition)));
                return;
            }
            if (FlyingSword)
            {
                PlayFlyingSword(false);
                return;
            }
            CastSkill(IsReadyFight ? eReadyIdle : eIdle);
        }

        // a lambda over the motion would capture it at each move's start, ridden or not
        uint MountedSkill(RideMotion motion)
        {
            // A missing mount record gives a default row, and a row that reports itself invalid
            // gives 0, meaning no skill.
            var row = MountData?.rideConfig ?? default;
            return row.Invalid() ? 0 : RideRules.MountedSkill(row, motion);
        }

        /// <summary>
        /// Runs the action on the mount's configuration row only when that row is valid, else
        /// returns 0. The lambdas passed in capture nothing, so they need no new closure at each
        /// call.
        /// </summary>
        uint InSaddle(Func<rideres, uint> action)
        {
            var row = MountData?.rideConfig ?? default;
            return row.Invalid() ? 0 : action(row);
        }

        void PlayFlyingSword(bool moving)
        {
            // Callers must have found FlyingSword true first; that check is what rules out a null
            // record here.
            CastSkill(FlySwordRules.GetFlySwordSkillIdByConfig(m_roleData!.m_flyingSwordID, moving));
            if (SystemSettingMgr.IsOpenOtherFlyingSowrd) LuaNotifier.Instance.dispatchCmd(MSG_DEFINE.MSG_PLAY_FLYSING_SWORD_STATE, moving, this);
        }

        /// <summary>The move skill's id: in the saddle, on the sword, swimming, ready to fight, else the normal run.</summary>
        internal uint MoveSkillID()
        {
            // A mounted player never falls through to the ids below: with an invalid configuration
            // row the result is 0, not the run on foot.
            if (m_rideActor != null) return InSaddle(r => RideRules.MoveSkills(r).move);
            if (FlyingSword) return FlySwordRules.GetFlySwordSkillIdByConfig(m_roleData!.m_flyingSwordID, true);
            // Swimming is tested before readiness to fight, so a ready swimmer gets 20100 and not
            // 19998.
            if (InState(EnumActorState.eSwim)) return eSwimRun;
            return IsReadyFight ? eReadyRun : eRun;
        }

        /// <summary>The stop-move skill's id; 0 (none) while hugging or being hugged.</summary>
        internal uint StopMoveSkillID()
        {
            if (m_rideActor != null) return InSaddle(r => RideRules.MoveSkills(r).stopMove);
            if (FlyingSword) return FlySwordRules.GetFlySwordSkillIdByConfig(m_roleData!.m_flyingSwordID, false);
            if (InState(EnumActorState.eSwim)) return eSwimStand;
            if (InState(EnumActorState.eSpa)) return eSpaStand;
            // Tested after swimming and the spa, so a hugging player in the water still gets
            // 20101.
            if (InState(EnumActorState.ePrincessHug) || InState(EnumActorState.eBePrincessHug)) return 0;
            return IsReadyFight ? eReadyIdle : eIdle;
        }

        /// <summary>
        /// Only looks the skill up in the controller and casts nothing; null when there is no
        /// controller.
        /// </summary>
        public override object? GetMoveSkill() => skillCtrl?.GetSkillInCtrlByID(MoveSkillID(), null);

        public override object? GetStopMoveSkill() => skillCtrl?.GetSkillInCtrlByID(StopMoveSkillID(), null);

        /// <summary>Tells the scripts that a double mount started or stopped moving.</summary>
        public void SendMoveMessage(bool moving)
        {
            // Comparing with true also stops the call when there is no mount record, not only for
            // single mounts.
            if (MountData?.IsDoubleRide() != true) return;
            LuaNotifier.Instance.dispatchCmd(MSG_DOUBLE_RIDE_MOVE, GetID_Helper(), moving);
        }

        public override void Born()
        {
            CastSkill(eBorn);
            InitShadowState();
        }

        public void InitShadowState()
        {
            // Does nothing without a bound object, so it has to follow SetObject.
            if (m_gameObject != null) AvatarDataCtrl?.SetShadowVisible(true);
        }

        public override void Sit() => CastSkill(eSit);
        public override void HaveARest() => CastSkill(eRest);
        public override void RestEnd() => CastSkill(eRestEnd);
        public override void TrainStart() => CastSkill(eTrainStart);
        public override void Training() => CastSkill(eTraining);
        public override void AcceptTrain() => CastSkill(eAcceptTrain);

        public override void LookAt(float x, float y, float z)
        {
            if (m_transform == null) return;
            // Passes the offset from the player to the point, not a unit vector: from (1,0,1)
            // towards (4,0,1) it is (3,0,0), and a point at the player's own position gives a zero
            // vector.
            SetDir(new Vector3(x, y, z) - m_transform.position, true);
        }

        public override bool StartDance(uint danceId, bool playEffect)
        {
            // The state is set before the skill is cast, so code run by the cast already finds the
            // player dancing.
            actorStateCtrl?.SetBitMaskState(EnumActorState.eDance, true);
            CastSkill(danceId);
            return true;
        }

        public override bool EndDance(bool playEffect)
        {
            // Only the state is cleared; no skill is cast, so the next posture has to come from
            // another call.
            actorStateCtrl?.SetBitMaskState(EnumActorState.eDance, false);
            return true;
        }

        public void RecordSkillHit(int skillID) => hitSkillID = skillID;

        public override void SetFightState(bool isFight) { }

        /// <summary>After a change of body the current common skill is replayed by its class.</summary>
        public override void ResetByBodyChange()
        {
            base.ResetByBodyChange();
            var skills = skillCtrl;
            if (skills == null) return;
            // Read before ChangeCurSkill2Idle, which replaces the current skill and would lose
            // what has to be replayed.
            uint cur = skills.GetCurCommonSkillID();
            skills.ChangeCurSkill2Idle();
            // The class is replayed, not the id, so the posture method chooses afresh: 19998 leads
            // to Run, which casts 19969 if the player is no longer ready to fight. An id in
            // neither list ends in Stand.
            if (Array.IndexOf(s_runIds, cur) >= 0) Run();
            else if (Array.IndexOf(s_idleIds, cur) >= 0) NoTransitionStand();
            else Stand();
        }

        // ---- mount ----

        public override bool GetOnRide(uint rideId, bool playEffect, bool highModelEffect)
        {
            var link = actorObjectData;
            // All these refusals come before any change, so a false result here leaves the player
            // as it was.
            if (rideId == 0 || link == null || link.ModelRootGo == null) return false;
            if (m_rideActor != null)
            {
                // GetOffRide does not clear m_riderID, so the comparison is made only while a
                // mount exists; otherwise mounting the same ride again after getting off would be
                // refused.
                if (m_roleData != null && m_roleData.m_riderID == rideId) return false;
                m_rideActor.AvatarDataCtrl?.OnOffRide(false);
                RidePool.Instance.RecoveryRide(link, m_rideActor);
                // The old mount is given up before the new one is fetched, so if GetRide then
                // returns null the player is left on foot.
                m_rideActor = null;
                m_riderData = null;
            }
            var mount = RidePool.Instance.GetRide(link, rideId, GetConfigID());
            if (mount == null) return false;
            if (m_roleData != null) m_roleData.m_riderID = rideId;
            mount.AvatarDataCtrl?.RefreshRiderHighEffect(highModelEffect);
            mount.m_riderRoot = this;
            mount.AvatarDataCtrl?.OnOffRide(true);
            // The mount and its record must be set before the replay below, since Run, Stand and
            // NoTransitionStand use them to choose the saddle branch and its skill ids.
            m_rideActor = mount;
            var data = mount.GetActorData() as RiderData;
            m_riderData = data;
            if (data != null) data.BelongID = GetID();
            if (AvatarDataCtrl != null) mount.AvatarDataCtrl?.CloneVisible(this);
            mount.AvatarDataCtrl?.SetShadowVisible(true);
            // The saddle skills join the controller before the replay below asks for one of them.
            if (data != null) skillCtrl?.AddSkillGrp(data.GetActorInHorseSkillGroup());
            var skills = skillCtrl;
            if (skills != null)
            {
                // Taken before the switch to idle. For 19969 the replay calls Run, which moves the
                // mount and casts the saddle run; a skill in none of the three lists is left at
                // idle.
                uint cur = skills.GetCurCommonSkillID();
                skills.ChangeCurSkill2Idle();
                if (Array.IndexOf(s_runIds, cur) >= 0) Run();
                else if (Array.IndexOf(s_standIds, cur) >= 0) Stand();
                else if (Array.IndexOf(s_idleIds, cur) >= 0) NoTransitionStand();
            }
            Messenger.Broadcast<IActor>(MSG_GET_ON_RIDE, this);
            LuaNotifier.Instance.dispatchCmd(MSG_GET_ON_RIDE, this);
            // The last argument tells whether the mount belongs to the hero. Without a hero the
            // comparison uses ulong.MaxValue, which an ordinary id does not match.
            LuaNotifier.Instance.dispatchCmd(MSG_RIDE_ADD_DYNAMICBONE, mount, rideId, data != null && data.BelongID == (HeroActor?.GetID() ?? ulong.MaxValue));
            return true;
        }

        public override bool GetOffRide(bool playEffect)
        {
            var mount = m_rideActor;
            var data = MountData;
            // Both are required: the actor to give back to the pool and its record for the
            // configuration row used below.
            if (mount == null || data == null) return false;
            var row = data.rideConfig;
            if (actorEffectCtrl != null && playEffect && !row.Invalid() && !string.IsNullOrEmpty(row.UnderRideEffect))
                actorEffectCtrl.AddEffect2Actor(0, -1f, 0f, row.UnderRideEffect, (EnumBone)row.hangPoint2, false, 0f, false, null, null);
            mount.AvatarDataCtrl?.OnOffRide(false);
            mount.Stand();
            // The saddle skill is read while it is still current, because ChangeCurSkill2Idle
            // below would replace it and GetOffSkill could no longer match it to a column.
            uint cur = skillCtrl?.GetCurCommonSkillID() ?? 0;
            uint next = GetOffSkill(cur, row, IsReadyFight);
            RidePool.Instance.RecoveryRide(actorObjectData, mount);
            // Cleared before the skill on foot is cast, so that code asking for the move skill
            // meanwhile no longer gets a saddle id.
            m_rideActor = null;
            m_riderData = null;
            var state = actorStateCtrl;
            if (state != null)
            {
                // A player sitting in an interaction plays the sitting action and its skill is
                // left alone, as a cast would take it out of the pose.
                if (state.IsBitMaskState(EnumActorState.eInteractSit))
                {
                    PlayAction("hudong_sit", 0f, 0, -1f);
                    ReleaseLogger.Log("Actor", 4, "Admin", "不需要刷新技能");
                }
                else
                {
                    // Swimming overrides the translated id: a ready player in the saddle run would
                    // get 19998, but in the water gets 20101.
                    if (state.IsBitMaskState(EnumActorState.eSwim)) next = eSwimStand;
                    skillCtrl?.ChangeCurSkill2Idle();
                    CastSkill(next);
                }
            }
            Messenger.Broadcast<IActor>(MSG_GET_OFF_RIDE, this);
            LuaNotifier.Instance.dispatchCmd(MSG_GET_OFF_RIDE, this);
            return true;
        }

        /// <summary>The skill on foot for the in-saddle one: go-stop to stand, idle to idle, run to run; 29 more ready to fight.</summary>
        internal static uint GetOffSkill(uint cur, rideres row, bool readyFight)
        {
            // With no valid row there is nothing to compare, so the current id is returned
            // unchanged, as is an id matching no column.
            if (row.Invalid()) return cur;
            uint plus = readyFight ? 29u : 0u;
            // The first match wins, so a row using one id for both go-stop and idle leads to the
            // stand skill. Ready to fight, that is 19971 + 29 = 20000.
            if (cur == row.actorGoStopAction) return eStand + plus;
            if (cur == row.actorIdleAction) return eIdle + plus;
            if (cur == row.actorRunAction) return eRun + plus;
            return cur;
        }

        // ---- beasts and robots ----

        public override void AddBeast(NS_Beast.IBeast beast)
        {
            // Null and beasts already listed are ignored, so a single RemoveBeast takes a beast
            // out completely.
            if (beast != null && !m_beastList.Contains(beast)) m_beastList.Add(beast);
        }

        public override void RemoveBeast(NS_Beast.IBeast beast) => m_beastList.Remove(beast);

        public override void SyncBeastPosition()
        {
            if (m_transform != null) SyncBeastPosition(m_transform.position);
        }

        public override void SyncBeastPosition(Vector3 pos)
        {
            var beast = Beast;
            if (beast == null) return;
            // The position is adjusted by the current hooks before the beast gets it, so the beast
            // need not land exactly on the given point.
            beast.SetPosition(ActorHooks.Current.AdjustPosition(pos.X, pos.Y, pos.Z, 10f));
        }

        public override void PauseBeastAI()
        {
            var beast = Beast;
            // Nothing happens when there is no beast or no AI system registered with the kernel.
            if (beast != null) Framework.GameKernel.Get<IAISystem>()?.PauseAI(beast);
        }

        public override void ResumeBeastAI()
        {
            var beast = Beast;
            if (beast != null) Framework.GameKernel.Get<IAISystem>()?.StartAI(beast);
        }

        public override void AddRobotSkill2SkillCtrl()
        {
            // The controller is looked up only when the field is empty, and then kept for later
            // calls.
            skillCtrl ??= GetComponent(ComponentType.COMP_SKILL_CTRL) as SkillCtrl;
            // PlayerData.Initialize empties m_skillList, so the list has to be filled after
            // SetObject and before this call.
            if (m_roleData != null) skillCtrl?.AddSkillGrp(m_roleData.m_skillList);
        }
    }
}
