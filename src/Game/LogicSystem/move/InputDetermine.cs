using Engine;
using Framework;
using NS_Actor;

/// <summary>What a classified click on the world touched.</summary>
public enum ClickResult
{
    UI = 0,
    NPC = 1,
    PLAYER = 2,
    FUNC_OBJ = 3,
    OTHER = 4,
    PICK_OBJ = 5,
    WALK_LAND = 6,
    NOTHING = 7,
    PET = 8,
    MONSTER = 9,
}

public delegate void OnClickScreen(ClickResult result);

/// <summary>
/// Turns a tap or a drag that did not move into one classified click on the world and tells the scripts what was
/// touched. The state is one per process; the kernel binds the service and the scripts switch it on and choose the
/// layers the world ray sees.
/// </summary>
public sealed class InputDetermine : IInitializeable
{
    public const int PickMonsterType = 12;
    const int AllAreas = -1;

    static bool m_bEnabled;
    static int m_nLayerMask;
    static NoIntercept3D? m_NoIntercept3D;
    static bool dragStarted, dragDistanceHappened;
    static Vector3 inputMousePos;
    static OnClickScreen? s_onClickScreen;
    // all hits of a ray, reused; grown when a cast fills it
    static RaycastHit[] s_hits = new RaycastHit[16];

    readonly UICamera.VoidDelegate m_onClick, m_onDragStart, m_onDragEnd;
    readonly UICamera.VectorDelegate m_onDrag;

    public InputDetermine()
    {
        m_onClick = HandleClick;
        m_onDragStart = HandleDragStart;
        m_onDrag = HandleDrag;
        m_onDragEnd = HandleDragEnd;
    }

    /// <summary>The actor picked by the last click on a player, pet, beast or enemy; never cleared here.</summary>
    public static IActor? CheckTarget { get; set; }

    /// <summary>Hears the class of every classified click.</summary>
    public static event OnClickScreen On_ClickScreen
    {
        add
        {
            OnClickScreen? seen, next;
            do
            {
                seen = s_onClickScreen;
                next = (OnClickScreen?)Delegate.Combine(seen, value);
            } while (!ReferenceEquals(Interlocked.CompareExchange(ref s_onClickScreen, next, seen), seen));
        }
        remove
        {
            OnClickScreen? seen, next;
            do
            {
                seen = s_onClickScreen;
                next = (OnClickScreen?)Delegate.Remove(seen, value);
            } while (!ReferenceEquals(Interlocked.CompareExchange(ref s_onClickScreen, next, seen), seen));
        }
    }

    public static bool IsEnabled => m_bEnabled;
    public static int LayerMaskValue => m_nLayerMask;
    public static NoIntercept3D? LastNoIntercept3D => m_NoIntercept3D;

    public void Initialize()
    {
        UICamera.onClick += m_onClick;
        UICamera.onDragStart += m_onDragStart;
        UICamera.onDrag += m_onDrag;
        UICamera.onDragEnd += m_onDragEnd;
    }

    public void UnInitialize()
    {
        UICamera.onClick -= m_onClick;
        UICamera.onDragStart -= m_onDragStart;
        UICamera.onDrag -= m_onDrag;
        UICamera.onDragEnd -= m_onDragEnd;
    }

    public void Enabled(bool enable) => m_bEnabled = enable;

    public void AddMaskLayer(string layerName)
    {
        int layer = LayerMask.NameToLayer(layerName);
        if (layer < 0) Invalid(layerName);
        else m_nLayerMask |= 1 << layer;
    }

    public void RemoveMaskLayer(string layerName)
    {
        int layer = LayerMask.NameToLayer(layerName);
        if (layer < 0) Invalid(layerName);
        else m_nLayerMask &= ~(1 << layer);
    }

    static void Invalid(string? layerName)
    {
        if (!BuildManifestUtility.GetBuildManifest().IsReleaseVer)
            DebugExpand.LogLuaTraceBack("invalide layerName:" + layerName, DebugExpand.LogState.Error);
    }

    public void CheckToTriggerClickEvent(ClickResult result) => s_onClickScreen?.Invoke(result);

    // ---- pointer notifications ----

