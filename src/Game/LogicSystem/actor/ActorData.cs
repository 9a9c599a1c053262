/*
 * Keeps an actor's attributes in tables by numeric id, with a record on top that mirrors a few of
 * them in plain fields. A write through the record's SetIntValue or SetUlongValue updates the
 * mirror and then the table; reads by id go to the table, while properties such as Level and Hp
 * read the mirror. Changes of level, PK mode and camp can also notify the scripts, and a new
 * faction or camp moves the camp marks. Configuration-derived values sit in a second store of the
 * same shape. A record is set up with Initialize and emptied with UnInitialize before its next
 * use.
 */
using Engine;

namespace NS_Actor
{
    /// <summary>An actor's attributes by attribute id, in four independent stores (32-bit, 64-bit, text, local objects).</summary>
    public class ActorAttribute
    {
        /// <summary>
        /// One key can sit in several tables at once with different values, since no setter touches
        /// another table. Current hit points, for example, go under 37 into this table through
        /// SetIntValue and into the 64-bit one through SetUlongValue.
        /// </summary>
        public readonly Dictionary<uint, int> m_dictIntAttribute = new();
        public readonly Dictionary<uint, ulong> m_dictULAttribute = new();
        public readonly Dictionary<uint, string> m_dictStringAttribute = new();
        public readonly Dictionary<uint, object> m_dictObjAttribute = new();

        /// <summary>
        /// A key that was not set reads as 0, just like a stored 0. Where the difference matters,
        /// GetAttributeValue returns null for a key that no table holds.
        /// </summary>
        public int GetIntValue(uint key) => m_dictIntAttribute.GetValueOrDefault(key);
        public ulong GetUlongValue(uint key) => m_dictULAttribute.GetValueOrDefault(key);
        public string GetStringValue(uint key) => m_dictStringAttribute.GetValueOrDefault(key) ?? "";
        public object? GetObjectValue_LocalData(uint key) => m_dictObjAttribute.GetValueOrDefault(key);

        public void SetIntValue(uint key, int value) => m_dictIntAttribute[key] = value;
        public void SetUlongValue(uint key, ulong value) => m_dictULAttribute[key] = value;
        /// <summary>
        /// Null is stored as empty text, so the key still counts as present and GetAttributeValue
        /// returns that text instead of going on to the number tables.
        /// </summary>
        public void SetStringValue(uint key, string value) => m_dictStringAttribute[key] = value ?? "";

        public void SetObjectValue_LocalData(uint key, object? value)
        {
            // Removing on null keeps nulls out of the table, so GetAttributeValue falls through to
            // the text and number tables for that key.
            if (value == null) m_dictObjAttribute.Remove(key);
            else m_dictObjAttribute[key] = value;
        }

        /// <summary>Object, then text, then 64-bit, then 32-bit value of the key; null when none holds it.</summary>
        public object? GetAttributeValue(uint key)
        {
            // The first table that holds the key wins, even with a zero or empty value. With 500
            // in the 64-bit table and 300 in the 32-bit one, the result is a boxed ulong 500, so a
            // caller has to unbox by the actual type.
            if (m_dictObjAttribute.TryGetValue(key, out var o)) return o;
            if (m_dictStringAttribute.TryGetValue(key, out var s)) return s;
            if (m_dictULAttribute.TryGetValue(key, out var u)) return u;
            if (m_dictIntAttribute.TryGetValue(key, out var i)) return i;
            return null;
        }

        public void ResetData()
        {
            m_dictIntAttribute.Clear();
            m_dictULAttribute.Clear();
            m_dictStringAttribute.Clear();
            m_dictObjAttribute.Clear();
        }
    }

    /// <summary>The configuration-derived attribute store of an actor.</summary>
    public class ActorAttrConfigDataComp : BaseComponent
    {
        public readonly ActorAttribute m_ActorAttr = new();

        public ActorAttrConfigDataComp() : base(ComponentType.COMP_ACTOR_ATTR_CTRL) { }

        public override void Uninitialize() { }

