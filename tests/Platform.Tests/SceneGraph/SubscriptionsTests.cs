
/*
 * Checks that paired subscribe and unsubscribe actions attach and detach together, in order and at
 * most once. The first test ties them to a component's enabled life through WhileEnabled; the
 * second drives a Subscriptions object by hand. Both raise a plain delegate and compare what was
 * heard, and both end by checking that it is null, which a delegate is only when no handler is
 * left.
 */
namespace SunsideDock.Platform.Tests.SceneGraph;

public class SubscriptionsTests
{
    /// <summary>
    /// Static, so a handler left behind would outlive its scene and be heard by later listeners.
    /// </summary>
    private static event Action<string>? Hub;

    private sealed class Listener : Component
    {
        public readonly List<string> Heard = new();
        public bool HeardInOnDisabled;
        public Listener() => WhileEnabled
            .On<Action<string>>(h => Hub += h, h => Hub -= h, m => Heard.Add("first " + m))
            .On<Action<string>>(h => Hub += h, h => Hub -= h, m => Heard.Add("second " + m));

        // The handlers are still there while the component says goodbye.
        protected override void OnDisabled()
        {
            // Cleared first so that the count below covers only this call: two entries mean both
            // handlers were still attached.
            Heard.Clear();
            Hub?.Invoke("bye");
            HeardInOnDisabled = Heard.Count == 2;
        }
    }

    [Fact]
    public void WhileEnabled_FollowsTheEnabledLife_InOrder_AndNeverTwice()
    {
        Listener listener = null!;
        using var host = TestScenes.Host(s => listener = s.CreateNode("l").Add(new Listener()));
        Hub?.Invoke("a");
        Assert.Equal(new[] { "first a", "second a" }, listener.Heard);

        listener.Enabled = false;
        Assert.True(listener.HeardInOnDisabled);
        listener.Heard.Clear();
        Hub?.Invoke("b");
        Assert.Empty(listener.Heard);

        // Goes through two more ways of coming on, the component's own switch and its node's. A
        // repeated attach would give four entries for "c" instead of two.
        listener.Enabled = true;
        listener.Node.Active = false;
        listener.Node.Active = true;
        listener.Heard.Clear();
        Hub?.Invoke("c");
        Assert.Equal(new[] { "first c", "second c" }, listener.Heard);

        Spawner.Destroy(listener.Node);
        host.Step();
        Assert.Null(Hub);
    }

    [Fact]
    public void ManualSubscriptions_AttachAndDetachOnce_AndAHandlerAddedWhileAttachedJoinsAtOnce()
    {
        var heard = new List<string>();
        Action<string>? hub = null;
        // The lambdas capture the local variable itself, not its value, so handlers added through
        // them show up in hub below.
        var subs = new Subscriptions().On<Action<string>>(h => hub += h, h => hub -= h, m => heard.Add("a" + m));
        subs.Attach();
        subs.Attach();
        // Added after Attach, so it must subscribe at once; "b1" is heard without another Attach.
        subs.On<Action<string>>(h => hub += h, h => hub -= h, m => heard.Add("b" + m));
        hub?.Invoke("1");
        Assert.Equal(new[] { "a1", "b1" }, heard);
        subs.Detach();
        subs.Detach();
        Assert.Null(hub);
        Assert.False(subs.IsAttached);
    }
}
