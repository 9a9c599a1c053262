/*
 * Tracks the weapon objects hung on one actor, from recording to return. RecordWeapon enters an
 * object in the weapon list together with its asset path and mesh renderers, then rebuilds the
 * table of child forms through RecordSpecialWeapon. Visibility, battle stance and form switches
 * work on those collections, so they affect only weapons already recorded. ClearWeaponObj ends the
 * cycle: it drops the recorded ids and lets DeleteAllWeapon send the objects back by their
 * recorded paths. Animation calls go to m_animator and are independent of the weapon list.
 */
using Engine;

namespace NS_Actor
{
    /// <summary>
    /// The weapon objects attached to an actor: shown or hidden, moved between the battle and the idle hang points,
    /// the child models of two-form weapons switched, and the weapon's own animations played.
    /// </summary>
    public class weaponComp : BaseComponent
    {
        /// <summary>No weapon id recorded.</summary>
        public const uint NoneID = uint.MaxValue;

        public uint m_curWeaponOWID = NoneID;
        public uint mCurWeaponID = NoneID;
        public uint mCurWeaponType;
        public bool m_showWeapon = true;
        public bool IsBattle;
        /// <summary>
        /// Describes the weapon recorded last, since RecordSpecialWeapon empties it for each new
        /// one; it stays null until something asks for WeaponChildGO.
        /// </summary>
        Dictionary<int, GameObject>? mWeaponChildGO;
        public readonly List<GameObject> WeaponList = new();
        List<Renderer>? m_lstWeaponRenderer;
        Dictionary<GameObject, string>? mWeaponGOPathNameDict;
        /// <summary>
        /// The wanted form, 0 or 1, remembered so that a weapon recorded later takes it up; -1
        /// means no choice, and the children are left as they come.
        /// </summary>
        public int weaponChildType = -1;
        public Animator? m_animator;
        public WEAPON_STATE m_state;

        public weaponComp() : base(ComponentType.COMP_WEAPON_CTRL) { }

        public uint CurWeaponOWID { get => m_curWeaponOWID; set => m_curWeaponOWID = value; }
        public uint CurWeaponID { get => mCurWeaponID; set => mCurWeaponID = value; }
        public uint CurWeaponType { get => mCurWeaponType; set => mCurWeaponType = value; }
        public bool ShowWeapon { get => m_showWeapon; set => m_showWeapon = value; }
        public Dictionary<int, GameObject> WeaponChildGO => mWeaponChildGO ??= new Dictionary<int, GameObject>();
        public List<Renderer> LstWeaponRenderer => m_lstWeaponRenderer ??= new List<Renderer>();
        public Dictionary<GameObject, string> WeaponGOPathNameDict => mWeaponGOPathNameDict ??= new Dictionary<GameObject, string>();

        public override void Initialize(IActor actor)
        {
            base.Initialize(actor);
            // Replaces the field's -1, so the first weapon recorded for this actor already shows
            // its form 1.
            weaponChildType = 1;
            actor.weaponCtrl = this;
            mCurWeaponType = 0;
        }

        public override void Uninitialize()
        {
            // Reset comes before ClearWeaponObj because it walks WeaponList to make the weapons
            // active again, and ClearWeaponObj empties that list. The base call comes last, after
            // m_actor has been read.
            Reset();
            if (m_actor != null && ReferenceEquals(m_actor.weaponCtrl, this)) m_actor.weaponCtrl = null;
            ClearWeaponObj();
            base.Uninitialize();
        }

        public void ClearWeaponObj()
        {
            m_showWeapon = true;
            m_curWeaponOWID = mCurWeaponID = NoneID;
            mWeaponChildGO?.Clear();
            DeleteAllWeapon();
        }

        public override void Reset()
        {
            m_showWeapon = true;
            SetWeaponVisible(true);
        }

        /// <summary>
        /// The distance is squared and ignores height: updates run below 10 units, and a distance
        /// of exactly 10 (100) no longer counts.
        /// </summary>
        public override bool IsNeedUpdate(float sqrDistNoY) => sqrDistNoY < 100f;

