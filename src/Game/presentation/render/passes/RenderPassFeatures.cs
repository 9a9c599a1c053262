/*
 * Adds the game's own steps to the render pipeline: Install registers the features, Create builds
 * the pass of each, and AddRenderPasses queues it for a camera. The radial blur and the heat haze
 * draw nothing themselves; they copy volume-stack values into the uber material and switch a
 * shader keyword for the post-processing. The screen-effect step draws its objects into a
 * temporary target and raises PostProcessLayer.EffectDistEnabled, which the haze step reads when
 * the volume has no haze, so the screen-effect pass has to run first. Two further steps draw extra
 * shader passes over the visible renderers, and the rest set a global, clear depth or only prepare
 * layer values.
 */
using Engine;

/// <summary>Profiling scopes of the game's post-process steps.</summary>
public enum CustomPostProcess
{
    PhotoFilter = 0,
    ShenShi = 1,
    CustomDistortion = 2,
    WaterWave = 3,
    /// <summary>
    /// This name becomes the command buffer's name through ToString, as CustomDistortion does in
    /// the haze pass, so renaming a member also changes the profiler label.
    /// </summary>
    RadiaBlur = 4,
    UIBlur = 5,
}

/// <summary>The game's renderer features, added once to the pipeline's renderer data.</summary>
public static class GameRenderFeatures
{
    /// <summary>
    /// Can be called again on the same asset: a feature type already in the list is left alone. The
    /// features are only created and listed here; their passes come into being in Create.
    /// </summary>
    public static void Install(UniversalRenderPipelineAsset asset)
    {
        var list = asset.scriptableRendererData.rendererFeatures;
        Add<CameraParmasRenderPassFeature>(list);
        Add<MultiRenderPassFeature>(list);
        Add<TransparentRenderPassFeature>(list);
        Add<ScreenEffectRenderPassFeature>(list);
        Add<BlurRenderPassFeature>(list);
        Add<DistortionRenderPassFeature>(list);
        Add<RadiaBlurRenderPassFeature>(list);
        Add<ClearFBORenderPassFeature>(list);
    }

    static void Add<T>(List<ScriptableRendererFeature> list) where T : ScriptableRendererFeature, new()
    {
        // The test is by type, not by name, so an instance placed in the list beforehand keeps its
        // position and its settings, and a subclass of T also counts as present.
        foreach (var f in list)
            if (f is T) return;
        list.Add(new T { name = typeof(T).Name });
    }
}

/// <summary>Writes the volume stack's radial blur into the uber material; the pipeline's post-processing draws it.</summary>
public class RadiaBlurRenderPassFeature : ScriptableRendererFeature
{
    public CustomRenderPass? m_ScriptablePass;

    /// <summary>
    /// A new pass starts with its frame marker at -1, so the first execution with a fade advances
    /// the time.
    /// </summary>
    public override void Create() => m_ScriptablePass = new CustomRenderPass { renderPassEvent = RenderPassEvent.BeforeRenderingPostProcessing, profilingName = "RadiaBlur" };

    public override void AddRenderPasses(ScriptableRenderer renderer, ref RenderingData renderingData)
    {
        // Queued even while the blur is off, because the pass is also what removes the keyword and
        // resets the fade time; skipping it would leave the last blur switched on.
        if (m_ScriptablePass != null) renderer.EnqueuePass(m_ScriptablePass);
    }

    public class CustomRenderPass : ScriptableRenderPass
    {
        public const string k_RadiaBlur = "_RADIAL_BLUR";
        static readonly int _BlurSize = Shader.PropertyToID("_BlurSize");
        static readonly int _BlurCount = Shader.PropertyToID("_BlurCount");
        static readonly int _RadialCenter = Shader.PropertyToID("_RadialCenter");
        static readonly int _AdditionalEffectTex = Shader.PropertyToID("_AdditionalEffectTex");
        static readonly int _StartOffset = Shader.PropertyToID("_StartOffset");
        static readonly int _UVOffsetSign = Shader.PropertyToID("_UVOffsetSign");
        static readonly int _InsideRadius = Shader.PropertyToID("_InsideRadius");
        static readonly int _OutSideRadius = Shader.PropertyToID("_OutSideRadius");
        static readonly string s_tag = CustomPostProcess.RadiaBlur.ToString();

        // the pass runs once per camera; the fade advances once per frame
        int _lastFrame = -1;

