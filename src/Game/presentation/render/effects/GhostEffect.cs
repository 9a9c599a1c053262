/*
 * Draws fading copies of an actor's body and weapon meshes behind it as it moves. PlayGhostEffect
 * collects the actor's renderers and then prepares settings, mesh slots and materials, in that
 * order, because the later steps read the settings. From then on the work hangs on the main
 * camera's render callback, which draws and fades the held snapshots, decides whether a new one is
 * due, and takes it. Mesh slots and materials are pools marked by isUse, and useMeshDatasList
 * holds the slots being drawn. StopGhostEffect empties it all on disable, destroy or scene load,
 * and a new play is needed afterwards.
 */
using dataconfig;
using Engine;
using NS_DataCenter;

namespace NS_Actor
{
    /// <summary>The settings of an after-image trail (a data asset, or built from a configuration record).</summary>
    public class GhostEffectSetting : Engine.Object
    {
        public EffectSet effectSet = new();

        /// <summary>Settings from the JSON asset's "effectSet" fields; a missing field keeps its default, a
        /// malformed asset gives none (logged).</summary>
        public static GhostEffectSetting? FromJson(TextAsset? asset)
        {
            // A missing asset gives null without a log, while an asset without "effectSet" gives
            // an object with the default values.
            if (asset == null) return null;
            try
            {
                using var doc = System.Text.Json.JsonDocument.Parse(asset.text);
                var s = new GhostEffectSetting { name = asset.name };
                if (!doc.RootElement.TryGetProperty("effectSet", out var e)) return s;
                var set = s.effectSet;
                set.emissive = Colour(e, "emissive", set.emissive);
                set.rimeColor = Colour(e, "rimeColor", set.rimeColor);
                set.rimePower = Number(e, "rimePower", set.rimePower);
                set.allPower = Number(e, "allPower", set.allPower);
                set.createTimeSpeed = Number(e, "createTimeSpeed", set.createTimeSpeed);
                // The cast drops a fraction, so 5.9 in the asset gives 5 snapshots.
                set.ghostMaxNum = (int)Number(e, "ghostMaxNum", set.ghostMaxNum);
                set.fadeoutSpeed = Number(e, "fadeoutSpeed", set.fadeoutSpeed);
                set.alphaWeight = Number(e, "alphaWeight", set.alphaWeight);
                // The vector passes through a Color only to reuse the four-number reader: r, g, b,
                // a carry X, Y, Z, W.
                var uv = Colour(e, "uvScaleDir", new Color(set.uvScaleDir.X, set.uvScaleDir.Y, set.uvScaleDir.Z, set.uvScaleDir.W));
                set.uvScaleDir = new Vector4(uv.r, uv.g, uv.b, uv.a);
                // Only a literal true switches to distance; a missing key, a number or a string
                // leaves the trail on time intervals.
                set.createByDist = e.TryGetProperty("createByDist", out var b) && b.ValueKind == System.Text.Json.JsonValueKind.True;
                set.createDist = Number(e, "createDist", set.createDist);
                return s;
            }
            catch (Exception ex) when (ex is System.Text.Json.JsonException or InvalidOperationException or FormatException)
            {
                // Reached for text that is not JSON, and also for a root or "effectSet" that is
                // not an object, since TryGetProperty then throws InvalidOperationException.
                // Values already read are dropped with the object.
                Debug.LogError($"The after-image settings '{asset.name}' could not be read: {ex.Message}");
                return null;
            }
        }

        /// <summary>
        /// A value of the wrong kind, such as the string "2", counts as missing and gives the
        /// fallback rather than an error.
        /// </summary>
        static float Number(System.Text.Json.JsonElement e, string key, float fallback)
            => e.TryGetProperty(key, out var v) && v.ValueKind == System.Text.Json.JsonValueKind.Number ? v.GetSingle() : fallback;

        static Color Colour(System.Text.Json.JsonElement e, string key, Color fallback)
        {
            // An array of any length but four falls back as a whole. Four entries of which one is
            // not a number make GetSingle throw instead, which makes FromJson reject the entire
            // asset.
            if (!e.TryGetProperty(key, out var v) || v.ValueKind != System.Text.Json.JsonValueKind.Array || v.GetArrayLength() != 4) return fallback;
            return new Color(v[0].GetSingle(), v[1].GetSingle(), v[2].GetSingle(), v[3].GetSingle());
        }

