using System.Numerics;

namespace Flingfall.Engine.Tests.Scenes;

public class PoolTests
{
    sealed class Reset : Behaviour, ITakenAgain
    {
        public int Again;
        public void OnTakenAgain() => Again++;
    }

    static GameObject Template()
    {
        var t = new GameObject("piece");
        t.Transform.Position = new Vector3(100, 0, 0);
        t.Transform.LocalScale = new Vector3(2, 2, 2);
        t.AddComponent<BoxCollider>();
        t.AddComponent<Reset>();
        new GameObject("mark").Transform.SetParent(t.Transform, worldPositionStays: false);
        return t;
    }

    /// <summary>
    /// A copy used and changed (scaled, a part and its collider switched off, as a collected gem is) comes
    /// back from the pool as the template has it, where it is wanted, its collider there and not where it
    /// was; giving back and taking again make no garbage.
    /// </summary>
    [Fact]
    public void A_copy_given_back_comes_again_as_the_template_has_it_where_it_is_wanted()
    {
        using var e = TestEngine.Create();
        var template = Template();
        var first = Pool.Take(template, Vector3.Zero, Quaternion.Identity);
        e.Frames(1);
        Assert.True(Flingfall.Engine.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _, 10f));
        first.Transform.LocalScale = new Vector3(3, 3, 3);
        first.Transform.GetChild(0).GameObject.SetActive(false);
        first.GetComponent<BoxCollider>()!.Enabled = false;

        Pool.GiveBack(first);
        Assert.False(first.ActiveSelf);
        var again = Pool.Take(template, new Vector3(5, 0, 0), Quaternion.Identity);
        e.Frames(1);
        Assert.Same(first, again);
        Assert.True(again.ActiveSelf);
        Assert.Equal(new Vector3(5, 0, 0), again.Transform.Position);
        Assert.Equal(template.Transform.LocalScale, again.Transform.LocalScale);
        Assert.True(again.Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.True(again.GetComponent<BoxCollider>()!.Enabled);
        Assert.Equal(1, again.GetComponent<Reset>()!.Again);
        Assert.True(Flingfall.Engine.Physics.Raycast(new Vector3(5, 5, 0), -Vector3.UnitY, out var hit, 10f));
        Assert.Same(again, hit.Collider!.GameObject);
        Assert.False(Flingfall.Engine.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _, 10f));

        void Round()
        {
            Pool.GiveBack(again);
            again = Pool.Take(template, new Vector3(5, 0, 0), Quaternion.Identity);
            e.Frames(1);
        }
        Assert.Equal(0, Allocations.Fewest(Round));
        Pool.GiveBack(again);
        Pool.GiveBack(again);   // twice is harmless: one copy kept, not two
        Assert.Same(again, Pool.Take(template, Vector3.Zero, Quaternion.Identity));
        Assert.NotSame(again, Pool.Take(template, Vector3.Zero, Quaternion.Identity));
    }

    [Fact]
    public void Prepared_copies_are_used_before_new_ones_and_what_the_pool_did_not_make_is_destroyed()
    {
        using var e = TestEngine.Create();
        var template = Template();
        Pool.Prepare(template, 2);
        e.Frames(1);
        var a = Pool.Take(template, Vector3.Zero, Quaternion.Identity);
        var b = Pool.Take(template, Vector3.One, Quaternion.Identity);
        Assert.Equal((1, 1), (a.GetComponent<Reset>()!.Again, b.GetComponent<Reset>()!.Again));   // both made ahead, both taken again

        var stranger = new GameObject("stranger");
        Pool.GiveBack(stranger);
        Assert.False(stranger.IsDestroyed);   // at the end of the frame, as destroying does
        e.Frames(1);
        Assert.True(stranger.IsDestroyed);
        var other = new GameObject("other");
        Pool.GiveBack(other, now: true);
        Assert.True(other.IsDestroyed);
    }
}
