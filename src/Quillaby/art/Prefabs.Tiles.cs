using System.Numerics;
using Quillaby.Engine;

namespace Quillaby.Art;

/// <summary>Templates of the tiles, the floor tiles and the board border.</summary>
public static partial class Prefabs
{
    // Drawing order on the board: floor, floor layers, border on "GroundLayer"; bodies, their
    // decorations, obstacles, then walls and hole markers on "Default"; flights on "Effect".
    private const int FloorOrder = 0, FloorLayerOrder = 1, BorderOrder = 10;
    private const int BodyOrder = 0, DecorationOrder = 1, ObstacleOrder = 2, HoleOrder = 4, WallOrder = 5;

    // ---- the tile ----

    /// <summary>Body pictures of types 1 to 8.</summary>
    public static readonly Template[] TileBodies =
        Enumerable.Range(1, 8).Select(t => Still("Body" + t, ArtKeys.Tile(t), "Default", BodyOrder)).ToArray();

    /// <summary>Drop-item pictures: <c>Drop1</c>, <c>Drop2</c>.</summary>
    public static readonly Template[] DropItems =
    [
        Still("Drop1", ArtKeys.Drop1, "Default", ObstacleOrder),
        Still("Drop2", ArtKeys.Drop2, "Default", ObstacleOrder),
    ];

    /// <summary>Bomb glow, one per tile type; drawn behind the body (the tile moves it to the ground layer).</summary>
    public static readonly Template[] BombGlows =
        Enumerable.Range(1, 8).Select(t => Still("FireBg" + t, ArtKeys.BonusArea, "Default", DecorationOrder)).ToArray();

    public static readonly Template BonusArrow = Animated("Direct", "Default", DecorationOrder, (0, ArtKeys.BonusArrow));
    public static readonly Template ColorBomb = Animated("Light", "Default", DecorationOrder, (0, ArtKeys.BonusColor));
    public static readonly Template Vortex = Animated("XuanWo", "Default", DecorationOrder, (0, ArtKeys.BonusVortex));

    public static readonly Template Lock1 = Still("Lock1", ArtKeys.Lock1, "Default", ObstacleOrder);
    public static readonly Template Lock2 = Still("Lock2", ArtKeys.Lock2, "Default", ObstacleOrder);
    public static readonly Template Rock1 = Still("Rock1", ArtKeys.Rock1, "Default", ObstacleOrder);
    public static readonly Template Rock2 = Still("Rock2", ArtKeys.Rock2, "Default", ObstacleOrder);
    public static readonly Template StarPicture = Still("FiveStar", ArtKeys.Star, "Default", ObstacleOrder);
    public static readonly Template ChangeFront = Still("ChangeFront", ArtKeys.Change, "Default", ObstacleOrder);

    /// <summary>The tile: a hit area one cell wide and the tile component; the body is made by its type.</summary>
    public static readonly Template Candy = new("Candy", parent =>
    {
        var o = new SceneObject("Candy", parent);
        var hit = o.AddComponent<Collider2D>();
        hit.Size = new Vector2(ArtKeys.Cell, ArtKeys.Cell);
        var c = o.AddComponent<global::Quillaby.Candy>();
        c.bgs = TileBodies;
        c.drops = DropItems;
        c.FireBg_link = BombGlows;
        c.Light_link = ColorBomb;
        c.TimerLink = Timer;
        c.Direct_link = BonusArrow;
        c.XuanWo_link = Vortex;
        c.lock1_link = Lock1;
        c.lock2_link = Lock2;
        c.rock1_link = Rock1;
        c.rock2_link = Rock2;
        c.FiveStar_link = StarPicture;
        c.ChangeFront_link = ChangeFront;
        return o;
    });

    // ---- the floor tile ----

    public static readonly Template FloorShade = Animated("Font", "GroundLayer", FloorOrder,
        (1, ArtKeys.Floor1), (2, ArtKeys.Floor2));

    public static readonly Template FloorLayer = Animated("Front", "GroundLayer", FloorLayerOrder,
        (3, ArtKeys.FloorLayer1), (4, ArtKeys.FloorLayer2));

    /// <summary>Wall for the top or bottom side; the picture follows the side it is placed on.</summary>
    public static readonly Template WallTopBottom = new("LockTB", parent =>
        SidePiece(parent, "LockTB", vertical: true, ArtKeys.WallTop, ArtKeys.WallBottom, WallOrder));

    /// <summary>Wall for the left or right side; the picture follows the side it is placed on.</summary>
    public static readonly Template WallLeftRight = new("LockLR", parent =>
        SidePiece(parent, "LockLR", vertical: false, ArtKeys.WallRight, ArtKeys.WallLeft, WallOrder));

