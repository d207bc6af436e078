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
        var anim = ch.GetComponent<Animator>()!;
        var ik = ch.GetComponent<BipedIK>()!;
        engine.RunFrame(1f / 60f);
        anim.SetInteger("dance", 4);
        anim.SetTrigger("start_dance");
        ik.LeftFootEffector.position = new Vector3(-0.1f, 0.07f, 0.05f);
        ik.RightFootEffector.position = new Vector3(0.1f, 0.07f, -0.05f);
        ik.RightHandEffector.position = new Vector3(0.3f, 1.1f, 0.2f);
        ik.LeftFootEffector.PositionWeight = ik.RightFootEffector.PositionWeight = 1;
        ik.RightHandEffector.PositionWeight = 0.8f;
        var r = Measure.Run(() => engine.RunFrame(1f / 60f), warmup: 3000, runs: 10000);
        Measure.Print("one character: animator + full-body IK, whole frame", r);
    }

    static string ContentRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Flingfall.slnx"))) return Path.Combine(d.FullName, "src", "Flingfall.Game", "Content");
        throw new DirectoryNotFoundException("repository root not found");
    }
}
