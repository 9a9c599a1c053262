using Engine;
using Fixtures;
using Xunit;

namespace Engine.Tests.Core;

public class LifeCycleTests
{
    static readonly List<string> Calls = new();

    sealed class Recorder : MonoBehaviour
    {
        string Tag => gameObject.name;
        void Awake() => Calls.Add($"{Tag}.Awake");
        void OnEnable() => Calls.Add($"{Tag}.OnEnable");
        void Start() => Calls.Add($"{Tag}.Start");
        void Update() => Calls.Add($"{Tag}.Update");
        void LateUpdate() => Calls.Add($"{Tag}.LateUpdate");
        void OnDisable() => Calls.Add($"{Tag}.OnDisable");
        void OnDestroy() => Calls.Add($"{Tag}.OnDestroy");
    }

    static Recorder Make(string tag, Transform? parent = null, bool active = true)
    {
        var go = new GameObject(tag);
        if (!active) go.SetActive(false);
        if (parent != null) go.transform.SetParent(parent, false);
        return go.AddComponent<Recorder>();
    }

    [Fact]
    public void Awake_enable_start_update_late_then_destroy_at_end_of_frame()
    {
        using var e = new TestEngine();
        Calls.Clear();
        var r = Make("a");
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, Calls);
        Calls.Clear();
        e.Step();
        Assert.Equal(new[] { "a.Start", "a.Update", "a.LateUpdate" }, Calls);
        Calls.Clear();
        Object.Destroy(r.gameObject);
        Assert.True(r.gameObject.IsAlive());
        e.Step();
        Assert.Equal(new[] { "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy" }, Calls);
        Assert.True(r.gameObject == null);
        Assert.False(r);
    }
}