        /// <summary>
        /// Values in the units the effect works with. FromConfig scales the record's integers into
        /// them, while FromJson takes its numbers as they are.
        /// </summary>
        public class EffectSet
        {
            public Color emissive = new(0, 0, 0, 1);
            public Color rimeColor = new(0, 0, 0, 1);
            public float rimePower = 1f;
            public float allPower = 1f;
            /// <summary>
            /// A rate, not a duration: snapshots per second. The default 0.1 means one every 10
            /// seconds, and 5 means one every 0.2 seconds.
            /// </summary>
            public float createTimeSpeed = 0.1f;
            public int ghostMaxNum = 5;
            /// <summary>
            /// Alpha lost per second by each mesh part of a snapshot, so a snapshot of many parts
            /// fades sooner than one of few.
            /// </summary>
            public float fadeoutSpeed = 0.1f;
            public float alphaWeight = 0.5f;
            public Texture? albedo;
            public Vector4 uvScaleDir = new(0, 0, 1, 1);
            public bool createByDist;
            public float createDist = 1.5f;
        }
    }

    /// <summary>
    /// An after-image trail behind a moving actor: at intervals of distance or time a snapshot of its body and weapon
    /// meshes in their current pose, drawn in place with a rim-lit ghost material that fades until the snapshot is
    /// released. Snapshot meshes and materials are allocated per play and reused.
    /// </summary>
    public class GhostEffect : MonoBehaviour
    {
        /// <summary>
        /// Upper limits on the parts held by all live snapshots together, skinned and weapon meshes
        /// counted apart. With 5 snapshots alive, 40 weapon slots allow 8 weapon meshes in each;
        /// parts beyond the limit are left out of the snapshot.
        /// </summary>
        public const int DATA_CAPACITY = 128;
        public const int DATA_CAPACITY_FILTER = 40;
        public const string DATA_PATH = "DataAssets/GhostEffectSetting";
        public const string GHOST_SHSDER = "Actor/Character/GhostEffect";

        /// <summary>
        /// One mesh of one snapshot. Its matrix is fixed when the snapshot is taken, which is why
        /// the ghost stays in place while the actor moves on.
        /// </summary>
        public class GhostMeshData
        {
            public bool isUse;
            public uint skillID;
            public Mesh? mesh;
            public MaterialData? materialData;
            public Matrix4x4 matrix = Matrix4x4.Identity;
        }

        /// <summary>
        /// One material per snapshot, shared by all its parts. The number in use is therefore taken
        /// as the number of live snapshots.
        /// </summary>
        public class MaterialData
        {
            public Material? material;
            public bool isUse;
            public uint skillID;
        }

        public uint id;
        public float timer;
        static readonly int _RimColor = Shader.PropertyToID("_RimColor");
        static readonly int _RimPower = Shader.PropertyToID("_RimPower");
        static readonly int _Emissive = Shader.PropertyToID("_Emissive");
        static readonly int _AllPower = Shader.PropertyToID("_AllPower");
        static readonly int _Alpha = Shader.PropertyToID("_Alpha");
        static readonly int _AlphaWeight = Shader.PropertyToID("_AlphaWeight");
        static readonly int _GhostTex = Shader.PropertyToID("_GhostTex");
        static readonly int _UVScaleDir = Shader.PropertyToID("_UVScaleDir");
        public readonly List<MeshFilter> meshFilters = new();
        public List<SkinnedMeshRenderer?>? skinMeshRenders;
        public GhostMeshData[]? allSkinMeshDatas;
        public GhostMeshData[]? allMeshFilterDatas;
        /// <summary>
        /// The taken slots of both pools. DrawGhost walks only this list, so a slot must enter and
        /// leave it together with its isUse flag.
        /// </summary>
        public readonly List<GhostMeshData> useMeshDatasList = new();
        public MaterialData[]? matAssets;
        /// <summary>
        /// Whether a snapshot is due in the current callback, not whether the trail is running. The
        /// distance or time check rewrites it before UpdateGhostMeshData reads it.
        /// </summary>
        public bool isPlay;
        public Transform? playerTrans;
        public Vector3 lastPlayerPosition;
        public GhostEffectSetting? ghostEffectSetting;
        public uint resID;
        /// <summary>
        /// Path of the texture currently borrowed through TakeTexture, or null when none is. It is
        /// what lets StopGhostEffect give the texture back once.
        /// </summary>
        public string? texPath;
        static readonly Vector4 c0 = new(1, 0, 0, 0), c1 = new(0, 1, 0, 0), c2 = new(0, 0, 1, 0), c3 = new(0, 0, 0, 1);
        public Matrix4x4 scaleMatrix = Matrix4x4.Identity;

