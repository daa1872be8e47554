/*
 * Checks what MainPage.DropLockAtPos releases for a kind of obstacle or drop item. Each row builds
 * a plain board, adds at most one target slot, releases a piece at a fixed point and compares the
 * result with the named outcome. Slot count, bursts and pieces are checked before any frame runs;
 * only then is a fall or a flight played to its end.
 */
using System.Numerics;
using Quillaby.Art;
using static Quillaby.Tests.Obstacles.ObstacleKit;

namespace Quillaby.Tests.Obstacles;

/// <summary>The piece an obstacle or a leaving drop item releases: by its kind and the level's targets it
/// flies to its slot, falls away, bursts, or simply goes.</summary>
public class DropLockTests
{
    private static readonly string[] Codes = { "a a a", "a a a" };
    private static readonly string[] Types = { "...", "..." };

    [Theory]
    [InlineData(GameConfig.OneRock, "L0", "fly", 0.8f)]
    [InlineData(GameConfig.OneRock, "", ArtKeys.FxBurstRock, 0f)]
    [InlineData(GameConfig.OneRock, "L1", ArtKeys.FxBurstRock, 0f)]
    [InlineData(GameConfig.TwoRock, "L1", "fly", 1.4f)]
    [InlineData(GameConfig.TwoLock, "L1", "fly", 1.4f)]
    [InlineData(GameConfig.TwoLock, "L0", "fall", 0f)]
    [InlineData(GameConfig.TwoRock, "", "fall", 0f)]
    [InlineData(GameConfig.OneLock, "L1", ArtKeys.FxBurstLock, 0f)]
    [InlineData(GameConfig.OneLock, "L0", ArtKeys.FxBurstLock, 0f)]
    [InlineData(GameConfig.Drop1, "D0", "fly", 0.8f)]
    [InlineData(GameConfig.Drop2, "D1", "fly", 0.8f)]
    [InlineData(GameConfig.Drop2, "D0", "gone", 0f)]
    [InlineData(GameConfig.OneStar, "S0", "fly", 0.8f)]
    [InlineData(GameConfig.OneStar, "", ArtKeys.FxBurstStar, 0f)]
    [InlineData(5, "L1", "gone", 0f)]
    public void A_piece_does_what_its_kind_and_the_targets_say(int kind, string target, string outcome, float endScale)
    {
        using var h = Make(Codes, Types);
        var p = h.Page;
        // "L1" gives a slot of kind L with id 1; an empty target leaves the bar without slots.
        littleboard? slot = target.Length == 0 ? null : Slot(p, target[..1], target[1] - '0');
        var from = new Vector3(-0.5f, -0.2f, 0);

        p.DropLockAtPos(kind, from.X, from.Y);

        bool fly = outcome == "fly";
        // The slot starts at 5 and is charged at release, not at landing, so a flying piece
        // already shows 4 here.
        if (slot != null) Assert.Equal(fly ? 4 : 5, slot.Num);
        var pieces = Pieces(p);
        foreach (var burst in new[] { ArtKeys.FxBurstRock, ArtKeys.FxBurstLock, ArtKeys.FxBurstStar })
        {
            var shown = Showing(p, burst);
            Assert.Equal(burst == outcome ? 1 : 0, shown.Count);
            if (burst == outcome) Assert.True(Vector3.Distance(from, shown[0].WorldPosition) < 1e-4f);
        }
        if (outcome is "fly" or "fall") Assert.Single(pieces);
        else
        {
            Assert.Empty(pieces);
            return;
        }

        var piece = pieces[0];
        if (outcome == "fall")
        {
            Assert.NotNull(piece.DropObj);
            Assert.Null(piece.FlyLock);
            // With no slot charged, the fall must end within this second without the slot's sound.
            h.Step(1);
            Assert.True(piece.IsDestroyed);
            Assert.Equal(0, SlotChanges(h));
            return;
        }

        // A flight: 0.4 to 0.8 s by distance, plus up to a third; the piece eases toward its end scale.
        var flying = piece.FlyLock!;
        Assert.Null(piece.DropObj);
        float start = h.Time, last = 1;
        while (!piece.IsDestroyed && h.Time < start + 3)
        {
            // Read before the frame, because that frame may destroy the piece; the value is thus
            // one frame short of the end, which the 0.05 margin allows for.
            last = flying.LocalScale.X;
            h.Host.Frame();
        }
        Assert.True(piece.IsDestroyed);
        Assert.InRange(h.Time - start, 0.4f, 0.8f * 4 / 3 + 0.05f);
        Assert.InRange(last, endScale - 0.05f, endScale + 0.05f);
        Assert.Equal(1, SlotChanges(h));
        // Still 4: landing plays the sound but takes nothing more.
        Assert.Equal(4, slot!.Num);
    }
}
