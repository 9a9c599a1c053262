/*
 * Starts and stops the visual effects of a skill: on a bone, at a point in the world, from an
 * effect table, or as the hero's after-image trail. An atom's Init plays the effect through the
 * owner's effect controller, and NeedExcuteIfQuit stops it by the id it was added under. Bone and
 * position effects use the skill's id, or 0 to outlive the skill, while table effects use their
 * row id. The trail goes through the owner's ghost effect instead and starts only if the quality
 * setting allows it. Settings are kept in XML by name and in a binary form whose reads must follow
 * the write order.
 */
using System.Xml;
using dataconfig;
using Engine;
using NS_Actor;
using NS_Monster;

namespace NS_SkillSys
{
    /// <summary>
    /// What the actor and position effects share: the effect name (with a variant for lesser owners), its life and
    /// delay, whether the skill's end stops it, and the hero's effect level it must match.
    /// </summary>
    public class EffectProperty : SkillProperty
    {
        public const string EffectPathNameAttribute = "effectName";
        public const string OtherEffectPathNameAttribute = "otherEffectName";
        public const string EffectLastTimeAttribute = "lastTime";
        public const string EffectDelayTimeAttribute = "delayTime";
        public const string NotForceFinishAttribute = "notForceFinish";
        public const string EffectLevelAttribute = "lvl";
        public const string AngerEffectAttribute = "anger";

        public string? m_strEffectPath;
        /// <summary>
        /// Used for owners that are neither player, hero nor one of the listed monster types. When
        /// empty, m_strEffectPath serves for them too.
        /// </summary>
        public string? m_strOtherEffectPath;
        /// <summary>
        /// A new atom starts at 1, but ResetLoaded puts 0 here, so the initial value does not
        /// survive a reset.
        /// </summary>
        public float m_fEffectLastTime = 1f;
        public float m_fEffectDelayTime;
        public bool m_bNotForceFinish;
        /// <summary>
        /// Compared with SkillSys.EffectLevel by IsLevelSuit, and only for the hero.
        /// </summary>
        public int m_nLevel;
        /// <summary>
        /// Lifts the level test, so the effect plays at whichever effect level is current.
        /// </summary>
        public bool m_bAnger;

        /// <summary>
        /// Does nothing here. The derived classes override it and call it from their Init with the
        /// skill's id.
        /// </summary>
        public virtual void PlayEffect(uint id) { }

        /// <summary>The tracking id: 0 lets the effect outlive the skill.</summary>
        protected uint TrackingId(uint skillId) => m_bNotForceFinish ? 0u : skillId;

        /// <summary>
        /// Picks the name by owner. With main "a" and other "b", a player, the hero or a monster of
        /// types 1 to 4 gets "a" and everyone else "b". The result is never null; with no name set
        /// it is an empty string.
        /// </summary>
        public string GetEffectName()
        {
            var owner = ActorOwner;
            if (owner != null && (owner.IsPlayer || owner.m_IsHero)) return m_strEffectPath ?? "";
            // The data is fetched once and tested for null in the pattern, so a monster without
            // data falls through to the other name.
            if (owner is Monster m && m.GetMonsterData() is { } data
                && (data.IsMonsterType(1) || data.IsMonsterType(2) || data.IsMonsterType(3) || data.IsMonsterType(4)))
                return m_strEffectPath ?? "";
            return string.IsNullOrEmpty(m_strOtherEffectPath) ? m_strEffectPath ?? "" : m_strOtherEffectPath;
        }

        /// <summary>
        /// Tells whether the effect may play at the current effect level. The test binds only the
        /// hero, and only when the skill carries extra data; in the remaining cases the answer is
        /// true. A hero's effect with level 2 is refused while EffectLevel is 3, since the two must
        /// be equal.
        /// </summary>
        public bool IsLevelSuit(IActor? actor)
        {
            if (OwnerSkillInfo?.m_extraData == null || actor == null || !actor.m_IsHero || m_bAnger) return true;
            return m_nLevel == SkillSys.EffectLevel;
        }

