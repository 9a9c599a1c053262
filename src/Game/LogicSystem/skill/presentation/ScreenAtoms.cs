using System.Xml;
using Engine;
using NS_Actor;
using NS_Battle;

namespace NS_SkillSys
{
    /// <summary>Shakes the screen for the atom's span; skill demons shake the director camera through the scripts.</summary>
    public class ShockScreenProperty : SkillProperty
    {
        public const string MSG_DIRECTOR_SHOCK_SCREEN = "MSG_DIRECTOR_SHOCK_SCREEN";
        public const string ShockTargetStr = "shockTarget";
        public const string ShockTypeStr = "shockType";
        public const string ShockNameStr = "shockName";

        public int m_shockTarget;
        public int m_shockType;
        public string m_shockName = "";
        public uint m_timeID;
        public bool m_bSkillDemon;
        // a shake was asked for in this run: only then does the end take it back
        bool m_shaking;

        public override bool IsNeedStart(float sqrDistNoY) => true;

        public bool IsCanShake()
        {
            if (SystemSettingMgr.isCloseShakeCamera) return false;
            if (m_shockTarget == 1) return true;
            var owner = ActorOwner;
            if (owner == null) return false;
            return owner.m_IsHero || m_bSkillDemon || (owner.m_IsMonster && LevelActorMgr.Instance.IsHeroOrBelongHero(owner));
        }

        public override void Init()
        {
            m_bSkillDemon = ActorOwner?.m_IsSkillDemon == true;
            SpecialShake(m_fFinishTime - m_fStartTime);
        }

        /// <summary>What a missile's shake needs when it has no skill file behind it.</summary>
        public void SpecialInit(IActor? owner, int shockTarget, int shockType, string? shockName)
        {
            ActorOwner = owner;
            m_shockTarget = shockTarget;
            m_shockType = shockType;
            m_shockName = shockName ?? "";
            m_bSkillDemon = owner?.m_IsSkillDemon == true;
        }

        public void SpecialShake(float duration)
        {
            m_shaking = false;
            if (!IsCanShake()) return;
            m_timeID = SkillChangeIds.Next();
            m_shaking = true;
            if (m_bSkillDemon) LuaNotifier.Instance.dispatchCmd(MSG_DIRECTOR_SHOCK_SCREEN, true, m_timeID, duration, m_shockName);
            else ShockScreenCtrl.Instance.AddShock(m_timeID, m_shockType, duration, m_shockName);
        }

        public override void NeedExcuteIfQuit()
        {
            if (!m_shaking) return;
            m_shaking = false;
            if (m_bSkillDemon) LuaNotifier.Instance.dispatchCmd(MSG_DIRECTOR_SHOCK_SCREEN, false);
            else ShockScreenCtrl.Instance.RemoveShock(m_timeID);
        }

        protected override void ResetLoaded()
        {
            base.ResetLoaded();
            m_shockTarget = m_shockType = 0;
            m_shockName = "";
        }

        public override void CopyData(SkillProperty sp2)
        {
            base.CopyData(sp2);
            if (sp2 is not ShockScreenProperty d || sp2.GetType() != GetType()) return;
            d.m_shockTarget = m_shockTarget;
            d.m_shockType = m_shockType;
            d.m_shockName = m_shockName;
        }

        public override void Load(XmlElement e)
        {
            base.Load(e);
            m_shockTarget = XMLHelper.GetValueWithInt(e, ShockTargetStr);
            m_shockType = XMLHelper.GetValueWithInt(e, ShockTypeStr);
            m_shockName = XMLHelper.GetValueWithString(e, ShockNameStr) ?? "";
        }

        public override XmlElement? Save(XmlDocument doc, XmlNode parent)
        {
            var e = base.Save(doc, parent);
            if (e == null) return null;
            e.SetAttribute(ShockTargetStr, Text(m_shockTarget));
            e.SetAttribute(ShockTypeStr, Text(m_shockType));
            e.SetAttribute(ShockNameStr, m_shockName);
            return e;
        }

