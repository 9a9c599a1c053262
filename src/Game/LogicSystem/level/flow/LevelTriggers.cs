/*
 * Turns contacts with level volumes into messages and acts on some of them, along with a few small
 * scene and timeline helpers. A volume first decides whose collider touched it, by tag or by
 * looking up the registered actor, then tells the scripts through LuaNotifier and, for monster
 * groups, the C# side through Messenger. LevelMonsterFlockTrigger announces its group and flock
 * when enabled and again when it fires; LevelSceneBlockProcess hears both messages and opens or
 * closes a door whose attributes name that pair. HeroAreaTrigger holds the enter and exit
 * handling, and its subclasses supply the message names and any extra argument. JumpReceiver works
 * apart from this, moving a timeline when a JumpMarker reaches it.
 */
using Engine;
using NS_Actor;

namespace NS_Level
{
    /// <summary>What the level's trigger components share: whose object a contact is, and the hero's tag.</summary>
    public static class LevelContacts
    {
        public const string PlayerTag = "Player";
        public const string OtherPlayerTag = "OtherPlayer";
        public const string SceneLayer = "Collider_SE";

        /// <summary>The registered actor behind a contact: through its movement trigger's driven object, its actor data, then the registry.</summary>
        public static IActor? ActorOf(Collider? other)
        {
            if (other == null) return null;
            var go = other.gameObject;
            // A contact with a movement trigger is swapped for the object it drives, so the search
            // below starts from that object and not from the trigger itself.
            if (go.GetComponent<MOCTrigger>() is { m_tartgetTransform: { } driven }) go = driven.gameObject;
            // Children are searched before parents, so actor data on or below the object wins over
            // data further up.
            var data = go.GetComponentInChildren<ActorObjectData>(true) ?? go.GetComponentInParent<ActorObjectData>(true);
            var actorData = data?.GetActorData();
            // Null here means the contact is no actor; the callers in CollisionDetector and
            // FixPosition stop on it without reporting anything.
            if (actorData == null) return null;
            return LevelActorMgr.Instance.GetActor(actorData.m_ulGID);
        }

        public static bool IsTagged(Collider? other, string tag) => other != null && other.gameObject.CompareTag(tag);
    }

    /// <summary>A safe area: tells the scripts which registered actor came in or went out, then the callback.</summary>
    public class CollisionDetector : MonoBehaviour
    {
        public const string MSG_ENTER_SAFE_AREA = "MSG_ENTER_SAFE_AREA";
        public const string MSG_EXIT_SAFE_AREA = "MSG_EXIT_SAFE_AREA";

        public delegate void ConllisionCallBack(IActor actor);

        public ConllisionCallBack? m_callBack;

        public void SetCallBack(ConllisionCallBack? callBack) => m_callBack = callBack;

        public void SetLuaCallBack(string? funcName) { }

        void Awake() => gameObject.layer = BuilderHelper.LayerOf(LevelContacts.SceneLayer);

        void OnTriggerEnter(Collider other) => Report(other, MSG_ENTER_SAFE_AREA);

        void OnTriggerExit(Collider other) => Report(other, MSG_EXIT_SAFE_AREA);

        void Report(Collider other, string msg)
        {
            var actor = LevelContacts.ActorOf(other);
            if (actor == null) return;
            // Scripts hear about every registered actor, but get the actor itself only when it is
            // a player; for others the argument is null. The C# callback runs afterwards and
            // receives the actor in both cases.
            LuaNotifier.Instance.dispatchCmd(msg, actor.IsPlayer ? actor : null);
            m_callBack?.Invoke(actor);
        }
    }

    /// <summary>Puts actors that reach the volume back onto walkable ground.</summary>
    public class FixPosition : MonoBehaviour
    {
        public BoxCollider? fixCollider;
        /// <summary>
        /// Overwritten by each actor that enters. It keeps the position handed to AdjustPosition,
        /// not the adjusted one the actor ends up at.
        /// </summary>
        public Vector3 fixPos;

