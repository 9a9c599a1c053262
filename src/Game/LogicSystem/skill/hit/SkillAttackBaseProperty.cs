/*
 * Holds the settings a damaging skill atom shares with its subclasses, and creates the monsters
 * that a hit summons. The settings travel through Load and Save as named XML attributes, through
 * SaveBin and LoadBin as an ordered binary sequence, and through CopyData from one atom to
 * another. SummonMonster asks GetSummonMonsterIDList for the ids that belong to this atom's order,
 * then filters each by its table row and a random draw before creating the actor. The order counts
 * from 1, and the id list is one reused instance per atom.
 */
using System.Xml;
using dataconfig;
using Engine;
using NS_DataCenter;
using NS_Monster;

namespace NS_SkillSys
{
    /// <summary>
    /// The base of every atom that can hurt: what a hit carries to its targets (order, hit skills, hit reaction, hit
    /// effect, death effect), the monsters summoned at the hit and the pause-frame type. Choosing targets is the
    /// scopes' work.
    /// </summary>
    public class SkillAttackBaseProperty : SkillProperty
    {
        /// <summary>
        /// The skill ids and m_stateFilter are reset by this class but not read, written or copied
        /// by its methods below.
        /// </summary>
        public uint m_hitSkillID;
        public uint m_hitSkillID4C;
        public uint m_selfSkillID;
        public uint m_friendSkillID;
        public uint m_pvpEnemySkillID;
        public uint m_stateFilter;
        /// <summary>
        /// Degrees by which a summoned monster's facing is turned from the owner's about the
        /// vertical axis; SummonMonster does the conversion.
        /// </summary>
        public int m_npcForwardDir;
        /// <summary>
        /// Stored under the name "npcDir", which is easily mistaken for the vector m_npcDir; that
        /// vector is not saved.
        /// </summary>
        public int m_npcDirFlg;
        public float m_npcYOffset;
        public float m_npcDist;
        /// <summary>
        /// Zero or less means no pause; see PauseFrameTime for the lengths.
        /// </summary>
        public int m_pauseType;
        public float mHitDurationTime;
        public float mHitDist;
        public int HitBackDirType;
        public int HitBackExcuteServerPos;
        public int EffectID;
        public string EffectName = "";
        public string OtherEffectName = "";
        public float EffectLastTime = 1f;
        /// <summary>The bone (the actor's bone enumeration) the hit effect hangs on.</summary>
        public int EffectHangPoint;
        public bool EffectNotFollow;
        public float EffectCameraOffset = 0.3f;
        public int DeathEffectProbability;
        public int DeathEffectType;
        public float DeathHitDurationTime;
        public float DeathHitDist;
        public int DeathSpecialEffect;

        /// <summary>
        /// Added to the height of the summon position in SummonMonster. It is separate from
        /// m_npcYOffset, which is the saved value.
        /// </summary>
        public float m_npcOffsetHight;
        public Vector3 m_npcDir;
        public float m_fPauseFrameStart;
        /// <summary>The attack-area type reported to the server (0 none, 1 circle, 2 fan, 3 rect, 4 offset circle, 5 split, 6 multiple).</summary>
        public int m_srvType;
        /// <summary>
        /// Refilled by every call of GetSummonMonsterIDList and handed out directly, so its content
        /// lasts only until the next call.
        /// </summary>
        public readonly List<uint> m_summonMonsterIDList = new();

        /// <summary>The draws of the death effect and of the summons; tests seed it.</summary>
        public static RandomStream Rng = Engine.Random.Create(Engine.Random.SeedFor("SkillAttackBaseProperty.Rng"));

