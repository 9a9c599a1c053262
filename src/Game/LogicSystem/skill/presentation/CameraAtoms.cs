/*
 * Lets a skill move the local camera while it plays: distance, pitch, field of view, look point
 * and the hero's zoom. In the shared base, Init checks that the owner may move the camera, finds
 * the camera and its skill model, then calls Ask, which hands the whole change to the model. When
 * a finished atom quits, Quit may end that change. The zoom atom stands apart and calls
 * CameraZoomEffect directly. Times stored as fractions become real times in SetSkillLen, which
 * must run after loading and before Init. Settings go to XML by name and to a binary form read
 * back by position.
 */
using System.Xml;
using Engine;
using NS_Actor;
using NS_Battle;

namespace NS_SkillSys
{
    /// <summary>Ids of timed camera and shake changes: a counter that never hands out 0 and never repeats within a frame.</summary>
    public static class SkillChangeIds
    {
        /// <summary>
        /// One sequence serves both field-of-view and distance lists, so their ids stay distinct
        /// from each other until the counter wraps.
        /// </summary>
        static uint s_last;

        public static uint Next()
        {
            s_last++;
            // The increment wraps from uint.MaxValue to 0. The key-list atoms use 0 for "nothing
            // asked yet", so the counter moves on to 1.
            if (s_last == 0) s_last = 1;
            return s_last;
        }

        /// <summary>
        /// The next id is 1 again after this, so ids handed out earlier will come up a second time.
        /// </summary>
        internal static void ResetForTests() => s_last = 0;
    }

    /// <summary>
    /// What the five skill-camera atoms share: whether this owner may move the local camera, the battle camera found
    /// at start and its skill model.
    /// </summary>
    public abstract class SkillCameraAtom : SkillProperty
    {
        public const string IsForceFinishStr = "isForceFinish";

        /// <summary>
        /// Set only by Init. Null means the atom has no camera to work on, and then both the update
        /// and the quit are skipped.
        /// </summary>
        public FullView3DCamera? m_camera;
        public SkillCameralModel? m_cameraModel;
        /// <summary>
        /// The permission found by the last Init. It is kept so that the quit follows the same
        /// decision as the start, even if the answer would be different by then.
        /// </summary>
        public bool m_canExtuce = true;
        /// <summary>
        /// Read by the pitch, key-list and look-point atoms, which end their change on quitting
        /// only when it is set. The distance atom ends its change without looking at it.
        /// </summary>
        public bool m_isForceFinish;

        public override bool IsNeedStart(float sqrDistNoY) => true;
        public override bool IsNeedUpdate(float sqrDistNoY) => m_canExtuce && m_camera != null;

        /// <summary>Whether there is something to ask of the camera (a value list, an animation name).</summary>
        protected virtual bool HasWork => true;

        /// <summary>
        /// Called from Init once the camera and the model are both found, so overrides may use
        /// m_camera without a null check.
        /// </summary>
        protected abstract void Ask(SkillCameralModel model);

        /// <summary>
        /// Called only for an atom that has reached its finished state and has a model. The default
        /// leaves the change to run out in the model.
        /// </summary>
        protected virtual void Quit(SkillCameralModel model) { }

        public override void Init()
        {
            // Clear the last run's results first, because Init can return early. A camera left
            // over from before would keep IsNeedUpdate true and let the quit reach a model that
            // this run never asked.
            m_camera = null;
            m_cameraModel = null;
            m_canExtuce = SkillCommon.CanShackeCameraByActor(ActorOwner);
            if (!m_canExtuce || !HasWork) return;
            // The cast gives null for any other kind of camera, and the atom then stays idle.
            m_camera = SkillCommon.GetBaseCameraByActor(ActorOwner) as FullView3DCamera;
            if (m_camera == null) return;
            m_cameraModel = m_camera.TryGetAdditionModel(ICameraModelType.Skill) as SkillCameralModel;
            if (m_cameraModel != null) Ask(m_cameraModel);
        }

