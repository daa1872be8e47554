/*
 * Checks how Sprite places, scales, fades and hides its scene object, and how it calls a handler
 * by name as frames pass. MakeSprite builds the object under test. The placement, alpha and
 * visibility tests set a property and read the scene graph back at once, without running a frame.
 * The handler tests register a name with onEnterFrame, let Host.RunFrames advance the scene, and
 * then read the calls that a Receiver component recorded, with their frame numbers and argument
 * tables.
 */
using System.Collections;
using System.Numerics;
using Quillaby.Engine;

namespace Quillaby.Tests.Framework;

public class SpriteTests : FrameworkTest
{
    /// <summary>
    /// The renderer starts opaque red, so a test that later finds white knows Sprite replaced the
    /// whole colour and not just its alpha.
    /// </summary>
    private static Sprite MakeSprite(string name, SceneObject? parent = null, bool renderer = true)
    {
        var o = new SceneObject(name, parent);
        if (renderer) o.AddComponent(new SpriteRenderer { color = new Color4(1, 0, 0, 1) });
        return o.AddComponent<Sprite>();
    }

    [Fact]
    public void SetPostionPlacesTheObjectInWorldUnitsWhateverItsParent()
    {
        // The parent's offset and scale would show in the result if SetPostion wrote a local
        // position: 240 is 2.4 world units, which as a local X would end at 1 + 2 * 2.4 = 5.8.
        var parent = new SceneObject("parent") { LocalPosition = new Vector3(1, 2, 0), LocalScale = new Vector3(2, 2, 2) };
        var s = MakeSprite("s", parent);

        s.SetPostion(240, -400);

        Assert.Equal(2.4f, s.gameObject.WorldPosition.X, 5);
        Assert.Equal(-4.0f, s.gameObject.WorldPosition.Y, 5);
        Assert.Equal(0f, s.gameObject.WorldPosition.Z, 5);
        // The local variant uses the same 100 to 1 ratio but ignores the parent, so -50 is stored
        // as -0.5.
        s.SetLocalPostion(-50, 30);
        Assert.Equal(new Vector3(-0.5f, 0.3f, 0), s.gameObject.LocalPosition);
    }

    [Fact]
    public void ScaleIsTheUniformLocalScale()
    {
        var s = MakeSprite("s");
        s.scale = 1.6f;
        Assert.Equal(new Vector3(1.6f, 1.6f, 1.6f), s.gameObject.LocalScale);
        Assert.Equal(1.6f, s.scale);
    }

    [Fact]
    public void AlphaOnAParentSetsEveryDescendantToWhiteWithThatAlpha()
    {
        var parent = MakeSprite("parent");
        var child = new SceneObject("child", parent.gameObject);
        child.AddComponent(new SpriteRenderer { color = new Color4(0, 1, 0, 1) });
        // This object has no renderer of its own, so the grandchild changes only if the walk goes
        // on through it.
        var bare = new SceneObject("bare", parent.gameObject);
        var grandchild = new SceneObject("grandchild", bare);
        grandchild.AddComponent(new SpriteRenderer { color = new Color4(0.2f, 0.3f, 0.4f, 0.9f) });

        parent.alpha = 0.5f;

        // The value is assigned, not multiplied: the grandchild's 0.9 becomes 0.5 and not 0.45.
        var expected = new Color4(1, 1, 1, 0.5f);
        Assert.Equal(expected, parent.GetComponent<SpriteRenderer>()!.color);
        Assert.Equal(expected, child.GetComponent<SpriteRenderer>()!.color);
        Assert.Equal(expected, grandchild.GetComponent<SpriteRenderer>()!.color);
        Assert.Equal(0.5f, parent.alpha);
        Assert.True(parent.visible);
    }

