/*
 * Plays small boards and checks how goal slots and their cards react. A goal such as "C0:5" gives
 * kind, id and count. Progress has two stages: the page lowers slot.Num as soon as a piece is
 * counted, and the card's number, shake or Ok mark follows through Change when the piece arrives.
 * The board tests therefore poll with HudPlay.Until between the two stages. The card tests need no
 * board and initialise a FieldBoard from its prefab under a headless host.
 */
using Quillaby.Art;
using Quillaby.Engine;

namespace Quillaby.Tests.Hud;

/// <summary>The targets counting down as pieces are removed, on played boards.</summary>
public class GoalsTests
{
    /// <summary>
    /// Three rows of four, read together with Types by position. Floor code "a" counts toward no
    /// floor goal, so on this board just the removed tiles matter.
    /// </summary>
    private static readonly string[] Cells = { "a a a a", "a a a a", "a a a a" };
    // Swapping (1,2) up into (0,2) lines up three type-1 tiles in row 0 and nothing else;
    // refills are of a kind that never matches and counts toward nothing.
    private static readonly string[] Types = { "1134", "3415", "4545" };

    [Theory]
    [InlineData(5, 2, false)]
    [InlineData(3, 0, true)]
    [InlineData(2, 0, true)]
    public void Removed_tiles_of_the_kind_count_down_never_below_zero(int target, int left, bool met)
    {
        // The run removes three tiles of type 1, which is goal id 0: 5 falls to 2, 3 to 0, and 2
        // stops at 0 instead of going to -1. The C2 goal gets nothing and keeps the bar unmet in
        // all rows.
        using var h = HudPlay.Board(Cells, Types, targets: $"C0:{target} C2:4");
        var slot = HudPlay.Slot(h, 0);
        var other = HudPlay.Slot(h, 1);
        Assert.Equal(target, slot.Num);
        Assert.False(h.Page.Boardmission!.checkSuccess());

        h.Swipe(1, 2, -1, 0);
        // The count drops when the run goes; the card changes as the tiles arrive.
        Assert.True(HudPlay.Until(h, () => slot.Num != target));
        Assert.Equal(left, slot.Num);
        // Num has already fallen while the card still shows the old count; code that needs the
        // true progress must read Num.
        Assert.Equal(target, HudPlay.Shown(slot));
        Assert.True(h.RunUntilIdle());
        // An idle board is not enough here: the card changes on arrival, so wait for the tiles to
        // rest and for the shown number to move.
        Assert.True(HudPlay.Until(h, () => !h.Page.TileHash.Values.Any(c => c.inMove) && HudPlay.Shown(slot) != target));
        h.Step(0.5f);

        Assert.Equal(left, slot.Num);
        Assert.Equal(4, other.Num);
        Assert.Equal(met, slot.Success);
        Assert.False(h.Page.Boardmission.checkSuccess());
        var card = slot.FieldMission!;
        Assert.Equal(met, card.Ok!.ActiveSelf);
        // A met card drops its number object in favour of the Ok mark, and Shown then gives -1.
        Assert.Equal(met ? -1 : left, HudPlay.Shown(slot));
        Assert.Contains(h.Sounds, s => s.id == GameConfig.FlyTargetpClip);
    }

    [Fact]
    public void The_bar_is_met_when_every_slot_is()
    {
        using var h = HudPlay.Board(Cells, Types, targets: "C0:3 C2:4");
        var bar = h.Page.Boardmission!;
        h.Swipe(1, 2, -1, 0);
        Assert.True(HudPlay.Until(h, () => HudPlay.Slot(h, 0).Num == 0));
        Assert.False(bar.checkSuccess());
        // No Change call follows, so checkSuccess goes by the counts and does not wait for the
        // cards.
        HudPlay.Slot(h, 1).Num = 0;
        Assert.True(bar.checkSuccess());
    }

    [Fact]
    public void A_run_on_two_layer_floor_counts_toward_the_upper_layer_only()
    {
        // Each "k" cell has two floor layers. One run over three of them takes F1 from 5 to 2 and
        // leaves F0 at 5, because a single clearing strips one layer.
        using var h = HudPlay.Board(new[] { "k k k a", "a a a a", "a a a a" }, Types, targets: "F1:5 F0:5");
        h.Swipe(1, 2, -1, 0);
        Assert.True(h.RunUntilIdle());
        Assert.True(HudPlay.Until(h, () => HudPlay.Shown(HudPlay.Slot(h, 0)) == 2));
        Assert.Equal(2, HudPlay.Slot(h, 0).Num);
        Assert.Equal(5, HudPlay.Slot(h, 1).Num);
        for (int j = 0; j < 3; j++) Assert.Equal(3, h.Page.GetFon(0, j)!.Frame);
    }

