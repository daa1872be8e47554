/*
 * Drives tiles on a small TileBoard through moves and flights, and checks where they end, how long
 * they take and what the page is told. Move slides a tile and reports to a named page handler,
 * whose calls the board's Probe records; MoveCandy and SufferTo start flights timed by moving2. A
 * test starts a motion, runs the board for some seconds and then reads the tile's position and
 * state. Move takes hundredths of a world unit, whereas flights take world units.
 */
using System.Collections;
using System.Numerics;
using Quillaby.Engine;

namespace Quillaby.Tests.Tiles;

public class CandyMotionTests
{
    private const float Frame = HeadlessHost.FrameTime;

    [Fact]
    public void Move_reaches_its_end_at_its_time_and_calls_the_page_handler_with_the_tile_name()
    {
        using var b = new TileBoard("a a");
        var c = b.Tile(0, 0);
        float start = b.Scene.Time;
        c.Move(0, 0, 104, -52, 0.5f, "easeOutBack", "MoveDone", null);
        Assert.True(c.inMove);

        b.Run(0.4f);
        Assert.Empty(b.Probe.Calls);
        var mid = c.gameObject.WorldPosition;
        // At 0.4 of 0.5 s a linear move is at x = 0.832. The usual easeOutBack curve would already
        // have overshot to about 1.09, which the upper bound rejects.
        Assert.InRange(mid.X, 0.5f, 1.04f);
        // linear: the point lies on the straight line
        Assert.Equal(-0.5f * mid.X, mid.Y, 4);

        // The three spare frames leave room for the end to fall on a frame boundary; the call time
        // below allows the same slack.
        b.Run(0.1f + 3 * Frame);
        var call = Assert.Single(b.Probe.Calls);
        Assert.InRange(call.Time - start, 0.5f, 0.5f + 3 * Frame);
        Assert.Equal("gamessY0X0", call.Para!["Name"]);
        Assert.Equal(new Vector3(1.04f, -0.52f, 0), c.gameObject.WorldPosition);
        Assert.False(c.inMove);
        Assert.True(c.GetComponent<Collider2D>()!.Enabled);
    }

    [Fact]
    public void Move_hands_its_own_parameter_table_to_the_page()
    {
        using var b = new TileBoard("a a");
        var c = b.Tile(0, 1);
        var para = new Hashtable { ["swap"] = 7 };
        c.Move(10, 10, 20, 20, 0.2f, null, "MoveDone", para);
        b.Run(0.3f);
        Assert.Same(para, Assert.Single(b.Probe.Calls).Para);
    }

    [Theory]
    [InlineData(0f, 30f, 40f)]    // no time
    [InlineData(0.2f, 30f, 30f)]  // no distance
    [InlineData(0f, 0f, 0f)]      // neither
    public void Zero_length_moves_still_complete(float time, float x1, float x2)
    {
        using var b = new TileBoard("a");
        var c = b.Tile(0, 0);
        c.Move(x1, 5, x2, 5, time, null, "MoveDone", null);
        // With a time of 0 only the three frames are run, so the handler call must come within
        // them.
        b.Run(time + 3 * Frame);
        Assert.Single(b.Probe.Calls);
        Assert.Equal(new Vector3(x2 / 100f, 0.05f, 0), c.gameObject.WorldPosition);
        Assert.False(c.inMove);
    }

    [Theory]
    [InlineData(GameConfig.OneLock)]
    [InlineData(GameConfig.TwoRock)]
    public void Locked_tiles_and_rocks_never_move(int lockLevel)
    {
        using var b = new TileBoard("a a");
        var c = b.Tile(0, 0);
        c.Lock = lockLevel;
        var at = c.gameObject.WorldPosition;
        c.Move(0, 0, 100, 0, 0.2f, null, "MoveDone", null);
        b.Run(0.5f);
        Assert.Empty(b.Probe.Calls);
        Assert.Equal(at, c.gameObject.WorldPosition);
        // A refused move creates no timer and makes no handler call, so code that waits for
        // MoveDone will not hear from such a tile.
        Assert.Null(c.moving);
    }

    [Theory]
    // time >= 0.8: distance x time / 4, kept between 0.4 and 0.8; shorter times stay as given
    [InlineData(1f, 0.8f, 0.4f)]
    [InlineData(2.5f, 0.8f, 0.5f)]
    [InlineData(5f, 0.8f, 0.8f)]
    [InlineData(1f, 0.6f, 0.6f)]
    [InlineData(5f, 0.6f, 0.6f)]
    public void A_flight_lasts_its_base_time_plus_up_to_a_third(float distance, float time, float baseTime)
    {
        using var b = new TileBoard("a");
        var c = b.Tile(0, 0);
        c.MoveCandy(Candy.StayFly, 0, 0, distance, 0, null, false, false, time);
        // Read straight after launch, before any frame. For distance 2.5 and time 0.8 the base is
        // 2.5 × 0.8 / 4 = 0.5 s, so up to about 0.667 s is accepted.
        Assert.InRange(c.moving2!.timeValue, baseTime - 1e-5f, baseTime * 4 / 3 + 1e-5f);
        Assert.Equal("Effect", c.bg!.GetComponent<SpriteRenderer>()!.sortingLayerName);
    }

