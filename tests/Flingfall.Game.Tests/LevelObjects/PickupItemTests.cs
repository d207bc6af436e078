/*
 * Checks the life of a pickup: who may collect it, what it pays into the level controller's
 * session counters, and what stays in the scene afterwards. Most tests build a bare pickup with
 * the Pickup helper and call Collect directly with the level's root object; the first instead
 * throws the character through a gem, so physics does the collecting. The booster test uses the
 * real templates, because the floating label exists only there. Counters are compared with values
 * read beforehand, never with fixed totals.
 */
using System.Numerics;
using Flingfall.Engine;
using Flingfall.Game.Tests.Level;

namespace Flingfall.Game.Tests.LevelObjects;

public class PickupItemTests
{
    /// <summary>
    /// Builds the parts a pickup works with: a trigger collider and particles on the root, and the
    /// renderer on a child that can spin and be hidden apart from the root. The fields are filled
    /// in after AddComponent, so call this before running the frame in which the item is to be
    /// used.
    /// </summary>
    static PickupItem Pickup(Vector3 at, PickupItem.RewardType type)
    {
        var go = new GameObject("Pickup");
        go.Transform.Position = at;
        go.AddComponent<SphereCollider>().IsTrigger = true;
        var mesh = new GameObject("Mesh");
        mesh.Transform.SetParent(go.Transform, false);
        mesh.AddComponent<MeshRenderer>();
        var sparkle = go.AddComponent<ParticleSystem>();
        var item = go.AddComponent<PickupItem>();
        item.meshObject = mesh;
        item.particles = sparkle;
        item.rewardType = type;
        return item;
    }

    [Fact]
    public void The_player_touching_a_gem_takes_it_once_for_one_gem_and_no_notice()
    {
        var level = new LevelFixture();
        var gems = level.Controller.sessionGems;
        // a gem on the flight path, 0.3 s after the launch
        var hips = level.Controller.player!.mainBody!.Transform.Position;
        var v = new Vector3(3, 6, 0);
        // Position on the ballistic arc at t = 0.3 s: start + v·t + ½·g·t², where ½·0.3² = 0.045.
        // With v = (3, 6, 0) the gem sits 0.9 to the right and 1.8 up, less the gravity drop, so
        // the hips pass through it well within the 0.5 s run below.
        var gem = Pickup(hips + v * 0.3f + Physics.Gravity * 0.045f, PickupItem.RewardType.Gem);
        level.Frames(1);
        level.Controller.player.Jump(v);
        level.Seconds(0.5f);
        Assert.False(gem.isActive);
        Assert.Equal(gems + 1, level.Controller.sessionGems);
        Assert.Equal(Vector3.Zero, IngameMenu.Instance.scoreNotificationText.Transform.LocalScale);
        // hidden and inert, still in the scene
        Assert.False(gem.meshObject!.GetComponent<MeshRenderer>()!.Enabled);
        Assert.False(gem.GetComponent<Collider>()!.Enabled);
        Assert.False(gem.particles!.IsEmitting);
        Assert.False(gem.IsDestroyed);
        // A taken item refuses a second collect by returning false, and the count checked after a
        // further 0.2 s shows that nothing is paid late.
        Assert.False(gem.Collect(level.Root));
        level.Seconds(0.2f);
        Assert.Equal(gems + 1, level.Controller.sessionGems);
    }

    // (reward) -> (gems, super jumps, invincibilities) gained
    public static TheoryData<PickupItem.RewardType, int, int, int> Rewards => new()
    {
        { PickupItem.RewardType.Gem, 1, 0, 0 },
        { PickupItem.RewardType.SuperJump, 0, 1, 0 },
        { PickupItem.RewardType.Immortal, 0, 0, 1 },
    };

    [Theory, MemberData(nameof(Rewards))]
    public void Each_kind_pays_its_reward_and_only_the_player_layer_collects(PickupItem.RewardType type, int gems, int jumps, int shields)
    {
        var level = new LevelFixture();
        var gc = level.Controller;
        var item = Pickup(new Vector3(0, 40, 0), type);
        var stranger = new GameObject("Crate");
        // The refusal must leave the item active, or the player's own collect below would fail. No
        // frame runs after the item is made, so only these direct calls can move the counters.
        Assert.False(item.Collect(stranger));
        Assert.True(item.isActive);
        (int g, int s, int i) = (gc.sessionGems, gc.sessionSuperJump, gc.sessionInvicibility);
        Assert.True(item.Collect(level.Root));
        Assert.False(item.Collect(level.Root));
        Assert.Equal((g + gems, s + jumps, i + shields), (gc.sessionGems, gc.sessionSuperJump, gc.sessionInvicibility));
    }

    [Fact]
    public void The_model_spins_half_a_turn_a_second_and_collecting_makes_no_garbage()
    {
        var level = new LevelFixture();
        // One item to warm the reward path and three to measure, since an item pays only once.
        // Each measured run dequeues a fresh one; a fourth run would throw on the empty queue.
        var items = Enumerable.Range(0, 4).Select(i => Pickup(new Vector3(i, 40, 0), PickupItem.RewardType.SuperJump)).ToArray();
        level.Frames(1);
        var before = items[0].meshObject!.Transform.Rotation;
        level.Seconds(0.5f);
        // Measures the angle between the model's X axis before and after. At 180° a second, half a
        // second gives 90°, with 5° of tolerance for frame stepping.
        float turned = MathUtil.Angle(Vector3.Transform(Vector3.UnitX, before), Vector3.Transform(Vector3.UnitX, items[0].meshObject!.Transform.Rotation));
        Assert.InRange(turned, 85f, 95f);
        items[0].Collect(level.Root);   // first use of the reward path warms it
        var fresh = new Queue<PickupItem>(items.Skip(1));
        long bytes = Allocations.Fewest(() => Assert.True(fresh.Dequeue().Collect(level.Root)));
        Assert.Equal(0, bytes);
    }

    [Theory]
    [InlineData("SuperJump", PickupItem.RewardType.SuperJump)]
    [InlineData("Invincibility", PickupItem.RewardType.Immortal)]
    public void A_booster_floats_its_name_and_the_name_goes_with_it(string template, PickupItem.RewardType type)
    {
        var level = new LevelFixture();
        var booster = EngineObject.Instantiate(level.Engine.Templates.Get(template), new System.Numerics.Vector3(0, 40, 0), System.Numerics.Quaternion.Identity);
        level.Frames(1);
        var item = booster.GetComponent<PickupItem>()!;
        Assert.Equal(type, item.rewardType);
        var label = booster.GetComponentInChildren<Canvas>()!.GameObject;
        Assert.True(label.ActiveInHierarchy);
        // The label is a separate canvas under the booster, so hiding the mesh renderers does not
        // cover it: collecting has to deactivate its object, while the renderers are only
        // disabled.
        Assert.True(item.Collect(level.Root));
        Assert.False(label.ActiveInHierarchy);
        Assert.All(item.meshObject!.GetComponentsInChildren<MeshRenderer>(), r => Assert.False(r.Enabled));
    }
}
