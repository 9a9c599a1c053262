using Engine;
using Fixtures;
using Xunit;

namespace RemoteInspector
{
    // a stand-in of the published inspection module, found by its type names
    public sealed class InspectorServer : MonoBehaviour
    {
    }

    public static class InspectorSettings
    {
        public static int DefaultServerPort;
        public static int DefaultBroadcastPort;
    }
}

namespace Game.Tests.BasicSystem.diagnostics.tools
{
    public sealed class RemoteDebugServerFactoryTests : IDisposable
    {
        readonly TestEngine _e = new();

        public void Dispose() => _e.Dispose();

        [Fact]
        public void Ports_set_to_0_start_the_server_on_12000_and_a_second_factory_removes_itself()
        {
            var go = new GameObject("inspector");
            go.SetActive(false);
            var f = go.AddComponent<RemoteDebugServerFactory>();
            f.ServerPort = 0;
            f.BroadcastPort = 0;
            go.SetActive(true);
            Assert.NotNull(go.GetComponent<RemoteInspector.InspectorServer>());
            Assert.Equal((12000, 12000), (RemoteInspector.InspectorSettings.DefaultServerPort, RemoteInspector.InspectorSettings.DefaultBroadcastPort));
            Assert.True(_e.Log.Contains("RemoteDebugServer Init Success!!"));

            var second = new GameObject("again");
            second.AddComponent<RemoteDebugServerFactory>();
            _e.Step();
            Assert.Null(GameObject.Find("again"));
            Assert.NotNull(GameObject.Find("inspector"));
        }
    }
}
