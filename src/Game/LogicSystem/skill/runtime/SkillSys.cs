/*
 * Carries a skill from cast to hit to its end, choosing at each step between the game server and a
 * local calculation. The choice rests on Send2Srv and on the caster's m_IsSkillDemon flag, which
 * keeps casts and hits local even in a networked level. Local casts and hits go through
 * SimulateSer to CalcCenter, while networked ones fill a reused request, serialize it into a
 * pooled stream and hand it to the channel. Initialize must run before scenes load, since it
 * registers the two scene listeners that clear the caches and then fill them.
 */
using Engine;
using Framework;
using Network;
using NS_Actor;
using NS_Beast;
using NS_Monster;
using NS_Battle;

/// <summary>The kernel's key of the skill service, with the operations the actors and atoms call.</summary>
public interface ISkillSys : IInitializeable, IUpdateable
{
    /// <summary>
    /// Returns a CheckSpellResult as an int when the cast is refused here, otherwise whatever the
    /// caster's skill controller answers.
    /// </summary>
    int InputSkillFromUI(IActor? caster, uint spellID);
    /// <summary>
    /// bNeedSendSrv matters only on the networked path; a local cast ignores it.
    /// </summary>
    void SendSkillMsg2Srv(IActor? caster, NS_SkillSys.SkillInfo? info, bool bNeedSendSrv);
    /// <summary>
    /// moveState has no field of its own in the request: it travels in the y of the direction.
    /// </summary>
    void SynchronouseSkillPos(IActor? caster, int moveState);
    void LoadDodge();
    /// <summary>
    /// order picks the skill's property, together with skillID. The npcIds reach only the local
    /// calculation and the summonPositions only the server request.
    /// </summary>
    void SendNodeMsg2Srv(IActor? caster, uint skillID, int order, List<ulong>? targets, List<ulong>? npcIds, List<Vector3>? summonPositions);
}

namespace NS_SkillSys
{
    /// <summary>
    /// The skill service: it tells the server of casts (2140, with reply), of atom hits (2143) and of the caster's
    /// position at a skill's end (2251), applies the cast reply, and in offline levels computes costs and hits
    /// locally. It also starts the skill helper services and runs their per-frame work.
    /// </summary>
    public sealed class SkillSys : ISkillSys
    {
        public const uint CmdDoSkill = 2140, CmdSkillCast = 2143, CmdSkillHeroPos = 2251;
        public const uint U_ACTOR_BASE_CURR_MP_ATTR = 38;
        public const string MSG_BEAST_DO_SKILL = "MSG_BEAST_DO_SKILL";
        public const string MSG_PLAYER_DOSKILL = "MSG_PLAYER_DOSKILL";
        public const string MSG_HERO_CAST_SKILL = "MSG_HERO_CAST_SKILL";
        public const string MSG_SCENE_LOAD_PRE = "MSG_SCENE_LOAD_PRE";
        public const string MSG_SCENE_LOAD_COMPLETE = "MSG_SCENE_LOAD_COMPLETE";
        /// <summary>
        /// Sent to the caster's master, or to the caster itself when it has none, for a locally
        /// resolved hit.
        /// </summary>
        const uint MsgHitTargets = 2213;
        const float CastTimeout = 10f;

        public static string DebugUid = "all";
        /// <summary>
        /// A set of bits, read through SkillDebugCheck: the value 5 switches on bits 0 and 2.
        /// </summary>
        public static int DebugFalg;
        /// <summary>
        /// Turning this off makes Send2Srv false even in a networked level, so casts and hits are
        /// then computed locally.
        /// </summary>
        public static bool Sync2Srv = true;
        public static int EffectLevel = 2;

        /// <summary>The service last initialised (actors outside a kernel reach it here).</summary>
        public static SkillSys? Instance { get; private set; }

