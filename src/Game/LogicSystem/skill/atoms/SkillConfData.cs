/*
 * Holds one skill's timing values and atoms, and carries them between files, templates, pooled
 * copies and running casts. Load and LoadBIN fill a container, while ToBin, ToXml and ToSrvXml
 * write it out. Clone copies a template into a container that Enter, Update, OnMessage and Exit
 * then drive by passing the calls on to its atoms. Lookups by order read an attack atom to choose
 * a hit skill and to fill a hit's record. Recovery ends the cycle: the atoms return to their pool
 * and, in binary mode, the container is offered to SkillCfgDataMgr, so its holder must let go of
 * it.
 */
using System.Text;
using System.Xml;
using dataconfig;
using Engine;
using NS_DataCenter;

namespace NS_SkillSys
{
    /// <summary>The base of the skill editor's data objects.</summary>
    public class EditorElementBase
    {
    }

    /// <summary>A skill's common timing values, in seconds (the last three as shares of the action length).</summary>
    public class SkillCommonData : EditorElementBase
    {
        /// <summary>
        /// The binary form stores these four as int16 hundredths, so finer digits are lost in
        /// writing: 1.239 is stored as 123.
        /// </summary>
        public float coolTime;
        public float inputBreak;
        public float changeTime;
        public float inputEndTime;
    }

    /// <summary>
    /// One skill's action data: its common values and its atoms in file order. A container either holds a template
    /// loaded from a file (never run) or a copy of one, bound to one cast; it owns its atoms and returns them to the
    /// atom pool.
    /// </summary>
    public class SkillConfData
    {
        public const string RootElement = "Skill";
        public const string XmlFolder = "LocalConfig/Spell/ActionData/XML/";
        public const string BinFolder = "LocalConfig/Spell/ActionData/BIN/";
        /// <summary>
        /// Load, ToBin and ToXml share this index order. LoadBIN repeats the names as case labels,
        /// so a change here has to be made there too.
        /// </summary>
        static readonly string[] s_commonNames = { "coolTime", "inputBreak", "changeTime", "inputEndTime" };

        public SkillCommonData m_commonData = new();
        public readonly List<SkillProperty> m_lstSkillProperty = new();
        public uint ID;
        // waits in the manager's container pool
        internal bool m_inPool;

        static bool IsRelease => BuildManifestUtility.GetBuildManifest().IsReleaseVer;

        /// <summary>
        /// Silent in release builds. Errors that have to show in every build go to ReleaseLogger
        /// directly.
        /// </summary>
        static void DevError(string text)
        {
            if (!IsRelease) ReleaseLogger.LogError("Skill", 2, "Admin", text);
        }

        /// <summary>The XML settings of every skill file: no document type, no outside references.</summary>
        public static readonly XmlReaderSettings ReaderSettings = new() { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };

        /// <summary>Parses skill XML text; null (logged) when it is not well-formed.</summary>
        public static XmlDocument? ParseXml(string text, string what)
        {
            try
            {
                var doc = new XmlDocument { XmlResolver = null };
                // Text with a document type also ends as null, since the settings prohibit it and
                // the reader throws an XmlException. Exceptions of other kinds pass on to the
                // caller.
                using var reader = XmlReader.Create(new StringReader(text), ReaderSettings);
                doc.Load(reader);
                return doc;
            }
            catch (Exception e) when (e is XmlException or ArgumentException)
            {
                ReleaseLogger.LogError("Skill", 2, "Admin", "skill config error:" + what + " (" + e.Message + ")");
                return null;
            }
        }

        // ---- loading ----

