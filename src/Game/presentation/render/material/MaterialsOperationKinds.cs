/*
 * Implements the looks an actor's meshes take for a while: rim flash, monster dissolve, weapon
 * fade and ice. A start prepares the parameters and then calls the base Excute_Impl, which
 * collects the renderers and runs DisposeRender_ImPl between reading and writing back each one's
 * property block, so what that method reads must be set before. Flash, dissolve and weapon fade
 * advance in Update_Impl, while ice stays as set. Flash ends itself after its last key; the two
 * fades hold their final state until stopped. Flash and ice share one keyword and are told apart
 * by two effect-type values; dissolve and weapon fade share the other keyword.
 */
using System.Globalization;
using dataconfig;
using Engine;
using NS_Actor;
using NS_DataCenter;

/// <summary>A timed rim-light flash from a model-effect row: start values, then the keys' rim values blended per frame.</summary>
public class MaterialsOperationFlash : MORenders
{
    /// <summary>
    /// The record being played, null when no flash runs. It also carries the playback state: the
    /// time, the current key segment and that segment's end values.
    /// </summary>
    public ModelEffectData? modelEffectData;
    public float mFlashLerpTime;
    public float mRimRef;
    public Color mRimColor = Color.white;

    /// <summary>
    /// A request with too few parameters, without the model-effect component or with an unknown
    /// effect returns before anything changes, so a running flash goes on. A negative id wraps when
    /// cast: -1 looks up 4294967295.
    /// </summary>
    public override void Excute_Impl()
    {
        var owner = _mOwner;
        if (LstVar.Count < 2 || owner?.modelEffectCfgCtrl is not { } cfg) return;
        var caster = LstVar[0].objVar as IActor;
        var data = cfg.GetModelEffectData(caster, unchecked((uint)LstVar[1].interger));
        if (data == null) return;
        // the new record is registered before the old flash ends: of the same effect type, that end forgets it again
        if (beRunning) Exit_Impl();
        // Set after the old flash's exit, which clears this field, and before the base call, which
        // reads both the record and bodyType while it collects renderers.
        modelEffectData = data;
        bodyType = (BodyTypeEnum)data.modelEffect.effectPart;
        base.Excute_Impl();
    }

    /// <summary>
    /// The row holds thousandths, so a rimPower of 1500 is written as 1.5. The two effect-type
    /// values select the flash under the keyword it shares with ice.
    /// </summary>
    public override void DisposeRender_ImPl(Renderer renderer)
    {
        var row = modelEffectData!.modelEffect;
        Set(s_RimNormal, row.normalz * 0.001f);
        Set(s_RimPower, row.rimPower * 0.001f);
        Set(s_RimStep, row.rimStep * 0.001f);
        Set(s_RimFeather, row.rimFeather * 0.001f);
        Set(s_RimStepOut, row.rimStepOut * 0.001f);
        Set(s_RimFeatherOut, row.rimFeatherOut * 0.001f);
        Set(s_RimEffectType, 1f);
        Set(s_IceEffectType, 0f);
        Keywords(renderer, flashKeyWordsStr, deadKeyWordsStr);
    }

    public override void UnDisposeRender_ImPl(Renderer renderer)
    {
        // Only the effect type and the keyword are taken back; the rim values stay in the block
        // and the next flash overwrites them.
        Set(s_RimEffectType, 0f);
        KeywordOff(renderer, flashKeyWordsStr);
    }

    /// <summary>
    /// Key times count from the end of the delay. With a delay of 200 and a last key at 500,
    /// nothing is drawn before 0.2 s and the flash ends itself in the first update past 0.7 s. Time
    /// is added after drawing, so a frame shows the time reached before it. Ending here uses
    /// Exit_Impl, which restores the renderers but leaves the owner set.
    /// </summary>
    public override void Update_Impl(float time)
    {
        var data = modelEffectData;
        if (!IsVaild() || !beRunning || data == null) return;
        var keys = data.modelEffect.EffectIDArray;
        float start = data.modelEffect.delayedStartTime * 0.001f;
        float end = start + (keys.Count > 0 ? keys[keys.Count - 1].time * 0.001f : 0f);
        if (data.curTime >= start)
        {
            if (data.curTime > end)
            {
                Exit_Impl();
                return;
            }
            SetFlashTimeData();
            SetFlashData();
            SetFlashMaterial();
        }
        data.curTime += time;
    }