        public bool BAninatorFrame { get; set; }
        public uint GetHitSkillID => m_hitSkillID;
        /// <summary>
        /// Falls back to the ordinary hit skill when no separate id is set: with 0 here and 30 in
        /// m_hitSkillID the result is 30.
        /// </summary>
        public uint GetHitSkillID4C => m_hitSkillID4C != 0 ? m_hitSkillID4C : m_hitSkillID;
        public uint GetPvpEnemySkillID => m_pvpEnemySkillID;
        public uint GetSelfSkillID => m_selfSkillID;
        public uint GetFriendSkillID => m_friendSkillID;
        public bool IsPauseFrame => m_pauseType > 0;
        /// <summary>Seconds the caster's animation pauses at a hit: 0.05 for type 1, 0.1 for any other positive type.</summary>
        public float PauseFrameTime => m_pauseType <= 0 ? 0f : m_pauseType == 1 ? 0.05f : 0.1f;
        public float HitDurationTime => mHitDurationTime;
        public float HitDist => mHitDist;

        /// <summary>
        /// Hook called at the end of Load. It runs inside base.Load, so attributes that a subclass
        /// reads after that call are not yet available to it.
        /// </summary>
        public virtual void InitSrvAreaType() { }
        /// <summary>
        /// Zero unless a subclass with an area of its own overrides it.
        /// </summary>
        public virtual float GetMaxAttackDistance() => 0f;
        public virtual float GetMinAttackDistance() => 0f;

        /// <summary>
        /// Puts the loaded values back to the field defaults, so a reused atom does not keep
        /// settings from its previous load. The effect time and camera offset go back to 1 and 0.3,
        /// not to zero. A new loaded field needs a line here too.
        /// </summary>
        protected override void ResetLoaded()
        {
            base.ResetLoaded();
            m_hitSkillID = m_hitSkillID4C = m_selfSkillID = m_friendSkillID = m_pvpEnemySkillID = m_stateFilter = 0;
            m_npcForwardDir = m_npcDirFlg = m_pauseType = HitBackDirType = HitBackExcuteServerPos = EffectID = 0;
            m_npcYOffset = m_npcDist = mHitDurationTime = mHitDist = 0f;
            EffectName = OtherEffectName = "";
            EffectLastTime = 1f;
            EffectHangPoint = 0;
            EffectNotFollow = false;
            EffectCameraOffset = 0.3f;
            DeathEffectProbability = DeathEffectType = DeathSpecialEffect = 0;
            DeathHitDurationTime = DeathHitDist = 0f;
            m_npcOffsetHight = 0f;
            m_npcDir = Vector3.Zero;
        }

        /// <summary>
        /// This atom is the source and sp2 the destination. A destination of another kind gets only
        /// the base values.
        /// </summary>
        public override void CopyData(SkillProperty sp2)
        {
            base.CopyData(sp2);
            if (sp2 is not SkillAttackBaseProperty d) return;
            d.m_npcDir = m_npcDir;
            // The order decides which summon entry applies, so the copy summons the same monsters
            // as its source.
            d.m_nOrder = m_nOrder;
            d.m_npcDirFlg = m_npcDirFlg;
            d.m_npcForwardDir = m_npcForwardDir;
            d.m_npcDist = m_npcDist;
            d.m_npcYOffset = m_npcYOffset;
            d.m_pauseType = m_pauseType;
            d.mHitDurationTime = mHitDurationTime;
            d.mHitDist = mHitDist;
            d.HitBackDirType = HitBackDirType;
            d.HitBackExcuteServerPos = HitBackExcuteServerPos;
            d.EffectID = EffectID;
            d.EffectName = EffectName;
            d.OtherEffectName = OtherEffectName;
            d.EffectLastTime = EffectLastTime;
            d.EffectHangPoint = EffectHangPoint;
            d.EffectNotFollow = EffectNotFollow;
            d.EffectCameraOffset = EffectCameraOffset;
            d.DeathEffectProbability = DeathEffectProbability;
            d.DeathEffectType = DeathEffectType;
            d.DeathHitDurationTime = DeathHitDurationTime;
            d.DeathHitDist = DeathHitDist;
            d.DeathSpecialEffect = DeathSpecialEffect;
        }

