/*
 * Turns a shadow level into engine state and then into per-actor renderer flags. SetShadowLevel
 * writes the global switches and distance bounds first, refreshes the cached quality record, then
 * walks hero, other players, beasts and monsters, for which GetShadowType picks the owner's entry
 * in the current record. The state is static, so the last zoom factor, the saved shadow modes and
 * the count of open bloom UIs carry over between calls. While a bloom UI is counted, a level set
 * with saving requested lands in the saved modes, and RecoveryDefaultShadow applies them once the
 * count is zero.
 */
using dataconfig;
using Engine;
using NS_Actor;

/// <summary>How an actor shows its shadow: the blob quad under its feet, or a real shadow into the sun's map.</summary>
public enum ShadowType
{
    /// <summary>
    /// Also the fallback: GetShadowType returns this for a null actor, an invalid quality record or
    /// any record value other than 1.
    /// </summary>
    ShadowQuad = 0,
    ShadowMap = 1,
}

/// <summary>
/// The player's shadow level applied to the sun, the engine's quality and the pipeline; the shadow distance kept
/// between a near and a far bound by the camera's zoom; and, per actor, a real shadow or the blob by its kind and
/// the current quality record.
/// </summary>
public static class ShadowSetting
{
    public static float shadowMinDisOffset = 18f;
    public static float shadowMaxDisOffset = 50f;
    public static int npcShadowIsOpen;
    public static readonly float featureShadowFeatureDisOffset = 1.5f;
    public static QualitySetting qs;
    /// <summary>
    /// Paired with oldShadows: the modes RecoveryDefaultShadow will restore. Written by
    /// IgnoreDefaultShadow from the live settings, or by SetShadowLevel when it records instead of
    /// applying.
    /// </summary>
    public static LightShadows oldlightshadow = LightShadows.None;
    public static ShadowQuality oldShadows = ShadowQuality.Disable;
    /// <summary>
    /// Above zero, it blocks RecoveryDefaultShadow and lets SetShadowLevel divert its modes into
    /// the saved pair.
    /// </summary>
    public static int activeBloomUICount;
    public static GameObject? npcObj;
    public static Transform? shadowQuad;
    /// <summary>
    /// 1 gives NPCs a real shadow, any other value the blob; read by SetSingleNpcShadowState.
    /// </summary>
    public static uint curNpcShadowState;
    /// <summary>
    /// Last zoom factor given to SmoothStepShadowDistance, stored unclamped. New bounds or a reset
    /// recompute the distance from it without asking the camera.
    /// </summary>
    public static float m_normalizeF = 1f;

    /// <summary>
    /// Scratch lists reused to avoid an allocation per call. Each user clears its list when done,
    /// so no renderer stays referenced; a nested use while looping would disturb the outer loop.
    /// </summary>
    static readonly List<Renderer> s_renderers = new();
    static readonly List<SkinnedMeshRenderer> s_skinned = new();

    public static int ActiveBloomUICount => activeBloomUICount;

    /// <summary>The scene's sun: the render settings' sun, else the first directional light.</summary>
    public static Func<Light?> Sun { get; set; } = FindSun;

    static Light? FindSun()
    {
        if (RenderSettings.sun is { } s && s) return s;
        // asked twice a frame by each reflection: with none or one directional light on, the walk's answer is known
        var only = Light.OnlyActive(LightType.Directional, out int count);
        // No active directional light gives null and exactly one gives that light; only two or
        // more need the walk below.
        if (count < 2) return only;
        foreach (var l in Engine.Object.FindObjectsOfType<Light>())
            if (l.type == LightType.Directional) return l;
        return null;
    }

    internal static void ResetForTests()
    {
        shadowMinDisOffset = 18f;
        shadowMaxDisOffset = 50f;
        qs = default;
        oldlightshadow = LightShadows.None;
        oldShadows = ShadowQuality.Disable;
        activeBloomUICount = 0;
        curNpcShadowState = 0;
        m_normalizeF = 1f;
        Sun = FindSun;
    }

    public static void Init() { }

    // the engine's light takes its map size in texels
    static int Texels(ShadowResolution r) => ShadowFrame.SizeFor(r, 0);

