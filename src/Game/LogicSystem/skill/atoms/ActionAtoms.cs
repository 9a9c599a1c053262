using System.Xml;
using NS_Actor;

namespace NS_SkillSys
{
    /// <summary>Plays the skill's animation on the owner, retrying each frame until the animator takes it.</summary>
    public class ActionSkillProperty : SkillProperty
    {
        public const string MSG_HERO_SKILL_MOVE_EVENT = "MSG_HERO_SKILL_MOVE_EVENT";

        public string? actName;
        public bool mainHeroNormalAct;
        public bool bAddResistibility;
        public float crossFadeTime;
        public float transitionOffset;
        public bool m_bCollisionMove;
        public string? enterActName;
        public bool PlayResult;
        // the enter states of enterActName, split once where the text is loaded and shared, never changed, by
        // every copy of the atom (a pooled atom takes a new skill's text at each cast)
        string[] m_enterList = Array.Empty<string>();
        string? m_enterListOf;

        protected override void ResetLoaded()
        {
            base.ResetLoaded();
            actName = enterActName = null;
            mainHeroNormalAct = bAddResistibility = m_bCollisionMove = false;
            crossFadeTime = transitionOffset = 0f;
        }

        public override bool IsNeedStart(float sqrDistNoY) => true;
        public override bool IsNeedUpdate(float sqrDistNoY) => !PlayResult;

        // a text set by hand, not loaded nor copied, is split at its first use
        void SplitEnterList()
        {
            if (ReferenceEquals(m_enterListOf, enterActName)) return;
            m_enterList = string.IsNullOrEmpty(enterActName) ? Array.Empty<string>() : enterActName.Split(';');
            m_enterListOf = enterActName;
        }

        public override void Init()
        {
            var owner = ActorOwner;
            if (owner == null || string.IsNullOrEmpty(actName)) return;
            SplitEnterList();
            if (owner.m_IsHero && m_bCollisionMove) Messenger.Broadcast(MSG_HERO_SKILL_MOVE_EVENT, true);
            PlayResult = Play(owner);
            if (bAddResistibility && owner.derateCtrl != null && OwnerSkillInfo != null)
                owner.derateCtrl.TryAddValue((int)OwnerSkillInfo.GetPriority());
        }

        bool Play(IActor owner)
        {
            var animator = owner.GetAnimator();
            if (m_enterList.Length > 0 && animator != null)
            {
                var state = animator.GetCurrentAnimatorStateInfo(0);
                foreach (var name in m_enterList)
                    if (state.IsName(name)) return owner.PlayAction(actName!, crossFadeTime, -1, transitionOffset);
                return owner.PlayAction(actName!, 0f, -1, 0f);
            }
            return owner.PlayAction(actName!, crossFadeTime, -1, transitionOffset);
        }

        public override bool Update_impl(float fEclipseTime)
        {
            if (!PlayResult && ActorOwner != null && !string.IsNullOrEmpty(actName)) PlayResult = Play(ActorOwner);
            return true;
        }

        public override void NeedExcuteIfQuit()
        {
            PlayResult = false;
            if (ActorOwner != null && ActorOwner.m_IsHero && m_bCollisionMove) Messenger.Broadcast(MSG_HERO_SKILL_MOVE_EVENT, false);
        }

        public override void ResetData() => PlayResult = false;

        public override void CopyData(SkillProperty sp2)
        {
            base.CopyData(sp2);
            if (sp2 is not ActionSkillProperty d) return;
            d.actName = actName;
            d.mainHeroNormalAct = mainHeroNormalAct;
            d.bAddResistibility = bAddResistibility;
            d.crossFadeTime = crossFadeTime;
            d.transitionOffset = transitionOffset;
            d.m_bCollisionMove = m_bCollisionMove;
            d.enterActName = enterActName;
            SplitEnterList();
            d.m_enterList = m_enterList;
            d.m_enterListOf = m_enterListOf;
        }

        public override void Load(XmlElement e)
        {
            base.Load(e);
            actName = XMLHelper.GetValueWithString(e, "actName");
            mainHeroNormalAct = XMLHelper.GetValueWithBool(e, "mainHeroNormalAct");
            bAddResistibility = XMLHelper.GetValueWithBool(e, "bAddResistibility");
            crossFadeTime = XMLHelper.GetValueWithFloat(e, "crossFadeTime");
            transitionOffset = XMLHelper.GetValueWithFloat(e, "transitionOffset");
            m_bCollisionMove = XMLHelper.GetValueWithBool(e, "bCollisionMove");
            enterActName = XMLHelper.GetValueWithString(e, "enterActName");
            SplitEnterList();
        }