        public bool Load(XmlDocument? doc)
        {
            // A null document leaves the container as it was. With a document, the old atoms are
            // given back first, so loading twice does not add up two sets.
            if (doc == null) return false;
            RecoveryProperty();
            var root = doc.DocumentElement;
            // A wrong root is logged but does not stop the loading: the common values keep what
            // they held and the atoms are still read.
            if (root != null && root.Name == RootElement)
            {
                m_commonData.coolTime = XMLHelper.GetValueWithFloat(root, s_commonNames[0]);
                m_commonData.inputBreak = XMLHelper.GetValueWithFloat(root, s_commonNames[1]);
                m_commonData.changeTime = XMLHelper.GetValueWithFloat(root, s_commonNames[2]);
                m_commonData.inputEndTime = XMLHelper.GetValueWithFloat(root, s_commonNames[3]);
            }
            else ReleaseLogger.LogError("Skill", 2, "Admin", "skill config error: the root is not " + RootElement);
            // Finds the atom elements at any depth and in document order, not only those directly
            // below the root.
            var atoms = doc.GetElementsByTagName(SkillProperty.AtomElement);
            foreach (XmlNode node in atoms)
            {
                if (node is not XmlElement e) continue;
                int type = XMLHelper.GetValueWithInt(e, SkillProperty.TypeAttribueStr);
                var sp = SkillProperty.CreateSkillPropertyByType(type);
                // An unknown kind costs only its own atom, because each element is closed in
                // itself. LoadBIN cannot go on in this way.
                if (sp == null)
                {
                    DevError("SkillProperty is null===" + KindName(type));
                    continue;
                }
                sp.Load(e);
                sp.RegisterPropertyEvent();
                m_lstSkillProperty.Add(sp);
            }
            // True means that a document was there, not that its root was right or that each atom
            // was read.
            return true;
        }

        static string KindName(int type) => Enum.IsDefined(typeof(eSkillPro), type) ? ((eSkillPro)type).ToString() : type.ToString();

        /// <summary>Reads the binary form of a skill file by name (the packaged one unless a patch holds it).</summary>
        public void LoadBIN(string fileName)
        {
            var path = BinFolder + fileName;
            // A refused name takes the same way as a missing file: the container stays unchanged,
            // and the error is logged only outside release builds.
            var bytes = SkillCfgDataMgr.IsSafeName(fileName) ? Zorv.BundleConfig.LoadConfigFile(path, "bytes") : null;
            if (bytes == null)
            {
                DevError("can find skill config:" + path);
                return;
            }
            LoadBIN(bytes, fileName);
        }

        /// <summary>
        /// Reads the binary form. A record that runs past the end, a name over 127 bytes or an atom kind without a
        /// factory stops the reading there (logged); the atoms read before stay.
        /// </summary>
        public void LoadBIN(byte[] data, string fileName)
        {
            // The helpers move both numbers on by reference, and their sum is taken as the next
            // unread byte. Unlike Load, this does not clear the list first, so the atoms read are
            // added to those already there.
            int index = 0, preLength = 0;
            while (index + preLength < data.Length)
            {
                // Set back to null for each record, so the catch below sees only the atom being
                // read now and never gives back one that is already in the list.
                SkillProperty? reading = null;
                try
                {
                    var name = BinHelper.LoadBinName(data, ref index, ref preLength, SkillProperty.MaxBinName);
                    // Common values are recognized by name, so they may come in any order; one
                    // that is absent leaves the container's value as it was.
                    switch (name)
                    {
                        case "coolTime": m_commonData.coolTime = BinHelper.LoadBinShortToFloatValue(data, ref index, ref preLength); break;
                        case "inputBreak": m_commonData.inputBreak = BinHelper.LoadBinShortToFloatValue(data, ref index, ref preLength); break;
                        case "changeTime": m_commonData.changeTime = BinHelper.LoadBinShortToFloatValue(data, ref index, ref preLength); break;
                        case "inputEndTime": m_commonData.inputEndTime = BinHelper.LoadBinShortToFloatValue(data, ref index, ref preLength); break;
                        case SkillProperty.TypeAttribueStr:
                            int type = BinHelper.LoadBinShortValue(data, ref index, ref preLength);
                            reading = SkillProperty.CreateSkillPropertyByType(type);
                            // The atom's own LoadBin decides how many bytes belong to it. Without
                            // a factory nothing tells where the next atom begins, so the reading
                            // ends here.
                            if (reading == null)
                            {
                                DevError(string.Format("技能原子{0}不存在，请战斗策划检查{1}xml配置", type, fileName));
                                return;
                            }
                            reading.LoadBin(data, ref index, ref preLength, type);
                            // Events are not registered here as they are in Load: the atoms of a
                            // template do not run, and ClonePropertyLst registers the copies.
                            m_lstSkillProperty.Add(reading);
                            break;
                    }
                }
                catch (Exception e) when (e is EndOfStreamException or InvalidDataException)
                {
                    // The half-read atom is not in the list yet, so RecoveryProperty of this
                    // container would miss it; it has to go back to the pool here.
                    if (reading != null) SkillProperty.RecoveryProperty(reading);
                    ReleaseLogger.LogError("Skill", 2, "Admin", "skill file " + fileName + " is damaged at byte " + index + ": " + e.Message);
                    return;
                }
            }
        }