        /// <summary>
        /// Reads the blended RadialBlur component and either writes its values and enables the
        /// keyword, or disables the keyword. The values have to be in the material before the
        /// post-processing draws with it.
        /// </summary>
        public override void Execute(ScriptableRenderContext context, ref RenderingData renderingData)
        {
            var cmd = CommandBufferPool.Get(s_tag);
            try
            {
                using (new ProfilingScope(cmd, null))
                {
                    // A missing uber material is an error here, while the haze pass silently skips
                    // its work. The throw still passes through the finally block, so the pooled
                    // buffer is returned.
                    var uber = PostProcessLayer.UberMat ?? throw new InvalidOperationException("UberMat Is Null, Custom PostProcess will not work");
                    var rb = VolumeManager.instance.stack.GetComponent<RadialBlur>();
                    if (rb != null && rb.active && rb.IsActive())
                    {
                        float size = rb.blurSize.value;
                        if (rb.blurFade.value)
                        {
                            // With two cameras in frame 10, the first adds deltaTime and stores
                            // 10; the second finds 10 and reuses the same time. Without the check
                            // the fade would run twice as fast.
                            if (_lastFrame != Time.frameCount)
                            {
                                _lastFrame = Time.frameCount;
                                rb.time += Time.deltaTime;
                            }
                            // Maps the elapsed share of the fade to a sample index from 0 to 127.
                            // With time 0.5 and length 1 the product is 63.5, so index 63 is read,
                            // which is the curve at 63/128. Past the end the clamp holds index
                            // 127, so the last size stays. The length parameter is declared with a
                            // minimum of 0.01, which keeps the divisor above zero.
                            int index = (int)MathF.Floor(Math.Clamp(rb.time / rb.blurAnimLength.value, 0f, 1f) * (RadialBlur.CurveSamples - 1));
                            // The curve replaces blurSize instead of scaling it, so a fade works
                            // with blurSize at 0; IsActive accepts blurFade alone for the same
                            // reason.
                            size = rb.Sample(index);
                        }
                        // Black is written only when the flag is off. With the flag on, the global
                        // texture is left as other code set it.
                        if (!rb.additionalEffectTex.value) Shader.SetGlobalTexture(_AdditionalEffectTex, Texture2D.blackTexture);
                        var c = rb.radialCenter.value;
                        SetVector(uber, _RadialCenter, new Vector4(c.X, c.Y, 0f, 0f));
                        SetFloat(uber, _BlurSize, size);
                        SetFloat(uber, _BlurCount, rb.blurCount.value);
                        SetFloat(uber, _StartOffset, rb.startOffset.value);
                        // The direction is passed as a factor: -1 when reversed, otherwise 1.
                        SetFloat(uber, _UVOffsetSign, rb.reverseDirection.value ? -1f : 1f);
                        SetFloat(uber, _InsideRadius, rb.insideRadius.value);
                        SetFloat(uber, _OutSideRadius, rb.outsideRadius.value);
                        uber.EnableKeyword(k_RadiaBlur);
                    }
                    else
                    {
                        // Going inactive rewinds the fade, so the next activation starts at sample
                        // 0. While the blur stays active with blurFade off, the time is neither
                        // advanced nor reset.
                        if (rb != null) rb.time = 0f;
                        uber.DisableKeyword(k_RadiaBlur);
                    }
                }
            }
            finally
            {
                // Runs on failure too, so the buffer is submitted with whatever was recorded and
                // then goes back to the pool. Release has to come last, since a released buffer
                // may be handed out again.
                context.ExecuteCommandBuffer(cmd);
                CommandBufferPool.Release(cmd);
            }
        }
    }

    // the material boxes its values: a value that did not change is not written again
    internal static void SetFloat(Material m, int id, float v)
    {
        // HasProperty comes first because an absent property has no stored value to compare: a
        // wanted value equal to what GetFloat returns for it would otherwise never be written. The
        // haze pass uses this helper as well.
        if (!m.HasProperty(id) || m.GetFloat(id) != v) m.SetFloat(id, v);
    }

    /// <summary>
    /// The vector is compared as a whole, so a change in one component writes the four of them.
    /// </summary>
    internal static void SetVector(Material m, int id, Vector4 v)
    {
        if (!m.HasProperty(id) || m.GetVector(id) != v) m.SetVector(id, v);
    }
}

/// <summary>Writes the volume stack's heat haze into the uber material.</summary>
public class DistortionRenderPassFeature : ScriptableRendererFeature
{
    public CustomRenderPass? m_ScriptablePass;

    public override void Create() => m_ScriptablePass = new CustomRenderPass { renderPassEvent = RenderPassEvent.BeforeRenderingPostProcessing, profilingName = "CustomDistortion" };

    /// <summary>
    /// Queued without looking at the volume, since the pass must also run to take the keyword off
    /// or to put black noise in place of the last haze.
    /// </summary>
    public override void AddRenderPasses(ScriptableRenderer renderer, ref RenderingData renderingData)
    {
        if (m_ScriptablePass != null) renderer.EnqueuePass(m_ScriptablePass);
    }

    public class CustomRenderPass : ScriptableRenderPass
    {
        /// <summary>
        /// Must be the same string as k_Distortion in ScreenEffectSettings: the screen-effect pass
        /// enables the keyword and this pass decides whether it stays on.
        /// </summary>
        public readonly string k_Distortion = "_CUSTOM_DISTORTION";
        static readonly int _DistortionFullScreenNoiseTex = Shader.PropertyToID("_DistortionFullScreenNoiseTex");
        static readonly int _HeatForce = Shader.PropertyToID("_HeatForce");
        static readonly int _HeatTime = Shader.PropertyToID("_HeatTime");
        static readonly string s_tag = CustomPostProcess.CustomDistortion.ToString();

