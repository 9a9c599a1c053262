/*
 * Checks which material and property values a renderer draws with: shared materials against its
 * own copies, blocks copied in and out, copies prepared ahead, cloned renderers, draw order, and
 * shader globals. Tests that look at draws give the engine a recording backend, place a camera at
 * z = -10 with cubes ahead of it, call Step and read the recorded list. The recording is emptied
 * as a frame begins, so it must be read after the Step it belongs to. Tests about values alone
 * work on the objects directly and need no frame. Each test makes its TestEngine before any scene
 * object and disposes it at the end, because shader globals are static and last for one engine
 * run.
 */
using Fixtures;
using Xunit;

namespace Engine.Tests.Rendering;

/// <summary>Keeps each camera's draw list, in the order the engine hands it over.</summary>
internal sealed class RecordingBackend : WindowlessTestBackend
{
    /// <summary>
    /// Holds the draws of the latest frame only. Tests with one camera and one cube read it with
    /// Single(), which also fails if the cube is drawn twice or not at all.
    /// </summary>
    public readonly List<DrawItem> Items = new();
    public override string Name => "recording";
    public override void BeginFrame() => Items.Clear();
    /// <summary>
    /// Appends rather than replaces, so several cameras in one frame would follow one another here.
    /// The entries are copied out, so the recording does not depend on what the engine does with
    /// its own list later.
    /// </summary>
    public override void DrawCamera(in CameraFrame frame, IReadOnlyList<DrawItem> items) => Items.AddRange(items);
}

public class RuntimeMaterialTests
{
    /// <summary>
    /// Assigns through sharedMaterial, so no copy is made: cubes given the same m hold the very
    /// same instance, which the Same checks below rely on.
    /// </summary>
    static GameObject Cube(string name, Vector3 at, Material m)
    {
        var go = GameObject.CreatePrimitive(PrimitiveType.Cube);
        go.name = name;
        go.transform.position = at;
        go.GetComponent<MeshRenderer>()!.sharedMaterial = m;
        return go;
    }

    [Fact]
    public void Reading_material_makes_one_copy_for_that_renderer_only()
    {
        using var e = new TestEngine();
        var shared = new Material(Shader.Find("Standard")) { name = "Skin", color = Color.white };
        var a = Cube("a", Vector3.Zero, shared).GetComponent<MeshRenderer>()!;
        var b = Cube("b", Vector3.One, shared).GetComponent<MeshRenderer>()!;

        // The first read makes the copy and puts it in the renderer's slot. That is why a second
        // read, and sharedMaterial too, return this same object.
        var own = a.material!;
        Assert.Equal("Skin (Instance)", own.name);
        Assert.Same(own, a.material);
        Assert.Same(own, a.sharedMaterial);
        // A write to the copy must stay there: the shared material keeps its white, and b still
        // points at it.
        own.color = Color.red;
        Assert.Equal(Color.white, shared.color);
        Assert.Same(shared, b.sharedMaterial);

        // giving a shared material back drops the copy
        a.sharedMaterial = shared;
        Assert.Same(shared, a.sharedMaterial);
        // This read makes a second copy instead of bringing the dropped one back. The renderer now
        // owns that second copy, which is the one read as mine below.
        Assert.NotSame(own, a.material);

        // a material list holding the renderer's own copy beside a new material copies only the new one
        var mine = a.material!;
        var extra = new Material(Shader.Find("Standard")) { name = "Extra" };
        a.sharedMaterials = new Material?[] { mine, extra };
        // Reading the list settles each slot by itself: slot 0 already holds this renderer's own
        // copy and comes back unchanged, while slot 1 holds a material it does not own and is
        // replaced by an instance.
        var both = a.materials;
        Assert.Same(mine, both[0]);
        Assert.Equal("Extra (Instance)", both[1]!.name);
    }

