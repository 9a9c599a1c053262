/*
 * Opens and closes a server-driven level, connects the network handlers while it runs and builds
 * the actors the scripts ask for. Enter sets up the level's data and registers the handlers last;
 * Update then ticks monster loading and the waiting casts; Exit unregisters first and tears the
 * rest down. A handler checks the result, clears and refills its reused notify, looks the actor up
 * in LevelActorMgr and drives its components, so an actor must be registered there before pushes
 * can reach it.
 */
using cs;
using dataconfig;
using Framework;
using Network;
using NS_Actor;
using NS_Beast;
using NS_DataCenter;
using NS_Monster;
using NS_Player;
using NS_Level;
using NS_SkillSys;

/// <summary>The kernel's key of the server-driven level controller; it declares no operation of its own.</summary>
public interface ILevelSysMulti
{
    /// <summary>True while a server-driven level runs.</summary>
    bool IsActive { get; }
    /// <summary>The level's data centre (placed content, spare points), none between levels.</summary>
    NS_Level.LevelBatchDataCenter? GetLevelBatchDataCenter() => null;
}

/// <summary>
    /// Runs a level whose course the server decides: the scripts open and close it and create each actor the
    /// server reports; the service registers them and applies the server's movement, control, buff, cooldown,
    /// skill-cast and hit pushes to the registered actors.
    /// </summary>
    public sealed partial class LevelSysMulti : ILevelSysMulti, IUpdateable
    {
        /// <summary>
        /// Sent under one name through both Messenger and LuaNotifier, so C# and Lua listeners
        /// depend on the same text.
        /// </summary>
        public const string MSG_SRV_CAST_NPC_SKILL = "MSG_SRV_CAST_NPC_SKILL";
        /// <summary>
        /// TrapType is tested on the monster's data when the server makes it cast; BulletType is
        /// tested on the config row when a monster is created.
        /// </summary>
        const int TrapType = 7, BulletType = 9;

        public uint m_uiLevelID;
        /// <summary>
        /// Filled by Enter and set back to default by Exit, so the map questions below describe a
        /// real level only between the two.
        /// </summary>
        public LevelConfig m_levelConfig;
        public LevelBatchDataCenter? m_LevelBatchDataCenter;
        public readonly LevelMonsterContainer m_LevelMonsterDieProcess = new();
        public bool m_isActive;
        /// <summary>
        /// Set by Enter and null again after Exit. While it is null, registering and unregistering
        /// do nothing.
        /// </summary>
        public IDataChnl? dataChannel;
        /// <summary>
        /// This and the notifies below are reused: the handler clears and refills its own on each
        /// push, so the content lasts only until the next push of that kind.
        /// </summary>
        public readonly CSActorMoveNotify actorMoveNtf = new();
        public readonly CSActorMovePathNotify actorMovePathNtf = new();
        public readonly CSSkillHeroPosNotify actorPosNtf = new();
        public readonly CSSkillContralNpcNotify controlNpcNotify = new();
        public readonly CSAiPlayerDoSkillNotify aiPlayerDoSkillNotify = new();
        public readonly CSStopMoveNotify stopMoveNtf = new();
        public readonly CSSkillAllBuffInfoNotify skillBuffNtf = new();
        public readonly CSkillClearCDNotify SkillClearCDNtf = new();
        /// <summary>
        /// Read when the handlers are registered, so it must be set before Enter. When false, path
        /// pushes do not arrive through the channel here and have to be handed in, for example
        /// through NotifyActorMovePathFromLua.
        /// </summary>
        public bool shouldAddMovePathHandler = true;
        public List<Vector3> pathListForLua = new();

        /// <summary>The game channel; the network engine's unless a test gives its own.</summary>
        internal static Func<IDataChnl?> GameChannel { get; set; } = () => NetEngine.Instance.GetGameChnl();

        /// <summary>The monster-loading step the tick runs first (the preload manager's).</summary>
        internal static Action UpdateMonsterLoading { get; set; } = () => Zorv.PreloadManager.Instance?.UpdateMonsterLoading();

        /// <summary>
        /// Command numbers with their handlers, used for both registering and unregistering.
        /// UnRegisterEvents takes the 2214 handler by its index 3, so a row added or moved ahead of
        /// it must be matched there.
        /// </summary>
        readonly (uint cmd, CMsgDelegate handler)[] _handlers;

        static bool Dev => !BuilderHelper.IsRelease;

        public LevelSysMulti()
        {
            _handlers = new (uint, CMsgDelegate)[]
            {
                (2142, OnReceiveSkill), (2145, OnReceiveHitSkill), (3644, OnBufferEffectNotify), (2214, OnActorMovePathNotify),
                (2250, OnRefreshActorPosNotify), (2252, OnContralNpcNotify), (2595, OnContralAIPlayerNotify), (1042, OnStopMoveNotify),
                (2285, OnDotaEffectNotify), (2255, OnSkillAllBuffInfoNotify), (3373, OnSkillClearCDNotify), (4927, OnReceiveHitSkillNumber),
            };
        }

        public bool IsActive => m_isActive;

        public void SetActive(bool active) => m_isActive = active;

        /// <summary>
        /// Exit does not reset the ID, so after a level this still gives the last one entered; ask
        /// IsActive whether it is running.
        /// </summary>
        public uint GetCurLevelID() => m_uiLevelID;

        public bool IsPkScene() => LevelRules.IsPkScene(m_levelConfig);

        public int GetMapType() => LevelRules.GetMapType(m_levelConfig);

        public bool IsOutDoorScene() => LevelRules.IsOutDoorScene(m_levelConfig);

        public LevelBatchDataCenter? GetLevelBatchDataCenter() => m_LevelBatchDataCenter;

        public IPlayer? GetHero() => GameKernel.GetPlayer();

        /// <summary>
        /// The kernel's player comes first and the registry's hero is the fallback; null when there
        /// is neither, which callers must allow for.
        /// </summary>
        IActor? Hero => (IActor?)GameKernel.GetPlayer() ?? LevelActorMgr.Instance.GetHero();

        public void AllMonsterDie() => m_LevelMonsterDieProcess.AllMonsterDie();

        public void ClearAllMosnters() => m_LevelMonsterDieProcess.ClearAllMonsters();

        public List<IMonster> GetAllAliveMonster() => m_LevelMonsterDieProcess.GetAllAliveMonster();

        /// <summary>
        /// Loading runs before the casts, so a monster that becomes ready in this tick can already
        /// be found when its cast plays.
        /// </summary>
        public void Update()
        {
            UpdateMonsterLoading();
            PlayDoSkillByFrame();
        }

        // ---- the level's course ----

        public void Enter(uint levelId)
        {
            SummonMonsterMgr.Instance.ResetData();
            m_isActive = true;
            // Marks the kernel's other level controller inactive, so that the two do not both
            // report a running level.
            if (GameKernel.GetLevelSys() is LevelSys single) single.m_isActive = false;
            m_uiLevelID = levelId;
            dataChannel = GameChannel();
            // A zero ID is only logged, outside release builds; the level is still entered with
            // whatever the config lookup gives.
            if (levelId == 0 && Dev) ReleaseLogger.LogWarning("Level", 3, "Admin", "invalid level_id");
            m_levelConfig = ResBinData.Instance.GetLevelInfoByID(levelId);
            SceneMgr.Instance.IsPeaceMap = LevelRules.IsPeaceMap(m_levelConfig);
            m_LevelBatchDataCenter = LevelObjectMgr.Instance.GetLevelBatchDataCenter();
            // Torn down before being set up, so that nothing from an earlier level stays in the
            // container.
            m_LevelMonsterDieProcess.Uninitialize();
            m_LevelMonsterDieProcess.Initialize();
            LevelObjectMgr.Instance.PreladMonsterFinish(true);
            var hero = Hero;
            if (hero != null)
            {
                // The component is added only when missing, so a hero that already has it does not
                // get a second one; Exit removes it again.
                if (LevelRules.IsPkScene(m_levelConfig) && hero.GetComponent(ComponentType.COMP_HERO_COLLISION_PLAYER) == null)
                    hero.AddComponent(BaseComponentFactory.New_HeroPvpCollisionMgrComp());
                if (!IsOutDoorScene()) hero.RemoveChangeBodyBuff();
            }
            // Last, so that the first push already finds the config, the data centre and the
            // monster container in place.
            RegisterEvents();
        }

        /// <summary>
        /// Undoes Enter in an order that matters: the handlers go while dataChannel is still set,
        /// then the level's data and actors, and the hero is put back at the end.
        /// </summary>
        public void Exit()
        {
            UnRegisterEvents();
            ClearDoSkillList();
            m_isActive = false;
            m_LevelBatchDataCenter = null;
            m_LevelMonsterDieProcess.Uninitialize();
            // Held in a local before the actors are destroyed, because the Hero property may read
            // the very registry that is emptied below.
            var hero = Hero;
            hero?.RemoveComponent(ComponentType.COMP_HERO_COLLISION_PLAYER);
            LevelObjectMgr.Instance.Uninitialize();
            LevelActorMgr.Instance.DestroyAllActors();
            if (hero != null)
            {
                // The hero outlives the level: it is revived if it died, then registered again,
                // since DestroyAllActors ran over the registry.
                if (hero.IsDied) (hero as IPlayer)?.Realive();
                LevelActorMgr.Instance.AddActor(hero, hero.GetID());
            }
            dataChannel = null;
            m_levelConfig = default;
        }

        public void RegisterEvents()
        {
            if (dataChannel == null) return;
            foreach (var (cmd, handler) in _handlers)
                if (cmd != 2214 || shouldAddMovePathHandler) dataChannel.AddBroadcastEventHander(cmd, handler);
        }

        public void UnRegisterEvents()
        {
            if (dataChannel == null) return;
            // Removed whatever shouldAddMovePathHandler says now, as the flag may have changed
            // since the handlers were registered.
            dataChannel.RemoveBroadcastEventHander(2214, _handlers[3].handler);
            foreach (var (cmd, handler) in _handlers)
                if (cmd != 2214) dataChannel.RemoveBroadcastEventHander(cmd, handler);
        }

        // a handler's common start: a non-zero result ends it, logged outside release builds under the handler's name
        static bool Failed(CMsgResult result, string handler, bool log = true)
        {
            if (result == CMsgResult.NoError) return false;
            if (log && Dev) ReleaseLogger.LogError("Level", 2, "Admin", "[LevelSysMulti:" + handler + "], result = " + result);
            return true;
        }

        /// <summary>
        /// Null when the registry holds no actor of that ID, which can happen when a push comes
        /// before the actor is created or after it is removed; the handlers then skip their work.
        /// </summary>
        static IActor? Registered(ulong id) => LevelActorMgr.Instance.GetActor(id);

        // ---- movement and control pushes ----

        /// <summary>
        /// A path push the scripts received, handed to the compiled handler: the body's first <paramref name="length"/>
        /// bytes (no more than it has); nothing without a body.
        /// </summary>
        public void NotifyActorMovePathFromLua(uint cmdId, LuaByteBuffer? luaStringBuffer, int length)
        {
            if (luaStringBuffer == null) return;
            // Keeps the count within the buffer: a length of 500 on a 120-byte body writes 120,
            // and a negative one writes 0.
            int count = Math.Clamp(length, 0, luaStringBuffer.Length);
            var pool = MemoryStreamPool.MainThreadMsPool;
            var ms = pool.New();
            try
            {
                ms.Write(luaStringBuffer.buffer, 0, count);
                // Writing leaves the position at the end, so without this the handler would find
                // nothing to read.
                ms.Position = 0;
                OnActorMovePathNotify(cmdId, CMsgResult.NoError, ms, null);
            }
            finally
            {
                // In finally, so that the borrowed stream returns to the pool even when the
                // handler throws. The handler must not keep the stream.
                pool.Delete(ms);
            }
        }

        public void OnActorMovePathNotify(uint cmdId, CMsgResult result, MemoryStream? received, MemoryStream? sent)
        {
            if (Failed(result, nameof(OnActorMovePathNotify)) || received == null) return;
            actorMovePathNtf.Clear();
            CSActorMovePathNotify.Deserialize(received, actorMovePathNtf);
            // Both IDs of this message may be absent, hence the null tests. An actor without a
            // monsterNavMoveComp is left alone.
            if (actorMovePathNtf.ActorID == null || Registered(Util.ULong(actorMovePathNtf.ActorID))?.monsterNavMoveComp is not { } nav) return;
            // The speed arrives as a whole number in ten-thousandths: 35000 becomes 3.5.
            nav.Speed = actorMovePathNtf.Speed / 10000f;
            bool chase = actorMovePathNtf.TargetActorID != null && Util.ULong(actorMovePathNtf.TargetActorID) != 0;
            nav.MoveByPathList(actorMovePathNtf.Pos, actorMovePathNtf.PathList, chase);
        }

        /// <summary>
        /// Hands the stop position and facing to the navigation component, which brings the monster
        /// to rest; actors without that component are ignored.
        /// </summary>
        public void OnStopMoveNotify(uint cmdId, CMsgResult result, MemoryStream? received, MemoryStream? sent)
        {
            if (Failed(result, nameof(OnStopMoveNotify)) || received == null) return;
            stopMoveNtf.Clear();
            CSStopMoveNotify.Deserialize(received, stopMoveNtf);
            if (stopMoveNtf.ActorID == null || Registered(Util.ULong(stopMoveNtf.ActorID))?.monsterNavMoveComp is not { } nav) return;
            nav.NpcStop2Pos(stopMoveNtf.Pos, UtilTool.TripleToVector3(stopMoveNtf.Toward));
        }

        public void OnRefreshActorPosNotify(uint cmdId, CMsgResult result, MemoryStream? received, MemoryStream? sent)
        {
            if (Failed(result, nameof(OnRefreshActorPosNotify)) || received == null) return;
            actorPosNtf.Clear();
            CSSkillHeroPosNotify.Deserialize(received, actorPosNtf);
            var actor = Registered(actorPosNtf.ActorID);
            if (actor?.playerTransSyncComp == null) return;
            // The old path is cleared before the new position is set, so that its remaining points
            // do not pull the actor away again.
            actor.playerTransSyncComp.ClearMovingPath();
            actor.SetPosition(UtilTool.TripleToVector3(actorPosNtf.Pos));
            actor.SetDir(UtilTool.TripleToVector3(actorPosNtf.Dir), true);
        }

        /// <summary>
        /// Does for CSActorMoveNotify what OnRefreshActorPosNotify does for its own message, with
        /// the same order of steps; here the actor ID may be absent.
        /// </summary>
        public void OnActorMoveNotify(uint cmdId, CMsgResult result, MemoryStream? received, MemoryStream? sent)
        {
            if (Failed(result, nameof(OnActorMoveNotify)) || received == null) return;
            actorMoveNtf.Clear();
            CSActorMoveNotify.Deserialize(received, actorMoveNtf);
            var actor = actorMoveNtf.ActorID == null ? null : Registered(Util.ULong(actorMoveNtf.ActorID));
            if (actor?.playerTransSyncComp == null) return;
            actor.playerTransSyncComp.ClearMovingPath();
            actor.SetPosition(UtilTool.TripleToVector3(actorMoveNtf.Pos));
            actor.SetDir(UtilTool.TripleToVector3(actorMoveNtf.Direct), true);
        }

        public void OnContralNpcNotify(uint cmdId, CMsgResult result, MemoryStream? received, MemoryStream? sent)
        {
            if (Failed(result, nameof(OnContralNpcNotify)) || received == null) return;
            controlNpcNotify.Clear();
            CSSkillContralNpcNotify.Deserialize(received, controlNpcNotify);
            var actor = Registered(controlNpcNotify.ActorID);
            uint skill = controlNpcNotify.uiSkillID;
            if (actor == null || skill == 0) return;
            // Listeners are told before the actor turns, looks for a target or casts, so they see
            // it in its earlier state.
            Messenger.Broadcast(MSG_SRV_CAST_NPC_SKILL, actor, skill);
            LuaNotifier.Instance.dispatchCmd(MSG_SRV_CAST_NPC_SKILL, actor, skill);
            const uint pre = (uint)TargetComp.TargetType.E_ACTOR_PRE_TARGET;
            if (actor is IMonster m && m.GetActorData() is MonsterData data)
            {
                // True both when the actor has no target controller and when no target is set for
                // this skill. Only then is a target searched for, so one already chosen is kept.
                bool noPreTarget = actor.targetCtrl?.GetTargetID(pre, skill) is null or 0;
                if (data.IsMonsterType(TrapType))
                {
                    // A trap is never turned toward DirPos, and it looks for a target only while
                    // it is spotting.
                    if (m.IsTrapSpotting() && noPreTarget) actor.skillCtrl?.CheckActorForTrap(skill);
                }
                else
                {
                    var d = UtilTool.TripleToVector3(controlNpcNotify.DirPos) - actor.GetPosition();
                    // Height is dropped so that the monster turns without tilting: an offset of
                    // (3, 5, 4) becomes (3, 0, 4) and the direction (0.6, 0, 0.8). A zero offset
                    // is skipped because it cannot be normalized.
                    d.Y = 0f;
                    if (d != Vector3.Zero) actor.SetDir(Vector3.Normalize(d), true);
                    if (noPreTarget) actor.skillCtrl?.CheckActorForDir(skill);
                }
            }
            // Also runs for actors that are not monsters. The forward vector is read after the
            // turn above, so the cast follows the new facing; without a transform it is the Z
            // axis.
            actor.skillDecisionMoveCtrl?.NpcCastSkill(skill, actor.m_transform?.forward ?? Vector3.UnitZ, controlNpcNotify.CurrPos);
        }

        public void OnContralAIPlayerNotify(uint cmdId, CMsgResult result, MemoryStream? received, MemoryStream? sent)
        {
            if (Failed(result, nameof(OnContralAIPlayerNotify)) || received == null) return;
            aiPlayerDoSkillNotify.Clear();
            CSAiPlayerDoSkillNotify.Deserialize(received, aiPlayerDoSkillNotify);
            var actor = Registered(aiPlayerDoSkillNotify.ActorID);
            if (actor == null) return;
            // Unlike the NPC handler this keeps the height difference in the direction. The turn
            // happens even when the push names no skill.
            var d = UtilTool.TripleToVector3(aiPlayerDoSkillNotify.DirPos) - actor.GetPosition();
            if (d != Vector3.Zero) actor.SetDir(Vector3.Normalize(d), true);
            if (aiPlayerDoSkillNotify.SkillID is not { Count: > 0 } skills) return;
            // Only the first skill of the list is cast; further entries are not read.
            uint skill = skills[0];
            if (actor.targetCtrl?.GetTargetID((uint)TargetComp.TargetType.E_ACTOR_PRE_TARGET, skill) is null or 0)
                actor.skillCtrl?.CheckActorForDir(skill);
            actor.skillCtrl?.CastSkill(skill, false, null);
        }

        public void OnSkillAllBuffInfoNotify(uint cmdId, CMsgResult result, MemoryStream? received, MemoryStream? sent)
        {
            if (Failed(result, nameof(OnSkillAllBuffInfoNotify)) || received == null) return;
            skillBuffNtf.Clear();
            CSSkillAllBuffInfoNotify.Deserialize(received, skillBuffNtf);
            // The buff list is applied to the hero alone; without a hero the push has no effect.
            Hero?.RefreshAllBuf(skillBuffNtf.BuffInfo);
        }

        public void OnSkillClearCDNotify(uint cmdId, CMsgResult result, MemoryStream? received, MemoryStream? sent)
        {
            if (Failed(result, nameof(OnSkillClearCDNotify)) || received == null) return;
            SkillClearCDNtf.Clear();
            CSkillClearCDNotify.Deserialize(received, SkillClearCDNtf);
            var ctrl = Hero?.skillCtrl;
            // A skill the hero's controller does not hold ends the handler, so neither cooldown
            // below is touched.
            if (ctrl?.GetSkillInCtrlByID(SkillClearCDNtf.SkillID, null) is not { } info) return;
            info.ResetCD();
            (ctrl as SkillInputCtrl)?.ResetCDBySkillID(unchecked((int)SkillClearCDNtf.SkillID));
        }

        // ---- actors ----

        public IPlayer? CreateOtherPlayer(ulong id, int roleId, float x, float y, float z, bool createModel)
        {
            var factory = GameKernel.GetActorFactory();
            // The type pattern covers every failure at once: no factory, no actor, or an actor
            // that is not a player all give null, and nothing is registered.
            if (factory?.CreateActorByType((int)ActorFactory.ActorType.TYPE_PLAYER, id, roleId, PlayerData.Get(), null, createModel, null, -1) is not IPlayer player)
                return null;
            BaseComponentFactory.AddComp2Actor(player, BaseComponentFactory.ActorType4Comp.FIGHT_PLAYER);
            player.SetPosition(new Vector3(x, y, z));
            player.SetID(id);
            // Needs the level's config, so Enter must have run. Outside PK scenes the collision
            // switch is taken off; in them the collision with the hero is added.
            if (!LevelRules.IsPkScene(m_levelConfig)) player.RemoveComponent(ComponentType.COMP_PLAYER_COLLISION_SWITCH);
            else player.AddComponent(BaseComponentFactory.New_PlayerCollisionWithHeroComp());
            // Must come after SetID, because the registry key is read from GetID.
            AddPlayer2Lst(player);
            if (player.m_gameObject != null) player.m_gameObject.name = id.ToString(System.Globalization.CultureInfo.InvariantCulture);
            return player;
        }

        public void AddPlayer2Lst(IActor? actor)
        {
            if (actor != null) LevelActorMgr.Instance.AddActor(actor, actor.GetID());
        }

        /// <summary>Removes the registered actor of that id; true when there was one.</summary>
        public bool RemoveOtherPlayer(ulong id, bool clearData)
        {
            // the answer says whether someone went: a constant false would tell the scripts nothing
            bool had = LevelActorMgr.Instance.GetActor(id) != null;
            LevelActorMgr.Instance.RemoveActor(id);
            return had;
        }

        /// <summary>
        /// Builds a monster that the server steers: a bullet row goes to CreateBulletMonster, and
        /// the others get movement and skill components and have their AI stopped. It makes no
        /// registry call itself; AddMonster2LevelActorMgr is there for that.
        /// </summary>
        public IMonster? CreateMonster(ulong id, int configId, ulong skillUserId, float x, float y, float z, float rx, float ry, float rz, float sx, float sy, float sz)
        {
            var row = ResBinData.Instance.GetMonsterAttrByID(configId);
            var at = new Vector3(x, y, z);
            var rotate = new Vector3(rx, ry, rz);
            if (!row.Invalid() && row.type == BulletType) return CreateBulletMonster(id, configId, skillUserId, at, rotate);
            // The scale is used only when all three parts are positive; (2, 2, 0) gives the normal
            // size, not a flat model.
            var scale = sx > 0f && sy > 0f && sz > 0f ? new Vector3(sx, sy, sz) : Vector3.One;
            var monster = LevelObjectMgr.Instance.CreateMontserObject(configId, at, rotate, scale, true, id, true);
            if (monster == null)
            {
                if (Dev) ReleaseLogger.LogError("Level", 2, "Admin", "multi sys create monster configID error:" + configId);
                return null;
            }
            // A missing row counts as type 0, so such a monster still gets the ordinary navigation
            // component below.
            uint type = row.Invalid() ? 0 : row.type;
            // Monsters of the listed types lose path movement and get no navigation component. The
            // others get the forward mover when FindWayType is 1 and the plain one otherwise.
            if (type is 5 or 6 or 12 or 14 or 21 or 17 or 18 or 22) monster.RemoveComponent(ComponentType.COMP_MONSTER_PATH_MOVE);
            else monster.AddComponent(!row.Invalid() && row.FindWayType == 1 ? BaseComponentFactory.New_MonsterNavForwardMoveComp() : BaseComponentFactory.New_MonsterNavMoveComp());
            monster.AddComponent(BaseComponentFactory.New_SkillDecisionMoveComp());
            // Stopped so that local AI does not compete with the moves and casts the server
            // pushes.
            GameKernel.GetAISystem()?.StopAI(monster);
            return monster;
        }

        /// <summary>
        /// Ignores any scale and adds no movement component. The two messages surround the skill
        /// component, and 4003 tells the monster whether the hero used the skill, which is false
        /// when there is no hero.
        /// </summary>
        public IMonster? CreateBulletMonster(ulong id, int configId, ulong skillUserId, Vector3 at, Vector3 rotate)
        {
            var monster = LevelObjectMgr.Instance.CreateMontserObject(configId, at, rotate, Vector3.One, false, id, true);
            if (monster == null)
            {
                if (Dev) ReleaseLogger.LogError("Level", 2, "Admin", "multi sys create monster configID error:" + configId);
                return null;
            }
            bool heroSkill = Hero is { } hero && hero.GetID() == skillUserId;
            monster.SendMessage(4003, StateVar.CreateStateVar(heroSkill), null);
            monster.AddComponent(BaseComponentFactory.New_SkillDecisionMoveComp());
            monster.SendMessage(4004, StateVar.CreateStateVar(true), null);
            return monster;
        }

        public IBeast? CreateBeast(ulong id, int configId, IActor? owner, float x, float y, float z, float rx, float ry, float rz, bool born, bool isSrvControl,
            NLua.LuaFunction? callback)
            => NewCreateBeast(id, configId, owner, x, y, z, rx, ry, rz, born, isSrvControl, callback, true);

        public IBeast? NewCreateBeast(ulong id, int configId, IActor? owner, float x, float y, float z, float rx, float ry, float rz, bool born,
            bool isSrvControl, NLua.LuaFunction? callback, bool showModel)
        {
            var beast = LevelObjectMgr.Instance.CreateBeastObject(configId, new Vector3(x, y, z), new Vector3(rx, ry, rz), Vector3.One, id, born, isSrvControl,
                owner, callback, showModel);
            if (beast == null) return null;
            // Each component is added only when the new beast lacks it, so that one it was created
            // with is not doubled. The transform sync one matters to the position pushes, which
            // skip actors without playerTransSyncComp.
            if (beast.GetComponent(ComponentType.COMP_SKILL_DECISION_MOVE_CTRL) == null) beast.AddComponent(BaseComponentFactory.New_SkillDecisionMoveComp());
            if (beast.GetComponent(ComponentType.COMP_PLAYER_TRANS_SYNC) == null) beast.AddComponent(BaseComponentFactory.New_PlayerTransSyncComp());
            if (beast.GetComponent(ComponentType.COMP_MOVE_BY_MAVMESH) == null) beast.AddComponent(BaseComponentFactory.New_MoveByNavmeshComp());
            return beast;
        }

        public void AddMonster2LevelActorMgr(IActor? actor)
        {
            if (actor != null) LevelActorMgr.Instance.AddActor(actor, actor.GetID());
        }

        /// <summary>
        /// Takes the actor out of both the registry and the monster container. An actor that is not
        /// a monster reaches MonsterExitView as null.
        /// </summary>
        public void RemoveMonsterFromLevelActorMgr(IActor? actor)
        {
            if (actor == null) return;
            LevelActorMgr.Instance.RemoveActor(actor.GetID());
            m_LevelMonsterDieProcess.MonsterExitView(actor as IMonster);
        }
    }
