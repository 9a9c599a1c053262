/*
 * Draws actors in a real window and reads pixels to see that the flash, freeze and dissolve looks
 * reach the screen. The constructor gives three monsters one sphere each as their weapon renderer,
 * so an operation started on a monster's component shows on its own sphere. Step advances the
 * operations by a chosen time, while Probe and Shot run an engine frame and capture the picture; a
 * change shows in a capture only after both. The second test swaps the first actor's sphere for
 * the sample hero and compares mean colours over the whole figure.
 */
using Engine;
using Fixtures;
using NS_Actor;
using Xunit;

namespace Game.Tests.presentation.render.material;

/// <summary>
/// Pixel probes under Xvfb, 320x240: three grey spheres drawn with the sample character shader, each the renderer of
/// one actor: a flashing one on the left, a frozen one in the middle, a dissolving monster on the right.
/// </summary>
public sealed class ActorLooksWindowTests : IDisposable
{
    const int W = 320, H = 240;
    readonly LooksKit _kit;
    /// <summary>
    /// Components are kept per actor because the kit's own Comp field follows the monster built
    /// last.
    /// </summary>
    readonly (TestMonster actor, MaterialsOperationComp comp)[] _actors;

    public ActorLooksWindowTests()
    {
        // The display has to exist before the kit opens its window; a failure here carries the
        // reason as the message.
        var why = VirtualDisplay.Ensure();
        Assert.True(why == null, why);
        _kit = new LooksKit(300, new RaylibBackend(), W, H);
        GameShaderPrograms.EnsureRegistered();
        var shader = Shader.Register("Zorv/Character", 2000, ShaderDrawMode.Lit, GameShaderPrograms.ActorLook);
        RenderSettings.ambientLight = new Color(1f, 1f, 1f, 1f);
        var cam = new GameObject("main") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = 2f;
        cam.transform.position = new Vector3(0, 0, -5);
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Color.black;
        _actors = new (TestMonster, MaterialsOperationComp)[3];
        for (int i = 0; i < 3; i++)
        {
            var m = _kit.NewMonster(300);
            var ball = GameObject.CreatePrimitive(PrimitiveType.Sphere);
            ball.transform.position = new Vector3((i - 1) * 1.8f, 0, 0);
            ball.transform.localScale = new Vector3(1.4f, 1.4f, 1.4f);
            var r = ball.GetComponent<MeshRenderer>()!;
            r.sharedMaterial = new Material(shader) { color = new Color(0.5f, 0.5f, 0.5f, 1f) };
            // The kit's own renderers are taken out of both lists, so the looks act on the sphere
            // alone.
            m.weaponCtrl!.LstWeaponRenderer.Clear();
            m.weaponCtrl.LstWeaponRenderer.Add(r);
            m.AvatarDataCtrl!.LstSMRenderer.Clear();
            _actors[i] = (m, m.matOperationCtrl!);
        }
    }

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// Renders a fresh frame and reads the pixel at a sphere's centre. The view is 4 units high
    /// over 240 pixels, so 60 per unit and 1.8 * 60 = 108 between centres: x is 52, 160 and 268.
    /// </summary>
    Color32 Probe(int actor)
    {
        _kit.Actors.Engine.Step();
        var shot = WindowShot.Take(_kit.Actors.Engine);
        // the sphere's middle, 1.8 units (108 pixels at 60 per unit) apart
        return shot!.GetPixel(W / 2 + (actor - 1) * 108, H / 2);
    }

    /// <summary>
    /// Advances the operations directly, so the looks move by exactly this much time and not by the
    /// engine's frame time.
    /// </summary>
    void Step(float dt)
    {
        foreach (var (_, comp) in _actors)
            foreach (var op in comp.materialsOperationDic.Values) op.Update_Impl(dt);
    }

    static string S(Color32 c) => $"{c.r},{c.g},{c.b}";

    [Fact]
    public void The_flash_shifts_at_its_keys_and_returns_the_ice_is_blue_and_the_dissolve_reaches_the_monsters_colour()
    {
        var baseFlash = Probe(0);
        var baseIce = Probe(1);
        var baseDead = Probe(2);
        Assert.True(Math.Abs(baseFlash.r - baseFlash.g) < 10 && baseFlash.r > 60, S(baseFlash));

        _actors[0].comp.SetModelFlashID(null!, 10);
        _actors[1].comp.StartFreeze();
        _actors[2].comp.StartDissolve();
        // A step draws with the time gathered before it and then adds its own. With a delay of 0.2
        // s and keys at 0, 0.1 and 0.3 s, the four steps draw the flash at 0, 0.25, 0.45 and 0.55
        // s since its start: in the delay, 0.05 s into the keys, 0.25 s into them, and 0.35 s,
        // past the end.
        Step(0.25f); // the flash is in its delay
        Step(0.2f); // flash at t 0.5 of its first key pair: towards red
        var red = Probe(0);
        Assert.True(red.r - red.g > 20, $"{S(baseFlash)} -> {S(red)}");
        var ice = Probe(1);
        Assert.True(ice.b > ice.r + 40 && ice.b > baseIce.b, $"{S(baseIce)} -> {S(ice)}");
        Step(0.1f); // second pair: towards green
        var green = Probe(0);
        Assert.True(green.g - green.r > 10, $"{S(baseFlash)} -> {S(green)}");
        Step(0.1f); // over
        var back = Probe(0);
        Assert.True(Math.Abs(back.r - baseFlash.r) + Math.Abs(back.g - baseFlash.g) + Math.Abs(back.b - baseFlash.b) < 6, $"{S(baseFlash)} -> {S(back)}");

        // The steps since StartDissolve now add up to 1.15 s, past the 1 s in the table.
        Step(0.5f); // the dissolve at 1.05 s of 1 s: the monster's colour (1, 0.5, 0)
        var dead = Probe(2);
        Assert.True(dead.r > 200 && dead.g is > 90 and < 170 && dead.b < 40, $"{S(baseDead)} -> {S(dead)}");
    }
    static bool IsBackground(Color32 c) => c.r < 30 && c.g < 30 && c.b < 30;

