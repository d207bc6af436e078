/*
 * Times whole frames of one character in three set-ups: dancing with its bodies, dancing without
 * them, and flung about as a ragdoll. Run owns the first engine and character, measures the dance
 * and later hands both to Ragdolled, while AnimationAlone makes and disposes a second engine in
 * between. New objects go to the current engine, so Ragdolled makes the first one current again
 * before adding its floor. The gap between the first two results shows what the bodies cost.
 */
using System.Numerics;
using Flingfall.Engine;
using GameEngine = Flingfall.Engine.Engine;

namespace Flingfall.Bench;

/// <summary>One shipped character dancing with both feet planted and a hand placed by IK: a whole frame.</summary>
public static class CharacterBench
{
    public static void Run()
    {
        Log.Quiet = true;
        using var engine = new GameEngine(new EngineOptions { InMemorySettings = true, Seed = 1, ContentRoot = ContentRoot() });
        engine.LoadProject();
        var ch = EngineObject.Instantiate(engine.Templates.Get("Character0"));
        DanceOnIK(engine, ch);
        var r = Measure.Run(() => engine.RunFrame(1f / 60f), warmup: 3000, runs: 10000);
        Measure.Print("one character: animator + full-body IK, whole frame (its 14 kinematic bodies follow in physics)", r);
        AnimationAlone();
        Ragdolled(engine, ch);
    }

    /// <summary>Starts a dance with both feet and the right hand held by IK effectors.</summary>
    static void DanceOnIK(GameEngine engine, GameObject ch)
    {
        var anim = ch.GetComponent<Animator>()!;
        var ik = ch.GetComponent<BipedIK>()!;
        // One frame passes before the dance is triggered, so the new character has been through an
        // update before it is driven.
        engine.RunFrame(1f / 60f);
        anim.SetInteger("dance", 4);
        anim.SetTrigger("start_dance");
        ik.LeftFootEffector.position = new Vector3(-0.1f, 0.07f, 0.05f);
        ik.RightFootEffector.position = new Vector3(0.1f, 0.07f, -0.05f);
        ik.RightHandEffector.position = new Vector3(0.3f, 1.1f, 0.2f);
        ik.LeftFootEffector.PositionWeight = ik.RightFootEffector.PositionWeight = 1;
        ik.RightHandEffector.PositionWeight = 0.8f;
    }

    /// <summary>The animation and IK share alone: a copy of the character without its bodies, colliders and joints.</summary>
    static void AnimationAlone()
    {
        using var engine = new GameEngine(new EngineOptions { InMemorySettings = true, Seed = 1, ContentRoot = ContentRoot() });
        engine.LoadProject();
        var ch = EngineObject.Instantiate(engine.Templates.Get("Character0"));
        // Taken apart from the dependents down: joints and the ragdoll switch, then colliders, and
        // bodies last, so none of these is left holding a body already gone. The children are
        // listed afresh for each pass, which keeps destroyed components out of it.
        foreach (var c in ch.GetComponentsInChildren<Component>(true))
            if (c is Joint or RagdollSwitch) EngineObject.DestroyImmediate(c);
        foreach (var c in ch.GetComponentsInChildren<Component>(true))
            if (c is Collider) EngineObject.DestroyImmediate(c);
        foreach (var c in ch.GetComponentsInChildren<Component>(true))
            if (c is Rigidbody) EngineObject.DestroyImmediate(c);
        DanceOnIK(engine, ch);
        var r = Measure.Run(() => engine.RunFrame(1f / 60f), warmup: 3000, runs: 10000);
        Measure.Print("  the same without its bodies: animator + full-body IK alone, whole frame", r);
    }

    /// <summary>The same character flung as a ragdoll onto a floor, tumbling and settling; relaunched every 2 s.</summary>
    static void Ragdolled(GameEngine engine, GameObject ch)
    {
        // AnimationAlone has had an engine of its own since this one last ran, and the floor below
        // is created without naming an engine.
        engine.MakeCurrent();
        var floor = new GameObject("Floor");
        // Centred at -0.5 and 1 thick, the floor has its top at height 0. It reaches 100 units
        // each way, leaving room for repeated flings.
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
        var ragdoll = ch.GetComponent<RagdollSwitch>()!;
        int frame = 0;
        void Step()
        {
            // True on calls 0, 120, 240 and so on, which is every 2 s at 60 frames a second. The
            // 1200 warm-up calls thus cover 10 launches and the 6000 measured ones 50, with the
            // cost of the switch included.
            if (frame++ % 120 == 0)
            {
                ragdoll.EndRagdoll(balanced: false, getUp: false);
                ragdoll.MainBody!.Velocity = new Vector3(1, 4, 0);
                ragdoll.SwitchToRagdoll();
            }
            engine.RunFrame(1f / 60f);
        }
        var r = Measure.Run(Step, warmup: 1200, runs: 6000);
        Measure.Print("one ragdolled character tumbling and settling (relaunched every 2 s), whole frame", r);
        // between launches: the switch itself rebuilds joints, the frames in between should not allocate
        frame = 1;
        // Launched by hand this time, and the frames below bypass Step, so no relaunch can fall
        // among them.
        ragdoll.EndRagdoll(false, false);
        ragdoll.MainBody!.Velocity = new Vector3(1, 4, 0);
        ragdoll.SwitchToRagdoll();
        // The first 5 frames after the switch are left out of the measurement. With the 110
        // measured they make 115, still inside the 120 frames between launches above. No warm-up
        // is needed, as the same code has just run thousands of times.
        for (int i = 0; i < 5; i++) engine.RunFrame(1f / 60f);
        var flight = Measure.Run(() => engine.RunFrame(1f / 60f), warmup: 0, runs: 110);
        Measure.Print("  of which the frames between switches (in flight, landing)", flight);
    }

    /// <summary>
    /// Climbs from the folder of the running program to the first one holding the solution file, so
    /// the bench works from any build output folder inside the repository. Past the drive's root
    /// Parent is null, the loop ends and it throws.
    /// </summary>
    static string ContentRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Flingfall.slnx"))) return Path.Combine(d.FullName, "src", "Flingfall.Game", "Content");
        throw new DirectoryNotFoundException("repository root not found");
    }
}