        public override XmlElement? Save(XmlDocument doc, XmlNode parent)
        {
            var e = base.Save(doc, parent);
            if (e == null) return null;
            e.SetAttribute("actName", actName ?? "");
            e.SetAttribute("mainHeroNormalAct", Text(mainHeroNormalAct));
            e.SetAttribute("bAddResistibility", Text(bAddResistibility));
            e.SetAttribute("crossFadeTime", Text(crossFadeTime));
            e.SetAttribute("transitionOffset", Text(transitionOffset));
            e.SetAttribute("bCollisionMove", Text(m_bCollisionMove));
            e.SetAttribute("enterActName", enterActName ?? "");
            return e;
        }

        public override void SaveBin(SkillBinWriter w)
        {
            base.SaveBin(w);
            w.String("actName", actName);
            w.Bool("mainHeroNormalAct", mainHeroNormalAct);
            w.Bool("bAddResistibility", bAddResistibility);
            w.Float("crossFadeTime", crossFadeTime);
            w.Float("transitionOffset", transitionOffset);
            w.Bool("bCollisionMove", m_bCollisionMove);
            w.String("enterActName", enterActName);
        }

        public override void LoadBin(byte[] d, ref int i, ref int l, int etype)
        {
            base.LoadBin(d, ref i, ref l, etype);
            actName = ReadString(d, ref i, ref l);
            mainHeroNormalAct = ReadBool(d, ref i, ref l);
            bAddResistibility = ReadBool(d, ref i, ref l);
            crossFadeTime = ReadFloat(d, ref i, ref l);
            transitionOffset = ReadFloat(d, ref i, ref l);
            m_bCollisionMove = ReadBool(d, ref i, ref l);
            enterActName = ReadString(d, ref i, ref l);
            SplitEnterList();
        }
    }

    /// <summary>The idle animations of a standing actor, each with its effect and sound, at random pauses.</summary>
    public class RecreationActionProperty : SkillProperty
    {
        public float actCDTime = 10f;
        public float actRandomTime = 10f;
        public string actName = "";
        public float crossFadeTime;
        public float transitionOffset;
        public string effectID = "";
        public string audio = "";
        public int playProbability;
        public float mTempTime;
        public int mIndex = -1;

        /// <summary>The draws of the pauses, the animation and the sound; tests seed it.</summary>
        public static Engine.RandomStream Rng = Engine.Random.Create(Engine.Random.SeedFor("ActionAtoms.Rng"));

        protected override void ResetLoaded()
        {
            base.ResetLoaded();
            actCDTime = actRandomTime = 10f;
            actName = effectID = audio = "";
            crossFadeTime = transitionOffset = 0f;
            playProbability = 0;
        }

        public override bool IsNeedStart(float sqrDistNoY) => true;
        public override bool IsNeedUpdate(float sqrDistNoY) => sqrDistNoY < s_commonFarDis;

        public override void Init() => mTempTime = actCDTime + Rng.Range(0f, actRandomTime);

        public override bool Update_impl(float fEclipseTime)
        {
            if (fEclipseTime >= mTempTime)
            {
                mIndex = -1;
                bool allowed = Allowed();
                PlayAnimation(allowed);
                PlayEffect();
                PlaySound(allowed);
                mTempTime += actCDTime + Rng.Range(0f, actRandomTime);
            }
            return true;
        }

        bool Allowed()
        {
            var state = ActorOwner?.actorStateCtrl;
            if (state != null && !state.InStateCanPlayRelaxAct()) return false;
            if (ThirdPersonCameraHall.GetThirdPersonCamera()?.BeCeameraType(enumCamera.FeaturePerson) == true) return false;
            int scenario = ScenarioUtil.GetScenarioState();
            return scenario != 1 && scenario != 2;
        }

        void PlayAnimation(bool allowed)
        {
            if (!allowed || string.IsNullOrEmpty(actName) || ActorOwner == null) return;
            var names = actName.Split(';');
            mIndex = names.Length == 1 ? 0 : Rng.Range(0, names.Length);
            ActorOwner.PlayAction(names[mIndex], crossFadeTime, -1, transitionOffset);
        }

        void PlayEffect()
        {
            if (string.IsNullOrEmpty(effectID) || ActorOwner == null) return;
            var ids = effectID.Split(';');
            if (mIndex < 0 || mIndex >= ids.Length) return;
            int id = int.TryParse(ids[mIndex], System.Globalization.NumberStyles.Integer, Inv, out var v) ? v : -1;
            if (id != -1) EffectCtrlUtil.Instance.PlayEffect(id, ActorOwner);
        }

        void PlaySound(bool allowed)
        {
            if (!allowed || string.IsNullOrEmpty(audio) || ActorOwner == null) return;
            if (playProbability != 0 && Rng.Range(0, 100) >= playProbability) return;
            AudioSysNew.Instance?.PlaySkillSound(audio, ActorOwner);
        }