        /// <summary>
        /// The stuck-owner rule comes first and can only add a reason to filter; where it does not
        /// apply, the base decides.
        /// </summary>
        public override bool IsFilter() => EffectAtomRules.HitSkillOnStuckOwner(this) || base.IsFilter();

        /// <summary>
        /// Removal goes by the skill's id, not by atom, so effects that other atoms of the skill
        /// added under that id share the key. Effects added with id 0 are not addressed by it.
        /// </summary>
        public override void NeedExcuteIfQuit() => ActorOwner?.actorEffectCtrl?.StopAndRemoveEffect(OwnerSkillID);

        protected override void ResetLoaded()
        {
            base.ResetLoaded();
            m_strEffectPath = m_strOtherEffectPath = null;
            m_fEffectLastTime = m_fEffectDelayTime = 0f;
            m_bNotForceFinish = m_bAnger = false;
            m_nLevel = 0;
        }

        public override void CopyData(SkillProperty sp2)
        {
            base.CopyData(sp2);
            // Copies from this atom into sp2. The exact type must match, so derived atoms of
            // different kinds do not exchange even these shared fields.
            if (sp2.GetType() != GetType() || sp2 is not EffectProperty d) return;
            d.m_strEffectPath = m_strEffectPath;
            d.m_strOtherEffectPath = m_strOtherEffectPath;
            d.m_fEffectLastTime = m_fEffectLastTime;
            d.m_fEffectDelayTime = m_fEffectDelayTime;
            d.m_bNotForceFinish = m_bNotForceFinish;
            d.m_nLevel = m_nLevel;
            d.m_bAnger = m_bAnger;
        }

        public override void Load(XmlElement e)
        {
            base.Load(e);
            m_strEffectPath = XMLHelper.GetValueWithString(e, EffectPathNameAttribute);
            m_strOtherEffectPath = XMLHelper.GetValueWithString(e, OtherEffectPathNameAttribute);
            m_fEffectLastTime = XMLHelper.GetValueWithFloat(e, EffectLastTimeAttribute);
            m_fEffectDelayTime = XMLHelper.GetValueWithFloat(e, EffectDelayTimeAttribute);
            m_bNotForceFinish = XMLHelper.GetValueWithBool(e, NotForceFinishAttribute);
            m_nLevel = XMLHelper.GetValueWithInt(e, EffectLevelAttribute);
            m_bAnger = XMLHelper.GetValueWithBool(e, AngerEffectAttribute);
            // Set after base.Load so that it replaces whatever the base left there. LoadBin ends
            // the same way, which keeps both forms of loading equal.
            m_bNotFilter = true;
        }

        public override XmlElement? Save(XmlDocument doc, XmlNode parent)
        {
            var e = base.Save(doc, parent);
            if (e == null) return null;
            e.SetAttribute(EffectPathNameAttribute, m_strEffectPath ?? "");
            e.SetAttribute(OtherEffectPathNameAttribute, m_strOtherEffectPath ?? "");
            e.SetAttribute(EffectLastTimeAttribute, Text(m_fEffectLastTime));
            e.SetAttribute(EffectDelayTimeAttribute, Text(m_fEffectDelayTime));
            e.SetAttribute(NotForceFinishAttribute, Text(m_bNotForceFinish));
            e.SetAttribute(EffectLevelAttribute, Text(m_nLevel));
            e.SetAttribute(AngerEffectAttribute, Text(m_bAnger));
            return e;
        }

        public override void SaveBin(SkillBinWriter w)
        {
            base.SaveBin(w);
            w.String(EffectPathNameAttribute, m_strEffectPath ?? "");
            w.String(OtherEffectPathNameAttribute, m_strOtherEffectPath ?? "");
            w.Float(EffectLastTimeAttribute, m_fEffectLastTime);
            w.Float(EffectDelayTimeAttribute, m_fEffectDelayTime);
            w.Bool(NotForceFinishAttribute, m_bNotForceFinish);
            w.Int(EffectLevelAttribute, m_nLevel);
            w.Bool(AngerEffectAttribute, m_bAnger);
        }

