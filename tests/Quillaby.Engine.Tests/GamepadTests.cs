using Quillaby.Engine;

namespace Quillaby.Engine.Tests;

/// <summary>Gamepad state read frame by frame becomes presses: edges, repeats, the stick's two thresholds,
/// a pad that arrives mid-game; and the presses reach components through the scene.</summary>
public class GamepadTests
{
    private const float Dt = 1f / 60f;

    /// <summary>Feeds pad 0 one state per frame; returns every press with the frame it came on.</summary>
    private static List<(int Frame, PadButton Button)> Run(params (int Frames, PadState State)[] script)
    {
        var input = new GamepadInput();
        var presses = new List<(int, PadButton)>();
        int frame = 0;
        foreach (var (frames, state) in script)
            for (int k = 0; k < frames; k++, frame++)
            {
                int f = frame;
                input.Feed(0, state, f * Dt, b => presses.Add((f, b)));
            }
        return presses;
    }

    private static PadState Held(PadButtons b) => new(true, b, 0, 0);
    private static PadState Stick(float x, float y) => new(true, PadButtons.None, x, y);
    private static readonly PadState Idle = Held(PadButtons.None);

    [Fact]
    public void A_button_counts_once_when_it_goes_down()
    {
        var presses = Run((2, Idle), (30, Held(PadButtons.A | PadButtons.Start)), (1, Idle), (1, Held(PadButtons.A)));

        Assert.Equal(new[] { (2, PadButton.A), (2, PadButton.Start), (33, PadButton.A) }, presses);
    }

    [Fact]
    public void A_held_direction_repeats_after_a_delay_as_a_held_arrow_key_does()
    {
        var presses = Run((1, Idle), (60, Held(PadButtons.Down)), (10, Idle));

        Assert.All(presses, p => Assert.Equal(PadButton.Down, p.Button));
        Assert.Equal(1, presses[0].Frame);
        // 0.4 s, then every 0.12 s while held: 1 + (60/60 - 0.4) / 0.12 rounded down = 6 presses in all
        Assert.Equal(1 + (int)Math.Round(GamepadInput.RepeatDelay * 60), presses[1].Frame);
        Assert.Equal(6, presses.Count);
        Assert.All(presses.Skip(1).Zip(presses.Skip(2)), p => Assert.InRange(p.Second.Frame - p.First.Frame, 7, 8));
    }

    [Theory]
    [InlineData(0.6f, 0f, PadButton.Right)]
    [InlineData(-0.9f, 0.1f, PadButton.Left)]
    [InlineData(0.1f, -0.7f, PadButton.Up)]
    [InlineData(0f, 0.55f, PadButton.Down)]
    public void The_stick_is_the_four_directions(float x, float y, PadButton expected)
    {
        var presses = Run((1, Idle), (2, Stick(x, y)), (1, Idle));

        Assert.Equal(new[] { (1, expected) }, presses);
    }

    [Fact]
    public void A_stick_wavering_between_its_two_thresholds_presses_once()
    {
        // pushed past 0.5, back to 0.35 and out to 0.55 again: still held, no second press
        var presses = Run((1, Idle), (3, Stick(0.6f, 0)), (3, Stick(0.35f, 0)), (3, Stick(0.55f, 0)),
            (3, Stick(0.2f, 0)), (3, Stick(0.45f, 0)), (3, Stick(0.52f, 0)));

        Assert.Equal(new[] { (1, PadButton.Right), (16, PadButton.Right) }, presses);
    }

    [Fact]
    public void A_pad_plugged_in_mid_game_is_heard_from_its_next_press()
    {
        var input = new GamepadInput();
        var presses = new List<PadButton>();
        for (int f = 0; f < 100; f++) Assert.False(input.Feed(2, PadState.None, f * Dt, presses.Add));
        Assert.Equal(0, input.Connected);

        // it arrives with A already held (the player grabbed it): that is not a press
        Assert.True(input.Feed(2, Held(PadButtons.A), 100 * Dt, presses.Add));
        Assert.False(input.Feed(2, Held(PadButtons.A), 101 * Dt, presses.Add));
        input.Feed(2, Idle, 102 * Dt, presses.Add);
        input.Feed(2, Held(PadButtons.B), 103 * Dt, presses.Add);
        Assert.Equal(1, input.Connected);
        Assert.Equal(new[] { PadButton.B }, presses);

        // pulled out and in again: connected anew
        input.Feed(2, PadState.None, 104 * Dt, presses.Add);
        Assert.Equal(0, input.Connected);
        Assert.True(input.Feed(2, Idle, 105 * Dt, presses.Add));
    }

    private sealed class PadProbe : Component
    {
        public readonly List<PadButton> Heard = new();
        public override void OnPad(PadButton button) => Heard.Add(button);
    }

    [Fact]
    public void Pad_presses_reach_every_live_component_on_the_next_frame()
    {
        using var host = new HeadlessHost();
        var a = new SceneObject("a").AddComponent<PadProbe>();
        var off = new SceneObject("off");
        var b = off.AddComponent<PadProbe>();
        host.Frame();
        off.SetActive(false);

        host.Scene.EnqueuePad(PadButton.A);
        host.Scene.EnqueuePad(PadButton.Left);
        Assert.Empty(a.Heard);
        host.Frame();

        Assert.Equal(new[] { PadButton.A, PadButton.Left }, a.Heard);
        Assert.Empty(b.Heard);
    }
}
