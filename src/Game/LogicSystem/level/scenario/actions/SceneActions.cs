/*
 * Steps of a scenario queue that change the scene: effects, fog, materials, sound and objects.
 * Most derive from InstantAction, so Start runs their Work and finishes in the same call;
 * CreateObjAction drives Start itself because it finishes only when its object exists. Fields or
 * setter methods must be filled in before Start, as they are read when the step runs. The target
 * is usually OwnerActor, reached through null-conditional calls, so a missing actor or controller
 * makes the step do nothing and the queue moves on. Objects made by key live in ScenarioObjMgr
 * until deleted by the same key.
 */
using Engine;
using NS_Actor;
using NS_Level;

namespace Scenario
{
    public class ActorEffectAction : InstantAction
    {
        string m_effectName = "";
        float m_lastTime;
        EnumBone m_bonePoint;

        public void SetParams(string name, float lasttime, EnumBone bonePoint)
        {
            m_effectName = name ?? "";
            m_lastTime = lasttime;
            m_bonePoint = bonePoint;
        }

        /// <summary>
        /// For callers that hold the bone as a number. The cast does no range check, so a number
        /// outside EnumBone is passed on as it is.
        /// </summary>
        public void SetParams(string name, float lasttime, int bonePoint) => SetParams(name, lasttime, (EnumBone)bonePoint);

        /// <summary>
        /// With no owner or no effect controller nothing is added, and the step still finishes.
        /// </summary>
        protected override void Work() => OwnerActor?.actorEffectCtrl?.AddEffect2Actor(0, m_lastTime, 0f, m_effectName, m_bonePoint, true, 0f, false, null, null);
    }

    /// <summary>An effect at a world position, or at one of the owner's bones.</summary>
    public class PosEffectAction : InstantAction
    {
        string m_effectName = "";
        float m_lastTime;
        EnumBone m_bonePoint;
        Vector3 m_pos;
        uint m_id;
        /// <summary>
        /// Tells a direction that was set from one that was not, as a zero vector alone could not.
        /// SetPos and SetBone leave it untouched, so SetDir may be called before or after them.
        /// </summary>
        bool _needSetDir;
        Vector3 _dir;

        public void SetPos(string name, float lasttime, Vector3 pos, uint id)
        {
            m_effectName = name ?? "";
            m_lastTime = lasttime;
            m_pos = pos;
            m_id = id;
            // Switches off the bone lookup in Work, which would otherwise overwrite the position
            // given here.
            m_bonePoint = EnumBone.eNone;
        }

        public void SetBone(string effectName, float lasttime, EnumBone gua, uint id)
        {
            m_effectName = effectName ?? "";
            m_lastTime = lasttime;
            m_bonePoint = gua;
            m_id = id;
        }

        public void SetBone(string effectName, float lasttime, int gua, uint id) => SetBone(effectName, lasttime, (EnumBone)gua, id);

        public void SetDir(Vector3 dir)
        {
            _dir = dir;
            _needSetDir = true;
        }

        protected override void Work()
        {
            var owner = OwnerActor;
            var effects = owner?.actorEffectCtrl;
            var avatar = owner?.AvatarDataCtrl;
            if (owner == null || effects == null || avatar == null) return;
            var d = owner.GetDir();
            // A bone that is found replaces both position and direction. If the avatar lacks it,
            // m_pos keeps its present value and the direction stays that of the owner.
            if (m_bonePoint != EnumBone.eNone && avatar.GetTransformByEnum(m_bonePoint) is { } bone)
            {
                m_pos = bone.position;
                d = bone.forward;
            }
            // An explicit direction wins over the others. The order is SetDir, then the bone's
            // forward, then the owner's facing.
            if (_needSetDir) d = _dir;
            effects.AddEffect2Pos(m_id, m_lastTime, 0f, m_effectName, d, m_pos, true, null, null);
        }
    }

    public class StopAndRemoveEffectAction : InstantAction
    {
        public uint id;
        protected override void Work()
        {
            // only the ids the scenario tables hand out to their effects
            if (id >= 100 && id <= 200) OwnerActor?.actorEffectCtrl?.StopAndRemoveEffect(id);
        }
    }

    public class PauseOrResumeEffectAction : InstantAction
    {
        /// <summary>
        /// Given by SetData and used in place of OwnerActor, so a step can pause an effect on a
        /// different actor.
        /// </summary>
        IActor? m_effectOwner;
        uint m_effectID;
        bool m_pause;