        public void SetWeaponVisible(bool bVisible)
        {
            foreach (var w in WeaponList)
                if (w != null) w.SetActive(bVisible);
        }

        public void RecordWeapon(GameObject go, int boneID, string pathName)
        {
            WeaponGOPathNameDict.TryAdd(go, pathName);
            WeaponList.Add(go);
            var list = LstWeaponRenderer;
            // The argument true includes inactive children, so the renderers of a form that is
            // hidden at the moment are collected as well.
            foreach (var r in go.GetComponentsInChildren<MeshRenderer>(true))
                if (!list.Contains(r)) list.Add(r);
            RecordSpecialWeapon(go);
        }

        /// <summary>Children named with the endings 0, 1, 2 ... in order form the child table of a two-form weapon.</summary>
        public void RecordSpecialWeapon(GameObject go)
        {
            var table = WeaponChildGO;
            table.Clear();
            int n = 0;
            var t = go.transform;
            for (int i = 0; i < t.childCount; i++)
            {
                var c = t.GetChild(i);
                // One pass in child order, where n moves on only after a match. Children "a1",
                // "a0", "b1" give table[0] = "a0" and table[1] = "b1": "a1" was tested against "0"
                // and is not looked at again. The children must therefore stand in ascending order
                // of their endings.
                if (!c.name.EndsWith(n.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)) continue;
                table[n] = c.gameObject;
                n++;
            }
            if (weaponChildType != -1) ChangeWeaponChild(weaponChildType);
        }

        /// <summary>
        /// Shows child 1 or child 0 and hides the other; a type that is neither hides both. The
        /// type is stored even with no table yet, so that RecordSpecialWeapon can apply it later.
        /// Table entries from 2 upward are not touched.
        /// </summary>
        public void ChangeWeaponChild(int type)
        {
            weaponChildType = type;
            if (mWeaponChildGO == null) return;
            if (mWeaponChildGO.TryGetValue(1, out var one) && one != null) one.SetActive(type == 1);
            if (mWeaponChildGO.TryGetValue(0, out var zero) && zero != null) zero.SetActive(type == 0);
        }

        public void RefreshUmbrella(int type) => ChangeWeaponChild(type);

        /// <summary>Two-form weapons (type 5) open their second form when the skill's role rule says so.</summary>
        public void ChangeWeaponModelBySkillID(uint skillID)
        {
            var actor = m_actor;
            var data = actor?.GetActorData();
            if (mCurWeaponType != 5 || actor == null || data == null || actor.AvatarDataCtrl == null) return;
            var row = NS_DataCenter.ResBinData.Instance.GetSkillXlsData(skillID);
            if (row.Invalid()) return;
            int rule = row.weaponModelRule;
            bool noWing = data.m_wingID == 0;
            // The first two configurations open by their rule bit alone, the next three need their
            // bit and no wing, and the rest look only at the wing. For 100002 with its bit set but
            // m_wingID 7, noWing is false, so child 0 is shown.
            bool open = data.GetConfigID() switch
            {
                100000 => (rule & UMBRELLA_OPEN_MASK.MALE_OPEN) != 0,
                100001 => (rule & UMBRELLA_OPEN_MASK.FEMALE_OPEN) != 0,
                100002 => (rule & UMBRELLA_OPEN_MASK.LOLI_OPEN) != 0 && noWing,
                100003 or 100005 => (rule & UMBRELLA_OPEN_MASK.MONKEY_OPEN) != 0 && noWing,
                _ => noWing,
            };
            ChangeWeaponChild(open ? 1 : 0);
        }