    // Each clearing of a floor layer asks the goals once: two layers count toward F1, then F0.
    [Theory]
    [InlineData("k", new[] { 4, 5, 4, 4, 4, 4 })]
    [InlineData("fk", new[] { 5, 4, 5, 4, 5, 4 })]
    [InlineData("a", new[] { 5, 5, 5, 5, 5, 5 })]
    public void Floor_layers_count_toward_F1_then_F0(string code, int[] f1f0AfterEachClearing)
    {
        using var h = HudPlay.Board(new[] { code + " a a", "a a a" }, new[] { "123", "312" }, targets: "F1:5 F0:5");
        var f1 = HudPlay.Slot(h, 0);
        var f0 = HudPlay.Slot(h, 1);
        // Three rounds, one more than the deepest floor has layers, so the last shows that a bare
        // cell counts nothing. The array holds an F1 and F0 pair per round: for "k" 4,5 then 4,4
        // then 4,4.
        for (int k = 0; k < 3; k++)
        {
            // Asks the page directly for one cell, so no swap or match can add counts of its own.
            h.Page.CheckMissionFontTile(MainPage.FindName(0, 0, "T"));
            Assert.Equal(f1f0AfterEachClearing[2 * k], f1.Num);
            Assert.Equal(f1f0AfterEachClearing[2 * k + 1], f0.Num);
            h.Step(1);
            // The layer's flying copy has landed: the cards show the counts.
            Assert.Equal(f1.Num, HudPlay.Shown(f1));
            Assert.Equal(f0.Num, HudPlay.Shown(f0));
        }
    }

    [Fact]
    public void A_rock_broken_beside_a_run_counts_and_its_piece_lands_on_the_card()
    {
        // The rock at (0,3) has no tile, hence the "." in Types. The run fills (0,0) to (0,2), so
        // its last tile touches the rock.
        using var h = HudPlay.Board(new[] { "a a a d", "a a a a", "a a a a" }, new[] { "113.", "3415", "4545" }, targets: "L0:5");
        // The broken obstacles' pieces, as the page template gives them.
        if (h.Page.DropLock_link == null) Prefabs.AttachObstacleParts(h.Page);
        var slot = HudPlay.Slot(h, 0);
        h.Swipe(1, 2, -1, 0);
        Assert.True(HudPlay.Until(h, () => slot.Num == 4));
        // The count has dropped but the broken piece is still on its way, so the card shows 5
        // until it lands.
        Assert.Equal(5, HudPlay.Shown(slot));
        Assert.True(HudPlay.Until(h, () => HudPlay.Shown(slot) == 4));
    }

    [Fact]
    public void Only_the_first_of_two_equal_targets_counts_and_a_slot_without_card_counts_nothing()
    {
        using var h = HudPlay.Board(Cells, Types, targets: "C0:5 C0:5 C1:5");
        var p = h.Page;
        // This call both finds the slot and takes one off its count. Two calls bring the first C0
        // slot from 5 to 3 and never reach its twin.
        Assert.Same(HudPlay.Slot(h, 0), p.CheckMissionBoard("C", 0));
        Assert.Same(HudPlay.Slot(h, 0), p.CheckMissionBoard("C", 0));
        Assert.Equal(3, HudPlay.Slot(h, 0).Num);
        Assert.Equal(5, HudPlay.Slot(h, 1).Num);
        Assert.Null(p.CheckMissionBoard("C", 4));

        var empty = HudPlay.Slot(h, 2);
        empty.FieldMission!.Dispose();
        // With its card gone and its count at -1, the slot must be skipped by the search, and a
        // count below zero must not pass for met.
        empty.Num = -1;
        Assert.Null(p.CheckMissionBoard("C", 1));
        Assert.False(empty.Success);
        Assert.False(p.Boardmission!.checkSuccess());
    }

    [Fact]
    public void A_met_slot_still_takes_its_pieces_and_shakes_its_picture()
    {
        using var h = HudPlay.Board(Cells, Types, targets: "C0:1");
        var slot = HudPlay.Slot(h, 0);
        Assert.Same(slot, h.Page.CheckMissionBoard("C", 0));
        slot.Change();
        var view = slot.FieldMission!.ViewObj!;
        // Taken before any shake starts, as the scale that later shakes have to return to.
        var rest = view.LocalScale;
        Assert.Same(slot, h.Page.CheckMissionBoard("C", 0));
        Assert.Equal(0, slot.Num);
        slot.Change();
        h.Host.RunFrames(3);
        Assert.NotEqual(rest, view.LocalScale);
        // Arrivals in quick succession: every shake ends on the picture's own scale.
        slot.Change();
        h.Host.RunFrames(2);
        // Starts a shake while earlier ones are under way. If it took the scale of that moment as
        // its base, the picture would end at the wrong size.
        slot.Change();
        h.Step(0.5f);
        Assert.Equal(rest, view.LocalScale);
        Assert.Null(slot.FieldMission.NumObj);
        Assert.True(slot.FieldMission.Ok!.ActiveSelf);
    }