        public object? GetAttributeValue(uint key) => m_ActorAttr.GetAttributeValue(key);
        public ulong GetUlongValue(uint key) => m_ActorAttr.GetUlongValue(key);
        public int GetIntValue(uint key) => m_ActorAttr.GetIntValue(key);
        public string GetStringValue(uint key) => m_ActorAttr.GetStringValue(key);
        public object? GetObjectValue_LocalData(uint key) => m_ActorAttr.GetObjectValue_LocalData(key);
        public void SetIntValue(uint key, int value) => m_ActorAttr.SetIntValue(key, value);
        public void SetUlongValue(uint key, ulong value) => m_ActorAttr.SetUlongValue(key, value);
        public void SetStringValue(uint key, string value) => m_ActorAttr.SetStringValue(key, value);
        public void SetObjectValue_LocalData(uint key, object? value) => m_ActorAttr.SetObjectValue_LocalData(key, value);
        /// <summary>
        /// The bits are kept and only the sign reading changes: ulong.MaxValue comes out as -1, and
        /// SetUlongValueToLua turns -1 back into the same value.
        /// </summary>
        public long GetUlongValueToLua(uint key) => unchecked((long)m_ActorAttr.GetUlongValue(key));
        public void SetUlongValueToLua(uint key, long value) => m_ActorAttr.SetUlongValue(key, unchecked((ulong)value));
    }

    /// <summary>
    /// The data record every actor carries: its global id, configuration id, level, camp, PK mode, hit and magic
    /// points, equipment and outward ids, and its attributes by attribute id. A few attributes are mirrored in fields.
    /// </summary>
    public class ActorData
    {
        public const int TYPE_BASE = 100000;
        public const uint DefaultWeaponID = 100001010;
        /// <summary>
        /// Keys into the attribute tables. SetIntValue mirrors 26, 37, 38, 40, 52 and 108 in
        /// fields, and SetUlongValue mirrors 37 and 38; the other ids here have their value in the
        /// tables alone.
        /// </summary>
        public const uint U_ACTOR_BASE_MAX_HP_ATTR = 6, U_ACTOR_BASE_MAX_MP_ATTR = 7, U_ACTOR_BASE_MODE_ID_ATTR = 25,
            U_ACTOR_BASE_GRADE_ATTR = 26, U_ACTOR_WEAPON_TYPE = 29, U_ACTOR_BASE_CURR_HP_ATTR = 37, U_ACTOR_BASE_CURR_MP_ATTR = 38,
            U_ACTOR_BASE_CAMP_ATTR = 40, U_ACTOR_MOVE_SPEED = 41, U_ACTOR_WALK_SPEED = 50, U_PLAYER_PK_MODE = 52,
            U_ACTOR_THREAT_VALUE = 66, U_FOLLOW_TARGET_ID = 79, U_FIND_ENEMY_RANGE = 80, U_PLAYER_HURT_ABSORB_VALUE = 108;
        public const string MSG_HERO_ATTR_CHANGE_LEVEL = "MSG_HERO_ATTR_CHANGE_LEVEL";
        public const string MSG_HERO_ATTR_CHANGE_CAMPID = "MSG_HERO_ATTR_CHANGE_CAMPID";
        public const string MSG_CLEAR_FOLLOW_ENEMY = "MSG_CLEAR_FOLLOW_ENEMY";

        /// <summary>
        /// Decides whether level and PK mode writes notify the scripts, so it has to be set before
        /// those attributes arrive. The camp notice compares ids with the current hero instead.
        /// </summary>
        public bool m_bIsHero;
        ulong _factionID;
        uint _groupCampID;

        // the camp rules' inputs: a write that changes one moves the camp marks, so kept enemy lists are made again
        public ulong m_FactionID
        {
            get => _factionID;
            set
            {
                // Writing the same value again leaves the marks alone and so spares the lists a
                // rebuild. On a real change the field is assigned first, so code that reacts to
                // the marks reads the new faction.
                if (_factionID == value) return;
                _factionID = value;
                CampMarks.Moved();
            }
        }

