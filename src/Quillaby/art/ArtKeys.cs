namespace Quillaby.Art;

/// <summary>
/// The names of every picture the art kit bakes, with the size each one is meant to be drawn at
/// in world units (1 world unit = 100 design pixels; a board cell is 0.52). A template makes its
/// renderer <see cref="SizeOf"/> big so the picture maps one to one onto window pixels.
/// Unless a line says otherwise a picture is centred on its object.
/// </summary>
public static class ArtKeys
{
    /// <summary>Board cell pitch in world units.</summary>
    public const float Cell = 0.52f;

    /// <summary>Thickness of the board border in world units (border_size 5 design px).</summary>
    public const float Border = 0.05f;

    // Tile bodies, one silhouette and one colour per type, so the board reads without colour.
    public const string Tile1 = "tile.1"; // red circle
    public const string Tile2 = "tile.2"; // amber rounded square
    public const string Tile3 = "tile.3"; // green diamond
    public const string Tile4 = "tile.4"; // blue drop, point up
    public const string Tile5 = "tile.5"; // purple five-point star
    public const string Tile6 = "tile.6"; // teal hexagon
    public const string Tile7 = "tile.7"; // pink heart
    public const string Tile8 = "tile.8"; // pearl-white triangle, point up
    public const string TileSelect = "tile.select"; // glowing ring round a selected tile

    // Bonus decorations.
    public const string BonusRow = "bonus.row";     // horizontal double arrow band over the body
    public const string BonusCol = "bonus.col";     // vertical double arrow band over the body
    public const string BonusArrow = "bonus.arrow"; // one arrow pointing down (rotate for the other three sides)
    public const string BonusArea = "bonus.area";   // bomb aura, drawn behind the body
    public const string BonusColor = "bonus.color"; // colour bomb: sprinkles and a rainbow halo; the body shows through
    public const string BonusVortex = "bonus.vortex"; // swirl of the hole bonus
    public const string BonusGlow = "bonus.glow";   // soft white glow, meant to be tinted

    // Floor.
    public const string Floor1 = "floor.1";           // checker shade 1 (the lighter)
    public const string Floor2 = "floor.2";           // checker shade 2 (the darker)
    public const string FloorLayer1 = "floor.layer1"; // one layer of jelly left (frame 3)
    public const string FloorLayer2 = "floor.layer2"; // two layers of jelly left (frame 4)

    // Walls: a bar centred on the named side of the cell.
    public const string WallLeft = "wall.left";
    public const string WallTop = "wall.top";
    public const string WallRight = "wall.right";
    public const string WallBottom = "wall.bottom";

    // Hole markers, a flat strip each: the entrance sits low in its cell, the exit high.
    public const string HoleIn = "hole.in";   // dark portal with a down arrow
    public const string HoleOut = "hole.out"; // light ring with a down arrow

    // Board border. Every piece is drawn from its own top-left corner, at the spot the board
    // builder gives it; (x, y) is the open cell's top-left, s the cell, b the border thickness.
    public const string BorderU = "border.u";     // top edge, above the cell: s x b at (x, y + b)
    public const string BorderD = "border.d";     // bottom edge, below the cell: s x b at (x, y - s)
    public const string BorderL = "border.l";     // left edge, left of the cell: b x s at (x - b, y)
    public const string BorderR = "border.r";     // right edge, right of the cell: b x s at (x + s, y)
    public const string BorderRu = "border.ru";   // outer corner top-right: b x b at (x + s, y + b)
    public const string BorderRd = "border.rd";   // outer corner bottom-right: b x b at (x + s, y - s)
    public const string BorderLu = "border.lu";   // outer corner top-left: b x b at (x - b, y + b)
    public const string BorderLd = "border.ld";   // outer corner bottom-left: b x b at (x - b, y - s)
    public const string BorderIrd = "border.ird"; // inner corner above right (board goes on up-right): b x b at (x + s - b, y + b)
    public const string BorderIld = "border.ild"; // inner corner above left (board goes on up-left): b x b at (x, y + b)
    public const string BorderIru = "border.iru"; // inner corner below right (board goes on down-right): b x b at (x + s - b, y - s)
    public const string BorderIlu = "border.ilu"; // inner corner below left (board goes on down-left): b x b at (x, y - s)