        public override void CopyData(SkillProperty sp2)
        {
            base.CopyData(sp2);
            if (sp2 is not RecreationActionProperty d) return;
            d.actCDTime = actCDTime;
            d.actRandomTime = actRandomTime;
            d.actName = actName;
            d.crossFadeTime = crossFadeTime;
            d.transitionOffset = transitionOffset;
            d.effectID = effectID;
            d.audio = audio;
            d.playProbability = playProbability;
        }

        public override void Load(XmlElement e)
        {
            base.Load(e);
            actCDTime = XMLHelper.GetValueWithFloat(e, "actCDTime");
            actRandomTime = XMLHelper.GetValueWithFloat(e, "actRandomTime");
            actName = XMLHelper.GetValueWithString(e, "actName") ?? "";
            crossFadeTime = XMLHelper.GetValueWithFloat(e, "crossFadeTime");
            transitionOffset = XMLHelper.GetValueWithFloat(e, "transitionOffset");
            effectID = XMLHelper.GetValueWithString(e, "effectID") ?? "";
            audio = XMLHelper.GetValueWithString(e, "audio") ?? "";
            playProbability = XMLHelper.GetValueWithInt(e, "playProbability");
        }

        public override XmlElement? Save(XmlDocument doc, XmlNode parent)
        {
            var e = base.Save(doc, parent);
            if (e == null) return null;
            e.SetAttribute("actCDTime", Text(actCDTime));
            e.SetAttribute("actRandomTime", Text(actRandomTime));
            e.SetAttribute("actName", actName);
            e.SetAttribute("crossFadeTime", Text(crossFadeTime));
            e.SetAttribute("transitionOffset", Text(transitionOffset));
            e.SetAttribute("effectID", effectID);
            e.SetAttribute("audio", audio);
            e.SetAttribute("playProbability", Text(playProbability));
            return e;
        }

        public override void SaveBin(SkillBinWriter w)
        {
            base.SaveBin(w);
            w.String("actName", actName);
            w.String("effectID", effectID);
            w.Float("actRandomTime", actRandomTime);
            w.Float("actCDTime", actCDTime);
            w.Float("crossFadeTime", crossFadeTime);
            w.Float("transitionOffset", transitionOffset);
            w.String("audio", audio);
            w.Int("playProbability", playProbability);
        }

        public override void LoadBin(byte[] d, ref int i, ref int l, int etype)
        {
            base.LoadBin(d, ref i, ref l, etype);
            actName = ReadString(d, ref i, ref l);
            effectID = ReadString(d, ref i, ref l);
            actRandomTime = ReadFloat(d, ref i, ref l);
            actCDTime = ReadFloat(d, ref i, ref l);
            crossFadeTime = ReadFloat(d, ref i, ref l);
            transitionOffset = ReadFloat(d, ref i, ref l);
            audio = ReadString(d, ref i, ref l);
            playProbability = ReadInt(d, ref i, ref l);
        }
    }

    /// <summary>The weapon's own animation, near the hero only.</summary>
    public class WeaponActionSkillProperty : SkillProperty
    {
        public string? actName;
        public float crossFadeTime;
        float m_skillLen = 0.68f;

        protected override void ResetLoaded()
        {
            base.ResetLoaded();
            actName = null;
            crossFadeTime = 0f;
        }

        public override void SetSkillLen(float fLen)
        {
            base.SetSkillLen(fLen);
            m_skillLen = fLen;
        }

        public override bool IsNeedStart(float sqrDistNoY) => sqrDistNoY < s_commonFarDis;

        public override void Init()
        {
            if (string.IsNullOrEmpty(actName) || ActorOwner == null) return;
            // a skill of no length would give an infinite cross-fade: play at once
            ActorOwner.weaponCtrl?.Attack(actName, m_skillLen > 0f ? crossFadeTime / m_skillLen : 0f);
        }

        public override void NeedExcuteIfQuit() => ActorOwner?.weaponCtrl?.Stand();

        public void Copy(SkillProperty sp2) => CopyData(sp2);

        public override void CopyData(SkillProperty sp2)
        {
            base.CopyData(sp2);
            if (sp2 is not WeaponActionSkillProperty d) return;
            d.actName = actName;
            d.crossFadeTime = crossFadeTime;
        }

        public override void Load(XmlElement e)
        {
            base.Load(e);
            actName = XMLHelper.GetValueWithString(e, "actName");
            crossFadeTime = XMLHelper.GetValueWithFloat(e, "crossFadeTime");
        }

        public override XmlElement? Save(XmlDocument doc, XmlNode parent)
        {
            var e = base.Save(doc, parent);
            if (e == null) return null;
            e.SetAttribute("actName", actName ?? "");
            e.SetAttribute("crossFadeTime", Text(crossFadeTime));
            return e;
        }