        /// <summary>
        /// With an active haze the volume's values go into the uber material; otherwise DisableDist
        /// decides by whether the screen-effect pass has drawn.
        /// </summary>
        public override void Execute(ScriptableRenderContext context, ref RenderingData renderingData)
        {
            var cmd = CommandBufferPool.Get();
            try
            {
                using (new ProfilingScope(cmd, null))
                {
                    cmd.name = s_tag;
                    // May be null: the active branch tests it before writing and DisableDist
                    // returns early, so a missing material means no haze instead of an exception.
                    var uber = PostProcessLayer.UberMat;
                    var d = VolumeManager.instance.stack.GetComponent<Distortion>();
                    if (d != null && d.active && d.IsActive())
                    {
                        if (uber != null)
                        {
                            // The pattern rejects a null reference and the second test rejects a
                            // texture whose engine object was destroyed; black stands in for both.
                            Texture tex = d.noiseTex.value is { } t && t ? t : Texture2D.blackTexture;
                            if (uber.GetTexture(_DistortionFullScreenNoiseTex) != tex) uber.SetTexture(_DistortionFullScreenNoiseTex, tex);
                            RadiaBlurRenderPassFeature.SetFloat(uber, _HeatForce, d.strength.value);
                            // The property receives the speed itself; no running time is
                            // accumulated on this side, unlike the radial blur's fade.
                            RadiaBlurRenderPassFeature.SetFloat(uber, _HeatTime, d.speed.value);
                            uber.EnableKeyword(k_Distortion);
                        }
                    }
                    else DisableDist(uber);
                }
                // Lies inside the try, so a failure above skips the submission, while the finally
                // block still returns the buffer.
                context.ExecuteCommandBuffer(cmd);
            }
            finally
            {
                CommandBufferPool.Release(cmd);
            }
        }

        /// <summary>The uber material without the volume's haze: when the screen-effect pass drew in this frame the
        /// keyword stays on with a black noise, so that only the screen-effect texture bends the picture.</summary>
        public void DisableDist(Material? uberMat)
        {
            if (uberMat == null) return;
            // The flag is cleared when a base camera is set up and raised once the screen-effect
            // pass has drawn something. Because that pass runs after transparents and this one
            // before post-processing, the value read here is already settled.
            if (!PostProcessLayer.EffectDistEnabled)
            {
                uberMat.DisableKeyword(k_Distortion);
                return;
            }
            // The noise of an earlier haze would remain in the material and go on bending the
            // picture, so it is replaced before the keyword is enabled.
            if (uberMat.GetTexture(_DistortionFullScreenNoiseTex) != Texture2D.blackTexture) uberMat.SetTexture(_DistortionFullScreenNoiseTex, Texture2D.blackTexture);
            uberMat.EnableKeyword(k_Distortion);
        }
    }
}

/// <summary>
/// Screen-space heat distortion of the objects tagged "ScreenEffect" (or the ones assigned): the feature finds them
/// for each base camera and hands them to its pass; without any, "_ScreenEffectTex" is black.
/// </summary>
public class ScreenEffectRenderPassFeature : ScriptableRendererFeature
{
    public const string ScreenEffectTag = "ScreenEffect";
    /// <summary>The shader the feature's settings name; it only has to exist for the pass to run.</summary>
    public const string TargetShaderName = "Hidden/Zorv/ScreenEffect";

    public ScreenEffectRenderPass? renderPass;
    public RenderTargetHandle source;
    public RenderTargetHandle destination;
    /// <summary>
    /// When this holds anything it replaces the tag search completely; the two sources are not
    /// merged.
    /// </summary>
    public List<GameObject> InterfaceHDObjects = new();
    /// <summary>
    /// Refilled for each base camera and handed to the pass by reference, so clearing or changing
    /// it also changes what the pass will walk through.
    /// </summary>
    public List<GameObject> curhdObjects = new();
    public ScreenEffectSettings settings = new();

    public class ScreenEffectSettings
    {
        public bool IsEnabled = true;
        public Shader? targetshader;
        /// <summary>
        /// Looked up on demand and kept; a null or destroyed material is searched for again at the
        /// next camera.
        /// </summary>
        public Material? ppubermat;
        public string k_Distortion = "_CUSTOM_DISTORTION";
        public int _ScreenEffectTex = Shader.PropertyToID("_ScreenEffectTex");
        public int _ScreenEffectPower = Shader.PropertyToID("_ScreenEffectPower");
    }

