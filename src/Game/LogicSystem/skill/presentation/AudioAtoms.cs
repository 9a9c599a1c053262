/*
 * Plays sounds attached to skills: one-shot clips, the hero's run loop and a mount's run loop.
 * Each property plays from Init, using data from its owner, and NeedExcuteIfQuit ends a sound
 * whose handle is still held. The one-shot property takes its settings from XML or binary, while
 * the two run properties look theirs up in ResBinData from the owner's state. Both run loops go
 * through RunSound, and only the hero's is checked again on update, to restart when its inputs
 * change.
 */
using System.Xml;
using dataconfig;
using Engine;
using NS_Actor;
using NS_DataCenter;

namespace NS_SkillSys
{
    /// <summary>A skill sound on the owner, for one body model or any, by chance or always.</summary>
    public class AudioSkillProperty : SkillProperty
    {
        /// <summary>
        /// These strings are the XML attribute names shared by Load and Save, so changing one makes
        /// existing XML lose that setting on load.
        /// </summary>
        public const string AudioNameAttribueStr = "audio";
        public const string SexTypeAttribueStr = "sexType";
        public const string PlayProbabilityAttribueStr = "playProbability";

        public string? m_strAudioName;
        /// <summary>
        /// 0 fits any owner; 1, 2 and 3 each fit a single config id, and other values match
        /// nothing.
        /// </summary>
        public int mSexType;
        public float mPlayProbability;
        public int m_audioHandle;

        /// <summary>The chance draws; tests seed it.</summary>
        public static RandomStream Rng = Engine.Random.Create(Engine.Random.SeedFor("AudioAtoms.Rng"));

        public override bool IsFilter() => false;
        public override bool IsNeedStart(float sqrDistNoY) => sqrDistNoY < s_commonFarDis;

        public override void Init() => PlayAudio(false);

        public bool IsCanPlay()
        {
            // Zero returns before the owner is looked at. For other values a missing owner or
            // actor data gives config 0, which is in no pair, so the sound is skipped.
            if (mSexType == 0) return true;
            int config = ActorOwner?.GetActorData()?.GetConfigID() ?? 0;
            return (mSexType, config) is (1, 100000) or (2, 100001) or (3, 100002);
        }

        /// <summary>The chance rule alone: percent against a whole number from 0 to 99; 0 always plays.</summary>
        public bool RandomPlay() => mPlayProbability == 0f || mPlayProbability > Rng.Range(0, 100);

        /// <summary>
        /// A set m_caster makes this false even when the owner is the hero.
        /// </summary>
        public bool IsHeroCast() => ActorOwner != null && m_caster == null && ActorOwner.m_IsHero;

        // the playing id is not kept: skill sounds play out in full
        public int PlayAudio(bool outCall)
        {
            m_audioHandle = 0;
            // The body check comes first, so a mismatched owner uses up no random draw.
            if (!IsCanPlay() || !RandomPlay()) return m_audioHandle;
            if (!string.IsNullOrEmpty(m_strAudioName) && ActorOwner != null)
                AudioSysNew.Instance?.PlaySkillSound(m_strAudioName, ActorOwner);
            return m_audioHandle;
        }

        public override void NeedExcuteIfQuit()
        {
            if (m_audioHandle != 0) AudioSys.Instance.Stop(m_audioHandle, false, false);
        }

        /// <summary>
        /// Clears just the values that Load and LoadBin fill; m_audioHandle is runtime state and is
        /// left alone.
        /// </summary>
        protected override void ResetLoaded()
        {
            base.ResetLoaded();
            m_strAudioName = null;
            mSexType = 0;
            mPlayProbability = 0f;
        }

        /// <summary>
        /// Copies from this object into sp2, not the other way round.
        /// </summary>
        public override void CopyData(SkillProperty sp2)
        {
            base.CopyData(sp2);
            // The exact type comparison also turns away subclasses; by then the base fields have
            // already been copied.
            if (sp2 is not AudioSkillProperty d || sp2.GetType() != GetType()) return;
            d.m_strAudioName = m_strAudioName;
            d.mSexType = mSexType;
            d.mPlayProbability = mPlayProbability;
        }