    [Theory]
    [InlineData(1f, false, 0f)]
    [InlineData(0.5f, false, 0f)]
    [InlineData(0f, true, 0f)]    // already hidden: the collider keeps its state
    public void HidingDisablesTheColliderUnlessTheObjectWasAlreadyAtAlphaZero(float start, bool colliderAfter, float alphaAfter)
    {
        var s = MakeSprite("s");
        var col = s.gameObject.AddComponent<Collider2D>();
        // Setting alpha leaves the collider alone, even at 0; the third row depends on that, since
        // its collider is still enabled at the end.
        s.alpha = start;

        s.visible = false;

        Assert.Equal(colliderAfter, col.Enabled);
        Assert.Equal(alphaAfter, s.GetComponent<SpriteRenderer>()!.color.A);
        Assert.False(s.visible);
    }

    [Fact]
    public void ShowingSetsAlphaOneAndEnablesTheCollider()
    {
        var s = MakeSprite("s");
        var col = s.gameObject.AddComponent<Collider2D>();
        // Hiding first switches the collider off, so finding it enabled later proves that showing
        // turned it on.
        s.visible = false;
        Assert.False(col.Enabled);

        s.visible = true;

        Assert.True(col.Enabled);
        Assert.Equal(1f, s.alpha);
        Assert.Equal(Color4.White, s.GetComponent<SpriteRenderer>()!.color);
    }

    [Theory]
    [InlineData(0.018f)]
    [InlineData(0.06f)]
    [InlineData(0f)]
    public void ThePerFrameHandlerRunsAtMostOncePerDelayAndNotOnTheFirstFrame(float delay)
    {
        var s = MakeSprite("s");
        var recv = s.gameObject.AddComponent<Receiver>();
        s.DalayTime = delay;
        var para = new Hashtable { ["k"] = 1 };
        Host.RunFrames(2);

        s.onEnterFrame("OnFrame", para);
        // Number of the next frame to run. A delay of 0 makes the first call there; a positive
        // delay makes it a full gap later.
        long first = Scene.FrameCount + 1;
        Host.RunFrames(60);

        var frames = recv.Calls.Select(c => c.Frame).ToList();
        int gap = delay > 0 ? FramesFor(delay) : 1;
        Assert.Equal(delay > 0 ? first + gap : first, frames[0]);
        Assert.All(frames.Zip(frames.Skip(1)), p => Assert.Equal(gap, p.Second - p.First));
        Assert.All(recv.Calls, c => Assert.Same(para, c.Para));
        // One call either way is allowed for where the window starts: a gap of 4 frames accepts 14
        // to 16 calls.
        Assert.InRange(frames.Count, 60 / gap - 1, 60 / gap + 1);
    }

    [Fact]
    public void WithATargetInItsTableTheHandlerGoesToThatObject()
    {
        var s = MakeSprite("s");
        var mine = s.gameObject.AddComponent<Receiver>();
        var other = new SceneObject("other").AddComponent<Receiver>();
        var para = new Hashtable { ["target"] = other.gameObject };

        // The "target" entry redirects the call, and the handler still receives the same table
        // with that entry in it.
        s.onEnterFrame("OnFrame", para);
        Host.RunFrames(10);

        Assert.Empty(mine.Calls);
        Assert.NotEmpty(other.Calls);
        Assert.All(other.Calls, c => Assert.Same(para, c.Para));
    }

    [Theory]
    [InlineData("remove")]
    [InlineData("dispose")]
    public void AHandlerMayStopItselfOrDisposeItsObject(string how)
    {
        var s = MakeSprite("s");
        var recv = s.gameObject.AddComponent<Receiver>();
        // The stop happens inside the handler's own call, so the code that made the call must cope
        // with its registration or its object going away before it returns.
        recv.Then = _ => { if (how == "remove") s.RemoveEnterFrame(); else s.Dispose(); };

        s.onEnterFrame("OnFrame", null);
        Host.RunFrames(30);

        Assert.Single(recv.Calls);
        // Also read after Dispose, so isRunning must still answer on a destroyed object.
        Assert.False(s.isRunning());
        Assert.Equal(how == "dispose", s.gameObject.IsDestroyed);
        Assert.DoesNotContain(Host.Log.Lines, l => l.StartsWith("error", StringComparison.Ordinal));
    }
}
