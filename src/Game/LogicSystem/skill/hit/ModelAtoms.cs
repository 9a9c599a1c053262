/*
 * Changes how a skill's owner looks, or what the hero sees on screen, while an atom runs. The hide
 * atoms share one base that calls Show with false at Init and with true at NeedExcuteIfQuit, so a
 * subclass only says what is hidden. The flash atom acts at Init alone, and the cast bar atom
 * calls one script function at the start and another at the end. Each atom with settings of its
 * own also resets, copies, loads and saves them, calling the base method first.
 */
using System.Xml;
using Engine;
using Framework;
using NS_Actor;

namespace NS_SkillSys
{
    /// <summary>The three hide atoms: something of the owner's avatar hidden while the atom runs.</summary>
    public abstract class AvatarHideProperty : SkillProperty
    {
        /// <summary>
        /// The argument is a squared distance and is compared with s_commonFarDis as it is, with no
        /// root taken. At or beyond that limit the atom asks for neither start nor updates.
        /// </summary>
        public override bool IsNeedStart(float sqrDistNoY) => sqrDistNoY < s_commonFarDis;
        public override bool IsNeedUpdate(float sqrDistNoY) => sqrDistNoY < s_commonFarDis;

        /// <summary>
        /// Called with false at the start and true at the end, so an override must undo with true
        /// exactly what it did with false.
        /// </summary>
        protected abstract void Show(AvatarData avatar, bool visible);

        public override void Init()
        {
            // An owner without avatar data is skipped silently, here and when showing again.
            if (ActorOwner?.AvatarDataCtrl is { } a) Show(a, false);
        }

        public override void NeedExcuteIfQuit()
        {
            if (ActorOwner?.AvatarDataCtrl is { } a) Show(a, true);
        }
    }

    /// <summary>Hides the owner's model under the skill's own hide reason, optionally keeping its effects.</summary>
    public class HideModelSkillProperty : AvatarHideProperty
    {
        public bool m_showEffect;

        /// <summary>
        /// The same hide reason is passed for hiding and showing, so the second call lifts what the
        /// first one set.
        /// </summary>
        protected override void Show(AvatarData avatar, bool visible) => avatar.SetVisible(visible, false, HideType.HideModelSkill, true, m_showEffect);

        protected override void ResetLoaded()
        {
            base.ResetLoaded();
            m_showEffect = false;
        }

        /// <summary>
        /// Writes into sp2. The base values are always passed on, but the flag only when both atoms
        /// have exactly the same runtime type; a subclass on either side is left out.
        /// </summary>
        public override void CopyData(SkillProperty sp2)
        {
            base.CopyData(sp2);
            if (sp2 is HideModelSkillProperty d && sp2.GetType() == GetType()) d.m_showEffect = m_showEffect;
        }

        public override void Load(XmlElement e)
        {
            base.Load(e);
            m_showEffect = XMLHelper.GetValueWithBool(e, "isShowEffect");
        }

        /// <summary>
        /// The base may return null instead of an element; the attribute is then skipped and null
        /// is passed on.
        /// </summary>
        public override XmlElement? Save(XmlDocument doc, XmlNode parent)
        {
            var e = base.Save(doc, parent);
            e?.SetAttribute("isShowEffect", Text(m_showEffect));
            return e;
        }

        public override void SaveBin(SkillBinWriter w)
        {
            base.SaveBin(w);
            w.Bool("isShowEffect", m_showEffect);
        }

        /// <summary>
        /// Reads the flag by position straight after the base part, as SaveBin wrote it.
        /// </summary>
        public override void LoadBin(byte[] d, ref int i, ref int l, int etype)
        {
            base.LoadBin(d, ref i, ref l, etype);
            m_showEffect = ReadBool(d, ref i, ref l);
        }
    }

    public class HideShadowSkillProperty : AvatarHideProperty
    {
        protected override void Show(AvatarData avatar, bool visible) => avatar.SetShadowVisible(visible);
    }

    public class HideWeaponSkillProperty : AvatarHideProperty
    {
        protected override void Show(AvatarData avatar, bool visible) => avatar.SetWeaponVisible(visible);
    }

    /// <summary>Starts a material flash on the owner; the flash runs its own course.</summary>
    public class FlashModelProperty : SkillProperty
    {
        /// <summary>
        /// A newly built atom uses 1, while ResetLoaded sets 0.
        /// </summary>
        public int m_modelFlashID = 1;

        /// <summary>
        /// Unlike the hide atoms, the flash is wanted at any distance.
        /// </summary>
        public override bool IsNeedStart(float sqrDistNoY) => true;
        public override bool IsNeedUpdate(float sqrDistNoY) => true;

        public override void Init()
        {
            // There is no matching quit step, so ending the atom does not call the flash off.
            if (ActorOwner is { } owner) owner.matOperationCtrl?.SetModelFlashID(owner, m_modelFlashID);
        }

        protected override void ResetLoaded()
        {
            base.ResetLoaded();
            m_modelFlashID = 0;
        }

        public override void CopyData(SkillProperty sp2)
        {
            base.CopyData(sp2);
            if (sp2 is FlashModelProperty d && sp2.GetType() == GetType()) d.m_modelFlashID = m_modelFlashID;
        }

        public override void Load(XmlElement e)
        {
            base.Load(e);
            m_modelFlashID = XMLHelper.GetValueWithInt(e, "modelFlashID");
        }

