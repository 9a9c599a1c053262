/*
 * Tests the direct ways of changing an actor's materials, along with two neighbours: the
 * CharacterBuffController and the colour and material switches on scenery. The actor tests call
 * MaterialsOperationComp on the kit's body, cloak and weapon, then compare the renderers' material
 * lists, property blocks or colours. Much of the interest is in what gets written: a renderer's
 * block, a shared material that others see too, or a copy of its own. The controller tests build
 * their own models, and share the static TotalOrder that Dispose sets back to zero.
 */
using Engine;
using Game.Tests.LogicSystem.actor.avatar;
using NS_Actor;
using Xunit;

namespace Game.Tests.presentation.render.material;

/// <summary>The actor's direct material edits, the buff look controller and the environment props.</summary>
public sealed class MaterialEditTests : IDisposable
{
    readonly LooksKit _kit = new();

    public void Dispose()
    {
        CharacterBuffController.TotalOrder = 0;
        _kit.Dispose();
    }

    static Material M(string name) => AvatarKit.Mat(name);

    /// <summary>
    /// Lists material names in slot order with "-" for an empty slot, the same notation as the
    /// theory's input.
    /// </summary>
    static string Names(Renderer r) => string.Join(",", r.sharedMaterials.Select(m => m?.name ?? "-"));

    /// <summary>
    /// Three cases: with no gap the material goes in front, with a gap it fills that slot and
    /// nothing moves, and when it is already there the list stays as it is.
    /// </summary>
    [Theory]
    [InlineData("A,B", "M,A,B")]
    [InlineData("A,-,B", "A,M,B")]
    [InlineData("M,B", "M,B")]
    public void ChangeMaterial_fills_the_first_gap_or_goes_first_unless_present(string before, string after)
    {
        var m = M("M");
        // M has to be the very object that is passed to ChangeMaterial, so it is reused here
        // instead of created a second time by name.
        var mats = before.Split(',').Select(n => n == "-" ? null : n == "M" ? m : M(n)).ToArray();
        _kit.Body.sharedMaterials = mats;
        _kit.Comp.ChangeMaterial(_kit.Body, m);
        Assert.Equal(after, Names(_kit.Body));
    }

    /// <summary>
    /// Follows the extra passes through adding, removing and a change of the body. The component
    /// remembers them in matList, which is what lets FreshMaterials restore them after the slots
    /// were replaced.
    /// </summary>
    [Fact]
    public void Extra_passes_are_remembered_removed_by_name_once_and_put_back_after_a_body_swap()
    {
        var comp = _kit.Comp;
        var ice = M("buff_ice");
        var glow = M("buff_glow");
        comp.AddMaterials(2, ice);
        comp.AddMaterials(2, ice);
        comp.AddMaterials(0, glow);
        Assert.Equal("body_mat,buff_ice,buff_ice,buff_glow", Names(_kit.Body));
        // The name is matched in part, "ice" against "buff_ice", and of the two equal passes one
        // goes while the other stays.
        comp.RemoveMaterials(2, "ice");
        Assert.Equal("body_mat,buff_ice,buff_glow", Names(_kit.Body));
        Assert.Equal(new[] { ice, glow }, comp.matList);

        // With the passes still in place a refresh must add nothing, or they would pile up with
        // repeated calls.
        comp.FreshMaterials();
        Assert.Equal("body_mat,buff_ice,buff_glow", Names(_kit.Body));
        _kit.Body.sharedMaterials = new Material?[] { M("body_new") }; // the avatar swapped the body part
        comp.FreshMaterials();
        Assert.Equal("body_new,buff_ice,buff_glow", Names(_kit.Body));
        // A null material is ignored and not remembered.
        comp.AddMaterials(2, null);
        Assert.Equal(2, comp.matList.Count);
    }