        Action<ScriptableRenderContext, Camera>? _onCamera;
        // the scene id travels as decimal text
        Callback<string>? _onSceneLoad;

        /// <summary>The settings' texture lookups, given back by path (the texture cache in the game).</summary>
        public static Func<string, Texture?> TakeTexture { get; set; } = path => GlobalAssetCacheMgr.Instance.TextureCache?.GetSync(path);
        public static Action<string, Texture?> GiveTexture { get; set; } = (path, tex) => GlobalAssetCacheMgr.Instance.TextureCache?.Return(path, tex as Texture2D);

        void OnEnable()
        {
            // The delegates are kept in fields because removal needs the same instance: a new
            // lambda in OnDisable would not match the one registered here.
            RenderPipelineManager.beginCameraRendering += _onCamera ??= OnBeginCameraRendering;
            Messenger.AddListener(MSG_DEFINE.MSG_SCENE_LOAD_START, _onSceneLoad ??= id => LoadSceneClearData(uint.TryParse(id, out var v) ? v : 0));
        }

        void OnDisable()
        {
            // Keeps the mesh slots for the next play, as the object may be enabled again;
            // OnDestroy releases them too.
            StopGhostEffect(false);
            if (_onCamera != null) RenderPipelineManager.beginCameraRendering -= _onCamera;
            if (_onSceneLoad != null) Messenger.RemoveListener(MSG_DEFINE.MSG_SCENE_LOAD_START, _onSceneLoad);
        }

        void OnDestroy() => StopGhostEffect(true);

        /// <summary>
        /// The scene id is not read, so an id that failed to parse and became 0 clears the trail
        /// just the same.
        /// </summary>
        public void LoadSceneClearData(uint sceneID) => StopGhostEffect(true);

        public void PlayGhostEffect(IActor? actor, uint id)
        {
            if (actor == null)
            {
                Debug.LogError("获取角色数据为空,残影播放失败");
                return;
            }
            InitData(actor, id);
        }

        void InitData(IActor actor, uint id)
        {
            // Emptied first, so that a second play without a stop does not list the weapons twice.
            meshFilters.Clear();
            if (actor.weaponCtrl is { } w)
                foreach (var r in w.LstWeaponRenderer)
                    if (r != null && r.GetComponent<MeshFilter>() is { } f) meshFilters.Add(f);
            skinMeshRenders = actor.AvatarDataCtrl?.LstSMRenderer;
            isPlay = true;
            playerTrans = actor.m_transform;
            // Must be set before InitGhostSet, which looks up the configuration record by this
            // field.
            this.id = id;
            InitGhostSet();
            InitGhostMeshData();
            InitGhostMat();
        }

        void InitGhostSet()
        {
            // Distance counts from where the play starts, so the first snapshot by distance comes
            // only after the actor has moved more than createDist.
            lastPlayerPosition = playerTrans != null ? playerTrans.position : Vector3.Zero;
            // Settings already held are kept, and the record is read only when there are none. In
            // play mode StopGhostEffect clears them, so a play with another id picks up its own
            // record after a stop.
            if (ghostEffectSetting == null && Application.isPlaying)
            {
                var cfg = ResBinData.Instance.GetGhostEffectConfigByID(id);
                if (!cfg.Invalid()) ghostEffectSetting = FromConfig(cfg);
            }
            if (ghostEffectSetting == null)
            {
                // the settings asset ships as JSON beside the other resources
                ghostEffectSetting = Resources.Load<GhostEffectSetting>(DATA_PATH) ?? GhostEffectSetting.FromJson(Resources.Load<TextAsset>(DATA_PATH));
                if (ghostEffectSetting == null) Debug.LogError("加载失败: " + DATA_PATH);
                else resID = 1;
            }
        }