    [Fact]
    public void Values_set_again_are_written_in_place_never_into_a_copys_value()
    {
        using var e = new TestEngine();
        var m = new Material(Shader.Find("Standard"));
        m.SetFloat("_Speed", 1f);
        m.SetColor("_Tint", Color.red);
        var copy = new Material(m);
        // The copy was taken while both names already had values, so these sets overwrite existing
        // entries. If the two materials shared the stored value, writing 2 and blue in place here
        // would change the copy's 1 and red as well.
        m.SetFloat("_Speed", 2f);
        m.SetColor("_Tint", Color.blue);
        Assert.Equal((1f, Color.red), (copy.GetFloat("_Speed"), copy.GetColor("_Tint")));
        Assert.Equal((2f, Color.blue), (m.GetFloat("_Speed"), m.GetColor("_Tint")));
        Shader.SetGlobalFloat("_Wave", 1f);
        // The second set of a global takes the same overwrite path, so the later value must win.
        Shader.SetGlobalFloat("_Wave", 3f);
        Assert.Equal(3f, Shader.GetGlobalFloat("_Wave"));
    }

    [Fact]
    public void Property_blocks_are_copied_in_and_reach_the_draws_per_material_index()
    {
        var rec = new RecordingBackend();
        using var e = new TestEngine(backend: rec);
        // With no rotation set the camera looks along +z, so the cube at the origin is in view, 10
        // units away.
        new GameObject("cam").AddComponent<Camera>().transform.position = new Vector3(0, 0, -10);
        var m = new Material(Shader.Find("Standard"));
        var r = Cube("a", Vector3.Zero, m).GetComponent<MeshRenderer>()!;

        var block = new MaterialPropertyBlock();
        block.SetFloat("_Speed", 2f);
        block.SetColor(Shader.PropertyToID("_Color"), Color.green);
        r.SetPropertyBlock(block);
        // The renderer took its values at the set above, so the draw must still show 2. The
        // caller's block keeps the 9 and is handed over again further down.
        block.SetFloat("_Speed", 9f);
        e.Step();
        var drawn = rec.Items.Single().Block!;
        Assert.Equal(2f, drawn.GetFloat("_Speed"));
        Assert.Equal(Color.green, drawn.GetColor("_Color"));
        // the material itself is untouched
        Assert.False(m.HasProperty("_Speed"));

        var back = new MaterialPropertyBlock();
        r.GetPropertyBlock(back);
        Assert.Equal(2f, back.GetFloat("_Speed"));
        // a read block is the caller's: changing it changes the renderer only when written back, and a value
        // dropped from it is dropped on write-back
        back.SetFloat("_Speed", 5f);
        var again = new MaterialPropertyBlock();
        r.GetPropertyBlock(again);
        Assert.Equal(2f, again.GetFloat("_Speed"));
        var only = new MaterialPropertyBlock();
        only.SetColor("_Color", Color.red);
        r.SetPropertyBlock(only);
        // One check covers two rules. Setting a block replaces all of the earlier one, so _Speed
        // is gone from the renderer, and reading into a block empties it first, so the _Speed of 2
        // that again held from the last read is gone too.
        r.GetPropertyBlock(again);
        Assert.Equal((false, Color.red), (again.HasProperty("_Speed"), again.GetColor("_Color")));
        // Puts a block on the whole renderer again, so that the next draw has both this one and
        // the block for material index 0 to deal with. The value set for the index must reach the
        // draw.
        r.SetPropertyBlock(block);
        var indexed = new MaterialPropertyBlock();
        indexed.SetInt("_Frequence", 3);
        r.SetPropertyBlock(indexed, 0);
        e.Step();
        Assert.Equal(3, rec.Items.Single().Block!.GetInt("_Frequence"));

        // an index past the material slots (or below -1) is kept and read back, and no draw takes it
        foreach (int far in new[] { 70, -2 })
        {
            var kept = new MaterialPropertyBlock();
            kept.SetInt("_Frequence", far);
            r.SetPropertyBlock(kept, far);
            r.GetPropertyBlock(again, far);
            Assert.Equal(far, again.GetInt("_Frequence"));
        }
        e.Step();
        Assert.Equal(3, rec.Items.Single().Block!.GetInt("_Frequence"));

        // Null and an empty block both remove what was set: the first clears index 0, the second
        // the whole renderer's block, and the draw then carries no block at all.
        r.SetPropertyBlock(null, 0);
        r.SetPropertyBlock(new MaterialPropertyBlock());
        e.Step();
        Assert.Null(rec.Items.Single().Block);
        // Still true although nothing is drawn with a block, because those kept at 70 and -2
        // count. It turns false only once both are removed.
        Assert.True(r.HasPropertyBlock());
        r.SetPropertyBlock(null, 70);
        r.SetPropertyBlock(null, -2);
        Assert.False(r.HasPropertyBlock());
    }

