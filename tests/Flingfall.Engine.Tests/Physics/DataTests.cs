/*
 * Loads a project and scene from JSON text and checks that the physics components behave as the
 * data says, then clones a built ragdoll and checks that the copy lives its own life. The scene
 * test goes through LoadScene, which writes the files, starts an engine on that folder and hands
 * it back loaded. Objects are then found by name, so the names in the JSON and in the assertions
 * must agree. The clone test needs no files and builds its scene in code.
 */
using System.Numerics;
using Flingfall.Bench;
using static Flingfall.Engine.Tests.Physics.PhysicsTestKit;

namespace Flingfall.Engine.Tests.Physics;

public class DataTests
{
    /// <summary>
    /// The temp folder is disposed when this returns, so the scene has to be loaded here and
    /// nothing more can be read from it later. The caller owns the returned engine and disposes it.
    /// </summary>
    static Engine LoadScene(string sceneJson)
    {
        using var temp = new TempFolder("physics-data");
        var dir = temp.Path;
        Directory.CreateDirectory(Path.Combine(dir, "scenes"));
        File.WriteAllText(Path.Combine(dir, "project.json"), """{ "scenes": ["Drop"], "layers": { "Default": 0, "Player": 8 } }""");
        File.WriteAllText(Path.Combine(dir, "scenes", "Drop.json"), sceneJson);
        var engine = TestEngine.Create(configure: o => o.ContentRoot = dir);
        engine.LoadProject();
        engine.Scenes.LoadNow("Drop");
        return engine;
    }

    [Fact]
    public void Fields_set_in_scene_data_are_applied_when_the_bodies_are_created()
    {
        using var engine = LoadScene("""
        { "objects": [
          { "name": "ground", "position": [0, -0.5, 0], "components": [ { "type": "BoxCollider", "size": [20, 1, 20] } ] },
          { "name": "zone", "position": [0, 1, 0], "components": [ { "type": "BoxCollider", "size": [1, 1, 1], "isTrigger": true } ] },
          { "name": "heavy", "position": [3, 2, 0], "layer": 8, "components": [
              { "type": "CapsuleCollider", "radius": 0.3, "height": 1.2, "direction": 0 },
              { "type": "Rigidbody", "mass": 5, "drag": 0.5, "constraints": "FreezePositionZ", "useGravity": true } ] },
          { "name": "floating", "position": [-3, 2, 0], "components": [
              { "type": "SphereCollider", "radius": 0.25, "center": [0, 0.5, 0] },
              { "type": "Rigidbody", "useGravity": false, "isKinematic": true } ] },
          { "name": "hinged", "position": [6, 3, 0], "components": [
              { "type": "BoxCollider", "size": [0.2, 1, 0.2] },
              { "type": "Rigidbody" },
              { "type": "HingeJoint", "anchor": [0, 0.5, 0], "axis": [0, 0, 1], "useLimits": true, "limits": { "min": -10, "max": 10 } } ] }
        ] }
        """);
        // 100 steps of 0.02 s give two seconds, enough for the capsule to fall from y = 2 and
        // settle.
        engine.Steps(100);
        var heavy = GameObject.Find("heavy")!.GetComponent<Rigidbody>()!;
        Assert.Equal(5f, heavy.Mass);
        Assert.Equal(BodyFreeze.FreezePositionZ, heavy.Constraints);
        // The ground's top is at -0.5 + 0.5 = 0, so a capsule of radius 0.3 on its side has its
        // centre at 0.3; upright, with height 1.2, it would be at 0.6.
        Assert.InRange(heavy.Position.Y, 0.28f, 0.32f);   // a capsule lying along x rests on its side
        var zone = GameObject.Find("zone")!.GetComponent<BoxCollider>()!;
        Assert.True(zone.IsTrigger);
        // Passes if the ray misses or if it hits something other than the zone, such as the ground
        // below it.
        Assert.False(Flingfall.Engine.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit, 10, ~0, TriggerHits.Ignore) && hit.Collider == zone);
        var floating = GameObject.Find("floating")!.GetComponent<Rigidbody>()!;
        Assert.Equal(new Vector3(-3, 2, 0), floating.Position);
        // Centre 2 + 0.5 and radius 0.25 put the top of the sphere at 2.75.
        Assert.True(Flingfall.Engine.Physics.Raycast(new Vector3(-3, 5, 0), -Vector3.UnitY, out hit));
        Assert.InRange(hit.Point.Y, 2.74f, 2.76f);   // the centre offset lifts the sphere
        var hinge = GameObject.Find("hinged")!.GetComponent<HingeJoint>()!;
        Assert.Equal(new Vector3(6, 3.5f, 0), hinge.WorldConnectedAnchor);   // to the world, at the anchor
        Assert.True(Vector3.Distance(hinge.WorldAnchor, hinge.WorldConnectedAnchor) < 0.02f, "hangs from its anchor");
    }

    [Fact]
    public void A_cloned_ragdoll_is_an_independent_working_copy()
    {
        using var engine = TestEngine.Create();
        StaticBox(new Vector3(0, -0.5f, 0), new Vector3(60, 1, 20));
        var original = Ragdoll.Build(RagdollLayout.Human(new System.Numerics.Vector3(0, 1.6f, 0)));
        engine.Steps(1);
        var copyRoot = EngineObject.Instantiate(original.Root, new Vector3(0, 1.6f, 5), Quaternion.Identity);
        var copyBodies = copyRoot.GetComponentsInChildren<Rigidbody>();
        var copyJoints = copyRoot.GetComponentsInChildren<Joint>();
        Assert.Equal(11, copyBodies.Length);
        Assert.Equal(10, copyJoints.Length);
        // A clone that kept the source's references would tie its joints to the original's bodies.
        foreach (var j in copyJoints) Assert.True(j.ConnectedBody!.Transform.IsChildOf(copyRoot.Transform), "joints point into the copy");
        // Bodies are matched by name, so this does not depend on the order in which the children
        // are listed.
        foreach (var b in copyBodies) Assert.Equal(original.Bodies.First(o => o.Name == b.Name).Mass, b.Mass);

        // throw only the copy: the original keeps standing where it fell, the copy flies and stays whole
        foreach (var b in copyBodies) b.Velocity = new Vector3(0, 0, 6);
        // Keeps the largest gap seen after any step, since a joint that stretches and recovers
        // would pass a check made only at the end.
        float gap = 0;
        for (int i = 0; i < 200; i++)
        {
            engine.Steps(1);
            foreach (var j in copyJoints) gap = MathF.Max(gap, Vector3.Distance(j.WorldAnchor, j.WorldConnectedAnchor));
        }
        Assert.True(gap < 0.03f, $"copy gap {gap}");
        // The copy starts around z = 5 and the original around z = 0, so the two limits tell the
        // flying one from the one left behind.
        Assert.True(copyBodies.All(b => b.Position.Z > 6f), "the copy flew on");
        Assert.True(original.Bodies.All(b => MathF.Abs(b.Position.Z) < 1f), "the original did not");
    }
}