    /// <summary>
    /// Shows three targets of an edit. ChangeMaterialColor writes to the renderer's block,
    /// ChangeSkinColor changes the shared skin material, and OperaMatParam and SetMatUVOffset work
    /// on a copy that belongs to the body.
    /// </summary>
    [Fact]
    public void Property_edits_reach_the_block_the_skin_material_and_the_bodys_own_copies()
    {
        var comp = _kit.Comp;
        comp.ChangeMaterialColor(_kit.Weapon, "_Color", Color.red);
        Assert.Equal(Color.red, LooksKit.Block(_kit.Weapon).GetColor("_Color"));

        var skin = new Material(Shader.Register("Test/Hero_Skin")) { name = "skin" };
        skin.SetColor("_Color", Color.blue);
        // A second renderer with the same skin material proves that the shared object is edited:
        // its colour must turn green as well.
        var other = new GameObject("other").AddComponent<SkinnedMeshRenderer>();
        other.sharedMaterials = new Material?[] { skin };
        // The skin sits in the second slot, so the search has to go beyond the first material. The
        // weapon has no skin material and gets false.
        _kit.Cloak.sharedMaterials = new Material?[] { M("plain"), skin };
        Assert.True(comp.ChangeSkinColor(_kit.Cloak, "_Color", Color.green, out var ori));
        Assert.Equal((Color.blue, Color.green), (ori, other.sharedMaterial!.GetColor("_Color")));
        Assert.False(comp.ChangeSkinColor(_kit.Weapon, "_Color", Color.green, out _));

        var body = M("body_a");
        body.SetFloat("_Cut", 0f);
        body.SetTexture("_FlowTex", Texture2D.whiteTexture);
        _kit.Body.sharedMaterials = new Material?[] { body };
        comp.OperaMatParam("body", "_Cut", 0.4f);
        // A property the material lacks is left alone and not created.
        comp.OperaMatParam("body", "_Missing", 1f);
        Assert.Equal(0.4f, _kit.Body.sharedMaterial!.GetFloat("_Cut"));
        Assert.False(_kit.Body.sharedMaterial.HasProperty("_Missing"));
        Assert.Equal(0f, body.GetFloat("_Cut")); // the shared one is untouched
        comp.SetMatUVOffset(0, "body", "_FlowTex", 0.5f, 0.25f);
        Assert.Equal(new Vector2(0.5f, 0.25f), _kit.Body.sharedMaterial.GetTextureOffset("_FlowTex"));
    }

    /// <summary>
    /// The rows follow the kit's strPartClr cells. With one group of four numbers the leading
    /// number picks the mask: 0 for the first and 1 for the second, while the other stays white.
    /// Row 303 has two groups, and the second, 0;0;0;255, fills the second mask with blue. Rows 302
    /// and 304 can't be read, so no mask is set and an error is logged.
    /// </summary>
    [Theory]
    [InlineData(300, "1,0,0,1", "1,1,1,1")]
    [InlineData(301, "1,1,1,1", "1,0,0,1")]
    [InlineData(303, "1,0,0,1", "0,0,1,1")]
    [InlineData(302, null, null)]
    [InlineData(304, null, null)]
    public void A_monsters_part_colours_fill_the_two_masks(int monster, string? mask1, string? mask2)
    {
        // A world of its own, because the monster's row is chosen when the kit is built; the log
        // is read from this kit too.
        using var kit = new LooksKit(monster);
        kit.Actors.Engine.Manifest("{\"IsReleaseVer\":false}");
        kit.Comp.InitPartClr();
        var block = LooksKit.Block(kit.Body);
        static string S(Color c) => $"{c.r:0.##},{c.g:0.##},{c.b:0.##},{c.a:0.##}";
        if (mask1 == null)
        {
            Assert.False(block.HasProperty("_MaskColor_1"));
            Assert.True(kit.Actors.Engine.Log.Contains("monster part clr error:" + monster + ","));
            return;
        }
        Assert.Equal((mask1, mask2), (S(block.GetColor("_MaskColor_1")), S(block.GetColor("_MaskColor_2"))));
    }

    /// <summary>
    /// The name is cut from the separator before XRay to the end, be it an underscore or a space,
    /// so "_Outline" goes with it. A name that starts with XRay is kept whole.
    /// </summary>
    [Theory]
    [InlineData("Zorv/Hero_XRay", "Zorv/Hero")]
    [InlineData("Zorv/Hero XRay_Outline", "Zorv/Hero")]
    [InlineData("Zorv/Hero", "Zorv/Hero")]
    [InlineData("XRayHero", "XRayHero")]
    public void A_hero_shader_is_looked_up_without_its_see_through_suffix(string name, string lookedUp)
        => Assert.Equal(lookedUp, MaterialsOperationComp.BaseShaderName(name));

