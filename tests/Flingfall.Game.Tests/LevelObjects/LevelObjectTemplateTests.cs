/*
 * Puts copies of the templates in a small camera level, or loads them from a JSON scene for the
 * portal, and checks tags, heights, trigger volumes and which object a hit collider resolves to.
 * Pieces stand left to right along x, and the camera must list them as targets in that order.
 * Assertions before Init look at the resting state; those after it look at the state with a target
 * chosen.
 */
using System.Numerics;
using Flingfall.Engine;
using Flingfall.Game.Tests.LevelCamera;

namespace Flingfall.Game.Tests.LevelObjects;

/// <summary>The shipped target, finish, checkpoint and portal templates carry what the camera, the player and the level start rely on.</summary>
public class LevelObjectTemplateTests
{
    /// <summary>
    /// The copy is renamed because the tests compare the target order by name, and two copies of
    /// one template must be told apart.
    /// </summary>
    static GameObject Place(CameraLevel level, string template, string name, float x)
    {
        var go = EngineObject.Instantiate(level.Engine.Templates.Get(template), new Vector3(x, 0, 0), Quaternion.Identity);
        go.Name = name;
        return go;
    }

    /// <summary>What the player's ground check returns for a collider it hits.</summary>
    static GameObject GroundObject(Collider c) => PlayerController.GroundObjectOf(c);

    [Theory]
    [InlineData("TargetSmall")]
    [InlineData("TargetMedium")]
    [InlineData("TargetLarge")]
    [InlineData("TargetRock")]
    [InlineData("TargetPillar")]
    public void Stepping_stones_are_solid_targets_with_an_unlit_ring_on_their_top(string template)
    {
        using var level = new CameraLevel();
        // The stone under test comes second, after the one stood on, so that Init makes it the
        // target to head for: its ring is off before Init and on after it.
        var first = Place(level, template, "First", 0);
        var stone = Place(level, template, "Stone", 6);
        level.Target("W", 12, tag: "Win", ring: false);
        // One frame lets the components start, so the ring is checked in its settled state and not
        // as it was just after copying.
        level.Engine.RunFrame(GameTestKit.Frame);

        Assert.Equal("TargetObject", stone.Tag);
        var solids = stone.GetComponentsInChildren<Collider>().Where(c => !c.IsTrigger).ToArray();
        Assert.NotEmpty(solids);
        // A hit may land on a child piece, but the ground check has to give back the stone itself,
        // because the tag and the target list belong to that object.
        Assert.All(solids, c => Assert.Same(stone, GroundObject(c)));
        // the stone's top is where its origin is: the player is placed there
        float top = stone.GetComponentsInChildren<MeshRenderer>().Where(r => r.GameObject.Name == "Stone" || r.GameObject.Name == "Cap").Max(r => r.Bounds.Max.Y);
        // The stone was placed at y = 0, so the height of its top reads directly as the distance
        // from its origin.
        Assert.InRange(top, -0.05f, 0.05f);

        var ring = stone.GetComponentInChildren<TargetPoint>()!;
        Assert.Equal("TargetPoint", ring.Tag);
        // Off covers four things: the flag, the trigger, the particles and the glow. With the
        // trigger disabled, an unlit ring cannot be touched ahead of its turn.
        Assert.False(ring.isActive);
        Assert.False(ring.GetComponent<Collider>()!.Enabled);
        Assert.All(ring.GetComponentsInChildren<ParticleSystem>(), p => Assert.False(p.IsPlaying));
        Assert.False(ring.glow!.ActiveSelf);
        Assert.NotEmpty(ring.collectFXTemplates);
        Assert.All(ring.collectFXTemplates, t => Assert.True(t.IsTemplate));

        level.Init();
        Assert.Equal(new[] { "First", "Stone", "W" }, level.TargetNames);
        Assert.True(ring.isActive);
        Assert.True(ring.GetComponent<Collider>()!.Enabled);
        // the trigger reaches above the top, where the character's root stands
        var box = (BoxCollider)ring.GetComponent<Collider>()!;
        // The box centre is local to the ring, so it is turned into a world position before its
        // height is compared with the stone's top near 0.
        var worldCentre = ring.Transform.TransformPoint(box.Center);
        Assert.True(worldCentre.Y > 0.2f, $"ring volume centre {worldCentre}");
    }

    [Fact]
    public void The_finish_is_one_target_whatever_piece_is_hit()
    {
        using var level = new CameraLevel();
        level.Target("A", 0);
        var finish = Place(level, "Finish", "Finish", 10);
        level.Init();

        Assert.Equal("Win", finish.Tag);
        Assert.Equal(new[] { "A", "Finish" }, level.TargetNames);
        // Triggers are not filtered out here, unlike for the stones: whatever collider the finish
        // has must resolve to its root.
        var solids = finish.GetComponentsInChildren<Collider>();
        Assert.NotEmpty(solids);
        Assert.All(solids, c => Assert.Same(finish, GroundObject(c)));
        Assert.Null(finish.GetComponentInChildren<TargetPoint>());
        Assert.NotNull(finish.Transform.Find("Flag"));
    }