        public override void LoadBin(byte[] d, ref int i, ref int l, int etype)
        {
            base.LoadBin(d, ref i, ref l, etype);
            // Reads go by position and must keep the order of SaveBin. The two names are
            // neighbours, so exchanging them would raise no error and would swap the effects of
            // main and lesser owners.
            m_strEffectPath = ReadString(d, ref i, ref l);
            m_strOtherEffectPath = ReadString(d, ref i, ref l);
            m_fEffectLastTime = ReadFloat(d, ref i, ref l);
            m_fEffectDelayTime = ReadFloat(d, ref i, ref l);
            m_bNotForceFinish = ReadBool(d, ref i, ref l);
            m_nLevel = ReadInt(d, ref i, ref l);
            m_bAnger = ReadBool(d, ref i, ref l);
            m_bNotFilter = true;
        }
    }

    /// <summary>The rules the effect atoms share.</summary>
    static class EffectAtomRules
    {
        /// <summary>Hit reactions show no effects on an actor that cannot move.</summary>
        public static bool HitSkillOnStuckOwner(SkillProperty sp)
            => sp.ActorOwner?.actorStateCtrl is { } state && state.IsForbinMoveType()
               && sp.OwnerSkillInfo != null && sp.OwnerSkillInfo.IsSkillType((uint)EnumSpellType.ENUM_SPELL_TYPE_GETHIT);

        /// <summary>A bone's world position and facing; the owner's own where the model lacks the bone.</summary>
        public static (Vector3 pos, Vector3 dir) BoneOrOwner(IActor owner, EnumBone bone)
        {
            // Null covers both an owner without an avatar controller and a model without the bone;
            // either way the owner's own position and facing are used.
            var t = owner.AvatarDataCtrl?.GetTransformByEnum(bone);
            return t != null ? (t.position, t.forward) : (owner.GetPosition(), owner.GetDir());
        }
    }

    /// <summary>An effect on a bone of the owner, or left in the world where that bone was.</summary>
    public class ActorEffectProperty : EffectProperty
    {
        public const string HangPointAttribute = "hangPoint";
        public const string NotFollowAttribute = "notFollow";
        public const string BornEffectAttribute = "IsBornEffect";

        public EnumBone m_hangingPoint = EnumBone.eRoot;
        /// <summary>
        /// A new atom leaves its effect in the world, but ResetLoaded sets this to false, which
        /// means following the bone.
        /// </summary>
        public bool m_bIsNotFollow = true;
        public bool m_bIsBornEffect;

        /// <summary>
        /// The limit itself is outside: an owner exactly at s_commonFarDis does not start the
        /// effect.
        /// </summary>
        public override bool IsNeedStart(float sqrDistNoY) => sqrDistNoY < s_commonFarDis;

        public override void Init() => PlayEffect(OwnerSkillID);

        public override void PlayEffect(uint id)
        {
            var owner = ActorOwner;
            var ctrl = owner?.actorEffectCtrl;
            // No owner, no effect controller or the wrong effect level means no effect, without
            // any error.
            if (owner == null || ctrl == null || !IsLevelSuit(owner)) return;
            // The result is 0 when the effect may outlive the skill, so the removal by skill id on
            // quitting does not name it.
            uint track = TrackingId(id);
            string name = GetEffectName();
            // A following effect is attached to the bone itself; otherwise the bone's place is
            // read once and the effect stays there when the owner moves on.
            if (!m_bIsNotFollow)
            {
                ctrl.AddEffect2Actor(track, m_fEffectLastTime, m_fEffectDelayTime, name, m_hangingPoint, Vector3.Zero, Vector3.Zero,
                    m_bIsBornEffect, 0f, false, null, null);
                return;
            }
            var (pos, dir) = EffectAtomRules.BoneOrOwner(owner, m_hangingPoint);
            // The facing is passed before the position, the reverse of the tuple above. Both are
            // Vector3, so swapping them would still compile.
            ctrl.AddEffect2Pos(track, m_fEffectLastTime, m_fEffectDelayTime, name, dir, pos, Vector3.Zero, Vector3.Zero, m_bIsBornEffect, null, null);
        }