    /// <summary>The mean colour of the figure's pixels (everything but the black background).</summary>
    static (float r, float g, float b) Figure(Texture2D t)
    {
        double r = 0, g = 0, b = 0;
        int n = 0;
        foreach (var c in t.GetPixels32())
        {
            if (IsBackground(c)) continue;
            r += c.r; g += c.g; b += c.b; n++;
        }
        // Also keeps the division below from running on zero pixels when the figure is missing or
        // out of view.
        Assert.True(n > 1000, $"the figure covers {n} pixels");
        return ((float)(r / n), (float)(g / n), (float)(b / n));
    }

    /// <summary>
    /// Uses the shipped sample table and hero instead of the kit's rows and spheres. The mean over
    /// the figure is compared, because a single pixel of a textured model says little about a shift
    /// in tint.
    /// </summary>
    [Fact]
    public void The_sample_hero_warms_towards_the_sample_rows_colour_at_its_key_and_returns()
    {
        ComponentTypes.RegisterAssembly(typeof(MOCTrigger).Assembly);
        var cf = ContentFolder.Mount(RepoPaths.Content);
        AvatarKitTables(Tools.SampleTables.SampleRows.Tables.Where(t => t.Name == "dataconfig_modeleffect"));
        var hero = (GameObject)Engine.Object.Instantiate(cf.Load<GameObject>("actors/100000_mode.prefab")!);
        var cam = Camera.main!;
        cam.orthographic = false;
        cam.transform.position = new Vector3(0, 1.1f, 3.2f);
        cam.transform.LookAt(new Vector3(0, 1f, 0));
        // The spheres are hidden through the weapon lists, so this has to come before the first
        // list is cleared for the hero.
        foreach (var (_, comp) in _actors)
            foreach (var r in comp.GetActor()!.weaponCtrl!.LstWeaponRenderer) r.enabled = false;
        var (m, ops) = _actors[0];
        m.weaponCtrl!.LstWeaponRenderer.Clear();
        var shader = Shader.Find("Zorv/Character")!;
        foreach (var r in hero.GetComponentsInChildren<SkinnedMeshRenderer>())
        {
            // The hero's materials take the character shader registered in the constructor, the
            // one that knows the looks.
            foreach (var mat in r.sharedMaterials) if (mat != null) mat.shader = shader;
            m.weaponCtrl.LstWeaponRenderer.Add(r);
        }

        var before = Figure(Shot());
        ops.SetModelFlashID(null!, 1);
        Step(0.1f);
        // A step of zero time draws the look at the time the previous step added, without moving
        // on.
        Step(0f); // at 0.1 s: the row's second key, (1, 0.8, 0.4) at full strength
        var warm = Figure(Shot());
        Step(0.25f);
        Step(0f); // at 0.35 s: past the last key at 0.3 s, over
        var after = Figure(Shot());
        // nearer the row's (255, 204, 102)
        static float Far((float r, float g, float b) c) => MathF.Sqrt((255 - c.r) * (255 - c.r) + (204 - c.g) * (204 - c.g) + (102 - c.b) * (102 - c.b));
        Assert.True(Far(warm) < Far(before) - 40, $"{before} -> {warm}");
        Assert.True(Math.Abs(after.r - before.r) + Math.Abs(after.g - before.g) + Math.Abs(after.b - before.b) < 3, $"{before} -> {after}");
        Assert.False(ops.materialsOperationDic[(int)MaterialOperation.Flash].beRunning);
    }

    void AvatarKitTables(IEnumerable<Tools.SampleTables.SampleTable> extra)
    {
        foreach (var t in extra) Game.Tests.LogicSystem.actor.avatar.AvatarKit.Load(t);
    }

    Texture2D Shot()
    {
        _kit.Actors.Engine.Step();
        var shot = WindowShot.Take(_kit.Actors.Engine);
        return shot!;
    }
}
