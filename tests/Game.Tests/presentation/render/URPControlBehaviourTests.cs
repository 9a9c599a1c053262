/*
 * Checks three pieces that change how renderers and volumes look: the URPControlBehaviour
 * animation, the HDRReplace shader swap and RenderAPI's property setter. The animation tests build
 * a volume with Volume(), advance TestEngine by fixed half-second frames and read the values back
 * from the profile they share with the control. One of them drives the control from Lua, the
 * others call it directly. The swap and property tests need no frame steps, as their effects are
 * checked straight after the call.
 */
using Engine;
using Fixtures;
using Game.Tests.BasicSystem.core.lua;
using Framework;
using Xunit;

namespace Game.Tests.presentation.render;

/// <summary>The scripts' animation of the volume's look, the hidden-shader swap and the renderer property utility.</summary>
public sealed class URPControlBehaviourTests : IDisposable
{
    readonly TestEngine _e = new(0.5f);

    public URPControlBehaviourTests()
    {
        GameKit.ResetCore();
        // steady half-second frames, above the engine's usual cap
        Time.maximumDeltaTime = 1f;
    }

    /// <summary>
    /// The Lua client goes first, while the engine still exists, and the engine goes last.
    /// </summary>
    public void Dispose()
    {
        LuaClient.Instance?.Destroy();
        GameKit.ResetCore();
        _e.Dispose();
    }

    /// <summary>
    /// Puts the volume and the control on one object, the volume first. The returned profile is the
    /// instance the volume uses, so a test sees what the control writes. Without a vignette the
    /// other two overrides are still there.
    /// </summary>
    static (URPControlBehaviour control, VolumeProfile profile) Volume(bool vignette = true)
    {
        var profile = new VolumeProfile();
        if (vignette) profile.Add<Vignette>();
        profile.Add<ColorAdjustments>();
        profile.Add<SunShafts>();
        var go = new GameObject("volume");
        go.AddComponent<Volume>().sharedProfile = profile;
        return (go.AddComponent<URPControlBehaviour>(), profile);
    }

    [Fact]
    public void Forward_at_half_second_frames_takes_tenths_and_switches_the_shafts_off_in_the_eleventh_step()
    {
        var (control, profile) = Volume();
        _e.Step();
        profile.TryGet(out Vignette v);
        profile.TryGet(out ColorAdjustments c);
        profile.TryGet(out SunShafts shafts);
        var lua = MemoryLuaClient.Start(("Main", "function Main() end"));
        lua.State["fx"] = control;
        lua.State.DoString("fx:PlayAnimation()");

        // PlayAnimation takes the first tenth itself, so 0.04 is already readable before any frame
        // has passed.
        var seen = new List<float> { v.intensity.value };
        // Nine more frames complete the ten samples. The shafts are checked before each frame, so
        // they must stay on during the whole move.
        for (int step = 2; step <= 10; step++)
        {
            Assert.True(shafts.active);
            _e.Step();
            seen.Add(v.intensity.value);
        }
        // The samples run 0.04, 0.08 and so on up to 0.4. At the tenth the end values are reached
        // but the control still counts as playing; the next frame switches the shafts off and ends
        // the run.
        Assert.Equal(Enumerable.Range(1, 10).Select(i => 0.4f * i / 10), seen, new Near());
        Assert.Equal((10f, -12f), (c.contrast.value, c.saturation.value));
        Assert.True(control.IsPlaying);
        _e.Step();
        Assert.False(shafts.active);
        Assert.False(control.IsPlaying);

        // backward from the end: 0.9 of the way back after one step, and the shafts come on at the end
        lua.State.DoString("fx:ReverseAnimation() fx:PlayAnimation()");
        // Again the first tenth is taken inside PlayAnimation: 0.4 * 0.9 = 0.36. Of the ten frames
        // that follow, nine bring the values to 0 and the last ends the run.
        Assert.Equal(0.36f, v.intensity.value, 4);
        _e.Step(10);
        Assert.Equal((0f, 0f), (v.intensity.value, c.saturation.value));
        Assert.True(shafts.active);
    }

