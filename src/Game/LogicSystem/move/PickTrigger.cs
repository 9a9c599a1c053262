using System.Collections;
using Engine;
using Framework;
using NS_Actor;
using NS_DataCenter;

/// <summary>
/// The trigger of a gathering point (a monster of the pick kind): tells the scripts when the hero comes and goes,
/// counts the picks left, keeps the pick cool-down with its visible effect and shows the fishing float. What may be
/// picked and what it gives is decided by the scripts.
/// </summary>
public class CollectionTrigger : MonoBehaviour
{
    public const string MSG_GATHER_Refresh_STAT = "MSG_GATHER_Refresh_STAT";
    public const string CheckCollectCondition = "pick_monster_mgr.CheckCollectCondition";
    public const string FloatPath = "ef_sence_diaoyu_mode(Clone)/m913_yupiao@fishing_float";
    public const int Endless = int.MaxValue;

    public float Radius;
    public int collectNumber = 1;
    public ActorData? m_ActorData;
    IActor? monster;
    int monsterType;
    GameObject? fishfloat;
    CapsuleCollider? colliderComp;
    public bool bUseStay = true;
    Transform? effTrm;
    public string effName = "zhongxin/Particle System";
    Coroutine? mPickCDCoroutine;
    bool isPrivateMonster;
    uint pickID, pitIdx;
    float pickTime = 2f;
    uint nextPickCDTime, leftCDTime;
    bool pickCDOK = true;
    bool m_listening, m_effectSought, m_ownRoutine;
    readonly Callback m_refresh;

    public CollectionTrigger() => m_refresh = RefreshEffectState;

    public IActor? Monster => monster;
    public int MonsterType { get => monsterType; set => monsterType = value; }
    public bool IsPrivateMonster { get => isPrivateMonster; set => isPrivateMonster = value; }
    public uint PickID { get => pickID; set => pickID = value; }
    public uint PitIdx { get => pitIdx; set => pitIdx = value; }
    public float PickTime => pickTime;
    public uint LeftCDTime => leftCDTime;
    public bool PickCDOK => pickCDOK;
    public CapsuleCollider? Collider => colliderComp;
    public GameObject? FishFloat => fishfloat;

    /// <summary>Server time (seconds) until which the point may not be picked; a time still ahead starts the cool-down.</summary>
    public uint NextPickCDTime
    {
        get => nextPickCDTime;
        set
        {
            nextPickCDTime = value;
            uint now = Network.NetEngine.srvtimestamp;
            if (now >= value) return;
            pickCDOK = false;
            StopCoolDown();
            var routine = CoolDown(value - now);
            // without a kernel (a scene of its own) the trigger runs its count itself
            var kernel = GameKernel.Current;
            m_ownRoutine = kernel == null || !kernel || !kernel.isActiveAndEnabled;
            if (!m_ownRoutine) mPickCDCoroutine = GameKernel.StartMonoCoroutine(routine);
            if (m_ownRoutine) mPickCDCoroutine = StartCoroutine(routine);
            RefreshEffectState();
        }
    }

    /// <summary>Takes the monster's pick settings and makes the object a trigger of its radius; only a monster has them.</summary>
    public void Initialize(IActor? actor)
    {
        if (actor == null || !actor.m_IsMonster)
        {
            ReleaseLogger.LogError("Move", 1, "Admin", "CollectionTrigger.Initialize: {0} is not a monster", actor?.GetID().ToString() ?? "no actor");
            return;
        }
        monster = actor;
        m_ActorData = actor.GetActorData();
        var row = ResBinData.Instance.GetMonsterAttrByID(actor.GetConfigID());
        if (!row.Invalid())
        {
            monsterType = unchecked((int)row.type);
            Radius = row.triggerRadius / 1000f;
            collectNumber = PickCount(row.PickedNum);
            pickTime = PickSeconds(row.PickedTime, pickTime);
        }
        colliderComp = gameObject.GetComponent<CapsuleCollider>() ?? gameObject.AddComponent<CapsuleCollider>();
        colliderComp.radius = Radius;
        colliderComp.isTrigger = true;
        if (gameObject.GetComponent<Rigidbody>() == null)
        {
            var body = gameObject.AddComponent<Rigidbody>();
            body.useGravity = false;
            body.mass = 1f;
            body.isKinematic = true;
            body.drag = 0f;
        }
        if (!m_listening)
        {
            Messenger.AddListener(MSG_GATHER_Refresh_STAT, m_refresh);
            m_listening = true;
        }
    }

    /// <summary>One value: that many picks; two: a whole number drawn in the range; anything else: endless.</summary>
    public static int PickCount(dataconfig.UInt32Array picked) => picked.Count switch
    {
        1 => (int)Math.Min(picked[0], (uint)Endless),
        2 => (int)Engine.Random.Range((float)picked[0], (float)picked[1]),
        _ => Endless,
    };

    /// <summary>One value: those seconds; two: seconds drawn in the range; anything else keeps the default.</summary>
    public static float PickSeconds(dataconfig.UInt32Array picked, float fallback) => picked.Count switch
    {
        1 => picked[0],
        2 => Engine.Random.Range((float)picked[0], (float)picked[1]),
        _ => fallback,
    };