        /// <summary>
        /// Attributes are found by name, so the sequence of reads is free here, unlike in LoadBin.
        /// </summary>
        public override void Load(XmlElement e)
        {
            base.Load(e);
            m_nOrder = XMLHelper.GetValueWithInt(e, "order");
            m_npcDirFlg = XMLHelper.GetValueWithInt(e, "npcDir");
            m_npcYOffset = XMLHelper.GetValueWithFloat(e, "npcYOffset");
            m_npcForwardDir = XMLHelper.GetValueWithInt(e, "npcForwardDir");
            m_npcDist = XMLHelper.GetValueWithFloat(e, "npcDist");
            m_pauseType = XMLHelper.GetValueWithInt(e, "pause");
            mHitDurationTime = XMLHelper.GetValueWithFloat(e, "hitDurationTime");
            mHitDist = XMLHelper.GetValueWithFloat(e, "hitDist");
            HitBackDirType = XMLHelper.GetValueWithInt(e, "HitBackDirType");
            HitBackExcuteServerPos = XMLHelper.GetValueWithInt(e, "HitBackExcuteServerPos");
            EffectID = XMLHelper.GetValueWithInt(e, "effectId");
            // Both effect names are kept non-null, because Save and SaveBin pass them on without a
            // check.
            EffectName = XMLHelper.GetValueWithString(e, "effectName") ?? "";
            OtherEffectName = XMLHelper.GetValueWithString(e, "otherEffectName") ?? "";
            EffectLastTime = XMLHelper.GetValueWithFloat(e, "effectLastTime");
            EffectHangPoint = XMLHelper.GetValueWithInt(e, "effectHangPoint");
            EffectNotFollow = XMLHelper.GetValueWithBool(e, "effectNotFollow");
            EffectCameraOffset = XMLHelper.GetValueWithFloat(e, "cameraOffset");
            DeathEffectProbability = XMLHelper.GetValueWithInt(e, "deathEffectProbability");
            DeathEffectType = XMLHelper.GetValueWithInt(e, "deathEffectType");
            DeathHitDurationTime = XMLHelper.GetValueWithFloat(e, "deathHitDurationTime");
            DeathHitDist = XMLHelper.GetValueWithFloat(e, "deathHitDist");
            DeathSpecialEffect = XMLHelper.GetValueWithInt(e, "deathSpecialEffect");
            // Last, so that the hook sees all the values read above.
            InitSrvAreaType();
        }

        /// <summary>
        /// The attribute names must match those in Load, including the two that start with a
        /// capital letter.
        /// </summary>
        public override XmlElement? Save(XmlDocument doc, XmlNode parent)
        {
            var e = base.Save(doc, parent);
            if (e == null) return null;
            e.SetAttribute("order", Text(m_nOrder));
            e.SetAttribute("npcDist", Text(m_npcDist));
            e.SetAttribute("npcDir", Text(m_npcDirFlg));
            e.SetAttribute("npcYOffset", Text(m_npcYOffset));
            e.SetAttribute("npcForwardDir", Text(m_npcForwardDir));
            e.SetAttribute("pause", Text(m_pauseType));
            e.SetAttribute("hitDurationTime", Text(mHitDurationTime));
            e.SetAttribute("hitDist", Text(mHitDist));
            e.SetAttribute("HitBackDirType", Text(HitBackDirType));
            e.SetAttribute("HitBackExcuteServerPos", Text(HitBackExcuteServerPos));
            e.SetAttribute("effectId", Text(EffectID));
            e.SetAttribute("effectName", EffectName);
            e.SetAttribute("otherEffectName", OtherEffectName);
            e.SetAttribute("effectLastTime", Text(EffectLastTime));
            e.SetAttribute("effectHangPoint", Text(EffectHangPoint));
            e.SetAttribute("effectNotFollow", Text(EffectNotFollow));
            e.SetAttribute("cameraOffset", Text(EffectCameraOffset));
            e.SetAttribute("deathEffectProbability", Text(DeathEffectProbability));
            e.SetAttribute("deathEffectType", Text(DeathEffectType));
            e.SetAttribute("deathHitDurationTime", Text(DeathHitDurationTime));
            e.SetAttribute("deathHitDist", Text(DeathHitDist));
            e.SetAttribute("deathSpecialEffect", Text(DeathSpecialEffect));
            return e;
        }