        public void SetData(IActor effectOwner, uint id, bool pause)
        {
            m_effectOwner = effectOwner;
            m_effectID = id;
            m_pause = pause;
        }

        protected override void Work() => m_effectOwner?.actorEffectCtrl?.RefreshEffectRunState(m_effectID, m_pause);
    }

    public class PauseFrameAction : InstantAction
    {
        public bool BPause;

        protected override void Work()
        {
            var owner = OwnerActor;
            if (owner == null) return;
            owner.actorEffectCtrl?.PauseAllEffect(BPause);
            // Freezes the pose along with the effects. Resuming sets the speed to 1, not to the
            // value it had before the pause.
            if (owner.GetAnimator() is { } animator) animator.speed = BPause ? 0f : 1f;
        }
    }

    public class FogParamAction : InstantAction
    {
        public bool FogEnable = true;
        /// <summary>
        /// A global render setting: it outlasts the step, so a scenario that changes the fog needs
        /// another step to put it back.
        /// </summary>
        protected override void Work() => RenderSettings.fog = FogEnable;
    }

    public class FogEndDistanceParamAction : InstantAction
    {
        public float value = 200f;
        protected override void Work() => RenderSettings.fogEndDistance = value;
    }

    public class AnimatedFog : InstantAction
    {
        /// <summary>
        /// Static and writable, so assigning another script function redirects every AnimatedFog
        /// step that runs afterwards.
        /// </summary>
        public static string s_funcName = "animated_fog.Start";
        public float start1, start2, time1, end1, end2, time2;
        public Color color;
        /// <summary>
        /// The arguments go by position: the start pair with its time, then the end pair with its
        /// time, then the colour. The script function must take them in this order.
        /// </summary>
        protected override void Work() => ScenarioLua.Call(s_funcName, (double)start1, (double)start2, (double)time1, (double)end1, (double)end2, (double)time2, color);
    }

    public class ModifyMatProperty : InstantAction
    {
        public string matName = "";
        public string propertyName = "";
        public float val;
        protected override void Work() => OwnerActor?.matOperationCtrl?.OperaMatParam(matName ?? "", propertyName ?? "", val);
    }

    /// <summary>Scrolls a material's texture; compiled callers only.</summary>
    public class MofifyMatUVOffset : InstantAction
    {
        internal uint matType;
        internal string matName = "";
        internal string propertyName = "";
        internal float offsetX, offsetY;
        protected override void Work() => OwnerActor?.matOperationCtrl?.SetMatUVOffset(matType, matName, propertyName, offsetX, offsetY);
    }

    public class AddMatProperty : InstantAction
    {
        public Material? mat;
        protected override void Work()
        {
            // An unset material is skipped, so no empty slot is requested from the material
            // controller.
            if (mat != null) OwnerActor?.matOperationCtrl?.AddMaterials(0, mat);
        }
    }

    public class PlayAddSound : InstantAction
    {
        public bool IsRole;
        public string soundName = "";
        public int time;
        /// <summary>
        /// Calls the dispatcher directly because the Notify helpers take two arguments at most and
        /// this command has three.
        /// </summary>
        protected override void Work() => LuaNotifier.Instance.dispatchCmd("MSG_ADD_SOUND", IsRole, soundName ?? "", time);
    }

    public class PlayAnimationSound : InstantAction
    {
        public string value = "";
        public int time;
        public bool IsLoop;
        protected override void Work() => AudioSysNew.Instance?.PlayUISound(value ?? "");
    }

    public class PauseSceneMusic : InstantAction
    {
        public bool state;
        protected override void Work() => AudioSysNew.Instance?.PauseSceneMusic(state);
    }

    public class PlaySceneMusicAction : InstantAction
    {
        protected override void Work() { }
    }

    public class UnloadResAction : InstantAction
    {
        public string path = "";
        public Type? stype;
        public bool bNow;
        protected override void Work() { }
    }

    /// <summary>Creates a scenario object from a resource row and places it; it stays registered under its key.</summary>
    public class CreateObjAction : BaseAction
    {
        public IActor? objOwner;
        public int resId;
        public string actionName = "";
        /// <summary>
        /// The key under which ScenarioObjMgr registers the object. DeleltObjAction needs the same
        /// value to remove it.
        /// </summary>
        public uint keyId;
        public Vector3 pos, angle;