    public void HandleDragStart(GameObject? go)
    {
        dragStarted = true;
        dragDistanceHappened = false;
        LuaNotifier.Instance.dispatchCmd("MSG_DRAG_START", Node(go));
    }

    public void HandleDrag(GameObject? go, Vector2 delta)
    {
        dragDistanceHappened = delta.Length() > float.Epsilon;
        if (dragDistanceHappened) LuaNotifier.Instance.dispatchCmd("MSG_DRAG", Node(go));
    }

    /// <summary>A drag whose last step did not move counts as a click on the dragged object.</summary>
    public void HandleDragEnd(GameObject? go)
    {
        if (!dragStarted || dragDistanceHappened) return;
        HandleClick(go);
        dragStarted = dragDistanceHappened = false;
    }

    public void HandleClick(GameObject? go)
    {
        LuaNotifier.Instance.dispatchCmd("MSG_CLICK_HAPPEN", Node(go));
        if (m_bEnabled) Classify();
    }

    static Transform? Node(GameObject? go) => go != null && go ? go.transform : null;

    // ---- classification ----

    void Classify()
    {
        LuaNotifier.Instance.dispatchCmd("MSG_PLAYER_OPERATE");
        if (UICamera.isOverUI)
        {
            var hit = UICamera.lastHit.collider;
            m_NoIntercept3D = hit != null && hit ? hit.gameObject.GetComponent<NoIntercept3D>() : null;
            if (m_NoIntercept3D == null)
            {
                CheckToTriggerClickEvent(ClickResult.UI);
                return;
            }
        }
        var cam = ThirdPersonCameraHall.mainCamera;
        if (PriorityPick(cam)) return;
        inputMousePos = Input.mousePosition;
        if (OffScreen(inputMousePos) || cam == null) return;
        var ray = cam.ScreenPointToRay(inputMousePos);
        float length = RayLength(cam);
        if (!Physics.Raycast(ray, out var hitInfo, length, m_nLayerMask))
        {
            CheckToTriggerClickEvent(ClickResult.NOTHING);
            LuaNotifier.Instance.dispatchCmd("MSG_CLICK_NOTHING");
            return;
        }
        var node = hitInfo.transform;
        if (node == null) return;
        if (EnemyTest(node) || PlayerTest(node, ray, length) || NpcTest(node) || PickTest(node) || FuncObjTest(node)
            || PetTest(node) || MonsterTest(node) || WalkLandTest(node, hitInfo.point, cam)) return;
        CheckToTriggerClickEvent(ClickResult.OTHER);
        LuaNotifier.Instance.dispatchCmd("MSG_CLICK_OBJECT", node);
    }

    /// <summary>An NPC or function object anywhere along the ray is clicked first, whatever lies in front of it.</summary>
    bool PriorityPick(Camera? cam)
    {
        if (cam == null) return false;
        var ray = cam.ScreenPointToRay(Input.mousePosition);
        int n = CastAll(ray, RayLength(cam), m_nLayerMask);
        int npc = LayerMask.NameToLayer("Npc"), func = LayerMask.NameToLayer("FunctionObject");
        for (int i = 0; i < n; i++)
        {
            var t = s_hits[i].transform;
            if (t == null) continue;
            int layer = t.gameObject.layer;
            if (layer != npc && layer != func) continue;
            NpcTest(t);
            FuncObjTest(t);
            return true;
        }
        return false;
    }

    static float RayLength(Camera cam) => cam.farClipPlane - cam.nearClipPlane + 100f;

    /// <summary>Left of, below, right of or above the screen: no click on the world. The left and bottom edges count
    /// too: a ray through a point there picks things the player cannot see.</summary>
    static bool OffScreen(Vector3 p) => p.X < 0f || p.Y < 0f || p.X > Screen.width || p.Y > Screen.height;

    /// <summary>Every hit of the ray into the reused buffer, in the engine's order; the count.</summary>
    static int CastAll(Ray ray, float length, int mask)
    {
        while (true)
        {
            int n = Physics.RaycastNonAlloc(ray, s_hits, length, mask);
            if (n < s_hits.Length) return n;
            s_hits = new RaycastHit[s_hits.Length * 2];
        }
    }

