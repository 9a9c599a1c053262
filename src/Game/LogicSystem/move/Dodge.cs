/*
 * Turns the hero's walk into a jump point into a leap agreed with the server. PreCreateDodgePoint
 * places one trigger sphere per jump-point row once its marker object is loaded; DodgePointAttr on
 * the sphere passes a hero that enters to DodgeHelper, which sends the request. OnAnswer then puts
 * that hero into the dodge state, and SendExitDodgeMsg reports the end of the leap. The helper is
 * a single shared instance holding one request, one index and one waiting hero, so the latest
 * start replaces an earlier one still waiting.
 */
using cs;
using dataconfig;
using Engine;
using Framework;
using Network;
using NS_Actor;
using NS_DataCenter;

/// <summary>
/// The leap request: a hero walking into a jump point asks to start (the answer enters the dodge state), and the
/// hero that leapt tells the server when it is done. Outside a network level the answer comes at once.
/// </summary>
public sealed class DodgeHelper
{
    public const uint Cmd = (uint)CSCmdType.CS_QINGKUNG_REQ;
    public const float Timeout = 10f;

    static DodgeHelper? s_instance;

    public static DodgeHelper Instance => s_instance ??= new DodgeHelper();

    public uint Index;
    public IActor? mHero;
    /// <summary>
    /// Reused for start and exit; both set QingkungID and Option before Write, so nothing is left
    /// over from the previous message.
    /// </summary>
    public readonly CSQingkungReq req = new();
    // the hero whose start was answered: only it sends the exit
    IActor? m_leaping;
    readonly CMsgDelegate m_onAnswer;

    /// <summary>The game channel the requests go out on (tests put a recording one).</summary>
    internal static Func<IDataChnl?> Channel { get; set; } = () => NetEngine.Instance.GetGameChnl();

    DodgeHelper() => m_onAnswer = OnAnswer;

    /// <summary>
    /// Index and hero are stored before anything is sent because OnAnswer reads them from the
    /// fields, and outside a network level it runs inside this call.
    /// </summary>
    public void SendDodgeMsg(uint index, uint option, IActor hero)
    {
        Index = index;
        mHero = hero;
        req.QingkungID = index;
        req.Option = option;
        if (!hero.m_IsRider && hero.rideActor != null && (hero.GetActorData()?.m_riderID ?? 0) != 0)
            LuaNotifier.Instance.dispatchCmd("MSG_GET_OFF_RIDE_NEED_SEND_SER", hero);
        var ms = Write();
        if (ms == null) return;
        if (!GameKernel.IsInNetLevel())
        {
            // No channel takes the stream here, so it goes back to the pool; the null reply then
            // counts as success in Succeeded.
            MemoryStreamPool.MainThreadMsPool.Delete(ms);
            OnAnswer(Cmd, CMsgResult.NoError, null, null);
            return;
        }
        var chnl = Channel();
        // Without a channel no answer comes, so the hero does not leap and the stream is returned
        // here.
        if (chnl == null) MemoryStreamPool.MainThreadMsPool.Delete(ms);
        else chnl.SendMsg(Cmd, ms, m_onAnswer, 0, Timeout);
    }

    public void SendExitDodgeMsg(uint option, IActor hero)
    {
        if (!ReferenceEquals(hero, m_leaping)) return;
        // Forgotten before writing, so a second exit call for the same leap sends nothing, even if
        // this write fails.
        m_leaping = null;
        req.QingkungID = Index;
        req.Option = option;
        var ms = Write();
        if (ms == null) return;
        var chnl = Channel();
        if (chnl == null) MemoryStreamPool.MainThreadMsPool.Delete(ms);
        else chnl.SendMsgNoRes(Cmd, ms);
    }