    /// <summary>
    /// Finds the pair of neighbouring keys around the elapsed time. With keys at 0, 100 and 300,
    /// 0.15 s gives index 1 with the points 0.1 and 0.3; exactly 0.1 s still gives index 0, as the
    /// earlier pair wins. If no pair fits, the previous one stays.
    /// </summary>
    public void SetFlashTimeData()
    {
        var data = modelEffectData!;
        var keys = data.modelEffect.EffectIDArray;
        float elapsed = data.curTime - data.modelEffect.delayedStartTime * 0.001f;
        for (int b = 0; b + 1 < keys.Count; b++)
        {
            float tb = keys[b].time * 0.001f, tn = keys[b + 1].time * 0.001f;
            if (tb <= elapsed && elapsed <= tn)
            {
                data.curTimePoint = tb;
                data.nextTimePoint = tn;
                data.index = b;
                return;
            }
        }
    }

    public void SetFlashData()
    {
        var data = modelEffectData!;
        // Rim values and colours are converted only when the segment changes. curIndex is the
        // segment already loaded, index the one just found.
        if (data.index == data.curIndex) return;
        var keys = data.modelEffect.EffectIDArray;
        if (data.index + 1 >= keys.Count) return;
        data.curIndex = data.index;
        data.curRimRef = keys[data.curIndex].rimRef * 0.001f;
        data.curRimRGB = KeyColor(keys[data.curIndex].rimColor);
        data.nextRimRef = keys[data.curIndex + 1].rimRef * 0.001f;
        data.nextRimRGB = KeyColor(keys[data.curIndex + 1].rimColor);
    }

    // hundredths; a key with fewer than four entries reads the missing ones as 0, its alpha as 1
    static Color KeyColor(UInt32Array c)
        => new(At(c, 0, 0), At(c, 1, 0), At(c, 2, 0), At(c, 3, 100));

    /// <summary>
    /// An entry of 50 gives 0.5; a missing alpha reads as 100 and so gives 1.
    /// </summary>
    static float At(UInt32Array c, int i, uint missing) => (i < c.Count ? c[i] : missing) * 0.01f;

    public void SetFlashMaterial()
    {
        var data = modelEffectData!;
        // A negative index means no segment was loaded yet, so there are no values to blend.
        if (data.curIndex < 0) return;
        float d = data.nextTimePoint - data.curTimePoint;
        float start = data.modelEffect.delayedStartTime * 0.001f;
        // In a segment from 0.1 to 0.3, an elapsed 0.15 gives 0.05 / 0.2 = 0.25. Two keys at the
        // same time would divide by zero, so the later key's values are taken instead.
        float t = d > 0f ? (data.curTime - start - data.curTimePoint) / d : 1f;
        mFlashLerpTime = t;
        mRimRef = Mathf.Lerp(data.curRimRef, data.nextRimRef, t);
        mRimColor = Color.Lerp(data.curRimRGB, data.nextRimRGB, t);
        SetFlashMaterialData(mRimRef, new Vector4(mRimColor.r, mRimColor.g, mRimColor.b, mRimColor.a));
    }

    public void SetFlashMaterialData(float rimRef, Vector4 color)
    {
        var prop = GetProp();
        for (int i = 0; i < renderList.Count; i++)
        {
            // The block is shared, so each renderer's own values are read in before the two are
            // changed. Renderers destroyed during the flash are skipped.
            var r = renderList[i];
            if (!r) continue;
            r.GetPropertyBlock(prop);
            prop.SetFloat(s_RimRef, rimRef);
            prop.SetVector(s_RimColor, color);
            r.SetPropertyBlock(prop);
        }
    }

    // An owner without its model-effect component still gets its renderers back, so that no pooled flash keeps
    // another actor's renderers.
    public override void Exit_Impl()
    {
        // The record is given back by its effect type before the field is cleared. Clearing it
        // ahead of the base call is fine, as restoring a renderer does not read it.
        var data = modelEffectData;
        if (data != null && !data.modelEffect.Invalid())
            _mOwner?.modelEffectCfgCtrl?.RecoveryModelEffect(data.modelEffect.effectType);
        modelEffectData = null;
        base.Exit_Impl();
    }
}

/// <summary>The death dissolve of a monster: its configured colour fading out over the dissolve time.</summary>
public class MaterialsOperationDissolve : MORenders
{
    /// <summary>
    /// A negative value means not read yet; setting one through the property makes the next use
    /// read the configuration again.
    /// </summary>
    static float s_totalDissolveTime = -1f;

    /// <summary>Seconds, the global constant read once on the first dissolve.</summary>
    public static float totalDissolveTime
    {
        get => s_totalDissolveTime < 0f ? s_totalDissolveTime = ConfigUtils.GetGlobalConfig(ConfigUtils.GlobalConfigEnum.DissolveTime) : s_totalDissolveTime;
        set => s_totalDissolveTime = value;
    }