        public override void SaveBin(SkillBinWriter w)
        {
            base.SaveBin(w);
            w.Short(ShockTargetStr, m_shockTarget);
            w.Short(ShockTypeStr, m_shockType);
            w.String(ShockNameStr, m_shockName);
        }

        public override void LoadBin(byte[] d, ref int i, ref int l, int etype)
        {
            base.LoadBin(d, ref i, ref l, etype);
            m_shockTarget = ReadShort(d, ref i, ref l);
            m_shockType = ReadShort(d, ref i, ref l);
            m_shockName = ReadString(d, ref i, ref l);
        }
    }

    /// <summary>A radial blur centred on the owner or its target: faded in, held and faded out.</summary>
    public class DimProperty : SkillProperty
    {
        static readonly string[] s_names =
        {
            "dimTarget", "offsetX", "offsetY", "offsetZ", "finalDim", "enterTime", "outTime", "lastTime", "insideRadius",
            "outRadius", "startOffset", "needTarget", "otherVisible",
        };

        public int m_dimTarget;
        public float m_offsetX, m_offsetY, m_offsetZ;
        public float m_finalDim;
        public float m_enterTime, m_outTime, m_lastTime;
        public float m_insideRadius, m_outRadius;
        public float m_startOffset;
        public int m_needTarget;
        public int m_otherVisible;
        public bool isNeedDim;
        public float center_x, center_y;
        public RadialBlur? radialBlur;

        public override bool IsNeedStart(float sqrDistNoY) => true;
        public override bool IsNeedUpdate(float sqrDistNoY) => true;

        public override void Init()
        {
            isNeedDim = false;
            radialBlur = null;
            var owner = ActorOwner;
            var layer = PostProcessLayer.instance;
            if (owner == null || layer == null || !layer.enabled) return;
            uint skillId = OwnerSkillID;
            var targets = owner.targetCtrl;
            ulong targetId = targets?.GetTargetID((uint)TargetComp.TargetType.E_ACTOR_PRE_TARGET, skillId) ?? 0;
            isNeedDim = m_needTarget != 1 || targetId != 0;
            if (!QualitySettingMgr.CheckRadialBlur() || SystemSettingMgr.isCloseShakeCamera) isNeedDim = false;
            var who = owner.m_IsMonster ? LevelActorMgr.Instance.GetMasterActor(owner, true) ?? owner : owner;
            if (!who.m_IsHero && !who.m_IsSkillDemon && m_otherVisible == 0) isNeedDim = false;
            if (!isNeedDim) return;

            var centre = m_dimTarget != 0 ? LevelActorMgr.Instance.GetActor(targetId) : owner;
            // without a battle camera (a scene of its own, no fight rig) the scene's main camera shows the owner
            var cam = SkillCommon.GetBaseCameraByActor(owner)?.MainCamera ?? Camera.main;
            if (centre?.m_transform == null || cam == null || Screen.width <= 0 || Screen.height <= 0)
            {
                isNeedDim = false;
                return;
            }
            var screen = cam.WorldToScreenPoint(centre.m_transform.TransformPoint(new Vector3(m_offsetX, m_offsetY, m_offsetZ)));
            center_x = screen.X / Screen.width;
            center_y = screen.Y / Screen.height;

            var profile = layer.Volume.profile!;
            if (!profile.TryGet(out RadialBlur rb)) rb = profile.Add<RadialBlur>();
            radialBlur = rb;
            rb.active = true;
            rb.radialCenter.Override(new Vector2(center_x, center_y));
            rb.insideRadius.Override(m_insideRadius);
            rb.startOffset.Override(m_startOffset * 0.5f);
            rb.outsideRadius.Override(m_outRadius);
            rb.blurSize.Override(0f);
        }

        /// <summary>The blur strength t seconds into the atom.</summary>
        public float Strength(float t)
        {
            if (t <= m_enterTime) return m_enterTime > 0f ? t / m_enterTime * m_finalDim : m_finalDim;
            if (t <= m_enterTime + m_lastTime) return m_finalDim;
            if (t <= m_enterTime + m_lastTime + m_outTime) return (1f - (t - m_enterTime - m_lastTime) / m_outTime) * m_finalDim;
            return 0f;
        }