        protected override void ResetLoaded()
        {
            base.ResetLoaded();
            // The reset writes plain 0 and false and does not return to the values a new atom
            // starts with.
            m_hangingPoint = 0;
            m_bIsNotFollow = m_bIsBornEffect = false;
        }

        public override void CopyData(SkillProperty sp2)
        {
            base.CopyData(sp2);
            if (sp2 is not ActorEffectProperty d || sp2.GetType() != GetType()) return;
            d.m_hangingPoint = m_hangingPoint;
            d.m_bIsNotFollow = m_bIsNotFollow;
            d.m_bIsBornEffect = m_bIsBornEffect;
        }

        public override void Load(XmlElement e)
        {
            base.Load(e);
            m_hangingPoint = (EnumBone)XMLHelper.GetValueWithInt(e, HangPointAttribute);
            m_bIsNotFollow = XMLHelper.GetValueWithBool(e, NotFollowAttribute);
            m_bIsBornEffect = XMLHelper.GetValueWithBool(e, BornEffectAttribute);
        }

        public override XmlElement? Save(XmlDocument doc, XmlNode parent)
        {
            var e = base.Save(doc, parent);
            if (e == null) return null;
            e.SetAttribute(HangPointAttribute, Text((int)m_hangingPoint));
            e.SetAttribute(NotFollowAttribute, Text(m_bIsNotFollow));
            e.SetAttribute(BornEffectAttribute, Text(m_bIsBornEffect));
            return e;
        }

        public override void SaveBin(SkillBinWriter w)
        {
            base.SaveBin(w);
            // The bone is stored as a short and read back with ReadShort. Change both together, or
            // each field after it will be read from the wrong place.
            w.Short(HangPointAttribute, (int)m_hangingPoint);
            w.Bool(NotFollowAttribute, m_bIsNotFollow);
            w.Bool(BornEffectAttribute, m_bIsBornEffect);
        }

        public override void LoadBin(byte[] d, ref int i, ref int l, int etype)
        {
            base.LoadBin(d, ref i, ref l, etype);
            m_hangingPoint = (EnumBone)ReadShort(d, ref i, ref l);
            m_bIsNotFollow = ReadBool(d, ref i, ref l);
            m_bIsBornEffect = ReadBool(d, ref i, ref l);
        }
    }

    /// <summary>An effect in the world a set distance in front of the owner (behind for a negative distance).</summary>
    public class PosEffectProperty : EffectProperty
    {
        public const string DistAttribute = "dist";

        /// <summary>
        /// Worked out anew at each play and kept only for that run; it is neither saved nor copied.
        /// </summary>
        public Vector3 m_targetPos;
        public float m_fDist;

        public override bool IsNeedStart(float sqrDistNoY) => sqrDistNoY < s_commonFarDis;

        public override void Init() => PlayEffect(OwnerSkillID);

        public override void PlayEffect(uint id)
        {
            var owner = ActorOwner;
            var ctrl = owner?.actorEffectCtrl;
            if (owner == null || ctrl == null || !IsLevelSuit(owner)) return;
            var dir = owner.GetDir();
            // Owner at (0,0,0) facing (0,0,1) with a distance of -2 gives (0,0,-2), a point
            // behind. The point is fixed at this moment and does not move with the owner.
            m_targetPos = owner.GetPosition() + dir * m_fDist;
            // The effect takes the owner's facing and, through TrackingId, the same choice between
            // ending with the skill and outliving it as the bone effect.
            ctrl.AddEffect2Pos(TrackingId(id), m_fEffectLastTime, m_fEffectDelayTime, GetEffectName(), dir, m_targetPos, Vector3.Zero, Vector3.Zero, false, null, null);
        }

        protected override void ResetLoaded()
        {
            base.ResetLoaded();
            // m_targetPos needs no reset, as PlayEffect sets it before using it.
            m_fDist = 0f;
        }

        public override void CopyData(SkillProperty sp2)
        {
            base.CopyData(sp2);
            if (sp2 is PosEffectProperty d && sp2.GetType() == GetType()) d.m_fDist = m_fDist;
        }

        public override void Load(XmlElement e)
        {
            base.Load(e);
            m_fDist = XMLHelper.GetValueWithFloat(e, DistAttribute);
        }