        GhostEffectSetting FromConfig(GhostEffectConfig cfg)
        {
            var s = new GhostEffectSetting();
            var e = s.effectSet = new GhostEffectSetting.EffectSet();
            e.emissive = Rgb(cfg.Emissive);
            e.rimeColor = Rgb(cfg.RimColor);
            e.rimePower = cfg.RimePower * 0.01f;
            e.allPower = cfg.AllPower * 0.01f;
            e.alphaWeight = cfg.AlphaWeight * 0.001f;
            e.createByDist = cfg.CreateByDist == 1;
            // Hundredths to units: 150 becomes 1.5.
            e.createDist = cfg.CreateDist * 0.01f;
            // an interval of 0 ms would divide by zero: snapshots then come every frame
            e.createTimeSpeed = cfg.CreateTimeSpeed == 0 ? float.MaxValue : 1000f / cfg.CreateTimeSpeed;
            // Thousandths of alpha per second: 500 becomes 0.5.
            e.fadeoutSpeed = cfg.FadeOutSpeed * 0.001f;
            e.ghostMaxNum = (int)cfg.GhostMaxNum;
            if (texPath != null)
            {
                GiveTexture(texPath, null);
                texPath = null;
            }
            var uv = cfg.uvScaleDir;
            // The texture is used only with exactly four uv values; otherwise the black texture
            // and a fixed vector stand in, and texPath stays null as nothing was borrowed.
            if (!string.IsNullOrEmpty(cfg.Tex) && uv.Count == 4)
            {
                e.albedo = TakeTexture(cfg.Tex);
                texPath = cfg.Tex;
                e.uvScaleDir = new Vector4(uv[0], uv[1], uv[2], uv[3]) * 0.01f;
            }
            else
            {
                e.albedo = Texture2D.blackTexture;
                e.uvScaleDir = new Vector4(1, 1, 0, 0);
            }
            // Percent to factor, with 0 read as no scaling: 150 gives 1.5 on the first three
            // diagonal entries. The last row stays unscaled, since scaling it as well would cancel
            // the enlargement.
            float k = cfg.Amplify == 0 ? 1f : cfg.Amplify * 0.01f;
            scaleMatrix = new Matrix4x4(c0.X * k, c0.Y * k, c0.Z * k, c0.W * k, c1.X * k, c1.Y * k, c1.Z * k, c1.W * k,
                c2.X * k, c2.Y * k, c2.Z * k, c2.W * k, c3.X, c3.Y, c3.Z, c3.W);
            return s;
        }

        /// <summary>
        /// Thousandths to fractions, so 500 gives 0.5. Channels missing from the array become 0 and
        /// alpha is always 1.
        /// </summary>
        static Color Rgb(UInt32Array a)
            => new(a.Count > 0 ? a[0] * 0.001f : 0f, a.Count > 1 ? a[1] * 0.001f : 0f, a.Count > 2 ? a[2] * 0.001f : 0f, 1f);

        void InitGhostMeshData()
        {
            if (ghostEffectSetting == null)
            {
                Debug.LogError("ghostEffectSetting is null,InitGhostMeshData fall");
                return;
            }
            if (allSkinMeshDatas == null)
            {
                // Each skinned slot owns a mesh to bake poses into. Weapon slots get none, as they
                // only point at the weapon's shared mesh.
                allSkinMeshDatas = new GhostMeshData[DATA_CAPACITY];
                for (int i = 0; i < DATA_CAPACITY; i++) allSkinMeshDatas[i] = new GhostMeshData { mesh = new Mesh() };
            }
            if (allMeshFilterDatas == null)
            {
                allMeshFilterDatas = new GhostMeshData[DATA_CAPACITY_FILTER];
                for (int i = 0; i < DATA_CAPACITY_FILTER; i++) allMeshFilterDatas[i] = new GhostMeshData();
            }
        }