        public override bool Update_impl(float fEclipseTime)
        {
            if (isNeedDim && radialBlur != null) radialBlur.blurSize.Override(Strength(fEclipseTime - m_fStartTime) * 100f);
            return true;
        }

        public override void NeedExcuteIfQuit()
        {
            var rb = radialBlur;
            radialBlur = null;
            if (rb == null) return;
            rb.blurSize.Override(0f);
            rb.radialCenter.Override(Vector2.Zero);
            rb.insideRadius.Override(0f);
            rb.outsideRadius.Override(0f);
            rb.startOffset.Override(0f);
        }

        float[] Floats() => new[] { m_offsetX, m_offsetY, m_offsetZ, m_finalDim, m_enterTime, m_outTime, m_lastTime, m_insideRadius, m_outRadius, m_startOffset };

        void SetFloats(ReadOnlySpan<float> f)
        {
            (m_offsetX, m_offsetY, m_offsetZ, m_finalDim) = (f[0], f[1], f[2], f[3]);
            (m_enterTime, m_outTime, m_lastTime) = (f[4], f[5], f[6]);
            (m_insideRadius, m_outRadius, m_startOffset) = (f[7], f[8], f[9]);
        }

        protected override void ResetLoaded()
        {
            base.ResetLoaded();
            m_dimTarget = m_needTarget = m_otherVisible = 0;
            SetFloats(new float[10]);
        }

        public override void CopyData(SkillProperty sp2)
        {
            base.CopyData(sp2);
            if (sp2 is not DimProperty d || sp2.GetType() != GetType()) return;
            (d.m_dimTarget, d.m_needTarget, d.m_otherVisible) = (m_dimTarget, m_needTarget, m_otherVisible);
            d.SetFloats(Floats());
        }

        public override void Load(XmlElement e)
        {
            base.Load(e);
            m_dimTarget = XMLHelper.GetValueWithInt(e, s_names[0]);
            var f = new float[10];
            for (int k = 0; k < 10; k++) f[k] = XMLHelper.GetValueWithFloat(e, s_names[k + 1]);
            SetFloats(f);
            m_needTarget = XMLHelper.GetValueWithInt(e, s_names[11]);
            m_otherVisible = XMLHelper.GetValueWithInt(e, s_names[12]);
        }

        public override XmlElement? Save(XmlDocument doc, XmlNode parent)
        {
            var e = base.Save(doc, parent);
            if (e == null) return null;
            e.SetAttribute(s_names[0], Text(m_dimTarget));
            var f = Floats();
            for (int k = 0; k < 10; k++) e.SetAttribute(s_names[k + 1], Text(f[k]));
            e.SetAttribute(s_names[11], Text(m_needTarget));
            e.SetAttribute(s_names[12], Text(m_otherVisible));
            return e;
        }

        public override void SaveBin(SkillBinWriter w)
        {
            base.SaveBin(w);
            w.Int(s_names[0], m_dimTarget);
            var f = Floats();
            for (int k = 0; k < 10; k++) w.Float(s_names[k + 1], f[k]);
            w.Int(s_names[11], m_needTarget);
            w.Int(s_names[12], m_otherVisible);
        }

        public override void LoadBin(byte[] d, ref int i, ref int l, int etype)
        {
            base.LoadBin(d, ref i, ref l, etype);
            m_dimTarget = ReadInt(d, ref i, ref l);
            Span<float> f = stackalloc float[10];
            for (int k = 0; k < 10; k++) f[k] = ReadFloat(d, ref i, ref l);
            SetFloats(f);
            m_needTarget = ReadInt(d, ref i, ref l);
            m_otherVisible = ReadInt(d, ref i, ref l);
        }
    }

    /// <summary>A tint of the camera's render environment over a window of the hero's (or a skill demon's) skill.</summary>
    public class RenderEnvProperty : SkillProperty
    {
        public const string EffectNameStr = "effectName";
        public const string ShowTimeStr = "showTime";
        public const string HideTimeStr = "hideTime";
        public const string ColorStr = "color";
        public const string IsForceFinishStr = "isForceFinish";