        public override XmlElement? Save(XmlDocument doc, XmlNode parent)
        {
            var e = base.Save(doc, parent);
            // The base may return null instead of an element; the attribute is then skipped and
            // the null passed on.
            e?.SetAttribute(DistAttribute, Text(m_fDist));
            return e;
        }

        public override void SaveBin(SkillBinWriter w)
        {
            base.SaveBin(w);
            w.Float(DistAttribute, m_fDist);
        }

        public override void LoadBin(byte[] d, ref int i, ref int l, int etype)
        {
            base.LoadBin(d, ref i, ref l, etype);
            m_fDist = ReadFloat(d, ref i, ref l);
        }
    }

    /// <summary>An effect of the effect table by row id, optionally detached from the owner part-way through the skill.</summary>
    public class EffectIDProperty : SkillProperty
    {
        public const string EffectIdAttribute = "effectId";
        public const string BreakFollowTimeAttribute = "breakFollowTime";
        public const string OnlyFollowPositionAttribute = "onlyFollowPosition";

        public int mEffectId;
        public bool m_bNotForceFinish;
        public EnumBone m_hangingPoint = EnumBone.eRoot;
        public bool m_bIsNotFollow = true;
        /// <summary>
        /// A fraction of the skill's action length at which the effect is detached; 0 or less means
        /// never.
        /// </summary>
        public float m_changeTime;
        public int m_onlyFollowPos;
        public EffectConfig mEffectConfig = EffectConfig.DummyObj;
        public uint id;
        /// <summary>
        /// True while a detach is still to come. Init arms it, and either the detach or the quit
        /// clears it.
        /// </summary>
        public bool needUpdate;
        /// <summary>
        /// The detach time after scaling. It is kept apart from m_changeTime, so each Init starts
        /// from the loaded fraction and does not compound.
        /// </summary>
        public float chaneTime;

        public override bool IsFilter() => EffectAtomRules.HitSkillOnStuckOwner(this) || base.IsFilter();
        public override bool IsNeedStart(float sqrDistNoY) => sqrDistNoY < s_commonFarDis;
        public override bool IsNeedUpdate(float sqrDistNoY) => sqrDistNoY < s_commonFarDis;

        public override void Init()
        {
            needUpdate = false;
            // The row is looked up at each start because the lookup takes the owner into account.
            // It has to come before PlayEffect, which reads name, life and delay from it.
            if (ActorOwner != null) mEffectConfig = EffectUtils.GetEffectCfgByModeType((uint)mEffectId, ActorOwner, true);
            PlayEffect();
            if (m_changeTime > 0f)
            {
                needUpdate = true;
                // A fraction of 0.5 with an action length of 2 gives 1. Without skill info the
                // default length stands in. The length is read only here, so a later change of it
                // does not move the detach.
                chaneTime = m_changeTime * (OwnerSkillInfo?.ActionLength ?? SkillInfo.DefaultActionLength);
            }
        }

        public void PlayEffect()
        {
            var owner = ActorOwner;
            var ctrl = owner?.actorEffectCtrl;
            // An invalid row is treated like a missing owner: nothing is played.
            if (owner == null || ctrl == null || mEffectConfig.Invalid()) return;
            // Tracked by row id and not by skill id, so two atoms with the same row on one owner
            // share a key, and stopping one addresses both.
            id = (uint)mEffectId;
            string name = EffectUtils.GetEffectName(mEffectConfig, owner, null, false);
            float last = mEffectConfig.lastTime * 0.001f;
            // the table keeps both times in milliseconds
            float delay = mEffectConfig.delayTime * 0.001f;
            if (!m_bIsNotFollow)
            {
                // Only the exact value 1 limits the effect to following the position; any other
                // number counts as off.
                ctrl.AddEffect2Actor(id, last, delay, name, m_hangingPoint, Vector3.Zero, Vector3.Zero, false, 0f, m_onlyFollowPos == 1, null, null);
                return;
            }
            var (pos, dir) = EffectAtomRules.BoneOrOwner(owner, m_hangingPoint);
            ctrl.AddEffect2Pos(id, last, delay, name, dir, pos, Vector3.Zero, Vector3.Zero, false, null, null);
        }