    [Fact]
    public void Hero_materials_get_their_base_shader_and_a_missing_buff_set_is_asked_for_at_each_need_and_reported_once()
    {
        var baseShader = Shader.Register("Test/HeroBase");
        var xray = Shader.Register("Test/HeroBase_XRay");
        // The base shader is registered above, so cutting "_XRay" from this one's name leads to a
        // shader that can be found.
        _kit.Body.sharedMaterials = new Material?[] { new(xray) { name = "hero" } };
        _kit.Comp.ChangeHeroMat(_kit.Body, false);
        _kit.Comp.ResetHeroMat(_kit.Body, false);
        Assert.Same(baseShader, _kit.Body.sharedMaterial!.shader);
        // each change asks the resource manager again (a set that arrives later is taken), the warning is given once
        var log = _kit.Actors.Engine.Log.Messages;
        // Two calls, two requests, one warning: the failed load is not remembered as final, but
        // the log isn't flooded.
        Assert.Equal(2, log.Count(m => m.message.Contains("mainAssetName=prefabs/effect/buff/buff_materials", StringComparison.Ordinal)));
        Assert.Single(log, m => m.message.Contains("buff_materials\" did not load", StringComparison.Ordinal));
    }

    /// <summary>
    /// Walks the controller through off, on, off. While the look is off the materials are left
    /// untouched; switching it on makes them blend in the transparent queue, and switching it off
    /// restores the queue and blend factors they began with.
    /// </summary>
    [Fact]
    public void The_transparent_setup_spreads_orders_per_character_and_wraps_inside_the_transparent_range()
    {
        // A start value other than zero shows that a new controller raises the shared counter by
        // one, to 3.
        CharacterBuffController.TotalOrder = 2;
        var model = new GameObject("model");
        foreach (var n in new[] { "a", "b" })
        {
            var child = new GameObject(n);
            child.transform.SetParent(model.transform, false);
            var mats = new[] { Transparent(n + "1"), Transparent(n + "2") };
            child.AddComponent<SkinnedMeshRenderer>().sharedMaterials = mats;
        }
        var ctl = model.AddComponent<CharacterBuffController>();
        Assert.Equal(3, CharacterBuffController.TotalOrder);
        Assert.Equal(4, ctl.buffMats.Count);
        ctl.ValidateHiddenEffect(); // look off: nothing
        Assert.All(ctl.buffMats, m => Assert.Equal(2000, m.renderQueue));
        ctl.EnableEffects(true);
        ctl.ValidateHiddenEffect();
        // The four materials get consecutive falling queues, 3038 down to 3035, so no two of this
        // character's materials share a place in the drawing order.
        Assert.Equal(new[] { 3038, 3037, 3036, 3035 }, ctl.buffMats.Select(m => m.renderQueue));
        Assert.All(ctl.buffMats, m => Assert.Equal((1f, 5, 10), (m.GetFloat("_Alpha"), m.GetInt("_SrcBlend"), m.GetInt("_DstBlend"))));

        // A large order would push the queues out of the transparent range; they have to wrap
        // round to between 2501 and 3050.
        CharacterBuffController.TotalOrder = 200;
        ctl.ValidateHiddenEffect();
        Assert.All(ctl.buffMats, m => Assert.InRange(m.renderQueue, 2501, 3050));

        ctl.EnableEffects(false);
        Assert.All(ctl.buffMats, m => Assert.Equal((2000, 1, 0), (m.renderQueue, m.GetInt("_SrcBlend"), m.GetInt("_DstBlend"))));
        // Switching the model off and on twice must not collect the same materials again, so the
        // count stays at 4.
        model.SetActive(false);
        model.SetActive(true);
        model.SetActive(false);
        model.SetActive(true);
        Assert.Equal(4, ctl.buffMats.Count);
    }

    /// <summary>
    /// Starts from values that differ from the ones the look sets (0.5, 1 and 0 against 1, 5 and
    /// 10), so a change can be seen.
    /// </summary>
    static Material Transparent(string name)
    {
        var m = M(name);
        m.SetFloat("_Alpha", 0.5f);
        m.SetInt("_SrcBlend", 1);
        m.SetInt("_DstBlend", 0);
        return m;
    }

