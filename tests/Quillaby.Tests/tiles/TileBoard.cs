using System.Collections;
using Quillaby.Art;
using Quillaby.Engine;

namespace Quillaby.Tests.Tiles;

/// <summary>A play page built by hand from cell codes, with the tile and floor templates, on a fresh host.</summary>
internal sealed class TileBoard : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly MainPage Page;
    public readonly HandlerProbe Probe;

    /// <param name="rows">Per row, the cell codes separated by spaces ("0" no cell).</param>
    public TileBoard(params string[] rows)
    {
        Host = QuillabyApp.Headless(seed: 3);
        var go = new SceneObject("MainPage");
        Page = go.AddComponent<MainPage>();
        Probe = go.AddComponent<HandlerProbe>();

        Page.Candy_link = Prefabs.Candy;
        Page.Sprite_Link = Prefabs.SpriteLink;
        Page.fontTile_link = Prefabs.FontTile;
        Page.border_u_link = Prefabs.BorderU;
        Page.border_d_link = Prefabs.BorderD;
        Page.border_l_link = Prefabs.BorderL;
        Page.border_r_link = Prefabs.BorderR;
        Page.border_ru_link = Prefabs.BorderRu;
        Page.border_rd_link = Prefabs.BorderRd;
        Page.border_lu_link = Prefabs.BorderLu;
        Page.border_ld_link = Prefabs.BorderLd;
        Page.border_ird_link = Prefabs.BorderIrd;
        Page.border_ild_link = Prefabs.BorderIld;
        Page.border_iru_link = Prefabs.BorderIru;
        Page.border_ilu_link = Prefabs.BorderIlu;
        Page.DropButton_link = Prefabs.DropExits;

        var codes = rows.Select(r => r.Split(' ', StringSplitOptions.RemoveEmptyEntries).ToList()).ToList();
        Page.tile_row = codes.Count;
        Page.tile_col = codes.Count > 0 ? codes[0].Count : 0;
        Page.LevelCodes = codes;
        Page.Matrix = codes.Select(r => r.Select(c => c == "0" ? "0" : "1").ToList()).ToList();
        Page.GlobalX = -Page.Size * Page.tile_col * 0.5f;
        Page.GlobalY = -Page.Size * Page.tile_row * 0.5f;
        Page.bor = new SceneObject("bar", go);
        Page.fon = new SceneObject("fon", go);
        Page.games = new SceneObject("games", go);
    }

    public Scene Scene => Host.Scene;

    /// <summary>A tile of a type on a cell, made the way the page makes its tiles.</summary>
    public Candy Tile(int i, int j, int type = 1)
    {
        var go = Prefabs.Candy.Instantiate(Page.games);
        var c = go.GetComponent<Candy>()!;
        go.Name = MainPage.FindName(i, j, "T");
        c.Name = "slide" + type;
        c.id = i * 10 + j;
        c.Game = Page;
        c.SetType(type);
        c.SetPostion(Page.CellX(j), Page.CellY(i));
        Page.SetCandy(i, j, c);
        return c;
    }

    /// <summary>Frames for at least that many seconds of game time.</summary>
    public void Run(float seconds) => Host.RunSeconds(seconds);

    public void Dispose()
    {
        Host.Dispose();
    }
}

/// <summary>Page handlers that tiles call by name; notes each call.</summary>
internal sealed class HandlerProbe : Component
{
    public readonly List<(float Time, Hashtable? Para)> Calls = new();

    public void MoveDone(Hashtable? para) => Calls.Add((Time, para));
}