    /// <summary>Hole marker: the entrance sits low in its cell, the exit high.</summary>
    public static readonly Template HoleMarker = new("HoleIn", parent =>
    {
        var o = SidePiece(parent, "HoleIn", vertical: true, ArtKeys.HoleOut, ArtKeys.HoleIn, HoleOrder);
        o.AddComponent<Animator>();
        return o;
    });

    public static readonly Template FontTile = new("FontTile", parent =>
    {
        var o = new SceneObject("FontTile", parent);
        var f = o.AddComponent<fontileScript>();
        f.font_link = FloorShade;
        f.front_link = FloorLayer;
        f.LockTB_link = WallTopBottom;
        f.LockLR_link = WallLeftRight;
        f.HoleIn_link = HoleMarker;
        f.TimerLink = Timer;
        return o;
    });

    // ---- the border ----

    public static readonly Template BorderU = Edge(ArtKeys.BorderU);
    public static readonly Template BorderD = Edge(ArtKeys.BorderD);
    public static readonly Template BorderL = Edge(ArtKeys.BorderL);
    public static readonly Template BorderR = Edge(ArtKeys.BorderR);
    public static readonly Template BorderRu = Edge(ArtKeys.BorderRu);
    public static readonly Template BorderRd = Edge(ArtKeys.BorderRd);
    public static readonly Template BorderLu = Edge(ArtKeys.BorderLu);
    public static readonly Template BorderLd = Edge(ArtKeys.BorderLd);
    public static readonly Template BorderIrd = Edge(ArtKeys.BorderIrd);
    public static readonly Template BorderIld = Edge(ArtKeys.BorderIld);
    public static readonly Template BorderIru = Edge(ArtKeys.BorderIru);
    public static readonly Template BorderIlu = Edge(ArtKeys.BorderIlu);

    /// <summary>Drop exit markers for even and odd columns, centred under the bottom row.</summary>
    public static readonly Template[] DropExits =
    [
        Still("DropExit1", ArtKeys.DropExit1, "GroundLayer", BorderOrder),
        Still("DropExit2", ArtKeys.DropExit2, "GroundLayer", BorderOrder),
    ];

    // ---- builders ----

    /// <summary>One picture centred on its object.</summary>
    private static Template Still(string name, string key, string layer, int order) =>
        new(name, parent => Picture(parent!, key, layer, order, name));

    /// <summary>A border piece: drawn from its own top-left corner, so the board builder places its corner.</summary>
    private static Template Edge(string key) => new(key, parent =>
    {
        var o = Picture(parent!, key, "GroundLayer", BorderOrder);
        var sr = o.GetComponent<SpriteRenderer>()!;
        sr.Offset = new Vector2(sr.Size.X * 0.5f, -sr.Size.Y * 0.5f);
        return o;
    });

    /// <summary>A picture whose animator parameter "font" picks the art key.</summary>
    private static Template Animated(string name, string layer, int order, params (int value, string key)[] frames) =>
        new(name, parent =>
        {
            var o = Picture(parent!, frames[0].key, layer, order, name);
            var sr = o.GetComponent<SpriteRenderer>()!;
            var anim = o.AddComponent<Animator>();
            anim.Changed += p =>
            {
                if (p != "font") return;
                int v = anim.GetInteger("font");
                foreach (var (value, key) in frames)
                {
                    if (value != v) continue;
                    sr.ArtKey = key;
                    var (w, h) = ArtKeys.SizeOf(key);
                    sr.Size = new Vector2(w, h);
                }
            };
            return o;
        });

    /// <summary>A piece shared by two opposite sides of a cell: it shows the picture of the side it sits on.</summary>
    private static SceneObject SidePiece(SceneObject? parent, string name, bool vertical, string positiveKey, string negativeKey, int order)
    {
        var o = Picture(parent!, positiveKey, "Default", order, name);
        o.AddComponent<SideArt>().Set(vertical, positiveKey, negativeKey);
        return o;
    }

    /// <summary>Picks the art of a side piece from where its owner placed it.</summary>
    private sealed class SideArt : Component
    {
        private bool _vertical;
        private string _positive = "", _negative = "";

        public void Set(bool vertical, string positiveKey, string negativeKey)
        {
            _vertical = vertical;
            _positive = positiveKey;
            _negative = negativeKey;
        }

        // The owner places the piece right after making it, so the side is known by the first frame.
        public override void Start()
        {
            var sr = GetComponent<SpriteRenderer>();
            if (sr == null) return;
            var local = gameObject.LocalPosition;
            string key = (_vertical ? local.Y : local.X) >= 0 ? _positive : _negative;
            sr.ArtKey = key;
            var (w, h) = ArtKeys.SizeOf(key);
            sr.Size = new Vector2(w, h);
        }
    }
}