        public override void Load(XmlElement e)
        {
            base.Load(e);
            m_strAudioName = XMLHelper.GetValueWithString(e, AudioNameAttribueStr);
            mSexType = XMLHelper.GetValueWithInt(e, SexTypeAttribueStr);
            mPlayProbability = XMLHelper.GetValueWithFloat(e, PlayProbabilityAttribueStr);
        }

        public override XmlElement? Save(XmlDocument doc, XmlNode parent)
        {
            var e = base.Save(doc, parent);
            // A null element from the base means there is nothing to write to, so it is passed on
            // to the caller.
            if (e == null) return null;
            e.SetAttribute(AudioNameAttribueStr, m_strAudioName ?? "");
            e.SetAttribute(SexTypeAttribueStr, Text(mSexType));
            e.SetAttribute(PlayProbabilityAttribueStr, Text(mPlayProbability));
            return e;
        }

        public override void SaveBin(SkillBinWriter w)
        {
            base.SaveBin(w);
            w.String(AudioNameAttribueStr, m_strAudioName ?? "");
            w.Int(SexTypeAttribueStr, mSexType);
            w.Float(PlayProbabilityAttribueStr, mPlayProbability);
        }

        /// <summary>
        /// The reads carry no field names and advance i and l as they go, so their order and types
        /// must match SaveBin: string, int, float, after the base data.
        /// </summary>
        public override void LoadBin(byte[] d, ref int i, ref int l, int etype)
        {
            base.LoadBin(d, ref i, ref l, etype);
            m_strAudioName = ReadString(d, ref i, ref l);
            mSexType = ReadInt(d, ref i, ref l);
            mPlayProbability = ReadFloat(d, ref i, ref l);
        }
    }

    /// <summary>The looping run sounds of the clip-based audio service.</summary>
    static class RunSound
    {
        /// <summary>
        /// The caller must keep the returned handle, as Stop needs it to end the loop.
        /// </summary>
        public static int Play(string name, IActor owner)
            => AudioSys.Instance.PlaySkillSound(name, owner.GetObject(), true, EAudioPlayType.Normal, true);

        public static void Stop(int handle) => AudioSys.Instance.Stop(handle, true, true);
    }

    /// <summary>The hero's run sound by body model and weapon, switched when either or the fast-run flag changes.</summary>
    public class RunAudioCommonProperty : SkillProperty
    {
        /// <summary>
        /// Hashed once so that each update can query the animator without the string; the text must
        /// match the animator's bool parameter.
        /// </summary>
        public static readonly int AccRunHash = Animator.StringToHash("AccRun");

        public int m_audioHandle;
        public string m_strAudioName = "";
        public uint mModeConfigID;
        public uint mWeaponType;
        public bool mIsAccRun;
        public ProfessionState mProfessionState = ProfessionState.DummyObj;
        /// <summary>
        /// Latest readings, compared in Update_impl with the values the current sound was chosen
        /// from.
        /// </summary>
        public uint mTmpModeConfigID, mTmpWeaponType;
        public bool mTmpIsAccRun;

        public override bool IsNeedStart(float sqrDistNoY) => ActorOwner?.m_IsHero == true;
        public override bool IsNeedUpdate(float sqrDistNoY) => sqrDistNoY < s_commonFarDis;

        public override void Init()
        {
            if (ActorOwner?.m_IsHero == true) PlayAudio();
        }

        /// <summary>
        /// Missing actor data reads as 0 for both ids. accRun is ref rather than out because, with
        /// no animator, the caller's value stays as it was.
        /// </summary>
        static void Read(IActor owner, out uint config, out uint weapon, ref bool accRun)
        {
            var data = owner.GetActorData();
            config = (uint)(data?.GetConfigID() ?? 0);
            weapon = (uint)(data?.GetIntValue(29) ?? 0);
            if (owner.GetAnimator() is { } animator) accRun = animator.GetBool(AccRunHash);
        }

        /// <summary>
        /// Needs mProfessionState looked up and mIsAccRun read beforehand. An empty result means
        /// silence, which PlayAudio tests by length.
        /// </summary>
        public string GetAudioName()
        {
            if (mProfessionState.Invalid()) return "";
            return (mIsAccRun ? mProfessionState.fastRunSound : mProfessionState.runSound) ?? "";
        }

