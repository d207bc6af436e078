/*
 * Checks messages sent by method name and the lookup of objects by name, path, tag and component
 * type. Receiver notes its calls in a list, so the assertions can compare both which handlers ran
 * and in what order. Objects and static finds are given no engine here, so each test creates one
 * before its first object.
 */
namespace Flingfall.Engine.Tests.Scenes;

public class MessagesAndLookupTests
{
    sealed class Receiver : Behaviour
    {
        public List<string> got = new();
        public void Ping() => got.Add("ping");
        public void Score(int amount) => got.Add($"score {amount}");
        public void Named(string s) => got.Add($"named {s}");
        /// <summary>
        /// Label overwrites this field instead of growing the list, so the handler adds no
        /// allocation of its own to the measured sends.
        /// </summary>
        public string last = "";
        public void Label(string s) => last = s;
        // a handler that sends a message of its own before it uses its argument
        public void Relay(string s)
        {
            GameObject.SendMessage("Named", "inner");
            got.Add($"relay {s}");
        }
    }

    [Fact]
    public void A_message_sent_from_inside_a_handler_leaves_the_outer_argument_alone_and_a_text_message_makes_no_garbage()
    {
        using var engine = TestEngine.Create();
        var go = new GameObject("hud");
        var r = go.AddComponent<Receiver>();
        go.SendMessage("Relay", "outer");
        Assert.Equal(new[] { "named inner", "relay outer" }, r.got);

        go.SendMessage("Label", "00:59");   // resolved once
        // The text differs from the first send's "00:59", so the check on last also shows that the
        // measured sends arrived.
        long bytes = Flingfall.Tests.Allocations.Fewest(() => { for (int i = 0; i < 100; i++) go.SendMessage("Label", "00:58"); });
        Assert.Equal(0, bytes);
        Assert.Equal("00:58", r.last);
    }

    [Fact]
    public void Messages_reach_handlers_on_the_object_and_broadcast_reaches_children()
    {
        using var engine = TestEngine.Create();
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.Transform.SetParent(root.Transform);
        var r1 = root.AddComponent<Receiver>();
        var r2 = child.AddComponent<Receiver>();

        root.SendMessage("Ping");
        root.SendMessage("Score", 5);
        root.SendMessage("Nobody", 1);           // no receiver: nothing happens
        root.BroadcastMessage("Named", "x");
        Assert.Equal(new[] { "ping", "score 5", "named x" }, r1.got);
        Assert.Equal(new[] { "named x" }, r2.got);

        // Only the component is switched off; its object stays active, and the broadcast must
        // still pass it by.
        r2.Enabled = false;
        root.BroadcastMessage("Ping");
        Assert.Equal(new[] { "named x" }, r2.got);
    }

    [Fact]
    public void Finds_see_active_objects_by_name_tag_and_type()
    {
        using var engine = TestEngine.Create();
        var a = new GameObject("target") { Tag = "TargetObject" };
        var b = new GameObject("target 2") { Tag = "TargetObject" };
        var hidden = new GameObject("hidden") { Tag = "TargetObject" };
        // It shares the tag with a and b, so the tag search below has to leave it out for being
        // inactive.
        hidden.SetActive(false);
        var child = new GameObject("leaf");
        child.Transform.SetParent(a.Transform);
        var r = child.AddComponent<Receiver>();

        Assert.Same(a, GameObject.Find("target"));
        // A slash walks from parent to child: "target/leaf" is the leaf under a.
        Assert.Same(child, GameObject.Find("target/leaf"));
        Assert.Null(GameObject.Find("hidden"));
        Assert.Same(a, GameObject.FindWithTag("TargetObject"));
        Assert.Equal(new[] { a, b }, GameObject.FindGameObjectsWithTag("TargetObject"));
        Assert.Same(r, EngineObject.FindSceneComponent<Receiver>());
        Assert.Same(r, a.GetComponentInChildren<Receiver>());
        Assert.Null(hidden.GetComponentInChildren<Receiver>());
    }
}