        void Awake()
        {
            // An existing box is reused and keeps its size; one is added only when the object has
            // none. Either way it is made a trigger below, because the corrections hang on the
            // OnTrigger callbacks.
            fixCollider = GetComponent<BoxCollider>() ?? gameObject.AddComponent<BoxCollider>();
            gameObject.layer = BuilderHelper.LayerOf(LevelContacts.SceneLayer);
            fixCollider.isTrigger = true;
        }

        void OnTriggerEnter(Collider other)
        {
            var actor = LevelContacts.ActorOf(other);
            if (actor == null) return;
            fixPos = actor.GetPosition();
            // The hit point replaces the actor's own position only if the sweep finds something;
            // otherwise the adjustment starts from where the actor stands.
            if (Physics.CapsuleCast(fixPos, fixPos + Vector3.One, 1f, Vector3.UnitY, out var hit)) fixPos = hit.point;
            actor.SetPosition(Utility_GameObject.AdjustPosition(fixPos, 10f));
        }

        void OnTriggerStay(Collider other) => Land(other);

        void OnTriggerExit(Collider other) => Land(other);

        /// <summary>
        /// Moves the actor's own m_gameObject rather than the collider's object, since the contact
        /// may be a child or a separate trigger that drives the actor. It runs on each stay
        /// callback and once more on exit.
        /// </summary>
        static void Land(Collider other)
        {
            var actor = LevelContacts.ActorOf(other);
            if (actor != null) Utility_GameObject.AdjustCharacterToLand(actor.m_gameObject, 10f);
        }
    }

    /// <summary>The base of the volumes that watch for the hero (the monster-group triggers).</summary>
    public class TriggerBehaviour : MonoBehaviour
    {
        /// <summary>
        /// The last collider accepted by Fire or IsHeroInTriggerArea, or set through SetCollider.
        /// GetController depends on it and returns null until it is set.
        /// </summary>
        protected Collider? _otherCollider;

        public Collider? otherCollider => _otherCollider;

        public bool IsHeroCollider(Collider? collider) => collider != null && collider.gameObject.CompareTag(LevelContacts.PlayerTag);

        public bool IsHero(Transform? placement) => placement != null && placement.gameObject.CompareTag(LevelContacts.PlayerTag);

        /// <summary>
        /// Looks for actor data on the collider's own object only, without the child, parent and
        /// movement-trigger search that LevelContacts.ActorOf does.
        /// </summary>
        public bool IsTowerMonsterCollider(Collider? collider)
        {
            var data = collider?.gameObject.GetComponent<ActorObjectData>();
            return data?.GetActorData() is NS_Monster.MonsterData monster && monster.IsMonsterType(10);
        }

        /// <summary>
        /// Checks for the hero on demand instead of waiting for a contact. Every path leaves the
        /// volume's collider disabled, whether or not the hero was found, so contacts stop after a
        /// call until something enables it again.
        /// </summary>
        public bool IsHeroInTriggerArea()
        {
            var player = GameObject.FindWithTag(LevelContacts.PlayerTag);
            var own = GetComponent<Collider>();
            var moc = player?.transform.Find("MOC");
            var controller = moc?.GetComponent<CharacterController>();
            if (player != null && own != null && controller != null)
            {
                // An earlier call will have left the collider disabled, so it is switched back on
                // before its bounds are read.
                if (!own.enabled) own.enabled = true;
                var at = player.transform.position;
                var closest = own.bounds.ClosestPoint(at);
                // The hero counts as inside when closer to the bounds than the controller's
                // radius. With a radius of 0.5, a gap of 0.3 passes and a gap of exactly 0.5 does
                // not; a hero within the bounds has a gap of 0.
                if (Vector3.Distance(closest, at) < controller.radius)
                {
                    _otherCollider = controller;
                    own.enabled = false;
                    return true;
                }
            }
            if (own != null) own.enabled = false;
            return false;
        }

        /// <summary>
        /// Goes one level up from the stored collider. For a controller found under the hero's
        /// "MOC" child, that parent is the hero object.
        /// </summary>
        public GameObject? GetController() => _otherCollider?.transform.parent?.gameObject;

        public void SetCollider(Collider? collider) => _otherCollider = collider;
    }