        /// <summary>
        /// Nothing is done per update: Ask has already passed the values and times to the model.
        /// </summary>
        public override bool Update_impl(float fEclipseTime) => true;

        public override void NeedExcuteIfQuit()
        {
            // An atom that quits in any state but finished leaves its change with the model
            // untouched.
            if (!m_canExtuce || m_camera == null || m_state != ePropertyState.ePropertyState_Finish) return;
            if (m_cameraModel != null) Quit(m_cameraModel);
        }

        /// <summary>
        /// Only loaded settings are cleared here; the camera, model and permission are renewed by
        /// each Init.
        /// </summary>
        protected override void ResetLoaded()
        {
            base.ResetLoaded();
            m_isForceFinish = false;
        }

        /// <summary>
        /// The copy runs from this atom into sp2, not the other way round. The exact type must
        /// match, so a field-of-view atom never fills a distance-list atom although both share a
        /// base class.
        /// </summary>
        public override void CopyData(SkillProperty sp2)
        {
            base.CopyData(sp2);
            if (sp2 is SkillCameraAtom d && sp2.GetType() == GetType()) d.m_isForceFinish = m_isForceFinish;
        }

        /// <summary>Numbers separated by ";", empty entries skipped; null for an empty text.</summary>
        public static float[]? ParseList(string? text)
        {
            if (string.IsNullOrEmpty(text)) return null;
            var parts = text.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            var list = new List<float>(parts.Length);
            // An entry that is not a number is dropped without leaving a gap, so later ones move
            // up: "60;x;45" gives 60 and 45. Parsing uses Inv rather than the machine's culture,
            // so the result does not depend on local settings.
            foreach (var p in parts)
                if (float.TryParse(p, System.Globalization.NumberStyles.Float, Inv, out float v)) list.Add(v);
            // A text with no usable number also gives null, so callers need to test only for null
            // and never for an empty array.
            return list.Count == 0 ? null : list.ToArray();
        }
    }

    /// <summary>Changes the camera distance by half of its value over the atom's span.</summary>
    public class DistanceForCameraProperty : SkillCameraAtom
    {
        public const string ChangeDistanceInt = "changeDistance";
        public const string SpeedInt = "speed";

        /// <summary>
        /// The camera's distance at the moment of asking. It belongs to one run and is neither
        /// saved nor copied.
        /// </summary>
        public float m_originalDistance;
        public float m_changeDistance;
        public float m_speedFirst;

        protected override void Ask(SkillCameralModel model)
        {
            m_originalDistance = m_camera!.distance;
            // The target is relative to where the camera stands now: at distance 10 with a change
            // of 4 the model is asked for 12, and with -4 for 8. The span is the atom's own
            // length, finish minus start.
            model.StartChangeDistance(m_originalDistance + m_changeDistance * 0.5f, m_fFinishTime - m_fStartTime);
        }

        protected override void Quit(SkillCameralModel model) => model.ForceEndChangeDistance(true);

        /// <summary>
        /// Same direction as CopyData: this atom is the source and the argument is filled.
        /// </summary>
        public void Copy(SkillProperty other) => CopyData(other);

        protected override void ResetLoaded()
        {
            base.ResetLoaded();
            m_changeDistance = m_speedFirst = 0f;
        }

        public override void CopyData(SkillProperty sp2)
        {
            base.CopyData(sp2);
            // The base part has already been copied by now; only the fields of this class depend
            // on the type test.
            if (sp2 is not DistanceForCameraProperty d || sp2.GetType() != GetType()) return;
            d.m_changeDistance = m_changeDistance;
            d.m_speedFirst = m_speedFirst;
        }

        public override void Load(XmlElement e)
        {
            base.Load(e);
            m_changeDistance = XMLHelper.GetValueWithFloat(e, ChangeDistanceInt);
            m_speedFirst = XMLHelper.GetValueWithFloat(e, SpeedInt);
        }