        /// <summary>
        /// Overwritten by each cast reply, so read what you need from it before the next reply
        /// arrives.
        /// </summary>
        public cs.CSDoSkillRes doSkillRsp = new();
        public SimulateSer? m_srv;
        public readonly PreExcuteSkill m_preExcute = new();
        /// <summary>
        /// This request and the two below are single objects refilled for each send. Each must be
        /// cleared first and serialized before its next use, or values of one send would show up in
        /// another.
        /// </summary>
        public cs.CSDoSkillReq? m_csDoSkill;
        public cs.CSSkillCastReq? m_csSkillNode;
        public cs.CSSkillHeroPosReq? m_csHeroPos;
        // the position report's writer, made once: it reads the one request the reports share
        Action<MemoryStream>? _writeHeroPos;
        public BattleHelp? m_battleHelp;
        public readonly PreCreateDodgePoint m_createDodge = new();
        public SkillSysStatisticsLog? m_statis;
        /// <summary>
        /// The delegates are kept in fields so that UnInitialize removes the very ones Initialize
        /// added.
        /// </summary>
        readonly Callback m_beforeLoad;
        readonly Callback<string> m_afterLoad;
        readonly CMsgDelegate m_castReply;

        /// <summary>The game server's channel; the network service's by default.</summary>
        public Func<IDataChnl?> Channel = () => NetEngine.Instance.GetGameChnl();

        public SkillSys()
        {
            m_beforeLoad = DoBeforeLoadScene;
            m_afterLoad = DoAfterLoadScene;
            m_castReply = CastSkillRes;
        }

        /// <summary>Hits and casts are resolved by the server: sending is on and a networked level runs.</summary>
        public static bool Send2Srv => Sync2Srv && (GameKernel.IsInNetLevel() || ActorHooks.Current.IsInMultiPlayerLevel);

        public PreCreateDodgePoint DodgeCtrl => m_createDodge;
        public SkillSysStatisticsLog? BattleStatistics => m_statis;

        // ---- life ----

        public void Initialize()
        {
            // Set before the helpers start, so whatever they call during their own start can
            // already reach the service.
            Instance = this;
            Messenger.AddListener(MSG_SCENE_LOAD_PRE, m_beforeLoad);
            Messenger.AddListener(MSG_SCENE_LOAD_COMPLETE, m_afterLoad);
            m_srv = new SimulateSer();
            global::CalcCenter.Instance.Initialize();
            m_csDoSkill = new cs.CSDoSkillReq { CurPos = new cs.Triple(), Dir = new cs.Triple(), Target = new List<ulong>() };
            m_csSkillNode = new cs.CSSkillCastReq { Pos = new cs.Triple() };
            m_csHeroPos = new cs.CSSkillHeroPosReq { Pos = new cs.Triple(), Dir = new cs.Triple() };
            m_statis = SkillSysStatisticsLog.Instance;
            m_battleHelp = BattleHelp.Instance;
            m_battleHelp.Init();
            NS_Battle.CampRelation.Instance.Initialize();
            m_createDodge.Initialize();
            SkillPreLoad.Instance.Initialize();
            ReadyFightTrans.Initialize();
        }

        /// <summary>
        /// Stops the helpers in its own order rather than the strict reverse of Initialize. The
        /// scene listeners go early, so no scene message reaches this service once the dodge points
        /// and battle help are down.
        /// </summary>
        public void UnInitialize()
        {
            SkillPreLoad.Instance.UnInitialize();
            Messenger.RemoveListener(MSG_SCENE_LOAD_PRE, m_beforeLoad);
            Messenger.RemoveListener(MSG_SCENE_LOAD_COMPLETE, m_afterLoad);
            m_battleHelp?.UnInit();
            NS_Battle.CampRelation.Instance.UnInitialize();
            ReadyFightTrans.UnInitialize();
            m_createDodge.UnInitialize();
            // Clears the static only if it still points here; a service initialised later has
            // replaced it and must stay reachable.
            if (ReferenceEquals(Instance, this)) Instance = null;
        }

        /// <summary>
        /// Drops what belongs to the scene being left, before the load that ends in
        /// DoAfterLoadScene.
        /// </summary>
        void DoBeforeLoadScene()
        {
            m_preExcute.BeforeLoadScene();
            BuffSkillProperty.ClearBuffMat();
            SkillCfgDataMgr.Instance.BeforeLoadScene();
            m_createDodge.DoBeforeLoadScene();
        }

