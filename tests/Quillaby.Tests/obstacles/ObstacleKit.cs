using System.Numerics;
using Quillaby.Art;
using Quillaby.Engine;
using Quillaby.Testing;

namespace Quillaby.Tests.Obstacles;

/// <summary>Boards with obstacles, a target bar built from its data pieces, and lookups of what the obstacles release.</summary>
internal static class ObstacleKit
{
    /// <summary>A custom board whose drawn and refilled tiles are all of kind 21, which never matches,
    /// so the only runs are the ones a test lays out. codes: per row the cell codes; types as the harness reads them.</summary>
    public static GameHarness Make(string[] codes, string[] types, string chips = "20", int seed = 1)
    {
        var h = GameHarness.Board(codes, types, seed, chips: chips);
        Prefabs.AttachObstacleParts(h.Page);
        // The tests count only on the slots they make themselves.
        h.Page.Boardmission?.littleboard_Ary.Clear();
        return h;
    }

    /// <summary>A slot of the target bar that wants <paramref name="num"/> pieces of a kind; the bar is made on first use.</summary>
    public static littleboard Slot(MainPage p, string kind, int id, int num = 5)
    {
        p.Boardmission ??= new SceneObject("Boardmission", p.gameObject).AddComponent<BoardMission>();
        var o = new SceneObject("slot" + kind + id, p.Boardmission.gameObject)
        {
            WorldPosition = new Vector3(1.4f + 0.1f * p.Boardmission.littleboard_Ary.Count, 3.2f, 0),
        };
        var slot = o.AddComponent<littleboard>();
        var card = new SceneObject("card", o).AddComponent<FieldBoard>();
        card.Types = kind;
        card.Id = id;
        card.Num = num;
        slot.FieldMission = card;
        slot.Num = num;
        p.Boardmission.littleboard_Ary.Add(slot);
        return slot;
    }

    /// <summary>Live pieces released on the page.</summary>
    public static List<DropLock> Pieces(MainPage p) =>
        p.gameObject.Children.Where(o => !o.IsDestroyed).Select(o => o.GetComponent<DropLock>()).OfType<DropLock>().ToList();

    /// <summary>Objects on the page showing a picture.</summary>
    public static List<SceneObject> Showing(MainPage p, string artKey) =>
        p.gameObject.Children.Where(o => !o.IsDestroyed && Keys(o).Contains(artKey)).ToList();

    private static IEnumerable<string> Keys(SceneObject o)
    {
        foreach (var c in o.Components)
            if (c is SpriteRenderer { ArtKey: { } k }) yield return k;
        foreach (var ch in o.Children)
            foreach (var k in Keys(ch)) yield return k;
    }

    /// <summary>Times a goal slot was brought to its count (the slot's sound plays each time).</summary>
    public static int SlotChanges(GameHarness h) => h.Sounds.Count(s => s.id == GameConfig.FlyTargetpClip);

    public static int Played(GameHarness h, int sound) => h.Sounds.Count(s => s.id == sound);

    /// <summary>The kind on each cell, row by row ("." no tile).</summary>
    public static string[] Kinds(GameHarness h) => h.TypeGrid().SelectMany(r => r.Split(' ')).ToArray();

    public static bool Hits(Candy c) => c.GetComponent<Collider2D>()!.Enabled;
}