    // Markers under the bottom row where drop items leave; they alternate by column.
    public const string DropExit1 = "drop.exit1"; // even columns
    public const string DropExit2 = "drop.exit2"; // odd columns

    // Obstacles.
    public const string Lock1 = "lock.1";        // one-level lock: crossed chains and a padlock
    public const string Lock2 = "lock.2";        // two-level lock: heavier chains in a chain frame
    public const string Rock1 = "rock.1";        // one-level rock, cracked
    public const string Rock2 = "rock.2";        // two-level rock, whole and banded
    public const string RockPiece = "rock.piece"; // chunk of a broken rock (flies to its goal)
    public const string LockPiece = "lock.piece"; // outer level of a two-level lock or rock: a padlock
    public const string Star = "star";           // star tile: a gold star in a bubble
    public const string Change = "change";       // changing tile overlay: circling arrows

    // Drop items and their piece.
    public const string Drop1 = "drop.1";        // acorn
    public const string Drop2 = "drop.2";        // cherry pair
    public const string DropPiece = "drop.piece"; // small leaf

    // Effects.
    public const string FxExplosion = "fx.explosion"; // 4 x 4 sheet, 16 square frames of 0.8, row-major from the top-left
    public const string FxStar = "fx.star";           // star particle
    public const string FxSpark = "fx.spark";         // four-point glint
    public const string FxBeam = "fx.beam";           // colour-bomb beam, 4 long: drawn from its left end
    public const string FxStreak = "fx.streak";       // row/column blast streak, horizontal
    public const string FxRing = "fx.ring";           // shock ring, white, meant to be tinted
    public const string FxPop = "fx.pop";             // small flash of a removed tile
    public const string FxBurstBonus = "fx.burst.bonus"; // bonus-time hit
    public const string FxBurstRock = "fx.burst.rock";
    public const string FxBurstLock = "fx.burst.lock";
    public const string FxBurstStar = "fx.burst.star";
    public const string HintArrow = "hint.arrow";     // up-and-down double arrow; rotate 90 for a sideways pair
    public const string SignNoMoves = "sign.nomoves"; // rounded panel; the host writes the words

    // Screens and HUD.
    public const string BgPlay = "bg.play";
    public const string BgMenu = "bg.menu";
    public const string BgMenuSide = BackdropSides.MenuSideKey; // the menu's sky without its moon, beside it on wide windows
    public const string Panel = "panel";
    public const string Button = "button";
    public const string White = "white"; // always 4 x 4 pixels, whatever the window size
    public const string FocusRing = "focus.ring"; // keyboard focus around a round button or a map level
    public const string FocusBox = "focus.box";   // keyboard focus around a wide button

    // Digits: ten per style (and a plus sign for a score label), each on a cell of the style's
    // size so that a row of them lines up at any spacing; bold, outlined, readable on any ground.
    // Suggested use: LevelNum level numbers (map icons, start panel), LevelScore the play page's
    // score, LevelHScore best scores (map bar, under map icons), MovesNum the moves counter,
    // FieldNum target counts, WinNum big numbers of the result windows, WinScore their scores.
    public static readonly IReadOnlyList<string> DigitStyles =
        ["LevelNum", "LevelScore", "LevelHScore", "MovesNum", "FieldNum", "WinNum", "WinScore"];

    /// <summary>Size of one digit cell of a style in world units; a spacing of about 0.8 of its
    /// width sets the digits snugly side by side.</summary>
    public static (float W, float H) DigitCell(string style) => style switch
    {
        "LevelNum" => (0.24f, 0.32f),
        "LevelScore" => (0.24f, 0.32f),
        "LevelHScore" => (0.18f, 0.24f),
        "MovesNum" => (0.38f, 0.5f),
        "FieldNum" => (0.2f, 0.26f),
        "WinNum" => (0.36f, 0.48f),
        "WinScore" => (0.26f, 0.34f),
        _ => throw new ArgumentOutOfRangeException(nameof(style), style, "no such digit style"),
    };

    /// <summary>What every digit's key starts with.</summary>
    public const string DigitPrefix = "digit.";

