/*
 * Checks that ScenePool reuses scene objects built from a Template without a kept one showing in
 * the scene. Take returns a kept copy or builds one, and Give puts it away, inactive and off its
 * parent. Ticker counts updates and Drawn lists what the scene would render, which together show
 * whether a copy is really at rest.
 */
using Quillaby.Engine;

namespace Quillaby.Engine.Tests;

public class ScenePoolTests
{
    private sealed class Ticker : Component
    {
        public int Ticks;
        public override void Update() => Ticks++;
    }

    /// <summary>
    /// The function builds a complete object under the given parent; the Template also serves as
    /// the key under which the pool keeps copies.
    /// </summary>
    private static readonly Template Spark = new("Spark", parent =>
    {
        var o = new SceneObject("Spark", parent);
        o.AddComponent<SpriteRenderer>();
        o.AddComponent<Ticker>();
        return o;
    });

    private static List<Renderer> Drawn(Scene s)
    {
        var into = new List<Renderer>();
        s.CollectRenderers(into);
        return into;
    }

    [Fact]
    public void AKeptCopyIsNeitherDrawnNorUpdatedAndComesBackWhereANewOneWouldGo()
    {
        using var host = new HeadlessHost();
        var scene = host.Scene;
        var page = new SceneObject("page");
        var first = scene.Pool.Take(Spark, page);
        host.Frame();
        var ticker = first.GetComponent<Ticker>()!;
        Assert.Equal(1, ticker.Ticks);

        scene.Pool.Give(Spark, first);
        host.Frame();
        Assert.False(first.IsDestroyed);
        Assert.False(first.ActiveInHierarchy);
        Assert.Empty(page.Children);
        Assert.DoesNotContain(first.GetComponent<SpriteRenderer>()!, Drawn(scene));
        Assert.Equal(1, ticker.Ticks);
        Assert.Equal(1, scene.Pool.Kept(Spark));

        // Added while the copy is away, so the returning one must come after it, as a newly made
        // child would, and not in its old first place.
        var other = new SceneObject("other", page);
        var again = scene.Pool.Take(Spark, page);
        Assert.Same(first, again);
        Assert.Equal(new[] { other, again }, page.Children.ToArray());
        Assert.True(again.ActiveInHierarchy);
        host.Frame();
        Assert.Equal(2, ticker.Ticks);
        Assert.Contains(again.GetComponent<SpriteRenderer>()!, Drawn(scene));
        Assert.Equal(0, scene.Pool.Kept(Spark));
    }

    [Fact]
    public void CopiesLostWithTheirShelfAreMadeAnewAndTheKeptAreBounded()
    {
        using var host = new HeadlessHost();
        var scene = host.Scene;
        var kept = scene.Pool.Take(Spark);
        scene.Pool.Give(Spark, kept);
        // Whatever clears the scene's roots takes the shelf and what it holds with it.
        foreach (var root in scene.Roots.ToArray()) root.Destroy();
        Assert.True(kept.IsDestroyed);
        // The kept copy died with its shelf, so Take has to notice this and build a new one, not
        // hand out a destroyed object.
        var fresh = scene.Pool.Take(Spark);
        Assert.NotSame(kept, fresh);
        Assert.False(fresh.IsDestroyed);

        // The shelf is empty at this point, so the pool keeps the first MostKept copies and
        // destroys the 3 beyond that.
        var many = Enumerable.Range(0, ScenePool.MostKept + 3).Select(_ => Spark.Instantiate()).ToList();
        foreach (var o in many) scene.Pool.Give(Spark, o);
        Assert.Equal(ScenePool.MostKept, scene.Pool.Kept(Spark));
        Assert.Equal(3, many.Count(o => o.IsDestroyed));
    }
}