        public override XmlElement? Save(XmlDocument doc, XmlNode parent)
        {
            var e = base.Save(doc, parent);
            // The base can decline to write an element, in which case there is nothing to hang
            // attributes on and null is passed up.
            if (e == null) return null;
            e.SetAttribute(ChangeDistanceInt, Text(m_changeDistance));
            e.SetAttribute(SpeedInt, Text(m_speedFirst));
            return e;
        }

        public override void SaveBin(SkillBinWriter w)
        {
            base.SaveBin(w);
            w.Float(ChangeDistanceInt, m_changeDistance);
            w.Float(SpeedInt, m_speedFirst);
        }

        public override void LoadBin(byte[] d, ref int i, ref int l, int etype)
        {
            base.LoadBin(d, ref i, ref l, etype);
            // No field name is passed when reading, so the order here must mirror SaveBin exactly:
            // base fields, change, speed. Swapping two floats would load without an error and
            // exchange their values.
            m_changeDistance = ReadFloat(d, ref i, ref l);
            m_speedFirst = ReadFloat(d, ref i, ref l);
        }
    }

    /// <summary>Tilts the camera to a pitch with enter, hold and exit times (fractions of the skill length).</summary>
    public class PitchAngleForCameraProperty : SkillCameraAtom
    {
        public const string PitchAngleStr = "pitchAngle";
        public const string EnterTimeStr = "enterTime";
        public const string DuraTimeStr = "duraTime";
        public const string ExitTimeStr = "exitTime";

        public float m_pitchAngle;
        /// <summary>
        /// These go to the model. They equal the loaded fractions until SetSkillLen multiplies them
        /// by the skill length.
        /// </summary>
        public float m_enterTime, m_duraTime, m_exitTime;
        // the loaded fractions, so that scaling twice does not compound
        float m_origEnter, m_origDura, m_origExit;

        public override void SetSkillLen(float fLen)
        {
            base.SetSkillLen(fLen);
            // The product starts from the loaded fraction each time: 0.25 gives 0.5 for a length
            // of 2, and a later call with length 4 gives 1, not 2.
            m_enterTime = m_origEnter * fLen;
            m_duraTime = m_origDura * fLen;
            m_exitTime = m_origExit * fLen;
        }

        protected override void Ask(SkillCameralModel model) => model.StartChangePitchAngle(m_pitchAngle, m_enterTime, m_duraTime, m_exitTime);

        protected override void Quit(SkillCameralModel model)
        {
            // Without the flag the tilt plays out its own exit time. With it, the model is looked
            // up afresh from the camera, and nothing happens if the lookup now gives none.
            if (!m_isForceFinish) return;
            (m_camera!.TryGetAdditionModel(ICameraModelType.Skill) as SkillCameralModel)?.ForceEndChangePitchAngle();
        }

        /// <summary>
        /// The one place that sets a fraction and its working time together, used by loading,
        /// copying and resetting so that the two cannot drift apart.
        /// </summary>
        void Loaded(float angle, float enter, float dura, float exit)
        {
            m_pitchAngle = angle;
            m_enterTime = m_origEnter = enter;
            m_duraTime = m_origDura = dura;
            m_exitTime = m_origExit = exit;
        }

        protected override void ResetLoaded()
        {
            base.ResetLoaded();
            Loaded(0f, 0f, 0f, 0f);
        }

        public override void CopyData(SkillProperty sp2)
        {
            base.CopyData(sp2);
            // The fractions are passed rather than the scaled times, so the copy needs its own
            // SetSkillLen before it starts.
            if (sp2 is PitchAngleForCameraProperty d && sp2.GetType() == GetType()) d.Loaded(m_pitchAngle, m_origEnter, m_origDura, m_origExit);
        }