    /// <summary>The share of a digit's cell its face fills, top to bottom (the rest is its outline, its drop
    /// shadow and a margin); 0 for art that is not a digit.</summary>
    public static float LetteringShare(string key) => key.StartsWith(DigitPrefix, StringComparison.Ordinal) ? DigitFace : 0;

    /// <summary>A digit's face (without outline and shadow) over its cell's height, as the art kit draws it.</summary>
    public const float DigitFace = 0.8f;

    /// <summary>Digit 0 to 9 of a style, e.g. "digit.MovesNum.7".</summary>
    public static string Digit(string style, int digit)
    {
        _ = DigitCell(style);
        return digit is >= 0 and <= 9 ? $"{DigitPrefix}{style}.{digit}" : throw new ArgumentOutOfRangeException(nameof(digit));
    }

    /// <summary>The plus sign of a style, drawn on a digit cell (for "+60" score labels).</summary>
    public static string DigitPlus(string style)
    {
        _ = DigitCell(style);
        return $"digit.{style}.plus";
    }

    // Play page HUD.
    public const string HudTargets = "hud.targets";      // target bar plate, room for four slots 0.62 apart along its middle
    public const string HudMoves = "hud.moves";          // moves counter plate: the host writes "Moves" in the top third, the digits sit below
    public const string HudScore = "hud.score";          // score bar: a well for the score at the left, a rail for the three star places at the right
    public const string HudStarBlank = "hud.star.blank"; // unlit star place on the score bar
    public const string HudStarLit = "hud.star.lit";     // lit star on the score bar, same size as its place
    public const string HudNewBest = "hud.newbest";      // new-best badge: gold ribbon with a crown at the left; the host writes the words
    public const string GoalCard = "goal.card";          // target card background, shown once the card sits in its slot
    /// <summary>The share of a goal card's height its frame and shadow take at the bottom (and, less the
    /// shadow, at the sides): what sits on the card stays above and inside it.</summary>
    public const float GoalCardRim = 0.14f, GoalCardSideRim = 0.07f;
    public const string GoalDone = "goal.done";          // done mark over a card whose count reached 0
    public const string GoalFloor0 = "goal.floor.0";     // floor target id 0 (last layer): a floor cell with one layer of jelly
    public const string GoalFloor1 = "goal.floor.1";     // floor target id 1: a floor cell with two layers
    public const string GoalLock1 = "goal.lock.1";       // lock target id 1 (two-level rock or lock), small as it is shown at 1.4; id 0 uses rock.1 at 0.8
    public const string StartPanel = "panel.start";      // level-start panel with a title ribbon (as the windows'); the cards sit 0.2 below its centre, 0.82 apart
    public const string BonusBanner = "banner.bonus";    // bonus-time banner: a starry ribbon; the host writes the words

    /// <summary>The flying fire of bonus time for tile type 1 to 8, in the tile's colour.</summary>
    public static string BonusFire(int type) =>
        type is >= 1 and <= 8 ? "fx.fire." + type : throw new ArgumentOutOfRangeException(nameof(type));

    // Windows. Each plate (and the start panel) carries a title ribbon whose centre lies 0.45 below
    // the picture's top edge; the host writes the title on it. The body starts 0.42 below the top.
    public const string WindowBig = "window.big";       // win window: gold rim, pink ribbon
    public const string WindowFail = "window.fail";     // loss window: silver rim, blue ribbon
    public const string WindowSmall = "window.small";   // pause window: orange ribbon
    public const string WindowBoard = "window.board";   // leaderboard: gold rim, blue ribbon
    public const string WindowSettings = "window.settings"; // the menu's settings window: the pause window's look, as tall as its one row of switches
    public const string WindowRow = "window.row";       // inset row inside a window for a caption and a number
    public const string WindowStarBlank = "window.star.blank"; // star place of the win window
    public const string WindowStarLit = "window.star.lit";     // big lit star of the win window, same size as its place
    public const string Check = "icon.check";           // check mark of a switch (music on, sound on)

