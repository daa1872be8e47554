/*
 * Shows single blast effects on a settled five-by-five board and checks where they stand, how they
 * change and when they go. Each test asks the page for an effect directly, with no tile fired,
 * then picks the last child of the page carrying that effect's component. It then runs the host
 * frame by frame until the effect has gone, measuring with the harness clock. The loops also stop
 * at a time limit, so an effect that stays fails the duration check instead of hanging the run.
 * Upper bounds leave a few frames of 1/60 s, since an effect can only end on a frame.
 */
using System.Numerics;
using Quillaby.Engine;
using static Quillaby.Tests.Blasts.BlastKit;

namespace Quillaby.Tests.Blasts;

/// <summary>Where and how long the blast effects show.</summary>
public class EffectTests
{
    [Fact]
    public void The_bomb_explosion_plays_its_16_cells_from_the_top_row_and_goes()
    {
        using var h = BlastBoard(Latin);
        var p = h.Page;
        p.ShowBombExplosion(0.3f, -0.2f);
        var o = p.gameObject.Children.Last(c => c.GetComponent<Explosion>() != null);
        var sr = o.GetComponent<SpriteRenderer>()!;
        Assert.Equal("Effect", sr.sortingLayerName);
        Assert.Equal(new Vector3(0.3f, -0.2f, 0), o.WorldPosition);
        // The first cell is read before any frame runs; the loop adds an offset only when it
        // changes, so a cell held for several frames counts once.
        var seen = new List<Vector2> { sr.TextureOffset };
        float t0 = h.Time;
        while (!o.IsDestroyed && h.Time < t0 + 2)
        {
            h.Host.Frame();
            // The frame just run may have destroyed the explosion, so its state is looked at again
            // before sampling.
            if (!o.IsDestroyed && sr.TextureOffset != seen[^1]) seen.Add(sr.TextureOffset);
        }

        // Texture offsets count rows from the bottom: the sheet's top row is at 0.75.
        var expected = Enumerable.Range(0, 16).Select(k => new Vector2(0.25f * (k % 4), 0.75f - 0.25f * (k / 4))).ToList();
        // Order matters as well as content: cell 0 is (0, 0.75), cell 5 is (0.25, 0.5) and cell 15
        // is (0.75, 0). Quarters are exact in floating point, so no tolerance is needed.
        Assert.Equal(expected, seen);
        Assert.Equal(new Vector2(0.25f, 0.25f), sr.TextureScale);
        // Sixteen cells of 0.03 s make 0.48 s; the 20 spare frames leave room for each cell change
        // to slip to the next frame.
        Assert.InRange(h.Time - t0, 16 * 0.03f, 16 * 0.03f + 20 / 60f);
    }

    /// <summary>
    /// A row streak keeps the blast's y and is centred at x = 0; a column streak keeps x, is
    /// centred at y = 0 and is turned by 90 degrees.
    /// </summary>
    [Theory]
    [InlineData(GameConfig.RowBomb, 0.78f, -0.52f, 0f, -0.52f, 0f)]
    [InlineData(GameConfig.ColBomb, 0.78f, -0.52f, 0.78f, 0f, 90f)]
    public void A_line_blast_streaks_along_its_line_and_fades_in_its_last_part(int kind, float x, float y, float ex, float ey, float rot)
    {
        using var h = BlastBoard(Latin);
        var p = h.Page;
        p.ShowRowBombEffect(x, y, kind);
        var fx = p.gameObject.Children.Last(c => c.GetComponent<Effect_RowBomb>() != null);
        var streak = fx.GetComponent<Effect_RowBomb>()!.RowBomb_BG_Obj!;
        Assert.True(Vector3.Distance(new Vector3(ex, ey, 0), fx.WorldPosition) < 1e-5f);
        Assert.Equal(rot, streak.LocalEuler.Z);

        float t0 = h.Time;
        var alphas = new List<(float p, float a)>();
        while (!fx.IsDestroyed && h.Time < t0 + 1)
        {
            h.Host.Frame();
            // Each alpha is stored with the share of the effect's duration that has passed, so the
            // fade can be checked without fixed times.
            if (!fx.IsDestroyed) alphas.Add(((h.Time - t0) / Effect_RowBomb.Duration, streak.GetComponent<SpriteRenderer>()!.color.A));
        }
        Assert.InRange(h.Time - t0, Effect_RowBomb.Duration, Effect_RowBomb.Duration + 3 / 60f);
        Assert.All(alphas.Where(a => a.p < 0.55f), a => Assert.Equal(1f, a.a));
        Assert.Contains(alphas, a => a.a < 0.3f);
        // The scale is read after the streak has gone, so it is the final one; it is compared to
        // one decimal place because the last step depends on where the frames fall.
        Assert.Equal(1.2f, streak.LocalScale.Y, 1);
        Assert.Equal(2f, streak.LocalScale.X, 1);
    }