        public uint mGroupCampID
        {
            get => _groupCampID;
            set
            {
                if (_groupCampID == value) return;
                _groupCampID = value;
                CampMarks.Moved();
            }
        }

        /// <summary>
        /// Writes to this store, including SetIntValue2AttrConfig, bypass the mirrors, the script
        /// notices and the camp marks.
        /// </summary>
        public ActorAttrConfigDataComp m_AttrConfig = new();
        /// <summary>
        /// This field and the four after it mirror attributes 26, 52, 37, 38 and 108. Assigning one
        /// directly leaves the table at its old value and sends no notice, so changes belong in
        /// SetIntValue, SetUlongValue or the matching property.
        /// </summary>
        public uint level;
        public uint mPKMode;
        public long mHp;
        public long mMp;
        public uint mhurtAb;
        public uint mFirstAttack;
        public uint mAttackPriority;
        public uint mUseSkill = 111111;
        public uint isUseDrink;
        public uint isAutoBeastSkill;
        public uint isUseDrinkTip;
        public uint selfServerID;
        public uint curServerID;
        public ActorAttribute m_ActorAttr = new();
        public ulong m_ulGID;
        public uint m_weaponID = DefaultWeaponID;
        public uint m_clothID;
        public uint m_wingID;
        public readonly Dictionary<int, uint> mOutWardIdDict = new();
        public readonly Dictionary<int, uint> mOutWardDyeIdDict = new();
        public readonly Dictionary<uint, uint> mLevelZhuanWeaponData = new();
        public readonly Dictionary<int, Color> mOutWardColorDict = new();
        public uint m_riderID;
        public uint m_flyingSwordID;
        public bool m_isWanted;

        /// <summary>
        /// Sets only the hero flag, the id and the configuration id; whatever else the record held
        /// stays until UnInitialize or a later write replaces it.
        /// </summary>
        public virtual void Initialize(ulong gid, int configID, bool isHero)
        {
            m_bIsHero = isHero;
            SetID(gid);
            SetIntValue(U_ACTOR_BASE_MODE_ID_ATTR, configID);
        }

        /// <summary>Back to a reusable state before the record returns to its pool.</summary>
        public virtual void UnInitialize()
        {
            m_bIsHero = false;
            m_ulGID = 0;
            m_weaponID = DefaultWeaponID;
            m_clothID = 0;
            mOutWardIdDict.Clear();
            mOutWardDyeIdDict.Clear();
            mLevelZhuanWeaponData.Clear();
            // Empties the tables directly rather than through SetIntValue, so clearing sends no
            // notices to the scripts.
            m_ActorAttr.ResetData();
            m_riderID = 0;
            m_flyingSwordID = 0;
            // the colours, the configuration store, the mirrors, the wing and the AI settings stay as they are
        }

        public virtual void Reset() { }

        public virtual float Radius => 0f;

        public virtual void SetFactionIDToLua(long id) { }

        /// <summary>0 draws a fresh local id; any other id is kept and reserved in the generator.</summary>
        public void SetID(ulong gid)
        {
            if (gid == 0) gid = GUIDGeneral.New();
            else GUIDGeneral.CheckIDStart(gid);
            m_ulGID = gid;
        }

        public ulong GetID() => m_ulGID;