    [Fact]
    public void The_checkpoint_is_one_target_before_and_after_its_pieces_turn_into_plain_targets()
    {
        using var level = new CameraLevel();
        level.Target("A", 0);
        var cp = Place(level, "Checkpoint", "CP", 6);
        level.Target("C", 12);
        level.Target("W", 18, tag: "Win", ring: false);
        level.Engine.RunFrame(GameTestKit.Frame);

        var checkpoint = cp.GetComponent<Checkpoint>()!;
        Assert.Equal("Checkpoint", cp.Tag);
        var spawn = checkpoint.playerSpawnPoint!;
        Assert.True(spawn.Transform.IsChildOf(cp.Transform));   // the copy's own point, not the template's
        Assert.InRange(spawn.Transform.Position.Y, -0.05f, 0.1f);
        var pieces = cp.GetComponentsInChildren<Collider>().Where(c => !c.IsTrigger).ToArray();
        Assert.NotEmpty(pieces);
        // The tag sits on the solid pieces as well as on the root, so the tag search further down
        // can retag them. Even so, the target list must name CP once, not once for each piece.
        Assert.All(pieces, c => Assert.Equal("Checkpoint", c.Tag));

        level.Follow.FindTargets();
        Assert.Equal(new[] { "A", "CP", "C", "W" }, level.TargetNames);

        // touched: every piece becomes a plain target; the level resumes with the checkpoint under the player
        foreach (var piece in GameObject.FindGameObjectsWithTag("Checkpoint")) piece.Tag = "TargetObject";
        level.Root.Transform.Position = spawn.Transform.Position;
        // Init is given the checkpoint as the object stood on, so the player's root is moved to
        // its spawn point beforehand.
        level.Init(cp);
        Assert.Equal(new[] { "A", "CP", "C", "W" }, level.TargetNames);
        // currentTarget is the index of the object to head for, not of the one stood on: CP is at
        // 1, so the value is 2, which is C.
        Assert.Equal(2, level.Follow.currentTarget);
        Assert.All(pieces, c => Assert.Same(cp, GroundObject(c)));
        // from the checkpoint on, landings score like anywhere else
        level.Follow.NextTarget(level.Get("C"));
        // C is the target that Init had chosen, so this was a landing on the expected object.
        Assert.True(level.Follow.canAddScore());
    }

    [Fact]
    public void A_portal_in_a_scene_holds_its_level_and_a_way_back_onto_one_of_the_targets()
    {
        using var engine = GameTestKit.CreateWithoutBuild();
        // The scene entry fills in the portal's level name and its two references; Back and B are
        // objects of the same scene, found by name.
        engine.AddJsonScene("PortalData", """
        {
          "objects": [
            {"name": "A", "template": "TargetSmall", "position": [0, 0, 0]},
            {"name": "B", "template": "TargetMedium", "position": [6, 0, 0]},
            {"name": "Finish", "template": "Finish", "position": [12, 0, 0]},
            {"name": "Back", "position": [6.2, 0.05, 0]},
            {"name": "Portal", "template": "Portal", "position": [3, 4, 0],
             "components": [{"type": "Portal", "levelName": "P-1", "returnPoint": {"ref": "Back"}, "returnTarget": {"ref": "B"}}]}
          ]
        }
        """);
        engine.MakeCurrent();
        engine.Scenes.LoadNow("PortalData");
        engine.RunFrame(GameTestKit.Frame);

        var portal = GameObject.FindSceneComponent<Portal>()!;
        Assert.Equal("Portal", portal.Tag);
        Assert.Equal("P-1", portal.levelName);
        // The reference must lead to the loaded Back object, which lies 0.2 to the right of B and
        // 0.05 above its origin.
        Assert.Equal(new Vector3(6.2f, 0.05f, 0), portal.returnPoint!.Transform.Position);
        var volume = portal.GetComponent<Collider>()!;
        Assert.True(volume.IsTrigger && volume.Enabled);
        Assert.True(portal.GetComponentsInChildren<ParticleSystem>().All(p => p.IsPlaying));

        // coming back: the camera starts with the return target as the one stood on
        var cam = new GameObject("Camera");
        cam.AddComponent<FramingCamera>();
        var follow = cam.AddComponent<CameraFollow>();
        var root = new GameObject("Player");
        follow.Init(root, root, portal.returnTarget);
        Assert.Equal(new[] { "A", "B", "Finish" }, follow.targets.Select(t => t.Name));
        // Back and Portal are not targets, so B is at index 1. Standing on it makes the finish, at
        // index 2, the one ahead.
        Assert.Equal(2, follow.currentTarget);
    }
}