        public override XmlElement? Save(XmlDocument doc, XmlNode parent)
        {
            var e = base.Save(doc, parent);
            e?.SetAttribute("modelFlashID", Text(m_modelFlashID));
            return e;
        }

        public override void SaveBin(SkillBinWriter w)
        {
            base.SaveBin(w);
            w.Int("modelFlashID", m_modelFlashID);
        }

        /// <summary>
        /// The id is read as an int, matching SaveBin.
        /// </summary>
        public override void LoadBin(byte[] d, ref int i, ref int l, int etype)
        {
            base.LoadBin(d, ref i, ref l, etype);
            m_modelFlashID = ReadInt(d, ref i, ref l);
        }
    }

    /// <summary>The hero's cast bar, opened and closed by two script functions named in the skill file.</summary>
    public class ShowProgressBarProperty : SkillProperty
    {
        /// <summary>
        /// Length handed to the opening function. Zero or less switches off both script calls.
        /// </summary>
        public float m_fLastTime;
        public string? m_strShowBarFunc;
        public string? m_strCloseBarFunc;

        public override bool IsNeedStart(float sqrDistNoY) => sqrDistNoY < s_commonFarDis;
        public override bool IsNeedUpdate(float sqrDistNoY) => sqrDistNoY < s_commonFarDis;

        /// <summary>
        /// Compares ids with the kernel's player when there is one, and falls back to the owner's
        /// own hero flag when there is none.
        /// </summary>
        bool IsHero()
        {
            var owner = ActorOwner;
            if (owner == null) return false;
            var hero = GameKernel.GetPlayer();
            return hero != null ? hero.GetID() == owner.GetID() : owner.m_IsHero;
        }

        // only a plain global function of exactly that name: a dotted path would reach into the scripts' tables
        static LuaFunc? Function(string? name)
        {
            // An empty name, a dotted name or a missing script state all give null, which the
            // callers treat as nothing to call.
            if (string.IsNullOrEmpty(name) || name.Contains('.') || LuaClient.GetMainState() == null) return null;
            return LuaClient.Instance?.GetFunction(name, false);
        }

        public override void Init()
        {
            if (!IsHero() || m_fLastTime <= 0f) return;
            // The script function receives the start time and then the length: a start of 1.5 and
            // a length of 2 call it with 1.5 and 2.0.
            Function(m_strShowBarFunc)?.Call((double)m_fStartTime, (double)m_fLastTime);
        }

        public override void NeedExcuteIfQuit()
        {
            // Repeats the test from Init, so the closing function is not called for other actors
            // or for a bar without length.
            if (!IsHero() || m_fLastTime <= 0f) return;
            Function(m_strCloseBarFunc)?.Call();
        }

        protected override void ResetLoaded()
        {
            base.ResetLoaded();
            m_fLastTime = 0f;
            m_strShowBarFunc = m_strCloseBarFunc = null;
        }

        /// <summary>
        /// Exact type match, as in the other atoms here; the two names are copied even when null.
        /// </summary>
        public override void CopyData(SkillProperty sp2)
        {
            base.CopyData(sp2);
            if (sp2 is not ShowProgressBarProperty d || sp2.GetType() != GetType()) return;
            (d.m_fLastTime, d.m_strShowBarFunc, d.m_strCloseBarFunc) = (m_fLastTime, m_strShowBarFunc, m_strCloseBarFunc);
        }

        public override void Load(XmlElement e)
        {
            base.Load(e);
            m_fLastTime = XMLHelper.GetValueWithFloat(e, "lastTime");
            m_strShowBarFunc = XMLHelper.GetValueWithString(e, "showBarFunc");
            m_strCloseBarFunc = XMLHelper.GetValueWithString(e, "closeBarFunc");
        }

        public override XmlElement? Save(XmlDocument doc, XmlNode parent)
        {
            var e = base.Save(doc, parent);
            if (e == null) return null;
            e.SetAttribute("lastTime", Text(m_fLastTime));
            // A null name is written as an empty string. Function treats both alike, so the change
            // is harmless after reloading.
            e.SetAttribute("showBarFunc", m_strShowBarFunc ?? "");
            e.SetAttribute("closeBarFunc", m_strCloseBarFunc ?? "");
            return e;
        }

        public override void SaveBin(SkillBinWriter w)
        {
            base.SaveBin(w);
            w.Float("lastTime", m_fLastTime);
            w.String("showBarFunc", m_strShowBarFunc ?? "");
            w.String("closeBarFunc", m_strCloseBarFunc ?? "");
        }

        /// <summary>
        /// Length, opening name, closing name: the order must stay that of SaveBin, since the reads
        /// carry no names.
        /// </summary>
        public override void LoadBin(byte[] d, ref int i, ref int l, int etype)
        {
            base.LoadBin(d, ref i, ref l, etype);
            m_fLastTime = ReadFloat(d, ref i, ref l);
            m_strShowBarFunc = ReadString(d, ref i, ref l);
            m_strCloseBarFunc = ReadString(d, ref i, ref l);
        }
    }

    public sealed class HideModelFactory : SkillPropertyFactory<HideModelSkillProperty> { }
    public sealed class HideShadowFactory : SkillPropertyFactory<HideShadowSkillProperty> { }
    public sealed class HideWeaponFactory : SkillPropertyFactory<HideWeaponSkillProperty> { }
    public sealed class FlashModelFactory : SkillPropertyFactory<FlashModelProperty> { }
    public sealed class ShowProgressBarFactory : SkillPropertyFactory<ShowProgressBarProperty> { }
}