    /// <summary>
    /// Lets Assert.Equal compare float sequences within 1e-4. The hash is constant because values
    /// that count as equal here could otherwise hash differently.
    /// </summary>
    sealed class Near : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => Math.Abs(a - b) < 1e-4f;
        public int GetHashCode(float f) => 0;
    }

    [Fact]
    public void Without_a_vignette_contrast_and_saturation_still_move_and_a_request_while_playing_is_lost()
    {
        var (control, profile) = Volume(vignette: false);
        _e.Step();
        profile.TryGet(out ColorAdjustments c);
        control.ContrastTo = 20;
        control.PlayAnimation();
        // One tenth from PlayAnimation plus four frames makes five tenths of 20, which is 10.
        _e.Step(4);
        Assert.Equal(10f, c.contrast.value, 3);
        // the backward request is lost: the forward run goes on
        control.ReverseAnimation();
        // The sixth tenth gives 12. Had the reverse request been taken, the contrast would have
        // moved down from 10.
        _e.Step();
        Assert.Equal(12f, c.contrast.value, 3);
        // Ten frames are more than the run has left, so this also shows that the value stops at
        // 20.
        _e.Step(10);
        Assert.Equal(20f, c.contrast.value, 3);
    }

    [Fact]
    public void Set_all_enabled_switches_on_the_overrides_the_volume_has_and_leaves_the_shafts()
    {
        var (control, profile) = Volume(vignette: false);
        profile.Add<WhiteBalance>();
        _e.Step();
        profile.TryGet(out ColorAdjustments c);
        profile.TryGet(out WhiteBalance w);
        profile.TryGet(out SunShafts shafts);
        c.active = false;
        w.active = false;
        shafts.active = false;
        // no vignette in this volume: the missing override is passed over
        control.SetAllEnabld();
        Assert.True(c.active);
        Assert.True(w.active);
        Assert.False(shafts.active);
        // Switching the overrides on must not start the animation.
        Assert.False(control.IsPlaying);
    }

    [Fact]
    public void The_hidden_swap_changes_only_the_three_diffuse_shaders_of_active_renderers()
    {
        var diffuse = Shader.Register("Vessa/Diffuse");
        var hidden = Shader.Register("Hidden/Vessa/Diffuse");
        var transparent = Shader.Register("Transparent/Diffuse");
        var other = Shader.Register("Test/Other");
        var root = new GameObject("root");
        // Each child gets its own material, so a swap on one renderer cannot show up on another.
        Renderer Child(string name, Shader shader, bool active = true)
        {
            var go = new GameObject(name);
            go.transform.SetParent(root.transform);
            go.SetActive(active);
            var r = go.AddComponent<MeshRenderer>();
            r.sharedMaterial = new Material(shader);
            return r;
        }
        var a = Child("a", diffuse);
        var b = Child("b", other);
        var off = Child("off", diffuse, active: false);
        // no hidden variant of this one is registered: it stays
        var t = Child("t", transparent);

        // Adding the component performs the swap at once, so all the children have to exist before
        // this line.
        root.AddComponent<HDRReplace>();

        Assert.Same(hidden, a.sharedMaterial!.shader);
        Assert.Same(other, b.sharedMaterial!.shader);
        Assert.Same(diffuse, off.sharedMaterial!.shader);
        Assert.Same(transparent, t.sharedMaterial!.shader);
    }

    [Fact]
    public void A_float_goes_into_every_slot_block_and_other_types_change_nothing()
    {
        var r = new GameObject("r").AddComponent<MeshRenderer>();
        var m = new Material(Shader.Register("Test/Other"));
        // Both slots share one material, so only the per-slot property blocks can show where the
        // value went.
        r.sharedMaterials = new Material?[] { m, m };
        RenderAPI.ChangeMaterialProperty(r, "_Cutoff", 0.25f);
        // The string is ignored, not parsed: both blocks still hold 0.25 afterwards.
        RenderAPI.ChangeMaterialProperty(r, "_Cutoff", "0.75");
        var block = new MaterialPropertyBlock();
        for (int i = 0; i < 2; i++)
        {
            r.GetPropertyBlock(block, i);
            Assert.Equal(0.25f, block.GetFloat("_Cutoff"));
        }
        // The material keeps its own 0, so other renderers using it are not affected.
        Assert.Equal(0f, m.GetFloat("_Cutoff"));
    }
}