        /// <summary>Stores a 32-bit attribute, updating its mirror first (and telling the scripts of the hero's changes).</summary>
        public void SetIntValue(uint key, int value)
        {
            // Same bits read as unsigned: -1 becomes 4294967295. Mirrors and notices use this
            // form, while the table keeps the signed value.
            uint u = unchecked((uint)value);
            switch (key)
            {
                case U_ACTOR_BASE_GRADE_ATTR:
                    // Sent before the mirror and the table change, so a handler that runs at once
                    // still reads the old level and must take the new one from the arguments.
                    // Going from 10 to 11 passes 26, 10, 11; repeating 11 sends nothing.
                    if (m_bIsHero && u != level) LuaNotifier.Instance.dispatchCmd(MSG_HERO_ATTR_CHANGE_LEVEL, (int)key, level, u);
                    level = u;
                    break;
                // 3000000000 arrives here as -1294967296, and the unsigned reading restores it.
                // Only the mirror and the 32-bit table change; the 64-bit table keeps its earlier
                // entry for 37.
                case U_ACTOR_BASE_CURR_HP_ATTR:
                    // the 32-bit store is signed; hit points above 2^31 come back whole
                    mHp = u;
                    break;
                case U_ACTOR_BASE_CURR_MP_ATTR:
                    mMp = u;
                    break;
                case U_ACTOR_BASE_CAMP_ATTR:
                    if (u != mGroupCampID)
                    {
                        // The hero is recognised by id, not by m_bIsHero, and while there is no
                        // hero actor the camp changes without a notice.
                        var hero = IActor.HeroActor;
                        if (hero != null && hero.GetID() == m_ulGID) LuaNotifier.Instance.dispatchCmd(MSG_HERO_ATTR_CHANGE_CAMPID, (int)key, mGroupCampID, u);
                    }
                    // Goes through the property so that a changed camp moves the camp marks. It
                    // follows the notice, which needs the old camp as an argument.
                    mGroupCampID = u;
                    break;
                case U_PLAYER_PK_MODE:
                    // Uses the same message as a level change; the key in the arguments, 52 here
                    // and 26 there, tells a listener which of the two changed.
                    if (m_bIsHero && u != mPKMode) LuaNotifier.Instance.dispatchCmd(MSG_HERO_ATTR_CHANGE_LEVEL, (int)key, mPKMode, u);
                    mPKMode = u;
                    break;
                case U_PLAYER_HURT_ABSORB_VALUE:
                    mhurtAb = u;
                    break;
            }
            m_ActorAttr.SetIntValue(key, value);
        }

        public void SetUlongValue(uint key, ulong value)
        {
            // Only current hit and magic points are mirrored from 64-bit writes. Any other key,
            // the level's 26 included, reaches the 64-bit table and leaves its mirror and the
            // scripts untouched.
            if (key == U_ACTOR_BASE_CURR_HP_ATTR) mHp = unchecked((long)value);
            else if (key == U_ACTOR_BASE_CURR_MP_ATTR) mMp = unchecked((long)value);
            m_ActorAttr.SetUlongValue(key, value);
        }

        public void SetUlongValueToLua(uint key, long value) => SetUlongValue(key, unchecked((ulong)value));

        public int GetIntValue(uint key) => m_ActorAttr.GetIntValue(key);
        public ulong GetUlongValue(uint key) => m_ActorAttr.GetUlongValue(key);
        public long GetUlongValueToLua(uint key) => unchecked((long)m_ActorAttr.GetUlongValue(key));
        public string GetStringValue(uint key) => m_ActorAttr.GetStringValue(key);
        public object? GetObjectValue_LocalData(uint key) => m_ActorAttr.GetObjectValue_LocalData(key);
        public object? GetAttributeValue(uint key) => m_ActorAttr.GetAttributeValue(key);
        public void SetStringValue(uint key, string value) => m_ActorAttr.SetStringValue(key, value);
        public void SetObjectValue_LocalData(uint key, object? value) => m_ActorAttr.SetObjectValue_LocalData(key, value);

        public ActorAttrConfigDataComp GetActorConfigAttr() => m_AttrConfig;
        public void SetIntValue2AttrConfig(uint key, int value) => m_AttrConfig.SetIntValue(key, value);

        public int GetConfigID() => GetIntValue(U_ACTOR_BASE_MODE_ID_ATTR);
        /// <summary>
        /// True for the configuration id 100000 exactly. An id not yet set reads as 0 and gives
        /// false.
        /// </summary>
        public bool IsMale => GetIntValue(U_ACTOR_BASE_MODE_ID_ATTR) == TYPE_BASE;

        public void SetEquipTypeID(uint weaponID, uint armorID)
        {
            // A weapon id of 0 selects the default weapon, as the weaponID property does too,
            // while a clothing id of 0 is kept as it is.
            m_weaponID = weaponID == 0 ? DefaultWeaponID : weaponID;
            m_clothID = armorID;
        }