        public readonly List<float> m_listData = new();
        public string? m_effectName;
        public string? m_showTime, m_hideTime, m_colorStr;
        public bool m_isForceFinish;
        public float m_showStartTime, m_showEndTime, m_hideStartTime, m_hideEndTime;
        public Color m_color = Color.white;
        public float m_showStartTimeReal, m_showEndTimeReal, m_hideStartTimeReal, m_hideEndTimeReal;
        public float m_playDuraTime, m_duraTime, m_endDuraTime;
        public bool isPlay;
        public uint sortId;
        public bool bSkillDemon;

        public override bool IsNeedStart(float sqrDistNoY) => true;
        public override bool IsNeedUpdate(float sqrDistNoY) => true;

        /// <summary>The player's render-environment switch off filters every such atom, the not-filtered ones too.</summary>
        public override bool IsFilter() => !SystemSettingMgr.IsOpenCameraEnv || base.IsFilter();

        public override void SetSkillLen(float fLen)
        {
            base.SetSkillLen(fLen);
            m_showStartTimeReal = m_showStartTime * fLen;
            m_showEndTimeReal = m_showEndTime * fLen;
            m_hideStartTimeReal = m_hideStartTime * fLen;
            m_hideEndTimeReal = m_hideEndTime * fLen;
        }

        public override void Init()
        {
            isPlay = false;
            sortId = 0;
            m_playDuraTime = m_showEndTimeReal - m_showStartTimeReal;
            m_duraTime = m_hideStartTimeReal - m_showEndTimeReal;
            m_endDuraTime = m_hideEndTimeReal - m_hideStartTimeReal;
            bSkillDemon = ActorOwner?.m_IsSkillDemon == true;
        }

        public override bool Update_impl(float fEclipseTime)
        {
            var owner = ActorOwner;
            if (isPlay || owner == null || !(owner.m_IsHero || owner.m_IsSkillDemon)) return true;
            if (fEclipseTime < m_showStartTimeReal) return true;
            sortId = CameraRenderEnvEffect.Instance.PlayEffect(m_effectName ?? "", m_color.r, m_color.g, m_color.b, m_color.a,
                m_playDuraTime, m_duraTime, m_endDuraTime, bSkillDemon);
            isPlay = true;
            return true;
        }

        public override void NeedExcuteIfQuit()
        {
            isPlay = false;
            if (m_isForceFinish && sortId != 0) CameraRenderEnvEffect.Instance.StopEffect(sortId);
            sortId = 0;
        }

