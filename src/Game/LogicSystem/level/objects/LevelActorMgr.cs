using Engine;
using Framework;
using NLua;
using NS_Actor;
using NS_Beast;
using NS_DataCenter;
using NS_Monster;
using NS_Player;

/// <summary>
/// The live actors of the current level by id, with per-kind lists; each frame it updates every actor with its
/// horizontal distance to the hero and hands the scripts, once per frame, who was damaged and which hit numbers are
/// due. A second table keeps the players shown in the hall. It never creates or frees an actor.
/// </summary>
public sealed class LevelActorMgr : IUpdateable, IInitializeable
{
    public const string MSG_ALL_ACTOR_PLAYER_DAMAGE = "MSG_ALL_ACTOR_PLAYER_DAMAGE";
    public const string MSG_ALL_ACTOR_MONSTER_DAMAGE = "MSG_ALL_ACTOR_MONSTER_DAMAGE";
    public const string MSG_ALL_ACTOR_BEAST_DAMAGE = "MSG_ALL_ACTOR_BEAST_DAMAGE";
    public const string MSG_CALL_SHOW_HURT = "MSG_CALL_SHOW_HURT";
    public const string MSG_HERO_MOVE_EVENT = "MSG_HERO_MOVE_EVENT";
    public const string MSG_HERO_SKILL_MOVE_EVENT = "MSG_HERO_SKILL_MOVE_EVENT";

    static LevelActorMgr? s_instance;
    static ulong actorCount;

    readonly Dictionary<ulong, IActor> actors = new();
    readonly List<IActor> actorList = new();
    readonly List<IMonster> monsterList = new();
    readonly List<IPlayer> playerList = new();
    readonly List<IBeast> beastList = new();
    readonly List<ulong> actorsToRemoveList = new();
    readonly List<IActor> hurtActorLst = new(30);
    readonly Dictionary<ulong, IActor> hurtActors = new(30);
    readonly List<IActor> hurtMonsterLst = new(25);
    readonly Dictionary<ulong, IActor> hurtMonsters = new(30);
    readonly List<IActor> hurtBeastLst = new(25);
    readonly Dictionary<ulong, IActor> hurtBeasts = new(30);
    public List<HurtInfor> HurtInfors = new();
    readonly List<IActor> imageMapCatchActors = new();
    Vector3 heroPos;
    readonly Dictionary<ulong, IActor> hallActors = new();
    // how many entries of actorList each actor has: an actor held under two ids is listed twice but ticks once
    readonly Dictionary<IActor, int> m_listed = new(ReferenceEqualityComparer.Instance);
    readonly HashSet<IActor> m_ticked = new(ReferenceEqualityComparer.Instance);

    readonly Callback<bool> m_onHeroMove, m_onHeroSkillMove;

    LevelActorMgr()
    {
        m_onHeroMove = on => HeroMoved(eGlobleData.eTouchJoystick, on);
        m_onHeroSkillMove = on => HeroMoved(eGlobleData.eHeroSkillMove, on);
    }

    public static LevelActorMgr Instance => s_instance ??= new LevelActorMgr();

    /// <summary>The owner id of a beast: its data's owner.</summary>
    public static Func<IActor, ulong>? BeastOwner = static a => (a as NS_Beast.Beast)?.m_data?.m_belongID ?? 0;

    static ulong? DataServiceHeroId() => GameKernel.GetDataCenter()?.GetPlayerData()?.GetID();

    /// <summary>Where the registry reads the hero's id: the data service's player data (none without the service).</summary>
    public static Func<ulong?> HeroId { get; set; } = DataServiceHeroId;

    static IActor? KernelHeroPlayer() => GameKernel.GetPlayer();

    /// <summary>Whose enemies a teardown inside an image map keeps: the kernel's hero player (none without the data service).</summary>
    public static Func<IActor?> HeroPlayer { get; set; } = KernelHeroPlayer;

    /// <summary>Where the registry reads the scene's image-map state; the scene manager by default.</summary>
    public static NS_Level.ILevelSceneState SceneState { get; set; } = NS_Level.LevelSceneState.Default;

    // ---- service ----

    public void Initialize()
    {
        Messenger.AddListener(MSG_HERO_MOVE_EVENT, m_onHeroMove);
        Messenger.AddListener(MSG_HERO_SKILL_MOVE_EVENT, m_onHeroSkillMove);
    }

