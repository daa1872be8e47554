/*
 * Follows the level-start panel from its entrance until its cards rest in the slots of the top
 * bar, on a small harness board with one to four targets. HudPlay.Board has already played one
 * opening, so the main test hides the top boards and opens the level again to watch each call of
 * the panel's counter. The other tests look at what follows: slots and cards are disposed when the
 * bar hides, and a count's digits keep their spacing as the card shrinks.
 */
using System.Numerics;

namespace Quillaby.Tests.Hud;

/// <summary>The level-start panel: its entrance, its call counter, and where cards and slots go.</summary>
public class StartPanelTests
{
    private static readonly string[] Cells = { "a a a a", "a a a a", "a a a a" };
    private static readonly string[] Types = { "1134", "3415", "4545" };

    // Target 0 at the right; x offsets from the bar's and the panel's centres.
    [Theory]
    [InlineData("C0:5", new[] { -0.1f }, new[] { -0.16f })]
    [InlineData("C0:5 C1:6", new[] { 0.26f, -0.46f }, new[] { 0.25f, -0.57f })]
    [InlineData("C0:5 C1:6 C2:7", new[] { 0.57f, -0.1f, -0.77f }, new[] { 0.66f, -0.16f, -0.98f })]
    [InlineData("C0:5 C1:6 C2:7 C3:8", new[] { 0.83f, 0.21f, -0.41f, -1.03f }, new[] { 1.07f, 0.25f, -0.57f, -1.39f })]
    public void Calls_3_15_and_20_bring_the_boards_hand_over_the_cards_and_end_the_panel(string targets, float[] slotX, float[] cardX)
    {
        using var h = HudPlay.Board(Cells, Types, targets: targets);
        var p = h.Page;
        var bar = p.Boardmission!;
        var moves = p.Boardmoves!;
        // Back to how a level opens: both top boards out of sight, no slots.
        bar.Hide();
        // The slots are disposed as the bar slides away, so half a second must pass before the bar
        // is empty and a new opening can fill it.
        moves.Hide();
        h.Step(0.5f);
        Assert.Empty(bar.littleboard_Ary);

        float t0 = h.Time;
        p.showLevelBoard();
        // Panel and cards are kept in locals, because p.BeginBoard becomes null when the panel
        // ends while both are still needed.
        var panel = p.BeginBoard!.GetComponent<BeginMissionBoard>()!;
        var panelObj = panel.gameObject;
        Assert.Equal(4.4f, panelObj.WorldPosition.Y, 4);
        var cards = panel.Board_ary!.ToList();
        int n = p.Target_Ary.Count;
        // One card per target in the same order, each named after it: C0:5 gives C_0_5.
        Assert.Equal(p.Target_Ary.Select(t => $"{t.Types}_{t.Id}_{t.Num}"), cards.Select(c => c.gameObject.Name));
        for (int k = 0; k < n; k++)
        {
            Assert.Equal(cardX[k], cards[k].gameObject.LocalPosition.X, 4);
            Assert.Equal(-0.2f, cards[k].gameObject.LocalPosition.Y, 4);
        }

        var calls = new List<(int call, float time, bool shown, int slots, int handed, bool running)>();
        while (p.BeginBoard != null && h.Time < t0 + 10)
        {
            h.Host.Frame();
            // Records one entry per new counter value: frames before the first call, while the
            // counter is 0, and frames without a further call are passed over.
            if (calls.Count == 0 ? panel.frame == 0 : panel.frame == calls[^1].call) continue;
            calls.Add((panel.frame, h.Time, bar.isShow && moves.isShow, bar.littleboard_Ary.Count,
                bar.littleboard_Ary.Count(s => s.HasCard), panel.isRunning()));
        }
        Assert.Null(p.BeginBoard);
        // Exactly 1 to 20 in order, so no call was missed, doubled or merged with another in one
        // frame.
        Assert.Equal(Enumerable.Range(1, 20), calls.Select(c => c.call));
        Assert.True(calls[0].time >= t0 + 0.7f, "the counter starts once the panel is in place");
        foreach (var c in calls)
        {
            // Call 3 brings both top boards and all slots, still empty; call 15 hands every card
            // over at once; at call 20 the panel stops running.
            Assert.Equal(c.call >= 3, c.shown);
            Assert.Equal(c.call >= 3 ? n : 0, c.slots);
            Assert.Equal(c.call >= 15 ? n : 0, c.handed);
            Assert.Equal(c.call < 20, c.running);
        }

        // The panel may be gone before the cards have landed, so positions are compared only after
        // settling.
        HudPlay.Settle(h);
        var barAt = bar.gameObject.WorldPosition;
        for (int k = 0; k < n; k++)
        {
            var slot = bar.Get(k)!;
            var at = slot.gameObject.WorldPosition;
            // The very cards of the panel move into the slots, target k to slot k; no copies are
            // made.
            Assert.Same(cards[k], slot.FieldMission);
            Assert.Equal(p.Target_Ary[k].Num, slot.Num);
            Assert.Equal(slotX[k], at.X - barAt.X, 4);
            // Slots bob within this band below the bar's centre, so their height can only be
            // checked as a range.
            Assert.InRange(at.Y - barAt.Y, -0.684f - 1e-4f, -0.284f + 1e-4f);
            // Landed 10 design pixels above the slot, at the slot's scale, on its background.
            var card = cards[k].gameObject;
            // Measured from the slot's present position, so the card must follow the slot's
            // bobbing too.
            Assert.True(Vector3.Distance(at + new Vector3(0, 0.1f, 0), card.WorldPosition) < 1e-3f);
            Assert.Equal(slot.Scale, card.LocalScale.X, 4);
            Assert.True(cards[k].BgImage!.ActiveSelf);
            Assert.Equal(slot.Num, HudPlay.Shown(slot));
        }
        Assert.Equal(moves.MoveNums, moves.movesNum!.crrrentScore);
    }

