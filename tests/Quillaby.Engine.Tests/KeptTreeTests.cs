using System.Numerics;
using Quillaby.Engine;

namespace Quillaby.Engine.Tests;

/// <summary>What the scene keeps between frames (each object's world position, scale and turn; the lists of
/// hooked components of a big subtree; a caller's handler look-ups) must always be what working it out
/// afresh would give, bit for bit and in the same order, whatever is moved, switched, reparented or destroyed.</summary>
public class KeptTreeTests
{
    private sealed class Ticker : Component
    {
        public static readonly List<Ticker> Heard = new();
        public override void Update() => Heard.Add(this);
    }

    private sealed class Quiet : Component { }

    /// <summary>The live hooked components in tree order, found by walking the tree as it is now.</summary>
    private static void Walk(SceneObject o, List<Ticker> into)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        foreach (var c in o.Components)
            if (c is Ticker t && t.enabled) into.Add(t);
        foreach (var ch in o.Children) Walk(ch, into);
    }

    private static Vector3 FreshWorld(SceneObject o) => o.Parent != null ? o.Parent.TransformPoint(o.LocalPosition) : o.LocalPosition;

    private static Vector3 FreshScale(SceneObject o)
    {
        var s = o.LocalScale;
        for (var p = o.Parent; p != null; p = p.Parent) s *= p.LocalScale;
        return s;
    }

    private static float FreshTurn(SceneObject o)
    {
        float r = o.LocalEuler.Z;
        for (var p = o.Parent; p != null; p = p.Parent) r += p.LocalEuler.Z;
        return r;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void After_any_change_the_kept_values_are_the_fresh_ones(int seed)
    {
        using var host = new HeadlessHost();
        var rnd = new Random(seed);
        var all = new List<SceneObject>();
        // two big shelves (so their lists are kept) and a few small branches, three levels deep
        for (int r = 0; r < 2; r++)
        {
            var shelf = new SceneObject("shelf" + r);
            all.Add(shelf);
            for (int k = 0; k < 30; k++)
            {
                var parent = all[rnd.Next(all.Count)];
                var o = new SceneObject("o" + all.Count, parent);
                o.LocalPosition = new Vector3(rnd.NextSingle() * 3 - 1, rnd.NextSingle() * 3 - 1, 0);
                if (rnd.Next(3) == 0) o.LocalEuler = new Vector3(0, 0, rnd.NextSingle() * 90);
                if (rnd.Next(3) == 0) o.LocalScale = new Vector3(0.5f + rnd.NextSingle(), 0.5f + rnd.NextSingle(), 1);
                if (rnd.Next(4) != 0) o.AddComponent<Ticker>(); else o.AddComponent<Quiet>();
                all.Add(o);
            }
        }
        host.Frame();
        for (int step = 0; step < 400; step++)
        {
            var live = all.Where(o => !o.IsDestroyed).ToList();
            var o = live[rnd.Next(live.Count)];
            switch (rnd.Next(9))
            {
                case 0: o.LocalPosition += new Vector3(rnd.NextSingle() - 0.5f, rnd.NextSingle() - 0.5f, 0); break;
                case 1: o.LocalEuler = new Vector3(0, 0, rnd.NextSingle() * 360); break;
                case 2: o.LocalScale = new Vector3(0.25f + rnd.NextSingle(), 0.25f + rnd.NextSingle(), 1); break;
                case 3: o.WorldPosition = new Vector3(rnd.NextSingle() * 4 - 2, rnd.NextSingle() * 4 - 2, 0); break;
                case 4: o.SetActive(!o.ActiveSelf); break;
                case 5:
                {
                    // never under itself or its own subtree
                    var to = live[rnd.Next(live.Count)];
                    bool below = false;
                    for (var p = to; p != null; p = p.Parent) below |= p == o;
                    if (!below) o.SetParent(rnd.Next(5) == 0 ? null : to, keepWorld: rnd.Next(2) == 0);
                    break;
                }
                case 6: if (rnd.Next(4) == 0) o.Destroy(); break;
                case 7:
                {
                    var n = new SceneObject("n" + all.Count, o);
                    n.LocalPosition = new Vector3(rnd.NextSingle(), rnd.NextSingle(), 0);
                    n.AddComponent<Ticker>();
                    all.Add(n);
                    break;
                }
                case 8: o.AddComponent<Ticker>(); break;
            }
            // read some values between changes, so that kept ones are about when the next change comes
            foreach (var x in live.Where((_, i) => i % 3 == step % 3)) _ = x.WorldPosition;

            if (step % 10 == 9)
            {
                Ticker.Heard.Clear();
                host.Frame();
                var expected = new List<Ticker>();
                foreach (var root in host.Scene.Roots) Walk(root, expected);
                Assert.Equal(expected, Ticker.Heard);
            }
            foreach (var x in all)
            {
                Assert.Equal(FreshWorld(x), x.WorldPosition);
                Assert.Equal(FreshScale(x), x.WorldScale);
                Assert.Equal(FreshTurn(x), x.WorldRotationZ);
            }
        }
    }

    private sealed class Answers : Component
    {
        public int Pings;
        private void Ping() => Pings++;
    }

    private sealed class AnswersToo : Component
    {
        public int Pings, Pongs;
        private void Ping() => Pings++;
        private void Pong() => Pongs++;
    }

    [Fact]
    public void A_kept_lookup_follows_the_target_and_the_name()
    {
        using var host = new HeadlessHost();
        var one = new SceneObject("one");
        one.AddComponent<Quiet>();
        var a = one.AddComponent<Answers>();
        var two = new SceneObject("two");
        var b = two.AddComponent<AnswersToo>();
        two.AddComponent<Quiet>();
        var lookup = default(Handlers.Lookup);

        // the same lookup over targets whose components differ in kind and place, and over two names
        Assert.True(Handlers.Send(one, "Ping", null, ref lookup));
        Assert.True(Handlers.Send(two, "Ping", null, ref lookup));
        Assert.True(Handlers.Send(one, "Ping", null, ref lookup));
        Assert.True(Handlers.Send(two, "Pong", null, ref lookup));
        host.Scene.StrictNames = false;
        Assert.False(Handlers.Send(one, "Pong", null, ref lookup));

        Assert.Equal(2, a.Pings);
        Assert.Equal((1, 1), (b.Pings, b.Pongs));
    }
}