        public override void Load(XmlElement e)
        {
            base.Load(e);
            Loaded(XMLHelper.GetValueWithFloat(e, PitchAngleStr), XMLHelper.GetValueWithFloat(e, EnterTimeStr),
                XMLHelper.GetValueWithFloat(e, DuraTimeStr), XMLHelper.GetValueWithFloat(e, ExitTimeStr));
            m_isForceFinish = XMLHelper.GetValueWithBool(e, IsForceFinishStr);
        }

        public override XmlElement? Save(XmlDocument doc, XmlNode parent)
        {
            var e = base.Save(doc, parent);
            if (e == null) return null;
            e.SetAttribute(PitchAngleStr, Text(m_pitchAngle));
            // Fractions are written, not scaled times. Saving 0.5 where 0.25 was loaded would make
            // the next load scale it a second time.
            e.SetAttribute(EnterTimeStr, Text(m_origEnter));
            e.SetAttribute(DuraTimeStr, Text(m_origDura));
            e.SetAttribute(ExitTimeStr, Text(m_origExit));
            e.SetAttribute(IsForceFinishStr, Text(m_isForceFinish));
            return e;
        }

        public override void SaveBin(SkillBinWriter w)
        {
            base.SaveBin(w);
            w.Float(PitchAngleStr, m_pitchAngle);
            w.Float(EnterTimeStr, m_origEnter);
            w.Float(DuraTimeStr, m_origDura);
            w.Float(ExitTimeStr, m_origExit);
            w.Bool(IsForceFinishStr, m_isForceFinish);
        }

        public override void LoadBin(byte[] d, ref int i, ref int l, int etype)
        {
            base.LoadBin(d, ref i, ref l, etype);
            // Declarators run from left to right and each read advances i and l, so this line
            // reads in the order in which SaveBin writes.
            float a = ReadFloat(d, ref i, ref l), en = ReadFloat(d, ref i, ref l), du = ReadFloat(d, ref i, ref l), ex = ReadFloat(d, ref i, ref l);
            Loaded(a, en, du, ex);
            m_isForceFinish = ReadBool(d, ref i, ref l);
        }
    }

    /// <summary>
    /// A list of camera values keyed at times (fractions of the skill length); the field of view and the stepped
    /// distance differ only in the value's name and the model's operations.
    /// </summary>
    public abstract class KeyListForCameraProperty : SkillCameraAtom
    {
        public const string ChangeTimeStr = "changeTime";

        public readonly List<double> m_listData = new();
        public string? m_changeValues;
        public string? m_changeTime;
        /// <summary>
        /// Null when the text is empty or holds no number; HasWork is then false and Init does not
        /// even look for the camera.
        /// </summary>
        public float[]? m_changeValueArry;
        public float[]? m_changeTimeArry;
        /// <summary>
        /// The key times after scaling, in an array as long as m_changeTimeArry, or null when there
        /// are no times.
        /// </summary>
        public float[]? m_changeTimeArryReal;
        /// <summary>
        /// Id of the change asked for in this run, 0 before Ask. The quit uses it to end that
        /// change by id.
        /// </summary>
        public uint m_timeID;

        /// <summary>
        /// Names the value list in both XML and the binary writer, so each derived class stores it
        /// under its own key.
        /// </summary>
        protected abstract string ValuesAttribute { get; }

        protected override bool HasWork => m_changeValueArry != null;

        public float[]? InitStr(string? text) => ParseList(text);

        /// <summary>
        /// Rebuilds the arrays from the two texts and must be called whenever either text changes.
        /// The texts are the stored form; the arrays are never saved.
        /// </summary>
        public void InitData()
        {
            m_changeValueArry = InitStr(m_changeValues);
            m_changeTimeArry = InitStr(m_changeTime);
            // Starts out as zeros. Until SetSkillLen fills it, each key would be due at time 0.
            m_changeTimeArryReal = m_changeTimeArry == null ? null : new float[m_changeTimeArry.Length];
        }