    // Buttons. Round ones are complete pictures: plate and icon.
    public const string ButtonGreen = "button.green";   // wide green plate; the host writes the caption
    public const string ButtonBlue = "button.blue";     // wide blue plate; the host writes the caption
    public const string ButtonPlay = "button.play";     // the menu's big round play button
    public const string ButtonPause = "button.pause";
    public const string ButtonResume = "button.resume"; // play arrow
    public const string ButtonRestart = "button.restart";
    public const string ButtonHome = "button.home";     // back to the menu or the map
    public const string ButtonNext = "button.next";     // arrow right: next level, next map page
    public const string ButtonPrev = "button.prev";     // arrow left: previous map page
    public const string ButtonClose = "button.close";   // small red cross
    public const string ButtonMusic = "button.music";   // music switch, on
    public const string ButtonMusicOff = "button.music.off";
    public const string ButtonSound = "button.sound";   // sound switch, on
    public const string ButtonSoundOff = "button.sound.off";
    public const string ButtonRank = "button.rank";     // leaderboard
    public const string ButtonSettings = "button.settings";

    // Pop-up rows (2.2 wide, each drawn from its own top-left at the row's place) and the tip window.
    public const string PopupTop = "popup.top";         // title row, 42 design px
    public const string PopupRow = "popup.row";         // message, button or picture row; even from top to bottom, so it stretches to any row height
    public const string PopupBottom = "popup.bottom";   // last row, closing the frame
    public const string PopupButton = "popup.button";   // caption plate of a button row
    public const string TipTop = "tip.top";             // tip frame top, 61 design px
    public const string TipMid = "tip.mid";             // tip frame middle, 24 design px, even from top to bottom: stretched to the text
    public const string TipBottom = "tip.bottom";       // tip frame bottom, 17 design px
    public const string TipArrow = "tip.arrow";         // pointer of a tip, pointing right (+x): its tip is the right edge's middle

    // Level map and menu.
    public const string BgMap = "bg.map";
    public const string MapTop = "map.top";             // top bar: the total best score at the middle, the home button at the left
    public const string MapBottom = "map.bottom";       // bottom bar under the flip buttons
    public const string MapNodeLocked = "map.node.locked";
    public const string MapNodeOpen = "map.node.open";
    public const string MapNodeCurrent = "map.node.current"; // the level being played up to: a warmer, brighter node
    public const string MapLock = "map.lock";           // padlock over a locked node
    public const string MapStarDim = "map.star.dim";    // one of the three stars under a node, not earned
    public const string MapStarLit = "map.star.lit";
    public const string MapScoreBg = "map.scorebg";     // plate of a node's best score, under its stars
    public const string MapDotOff = "map.dot.off";      // road dot toward a locked level
    public const string MapDotOn = "map.dot.on";        // road dot toward an unlocked level
    public const string MapMarker = "map.marker";       // "you are here" pin, its point at the bottom middle
    public const string MapMarkerGlow = "map.marker.glow"; // soft halo behind the pin
    public const string MapPageLock = "map.pagelock";   // big chained padlock of a locked page (the veil is white, tinted)
    public const string MenuLogo = "menu.logo";         // title plate of the menu; the host writes the name
    public const string MenuDeco = "menu.deco";         // heap of candy along the bottom of the menu

    /// <summary>The body picture of tile type 1 to 8.</summary>
    public static string Tile(int type) =>
        type is >= 1 and <= 8 ? "tile." + type : throw new ArgumentOutOfRangeException(nameof(type));