    static bool OnLayer(Transform node, string layer)
    {
        int l = LayerMask.NameToLayer(layer);
        return l >= 0 && node.gameObject.layer == l;
    }

    static IActor? ActorOf(Transform? node)
    {
        if (node == null) return null;
        var link = node.gameObject.GetComponent<ActorObjectData>();
        return link != null ? link.m_actor : null;
    }

    static IActor? RiderRoot(IActor? a) => a is { m_IsRider: true } ? a.m_riderRoot : a;

    bool EnemyTest(Transform node)
    {
        var hero = LevelActorMgr.Instance.GetHero();
        var actor = ActorOf(node);
        if (hero == null || actor == null || !hero.IsEnemy(actor)) return false;
        CheckToTriggerClickEvent(ClickResult.MONSTER);
        LuaNotifier.Instance.dispatchCmd("MSG_CLICK_MONSTER", actor);
        CheckTarget = actor;
        return true;
    }

    bool PlayerTest(Transform node, Ray ray, float length)
    {
        if (!OnLayer(node, "OtherPlayer")) return false;
        var actor = RiderRoot(ActorOf(node));
        if (actor == null) return false;
        CheckTarget = actor;
        int n = CastAll(ray, length, LayerMask.GetMask("OtherPlayer"));
        if (n == 0) return false;
        var players = new IActor?[n];
        for (int i = 0; i < n; i++) players[i] = RiderRoot(ActorOf(s_hits[i].transform));
        CheckToTriggerClickEvent(ClickResult.PLAYER);
        LuaNotifier.Instance.dispatchCmd("MSG_CLICK_PLAYER", players);
        return true;
    }

    bool NpcTest(Transform node)
    {
        if (!OnLayer(node, "Npc")) return false;
        CheckToTriggerClickEvent(ClickResult.NPC);
        LuaNotifier.Instance.dispatchCmd("MSG_CLICK_NPC", node);
        return true;
    }

    bool PickTest(Transform node)
    {
        if (!OnLayer(node, "Monster")) return false;
        var trigger = node.gameObject.GetComponent<CollectionTrigger>();
        if (trigger == null || trigger.MonsterType != PickMonsterType) return false;
        CheckToTriggerClickEvent(ClickResult.PICK_OBJ);
        LuaNotifier.Instance.dispatchCmd("MSG_CLICK_PICK_OBJ", node);
        return true;
    }

    bool FuncObjTest(Transform node)
    {
        if (!OnLayer(node, "FunctionObject")) return false;
        CheckToTriggerClickEvent(ClickResult.FUNC_OBJ);
        LuaNotifier.Instance.dispatchCmd("MSG_CLICK_FUNCTION_OBJECT", node);
        return true;
    }

    /// <summary>A pet that is also a beast reports twice, once as each.</summary>
    bool PetTest(Transform node)
    {
        if (!OnLayer(node, "Pet")) return false;
        var actor = ActorOf(node);
        if (actor == null) return false;
        bool done = false;
        if (actor.IsPet)
        {
            CheckToTriggerClickEvent(ClickResult.PET);
            LuaNotifier.Instance.dispatchCmd("MSG_CLICK_PET", actor);
            CheckTarget = actor;
            done = true;
        }
        if (actor.m_IsBeast)
        {
            CheckToTriggerClickEvent(ClickResult.PET);
            LuaNotifier.Instance.dispatchCmd("MSG_CLICK_BEAST", actor);
            CheckTarget = actor;
            done = true;
        }
        return done;
    }

    bool MonsterTest(Transform node)
    {
        if (!OnLayer(node, "Monster")) return false;
        CheckToTriggerClickEvent(ClickResult.MONSTER);
        var actor = ActorOf(node);
        if (actor != null) LuaNotifier.Instance.dispatchCmd("MSG_CLICK_MONSTER_OBJECT", actor);
        return true;
    }