    /// <summary>
    /// Applies level 0 to 3, any other index taking the default branch. The actors' shadows follow
    /// the current quality record, not the index, so that record must already be the wanted one
    /// when this is called.
    /// </summary>
    public static void SetShadowLevel(uint index, uint minDis, uint maxDis, bool bSaveOnOldRecord)
    {
        var sun = Sun();
        // Shadows are switched off while a bloom UI is open, so the light mode and global quality
        // go to the saved pair; writing them live would bring shadows back under the UI. The map
        // size, pipeline and distance below are applied either way.
        bool recording = bSaveOnOldRecord && activeBloomUICount > 0;
        if (recording)
        {
            oldlightshadow = LightShadows.Soft;
            if (sun != null) sun.shadowResolution = Texels(ShadowResolution.High);
            oldShadows = ShadowQuality.All;
        }
        else
        {
            if (sun != null)
            {
                sun.shadows = LightShadows.Soft;
                sun.shadowResolution = Texels(ShadowResolution.High);
            }
            QualitySettings.shadows = ShadowQuality.All;
        }
        QualitySettings.shadowProjection = ShadowProjection.StableFit;
        QualitySettings.shadowCascades = 0;
        var pipeline = GraphicsSettings.renderPipelineAsset;
        var res = ShadowResolution.Low;
        var mask = ShadowmaskMode.Shadowmask;
        switch (index)
        {
            // Level 0 turns shadows off through the global quality, while the light keeps a Hard
            // mode. The pipeline's map resolution is left as it was.
            case 0:
                if (recording)
                {
                    oldlightshadow = LightShadows.Hard;
                    oldShadows = ShadowQuality.Disable;
                }
                else
                {
                    if (sun != null) sun.shadows = LightShadows.Hard;
                    QualitySettings.shadows = ShadowQuality.Disable;
                }
                break;
            case 1:
                pipeline.mainLightShadowmapResolution = 512;
                break;
            case 2:
                res = ShadowResolution.Medium;
                pipeline.mainLightShadowmapResolution = 512;
                break;
            case 3:
                res = ShadowResolution.Medium;
                mask = ShadowmaskMode.DistanceShadowmask;
                pipeline.mainLightShadowmapResolution = 512;
                break;
            default:
                pipeline.mainLightShadowmapResolution = 256;
                break;
        }
        // Decides the sun's map size for every level, replacing the High set above: Medium for
        // levels 2 and 3, Low for the rest.
        if (sun != null) sun.shadowResolution = Texels(res);
        QualitySettings.shadowmaskMode = mask;
        shadowMinDisOffset = minDis;
        shadowMaxDisOffset = maxDis;
        // Must follow the two bounds, since DistanceAt reads them; the remembered zoom keeps the
        // camera's current position between them.
        ApplyDistance(m_normalizeF);
        qs = QualitySettingMgr.GetCurQualitySetInfo();
        SetHeroCastShadowState(true);
        SetOtherPlayerCastShadowState(true);
        SetBeastShadowState(true);
        // Only stores the state: NPCs are not walked here, and each takes it up when
        // SetSingleNpcShadowState is called for it.
        curNpcShadowState = qs.Invalid() ? 0 : qs.npcShadow;
        SetMonsterShadowState(true);
    }

    // ---- distance ----

    /// <summary>The smooth step between the near and the far bound at zoom factor <paramref name="f"/>.</summary>
    public static float DistanceAt(float f)
    {
        f = Math.Clamp(f, 0f, 1f);
        // Flat at both ends, so the distance eases in and out of its bounds. With bounds 18 and
        // 50, f = 0.25 gives s = 0.0625 × 2.5 = 0.15625 and a distance of 23; f = 0.5 gives 34.
        float s = f * f * (3f - 2f * f);
        return shadowMinDisOffset + (shadowMaxDisOffset - shadowMinDisOffset) * s;
    }

    static void ApplyDistance(float f) => GraphicsSettings.renderPipelineAsset.shadowDistance = DistanceAt(f);

    public static void SmoothStepShadowDistance(float normalizeF)
    {
        m_normalizeF = normalizeF;
        ApplyDistance(normalizeF);
    }

    /// <summary>
    /// Undoes a direct SetShadowDistance, which leaves the remembered zoom factor untouched.
    /// </summary>
    public static void ResetShadowDistance() => ApplyDistance(m_normalizeF);

    /// <summary>
    /// Bypasses the bounds and the zoom; the value lasts until the next zoom step, reset or level
    /// change.
    /// </summary>
    public static void SetShadowDistance(float distance) => GraphicsSettings.renderPipelineAsset.shadowDistance = distance;

    public static float GetShadowDistanceOffset() => shadowMinDisOffset;

    public static float GetFeatureShadowDistanceOffset() => featureShadowFeatureDisOffset;

    // ---- per actor ----