        void InitGhostMat()
        {
            var set = ghostEffectSetting?.effectSet;
            if (set == null)
            {
                Debug.LogError("ghostEffectSetting is null,InitGhostMeshData fall");
                return;
            }
            var shader = ShaderLibs.Find(GHOST_SHSDER);
            if (shader == null)
            {
                Debug.LogError("shaderlibs未挂载: " + GHOST_SHSDER);
                return;
            }
            int n = Math.Max(0, set.ghostMaxNum);
            // The slots are rebuilt only when the maximum changes; a negative maximum counts as 0,
            // which gives no slots and so no snapshots.
            if (matAssets == null || matAssets.Length != n)
            {
                if (matAssets != null)
                    foreach (var m in matAssets)
                        if (m?.material != null) Destroy(m.material);
                matAssets = new MaterialData[n];
            }
            var tex = set.albedo ?? Texture2D.blackTexture;
            for (int i = 0; i < n; i++)
            {
                var d = matAssets[i] ??= new MaterialData();
                // Slot 0 is made from the shader and the others are copied from it, so the loop
                // has to start at 0.
                d.material = i == 0 ? new Material(shader) : new Material(matAssets[0].material!);
                var mat = d.material;
                mat.SetColor(_RimColor, set.rimeColor);
                mat.SetFloat(_RimPower, set.rimePower);
                mat.SetColor(_Emissive, set.emissive);
                mat.SetFloat(_AllPower, set.allPower);
                mat.SetFloat(_AlphaWeight, set.alphaWeight);
                mat.SetTexture(_GhostTex, tex);
                mat.SetVector(_UVScaleDir, set.uvScaleDir);
                d.isUse = false;
            }
        }

        /// <summary>
        /// Takes the first free slot of the chosen pool and lists it for drawing. Null means that
        /// the pool is missing or full, and the caller then skips that mesh.
        /// </summary>
        GhostMeshData? GetGhosMeshData(bool isFilter)
        {
            var slots = isFilter ? allMeshFilterDatas : allSkinMeshDatas;
            if (slots == null) return null;
            foreach (var d in slots)
            {
                if (d.isUse) continue;
                d.isUse = true;
                if (!useMeshDatasList.Contains(d)) useMeshDatasList.Add(d);
                return d;
            }
            return null;
        }

        void ReturnGhostMeshData(GhostMeshData data)
        {
            data.isUse = false;
            useMeshDatasList.Remove(data);
        }

        MaterialData? GetGhostMat()
        {
            if (matAssets == null) return null;
            foreach (var m in matAssets)
            {
                if (m == null || m.isUse) continue;
                m.isUse = true;
                // The previous snapshot left this alpha at or below zero; without the reset the
                // new one would vanish at its first draw.
                m.material?.SetFloat(_Alpha, 1f);
                return m;
            }
            return null;
        }

        /// <summary>Snapshots being drawn (or the maximum when there are no materials).</summary>
        public int CaculatueUseMatNum()
        {
            var set = ghostEffectSetting?.effectSet;
            if (matAssets == null) return set?.ghostMaxNum ?? 0;
            int n = 0;
            foreach (var m in matAssets)
                if (m != null && m.isUse) n++;
            return n;
        }

        void ReturnGhostMat(MaterialData m) => m.isUse = false;

        void CalculateCreateCondition()
        {
            if (ghostEffectSetting!.effectSet.createByDist) CalculateMoveDist();
            else CalculateCreateTime();
        }

        void CalculateMoveDist()
        {
            var set = ghostEffectSetting!.effectSet;
            // Straight-line distance from the last mark, not path length. The mark moves even if
            // UpdateGhostMeshData then refuses because the maximum is reached, so the next try
            // needs another createDist.
            if (playerTrans != null && Vector3.Distance(playerTrans.position, lastPlayerPosition) > set.createDist)
            {
                lastPlayerPosition = playerTrans.position;
                isPlay = true;
            }
            else isPlay = false;
        }

        void CalculateCreateTime()
        {
            // The timer counts in intervals, not seconds. At a rate of 10 with frames of 0.04 s it
            // goes 0.4, 0.8, 1.2 and fires on the third frame; the surplus 0.2 is dropped.
            timer += Time.deltaTime * ghostEffectSetting!.effectSet.createTimeSpeed;
            if (playerTrans != null && timer >= 1f)
            {
                timer = 0f;
                isPlay = true;
            }
            else isPlay = false;
        }

        void DrawGhost(Camera camera)
        {
            var set = ghostEffectSetting!.effectSet;
            int layer = gameObject.layer;
            // Runs backwards because ReturnGhostMeshData removes entries from the list during the
            // walk.
            for (int i = useMeshDatasList.Count - 1; i >= 0; i--)
            {
                var part = useMeshDatasList[i];
                var mat = part.materialData?.material;
                if (mat == null) continue;
                // the parts of a snapshot share its material: each takes its own share of the fade
                float alpha = mat.GetFloat(_Alpha) - set.fadeoutSpeed * Time.deltaTime;
                // With fadeoutSpeed 0.5 and three parts, the shared alpha falls by 1.5 per second,
                // so the snapshot lasts about 0.67 s.
                mat.SetFloat(_Alpha, alpha);
                if (alpha > 0f)
                {
                    if (part.mesh == null) continue;
                    for (int s = 0; s < part.mesh.subMeshCount; s++) Graphics.DrawMesh(part.mesh, part.matrix, mat, layer, camera, s);
                }
                else
                {
                    ReturnGhostMat(part.materialData!);
                    ReturnGhostMeshData(part);
                }
            }
        }