        /// <summary>Moves weapon i to the i-th hang point of the part, for as many as both lists hold.</summary>
        public void ChangeWeaponBattle(bool isBattle, int part)
        {
            var avatar = m_actor?.AvatarDataCtrl;
            // Leaves before IsBattle is written when there is no weapon or avatar, so the same
            // request still takes effect once they exist. After a successful switch, repeating the
            // same value moves nothing.
            if (IsBattle == isBattle || WeaponList.Count == 0 || avatar == null) return;
            IsBattle = isBattle;
            var points = AvatarUtils.GetEnumBoneByPart(part);
            for (int i = 0; i < WeaponList.Count && i < points.Length; i++)
                AvatarUtils.SetParent(avatar.GetTransformByEnum(points[i]), WeaponList[i], 1, 1, 1);
        }

        /// <summary>
        /// Walks the direct children; under one named "suofang" it goes a level deeper and also
        /// limits the size. Shaders are swapped only for a 3D UI model, whereas the size limit
        /// applies either way.
        /// </summary>
        public void ChangeUIWeapon(GameObject go, bool is3DUIModel)
        {
            var t = go.transform;
            for (int i = 0; i < t.childCount; i++)
            {
                var c = t.GetChild(i);
                if (c.name == "suofang")
                {
                    for (int j = 0; j < c.childCount; j++)
                    {
                        var g = c.GetChild(j);
                        // The local scale is set to one first, so that lossyScale shows what the
                        // parents contribute and a repeated call gives the same answer. Parents at
                        // 1.5 exceed 1, so the object gets 0.6 and ends at 0.9 in the world;
                        // parents at 0.8 leave it at one.
                        g.localScale = Vector3.One;
                        var ws = g.lossyScale;
                        if (ws.X > 1f || ws.Y > 1f || ws.Z > 1f) g.localScale = new Vector3(0.6f, 0.6f, 0.6f);
                        if (is3DUIModel) AvatarUtils.ChangeToUIShader(g.gameObject);
                    }
                }
                else if (is3DUIModel) AvatarUtils.ChangeToUIShader(c.gameObject);
            }
        }

        public void CheckWeaponUIEffect(GameObject weapon, uint weaponType, bool isUIModel)
        {
            if (!isUIModel) return;
            if (weaponType == 5)
            {
                // For type 5 the forms are the direct children, so each is treated as a weapon of
                // its own, one level further down.
                var t = weapon.transform;
                for (int i = 0; i < t.childCount; i++) ChangeUIWeapon(t.GetChild(i).gameObject, false);
            }
            else ChangeUIWeapon(weapon, false);
        }

        /// <summary>Every weapon object goes back to the equipment cache under the path it came from.</summary>
        public void DeleteAllWeapon()
        {
            if (m_lstWeaponRenderer != null)
            {
                // Renderers are switched on again before the objects leave, otherwise a weapon
                // hidden through its renderer would reach its next user invisible.
                foreach (var r in m_lstWeaponRenderer)
                    if (r != null) r.enabled = true;
                m_lstWeaponRenderer.Clear();
            }
            var assets = AvatarAssets.Current;
            foreach (var w in WeaponList)
            {
                if (w == null) continue;
                if (mWeaponGOPathNameDict != null && mWeaponGOPathNameDict.TryGetValue(w, out var path)) assets.ReturnPart(path, w);
            }
            // Cleared only after the loop, which looks up each weapon's return path here.
            mWeaponGOPathNameDict?.Clear();
            WeaponList.Clear();
        }

        public void Run() => m_state = WEAPON_STATE.STATE_RUN;
        public void Walk() => m_state = WEAPON_STATE.STATE_WALK;
        public void Stand() => m_state = WEAPON_STATE.STATE_STAND;

        public void Attack(string strAction, float transitionDuration)
        {
            // The state changes even when PlayAction finds no animator or controller and plays
            // nothing.
            m_state = WEAPON_STATE.STATE_ATTACK;
            PlayAction(strAction, transitionDuration, -1, 0f);
        }

        public void PlayAction(string strAction, float transitionDuration, int layer, float normalizedTime)
        {
            if (m_animator != null && m_animator.runtimeAnimatorController != null)
                m_animator.CrossFade(strAction, transitionDuration, layer, normalizedTime);
        }
    }
}