    public static ShadowType GetShadowType(IActor? actor)
    {
        if (actor == null) return ShadowType.ShadowQuad;
        var r = QualitySettingMgr.GetCurQualitySetInfo();
        if (r.Invalid()) return ShadowType.ShadowQuad;
        // The kind checks below run in turn without an else, so an actor matching several kinds
        // keeps the owner set by the last one. Matching none leaves null, which ends as the blob.
        ShadowOwner? owner = null;
        uint monsterType = 0;
        var hero = IActor.HeroActor;
        if (actor.IsPlayer)
        {
            if (hero == null || hero.actorObjectData == null || actor.GetActorData() is not { } data) return ShadowType.ShadowQuad;
            // Compared by id, not by reference. If the hero has no actor data the right side is
            // null, the comparison is false and the actor counts as another player.
            owner = data.m_ulGID == hero.GetActorData()?.m_ulGID ? ShadowOwner.Hero : ShadowOwner.OtherPlayer;
        }
        if (actor.m_IsRider)
        {
            if (actor is not NS_Player.IRider) return ShadowType.ShadowQuad;
            // The link is tested from both ends, hero to mount and mount to rider, so one of them
            // is enough. Without a hero the mount counts as someone else's.
            bool heroMount = hero != null && (ReferenceEquals(hero.m_rideActor, actor) || ReferenceEquals(actor.RiderPlayerActor, hero));
            owner = heroMount ? ShadowOwner.HeroMount : ShadowOwner.OtherMount;
        }
        if (actor.m_IsBeast)
        {
            if (actor is not NS_Beast.IBeast) return ShadowType.ShadowQuad;
            owner = LevelActorMgr.Instance.IsBelongHero(actor) ? ShadowOwner.HeroWarpet : ShadowOwner.OtherWarpet;
        }
        if (actor.IsPet)
        {
            if (actor is not NS_Pet.IPet pet || hero == null) return ShadowType.ShadowQuad;
            owner = pet.m_ownerID == hero.GetID() ? ShadowOwner.HeroPet : ShadowOwner.OtherPet;
        }
        if (actor.m_IsMonster)
        {
            if (actor is not NS_Monster.IMonster m) return ShadowType.ShadowQuad;
            owner = ShadowOwner.Monster;
            // a boss, or a monster without data, reads as a type of no class of its own: the boss column
            monsterType = m.IsBoss() || m.GetActorData() is not ConfiguredActorData cfg ? 0u
                : cfg.IsMonsterType(1) ? 1u : cfg.IsMonsterType(2) ? 2u : cfg.IsMonsterType(3) ? 3u : 0u;
        }
        // The monster type only matters for the Monster owner; for the others it stays 0.
        uint v = owner is { } o ? CurrentQuality.ShadowMode(r, o, monsterType) : 0;
        return v == 1 ? ShadowType.ShadowMap : ShadowType.ShadowQuad;
    }

    static ShadowCastingMode Mode(bool cast) => cast ? ShadowCastingMode.On : ShadowCastingMode.Off;

    /// <summary>
    /// Sets the renderers and the blob together so that an actor never shows both: ShadowMap casts
    /// and hides the blob, ShadowQuad does the reverse, and activeShadow false turns both off. A
    /// null actor or one without an avatar is ignored, so callers can pass a missing mount.
    /// </summary>
    public static void SetRenderShadow(IActor? actor, bool activeShadow)
    {
        var avatar = actor?.AvatarDataCtrl;
        if (actor == null || avatar == null) return;
        var type = GetShadowType(actor);
        var mode = Mode(type == ShadowType.ShadowMap && activeShadow);
        if (actor.weaponCtrl is { } w)
            foreach (var r in w.LstWeaponRenderer)
                if (r != null) r.shadowCastingMode = mode;
        foreach (var r in avatar.LstRenderer)
            if (r != null) r.shadowCastingMode = mode;
        if (actor.m_gameObject != null)
        {
            // Skinned meshes are taken from the whole hierarchy, inactive ones included, so parts
            // missing from the two lists above follow the same mode.
            actor.m_gameObject.GetComponentsInChildren(true, s_skinned);
            foreach (var r in s_skinned) r.shadowCastingMode = mode;
            s_skinned.Clear();
        }
        avatar.SetShadowVisible(type != ShadowType.ShadowMap && activeShadow);
    }

    public static void SetPetRenderShadow(GameObject? go, bool activeShadow)
    {
        if (go == null) return;
        var r = QualitySettingMgr.GetCurQualitySetInfo();
        // A pet here is a bare model without an actor, so GetShadowType can't judge it; being the
        // hero's own PetModel decides which of the two record fields applies.
        bool heroPet = IActor.HeroActor is NS_Player.IPlayer hero && hero.PetModel != null && ReferenceEquals(hero.PetModel, go);
        uint v = r.Invalid() ? 0 : heroPet ? r.PetShadow : r.OtherPetShadow;
        go.GetComponentsInChildren(false, s_renderers);
        foreach (var rend in s_renderers) rend.shadowCastingMode = Mode(v == 1 && activeShadow);
        s_renderers.Clear();
        // Runs after the renderer loop and controls the blob by activity and by its renderer, so
        // it shows only when the record isn't 1 and shadows are wanted.
        if (UnGfx.FindNode(go.transform, "ShadowQuad") is { } quad)
        {
            bool show = v != 1 && activeShadow;
            quad.gameObject.SetActive(show);
            if (quad.GetComponent<MeshRenderer>() is { } mr) mr.enabled = show;
        }
    }