    [Fact]
    public void A_block_cleared_and_set_again_holds_the_new_values_alone()
    {
        var rec = new RecordingBackend();
        using var e = new TestEngine(backend: rec);
        new GameObject("cam").AddComponent<Camera>().transform.position = new Vector3(0, 0, -10);
        var r = Cube("a", Vector3.Zero, new Material(Shader.Find("Standard"))).GetComponent<MeshRenderer>()!;
        var dissolve = new MaterialPropertyBlock();
        dissolve.SetFloat("_Dissolve", 0.5f);
        dissolve.SetColor("_EdgeColor", Color.red);
        r.SetPropertyBlock(dissolve);
        e.Step();
        // Kept across the clearing below: a recorded draw must not change when its renderer's
        // block is emptied afterwards.
        var first = rec.Items.Single().Block!;
        r.SetPropertyBlock(null);
        e.Step();
        Assert.Null(rec.Items.Single().Block);
        Assert.False(r.HasPropertyBlock());
        // the last frame's draw keeps what it drew with
        Assert.Equal(0.5f, first.GetFloat("_Dissolve"));

        // The second block shares no names with the first, so any _Dissolve or _EdgeColor in the
        // draw would be left over from before the clearing. The later change to 0 must not show
        // either, as it comes after the set.
        var flash = new MaterialPropertyBlock();
        flash.SetFloat("_Flash", 1f);
        r.SetPropertyBlock(flash);
        flash.SetFloat("_Flash", 0f);
        e.Step();
        var drawn = rec.Items.Single().Block!;
        Assert.NotSame(flash, drawn);
        Assert.Equal(1f, drawn.GetFloat("_Flash"));
        Assert.False(drawn.HasProperty("_Dissolve"));
        Assert.False(drawn.HasProperty("_EdgeColor"));
        Assert.True(r.HasPropertyBlock());

        // one block read from and written to renderers in turn, as a shared helper block is: each keeps its own
        // values whatever the helper holds next
        var other = Cube("b", Vector3.One, new Material(Shader.Find("Standard"))).GetComponent<MeshRenderer>()!;
        var helper = new MaterialPropertyBlock();
        // In each round r should end with _Flash = round and a red _Tint, and other with _Ratio =
        // 10 + round. In round 2, for example, that is 2 and 12, with neither renderer showing a
        // name that was set only for the other.
        for (int round = 0; round < 3; round++)
        {
            r.GetPropertyBlock(helper);
            helper.SetFloat("_Flash", round);
            helper.SetColor("_Tint", Color.red);
            r.SetPropertyBlock(helper);
            // In round 0 other has no block yet, so this read must leave the helper empty.
            // Otherwise the _Flash and _Tint just written for r would go on to other with the next
            // set.
            other.GetPropertyBlock(helper);
            helper.SetFloat("_Ratio", 10 + round);
            other.SetPropertyBlock(helper);
            // Fills the helper with values that belong to neither renderer. If a renderer still
            // shared storage with it, -1, -2 or blue would turn up in the reads below.
            helper.Clear();
            helper.SetFloat("_Flash", -1f);
            helper.SetFloat("_Ratio", -2f);
            helper.SetColor("_Tint", Color.blue);
            Assert.Equal((-1f, -2f, Color.blue), (helper.GetFloat("_Flash"), helper.GetFloat("_Ratio"), helper.GetColor("_Tint")));
            var seen = new MaterialPropertyBlock();
            r.GetPropertyBlock(seen);
            Assert.Equal((round, Color.red, false), (seen.GetFloat("_Flash"), seen.GetColor("_Tint"), seen.HasProperty("_Ratio")));
            other.GetPropertyBlock(seen);
            Assert.Equal((10f + round, false, false), (seen.GetFloat("_Ratio"), seen.HasProperty("_Flash"), seen.HasProperty("_Tint")));
        }
    }

