/*
 * Lets a timeline clip override the character light's shadow settings for a while. The track
 * creates one mixer, whose OnGraphStart takes a snapshot of the XCharacter instance; ProcessFrame
 * then turns the first input's weight and curve into one blend factor, and SetShadowParam writes
 * the mix to the instance. Blending starts from the snapshot and not from the live values, so the
 * result depends on the current weight and does not drift over frames. ResetShadowParam writes the
 * snapshot back.
 */
using Engine;

/// <summary>A stored profile of the character light's shadow settings that a timeline blends toward.</summary>
public class ShadowParamProfile
{
    public LayerMask lightMask;
    /// <summary>
    /// These defaults also serve as the blend target when a clip has no profile, since
    /// SetShadowParam then creates an empty one.
    /// </summary>
    public float shadowDistance = -1f;
    public float shadowSoftness = 1f;
    public float shadowBias = 1f;
    public XCharacterParams?[] litParams = Array.Empty<XCharacterParams?>();
}

/// <summary>A clip's behaviour: the profile and the weight curve over the clip's normalised time.</summary>
public class ShadowParamBehaviour : PlayableBehaviour
{
    public ShadowParamProfile? shadowParamProfile;
    /// <summary>
    /// Constant at 1 over the whole clip, so by default the track's own input weight alone decides
    /// the blend.
    /// </summary>
    public AnimationCurve curve = AnimationCurve.Linear(0f, 1f, 1f, 1f);

    public float GetInputWeight(float normalizeTime) => curve == null || curve.length == 0 ? 1f : curve.Evaluate(normalizeTime);
}

/// <summary>The clip: every instance copies the template (the profile is shared, not copied).</summary>
public class ShadowParamClip : PlayableAsset
{
    public ShadowParamBehaviour template = new();

    public override Playable CreatePlayable(PlayableGraph graph, GameObject? owner) => Playable.Create(graph, template.CloneAs<ShadowParamBehaviour>());
}

public class ShadowParamTrack : TrackAsset
{
    public override Playable CreateTrackMixer(PlayableGraph graph, GameObject? go, int inputCount)
        => Playable.Create(graph, new ShadowParamMixerBehaviour(), inputCount);
}

/// <summary>
/// Blends the scene's character-light shadow settings toward the first clip's profile while the timeline plays, and
/// gives back the values it found when the timeline stops or the mixer goes.
/// </summary>
public class ShadowParamMixerBehaviour : PlayableBehaviour
{
    public LayerMask originLightMask;
    public float originShadowDistance, originShadowSoftness, originShadowBias;
    public XCharacterParams?[] originLitParams = Array.Empty<XCharacterParams?>();
    public bool isEnableShaderLibs;
    public XCharacterParams?[]? tempArr;
    public readonly XCharacterParams?[] emptyArr = Array.Empty<XCharacterParams?>();

    public override void OnGraphStart(Playable playable)
    {
        var x = XCharacter.instance;
        isEnableShaderLibs = x != null;
        if (x == null) return;
        originLightMask = x.lightMask;
        originShadowDistance = x.shadowDistance;
        originShadowSoftness = x.shadowSoftness;
        originShadowBias = x.shadowBias;
        // The snapshot needs its own objects: tempArr below is the scene's live array, and the
        // blend writes into its entries when the profile has the same number of them.
        var lit = x.litParams ?? Array.Empty<XCharacterParams?>();
        originLitParams = new XCharacterParams?[lit.Length];
        for (int i = 0; i < lit.Length; i++) originLitParams[i] = Copy(lit[i]);
        tempArr = x.litParams;
    }

    /// <summary>
    /// Carries over just the two values the blend changes; another blended value would have to be
    /// added here too, or the snapshot would lose it.
    /// </summary>
    static XCharacterParams? Copy(XCharacterParams? p) => p == null ? null : new XCharacterParams { catchSaveLight = p.catchSaveLight, shadowAttention = p.shadowAttention };

