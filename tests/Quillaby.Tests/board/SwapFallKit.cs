using System.Collections;
using System.Numerics;
using Quillaby.Engine;
using Quillaby.Testing;

namespace Quillaby.Tests.Board;

/// <summary>Sits on the page and records the named handlers the tiles call there.</summary>
public sealed class SwapFallProbe : Component
{
    public readonly List<(string name, string beforeName, float time)> Swaps = new();
    public readonly List<string> Landed = new();
    /// <summary>Tiles whose world positions are noted when a swap arrives.</summary>
    public Candy[] Watch = Array.Empty<Candy>();
    public readonly List<Vector3[]> WatchedAtSwap = new();

    public void RemoveTiles(Hashtable para)
    {
        Swaps.Add(((string)para["name"]!, (string)para["beforeName"]!, Time));
        WatchedAtSwap.Add(Watch.Select(c => c.gameObject.WorldPosition).ToArray());
    }

    public void EndMove(Hashtable para) => Landed.Add((string)para["Name"]!);

    public static SwapFallProbe On(GameHarness h) => h.Page.gameObject.AddComponent<SwapFallProbe>();
}

public static class SwapFallKit
{
    /// <summary>Five kinds, every row and column a different order: no swap on it ever makes a run.</summary>
    public static readonly string[] Latin = { "12345", "34512", "51234", "23451", "45123" };

    public static string[] Plain(int rows, int cols) =>
        Enumerable.Repeat(string.Join(' ', Enumerable.Repeat("a", cols)), rows).ToArray();

    public static int Count(GameHarness h, int sound) => h.Sounds.Count(s => s.id == sound);

    public static Vector3 Centre(MainPage p, int i, int j) => new(p.CellX(j) / 100f, p.CellY(i) / 100f, 0);

    /// <summary>Takes a tile off the board without any of the removal's side effects.</summary>
    public static void Take(MainPage p, int i, int j)
    {
        var c = p.GetCandy(i, j)!;
        p.RemoveTileByName(c.gameObject.Name);
        c.Del();
    }

    /// <summary>Tile ids by cell, row by row, -1 for no tile.</summary>
    public static List<int> Ids(MainPage p)
    {
        var ids = new List<int>();
        for (int i = 0; i < p.tile_row; i++)
            for (int j = 0; j < p.tile_col; j++)
                ids.Add(p.GetCandy(i, j)?.id ?? -1);
        return ids;
    }

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    public static void Press(GameHarness h, int i, int j)
    {
        var s = h.CellScreen(i, j);
        h.Host.Pointer(PointerKind.Down, s.X, s.Y);
        h.Host.Frame();
    }

    public static void DragBy(GameHarness h, int i, int j, float dx, float dy)
    {
        var s = h.CellScreen(i, j);
        h.Host.Pointer(PointerKind.Move, s.X + dx, s.Y + dy);
        h.Host.Frame();
    }

    public static void Up(GameHarness h)
    {
        h.Host.Pointer(PointerKind.Up, 0, 0);
        h.Host.Frame();
    }
}
