/*
 * Prints how many bytes the physics engine allocates, first over successive runs of frames and
 * then for single queries, a bare world step and a whole frame. It asserts nothing, so the numbers
 * are read from the console. Only allocations on the calling thread are counted.
 */
using System.Numerics;
using static Flingfall.Engine.Tests.Physics.PhysicsTestKit;
using P = Flingfall.Engine.Physics;

namespace Flingfall.Engine.Tests.Physics;

public class ScratchTests
{
    [Fact]
    public void Scratch()
    {
        using var engine = TestEngine.Create();
        StaticBox(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var zone = StaticBox(new Vector3(0, 1, 0), new Vector3(4, 2, 4), "zone", trigger: true);
        for (int i = 0; i < 5; i++) DynamicSphere(new Vector3(i * 0.7f - 1.4f, 1 + i, 0), 0.3f);
        var hits = new RaycastHit[8];
        var found = new Collider[8];
        var sys = engine.GetSystem<PhysicsSystem>();
        // Runs the action 20 times unmeasured, then prints the total for the next 100 runs, not
        // the cost of one.
        void M(string name, Action a) { for (int i = 0; i < 20; i++) a(); long b = GC.GetAllocatedBytesForCurrentThread(); for (int i = 0; i < 100; i++) a(); Console.WriteLine(name + " " + (GC.GetAllocatedBytesForCurrentThread() - b)); }
        // Thirty chunks of ten frames show whether allocation falls off as the balls land and
        // settle.
        for (int k = 0; k < 30; k++) { long b = GC.GetAllocatedBytesForCurrentThread(); for (int i = 0; i < 10; i++) engine.RunFrame(Step); Console.WriteLine("chunk " + k + " " + (GC.GetAllocatedBytesForCurrentThread() - b)); }
        M("ray", () => P.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _, 10f, ~0, QueryTriggerInteraction.Ignore));
        M("rayall", () => P.RaycastNonAlloc(new Vector3(0, 5, 0), -Vector3.UnitY, hits));
        M("sphere", () => P.SphereCast(new Vector3(0, 5, 0), 0.2f, -Vector3.UnitY, out _, 10f));
        M("overlap", () => P.OverlapSphereNonAlloc(Vector3.Zero, 2f, found));
        // Steps the world alone, to compare with the whole frame on the next line.
        M("world", () => sys.World.Step(0.02f, false));
        M("frame", () => engine.RunFrame(Step));
    }
}