        public override bool Update_impl(float fEclipseTime)
        {
            // The first update at or past the time does the detach. The flag stays set until then,
            // so a long gap between updates delays the detach but does not lose it.
            if (needUpdate && fEclipseTime >= chaneTime)
            {
                // Cleared before the call, so the detach happens at most once per start.
                needUpdate = false;
                ActorOwner?.actorEffectCtrl?.EffectPoint2Pos((uint)mEffectId);
            }
            return true;
        }

        public override void NeedExcuteIfQuit()
        {
            // A detach still pending is dropped with the atom, even when the effect itself is
            // allowed to stay.
            needUpdate = false;
            // With m_bNotForceFinish set, the effect is left to the life it was given at the
            // start.
            if (!m_bNotForceFinish) ActorOwner?.actorEffectCtrl?.StopAndRemoveEffect((uint)mEffectId);
        }

        protected override void ResetLoaded()
        {
            base.ResetLoaded();
            mEffectId = m_onlyFollowPos = 0;
            m_bNotForceFinish = m_bIsNotFollow = false;
            m_hangingPoint = 0;
            m_changeTime = 0f;
        }

        public override void CopyData(SkillProperty sp2)
        {
            base.CopyData(sp2);
            if (sp2 is not EffectIDProperty d || sp2.GetType() != GetType()) return;
            // Only the loaded settings are copied. The table row, detach time and flag belong to a
            // run, and the copy gets its own in Init.
            d.mEffectId = mEffectId;
            d.m_bNotForceFinish = m_bNotForceFinish;
            d.m_hangingPoint = m_hangingPoint;
            d.m_bIsNotFollow = m_bIsNotFollow;
            d.m_changeTime = m_changeTime;
            d.m_onlyFollowPos = m_onlyFollowPos;
        }

        public override void Load(XmlElement e)
        {
            base.Load(e);
            mEffectId = XMLHelper.GetValueWithInt(e, EffectIdAttribute);
            // This and the two attributes below borrow their names from the other effect atoms, so
            // renaming a constant there also changes the stored form of this one.
            m_bNotForceFinish = XMLHelper.GetValueWithBool(e, EffectProperty.NotForceFinishAttribute);
            m_hangingPoint = (EnumBone)XMLHelper.GetValueWithInt(e, ActorEffectProperty.HangPointAttribute);
            m_bIsNotFollow = XMLHelper.GetValueWithBool(e, ActorEffectProperty.NotFollowAttribute);
            m_changeTime = XMLHelper.GetValueWithFloat(e, BreakFollowTimeAttribute);
            m_onlyFollowPos = XMLHelper.GetValueWithInt(e, OnlyFollowPositionAttribute);
        }

        public override XmlElement? Save(XmlDocument doc, XmlNode parent)
        {
            var e = base.Save(doc, parent);
            if (e == null) return null;
            e.SetAttribute(EffectIdAttribute, Text(mEffectId));
            e.SetAttribute(EffectProperty.NotForceFinishAttribute, Text(m_bNotForceFinish));
            e.SetAttribute(ActorEffectProperty.HangPointAttribute, Text((int)m_hangingPoint));
            e.SetAttribute(ActorEffectProperty.NotFollowAttribute, Text(m_bIsNotFollow));
            e.SetAttribute(BreakFollowTimeAttribute, Text(m_changeTime));
            e.SetAttribute(OnlyFollowPositionAttribute, Text(m_onlyFollowPos));
            return e;
        }

        public override void SaveBin(SkillBinWriter w)
        {
            base.SaveBin(w);
            w.Int(EffectIdAttribute, mEffectId);
            w.Bool(EffectProperty.NotForceFinishAttribute, m_bNotForceFinish);
            w.Short(ActorEffectProperty.HangPointAttribute, (int)m_hangingPoint);
            w.Bool(ActorEffectProperty.NotFollowAttribute, m_bIsNotFollow);
            w.Float(BreakFollowTimeAttribute, m_changeTime);
            w.Int(OnlyFollowPositionAttribute, m_onlyFollowPos);
        }