        /// <summary>
        /// Does the one-time work of a fight while the level loads. Pools are filled, static
        /// constructors run and lazy singletons are touched, so that their cost does not fall on a
        /// frame of the fight.
        /// </summary>
        void DoAfterLoadScene(string scene)
        {
            LoadDodge();
            // the skill instances and hit atoms a fight takes at once, pooled before it
            SkillData.Instance.PrepareForFight(FightTargets);
            SkillProperty.PrepareHitKinds();
            global::CalcCenter.Instance.PrepareHitRecord(FightTargets);
            SkillScopeBaseProperty.PrepareForFight(FightTargets, FightActors);
            NS_Battle.CampRelation.Instance.PrepareForFight(FightActors);
            // The pairs outlive a scene change, so room is asked for on top of those already held:
            // with 10 pairs stored and FightActors at 32, the capacity becomes at least 42.
            m_hitPairs.EnsureCapacity(m_hitPairs.Count + FightActors);
            // the action priorities every move and cast asks, and the hit records' and state values' pools, made
            // with the level rather than at the fight's first step and hit
            NS_Battle.PriorityRule.LoadConfig();
            NS_DataCenter.ResBinData.PrepareFightLookups();
            // the trigger and hit messages' snapshots, nested as a hit's handlers send on
            Engine.GameObject.PrepareSends(4, 64);
            // the aims the hero's skill presses keep
            _ = SkillIndicatorMgr.Instance;
            // the new scene's camera blurs as the skills read ahead ask, its first blur made now
            SkillCfgDataMgr.PrepareScreenEffects();
            // Runs the type's static initialisers now instead of at its first use. The runtime
            // runs them once per type, so repeating this at each scene load costs next to nothing.
            System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(NS_Actor.HurtInfor).TypeHandle);
            System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(NS_Actor.StateVar).TypeHandle);
            // what the hero's first cast and step meet: the casts' cost curves, the aim rings' shared draw block,
            // the skill lists' comparer, the stick's sea-bed handler and the position reports
            _ = StepHelper.Instance;
            System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(dataconfig.StepConfig).TypeHandle);
            RenderUtilTool.PrepareComPropertyBlock();
            // Reading Default builds the comparer for this type; the value itself is not needed.
            _ = EqualityComparer<SkillInfo>.Default;
            _ = SeabedMoveCtrl.Instance;
            System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(PositionReports).TypeHandle);
            // and what its first hit meets: the hit's targets, the notice's ids, the hero's losses by wave, the hit
            // numbers' list and the comparer their tips' glyphs are found with
            m_srv?.m_lstActor.EnsureCapacity(FightTargets);
            IActor.PrepareHurtIds();
            SkillSysStatisticsLog.Instance.m_battleLog.PrepareWaves();
            LevelActorMgr.Instance.HurtInfors.EnsureCapacity(FightTargets);
            _ = EqualityComparer<char>.Default;
        }

        /// <summary>The per-frame work, in this order: preloading, shakes, zooms, camera effects, the atom pool, battle help, leaf objects.</summary>
        public void Update()
        {
            SkillPreLoad.Instance.Update();
            ShockScreenCtrl.Instance.Update();
            CameraZoomEffect.Instance.Update();
            CameraRenderEnvEffect.Instance.Update();
            SkillProperty.RecoveryUnuseProperty();
            m_battleHelp?.Update();
            SceneLoad.LeafObjLoader.Instance.update();
        }

        public void LoadDodge() => LoadDogeBySceneID(-1);

        public void LoadDogeBySceneID(int sceneID) => m_createDodge.DoAfterLoadScene(sceneID);

        // ---- the rules ----

        public static bool IsPvp(IActor? caster, IActor? target)
        {
            // A missing actor on either side means no player fight, so callers may pass the result
            // of a failed lookup.
            if (caster == null || target == null) return false;
            return PlayerSide(caster) && PlayerSide(target);
        }

        /// <summary>
        /// Players and beasts count directly, while a monster counts through its master. A monster
        /// whose master is a player is therefore on the player side, and one with no master, or
        /// with another monster as master, is not.
        /// </summary>
        static bool PlayerSide(IActor a)
        {
            if (a.IsPlayer || a is IBeast) return true;
            if (a is IMonster && LevelActorMgr.Instance.GetMasterActor(a, false) is { } master) return master.IsPlayer || master is IBeast;
            return false;
        }

        public static bool IsCritHurtType(int t) => t is >= 14 and <= 18;

        /// <summary>
        /// Takes in 13 as well as the range of IsCritHurtType: 13 gives true here and false there,
        /// while 14 to 18 give true in both.
        /// </summary>
        public static bool IsCritHurtTypeIncludeBlock(int t) => t is >= 13 and <= 18;

        /// <summary>
        /// The mask keeps the shift within 0 to 31, so bit 32 tests the same flag as bit 0.
        /// </summary>
        public static bool SkillDebugCheck(int bit) => (DebugFalg & (1 << (bit & 31))) != 0;

        // ---- casts ----

        public int InputSkillFromUI(IActor? caster, uint spellID)
        {
            if (caster == null) return (int)CheckSpellResult.InvalidCaster;
            var state = caster.actorStateCtrl;
            // Only a state controller that forbids attacking stops the cast; a caster without one
            // passes on to the skill controller.
            if (state != null && !state.IsCanAttack()) return (int)CheckSpellResult.ForbidCast;
            return caster.skillCtrl?.CastSkill(spellID, true, null) ?? (int)CheckSpellResult.NoSkillCtrl;
        }

        /// <summary>
        /// Resolves the cast locally or sends it, then announces a player's cast to the C# and Lua
        /// listeners. The announcement does not wait for the server's reply.
        /// </summary>
        public void SendSkillMsg2Srv(IActor? caster, SkillInfo? info, bool bNeedSendSrv)
        {
            if (caster == null || info == null) return;
            uint id = info.GetID();
            if (!Send2Srv || caster.m_IsSkillDemon)
            {
                caster.behaviourCtrl?.Event(BehaviourEvent.eCastSkill);
                m_srv?.DoSkill(caster, info);
                if (caster.m_IsHero) m_statis?.StatisticsSkill(id, caster);
                TellBeast(caster, info);
            }
            else
            {
                // Leaves the whole method, so a networked cast that need not be sent also raises
                // no event and no broadcast.
                if (!bNeedSendSrv) return;
                SendCast(caster, info);
            }
            if (!caster.IsPlayer) return;
            caster.behaviourCtrl?.Event(BehaviourEvent.eCastSkill);
            var target = PreTarget(caster, id);
            Messenger.Broadcast(MSG_PLAYER_DOSKILL, caster, id, target);
            LuaNotifier.Instance.dispatchCmd(MSG_PLAYER_DOSKILL, caster, id, target);
        }

        /// <summary>
        /// Asks the target controller for the pre-selected target of this skill. Id 0 stands for no
        /// target, and an id whose actor is not found may also give null, so listeners must accept
        /// a null target.
        /// </summary>
        static IActor? PreTarget(IActor caster, uint skillID)
        {
            ulong id = caster.targetCtrl?.GetTargetID((uint)TargetComp.TargetType.E_ACTOR_PRE_TARGET, skillID) ?? 0;
            return id == 0 ? null : LevelActorMgr.Instance.GetActor(id);
        }

        static void TellBeast(IActor caster, SkillInfo info)
        {
            if (caster is IBeast) LuaNotifier.Instance.dispatchCmd(MSG_BEAST_DO_SKILL, caster, info.GetID(), info.GetCD(), info.ActionLength);
        }

        /// <summary>
        /// The hero goes out as 0 in all three requests, and any other actor under its own id.
        /// </summary>
        static ulong WireID(IActor a) => a.m_IsHero ? 0 : a.GetID();

        void SendCast(IActor caster, SkillInfo info)
        {
            var req = m_csDoSkill ??= new cs.CSDoSkillReq();
            req.Clear();
            req.SkillID = info.GetID();
            req.CasterID = WireID(caster);
            req.AngerBit = 0;
            if (caster.targetCtrl != null) req.ActorID = caster.targetCtrl.GetTargetID((uint)TargetComp.TargetType.E_ACTOR_PRE_TARGET, info.GetID());
            // In this state the pre-selected target is repeated in the target list, besides being
            // in ActorID.
            if (caster.actorStateCtrl?.IsBitMaskState(EnumActorState.ePvpNotMove) == true) (req.Target ??= new List<ulong>()).Add(req.ActorID);
            var pos = caster.GetPosition();
            var dir = caster.GetDir();
            UtilTool.Vector3ToTriple(pos, req.CurPos ??= new cs.Triple());
            UtilTool.Vector3ToTriple(dir, req.Dir ??= new cs.Triple());
            req.MapID = GameKernel.GetCurMapId();
            PositionReports.CheckIsAboveNavMesh(pos);
            var ms = MemoryStreamPool.MainThreadMsPool.New("CSDoSkillReq");
            try
            {
                // Until the channel takes the stream this method owns it, so a failed write must
                // give it back to the pool before the exception travels on.
                cs.CSDoSkillReq.Serialize(ms, req);
            }
            catch
            {
                MemoryStreamPool.MainThreadMsPool.Delete(ms);
                throw;
            }
            // Writing left the position at the end; rewinding lets the reader start at the first
            // byte.
            ms.Position = 0;
            TellBeast(caster, info);
            var chnl = Channel();
            // With no channel the stream goes straight back to the pool, and the steps around it,
            // the beast's notice and the position sync, still run. Otherwise the stream is handed
            // over and must not be touched here again.
            if (chnl == null) MemoryStreamPool.MainThreadMsPool.Delete(ms);
            else chnl.SendMsg(CmdDoSkill, ms, m_castReply, 0, CastTimeout);
            var sync = caster.heroTransSyncComp;
            if (sync != null)
            {
                // Uses the same position and direction that went into the request, so the sync
                // component agrees with what the cast reported.
                sync.ForceUpdatePosDir(pos, dir);
                sync.DelayUpdatePos2SrvFrequecy();
            }
        }

        /// <summary>
        /// Applies the reply to a cast sent by SendCast. A transport error, a missing body, an
        /// undecodable body or a non-zero return code ends it before the hero is touched.
        /// </summary>
        public void CastSkillRes(uint cmdID, CMsgResult result, MemoryStream? received, MemoryStream? sent)
        {
            if (cmdID != CmdDoSkill || result != CMsgResult.NoError || received == null) return;
            // one reply object for every cast: its attribute entries go back to its cache
            doSkillRsp.Clear();
            try
            {
                // Only an IOException is treated as a bad reply and logged; other exceptions pass
                // to the caller.
                cs.CSDoSkillRes.Deserialize(received, doSkillRsp);
            }
            catch (IOException e)
            {
                ReleaseLogger.LogError("Skill", 2, "Admin", "CastSkillRes: the reply does not decode: {0}", e.Message);
                return;
            }
            if (doSkillRsp.iRetCode != 0) return;
            // The level's hero is preferred and the kernel's player is the fallback; with neither,
            // the reply is dropped.
            var hero = LevelActorMgr.Instance.GetHero() ?? GameKernel.GetPlayer();
            if (hero == null) return;
            hero.behaviourCtrl?.Event(BehaviourEvent.eCastSkill);
            m_statis?.StatisticsSkill(doSkillRsp.SkillID, hero);
            var attrs = doSkillRsp.AttrList;
            if (attrs == null) return;
            for (int i = 0; i < attrs.Count; i++)
                if (attrs[i].ikey == U_ACTOR_BASE_CURR_MP_ATTR) hero.CastMp(1, attrs[i].uValue);
        }

        // ---- atom hits ----

        public void SendNodeMsg2Srv(IActor? caster, uint skillID, int order, List<ulong>? targets, List<ulong>? npcIds, List<Vector3>? summonPositions)
        {
            if (caster == null) return;
            if (!Send2Srv || caster.m_IsSkillDemon)
            {
                // Only a null list is refused. An empty one still goes to the message and the
                // calculation, as a hit that reached nobody.
                if (targets == null) ReleaseLogger.LogWarning("Skill", 3, "Admin", "lstTarget is null");
                else
                {
                    var to = LevelActorMgr.Instance.GetMasterActor(caster, false) ?? caster;
                    to.SendMessage(MsgHitTargets, StateVar.CreateStateVar(HitPair(skillID, order)), targets);
                    m_srv?.ReceiveHitSkill(caster.GetID(), skillID, order, targets, npcIds);
                }
            }
            else SendNode(caster, skillID, order, targets, summonPositions);
            // Runs after both paths and also when targets is null, so the Lua handlers must cope
            // with a nil list.
            if (caster.m_IsHero) LuaNotifier.Instance.dispatchCmd(MSG_HERO_CAST_SKILL, targets);
        }

        // the (skill, order) pair a local hit message carries, boxed once per pair rather than once per hit; the
        // receivers only read it
        readonly Dictionary<ulong, object> m_hitPairs = new();

        /// <summary>The targets a wide hit reaches at once, and the actors a scene's fight holds at once: what the
        /// pools filled at a scene's load are sized for.</summary>
        public const int FightTargets = 16, FightActors = 32;

        /// <summary>Boxes the pair a hit of that skill's atom will carry, while a scene loads.</summary>
        public void PrepareHitPair(uint skillID, int order) => HitPair(skillID, order);

        object HitPair(uint skillID, int order)
        {
            // The skill fills the high 32 bits and the order the low ones: skill 2 with order 3
            // gives 8589934595. Casting the order to uint first keeps a negative order from
            // spreading its sign bits over the skill's half.
            ulong key = ((ulong)skillID << 32) | unchecked((uint)order);
            if (!m_hitPairs.TryGetValue(key, out var pair)) m_hitPairs[key] = pair = TwoIntStruct.Creator((int)skillID, order);
            return pair;
        }

        /// <summary>
        /// Fills and sends the hit request. Monsters send only for a known skill marked
        /// MsgNeedSendSrv, and a beast being taken back sends nothing.
        /// </summary>
        void SendNode(IActor caster, uint skillID, int order, List<ulong>? targets, List<Vector3>? summonPositions)
        {
            var info = caster.skillCtrl?.GetKnownSkill(skillID);
            if ((caster.m_IsMonster || caster is IMonster) && (info == null || !info.MsgNeedSendSrv)) return;
            if (caster is IBeast && caster.actorStateCtrl?.IsBitMaskState(EnumActorState.eTakeBack) == true) return;
            // Prepares the prediction for this skill and order before any target is asked about;
            // the finally block below ends it on every way out.
            if (info != null) m_preExcute.Init(info, order, caster, null);
            try
            {
                var req = m_csSkillNode ??= new cs.CSSkillCastReq();
                req.Clear();
                req.CasterID = WireID(caster);
                req.SkillID = skillID;
                UtilTool.Vector3ToTriple(caster.GetPosition(), req.Pos ??= new cs.Triple());
                req.Order = order;
                req.Generation = (uint)(caster.skillCtrl?.CurSplitMissileGeneration ?? 0);
                req.MapID = GameKernel.GetCurMapId();
                // The shield check needs a point the hit starts from; an unknown skill or order
                // falls back to the origin.
                var start = info?.GetPropertyByOrder(order)?.m_fStartPos ?? Vector3.Zero;
                if (targets != null)
                {
                    var list = req.LstTargetInfo ??= new List<cs.CSSkillCastTargetInfo>();
                    for (int i = 0; i < targets.Count; i++)
                    {
                        var entry = req.GetFreeLstTargetInfoElement();
                        entry.ActorID = targets[i];
                        // A target that no longer resolves to an actor is still reported, by its
                        // id alone, without direction or predicted position.
                        var target = LevelActorMgr.Instance.GetActor(targets[i]);
                        if (target?.damageCorrectCtrl != null)
                        {
                            int side = target.damageCorrectCtrl.GetBuffShieldDirection(start);
                            // A negative side means there is no direction to report, so the field
                            // is left as it was.
                            if (side >= 0) entry.Direction = side;
                        }
                        if (target != null)
                        {
                            bool pvp = IsPvp(caster, target);
                            // The target's predicted place is sent only if prediction is wanted
                            // for this kind of fight, the target is an enemy and a position
                            // results. The checks run in that order, so the prediction is computed
                            // last.
                            if (m_preExcute.IsNeedPreExcute(pvp) && caster.IsEnemy(target)
                                && m_preExcute.GetSrvTripleByExcuteSkill(target, pvp) is { } predicted)
                            {
                                // Copies the coordinates into the entry's own triple, so the
                                // request does not share an object with the predictor.
                                var own = entry.TargetPos ??= new cs.Triple();
                                own.x = predicted.x;
                                own.y = predicted.y;
                                own.z = predicted.z;
                            }
                        }
                        list.Add(entry);
                    }
                }
                if (summonPositions != null)
                {
                    var list = req.SummonNpcPosID ??= new List<cs.Triple>();
                    for (int i = 0; i < summonPositions.Count; i++)
                    {
                        var t = req.GetFreeSummonNpcPosIDElement();
                        UtilTool.Vector3ToTriple(summonPositions[i], t);
                        list.Add(t);
                    }
                }
                // The writer runs inside Send, before it returns, so the shared request is
                // serialized before anything can refill it.
                Send(CmdSkillCast, ms => cs.CSSkillCastReq.Serialize(ms, req));
            }
            finally
            {
                m_preExcute.UnInit();
            }
        }

        /// <summary>
        /// Writes a request that expects no reply into a pooled stream, under the same ownership
        /// rule as SendCast: returned to the pool on a failed write or a missing channel, otherwise
        /// handed to the channel.
        /// </summary>
        void Send(uint cmd, Action<MemoryStream> write)
        {
            var ms = MemoryStreamPool.MainThreadMsPool.New();
            try
            {
                write(ms);
            }
            catch
            {
                MemoryStreamPool.MainThreadMsPool.Delete(ms);
                throw;
            }
            ms.Position = 0;
            var chnl = Channel();
            if (chnl == null) MemoryStreamPool.MainThreadMsPool.Delete(ms);
            else chnl.SendMsgNoRes(cmd, ms);
        }

        // ---- skill-end position ----

        public void SynchronouseSkillPos(IActor? caster, int moveState)
        {
            // Offline there is nobody to tell, and a caster whose game object is gone has no
            // position to report.
            if (caster == null || caster.gameObject == null || !Send2Srv) return;
            var req = m_csHeroPos ??= new cs.CSSkillHeroPosReq();
            req.Clear();
            req.ActorID = WireID(caster);
            var pos = caster.GetPosition();
            var dir = caster.GetDir();
            UtilTool.Vector3ToTriple(pos, req.Pos ??= new cs.Triple());
            var d = req.Dir ??= new cs.Triple();
            UtilTool.Vector3ToTriple(dir, d);
            // Must follow the copy of the direction, which would otherwise overwrite it. With
            // moveState 2, y is sent as 2 whatever the direction's own height was.
            d.y = moveState;
            req.MapID = GameKernel.GetCurMapId();
            PositionReports.CheckIsAboveNavMesh(pos);
            // The cached writer reads the field when it runs, not when it is made, so it
            // serializes the request just filled.
            Send(CmdSkillHeroPos, _writeHeroPos ??= ms => cs.CSSkillHeroPosReq.Serialize(ms, m_csHeroPos!));
            var sync = caster.heroTransSyncComp;
            if (sync != null)
            {
                sync.ForceUpdatePosDir(pos, dir);
                sync.NormalUpdatePos2SrvFrequecy(false);
            }
        }
    }

    /// <summary>The local stand-in of the server in offline levels: it charges costs and computes hits.</summary>
    public sealed class SimulateSer
    {
        /// <summary>
        /// Refilled for each hit and handed to CalcCenter as it is, so its content holds only until
        /// the next hit.
        /// </summary>
        public readonly List<IActor> m_lstActor = new();

        /// <summary>
        /// Turns the ids into actors and leaves the result to CalcCenter. Ids without an actor are
        /// skipped, and with null targets the calculation still runs on an empty list.
        /// </summary>
        public void ReceiveHitSkill(ulong casterId, uint skillId, int order, List<ulong>? targets, List<ulong>? npcIds)
        {
            var level = LevelActorMgr.Instance;
            var caster = level.GetActor(casterId);
            m_lstActor.Clear();
            if (targets != null)
                for (int i = 0; i < targets.Count; i++)
                    if (level.GetActor(targets[i]) is { } a) m_lstActor.Add(a);
            global::CalcCenter.Instance.CalcValue(caster, m_lstActor, skillId, (uint)order);
        }

        public void DoSkill(IActor caster, SkillInfo info) => global::CalcCenter.Instance.CastComsume(info, caster);

        public void ReceiveSkill() { }
    }
}