        /// <summary>Numbers separated by ";" or "-" into the parse buffer.</summary>
        void Parse(string? text)
        {
            m_listData.Clear();
            if (string.IsNullOrEmpty(text)) return;
            foreach (var p in text.Split(new[] { ';', '-' }, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                if (float.TryParse(p, System.Globalization.NumberStyles.Float, Inv, out float v)) m_listData.Add(v);
        }

        // texts too short for their numbers keep the construction values (ResetLoaded), never an earlier skill's
        void ParseAll()
        {
            Parse(m_showTime);
            if (m_listData.Count >= 2) (m_showStartTime, m_showEndTime) = (m_listData[0], m_listData[1]);
            Parse(m_hideTime);
            if (m_listData.Count >= 2) (m_hideStartTime, m_hideEndTime) = (m_listData[0], m_listData[1]);
            Parse(m_colorStr);
            if (m_listData.Count >= 4) m_color = new Color(m_listData[0] / 255f, m_listData[1] / 255f, m_listData[2] / 255f, m_listData[3] / 255f);
        }

        protected override void ResetLoaded()
        {
            base.ResetLoaded();
            m_effectName = m_showTime = m_hideTime = m_colorStr = null;
            m_isForceFinish = false;
            m_showStartTime = m_showEndTime = m_hideStartTime = m_hideEndTime = 0f;
            m_color = Color.white;
        }

        public override void CopyData(SkillProperty sp2)
        {
            base.CopyData(sp2);
            if (sp2 is not RenderEnvProperty d || sp2.GetType() != GetType()) return;
            d.m_effectName = m_effectName;
            (d.m_showTime, d.m_hideTime, d.m_colorStr) = (m_showTime, m_hideTime, m_colorStr);
            d.m_isForceFinish = m_isForceFinish;
            (d.m_showStartTime, d.m_showEndTime, d.m_hideStartTime, d.m_hideEndTime) = (m_showStartTime, m_showEndTime, m_hideStartTime, m_hideEndTime);
            d.m_color = m_color;
        }

        public override void Load(XmlElement e)
        {
            base.Load(e);
            m_effectName = XMLHelper.GetValueWithString(e, EffectNameStr);
            m_showTime = XMLHelper.GetValueWithString(e, ShowTimeStr);
            m_hideTime = XMLHelper.GetValueWithString(e, HideTimeStr);
            m_colorStr = XMLHelper.GetValueWithString(e, ColorStr);
            m_isForceFinish = XMLHelper.GetValueWithBool(e, IsForceFinishStr);
            ParseAll();
        }

        public override XmlElement? Save(XmlDocument doc, XmlNode parent)
        {
            var e = base.Save(doc, parent);
            if (e == null) return null;
            e.SetAttribute(EffectNameStr, m_effectName ?? "");
            e.SetAttribute(ShowTimeStr, m_showTime ?? "");
            e.SetAttribute(HideTimeStr, m_hideTime ?? "");
            e.SetAttribute(ColorStr, m_colorStr ?? "");
            e.SetAttribute(IsForceFinishStr, Text(m_isForceFinish));
            return e;
        }

        public override void SaveBin(SkillBinWriter w)
        {
            base.SaveBin(w);
            w.String(EffectNameStr, m_effectName ?? "");
            w.String(ShowTimeStr, m_showTime ?? "");
            w.String(HideTimeStr, m_hideTime ?? "");
            w.String(ColorStr, m_colorStr ?? "");
            w.Bool(IsForceFinishStr, m_isForceFinish);
        }

        public override void LoadBin(byte[] d, ref int i, ref int l, int etype)
        {
            base.LoadBin(d, ref i, ref l, etype);
            m_effectName = ReadString(d, ref i, ref l);
            m_showTime = ReadString(d, ref i, ref l);
            m_hideTime = ReadString(d, ref i, ref l);
            m_colorStr = ReadString(d, ref i, ref l);
            m_isForceFinish = ReadBool(d, ref i, ref l);
            ParseAll();
        }
    }

    /// <summary>A water ripple at the owner when the atom starts.</summary>
    public class WaterWaveProperty : SkillProperty
    {
        public const string WaterWaveIDStr = "waterWaveID";
        public const string IsSynchroStr = "isSynchro";

        public int m_waterWaveID;
        public bool m_beSynchro;

        public override bool IsNeedStart(float sqrDistNoY) => true;
        public override bool IsNeedUpdate(float sqrDistNoY) => true;

        public override void Init() => WaterWaveSkill.PlayWaterWave(ActorOwner, m_waterWaveID, m_beSynchro);

        protected override void ResetLoaded()
        {
            base.ResetLoaded();
            m_waterWaveID = 0;
            m_beSynchro = false;
        }

        public override void CopyData(SkillProperty sp2)
        {
            base.CopyData(sp2);
            if (sp2 is WaterWaveProperty d && sp2.GetType() == GetType()) (d.m_waterWaveID, d.m_beSynchro) = (m_waterWaveID, m_beSynchro);
        }

        public override void Load(XmlElement e)
        {
            base.Load(e);
            m_waterWaveID = XMLHelper.GetValueWithInt(e, WaterWaveIDStr);
            m_beSynchro = XMLHelper.GetValueWithBool(e, IsSynchroStr);
        }

        public override XmlElement? Save(XmlDocument doc, XmlNode parent)
        {
            var e = base.Save(doc, parent);
            if (e == null) return null;
            e.SetAttribute(WaterWaveIDStr, Text(m_waterWaveID));
            e.SetAttribute(IsSynchroStr, Text(m_beSynchro));
            return e;
        }

        public override void SaveBin(SkillBinWriter w)
        {
            base.SaveBin(w);
            w.Int(WaterWaveIDStr, m_waterWaveID);
            w.Bool(IsSynchroStr, m_beSynchro);
        }

        public override void LoadBin(byte[] d, ref int i, ref int l, int etype)
        {
            base.LoadBin(d, ref i, ref l, etype);
            m_waterWaveID = ReadInt(d, ref i, ref l);
            m_beSynchro = ReadBool(d, ref i, ref l);
        }
    }

    /// <summary>A hit-stop: the owner's animation freezes for 0.05 s (pause 1) or 0.1 s (any other positive pause).</summary>
    public class PasueSkillProperty : SkillProperty
    {
        public const string PauseStr = "pause";
        public const uint MSG_PAUSE_BEGIN = 5001, MSG_PAUSE_END = 5002;

        public int m_pauseType;
        public float m_fPauseFrameStart;
        public Animator? m_targetAnimator;

        public bool BAninatorFrame { get; private set; }
        public bool IsPauseFrame => m_pauseType > 0;

        public override bool IsNeedStart(float sqrDistNoY) => sqrDistNoY < s_commonFarDis;
        public override bool IsNeedUpdate(float sqrDistNoY) => true;

        public override void Init() => PauseFrame();

        public float GetPauseTime() => m_pauseType == 1 ? 0.05f : 0.1f;

        public void PauseFrame()
        {
            var owner = ActorOwner;
            if (m_pauseType < 1 || owner?.GetAnimator() is not { } animator) return;
            m_fPauseFrameStart = Time.time;
            BAninatorFrame = true;
            m_targetAnimator = animator;
            animator.speed = 0f;
            owner.SendMessage(MSG_PAUSE_BEGIN, StateVar.CreateStateVar((int)OwnerSkillID), null);
        }

        public void PlayFrame(bool force)
        {
            if (!BAninatorFrame || m_targetAnimator == null) return;
            if (!force && Time.time - m_fPauseFrameStart < GetPauseTime()) return;
            m_targetAnimator.speed = 1f;
            m_targetAnimator = null;
            BAninatorFrame = false;
            ActorOwner?.SendMessage(MSG_PAUSE_END, StateVar.CreateStateVar((int)OwnerSkillID), null);
        }

        public override bool Update_impl(float fEclipseTime)
        {
            PlayFrame(false);
            return true;
        }

        public override void NeedExcuteIfQuit() => PlayFrame(true);

        public override void ResetData()
        {
            BAninatorFrame = false;
            m_targetAnimator = null;
        }

        protected override void ResetLoaded()
        {
            base.ResetLoaded();
            m_pauseType = 0;
        }

        public override void CopyData(SkillProperty sp2)
        {
            base.CopyData(sp2);
            if (sp2 is PasueSkillProperty d && sp2.GetType() == GetType()) d.m_pauseType = m_pauseType;
        }

        public override void Load(XmlElement e)
        {
            base.Load(e);
            m_pauseType = XMLHelper.GetValueWithInt(e, PauseStr);
        }

        public override XmlElement? Save(XmlDocument doc, XmlNode parent)
        {
            var e = base.Save(doc, parent);
            e?.SetAttribute(PauseStr, Text(m_pauseType));
            return e;
        }

        public override void SaveBin(SkillBinWriter w)
        {
            base.SaveBin(w);
            w.Short(PauseStr, m_pauseType);
        }

        public override void LoadBin(byte[] d, ref int i, ref int l, int etype)
        {
            base.LoadBin(d, ref i, ref l, etype);
            m_pauseType = ReadShort(d, ref i, ref l);
        }
    }

    public sealed class ShockScreenFactory : SkillPropertyFactory<ShockScreenProperty> { }
    public sealed class DimSkillFactory : SkillPropertyFactory<DimProperty> { }
    public sealed class RenderEnvFactory : SkillPropertyFactory<RenderEnvProperty> { }
    public sealed class WaterWaveFactory : SkillPropertyFactory<WaterWaveProperty> { }
    public sealed class PauseFrameFactory : SkillPropertyFactory<PasueSkillProperty> { }
}