    /// <summary>
    /// Checks that syncing adds to what a renderer's block already holds. The controller starts
    /// with one renderer, and a second one is created later to see that SyncTo finds it without
    /// being told.
    /// </summary>
    [Fact]
    public void The_buff_look_joins_each_renderers_block_and_a_new_renderer_is_collected_before_syncing()
    {
        var model = new GameObject("model");
        var first = new GameObject("a").AddComponent<SkinnedMeshRenderer>();
        first.transform.SetParent(model.transform, false);
        first.sharedMaterial = M("a");
        // A value set by someone else. It must survive the sync, which would not happen if the
        // block were replaced by a new one.
        var kept = new MaterialPropertyBlock();
        kept.SetFloat("_Own", 7f);
        first.SetPropertyBlock(kept);
        var ctl = model.AddComponent<CharacterBuffController>();
        ctl.dataBlock = new CharacterBuffController.BufferParams(BuffType.YinShen) { blendFactor = 1.5f };
        // With the look off a sync writes nothing, even though the parameters are already set.
        ctl.SyncTo(); // look off
        Assert.False(LooksKit.Block(first).HasProperty("_EffectType"));

        var second = new GameObject("b").AddComponent<SkinnedMeshRenderer>();
        second.transform.SetParent(model.transform, false);
        second.sharedMaterial = M("b");
        ctl.EnableEffects(true);
        ctl.SyncTo();
        foreach (var r in new[] { first, second })
        {
            var b = LooksKit.Block(r);
            Assert.Equal((2, 0f, 0.6f, 1.3f, 1.5f), (b.GetInt("_EffectType"), b.GetFloat("_Alpha"), b.GetFloat("_EffectFactor"),
                b.GetFloat("_EffectTexScale"), b.GetFloat("_BlendFactor")));
        }
        Assert.Equal(7f, LooksKit.Block(first).GetFloat("_Own"));
    }

    /// <summary>
    /// Two props share one material. Changing the first recolours the shared material, so the
    /// second shows the change as well; the other component swaps the renderer's material for a
    /// different one.
    /// </summary>
    [Fact]
    public void Environment_props_show_their_first_colour_and_switch_on_change()
    {
        var shared = M("rock");
        ChangeMaterialColorComp Prop()
        {
            var go = new GameObject("rock");
            go.AddComponent<MeshRenderer>().sharedMaterial = shared;
            return go.AddComponent<ChangeMaterialColorComp>();
        }
        var a = Prop();
        var b = Prop();
        // One frame lets the components start and put their first colour, white, on the material.
        _kit.Actors.Engine.Step();
        Assert.Equal(Color.white, shared.color);
        a.Change();
        Assert.Equal(b.ColorTOChange, shared.color);

        var go2 = new GameObject("prop");
        go2.AddComponent<MeshRenderer>().sharedMaterial = M("day");
        var swap = go2.AddComponent<ChangeMaterialComp>();
        swap.MaterialToChange = M("night");
        swap.Change();
        Assert.Equal("night", go2.GetComponent<MeshRenderer>()!.sharedMaterial!.name);
    }
    /// <summary>
    /// Checks the shipped prefab itself. The names are compared in order, so moving or renaming a
    /// slot fails the test, and the materials must use the character shader and have the bounded
    /// colour property.
    /// </summary>
    [Fact]
    public void The_shipped_buff_material_set_carries_its_materials_on_its_mesh_renderer()
    {
        ComponentTypes.RegisterAssembly(typeof(CharacterBuffController).Assembly);
        var cf = ContentFolder.Mount(Fixtures.RepoPaths.Content);
        var set = cf.Load<GameObject>("prefabs/effect/Buff/buff_materials.prefab")!;
        // Passing true includes inactive objects, so the set is found even when the prefab is
        // stored switched off.
        var mats = set.GetComponentInChildren<MeshRenderer>(true)!.sharedMaterials;
        Assert.Equal(new[] { "buff_ice", "buff_stone", "buff_bati" }, mats.Select(m => m!.name));
        Assert.All(mats, m => Assert.Equal(("Zorv/Character", true), (m!.shader.name, m.HasProperty("_BoundedColor"))));
    }
}