    public override void Create()
    {
        // Registers the shader only while the settings hold none, so a further Create call reuses
        // the one already there.
        settings.targetshader ??= Shader.Register(TargetShaderName, 3000, ShaderDrawMode.Transparent, GameShaderPrograms.ScreenEffect);
        // The pass keeps this same settings object, which is how the uber material found later in
        // AddRenderPasses reaches it.
        renderPass = new ScreenEffectRenderPass(settings);
        source.Init("Distortied Texture");
        destination.Init("_ScreenEffectTex");
    }

    /// <summary>
    /// Sets a global shader texture and leaves the uber material itself untouched.
    /// </summary>
    public static void PostProcessingUberPropInit(ScreenEffectSettings settings)
        => Shader.SetGlobalTexture(settings._ScreenEffectTex, Texture2D.blackTexture);

    /// <summary>
    /// Prepares the pass in a fixed order: find the material, leave for overlay cameras, clear the
    /// shared flag, collect the objects, then either reset to black or queue the pass.
    /// </summary>
    public override void AddRenderPasses(ScriptableRenderer renderer, ref RenderingData renderingData)
    {
        if (settings.ppubermat == null) settings.ppubermat = PostProcessLayer.FindUberMat();
        if (settings.ppubermat == null)
        {
            // The message says that the screen effect did not get the post-processing UberMat and
            // asks to check that it exists. It is logged on each call while the material is
            // missing.
            Debug.LogError("屏幕特效没有获取到后处理的UberMat，请检查UberMat是否存在.");
            return;
        }
        // Leaving before the flag is cleared lets an overlay camera keep the result of the base
        // camera drawn before it.
        if (!settings.IsEnabled || renderingData.cameraData.renderType == CameraRenderType.Overlay) return;
        // Cleared before the objects are known, so a camera without effect objects does not
        // inherit the flag from an earlier one.
        PostProcessLayer.EffectDistEnabled = false;
        curhdObjects.Clear();
        if (InterfaceHDObjects.Count > 0) curhdObjects.AddRange(InterfaceHDObjects);
        else GameObject.FindGameObjectsWithTag(ScreenEffectTag, curhdObjects);
        // The pass is not queued in this case, so its own clean-up in Execute would not run; the
        // texture and the hidden renderers are reset here instead.
        if (curhdObjects.Count == 0)
        {
            PostProcessingUberPropInit(settings);
            // objects that were drawn before get their own look back
            renderPass!.ForgetAll();
            return;
        }
        renderPass!.Setup(renderer.cameraColorTarget, curhdObjects);
        renderer.EnqueuePass(renderPass);
    }

    /// <summary>
    /// Redraws the effect objects with private copies of their materials into a temporary target that the
    /// post-processing reads as a distortion source. An object drawn here is switched off in the ordinary passes
    /// and switched on again when it leaves the targets, dies or goes back to its pool.
    /// </summary>
    public class ScreenEffectRenderPass : ScriptableRenderPass
    {
        /// <summary>
        /// Only a material with this keyword takes part; other tagged objects go on being drawn in
        /// the ordinary way.
        /// </summary>
        const string SCREEN_HEATDISTORTION = "SCREEN_HEATDISTORTION";
        static readonly int _ScreenEffectType = Shader.PropertyToID("_ScreenEffectType");
        static readonly int _ScreenEffect_ScreenKnife = Shader.PropertyToID("_ScreenEffect_ScreenKnife");
        static readonly int _ScreenEffect_BlackWhiteFlash = Shader.PropertyToID("_ScreenEffect_BlackWhiteFlash");
        static readonly int _ScreenEffect_remapVec4 = Shader.PropertyToID("_ScreenEffect_remapVec4");
        static readonly int _SK_X_mul = Shader.PropertyToID("_SK_X_mul");
        static readonly int _SK_Y_mul = Shader.PropertyToID("_SK_Y_mul");
        static readonly int _BWStep = Shader.PropertyToID("_BWStep");
        static readonly int _World_Normal_Dir = Shader.PropertyToID("_World_Normal_Dir");
        static readonly int _dist_Speed_X = Shader.PropertyToID("_dist_Speed_X");
        static readonly int _dist_Speed_Y = Shader.PropertyToID("_dist_Speed_Y");
        static readonly int _Dissloved_disslove_Value = Shader.PropertyToID("_Dissloved_disslove_Value");

        public CommandBuffer? cmd;
        public readonly ScreenEffectSettings settings;
        public RenderTextureDescriptor desc;
        public RenderTargetIdentifier source;
        public RenderTargetHandle destination;
        public Material? mat;
        public Material? omat;
        public List<GameObject> targets = new();
        /// <summary>
        /// The objects that have an entry in rrs and tempMats. The three are filled together in
        /// SetupRendererPool and must be emptied together, as Forget and its callers do.
        /// </summary>
        public readonly List<GameObject> dic_gobj = new();
        /// <summary>
        /// Keyed by reference, so the entry of a destroyed object can still be found and removed,
        /// whatever equality the engine defines for dead objects.
        /// </summary>
        public readonly Dictionary<GameObject, Renderer> rrs = new(ReferenceEqualityComparer.Instance);
        /// <summary>
        /// Copies owned by this pass: Forget destroys them, and nothing else should hold on to one.
        /// </summary>
        public readonly Dictionary<GameObject, Material> tempMats = new(ReferenceEqualityComparer.Instance);
        public Material? tempMat;
        public MeshRenderer? mr;
        public ParticleSystemRenderer? psr;
        /// <summary>
        /// The renderer of the object being handled. SetupRendererPool sets it and
        /// ScreenEffectEvent uses it, so both must run for one object before the next begins.
        /// </summary>
        public Renderer? rr;
        public int ScreenEffectType;
        public Vector4 tempVec4;
        public bool HasRender;