    /// <summary>
    /// A player's shadow covers the body, the pet model and the mount; the last two may be null,
    /// which both setters accept.
    /// </summary>
    static void PlayerTrio(IActor player, bool a)
    {
        SetRenderShadow(player, a);
        SetPetRenderShadow((player as NS_Player.IPlayer)?.PetModel, a);
        SetRenderShadow(player.m_rideActor, a);
    }

    public static void SetHeroCastShadowState(bool activeShadow)
    {
        var hero = IActor.HeroActor;
        if (hero != null && hero.actorObjectData != null) PlayerTrio(hero, activeShadow);
    }

    public static void SetOtherPlayerCastShadowState(bool activeShadow)
    {
        var hero = IActor.HeroActor;
        var list = LevelActorMgr.Instance.GetPlayerList();
        for (int i = 0; i < list.Count; i++)
        {
            var p = list[i];
            // The hero is skipped because SetHeroCastShadowState handles that one. Entries still
            // without object data are passed over.
            if (p != null && p.actorObjectData != null && p.IsPlayer && !ReferenceEquals(p, hero)) PlayerTrio(p, activeShadow);
        }
    }

    public static void SetBeastShadowState(bool activeShadow) => EachWithObject(LevelActorMgr.Instance.GetBeastList(), activeShadow);

    public static void SetMonsterShadowState(bool activeShadow) => EachWithObject(LevelActorMgr.Instance.GetMonsterList(), activeShadow);

    static void EachWithObject<T>(List<T> list, bool activeShadow) where T : IActor
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i] is { } a && a.actorObjectData != null) SetRenderShadow(a, activeShadow);
    }

    // ---- NPCs and plain models ----

    public static void SetNeedShadowNpcState(uint state) => curNpcShadowState = state;

    public static void SetSingleNpcShadowState(GameObject? npcObj)
    {
        if (npcObj == null) return;
        bool real = curNpcShadowState == 1;
        // Blob and casting are exact opposites here; there is no state with neither, unlike
        // SetRenderShadow.
        if (npcObj.transform.Find("ShadowQuad") is { } quad) quad.gameObject.SetActive(!real);
        npcObj.GetComponentsInChildren(true, s_renderers);
        foreach (var r in s_renderers) r.shadowCastingMode = Mode(real);
        s_renderers.Clear();
    }

    public static void SetActorShadowState(GameObject? go, string tag, bool belongHero)
    {
        if (go == null) return;
        // Fills the cached record on first use if no level has been set yet. If it is still
        // invalid, v becomes 0 and nothing casts.
        if (qs.Invalid()) qs = QualitySettingMgr.GetCurQualitySetInfo();
        uint v = qs.Invalid() ? 0 : tag == "Player" ? qs.shadow : tag == "Beast" ? qs.WarpetShadow : 0;
        go.GetComponentsInChildren(true, s_renderers);
        // Only models belonging to the hero can cast, and only under the tags Player and Beast;
        // this method leaves any blob alone.
        foreach (var r in s_renderers) r.shadowCastingMode = Mode(belongHero && v == 1);
        s_renderers.Clear();
    }

    // ---- default shadows around special renders ----

    public static void IgnoreDefaultShadow()
    {
        // A second call in a row stops here. Without this, it would save Disable over the real
        // quality, and recovery would restore nothing.
        if (QualitySettings.shadows == ShadowQuality.Disable) return;
        oldShadows = QualitySettings.shadows;
        QualitySettings.shadows = ShadowQuality.Disable;
        if (Sun() is { } sun)
        {
            oldlightshadow = sun.shadows;
            sun.shadows = LightShadows.None;
        }
    }

    /// <summary>
    /// Counterpart of IgnoreDefaultShadow. A closing bloom UI must lower the count before this
    /// call, or the first test returns; if shadows are already on, the saved pair is ignored so it
    /// can't overwrite live settings.
    /// </summary>
    public static void RecoveryDefaultShadow()
    {
        if (activeBloomUICount >= 1 || QualitySettings.shadows != ShadowQuality.Disable) return;
        if (Sun() is { } sun) sun.shadows = oldlightshadow;
        QualitySettings.shadows = oldShadows;
    }

    public static void ActiveBloomFullUIAddNum() => activeBloomUICount++;

    /// <summary>
    /// Held at zero, so an unmatched close can't make a later open go uncounted.
    /// </summary>
    public static void ActiveBloomFullUIMinusNum() => activeBloomUICount = Math.Max(0, activeBloomUICount - 1);
}