    static bool IsHero(Collider? other, out IActor? hero)
    {
        hero = null;
        if (other == null || !other) return false;
        var go = other.gameObject;
        var link = go.GetComponentInChildren<ActorObjectData>() ?? go.GetComponentInParent<ActorObjectData>();
        hero = link?.m_actor;
        return hero is { m_IsHero: true };
    }

    void OnTriggerEnter(Collider other)
    {
        if (IsHero(other, out _)) LuaNotifier.Instance.dispatchCmd("MSG_ENTER_PICK_TRIGGER", this);
    }

    void OnTriggerStay(Collider other)
    {
        if (!bUseStay || !IsHero(other, out _)) return;
        bUseStay = false;
        LuaNotifier.Instance.dispatchCmd("MSG_ENTER_PICK_TRIGGER", this);
    }

    void OnTriggerExit(Collider other)
    {
        if (IsHero(other, out _)) LuaNotifier.Instance.dispatchCmd("MSG_EXIT_PICK_TRIGGER", this);
    }

    /// <summary>One pick taken; the last one kills the point.</summary>
    public void Collected()
    {
        collectNumber--;
        if (collectNumber > 0) return;
        LuaNotifier.Instance.dispatchCmd("MSG_PICK_MONSTER_DEATH", this);
        monster?.ForceDeath(false, monster.GetID(), 0, false, 0);
    }

    IEnumerator CoolDown(uint seconds)
    {
        leftCDTime = seconds;
        for (uint i = 0; i < seconds; i++)
        {
            yield return new WaitForSeconds(1f);
            leftCDTime--;
        }
        nextPickCDTime = 0;
        pickCDOK = true;
        mPickCDCoroutine = null;
        if (monster is { IsAlive: true }) RefreshEffectState();
    }

    void StopCoolDown()
    {
        if (mPickCDCoroutine == null) return;
        if (m_ownRoutine) StopCoroutine(mPickCDCoroutine);
        else GameKernel.StopMonoCoroutine(mPickCDCoroutine);
        mPickCDCoroutine = null;
    }

    /// <summary>Shows the pick effect when the scripts allow the pick and no cool-down runs.</summary>
    public void RefreshEffectState()
    {
        if (monster == null || !monster.m_isResReady) return;
        if (!m_effectSought)
        {
            m_effectSought = true;
            for (int i = 0; i < transform.childCount && effTrm == null; i++)
            {
                var child = transform.GetChild(i);
                if (child.Find(effName) != null) effTrm = child;
            }
        }
        if (effTrm == null)
        {
            StopListening();
            return;
        }
        effTrm.gameObject.SetActive(AskScripts() && pickCDOK);
    }

    bool AskScripts()
    {
        var f = LuaClient.Instance?.GetFunction(CheckCollectCondition, false);
        if (f == null) return false;
        try
        {
            var got = f.Call(monster!.GetID());
            return got is { Length: > 0 } && got[0] is bool ok && ok;
        }
        finally
        {
            f.Callback.Release();
        }
    }

    public void EnterFish()
    {
        if (fishfloat == null) fishfloat = transform.Find(FloatPath)?.gameObject;
        if (fishfloat == null)
        {
            if (!BuildManifestUtility.GetBuildManifest().IsReleaseVer) Debug.LogWarning("鱼点资源还未加载 " + FloatPath);
            return;
        }
        fishfloat.SetActive(true);
        fishfloat.transform.localPosition = new Vector3(Engine.Random.Range(-0.5f, 0.5f), 0f, Engine.Random.Range(-0.5f, 0.5f));
    }

    public void ExitFish()
    {
        if (fishfloat != null) fishfloat.SetActive(false);
    }

    /// <summary>The monster lives again: a hero already inside is offered the pick again.</summary>
    public void MonsterRelive()
    {
        ExitFish();
        bUseStay = true;
    }

    public void Clear() => Destroy(this);

    void StopListening()
    {
        if (!m_listening) return;
        Messenger.RemoveListener(MSG_GATHER_Refresh_STAT, m_refresh);
        m_listening = false;
    }

    void OnDestroy()
    {
        LuaNotifier.Instance.dispatchCmd("MSG_EXIT_PICK_TRIGGER", this);
        StopListening();
        StopCoolDown();
    }
}

namespace NS_Actor
{
    /// <summary>Puts a <see cref="CollectionTrigger"/> on a gathering monster's object and is the actor's pick component.</summary>
    public class CompPickTrigger : BaseComponent
    {
        public CollectionTrigger? m_trigger;

        public CompPickTrigger() : base(ComponentType.COMP_PICK_TRGGER) { }

        public CollectionTrigger? CollTrigger
            => m_trigger != null && m_trigger ? m_trigger : m_actor?.m_gameObject?.GetComponent<CollectionTrigger>();

        public override void Initialize(IActor actor)
        {
            base.Initialize(actor);
            actor.collectCtrl = this;
            var go = actor.m_gameObject;
            if (go == null) return;
            m_trigger = go.AddComponent<CollectionTrigger>();
            m_trigger.Initialize(actor);
        }

        public override void Uninitialize()
        {
            if (m_trigger != null && m_trigger) m_trigger.Clear();
            m_trigger = null;
            if (m_actor != null && ReferenceEquals(m_actor.collectCtrl, this)) m_actor.collectCtrl = null;
            base.Uninitialize();
        }
    }
}