        // the objects of this execution, and those whose renderer this pass switched off
        readonly HashSet<GameObject> _seen = new(ReferenceEqualityComparer.Instance);
        /// <summary>
        /// Records which renderers this pass disabled, so that Forget does not enable one that
        /// other code had switched off.
        /// </summary>
        readonly HashSet<GameObject> _switchedOff = new(ReferenceEqualityComparer.Instance);

        /// <summary>
        /// The pass draws into its own target, "_ScreenEffectRT"; shaders see it through the global
        /// "_ScreenEffectTex", which can therefore point to black at other times.
        /// </summary>
        public ScreenEffectRenderPass(ScreenEffectSettings settings)
        {
            this.settings = settings;
            destination.Init("_ScreenEffectRT");
            renderPassEvent = RenderPassEvent.AfterRenderingTransparents;
            profilingName = "ScreenEffect";
        }

        /// <summary>
        /// To be called before the pass is queued. The list is kept, not copied.
        /// </summary>
        public void Setup(RenderTargetIdentifier source, List<GameObject> hdObject)
        {
            this.source = source;
            targets = hdObject;
        }

        /// <summary>
        /// Draws the active targets into the temporary texture, then gives back the renderers of
        /// objects no longer among them, and publishes the texture only if something was drawn.
        /// </summary>
        public override void Execute(ScriptableRenderContext context, ref RenderingData renderingData)
        {
            if (settings.targetshader == null) return;
            mat ??= new Material(settings.targetshader) { name = "ScreenEffect" };
            // Held in a field because ScreenEffectEvent records into the same buffer; the finally
            // block sets it to null so that no reference to a pooled buffer remains.
            cmd = CommandBufferPool.Get("R7 ScreenEffect");
            try
            {
                cmd.Clear();
                desc = renderingData.cameraData.cameraTargetDescriptor;
                // At a maximum LOD of 300 or less both sides are halved: 1920 x 1080 becomes 960 x
                // 540. From 301 on the full size is used.
                int d = Shader.globalMaximumLOD <= 300 ? 2 : 1;
                cmd.GetTemporaryRT(destination.id, desc.width / d, desc.height / d, 0, FilterMode.Bilinear, RenderTextureFormat.ARGB32);
                cmd.SetRenderTarget(destination.Identifier());
                // Only colour is cleared, as the target was requested with 0 depth bits. Pixels no
                // effect covers stay fully transparent black.
                cmd.ClearRenderTarget(false, true, Color.clear);
                HasRender = false;
                _seen.Clear();
                foreach (var obj in targets)
                {
                    // A skipped object is not added to _seen, which is what makes the loop below
                    // restore and forget it.
                    if (!obj || !obj.activeInHierarchy) continue;
                    _seen.Add(obj);
                    // The mesh renderer is tried first, then the particle renderer. If the first
                    // call registers the object, the second finds it in rrs and keeps the same
                    // renderer; if it finds none, the second fills rr. SetupScreenEffect has to
                    // follow directly because it relies on rr.
                    SetupRendererPool(obj, 0);
                    SetupRendererPool(obj, 1);
                    SetupScreenEffect(obj);
                }
                // an object that left the targets, went inactive (pooled effects are reused) or died gets its
                // renderer back and its entry goes: else a reused effect would never draw again and the list would grow
                for (int i = dic_gobj.Count - 1; i >= 0; i--)
                {
                    var obj = dic_gobj[i];
                    if (obj && _seen.Contains(obj)) continue;
                    Forget(obj);
                    // The loop runs from the end, so removing an entry does not shift those still
                    // to be visited.
                    dic_gobj.RemoveAt(i);
                }
                if (HasRender)
                {
                    // Left out when nothing was drawn, so the empty target is not published and
                    // the haze pass is free to switch the keyword off.
                    cmd.SetGlobalTexture(settings._ScreenEffectTex, destination.Identifier());
                    settings.ppubermat?.EnableKeyword(settings.k_Distortion);
                    PostProcessLayer.EffectDistEnabled = true;
                }
                context.ExecuteCommandBuffer(cmd);
            }
            finally
            {
                CommandBufferPool.Release(cmd);
                cmd = null;
            }
        }