    /// <summary>
    /// In the third case the beam goes by (-1.2, 0.9): its length is 1.5, its angle 143.13 degrees
    /// and its x and z scale 0.375.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 2f, 0f, 0f)]
    [InlineData(1f, 1f, 1f, -1f, -90f)]
    [InlineData(0.5f, 0f, -0.7f, 0.9f, 143.1301f)]
    public void A_colour_beam_runs_from_the_bomb_to_its_victim(float sx, float sy, float vx, float vy, float angle)
    {
        using var h = BlastBoard(Latin);
        var p = h.Page;
        p.ShowLightEffect(sx, sy, vx, vy);
        var beam = p.gameObject.Children.Last(c => c.GetComponent<lightShowScipt>() != null);
        float d = Vector2.Distance(new Vector2(sx, sy), new Vector2(vx, vy));
        Assert.Equal(new Vector3(d * 0.25f, 1, d * 0.25f), beam.LocalScale);
        Assert.Equal(angle, beam.LocalEuler.Z, 3);

        // The picture's centre is half way: it starts at the bomb and ends at the victim.
        var pic = beam.Children.Single();
        var sr = pic.GetComponent<SpriteRenderer>()!;
        // The renderer's offset is local to the picture, so it has to go through the transform to
        // pick up the beam's turn and stretch.
        var centre = pic.TransformPoint(new Vector3(sr.Offset, 0));
        Assert.True(Vector3.Distance(new Vector3((sx + vx) / 2, (sy + vy) / 2, 0), centre) < 1e-4f, $"centre {centre}");
        // Drawn width in world units must equal the distance; with the centre half way, this puts
        // both ends on the two points.
        Assert.Equal(d, sr.Size.X * pic.WorldScale.X, 4);

        float t0 = h.Time;
        while (!beam.IsDestroyed && h.Time < t0 + 2) h.Host.Frame();
        Assert.InRange(h.Time - t0, lightShowScipt.Life, lightShowScipt.Life + 3 / 60f);
    }

    [Fact]
    public void A_bonus_time_burst_shows_above_the_board_and_goes_after_its_time()
    {
        using var h = BlastBoard(Latin);
        var p = h.Page;
        p.ShowExplisionEffect(-0.4f, 0.6f, 0.1f);
        var burst = p.gameObject.Children.Last(c => c.GetComponent<RemoveExplision>() != null);
        Assert.Equal(new Vector3(-0.4f, 0.6f, 0.1f), burst.WorldPosition);
        Assert.Equal(Vector3.Zero, burst.LocalEuler);
        // A burst may hold several renderers, and one left on another layer would fail here.
        Assert.All(Candy.Renderers(burst), r => Assert.Equal("Effect", r.sortingLayerName));

        float t0 = h.Time;
        while (!burst.IsDestroyed && h.Time < t0 + 3) h.Host.Frame();
        Assert.InRange(h.Time - t0, RemoveExplision.Life, RemoveExplision.Life + 3 / 60f);
    }

