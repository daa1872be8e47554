/*
 * Checks how queued key presses reach components through the headless frame loop. EnqueueKey only
 * stores a key; the next HeadlessHost.Frame hands it to OnKey, where Ear records the key, the
 * frame and whether Update had already run. Tests run one frame after making their components, so
 * that these are started before a key is queued.
 */
using Quillaby.Engine;

namespace Quillaby.Engine.Tests;

/// <summary>A key press reaches every live, started component in the next frame, with the pointer events.</summary>
public class KeyTests
{
    private sealed class Ear : Component
    {
        public readonly List<(KeyCode Key, long Frame, bool Updated)> Heard = new();
        /// <summary>
        /// Starts at -1, which is no frame's number, so a key heard before any Update is not marked
        /// as updated.
        /// </summary>
        private long _updated = -1;
        public Action? OnHeard;
        public override void Update() => _updated = Scene.FrameCount;
        public override void OnKey(KeyCode key)
        {
            Heard.Add((key, Scene.FrameCount, _updated == Scene.FrameCount));
            OnHeard?.Invoke();
        }
    }

    private static Ear Make(string name, SceneObject? parent = null) => new SceneObject(name, parent).AddComponent<Ear>();

    [Fact]
    public void A_key_arrives_in_the_next_frame_before_the_updates_in_order_of_pressing()
    {
        using var host = new HeadlessHost();
        var ear = Make("ear");
        host.Frame();

        host.Scene.EnqueueKey(KeyCode.Left);
        host.Scene.EnqueueKey(KeyCode.Space);
        Assert.Empty(ear.Heard);
        host.Frame();

        Assert.Equal(new[] { KeyCode.Left, KeyCode.Space }, ear.Heard.Select(h => h.Key));
        Assert.All(ear.Heard, h => Assert.Equal(host.Scene.FrameCount, h.Frame));
        Assert.All(ear.Heard, h => Assert.False(h.Updated));
        // A second frame without new keys must not deliver the old ones again.
        host.Frame();
        Assert.Equal(2, ear.Heard.Count);
    }

    [Theory]
    [InlineData("inactive")]
    [InlineData("disabled")]
    [InlineData("destroyed")]
    [InlineData("not started")]
    public void Only_live_started_components_hear_keys(string state)
    {
        using var host = new HeadlessHost();
        var live = Make("live");
        var other = Make("other");
        host.Frame();
        switch (state)
        {
            case "inactive": other.gameObject.SetActive(false); break;
            case "disabled": other.enabled = false; break;
            case "destroyed": other.gameObject.Destroy(); break;
            // Made after the frame above, so this component has not been started when the key is
            // handed out.
            case "not started": other = Make("late"); break;
        }

        host.Scene.EnqueueKey(KeyCode.Escape);
        host.Frame();

        Assert.Single(live.Heard);
        Assert.Empty(other.Heard);
    }

    [Fact]
    public void A_handler_that_throws_is_reported_and_the_others_still_hear_the_key()
    {
        using var host = new HeadlessHost();
        var errors = new List<Exception>();
        host.Scene.OnError = errors.Add;
        var first = Make("first");
        var second = Make("second");
        // Ear calls OnHeard from inside OnKey, so the exception leaves the handler itself; the
        // scene must pass it to OnError and go on to the second component.
        first.OnHeard = () => throw new InvalidOperationException("boom");
        host.Frame();

        host.Scene.EnqueueKey(KeyCode.M);
        host.Frame();

        Assert.Equal("boom", Assert.Single(errors).Message);
        Assert.Single(second.Heard);
    }
}