        // the target is released after the post-processing read it; the black texture takes its place, so that
        // nothing later samples a released target
        public override void OnCameraCleanup(CommandBuffer cmd)
        {
            // The parameter hides the field of the same name, which Execute has set to null by
            // this time.
            cmd.ReleaseTemporaryRT(destination.id);
            cmd.SetGlobalTexture(settings._ScreenEffectTex, Texture2D.blackTexture);
        }

        /// <summary>
        /// Leaves the object's renderer in rr and, on first sight, registers it with a material
        /// copy. Type 0 asks for a MeshRenderer, 1 for a ParticleSystemRenderer; another value
        /// leaves rr unchanged.
        /// </summary>
        public void SetupRendererPool(GameObject obj, int RendererType)
        {
            if (RendererType is not (0 or 1)) return;
            // A known object keeps its first copy, so a later change of the renderer's shared
            // material has no effect here until the object is forgotten and registered again.
            if (rrs.TryGetValue(obj, out var known))
            {
                rr = known;
                return;
            }
            rr = RendererType == 0 ? obj.GetComponent<MeshRenderer>() : obj.GetComponent<ParticleSystemRenderer>();
            // Nothing is stored for an object without a renderer or material, so it is looked up
            // again at the next execution and can join once it has both.
            if (rr == null || rr.sharedMaterial == null) return;
            dic_gobj.Add(obj);
            rrs[obj] = rr;
            // A copy is needed because ScreenEffectEvent writes into it; writing to the shared
            // material would change the other objects that use it.
            tempMats[obj] = new Material(rr.sharedMaterial);
        }

        public void SetupScreenEffect(GameObject obj)
        {
            tempMat = tempMats.GetValueOrDefault(obj);
            // Covers objects that were not registered as well as those without the keyword. The
            // latter keep their copy but their renderer is not touched.
            if (tempMat == null || !tempMat.IsKeywordEnabled(SCREEN_HEATDISTORTION)) return;
            ScreenEffectType = tempMat.GetInt(_ScreenEffectType);
            ScreenEffectEvent(obj, ScreenEffectType);
        }

        /// <summary>
        /// Hides the object's renderer and records a draw with its copy. The object must have an
        /// entry in tempMats, as the indexer throws otherwise; SetupScreenEffect checks this
        /// beforehand.
        /// </summary>
        public void ScreenEffectEvent(GameObject obj, int EffectType)
        {
            var copy = tempMats[obj];
            if (!rr) return;
            copy.SetFloat(settings._ScreenEffectPower, 0f);
            // Takes the object out of the ordinary passes, so that it appears only in the
            // distortion target; the DrawRenderer call below draws it there.
            rr!.enabled = false;
            _switchedOff.Add(obj);
            // an effect type of no meaning is switched off all the same and drawn nowhere
            if (EffectType is < 0 or > 2) return;
            var c = cmd!;
            switch (EffectType)
            {
                // Each of the three types sets both switches, since globals persist in the buffer
                // and the previous object's choice would otherwise carry over to this draw.
                case 0:
                    c.SetGlobalInt(_ScreenEffect_ScreenKnife, 0);
                    c.SetGlobalInt(_ScreenEffect_BlackWhiteFlash, 0);
                    break;
                case 1:
                    tempVec4 = copy.GetVector(_World_Normal_Dir);
                    c.SetGlobalInt(_ScreenEffect_ScreenKnife, 1);
                    c.SetGlobalInt(_ScreenEffect_BlackWhiteFlash, 0);
                    // Sent before X and Y are overwritten below: a vector (0.1, 0.2, 0, 1) arrives
                    // whole, and only then does the scratch field take the two speeds.
                    c.SetGlobalVector(_ScreenEffect_remapVec4, tempVec4);
                    tempVec4.X = copy.GetFloat(_dist_Speed_X);
                    tempVec4.Y = copy.GetFloat(_dist_Speed_Y);
                    c.SetGlobalFloat(_SK_X_mul, tempVec4.X);
                    c.SetGlobalFloat(_SK_Y_mul, tempVec4.Y);
                    break;
                case 2:
                    tempVec4 = copy.GetVector(_World_Normal_Dir);
                    c.SetGlobalInt(_ScreenEffect_ScreenKnife, 0);
                    c.SetGlobalInt(_ScreenEffect_BlackWhiteFlash, 1);
                    // The same order matters here, as X is reused afterwards for the step value.
                    c.SetGlobalVector(_ScreenEffect_remapVec4, tempVec4);
                    tempVec4.X = copy.GetFloat(_Dissloved_disslove_Value);
                    c.SetGlobalFloat(_BWStep, tempVec4.X);
                    break;
            }
            // Draws submesh 0 only, with -1 selecting all passes of the copy's shader. It must
            // come after the globals, because the buffer replays its commands in order.
            c.DrawRenderer(rr, copy, 0, -1);
            HasRender = true;
        }

