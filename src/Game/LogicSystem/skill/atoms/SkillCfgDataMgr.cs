using System.Text;
using System.Xml;
using dataconfig;
using Engine;
using NS_DataCenter;

namespace NS_SkillSys
{
    /// <summary>A skill's template, loaded once from the binary form; casts get copies of it.</summary>
    public class SkillBuilderData
    {
        public SkillConfData? m_data;

        public void InitByPath(uint id, string path)
        {
            m_data = new SkillConfData { ID = id };
            m_data.LoadBIN(path);
        }

        public SkillConfData? CreateSkillConfData(SkillConfData? scd) => m_data?.Clone(scd);

        public void Recovery() { }

        public void ClearBuilderData() { }
    }

    /// <summary>
    /// Loads the skills' action files and hands each cast a pooled copy: one template per skill (or per variant with
    /// its own file) from the binary form, or, with <see cref="BLoadBin"/> off, a container parsed from the XML form
    /// (parsed documents are kept by file name).
    /// </summary>
    public class SkillCfgDataMgr
    {
        public const int MaxPooledContainers = 180;

        static SkillCfgDataMgr? s_instance;
        public static SkillCfgDataMgr Instance => s_instance ??= new SkillCfgDataMgr();

        public static bool BLoadBin = true;

        public readonly Dictionary<uint, SkillBuilderData> m_builder = new();
        public readonly Dictionary<string, XmlDocument> m_dict = new(StringComparer.Ordinal);
        public readonly List<SkillConfData> m_skillConfDatabuilder = new();
        public readonly List<SkillConfData> preloadSkill = new();

        static bool IsRelease => BuildManifestUtility.GetBuildManifest().IsReleaseVer;

        /// <summary>Whether a file name from a table stays inside the skill folders (no rooted name, no "..").</summary>
        public static bool IsSafeName(string? name)
        {
            if (string.IsNullOrEmpty(name)) return false;
            if (Path.IsPathRooted(name) || name.StartsWith('/') || name.StartsWith('\\') || name.Split('/', '\\').Contains("..") || name.Contains(':'))
            {
                ReleaseLogger.LogError("Skill", 2, "Admin", "Refused a skill file name outside its folder: " + name);
                return false;
            }
            return true;
        }

        public SkillConfData CreateSkillConfDataByPath(SkillConfig row, IReadOnlyList<int>? meanValue)
        {
            var variants = new SkillVariants(row, meanValue);
            if (BLoadBin)
            {
                uint key = variants.ActionFileKey;
                if (!m_builder.TryGetValue(key, out var builder))
                {
                    builder = new SkillBuilderData();
                    builder.InitByPath(row.nSkillID, variants.ActionFile.file);
                    m_builder[key] = builder;
                }
                var scd = TakeContainer();
                return builder.CreateSkillConfData(scd) ?? scd;
            }
            var data = new SkillConfData();
            data.Load(LoadXmlDoc(variants.ActionFile.file));
            return data;
        }

        internal SkillConfData TakeContainer()
        {
            int n = m_skillConfDatabuilder.Count;
            if (n == 0) return new SkillConfData();
            var scd = m_skillConfDatabuilder[n - 1];
            m_skillConfDatabuilder.RemoveAt(n - 1);
            scd.m_inPool = false;
            return scd;
        }

        // the atoms of a hit skill a copy's list has room for
        const int AtomRoom = 8;

        /// <summary>Tops the pooled containers up to <paramref name="count"/>, each with room for a hit skill's atoms.</summary>
        public void KeepContainers(int count)
        {
            if (!BLoadBin) return;
            for (int have = m_skillConfDatabuilder.Count; have < Math.Min(count, MaxPooledContainers); have++)
            {
                var scd = new SkillConfData();
                scd.m_lstSkillProperty.Capacity = AtomRoom;
                Recovery(scd);
            }
        }

        public XmlDocument? LoadXmlDoc(string name)
        {
            if (m_dict.TryGetValue(name, out var kept)) return kept;
            var path = SkillConfData.XmlFolder + name;
            bool safe = IsSafeName(name);
            byte[]? bytes = safe ? Zorv.BundleConfig.ReadPatchedFile(path + ".xml") : null;
            if (bytes == null && safe)
            {
                var asset = Resources.Load<TextAsset>(path);
                if (asset != null)
                {
                    bytes = asset.bytes;
                    Resources.UnloadAsset(asset);
                }
            }
            if (bytes == null)
            {
                if (!IsRelease) ReleaseLogger.LogError("Skill", 2, "Admin", "skill config error:" + path);
                return null;
            }
            var doc = SkillConfData.ParseXml(Encoding.UTF8.GetString(bytes), path);
            if (doc != null) m_dict[name] = doc;
            return doc;
        }

        public void PreLoadSkill(uint id, int count)
        {
            var row = ResBinData.Instance.GetSkillXlsData(id);
            if (row.Invalid()) return;
            preloadSkill.Clear();
            for (int i = 0; i < count; i++)
            {
                var scd = CreateSkillConfDataByPath(row, null);
                scd.SetPropertyPreCreate(true);
                preloadSkill.Add(scd);
            }
            if (preloadSkill.Count > 0)
            {
                PrepareHitPairs(row.nSkillID, preloadSkill[0]);
                PrepareScreenAtoms(preloadSkill[0]);
            }
            foreach (var scd in preloadSkill) scd.Recovery();
            preloadSkill.Clear();
        }

        // the (skill, order) pairs the skill's hits carry, boxed as its file is read ahead rather than at its first hit
        static void PrepareHitPairs(uint skillID, SkillConfData scd)
        {
            if (SkillSys.Instance is not { } sys) return;
            var atoms = scd.m_lstSkillProperty;
            for (int i = 0; i < atoms.Count; i++)
                if (atoms[i] is SkillAttackBaseProperty atk) sys.PrepareHitPair(skillID, atk.m_nOrder);
        }

        /// <summary>Whether a skill read ahead blurs the screen: each scene's main camera then readies its blur as
        /// the scene loads (<see cref="PrepareScreenEffects"/>).</summary>
        public static bool SkillsBlur { get; private set; }

        // a skill that blurs the screen readies the main camera's blur with it (made at its first cast otherwise)
        static void PrepareScreenAtoms(SkillConfData scd)
        {
            var atoms = scd.m_lstSkillProperty;
            for (int i = 0; i < atoms.Count; i++)
                if (atoms[i] is DimProperty)
                {
                    SkillsBlur = true;
                    PrepareScreenEffects();
                    return;
                }
        }

        /// <summary>Readies the main camera's screen effects that the skills read ahead use.</summary>
        public static void PrepareScreenEffects()
        {
            if (SkillsBlur && PostProcessLayer.instance is { } layer && layer) layer.PrepareRadialBlur();
        }

        public void Recovery(SkillConfData? scd)
        {
            if (scd == null || scd.m_inPool || m_skillConfDatabuilder.Count >= MaxPooledContainers) return;
            scd.m_inPool = true;
            m_skillConfDatabuilder.Add(scd);
        }

        public void UnInitialize()
        {
            m_builder.Clear();
            m_dict.Clear();
        }

        public void BeforeLoadScene() { }

        /// <summary>Forgets everything (a new world: tests, a restarted kernel).</summary>
        public static void ResetAll()
        {
            s_instance = null;
            SkillsBlur = false;
            BLoadBin = true;
        }
    }
}