    /// <summary>Nominal size of every picture in world units, in baking order.</summary>
    public static readonly IReadOnlyList<KeyValuePair<string, (float W, float H)>> Entries =
    [
        new(Tile1, (Cell, Cell)), new(Tile2, (Cell, Cell)), new(Tile3, (Cell, Cell)), new(Tile4, (Cell, Cell)),
        new(Tile5, (Cell, Cell)), new(Tile6, (Cell, Cell)), new(Tile7, (Cell, Cell)), new(Tile8, (Cell, Cell)),
        new(TileSelect, (0.62f, 0.62f)),

        new(BonusRow, (Cell, Cell)), new(BonusCol, (Cell, Cell)), new(BonusArrow, (0.22f, 0.22f)),
        new(BonusArea, (0.7f, 0.7f)), new(BonusColor, (Cell, Cell)), new(BonusVortex, (Cell, Cell)),
        new(BonusGlow, (0.7f, 0.7f)),

        new(Floor1, (Cell, Cell)), new(Floor2, (Cell, Cell)),
        new(FloorLayer1, (Cell, Cell)), new(FloorLayer2, (Cell, Cell)),

        new(WallLeft, (0.12f, Cell)), new(WallTop, (Cell, 0.12f)),
        new(WallRight, (0.12f, Cell)), new(WallBottom, (Cell, 0.12f)),

        new(HoleIn, (0.48f, 0.22f)), new(HoleOut, (0.48f, 0.22f)),

        new(BorderU, (Cell, Border)), new(BorderD, (Cell, Border)),
        new(BorderL, (Border, Cell)), new(BorderR, (Border, Cell)),
        new(BorderRu, (Border, Border)), new(BorderRd, (Border, Border)),
        new(BorderLu, (Border, Border)), new(BorderLd, (Border, Border)),
        new(BorderIrd, (Border, Border)), new(BorderIld, (Border, Border)),
        new(BorderIru, (Border, Border)), new(BorderIlu, (Border, Border)),

        new(DropExit1, (0.4f, 0.3f)), new(DropExit2, (0.4f, 0.3f)),

        new(Lock1, (Cell, Cell)), new(Lock2, (Cell, Cell)), new(Rock1, (Cell, Cell)), new(Rock2, (Cell, Cell)),
        new(RockPiece, (0.3f, 0.3f)), new(LockPiece, (0.36f, 0.36f)),
        new(Star, (Cell, Cell)), new(Change, (Cell, Cell)),

        new(Drop1, (Cell, Cell)), new(Drop2, (Cell, Cell)), new(DropPiece, (0.26f, 0.26f)),

        new(FxExplosion, (3.2f, 3.2f)), new(FxStar, (0.5f, 0.5f)), new(FxSpark, (0.3f, 0.3f)),
        new(FxBeam, (4f, 0.3f)), new(FxStreak, (2.6f, 0.5f)), new(FxRing, (1f, 1f)), new(FxPop, (0.8f, 0.8f)),
        new(FxBurstBonus, (1f, 1f)), new(FxBurstRock, (1f, 1f)), new(FxBurstLock, (1f, 1f)), new(FxBurstStar, (1f, 1f)),
        new(HintArrow, (0.3f, 0.6f)), new(SignNoMoves, (3.6f, 1.2f)),

        new(BgPlay, (4.8f, 8f)), new(BgMenu, (4.8f, 8f)), new(BgMenuSide, (4.8f, 8f)),
        new(Panel, (1f, 1f)), new(Button, (1.6f, 0.6f)), new(White, (0.04f, 0.04f)),
        new(FocusRing, (1f, 1f)), new(FocusBox, (2.2f, 1.1f)),

        .. DigitStyles.SelectMany(style =>
            Enumerable.Range(0, 10).Select(d => Digit(style, d)).Append(DigitPlus(style))
                .Select(key => new KeyValuePair<string, (float W, float H)>(key, DigitCell(style)))),

        new(HudTargets, (3.2f, 1.1f)), new(HudMoves, (1.2f, 1.1f)), new(HudScore, (4.4f, 0.56f)),
        new(HudStarBlank, (0.42f, 0.42f)), new(HudStarLit, (0.42f, 0.42f)), new(HudNewBest, (1.3f, 0.5f)),
        new(GoalCard, (0.76f, 0.76f)), new(GoalDone, (0.4f, 0.4f)),
        new(GoalFloor0, (Cell, Cell)), new(GoalFloor1, (Cell, Cell)), new(GoalLock1, (0.3f, 0.3f)),
        new(StartPanel, (4.2f, 2.4f)), new(BonusBanner, (4.4f, 1.4f)),
        .. Enumerable.Range(1, 8).Select(t => new KeyValuePair<string, (float W, float H)>(BonusFire(t), (0.6f, 0.6f))),

        new(WindowBig, (4.2f, 5.2f)), new(WindowFail, (4.2f, 3.9f)), new(WindowSmall, (3.8f, 3.7f)), new(WindowSettings, (3.8f, 2.7f)), new(WindowBoard, (3.8f, 3.4f)),
        new(WindowRow, (3.3f, 0.6f)), new(WindowStarBlank, (1f, 1f)), new(WindowStarLit, (1f, 1f)),
        new(Check, (0.46f, 0.46f)),

        new(ButtonGreen, (1.8f, 0.7f)), new(ButtonBlue, (1.8f, 0.7f)), new(ButtonPlay, (1.5f, 1.5f)),
        new(ButtonPause, (0.76f, 0.76f)), new(ButtonResume, (0.76f, 0.76f)), new(ButtonRestart, (0.76f, 0.76f)),
        new(ButtonHome, (0.76f, 0.76f)), new(ButtonNext, (0.76f, 0.76f)), new(ButtonPrev, (0.76f, 0.76f)),
        new(ButtonClose, (0.56f, 0.56f)),
        new(ButtonMusic, (0.76f, 0.76f)), new(ButtonMusicOff, (0.76f, 0.76f)),
        new(ButtonSound, (0.76f, 0.76f)), new(ButtonSoundOff, (0.76f, 0.76f)),
        new(ButtonRank, (0.76f, 0.76f)), new(ButtonSettings, (0.76f, 0.76f)),

        new(PopupTop, (2.2f, 0.42f)), new(PopupRow, (2.2f, 0.4f)), new(PopupBottom, (2.2f, 0.4f)),
        new(PopupButton, (1.7f, 0.32f)),
        new(TipTop, (3.6f, 0.61f)), new(TipMid, (3.6f, 0.24f)), new(TipBottom, (3.6f, 0.17f)), new(TipArrow, (0.55f, 0.36f)),

        new(BgMap, (4.8f, 8f)), new(MapTop, (4.8f, 0.9f)), new(MapBottom, (4.8f, 1f)),
        new(MapNodeLocked, (0.72f, 0.72f)), new(MapNodeOpen, (0.72f, 0.72f)), new(MapNodeCurrent, (0.72f, 0.72f)),
        new(MapLock, (0.34f, 0.34f)), new(MapStarDim, (0.22f, 0.22f)), new(MapStarLit, (0.22f, 0.22f)),
        new(MapScoreBg, (0.8f, 0.24f)), new(MapDotOff, (0.16f, 0.16f)), new(MapDotOn, (0.16f, 0.16f)),
        new(MapMarker, (0.52f, 0.62f)), new(MapMarkerGlow, (0.9f, 0.9f)), new(MapPageLock, (2f, 2.2f)),
        new(MenuLogo, (4.2f, 1.7f)), new(MenuDeco, (4.8f, 1.6f)),
    ];