        public void SetFollowFightTargetID(ulong id)
        {
            m_ActorAttr.SetUlongValue(U_FOLLOW_TARGET_ID, id);
            // Zero means no target. The id is stored before either branch runs, so code that
            // reacts to the tree data or the broadcast already reads the new target.
            if (id != 0)
            {
                NS_AI.FollowFightTreeData.Instance().InitData();
                return;
            }
            Messenger.BroadcastAsync(MSG_CLEAR_FOLLOW_ENEMY);
            NS_AI.FollowFightTreeData.Instance().UnInitData();
        }

        public void SetOutWardIdDict(int type, uint id) => mOutWardIdDict[type] = id;
        public void SetOutWardDyeIdDict(int type, uint id) => mOutWardDyeIdDict[type] = id;
        public void SetLevelZhuanWeaponData(uint key, uint id) => mLevelZhuanWeaponData[key] = id;
        /// <summary>
        /// A type without an entry reads as 0, as do the dye and weapon look-ups below, so 0 serves
        /// as the mark for nothing set.
        /// </summary>
        public uint GetOutWardIdByType(int type) => mOutWardIdDict.GetValueOrDefault(type);
        public uint GetOutWardDyeIdByType(int type) => mOutWardDyeIdDict.GetValueOrDefault(type);
        public uint GetWeaponDataByLevelZhuan(uint key) => mLevelZhuanWeaponData.GetValueOrDefault(key);
        public void SetOutWardColorDict(int type, float r, float g, float b, float a) => mOutWardColorDict[type] = new Color(r, g, b, a);
        public bool IsContainOutWardColor(int type) => mOutWardColorDict.ContainsKey(type);
        public void RemoveOutWardColor(int type) => mOutWardColorDict.Remove(type);
        /// <summary>
        /// The indexer throws KeyNotFoundException for a type without a colour, so ask
        /// IsContainOutWardColor first.
        /// </summary>
        public Color GetOutWardColorByType(int type) => mOutWardColorDict[type];

        public void SetSelfServerID(uint id) => selfServerID = id;
        public void SetCurServerID(uint id) => curServerID = id;
        public uint GetDefaultId(int configID, uint key) => 0;
        public uint UseModelFindID(int modeltype, uint key) => 0;