        // ---- writing ----

        /// <summary>The binary form of this container.</summary>
        public byte[] ToBin()
        {
            var w = new SkillBinWriter();
            w.Common(s_commonNames[0], m_commonData.coolTime);
            w.Common(s_commonNames[1], m_commonData.inputBreak);
            w.Common(s_commonNames[2], m_commonData.changeTime);
            w.Common(s_commonNames[3], m_commonData.inputEndTime);
            foreach (var sp in m_lstSkillProperty) sp.SaveBin(w);
            return w.ToArray();
        }

        /// <summary>
        /// ToBin finishes before the file is touched. A time outside the int16 range or a text over
        /// 127 bytes throws there and leaves the existing file alone.
        /// </summary>
        public void SaveBIN(string path) => AtomicFile.WriteAllBytes(path, ToBin());

        /// <summary>The XML form of this container.</summary>
        public XmlDocument ToXml()
        {
            var doc = new XmlDocument();
            doc.AppendChild(doc.CreateXmlDeclaration("1.0", "utf-8", null));
            var root = doc.CreateElement(RootElement);
            // The invariant culture keeps the decimal point on every machine: 1.5 stays "1.5"
            // where a local format might give "1,5".
            root.SetAttribute(s_commonNames[0], m_commonData.coolTime.ToString(System.Globalization.CultureInfo.InvariantCulture));
            root.SetAttribute(s_commonNames[1], m_commonData.inputBreak.ToString(System.Globalization.CultureInfo.InvariantCulture));
            root.SetAttribute(s_commonNames[2], m_commonData.changeTime.ToString(System.Globalization.CultureInfo.InvariantCulture));
            root.SetAttribute(s_commonNames[3], m_commonData.inputEndTime.ToString(System.Globalization.CultureInfo.InvariantCulture));
            doc.AppendChild(root);
            foreach (var sp in m_lstSkillProperty) sp.Save(doc, root);
            return doc;
        }

        public void Save(string path) => AtomicFile.WriteAllBytes(path, XmlBytes(ToXml()));