    public Color tempDissolveColor;
    public float dissolveTime;
    /// <summary>
    /// The fade has reached its end, but the operation still runs: the mesh stays dissolved until
    /// Exit takes the look back.
    /// </summary>
    public bool _bComplete;

    /// <summary>
    /// A second start while running is ignored, so the fade does not jump back. An actor that is
    /// not a monster gets no dissolve at all. The colour is prepared before the base call, which
    /// writes it to each renderer.
    /// </summary>
    public override void Excute_Impl()
    {
        if (beRunning) return;
        var row = MaterialsOperationComp.MonsterRow(_mOwner);
        if (row == null) return;
        _bComplete = false;
        dissolveTime = 0f;
        InitDissolveColor(row.Value);
        _mOwner!.actorEffectCtrl?.RemoveAllEffect();
        bodyType = BodyTypeEnum.All;
        base.Excute_Impl();
    }

    /// <summary>Makes ahead the material copies and blocks of a pooled monster's death dissolve.</summary>
    public static void PrepareRenders(IActor owner) => PrepareRenders(owner, s_likelyBlock ??= LikelyBlock());

    /// <summary>
    /// Built at the first PrepareRenders and reused for later actors.
    /// </summary>
    static MaterialPropertyBlock? s_likelyBlock;

    // the values a dissolve's block holds
    static MaterialPropertyBlock LikelyBlock()
    {
        var b = new MaterialPropertyBlock();
        b.SetColor(s_EffectColor, Color.clear);
        return b;
    }

    public void InitDissolveParams()
    {
        _bComplete = false;
        dissolveTime = 0f;
    }

    public void InitDissolveColor(MonsterProperty monster)
    {
        // Hundredths: 100, 50, 0 gives (1, 0.5, 0). An invalid row or a list shorter than three
        // gives opaque black. Alpha starts at 1 and is what the update fades.
        var c = monster.Invalid() ? default : monster.disappearColour;
        tempDissolveColor = c.Count < 3 ? new Color(0, 0, 0, 1) : new Color(c[0] * 0.01f, c[1] * 0.01f, c[2] * 0.01f, 1f);
    }

    public override void DisposeRender_ImPl(Renderer renderer)
    {
        GetProp().SetColor(s_EffectColor, tempDissolveColor);
        Keywords(renderer, deadKeyWordsStr, flashKeyWordsStr);
    }

    public override void UnDisposeRender_ImPl(Renderer renderer) => KeywordOff(renderer, deadKeyWordsStr);

    public override void Update_Impl(float time)
    {
        if (!beRunning || _bComplete) return;
        dissolveTime += time;
        // a dissolve time of 0 dissolves at once
        float total = totalDissolveTime;
        // With a total of 2 s, 0.5 s gives f = 0.25 and an alpha of 0.75.
        float f = total > 0f ? dissolveTime / total : 1f;
        _bComplete = f >= 1f;
        tempDissolveColor.a = 1f - f;
        WriteColor(this, tempDissolveColor);
    }

    public override void Exit_Impl()
    {
        InitDissolveParams();
        base.Exit_Impl();
    }

    /// <summary>
    /// Also used by the weapon fade. It changes only the effect colour, keeps the block's other
    /// values and skips destroyed renderers.
    /// </summary>
    internal static void WriteColor(MORenders op, Color c)
    {
        var prop = op.GetProp();
        var list = op.renderList;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r) continue;
            r.GetPropertyBlock(prop);
            prop.SetColor(s_EffectColor, c);
            r.SetPropertyBlock(prop);
        }
    }
}

/// <summary>The fade of a weapon out (hidden) or in (shown), counted in frames.</summary>
public class MaterialsOperationWeapon : MORenders
{
    /// <summary>Frames of a fade, shared by every actor: the last four-part request sets it.</summary>
    public static float totalFrameCount = 3f;
    public bool _bDissolve = true;
    public Color tempDissolveColor = Color.white;
    public int curFrameCount;
    public bool _bComplete;

    /// <summary>
    /// Set once here, as Excute_Impl does not set it and a pooled instance keeps it.
    /// </summary>
    public MaterialsOperationWeapon() => bodyType = BodyTypeEnum.Weapon;

    public override void Excute_Impl()
    {
        if (LstVar.Count < 2) return;
        // A running fade is ended first so that its renderers are restored and collected anew. It
        // has to be Exit_Impl: Exit would also clear the owner and the parameters that the next
        // lines need.
        if (beRunning) Exit_Impl();
        InitDissolveParams();
        base.Excute_Impl();
    }

