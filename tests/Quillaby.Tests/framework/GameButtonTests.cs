/*
 * Presses a GameButton through the host's pointer input and records the mouse-up events it sends.
 * MakeButton builds the button at world (1, 1) and subscribes Heard, which fills the list that the
 * tests count. Besides the events, the tests watch the picture's colour for the pressed look and
 * the collider's Enabled flag, which tells whether a single-tap button can be pressed again. Time
 * passes only when a test runs frames, so the one-second wait is exact to the frame.
 */
using System.Numerics;
using Quillaby.Engine;

namespace Quillaby.Tests.Framework;

public class GameButtonTests : FrameworkTest
{
    private readonly List<EventData> _heard = new();

    /// <summary>
    /// The options are set before the component is added, and one frame is run before the button is
    /// handed out, so a test can send input at once.
    /// </summary>
    private GameButton MakeButton(bool picture = true, bool once = false, bool wait = false)
    {
        var o = new SceneObject("button") { LocalPosition = new Vector3(1, 1, 0) };
        if (picture) o.AddComponent<SpriteRenderer>();
        o.AddComponent<Collider2D>();
        var b = o.AddComponent(new GameButton { onceClick = once, ButtonWait = wait });
        b.AddEventListener(Event.EVENT_MOUSE_UP, Heard);
        Host.Frame();
        return b;
    }

    private void Heard(EventData e) => _heard.Add(e);

    /// <summary>
    /// Takes world units and turns them into screen pixels, y flipped: (1, 1) becomes (340, 300).
    /// The frame run afterwards lets the input take effect before the caller looks at the result.
    /// </summary>
    private void Pointer(PointerKind kind, float wx, float wy)
    {
        Host.Pointer(kind, 240 + wx * 100, 400 - wy * 100);
        Host.Frame();
    }

    private void Tap() { Pointer(PointerKind.Down, 1, 1); Pointer(PointerKind.Up, 1, 1); }

    [Fact]
    public void ReleaseSendsMouseUpEvenWithoutAPicture()
    {
        var b = MakeButton(picture: false);

        Tap();

        var e = Assert.Single(_heard);
        Assert.Equal("mouse_up", e.Type);
        Assert.Same(b.gameObject, e.Target);
    }

    [Fact]
    public void ThePictureDimsWhilePressedAndTheReleaseCountsWhereverThePointerIs()
    {
        var b = MakeButton();
        var sr = b.GetComponent<SpriteRenderer>()!;

        Pointer(PointerKind.Down, 1, 1);
        Assert.Equal(new Color4(1, 1, 1, 0.8f), sr.color);
        Assert.Empty(_heard);
        // Moves to pixel (40, 700), well off the button, before letting go; the release still
        // reaches the button that was pressed.
        Pointer(PointerKind.Move, -2, -3);
        Pointer(PointerKind.Up, -2, -3);

        Assert.Equal(Color4.White, sr.color);
        Assert.Single(_heard);
    }

    [Fact]
    public void WithItsListenerRemovedTheButtonStillDimsAndSendsButNobodyHears()
    {
        var b = MakeButton();
        // A fresh delegate for the same method and object equals the one added in MakeButton, so
        // this does remove it.
        b.RemoveEventListener(Event.EVENT_MOUSE_UP, Heard);

        Pointer(PointerKind.Down, 1, 1);
        Assert.Equal(0.8f, b.GetComponent<SpriteRenderer>()!.color.A);
        Pointer(PointerKind.Up, 1, 1);

        Assert.Empty(_heard);
        Assert.Equal(Color4.White, b.GetComponent<SpriteRenderer>()!.color);
    }

    [Theory]
    [InlineData(false, 3)]
    [InlineData(true, 1)]
    public void ASingleTapButtonTakesOneTap(bool once, int heard)
    {
        var b = MakeButton(once: once);

        // The two seconds between taps outlast the one-second wait that ButtonWait gives, so one
        // tap heard means that a single-tap button without it stays off and is not merely slow.
        for (int k = 0; k < 3; k++) { Tap(); Host.RunSeconds(2); }

        Assert.Equal(heard, _heard.Count);
        Assert.Equal(!once, b.GetComponent<Collider2D>()!.Enabled);
    }

    [Fact]
    public void WithButtonWaitASingleTapButtonTakesAnotherTapOneSecondLater()
    {
        var b = MakeButton(once: true, wait: true);
        var col = b.GetComponent<Collider2D>()!;
        Tap();
        // Read after the tap's last frame, so it is the time at which the release was handled and
        // the wait began.
        float releasedAt = Scene.Time;

        // A tap halfway through the wait must be lost: the collider is off, so nothing new is
        // heard.
        Host.RunSeconds(0.5f);
        Tap();
        Assert.Single(_heard);
        // The collider must stay off on each frame of the wait and be on at the first one a full
        // second later. The small margin keeps float drift from asking for one frame more.
        while (Scene.Time - releasedAt < 1f - 1e-4f)
        {
            Assert.False(col.Enabled);
            Host.Frame();
        }
        Assert.True(col.Enabled);
        Tap();

        Assert.Equal(2, _heard.Count);
        Assert.False(col.Enabled);
    }

    [Fact]
    public void HidingAndShowingASingleTapButtonEnablesItAgain()
    {
        var b = MakeButton(once: true);
        Tap();
        Assert.False(b.GetComponent<Collider2D>()!.Enabled);

        // The button has no ButtonWait, so it is the hiding and showing that brings the collider
        // back, not time.
        b.gameObject.SetActive(false);
        b.gameObject.SetActive(true);
        Assert.True(b.GetComponent<Collider2D>()!.Enabled);
        Tap();

        Assert.Equal(2, _heard.Count);
    }

    [Fact]
    public void ADestroyedButtonDoesNotComeBackAfterTheWait()
    {
        var b = MakeButton(once: true, wait: true);
        // The collider is fetched before the destroy, so its flag can still be read afterwards.
        // Two seconds are then run so that the wait would have ended, and the log must hold no
        // error from it.
        var col = b.GetComponent<Collider2D>()!;
        Tap();

        b.gameObject.Destroy();
        Host.RunSeconds(2);

        Assert.False(col.Enabled);
        Assert.DoesNotContain(Host.Log.Lines, l => l.StartsWith("error", StringComparison.Ordinal));
    }
}