    // a renderer's block made ahead, with room for fewer values than the sets drop and bring, holds after each set
    // just what that set held, as a renderer never prepared does
    [Fact]
    public void A_block_made_ahead_holds_each_sets_values_alone_however_many_it_drops()
    {
        using var e = new TestEngine();
        var likely = new MaterialPropertyBlock();
        // One value only, so the block made from it starts with less room than the six values of
        // the first set need.
        likely.SetColor("_EffectColor", Color.clear);
        var prepared = Cube("a", Vector3.Zero, new Material(Shader.Find("Standard"))).GetComponent<MeshRenderer>()!;
        prepared.PrepareOwnMaterials(likely);
        var plain = Cube("b", Vector3.One, new Material(Shader.Find("Standard"))).GetComponent<MeshRenderer>()!;
        string[] names = { "_EffectColor", "_A", "_B", "_C", "_D", "_E" };
        // The sets hold 6, 1, 4, 0 and 3 values, so the block has to grow, shrink, become empty
        // and fill again. Going from the first to the second drops five values at once, and the
        // third brings _C last, out of its earlier order.
        var sets = new (string name, object value)[][]
        {
            new (string, object)[] { ("_EffectColor", Color.red), ("_A", 1f), ("_B", Color.green), ("_C", new Vector4(1, 2, 3, 4)), ("_D", 2f), ("_E", 3f) },
            new (string, object)[] { ("_A", 4f) },
            new (string, object)[] { ("_B", Color.blue), ("_D", 5f), ("_E", 6f), ("_C", new Vector4(5, 6, 7, 8)) },
            Array.Empty<(string, object)>(),
            new (string, object)[] { ("_EffectColor", Color.white), ("_A", 7f), ("_C", new Vector4(9, 9, 9, 9)) },
        };
        // Writes what a renderer holds as one text, with a dash for each missing name. After the
        // second set it reads "- 4 - - - -". Each name must be read with the getter of the kind it
        // was set with: a colour for _EffectColor and _B, a vector for _C, a float for the rest.
        static string Seen(Renderer r, string[] names)
        {
            var pb = new MaterialPropertyBlock();
            r.GetPropertyBlock(pb);
            return string.Join(" ", names.Select(n => !pb.HasProperty(n) ? "-" : n is "_EffectColor" or "_B" ? pb.GetColor(n).ToString()
                : n == "_C" ? pb.GetVector(n).ToString() : pb.GetFloat(n).ToString(System.Globalization.CultureInfo.InvariantCulture)));
        }
        var helper = new MaterialPropertyBlock();
        for (int i = 0; i < sets.Length; i++)
        {
            foreach (var r in new Renderer[] { prepared, plain })
            {
                // The helper is emptied and filled anew for each renderer, so both receive the
                // same values, and none from the set before.
                helper.Clear();
                foreach (var (name, value) in sets[i])
                {
                    if (value is float f) helper.SetFloat(name, f);
                    else if (value is Color c) helper.SetColor(name, c);
                    else helper.SetVector(name, (Vector4)value);
                }
                r.SetPropertyBlock(helper);
            }
            Assert.True(Seen(plain, names) == Seen(prepared, names), $"set {i}: {Seen(plain, names)} / {Seen(prepared, names)}");
            // Agreement alone would also hold if both renderers were wrong in the same way, so the
            // number of names present is checked against the set itself. This works because names
            // lists every name the sets use.
            Assert.Equal(sets[i].Length, names.Count(n => { var pb = new MaterialPropertyBlock(); prepared.GetPropertyBlock(pb); return pb.HasProperty(n); }));
        }
    }

