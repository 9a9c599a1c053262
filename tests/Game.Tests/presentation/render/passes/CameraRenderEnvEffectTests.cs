/*
 * Plays full-screen colour tints through CameraRenderEnvEffect and checks their alpha over time,
 * their ids and the return of their objects. PlayEffect asks the cache for an object and returns
 * an id at once; the object arrives later through a callback, and Update moves the alpha each
 * frame. FakeCache holds those callbacks back, so a test decides whether an object comes in time,
 * too late or not at all. An object that arrives after its tint has ended must go back to the
 * cache.
 */
using Engine;
using Xunit;

namespace Game.Tests.presentation.render.passes;

public sealed class CameraRenderEnvEffectTests : IDisposable
{
    /// <summary>Hands out tint objects when told to; records what came back.</summary>
    sealed class FakeCache : IRenderEnvEffectCache
    {
        /// <summary>
        /// Requests are never removed from this list, so an index is the order in which the effects
        /// were played: Arrive(1) answers the second one.
        /// </summary>
        public readonly List<(string path, Action<GameObject?> cb)> Waiting = new();
        public readonly List<GameObject> Returned = new();
        public int Cleans;

        public void GetAsync(string path, Action<GameObject?> callback) => Waiting.Add((path, callback));
        public void Return(string path, GameObject instance) => Returned.Add(instance);
        public void CleanAllNoRefAsset() => Cleans++;

        public GameObject Arrive(int index = 0, string shader = "Zorv/R7_General_Effect_Factory")
        {
            // The quad needs a material of its own because the tint writes its colour there and
            // the tests read it back.
            var go = GameObject.CreatePrimitive(PrimitiveType.Quad);
            go.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.Register(shader, 3100));
            Waiting[index].cb(go);
            return go;
        }
    }

    readonly RenderKit _kit = new();
    readonly FakeCache _cache = new();
    readonly CameraRenderEnvEffect _env;

    public CameraRenderEnvEffectTests()
    {
        RenderKit.Camera("MainCamera", Color.blue, main: true);
        // The cache is a static field and has to be replaced before the first PlayEffect, which
        // requests its object from it.
        CameraRenderEnvEffect.RenderEnvEffectObj.m_renderEnvEffectCache = _cache;
        _env = CameraRenderEnvEffect.Instance;
        // 1 plays tints regardless of the quality setting, so the tests do not depend on it.
        _env.GMActive = 1;
    }

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// The defaults add up to 0.2 + 0.2 + 0.4 = 0.8 s, eight frames of 0.1 s, with a peak alpha of
    /// 0.8.
    /// </summary>
    uint Play(float fadeIn = 0.2f, float hold = 0.2f, float fadeOut = 0.4f) => _env.PlayEffect("fx/tint", 1f, 0.5f, 0f, 0.8f, fadeIn, hold, fadeOut, false);

    [Fact]
    public void A_tint_fades_in_holds_and_fades_out_to_zero_then_ends()
    {
        uint id = Play();
        var go = _cache.Arrive();
        var mat = go.GetComponent<MeshRenderer>()!.sharedMaterial!;
        Assert.Equal("RenderEnvEffect", go.transform.parent!.name);
        Assert.Equal(new Vector3(0, 0, 0.2f), go.transform.parent.localPosition);
        // The material starts transparent on arrival, so nothing flashes up before the first
        // Update.
        Assert.Equal(0f, mat.GetColor("_Layer1_Color").a);
        var alphas = new List<float>();
        for (int i = 0; i < 8; i++)
        {
            _kit.E.Step();
            _env.Update();
            // At 0.1 s the alpha is 0.8 * 0.1 / 0.2 = 0.4; at 0.5 s the fade-out has run 0.1 of
            // 0.4 s, which leaves 0.8 * 0.75 = 0.6.
            alphas.Add(MathF.Round(mat.GetColor("_Layer1_Color").a, 2));
        }
        // 0.1 s frames: half way in, hold, a quarter, half and three quarters out, then 0 and gone
        Assert.Equal(new[] { 0.4f, 0.8f, 0.8f, 0.8f, 0.6f, 0.4f, 0.2f, 0f }, alphas);
        Assert.Empty(_env.Playing);
        Assert.Equal(new[] { go }, _cache.Returned);
        Assert.Equal((1f, 0.5f, 0f), (mat.GetColor("_Layer1_Color").r, mat.GetColor("_Layer1_Color").g, mat.GetColor("_Layer1_Color").b));
        // An id of 0 means that nothing was played, so real ids are above 0 and count up by one.
        Assert.True(id > 0 && Play() == id + 1);
    }

    [Fact]
    public void Without_a_fade_out_the_hold_ends_at_zero_without_dividing_by_zero()
    {
        Play(0.05f, 0.3f, 0f);
        var mat = _cache.Arrive().GetComponent<MeshRenderer>()!.sharedMaterial!;
        var alphas = new List<float>();
        // The tint lasts 0.35 s, so the frames at 0.1, 0.2 and 0.3 s show the full 0.8 and the one
        // at 0.4 s ends it. The limit of ten keeps the loop finite should the tint never end.
        while (_env.Playing.Count > 0 && alphas.Count < 10)
        {
            _kit.E.Step();
            _env.Update();
            alphas.Add(mat.GetColor("_Layer1_Color").a);
        }
        Assert.Equal(new[] { 0.8f, 0.8f, 0.8f, 0f }, alphas);
    }

    [Fact]
    public void A_tint_whose_object_never_comes_ends_at_its_total_time_and_a_late_object_goes_back()
    {
        Play(0.1f, 0.1f, 0.1f);
        for (int i = 0; i < 3; i++)
        {
            // Checked before each step: the tint lives through its whole 0.3 s although it has no
            // object.
            Assert.Single(_env.Playing);
            _kit.E.Step();
            _env.Update();
        }
        Assert.Empty(_env.Playing);
        var late = _cache.Arrive();
        Assert.Equal(new[] { late }, _cache.Returned);

        uint id = Play();
        // Stopped while its object is still on the way; the unknown id after it must be ignored.
        _env.StopEffect(id);
        _env.StopEffect(999);
        var afterStop = _cache.Arrive(1);
        Assert.Contains(afterStop, _cache.Returned);

        // the camera's tint holder went before the object came
        Play();
        Engine.Object.DestroyImmediate(GameObject.Find("MainCamera")!.transform.Find("RenderEnvEffect")!.gameObject);
        var orphan = _cache.Arrive(2);
        Assert.Contains(orphan, _cache.Returned);
    }

    /// <summary>
    /// 0 leaves the choice to the quality setting, which does not allow tints in this setup; a
    /// refused play returns 0.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void The_switch_plays_by_quality_always_or_never(int gm, bool plays)
    {
        _env.GMActive = gm;
        Assert.Equal(plays, Play() != 0);
    }

    /// <summary>
    /// Of the two tints one has its object and one is still waiting; both must end. The count of 2
    /// after the second broadcast shows that playing again restored the manager's listener, and did
    /// so just once.
    /// </summary>
    [Fact]
    public void A_scene_load_ends_every_tint_and_the_next_one_starts_the_manager_again()
    {
        Play();
        Play();
        var a = _cache.Arrive(0);
        Messenger.Broadcast("MSG_SCENE_LOAD_PRE");
        Assert.Empty(_env.Playing);
        Assert.Contains(a, _cache.Returned);
        Assert.Equal(1, _cache.Cleans);
        Assert.NotEqual(0u, Play());
        Messenger.Broadcast("MSG_SCENE_LOAD_PRE");
        Assert.Equal(2, _cache.Cleans);
    }
}
