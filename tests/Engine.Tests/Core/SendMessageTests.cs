using Fixtures;
using Xunit;

namespace Engine.Tests.Core;

public class SendMessageTests
{
    sealed class Receiver : MonoBehaviour
    {
        public readonly List<string> Got = new();
        void Ping() => Got.Add("Ping()");
        void Hit(int damage) => Got.Add($"Hit({damage})");
        public void Named(string who) => Got.Add($"Named({who})");
        void Named() => Got.Add("Named()");
        void Boom() => throw new InvalidOperationException("boom");
        void Spawn() => gameObject.AddComponent<Receiver>();

        void Relay()
        {
            Got.Add("Relay()");
            gameObject.SendMessage("Ping");
        }
    }

    // a send nested in a receiver takes a snapshot of its own, whether the snapshots' room was made ahead or not
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_send_nested_in_a_receiver_leaves_the_outer_send_whole(bool prepared)
    {
        using var e = new TestEngine();
        if (prepared) GameObject.PrepareSends(4, 16);
        var go = new GameObject("g");
        var a = go.AddComponent<Receiver>();
        var b = go.AddComponent<Receiver>();
        go.SendMessage("Relay");
        Assert.Equal(new[] { "Relay()", "Ping()", "Ping()" }, a.Got);
        Assert.Equal(new[] { "Ping()", "Relay()", "Ping()" }, b.Got);
        Assert.Empty(e.Log.Errors);
    }

    [Theory]
    [InlineData("Ping", null, "Ping()", false)]
    [InlineData("Hit", 7, "Hit(7)", false)]
    [InlineData("Named", "a", "Named(a)", false)]
    // an argument that does not fit the parameter: the method without one is called
    [InlineData("Named", 3, "Named()", false)]
    // receivers looked up ahead are called as those found at the send, and not before it
    [InlineData("Hit", 7, "Hit(7)", true)]
    [InlineData("Named", "a", "Named(a)", true)]
    [InlineData("Named", 3, "Named()", true)]
    public void Calls_the_matching_method_on_every_component(string method, object? value, string expected, bool prepared)
    {
        using var e = new TestEngine();
        var go = new GameObject("g");
        var a = go.AddComponent<Receiver>();
        var b = go.AddComponent<Receiver>();
        if (prepared)
        {
            go.PrepareMessage(method);
            Assert.Empty(a.Got.Concat(b.Got));
        }
        go.SendMessage(method, value);
        Assert.Equal(new[] { expected }, a.Got);
        Assert.Equal(new[] { expected }, b.Got);
        Assert.Empty(e.Log.Errors);
    }

    [Fact]
    public void A_throwing_receiver_is_logged_and_the_others_still_run_and_a_missing_one_is_reported()
    {
        using var e = new TestEngine();
        var go = new GameObject("g");
        go.AddComponent<Receiver>();
        var b = go.AddComponent<Receiver>();
        go.SendMessage("Boom");
        Assert.Contains(e.Log.Messages, m => m.message.Contains("boom"));

        // receivers may add components while the message runs; the new one is not called this time
        go.SendMessage("Spawn");
        Assert.Equal(4, go.GetComponents<Receiver>().Length);

        // looked up ahead, a message nothing receives is still reported at its send, and only then
        go.PrepareMessage("Nothing");
        Assert.DoesNotContain(e.Log.Errors, m => m.Contains("Nothing"));
        go.SendMessage("Nothing");
        Assert.Contains(e.Log.Errors, m => m.Contains("SendMessage Nothing has no receiver on 'g'"));
        go.SendMessage("Nothing", null, SendMessageOptions.DontRequireReceiver);
        Assert.Single(e.Log.Errors, m => m.Contains("Nothing"));
        Assert.Empty(b.Got);
    }
}