    [Fact]
    public void Copies_made_ahead_stay_aside_until_read_and_are_then_as_fresh_copies_of_the_shared_material()
    {
        var rec = new RecordingBackend();
        using var e = new TestEngine(backend: rec);
        new GameObject("cam").AddComponent<Camera>().transform.position = new Vector3(0, 0, -10);
        var shared = new Material(Shader.Find("Standard")) { name = "Skin", color = Color.white };
        // These two values and the keyword are in the shared material when the copies are
        // prepared. Each is changed afterwards, so a copy handed out in its prepared state would
        // show it.
        shared.SetFloat("_Gone", 1f);
        shared.SetFloat("_Kept", 2f);
        shared.EnableKeyword("_OLD");
        var r = Cube("a", Vector3.Zero, shared).GetComponent<MeshRenderer>()!;
        var b = Cube("b", Vector3.One, shared).GetComponent<MeshRenderer>()!;
        var likely = new MaterialPropertyBlock();
        likely.SetColor("_EffectColor", Color.green);
        // Given only to the preparation and never set on the renderer, so it must not appear in a
        // draw or in a block read back.
        likely.SetFloat("_Stale", 9f);
        r.PrepareOwnMaterials(likely);
        // Cloned after the preparation but before any own material is read, so the clone must not
        // end up with the copy prepared for r.
        var twin = Object.Instantiate(r.gameObject).GetComponent<MeshRenderer>()!;

        // both draw with the shared material until one reads its own
        e.Step();
        Assert.All(rec.Items, d => Assert.Same(shared, d.Material));
        Assert.All(rec.Items, d => Assert.Null(d.Block));
        Assert.Same(shared, r.sharedMaterial);

        // the shared material changed after the copies were made
        shared.name = "Skin2";
        // From here on each kind of state a copy carries is altered: shader, queue, a value set to
        // a null texture, one changed, one added, keywords both ways, and a texture offset.
        shared.shader = Shader.Find("Unlit/Transparent")!;
        shared.renderQueue = 3100;
        shared.SetTexture("_Gone", null);
        shared.SetFloat("_Kept", 5f);
        shared.SetVector("_New", new Vector4(1, 2, 3, 4));
        shared.DisableKeyword("_OLD");
        shared.EnableKeyword("_NEW");
        shared.SetTextureOffset("_MainTex", new Vector2(0.5f, 0.25f));

        // The first read hands out the own copy, which must match the shared material as it is
        // now, not as it was when the copy was prepared.
        var own = r.material!;
        // The yardstick is a plain copy made at this moment, so the checks hold whatever the null
        // texture leaves behind under _Gone.
        var fresh = new Material(shared) { name = "Skin2 (Instance)" };
        Assert.NotSame(shared, own);
        Assert.Same(own, r.sharedMaterial);
        Assert.Same(shared, b.sharedMaterial);
        Assert.Equal((fresh.name, fresh.shader, fresh.renderQueue), (own.name, own.shader, own.renderQueue));
        // Sorted by key, so that only the contents count and not the order in which each material
        // keeps them.
        Assert.Equal(fresh.Properties.OrderBy(p => p.Key), own.Properties.OrderBy(p => p.Key));
        Assert.Equal(fresh.Keywords.Order(), own.Keywords.Order());
        Assert.Equal(fresh.TextureST(Shader.PropertyToID("_MainTex")), own.TextureST(Shader.PropertyToID("_MainTex")));
        // its values are its own
        own.SetFloat("_Kept", 7f);
        Assert.Equal(5f, shared.GetFloat("_Kept"));

        // the block made ahead holds only what is set, none of the values it was made with
        var dissolve = new MaterialPropertyBlock();
        dissolve.SetColor("_EffectColor", Color.red);
        r.SetPropertyBlock(dissolve);
        var got = new MaterialPropertyBlock();
        r.GetPropertyBlock(got);
        Assert.Equal((Color.red, false), (got.GetColor("_EffectColor"), got.HasProperty("_Stale")));

        // a copy of the renderer made after the preparation makes copies of its own
        var twinOwn = twin.material!;
        Assert.NotSame(own, twinOwn);
        Assert.Equal("Skin2 (Instance)", twinOwn.name);
        // 5 and not 7: the twin's copy comes from the shared material, not from r's own copy,
        // which was changed above.
        Assert.Equal(5f, twinOwn.GetFloat("_Kept"));
    }