        public bool IsHero => m_bIsHero;
        public ulong FactionID { get => m_FactionID; set => m_FactionID = value; }
        public long FactionID_Helper => unchecked((long)m_FactionID);
        /// <summary>
        /// Speeds are stored as whole ten-thousandths: 5.5 becomes 55000. The cast cuts off the
        /// rest, so 1.23456 is stored as 12345 and reads back as 1.2345.
        /// </summary>
        public float walkSpeed { get => GetIntValue(U_ACTOR_WALK_SPEED) / 10000f; set => SetIntValue(U_ACTOR_WALK_SPEED, (int)(value * 10000f)); }
        public float runSpeed { get => GetIntValue(U_ACTOR_MOVE_SPEED) / 10000f; set => SetIntValue(U_ACTOR_MOVE_SPEED, (int)(value * 10000f)); }
        public uint Level { get => level; set => SetIntValue(U_ACTOR_BASE_GRADE_ATTR, unchecked((int)value)); }
        public uint PKMode { get => mPKMode; set => SetIntValue(U_PLAYER_PK_MODE, unchecked((int)value)); }
        /// <summary>
        /// Writing here stores attribute 40 and may notify the scripts; assigning mGroupCampID
        /// changes just the field and the camp marks.
        /// </summary>
        public uint GroupCampID { get => mGroupCampID; set => SetIntValue(U_ACTOR_BASE_CAMP_ATTR, unchecked((int)value)); }
        /// <summary>
        /// Reads the mirror, which holds the latest value from either setter, but writes through
        /// the 64-bit path. GetIntValue(37) therefore doesn't follow a write made here.
        /// </summary>
        public long Hp { get => mHp; set => SetUlongValue(U_ACTOR_BASE_CURR_HP_ATTR, unchecked((ulong)value)); }
        public long HP { get => mHp; set => SetUlongValue(U_ACTOR_BASE_CURR_HP_ATTR, unchecked((ulong)value)); }
        /// <summary>
        /// Has no mirror and reads the 64-bit table alone, so a maximum stored with SetIntValue
        /// under 6 does not show up here.
        /// </summary>
        public ulong MaxHp { get => GetUlongValue(U_ACTOR_BASE_MAX_HP_ATTR); set => m_ActorAttr.SetUlongValue(U_ACTOR_BASE_MAX_HP_ATTR, value); }
        public long MaxHP { get => unchecked((long)MaxHp); set => MaxHp = unchecked((ulong)value); }
        public long MP { get => mMp; set => SetUlongValue(U_ACTOR_BASE_CURR_MP_ATTR, unchecked((ulong)value)); }
        public ulong MaxMP { get => GetUlongValue(U_ACTOR_BASE_MAX_MP_ATTR); set => m_ActorAttr.SetUlongValue(U_ACTOR_BASE_MAX_MP_ATTR, value); }
        public int ThreatValue { get => GetIntValue(U_ACTOR_THREAT_VALUE); set => SetIntValue(U_ACTOR_THREAT_VALUE, value); }
        public uint HurtAbsorb { get => mhurtAb; set => SetIntValue(U_PLAYER_HURT_ABSORB_VALUE, unchecked((int)value)); }
        /// <summary>
        /// This and the settings down to IsUseDrinkTip are plain fields without an attribute behind
        /// them, so GetAttributeValue cannot find them and clearing the tables does not change
        /// them.
        /// </summary>
        public uint FirstAttack { get => mFirstAttack; set => mFirstAttack = value; }
        public uint AttackPriority { get => mAttackPriority; set => mAttackPriority = value; }
        public uint UseSkill { get => mUseSkill; set => mUseSkill = value; }
        public uint IsUseDrink { get => isUseDrink; set => isUseDrink = value; }
        public uint IsAutoBeastSkill { get => isAutoBeastSkill; set => isAutoBeastSkill = value; }
        public uint IsUseDrinkTip { get => isUseDrinkTip; set => isUseDrinkTip = value; }
        /// <summary>
        /// Setting this only stores the id. SetFollowFightTargetID also starts or ends the
        /// follow-fight data and broadcasts the clearing.
        /// </summary>
        public long FollowFightTargetID
        {
            get => unchecked((long)GetUlongValue(U_FOLLOW_TARGET_ID));
            set => m_ActorAttr.SetUlongValue(U_FOLLOW_TARGET_ID, unchecked((ulong)value));
        }
        public int FindEnemyRange { get => GetIntValue(U_FIND_ENEMY_RANGE); set => SetIntValue(U_FIND_ENEMY_RANGE, value); }
        public uint SelfServerID { get => selfServerID; set => selfServerID = value; }
        public uint CurServerID { get => curServerID; set => curServerID = value; }
        public uint weaponID { get => m_weaponID; set => m_weaponID = value == 0 ? DefaultWeaponID : value; }
        public uint clothID { get => m_clothID; set => m_clothID = value; }
        public uint wingID { get => m_wingID; set => m_wingID = value; }
        public uint riderID { get => m_riderID; set => m_riderID = value; }
        public uint flyingSwordID { get => m_flyingSwordID; set => m_flyingSwordID = value; }
        public bool IsWanted { get => m_isWanted; set => m_isWanted = value; }

        /// <summary>Weapon type (attribute 29), 4 while unset; writes are not kept.</summary>
        public int weaponType
        {
            get
            {
                // A stored 0 reads as 4 just like a missing one. To change the type, write
                // attribute 29 through SetIntValue.
                int t = GetIntValue(U_ACTOR_WEAPON_TYPE);
                return t == 0 ? 4 : t;
            }
            set { }
        }
    }
}