        public int PlayAudio()
        {
            var owner = ActorOwner;
            // Drops the old handle without stopping its sound, so a caller replacing a running
            // loop must stop it first, as Update_impl does.
            m_audioHandle = 0;
            if (owner == null) return 0;
            mIsAccRun = false;
            Read(owner, out mModeConfigID, out mWeaponType, ref mIsAccRun);
            // The lookup takes weapon first, then body config; both are uint, so swapping them
            // would still compile.
            mProfessionState = ResBinData.Instance.GetProfessionStateByTowKey(mWeaponType, mModeConfigID);
            (mTmpModeConfigID, mTmpWeaponType, mTmpIsAccRun) = (mModeConfigID, mWeaponType, mIsAccRun);
            m_strAudioName = GetAudioName();
            if (m_strAudioName.Length > 0) m_audioHandle = RunSound.Play(m_strAudioName, owner);
            return m_audioHandle;
        }

        public override bool Update_impl(float fEclipseTime)
        {
            var owner = ActorOwner;
            if (owner == null || !owner.m_IsHero) return true;
            // With no animator, mTmpIsAccRun keeps what PlayAudio last copied into it. Without
            // that copy, a stale true against a fresh false in mIsAccRun would restart the sound
            // on every update.
            Read(owner, out mTmpModeConfigID, out mTmpWeaponType, ref mTmpIsAccRun);
            // A fast-run change alone is enough: the ids stay equal, but GetAudioName then picks
            // the other sound of the same profession state.
            if (mTmpModeConfigID != mModeConfigID || mTmpWeaponType != mWeaponType || mTmpIsAccRun != mIsAccRun)
            {
                RunSound.Stop(m_audioHandle);
                m_audioHandle = 0;
                PlayAudio();
            }
            return true;
        }

        public override void NeedExcuteIfQuit()
        {
            if (m_audioHandle != 0 && ActorOwner != null) RunSound.Stop(m_audioHandle);
            // Clearing the handle makes a repeated quit call do nothing.
            m_audioHandle = 0;
        }
    }

    /// <summary>The run sound of a mount while it carries a rider.</summary>
    public class ShenShouRunAudioProperty : SkillProperty
    {
        public int m_audioHandle;
        public string m_strAudioName = "";
        public rideres mRideConfig = rideres.DummyObj;

        public override bool IsNeedStart(float sqrDistNoY) => ActorOwner?.m_IsHero == true;
        public override bool IsNeedUpdate(float sqrDistNoY) => sqrDistNoY < s_commonFarDis;

        public override void Init()
        {
            var owner = ActorOwner;
            if (owner == null) return;
            // Must precede PlayAudio, since GetAudioName picks the sound from mRideConfig.
            mRideConfig = ResBinData.Instance.GetRideresConfigByID((uint)owner.GetConfigID());
            // The rider state is checked here once; this class has no update step that starts the
            // sound if a rider mounts later.
            if (owner.m_IsRider) PlayAudio();
        }

        public string GetAudioName() => dataconfig.RideRules.RunSound(mRideConfig) ?? "";

        public int PlayAudio()
        {
            m_audioHandle = 0;
            m_strAudioName = GetAudioName();
            if (m_strAudioName.Length > 0 && ActorOwner != null) m_audioHandle = RunSound.Play(m_strAudioName, ActorOwner);
            return m_audioHandle;
        }

        public override void NeedExcuteIfQuit()
        {
            if (m_audioHandle != 0 && ActorOwner is { m_IsRider: true }) RunSound.Stop(m_audioHandle);
        }
    }

    /// <summary>
    /// The factories have empty bodies because the type argument alone ties each one to its
    /// property class.
    /// </summary>
    public sealed class AudioSkillFactory : SkillPropertyFactory<AudioSkillProperty> { }
    public sealed class RunAudioCommonFactory : SkillPropertyFactory<RunAudioCommonProperty> { }
    public sealed class ShenShouRunAudioFactory : SkillPropertyFactory<ShenShouRunAudioProperty> { }
}