        /// <summary>The server's extract: the atom count, the change and input-end times, the atoms' own elements and the reach.</summary>
        public XmlDocument ToSrvXml()
        {
            var doc = new XmlDocument();
            doc.AppendChild(doc.CreateXmlDeclaration("1.0", "utf-8", null));
            var root = doc.CreateElement(RootElement);
            doc.AppendChild(root);
            // Added before the atoms to hold its place at the top; its text is raised as elements
            // are written. Of three atoms, two of which return an element, it ends at "2".
            var count = Child(doc, root, "count", "0");
            Child(doc, root, "shorttime", Num(m_commonData.changeTime));
            Child(doc, root, "inputendtime", Num(m_commonData.inputEndTime));
            int written = 0, distance = 0;
            foreach (var sp in m_lstSkillProperty)
            {
                if (sp.SaveSrv(doc, root) != null) count.InnerText = (++written).ToString(System.Globalization.CultureInfo.InvariantCulture);
                // An atom that writes no element still counts for the reach. The largest value
                // wins, so 0, 5 and 3 give 5; if none is above 0, the distance element is left
                // out.
                distance = Math.Max(distance, sp.GetSrvPosDistance());
            }
            if (distance > 0) Child(doc, root, "distance", distance.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return doc;
        }

        public void SaveSrv(string path) => AtomicFile.WriteAllBytes(path, XmlBytes(ToSrvXml()));

        static string Num(float v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);

        static XmlElement Child(XmlDocument doc, XmlElement root, string name, string text)
        {
            var e = doc.CreateElement(name);
            e.InnerText = text;
            root.AppendChild(e);
            return e;
        }

        public static byte[] XmlBytes(XmlDocument doc)
        {
            using var ms = new MemoryStream();
            // The writer holds text back in a buffer, so it has to be disposed before ToArray or
            // the end of the document could be missing. UTF8Encoding(false) leaves out the byte
            // order mark.
            using (var w = XmlWriter.Create(ms, new XmlWriterSettings { Encoding = new UTF8Encoding(false), Indent = true }))
                doc.Save(w);
            return ms.ToArray();
        }

        // ---- the editor's conversions ----

        /// <summary>The editor's skill files and its server extracts, under the game's data folder.</summary>
        public const string EditorAssetsFolder = "/EditorAssets/";
        public const string ServerExtractFolder = "/Editor/SkillEdit/Backup/XmlForServer";

        /// <summary>Loads the editor's XML file "EditorAssets/path.xml" of the game's data folder.</summary>
        public bool Load(string path)
        {
            var file = Application.dataPath + EditorAssetsFolder + path + ".xml";
            ReleaseLogger.Log("Skill", 4, "Admin", "path=========================" + file);
            // A missing file takes the null way of the other overload: the result is false and the
            // container keeps its content.
            if (!File.Exists(file)) return Load((XmlDocument?)null);
            return Load(ParseXml(File.ReadAllText(file, Encoding.UTF8), file));
        }

        /// <summary>Writes each of the editor's XML files (paths without ".xml") as its binary form "binPath/name.bytes".</summary>
        public static void XMLToBIN(IEnumerable<string> pathLst, string binPath)
        {
            foreach (var raw in pathLst)
            {
                // "Boss\Fire" becomes "Boss/Fire", is loaded under that path and is written as
                // binPath/Fire.bytes. The folder part is dropped, so two paths with the same last
                // name write to the same file.
                var path = raw.Replace('\\', '/');
                var scd = new SkillConfData();
                // A file that does not load is skipped and the loop goes on, whereas an exception
                // from SaveBIN ends the whole run.
                if (scd.Load(path)) scd.SaveBIN(binPath + "/" + path[(path.LastIndexOf('/') + 1)..] + ".bytes");
                scd.RecoveryProperty();
            }
        }

        /// <summary>Writes this container as XML at <paramref name="path"/> and its server extract into the editor's backup folder.</summary>
        public void XMLToXMLForServer(string path) => XMLToXMLForServer(path, Application.dataPath + ServerExtractFolder);

        /// <summary>Writes this container as XML at <paramref name="path"/> and its server extract into <paramref name="serverFolder"/>.</summary>
        public void XMLToXMLForServer(string path, string serverFolder)
        {
            if (string.IsNullOrEmpty(path)) return;
            Save(path);
            // Replacing the slashes keeps the length, so the index found is valid in the unchanged
            // path. "out\Fire.bak.xml" gives "Fire.bak.xml", which is cut at its first dot, and
            // the extract becomes Fire.xml.
            var name = path[(path.Replace('\\', '/').LastIndexOf('/') + 1)..];
            int dot = name.IndexOf('.');
            Directory.CreateDirectory(serverFolder);
            SaveSrv(serverFolder + "/" + (dot < 0 ? name : name[..dot]) + ".xml");
        }

        // ---- copies and runs ----

        public SkillConfData Clone(SkillConfData? data)
        {
            // The target's atom list has to be empty, because ClonePropertyLst only appends.
            // Pooled containers meet this, as Recovery empties them before they are pooled.
            data ??= new SkillConfData();
            data.ID = ID;
            CloneCommonData(data);
            ClonePropertyLst(data);
            return data;
        }

        /// <summary>
        /// The values are copied one by one so that each container keeps its own SkillCommonData; a
        /// shared object would let a change in one cast reach the template.
        /// </summary>
        void CloneCommonData(SkillConfData data)
        {
            data.m_commonData.coolTime = m_commonData.coolTime;
            data.m_commonData.inputBreak = m_commonData.inputBreak;
            data.m_commonData.changeTime = m_commonData.changeTime;
            data.m_commonData.inputEndTime = m_commonData.inputEndTime;
        }

        void ClonePropertyLst(SkillConfData data)
        {
            foreach (var sp in m_lstSkillProperty)
            {
                var copy = sp.Clone();
                // An atom that gives no copy is left out, so positions in the copy can differ from
                // the template. Find atoms by m_nOrder, not by index.
                if (copy == null) continue;
                copy.RegisterPropertyEvent();
                data.m_lstSkillProperty.Add(copy);
            }
        }

        public void Enter()
        {
            foreach (var sp in m_lstSkillProperty) sp.Reset();
        }

        /// <summary>
        /// An atom must not add to or clear this list from its ForceFinish, since changing a list
        /// inside foreach throws. The same holds for Reset in Enter.
        /// </summary>
        public void Exit()
        {
            foreach (var sp in m_lstSkillProperty) sp.ForceFinish();
        }

        public void Update(float eclipseTime)
        {
            int n = m_lstSkillProperty.Count;
            // The count is taken before the loop, so atoms added during an update wait for the
            // next call. The second test covers a list that shrinks meanwhile, for example when an
            // atom's update ends the cast and RecoveryProperty clears it.
            for (int i = 0; i < n && i < m_lstSkillProperty.Count; i++) m_lstSkillProperty[i].Update(eclipseTime);
        }

        /// <summary>
        /// The atoms are asked in list order and the first that returns true ends the search; those
        /// after it do not get the message.
        /// </summary>
        public bool OnMessage(uint messageID, NS_Actor.StateVar? param)
        {
            foreach (var sp in m_lstSkillProperty)
                if (sp.SendMessage(messageID, param)) return true;
            return false;
        }

        /// <summary>
        /// If two atoms share an order, the first in the list wins. The hit lookups below rely on
        /// this method, so they see only that one.
        /// </summary>
        public SkillProperty? GetPropertyByOrder(int nOrder)
        {
            foreach (var sp in m_lstSkillProperty)
                if (sp.m_nOrder == nOrder) return sp;
            return null;
        }

        public void StopPropertyByType(eSkillPro type, float exceptStartTime)
        {
            // Ends only atoms that are running. The start time is compared exactly, so the caller
            // has to pass the unchanged m_fStartTime of the atom to spare; others of that type
            // with the same start time are spared too.
            foreach (var sp in m_lstSkillProperty)
                if (sp.m_skillProType == type && sp.m_state == ePropertyState.ePropertyState_Start && sp.m_fStartTime != exceptStartTime)
                    sp.ForceFinish();
        }

        /// <summary>
        /// From here on the container owns the atom, and RecoveryProperty will give it to the pool.
        /// Its events are not registered here.
        /// </summary>
        public void AddProperty(SkillProperty? sp)
        {
            if (sp != null) m_lstSkillProperty.Add(sp);
        }

        /// <summary>The hit skill that a hit of the attack atom of an order starts on a target of a kind (4 self, 3 friend, 2 enemy).</summary>
        public uint GetPropertyHitSkillID(int nOrder, int targetType, bool isPvp)
        {
            if (GetPropertyByOrder(nOrder) is not SkillAttackBaseProperty atk) return 0;
            // For an enemy the PvP skill goes first; otherwise Send2Srv chooses between
            // m_hitSkillID and GetHitSkillID4C. Any other target type gives 0, the same answer as
            // an order without an attack atom.
            return targetType switch
            {
                4 => atk.m_selfSkillID,
                3 => atk.m_friendSkillID,
                2 => isPvp ? atk.m_pvpEnemySkillID : SkillSys.Send2Srv ? atk.m_hitSkillID : atk.GetHitSkillID4C,
                _ => 0,
            };
        }

        /// <summary>The chain-lightning id of the scope atom of an order; 0 until the scope atoms exist.</summary>
        public int GetPropertyChainID(int nOrder) => GetPropertyByOrder(nOrder) is ISkillChainSource s ? s.ChainID : 0;

        /// <summary>Fills a hit's record from the attack atom of an order and rolls its death effect: 2 knock-back, 1 fly-away, 0 none.</summary>
        public int GetPropertySkillPassthroughInfo(SkillPassthroughInfo refPassThInfo, int nOrder, int targetType)
        {
            // Without an attack atom of this order the record stays untouched and the result is 0,
            // the same as for an atom without a death effect.
            if (GetPropertyByOrder(nOrder) is not SkillAttackBaseProperty atk) return 0;
            var r = refPassThInfo;
            r.hitDurationTime = atk.mHitDurationTime;
            r.hitDistance = atk.mHitDist;
            r.HitBackDirType = atk.HitBackDirType;
            r.HitBackExcuteServerPos = atk.HitBackExcuteServerPos;
            r.HitEffectName = atk.EffectName;
            r.HitEffectId = atk.EffectID;
            r.HitOtherEffectName = atk.OtherEffectName;
            r.LastTime = atk.EffectLastTime;
            r.HangingPoint = atk.EffectHangPoint;
            r.IsNotFollow = atk.EffectNotFollow;
            r.CamreraOffset = atk.EffectCameraOffset;
            r.DeathSpecialEffect = atk.DeathSpecialEffect;
            r.stateFilter = atk.m_stateFilter;
            // The result names the effect set on the atom, not the outcome of the roll; that is in
            // IsDeathHitback or IsHitFly. Only the fields of the chosen case are written, so the
            // others keep what the record held before.
            switch (atk.DeathEffectType)
            {
                case 2:
                    // The comparison is strict: a roll of 30 passes at a probability of 31 and
                    // fails at 30.
                    r.IsDeathHitback = SkillAttackBaseProperty.Rng.Range(1, 100) < atk.DeathEffectProbability;
                    r.DeathHitDistance = atk.DeathHitDist;
                    r.DeathHitDurationTime = atk.DeathHitDurationTime;
                    return 2;
                case 1:
                    r.IsHitFly = SkillAttackBaseProperty.Rng.Range(1, 100) < atk.DeathEffectProbability;
                    return 1;
                default:
                    return 0;
            }
        }

        public bool IsActionCanMove()
        {
            // The kind is tested besides the class, so an ActionSkillProperty of another kind does
            // not allow movement.
            foreach (var sp in m_lstSkillProperty)
                if (sp is ActionSkillProperty a && a.m_skillProType == eSkillPro.eSkillPro_Action && a.m_bCollisionMove) return true;
            return false;
        }

        /// <summary>
        /// Marks only the atoms present now, so call it after the container has been filled.
        /// </summary>
        public void SetPropertyPreCreate(bool isPreCreate)
        {
            foreach (var sp in m_lstSkillProperty) sp.isPreCreate = isPreCreate;
        }

        public void RecoveryProperty()
        {
            foreach (var sp in m_lstSkillProperty) SkillProperty.RecoveryProperty(sp);
            // The references have to go once the atoms are back in the pool, or this container
            // could drive atoms that another cast has taken. It also makes a second call do
            // nothing.
            m_lstSkillProperty.Clear();
        }

        public void Recovery()
        {
            // The atoms go first, so that the container waits empty for the next Clone. In XML
            // mode it is not pooled; in binary mode the manager ignores one that is already
            // waiting or that would exceed its limit.
            RecoveryProperty();
            if (SkillCfgDataMgr.BLoadBin) SkillCfgDataMgr.Instance.Recovery(this);
        }
    }

    /// <summary>What a scope atom tells of its chain lightning (the scope atoms implement it).</summary>
    public interface ISkillChainSource
    {
        int ChainID { get; }
    }
}