    [Fact]
    public void A_score_label_taken_back_from_the_pool_plays_as_a_new_one()
    {
        using var h = BlastBoard(Latin);
        var p = h.Page;
        SceneObject Newest() => p.gameObject.Children.Last(c => c.GetComponent<PopScore_style>() != null);
        p.ScoreShow(35, 0.5f, 0.1f);
        var label = Newest();
        float t0 = h.Time;
        while (label.Parent == p.gameObject && h.Time < t0 + 3) h.Host.Frame();
        // The loop ended because the label left the page; it must also be inactive, or it could
        // still be drawn while waiting in the pool.
        Assert.False(label.ActiveInHierarchy);

        p.ScoreShow(120, 0.5f, 0.1f);
        // Being the same object proves the label was reused, so the checks below show that text,
        // step count, alpha and position were all set afresh.
        Assert.Same(label, Newest());
        var s = label.GetComponent<PopScore_style>()!;
        Assert.Equal("120", s.Txt!.Text);
        Assert.Equal(0, s.frame);
        Assert.Equal(1f, s.alpha);
        Assert.Equal(new Vector3(0.3f, 0.1f, 0.2f), label.WorldPosition);
        // The rise checked below is 0.18 - 0.0312 = 0.1488, as if step n moved 0.015 - 0.0004n, so
        // a speed left over from the first run would show up here.
        float y0 = label.WorldPosition.Y;
        t0 = h.Time;
        while (label.Parent == p.gameObject && h.Time < t0 + 3) h.Host.Frame();
        // The same rise and the same time as the first label's.
        Assert.Equal(y0 + 12 * 0.015f - 78 * 0.0004f, label.WorldPosition.Y, 4);
        Assert.InRange(h.Time - t0, 1.2f, 1.2f + 15 / 60f);
    }

    [Fact]
    public void A_score_label_shows_its_points_rises_flickers_late_and_goes()
    {
        using var h = BlastBoard(Latin);
        var p = h.Page;
        p.ScoreShow(35, 0.5f, 0.1f);
        var label = p.gameObject.Children.Last(c => c.GetComponent<PopScore_style>() != null);
        var s = label.GetComponent<PopScore_style>()!;
        Assert.Equal("35", s.Txt!.Text);
        Assert.True(s.Txt.Bold && s.Txt.Outline.A > 0);
        // The label stands 0.2 to the left of the x asked for and at z = 0.2.
        Assert.Equal(new Vector3(0.3f, 0.1f, 0.2f), label.WorldPosition);

        var scaleByStep = new Dictionary<int, Vector3>();
        float y0 = label.WorldPosition.Y, t0 = h.Time;
        // Gone: off the page and out of the drawn tree (destroyed, or kept in the scene's pool).
        bool OnPage() => !label.IsDestroyed && label.Parent == p.gameObject && label.ActiveInHierarchy;
        while (OnPage() && h.Time < t0 + 3)
        {
            h.Host.Frame();
            // Step 0 and the closing shrink are left out because the scale may change there for
            // other reasons than the flicker. A step lasts about three frames, and the last sample
            // of each is kept.
            if (OnPage() && s.frame is >= 1 and < PopScore_style.Steps) scaleByStep[s.frame] = label.LocalScale;
        }
        Assert.False(OnPage());
        Assert.False(label.ActiveInHierarchy);
        // Twelve steps, each 0.0004 slower than the one before it.
        Assert.Equal(y0 + 12 * 0.015f - 78 * 0.0004f, label.WorldPosition.Y, 4);
        Assert.All(scaleByStep.Where(e => e.Key <= 8), e => Assert.Equal(Vector3.One, e.Value));
        Assert.Contains(scaleByStep.Where(e => e.Key >= 9), e => e.Value != Vector3.One);
        // 0.3 s pop, 12 steps of 0.05 s, 0.3 s shrink.
        Assert.InRange(h.Time - t0, 1.2f, 1.2f + 15 / 60f);
    }
}