    public void UnInitialize()
    {
        Messenger.RemoveListener(MSG_HERO_MOVE_EVENT, m_onHeroMove);
        Messenger.RemoveListener(MSG_HERO_SKILL_MOVE_EVENT, m_onHeroSkillMove);
        actorList.Clear();
        m_listed.Clear();
        monsterList.Clear();
        playerList.Clear();
        beastList.Clear();
        actorsToRemoveList.Clear();
        actors.Clear();
        hurtActorLst.Clear();
        hurtActors.Clear();
        hurtMonsterLst.Clear();
        hurtMonsters.Clear();
        hurtBeastLst.Clear();
        hurtBeasts.Clear();
        actorCount = 0;
        HeroId = DataServiceHeroId;
        HeroPlayer = KernelHeroPlayer;
        if (ReferenceEquals(s_instance, this)) s_instance = null;
    }

    void HeroMoved(eGlobleData flag, bool on)
    {
        GameKernel.GetDataCenter()?.SetBitMask(flag, on);
        for (int i = 0; i < monsterList.Count; i++) monsterList[i].monsterConllisionCtrl?.EnableTrigger();
    }

    public void Update()
    {
        var hero = GetHero();
        if (hero != null) heroPos = hero.GetPosition();
        m_ticked.Clear();
        for (int i = 0; i < actorList.Count; i++)
        {
            var actor = actorList[i];
            // an actor listed under two ids is ticked once: a second tick would run its skills, buffs and moves at
            // twice the frame's time; the set is only needed while some actor is listed twice
            if (m_listed.Count != actorList.Count && !m_ticked.Add(actor)) continue;
            float d = actor.m_IsSkillDemon ? 0f : UtilTool.GetSqrDistNoYAxis(heroPos, actor.GetPosition());
            actor.UpdateComponents(d);
        }
        CallMsg2Lua();
        CallShowHurtInfor();
    }

    // ---- registering ----

    /// <summary>A non-zero id unchanged; 0 gives the next id the registry makes (1, 2, 3 ...).</summary>
    public ulong GenerateGuid(ulong id) => id != 0 ? id : ++actorCount;

    public void AddActor(IActor actor, ulong id)
    {
        ulong key = GenerateGuid(id);
        actors[key] = actor;
        actorList.Add(actor);
        m_listed[actor] = m_listed.GetValueOrDefault(actor) + 1;
        if (actor.m_IsMonster && actor is IMonster m) monsterList.Add(m);
        if ((actor.m_IsHero || actor.IsPlayer) && actor is IPlayer p) playerList.Add(p);
        if (actor.m_IsBeast && actor is IBeast b) beastList.Add(b);
    }

    /// <summary>The scripts' registration: the id counter moves once more first.</summary>
    public void AddActor(IActor actor, long id)
    {
        actorCount++;
        AddActor(actor, unchecked((ulong)id));
    }

    /// <summary>Room in the registry's lists for that many more monsters than it holds.</summary>
    internal void ReserveMonsters(int monsters)
    {
        if (monsters <= 0) return;
        actors.EnsureCapacity(actors.Count + monsters);
        m_listed.EnsureCapacity(m_listed.Count + monsters);
        actorList.EnsureCapacity(actorList.Count + monsters);
        monsterList.EnsureCapacity(monsterList.Count + monsters);
        // a monster's removal lists its keys first
        actorsToRemoveList.EnsureCapacity(4);
    }

    public void RemoveActor(ulong id)
    {
        if (!actors.TryGetValue(id, out var actor)) return;
        RemoveFromLists(actor);
        actors.Remove(id);
    }

    public void RemoveActor(long id) => RemoveActor(unchecked((ulong)id));

    public void RemoveActor(IActor? actor)
    {
        if (actor == null) return;
        if (actor.m_IsBeast) MissileMgr.Instance.RemoveActorMissiles(actor.GetID());
        RemoveFromLists(actor);
        actorsToRemoveList.Clear();
        foreach (var (key, value) in actors)
            if (ReferenceEquals(value, actor)) actorsToRemoveList.Add(key);
        for (int i = 0; i < actorsToRemoveList.Count; i++) actors.Remove(actorsToRemoveList[i]);
    }

    public void RemoveActorByHelperId(long id) => RemoveActor(unchecked((ulong)id));

    void RemoveFromLists(IActor actor)
    {
        if (actorList.Remove(actor) && m_listed.TryGetValue(actor, out int n))
        {
            if (n > 1) m_listed[actor] = n - 1;
            else m_listed.Remove(actor);
        }
        ulong id = actor.GetID();
        if (actor.m_IsMonster)
        {
            if (actor is IMonster m) monsterList.Remove(m);
            hurtMonsters.Remove(id);
            hurtMonsterLst.Remove(actor);
        }
        if (actor.m_IsHero || actor.IsPlayer)
        {
            if (actor is IPlayer p) playerList.Remove(p);
            hurtActors.Remove(id);
            hurtActorLst.Remove(actor);
        }
        if (actor.m_IsBeast)
        {
            if (actor is IBeast b) beastList.Remove(b);
            hurtBeasts.Remove(id);
            hurtBeastLst.Remove(actor);
        }
    }

    // ---- lookups ----

