namespace Flingfall.Engine.Tests.Scenes;

public class MessagesAndLookupTests
{
    sealed class Receiver : Behaviour
    {
        public List<string> got = new();
        public void Ping() => got.Add("ping");
        public void Score(int amount) => got.Add($"score {amount}");
        public void Named(string s) => got.Add($"named {s}");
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
        hidden.SetActive(false);
        var child = new GameObject("leaf");
        child.Transform.SetParent(a.Transform);
        var r = child.AddComponent<Receiver>();

        Assert.Same(a, GameObject.Find("target"));
        Assert.Same(child, GameObject.Find("target/leaf"));
        Assert.Null(GameObject.Find("hidden"));
        Assert.Same(a, GameObject.FindWithTag("TargetObject"));
        Assert.Equal(new[] { a, b }, GameObject.FindGameObjectsWithTag("TargetObject"));
        Assert.Same(r, EngineObject.FindSceneComponent<Receiver>());
        Assert.Same(r, a.GetComponentInChildren<Receiver>());
        Assert.Null(hidden.GetComponentInChildren<Receiver>());
    }
}