    /// <summary>Nominal size by key, in world units.</summary>
    public static readonly IReadOnlyDictionary<string, (float W, float H)> Sizes =
        Entries.ToDictionary(e => e.Key, e => e.Value);

    /// <summary>Every key, in baking order.</summary>
    public static IReadOnlyList<string> All { get; } = Entries.Select(e => e.Key).ToArray();

    /// <summary>Frames per side of the explosion sheet.</summary>
    public const int ExplosionGrid = 4;

    public static (float W, float H) SizeOf(string key) =>
        Sizes.TryGetValue(key, out var size) ? size : throw new KeyNotFoundException("no picture called " + key);

    /// <summary>Size in pixels a picture is baked at for a window of this many pixels per world unit.</summary>
    public static (int W, int H) PixelSize(string key, float pixelsPerUnit)
    {
        if (key == White) return (4, 4);
        var (w, h) = SizeOf(key);
        if (key == FxExplosion)
        {
            // Whole frames, so the sheet's quarter steps land on pixel boundaries.
            int frame = ToPixels(w / ExplosionGrid, pixelsPerUnit);
            return (frame * ExplosionGrid, frame * ExplosionGrid);
        }
        return (ToPixels(w, pixelsPerUnit), ToPixels(h, pixelsPerUnit));
    }

    private static int ToPixels(float units, float pixelsPerUnit) =>
        Math.Max(1, (int)MathF.Round(units * pixelsPerUnit, MidpointRounding.AwayFromZero));
}