    public IActor? GetActor(ulong id) => actors.GetValueOrDefault(id);

    public IActor? GetActor(long id) => GetActor(unchecked((ulong)id));

    public IMonster? GetIMonster(ulong id) => GetActor(id) as IMonster;

    public IPlayer? GetIPlayer(ulong id) => GetActor(id) as IPlayer;

    public IBeast? GetIBeast(ulong id) => GetActor(id) as IBeast;

    public IActor? GetActorByConfigId(int configId)
    {
        for (int i = 0; i < actorList.Count; i++)
            if (actorList[i].GetConfigID() == configId) return actorList[i];
        return null;
    }

    public IMonster? GetIMonsterByMonterType(uint type)
    {
        for (int i = 0; i < monsterList.Count; i++)
            if (NS_Monster.Monster.RowOf(monsterList[i]) is var row && !row.Invalid() && row.type == type) return monsterList[i];
        return null;
    }

    public IMonster? GetMonsterByMasterIDAndSummonSkillID(ulong masterId, uint skillId)
    {
        for (int i = actorList.Count - 1; i >= 0; i--)
            if (actorList[i] is IMonster m && !m.IsDied && m.GetMasterID() == masterId && m.GetSummonSkillID() == skillId) return m;
        return null;
    }

    public IMonster? GetMonsterByMasterID(ulong masterId)
    {
        for (int i = actorList.Count - 1; i >= 0; i--)
            if (actorList[i] is IMonster m && m.GetMasterID() == masterId) return m;
        return null;
    }

    /// <summary>The actor under the hero's id in the data service's player data; none without the data service.</summary>
    /// <remarks>Without the data service (tools, tests) the first registered actor flagged as the hero; the running
    /// program always has the service, whose player data exists from its start.</remarks>
    public IActor? GetHero()
    {
        if (HeroId() is { } id) return GetActor(id);
        for (int i = 0; i < playerList.Count; i++)
            if (playerList[i].m_IsHero) return playerList[i];
        for (int i = 0; i < actorList.Count; i++)
            if (actorList[i].m_IsHero) return actorList[i];
        return null;
    }

    public List<IActor> GetActorList() => actorList;

    public List<IPlayer> GetPlayerList() => playerList;

    public List<IMonster> GetMonsterList() => monsterList;

    public List<IBeast> GetBeastList() => beastList;

    public IActor[] GetActorGrpForTestGM() => actorList.ToArray();

    /// <summary>The actors, in order, for which the script function answers true; none when nothing matches.</summary>
    public List<IActor>? GetActorByAction(LuaFunction? func)
    {
        if (func == null) return null;
        return GetActorByAction(a =>
        {
            try
            {
                var r = func.Call(a);
                return r is { Length: > 0 } && r[0] is true;
            }
            catch (Exception e)
            {
                ReleaseLogger.LogError("LevelActorMgr", 1, "Admin", "GetActorByAction: {0}", e.Message);
                return false;
            }
        });
    }

    public List<IActor>? GetActorByAction(Func<IActor, bool>? predicate)
    {
        if (predicate == null) return null;
        List<IActor>? found = null;
        for (int i = 0; i < actorList.Count; i++)
            if (predicate(actorList[i])) (found ??= new List<IActor>()).Add(actorList[i]);
        return found;
    }

    // ---- damage ----

    public void AddHurtActor2Lst(IActor actor) => Queue(actor, hurtActorLst, hurtActors);

    public void AddHurtMonster2Lst(IActor actor) => Queue(actor, hurtMonsterLst, hurtMonsters);

    public void AddHurtBeast2Lst(IActor actor) => Queue(actor, hurtBeastLst, hurtBeasts);

    static void Queue(IActor? actor, List<IActor> list, Dictionary<ulong, IActor> ids)
    {
        if (actor == null || !ids.TryAdd(actor.GetID(), actor)) return;
        list.Add(actor);
    }

    /// <summary>Keeps the scripts' handles of the lists the damage and hurt-number notices hand them (the same
    /// lists at each hit), so that a hit does not make them again after the scripts' collector took them.</summary>
    public void HoldForScripts()
    {
        var notifier = LuaNotifier.Instance;
        notifier.Hold(hurtActorLst);
        notifier.Hold(hurtMonsterLst);
        notifier.Hold(hurtBeastLst);
        notifier.Hold(HurtInfors);
    }

    public List<IActor> GetHurtActorLst() => hurtActorLst;

    public List<IActor> GetHurtMonsterLst() => hurtMonsterLst;

    public List<IActor> GetHurtBeastLst() => hurtBeastLst;

    public void AddHurtInfor(HurtInfor? infor)
    {
        if (infor != null) HurtInfors.Add(infor);
    }

    public List<HurtInfor> GetHurtInfors() => HurtInfors;