    [Fact]
    public void A_copied_renderer_owns_its_material_copies_and_blocks_apart_from_the_original()
    {
        var rec = new RecordingBackend();
        using var e = new TestEngine(backend: rec);
        new GameObject("cam").AddComponent<Camera>().transform.position = new Vector3(0, 0, -10);
        var shared = new Material(Shader.Find("Standard")) { name = "Skin", color = Color.white };
        var r = Cube("a", Vector3.Zero, shared).GetComponent<MeshRenderer>()!;
        var own = r.material!;
        own.color = Color.green;
        var block = new MaterialPropertyBlock();
        block.SetFloat("_Speed", 2f);
        r.SetPropertyBlock(block);
        // The same values go to the whole renderer and to index 0, so that both kinds of block are
        // followed through the cloning.
        r.SetPropertyBlock(block, 0);

        var copy = Object.Instantiate(r.gameObject).GetComponent<MeshRenderer>()!;
        // the copy draws as the original did
        Assert.Same(own, copy.sharedMaterial);
        var got = new MaterialPropertyBlock();
        copy.GetPropertyBlock(got);
        Assert.Equal(2f, got.GetFloat("_Speed"));

        // its own material copy and its own blocks: writing them leaves the original as it was
        var copyOwn = copy.material!;
        Assert.NotSame(own, copyOwn);
        copyOwn.color = Color.red;
        var changed = new MaterialPropertyBlock();
        changed.SetFloat("_Speed", 7f);
        copy.SetPropertyBlock(changed);
        copy.SetPropertyBlock(changed, 0);
        Assert.Equal(Color.green, own.color);
        Assert.Same(own, r.material);
        // -1 reads the block set without an index and 0 the one for the first material. Both must
        // stay at 2 on the original and be 7 on the clone.
        foreach (int slot in new[] { -1, 0 })
        {
            r.GetPropertyBlock(got, slot);
            Assert.Equal(2f, got.GetFloat("_Speed"));
            copy.GetPropertyBlock(got, slot);
            Assert.Equal(7f, got.GetFloat("_Speed"));
        }
    }

    [Fact]
    public void Draws_follow_the_render_queue_opaque_near_first_and_transparent_far_first()
    {
        var rec = new RecordingBackend();
        using var e = new TestEngine(backend: rec);
        new GameObject("cam").AddComponent<Camera>().transform.position = new Vector3(0, 0, -10);
        var opaque = new Material(Shader.Find("Standard"));
        var glass = new Material(Shader.Find("Unlit/Transparent"));
        var late = new Material(Shader.Find("Standard")) { renderQueue = 2450 };
        var overlay = new Material(Shader.Find("Unlit/Transparent")) { renderQueue = 4000 };
        // Created in mixed order, so that creation order cannot pass for sorting. The distance of
        // each cube is its z plus 10, as the camera stands at z = -10: glassNear at 1 gives 11.
        Cube("glassNear", new Vector3(0, 0, 1), glass);
        Cube("overlay", new Vector3(0, 0, 9), overlay);
        Cube("opaqueFar", new Vector3(0, 0, 8), opaque);
        Cube("glassFar", new Vector3(0, 0, 6), glass);
        Cube("alphaTest", new Vector3(0, 0, 0), late);
        Cube("opaqueNear", new Vector3(0, 0, 2), opaque);
        e.Step();
        var order = rec.Items.Select(i => (i.Queue, i.Distance)).ToList();
        // The queue decides first, so the overlay comes last although it is the farthest at 19.
        // Within 2000 the nearer cube leads, 12 before 18; within 3000 the farther one does, 16
        // before 11.
        Assert.Equal(new[] { (2000, 12f), (2000, 18f), (2450, 10f), (3000, 16f), (3000, 11f), (4000, 19f) }, order);
        Assert.Equal(3000, glass.renderQueue);
        // Setting -1 takes the material's own queue away, and reading then gives the shader's.
        glass.renderQueue = -1;
        Assert.Equal(glass.shader.renderQueue, glass.renderQueue);
    }

