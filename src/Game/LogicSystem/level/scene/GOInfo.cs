using System.Globalization;
using System.Text;
using Engine;

namespace SceneLoad
{
    /// <summary>
    /// One streamed scene object: the asset copied, where its copy goes, and the lightmap data its renderer needs.
    /// Its text form is one record of the scene tree file.
    /// </summary>
    public sealed class GOInfo
    {
        /// <summary>Records made while the client runs; each takes the next number as its id.</summary>
        public static int GOINFO_NUM;

        public static readonly int s_GraySwitch = Shader.PropertyToID("_GraySwitch");
        public static readonly int s_Color = Shader.PropertyToID("_Color");
        public static readonly Color grayClr = new(0.25882354f, 0.25882354f, 0.25882354f, 1f);

        static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

        public readonly int infoid;
        public string Path = "";
        public Vector3 scale;
        public Quaternion Rotation;
        public Vector3 Position;
        public string Name = "";
        public Vector4 lightmapOffsetScale;
        public int lightmapIndex;
        public GameObject? Go;
        public MeshRenderer? meshRenderer;
        public Color mainClr;
        public MaterialPropertyBlock? prop;

        // the renderer this record turned grey, so a second switch does not remember the grey as the colour
        MeshRenderer? m_grayed;

        public GOInfo() => infoid = GOINFO_NUM++;

        public MaterialPropertyBlock GetProp() => prop ??= new MaterialPropertyBlock();

        static bool Live(GameObject? go) => go != null && go;

        // ---- text form ----

        /// <summary>The record's line: path, scale, rotation, position, lightmap scale-offset, lightmap index, name.</summary>
        public string ToStr()
        {
            if (Live(Go) && Go!.GetComponent<Renderer>() is { } r)
            {
                lightmapOffsetScale = r.lightmapScaleOffset;
                lightmapIndex = r.lightmapIndex;
            }
            var sb = new StringBuilder(96);
            sb.Append(Path).Append('|');
            Appand(sb, scale.X).Append(',');
            Appand(sb, scale.Y).Append(',');
            Appand(sb, scale.Z).Append('|');
            Appand(sb, Rotation.X).Append(',');
            Appand(sb, Rotation.Y).Append(',');
            Appand(sb, Rotation.Z).Append(',');
            Appand(sb, Rotation.W).Append('|');
            Appand(sb, Position.X).Append(',');
            Appand(sb, Position.Y).Append(',');
            Appand(sb, Position.Z).Append('|');
            AppandLightMapOffSet(sb, lightmapOffsetScale.X).Append(',');
            AppandLightMapOffSet(sb, lightmapOffsetScale.Y).Append(',');
            AppandLightMapOffSet(sb, lightmapOffsetScale.Z).Append(',');
            AppandLightMapOffSet(sb, lightmapOffsetScale.W).Append('|');
            sb.Append(string.Format(Inv, "{0:#}", lightmapIndex)).Append('|');
            sb.Append(Name).Append(';');
            return sb.ToString();
        }

        // a single's shortest text read back as a double, so rounding works on the digits the value shows
        static double Shown(float x) => double.Parse(x.ToString("R", Inv), Inv);

        /// <summary>Short number form: "0" for tiny values, else at most three decimals without a leading zero.</summary>
        public static StringBuilder Appand(StringBuilder sb, float x)
        {
            if (x * x < 9e-5f) return sb.Append('0');
            return sb.Append(NonEmpty(Shown(x).ToString("##.###", Inv)));
        }

        /// <summary>Long number form: up to nine decimals; a value that rounds to nothing is "0".</summary>
        public static StringBuilder AppandLightMapOffSet(StringBuilder sb, float x)
            => sb.Append(NonEmpty(Shown(x).ToString("##.#########", Inv)));

        static string NonEmpty(string s)
        {
            foreach (char c in s)
                if (c is >= '0' and <= '9') return s;
            return "0";
        }

        /// <summary>Sets field <paramref name="num"/> of <paramref name="go"/> from its text; a bad number raises a format error.</summary>
        public static GOInfo CreateByStr(string str, GOInfo go, int num)
        {
            switch (num)
            {
                case 0: go.Path = str; break;
                case 1: go.scale = ParseVector3(str); break;
                case 2: go.Rotation = ParseQuaternion(str); break;
                case 3: go.Position = ParseVector3(str); break;
                case 4: go.lightmapOffsetScale = ParseVector4(str); break;
                case 5: go.lightmapIndex = ParseInt(str); break;
                case 6: go.Name = CheckName(str); break;
            }
            return go;
        }

        /// <summary>An asset name is a name only: no folders, no way up, not rooted.</summary>
        static string CheckName(string s)
        {
            if (s.Contains("..", StringComparison.Ordinal) || s.IndexOfAny(new[] { '/', '\\', ':' }) >= 0)
                throw new FormatException("not an asset name: \"" + s + "\"");
            return s;
        }

        static float Number(string s)
        {
            if (float.TryParse(s, NumberStyles.Float, Inv, out var v)) return v;
            throw new FormatException("not a number: \"" + s + "\"");
        }

        public static Vector3 ParseVector3(string s)
        {
            var p = s.Split(',');
            if (p.Length != 3) return Vector3.Zero;
            return new Vector3(Number(p[0]), Number(p[1]), Number(p[2]));
        }

