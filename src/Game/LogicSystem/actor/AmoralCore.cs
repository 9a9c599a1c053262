using Engine;

namespace NS_Actor
{
    /// <summary>
    /// Sits on the actor's animated model: applies root motion through the actor's displacement and receives the
    /// animation events the clips call by name (footsteps, foot effects, weapon dissolve).
    /// </summary>
    public class AmoralCore : MonoBehaviour
    {
        public enum FootSide
        {
            left = 0,
            right = 1,
            leftHand = 2,
            rightHand = 3,
        }

        public const uint SwimSceneId = 222101;

        public Animator? m_animator;
        public GameObject? attachActorObjectGo;
        public MOCTrigger? m_moc;
        public object? m_skillInputCtrl;
        public float m_fGravity = 9.8f;
        public IActor? m_owner;
        public Transform? foot_L, foot_R, hand_L, hand_R;
        public RaycastHit hit;
        public Vector3 direction = -Vector3.UnitY;
        public Vector3 checkOffset = new(0f, 0.1f, 0f);

        void Start()
        {
            Reset();
            if (m_owner != null) LuaNotifier.Instance.dispatchCmd("MSG_MONSTER_HUB_POS_REFRESH", m_owner);
            foot_L = Find("Bip001 L Foot");
            foot_R = Find("Bip001 R Foot");
            hand_L = Find("Bip001 L Hand");
            hand_R = Find("Bip001 R Hand");
        }

        Transform? Find(string name) => FindDeep(transform, name);

        static Transform? FindDeep(Transform t, string name)
        {
            if (t.name == name) return t;
            for (int i = 0; i < t.childCount; i++)
                if (FindDeep(t.GetChild(i), name) is { } found) return found;
            return null;
        }

        /// <summary>Takes the owner from the link on the actor's scene object (none without one).</summary>
        public void Reset()
        {
            var root = attachActorObjectGo ?? (transform.parent != null ? transform.parent.gameObject : null);
            m_owner = root != null ? root.GetComponent<ActorObjectData>()?.m_actor : null;
            if (m_owner == null) return;
            m_animator = m_owner.GetAnimator() ?? GetComponent<Animator>();
            m_moc ??= m_owner.mocTrigger;
        }

        void OnAnimatorMove()
        {
            var owner = m_owner;
            if (m_animator == null || owner == null) return;
            var d = m_animator.deltaPosition;
            if (d == Vector3.Zero) return;
            var state = owner.actorStateCtrl;
            if (state == null || !state.IsAmoralCoreCanMove()) return;
            if (state.IsBitMaskState(EnumActorState.ePvpNotMove) && owner.skillCtrl is { CurCommonSkill: not null }) return;
            owner.AddDetlaPostion(d.X, d.Y - m_fGravity * Time.deltaTime, d.Z, false);
        }

        // ---- animation events ----

        public void TakeFootstep(int side)
        {
            var bone = (FootSide)side switch
            {
                FootSide.left => foot_L,
                FootSide.right => foot_R,
                FootSide.leftHand => hand_L,
                FootSide.rightHand => hand_R,
                _ => null,
            };
            if (bone != null) PlayFootstepSound(bone);
        }

        public void PlayLeftEffect(int parm) => m_owner?.footEffectCtrl?.PlayLeftEffect(parm);

        public void PlayRightEffect(int parm) => m_owner?.footEffectCtrl?.PlayRightEffect(parm);

        public void HideWeapon(string rgbStr) => m_owner?.matOperationCtrl?.StartWeaponDissolve(true, rgbStr);

        public void ShowWeapon(string rgbStr) => m_owner?.matOperationCtrl?.StartWeaponDissolve(false, rgbStr);

        /// <summary>How far below the foot the ground is looked for.</summary>
        public float footRayLength = 2f;

        /// <summary>
        /// The footstep of a bone: the ground's sound material picks the surface first; a mount plays its run sound,
        /// a player the entry of its base model id; the hero's (and the hero's mount's) play on the camera.
        /// </summary>
        public void PlayFootstepSound(Transform footTrans)
        {
            if (Physics.Raycast(footTrans.position + checkOffset, direction, out hit, footRayLength, LAYER_VAL.WalkMesh_land)
                && hit.collider != null && hit.collider.GetComponent<SoundMaterial>() is { } ground)
                ground.SetOn(footTrans.gameObject);
            bool swimScene = Framework.GameKernel.GetCurMapId() == SwimSceneId;
            var parent = transform.parent;
            if (swimScene && parent != null) parent = parent.parent;
            var actor = parent != null ? parent.GetComponent<ActorObjectData>()?.m_actor : null;
            if (actor == null) return;
            string name;
            bool onCamera;
            if (actor is NS_Player.IRider rider && rider.GetRiderData() is NS_Player.RiderData ride)
            {
                name = ride.GetRunSound();
                onCamera = ride.m_belongID != 0 && Framework.GameKernel.IsHero(ride.m_belongID);
            }
            else if (actor.IsPlayer)
            {
                if (swimScene) name = "b2_hd__swim";
                else
                {
                    int index = actor.GetConfigID() - ActorData.TYPE_BASE;
                    var sounds = NS_DataCenter.ConfigUtils.FootSound;
                    name = index >= 0 && index < sounds.Count ? sounds[index] ?? "" : "";
                }
                onCamera = actor.m_IsHero;
            }
            else return;
            if (string.IsNullOrEmpty(name)) return;
            var hall = ThirdPersonCameraHall.mainCamera;
            var on = onCamera && hall != null ? hall.gameObject : footTrans.gameObject;
            AudioSysNew.Instance?.Play3DSound(name, on);
        }
    }
}