    /// <summary>Frame count and colour from "count,r,g,b" (hundredths); any other string gives white and keeps the count.</summary>
    public void InitDissolveParams()
    {
        _bComplete = false;
        curFrameCount = 0;
        // Exit_Impl calls this as well, when the parameters may be absent; the counters are reset
        // all the same.
        if (LstVar.Count < 2) return;
        _bDissolve = LstVar[0].boolean;
        var parts = LstVar[1].strVar.Split(',');
        // All four parts must be whole numbers before anything is taken over: "5,100,50,0" sets 5
        // frames and (1, 0.5, 0), while "2.5,100,50,0" falls back to white.
        if (parts.Length == 4 && Int(parts[0], out int n) && Int(parts[1], out int r) && Int(parts[2], out int g) && Int(parts[3], out int b))
        {
            totalFrameCount = n;
            tempDissolveColor = new Color(r * 0.01f, g * 0.01f, b * 0.01f, 1f);
        }
        else tempDissolveColor = Color.white;
    }

    static bool Int(string s, out int v) => int.TryParse(s.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out v);

    public override void DisposeRender_ImPl(Renderer renderer)
    {
        // Unlike the death dissolve, no colour is written here; the first update writes it.
        GetProp().SetInt(s_UseObjPos, 1);
        Keywords(renderer, deadKeyWordsStr, flashKeyWordsStr);
    }

    public override void UnDisposeRender_ImPl(Renderer renderer) => KeywordOff(renderer, deadKeyWordsStr);

    public override void Update_Impl(float time)
    {
        if (!beRunning || _bComplete) return;
        curFrameCount++;
        // With 3 frames f runs 1/3, 2/3, 1, so hiding writes alphas of about 0.67, 0.33, 0 and
        // showing 0.33, 0.67, 1. A count of 0 or less finishes in the first update. The count is
        // read anew each frame, so another actor's request also changes fades under way.
        float f = totalFrameCount > 0f ? curFrameCount / totalFrameCount : 1f;
        _bComplete = f >= 1f;
        var c = tempDissolveColor;
        c.a = _bDissolve ? 1f - f : f;
        MaterialsOperationDissolve.WriteColor(this, c);
    }

    public override void Exit_Impl()
    {
        InitDissolveParams();
        base.Exit_Impl();
    }
}

/// <summary>The ice look of an actor whose animation a buff stopped.</summary>
public class MaterialsOperationFreeze : MORenders
{
    public Color _freezeColor;
    public float _freezePower;
    public float _freezeScale;
    /// <summary>The "_IceFactory" found before the look: one value, the last collected renderer's, put back on all.</summary>
    public float _oriFreezeFactory;

    /// <summary>
    /// A repeated start while running is not restarted: renderers already in the list are passed
    /// over, so they keep their look, and _oriFreezeFactory is overwritten only if a new renderer
    /// is collected.
    /// </summary>
    public override void Excute_Impl()
    {
        InitParams();
        bodyType = BodyTypeEnum.All;
        base.Excute_Impl();
    }

    public void InitParams()
    {
        var c = ConfigUtils.FreezeColor;
        // a colour list shorter than three reads the missing parts as full
        _freezeColor = new Color((c.Count > 0 ? c[0] : 100) * 0.01f, (c.Count > 1 ? c[1] : 100) * 0.01f, (c.Count > 2 ? c[2] : 100) * 0.01f, 1f);
        _freezePower = ConfigUtils.GetGlobalConfig(ConfigUtils.GlobalConfigEnum.FreezePower);
        _freezeScale = ConfigUtils.GetGlobalConfig(ConfigUtils.GlobalConfigEnum.FreezeScale);
    }

    public override void DisposeRender_ImPl(Renderer renderer)
    {
        var prop = GetProp();
        prop.SetColor(s_EffectColor, _freezeColor);
        prop.SetFloat(s_RimPower, _freezePower);
        // Must be read before the line below overwrites it. A block without the value counts as 0.
        _oriFreezeFactory = prop.HasProperty(s_IceFactory) ? prop.GetFloat(s_IceFactory) : 0f;
        prop.SetFloat(s_IceFactory, _freezeScale);
        prop.SetFloat(s_EffectTexScale, _freezeScale);
        // The reverse of what the flash writes; with the shared keyword on, these two values
        // choose ice.
        prop.SetFloat(s_IceEffectType, 1f);
        prop.SetFloat(s_RimEffectType, 0f);
        Keywords(renderer, flashKeyWordsStr, deadKeyWordsStr);
    }

    public override void UnDisposeRender_ImPl(Renderer renderer)
    {
        // The factor and the effect type go back; the ice colour, rim power and texture scale stay
        // in the block.
        Set(s_IceFactory, _oriFreezeFactory);
        Set(s_IceEffectType, 0f);
        KeywordOff(renderer, flashKeyWordsStr);
    }
}