        /// <summary>Every object drawn so far gets its renderer back and loses its copy.</summary>
        public void ForgetAll()
        {
            // Forget leaves dic_gobj alone, so the enumeration stays valid; the list is cleared
            // afterwards in one go.
            foreach (var obj in dic_gobj) Forget(obj);
            dic_gobj.Clear();
        }

        /// <summary>
        /// Also accepts a destroyed object, since the lookups go by reference. The caller must take
        /// the object out of dic_gobj.
        /// </summary>
        void Forget(GameObject obj)
        {
            // The final test skips a renderer that died with its object. _switchedOff is read
            // here, so its entry may only be removed afterwards.
            if (rrs.Remove(obj, out var r) && _switchedOff.Contains(obj) && r) r.enabled = true;
            _switchedOff.Remove(obj);
            // A material made in code is not freed with the object that used it, so it is
            // destroyed explicitly.
            if (tempMats.Remove(obj, out var copy) && copy) Engine.Object.Destroy(copy);
        }
    }
}

/// <summary>Draws the shader passes of one name list again over the camera's visible renderers.</summary>
public abstract class NamedPassesRenderPass : ScriptableRenderPass
{
    public FilteringSettings m_Filteringettings;
    public RenderStateBlock m_RenderStateBlock;
    /// <summary>
    /// Filled by the subclass constructors after the base constructor has run, which is why the
    /// drawing settings are built only at the first execution.
    /// </summary>
    public readonly List<ShaderTagId> m_ShaderTagIdList = new();
    public ProfilingSampler m_ProfilingSampler;
    public string m_ProfilerTag;
    readonly SortingCriteria _sorting;
    DrawingSettings? _draw;
    /// <summary>
    /// The number of names the cached settings were built with. Adding a name rebuilds them;
    /// replacing one while the count stays the same does not.
    /// </summary>
    int _drawTags;

    protected NamedPassesRenderPass(string profilerTag, RenderQueueRange range, SortingCriteria sorting)
    {
        m_ProfilerTag = profilerTag;
        profilingName = profilerTag;
        m_ProfilingSampler = new ProfilingSampler(profilerTag);
        // The queue range does the filtering; the layer mask of -1 has every bit set and lets all
        // layers through.
        m_Filteringettings = new FilteringSettings(range, -1);
        m_RenderStateBlock = new RenderStateBlock { mask = (int)RenderStateMask.Nothing };
        _sorting = sorting;
    }

    public override void Execute(ScriptableRenderContext context, ref RenderingData renderingData)
    {
        var cmd = CommandBufferPool.Get(m_ProfilerTag);
        try
        {
            using (new ProfilingScope(cmd, m_ProfilingSampler))
            {
                // made once: more than one pass name puts the names in an array
                if (_draw is not { } draw || _drawTags != m_ShaderTagIdList.Count)
                {
                    _draw = draw = CreateDrawingSettings(m_ShaderTagIdList, ref renderingData, _sorting);
                    _drawTags = m_ShaderTagIdList.Count;
                }
                // Holds the camera, which can differ between executions, so it is set anew instead
                // of being cached with the names.
                draw.sortingSettings = new SortingSettings(renderingData.cameraData.camera) { criteria = _sorting };
                context.DrawRenderers(renderingData.cullResults, ref draw, ref m_Filteringettings);
            }
        }
        finally
        {
            context.ExecuteCommandBuffer(cmd);
            CommandBufferPool.Release(cmd);
        }
    }
}

/// <summary>A second transparent pass ("TransparentSecondPass") for queues 2460 to 3350.</summary>
public class TransparentRenderPassFeature : ScriptableRendererFeature
{
    public TransparentRenderPass? m_ScriptablePass;

    public override void Create() => m_ScriptablePass = new TransparentRenderPass("RenderTransparentsSecondPass");

    public override void AddRenderPasses(ScriptableRenderer renderer, ref RenderingData renderingData)
    {
        if (m_ScriptablePass != null) renderer.EnqueuePass(m_ScriptablePass);
    }

    public class TransparentRenderPass : NamedPassesRenderPass
    {
        public TransparentRenderPass(string profilerTag) : base(profilerTag, new RenderQueueRange(2460, 3350), SortingCriteria.CommonTransparent)
        {
            m_ShaderTagIdList.Add(new ShaderTagId("TransparentSecondPass"));
            // Despite its name, the second pass is drawn before the ordinary transparents, so
            // those can blend over it.
            renderPassEvent = RenderPassEvent.BeforeRenderingTransparents;
        }
    }
}

/// <summary>The ten extra passes "MultiPass0" to "MultiPass9" over every queue, after opaques.</summary>
public class MultiRenderPassFeature : ScriptableRendererFeature
{
    public MultiRenderPass? m_ScriptablePass;

    public override void Create() => m_ScriptablePass = new MultiRenderPass("MultiPass");

    public override void AddRenderPasses(ScriptableRenderer renderer, ref RenderingData renderingData)
    {
        if (m_ScriptablePass != null) renderer.EnqueuePass(m_ScriptablePass);
    }