    public override void ProcessFrame(Playable playable, FrameData info, object? playerData)
    {
        if (XCharacter.instance == null)
        {
            // a scene without the character light: said every processed frame (not in a release build), and the
            // track leaves the shadows alone
            if (!BuildManifestUtility.GetBuildManifest().IsReleaseVer) Debug.LogError("未发现场景里有ShaderLibs组件 请检查");
            return;
        }
        if (playable.GetInputCount() == 0) return;
        var input = playable.GetInput(0);
        var clip = input?.GetBehaviour<ShadowParamBehaviour>();
        float w = 0f;
        ShadowParamProfile? p = null;
        if (input != null && clip != null)
        {
            double d = input.GetDuration();
            // One second into a four-second clip gives 0.25; a clip without length counts as being
            // at its start, which avoids a division by zero.
            float normal = d > 0 ? (float)(input.GetTime() / d) : 0f;
            // The two weights multiply: an ease-in of 0.5 with a curve value of 0.5 blends by
            // 0.25. With no usable input the weight stays 0, which puts the snapshot values back.
            w = playable.GetInputWeight(0) * clip.GetInputWeight(normal);
            p = clip.shadowParamProfile;
        }
        SetShadowParam(w, p);
    }

    public void SetShadowParam(float w, ShadowParamProfile? p)
    {
        var x = XCharacter.instance;
        if (x == null) return;
        p ??= new ShadowParamProfile();
        // A layer mask cannot be mixed, so it switches over whole as soon as the weight rises
        // above 0, while the numbers below move gradually: from 10 toward 30 at weight 0.25 gives
        // 15.
        x.lightMask = w > 0f ? p.lightMask : originLightMask;
        x.shadowDistance = Mathf.Lerp(originShadowDistance, p.shadowDistance, w);
        x.shadowSoftness = Mathf.Lerp(originShadowSoftness, p.shadowSoftness, w);
        x.shadowBias = Mathf.Lerp(originShadowBias, p.shadowBias, w);
        if (w == 0f)
        {
            x.litParams = originLitParams;
            return;
        }
        var lit = p.litParams ?? Array.Empty<XCharacterParams?>();
        int n = lit.Length;
        // The array takes the profile's length. With two original entries and three in the
        // profile, the first two start as copies of the originals and the third is the profile's
        // own object.
        if (tempArr == null || tempArr.Length != n)
        {
            tempArr = new XCharacterParams?[n];
            for (int i = 0; i < n; i++) tempArr[i] = i < originLitParams.Length ? Copy(originLitParams[i]) : lit[i];
            if (n == 0)
            {
                x.litParams = tempArr;
                return;
            }
        }
        for (int i = 0; i < n; i++)
        {
            if (i < originLitParams.Length)
            {
                var o = originLitParams[i];
                var t = lit[i];
                // With one end missing there is nothing to mix, so the profile's entry is taken as
                // it is, null included, at any weight other than 0.
                if (o == null || t == null)
                {
                    tempArr[i] = t;
                    continue;
                }
                // The entry may be null after an earlier frame whose profile had none here.
                var cur = tempArr[i] ??= new XCharacterParams();
                cur.catchSaveLight = Vec3.Slerp(o.catchSaveLight, t.catchSaveLight, w);
                cur.shadowAttention = Mathf.Lerp(o.shadowAttention, t.shadowAttention, w);
            }
            else tempArr[i] = lit[i];
        }
        x.litParams = tempArr;
    }

    public override void OnGraphStop(Playable playable) => ResetShadowParam();

    public override void OnPlayableDestroy(Playable playable) => ResetShadowParam();

    /// <summary>
    /// Runs on stop and again on destruction, writing the same snapshot each time. Without a
    /// snapshot, because no instance existed at graph start, it leaves the settings alone.
    /// </summary>
    public void ResetShadowParam()
    {
        var x = XCharacter.instance;
        if (!isEnableShaderLibs || x == null) return;
        x.lightMask = originLightMask;
        x.shadowDistance = originShadowDistance;
        x.shadowSoftness = originShadowSoftness;
        x.shadowBias = originShadowBias;
        x.litParams = originLitParams;
        // Lets go of the blended array, so that a later blend does not write into it.
        tempArr = emptyArr;
    }
}