        public override void LoadBin(byte[] d, ref int i, ref int l, int etype)
        {
            base.LoadBin(d, ref i, ref l, etype);
            // The same order and widths as in SaveBin: int, bool, short, bool, float, int.
            mEffectId = ReadInt(d, ref i, ref l);
            m_bNotForceFinish = ReadBool(d, ref i, ref l);
            m_hangingPoint = (EnumBone)ReadShort(d, ref i, ref l);
            m_bIsNotFollow = ReadBool(d, ref i, ref l);
            m_changeTime = ReadFloat(d, ref i, ref l);
            m_onlyFollowPos = ReadInt(d, ref i, ref l);
        }
    }

    /// <summary>The hero's after-image trail while the atom runs, where the quality setting allows after-images.</summary>
    public class GhostEffectSkillProperty : SkillProperty
    {
        public const string GhostEffectIDAttribute = "ghostEffectID";

        public uint mGhostEffectId;
        /// <summary>
        /// The decision made at the start, true for no trail. The quit relies on it and does not
        /// ask the quality setting again.
        /// </summary>
        public bool mBFilter;

        public override bool IsNeedStart(float sqrDistNoY) => true;

        /// <summary>
        /// Returns true when the trail must not be shown: no owner, an owner that is not the hero,
        /// no valid quality info, or a GhostEffect setting other than 1.
        /// </summary>
        public bool BeFilter()
        {
            var owner = ActorOwner;
            if (owner == null || !owner.m_IsHero) return true;
            var q = QualitySettingMgr.GetCurQualitySetInfo();
            return q.Invalid() || q.GhostEffect != 1;
        }

        public override void Init()
        {
            mBFilter = BeFilter();
            // The owner cannot be missing here, because BeFilter answers true for a null owner.
            if (!mBFilter) ActorOwner!.GhostEffect?.PlayGhostEffect(ActorOwner, mGhostEffectId);
        }

        public override void NeedExcuteIfQuit()
        {
            // Uses the stored decision, so a trail that was started is still stopped if the
            // quality setting changes while the skill runs.
            if (!mBFilter) ActorOwner?.m_ghostEffect?.StopGhostEffect(false);
        }

        protected override void ResetLoaded()
        {
            base.ResetLoaded();
            mGhostEffectId = 0;
        }

        public override void CopyData(SkillProperty sp2)
        {
            base.CopyData(sp2);
            if (sp2 is GhostEffectSkillProperty d && sp2.GetType() == GetType()) d.mGhostEffectId = mGhostEffectId;
        }

        public override void Load(XmlElement e)
        {
            base.Load(e);
            mGhostEffectId = (uint)XMLHelper.GetValueWithInt(e, GhostEffectIDAttribute);
        }

        public override XmlElement? Save(XmlDocument doc, XmlNode parent)
        {
            var e = base.Save(doc, parent);
            e?.SetAttribute(GhostEffectIDAttribute, Text(mGhostEffectId));
            return e;
        }

        public override void SaveBin(SkillBinWriter w)
        {
            base.SaveBin(w);
            // The binary form stores an int, so the bits are carried over unchanged: 4294967295 is
            // written as -1, and LoadBin turns -1 back into 4294967295.
            w.Int(GhostEffectIDAttribute, unchecked((int)mGhostEffectId));
        }

        public override void LoadBin(byte[] d, ref int i, ref int l, int etype)
        {
            base.LoadBin(d, ref i, ref l, etype);
            mGhostEffectId = unchecked((uint)ReadInt(d, ref i, ref l));
        }
    }

    /// <summary>
    /// Each line only ties an atom type to a factory type of its own. The shared EffectProperty
    /// base gets none here, as it plays nothing itself.
    /// </summary>
    public sealed class ActorEffectFactory : SkillPropertyFactory<ActorEffectProperty> { }
    public sealed class PosEffectFactory : SkillPropertyFactory<PosEffectProperty> { }
    public sealed class EffectIDFactory : SkillPropertyFactory<EffectIDProperty> { }
    public sealed class GhostEffectFactory : SkillPropertyFactory<GhostEffectSkillProperty> { }
}