    /// <summary>
    /// Gives the caller a filled pool stream that it must send or delete; on a failed write the
    /// stream is already back in the pool and null is returned.
    /// </summary>
    MemoryStream? Write()
    {
        var pool = MemoryStreamPool.MainThreadMsPool;
        var ms = pool.New("CSQingkungReq");
        try
        {
            CSQingkungReq.Serialize(ms, req);
        }
        catch (Exception e)
        {
            pool.Delete(ms);
            ReleaseLogger.LogError("Move", 1, "Admin", "Jump request not written: {0}", e.Message);
            return null;
        }
        // Writing leaves the position at the end; a reader starting there would find no bytes.
        ms.Position = 0;
        return ms;
    }

    /// <summary>A successful answer puts the waiting hero into the dodge state of its jump point.</summary>
    public void OnAnswer(uint cmdID, CMsgResult result, MemoryStream? received, MemoryStream? sent)
    {
        if (cmdID != Cmd) return;
        var hero = mHero;
        // Cleared before the checks, so a refused or failed answer also drops the hero and a
        // repeated answer finds nobody to move.
        mHero = null;
        if (result != CMsgResult.NoError || !Succeeded(received)) return;
        if (hero is not { m_IsHero: true, behaviourCtrl: { } states }) return;
        m_leaping = hero;
        // The index is added before the state change so that it is there when the dodge state is
        // entered. The cast keeps the bits: 4294967295 becomes -1.
        states.AddVar(StateVar.CreateStateVar(unchecked((int)Index)));
        states.ChangeState(enumBehaviourType.eDodge);
    }

    /// <summary>
    /// An absent or empty reply counts as success, otherwise RetCode must be 0; an unreadable reply
    /// is logged and counts as refusal.
    /// </summary>
    static bool Succeeded(MemoryStream? received)
    {
        if (received == null || received.Length == 0) return true;
        try
        {
            received.Position = 0;
            var res = new CSQingkungRes();
            CSQingkungRes.Deserialize(received, res);
            return res.RetCode == 0;
        }
        catch (Exception e)
        {
            ReleaseLogger.LogError("Move", 1, "Admin", "Jump answer unreadable: {0}", e.Message);
            return false;
        }
    }

    internal static void ResetForTests() => s_instance = null;
}

/// <summary>One jump point's trigger sphere: the hero walking in asks to start the leap.</summary>
public class DodgePointAttr : MonoBehaviour
{
    public uint Index;
    /// <summary>
    /// A copy of the sphere's radius; changing it later does not resize the collider.
    /// </summary>
    public float Radius;
    public IActor? hero;
    // left unmade: the helper's one request carries every leap, and nothing reads a point's own
    public CSQingkungReq? req;

    void OnTriggerEnter(Collider other)
    {
        if (other == null || !other) return;
        var go = other.gameObject;
        var link = go.GetComponentInChildren<ActorObjectData>() ?? go.GetComponentInParent<ActorObjectData>();
        if (link?.m_actor is not { m_IsHero: true, behaviourCtrl: not null } actor) return;
        hero = actor;
        DodgeHelper.Instance.SendDodgeMsg(Index, 0, actor);
    }
}

namespace NS_SkillSys
{
    /// <summary>Places the jump-point spheres of a scene under the root "Dodge", from the level's jump-point rows.</summary>
    public sealed class PreCreateDodgePoint
    {
        public const string MarkerPath = "Prefabs/effect/scene/ef_qinggong_chuansong";
        public const string RootName = "Dodge";

        /// <summary>
        /// Handle of the marker load; 0 means there is nothing to unload.
        /// </summary>
        public uint resUID;
        public readonly List<Vector3> m_lstPoint = new();
        GameObject? m_objSrc;
        GameObject? m_Root;
        /// <summary>
        /// Placed objects by jump-point id. An entry can outlive its object, so lookups also test
        /// that the object still exists.
        /// </summary>
        public readonly Dictionary<uint, GameObject> m_dodgePointDic = new();

        /// <summary>Loads the marker (tests hand one over at once).</summary>
        internal static Func<string, Action<uint, GameObject?>, uint> LoadMarker { get; set; } = DefaultLoad;