        /// <summary>
        /// Defines the binary layout that LoadBin depends on. A field added, removed or moved here
        /// needs the same change there, and data already written in the old layout will no longer
        /// read correctly.
        /// </summary>
        public override void SaveBin(SkillBinWriter w)
        {
            base.SaveBin(w);
            w.Int("order", m_nOrder);
            w.Float("npcDist", m_npcDist);
            // Direction flag, forward angle, pause type and hang point are written as shorts
            // although their fields are ints, so their values have to stay within a short's range.
            w.Short("npcDir", m_npcDirFlg);
            w.Float("npcYOffset", m_npcYOffset);
            w.Short("npcForwardDir", m_npcForwardDir);
            w.Short("pause", m_pauseType);
            w.Float("hitDurationTime", mHitDurationTime);
            w.Float("hitDist", mHitDist);
            w.Int("HitBackDirType", HitBackDirType);
            w.Int("HitBackExcuteServerPos", HitBackExcuteServerPos);
            w.Int("effectId", EffectID);
            w.String("effectName", EffectName);
            w.String("otherEffectName", OtherEffectName);
            w.Float("effectLastTime", EffectLastTime);
            w.Short("effectHangPoint", EffectHangPoint);
            w.Bool("effectNotFollow", EffectNotFollow);
            w.Float("cameraOffset", EffectCameraOffset);
            w.Int("deathEffectProbability", DeathEffectProbability);
            w.Int("deathEffectType", DeathEffectType);
            w.Float("deathHitDurationTime", DeathHitDurationTime);
            w.Float("deathHitDist", DeathHitDist);
            w.Int("deathSpecialEffect", DeathSpecialEffect);
        }

        /// <summary>
        /// Each read advances i and l through the refs, so one wrong type or a missing read shifts
        /// every value after it. The sequence differs from that of Load: the distance comes before
        /// the direction flag.
        /// </summary>
        public override void LoadBin(byte[] d, ref int i, ref int l, int etype)
        {
            base.LoadBin(d, ref i, ref l, etype);
            m_nOrder = ReadInt(d, ref i, ref l);
            m_npcDist = ReadFloat(d, ref i, ref l);
            m_npcDirFlg = ReadShort(d, ref i, ref l);
            m_npcYOffset = ReadFloat(d, ref i, ref l);
            m_npcForwardDir = ReadShort(d, ref i, ref l);
            m_pauseType = ReadShort(d, ref i, ref l);
            mHitDurationTime = ReadFloat(d, ref i, ref l);
            mHitDist = ReadFloat(d, ref i, ref l);
            HitBackDirType = ReadInt(d, ref i, ref l);
            HitBackExcuteServerPos = ReadInt(d, ref i, ref l);
            EffectID = ReadInt(d, ref i, ref l);
            EffectName = ReadString(d, ref i, ref l);
            OtherEffectName = ReadString(d, ref i, ref l);
            EffectLastTime = ReadFloat(d, ref i, ref l);
            EffectHangPoint = ReadShort(d, ref i, ref l);
            EffectNotFollow = ReadBool(d, ref i, ref l);
            EffectCameraOffset = ReadFloat(d, ref i, ref l);
            DeathEffectProbability = ReadInt(d, ref i, ref l);
            DeathEffectType = ReadInt(d, ref i, ref l);
            DeathHitDurationTime = ReadFloat(d, ref i, ref l);
            DeathHitDist = ReadFloat(d, ref i, ref l);
            DeathSpecialEffect = ReadInt(d, ref i, ref l);
        }