        public override void SetSkillLen(float fLen)
        {
            base.SetSkillLen(fLen);
            if (m_changeTimeArry == null || m_changeTimeArryReal == null) return;
            // The scaled array is overwritten in place from the untouched fractions: "0;0.5;1"
            // with a length of 2 gives 0, 1 and 2, and a repeated call does not compound.
            for (int i = 0; i < m_changeTimeArry.Length; i++) m_changeTimeArryReal[i] = m_changeTimeArry[i] * fLen;
        }

        public override void Init()
        {
            // This must come before base.Init, which calls Ask and so assigns the new id; clearing
            // afterwards would lose it.
            m_timeID = 0;
            base.Init();
        }

        protected override void ResetLoaded()
        {
            base.ResetLoaded();
            m_changeValues = m_changeTime = null;
            m_changeValueArry = m_changeTimeArry = m_changeTimeArryReal = null;
        }

        public override void CopyData(SkillProperty sp2)
        {
            base.CopyData(sp2);
            if (sp2 is not KeyListForCameraProperty d || sp2.GetType() != GetType()) return;
            d.m_changeValues = m_changeValues;
            d.m_changeTime = m_changeTime;
            // The copy parses the texts itself and so owns its arrays. Its scaled times are zero
            // until its own SetSkillLen.
            d.InitData();
        }

        public override void Load(XmlElement e)
        {
            base.Load(e);
            m_changeValues = XMLHelper.GetValueWithString(e, ValuesAttribute);
            m_changeTime = XMLHelper.GetValueWithString(e, ChangeTimeStr);
            m_isForceFinish = XMLHelper.GetValueWithBool(e, IsForceFinishStr);
            InitData();
        }

        public override XmlElement? Save(XmlDocument doc, XmlNode parent)
        {
            var e = base.Save(doc, parent);
            if (e == null) return null;
            // Null is stored as an empty text. ParseList gives null for both, so the round trip
            // does not change how the atom behaves.
            e.SetAttribute(ValuesAttribute, m_changeValues ?? "");
            e.SetAttribute(ChangeTimeStr, m_changeTime ?? "");
            e.SetAttribute(IsForceFinishStr, Text(m_isForceFinish));
            return e;
        }

        public override void SaveBin(SkillBinWriter w)
        {
            base.SaveBin(w);
            w.String(ValuesAttribute, m_changeValues ?? "");
            w.String(ChangeTimeStr, m_changeTime ?? "");
            w.Bool(IsForceFinishStr, m_isForceFinish);
        }

        public override void LoadBin(byte[] d, ref int i, ref int l, int etype)
        {
            base.LoadBin(d, ref i, ref l, etype);
            m_changeValues = ReadString(d, ref i, ref l);
            m_changeTime = ReadString(d, ref i, ref l);
            m_isForceFinish = ReadBool(d, ref i, ref l);
            // Both texts have to be read before this, since the arrays are built from them.
            InitData();
        }
    }

    /// <summary>Runs a list of field-of-view keys.</summary>
    public class FovForCameraProperty : KeyListForCameraProperty
    {
        public const string ChangeFovStr = "changeFov";

        protected override string ValuesAttribute => ChangeFovStr;

        protected override void Ask(SkillCameralModel model)
        {
            // Take the id before asking and keep it, because the quit can name this change only by
            // the same id.
            m_timeID = SkillChangeIds.Next();
            model.StartChangeFov(m_timeID, m_changeValueArry, m_changeTimeArryReal);
        }

        protected override void Quit(SkillCameralModel model)
        {
            // Ends just the change started under this id. Without the flag the keys run on in the
            // model after the atom has quit.
            if (m_isForceFinish && m_timeID != 0) model.ForceEndChangeFov(m_timeID);
        }
    }

    /// <summary>Runs a list of camera distance keys.</summary>
    public class DisArrayForCameraProperty : KeyListForCameraProperty
    {
        public const string ChangeDisStr = "changeDis";