    /// <summary>The first point of the navigation mesh along the ray (every 2 units from 1), else the hit on walkable ground.</summary>
    bool WalkLandTest(Transform node, Vector3 hitPoint, Camera cam)
    {
        if (UICamera.isOverUI || OffScreen(inputMousePos)) return false;
        if (SampleAlongRay(cam, inputMousePos, out var onMesh))
        {
            CheckToTriggerClickEvent(ClickResult.WALK_LAND);
            LuaNotifier.Instance.dispatchCmd("MSG_CLICK_WALK_LAND", onMesh);
            return true;
        }
        if (!OnLayer(node, "WalkMesh_land")) return false;
        CheckToTriggerClickEvent(ClickResult.WALK_LAND);
        LuaNotifier.Instance.dispatchCmd("MSG_CLICK_WALK_LAND", hitPoint);
        return true;
    }

    /// <summary>Samples the navigation mesh within 1 unit of the ray's points at 1, 3, 5, ... units; the first success.</summary>
    public static bool SampleAlongRay(Camera cam, Vector3 screen, out Vector3 onMesh)
    {
        var ray = cam.ScreenPointToRay(screen);
        int n = Mathf.RoundToInt(RayLength(cam) * 0.5f);
        for (int i = 0; i < n; i++)
        {
            if (NavMesh.SamplePosition(ray.GetPoint(2 * i + 1), out var hit, 1f, AllAreas))
            {
                onMesh = hit.position;
                return true;
            }
        }
        onMesh = default;
        return false;
    }

    /// <summary>The scene node the world ray through a world position's screen point hits first, or none.</summary>
    public Transform? GetSceneObjectByPos(Vector3 pos)
    {
        var cam = ThirdPersonCameraHall.mainCamera;
        if (cam == null) return null;
        var screen = cam.WorldToScreenPoint(pos) * PostProcessLayer.GetRatio();
        var ray = cam.ScreenPointToRay(screen);
        return Physics.Raycast(ray, out var hit, RayLength(cam), m_nLayerMask) ? hit.transform : null;
    }

    /// <summary>Whether a UI element that blocks the world is under the pointer (the last UI hit without the pass-through marker).</summary>
    public bool IsPickOnUI()
    {
        var hit = UICamera.lastHit.collider;
        if (hit == null || !hit) return false;
        m_NoIntercept3D = hit.gameObject.GetComponent<NoIntercept3D>();
        return m_NoIntercept3D == null;
    }

    /// <summary>Back to the start: disabled, no layers, no drag, no target, no subscribers.</summary>
    internal static void ResetForTests()
    {
        m_bEnabled = false;
        m_nLayerMask = 0;
        m_NoIntercept3D = null;
        dragStarted = dragDistanceHappened = false;
        inputMousePos = default;
        s_onClickScreen = null;
        CheckTarget = null;
    }
}

/// <summary>The desktop keyboard's camera settings: in camera-active mode the mouse turns the camera.</summary>
public sealed class PcKeyboardMgr
{
    static PcKeyboardMgr? s_instance;

    public static PcKeyboardMgr Instance => s_instance ??= new PcKeyboardMgr();

    public bool CameraActiveMode;
    public float CameraMoveRate = 12f;
    public float CameraSensitivity = 1f;

    public float GetCameraMoveDelta(float deltaAxis, float deltaMouse)
        => (CameraActiveMode ? CameraMoveRate * deltaAxis : deltaMouse) * CameraSensitivity;

    internal static void ResetForTests() => s_instance = null;
}

/// <summary>Hands a short tap on a world-map view to a named script function with the tapped object.</summary>
public class WorldMapRay : MonoBehaviour
{
    public Camera? targetCam;
    public string LuaFunc = "";
    public float inputTimeLength = 0.4f;
    public float inputTime;

    void Update()
    {
        if (Input.GetMouseButtonDown(0)) inputTime = 0f;
        else if (Input.GetMouseButton(0)) inputTime += Time.deltaTime;
        if (!Input.GetMouseButtonUp(0) || inputTime >= inputTimeLength || targetCam == null) return;
        if (!Physics.Raycast(targetCam.ScreenPointToRay(Input.mousePosition), out var hit)) return;
        if (string.IsNullOrEmpty(LuaFunc) || hit.collider == null) return;
        var f = LuaClient.Instance?.GetFunction(LuaFunc);
        if (f == null) return;
        f.Call(hit.collider.gameObject);
        f.Callback.Release();
    }
}