    public class MultiRenderPass : NamedPassesRenderPass
    {
        public MultiRenderPass(string profilerTag) : base(profilerTag, RenderQueueRange.all, SortingCriteria.RenderQueue)
        {
            // The ten names go into one list and are drawn by a single DrawRenderers call. A
            // shader without a pass of one of these names adds nothing for it.
            for (int i = 0; i < 10; i++) m_ShaderTagIdList.Add(new ShaderTagId("MultiPass" + i));
        }
    }
}

/// <summary>Sets the global "_CameraType" to the type of the camera being drawn (game 1, scene view 2, preview 4,
/// VR 8, reflection 16).</summary>
public class CameraParmasRenderPassFeature : ScriptableRendererFeature
{
    public CustomRenderPass? m_ScriptablePass;

    public override void Create() => m_ScriptablePass = new CustomRenderPass { renderPassEvent = RenderPassEvent.BeforeRendering, profilingName = "CameraParmas" };

    public override void AddRenderPasses(ScriptableRenderer renderer, ref RenderingData renderingData)
    {
        if (m_ScriptablePass != null) renderer.EnqueuePass(m_ScriptablePass);
    }

    public class CustomRenderPass : ScriptableRenderPass
    {
        public static readonly int _CameraType = Shader.PropertyToID("_CameraType");

        /// <summary>
        /// Set during camera setup rather than in Execute, so the value is ready for the passes
        /// that follow. The enum goes through int to float: a scene view camera gives 2.
        /// </summary>
        public override void OnCameraSetup(CommandBuffer cmd, ref RenderingData renderingData)
            => cmd.SetGlobalFloat(_CameraType, (float)(int)renderingData.cameraData.camera.cameraType);

        /// <summary>
        /// Empty on purpose: the pass is queued only so that OnCameraSetup is called.
        /// </summary>
        public override void Execute(ScriptableRenderContext context, ref RenderingData renderingData) { }
    }
}

/// <summary>The UI blur's place in the frame; the blur itself is drawn by the UI.</summary>
public class BlurRenderPassFeature : ScriptableRendererFeature
{
    public CustomRenderPass? m_ScriptablePass;

    public override void Create() => m_ScriptablePass = new CustomRenderPass { renderPassEvent = RenderPassEvent.AfterRenderingTransparents, profilingName = "UIBlur" };

    public override void AddRenderPasses(ScriptableRenderer renderer, ref RenderingData renderingData)
    {
        if (m_ScriptablePass != null) renderer.EnqueuePass(m_ScriptablePass);
    }

    public class CustomRenderPass : ScriptableRenderPass
    {
        public static int uiLayer = -1;
        public static int uiCullingMask = 32;
        public static readonly int _BlurMipDown = Shader.PropertyToID("_BlurMipDown");

        public CustomRenderPass()
        {
            uiLayer = LayerMask.NameToLayer("UI");
            // Wraps the layer into 0 to 31 before shifting. Layer 5 gives 1 << 5 = 32, the same as
            // the initial value; -1, returned for an unknown layer name, wraps to 31 and selects
            // the top bit.
            uiCullingMask = 1 << (((uiLayer % 32) + 32) % 32);
        }

        public override void Execute(ScriptableRenderContext context, ref RenderingData renderingData) { }
    }
}

/// <summary>Clears depth just before the end of the main camera when overlay cameras draw to the back buffer.</summary>
public class ClearFBORenderPassFeature : ScriptableRendererFeature
{
    public const string k_MainCameraTag = "MainCamera";
    public CustomRenderPass? m_ScriptablePass;

    /// <summary>
    /// The event is given as a raw number, so the pass is placed by comparing 599 with the values
    /// of the other passes' events.
    /// </summary>
    public override void Create() => m_ScriptablePass = new CustomRenderPass { renderPassEvent = (RenderPassEvent)599, profilingName = "ClearFBO" };

    public override void AddRenderPasses(ScriptableRenderer renderer, ref RenderingData renderingData)
    {
        // The tag is checked for each camera, so the depth of cameras with another tag is not
        // cleared by this pass.
        if (m_ScriptablePass != null && renderingData.cameraData.camera.CompareTag(k_MainCameraTag)) renderer.EnqueuePass(m_ScriptablePass);
    }

    public class CustomRenderPass : ScriptableRenderPass
    {
        public override void Configure(CommandBuffer cmd, RenderTextureDescriptor cameraTextureDescriptor)
        {
            // Clears depth and keeps colour, so the finished picture stays and the white argument
            // has no effect. With another overlayCameraTarget value the pass does nothing.
            if (GraphicsSettings.renderPipelineAsset.overlayCameraTarget == 0) cmd.ClearRenderTarget(true, false, Color.white);
        }

        /// <summary>
        /// The clear is already recorded in Configure, which the pipeline calls for a queued pass
        /// before this method.
        /// </summary>
        public override void Execute(ScriptableRenderContext context, ref RenderingData renderingData) { }
    }
}