        protected override string ValuesAttribute => ChangeDisStr;

        protected override void Ask(SkillCameralModel model)
        {
            // Ids come from the same sequence as the field-of-view changes, while start and end go
            // through the model's separate distance-list calls.
            m_timeID = SkillChangeIds.Next();
            model.StartChangeDisArray(m_timeID, m_changeValueArry, m_changeTimeArryReal);
        }

        protected override void Quit(SkillCameralModel model)
        {
            if (m_isForceFinish && m_timeID != 0) model.ForceEndChangeDisArray(m_timeID);
        }
    }

    /// <summary>Moves the camera's look point along a named animation.</summary>
    public class LookPointForCameraProperty : SkillCameraAtom
    {
        public const string animationNameStr = "animationName";
        /// <summary>
        /// The spelling is part of the stored data. Correcting it would leave existing XML files
        /// with an attribute that is no longer found.
        /// </summary>
        public const string druaTimeStr = "druaTime";

        public string? m_animationName;
        public float m_druaTime;

        protected override bool HasWork => !string.IsNullOrEmpty(m_animationName);

        /// <summary>
        /// The time goes out as loaded: this class does not scale it by the skill length, unlike
        /// the pitch and key-list times.
        /// </summary>
        protected override void Ask(SkillCameralModel model) => model.StartChangeLookPoint(m_animationName, m_druaTime);

        protected override void Quit(SkillCameralModel model)
        {
            if (m_isForceFinish) model.ForceEndChangeLookPoint();
        }

        protected override void ResetLoaded()
        {
            base.ResetLoaded();
            m_animationName = null;
            m_druaTime = 0f;
        }

        public override void CopyData(SkillProperty sp2)
        {
            base.CopyData(sp2);
            if (sp2 is not LookPointForCameraProperty d || sp2.GetType() != GetType()) return;
            d.m_animationName = m_animationName;
            d.m_druaTime = m_druaTime;
        }

        public override void Load(XmlElement e)
        {
            base.Load(e);
            m_animationName = XMLHelper.GetValueWithString(e, animationNameStr);
            m_druaTime = XMLHelper.GetValueWithFloat(e, druaTimeStr);
            m_isForceFinish = XMLHelper.GetValueWithBool(e, IsForceFinishStr);
        }

        public override XmlElement? Save(XmlDocument doc, XmlNode parent)
        {
            var e = base.Save(doc, parent);
            if (e == null) return null;
            e.SetAttribute(animationNameStr, m_animationName ?? "");
            e.SetAttribute(druaTimeStr, Text(m_druaTime));
            e.SetAttribute(IsForceFinishStr, Text(m_isForceFinish));
            return e;
        }

        public override void SaveBin(SkillBinWriter w)
        {
            base.SaveBin(w);
            w.String(animationNameStr, m_animationName ?? "");
            w.Float(druaTimeStr, m_druaTime);
            w.Bool(IsForceFinishStr, m_isForceFinish);
        }

        public override void LoadBin(byte[] d, ref int i, ref int l, int etype)
        {
            base.LoadBin(d, ref i, ref l, etype);
            // Name, time, flag: the same order as in SaveBin, as the reads go by position.
            m_animationName = ReadString(d, ref i, ref l);
            m_druaTime = ReadFloat(d, ref i, ref l);
            m_isForceFinish = ReadBool(d, ref i, ref l);
        }
    }

    /// <summary>The hero's zoom: in at the start, out at a set skill time, finished at the end.</summary>
    public class ZoomCameraProperty : SkillProperty
    {
        public const string HoldEndAttributeStr = "zoomOutBegin";

        /// <summary>
        /// Working time for the zoom-out, compared with the elapsed time in Update_impl. Zero or
        /// less means no zoom-out before the end.
        /// </summary>
        public float m_fZoonOutBegin;
        /// <summary>
        /// True while the zoom-out is still to come, so it marks pending work and not a zoom that
        /// has happened.
        /// </summary>
        public bool m_bZoomOut;
        // the loaded fraction, so that scaling twice does not compound
        float m_origZoomOutBegin;