    /// <summary>A monster-group volume: which group and flock it releases, how often, for whom; the waves give it its reactions.</summary>
    public class LevelMonsterFlockTrigger : TriggerBehaviour
    {
        public int nFlockID;
        public int nGroupID;
        /// <summary>
        /// Only passed along in the done message; this class neither counts it down nor compares
        /// it.
        /// </summary>
        public int nTriggerCount;
        public TriggerPlayerType triggerType;
        /// <summary>
        /// Chooses which done message is sent. LevelSceneBlockProcess listens only for
        /// MSG_LEVEL_TRIGGER_DONE, so a volume with this set does not move doors when it fires.
        /// </summary>
        public bool controledByScript;
        /// <summary>
        /// Set once the volume has fired and not cleared in this class. Reactivating the object
        /// sends the ready message again, but Fire keeps returning early until other code sets this
        /// to false.
        /// </summary>
        public bool bInter;

        public const string MSG_LEVEL_TRIGGER_READY = "MSG_LEVEL_TRIGGER_READY";
        public const string MSG_LEVEL_TRIGGER_DONE = "MSG_LEVEL_TRIGGER_DONE";
        public const string MSG_LEVEL_TRIGGER_DONE_SCRIPT = "MSG_LEVEL_TRIGGER_DONE_SCRIPT";

        /// <summary>
        /// The ids are read at the moment of enabling, so nGroupID and nFlockID must be set before
        /// the object becomes active, or listeners get the wrong pair.
        /// </summary>
        void OnEnable() => Messenger.Broadcast(MSG_LEVEL_TRIGGER_READY, nGroupID, nFlockID);

        void OnTriggerEnter(Collider other) => Fire(other);

        public void OnControllerColliderHitPost(Collider? collider) => Fire(collider);

        /// <summary>The hero (or, for a tower volume, a tower monster) came in: the volume hides and tells its wave, once.</summary>
        public void Fire(Collider? other)
        {
            if (bInter || other == null) return;
            bool whose = triggerType == TriggerPlayerType.TOWER ? IsTowerMonsterCollider(other) : IsHeroCollider(other);
            if (!whose) return;
            _otherCollider = other;
            // The flag is set and the object hidden before anything is broadcast. A listener that
            // causes another Fire is therefore turned away, and one that reactivates the object
            // does not have that undone here.
            bInter = true;
            gameObject.SetActive(false);
            var msg = controledByScript ? MSG_LEVEL_TRIGGER_DONE_SCRIPT : MSG_LEVEL_TRIGGER_DONE;
            Messenger.Broadcast(msg, nGroupID, nFlockID, nTriggerCount);
            LuaNotifier.Instance.dispatchCmd(msg, nGroupID, nFlockID, nTriggerCount);
        }
    }

    /// <summary>The hero entering or leaving an area, told to the scripts under one pair of events.</summary>
    public abstract class HeroAreaTrigger : MonoBehaviour
    {
        protected abstract string EnterMsg { get; }
        protected abstract string ExitMsg { get; }

        /// <summary>
        /// Subclasses override this to send arguments with the message, as BattleWatchTrigger does
        /// with its index.
        /// </summary>
        protected virtual void Tell(string msg) => LuaNotifier.Instance.dispatchCmd(msg);

        void OnTriggerEnter(Collider other)
        {
            if (LevelContacts.IsTagged(other, LevelContacts.PlayerTag)) Tell(EnterMsg);
        }

        void OnTriggerExit(Collider other)
        {
            if (LevelContacts.IsTagged(other, LevelContacts.PlayerTag)) Tell(ExitMsg);
        }
    }

    public class YeJianTrigger : HeroAreaTrigger
    {
        protected override string EnterMsg => "MSG_YEJIAN_TRIGGER";
        protected override string ExitMsg => "MSG_YEJIAN_TRIGGER_EXIT";

        void Start()
        {
            // Without the trigger flag the box would act as a solid obstacle and the enter and
            // exit callbacks would not arrive.
            if (GetComponent<BoxCollider>() is { } box) box.isTrigger = true;
        }
    }

    public class TakePhotoTrigger : HeroAreaTrigger
    {
        public bool sendFlag;
        protected override string EnterMsg => "MSG_TAKEPHOTO_TRIGGER";
        protected override string ExitMsg => "MSG_TAKEPHOTO_TRIGGER_EXIT";
    }