        public override void SaveBin(SkillBinWriter w)
        {
            base.SaveBin(w);
            w.String("actName", actName);
            w.Float("crossFadeTime", crossFadeTime);
        }

        public override void LoadBin(byte[] d, ref int i, ref int l, int etype)
        {
            base.LoadBin(d, ref i, ref l, etype);
            actName = ReadString(d, ref i, ref l);
            crossFadeTime = ReadFloat(d, ref i, ref l);
        }
    }

    /// <summary>Ends the skill early at its owner's n-th hit inside the window.</summary>
    public class CountSkillProperty : SkillProperty
    {
        public const string MSG_SKILL_HIT_ACTOR = "MSG_SKILL_HIT_ACTOR";

        public int hitCount;
        public int m_curCount;
        public bool m_bRegisterEvent;

        // The counters of live skills share one listener, so that a cast does not grow and shrink the event's
        // delegate chain (which allocates each time); an atom hears hits only while it is on this list.
        static readonly List<CountSkillProperty> s_live = new();
        static readonly Callback<IActor> s_onHit = OnAnyHit;

        protected override void ResetLoaded()
        {
            base.ResetLoaded();
            hitCount = 0;
        }

        public override bool IsNeedStart(float sqrDistNoY) => true;
        public override void Init() => m_curCount = 0;

        public override void RegisterPropertyEvent()
        {
            if (m_bRegisterEvent) return;
            m_bRegisterEvent = true;
            s_live.Add(this);
            // the bus may have dropped its listeners since (a scene change clears them)
            if (!Messenger.HasListener(MSG_SKILL_HIT_ACTOR, s_onHit)) Messenger.AddListener(MSG_SKILL_HIT_ACTOR, s_onHit);
        }

        public override void UnRegisterPropertyEvent()
        {
            if (!m_bRegisterEvent) return;
            m_bRegisterEvent = false;
            // from the end: the newest counters (a hit skill's) leave first, so a removal does not walk every
            // counter of the skills that keep running
            for (int i = s_live.Count - 1; i >= 0; i--)
            {
                if (!ReferenceEquals(s_live[i], this)) continue;
                s_live.RemoveAt(i);
                return;
            }
        }

        static void OnAnyHit(IActor hit)
        {
            for (int i = s_live.Count - 1; i >= 0; i--)
                if (i < s_live.Count) s_live[i].OnHit(hit);
        }

        void OnHit(IActor hit)
        {
            if (m_state != ePropertyState.ePropertyState_Start || !ReferenceEquals(hit, ActorOwner)) return;
            m_curCount++;
            if (hitCount != 0 && m_curCount == hitCount) OwnerSkillInfo?.PreInSideFinish();
        }

        public override void CopyData(SkillProperty sp2)
        {
            base.CopyData(sp2);
            if (sp2 is CountSkillProperty d) d.hitCount = hitCount;
        }

        public override void Load(XmlElement e)
        {
            base.Load(e);
            hitCount = XMLHelper.GetValueWithInt(e, "hitCount");
        }

        public override XmlElement? Save(XmlDocument doc, XmlNode parent)
        {
            var e = base.Save(doc, parent);
            e?.SetAttribute("hitCount", Text(hitCount));
            return e;
        }

        public override void SaveBin(SkillBinWriter w)
        {
            base.SaveBin(w);
            w.Int("hitCount", hitCount);
        }

        public override void LoadBin(byte[] d, ref int i, ref int l, int etype)
        {
            base.LoadBin(d, ref i, ref l, etype);
            hitCount = ReadInt(d, ref i, ref l);
        }
    }

    /// <summary>The owner cannot be chosen as a target during the window.</summary>
    public class UnSelectSkillProperty : SkillProperty
    {
        public override bool IsFilter() => false;
        public override bool IsNeedStart(float sqrDistNoY) => true;

        public override void Init()
        {
            if (ActorOwner != null) ActorOwner.UnSelect = true;
        }

        public override void NeedExcuteIfQuit()
        {
            if (ActorOwner != null) ActorOwner.UnSelect = false;
        }
    }

    /// <summary>Marks a death skill; it does nothing and ends in its first frame.</summary>
    public class DeathSkillProperty : SkillProperty
    {
    }

    public sealed class ActionSkillFactory : SkillPropertyFactory<ActionSkillProperty> { }
    public sealed class RecreationActionFactory : SkillPropertyFactory<RecreationActionProperty> { }
    public sealed class WeaponActionFactory : SkillPropertyFactory<WeaponActionSkillProperty> { }
    public sealed class CountSkillFactory : SkillPropertyFactory<CountSkillProperty> { }
    public sealed class UnSelectFactory : SkillPropertyFactory<UnSelectSkillProperty> { }
    public sealed class DeathSkillFactory : SkillPropertyFactory<DeathSkillProperty> { }
}