    public void CallShowHurtInfor()
    {
        if (HurtInfors.Count == 0) return;
        LuaNotifier.Instance.dispatchCmd(MSG_CALL_SHOW_HURT);
        for (int i = 0; i < HurtInfors.Count; i++) HurtInfor.Recovery(HurtInfors[i]);
        HurtInfors.Clear();
    }

    /// <summary>
    /// One command per damaged kind. An actor removed by id or by itself has left its queue already; a clearing of
    /// the whole registry leaves monster and beast damage queued, and that is still told on the next tick.
    /// </summary>
    public void CallMsg2Lua()
    {
        Flush(hurtActorLst, hurtActors, MSG_ALL_ACTOR_PLAYER_DAMAGE);
        Flush(hurtMonsterLst, hurtMonsters, MSG_ALL_ACTOR_MONSTER_DAMAGE);
        Flush(hurtBeastLst, hurtBeasts, MSG_ALL_ACTOR_BEAST_DAMAGE);
    }

    static void Flush(List<IActor> list, Dictionary<ulong, IActor> ids, string cmd)
    {
        if (list.Count == 0) return;
        LuaNotifier.Instance.dispatchCmd(cmd);
        list.Clear();
        ids.Clear();
    }

    // ---- owners and masters ----

    public IActor? GetBelongActor(IActor? actor)
    {
        if (actor == null || !actor.m_IsBeast || actor is not IBeast || BeastOwner == null) return null;
        return GetPlayer(BeastOwner(actor));
    }

    public IActor? GetMasterActor(IActor? actor, bool deep)
    {
        if (actor is not IMonster m) return null;
        var master = GetActor(m.GetMasterID());
        if (deep && master != null && master.m_IsBeast) return GetBelongActor(master);
        return master;
    }

    public IActor? GetMasterActor2(IActor? actor) => GetBelongActor(actor) ?? GetMasterActor(actor, true) ?? actor;

    public bool IsBelongPlayer(IActor? beast, IActor? player)
        => beast != null && player != null && beast.m_IsBeast && BeastOwner != null && BeastOwner(beast) == player.GetID();

    public bool IsBelongHero(IActor? beast) => IsBelongPlayer(beast, GameKernel.GetDataCenter()?.GetHero() ?? GetHero());

    public bool IsHeroOrBelongHero(IActor? actor)
    {
        if (actor == null) return false;
        if (actor.m_IsHero) return true;
        var hero = GameKernel.GetDataCenter()?.GetHero() ?? GetHero();
        if (hero != null && ReferenceEquals(GetMasterActor(actor, true), hero)) return true;
        return IsBelongHero(actor);
    }

    public void RreshRiderHighEffectVisible(bool visible)
    {
        for (int i = 0; i < actorList.Count; i++)
            actorList[i].rideActor?.AvatarDataCtrl?.RefreshRiderHighEffect(visible);
    }

    // ---- clearing ----

    public void RemoveAllActor()
    {
        var hero = GetHero();
        for (int i = actorList.Count - 1; i >= 0; i--)
        {
            var actor = actorList[i];
            if (actor == null || ReferenceEquals(actor, hero) || actor.m_IsHero || IsBelongHero(actor)) continue;
            actor.ClearData();
        }
        actors.Clear();
        actorList.Clear();
        m_listed.Clear();
        playerList.Clear();
        monsterList.Clear();
        beastList.Clear();
        hurtActors.Clear();
        hurtActorLst.Clear();
    }

    public void DestroyAllActors()
    {
        bool imageMap = SceneState.IsInImageMap;
        var heroPlayer = HeroPlayer();
        foreach (var actor in actors.Values)
        {
            if (imageMap)
            {
                if (heroPlayer != null && heroPlayer.IsEnemy(actor)) imageMapCatchActors.Add(actor);
            }
            else if (!actor.m_IsHero) actor.Uninitialize();
        }
        if (!imageMap)
        {
            for (int i = 0; i < imageMapCatchActors.Count; i++) imageMapCatchActors[i].Uninitialize();
            imageMapCatchActors.Clear();
        }
        RemoveAllActor();
    }

    // ---- the hall ----

    public void AddHallPlayer(IActor actor)
    {
        // a second player under one id is the caller's error: the call fails and the table keeps the first
        if (!hallActors.TryAdd(actor.GetID(), actor))
            throw new ArgumentException("AddHallPlayer: id already present " + actor.GetID());
    }

    public void RemoveHallPlayer(ulong id) => hallActors.Remove(id);

    public IActor? GetHallPlayer(ulong id) => hallActors.GetValueOrDefault(id);

    public Dictionary<ulong, IActor> GetHallPlayer() => hallActors;

    public IActor? GetPlayer(ulong id) => hallActors.GetValueOrDefault(id) ?? GetActor(id);
}