        static uint DefaultLoad(string path, Action<uint, GameObject?> done)
            => Zorv.ResourceSys.ResourceManager.Instance?.LoadAsync(path, done) ?? 0;

        public GameObject? ObjSrc => m_objSrc;

        public GameObject GetRoot
        {
            get
            {
                // The second test catches a root the engine has destroyed while this field still
                // refers to it.
                if (m_Root == null || !m_Root)
                {
                    m_Root = new GameObject(RootName);
                    m_Root.transform.position = Vector3.Zero;
                    m_Root.transform.localScale = Vector3.One;
                }
                return m_Root;
            }
        }

        public void Initialize() { }

        public void UnInitialize() => Release();

        public void DoBeforeLoadScene() => Release();

        /// <summary>
        /// Drops the marker and the bookkeeping only; spheres still under the root are destroyed by
        /// the next Rebuild.
        /// </summary>
        void Release()
        {
            m_dodgePointDic.Clear();
            m_lstPoint.Clear();
            m_objSrc = null;
            if (resUID != 0) Zorv.ResourceSys.ResourceManager.Instance?.Unload(ref resUID);
            resUID = 0;
        }

        public void DoAfterLoadScene(int sceneID)
        {
            if (m_objSrc != null)
            {
                Rebuild(sceneID);
                return;
            }
            resUID = LoadMarker(MarkerPath, (_, obj) =>
            {
                if (obj == null) return;
                m_objSrc = obj;
                // With -1 Rebuild uses the scene id current when the marker arrives, which may be
                // later than this call.
                Rebuild(-1);
            });
        }

        void Rebuild(int sceneID)
        {
            // Emptied before the points are added; otherwise AddPoint could find an object about
            // to be destroyed and merely switch it on.
            m_dodgePointDic.Clear();
            var root = GetRoot.transform;
            // Runs from the last child down, so a child leaving the list does not shift those
            // still to be visited.
            for (int i = root.childCount - 1; i >= 0; i--) Engine.Object.Destroy(root.GetChild(i).gameObject);
            uint scene = sceneID == -1 ? SceneMgr.Instance.mSceneId : unchecked((uint)sceneID);
            foreach (var point in ResBinData.Instance.GetLevelJumpPointsBySceneID(scene))
                if (point.LevelID == scene) AddPoint(point);
        }

        /// <summary>
        /// Does nothing until the marker is loaded; a point already placed is only switched on.
        /// </summary>
        public void CreatePoint(uint JumpPointID) => AddPoint(ResBinData.Instance.GetLevelJumpPointID(JumpPointID));

        public void SwitchShowHideJP(uint JumpPointID, bool bShow)
        {
            if (m_dodgePointDic.TryGetValue(JumpPointID, out var go) && go) go.SetActive(bShow);
        }

        void AddPoint(LevelJumpPoint point)
        {
            if (point.Invalid() || m_objSrc == null) return;
            // a point whose object was destroyed elsewhere is made again rather than woken
            if (m_dodgePointDic.TryGetValue(point.id, out var known) && known)
            {
                known.SetActive(true);
                return;
            }
            var go = (GameObject)Engine.Object.Instantiate(m_objSrc);
            go.SetActive(true);
            var attr = go.AddComponent<DodgePointAttr>();
            attr.Index = point.id;
            attr.Radius = JumpPointRules.Radius(point);
            var sphere = go.AddComponent<SphereCollider>();
            sphere.radius = attr.Radius;
            sphere.center = Vector3.Zero;
            sphere.isTrigger = true;
            // Attached without keeping the world position; the root is created at the origin with
            // scale one, so the row's position serves as local position.
            go.transform.SetParent(GetRoot.transform, false);
            go.transform.localPosition = JumpPointRules.Position(point);
            int layer = LayerMask.NameToLayer("Collider_SE");
            // An unknown layer name yields -1, and the object then keeps the layer it was cloned
            // with.
            if (layer >= 0) go.layer = layer;
            m_dodgePointDic[point.id] = go;
        }
    }
}
