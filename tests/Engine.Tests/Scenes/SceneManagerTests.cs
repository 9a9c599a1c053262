/*
 * Exercises scene loading through SceneManager's static calls, once with loads that finish before
 * returning and once with an asynchronous load and unload. Each test builds its own TestEngine,
 * registers builder callbacks under scene names, then compares scene lists, events and found
 * objects with what the load mode calls for. Step moves frames on, so its place between a call and
 * an assertion says when the effect must be visible.
 */
using Fixtures;
using Xunit;

namespace Engine.Tests.Scenes;

public class SceneManagerTests
{
    [Fact]
    public void Single_and_additive_loads_raise_events_and_replace_or_keep_scenes()
    {
        using var e = new TestEngine();
        e.Scenes().Add("a", () => new GameObject("a-root")).Add("b", () => new GameObject("b-root"));
        var events = new List<string>();
        SceneManager.sceneLoaded += (s, m) => events.Add($"loaded {s.name} {m}");
        SceneManager.sceneUnloaded += s => events.Add($"unloaded {s.name}");
        {
            SceneManager.LoadScene("a");
            SceneManager.LoadScene("b", LoadSceneMode.Additive);
            Assert.Equal(new[] { "a", "b" }, Enumerable.Range(0, SceneManager.sceneCount).Select(i => SceneManager.GetSceneAt(i).name));
            Assert.Equal("a", SceneManager.GetActiveScene().name);
            Assert.Equal(new[] { "b-root" }, SceneManager.GetSceneByName("b").GetRootGameObjects().Select(g => g.name));

            // A single load drops both open scenes, including the earlier b, so the count ends at
            // 1. The lookup of a-root comes after a step, so the object need not be gone the
            // moment LoadScene returns.
            SceneManager.LoadScene("b");
            e.Step();
            Assert.Null(GameObject.Find("a-root"));
            Assert.Equal("b", SceneManager.GetActiveScene().name);
            // the engine's first, empty scene goes with the first single load, and no placeholder stays behind
            Assert.Equal(new[] { "unloaded Untitled", "loaded a Single", "loaded b Additive", "unloaded a", "unloaded b", "loaded b Single" }, events);
            Assert.Equal(1, SceneManager.sceneCount);

            Assert.False(SceneManager.LoadScene("missing").IsValid());
            Assert.Contains(e.Log.Errors, m => m.Contains("missing"));
        }
    }

    [Fact]
    public void Async_load_holds_at_ninety_percent_until_activation_is_allowed()
    {
        using var e = new TestEngine();
        e.Scenes().Add("a", () => new GameObject("a-root"));
        var op = SceneManager.LoadSceneAsync("a")!;
        op.allowSceneActivation = false;
        // Waiting alone does not finish the load: after five frames progress still reads 0.9 and
        // a-root has not been built.
        e.Step(5);
        Assert.False(op.isDone);
        Assert.Equal(0.9f, op.progress, 3);
        Assert.Null(GameObject.Find("a-root"));
        op.allowSceneActivation = true;
        e.Step(2);
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.NotNull(GameObject.Find("a-root"));

        var unload = SceneManager.UnloadSceneAsync("a")!;
        e.Step(2);
        Assert.True(unload.isDone);
        Assert.Null(GameObject.Find("a-root"));
    }
}