    /// <summary>
    /// Tile and drop pictures are numbered from 1 while goal ids start at 0, so C2 shows Tile(3)
    /// and D1 shows Drop2.
    /// </summary>
    public static TheoryData<string, int, string, float> Pictures => new()
    {
        { "C", 2, ArtKeys.Tile(3), 1f },
        { "F", 0, ArtKeys.GoalFloor0, 0.8f },
        { "F", 1, ArtKeys.GoalFloor1, 0.8f },
        { "L", 0, ArtKeys.Rock1, 0.8f },
        { "L", 1, ArtKeys.GoalLock1, 1.4f },
        { "D", 1, ArtKeys.Drop2, 1f },
        { "S", 0, ArtKeys.Star, 1f },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void A_card_shows_its_kind_at_the_kind_s_scale_and_its_count(string kind, int id, string key, float scale)
    {
        using var host = QuillabyApp.Headless();
        var card = Prefabs.GoalCard.Instantiate(new SceneObject("panel")).GetComponent<FieldBoard>()!;
        card.init(kind, id, 17);
        Assert.Equal(key, card.ViewObj!.GetComponent<SpriteRenderer>()!.ArtKey);
        Assert.Equal(scale, card.ViewObj.LocalScale.X, 4);
        Assert.Equal(17, card.NumObj!.crrrentScore);
        Assert.False(card.BgImage!.ActiveSelf);
        Assert.False(card.Ok!.ActiveSelf);
    }

    [Theory]
    [InlineData("Q", 0)]
    [InlineData("C", 8)]
    [InlineData("D", -1)]
    public void A_card_of_no_known_picture_shows_only_its_count(string kind, int id)
    {
        using var host = QuillabyApp.Headless();
        var card = Prefabs.GoalCard.Instantiate(new SceneObject("panel")).GetComponent<FieldBoard>()!;
        // The rows cover an unknown kind, an id past the last tile picture and a negative id. They
        // leave ViewObj null, and Change must work without it.
        card.init(kind, id, 4);
        Assert.Null(card.ViewObj);
        Assert.Equal(4, card.NumObj!.crrrentScore);
        card.Change(0);
        Assert.True(card.Ok!.ActiveSelf);
    }

    // The swap removes the three type-1 tiles: with a slot for kind 1 they fly to it even when its count
    // is 0 already (which stays 0); with none they do not fly.
    [Theory]
    [InlineData("C0:0 C2:4", true)]
    [InlineData("C0:1 C2:4", true)]
    [InlineData("C2:4 C3:4", false)]
    public void Removed_pieces_fly_to_a_matching_slot_even_when_its_count_is_0(string targets, bool fly)
    {
        using var h = HudPlay.Board(Cells, Types, targets: targets);
        var p = h.Page;
        var slot = HudPlay.Slot(h, 0);
        var at = slot.gameObject.WorldPosition;
        // Taken before the swap, while the three tiles are still at known cells; the references
        // follow them through the move and the flight.
        var pieces = new[] { p.GetCandy(0, 0)!, p.GetCandy(0, 1)!, p.GetCandy(1, 2)! };
        Assert.All(pieces, c => Assert.Equal(1, c.Type));
        var nearest = pieces.Select(_ => float.MaxValue).ToArray();
        int flySounds = h.Sounds.Count(s => s.id == GameConfig.FlyTargetpClip);

        h.Swipe(1, 2, -1, 0);
        // The condition also does the measuring: each poll updates every piece's closest distance
        // to the slot, and a destroyed piece keeps its last value. Polling ends when all three are
        // gone.
        Assert.True(HudPlay.Until(h, () =>
        {
            for (int k = 0; k < pieces.Length; k++)
                if (!pieces[k].gameObject.IsDestroyed)
                {
                    var w = pieces[k].gameObject.WorldPosition;
                    nearest[k] = MathF.Min(nearest[k], MathF.Sqrt((w.X - at.X) * (w.X - at.X) + (w.Y - at.Y) * (w.Y - at.Y)));
                }
            return pieces.All(c => c.gameObject.IsDestroyed);
        }, 5));

        if (fly)
        {
            Assert.All(nearest, d => Assert.True(d < 0.3f, $"a piece came no nearer than {d} to its slot"));
            // Holds for both flying rows: a count of 0 stays there, and a count of 1 stops at 0
            // though three pieces arrive.
            Assert.Equal(0, slot.Num);
            Assert.True(h.Sounds.Count(s => s.id == GameConfig.FlyTargetpClip) > flySounds);
            Assert.True(slot.FieldMission!.Ok!.ActiveSelf);
            Assert.Null(slot.FieldMission.NumObj);
        }
        else
        {
            Assert.All(nearest, d => Assert.True(d > 1f, $"a piece flew to a slot of another kind ({d})"));
            // In this row slot 0 is the C2 goal, which the removed type-1 tiles do not match.
            Assert.Equal(4, slot.Num);
        }
    }
}
