using Engine;
using NS_Actor;

namespace NS_Follower
{
    /// <summary>The pooled data record of a follower.</summary>
    public class FollowerData : IFollowerData
    {
        public static readonly Utility.SelfObjectPool<FollowerData> mIFollowerDataPool = new(100);

        public NS_DataCenter.IResBinData? m_resBinData;
        public bool m_bFristInit = true;

        public static FollowerData Get() => mIFollowerDataPool.CreateObject<FollowerData>();

        public static void Recovery(FollowerData? data)
        {
            if (data == null) return;
            data.UnInitialize();
            mIFollowerDataPool.RecoverObject(data);
        }

        public override void Initialize(ulong gID, int configID, bool isHero)
        {
            m_resBinData ??= NS_DataCenter.ResBinData.Instance;
            base.Initialize(gID, configID, isHero);
        }

        public void InitializeToLua(long gID, int configID) => Initialize(unchecked((ulong)gID), configID, false);

        public bool IsFirstInited() => m_bFristInit;
    }

    /// <summary>A character accompanying a master actor; the level's object manager makes it directly.</summary>
    public class Follower : IFollower
    {
        public const uint NoTransitionStandSkill = 99999;

        public ulong m_masterID;
        public FollowerData? m_roleData;

        public Follower() { }

        public Follower(ulong gID, GameObject go, int configID, ActorData actorData) => SetObject(gID, go, configID, actorData);

        public override ActorData? GetActorData() => m_roleData;

        /// <summary>Faces the point at once (the point's height counts while vertical movement is on).</summary>
        public override void LookAt(float x, float y, float z)
        {
            if (m_transform == null) return;
            SetDir(new Vector3(x, y, z) - m_transform.position, true);
        }

        public override GameObject? SetObject(ulong gID, GameObject go, int configID, ActorData actorData)
        {
            if (go == null) return null;
            gameObject = go;
            m_IsFollower = true;
            m_roleData = actorData as FollowerData ?? FollowerData.Get();
            if (!go.CompareTag("Player")) m_roleData.Initialize(gID, configID, false);
            InitComponents();
            return go;
        }

        public GameObject? SetObjectToLua(long gID, GameObject go, int configID, ActorData actorData) => SetObject(unchecked((ulong)gID), go, configID, actorData);

        public override void SetMasterID(ulong id) => m_masterID = id;

        public override ulong GetMasterID() => m_masterID;

        public override object? GetFollowerData() => m_roleData;

        public void NoTransitionStand() => CastSkill(NoTransitionStandSkill);

        public override void ClearData()
        {
            m_bInActorPool = false;
            RemoveAllComponents();
            ClearObject();
        }
    }
}