    [Theory]
    // from the leftmost and the rightmost column of a wide board to a goal slot at the top
    [InlineData(-2.2f, -2.5f, 0.3f, 3.4f)]
    [InlineData(2.2f, -3.2f, -0.5f, 3.4f)]
    // low on the screen to a slot on the same side
    [InlineData(-2.25f, -3.6f, -1.6f, 3.5f)]
    public void A_tile_drawn_back_before_its_flight_stays_inside_the_picture(float bx, float by, float ex, float ey)
    {
        using var b = new TileBoard("a");
        var c = b.Tile(0, 0);
        var cam = b.Scene.Camera;
        // orthographicSize is half the picture's height, and times the aspect it gives half the
        // width. The gaps below are therefore measured from a centre at the origin.
        float halfW = cam.orthographicSize * cam.aspect, halfH = cam.orthographicSize;
        float room = Quillaby.PieceFlight.SightMargin / 100f;
        // Smallest gap to any edge over all the flights; it turns negative if the tile's centre
        // leaves the picture.
        float worst = float.MaxValue;
        // many flights, each with its own random draw-back
        for (int n = 0; n < 40; n++)
        {
            c.MoveCandy(Candy.StayFly, bx, by, ex, ey, null, false, false, 0.8f);
            while (c.moving2!.isRunning())
            {
                // Checked after each single frame, because the tile may stray in mid-flight and
                // still land in the right place.
                b.Run(Frame);
                var p = c.gameObject.WorldPosition;
                worst = MathF.Min(worst, MathF.Min(halfW - MathF.Abs(p.X), halfH - MathF.Abs(p.Y)));
            }
        }
        // never nearer the edge than the room kept, or than the start already was
        Assert.True(worst >= MathF.Min(room, halfW - MathF.Abs(bx)) - 1e-3f, $"came within {worst} of the edge");
    }

    [Fact]
    public void A_reshuffle_flight_lands_upright_at_full_size_and_the_tile_stays()
    {
        using var b = new TileBoard("a a");
        var c = b.Tile(0, 0);
        c.SufferTo(1.5f, -2f);
        b.Run(0.45f);
        // Shows that the tile does turn on the way; without this, the upright check at the end
        // would also pass for a flight that never rotates.
        Assert.NotEqual(Vector3.Zero, c.gameObject.LocalEuler);
        b.Run(0.4f);
        Assert.False(c.moving2!.isRunning());
        var p = c.gameObject.WorldPosition;
        Assert.Equal(1.5f, p.X, 3);
        Assert.Equal(-2f, p.Y, 3);
        // Scale and rotation are compared exactly, unlike the position, so a landing that leaves
        // even a small remainder fails.
        Assert.Equal(Vector3.One, c.gameObject.LocalScale);
        Assert.Equal(Vector3.Zero, c.gameObject.LocalEuler);
        Assert.False(c.gameObject.IsDestroyed);
    }

    [Fact]
    public void A_new_flight_replaces_one_still_under_way()
    {
        using var b = new TileBoard("a a");
        var c = b.Tile(0, 0);
        // the first flight would land last (0.8 s or more), the second one first (0.8 s at most)
        c.MoveCandy(Candy.StayFly, 0, 0, 4f, 0, null, false, false, 0.8f);
        b.Run(0.1f);
        c.SufferTo(-1f, 1f);
        // One timer child means the first flight's timer is gone, so two flights cannot both steer
        // the tile.
        Assert.Single(c.gameObject.Children, o => o.GetComponent<IntervalTimer>() != null);
        // Outlasts the first flight too: its base is 4 × 0.8 / 4 = 0.8 s, at most 1.07 s with the
        // extra third. Had it survived, it would have pulled the tile to (4, 0) by now.
        b.Run(1.2f);
        var p = c.gameObject.WorldPosition;
        Assert.Equal(-1f, p.X, 3);
        Assert.Equal(1f, p.Y, 3);
    }

    [Fact]
    public void A_flight_that_ends_in_removal_destroys_the_tile_on_arrival()
    {
        using var b = new TileBoard("a a");
        var c = b.Tile(0, 0);
        b.Page.RemoveTileByName(c.gameObject.Name);
        c.MoveCandy(GameConfig.delFly, 0, 0, 1, 1, null, false, false, 0.8f);
        // The distance of 1.41 gives 0.28 s, raised to the 0.4 s minimum and at most 0.53 s with
        // the extra third. The tile is thus still flying at 0.3 s and gone by 0.6 s.
        b.Run(0.3f);
        Assert.False(c.gameObject.IsDestroyed);
        b.Run(0.3f);
        Assert.True(c.gameObject.IsDestroyed);
        Assert.Null(c.Game);
    }

    [Theory]
    [InlineData(0f, 1.4f)]
    [InlineData(0.45f, 0.9f)]
    [InlineData(0.9f, 0.4f)]
    [InlineData(0.9001f, 0.28f)]
    [InlineData(1f, 0.42f)]
    public void A_tile_swallowed_by_a_hole_shrinks_then_drops(float p, float scale)
    {
        // Up to p = 0.9 the expected scales lie on a line from 1.4 down to 0.4. Just past it the
        // scale drops to 0.28 and then ends at 0.42, so the rows 0.9 and 0.9001 pin the boundary
        // to the first stretch.
        Assert.Equal(scale, Candy.FlightScale(p), 3);
    }
}