    [Fact]
    public void Hiding_the_bar_disposes_its_slots_and_their_cards()
    {
        using var h = HudPlay.Board(Cells, Types, targets: "C0:5 C1:6");
        var bar = h.Page.Boardmission!;
        // Copies of the lists are taken first, since hiding the bar empties its own.
        var slots = bar.littleboard_Ary.ToList();
        var cards = slots.Select(s => s.FieldMission!).ToList();
        bar.Hide();
        h.Step(0.4f);
        Assert.Empty(bar.littleboard_Ary);
        Assert.All(slots, s => Assert.True(s.gameObject.IsDestroyed));
        Assert.All(cards, c => Assert.True(c.gameObject.IsDestroyed));
        // A bar without slots has no target outstanding and so counts as fulfilled.
        Assert.True(bar.checkSuccess());
    }

    [Fact]
    public void A_two_digit_count_keeps_its_spacing_in_step_with_the_card_as_it_shrinks_into_its_slot()
    {
        using var h = HudPlay.Board(Cells, Types, targets: "C0:65");
        var p = h.Page;
        var slot = HudPlay.Slot(h, 0);
        var count = slot.FieldMission!.NumObj!;
        // NumList[0] is the units place, so the gap to the tens is negative.
        float Gap() => count.NumList![1].gameObject.WorldPosition.X - count.NumList[0].gameObject.WorldPosition.X;
        float DigitScale() => count.NumList![0].gameObject.WorldScale.X;
        h.Step(1); // the pulse on landing has settled

        Assert.Equal(65, count.crrrentScore);
        Assert.Equal(slot.Scale, slot.FieldMission.gameObject.LocalScale.X, 4);
        // Tens to the left of units by one spacing, shrunk as much as the digits themselves.
        Assert.Equal(-count.numWidth * slot.Scale, Gap(), 3);
        Assert.Equal(count.Sale * slot.Scale, DigitScale(), 3);

        // A new count laid out mid-pulse ends at the same spacing.
        p.CheckMissionBoard("C", 0);
        // The target's count has just dropped from 65 to 64; this brings the slot's card up to
        // date and starts its pulse.
        slot.Change();
        h.Host.RunFrames(5);
        // Confirms that the display is swollen at this point, so the digits were indeed laid out
        // during a pulse.
        Assert.True(count.gameObject.LocalScale.X > 1.05f);
        h.Step(1);
        Assert.Equal(64, count.crrrentScore);
        Assert.Equal(-count.numWidth * slot.Scale, Gap(), 3);
    }
}
