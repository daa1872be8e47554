/*
 * Checks one tile's behaviour on a small board: the body picture that follows its type, trial
 * names, removal, bonuses, and locks or rocks. Each test builds its own TileBoard and places tiles
 * with Tile, which sets the type and enters the tile in the page's table, so GetCandy finds it.
 * The tests then call the tile directly and read its public fields. Body changes play out over
 * game time, so those tests call Run before looking at the end state, while the other effects are
 * asserted straight after the call.
 */
using System.Globalization;
using System.Numerics;
using Quillaby.Art;
using Quillaby.Engine;

namespace Quillaby.Tests.Tiles;

public class CandyTypeTests
{
    /// <summary>
    /// Gives null when the body or its renderer is missing, so a comparison with an art key fails
    /// as an assertion instead of throwing.
    /// </summary>
    private static string? BodyArt(Candy c) => c.bg?.GetComponent<SpriteRenderer>()?.ArtKey;

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(8)]
    public void A_new_tile_shows_the_body_of_its_type_at_full_size(int type)
    {
        using var b = new TileBoard("a");
        var c = b.Tile(0, 0, type);
        Assert.Equal(type, c.Type);
        Assert.Equal(ArtKeys.Tile(type), BodyArt(c));
        Assert.Null(c.Bbg);
        Assert.Equal(Vector3.One, c.bg!.LocalScale);
        Assert.Equal(c.gameObject.WorldPosition, c.bg.WorldPosition);
    }

    [Fact]
    public void A_type_change_shrinks_the_old_body_while_the_new_one_grows()
    {
        using var b = new TileBoard("a");
        var c = b.Tile(0, 0, 3);
        var old = c.bg!;
        // The type comes from the number in the name: "slide5" gives 5. The old body moves to Bbg
        // and the new one takes bg at zero scale, so for a while the tile owns two bodies.
        c.SetName("slide5");
        Assert.Equal(5, c.Type);
        Assert.Same(old, c.Bbg);
        Assert.Equal(ArtKeys.Tile(5), BodyArt(c));
        Assert.Equal(Vector3.Zero, c.bg!.LocalScale);

        // After 0.15 s the old body must still exist; the next 0.2 s brings the total to at least
        // 0.35 s, by which time it is destroyed and Bbg is cleared.
        b.Run(0.15f);
        Assert.False(old.IsDestroyed);
        b.Run(0.2f);
        Assert.True(old.IsDestroyed);
        Assert.Null(c.Bbg);
        Assert.Equal(Vector3.One, c.bg.LocalScale);
    }

    [Fact]
    public void A_type_above_eight_leaves_no_body_once_the_old_one_has_shrunk()
    {
        using var b = new TileBoard("a");
        var c = b.Tile(0, 0, 2);
        var old = c.bg!;
        // Type 12 is stored like any other, but nothing replaces the old body, so bg ends up null.
        c.SetType(12);
        Assert.Equal(12, c.Type);
        b.Run(0.35f);
        Assert.True(old.IsDestroyed);
        Assert.False(c.HasBody);
        Assert.Null(c.bg);
    }

    [Fact]
    public void Trial_names_change_the_type_but_not_the_body_and_resume_to_the_first_name()
    {
        using var b = new TileBoard("a");
        var c = b.Tile(0, 0, 2);
        var body = c.bg;
        c.SetTempName("slide4");
        // A second trial must not overwrite the saved name: after slide4 and slide6, ResumeName
        // goes back to slide2, not slide4.
        c.SetTempName("slide6");
        Assert.Equal(("slide6", 6), (c.Name, c.Type));
        Assert.Same(body, c.bg);

        c.ResumeName();
        Assert.Equal(("slide2", 2), (c.Name, c.Type));
        Assert.Null(c.beforeName);

        c.SetTempName("slide7");
        // Setting the real name ends the trial, so the ResumeName that follows has nothing to go
        // back to and the tile stays slide7.
        c.SetName("slide7");
        c.ResumeName();
        Assert.Equal(("slide7", 7), (c.Name, c.Type));
    }

    [Fact]
    public void Removal_takes_the_tile_out_of_the_table_and_marks_its_name_with_the_time()
    {
        using var b = new TileBoard("a a a", "a a a", "a a a");
        var victim = b.Tile(2, 1);
        var cause = b.Tile(0, 0);
        // Moves the clock off zero, so that a time mark of 0 could not pass by chance.
        b.Run(0.5f);
        float now = b.Scene.Time;

        // Delete finds its target by object name, with the row after Y and the column after X; the
        // tile it is called on is another one.
        cause.Delete("gamessY2X1", GameConfig.LightBomb);

        string name = victim.gameObject.Name;
        Assert.StartsWith("gamessY2X1D", name);
        Assert.Equal(now, float.Parse(name["gamessY2X1D".Length..], CultureInfo.InvariantCulture));
        Assert.Null(b.Page.GetCandyByName("gamessY2X1"));
        Assert.Null(b.Page.GetCandy(2, 1));
        // The row and column must still be readable once the D and the time follow them.
        Assert.Equal((2, 1), (MainPage.FindI(name), MainPage.FindJ(name)));
        Assert.True(victim.hadRemove);
    }

    [Fact]
    public void Removing_a_drop_item_only_takes_back_its_mark()
    {
        using var b = new TileBoard("a a");
        var item = b.Tile(0, 1, 13);
        item.Drop = GameConfig.Drop1;
        item.ReadyRemove = true;
        var cause = b.Tile(0, 0);

        // For a drop item Delete clears ReadyRemove and leaves the table entry, the object name
        // and the picture as they were.
        cause.Delete("gamessY0X1", GameConfig.NoneBouns);

        Assert.False(item.ReadyRemove);
        Assert.False(item.hadRemove);
        Assert.Same(item, b.Page.GetCandy(0, 1));
        Assert.Equal("gamessY0X1", item.gameObject.Name);
        Assert.Equal(ArtKeys.Drop1, item.DropObj!.GetComponent<SpriteRenderer>()!.ArtKey);
    }

    [Theory]
    [InlineData(GameConfig.Bomb, true, 0)]
    [InlineData(GameConfig.RowBomb, true, 2)]
    [InlineData(GameConfig.ColBomb, true, 2)]
    [InlineData(GameConfig.LightBomb, false, 0)]
    [InlineData(GameConfig.HoleBomb, false, 0)]
    public void A_bonus_shows_its_decorations_and_a_second_one_is_refused(int kind, bool glow, int arrows)
    {
        using var b = new TileBoard("a");
        var c = b.Tile(0, 0, 4);
        c.SetBonus(kind);
        Assert.Equal((kind, kind), (c.bonus, c.sbonus));
        Assert.True(c.isRunning());
        Assert.Equal(2f, c.DalayTime);
        Assert.Equal(glow, c.FireObj != null);
        if (glow) Assert.Equal(("GroundLayer", 3), (c.FireObj!.GetComponent<SpriteRenderer>()!.sortingLayerName, c.FireObj.GetComponent<SpriteRenderer>()!.sortingOrder));
        // Row and column bombs each fill two of the four arrow fields; the other kinds fill none.
        Assert.Equal(arrows, new[] { c.HDirect_L, c.HDirect_R, c.HDirect_T, c.HDirect_B }.Count(a => a != null));
        Assert.Equal(kind == GameConfig.LightBomb, c.LightObject != null);
        Assert.Equal(kind == GameConfig.HoleBomb ? new Vector3(0.6f) : (Vector3?)null, c.XuanWo?.LocalScale);

        // The second bonus always differs from the first, otherwise an overwrite would go
        // unnoticed. The refusal is recorded as an anomaly, not thrown.
        c.SetBonus(kind == GameConfig.Bomb ? GameConfig.RowBomb : GameConfig.Bomb);
        Assert.Equal(kind, c.bonus);
        Assert.Contains("tile.second-bonus", GameSession.Of(b.Host.Scene).Anomalies);
    }

    [Fact]
    public void Row_arrows_sit_either_side_pointing_out()
    {
        using var b = new TileBoard("a");
        var c = b.Tile(0, 0, 4);
        c.SetBonus(GameConfig.RowBomb);
        var at = c.gameObject.WorldPosition;
        Assert.Equal(at.X + 0.1f, c.HDirect_R!.WorldPosition.X, 4);
        Assert.Equal(90f, c.HDirect_R.LocalEuler.Z);
        Assert.Equal(at.X - 0.1f, c.HDirect_L!.WorldPosition.X, 4);
        Assert.Equal(-90f, c.HDirect_L.LocalEuler.Z);
    }

    [Fact]
    public void A_tile_whose_removal_started_takes_no_bonus()
    {
        using var b = new TileBoard("a");
        var c = b.Tile(0, 0, 4);
        // Set by hand to stand for a removal under way, without Delete renaming the tile or taking
        // it out of the table.
        c.hadRemove = true;
        c.SetBonus(GameConfig.Bomb);
        Assert.Equal(GameConfig.NoneBouns, c.bonus);
        Assert.Null(c.FireObj);
        Assert.False(c.isRunning());
        Assert.Contains("tile.bonus-on-removed", GameSession.Of(b.Host.Scene).Anomalies);
    }

    [Theory]
    [InlineData(GameConfig.OneLock, "lock.1")]
    [InlineData(GameConfig.TwoLock, "lock.2")]
    [InlineData(GameConfig.OneRock, "rock.1")]
    [InlineData(GameConfig.TwoRock, "rock.2")]
    public void A_lock_or_rock_shows_its_picture_and_turns_pointer_hits_off_until_it_is_gone(int level, string art)
    {
        using var b = new TileBoard("a");
        var c = b.Tile(0, 0);
        var hit = c.GetComponent<Collider2D>()!;
        c.Lock = level;
        Assert.Equal(art, c.lockObj!.GetComponent<SpriteRenderer>()!.ArtKey);
        Assert.False(hit.Enabled);
        Assert.True(c.isLock || c.isRock);

        // Kept because clearing the lock sets lockObj to null, and the old picture must be shown
        // to be destroyed.
        var picture = c.lockObj;
        c.Lock = GameConfig.NoneLock;
        Assert.True(picture.IsDestroyed);
        Assert.Null(c.lockObj);
        Assert.False(c.isLock || c.isRock);
        Assert.True(hit.Enabled);
    }
}