    /// <summary>An arena's watch area; the arena index is the object's name.</summary>
    public class BattleWatchTrigger : HeroAreaTrigger
    {
        public int LeiTaiIndex;
        protected override string EnterMsg => "MSG_WEAPON_FIGHT_BATTLE_WATCH_ENTER";
        protected override string ExitMsg => "MSG_WEAPON_FIGHT_BATTLE_WATCH_EXIT";

        void Start()
        {
            // The object's name replaces any value set beforehand: "12" gives 12, while "arena12"
            // does not parse and gives 0. Index 0 can therefore mean either an object named "0" or
            // an unreadable name.
            if (!int.TryParse(gameObject.name, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out LeiTaiIndex))
                LeiTaiIndex = 0;
        }

        protected override void Tell(string msg) => LuaNotifier.Instance.dispatchCmd(msg, LeiTaiIndex);
    }

    public class CpFirework_Collider : MonoBehaviour
    {
        public const string ScriptFunction = "cp_nightplay_ui.OnTriggerEnter";

        void OnTriggerEnter(Collider other)
        {
            // Other players set this off as well as the hero, unlike the HeroAreaTrigger volumes.
            if (!LevelContacts.IsTagged(other, LevelContacts.PlayerTag) && !LevelContacts.IsTagged(other, LevelContacts.OtherPlayerTag)) return;
            var client = LuaClient.Instance;
            var f = client?.FindFunction(ScriptFunction);
            // Null covers both a missing client and a missing function, which is why the client
            // can be used without a check after this block.
            if (f == null)
            {
                ReleaseLogger.LogWarning("Level", 3, "Admin", "missing script function " + ScriptFunction);
                return;
            }
            client!.SafeCall(f, ScriptFunction);
        }
    }

    /// <summary>A door of the level: opened or closed when the flock its attributes name is armed or released.</summary>
    public class LevelSceneBlockProcess : MonoBehaviour
    {
        /// <summary>
        /// These texts must match the ones in LevelMonsterFlockTrigger, because the message text is
        /// what links a volume to its door.
        /// </summary>
        public const string MSG_LEVEL_TRIGGER_READY = "MSG_LEVEL_TRIGGER_READY";
        public const string MSG_LEVEL_TRIGGER_DONE = "MSG_LEVEL_TRIGGER_DONE";
        public const string MSG_FORCE_HIDE_LEVEL_SCENE_BLOCK = "MSG_FORCE_HIDE_LEVEL_SCENE_BLOCK";

        public LevelSceneBlockAttr? m_blockAttr;

        /// <summary>
        /// Packs the pair into the single number stored in the block's attributes: group 3, flock 7
        /// gives 307. Flocks must stay within 0 to 99 to be unique, since group 1 with flock 105
        /// gives 205, the same as group 2 with flock 5.
        /// </summary>
        public static int CalcToIndex(int group, int flock) => group * 100 + flock;

        void Awake()
        {
            // Listening lasts from Awake to OnDestroy rather than following enable and disable,
            // because an open door is an inactive object and must still hear the message that
            // closes it. The type arguments mirror those of the volume's broadcasts.
            Messenger.AddListener<int, int>(MSG_LEVEL_TRIGGER_READY, OnReady);
            Messenger.AddListener<int, int, int>(MSG_LEVEL_TRIGGER_DONE, OnDone);
            Messenger.AddListener(MSG_FORCE_HIDE_LEVEL_SCENE_BLOCK, OpenDoor);
        }

        void OnDestroy()
        {
            Messenger.RemoveListener<int, int>(MSG_LEVEL_TRIGGER_READY, OnReady);
            Messenger.RemoveListener<int, int, int>(MSG_LEVEL_TRIGGER_DONE, OnDone);
            Messenger.RemoveListener(MSG_FORCE_HIDE_LEVEL_SCENE_BLOCK, OpenDoor);
        }

        void OnReady(int group, int flock) => React(SceneBlockTrigger.Enabled, CalcToIndex(group, flock));