        static float OrZero(string s) => s.Length == 0 ? 0f : Number(s);

        public static Vector4 ParseVector4(string s)
        {
            var p = s.Split(',');
            if (p.Length != 4) return Vector4.Zero;
            return new Vector4(OrZero(p[0]), OrZero(p[1]), OrZero(p[2]), OrZero(p[3]));
        }

        public static Quaternion ParseQuaternion(string s)
        {
            var v = ParseVector4(s);
            return new Quaternion(v.X, v.Y, v.Z, v.W);
        }

        public static int ParseInt(string s)
        {
            if (s.Length == 0) return 0;
            if (int.TryParse(s, NumberStyles.Integer, Inv, out var v)) return v;
            throw new FormatException("not an integer: \"" + s + "\"");
        }

        // ---- grey switch ----

        /// <summary>Shows the live copy grey: its shader's switch on, else its colour set to the grey.</summary>
        public void SetRendererInfoSwitch()
        {
            if (!Live(Go)) return;
            meshRenderer = Go!.GetComponentInChildren<MeshRenderer>(true);
            if (meshRenderer == null || ReferenceEquals(m_grayed, meshRenderer)) return;
            var mat = meshRenderer.sharedMaterial;
            if (mat == null) return;
            var block = GetProp();
            if (mat.HasProperty("_GraySwitch"))
            {
                meshRenderer.GetPropertyBlock(block);
                block.SetFloat(s_GraySwitch, 1f);
            }
            else if (mat.HasProperty("_Color"))
            {
                mainClr = mat.GetColor(s_Color);
                meshRenderer.GetPropertyBlock(block);
                block.SetColor(s_Color, grayClr);
            }
            else return;
            meshRenderer.SetPropertyBlock(block);
            m_grayed = meshRenderer;
        }

        /// <summary>Undoes <see cref="SetRendererInfoSwitch"/> on the live copy.</summary>
        public void ResetRendererInfoSwitch()
        {
            if (!Live(Go) || meshRenderer == null || !meshRenderer) return;
            // a parked copy taken over from another record of its asset was never greyed for this one
            if (!ReferenceEquals(meshRenderer, m_grayed) || !meshRenderer.transform.IsChildOf(Go!.transform))
            {
                meshRenderer = Go!.GetComponentInChildren<MeshRenderer>(true);
                m_grayed = null;
                return;
            }
            var mat = meshRenderer.sharedMaterial;
            if (mat == null) return;
            var block = GetProp();
            meshRenderer.GetPropertyBlock(block);
            if (mat.HasProperty("_GraySwitch")) block.SetFloat(s_GraySwitch, 0f);
            else if (mat.HasProperty("_Color")) block.SetColor(s_Color, mainClr);
            else return;
            meshRenderer.SetPropertyBlock(block);
            m_grayed = null;
        }
    }

    /// <summary>One leaf's records as read from the scene tree file.</summary>
    public sealed class AreaGoInfo
    {
        public int leafID;
        public List<GOInfo> LstGoInfo = new();
    }

    /// <summary>The scene tree file: where it is looked for and its syntax.</summary>
    public static class SceneTreeFile
    {
        /// <summary>
        /// Reads the leaf sections and records of one text into <paramref name="areas"/>. A bad leaf id or number
        /// raises a format error that names the line.
        /// </summary>
        public static void Read(TextReader reader, List<AreaGoInfo> areas)
        {
            var buf = new StringBuilder(64);
            string? line;
            int lineNo = 0;
            while ((line = reader.ReadLine()) != null)
            {
                lineNo++;
                if (line.Length == 0) continue;
                buf.Clear();
                AreaGoInfo? area = null;
                GOInfo? cur = null;
                int field = 0;
                try
                {
                    foreach (char c in line)
                    {
                        switch (c)
                        {
                            case '#':
                            case '$':
                                buf.Clear();
                                break;
                            case '!':
                                area = new AreaGoInfo { leafID = LeafId(buf.ToString()) };
                                areas.Add(area);
                                buf.Clear();
                                field = 0;
                                break;
                            case '|':
                                if (field == 0) cur = new GOInfo();
                                GOInfo.CreateByStr(buf.ToString(), cur!, field);
                                buf.Clear();
                                field++;
                                break;
                            case ';':
                                if (cur != null) GOInfo.CreateByStr(buf.ToString(), cur, field);
                                buf.Clear();
                                field = 0;
                                if (area != null && cur != null) area.LstGoInfo.Add(cur);
                                break;
                            default:
                                buf.Append(c);
                                break;
                        }
                    }
                }
                catch (FormatException ex)
                {
                    throw new FormatException("line " + lineNo + ": " + ex.Message, ex);
                }
            }
        }

        // unlike a record's lightmap index, a section's leaf id has no empty form
        static int LeafId(string s)
        {
            if (s.Length == 0) throw new FormatException("a leaf section without its id");
            return GOInfo.ParseInt(s);
        }

        /// <summary>Writes the records of each leaf that has any, on one line.</summary>
        public static void Write(StringBuilder sb, int leafId, List<GOInfo> records)
        {
            if (records.Count == 0) return;
            sb.Append('#').Append(leafId.ToString(CultureInfo.InvariantCulture)).Append('!');
            foreach (var r in records) sb.Append(r.ToStr());
        }
    }
}