        void UpdateGhostMeshData()
        {
            var set = ghostEffectSetting?.effectSet;
            if (!isPlay || matAssets == null || set == null) return;
            // Holds the trail at its maximum: a due snapshot is skipped, not queued, until an
            // older one has faded and freed its material.
            if (CaculatueUseMatNum() >= set.ghostMaxNum) return;
            var mat = GetGhostMat();
            if (mat == null) return;
            foreach (var f in meshFilters)
            {
                if (f == null || !f.gameObject.activeInHierarchy) continue;
                var d = GetGhosMeshData(true);
                if (d == null) continue;
                d.materialData = mat;
                // Only a reference, since a weapon mesh has no pose to freeze. The slot does not
                // own it, so it must never be cleared or destroyed from here.
                d.mesh = f.sharedMesh;
                d.matrix = scaleMatrix * f.transform.localToWorldMatrix;
            }
            if (skinMeshRenders == null) return;
            foreach (var r in skinMeshRenders)
            {
                if (r == null || !r.gameObject.activeInHierarchy || !r.enabled) continue;
                var d = GetGhosMeshData(false);
                if (d == null) continue;
                d.materialData = mat;
                d.mesh ??= new Mesh();
                // Copies the current pose into the slot's own mesh, so later animation does not
                // change the ghost.
                r.BakeMesh(d.mesh);
                d.matrix = scaleMatrix * r.transform.localToWorldMatrix;
            }
        }

        public void OnBeginCameraRendering(ScriptableRenderContext context, Camera camera)
        {
            // Fade and timer advance by deltaTime on each call, so letting a second camera through
            // would make both run twice as fast.
            if (camera == null || camera.cameraType != CameraType.Game || !PostProcessLayer.IsMainCamera(camera) || ghostEffectSetting == null) return;
            // Drawing comes first, which frees faded materials before the snapshot step looks for
            // one. A new snapshot is thus first drawn at the next callback.
            DrawGhost(camera);
            CalculateCreateCondition();
            UpdateGhostMeshData();
        }

        /// <summary>
        /// Ends the trail at once, without fading. Materials are destroyed in either case; the flag
        /// decides whether the pools and their baked meshes go too or stay for the next play.
        /// </summary>
        public void StopGhostEffect(bool isDetroy)
        {
            if (matAssets != null)
                foreach (var m in matAssets)
                {
                    if (m == null) continue;
                    if (m.material != null) Destroy(m.material);
                    m.material = null;
                    m.isUse = false;
                }
            if (allSkinMeshDatas != null)
                foreach (var d in allSkinMeshDatas)
                {
                    if (d.mesh != null)
                    {
                        if (isDetroy)
                        {
                            Destroy(d.mesh);
                            d.mesh = null;
                        }
                        else d.mesh.Clear();
                    }
                    d.isUse = false;
                }
            if (allMeshFilterDatas != null)
                foreach (var d in allMeshFilterDatas)
                {
                    // Only the reference is dropped, as the mesh belongs to the weapon.
                    d.mesh = null;
                    d.isUse = false;
                }
            useMeshDatasList.Clear();
            meshFilters.Clear();
            skinMeshRenders = null;
            isPlay = false;
            playerTrans = null;
            if (isDetroy)
            {
                matAssets = null;
                allSkinMeshDatas = null;
                allMeshFilterDatas = null;
            }
            if (Application.isPlaying)
            {
                if (texPath != null)
                {
                    // Has to come before the settings are cleared, because the borrowed texture is
                    // reached through them. Outside play mode both the settings and the texture
                    // stay.
                    GiveTexture(texPath, ghostEffectSetting?.effectSet.albedo);
                    texPath = null;
                }
                ghostEffectSetting = null;
            }
            resID = 0;
            id = 0;
            timer = 0f;
        }
    }
}