        /// <summary>
        /// The third argument is the volume's trigger count; it plays no part in choosing the door.
        /// </summary>
        void OnDone(int group, int flock, int index) => React(SceneBlockTrigger.Triggered, CalcToIndex(group, flock));

        /// <summary>
        /// A door with openFlockIndex 307 and open set to Triggered opens when group 3, flock 7
        /// fires, and ignores the ready message for that pair. Opening is tested first, so if both
        /// rules match, the door only opens. Without attributes it reacts to neither, though the
        /// force-hide message still opens it.
        /// </summary>
        void React(SceneBlockTrigger when, int index)
        {
            var a = m_blockAttr;
            if (a == null) return;
            if (a.open == when && index == a.openFlockIndex) OpenDoor();
            else if (a.close == when && index == a.closeFlockIndex) CloseDoor();
        }

        /// <summary>
        /// Open means the blocking object is inactive, closed means it is active. Repeated calls
        /// are harmless: the state is set again, but only a real change is logged.
        /// </summary>
        public void OpenDoor()
        {
            // put together in the logger's buffer: a wave's trigger opens its door in the fight's first frame
            if (gameObject.activeSelf)
            {
                LogText line = $"scene block {gameObject.name} opened";
                ReleaseLogger.Log("Level", 3, "Admin", ref line);
            }
            gameObject.SetActive(false);
        }

        public void CloseDoor()
        {
            if (!gameObject.activeSelf)
            {
                LogText line = $"scene block {gameObject.name} closed";
                ReleaseLogger.Log("Level", 3, "Admin", ref line);
            }
            gameObject.SetActive(true);
        }
    }

    /// <summary>Objects the level's environment switches on: hidden at start, all shown by <see cref="TurnOn"/>.</summary>
    public class TurnOnObjsComp : MonoBehaviour
    {
        public GameObject?[]? TargetObjects;

        /// <summary>
        /// TurnOn has to come after Start; objects shown earlier would be hidden again here.
        /// </summary>
        void Start() => Show(false);

        public void TurnOn() => Show(true);

        void Show(bool on)
        {
            if (TargetObjects == null) return;
            foreach (var go in TargetObjects)
                if (go != null) go.SetActive(on);
        }
    }

    public class InteractiveObject : MonoBehaviour
    {
        public int ObjectID;
    }

    /// <summary>Marks a scene object whose view is kept in step; it has no data or behaviour of its own.</summary>
    public class SyncSceneView : MonoBehaviour { }

    public sealed class PropertyValuePair
    {
        public string Property = "";
        public float Value;
    }

    /// <summary>The final values an animation leaves properties at, read by the scene's authoring tools.</summary>
    public sealed class AnimationFinalTransList : Engine.Object
    {
        public List<PropertyValuePair> PropertyValuePairs = new();
    }

    /// <summary>A timeline point that makes the timeline jump to its destination while that destination is active.</summary>
    public class JumpMarker : Marker, INotification, INotificationOptionProvider
    {
        public DestinationMarker? destinationMarker;
        public bool emitOnce;
        public bool emitInEditor;

        public string id => "JumpMarker";

        public NotificationFlags flags => (emitInEditor ? NotificationFlags.TriggerInEditMode : 0) | (emitOnce ? NotificationFlags.TriggerOnce : 0);
    }

    public class DestinationMarker : Marker
    {
        /// <summary>
        /// While this is false, JumpReceiver ignores jump markers that point here and the timeline
        /// plays on.
        /// </summary>
        public bool active = true;

        public void Reset() => active = true;
    }

    /// <summary>Moves the timeline to the active destination of a jump marker it hears.</summary>
    public class JumpReceiver : MonoBehaviour, INotificationReceiver
    {
        public void OnNotify(Playable origin, INotification notification, object? context)
        {
            // Anything but a JumpMarker with an active destination is ignored, including a marker
            // whose destination was left empty.
            if (notification is not JumpMarker { destinationMarker: { active: true } destination }) return;
            // The time is set on the graph's first root playable, not on the playable that sent
            // the notification, so the whole timeline moves.
            origin.GetGraph().GetRootPlayable(0)?.SetTime(destination.time);
        }
    }
}