    [Fact]
    public void Global_values_and_keywords_belong_to_one_engine_run()
    {
        using (var e = new TestEngine())
        {
            Shader.SetGlobalFloat("_WindPower", 0.5f);
            Shader.SetGlobalInt(Shader.PropertyToID("_Quality"), 2);
            Shader.SetGlobalColor("_FogTint", Color.red);
            Shader.SetGlobalVectorArray("_BufferWave", new[] { Vector4.One, Vector4.Zero });
            Shader.SetGlobalMatrix("_ShadowMatrix", Matrix4x4.CreateScale(2));
            Shader.EnableKeyword("_SHOW_INNER_EFFECT");
            Assert.Equal(0.5f, Shader.GetGlobalFloat("_WindPower"));
            Assert.Equal(2, Shader.GetGlobalInt("_Quality"));
            Assert.Equal(Color.red, Shader.GetGlobalColor("_FogTint"));
            Assert.Equal(2, Shader.GetGlobalVectorArray("_BufferWave").Length);
            // the global keeps a copy: a later change of the caller's array shows only when set again
            var wave = new[] { new Vector4(1, 2, 3, 4) };
            Shader.SetGlobalVectorArray("_Wave1", wave);
            wave[0] = new Vector4(5, 6, 7, 8);
            Assert.Equal(new Vector4(1, 2, 3, 4), Shader.GetGlobalVectorArray("_Wave1")[0]);
            Shader.SetGlobalVectorArray("_Wave1", wave);
            Assert.Equal(new Vector4(5, 6, 7, 8), Shader.GetGlobalVectorArray("_Wave1")[0]);
            // A longer array under a name already in use must replace the old one whole: the
            // length goes from 1 to 2.
            Shader.SetGlobalVectorArray("_Wave1", new[] { Vector4.One, Vector4.One });
            Assert.Equal(2, Shader.GetGlobalVectorArray("_Wave1").Length);
            Assert.Equal(2f, Shader.GetGlobalMatrix("_ShadowMatrix").M11);
            Assert.True(Shader.IsKeywordEnabled("_SHOW_INNER_EFFECT"));
            Shader.DisableKeyword("_SHOW_INNER_EFFECT");
            Assert.False(Shader.IsKeywordEnabled("_SHOW_INNER_EFFECT"));
            // Switched on again so that the run ends with the keyword set. Without this the check
            // in the next run would pass even if keywords were carried over.
            Shader.EnableKeyword("_SHOW_INNER_EFFECT");
            // the wrong kind reads as the default
            Assert.Equal(Vector4.Zero, Shader.GetGlobalVector("_WindPower"));

            var m = new Material(Shader.Find("Standard"));
            m.EnableKeyword("_RIM");
            var copy = new Material(m);
            // A copy has its own keyword set, so switching one off there leaves the source's on.
            copy.DisableKeyword("_RIM");
            Assert.True(m.IsKeywordEnabled("_RIM"));
        }
        // A second engine in the same process must start without the first one's globals: the
        // float reads as 0, not 0.5, and the keyword is off.
        using (new TestEngine())
        {
            Assert.Equal(0f, Shader.GetGlobalFloat("_WindPower"));
            Assert.False(Shader.IsKeywordEnabled("_SHOW_INNER_EFFECT"));
        }
    }
}