        public override void Start()
        {
            base.Start();
            var go = ScenarioObjMgr.Instance().CreateObjByResId(keyId, resId);
            if (go == null)
            {
                // an invalid row or a missing asset holds the queue until the scripts clear it
                DevLog("CreateObjAction: no object for resource " + resId);
                return;
            }
            // Attached before the local values are set, so that pos and angle are read in the
            // owner's space. Without an owner the object keeps the parent it was created with.
            if (objOwner?.m_gameObject is { } parent) go.transform.SetParent(parent.transform, false);
            go.transform.localPosition = pos;
            go.transform.localEulerAngles = angle;
            go.transform.localScale = Vector3.One;
            // Optional: an empty name, or an object without an Animation in its hierarchy, skips
            // the playback and the step still finishes.
            if (!string.IsNullOrEmpty(actionName) && go.GetComponentInChildren<Animation>() is { } anim) anim.PlayQueued(actionName);
            Finish();
        }
    }

    public class DeleltObjAction : InstantAction
    {
        public uint keyId;
        protected override void Work() => ScenarioObjMgr.Instance().DeleteObj(keyId);
    }

    public class CreateObj2Actor : InstantAction
    {
        public string Path = "";
        public string Name = "";
        public Vector3 Pos, Angle;

        protected override void Work()
        {
            if (string.IsNullOrEmpty(Path)) return;
            // Load returns the asset together with a uid for its loaded resource. From here on
            // each way out must either release that uid or hand it to the copy.
            var (asset, uid) = ScenarioObjMgr.Load(Path);
            var copy = asset != null ? Engine.Object.Instantiate(asset) as GameObject : null;
            var parent = OwnerActor?.m_gameObject;
            if (copy == null || parent == null)
            {
                // Reached when the asset did not load, could not be copied, or the owner has no
                // game object. If the copy exists but the parent does not, the copy is destroyed
                // and the resource released; a uid of 0 means there is nothing to release.
                if (copy != null) Engine.Object.Destroy(copy);
                if (uid != 0) ScenarioObjMgr.Release(uid);
                return;
            }
            copy.transform.SetParent(parent.transform, false);
            copy.transform.localPosition = Pos;
            copy.transform.localEulerAngles = Angle;
            copy.transform.localScale = Vector3.One;
            // The name is what DestroyObjFromActor searches for, so give both steps the same one.
            copy.name = Name ?? "";
            // Passes the uid to a component on the copy, tying the loaded resource to the object's
            // lifetime now that this step no longer tracks it.
            copy.AddComponent<Zorv.ResourceSys.LuaDestroyBundle>().resUID = uid;
        }
    }

    public class DestroyObjFromActor : InstantAction
    {
        public string Path = "";
        public string Name = "";
        protected override void Work()
        {
            // Searches below the owner only, so an object of the same name elsewhere in the scene
            // is not touched. An empty name or a missing child does nothing.
            if (OwnerActor?.m_gameObject is { } go && !string.IsNullOrEmpty(Name) && go.transform.Find(Name) is { } child)
                Engine.Object.Destroy(child.gameObject);
        }
    }

    public class DeleteSceneObjAction : InstantAction
    {
        public string name = "";
        protected override void Work()
        {
            // Looks through the scene by name and not below the owner, so the name should be
            // unique there. An empty name is refused before the search.
            if (!string.IsNullOrEmpty(name) && GameObject.Find(name) is { } go) Engine.Object.Destroy(go);
        }
    }

    public class SwitchGameObjectAction : InstantAction
    {
        public string ObjectName = "";
        public bool BShow = true;
        protected override void Work()
        {
            if (!string.IsNullOrEmpty(ObjectName) && GameObject.Find(ObjectName) is { } go) go.SetActive(BShow);
        }
    }

    public class ShowHideFragileObjects : InstantAction
    {
        public bool bShow;
        protected override void Work() => LevelObjectMgr.Instance.ShowHideFragileObjects(bShow);
    }

    public class SwitchHideShowDodgePoint : InstantAction
    {
        public uint pointID;
        public bool bShow;
        protected override void Work()
        {
            // A point id of 0 means none, and the call is also dropped when the skill system or
            // its dodge controller is absent.
            if (pointID != 0) Framework.GameKernel.GetSkillSys()?.DodgeCtrl?.SwitchShowHideJP(pointID, bShow);
        }
    }
}