        public override bool IsNeedStart(float sqrDistNoY) => ActorOwner?.m_IsHero == true;
        public override bool IsNeedUpdate(float sqrDistNoY) => true;

        public override void SetSkillLen(float fLen)
        {
            base.SetSkillLen(fLen);
            m_fZoonOutBegin = m_origZoomOutBegin * fLen;
        }

        public override void Init()
        {
            // Re-arm the zoom-out on each start, or a reused atom would zoom out only in its first
            // run.
            m_bZoomOut = true;
            if (ActorOwner?.m_IsHero == true) CameraZoomEffect.Instance.CameraZoomIn();
        }

        public override bool Update_impl(float fEclipseTime)
        {
            // With a fraction of 0.5 and a skill length of 2, the first update past 1 zooms out.
            // The flag then blocks later updates, which also meet the time test.
            if (m_fZoonOutBegin > 0f && fEclipseTime > m_fZoonOutBegin && m_bZoomOut)
            {
                if (ActorOwner?.m_IsHero == true) CameraZoomEffect.Instance.CameraZoomOut();
                m_bZoomOut = false;
            }
            return true;
        }

        public override void NeedExcuteIfQuit()
        {
            // Runs whatever state the atom is in, so a skill broken off before the zoom-out still
            // finishes the effect.
            if (ActorOwner?.m_IsHero == true) CameraZoomEffect.Instance.Finish();
        }

        protected override void ResetLoaded()
        {
            base.ResetLoaded();
            m_fZoonOutBegin = m_origZoomOutBegin = 0f;
        }

        public override void CopyData(SkillProperty sp2)
        {
            base.CopyData(sp2);
            // Both fields of the copy take the fraction, so it is unscaled until its own
            // SetSkillLen.
            if (sp2 is ZoomCameraProperty d && sp2.GetType() == GetType()) d.m_fZoonOutBegin = d.m_origZoomOutBegin = m_origZoomOutBegin;
        }

        public override void Load(XmlElement e)
        {
            base.Load(e);
            m_fZoonOutBegin = m_origZoomOutBegin = XMLHelper.GetValueWithFloat(e, HoldEndAttributeStr);
        }

        public override XmlElement? Save(XmlDocument doc, XmlNode parent)
        {
            var e = base.Save(doc, parent);
            // The fraction is stored, never the scaled time, so that a saved atom can be loaded
            // and scaled again.
            e?.SetAttribute(HoldEndAttributeStr, Text(m_origZoomOutBegin));
            return e;
        }

        public override void SaveBin(SkillBinWriter w)
        {
            base.SaveBin(w);
            w.Float(HoldEndAttributeStr, m_origZoomOutBegin);
        }

        public override void LoadBin(byte[] d, ref int i, ref int l, int etype)
        {
            base.LoadBin(d, ref i, ref l, etype);
            m_fZoonOutBegin = m_origZoomOutBegin = ReadFloat(d, ref i, ref l);
        }
    }

    /// <summary>
    /// These empty classes give each atom a named factory type; all behaviour comes from
    /// SkillPropertyFactory.
    /// </summary>
    public sealed class DistanceForCameraFactory : SkillPropertyFactory<DistanceForCameraProperty> { }
    public sealed class PitchAngleForCameraFactory : SkillPropertyFactory<PitchAngleForCameraProperty> { }
    public sealed class FovForCameraFactory : SkillPropertyFactory<FovForCameraProperty> { }
    public sealed class LookPointForCameraFactory : SkillPropertyFactory<LookPointForCameraProperty> { }
    public sealed class DisArrayForCameraFactory : SkillPropertyFactory<DisArrayForCameraProperty> { }
    public sealed class ZoomCamereFactory : SkillPropertyFactory<ZoomCameraProperty> { }
}