        /// <summary>The monsters a hit of this order summons: the skill row's, then each active variant's (ids may repeat).</summary>
        public List<uint> GetSummonMonsterIDList()
        {
            // Cleared before the early return, so a missing owner or an order below 1 gives an
            // empty list and not the previous result.
            m_summonMonsterIDList.Clear();
            if (ActorOwner == null || m_nOrder <= 0) return m_summonMonsterIDList;
            // EffectIDArray is read only from a valid configuration; otherwise a default value
            // goes in and the flag makes AddSummon return at once.
            AddSummon(SkillCfg.Invalid() ? default : SkillCfg.EffectIDArray, SkillCfg.Invalid());
            // Variants add to the skill row's monster and do not replace it. With order 2, a
            // second entry of 11 in the skill row, and second entries of 0 and 12 in two variants,
            // the list becomes 11, 12.
            var variants = OwnerSkillInfo?.MeanConfigList;
            if (variants != null)
                foreach (var v in variants)
                    if (!v.Invalid() && v.EffectIDArray.Count >= m_nOrder && v.EffectIDArray[m_nOrder - 1].NpcID != 0)
                        m_summonMonsterIDList.Add(v.EffectIDArray[m_nOrder - 1].NpcID);
            return m_summonMonsterIDList;
        }

        /// <summary>
        /// Adds the monster of the entry at index m_nOrder - 1, so order 1 reads the first one. Too
        /// few rows, or a monster id of 0, adds nothing.
        /// </summary>
        void AddSummon(StructArray<SkillConfig.InternalType_EffectIDArray> rows, bool invalid)
        {
            if (invalid || rows.Count < m_nOrder) return;
            uint npc = rows[m_nOrder - 1].NpcID;
            if (npc != 0) m_summonMonsterIDList.Add(npc);
        }

        /// <summary>Summons this atom's monsters at one position, unless the server creates them.</summary>
        public bool SummonMonster(Vector3 targetPos)
        {
            var owner = ActorOwner;
            if (owner == null) return false;
            // When skills are sent to the server, only an owner flagged m_IsSkillDemon still
            // summons locally.
            if (SkillSys.Send2Srv && !owner.m_IsSkillDemon) return false;
            var ids = GetSummonMonsterIDList();
            if (ids.Count == 0) return false;
            // Turns degrees into radians for a rotation about the vertical axis: 180 makes the
            // monster face opposite to a level owner direction, and 0 keeps the owner's.
            var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, m_npcForwardDir * MathF.PI / 180f);
            var dir = Vector3.Transform(owner.GetDir(), facing);
            // The loop walks the shared list itself, so nothing called inside it may refill this
            // atom's list, or the enumeration throws.
            foreach (uint id in ids)
            {
                var row = ResBinData.Instance.GetMonsterAttrByID((int)id);
                // An id without a table row is passed over before the draw, so it uses up no
                // random number.
                if (row.Invalid()) continue;
                // Every remaining id gets a draw of its own, so of several monsters some may
                // appear and others not.
                if (!MonsterRules.SummonApplies(row, Rng.Range(0, 100))) continue;
                var pos = new Vector3(targetPos.X, targetPos.Y + m_npcOffsetHight, targetPos.Z);
                var made = SummonMonsterMgr.Instance.CreateSummonActor(owner, id, pos, dir);
                // Only a created monster with a game object is tagged with the skill that summoned
                // it; the level is added only when the skill info is known.
                if (made is IMonster monster && made.gameObject != null)
                {
                    monster.SetSummonSkillID(OwnerSkillID, IMonster.MeanOf(OwnerSkillInfo?.MeanValue));
                    if (OwnerSkillInfo != null) monster.SetSummonSkillLevel((uint)OwnerSkillInfo.GetSkillLevel());
                }
            }
            // True means there were ids to summon, not that a monster appeared: the result is the
            // same if every id was skipped.
            return true;
        }
    }
}
